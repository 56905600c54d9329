/*
 * Pins the JSON text that JsonObjectSerializer writes for an object's fields, and what it accepts,
 * ignores or rejects when reading that text back. The private nested types are sample shapes whose
 * field names, order and initial values all appear in the expected strings, so changing one
 * changes the assertions. Writing is compared with whole literals, reading with single values, and
 * the round trip feeds the output of ToJson through FromJson and writes it again. Broken or
 * mistyped text must always surface as one exception type.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Storage;

public sealed class JsonObjectSerializerTests
{
    private sealed class StarGameData
    {
        public int Row;
        public int Column;
        public int starType;
    }

    private sealed class PopStarGameData
    {
        public List<Vector2Int> D_keys = new();
        public List<StarGameData> D_values = new();
        public int level;
        public int TotalScore;
        public int TargetScore;
        public int NotSaved { get; set; } = 9; // properties are not part of the saved form
    }

    /// <summary>
    /// Green is 5 although it is the second member, so the expected "colour":5 proves that the
    /// enum's number is written, not its name or position.
    /// </summary>
    private enum Colour { Red, Green = 5 }

    private class Base
    {
        public int first = 1;
    }

    /// <summary>
    /// The initial values matter twice: they are the expected text of the writing test, and they
    /// are what must remain when a field is absent from the text being read.
    /// </summary>
    private sealed class Everything : Base
    {
        public bool isBlackTurn = true;
        public bool gameOver;
        public int[] boardData = { 0, 1, 2 };
        public Vector2[] Postions = { new(1.5f, -2.25f), new(0.1f, 3f) };
        public Colour colour = Colour.Green;
        public string name = "玩家 \"一\"";
        public string? nothing;
        public float speed = 0.3f;
        public StarGameData[]? stars;
        /// <summary>
        /// A static field is neither written nor read: it is missing from the expected text, and a
        /// 3 supplied for it in JSON must leave the 7 alone.
        /// </summary>
        public static int Ignored = 7;
    }

    [Fact]
    public void WritesTheStarSaveExactly()
    {
        var data = new PopStarGameData { level = 3, TotalScore = 5630, TargetScore = 5200 };
        data.D_keys.Add(new Vector2Int(37, 37));
        data.D_keys.Add(new Vector2Int(111, 37));
        data.D_values.Add(new StarGameData { Row = 0, Column = 0, starType = 4 });
        data.D_values.Add(new StarGameData { Row = 0, Column = 1, starType = 0 });
        Assert.Equal(
            "{\"D_keys\":[{\"x\":37,\"y\":37},{\"x\":111,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":4},{\"Row\":0,\"Column\":1,\"starType\":0}],\"level\":3,\"TotalScore\":5630,\"TargetScore\":5200}",
            JsonObjectSerializer.ToJson(data));
    }

    [Fact]
    public void WritesFieldsInOrderWithBaseFirstAndShortestFloats()
    {
        // The base class field comes first, 0.1f is written as 0.1 without float noise, 3f loses
        // its decimal point, non-ASCII text stays unescaped and null fields are written rather
        // than left out.
        Assert.Equal(
            "{\"first\":1,\"isBlackTurn\":true,\"gameOver\":false,\"boardData\":[0,1,2],\"Postions\":[{\"x\":1.5,\"y\":-2.25},{\"x\":0.1,\"y\":3}]," +
            "\"colour\":5,\"name\":\"玩家 \\\"一\\\"\",\"nothing\":null,\"speed\":0.3,\"stars\":null}",
            JsonObjectSerializer.ToJson(new Everything()));
    }

    [Fact]
    public void RoundTripsNestedRecordsListsArraysAndPairs()
    {
        // Every value differs from its initial one, so a field that is skipped on reading can't
        // pass by keeping its default.
        var original = new Everything
        {
            first = -4, isBlackTurn = false, gameOver = true, boardData = new[] { 2, 2, 0, 1 },
            Postions = new[] { new Vector2(-0.001f, 123456.7f) }, colour = Colour.Red, name = "", nothing = "x",
            speed = float.Epsilon, stars = new[] { new StarGameData { Row = 9, Column = 8, starType = 3 } },
        };
        string json = JsonObjectSerializer.ToJson(original);
        var back = JsonObjectSerializer.FromJson<Everything>(json);
        // The class has no equality of its own, so the second text is compared with the first. A
        // value lost by the writer would be missing from both, which is why the next lines look at
        // the values themselves.
        Assert.Equal(json, JsonObjectSerializer.ToJson(back));
        Assert.Equal(original.Postions, back.Postions);
        Assert.Equal(float.Epsilon, back.speed);
        Assert.Equal(9, back.stars![0].Row);
        var boxed = JsonObjectSerializer.FromJson(json, typeof(Everything));
        Assert.IsType<Everything>(boxed);

        // Non-finite floats cannot be JSON numbers; they still read back rather than break the save.
        var odd = new Everything { speed = float.NaN, Postions = new[] { new Vector2(float.PositiveInfinity, float.NegativeInfinity) } };
        var oddBack = JsonObjectSerializer.FromJson<Everything>(JsonObjectSerializer.ToJson(odd));
        // NaN is not equal to itself under ==, hence IsNaN here; the infinities below compare as
        // ordinary values.
        Assert.True(float.IsNaN(oddBack.speed));
        Assert.Equal(odd.Postions, oddBack.Postions);
    }

    [Fact]
    public void UnknownMembersAreIgnoredAndMissingOnesKeepDefaults()
    {
        var e = JsonObjectSerializer.FromJson<Everything>(
            "{\"gameOver\":true,\"extra\":{\"deep\":[1,2,{\"a\":null}]},\"Postions\":[{\"y\":2,\"z\":9}],\"Ignored\":3,\"stars\":[{\"Row\":1}]}");
        Assert.True(e.gameOver);
        Assert.True(e.isBlackTurn);
        Assert.Equal(new[] { 0, 1, 2 }, e.boardData);
        // The missing x reads as 0 and the unknown z is dropped, so {"y":2,"z":9} becomes (0, 2).
        Assert.Equal(new Vector2(0, 2), Assert.Single(e.Postions));
        Assert.Equal(7, Everything.Ignored);
        Assert.Equal(1, e.stars![0].Row);
        Assert.Equal(0, e.stars[0].starType);

        var wrapped = JsonObjectSerializer.FromJson<Wrapper>("{\"array\":[]}");
        Assert.Empty(wrapped.array);
    }

    private sealed class Wrapper
    {
        public StarGameData[] array = Array.Empty<StarGameData>();
    }

    /// <summary>
    /// The cases are no object at all, text cut off midway, a value of the wrong kind, 3.5 and
    /// 99999999999 for an int (the limit is 2147483647), a wrong shape for a list or its items,
    /// text after the end, and single quotes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"level\":3,")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":")]
    [InlineData("{\"level\":\"three\"}")]
    [InlineData("{\"level\":3.5}")]
    [InlineData("{\"level\":99999999999}")]
    [InlineData("{\"D_keys\":[{\"x\":\"1\",\"y\":2}]}")]
    [InlineData("{\"D_keys\":{\"x\":1}}")]
    [InlineData("{\"D_values\":[1,2]}")]
    [InlineData("[1,2]")]
    [InlineData("{\"level\":3} trailing")]
    [InlineData("{'level':3}")]
    public void MalformedTextRaisesTheFormatException(string json)
    {
        // Assert.Throws accepts only this exact type, so an exception leaking from an underlying
        // parser fails the case. The second check keeps callers that catch FormatException
        // working.
        var e = Assert.Throws<JsonObjectFormatException>(() => JsonObjectSerializer.FromJson<PopStarGameData>(json));
        Assert.IsAssignableFrom<FormatException>(e);
    }
}
