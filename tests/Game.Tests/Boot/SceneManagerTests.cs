using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

/// <summary>A scene master whose initialize methods keep their step callbacks for the test to answer.</summary>
public sealed class StepMaster : Component
{
    /// <summary>
    /// The bool passed to step says whether the method has finished, and the float is its own
    /// progress from 0 to 1. Until the test calls step(true, ...), the manager does not go on to
    /// the next method.
    /// </summary>
    public readonly List<(string method, Action<bool, float> step)> Calls = new();
    public int SceneLoadedCalls;
    public void InitA(Action<bool, float> step) => Calls.Add(("InitA", step));
    public void InitB(Action<bool, float> step) => Calls.Add(("InitB", step));
    public void InitC(Action<bool, float> step) => Calls.Add(("InitC", step));
    /// <summary>
    /// Answers before it has returned, so the manager's callback runs inside the manager's own call
    /// to the method.
    /// </summary>
    public void InitNow(Action<bool, float> step) { Calls.Add(("InitNow", step)); step(true, 1f); }
    public void SceneLoaded() => SceneLoadedCalls++;
}

/// <summary>A loading screen that records what it is asked to show.</summary>
public sealed class RecordingTransition : SceneTransition
{
    public readonly List<(float p, string d)> Progress = new();
    public int EndCalls;
    public override void SetProgressValue(float p, string d) => Progress.Add((p, d));
    public override void PlayAnimation() { }
    /// <summary>
    /// Reports back at once, so any delay a test measures comes from the manager and not from an
    /// animation.
    /// </summary>
    public override void EndAnimation(Action AnimationDone) { EndCalls++; AnimationDone(); }
}

public sealed class SceneManagerTests : BootFixture
{
    private readonly SceneDataListObject m_list = new();
    private readonly List<RecordingTransition> m_screens = new();

    public SceneManagerTests()
    {
        GameScenes.Register(World);   // the fade screen's template; the scenes and list below replace the game's
        World.RegisterScene("Logo", _ => { });
        // The callback runs on each load, so the master exists only after the Game scene has
        // loaded. RunUntilMasterCalled therefore has to wait for it.
        World.RegisterScene("Game", _ => new GameObject(World, SceneTransition.MasterObjectName).AddComponent<StepMaster>());
        m_list.scenes.Add(new SceneDataObject { index = 0, sceneType = SceneType.Logo, sceneName = "Logo" });
        // Game must stay the second entry: two tests change or remove it as scenes[1].
        m_list.scenes.Add(new SceneDataObject { index = 1, sceneType = SceneType.Game, sceneName = "Game", initializeMethods = new[] { "InitA", "InitB", "InitC" } });
        World.Resources.RegisterAsset(SceneDataListObject.ResourcePath, m_list);
        World.Resources.RegisterTemplate(GameScenes.BasicTransitionPath, (w, parent) =>
        {
            var go = new GameObject(w, "Recording", parent);
            // One entry is added per screen created, so the list's length tells how many changes
            // really started.
            m_screens.Add(go.AddComponent<RecordingTransition>());
            return go;
        });
        World.LoadSceneNow("Logo");
    }

    /// <summary>
    /// Steps up to 120 frames until the master has received at least the given number of calls, and
    /// fails the test otherwise. The master is looked up again each frame because it appears only
    /// when the scene loads.
    /// </summary>
    private StepMaster RunUntilMasterCalled(int calls)
    {
        StepMaster? master = null;
        Assert.True(Host.RunUntil(() => (master = World.FindObjectOfType<StepMaster>()) is not null && master.Calls.Count >= calls, 120));
        return master!;
    }

    [Fact]
    public void Three_initialize_methods_show_half_two_thirds_five_sixths_then_full_and_finish_half_a_second_later()
    {
        var sm = SceneManager.Instance;
        var events = new List<string>();
        sm.OnSceneLoaded += s => events.Add("loaded " + s);
        sm.ChangeScene(SceneType.Game, () => events.Add("displayed"), () => events.Add("done"));
        Assert.True(sm.IsLoading);
        Assert.Equal(1f, World.Clock.TimeScale);

        var master = RunUntilMasterCalled(1);
        var screen = m_screens.Single();
        Assert.Equal(new[] { "loaded Game" }, events);
        Assert.Equal(SceneType.Game, sm.CurrentScene);
        // Loading the scene fills the first half of the bar, and only the loading text may appear
        // during that part.
        Assert.All(screen.Progress.TakeWhile(p => p.p < 0.5f), p => Assert.Equal(SceneManager.LoadingText, p.d));

        master.Calls[0].step(false, 0.5f);                // halfway through the first method
        master.Calls[0].step(true, 1f);
        master.Calls[1].step(true, 1f);
        Assert.Equal(3, master.Calls.Count);
        master.Calls[2].step(true, 1f);

        // Skips the entries from scene loading. An entry carries a method's name when that method
        // starts, and an empty text for progress within a method and for the end.
        var tail = screen.Progress.SkipWhile(p => p.d != "InitA").ToList();
        Assert.Equal(new[] { "InitA", "", "InitB", "InitC", "" }, tail.Select(p => p.d));
        // The three methods share the second half equally, ending at 2/3, 5/6 and 1. InitA's
        // answer of 0.5 lies halfway from 0.5 to 2/3, about 0.583. Finishing a method adds no
        // entry of its own before the next one starts, so there are five entries.
        float[] expected = { 0.5f, 0.5f + (2f / 3 - 0.5f) * 0.5f, 2f / 3, 5f / 6, 1f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], tail[i].p, 4);

        // At 60 frames a second half a second is 30 frames: still loading after 29, finished after
        // 31.
        Host.RunFrames(29);
        Assert.True(sm.IsLoading);
        Assert.DoesNotContain("displayed", events);
        Host.RunFrames(2);
        Assert.Equal(new[] { "loaded Game", "displayed", "done" }, events);
        Assert.False(sm.IsLoading);
        Assert.Equal(1, master.SceneLoadedCalls);
        Host.Step();
        Assert.False(screen.IsAlive);
    }

    [Fact]
    public void A_change_while_loading_is_ignored_unless_forced()
    {
        var sm = SceneManager.Instance;
        int firstDone = 0, secondDone = 0;
        sm.ChangeScene(SceneType.Game, null, () => firstDone++);
        sm.ChangeScene(SceneType.Logo, null, () => secondDone++);
        // The second call made no screen, so it was dropped at once and not queued.
        Assert.Single(m_screens);
        var master = RunUntilMasterCalled(1);
        master.Calls[0].step(true, 1f);
        master.Calls[1].step(true, 1f);
        master.Calls[2].step(true, 1f);
        Host.RunSeconds(1f);
        Assert.Equal((1, 0), (firstDone, secondDone));
        Assert.Equal(SceneType.Game, sm.CurrentScene);
    }

    [Fact]
    public void A_forced_change_drops_the_earlier_screen_and_its_callbacks()
    {
        var sm = SceneManager.Instance;
        var events = new List<string>();
        sm.ChangeScene(SceneType.Game, () => events.Add("displayed 1"), () => events.Add("done 1"));
        var master = RunUntilMasterCalled(1);
        master.Calls[0].step(true, 1f);                    // now in InitB
        var first = m_screens[0];
        // Remembered so the late answers below can be shown to add nothing to the cancelled
        // screen.
        int shown = first.Progress.Count;

        sm.ChangeScene(SceneType.Logo, () => events.Add("displayed 2"), () => events.Add("done 2"), isForce: true);
        Assert.True(first.IsCancelled);
        master.Calls[1].step(false, 0.5f);                 // the old scene's method answers late
        master.Calls[1].step(true, 1f);
        Assert.Equal(2, master.Calls.Count);               // InitC is never called
        Assert.Equal(shown, first.Progress.Count);

        Host.RunSeconds(1.5f);
        Assert.Equal(new[] { "displayed 2", "done 2" }, events);
        Assert.False(first.IsAlive);
        // The replaced screen is removed without playing its end animation, and its own callbacks
        // are never called.
        Assert.Equal(0, first.EndCalls);
        Assert.False(sm.IsLoading);
        Assert.Equal(SceneType.Logo, sm.CurrentScene);
    }

    [Fact]
    public void A_method_that_finishes_at_once_and_a_missing_method_do_not_stall_the_change()
    {
        // InitNow answers during the call, and NoSuchMethod can never answer because it does not
        // exist. The manager has to step past the missing one by itself and name it in the log.
        m_list.scenes[1].initializeMethods = new[] { "InitNow", "NoSuchMethod" };
        var sm = SceneManager.Instance;
        bool done = false;
        sm.ChangeScene(SceneType.Game, null, () => done = true);
        Assert.True(Host.RunUntil(() => done, 120));
        Assert.True(World.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_scene_without_a_list_entry_or_screen_template_is_reported_and_nothing_starts()
    {
        // The scene is still registered with the world; only its list entry is gone.
        m_list.scenes.RemoveAt(1);
        var sm = SceneManager.Instance;
        sm.ChangeScene(SceneType.Game);
        Assert.False(sm.IsLoading);
        Assert.Empty(m_screens);
        Assert.True(World.Log.Contains("no scene list entry"));
    }

    [Fact]
    public void The_fade_screen_fades_in_shows_the_bar_and_percentage_then_with_no_end_duration_finishes_at_once()
    {
        var sm = SceneManager.Instance;
        bool done = false;
        sm.ChangeScene(SceneType.Game, null, () => done = true, animationType: SceneTransitionAnimationType.FadeInOut);
        var fade = (SceneTransitionFadeInOut)sm.Transition!;
        Assert.Equal(0.4f, fade.endDuration);              // the game's screen fades out; this test has it vanish at once
        fade.endDuration = 0f;
        var bar = fade.sliderProgressBar!.Transform.Parent!.GameObject;
        Assert.False(bar.ActiveSelf);

        var master = RunUntilMasterCalled(1);
        Assert.Equal(GameLogoArt.GlobalLogoName, fade.imageLogo!.Sprite!.Name);
        // The scene has loaded but InitA has not answered, so the bar stands at exactly one half.
        Assert.Equal(0.5f, fade.sliderProgressBar.FillAmount);
        // Formatted in the same way instead of written out, because the look of a percentage
        // depends on the culture of the machine.
        Assert.Equal(string.Format("{0:P0}", 0.5f), fade.textProgress!.Value);
        // Long enough for the opening fade to end; the bar, hidden at first, is visible by then.
        Host.RunSeconds(1.1f);
        Assert.True(fade.fadeInOutImages[0].Color.A >= 1f);
        Assert.True(bar.ActiveSelf);
        Assert.False(fade.IsAnimating);
        Assert.NotNull(Host.Screen.FindText(fade.textProgress.Value));

        master.Calls[0].step(true, 1f);
        master.Calls[1].step(true, 1f);
        master.Calls[2].step(true, 1f);
        Assert.True(Host.RunUntil(() => done, 60));
        Assert.Equal(0f, fade.fadeInOutImages[0].Color.A);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void The_fade_screen_calls_back_in_the_same_frame_without_an_end_duration_and_after_the_fade_with_one()
    {
        var go = World.Instantiate(World.Resources.LoadTemplate(GameScenes.FadeTransitionPath)!);
        var fade = go.GetComponent<SceneTransitionFadeInOut>()!;
        // With no start duration PlayAnimation makes the image opaque within the call, so no frame
        // has to pass before the check.
        fade.startDuration = 0f;
        fade.endDuration = 0f;
        fade.PlayAnimation();
        Assert.Equal(1f, fade.fadeInOutImages[0].Color.A);

        long frame = World.Clock.FrameCount;
        long? calledAt = null;
        fade.EndAnimation(() => calledAt = World.Clock.FrameCount);
        Assert.Equal(frame, calledAt);

        fade.PlayAnimation();
        fade.endDuration = 0.5f;
        calledAt = null;
        fade.EndAnimation(() => calledAt = World.Clock.FrameCount);
        Assert.True(fade.IsAnimating);
        Host.RunSeconds(0.5f);
        // The fade's half second has passed, but the short wait after it has not, so the callback
        // must still be outstanding.
        Assert.Null(calledAt);
        Assert.True(Host.RunUntil(() => calledAt is not null, 20));
        // 0.6 s is 36 frames at 60 frames a second; the upper limit leaves a few frames for
        // rounding.
        Assert.InRange(calledAt!.Value - frame, 36, 39);   // 0.5 s of fade and 0.1 s of wait
    }

    [Fact]
    public void The_fade_screen_shows_the_japanese_logo_for_japanese_texts()
    {
        // Set before the screen is created, so the language is already known when it chooses its
        // logo.
        Links.IsJapaneseLanguage = () => true;
        var go = World.Instantiate(World.Resources.LoadTemplate(GameScenes.FadeTransitionPath)!);
        Host.Step();
        Assert.Equal(GameLogoArt.JapaneseLogoName, go.GetComponent<SceneTransitionFadeInOut>()!.imageLogo!.Sprite!.Name);
    }
}
