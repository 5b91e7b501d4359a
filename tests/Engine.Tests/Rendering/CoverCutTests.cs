/*
 * Checks how CoverCut divides an area into rectangles that leave out what a set of covers hides.
 * One test feeds it seeded random covers, the other hand-made covers whose piece count is known.
 * Both call Cut first and then read Pieces from the same object, and both pass the result to
 * Raster, which turns pieces and covers into per-pixel arrays indexed y * w + x. A pixel may be
 * missing from the pieces only where a cover hides it whole.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.Rendering;

public class CoverCutTests
{
    /// <summary>Which pieces hold each pixel's centre, and whether a cover (taken to whole pixels inside it) does.</summary>
    private static (int[] InPieces, bool[] Covered) Raster(int w, int h, IReadOnlyList<RectF> pieces, RectF[] covers)
    {
        var count = new int[w * h];
        var covered = new bool[w * h];
        // Counted rather than flagged, so that two overlapping pieces show up as a 2. The loops
        // are clamped to the area because a rectangle reaching outside it would index past the
        // arrays.
        foreach (var p in pieces)
            for (int y = Math.Max(0, (int)p.Y); y < Math.Min(h, (int)MathF.Ceiling(p.Bottom)); y++)
                for (int x = Math.Max(0, (int)p.X); x < Math.Min(w, (int)MathF.Ceiling(p.Right)); x++)
                    if (p.Contains(new Vector2(x + 0.5f, y + 0.5f))) count[y * w + x]++;
        // A cover from x = 2.3 to 5.9 marks pixels 3 and 4 only: pixels 2 and 5 are partly bare,
        // so a piece must still draw them.
        foreach (var c in covers)
            for (int y = Math.Max(0, (int)MathF.Floor(c.Y)); y < Math.Min(h, (int)MathF.Ceiling(c.Bottom)); y++)
                for (int x = Math.Max(0, (int)MathF.Floor(c.X)); x < Math.Min(w, (int)MathF.Ceiling(c.Right)); x++)
                    if (x >= c.X && x + 1 <= c.Right && y >= c.Y && y + 1 <= c.Bottom) covered[y * w + x] = true;
        return (count, covered);
    }

    public static TheoryData<string, int, int> Crowds() => new()
    {
        { "a few", 6, 1 },
        { "a crowd", 150, 2 },
        { "a crowd of slivers", 400, 3 },
        { "thousands", 3000, 4 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Every_pixel_is_in_exactly_one_piece_or_under_a_cover(string what, int covers, int seed)
    {
        const int w = 540, h = 961;   // a last band shorter than the rest
        var random = new Random(seed);
        var rects = new RectF[covers];
        for (int i = 0; i < covers; i++)
        {
            // Only the slivers case mixes in thin covers, at every even index: 3 to 13 wide and up
            // to 200 tall.
            bool sliver = what.Contains("slivers") && i % 2 == 0;
            // With thousands of covers the sides stay within 10 to 40 instead of 10 to 130.
            float most = covers > 1000 ? 30 : 120;
            float cw = sliver ? 3 + 10 * random.NextSingle() : 10 + most * random.NextSingle();
            float ch = sliver ? 200 * random.NextSingle() : 10 + most * random.NextSingle();
            // Some reach past the area's edges.
            rects[i] = new RectF(-40 + (w + 40) * random.NextSingle(), -40 + (h + 40) * random.NextSingle(), cw, ch);
        }
        var cut = new CoverCut();
        int n = cut.Cut(new RectF(0, 0, w, h), rects);
        Assert.Equal(n, cut.Pieces.Count);
        Assert.InRange(n, 0, CoverCut.MaxPieces);
        var (inPieces, covered) = Raster(w, h, cut.Pieces, rects);
        int left = 0;
        for (int i = 0; i < w * h; i++)
        {
            Assert.True(inPieces[i] <= 1, $"{what}: pixel {i % w},{i / w} is in {inPieces[i]} pieces");
            // A pixel in one piece is fine even if a cover also hides it, since the cut need not
            // use every cover.
            if (inPieces[i] == 1) continue;
            left++;
            Assert.True(covered[i], $"{what}: pixel {i % w},{i / w} is in no piece and under no cover");
        }
        foreach (var p in cut.Pieces)
        {
            Assert.True(p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y) && p.Width == MathF.Floor(p.Width) && p.Height == MathF.Floor(p.Height), $"{p} is not on whole pixels");
            Assert.True(p.X >= 0 && p.Y >= 0 && p.Right <= w && p.Bottom <= h, $"{p} reaches out of the area");
        }
        // The cut is worth its pieces: a good part of what the covers hide is left out.
        int hidden = covered.Count(c => c);
        Assert.True(left > 0.5 * hidden, $"{what}: {left} pixels left out of {hidden} covered");
    }

    public static TheoryData<string, RectF[], int> Plain() => new()
    {
        { "no cover", [], 1 },
        { "a cover outside", [new RectF(600, 0, 50, 50)], 1 },
        { "a cover narrower than a hole worth cutting", [new RectF(100, 100, CoverCut.LeastHole - 1, 300)], 1 },
        { "a cover shallower than a band", [new RectF(100, 101, 200, CoverCut.BandHeight - 1)], 1 },
        { "everything covered", [new RectF(-1, -1, 600, 1000)], 0 },
        { "a band across the foot", [new RectF(-5, 800, 600, 200)], 1 },
        { "a hole in the middle", [new RectF(100, 96, 200, 200)], 4 },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void Plain_covers_cut_as_few_pieces_as_they_need(string what, RectF[] covers, int pieces)
    {
        var cut = new CoverCut();
        Assert.True(cut.Cut(new RectF(0, 0, 540, 960), covers) == pieces, $"{what}: {cut.Pieces.Count} pieces");
        var area = cut.Pieces.Sum(p => p.Width * p.Height);
        var (inPieces, covered) = Raster(540, 960, cut.Pieces, covers);
        Assert.True(inPieces.Select((c, i) => c == 1 || covered[i]).All(x => x), what);
        if (what == "a band across the foot") Assert.Equal(new RectF(0, 0, 540, 800), cut.Pieces[0]);
        // 518400 - 40000 = 478400, a whole number that a float holds exactly, so the sum can be
        // compared without a tolerance.
        if (what == "a hole in the middle") Assert.Equal(540 * 960 - 200 * 200, area);
    }
}
