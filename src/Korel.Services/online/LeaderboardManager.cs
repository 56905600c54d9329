/*
 * Submits scores to the game platform and opens or reads its leaderboards, turning a
 * PlatformException into log lines so that game code need not catch it. Start registers the
 * callbacks, and OnDestroy takes the leaderboard one back. OpenLeaderboard reaches OpenPage
 * directly, or through LoginThenOpen when the player is known to be logged out; OpenPage shows the
 * platform's page and also loads the scores, which are only logged here. The board ids are static
 * and hold what IdOf gave when they were last read, so changed settings count only after
 * ApplySettings.
 */
using Korel;
using Korel.Platform;

namespace Korel.Online;

/// <summary>Facade over the game platform's leaderboards; fire-and-forget, every outcome is logged.</summary>
public sealed class LeaderboardManager : Singleton<LeaderboardManager>, ILeaderboardResultCallback
{
    // Each game's module holds its default id; settings "leaderboard.<game>" replace it.
    public static string leaderboardId_Popstar = IdOf("Popstar");
    public static string leaderboardId_2048 = IdOf("2048");
    public static string leaderboardId_KongLongJump = IdOf("KongLongJump");
    public static string leaderboardId_MuYu = IdOf("MuYu");
    public static string leaderboardId_DaXiGua = IdOf("DaXiGua");
    public static string leaderboardId_GoldMiner = IdOf("GoldMiner");
    public static string leaderboardId_AnimalStack = IdOf("AnimalStack");
    public static string leaderboardId_Snake = IdOf("Snake");

    /// <summary>
    /// Token from the last load that returned scores. One field serves all boards and both
    /// collections, so loadMore makes sense only for the board and collection loaded last.
    /// </summary>
    public string nextPageToken = "";
    /// <summary>
    /// Tells OnDestroy whether there is a registered callback to take back.
    /// </summary>
    public bool isInitialized;

    private IGamePlatform? _platform;

    public IGamePlatform Platform
    {
        // Looked up on first use and then kept. Assigning another platform does not move callbacks
        // already registered, so a replacement has to be set before Start runs.
        get => _platform ??= Engine.Current.GetSystem<SdkSystem>().Platform;
        set => _platform = value;
    }

    /// <summary>The current id of a leaderboard field: settings first, then the default of the game's module.</summary>
    public static string IdOf(string field) =>
        GameModule.FindByLeaderboardField(field)?.LeaderboardId ?? ServiceSettings.LeaderboardId(field, "");

    /// <summary>Re-reads the ids from the current settings (the hub does this when it mounts the services).</summary>
    public static void ApplySettings()
    {
        // The field initializers ran once, when the type was first used; without this second
        // reading, settings changed since then would not reach the ids.
        leaderboardId_Popstar = IdOf("Popstar");
        leaderboardId_2048 = IdOf("2048");
        leaderboardId_KongLongJump = IdOf("KongLongJump");
        leaderboardId_MuYu = IdOf("MuYu");
        leaderboardId_DaXiGua = IdOf("DaXiGua");
        leaderboardId_GoldMiner = IdOf("GoldMiner");
        leaderboardId_AnimalStack = IdOf("AnimalStack");
        leaderboardId_Snake = IdOf("Snake");
    }

    /// <summary>Every leaderboard the platform should know: the eight fields, and any other a registered game names.</summary>
    public static IReadOnlyList<string> AllIds
    {
        get
        {
            var ids = new List<string>
            {
                leaderboardId_Popstar, leaderboardId_2048, leaderboardId_KongLongJump, leaderboardId_MuYu,
                leaderboardId_DaXiGua, leaderboardId_GoldMiner, leaderboardId_AnimalStack, leaderboardId_Snake,
            };
            // Modules may name the same ids as the fields above; the check keeps such an id from
            // being listed twice and skips modules with a null or empty one.
            foreach (var game in GameModule.All)
                if (game.LeaderboardId is { Length: > 0 } id && !ids.Contains(id)) ids.Add(id);
            return ids;
        }
    }

    public override void Start() => InitializeLeaderboard();

    public void InitializeLeaderboard()
    {
        Platform.RegisterLeaderboardCallback(this);
        Platform.SetShareCallback(
            path => Log.Info("Share success: " + path),
            error => Log.Error("Share failed: " + error.Message));
        isInitialized = true;
        Log.Info("Leaderboard initialized successfully");
    }

    /// <summary>
    /// The task is dropped, so a game cannot wait for the outcome; a platform failure ends in the
    /// log inside SubmitScoreAsync.
    /// </summary>
    public void SubmitScore(string leaderboardId, long score) => _ = SubmitScoreAsync(leaderboardId, score);

    public async Task SubmitScoreAsync(string leaderboardId, long score)
    {
        if (string.IsNullOrEmpty(leaderboardId))
        {
            Log.Error("Leaderboard ID is not set");
            return;
        }
        try
        {
            await Platform.SubmitScoresAsync(new[] { new LeaderboardScoreItem(leaderboardId, score) });
            Log.Info($"Score submitted successfully: {score}");
        }
        catch (PlatformException e)
        {
            // CauseOf marks a logged-out player as an expected failure for ServiceLog; the next
            // call adds a line chosen by the error code.
            ServiceLog.Error($"Submit score failed: {e.Code} - {e.Message}", CauseOf(e));
            HandleLeaderboardError(e.Code);
        }
    }

    /// <summary>
    /// Opens the leaderboard's page. A player who is not logged in gets the login dialog first (the page alone would
    /// only log "not logged in"), and the page opens once the login succeeds.
    /// </summary>
    public void OpenLeaderboard(string leaderboardId, bool friendsOnly)
    {
        var current = Platform.GetCurrentAccountAsync();
        // The lookup is not awaited: only one that has already completed with no account leads to
        // the login, so reading Result cannot block here. A lookup still running or failed, or a
        // scene without an initialized PlatformLogin, opens the page at once.
        if (current.IsCompletedSuccessfully && current.Result == null && Scenes.FindObjectOfType<PlatformLogin>() is { isSDKInitialized: true } login)
        {
            Log.Info("未登录，先登录再打开排行榜");
            _ = LoginThenOpen(login, leaderboardId, friendsOnly);
            return;
        }
        OpenPage(leaderboardId, friendsOnly);
    }

    private async Task LoginThenOpen(PlatformLogin login, string leaderboardId, bool friendsOnly)
    {
        await login.Login();
        PlatformAccount? account;
        try
        {
            // Login's own outcome is not used; asking for the account again decides whether it
            // worked.
            account = await Platform.GetCurrentAccountAsync();
        }
        catch (PlatformException e)
        {
            Log.Error($"Load leaderboard failed: {e.Code} - {e.Message}");
            return;
        }
        // A login that left no account opens nothing. The manager may also have been destroyed
        // while the player was typing, and then the page must stay closed.
        if (account != null && !IsDestroyed) OpenPage(leaderboardId, friendsOnly);
    }

    private void OpenPage(string leaderboardId, bool friendsOnly)
    {
        Platform.OpenLeaderboardPage(leaderboardId, friendsOnly ? "friends" : "public");
        // Loads from the first page, since loadMore is false. The result goes to the log and
        // nextPageToken, not to the page just opened.
        LoadLeaderboardScores(leaderboardId, friendsOnly, false);
    }

    public void LoadLeaderboardScores(string leaderboardId, bool friendsOnly, bool loadMore) =>
        _ = LoadLeaderboardScoresAsync(leaderboardId, friendsOnly, loadMore);

    public async Task LoadLeaderboardScoresAsync(string leaderboardId, bool friendsOnly, bool loadMore)
    {
        var collection = friendsOnly ? "friends" : "public";
        // A null token asks for the first page.
        var token = loadMore ? nextPageToken : null;
        try
        {
            var page = await Platform.LoadScoresAsync(leaderboardId, collection, token, null);
            if (page.Scores.Count > 0)
            {
                // Stored only when the page has scores; an empty page leaves the earlier token in
                // place. A null token is kept as an empty string, so the field is never null from
                // here.
                nextPageToken = page.NextPageToken ?? "";
                Log.Info($"Loaded {page.Scores.Count} scores");
                foreach (var s in page.Scores) Log.Info($"Rank: {s.Rank}, Player: {s.User?.Name}, Score: {s.Score}");
            }
            else
            {
                Log.Info("No scores available");
            }
        }
        catch (PlatformException e)
        {
            ServiceLog.Error($"Load leaderboard failed: {e.Code} - {e.Message}", CauseOf(e));
            HandleLeaderboardError(e.Code);
        }
    }

    private static ExpectedFailure CauseOf(PlatformException e) =>
        e.Code == PlatformErrorCodes.NotLoggedIn ? ExpectedFailure.LoggedOut : ExpectedFailure.None;

    public void OnLeaderboardResult(int code, string message)
    {
        Log.Info($"Leaderboard callback: {code} - {message}");
        HandleLeaderboardError(code);
    }

    public void HandleLeaderboardError(int errorCode)
    {
        // Only writes to the log. Being logged out is a state the player can be in normally, hence
        // a warning where the other codes are errors.
        switch (errorCode)
        {
            case PlatformErrorCodes.LeaderboardNotFound: Log.Error("Leaderboard not found"); break;
            case PlatformErrorCodes.NotLoggedIn: Log.Warning("User not logged in"); break;
            default: Log.Error($"Leaderboard error: {errorCode}"); break;
        }
    }

    public override void OnDestroy()
    {
        // Without this check, a manager destroyed before Start would look up the platform just to
        // remove a callback it never registered.
        if (isInitialized) Platform.UnregisterLeaderboardCallback(this);
        base.OnDestroy();
    }
}
