/*
 * Brings the game to the upgrade popup's own step and samples the pointer's drawn outline for 100
 * frames at three window sizes. On each frame the outline is tested as a polygon against the
 * price, coin and picture of the rows below the first, and its tip and bounds are compared with
 * the lifted button. The static helpers at the end do the geometry on screen points, where Y grows
 * downwards.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Tutorial;

/// <summary>The upgrade step's pointer points at the lifted buy button and, all along its bob, leaves the
/// other rows' prices and pictures readable.</summary>
public sealed class TutorialPointerPlacementTests : TutorialWalk
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_upgrade_pointer_keeps_off_the_other_rows_prices_and_pictures(int width, int height)
    {
        // The save holds pets 1 to 3 and the earlier steps as done, so the arrival of pet 4 is
        // what brings up the upgrade step.
        SaveDone("tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup");
        Save(UserManager.LastEnabledPetIdKey, 3);
        for (int i = 1; i <= 3; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        Host.Resize(width, height);
        Arrive(4);
        CloseNewPetPopups();
        PressLifted("tutorial_upgrade");
        var button = WaitForStep("tutorial_upgradeitem");
        var popup = Screens.upgradePopup;
        var art = Tutorial.pointer.objectUp.GetComponent<TutorialArrowArt>()!;
        var target = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(Direction.Up, Tutorial.pointer.Direction);
        Span<Vector2> outline = stackalloc Vector2[7];
        // A full bob takes one and a half seconds, 90 frames, so 100 frames cover every position
        // of it.
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            art.Outline(art.LastScreenRect, outline);
            var tip = Tip(outline);
            var drawn = Bounds(outline);
            // Row 0 is left out because its buy button is the one being pointed at.
            for (int r = 1; r < popup.items.Count; r++)
            {
                var row = popup.items[r];
                foreach (var (what, rect) in new[] { ("price", row.PriceText.RectTransform.ScreenRect), ("coin", row.CurImage.RectTransform.ScreenRect), ("picture", row.Icon.RectTransform.ScreenRect) })
                    Assert.False(Covers(outline, rect), $"frame {i}: the pointer {drawn} covers row {r}'s {what} {rect}");
            }
            // It points at the button: its tip just below the button's lower left corner, heading up and right.
            Assert.InRange(tip.X, target.X - target.Height * 0.4f, target.X + 1f);
            Assert.InRange(tip.Y, target.Bottom - 1f, target.Bottom + target.Height * 0.5f);
            Assert.True(drawn.Y >= target.Bottom - 1f, $"frame {i}: the pointer {drawn} climbs onto the button {target}");
        }
    }

    /// <summary>The arrow's tip: the corner farthest from the middle of its outline.</summary>
    private static Vector2 Tip(ReadOnlySpan<Vector2> pts)
    {
        // The middle is the mean of the corners, not the centre of the area. On equal distances
        // the earlier corner wins.
        var c = Vector2.Zero;
        foreach (var p in pts) c += p;
        c /= pts.Length;
        var best = pts[0];
        foreach (var p in pts) if (Vector2.DistanceSquared(p, c) > Vector2.DistanceSquared(best, c)) best = p;
        return best;
    }

    private static RectF Bounds(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when the polygon and the rectangle share some area: sampled on a fine grid of the rectangle.</summary>
    private static bool Covers(ReadOnlySpan<Vector2> poly, RectF r)
    {
        // Cheap rejection: when the bounding boxes are apart, no sample point can lie inside.
        if (!Bounds(poly).Overlaps(r)) return false;
        // Tests 11 by 11 inner points and leaves out the edges, so merely touching does not count.
        // A rectangle 24 wide is sampled at 2, 4, up to 22 from its left side.
        for (int i = 1; i < 12; i++)
            for (int j = 1; j < 12; j++)
                if (Inside(poly, new Vector2(r.X + r.Width * i / 12f, r.Y + r.Height * j / 12f))) return true;
        return false;
    }

    /// <summary>
    /// Even-odd rule: each edge crossed by a ray from the point towards greater X flips the answer.
    /// The first condition admits only edges whose ends lie on different sides of p.Y, which also
    /// keeps the division away from zero on level edges.
    /// </summary>
    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
