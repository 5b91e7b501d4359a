/*
 * Renders one frame of the main screen into a painter that only takes notes, then walks the notes
 * from front to back. Along the way it builds a map of the pixels that later opaque shapes surely
 * cover, and each pixel inside a rim's hole must already be on that map. ShapeLog supplies the
 * shapes in drawing order, Each visits the pixels of a shape, and Deep decides which of them count
 * as covered.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The main screen's flat layers leave out only what an opaque shape drawn after them hides.</summary>
public sealed class UnderCoverTests : MainScreenTest
{
    /// <summary>Remembers the plain shapes filled, in drawing order, whole or as a rim round a hole.</summary>
    private sealed class ShapeLog : IPainter
    {
        /// <summary>
        /// The order of this list is the drawing order, and the test relies on it. Hole is null for
        /// a shape filled whole.
        /// </summary>
        public readonly List<(RectF Rect, float Radius, RectF? Hole, float HoleRadius, bool Opaque)> Shapes = new();
        public int Width { get; set; }
        public int Height { get; set; }
        public bool FillCosts => true;
        private static bool Opaque(Color c) => c.A >= 0.999f;
        public void FillRect(RectF rect, Color color) => Shapes.Add((rect, 0, null, 0, Opaque(color)));
        public void FillRoundedRect(RectF rect, float radius, Color color) => Shapes.Add((rect, radius, null, 0, Opaque(color)));
        public void FillRoundedRectRim(RectF rect, float radius, RectF hole, float holeRadius, Color color) => Shapes.Add((rect, radius, hole, holeRadius, Opaque(color)));
        /// <summary>
        /// The remaining drawing calls are not noted, so a circle, gradient or texture never counts
        /// as cover. That makes the test stricter: a hole hidden by one of these alone fails.
        /// </summary>
        public void Clear(Color color) { }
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

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_pixel_a_layer_leaves_out_lies_well_inside_an_opaque_shape_drawn_after_it(int width, int height)
    {
        Host.Resize(width, height);
        Start(Reached(6));
        Host.RunSeconds(1f);
        var log = new ShapeLog { Width = width, Height = height };
        World.Render(log);

        // Back to front: what the shapes drawn later surely fill, a pixel inside their edges (past the soft edge).
        var hidden = new bool[width * height];
        int rims = 0;
        long left = 0;
        for (int i = log.Shapes.Count - 1; i >= 0; i--)
        {
            var (rect, radius, hole, holeRadius, opaque) = log.Shapes[i];
            if (hole is { } h)
            {
                rims++;
                // The hole is checked before this shape marks its own pixels, so a layer cannot
                // serve as cover for itself.
                Each(h, p => RoundedRect.Contains(h, holeRadius, p, 0), (x, y) =>
                {
                    left++;
                    Assert.True(hidden[y * width + x], $"a layer at {rect} leaves out {x},{y}, which nothing opaque drawn after it covers");
                });
            }
            // An opaque rim marks its whole rectangle, hole included. That is sound because the
            // hole's pixels have just been found covered by later shapes.
            if (opaque)
                Each(rect, p => Deep(rect, radius, p), (x, y) => hidden[y * width + x] = true);
        }
        // These two limits keep the test from passing with nothing to check. At 540 by 960 more
        // than 10368 pixels must be left out, and a pixel left out by several layers counts once
        // for each.
        Assert.True(rims >= 10, $"only {rims} layers drawn as rims");
        Assert.True(left > 0.02 * width * height, $"only {left} pixels left out");

        void Each(RectF r, Func<Vector2, bool> inside, Action<int, int> at)
        {
            // The bounds are widened to whole pixels and cut to the window, which keeps the index
            // into hidden in range. An edge from 10.3 to 12.2 visits columns 10 to 12, and the
            // test at each pixel's centre then decides.
            int x0 = Math.Max(0, (int)MathF.Floor(r.X)), x1 = Math.Min(width, (int)MathF.Ceiling(r.Right));
            int y0 = Math.Max(0, (int)MathF.Floor(r.Y)), y1 = Math.Min(height, (int)MathF.Ceiling(r.Bottom));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (inside(new Vector2(x + 0.5f, y + 0.5f))) at(x, y);
        }
    }

    /// <summary>Whether the pixel centred on <paramref name="p"/> lies at least a pixel inside the rounded rectangle.</summary>
    private static bool Deep(RectF r, float radius, Vector2 p)
    {
        // Each side moves in by one, so the size shrinks by two and the radius by one, which keeps
        // the corner centres in place. A shape two pixels wide or less has no inside left and
        // covers nothing.
        var inner = new RectF(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2);
        return inner.Width > 0 && inner.Height > 0 && RoundedRect.Contains(inner, MathF.Max(0, radius - 1), p, 0);
    }
}
