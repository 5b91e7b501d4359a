/*
 * Keeps players, season scores and per-score player counts in SQLite and answers rank queries from
 * them. Open checks the file and creates the tables, then the constructor starts two threads: one
 * drains the queue that UpdateAsync fills, the other copies the log back. An update travels as a
 * Pending to WriterLoop, which runs Apply on it and completes its task after the commit. FindAsync
 * and TopAsync run on the caller's thread with a borrowed Reader. The tables scores and
 * score_counts must change in the same transaction, or ranks drift from scores. DisposeAsync lets
 * the queue drain before it closes the writer.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kestrel.RankingServer.Storage;

/// <summary>
/// The ranking in one SQLite file: nothing to install, one machine. The file uses a write-ahead log with
/// synchronous = FULL, and an update is answered only after the transaction that holds it has been
/// committed, so an update answered with success survives the server being killed and the machine losing
/// power. (Against a killed process alone NORMAL would do, as the log is then still in the system's
/// cache; FULL also syncs it to the disk before the answer.)
/// One writer thread takes the updates waiting at that moment and commits them together, each inside its
/// own savepoint, so a burst costs one sync to the disk instead of one per update. Readers run on their
/// own connections beside it.
/// </summary>
public sealed class SqliteRankingStore : IRankingStore
{
    /// <summary>
    /// Stored in the file's user_version; Open refuses a file that carries a higher number.
    /// </summary>
    const int SchemaVersion = 1;
    /// <summary>
    /// Upper bound of updates per transaction, and so of the updates that fail together when a
    /// commit fails.
    /// </summary>
    const int MaxBatch = 256;

    readonly string m_connectionString;
    /// <summary>
    /// After construction only the writer thread uses this connection and m_commands, so neither
    /// needs a lock; DisposeAsync touches them only once that thread has ended.
    /// </summary>
    readonly SqliteConnection m_writer;
    readonly WriterCommands m_commands;
    /// <summary>
    /// Unbounded, so TryWrite fails only after the channel has been completed. SingleReader holds
    /// because WriterLoop alone reads from it.
    /// </summary>
    readonly Channel<Pending> m_queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    readonly Thread m_writerThread;
    /// <summary>
    /// Idle readers only: one in use is out of the bag and belongs to the request that took it.
    /// </summary>
    readonly ConcurrentBag<Reader> m_readers = new();
    readonly TimeProvider m_clock;
    /// <summary>
    /// 0 while open, 1 from the first DisposeAsync on; read and set with Volatile and Interlocked
    /// as requests arrive on many threads.
    /// </summary>
    int m_disposed;

    public string File { get; }

    SqliteRankingStore(string file, string connectionString, SqliteConnection writer, TimeProvider clock)
    {
        File = file;
        m_connectionString = connectionString;
        m_writer = writer;
        m_clock = clock;
        m_commands = new WriterCommands(writer);
        // The thread starts only after m_commands is set, since WriterLoop uses it without a
        // check. As background threads, neither this one nor the checkpoint thread keeps the
        // process alive.
        m_writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "ranking writer" };
        m_writerThread.Start();
        m_checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "ranking checkpoints" };
        m_checkpointThread.Start();
    }

    readonly Thread m_checkpointThread;
    /// <summary>
    /// Set by DisposeAsync; it both ends the checkpoint loop and cuts its half-second wait short.
    /// </summary>
    readonly ManualResetEventSlim m_stopping = new();

    /// <summary>Copies the log into the database file twice a second, beside the writer.</summary>
    void CheckpointLoop()
    {
        using var c = new SqliteConnection(m_connectionString);
        c.Open();
        Execute(c, "PRAGMA busy_timeout = 10000; PRAGMA synchronous = FULL;");
        // PASSIVE copies what it can without waiting for readers or the writer; pages still needed
        // by an open read are left for a later turn.
        using var checkpoint = Command(c, null, "PRAGMA wal_checkpoint(PASSIVE)");
        // Wait returns false when the 500 ms run out, which means do a checkpoint, and true once
        // stopping is set, which ends the loop.
        while (!m_stopping.Wait(500))
        {
            try
            {
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Tried again at the next turn; the log keeps everything until then.
            }
        }
    }

    /// <summary>Opens the file, making it with its tables when it does not exist.</summary>
    public static SqliteRankingStore Open(string file, TimeProvider? clock = null)
    {
        string full = Path.GetFullPath(file);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            throw new StoreOpenException($"the folder of the ranking database {full} does not exist");
        // With pooling off, disposing a connection really closes it; m_readers does the reuse
        // instead.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var writer = new SqliteConnection(cs);
        try
        {
            writer.Open();
            string mode = Scalar(writer, "PRAGMA journal_mode = WAL")?.ToString() ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                throw new StoreOpenException($"the ranking database {full} cannot use a write-ahead log (journal mode {mode})");
            // Checkpoints are left to a thread of their own, so the writer never waits for one.
            Execute(writer, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA cache_size = -131072; " +
                            "PRAGMA mmap_size = 1073741824; PRAGMA wal_autocheckpoint = 0;");
            // A new file reports 0. Both 0 and 1 go on to the schema step, which is harmless to
            // repeat because it creates only what is absent; 2 or more is refused before anything
            // is written to the tables.
            long version = Convert.ToInt64(Scalar(writer, "PRAGMA user_version"));
            if (version > SchemaVersion)
                throw new StoreOpenException($"the ranking database {full} was made by a newer server (format {version})");
            // Tables and version number are committed together, so a crash midway cannot leave a
            // file that has one without the other.
            using (var tx = writer.BeginTransaction())
            {
                Execute(writer, Schema, tx);
                Execute(writer, $"PRAGMA user_version = {SchemaVersion}", tx);
                tx.Commit();
            }
            // A file with tables of another shape fails here rather than at the first request.
            Execute(writer, "SELECT pid, user_id, salt, secret_hash, nickname, registered FROM players LIMIT 0;" +
                            "SELECT season, pid, score, reached FROM scores LIMIT 0;" +
                            "SELECT season, score, players FROM score_counts LIMIT 0;" +
                            "SELECT name, value FROM counters LIMIT 0;");
            // From here the store owns the writer connection; on the failure paths below it is
            // disposed here instead.
            return new SqliteRankingStore(full, cs, writer, clock ?? TimeProvider.System);
        }
        catch (SqliteException e)
        {
            writer.Dispose();
            throw new StoreOpenException($"the ranking database {full} cannot be used: {e.Message}", e);
        }
        catch
        {
            // Reached by the StoreOpenExceptions thrown above, which already carry their message
            // and pass through unwrapped.
            writer.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The table score_counts is derived from scores: players at each score of a season. WITHOUT
    /// ROWID keeps it in (season, score) order, so the players above a score are one range read.
    /// The index scores_order matches the order TopAsync asks for. The counter 'reached' is a
    /// running number, not a time; a smaller one means the score was reached earlier.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            pid         INTEGER PRIMARY KEY,
            user_id     TEXT NOT NULL UNIQUE,
            salt        BLOB NOT NULL,
            secret_hash BLOB NOT NULL,
            nickname    TEXT NOT NULL DEFAULT '',
            registered  INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS scores (
            season  INTEGER NOT NULL,
            pid     INTEGER NOT NULL REFERENCES players (pid),
            score   INTEGER NOT NULL,
            reached INTEGER NOT NULL,
            PRIMARY KEY (season, pid)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_order ON scores (season, score DESC, reached);
        CREATE TABLE IF NOT EXISTS score_counts (
            season  INTEGER NOT NULL,
            score   INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (season, score)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS counters (
            name  TEXT PRIMARY KEY NOT NULL,
            value INTEGER NOT NULL
        );
        INSERT OR IGNORE INTO counters (name, value) VALUES ('reached', 0);
        """;

    public Task<UpdateOutcome> UpdateAsync(PlayerUpdate update, CancellationToken cancel = default)
    {
        var pending = new Pending(update);
        // The flag gives an early refusal; TryWrite also returns false if disposal completes the
        // channel between the two checks. The exception is thrown to the caller directly, not
        // through the task.
        if (Volatile.Read(ref m_disposed) != 0 || !m_queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteRankingStore));
        return pending.Done.Task;
    }

    /// <summary>
    /// Runs synchronously and returns a finished task. A player with no score in the season is
    /// still found, with score 0 and everyone above 0 counted as ahead.
    /// </summary>
    public Task<PlayerLookup?> FindAsync(string userId, int season, CancellationToken cancel = default)
    {
        var r = TakeReader();
        try
        {
            r.FindUser.Value = userId;
            r.FindSeason.Value = season;
            PlayerLookup? found = null;
            // The data reader is closed before the connection goes back for another request to use.
            using (var rd = r.Find.ExecuteReader())
                if (rd.Read())
                    found = new PlayerLookup(rd.GetInt64(0), (byte[])rd.GetValue(1), (byte[])rd.GetValue(2), rd.GetString(3), rd.GetInt32(4), rd.GetInt64(5));
            GiveBack(r);
            return Task.FromResult(found);
        }
        catch
        {
            // After a failure the reader is closed rather than returned, so a connection in an
            // unknown state is not handed to the next request.
            r.Dispose();
            throw;
        }
    }

    public Task<IReadOnlyList<TopRow>> TopAsync(int season, int count, CancellationToken cancel = default)
    {
        var r = TakeReader();
        try
        {
            r.TopSeason.Value = season;
            r.TopCount.Value = count;
            // A negative count throws here, before SQLite would read a negative LIMIT as no limit
            // at all.
            var rows = new List<TopRow>(count);
            using (var rd = r.Top.ExecuteReader())
                while (rd.Read()) rows.Add(new TopRow(rd.GetInt64(0), rd.GetString(1), rd.GetInt32(2)));
            GiveBack(r);
            return Task.FromResult<IReadOnlyList<TopRow>>(rows);
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    /// <summary>
    /// One transaction for the whole import: a cancel, or a user id that is already registered,
    /// throws before the commit and leaves nothing behind. It writes on its own connection, so
    /// SQLite's write lock is what keeps it and the update batches apart.
    /// </summary>
    public Task ImportAsync(IEnumerable<ImportedPlayer> players, int season, CancellationToken cancel = default)
    {
        using var c = new SqliteConnection(m_connectionString);
        c.Open();
        Execute(c, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;");
        using var tx = c.BeginTransaction();
        using var addPlayer = Command(c, tx, "INSERT INTO players (user_id, salt, secret_hash, nickname, registered) VALUES ($u, $salt, $hash, $nick, $now) RETURNING pid");
        var pu = addPlayer.Parameters.Add("$u", SqliteType.Text);
        var ps = addPlayer.Parameters.Add("$salt", SqliteType.Blob);
        var ph = addPlayer.Parameters.Add("$hash", SqliteType.Blob);
        var pn = addPlayer.Parameters.Add("$nick", SqliteType.Text);
        // Set once, so the whole import shares one registration time.
        addPlayer.Parameters.AddWithValue("$now", m_clock.GetUtcNow().ToUnixTimeSeconds());
        using var addScore = Command(c, tx, "INSERT INTO scores (season, pid, score, reached) VALUES ($s, $p, $score, $r)");
        addScore.Parameters.AddWithValue("$s", season);
        var sp = addScore.Parameters.Add("$p", SqliteType.Integer);
        var ss = addScore.Parameters.Add("$score", SqliteType.Integer);
        var sr = addScore.Parameters.Add("$r", SqliteType.Integer);
        // Read inside the transaction, where no batch can advance it. Numbers are given in input
        // order, so among equal scores the player listed first ranks first.
        long reached;
        using (var read = Command(c, tx, "SELECT value FROM counters WHERE name = 'reached'"))
            reached = Convert.ToInt64(read.ExecuteScalar());
        addPlayer.Prepare();
        addScore.Prepare();
        foreach (var p in players)
        {
            cancel.ThrowIfCancellationRequested();
            pu.Value = p.UserId;
            ps.Value = p.Salt;
            ph.Value = p.SecretHash;
            pn.Value = p.Nickname;
            long pid = Convert.ToInt64(addPlayer.ExecuteScalar());
            sp.Value = pid;
            ss.Value = p.Score;
            sr.Value = ++reached;
            addScore.ExecuteNonQuery();
        }
        // Rebuilt from scores instead of counted along, which also covers players the season
        // already had. Scores 10, 10 and 7 give the rows (10, 2) and (7, 1). The counter is saved
        // with them, so later updates continue above the numbers used here.
        using (var counts = Command(c, tx, """
            DELETE FROM score_counts WHERE season = $s;
            INSERT INTO score_counts (season, score, players) SELECT season, score, COUNT(*) FROM scores WHERE season = $s GROUP BY season, score;
            UPDATE counters SET value = $r WHERE name = 'reached';
            """))
        {
            counts.Parameters.AddWithValue("$s", season);
            counts.Parameters.AddWithValue("$r", reached);
            counts.ExecuteNonQuery();
        }
        tx.Commit();
        return Task.CompletedTask;
    }

    // ---- the writer

    sealed class Pending(PlayerUpdate update)
    {
        public readonly PlayerUpdate Update = update;
        /// <summary>
        /// Without asynchronous continuations, the code awaiting an update would run on the writer
        /// thread and hold up the next batch.
        /// </summary>
        public readonly TaskCompletionSource<UpdateOutcome> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Filled in before the commit, so it must not be handed out until the commit has
        /// succeeded.
        /// </summary>
        public UpdateOutcome Outcome;
        public Exception? Error;
    }

    void WriterLoop()
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = m_queue.Reader;
        // Blocks this thread until an update waits. It returns false only when the channel is
        // completed and empty, so updates queued before disposal are still processed.
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            // Takes what is waiting and does not wait for more: 300 queued updates make a batch of
            // 256 and then one of 44, while a lone update is committed at once.
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var p)) batch.Add(p);
            try
            {
                using (var tx = m_writer.BeginTransaction())
                {
                    // Microsoft.Data.Sqlite refuses a command whose Transaction is not the
                    // connection's current one, so the commands are pointed at each new
                    // transaction.
                    m_commands.Use(tx);
                    // The write lock is held from here to the commit, so the order counter can be kept in
                    // memory for the batch (numbers of an update that is rolled back are simply skipped).
                    m_reached = Convert.ToInt64(m_commands.ReadReached.ExecuteScalar());
                    foreach (var p in batch)
                    {
                        m_commands.Savepoint.ExecuteNonQuery();
                        try
                        {
                            p.Outcome = Apply(p.Update);
                            m_commands.Release.ExecuteNonQuery();
                        }
                        catch (Exception e)
                        {
                            // One failed update is undone alone and the rest of the batch goes on.
                            // ROLLBACK TO leaves the savepoint open, hence the release after it;
                            // otherwise the following savepoints would nest inside it.
                            p.Error = e;
                            m_commands.RollbackToSavepoint.ExecuteNonQuery();
                            m_commands.Release.ExecuteNonQuery();
                        }
                    }
                    // Assigned again because the parameter may still hold an older value, for
                    // instance when each update of the batch had a wrong secret.
                    m_commands.Reached.Value = m_reached;
                    m_commands.WriteReached.ExecuteNonQuery();
                    tx.Commit();
                }
                // Answers go out only after the commit; a failure before it lands in the catch
                // below instead.
                foreach (var p in batch)
                    if (p.Error is null) p.Done.TrySetResult(p.Outcome);
                    else p.Done.TrySetException(p.Error);
            }
            catch (Exception e)
            {
                // Nothing of this batch was committed: every update in it fails.
                foreach (var p in batch) p.Done.TrySetException(e);
            }
        }
    }

    /// <summary>
    /// Last order number given out. Used by the writer thread alone and read afresh for each batch,
    /// since an import may have moved the stored counter.
    /// </summary>
    long m_reached;

    /// <summary>
    /// Applies one update inside the savepoint WriterLoop has opened: find or register the player,
    /// rename if needed, then raise the season score. An exception may leave half of this done, and
    /// the caller's rollback undoes it.
    /// </summary>
    UpdateOutcome Apply(in PlayerUpdate u)
    {
        var c = m_commands;
        long pid;
        var status = UpdateStatus.Updated;
        bool nicknameChanged = false;
        c.FindUser.Value = u.UserId;
        using (var rd = c.FindPlayer.ExecuteReader())
        {
            if (rd.Read())
            {
                pid = rd.GetInt64(0);
                // Checked before any write, so a wrong secret changes nothing; the 0 in the
                // outcome is not the player's score.
                if (!SecretHash.Matches((byte[])rd.GetValue(1), (byte[])rd.GetValue(2), u.Secret))
                    return new UpdateOutcome(UpdateStatus.WrongSecret, pid, 0, false, false);
                // An empty nickname means keep the present one.
                nicknameChanged = u.Nickname.Length > 0 && rd.GetString(3) != u.Nickname;
            }
            else pid = 0;
        }
        // 0 can stand for unknown because SQLite numbers the rows from 1 when no pid is given.
        if (pid == 0)
        {
            var salt = SecretHash.NewSalt();
            c.AddUser.Value = u.UserId;
            c.AddSalt.Value = salt;
            c.AddHash.Value = SecretHash.Compute(salt, u.Secret);
            c.AddNickname.Value = u.Nickname;
            c.AddTime.Value = m_clock.GetUtcNow().ToUnixTimeSeconds();
            pid = Convert.ToInt64(c.AddPlayer.ExecuteScalar());
            status = UpdateStatus.Registered;
        }
        else if (nicknameChanged)
        {
            c.RenamePid.Value = pid;
            c.RenameNickname.Value = u.Nickname;
            c.Rename.ExecuteNonQuery();
        }

        c.ScoreSeason.Value = u.Season;
        c.ScorePid.Value = pid;
        c.NewScore.Value = u.Score;
        // Taken even if the score turns out not to rise. The gap does no harm, as only the order
        // of the numbers counts.
        c.Reached.Value = ++m_reached;
        object? old = c.FindScore.ExecuteScalar();
        // The first score of a season is stored whatever its value.
        if (old is null or DBNull)
        {
            c.InsertScore.ExecuteNonQuery();
            Count(u.Season, u.Score, +1);
            return new UpdateOutcome(status, pid, u.Score, true, nicknameChanged);
        }
        int oldScore = Convert.ToInt32(old);
        // An equal score is not a rise: the row keeps its earlier number and with it its place
        // among ties. A nickname changed above stays changed even when the score is lower.
        if (u.Score <= oldScore) return new UpdateOutcome(status, pid, oldScore, false, nicknameChanged);
        c.RaiseScore.ExecuteNonQuery();
        // Moves the player from one count to the other. Going from 300 to 450 takes one from the
        // 300 row and adds one to the 450 row, so the season's total stays the same.
        Count(u.Season, oldScore, -1);
        Count(u.Season, u.Score, +1);
        return new UpdateOutcome(status, pid, u.Score, true, nicknameChanged);
    }

    void Count(int season, int score, int change)
    {
        var c = m_commands;
        c.CountSeason.Value = season;
        c.CountScore.Value = score;
        c.CountChange.Value = change;
        c.Count.ExecuteNonQuery();
    }

    /// <summary>
    /// The writer's statements, built once and reused for each update. Callers set the parameter
    /// fields and then execute, which works only because a single thread does so.
    /// </summary>
    sealed class WriterCommands
    {
        public readonly SqliteCommand Savepoint, Release, RollbackToSavepoint;
        public readonly SqliteCommand FindPlayer, AddPlayer, Rename, FindScore, InsertScore, RaiseScore, Count, ReadReached, WriteReached;
        public readonly SqliteParameter FindUser, AddUser, AddSalt, AddHash, AddNickname, AddTime, RenamePid, RenameNickname;
        public readonly SqliteParameter ScoreSeason, ScorePid, NewScore, Reached, CountSeason, CountScore, CountChange;
        readonly SqliteCommand[] m_all;

        public WriterCommands(SqliteConnection c)
        {
            Savepoint = Command(c, null, "SAVEPOINT one_update");
            Release = Command(c, null, "RELEASE one_update");
            RollbackToSavepoint = Command(c, null, "ROLLBACK TO one_update");
            FindPlayer = Command(c, null, "SELECT pid, salt, secret_hash, nickname FROM players WHERE user_id = $u");
            FindUser = FindPlayer.Parameters.Add("$u", SqliteType.Text);
            AddPlayer = Command(c, null, "INSERT INTO players (user_id, salt, secret_hash, nickname, registered) VALUES ($u, $salt, $hash, $nick, $now) RETURNING pid");
            AddUser = AddPlayer.Parameters.Add("$u", SqliteType.Text);
            AddSalt = AddPlayer.Parameters.Add("$salt", SqliteType.Blob);
            AddHash = AddPlayer.Parameters.Add("$hash", SqliteType.Blob);
            AddNickname = AddPlayer.Parameters.Add("$nick", SqliteType.Text);
            AddTime = AddPlayer.Parameters.Add("$now", SqliteType.Integer);
            Rename = Command(c, null, "UPDATE players SET nickname = $nick WHERE pid = $p");
            RenamePid = Rename.Parameters.Add("$p", SqliteType.Integer);
            RenameNickname = Rename.Parameters.Add("$nick", SqliteType.Text);
            // The three score statements share one set of values: season, player, new score.
            FindScore = Command(c, null, "SELECT score FROM scores WHERE season = $s AND pid = $p");
            ScoreSeason = FindScore.Parameters.Add("$s", SqliteType.Integer);
            ScorePid = FindScore.Parameters.Add("$p", SqliteType.Integer);
            InsertScore = Command(c, null, "INSERT INTO scores (season, pid, score, reached) VALUES ($s, $p, $score, $r)");
            RaiseScore = Command(c, null, "UPDATE scores SET score = $score, reached = $r WHERE season = $s AND pid = $p");
            // The same parameter objects are added to several commands, so one assignment in Apply
            // reaches the lookup, the insert and the raise alike; Reached also serves
            // WriteReached.
            NewScore = new SqliteParameter("$score", SqliteType.Integer);
            Reached = new SqliteParameter("$r", SqliteType.Integer);
            foreach (var cmd in new[] { InsertScore, RaiseScore })
            {
                cmd.Parameters.Add(ScoreSeason);
                cmd.Parameters.Add(ScorePid);
                cmd.Parameters.Add(NewScore);
                cmd.Parameters.Add(Reached);
            }
            ReadReached = Command(c, null, "SELECT value FROM counters WHERE name = 'reached'");
            WriteReached = Command(c, null, "UPDATE counters SET value = $r WHERE name = 'reached'");
            WriteReached.Parameters.Add(Reached);
            // Adds the change to the row, or creates the row with it. A row of 4 players with
            // change -1 becomes 3. A row that falls to 0 stays and adds nothing to the sums.
            Count = Command(c, null, """
                INSERT INTO score_counts (season, score, players) VALUES ($s, $score, $change)
                ON CONFLICT (season, score) DO UPDATE SET players = players + excluded.players
                """);
            CountSeason = Count.Parameters.Add("$s", SqliteType.Integer);
            CountScore = Count.Parameters.Add("$score", SqliteType.Integer);
            CountChange = Count.Parameters.Add("$change", SqliteType.Integer);
            m_all = [Savepoint, Release, RollbackToSavepoint, FindPlayer, AddPlayer, Rename, FindScore, InsertScore, RaiseScore, Count, ReadReached, WriteReached];
        }

        public void Use(SqliteTransaction tx)
        {
            foreach (var cmd in m_all) cmd.Transaction = tx;
        }

        public void Dispose()
        {
            foreach (var cmd in m_all) cmd.Dispose();
        }
    }

    // ---- readers

    sealed class Reader : IDisposable
    {
        /// <summary>
        /// A reader serves one request at a time, because its parameters hold that request's
        /// values.
        /// </summary>
        public readonly SqliteConnection Connection;
        public readonly SqliteCommand Find, Top;
        public readonly SqliteParameter FindUser, FindSeason, TopSeason, TopCount;

        public Reader(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            // Memory-mapped reads: a million players is a few hundred megabytes, shared by all the readers.
            Execute(Connection, "PRAGMA busy_timeout = 10000; PRAGMA mmap_size = 1073741824; PRAGMA cache_size = -8192;");
            // Sums the counts of the scores strictly above the player's own, so ties are not
            // ahead. With 2 players at 500, 1 at 450 and 4 at 300, a player at 300 has 3 ahead. As
            // one statement, it reads score and counts from the same snapshot.
            Find = Command(Connection, null, """
                SELECT p.pid, p.salt, p.secret_hash, p.nickname, COALESCE(s.score, 0),
                       (SELECT COALESCE(SUM(c.players), 0) FROM score_counts c
                        WHERE c.season = $s AND c.score > COALESCE(s.score, 0))
                FROM players p LEFT JOIN scores s ON s.season = $s AND s.pid = p.pid
                WHERE p.user_id = $u
                """);
            FindUser = Find.Parameters.Add("$u", SqliteType.Text);
            FindSeason = Find.Parameters.Add("$s", SqliteType.Integer);
            // The smaller order number comes first among equal scores, in line with the index
            // scores_order.
            Top = Command(Connection, null, """
                SELECT s.pid, p.nickname, s.score
                FROM scores s JOIN players p ON p.pid = s.pid
                WHERE s.season = $s
                ORDER BY s.score DESC, s.reached
                LIMIT $n
                """);
            TopSeason = Top.Parameters.Add("$s", SqliteType.Integer);
            TopCount = Top.Parameters.Add("$n", SqliteType.Integer);
        }

        public void Dispose()
        {
            Find.Dispose();
            Top.Dispose();
            Connection.Dispose();
        }
    }

    /// <summary>
    /// Reuses an idle reader or opens a new one, so a request never waits for another's reader. The
    /// caller must end with GiveBack or Dispose.
    /// </summary>
    Reader TakeReader()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref m_disposed) != 0, this);
        return m_readers.TryTake(out var r) ? r : new Reader(m_connectionString);
    }

    void GiveBack(Reader r)
    {
        // The limit concerns idle readers, not those in use: a burst may open more, and the
        // surplus is closed as it comes back.
        if (Volatile.Read(ref m_disposed) != 0 || m_readers.Count >= 64) r.Dispose();
        else m_readers.Add(r);
    }

    public ValueTask DisposeAsync()
    {
        // Only the first call does the work; a later one returns at once, even if the first is
        // still running.
        if (Interlocked.Exchange(ref m_disposed, 1) != 0) return ValueTask.CompletedTask;
        // Completing the channel lets WriterLoop finish what is queued and then end. The joins
        // must come before the disposals below, since both threads use their connections until
        // they return.
        m_queue.Writer.TryComplete();
        m_writerThread.Join();
        m_stopping.Set();
        m_checkpointThread.Join();
        m_commands.Dispose();
        m_writer.Dispose();
        while (m_readers.TryTake(out var r)) r.Dispose();
        return ValueTask.CompletedTask;
    }

    // ---- helpers

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        // The caller disposes the command. A null transaction suits statements run outside one, or
        // commands that get theirs later through Use.
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        // The text may hold several statements separated by semicolons; they run in order.
        using var cmd = Command(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, null, sql);
        // First column of the first row, or null when there is no row.
        return cmd.ExecuteScalar();
    }
}
