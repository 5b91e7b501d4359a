using System.Globalization;
using System.Numerics;
using Kestrel.Engine;
using Raylib_cs;
using Color = Kestrel.Engine.Color;

namespace Kestrel.DesktopProbe;

/// <summary>The keys and values the save-frames mode writes (the tests read the same).</summary>
public static class ProbeKeys
{
    public const string Frame = "frame", Text = "text", Float = "float", Partial = "partial";
    public static string Key(int i) => "k" + i.ToString("00", CultureInfo.InvariantCulture);
    public static string TextOf(int frame) => $"frame {frame}";
    public static float FloatOf(int frame) => frame + 0.5f;
}

/// <summary>A game that saves its frame number every frame and fails in frame <see cref="FailingFrame"/>,
/// after setting one more key in that frame.</summary>
public static class CrashingGame
{
    public const int FailingFrame = 20;
    public const string Message = "the probe game fails on purpose";

    public static void Start(World world)
    {
        world.RegisterScene("Crash", _ => new GameObject("Counter").AddComponent<Counter>());
        world.LoadSceneNow("Crash");
    }

    private sealed class Counter : Component
    {
        private int m_frame;

        protected override void Update()
        {
            m_frame++;
            World.Store.SetInt(ProbeKeys.Frame, m_frame);
            if (m_frame == FailingFrame)
            {
                World.Store.SetInt(ProbeKeys.Partial, 1);
                throw new InvalidOperationException(Message);
            }
        }
    }
}

/// <summary>A game that saves its frame number and a large text made from it every frame, so that a save
/// on a small disk soon runs out of room. A whole frame holds <see cref="BlobOf"/> of its frame.</summary>
public static class FillingGame
{
    public const string Blob = "blob";
    public static string BlobOf(int frame) => new((char)('a' + frame % 26), 16_000);

    public static void Start(World world)
    {
        world.RegisterScene("Fill", _ => new GameObject("Filler").AddComponent<Filler>());
        world.LoadSceneNow("Fill");
    }

    private sealed class Filler : Component
    {
        private int m_frame;

        protected override void Update()
        {
            m_frame++;
            World.Store.SetInt(ProbeKeys.Frame, m_frame);
            World.Store.SetString(Blob, BlobOf(m_frame));
        }
    }
}

/// <summary>
/// Every drawing call at a known place in a 400x400 window, for the window tests to read back from a
/// screenshot. Positions and colours are public so the tests sample the same points.
/// </summary>
public static class DrawingScene
{
    public const int Size = 400;
    public static readonly Color Background = Color.FromBytes(32, 48, 64);
    public static readonly Color Red = Color.FromBytes(224, 64, 48), Green = Color.FromBytes(48, 192, 80);
    public static readonly Color Yellow = Color.FromBytes(240, 208, 32), Orange = Color.FromBytes(240, 140, 40);
    public static readonly Color Violet = Color.FromBytes(160, 112, 240), Cyan = Color.FromBytes(32, 208, 208);
    public static readonly Color Pink = Color.FromBytes(240, 112, 160), Lime = Color.FromBytes(128, 224, 64);
    public static readonly Color Magenta = Color.FromBytes(255, 0, 255), Pure = Color.FromBytes(0, 255, 0);

    public static readonly RectF Rect = new(10, 10, 60, 60);
    public static readonly RectF Gradient = new(80, 10, 60, 60);
    public static readonly RectF Rounded = new(150, 10, 60, 60);
    public const float RoundedRadius = 20;
    public static readonly RectF Stroked = new(220, 10, 60, 60);
    public const float StrokeRadius = 12, StrokeWidth = 6;
    public static readonly Vector2 Circle = new(320, 40);
    public const float CircleRadius = 28;
    public static readonly Vector2 Ellipse = new(50, 120);
    public const float EllipseRx = 40, EllipseRy = 15;
    public static readonly Vector2 Ring = new(150, 120);
    public const float RingInner = 12, RingOuter = 28;
    public static readonly Vector2 RingStroke = new(230, 120);
    public static readonly Vector2[] TriangleClockwise = { new(290, 95), new(340, 145), new(290, 145) };
    public static readonly Vector2[] TriangleCounter = { new(350, 95), new(350, 145), new(395, 145) };
    public static readonly Vector2 Hexagon = new(40, 200);
    public static readonly Vector2 LineFrom = new(90, 175), LineTo = new(190, 225);
    public static readonly RectF ClipOuter = new(210, 170, 60, 60), ClipInner = new(230, 150, 100, 60), ClipFill = new(200, 160, 120, 80);
    public static readonly RectF AfterClip = new(300, 170, 40, 40);
    public static readonly RectF Texture = new(10, 250, 80, 80), TexturePart = new(100, 250, 40, 40);
    public static readonly Vector2 TextAt = new(10, 345);
    public const float TextSize = 24;
    public const string TextLatin = "Meadow ", TextHangul = "한국", TextThai = " ไทย";
    public static readonly Vector2 DefaultTextAt = new(260, 345);
    /// <summary>Text far smaller than the size its glyphs are made at, drawn from the atlas's smaller sizes.</summary>
    public static readonly Vector2 SmallTextAt = new(262, 376);
    public const float SmallTextSize = 11;

    /// <summary>An offscreen picture (64 square: red over blue, with a clear corner and two half-seen squares),
    /// drawn as it is at <see cref="PictureAt"/> and turned a quarter clockwise about its centre at <see cref="PictureTurnedCentre"/>.</summary>
    public const int PictureSide = 64;
    public static readonly Vector2 PictureAt = new(160, 250), PictureTurnedCentre = new(300, 282);
    public static readonly Color Blue = Color.FromBytes(40, 60, 220);

    /// <summary>Small pictures: an opaque one (yellow over violet) copied pixel for pixel at <see cref="OpaqueAt"/>
    /// with half white drawn over its lower edge after it, and a green one drawn at <see cref="OutlineAt"/>
    /// through a triangle, its top-left half.</summary>
    public const int SmallPicture = 40;
    public static readonly Vector2 OpaqueAt = new(350, 215), OutlineAt = new(350, 262);
    public static readonly RectF OverOpaque = new(350, 245, 40, 10);

    /// <summary>A picture made 24 square (green over red), then grown to twice its height: its old pixels stay
    /// where they were, the new rows are clear until drawn into (cyan below a clear band). Drawn as it is at
    /// <see cref="GrownAt"/>.</summary>
    public const int GrownSide = 24;
    public static readonly Vector2 GrownAt = new(100, 294);

    /// <summary>2x2 picture: red, green / blue, white.</summary>
    public const string TextureFile = "probe-texture.png";

    public static void Start(World world)
    {
        world.RegisterScene("Drawing", _ =>
        {
            new GameObject("Camera").AddComponent<Engine.Camera>().Background = Background;
            new GameObject("Shapes").AddComponent<Shapes>();
        });
        world.LoadSceneNow("Drawing");
    }

    private static string MakeTexture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"probe-{Environment.ProcessId}-{TextureFile}");
        var image = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib.ImageDrawPixel(ref image, 1, 0, new Raylib_cs.Color(0, 255, 0, 255));
        Raylib.ImageDrawPixel(ref image, 0, 1, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawPixel(ref image, 1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return path;
    }

    private sealed class Shapes : Renderer
    {
        private TextureRef? m_texture;
        private FontRef? m_font;
        private bool m_reported;
        private int m_draws, m_buildsEarly;

        protected override void Awake()
        {
            m_texture = new TextureRef(MakeTexture()) { Width = 2, Height = 2 };
            var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
            m_font = new FontRef(Path.Combine(fonts, "BALOO-REGULAR.ttf"))
            {
                Fallbacks = new[] { new FontRef(Path.Combine(fonts, "NotoSansCJKkr-Black.ttf")), new FontRef(Path.Combine(fonts, "NotoSansThai-Bold.ttf")) },
            };
        }

        public override void Draw(IPainter p, Engine.Camera camera)
        {
            p.FillRect(Rect, Red);
            p.FillRectGradient(Gradient, Color.FromBytes(255, 0, 0), Color.FromBytes(0, 0, 255));
            p.FillRoundedRect(Rounded, RoundedRadius, Green);
            p.StrokeRoundedRect(Stroked, StrokeRadius, StrokeWidth, Yellow);
            p.FillCircle(Circle, CircleRadius, Orange);
            p.FillEllipse(Ellipse, EllipseRx, EllipseRy, Violet);
            p.FillRing(Ring, RingInner, RingOuter, -90, 0, Cyan);
            p.StrokeCircle(RingStroke, CircleRadius, 5, Color.White);
            p.FillTriangle(TriangleClockwise[0], TriangleClockwise[1], TriangleClockwise[2], Pink);
            p.FillTriangle(TriangleCounter[0], TriangleCounter[1], TriangleCounter[2], Pink);
            Span<Vector2> hex = stackalloc Vector2[6];
            for (int i = 0; i < 6; i++) hex[i] = Hexagon + CircleRadius * new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3));
            p.FillPolygon(hex, Lime);
            p.Line(LineFrom, LineTo, 6, Color.White);
            p.PushClip(ClipOuter);
            p.PushClip(ClipInner);
            p.FillRect(ClipFill, Magenta);
            p.PopClip();
            p.PopClip();
            p.FillRect(AfterClip, Pure);
            p.DrawTexture(m_texture!, new RectF(0, 0, 2, 2), Texture, Color.White);
            p.DrawTexture(m_texture!, new RectF(1, 0, 1, 1), TexturePart, Color.White);
            p.DrawTexture(new TextureRef("no-such-picture.png"), default, new RectF(0, 0, 10, 10), Color.White);
            p.DrawText(TextLatin + TextHangul + TextThai, TextAt, m_font, TextSize, Color.White);
            p.DrawText("default", DefaultTextAt, null, 20, Yellow);
            p.DrawText(TextLatin + TextLatin, SmallTextAt, m_font, SmallTextSize, Color.White);
            DrawPictures(p);
            // Once every text has been seen, the glyph atlases must stay as they are.
            m_draws++;
            if (m_draws == 5) m_buildsEarly = ((Desktop.RaylibPainter)p).FontBuilds;
            if (m_draws == 25) Console.WriteLine($"font-builds {m_buildsEarly} {((Desktop.RaylibPainter)p).FontBuilds}");
            if (!m_reported)
            {
                // The boxes the tests look for text in, from the same measurements the layout uses.
                m_reported = true;
                Report("text", p.MeasureText(TextLatin + TextHangul + TextThai, m_font, TextSize));
                Report("latin", p.MeasureText(TextLatin, m_font, TextSize));
                Report("hangul", p.MeasureText(TextLatin + TextHangul, m_font, TextSize));
                Report("default", p.MeasureText("default", null, 20));
                Report("small", p.MeasureText(TextLatin + TextLatin, m_font, SmallTextSize));
            }
        }

        private PictureRef? m_picture;

        private void DrawPictures(IPainter p)
        {
            const int n = PictureSide;
            if (m_picture is null)
            {
                m_picture = p.CreatePicture(n, n);
                if (m_picture is null) { Console.WriteLine("no pictures"); return; }
            }
            p.BeginPicture(m_picture);
            p.FillRect(new RectF(0, 0, n, n / 2), Red);
            p.FillRect(new RectF(0, n / 2, n, n / 2), Blue);
            ReadOnlySpan<RectF> clear = [new RectF(n - 16, n - 16, 16, 16), new RectF(n - 16, 0, 16, 16)];
            p.ClearPicture(clear);
            p.FillRect(new RectF(n - 16, 0, 16, 16), Green.WithAlpha(0.5f));
            p.FillRect(new RectF(0, 0, 16, 16), Color.White.WithAlpha(0.5f));
            p.EndPicture();
            var all = new RectF(0, 0, n, n);
            p.DrawPicture(m_picture, all, PictureAt, new Vector2(n, n), Vector2.Zero, 0, Color.White);
            p.DrawPicture(m_picture, all, PictureTurnedCentre, new Vector2(n, n), new Vector2(n / 2f, n / 2f), 90, Color.White);

            const int k = SmallPicture;
            if (m_opaque is null || m_outlined is null)
            {
                m_opaque = p.CreatePicture(k, k);
                m_outlined = p.CreatePicture(k, k);
                if (m_opaque is null || m_outlined is null) return;
                m_opaque.Opaque = true;
                p.BeginPicture(m_opaque);
                p.FillRect(new RectF(0, 0, k, k / 2), Yellow);
                p.FillRect(new RectF(0, k / 2, k, k / 2), Violet);
                p.EndPicture();
                p.BeginPicture(m_outlined);
                p.FillRect(new RectF(0, 0, k, k), Green);
                p.EndPicture();
            }
            var small = new RectF(0, 0, k, k);
            p.DrawPicture(m_opaque, small, OpaqueAt, new Vector2(k, k), Vector2.Zero, 0, Color.White);
            p.FillRect(OverOpaque, Color.White.WithAlpha(0.5f));
            ReadOnlySpan<Vector2> triangle = [new(0, 0), new(k, 0), new(0, k)];
            p.DrawPictureOutline(m_outlined, small, triangle, OutlineAt, new Vector2(k, k), Vector2.Zero, 0, Color.White);
            DrawGrown(p);
        }

        private PictureRef? m_opaque, m_outlined, m_grown;

        private void DrawGrown(IPainter p)
        {
            const int g = GrownSide;
            if (m_grown is null)
            {
                var small = p.CreatePicture(g, g);
                if (small is null) return;
                p.BeginPicture(small);
                p.FillRect(new RectF(0, 0, g, g / 2), Green);
                p.FillRect(new RectF(0, g / 2, g, g / 2), Red);
                p.EndPicture();
                m_grown = p.GrowPicture(small, g, 2 * g);
                if (m_grown is null) { Console.WriteLine("no growing pictures"); return; }
                p.BeginPicture(m_grown);
                p.FillRect(new RectF(0, g + g / 3, g, g - g / 3), Cyan);
                p.EndPicture();
            }
            p.DrawPicture(m_grown, new RectF(0, 0, g, 2 * g), GrownAt, new Vector2(g, 2 * g), Vector2.Zero, 0, Color.White);
        }

        private static void Report(string name, Vector2 size) =>
            Console.WriteLine(FormattableString.Invariant($"measure {name} {size.X:0.###} {size.Y:0.###}"));
    }
}
