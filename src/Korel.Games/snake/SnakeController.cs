/*
 * Keeps the snake as a list of cells and moves a matching set of scene objects along with it. Each
 * frame Update reads the keys and runs down a timer; when it expires, UpdateSnake commits the
 * requested direction, tests the next cell, advances the list, moves the pictures and asks the
 * referee about food. Start or RestartGame has to lay the body first, as UpdateSnake does nothing
 * with an empty list. The head is cell 0 and has its own object, so bodySegmentObjects[k] shows
 * snakeSegments[k + 1].
 */
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>
/// The snake: a list of cells, head first, stepping one cell per interval in its direction. Steered by keys and the
/// on-screen arrows, it dies on the arena's edge (or wraps around) and on its own body, and grows by one segment
/// whenever the referee says the head reached a food item.
/// </summary>
internal sealed class SnakeController : Component
{
    public float gridSize = 1f;
    public float moveInterval = FoodRules.BaseMoveInterval;
    public GameManager? gameManager;
    public bool wrapAround;
    public Template? snakeHeadTemplate;
    public Template? snakeSegmentTemplate;
    /// <summary>Editor-only drawing of the body line; no effect in play.</summary>
    public bool showDebugInfo = true;
    public List<Vector2> snakeSegments = new();
    /// <summary>
    /// Direction of the last step taken. It is kept apart from nextDirection so that a key pressed
    /// between steps does not change the heading a later request is compared with.
    /// </summary>
    public Vector2 currentDirection = SnakeSteering.Right;
    public Vector2 nextDirection = SnakeSteering.Right;
    /// <summary>
    /// Time left until the next step; it counts down only while the snake is alive and the game is
    /// not covered.
    /// </summary>
    public float moveTimer;
    public bool isAlive = true;
    public SceneObject? headObject;
    public List<SceneObject> bodySegmentObjects = new();
    public Vector2 mapOriginPos;

    /// <summary>The steering sound of keys and arrows (optional).</summary>
    public AudioClipManager? audioClipManager;

    private static readonly (KeyCode A, KeyCode B, int Code)[] SteeringKeys =
    {
        (KeyCode.W, KeyCode.UpArrow, SnakeSteering.KeyUp),
        (KeyCode.S, KeyCode.DownArrow, SnakeSteering.KeyDown),
        (KeyCode.A, KeyCode.LeftArrow, SnakeSteering.KeyLeft),
        (KeyCode.D, KeyCode.RightArrow, SnakeSteering.KeyRight),
    };

    public override void Start()
    {
        Log.Info("=== SnakeController Start ===");
        if (gameManager == null) Log.Error("SnakeController: gameManager 未设置");
        if (snakeHeadTemplate == null) Log.Error("SnakeController: snakeHeadTemplate（蛇头模板）未设置");
        if (snakeSegmentTemplate == null) Log.Error("SnakeController: snakeSegmentTemplate（蛇身模板）未设置");
        // Read before InitializeSnake, which lays the cells from this origin.
        mapOriginPos = gameManager?.GetMapOriginPosition() ?? Vector2.Zero;
        Log.Info(SnakeText.Pin + " 地图原点位置: " + SnakeText.Position(mapOriginPos));
        InitializeSnake();
    }

    public override void Update()
    {
        // Skips the timer as well as the keys, so after being covered the snake still has the same
        // time left to its next step.
        if (gameManager != null && gameManager.IsCovered) return;
        ReadInput();
        UpdateSnake();
    }

    // Building ----------------------------------------------------------------------------------

    public void InitializeSnake()
    {
        // Leaves the directions and isAlive alone: on Start they still hold their field
        // initialisers. RestartGame resets them itself.
        snakeSegments.Clear();
        DestroyPictures();
        SnakeBody.Lay(snakeSegments, mapOriginPos, gridSize);
        CreatePictures();
        moveTimer = moveInterval;
        UpdateHeadRotation(SnakeSteering.Right);
        Log.Info(SnakeText.Format(SnakeText.Check + " 蛇初始化完成，长度: {0}", snakeSegments.Count));
    }

    /// <summary>Rebuilds the snake for a new game; called by the referee's restart.</summary>
    public void RestartGame()
    {
        snakeSegments.Clear();
        DestroyPictures();
        mapOriginPos = gameManager?.GetMapOriginPosition() ?? Vector2.Zero;
        SnakeBody.Lay(snakeSegments, mapOriginPos, gridSize);
        CreatePictures();
        currentDirection = SnakeSteering.Right;
        nextDirection = SnakeSteering.Right;
        isAlive = true;
        moveTimer = moveInterval;
        UpdateHeadRotation(SnakeSteering.Right);
    }

    private void DestroyPictures()
    {
        if (SceneObject.Exists(headObject)) SceneObject.Destroy(headObject);
        headObject = null;
        foreach (var body in bodySegmentObjects)
            if (SceneObject.Exists(body)) SceneObject.Destroy(body);
        // Emptied along with the objects, because segment names and the pairing with cells both go
        // by position in this list.
        bodySegmentObjects.Clear();
    }

    private void CreatePictures()
    {
        // Needs a laid body: with an empty list this index throws.
        CreateHead(snakeSegments[0]);
        for (int i = 1; i < snakeSegments.Count; i++) CreateBodySegment(snakeSegments[i]);
    }

    internal void CreateHead(Vector2 position)
    {
        if (snakeHeadTemplate == null)
        {
            Log.Error("SnakeController: 蛇头模板未设置，无法创建蛇头");
            return;
        }
        // Without a template headObject stays null; MovePictures and UpdateHeadRotation test for
        // that, so the snake still moves, unseen.
        headObject = SceneObject.Instantiate(snakeHeadTemplate, SceneObject, position);
        headObject.Name = "SnakeHead";
    }

    internal void CreateBodySegment(Vector2 position)
    {
        if (snakeSegmentTemplate == null)
        {
            Log.Error("SnakeController: 蛇身模板未设置，无法创建蛇身");
            return;
        }
        var body = SceneObject.Instantiate(snakeSegmentTemplate, SceneObject, position);
        // Added before it is named, so the count starts the names at SnakeBody_1.
        bodySegmentObjects.Add(body);
        body.Name = SnakeText.Format("SnakeBody_{0}", bodySegmentObjects.Count);
    }

    // Steering ----------------------------------------------------------------------------------

    internal void ReadInput()
    {
        int code = 0;
        // Zero means no key yet, and the loop stops at the first match. If W and D go down in the
        // same frame, only W counts, as it comes first in SteeringKeys.
        for (int i = 0; i < SteeringKeys.Length && code == 0; i++)
            if (Input.GetKeyDown(SteeringKeys[i].A) || Input.GetKeyDown(SteeringKeys[i].B)) code = SteeringKeys[i].Code;
        if (code == 0) return;
        VibrateManager.ShortVibrate();
        if (audioClipManager?.clip01 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
        SetDirection(code);
    }

    /// <summary>Requests a turn: 119 up, 115 down, 97 left, 100 right; the reverse of the last step is refused.</summary>
    public void SetDirection(int key) => nextDirection = SnakeSteering.Request(currentDirection, nextDirection, key);

    public void SetMoveInterval(float newInterval)
    {
        float interval = FoodRules.ClampInterval(newInterval);
        moveInterval = interval;
        // Starts a full new interval from now. With 0.05 left, a change to 0.15 (if the clamp
        // leaves it so) puts the next step 0.15 away.
        moveTimer = interval;
        Log.Info(SnakeText.Format(SnakeText.Bolt + " 速度改变: {0:F3}", interval));
    }

    /// <summary>
    /// Hands out the live list, not a copy: a caller that changes it changes the snake.
    /// </summary>
    public List<Vector2> GetSnakeSegments() => snakeSegments;
    public int GetSnakeLength() => snakeSegments.Count;

    // Stepping ----------------------------------------------------------------------------------

    internal void UpdateSnake()
    {
        if (!isAlive || snakeSegments.Count == 0) return;
        moveTimer -= GameClock.DeltaTime;
        if (moveTimer > 0) return;
        // Set to the whole interval, dropping any overshoot, so a frame makes one step at most.
        // With 0.01 left and a frame of 0.016 the timer reaches -0.006 and restarts at
        // moveInterval.
        moveTimer = moveInterval;

        currentDirection = nextDirection;
        UpdateHeadRotation(currentDirection);
        // Worked out without touching the list, so a crash leaves the body where it was.
        var cell = snakeSegments[0] + currentDirection * gridSize;
        // Wrapping replaces the edge test, and the wrapped cell is the one used for the body and
        // food tests below.
        if (wrapAround) cell = WrapPosition(cell);
        else if (IsOutOfBounds(cell))
        {
            Log.Info(SnakeText.Skull + " 蛇撞墙了！位置: " + SnakeText.Position(cell));
            Die();
            return;
        }
        // Must come before Advance: the new cell is compared with the body as it stood before this
        // step.
        if (CheckSelfCollision(cell))
        {
            Log.Info(SnakeText.Skull + " 蛇自撞了！位置: " + SnakeText.Position(cell));
            Die();
            return;
        }
        SnakeBody.Advance(snakeSegments, cell);
        MovePictures();
        // Comes last because Grow extends the list after it has advanced and gives the new last
        // cell a picture.
        if (gameManager != null && gameManager.CheckFoodCollision(cell)) Grow();
    }

    private void MovePictures()
    {
        if (SceneObject.Exists(headObject)) headObject!.Transform.Position = snakeSegments[0];
        // Stops at the shorter of the two lists, so missing pictures (no segment template) cause
        // no bad index.
        for (int k = 0; k < bodySegmentObjects.Count && k + 1 < snakeSegments.Count; k++)
            if (SceneObject.Exists(bodySegmentObjects[k])) bodySegmentObjects[k].Transform.Position = snakeSegments[k + 1];
    }

    internal void UpdateHeadRotation(Vector2 direction)
    {
        if (!SceneObject.Exists(headObject)) return;
        float angle = SnakeSteering.HeadAngle(direction);
        headObject!.Transform.Rotation = angle;
        Log.Info(SnakeText.Format(SnakeText.Turn + " 蛇头朝向更新: {0} -> {1}°", SnakeText.Position(direction), angle));
    }

    internal void Grow()
    {
        SnakeBody.Grow(snakeSegments);
        // Takes the last cell after SnakeBody.Grow, so the appended picture keeps its place one
        // behind the cell index.
        CreateBodySegment(snakeSegments[^1]);
        Log.Info(SnakeText.Format(SnakeText.Snake + " 蛇增长！现在长度: {0}", snakeSegments.Count));
    }

    internal bool CheckSelfCollision(Vector2 position) => SnakeBody.HitsBody(snakeSegments, position);

    internal bool IsOutOfBounds(Vector2 position)
    {
        var arena = Arena;
        if (!arena.IsOutside(position, out float dx, out float dy)) return false;
        Log.Info(SnakeText.Format(SnakeText.Pin + " 边界检测: 位置={0}, 相对坐标=({1}, {2}), 边界=±{3}x±{4}",
            SnakeText.Position(position), dx, dy, arena.HalfWidth, arena.HalfHeight));
        return true;
    }

    internal Vector2 WrapPosition(Vector2 position) => Arena.Wrap(position);

    /// <summary>
    /// Built afresh on each use, so a changed origin, cell size or map size counts from the next
    /// test. Without a manager the map is 20 by 20.
    /// </summary>
    private SnakeArena Arena => new(mapOriginPos, gridSize, gameManager?.GetMapWidth() ?? 20, gameManager?.GetMapHeight() ?? 20);

    internal void Die()
    {
        Log.Info(SnakeText.Skull + " 蛇死了！ Game Over");
        // Cleared before GameOver so that whatever it runs already sees a dead snake; UpdateSnake
        // then returns at once until RestartGame sets it again.
        isAlive = false;
        gameManager?.GameOver();
    }
}
