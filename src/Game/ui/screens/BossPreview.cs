using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The boss shown in the stage, dungeon and trial popups before a fight.</summary>
internal static class BossPreview
{
    /// <summary>
    /// The boss's stage in a popup: a rounded box at <paramref name="position"/> (from the top of
    /// <paramref name="parent"/>) with a spot of light under the boss's feet, and the view that shows the
    /// boss made by <see cref="Make"/>, its whole drawing fitted in the box whatever the boss's shape.
    /// </summary>
    public static UIModelView Stage(Transform parent, Vector2 position, Vector2 size)
    {
        const float inset = 10f;
        var stage = UIStyle.Shape(parent, "BossStage", UIPalette.StagePreviewBack, 30f);
        stage.RectTransform.Place(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));
        stage.OutlineWidth = 3f; stage.OutlineColor = UIPalette.PanelOutline;
        stage.GameObject.AddComponent<RectMask>();
        var view = UIStyle.Node("Preview", stage.Transform).Stretch(inset, inset, inset, inset).GameObject.AddComponent<UIModelView>();
        view.FitDrawnFigure = true;
        float feet = inset + (size.Y - 2 * inset) * view.FootRoom;
        var spot = UIStyle.Shape(stage.Transform, "Spot", UIPalette.StagePreviewSpot, 200f);
        spot.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -feet), new Vector2(size.X * 0.56f, size.Y * 0.19f), new Vector2(0.5f, 0.5f));
        spot.Transform.SetSiblingIndex(0);
        return view;
    }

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
