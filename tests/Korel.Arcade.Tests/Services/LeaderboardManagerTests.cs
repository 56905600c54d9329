/*
 * Checks how scores reach the leaderboard, how the board's page shows them and how platform errors
 * are reported. The tests build an ArcadeHost first and dispose of it at the end, because the
 * manager and the overlays are reached through the statics Instance and Current. A test then logs
 * a player in, calls the manager, steps the host so the page can follow, and reads the log, the
 * platform's recorded requests and the page's objects. The second class covers the player who asks
 * for a board before logging in and must pass the login dialog first.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class LeaderboardManagerTests
{
    /// <summary>
    /// Answers the login prompt at once with the given name and blocks until the login is done, so
    /// no step is needed afterwards. Calling it again switches the player: scores submitted from
    /// then on count for the new name.
    /// </summary>
    private static void LogIn(ArcadeHost app, string name)
    {
        var platform = app.Platform();
        platform.LoginPrompt = () => Task.FromResult<string?>(name);
        platform.LoginAsync(PlatformLogin.Scopes).GetAwaiter().GetResult();
    }

    [Fact]
    public void ScoresOfLoggedInPlayersReachTheBoardAndItsPage()
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        var board = LeaderboardManager.leaderboardId_2048;
        LogIn(app, "Ann");
        LeaderboardManager.Instance.SubmitScore(board, 1200);
        LogIn(app, "Bo");
        LeaderboardManager.Instance.SubmitScore(board, 3400);
        Assert.Equal(2, app.Log.Messages.Count(m => m.StartsWith("Score submitted successfully: ")));

        LeaderboardManager.Instance.OpenLeaderboard(board, false);
        app.Step();
        Assert.Contains("Loaded 2 scores", app.Log.Messages);
        // Bo submitted last but ranks first, since 3400 beats 1200: the order follows the score,
        // not the time of submission.
        Assert.Contains("Rank: 1, Player: Bo, Score: 3400", app.Log.Messages);
        Assert.Contains("Rank: 2, Player: Ann, Score: 1200", app.Log.Messages);

        var page = ServiceOverlays.Current.Leaderboard!;
        Assert.True(page.SceneObject.ActiveInHierarchy);
        // Cells are found by the child names Rank, Name and Score, so renaming one of them in the
        // row fails here with a null reference.
        var rows = page.List!.Children.Select(r => (r.Find("Rank")!.GetComponent<Text>()!.Content, r.Find("Name")!.GetComponent<Text>()!.Content, r.Find("Score")!.GetComponent<Text>()!.Content)).ToList();
        Assert.Equal(new[] { ("1", "Bo", "3400"), ("2", "Ann", "1200") }, rows);
        app.PressKey(KeyCode.Escape);
        Assert.False(page.SceneObject.ActiveInHierarchy);

        // Escape has hidden the page, so it is opened again to try the close button. The reference
        // taken earlier still serves, as the same page object is shown again.
        LeaderboardManager.Instance.OpenLeaderboard(board, false);
        app.Step();
        app.Tap(page.SceneObject.Find("Card/Close")!);
        Assert.False(page.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The word in the second column picks the case: "no-such-board" is also used as the board id,
    /// while the other rows use the Snake board. "scored" is the counter-example, where one score
    /// leaves neither text nor picture.
    /// </summary>
    [Theory]
    [InlineData(true, "", "暂无成绩", "rank-empty")]
    [InlineData(false, "", "请先登录", "rank-empty")]
    [InlineData(true, "no-such-board", "排行榜暂不可用", "rank-unreachable")]
    [InlineData(true, "scored", "", null)]
    public void APageWithoutScoresShowsAPictureOverTheReason(bool loggedIn, string which, string text, string? picture)
    {
        using var app = new ArcadeHost();
        var board = which == "no-such-board" ? which : LeaderboardManager.leaderboardId_Snake;
        if (loggedIn) LogIn(app, "Ann");
        if (which == "scored") LeaderboardManager.Instance.SubmitScore(board, 12);
        var page = ServiceOverlays.Current.Leaderboard!;
        // Opens the page directly instead of through the manager, which would put the login dialog
        // in front of a player who is not logged in.
        page.Open(board, "public");
        app.Step();
        Assert.Equal(text, page.EmptyText!.Content);
        Assert.Equal(picture != null, page.EmptyPicture!.SceneObject.ActiveSelf);
        Assert.Equal(picture, page.EmptyPicture.Sprite?.Name);
        // Destroyed children can still be listed under their parent, so they are left out of the
        // count.
        Assert.Equal(picture == null ? 1 : 0, page.List!.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void ErrorsAreLoggedWithTheirCodesAndMapped()
    {
        using var app = new ArcadeHost();
        LeaderboardManager.Instance.SubmitScore("", 5);
        Assert.Contains(app.Log.Errors, e => e.Message == "Leaderboard ID is not set");

        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_Snake, 5);
        // The list holds just the Snake attempt, which proves that the call without a board id was
        // stopped before it reached the platform. The attempt is recorded although the platform
        // refuses it with 500102.
        Assert.Equal(new[] { new LeaderboardScoreItem(LeaderboardManager.leaderboardId_Snake, 5) }, app.Platform().SubmitAttempts);
        Assert.Contains(app.Log.Errors, e => e.Message == "Submit score failed: 500102 - user not logged in");
        Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "User not logged in");

        LogIn(app, "Ann");
        app.Log.Clear();
        LeaderboardManager.Instance.OpenLeaderboard("unknown-board", false);
        // The whole log is compared, so order counts. One failure is reported twice, through the
        // callback and through the load, and each report is followed by its mapped text.
        Assert.Equal(new[]
        {
            "Leaderboard callback: 500001 - leaderboard not found",
            "Leaderboard not found",
            "Load leaderboard failed: 500001 - leaderboard not found",
            "Leaderboard not found",
        }, app.Log.Messages);
        Assert.False(ServiceOverlays.Current.Leaderboard!.SceneObject.ActiveSelf);
        Assert.Equal(("unknown-board", "public"), app.Platform().PageRequests.Single());

        app.Log.Clear();
        // A code without a mapping of its own falls through to the general line, which carries the
        // number and is logged as an error.
        LeaderboardManager.Instance.OnLeaderboardResult(42, "odd");
        Assert.Equal(new[] { "Leaderboard callback: 42 - odd", "Leaderboard error: 42" }, app.Log.Messages);
        Assert.Equal(LogLevel.Error, app.Log.Entries[^1].Level);
    }

    [Fact]
    public void EmptyPageKeepsTheNextPageToken()
    {
        using var app = new ArcadeHost();
        var platform = app.Platform();
        // One score per page turns two scores into two pages. The first load brings B and the
        // token "1", the second brings A, whose rank 2 shows that ranks run on across pages.
        platform.PageSize = 1;
        var board = LeaderboardManager.leaderboardId_MuYu;
        LogIn(app, "A");
        LeaderboardManager.Instance.SubmitScore(board, 1);
        LogIn(app, "B");
        LeaderboardManager.Instance.SubmitScore(board, 2);
        var manager = LeaderboardManager.Instance;

        manager.LoadLeaderboardScores(board, false, false);
        Assert.Equal("1", manager.nextPageToken);
        manager.LoadLeaderboardScores(board, false, true);
        Assert.Contains("Rank: 2, Player: A, Score: 1", app.Log.Messages);
        Assert.Equal("", manager.nextPageToken);

        // Sets a token past the end by hand. The load finds nothing and must leave the token as it
        // was.
        manager.nextPageToken = "7";
        manager.LoadLeaderboardScores(board, false, true);
        Assert.Equal("No scores available", app.Log.Messages.Last());
        Assert.Equal("7", manager.nextPageToken);
    }

    [Fact]
    public void ManagerRegistersOnceAndUnregistersWhenDestroyed()
    {
        using var app = new ArcadeHost();
        var manager = LeaderboardManager.Instance;
        Assert.True(manager.isInitialized);
        Assert.True(app.Platform().IsRegistered(manager));
        Assert.True(app.Platform().HasShareCallbacks);
        SceneObject.Destroy(manager.SceneObject);
        // A frame is let pass after Destroy before the registration is checked.
        app.Step();
        Assert.False(app.Platform().IsRegistered(manager));
    }
}

public sealed class LeaderboardLoginTests
{
    private static SceneObject DialogButton(string name) => ServiceOverlays.Current.Dialog!.SceneObject.Find("Card/" + name)!;

    /// <summary>
    /// Both answers to the login dialog are tried: confirming must lead on to the board first asked
    /// for, cancelling must drop the request.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_not_logged_in_gets_the_login_first_and_the_asked_board_after_a_login(bool confirm)
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        var board = LeaderboardManager.leaderboardId_2048;
        LeaderboardManager.Instance.OpenLeaderboard(board, false);
        app.Step();
        Assert.True(ServiceOverlays.Current.Dialog!.IsOpen);
        // No page may be requested while the login is still open.
        Assert.Empty(app.Platform().PageRequests);

        if (confirm)
        {
            ServiceOverlays.Current.Dialog!.DisplayName = "小红";
            app.Tap(DialogButton("Confirm"));
        }
        else app.Tap(DialogButton("Cancel"));
        app.Step(2);

        Assert.False(ServiceOverlays.Current.Dialog!.IsOpen);
        if (confirm)
        {
            // Single also proves that the board was asked for once, not before and again after the
            // login. The false passed to OpenLeaderboard arrives as "public".
            Assert.Equal((board, "public"), app.Platform().PageRequests.Single());
            Assert.True(ServiceOverlays.Current.Leaderboard!.SceneObject.ActiveInHierarchy);
        }
        else
        {
            Assert.Empty(app.Platform().PageRequests);
            Assert.False(ServiceOverlays.Current.Leaderboard!.SceneObject.ActiveInHierarchy);
        }
        // That warning belongs to a call the platform refused; here the login is settled before
        // any call is made.
        Assert.DoesNotContain(app.Log.Entries, e => e.Message == "User not logged in");
    }
}
