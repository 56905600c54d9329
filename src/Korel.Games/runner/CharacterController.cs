using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>
/// The runner's character and its game: jumping on a tap, Space or Up, dying on an obstacle, the game-over menu,
/// pause and continue, restart and close. The character stays in place; the world scrolls past it.
/// </summary>
internal sealed class CharacterController : GameController<CharacterController>
{
    public const string SceneName = "Game8_Jump";
    public const string GroundTag = "Ground";
    public const string GameOverTag = "GameOver";

    /// <summary>Upward impulse of a jump.</summary>
    public float jumpForce = 5f;
    /// <summary>True after landing on the ground; cleared by a jump.</summary>
    public bool isGrounded = true;
    /// <summary>True from death until restart.</summary>
    public bool isDead;
    public Vector2 restartPosition;
    public SceneObject? gameOverMenu;
    /// <summary>The scene's own audio: its music channel holds the tune, its effects channel the jump sound.</summary>
    public AudioManager? audioManager;
    public CharacterAnimator? animator;
    public Body2D? rb;

    /// <summary>Played on the hit, over the effects channel.</summary>
    public AudioClip? hitClip;
    /// <summary>Shown while running and while paused, so the one place holds the button that applies.</summary>
    public SceneObject? pauseButton;
    public SceneObject? continueButton;
    public SceneObject? pausedBadge;
    public GameOverMenu? menuView;

    private bool _froze;

    public override void Start()
    {
        restartPosition = Transform.Position;
        rb ??= GetComponent<Body2D>();
        animator ??= GetComponent<CharacterAnimator>();
        gameOverMenu?.SetActive(false);
        if (audioManager?.musicSource?.Clip is { } music) audioManager.PlayMusic(music, 1f);
        ShowPauseState();
    }

    public override void Update()
    {
        if (isDead) return;
        bool pause = Input.GetKeyDown(KeyCode.P), jump = isGrounded && JumpPressed();
        if (!pause && !jump) return;
        if (pause)
        {
            if (ScoreController.Instance.isStop) JiXuGame(); else PauseGame();
        }
        if (jump) Jump();
    }

    // A press that a widget takes (pause, continue, close ...) is the widget's, not a jump.
    private static bool JumpPressed() =>
        Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.UpArrow)
        || (Input.GetMouseButtonDown(0) && !UiEvents.IsPointerOverUi);

    /// <summary>The HUD's leaderboard button: the run waits paused while the page is open.</summary>
    public void ShowRankPaused()
    {
        if (!isDead && !ScoreController.Instance.isStop) PauseGame();
        ScoreController.Instance.ShowTapRank();
    }

    public void Jump()
    {
        if (audioManager?.effectsSource?.Clip is { } clip) audioManager.PlayEffect(clip, 0.4f);
        rb?.ApplyImpulse(new Vector2(0, jumpForce));
        isGrounded = false;
    }

    public override void OnContactBegin(Contact2D contact)
    {
        if (contact.OtherTag == GroundTag) isGrounded = true;
    }

    public override void OnTriggerBegin(Shape2D other)
    {
        // One death per run: a second obstacle touched while falling changes nothing.
        if (other.Tag != GameOverTag || isDead) return;
        Die();
        Invoke(GameOver, RunnerRules.GameOverDelay);
        ObstaclesController.Instance.ClearObstacles();
    }

    public void Die()
    {
        isDead = true;
        animator?.SetTrigger(CharacterAnimator.DeathTrigger);
        if (hitClip != null) audioManager?.PlayEffect(hitClip, 0.7f);
        ObstaclesController.Instance.StopObstacles();
        foreach (var layer in Scenes.FindObjectsOfType<LoopingBackground>()) layer.StopMoving();
    }

    public void GameOver()
    {
        GameClock.TimeScale = 0;
        _froze = true;
        audioManager?.PauseMusic();
        // The run's score is kept now, so closing from the menu loses no best score.
        var score = ScoreController.Instance;
        int bestBefore = score.HistoryScore;
        score.SaveScore();
        ReportGameEnd(score.Score);
        menuView?.Show(score.Score, score.HistoryScore, RunnerRules.IsNewBest(score.Score, bestBefore));
        gameOverMenu?.SetActive(true);
    }

    public void PauseGame()
    {
        // A run that has ended has nothing to pause; a pause taken now would outlive it into the restart.
        if (isDead) return;
        ObstaclesController.Instance.StopObstacles();
        foreach (var layer in Scenes.FindObjectsOfType<LoopingBackground>()) layer.StopMoving();
        ScoreController.Instance.isStop = true;
        ShowPauseState();
    }

    /// <summary>Continue after a pause.</summary>
    public void JiXuGame()
    {
        ObstaclesController.Instance.MoveObstacles();
        foreach (var layer in Scenes.FindObjectsOfType<LoopingBackground>()) layer.StartMoving();
        ScoreController.Instance.isStop = false;
        ShowPauseState();
    }

    public void RestartGame()
    {
        isDead = false;
        isGrounded = true;
        GameClock.TimeScale = 1;
        _froze = false;
        gameOverMenu?.SetActive(false);
        if (rb != null) rb.Velocity = Vector2.Zero;
        Transform.Position = restartPosition;
        animator?.ResetRun();
        ObstaclesController.Instance.ClearObstacles();
        var score = ScoreController.Instance;
        score.SaveScore();
        score.ClearScore();
        audioManager?.ResumeMusic();
        foreach (var layer in Scenes.FindObjectsOfType<LoopingBackground>()) layer.StartMoving();
        ShowPauseState();
    }

    /// <summary>First in the close contract: game time runs normally again for the hub and the other games.</summary>
    protected override void OnClosing()
    {
        GameClock.TimeScale = 1;
        _froze = false;
    }

    public override void OnDestroy()
    {
        // However the scene goes away, a frozen clock must not outlive it.
        if (_froze) GameClock.TimeScale = 1;
        base.OnDestroy();
    }

    private void ShowPauseState()
    {
        bool paused = ScoreController.Instance.isStop;
        pauseButton?.SetActive(!paused);
        continueButton?.SetActive(paused);
        pausedBadge?.SetActive(paused);
    }
}
