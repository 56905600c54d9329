using Korel.Games.Gomoku.Rules;
using Korel.Games.TicTacToe.Rules;

namespace Korel.RankServer.Rooms;

/// <summary>
/// A game's board as a room plays it, over the game's own rules. Players are 0 (moves first: black, O) and 1.
/// </summary>
internal interface IRoomBoard
{
    string Game { get; }
    int Size { get; }
    /// <summary>The player to move.</summary>
    int ToMove { get; }
    int Moves { get; }
    /// <summary>The player of each move, oldest first.</summary>
    int PlayerOfMove(int move);
    bool IsOver { get; }
    /// <summary>0 or 1 for a won game, -1 for a draw or a game still going.</summary>
    int Winner { get; }
    /// <summary>Places a stone of the player to move; null when done, else why not (an error code).</summary>
    string? Play(int x, int y);
    /// <summary>Takes back the last move.</summary>
    void Undo();
    void Reset();
    int[] Cells();
    int[]? Line();
    int LastCell { get; }
}

internal static class RoomBoards
{
    public static IRoomBoard? Create(string game) => game switch
    {
        RoomWords.Gomoku => new GomokuRoomBoard(),
        RoomWords.TicTacToe => new TicTacToeRoomBoard(),
        _ => null,
    };
}

internal sealed class GomokuRoomBoard : IRoomBoard
{
    public const int BoardSize = 15;
    private GomokuRules _rules = new(BoardSize);
    private readonly List<GridPos> _line = new();
    private bool _full;

    public string Game => RoomWords.Gomoku;
    public int Size => BoardSize;
    public int ToMove => _rules.isBlackTurn ? 0 : 1;
    public int Moves => _rules.moveHistory.Count;
    public int PlayerOfMove(int move) => _rules.moveHistory[move].isBlackPiece ? 0 : 1;
    public bool IsOver => _rules.gameOver || _full;
    public int Winner => _rules.gameOver ? ToMove : -1;
    public int LastCell => Moves == 0 ? -1 : Index(_rules.moveHistory[^1].position);

    private static int Index(GridPos p) => p.x * BoardSize + p.y;

    public string? Play(int x, int y)
    {
        var pos = new GridPos(x, y);
        if (IsOver) return "game_over";
        if (!_rules.IsValidPosition(pos)) return "off_board";
        if (_rules[pos] != GomokuRules.Empty) return "occupied";
        _rules.PlacePiece(pos);
        if (_rules.CheckWin(pos))
        {
            // The winner keeps the turn, as on one device.
            _rules.gameOver = true;
            _rules.WinningLine(pos, _line);
            return null;
        }
        _rules.isBlackTurn = !_rules.isBlackTurn;
        // One device leaves a full board to a reset; a room ends it as a draw so that the players can go on.
        _full = _rules.moveHistory.Count == BoardSize * BoardSize;
        return null;
    }

    public void Undo()
    {
        _rules.UndoMove();
        _line.Clear();
        _full = false;
    }

    public void Reset()
    {
        _rules = new GomokuRules(BoardSize);
        _line.Clear();
        _full = false;
    }

    public int[] Cells()
    {
        var cells = new int[BoardSize * BoardSize];
        for (int x = 0; x < BoardSize; x++)
            for (int y = 0; y < BoardSize; y++)
                cells[x * BoardSize + y] = _rules.board[x, y];
        return cells;
    }

    public int[]? Line() => _line.Count == 0 ? null : _line.Select(Index).ToArray();
}

internal sealed class TicTacToeRoomBoard : IRoomBoard
{
    private readonly TicTacToeRules _rules = new();
    private readonly List<int> _played = new();

    public string Game => RoomWords.TicTacToe;
    public int Size => 3;
    public int ToMove => _played.Count % 2;
    public int Moves => _played.Count;
    public int PlayerOfMove(int move) => move % 2;
    public bool IsOver => _rules.gameOVer;
    public int Winner => _rules.endFlag is 1 or 2 ? _rules.endFlag - 1 : -1;
    public int LastCell => _played.Count == 0 ? -1 : _played[^1];

    /// <summary>Cell index y × 3 + x: x the column, y the row.</summary>
    public string? Play(int x, int y)
    {
        if (IsOver) return "game_over";
        if (x is < 0 or > 2 || y is < 0 or > 2) return "off_board";
        int cell = y * 3 + x;
        if (!_rules.IsEmpty(cell)) return "occupied";
        _rules.Place(cell, ToMove);
        _played.Add(cell);
        return null;
    }

    public void Undo()
    {
        if (_played.Count == 0) return;
        _played.RemoveAt(_played.Count - 1);
        // The rules keep no history: the position is the remaining moves played again.
        _rules.Restart();
        for (int i = 0; i < _played.Count; i++) _rules.Place(_played[i], i % 2);
    }

    public void Reset()
    {
        _played.Clear();
        _rules.Restart();
    }

    public int[] Cells()
    {
        var cells = new int[TicTacToeRules.Cells];
        for (int i = 0; i < cells.Length; i++) cells[i] = _rules[i] switch { Mark.O => 1, Mark.X => 2, _ => 0 };
        return cells;
    }

    public int[]? Line() => _rules.winningLine?.ToArray();
}
