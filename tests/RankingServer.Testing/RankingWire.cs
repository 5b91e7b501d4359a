using System.Net;
using System.Text.Json;

namespace Kestrel.RankingServer.Testing;

/// <summary>One row of a ranking reply, as the game reads it.</summary>
public sealed record RankingRow(long Pid, string Nickname, int Score, int Rank, int SeasonGroup);

/// <summary>A reply: its status, its body, and its rows when the body is a ranking array.</summary>
public sealed record WireReply(HttpStatusCode Status, string Body, IReadOnlyList<RankingRow>? Rows)
{
    public override string ToString() => $"{(int)Status} {Body}";
}

/// <summary>
/// The two requests exactly as the game makes them: GET "user_update_dev?user_id={0}&amp;user_secret={1}&amp;nickname={2}&amp;score={3}"
/// and GET "user_ranking_dev?user_id={0}&amp;user_secret={1}" relative to the service's base address, each
/// value URL-escaped.
/// </summary>
public sealed class RankingWire(HttpClient http)
{
    public static string UpdateQuery(string userId, string secret, string nickname, int score) =>
        $"user_update_dev?user_id={Uri.EscapeDataString(userId)}&user_secret={Uri.EscapeDataString(secret)}" +
        $"&nickname={Uri.EscapeDataString(nickname)}&score={score}";

    public static string RankingQuery(string userId, string secret) =>
        $"user_ranking_dev?user_id={Uri.EscapeDataString(userId)}&user_secret={Uri.EscapeDataString(secret)}";

    public Task<WireReply> UpdateAsync(string userId, string secret, string nickname, int score) =>
        GetAsync(UpdateQuery(userId, secret, nickname, score));

    public Task<WireReply> RankingAsync(string userId, string secret) => GetAsync(RankingQuery(userId, secret));

    /// <summary>Any path and query, sent as it stands.</summary>
    public async Task<WireReply> GetAsync(string pathAndQuery)
    {
        using var reply = await http.GetAsync(pathAndQuery);
        string body = await reply.Content.ReadAsStringAsync();
        return new WireReply(reply.StatusCode, body, ParseRows(body));
    }

    /// <summary>The rows of a JSON array of ranking objects (keys matched without regard to case), else null.</summary>
    public static IReadOnlyList<RankingRow>? ParseRows(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var rows = new List<RankingRow>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var keys = e.EnumerateObject().ToDictionary(p => p.Name.ToLowerInvariant(), p => p.Value);
                rows.Add(new RankingRow(keys["pid"].GetInt64(), keys["nickname"].GetString()!, keys["score"].GetInt32(),
                    keys["rank"].GetInt32(), keys["seasongroup"].GetInt32()));
            }
            return rows;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A new random identity in the game's form: two GUIDs, 36 characters each.</summary>
    public static (string UserId, string Secret) NewIdentity() => (Guid.NewGuid().ToString(), Guid.NewGuid().ToString());
}
