/*
 * Checks the text form of a saved game in both directions. ToJson must produce one exact string,
 * and Parse must give back the same positions, stars and numbers with no problem reported. For a
 * text that breaks a rule, Parse returns null and describes the problem through its out parameter
 * instead of throwing.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Stars;

public class StarSaveCodecTests
{
    /// <summary>
    /// Compared character by character, so property names, their order and the lack of spaces are
    /// all part of the stored form. Changing any of them makes this test fail.
    /// </summary>
    private const string Example =
        "{\"D_keys\":[{\"x\":37,\"y\":37},{\"x\":111,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":4},{\"Row\":0,\"Column\":1,\"starType\":0}],\"level\":3,\"TotalScore\":5630,\"TargetScore\":5200}";

    [Fact]
    public void WritesTheStoredFormExactlyAndReadsItBack()
    {
        var data = new PopStarGameData { level = 3, TotalScore = 5630, TargetScore = 5200 };
        data.D_keys.Add(new GridPoint(37, 37));
        data.D_keys.Add(new GridPoint(111, 37));
        data.D_values.Add(new StarGameData { Row = 0, Column = 0, starType = 4 });
        data.D_values.Add(new StarGameData { Row = 0, Column = 1, starType = 0 });

        Assert.Equal(Example, StarSaveCodec.ToJson(data));

        var back = StarSaveCodec.Parse(Example, out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(data.D_keys, back.D_keys);
        Assert.Equal(new[] { (0, 0, 4), (0, 1, 0) }, back.D_values.Select(v => (v.Row, v.Column, v.starType)));
        Assert.Equal((3, 5630, 5200), (back.level, back.TotalScore, back.TargetScore));
    }

    /// <summary>
    /// In order, the texts break these rules: valid JSON, an object at the top, as many values as
    /// keys, at least one star, starType at most 4, a column below 10, a key that matches its row,
    /// and one star per cell. The rest have level 0, a text coordinate, a huge level with a
    /// negative target, a negative target alone, and level 100001.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[],\"level\":1,\"TotalScore\":0,\"TargetScore\":1000}")]
    [InlineData("{\"D_keys\":[],\"D_values\":[],\"level\":1,\"TotalScore\":0,\"TargetScore\":1000}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":5}],\"level\":1,\"TotalScore\":0,\"TargetScore\":0}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":10,\"starType\":1}],\"level\":1,\"TotalScore\":0,\"TargetScore\":0}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":1,\"Column\":0,\"starType\":1}],\"level\":1,\"TotalScore\":0,\"TargetScore\":0}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37},{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":1},{\"Row\":0,\"Column\":0,\"starType\":1}],\"level\":1,\"TotalScore\":0,\"TargetScore\":0}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":1}],\"level\":0,\"TotalScore\":0,\"TargetScore\":0}")]
    [InlineData("{\"D_keys\":[{\"x\":\"a\",\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":1}],\"level\":1,\"TotalScore\":0,\"TargetScore\":0}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":1}],\"level\":2147483647,\"TotalScore\":0,\"TargetScore\":-5}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":1}],\"level\":1,\"TotalScore\":0,\"TargetScore\":-5}")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":1}],\"level\":100001,\"TotalScore\":0,\"TargetScore\":0}")]
    public void TextsThisGameNeverWritesAreNoSave(string text)
    {
        Assert.Null(StarSaveCodec.Parse(text, out var problem));
        // A refused text must come with a reason, so that the caller has something to report.
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
