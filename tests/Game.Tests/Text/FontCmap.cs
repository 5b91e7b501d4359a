/*
 * Collects the code points a font file can draw, so tests can check texts against it. The
 * constructor does the parsing: it indexes the tables by tag, then walks the encoding records of
 * 'cmap' and passes the Unicode subtables to a reader chosen by format. Both readers add to one
 * shared set, so the result is the union of those subtables, without code points whose glyph is 0.
 */
using System.Buffers.Binary;

namespace Kestrel.Game.Tests.Texts;

/// <summary>Reads which characters a TrueType/OpenType file maps to glyphs (its 'cmap' table, formats 4
/// and 12), and which tables it has.</summary>
internal sealed class FontCmap
{
    public uint SfntVersion { get; }
    public IReadOnlySet<string> Tables => m_tables.Keys.ToHashSet();
    public IReadOnlySet<int> CodePoints => m_codePoints;

    private readonly Dictionary<string, (int offset, int length)> m_tables = new();
    private readonly HashSet<int> m_codePoints = new();

    public FontCmap(byte[] data)
    {
        var d = data.AsSpan();
        SfntVersion = BinaryPrimitives.ReadUInt32BigEndian(d);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        for (int i = 0; i < numTables; i++)
        {
            // Table records start after a 12-byte header and take 16 bytes: tag at 0, offset at 8,
            // length at 12.
            var rec = d.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            m_tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
        }
        if (!m_tables.TryGetValue("cmap", out var cmap)) throw new InvalidDataException("no cmap table");
        var c = d.Slice(cmap.offset, cmap.length);
        int count = BinaryPrimitives.ReadUInt16BigEndian(c[2..]);
        for (int i = 0; i < count; i++)
        {
            var enc = c.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(enc), encoding = BinaryPrimitives.ReadUInt16BigEndian(enc[2..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The subtable offset counts from the start of 'cmap', not of the file, hence the
            // slice of c.
            var sub = c[(int)BinaryPrimitives.ReadUInt32BigEndian(enc[4..])..];
            switch (BinaryPrimitives.ReadUInt16BigEndian(sub))
            {
                case 4: ReadFormat4(sub); break;
                case 12: ReadFormat12(sub); break;
            }
        }
    }

    public static FontCmap Load(string path) => new(File.ReadAllBytes(path));

    private void ReadFormat4(ReadOnlySpan<byte> s)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[6..]);
        // Four parallel arrays of segX2 bytes, with 2 spare bytes after the first. For segX2 = 4
        // they start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + 2 * i)..]);
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own place in the array. With ranges = 28, i
                    // = 1, rangeOffset = 4 and the fourth character of the segment, the glyph is
                    // at 28 + 2 + 4 + 6 = 40.
                    int at = ranges + 2 * i + rangeOffset + 2 * (cp - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                    // Zero means no glyph and must be tested before delta is added, or a missing
                    // character would look mapped.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) m_codePoints.Add(cp);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> s)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
        for (int i = 0; i < groups; i++)
        {
            var g = s.Slice(16 + 12 * i, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g), end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            for (uint cp = start; cp <= end; cp++)
                if (glyph + (cp - start) != 0) m_codePoints.Add((int)cp);
        }
    }
}
