using System.Globalization;
using Kestrel.Engine;
using Microsoft.Data.Sqlite;

namespace Kestrel.Desktop;

/// <summary>The save database could not be opened for a reason other than damage (in use, no access, disk).</summary>
public sealed class SaveUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The key-value store in an SQLite database ("save.db" in the data folder), one row per key:
/// <c>kv(key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT)</c>
/// with kind 1 = integer, 2 = float, 3 = text. The journal is a write-ahead log synced in full on
/// every commit, and each commit is one transaction, so a process killed at any moment leaves the
/// save as it was after some whole commit. The database is held exclusively while the game runs, so
/// a second copy of the game cannot write the same save. A damaged database is moved aside
/// ("save.db.corrupt-TIMESTAMP"), never deleted, and a fresh one is started.
/// </summary>
public sealed class SqliteStoreBackend : IStoreBackend
{
    public const string FileName = "save.db";
    public const int SchemaVersion = 1;

    private readonly Action<string> m_warn;
    private SqliteConnection m_conn;
    private SqliteCommand m_upsert = null!, m_delete = null!;
    private SqliteParameter m_uKey = null!, m_uKind = null!, m_uInt = null!, m_uReal = null!, m_uText = null!, m_dKey = null!;
    private List<KeyValuePair<string, StoredValue>>? m_loaded;

    public string DatabasePath { get; }
    /// <summary>Where a damaged database was moved at open; none when it opened cleanly.</summary>
    public string? MovedAsidePath { get; }
    /// <summary>Transactions written since open.</summary>
    public int Transactions { get; private set; }

    /// <summary>Loads SQLite itself (the native library and its binding) without opening anything, so that a
    /// start can have it done while it does something else. A failure is left to the save's opening.</summary>
    public static void LoadLibrary()
    {
        try { _ = new SqliteConnection().ServerVersion; }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    /// <param name="folder">The data folder (made when missing).</param>
    /// <param name="warn">Where warnings go (a damaged save, skipped rows); standard error by default.</param>
    public SqliteStoreBackend(string folder, Action<string>? warn = null)
    {
        m_warn = warn ?? (m => Console.Error.WriteLine("warning: " + m));
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"cannot make the save folder {folder}: {e.Message}", e);
        }
        DatabasePath = Path.GetFullPath(Path.Combine(folder, FileName));

        var first = TryOpen(out var conn, out var rows);
        if (first is not null)
        {
            MovedAsidePath = MoveAside();
            m_warn($"the save {DatabasePath} is damaged ({first}); it was moved to {MovedAsidePath} and a new save is started");
            var second = TryOpen(out conn, out rows);
            if (second is not null) throw new SaveUnavailableException($"cannot start a new save at {DatabasePath}: {second}");
        }
        m_conn = conn!;
        m_loaded = rows;
        PrepareCommands();
    }

    /// <summary>Opens, checks and reads the database. Returns why it is damaged, or none; throws when it
    /// cannot be used for another reason.</summary>
    private string? TryOpen(out SqliteConnection? conn, out List<KeyValuePair<string, StoredValue>>? rows)
    {
        conn = null;
        rows = null;
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            c.Open();
            // SQLite opens a file it may not write read-only without a word, and then fails with "disk I/O error".
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                throw new SaveUnavailableException($"the save {DatabasePath} is read-only: the game cannot write it; make it writable for this user");
            Exec(c, "PRAGMA locking_mode = EXCLUSIVE");
            // Everything is checked before anything is written, so a damaged file is moved aside as it was.
            var check = Scalar(c, "PRAGMA quick_check") as string;
            if (check != "ok") { c.Dispose(); return "integrity check: " + check; }
            long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                c.Dispose();
                throw new SaveUnavailableException($"the save {DatabasePath} was written by a newer version of the game (format {version}); update the game to play it");
            }
            if (TableShape(c) is { } shape) { c.Dispose(); return shape; }

            var mode = Scalar(c, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) Exec(c, "PRAGMA journal_mode = DELETE");
            Exec(c, "PRAGMA synchronous = FULL");
            // Taking the write lock here makes a second running copy fail now, not at its first save.
            using (var tx = c.BeginTransaction())
            {
                Exec(c, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)", tx);
                if (version < SchemaVersion) Exec(c, $"PRAGMA user_version = {SchemaVersion}", tx);
                tx.Commit();
            }
            rows = ReadAll(c);
            conn = c;
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            c.Dispose();
            return e.Message;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            throw new SaveUnavailableException(e.SqliteErrorCode is 5 or 6
                ? $"the save {DatabasePath} is in use by another running copy of the game"
                : $"cannot open the save {DatabasePath}: {e.Message}", e);
        }
        catch (Exception) { c.Dispose(); throw; }
    }

    private static readonly string[] s_columns = { "key", "kind", "int_value", "real_value", "text_value" };

    /// <summary>What is wrong with the shape of an existing kv table; none when it is right or absent.</summary>
    private static string? TableShape(SqliteConnection c)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('kv')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (columns.Count == 0) return null;
        var missing = s_columns.Where(n => !columns.Contains(n)).ToArray();
        return missing.Length == 0 ? null : "the kv table lacks the column(s) " + string.Join(", ", missing);
    }

    // CORRUPT and NOTADB: a damaged file. SQLITE_ERROR: a schema that cannot be read.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 1 or 11 or 26;

    private List<KeyValuePair<string, StoredValue>> ReadAll(SqliteConnection c)
    {
        var list = new List<KeyValuePair<string, StoredValue>>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { skipped++; continue; }
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            StoredValue v;
            switch (kind)
            {
                case (long)StoredKind.Int: v = new StoredValue(StoredKind.Int, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null); break;
                case (long)StoredKind.Float: v = new StoredValue(StoredKind.Float, 0, r.IsDBNull(3) ? 0 : r.GetDouble(3), null); break;
                case (long)StoredKind.Text: v = new StoredValue(StoredKind.Text, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)); break;
                default: skipped++; continue;
            }
            list.Add(new(key, v));
        }
        if (skipped > 0) m_warn($"{skipped} unreadable row(s) in the save {DatabasePath} were ignored (left in the file)");
        return list;
    }

    /// <summary>Moves the database and its journal files aside under one time-stamped name.</summary>
    private string MoveAside()
    {
        string target = AsideName("corrupt");
        try
        {
            File.Move(DatabasePath, target);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"the save {DatabasePath} is damaged and could not be moved aside: {e.Message}", e);
        }
        return target;
    }

    /// <summary>A free name beside the database for a file set aside: "save.db.TAG-YYYYMMDD-HHMMSS"
    /// (with "-2", "-3"... when that is taken).</summary>
    private string AsideName(string tag)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{DatabasePath}.{tag}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{DatabasePath}.{tag}-{stamp}-{n}";
        return target;
    }

    /// <summary>
    /// Keeps a copy of the save as last committed beside it, "save.db.REASON-TIMESTAMP", through SQLite's
    /// online backup: what the write-ahead log holds is in the copy, and the copy is one consistent
    /// database however the live one is journalled. The live save is not changed.
    /// </summary>
    public string? KeepCopy(string reason)
    {
        string tag = new string(reason.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').ToArray()).ToLowerInvariant();
        string target = AsideName(tag.Length > 0 ? tag : "copy");
        try
        {
            using var copy = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = target,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            copy.Open();
            m_conn.BackupDatabase(copy);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A copy cut short is no copy: nothing half-written is left beside the save.
            foreach (var file in new[] { target, target + "-journal" })
            {
                try { File.Delete(file); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            throw new IOException($"cannot keep a copy of the save {DatabasePath} at {target}: {e.Message}", e);
        }
        return target;
    }

    private void PrepareCommands()
    {
        m_upsert = m_conn.CreateCommand();
        m_upsert.CommandText =
            "INSERT INTO kv (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";
        m_uKey = m_upsert.Parameters.Add("$key", SqliteType.Text);
        m_uKind = m_upsert.Parameters.Add("$kind", SqliteType.Integer);
        m_uInt = m_upsert.Parameters.Add("$int", SqliteType.Integer);
        m_uReal = m_upsert.Parameters.Add("$real", SqliteType.Real);
        m_uText = m_upsert.Parameters.Add("$text", SqliteType.Text);
        m_delete = m_conn.CreateCommand();
        m_delete.CommandText = "DELETE FROM kv WHERE key = $key";
        m_dKey = m_delete.Parameters.Add("$key", SqliteType.Text);
        m_upsert.Prepare();
        m_delete.Prepare();
    }

    public IEnumerable<KeyValuePair<string, StoredValue>> LoadAll()
    {
        var rows = m_loaded ?? ReadAll(m_conn);
        m_loaded = null;
        return rows;
    }

    public void Commit(IReadOnlyList<StoreChange> changes)
    {
        if (changes.Count == 0) return;
        using var tx = m_conn.BeginTransaction();
        m_upsert.Transaction = tx;
        m_delete.Transaction = tx;
        for (int i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            if (c.Value is { } v)
            {
                m_uKey.Value = c.Key;
                m_uKind.Value = (int)v.Kind;
                m_uInt.Value = v.Kind == StoredKind.Int ? v.Int : DBNull.Value;
                m_uReal.Value = v.Kind == StoredKind.Float ? v.Float : DBNull.Value;
                m_uText.Value = v.Kind == StoredKind.Text ? v.Text ?? "" : DBNull.Value;   // a text held as digits is formatted here
                m_upsert.ExecuteNonQuery();
            }
            else
            {
                m_dKey.Value = c.Key;
                m_delete.ExecuteNonQuery();
            }
        }
        tx.Commit();
        Transactions++;
    }

    public void Dispose()
    {
        m_upsert?.Dispose();
        m_delete?.Dispose();
        m_conn.Dispose();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
