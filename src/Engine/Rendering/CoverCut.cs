namespace Kestrel.Engine;

/// <summary>
/// Cuts an area of the screen into the few upright rectangles that are left of it once the rectangles that
/// something opaque drawn later will cover are taken out: the back-most layer of a view (an opaque ground)
/// then fills only what stays visible. Every piece has whole-pixel edges, so pieces that meet leave no crack
/// and fill no pixel twice however their corners line up.
/// </summary>
/// <remarks>
/// The area is cut in bands of <see cref="BandHeight"/> rows: a cover takes out of each band it spans from top
/// to bottom the columns it spans, holes narrower than a threshold are filled anyway, and a piece runs on
/// down through the bands below while their pieces keep its columns. When that would make more than
/// <see cref="MaxPieces"/> pieces, the threshold grows until it does not: filling under a cover is never
/// wrong, only wasted.
/// </remarks>
public sealed class CoverCut
{
    /// <summary>Rows per band: covers are taken out only for the bands they span whole.</summary>
    public const int BandHeight = 8;
    /// <summary>Pieces at most; each piece is two more triangles to set up.</summary>
    public const int MaxPieces = 256;
    /// <summary>Holes narrower than this (pixels) are not worth the pieces beside them, at first.</summary>
    public const int LeastHole = 12;

    private readonly List<(int Band, int X0, int X1)> m_spans = new();
    private readonly List<(int X0, int X1)> m_row = new();
    private readonly List<(int X0, int X1, int Top)> m_open = new(), m_next = new();
    private readonly List<RectF> m_pieces = new();

    /// <summary>The pieces of the last <see cref="Cut"/>, top to bottom.</summary>
    public IReadOnlyList<RectF> Pieces => m_pieces;

    /// <summary>Cuts <paramref name="area"/> (taken to whole pixels inside it) less <paramref name="covers"/> (each
    /// taken to whole pixels inside it) into <see cref="Pieces"/>; returns how many. Every pixel of the area is
    /// either in exactly one piece or inside a cover.</summary>
    public int Cut(RectF area, ReadOnlySpan<RectF> covers)
    {
        m_pieces.Clear();
        int ax0 = (int)MathF.Ceiling(area.X), ay0 = (int)MathF.Ceiling(area.Y);
        int ax1 = (int)MathF.Floor(area.Right), ay1 = (int)MathF.Floor(area.Bottom);
        if (ax1 <= ax0 || ay1 <= ay0) return 0;
        int bands = (ay1 - ay0 + BandHeight - 1) / BandHeight;
        m_spans.Clear();
        foreach (var c in covers)
        {
            int x0 = Math.Max(ax0, (int)MathF.Ceiling(c.X)), x1 = Math.Min(ax1, (int)MathF.Floor(c.Right));
            int y0 = Math.Max(ay0, (int)MathF.Ceiling(c.Y)), y1 = Math.Min(ay1, (int)MathF.Floor(c.Bottom));
            if (x1 <= x0 || y1 <= y0 || float.IsNaN(c.X) || float.IsNaN(c.Y)) continue;
            // The bands whose rows all lie inside the cover (the last band may be short).
            int first = (y0 - ay0 + BandHeight - 1) / BandHeight;
            int end = y1 >= ay1 ? bands : (y1 - ay0) / BandHeight;
            for (int b = first; b < end; b++) m_spans.Add((b, x0, x1));
        }
        if (m_spans.Count == 0) { m_pieces.Add(new RectF(ax0, ay0, ax1 - ax0, ay1 - ay0)); return 1; }
        m_spans.Sort();
        for (int least = LeastHole; ; least *= 2)
        {
            if (Build(ax0, ay0, ax1, ay1, bands, least) <= MaxPieces) return m_pieces.Count;
            // Even holes as wide as the area would be too many pieces: draw it whole.
            if (least > ax1 - ax0)
            {
                m_pieces.Clear();
                m_pieces.Add(new RectF(ax0, ay0, ax1 - ax0, ay1 - ay0));
                return 1;
            }
        }
    }

    private int Build(int ax0, int ay0, int ax1, int ay1, int bands, int least)
    {
        m_pieces.Clear();
        m_open.Clear();
        int s = 0;
        for (int b = 0; b <= bands; b++)
        {
            int top = ay0 + b * BandHeight;
            // This band's columns to fill: the area less its holes (merged, the narrow ones dropped).
            m_row.Clear();
            if (b < bands)
            {
                int at = ax0;
                int h0 = int.MinValue, h1 = int.MinValue;
                for (; s < m_spans.Count && m_spans[s].Band == b; s++)
                {
                    var (_, x0, x1) = m_spans[s];
                    if (h1 >= x0) { h1 = Math.Max(h1, x1); continue; }
                    if (h1 - h0 >= least) { if (h0 > at) m_row.Add((at, h0)); at = h1; }
                    h0 = x0; h1 = x1;
                }
                if (h1 - h0 >= least) { if (h0 > at) m_row.Add((at, h0)); at = h1; }
                if (at < ax1) m_row.Add((at, ax1));
            }
            // A piece carries on down while this band keeps its very columns; the rest end on this band's top.
            m_next.Clear();
            int o = 0;
            foreach (var (x0, x1) in m_row)
            {
                while (o < m_open.Count && m_open[o].X0 < x0) Close(m_open[o++], top);
                if (o < m_open.Count && m_open[o].X0 == x0 && m_open[o].X1 == x1) m_next.Add(m_open[o++]);
                else m_next.Add((x0, x1, top));
            }
            while (o < m_open.Count) Close(m_open[o++], top);
            m_open.Clear();
            m_open.AddRange(m_next);
            if (m_pieces.Count > MaxPieces) return m_pieces.Count;
        }
        return m_pieces.Count;

        void Close((int X0, int X1, int Top) p, int bottom) =>
            m_pieces.Add(new RectF(p.X0, p.Top, p.X1 - p.X0, Math.Min(bottom, ay1) - p.Top));
    }
}
