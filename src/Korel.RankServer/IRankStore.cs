namespace Korel.RankServer;

/// <summary>One row of a list.</summary>
internal readonly record struct RankEntry(string OpenId, int Score);

/// <summary>What a save left on the all-time board: the player's kept score and its place.</summary>
internal readonly record struct SaveOutcome(int Score, long Rank);

/// <summary>
/// The rows a save left: on the all-time board the kept score and when it was reached; on the day and week boards the
/// row it wrote, or none when it improved nothing there; and whether the entry shows (no operator hid it).
/// </summary>
internal readonly record struct SavedRows(Ranking.IndexEntry All, Ranking.IndexEntry? Day, Ranking.IndexEntry? Week, bool Visible);

/// <summary>A player's place on a board and the entries just above and below it, best first.</summary>
internal sealed record Place(string OpenId, int Score, long Rank, IReadOnlyList<RankEntry> Above, IReadOnlyList<RankEntry> Below);

/// <summary>The player a token belongs to, and whether an operator banned them.</summary>
internal readonly record struct PlayerRecord(string OpenId, bool Banned);

internal sealed record UnverifiedEntry(string OpenId, int Score, string Reason, long AtUs);
internal sealed record HiddenEntry(int GameId, string OpenId, string By, long AtUs);
internal sealed record Ban(string OpenId, string By, long AtUs);

/// <summary>
/// The ranking server's storage. Every method is one unit of work; implementations use parameters for every value
/// and are safe to call from many requests at once. Lists and places leave out hidden entries and banned players.
/// </summary>
internal interface IRankStore : Ranking.IBoardSource, IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Throws when the store does not answer.</summary>
    Task PingAsync(CancellationToken ct);

    /// <summary>Adds a player; false when the openid or token hash is already taken.</summary>
    Task<bool> AddPlayerAsync(string openId, string name, byte[] tokenHash, long createdAtUs, CancellationToken ct);

    /// <summary>The player whose token has this hash, or null.</summary>
    Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct);

    Task AddLoginCodeAsync(byte[] codeHash, string openId, long expiresAtUs, CancellationToken ct);

    /// <summary>Removes a login code and answers its openid when it had not expired; null for an unknown code.</summary>
    Task<string?> TakeLoginCodeAsync(byte[] codeHash, long nowUs, CancellationToken ct);

    /// <summary>
    /// Records a score under <paramref name="rule"/> on the all-time board and on the day and week boards starting on
    /// the given days; answers the rows kept. Ranks are not the store's business: the rank index answers them.
    /// </summary>
    Task<SavedRows> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, int dayStart, int weekStart, CancellationToken ct);

    /// <summary>Keeps a score that no replay proved, apart from every board, under the game's keep rule.</summary>
    Task SaveUnverifiedAsync(int gameId, string openId, int score, KeepRule rule, string reason, long atUs, CancellationToken ct);

    /// <summary>The unverified list of a game, best first.</summary>
    Task<IReadOnlyList<UnverifiedEntry>> UnverifiedAsync(int gameId, int count, CancellationToken ct);

    /// <summary>
    /// Ranks a player's first finished daily challenge of a day; false when another run of theirs was ranked that day
    /// (the same run again, by its record's hash, answers true and changes nothing).
    /// </summary>
    Task<bool> SaveDailyAsync(int gameId, int day, string openId, int score, byte[] recordHash, long atUs, CancellationToken ct);

    /// <summary>A day's daily-challenge board of a game, best first, earlier first among equals; moderation applies.</summary>
    Task<IReadOnlyList<RankEntry>> DailyAsync(int gameId, int day, int count, CancellationToken ct);

    /// <summary>Whether a player with this openid is registered.</summary>
    Task<bool> PlayerExistsAsync(string openId, CancellationToken ct);

    /// <summary>Hides a player's entry in a game from every board; false when it was hidden already.</summary>
    Task<bool> HideAsync(int gameId, string openId, string by, long atUs, CancellationToken ct);

    /// <summary>Shows a hidden entry again; false when it was not hidden.</summary>
    Task<bool> UnhideAsync(int gameId, string openId, CancellationToken ct);

    /// <summary>Bans a player; false when they were banned already.</summary>
    Task<bool> BanAsync(string openId, string by, long atUs, CancellationToken ct);

    /// <summary>Lifts a ban; false when there was none.</summary>
    Task<bool> UnbanAsync(string openId, CancellationToken ct);

    /// <summary>Every hidden entry and every ban, oldest first.</summary>
    Task<(IReadOnlyList<HiddenEntry> Hidden, IReadOnlyList<Ban> Bans)> ModerationAsync(CancellationToken ct);
}
