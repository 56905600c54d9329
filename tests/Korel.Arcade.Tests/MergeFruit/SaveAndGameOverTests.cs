/*
 * Covers what outlives a moment of play: the stored jar, the best score, and the two ways a game
 * ends. Tests that reopen the game share one preference store between two fixtures, closing the
 * first before the second is made. CombineObject serves as a quick way to score, since it adds a
 * ball of the given value and twice that value in points. Floating balls are held above a line to
 * force a game over, either at the next release or by the timed check, and the two endings treat
 * score and leaderboard differently.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

public sealed class SaveAndGameOverTests
{
    /// <summary>
    /// Written as a literal, so a changed key in the game, which would leave stored saves behind,
    /// makes these tests fail.
    /// </summary>
    private const string SaveKey = "DaXiGuaSaveLoad";

    [Fact]
    public void EveryReleaseSavesAndReopeningResumesTheScoreAndBallsWithoutScoringAgain()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new MergeFruitFixture(prefs: prefs))
        {
            f.Place(8, new Vector2(-1.5f, 0.45f));
            f.Place(32, new Vector2(1.2f, 0.66f));
            // Adds 2 × 64 = 128 points; the balls placed directly add none.
            f.Game.CombineObject(64, new Vector2(0, 1));
            f.StepUntilHanging();
            f.TapAt(-1.9f);
            Assert.Equal(128, f.Game.Score);
            var json = prefs.GetString(SaveKey);
            // Four positions are expected: the two placed balls, the combined 64 and the fruit
            // just released.
            Assert.Matches("^\\{\"Postions\":\\[(\\{\"x\":-?[0-9.E-]+,\"y\":-?[0-9.E-]+\\},?){4}\\],\"Values\":\\[[0-9,]+\\],\"CurrentScore\":128\\}$", json);
            Assert.Equal(128, SaveLoad_DaXiGua_Manager.Instance.daXiGuaGameData!.CurrentScore);
            f.App.StepSeconds(1.5f);
            f.App.Tap(f.Widget("Button_Close"));
            f.App.Step();
            Assert.False(Scenes.Get(HeChengDaXiGua.SceneName).IsLoaded);
        }

        // Read again after the scene has closed, so the comparison uses what the store finally
        // holds and not the earlier text.
        var saved = JsonObjectSerializer.FromJson<DaXiGuaGameData>(prefs.GetString(SaveKey));
        using var again = new MergeFruitFixture(prefs: prefs);
        Assert.Equal(128, again.Game.Score);
        Assert.Equal("128", again.Game.ScoreText!.Content);
        again.App.StepSeconds(0.5f);
        Assert.Equal(saved.Values.OrderBy(v => v), again.Balls.Select(b => b.score).OrderBy(v => v));
        // Checked again after half a second, because restoring balls must not count as merging
        // them and add their points a second time.
        Assert.Equal(128, again.Game.Score);
        Assert.Equal(128, prefs.GetInt("XiGuaTopScoreKey"));
    }

    /// <summary>
    /// The inline cases are no JSON, JSON of the wrong shape, one position for two values, fields
    /// of another kind of save, and null positions. Each must end in a warning and an empty jar
    /// with a fruit hanging, never in an error or a half-restored game.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Postions\":[{\"x\":0,\"y\":1}],\"Values\":[2,4],\"CurrentScore\":50}")]
    [InlineData("{\"Cells\":[2,4,8],\"Score\":300}")]
    [InlineData("{\"Postions\":null,\"Values\":[2],\"CurrentScore\":40}")]
    [MemberData(nameof(ImpossibleJars))]
    public void AStoredTextThatIsNotASaveOfThisGameStartsAFreshGame(string stored)
    {
        using var f = new MergeFruitFixture(save: stored);
        f.App.StepSeconds(0.3f);
        Assert.Equal(0, f.Game.Score);
        Assert.Empty(f.Balls);
        Assert.NotNull(f.Game.currentFruit);
        Assert.Contains(f.App.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("merge-fruit"));
        Assert.Empty(f.App.Log.Errors);
    }

    // Saves no game could write: far outside the jar, more fruit than the jar holds, a value that is no fruit.
    public static TheoryData<string> ImpossibleJars => new()
    {
        "{\"Postions\":[{\"x\":1E+30,\"y\":1}],\"Values\":[2],\"CurrentScore\":40}",
        "{\"Postions\":[{\"x\":0,\"y\":-3}],\"Values\":[2],\"CurrentScore\":40}",
        "{\"Postions\":[{\"x\":2.3,\"y\":1}],\"Values\":[512],\"CurrentScore\":40}",
        "{\"Postions\":[{\"x\":0,\"y\":1}],\"Values\":[3],\"CurrentScore\":40}",
        Jar(300, 2),
        Jar(60, 128),
    };

    /// <summary>
    /// Builds a well-formed save in rows of seven, 0.5 apart and 0.3 higher per row, so only the
    /// amount of fruit can make it impossible. The integer division i / 7 gives the row: ball 0
    /// lies at (-1.5, 1) and ball 8 at (-1, 1.3).
    /// </summary>
    private static string Jar(int balls, int value) =>
        "{\"Postions\":[" + string.Join(",", Enumerable.Range(0, balls).Select(i => $"{{\"x\":{(i % 7 - 3) * 0.5},\"y\":{1 + i / 7 * 0.3}}}")) +
        "],\"Values\":[" + string.Join(",", Enumerable.Repeat(value, balls)) + "],\"CurrentScore\":500}";

    /// <summary>
    /// The save is well formed and holds an 8, so the zero score alone decides that the jar starts
    /// empty.
    /// </summary>
    [Fact]
    public void ASaveWithScoreZeroIsNotResumed()
    {
        using var f = new MergeFruitFixture(save: "{\"Postions\":[{\"x\":0,\"y\":1}],\"Values\":[8],\"CurrentScore\":0}");
        f.App.StepSeconds(0.3f);
        Assert.Empty(f.Balls);
        Assert.Equal(0, f.Game.Score);
    }

    /// <summary>
    /// The line at ContainerY is tested when a fruit is released, so nothing ends until the tap.
    /// This ending submits the score and keeps it on the HUD, unlike the timed check at the death
    /// line.
    /// </summary>
    [Fact]
    public void ABallAboveTheContainerAtADropEndsTheGameAndSubmitsTheScore()
    {
        using var f = new MergeFruitFixture();
        f.Game.CombineObject(4, new Vector2(-2, 0.4f));
        f.Place(2, new Vector2(-1.8f, HeChengDaXiGuaScene.ContainerY + 0.2f), floating: true);
        f.StepUntilHanging();
        // Cleared so that the "Game Over" found below can only come from this tap.
        f.App.Log.Clear();
        f.TapAt(1.5f);

        Assert.Equal(GameStatus.GameOver, f.Game.gameStatus);
        Assert.True(f.Game.Panel_GameOver!.ActiveSelf);
        Assert.Contains("Game Over", f.App.Log.Messages);
        Assert.Equal(new long[] { 8 }, f.Submitted);
        Assert.Equal(8, f.Game.Score);
        // The release's own save comes after the game-over save.
        Assert.Equal(8, JsonObjectSerializer.FromJson<DaXiGuaGameData>(f.Prefs.GetString(SaveKey)).CurrentScore);

        // A tap after the end must not submit the score a second time.
        f.TapAt(0);
        Assert.Single(f.Submitted);

        // Two equal balls meeting after the game over still merge, but the card, the HUD and the best keep 8.
        f.Place(4, new Vector2(1.2f, 0.4f));
        f.Place(4, new Vector2(1.2f, 1.2f));
        f.App.StepSeconds(1.5f);
        // The position ties this 8 to the pair placed at x = 1.2. During play their merge would
        // have added 16 and made the score 24.
        Assert.Contains(f.Settled, b => b.score == 8 && b.Transform.Position.X > 0.5f);
        Assert.Equal(8, f.Game.Score);
        Assert.Equal("8", f.Game.ScoreText!.Content);
        Assert.Equal("8", f.Game.GameOverScoreText!.Content);
        Assert.Equal(8, f.Game.HistoryScore);
        Assert.Equal(8, f.Prefs.GetInt(MergeFruitKeys.XiGuaTopScoreKey));
    }

    [Fact]
    public void ARestartAfterABigGameHangsSmallFruitAgain()
    {
        using var f = new MergeFruitFixture();
        f.Game.CombineObject(256, new Vector2(0, 1));
        // A big ball raises MaxIndex, which widens the draw of the next fruit; without the reset a
        // new game would start with large fruit.
        Assert.True(f.Game.MaxIndex > MergeFruitRules.StartMaxIndex);
        f.App.Tap(f.Widget("Button_Restart"));
        Assert.Equal(MergeFruitRules.StartMaxIndex, f.Game.MaxIndex);
        // Until the new game scores 100 only the smallest four are drawn.
        for (int i = 0; i < 12 && f.Game.Score < 100; i++)
        {
            f.StepUntilHanging();
            // MaxIndex is an exclusive bound, so the highest level that may be drawn is
            // StartMaxIndex - 1.
            Assert.InRange(MergeFruitRules.LevelOf(f.Game.currentFruit!.GetComponent<Ball>()!.score), 0, MergeFruitRules.StartMaxIndex - 1);
            f.TapAt(-1.5f + i * 0.25f);
            f.App.StepSeconds(0.3f);
        }
    }

    /// <summary>
    /// The timed check needs no release: a ball over the death line for two seconds ends the game.
    /// It submits nothing and sets the running score to 0, in the HUD and in the save, while the
    /// card and the best keep the 8.
    /// </summary>
    [Fact]
    public void ABallAboveTheDeathLineEndsTheGameAfterTwoSecondsWithoutSubmittingAndTheCheckEndsForGood()
    {
        using var f = new MergeFruitFixture();
        f.Game.CombineObject(4, new Vector2(-2, 0.4f));
        var high = f.Place(2, new Vector2(-1.8f, HeChengDaXiGuaScene.DeathLineY + 0.2f), floating: true);
        f.App.Log.Clear();
        f.App.StepSeconds(2.1f);

        Assert.Equal(GameStatus.GameOver, f.Game.gameStatus);
        Assert.Contains("Game Over", f.App.Log.Messages);
        Assert.Empty(f.Submitted);
        Assert.Equal(0, f.Game.Score);
        Assert.Equal("0", f.Game.ScoreText!.Content);
        Assert.Equal("8", f.Game.GameOverScoreText!.Content);
        Assert.Equal(8, f.Game.HistoryScore);
        Assert.Equal(0, JsonObjectSerializer.FromJson<DaXiGuaGameData>(f.Prefs.GetString(SaveKey)).CurrentScore);

        f.App.Tap(f.Game.Panel_GameOver!.FindDeep("Button_Again")!);
        Assert.Equal(GameStatus.Moving, f.Game.gameStatus);
        Assert.False(f.Game.Panel_GameOver.ActiveSelf);
        f.App.Step();
        Assert.Empty(f.Balls);
        // The same situation as before the restart, now held for 4.5 s, more than twice the delay.
        // The game goes on, because the check doesn't run again after it has ended a game.
        f.Place(2, new Vector2(-1.8f, HeChengDaXiGuaScene.DeathLineY + 0.2f), floating: true);
        f.App.Log.Clear();
        f.App.StepSeconds(4.5f);
        Assert.Equal(GameStatus.Moving, f.Game.gameStatus);
        Assert.DoesNotContain("Game Over", f.App.Log.Messages);
        // The ball that ended the first game is gone, so the restart emptied the jar.
        Assert.True(high.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ClosingAfterAGameOverClearsTheSaveAndShowsTheHub()
    {
        var prefs = new MemoryPreferenceStore();
        // The block disposes the first fixture before the second opens on the same store, so only
        // the preferences carry over.
        using (var f = new MergeFruitFixture(prefs: prefs))
        {
            f.Game.CombineObject(16, new Vector2(0, 1));
            f.Place(2, new Vector2(-1.8f, HeChengDaXiGuaScene.ContainerY + 0.2f), floating: true);
            f.StepUntilHanging();
            f.TapAt(1.5f);
            Assert.Equal(GameStatus.GameOver, f.Game.gameStatus);
            Assert.True(AdController.Instance.BannerRequested);

            f.App.PressKey(KeyCode.Escape);
            Assert.False(Scenes.Get(HeChengDaXiGua.SceneName).IsLoaded);
            Assert.True(MainSceneController.Instance.Panel.ActiveSelf);
            Assert.False(AdController.Instance.BannerRequested);
            // Closing replaces the save of the lost game with an empty one of score 0, so the next
            // opening doesn't resume a jar that is already over.
            Assert.Equal("{\"Postions\":[],\"Values\":[],\"CurrentScore\":0}", prefs.GetString(SaveKey));
        }
        using var again = new MergeFruitFixture(prefs: prefs);
        again.App.StepSeconds(0.3f);
        Assert.Empty(again.Balls);
        // The best score is stored apart from the save and survives its clearing: 2 × 16 = 32.
        Assert.Equal(32, again.Game.HistoryScore);
    }

    [Fact]
    public void RestartClearsTheJarAndScoreButKeepsTheBestAndWritesNoSave()
    {
        using var f = new MergeFruitFixture();
        f.Game.CombineObject(32, new Vector2(0, 1));
        f.StepUntilHanging();
        f.App.Tap(f.Widget("Button_Restart"));
        Assert.Equal(0, f.Game.Score);
        Assert.Equal("0", f.Game.ScoreText!.Content);
        // Restarting resets the score of 64 from the combined 32, but the best stays.
        Assert.Equal(64, f.Game.HistoryScore);
        Assert.Equal("64", f.Game.HistoryScoreText!.Content);
        Assert.Empty(f.Balls);
        Assert.Equal("", f.Prefs.GetString(SaveKey));
        f.StepUntilHanging();
    }

    /// <summary>
    /// The top value has no partner to merge with and shrinks instead. The log lines say that the
    /// 512-point ball will shrink in 2 seconds and that it begins to shrink, and the checks at
    /// about 1.9 s and 2.1 s bracket that delay.
    /// </summary>
    [Fact]
    public void TheTopValueBallAnnouncesItsShrinkAndShrinksToFourTenthsButStaysInTheJar()
    {
        using var f = new MergeFruitFixture();
        f.Game.CombineObject(512, new Vector2(0, 1.5f));
        f.App.Step(2);
        var ball = Assert.Single(f.Balls);
        Assert.Contains("512分小球将在2秒后缩小", f.App.Log.Messages);
        f.App.StepSeconds(1.9f);
        Assert.DoesNotContain("512分小球开始缩小", f.App.Log.Messages);
        f.App.StepSeconds(0.2f);
        Assert.Contains("512分小球开始缩小", f.App.Log.Messages);
        // By now over ten seconds have passed and the shrinking has ended at 0.4.
        f.App.StepSeconds(8.2f);
        Assert.Equal(0.4f, ball.Transform.LocalScale.X, 3);
        // The radius has to follow the drawn scale, or the ball would collide at its old size.
        Assert.Equal(0.4f * MergeFruitRules.Radii[^1], ball.Radius, 3);
        // The lower bound is a small ball resting on the floor; the upper one shows that it has
        // come down from 1.5.
        Assert.InRange(ball.Transform.Position.Y, 0.4f * MergeFruitRules.Radii[^1] - 0.05f, 1f);
        Assert.False(ball.IsMerging);
    }
}
