using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class CoveredImageTests
{
    /// <summary>Remembers the rounded rectangles filled, whole or as a rim round a hole.</summary>
    private sealed class RimPainter : IPainter
    {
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

    public static TheoryData<string, bool> Cases() => new()
    {
        { "opaque face over the lip", true },
        { "face faded", false },
        { "face tinted see-through", false },
        { "face hidden", false },
        { "face drawn first", false },
        { "face elsewhere in the tree", false },
        { "face reaching past the lip's corner", false },
        { "lip only partly drawn", false },
        { "face on a fading group of its own", false },
        { "a painter that fills nothing", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_image_under_an_opaque_sibling_fills_only_its_rim_and_only_while_that_is_sure_to_hide_the_rest(string what, bool rim)
    {
        using var ui = new UiFixture();
        var tray = WidgetFactory.Rect(ui.Root, "Tray");
        tray.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), new Vector2(0.5f, 0.5f));
        var lip = WidgetFactory.Image(tray.Transform, "Lip", Color.FromBytes(120, 60, 20));
        lip.CornerRadius = 40;
        lip.RectTransform.Stretch();
        var face = WidgetFactory.Image(tray.Transform, "Face", Color.FromBytes(250, 200, 60));
        face.CornerRadius = 34;
        face.RectTransform.Stretch(6, 6, 6, 14);
        lip.CoveredBy = face;
        switch (what)
        {
            case "face faded": face.Color = face.Color.WithAlpha(0.5f); break;
            case "face tinted see-through": face.Tint = Color.White.WithAlpha(0.9f); break;
            case "face hidden": face.GameObject.SetActive(false); break;
            case "face drawn first": face.Transform.SetSiblingIndex(0); break;
            case "face elsewhere in the tree": face.Transform.SetParent(ui.Root, false); face.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 150), new Vector2(0.5f, 0.5f)); break;
            case "face reaching past the lip's corner": face.CornerRadius = 0; face.RectTransform.Stretch(3, 3, 3, 3); break;
            case "lip only partly drawn": lip.FillAmount = 0.5f; break;
            case "face on a fading group of its own": face.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f; break;
        }
        ui.Step();
        var painter = new RimPainter { FillCosts = what != "a painter that fills nothing" };
        ui.World.Render(painter);
        var drawn = Assert.Single(painter.Fills, f => f.Rect == lip.LastScreenRect);
        Assert.Equal(rim ? "rim" : "whole", drawn.Kind);
        if (!rim) return;
        // The hole stays a little inside the face, under its soft edge the lip still shows.
        var f = face.LastScreenRect;
        Assert.Equal(new RectF(f.X + Image.CoverOverlap, f.Y + Image.CoverOverlap, f.Width - 2 * Image.CoverOverlap, f.Height - 2 * Image.CoverOverlap), drawn.Hole);
        Assert.Equal(34 - Image.CoverOverlap, drawn.HoleRadius, 3);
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
