namespace Korel.Games.TicTacToe.Rules;

/// <summary>What a cell holds.</summary>
public enum Mark { Empty, O, X }

/// <summary>
/// Tic-tac-toe on cells 0 to 8 in three rows of three. Player 0 plays O and always starts; player 1 plays X (the
/// computer in the single-player setting).
/// </summary>
public sealed class TicTacToeRules
{
    public const int Cells = 9;
    /// <summary>EndGame flags: player 0 or 1 completed a line (player + 1), or the board is full.</summary>
    public const int FlagDraw = 3;

    /// <summary>The lines in the order they are tested: rows, columns, then the two diagonals.</summary>
    public static readonly int[][] Lines =
    {
        new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7, 8 },
        new[] { 0, 3, 6 }, new[] { 1, 4, 7 }, new[] { 2, 5, 8 },
        new[] { 0, 4, 8 }, new[] { 2, 4, 6 },
    };

    private readonly Mark[] _cells = new Mark[Cells];

    public int currentPlayer;
    public bool gameOVer;
    /// <summary>The end flag of the finished game (1 or 2 for the player who completed a line + 1, 3 a draw), else 0.</summary>
    public int endFlag;
    /// <summary>The completed line, or null.</summary>
    public int[]? winningLine;

    public Mark this[int index] => _cells[index];

    public static Mark MarkOf(int player) => player == 0 ? Mark.O : Mark.X;

    public bool IsEmpty(int index) => _cells[index] == Mark.Empty;

    /// <summary>Puts the mark of <paramref name="player"/> on an empty cell and tests for the end; false when refused.</summary>
    public bool Place(int index, int player)
    {
        if (gameOVer || index < 0 || index >= Cells || !IsEmpty(index)) return false;
        _cells[index] = MarkOf(player);
        CheckWinOrDraw(player);
        return true;
    }

    /// <summary>The first complete line ends the game for <paramref name="player"/>; a full board without one is a draw.</summary>
    public int CheckWinOrDraw(int player)
    {
        foreach (var line in Lines)
        {
            var first = _cells[line[0]];
            if (first != Mark.Empty && first == _cells[line[1]] && first == _cells[line[2]])
            {
                winningLine = line;
                return End(player + 1);
            }
        }
        return IsAnyCellEmpty() ? 0 : End(FlagDraw);
    }

    private int End(int flag)
    {
        gameOVer = true;
        endFlag = flag;
        return flag;
    }

    public bool IsAnyCellEmpty()
    {
        foreach (var c in _cells)
            if (c == Mark.Empty) return true;
        return false;
    }

    /// <summary>The empty cells in ascending order, into <paramref name="into"/>.</summary>
    public List<int> FindEmptyCells(List<int>? into = null)
    {
        into ??= new List<int>(Cells);
        into.Clear();
        for (int i = 0; i < Cells; i++)
            if (_cells[i] == Mark.Empty) into.Add(i);
        return into;
    }

    /// <summary>The computer's cell: one of the empty cells, picked by <paramref name="pick"/> from 0 to count - 1; -1 when none is empty.</summary>
    public int ComputerCell(Func<int, int> pick, List<int>? scratch = null)
    {
        var empty = FindEmptyCells(scratch);
        if (empty.Count == 0) return -1;
        return empty[Math.Clamp(pick(empty.Count), 0, empty.Count - 1)];
    }

    /// <summary>The result message of a finished game, as the mover sees it.</summary>
    public static string ResultText(int flag, bool singlePlayer, int currentPlayer) => flag switch
    {
        FlagDraw => "平局",
        2 when singlePlayer => "失败",
        _ => currentPlayer == 1 ? "X 胜利" : "O 胜利",
    };

    public void Restart()
    {
        Array.Clear(_cells);
        currentPlayer = 0;
        gameOVer = false;
        endFlag = 0;
        winningLine = null;
    }
}
