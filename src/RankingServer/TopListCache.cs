using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Kestrel.RankingServer.Storage;

namespace Kestrel.RankingServer;

/// <summary>
/// The season's best players, kept ready as the JSON of their rows. It is read again from the store after
/// <see cref="ServerSettings.ListCacheTime"/>, and at once after an update through this server that could
/// change it (a score that reaches the list, or any change of a listed player).
/// The read after the time runs ahead, in the background: once half the time has passed, the next request
/// starts it and is answered from the kept list like every other request until the new one is there, so
/// under load no request waits for the store. A request waits only for the first read, for a read after
/// such an update, and when nobody asked for the list in the second half of its time.
/// </summary>
public sealed class TopListCache(IRankingStore store, int length, TimeSpan keepFor, TimeProvider? clock = null)
{
    public sealed class Entry(int season, long generation, long readAt, byte[] rowsJson, int count, int lowestScore, HashSet<long> pids)
    {
        public int Season { get; } = season;
        public long Generation { get; } = generation;
        public long ReadAt { get; } = readAt;
        /// <summary>The listed rows, comma-separated, without the brackets of the array.</summary>
        public byte[] RowsJson { get; } = rowsJson;
        public int Count { get; } = count;
        public int LowestScore { get; } = lowestScore;
        public HashSet<long> Pids { get; } = pids;
    }

    readonly TimeProvider m_clock = clock ?? TimeProvider.System;
    readonly SemaphoreSlim m_refresh = new(1, 1);
    volatile Entry? m_current;
    long m_generation;

    long KeepTicks => (long)(keepFor.TotalSeconds * m_clock.TimestampFrequency);

    public async ValueTask<Entry> GetAsync(int season, CancellationToken cancel)
    {
        var e = m_current;
        if (Usable(e, season, out bool due))
        {
            if (due) ReadAhead(e!);
            return e!;
        }
        await m_refresh.WaitAsync(cancel);
        try
        {
            e = m_current;
            if (Usable(e, season, out _)) return e!;
            return await ReadAsync(season, cancel);
        }
        finally
        {
            m_refresh.Release();
        }
    }

    /// <summary>The kept list may answer: same season, nothing changed through this server, not past its time.</summary>
    bool Usable(Entry? e, int season, out bool due)
    {
        due = false;
        if (e is null || e.Season != season || e.Generation != Interlocked.Read(ref m_generation)) return false;
        long age = m_clock.GetTimestamp() - e.ReadAt;
        if (age >= KeepTicks) return false;
        due = age >= KeepTicks / 2;
        return true;
    }

    /// <summary>Starts reading the list again unless a read is under way; a failed read is tried by a later request.</summary>
    void ReadAhead(Entry due)
    {
        if (!m_refresh.Wait(0)) return;
        _ = Task.Run(async () =>
        {
            try
            {
                // Another read may have replaced the list since (a change, a new season): then it is left as it is.
                if (ReferenceEquals(m_current, due)) await ReadAsync(due.Season, CancellationToken.None);
            }
            catch (Exception)
            {
                // The kept list still answers until its time is over; then a request reads it and sees the failure.
            }
            finally
            {
                m_refresh.Release();
            }
        });
    }

    /// <summary>Reads the list; the caller holds <see cref="m_refresh"/>.</summary>
    async Task<Entry> ReadAsync(int season, CancellationToken cancel)
    {
        long generation = Interlocked.Read(ref m_generation);
        long readAt = m_clock.GetTimestamp();
        var rows = await store.TopAsync(season, length, cancel);
        var e = Build(season, generation, readAt, rows);
        m_current = e;
        return e;
    }

    /// <summary>Called after an update through this server has been stored.</summary>
    public void Updated(int season, long pid, int score, bool scoreChanged, bool nicknameChanged)
    {
        if (!scoreChanged && !nicknameChanged) return;
        var e = m_current;
        if (e is null || e.Season != season) return;
        if (e.Pids.Contains(pid) || (scoreChanged && (e.Count < length || score >= e.LowestScore)))
            Interlocked.Increment(ref m_generation);
    }

    static Entry Build(int season, long generation, long readAt, IReadOnlyList<TopRow> rows)
    {
        var buffer = new MemoryStream();
        var pids = new HashSet<long>();
        using (var w = new Utf8JsonWriter(buffer, RankingJson.Options))
        {
            // Written as an array and the brackets cut off, so the writer puts the commas.
            w.WriteStartArray();
            int rank = 0;
            for (int i = 0; i < rows.Count; i++)
            {
                // Ties share a rank: the first row of a score has one more than the players above it.
                if (i == 0 || rows[i].Score != rows[i - 1].Score) rank = i + 1;
                RankingJson.WriteRow(w, rows[i].Pid, rows[i].Nickname, rows[i].Score, rank, season);
                pids.Add(rows[i].Pid);
            }
            w.WriteEndArray();
        }
        var all = buffer.ToArray();
        var inner = all.AsSpan(1, all.Length - 2).ToArray();
        return new Entry(season, generation, readAt, inner, rows.Count, rows.Count > 0 ? rows[^1].Score : 0, pids);
    }
}

/// <summary>The rows of a ranking reply, with the keys the game reads.</summary>
public static class RankingJson
{
    /// <summary>Letters of every script written as they are (UTF-8), not as \u escapes; quotes and the like still escaped.</summary>
    public static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static void WriteRow(Utf8JsonWriter w, long pid, string nickname, int score, long rank, int season)
    {
        w.WriteStartObject();
        w.WriteNumber("pid", pid);
        w.WriteString("nickname", nickname);
        w.WriteNumber("score", score);
        w.WriteNumber("rank", rank);
        w.WriteNumber("seasonGroup", season);
        w.WriteEndObject();
    }
}
