/*
 * Checks how SystemManager handles the back key, pausing and a stopped clock. HoldBack feeds a
 * held key to the world's input and runs frames, the manager turns it into OnBackPressedCallback,
 * and the handler added in the constructor counts the events in m_backEvents. The pause tests
 * instead call the world or the manager directly and look at the registered callbacks and the log.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

public sealed class SystemManagerTests : BootFixture
{
    private int m_backEvents;

    public SystemManagerTests()
    {
        GameScenes.Register(World);
        World.RegisterScene("Empty", _ => { });
        World.LoadSceneNow("Empty");
        SystemManager.Instance.OnBackPressedCallback += () => m_backEvents++;
    }

    /// <summary>
    /// The extra step after the release lets the manager see the key go up before the caller checks
    /// or presses again.
    /// </summary>
    private void HoldBack(float seconds)
    {
        World.Input.Feed.BackHeld = true;
        Host.RunSeconds(seconds);
        World.Input.Feed.BackHeld = false;
        Host.Step();
    }

    [Fact]
    public void Holding_the_back_key_for_a_second_raises_the_event_five_or_six_times()
    {
        HoldBack(1f);
        // A held key repeats about every fifth of a second; whether a sixth event fits into one
        // second depends on frame rounding.
        Assert.InRange(m_backEvents, 5, 6);
        int held = m_backEvents;
        // A pause longer than the repeat interval, so the next press counts as a new one and adds
        // exactly one event.
        Host.RunSeconds(0.3f);
        Host.PressBack();
        Assert.Equal(held + 1, m_backEvents);
    }

    public static TheoryData<string> Blockers => new() { "loading", "waiting", "esc off" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_back_key_raises_nothing_while_blocked(string blocker)
    {
        switch (blocker)
        {
            case "loading":
                // A change whose scene never answers its initialize method keeps the manager loading.
                SceneManager.Instance.SceneList!.scenes[1].initializeMethods = new[] { "InitA" };
                World.RegisterScene("Game", _ => new GameObject(World, SceneTransition.MasterObjectName).AddComponent<StepMaster>());
                SceneManager.Instance.ChangeScene(SceneType.Game);
                Host.RunFrames(10);
                Assert.True(SceneManager.Instance.IsLoading);
                break;
            case "waiting": Links.IsWaitingIndicatorShown = () => true; break;
            case "esc off": SystemManager.Instance.UseESCKey = false; break;
        }
        HoldBack(1f);
        Assert.Equal(0, m_backEvents);
    }

    [Fact]
    public void Pause_and_resume_are_logged_and_fanned_out_in_order_to_callbacks_registered_once()
    {
        var sys = SystemManager.Instance;
        var calls = new List<string>();
        Action<bool> first = p => calls.Add("first " + p);
        sys.SetOnApplicationPauseCallback(first);
        sys.SetOnApplicationPauseCallback(p => calls.Add("second " + p));
        // The same delegate again: it is ignored and keeps its first place, so each change calls
        // it once, before the second callback.
        sys.SetOnApplicationPauseCallback(first);

        World.NotifyPause(true);
        World.NotifyPause(false);
        Assert.Equal(new[] { "first True", "second True", "first False", "second False" }, calls);
        var lines = World.Log.Recent.Select(e => e.text).Where(t => t.StartsWith("go to", StringComparison.Ordinal));
        Assert.Equal(new[] { "go to Background", "go to Foreground" }, lines);

        int paused = 0, resumed = 0;
        Action onPause = () => paused++;
        sys.SetOnUpdatePauseCallback(onPause);
        sys.SetOnUpdatePauseCallback(onPause);
        sys.SetOnUpdateResumeCallback(() => resumed++);
        sys.Pause();
        sys.Resume();
        // Pause and Resume called on the manager use these callbacks, where a repeated
        // registration is ignored too.
        Assert.Equal((1, 1), (paused, resumed));
    }

    [Fact]
    public void IsPaused_follows_a_stopped_game_clock()
    {
        Assert.False(SystemManager.Instance.IsPaused);
        World.Clock.TimeScale = 0f;
        Assert.True(SystemManager.Instance.IsPaused);
    }
}
