namespace Korel.Games.Gomoku.Rules;

/// <summary>The saved Gomoku game under "GomokuSaveData"; the members are written in this order.</summary>
public sealed class GameSaveData
{
    /// <summary>Cell (x, y) at index x × boardSize + y: 0 empty, 1 black, 2 white.</summary>
    public int[]? boardData;
    public bool isBlackTurn = true;
    public bool gameOver;
    /// <summary>Oldest first; absent in a save means no undo history.</summary>
    public List<MoveRecordData>? moveHistoryData;

    /// <summary>
    /// Null when the record is a position a game could have reached and this board can show and undo, else why
    /// it is not. Black moves first and the sides alternate; a game ends at its first five, with the winner to
    /// move; a game the players can still play holds no five.
    /// </summary>
    public string? Problem(int boardSize)
    {
        int cells = boardSize * boardSize;
        if (boardData == null) return "boardData missing";
        if (boardData.Length != cells) return $"boardData holds {boardData.Length} values, not {cells}";
        int black = 0, white = 0;
        for (int i = 0; i < cells; i++)
        {
            int v = boardData[i];
            if (v is < GomokuRules.Empty or > GomokuRules.White) return $"boardData[{i}] is {v}";
            if (v == GomokuRules.Black) black++;
            else if (v == GomokuRules.White) white++;
        }
        if (black != white && black != white + 1) return $"{black} black and {white} white stones";
        // The side to move follows from the counts; after a win the turn stays with the side that moved last.
        bool blackMovedLast = black > white;
        bool blackToMove = gameOver ? blackMovedLast : !blackMovedLast;
        if (gameOver && black == 0) return "a finished game with no stones";
        if (isBlackTurn != blackToMove)
            return $"{(isBlackTurn ? "black" : "white")} to move with {black} black and {white} white stones{(gameOver ? " in a finished game" : "")}";

        return moveHistoryData == null ? BoardProblem(boardSize) : HistoryProblem(boardSize, black + white);
    }

    // A save without a history keeps its stones and an empty undo list: its board alone must be reachable.
    private string? BoardProblem(int boardSize)
    {
        var rules = new GomokuRules(boardSize);
        for (int x = 0; x < boardSize; x++)
            for (int y = 0; y < boardSize; y++)
                rules.board[x, y] = boardData![x * boardSize + y];
        bool blackFive = false, whiteFive = false;
        for (int x = 0; x < boardSize; x++)
            for (int y = 0; y < boardSize; y++)
                if (rules.board[x, y] != GomokuRules.Empty && rules.CheckWin(new GridPos(x, y)))
                {
                    if (rules.board[x, y] == GomokuRules.Black) blackFive = true;
                    else whiteFive = true;
                }
        if (!gameOver) return blackFive || whiteFive ? "five in a row in a game that goes on" : null;
        if (blackFive && whiteFive) return "both sides have five in a row";
        // The winner is the side still to move.
        if (isBlackTurn ? !blackFive : !whiteFive) return "a finished game with no winning line";
        return null;
    }

    // A history must list the board's stones in an order a game could have played them, replayed here.
    private string? HistoryProblem(int boardSize, int stones)
    {
        var history = moveHistoryData!;
        if (history.Count != stones) return $"{history.Count} moves for {stones} stones";
        var replay = new GomokuRules(boardSize);
        for (int i = 0; i < history.Count; i++)
        {
            var m = history[i];
            if (m == null) return "an empty move";
            if (m.x < 0 || m.y < 0 || m.x >= boardSize || m.y >= boardSize) return $"move ({m.x}, {m.y}) is off the board";
            var pos = new GridPos(m.x, m.y);
            if (replay[pos] != GomokuRules.Empty) return $"move ({m.x}, {m.y}) is played twice";
            int expected = m.isBlackPiece ? GomokuRules.Black : GomokuRules.White;
            if (boardData![m.x * boardSize + m.y] != expected) return $"move ({m.x}, {m.y}) does not match the board";
            if (m.isBlackPiece != (i % 2 == 0)) return $"move {i + 1} is {(m.isBlackPiece ? "black" : "white")} out of turn";
            replay.isBlackTurn = m.isBlackPiece;
            replay.PlacePiece(pos);
            if (replay.CheckWin(pos) && (i < history.Count - 1 || !gameOver))
                return $"move {i + 1} made five in a row and the game went on";
        }
        if (gameOver && (history.Count == 0 || !replay.CheckWin(new GridPos(history[^1].x, history[^1].y))))
            return "a finished game with no winning line";
        return null;
    }
}

/// <summary>One move of the saved history.</summary>
public sealed class MoveRecordData
{
    public int x;
    public int y;
    public bool isBlackPiece;
}
