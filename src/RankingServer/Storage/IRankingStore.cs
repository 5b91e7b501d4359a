namespace Kestrel.RankingServer.Storage;

/// <summary>One report of a player: registers an unknown <see cref="UserId"/>, else must carry its secret.</summary>
public readonly record struct PlayerUpdate(string UserId, string Secret, string Nickname, int Score, int Season);

public enum UpdateStatus
{
    /// <summary>The user id was new: it is now registered with this secret.</summary>
    Registered,
    /// <summary>The secret matched; the nickname and a higher score were taken.</summary>
    Updated,
    /// <summary>The secret did not match: nothing was changed.</summary>
    WrongSecret,
}

/// <summary>What an update did. <see cref="Score"/> is the player's season score after it.</summary>
public readonly record struct UpdateOutcome(UpdateStatus Status, long Pid, int Score, bool ScoreChanged, bool NicknameChanged);

/// <summary>A registered player as the ranking request needs it: secret check, own row, players ahead.</summary>
public sealed record PlayerLookup(long Pid, byte[] Salt, byte[] SecretHash, string Nickname, int Score, long PlayersAhead);

/// <summary>One of the season's best players, in list order.</summary>
public readonly record struct TopRow(long Pid, string Nickname, int Score);

/// <summary>A player written straight into a fresh database (the load bench's one million).</summary>
public readonly record struct ImportedPlayer(string UserId, byte[] Salt, byte[] SecretHash, string Nickname, int Score);

/// <summary>
/// Where the ranking is kept. The players, their season scores and the number of players at each score
/// of a season change together, in one transaction per update, so "how many players are ahead" is a sum
/// over at most one row per score rather than a scan of the players.
/// </summary>
public interface IRankingStore : IAsyncDisposable
{
    /// <summary>Registers or checks the player and applies the update; durable once the task completes.</summary>
    Task<UpdateOutcome> UpdateAsync(PlayerUpdate update, CancellationToken cancel = default);

    /// <summary>The player and their place in <paramref name="season"/>, or null for an unknown user id.</summary>
    Task<PlayerLookup?> FindAsync(string userId, int season, CancellationToken cancel = default);

    /// <summary>The season's best players: by score, highest first, then by who reached the score first.</summary>
    Task<IReadOnlyList<TopRow>> TopAsync(int season, int count, CancellationToken cancel = default);

    /// <summary>Bulk-loads players with a score in <paramref name="season"/> (for benchmarks and tests).</summary>
    Task ImportAsync(IEnumerable<ImportedPlayer> players, int season, CancellationToken cancel = default);
}

/// <summary>The database could not be opened or has a shape this server does not know.</summary>
public sealed class StoreOpenException(string message, Exception? inner = null) : Exception(message, inner);
