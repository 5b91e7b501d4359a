using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The colours the field's ground is painted in. The meadow is the home field; the other looks are the
/// battle maps the stage, dungeon and trial tables name by their "background" number (1, 2, 3 ...).
/// </summary>
public sealed record FieldLook
{
    public required string Name { get; init; }
    public required Color OuterNear { get; init; }
    public required Color OuterFar { get; init; }
    public required Color OuterPatchLight { get; init; }
    public required Color OuterPatchDark { get; init; }
    public required Color Hedge { get; init; }
    public required Color BushDark { get; init; }
    public required Color BushLight { get; init; }
    public required Color BushShadow { get; init; }
    public required Color MeadowNear { get; init; }
    public required Color MeadowFar { get; init; }
    public required Color PatchLight { get; init; }
    public required Color PatchDark { get; init; }
    public required Color PathEdge { get; init; }
    public required Color PathSand { get; init; }
    public required Color TuftDark { get; init; }
    public required Color TuftLight { get; init; }
    public required Color TuftShadow { get; init; }
    public required Color Stem { get; init; }
    public required Color FlowerHeart { get; init; }
    /// <summary>Petal colours of the flower clusters (four).</summary>
    public required Color[] Petals { get; init; }

    /// <summary>The sunny meadow inside its green hedge: the home field and the first battle map.</summary>
    public static readonly FieldLook Meadow = new()
    {
        Name = "Meadow",
        OuterNear = new(0.24f, 0.46f, 0.22f), OuterFar = new(0.30f, 0.50f, 0.36f),
        OuterPatchLight = new(0.40f, 0.62f, 0.30f, 0.16f), OuterPatchDark = new(0.10f, 0.25f, 0.10f, 0.18f),
        Hedge = new(0.16f, 0.33f, 0.15f),
        BushDark = new(0.20f, 0.42f, 0.18f), BushLight = new(0.28f, 0.52f, 0.22f), BushShadow = new(0.08f, 0.18f, 0.07f, 0.30f),
        MeadowNear = new(0.58f, 0.80f, 0.34f), MeadowFar = new(0.45f, 0.70f, 0.36f),
        PatchLight = new(0.78f, 0.92f, 0.48f, 0.13f), PatchDark = new(0.22f, 0.45f, 0.20f, 0.12f),
        PathEdge = new(0.66f, 0.52f, 0.33f), PathSand = new(0.86f, 0.74f, 0.52f),
        TuftDark = new(0.27f, 0.52f, 0.20f), TuftLight = new(0.36f, 0.62f, 0.24f), TuftShadow = new(0.18f, 0.38f, 0.14f, 0.25f),
        Stem = new(0.25f, 0.50f, 0.18f), FlowerHeart = new(1f, 0.78f, 0.22f),
        Petals = new Color[] { new(1f, 1f, 0.96f), new(1f, 0.86f, 0.35f), new(1f, 0.66f, 0.78f), new(0.78f, 0.70f, 1f) },
    };

    /// <summary>A grove in autumn: golden grass, russet bushes, a hedge of dark red leaves.</summary>
    public static readonly FieldLook Autumn = new()
    {
        Name = "Autumn",
        OuterNear = new(0.44f, 0.30f, 0.16f), OuterFar = new(0.50f, 0.38f, 0.24f),
        OuterPatchLight = new(0.66f, 0.46f, 0.22f, 0.18f), OuterPatchDark = new(0.24f, 0.14f, 0.07f, 0.20f),
        Hedge = new(0.36f, 0.16f, 0.10f),
        BushDark = new(0.62f, 0.24f, 0.12f), BushLight = new(0.82f, 0.44f, 0.14f), BushShadow = new(0.20f, 0.09f, 0.04f, 0.32f),
        MeadowNear = new(0.88f, 0.70f, 0.34f), MeadowFar = new(0.76f, 0.58f, 0.30f),
        PatchLight = new(0.98f, 0.84f, 0.50f, 0.16f), PatchDark = new(0.56f, 0.34f, 0.14f, 0.14f),
        PathEdge = new(0.52f, 0.38f, 0.26f), PathSand = new(0.70f, 0.56f, 0.42f),
        TuftDark = new(0.66f, 0.46f, 0.18f), TuftLight = new(0.80f, 0.60f, 0.24f), TuftShadow = new(0.44f, 0.28f, 0.10f, 0.25f),
        Stem = new(0.50f, 0.40f, 0.16f), FlowerHeart = new(0.55f, 0.30f, 0.12f),
        Petals = new Color[] { new(0.96f, 0.42f, 0.18f), new(1f, 0.76f, 0.20f), new(0.86f, 0.22f, 0.16f), new(0.98f, 0.90f, 0.62f) },
    };

    /// <summary>A frosty field: snow-white ground, pale blue drifts, a hedge of dark pines.</summary>
    public static readonly FieldLook Frost = new()
    {
        Name = "Frost",
        OuterNear = new(0.62f, 0.72f, 0.82f), OuterFar = new(0.70f, 0.78f, 0.88f),
        OuterPatchLight = new(0.92f, 0.96f, 1f, 0.22f), OuterPatchDark = new(0.36f, 0.46f, 0.62f, 0.16f),
        Hedge = new(0.10f, 0.24f, 0.24f),
        BushDark = new(0.14f, 0.32f, 0.30f), BushLight = new(0.22f, 0.44f, 0.40f), BushShadow = new(0.16f, 0.22f, 0.36f, 0.30f),
        MeadowNear = new(0.90f, 0.94f, 0.98f), MeadowFar = new(0.78f, 0.86f, 0.95f),
        PatchLight = new(1f, 1f, 1f, 0.30f), PatchDark = new(0.52f, 0.64f, 0.84f, 0.14f),
        PathEdge = new(0.54f, 0.62f, 0.74f), PathSand = new(0.70f, 0.78f, 0.88f),
        TuftDark = new(0.58f, 0.70f, 0.78f), TuftLight = new(0.70f, 0.82f, 0.88f), TuftShadow = new(0.46f, 0.56f, 0.74f, 0.25f),
        Stem = new(0.36f, 0.56f, 0.50f), FlowerHeart = new(1f, 0.92f, 0.56f),
        Petals = new Color[] { new(1f, 1f, 1f), new(0.66f, 0.80f, 1f), new(0.82f, 0.74f, 1f), new(0.62f, 0.92f, 0.96f) },
    };
}

/// <summary>
/// A battle map: while it is alive the field's ground wears its look, and when it goes the meadow comes
/// back. <see cref="UIManager.MakeMap"/> makes one under its map root for each fight.
/// </summary>
public sealed class FieldMap : Component
{
    public FieldLook Look = FieldLook.Meadow;
    private FieldGround? m_ground;

    protected override void OnEnable()
    {
        m_ground = World.FindObjectOfType<FieldGround>(includeInactive: true);
        m_ground?.PutOn(Look, this);
    }

    protected override void OnDestroy()
    {
        // A map made after this one has put on its own look already: that one stays.
        if (m_ground is { IsAlive: true } g) g.TakeOff(this);
        m_ground = null;
    }
}

/// <summary>The battle maps in the order the data numbers them ("background" 1 is the first).</summary>
public static class FieldMaps
{
    public static readonly IReadOnlyList<FieldLook> Looks = new[] { FieldLook.Meadow, FieldLook.Autumn, FieldLook.Frost };

    /// <summary>One template per map, "Maps/Map1" ... for <see cref="UIManager.Maps"/>.</summary>
    public static List<Template> Templates()
    {
        var list = new List<Template>(Looks.Count);
        for (int i = 0; i < Looks.Count; i++)
        {
            var look = Looks[i];
            string name = $"Map{i + 1}";
            list.Add(new Template($"Maps/{name}", (world, parent) =>
            {
                var go = new GameObject(world, name, parent);
                go.AddComponent<FieldMap>().Look = look;
                return go;
            }));
        }
        return list;
    }
}
