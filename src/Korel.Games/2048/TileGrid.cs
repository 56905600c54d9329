using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>
/// The grid widget: rows top first, cells row by row. It owns the rules board, so the cells, the tiles and the
/// referee all read one state.
/// </summary>
internal sealed class TileGrid : Component
{
    public TileRow[] rows = Array.Empty<TileRow>();
    public TileCell[] cells = Array.Empty<TileCell>();

    public TileBoardRules Rules { get; private set; } = new(0, 0);

    public int size => cells.Length;
    public int height => rows.Length;
    public int width => height == 0 ? 0 : size / height;

    public override void Awake()
    {
        var rowList = new List<TileRow>();
        foreach (var child in SceneObject.Children)
            if (child.GetComponent<TileRow>() is { } row) rowList.Add(row);
        rows = rowList.ToArray();
        var cellList = new List<TileCell>();
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].cells.Length; x++)
            {
                var cell = rows[y].cells[x];
                // Numbered as soon as they are gathered, so a start that runs before ours finds them ready.
                cell.corrdinates = new Vector2Int(x, y);
                cell.Grid = this;
                cellList.Add(cell);
            }
        }
        cells = cellList.ToArray();
        Rules = new TileBoardRules(width, height);
    }

    public TileCell? GetCell(int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? null : cells[y * width + x];

    public TileCell? GetCell(Vector2Int corrdinates) => GetCell(corrdinates.x, corrdinates.y);

    public TileCell? GetAdjacentCell(TileCell cell, Vector2Int direction) =>
        GetCell(cell.corrdinates.x + direction.x, cell.corrdinates.y - direction.y);

    /// <summary>The cell at a row-major index (the rules' numbering); none for -1.</summary>
    public TileCell? CellOfIndex(int index) => index < 0 || index >= size ? null : cells[index];

    /// <summary>A random unoccupied cell, biased towards cells after long occupied runs; none when full.</summary>
    public TileCell? GetRandomEmptyCell()
    {
        if (size == 0) return null;
        int index = Rules.RandomEmptyCell(GameRandom.Range(0, size));
        return index < 0 ? null : cells[index];
    }
}
