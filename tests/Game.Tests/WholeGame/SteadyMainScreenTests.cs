using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.WholeGame;

/// <summary>The whole game on the shipped data, idling on the main screen: its steady frames make no garbage.</summary>
public sealed class SteadyMainScreenTests
{
    [Fact]
    public void Idle_frames_of_the_main_screen_allocate_nothing()
    {
        var store = new MemoryStoreBackend();
        var device = new FakeDevice { SystemLanguage = "en-US" };
        using var host = new HeadlessHost(540, 960, store, device, assetRoot: RepoPaths.AssetRoot) { Render = false };
        // A player past the tutorial, with today's gifts taken: nothing opens over the meadow by itself.
        foreach (var key in TutorialManager.StepKeys) host.World.Store.SetInt(key, 1);
        host.World.Store.SetString("lastdailyrewardreceivedtime", device.Now.Ticks);
        host.World.Store.SetString("lastdailyeveningrewardreceivedtime", device.Now.Ticks);
        GameApp.Run(host.World);
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == "Game", 600), "the boot never reached the main scene");
        Assert.True(host.RunUntil(() => UIManager.Instance.Status == GAMESTATUS.MAIN, 600), "the main screen never opened");
        host.RunSeconds(3f);   // the start's effects end and every key is written once
        Assert.False(UIManager.Instance.IsPopupOpended());

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"300 idle frames allocated {allocated} bytes");
    }
}
