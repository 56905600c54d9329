/*
 * Exercises the 2048 board rules on small boards written as text. Parse builds a board from four
 * rows, top first, and Rows turns it back for comparison. A move takes the scan that MoveScan.For
 * builds for a swipe, and Move applies it, leaving merged tiles locked until Unlock is called. The
 * remaining tests cover picking an empty cell, detecting the end of the game, the score sum and
 * the conversion between tile numbers and value indices.
 */
using static Korel.Arcade.Tests.Game2048.BoardFixture;

namespace Korel.Arcade.Tests.Game2048;

public sealed class TileBoardRulesTests
{
    private const string Empty = "- - - -";

    /// <summary>
    /// A tile made by a merge takes no further part in that move: "4 2 2 -" to the left gives "4 4
    /// - -", not a single 8. Pairing starts at the target edge, so "8 4 2 2" to the right merges
    /// the 2s into a 4 that stops beside the old one.
    /// </summary>
    [Theory]
    [InlineData("2 2 2 2", Swipe.Left, "4 4 - -")]
    [InlineData("2 2 2 2", Swipe.Right, "- - 4 4")]
    [InlineData("4 2 2 -", Swipe.Left, "4 4 - -")]
    [InlineData("2 2 4 -", Swipe.Left, "4 4 - -")]
    [InlineData("- 4 4 8", Swipe.Right, "- - 8 8")]
    [InlineData("2 - - 2", Swipe.Left, "4 - - -")]
    [InlineData("8 4 2 2", Swipe.Right, "- 8 4 4")]
    [InlineData("2 4 8 16", Swipe.Left, "2 4 8 16")]
    public void RowMovesMergeEachTileAtMostOnce(string row, Swipe swipe, string expected)
    {
        var board = Parse(row, Empty, Empty, Empty);
        board.Move(MoveScan.For(swipe, 4, 4));
        Assert.Equal(new[] { expected, Empty, Empty, Empty }, Rows(board));
    }

    [Fact]
    public void ColumnMovesFollowTheTopDownRows()
    {
        var board = Parse("2 - - -", "2 - - 4", "4 - - 4", "4 - - -");
        board.Move(MoveScan.For(Swipe.Up, 4, 4));
        Assert.Equal(new[] { "4 - - 8", "8 - - -", Empty, Empty }, Rows(board));

        // Locks from the first move are still set here, so they are cleared before the next one.
        board.Unlock();
        board.Move(MoveScan.For(Swipe.Down, 4, 4));
        Assert.Equal(new[] { Empty, Empty, "4 - - -", "8 - - 8" }, Rows(board));
    }

    /// <summary>
    /// Tiles already on the target edge cannot move, so the scan skips that line: Right starts at
    /// column 2 and walks down to 0, and Up starts at row 1 because y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(Swipe.Right, new[] { 2, 1, 0 }, 0)]
    [InlineData(Swipe.Left, new[] { 1, 2, 3 }, 0)]
    [InlineData(Swipe.Up, new[] { 0, 1, 2, 3 }, 1)]
    [InlineData(Swipe.Down, new[] { 0, 1, 2, 3 }, 2)]
    public void ScansStartNextToTheTargetEdge(Swipe swipe, int[] columns, int firstRow)
    {
        var scan = MoveScan.For(swipe, 4, 4);
        var visited = new List<int>();
        for (int x = scan.StartX; x >= 0 && x < 4; x += scan.IncrementX) visited.Add(x);
        Assert.Equal(columns, visited);
        Assert.Equal(firstRow, scan.StartY);
    }

    [Fact]
    public void MergeLocksTheTargetAndTakesTheMergedTileOffTheBoard()
    {
        var board = Parse("4 4 - -", Empty, Empty, Empty);
        // Both tiles are fetched before the move, because afterwards the merged one can no longer
        // be found through the board.
        var target = board.At(0, 0)!;
        var merging = board.At(1, 0)!;
        var steps = new List<TileStep>();

        Assert.Equal(1, board.Move(MoveScan.For(Swipe.Left, 4, 4), steps));

        Assert.True(target.Locked);
        Assert.Equal(8, target.Number);
        Assert.False(merging.OnBoard);
        Assert.Null(board.At(1, 0));
        Assert.Equal(new[] { target }, board.Tiles);
        // The step records the tile that travelled, its destination cell and the tile it merged
        // into. The target was already at the edge, so it adds no step of its own.
        Assert.Equal(new TileStep(merging, 0, 0, target), Assert.Single(steps));

        board.Unlock();
        Assert.False(target.Locked);
    }

    [Fact]
    public void MoveThatChangesNothingReportsNoChange()
    {
        var board = Parse("2 4 - -", "8 - - -", Empty, Empty);
        var steps = new List<TileStep>();
        Assert.Equal(0, board.Move(MoveScan.For(Swipe.Left, 4, 4), steps));
        Assert.Empty(steps);
    }

    [Fact]
    public void RandomEmptyCellScansForwardAndWraps()
    {
        var oneHole = Parse("2 4 2 4", "4 2 4 2", "2 4 2 4", "4 2 4 -");
        // Cells are numbered row by row as y * 4 + x, so the hole at column 3, row 3 is 15,
        // whatever the start. A full board gives -1.
        for (int start = 0; start < 16; start++) Assert.Equal(15, oneHole.RandomEmptyCell(start));

        var board = Parse("- 2 2 -", Empty, Empty, "2 2 2 2");
        Assert.Equal(0, board.RandomEmptyCell(0));
        Assert.Equal(3, board.RandomEmptyCell(1));
        Assert.Equal(0, board.RandomEmptyCell(12)); // wraps past the full bottom row

        var full = Parse("2 4 2 4", "4 2 4 2", "2 4 2 4", "4 2 4 2");
        Assert.Equal(-1, full.RandomEmptyCell(5));
    }

    [Fact]
    public void EmptyCellAfterALongRunIsChosenMoreOften()
    {
        // Cells 1-7 occupied: cell 8 is reached from starts 1..8, cell 0 only from start 0.
        var board = Parse("- 2 4 8", "16 32 64 128", Empty, Empty);
        // Trying each start once turns the hit counts into chances out of 16: cell 8 gets 8 of 16
        // under a uniform start, cell 9 just 1.
        var hits = new int[16];
        for (int start = 0; start < 16; start++) hits[board.RandomEmptyCell(start)]++;
        Assert.Equal(1, hits[0]);
        Assert.Equal(8, hits[8]);
        Assert.Equal(1, hits[9]);
    }

    /// <summary>
    /// The unfinished boards differ in what keeps them alive: 8 8 side by side in the bottom row, 8
    /// above 8 in the second column, or one hole with no equal neighbours.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "4 2 4 2" }, true)]
    [InlineData(new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "4 2 4 4" }, false)]
    [InlineData(new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "4 2 8 8" }, false)]
    [InlineData(new[] { "2 4 2 4", "4 8 4 2", "2 8 2 4", "4 2 4 2" }, false)]
    [InlineData(new[] { "2 4 2 4", "4 2 4 2", "2 4 2 4", "4 2 4 -" }, false)]
    public void GameOverNeedsAFullBoardWithoutEqualNeighbours(string[] rows, bool over)
    {
        Assert.Equal(over, Parse(rows).IsGameOver());
    }

    [Fact]
    public void ScoreIsTheSumOfTheTilesAndMergesKeepIt()
    {
        var board = Parse("2 2 4 -", "8 - - -", Empty, Empty);
        Assert.Equal(16, board.Sum());
        board.Move(MoveScan.For(Swipe.Left, 4, 4));
        Assert.Equal(16, board.Sum());
    }

    /// <summary>
    /// For example 4096 is 2 to the 12th, giving index 11, and index 11 must lead back to 4096.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(2048, 10)]
    [InlineData(4096, 11)]
    [InlineData(131072, 16)]
    public void ValueIndexIsLog2MinusOne(int number, int index)
    {
        Assert.Equal(index, TileBoardRules.ValueIndex(number));
        Assert.Equal(number, TileBoardRules.NumberOfIndex(index));
    }
}
