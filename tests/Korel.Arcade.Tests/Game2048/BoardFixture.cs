
/*
 * Converts between readable text rows and a 4 by 4 rules board, so tests can state and compare
 * whole boards as strings. Rows joins cells with single spaces, and expected rows must be written
 * the same way to compare equal.
 */
namespace Korel.Arcade.Tests.Game2048;

/// <summary>Boards written as four rows of numbers, "-" for an empty cell, top row first.</summary>
internal static class BoardFixture
{
    public static TileBoardRules Parse(params string[] rows)
    {
        var board = new TileBoardRules(4, 4);
        for (int y = 0; y < rows.Length; y++)
        {
            var cells = rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Rows or cells left out stay empty, and extra spaces are ignored.
            for (int x = 0; x < cells.Length; x++)
                if (cells[x] != "-") board.Place(int.Parse(cells[x]), x, y);
        }
        return board;
    }

    public static string[] Rows(TileBoardRules board)
    {
        var rows = new string[board.Height];
        for (int y = 0; y < board.Height; y++)
        {
            var cells = new string[board.Width];
            for (int x = 0; x < board.Width; x++) cells[x] = board.At(x, y)?.Number.ToString() ?? "-";
            rows[y] = string.Join(' ', cells);
        }
        return rows;
    }
}
