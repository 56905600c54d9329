/*
 * Plays the merge-fruit scene through simulated pointer and key input and checks the aim, the
 * drop, the panels over the jar and the range of levels that may spawn. Each scene test builds its
 * own MergeFruitFixture and calls StepUntilHanging before it relies on currentFruit. A drag only
 * moves the hanging ball; the release turns it into a fruit of the simulation and empties
 * currentFruit until a later spawn tick. The spawn range is tested both as the bare rule
 * NextMaxIndex and through a resumed game.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

public sealed class AimAndSpawnTests
{
    [Theory]
    [InlineData(0, 9f)]
    [InlineData(0, -9f)]
    [InlineData(3, 9f)]
    [InlineData(3, -9f)]
    [InlineData(6, 9f)]
    public void DraggingClampsTheAimSoTheBallsEdgeStaysInsideTheJar(int level, float worldX)
    {
        using var f = new MergeFruitFixture();
        f.StepUntilHanging();
        // Replaces the randomly chosen ball with one of the wanted level; the step after it lets
        // the scene show the new ball before it is read.
        f.Game.World.Hang(level);
        f.App.Step();
        var hanging = f.Game.currentFruit!;
        var ball = hanging.GetComponent<Ball>()!;
        Assert.Equal(MergeFruitRules.Values[level], ball.score);

        float y = HeChengDaXiGuaScene.HangPosition.Y;
        f.App.Host.PointerDown(f.ScreenOf(new Vector2(0, y)));
        Assert.True(f.Game.isDragging);
        f.App.Host.PointerMove(f.ScreenOf(new Vector2(worldX, y)), 3);
        float r = MergeFruitRules.Radii[level];
        // The jar's inner wall is at 2.36 on either side, so the centre stops one radius short of
        // it: with a radius of 0.5, a drag to -9 would end at -1.86.
        float expected = MathF.Sign(worldX) * (2.36f - r);
        Assert.Equal(expected, hanging.Transform.Position.X, 4);
        // A hanging ball has no body in the simulation yet; it gets one on release, at the clamped
        // x.
        Assert.Null(ball.Fruit);

        f.App.Host.PointerUp();
        Assert.False(f.Game.isDragging);
        Assert.Null(f.Game.currentFruit);
        var fruit = ball.Fruit!;
        Assert.Equal(expected, fruit.Position.X, 4);
        Assert.Equal(expected, hanging.Transform.Position.X, 4);
        // Both edges are checked, with 0.0001 of slack for float rounding.
        Assert.InRange(fruit.Position.X - fruit.Radius, -2.3601f, 2.3601f);
        Assert.InRange(fruit.Position.X + fruit.Radius, -2.3601f, 2.3601f);
    }

    [Fact]
    public void ATapMovesTheHangingBallToTheTappedXAndDropsIt()
    {
        using var f = new MergeFruitFixture();
        f.StepUntilHanging();
        var ball = f.Game.currentFruit!;
        f.TapAt(1.1f);
        Assert.Null(f.Game.currentFruit);
        Assert.Equal(1.1f, ball.Transform.Position.X, 3);
        float startY = ball.Transform.Position.Y;
        f.App.StepSeconds(0.3f);
        Assert.True(ball.Transform.Position.Y < startY - 0.2f, "the dropped ball falls");
        // A new one hangs again at the next spawn tick.
        f.StepUntilHanging();
        // The next ball starts at the scene's own hanging place, not at the x of the last tap.
        Assert.Equal(f.Game.pos, f.Game.currentFruit!.Transform.Position);
    }

    [Fact]
    public void APressOnAButtonNeitherAimsNorDrops()
    {
        using var f = new MergeFruitFixture();
        f.App.LogIn("Ann");
        f.StepUntilHanging();
        var ball = f.Game.currentFruit;
        f.App.Tap(f.Widget("Button_Rank"));
        Assert.Same(ball, f.Game.currentFruit);
        Assert.Equal(f.Game.pos, ball!.Transform.Position);
        Assert.Equal("", f.Prefs.GetString(SaveLoad_DaXiGua_Manager.SaveKey));
        Assert.True(f.LeaderboardOpened);
    }

    [Fact]
    public void TheNationalRankingOpensOverTheJarAndEscClosesItBeforeTheGame()
    {
        using var f = new MergeFruitFixture();
        f.StepUntilHanging();
        var ball = f.Game.currentFruit;
        f.App.Tap(f.Widget("Button_NationalRank"));
        var panel = f.Widget(PanelRank.MountedName);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("2", panel.GetComponent<PanelRank>()!.gameId);

        // With the panel open, a tap at the hanging height must not reach the jar, so the same
        // ball still hangs.
        f.TapAt(1.5f);
        Assert.Same(ball, f.Game.currentFruit);

        // Each Escape closes one layer: the first hides the panel, the second unloads the game.
        f.App.PressKey(KeyCode.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(Scenes.Get(HeChengDaXiGua.SceneName).IsLoaded);
        f.App.PressKey(KeyCode.Escape);
        Assert.False(Scenes.Get(HeChengDaXiGua.SceneName).IsLoaded);
    }

    /// <summary>
    /// The bound rises at 100, 500 and 2000 to 5, 6 and 7. It is never lowered (150 with 6 stays
    /// 6), and from 5000 the current value is returned, so 4 stays 4.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(99, 4, 4)]
    [InlineData(100, 4, 5)]
    [InlineData(499, 4, 5)]
    [InlineData(500, 4, 6)]
    [InlineData(1999, 5, 6)]
    [InlineData(2000, 4, 7)]
    [InlineData(4999, 6, 7)]
    [InlineData(5000, 4, 4)]
    [InlineData(150, 6, 6)]
    [InlineData(0, 7, 7)]
    public void TheSpawnRangeFollowsTheScoreAndNeverShrinks(int score, int current, int expected) =>
        Assert.Equal(expected, MergeFruitRules.NextMaxIndex(score, current));

    [Fact]
    public void AResumedGameAt99SpawnsLevelsZeroToThreeAndOneMoreAfterAMergePast100()
    {
        using var f = new MergeFruitFixture(save: "{\"Postions\":[{\"x\":-2,\"y\":0.26}],\"Values\":[2],\"CurrentScore\":99}");
        Assert.Equal(99, f.Game.Score);
        // MaxIndex is an exclusive bound: 4 lets levels 0 to 3 spawn.
        Assert.Equal(4, f.Game.MaxIndex);
        var spawned = DropMany(f, 12);
        Assert.All(spawned, level => Assert.InRange(level, 0, 3));

        // Making a 4 scores twice its value: 99 + 8 = 107, which passes 100 and raises the bound
        // from 4 to 5.
        f.Game.CombineObject(4, new Vector2(-1.5f, 1));
        Assert.Equal(107, f.Game.Score);
        Assert.Equal(5, f.Game.MaxIndex);
        // A new game starts again from the smallest four.
        f.Game.RestartGame();
        Assert.Equal(4, f.Game.MaxIndex);
        spawned = DropMany(f, 12);
        Assert.All(spawned, level => Assert.InRange(level, 0, 3));
    }

    // Lets each new hanging ball fall and reports its level; balls are cleared now and then so the jar never fills.
    private static List<int> DropMany(MergeFruitFixture f, int count)
    {
        var levels = new List<int>();
        for (int i = 0; i < count; i++)
        {
            f.StepUntilHanging();
            levels.Add(MergeFruitRules.LevelOf(f.Game.currentFruit!.GetComponent<Ball>()!.score));
            // The ball is taken away, not dropped, so nothing lands, no merge changes the score,
            // and the range stays the same for the whole sample. The step then empties
            // currentFruit; without it the next wait would end at once on the same ball.
            f.Game.World.ClearHanging();
            f.App.Step();
            Assert.Null(f.Game.currentFruit);
        }
        return levels;
    }
}
