/*
 * Plays Gomoku through screen taps and checks board, texts, save data and undo. A stone takes two
 * taps on the same intersection: the first shows a preview, the second places it, passes the turn
 * and saves the game. A winning stone is the exception, as it ends the game and leaves the earlier
 * save untouched. GomokuFixture turns grid positions into taps and lists the stones as text, and
 * its Reopen closes and reloads the scene on the same preference store, which is how the tests see
 * what was really saved. Black is 1 and White is 2 on the board, and Black begins.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Gomoku;

public sealed class GomokuPlayTests
{
    /// <summary>
    /// Stands in for the device and keeps each duration in order of the calls, so both the number
    /// of vibrations and their length can be checked.
    /// </summary>
    private sealed class RecordingVibrator : IVibratorBridge
    {
        public readonly List<long> Calls = new();
        public bool HasVibrator => true;
        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    [Fact]
    public void FirstTapPreviewsATapElsewhereMovesItAndASecondTapOnItPlacesWithSoundAndVibration()
    {
        // The bridge is static and shared by the whole process, so the previous one is kept and
        // put back in the finally block even when an assertion fails.
        var saved = VibratorBridge.Current;
        var device = new RecordingVibrator();
        VibratorBridge.Current = device;
        try
        {
            using var f = new GomokuFixture();
            var effects = AudioManager.Instance.effectsSource!;
            Assert.Equal("当前回合: 黑棋", f.TurnText);
            Assert.False(f.Game.undoButton!.Interactable);
            Assert.False(f.Preview.ActiveSelf);

            f.Tap(7, 7);
            Assert.True(f.Preview.ActiveSelf);
            // The board has 15 lines numbered 0 to 14, so (7, 7) is its centre and the preview's
            // offset is zero.
            Assert.Equal(Vector2.Zero, f.Preview.Transform.LocalPosition);
            Assert.Equal(new Color(0, 0, 0, 0.5f), f.Preview.GetComponent<Image>()!.Color);
            Assert.Equal("", f.Stones());

            f.Tap(9, 4);
            // Measured from the centre, 9 - 7 is 2 cells to the right and 4 - 7 is 3 cells down,
            // hence the negative Y.
            Assert.Equal(new Vector2(2 * GomokuScene.CellSize, -3 * GomokuScene.CellSize), f.Preview.Transform.LocalPosition);
            Assert.Equal(new GridPos(9, 4), f.Game.selectedPosition);
            Assert.Equal("", f.Stones());
            // Moving the preview is not a move in the game: no stone, no save and no sound.
            Assert.False(f.HasSave);
            Assert.Empty(effects.OneShots);

            f.Tap(9, 4);
            Assert.Equal("B9,4", f.Stones());
            Assert.Equal(new[] { "Piece_9_4" }, f.StoneImages());
            var stone = f.Game.pieceObjects[9, 4]!;
            Assert.Equal(new Vector2(GomokuScene.CellSize * 0.9f), stone.UiRect.Size);
            // The stone's image must not catch taps, which have to reach the board beneath it.
            Assert.False(stone.GetComponent<Image>()!.RaycastTarget);
            Assert.Same(f.Game.blackPieceSprite, stone.GetComponent<Image>()!.Sprite);
            Assert.False(f.Preview.ActiveSelf);
            Assert.False(f.Game.hasSelected);
            Assert.Equal("当前回合: 白棋", f.TurnText);
            Assert.True(f.Game.undoButton!.Interactable);
            Assert.True(f.HasSave);
            Assert.Equal(new[] { f.Game.audioClipManager!.clip01 }, effects.OneShots.Select(v => v.Clip));
            // Three taps have been made but only the one that placed a stone vibrated, for 15
            // milliseconds.
            Assert.Equal(new long[] { 15 }, device.Calls);

            // White's preview is white; a tap on a stone leaves it where it is, and only its own second tap places.
            f.Tap(3, 3);
            Assert.Equal(new Color(1, 1, 1, 0.5f), f.Preview.GetComponent<Image>()!.Color);
            f.Tap(9, 4);
            Assert.True(f.Preview.ActiveSelf);
            Assert.Equal(new GridPos(3, 3), f.Game.selectedPosition);
            Assert.Equal("B9,4", f.Stones());
            f.Tap(3, 3);
            // The list runs through the board by x and then y, so White's later stone at x 3 comes
            // before Black's first one at x 9.
            Assert.Equal("W3,3 B9,4", f.Stones());
            Assert.Equal("当前回合: 黑棋", f.TurnText);

            f.TapButton("UndoButton");
            // The entries are the two placements and the undo; the tap on the occupied point added
            // none.
            Assert.Equal(new long[] { 15, 15, 15 }, device.Calls);
            Assert.Empty(f.App.Log.Errors);
        }
        finally { VibratorBridge.Current = saved; }
    }

    [Fact]
    public void TapsOffTheGridAreLoggedAndChangeNothing()
    {
        using var f = new GomokuFixture();
        // Column -1 lies one cell left of the grid, and row 15, tapped next, lies one cell past
        // the last line, 14.
        f.App.Tap(Screen.CanvasToScreen(GomokuFixture.CanvasOf(-1, 7)));
        Assert.True(f.App.Log.Contains("Invalid position! GridPos: (-1, 7)"));
        f.App.Tap(Screen.CanvasToScreen(GomokuFixture.CanvasOf(7, 15)));
        Assert.True(f.App.Log.Contains("Invalid position! GridPos: (7, 15)"));
        f.Tap(14, 0);
        // The corner (14, 0) is still valid. It lies 7 cells right of and 7 below the centre, and
        // 7 times a cell size of 66 gives the 462 in the log.
        Assert.True(f.App.Log.Contains("LocalPoint: (462.00, -462.00), GridPos: (14, 0)"));
        Assert.True(f.Preview.ActiveSelf);
        Assert.Equal("", f.Stones());
    }

    [Fact]
    public void ARankingShownOverTheBoardTakesTheTap()
    {
        using var f = new GomokuFixture();
        // The ranking sits on a canvas of its own over the game's, so it should receive the tap
        // aimed at the board's centre.
        PanelRank.Mount(Canvas.Create("OverCanvas", 50).SceneObject, "3").Show();
        f.App.Step();
        Assert.True(ServiceOverlays.AnyShown);
        f.Tap(7, 7);
        Assert.False(f.Preview.ActiveSelf);
        // The board logs a grid position for taps it receives, even invalid ones, so the missing
        // entry shows that this tap did not get through.
        Assert.False(f.App.Log.Contains("GridPos"));
    }

    [Fact]
    public void SaveAfterAShortGameIsExactlyTheEngineJson()
    {
        using var f = new GomokuFixture();
        f.Play((7, 7), (8, 7), (7, 8));
        // Cell (x, y) at index x * 15 + y.
        string cells = string.Join(",", Enumerable.Range(0, 225).Select(i => i switch { 112 or 113 => "1", 127 => "2", _ => "0" }));
        // Black's (7, 7) and (7, 8) fall on 7 * 15 + 7 = 112 and 113, White's (8, 7) on 8 * 15 + 7
        // = 127. The text is compared as a whole, so field names and their order are part of the
        // save format.
        Assert.Equal(
            "{\"boardData\":[" + cells + "],\"isBlackTurn\":false,\"gameOver\":false,\"moveHistoryData\":[" +
            "{\"x\":7,\"y\":7,\"isBlackPiece\":true},{\"x\":8,\"y\":7,\"isBlackPiece\":false},{\"x\":7,\"y\":8,\"isBlackPiece\":true}]}",
            f.Saved);
    }

    [Fact]
    public void AReopenedGameUndoesInPlayingOrderNotBoardOrder()
    {
        using var f = new GomokuFixture();
        // The playing order differs from the board's scan order, so an undo that rebuilt its
        // history from the cells would take back the wrong stones.
        f.Play((10, 10), (0, 0), (5, 5), (14, 14), (6, 2));
        f.Reopen();
        Assert.Equal("W0,0 B5,5 B6,2 B10,10 W14,14", f.Stones());
        // Names are sorted as text, which puts "Piece_10_10" before "Piece_5_5".
        Assert.Equal(new[] { "Piece_0_0", "Piece_10_10", "Piece_14_14", "Piece_5_5", "Piece_6_2" }, f.StoneImages());
        Assert.Equal("当前回合: 白棋", f.TurnText);
        Assert.True(f.Game.undoButton!.Interactable);

        // The stones go in reverse playing order: (6, 2), (14, 14), (5, 5), (0, 0) and last (10,
        // 10).
        string[] expected =
        {
            "W0,0 B5,5 B10,10 W14,14",
            "W0,0 B5,5 B10,10",
            "W0,0 B10,10",
            "B10,10",
            "",
        };
        foreach (var stones in expected)
        {
            bool blackWasToMove = f.Game.isBlackTurn;
            f.TapButton("UndoButton");
            f.App.Step();
            Assert.Equal(stones, f.Stones());
            // Each undo hands the turn back to the player whose stone was removed.
            Assert.Equal(!blackWasToMove, f.Game.isBlackTurn);
        }
        Assert.Empty(f.StoneImages());
        Assert.False(f.Game.undoButton!.Interactable);
        Assert.Equal("当前回合: 黑棋", f.TurnText);

        // The emptied board is what comes back.
        f.Reopen();
        Assert.Equal("", f.Stones());
        // Undoing down to nothing still leaves a save, one of an empty board with Black to move,
        // whereas the reset button deletes the key.
        Assert.Equal(GomokuFixture.SaveText(true, false), f.Saved);
    }

    [Fact]
    public void AWinStopsTheBoardIsNotSavedAndCanBeTakenBack()
    {
        using var f = new GomokuFixture();
        // Black holds four in a row on column 7, from row 3 to row 6. White's stones on column 0
        // leave a gap between each pair and cannot win.
        f.Play((7, 3), (0, 0), (7, 4), (0, 2), (7, 5), (0, 4), (7, 6), (0, 6));
        string beforeWin = f.Saved;
        f.Play(7, 7);
        Assert.True(f.Game.gameOver);
        Assert.Equal("黑棋获胜!", f.TurnText);
        // The save still describes the position before the fifth stone.
        Assert.Equal(beforeWin, f.Saved);
        Assert.Equal(new[] { "(7, 3)", "(7, 4)", "(7, 5)", "(7, 6)", "(7, 7)" }, f.Game.WinLine.Select(p => p.ToString()));
        Assert.Equal(5, f.Game.highlightContainer!.Children.Count);
        Assert.True(f.Game.winBar!.SceneObject.ActiveSelf);
        // The five stones share x and only y changes, so the line is vertical and the bar is
        // turned by 90 degrees.
        Assert.Equal(90f, f.Game.winBar.UiRect.LocalRotation, 3);
        Assert.True(f.Game.undoButton!.Interactable);

        // Board taps are ignored once the game is won.
        f.Play(1, 1);
        Assert.False(f.Preview.ActiveSelf);
        Assert.Equal(0, f.Game.board[1, 1]);

        f.TapButton("UndoButton");
        f.App.Step();
        Assert.False(f.Game.gameOver);
        Assert.True(f.Game.isBlackTurn);
        Assert.Equal("当前回合: 黑棋", f.TurnText);
        Assert.Equal(0, f.Game.board[7, 7]);
        Assert.Empty(f.Game.highlightContainer!.Children);
        Assert.False(f.Game.winBar!.SceneObject.ActiveSelf);
        // Taking back the winning stone returns the game to exactly the position that was saved
        // before it.
        Assert.Equal(beforeWin, f.Saved);

        // Black plays elsewhere this time, white blocks, and the game goes on.
        f.Play((1, 1), (7, 7));
        Assert.Equal(1, f.Game.board[1, 1]);
        Assert.Equal(2, f.Game.board[7, 7]);
        Assert.False(f.Game.gameOver);
        Assert.Equal("当前回合: 黑棋", f.TurnText);
    }

    [Fact]
    public void AfterAWinReopeningShowsThePositionBeforeTheWinningStoneWithTheWinnerToMove()
    {
        using var f = new GomokuFixture();
        // Black builds a diagonal, with x rising and y falling by one each time, and completes it
        // with (5, 9). White has four in a row on y 2, but Black's fifth stone comes first.
        f.Play((1, 13), (2, 2), (2, 12), (3, 2), (3, 11), (4, 2), (4, 10), (5, 2), (5, 9));
        Assert.True(f.Game.gameOver);
        Assert.Equal("黑棋获胜!", f.TurnText);
        f.Reopen();
        Assert.False(f.Game.gameOver);
        Assert.Equal("当前回合: 黑棋", f.TurnText);
        Assert.Equal(0, f.Game.board[5, 9]);
        // Nine stones were played and eight come back, because the winning one was not written to
        // the save.
        Assert.Equal(8, f.Game.moveHistory.Count);
        // The same stone wins again, so the restored cells serve the win check just as played ones
        // do.
        f.Play(5, 9);
        Assert.True(f.Game.gameOver);
    }

    [Fact]
    public void ResetWhileWhiteIsToMoveStartsAfreshAndDeletesTheSave()
    {
        using var f = new GomokuFixture();
        // Three stones leave White to move, so the reset has to change the turn as well as clear
        // the board; the open preview from the next tap has to go too.
        f.Play((7, 7), (8, 8), (9, 9));
        f.Tap(1, 1);
        Assert.Equal("当前回合: 白棋", f.TurnText);
        f.TapButton("ResetButton");
        f.App.Step();
        Assert.Equal("", f.Stones());
        Assert.Empty(f.StoneImages());
        Assert.Equal("当前回合: 黑棋", f.TurnText);
        Assert.False(f.Game.undoButton!.Interactable);
        Assert.False(f.Preview.ActiveSelf);
        Assert.False(f.Game.lastMoveMarker!.ActiveSelf);
        Assert.False(f.HasSave);
        // Reopening without a save has to give a new game, not the three stones played before the
        // reset.
        f.Reopen();
        Assert.Equal("", f.Stones());
        Assert.True(f.Game.isBlackTurn);
    }

    [Fact]
    public void TheHubsMultiPlayerFilterListsGomokuAndItsButtonOpensIt()
    {
        using var app = new ArcadeHost();
        // Starts from the hub rather than the fixture, since the filter and the game's button are
        // what is being tested.
        app.Tap(app.HubWidget("FilterRow/Filter_MultiPlayer"));
        var shown = app.Filter.allGames.Where(g => g.gameButton!.SceneObject.ActiveSelf).Select(g => g.sceneName).ToList();
        Assert.Contains(GomokuGame.SceneName, shown);
        // Looks at each game left visible, so a filter that showed Gomoku but forgot to hide the
        // other types would fail here.
        Assert.All(shown, s => Assert.Equal(GameType.MultiPlayer, GameModule.Find(s)!.Type));
        app.Tap(app.Filter.allGames.First(g => g.sceneName == GomokuGame.SceneName).gameButton!.SceneObject);
        // The scene is not expected to be loaded right after the tap, so the host is stepped until
        // it is, with a limit of 30.
        Assert.True(app.StepUntil(() => Scenes.Get(GomokuGame.SceneName).IsLoaded, 30));
    }
}
