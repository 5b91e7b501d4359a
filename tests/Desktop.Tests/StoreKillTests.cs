using System.Globalization;
using Kestrel.DesktopProbe;
using Kestrel.Engine;
using Xunit.Abstractions;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// The save survives the process being killed at any moment: a probe writes a group of keys, all set
/// to the frame number, frame after frame; it is killed without warning at random moments, and each
/// time the save holds one whole frame, never older than the last frame the probe saw committed.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output) : SaveKillTest
{
    private const int Keys = 60, Kills = 8;
    private const int Seed = 20261224;

    [Fact]
    public void A_killed_game_leaves_one_whole_frame_every_time()
    {
        output.WriteLine($"random seed {Seed}");
        var random = new Random(Seed);
        int previous = 0;
        for (int run = 0; run < Kills; run++)
        {
            int lastCommitted = KillWhileSaving(random.Next(5, 250), run);
            var (frame, consistent, detail) = ReadSave();
            output.WriteLine($"run {run}: probe reported {lastCommitted}, save holds frame {frame}");
            Assert.True(consistent, $"run {run} (seed {Seed}): the save mixes frames: {detail}");
            Assert.True(frame >= lastCommitted, $"run {run} (seed {Seed}): frame {lastCommitted} was reported committed but the save holds {frame}");
            Assert.True(frame > previous, $"run {run} (seed {Seed}): the save went from frame {previous} to {frame}");
            previous = frame;
        }
        Assert.Empty(Directory.GetFiles(Dir.Path, "*.corrupt-*"));
    }

    /// <summary>Starts the probe, lets it save for a while, kills it; returns the last frame it reported committed.
    /// A probe that ends by itself fails the test at once.</summary>
    private int KillWhileSaving(int millis, int run)
    {
        var psi = Child.Dotnet("DesktopProbe", "save-frames", Dir.Path, Keys.ToString(CultureInfo.InvariantCulture));
        int last = -1;
        ChildKill.KillAfter(psi, line =>
        {
            if (!line.StartsWith("committed ", StringComparison.Ordinal)) return false;
            Volatile.Write(ref last, int.Parse(line.AsSpan(10), CultureInfo.InvariantCulture));
            return true;
        }, TimeSpan.FromMilliseconds(millis), $"run {run} (seed {Seed})", "its first commit", TimeSpan.FromSeconds(60));
        return Volatile.Read(ref last);
    }

    private (int frame, bool consistent, string detail) ReadSave() => ReadSave(store =>
    {
        int frame = store.GetInt(ProbeKeys.Frame);
        var odd = new List<string>();
        for (int i = 0; i < Keys; i++)
            if (store.GetInt(ProbeKeys.Key(i), -1) != frame) odd.Add($"{ProbeKeys.Key(i)}={store.GetInt(ProbeKeys.Key(i), -1)}");
        if (store.GetString(ProbeKeys.Text) != ProbeKeys.TextOf(frame)) odd.Add($"text='{store.GetString(ProbeKeys.Text)}'");
        if (store.GetFloat(ProbeKeys.Float) != ProbeKeys.FloatOf(frame)) odd.Add($"float={store.GetFloat(ProbeKeys.Float)}");
        return (frame, odd.Count == 0, $"frame={frame} " + string.Join(", ", odd));
    });
}
