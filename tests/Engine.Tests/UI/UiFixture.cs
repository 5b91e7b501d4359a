/*
 * Gives the UI tests a running headless world with a canvas, and a painter that keeps what it is
 * asked to draw. Tests add widgets under Root, advance with Step, and then read either the host's
 * screen record or a RecordingPainter passed to World.Render. Disposing the fixture disposes the
 * host.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

/// <summary>A headless host with one canvas at the reference size (one canvas unit per pixel).</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public World World => Host.World;

    public UiFixture(int width = 750, int height = 1334)
    {
        // The canvas is created without being handed a world yet ends up in this host's, so the
        // host has to exist first. One frame then runs before a test adds its widgets.
        Host = new HeadlessHost(width, height);
        Canvas = WidgetFactory.Canvas();
        Host.Step();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>The centre of where a widget was last drawn.</summary>
    public static Vector2 CenterOf(Component c) => c.GameObject.GetComponent<Widget>()!.LastScreenRect.Center;

    public void Dispose() => Host.Dispose();
}

/// <summary>A painter that measures like the headless one and remembers the texts drawn.</summary>
internal sealed class RecordingPainter : IPainter
{
    /// <summary>
    /// These lists grow with each render and are not cleared here, so a test that counts draws
    /// should use a new painter.
    /// </summary>
    public readonly List<(string text, Vector2 pos, float size, Color color)> Texts = new();
    public readonly List<RectF> Rects = new();
    public readonly List<Color> Clears = new();
    public int Width { get; set; } = 750;
    public int Height { get; set; } = 1334;
    public void Clear(Color color) => Clears.Add(color);
    /// <summary>
    /// The plain, gradient and rounded fills share one list and keep just the rectangle; colours,
    /// strokes and other shapes are dropped.
    /// </summary>
    public void FillRect(RectF rect, Color color) => Rects.Add(rect);
    public void FillRectGradient(RectF rect, Color top, Color bottom) => Rects.Add(rect);
    public void FillRoundedRect(RectF rect, float radius, Color color) => Rects.Add(rect);
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) => Texts.Add((text, position, size, color));
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
