/*
 * Checks the board rules on plain lists of Cell, with no scene or clock. BoardFixture turns
 * strings, top row first, into a list that runs from row 0 upward and left to right, and the rules
 * depend on that order. A move goes through three steps: FindTheSameStars collects a group, Remove
 * takes it out and fills the falling and shifting lists with counts, and Settle applies those
 * counts. The result is rendered back to strings for comparison.
 */
namespace Korel.Arcade.Tests.Stars;

public class StarRulesTests
{
    /// <summary>
    /// Rows count from the bottom, so in the L shape the press at (2, 0) hits the first string. A
    /// star without a matching neighbour gives size 0, not 1.
    /// </summary>
    public static TheoryData<string, string[], int, int, int> Groups => new()
    {
        // name, board (top first), pressed row, column, expected group size (0 = no group)
        { "lone", ["RGB", "GRG"], 0, 1, 0 },
        { "pair", ["GGB", "RRB"], 0, 0, 2 },
        { "diagonal excluded", ["RB", "BR"], 0, 0, 0 },
        { "L shape", ["R..", "R..", "RRR"], 2, 0, 5 },
        { "ring with other centre", ["RRR", "RBR", "RRR"], 1, 0, 8 },
        { "ring centre is alone", ["RRR", "RBR", "RRR"], 1, 1, 0 },
        { "two regions of one colour stay apart", ["RBR", "RBR"], 0, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void GroupIsTheConnectedSameColourRegionEachStarOnce(string name, string[] board, int row, int column, int size)
    {
        var stars = BoardFixture.Parse(board);
        var pressed = BoardFixture.At(stars, row, column);
        var group = new List<Cell>();
        StarRules.FindTheSameStars(stars, pressed, group);

        // The name is passed as the message so that a failure says which board it was.
        Assert.True(size == group.Count, name);
        Assert.Equal(group.Count, group.Distinct().Count());
        if (size > 0) Assert.Contains(pressed, group);
        Assert.All(group, g => Assert.Equal(pressed.starType, g.starType));
    }

    [Fact]
    public void GroupOrderIsDepthFirstDiscoveryOverTheList()
    {
        // List order: (0,0) (0,1) (0,2) (1,0) (1,1) (1,2).
        var stars = BoardFixture.Parse("RR.", "RRR");
        var group = new List<Cell>();
        // The pressed star is not added at the start but when a neighbour leads back to it, so it
        // comes second. The full path is (0,0) to (0,1), back to (0,0), up to (1,0), across to
        // (1,1), and finally (0,2) from (0,1).
        StarRules.FindTheSameStars(stars, BoardFixture.At(stars, 0, 0), group);

        // From (0,0): first neighbour in list order is (0,1); from it (0,0), then from (0,0) nothing new... back in
        // (0,1): (0,2), then (1,1); from (1,1): (1,0).
        Assert.Equal(new[] { (0, 1), (0, 0), (1, 0), (1, 1), (0, 2) }, group.Select(g => (g.Row, g.Column)));
    }

    [Fact]
    public void StarsFallByTheRemovedStarsBelowThemAndLowerOnesStay()
    {
        var stars = BoardFixture.Parse(
            "GB",
            "OG",
            "RB",
            "RG",
            "RB",
            "BG");
        var group = new List<Cell>();
        // Column 0 reads B, R, R, R, O, G from the bottom. The three reds go, so orange and green
        // each fall by 3 while the blue below them stays at 0.
        StarRules.FindTheSameStars(stars, BoardFixture.At(stars, 2, 0), group);
        Assert.Equal(3, group.Count);
        var bottom = BoardFixture.At(stars, 0, 0);
        var top = BoardFixture.At(stars, 5, 0);

        var falling = new List<Cell>();
        var shifting = new List<Cell>();
        StarRules.Remove(stars, group, falling, shifting);

        Assert.Equal(2, falling.Count);
        Assert.Equal(3, top.moveDownCount);
        Assert.Equal(0, bottom.moveDownCount);
        Assert.Empty(shifting);
        Settle(stars, falling, shifting);
        Assert.Equal(new[] { ".B", ".G", ".B", "GG", "OB", "BG" }, BoardFixture.Render(stars, 6, 2));
    }

    [Fact]
    public void EmptyColumnsCloseByTheCountOfEmptyColumnsToTheirLeft()
    {
        // Column 3 and column 5 are one group each (they touch nothing of their colour elsewhere).
        var stars = BoardFixture.Parse(
            "BGBRBOBGBG",
            "GBGRGOGBGB");
        var falling = new List<Cell>();
        var shifting = new List<Cell>();
        var group = new List<Cell>();
        StarRules.FindTheSameStars(stars, BoardFixture.At(stars, 0, 3), group);
        var orange = new List<Cell>();
        StarRules.FindTheSameStars(stars, BoardFixture.At(stars, 0, 5), orange);
        // Joining two groups empties two columns in a single removal, which pressing one group
        // here could not do.
        group.AddRange(orange);
        Assert.Equal(4, group.Count);

        StarRules.Remove(stars, group, falling, shifting);

        Assert.Empty(falling);
        Assert.All(stars.Where(s => s.Column < 3), s => Assert.Equal(0, s.moveLeftCount));
        // Only column 3 is empty to the left of column 4, so it shifts by 1; columns 6 to 9 have
        // both gaps on their left and shift by 2.
        Assert.All(stars.Where(s => s.Column == 4), s => Assert.Equal(1, s.moveLeftCount));
        Assert.All(stars.Where(s => s.Column >= 6), s => Assert.Equal(2, s.moveLeftCount));
        Settle(stars, falling, shifting);
        Assert.Equal(new[] { "BGBBBGBG..", "GBGGGBGB.." }, BoardFixture.Render(stars, 2, 10));
    }

    [Fact]
    public void AStarCanFallAndShiftInOneMove()
    {
        var stars = BoardFixture.Parse(
            "RB.",
            "RRG");
        var blue = BoardFixture.At(stars, 1, 1);
        var group = new List<Cell>();
        StarRules.FindTheSameStars(stars, BoardFixture.At(stars, 0, 0), group);
        var falling = new List<Cell>();
        var shifting = new List<Cell>();
        StarRules.Remove(stars, group, falling, shifting);

        // The red under the blue goes, giving a fall of 1, and column 0 empties, giving a shift of
        // 1, so it ends at (0,0).
        Assert.Equal((1, 1), (blue.moveDownCount, blue.moveLeftCount));
        Settle(stars, falling, shifting);
        Assert.Equal(new[] { "...", "BG." }, BoardFixture.Render(stars, 2, 3));
    }

    [Fact]
    public void NoMovesTestKeepsTheGroupOfTheFirstStarInListOrder()
    {
        // An empty board counts as over, since no star is left that could have a group.
        Assert.True(StarRules.CheckLevelIsOver(new List<Cell>(), new List<Cell>()));
        var stuck = BoardFixture.Parse("RGB", "GBR");
        var group = new List<Cell>();
        Assert.True(StarRules.CheckLevelIsOver(stuck, group));
        Assert.Empty(group);

        // (0,0) R has no group; (0,1) G has none; (0,2) B pairs upward with (1,2); the greens above come later.
        var board = BoardFixture.Parse("GGB", "RGB");
        Assert.False(StarRules.CheckLevelIsOver(board, group));
        // The red at (0,0) is alone, so the search stops at the green at (0,1), which joins (1,1)
        // and (1,0). The blue pair in column 2 comes later in the list and is not collected.
        Assert.Equal(3, group.Count);
        Assert.All(group, g => Assert.Equal(StarType.Green, g.starType));
    }

    [Fact]
    public void GenerationFillsRowsBottomUpLeftToRight()
    {
        int draws = 0;
        var stars = new List<Cell>();
        StarRules.Generate(stars, () => draws++ % 5, (r, c, t) => new Cell { Row = r, Column = c, starType = t });

        Assert.Equal(100, stars.Count);
        Assert.Equal((0, 0), (stars[0].Row, stars[0].Column));
        Assert.Equal((0, 9), (stars[9].Row, stars[9].Column));
        Assert.Equal((1, 0), (stars[10].Row, stars[10].Column));
        // The star at index 14 gets draw 14, and 14 % 5 = 4 is Red; this holds only if there is
        // one draw per cell, taken in list order.
        Assert.Equal(StarType.Red, stars[14].starType);
        // x comes from the column and y from the row: (703, 185) for row 2, column 9.
        Assert.Equal(new GridPoint(37 + 74 * 9, 37 + 74 * 2), StarRules.CellCentre(2, 9));
    }

    /// <summary>
    /// Falls are applied before shifts, and a star may be in both lists. Every count must be back
    /// at 0 afterwards, or a leftover would move the star again on the next move.
    /// </summary>
    private static void Settle(List<Cell> stars, List<Cell> falling, List<Cell> shifting)
    {
        foreach (var s in falling) StarRules.ApplyFall(s);
        foreach (var s in shifting) StarRules.ApplyShift(s);
        Assert.All(stars, s => Assert.Equal((0, 0), (s.moveDownCount, s.moveLeftCount)));
    }
}
