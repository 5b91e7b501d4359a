using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The local clock and daily reset times, uniform random numbers and chances (from the current
/// world's generator), and small scene helpers.</summary>
public static class CommonLogic
{
    /// <summary>What one world keeps: its generator.</summary>
    private sealed class State
    {
        public Random Random = new();
    }

    /// <summary>The current world's generator behind <see cref="GetRandomValue(int,int)"/> and <see cref="CheckChance"/>;
    /// setting it is <see cref="UseRandom"/> on the current world.</summary>
    public static Random Random
    {
        get => RandomOf(World.Current);
        set => UseRandom(World.Current, value);
    }

    /// <summary>The generator of <paramref name="world"/> (unseeded until a host or test gives it one).</summary>
    public static Random RandomOf(World world) => world.Services.GetOrAdd<State>().Random;

    /// <summary>Makes <paramref name="random"/> the generator of <paramref name="world"/> (replays, benchmarks, tests).</summary>
    public static void UseRandom(World world, Random random) =>
        world.Services.GetOrAdd<State>().Random = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>The device's local date-time now.</summary>
    public static DateTime GetCurrentTime() => World.Current.Device.Now;

    /// <summary>Real time gone by since the local date-time <paramref name="local"/> (a stamp of the save, kept
    /// in local time): worked out in UTC, so a change to or from summer time in between adds or takes no hour.</summary>
    public static TimeSpan TimeSince(DateTime local)
    {
        var device = World.Current.Device;
        return device.UtcNow - LocalClock.ToUtc(local, device.TimeZone);
    }

    /// <summary>The most recent moment at or before <paramref name="time"/> whose clock reads
    /// <paramref name="resetHour"/>:00:00. Minutes and seconds of the time play no part.</summary>
    public static DateTime GetLastResetTime(DateTime time, int resetHour)
    {
        var at = time.Date.AddHours(resetHour);
        return time.Hour < resetHour ? at.AddDays(-1) : at;
    }

    /// <summary>The next moment after the hour of <paramref name="time"/> whose clock reads
    /// <paramref name="resetHour"/>:00:00.</summary>
    public static DateTime GetNextResetTime(DateTime time, int resetHour)
    {
        var at = time.Date.AddHours(resetHour);
        return time.Hour < resetHour ? at : at.AddDays(1);
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int GetRandomValue(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)Random.NextInt64(min, (long)max + 1);
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float GetRandomValue(float min, float max)
    {
        float v = min + (float)Random.NextDouble() * (max - min);
        return max >= min ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>True with probability <paramref name="value"/> percent (0 never, 100 always).</summary>
    public static bool CheckChance(int value) => Random.Next(0, 100000) < value * 1000L;

    /// <summary>The enabled camera that draws first (lowest depth, then the earliest made) among those
    /// that render <paramref name="layer"/>; none when no camera does.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        Camera? best = null;
        var cams = World.Current.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled || !c.RendersLayer(layer)) continue;
            if (best is null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>
    /// Shows <paramref name="sprite"/> in <paramref name="image"/> in white with the given alpha;
    /// with <paramref name="useNativeSize"/> the image takes the picture's size, scaled by
    /// <paramref name="adjustDeltaSize"/> when that is not 1. No sprite clears the image.
    /// </summary>
    public static void EnableSprite(Image? image, Sprite? sprite, bool useNativeSize = false, float adjustDeltaSize = 1f, float alpha = 1f)
    {
        if (image is null) return;
        if (sprite is null)
        {
            image.Sprite = null;
            image.Color = Color.Clear;
            return;
        }
        image.Sprite = sprite;
        image.Color = Color.White.WithAlpha(alpha);
        if (!useNativeSize) return;
        image.SetNativeSize();
        if (adjustDeltaSize != 1f) image.RectTransform.SizeDelta *= adjustDeltaSize;
    }
}
