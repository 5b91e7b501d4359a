/*
 * Checks how SpritePieces cuts covered areas out of rectangles and then outlines what is left. A
 * test puts its starting pieces at the front of an array of MaxPieces and passes their number;
 * CutAll rewrites that array in place and returns the new number, and slots past it must not be
 * read. Outline then writes the corner points of the pieces one after another into a flat array,
 * with a count for each piece. Fixed examples pin single cuts, and seeded random rounds check the
 * general rules, so a failing round can be repeated.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class SpritePieceTests
{
    private static SpritePiece P(float x0, float y0, float x1, float y1) => new(x0, y0, x1, y1);

    /// <summary>A stack of pieces, as a sprite's bands come: each row shared with the next.</summary>
    private static SpritePiece[] Stack(params (float X0, float X1)[] rows)
    {
        var pieces = new SpritePiece[rows.Length];
        // Each band is 20 high and starts exactly where the one before ends, so row 2 runs from y
        // 40 to 60.
        for (int i = 0; i < rows.Length; i++) pieces[i] = P(rows[i].X0, i * 20, rows[i].X1, (i + 1) * 20);
        return pieces;
    }

    /// <summary>
    /// Each row holds a description, the piece, the cover and the pieces expected, in any order.
    /// Covers that only touch an edge cut nothing. A cover in the middle splits the piece by rows:
    /// full-width strips above and below, and side pieces only as tall as the cover. In the last
    /// row the overlap is 5 by 5, 25 of 6000 square units, and the piece stays whole, so a result
    /// may still reach under a cover.
    /// </summary>
    public static TheoryData<string, SpritePiece, SpritePiece, SpritePiece[]> Cuts() => new()
    {
        { "a cover over all of it takes it away", P(0, 0, 100, 20), P(-5, -5, 105, 25), [] },
        { "a cover beside it leaves it whole", P(0, 0, 100, 20), P(100, 0, 150, 20), [P(0, 0, 100, 20)] },
        { "a cover as tall as it trims its left", P(0, 0, 100, 20), P(-10, -1, 30, 21), [P(30, 0, 100, 20)] },
        { "a cover as tall as it trims its right", P(0, 0, 100, 20), P(70, 0, 120, 20), [P(0, 0, 70, 20)] },
        { "a cover as tall as it in its middle cuts it in two", P(0, 0, 100, 20), P(40, 0, 60, 20), [P(0, 0, 40, 20), P(60, 0, 100, 20)] },
        { "a cover as wide as it trims its top", P(0, 0, 100, 20), P(0, -5, 100, 8), [P(0, 8, 100, 20)] },
        { "a cover as wide as it through its middle rows cuts it in two", P(0, 0, 100, 40), P(-1, 10, 101, 30), [P(0, 0, 100, 10), P(0, 30, 100, 40)] },
        { "a cover over its middle leaves the rows above, below and beside it", P(0, 0, 100, 60), P(40, 20, 60, 40),
            [P(0, 20, 40, 40), P(0, 0, 100, 20), P(0, 40, 100, 60), P(60, 20, 100, 40)] },
        { "a cover over its corner leaves the rows above and the rest beside it", P(0, 0, 100, 60), P(50, 30, 120, 70),
            [P(0, 30, 50, 60), P(0, 0, 100, 30)] },
        { "an overlap too small to pay for more pieces is left", P(0, 0, 100, 60), P(95, 55, 120, 70), [P(0, 0, 100, 60)] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cover_is_taken_out_of_a_piece_leaving_rectangles(string what, SpritePiece piece, SpritePiece cover, SpritePiece[] expected)
    {
        var pieces = new SpritePiece[SpritePieces.MaxPieces];
        pieces[0] = piece;
        int n = SpritePieces.CutAll(pieces, 1, [cover]);
        // Both sides are sorted by top and then left, because the order in which CutAll leaves its
        // pieces is not part of the rule.
        Assert.True(expected.OrderBy(p => (p.Y0, p.X0)).SequenceEqual(pieces[..n].OrderBy(p => (p.Y0, p.X0))),
            $"{what}: got {string.Join(", ", pieces[..n])}");
    }

    [Fact]
    public void No_cut_makes_more_pieces_than_there_is_room_for()
    {
        var pieces = new SpritePiece[SpritePieces.MaxPieces];
        pieces[0] = P(0, 0, 2000, 20);
        // Narrow covers through the whole height, side by side: each would cut a piece in two. The ones that hide
        // the most are taken, no more than there is room for.
        var covers = Enumerable.Range(0, 3 * SpritePieces.MaxPieces).Select(i => P(10 + i * 30, -1, 35 + i * 30 - i % 3, 21)).ToArray();
        // The covers are 25, 24 and 23 wide in turn with gaps between them, so a third of them,
        // MaxPieces in number, have the full 25.
        int n = SpritePieces.CutAll(pieces, 1, covers);
        // Each cut through the full height turns one piece into two, so starting from one piece
        // there is room for MaxPieces - 1 cuts, unless MostCovers stops it sooner. Taking a 24
        // wide cover in place of a 25 wide one would leave the sum below 1 too large.
        int taken = Math.Min(SpritePieces.MostCovers, SpritePieces.MaxPieces - 1);
        Assert.Equal(taken + 1, n);
        // The widest covers (25 wide) are the ones taken.
        Assert.Equal(2000 - 25 * taken, pieces[..n].Sum(p => p.X1 - p.X0), 3);
    }

    [Fact]
    public void Covers_side_by_side_are_taken_out_together()
    {
        // Two nearer bodies over a piece, neither as tall as it, overlapping each other: together they leave the
        // rows above and below and a sliver between none of them spans.
        var pieces = new SpritePiece[SpritePieces.MaxPieces];
        pieces[0] = P(0, 0, 100, 100);
        int n = SpritePieces.CutAll(pieces, 1, [P(-10, 20, 60, 70), P(50, 30, 110, 80)]);
        // Row by row: from 20 to 30 only the first cover applies and leaves x 60 to 100; from 30
        // to 70 the two together hide the full width; from 70 to 80 only the second applies and
        // leaves x 0 to 50.
        var expected = new[] { P(0, 0, 100, 20), P(60, 20, 100, 30), P(0, 70, 50, 80), P(0, 80, 100, 100) };
        Assert.True(expected.OrderBy(p => (p.Y0, p.X0)).SequenceEqual(pieces[..n].OrderBy(p => (p.Y0, p.X0))), $"got {string.Join(", ", pieces[..n])}");
    }

    /// <summary>
    /// Strict on all four sides, so a point on a shared edge belongs to neither piece; callers must
    /// test points that lie off the edges.
    /// </summary>
    private static bool Inside(SpritePiece p, Vector2 q) => q.X > p.X0 && q.X < p.X1 && q.Y > p.Y0 && q.Y < p.Y1;

    [Fact]
    public void Cutting_leaves_every_point_outside_the_covers_in_exactly_one_piece_and_none_under_a_cover()
    {
        var random = new Random(1234);
        for (int round = 0; round < 100; round++)
        {
            var rows = Enumerable.Range(0, random.Next(1, 7)).Select(_ => { float a = random.Next(0, 60); return (a, a + random.Next(10, 80)); }).ToArray();
            var original = Stack(rows);
            var pieces = new SpritePiece[SpritePieces.MaxPieces];
            // The untouched copy in original is what the result is judged against, since CutAll
            // overwrites pieces.
            original.CopyTo(pieces, 0);
            int n = original.Length;
            var covers = Enumerable.Range(0, random.Next(1, 6)).Select(_ =>
            {
                // Covers start at -20 or later and end by 129 + 69 = 198, and the rows end by x
                // 138 and y 120, so the scan from -20.5 to 199.5 passes over all of them.
                float x = random.Next(-20, 130), y = random.Next(-20, 130);
                return P(x, y, x + random.Next(5, 70), y + random.Next(5, 70));
            }).ToArray();
            n = SpritePieces.CutAll(pieces, n, covers.ToArray());
            var result = pieces[..n];
            // Points between the grid lines every piece and cover edge falls on.
            for (float y = -20.5f; y < 200; y += 1)
                for (float x = -20.5f; x < 200; x += 1)
                {
                    var q = new Vector2(x, y);
                    int holders = result.Count(p => Inside(p, q));
                    bool wanted = original.Any(p => Inside(p, q));
                    bool covered = covers.Any(c => Inside(c, q));
                    Assert.True(holders <= 1, $"round {round}: {q} lies in {holders} pieces");
                    Assert.False(holders == 1 && !wanted, $"round {round}: {q} is drawn but was never in a piece");
                    // A point under a cover that is still held does not fail, because CutAll may
                    // leave an overlap too small to be worth cutting.
                    Assert.False(wanted && !covered && holders == 0, $"round {round}: {q} outside every cover was lost");
                }
        }
    }

    [Fact]
    public void Pieces_that_meet_carry_each_other_s_ends_along_the_seam_and_wind_clockwise()
    {
        var random = new Random(99);
        for (int round = 0; round < 100; round++)
        {
            // At least two rows, so that there can be a seam; zero covers is allowed below, which
            // tests the plain stack too.
            var rows = Enumerable.Range(0, random.Next(2, 7)).Select(_ => { float a = random.Next(0, 60); return (a, a + random.Next(10, 80)); }).ToArray();
            var pieces = new SpritePiece[SpritePieces.MaxPieces];
            Stack(rows).CopyTo(pieces, 0);
            int n = rows.Length;
            var covers = Enumerable.Range(0, random.Next(0, 8)).Select(_ =>
            {
                float x = random.Next(0, 120), y = random.Next(0, 120);
                return P(x, y, x + random.Next(5, 40), y + random.Next(5, 60));
            }).ToArray();
            n = SpritePieces.CutAll(pieces, n, covers);
            // Sized for the worst case, in which every piece uses its full MaxPoints.
            var points = new Vector2[SpritePieces.MaxPieces * SpritePieces.MaxPoints];
            var counts = new int[SpritePieces.MaxPieces];
            int used = SpritePieces.Outline(pieces.AsSpan(0, n), points, counts);
            Assert.Equal(used, counts.Take(n).Sum());
            var outlines = new List<Vector2[]>();
            // The order in the loop's step matters: at must move on by this piece's count before i
            // goes up, or the slices would drift out of place.
            for (int i = 0, at = 0; i < n; at += counts[i], i++) outlines.Add(points[at..(at + counts[i])]);
            for (int i = 0; i < n; i++)
            {
                var o = outlines[i];
                // Clockwise on screen (y down): a positive signed area.
                float area = 0;
                // The shoelace sum gives twice the area. For the square (0,0), (10,0), (10,10),
                // (0,10) the terms are 0, 100, 100 and 0, so 200, and half of it is 100.
                for (int k = 0; k < o.Length; k++) { var a = o[k]; var b = o[(k + 1) % o.Length]; area += a.X * b.Y - b.X * a.Y; }
                Assert.True(area > 0, $"round {round}: piece {pieces[i]} winds the wrong way");
                // Extra points along an edge must leave the area unchanged, so the outline still
                // covers exactly its rectangle.
                Assert.Equal((pieces[i].X1 - pieces[i].X0) * (pieces[i].Y1 - pieces[i].Y0), area / 2, 2);
                for (int j = 0; j < n; j++)
                {
                    if (i == j) continue;
                    // If piece i spans x 20 to 50 right below a piece spanning 0 to 100, the upper
                    // outline must carry points at 20 and 50 on its bottom edge. Without them the
                    // two sides of the seam would run through different points, and rounding could
                    // open a crack.
                    var other = pieces[j];
                    // Every point of piece i on a row piece j's edge lies on, inside j's span, is one of j's points too.
                    foreach (var q in o)
                        if ((q.Y == other.Y0 || q.Y == other.Y1) && q.X > other.X0 && q.X < other.X1 && (q.Y == pieces[i].Y0 || q.Y == pieces[i].Y1)
                            && (q.Y == other.Y0 ? pieces[i].Y1 == other.Y0 : pieces[i].Y0 == other.Y1))
                            Assert.Contains(q, outlines[j]);
                }
            }
        }
    }
}
