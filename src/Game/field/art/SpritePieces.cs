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
    public const int MaxPieces = 10;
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

    /// <summary>
    /// Takes <paramref name="cover"/> out of the first <paramref name="count"/> pieces, leaving rectangles: a
    /// piece it covers whole goes, one whose height it spans loses the covered part of its width (cut in two
    /// where the cover lies in its middle), one whose width it spans likewise loses rows; a piece it only
    /// overlaps is first cut into the rows above, beside and below the cover (when the overlap is worth the
    /// pieces). Cuts that would need more than <see cref="MaxPieces"/> pieces are not made: drawing under a
    /// cover is never wrong, only wasted. Returns the new count.
    /// </summary>
    public static int Cut(Span<SpritePiece> pieces, int count, SpritePiece cover)
    {
        if (cover.IsEmpty) return count;
        int room = Math.Min(pieces.Length, MaxPieces);
        for (int i = 0; i < count; i++)
        {
            var p = pieces[i];
            if (cover.X0 >= p.X1 || cover.X1 <= p.X0 || cover.Y0 >= p.Y1 || cover.Y1 <= p.Y0) continue;
            bool spansY = cover.Y0 <= p.Y0 && cover.Y1 >= p.Y1, spansX = cover.X0 <= p.X0 && cover.X1 >= p.X1;
            if (spansX && spansY)
            {
                pieces[i] = pieces[--count];
                i--;
            }
            else if (spansY) count = CutSides(pieces, count, room, i, p, cover);
            else if (spansX)
            {
                if (cover.Y0 <= p.Y0) pieces[i] = p with { Y0 = cover.Y1 };
                else if (cover.Y1 >= p.Y1) pieces[i] = p with { Y1 = cover.Y0 };
                else if (count < room && (p.X1 - p.X0) * (cover.Y1 - cover.Y0) >= LeastCut)
                {
                    pieces[i] = p with { Y1 = cover.Y0 };
                    pieces[count++] = p with { Y0 = cover.Y1 };
                }
            }
            else
            {
                float x0 = MathF.Max(p.X0, cover.X0), x1 = MathF.Min(p.X1, cover.X1);
                float y0 = MathF.Max(p.Y0, cover.Y0), y1 = MathF.Min(p.Y1, cover.Y1);
                bool middle = cover.X0 > p.X0 && cover.X1 < p.X1;
                int extra = (cover.Y0 > p.Y0 ? 1 : 0) + (cover.Y1 < p.Y1 ? 1 : 0) + (middle ? 1 : 0);
                if ((x1 - x0) * (y1 - y0) < LeastCut || count + extra > room) continue;
                // The rows above and below the cover keep the piece's width; the rows beside it lose the cover's.
                if (cover.Y0 > p.Y0) pieces[count++] = p with { Y1 = cover.Y0 };
                if (cover.Y1 < p.Y1) pieces[count++] = p with { Y0 = cover.Y1 };
                var beside = new SpritePiece(p.X0, y0, p.X1, y1);
                pieces[i] = beside;
                count = CutSides(pieces, count, room, i, beside, cover);
            }
        }
        return count;
    }

    /// <summary>Piece <paramref name="i"/> less the columns of a cover that spans its height.</summary>
    private static int CutSides(Span<SpritePiece> pieces, int count, int room, int i, SpritePiece p, SpritePiece cover)
    {
        if (cover.X0 <= p.X0) pieces[i] = p with { X0 = cover.X1 };
        else if (cover.X1 >= p.X1) pieces[i] = p with { X1 = cover.X0 };
        else if (count < room && (cover.X1 - cover.X0) * (p.Y1 - p.Y0) >= LeastCut)
        {
            pieces[i] = p with { X1 = cover.X0 };
            pieces[count++] = p with { X0 = cover.X1 };
        }
        return count;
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
