using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>
/// The gold miner's main component: timed levels with one running score against cumulative targets, scoring of
/// hauled minerals, the pass and fail panels, new games and the leaderboard.
/// </summary>
internal sealed class GoldMinerLevelManager : GameController<GoldMinerLevelManager>
{
    public const string SceneName = "Game10_GoldMiner";
    public const float SwingDelay = 0.3f;
    public const float ScorePlusSeconds = 0.8f;
    public const float ScorePlusRise = 50f;

    public int currentLevel;
    public int targetScore = 1000;
    public int currentScore;
    public float timeLimit = GoldMinerLevels.DefaultTimeLimit;
    public HookController hookController = null!;
    public Text? levelText, timeText, targetText, scoreText;
    public SceneObject? levelCompleteUI;
    public SceneObject? gameOverUI;
    public Text? scorePlusText;
    public Text? gameTipMsg;
    /// <summary>clip02: the scoring sound.</summary>
    public AudioClipManager? audioClipManager;
    public float currentTime;
    public bool isLevelActive = true;
    /// <summary>Shows the score a failed game ended with.</summary>
    public Text? finalScoreText;

    // What the texts show now, so a frame that changes nothing writes nothing.
    private int _shownLevel = -1, _shownSeconds = -1, _shownTarget = -1;
    // The lost game's score goes up when the game-over panel opens, so its rank button and its back button
    // do not lose it; the new game then does not send the same score again.
    private bool _finalScoreSent;

    public GoldMinerLevelData currentLevelData => GetLevelConfig(currentLevel);

    public static GoldMinerLevelData GetLevelConfig(int level) => GoldMinerLevels.GetLevelConfig(level);

    public override void Start()
    {
        currentTime = timeLimit;
        targetScore = GoldMinerLevels.Target(currentLevel);
        UpdateUI();
        ShowScore();
        levelCompleteUI?.SetActive(false);
        gameOverUI?.SetActive(false);
    }

    public override void Update()
    {
        // A service page over the game (leaderboard, login, advert) holds the level: its clock must not run out
        // while the player cannot play.
        if (!isLevelActive || ServiceOverlays.GameCovered) return;
        currentTime -= GameClock.DeltaTime;
        UpdateUI();
        if (currentTime > 0) return;
        hookController.ReturnToInitialPosition();
        if (GoldMinerLevels.IsPassed(currentScore, GoldMinerLevels.Target(currentLevel))) LevelComplete();
        else GameOver();
    }

    private void UpdateUI()
    {
        int level = currentLevel + 1;
        if (levelText != null && level != _shownLevel) levelText.Content = level.ToString();
        _shownLevel = level;
        int seconds = GoldMinerLevels.SecondsShown(currentTime);
        if (timeText != null && seconds != _shownSeconds) timeText.Content = SecondsText(seconds);
        _shownSeconds = seconds;
        int target = GoldMinerLevels.Target(currentLevel);
        if (targetText != null && target != _shownTarget) targetText.Content = target.ToString();
        _shownTarget = target;
    }

    private static readonly string[] SecondTexts = Enumerable.Range(0, 61).Select(i => i.ToString()).ToArray();

    // The clock's texts are made once: a running level allocates nothing per second.
    private static string SecondsText(int seconds) => seconds < SecondTexts.Length ? SecondTexts[seconds] : seconds.ToString();

    /// <summary>Shows the running score.</summary>
    public void ShowScore()
    {
        if (scoreText != null) scoreText.Content = currentScore.ToString();
    }

    /// <summary>A mineral came all the way up: scores it with the skills in force.</summary>
    public void CollectMineral(Mineral mineral)
    {
        StopEffects();
        var skills = SkillManager.Instance;
        var result = GoldMinerScoring.Score(mineral.score, mineral.type == Mineral.MineralType.Stone, skills.skillTypes,
            () => GameRandom.Range(0, 3));
        if (result.GoldTouch)
        {
            Log.Info("点石成金");
            skills.UseSkillHeart(GoldSkillType.GoldTouch);
        }
        if (result.Doubled)
        {
            Log.Info("双倍分数生效");
            skills.UseSkillHeart(GoldSkillType.DoubleScore);
        }
        if (result.Lucky) skills.UseSkillHeart(GoldSkillType.LuckyClover);
        currentScore += result.Points;
        ShowScorePlus(result.Shown);
        ShowScore();
    }

    public void ShowScorePlus(int scorePlus) => ShowScorePlus(scorePlus.ToString());

    /// <summary>The floating "+n" over the miner: opaque, then fading out over 0.8 s.</summary>
    public void ShowScorePlus(string scorePlus)
    {
        if (audioClipManager?.clip02 is { } coin) AudioManager.Instance.PlayEffect(coin, 1);
        if (scorePlusText == null) return;
        Tweens.Kill(scorePlusText);
        Tweens.Kill(scorePlusText.UiRect);
        scorePlusText.Color = scorePlusText.Color.WithAlpha(1f);
        scorePlusText.UiRect.AnchoredPosition = System.Numerics.Vector2.Zero;
        scorePlusText.Content = "+" + scorePlus;
        var obj = scorePlusText.SceneObject;
        obj.SetActive(true);
        scorePlusText.UiRect.AnchorMoveYTo(ScorePlusRise, ScorePlusSeconds).SetEase(Ease.OutCubic);
        scorePlusText.FadeTo(0f, ScorePlusSeconds).SetEase(Ease.InQuad).OnComplete(() => obj.SetActive(false));
    }

    private void GameOver()
    {
        isLevelActive = false;
        if (finalScoreText != null) finalScoreText.Content = currentScore.ToString();
        gameOverUI?.SetActive(true);
        Log.Info("Game Over!");
        ReportGameEnd(currentScore);
        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_GoldMiner, currentScore);
        _finalScoreSent = true;
        SkillManager.Instance.ClearSkills();
        StopEffects();
    }

    private void LevelComplete()
    {
        isLevelActive = false;
        levelCompleteUI?.SetActive(true);
        SkillManager.Instance.ShowCurrentMoney();
        Log.Info("Level Complete!");
        StopEffects();
    }

    /// <summary>Bound to the level-complete panel: the next level, with the running score carried over.</summary>
    public void LoadNextLevel()
    {
        if (GoldMinerLevels.SubmitOnNextLevel(currentScore))
            LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_GoldMiner, currentScore);
        hookController.ShowAimLine(GoldMinerScoring.Holds(SkillManager.Instance.skillTypes, GoldSkillType.Aim));
        currentLevel += 1;
        targetScore = GoldMinerLevels.Target(currentLevel);
        ResetLevel();
        Invoke(SetHookToSwing, SwingDelay);
    }

    /// <summary>Bound to the game-over panel: a new game from the first level.</summary>
    public void RestartFirstLevel()
    {
        if (!_finalScoreSent) LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_GoldMiner, currentScore);
        _finalScoreSent = false;
        currentLevel = 0;
        currentScore = 0;
        ShowScore();
        targetScore = GoldMinerLevels.FirstTarget;
        hookController.ShowAimLine(GoldMinerScoring.Holds(SkillManager.Instance.skillTypes, GoldSkillType.Aim));
        ResetLevel();
        Invoke(SetHookToSwing, SwingDelay);
    }

    public void OpenRankPanel() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_GoldMiner, false);

    private void ResetLevel()
    {
        isLevelActive = true;
        currentTime = timeLimit;
        levelCompleteUI?.SetActive(false);
        gameOverUI?.SetActive(false);
        UpdateUI();
        MineralSpawner.Instance.SpawnAllMinerals();
    }

    private void SetHookToSwing() => hookController.currentState = HookState.Swinging;

    private static void StopEffects() => AudioManager.Instance.effectsSource?.Stop();
}
