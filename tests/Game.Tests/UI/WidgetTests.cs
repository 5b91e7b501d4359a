/*
 * Drives the game's small shared widgets through a headless world and checks them by their state,
 * by what was drawn and by where presses land. The tests of the indicator, alert and toast go
 * through Ui(), which builds the screen manager and test services. The hold button, follow marker
 * and tabs use Plain(), a bare host on which each test builds its own canvas. Time moves only when
 * a test steps the host, so a test that looks at drawn output or taps a drawn position first runs
 * a frame. Dispose closes whichever host the test made.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;
using Kestrel.Game.Tests.Texts;
using Kestrel.Library;

namespace Kestrel.Game.Tests.UI;

/// <summary>The waiting indicator, the alert, the toast, press-and-hold, the follow marker and tabs.</summary>
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// At most one of the two hosts gets built in each test here, on first use; both stay null
    /// until then, which is why Dispose tolerates null.
    /// </summary>
    private UiHost? m_ui;
    private HeadlessHost? m_plain;

    public void Dispose()
    {
        m_ui?.Dispose();
        m_plain?.Dispose();
    }

    /// <summary>
    /// The host argument counts only on the first call, because later calls return the UiHost
    /// already built. That UiHost takes over the host passed in and disposes it, so a test must not
    /// dispose it again.
    /// </summary>
    private UiHost Ui(HeadlessHost? host = null) => m_ui ??= new UiHost(host);

    private HeadlessHost Plain()
    {
        return m_plain ??= new HeadlessHost();
    }

    // ---- Indicator ----------------------------------------------------------------------------

    [Fact]
    public void Indicator_hides_when_every_show_has_had_its_hide()
    {
        var ui = Ui();
        for (int i = 0; i < 3; i++) UIIndicator.Display(true, true);
        UIIndicator.Display(false, true);
        UIIndicator.Display(false, true);
        ui.Host.Step();
        Assert.True(UIIndicator.IsEnable());
        UIIndicator.Display(false, true);
        Assert.False(UIIndicator.IsEnable());
        Assert.Equal(0, UIIndicator.kDisplayTureCallCount);
        Assert.Equal(0, UIIndicator.kDisplayFalseCallCount);
    }

    [Fact]
    public void Indicator_hide_without_a_show_hides_it()
    {
        Ui();
        // The object is switched on directly, bypassing Display, so no show has been counted. The
        // hide that follows must still take it down instead of waiting for a matching show.
        UIIndicator.kIndicatorObject!.SetActive(true);
        UIIndicator.Display(false, false);
        Assert.False(UIIndicator.IsEnable());
    }

    [Fact]
    public void Indicator_closes_by_itself_ten_seconds_after_the_last_show_even_while_paused()
    {
        var ui = Ui();
        // With the time scale at zero, scaled time stands still, so the time-out can only pass if
        // it runs on unscaled time.
        ui.World.Clock.TimeScale = 0f;
        UIIndicator.Display(true, true);
        ui.Host.RunSeconds(6f);
        UIIndicator.Display(true, true);                 // a new show restarts the time-out
        // This is 15.8 s after the first show but only 9.8 s after the second. Still being up
        // proves that the second show restarted the count; the next 0.3 s brings it to 10.1 s and
        // past the limit.
        ui.Host.RunSeconds(9.8f);
        Assert.True(UIIndicator.IsEnable());
        ui.Host.RunSeconds(0.3f);
        Assert.False(UIIndicator.IsEnable());
        // The time-out clears the show count as well. Two shows were never matched by a hide, and
        // leaving them counted would make a later show and hide pair fail to close the indicator.
        Assert.Equal(0, UIIndicator.kDisplayTureCallCount);
    }

    [Fact]
    public void A_forgotten_indicator_gives_the_screen_back_to_the_player_after_its_time_out()
    {
        var ui = Ui();
        var canvas = new GameObject("Under");
        canvas.AddComponent<Canvas>();
        int clicks = 0;
        var b = UIStyle.Button(canvas.Transform, "Under", new Vector2(300, 120), UIButtonColor.Green, "Under", () => clicks++);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        // The button needs one drawn frame before LastScreenRect holds a usable position for the
        // taps below.
        ui.Host.Step();
        var at = b.GetComponent<Image>()!.LastScreenRect.Center;
        UIIndicator.Display(true, false);                // shown, and its hide never comes
        ui.Host.Step();
        ui.Host.Tap(at);
        // The tap lands exactly on the button, yet the indicator above it takes the press even
        // though no spinner is visible.
        Assert.Equal(0, clicks);
        // The wait is derived from the constant plus a small margin, so this test keeps working if
        // the time-out is changed, unlike the one above with its fixed seconds.
        ui.Host.RunSeconds(UIIndicator.TimeOutSeconds + 0.1f);
        ui.Host.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Indicator_blocks_presses_visibly_with_the_spinner_and_invisibly_without()
    {
        var ui = Ui();
        UIIndicator.Display(true, true);
        ui.Host.Step();
        Assert.True(UIIndicator.kIndicatorImageObject!.ActiveSelf);
        // The dimming comes from the alpha of the background image. It is 0.4 with the spinner and
        // 0 without, while the same image goes on catching presses in both cases.
        Assert.Equal(0.4f, UIIndicator.kIndicatorBackgroundImage!.Color.A, 3);
        Assert.NotNull(ui.Host.Screen.FindImage("icon_spinner"));
        UIIndicator.Display(false, true);

        UIIndicator.Display(true, false);
        ui.Host.Step();
        Assert.False(UIIndicator.kIndicatorImageObject.ActiveSelf);
        Assert.Equal(0f, UIIndicator.kIndicatorBackgroundImage.Color.A);
        // FindImage looks at what was drawn, so this also depends on the Step after Display;
        // without it the frame with the spinner would still be the one examined.
        Assert.Null(ui.Host.Screen.FindImage("icon_spinner"));
        // The invisible blocker still takes the press: the main screen's widgets under it do not see it.
        var hit = ui.World.Events.HitTest(new Vector2(270, 480));
        Assert.Same(UIIndicator.kIndicatorBackgroundImage, hit);
        UIIndicator.Display(false, false);
        Assert.True(UIIndicator.kIndicatorImageObject.ActiveSelf);   // ready for next time
    }

    // ---- Alert --------------------------------------------------------------------------------

    [Fact]
    public void Alert_with_empty_button_texts_shows_the_localized_ok_and_cancel_and_one_button_hides_cancel()
    {
        // The bag is extended with a cancel text so that the fallback for the cancel button has an
        // entry to find.
        var host = TextFixtures.HostWithBags(extra: new[] { ("ui.cancel", "Cancel en") });
        var ui = Ui(host);
        // The instance is discarded, so it matters only for what its constructor does. It has to
        // run before the first DrawPopup, whose button texts are expected from the bag.
        _ = new StringBagStorage();
        var alert = ui.Manager.alertPopup;

        // An empty okay text must lead to the localized one. The flag after the message decides
        // whether the cancel button exists on screen, so the null cancel text has no visible
        // effect here.
        alert.DrawPopup("Sure?", false, null, null, "", null);
        ui.Host.Step();
        Assert.Equal("OK StringBag_en", alert.textOkayButton.Value);
        Assert.False(alert.cancelButton.ActiveSelf);
        Assert.NotNull(ui.Host.Screen.FindText("OK StringBag_en"));
        Assert.Null(ui.Host.Screen.FindText("Cancel en"));
        Assert.NotNull(ui.Host.Screen.FindText("Sure?"));
        ui.WaitOpened(alert);
        alert.OnClickOkayButton();
        ui.WaitClosed(alert);

        // Now the cancel button is wanted and its text is empty, so it falls back to the bag in
        // the same way as the okay button did.
        alert.DrawPopup("Really?", true, null, null, null, "");
        ui.Host.Step();
        Assert.True(alert.cancelButton.ActiveSelf);
        Assert.Equal("Cancel en", alert.textCancelButton.Value);
        Assert.NotNull(ui.Host.Screen.FindText("Cancel en"));

        // Drawn over an alert that is still up, and checked without a step: DrawPopup itself
        // replaces the texts, and given texts win over the localized ones.
        alert.DrawPopup("Again", true, null, null, "Yes!", "Nope");
        Assert.Equal("Yes!", alert.textOkayButton.Value);
        Assert.Equal("Nope", alert.textCancelButton.Value);
    }

    [Fact]
    public void Alert_buttons_run_their_action_at_once_while_closing_and_ignore_early_presses()
    {
        var ui = Ui();
        var alert = ui.Manager.alertPopup;
        int ok = 0, cancel = 0;
        alert.DrawPopup("Buy?", true, () => ok++, () => cancel++, "Buy", "No");
        // One frame draws the buttons so that Tap has a position to aim at, but leaves the open
        // animation unfinished.
        ui.Host.Step();
        ui.Tap(alert.cancelButton.GetComponent<Button>()!);       // during the open animation
        Assert.Equal(0, cancel);

        ui.WaitOpened(alert);
        // The popup exposes only the label of the okay button; the Button component sits two
        // levels above it. Changing that nesting breaks this lookup.
        var okButton = alert.textOkayButton.Transform.Parent!.Parent!.GameObject.GetComponent<Button>()!;
        ui.Tap(okButton);
        Assert.Equal(1, ok);
        Assert.True(alert.IsShown);                      // the action ran while the popup closes
        Assert.Equal(UIAnimations.PopupClose, alert.ViewAnimator.CurrentStateName);
        ui.WaitClosed(alert);
        // Checked again after the close, so the early tap was dropped and not merely held back
        // until the popup was ready.
        Assert.Equal(0, cancel);
        Assert.Contains("touch", ui.Sounds);
    }

    [Fact]
    public void An_alert_drawn_again_from_its_own_button_opens_again_instead_of_vanishing()
    {
        var ui = Ui();
        var alert = ui.Manager.alertPopup;
        // The okay action draws the alert again while the first click is still being handled,
        // which is when the popup is also starting to close. The new draw has to win over that
        // close.
        alert.DrawPopup("First", false, () => alert.DrawPopup("Second", false, null, null, null, null), null, null, null);
        ui.WaitOpened(alert);
        alert.OnClickOkayButton();
        // One second is meant to outlast the close and open animations. If the close had carried
        // on, the alert would be hidden by now.
        ui.Host.RunSeconds(1f);
        Assert.True(alert.IsShown);
        Assert.False(alert.IsAnimating);
        Assert.Equal("Second", alert.textMessage.Value);
    }

    // ---- Toast ---------------------------------------------------------------------------------

    [Fact]
    public void Toast_shows_a_line_that_a_new_one_replaces_and_that_fades_away()
    {
        // Only one line is on screen at a time: the second message takes the place of the first,
        // which is gone from the next drawn frame even though its animation had not finished.
        var ui = Ui();
        var toast = UIToastMessage.Instance;
        toast.ShowMessage("Too many pets");
        ui.Host.Step();
        Assert.NotNull(ui.Host.Screen.FindText("Too many pets"));
        ui.Host.RunSeconds(1f);
        toast.ShowMessage("Not enough jewels", Color.Yellow);
        ui.Host.Step();
        Assert.Null(ui.Host.Screen.FindText("Too many pets"));
        var line = ui.Host.Screen.FindText("Not enough jewels");
        Assert.NotNull(line);
        Assert.Equal(Color.Yellow.R, line!.Value.Color.R, 3);
        Assert.Equal(UIAnimations.Toast, toast.animator.CurrentStateName);
        // The animator has advanced by just the one frame since the second message, so subtracting
        // that frame leaves zero. Had the animation not restarted, about a second from the first
        // message would remain.
        Assert.Equal(0f, toast.animator.StateSeconds - ui.World.Clock.UnscaledDeltaTime, 3);   // restarted

        ui.World.Clock.TimeScale = 0f;                   // a paused game still lets the toast go
        ui.Host.RunSeconds(UIAnimations.ToastSeconds + 0.1f);
        Assert.False(toast.IsShowing);
        Assert.Null(ui.Host.Screen.FindText("Not enough jewels"));
    }

    // ---- Press and hold ------------------------------------------------------------------------

    [Fact]
    public void Holding_a_repeat_button_runs_once_at_the_press_then_every_0_04_s_from_0_5_s()
    {
        var host = Plain();
        // Frames of 0.01 s are fine enough to resolve the 0.04 s interval as four frames; with
        // coarser frames the timing ranges below would not hold.
        host.FrameSeconds = 0.01f;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = UIStyle.Node("Hold", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        rt.GameObject.AddComponent<Image>();
        var press = rt.GameObject.AddComponent<ButtonPress>();
        var times = new List<float>();
        // Each run is recorded with its unscaled time, so the list gives both the number of runs
        // and the gaps between them.
        press.Done = () => times.Add(host.World.Clock.UnscaledTime);
        host.Step();

        host.Press(rt.ScreenRect.Center);
        float start = host.World.Clock.UnscaledTime;
        Assert.Single(times);
        host.RunSeconds(0.45f);
        Assert.Single(times);                            // nothing more before half a second
        host.RunSeconds(0.55f);                          // held for about 1 s in all
        host.Release();
        int count = times.Count;
        // One run at the press, then repeats at about 0.50, 0.54 and so on up to 0.98 s, which
        // makes 13 and a total of 14. The range of 13 to 15 leaves room for a frame of rounding at
        // either end.
        Assert.InRange(count, 1 + 12, 1 + 14);           // 0.5 s of repeats at 0.04 s
        Assert.InRange(times[1] - start, 0.49f, 0.52f);
        for (int i = 2; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.035f, 0.045f);

        // Long enough for another dozen repeats if the release had not ended the hold.
        host.RunSeconds(0.5f);
        Assert.Equal(count, times.Count);                // the release stopped the repeats
        Assert.False(press.buttonPressed);
        Assert.False(press.eventOn);
    }

    // ---- Follow marker -------------------------------------------------------------------------

    [Fact]
    public void Follow_marker_tracks_its_target_and_stops_where_it_was_when_the_target_is_removed()
    {
        var host = Plain();
        var camGo = new GameObject("Camera");
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        var target = new GameObject("Pet");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Anchored to the canvas corner with a centred pivot, so the centre of its rectangle is
        // the point that should match the projected position.
        var marker = UIStyle.Node("Marker", canvas.Transform).Place(new Vector2(0, 0), Vector2.Zero, new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        marker.GameObject.AddComponent<Image>();
        var follow = marker.GameObject.AddComponent<UIFollowObject>();
        host.Step();

        follow.SetTarget(target, new Vector3(0, 1, 0), true);
        host.Step();
        // The target stands at the origin, so the marker belongs at the target's position plus the
        // offset, (0, 1, 0), projected by the camera.
        var expected = cam.WorldToScreen(new Vector3(0, 1, 0));
        Assert.True(Vector2.Distance(expected, marker.ScreenRect.Center) < 0.5f, $"{marker.ScreenRect.Center} vs {expected}");

        target.Transform.Position = new Vector3(2, -1, 0);
        host.Step();
        // The target's (2, -1, 0) plus the offset (0, 1, 0) gives (2, 0, 0).
        expected = cam.WorldToScreen(new Vector3(2, 0, 0));
        Assert.True(Vector2.Distance(expected, marker.ScreenRect.Center) < 0.5f);

        var before = marker.AnchoredPosition;
        target.Destroy();
        // Several frames run after the removal, so a marker that kept reading its lost target, or
        // jumped back to a corner, would show up here.
        host.RunFrames(3);
        Assert.False(follow.IsPlaying);
        Assert.Equal(before, marker.AnchoredPosition);
    }

    // ---- Tabs ----------------------------------------------------------------------------------

    [Fact]
    public void Tabs_show_one_page_colour_the_labels_and_report_whether_the_tab_changed()
    {
        var host = Plain();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var tabs = canvas.AddComponent<TabView>();
        var active = UIStyle.Node("Active", canvas.Transform).Transform;
        var idle = UIStyle.Node("Idle", canvas.Transform).Transform;
        // The sprites draw nothing; the assertions compare them only by identity.
        var on = new Sprite("tab_on", (_, _, _) => { });
        var off = new Sprite("tab_off", (_, _, _) => { });
        for (int i = 0; i < 3; i++)
        {
            var b = UIStyle.Button(canvas.Transform, "Tab" + i, new Vector2(200, 90), UIButtonColor.Blue, "T" + i);
            tabs.m_tabButtons.Add(b);
            if (i < 2) tabs.m_viewObjects.Add(new GameObject("Page" + i, canvas.Transform));   // the third tab has no page
            tabs.m_text.Add(UIStyle.ButtonLabel(b)!);
        }
        tabs.m_enableSprite = on;
        tabs.m_disableSprite = off;
        tabs.m_enableParent = active;
        tabs.m_disableParent = idle;
        tabs.m_enableTabSize = new Vector2(220, 100);
        tabs.m_defaultTabIndex = 1;
        var events = new List<(int, bool)>();
        // The second value is true when the chosen tab was already the current one, so false means
        // that the tab changed.
        tabs.TabChanged = (i, same) => events.Add((i, same));

        // Initialize selects the default tab, index 1, and also reports it, which is the first
        // entry in the event list checked below.
        tabs.Initialize(true);
        Assert.Equal(1, tabs.CurrentActiveTabIndex);
        Assert.False(tabs.m_viewObjects[0].ActiveSelf);
        Assert.True(tabs.m_viewObjects[1].ActiveSelf);
        // The selected button is moved under the active parent and the others under the idle one,
        // so the parents change with each selection.
        Assert.Same(active, tabs.m_tabButtons[1].Transform.Parent);
        Assert.Same(idle, tabs.m_tabButtons[0].Transform.Parent);
        Assert.Same(on, tabs.m_tabButtons[1].GameObject.GetComponent<Image>()!.Sprite);
        Assert.Same(off, tabs.m_tabButtons[2].GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(tabs.m_enableTabTextColor, tabs.m_text[1].Color);
        Assert.Equal(tabs.m_disableTabTextColor, tabs.m_text[0].Color);
        Assert.Equal(new Vector2(220, 100), tabs.m_tabButtons[1].GameObject.GetComponent<RectTransform>()!.SizeDelta);
        // No size was set for idle tabs, so they keep the 200 by 90 they were built with.
        Assert.Equal(new Vector2(200, 90), tabs.m_tabButtons[0].GameObject.GetComponent<RectTransform>()!.SizeDelta);

        tabs.Tab(2);
        tabs.Tab(2);
        tabs.TabForDontSendEvent(0);
        // Initialize gives (1, false), the first Tab(2) gives (2, false) and the repeat gives (2,
        // true). TabForDontSendEvent(0) changes the page but adds nothing.
        Assert.Equal(new[] { (1, false), (2, false), (2, true) }, events);
        Assert.Equal(0, tabs.CurrentActiveTabIndex);
        Assert.True(tabs.m_viewObjects[0].ActiveSelf);

        // While disabled, a call to Tab is ignored altogether and the current index stays at 0.
        tabs.IsEnable = false;
        tabs.Tab(1);
        Assert.Equal(0, tabs.CurrentActiveTabIndex);

        tabs.IsEnable = true;
        // Selecting tabs moves and resizes the buttons, so a fresh frame is needed before their
        // drawn positions can be tapped.
        host.Step();
        host.Tap(tabs.m_tabButtons[2].GameObject.GetComponent<Image>()!.LastScreenRect.Center);
        // The buttons were built without an action, so reaching index 2 shows that the tab view
        // hooks up their clicks itself. That tab has no page, and selecting it must still work.
        Assert.Equal(2, tabs.CurrentActiveTabIndex);
    }
}
