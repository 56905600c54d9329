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

    /// <summary>Null when the record is a position this board can show and undo, else why it is not.</summary>
    public string? Problem(int boardSize)
    {
        int cells = boardSize * boardSize;
        if (boardData == null) return "boardData missing";
        if (boardData.Length != cells) return $"boardData holds {boardData.Length} values, not {cells}";
        int stones = 0;
        for (int i = 0; i < cells; i++)
        {
            int v = boardData[i];
            if (v is < GomokuRules.Empty or > GomokuRules.White) return $"boardData[{i}] is {v}";
            if (v != GomokuRules.Empty) stones++;
        }
        // A save without a history keeps its stones and an empty undo list; one with a history must match the board.
        if (moveHistoryData == null) return null;
        if (moveHistoryData.Count != stones) return $"{moveHistoryData.Count} moves for {stones} stones";
        var seen = new HashSet<int>();
        foreach (var m in moveHistoryData)
        {
            if (m == null) return "an empty move";
            if (m.x < 0 || m.y < 0 || m.x >= boardSize || m.y >= boardSize) return $"move ({m.x}, {m.y}) is off the board";
            int index = m.x * boardSize + m.y;
            if (!seen.Add(index)) return $"move ({m.x}, {m.y}) is played twice";
            int expected = m.isBlackPiece ? GomokuRules.Black : GomokuRules.White;
            if (boardData[index] != expected) return $"move ({m.x}, {m.y}) does not match the board";
        }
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
