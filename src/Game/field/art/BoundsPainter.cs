using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Passes every call on to another painter and keeps the box around what the shapes cover, and the
/// octagon that also cuts the box's corners along the diagonals, so a sprite can be drawn back with
/// no more than the pixels it holds. Given an area to watch (<see cref="Begin(IPainter, RectF)"/>), it also
/// keeps, for each of a few bands across it, how far the shapes reach left and right within the band, so
/// the sprite can be drawn through a stack of rectangles that hug its shape (<see cref="Pieces"/>).
/// </summary>
internal sealed class BoundsPainter : IPainter
{
    private IPainter m_inner = null!;
    private float m_x0, m_y0, m_x1, m_y1;
    // The reach along the diagonals: of x + y and of x − y.
    private float m_s0, m_s1, m_d0, m_d1;

    public void Begin(IPainter inner)
    {
        m_inner = inner;
        m_x0 = m_y0 = m_s0 = m_d0 = float.PositiveInfinity;
        m_x1 = m_y1 = m_s1 = m_d1 = float.NegativeInfinity;
        m_bandCount = 0;
        m_clips = 0;
    }

    /// <summary>Bands across the watched area, each as tall as the others.</summary>
    public const int Bands = 16;
    /// <summary>How far a shape's soft edge may reach beyond its own points, in pixels: a band takes every
    /// shape that comes this close to it and reaches this much further each way.</summary>
    public const float BandMargin = 1.5f;
    private int m_bandCount;
    private float m_bandTop, m_bandHeight;
    private readonly float[] m_bx0 = new float[Bands], m_bx1 = new float[Bands];

    /// <summary>As <see cref="Begin(IPainter)"/>, also keeping the shapes' reach band by band across
    /// <paramref name="area"/> (shapes beyond it are only boxed).</summary>
    public void Begin(IPainter inner, RectF area)
    {
        Begin(inner);
        if (area.Height <= 0) return;
        m_bandCount = Bands;
        m_core = default;
        m_cellX = area.X; m_cellY = area.Y;
        m_cellW = area.Width / CoreGrid; m_cellH = area.Height / CoreGrid;
        Array.Clear(m_solid);
        m_bandTop = area.Y;
        m_bandHeight = area.Height / Bands;
        Array.Fill(m_bx0, float.PositiveInfinity);
        Array.Fill(m_bx1, float.NegativeInfinity);
    }

    /// <summary>How far inside an opaque shape's edge its core starts: neither an unsmoothed edge nor the
    /// smoothing of the picture drawn back reaches that deep.</summary>
    public const float CoreInset = 2f;
    private RectF m_core;

    /// <summary>The largest rectangle found inside one opaque shape since <see cref="Begin(IPainter, RectF)"/>
    /// (kept <see cref="CoreInset"/> inside its edge): every pixel there is opaque, whatever is drawn over it.
    /// Empty when no opaque shape was drawn.</summary>
    public RectF Core => m_core;

    internal static bool IsOpaque(Color c) => c.A >= 1f - 1f / 512f;

    // The opaque shapes together: the watched area in a grid of cells, each marked once it lies (with the core's
    // inset round it) inside one opaque shape. The body, the head and the limbs then hide more together than
    // the largest of them alone (see Cores).
    /// <summary>Cells across and down the watched area.</summary>
    public const int CoreGrid = 32;
    private readonly bool[] m_solid = new bool[CoreGrid * CoreGrid];
    private float m_cellX, m_cellY, m_cellW, m_cellH;
    /// <summary>Clips pushed and not popped: what a clipped shape fills is not known here.</summary>
    private int m_clips;

    private enum Solid : byte { Ellipse, RoundedRect, Polygon }

    /// <summary>Marks the cells inside an opaque shape within the box <paramref name="x0"/>..<paramref name="y1"/>:
    /// a cell is inside when it lies, grown by the inset, within the shape's slices at its top and bottom rows
    /// (the shapes are convex: what lies inside at two rows lies inside between them).</summary>
    private void MarkSolid(Solid kind, float x0, float y0, float x1, float y1, Vector2 c, float rx, float ry, RectF rect, ReadOnlySpan<Vector2> poly, float sign)
    {
        if (m_bandCount == 0 || m_clips > 0 || m_cellW <= 0 || m_cellH <= 0) return;
        // A shape that cannot hold a whole cell with the inset round it (an eye, a spark) marks none.
        if (x1 - x0 < m_cellW + 2 * CoreInset || y1 - y0 < m_cellH + 2 * CoreInset) return;
        int r0 = Math.Max(0, (int)MathF.Floor((y0 - m_cellY) / m_cellH)), r1 = Math.Min(CoreGrid - 1, (int)MathF.Floor((y1 - m_cellY) / m_cellH));
        for (int row = r0; row <= r1; row++)
        {
            float ay = m_cellY + row * m_cellH - CoreInset, by = m_cellY + (row + 1) * m_cellH + CoreInset;
            if (!Slice(kind, ay, c, rx, ry, rect, poly, out float a0, out float a1) || !Slice(kind, by, c, rx, ry, rect, poly, out float b0, out float b1)) continue;
            float l = MathF.Max(a0, b0) + CoreInset, r = MathF.Min(a1, b1) - CoreInset;
            // The cells whose columns lie within [l, r].
            int c0 = Math.Max(0, (int)MathF.Ceiling((l - m_cellX) / m_cellW)), c1 = Math.Min(CoreGrid, (int)MathF.Floor((r - m_cellX) / m_cellW));
            for (int col = c0; col < c1; col++) m_solid[row * CoreGrid + col] = true;
        }
    }

    /// <summary>Where a convex shape crosses row <paramref name="y"/>: false when it does not.</summary>
    private static bool Slice(Solid kind, float y, Vector2 c, float rx, float ry, RectF rect, ReadOnlySpan<Vector2> poly, out float x0, out float x1)
    {
        x0 = x1 = 0;
        switch (kind)
        {
            case Solid.Ellipse:
            {
                float dy = (y - c.Y) / ry;
                if (dy * dy >= 1) return false;
                float w = rx * MathF.Sqrt(1 - dy * dy);
                x0 = c.X - w; x1 = c.X + w;
                return true;
            }
            case Solid.RoundedRect:
            {
                if (y <= rect.Y || y >= rect.Bottom) return false;
                float d = MathF.Max(0, MathF.Max(rect.Y + rx - y, y - (rect.Bottom - rx)));
                float cut = d <= 0 ? 0 : rx - MathF.Sqrt(MathF.Max(0, rx * rx - d * d));
                x0 = rect.X + cut; x1 = rect.Right - cut;
                return x1 > x0;
            }
            default:
            {
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                for (int i = 0; i < poly.Length; i++)
                {
                    var a = poly[i]; var b = poly[i + 1 < poly.Length ? i + 1 : 0];
                    if ((a.Y <= y) == (b.Y <= y)) continue;
                    float x = a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                    lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
                }
                x0 = lo; x1 = hi;
                return hi > lo;
            }
        }
    }

    /// <summary>Most rectangles <see cref="Cores"/> offers.</summary>
    public const int MaxCores = 3;

    /// <summary>
    /// Rectangles where every pixel is opaque, whatever is drawn over it (kept <see cref="CoreInset"/> inside the
    /// opaque shapes' edges): <see cref="Core"/> first, then up to two more, each the largest run of cells inside
    /// the opaque shapes that adds the most not yet offered (an upright band and a wide one through a body and
    /// its head). Returns how many (0 when no opaque shape was drawn).
    /// </summary>
    public int Cores(Span<RectF> cores)
    {
        int n = 0;
        if (m_core.Width <= 0 || cores.Length == 0) return 0;
        cores[n++] = m_core;
        if (m_clips > 0 || m_cellW <= 0 || m_cellH <= 0) return n;
        // Cells already offered: those inside the core.
        Span<bool> taken = stackalloc bool[CoreGrid * CoreGrid];
        int solid = 0;
        for (int row = 0; row < CoreGrid; row++)
            for (int col = 0; col < CoreGrid; col++)
            {
                int at = row * CoreGrid + col;
                if (m_solid[at]) solid++;
                float x0 = m_cellX + col * m_cellW, y0 = m_cellY + row * m_cellH;
                taken[at] = x0 >= m_core.X && y0 >= m_core.Y && x0 + m_cellW <= m_core.Right && y0 + m_cellH <= m_core.Bottom;
            }
        // Not worth a cover: fewer new cells than this.
        int least = Math.Max(6, solid / 12);
        Span<int> height = stackalloc int[CoreGrid], left = stackalloc int[CoreGrid], right = stackalloc int[CoreGrid];
        Span<int> fresh = stackalloc int[(CoreGrid + 1) * (CoreGrid + 1)];
        while (n < Math.Min(MaxCores, cores.Length))
        {
            // Fresh cells (solid, not yet offered) counted in prefix sums, for any rectangle's count at once.
            for (int row = 0; row < CoreGrid; row++)
                for (int col = 0; col < CoreGrid; col++)
                {
                    int at = row * CoreGrid + col;
                    fresh[(row + 1) * (CoreGrid + 1) + col + 1] = (m_solid[at] && !taken[at] ? 1 : 0)
                        + fresh[row * (CoreGrid + 1) + col + 1] + fresh[(row + 1) * (CoreGrid + 1) + col] - fresh[row * (CoreGrid + 1) + col];
                }
            // The runs of solid cells: for each row as the foot, each column's run upwards, as wide as it goes
            // (how far left and right every row of the run stays solid, carried down row by row).
            int best = 0, bc0 = 0, bc1 = 0, br0 = 0, br1 = 0;
            height.Clear();
            left.Clear();
            right.Fill(CoreGrid);
            for (int row = 0; row < CoreGrid; row++)
            {
                int edge = 0;
                for (int col = 0; col < CoreGrid; col++)
                {
                    if (m_solid[row * CoreGrid + col]) { height[col]++; left[col] = Math.Max(left[col], edge); }
                    else { height[col] = 0; left[col] = 0; edge = col + 1; }
                }
                edge = CoreGrid;
                for (int col = CoreGrid - 1; col >= 0; col--)
                {
                    if (m_solid[row * CoreGrid + col]) right[col] = Math.Min(right[col], edge);
                    else { right[col] = CoreGrid; edge = col; }
                }
                for (int col = 0; col < CoreGrid; col++)
                {
                    int h = height[col];
                    if (h == 0) continue;
                    int l = left[col], r = right[col] - 1;
                    int top = row - h + 1;
                    int count = fresh[(row + 1) * (CoreGrid + 1) + r + 1] - fresh[top * (CoreGrid + 1) + r + 1] - fresh[(row + 1) * (CoreGrid + 1) + l] + fresh[top * (CoreGrid + 1) + l];
                    if (count > best) { best = count; bc0 = l; bc1 = r; br0 = top; br1 = row; }
                }
            }
            if (best < least) break;
            cores[n++] = new RectF(m_cellX + bc0 * m_cellW, m_cellY + br0 * m_cellH, (bc1 - bc0 + 1) * m_cellW, (br1 - br0 + 1) * m_cellH);
            for (int row = br0; row <= br1; row++)
                for (int col = bc0; col <= bc1; col++) taken[row * CoreGrid + col] = true;
        }
        return n;
    }

    private void OfferCore(float x0, float y0, float x1, float y1)
    {
        x0 += CoreInset; y0 += CoreInset; x1 -= CoreInset; y1 -= CoreInset;
        if (m_bandCount == 0 || m_clips > 0 || x1 <= x0 || y1 <= y0) return;
        if ((x1 - x0) * (y1 - y0) > m_core.Width * m_core.Height) m_core = new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>An ellipse holds the rectangle through the points of its rim at 45 degrees.</summary>
    private void OfferEllipseCore(Vector2 c, float rx, float ry, Color color)
    {
        if (!IsOpaque(color)) return;
        float hx = MathF.Abs(rx) * 0.70710678f, hy = MathF.Abs(ry) * 0.70710678f;
        OfferCore(c.X - hx, c.Y - hy, c.X + hx, c.Y + hy);
        float ax = MathF.Abs(rx), ay = MathF.Abs(ry);
        if (ax > CoreInset && ay > CoreInset) MarkSolid(Solid.Ellipse, c.X - ax, c.Y - ay, c.X + ax, c.Y + ay, c, ax, ay, default, default, 0);
    }

    private void OfferRectCore(RectF r, float radius, Color color)
    {
        if (!IsOpaque(color)) return;
        // Inside the rounded corners: the corner's arc passes through its point at 45 degrees.
        float round = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) * 0.5f);
        float cut = round * (1 - 0.70710678f);
        OfferCore(r.X + cut, r.Y + cut, r.Right - cut, r.Bottom - cut);
        if (r.Width > 0 && r.Height > 0) MarkSolid(Solid.RoundedRect, r.X, r.Y, r.Right, r.Bottom, default, round, 0, r, default, 0);
    }

    /// <summary>A convex polygon holds the rectangle of its box's shape, centred on its points' mean, grown
    /// until a corner meets an edge.</summary>
    private void OfferPolygonCore(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (!IsOpaque(color) || n < 3 || m_bandCount == 0) return;
        float area = 0, x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        var mean = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = points[i]; var q = points[i + 1 < n ? i + 1 : 0];
            area += p.X * q.Y - q.X * p.Y;
            mean += p;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (MathF.Abs(area) < 1e-3f) return;
        float sign = area > 0 ? 1 : -1;
        // Convex: every turn goes the same way.
        for (int i = 0; i < n; i++)
        {
            var a = points[i]; var b = points[(i + 1) % n]; var c = points[(i + 2) % n];
            var e1 = b - a; var e2 = c - b;
            if ((e1.X * e2.Y - e1.Y * e2.X) * sign < -1e-4f) return;
        }
        mean /= n;
        MarkSolid(Solid.Polygon, x0, y0, x1, y1, default, 0, 0, default, points, sign);
        float hw = (x1 - x0) * 0.5f, hh = (y1 - y0) * 0.5f, scale = 1;
        for (int i = 0; i < n; i++)
        {
            var a = points[i]; var e = points[(i + 1) % n] - a;
            float len = e.Length();
            if (len < 1e-6f) continue;
            // Inward normal of the edge.
            var inward = new Vector2(-e.Y, e.X) * (sign / len);
            float room = Vector2.Dot(mean - a, inward);
            if (room <= 0) return;
            // The corner that goes furthest against this edge.
            float reach = MathF.Abs(inward.X) * hw + MathF.Abs(inward.Y) * hh;
            if (reach > 0) scale = MathF.Min(scale, room / reach);
        }
        OfferCore(mean.X - hw * scale, mean.Y - hh * scale, mean.X + hw * scale, mean.Y + hh * scale);
    }

    /// <summary>The bands a shape reaching from <paramref name="y0"/> down to <paramref name="y1"/> touches
    /// (with the margin), as a range of band indices; empty when none.</summary>
    private (int First, int Last) BandsOver(float y0, float y1)
    {
        if (m_bandCount == 0) return (0, -1);
        int first = (int)MathF.Floor((y0 - BandMargin - m_bandTop) / m_bandHeight);
        int last = (int)MathF.Floor((y1 + BandMargin - m_bandTop) / m_bandHeight);
        return (Math.Max(first, 0), Math.Min(last, m_bandCount - 1));
    }

    /// <summary>Band <paramref name="i"/>'s rows grown by the margin: the shapes' points there reach into it.</summary>
    private (float Top, float Bottom) BandReach(int i) =>
        (m_bandTop + i * m_bandHeight - BandMargin, m_bandTop + (i + 1) * m_bandHeight + BandMargin);

    private void Widen(int band, float x0, float x1)
    {
        if (x0 - BandMargin < m_bx0[band]) m_bx0[band] = x0 - BandMargin;
        if (x1 + BandMargin > m_bx1[band]) m_bx1[band] = x1 + BandMargin;
    }

    private void BandsOfBox(float x0, float y0, float x1, float y1)
    {
        var (first, last) = BandsOver(y0, y1);
        for (int i = first; i <= last; i++) Widen(i, x0, x1);
    }

    /// <summary>An ellipse is widest at its centre's row; in a band away from it, at the band's row nearest it.</summary>
    private void BandsOfEllipse(Vector2 c, float rx, float ry)
    {
        var (first, last) = BandsOver(c.Y - ry, c.Y + ry);
        for (int i = first; i <= last; i++)
        {
            var (top, bottom) = BandReach(i);
            float dy = c.Y < top ? top - c.Y : c.Y > bottom ? c.Y - bottom : 0;
            float half = dy <= 0 ? rx : dy >= ry ? 0 : rx * MathF.Sqrt(1 - dy * dy / (ry * ry));
            Widen(i, c.X - half, c.X + half);
        }
    }

    /// <summary>Within a band a polygon reaches no further than its edges cut to the band's rows do: each edge
    /// widens the few bands it passes through.</summary>
    private void BandsOfPolygon(ReadOnlySpan<Vector2> points)
    {
        if (m_bandCount == 0 || points.Length == 0) return;
        for (int k = 0; k < points.Length; k++)
        {
            var a = points[k];
            var b = points[k + 1 < points.Length ? k + 1 : 0];
            var (first, last) = BandsOver(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
            for (int i = first; i <= last; i++)
            {
                var (top, bottom) = BandReach(i);
                // The edge's part within the rows: its ends, each moved along the edge onto the rows where it lies beyond.
                float ax = a.X, bx = b.X;
                if (a.Y != b.Y)
                {
                    float ta = Math.Clamp((Math.Clamp(a.Y, top, bottom) - a.Y) / (b.Y - a.Y), 0, 1);
                    float tb = Math.Clamp((Math.Clamp(b.Y, top, bottom) - a.Y) / (b.Y - a.Y), 0, 1);
                    ax = a.X + (b.X - a.X) * ta;
                    bx = a.X + (b.X - a.X) * tb;
                }
                Widen(i, MathF.Min(ax, bx), MathF.Max(ax, bx));
            }
        }
    }

    /// <summary>A line of <paramref name="thickness"/> as the rectangle round it with square ends (its round
    /// ends fit inside).</summary>
    private void BandsOfLine(Vector2 a, Vector2 b, float thickness)
    {
        if (m_bandCount == 0) return;
        float h = thickness * 0.5f;
        var d = b - a;
        float len = d.Length();
        var u = len > 1e-6f ? d / len * h : new Vector2(h, 0);
        var n = new Vector2(-u.Y, u.X);
        Span<Vector2> quad = [a - u + n, b + u + n, b + u - n, a - u - n];
        BandsOfPolygon(quad);
    }

    /// <summary>Most pieces <see cref="Pieces"/> cuts the bands into.</summary>
    public const int MaxPieces = 6;
    /// <summary>What one more piece costs against the pixels it saves (each is a few more triangles to set up).</summary>
    private const float PieceCost = 150;

    /// <summary>
    /// Cuts what the shapes since <see cref="Begin(IPainter, RectF)"/> cover into at most <see cref="MaxPieces"/>
    /// rectangles stacked top to bottom, each spanning a run of whole bands and as wide as the shapes reach
    /// within it (margin included), kept inside <paramref name="clip"/>: together they hold every pixel the
    /// shapes touch, and runs of bands nothing reaches are left out. Pieces that meet share the very same
    /// row. Returns the number of pieces (0 when there are no bands or nothing was drawn).
    /// </summary>
    public int Pieces(Span<SpritePiece> pieces, RectF clip)
    {
        int n = m_bandCount;
        if (n == 0 || m_x1 < m_x0 || pieces.Length < MaxPieces) return 0;
        // The band rows and reach within the clip.
        Span<float> top = stackalloc float[Bands + 1];
        Span<float> lo = stackalloc float[Bands], hi = stackalloc float[Bands];
        for (int i = 0; i <= n; i++) top[i] = Math.Clamp(m_bandTop + i * m_bandHeight, clip.Y, clip.Bottom);
        for (int i = 0; i < n; i++)
        {
            lo[i] = MathF.Max(m_bx0[i], clip.X);
            hi[i] = MathF.Min(m_bx1[i], clip.Right);
            if (top[i + 1] <= top[i]) { lo[i] = float.PositiveInfinity; hi[i] = float.NegativeInfinity; }
        }
        // Best cut of the bands into pieces, by the pixels they cover plus a price per piece: best[k, j] is the
        // cheapest way to cover bands 0..j−1 with k pieces; a band nothing reaches may be left uncovered.
        const int K = MaxPieces, W = Bands + 1;
        Span<float> best = stackalloc float[(K + 1) * W];
        Span<int> from = stackalloc int[(K + 1) * W];
        best.Fill(float.PositiveInfinity);
        best[0] = 0;
        for (int k = 0; k <= K; k++)
            for (int j = 1; j <= n; j++)
            {
                int at = k * W + j;
                // Band j−1 left out (nothing there).
                if (hi[j - 1] < lo[j - 1] && best[at - 1] < best[at]) { best[at] = best[at - 1]; from[at] = -1; }
                if (k == 0) continue;
                float l = float.PositiveInfinity, h = float.NegativeInfinity;
                for (int i = j - 1; i >= 0; i--)
                {
                    l = MathF.Min(l, lo[i]); h = MathF.Max(h, hi[i]);
                    if (h < l) continue;   // nothing in the run yet: a piece there would be empty
                    float cost = best[(k - 1) * W + i] + (h - l) * (top[j] - top[i]) + PieceCost;
                    if (cost < best[at]) { best[at] = cost; from[at] = i; }
                }
            }
        int bestK = 0;
        for (int k = 1; k <= K; k++) if (best[k * W + n] < best[bestK * W + n]) bestK = k;
        if (bestK == 0 || float.IsPositiveInfinity(best[bestK * W + n])) return 0;
        // Walk the cut back into pieces, bottom first.
        int count = 0;
        for (int k = bestK, j = n; j > 0;)
        {
            int f = from[k * W + j];
            if (f < 0) { j--; continue; }
            float l = float.PositiveInfinity, h = float.NegativeInfinity;
            for (int i = f; i < j; i++) { l = MathF.Min(l, lo[i]); h = MathF.Max(h, hi[i]); }
            pieces[count++] = new SpritePiece(l, top[f], h, top[j]);
            k--; j = f;
        }
        pieces[..count].Reverse();
        return count;
    }

    /// <summary>What the shapes since <see cref="Begin"/> cover (empty when nothing was drawn).</summary>
    public RectF Bounds => m_x1 < m_x0 ? default : new RectF(m_x0, m_y0, m_x1 - m_x0, m_y1 - m_y0);

    /// <summary>Writes the octagon round what the shapes cover, grown by <paramref name="margin"/> on every
    /// side, clockwise on screen, and returns its number of corners (0 when nothing was drawn; fewer than
    /// eight where a diagonal cuts nothing off).</summary>
    public int Outline(Span<Vector2> corners, float margin)
    {
        if (m_x1 < m_x0 || corners.Length < 8) return 0;
        float x0 = m_x0 - margin, y0 = m_y0 - margin, x1 = m_x1 + margin, y1 = m_y1 + margin;
        float dm = margin * MathF.Sqrt(2f);
        // Each diagonal never cuts deeper than the box's own corner.
        float s0 = MathF.Max(m_s0 - dm, x0 + y0), s1 = MathF.Min(m_s1 + dm, x1 + y1);
        float d0 = MathF.Max(m_d0 - dm, x0 - y1), d1 = MathF.Min(m_d1 + dm, x1 - y0);
        int n = 0;
        // Top edge left to right, then round: each corner of the box is cut by its diagonal.
        Add(corners, ref n, new Vector2(s0 - y0, y0));               // top-left cut (x + y = s0)
        Add(corners, ref n, new Vector2(d1 + y0, y0));               // top-right cut (x − y = d1)
        Add(corners, ref n, new Vector2(x1, x1 - d1));
        Add(corners, ref n, new Vector2(x1, s1 - x1));               // bottom-right cut (x + y = s1)
        Add(corners, ref n, new Vector2(s1 - y1, y1));
        Add(corners, ref n, new Vector2(d0 + y1, y1));               // bottom-left cut (x − y = d0)
        Add(corners, ref n, new Vector2(x0, x0 - d0));
        Add(corners, ref n, new Vector2(x0, s0 - x0));
        if (n > 1 && Vector2.DistanceSquared(corners[0], corners[n - 1]) < 1e-6f) n--;
        return n;

        static void Add(Span<Vector2> c, ref int n, Vector2 p)
        {
            if (n > 0 && Vector2.DistanceSquared(c[n - 1], p) < 1e-6f) return;
            c[n++] = p;
        }
    }

    private void Take(float x0, float y0, float x1, float y1)
    {
        if (x0 < m_x0) m_x0 = x0;
        if (y0 < m_y0) m_y0 = y0;
        if (x1 > m_x1) m_x1 = x1;
        if (y1 > m_y1) m_y1 = y1;
    }

    /// <summary>Reach along the diagonals of a shape centred on <paramref name="c"/> that reaches
    /// <paramref name="reach"/> each way along both.</summary>
    private void TakeDiagonals(Vector2 c, float reach)
    {
        float s = c.X + c.Y, d = c.X - c.Y;
        if (s - reach < m_s0) m_s0 = s - reach;
        if (s + reach > m_s1) m_s1 = s + reach;
        if (d - reach < m_d0) m_d0 = d - reach;
        if (d + reach > m_d1) m_d1 = d + reach;
    }

    private void Take(RectF r) { Take(r.X, r.Y, r.Right, r.Bottom); TakeCorners(r.X, r.Y, r.Right, r.Bottom); BandsOfBox(r.X, r.Y, r.Right, r.Bottom); }

    private void TakeCorners(float x0, float y0, float x1, float y1)
    {
        TakeDiagonals(new Vector2(x0, y0), 0); TakeDiagonals(new Vector2(x1, y0), 0);
        TakeDiagonals(new Vector2(x1, y1), 0); TakeDiagonals(new Vector2(x0, y1), 0);
    }

    /// <summary>An ellipse: x + y on it reaches √(rx² + ry²) either way from the centre's.</summary>
    private void Take(Vector2 c, float rx, float ry)
    {
        Take(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
        TakeDiagonals(c, MathF.Sqrt(rx * rx + ry * ry));
        BandsOfEllipse(c, MathF.Abs(rx), MathF.Abs(ry));
    }

    private void Take(Vector2 p) { Take(p.X, p.Y, p.X, p.Y); TakeDiagonals(p, 0); }

    public int Width => m_inner.Width;
    public int Height => m_inner.Height;
    public void Clear(Color color) => m_inner.Clear(color);
    public void FillRect(RectF rect, Color color) { Take(rect); OfferRectCore(rect, 0, color); m_inner.FillRect(rect, color); }
    public void FillRectGradient(RectF rect, Color top, Color bottom) { Take(rect); if (IsOpaque(top)) OfferRectCore(rect, 0, bottom); m_inner.FillRectGradient(rect, top, bottom); }
    public void FillRoundedRect(RectF rect, float radius, Color color) { Take(rect); OfferRectCore(rect, radius, color); m_inner.FillRoundedRect(rect, radius, color); }
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { Take(rect); m_inner.StrokeRoundedRect(rect, radius, thickness, color); }
    public void FillCircle(Vector2 center, float radius, Color color) { Take(center, radius, radius); OfferEllipseCore(center, radius, radius, color); m_inner.FillCircle(center, radius, color); }
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { Take(center, radiusX, radiusY); OfferEllipseCore(center, radiusX, radiusY, color); m_inner.FillEllipse(center, radiusX, radiusY, color); }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { Take(center, radius + thickness, radius + thickness); m_inner.StrokeCircle(center, radius, thickness, color); }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { Take(center, outerRadius, outerRadius); m_inner.FillRing(center, innerRadius, outerRadius, startDeg, endDeg, color); }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Take(a); Take(b); Take(c); BandsOfPolygon([a, b, c]); m_inner.FillTriangle(a, b, c, color); }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        foreach (var p in points) Take(p);
        BandsOfPolygon(points);
        OfferPolygonCore(points, color);
        m_inner.FillPolygon(points, color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float h = thickness * 0.5f;
        Take(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h);
        // Each end as a disc of the line's half width (x + y on a disc of radius h reaches h√2 either way).
        TakeDiagonals(a, h * MathF.Sqrt(2f));
        TakeDiagonals(b, h * MathF.Sqrt(2f));
        BandsOfLine(a, b, thickness);
        m_inner.Line(a, b, thickness, color);
    }

    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { Take(dest); m_inner.DrawTexture(texture, source, dest, tint); }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color)
    {
        var s = m_inner.MeasureText(text, font, size);
        Take(new RectF(position.X, position.Y, s.X, s.Y));
        m_inner.DrawText(text, position, font, size, color);
    }

    public Vector2 MeasureText(string text, FontRef? font, float size) => m_inner.MeasureText(text, font, size);
    public void PushClip(RectF rect) { m_clips++; m_inner.PushClip(rect); }
    public void PopClip() { if (m_clips > 0) m_clips--; m_inner.PopClip(); }
}
