/*
 * Checks text layout, drawing, best-fit sizing and the record of characters seen, using the fixed
 * widths of the approximate measurer so that expected numbers can be worked out by hand. Wrapping
 * is tested on the static layout method alone, while the other tests create text widgets under the
 * fixture's canvas. The record of seen characters is static, so it is shared by all text widgets.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

public sealed class TextTests : UiFixture
{
    // With the approximate measurer at size 20: Latin letters 11 wide, spaces 6, CJK 20.
    public static TheoryData<string, float, string[]> Wrapping => new()
    {
        { "the quick brown fox jumps", 200, new[] { "the quick brown fox", "jumps" } },
        { "abcdefghijklmnopqrstuvwxyz", 100, new[] { "abcdefghi", "jklmnopqr", "stuvwxyz" } },
        { "你好世界你好世界", 70, new[] { "你好世", "界你好", "世界" } },
        { "Hi 你好世界", 60, new[] { "Hi 你", "好世界" } },
        { "one\n\ntwo  three", 1000, new[] { "one", "", "two  three" } },
        { "fits exactly", 11 * 11 + 6, new[] { "fits exactly" } },
    };

    /// <summary>
    /// At width 200, "the quick brown fox" takes 16 * 11 + 3 * 6 = 194 and the next word would
    /// overflow. A word wider than the line is cut: nine letters take 99 of 100. A width exactly
    /// equal to the text still fits, blank lines survive and double spaces are kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wrapping))]
    public void WrapsAtWordsAndAnyCjkCharacter(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        Text.LayOut(ApproximateTextMeasurer.Instance, text, 20, width, lines);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void DrawsLinesAtAlignedTopLeftCorners()
    {
        var g = new RecordingGraphics();
        // The recorder must be in place before the step that draws.
        Host.Backend.Graphics = g;
        var t = Platform.Ui.Text(Root, "Score", "ab\ncde", 20, Color.White, Alignment.BottomRight)
            .Placed(Anchors.Center, Vector2.Zero, new Vector2(400, 200));
        t.OutlineColor = Color.Black;
        Host.Step();

        // Outline copies are recorded in the same list, so the main text is picked out by its
        // colour.
        var main = g.Texts.Where(x => x.color == Color.White).ToList();
        // Local rect is -200..200 by -100..100; two lines of 24 sit at the bottom, right-aligned.
        Assert.Equal(("ab", new Vector2(200 - 22, -100 + 48)), (main[0].text, main[0].topLeft));
        Assert.Equal(("cde", new Vector2(200 - 33, -100 + 24)), (main[1].text, main[1].topLeft));
        // Two lines with four outline copies apiece.
        Assert.Equal(8, g.Texts.Count(x => x.color == Color.Black));
        Assert.Contains('d', Text.SeenCharacters);
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits()
    {
        var t = Platform.Ui.Text(Root, "Title", "Hello world", 100, Color.White)
            .Placed(Anchors.Center, Vector2.Zero, new Vector2(200, 60));
        // Without wrapping, the whole text has to fit on one line, so width limits the size.
        t.Wrap = false;
        Assert.Equal(100, t.ResolvedFontSize);
        t.BestFit = true;
        // 5.8 units of width per point of size: 34 is the largest whole size within 200.
        Assert.Equal(34, t.ResolvedFontSize);
        t.Content = "Hi";
        // The size is worked out anew and can grow again. "Hi" is narrow, so height decides: 50 *
        // 1.2 = 60, the full height.
        Assert.Equal(50, t.ResolvedFontSize);
    }

    [Fact]
    public void SeenCharactersGrowOnlyWithNewCharacters()
    {
        var t = Platform.Ui.Text(Root, "Tip", "", 20, Color.White);
        t.Content = "功德+1";
        // Taken after the first characters are recorded; repeating or reordering them must leave
        // it unchanged.
        int version = Text.SeenVersion;
        Assert.Contains((int)'功', Text.SeenCharacters);
        t.Content = "功德+1";
        t.Content = "德功";
        Assert.Equal(version, Text.SeenVersion);
        ((ITextTarget)t).Text = "福";
        Assert.Equal("福", t.Content);
        // Holds only while no earlier text has shown this character, so keep it out of other
        // tests' texts.
        Assert.True(Text.SeenVersion > version);
    }
}
