/*
 * Checks toggles, toggle groups and sliders by tapping and dragging at fixed screen points in a
 * headless UI. Each test places a control at a known rectangle, steps a frame to lay it out, and
 * picks its points from that rectangle. Change events are collected in lists, so the tests see
 * which changes are reported as well as the final state. Where the drawn size of a slider's fill
 * matters, another Step comes before LastScreenRect is read.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void A_tap_flips_a_toggle_and_reports_it()
    {
        using var f = new UiFixture();
        var t = WidgetFactory.Toggle(f.Root, "Sound", "Sound");
        t.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 64));
        var seen = new List<bool>();
        t.ValueChanged += seen.Add;
        f.Step();
        var check = t.Graphic!;
        Assert.False(check.Enabled);
        // The toggle covers x 100 to 400 and y 100 to 164, so this point is near its left end at
        // half height.
        f.Host.Tap(new Vector2(130, 132));
        Assert.True(t.IsOn);
        Assert.True(check.Enabled);
        f.Host.Tap(new Vector2(130, 132));
        // The toggle is off by now, so this does change it. The list must still hold just the two
        // taps.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_group_keeps_exactly_one_toggle_on()
    {
        using var f = new UiFixture();
        var group = f.Root.GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = WidgetFactory.Toggle(f.Root, "Tab" + i);
            t.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0, i * 100), new Vector2(300, 64));
            // A for loop has one variable for all its passes, so the lambdas would all read 3
            // without this copy.
            int k = i;
            t.ValueChanged += on => log.Add($"{k}:{on}");
            // The handler is attached before the toggle joins, so the log would also show a report
            // caused by joining.
            t.Group = group;
            toggles.Add(t);
        }
        f.Step();
        Assert.Same(toggles[0], group.ActiveToggle);   // the first member starts on

        f.Host.Tap(new Vector2(28, 232));
        Assert.Same(toggles[2], group.ActiveToggle);
        // The old toggle reports off before the new one reports on. There is no "0:True", so the
        // first member came on without a report. Entries of toggle 1 are left out of the
        // comparison.
        Assert.Equal(new[] { "0:False", "2:True" }, log.Where(x => x.StartsWith('0') || x.StartsWith('2')).ToArray());

        f.Host.Tap(new Vector2(28, 232));   // the on toggle cannot switch itself off
        // The rule binds code as well as taps: setting the last toggle off is refused while
        // AllowSwitchOff is false.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);
        Assert.Single(toggles, t => t.IsOn);

        group.AllowSwitchOff = true;
        f.Host.Tap(new Vector2(28, 232));
        Assert.Null(group.ActiveToggle);
    }
}

public class SliderTests
{
    /// <summary>
    /// The bar spans x 100 to 500 and y 500 to 540, so a point's share along it is (x - 100) / 400.
    /// </summary>
    private static Slider MakeSlider(UiFixture f, bool interactable = true)
    {
        var s = WidgetFactory.Slider(f.Root, "Volume", interactable);
        s.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(400, 40));
        return s;
    }

    [Fact]
    public void Dragging_sets_the_value_along_the_bar()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f);
        s.MinValue = 0; s.MaxValue = 10;
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        // Null until EndDrag fires, which tells a missing event apart from an end value of 0.
        float? ended = null;
        s.EndDrag += v => ended = v;
        f.Step();

        f.Host.Press(new Vector2(100, 520));
        Assert.Equal(0f, s.Value);
        // (400 - 100) / 400 = 0.75, and 0.75 of the range 0 to 10 is 7.5.
        f.Host.DragTo(new Vector2(400, 520), 6);   // three quarters along
        Assert.Equal(7.5f, s.Value, 3);
        f.Host.DragTo(new Vector2(900, 540), 3);   // past the end clamps
        f.Host.Release();
        Assert.Equal(10f, s.Value);
        Assert.Equal(10f, ended);
        Assert.True(seen.Count >= 3);
        // The fill reaches the value.
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void Whole_numbers_snap_and_a_press_jumps_to_the_point()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f);
        s.MinValue = 1; s.MaxValue = 5; s.WholeNumbers = true;
        f.Step();
        f.Host.Tap(new Vector2(100 + 400 * 0.6f, 520));   // 1 + 4 × 0.6 = 3.4
        Assert.Equal(3f, s.Value);
        // The share is taken from the snapped value, (3 - 1) / 4 = 0.5, and not from the 0.6 that
        // was tapped. Fill and handle therefore sit on the step.
        Assert.Equal(0.5f, s.NormalizedValue, 3);
        Assert.Equal(0.5f, s.FillRect!.AnchorMax.X, 3);
        Assert.Equal(0.5f, s.HandleRect!.AnchorMin.X, 3);
        f.Step();
        var fill = s.FillRect.GameObject.GetComponent<Image>()!;
        Assert.Equal(200f, fill.LastScreenRect.Width, 3);
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer_and_clamps_its_value()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f, interactable: false);
        s.Value = 0.25f;
        f.Step();
        f.Host.Drag(new Vector2(150, 520), new Vector2(480, 520));
        Assert.Equal(0.25f, s.Value);
        s.Value = 3f;
        Assert.Equal(1f, s.Value);
        // NaN fails every comparison and would pass through a plain clamp, so it needs its own
        // rule: it becomes the minimum, 0.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
        var fill = s.FillRect!.GameObject.GetComponent<Image>()!;
        s.Value = 0.4f;
        f.Step();
        // 0.4 of the 400 wide bar.
        Assert.Equal(160f, fill.LastScreenRect.Width, 3);
        Assert.Equal(Color.White, fill.Tint);   // a read-only bar is not greyed out
    }

    [Fact]
    public void A_vertical_slider_fills_from_the_bottom()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f);
        s.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(40, 400));
        s.Direction = SliderDirection.BottomToTop;
        f.Step();
        // Screen y grows downward: (200 - 100) / 400 is a quarter from the top, so three quarters
        // from the bottom. The fill then starts at y 200 and runs 300 down to the bar's foot at
        // 500.
        f.Host.Tap(new Vector2(120, 200));   // a quarter from the top
        Assert.Equal(0.75f, s.Value, 3);
        f.Step();
        var fill = s.FillRect!.GameObject.GetComponent<Image>()!.LastScreenRect;
        Assert.Equal(200f, fill.Y, 3);
        Assert.Equal(300f, fill.Height, 3);
    }
}
