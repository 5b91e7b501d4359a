using System.Buffers.Binary;

namespace Kestrel.Desktop;

/// <summary>
/// What a TrueType or OpenType file says about its characters: which ones it has (the Unicode
/// character map) and how far each advances, as a fraction of the pixel height the rasteriser is
/// asked for (the font's ascender-to-descender span). Text is measured with these numbers, so a
/// measurement never depends on which glyphs happen to be rasterised yet.
/// </summary>
public sealed class FontMetrics
{
    private readonly byte[] m_data;
    private readonly int m_cmap;       // start of the chosen character map subtable, or -1
    private readonly int m_hmtx;
    private readonly int m_longMetrics;
    private readonly float m_perUnit;  // 1 / (ascender - descender)
    private readonly Dictionary<int, float> m_advance = new();

    /// <summary>Distance from the top of the line to the baseline, as a fraction of the line height.</summary>
    public float Ascent { get; }

    private FontMetrics(byte[] data, int cmap, int hmtx, int longMetrics, int ascender, int descender)
    {
        m_data = data;
        m_cmap = cmap;
        m_hmtx = hmtx;
        m_longMetrics = Math.Max(1, longMetrics);
        int span = ascender - descender;
        m_perUnit = span > 0 ? 1f / span : 0f;
        Ascent = span > 0 ? ascender / (float)span : 0.8f;
    }

    /// <summary>Reads a font file's metrics; none when the bytes are not a font this reader knows.</summary>
    public static FontMetrics? Read(byte[] data)
    {
        try
        {
            int font = 0;
            if (Tag(data, 0) == "ttcf") font = (int)U32(data, 12);   // a collection: its first font
            int tables = U16(data, font + 4);
            int cmap = -1, hhea = -1, hmtx = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = font + 12 + 16 * i;
                int offset = (int)U32(data, rec + 8);
                switch (Tag(data, rec))
                {
                    case "cmap": cmap = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                }
            }
            if (cmap < 0 || hhea < 0 || hmtx < 0) return null;
            int sub = FindUnicodeMap(data, cmap);
            if (sub < 0) return null;
            return new FontMetrics(data, sub, hmtx, U16(data, hhea + 34), I16(data, hhea + 4), I16(data, hhea + 6));
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    public static FontMetrics? Read(string path) => Read(File.ReadAllBytes(path));

    // The same choice as the rasteriser: the last Unicode map (Windows BMP or full, or any Unicode platform one).
    private static int FindUnicodeMap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2), found = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))
                found = cmap + (int)U32(d, rec + 4);
        }
        return found;
    }

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => Advance(codepoint) >= 0;

    /// <summary>How far the character advances, in line heights; -1 when the font lacks it.</summary>
    public float Advance(int codepoint)
    {
        if (m_advance.TryGetValue(codepoint, out var a)) return a;
        int glyph = GlyphIndex(codepoint);
        if (glyph <= 0) a = -1;
        else
        {
            int metric = m_hmtx + 4 * Math.Min(glyph, m_longMetrics - 1);
            a = metric + 2 <= m_data.Length ? U16(m_data, metric) * m_perUnit : 0;
        }
        m_advance[codepoint] = a;
        return a;
    }

    /// <summary>The glyph index of a character (0 when missing).</summary>
    public int GlyphIndex(int cp)
    {
        var d = m_data;
        int t = m_cmap;
        if (t < 0 || t + 4 > d.Length) return 0;
        try
        {
            switch (U16(d, t))
            {
                case 0:
                    return cp < 256 ? d[t + 6 + cp] : 0;
                case 4:
                {
                    if (cp > 0xFFFF) return 0;
                    int segs = U16(d, t + 6) / 2;
                    int ends = t + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
                    int lo = 0, hi = segs - 1;
                    while (lo < hi)
                    {
                        int mid = (lo + hi) >> 1;
                        if (U16(d, ends + 2 * mid) < cp) lo = mid + 1; else hi = mid;
                    }
                    if (segs == 0 || U16(d, ends + 2 * lo) < cp) return 0;
                    int start = U16(d, starts + 2 * lo);
                    if (cp < start) return 0;
                    int delta = I16(d, deltas + 2 * lo);
                    int rangeAt = ranges + 2 * lo, range = U16(d, rangeAt);
                    if (range == 0) return (cp + delta) & 0xFFFF;
                    int g = U16(d, rangeAt + range + 2 * (cp - start));
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                case 6:
                {
                    int first = U16(d, t + 6), count = U16(d, t + 8);
                    return cp >= first && cp < first + count ? U16(d, t + 10 + 2 * (cp - first)) : 0;
                }
                case 12:
                case 13:
                {
                    bool many = U16(d, t) == 13;
                    long groups = U32(d, t + 12);
                    long lo = 0, hi = groups - 1;
                    while (lo <= hi)
                    {
                        long mid = (lo + hi) >> 1;
                        int g = t + 16 + (int)(12 * mid);
                        long s = U32(d, g), e = U32(d, g + 4);
                        if (cp < s) hi = mid - 1;
                        else if (cp > e) lo = mid + 1;
                        else return (int)(many ? U32(d, g + 8) : U32(d, g + 8) + (cp - s));
                    }
                    return 0;
                }
                default:
                    return 0;
            }
        }
        catch (IndexOutOfRangeException) { return 0; }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static int I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static long U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
    private static string Tag(byte[] d, int at) => System.Text.Encoding.ASCII.GetString(d, at, 4);
}
