/*
 * Builds a canvas with a mix of widgets, lets it settle, and checks that further frames allocate
 * no managed memory on this thread. Setup, warm-up and measurement have to stay in that order,
 * since creating and first laying out the widgets allocates.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void A_still_screen_of_widgets_allocates_nothing_per_frame()
    {
        using var f = new UiFixture();
        var col = WidgetFactory.Rect(f.Root, "Column");
        col.Stretch(20, 20, 20, 20);
        var layout = col.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.ControlChildWidth = true; layout.ChildForceExpandWidth = true; layout.ControlChildHeight = true;
        var title = WidgetFactory.Label(col.Transform, "Title", "Daily <color=#FFD700>gift</color> ready\nCome back tomorrow for more", 30);
        title.RectTransform.SizeDelta = new Vector2(0, 120);
        title.OutlineWidth = 2;
        title.BestFit = true;
        var button = WidgetFactory.Button(col.Transform, "Get", "Get");
        var slider = WidgetFactory.Slider(col.Transform, "Progress", interactable: false);
        slider.Value = 0.4f;
        var field = WidgetFactory.InputField(col.Transform, "Name", "Nickname");
        var grid = WidgetFactory.Rect(col.Transform, "Grid");
        grid.SizeDelta = new Vector2(0, 300);
        var g = grid.AddComponent<GridLayout>();
        g.CellSize = new Vector2(90, 90);
        for (int i = 0; i < 8; i++) WidgetFactory.Image(grid.Transform, "Cell", Color.Gray).CornerRadius = 8;
        var list = WidgetFactory.ScrollList(col.Transform, "List");
        list.RectTransform.SizeDelta = new Vector2(0, 400);
        list.CellFactory = () => WidgetFactory.Label(f.Root, "Row", "", 28).GameObject;
        list.CellSize = new Vector2(0, 60);
        // The concatenation allocates a string, so a row that was bound again during the measured
        // frames would fail the test.
        list.BindCell = (go, i) => go.GetComponent<Text>()!.Value = "Row " + i;
        // Far more rows than fit: 400 / 60 is under seven whole rows. Row 3 starts 180 units down,
        // so it is in view without scrolling.
        list.ItemCount = 100;
        field.Focus();
        f.World.Input.Type("Kai");
        f.Host.MovePointer(UiFixture.CenterOf(button));
        f.Step(120);

        // The counter covers the current thread alone, and the difference is taken before the
        // asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotNull(f.Host.Screen.FindText("gift"));
        Assert.NotNull(f.Host.Screen.FindText("Row 3"));
    }
}
