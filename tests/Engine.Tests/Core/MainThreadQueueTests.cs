/*
 * Checks when work handed to the world's main-thread queue runs: at the next step, in the order it
 * was queued, while work queued by running work waits one step more.
 */
namespace Kestrel.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void Queued_work_runs_at_the_next_step_and_work_it_queues_waits_for_the_step_after()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var ran = new List<(string what, long frame)>();
        world.RunOnMainThread(() =>
        {
            ran.Add(("first", world.Clock.FrameCount));
            world.RunOnMainThread(() => ran.Add(("queued by first", world.Clock.FrameCount)));
        });
        var other = new Thread(() => world.RunOnMainThread(() => ran.Add(("from another thread", world.Clock.FrameCount))));
        other.Start();
        // Join guarantees that the second thread has queued its entry after "first", so the order
        // asserted below is fixed.
        other.Join();
        Assert.Empty(ran);
        long frame = world.Clock.FrameCount;
        host.Step();
        Assert.Equal(new[] { ("first", frame + 1), ("from another thread", frame + 1) }, ran);
        host.Step();
        Assert.Equal(("queued by first", frame + 2), ran[^1]);
        Assert.Equal(3, ran.Count);
    }
}
