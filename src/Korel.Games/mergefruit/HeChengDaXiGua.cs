using System.Collections;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>
/// The merge-fruit game: a ball hangs at the top, the player aims and drops it, equal balls merge into one of
/// twice the value, and the game ends when the balls pile up too high.
/// </summary>
internal sealed class HeChengDaXiGua : GameController<HeChengDaXiGua>
{
    public const string SceneName = "Game4_HeChengDaXiGua";

    public List<BallTemplate> ballList = new();
    /// <summary>Pending merges: where the new ball appears → its value.</summary>
    public Dictionary<Vector2, int> DicNewBallPostion = new();
    public SceneObject? currentFruit;
    public bool isDragging;
    public float maxX = MergeFruitRules.JarHalfWidth;
    public float afterMouseButtonUp = 1f;
    public Vector2 pos;
    public SceneObject fruitFather = null!;
    public SceneObject DeathLineY = null!;
    public int Score;
    public int HistoryScore;
    public Text? ScoreText;
    public Text? HistoryScoreText;
    public int MaxIndex = MergeFruitRules.StartMaxIndex;
    public GameStatus gameStatus = GameStatus.Moving;
    public SceneObject? Panel_GameOver;
    public Text? GameOverScoreText;
    /// <summary>clip01: pick-up; clip02: merge.</summary>
    public AudioClipManager? audioClipManager;
    public ParticleBurst? mergeBurst;

    private bool _pressOnUi;
    // Found once: the aim reads it every frame of a drag, and the scene's camera does not change.
    private Camera? _camera;

    public override void Start()
    {
        StartRoutine(Repeat(HeChengBall, 0.1f));
        StartRoutine(Repeat(FreshOneFruit, 1f));
        StartRoutine(TimerCoroutine(0.1f));
        HistoryScore = DataBaseManager.GetKeyDataInt(MergeFruitKeys.XiGuaTopScoreKey);
        ShowHistoryScore();
        LoadGame();
        StartRoutine(CheckFail(2f));
    }

    public override void Update()
    {
        // A press that lands on a control belongs to the control, not to the aim.
        if (Input.GetMouseButtonDown(0)) _pressOnUi = UiEvents.IsPointerOverUi;
        if (gameStatus == GameStatus.Moving) HandleInput();
        if (Input.GetMouseButtonUp(0)) _pressOnUi = false;
    }

    // Input and dropping --------------------------------------------------------------------------

    /// <summary>World units per second the held arrow keys move the aim.</summary>
    public float KeyAimSpeed = 6f;

    private void HandleInput()
    {
        if (!isDragging && SceneObject.Exists(currentFruit) && HandleKeys()) return;
        if (_pressOnUi) return;
        if (Input.GetMouseButtonDown(0) && SceneObject.Exists(currentFruit) && !isDragging)
        {
            PlayEffect(audioClipManager?.clip01);
            isDragging = true;
        }
        if (isDragging) MoveFruit();
        if (Input.GetMouseButtonUp(0))
        {
            MoveFruit();
            isDragging = false;
            DropFruit();
            SaveGame(Score);
        }
    }

    /// <summary>Left and right aim, Space or Down drops; true when the fruit was dropped.</summary>
    private bool HandleKeys()
    {
        float steer = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1f : 0f)
            - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1f : 0f);
        var t = currentFruit!.Transform;
        if (steer != 0)
        {
            float radius = currentFruit.GetComponent<CircleShape>()?.WorldRadius ?? 0f;
            t.Position = new Vector2(MergeFruitRules.ClampAim(t.Position.X + steer * KeyAimSpeed * GameClock.DeltaTime, radius, maxX), t.Position.Y);
        }
        if (!Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.DownArrow)) return false;
        PlayEffect(audioClipManager?.clip01);
        DropFruit();
        SaveGame(Score);
        return true;
    }

    private void MoveFruit()
    {
        if (!SceneObject.Exists(currentFruit)) return;
        var camera = (_camera ??= Camera.Of(Scene)) ?? Camera.Main;
        if (camera == null) return;
        float radius = currentFruit!.GetComponent<CircleShape>()?.WorldRadius ?? 0f;
        float x = MergeFruitRules.ClampAim(camera.ScreenToWorld(Input.MousePosition).X, radius, maxX);
        var t = currentFruit.Transform;
        t.Position = new Vector2(x, t.Position.Y);
    }

    private void DropFruit()
    {
        if (!SceneObject.Exists(currentFruit))
        {
            currentFruit = null;
            return;
        }
        if (currentFruit!.GetComponent<Body2D>() is { } body)
        {
            body.BodyType = BodyType.Dynamic;
            body.GravityScale = 1f;
        }
        currentFruit = null;
        CheckFail();
    }

    /// <summary>The drop check: a ball above the container's height ends the game and sends the score.</summary>
    private void CheckFail()
    {
        if (!AnyBallAbove(fruitFather.Transform.Position.Y)) return;
        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_DaXiGua, Score);
        Log.Info("Game Over");
        ShowGameOver(Score);
        SaveGame(0);
    }

    /// <summary>The timed check against the death line; it stops for good at the first game over.</summary>
    private IEnumerator CheckFail(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            if (AnyBallAbove(DeathLineY.Transform.Position.Y))
            {
                Log.Info("Game Over");
                int reached = Score;
                Score = 0;
                ShowScore();
                ShowGameOver(reached);
                SaveGame(0);
            }
            if (gameStatus == GameStatus.GameOver) yield break;
        }
    }

    private bool AnyBallAbove(float y)
    {
        foreach (var child in fruitFather.Children)
            if (child.Transform.Position.Y > y) return true;
        return false;
    }

    /// <param name="reached">the score this game reached, shown on the card even when the running score is reset</param>
    private void ShowGameOver(int reached)
    {
        if (GameOverScoreText != null) GameOverScoreText.Content = reached.ToString();
        Panel_GameOver?.SetActive(true);
        gameStatus = GameStatus.GameOver;
    }

    // Timed routines --------------------------------------------------------------------------------

    private static IEnumerator Repeat(Action action, float period)
    {
        var wait = Wait.Seconds(period);
        while (true)
        {
            action();
            yield return wait;
        }
    }

    private IEnumerator TimerCoroutine(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            afterMouseButtonUp += delay;
        }
    }

    private void FreshOneFruit()
    {
        if (SceneObject.Exists(currentFruit) || afterMouseButtonUp < 0.25f) return;
        int count = Math.Min(MaxIndex, ballList.Count);
        if (count <= 0) return;
        var ball = ballList[GameRandom.Range(0, count)].Create(fruitFather, pos);
        ball.Transform.Rotation = 0;
        if (ball.GetComponent<Body2D>() is { } body)
        {
            body.GravityScale = 0f;
            // Kinematic while it hangs, so a pile reaching up cannot push it out of place.
            body.BodyType = BodyType.Kinematic;
        }
        if (ball.GetComponent<SpriteRenderer>() is { Size: { } size } picture)
        {
            // Only the picture pops in; the collision circle has its full size at once, so the aim stays true.
            picture.Size = size * 0.6f;
            Tweens.To(ball, () => picture.Size ?? size, v => picture.Size = v, size, 0.18f).SetEase(Ease.OutBack);
        }
        currentFruit = ball;
        afterMouseButtonUp = 0;
    }

    private void HeChengBall()
    {
        if (DicNewBallPostion.Count == 0) return;
        var pending = DicNewBallPostion.ToArray();
        foreach (var (p, v) in pending)
        {
            PlayEffect(audioClipManager?.clip02);
            CombineObject(v, p);
        }
        foreach (var (p, _) in pending) DicNewBallPostion.Remove(p);
    }

    // Balls and score ----------------------------------------------------------------------------------

    /// <summary>Creates a ball of value <paramref name="num"/> at <paramref name="pos"/> as the result of a merge.</summary>
    /// <remarks>
    /// After a game over balls still merge and settle, but score nothing: the final score on the card, the HUD and
    /// the stored best stay the ones the game ended with.
    /// </remarks>
    public void CombineObject(int num, Vector2 pos) => CreateBall(num, pos, scored: gameStatus != GameStatus.GameOver);

    private void CreateBall(int num, Vector2 at, bool scored)
    {
        foreach (var template in ballList)
        {
            if (template.score != num) continue;
            if (scored)
            {
                if (ScoreText != null)
                {
                    Tweens.Kill(ScoreText);
                    ScoreText.Content = Score.ToString();
                    ScoreText.CountTo(Score, Score + 2 * num, 0.6f);
                }
                Score += 2 * num;
            }
            var ball = template.Create(fruitFather, at);
            ball.Transform.Rotation = 0;
            ball.Transform.LocalScale = new Vector2(0.1f);
            ball.Transform.ScaleTo(1f, 0.1f);
            if (gameStatus != GameStatus.GameOver) MaxIndex = MergeFruitRules.NextMaxIndex(Score, MaxIndex);
            if (scored || gameStatus == GameStatus.GameOver) Pop(at, num);
        }
        if (scored && Score > HistoryScore)
        {
            HistoryScore = Score;
            DataBaseManager.SaveKeyDataInt(MergeFruitKeys.XiGuaTopScoreKey, HistoryScore);
            ShowHistoryScore();
        }
    }

    private void Pop(Vector2 at, int value)
    {
        if (mergeBurst == null) return;
        int level = Math.Max(0, MergeFruitRules.LevelOf(value));
        mergeBurst.Transform.Position = at;
        mergeBurst.StartColor = FruitArt.JuiceColor(level);
        mergeBurst.EndColor = FruitArt.JuiceColor(level).WithAlpha(0);
        mergeBurst.EmitRadius = MergeFruitRules.Radii[level] * 0.6f;
        mergeBurst.Play(10 + level * 2);
    }

    private static void PlayEffect(AudioClip? clip)
    {
        if (clip != null) AudioManager.Instance.PlayEffect(clip, 1);
    }

    private void ShowScore()
    {
        if (ScoreText == null) return;
        Tweens.Kill(ScoreText);
        ScoreText.Content = Score.ToString();
    }

    private void ShowHistoryScore()
    {
        if (HistoryScoreText != null) HistoryScoreText.Content = HistoryScore.ToString();
    }

    // Saving ------------------------------------------------------------------------------------------------

    /// <summary>Saves every ball under the container with <paramref name="number"/> as the score.</summary>
    public void SaveGame(int number)
    {
        var balls = new List<Ball>();
        foreach (var child in fruitFather.Children)
            if (child.ActiveInHierarchy && child.GetComponent<Ball>() is { } ball && !AlreadyMerged(ball)) balls.Add(ball);
        SaveLoad_DaXiGua_Manager.Instance.Save(balls, number);
    }

    // A vanishing ball whose merged ball already exists would come back beside it, and merge and score again.
    private bool AlreadyMerged(Ball ball)
    {
        if (!ball.IsMerging) return false;
        foreach (var key in ball.MergeKeys)
            if (DicNewBallPostion.ContainsKey(key)) return false;
        return true;
    }

    public void LoadGame()
    {
        var manager = SaveLoad_DaXiGua_Manager.Instance;
        manager.Load();
        var data = manager.daXiGuaGameData;
        if (data == null || data.CurrentScore <= 0) return;
        Score = data.CurrentScore;
        ShowScore();
        for (int i = 0; i < data.Values.Length; i++) CreateBall(data.Values[i], data.Postions[i], scored: false);
    }

    // Buttons --------------------------------------------------------------------------------------------------

    public void RestartGame()
    {
        Score = 0;
        ShowScore();
        // A new game starts with small fruit again, like a new scene.
        MaxIndex = MergeFruitRules.StartMaxIndex;
        foreach (var child in fruitFather.Children) SceneObject.Destroy(child);
        currentFruit = null;
        isDragging = false;
        // Merges still pending belong to the game being thrown away.
        DicNewBallPostion.Clear();
        Panel_GameOver?.SetActive(false);
        gameStatus = GameStatus.Moving;
    }

    // A finished round is not kept: the next visit starts with an empty jar.
    protected override void OnClosing()
    {
        if (gameStatus != GameStatus.GameOver) return;
        Score = 0;
        ShowScore();
        SaveLoad_DaXiGua_Manager.Instance.Save(Array.Empty<Ball>(), 0);
        foreach (var child in fruitFather.Children) SceneObject.Destroy(child);
    }

    public void ShowTapRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_DaXiGua, false);
}
