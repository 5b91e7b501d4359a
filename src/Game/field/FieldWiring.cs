using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Connects the player state's field calls to the field, and builds the field of the game scene.</summary>
public static class FieldWiring
{
    /// <summary>Points the player state's and the screens' field calls at the field: <see cref="GameLinks.SummonAnimal"/>,
    /// <see cref="GameLinks.RemoveAllAnimals"/>, <see cref="UiLinks.StopAnimal"/>, <see cref="UiLinks.SetRandomSpawnPositions"/>
    /// and <see cref="UiLinks.LoadAnimals"/>.</summary>
    public static void Apply()
    {
        GameLinks.SummonAnimal = static (id, isEvolution, tier) => RavuDivAnimalSystem.Instance.SummonAnimal(id, isEvolution, tier);
        GameLinks.RemoveAllAnimals = static () => RavuDivAnimalSystem.Instance.RemoveAllAnimals();
        UiLinks.StopAnimal = static () => RavuDivAnimalSystem.Instance.StopAnimal();
        UiLinks.SetRandomSpawnPositions = static isMain => RavuDivAnimalSystem.Instance.SetRandomSpawnPositions(isMain);
        UiLinks.LoadAnimals = static done => RavuDivAnimalSystem.Instance.LoadAnimals(done);
    }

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
