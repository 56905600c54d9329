using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>The 2048 scene's controller: game start and restart, game over, leaderboard, close.</summary>
internal sealed class Manager2048 : GameController<Manager2048>
{
    public const string SceneName = "Game7_2048";

    public TileBoard board = null!;
    public SceneObject gameOverPanel = null!;
    public Text? GameOverScoreText;

    public override void Start()
    {
        gameOverPanel.SetActive(false);
        board.HistoryScore = DataBaseManager.GetKeyDataInt(Game2048Keys.Game2048);
        if (board.HistoryScoreText != null) board.HistoryScoreText.Content = board.HistoryScore.ToString();
        // A new player always starts afresh, whatever is stored.
        // A daily challenge from the hub starts its own board.
        if (DailyChallenge.IsLaunching(Game2048Run.GameId.ToString())) board.StartNewGame();
        else if (board.HistoryScore > 0) board.LoadGameData();
        else board.StartNewGame();
        board.Enabled = true;
    }

    public void NewGame()
    {
        gameOverPanel.SetActive(false);
        board.StartNewGame();
        board.Enabled = true;
        // Saved at once, so a player who leaves before the first move comes back to this game, not the old one.
        // The stored score is the tiles' sum: a score of 0 would mark the board as not to be resumed.
        SaveLoad_2048_Manager.Instance.Save(board.tiles, board.grid.Rules.Sum());
    }

    public void GameOver(int Score)
    {
        board.Enabled = false;
        gameOverPanel.SetActive(true);
        if (GameOverScoreText != null) GameOverScoreText.Content = Score.ToString();
    }

    public void ShowTapRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_2048, false);
}
