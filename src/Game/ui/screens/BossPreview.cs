using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The boss shown in the stage, dungeon and trial popups before a fight.</summary>
internal static class BossPreview
{
    /// <summary>A still, idling copy of the monster's figure under <paramref name="parent"/>, turned a little
    /// toward the viewer, on the screens' layer and taking no touches.</summary>
    public static GameObject Make(World world, MonsterData monster, Transform parent)
    {
        var go = world.Instantiate(CreatureTemplates.Pet(world, monster.prefab), parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Mathx.Euler(0, 200, 0);
        go.Transform.LocalScale = new Vector3(monster.scale > 0 ? monster.scale : 1f);
        go.SetLayerRecursively(GameLayers.UI);
        foreach (var col in go.GetComponentsInChildren<Collider>(true)) col.Enabled = false;
        if (go.GetComponent<AnimalComponent>() is { } c) c.StopAll();
        go.GetComponentInChildren<Animator>(true)?.Play(AnimalComponent.IdleState);
        return go;
    }
}
