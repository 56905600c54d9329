/*
 * Plays the snake game through SnakeFixture to check what food does: its effect on score, speed
 * and length, its ageing and removal, the random draw of kind and cell, and the spawn timer. Tests
 * put food on chosen cells or call the manager's spawn methods, then advance either one snake step
 * or a span of game time. Results are read from the manager, the snake, the HUD texts and the log.
 * Unless a test lays out another snake, it starts three cells long with its head at (0, 0),
 * heading right at 0.25 s per step.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Snake;

public sealed class SnakeFoodTests
{
    /// <summary>
    /// Each speedup takes 0.04 s off the interval and each slowdown adds 0.04 s, held between 0.1
    /// and 0.5. From 0.13 a speedup would give 0.09 and stops at 0.1; from 0.49 a slowdown would
    /// give 0.53 and stops at 0.5. The label is 0.25 divided by the interval, so 0.1 reads 2.50x
    /// and 0.5 reads 0.50x.
    /// </summary>
    [Theory]
    [InlineData(FoodType.Speedup, 5, new[] { 0.21f, 0.17f, 0.13f, 0.1f, 0.1f }, "速度: 2.50x")]
    [InlineData(FoodType.Slowdown, 8, new[] { 0.29f, 0.33f, 0.37f, 0.41f, 0.45f, 0.49f, 0.5f, 0.5f }, "速度: 0.50x")]
    [InlineData(FoodType.Growth, 2, new[] { 0.25f, 0.25f }, "速度: 1.00x")]
    public void FoodsInARowChangeTheIntervalWithinItsClampsScoreAndGrowTheSnake(FoodType type, int count, float[] intervals, string display)
    {
        using var game = new SnakeFixture();
        for (int n = 0; n < count; n++)
        {
            // The food goes one cell ahead of the head, so the next step eats it. Eight foods end
            // at column 8, still inside the wall at 10.
            game.Place(type, (int)game.Head.X + 1, 0);
            game.StepSnake();
            Assert.Equal(intervals[n], game.Manager.currentMoveInterval, 4);
            Assert.Equal(intervals[n], game.Snake.moveInterval, 4);
            // The step countdown restarts from the full new interval.
            Assert.Equal(intervals[n], game.Snake.moveTimer, 4);
            // All three kinds lengthen the snake by one cell, not just Growth: after n + 1 meals
            // it has 3 + n + 1 segments.
            Assert.Equal(3 + n + 1, game.Snake.GetSnakeLength());
        }
        Assert.Equal(count * FoodRules.Points(type), game.Manager.score);
        // The literal 10 and 5 pin the points themselves; the line before would still pass if
        // FoodRules.Points changed.
        Assert.Equal("得分: " + count * (type == FoodType.Growth ? 10 : 5), game.Manager.scoreText!.Content);
        Assert.Equal(display, game.Manager.speedText!.Content);
        Assert.Same(game.Manager.AudioClipManager!.clip02, game.Played[^1]);
        Assert.Empty(game.Manager.activeFood);
        // The fourth speedup is the one that meets the floor, and the log must show the clamped
        // value. Growth leaves the interval alone, so it must log no change.
        if (type == FoodType.Speedup) Assert.True(game.App.Log.Contains("   移动间隔: 0.130s → 0.100s"));
        if (type == FoodType.Growth) Assert.False(game.App.Log.Contains("移动间隔"));
    }

    [Fact]
    public void TwoFoodsOnOneCellAreEatenOnePerVisitTheLaterSpawnedFirst()
    {
        using var game = new SnakeFixture();
        var first = game.Place(FoodType.Slowdown, 1, 0);
        var second = game.Place(FoodType.Growth, 1, 0);

        // One step scores 10 and not 15: only the Growth food, placed second, is eaten, and the
        // Slowdown stays in the list.
        game.StepSnake();
        Assert.Equal(10, game.Manager.score);
        Assert.Equal(new[] { first }, game.Manager.activeFood);
        // Destruction is checked after one more frame, while the score and the list are already
        // right straight after the step.
        game.App.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);

        // Round a small loop back onto the cell: up twice, right, down twice, left.
        foreach (var key in new[] { KeyCode.W, KeyCode.None, KeyCode.D, KeyCode.S, KeyCode.None, KeyCode.A })
        {
            if (key != KeyCode.None) game.App.PressKey(key);
            game.StepSnake();
        }
        Assert.True(game.Snake.isAlive);
        Assert.Equal(new Vector2(1, 0), game.Head);
        Assert.Equal(15, game.Manager.score);
        Assert.Empty(game.Manager.activeFood);
        Assert.Equal(5, game.Snake.GetSnakeLength());
    }

    [Fact]
    public void UneatenFoodFadesInItsTwelfthSecondAndLeavesTheListTheFrameAfterItIsGone()
    {
        // Wrapping keeps the snake alive on its row, so the referee keeps cleaning up.
        using var game = new SnakeFixture(wrap: true);
        // Row 5 is off the snake's path along row 0, so only age can remove this food.
        var food = game.Place(FoodType.Speedup, 3, 5);
        var picture = food.spriteRenderer!;

        // Still fully opaque at 10.9 s. At 11.5 s it is about half faded, which fits a fade
        // running from second 11 to second 12.
        game.App.StepSeconds(10.9f);
        Assert.Equal(1f, picture.Color.A);
        game.App.StepSeconds(0.6f);
        Assert.InRange(picture.Color.A, 0.4f, 0.6f);

        Assert.True(game.App.StepUntil(() => food.SceneObject.IsDestroyed, 60));
        Assert.True(game.Snake.isAlive);
        // The food object goes first and its list entry is dropped a frame later, so code that
        // walks activeFood can meet a destroyed food in between.
        game.App.Step();
        Assert.DoesNotContain(food, game.Manager.activeFood);
    }

    [Fact]
    public void DrawnKindsAreHalfGrowthAndCellsCoverTheArenaWithTheOuterColumnsAndRowsHalfAsOften()
    {
        using var game = new SnakeFixture();
        // Parks the snake outside the arena so that none of its cells affects the draw and skews
        // the counts.
        game.Lay((30, 30), (29, 30), (28, 30));
        var columns = new Dictionary<int, int>();
        var rows = new Dictionary<int, int>();
        for (int n = 0; n < 42_000; n++)
        {
            var cell = game.Manager.GetRandomFoodPosition();
            Assert.Equal(cell, new Vector2(MathF.Round(cell.X), MathF.Round(cell.Y)));
            columns[(int)cell.X] = columns.GetValueOrDefault((int)cell.X) + 1;
            rows[(int)cell.Y] = rows.GetValueOrDefault((int)cell.Y) + 1;
        }
        // Rounding an even draw from -10 to 10 gives each end value half the width of an inner
        // one. Over 42,000 draws that is about 1050 against 2100, a ratio of 0.5, and the 0.4 to
        // 0.6 band leaves ample room for chance.
        foreach (var counts in new[] { columns, rows })
        {
            Assert.Equal(Enumerable.Range(-10, 21), counts.Keys.Order());
            double inner = Enumerable.Range(-9, 19).Average(i => counts[i]);
            Assert.InRange(counts[-10] / inner, 0.4, 0.6);
            Assert.InRange(counts[10] / inner, 0.4, 0.6);
        }

        // Expected shares are one half Growth and one quarter each for the others. With 40,000
        // draws a margin of 0.02 is many standard deviations wide, so chance should hardly ever
        // fail it.
        var kinds = Enumerable.Range(0, 40_000).Select(_ => game.Manager.GetRandomFoodType()).CountBy(k => k).ToDictionary();
        Assert.InRange(kinds[FoodType.Growth] / 40_000.0, 0.48, 0.52);
        Assert.InRange(kinds[FoodType.Speedup] / 40_000.0, 0.23, 0.27);
        Assert.InRange(kinds[FoodType.Slowdown] / 40_000.0, 0.23, 0.27);
    }

    [Fact]
    public void ABoardCoveredBySnakeWarnsOncePerSpawnAndPlacesTheFoodAnyway()
    {
        using var game = new SnakeFixture();
        // A width and height of 2 leave coordinates -1 to 1, nine cells that the snake can fill
        // completely.
        game.Manager.mapWidth = game.Manager.mapHeight = 2;
        var cells = new List<(int, int)>();
        // Walks the rows in alternating directions, (1, -1), (0, -1), (-1, -1), (-1, 0) and so on,
        // so that neighbouring segments stay on adjacent cells.
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++) cells.Add(y % 2 == 0 ? (x, y) : (-x, y));
        game.Lay(cells.ToArray());

        game.Manager.SpawnFood();
        game.Manager.SpawnFood();

        // The warning comes once per spawn and not once per failed try, and the food is still
        // placed, necessarily on a snake cell.
        Assert.Equal(2, game.App.Log.Messages.Count(m => m == "⚠ 无法找到合法的食物生成位置（蛇可能太长了）"));
        Assert.Equal(2, game.Manager.activeFood.Count);
        Assert.All(game.Manager.activeFood, f => Assert.Contains(f.Transform.Position, game.Snake.snakeSegments));
    }

    [Fact]
    public void MissingTemplatesAreLoggedAndPlaceNothing()
    {
        using var game = new SnakeFixture();
        game.Manager.growthFoodTemplate = game.Manager.speedupFoodTemplate = game.Manager.slowdownFoodTemplate = null;
        game.Manager.SpawnFood();
        Assert.Contains(game.App.Log.Errors, e => e.Message.Contains("食物的模板未设置"));

        // This template does build an object, but one without a Food2D. The spawn must log that
        // and also remove the object, leaving no live child in the container.
        var bare = new Template("Bare", parent => SceneObject.Create("Bare", parent));
        game.Manager.growthFoodTemplate = game.Manager.speedupFoodTemplate = game.Manager.slowdownFoodTemplate = bare;
        game.Manager.SpawnFood();
        game.App.Step();
        Assert.Contains(game.App.Log.Errors, e => e.Message.Contains("缺少 Food2D"));
        Assert.Empty(game.Manager.activeFood);
        Assert.DoesNotContain(game.Manager.foodContainer!.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void FoodComesEveryThreeSecondsAndRestartClearsTheBoardAndWaitsThreeSecondsAgain()
    {
        using var game = new SnakeFixture(spawning: true, wrap: true);
        game.App.StepSeconds(2.9f);
        Assert.Empty(game.Manager.activeFood);
        game.App.StepSeconds(0.2f);
        Assert.Single(game.Manager.activeFood);
        game.App.StepSeconds(3f);
        // Spawns are counted from the log because activeFood shrinks when the wrapping snake
        // happens to eat one.
        Assert.Equal(2, Spawns(game));

        // Score and interval are moved off their starting values so that the checks after the
        // restart prove a real reset.
        game.Manager.score = 25;
        game.Manager.currentMoveInterval = 0.13f;
        game.Snake.Die();
        Assert.True(game.Widget("GameOverPanel").ActiveSelf);
        // Copied before the restart empties the list, so that these foods can still be checked for
        // destruction.
        var onBoard = game.Manager.activeFood.ToList();
        // Game over spawns nothing more.
        game.App.StepSeconds(3.5f);
        Assert.Equal(2, Spawns(game));

        game.App.Tap(game.Widget("Button_Restart"));
        Assert.False(game.Widget("GameOverPanel").ActiveSelf);
        Assert.Empty(game.Manager.activeFood);
        Assert.Equal("得分: 0", game.Manager.scoreText!.Content);
        Assert.Equal("速度: 1.00x", game.Manager.speedText!.Content);
        Assert.Equal(0.25f, game.Snake.moveInterval);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(-1, 0), new Vector2(-2, 0) }, game.Snake.snakeSegments);
        Assert.True(game.Snake.isAlive);
        game.App.Step();
        Assert.All(onBoard, f => Assert.True(f.SceneObject.IsDestroyed));

        // The wait starts over at the restart: nothing by 2.9 s, and the third spawn by 3.1 s.
        game.App.StepSeconds(2.9f);
        Assert.Equal(2, Spawns(game));
        game.App.StepSeconds(0.2f);
        Assert.Equal(3, Spawns(game));
    }

    /// <summary>
    /// Counts over the whole life of the fixture; a restart does not clear the log, so the totals
    /// run 2, 2, 3 across it.
    /// </summary>
    private static int Spawns(SnakeFixture game) => game.App.Log.Messages.Count(m => m.StartsWith("✓ 生成食物: ", StringComparison.Ordinal));
}
