namespace Korel.Platform;

/// <summary>An account of the game platform.</summary>
public sealed record PlatformAccount(string DisplayName, string OpenId, string UnionId);

public sealed record PlatformInitOptions
{
    public required string ClientId { get; init; }
    /// <summary>A secret: never logged or shown.</summary>
    public required string ClientToken { get; init; }
    public int ScreenOrientation { get; init; }
    public string Region { get; init; } = "mainland-china";
    public string PreferredLanguage { get; init; } = "zh-Hans";
    public bool LoggingEnabled { get; init; } = true;

    // Records print their members; keep the token out of any text made from the options.
    public override string ToString() => $"PlatformInitOptions {{ ClientId = {ClientId}, Region = {Region} }}";
}

/// <summary>A failure the platform reports with its own integer code.</summary>
public sealed class PlatformException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

public static class PlatformErrorCodes
{
    public const int LeaderboardNotFound = 500001;
    public const int InvalidArgument = 500002;
    public const int NotInitialized = 500100;
    public const int NotLoggedIn = 500102;
    public const int InvalidDisplayName = 400100;
}

public readonly record struct LeaderboardScoreItem(string LeaderboardId, long Score);

public sealed record LeaderboardUser(string Name, string OpenId);

public sealed record LeaderboardScore(long Rank, long Score, LeaderboardUser? User);

public sealed record LeaderboardScorePage(IReadOnlyList<LeaderboardScore> Scores, string? NextPageToken);

public interface ILeaderboardResultCallback
{
    void OnLeaderboardResult(int code, string message);
}

/// <summary>
/// The game-platform role the program needs: account, leaderboards and the store's review page. Answers
/// come as tasks; a cancelled login raises <see cref="OperationCanceledException"/>, platform failures
/// <see cref="PlatformException"/>.
/// </summary>
public interface IGamePlatform
{
    Task InitializeAsync(PlatformInitOptions options);
    Task<PlatformAccount?> GetCurrentAccountAsync();
    Task<PlatformAccount?> LoginAsync(IReadOnlyList<string> scopes);
    void OpenReviewPage();

    void RegisterLeaderboardCallback(ILeaderboardResultCallback callback);
    void UnregisterLeaderboardCallback(ILeaderboardResultCallback callback);
    void SetShareCallback(Action<string> onSuccess, Action<Exception> onFailure);
    Task<IReadOnlyList<LeaderboardScoreItem>> SubmitScoresAsync(IReadOnlyList<LeaderboardScoreItem> items);
    void OpenLeaderboardPage(string leaderboardId, string collection);
    Task<LeaderboardScorePage> LoadScoresAsync(string leaderboardId, string collection, string? nextPageToken, string? periodToken);
}
