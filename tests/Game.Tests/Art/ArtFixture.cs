/*
 * Turns drawing into numbers that tests can compare, and supplies the headless scene the drawing
 * happens in. A test builds an ArtScene, places figures, steps the host and hands one renderer to
 * Draw, which resets a RecordingPainter before the renderer fills it. The shape methods all end in
 * Shape, where the call count, the bounding box and the optional colours are updated together. The
 * numbers therefore describe the latest Draw alone, in screen pixels with Y growing downwards.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

/// <summary>A painter that draws nothing but remembers how many shapes were drawn, where, and in which colours.</summary>
internal sealed class RecordingPainter : IPainter
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int Calls { get; private set; }
    /// <summary>
    /// The box starts inside out, so the first shape replaces all four edges. With nothing drawn it
    /// stays that way and BoundsWidth comes out as negative infinity, so a test that may draw
    /// nothing should look at Calls instead.
    /// </summary>
    public float MinX { get; private set; } = float.MaxValue;
    public float MinY { get; private set; } = float.MaxValue;
    public float MaxX { get; private set; } = float.MinValue;
    public float MaxY { get; private set; } = float.MinValue;
    public List<Color> Colors { get; } = new();
    public List<string> Texts { get; } = new();
    /// <summary>
    /// Off unless a test asks for colours. Reset leaves it alone, as it does Width and Height, so
    /// one painter can be reused across several Draw calls.
    /// </summary>
    public bool KeepColors { get; set; }

    public float BoundsWidth => MaxX - MinX;
    public float BoundsHeight => MaxY - MinY;
    public Vector2 BoundsCenter => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    public void Reset()
    {
        Calls = 0; Colors.Clear(); Texts.Clear();
        MinX = MinY = float.MaxValue; MaxX = MaxY = float.MinValue;
    }

    /// <summary>
    /// Expects the corners in order, x0 &lt;= x1 and y0 &lt;= y1. MathF.Min and MathF.Max pass NaN
    /// on, so one NaN coordinate stays in the bounds until Reset.
    /// </summary>
    private void Shape(Color c, float x0, float y0, float x1, float y1)
    {
        Calls++;
        if (KeepColors) Colors.Add(c);
        MinX = MathF.Min(MinX, x0); MinY = MathF.Min(MinY, y0); MaxX = MathF.Max(MaxX, x1); MaxY = MathF.Max(MaxY, y1);
    }

    public void Clear(Color color) { }
    public void FillRect(RectF r, Color c) => Shape(c, r.X, r.Y, r.Right, r.Bottom);
    /// <summary>
    /// Only the top colour is kept, so a gradient adds one entry to Colors, like any other shape.
    /// </summary>
    public void FillRectGradient(RectF r, Color top, Color bottom) => Shape(top, r.X, r.Y, r.Right, r.Bottom);
    public void FillRoundedRect(RectF r, float radius, Color c) => Shape(c, r.X, r.Y, r.Right, r.Bottom);
    /// <summary>
    /// The box is that of the path: the stroke's thickness is not added, here or in StrokeCircle
    /// and Line.
    /// </summary>
    public void StrokeRoundedRect(RectF r, float radius, float t, Color c) => Shape(c, r.X, r.Y, r.Right, r.Bottom);
    public void FillCircle(Vector2 p, float r, Color c) => Shape(c, p.X - r, p.Y - r, p.X + r, p.Y + r);
    public void FillEllipse(Vector2 p, float rx, float ry, Color c) => Shape(c, p.X - rx, p.Y - ry, p.X + rx, p.Y + ry);
    public void StrokeCircle(Vector2 p, float r, float t, Color c) => Shape(c, p.X - r, p.Y - r, p.X + r, p.Y + r);
    /// <summary>
    /// The box is that of the full outer circle; ri, s and e do not narrow it.
    /// </summary>
    public void FillRing(Vector2 p, float ri, float ro, float s, float e, Color c) => Shape(c, p.X - ro, p.Y - ro, p.X + ro, p.Y + ro);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col) =>
        Shape(col, MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        // An empty span leaves this box inside out, which counts as a call but does not move the
        // bounds.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        // One NaN point is enough to make an edge NaN, so checking the four edges covers all the
        // points.
        Assert.False(float.IsNaN(x0) || float.IsNaN(y0) || float.IsNaN(x1) || float.IsNaN(y1), "polygon with NaN points");
        Shape(c, x0, y0, x1, y1);
    }
    public void Line(Vector2 a, Vector2 b, float t, Color c) => Shape(c, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) => Shape(tint, dest.X, dest.Y, dest.Right, dest.Bottom);
    /// <summary>
    /// The recorded box is a square of the font size whatever the text's length: size 20 at (100,
    /// 50) gives (100, 50) to (120, 70). Use Texts, not the bounds, to check what was written.
    /// </summary>
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { Texts.Add(text); Shape(color, position.X, position.Y, position.X + size, position.Y + size); }
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

/// <summary>A headless world with an orthographic camera looking down at the ground, like the field's.</summary>
internal sealed class ArtScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public World World => Host.World;

    public ArtScene(float tilt = 40f, float orthoSize = 6f)
    {
        Host = new HeadlessHost();
        var go = new GameObject("Camera");
        Camera = go.AddComponent<Camera>();
        Camera.OrthographicSize = orthoSize;
        go.Transform.LocalEulerAngles = new Vector3(tilt, 0, 0);
        // Backing off along the view direction keeps the world origin in the middle of the view,
        // so the tilt has to be set first. At 40 degrees the camera ends up about 19.3 units above
        // the origin and 23 units back from it.
        go.Transform.Position = -go.Transform.Forward * 30f;
    }

    public FigureRenderer Figure(string look, Vector3 position, float scale = 1f)
    {
        var go = new GameObject(look);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        return CreatureArt.AddFigure(go, look);
    }

    /// <summary>Draws one renderer alone into a fresh recording.</summary>
    public RecordingPainter Draw(Renderer r, RecordingPainter? painter = null)
    {
        painter ??= new RecordingPainter();
        // A painter passed in loses its earlier recording here, so copy the numbers to keep before
        // drawing with it again.
        painter.Reset();
        r.Draw(painter, Camera);
        return painter;
    }

    public void Dispose() => Host.Dispose();
}
