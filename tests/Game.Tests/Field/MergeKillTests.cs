using System.Diagnostics;
using System.Globalization;
using Kestrel.Desktop.Tests;
using Kestrel.Engine;
using Xunit.Abstractions;

namespace Kestrel.Game.Tests.Field;

/// <summary>
/// A game killed at any moment of a burst of merges keeps, for every merge in flight, either both
/// pets or their result: the probe (<see cref="FieldKillProbe"/>) merges without pause and is killed
/// without warning at random moments; each time, the save is worth what it was worth at the start
/// and the next start restores every saved pet.
/// </summary>
public sealed class MergeKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 6;
    // The moments of the kills and the probes' own random numbers come from this seed, so a failing run can be repeated.
    private const int Seed = 20261224;
    private readonly string m_folder = Directory.CreateTempSubdirectory("kestrel-field-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_killed_game_keeps_both_pets_of_a_merge_in_flight_or_its_result()
    {
        output.WriteLine($"random seed {Seed}");
        var random = new Random(Seed);
        long mergesSeen = 0;
        for (int run = 0; run <= Kills; run++)
        {
            int probeSeed = random.Next();
            var (restored, merged) = RunProbe(run < Kills ? random.Next(30, 700) : (int?)null, probeSeed, run);
            output.WriteLine($"run {run}: {restored}; merged {merged} before the kill");
            string where = $"run {run} (seed {Seed}): {restored}";
            var parts = restored.Split(' ');
            int onField = int.Parse(parts[1], CultureInfo.InvariantCulture);
            int saved = int.Parse(parts[3], CultureInfo.InvariantCulture);
            long weight = long.Parse(parts[5], CultureInfo.InvariantCulture);
            Assert.True(saved == onField, where);
            if (run == 0) Assert.True(saved == 0, where);
            else Assert.True(weight == FieldKillProbe.BurstSize, where);
            mergesSeen += merged;

            var ids = SavedPets();
            if (run > 0 || ids.Count > 0) Assert.True(FieldKillProbe.Weight(ids) == FieldKillProbe.BurstSize, $"{where}; saved pets {string.Join(',', ids)}");
        }
        Assert.True(mergesSeen > 0, $"the probe merged nothing before it was killed (seed {Seed})");
    }

    private List<int> SavedPets()
    {
        using var backend = new FileStoreBackend(m_folder);
        var store = new KeyValueStore(backend);
        return UserManager.ParseIds(store.GetString(UserManager.PetIdsKey));
    }

    /// <summary>Starts the probe on the save, waits for it to be merging, then kills it after
    /// <paramref name="killAfterMillis"/> (or at once when none). Returns its restore report and
    /// the merges it reported. A probe that ends by itself fails the test at once.</summary>
    private (string restored, long merged) RunProbe(int? killAfterMillis, int probeSeed, int run)
    {
        var psi = new ProcessStartInfo(ChildKill.DotnetHost);
        string self = typeof(FieldKillProbe).Assembly.Location;
        psi.ArgumentList.Add(self);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = self;
        psi.Environment[FieldKillProbe.FolderVariable] = m_folder;
        psi.Environment[FieldKillProbe.SeedVariable] = probeSeed.ToString(CultureInfo.InvariantCulture);
        string? restored = null;
        long merged = 0;
        string errors = ChildKill.KillAfter(psi, line =>
        {
            if (line.StartsWith("restored ", StringComparison.Ordinal)) Volatile.Write(ref restored, line);
            else if (line.StartsWith("merged ", StringComparison.Ordinal)) Interlocked.Exchange(ref merged, long.Parse(line.AsSpan(7), CultureInfo.InvariantCulture));
            return line == "ready";
        }, TimeSpan.FromMilliseconds(killAfterMillis ?? 0), $"run {run} (seed {Seed})", "merging", TimeSpan.FromSeconds(90));
        return (Volatile.Read(ref restored) ?? throw new Xunit.Sdk.XunitException($"no restore report\n{errors}"), Interlocked.Read(ref merged));
    }
}
