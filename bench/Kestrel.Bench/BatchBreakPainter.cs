/*
 * Counts a frame's batch breaks by following one flag, m_pending, instead of any geometry. Shapes
 * and pictures drawn to the screen raise the flag; calls that cannot join the batch go to Break,
 * which counts only when the flag is up and then lowers it. Between BeginPicture and EndPicture,
 * m_target steers shapes to m_inPicture instead, and EndPicture turns that into at most one break.
 * Read Breaks and ByCaller after a frame and call Reset before the next.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Bench;

/// <summary>Follows the window's shape batch through a frame drawn to the screen: it notes each time the
/// batch would have to be drawn out (text, a gradient, a file texture, a clip, a picture from another
/// texture than the one in use) and who asked for it, so the callers that break a frame into many draws
/// can be found.</summary>
public sealed class BatchBreakPainter : IPainter
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int Breaks;
    public readonly Dictionary<string, int> ByCaller = new();
    public bool Trace { get; set; }
    private bool m_pending;      // shapes or quads collected since the last break
    private int m_texture;       // picture in use (0: none)
    private PictureRef? m_target;
    private int m_pictures;

    /// <summary>
    /// The batch state survives a reset, so shapes still pending when one frame ends are counted at
    /// the next frame's first break, for instance its Clear.
    /// </summary>
    public void Reset() { Breaks = 0; ByCaller.Clear(); }

    private void Break(string why)
    {
        // With nothing collected there is nothing to draw out: two rectangles followed by two
        // texts give one break, as the first text lowers the flag.
        if (!m_pending) return;
        m_pending = false;
        Breaks++;
        if (!Trace) return;
        // The two skipped frames are Break and the painter method that called it; the filter then
        // keeps the nearest four engine or game methods.
        var frames = new StackTrace().GetFrames();
        var names = frames.Skip(2).Select(f => f.GetMethod()).Where(m => m?.DeclaringType?.Namespace?.StartsWith("Kestrel.") == true && !m.DeclaringType.Namespace.StartsWith("Kestrel.Bench"))
            .Take(4).Select(m => $"{m!.DeclaringType!.Name}.{m.Name}");
        string key = $"{why} <- {string.Join(" <- ", names)}";
        ByCaller[key] = ByCaller.GetValueOrDefault(key) + 1;
    }

    private void Shape()
    {
        if (m_target is null) m_pending = true; else m_inPicture = true;
        if (!TraceShapes) return;
        // VectorBrush is stepped over so that a shape is credited to whoever used the brush. These
        // keys share ByCaller with the breaks and differ by their "screen shape" or "picture
        // shape" start.
        var names = new StackTrace().GetFrames().Skip(2).Select(f => f.GetMethod()).Where(m => m?.DeclaringType is { } t && t.Namespace?.StartsWith("System") != true && t.Namespace?.StartsWith("Kestrel.Bench") != true && t.Name != "VectorBrush")
            .Take(3).Select(m => $"{m!.DeclaringType!.Name}.{m.Name}");
        // The count rises only when the nearest caller matches, so at most three full traces are
        // printed in the painter's life; Reset does not start it again.
        if (names.First().StartsWith("World.Render") && m_shown++ < 3) Console.WriteLine(new StackTrace(true));
        string key = $"{(m_target is null ? "screen" : "picture")} shape <- {string.Join(" <- ", names)}";
        ByCaller[key] = ByCaller.GetValueOrDefault(key) + 1;
    }
    private int m_shown;
    public bool TraceShapes { get; set; }
    private bool m_inPicture;
    public void Clear(Color color) => Break("clear");
    public void FillRect(RectF rect, Color color) => Shape();
    /// <summary>
    /// Like textures, text and clips, a gradient ends the batch without raising the flag, so its
    /// own draw is not counted.
    /// </summary>
    public void FillRectGradient(RectF rect, Color top, Color bottom) { if (m_target is null) Break("gradient"); }
    public void FillRoundedRect(RectF rect, float radius, Color color) => Shape();
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Shape();
    public void FillCircle(Vector2 center, float radius, Color color) => Shape();
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => Shape();
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Shape();
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Shape();
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shape();
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Shape();
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Shape();
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { if (m_target is null) Break("texture"); }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { if (m_target is null) Break("text"); }
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { if (m_target is null) Break("clip"); }
    public void PopClip() { if (m_target is null) Break("unclip"); }
    public PictureRef? CreatePicture(int width, int height) => new PictureRef(++m_pictures, width, height) { White = new RectF(width - 3, height - 3, 2, 2) };
    public void ReleasePicture(PictureRef picture) { }
    public void BeginPicture(PictureRef picture) { Break("begin picture"); m_target = picture; }
    /// <summary>
    /// Raising the flag makes Break count all the picture's shapes as one draw; a picture that
    /// received no shapes adds none.
    /// </summary>
    public void EndPicture() { if (m_inPicture) { m_pending = true; Break("into picture"); } m_inPicture = false; m_target = null; }
    /// <summary>
    /// The forced flag makes each call count once, however many regions it clears.
    /// </summary>
    public void ClearPicture(ReadOnlySpan<RectF> regions) { m_pending = true; Break("clear picture"); }
    public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint)
    {
        if (m_target is not null) return;
        // Ids start at 1, so the first picture differs from 0 but breaks only if something is
        // pending. Pictures 1, 1, 2 drawn on an empty batch give one break, at 2.
        if (picture.Id != m_texture) { Break($"picture {picture.Id}"); m_texture = picture.Id; }
        m_pending = true;
    }
    public bool WashesPictures => true;
    /// <summary>A washed picture is drawn with a shader of its own: a draw before it and one of its own.</summary>
    public void DrawPictureWashed(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint, Color wash, float amount, Color spare)
    {
        if (m_target is not null) return;
        // The flag is raised before both breaks, so a washed picture on the screen adds exactly
        // two, whatever was pending.
        m_pending = true;
        Break("washed picture");
        m_pending = true;
        Break("washed picture");
    }
}
