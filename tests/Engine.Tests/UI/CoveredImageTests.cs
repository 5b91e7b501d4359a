/*
 * Checks that an image fills only the rim that stays visible when something opaque is drawn over
 * it. The first test names the covering sibling through CoveredBy, while the next two rely on a
 * later panel that sets OffersCover. Each builds the scene, renders it with a RimPainter and looks
 * up the image's fill in the record by its LastScreenRect. The hole in a rim must lie inside the
 * image and under the cover, clear of both soft edges, and RoundedRect.Holds decides that. The
 * last test checks Holds itself with worked shapes.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class CoveredImageTests
{
    /// <summary>Remembers the rounded rectangles filled, whole or as a rim round a hole.</summary>
    private sealed class RimPainter : IPainter
    {
        /// <summary>
        /// Fills in drawing order. Plain and rounded fills both count as "whole", and Hole and
        /// HoleRadius mean something only for a "rim".
        /// </summary>
        public readonly List<(string Kind, RectF Rect, RectF Hole, float HoleRadius)> Fills = new();
        public bool FillCosts { get; set; } = true;
        public int Width => 750;
        public int Height => 1334;
        public void FillRoundedRect(RectF rect, float radius, Color color) => Fills.Add(("whole", rect, default, 0));
        public void FillRoundedRectRim(RectF rect, float radius, RectF hole, float holeRadius, Color color) => Fills.Add(("rim", rect, hole, holeRadius));
        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color) => Fills.Add(("whole", rect, default, 0));
        public void FillRectGradient(RectF rect, Color top, Color bottom) { }
        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { }
        public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { }
        public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// The second value is what must be recorded for the lip: "rim" with a hole, "whole" when
    /// hiding is not certain, "none" when nothing of it would show.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "opaque face over the lip", "rim" },
        { "face faded", "whole" },
        { "face tinted see-through", "whole" },
        { "face hidden", "whole" },
        { "face drawn first", "whole" },
        { "face elsewhere in the tree", "whole" },
        { "face reaching past the lip's corner", "rim" },
        { "face set off below the lip", "rim" },
        { "face over the whole lip", "none" },
        { "lip only partly drawn", "whole" },
        { "face on a fading group of its own", "whole" },
        { "a painter that fills nothing", "whole" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_image_under_an_opaque_sibling_fills_only_its_rim_and_only_while_that_is_sure_to_hide_the_rest(string what, string kind)
    {
        using var ui = new UiFixture();
        var tray = WidgetFactory.Rect(ui.Root, "Tray");
        tray.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), new Vector2(0.5f, 0.5f));
        var lip = WidgetFactory.Image(tray.Transform, "Lip", Color.FromBytes(120, 60, 20));
        lip.CornerRadius = 40;
        lip.RectTransform.Stretch();
        var face = WidgetFactory.Image(tray.Transform, "Face", Color.FromBytes(250, 200, 60));
        face.CornerRadius = 34;
        // Insets are left, top, right, bottom, so the face is 388 by 180 and leaves 14 of the lip
        // showing below. Its radius of 34 is the lip's 40 less the inset of 6, so the upper
        // corners of both share a centre.
        face.RectTransform.Stretch(6, 6, 6, 14);
        lip.CoveredBy = face;
        switch (what)
        {
            // Opacity can be lost through Color, through Tint or through a CanvasGroup, and each
            // has its own case here.
            case "face faded": face.Color = face.Color.WithAlpha(0.5f); break;
            case "face tinted see-through": face.Tint = Color.White.WithAlpha(0.9f); break;
            case "face hidden": face.GameObject.SetActive(false); break;
            // The first sibling is drawn first, so the lip now lies on top of the face and nothing
            // of it is hidden.
            case "face drawn first": face.Transform.SetSiblingIndex(0); break;
            // The face still lies over the middle of the lip but is no longer its sibling, and
            // that alone must bring back the whole fill.
            case "face elsewhere in the tree": face.Transform.SetParent(ui.Root, false); face.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 150), new Vector2(0.5f, 0.5f)); break;
            // A square corner 3 in from the lip's edges sticks out past its round corner, which at
            // 45 degrees lies 11.72 in. The hole cannot simply be the face's shape and has to stay
            // within the lip too.
            case "face reaching past the lip's corner": face.CornerRadius = 0; face.RectTransform.Stretch(3, 3, 3, 3); break;
            // A drop shadow under its body: the lip's lower part shows below the face.
            case "face set off below the lip": face.CornerRadius = 40; face.RectTransform.Stretch(0, -12, 0, 12); break;
            // The face is 4 larger on every side and has square corners, so it hides the lip's
            // soft edge as well and no fill is needed.
            case "face over the whole lip": face.CornerRadius = 0; face.RectTransform.Stretch(-4, -4, -4, -4); break;
            case "lip only partly drawn": lip.FillAmount = 0.5f; break;
            case "face on a fading group of its own": face.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f; break;
        }
        ui.Step();
        var painter = new RimPainter { FillCosts = what != "a painter that fills nothing" };
        ui.World.Render(painter);
        // Matching by exact rectangle works because the face never has the same rectangle as the
        // lip in these cases.
        var drawn = painter.Fills.Where(f => f.Rect == lip.LastScreenRect).ToList();
        if (kind == "none")
        {
            Assert.Empty(drawn);
            return;
        }
        Assert.Equal(kind, Assert.Single(drawn).Kind);
        if (kind != "rim") return;
        // Every pixel left out lies inside the lip and under the face, a little inside its soft edge.
        var (hole, holeRadius) = (drawn[0].Hole, drawn[0].HoleRadius);
        var f = face.LastScreenRect;
        // Moving every edge in by the overlap makes the corner radius smaller by the same amount.
        // The radius is held at 0 or above because some cases give the face square corners.
        var under = new RectF(f.X + Image.CoverOverlap, f.Y + Image.CoverOverlap, f.Width - 2 * Image.CoverOverlap, f.Height - 2 * Image.CoverOverlap);
        Assert.True(RoundedRect.Holds(under, MathF.Max(0, face.CornerRadius - Image.CoverOverlap), hole, holeRadius), $"{hole} r{holeRadius} not under {under}");
        var l = lip.LastScreenRect;
        var lipInside = new RectF(l.X + Image.CoverOverlap, l.Y + Image.CoverOverlap, l.Width - 2 * Image.CoverOverlap, l.Height - 2 * Image.CoverOverlap);
        Assert.True(RoundedRect.Holds(lipInside, 40 - Image.CoverOverlap, hole, holeRadius), $"{hole} r{holeRadius} reaches into the lip's soft edge");
        if (what == "opaque face over the lip")
        {
            // Here the face, less its soft edge, lies well inside the lip, so the hole must be as
            // large as allowed and not merely a correct smaller one.
            Assert.Equal(under, hole);
            Assert.Equal(34 - Image.CoverOverlap, holeRadius, 3);
        }
        // Face and lip share 200 - 12 = 188 of height. The hole must use over four fifths of that
        // less the overlaps, so a tiny hole that is correct but saves little does not pass.
        if (what == "face set off below the lip") Assert.True(hole.Height > 0.8f * (lip.LastScreenRect.Height - 12 - 2 * Image.CoverOverlap), $"{hole}");
    }

    public static TheoryData<string, string> LaterPanelCases() => new()
    {
        { "a panel drawn after it", "rim" },
        { "the panel on a canvas drawn after it", "rim" },
        { "the panel faded", "whole" },
        { "the panel see-through", "whole" },
        { "the panel drawn before it", "whole" },
        { "the panel on a canvas drawn before it", "whole" },
        { "the panel not offering its cover", "whole" },
        { "the panel hiding all of it", "none" },
        { "a painter that fills nothing", "whole" },
    };

    [Theory]
    [MemberData(nameof(LaterPanelCases))]
    public void A_shape_under_a_panel_drawn_later_leaves_out_only_what_the_panel_surely_hides(string what, string kind)
    {
        using var ui = new UiFixture();
        // The backdrop itself is see-through. Only the panel on top has to be opaque for the part
        // beneath it to be left out.
        var back = WidgetFactory.Image(ui.Root, "Backdrop", Color.FromBytes(30, 30, 30).WithAlpha(0.4f));
        back.CornerRadius = 20;
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300), new Vector2(0.5f, 0.5f));
        var panel = WidgetFactory.Image(ui.Root, "Panel", Color.FromBytes(250, 200, 60));
        panel.CornerRadius = 40;
        // Measured from the backdrop's centre, the panel spans 0 to 300 across, ending level with
        // the backdrop's side. In height it reaches 60 past one edge, so the hole is bounded by
        // the backdrop there and by the panel elsewhere.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 60), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        panel.OffersCover = true;
        switch (what)
        {
            case "the panel on a canvas drawn after it":
            case "the panel on a canvas drawn before it":
                // The canvas order decides what is drawn later: 5 puts the panel over the
                // backdrop, -5 puts it beneath.
                var other = WidgetFactory.Canvas("Other", what.Contains("after") ? 5 : -5);
                panel.Transform.SetParent(other.Transform, false);
                break;
            case "the panel faded": panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.7f; break;
            case "the panel see-through": panel.Tint = Color.White.WithAlpha(0.9f); break;
            case "the panel drawn before it": panel.Transform.SetSiblingIndex(0); break;
            case "the panel not offering its cover": panel.OffersCover = false; break;
            // The backdrop shrinks to 200 by 150 around the panel's own centre, which leaves 50 of
            // panel at each side and 75 above and below.
            case "the panel hiding all of it": back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 60), new Vector2(200, 150), new Vector2(0.5f, 0.5f)); break;
        }
        ui.Step();
        var painter = new RimPainter { FillCosts = what != "a painter that fills nothing" };
        ui.World.Render(painter);
        var drawn = painter.Fills.Where(f => f.Rect == back.LastScreenRect).ToList();
        if (kind == "none")
        {
            Assert.Empty(drawn);
            // Shows that the render did reach the panel, so the missing backdrop was left out and
            // not lost with the whole scene.
            Assert.Contains(painter.Fills, f => f.Rect == panel.LastScreenRect);
            return;
        }
        Assert.Equal(kind, Assert.Single(drawn).Kind);
        if (kind == "rim") AssertUnder(drawn[0].Hole, drawn[0].HoleRadius, panel.LastScreenRect, 40, back.LastScreenRect, 20);
    }

    [Fact]
    public void What_is_left_out_follows_a_panel_that_moves_from_frame_to_frame()
    {
        using var ui = new UiFixture();
        var back = WidgetFactory.Image(ui.Root, "Backdrop", Color.FromBytes(30, 30, 30));
        back.CornerRadius = 20;
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 1200), new Vector2(0.5f, 0.5f));
        var panel = WidgetFactory.Image(ui.Root, "Panel", Color.FromBytes(250, 200, 60));
        panel.CornerRadius = 30;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), new Vector2(0.5f, 0.5f));
        panel.OffersCover = true;
        var painter = new RimPainter();
        // The last place pushes the panel 50 past the backdrop's side and level with its edge, so
        // the hole must be cut down there.
        foreach (var at in new[] { new Vector2(0, 0), new Vector2(-120, 400), new Vector2(200, -500) })
        {
            panel.RectTransform.AnchoredPosition = at;
            // The painter is shared by all passes, so fills from the pass before would break the
            // check for a single match.
            painter.Fills.Clear();
            ui.World.Render(painter);
            var drawn = Assert.Single(painter.Fills, f => f.Rect == back.LastScreenRect);
            Assert.Equal("rim", drawn.Kind);
            AssertUnder(drawn.Hole, drawn.HoleRadius, panel.LastScreenRect, 30, back.LastScreenRect, 20);
            // Even at the last place about 350 by 200 is shared, 70000 less the overlaps, well
            // above the 40000 asked for.
            Assert.True(drawn.Hole.Width * drawn.Hole.Height > 0.5f * 400 * 200, $"{drawn.Hole}");
        }
    }

    /// <summary>The hole lies inside the shape it is cut from and under the opaque panel, inside both soft edges.</summary>
    private static void AssertUnder(RectF hole, float holeRadius, RectF panel, float panelRadius, RectF shape, float shapeRadius)
    {
        var under = new RectF(panel.X + Image.CoverOverlap, panel.Y + Image.CoverOverlap, panel.Width - 2 * Image.CoverOverlap, panel.Height - 2 * Image.CoverOverlap);
        Assert.True(RoundedRect.Holds(under, panelRadius - Image.CoverOverlap, hole, holeRadius), $"{hole} r{holeRadius} not under {under}");
        // The shape's own soft edge must stay in the rim, because a hole reaching into it would
        // change how the outline looks.
        var inside = new RectF(shape.X + Image.CoverOverlap, shape.Y + Image.CoverOverlap, shape.Width - 2 * Image.CoverOverlap, shape.Height - 2 * Image.CoverOverlap);
        Assert.True(RoundedRect.Holds(inside, shapeRadius - Image.CoverOverlap, hole, holeRadius), $"{hole} r{holeRadius} not inside {inside}");
    }

    public static TheoryData<string, RectF, float, RectF, float, bool> Holds() => new()
    {
        { "well inside", new RectF(0, 0, 100, 60), 20, new RectF(10, 10, 80, 40), 10, true },
        { "out of the box", new RectF(0, 0, 100, 60), 20, new RectF(-1, 10, 80, 40), 10, false },
        { "a square corner in a round one", new RectF(0, 0, 100, 60), 20, new RectF(2, 2, 96, 56), 0, false },
        { "a round corner following a round one", new RectF(0, 0, 100, 60), 20, new RectF(2, 2, 96, 56), 18, true },
        { "a circle in a circle, off its middle", new RectF(0, 0, 100, 100), 50, new RectF(4, 2, 92, 92), 46, true },
        { "a circle in a circle, too far off", new RectF(0, 0, 100, 100), 50, new RectF(8, 0, 92, 92), 46, false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_rounded_rectangle_holds_another_only_when_all_of_its_corners_are_inside(string what, RectF outer, float outerRadius, RectF inner, float innerRadius, bool holds) =>
        Assert.True(RoundedRect.Holds(outer, outerRadius, inner, innerRadius) == holds, what);
}
