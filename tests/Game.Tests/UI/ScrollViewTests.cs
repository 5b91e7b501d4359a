/*
 * Tests a scroll view holding twenty buttons by feeding it simulated pointer and wheel input
 * through a headless host. xUnit builds a new instance for each test, so the constructor gives
 * every test an unscrolled list and an empty click record, and Dispose ends the host. Tests act
 * through the host or call the view directly, let frames run where input or momentum needs them,
 * then read the scroll position, velocity, drawn texts and recorded clicks. Pointer positions are
 * in screen pixels while scroll positions are in layout units, so drags are converted with Unit
 * before they are compared.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.UI;

/// <summary>The scroll view: wheel, drag with momentum and a soft stop, taps against drags, scrolling to a child.</summary>
public sealed class ScrollViewTests : IDisposable
{
    /// <summary>
    /// Distance from one row's top to the next in layout units. The buttons are 10 shorter, so row
    /// i spans i * 100 to i * 100 + 90, and the expected values below subtract that 10.
    /// </summary>
    private const float Row = 100f;
    private const int Rows = 20;
    private readonly HeadlessHost m_host = new();
    private readonly UIScrollView m_view;
    private readonly List<Button> m_buttons = new();
    private readonly List<int> m_clicks = new();

    /// <summary>
    /// The field initializers run before this body, so the host already exists when the canvas is
    /// made. The view is 600 units high, so rows 0 to 5 fill it at scroll 0.
    /// </summary>
    public ScrollViewTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        m_view = UIScrollView.Create(canvas.Transform, "List");
        m_view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 600));
        for (int i = 0; i < Rows; i++)
        {
            // A for loop has one variable shared by all its closures, so each handler captures its
            // own copy; with i itself every click would record 20.
            int index = i;
            var b = UIStyle.Button(m_view.Content.Transform, "Row" + i, new Vector2(400, Row - 10), UIButtonColor.Green, "Row " + i, () => m_clicks.Add(index));
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, i * Row), new Vector2(400, Row - 10), new Vector2(0.5f, 0f));
            m_buttons.Add(b);
        }
        // The tests read rectangles and the unit from the last frame, so frames must have run
        // before the first of them does.
        m_host.RunFrames(2);
    }

    public void Dispose() => m_host.Dispose();

    private RectF ViewRect => m_view.LastScreenRect;
    /// <summary>
    /// Screen pixels per layout unit, vertically. Dividing a pointer distance by it gives the
    /// distance in scroll units.
    /// </summary>
    private float Unit => m_view.LastUnit.Y;

    /// <summary>
    /// The pointer is placed before the wheel moves, since its position decides whether the list
    /// takes the notches. Negative notches scroll towards the end, positive ones towards the top.
    /// </summary>
    private void Wheel(Vector2 at, float notches)
    {
        m_host.MovePointer(at);
        m_host.World.Input.Feed.WheelDelta = notches;
        m_host.Step();
    }

    [Fact]
    public void The_content_is_measured_from_its_rows_and_rows_outside_the_view_are_clipped()
    {
        // The last row starts at 1900 and is 90 high, so the content measures 1990; less the 600
        // of the view, that leaves 1390 to scroll.
        Assert.Equal(Rows * Row - 10, m_view.ContentHeight, 0.01f);
        Assert.Equal(Rows * Row - 10 - 600, m_view.MaxScroll, 0.01f);
        // The last row lies below the view: a tap where it would be hits nothing of the list.
        var below = new Vector2(ViewRect.Center.X, ViewRect.Bottom + 20);
        m_host.Tap(below);
        Assert.Empty(m_clicks);
        Assert.Null(m_host.Screen.FindText("Row 12"));
        Assert.NotNull(m_host.Screen.FindText("Row 3"));
    }

    [Fact]
    public void The_wheel_scrolls_by_steps_within_the_ends_and_only_over_the_list()
    {
        var inside = ViewRect.Center;
        Wheel(inside, -1);
        Assert.Equal(UIScrollView.DefaultWheelStep, m_view.ScrollPosition, 0.01f);
        // One step down followed by two up would end at minus one step, so a result of exactly
        // zero shows the clamp.
        Wheel(inside, 2);
        Assert.Equal(0f, m_view.ScrollPosition);                 // never above the top
        Wheel(inside, -100);
        Assert.Equal(m_view.MaxScroll, m_view.ScrollPosition, 0.01f);   // nor past the end
        // These notches point towards the top, so a list that took them would leave the end; at
        // the end, downward notches would prove nothing.
        Wheel(new Vector2(ViewRect.Center.X, ViewRect.Top - 30), 3);
        Assert.Equal(m_view.MaxScroll, m_view.ScrollPosition, 0.01f);   // the wheel outside the list does nothing
        m_host.RunFrames(2);
        Assert.NotNull(m_host.Screen.FindText("Row 19"));
    }

    [Fact]
    public void A_flick_coasts_on_after_the_release_and_comes_to_rest_inside_the_ends()
    {
        var from = new Vector2(ViewRect.Center.X, ViewRect.Bottom - 40);
        m_host.Press(from);
        // The finger moves up 250 pixels in five steps, which scrolls the list down. Divided by
        // Unit this is the expected position, with 2 units of tolerance.
        m_host.DragTo(from - new Vector2(0, 250), 5);
        float atRelease = m_view.ScrollPosition;
        Assert.Equal(250 / Unit, atRelease, 2f);                 // the list follows the finger
        m_host.Release();
        Assert.True(m_view.Velocity > 100f, $"velocity {m_view.Velocity}");
        m_host.RunSeconds(0.3f);
        Assert.True(m_view.ScrollPosition > atRelease + 100f, $"{m_view.ScrollPosition} after {atRelease}");
        // Four more seconds are ample for the momentum to die out, after which the velocity must
        // be exactly zero and not merely small.
        m_host.RunSeconds(4f);
        Assert.Equal(0f, m_view.Velocity);
        Assert.InRange(m_view.ScrollPosition, 0f, m_view.MaxScroll);
        Assert.Empty(m_clicks);                                  // the drag started on a row and clicked nothing
    }

    [Theory]
    [InlineData(true)]    // pulled down past the top
    [InlineData(false)]   // flung hard past the end
    public void A_list_taken_past_an_end_springs_back_softly_to_that_end(bool top)
    {
        // Starts 50 units short of the end, so the fling has little room left and must run past
        // it.
        if (!top) m_view.ScrollTo(m_view.MaxScroll - 50);
        var start = top ? new Vector2(ViewRect.Center.X, ViewRect.Top + 30) : new Vector2(ViewRect.Center.X, ViewRect.Bottom - 30);
        var move = top ? new Vector2(0, 400) : new Vector2(0, -400);
        m_host.Press(start);
        // The same 400 pixels take 20 steps at the top but only 4 at the end: the first is a slow
        // pull held past the edge, the second a fast flick that overshoots through its momentum.
        m_host.DragTo(start + move, top ? 20 : 4);
        float pulled = m_view.ScrollPosition;
        if (top)
        {
            Assert.True(pulled < 0, $"{pulled}");
            Assert.True(-pulled < 400 / Unit * 0.8f, $"{pulled}");   // it gives less than the finger moved
        }
        m_host.Release();
        var seen = new List<float>();
        // Records the position after every frame, because the end value alone could show neither
        // the overshoot nor a jump on the way back.
        for (int i = 0; i < 120; i++) { m_host.Step(); seen.Add(m_view.ScrollPosition); }
        float end = top ? 0f : m_view.MaxScroll;
        Assert.Equal(end, m_view.ScrollPosition, 0.01f);
        Assert.Equal(0f, m_view.Velocity);
        if (!top) Assert.Contains(seen, p => p > end + 1f);     // the flick overshot and came back
        // No jump: the way back moves a little each frame.
        for (int i = 1; i < seen.Count; i++) Assert.True(MathF.Abs(seen[i] - seen[i - 1]) < 120f, $"jump at {i}");
    }

    [Fact]
    public void A_tap_clicks_the_row_under_it_even_after_scrolling_and_a_touch_stops_coasting()
    {
        m_view.ScrollTo(Row * 5);
        // The scroll has to reach a frame before the button's last screen rectangle tells where it
        // now lies. At scroll 500, row 7 spans 200 to 290 within the view.
        m_host.RunFrames(1);
        var row7 = m_buttons[7].GetComponent<Image>()!.LastScreenRect.Center;
        Assert.True(ViewRect.Contains(row7));
        m_host.Tap(row7);
        Assert.Equal(new[] { 7 }, m_clicks);

        var from = new Vector2(ViewRect.Center.X, ViewRect.Bottom - 40);
        m_host.Press(from);
        m_host.DragTo(from - new Vector2(0, 200), 4);
        m_host.Release();
        Assert.True(m_view.Velocity > 0);
        m_host.Press(ViewRect.Center);                           // catch it
        Assert.Equal(0f, m_view.Velocity);
        float caught = m_view.ScrollPosition;
        // Held still for ten frames, so that momentum left over from the flick would show as a
        // drift from the caught position.
        m_host.RunFrames(10);
        m_host.Release();
        Assert.Equal(caught, m_view.ScrollPosition, 0.5f);
        Assert.Equal(new[] { 7 }, m_clicks.Take(1));
    }

    [Fact]
    public void ScrollToShow_moves_as_little_as_needed()
    {
        var row10 = m_buttons[10].GetComponent<RectTransform>()!;
        m_view.ScrollToShow(row10);
        // Row 10 ends at 1090, and 1090 - 600 = 490 is the smallest scroll that shows all of it.
        Assert.Equal(11 * Row - 10 - 600, m_view.ScrollPosition, 0.01f);   // its bottom at the view's bottom
        m_view.ScrollToShow(m_buttons[6].GetComponent<RectTransform>()!);
        // At 490 the view covers 490 to 1090, and row 6 spans 600 to 690.
        Assert.Equal(11 * Row - 10 - 600, m_view.ScrollPosition, 0.01f);   // already in view: no move
        m_view.ScrollToShow(m_buttons[2].GetComponent<RectTransform>()!);
        Assert.Equal(2 * Row, m_view.ScrollPosition, 0.01f);                // its top at the view's top
        m_host.RunFrames(1);
        Assert.NotNull(m_host.Screen.FindText("Row 2"));
    }

    [Fact]
    public void A_fixed_height_wins_over_the_measure_and_a_short_list_does_not_scroll()
    {
        // Setting a height replaces the measured 1990: 3000 - 600 leaves 2400 to scroll. A height
        // of 300 is less than the view, so the range is held at zero instead of going negative,
        // and the bar is hidden.
        m_view.ContentHeight = 3000;
        Assert.Equal(2400f, m_view.MaxScroll, 0.01f);
        m_view.ContentHeight = 300;
        Assert.Equal(0f, m_view.MaxScroll);
        Wheel(ViewRect.Center, -2);
        Assert.Equal(0f, m_view.ScrollPosition);
        Assert.False(m_view.ScrollBar.GameObject.ActiveSelf);
        m_view.ContentHeight = -1;                                // measure again
        Assert.Equal(Rows * Row - 10, m_view.ContentHeight, 0.01f);
    }
}
