using System.Diagnostics;
using Kestrel.DesktopProbe;
using Kestrel.Engine;
using Kestrel.Game;
using Xunit.Abstractions;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// A game killed during a dragon trial or a dungeon run, or at its result, keeps every trial beaten and
/// pays every run exactly once: the probe (<see cref="DungeonRuns"/>) takes turns at trials and runs on
/// the real game and its SQLite save and is killed without warning, after a trial or most often between
/// the end of a run and OK on its payout. Each time the save alone must agree: the trials beaten, and for
/// each dungeon whole runs paid with at most the last run's payout still owed; the next start pays what
/// is owed and nothing more.
/// </summary>
public sealed class DungeonRunKillTests(ITestOutputHelper output) : SaveKillTest
{
    private const int Kills = 12;
    private const int Seed = 20270312;
    private static readonly DUNGEON_TYPE[] Types = { DUNGEON_TYPE.GOLD, DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.SUMMON };

    /// <summary>What the save holds: the trials beaten, each dungeon's currency, and the run whose payout is owed.</summary>
    private sealed record Save(int Trial, double Gold, double Jewel, double Summons, int OwedType, int OwedLevels)
    {
        public double Held(DUNGEON_TYPE t) => t switch { DUNGEON_TYPE.GOLD => Gold, DUNGEON_TYPE.JEWEL => Jewel, _ => Summons };
        public double Owed(DUNGEON_TYPE t) => OwedType == (int)t ? OwedLevels * DungeonRuns.PayPerLevel : 0;
        /// <summary>The runs of a dungeon that have ended, paid or owed.</summary>
        public double Runs(DUNGEON_TYPE t) => (Held(t) + Owed(t)) / DungeonRuns.PayPerRun;
        /// <summary>The same save after a start has paid what it owes.</summary>
        public Save Settled() => this with
        {
            Gold = Gold + Owed(DUNGEON_TYPE.GOLD), Jewel = Jewel + Owed(DUNGEON_TYPE.JEWEL),
            Summons = Summons + Owed(DUNGEON_TYPE.SUMMON), OwedType = 0, OwedLevels = 0,
        };
    }

    [Fact]
    public void A_killed_game_keeps_every_trial_and_pays_every_dungeon_run_exactly_once()
    {
        output.WriteLine($"random seed {Seed}");
        var random = new Random(Seed);
        double window = 40;   // ms from the end of a run to OK on its payout, measured as the probe runs
        var saved = new Save(0, 0, 0, 0, 0, 0);
        int owedSeen = 0;
        for (int run = 0; run < Kills; run++)
        {
            string where = $"run {run} (seed {Seed})";
            // Every other kill follows a trial; the rest follow the end of a dungeon run.
            string after = run % 2 == 0 ? "ran" : "trial";
            int count = random.Next(1, 4);
            double delay = random.NextDouble() * 1.2 * window;
            var r = KillAfter(after, count, delay, where);
            window = r.Window ?? window;
            var s = ReadSave();
            output.WriteLine($"{where}: killed {delay:0} ms after {after} {count}; trials {r.LastTrial}, runs ended " +
                $"{string.Join(' ', r.Ran)}, paid {r.Paid}; the save holds {s}");

            // The start before paid what the kill before left owed, and nothing more.
            Assert.True(r.Restored == saved.Settled(), $"{where}: the start restored {r.Restored} after a save of {saved}");

            // Trials: nothing beaten is lost; at most the one in flight is saved but not yet reported.
            int trialsReported = Math.Max(r.LastTrial, saved.Trial);
            Assert.True(s.Trial >= trialsReported && s.Trial <= trialsReported + 1,
                $"{where}: trial {trialsReported} was reported beaten, the save holds {s.Trial}");

            // Dungeons: only whole runs are paid, at most one is owed, and it is owed whole.
            Assert.True(s.OwedType == 0 ? s.OwedLevels == 0 : s.OwedLevels == DungeonRuns.LevelsPerRun,
                $"{where}: the save owes {s.OwedLevels} levels of dungeon {s.OwedType}");
            double endedBefore = 0, reported = 0, ended = 0;
            foreach (var t in Types)
            {
                Assert.True(s.Held(t) % DungeonRuns.PayPerRun == 0, $"{where}: {t} holds {s.Held(t)}, not a whole number of runs");
                // Nothing ended is lost.
                double reportedT = r.Restored.Runs(t) + r.Ran.Count(x => x == t);
                Assert.True(s.Runs(t) >= reportedT, $"{where}: {reportedT} {t} runs ended but the save holds {s.Runs(t)}");
                endedBefore += saved.Runs(t);
                reported += reportedT;
                ended += s.Runs(t);
            }
            // Nothing is paid twice: the save holds no run beyond the one in flight.
            Assert.True(ended <= reported + 1, $"{where}: {reported} runs ended, the save holds {ended}");
            if (s.OwedType != 0) owedSeen++;
            saved = s;
        }

        // A last start pays what is owed; the save then holds every run's payout once and owes nothing.
        var last = Child.Run(Child.Dotnet("DesktopProbe", "dungeon-runs", Dir.Path, "--restore-only"), TimeSpan.FromSeconds(60));
        Assert.True(last.ExitCode == 0, last.ToString());
        var end = ReadSave();
        output.WriteLine($"after the last start: {end}");
        Assert.Equal(saved.Settled(), end);
        Assert.True(end.Trial >= Kills / 2, $"only {end.Trial} trials were beaten in {Kills} runs (seed {Seed})");
        // The kills must have found the moment that matters, between the end of a run and OK on its payout.
        Assert.True(owedSeen > 0, $"no kill came between the end of a run and its payout (seed {Seed})");
    }

    private sealed record Outcome(Save Restored, int LastTrial, List<DUNGEON_TYPE> Ran, int Paid, double? Window);

    /// <summary>Starts the probe on the save and kills it <paramref name="delayMs"/> after its
    /// <paramref name="count"/>-th report of <paramref name="after"/> ("trial" or "ran").</summary>
    private Outcome KillAfter(string after, int count, double delayMs, string where)
    {
        Save? restored = null;
        int seen = 0, lastTrial = 0, paid = 0;
        var ran = new List<DUNGEON_TYPE>();
        double? window = null;
        var clock = Stopwatch.StartNew();
        double ranAt = 0;
        var gate = new object();
        string errors = ChildKill.KillAfter(Child.Dotnet("DesktopProbe", "dungeon-runs", Dir.Path), line =>
        {
            var parts = line.Split(' ');
            lock (gate)
            {
                switch (parts)
                {
                    case ["restored", "trial", var t, "gold", var g, "jewel", var j, "summons", var n, "owed", var ot, var ol]:
                        restored = new Save(Int(t), Number(g), Number(j), Number(n), Int(ot), Int(ol));
                        return false;
                    case ["trial", var t]:
                        lastTrial = Int(t);
                        return after == "trial" && ++seen == count;
                    case ["ran", var t]:
                        ran.Add(Enum.Parse<DUNGEON_TYPE>(t));
                        ranAt = clock.Elapsed.TotalMilliseconds;
                        return after == "ran" && ++seen == count;
                    case ["paid", _]:
                        paid++;
                        window = clock.Elapsed.TotalMilliseconds - ranAt;
                        return false;
                    default:
                        return false;
                }
            }
        }, TimeSpan.FromMilliseconds(delayMs), where, $"{after} {count}", TimeSpan.FromSeconds(90));
        lock (gate)
        {
            if (restored is not { } r) throw new Xunit.Sdk.XunitException($"{where}: no restore report\n{errors}");
            return new Outcome(r, lastTrial, ran.ToList(), paid, window);
        }
    }

    private Save ReadSave() => ReadSave(store =>
        new Save(store.GetInt(UserManager.LastClearDragonKey), store.GetString(UserManager.GoldKey, "0").ToCurrencyDouble(),
            store.GetString(UserManager.JewelKey, "0").ToCurrencyDouble(), store.GetInt(UserManager.SpecialCountKey),
            store.GetInt(UserManager.PendingDungeonTypeKey), store.GetInt(UserManager.PendingDungeonLevelsKey)));
}
