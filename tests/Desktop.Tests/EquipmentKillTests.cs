using System.Diagnostics;
using System.Globalization;
using System.Text;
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
public sealed class EquipmentKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 10;
    // The moments of the kills come from this seed, so a failing run can be repeated.
    private const int Seed = 20261224;
    private readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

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
        var last = Child.Run(Child.Dotnet("DesktopProbe", "equipment", m_dir.Path, "--restore-only"), TimeSpan.FromSeconds(60));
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
        using var p = new Process { StartInfo = Child.Dotnet("DesktopProbe", "equipment", m_dir.Path), EnableRaisingEvents = true };
        (int, int, double)? restored = null;
        int draws = 0, merges = 0;
        using var enough = new ManualResetEventSlim();
        using var exited = new ManualResetEventSlim();
        var errors = new StringBuilder();
        var gate = new object();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var parts = line.Split(' ');
            lock (gate)
            {
                if (parts is ["restored", "tickets", var t, "exp", var x, "worth", var w])
                    restored = (Int(t), Int(x), double.Parse(w, CultureInfo.InvariantCulture));
                else if (parts is ["drew"]) draws++;
                else if (parts is ["merged", _]) merges++;
                else return;
                if (draws + merges == ops) enough.Set();
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.Exited += (_, _) => exited.Set();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string Stopped(string what)
        {
            p.WaitForExit();
            lock (errors) return $"{where}: the probe {what} (exit {p.ExitCode})\n{errors}";
        }
        try
        {
            if (WaitHandle.WaitAny([enough.WaitHandle, exited.WaitHandle], TimeSpan.FromSeconds(90)) != 0)
                Assert.Fail(exited.IsSet ? Stopped("ended before it had drawn enough") : $"{where}: the probe did too little within 90 s\n{errors}");
            if (exited.Wait(TimeSpan.FromMilliseconds(delayMs))) Assert.Fail(Stopped("stopped by itself"));
            p.Kill();   // SIGKILL: no chance to finish the frame or close the database
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        lock (gate)
        {
            if (restored is not { } r) throw new Xunit.Sdk.XunitException($"{where}: no restore report\n{errors}");
            return new Outcome(r, draws, merges);
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private (int Tickets, int Exp, double Worth) ReadSave()
    {
        using var backend = new SqliteStoreBackend(m_dir.Path, w => Assert.Fail("warning on reopen: " + w));
        return EquipmentRuns.Read(new KeyValueStore(backend));
    }
}
