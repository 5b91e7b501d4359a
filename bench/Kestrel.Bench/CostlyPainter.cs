/*
 * Lets the cost of preparing a frame be measured without the cost of painting it. Size and picture
 * handling go to an inner NullPainter, while the drawing and clipping calls have empty bodies. The
 * three properties that answer true tell the caller what it may ask of this painter, and so decide
 * which work it does before those empty calls.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Bench;

/// <summary>Draws nothing, like the headless painter, but says every pixel costs: the frame then does the work a
/// window under a software renderer has it do (leaving out what is hidden), so that work can be timed.</summary>
public sealed class CostlyNullPainter : IPainter
{
    private readonly NullPainter m_inner = new();
    /// <summary>
    /// The size is kept only in the inner painter, so it and the callers cannot disagree about it.
    /// </summary>
    public int Width { get => m_inner.Width; set => m_inner.Width = value; }
    public int Height { get => m_inner.Height; set => m_inner.Height = value; }
    public bool FillCosts => true;
    public bool WashesPictures => true;
    /// <summary>
    /// This answer goes together with GrowPicture below, which hands the growing to the inner
    /// painter and returns its result unchanged, null included.
    /// </summary>
    public bool GrowsPictures => true;
    public PictureRef? CreatePicture(int width, int height) => m_inner.CreatePicture(width, height);
    public PictureRef? GrowPicture(PictureRef picture, int width, int height) => m_inner.GrowPicture(picture, width, height);
    /// <summary>
    /// Begin, clear and end are all forwarded, so the inner painter sees them in the caller's
    /// order; dropping one would leave it out of step.
    /// </summary>
    public void BeginPicture(PictureRef picture) => m_inner.BeginPicture(picture);
    public void ClearPicture(ReadOnlySpan<RectF> regions) => m_inner.ClearPicture(regions);
    public void EndPicture() => m_inner.EndPicture();
    public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint) { }
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public void FillRectGradient(RectF rect, Color top, Color bottom) { }
    public void FillRoundedRect(RectF rect, float radius, Color color) { }
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { }
    /// <summary>
    /// Measuring cannot be empty like the drawing calls, since callers use the size it returns; it
    /// is the same estimate the bench's other painters give, so text measures alike under each of
    /// them.
    /// </summary>
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
