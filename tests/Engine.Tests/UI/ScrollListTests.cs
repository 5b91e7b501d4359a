/*
 * Exercises a scrolling list that shows many items through a few reused cells. Rig builds a list
 * at (100, 200), 400 wide and 600 high, with cells 100 long, and records each bind, click and
 * created cell. Tests move the list by drag, wheel, ScrollTo or ScrollPosition, step the fixture,
 * and compare cell rectangles, texts and counts with the scroll position. The last test builds its
 * own list, since it takes cells from a template instead of a factory.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class ScrollListTests
{
    /// <summary>
    /// The constructor ends with a step, so a test starts with the first cells already made and
    /// bound, and Bound already filled.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ScrollList List;
        public readonly List<int> Bound = new();
        public readonly List<int> Clicked = new();
        public int Made;

        public Rig(int items, ScrollAxis axis = ScrollAxis.Vertical, int perLine = 1)
        {
            List = WidgetFactory.ScrollList(F.Root, "List", axis);
            List.RectTransform.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(400, 600));
            // A size of 0 across the scroll direction makes the cells share the list's full cross
            // size: 600 high in the horizontal test, 120 wide with three per line and gaps of 20.
            List.CellSize = axis == ScrollAxis.Vertical ? new Vector2(0, 100) : new Vector2(100, 0);
            List.CellsPerLine = perLine;
            List.CellFactory = () =>
            {
                Made++;
                var b = WidgetFactory.Button(F.Root, "Cell", "");
                // The index is looked up when the click happens. Cells are reused for other items
                // as the list scrolls, so an index captured at creation would go stale.
                b.AddListener(() => Clicked.Add(List.IndexOf(b.GameObject)));
                return b.GameObject;
            };
            List.BindCell = (go, i) =>
            {
                // Recording each bind lets tests see which items were bound and in what order,
                // apart from what is drawn.
                Bound.Add(i);
                go.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = "Item " + i;
            };
            List.ItemCount = items;
            F.Step();
        }

        public List<string> VisibleTexts() =>
            F.Host.Screen.Texts.Where(t => t.Text.StartsWith("Item ")).Select(t => t.Text).ToList();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_thousand_items_use_only_the_cells_in_view()
    {
        using var r = new Rig(1000);
        Assert.Equal(7, r.List.ActiveCellCount);          // six in view and one to spare
        Assert.Equal(Enumerable.Range(0, 7), r.Bound);
        Assert.Contains("Item 0", r.VisibleTexts());
        Assert.Contains("Item 5", r.VisibleTexts());
        Assert.DoesNotContain("Item 7", r.VisibleTexts());

        // Ten upward drags of 500 move the list through thousands of units, far beyond the first
        // set of cells, so reuse must have taken place. The 120 frames after them let the coasting
        // die down.
        for (int i = 0; i < 10; i++) r.F.Host.Drag(new Vector2(300, 750), new Vector2(300, 250), 5);
        r.F.Step(120);
        Assert.InRange(r.List.CellObjectCount, 7, 9);
        // Equal counts mean that no cell was thrown away and made anew during the scrolling.
        Assert.Equal(r.Made, r.List.CellObjectCount);
        // The cast drops the fraction, giving the first item at least partly in view: a position
        // of 4250 gives 42.
        int first = (int)(r.List.ScrollPosition / 100);
        Assert.True(first > 40, $"scrolled to {r.List.ScrollPosition}");
        // Each cell shows the item at its place on screen.
        for (int i = first; i < first + 5; i++)
        {
            var cell = r.List.GetCell(i);
            Assert.NotNull(cell);
            var rect = cell!.GetComponent<Image>()!.LastScreenRect;
            // The list's top edge is at 200, so item i belongs at 200 + 100 × i less the distance
            // scrolled.
            Assert.Equal(200 + i * 100 - r.List.ScrollPosition, rect.Y, 2);
            Assert.Equal("Item " + i, cell.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void A_tap_on_a_cell_clicks_it_but_a_drag_only_scrolls()
    {
        using var r = new Rig(50);
        // A point 250 below the list's top falls in the cell from 200 to 300, which is index 2.
        r.F.Host.Tap(new Vector2(300, 200 + 250));     // third cell
        Assert.Equal(new[] { 2 }, r.Clicked);
        // The drag starts on the same cell that was just tapped, so a click on release would show
        // up as a second entry.
        r.F.Host.Drag(new Vector2(300, 450), new Vector2(300, 300));
        Assert.Single(r.Clicked);
        Assert.True(r.List.ScrollPosition > 100);
    }

    [Fact]
    public void A_flick_coasts_and_slows_down()
    {
        using var r = new Rig(1000);
        // Covering 300 units in only four steps leaves the list with speed at release.
        r.F.Host.Drag(new Vector2(300, 700), new Vector2(300, 400), 4);
        float atRelease = r.List.ScrollPosition;
        r.F.Step(5);
        float soon = r.List.ScrollPosition;
        // After this long run the list must stand still: ten more frames may not change the
        // position at all, and Velocity must be exactly 0.
        r.F.Step(300);
        float later = r.List.ScrollPosition;
        r.F.Step(10);
        Assert.True(soon > atRelease, "the list keeps moving after release");
        Assert.True(later > soon);
        Assert.Equal(later, r.List.ScrollPosition);     // and comes to rest
        Assert.Equal(0f, r.List.Velocity);
    }

    [Fact]
    public void Pulling_past_an_end_springs_back()
    {
        using var r = new Rig(20);
        r.F.Host.Press(new Vector2(300, 300));
        // The finger is still down after this call, so the list can be checked while held past its
        // top. A pull of 400 must give a position between -400 and 0.
        r.F.Host.DragTo(new Vector2(300, 700), 8);
        Assert.True(r.List.ScrollPosition < 0, "pulled down past the top");
        Assert.True(r.List.ScrollPosition > -400, "the pull gives less than the finger moved");
        r.F.Host.Release();
        r.F.Step(60);
        Assert.Equal(0f, r.List.ScrollPosition);

        r.List.ScrollPosition = r.List.MaxScroll;
        // Twenty cells of 100 make 2000, and the last 600 of them fill the view.
        Assert.Equal(2000f - 600f, r.List.MaxScroll);
        r.F.Host.Drag(new Vector2(300, 700), new Vector2(300, 300), 8);
        r.F.Step(90);
        Assert.Equal(r.List.MaxScroll, r.List.ScrollPosition);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        using var r = new Rig(100);
        r.F.Host.MovePointer(new Vector2(300, 500));
        // A negative delta scrolls towards later items, by WheelStep for each unit, and the whole
        // distance is covered in one frame.
        r.F.World.Input.Feed.WheelDelta = -2;
        r.F.Step();
        Assert.Equal(2 * r.List.WheelStep, r.List.ScrollPosition);
        // Ten units back is more than the two scrolled so far. The wheel stops at the start and
        // does not pull past it as a drag can.
        r.F.World.Input.Feed.WheelDelta = 10;
        r.F.Step();
        Assert.Equal(0f, r.List.ScrollPosition);
        r.F.Host.MovePointer(new Vector2(700, 1200));    // outside the list
        r.F.World.Input.Feed.WheelDelta = -2;
        r.F.Step();
        Assert.Equal(0f, r.List.ScrollPosition);
    }

    /// <summary>
    /// Align places the item within the 500 units left beside it in the view: 0 at the start, 0.5
    /// at 250, 1 at 500. Targets outside the range are clamped, so item 0 centred gives 0 and not
    /// -250, and item 999 gives 99400 and not 99900.
    /// </summary>
    [Theory]
    [InlineData(500, 0f, 50000f)]
    [InlineData(500, 0.5f, 50000f - 250)]
    [InlineData(500, 1f, 50000f - 500)]
    [InlineData(0, 0.5f, 0f)]
    [InlineData(999, 0f, 100000f - 600)]
    public void Scroll_to_brings_an_item_into_view(int index, float align, float expected)
    {
        using var r = new Rig(1000);
        // A duration of 0 takes effect at once; the position is checked before a frame has run.
        r.List.ScrollTo(index, 0, align);
        Assert.Equal(expected, r.List.ScrollPosition, 2);
        r.F.Step();
        Assert.Contains("Item " + index, r.VisibleTexts());
    }

    [Fact]
    public void An_animated_scroll_moves_over_its_duration()
    {
        using var r = new Rig(1000);
        r.List.ScrollTo(100, 0.5f);
        // Ten frames in, the list must be somewhere on the way to 10000; forty frames in, it must
        // have arrived.
        r.F.Step(10);
        Assert.InRange(r.List.ScrollPosition, 1, 9999);
        r.F.Step(30);
        Assert.Equal(10000f, r.List.ScrollPosition, 2);
    }

    [Fact]
    public void Cells_outside_the_view_are_clipped_from_the_pointer()
    {
        using var r = new Rig(50);
        // Cell 6 now spans 750 to 850 on screen while the view ends at 800. A tap at 820 lies
        // within the cell's rectangle but outside the view and must miss, while one at 780 must
        // hit.
        r.List.ScrollPosition = 50;          // cell 6 is half in view, its lower half under the edge
        r.F.Step();
        r.F.Host.Tap(new Vector2(300, 820)); // below the list, where cell 6 would be
        Assert.Empty(r.Clicked);
        r.F.Host.Tap(new Vector2(300, 780));
        Assert.Equal(new[] { 6 }, r.Clicked);
    }

    [Fact]
    public void Changing_the_item_count_rebinds_and_clamps()
    {
        using var r = new Rig(100);
        r.List.ScrollPosition = 5000;
        r.F.Step();
        r.Bound.Clear();
        // Three items are 300 long and fit in the view, so there is nothing left to scroll and the
        // old position of 5000 must fall to 0.
        r.List.ItemCount = 3;
        r.F.Step();
        Assert.Equal(0f, r.List.ScrollPosition);
        Assert.Equal(3, r.List.ActiveCellCount);
        Assert.Equal(new[] { "Item 0", "Item 1", "Item 2" }, r.VisibleTexts().OrderBy(x => x));
        r.Bound.Clear();
        // Refresh binds the active cells during the call, with no step needed. Sorting keeps the
        // check independent of the bind order.
        r.List.Refresh();
        Assert.Equal(new[] { 0, 1, 2 }, r.Bound.OrderBy(x => x));
    }

    [Fact]
    public void A_grid_list_places_several_cells_per_line()
    {
        using var r = new Rig(30, perLine: 3);
        // The spacing changes after the first cells have been laid out, so the list has to place
        // them again.
        r.List.CrossSpacing = 20;
        r.List.Spacing = 10;
        r.F.Step(2);
        // Item 4 is on the second line in the second column: cells are (400 - 40) / 3 = 120 wide,
        // so it starts 140 across and 110 down. Lines repeat every 110, so 600 touches six of
        // them.
        var c4 = r.List.GetCell(4)!.GetComponent<Image>()!.LastScreenRect;
        Assert.Equal(new RectF(100 + 140, 200 + 110, 120, 100), c4);
        Assert.Equal(21, r.List.ActiveCellCount);     // six lines in view and one to spare
    }

    [Fact]
    public void A_horizontal_list_scrolls_sideways()
    {
        using var r = new Rig(100, ScrollAxis.Horizontal);
        Assert.Equal(5, r.List.ActiveCellCount);      // 400 wide: four in view and one to spare
        r.F.Host.Drag(new Vector2(450, 500), new Vector2(150, 500), 5);
        r.F.Step(60);
        Assert.True(r.List.ScrollPosition > 200);
        int first = (int)(r.List.ScrollPosition / 100);
        // Item first + 1 is used because the first item may be cut off at the left edge.
        var rect = r.List.GetCell(first + 1)!.GetComponent<Image>()!.LastScreenRect;
        Assert.Equal(100 + (first + 1) * 100 - r.List.ScrollPosition, rect.X, 2);
        Assert.Equal(600f, rect.Height);
    }

    [Fact]
    public void Cells_come_from_a_template_set_after_the_count()
    {
        using var f = new UiFixture();
        var list = WidgetFactory.ScrollList(f.Root, "Ranking");
        list.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        list.ItemCount = 40;
        list.CellSize = new Vector2(0, 100);
        int built = 0;
        // The list takes the cell's name from the last part of the template's path, so the "cell"
        // given by the builder does not survive.
        list.CellTemplate = new Template("Prefabs/UI/RankingCell", (w, parent) =>
        {
            built++;
            var go = new GameObject(w, "cell", parent);
            go.AddComponent<RectTransform>();
            go.AddComponent<Text>();
            return go;
        });
        list.BindCell = (go, i) => go.GetComponent<Text>()!.Value = "Rank " + (i + 1);
        f.Step();
        Assert.NotNull(f.Host.Screen.FindText("Rank 3"));
        Assert.Equal("RankingCell", list.GetCell(0)!.Name);
        // Three cells fill the height of 300 and one is spare. The builder runs once for each of
        // them and no more.
        Assert.Equal(4, built);

        // Replacing the template must also replace cells already on screen. The new name, the red
        // text and an unchanged total of four show that the old ones are gone.
        list.CellTemplate = new Template("Prefabs/UI/Other", (w, parent) =>
        {
            var go = new GameObject(w, "other", parent);
            go.AddComponent<RectTransform>();
            go.AddComponent<Text>().Color = Color.Red;
            return go;
        });
        f.Step(2);
        Assert.Equal("Other", list.GetCell(0)!.Name);
        Assert.Equal(4, list.CellObjectCount);
        Assert.Equal(Color.Red, f.Host.Screen.FindText("Rank 1")!.Value.Color);
    }
}
