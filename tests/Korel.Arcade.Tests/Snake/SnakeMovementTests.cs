/*
 * Checks the snake's movement one step at a time: walls and wrapping, hitting itself, accepting or
 * refusing turns, vibration and sound on input, and how the head and body pictures follow the
 * cells. SnakeFixture supplies the game, Lay sets a body shape with the head first, and StepSnake
 * advances by whole moves. Rotations run 0 for up, 90 for left, 180 for down and -90 for right.
 * Tests that replace the global settings or vibrator put the earlier value back in a finally
 * block, since later tests share them.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Snake;

public sealed class SnakeMovementTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStepPastColumnTenKillsTheSnakeOrWrapsItToMinusTen(bool wrap)
    {
        using var game = new SnakeFixture(wrap: wrap);
        // Column 10 itself is still playable; only the eleventh step leaves the arena.
        game.StepSnake(10);
        Assert.Equal(new Vector2(10, 0), game.Head);
        Assert.True(game.Snake.isAlive);

        game.StepSnake();
        if (wrap)
        {
            Assert.True(game.Snake.isAlive);
            Assert.Equal(new Vector2(-10, 0), game.Head);
            // The old head cell becomes segment 1, so a wrapped snake lies across both edges with
            // its body order intact.
            Assert.Equal(new Vector2(10, 0), game.Snake.snakeSegments[1]);
            Assert.False(game.Manager.gameIsOver);
            return;
        }
        Assert.False(game.Snake.isAlive);
        // The fatal step is not carried out: the head stays at 10, while the log names the cell it
        // tried to enter, 11.
        Assert.Equal(new Vector2(10, 0), game.Head);
        Assert.True(game.App.Log.Contains("📍 边界检测: 位置=(11.00, 0.00), 相对坐标=(11, 0), 边界=±10x±10"));
        Assert.True(game.App.Log.Contains("💀 蛇撞墙了！位置: (11.00, 0.00)"));
        Assert.True(game.Manager.gameIsOver);
        Assert.True(game.Widget("GameOverPanel").ActiveSelf);
        Assert.Equal("最终得分: 0", game.Manager.gameOverScoreText!.Content);
        // A score of zero is submitted like any other.
        Assert.Equal(new long[] { 0 }, game.Submitted);

        // Dead, the snake takes no step.
        game.App.StepSeconds(1f);
        Assert.Equal(new Vector2(10, 0), game.Head);
    }

    /// <summary>
    /// The null row leaves the setting out altogether, which gives off without a warning. The text
    /// "yes" is not a boolean, so it also gives off, but with a warning that names the setting.
    /// </summary>
    [Theory]
    [InlineData(null, false, "穿墙: 关", false)]
    [InlineData(true, true, "穿墙: 开", false)]
    [InlineData(false, false, "穿墙: 关", false)]
    [InlineData("yes", false, "穿墙: 关", true)]
    public void WrappingIsASettingOffByDefaultAndAWrongValueIsReported(object? value, bool wraps, string hint, bool warned)
    {
        var previous = AppSettings.Current;
        // The settings have to be in place before the host opens the scene, because the snake's
        // wrapAround and the hint are checked straight after opening.
        AppSettings.Current = AppSettings.FromValues(value == null
            ? new Dictionary<string, object>()
            : new Dictionary<string, object> { [SnakeScene.WrapAroundSetting] = value });
        try
        {
            using var app = new ArcadeHost();
            var scene = app.Open(GameManager.SceneName);
            Assert.Equal(wraps, scene.FindObjectOfType<SnakeController>()!.wrapAround);
            Assert.Equal(hint, scene.RootObjects.First(o => o.Name == "Canvas").FindDeep("WrapHint")!.GetComponent<Text>()!.Content);
            Assert.Equal(warned, app.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(SnakeScene.WrapAroundSetting)));
        }
        finally { AppSettings.Current = previous; }
    }

    /// <summary>
    /// Each row gives a label, the cells from head to tail, the key pressed and whether the step is
    /// a hit. In all of them the head goes from (0, 0) to (0, 1). The tail rows matter most: the
    /// tail would leave (0, 1) in that same step, yet entering its cell still kills. In the last
    /// row nothing lies there.
    /// </summary>
    public static TheoryData<string, (int, int)[], KeyCode, bool> BodyCases => new()
    {
        // Head came from the right; turning up enters segment 3 (the tight turn).
        { "segment 3", new[] { (0, 0), (1, 0), (1, 1), (0, 1), (-1, 1) }, KeyCode.W, true },
        { "tail as segment 3", new[] { (0, 0), (1, 0), (1, 1), (0, 1) }, KeyCode.W, true },
        { "tail as segment 5", new[] { (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1) }, KeyCode.W, true },
        { "free cell", new[] { (0, 0), (1, 0), (1, 1) }, KeyCode.W, false },
    };

    [Theory]
    [MemberData(nameof(BodyCases))]
    public void TheHeadEnteringAnyBodySegmentAsItStoodBeforeTheStepIsAHit(string name, (int, int)[] cells, KeyCode turn, bool hit)
    {
        using var game = new SnakeFixture();
        game.Lay(cells);
        // A copy, so that comparing it after the step shows whether the body was moved.
        var before = game.Snake.snakeSegments.ToList();
        game.App.PressKey(turn);
        game.StepSnake();

        // The two must differ: a hit means not alive, and no hit means alive. The label is printed
        // when a row fails.
        Assert.True(hit != game.Snake.isAlive, name);
        if (!hit)
        {
            Assert.Equal(new Vector2(0, 1), game.Head);
            return;
        }
        Assert.True(game.App.Log.Contains("💀 蛇自撞了！位置: (0.00, 1.00)"));
        Assert.Equal(before, game.Snake.snakeSegments);
        // The head picture already faces up although no cell moved, so the turn is applied before
        // the collision is found.
        Assert.Equal(0f, game.Snake.headObject!.Transform.Rotation);
        Assert.True(game.Manager.gameIsOver);
    }

    /// <summary>
    /// A reversal is judged against the direction of the last step, not the pending turn. W then A
    /// stays up, because A opposes the current right. Up then S goes down, because S opposes only
    /// the pending up. Q and Space do not steer, so the snake keeps going right.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W, KeyCode.A }, 0, 1)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.S }, 0, -1)]
    [InlineData(new[] { KeyCode.A }, 1, 0)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.DownArrow }, 0, -1)]
    [InlineData(new[] { KeyCode.Q, KeyCode.Space }, 1, 0)]
    public void TurnsBeforeOneStepLeaveTheLastAcceptedOneAndAReversalIsRefused(KeyCode[] keys, int x, int y)
    {
        using var game = new SnakeFixture();
        foreach (var key in keys) game.App.PressKey(key);
        game.StepSnake();
        Assert.Equal(new Vector2(x, y), game.Head);
        Assert.Equal(new Vector2(x, y), game.Snake.currentDirection);
    }

    /// <summary>
    /// Reports a vibrator as present and keeps each requested duration, so both the number and the
    /// length of the pulses can be checked.
    /// </summary>
    private sealed class RecordingVibrator : IVibratorBridge
    {
        public readonly List<long> Calls = new();
        public bool HasVibrator => true;
        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    [Fact]
    public void EverySteeringKeyAndArrowVibratesAndSoundsEvenWhenTheTurnIsRefused()
    {
        var saved = VibratorBridge.Current;
        var device = new RecordingVibrator();
        VibratorBridge.Current = device;
        try
        {
            using var game = new SnakeFixture();
            var click = game.Snake.audioClipManager!.clip01!;

            // Left is a reversal here: the pulse of 15 ms and the click come although
            // nextDirection stays right. The on-screen button must behave the same.
            game.App.PressKey(KeyCode.A);
            Assert.Equal(new long[] { 15 }, device.Calls);
            Assert.Same(click, game.Played[^1]);
            Assert.Equal(SnakeSteering.Right, game.Snake.nextDirection);

            game.App.Tap(game.Widget("Button_Left"));
            Assert.Equal(new long[] { 15, 15 }, device.Calls);
            Assert.Equal(SnakeSteering.Right, game.Snake.nextDirection);

            game.App.Tap(game.Widget("Button_Up"));
            Assert.Equal(3, device.Calls.Count);
            Assert.Equal(SnakeSteering.Up, game.Snake.nextDirection);
            game.StepSnake();
            Assert.Equal(new Vector2(0, 1), game.Head);
            Assert.Equal(0f, game.Snake.headObject!.Transform.Rotation);

            // Other keys are not steering: no vibration.
            game.App.PressKey(KeyCode.Space);
            game.App.PressKey(KeyCode.R);
            Assert.Equal(3, device.Calls.Count);

            // Dead, keys still vibrate.
            game.Snake.Die();
            game.App.PressKey(KeyCode.D);
            Assert.Equal(4, device.Calls.Count);
        }
        finally { VibratorBridge.Current = saved; }
    }

    [Fact]
    public void HeadPictureFacesItsDirectionAndTheBodyPicturesFollowTheCells()
    {
        using var game = new SnakeFixture();
        // One meal makes the snake four long, which gives three body pictures to compare with the
        // cells.
        game.Place(FoodType.Growth, 1, 0);
        game.StepSnake();
        game.App.PressKey(KeyCode.S);
        game.StepSnake();
        Assert.Equal(180f, game.Snake.headObject!.Transform.Rotation);
        game.App.PressKey(KeyCode.A);
        game.StepSnake();
        Assert.Equal(90f, game.Snake.headObject!.Transform.Rotation);

        var cells = game.Snake.snakeSegments;
        // The head went (1, 0), (1, -1), (0, -1); with the starting cell (0, 0) as the tail this
        // is the full body, newest cell first.
        Assert.Equal(new[] { new Vector2(0, -1), new Vector2(1, -1), new Vector2(1, 0), new Vector2(0, 0) }, cells);
        Assert.Equal(cells[0], game.Snake.headObject.Transform.Position);
        // Body picture i belongs to segment i + 1, because segment 0 is the head's and has its own
        // object.
        Assert.Equal(cells.Skip(1), game.Snake.bodySegmentObjects.Select(b => b.Transform.Position));
        Assert.Equal(new[] { "SnakeBody_1", "SnakeBody_2", "SnakeBody_3" }, game.Snake.bodySegmentObjects.Select(b => b.Name));
    }

    [Fact]
    public void IntervalFloorAndRestartingTheSnakeRebuildItsPictures()
    {
        using var game = new SnakeFixture();
        // The snake's own floor is 0.05, lower than the 0.1 at which speedup food stops.
        game.Snake.SetMoveInterval(0.01f);
        Assert.Equal(0.05f, game.Snake.moveInterval);
        Assert.True(game.App.Log.Contains("⚡ 速度改变: 0.050"));

        game.Place(FoodType.Growth, 1, 0);
        game.StepSnake();
        // Taken before the restart, which replaces these objects: three body pictures and the
        // head. Afterwards two live body pictures must remain, as for a new three-cell snake.
        var old = game.Snake.bodySegmentObjects.Concat(new[] { game.Snake.headObject! }).ToList();
        game.Manager.RestartGame();
        game.App.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, game.Snake.bodySegmentObjects.Count(b => !b.IsDestroyed));
        Assert.Equal(0.25f, game.Snake.moveInterval);
        Assert.Equal(-90f, game.Snake.headObject!.Transform.Rotation);
    }
}
