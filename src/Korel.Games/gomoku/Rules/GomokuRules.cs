namespace Korel.Games.Gomoku.Rules;

/// <summary>What a tap on an empty or occupied intersection did.</summary>
public enum TapOutcome
{
    /// <summary>The intersection is occupied (or the game is over); nothing changed.</summary>
    Ignored,
    /// <summary>The preview now shows the intersection.</summary>
    Previewed,
    /// <summary>A stone was placed and the turn passed.</summary>
    Placed,
    /// <summary>A stone was placed and made five or more in a row; the turn stays with the winner.</summary>
    Won,
}

/// <summary>
/// Gomoku for two players on one board: the two-tap placement, five or more in a row through the last stone,
/// undo in playing order, and the saved form of a position.
/// </summary>
public sealed class GomokuRules
{
    public const int Empty = 0;
    public const int Black = 1;
    public const int White = 2;
    /// <summary>Stones in a line that win (an overline wins too).</summary>
    public const int WinLength = 5;

    private static readonly (int dx, int dy)[] Directions = { (1, 0), (0, 1), (1, 1), (1, -1) };

    public int boardSize { get; }
    /// <summary>Indexed [x, y]: 0 empty, 1 black, 2 white.</summary>
    public int[,] board { get; }
    public bool isBlackTurn = true;
    public bool gameOver;
    public GridPos selectedPosition = GridPos.None;
    public bool hasSelected;
    public List<MoveRecord> moveHistory { get; } = new();

    public GomokuRules(int boardSize = 15)
    {
        if (boardSize < 1) throw new ArgumentOutOfRangeException(nameof(boardSize), boardSize, "a board needs at least one line");
        this.boardSize = boardSize;
        board = new int[boardSize, boardSize];
    }

    public int this[GridPos p] => board[p.x, p.y];

    public bool IsValidPosition(GridPos p) => p.x >= 0 && p.x < boardSize && p.y >= 0 && p.y < boardSize;

    /// <summary>The nearest intersection to a point of the board picture's rectangle (origin at its centre); may be off the board.</summary>
    public static GridPos GetGridPosition(float localX, float localY, float width, float height,
        float cellSize, float boardMargin, float offsetX = 0, float offsetY = 0) =>
        // MathF.Round sends an exact half to the even neighbour.
        new((int)MathF.Round((localX + offsetX + width * 0.5f - boardMargin) / cellSize),
            (int)MathF.Round((localY + offsetY + height * 0.5f - boardMargin) / cellSize));

    /// <summary>
    /// The two-tap placement: the first tap on an empty intersection previews it, a tap on another empty one
    /// moves the preview, a second tap on the previewed one places the stone of the side to move.
    /// </summary>
    public TapOutcome HandleClick(GridPos pos)
    {
        if (gameOver || !IsValidPosition(pos) || this[pos] != Empty) return TapOutcome.Ignored;
        if (!hasSelected || pos != selectedPosition)
        {
            selectedPosition = pos;
            hasSelected = true;
            return TapOutcome.Previewed;
        }
        PlacePiece(pos);
        ClearSelection();
        if (CheckWin(pos))
        {
            gameOver = true;
            return TapOutcome.Won;
        }
        isBlackTurn = !isBlackTurn;
        return TapOutcome.Placed;
    }

    /// <summary>A stone of the side to move on an empty intersection; the turn does not change.</summary>
    public void PlacePiece(GridPos pos)
    {
        if (this[pos] != Empty) throw new InvalidOperationException($"{pos} already holds a stone");
        board[pos.x, pos.y] = isBlackTurn ? Black : White;
        moveHistory.Add(new MoveRecord(pos, isBlackTurn));
    }

    public bool CheckWin(GridPos lastPos)
    {
        int player = this[lastPos];
        if (player == Empty) return false;
        foreach (var (dx, dy) in Directions)
            if (CountDirection(lastPos, dx, dy, player) + CountDirection(lastPos, -dx, -dy, player) + 1 >= WinLength)
                return true;
        return false;
    }

    /// <summary>Consecutive stones of <paramref name="player"/> next to <paramref name="pos"/> in one direction, stopping at the edge.</summary>
    public int CountDirection(GridPos pos, int dx, int dy, int player)
    {
        int n = 0;
        int x = pos.x + dx, y = pos.y + dy;
        while (x >= 0 && x < boardSize && y >= 0 && y < boardSize && board[x, y] == player)
        {
            n++;
            x += dx;
            y += dy;
        }
        return n;
    }

    /// <summary>
    /// The stones of the first winning line through <paramref name="lastPos"/>, from one end to the other, into
    /// <paramref name="line"/>; false (and an empty list) when there is none.
    /// </summary>
    public bool WinningLine(GridPos lastPos, List<GridPos> line)
    {
        line.Clear();
        int player = this[lastPos];
        if (player == Empty) return false;
        foreach (var (dx, dy) in Directions)
        {
            int back = CountDirection(lastPos, -dx, -dy, player);
            int ahead = CountDirection(lastPos, dx, dy, player);
            if (back + ahead + 1 < WinLength) continue;
            for (int i = -back; i <= ahead; i++) line.Add(new GridPos(lastPos.x + i * dx, lastPos.y + i * dy));
            return true;
        }
        return false;
    }

    /// <summary>Takes back the last stone; its side is to move again and a finished game goes on. Null when the board is empty.</summary>
    public MoveRecord? UndoMove()
    {
        if (moveHistory.Count == 0) return null;
        var last = moveHistory[^1];
        moveHistory.RemoveAt(moveHistory.Count - 1);
        board[last.position.x, last.position.y] = Empty;
        isBlackTurn = last.isBlackPiece;
        gameOver = false;
        ClearSelection();
        return last;
    }

    public void ClearSelection()
    {
        hasSelected = false;
        selectedPosition = GridPos.None;
    }

    public GameSaveData ToSaveData()
    {
        var cells = new int[boardSize * boardSize];
        for (int x = 0; x < boardSize; x++)
            for (int y = 0; y < boardSize; y++)
                cells[x * boardSize + y] = board[x, y];
        var history = new List<MoveRecordData>(moveHistory.Count);
        foreach (var m in moveHistory)
            history.Add(new MoveRecordData { x = m.position.x, y = m.position.y, isBlackPiece = m.isBlackPiece });
        return new GameSaveData { boardData = cells, isBlackTurn = isBlackTurn, gameOver = gameOver, moveHistoryData = history };
    }

    /// <summary>A board showing a saved position; the record must have passed <see cref="GameSaveData.Problem"/>.</summary>
    public static GomokuRules FromSaveData(GameSaveData data, int boardSize)
    {
        if (data.Problem(boardSize) is { } problem) throw new ArgumentException(problem, nameof(data));
        var rules = new GomokuRules(boardSize) { isBlackTurn = data.isBlackTurn, gameOver = data.gameOver };
        for (int x = 0; x < boardSize; x++)
            for (int y = 0; y < boardSize; y++)
                rules.board[x, y] = data.boardData![x * boardSize + y];
        if (data.moveHistoryData != null)
            foreach (var m in data.moveHistoryData)
                rules.moveHistory.Add(new MoveRecord(new GridPos(m.x, m.y), m.isBlackPiece));
        return rules;
    }
}
