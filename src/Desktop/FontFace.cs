using System.Numerics;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>
/// One font file rasterised into a glyph atlas. The atlas holds only the characters that have been
/// asked for: new characters are collected while a frame draws and the atlas is rebuilt once,
/// after the frame (<see cref="Refresh"/>), so a steady screen never rebuilds it.
/// The default face (no file) is raylib's built-in font.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; text is scaled from it.</summary>
    public const int BaseSize = 64;

    private readonly string? m_path;
    private readonly FontMetrics? m_metrics;
    private readonly HashSet<int> m_wanted = new();
    private readonly HashSet<int> m_loaded = new();
    private Font m_font;
    private bool m_ownsFont;
    private bool m_dirty;
    private int[] m_codepoints = Array.Empty<int>();

    /// <summary>How many times the atlas was built (tests and diagnostics).</summary>
    public int Builds { get; private set; }
    public string Name => m_path ?? "(default font)";
    public bool IsDefault => m_path is null;
    /// <summary>Baseline below the line top, in line heights.</summary>
    public float Ascent => m_metrics?.Ascent ?? 0.8f;

    private FontFace(string? path, FontMetrics? metrics)
    {
        m_path = path;
        m_metrics = metrics;
        if (path is null) m_font = Raylib.GetFontDefault();
    }

    public static FontFace Default() => new(null, null);

    /// <summary>The face of a font file; none when it cannot be read as a font.</summary>
    public static FontFace? Open(string path, Action<string> warn)
    {
        FontMetrics? metrics = null;
        try { metrics = FontMetrics.Read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { warn($"cannot read the font {path}: {e.Message}"); return null; }
        if (metrics is null) { warn($"{path} is not a font this game can read; the default font is used"); return null; }
        var face = new FontFace(path, metrics);
        // The printable ASCII set up front, so most texts never cause a rebuild.
        for (int c = 32; c < 127; c++) face.Want(c);
        return face;
    }

    /// <summary>True when the face can draw the character (once it is in the atlas).</summary>
    public bool Has(int codepoint) => m_metrics is null ? DefaultIndex(codepoint) >= 0 : m_metrics.Has(codepoint);

    /// <summary>Advance of the character at <paramref name="size"/> pixels; asks for it to be rasterised.</summary>
    public float Advance(int codepoint, float size)
    {
        if (m_metrics is null)
        {
            int i = DefaultIndex(codepoint);
            if (i < 0) i = DefaultIndex('?');
            if (i < 0) return 0;
            var g = m_font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : m_font.Recs[i].Width;
            // raylib's own text calls put one base-size pixel between the default font's glyphs.
            return (adv + 1f) * size / m_font.BaseSize;
        }
        float a = m_metrics.Advance(codepoint);
        if (a < 0) return 0;
        Want(codepoint);
        return a * size;
    }

    private void Want(int codepoint)
    {
        if (m_wanted.Add(codepoint)) m_dirty = true;
    }

    /// <summary>Draws one character with the top of its line at <paramref name="top"/>.</summary>
    public void Draw(int codepoint, Vector2 top, float size, Color tint)
    {
        if (codepoint is ' ' or '\t' or '\u00A0') return;
        if (m_metrics is not null && !m_loaded.Contains(codepoint)) return;   // rasterised after this frame
        Raylib.DrawTextCodepoint(m_font, codepoint, top, size, tint);
    }

    /// <summary>Rebuilds the atlas when new characters were asked for. Called between frames.</summary>
    public void Refresh(Action<string> warn)
    {
        if (!m_dirty || m_path is null) return;
        m_dirty = false;
        if (m_codepoints.Length < m_wanted.Count) m_codepoints = new int[Math.Max(m_wanted.Count, m_codepoints.Length * 2)];
        int n = 0;
        foreach (var c in m_wanted) m_codepoints[n++] = c;
        var font = Rasterise(m_path, m_codepoints, n);
        Builds++;
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (font.Glyphs is not null) Raylib.UnloadFont(font);
            warn($"could not rasterise the font {m_path}");
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (m_ownsFont) Raylib.UnloadFont(m_font);
        m_font = font;
        m_ownsFont = true;
        m_loaded.Clear();
        for (int i = 0; i < font.GlyphCount; i++) m_loaded.Add(font.Glyphs[i].Value);
    }

    /// <summary>The characters' glyphs packed into an atlas, as raylib's own font loading does, with the
    /// atlas's smaller sizes worked out here: a software renderer makes them by drawing, which costs a
    /// first frame a tenth of a second, where averaging the pixels takes a moment.</summary>
    private static Font Rasterise(string path, int[] codepoints, int count)
    {
        var font = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = 4 };
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, count, FontType.Default);
        if (font.Glyphs is null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, count, BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        font.Texture = LoadWithMipmaps(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Uploads the image with every smaller size below it, each pixel the mean of the four above it.</summary>
    private static Texture2D LoadWithMipmaps(Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Data is null || image.Width <= 0 || image.Height <= 0) return Raylib.LoadTextureFromImage(image);
        int levels = 1, total = 0;
        for (int w = image.Width, h = image.Height; ; levels++)
        {
            total += w * h * channels;
            if (w == 1 && h == 1) break;
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        var pixels = new byte[total];
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).CopyTo(pixels);
        int from = 0, fw = image.Width, fh = image.Height;
        for (int level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2), to = from + fw * fh * channels;
            for (int y = 0; y < th; y++)
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1), y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = pixels[from + (y0 * fw + x0) * channels + c] + pixels[from + (y0 * fw + x1) * channels + c]
                            + pixels[from + (y1 * fw + x0) * channels + c] + pixels[from + (y1 * fw + x1) * channels + c];
                        pixels[to + (y * tw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            from = to; fw = tw; fh = th;
        }
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, image.Width, image.Height, image.Format, levels);
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    private int DefaultIndex(int codepoint)
    {
        // The built-in font holds consecutive characters from the space on.
        int guess = codepoint - 32;
        if (guess >= 0 && guess < m_font.GlyphCount && m_font.Glyphs[guess].Value == codepoint) return guess;
        for (int i = 0; i < m_font.GlyphCount; i++)
            if (m_font.Glyphs[i].Value == codepoint) return i;
        return -1;
    }

    public void Dispose()
    {
        if (m_ownsFont) Raylib.UnloadFont(m_font);
        m_ownsFont = false;
    }
}
