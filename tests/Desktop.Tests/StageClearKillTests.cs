using System.Diagnostics;
using Kestrel.DesktopProbe;
using Kestrel.Engine;
using Kestrel.Game;
using Xunit.Abstractions;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// A game killed during a battle or at its result pays every cleared stage exactly once: the probe
/// (<see cref="StageClears"/>) clears stage after stage on the real game and its SQLite save and is
/// killed without warning, most often between a boss's fall and the claim of its reward. Each time the
/// save alone must agree: the stages cleared, the gold and jewels of their rewards, and at most the
/// last stage's reward still owed; the next start pays what is owed and nothing more.
/// </summary>
public sealed class StageClearKillTests(ITestOutputHelper output) : SaveKillTest
{
    private const int Kills = 12;
    private const int Seed = 20270311;

    [Fact]
    public void A_killed_game_keeps_every_clear_with_its_reward_paid_exactly_once()
    {
        output.WriteLine($"random seed {Seed}");
        var random = new Random(Seed);
        double window = 40;   // ms from a clear to its claim, measured as the probe runs
        int cleared = 0, owedSeen = 0;
        for (int run = 0; run < Kills; run++)
        {
            string where = $"run {run} (seed {Seed})";
            int clears = random.Next(1, 5);
            double delay = random.NextDouble() * 1.2 * window;
            var r = KillAfterClears(clears, delay, where);
            window = r.Window ?? window;
            var (stage, gold, jewel, owed) = ReadSave();
            output.WriteLine($"{where}: started at stage {r.Restored.Stage}, killed {delay:0} ms after clear {r.LastCleared} " +
                $"(claimed {r.LastClaimed}); the save holds stage {stage}, gold {gold}, jewel {jewel}, owed {owed}");

            // The start before paid what the kill before left owed, and nothing more.
            Assert.True(r.Restored == (cleared, cleared * StageClears.GoldPerStage, cleared * StageClears.JewelPerStage, 0),
                $"{where}: the start restored {r.Restored} after a save of stage {cleared}");
            // Nothing cleared is lost.
            Assert.True(stage >= r.LastCleared && stage >= cleared, $"{where}: the save holds stage {stage}; stage {r.LastCleared} was cleared");
            // Every clear has its reward, paid or owed: only the last one can be owed.
            Assert.True(owed == 0 || owed == stage, $"{where}: stage {owed} is owed, the last clear is {stage}");
            int paid = owed == 0 ? stage : stage - 1;
            Assert.True(gold == paid * StageClears.GoldPerStage && jewel == paid * StageClears.JewelPerStage,
                $"{where}: {stage} stages cleared, {(owed == 0 ? "none" : $"stage {owed}")} owed, but the save holds gold {gold} and jewel {jewel}");
            if (owed != 0) owedSeen++;
            cleared = stage;
        }

        // A last start pays what is owed; the save then holds every reward once and owes nothing.
        var last = Child.Run(Child.Dotnet("DesktopProbe", "stage-clears", Dir.Path, "--restore-only"), TimeSpan.FromSeconds(60));
        Assert.True(last.ExitCode == 0, last.ToString());
        var end = ReadSave();
        output.WriteLine($"after the last start: stage {end.Stage}, gold {end.Gold}, jewel {end.Jewel}, owed {end.Owed}");
        Assert.Equal((cleared, cleared * StageClears.GoldPerStage, cleared * StageClears.JewelPerStage, 0), end);
        Assert.True(cleared >= Kills, $"only {cleared} stages were cleared in {Kills} runs (seed {Seed})");
        // The kills must have found the moment that matters, between a boss's fall and its claim.
        Assert.True(owedSeen > 0, $"no kill came between a clear and its claim (seed {Seed})");
    }

    private sealed record Outcome((int Stage, double Gold, double Jewel, int Owed) Restored, int LastCleared, int LastClaimed, double? Window);

    /// <summary>Starts the probe on the save, kills it <paramref name="delayMs"/> after it reports its
    /// <paramref name="clears"/>-th clear. A probe that ends by itself fails the test at once.</summary>
    private Outcome KillAfterClears(int clears, double delayMs, string where)
    {
        (int, double, double, int)? restored = null;
        int clearedSeen = 0, lastCleared = 0, lastClaimed = 0;
        double? window = null;
        var clock = Stopwatch.StartNew();
        double clearedAt = 0;
        var gate = new object();
        string errors = ChildKill.KillAfter(Child.Dotnet("DesktopProbe", "stage-clears", Dir.Path), line =>
        {
            var parts = line.Split(' ');
            lock (gate)
            {
                if (parts is ["restored", var s, "gold", var g, "jewel", var j, "pending", var o])
                    restored = (Int(s), Number(g), Number(j), Int(o));
                else if (parts is ["cleared", var c])
                {
                    lastCleared = Int(c);
                    clearedAt = clock.Elapsed.TotalMilliseconds;
                    return ++clearedSeen == clears;
                }
                else if (parts is ["claimed", var d])
                {
                    lastClaimed = Int(d);
                    if (lastClaimed == lastCleared) window = clock.Elapsed.TotalMilliseconds - clearedAt;
                }
                return false;
            }
        }, TimeSpan.FromMilliseconds(delayMs), where, $"clear {clears}", TimeSpan.FromSeconds(90));
        lock (gate)
        {
            if (restored is not { } r) throw new Xunit.Sdk.XunitException($"{where}: no restore report\n{errors}");
            return new Outcome(r, lastCleared, lastClaimed, window);
        }
    }

    /// <summary>The stages cleared, the gold and jewels, and the stage whose reward is owed, from the save alone.</summary>
    private (int Stage, double Gold, double Jewel, int Owed) ReadSave() => ReadSave(store =>
        (store.GetInt(UserManager.LastClearStageKey), store.GetString(UserManager.GoldKey, "0").ToCurrencyDouble(),
            store.GetString(UserManager.JewelKey, "0").ToCurrencyDouble(), store.GetInt(UserManager.PendingStageRewardKey)));
}
