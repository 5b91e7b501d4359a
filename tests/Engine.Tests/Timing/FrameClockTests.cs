using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Timing;

public class FrameClockTests
{
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 1)]      // a frame at the target rate is one step
    [InlineData(1f / 50f, 1f, 60, 1)]      // a little slower still is one
    [InlineData(1f / 30f, 1f, 60, 2)]      // half the rate: two steps
    [InlineData(1f, 1f, 60, 60)]           // a long frame stands for the frames it covers
    [InlineData(1f / 60f, 3f, 60, 1)]      // at triple speed a frame at the target rate is still one step
    [InlineData(0.25f, 3f, 60, 15)]
    [InlineData(0.1f, 0f, 60, 1)]          // paused: one step of no time
    [InlineData(5f, 1f, 100_000, FrameClock.MaxTargetSteps)]   // an unpaced host's target rate: no more than the cap
    public void A_frame_cuts_into_steps_of_at_most_a_target_frame(float frame, float scale, int rate, int steps)
    {
        using var host = new HeadlessHost { FrameSeconds = frame };
        var clock = host.World.Clock;
        clock.MaximumDeltaTime = 10f;
        clock.TimeScale = scale;
        clock.TargetFrameRate = rate;
        host.Step();

        Assert.Equal(steps, clock.TargetSteps(out float step));
        Assert.Equal(clock.DeltaTime, steps * step, 4);
    }
}
