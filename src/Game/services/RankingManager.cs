using System.Globalization;
using System.Text.Json;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The ranking service's client: the player's ranking identity (an id and a secret, made once), the
/// update of nickname and score, and the ranking list. Requests never wait in a frame: they run in the
/// background and their callbacks come on the frame thread in a later frame. Only a failed connection
/// (none, or a time-out) is a failure; a reply with an error status is a reply like any other.
/// <para>The id is kept in the save; the secret only in the world's protected store, never in the save,
/// a log line or a message. Request addresses carry the secret and are never logged.</para>
/// </summary>
public sealed class RankingManager : IRankingReport
{
    public const string ms_IdKey = "brm_ranking_id_key";
    public const string ms_secretKey = "brm_ranking_secret_key";
    public const string ms_nicknameKey = UIGame.RankingNicknameKey;
    public const string ms_updateUrl = "user_update_dev?user_id={0}&user_secret={1}&nickname={2}&score={3}";
    public const string ms_rankUrl = "user_ranking_dev?user_id={0}&user_secret={1}";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);
    /// <summary>Most characters of a reply body written to the log.</summary>
    public const int LoggedBodyLimit = 2000;

    /// <summary>One row of the ranking reply.</summary>
    public sealed class UserRankingInfo
    {
        public long pid;
        public string nickname = "";
        public int score;
        public int rank;
        public int seasonGroup;

        public override string ToString() => $"#{rank} {nickname} {score} (group {seasonGroup})";
    }

    private readonly World m_world;
    private string m_userID = "";
    private string m_secret = "";
    private int m_pending;

    private RankingManager(World world) => m_world = world;

    /// <summary>The ranking client of <paramref name="world"/> (one per world, made on first use).</summary>
    public static RankingManager In(World world) => world.Services.GetOrAdd(() => new RankingManager(world));

    public bool IsInitielized { get; private set; }

    /// <summary>The player's ranking id (not secret; empty until the identity is loaded or made).</summary>
    public string UserId => m_userID;

    /// <summary>Requests sent whose callback has not run yet.</summary>
    public int PendingRequests => Volatile.Read(ref m_pending);

    /// <summary>Loads the saved identity, or makes one (two new random GUIDs) and keeps it: the secret in the
    /// protected store first, then the id in the save.</summary>
    public void initilize()
    {
        var store = m_world.Store;
        var secrets = RankingConnection.SecretsOf(m_world);
        if (store.HasKey(ms_IdKey))
        {
            var id = store.GetString(ms_IdKey, "");
            var secret = secrets.Read(ms_secretKey);
            if (id.Length > 0 && !string.IsNullOrEmpty(secret))
            {
                m_userID = id;
                m_secret = secret;
                IsInitielized = true;
                return;
            }
            // A saved id without its secret can never prove itself again (a save moved from another
            // machine or user): start a new identity rather than be refused for ever.
            m_world.Log.Warning("ranking: the saved ranking identity has no secret in the protected store; a new identity is made");
        }
        m_userID = Guid.NewGuid().ToString("D");
        do m_secret = Guid.NewGuid().ToString("D"); while (m_secret == m_userID);
        if (!secrets.Write(ms_secretKey, m_secret, out var problem))
            m_world.Log.Warning($"ranking: the ranking secret could not be kept ({problem}); it lasts until the game closes");
        store.SetString(ms_IdKey, m_userID);
        IsInitielized = true;
    }

    void IRankingReport.UpdateUesrInfo(string nickname, int score) => UpdateUesrInfo(nickname, score, null);

    /// <summary>Sends the nickname and score; <paramref name="callback"/> (optional) hears true when the request
    /// completed, whatever its status, and false when the connection failed.</summary>
    public void UpdateUesrInfo(string nickname, int score, Action<bool>? callback)
    {
        if (!IsInitielized) initilize();
        var address = string.Format(CultureInfo.InvariantCulture, ms_updateUrl,
            Escape(m_userID), Escape(m_secret), Escape(nickname ?? ""), Escape(score.ToString(CultureInfo.InvariantCulture)));
        Send(address, reply =>
        {
            if (!reply.Completed)
            {
                m_world.Log.Line($"ranking: the update did not reach the service ({reply.Failure})");
                callback?.Invoke(false);
                return;
            }
            m_world.Log.Line(ForLog(reply.Body));
            callback?.Invoke(true);
        });
    }

    /// <summary>Fetches the ranking: <paramref name="callback"/> hears none when the connection failed, else the
    /// rows in the service's order (the last one is the player's own). A reply that is not a list of rows
    /// ends the request without a callback.</summary>
    public void GetRanking(Action<List<UserRankingInfo>?> callback)
    {
        if (!IsInitielized) initilize();
        var address = string.Format(CultureInfo.InvariantCulture, ms_rankUrl, Escape(m_userID), Escape(m_secret));
        Send(address, reply =>
        {
            if (!reply.Completed)
            {
                m_world.Log.Line($"ranking: the ranking request did not reach the service ({reply.Failure})");
                callback(null);
                return;
            }
            var rows = ParseRanking(reply.Body);
            if (rows is null)
            {
                m_world.Log.Warning($"ranking: the ranking reply (status {reply.Status}) is not a list of rows: {ForLog(reply.Body)}");
                return;
            }
            callback(rows);
        });
    }

    private static string Escape(string value) => Uri.EscapeDataString(value);

    /// <summary>A reply body as it may be logged: never the secret, and not without end.</summary>
    private string ForLog(string body)
    {
        if (m_secret.Length > 0 && body.Contains(m_secret, StringComparison.OrdinalIgnoreCase))
            body = body.Replace(m_secret, "(secret)", StringComparison.OrdinalIgnoreCase);
        return body.Length <= LoggedBodyLimit ? body : body[..LoggedBodyLimit] + "…";
    }

    private void Send(string pathAndQuery, Action<HttpReply> done)
    {
        var connection = RankingConnection.Of(m_world);
        Interlocked.Increment(ref m_pending);
        void Deliver(HttpReply reply) => m_world.RunOnMainThread(() =>
        {
            Interlocked.Decrement(ref m_pending);
            done(reply);
        });

        if (!connection.Available)
        {
            Deliver(HttpReply.Failed(connection.Problem ?? "no ranking service"));
            return;
        }
        var address = new Uri(connection.BaseAddress!, pathAndQuery);
        Task<HttpReply> request;
        try { request = connection.Transport!.GetAsync(address, RequestTimeout); }
        catch (Exception e) { request = Task.FromResult(HttpReply.Failed(e.GetType().Name)); }
        request.ContinueWith(t => Deliver(t.Status == TaskStatus.RanToCompletion ? t.Result : HttpReply.Failed("the request broke off")),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The rows of a ranking reply: a JSON array of objects with the keys "pid", "nickname",
    /// "score", "rank" and "seasonGroup" in any letter case (a key left out keeps its default); none when
    /// the body is not such an array.</summary>
    public static List<UserRankingInfo>? ParseRanking(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var rows = new List<UserRankingInfo>(doc.RootElement.GetArrayLength());
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return null;
                var row = new UserRankingInfo();
                foreach (var p in e.EnumerateObject())
                {
                    var v = p.Value;
                    if (Is(p, "pid")) { if (!v.TryGetInt64(out row.pid)) return null; }
                    else if (Is(p, "score")) { if (!v.TryGetInt32(out row.score)) return null; }
                    else if (Is(p, "rank")) { if (!v.TryGetInt32(out row.rank)) return null; }
                    else if (Is(p, "seasonGroup")) { if (!v.TryGetInt32(out row.seasonGroup)) return null; }
                    else if (Is(p, "nickname"))
                    {
                        if (v.ValueKind == JsonValueKind.String) row.nickname = v.GetString() ?? "";
                        else if (v.ValueKind != JsonValueKind.Null) return null;
                    }
                }
                rows.Add(row);
            }
            return rows;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static bool Is(JsonProperty p, string key) => string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase);
}
