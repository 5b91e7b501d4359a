using System.Numerics;

namespace Kestrel.Engine;

/// <summary>A font by resource path; hosts load the face and keep its glyphs.</summary>
public sealed class FontRef
{
    public string Path { get; }
    /// <summary>Fonts tried in order for characters this one lacks.</summary>
    public IReadOnlyList<FontRef> Fallbacks { get; init; } = Array.Empty<FontRef>();
    public FontRef(string path) { Path = path; }
    public override string ToString() => Path;
}

/// <summary>A picture by resource path (a file the host loads), with an optional source rectangle in pixels.</summary>
public sealed class TextureRef
{
    public string Path { get; }
    public int Width { get; init; }
    public int Height { get; init; }
    public TextureRef(string path) { Path = path; }
    public override string ToString() => Path;
}

/// <summary>
/// An offscreen picture the painter made: a transparent canvas of fixed pixel size that is drawn into
/// between <see cref="IPainter.BeginPicture"/> and <see cref="IPainter.EndPicture"/> and then drawn
/// like a texture, any part of it, as often as wanted. Its pixels hold premultiplied colour, so soft
/// edges drawn into it keep their look when it is drawn out again.
/// </summary>
public sealed class PictureRef
{
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Where the host keeps a spot of plain opaque white beside the picture (outside its own
    /// pixels, which never reach it): flat shapes drawn between pieces of this picture take their colour
    /// from it, so a host can draw both in one go.</summary>
    public RectF White { get; init; }
    /// <summary>Set by the picture's maker when everything it draws there is opaque and fills the whole
    /// picture: drawn back with an opaque tint it hides what lies under it, so a host may copy it
    /// without blending.</summary>
    public bool Opaque { get; set; }
    /// <summary>Set by the picture's maker for a picture drawn back at its own size (which no scaling
    /// smooths): shapes drawn into it get soft edges of their own, as on screen.</summary>
    public bool SmoothEdges { get; set; }
    public PictureRef(int id, int width, int height) { Id = id; Width = width; Height = height; }
    public override string ToString() => $"picture {Id} ({Width}x{Height})";
}

/// <summary>
/// The 2D drawing surface: every call is in screen pixels, origin top-left, y down.
/// World objects project themselves through their camera and draw with these calls; widgets draw
/// their rectangles. Hosts implement it (the window draws; the headless host measures only).
/// </summary>
public interface IPainter
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    void FillRectGradient(RectF rect, Color top, Color bottom);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);
    /// <summary>The rounded rectangle <paramref name="rect"/> less the rounded rectangle <paramref name="hole"/> inside
    /// it, for a shape drawn under an opaque one that hides the hole: only the rim is filled. Painters without a
    /// use for it fill the whole rectangle, which the shape drawn over it makes look the same.</summary>
    void FillRoundedRectRim(RectF rect, float radius, RectF hole, float holeRadius, Color color) => FillRoundedRect(rect, radius, color);
    void FillCircle(Vector2 center, float radius, Color color);
    void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    /// <summary>A ring sector between two angles in degrees (0 = right, clockwise on screen).</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A convex polygon (points in order, either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint);
    /// <summary>Draws a line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, FontRef? font, float size, Color color);
    Vector2 MeasureText(string text, FontRef? font, float size);
    void PushClip(RectF rect);
    void PopClip();

    // ---- Offscreen pictures (optional: a painter without them returns null and draws none) ----

    /// <summary>A new transparent picture of the given size in pixels, or null when this painter has none.</summary>
    PictureRef? CreatePicture(int width, int height) => null;
    void ReleasePicture(PictureRef picture) { }
    /// <summary>Whether <see cref="GrowPicture"/> can make a picture larger.</summary>
    bool GrowsPictures => false;
    /// <summary>The picture made larger (at least as large both ways), holding what it held on the same
    /// pixels and clear beyond them: the returned reference, with the same id, replaces
    /// <paramref name="picture"/>. Null when this painter cannot (or not now, while drawing into a
    /// picture); <paramref name="picture"/> is then left as it was.</summary>
    PictureRef? GrowPicture(PictureRef picture, int width, int height) => null;
    /// <summary>Sends what is drawn from now until <see cref="EndPicture"/> into the picture, in its own
    /// pixels (origin top-left, y down). Pictures do not nest.</summary>
    void BeginPicture(PictureRef picture) { }
    /// <summary>Makes regions of the picture being drawn into transparent again (all in one go: clear
    /// every region about to be redrawn, then draw them).</summary>
    void ClearPicture(ReadOnlySpan<RectF> regions) { }
    void EndPicture() { }
    /// <summary>Draws <paramref name="source"/> of the picture as a quad of <paramref name="size"/> pixels
    /// whose point <paramref name="pivot"/> (pixels from the quad's top-left) lands on
    /// <paramref name="position"/>, turned <paramref name="rotationDeg"/> clockwise about it; the tint
    /// multiplies every pixel (its alpha fades the picture).</summary>
    void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint) { }
    /// <summary>As <see cref="DrawPicture"/>, but only the part of the quad inside <paramref name="outline"/>, a
    /// convex polygon in the picture's pixels within <paramref name="source"/>: a picture whose corners are
    /// clear costs a host fewer pixels to fill. Hosts without a use for it draw the whole quad.</summary>
    void DrawPictureOutline(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint) =>
        DrawPicture(picture, source, position, size, pivot, rotationDeg, tint);
    /// <summary>As <see cref="DrawPictureOutline"/>, through several convex pieces at once: piece i is the next
    /// <c>counts[i]</c> points of <paramref name="points"/>. Pieces that meet along an edge carry the same points
    /// along it, so the seam is filled exactly once. Hosts without a use for it draw the pieces one by one.</summary>
    void DrawPicturePieces(PictureRef picture, RectF source, ReadOnlySpan<Vector2> points, ReadOnlySpan<int> counts, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint)
    {
        int at = 0;
        foreach (int n in counts)
        {
            DrawPictureOutline(picture, source, points.Slice(at, n), position, size, pivot, rotationDeg, tint);
            at += n;
        }
    }
    /// <summary>Whether every pixel filled costs this painter dearly (a software rasterizer does): worth the work
    /// of leaving out what would be hidden, of drawing rims instead of whole layers and of drawing outlined texts
    /// from pictures. A painter that fills nothing (the headless one) says no, and is spared that work.</summary>
    bool FillCosts => false;
    /// <summary>Pixels of the display per pixel of this painter (2 on a high-density display): a picture drawn
    /// back at its own size is sharpest made this many times finer.</summary>
    float PixelDensity => 1f;
    /// <summary>Whether <see cref="DrawPictureWashed"/> washes; a painter that cannot leaves a washed figure
    /// to be drawn some other way.</summary>
    bool WashesPictures => false;
    /// <summary>As <see cref="DrawPictureOutline"/>, with every pixel's colour first pulled towards
    /// <paramref name="wash"/> by <paramref name="amount"/> (0..1), its alpha kept: a flash of white or red
    /// over a picture that holds the figure unflashed. Pixels of the colour <paramref name="spare"/> (the
    /// figure's ink; none when its alpha is 0) keep their colour, as a drawn outline does through a flash.</summary>
    void DrawPictureWashed(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint, Color wash, float amount, Color spare) =>
        DrawPictureOutline(picture, source, outline, position, size, pivot, rotationDeg, tint);
}

/// <summary>A painter that draws nothing and measures text by a fixed advance per character
/// (wide characters count double). The headless host uses it.</summary>
public sealed class NullPainter : IPainter
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int DrawCalls { get; private set; }
    public void ResetCount() => DrawCalls = 0;
    public void Clear(Color color) => DrawCalls++;
    public void FillRect(RectF rect, Color color) => DrawCalls++;
    public void FillRectGradient(RectF rect, Color top, Color bottom) => DrawCalls++;
    public void FillRoundedRect(RectF rect, float radius, Color color) => DrawCalls++;
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => DrawCalls++;
    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => DrawCalls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => DrawCalls++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => DrawCalls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => DrawCalls++;
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => DrawCalls++;
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) => DrawCalls++;
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) => DrawCalls++;
    public Vector2 MeasureText(string text, FontRef? font, float size) => MeasureApprox(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }

    // Pictures are made (and drawn into as nothing), so code that draws through pictures runs headless too.
    private int m_pictures;
    public bool InPicture { get; private set; }

    public PictureRef? CreatePicture(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        return new PictureRef(++m_pictures, width, height) { White = new RectF(width + 1, 1, 2, 2) };
    }

    public void ReleasePicture(PictureRef picture) { }

    public bool GrowsPictures => true;

    public PictureRef? GrowPicture(PictureRef picture, int width, int height)
    {
        if (InPicture || width < picture.Width || height < picture.Height) return null;
        return new PictureRef(picture.Id, width, height) { White = new RectF(width + 1, 1, 2, 2), Opaque = picture.Opaque, SmoothEdges = picture.SmoothEdges };
    }

    public void BeginPicture(PictureRef picture)
    {
        if (InPicture) throw new InvalidOperationException("pictures do not nest");
        InPicture = true;
    }

    public void ClearPicture(ReadOnlySpan<RectF> regions)
    {
        if (!InPicture) throw new InvalidOperationException("clearing a picture outside BeginPicture");
    }

    public void EndPicture() => InPicture = false;

    public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint) => DrawCalls++;
    public bool WashesPictures => true;

    public static Vector2 MeasureApprox(string text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x1100 && IsWide(ch) ? size : size * 0.55f;
        return new Vector2(w, size * 1.2f);
    }

    private static bool IsWide(char c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60);
}
