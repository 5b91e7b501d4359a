using System.Numerics;
using Kestrel.Engine;
using Raylib_cs;
using EColor = Kestrel.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kestrel.Desktop;

/// <summary>
/// Draws the game into the raylib window. Shapes are built from triangles here (smooth circles and
/// corners at any size, either winding); textures and fonts load on first use and stay cached.
/// Text is laid out from the font files' own metrics, character by character through the font's
/// fallbacks, so measuring and drawing always agree.
/// <para>Flat shapes are collected into one <see cref="ShapeBatch"/> and drawn together; anything
/// raylib draws itself first draws the shapes collected before it, so the order never changes.</para>
/// </summary>
public sealed unsafe class RaylibPainter : IPainter, IDisposable
{
    /// <summary>Height of a line of text, in font sizes (the glyphs sit centred in it).</summary>
    public const float LineHeight = 1.2f;

    private readonly Action<string> m_warn;
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace?> m_faces = new(StringComparer.Ordinal);
    private readonly List<RectF> m_clips = new();
    private Vector2[] m_points = new Vector2[512];
    private readonly Vector2[]?[] m_unitCircles = new Vector2[]?[MaxSegments + 1];
    private readonly ShapeBatch m_shapes = new();
    private FontFace? m_default;

    private const int MaxSegments = 720;

    private RenderBatch* m_batch;

    public RaylibPainter(Action<string>? warn = null)
    {
        ReturnLargeBlocks();
        m_warn = warn ?? (m => Console.Error.WriteLine("warning: " + m));
        // raylib's own batch (text, pictures from files) refills one buffer each time it draws: a few in
        // turn, so that a refill need not wait for a card still drawing from the last one. Each holds its
        // points twice (in memory and in the driver), so many cost memory for nothing.
        m_batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *m_batch = Rlgl.LoadRenderBatch(BatchBuffers, 2048);
        Rlgl.SetRenderBatchActive(m_batch);
    }

    private const int BatchBuffers = 4;

    /// <summary>
    /// glibc's allocator raises the size from which it maps blocks of their own each time such a block is
    /// freed, after which the large, short-lived blocks of a software renderer (pictures, shader builds)
    /// are carved from its heap and stay resident once freed. A fixed size (its starting one) gives them
    /// back to the system.
    /// </summary>
    private static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int MmapThreshold = -3;   // M_MMAP_THRESHOLD
        try { Mallopt(MmapThreshold, 128 * 1024); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    /// <summary>How many times glyph atlases have been built, all fonts together (diagnostics: it stays
    /// still while the same texts are on screen).</summary>
    public int FontBuilds
    {
        get
        {
            int n = 0;
            foreach (var f in m_faces.Values) n += f?.Builds ?? 0;
            return n;
        }
    }

    public int Width => m_target is { } t ? t.Width : Raylib.GetScreenWidth();
    public int Height => m_target is { } t ? t.Height : Raylib.GetScreenHeight();

    /// <summary>Draws sent to the graphics driver so far (diagnostics).</summary>
    public long ShapeDraws => m_shapes.Draws;
    /// <summary>Triangles of the shape batch so far (diagnostics; raylib's own text and textures not counted).</summary>
    public long ShapeTriangles => m_shapes.Triangles;

    /// <summary>Call after BeginDrawing.</summary>
    public void BeginFrame()
    {
        // Our shapes come in either winding; nothing in 2D wants culling.
        Rlgl.DisableBackfaceCulling();
        if (m_clips.Count > 0) { m_clips.Clear(); Raylib.EndScissorMode(); }
    }

    /// <summary>Call before EndDrawing: closes an unbalanced clip and rasterises characters first seen this frame.</summary>
    public void EndFrame()
    {
        m_shapes.Flush();
        if (m_clips.Count > 0) { m_clips.Clear(); Raylib.EndScissorMode(); }
        foreach (var f in m_faces.Values) f?.Refresh(m_warn);
    }

    // ---- Shapes -------------------------------------------------------------------------------

    public void Clear(EColor color)
    {
        // Shapes collected so far lie under the clear's colour, not over it.
        m_shapes.Flush();
        Raylib.ClearBackground(ToRaylib(color));
    }

    public void FillRect(RectF r, EColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Ensure(4);
        m_points[0] = new Vector2(r.X, r.Y);
        m_points[1] = new Vector2(r.X, r.Bottom);
        m_points[2] = new Vector2(r.Right, r.Bottom);
        m_points[3] = new Vector2(r.Right, r.Y);
        m_shapes.Fan(m_points.AsSpan(0, 4), ToRaylib(color));
    }

    public void FillRectGradient(RectF r, EColor top, EColor bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        RColor t = ToRaylib(top), b = ToRaylib(bottom);
        m_shapes.Flush();
        // raylib 5.5 takes the corner colours counter-clockwise from the top-left, whatever its parameter names say.
        Raylib.DrawRectangleGradientEx(new Rectangle(r.X, r.Y, r.Width, r.Height), t, b, b, t);
    }

    public void FillRoundedRect(RectF r, float radius, EColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f) { FillRect(r, color); return; }
        int steps = CornerSteps(radius), n = 4 * (steps + 1);
        Ensure(n);
        Outline(r, radius, steps, 0, 1);
        m_shapes.Fan(m_points.AsSpan(0, n), ToRaylib(color));
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, EColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        thickness = MathF.Min(thickness, MathF.Min(r.Width, r.Height) * 0.5f);
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) * 0.5f);
        // The line lies inside the edge: an outer outline and an inner one with the same corner steps.
        var inner = new RectF(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        int steps = CornerSteps(radius), n = 4 * (steps + 1);
        Ensure(2 * n + 2);
        Outline(r, radius, steps, 0, 2);
        Outline(inner, MathF.Max(0, radius - thickness), steps, 1, 2);
        m_points[2 * n] = m_points[0];
        m_points[2 * n + 1] = m_points[1];
        m_shapes.Strip(m_points.AsSpan(0, 2 * n + 2), ToRaylib(color));
    }

    public void FillRoundedRectRim(RectF r, float radius, RectF hole, float holeRadius, EColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f || hole.Width <= 0 || hole.Height <= 0) { FillRoundedRect(r, radius, color); return; }
        holeRadius = Math.Clamp(holeRadius, 0, MathF.Min(hole.Width, hole.Height) * 0.5f);
        // The outline a fill would have, and the hole's with as many points: the outer edge comes out exactly as
        // the fill's, and the hole is left to what is drawn over it.
        int steps = CornerSteps(radius), n = 4 * (steps + 1);
        Ensure(2 * n);
        Outline(r, radius, steps, 0, 1);
        Outline(hole, holeRadius, steps, n, 1);
        m_shapes.Rim(m_points.AsSpan(0, n), m_points.AsSpan(n, n), ToRaylib(color));
    }

    public void FillCircle(Vector2 c, float radius, EColor color) => FillEllipse(c, radius, radius, color);

    public void FillEllipse(Vector2 c, float rx, float ry, EColor color)
    {
        if (rx <= 0 || ry <= 0) return;
        int n = Segments(MathF.Max(rx, ry), 360);
        var unit = UnitCircle(n);
        Ensure(n);
        var k = new Vector2(rx, ry);
        for (int i = 0; i < n; i++) m_points[i] = c + unit[i] * k;
        // The outline alone makes the fan: the same area as a fan from the centre, in two triangles fewer.
        m_shapes.Fan(m_points.AsSpan(0, n), ToRaylib(color));
    }

    /// <summary>The n points of the unit circle at angles i·2π/n, worked out once per n.</summary>
    private Vector2[] UnitCircle(int n)
    {
        var pts = m_unitCircles[n];
        if (pts is not null) return pts;
        pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return m_unitCircles[n] = pts;
    }

    public void StrokeCircle(Vector2 c, float radius, float thickness, EColor color) =>
        FillRing(c, MathF.Max(0, radius - thickness), radius, 0, 360, color);

    public void FillRing(Vector2 c, float inner, float outer, float startDeg, float endDeg, EColor color)
    {
        if (outer <= 0 || outer <= inner) return;
        inner = MathF.Max(0, inner);
        float sweep = endDeg - startDeg;
        if (sweep == 0) return;
        if (MathF.Abs(sweep) > 360) sweep = MathF.CopySign(360, sweep);
        int n = Segments(outer, MathF.Abs(sweep));
        Ensure(2 * n + 2);
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + sweep * i / n) * Mathx.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            m_points[2 * i] = c + dir * outer;
            m_points[2 * i + 1] = c + dir * inner;
        }
        m_shapes.Strip(m_points.AsSpan(0, 2 * n + 2), ToRaylib(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        Ensure(3);
        m_points[0] = a; m_points[1] = b; m_points[2] = c;
        m_shapes.Fan(m_points.AsSpan(0, 3), ToRaylib(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3) return;
        m_shapes.Fan(points, ToRaylib(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        if (thickness <= 0) return;
        // A quad along the line, as raylib's thick lines.
        var d = b - a;
        float length = d.Length();
        if (length <= 0) return;
        float scale = thickness / (2 * length);
        var r = new Vector2(-scale * d.Y, scale * d.X);
        Ensure(4);
        m_points[0] = a - r; m_points[1] = a + r; m_points[2] = b - r; m_points[3] = b + r;
        m_shapes.Strip(m_points.AsSpan(0, 4), ToRaylib(color));
    }

    // ---- Textures -----------------------------------------------------------------------------

    public void DrawTexture(TextureRef texture, RectF source, RectF dest, EColor tint)
    {
        if (dest.Width == 0 || dest.Height == 0) return;
        m_shapes.Flush();
        if (!m_textures.TryGetValue(texture.Path, out var tex))
        {
            tex = LoadTexture(texture.Path);
            m_textures[texture.Path] = tex;
        }
        if (tex is not { } t) return;
        var src = source.Width == 0 || source.Height == 0 ? new Rectangle(0, 0, t.Width, t.Height) : new Rectangle(source.X, source.Y, source.Width, source.Height);
        Raylib.DrawTexturePro(t, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRaylib(tint));
    }

    private Texture2D? LoadTexture(string path)
    {
        if (!File.Exists(path)) { m_warn($"picture not found: {path}"); return null; }
        var t = Raylib.LoadTexture(path);
        if (t.Id == 0) { m_warn($"could not load the picture {path}"); return null; }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    // ---- Text ---------------------------------------------------------------------------------

    public void DrawText(string text, Vector2 position, FontRef? font, float size, EColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A <= 0) return;
        m_shapes.Flush();
        var primary = Face(font);
        var tint = ToRaylib(color);
        float x = position.X, lineTop = position.Y;
        float pad = (LineHeight - 1f) * 0.5f * size;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { x = position.X; lineTop += size * LineHeight; continue; }
            if (cp == '\r') continue;
            var face = Pick(primary, font, cp);
            // Characters from a fallback sit on the primary font's baseline.
            float shift = (primary.Ascent - face.Ascent) * size;
            face.Draw(cp, new Vector2(x, lineTop + pad + shift), size, tint);
            x += face.Advance(cp, size);
        }
    }

    public Vector2 MeasureText(string text, FontRef? font, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size > 0 ? size * LineHeight : 0);
        var primary = Face(font);
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            if (cp == '\r') continue;
            line += Pick(primary, font, cp).Advance(cp, size);
        }
        return new Vector2(MathF.Max(width, line), lines * size * LineHeight);
    }

    private static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    private FontFace DefaultFace => m_default ??= FontFace.Default();

    private FontFace Face(FontRef? font)
    {
        if (font is null) return DefaultFace;
        if (!m_faces.TryGetValue(font.Path, out var face))
        {
            face = FontFace.Open(font.Path, m_warn);
            m_faces[font.Path] = face;
        }
        return face ?? DefaultFace;
    }

    /// <summary>The first of the font and its fallbacks that has the character; the font itself when none does.</summary>
    private FontFace Pick(FontFace primary, FontRef? font, int cp)
    {
        if (primary.Has(cp) || font is null) return primary;
        var fallbacks = font.Fallbacks;
        for (int i = 0; i < fallbacks.Count; i++)
        {
            var f = Face(fallbacks[i]);
            if (!f.IsDefault && f.Has(cp)) return f;
        }
        return primary;
    }

    // ---- Clipping -----------------------------------------------------------------------------

    public void PushClip(RectF rect)
    {
        m_shapes.Flush();
        var clips = m_target is null ? m_clips : m_pictureClips;
        var r = clips.Count > 0 ? clips[^1].Intersect(rect) : rect;
        clips.Add(r);
        if (m_target is null) Scissor(r); else PictureScissor(r);
    }

    public void PopClip()
    {
        var clips = m_target is null ? m_clips : m_pictureClips;
        if (clips.Count == 0) return;
        m_shapes.Flush();
        clips.RemoveAt(clips.Count - 1);
        if (m_target is not null) PictureScissor(clips.Count == 0 ? m_targetRegion : clips[^1]);
        else if (clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(clips[^1]);
    }

    private static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- Offscreen pictures ---------------------------------------------------------------------

    private readonly Dictionary<int, RenderTexture2D> m_pictures = new();
    private readonly List<RectF> m_pictureClips = new();
    private int m_lastPicture;
    private PictureRef? m_target;
    private RectF m_targetRegion;
    private Vector2[] m_outline = new Vector2[8], m_outlineUv = new Vector2[8];
    private Vector2[] m_fan = new Vector2[16], m_fanUv = new Vector2[16];
    /// <summary>How each picture is sampled now (bilinear unless set otherwise).</summary>
    private readonly Dictionary<int, TextureFilter> m_filters = new();

    // Drawing into a picture builds premultiplied colour: colour weighted by alpha, alpha accumulated.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public PictureRef? CreatePicture(int width, int height)
    {
        if (width <= 0 || height <= 0 || m_target is not null) return null;
        m_shapes.Flush();
        // A column beyond the picture's own width holds a white spot that shapes drawn between pieces of
        // the picture take their colour from; drawing into the picture never reaches it.
        var rt = LoadColorTarget(width + WhiteColumn, Math.Max(height, WhiteColumn));
        if (rt.Id == 0) { m_warn($"could not make an offscreen picture of {width}x{height}"); return null; }
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        bool clipped = m_clips.Count > 0;
        if (clipped) Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.DrawRectangle(width, 0, WhiteColumn, WhiteColumn, RColor.White);
        Raylib.EndTextureMode();
        if (clipped) Scissor(m_clips[^1]);
        var picture = new PictureRef(++m_lastPicture, width, height) { White = new RectF(width + 1, 1, 2, 2) };
        m_pictures[picture.Id] = rt;
        return picture;
    }

    private const int WhiteColumn = 4;

    /// <summary>A target of colour alone: raylib's own render textures carry a depth buffer as large again,
    /// which 2D drawing never reads but which costs its memory and its clears.</summary>
    private static RenderTexture2D LoadColorTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = tex != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public void ReleasePicture(PictureRef picture)
    {
        m_filters.Remove(picture.Id);
        if (!m_pictures.Remove(picture.Id, out var rt)) return;
        m_shapes.UseTexture(0, new Vector2(0.5f, 0.5f));
        Raylib.UnloadRenderTexture(rt);
    }

    public bool GrowsPictures => true;

    public PictureRef? GrowPicture(PictureRef picture, int width, int height)
    {
        if (m_target is not null || width < picture.Width || height < picture.Height) return null;
        if (!m_pictures.TryGetValue(picture.Id, out var old)) return null;
        var grown = CreatePicture(width, height);
        if (grown is null) return null;
        var rt = m_pictures[grown.Id];
        m_pictures.Remove(grown.Id);
        // The old pixels go to the same place in the new picture. Rows are stored bottom-up, so the
        // picture's top rows are the target's last ones in both.
        int oldTop = old.Texture.Height, newTop = rt.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, old.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, rt.Id);
        BlitFramebuffer(0, oldTop - picture.Height, picture.Width, oldTop, 0, newTop - picture.Height, picture.Width, newTop, GlColorBufferBit);
        Rlgl.DisableFramebuffer();
        m_shapes.UseTexture(0, new Vector2(0.5f, 0.5f));
        Raylib.UnloadRenderTexture(old);
        m_filters.Remove(picture.Id);
        m_pictures[picture.Id] = rt;
        return new PictureRef(picture.Id, width, height) { White = grown.White, Opaque = picture.Opaque, SmoothEdges = picture.SmoothEdges };
    }

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // The binding of this call in Raylib-cs 7.0.2 lacks its parameters; the corners are (x0, y0) and (x1, y1).
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void BeginPicture(PictureRef picture)
    {
        if (m_target is not null) throw new InvalidOperationException("pictures do not nest");
        if (!m_pictures.TryGetValue(picture.Id, out var rt)) return;
        m_shapes.Flush();
        if (m_clips.Count > 0) Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(rt);
        m_target = picture;
        m_targetRegion = new RectF(0, 0, picture.Width, picture.Height);
        m_pictureClips.Clear();
        m_shapes.UseTexture(0, new Vector2(0.5f, 0.5f));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        m_shapes.RestoreBlend = BlendMode.CustomSeparate;
        m_shapes.Smooth = SmoothPictures || picture.SmoothEdges;
        PictureScissor(m_targetRegion);
    }

    /// <summary>Whether shapes drawn on screen get soft edges of their own (see <see cref="ShapeBatch.Smooth"/>);
    /// off when the window smooths them itself (multisampling).</summary>
    public bool SmoothShapes { get => m_smoothScreen; set { m_smoothScreen = value; if (m_target is null) m_shapes.Smooth = value; } }
    private bool m_smoothScreen = true;
    /// <summary>Whether shapes drawn into every picture get soft edges (off by default: the game draws most of
    /// its pictures finer than the screen, and drawing them back smaller smooths them; a picture can ask for
    /// them itself, <see cref="PictureRef.SmoothEdges"/>).</summary>
    public bool SmoothPictures { get; set; }

    public void ClearPicture(ReadOnlySpan<RectF> regions)
    {
        if (m_target is null || regions.IsEmpty) return;
        // Transparent quads written over what is there rather than blended onto it, all in one draw.
        m_shapes.Flush();
        Ensure(4);
        foreach (var r in regions)
        {
            m_points[0] = new Vector2(r.X, r.Y);
            m_points[1] = new Vector2(r.X, r.Bottom);
            m_points[2] = new Vector2(r.Right, r.Bottom);
            m_points[3] = new Vector2(r.Right, r.Y);
            m_shapes.Fan(m_points.AsSpan(0, 4), new RColor(0, 0, 0, 0));
        }
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        m_shapes.Flush(BlendMode.Custom);
    }

    public void EndPicture()
    {
        if (m_target is null) return;
        m_shapes.Flush();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        m_target = null;
        m_pictureClips.Clear();
        m_shapes.RestoreBlend = BlendMode.Alpha;
        m_shapes.Smooth = m_smoothScreen;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (m_clips.Count > 0) Scissor(m_clips[^1]);
    }

    /// <summary>A clip inside the picture drawn into: raylib's own scissor works in window pixels, so this
    /// sets the driver's directly (its rows count from the bottom; the picture's from the top).</summary>
    private void PictureScissor(RectF r)
    {
        r = r.Intersect(m_targetRegion);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, m_pictures[m_target!.Id].Texture.Height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, EColor tint)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(source.X, source.Y); corners[1] = new Vector2(source.Right, source.Y);
        corners[2] = new Vector2(source.Right, source.Bottom); corners[3] = new Vector2(source.X, source.Bottom);
        DrawPictureOutline(picture, source, corners, position, size, pivot, rotationDeg, tint);
    }

    public void DrawPictureOutline(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, EColor tint)
    {
        Span<int> one = [outline.Length];
        DrawPicturePieces(picture, source, outline, one, position, size, pivot, rotationDeg, tint);
    }

    public void DrawPicturePieces(PictureRef picture, RectF source, ReadOnlySpan<Vector2> points, ReadOnlySpan<int> counts, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, EColor tint)
    {
        if (size.X == 0 || size.Y == 0 || tint.A <= 0 || source.Width <= 0 || source.Height <= 0 || points.Length < 3) return;
        if (ReferenceEquals(picture, m_target) || !m_pictures.TryGetValue(picture.Id, out var rt)) return;
        float w = rt.Texture.Width, h = rt.Texture.Height;
        // Drawn back pixel for pixel, the nearest texel is the exact one and the cheapest to fetch.
        float density = PixelDensity;
        bool exact = rotationDeg == 0 && MathF.Abs(size.X * density - source.Width) < 1e-3f && MathF.Abs(size.Y * density - source.Height) < 1e-3f
            && IsWhole((position.X - pivot.X) * density) && IsWhole((position.Y - pivot.Y) * density) && IsWhole(source.X) && IsWhole(source.Y);
        var filter = exact ? TextureFilter.Point : TextureFilter.Bilinear;
        if (m_filters.GetValueOrDefault(picture.Id, TextureFilter.Bilinear) != filter)
        {
            m_shapes.Flush();
            Raylib.SetTextureFilter(rt.Texture, filter);
            m_filters[picture.Id] = filter;
        }
        // An opaque picture drawn opaque is copied rather than blended.
        bool opaque = picture.Opaque && tint.A >= 1f;
        if (opaque) m_shapes.Flush();
        var white = picture.White;
        m_shapes.UseTexture(rt.Texture.Id, new Vector2((white.X + white.Width * 0.5f) / w, 1 - (white.Y + white.Height * 0.5f) / h));
        float r = rotationDeg * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
        float kx = size.X / source.Width, ky = size.Y / source.Height;
        int n = points.Length;
        if (m_outline.Length < n) { m_outline = new Vector2[n]; m_outlineUv = new Vector2[n]; }
        // Every point goes through the same arithmetic, so pieces that share a point share its place on screen.
        for (int i = 0; i < n; i++)
        {
            var q = points[i];
            float x = (q.X - source.X) * kx - pivot.X, y = (q.Y - source.Y) * ky - pivot.Y;
            m_outline[i] = new Vector2(position.X + x * cos - y * sin, position.Y + x * sin + y * cos);
            // The picture's rows are stored bottom-up.
            m_outlineUv[i] = new Vector2(q.X / w, 1 - q.Y / h);
        }
        var color = ToRaylib(tint);
        int at = 0;
        foreach (int count in counts)
        {
            if (count < 3 || at + count > n) break;
            if (count <= 4) m_shapes.TexturedFan(m_outline.AsSpan(at, count), m_outlineUv.AsSpan(at, count), color);
            else
            {
                // A piece with points along its edges (where it meets its neighbours) is fanned from its middle, so
                // each of its edges is an edge of a triangle: split at the same points as the neighbour's, the
                // seam leaves no crack and no pixel filled twice. A fan from a corner would span each edge
                // through that corner in one and leave the points on it to empty triangles.
                if (m_fan.Length < count + 2) { m_fan = new Vector2[count + 2]; m_fanUv = new Vector2[count + 2]; }
                Vector2 mid = Vector2.Zero;
                for (int i = 0; i < count; i++) mid += points[at + i];
                mid /= count;
                float x = (mid.X - source.X) * kx - pivot.X, y = (mid.Y - source.Y) * ky - pivot.Y;
                m_fan[0] = new Vector2(position.X + x * cos - y * sin, position.Y + x * sin + y * cos);
                m_fanUv[0] = new Vector2(mid.X / w, 1 - mid.Y / h);
                m_outline.AsSpan(at, count).CopyTo(m_fan.AsSpan(1));
                m_outlineUv.AsSpan(at, count).CopyTo(m_fanUv.AsSpan(1));
                m_fan[count + 1] = m_outline[at];
                m_fanUv[count + 1] = m_outlineUv[at];
                m_shapes.TexturedFan(m_fan.AsSpan(0, count + 2), m_fanUv.AsSpan(0, count + 2), color);
            }
            at += count;
        }
        if (opaque) m_shapes.Flush(BlendMode.AlphaPremultiply, opaque: true);
    }

    public bool WashesPictures => m_shapes.CanWash;
    /// <summary>Every pixel costs under a software renderer, and little otherwise: leaving out what is hidden pays either way.</summary>
    public bool FillCosts => true;

    public void DrawPictureWashed(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, EColor tint, EColor wash, float amount, EColor spare)
    {
        if (amount <= 0 || !m_shapes.CanWash) { DrawPictureOutline(picture, source, outline, position, size, pivot, rotationDeg, tint); return; }
        // A draw of its own, with the wash shader: what came before is drawn first, and nothing after joins it.
        m_shapes.Flush();
        m_shapes.Wash = new Vector4(wash.R, wash.G, wash.B, Math.Clamp(amount, 0f, 1f));
        m_shapes.Spare = new Vector4(spare.R, spare.G, spare.B, spare.A > 0 ? 1 : 0);
        DrawPictureOutline(picture, source, outline, position, size, pivot, rotationDeg, tint);
        m_shapes.Flush();
        m_shapes.Wash = null;
    }

    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    /// <summary>Display pixels per painter pixel: the window's drawing size over its size (pictures: 1).</summary>
    public float PixelDensity
    {
        get
        {
            if (m_target is not null) return 1f;
            int sw = Raylib.GetScreenWidth(), rw = Raylib.GetRenderWidth();
            return sw > 0 && rw > 0 ? (float)rw / sw : 1f;
        }
    }

    // ---- Geometry helpers -----------------------------------------------------------------------

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>Segments for an arc of <paramref name="degrees"/> at <paramref name="radius"/> pixels, so that
    /// the chord never strays more than a quarter pixel from the true curve.</summary>
    private static int Segments(float radius, float degrees)
    {
        float step = 2f * MathF.Acos(MathF.Max(-1f, 1f - 0.25f / MathF.Max(radius, 0.5f)));
        int full = Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 12, MaxSegments);
        return Math.Max(2, (int)MathF.Ceiling(full * degrees / 360f));
    }

    private static int CornerSteps(float radius) => radius < 0.5f ? 1 : Segments(radius, 90);

    /// <summary>Writes the outline of a rounded rectangle, clockwise from the left end of the top-left
    /// corner, point k at <c>m_points[offset + k * stride]</c>; returns the number of points.</summary>
    private int Outline(RectF r, float radius, int steps, int offset, int stride)
    {
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corner centres in clockwise order: top-left, top-right, bottom-right, bottom-left.
            float cx = corner is 0 or 3 ? r.X + radius : r.Right - radius;
            float cy = corner is 0 or 1 ? r.Y + radius : r.Bottom - radius;
            float a0 = MathF.PI + corner * MathF.PI * 0.5f;
            for (int s = 0; s <= steps; s++, k++)
            {
                float a = a0 + MathF.PI * 0.5f * s / steps;
                m_points[offset + k * stride] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
        return k;
    }

    private void Ensure(int count)
    {
        if (m_points.Length < count) Array.Resize(ref m_points, Math.Max(count, m_points.Length * 2));
    }

    /// <summary>What the offscreen pictures and the shape batch hold now, for the benchmarks: every
    /// picture's size (largest first) and the bytes of pixels and of the batch's buffers.</summary>
    public string DescribeMemory()
    {
        var sizes = m_pictures.Values.Select(rt => (rt.Texture.Width, rt.Texture.Height)).OrderByDescending(s => (long)s.Width * s.Height).ToList();
        long pictureBytes = sizes.Sum(s => 4L * s.Width * s.Height);
        return $"pictures {pictureBytes / 1048576.0:0.0} MiB ({string.Join(", ", sizes.Select(s => $"{s.Width}x{s.Height}"))}); " +
            $"shape batch buffers {m_shapes.BufferBytes / 1048576.0:0.0} MiB";
    }

    public void Dispose()
    {
        if (m_batch is not null)
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*m_batch);
            System.Runtime.InteropServices.NativeMemory.Free(m_batch);
            m_batch = null;
        }
        m_shapes.Dispose();
        foreach (var rt in m_pictures.Values) Raylib.UnloadRenderTexture(rt);
        m_pictures.Clear();
        foreach (var t in m_textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        m_textures.Clear();
        foreach (var f in m_faces.Values) f?.Dispose();
        m_faces.Clear();
        m_default?.Dispose();
    }
}
