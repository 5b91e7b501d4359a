/*
 * Drives buttons through a headless UI with simulated pointer input and checks clicks, tints,
 * scale, sounds and hover. Each test builds its own UiFixture, places buttons with MakeButton,
 * steps a frame so that they are laid out, then moves, presses or taps through f.Host. Results are
 * read from the button's state or from a list that its click callback fills. Some checks are made
 * without a Step in between, because the answer has to change at once.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The position is the top left corner and the size is 200 by 100, so a button at (100, 100)
    /// has its centre at (200, 150). A click adds the label to the log, which lets several buttons
    /// share one list.
    /// </summary>
    private static Button MakeButton(UiFixture f, string label, Vector2 pos, List<string> log)
    {
        var b = WidgetFactory.Button(f.Root, label, label, () => log.Add(label));
        b.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, pos, new Vector2(200, 100));
        return b;
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = MakeButton(f, "OK", new Vector2(100, 100), log);
        f.Step();
        var c = UiFixture.CenterOf(b);
        Assert.Equal(new Vector2(200, 150), c);

        f.Host.Tap(c);
        Assert.Equal(new[] { "OK" }, log);

        // This drag must add nothing. That shows in the last assertion, where the log has one
        // entry from the tap and one from the wobble.
        f.Host.Drag(c, new Vector2(600, 900));       // pressed, then let go somewhere else
        f.Host.Press(c);
        f.Host.MovePointer(c + new Vector2(5, 5));   // a small wobble is still a tap
        f.Host.Release();
        Assert.Equal(new[] { "OK", "OK" }, log);
    }

    [Fact]
    public void A_disabled_button_ignores_taps_and_looks_disabled()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = MakeButton(f, "Buy", new Vector2(100, 100), log);
        b.Interactable = false;
        f.Step();
        f.Host.Tap(UiFixture.CenterOf(b));
        // Click called from code obeys Interactable just as a tap does.
        b.Click();
        Assert.Empty(log);
        Assert.Equal(b.DisabledTint, b.GetComponent<Image>()!.Tint);

        // The button's own flag is on again, so from here only the group on its parent can hold it
        // back.
        b.Interactable = true;
        var group = f.Root.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Host.Tap(UiFixture.CenterOf(b));
        Assert.Empty(log);
        group.Interactable = true;
        f.Host.Tap(UiFixture.CenterOf(b));
        Assert.Equal(new[] { "Buy" }, log);
    }

    [Fact]
    public void A_removed_canvas_group_no_longer_holds_the_controls_under_it()
    {
        using var f = new UiFixture();
        var b = MakeButton(f, "B", new Vector2(100, 100), new List<string>());
        var first = f.Root.GameObject.AddComponent<CanvasGroup>();
        var second = f.Root.GameObject.AddComponent<CanvasGroup>();
        first.Interactable = true;
        second.Interactable = false;                  // the first group on the object is the one asked
        Assert.True(b.IsInteractable());
        first.Interactable = false;
        Assert.False(b.IsInteractable());
        first.DestroyComponent();                     // the second one is asked now
        Assert.False(b.IsInteractable());
        second.DestroyComponent();
        Assert.True(b.IsInteractable());
        // A group added after a "true" answer must count at once, so no earlier answer may be kept
        // across the change.
        f.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Assert.False(b.IsInteractable());
    }

    [Fact]
    public void A_control_under_another_is_not_hit()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // The buttons span x 100 to 300, y 100 to 200 and x 150 to 350, y 120 to 220. They share
        // (260, 150), while (120, 110) is left of and above the second one.
        var under = MakeButton(f, "under", new Vector2(100, 100), log);
        var over = MakeButton(f, "over", new Vector2(150, 120), log);   // drawn later, on top
        f.Step();
        f.Host.Tap(new Vector2(260, 150));   // inside both
        Assert.Equal(new[] { "over" }, log);
        f.Host.Tap(new Vector2(120, 110));   // only the lower one
        Assert.Equal(new[] { "over", "under" }, log);

        // A panel that blocks the pointer covers both.
        var blocker = WidgetFactory.Image(f.Root, "Dim", new Color(0, 0, 0, 0.5f));
        blocker.RectTransform.Stretch();
        f.Step();
        f.Host.Tap(new Vector2(260, 150));
        // The panel has no click action of its own, yet it keeps the tap from reaching the
        // buttons, so the log stays at two entries.
        Assert.Equal(2, log.Count);

        // With raycasts off the panel lets taps through.
        blocker.RaycastTarget = false;
        f.Host.Tap(new Vector2(260, 150));
        // The entry before this was "under", so "over" at the end proves that a new click arrived.
        Assert.Equal("over", log[^1]);
        _ = under; _ = over;
    }

    [Fact]
    public void Is_pointer_over_control_follows_what_is_drawn()
    {
        using var f = new UiFixture();
        var b = MakeButton(f, "B", new Vector2(100, 100), new List<string>());
        f.Step();
        f.Host.MovePointer(UiFixture.CenterOf(b));
        f.Step();
        Assert.True(f.World.Events.IsPointerOverControl());
        Assert.True(f.World.Input.PointerOverControl);

        f.Host.MovePointer(new Vector2(700, 1200));
        f.Step();
        Assert.False(f.World.Events.IsPointerOverControl());
        Assert.False(f.World.Input.PointerOverControl);

        f.Host.MovePointer(UiFixture.CenterOf(b));
        // Events is asked here with no Step since the button was hidden, so it must look at the
        // present state of the tree. The value on Input is checked only after a Step throughout
        // this test.
        b.GameObject.SetActive(false);       // hidden this frame: no longer there for the pointer
        Assert.False(f.World.Events.IsPointerOverControl());
        b.GameObject.SetActive(true);
        f.Step();
        Assert.True(f.World.Events.IsPointerOverControl());
        var group = f.Root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;                 // a screen that stops taking the pointer does so at once
        Assert.False(f.World.Events.IsPointerOverControl());
        f.Step();
        Assert.False(f.World.Input.PointerOverControl);
    }

    [Fact]
    public void Pressing_tints_and_shrinks_gradually_then_pops_back()
    {
        using var f = new UiFixture();
        var b = MakeButton(f, "B", new Vector2(100, 100), new List<string>());
        var img = b.GetComponent<Image>()!;
        f.Step();
        Assert.Equal(Color.White, img.Tint);

        f.Host.Press(UiFixture.CenterOf(b));
        var scales = new List<float>();
        // The scale is sampled after each frame because both the gradual start and the end value
        // matter: the first sample lies strictly between PressedScale and 1, the eighth has
        // reached PressedScale to three decimals.
        for (int i = 0; i < 8; i++) { f.Step(); scales.Add(b.Transform.LocalScale.X); }
        Assert.True(b.IsPressed);
        Assert.True(scales[0] < 1f && scales[0] > b.PressedScale, "the press should ease in, not jump");
        Assert.Equal(b.PressedScale, scales[^1], 3);
        Assert.Equal(b.PressedTint, img.Tint);

        f.Host.Release();
        float peak = 0;
        // The overshoot lasts only some of the 30 frames, so the largest scale seen is kept. The
        // rest size is then compared exactly, which means the animation must finish on 1 and not
        // merely near it.
        for (int i = 0; i < 30; i++) { f.Step(); peak = MathF.Max(peak, b.Transform.LocalScale.X); }
        Assert.False(b.IsPressed);
        Assert.True(peak > 1f, "the release should pop a little past the rest size");
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(Color.White, img.Tint);
    }

    [Fact]
    public void Press_feedback_keeps_playing_while_game_time_is_paused()
    {
        using var f = new UiFixture();
        var b = MakeButton(f, "B", new Vector2(100, 100), new List<string>());
        f.Step();
        // At a time scale of 0 game time stands still, so the scale can reach its pressed size
        // only if the feedback runs on time that ignores the scale.
        f.World.Clock.TimeScale = 0;
        f.Host.Press(UiFixture.CenterOf(b));
        f.Step(10);
        Assert.Equal(b.PressedScale, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Sliding_off_a_held_button_shows_it_released()
    {
        using var f = new UiFixture();
        var b = MakeButton(f, "B", new Vector2(100, 100), new List<string>());
        f.Step();
        f.Host.Press(UiFixture.CenterOf(b));
        f.Step();
        Assert.True(b.IsPressed);
        // The pointer is never released here. Leaving the button is enough to end the pressed
        // look.
        f.Host.DragTo(new Vector2(600, 900), 3);
        f.Step();
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Click_sound_plays_per_button_or_by_default()
    {
        using var f = new UiFixture();
        var sounds = new List<string>();
        f.Host.World.DefaultClickSound = () => sounds.Add("default");
        var a = MakeButton(f, "A", new Vector2(0, 0), new List<string>());
        var b = MakeButton(f, "B", new Vector2(0, 200), new List<string>());
        var c = MakeButton(f, "C", new Vector2(0, 400), new List<string>());
        // A button's own sound replaces the default one and does not play along with it.
        b.ClickSound = () => sounds.Add("own");
        c.PlaysClickSound = false;
        f.Step();
        f.Host.Tap(UiFixture.CenterOf(a));
        f.Host.Tap(UiFixture.CenterOf(b));
        f.Host.Tap(UiFixture.CenterOf(c));
        // A disabled button makes no sound either, so the list stays at two entries after four
        // taps.
        a.Interactable = false;
        f.Host.Tap(UiFixture.CenterOf(a));
        Assert.Equal(new[] { "default", "own" }, sounds);
    }

    [Fact]
    public void A_listener_may_remove_itself_during_the_click()
    {
        using var f = new UiFixture();
        var b = MakeButton(f, "B", new Vector2(100, 100), new List<string>());
        int runs = 0;
        // Declared before it is assigned so that the lambda can name itself. RemoveListener needs
        // the same delegate that was added, and the variable is read only when the click runs.
        Action? once = null;
        once = () => { runs++; b.RemoveListener(once!); };
        b.AddListener(once);
        b.Click();
        b.Click();
        Assert.Equal(1, runs);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(3)]   // one fast click every frame: none is lost
    public void A_click_pressed_and_released_between_two_frames_still_counts(int clicks)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = MakeButton(f, "OK", new Vector2(100, 100), log);
        var other = MakeButton(f, "Other", new Vector2(100, 400), log);
        f.Step();
        var c = UiFixture.CenterOf(b);
        // The pointer rests on the other button before and after the clicks. If a click were
        // judged by where the pointer is when the frame runs, the log would say "Other".
        f.Host.MovePointer(UiFixture.CenterOf(other));
        for (int i = 0; i < clicks; i++) f.Host.QuickClick(c);
        // The pointer is already elsewhere when the frames see the clicks: they count where they happened.
        f.Host.MovePointer(UiFixture.CenterOf(other));
        // Two frames are allowed for each click, so three clicks get six.
        f.Step(2 * clicks);
        Assert.Equal(Enumerable.Repeat("OK", clicks), log);
        Assert.False(f.World.Input.PointerHeld);
    }
    [Fact]
    public void A_mouse_resting_on_a_button_highlights_it_and_a_finger_never_does()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = MakeButton(f, "OK", new Vector2(100, 100), log);
        // With no fade the tint is at its final value as soon as the state changes, so it can be
        // compared exactly.
        b.FadeDuration = 0;
        var face = b.GetComponent<Image>()!;
        f.Step();
        var c = UiFixture.CenterOf(b);

        f.Host.MovePointer(c);
        f.Step(2);
        Assert.False(b.IsHovered);                               // a touch screen: nothing hovers
        Assert.Equal(b.NormalTint, face.Tint);

        f.World.Input.Feed.PointerHovering = true;
        f.Step(2);
        Assert.True(b.IsHovered);
        // The hovered widget is the button's Image, the part that the pointer hits, and not the
        // Button component.
        Assert.Same(face, f.World.Events.HoveredWidget);
        Assert.Equal(b.HighlightedTint, face.Tint);

        f.Host.Press(c);
        f.Step();
        Assert.False(b.IsHovered);                               // held: it shows pressed
        Assert.Equal(b.PressedTint, face.Tint);
        f.Host.Release();
        // The pointer leaves only after the release, so the press still counts as a click and the
        // log ends with one "OK".
        f.Host.MovePointer(new Vector2(700, 1200));
        f.Step(2);
        Assert.False(b.IsHovered);
        Assert.Equal(b.NormalTint, face.Tint);
        Assert.Equal(new[] { "OK" }, log);
    }
}
