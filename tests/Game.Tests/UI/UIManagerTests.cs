/*
 * Tests the UI manager with its real popups: the opening queue, the back key, pausing, the switch
 * between battle and main screen, the map and the camera. Each test gets its own UiHost, which
 * holds the manager, the world and a list of played sounds, plus Links, whose delegates a test
 * replaces to stand for the rest of the game. Requests made through M.ShowPopup wait for a frame
 * that allows them, whereas calling Show on a popup opens it directly. Tests therefore step frames
 * or wait for animations between an action and its check.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.UI;

/// <summary>The popup queue, the back key and the screen owner's start-up, as the player meets them.</summary>
public sealed class UIManagerTests : IDisposable
{
    private readonly UiHost m_ui = new();
    private UIManager M => m_ui.Manager;
    private HeadlessHost Host => m_ui.Host;

    public void Dispose() => m_ui.Dispose();

    [Fact]
    public void Starts_with_every_screen_and_popup_hidden_under_the_popup_root()
    {
        Assert.False(M.uiMain.IsShown);
        Assert.False(M.uiGame.IsShown);
        Assert.False(M.IsPopupOpended());
        Assert.False(UIIndicator.IsEnable());
        // The exact number of popups the manager registers; adding or removing one means changing
        // it here.
        Assert.Equal(26, M.Popups.Count);
        foreach (var p in M.Popups)
        {
            Assert.False(p.IsShown);
            Assert.Same(M.PopupRoot, p.Transform.Parent);
        }
        Assert.Equal("Popup Root", M.PopupRoot.GameObject.Name);
        Assert.Same(M.UIRoot, M.PopupRoot.Parent);
        Assert.Equal("UI Root", M.UIRoot.GameObject.Name);
        Assert.Empty(m_ui.Sounds);                       // nothing was shown, so no popup sound
    }

    [Fact]
    public void Two_openings_queued_in_one_frame_open_one_at_a_time_the_second_after_the_first_closed()
    {
        // The frame numbers at which the two openings run, with -1 for not yet. They are compared
        // at the end to show that the openings were far apart.
        long stageFrame = -1, shopFrame = -1;
        int stops = 0;
        m_ui.Links.StopAnimal = () => stops++;
        M.ShowPopup(() => { stageFrame = m_ui.World.Clock.FrameCount; M.stagePopup.Show(); }, false);
        M.ShowPopup(() => { shopFrame = m_ui.World.Clock.FrameCount; M.shopPopup.Show(); }, false);
        // No frame has run yet, so the two stops come from the ShowPopup calls themselves and not
        // from the popups opening.
        Assert.Equal(2, stops);                          // the pets stop as each opening is queued
        Assert.True(M.IsWaitPopup());

        Host.Step();
        Assert.True(M.stagePopup.IsShown);
        Assert.False(M.shopPopup.IsShown);
        // The first opening has left the queue, but the second still counts as waiting.
        Assert.True(M.IsWaitPopup());

        m_ui.WaitOpened(M.stagePopup);
        Host.RunFrames(30);
        Assert.False(M.shopPopup.IsShown);               // waits as long as a popup is shown

        M.stagePopup.OnClickCloseBt();
        m_ui.WaitClosed(M.stagePopup);
        // The closing frame does not open the next popup; that takes the step below.
        Assert.False(M.shopPopup.IsShown);
        Host.Step();
        Assert.True(M.shopPopup.IsShown);
        Assert.False(M.IsWaitPopup());
        // The shop cannot have opened during the 30 frames run above, so the gap must be well over
        // 10.
        Assert.True(shopFrame > stageFrame + 10);
    }

    [Fact]
    public void An_opening_waits_through_a_tutorial()
    {
        bool tutorial = true;
        // The link reads the local variable at each call, so setting it to false later ends the
        // tutorial for the manager.
        m_ui.Links.IsTutorial = () => tutorial;
        M.ShowPopup(M.collectionPopup.Show, false);
        Host.RunFrames(20);
        Assert.False(M.collectionPopup.IsShown);
        Assert.True(M.IsWaitPopup());

        tutorial = false;
        Host.Step();
        Assert.True(M.collectionPopup.IsShown);
    }

    [Fact]
    public void A_reserved_main_action_waits_for_the_main_screen_and_goes_before_the_queue()
    {
        M.Status = GAMESTATUS.GAME;
        // Passing true reserves the action for the main screen instead of adding it to the queue;
        // it is held in M.mainAction.
        M.ShowPopup(() => M.levelupPopup.SetPopup(null), true);
        Host.RunFrames(10);
        Assert.False(M.levelupPopup.IsShown);            // not during the battle

        M.clearPopup.Show();                             // the battle's result is up
        // Queued after the reserved action and held back too, since the result popup is already
        // up.
        M.ShowPopup(M.attendancePopup.Show, false);
        m_ui.WaitOpened(M.clearPopup);
        // This makes the status MAIN, but the result popup is still shown, so neither waiting
        // popup may open before it has closed.
        M.uiMain.SetMain();                              // back on the main screen
        Assert.Equal(GAMESTATUS.MAIN, M.Status);
        M.clearPopup.OnClickGetBt(false);
        m_ui.WaitClosed(M.clearPopup);
        Host.Step();
        Assert.True(M.levelupPopup.IsShown);             // the reserved one first
        Assert.False(M.attendancePopup.IsShown);
        // The slot is emptied once its action has run, so the action cannot run a second time.
        Assert.Null(M.mainAction);

        m_ui.WaitOpened(M.levelupPopup);
        Assert.True(Host.RunUntil(() => M.levelupPopup.GetButton.ActiveSelf, 120));   // its claims come after a wait
        M.levelupPopup.OnClickGetButton(false);
        m_ui.WaitClosed(M.levelupPopup);
        Host.Step();
        Assert.True(M.attendancePopup.IsShown);
    }

    [Fact]
    public void A_newer_reserved_main_action_replaces_the_waiting_one()
    {
        // There is one slot for a reserved action, so the second call overwrites the first.
        // Neither runs until the status becomes MAIN.
        M.ShowPopup(M.levelupPopup.Show, true);
        M.ShowPopup(M.RewardPopup.Show, true);
        M.Status = GAMESTATUS.MAIN;
        Host.RunFrames(3);
        Assert.True(M.RewardPopup.IsShown);
        Assert.False(M.levelupPopup.IsShown);
    }

    [Fact]
    public void Back_key_does_nothing_during_a_tutorial()
    {
        // The shop is opened directly, as the tutorial would hold back a queued opening. Thirty
        // frames after the press it must still be up, with no quit popup either.
        m_ui.Links.IsTutorial = () => true;
        M.shopPopup.Show();
        m_ui.WaitOpened(M.shopPopup);
        Host.PressBack();
        Host.RunFrames(30);
        Assert.True(M.shopPopup.IsShown);
        Assert.False(M.quitGamePopup.IsShown);
    }

    [Fact]
    public void Back_key_with_nothing_open_opens_the_quit_popup_and_a_second_press_closes_it()
    {
        M.uiMain.SetMain();
        Host.PressBack();
        Assert.True(M.quitGamePopup.IsShown);
        m_ui.WaitOpened(M.quitGamePopup);
        Host.PressBack();
        m_ui.WaitClosed(M.quitGamePopup);
        Assert.False(M.IsPopupOpended());
    }

    [Fact]
    public void Back_key_goes_to_the_first_shown_popup_in_the_fixed_order()
    {
        M.shopPopup.Show();
        M.stagePopup.Show();
        M.newPetPopup.Show();
        // All three were shown without a frame between them, so waiting for one gives the others
        // the same time to open.
        m_ui.WaitOpened(M.shopPopup);

        // One press closes one popup: first the new pet, then the stage, then the shop. Each
        // closing is awaited before the next press.
        Host.PressBack();
        m_ui.WaitClosed(M.newPetPopup);
        Assert.True(M.stagePopup.IsShown && M.shopPopup.IsShown);
        Host.PressBack();
        m_ui.WaitClosed(M.stagePopup);
        Assert.True(M.shopPopup.IsShown);
        Host.PressBack();
        m_ui.WaitClosed(M.shopPopup);
        Assert.False(M.quitGamePopup.IsShown);           // each press was taken by a popup
    }

    [Fact]
    public void Back_key_closes_the_options_sub_view_before_the_options()
    {
        M.optionPopup.Show();
        m_ui.WaitOpened(M.optionPopup);
        m_ui.Tap(M.optionPopup.AchievementsButton);
        Assert.True(M.optionPopup.IsAchievementsViewShown);
        // Lets the sub view finish its opening animation, so the back key meets it at rest.
        Assert.True(Host.RunUntil(() => !M.optionPopup.AchievementsAnimator.IsAnimating, 60));

        Host.PressBack();
        Assert.True(Host.RunUntil(() => !M.optionPopup.IsAchievementsViewShown, 60));
        Assert.True(M.optionPopup.IsShown);
        Host.PressBack();
        m_ui.WaitClosed(M.optionPopup);
    }

    [Fact]
    public void The_options_open_on_themselves_after_closing_with_the_sub_view_up()
    {
        M.optionPopup.Show();
        m_ui.WaitOpened(M.optionPopup);
        M.optionPopup.OnClickAchievementsButton();
        M.optionPopup.OnClickCloseButton();
        m_ui.WaitClosed(M.optionPopup);
        M.optionPopup.Show();
        // Checked straight after Show with no frame between, so the sub view must already be
        // hidden when the options reappear.
        Assert.False(M.optionPopup.IsAchievementsViewShown);
    }

    [Fact]
    public void During_a_fight_the_back_key_pauses_and_asks_and_a_second_press_resumes()
    {
        M.uiGame.Show();
        M.Status = GAMESTATUS.GAME;
        Host.Step();
        Host.PressBack();
        // A time scale of zero stops game time, and the alert offers a cancel button because the
        // player can still choose to stay.
        Assert.Equal(0f, m_ui.World.Clock.TimeScale);
        Assert.True(M.alertPopup.IsShown);
        Assert.True(M.alertPopup.cancelButton.ActiveSelf);
        m_ui.WaitOpened(M.alertPopup);                   // the alert animates while the game is paused

        Host.PressBack();
        // Time runs again as soon as the press is handled, before the alert has finished closing.
        Assert.Equal(1f, m_ui.World.Clock.TimeScale);
        m_ui.WaitClosed(M.alertPopup);
        Assert.True(M.uiGame.IsShown);                   // "no": the fight goes on
    }

    [Fact]
    public void Leaving_a_fight_through_the_exit_alert_returns_to_the_main_screen()
    {
        M.uiMain.SetMain();
        M.uiGame.Show();
        M.Status = GAMESTATUS.GAME;
        Host.Step();
        m_ui.Tap(M.uiGame.ExitButton);
        m_ui.WaitOpened(M.alertPopup);
        Assert.Equal(0f, m_ui.World.Clock.TimeScale);
        M.alertPopup.OnClickOkayButton();
        // Confirming resumes time at once. The battle screen goes later, when its bars have slid
        // out, so it is awaited for up to 120 frames.
        Assert.Equal(1f, m_ui.World.Clock.TimeScale);
        Assert.True(Host.RunUntil(() => !M.uiGame.IsShown, 120), "the battle screen stayed after its bars slid out");
        Assert.Equal(GAMESTATUS.MAIN, M.Status);
        Assert.Equal(UIAnimations.BossCameraOut, M.CameraAnimator!.CurrentStateName);
    }

    [Fact]
    public void A_popup_button_pressed_during_the_open_animation_does_nothing()
    {
        M.stagePopup.Show();
        Host.Step();
        Assert.True(M.stagePopup.IsAnimating);
        m_ui.Tap(M.stagePopup.CloseButton!);
        Host.RunFrames(40);
        Assert.True(M.stagePopup.IsShown);               // the early press was ignored
        // The animator still names the open state after that animation has ended, so this shows
        // that no close was started.
        Assert.Equal(UIAnimations.PopupOpen, M.stagePopup.ViewAnimator.CurrentStateName);

        // Counted after the ignored press, so the comparisons below cover only the later two: the
        // accepted press adds one touch sound and the repeated one adds none.
        int touches = m_ui.Sounds.Count(s => s == "touch");
        m_ui.Tap(M.stagePopup.CloseButton!);
        Assert.Equal(UIAnimations.PopupClose, M.stagePopup.ViewAnimator.CurrentStateName);
        Assert.Equal(touches + 1, m_ui.Sounds.Count(s => s == "touch"));
        m_ui.Tap(M.stagePopup.CloseButton!);             // a second press while it closes: ignored
        Assert.Equal(touches + 1, m_ui.Sounds.Count(s => s == "touch"));
        m_ui.WaitClosed(M.stagePopup);
    }

    [Fact]
    public void Popups_open_and_close_in_real_time_while_the_game_is_paused()
    {
        // With game time stopped, an animation driven by it would never end; both callbacks firing
        // shows that popups run on real time.
        m_ui.World.Clock.TimeScale = 0f;
        bool opened = false, closed = false;
        M.dkPopup.popupAnimator.OpenDone = () => opened = true;
        M.dkPopup.Show();
        // The extra 0.05 seconds leaves room for the last frame to pass the end of the animation.
        Host.RunSeconds(UIAnimations.PopupOpenSeconds + 0.05f);
        Assert.True(opened);
        Assert.False(M.dkPopup.IsAnimating);
        var view = M.dkPopup.View.Transform.LocalScale;
        Assert.Equal(1f, view.X, 3);

        M.dkPopup.PlayClose(() => closed = true);
        Host.RunSeconds(UIAnimations.PopupCloseSeconds + 0.05f);
        Assert.True(closed);
        Assert.False(M.dkPopup.IsShown);
        Assert.Equal(new[] { "open", "open" }, m_ui.Sounds.ToArray());   // the popup sound on show and on hide
    }

    [Fact]
    public void The_open_animation_overshoots_and_dims_the_backdrop()
    {
        M.growthPopup.Show();
        float maxScale = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            // Keeps the largest scale seen over the 30 frames, since the overshoot is gone by the
            // time the popup settles at 1.
            maxScale = MathF.Max(maxScale, M.growthPopup.View.Transform.LocalScale.X);
        }
        Assert.True(maxScale > 1.02f, $"max scale {maxScale}");
        Assert.Equal(1f, M.growthPopup.View.Transform.LocalScale.X, 3);
        Assert.Equal(UIPalette.BackdropAlpha, M.growthPopup.Backdrop.Color.A, 3);
    }

    [Fact]
    public void A_popup_shown_later_draws_over_the_earlier_one()
    {
        M.optionPopup.Show();
        M.languagePopup.Show();
        // Later siblings are drawn on top, so a popup has to move behind the others in the list
        // each time it is shown, including when it is shown again.
        Assert.True(M.languagePopup.Transform.GetSiblingIndex() > M.optionPopup.Transform.GetSiblingIndex());
        M.optionPopup.Hide();
        M.optionPopup.Show();
        Assert.True(M.optionPopup.Transform.GetSiblingIndex() > M.languagePopup.Transform.GetSiblingIndex());
    }

    [Fact]
    public void SetMain_lays_out_the_field_then_opens_the_main_screen_when_the_pets_are_loaded()
    {
        var calls = new List<string>();
        Action? loaded = null;
        m_ui.Links.SetRandomSpawnPositions = main => calls.Add($"spawn {main}");
        // Keeps the callback instead of calling it, so the test decides when the pets count as
        // loaded and can look at the state before that.
        m_ui.Links.LoadAnimals = done => { calls.Add("load"); loaded = done; };
        M.uiGame.Show();
        M.SetMain();
        // The order matters: the spawn positions are laid out before the pets are loaded.
        Assert.Equal(new[] { "spawn True", "load" }, calls);
        Assert.False(M.uiGame.IsShown);
        Assert.False(M.uiMain.IsShown);                  // not before the pets are on the field
        Assert.Equal(UIAnimations.BossCameraOut, M.CameraAnimator!.CurrentStateName);

        loaded!();
        Assert.True(M.uiMain.IsShown);
        Assert.Equal(GAMESTATUS.MAIN, M.Status);
        Assert.Equal(UIAnimations.FullBottom, M.uiMain.MainAnimator.CurrentStateName);
    }

    [Fact]
    public void MakeMap_replaces_the_map_and_an_index_without_a_map_leaves_none()
    {
        // Replaces the maps with two small ones whose names tell which was made. The name is
        // declared inside the loop, so each template's function captures its own.
        M.Maps.Clear();
        for (int i = 0; i < 2; i++)
        {
            string name = "Map" + i;
            M.Maps.Add(new Template(name, (w, parent) => new GameObject(w, name, parent)));
        }
        M.MakeMap(1);
        var first = M.map!;
        Assert.Equal("Map1", first.Name);
        Assert.Same(M.MapTrans, first.Transform.Parent);

        M.MakeMap(0);
        // The old map is checked only after a frame has run, which gives its destruction time to
        // take effect.
        Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal("Map0", M.map!.Name);

        var second = M.map;
        // Only indexes 0 and 1 exist. The old map is still removed, M.map becomes null and a log
        // line names the index, with no exception thrown.
        M.MakeMap(5);
        Host.Step();
        Assert.Null(M.map);
        Assert.True(second.IsDestroyed);
        Assert.True(m_ui.World.Log.Contains("MakeMap: no map at index 5"));
    }

    [Fact]
    public void Camera_plays_the_boss_view_and_back()
    {
        M.Camera(true);
        Assert.Equal(UIAnimations.BossCameraIn, M.CameraAnimator!.CurrentStateName);
        // Runs slightly longer than the camera move, so the rig has arrived and its position can
        // be compared exactly with the stored pose.
        Host.RunSeconds(UIAnimations.CameraSeconds + 0.1f);
        var rig = M.CameraAnimator.Transform;
        var poses = rig.GameObject.GetComponent<CameraRigPoses>()!;
        Assert.Equal(poses.BossPosition, rig.LocalPosition);
        M.Camera(false);
        Host.RunSeconds(UIAnimations.CameraSeconds + 0.1f);
        Assert.Equal(poses.FieldPosition, rig.LocalPosition);
    }
}
