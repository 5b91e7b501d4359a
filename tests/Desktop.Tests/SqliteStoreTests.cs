/*
 * Checks the SQLite save by driving it through the game's World: a test sets values on the store,
 * calls Step to commit them, disposes the world, and opens a second one on the same folder to see
 * what reached the disk. Between two worlds some tests damage the database file or change it over
 * a raw connection, which needs the first world closed. Refusals surface as exceptions from the
 * backend's constructor, and repairs as warnings collected in a list. The last test uses the same
 * folder and warning list for the installation id, without a world.
 */
using Kestrel.Engine;
using Microsoft.Data.Sqlite;

namespace Kestrel.Desktop.Tests;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder m_dir = new();
    /// <summary>
    /// Filled by the callback given to the backend. xUnit builds a new instance for each test case,
    /// so a check for exactly one warning counts that case alone.
    /// </summary>
    private readonly List<string> m_warnings = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Also passed as a delegate to Assert.Throws, which works because the constructor itself opens
    /// the save and refuses it.
    /// </summary>
    private SqliteStoreBackend Open() => new(m_dir.Path, m_warnings.Add);

    private string DbPath => m_dir.File(SqliteStoreBackend.FileName);

    /// <summary>A world over the save in the test folder, as the game sees it.</summary>
    private World OpenWorld(out SqliteStoreBackend backend)
    {
        // Handed out for its Transactions counter and MovedAsidePath. Tests dispose only the
        // world, and a save still held is refused to a second opener, so reopening relies on the
        // world's disposal letting go of the backend.
        backend = Open();
        return new World(new WorldOptions { StoreBackend = backend });
    }

    /// <summary>
    /// Edges of each kind: both ends of int, the smallest positive float, infinity, empty text,
    /// text outside ASCII, and quotes in both key and value, which come back intact only if they
    /// never become part of the SQL.
    /// </summary>
    public static TheoryData<string, StoredValue> Values => new()
    {
        { "zero", StoredValue.OfInt(0) },
        { "int.max", StoredValue.OfInt(int.MaxValue) },
        { "int.min", StoredValue.OfInt(int.MinValue) },
        { "float", StoredValue.OfFloat(-1234.5678f) },
        { "float.tiny", StoredValue.OfFloat(float.Epsilon) },
        { "float.max", StoredValue.OfFloat(float.MaxValue) },
        { "float.inf", StoredValue.OfFloat(float.PositiveInfinity) },
        { "text.empty", StoredValue.OfText("") },
        { "text.unicode", StoredValue.OfText("골드 1.25AB ✓ ไทย 🐉") },
        { "text.sql", StoredValue.OfText("x'); DROP TABLE kv; --") },
        { "text.long", StoredValue.OfText(new string('z', 100_000)) },
        { "Key With Spaces 'and' \"quotes\"", StoredValue.OfText("q") },
    };

    [Theory]
    [MemberData(nameof(Values), DisableDiscoveryEnumeration = true)]   // the values cannot be serialized for discovery
    public void A_value_comes_back_with_its_kind_after_a_restart(string key, StoredValue value)
    {
        using (var world = OpenWorld(out _))
        {
            Set(world.Store, key, value);
            // Setting a value only marks it pending; the Step commits it. The block then closes
            // the world before the next one opens the same folder.
            world.Step(1 / 60f);
        }
        using (var world = OpenWorld(out _))
        {
            Assert.True(world.Store.TryGet(key, out var back));
            Assert.Equal(value, back);
            Assert.Equal(1, world.Store.Count);
        }
    }

    private static void Set(KeyValueStore store, string key, StoredValue v)
    {
        // The setters take the narrow types, so the casts undo the widening in StoredValue; values
        // built by OfInt and OfFloat fit. A kind other than Int and Float falls to the text branch
        // and needs a non-null Text.
        switch (v.Kind)
        {
            case StoredKind.Int: store.SetInt(key, (int)v.Int); break;
            case StoredKind.Float: store.SetFloat(key, (float)v.Float); break;
            default: store.SetString(key, v.Text!); break;
        }
    }

    /// <summary>
    /// The first number is beyond 2^53, where doubles near it lie 128 apart, so a detour through
    /// double would change its last digits. The other two cover the minus sign and the longest text
    /// a long can give, 20 characters.
    /// </summary>
    [Theory]
    [InlineData(639032145975530764L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    public void A_number_set_as_text_is_saved_as_that_text(long number)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var world = OpenWorld(out _))
        {
            world.Store.SetString("lastplaytime", number);
            world.Step(1 / 60f);
        }
        // The row is a plain text row, as a save of an older version holds it.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            // Pooling is off so that disposing the connection closes the file; a pooled one would
            // keep a handle on the save that is reopened below.
            c.Open();
            using var cmd = c.CreateCommand();
            // typeof reports how SQLite stored the value. GetString alone would not tell, since it
            // also turns an integer into text.
            cmd.CommandText = "SELECT kind, typeof(text_value), text_value FROM kv WHERE key = 'lastplaytime'";
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read());
            Assert.Equal((long)StoredKind.Text, r.GetInt64(0));
            Assert.Equal("text", r.GetString(1));
            Assert.Equal(text, r.GetString(2));
        }
        using (var world = OpenWorld(out var backend))
        {
            Assert.Equal(text, world.Store.GetString("lastplaytime"));
            world.Store.SetString("lastplaytime", number);   // the same number again writes nothing
            world.Step(1 / 60f);
            // The counter belongs to this backend, so zero means the number was recognised as
            // equal to the text loaded from the file.
            Assert.Equal(0, backend.Transactions);
        }
    }

    [Fact]
    public void Deletes_and_kind_changes_survive_a_restart()
    {
        using (var world = OpenWorld(out _))
        {
            world.Store.SetInt("gone", 5);
            world.Store.SetInt("changes", 7);
            world.Store.SetString("kept", "yes");
            world.Store.SetInt("keyA", 1);
            world.Step(1 / 60f);
            // The first Step has already committed these keys, so the delete and the change of
            // kind must act on existing rows and not merely cancel pending changes.
            world.Store.DeleteKey("gone");
            world.Store.SetString("changes", "now text");
            world.Step(1 / 60f);
        }
        using (var world = OpenWorld(out _))
        {
            Assert.False(world.Store.HasKey("gone"));
            Assert.Equal("now text", world.Store.GetString("changes"));
            // A text value read as an int yields the caller's default, so -1 shows that the old 7
            // is gone.
            Assert.Equal(-1, world.Store.GetInt("changes", -1));
            Assert.Equal("yes", world.Store.GetString("kept"));
            Assert.Equal(1, world.Store.GetInt("keyA"));
            Assert.Equal(0, world.Store.GetInt("keya"));   // keys are case-sensitive
            world.Store.DeleteAll();
            world.Step(1 / 60f);
        }
        using (var world = OpenWorld(out _)) Assert.Equal(0, world.Store.Count);
        Assert.Empty(m_warnings);
    }

    [Fact]
    public void Each_frame_is_one_transaction_and_an_unchanged_set_writes_nothing()
    {
        using (var world = OpenWorld(out var backend))
        {
            for (int i = 0; i < 50; i++) world.Store.SetInt("k" + i, i);
            world.Store.SetString("name", "Kim");
            world.Step(1 / 60f);
            // All 51 changes, fifty numbers and a name, share the single transaction of that Step.
            Assert.Equal(1, backend.Transactions);
        }
        // Taken with the world closed, and compared again after the second world has closed, so
        // writes made by opening or closing the save would show as well as those of a Step.
        var before = Snapshot();
        using (var world = OpenWorld(out var backend))
        {
            for (int i = 0; i < 50; i++) world.Store.SetInt("k" + i, i);   // the values it already holds
            world.Store.SetString("name", "Kim");
            world.Store.SetString("name", "Lee");                          // changed, then changed back
            world.Store.SetString("name", "Kim");
            world.Step(1 / 60f);
            world.Step(1 / 60f);
            Assert.Equal(0, backend.Transactions);
        }
        Assert.Equal(before, Snapshot());
    }

    /// <summary>Every file of the save folder with its bytes, for "nothing was written" checks.</summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(m_dir.Path).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    /// <summary>
    /// Each name selects a case in Spoil. A name without a case there would leave the save intact,
    /// and the test would fail for want of a moved file.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage", "truncated", "torn page", "wrong table" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_is_moved_aside_whole_and_the_game_starts_fresh(string damage)
    {
        using (var world = OpenWorld(out _))
        {
            // 400 values of 300 characters make 120,000 bytes, more than 29 pages of 4,096, so
            // both the cut and the torn page hit stored rows.
            for (int i = 0; i < 400; i++) world.Store.SetString("key" + i, new string((char)('a' + i % 26), 300));
            world.Step(1 / 60f);
        }
        Spoil(damage);
        // Read before the reopening moves the file, to prove that the copy set aside is the
        // damaged save byte for byte.
        var spoiled = File.ReadAllBytes(DbPath);

        using (var world = OpenWorld(out var backend))
        {
            Assert.NotNull(backend.MovedAsidePath);
            Assert.StartsWith(DbPath + ".corrupt-", backend.MovedAsidePath);
            Assert.Equal(spoiled, File.ReadAllBytes(backend.MovedAsidePath!));
            Assert.Equal(0, world.Store.Count);
            var warning = Assert.Single(m_warnings);
            Assert.Contains("damaged", warning);
            Assert.Contains(backend.MovedAsidePath!, warning);
            // The replacement must be a working save: this value has to survive the next start,
            // which must find no damage and so leave a single file set aside.
            world.Store.SetInt("fresh", 1);
            world.Step(1 / 60f);
        }
        using (var world = OpenWorld(out var backend))
        {
            Assert.Null(backend.MovedAsidePath);
            Assert.Equal(1, world.Store.GetInt("fresh"));
        }
        Assert.Single(Directory.GetFiles(m_dir.Path, SqliteStoreBackend.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Works on the closed database file directly, so the world that wrote it must be disposed
    /// first.
    /// </summary>
    private void Spoil(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // Multiplication binds before the shift and the cast keeps the low byte: 0 gives
                // 0, and 1 gives 7919 >> 3 = 989, which becomes 221. The file therefore lacks the
                // SQLite header.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(DbPath);
                // Keeps the first third, so the header is still valid while later pages it counts
                // on are missing.
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 3)]);
                break;
            case "torn page":
                using (var f = File.OpenWrite(DbPath))
                {
                    // OpenWrite does not shorten the file. The 3,000 bytes run from offset 12,388
                    // to 15,388, inside the fourth 4,096-byte page, so the header page and the
                    // file length stay as they were.
                    f.Position = 4096 * 3 + 100;   // inside the table's pages
                    f.Write(Enumerable.Repeat((byte)0xA5, 3000).ToArray());
                }
                break;
            case "wrong table":
                // Deleted first so that the result is a sound SQLite database whose only trouble
                // is a kv table with the wrong columns.
                File.Delete(DbPath);
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY, value BLOB); INSERT INTO kv VALUES ('a', x'00')";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Fact]
    public void A_kept_copy_is_the_save_as_committed_and_opens_as_a_save()
    {
        string copyPath;
        using (var world = OpenWorld(out _))
        {
            world.Store.SetString("gold", "abc");
            world.Store.SetInt("level", 7);
            world.Step(1 / 60f);
            world.Store.SetInt("level", 8);
            world.Step(1 / 60f);                              // still in the write-ahead log
            world.Store.SetString("gold", "0");               // pending when the copy is made

            // At this point level 8 is committed and gold "0" is not, so the copy must hold "abc"
            // and 8. Copying the main database file alone would miss what is still in the log.
            copyPath = world.Store.KeepCopy("before-repair")!;
            Assert.Equal(copyPath, world.Store.KeepCopy("before-repair"));   // one copy per start
            Assert.Matches(@"\.before-repair-\d{8}-\d{6}$", copyPath);
            Assert.Equal(m_dir.Path, Path.GetDirectoryName(copyPath));

            world.Step(1 / 60f);
            world.Store.SetInt("level", 9);
            world.Step(1 / 60f);
        }
        Assert.Single(Directory.GetFiles(m_dir.Path, SqliteStoreBackend.FileName + ".before-repair-*"));
        Assert.Empty(m_warnings);

        // The live save went on; the copy holds what was committed before it, and is a save of its own.
        using (var world = OpenWorld(out _))
        {
            Assert.Equal("0", world.Store.GetString("gold"));
            Assert.Equal(9, world.Store.GetInt("level"));
        }
        using var elsewhere = new TempFolder();
        // The backend takes a folder and looks for its own file name, so the copy is renamed in a
        // folder of its own. No log file goes with it: the copy must be complete in one file.
        File.Copy(copyPath, elsewhere.File(SqliteStoreBackend.FileName));
        var warnings = new List<string>();
        // Declared after the folder, so it is disposed first and the database is closed before the
        // folder is removed.
        using var copy = new World(new WorldOptions { StoreBackend = new SqliteStoreBackend(elsewhere.Path, warnings.Add) });
        Assert.Empty(warnings);
        Assert.Equal("abc", copy.Store.GetString("gold"));
        Assert.Equal(8, copy.Store.GetInt("level"));
        Assert.Equal(2, copy.Store.Count);
    }

    [Fact]
    public void A_save_in_use_by_another_running_copy_is_refused_and_left_alone()
    {
        using var first = OpenWorld(out _);
        first.Store.SetInt("gold", 10);
        first.Step(1 / 60f);

        var e = Assert.Throws<SaveUnavailableException>(Open);
        Assert.Contains("in use by another running copy", e.Message);
        // A locked save must not be mistaken for a damaged one, which would be moved away under
        // the running copy.
        Assert.Empty(Directory.GetFiles(m_dir.Path, "*.corrupt-*"));

        first.Store.SetInt("gold", 11);   // the first copy keeps saving
        first.Step(1 / 60f);
        // Closed here so that the save can be opened again; the using disposes this world a second
        // time at the end, which must do no harm.
        first.Dispose();
        using var again = OpenWorld(out _);
        Assert.Equal(11, again.Store.GetInt("gold"));
    }

    [Fact]
    public void A_save_from_a_newer_version_is_refused_untouched()
    {
        using (var world = OpenWorld(out _)) { world.Store.SetInt("gold", 3); world.Step(1 / 60f); }
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA user_version = {SqliteStoreBackend.SchemaVersion + 1}";
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(DbPath);
        var e = Assert.Throws<SaveUnavailableException>(Open);
        Assert.Contains("newer version", e.Message);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(m_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_failed_commit_writes_none_of_the_frame_and_is_tried_again()
    {
        using (var world = OpenWorld(out _)) { world.Store.SetInt("a", 0); world.Step(1 / 60f); }
        // A trigger makes the database refuse one key, so a commit fails halfway through its frame.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The trigger is stored in the database and so still applies when the game opens it.
            // ABORT undoes only the refused statement and leaves the transaction open; writes made
            // earlier in the frame vanish only if the backend rolls back.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'boom' BEGIN SELECT RAISE(ABORT, 'refused'); END";
            cmd.ExecuteNonQuery();
        }
        using (var world = OpenWorld(out var backend))
        {
            int failures = 0;
            world.Store.CommitFailed += _ => failures++;
            world.Store.SetInt("a", 1);
            world.Store.SetInt("boom", 1);
            world.Step(1 / 60f);
            world.Step(1 / 60f);
            Assert.Equal(2, failures);               // tried again the next frame
            // Both keys stay pending after a failure, including the one the database would accept,
            // since a frame is committed whole or not at all.
            Assert.Equal(2, world.Store.PendingCount);
            Assert.Equal(0, backend.Transactions);
        }
        using (var world = OpenWorld(out var backend))
        {
            Assert.Equal(0, world.Store.GetInt("a"));   // nothing of the failed frame reached the file
            Assert.False(world.Store.HasKey("boom"));
        }
    }

    [Fact]
    public void The_installation_id_is_kept_and_a_broken_one_is_replaced()
    {
        var id = InstallationId.LoadOrCreate(m_dir.Path, m_warnings.Add);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, InstallationId.LoadOrCreate(m_dir.Path, m_warnings.Add));
        Assert.Empty(m_warnings);

        File.WriteAllText(m_dir.File(InstallationId.FileName), "not an id");
        var replaced = InstallationId.LoadOrCreate(m_dir.Path, m_warnings.Add);
        Assert.NotEqual(id, replaced);
        Assert.Equal(replaced, InstallationId.LoadOrCreate(m_dir.Path, m_warnings.Add));
        // Only the replacement warns; creating the first id and reading a valid one back are
        // silent.
        Assert.Single(m_warnings);
    }
}
