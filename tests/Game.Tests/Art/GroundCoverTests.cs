using System.Numerics;
using Kestrel.Engine;
using Xunit;

namespace Kestrel.Game.Tests.Art;

public class GroundCoverTests
{
    /// <summary>Marks the screen's pixels that an opaque shape fills whole: a pixel whose centre lies at least a pixel
    /// inside the shape (past the soft edge the window gives every shape).</summary>
    private sealed class OpaqueRaster : IPainter
    {
        public int Width => 540;
        public int Height => 960;
        public readonly bool[] Hidden = new bool[540 * 960];
        private static bool Opaque(Color c) => c.A >= 0.999f;

        private void Mark(Vector2 min, Vector2 max, Func<Vector2, bool> inside)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
            int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = new Vector2(x + 0.5f, y + 0.5f);
                    if (Hidden[y * Width + x] || !inside(c)) continue;
                    bool deep = true;
                    for (int k = 0; k < 8 && deep; k++) deep = inside(c + new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)));
                    if (deep) Hidden[y * Width + x] = true;
                }
        }

        private void Rounded(RectF r, float radius, Color c)
        {
            if (!Opaque(c) || r.Width <= 0 || r.Height <= 0) return;
            radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
            Mark(r.Position, r.Position + r.Size, p =>
            {
                if (!r.Contains(p)) return false;
                float dx = MathF.Max(0, MathF.Max(r.X + radius - p.X, p.X - (r.Right - radius)));
                float dy = MathF.Max(0, MathF.Max(r.Y + radius - p.Y, p.Y - (r.Bottom - radius)));
                return dx * dx + dy * dy <= radius * radius;
            });
        }

        private void Ellipse(Vector2 o, float rx, float ry, Color c)
        {
            if (Opaque(c) && rx > 0 && ry > 0)
                Mark(o - new Vector2(rx, ry), o + new Vector2(rx, ry), p => MathF.Pow((p.X - o.X) / rx, 2) + MathF.Pow((p.Y - o.Y) / ry, 2) <= 1);
        }

        private void Polygon(ReadOnlySpan<Vector2> points, Color c)
        {
            if (!Opaque(c) || points.Length < 3) return;
            var pts = points.ToArray();
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var q in pts) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
            Mark(min, max, p =>
            {
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                    if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
                return inside;
            });
        }

        public void Clear(Color color) { }
        public void FillRect(RectF r, Color c) => Rounded(r, 0, c);
        public void FillRectGradient(RectF r, Color top, Color bottom) { if (Opaque(top)) Rounded(r, 0, bottom); }
        public void FillRoundedRect(RectF r, float radius, Color c) => Rounded(r, radius, c);
        public void StrokeRoundedRect(RectF r, float radius, float t, Color c) { }
        public void FillCircle(Vector2 p, float r, Color c) => Ellipse(p, r, r, c);
        public void FillEllipse(Vector2 p, float rx, float ry, Color c) => Ellipse(p, rx, ry, c);
        public void StrokeCircle(Vector2 p, float r, float t, Color c) { }
        public void FillRing(Vector2 p, float ri, float ro, float s, float e, Color c) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Polygon([a, b, c], col);
        public void FillPolygon(ReadOnlySpan<Vector2> pts, Color c) => Polygon(pts, c);
        public void Line(Vector2 a, Vector2 b, float t, Color c) { }
        public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { }
        public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { }
        public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_shadow_leaves_out_only_what_its_own_body_and_opaque_creatures_drawn_after_it_cover()
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var looks = new[] { "bunny_02", "kitten_02", "piglet_01", CreatureCatalog.Chain[17].Template, CreatureCatalog.Chain[31].Template };
        var figures = new List<FigureRenderer>();
        var random = new Random(5);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
                figures.Add(scene.Figure(looks[random.Next(looks.Length)], new Vector3(-2f + col * 0.9f + row * 0.3f, 0, -1.5f + row * 0.5f + col * 0.02f), 1f + 0.3f * (float)random.NextDouble()));
        figures[12].Tint = Color.White.WithAlpha(0.6f);
        var painter = new PicturePainter();
        for (int i = 0; i < 3; i++) { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }
        foreach (var f in figures.Where((_, i) => i % 4 == 1)) f.Animator!.Play(CreatureAnimStates.Walk);
        scene.Host.RunSeconds(0.3f);
        painter.Reset();
        scene.World.Render(painter);
        var drawn = painter.Drawn.Select((d, i) => (d, pieces: painter.Pieces[i])).ToList();

        // Each creature alone as opaque shapes, in drawing order (far to near).
        var order = figures.OrderByDescending(f => f.SortDepth(scene.Camera)).ToList();
        var opaque = order.Select(f => { var r = new OpaqueRaster(); f.Draw(r, scene.Camera); return r.Hidden; }).ToList();
        int left = 0, shadows = 0;
        foreach (var (d, pieces) in drawn)
        {
            if (d.Source.Width != FigureSprites.ShadowSide || d.Source.Height != FigureSprites.ShadowSide) continue;
            shadows++;
            // Whose shadow: the creature whose foot it lies under.
            int owner = order.Select((f, i) => (i, dist: Vector2.Distance(scene.Camera.WorldToScreen(f.Transform.Position), d.Position))).MinBy(x => x.dist).i;
            var kept = pieces.Select(piece => piece.Select(q => PicturePainter.OnScreen(d, q)).ToArray()).ToArray();
            var (min, max) = PicturePainter.Box(d);
            Vector2 c = (min + max) / 2, r = (max - min) / 2;
            for (int y = (int)MathF.Floor(min.Y); y < MathF.Ceiling(max.Y); y++)
                for (int x = (int)MathF.Floor(min.X); x < MathF.Ceiling(max.X); x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Only where the soft shadow has any colour (its ellipse), and on screen.
                    if (x < 0 || y < 0 || x >= 540 || y >= 960 || MathF.Pow((p.X - c.X) / r.X, 2) + MathF.Pow((p.Y - c.Y) / r.Y, 2) > 1) continue;
                    if (kept.Any(piece => FigureSpriteTests.InPiece(piece, p))) continue;
                    left++;
                    Assert.True(opaque.Skip(owner).Any(h => h[y * 540 + x]), $"{order[owner].GameObject.Name}'s shadow leaves out {p}, which neither its body nor anything nearer covers");
                }
        }
        Assert.True(shadows >= 15, $"{shadows} shadows drawn from the picture");
        Assert.True(left > 1000, $"only {left} pixels of shadows left out");
    }

    [Fact]
    public void The_ground_leaves_out_only_what_opaque_creatures_and_panels_drawn_after_it_cover()
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var ground = new GameObject("FieldGround").AddComponent<FieldGround>();
        var looks = new[] { "bunny_02", "kitten_02", "piglet_01", CreatureCatalog.Chain[17].Template, CreatureCatalog.Chain[31].Template, CreatureCatalog.Epics[0].Template };
        var figures = new List<FigureRenderer>();
        var random = new Random(11);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
                figures.Add(scene.Figure(looks[random.Next(looks.Length)], new Vector3(-2f + col * 0.9f + row * 0.3f, 0, -1.5f + row * 0.55f + col * 0.02f), 1f + 0.3f * (float)random.NextDouble()));
        // One faded in: it hides nothing.
        figures[7].Tint = Color.White.WithAlpha(0.6f);
        // A tray over the foot of the screen that offers its cover, and a see-through strip at the top that offers it too.
        var canvas = WidgetFactory.Canvas();
        var tray = WidgetFactory.Image(canvas.Transform, "Tray", Color.FromBytes(200, 150, 90));
        tray.CornerRadius = 40;
        tray.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(700, 220), new Vector2(0.5f, 1f));
        tray.OffersCover = true;
        var strip = WidgetFactory.Image(canvas.Transform, "Strip", Color.FromBytes(40, 160, 60).WithAlpha(0.7f));
        strip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 90), new Vector2(0.5f, 0f));
        strip.OffersCover = true;
        var painter = new PicturePainter();
        for (int i = 0; i < 3; i++) { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }
        foreach (var f in figures.Where((_, i) => i % 3 == 0)) f.Animator!.Play(CreatureAnimStates.Walk);
        scene.Host.RunSeconds(0.3f);
        painter.Reset();
        scene.World.Render(painter);

        // The ground as drawn: the pieces of its opaque picture, on screen.
        Assert.True(ground.DrewFromPicture);
        var still = painter.Drawn[0];
        Assert.True(still.Picture.Opaque);
        Assert.True(ground.StillPieces > 1, "the ground was copied whole");
        var kept = new bool[540 * 960];
        foreach (var piece in painter.Pieces[0])
        {
            var screen = piece.Select(q => PicturePainter.OnScreen(still, q)).ToArray();
            Vector2 min = screen.Aggregate(Vector2.Min), max = screen.Aggregate(Vector2.Max);
            Assert.Equal(4, screen.Length);
            Assert.True(min == Vector2.Round(min) && max == Vector2.Round(max), $"a piece {min}..{max} off whole pixels");
            for (int y = Math.Max(0, (int)min.Y); y < Math.Min(960, (int)max.Y); y++)
                for (int x = Math.Max(0, (int)min.X); x < Math.Min(540, (int)max.X); x++)
                {
                    Assert.False(kept[y * 540 + x], $"pixel {x},{y} copied twice");
                    kept[y * 540 + x] = true;
                }
        }

        // Everything drawn after the ground at the same moment, as shapes: the creatures (from their vectors, the
        // shapes their sprites hold), then the canvas.
        var raster = new OpaqueRaster();
        ground.GameObject.SetActive(false);
        scene.World.Render(raster);
        int left = 0, leftBesideTray = 0;
        var trayRect = tray.LastScreenRect;
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                if (kept[y * 540 + x]) continue;
                left++;
                if (y < trayRect.Y) leftBesideTray++;
                Assert.True(raster.Hidden[y * 540 + x], $"the ground leaves out {x},{y}, which nothing opaque drawn after it covers");
            }
        // The tray and the creatures' bodies do keep a good part of the ground from being copied.
        Assert.True(left > 0.6f * trayRect.Width * trayRect.Height, $"only {left} pixels left out");
        Assert.True(leftBesideTray > 3000, $"only {leftBesideTray} pixels left out under the creatures");
    }
}
