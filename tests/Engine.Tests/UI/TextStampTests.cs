/*
 * Checks how an outlined label that stays the same goes from nine text draws a frame to one quad
 * taken from a cell in a picture, and when it stays with, or returns to, the text draws. Each test
 * turns host rendering off, adds labels and sends one StampPainter through Frame repeatedly. The
 * painter sorts texts by whether a picture is open, so a straight draw shows up as screen texts,
 * the filling of a cell as picture texts, and reuse as quads alone.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class TextStampTests
{
    /// <summary>Offers pictures and remembers the texts drawn on screen and into pictures, and the pictures drawn.</summary>
    private sealed class StampPainter : IPainter
    {
        public readonly List<(string Text, Vector2 At, Color Color)> ScreenTexts = new();
        public readonly List<(string Text, Vector2 At, Color Color)> PictureTexts = new();
        public readonly List<(RectF Source, Vector2 Position, Vector2 Size, Color Tint)> Quads = new();
        public readonly List<RectF> Cleared = new();
        /// <summary>
        /// Counts the pictures made and numbers them from 1. Reset leaves it alone, so a number is
        /// not given out twice by one painter.
        /// </summary>
        public int Pictures;
        /// <summary>
        /// Null means that texts go to the screen list; between BeginPicture and EndPicture they go
        /// to the picture list.
        /// </summary>
        private PictureRef? m_open;
        public bool FillCosts => true;
        public int Width => 750;
        public int Height => 1334;
        public void Reset() { ScreenTexts.Clear(); PictureTexts.Clear(); Quads.Clear(); Cleared.Clear(); }
        /// <summary>
        /// The White area starts one pixel past the given width, so it cannot overlap a region that
        /// passes the bounds check in ClearPicture.
        /// </summary>
        public PictureRef? CreatePicture(int width, int height) { Pictures++; return new PictureRef(Pictures, width, height) { White = new RectF(width + 1, 1, 2, 2) }; }
        public void BeginPicture(PictureRef picture) => m_open = picture;
        public void EndPicture() => m_open = null;
        /// <summary>
        /// Needs an open picture, as the bounds come from m_open. A region may touch the right or
        /// bottom edge but not cross it.
        /// </summary>
        public void ClearPicture(ReadOnlySpan<RectF> regions)
        {
            foreach (var r in regions)
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= m_open!.Width && r.Bottom <= m_open.Height, $"a cell {r} outside the picture");
                Cleared.Add(r);
            }
        }
        /// <summary>
        /// Stores the top left corner: position (100, 50) with pivot (20, 10) is kept as (80, 40).
        /// The rotation is dropped, so the stored corner describes unrotated quads.
        /// </summary>
        public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint) =>
            Quads.Add((source, position - pivot, size, tint));
        public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) =>
            (m_open is null ? ScreenTexts : PictureTexts).Add((text, position, color));
        public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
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
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// The label is anchored at the canvas centre and moved by the given offset. Its outline makes
    /// it cost nine text draws, eight copies and the fill, which the counts in the tests build on.
    /// </summary>
    private static Text Label(UiFixture ui, string name, string value, Vector2 at)
    {
        var t = WidgetFactory.Label(ui.Root, name, value, 40);
        t.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(300, 60), new Vector2(0.5f, 0.5f));
        t.OutlineWidth = 3;
        t.OutlineColor = Color.Black;
        return t;
    }

    /// <summary>A canvas drawn only through the test's painter (the stamps follow one painter).</summary>
    private static UiFixture Fixture()
    {
        var ui = new UiFixture();
        ui.Host.Render = false;
        return ui;
    }

    /// <summary>
    /// Reset sits between the step and the render, so after a call the lists hold the draws of
    /// exactly one frame.
    /// </summary>
    private static void Frame(UiFixture ui, StampPainter painter)
    {
        ui.Step();
        painter.Reset();
        ui.World.Render(painter);
    }

    /// <summary>
    /// The offset of (0.3, 0.6) puts the label off whole pixels, so a stamp that rounded its
    /// position would miss the 1e-3 tolerance below.
    /// </summary>
    [Fact]
    public void An_outlined_label_that_stays_is_drawn_once_into_a_picture_and_then_as_one_quad_where_its_text_was()
    {
        using var ui = Fixture();
        Label(ui, "Title", "Summon", new Vector2(0.3f, 0.6f));
        var painter = new StampPainter();
        Frame(ui, painter);
        // The fill is drawn last, on top of its outline copies, so the last entry is the one to
        // compare with the stamp.
        var fill = painter.ScreenTexts[^1];
        // The frame drawn before the loop is checked at i = 0, so the loop covers exactly
        // SteadyFrames frames and the next one fills the cell.
        for (int i = 0; i < TextStamps.SteadyFrames; i++)
        {
            // The text and its eight outline copies, drawn straight until it has stayed a while.
            if (i > 0) Frame(ui, painter);
            Assert.Equal(9, painter.ScreenTexts.Count);
            Assert.Empty(painter.PictureTexts);
        }

        Frame(ui, painter);
        Assert.Empty(painter.ScreenTexts);
        Assert.Equal(9, painter.PictureTexts.Count);
        var quad = Assert.Single(painter.Quads);
        Assert.Equal(Color.White, quad.Tint);
        // The cell holds all nine copies; its fill lands on screen exactly where the text was drawn.
        foreach (var t in painter.PictureTexts)
            Assert.True(t.At.X > quad.Source.X && t.At.Y > quad.Source.Y, $"{t.At} is not inside the cell {quad.Source}");
        var inCell = painter.PictureTexts[^1];
        Assert.Equal(fill.Color, inCell.Color);
        // Maps a point in the cell to the screen: offset from the cell's corner, times the scale,
        // plus the quad's corner. With a cell at (10, 20), text at (14, 26), scale 1 and a quad at
        // (100, 200), the text lands at (104, 206).
        var onScreen = quad.Position + (inCell.At - new Vector2(quad.Source.X, quad.Source.Y)) * (quad.Size / new Vector2(quad.Source.Width, quad.Source.Height));
        Assert.True(Vector2.Distance(fill.At, onScreen) < 1e-3f, $"the stamp's text lands at {onScreen}, the text was at {fill.At}");
        Assert.Equal(quad.Source.Width, quad.Size.X, 3);

        // Later frames only draw the quad.
        Frame(ui, painter);
        Assert.Empty(painter.PictureTexts);
        Assert.Single(painter.Quads);
    }

    [Fact]
    public void A_counter_changing_every_frame_and_a_fading_label_are_drawn_straight_and_take_no_cell()
    {
        using var ui = Fixture();
        var counter = Label(ui, "Counter", "0", new Vector2(0, -200));
        var fading = Label(ui, "Fading", "Bye", new Vector2(0, 200));
        var group = fading.GameObject.AddComponent<CanvasGroup>();
        var painter = new StampPainter();
        for (int i = 0; i < 4 * TextStamps.SteadyFrames; i++)
        {
            // A new value every half a run of steady frames.
            counter.Value = (i / (TextStamps.SteadyFrames / 2) * 7).ToString();
            // Alpha differs on each frame, 0.995 and then 0.99, while the text itself stays the
            // same; a change of opacity alone must keep the label from being stamped.
            group.Alpha = 1f - 0.005f * (i + 1);
            Frame(ui, painter);
            // Two labels at nine draws each.
            Assert.Equal(18, painter.ScreenTexts.Count);
            Assert.Empty(painter.Quads);
            Assert.Empty(painter.PictureTexts);
        }
    }

    [Fact]
    public void Labels_beyond_what_the_picture_holds_are_still_drawn_each_frame_from_a_cell_or_straight()
    {
        using var ui = Fixture();
        // Long labels: far more cells than one picture holds.
        var labels = Enumerable.Range(0, 400).Select(i => Label(ui, "L" + i, $"lbl {i}", new Vector2(0, -600 + 3 * i))).ToList();
        var painter = new StampPainter();
        // Runs past the steady count, so that frames before, during and after the filling of cells
        // are all held to the same sum.
        for (int frame = 0; frame < TextStamps.SteadyFrames + 6; frame++)
        {
            Frame(ui, painter);
            // Each label is either one quad or its nine texts.
            Assert.True(labels.Count * 9 == painter.Quads.Count * 9 + painter.ScreenTexts.Count, $"frame {frame}: {painter.Quads.Count} quads, {painter.ScreenTexts.Count} texts");
        }
        // The painter is reset each frame, so these two look at the last frame alone: some labels
        // have a cell while others still go without.
        Assert.NotEmpty(painter.Quads);
        Assert.NotEmpty(painter.ScreenTexts);
    }

    [Fact]
    public void The_picture_goes_once_nothing_is_drawn_from_it_for_a_while()
    {
        using var ui = Fixture();
        var label = Label(ui, "Title", "Summon", Vector2.Zero);
        var painter = new StampPainter();
        // One frame more than SteadyFrames, because the picture appears on the frame after the
        // steady run.
        for (int i = 0; i <= TextStamps.SteadyFrames; i++) Frame(ui, painter);
        var stamps = TextStamps.Of(ui.World);
        Assert.True(stamps.HasPicture);
        label.GameObject.SetActive(false);
        // Hiding the label leaves nothing to draw from the picture; the loop then runs IdleFrames
        // + 2 frames, enough to pass the idle limit.
        for (int i = 0; i <= TextStamps.IdleFrames + 1; i++) Frame(ui, painter);
        Assert.False(stamps.HasPicture);
        // Shown again, it is drawn straight until its cell is back.
        label.GameObject.SetActive(true);
        Frame(ui, painter);
        Assert.Equal(9, painter.ScreenTexts.Count);
    }
}
