/*
 * Checks how the snake game ends and what can be done from there: the score is submitted, the
 * panel's buttons and the R key lead on, and a failing submission must not block the panel. A
 * second class checks that a leaderboard page opened over a running game freezes it and takes Esc
 * for itself. Games are ended either by steering into the wall or by calling Die directly, and the
 * results are read from the panel, the recorded submissions and the scene's loaded state.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Snake;

public sealed class SnakeGameOverTests
{
    [Fact]
    public void GameOverSubmitsTheScoreAndItsButtonsRestartOpenTheLeaderboardAndClose()
    {
        using var game = new SnakeFixture();
        // Growth is worth 10 and Speedup 5, which makes the 15 expected below.
        game.Place(FoodType.Growth, 1, 0);
        game.StepSnake();
        game.Place(FoodType.Speedup, 2, 0);
        game.StepSnake();
        // The head is at column 2: eight steps bring it to 10 and the ninth hits the wall.
        game.StepSnake(9);
        Assert.False(game.Snake.isAlive);
        Assert.Equal("最终得分: 15", game.Manager.gameOverScoreText!.Content);
        // Comparing the whole list also proves that the score was sent just once.
        Assert.Equal(new long[] { 15 }, game.Submitted);
        Assert.Same(game.Manager.AudioClipManager!.clip03, game.Played[^1]);

        game.App.LogIn("Ann");
        game.App.Tap(game.Widget("Button_GameOverRank"));
        Assert.Equal(1, game.App.PagesOpened(LeaderboardManager.leaderboardId_Snake));
        // The page covers the game; Esc closes only the page.
        game.App.PressKey(KeyCode.Escape);
        Assert.True(game.Scene.IsLoaded);

        game.App.Tap(game.Widget("Button_Restart"));
        Assert.True(game.Snake.isAlive);
        Assert.Equal(0, game.Manager.score);

        // A second game over, needed because the restart closed the panel that holds the Back
        // button.
        game.Snake.Die();
        game.App.Tap(game.Widget("Button_Back"));
        game.App.Step(2);
        Assert.False(game.Scene.IsLoaded);
        Assert.True(game.App.Hub.Panel.ActiveSelf);
    }

    [Fact]
    public void RAtGameOverGoesBackToTheHubButNotDuringPlay()
    {
        using var game = new SnakeFixture();
        // The same key is tried in play first: the scene must survive it, so that R leaves only
        // once the game is over.
        game.App.PressKey(KeyCode.R);
        game.App.Step(2);
        Assert.True(game.Scene.IsLoaded);

        game.Snake.Die();
        game.App.PressKey(KeyCode.R);
        game.App.Step(2);
        Assert.False(game.Scene.IsLoaded);
        Assert.True(game.App.Hub.Panel.ActiveSelf);
    }

    /// <summary>
    /// Forwards to the real platform except for score submission. That method is not async, so it
    /// throws at the call itself instead of returning a failed task, and the caller has to guard
    /// the call as well as the await.
    /// </summary>
    private sealed class BrokenPlatform(IGamePlatform inner) : IGamePlatform
    {
        public Task InitializeAsync(PlatformInitOptions options) => inner.InitializeAsync(options);
        public Task<PlatformAccount?> GetCurrentAccountAsync() => inner.GetCurrentAccountAsync();
        public Task<PlatformAccount?> LoginAsync(IReadOnlyList<string> scopes) => inner.LoginAsync(scopes);
        public void OpenReviewPage() => inner.OpenReviewPage();
        public void RegisterLeaderboardCallback(ILeaderboardResultCallback callback) => inner.RegisterLeaderboardCallback(callback);
        public void UnregisterLeaderboardCallback(ILeaderboardResultCallback callback) => inner.UnregisterLeaderboardCallback(callback);
        public void SetShareCallback(Action<string> onSuccess, Action<Exception> onFailure) => inner.SetShareCallback(onSuccess, onFailure);
        public Task<IReadOnlyList<LeaderboardScoreItem>> SubmitScoresAsync(IReadOnlyList<LeaderboardScoreItem> items) =>
            throw new InvalidOperationException("platform gone");
        public void OpenLeaderboardPage(string leaderboardId, string collection) => inner.OpenLeaderboardPage(leaderboardId, collection);
        public Task<LeaderboardScorePage> LoadScoresAsync(string leaderboardId, string collection, string? nextPageToken, string? periodToken) =>
            inner.LoadScoresAsync(leaderboardId, collection, nextPageToken, periodToken);
    }

    [Fact]
    public void ASubmissionThatFailsIsLoggedAndTheGameOverStillShows()
    {
        using var game = new SnakeFixture();
        var leaderboard = LeaderboardManager.Instance;
        // Wraps the platform already in use, so only submission changes. It must be swapped before
        // Die, which triggers the submission.
        leaderboard.Platform = new BrokenPlatform(leaderboard.Platform);
        game.Snake.Die();
        game.App.Step();
        // The exception's own message must reach the log, and the panel and restart must work as
        // after a normal game over.
        Assert.True(game.App.Log.Contains("提交分数失败: platform gone"));
        Assert.True(game.Widget("GameOverPanel").ActiveSelf);
        game.App.Tap(game.Widget("Button_Restart"));
        Assert.True(game.Snake.isAlive);
    }
}

public sealed class SnakeUnderServicePageTests
{
    [Fact]
    public async Task TheLeaderboardPageOverTheGameHoldsItStillAndTakesEsc()
    {
        using var game = new SnakeFixture();
        var platform = game.App.Platform;
        // Answers the login prompt in advance, so that the player is signed in before the rank
        // button is tapped.
        platform.LoginPrompt = () => Task.FromResult<string?>("Ann");
        await platform.LoginAsync(PlatformLogin.Scopes);
        var food = game.Place(FoodType.Growth, 5, 5);
        game.StepSnake();

        game.App.Tap(game.Widget("Button_Rank"));
        game.App.Step();
        Assert.True(ServiceOverlays.AnyShown);
        var head = game.Head;
        game.App.PressKey(KeyCode.W);
        // Thirteen seconds is longer than the food's twelve-second life and would be some fifty
        // snake steps, so an unfrozen game would show in both the food and the head.
        game.App.StepSeconds(13f);
        Assert.Equal(head, game.Head);
        Assert.False(food.SceneObject.IsDestroyed);
        // The W pressed under the page must not be kept as a pending turn; otherwise the snake
        // would turn up once the page closes.
        Assert.Equal(SnakeSteering.Right, game.Snake.nextDirection);

        // Esc closes the page and must not reach the game, whose scene would otherwise close too.
        game.App.PressKey(KeyCode.Escape);
        game.App.Step(2);
        Assert.False(ServiceOverlays.AnyShown);
        Assert.True(game.Scene.IsLoaded);
        game.StepSnake();
        Assert.Equal(head + SnakeSteering.Right, game.Head);
    }
}
