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
    /// <summary>The jar's simulation: it decides drops, merges, score and game over; the scene only shows it.</summary>
    public FruitWorld World { get; private set; } = null!;
    /// <summary>
    /// The ranked run in the jar: its seed made the world and its record grows by each drop. Null for a jar resumed
    /// from a save, whose velocities are lost, so no record leads to it (played, not ranked).
    /// </summary>
    public FruitRun? Run { get; private set; }
    /// <summary>Pending merges: where the new ball appears → its value.</summary>
    public IReadOnlyDictionary<Vector2, int> DicNewBallPostion => World.PendingMerges.ToDictionary(p => p.At, p => p.Value);
    public SceneObject? currentFruit;
    public bool isDragging;
    public float maxX = MergeFruitRules.JarHalfWidth;
    public Vector2 pos;
    public SceneObject fruitFather = null!;
    public SceneObject DeathLineY = null!;
    public int Score => World.Score;
    public int HistoryScore;
    public Text? ScoreText;
    public Text? HistoryScoreText;
    public int MaxIndex => World.MaxIndex;
    public GameStatus gameStatus => World.IsOver ? GameStatus.GameOver : GameStatus.Moving;
    public SceneObject? Panel_GameOver;
    public Text? GameOverScoreText;
    /// <summary>clip01: pick-up; clip02: merge.</summary>
    public AudioClipManager? audioClipManager;
    public ParticleBurst? mergeBurst;

    private bool _pressOnUi;
    // Found once: the aim reads it every frame of a drag, and the scene's camera does not change.
    private Camera? _camera;
    private readonly List<FruitEvent> _events = new();
    private readonly Dictionary<Fruit, Ball> _views = new();
    private readonly List<Ball> _viewList = new();
    private int _hangingSerial = -1;

    public override void Start()
    {
        BeginRun(true);
        HistoryScore = DataBaseManager.GetKeyDataInt(MergeFruitKeys.XiGuaTopScoreKey);
        ShowHistoryScore();
        LoadGame();
        SyncViews();
    }

    // The world steps with the engine's fixed step, which is its own.
    public override void FixedUpdate()
    {
        World.Step();
        HandleEvents();
    }

    public override void Update()
    {
        // A press that lands on a control belongs to the control, not to the aim.
        if (Input.GetMouseButtonDown(0)) _pressOnUi = UiEvents.IsPointerOverUi;
        if (gameStatus == GameStatus.Moving) HandleInput();
        if (Input.GetMouseButtonUp(0)) _pressOnUi = false;
    }

    public override void LateUpdate() => SyncViews();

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
        if (!SceneObject.Exists(currentFruit) || World.HangingLevel < 0) return;
        var camera = (_camera ??= Camera.Of(Scene)) ?? Camera.Main;
        if (camera == null) return;
        float radius = MergeFruitRules.Radii[World.HangingLevel];
        float x = MergeFruitRules.ClampAim(camera.ScreenToWorld(Input.MousePosition).X, radius, maxX);
        World.HangingX = x;
        var t = currentFruit!.Transform;
        t.Position = new Vector2(x, t.Position.Y);
    }

    private void DropFruit()
    {
        if (!SceneObject.Exists(currentFruit))
        {
            currentFruit = null;
            return;
        }
        DropAt(currentFruit!.Transform.Position.X);
    }

    /// <summary>Lets the hanging fruit fall from <paramref name="x"/>; its picture goes on as the falling fruit's.</summary>
    internal void DropAt(float x)
    {
        var view = currentFruit?.GetComponent<Ball>();
        var fruit = Run != null ? Run.Drop(World, x) : World.Drop(x);
        if (fruit != null && Run != null) SaveLoad_DaXiGua_Manager.SaveRecord(Run);
        if (fruit != null && view != null && SceneObject.Exists(currentFruit))
        {
            view.Fruit = fruit;
            _views[fruit] = view;
            _viewList.Add(view);
            view.Follow();
        }
        currentFruit = null;
        HandleEvents();
    }

    /// <summary>The drop check: a ball above the container's height ended the game; the score goes to the leaderboard.</summary>
    private void OverAtDrop()
    {
        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_DaXiGua, Score);
        Log.Info("Game Over");
        ShowGameOver(Score);
        SaveGame(0);
    }

    /// <summary>The timed check against the death line: the running score is reset, the card shows the one reached.</summary>
    private void OverAtDeathLine(int reached)
    {
        Log.Info("Game Over");
        ShowScore();
        ShowGameOver(reached);
        SaveGame(0);
    }

    /// <param name="reached">the score this game reached, shown on the card even when the running score is reset</param>
    private void ShowGameOver(int reached)
    {
        // The card is up once per game, so its first showing is the game's one end.
        bool first = Panel_GameOver is not { ActiveSelf: true };
        if (GameOverScoreText != null) GameOverScoreText.Content = reached.ToString();
        Panel_GameOver?.SetActive(true);
        if (first) ReportGameEnd(reached);
    }

    // What the world did -------------------------------------------------------------------------------

    private void HandleEvents()
    {
        if (World.Events.Count == 0) return;
        _events.Clear();
        World.TakeEvents(_events);
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case FruitEventKind.MergeBegun:
                    VibrateManager.Vibrate(15);
                    break;
                case FruitEventKind.Merged:
                    PlayEffect(audioClipManager?.clip02);
                    Merged(e);
                    break;
                case FruitEventKind.ShrinkStarted:
                    Log.Info("512分小球开始缩小");
                    break;
                case FruitEventKind.OverAtDrop:
                    OverAtDrop();
                    break;
                case FruitEventKind.OverAtDeathLine:
                    OverAtDeathLine(e.Value);
                    break;
            }
        }
        _events.Clear();
    }

    private void Merged(FruitEvent e)
    {
        if (e.Scored)
        {
            if (Run != null) DataBaseManager.SaveKeyDataInt(SaveLoad_DaXiGua_Manager.RunScoreKey, Score);
            if (ScoreText != null)
            {
                Tweens.Kill(ScoreText);
                ScoreText.Content = e.ScoreBefore.ToString();
                ScoreText.CountTo(e.ScoreBefore, e.ScoreBefore + 2 * e.Value, 0.6f);
            }
            if (Score > HistoryScore)
            {
                HistoryScore = Score;
                DataBaseManager.SaveKeyDataInt(MergeFruitKeys.XiGuaTopScoreKey, HistoryScore);
                ShowHistoryScore();
            }
        }
        Pop(e.At, e.Value);
    }

    // Pictures ------------------------------------------------------------------------------------------

    /// <summary>Every fruit of the world gets its picture under the container, placed where the world has it.</summary>
    private void SyncViews()
    {
        if (World == null) return;
        var fruits = World.Fruits;
        for (int i = 0; i < fruits.Count; i++)
            if (!_views.ContainsKey(fruits[i])) View(fruits[i]);
        for (int i = _viewList.Count - 1; i >= 0; i--)
        {
            var view = _viewList[i];
            if (view.Fruit!.IsGone || view.SceneObject.IsDestroyed)
            {
                _views.Remove(view.Fruit);
                _viewList.RemoveAt(i);
                if (!view.SceneObject.IsDestroyed) SceneObject.Destroy(view.SceneObject);
                continue;
            }
            view.Follow();
        }
        SyncHanging();
    }

    private Ball View(Fruit fruit)
    {
        var obj = ballList[fruit.Level].CreateView(fruitFather, fruit.Position);
        var view = obj.GetComponent<Ball>()!;
        view.Fruit = fruit;
        _views[fruit] = view;
        _viewList.Add(view);
        view.Follow();
        return view;
    }

    private void SyncHanging()
    {
        if (World.HangingLevel < 0)
        {
            if (SceneObject.Exists(currentFruit)) SceneObject.Destroy(currentFruit);
            currentFruit = null;
            _hangingSerial = -1;
            return;
        }
        if (_hangingSerial == World.HangingSerial && SceneObject.Exists(currentFruit)) return;
        if (SceneObject.Exists(currentFruit)) SceneObject.Destroy(currentFruit);
        _hangingSerial = World.HangingSerial;
        var ball = ballList[World.HangingLevel].CreateView(fruitFather, new Vector2(World.HangingX, pos.Y));
        if (ball.GetComponent<SpriteRenderer>() is { Size: { } size } picture)
        {
            // The picture pops in; the aim uses the full radius at once.
            picture.Size = size * 0.6f;
            Tweens.To(ball, () => picture.Size ?? size, v => picture.Size = v, size, 0.18f).SetEase(Ease.OutBack);
        }
        currentFruit = ball;
    }

    /// <summary>A ball of <paramref name="level"/> put in the jar at full size, with its picture (a prepared jar).</summary>
    internal SceneObject PlaceBall(int level, Vector2 at) => View(World.Place(level, at)).SceneObject;

    // Balls and score ----------------------------------------------------------------------------------

    /// <summary>Creates a ball of value <paramref name="num"/> at <paramref name="pos"/> as the result of a merge.</summary>
    /// <remarks>
    /// After a game over balls still merge and settle, but score nothing: the final score on the card, the HUD and
    /// the stored best stay the ones the game ended with.
    /// </remarks>
    public void CombineObject(int num, Vector2 pos)
    {
        World.AddMerged(num, pos);
        HandleEvents();
        SyncViews();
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

    /// <summary>Saves every ball in the jar (the hanging one too) with <paramref name="number"/> as the score.</summary>
    public void SaveGame(int number) => SaveLoad_DaXiGua_Manager.Instance.Save(World.ToSave(number));

    public void LoadGame()
    {
        var manager = SaveLoad_DaXiGua_Manager.Instance;
        manager.Load();
        var data = manager.daXiGuaGameData;
        if (data == null || data.CurrentScore <= 0) return;
        World.Resume(data);
        // The fruit are back but not how they moved: the record cannot lead here, so this jar is not ranked.
        Run = null;
        SaveLoad_DaXiGua_Manager.SaveRecord(null);
        ShowScore();
    }

    /// <summary>
    /// A new ranked run: a new world from a new seed, its record stored empty and its score 0. A world of its own
    /// each run, not a cleared one, so the server's new world steps exactly as this one.
    /// </summary>
    private void BeginRun(bool watchesDeathLine)
    {
        Run = new FruitRun(GameRandom.Range(0, int.MaxValue), watchesDeathLine);
        World = Run.NewWorld();
        SaveLoad_DaXiGua_Manager.SaveRecord(Run);
        DataBaseManager.SaveKeyDataInt(SaveLoad_DaXiGua_Manager.RunScoreKey, 0);
    }

    // Buttons --------------------------------------------------------------------------------------------------

    public void RestartGame()
    {
        // A new game starts with small fruit again, like a new scene; the old world lets its fruit go.
        bool watches = World.WatchesDeathLine;
        World.Restart(World.Seed);
        BeginRun(watches);
        ShowScore();
        isDragging = false;
        Panel_GameOver?.SetActive(false);
        SyncViews();
    }

    // A finished round is not kept: the next visit starts with an empty jar.
    protected override void OnClosing()
    {
        if (gameStatus != GameStatus.GameOver) return;
        World.Restart(World.Seed);
        ShowScore();
        SaveLoad_DaXiGua_Manager.Instance.Save(World.ToSave(0));
        SyncViews();
    }

    public void ShowTapRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_DaXiGua, false);
}
