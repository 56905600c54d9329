namespace Korel.Games.Game2048.Rules;

/// <summary>
/// The 2048 board as plain data: a width x height grid (x from the left, y from the top row), the tiles in the
/// order they joined the board, and the move, merge, spawn, score and game-over rules.
/// </summary>
public sealed class TileBoardRules
{
    private readonly BoardTile?[] _cells;
    private readonly List<BoardTile> _tiles;

    public int Width { get; }
    public int Height { get; }
    public int Size => _cells.Length;
    /// <summary>Every tile on the board, in the order it joined (merged-away tiles leave the list).</summary>
    public IReadOnlyList<BoardTile> Tiles => _tiles;

    public TileBoardRules(int width = 4, int height = 4)
    {
        Width = width;
        Height = height;
        _cells = new BoardTile?[width * height];
        _tiles = new List<BoardTile>(width * height);
    }

    public bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public BoardTile? At(int x, int y) => InBounds(x, y) ? _cells[y * Width + x] : null;

    public bool IsFull => _tiles.Count >= Size;

    /// <summary>
    /// The first empty cell at or after <paramref name="start"/> in row-major order, wrapping; -1 when full.
    /// With a uniform start an empty cell is chosen in proportion to one plus the occupied run before it.
    /// </summary>
    public int RandomEmptyCell(int start)
    {
        if (Size == 0) return -1;
        start = ((start % Size) + Size) % Size;
        for (int i = 0; i < Size; i++)
        {
            int index = (start + i) % Size;
            if (_cells[index] == null) return index;
        }
        return -1;
    }

    /// <summary>Puts a new tile into an empty cell and appends it to the tiles.</summary>
    public BoardTile Place(int number, int x, int y)
    {
        if (!InBounds(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is off the board");
        if (_cells[y * Width + x] != null) throw new InvalidOperationException($"({x}, {y}) is occupied");
        var tile = new BoardTile(number, x, y);
        _cells[y * Width + x] = tile;
        _tiles.Add(tile);
        return tile;
    }

    public void Clear()
    {
        foreach (var t in _tiles) t.OnBoard = false;
        Array.Clear(_cells);
        _tiles.Clear();
    }

    /// <summary>Performs one move; every slide and merge is appended to <paramref name="steps"/>. Returns the change count.</summary>
    public int Move(MoveScan scan, List<TileStep>? steps = null)
    {
        int changes = 0;
        for (int x = scan.StartX; x >= 0 && x < Width; x += scan.IncrementX)
        {
            for (int y = scan.StartY; y >= 0 && y < Height; y += scan.IncrementY)
            {
                var tile = At(x, y);
                if (tile != null && MoveTile(tile, scan.DirX, scan.DirY, steps)) changes++;
            }
        }
        return changes;
    }

    /// <summary>Slides one tile as far as it goes, or into the first tile it meets when they may merge.</summary>
    public bool MoveTile(BoardTile tile, int dirX, int dirY, List<TileStep>? steps = null)
    {
        int lastX = -1, lastY = -1;
        // Rows count downwards while "up" is +y, hence the subtraction.
        int x = tile.X + dirX, y = tile.Y - dirY;
        while (InBounds(x, y))
        {
            var other = _cells[y * Width + x];
            if (other != null)
            {
                if (CanMerge(tile, other))
                {
                    Merge(tile, other);
                    steps?.Add(new TileStep(tile, other.X, other.Y, other));
                    return true;
                }
                break;
            }
            lastX = x;
            lastY = y;
            x += dirX;
            y -= dirY;
        }
        if (lastX < 0) return false;
        _cells[tile.Y * Width + tile.X] = null;
        tile.X = lastX;
        tile.Y = lastY;
        _cells[lastY * Width + lastX] = tile;
        steps?.Add(new TileStep(tile, lastX, lastY, null));
        return true;
    }

    public static bool CanMerge(BoardTile a, BoardTile b) => a.Number == b.Number && !b.Locked;

    private void Merge(BoardTile a, BoardTile b)
    {
        _tiles.Remove(a);
        _cells[a.Y * Width + a.X] = null;
        a.OnBoard = false;
        b.Locked = true;
        b.Number *= 2;
    }

    public void Unlock()
    {
        foreach (var t in _tiles) t.Locked = false;
    }

    /// <summary>The score: merges keep the sum, so it grows only by the spawned tiles.</summary>
    public int Sum()
    {
        int sum = 0;
        foreach (var t in _tiles) sum += t.Number;
        return sum;
    }

    /// <summary>Full, and no tile may merge with an orthogonal neighbour (checked up, down, left, right).</summary>
    public bool IsGameOver()
    {
        if (_tiles.Count != Size) return false;
        foreach (var t in _tiles)
        {
            if (Mergeable(t, t.X, t.Y - 1) || Mergeable(t, t.X, t.Y + 1) ||
                Mergeable(t, t.X - 1, t.Y) || Mergeable(t, t.X + 1, t.Y))
                return false;
        }
        return true;
    }

    private bool Mergeable(BoardTile t, int x, int y) => At(x, y) is { } n && CanMerge(t, n);

    /// <summary>Colour record index of a value: log2(value) - 1, taken in floating point and cut to an integer.</summary>
    public static int ValueIndex(int number) => (int)Math.Log2(number) - 1;

    public static int NumberOfIndex(int index) => 1 << (index + 1);
}
