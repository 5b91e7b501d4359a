using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The kinds of floating number, in the order of the templates under "Numbers".</summary>
public enum DamageTextType
{
    Basic = 0,
    Glowing = 1,
    Gold = 2,
    Health = 3,
    Experience = 4,
    Outline = 5,
    Shadow = 6,
    Combining = 7,
    Text = 8,
    BigNumbers = 9,
}

/// <summary>How one kind of floating number looks and moves. Sits on a child of the manager's "Numbers" node.</summary>
public sealed class DamageNumberTemplate : Component
{
    public Color color = Color.White;
    public Color outline = new(0.1f, 0.06f, 0.04f);
    /// <summary>Text height in world units.</summary>
    public float size = 0.6f;
    /// <summary>The least text height as a share of the window's shorter side: a far view or a small window
    /// keeps the numbers readable.</summary>
    public float minScreenShare = 0.05f;
    /// <summary>World units the number rises over its life.</summary>
    public float rise = 1.6f;
    public float lifetime = 0.8f;
    /// <summary>Copies are kept and reused; <see cref="poolSize"/> are made in advance.</summary>
    public bool pooling = true;
    public int poolSize = 8;
}

/// <summary>One floating number: rises and fades over its life, then hides itself for reuse.</summary>
public sealed class DamageNumber : Renderer
{
    private DamageNumberTemplate? m_template;
    private Vector3 m_start;
    private float m_age, m_drift, m_align, m_rows, m_rise = 1f;
    /// <summary>The game's rounded face (numbers and unit letters are Latin in every language); the host's
    /// own face until the fonts are loaded.</summary>
    private FontRef? m_font;

    /// <summary>Seconds since it was shown.</summary>
    public float Age => m_age;

    public string Value { get; private set; } = "";
    public DamageNumberTemplate? Template => m_template;

    public DamageNumber() { SortingOrder = 100; }

    /// <summary>Which row beside a body the number stands in (see <see cref="DamageTextManager.ShowDamageBeside"/>);
    /// <see cref="int.MinValue"/> for a number shown anywhere else.</summary>
    public int Lane { get; private set; } = int.MinValue;

    /// <summary>Shows <paramref name="value"/> from <paramref name="position"/>: centred on it, or with
    /// <paramref name="align"/> 1 starting there (left edge), -1 ending there (right edge), and
    /// <paramref name="rows"/> text lines above it (below when negative); it rises by <paramref name="rise"/>
    /// times its kind's rise.</summary>
    public void Play(DamageNumberTemplate template, string value, Vector3 position, float drift = 0f, float align = 0f,
        float rows = 0f, float rise = 1f, int lane = int.MinValue)
    {
        m_rows = rows;
        m_rise = rise;
        Lane = lane;
        m_drift = drift;
        m_align = align;
        m_font ??= FontChanger.FontFile_en;
        m_template = template;
        Value = value;
        m_start = position;
        m_age = 0f;
        Transform.Position = position;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_template is null) return;
        m_age += World.Clock.DeltaTime;
        float t = m_template.lifetime > 0 ? m_age / m_template.lifetime : 1f;
        if (t >= 1f) { GameObject.SetActive(false); return; }
        float eased = 1f - (1f - t) * (1f - t);
        Transform.Position = m_start + new Vector3(m_drift * eased, m_template.rise * m_rise * eased, 0);
    }

    public override void Draw(IPainter painter, Camera camera)
    {
        if (m_template is null || Value.Length == 0) return;
        float t = m_template.lifetime > 0 ? m_age / m_template.lifetime : 1f;
        float alpha = t < 0.65f ? 1f : MathF.Max(0f, 1f - (t - 0.65f) / 0.35f);
        // A new number lands big and settles: in a busy fight most numbers are young, and they must read.
        float pop = t < 0.12f ? 1.3f - 0.3f * (t / 0.12f) : 1f;
        var p = camera.WorldToScreen(Transform.Position);
        float px = SizeOn(m_template, camera.PixelsPerUnit(), MathF.Min(painter.Width, painter.Height)) * pop;
        var measured = painter.MeasureText(Value, m_font, px);
        // Rows are a line of the settled size apart, so a number landing big never reaches into its neighbours.
        var at = p - new Vector2(measured.X * 0.5f * (1f - m_align), measured.Y * 0.5f + measured.Y / pop * LinePitch * m_rows);
        // A thick dark rim all round: the number reads on the meadow, the boss and the shots alike.
        var face = m_template.color.WithAlpha(alpha);
        World.ScreenRecord.AddText(Value, new RectF(at.X, at.Y, measured.X, measured.Y), face, GameObject);
        var rim = m_template.outline.WithAlpha(alpha);
        float o = MathF.Max(1.5f, px * 0.09f), d = o * 0.7071f;
        painter.DrawText(Value, at + new Vector2(-o, 0), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(o, 0), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(0, -o), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(0, o), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(-d, -d), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(d, -d), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(-d, d), m_font, px, rim);
        painter.DrawText(Value, at + new Vector2(d, d), m_font, px, rim);
        painter.DrawText(Value, at, m_font, px, face);
    }

    /// <summary>Lines of a number's settled text height from one row beside a body to the next: enough for
    /// two numbers landing big side by side.</summary>
    public const float LinePitch = 1.35f;

    /// <summary>A number's text height in pixels: its world size at <paramref name="pixelsPerUnit"/>, and never
    /// less than its share of a window whose shorter side is <paramref name="shorterSide"/> pixels.</summary>
    public static float SizeOn(DamageNumberTemplate template, float pixelsPerUnit, float shorterSide) =>
        MathF.Max(template.size * pixelsPerUnit, template.minScreenShare * shorterSide);
}

/// <summary>
/// Spawns the floating numbers over the boss. One manager serves the run: it is found by the object
/// name "DamageTextManager" or made on first use, and survives scene changes. Its templates are the
/// children of its node "Numbers", in <see cref="DamageTextType"/> order.
/// </summary>
public sealed class DamageTextManager : Component
{
    public const string ObjectName = "DamageTextManager";
    public const string NumbersNodeName = "Numbers";

    private readonly Dictionary<DamageNumberTemplate, List<DamageNumber>> m_pools = new();
    private bool m_ready;

    public List<DamageNumberTemplate> numberPrefabs = new();

    public static DamageTextManager Instance
    {
        get
        {
            var world = World.Current;
            if (world.Services.TryGet<DamageTextManager>() is { IsAlive: true } known) return known;
            var instance = world.Find(ObjectName)?.GetComponent<DamageTextManager>() ?? Create(world);
            world.Services.Set(instance);
            instance.Setup();
            return instance;
        }
    }

    /// <summary>Makes the manager object with one template per kind.</summary>
    public static DamageTextManager Create(World world)
    {
        world.BeginBuild();
        DamageTextManager manager;
        try
        {
            var go = new GameObject(world, ObjectName);
            var numbers = new GameObject(world, NumbersNodeName, go.Transform);
            foreach (DamageTextType kind in Enum.GetValues<DamageTextType>())
            {
                var t = new GameObject(world, kind.ToString(), numbers.Transform).AddComponent<DamageNumberTemplate>();
                Style(t, kind);
            }
            manager = go.AddComponent<DamageTextManager>();
            go.DontDestroyOnLoad();
        }
        finally { world.EndBuild(); }
        return manager;
    }

    private static void Style(DamageNumberTemplate t, DamageTextType kind)
    {
        switch (kind)
        {
            case DamageTextType.BigNumbers: t.color = new Color(1f, 0.42f, 0.18f); t.size = 0.95f; t.minScreenShare = 0.075f; t.rise = 2.2f; t.lifetime = 1.0f; break;
            case DamageTextType.Gold: t.color = new Color(1f, 0.84f, 0.25f); break;
            case DamageTextType.Health: t.color = new Color(0.45f, 0.95f, 0.45f); break;
            case DamageTextType.Experience: t.color = new Color(0.55f, 0.8f, 1f); break;
            case DamageTextType.Glowing: t.color = new Color(1f, 1f, 0.7f); t.size = 0.75f; break;
            case DamageTextType.Text: t.pooling = false; break;
            default: break;
        }
    }

    protected override void Awake() => Setup();

    protected override void OnDestroy()
    {
        World.Services.Remove(this);
    }

    private void Setup()
    {
        if (m_ready) return;
        m_ready = true;
        World.Services.Set(this);
        numberPrefabs.Clear();
        var numbers = Transform.Find(NumbersNodeName);
        if (numbers is null) return;
        foreach (var child in numbers.Children)
            if (child.GameObject.GetComponent<DamageNumberTemplate>() is { } t) numberPrefabs.Add(t);
        foreach (var t in numberPrefabs)
            if (t.pooling)
                for (int i = 0; i < t.poolSize; i++) MakeNumber(t).GameObject.SetActive(false);
        numbers.GameObject.SetActive(false);
    }

    /// <summary>The first template whose name is <paramref name="name"/>, or none.</summary>
    public DamageNumberTemplate? GetNumber(string name)
    {
        foreach (var t in numberPrefabs) if (t.Name == name) return t;
        return null;
    }

    public DamageNumber ShowDamageText(double damage, Vector3 position, DamageTextType type, string prefix = "") =>
        ShowDamageText(damage, position, (int)type, prefix);

    /// <summary>Shows <paramref name="damage"/> in compact notation after <paramref name="prefix"/>; <paramref name="type"/> must name a template.</summary>
    public DamageNumber ShowDamageText(double damage, Vector3 position, int type, string prefix = "")
    {
        var (number, template) = Take(type);
        var text = NumberTexts.In(World).Currency(damage);
        // Each hit lands a little aside from the last and drifts as it rises.
        var spread = type == (int)DamageTextType.BigNumbers ? Vector2.Zero : Spread;
        var at = position + new Vector3(CommonLogic.GetRandomValue(-spread.X, spread.X), CommonLogic.GetRandomValue(-spread.Y, spread.Y), 0f);
        float drift = type == (int)DamageTextType.BigNumbers ? 0f : CommonLogic.GetRandomValue(-0.5f, 0.5f);
        number.Play(template, prefix.Length == 0 ? text : prefix + text, at, drift);
        return number;
    }

    /// <summary>
    /// Shows a hit's number beside the body it hit rather than over it: on the side of the body the hit
    /// landed on, <paramref name="halfWidth"/> (world units) from its middle <paramref name="middle"/>, in
    /// one of a few rows that stand still on that side (a critical's rows below the plain ones), drifting
    /// outwards as it fades. A number landing in a row still taken makes the one there give way, so the
    /// numbers of a fast fight stay a tidy column on each side and never cover each other.
    /// </summary>
    public DamageNumber ShowDamageBeside(double damage, Vector3 hit, Vector3 middle, float halfWidth, DamageTextType type)
    {
        var (number, template) = Take((int)type);
        float side = hit.X >= middle.X ? 1f : -1f;
        bool critical = type == DamageTextType.BigNumbers;
        int lanes = critical ? MaxCriticalShown : BesideLanes;
        int sideIndex = side > 0 ? 1 : 0;
        int kindIndex = critical ? 1 : 0;
        int lane = m_nextLane[sideIndex, kindIndex]++ % lanes;
        if (m_nextLane[sideIndex, kindIndex] >= lanes) m_nextLane[sideIndex, kindIndex] = 0;
        ref var occupant = ref m_laneOccupant[sideIndex, kindIndex * BesideLanes + lane];
        if (occupant is { IsAlive: true } o && o != number && o.GameObject.ActiveSelf && o.Lane == LaneId(sideIndex, kindIndex, lane))
            o.GameObject.SetActive(false);
        // The rows stand on the height the side's first number took, while any number shows there: a body
        // that breathes or flinches under the hits must not shift one row into the next.
        if (!AnyShowingBeside(sideIndex)) m_besideAnchorY[sideIndex] = middle.Y;
        occupant = number;
        // Plain rows stand about the body's middle (the top one a line above it, clear of the bars over the
        // boss), critical rows below them.
        float rows = critical ? -(lane + 2.5f) : 0.9f - lane;
        var at = new Vector3(middle.X + side * (halfWidth + BesideGap + CommonLogic.GetRandomValue(0f, BesideJitter)),
            m_besideAnchorY[sideIndex], middle.Z);
        number.Play(template, NumberTexts.In(World).Currency(damage), at, side * CommonLogic.GetRandomValue(0.2f, 0.6f), side,
            rows, rise: 0f, lane: LaneId(sideIndex, kindIndex, lane));
        return number;
    }

    private static int LaneId(int side, int kind, int lane) => (side * 2 + kind) * BesideLanes + lane;

    private bool AnyShowingBeside(int side)
    {
        for (int kind = 0; kind < 2; kind++)
            for (int lane = 0; lane < BesideLanes; lane++)
                if (m_laneOccupant[side, kind * BesideLanes + lane] is { IsAlive: true } o && o.GameObject.ActiveSelf
                    && o.Lane == LaneId(side, kind, lane))
                    return true;
        return false;
    }

    /// <summary>A number of the kind to show: a hidden one, or past the cap the oldest showing, which makes
    /// way so the numbers never pile into a block; <paramref name="type"/> must name a template.</summary>
    private (DamageNumber number, DamageNumberTemplate template) Take(int type)
    {
        if ((uint)type >= (uint)numberPrefabs.Count)
            throw new ArgumentOutOfRangeException(nameof(type), type, $"there are {numberPrefabs.Count} damage-number templates");
        var template = numberPrefabs[type];
        var number = FreeNumber(template, out int showing);
        number ??= template.pooling && showing >= CapOf(type) ? OldestShowing(template)! : MakeNumber(template);
        return (number, template);
    }

    /// <summary>World units between a body's side and the numbers beside it.</summary>
    public const float BesideGap = 0.35f;
    /// <summary>The rows (a text line each) up each side of a body that plain numbers beside it take in turn.</summary>
    public const int BesideLanes = 4;
    /// <summary>How much further out than <see cref="BesideGap"/> a number beside a body may land, world units.</summary>
    public const float BesideJitter = 0.5f;
    private readonly int[,] m_nextLane = new int[2, 2];
    private readonly DamageNumber?[,] m_laneOccupant = new DamageNumber?[2, BesideLanes * 2];
    private readonly float[] m_besideAnchorY = new float[2];

    /// <summary>How far a number lands from its hit, world units across and up.</summary>
    public static readonly Vector2 Spread = new(1.1f, 0.6f);
    /// <summary>Plain numbers showing at once at the most.</summary>
    public const int MaxShown = 6;
    /// <summary>Critical numbers showing at once at the most (each is big).</summary>
    public const int MaxCriticalShown = 2;

    /// <summary>How many numbers of a kind may show at once.</summary>
    public static int CapOf(int type) => type == (int)DamageTextType.BigNumbers ? MaxCriticalShown : MaxShown;

    private DamageNumber? OldestShowing(DamageNumberTemplate template)
    {
        if (!m_pools.TryGetValue(template, out var list)) return null;
        DamageNumber? oldest = null;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.IsAlive && n.GameObject.ActiveSelf && (oldest is null || n.Age > oldest.Age)) oldest = n;
        }
        return oldest;
    }

    /// <summary>Numbers of a kind showing now.</summary>
    public int ShowingCount(DamageTextType type)
    {
        if ((uint)type >= (uint)numberPrefabs.Count || !m_pools.TryGetValue(numberPrefabs[(int)type], out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].IsAlive && list[i].GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>A hidden number of the kind, counting the ones showing; none when all show (or the kind is not pooled).</summary>
    private DamageNumber? FreeNumber(DamageNumberTemplate template, out int showing)
    {
        showing = 0;
        if (!template.pooling || !m_pools.TryGetValue(template, out var list)) return null;
        DamageNumber? free = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsAlive) continue;
            if (!list[i].GameObject.ActiveSelf) free ??= list[i];
            else showing++;
        }
        int type = numberPrefabs.IndexOf(template);
        return showing >= CapOf(type) ? null : free;
    }

    private DamageNumber MakeNumber(DamageNumberTemplate template)
    {
        var number = new GameObject(World, template.Name, Transform).AddComponent<DamageNumber>();
        if (template.pooling)
        {
            if (!m_pools.TryGetValue(template, out var list)) m_pools[template] = list = new List<DamageNumber>();
            list.Add(number);
        }
        else number.GameObject.Destroy(template.lifetime + 0.1f);
        return number;
    }

    /// <summary>Numbers showing now (for tests and tools).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in Transform.Children)
                if (c.GameObject.ActiveSelf && c.GameObject.GetComponent<DamageNumber>() is not null) n++;
            return n;
        }
    }
}
