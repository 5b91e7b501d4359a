using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

/// <summary>A painter with offscreen pictures that remembers what was drawn into them and where they were drawn.</summary>
internal sealed class PicturePainter : IPainter
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int ScreenShapes { get; private set; }
    public int PictureShapes { get; private set; }
    public int PicturesMade { get; private set; }
    public int PicturesLive => m_live.Count;
    public int Clears { get; private set; }
    public bool Offers { get; set; } = true;
    public float PixelDensity { get; set; } = 1;
    public bool WashesPictures { get; set; } = true;
    public bool FillCosts { get; set; } = true;
    /// <summary>The wash each drawn picture was drawn with (none: amount 0), by the index in <see cref="Drawn"/>.</summary>
    public readonly List<(Color Wash, float Amount, Color Spare)> Washes = new();
    public readonly List<(PictureRef Picture, RectF Source, Vector2 Position, Vector2 Size, Vector2 Pivot, float Rotation, Color Tint)> Drawn = new();
    /// <summary>The outline each drawn picture was drawn through (its source's corners when drawn whole), by the index in <see cref="Drawn"/>.</summary>
    public readonly List<Vector2[]> Outlines = new();
    /// <summary>The convex pieces each drawn picture was drawn through (its outline alone when drawn through one), by the index in <see cref="Drawn"/>.</summary>
    public readonly List<Vector2[][]> Pieces = new();
    private readonly HashSet<int> m_live = new();
    private PictureRef? m_open;
    private int m_next;

    public void Reset() { ScreenShapes = PictureShapes = Clears = 0; Drawn.Clear(); Outlines.Clear(); Pieces.Clear(); Washes.Clear(); }

    private void Shape() { if (m_open is null) ScreenShapes++; else PictureShapes++; }
    private void Shape(RectF box)
    {
        Shape();
        if (m_open is not null) PictureLog.Add((m_open, false, box));
    }

    /// <summary>What was done to pictures, in order: regions cleared and boxes of the shapes drawn.</summary>
    public readonly List<(PictureRef Picture, bool Cleared, RectF Box)> PictureLog = new();

    public PictureRef? CreatePicture(int width, int height)
    {
        if (!Offers) return null;
        PicturesMade++;
        var p = new PictureRef(++m_next, width, height) { White = new RectF(width + 1, 1, 2, 2) };
        m_live.Add(p.Id);
        return p;
    }

    public void ReleasePicture(PictureRef picture) => m_live.Remove(picture.Id);

    /// <summary>Whether pictures can be grown; <see cref="RefuseGrowth"/> has each growth fail all the same.</summary>
    public bool Grows { get; set; }
    public bool RefuseGrowth { get; set; }
    public bool GrowsPictures => Grows;
    /// <summary>Every growth: the picture before and after.</summary>
    public readonly List<(PictureRef From, PictureRef To)> Growths = new();

    public PictureRef? GrowPicture(PictureRef picture, int width, int height)
    {
        if (!Grows || RefuseGrowth || m_open is not null) return null;
        Assert.Contains(picture.Id, m_live);
        Assert.True(width >= picture.Width && height >= picture.Height, $"{picture} grown to {width}x{height}");
        var grown = new PictureRef(picture.Id, width, height) { White = new RectF(width + 1, 1, 2, 2) };
        Growths.Add((picture, grown));
        return grown;
    }

    public void BeginPicture(PictureRef picture)
    {
        Assert.Null(m_open);
        Assert.Contains(picture.Id, m_live);
        m_open = picture;
    }

    public void ClearPicture(ReadOnlySpan<RectF> regions)
    {
        Assert.NotNull(m_open);
        foreach (var r in regions)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= m_open!.Width && r.Bottom <= m_open.Height, $"clearing {r} outside {m_open}");
            PictureLog.Add((m_open, true, r));
        }
    }

    public void EndPicture() { Assert.NotNull(m_open); m_open = null; }

    public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint) =>
        DrawPictureOutline(picture, source, [new(source.X, source.Y), new(source.Right, source.Y), new(source.Right, source.Bottom), new(source.X, source.Bottom)],
            position, size, pivot, rotationDeg, tint);

    public void DrawPictureOutline(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint)
    {
        Assert.Null(m_open);
        Assert.Contains(picture.Id, m_live);
        foreach (var q in outline)
            Assert.True(q.X >= source.X - 1e-3f && q.X <= source.Right + 1e-3f && q.Y >= source.Y - 1e-3f && q.Y <= source.Bottom + 1e-3f, $"outline corner {q} outside {source}");
        Drawn.Add((picture, source, position, size, pivot, rotationDeg, tint));
        Outlines.Add(outline.ToArray());
        Pieces.Add([outline.ToArray()]);
        Washes.Add((Color.White, 0, default));
    }

    public void DrawPicturePieces(PictureRef picture, RectF source, ReadOnlySpan<Vector2> points, ReadOnlySpan<int> counts, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint)
    {
        int total = 0;
        foreach (int n in counts) { Assert.True(n >= 3, $"a piece of {n} points"); total += n; }
        Assert.Equal(points.Length, total);
        DrawPictureOutline(picture, source, points, position, size, pivot, rotationDeg, tint);
        var pieces = new Vector2[counts.Length][];
        for (int i = 0, at = 0; i < counts.Length; at += counts[i], i++) pieces[i] = points.Slice(at, counts[i]).ToArray();
        Pieces[^1] = pieces;
    }

    public void DrawPictureWashed(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint, Color wash, float amount, Color spare)
    {
        Assert.True(WashesPictures, "a washed picture drawn by a painter that does not wash");
        DrawPictureOutline(picture, source, outline, position, size, pivot, rotationDeg, tint);
        Washes[^1] = (wash, amount, spare);
    }

    /// <summary>Where a point of a drawn picture (in the picture's pixels) lands on screen.</summary>
    public static Vector2 OnScreen((PictureRef Picture, RectF Source, Vector2 Position, Vector2 Size, Vector2 Pivot, float Rotation, Color Tint) d, Vector2 q)
    {
        float r = d.Rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        var l = (q - new Vector2(d.Source.X, d.Source.Y)) * (d.Size / new Vector2(d.Source.Width, d.Source.Height)) - d.Pivot;
        return d.Position + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
    }

    /// <summary>The screen box a drawn picture covers.</summary>
    public static (Vector2 Min, Vector2 Max) Box((PictureRef Picture, RectF Source, Vector2 Position, Vector2 Size, Vector2 Pivot, float Rotation, Color Tint) d)
    {
        float r = d.Rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in new[] { Vector2.Zero, new(d.Size.X, 0), d.Size, new(0, d.Size.Y) })
        {
            var l = c - d.Pivot;
            var p = d.Position + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    public void Clear(Color color) => Clears++;
    public void FillRect(RectF r, Color c) => Shape(r);
    public void FillRectGradient(RectF r, Color top, Color bottom) => Shape(r);
    public void FillRoundedRect(RectF r, float radius, Color c) => Shape(r);
    public void StrokeRoundedRect(RectF r, float radius, float t, Color c) => Shape(r);
    public void FillCircle(Vector2 p, float r, Color c) => Shape(new RectF(p.X - r, p.Y - r, 2 * r, 2 * r));
    public void FillEllipse(Vector2 p, float rx, float ry, Color c) => Shape(new RectF(p.X - rx, p.Y - ry, 2 * rx, 2 * ry));
    public void StrokeCircle(Vector2 p, float r, float t, Color c) => Shape(new RectF(p.X - r, p.Y - r, 2 * r, 2 * r));
    public void FillRing(Vector2 p, float ri, float ro, float s, float e, Color c) => Shape(new RectF(p.X - ro, p.Y - ro, 2 * ro, 2 * ro));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Shape(Around([a, b, c], 0));
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Color c) => Shape(Around(pts, 0));
    public void Line(Vector2 a, Vector2 b, float t, Color c) => Shape(Around([a, b], t / 2));

    private static RectF Around(ReadOnlySpan<Vector2> pts, float grow)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new RectF(min.X - grow, min.Y - grow, max.X - min.X + 2 * grow, max.Y - min.Y + 2 * grow);
    }
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) => Shape();
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) => Shape();
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

public class FigureSpriteTests
{
    /// <summary>A scene drawn only through <paramref name="painter"/> (the host's own drawing is off).</summary>
    private static ArtScene Scene(out PicturePainter painter)
    {
        var scene = new ArtScene();
        scene.Host.Render = false;
        painter = new PicturePainter();
        return scene;
    }

    private static void Frame(ArtScene scene, PicturePainter painter)
    {
        scene.Host.Step();
        painter.Reset();
        scene.World.Render(painter);
    }

    [Fact]
    public void A_settled_creature_draws_one_picture_where_its_vectors_would_be()
    {
        using var scene = Scene(out var painter);
        var fig = scene.Figure("bunny_02", new Vector3(0.5f, 0, 1), 1.2f);
        fig.ShowShadow = false;
        for (int i = 0; i < 3; i++) Frame(scene, painter);

        // The same moment twice: the vectors alone, then through the sprite redrawn for it.
        var vectors = scene.Draw(fig);
        painter.Reset();
        scene.World.Render(painter);
        Assert.True(fig.DrewSprite);
        var sprite = Assert.Single(painter.Drawn);
        Assert.True(painter.ScreenShapes < 3, $"{painter.ScreenShapes} shapes drawn beside the sprite");
        var (min, max) = PicturePainter.Box(sprite);
        // Two screen pixels for the smoothing margin around the sprite's content.
        Assert.InRange(min.X, vectors.MinX - 3, vectors.MinX + 1);
        Assert.InRange(max.X, vectors.MaxX - 1, vectors.MaxX + 3);
        Assert.InRange(min.Y, vectors.MinY - 3, vectors.MinY + 1);
        Assert.InRange(max.Y, vectors.MaxY - 1, vectors.MaxY + 3);
    }

    /// <summary>Remembers points along the edge of every shape drawn (enough of them to stand for its curves).</summary>
    private sealed class PointPainter : IPainter
    {
        public readonly List<Vector2> Points = new();
        public int Width => 540;
        public int Height => 960;
        private void Ellipse(Vector2 c, float rx, float ry)
        {
            for (int i = 0; i < 32; i++) Points.Add(c + new Vector2(MathF.Cos(i * MathF.Tau / 32) * rx, MathF.Sin(i * MathF.Tau / 32) * ry));
        }
        private void Box(RectF r) { Points.Add(new(r.X, r.Y)); Points.Add(new(r.Right, r.Y)); Points.Add(new(r.Right, r.Bottom)); Points.Add(new(r.X, r.Bottom)); }
        public void Clear(Color color) { }
        public void FillRect(RectF r, Color c) => Box(r);
        public void FillRectGradient(RectF r, Color top, Color bottom) => Box(r);
        public void FillRoundedRect(RectF r, float radius, Color c) => Box(r);
        public void StrokeRoundedRect(RectF r, float radius, float t, Color c) => Box(r);
        public void FillCircle(Vector2 p, float r, Color c) => Ellipse(p, r, r);
        public void FillEllipse(Vector2 p, float rx, float ry, Color c) => Ellipse(p, rx, ry);
        public void StrokeCircle(Vector2 p, float r, float t, Color c) => Ellipse(p, r, r);
        public void FillRing(Vector2 p, float ri, float ro, float s, float e, Color c) => Ellipse(p, ro, ro);
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col) { Points.Add(a); Points.Add(b); Points.Add(c); }
        public void FillPolygon(ReadOnlySpan<Vector2> pts, Color c) { foreach (var p in pts) Points.Add(p); }
        public void Line(Vector2 a, Vector2 b, float t, Color c) { Ellipse(a, t / 2, t / 2); Ellipse(b, t / 2, t / 2); }
        public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) => Box(dest);
        public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) => Box(new RectF(position.X, position.Y, MeasureText(text, font, size).X, size));
        public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>How far <paramref name="p"/> lies outside the convex polygon (0 inside; either winding).</summary>
    private static float Outside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        float area = 0;
        for (int i = 0; i < polygon.Length; i++) { var a = polygon[i]; var b = polygon[(i + 1) % polygon.Length]; area += a.X * b.Y - b.X * a.Y; }
        float side = area > 0 ? 1 : -1, worst = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i]; var e = polygon[(i + 1) % polygon.Length] - a;
            // Distance beyond edge i, outward.
            float d = -side * (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / e.Length();
            worst = MathF.Max(worst, d);
        }
        return worst;
    }

    private static float Area(ReadOnlySpan<Vector2> polygon)
    {
        float area = 0;
        for (int i = 0; i < polygon.Length; i++) { var a = polygon[i]; var b = polygon[(i + 1) % polygon.Length]; area += a.X * b.Y - b.X * a.Y; }
        return MathF.Abs(area) / 2;
    }

    public static TheoryData<string> Looks() => new()
    {
        CreatureCatalog.Chain[0].Template, CreatureCatalog.Chain[17].Template, CreatureCatalog.Chain[31].Template, CreatureCatalog.Chain[46].Template,
        CreatureCatalog.Chain[^1].Template, CreatureCatalog.Epics[0].Template, CreatureCatalog.Bosses[^1].Template,
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_sprite_is_drawn_through_pieces_that_hold_all_of_the_creature_and_leave_out_its_clear_corners(string look)
    {
        using var scene = Scene(out var painter);
        // A boss is drawn about three times a pet's size: here it stands at a pet's.
        bool boss = look.StartsWith("boss_", StringComparison.Ordinal);
        var fig = scene.Figure(look, new Vector3(0.3f, 0, 0.5f), boss ? 1.1f / CreatureCatalog.BossSize : 1.1f);
        fig.ShowShadow = false;
        for (int i = 0; i < 3; i++) Frame(scene, painter);

        var points = new PointPainter();
        fig.Draw(points, scene.Camera);
        painter.Reset();
        scene.World.Render(painter);
        Assert.True(fig.DrewSprite);
        var drawn = Assert.Single(painter.Drawn);
        var pieces = painter.Pieces[0].Select(piece => piece.Select(q => PicturePainter.OnScreen(drawn, q)).ToArray()).ToArray();
        Assert.InRange(pieces.Length, 1, SpritePieces.MaxPieces);
        float worst = points.Points.Max(p => pieces.Min(piece => Outside(piece, p)));
        // The sprite may show the pose of a frame ago: a pixel of play for the body's breathing (a boss
        // breathes deeper).
        Assert.True(worst <= (boss ? 3.5f : 1.5f), $"the creature reaches {worst} px outside the pieces it is drawn through");
        var (min, max) = PicturePainter.Box(drawn);
        Assert.True(pieces.Sum(piece => Area(piece)) < 0.93f * (max.X - min.X) * (max.Y - min.Y), "the pieces leave nothing of their box out");
    }

    [Fact]
    public void A_shadow_is_drawn_through_an_octagon_round_its_soft_disc()
    {
        using var scene = Scene(out var painter);
        var fig = scene.Figure("bunny_02", Vector3.Zero, 1.2f);
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        int shadow = painter.Drawn.FindIndex(d => d.Source.Width == FigureSprites.ShadowSide);
        Assert.True(shadow >= 0, "no shadow was drawn from the pictures");
        var d = painter.Drawn[shadow];
        var outline = painter.Outlines[shadow].Select(q => PicturePainter.OnScreen(d, q)).ToArray();
        Assert.Equal(8, outline.Length);
        // The disc reaches a pixel short of its slot's edges: squashed into the shadow's ellipse, all of it is inside.
        var centre = PicturePainter.OnScreen(d, d.Source.Center);
        var radius = d.Size * 0.5f * (FigureSprites.ShadowSide / 2f - 1) / (FigureSprites.ShadowSide / 2f);
        for (int i = 0; i < 64; i++)
        {
            var p = centre + new Vector2(MathF.Cos(i * MathF.Tau / 64) * radius.X, MathF.Sin(i * MathF.Tau / 64) * radius.Y);
            Assert.True(Outside(outline, p) < 0.01f, $"the shadow's rim at {p} is outside its outline");
        }
        Assert.InRange(Area(outline) / (d.Size.X * d.Size.Y), 0.8f, 0.86f);
    }

    [Theory]
    [InlineData(CreatureAnimStates.Walk, 0.2f)]
    [InlineData(CreatureAnimStates.Roll, 0.25f)]
    [InlineData(CreatureAnimStates.Die, 0.3f)]
    public void A_moving_pose_turns_and_squashes_the_picture_like_the_vectors(string state, float seconds)
    {
        using var scene = Scene(out var painter);
        var fig = scene.Figure("kitten_02", Vector3.Zero, 1.2f);
        fig.ShowShadow = false;
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        fig.Animator!.Play(state);
        scene.Host.RunSeconds(seconds);
        scene.World.Render(painter);
        var vectors = scene.Draw(fig);
        painter.Reset();
        scene.World.Render(painter);
        if (!fig.DrewSprite) return;   // a flash or a turn at this moment draws the vectors, which is right too
        var drawn = Assert.Single(painter.Drawn);
        var (min, max) = PicturePainter.Box(drawn);
        // A turned box is larger than what it holds: it must cover the vectors, and not by far.
        float area = (max.X - min.X) * (max.Y - min.Y), needed = vectors.BoundsWidth * vectors.BoundsHeight;
        Assert.InRange(area / needed, 0.95f, MathF.Abs(drawn.Rotation) < 10 ? 1.45f : 2.2f);
        Assert.True(min.X <= vectors.MinX + 1 && max.X >= vectors.MaxX - 1 && min.Y <= vectors.MinY + 1 && max.Y >= vectors.MaxY - 1,
            $"sprite box {min}-{max} does not cover the vectors' {vectors.MinX},{vectors.MinY}-{vectors.MaxX},{vectors.MaxY}");
    }

    [Fact]
    public void A_flash_washes_the_sprite_as_it_is_drawn_back_and_a_painter_without_the_wash_or_pictures_draws_the_vectors()
    {
        using var scene = Scene(out var painter);
        var fig = scene.Figure("piglet_01", Vector3.Zero);
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        Assert.True(fig.DrewSprite);
        Assert.Equal(0, painter.Washes[^1].Amount);

        // The blow: the body is drawn from the sprite, pulled towards white as it is drawn back.
        fig.Animator!.Play(CreatureAnimStates.TakeDamage);
        Frame(scene, painter);
        Assert.True(fig.DrewSprite);
        Assert.Equal(0, painter.ScreenShapes);
        var (wash, amount, spare) = painter.Washes[^1];
        Assert.Equal(Color.White, wash);
        Assert.InRange(amount, 0.5f, 1f);
        // The outlines keep their ink through the flash, as drawn outlines do.
        Assert.Equal(((CreatureRenderer)fig).Look.Palette.Outline, spare);
        // What the slot holds stays unflashed: nothing of the flash was drawn into it.
        Assert.Equal(0, painter.PictureShapes);

        var noWash = new PicturePainter { WashesPictures = false };
        for (int i = 0; i < 3; i++) { fig.Animator.Play(CreatureAnimStates.TakeDamage); Frame(scene, noWash); }
        Assert.False(fig.DrewSprite);
        Assert.True(noWash.ScreenShapes > 10);

        var bare = new PicturePainter { Offers = false };
        scene.Host.RunSeconds(1f);
        scene.World.Render(bare);
        Assert.False(fig.DrewSprite);
        Assert.Empty(bare.Drawn);
        Assert.True(bare.ScreenShapes > 10);
    }

    [Fact]
    public void A_boss_under_a_hail_of_blows_stays_on_its_sprite_every_frame()
    {
        using var scene = Scene(out var painter);
        var boss = scene.Figure(CreatureCatalog.Bosses[0].Template, Vector3.Zero, 1f / CreatureCatalog.BossSize * 1.5f);
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        Assert.True(boss.DrewSprite);
        int washed = 0;
        for (int i = 0; i < 60; i++)
        {
            if (i % 4 == 0) boss.Animator!.Play(CreatureAnimStates.TakeDamage);
            Frame(scene, painter);
            Assert.True(boss.DrewSprite, $"frame {i} drew the boss from vectors");
            if (painter.Washes[^1].Amount > 0) washed++;
        }
        Assert.True(washed > 20, $"{washed} of 60 frames flashed");
    }

    [Fact]
    public void A_blink_reaches_the_sprite_and_the_sprite_stays_in_use()
    {
        using var scene = Scene(out var painter);
        var fig = scene.Figure("chick_01", Vector3.Zero);
        bool sawClosed = false, closedOnSprite = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            Frame(scene, painter);
            if (fig.EyesClosed) { sawClosed = true; closedOnSprite |= fig.DrewSprite; }
        }
        Assert.True(sawClosed, "the creature never blinked in eight seconds");
        Assert.True(closedOnSprite, "closed eyes were never drawn from the sprite");
    }

    [Fact]
    public void Redraws_keep_to_the_budget_and_every_creature_gets_its_turn()
    {
        using var scene = Scene(out var painter);
        var figs = new List<FigureRenderer>();
        for (int i = 0; i < 60; i++) figs.Add(scene.Figure("sprout_01", new Vector3(-4 + i % 10 * 0.9f, 0, -3 + i / 10 * 1.2f), 0.6f));
        Frame(scene, painter);
        var sprites = FigureSprites.For(painter, scene.World);
        long before = sprites.Redraws;
        for (int i = 0; i < 30; i++)
        {
            long start = sprites.Redraws;
            Frame(scene, painter);
            Assert.InRange(sprites.Redraws - start, 0, sprites.RedrawBudget);
        }
        Assert.True(sprites.Redraws - before >= 60, $"{sprites.Redraws - before} redraws for 60 creatures in 30 frames");
        Assert.All(figs, f => Assert.True(f.DrewSprite));
    }

    [Fact]
    public void A_zoom_keeps_the_old_sprites_standing_in_until_the_new_ones_are_drawn()
    {
        using var scene = Scene(out var painter);
        var figs = new List<FigureRenderer>();
        for (int i = 0; i < 40; i++) figs.Add(scene.Figure("puppy_01", new Vector3(-3 + i % 8 * 0.8f, 0, -2 + i / 8), 0.7f));
        for (int i = 0; i < 10; i++) Frame(scene, painter);
        Assert.All(figs, f => Assert.True(f.DrewSprite));

        // A close-up: everything is drawn 1.8 times as big from one frame to the next.
        scene.Camera.OrthographicSize /= 1.8f;
        Frame(scene, painter);
        int standing = figs.Count(f => f.DrewSprite);
        Assert.True(standing >= 35, $"only {standing} of 40 drew from a sprite right after the zoom");
        for (int i = 0; i < 10; i++) Frame(scene, painter);
        Assert.All(figs, f => Assert.True(f.DrewSprite));
        // By now every sprite is drawn for the new size: drawn back at about its own scale.
        var sprites = FigureSprites.For(painter, scene.World);
        Assert.Equal(40, sprites.SpritesInUse);
        foreach (var d in painter.Drawn.Where(d => d.Source.Width > FigureSprites.ShadowSide))
            Assert.InRange(d.Size.X / d.Source.Width * FigureSprites.Supersample, 0.85f, 1.15f);
    }

    [Fact]
    public void Rows_left_empty_take_sprites_of_another_size_before_a_second_picture_is_made()
    {
        using var scene = Scene(out var painter);
        var sprites = FigureSprites.For(painter, scene.World);
        // Big creatures fill the first picture with rows of big slots.
        var big = new List<GameObject>();
        for (int i = 0; i < 36; i++) big.Add(scene.Figure("bunny_01", new Vector3(-4.5f + i % 6 * 1.5f, 0, -4 + i / 6 * 1.3f), 1.6f).GameObject);
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        Assert.Equal(36, sprites.SpritesInUse);
        Assert.Equal(1, painter.PicturesMade);
        // Most go, one stays (so the picture is not cut afresh), and smaller ones come: they take the big
        // rows left empty instead of spilling onto a second picture, so all are drawn from one.
        for (int i = 1; i < big.Count; i++) big[i].Destroy();
        var small = new List<FigureRenderer>();
        for (int i = 0; i < 40; i++) small.Add(scene.Figure("bunny_01", new Vector3(-4 + i % 8 * 1.1f, 0, -2 + i / 8 * 0.9f), 0.7f));
        for (int i = 0; i < 8; i++) Frame(scene, painter);   // new sprites are drawn within the budget per frame
        Assert.All(small, f => Assert.True(f.DrewSprite));
        Assert.Equal(41, sprites.SpritesInUse);
        Assert.Equal(1, painter.PicturesMade);
        Assert.Single(painter.Drawn.Select(d => d.Picture.Id).Distinct());
    }

    [Fact]
    public void Slots_come_back_when_creatures_go_and_full_pictures_fall_back_to_vectors()
    {
        using var scene = Scene(out var painter);
        var sprites = FigureSprites.For(painter, scene.World);
        // Many rounds of creatures coming and going reuse the same slots and pictures.
        for (int round = 0; round < 5; round++)
        {
            var gos = new List<GameObject>();
            for (int i = 0; i < 40; i++) gos.Add(scene.Figure("bunny_01", new Vector3(-4 + i % 8, 0, -2 + i / 8), 0.8f).GameObject);
            for (int i = 0; i < 3; i++) Frame(scene, painter);
            Assert.Equal(40, sprites.SpritesInUse);
            foreach (var go in gos) go.Destroy();
            Frame(scene, painter);
            Assert.Equal(0, sprites.SpritesInUse);
        }
        Assert.Equal(1, painter.PicturesMade);

        // Sizes that change from round to round (close-ups) get their rows cut afresh in the same picture.
        for (int round = 0; round < 6; round++)
        {
            float scale = 0.5f + round * 0.2f;
            var gos = new List<GameObject>();
            for (int i = 0; i < 12; i++) gos.Add(scene.Figure("bunny_01", new Vector3(-4 + i % 6 * 1.5f, 0, -2 + i / 6 * 2), scale).GameObject);
            for (int i = 0; i < 3; i++) Frame(scene, painter);
            Assert.All(gos, g => Assert.True(g.GetComponent<CreatureRenderer>()!.DrewSprite));
            foreach (var go in gos) go.Destroy();
            Frame(scene, painter);
        }
        Assert.Equal(1, painter.PicturesMade);

        // Creatures far too big for any slot (a close-up) draw their vectors.
        var giant = scene.Figure("bunny_01", Vector3.Zero, 12f);
        Frame(scene, painter);
        Frame(scene, painter);
        Assert.False(giant.DrewSprite);
        Assert.True(painter.ScreenShapes > 10);
    }

    [Fact]
    public void A_big_creature_the_first_picture_has_no_room_for_gets_a_picture_of_its_own_size()
    {
        using var scene = Scene(out var painter);
        var sprites = FigureSprites.For(painter, scene.World);
        // A meadow of big pets cuts the first picture into rows down to its foot.
        var pets = new List<FigureRenderer>();
        for (int i = 0; i < 260; i++) pets.Add(scene.Figure("bunny_01", new Vector3(-4.5f + i % 13 * 0.75f, 0, -3 + i / 13 * 0.4f), 1.2f));
        for (int i = 0; i < 30; i++) Frame(scene, painter);
        Assert.Equal(260, sprites.SpritesInUse);
        Assert.Equal(1, painter.PicturesMade);
        // The boss comes: it needs a row the first picture has no height left for.
        var boss = scene.Figure(CreatureCatalog.Bosses[0].Template, new Vector3(0, 0, 2), 0.75f);
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        Assert.True(boss.DrewSprite, sprites.Layout());
        Assert.Equal(2, painter.PicturesMade);
        var lone = painter.Drawn.Select(d => d.Picture).First(p => p.Id != painter.Drawn[0].Picture.Id);
        Assert.True(lone.Width < FigureSprites.MorePageWidth && lone.Height < FigureSprites.MorePageHeight, $"{lone} for the boss alone; {sprites.Layout()}");
    }

    [Fact]
    public void A_meadow_of_creatures_of_every_size_shares_one_picture_and_a_second_one_goes_once_it_empties()
    {
        using var scene = Scene(out var painter);
        var sprites = FigureSprites.For(painter, scene.World);
        // As the field's: forty kinds of the chain, small ones to glowing ones, at the field's size.
        var meadow = new List<FigureRenderer>();
        for (int i = 0; i < 150; i++)
            meadow.Add(scene.Figure(CreatureCatalog.Chain[i % 40].Template, new Vector3(-3 + i % 15 * 0.42f, 0, -4.5f + i / 15 * 0.45f), 0.75f));
        for (int i = 0; i < 40; i++) Frame(scene, painter);   // a budget of redraws a frame
        Assert.All(meadow, f => Assert.True(f.DrewSprite));
        Assert.Equal(1, painter.PicturesMade);

        // Four times as many need more pictures; when the others go, those go with them.
        var more = new List<GameObject>();
        for (int i = 0; i < 450; i++)
            more.Add(scene.Figure(CreatureCatalog.Chain[i % 40].Template, new Vector3(-3 + i % 15 * 0.42f, 0, 0.5f + i / 15 * 0.15f), 0.75f).GameObject);
        for (int i = 0; i < 50; i++) Frame(scene, painter);   // a budget of redraws a frame
        Assert.True(painter.PicturesMade > 1, sprites.Layout());
        Assert.Equal(600, sprites.SpritesInUse);
        foreach (var go in more) go.Destroy();
        Frame(scene, painter);
        Assert.Equal(1, painter.PicturesLive);
        Assert.Equal(150, sprites.SpritesInUse);
        Assert.All(meadow, f => Assert.True(f.DrewSprite));
    }

    /// <summary>The field's forty kinds of the chain, 150 of them, at a tall window's size.</summary>
    private static List<FigureRenderer> TallMeadow(ArtScene scene)
    {
        var meadow = new List<FigureRenderer>();
        for (int i = 0; i < 150; i++)
            meadow.Add(scene.Figure(CreatureCatalog.Chain[i % 40].Template, new Vector3(-3 + i % 15 * 0.42f, 0, -4.5f + i / 15 * 0.45f), 1.0f));
        return meadow;
    }

    [Fact]
    public void A_picture_that_can_grow_starts_low_and_grows_as_rows_are_cut_keeping_every_slot_on_its_pixels()
    {
        using var scene = Scene(out var painter);
        painter.Grows = true;
        var sprites = FigureSprites.For(painter, scene.World);
        var meadow = TallMeadow(scene);
        var slots = new Dictionary<FigureRenderer, (int Picture, RectF Source)>();
        for (int i = 0; i < 40; i++)
        {
            Frame(scene, painter);
            // A creature drawn from its sprite keeps drawing from the same place as the picture grows under it.
            for (int d = 0; d < painter.Drawn.Count; d++)
            {
                var (picture, source, _, _, _, _, _) = painter.Drawn[d];
                Assert.True(source.Bottom <= picture.Height, $"{source} drawn from {picture}");
            }
        }
        Assert.All(meadow, f => Assert.True(f.DrewSprite, sprites.Layout()));
        Assert.Equal(1, painter.PicturesMade);
        Assert.NotEmpty(painter.Growths);
        var first = painter.Growths[0].From;
        Assert.Equal((FigureSprites.PageWidth, FigureSprites.PageStartHeight), (first.Width, first.Height));
        var last = painter.Growths[^1].To;
        Assert.All(painter.Growths, g => Assert.Equal(first.Id, g.To.Id));
        Assert.True(last.Height < FigureSprites.PageHeight && last.Height % FigureSprites.PageGrowStep == 0, sprites.Layout());
        // Every picture drawn back since the last growth is the grown one (the old reference is not used again).
        Assert.All(painter.Drawn, d => Assert.Same(last, d.Picture));

        // Nothing a meadow's sprites need was cut off: what is laid out fits the picture as it is now.
        Assert.Contains($"{last.Width}x{last.Height}:", sprites.Layout());
    }

    [Fact]
    public void Creatures_drawn_much_smaller_keep_their_slots_rather_than_grow_the_picture_and_take_fitting_ones_once_there_are()
    {
        using var scene = Scene(out var painter);
        painter.Grows = true;
        var sprites = FigureSprites.For(painter, scene.World);
        var meadow = TallMeadow(scene);
        for (int i = 0; i < 40; i++) Frame(scene, painter);
        int grown = painter.Growths.Count, height = painter.Growths[^1].To.Height;

        // As pets going into a battle: drawn at half the size, far smaller than their slots.
        foreach (var f in meadow) f.Transform.LocalScale = new Vector3(0.5f);
        for (int i = 0; i < 40; i++) Frame(scene, painter);
        Assert.Equal(grown, painter.Growths.Count);
        Assert.All(meadow, f => Assert.True(f.DrewSprite, sprites.Layout()));
        Assert.Equal(150, sprites.SpritesInUse);

        // Half of them go: the others move into slots of their size in the room that frees.
        for (int i = 0; i < meadow.Count; i += 2) meadow[i].GameObject.Destroy();
        for (int i = 0; i < 40; i++) Frame(scene, painter);
        Assert.Equal(grown, painter.Growths.Count);
        Assert.Equal(75, sprites.SpritesInUse);
        Assert.Contains($"4096x{height}:", sprites.Layout());
        Assert.All(meadow.Where((_, i) => i % 2 == 1), f => Assert.True(f.DrewSprite, sprites.Layout()));
        Assert.Matches(@" (80|96|112|128)x[1-9]", sprites.Layout());
    }

    [Fact]
    public void A_picture_that_cannot_grow_after_all_leaves_the_creatures_on_sprites_in_more_pictures()
    {
        using var scene = Scene(out var painter);
        painter.Grows = true;
        painter.RefuseGrowth = true;
        var sprites = FigureSprites.For(painter, scene.World);
        var meadow = TallMeadow(scene);
        for (int i = 0; i < 40; i++) Frame(scene, painter);
        Assert.All(meadow, f => Assert.True(f.DrewSprite, sprites.Layout()));
        Assert.Empty(painter.Growths);
        Assert.True(painter.PicturesMade > 1, sprites.Layout());
    }

    [Fact]
    public void Creatures_in_a_later_picture_move_into_the_first_when_it_has_room_and_the_later_one_goes()
    {
        using var scene = Scene(out var painter);
        var sprites = FigureSprites.For(painter, scene.World);
        void Frames(int n) { for (int i = 0; i < n; i++) Frame(scene, painter); }
        GameObject Add(int i) => scene.Figure("bunny_01", new Vector3(-3 + i % 15 * 0.4f, 0, -3 + i / 15 * 0.25f), 1.4f).GameObject;

        // Big creatures fill the first picture; the last of them overflow into more.
        var first = new List<GameObject>();
        for (int i = 0; i < 300; i++) first.Add(Add(i));
        Frames(80);
        Assert.True(painter.PicturesLive > 1, $"{painter.PicturesLive} picture for 300 big creatures");
        Assert.Equal(300, sprites.SpritesInUse);

        // Room comes free in the first: those beyond it move over, one redraw each, and the others go.
        // (every other one goes, so some of those left are in each picture)
        for (int i = 0; i < first.Count; i += 2) first[i].Destroy();
        Frames(30);
        Assert.Equal(1, painter.PicturesLive);
        Assert.Equal(150, sprites.SpritesInUse);
        Assert.All(first.Where((_, i) => i % 2 == 1), go => Assert.True(go.GetComponent<CreatureRenderer>()!.DrewSprite));

    }

    [Fact]
    public void Rows_left_empty_are_cut_again_for_other_sizes_in_the_same_picture()
    {
        using var scene = Scene(out var painter);
        void Frames(int n) { for (int i = 0; i < n; i++) Frame(scene, painter); }
        var keep = scene.Figure("chick_01", new Vector3(0, 0, -4), 0.7f);
        var big = new List<GameObject>();
        for (int i = 0; i < 150; i++) big.Add(scene.Figure("bunny_01", new Vector3(-3 + i % 15 * 0.4f, 0, -3 + i / 15 * 0.5f), 1.4f).GameObject);
        Frames(50);
        foreach (var go in big) go.Destroy();
        Frames(2);
        Assert.Equal(1, painter.PicturesLive);

        // The first picture still holds one creature, so its rows stay as they were cut; emptied, they take new sizes.
        var mid = new List<FigureRenderer>();
        for (int i = 0; i < 150; i++) mid.Add(scene.Figure("puppy_01", new Vector3(-3 + i % 15 * 0.4f, 0, -3 + i / 15 * 0.5f), 0.9f));
        Frames(50);
        Assert.Equal(1, painter.PicturesLive);
        Assert.True(keep.DrewSprite);
        Assert.All(mid, f => Assert.True(f.DrewSprite));
    }

    [Fact]
    public void A_redraw_clears_what_the_slot_last_held_and_no_more()
    {
        using var scene = Scene(out var painter);
        // A cat's tail moves at rest: its sprite is redrawn a few times a second.
        scene.Figure("kitten_02", Vector3.Zero, 1.2f).ShowShadow = false;
        for (int i = 0; i < 90; i++) Frame(scene, painter);

        // The log split into redraws (each begins with its clears), the soft shadow's own drawing left out.
        var redraws = new List<(List<RectF> Clears, List<RectF> Shapes)>();
        foreach (var (_, cleared, box) in painter.PictureLog)
        {
            if (cleared)
            {
                if (redraws.Count == 0 || redraws[^1].Shapes.Count > 0) redraws.Add((new(), new()));
                redraws[^1].Clears.Add(box);
            }
            else if (redraws.Count > 0) redraws[^1].Shapes.Add(box);
        }
        redraws.RemoveAll(r => r.Clears.All(c => c.Width == FigureSprites.ShadowSide));
        Assert.True(redraws.Count >= 5, $"{redraws.Count} redraws in a second and a half");
        for (int k = 0; k + 1 < redraws.Count; k++)
            foreach (var shape in redraws[k].Shapes)
                Assert.True(redraws[k + 1].Clears.Any(c => c.X <= shape.X + 1e-3f && c.Y <= shape.Y + 1e-3f && c.Right >= shape.Right - 1e-3f && c.Bottom >= shape.Bottom - 1e-3f),
                    $"redraw {k + 1} does not clear {shape}, drawn by redraw {k}");
        float Area(List<RectF> rs) => rs.Sum(r => r.Width * r.Height);
        // The first clears the whole slot (it may hold another's pixels); later ones only what was drawn.
        Assert.True(Area(redraws[^1].Clears) < 0.85f * Area(redraws[0].Clears), "every redraw clears the whole slot");
    }

    /// <summary>Keeps the opaque shapes drawn (on screen), to tell which pixels nothing under them can show through.</summary>
    private sealed class OpaquePainter : IPainter
    {
        public readonly List<Func<Vector2, bool>> Shapes = new();
        public int Width => 540;
        public int Height => 960;
        private static bool Opaque(Color c) => c.A >= 0.999f;
        private void Rect(RectF r, Color c) { if (Opaque(c)) Shapes.Add(p => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom); }
        private void Ellipse(Vector2 o, float rx, float ry, Color c)
        {
            if (Opaque(c) && rx > 0 && ry > 0) Shapes.Add(p => MathF.Pow((p.X - o.X) / rx, 2) + MathF.Pow((p.Y - o.Y) / ry, 2) <= 1);
        }
        private void Polygon(ReadOnlySpan<Vector2> points, Color c)
        {
            if (!Opaque(c)) return;
            var pts = points.ToArray();
            // Even-odd: any polygon, convex or not.
            Shapes.Add(p =>
            {
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                    if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
                return inside;
            });
        }
        public void Clear(Color color) { }
        public void FillRect(RectF r, Color c) => Rect(r, c);
        public void FillRectGradient(RectF r, Color top, Color bottom) { if (Opaque(top)) Rect(r, bottom); }
        public void FillRoundedRect(RectF r, float radius, Color c) { if (radius <= 0) Rect(r, c); }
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

    /// <summary>Whether <paramref name="p"/> lies in the convex piece (its edge included; points along an edge are allowed).</summary>
    internal static bool InPiece(Vector2[] piece, Vector2 p)
    {
        bool right = false, left = false;
        for (int i = 0; i < piece.Length; i++)
        {
            var a = piece[i]; var e = piece[(i + 1) % piece.Length] - a;
            float side = e.X * (p.Y - a.Y) - e.Y * (p.X - a.X);
            if (side > 1e-4f) right = true;
            else if (side < -1e-4f) left = true;
        }
        return !(right && left);
    }

    [Fact]
    public void A_crowd_leaves_out_only_what_nearer_opaque_creatures_drawn_later_cover()
    {
        using var scene = Scene(out var painter);
        var looks = new[] { "bunny_02", "kitten_02", "piglet_01", CreatureCatalog.Chain[17].Template, CreatureCatalog.Chain[31].Template, CreatureCatalog.Epics[0].Template };
        var figures = new List<FigureRenderer>();
        var random = new Random(7);
        // Rows a little apart in depth, close enough side by side to overlap a good deal; some walk (and lean).
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
            {
                var fig = scene.Figure(looks[random.Next(looks.Length)], new Vector3(-2f + col * 0.9f + row * 0.3f, 0, -1.5f + row * 0.55f + col * 0.02f), 1f + 0.3f * (float)random.NextDouble());
                fig.ShowShadow = false;
                figures.Add(fig);
            }
        // Nearer the camera, apart from the rest, one in front of another, faded in (not opaque): it may hide nothing.
        var behind = scene.Figure("piglet_01", new Vector3(-1.2f, 0, -4.1f), 1.2f);
        behind.ShowShadow = false;
        figures.Add(behind);
        var faded = scene.Figure("bunny_02", new Vector3(-1.1f, 0, -4.6f), 1.4f);
        faded.ShowShadow = false;
        faded.Tint = Color.White.WithAlpha(0.6f);
        figures.Add(faded);
        for (int i = 0; i < 3; i++) Frame(scene, painter);
        foreach (var f in figures.Where((_, i) => i % 3 == 0)) f.Animator!.Play(CreatureAnimStates.Walk);
        scene.Host.RunSeconds(0.3f);
        Frame(scene, painter);

        // The frame as drawn, and each creature drawn alone (nothing to cover it) at the same moment.
        scene.World.Render(painter);
        painter.Reset();
        scene.World.Render(painter);
        var drawn = painter.Drawn.Select((d, i) => (d, pieces: painter.Pieces[i])).ToList();
        var opaque = new Dictionary<FigureRenderer, List<Func<Vector2, bool>>>();
        float removed = 0;
        foreach (var fig in figures.OrderByDescending(f => f.SortDepth(scene.Camera)))
        {
            painter.Reset();
            fig.Draw(painter, scene.Camera);
            if (!fig.DrewSprite) continue;
            var alone = Assert.Single(painter.Drawn);
            var whole = painter.Pieces[0].Select(piece => piece.Select(q => PicturePainter.OnScreen(alone, q)).ToArray()).ToArray();
            var kept = drawn.Where(x => x.d.Source == alone.Source).SelectMany(x => x.pieces.Select(piece => piece.Select(q => PicturePainter.OnScreen(x.d, q)).ToArray())).ToArray();
            var later = figures.Where(f => f.SortDepth(scene.Camera) < fig.SortDepth(scene.Camera)).ToList();
            // What is left out must lie inside an opaque shape of a creature drawn after it.
            var box = whole.SelectMany(p => p).ToArray();
            for (float y = box.Min(p => p.Y); y < box.Max(p => p.Y); y += 1)
                for (float x = box.Min(p => p.X); x < box.Max(p => p.X); x += 1)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    if (!whole.Any(piece => InPiece(piece, p)) || kept.Any(piece => InPiece(piece, p))) continue;
                    removed++;
                    bool hidden = later.Any(f =>
                    {
                        if (ReferenceEquals(f, faded)) return false;
                        if (!opaque.TryGetValue(f, out var shapes))
                        {
                            var op = new OpaquePainter();
                            f.Draw(op, scene.Camera);
                            opaque[f] = shapes = op.Shapes;
                        }
                        return shapes.Any(s => s(p));
                    });
                    Assert.True(hidden, $"{fig.GameObject.Name} leaves out {p}, which no nearer opaque creature covers");
                }
        }
        // The crowd does hide a good part of itself.
        Assert.True(removed > 2000, $"only {removed} pixels left out");
    }
}

public class GroundPictureTests
{
    [Fact]
    public void The_still_ground_is_drawn_once_and_again_only_when_the_view_changes()
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var ground = new GameObject("FieldGround").AddComponent<FieldGround>();
        var painter = new PicturePainter();
        void Frame() { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }

        Frame();
        Assert.False(ground.DrewFromPicture);      // the first frame draws it while its picture is made
        Frame();
        Assert.True(ground.DrewFromPicture);
        int live = painter.ScreenShapes;
        // One picture of the still ground, one of the swaying grass and flowers, each drawn from its own cell.
        Assert.Equal(2, painter.PicturesMade);
        // The still ground covers the window and a little beyond it on every side.
        var (min, max) = PicturePainter.Box(painter.Drawn[0]);
        Assert.True(min.X < 0 && min.Y < 0 && max.X > painter.Width && max.Y > painter.Height, $"the ground's picture covers {min}..{max}");
        Assert.True(painter.Drawn.Count > 50, $"{painter.Drawn.Count} pictures drawn");
        Assert.True(live < 10, $"{live} shapes drawn beside the pictures");
        var decor = painter.Drawn[1].Picture;
        Assert.Equal(painter.Drawn.Count - 1, painter.Drawn.Count(d => ReferenceEquals(d.Picture, decor)));
        // The grass sways: the same blade is turned differently a moment later.
        var before = painter.Drawn[1].Rotation;
        scene.Host.RunSeconds(0.5f);
        Frame();
        Assert.NotEqual(before, painter.Drawn[1].Rotation);

        Frame();
        Assert.Equal(0, painter.PictureShapes);   // a still view draws nothing into the picture

        // A view that slides a few pixels (a shake) draws the same picture slid with it, drawing nothing into it.
        var home = scene.Camera.Transform.Position;
        var at = painter.Drawn[0].Position;
        float ppu = scene.Camera.PixelsPerUnit(scene.Camera.WorldToScreenPoint(Vector3.Zero).Z);
        foreach (var dx in new[] { 6f, -6f, 12f })
        {
            scene.Camera.Transform.Position = home + new Vector3(dx / ppu, 0, 0);
            Frame();
            Assert.True(ground.DrewFromPicture);
            Assert.Equal(0, painter.PictureShapes);
            Assert.Equal(at.X - dx, painter.Drawn[0].Position.X, 1);
        }

        // Moving the camera further redraws the picture for the new view before the frame is drawn.
        scene.Camera.Transform.Position = home + new Vector3(3f, 0, 0);
        Frame();
        Assert.True(ground.DrewFromPicture);
        Assert.True(painter.PictureShapes > 100, "the picture was not redrawn for the new view");
        Assert.Equal(2, painter.PicturesMade);

        // A bigger window needs a bigger picture; the old one is let go.
        painter.Width = 720; painter.Height = 1280;
        scene.Host.Resize(720, 1280);
        Frame();
        Frame();
        Assert.True(ground.DrewFromPicture);
        Assert.Equal(4, painter.PicturesMade);   // both made again for the bigger view
        Assert.Equal(2, painter.PicturesLive);

        var bare = new PicturePainter { Offers = false, Width = 720, Height = 1280 };
        scene.World.Render(bare);
        Assert.False(ground.DrewFromPicture);
        Assert.Empty(bare.Drawn);
        Assert.True(bare.ScreenShapes > 300);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]   // a high-density display
    public void The_still_ground_is_an_opaque_picture_of_the_displays_own_pixels_that_stands_in_for_the_clear(float density)
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        new GameObject("FieldGround").AddComponent<FieldGround>();
        var painter = new PicturePainter { PixelDensity = density };
        void Frame() { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }

        Frame();
        Assert.Equal(1, painter.Clears);   // the first frame draws the ground's shapes over a clear
        Frame();
        Assert.Equal(0, painter.Clears);
        var still = painter.Drawn[0];
        // The window and a margin on every side (for a shaking view), pixel for pixel of the display.
        const int margin = 29;   // 3% of the window's longer side, rounded up
        Assert.Equal(((540 + 2 * margin) * density, (960 + 2 * margin) * density), (still.Picture.Width, still.Picture.Height));
        Assert.True(still.Picture.Opaque && still.Picture.SmoothEdges);
        Assert.Equal((new Vector2(-margin), new Vector2(540 + 2 * margin, 960 + 2 * margin), Vector2.Zero, 0f), (still.Position, still.Size, still.Pivot, still.Rotation));

        var bare = new PicturePainter { Offers = false };
        scene.World.Render(bare);
        Assert.Equal(1, bare.Clears);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Each_swaying_decoration_has_a_cell_of_its_own_size_and_the_cells_fill_their_picture(int width, int height)
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        scene.Host.Resize(width, height);
        new GameObject("FieldGround").AddComponent<FieldGround>();
        var painter = new PicturePainter { Width = width, Height = height };
        for (int i = 0; i < 2; i++) { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }

        var decor = painter.Drawn.Skip(1).ToList();
        Assert.True(decor.Count > 20, $"{decor.Count} decorations drawn");
        var picture = decor[0].Picture;
        float area = 0;
        for (int i = 0; i < decor.Count; i++)
        {
            var d = decor[i];
            Assert.Same(picture, d.Picture);
            Assert.True(d.Source.X >= 0 && d.Source.Y >= 0 && d.Source.Right <= picture.Width && d.Source.Bottom <= picture.Height,
                $"{d.Source} outside {picture.Width}x{picture.Height}");
            for (int j = i + 1; j < decor.Count; j++) Assert.False(d.Source.Overlaps(decor[j].Source), $"{d.Source} overlaps {decor[j].Source}");
            // The foot it sways about is inside what is drawn.
            Assert.InRange(d.Pivot.X, 0, d.Size.X);
            Assert.InRange(d.Pivot.Y, 0, d.Size.Y);
            area += d.Source.Width * d.Source.Height;
        }
        // Cells all as large as the tallest decoration's left more than half of their picture empty.
        Assert.True(picture.Width * picture.Height < 1.3f * area, $"the decorations take {area / (picture.Width * picture.Height):P0} of their picture");
    }
}

public class ProjectileHeadTests
{
    [Theory]
    [InlineData(1, 0)]   // a round head: all of it from the picture
    [InlineData(4, 2)]   // a star: the glow from the picture, the spinning body and core drawn over it
    public void Heads_in_flight_come_from_one_picture_after_the_first_frame(int kind, int shapesPerHead)
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var painter = new PicturePainter();
        var heads = new List<ProjectileRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Projectile");
            go.Transform.Position = new Vector3(-2 + i, 0.5f, 0);
            var r = go.AddComponent<ProjectileRenderer>();
            r.Kind = kind;
            r.Look = ProjectileTemplates.LookOf(kind);
            heads.Add(r);
        }
        void Frame() { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }

        Frame();   // the picture is drawn for the heads seen in this frame
        Assert.Empty(painter.Drawn);
        Assert.True(painter.ScreenShapes >= 5 * 4, $"{painter.ScreenShapes} shapes for five heads drawn from vectors");
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(5, painter.Drawn.Count);
        Assert.Single(painter.Drawn.Select(d => d.Picture.Id).Distinct());
        // Heads that stay put leave no trail: what is drawn beside the pictures is the star bodies.
        Assert.Equal(5 * shapesPerHead, painter.ScreenShapes);
        Assert.Equal(1, ProjectileHeads.Of(scene.World).Redraws);

        // The picture's cells stand for a head of about this size; a much bigger head has them drawn again.
        foreach (var h in heads) h.Transform.LocalScale = new Vector3(3f);
        Frame();
        Frame();
        Assert.Equal(2, ProjectileHeads.Of(scene.World).Redraws);
        Assert.Equal(5, painter.Drawn.Count);
    }

    [Fact]
    public void Bursts_of_hits_come_from_a_flipbook_one_turned_quad_each_after_the_first_frame()
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var painter = new PicturePainter();
        var sparks = ProjectileSparks.Of(scene.World, null);
        void Frame() { scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }
        for (int i = 0; i < 4; i++) sparks.Play(new Vector3(-1.5f + i, 0.5f, 0), 1 + i, big: i % 2 == 1);

        Frame();   // the flipbook is drawn for the bursts seen in this frame
        Assert.Empty(painter.Drawn);
        Assert.True(painter.ScreenShapes >= 4 * 8, $"{painter.ScreenShapes} shapes for four bursts from vectors");
        Frame();
        Assert.Equal(0, painter.ScreenShapes);
        Assert.Equal(4, painter.Drawn.Count);
        Assert.Single(painter.Drawn.Select(d => d.Picture.Id).Distinct());
        // Each is turned by its own angle, and the big ones come from bigger cells.
        Assert.True(painter.Drawn.Select(d => d.Rotation).Distinct().Count() > 1);
        Assert.True(painter.Drawn[1].Size.X > painter.Drawn[0].Size.X);
        // A burst grows through its life: a later moment comes from another, larger cell.
        var early = painter.Drawn[0];
        for (int i = 0; i < 12; i++) Frame();
        Assert.Equal(4, painter.Drawn.Count);
        Assert.True(painter.Drawn[0].Size.X > early.Size.X);
        Assert.True(painter.Drawn[0].Source.Width > early.Source.Width);
        Assert.False(painter.Drawn[0].Source.Overlaps(early.Source));
        Assert.Equal(1, SparkFrames.Of(scene.World).Redraws);

        // Once the bursts are over, the flipbook stays a while for the next hits, then lets its picture go.
        int live = painter.PicturesLive;
        for (int i = 0; i < 60 * 5; i++) Frame();
        Assert.Equal(0, sparks.LiveCount);
        Assert.Equal(live, painter.PicturesLive);
        for (int i = 0; i < 60 * 6; i++) Frame();
        Assert.Equal(live - 1, painter.PicturesLive);
        // New hits draw it again.
        sparks.Play(Vector3.Zero, 1, big: false);
        Frame();
        Frame();
        Assert.Single(painter.Drawn);
        Assert.Equal(2, SparkFrames.Of(scene.World).Redraws);

        var bare = new PicturePainter { Offers = false };
        for (int i = 0; i < 4; i++) sparks.Play(new Vector3(-1.5f + i, 0.5f, 0), 1 + i, big: i % 2 == 1);
        scene.Host.Step();
        scene.World.Render(bare);
        Assert.Empty(bare.Drawn);
        Assert.True(bare.ScreenShapes >= 5 * 8);
    }

    [Fact]
    public void The_flipbook_holds_every_moment_of_every_burst_in_a_cell_of_its_own_packed_tight()
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var painter = new PicturePainter();
        var sparks = ProjectileSparks.Of(scene.World, null);
        const int kinds = ProjectileTemplates.FireballKind + 1;
        // Every kind, small and big, each at a place of its own so its draws can be told apart.
        Vector3 At(int kind, bool big) => new(-2f + kind * 0.5f, big ? 1f : 0.5f, 0);
        for (int kind = 0; kind < kinds; kind++)
            foreach (bool big in new[] { false, true })
                sparks.Play(At(kind, big), kind, big);
        var sources = new Dictionary<Vector2, List<RectF>>();
        PictureRef? picture = null;
        for (int frame = 0; frame < 40; frame++)
        {
            scene.Host.Step();
            painter.Reset();
            scene.World.Render(painter);
            foreach (var d in painter.Drawn)
            {
                picture ??= d.Picture;
                Assert.Same(picture, d.Picture);
                if (!sources.TryGetValue(d.Position, out var list)) sources[d.Position] = list = new();
                if (list.Count == 0 || list[^1] != d.Source) list.Add(d.Source);
            }
        }
        Assert.NotNull(picture);
        Assert.Equal(2 * kinds, sources.Count);
        var all = new List<RectF>();
        foreach (var list in sources.Values)
        {
            // Each of its twelve moments (the first frame drew the vectors and the picture), each larger
            // than the one before, each a cell of its own.
            Assert.InRange(list.Count, SparkFrames.Frames - 1, SparkFrames.Frames);
            for (int i = 1; i < list.Count; i++) Assert.True(list[i].Width > list[i - 1].Width, $"moment {i}: {list[i]} after {list[i - 1]}");
            all.AddRange(list);
        }
        long used = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.Right <= picture!.Width && a.Bottom <= picture.Height, $"{a} outside {picture.Width}x{picture.Height}");
            for (int j = i + 1; j < all.Count; j++) Assert.False(a.Overlaps(all[j]), $"{a} overlaps {all[j]}");
            used += (long)MathF.Ceiling(a.Width) * (long)MathF.Ceiling(a.Height);
        }
        // The cells take most of the picture (rows of a kind each as high as its largest moment took 1.4 times).
        Assert.True(picture!.Width * (long)picture.Height < 1.2 * used, $"{picture.Width}x{picture.Height} for {used} pixels of cells");
    }

    [Fact]
    public void Trails_come_from_the_heads_picture_one_quad_when_straight_a_quad_a_piece_when_bending()
    {
        using var scene = new ArtScene();
        scene.Host.Render = false;
        var painter = new PicturePainter();
        var go = new GameObject("Projectile");
        go.Transform.Position = new Vector3(-3, 0.5f, 0);
        var shot = go.AddComponent<ProjectileRenderer>();
        shot.Kind = 1;
        shot.Look = ProjectileTemplates.LookOf(1);
        shot.ResetTrail(go.Transform.Position);
        void Frame(Vector3 step) { go.Transform.Position += step; scene.Host.Step(); painter.Reset(); scene.World.Render(painter); }

        // Straight flight: the trail is one quad from the head back to the oldest point, from the same picture.
        for (int i = 0; i < 20; i++) Frame(new Vector3(0.05f, 0, 0));
        Assert.Equal(0, painter.ScreenShapes);
        Assert.Equal(2, painter.Drawn.Count);
        Assert.Single(painter.Drawn.Select(d => d.Picture.Id).Distinct());
        var trail = painter.Drawn[0];
        var head = painter.Drawn[1];
        Assert.Equal(head.Position.X, trail.Position.X, 2);
        // The strip lies below the heads' cells and is stretched over the trail's length.
        Assert.True(trail.Source.Y >= head.Source.Bottom - 1e-3f);
        Assert.True(trail.Size.X > 30, $"a trail of {trail.Size.X} px");

        // A bend: a quad for each piece between the points it passed.
        for (int i = 0; i < 5; i++) Frame(new Vector3(0, 0, 0.12f));
        Assert.Equal(0, painter.ScreenShapes);
        Assert.Equal(1 + ProjectileRenderer.TrailLength - 1, painter.Drawn.Count);

        // A painter without pictures draws the trail's lines.
        var bare = new PicturePainter { Offers = false };
        scene.World.Render(bare);
        Assert.True(bare.ScreenShapes >= 2 * (ProjectileRenderer.TrailLength - 1), $"{bare.ScreenShapes} shapes");
    }
}
