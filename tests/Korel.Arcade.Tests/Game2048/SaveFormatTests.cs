/*
 * Checks the JSON text of a saved 2048 board in both directions. A board becomes GameData through
 * FromBoard and text through ToJson; FromJson reads text back, and Problem then judges whether the
 * record fits a board of the given size. Damaged input is therefore caught at two stages, null
 * from FromJson or a non-null Problem.
 */
using Korel.Platform;
using static Korel.Arcade.Tests.Game2048.BoardFixture;

namespace Korel.Arcade.Tests.Game2048;

public sealed class SaveFormatTests
{
    [Fact]
    public void TextMatchesTheStoredLayout()
    {
        // Keys come out in the order of placement, not sorted by position, and D_values pairs with
        // them by index.
        var board = new TileBoardRules();
        board.Place(2, 0, 3);
        board.Place(2, 3, 1);
        board.Place(2, 2, 0);
        var text = SaveLoad_2048_Manager.ToJson(GameData.FromBoard(board.Tiles, 6));
        Assert.Equal("{\"D_keys\":[{\"x\":0,\"y\":3},{\"x\":3,\"y\":1},{\"x\":2,\"y\":0}],\"D_values\":[0,0,0],\"currentScore\":6}", text);
    }

    [Fact]
    public void ValuesAreSavedAsIndicesAndReadBack()
    {
        // Tiles are listed row by row, and each value is stored as log2 minus one, so 4096 becomes
        // 11. The score 7170 is the sum of the four tiles.
        var board = Parse("4096 2048 - -", "- - - 2", "- 1024 - -", "- - - -");
        var text = SaveLoad_2048_Manager.ToJson(GameData.FromBoard(board.Tiles, 7170));
        Assert.Contains("\"D_values\":[11,10,0,9]", text);

        var back = SaveLoad_2048_Manager.FromJson(text)!;
        Assert.Equal(new[] { new GridPoint(0, 0), new GridPoint(1, 0), new GridPoint(3, 1), new GridPoint(1, 2) }, back.D_keys);
        Assert.Equal(new[] { 11, 10, 0, 9 }, back.D_values);
        Assert.Equal(7170, back.currentScore);
        Assert.Null(back.Problem(4, 4));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"D_keys\":null,\"D_values\":[0],\"currentScore\":4}")]
    [InlineData("{\"D_keys\":[{\"x\":\"a\",\"y\":0}],\"D_values\":[0],\"currentScore\":4}")]
    public void TextThatIsNotARecordReadsAsNone(string text)
    {
        Assert.Null(SaveLoad_2048_Manager.FromJson(text));
    }

    /// <summary>
    /// These parse but fail on unequal list lengths, x equal to the width, a repeated cell, and
    /// value indices too high or negative.
    /// </summary>
    [Theory]
    [InlineData("{\"D_keys\":[{\"x\":0,\"y\":0}],\"D_values\":[0,1],\"currentScore\":6}")]
    [InlineData("{\"D_keys\":[{\"x\":4,\"y\":0}],\"D_values\":[0],\"currentScore\":6}")]
    [InlineData("{\"D_keys\":[{\"x\":1,\"y\":1},{\"x\":1,\"y\":1}],\"D_values\":[0,0],\"currentScore\":6}")]
    [InlineData("{\"D_keys\":[{\"x\":1,\"y\":1}],\"D_values\":[40],\"currentScore\":6}")]
    [InlineData("{\"D_keys\":[{\"x\":1,\"y\":1}],\"D_values\":[-1],\"currentScore\":6}")]
    public void RecordsThatCannotBeRebuiltNameTheirProblem(string text)
    {
        var data = SaveLoad_2048_Manager.FromJson(text);
        Assert.NotNull(data);
        Assert.NotNull(data!.Problem(4, 4));
    }
}
