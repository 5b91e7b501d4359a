/*
 * Checks where row, column and grid layouts put their children, mostly by comparing screen
 * rectangles with sums worked out by hand. A test makes a panel under the fixture's root, adds a
 * layout component, fills it through AddBoxes or with labels, and steps a frame so that layout and
 * drawing run. LastScreenRect then holds the drawn result in pixels, which equal layout units
 * except where a test picks a smaller screen. One test calls Rebuild instead and reads positions
 * before a frame has run.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Boxes become children in the order of the sizes given, and the layouts place them in that
    /// order, so an index in the returned list is also the slot number. A size is only a starting
    /// value, which a layout may override.
    /// </summary>
    private static List<Image> AddBoxes(Transform parent, params Vector2[] sizes)
    {
        var list = new List<Image>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var img = WidgetFactory.Image(parent, "Box" + i, Color.White);
            img.RectTransform.SizeDelta = sizes[i];
            list.Add(img);
        }
        return list;
    }

    [Theory]
    [InlineData(750, 1334, 1f, 230f)]          // reference portrait: (750 − 20 − 2 × 20) / 3
    [InlineData(375, 667, 0.5f, 230f)]         // same shape, half the pixels
    [InlineData(1334, 750, 1f, 424.6667f)]     // landscape: the stretched bar is wider
    public void A_row_shares_its_width_among_expanding_children(int w, int h, float pxPerUnit, float cellWidth)
    {
        using var f = new UiFixture(w, h);
        var bar = WidgetFactory.Rect(f.Root, "Bar");
        // The anchors span the parent's full width at one edge, so a SizeDelta of 0 across means
        // exactly as wide as the parent, while 100 is the plain height.
        bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 100);
        var row = bar.AddComponent<HorizontalLayout>();
        row.Padding = new Padding(10, 10, 10, 10);
        row.Spacing = 20;
        // Control lets the row write the children's sizes, and force expand hands them the free
        // space. Together they replace the 50 × 50 boxes with equal cells, 80 high after the
        // padding of 10 above and below.
        row.ControlChildWidth = true; row.ControlChildHeight = true;
        row.ChildForceExpandWidth = true; row.ChildForceExpandHeight = true;
        var boxes = AddBoxes(bar.Transform, new Vector2(50, 50), new Vector2(50, 50), new Vector2(50, 50));
        f.Step();
        for (int i = 0; i < 3; i++)
        {
            var r = boxes[i].LastScreenRect;
            // Expected values are in units and are scaled to pixels here. The second box starts at
            // 10 + 250 = 260 units, which is pixel 260 on the reference screen and 130 on the
            // half-size one.
            Assert.Equal((10 + i * (cellWidth + 20)) * pxPerUnit, r.X, 2);
            Assert.Equal(10 * pxPerUnit, r.Y, 2);
            Assert.Equal(cellWidth * pxPerUnit, r.Width, 2);
            Assert.Equal(80 * pxPerUnit, r.Height, 2);
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void A_column_keeps_child_sizes_and_aligns_the_block(TextAnchor anchor, float ax, float ay)
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Panel");
        panel.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 600));
        var col = panel.AddComponent<VerticalLayout>();
        col.Spacing = 10;
        col.ChildAlignment = anchor;
        var boxes = AddBoxes(panel.Transform, new Vector2(200, 100), new Vector2(100, 50), new Vector2(300, 80));
        f.Step();
        // Three heights and two gaps of 10 make 250, leaving 350 of the panel free. Centred, the
        // block starts at 100 + 175 = 275.
        float blockH = 100 + 50 + 80 + 20;
        float y = 100 + (600 - blockH) * ay;
        foreach (var b in boxes)
        {
            var r = b.LastScreenRect;
            // Across the column each box is aligned by its own width: centred, the 200 wide box
            // starts at 200 and the 300 wide one at 150.
            Assert.Equal(100 + (400 - r.Width) * ax, r.X, 2);
            Assert.Equal(y, r.Y, 2);
            y += r.Height + 10;
        }
        // No control or expand flag is set on this column, so the widths must come through
        // unchanged.
        Assert.Equal(new[] { 200f, 100f, 300f }, boxes.Select(b => b.LastScreenRect.Width));
    }

    [Fact]
    public void A_child_hidden_this_frame_closes_its_gap_in_the_same_picture()
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Panel");
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 600));
        panel.AddComponent<VerticalLayout>().Spacing = 10;
        var boxes = AddBoxes(panel.Transform, new Vector2(100, 100), new Vector2(100, 100), new Vector2(100, 100));
        f.Step();
        // Two boxes of 100 and two gaps of 10 lie above the third box. Hiding the middle one
        // removes its height and one gap, which gives 110 after a single step.
        Assert.Equal(220f, boxes[2].LastScreenRect.Y);
        boxes[1].GameObject.SetActive(false);
        f.Step();
        Assert.Equal(110f, boxes[2].LastScreenRect.Y);
        // What the player sees is what the pointer finds.
        Assert.Same(boxes[2], f.World.Events.HitTest(new Vector2(50, 150)));
    }

    [Theory]
    [InlineData(750, 1334, 6)]
    [InlineData(1334, 750, 12)]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_holds(int w, int h, int columns)
    {
        using var f = new UiFixture(w, h);
        var panel = WidgetFactory.Rect(f.Root, "Grid");
        panel.Stretch();
        var grid = panel.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        // The 1 × 1 sizes show that the grid imposes its own cell size. Twenty boxes are enough to
        // start a second row even with twelve columns.
        var boxes = AddBoxes(panel.Transform, Enumerable.Repeat(new Vector2(1, 1), 20).ToArray());
        f.Step();
        // A column needs 110 units except the last, which needs no gap: 750 holds six (650 wide)
        // but not seven (760), and 1334 holds twelve (1310) but not thirteen (1420).
        var r = boxes[columns].LastScreenRect;         // first cell of the second row
        Assert.Equal(new RectF(0, 110, 100, 100), r);
        Assert.Equal((columns - 1) * 110f, boxes[columns - 1].LastScreenRect.X);
    }

    [Fact]
    public void A_fixed_column_grid_centres_its_block()
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Grid");
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 500));
        var grid = panel.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(20, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // Five boxes in three columns leave the second row one short, so the last box shows how an
        // incomplete row is placed.
        var boxes = AddBoxes(panel.Transform, Enumerable.Repeat(Vector2.One, 5).ToArray());
        f.Step();
        // Block: 3 × 100 + 2 × 20 = 340 wide, 2 × 50 + 10 = 110 tall.
        Assert.Equal(new RectF(80, 195, 100, 50), boxes[0].LastScreenRect);
        // The last box sits in the second column of the block. The short row keeps the block's
        // left edge; centred by itself it would put this box at x 260.
        Assert.Equal(new RectF(80 + 120, 195 + 60, 100, 50), boxes[4].LastScreenRect);
    }

    [Fact]
    public void A_column_of_wrapping_texts_fits_its_height()
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Panel");
        // The height of 10 is far too small on purpose of the check: FitHeight has to replace it
        // with the height of the content. The width of 130 stays and leaves 120 between the
        // paddings.
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(130, 10));
        var col = panel.AddComponent<VerticalLayout>();
        col.Padding = Padding.All(5);
        col.ControlChildWidth = true; col.ChildForceExpandWidth = true;
        col.ControlChildHeight = true;
        col.FitHeight = true;
        var a = WidgetFactory.Label(panel.Transform, "A", "one two three", 20, TextAnchor.UpperLeft);   // 120 wide: two lines
        var b = WidgetFactory.Label(panel.Transform, "B", "four", 20, TextAnchor.UpperLeft);
        f.Step();
        Assert.Equal(2, a.LineCount);
        // The wrapped label is two lines of 24 high, and that height depends on the width the
        // column gives it. The second label starts right below, at 5 + 48 = 53.
        Assert.Equal(new RectF(5, 5, 120, 48), a.LastScreenRect);
        Assert.Equal(new RectF(5, 53, 120, 24), b.LastScreenRect);
        Assert.Equal(5 + 48 + 24 + 5, panel.ScreenRect.Height, 2);
    }

    [Fact]
    public void Layout_elements_set_sizes_shares_and_exclusions()
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Row");
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(600, 100));
        var row = panel.AddComponent<HorizontalLayout>();
        row.ControlChildWidth = true;
        var boxes = AddBoxes(panel.Transform, new Vector2(10, 100), new Vector2(10, 100), new Vector2(10, 100), new Vector2(77, 33));
        // The preferred widths 100, 50 and 150 use 300 of the 600. The rest goes to the one child
        // with a flexible share, and the others stay at their preferred width.
        boxes[0].AddComponent<LayoutElement>().PreferredWidth = 100;
        var flex = boxes[1].AddComponent<LayoutElement>();
        flex.PreferredWidth = 50; flex.FlexibleWidth = 1;
        boxes[2].AddComponent<LayoutElement>().PreferredWidth = 150;
        var ignored = boxes[3].AddComponent<LayoutElement>();
        // An ignored child keeps the rectangle it is given and takes no room in the row. Were its
        // 77 counted, the flexible box would come out narrower than 350.
        ignored.IgnoreLayout = true;
        boxes[3].RectTransform.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(77, 33));
        f.Step();
        Assert.Equal(new RectF(0, 0, 100, 100), boxes[0].LastScreenRect);
        Assert.Equal(new RectF(100, 0, 350, 100), boxes[1].LastScreenRect);   // takes the spare 300
        Assert.Equal(new RectF(450, 0, 150, 100), boxes[2].LastScreenRect);
        Assert.Equal(new RectF(300, 300, 77, 33), boxes[3].LastScreenRect);
    }

    [Fact]
    public void Rebuild_places_children_before_the_next_picture()
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Panel");
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var row = panel.AddComponent<HorizontalLayout>();
        row.Spacing = 5;
        var boxes = AddBoxes(panel.Transform, new Vector2(40, 40), new Vector2(60, 40));
        row.Rebuild();
        // No frame has run yet, so the test reads the anchored position, which refers to the box's
        // centre: 40 + 5 puts the left edge at 45, and half of 60 is added.
        Assert.Equal(new Vector2(45 + 30, 20), boxes[1].RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(105, 40), row.PreferredSize);
        row.Enabled = false;                   // a frozen layout leaves its children alone
        // A live row would move the second box to 100 + 5 = 105; with the layout disabled it must
        // stay at 45.
        boxes[0].RectTransform.SizeDelta = new Vector2(100, 40);
        f.Step();
        Assert.Equal(45f, boxes[1].LastScreenRect.X);
    }

    [Fact]
    public void A_scaled_child_keeps_its_slot()
    {
        using var f = new UiFixture();
        var panel = WidgetFactory.Rect(f.Root, "Row");
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(600, 100));
        panel.AddComponent<HorizontalLayout>();
        var boxes = AddBoxes(panel.Transform, new Vector2(100, 100), new Vector2(100, 100));
        // The slot is measured from the unscaled size. The half-size picture is centred in its 100
        // × 100 slot, hence 25, and the next box still starts at 100.
        boxes[0].Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        f.Step();
        Assert.Equal(new RectF(25, 25, 50, 50), boxes[0].LastScreenRect);   // shrunk about its centre
        Assert.Equal(100f, boxes[1].LastScreenRect.X);
    }
}
