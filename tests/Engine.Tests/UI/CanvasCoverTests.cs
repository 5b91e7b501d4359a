/*
 * Checks when an Image that offers its cover appears in World.CanvasCovers, and with which
 * rectangle and camera. Each test builds a panel, renders the world with a painter that draws
 * nothing, and then reads the list that the render left behind. The expected rectangle is worked
 * out from the panel's LastScreenRect, so it too can be read only after rendering. A listed
 * rectangle must be opaque all over, which is why anything that might let the background through
 * keeps the panel off the list.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class CanvasCoverTests
{
    /// <summary>
    /// Draws nothing and reports a fixed size of 750 by 1334, on which the pixel positions in these
    /// tests rest.
    /// </summary>
    private sealed class CostlyPainter : IPainter
    {
        /// <summary>
        /// Covers are listed only for a painter that says filling costs something. One case turns
        /// this off and expects an empty list from an otherwise good panel.
        /// </summary>
        public bool FillCosts { get; set; } = true;
        public int Width => 750;
        public int Height => 1334;
        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color) { }
        public void FillRectGradient(RectF rect, Color top, Color bottom) { }
        public void FillRoundedRect(RectF rect, float radius, Color color) { }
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
    /// The flag tells whether the panel must be listed. The names are matched by the switch in the
    /// test, so a case renamed in only one place would run as the plain panel.
    /// </summary>
    public static TheoryData<string, bool> Cases() => new()
    {
        { "a plain opaque panel", true },
        { "clipped by a mask above it", true },
        { "on a canvas drawn with a camera", true },
        { "not offered", false },
        { "offered and then withdrawn", false },
        { "see-through", false },
        { "faded by a group above it", false },
        { "drawn from a sprite", false },
        { "partly filled", false },
        { "a gradient", false },
        { "hidden", false },
        { "destroyed", false },
        { "placed by a layout group", false },
        { "raised onto another canvas", false },
        { "clipped away", false },
        { "a painter that fills nothing", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_image_offers_its_cover_only_while_it_is_sure_to_be_drawn_opaque_there(string what, bool listed)
    {
        using var ui = new UiFixture();
        var tray = WidgetFactory.Rect(ui.Root, "Tray");
        // Bottom centre of the screen: x 75 to 675, y 1134 to 1334. The panel, 10 in from each
        // side, is 580 by 180.
        tray.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 200), new Vector2(0.5f, 1f));
        var panel = WidgetFactory.Image(tray.Transform, "Panel", Color.FromBytes(120, 60, 20));
        panel.CornerRadius = 40;
        panel.RectTransform.Stretch(10, 10, 10, 10);
        panel.OffersCover = true;
        Camera? camera = null;
        // The tray's screen rectangle in the mask case, where it is 400 wide in the bottom left
        // corner: 1334 - 200 = 1134.
        var mask = new RectF(0, 1134, 400, 200);
        switch (what)
        {
            case "clipped by a mask above it":
                tray.GameObject.AddComponent<RectMask>();
                tray.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(400, 200), new Vector2(0f, 1f));
                // Negative insets make the panel reach 100 past the tray on the left and on the
                // right, so the mask really cuts it on both sides.
                panel.RectTransform.Stretch(-100, 10, -100, 10);
                break;
            case "on a canvas drawn with a camera": camera = new GameObject("Camera").AddComponent<Camera>(); ui.Canvas.WorldCamera = camera; break;
            case "not offered": panel.OffersCover = false; break;
            // Switched off, on and off again, so that an offer once made must not linger after it
            // is withdrawn.
            case "offered and then withdrawn": panel.OffersCover = false; panel.OffersCover = true; panel.OffersCover = false; break;
            case "see-through": panel.Tint = Color.White.WithAlpha(0.95f); break;
            case "faded by a group above it": tray.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f; break;
            // A sprite is drawn by a callback that may leave parts bare, so its image cannot be
            // counted as opaque.
            case "drawn from a sprite": panel.Sprite = new Sprite("icon", (p, r, c) => p.FillRect(r, c)); break;
            case "partly filled": panel.FillAmount = 0.7f; break;
            case "a gradient": panel.GradientBottom = Color.White; break;
            case "hidden": tray.GameObject.SetActive(false); break;
            case "destroyed": panel.GameObject.Destroy(); break;
            case "placed by a layout group": tray.GameObject.AddComponent<VerticalLayout>(); break;
            case "raised onto another canvas":
                var over = WidgetFactory.Canvas("Over", 5);
                var slot = WidgetFactory.Rect(over.Transform, "Slot").GameObject.AddComponent<RaiseSlot>();
                tray.GameObject.AddComponent<RaisedOnto>().Onto = slot;
                break;
            case "clipped away":
                tray.GameObject.AddComponent<RectMask>();
                // The panel's centre is 400 from the tray's centre, while they touch only within
                // 100 + 50 = 150, so the mask hides all of it.
                panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
                break;
        }
        ui.Step();
        var painter = new CostlyPainter { FillCosts = what != "a painter that fills nothing" };
        ui.World.Render(painter);
        if (!listed)
        {
            Assert.Empty(ui.World.CanvasCovers);
            return;
        }
        var cover = Assert.Single(ui.World.CanvasCovers);
        // The camera stays null except in the case that sets one, so this also checks that a cover
        // from a plain canvas carries no camera.
        Assert.Same(camera, cover.Camera);
        // Inside the rounded corners (through their points at 45 degrees) and the soft edge, as the canvas drew it.
        var r = panel.LastScreenRect;
        // The corner arc has its centre 40 in from both edges, so its point at 45 degrees lies 40
        // - 40 × 0.7071 = 11.72 in from each. A rectangle with its corners there touches the arcs
        // and stays inside the shape. CoverOverlap then takes it clear of the soft edge.
        float inset = 40 * (1 - MathF.Sqrt(0.5f)) + Image.CoverOverlap;
        var expected = new RectF(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        if (what == "clipped by a mask above it") expected = expected.Intersect(mask);
        Assert.Equal(expected.X, cover.Rect.X, 3);
        Assert.Equal(expected.Y, cover.Rect.Y, 3);
        Assert.Equal(expected.Width, cover.Rect.Width, 3);
        Assert.Equal(expected.Height, cover.Rect.Height, 3);
    }

    [Fact]
    public void The_covers_follow_a_panel_that_moves_in_the_same_frame()
    {
        using var ui = new UiFixture();
        var panel = WidgetFactory.Image(ui.Root, "Panel", Color.FromBytes(20, 60, 120));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), new Vector2(0.5f, 0.5f));
        panel.OffersCover = true;
        var painter = new CostlyPainter();
        foreach (var y in new[] { 0f, 250f, -400f })
        {
            // No Step follows the move, so the render itself has to work out the new place. A
            // cover kept from the pass before would be 250 or 650 off.
            panel.RectTransform.AnchoredPosition = new Vector2(0, y);
            ui.World.Render(painter);
            var cover = Assert.Single(ui.World.CanvasCovers).Rect;
            var drawn = panel.LastScreenRect;
            // The panel has square corners, so the overlap is the whole inset.
            Assert.Equal(drawn.Y + Image.CoverOverlap, cover.Y, 3);
            Assert.Equal(drawn.Height - 2 * Image.CoverOverlap, cover.Height, 3);
        }
    }
}
