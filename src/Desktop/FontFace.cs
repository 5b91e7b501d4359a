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
        Font font;
        fixed (int* cps = m_codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(m_path + "\0");
            fixed (byte* p = bytes) font = Raylib.LoadFontEx((sbyte*)p, BaseSize, cps, n);
        }
        Builds++;
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            warn($"could not rasterise the font {m_path}");
            return;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (m_ownsFont) Raylib.UnloadFont(m_font);
        m_font = font;
        m_ownsFont = true;
        m_loaded.Clear();
        for (int i = 0; i < font.GlyphCount; i++) m_loaded.Add(font.Glyphs[i].Value);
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
