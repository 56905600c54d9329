/*
 * Supplies the star rules tests with plain in-memory stars and converts boards between text and
 * star lists. Parse and Render use the same layout and letters, so a test can write a board, run
 * the rules on it and compare the result as text.
 */
namespace Korel.Arcade.Tests.Stars;

/// <summary>A star of the rules tests, and boards drawn as text (top row first, '.' for empty).</summary>
internal sealed class Cell : IStarCell
{
    public int Row { get; set; }
    public int Column { get; set; }
    public int moveDownCount { get; set; }
    public int moveLeftCount { get; set; }
    public StarType starType { get; set; }
    public override string ToString() => $"{starType}@({Row},{Column})";
}

internal static class BoardFixture
{
    /// <summary>
    /// A letter's position is cast to and from StarType, so the order must match the enum's numeric
    /// values: B is 0 and R is 4.
    /// </summary>
    private const string Letters = "BGOPR";

    /// <summary>Builds the list in generation order: bottom row first, left to right.</summary>
    public static List<Cell> Parse(params string[] rowsTopFirst)
    {
        var list = new List<Cell>();
        for (int r = 0; r < rowsTopFirst.Length; r++)
        {
            // Row 0 is the last string: for "GG", "RP" the first pass reads "RP".
            string line = rowsTopFirst[rowsTopFirst.Length - 1 - r];
            for (int c = 0; c < line.Length; c++)
            {
                if (line[c] == '.') continue;
                list.Add(new Cell { Row = r, Column = c, starType = (StarType)Letters.IndexOf(line[c]) });
            }
        }
        return list;
    }

    public static string[] Render(IEnumerable<Cell> stars, int rows, int columns)
    {
        var grid = new char[rows, columns];
        for (int r = 0; r < rows; r++) for (int c = 0; c < columns; c++) grid[r, c] = '.';
        foreach (var s in stars)
        {
            // Two stars on one cell fail here instead of one hiding the other.
            Assert.Equal('.', grid[s.Row, s.Column]);
            grid[s.Row, s.Column] = Letters[(int)s.starType];
        }
        return Enumerable.Range(0, rows).Reverse()
            .Select(r => new string(Enumerable.Range(0, columns).Select(c => grid[r, c]).ToArray())).ToArray();
    }

    /// <summary>
    /// Throws unless exactly one star stands there.
    /// </summary>
    public static Cell At(List<Cell> stars, int row, int column) => stars.Single(s => s.Row == row && s.Column == column);
}
