using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Builds the field of the game scene.</summary>
public static class FieldWiring
{
    /// <summary>
    /// Builds the field in the active scene: the camera (fitted to the window, with the fever
    /// close-up), the ground, the touch handling and the field's owner. The data tables must be loaded.
    /// </summary>
    public static RavuDivAnimalSystem CreateField(World world)
    {
        FieldStage.Create(world);
        var camGo = world.Find(FieldStage.CameraName)!;
        var cam = camGo.GetComponent<Camera>()!;
        camGo.AddComponent<CameraSizeController>().cam = cam;
        camGo.AddComponent<CameraAction>().camera = cam;
        var system = RavuDivAnimalSystem.Create();
        system.Dummy = cam;
        var touch = new GameObject(world, nameof(RavuDivTouchSystem)).AddComponent<RavuDivTouchSystem>();
        touch.cam = cam;
        return system;
    }
}
