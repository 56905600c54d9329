/*
 * Plays the 2048 scene through Game2048Fixture, with keys, swipes and button taps, and checks the
 * board, score, sounds, stored save and log. A move has two stages: tiles slide and merge in the
 * model at once, then after a short settle the new tile appears and score, save and end of game
 * are worked out. Tests therefore read Rows directly after PressKey but step 0.2 s before looking
 * at the rest. The score after a move is the sum of all tiles on the board. A stored board is
 * resumed only when a best score above zero is stored too, which is why tests with rows also pass
 * one.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Game2048;

public sealed class Game2048SceneTests
{
    private const string E = "- - - -";

    /// <summary>
    /// Nothing is stored beforehand, so this is a new player. Opening the scene deals two tiles but
    /// writes no save yet; the stored text is still empty.
    /// </summary>
    [Fact]
    public void FirstVisitStartsWithTwoTilesOfTwo()
    {
        using var game = new Game2048Fixture();
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.All(game.Board.tiles, t => Assert.Equal(2, t.number));
        Assert.Equal(0, game.Board.Score);
        Assert.False(game.Widget("GameOverPanel").ActiveSelf);
        Assert.True(game.Board.Enabled);
        Assert.Equal("", game.Saved);
    }

    /// <summary>
    /// Pairs form from the side the tiles move towards, and a tile made by a merge does not merge
    /// again in the same move: "4 2 2 -" to the left gives 4 4, not 8.
    /// </summary>
    [Theory]
    [InlineData("2 2 2 2", KeyCode.LeftArrow, "4 4 - -")]
    [InlineData("2 2 2 2", KeyCode.RightArrow, "- - 4 4")]
    [InlineData("4 2 2 -", KeyCode.A, "4 4 - -")]
    [InlineData("2 2 4 -", KeyCode.LeftArrow, "4 4 - -")]
    public void RowMovesInTheScene(string row, KeyCode key, string expected)
    {
        using var game = new Game2048Fixture(new[] { row, E, E, E }, score: 8, best: 8);
        game.App.PressKey(key);
        Assert.Equal(new[] { expected, E, E, E }, game.Rows);
        // Still in the settle: four tiles have become two and the new one is not there yet.
        Assert.Equal(2, game.Board.tiles.Count);

        game.App.StepSeconds(0.2f);
        Assert.Equal(3, game.Board.tiles.Count);
        // The row sums to 8 before and after merging, and the new 2 makes 10. That beats the
        // stored best of 8, so the best follows.
        Assert.Equal(10, game.Board.Score);
        Assert.Equal(10, game.App.Prefs.GetInt("Game2048"));
        // Merged tiles are gone from the scene once their slide ends.
        Assert.Equal(3, game.Board.grid.SceneObject.Children.Count(c => c.Name == "Tile" && !c.IsDestroyed));
    }

    /// <summary>
    /// The tile starts at (1, 1) with room on all sides. Row 0 is the top one, so up leads to y = 0
    /// and down to y = 3.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.UpArrow, 1, 0)]
    [InlineData(KeyCode.W, 1, 0)]
    [InlineData(KeyCode.DownArrow, 1, 3)]
    [InlineData(KeyCode.S, 1, 3)]
    [InlineData(KeyCode.LeftArrow, 0, 1)]
    [InlineData(KeyCode.A, 0, 1)]
    [InlineData(KeyCode.RightArrow, 3, 1)]
    [InlineData(KeyCode.D, 3, 1)]
    public void KeysAreTheFourMoves(KeyCode key, int x, int y)
    {
        using var game = new Game2048Fixture(new[] { E, "- 4 - -", E, E }, score: 4, best: 4);
        var tile = game.Board.tiles[0];
        game.App.PressKey(key);
        Assert.Equal((x, y), (tile.Model!.X, tile.Model.Y));
        game.App.StepSeconds(0.2f);
        // The model moved at once; the visible tile reaches its cell only when the slide is over.
        Assert.Equal(game.Board.grid.GetCell(x, y)!.Transform.Position, tile.Transform.Position);
    }

    /// <summary>
    /// A swipe must be longer than 100 pixels: exactly 100 does nothing, 101 moves. Positive dy
    /// points up the screen but leads to a lower board row, as in "1,0". The diagonal cases fix
    /// which direction owns each boundary angle.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, null)]
    [InlineData(0f, -100f, null)]
    [InlineData(101f, 0f, "3,1")]
    [InlineData(150f, 150f, "3,1")]    // 45 degrees: right
    [InlineData(-150f, 150f, "1,0")]   // 135 degrees: up
    [InlineData(150f, -150f, "1,3")]   // -45 degrees: down
    [InlineData(-150f, -150f, "0,1")]  // -135 degrees: left
    public void SwipeDistanceAndBoundaryAngles(float dx, float dy, string? cell)
    {
        using var game = new Game2048Fixture(new[] { E, "- 4 - -", E, E }, score: 4, best: 4);
        var tile = game.Board.tiles[0];
        var from = Game2048Fixture.BoardCentre;
        game.App.Swipe(from, from + new Vector2(dx, dy), seconds: 0.01f);
        // A null cell means no move, so the tile must still be at its start, 1,1.
        Assert.Equal(cell ?? "1,1", $"{tile.Model!.X},{tile.Model.Y}");
    }

    /// <summary>
    /// Time counts from the press, not from the first movement. Held for 20 frames, a third of a
    /// second, the touch is too old even for a long swipe; after 12 frames, a fifth of a second, it
    /// still counts.
    /// </summary>
    [Fact]
    public void SlowSwipeNeverMovesButAQuickOneDoes()
    {
        using var game = new Game2048Fixture(new[] { E, "- 4 - -", E, E }, score: 4, best: 4);
        var host = game.App.Host;
        var from = Game2048Fixture.BoardCentre;

        host.PointerDown(from);
        host.Step(20); // a third of a second held still
        host.PointerMove(from + new Vector2(300, 0));
        host.PointerMove(from + new Vector2(400, 0));
        host.PointerUp();
        Assert.Equal(1, game.Board.tiles[0].Model!.X);

        host.PointerDown(from);
        host.Step(12);
        host.PointerMove(from + new Vector2(300, 0));
        host.PointerUp();
        Assert.Equal(3, game.Board.tiles[0].Model!.X);
    }

    /// <summary>
    /// The touch first goes 200 pixels right, which moves the tile to x = 3. Its later 300 pixels
    /// down must be ignored until the pointer is lifted, so the tile ends at (3, 1) and not (3, 3).
    /// </summary>
    [Fact]
    public void OneTouchMakesAtMostOneMove()
    {
        using var game = new Game2048Fixture(new[] { E, "- 4 - -", E, E }, score: 4, best: 4);
        var host = game.App.Host;
        var from = Game2048Fixture.BoardCentre;
        host.PointerDown(from);
        host.PointerMove(from + new Vector2(200, 0));
        host.Step(10);
        host.PointerMove(from + new Vector2(200, -300));
        host.PointerUp();
        game.App.StepSeconds(0.2f);
        Assert.Equal((3, 1), (game.Board.tiles[0].Model!.X, game.Board.tiles[0].Model!.Y));
    }

    [Fact]
    public void MoveThatChangesNothingSpawnsNothingButStillSaves()
    {
        using var game = new Game2048Fixture(new[] { "2 4 - -", "8 - - -", E, E }, score: 14, best: 20);
        // Removes the stored save so that one found later can only come from this move.
        game.App.Prefs.DeleteKey("2048SaveLoad");

        game.App.PressKey(KeyCode.LeftArrow);
        Assert.Empty(game.Played);
        game.App.StepSeconds(0.2f);

        Assert.Equal(new[] { "2 4 - -", "8 - - -", E, E }, game.Rows);
        var saved = game.SavedData!;
        Assert.Equal(14, saved.currentScore);
        // Tiles are saved as the power of two less one: 2 is 0, 4 is 1, 8 is 2.
        Assert.Equal(new[] { 0, 1, 2 }, saved.D_values);
        // The sum of 14 is below the best of 20, and the best is never lowered by it.
        Assert.Equal(20, game.App.Prefs.GetInt("Game2048"));
    }

    [Fact]
    public void ChangedMoveSpawnsATwoAndPlaysTheMoveSound()
    {
        using var game = new Game2048Fixture();
        var rowsBefore = game.Rows;
        // The opening tiles are placed at random, so one key may change nothing. Two tiles cannot
        // be stuck in all four directions, so one of these keys does move them.
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow })
        {
            game.App.PressKey(key);
            if (!game.Rows.SequenceEqual(rowsBefore)) break;
        }
        Assert.Same(game.Sounds.clip01, game.Played[^1]);
        game.App.StepSeconds(0.2f);
        // Holds whether or not the two tiles merged: 2 + 2 + 2 and 4 + 2 are both 6.
        Assert.Equal(6, game.Board.Score);
        Assert.Equal(6, game.App.Prefs.GetInt("Game2048"));
        Assert.Equal(6, game.SavedData!.currentScore);
    }

    /// <summary>
    /// The largest number counts merges since opening, not tiles on the resumed board: the 512 is
    /// ignored and maxNumber ends at 4.
    /// </summary>
    [Fact]
    public void FirstMergeAfterOpeningPlaysTheNewLargestEffect()
    {
        using var game = new Game2048Fixture(new[] { "2 2 - -", "512 - - -", "2 2 - -", E }, score: 520, best: 520);
        game.App.PressKey(KeyCode.LeftArrow);
        // Both rows merge in one move: the first 4 is a new largest since opening, the second is not.
        Assert.Equal(new[] { game.Sounds.clip03!, game.Sounds.clip02!, game.Sounds.clip01! }, game.Played);
        Assert.Equal(4, game.Board.maxNumber);
    }

    [Fact]
    public void FullBoardWithoutPairsEndsTheGame()
    {
        // Moving left closes the only gap and frees the last cell, so the new 2 must land there
        // whatever the seed. The board is then full with no equal neighbours.
        var rows = new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "- 8 16 8" };
        using var game = new Game2048Fixture(rows, score: 60, best: 100);

        game.Press(KeyCode.LeftArrow);

        Assert.Equal("8 16 8 2", game.Rows[3]);
        Assert.True(game.Widget("GameOverPanel").ActiveSelf);
        // The tiles sum to 36 + 32 = 68 and the new 2 makes 70; the 60 passed in at the start
        // plays no part.
        Assert.Equal("70", game.Manager.GameOverScoreText!.Content);
        Assert.Equal(new long[] { 70 }, game.App.Submitted(LeaderboardManager.leaderboardId_2048));
        // The end resets the running score, on the label and in the save, while the panel keeps
        // the final 70. The save still holds all 16 tiles.
        Assert.Equal(0, game.Board.Score);
        Assert.Equal("0", game.Board.ScoreText!.Content);
        Assert.Equal(0, game.SavedData!.currentScore);
        Assert.Equal(16, game.SavedData.D_keys.Count);
        Assert.Equal(100, game.App.Prefs.GetInt("Game2048"));

        // Input is off until a new game.
        Assert.False(game.Board.Enabled);
        game.Press(KeyCode.UpArrow);
        Assert.Equal("8 16 8 2", game.Rows[3]);

        game.App.Tap(game.Widget("AgainButton"));
        game.App.Step();
        Assert.False(game.Widget("GameOverPanel").ActiveSelf);
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.True(game.Board.Enabled);
    }

    /// <summary>
    /// The restart comes while the move's settle is still running. If that settle carried on, it
    /// would add a third tile to the new board or leave waiting set.
    /// </summary>
    [Fact]
    public void RestartDuringTheSettleStartsCleanWithTwoTiles()
    {
        using var game = new Game2048Fixture(new[] { "2 - - -", "4 - - -", E, E }, score: 6, best: 6);
        game.App.PressKey(KeyCode.RightArrow);
        game.App.Tap(game.Widget("RestartButton"));
        game.App.StepSeconds(0.3f);
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.All(game.Board.tiles, t => Assert.Equal(2, t.number));
        Assert.False(game.Board.waiting);
    }

    [Fact]
    public void NewGameShowsAScoreOfZeroAtOnce()
    {
        using var game = new Game2048Fixture(new[] { "8 4 - -", "4 2 - -", E, E }, score: 18, best: 40);
        game.Press(KeyCode.RightArrow);
        Assert.NotEqual("0", game.Board.ScoreText!.Content);
        game.App.Tap(game.Widget("RestartButton"));
        game.App.Step();
        Assert.Equal(0, game.Board.Score);
        Assert.Equal("0", game.Board.ScoreText!.Content);
        // Looks again after a second, so that a late update from the earlier move cannot bring the
        // old score back unnoticed.
        game.App.StepSeconds(1f);
        Assert.Equal("0", game.Board.ScoreText!.Content);
        Assert.Equal("40", game.Board.HistoryScoreText!.Content);
    }

    [Theory]
    [InlineData("RestartButton", false)]
    [InlineData("RestartButton", true)]
    [InlineData("AgainButton", false)]
    public void ANewGameLeftAtOnceIsTheGameThePlayerComesBackTo(string button, bool duringTheSettle)
    {
        // AgainButton sits on the game over panel, so that case needs a board that one move to the
        // left finishes. The other cases restart from an open board.
        var old = button == "AgainButton"
            ? new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "- 8 16 8" }
            : new[] { "8 4 - -", "4 2 - -", "16 - - -", E };
        using var game = new Game2048Fixture(old, score: 60, best: 100);
        if (button == "AgainButton") game.Press(KeyCode.LeftArrow);
        else if (duringTheSettle) game.App.PressKey(KeyCode.RightArrow);
        game.App.Tap(game.Widget(button));
        game.App.Step();
        var fresh = game.Rows;
        // Two cells with a 2 and fourteen empty ones account for all 16, so nothing of the old
        // game is left.
        Assert.Equal(2, fresh.SelectMany(r => r.Split(' ')).Count(c => c == "2"));
        Assert.Equal(14, fresh.SelectMany(r => r.Split(' ')).Count(c => c == "-"));

        game.Manager.CloseThisScene(Manager2048.SceneName);
        game.App.Step(2);
        game.Open();
        // The same layout, not just two tiles: a freshly dealt game would almost surely differ.
        Assert.Equal(fresh, game.Rows);
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.Equal("100", game.Board.HistoryScoreText!.Content);
        Assert.False(game.Widget("GameOverPanel").ActiveSelf);
        Assert.True(game.Board.Enabled);
        Assert.DoesNotContain(game.App.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("2048"));
    }

    /// <summary>
    /// Here the last row becomes "8 4 8 2", and its 4 lies below another 4. A full board with such
    /// a pair can still move, so the game goes on with a score of 36 + 22 = 58.
    /// </summary>
    [Fact]
    public void FullBoardWithEqualNeighboursGoesOn()
    {
        var rows = new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "- 8 4 8" };
        using var game = new Game2048Fixture(rows, score: 56, best: 100);
        game.Press(KeyCode.LeftArrow);
        Assert.Equal(16, game.Board.tiles.Count);
        Assert.False(game.Widget("GameOverPanel").ActiveSelf);
        Assert.Equal(58, game.SavedData!.currentScore);
    }

    /// <summary>
    /// The finished board is in the save, yet opening the scene again must deal two new tiles
    /// instead of resuming a game that cannot move. The best score stays.
    /// </summary>
    [Fact]
    public void ComingBackAfterAGameOverStartsANewGame()
    {
        var rows = new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "- 8 16 8" };
        using var game = new Game2048Fixture(rows, score: 60, best: 100);
        game.Press(KeyCode.LeftArrow);
        game.Manager.CloseThisScene(Manager2048.SceneName);
        game.App.Step(2);

        game.Open();
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.All(game.Board.tiles, t => Assert.Equal(2, t.number));
        Assert.Equal("100", game.Board.HistoryScoreText!.Content);
        Assert.False(game.Widget("GameOverPanel").ActiveSelf);
    }

    [Fact]
    public void ResumeRestoresEveryTileWithValueAndColour()
    {
        var rows = new[] { "2 4 8 16", "32 64 128 256", "512 1024 2048 4096", "8192 - - 2" };
        using var game = new Game2048Fixture(rows, score: 16384, best: 30000);
        var states = game.Board.tileStates;

        Assert.Equal(rows, game.Rows);
        Assert.Equal(16384, game.Board.Score);
        Assert.Equal("16384", game.Board.ScoreText!.Content);
        Assert.Equal("30000", game.Board.HistoryScoreText!.Content);
        foreach (var tile in game.Board.tiles)
        {
            // The colour index is the power of two less one, so 2 takes state 0 and 2048 takes
            // state 10. Values beyond the table share the last state.
            int index = Math.Min((int)Math.Log2(tile.number) - 1, states.Length - 1);
            Assert.Same(states[index], tile.state);
            Assert.Equal(states[index].backgroundColor, tile.background.Color);
            Assert.Equal(tile.number.ToString(), tile.numText.Content);
            // Numbers of four digits use the smaller font.
            Assert.Equal(tile.number >= 1024 ? 60f : 100f, tile.numText.FontSize);
            // Resumed tiles stand in their cells straight away; no time is stepped before this
            // check.
            Assert.Equal(tile.cell!.Transform.Position, tile.Transform.Position);
        }
    }

    [Fact]
    public void MergeInto4096IsSavedAsElevenAndResumedAsTheDarkTile()
    {
        using var game = new Game2048Fixture(new[] { "2048 2048 - -", E, E, E }, score: 4096, best: 4096);
        game.Press(KeyCode.LeftArrow);

        var merged = game.Board.tiles.Single(t => t.number == 4096);
        Assert.Same(game.Board.tileStates[^1], merged.state);
        // 4096 is 2 to the 12th, so it is stored as 11.
        Assert.Contains(11, game.SavedData!.D_values);

        game.Manager.CloseThisScene(Manager2048.SceneName);
        game.App.Step(2);
        game.Open();
        var back = game.Board.tiles.Single(t => t.number == 4096);
        Assert.Equal((0, 0), (back.Model!.X, back.Model.Y));
        Assert.Same(game.Board.tileStates[^1], back.state);
    }

    /// <summary>
    /// The save itself is valid, but with a best of 0 the player counts as new and the row of
    /// eights is not resumed.
    /// </summary>
    [Fact]
    public void NewPlayerStartsAfreshWhateverIsStored()
    {
        using var game = new Game2048Fixture(new[] { "8 8 8 8", E, E, E }, score: 32, best: 0);
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.All(game.Board.tiles, t => Assert.Equal(2, t.number));
    }

    /// <summary>
    /// In order: text that is not JSON, a cell outside the 4 by 4 board, more values than keys, and
    /// a save without tiles. Each one is answered with a warning and a new game, not an error, and
    /// the best score is kept.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("{\"D_keys\":[{\"x\":9,\"y\":0}],\"D_values\":[3],\"currentScore\":16}")]
    [InlineData("{\"D_keys\":[{\"x\":0,\"y\":0}],\"D_values\":[3,4],\"currentScore\":16}")]
    [InlineData("{\"D_keys\":[],\"D_values\":[],\"currentScore\":20}")]
    public void StoredTextThatIsNotASaveStartsANewGame(string text)
    {
        using var game = new Game2048Fixture(best: 500, saveText: text);
        Assert.Equal(2, game.Board.tiles.Count);
        Assert.Equal("500", game.Board.HistoryScoreText!.Content);
        Assert.Contains(game.App.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("2048"));
        Assert.Empty(game.App.Log.Errors);
    }

    /// <summary>
    /// Both ways out must unload the scene and show the hub panel again. The button case also
    /// checks that the banner is no longer requested.
    /// </summary>
    [Fact]
    public void CloseButtonAndEscapeReturnToTheHub()
    {
        using var game = new Game2048Fixture();
        Assert.False(MainSceneController.Instance.Panel.ActiveSelf);
        game.App.Tap(game.Widget("Button_Close"));
        game.App.Step();
        Assert.False(Scenes.Get(Manager2048.SceneName).IsLoaded);
        Assert.True(MainSceneController.Instance.Panel.ActiveSelf);
        Assert.False(AdController.Instance.BannerRequested);

        game.Open();
        game.App.PressKey(KeyCode.Escape);
        Assert.False(Scenes.Get(Manager2048.SceneName).IsLoaded);
        Assert.True(MainSceneController.Instance.Panel.ActiveSelf);
    }

    [Fact]
    public void TheNationalRankingTakesMovesAndEscBeforeTheBoard()
    {
        using var game = new Game2048Fixture(new[] { E, "- 4 - -", E, E }, score: 4, best: 4);
        game.App.Tap(game.Widget("Button_NationalRank"));
        var panel = game.Widget(PanelRank.MountedName);
        Assert.True(panel.ActiveSelf);

        // Scrolling the list or pressing keys over it must not move the board hidden below.
        game.App.Swipe(Game2048Fixture.BoardCentre, Game2048Fixture.BoardCentre + new Vector2(0, 300), seconds: 0.05f);
        game.Press(KeyCode.LeftArrow);
        Assert.Equal(new[] { E, "- 4 - -", E, E }, game.Rows);

        // Escape closes only the top layer: first the ranking, and with the next press the scene.
        // In between, the same left key that was swallowed before moves the tile again.
        game.App.PressKey(KeyCode.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(Scenes.Get(Manager2048.SceneName).IsLoaded);
        game.Press(KeyCode.LeftArrow);
        Assert.Equal((0, 1), (game.Board.tiles[0].Model!.X, game.Board.tiles[0].Model!.Y));
        game.App.PressKey(KeyCode.Escape);
        Assert.False(Scenes.Get(Manager2048.SceneName).IsLoaded);
    }

    [Fact]
    public void RankButtonOpensTheLeaderboard()
    {
        using var game = new Game2048Fixture();
        game.App.LogIn("Ann");
        game.App.Tap(game.Widget("Button_Rank"));
        // Pages are counted by leaderboard id, so opening another game's ranking would not pass.
        Assert.Equal(1, game.App.PagesOpened(LeaderboardManager.leaderboardId_2048));
    }
}
