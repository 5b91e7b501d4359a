using Kestrel.DesktopProbe;
using Kestrel.Engine;
using Xunit.Abstractions;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// A game killed while drawing or merging equipment never pays for a draw without its items, never
/// pays twice, and never loses five copies without the item they merge into: the probe
/// (<see cref="EquipmentRuns"/>) draws and merges on the real game and its SQLite save and is killed
/// without warning at random moments. Each time the save alone must agree with itself: three tickets
/// and eleven experience per draw, and the equipment worth the first item plus eleven per draw.
/// </summary>
public sealed class EquipmentKillTests(ITestOutputHelper output) : SaveKillTest
{
    private const int Kills = 10;
    private const int Seed = 20261224;

    [Fact]
    public void A_killed_game_keeps_every_draw_and_merge_whole()
    {
        output.WriteLine($"random seed {Seed}");
        var random = new Random(Seed);
        var saved = (Tickets: EquipmentRuns.Tickets, Exp: 0, Worth: 1.0);
        int draws = 0, merges = 0;
        for (int run = 0; run < Kills; run++)
        {
            string where = $"run {run} (seed {Seed})";
            int ops = random.Next(1, 8);
            double delay = random.NextDouble() * 60;
            var r = KillAfter(ops, delay, where);
            draws += r.Draws;
            merges += r.Merges;
            var now = ReadSave();
            output.WriteLine($"{where}: started with {r.Restored}, killed {delay:0} ms after {r.Draws} draws and {r.Merges} merges; the save holds {now}");

            // The start found the save as the kill before left it.
            Assert.True(r.Restored == saved, $"{where}: the start restored {r.Restored} from a save of {saved}");
            Check(now, where);
            Assert.True(now.Tickets <= saved.Tickets, $"{where}: tickets rose from {saved.Tickets} to {now.Tickets}");
            saved = now;
        }

        // A last start changes nothing.
        var last = Child.Run(Child.Dotnet("DesktopProbe", "equipment", Dir.Path, "--restore-only"), TimeSpan.FromSeconds(60));
        Assert.True(last.ExitCode == 0, last.ToString());
        Assert.Equal(saved, ReadSave());
        // The runs did both, many times.
        Assert.True(draws >= Kills && merges >= 1, $"{draws} draws and {merges} merges in {Kills} runs (seed {Seed})");
        Assert.True(saved.Exp > 0, "no draw reached the save");
    }

    /// <summary>The save agrees with itself: every ticket spent bought its items and experience, every merge kept the worth.</summary>
    private static void Check((int Tickets, int Exp, double Worth) s, string where)
    {
        int spent = EquipmentRuns.Tickets - s.Tickets;
        Assert.True(spent % EquipmentRuns.DrawCost == 0, $"{where}: {spent} tickets spent, not a whole number of draws");
        int drawn = spent / EquipmentRuns.DrawCost;
        Assert.True(s.Exp == drawn * EquipmentRuns.DrawItems, $"{where}: {drawn} draws paid, but the experience is {s.Exp}");
        Assert.True(s.Worth == 1 + drawn * EquipmentRuns.DrawItems, $"{where}: {drawn} draws paid, but the equipment is worth {s.Worth} first items");
    }

    private sealed record Outcome((int Tickets, int Exp, double Worth) Restored, int Draws, int Merges);

    /// <summary>Starts the probe on the save and kills it <paramref name="delayMs"/> after its <paramref name="ops"/>-th
    /// draw or merge. A probe that ends by itself fails the test at once.</summary>
    private Outcome KillAfter(int ops, double delayMs, string where)
    {
        (int, int, double)? restored = null;
        int draws = 0, merges = 0;
        var gate = new object();
        string errors = ChildKill.KillAfter(Child.Dotnet("DesktopProbe", "equipment", Dir.Path), line =>
        {
            var parts = line.Split(' ');
            lock (gate)
            {
                if (parts is ["restored", "tickets", var t, "exp", var x, "worth", var w])
                    restored = (Int(t), Int(x), Number(w));
                else if (parts is ["drew"]) draws++;
                else if (parts is ["merged", _]) merges++;
                else return false;
                return draws + merges == ops;
            }
        }, TimeSpan.FromMilliseconds(delayMs), where, $"{ops} draws and merges", TimeSpan.FromSeconds(90));
        lock (gate)
        {
            if (restored is not { } r) throw new Xunit.Sdk.XunitException($"{where}: no restore report\n{errors}");
            return new Outcome(r, draws, merges);
        }
    }

    private (int Tickets, int Exp, double Worth) ReadSave() => ReadSave(EquipmentRuns.Read);
}
