using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>The score of the run (two points a second of running) and the stored best.</summary>
internal sealed class ScoreController : Singleton<ScoreController>
{
    public int Score;
    public Text? ScoreText;
    public int HistoryScore;
    public Text? HistoryScoreText;
    /// <summary>The score is paused.</summary>
    public bool isStop;
    /// <summary>Seconds gathered toward the next point.</summary>
    public float timer;

    /// <summary>Whether the current run's score was already submitted and checked against the best.</summary>
    public bool RunSaved { get; private set; }

    public override void Start()
    {
        Score = 0;
        ShowScore();
        HistoryScore = DataBaseManager.GetKeyDataInt(RunnerKeys.Game8_Jump_TopScoreKey);
        ShowHistoryScore();
    }

    public override void Update()
    {
        if (isStop || (CharacterController.HasInstance && CharacterController.Instance.isDead)) return;
        if (RunnerRules.Tick(ref timer, GameClock.DeltaTime) == 0) return;
        Score++;
        ShowScore();
    }

    /// <summary>
    /// Submits the run's score and stores it when it beats the best. Runs once per run: at game over, so a best is
    /// kept even when the player closes from the menu; the restart's call then has nothing left to do.
    /// </summary>
    public void SaveScore()
    {
        if (RunSaved) return;
        RunSaved = true;
        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_KongLongJump, Score);
        if (!RunnerRules.IsNewBest(Score, HistoryScore)) return;
        DataBaseManager.SaveKeyDataInt(RunnerKeys.Game8_Jump_TopScoreKey, Score);
        HistoryScore = Score;
        ShowHistoryScore();
    }

    public void ClearScore()
    {
        Score = 0;
        RunSaved = false;
        ShowScore();
    }

    public void ShowTapRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_KongLongJump, false);

    private void ShowScore()
    {
        if (ScoreText != null) ScoreText.Content = NumberText.Of(Score);
    }

    private void ShowHistoryScore()
    {
        if (HistoryScoreText != null) HistoryScoreText.Content = NumberText.Of(HistoryScore);
    }
}
