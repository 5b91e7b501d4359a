using System.Globalization;
using System.Text.Json;
using Kestrel.Engine;
using Kestrel.Game;
using Kestrel.Game.Tests.Field;

/// <summary>
/// Lets this test assembly run as the field's kill probe: started with <c>dotnet Kestrel.Game.Tests.dll</c>,
/// <c>DOTNET_STARTUP_HOOKS</c> naming this assembly and <see cref="FieldKillProbe.FolderVariable"/> naming a
/// save folder, the runtime calls <see cref="Initialize"/> before anything else and the probe runs until killed.
/// Without the variable it returns at once.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(FieldKillProbe.FolderVariable) is not { Length: > 0 } folder) return;
        Environment.Exit(FieldKillProbe.Run(folder));
    }
}

namespace Kestrel.Game.Tests.Field
{
    /// <summary>
    /// A field that merges without pause on a save in a folder: it restores the saved pets, reports
    /// what came back, and then starts a merge every frame; when nothing is left to merge it clears the
    /// field and puts <see cref="BurstSize"/> pets of kind 1 on it again in one frame. Every merge turns
    /// two pets of kind k into one of kind k + 1, so the sum of 2^(k − 1) over the saved pets stays
    /// <see cref="BurstSize"/> through every whole frame.
    /// </summary>
    public static class FieldKillProbe
    {
        public const string FolderVariable = "KESTREL_FIELD_KILL_PROBE";
        /// <summary>The seed of the probe's random numbers (where pets appear), set by the test for every run.</summary>
        public const string SeedVariable = "KESTREL_FIELD_KILL_SEED";
        public const int BurstSize = 64;

        /// <summary>The merge-invariant worth of a list of pets: 2^(k − 1) for a pet of kind k.</summary>
        public static long Weight(IEnumerable<int> ids)
        {
            long w = 0;
            foreach (int id in ids) w += 1L << (id - 1);
            return w;
        }

        public static int Run(string folder)
        {
            var consts = new ConstValueObject { MaximumAnimalCount = 200, autoButtonCondition = 0f, MergeGold = 0.5f, AnimalCooltime = 60f };
            using var world = new World(new WorldOptions { StoreBackend = new FileStoreBackend(folder), Device = new FakeDevice() });
            FieldTest.FeedData(world.Resources, consts);
            int seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 1;
            CommonLogic.UseRandom(world, new Random(seed));
            LogicDataManager.Create();
            var user = UserManager.Create();
            var field = FieldWiring.CreateField(world);
            field.SetRandomSpawnPositions(true);
            bool loaded = false;
            field.LoadAnimals(() => loaded = true);
            while (!loaded) world.Step(1f / 60f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"restored {field.CountPets()} saved {user.PetIDs.Count} weight {Weight(user.PetIDs)}"));

            long merges = 0;
            RavuDivAnimalSystem.SummonPetEvent += (_, _) => merges++;
            if (user.PetIDs.Count == 0) Burst(field);
            world.Step(1f / 60f);
            Console.WriteLine("ready");
            long reported = 0;
            while (true)
            {
                if (!field.AutoMerge() && !AnyMerging(field))
                {
                    field.RemoveAllAnimals();
                    Burst(field);
                }
                world.Step(1f / 60f);
                if (merges >= reported + 100)
                {
                    reported = merges;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"merged {merges}"));
                }
            }
        }

        private static void Burst(RavuDivAnimalSystem field)
        {
            for (int i = 0; i < BurstSize; i++) field.SummonAnimalNoEvent(1, false);
        }

        private static bool AnyMerging(RavuDivAnimalSystem field)
        {
            foreach (var pet in field.AllCreatures()) if (pet.IsMerging) return true;
            return false;
        }
    }

    /// <summary>
    /// A save in one file: every commit writes the whole save to a side file and renames it over the
    /// save, so a process killed at any moment leaves the save of some whole commit.
    /// </summary>
    public sealed class FileStoreBackend : IStoreBackend
    {
        private sealed record Entry(StoredKind Kind, long Int, double Float, string? Text);

        private readonly Dictionary<string, StoredValue> m_values = new(StringComparer.Ordinal);
        private readonly string m_file;

        public FileStoreBackend(string folder)
        {
            Directory.CreateDirectory(folder);
            m_file = Path.Combine(folder, "save.json");
            if (!File.Exists(m_file)) return;
            var entries = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(m_file))
                ?? throw new InvalidDataException($"{m_file} holds no save");
            foreach (var (key, e) in entries) m_values[key] = new StoredValue(e.Kind, e.Int, e.Float, e.Text);
        }

        public IEnumerable<KeyValuePair<string, StoredValue>> LoadAll() => m_values.ToArray();

        public void Commit(IReadOnlyList<StoreChange> changes)
        {
            foreach (var c in changes)
                if (c.Value is { } v) m_values[c.Key] = v; else m_values.Remove(c.Key);
            var entries = m_values.ToDictionary(kv => kv.Key, kv => new Entry(kv.Value.Kind, kv.Value.Int, kv.Value.Float, kv.Value.Text), StringComparer.Ordinal);
            string side = m_file + ".new";
            using (var fs = new FileStream(side, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(fs, entries);
                fs.Flush(flushToDisk: false);
            }
            File.Move(side, m_file, overwrite: true);
        }

        public string? KeepCopy(string reason) => null;

        public void Dispose() { }
    }
}
