namespace Korel.RankServer;

/// <summary>One row of a national list.</summary>
public readonly record struct RankEntry(string OpenId, int Score);

/// <summary>What a save left in the store: the player's kept score and its place in the list.</summary>
public readonly record struct SaveOutcome(int Score, long Rank);

/// <summary>How a game keeps a player's score.</summary>
public enum KeepRule
{
    /// <summary>The highest score sent.</summary>
    Best,
    /// <summary>The latest score sent (the merit total).</summary>
    Latest,
}

/// <summary>
/// The ranking server's storage. Every method is one unit of work; implementations use parameters for every value
/// and are safe to call from many requests at once.
/// </summary>
public interface IRankStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Adds a player; false when the openid or token hash is already taken.</summary>
    Task<bool> AddPlayerAsync(string openId, string name, byte[] tokenHash, long createdAtUs, CancellationToken ct);

    /// <summary>The openid whose token has this hash, or null.</summary>
    Task<string?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct);

    Task AddLoginCodeAsync(byte[] codeHash, string openId, long expiresAtUs, CancellationToken ct);

    /// <summary>Removes a login code and answers its openid when it had not expired; null for an unknown code.</summary>
    Task<string?> TakeLoginCodeAsync(byte[] codeHash, long nowUs, CancellationToken ct);

    /// <summary>Records a score under <paramref name="rule"/>; answers the kept score and its rank.</summary>
    Task<SaveOutcome> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, CancellationToken ct);

    /// <summary>The first <paramref name="limit"/> players of a game, best first, earlier first among equals.</summary>
    Task<IReadOnlyList<RankEntry>> TopAsync(int gameId, int limit, CancellationToken ct);
}
