/*
 * Runs a round of snake apart from the movement itself. Update counts down to the next food and
 * drops dead entries from activeFood, while the snake calls CheckFoodCollision after its steps and
 * GameOver when it dies. Eating changes the score and the step interval here and then pushes the
 * interval to the snake, so currentMoveInterval and the snake's own value must change together.
 * Food destroys itself when it ages out, so loops over activeFood test IsLive first. RestartGame
 * puts score, interval, food, timer and snake back to a starting state.
 */
using System.Collections;
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>
/// The snake game's referee: the arena, food on a timer, what a food does when the head reaches it (points and
/// step speed), the score and speed display, game over and restart.
/// </summary>
internal sealed class GameManager : GameController<GameManager>
{
    public const string SceneName = "Game9_Snake";

    public SnakeController? snakeController;
    public Template? growthFoodTemplate;
    public Template? speedupFoodTemplate;
    public Template? slowdownFoodTemplate;
    public SceneObject? foodContainer;
    public SceneObject? mapOrigin;
    public int mapWidth = 20;
    public int mapHeight = 20;
    public float gridSize = 1f;
    /// <summary>Editor-only outline drawing; no effect in play.</summary>
    public bool showMapVisualization = true;
    /// <summary>
    /// One item every 3 s, with the default life of 12 s, leaves about four on the board when none
    /// is eaten.
    /// </summary>
    public float foodSpawnInterval = 3f;
    public Text? scoreText;
    public Text? speedText;
    public SceneObject? gameOverPanel;
    public Text? gameOverScoreText;
    /// <summary>clip02 is the eating sound, clip03 the sound of a crash.</summary>
    public AudioClipManager? AudioClipManager;

    public List<Food2D> activeFood = new();
    public float foodSpawnTimer;
    public int score;
    public float currentMoveInterval = FoodRules.BaseMoveInterval;
    public const float baseMovementInterval = FoodRules.BaseMoveInterval;
    public const float minMoveInterval = FoodRules.MinMoveInterval;
    public const float maxMoveInterval = FoodRules.MaxMoveInterval;
    public const float speedupAmount = FoodRules.SpeedupAmount;
    public const float slowdownAmount = FoodRules.SlowdownAmount;
    public bool gameIsOver;

    /// <summary>Where the eaten food bursts (presentation only; optional).</summary>
    public ParticleBurst? eatBurst;

    /// <summary>
    /// Bounds the search for a free cell, so a snake that fills the board can't hang the frame.
    /// </summary>
    private const int MaxRedraws = 100;
    /// <summary>
    /// The frame in which _covered was last read; -1 stands for not read yet.
    /// </summary>
    private long _coveredFrame = -1;
    private bool _covered;

    public override void Start()
    {
        // Only a null origin is replaced here; for one destroyed later, GetMapOriginPosition
        // answers zero.
        mapOrigin ??= SceneObject;
        currentMoveInterval = baseMovementInterval;
        foodSpawnTimer = foodSpawnInterval;
        UpdateUI();
        // A missing template is only logged: the round goes on, and SpawnFood gives up on the
        // draws that fall on that kind.
        if (growthFoodTemplate == null || speedupFoodTemplate == null || slowdownFoodTemplate == null)
            Log.Error("食物模板未设置！请设置 growthFoodTemplate、speedupFoodTemplate 和 slowdownFoodTemplate");
        snakeController?.SetMoveInterval(baseMovementInterval);
    }

    /// <summary>
    /// Whether a service page (leaderboard, login, advert) covers the game this frame. The game holds still under it:
    /// no step, no spawn, no ageing, and the keys are the page's.
    /// </summary>
    public bool IsCovered
    {
        get
        {
            // Asks the overlays once a frame and keeps the answer, so the manager and the food
            // items agree within a frame even if a page opens halfway through it.
            if (_coveredFrame != GameClock.FrameCount)
            {
                _coveredFrame = GameClock.FrameCount;
                _covered = ServiceOverlays.GameCovered;
            }
            return _covered;
        }
    }

    public override void Update()
    {
        // Leaving before the countdown preserves the time left to the next food; Food2D does the
        // same for its age by moving spawnTime forward.
        if (IsCovered) return;
        if (gameIsOver)
        {
            // The app's first scene is the hub, already loaded under the game: going back to it is closing the game.
            if (Input.GetKeyDown(KeyCode.R)) CloseThisScene(SceneName);
            // Spawning and cleanup stop after game over, but food still ages by itself, so
            // RestartGame can meet entries already destroyed.
            return;
        }
        foodSpawnTimer -= GameClock.DeltaTime;
        if (foodSpawnTimer <= 0)
        {
            // Starts again from the full interval instead of adding it, so one long frame yields
            // one item: even at -4 the timer goes back to 3.
            foodSpawnTimer = foodSpawnInterval;
            SpawnFood();
        }
        CleanupFood();
    }

    // Queries ----------------------------------------------------------------------------------

    public int GetScore() => score;
    public float GetCurrentMoveInterval() => currentMoveInterval;
    public bool IsGameOver() => gameIsOver;
    public int GetMapWidth() => mapWidth;
    public int GetMapHeight() => mapHeight;
    public float GetGridSize() => gridSize;
    public Vector2 GetMapOriginPosition() => SceneObject.Exists(mapOrigin) ? mapOrigin!.Transform.Position : Vector2.Zero;

    // Food -------------------------------------------------------------------------------------

    internal void SpawnFood()
    {
        var type = GetRandomFoodType();
        var position = GetRandomFoodPosition();
        var template = GetFoodTemplateByType(type);
        if (template == null)
        {
            Log.Error($"{type} 食物的模板未设置，无法生成食物");
            return;
        }
        var obj = SceneObject.Instantiate(template, foodContainer, position);
        var food = obj.GetComponent<Food2D>();
        if (food == null)
        {
            Log.Error($"食物模板 {template.Name} 缺少 Food2D 组件");
            // The object is already in the scene, and without a Food2D nothing here would track,
            // age or remove it.
            SceneObject.Destroy(obj);
            return;
        }
        food.foodType = type;
        // Sets spawnTime to now; left at 0, an item made after the clock's 12th second would count
        // as expired on its first update.
        food.Initialize(this);
        activeFood.Add(food);
        Log.Info(SnakeText.Format(SnakeText.Check + " 生成食物: {0} 在 {1}，当前食物数: {2}", type, SnakeText.Position(position), activeFood.Count));
    }

    internal FoodType GetRandomFoodType() => FoodRules.KindFor(GameRandom.Range(0, 100));

    internal Template? GetFoodTemplateByType(FoodType type) => type switch
    {
        FoodType.Growth => growthFoodTemplate,
        FoodType.Speedup => speedupFoodTemplate,
        FoodType.Slowdown => slowdownFoodTemplate,
        _ => null,
    };

    /// <summary>
    /// Redraws while the cell is one the snake occupies. Only the snake is checked, so two items
    /// may share a cell and are then eaten in separate steps. Without a snake the first draw
    /// stands; once the redraws run out, the last candidate is used as it is.
    /// </summary>
    internal Vector2 GetRandomFoodPosition()
    {
        var segments = snakeController?.GetSnakeSegments();
        var candidate = DrawCell();
        int redraws = 0;
        while (segments != null && segments.Contains(candidate) && redraws < MaxRedraws)
        {
            candidate = DrawCell();
            redraws++;
        }
        if (redraws >= MaxRedraws) Log.Warning(SnakeText.Warn + " 无法找到合法的食物生成位置（蛇可能太长了）");
        return candidate;
    }

    /// <summary>
    /// Draws a point across the map and rounds it to a cell. With width 20, x runs from -10 to 10:
    /// 3.4 gives column 3 and 9.7 gives column 10, which lies on the arena's edge line and still
    /// counts as inside.
    /// </summary>
    private Vector2 DrawCell()
    {
        float x = GameRandom.Range(-mapWidth * 0.5f, mapWidth * 0.5f);
        float y = GameRandom.Range(-mapHeight * 0.5f, mapHeight * 0.5f);
        var origin = GetMapOriginPosition();
        return origin + gridSize * new Vector2(FoodRules.CellIndex(x), FoodRules.CellIndex(y));
    }

    /// <summary>
    /// Called by the snake after every step: eats at most one item, the later-spawned first, and answers whether one
    /// was eaten.
    /// </summary>
    public bool CheckFoodCollision(Vector2 snakeHeadPosition)
    {
        // Goes backwards so that removing a dead entry doesn't shift the ones still to be visited.
        for (int i = activeFood.Count - 1; i >= 0; i--)
        {
            var food = activeFood[i];
            if (!IsLive(food))
            {
                activeFood.RemoveAt(i);
                continue;
            }
            // With cells 1 apart, 0.5 tolerates small float errors on the head's own cell but
            // doesn't reach a neighbouring one.
            if (Vector2.Distance(food.Transform.Position, snakeHeadPosition) < FoodRules.EatDistance)
            {
                EatFood(food);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Applies one item: its points, then the new interval, held between 0.1 and 0.5 s. From 0.25
    /// s, speed-ups give 0.21, 0.17, 0.13 and then 0.10, where a further one adds only points.
    /// </summary>
    internal void EatFood(Food2D food)
    {
        float before = currentMoveInterval;
        if (AudioClipManager?.clip02 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
        score += FoodRules.Points(food.foodType);
        currentMoveInterval = FoodRules.IntervalAfter(food.foodType, currentMoveInterval);
        switch (food.foodType)
        {
            case FoodType.Slowdown: Log.Info(SnakeText.Turtle + " 吃到减速食物！速度降低"); break;
            case FoodType.Speedup: Log.Info(SnakeText.Bolt + " 吃到加速食物！速度提升"); break;
            default: Log.Info(SnakeText.Green + " 吃到生长食物！得分 +10"); break;
        }
        snakeController?.SetMoveInterval(currentMoveInterval);
        // Growth food, or a speed change already at its limit, returns the very same value, so an
        // exact comparison is enough.
        if (currentMoveInterval != before)
            Log.Info(SnakeText.Format("   移动间隔: {0:F3}s → {1:F3}s", before, currentMoveInterval));
        // Must come before the Destroy below, as the burst takes its place and colour from the
        // item.
        Burst(food);
        activeFood.Remove(food);
        SceneObject.Destroy(food.SceneObject);
        UpdateUI();
        Punch(scoreText);
        if (currentMoveInterval != before) Punch(speedText);
    }

    private static void Punch(Text? text)
    {
        if (text == null) return;
        var t = text.Transform;
        // Ends a punch still running and resets the scale, so two meals in quick succession don't
        // build on a half-swollen text.
        Tweens.Kill(t, complete: true);
        t.LocalScale = Vector2.One;
        t.PunchScale(new Vector2(0.18f), 0.3f, 6, 0.5f);
    }

    internal void CleanupFood()
    {
        for (int i = activeFood.Count - 1; i >= 0; i--)
            if (!IsLive(activeFood[i])) activeFood.RemoveAt(i);
    }

    /// <summary>
    /// An entry can outlive its food: the reference is still not null after the component or its
    /// scene object is destroyed.
    /// </summary>
    private static bool IsLive(Food2D? food) => food != null && !food.IsDestroyed && SceneObject.Exists(food.SceneObject);

    private void Burst(Food2D food)
    {
        if (eatBurst == null) return;
        eatBurst.Transform.Position = food.Transform.Position;
        eatBurst.StartColor = SnakeArt.FoodColour(food.foodType);
        eatBurst.EndColor = SnakeArt.FoodColour(food.foodType).WithAlpha(0);
        eatBurst.Play(14);
    }

    // Display, game over and restart -----------------------------------------------------------------

    internal void UpdateUI()
    {
        if (scoreText != null) scoreText.Content = FoodRules.ScoreText(score);
        // The factor is 0.25 divided by the interval: 0.21 s shows as 1.19x, 0.29 s as 0.86x.
        if (speedText != null) speedText.Content = FoodRules.SpeedText(currentMoveInterval);
    }

    /// <summary>Called by the snake when it dies.</summary>
    public void GameOver()
    {
        if (gameOverScoreText != null) gameOverScoreText.Content = FoodRules.FinalScoreText(score);
        // From the next Update on, this stops spawning and makes R close the game.
        gameIsOver = true;
        gameOverPanel?.SetActive(true);
        ReportGameEnd(score);
        if (AudioClipManager?.clip03 is { } crash) AudioManager.Instance.PlayEffect(crash, 1);
        // Comes last and isn't waited for, so the panel and the sound don't depend on the
        // leaderboard's answer.
        Submit(score);
    }

    private void Submit(int finalScore)
    {
        // Catches what is thrown while the submission starts; a failure inside the task reaches
        // ReportSubmission instead.
        try
        {
            var task = LeaderboardManager.Instance.SubmitScoreAsync(LeaderboardManager.leaderboardId_Snake, finalScore);
            // A task already finished is reported at once; otherwise a routine polls it frame by
            // frame while the game runs on.
            if (task.IsCompleted) ReportSubmission(task);
            else StartRoutine(WatchSubmission(task));
        }
        catch (Exception e)
        {
            Log.Error("提交分数失败: " + e.Message);
        }
    }

    // The facade reports refused submissions itself; anything that escapes it is this game's failure to report.
    private static IEnumerator WatchSubmission(Task task)
    {
        while (!task.IsCompleted) yield return null;
        ReportSubmission(task);
    }

    private static void ReportSubmission(Task task)
    {
        // A cancelled task isn't faulted, so it logs nothing. GetBaseException unwraps the
        // AggregateException to the underlying cause.
        if (task.IsFaulted) Log.Error("提交分数失败: " + (task.Exception?.GetBaseException().Message ?? "unknown"));
    }

    /// <summary>Bound to the restart button of the game-over panel.</summary>
    public void RestartGame()
    {
        gameOverPanel?.SetActive(false);
        gameIsOver = false;
        score = 0;
        currentMoveInterval = baseMovementInterval;
        // Destroys first and clears afterwards, since removing from a list inside its own foreach
        // would throw.
        foreach (var food in activeFood)
            if (IsLive(food)) SceneObject.Destroy(food.SceneObject);
        activeFood.Clear();
        if (snakeController != null)
        {
            snakeController.RestartGame();
            snakeController.SetMoveInterval(baseMovementInterval);
        }
        // The new round's first food comes after a full interval, as it does after Start.
        foodSpawnTimer = foodSpawnInterval;
        UpdateUI();
    }

    /// <summary>Opens the platform leaderboard of the snake.</summary>
    public void OpenRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_Snake, false);
}
