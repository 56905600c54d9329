/*
 * Plays tic-tac-toe both through its scene and directly on its rules. The fixture opens the scene
 * through the hub, taps cells and buttons, and reads the board back from the cells' pictures, so
 * the scene tests check what a player would see. The rules tests place marks without a scene. In
 * both, player 0 is O and moves first, player 1 is X, and cells are numbered 0 to 8 row by row.
 * The scene starts against the computer, whose reply comes after a delay, so tests step time
 * before reading the board and press the mode button when they need two players.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.TicTacToe;

/// <summary>Opens the tic-tac-toe scene over the hub and taps its cells.</summary>
internal sealed class TicTacToeFixture : IDisposable
{
    public ArcadeHost App { get; }
    public Scene Scene { get; }

    public TicTacToeFixture(int seed = 1)
    {
        App = new ArcadeHost(seed);
        // Taps need an input dispatcher, which a bare hub lacks, so the scene is opened through
        // the call that adds one first.
        Scene = App.OpenWithInput(JingZhiQi.SceneName);
    }

    public JingZhiQi Game => Scene.FindObjectOfType<JingZhiQi>()!;
    public Image CellImage(int i) => Game.board[i].GetComponent<Image>()!;
    public string ResultText => Game.resultText!.Content;
    public bool ResultShown => Game.panelResult!.ActiveSelf;

    public void Tap(int cell) => App.Tap(Game.board[cell].SceneObject);

    /// <summary>
    /// Searches under each root object in turn and throws when no root holds the name, so a missing
    /// button fails the test at once.
    /// </summary>
    public void TapButton(string name) => App.Tap(Scene.RootObjects.Select(r => r.FindDeep(name)).First(o => o != null)!);

    /// <summary>The board as nine characters, row by row: '.' empty, 'O', 'X', read from the cells' pictures.</summary>
    public string Board => string.Concat(Enumerable.Range(0, 9).Select(i =>
        CellImage(i).Sprite == null ? '.' : CellImage(i).Sprite == Game.aSprite!.Sprite ? 'O' : 'X'));

    public void Dispose() => App.Dispose();
}

public sealed class TicTacToeTests
{
    /// <summary>The eight lines of a board read row by row (cells 0 1 2 / 3 4 5 / 6 7 8).</summary>
    private static readonly int[][] EightLines =
    {
        new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7, 8 },
        new[] { 0, 3, 6 }, new[] { 1, 4, 7 }, new[] { 2, 5, 8 },
        new[] { 0, 4, 8 }, new[] { 2, 4, 6 },
    };

    private static bool HasLine(string board, char mark) =>
        EightLines.Any(l => l.All(i => board[i] == mark));

    [Fact]
    public void AgainstTheComputerEveryReplyLandsOnAnEmptyCellTapsWaitForItAndTheResultFollowsTheBoard()
    {
        // Collects the results over all seeds, to show at the end that the games did not all
        // finish the same way.
        var outcomes = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
        {
            using var f = new TicTacToeFixture(seed);
            Assert.True(f.Game.singlePlayer);
            // The seed drives both the host and the player's random choices, so a failing game can
            // be replayed.
            var player = new Random(seed);
            while (!f.Game.gameOVer)
            {
                var empty = Enumerable.Range(0, 9).Where(i => f.Board[i] == '.').ToList();
                f.Tap(empty[player.Next(empty.Count)]);
                string afterO = f.Board;
                if (f.Game.gameOVer) break;

                // Within the computer's 0.1 s a tap on another empty cell is ignored.
                int early = afterO.IndexOf('.');
                // The game is not over, so the board still has an empty cell and the index found
                // is valid.
                f.Tap(early);
                Assert.Equal(afterO, f.Board);
                // 0.15 s outlasts the computer's 0.1 s delay, so its reply is on the board when it
                // is read.
                f.App.StepSeconds(0.15f);
                string afterX = f.Board;
                var changed = Enumerable.Range(0, 9).Where(i => afterX[i] != afterO[i]).ToList();
                Assert.Single(changed);
                Assert.Equal('.', afterO[changed[0]]);
                Assert.Equal('X', afterX[changed[0]]);
                Assert.Equal(JingZhiQi.MarkedTint, f.CellImage(changed[0]).Color);
                // The turn returns to O only when the reply did not end the game.
                if (!f.Game.gameOVer) Assert.Equal(0, f.Game.currentPlayer);
            }

            string final = f.Board;
            // The expected result is worked out from the pictures alone, independently of the
            // game's own verdict. Play stops at the first line, so at most one side can have one.
            string expected = HasLine(final, 'O') ? "O 胜利" : HasLine(final, 'X') ? "失败" : "平局";
            Assert.Equal(expected, f.ResultText);
            Assert.True(f.ResultShown);
            Assert.All(f.Game.board, b => Assert.False(b.Interactable));
            outcomes.Add(expected);

            // The reply scheduled after the player's last move finds the game over and does nothing.
            f.App.StepSeconds(0.3f);
            Assert.Equal(final, f.Board);
            Assert.Empty(f.App.Log.Errors);
        }
        // The 30 seeds together must produce a win, a loss and a draw; both sides are sorted
        // because a set has no fixed order.
        Assert.Equal(new[] { "O 胜利", "失败", "平局" }.Order(), outcomes.Order());
    }

    /// <summary>
    /// O makes the first, third and fifth moves and so on. In the second row O holds 0 and 4 and
    /// completes that diagonal with the ninth move at 8, so a win must take precedence over the
    /// draw of a full board.
    /// </summary>
    [Theory]
    [InlineData("0 3 1 4 8 5", "X 胜利", "OO.XXX..O")]
    [InlineData("0 1 4 2 5 3 6 7 8", "O 胜利", "OXXXOOOXO")]  // the winning move also fills the board
    [InlineData("0 1 2 4 3 5 7 6 8", "平局", "OXOOXXXOO")]
    [InlineData("4 0 8 2 1 6 7", "O 胜利", "XOX.O.XOO")]
    public void TwoPlayersAlternateAndTheResultNamesTheMover(string moves, string result, string board)
    {
        using var f = new TicTacToeFixture();
        f.TapButton("ModeButton");
        Assert.False(f.Game.singlePlayer);
        Assert.Equal("模式: 双人", f.Game.modeText!.Content);
        foreach (var m in moves.Split(' ').Select(int.Parse))
        {
            Assert.False(f.ResultShown);
            f.Tap(m);
        }
        // Waits longer than the computer's delay, so a reply wrongly scheduled in two-player mode
        // would show up as an extra mark.
        f.App.StepSeconds(0.3f);
        Assert.Equal(board, f.Board);
        Assert.Equal(result, f.ResultText);
        Assert.True(f.ResultShown);
    }

    [Fact]
    public void TappingAMarkedCellDoesNothing()
    {
        using var f = new TicTacToeFixture();
        f.TapButton("ModeButton");
        f.Tap(4);
        f.Tap(4);
        Assert.Equal("....O....", f.Board);
        // The second tap must not pass the turn either: it is still X's move, so the next tap on
        // cell 0 draws an X.
        Assert.Equal(1, f.Game.currentPlayer);
        f.Tap(0);
        Assert.Equal("X...O....", f.Board);
    }

    [Fact]
    public void RestartClearsTheBoardToTheEmptyTintAndDropsAPendingComputerReply()
    {
        using var f = new TicTacToeFixture();
        f.Tap(4);
        f.TapButton("RestartButton");
        // The wait outlasts the reply delay, so a reply that survived the restart would appear as
        // an X on the cleared board.
        f.App.StepSeconds(0.3f);
        Assert.Equal(".........", f.Board);
        Assert.Equal(0, f.Game.currentPlayer);

        f.TapButton("ModeButton");
        // O takes 0, 1 and 2 while X takes 3 and 4, so the top row wins on the fifth move and
        // there is a finished game to restart.
        foreach (var m in new[] { 0, 3, 1, 4, 2 }) f.Tap(m);
        Assert.Equal("O 胜利", f.ResultText);
        f.TapButton("AgainButton");
        f.App.Step();
        Assert.False(f.ResultShown);
        Assert.False(f.Game.gameOVer);
        Assert.Equal(0, f.Game.currentPlayer);
        for (int i = 0; i < 9; i++)
        {
            Assert.Null(f.CellImage(i).Sprite);
            Assert.Equal(new Color(0.2f, 0.13333334f, 0.40784314f, 1), f.CellImage(i).Color);
            Assert.True(f.Game.board[i].Interactable);
        }
        // The cells must accept taps again, and the first mark of the new game must be O's.
        f.Tap(8);
        Assert.Equal("........O", f.Board);
    }

    /// <summary>
    /// Three X drawn on a board, row by row with "/" between rows: they win exactly when they stand in a line, and
    /// the winning line is those three cells.
    /// </summary>
    [Theory]
    [InlineData("XXX/.../...", true)]
    [InlineData(".../XXX/...", true)]
    [InlineData(".../.../XXX", true)]
    [InlineData("X../X../X..", true)]
    [InlineData(".X./.X./.X.", true)]
    [InlineData("..X/..X/..X", true)]
    [InlineData("X../.X./..X", true)]
    [InlineData("..X/.X./X..", true)]
    [InlineData("..X/.X./.X.", false)]
    [InlineData("..X/XX./...", false)]
    [InlineData(".XX/X../...", false)]
    [InlineData("X../.X./.X.", false)]
    [InlineData("X.X/.X./...", false)]
    [InlineData(".../X../XX.", false)]
    [InlineData("X../.../X.X", false)]
    [InlineData(".X./X.X/...", false)]
    public void ThreeMarksWinExactlyWhenTheyStandInALine(string drawn, bool wins)
    {
        string board = drawn.Replace("/", "");
        var cells = Enumerable.Range(0, 9).Where(i => board[i] == 'X').ToArray();
        var rules = new TicTacToeRules();
        // The same player places all three marks, as the rules take the player from the caller.
        // Each placement must be accepted, and only the third can complete a line.
        foreach (int i in cells) Assert.True(rules.Place(i, 1));
        Assert.Equal(wins, rules.gameOVer);
        // An end flag of 2 marks a win for X, and 0 means the game is still open.
        Assert.Equal(wins ? 2 : 0, rules.endFlag);
        // The cells were collected in ascending order, so the winning line is sorted before
        // comparing and its own order does not matter.
        if (wins) Assert.Equal(cells, rules.winningLine!.Order());
        else Assert.Null(rules.winningLine);
    }

    /// <summary>Every line played in the scene by O against X's moves elsewhere, in two-player mode.</summary>
    [Theory]
    [InlineData("OOO/XX./...")]
    [InlineData("XX./OOO/...")]
    [InlineData("XX./.../OOO")]
    [InlineData("OX./OX./O..")]
    [InlineData("XO./XO./.O.")]
    [InlineData(".XO/.XO/..O")]
    [InlineData("OX./XO./..O")]
    [InlineData("X.O/XO./O..")]
    public void EveryLinePlayedOnTheBoardWinsForItsPlayer(string drawn)
    {
        string board = drawn.Replace("/", "");
        var o = Enumerable.Range(0, 9).Where(i => board[i] == 'O').ToArray();
        var x = Enumerable.Range(0, 9).Where(i => board[i] == 'X').ToArray();
        using var f = new TicTacToeFixture();
        f.TapButton("ModeButton");
        // Moves alternate from O, so "OOO/XX./..." is tapped as 0, 3, 1, 4, 2. X has only two
        // marks when O plays its third, so no one can win before that tap.
        f.Tap(o[0]);
        f.Tap(x[0]);
        f.Tap(o[1]);
        f.Tap(x[1]);
        Assert.False(f.Game.gameOVer);
        f.Tap(o[2]);
        f.App.StepSeconds(0.3f);
        Assert.Equal(board, f.Board);
        Assert.True(f.Game.gameOVer);
        Assert.Equal("O 胜利", f.ResultText);
        Assert.True(f.ResultShown);
    }

    [Fact]
    public void TheComputerPicksOnlyAmongEmptyCells()
    {
        var board = new TicTacToeRules();
        // Leaves O X O / O X X / . O X: eight marks, no line, and only cell 6 free.
        foreach (var (cell, player) in new[] { (0, 0), (1, 1), (2, 0), (4, 1), (3, 0), (5, 1), (7, 0), (8, 1) })
            board.Place(cell, player);
        Assert.False(board.gameOVer);
        Assert.Equal(new[] { 6 }, board.FindEmptyCells());
        // The passed function picks an index among the empty cells; with one cell left, index 0
        // gives cell 6.
        Assert.Equal(6, board.ComputerCell(_ => 0));
        // X at 6 completes no line and fills the board, after which the computer has no cell to
        // pick and gets -1.
        board.Place(6, 1);
        Assert.Equal(-1, board.ComputerCell(_ => 0));
    }
}
