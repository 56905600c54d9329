/*
 * Checks three things in Gomoku: when a stone wins, which stored texts are resumed or refused, and
 * which grid line a local point falls on. The game tests build a stored text, hand it to a
 * GomokuFixture, and then read back the board, turn text, warnings and newly saved text. Small
 * helpers assemble those texts: Cells, Move and History make the JSON pieces, and TwoStones and
 * Played join them into a whole save. The stored board is a flat list of 225 cells indexed by x *
 * 15 + y, so (7, 7) is cell 112 and (8, 7) is cell 127. The grid mapping test calls GomokuRules
 * directly and needs no fixture.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Gomoku;

public sealed class GomokuWinAndSaveTests
{
    /// <summary>
    /// Turns "3,7 4,7" into (3, 7) and (4, 7), both given the one colour passed in. Empty entries
    /// are dropped, so "" gives an empty array, which the cases without white stones depend on.
    /// </summary>
    private static (int x, int y, bool black)[] Parse(string stones, bool black) =>
        stones.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(','))
            .Select(p => (int.Parse(p[0]), int.Parse(p[1]), black))
            .ToArray();

    /// <summary>
    /// A position resumed from a save with black to move, then black's last stone placed with two taps. Lines at
    /// the edges check that a count stops at the edge instead of running on into the next row or column.
    /// </summary>
    [Theory]
    [InlineData("four across", "3,7 4,7 5,7", "", "6,7", false, 0)]
    [InlineData("five across, last at the end", "3,7 4,7 5,7 6,7", "", "7,7", true, 5)]
    [InlineData("five across, last in the middle", "3,7 4,7 6,7 7,7", "", "5,7", true, 5)]
    [InlineData("six across", "3,7 4,7 5,7 7,7 8,7", "", "6,7", true, 6)]
    [InlineData("a gap breaks the line", "3,7 4,7 6,7 7,7", "", "8,7", false, 0)]
    [InlineData("five up", "7,3 7,4 7,5 7,6", "", "7,7", true, 5)]
    [InlineData("four up between white stones", "7,3 7,4 7,5", "7,2 7,7", "7,6", false, 0)]
    [InlineData("five up-right", "2,2 3,3 4,4 6,6", "", "5,5", true, 5)]
    [InlineData("four up-right stopped by white", "2,2 3,3 5,5", "6,6 1,1", "4,4", false, 0)]
    [InlineData("five down-right", "2,12 3,11 4,10 5,9", "", "6,8", true, 5)]
    [InlineData("seven down-right", "2,12 3,11 4,10 6,8 7,7 8,6", "", "5,9", true, 7)]
    [InlineData("five along the bottom edge into the corner", "10,0 11,0 12,0 13,0", "", "14,0", true, 5)]
    [InlineData("five up the left edge into the corner", "0,10 0,11 0,12 0,13", "", "0,14", true, 5)]
    [InlineData("five up-right into the top corner", "10,10 11,11 12,12 13,13", "", "14,14", true, 5)]
    [InlineData("four to the top edge, one at the foot of the next column", "3,11 3,12 3,13 4,0", "", "3,14", false, 0)]
    [InlineData("four to the right edge, one at the start of the next row", "11,5 12,5 13,5 0,6", "", "14,5", false, 0)]
    [InlineData("four down-right to the bottom edge, one at the top of that column", "2,3 3,2 4,1 5,14", "", "5,0", false, 0)]
    public void FiveOrMoreThroughTheLastStoneWins(string _, string black, string white, string last, bool wins, int lineLength)
    {
        // Alternate returns equal numbers of both colours starting with black, which makes black
        // the side to move. The save can then say so truthfully and load without being refused.
        var moves = Alternate(Parse(black, true), Parse(white, false), last);
        using var f = new GomokuFixture(GomokuFixture.SaveText(true, false, moves));
        // Proves the save was really resumed. A refused save would start a fresh game with no
        // history, and the cases that expect no win could then pass for the wrong reason.
        Assert.Equal(moves.Length, f.Game.moveHistory.Count);
        var (x, y, _) = Parse(last, true)[0];
        f.Play(x, y);

        Assert.Equal(1, f.Game.board[x, y]);
        Assert.Equal(wins, f.Game.gameOver);
        Assert.Equal(wins ? "黑棋获胜!" : "当前回合: 白棋", f.TurnText);
        // The line holds the whole run through the last stone and not just five of it: six across
        // gives 6, seven down-right gives 7, and no win gives 0.
        Assert.Equal(lineLength, f.Game.WinLine.Count);
        Assert.All(f.Game.WinLine, p => Assert.Equal(1, f.Game.board[p.x, p.y]));
        // A win keeps the save of the position before it; any other move is saved.
        Assert.Equal(!wins, f.Saved.Contains($"{{\"x\":{x},\"y\":{y},\"isBlackPiece\":true}}"));
    }

    /// <summary>
    /// The stones in an order a game could have played them, black first: white's stones are made up to black's
    /// number from spaced-out points on rows 13 and 1 (never five, never on the case's own stones).
    /// </summary>
    private static (int x, int y, bool black)[] Alternate((int x, int y, bool black)[] black,
        (int x, int y, bool black)[] white, string last)
    {
        // The last point is reserved as well, because a filler stone there would occupy the cell
        // the test is about to play.
        var taken = black.Concat(white).Select(m => (m.x, m.y)).Append(ParsePoint(last)).ToHashSet();
        // Gives up to twelve white points, two for each x. Neighbours in a row are at least two
        // columns apart, so the filler cannot form a line of five. A point the case uses is
        // skipped, as with (3, 13) in the case that runs up to the top edge.
        var filler = new[] { 1, 3, 5, 9, 11, 13 }.SelectMany(x => new[] { (x, 13), (x, 1) })
            .Where(p => !taken.Contains(p)).Select(p => (p.Item1, p.Item2, false));
        // The case's own white stones come first, so they are kept and filler only makes up the
        // difference. With three black stones and white at "7,2 7,7", one filler point is added,
        // (1, 13).
        var whites = white.Concat(filler).Take(black.Length).ToArray();
        // Zip stops at the shorter list, so too few white stones would silently drop black ones
        // and change the case. This makes such a case fail openly.
        Assert.Equal(black.Length, whites.Length);
        return black.Zip(whites).SelectMany(pair => new[] { pair.First, pair.Second }).ToArray();
    }

    private static (int, int) ParsePoint(string point)
    {
        var p = point.Split(',');
        return (int.Parse(p[0]), int.Parse(p[1]));
    }

    /// <summary>
    /// Builds the 225 comma-separated cells of a board, asking the callback for the value at each
    /// flat index.
    /// </summary>
    private static string Cells(Func<int, int> value) => string.Join(",", Enumerable.Range(0, 225).Select(value));

    /// <summary>
    /// Moves are joined as raw text, which lets a case slip in something that is not a move, such
    /// as "null".
    /// </summary>
    private static string History(params string[] moves) => "[" + string.Join(",", moves) + "]";

    private static string Move(int x, int y, bool black) =>
        $"{{\"x\":{x},\"y\":{y},\"isBlackPiece\":{(black ? "true" : "false")}}}";

    /// <summary>Black at (7, 7) and white at (8, 7), with the given history.</summary>
    private static string TwoStones(string history) =>
        "{\"boardData\":[" + Cells(i => i switch { 112 => 1, 127 => 2, _ => 0 }) + "],\"isBlackTurn\":true,\"gameOver\":false," +
        "\"moveHistoryData\":" + history + "}";

    /// <summary>
    /// Texts that must be refused, from broken JSON to well-formed positions that play could not
    /// produce. Black moves first and colours alternate, so with equal stones black is to move, and
    /// with one more black stone white is. A finished game differs: the turn stays with the winner,
    /// so the flag must match the side that has the five. Several cases come both with and without
    /// history, since without it only the stone counts, the lines and the two flags can show that
    /// something is wrong.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "not JSON", "{\"boardData\":[0,0" },
        { "empty text", "" },
        { "null", "null" },
        { "an array", "[1,2,3]" },
        { "no board", "{\"isBlackTurn\":true}" },
        { "board of the wrong type", "{\"boardData\":\"0,0,0\"}" },
        { "224 cells", "{\"boardData\":[" + string.Join(",", Enumerable.Repeat(0, 224)) + "]}" },
        { "226 cells", "{\"boardData\":[" + string.Join(",", Enumerable.Repeat(0, 226)) + "]}" },
        { "a cell of 3", "{\"boardData\":[" + Cells(i => i == 40 ? 3 : 0) + "]}" },
        { "a cell of -1", "{\"boardData\":[" + Cells(i => i == 40 ? -1 : 0) + "]}" },
        { "a history shorter than the board", TwoStones(History(Move(7, 7, true))) },
        { "a history longer than the board", TwoStones(History(Move(7, 7, true), Move(8, 7, false), Move(1, 1, true))) },
        { "a move on an empty cell", TwoStones(History(Move(7, 7, true), Move(9, 9, false))) },
        { "a move of the wrong colour", TwoStones(History(Move(7, 7, true), Move(8, 7, true))) },
        { "a move played twice", TwoStones(History(Move(7, 7, true), Move(7, 7, true))) },
        { "a move off the board", TwoStones(History(Move(7, 7, true), Move(15, 0, false))) },
        { "an empty move", TwoStones(History(Move(7, 7, true), "null")) },
        // Positions no game reaches, though every value is in range.
        { "five black in a row in a game that goes on",
            Played("B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7 W0,0", true, false) },
        { "five black in a row, the game goes on, no history",
            Played("B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7 W0,0", true, false, history: false) },
        { "225 black stones with no history", "{\"boardData\":[" + Cells(_ => 1) + "],\"isBlackTurn\":false,\"gameOver\":false}" },
        { "six black moves in a row", Played("B1,1 B2,2 B3,3 B9,1 B9,3 B9,5", true, false) },
        { "black twice then white twice", Played("B1,1 B2,2 W9,1 W9,3", true, false) },
        { "white moves first", Played("W1,1 B2,2", true, false) },
        { "white to move with as many stones each", Played("B7,7 W8,7", false, false) },
        { "black to move after black", Played("B7,7", true, false) },
        { "a finished game with no winning line", Played("B7,7 W8,7 B7,8", true, true) },
        { "a finished game with no winning line, no history", Played("B7,7 W8,7 B7,8", true, true, history: false) },
        { "a finished empty board", "{\"boardData\":[" + Cells(_ => 0) + "],\"isBlackTurn\":true,\"gameOver\":true,\"moveHistoryData\":[]}" },
        { "a win that was played on", Played("B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7 W0,0 B12,12", true, true) },
        { "a finished game won by the side that did not move last",
            Played("B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7 W0,0", false, true, history: false) },
        { "both sides have five, no history",
            Played("B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7 W7,9 B0,0", true, true, history: false) },
    };

    /// <summary>
    /// A stored text for stones listed in playing order ("B3,7 W3,9 ..."), with or without the history. The
    /// board is filled from the list, so only the order, the turn and the finished flag can be wrong.
    /// </summary>
    private static string Played(string stones, bool isBlackTurn, bool gameOver, bool history = true)
    {
        // The first letter of each entry is the colour and the rest is the point, so "W3,9"
        // becomes (3, 9) in white.
        var moves = stones.Split(' ').Select(m => (p: ParsePoint(m[1..]), black: m[0] == 'B')).ToArray();
        // A cell that no listed stone covers finds no match, and FirstOrDefault then gives 0, the
        // value of an empty cell. "B7,7" puts 1 at index 7 * 15 + 7 = 112.
        string board = Cells(i => moves.Where(m => m.p.Item1 * 15 + m.p.Item2 == i).Select(m => m.black ? 1 : 2).FirstOrDefault());
        string text = "{\"boardData\":[" + board + "],\"isBlackTurn\":" + (isBlackTurn ? "true" : "false") +
            ",\"gameOver\":" + (gameOver ? "true" : "false");
        // Without history the key is left out altogether, which is a different input from an empty
        // list.
        if (history) text += ",\"moveHistoryData\":" + History(moves.Select(m => Move(m.p.Item1, m.p.Item2, m.black)).ToArray());
        return text + "}";
    }

    /// <summary>
    /// Counterparts of the refused texts: each obeys the turn and win rules and must load without a
    /// warning. The expected stones are sorted by x and then y, not by playing order, so "B7,7 W8,7
    /// B7,8" is read back as "B7,7 B7,8 W8,7". In the two finished games the turn flag belongs to
    /// the winner.
    /// </summary>
    public static TheoryData<string, string, string, string> ReachableSaves => new()
    {
        // description, stored text, stones as the board shows them, the turn text
        { "black to move after white", Played("B7,7 W8,7", true, false), "B7,7 W8,7", "当前回合: 黑棋" },
        { "white to move after black", Played("B7,7 W8,7 B7,8", false, false), "B7,7 B7,8 W8,7", "当前回合: 白棋" },
        { "no history, white to move", Played("B7,7 W8,7 B7,8", false, false, history: false), "B7,7 B7,8 W8,7", "当前回合: 白棋" },
        { "white won", Played("B0,0 W3,9 B1,3 W4,9 B5,1 W5,9 B6,12 W6,9 B12,12 W7,9", false, true),
            "B0,0 B1,3 W3,9 W4,9 B5,1 W5,9 W6,9 B6,12 W7,9 B12,12", "白棋获胜!" },
        { "black won, no history", Played("B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7", true, true, history: false),
            "B3,7 W3,9 B4,7 W4,9 B5,7 W5,9 B6,7 W6,9 B7,7", "黑棋获胜!" },
    };

    [Theory]
    [MemberData(nameof(ReachableSaves))]
    public void APositionAGameCouldReachIsResumedAsSaved(string _, string text, string stones, string turnText)
    {
        using var f = new GomokuFixture(text);
        Assert.Equal(stones, f.Stones());
        Assert.Equal(turnText, f.TurnText);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void AStoredTextTheGameCouldNotHaveWrittenStartsAFreshGameWithAWarning(string _, string text)
    {
        // The values of another game are stored beside the bad text, so that the end of the test
        // can show that refusing one save leaves them alone.
        using var f = new GomokuFixture(text, prefs =>
        {
            prefs.SetInt("Game2048", 77);
            prefs.SetString("2048SaveLoad", "{\"currentScore\":12}");
        });
        Assert.Equal("", f.Stones());
        Assert.Empty(f.StoneImages());
        Assert.True(f.Game.isBlackTurn);
        Assert.False(f.Game.gameOver);
        Assert.Equal("当前回合: 黑棋", f.TurnText);
        Assert.False(f.Game.undoButton!.Interactable);
        Assert.Contains(f.Warnings, w => w.Contains("GomokuSaveData"));
        // A refused save is reported as a warning only. An entry in the error log would fail here.
        Assert.Empty(f.App.Log.Errors);

        // The game plays on and its first save replaces the bad text; other games' data is untouched.
        f.Play(7, 7);
        // The new save holds the single black stone and gives the turn to white, so nothing from
        // the refused text is carried over.
        Assert.Equal(GomokuFixture.SaveText(false, false, (7, 7, true)), f.Saved);
        Assert.Equal(77, f.App.Prefs.GetInt("Game2048"));
        Assert.Equal("{\"currentScore\":12}", f.App.Prefs.GetString("2048SaveLoad"));
    }

    [Fact]
    public void ASaveWithoutHistoryKeepsItsStonesWithNothingToUndo()
    {
        // Black at 112 and white at 127 are equal in number, so black to move is consistent and
        // the missing history alone is no reason to refuse.
        string text = "{\"boardData\":[" + Cells(i => i switch { 112 => 1, 127 => 2, _ => 0 }) + "],\"isBlackTurn\":true,\"gameOver\":false}";
        using var f = new GomokuFixture(text);
        Assert.Equal("B7,7 W8,7", f.Stones());
        Assert.Empty(f.Game.moveHistory);
        Assert.False(f.Game.undoButton!.Interactable);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void AStoredFinishedGameShowsTheWinnerIgnoresTapsAndCanBeTakenBack()
    {
        // Black's five run diagonally from (3, 3) to (7, 7). White's stones on x = 0 skip (0, 2),
        // so white has no line of its own, and black's fifth stone ends the game.
        var moves = new[] { (3, 3, true), (0, 0, false), (4, 4, true), (0, 1, false), (5, 5, true), (0, 3, false),
            (6, 6, true), (0, 4, false), (7, 7, true) };
        using var f = new GomokuFixture(GomokuFixture.SaveText(true, true, moves));
        Assert.True(f.Game.gameOver);
        Assert.Equal("黑棋获胜!", f.TurnText);
        Assert.Equal(5, f.Game.WinLine.Count);
        Assert.True(f.Game.undoButton!.Interactable);
        // The cell is empty, so only the finished state can be what keeps the stone off the board.
        f.Play(10, 2);
        Assert.Equal(0, f.Game.board[10, 2]);

        f.TapButton("UndoButton");
        f.App.Step();
        Assert.False(f.Game.gameOver);
        Assert.Equal("当前回合: 黑棋", f.TurnText);
        Assert.Equal(0, f.Game.board[7, 7]);
        // Undo removes just the winning move, gives the turn back to black and saves that position
        // at once, leaving four stones of each colour.
        Assert.Equal(GomokuFixture.SaveText(true, false, moves[..^1]), f.Saved);
    }

    [Theory]
    [InlineData(0f, 0f, 7, 7)]
    [InlineData(-429f, 0f, 0, 7)]   // 0.5 -> 0
    [InlineData(-297f, 0f, 2, 7)]   // 2.5 -> 2
    [InlineData(-231f, 0f, 4, 7)]   // 3.5 -> 4
    [InlineData(-495f, 0f, 0, 7)]   // -0.5 -> 0
    [InlineData(0f, 495f, 7, 14)]   // 14.5 -> 14
    [InlineData(0f, 33.1f, 7, 8)]
    [InlineData(-550f, 0f, -1, 7)]  // off the board: the caller rejects it
    public void ALocalPointMapsToTheNearestLineWithHalvesGoingToTheEvenOne(float lx, float ly, int x, int y)
    {
        float side = GomokuScene.BoardSide;
        Assert.Equal(new GridPos(x, y),
            GomokuRules.GetGridPosition(lx, ly, side, side, GomokuScene.CellSize, GomokuScene.BoardMargin));
    }
}
