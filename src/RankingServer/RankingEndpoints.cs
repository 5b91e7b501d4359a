/*
 * Answers the game's two GET requests from an IRankingStore and a cached list of best players.
 * Both handlers check the query first and stop at the first failure with a short plain-text reply.
 * UpdateAsync lets the store check the secret and write, then tells m_top what changed.
 * RankingAsync reads the player's row, checks the secret itself, and joins the cached rows and
 * that row into one JSON array.
 */
using System.Buffers;
using System.Text.Json;
using Kestrel.RankingServer.Storage;
using Microsoft.AspNetCore.Http;

namespace Kestrel.RankingServer;

/// <summary>
/// The two requests the game sends:
/// "user_update_dev?user_id=...&amp;user_secret=...&amp;nickname=...&amp;score=..." and
/// "user_ranking_dev?user_id=...&amp;user_secret=...".
/// </summary>
public sealed class RankingEndpoints(IRankingStore store, ServerSettings settings)
{
    public const string UpdatePath = "/user_update_dev";
    public const string RankingPath = "/user_ranking_dev";

    /// <summary>
    /// Shared by the requests of this instance: UpdateAsync reports changes to it and RankingAsync
    /// reads from it.
    /// </summary>
    readonly TopListCache m_top = new(store, ServerSettings.ListLength, settings.ListCacheTime, settings.Clock);

    /// <summary>
    /// Computed from the clock at each call, so a handler reads it once into a local; a second read
    /// in the same request could fall in the next season.
    /// </summary>
    public int CurrentSeason => settings.Seasons.SeasonAt(settings.Clock.GetUtcNow());

    public async Task UpdateAsync(HttpContext ctx)
    {
        var q = ctx.Request.Query;
        string error;
        // The chain stops at the first failing check, so error holds that one's message: with
        // user_id missing and score malformed, the reply is "missing user_id".
        if (!RequestRules.TryGetToken(q, "user_id", out var userId, out error)
            || !RequestRules.TryGetToken(q, "user_secret", out var secret, out error)
            || !RequestRules.TryGetNickname(q, out var nickname, out error)
            || !RequestRules.TryGetScore(q, settings.MaxScore, out int score, out error))
        {
            await TextAsync(ctx, StatusCodes.Status400BadRequest, error);
            return;
        }
        int season = CurrentSeason;
        // Not cancelled with the request: once it is in the store's hands it is written or fails whole.
        var outcome = await store.UpdateAsync(new PlayerUpdate(userId, secret, nickname, score, season), CancellationToken.None);
        if (outcome.Status == UpdateStatus.WrongSecret)
        {
            await TextAsync(ctx, StatusCodes.Status403Forbidden, "wrong user_secret");
            return;
        }
        // Reached only after the store took the update. The score and change flags are the
        // store's, and the season is the one the write used.
        m_top.Updated(season, outcome.Pid, outcome.Score, outcome.ScoreChanged, outcome.NicknameChanged);
        await TextAsync(ctx, StatusCodes.Status200OK, outcome.Status == UpdateStatus.Registered ? "registered" : "ok");
    }

    public async Task RankingAsync(HttpContext ctx)
    {
        var q = ctx.Request.Query;
        string error;
        if (!RequestRules.TryGetToken(q, "user_id", out var userId, out error)
            || !RequestRules.TryGetToken(q, "user_secret", out var secret, out error))
        {
            await TextAsync(ctx, StatusCodes.Status400BadRequest, error);
            return;
        }
        int season = CurrentSeason;
        var me = await store.FindAsync(userId, season, ctx.RequestAborted);
        if (me is null)
        {
            await TextAsync(ctx, StatusCodes.Status404NotFound, "unknown user_id");
            return;
        }
        if (!SecretHash.Matches(me.Salt, me.SecretHash, secret))
        {
            await TextAsync(ctx, StatusCodes.Status403Forbidden, "wrong user_secret");
            return;
        }
        var top = await m_top.GetAsync(season, ctx.RequestAborted);

        var own = new ArrayBufferWriter<byte>(160);
        using (var w = new Utf8JsonWriter(own, RankingJson.Options))
            RankingJson.WriteRow(w, me.Pid, me.Nickname, me.Score, me.PlayersAhead + 1, season);

        // "[" the kept rows "," the own row "]", straight into the response without another copy.
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // Must equal the bytes written below, or Kestrel fails the response. With 5000 bytes of
        // rows and an own row of 60 it is 2 + 5000 + 1 + 60 = 5063; with no rows there is no
        // comma, giving 62.
        ctx.Response.ContentLength = 2 + top.RowsJson.Length + (top.Count > 0 ? 1 : 0) + own.WrittenCount;
        var body = ctx.Response.BodyWriter;
        body.Write("["u8);
        body.Write(top.RowsJson);
        if (top.Count > 0) body.Write(","u8);
        body.Write(own.WrittenSpan);
        body.Write("]"u8);
        await body.FlushAsync(ctx.RequestAborted);
    }

    internal static Task TextAsync(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text + "\n");
    }
}
