/*
 * Builds three art preview scenes in a World: a grid of named figures, a set of looping effect
 * stations and a simulated field. Each builder loads the font, makes an orthographic camera with a
 * meadow behind it, and leaves the motion to a director component driven by the world clock. In
 * the grid and effects scenes PreviewCameraFit frames whatever Width and Depth it holds, so a
 * layout change has to write just those two values. MakeFigure is the common source of figures; it
 * also attaches the label, which finds its font through the world's services.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Builds the art preview scenes: figures in a grid on a meadow, or a showcase of the effects.</summary>
internal static class ArtPreview
{
    /// <summary>
    /// Camera pitch in degrees. PreviewCameraFit.Fit writes the same angle as a literal 50, so the
    /// two must change together or BestColumns will judge sizes by a different view than the one
    /// shown.
    /// </summary>
    private const float Tilt = 50f;
    /// <summary>What one world keeps of the preview: the face it was built with.</summary>
    private sealed class State
    {
        /// <summary>
        /// Null until LoadFont has run in this world; labels then draw with the host's default
        /// face.
        /// </summary>
        public FontRef? Font;
    }

    /// <summary>The game's rounded face for names and numbers in <paramref name="world"/>'s preview (none: the host's default).</summary>
    public static FontRef? FontOf(World world) => world.Services.TryGet<State>()?.Font;

    /// <summary>
    /// Kept as a service of the world, so previews in separate worlds don't share a face, and
    /// building again in the same world replaces the face instead of adding a second State.
    /// </summary>
    private static void LoadFont(World world) =>
        world.Services.GetOrAdd<State>().Font = world.Resources.LoadFont(FontChanger.FontFolder + FontChanger.FontNameEn);
    /// <summary>
    /// World units between neighbours, sideways and in depth. The tilt foreshortens depth: 2.6
    /// units take about 2.6 × sin 50° = 2 units of screen height.
    /// </summary>
    private const float CellX = 2.3f, CellZ = 2.6f;
    public const float CellWidth = CellX, CellDepth = CellZ;

    /// <summary>Figures in a grid; <paramref name="columns"/> 0 picks the column count that shows them largest on the current window.</summary>
    public static void BuildGrid(World world, IReadOnlyList<string> names, int columns)
    {
        LoadFont(world);
        // The size given here is a placeholder; Layout overwrites Width and Depth once the figures
        // are counted.
        var cam = MakeCamera(world, 1, 1, CellZ);
        var director = new GameObject(world, "Preview Director").AddComponent<ArtPreviewDirector>();
        // Must be set before Layout, which skips the framing when Fit is null.
        director.Fit = cam.GameObject.GetComponent<PreviewCameraFit>();
        director.Columns = columns;
        // Figures start at the origin because Layout gives them their cells. The limit of 0.78 of
        // a cell, about 1.79 units, leaves a gap between neighbours.
        foreach (var name in names) director.Add(MakeFigure(world, name, Vector3.Zero, CellX * 0.78f));
        director.Layout();
        cam.GameObject.AddComponent<MeadowRenderer>();
    }

    /// <summary>Where figure <paramref name="index"/> of a grid stands.</summary>
    public static Vector3 Cell(int index, int columns, int rows) =>
        new((index % columns - (columns - 1) * 0.5f) * CellX, 0, (rows - 1 - index / columns) * CellZ);

    /// <summary>The column count that shows <paramref name="count"/> figures largest on a screen of that shape.</summary>
    public static int BestColumns(int count, float screenWidth, float screenHeight)
    {
        int best = 1; float bestPpu = 0;
        float sin = MathF.Sin(Tilt * Mathx.Deg2Rad);
        // Tries each possible column count; with no figures the loop still runs once and the
        // answer is 1.
        for (int c = 1; c <= Math.Max(1, count); c++)
        {
            // Division rounded up, so a part-filled last row counts: 7 figures in 3 columns give
            // (7 + 2) / 3 = 3 rows.
            int rows = (count + c - 1) / c;
            // Pixels per world unit if the grid must fit both ways, so the tighter side decides.
            // The margins mirror PreviewCameraFit.Fit: 0.4 is twice its 0.2 and 3.1 is its 2.6
            // plus twice 0.25. Change them together.
            float ppu = MathF.Min(screenWidth / (c * CellX + 0.4f), screenHeight / ((rows - 1) * CellZ * sin + 3.1f));
            // The small factor makes near ties keep fewer columns. Twelve figures on 1600 × 900: 4
            // columns give min(166.7, 127.1) and 5 give min(134.5, 127.1), both 127.1, so 4 stays.
            if (ppu > bestPpu * 1.0001f) { bestPpu = ppu; best = c; }
        }
        return best;
    }

    public static void BuildEffects(World world)
    {
        LoadFont(world);
        const int cols = 3, rows = 4;
        // Stations stand 15% further apart than grid cells, and the camera gets the same factor so
        // that it frames the wider spacing.
        var cam = MakeCamera(world, cols * CellX * 1.15f, rows, CellZ * 1.15f);
        cam.GameObject.AddComponent<MeadowRenderer>();
        var director = new GameObject(world, "Effects Director").AddComponent<EffectsDirector>();
        // Column 1 is the centre at x = 0, which holds for three columns; row 0 is the farthest
        // from the camera and so the top of the picture.
        Vector3 At(int c, int r) => new((c - 1) * CellX * 1.15f, 0, (rows - 1 - r) * CellZ * 1.15f);
        // Tiers 0 to 4 fill the top row and the first two places of the next, leaving (2, 1) for
        // the merge. The pets are entries 2, 14, 26, 38 and 50, so the chain needs at least 51.
        for (int tier = 0; tier < 5; tier++) director.AddAppear(At(tier % 3, tier / 3), tier, CreatureCatalog.Chain[tier * 12 + 2].Template);
        director.AddMerge(At(2, 1), CreatureCatalog.Chain[10].Template);
        director.AddLanding(At(0, 2), CreatureCatalog.Chain[22].Template);
        director.AddSpin(At(1, 2), CreatureCatalog.Chain[31].Template);
        director.AddBurst(At(2, 2));
        director.AddNumbers(At(0, 3), CreatureCatalog.Bosses[4].Template);
        director.AddNumbers(At(1, 3), CreatureCatalog.Bosses[9].Template);
        director.AddHero(At(2, 3), CreatureCatalog.Knights[CreatureCatalog.Knights.Count - 1].Template);
    }

    /// <summary>A field in play: pets wander, get tapped and merge, new ones are summoned, the hero stands among them.</summary>
    public static void BuildField(World world)
    {
        LoadFont(world);
        var go = new GameObject(world, "Field Camera");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 8.5f;
        cam.Background = MeadowRenderer.Grass;
        go.Transform.LocalEulerAngles = new Vector3(35, 0, 0);
        // Backs away 60 units along the view from the point (0, 0, 1). With an orthographic camera
        // the distance doesn't change the size of anything; OrthographicSize does.
        go.Transform.Position = new Vector3(0, 0, 1) - go.Transform.Forward * 60f;
        go.AddComponent<MeadowRenderer>();
        // The director fills the field itself in Start. No PreviewCameraFit is added here, so the
        // view height stays fixed.
        new GameObject(world, "Field Director").AddComponent<FieldPreviewDirector>();
    }

    /// <summary>
    /// Sets neither position nor orthographic size: PreviewCameraFit works out both from Width and
    /// Depth.
    /// </summary>
    private static Camera MakeCamera(World world, float width, int rows, float cellZ)
    {
        var go = new GameObject(world, "Preview Camera");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Background = MeadowRenderer.Grass;
        go.Transform.LocalEulerAngles = new Vector3(Tilt, 0, 0);
        var fit = go.AddComponent<PreviewCameraFit>();
        fit.Width = width;
        // Distance from the first row to the last, not counting margins, so a single row has depth
        // 0.
        fit.Depth = (rows - 1) * cellZ;
        return cam;
    }

    /// <summary>
    /// Measures the figure's drawn extent in world units, then scales it to fit the cell width and
    /// a height of 1.45. The field director overwrites this scale afterwards to show pets at a
    /// common one.
    /// </summary>
    internal static GameObject MakeFigure(World world, string name, Vector3 pos, float cellWidth)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = pos;
        var fig = CreatureArt.AddFigure(go, name);
        float scale = 1f;
        float width, height;
        if (fig is KnightRenderer kr)
        {
            // The largest scale a knight may get; other figures start from 1 and so are shrunk to
            // fit but not enlarged.
            scale = 1.75f;
            width = kr.Look.ExtentSide * 2 * FigureRenderer.BodyUnitWorld * kr.Look.Size * KnightRenderer.FieldSize;
            height = kr.Look.ExtentUp * FigureRenderer.BodyUnitWorld * kr.Look.Size * KnightRenderer.FieldSize;
        }
        else
        {
            // A figure that isn't a KnightRenderer has to be a CreatureRenderer, or this cast
            // throws. A new kind of figure needs its own branch.
            var look = ((CreatureRenderer)fig).Look;
            width = look.ExtentSide * 2 * FigureRenderer.BodyUnitWorld * look.Size;
            // Fliers are measured 0.6 body units taller.
            height = (look.ExtentUp + (look.Flies ? 0.6f : 0)) * FigureRenderer.BodyUnitWorld * look.Size;
        }
        // Fit each figure in its cell so the grid reads as a catalogue.
        scale = MathF.Min(MathF.Min(scale, cellWidth / MathF.Max(width, 0.01f)), 1.45f / MathF.Max(height, 0.01f));
        // A creature 2.4 wide and 1.8 high in a cell of width 2 gets min(1, 0.833, 0.806) = 0.806.
        // The 0.01 floors keep an empty extent from dividing by zero.
        go.Transform.LocalScale = new Vector3(scale);
        var label = go.AddComponent<PreviewLabel>();
        // A name the catalogue doesn't know is shown as it was given.
        label.Text = CreatureCatalog.Find(name)?.DisplayName ?? name;
        return go;
    }
}

/// <summary>Keeps the preview camera framing its grid at any window shape.</summary>
internal sealed class PreviewCameraFit : Component
{
    public float Width { get; set; }
    public float Depth { get; set; }

    /// <summary>
    /// Refitting on each late update means that a resized window or a new Width or Depth needs no
    /// notice to the camera.
    /// </summary>
    protected override void LateUpdate() => Fit();
    protected override void Start() => Fit();

    private void Fit()
    {
        var cam = GameObject.GetComponent<Camera>();
        if (cam is null) return;
        float sin = MathF.Sin(50f * Mathx.Deg2Rad);
        // Three rows have a depth of 5.2, which the tilt shortens to 3.98; with the margin the
        // span is 6.58.
        float spanY = Depth * sin + 2.6f;          // top row's figures above, labels below
        float byHeight = spanY * 0.5f + 0.25f;
        // Dividing the half width by the aspect gives the half height at which the full width is
        // visible. The floor of 0.1 guards against a window with almost no width.
        float byWidth = (Width * 0.5f + 0.2f) / MathF.Max(cam.Aspect, 0.1f);
        // The larger half height satisfies both limits. Four columns and three rows at 16:9 need
        // 2.70 for the width and 3.54 for the height, so 3.54 is used.
        cam.OrthographicSize = MathF.Max(byHeight, byWidth);
        var fwd = Transform.Forward;
        // Aims at the middle row distance, a little above the ground, since figures rise from
        // their positions.
        var target = new Vector3(0, 0, Depth * 0.5f) + new Vector3(0, 0.55f, 0);
        Transform.Position = target - fwd * 60f;
    }
}

/// <summary>The figure's name under it, small and outlined.</summary>
internal sealed class PreviewLabel : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Widest the name may be, world units.</summary>
    public float MaxWidth { get; set; } = 2.1f;

    public override void Draw(IPainter painter, Camera camera)
    {
        if (Text.Length == 0) return;
        var p = camera.WorldToScreen(Transform.Position);
        // Text grows with the zoom at 0.26 world units, up to 22 pixels.
        float size = MathF.Min(camera.PixelsPerUnit() * 0.26f, 22f);
        var font = ArtPreview.FontOf(World);
        var m = painter.MeasureText(Text, font, size);
        float max = MaxWidth * camera.PixelsPerUnit();
        // Shrinks a long name in proportion and measures again, because centring and the screen
        // record below use the measured size. At 22 pixels, a name 320 wide with 267 allowed drops
        // to about 18.4.
        if (m.X > max) { size *= max / m.X; m = painter.MeasureText(Text, font, size); }
        if (size < 9f) return;   // too small to read: the dense overview goes without names
        var at = new Vector2(p.X - m.X * 0.5f, p.Y + size * 0.35f);
        var ink = new Color(0.1f, 0.2f, 0.08f, 0.75f);
        // Four dark copies, one pixel off along each diagonal, form the outline; they must be
        // drawn before the white text or they would cover it.
        for (int i = 0; i < 4; i++)
            painter.DrawText(Text, at + new Vector2(i % 2 == 0 ? -1 : 1, i < 2 ? -1 : 1), font, size, ink);
        painter.DrawText(Text, at, font, size, Color.White);
        // Records the text once, with the bounds of the white copy, so the outline doesn't count
        // as four more texts.
        World.ScreenRecord.AddText(Text, new RectF(at.X, at.Y, m.X, m.Y), Color.White, GameObject);
    }
}

/// <summary>Cycles every preview figure through the six states, turning and strolling so facing and gaze show.</summary>
internal sealed class ArtPreviewDirector : Component
{
    private const float StateSeconds = 2.6f;
    private readonly List<GameObject> m_figures = new();
    /// <summary>
    /// Runs parallel to m_figures: the same index means the same figure, so both lists must grow
    /// together as they do in Add.
    /// </summary>
    private readonly List<Vector3> m_homes = new();
    /// <summary>
    /// Starts at -1 so that the first update, in cycle 0, counts as a change and starts the
    /// animations.
    /// </summary>
    private int m_cycle = -1;
    private float m_time;
    private int m_laidOutFor;

    /// <summary>Columns of the grid; 0 reflows to the window's shape.</summary>
    public int Columns { get; set; }
    public PreviewCameraFit? Fit { get; set; }

    public void Add(GameObject figure) { m_figures.Add(figure); m_homes.Add(figure.Transform.Position); }

    /// <summary>Puts every figure at its grid cell and frames the grid.</summary>
    public void Layout()
    {
        var screen = World.Screen;
        int cols = Columns > 0 ? Columns : ArtPreview.BestColumns(m_figures.Count, screen.Width, screen.Height);
        int rows = (m_figures.Count + cols - 1) / cols;
        for (int i = 0; i < m_figures.Count; i++)
        {
            // The home is stored as well as the position, because strolling figures move around it
            // and return to it.
            m_homes[i] = ArtPreview.Cell(i, cols, rows);
            m_figures[i].Transform.Position = m_homes[i];
        }
        if (Fit is not null) { Fit.Width = cols * ArtPreview.CellWidth; Fit.Depth = (rows - 1) * ArtPreview.CellDepth; }
        m_laidOutFor = ScreenKey();
    }

    /// <summary>
    /// Packs both sizes into one number to compare: 1280 × 720 gives 128,004,560. Sizes can't be
    /// confused while the height stays below 100,003.
    /// </summary>
    private int ScreenKey() => World.Screen.Width * 100003 + World.Screen.Height;

    protected override void Update()
    {
        // A fixed column count needs no new layout on resize; the camera fit alone adapts to the
        // window.
        if (Columns == 0 && ScreenKey() != m_laidOutFor) Layout();
        m_time += World.Clock.DeltaTime;
        int cycle = (int)(m_time / StateSeconds);
        var defs = CreatureAnimStates.Definitions;
        // Animations start just on a change of cycle; calling Play each frame would keep asking
        // for the same state anew.
        if (cycle != m_cycle)
        {
            m_cycle = cycle;
            for (int i = 0; i < m_figures.Count; i++)
            {
                var anim = m_figures[i].GetComponent<Animator>();
                // The index shifts the state, so neighbours show different ones: with six
                // definitions, figure 2 in cycle 5 plays entry 7 % 6 = 1.
                anim?.Play(defs[(i + cycle) % defs.Length].Name);
                m_figures[i].Transform.LocalEulerAngles = new Vector3(0, (i + cycle) % 2 == 0 ? 90 : 270, 0);
            }
        }
        for (int i = 0; i < m_figures.Count; i++)
        {
            var tr = m_figures[i].Transform;
            // Must use the same formula as the Play call above, or figures would slide in a state
            // other than walking.
            bool walking = defs[(i + m_cycle) % defs.Length].Name == CreatureAnimStates.Walk;
            var home = m_homes[i];
            if (walking)
            {
                float x = MathF.Sin(m_time * 1.6f + i) * 0.35f;
                // The cosine is the slope of the sine that sets x, so its sign tells which way the
                // figure is moving and therefore which way it should face.
                float vx = MathF.Cos(m_time * 1.6f + i);
                tr.Position = home + new Vector3(x, 0, 0);
                tr.LocalEulerAngles = new Vector3(0, vx >= 0 ? 90 : 270, 0);
            }
            else tr.Position = Mathx.MoveTowards(tr.Position, home, World.Clock.DeltaTime * 0.8f);
        }
    }
}

/// <summary>Replays each effect at its station over and over.</summary>
internal sealed class EffectsDirector : Component
{
    /// <summary>
    /// Seconds between replays, shared by the stations. Their tweens and short-lived figures are
    /// timed to finish within it.
    /// </summary>
    private const float Period = 1.9f;
    private readonly List<Action> m_stations = new();
    private float m_next;

    public void AddAppear(Vector3 at, int tier, string pet)
    {
        m_stations.Add(() =>
        {
            var fx = new GameObject(World, "Appear").AddComponent<AppearBurst>();
            fx.Transform.Position = at;
            fx.Tier = tier;
            fx.Appear = () =>
            {
                var go = ArtPreview.MakeFigure(World, pet, at, 2f);
                // Counted from the moment the pet appears: with the default appear time it goes
                // 0.05 seconds before the next replay, so two pets don't stand in one place.
                go.Destroy(Period - AppearBurst.DefaultAppearTime - 0.05f);
                var pop = new GameObject(World, "Pop").AddComponent<LandingPop>();
                pop.Transform.Position = at;
            };
        });
    }

    public void AddMerge(Vector3 at, string pet)
    {
        var a = ArtPreview.MakeFigure(World, pet, at + new Vector3(-0.8f, 0, 0), 2f);
        var b = ArtPreview.MakeFigure(World, pet, at + new Vector3(0.8f, 0, 0), 2f);
        a.GetComponent<Animator>()?.Play(CreatureAnimStates.Roll);
        b.GetComponent<Animator>()?.Play(CreatureAnimStates.Roll);
        m_stations.Add(() =>
        {
            // The same two figures serve each replay, so they are first put back 0.8 to either
            // side. The 1.2 second moves end before the next reset at 1.9.
            a.Transform.Position = at + new Vector3(-0.8f, 0, 0);
            b.Transform.Position = at + new Vector3(0.8f, 0, 0);
            a.Transform.DoMove(at + new Vector3(-0.15f, 0, 0), 1.2f).SetEase(Ease.InBack, 1f);
            b.Transform.DoMove(at + new Vector3(0.15f, 0, 0), 1.2f).SetEase(Ease.InBack, 1f);
            a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            b.Transform.LocalEulerAngles = new Vector3(0, 270, 0);
            var fx = new GameObject(World, "Swirl").AddComponent<MergeSwirl>();
            fx.Transform.Position = at;
            fx.Offset = new Vector3(0, 0.8f, 0);
        });
    }

    public void AddLanding(Vector3 at, string pet)
    {
        ArtPreview.MakeFigure(World, pet, at, 2f);
        m_stations.Add(() => { var fx = new GameObject(World, "Pop").AddComponent<LandingPop>(); fx.Transform.Position = at; });
    }

    public void AddSpin(Vector3 at, string pet)
    {
        var go = ArtPreview.MakeFigure(World, pet, at, 2f);
        m_stations.Add(() =>
        {
            go.GetComponent<Animator>()?.Play(CreatureAnimStates.Roll);
            // Jumps to the spot it stands on, so it goes up and comes down in place, and the roll
            // gives way to idling on landing.
            go.Transform.DoJump(at, 0.8f, 1, 0.5f).OnComplete(() => go.GetComponent<Animator>()?.Play(CreatureAnimStates.Idle));
            var fx = new GameObject(World, "Stars").AddComponent<SpinStars>();
            fx.Transform.Position = at;
            fx.Height = 1.3f;
        });
    }

    public void AddBurst(Vector3 at)
    {
        int n = 0;
        m_stations.Add(() =>
        {
            var fx = new GameObject(World, "Burst").AddComponent<ParticleBurst>();
            fx.Transform.Position = at;
            // The counter lives on between replays through the closure. It is raised here, so the
            // colour below uses the next value: the first burst has shape 0 and colour tier 1.
            fx.Shape = (ParticleShape)(n++ % 5);
            fx.ColorA = FieldEffect.TierColor(n % 5, 0);
            fx.Count = 30;
        });
    }

    public void AddNumbers(Vector3 at, string boss)
    {
        var go = ArtPreview.MakeFigure(World, boss, at, 2.2f);
        int n = 0;
        m_stations.Add(() =>
        {
            go.GetComponent<Animator>()?.Play(CreatureAnimStates.TakeDamage);
            for (int k = 0; k < 2; k++)
            {
                // Two numbers per replay, so ten styles take five replays. In the default arm the
                // text uses the raised counter: first 1234 + 17 = 1251, then 2468 + 34 = 2502.
                var style = (FloatingNumberStyle)(n++ % 10);
                string text = style switch
                {
                    FloatingNumberStyle.Gold => "1.25A",
                    FloatingNumberStyle.Experience => "+3 EXP",
                    FloatingNumberStyle.Text => "MISS",
                    _ => (1234 * (k + 1) + n * 17).ToString(System.Globalization.CultureInfo.InvariantCulture),
                };
                FloatingNumber.Spawn(World, at + new Vector3(k == 0 ? -0.45f : 0.45f, 1.0f + k * 0.5f, 0), text, style, ArtPreview.FontOf(World));
            }
        });
    }

    public void AddHero(Vector3 at, string look)
    {
        var go = ArtPreview.MakeFigure(World, look, at, 2.2f);
        m_stations.Add(() => go.GetComponent<Animator>()?.Play(CreatureAnimStates.Projectile));
    }

    protected override void Update()
    {
        m_next -= World.Clock.DeltaTime;
        if (m_next > 0) return;
        // Restarts from a full period instead of adding to what is left, so a long frame causes
        // one replay and no burst of catching up.
        m_next = Period;
        foreach (var s in m_stations) s();
    }
}

/// <summary>Plays at being the field so the art can be judged in motion (preview only: not the game's behaviour).</summary>
internal sealed class FieldPreviewDirector : Component
{
    private const float PetScale = 1.5f;
    /// <summary>
    /// Kind is the pet's index in CreatureCatalog.Chain, or -1 for the hero. Until is the m_time
    /// before which the figure stays where it is.
    /// </summary>
    private readonly List<(GameObject Go, int Kind, float Until)> m_pets = new();
    /// <summary>
    /// With a fixed seed the draws come in the same sequence on each run; an added or removed draw
    /// shifts those after it.
    /// </summary>
    private ArtRandom m_random = new(20240611);
    private float m_nextEvent = 1.2f;
    private int m_event;

    protected override void Start()
    {
        for (int i = 0; i < 11; i++) AddPet(m_random.Range(0, 40), RandomSpot());
        var hero = ArtPreview.MakeFigure(World, CreatureCatalog.Knights[5].Template, new Vector3(0.5f, 0, 0.5f), 9f);
        hero.Transform.LocalScale = new Vector3(1.75f);
        if (hero.GetComponent<PreviewLabel>() is { } label) label.Enabled = false;
        // Kind -1 keeps the hero out of Pick, so it is not tapped or merged, though Update still
        // sends it strolling.
        m_pets.Add((hero, -1, 2f));
    }

    private Vector3 RandomSpot() => new(m_random.Range(-4f, 4f), 0, m_random.Range(-10f, 11f));

    private GameObject AddPet(int kind, Vector3 at)
    {
        var go = ArtPreview.MakeFigure(World, CreatureCatalog.Chain[kind].Template, at, 9f);
        go.Transform.LocalScale = new Vector3(PetScale);
        go.Transform.LocalEulerAngles = new Vector3(0, m_random.Range(0, 360), 0);
        if (go.GetComponent<PreviewLabel>() is { } label) label.Enabled = false;
        m_pets.Add((go, kind, m_random.Range(0.5f, 3f)));
        return go;
    }

    protected override void Update()
    {
        float now = m_time += World.Clock.DeltaTime;
        for (int i = 0; i < m_pets.Count; i++)
        {
            var (go, kind, until) = m_pets[i];
            // Skipping tweened figures keeps a stroll from overriding a jump, a merge or a walk
            // already under way.
            if (!go.IsAlive || now < until || World.Tweens.IsTweening(go)) continue;
            // Stroll somewhere, then idle a while.
            var to = RandomSpot();
            var anim = go.GetComponent<Animator>();
            float d = Vector3.Distance(go.Transform.Position, to);
            go.Transform.LookAt(to);
            anim?.Play(CreatureAnimStates.Walk);
            go.Transform.DoMove(to, d * 0.9f).SetEase(Ease.Linear).OnComplete(() => anim?.Play(CreatureAnimStates.Idle));
            // Walking takes 0.9 seconds per unit, so 5 units last 4.5 seconds, and the next stroll
            // waits a further 2 to 5 seconds.
            m_pets[i] = (go, kind, now + d * 0.9f + m_random.Range(2f, 5f));
        }
        m_nextEvent -= World.Clock.DeltaTime;
        if (m_nextEvent > 0) return;
        m_nextEvent = 1.6f;
        // Takes turns: summon, tap, merge, with 1.6 seconds between events. A turn that finds no
        // suitable pet passes without effect.
        switch (m_event++ % 3)
        {
            case 0: Summon(); break;
            case 1: Tap(); break;
            default: Merge(); break;
        }
    }

    private float m_time;

    private void Summon()
    {
        // The hero counts too, so at 16 entries one more pet may still come.
        if (m_pets.Count > 16) return;
        var at = RandomSpot();
        int kind = m_random.Range(0, 40);
        var fx = new GameObject(World, "Appear").AddComponent<AppearBurst>();
        fx.Transform.Position = at;
        fx.Transform.LocalScale = new Vector3(PetScale * 0.8f);
        fx.Tier = m_random.Range(0, 5);
        // The place and kind were drawn beforehand and are captured here, so the pet arrives where
        // its burst is playing.
        fx.Appear = () =>
        {
            AddPet(kind, at);
            var pop = new GameObject(World, "Pop").AddComponent<LandingPop>();
            pop.Transform.Position = at;
            pop.Transform.LocalScale = new Vector3(PetScale);
        };
    }

    /// <summary>
    /// Guesses up to ten times and gives null if no guess fits, so callers must handle null.
    /// Walking pets are being tweened, which leaves the idle ones to choose from.
    /// </summary>
    private GameObject? Pick(int skip = -1)
    {
        for (int tries = 0; tries < 10; tries++)
        {
            int i = m_random.Range(0, m_pets.Count);
            if (i != skip && m_pets[i].Go.IsAlive && m_pets[i].Kind >= 0 && !World.Tweens.IsTweening(m_pets[i].Go)) return m_pets[i].Go;
        }
        return null;
    }

    private void Tap()
    {
        var go = Pick();
        if (go is null) return;
        var at = go.Transform.Position;
        go.Transform.DoJump(at, 2f, 1, 0.5f).OnComplete(() => go.GetComponent<Animator>()?.Play(CreatureAnimStates.Idle));
        var stars = new GameObject(World, "Stars").AddComponent<SpinStars>();
        stars.Transform.Position = at;
        stars.Transform.LocalScale = new Vector3(PetScale);
        stars.Height = 1.4f;
    }

    private void Merge()
    {
        var a = Pick();
        if (a is null) return;
        // Found before anything changes the list, so the index is still valid for skipping this
        // pet and for reading its kind below.
        int ia = m_pets.FindIndex(p => p.Go == a);
        var b = Pick(ia);
        if (b is null || b == a) return;
        // The two pets need not be of one kind; the first one's decides the result.
        int kind = m_pets[ia].Kind;
        var meet = Vector3.Lerp(a.Transform.Position, b.Transform.Position, 0.5f);
        foreach (var g in new[] { a, b })
        {
            g.Transform.LookAt(meet);
            g.GetComponent<Animator>()?.Play(CreatureAnimStates.Roll);
            var swirl = new GameObject(World, "Swirl").AddComponent<MergeSwirl>();
            swirl.Transform.Position = g.Transform.Position;
            swirl.Transform.LocalScale = new Vector3(PetScale * 0.8f);
            swirl.Offset = new Vector3(0, 1.2f, 0);
        }
        b.Transform.DoMove(meet, 1.1f).SetEase(Ease.InBack, 1f);
        // Both moves take equal time and the completion hangs on one of them, so the pair is
        // replaced once.
        a.Transform.DoMove(meet, 1.1f).SetEase(Ease.InBack, 1f).OnComplete(() =>
        {
            a.Destroy(); b.Destroy();
            // Matches by object, not by the earlier index, because the list may have changed
            // during the move.
            m_pets.RemoveAll(p => p.Go == a || p.Go == b);
            // The next kind up, held at the last entry of the chain.
            AddPet(Math.Min(kind + 1, CreatureCatalog.Chain.Count - 1), meet);
            var pop = new GameObject(World, "Pop").AddComponent<LandingPop>();
            pop.Transform.Position = meet;
            pop.Transform.LocalScale = new Vector3(PetScale);
            var burst = new GameObject(World, "Burst").AddComponent<ParticleBurst>();
            burst.Transform.Position = meet;
            burst.Shape = ParticleShape.Star;
            FloatingNumber.Spawn(World, meet + new Vector3(0, 2.2f, 0), "12.5A", FloatingNumberStyle.Gold, ArtPreview.FontOf(World));
        });
    }
}

/// <summary>A meadow: soft grass colour with tufts, clover and little flowers fixed on the ground.</summary>
internal sealed class MeadowRenderer : Renderer
{
    public static readonly Color Grass = ArtMath.Hsl(100, 0.42f, 0.56f);
    private static readonly Color s_grassLight = ArtMath.Hsl(90, 0.5f, 0.62f);
    private static readonly Color s_grassDark = ArtMath.Hsl(110, 0.45f, 0.44f);
    private static readonly Color s_patch = ArtMath.Hsl(96, 0.4f, 0.6f, 0.55f);
    private static readonly Color[] s_flowers = { Color.White, ArtMath.Hsl(52, 1f, 0.7f), ArtMath.Hsl(340, 0.85f, 0.8f), ArtMath.Hsl(270, 0.6f, 0.82f) };

    /// <summary>
    /// A very low order puts the meadow behind the figures.
    /// </summary>
    public MeadowRenderer() { SortingOrder = -1000; }

    public override void Draw(IPainter painter, Camera camera)
    {
        painter.FillRectGradient(new RectF(0, 0, painter.Width, painter.Height), s_grassLight, s_grassDark);
        float ppu = camera.PixelsPerUnit();
        var b = new VectorBrush(painter, Vector2.Zero, ppu);
        const float step = 1.1f;
        // Only the lattice cells the screen sees: the ground under the four corners.
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var ray = camera.ScreenPointToRay(new Vector2(i % 2 == 0 ? 0 : painter.Width, i < 2 ? 0 : painter.Height));
            // A ray almost level with the ground has no usable crossing; the plants are then left
            // out and just the gradient shows.
            if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
            // Solves for height 0 along the ray: from height 46 with a downward direction of
            // -0.766, t is about 60.
            float t = -ray.Origin.Y / ray.Direction.Y;
            var hit = ray.Origin + ray.Direction * t;
            x0 = MathF.Min(x0, hit.X); x1 = MathF.Max(x1, hit.X); z0 = MathF.Min(z0, hit.Z); z1 = MathF.Max(z1, hit.Z);
        }
        // The extra cells cover plants shifted within their cell and parts reaching in from
        // outside. For x from -4 to 4 the loop runs from -6 to 4, the upper bound being exclusive.
        int gx0 = (int)MathF.Floor(x0 / step) - 2, gx1 = (int)MathF.Ceiling(x1 / step) + 1;
        int gz0 = (int)MathF.Floor(z0 / step) - 2, gz1 = (int)MathF.Ceiling(z1 / step) + 1;
        // Limits the work per frame when the view covers a huge area; the product is taken as long
        // so that it can't overflow an int.
        if ((long)(gx1 - gx0) * (gz1 - gz0) > 20000) return;
        for (int gz = gz0; gz < gz1; gz++)
            for (int gx = gx0; gx < gx1; gx++)
            {
                // Depends on the lattice point alone, so a plant keeps its place and look from
                // frame to frame without being stored.
                uint h = ArtMath.StableHashPoint(gx, gz);
                var rnd = new ArtRandom(h);
                float x = (gx + rnd.Next()) * step, z = (gz + rnd.Next()) * step;
                var sp = camera.WorldToScreen(new Vector3(x, 0, z));
                if (sp.X < -40 || sp.X > painter.Width + 40 || sp.Y < -40 || sp.Y > painter.Height + 40) continue;
                b.Origin = sp;
                // The top byte modulo 16 splits the cells evenly: 0–1 are patches, 2–8 grass
                // tufts, 9–10 flowers, and 11–15 stay bare.
                int kind = (int)(h >> 24) % 16;
                if (kind < 2) b.Ellipse(0, 0, 0.9f, 0.35f, s_patch);
                else if (kind < 9)
                {
                    var c = kind % 2 == 0 ? s_grassDark : ArtMath.Hsl(105, 0.5f, 0.4f);
                    b.Leaf(0, 0, -0.12f, 0.28f, 0.035f, c);
                    b.Leaf(0, 0, 0.02f, 0.36f, 0.035f, c);
                    b.Leaf(0, 0, 0.14f, 0.25f, 0.035f, c);
                }
                else if (kind < 11)
                {
                    // Takes other bits of the hash than the kind does, so that both flower kinds
                    // can have any of the colours.
                    var c = s_flowers[(h >> 8) % (uint)s_flowers.Length];
                    for (int i = 0; i < 5; i++)
                    {
                        // Five petals 72 degrees apart on a ring around (0, 0.1); the yellow
                        // centre comes last to lie on top of them.
                        float a = i * ArtMath.Tau / 5;
                        b.Circle(MathF.Cos(a) * 0.07f, 0.1f + MathF.Sin(a) * 0.07f, 0.055f, c);
                    }
                    b.Circle(0, 0.1f, 0.04f, ArtMath.Hsl(45, 1f, 0.55f));
                }
            }
    }
}
