using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>An upright rectangle of a sprite's picture, by its edges (pieces that meet share an edge's very
/// value, which a width would not keep).</summary>
public readonly record struct SpritePiece(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
}

/// <summary>
/// The rectangles a sprite is drawn back through: cut where something drawn later covers them, and turned
/// into outlines that meet without a crack.
/// </summary>
public static class SpritePieces
{
    /// <summary>Pieces at most after cutting (a cut through the middle of one makes two of it): each piece and
    /// each point along a seam is more triangles to set up, which a software renderer pays for too.</summary>
    public const int MaxPieces = 24;
    /// <summary>Points of one piece's outline at most: its corners, and the ends of every piece it meets.</summary>
    public const int MaxPoints = 4 + 2 * MaxPieces;

    public static RectF Box(ReadOnlySpan<SpritePiece> pieces)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var p in pieces) { x0 = MathF.Min(x0, p.X0); y0 = MathF.Min(y0, p.Y0); x1 = MathF.Max(x1, p.X1); y1 = MathF.Max(y1, p.Y1); }
        return x1 < x0 ? default : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Overlaps smaller than this (picture pixels) are not worth more pieces for.</summary>
    public const float LeastCut = 400;

    /// <summary>Covers cut at once at most, those that hide the most: each more cuts every piece at two more rows
    /// and is looked at in every band, work the frame pays for every figure.</summary>
    public const int MostCovers = 8;

    /// <summary>Holes narrower than this (picture pixels) are filled all the same: a sliver saves no more than
    /// the pieces beside it cost.</summary>
    public const float LeastHole = 4;

    /// <summary>
    /// Takes every one of <paramref name="covers"/> out of the first <paramref name="count"/> pieces at once: each
    /// piece is cut across at the covers' top and bottom rows into bands, each band loses the columns of the
    /// covers that span all its rows, and the pieces left run on down while the bands below keep their columns.
    /// Together the covers hide far more than each alone could leave rectangles for (a crowd's nearer bodies
    /// side by side). Only the <see cref="MostCovers"/> that hide the most are taken, and when that takes more
    /// than <see cref="MaxPieces"/> pieces, those that hide the least are dropped until it does not. <paramref name="covers"/> is reordered. Returns the new count.
    /// </summary>
    public static int CutAll(Span<SpritePiece> pieces, int count, Span<SpritePiece> covers)
    {
        if (count == 0 || covers.IsEmpty) return count;
        // The covers worth cutting that hide the most of the pieces, most first (kept in place at the front).
        Span<float> hides = stackalloc float[MostCovers];
        int m = 0;
        for (int i = 0; i < covers.Length; i++)
        {
            var c = covers[i];
            float area = 0;
            for (int k = 0; k < count; k++)
            {
                var p = pieces[k];
                float w = MathF.Min(p.X1, c.X1) - MathF.Max(p.X0, c.X0), h = MathF.Min(p.Y1, c.Y1) - MathF.Max(p.Y0, c.Y0);
                if (w > 0 && h > 0) area += w * h;
            }
            if (area < LeastCut || (m == MostCovers && area <= hides[m - 1])) continue;
            int at = m < MostCovers ? m++ : m - 1;
            while (at > 0 && hides[at - 1] < area) { hides[at] = hides[at - 1]; covers[at] = covers[at - 1]; at--; }
            hides[at] = area;
            covers[at] = c;
        }
        if (m == 0) return count;
        Span<SpritePiece> made = stackalloc SpritePiece[MaxPieces];
        for (int use = m; use > 0; use = use > 4 ? use * 2 / 3 : use - 1)
        {
            int n = Bands(pieces[..count], covers[..use], made);
            if (n < 0) continue;
            made[..n].CopyTo(pieces);
            return n;
        }
        return count;
    }

    /// <summary>The pieces less the covers, cut in bands at the covers' rows (see <see cref="CutAll"/>), into
    /// <paramref name="into"/>; −1 when they do not fit.</summary>
    private static int Bands(ReadOnlySpan<SpritePiece> pieces, ReadOnlySpan<SpritePiece> covers, Span<SpritePiece> into)
    {
        int made = 0;
        Span<float> rows = stackalloc float[2 * covers.Length + 2];
        Span<(float X0, float X1)> holes = stackalloc (float, float)[covers.Length];
        Span<(float X0, float X1, float Top)> open = stackalloc (float, float, float)[MaxPieces + 1];
        Span<(float X0, float X1, float Top)> next = stackalloc (float, float, float)[MaxPieces + 1];
        Span<(float X0, float X1)> row = stackalloc (float, float)[covers.Length + 1];
        Span<SpritePiece> over = stackalloc SpritePiece[covers.Length];
        foreach (var p in pieces)
        {
            // The covers over the piece, and the rows it is cut at: its own, and theirs inside it.
            int r = 0, k = 0;
            rows[r++] = p.Y0;
            rows[r++] = p.Y1;
            foreach (var c in covers)
            {
                if (c.X1 - c.X0 < LeastHole || c.X1 <= p.X0 || c.X0 >= p.X1 || c.Y1 <= p.Y0 || c.Y0 >= p.Y1) continue;
                over[k++] = c;
                if (c.Y0 > p.Y0) rows[r++] = c.Y0;
                if (c.Y1 < p.Y1) rows[r++] = c.Y1;
            }
            if (k == 0)
            {
                if (made == into.Length) return -1;
                into[made++] = p;
                continue;
            }
            rows[..r].Sort();
            int u = 1;
            for (int i = 1; i < r; i++) if (rows[i] != rows[u - 1]) rows[u++] = rows[i];
            int opened = 0;
            for (int b = 0; b < u; b++)
            {
                // The band's columns to draw: the piece's less the holes the covers spanning all its rows make.
                int w = 0;
                if (b + 1 < u)
                {
                    float top = rows[b], bottom = rows[b + 1];
                    int h = 0;
                    foreach (var c in over[..k])
                    {
                        if (c.Y0 > top || c.Y1 < bottom) continue;
                        float x0 = MathF.Max(c.X0, p.X0), x1 = MathF.Min(c.X1, p.X1);
                        if (x1 - x0 < LeastHole) continue;
                        // Kept in order of their left edges as they come (a handful at most).
                        int at2 = h++;
                        while (at2 > 0 && holes[at2 - 1].X0 > x0) { holes[at2] = holes[at2 - 1]; at2--; }
                        holes[at2] = (x0, x1);
                    }
                    float at = p.X0;
                    for (int i = 0; i < h; i++)
                    {
                        var (x0, x1) = holes[i];
                        if (x1 <= at) continue;
                        if (x0 > at) row[w++] = (at, x0);
                        at = x1;
                    }
                    if (at < p.X1) row[w++] = (at, p.X1);
                }
                // A piece runs on while the band keeps its very columns; the rest end on the band's top row.
                float y = rows[b];
                int nx = 0, o = 0;
                for (int i = 0; i < w; i++)
                {
                    var (x0, x1) = row[i];
                    while (o < opened && open[o].X0 < x0) if (!Close(open[o++], y, into, ref made)) return -1;
                    if (o < opened && open[o].X0 == x0 && open[o].X1 == x1) next[nx++] = open[o++];
                    else if (nx <= MaxPieces) next[nx++] = (x0, x1, y);
                    else return -1;
                }
                while (o < opened) if (!Close(open[o++], y, into, ref made)) return -1;
                next[..nx].CopyTo(open);
                opened = nx;
            }
        }
        return made;

        static bool Close((float X0, float X1, float Top) p, float bottom, Span<SpritePiece> into, ref int made)
        {
            if (bottom <= p.Top) return true;
            if (made == into.Length) return false;
            into[made++] = new SpritePiece(p.X0, p.Top, p.X1, bottom);
            return true;
        }
    }

    /// <summary>
    /// Writes each piece's outline, clockwise on screen, one after another into <paramref name="points"/>, with
    /// its number of points in <paramref name="counts"/>; returns the points written. Along an edge two pieces
    /// share, each carries the ends of the other's edge as points of its own, so both split the shared part at
    /// the same points and a rasterizer fills every pixel along it exactly once (a corner of one lying on the
    /// other's edge would leave a crack or a doubled line).
    /// </summary>
    public static int Outline(ReadOnlySpan<SpritePiece> pieces, Span<Vector2> points, Span<int> counts)
    {
        int used = 0;
        Span<float> seam = stackalloc float[2 * MaxPieces];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            int start = used;
            // Top edge, left to right, with the ends of the pieces that meet it from above.
            points[used++] = new Vector2(p.X0, p.Y0);
            int m = SeamPoints(pieces, i, p.Y0, above: true, seam);
            seam[..m].Sort();
            for (int k = 0; k < m; k++) points[used++] = new Vector2(seam[k], p.Y0);
            points[used++] = new Vector2(p.X1, p.Y0);
            // Bottom edge, right to left, with the ends of those below.
            points[used++] = new Vector2(p.X1, p.Y1);
            m = SeamPoints(pieces, i, p.Y1, above: false, seam);
            seam[..m].Sort();
            for (int k = m - 1; k >= 0; k--) points[used++] = new Vector2(seam[k], p.Y1);
            points[used++] = new Vector2(p.X0, p.Y1);
            counts[i] = used - start;
        }
        return used;
    }

    /// <summary>The ends, strictly inside piece <paramref name="self"/>'s span, of the pieces whose bottom (or
    /// top) edge lies on row <paramref name="y"/>, without repeats.</summary>
    private static int SeamPoints(ReadOnlySpan<SpritePiece> pieces, int self, float y, bool above, Span<float> into)
    {
        var p = pieces[self];
        int m = 0;
        for (int j = 0; j < pieces.Length; j++)
        {
            if (j == self) continue;
            var o = pieces[j];
            if ((above ? o.Y1 : o.Y0) != y || o.X1 <= p.X0 || o.X0 >= p.X1) continue;
            Add(into, ref m, o.X0, p);
            Add(into, ref m, o.X1, p);
        }
        return m;

        static void Add(Span<float> into, ref int m, float x, SpritePiece p)
        {
            if (x <= p.X0 || x >= p.X1 || m >= into.Length) return;
            for (int k = 0; k < m; k++) if (into[k] == x) return;
            into[m++] = x;
        }
    }
}
