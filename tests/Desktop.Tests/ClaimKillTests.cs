using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestrel.DesktopProbe;
using Kestrel.Engine;
using Kestrel.Game;
using Xunit.Abstractions;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// A game killed while it claims the daily loop's rewards never pays twice and never pays half: the
/// probe (<see cref="Claims"/>) claims attendance days, growth rows, morning and offline gifts on the real
/// game and its SQLite save and is killed without warning at random moments. Each time the save alone
/// must agree: every calendar day claimed has its reward, paid or its pet owed; every growth flag its
/// gold; every gift given is granted whole or still owed, never both; the next start pays what is owed
/// and nothing more.
/// </summary>
public sealed class ClaimKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 10;
    // The moments of the kills come from this seed, so a failing run can be repeated.
    private const int Seed = 20261224;
    private readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void A_game_killed_during_claims_pays_each_reward_exactly_once()
    {
        output.WriteLine($"random seed {Seed}");
        var random = new Random(Seed);
        int owedSeen = 0, lastDays = 0;
        double window = 30;   // ms from a gift given to its grant, measured as the probe runs
        for (int run = 0; run < Kills; run++)
        {
            string where = $"run {run} (seed {Seed})";
            int gifts = random.Next(1, 9);
            double delay = random.NextDouble() * 1.2 * window;
            var (cycles, measured) = KillAfterGifts(gifts, delay, where);
            window = measured ?? window;
            var save = ReadSave();
            output.WriteLine($"{where}: killed {delay:0} ms after gift {gifts} ({cycles} rounds); {save}");
            Check(save, where);
            Assert.True(save.Days >= lastDays, $"{where}: the calendar went back from {lastDays} to {save.Days} days");
            lastDays = save.Days;
            if (save.OwedDaily || save.OwedOffline > 0 || save.OwedPets > 0) owedSeen++;
        }

        // A last start pays what is owed; the save then holds every reward once and owes nothing.
        var last = Child.Run(Child.Dotnet("DesktopProbe", "claims", m_dir.Path, "--restore-only"), TimeSpan.FromSeconds(60));
        Assert.True(last.ExitCode == 0, last.ToString());
        var end = ReadSave();
        output.WriteLine($"after the last start: {end}");
        Check(end, "the last start");
        Assert.False(end.OwedDaily || end.OwedOffline > 0 || end.OwedPets > 0, $"the last start left something owed: {end}");
        Assert.True(end.Days >= Claims.PetEvery && end.Free > 0 && end.DailyGiven > 0, $"too little was claimed: {end}");
        // The kills must have found the moments that matter: a gift shown and not granted, or a pet not yet handed over.
        Assert.True(owedSeen > 0, $"no kill came while something was owed (seed {Seed})");
    }

    private sealed record Save(int Days, int Pets, int OwedPets, int SpecialCount, int Free, int Elite, double Gold,
        int Fireballs, int Tickets, bool OwedDaily, int OwedOffline, int DailyGiven, int OfflineGiven);

    private static void Check(Save s, string where)
    {
        // The calendar: every day claimed paid its summon, or its pet is on the field or still owed.
        int petDays = s.Days / Claims.PetEvery;
        Assert.True(s.SpecialCount == s.Days - petDays, $"{where}: {s.Days} days claimed but {s.SpecialCount} special summons: {s}");
        Assert.True(s.Pets + s.OwedPets == petDays, $"{where}: {petDays} pet days, {s.Pets} pets on the field and {s.OwedPets} owed: {s}");
        // The growth track: every flag its gold.
        Assert.True(s.Gold == s.Free + 10.0 * s.Elite, $"{where}: {s.Free} free and {s.Elite} elite rewards claimed, gold {s.Gold}: {s}");
        // The gifts: each given one is granted whole or still owed.
        int offline = (s.Tickets - s.Fireballs) / 98, daily = s.Fireballs - 2 * offline;
        Assert.True((s.Tickets - s.Fireballs) % 98 == 0 && daily >= 0, $"{where}: fireballs and tickets of a half-paid gift: {s}");
        Assert.True(daily + (s.OwedDaily ? 1 : 0) == s.DailyGiven, $"{where}: {s.DailyGiven} morning gifts given, {daily} granted: {s}");
        Assert.True(s.OwedOffline is 0 or Claims.OfflineMinutes, $"{where}: {s.OwedOffline} offline minutes owed: {s}");
        Assert.True(offline + (s.OwedOffline > 0 ? 1 : 0) == s.OfflineGiven, $"{where}: {s.OfflineGiven} offline gifts given, {offline} granted: {s}");
    }

    /// <summary>Starts the probe on the save and kills it <paramref name="delayMs"/> after it reports its
    /// <paramref name="gifts"/>-th gift given; returns the rounds done and the time from a gift to its grant.</summary>
    private (int cycles, double? window) KillAfterGifts(int gifts, double delayMs, string where)
    {
        using var p = new Process { StartInfo = Child.Dotnet("DesktopProbe", "claims", m_dir.Path), EnableRaisingEvents = true };
        int cycles = 0, given = 0;
        double givenAt = 0;
        double? window = null;
        var clock = Stopwatch.StartNew();
        var gate = new object();
        using var enough = new ManualResetEventSlim();
        using var exited = new ManualResetEventSlim();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (gate)
            {
                if (line == "given")
                {
                    givenAt = clock.Elapsed.TotalMilliseconds;
                    if (++given == gifts) enough.Set();
                }
                else if (line == "granted" && given > 0) window = clock.Elapsed.TotalMilliseconds - givenAt;
                else if (line.StartsWith("cycle ", StringComparison.Ordinal)) cycles++;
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
                Assert.Fail(exited.IsSet ? Stopped("ended before it had given enough") : $"{where}: the probe gave too little within 90 s\n{errors}");
            if (exited.Wait(TimeSpan.FromMilliseconds(delayMs))) Assert.Fail(Stopped("stopped by itself"));
            p.Kill();   // SIGKILL: no chance to finish the frame or close the database
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        lock (gate) return (cycles, window);
    }

    /// <summary>What the save alone says was claimed, paid and owed.</summary>
    private Save ReadSave()
    {
        using var backend = new SqliteStoreBackend(m_dir.Path, w => Assert.Fail("warning on reopen: " + w));
        var store = new KeyValueStore(backend);
        int free = 0, elite = 0;
        for (int n = 1; n <= Claims.Rows; n++)
        {
            free += store.GetInt(GrowthRules.FreeKey(n), 0);
            elite += store.GetInt(GrowthRules.EliteKey(n), 0);
        }
        int pets = UserManager.ParseIds(store.GetString(UserManager.PetIdsKey, "")).Count(id => id == Claims.Pet);
        return new Save(store.GetInt(AttendanceRules.CountKey, 0), pets, OwedPets.Read(store).Count, store.GetInt(UserManager.SpecialCountKey, 0),
            free, elite, store.GetString(UserManager.GoldKey, "0").ToCurrencyDouble(), store.GetInt("specialskill", 0), store.GetInt("equipsummon", 0),
            store.GetInt(OwedGifts.DailyKey, 0) == 1, store.GetInt(OwedGifts.OfflineKey, 0),
            store.GetInt(Claims.DailyGivenKey, 0), store.GetInt(Claims.OfflineGivenKey, 0));
    }
}
