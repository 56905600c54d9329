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
        Host.Backend.Graphics = g;
        var t = Platform.Ui.Text(Root, "Score", "ab\ncde", 20, Color.White, Alignment.BottomRight)
            .Placed(Anchors.Center, Vector2.Zero, new Vector2(400, 200));
        t.OutlineColor = Color.Black;
        Host.Step();

        var main = g.Texts.Where(x => x.color == Color.White).ToList();
        // Local rect is -200..200 by -100..100; two lines of 24 sit at the bottom, right-aligned.
        Assert.Equal(("ab", new Vector2(200 - 22, -100 + 48)), (main[0].text, main[0].topLeft));
        Assert.Equal(("cde", new Vector2(200 - 33, -100 + 24)), (main[1].text, main[1].topLeft));
        Assert.Equal(8, g.Texts.Count(x => x.color == Color.Black));
        Assert.Contains('d', Text.SeenCharacters);
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits()
    {
        var t = Platform.Ui.Text(Root, "Title", "Hello world", 100, Color.White)
            .Placed(Anchors.Center, Vector2.Zero, new Vector2(200, 60));
        t.Wrap = false;
        Assert.Equal(100, t.ResolvedFontSize);
        t.BestFit = true;
        // 5.8 units of width per point of size: 34 is the largest whole size within 200.
        Assert.Equal(34, t.ResolvedFontSize);
        t.Content = "Hi";
        Assert.Equal(50, t.ResolvedFontSize);
    }

    [Fact]
    public void SeenCharactersGrowOnlyWithNewCharacters()
    {
        var t = Platform.Ui.Text(Root, "Tip", "", 20, Color.White);
        t.Content = "功德+1";
        int version = Text.SeenVersion;
        Assert.Contains((int)'功', Text.SeenCharacters);
        t.Content = "功德+1";
        t.Content = "德功";
        Assert.Equal(version, Text.SeenVersion);
        ((ITextTarget)t).Text = "福";
        Assert.Equal("福", t.Content);
        Assert.True(Text.SeenVersion > version);
    }
}

public sealed class ImageDrawTests : UiFixture
{
    private readonly RecordingGraphics _g = new();

    public ImageDrawTests() => Host.Backend.Graphics = _g;

    [Fact]
    public void OpacityGroupsMultiplyDownTheTree()
    {
        var outer = Platform.Ui.Node(Root, "Outer");
        outer.AddComponent<OpacityGroup>(o => o.Alpha = 0.5f);
        var inner = Platform.Ui.Node(outer, "Inner");
        inner.AddComponent<OpacityGroup>(o => o.Alpha = 0.5f);
        Platform.Ui.Image(inner, "Star", null, new Color(1, 1, 1, 0.8f), Anchors.Center, Vector2.Zero, new Vector2(10, 10));
        Host.Step();
        Assert.Equal(0.2f, _g.Sprites.Single().tint.A, 4);
    }

    public static TheoryData<FillMethod, int, Rect> LinearFills => new()
    {
        { FillMethod.Horizontal, 0, new Rect(-100, -50, 50, 100) },
        { FillMethod.Horizontal, 1, new Rect(50, -50, 50, 100) },
        { FillMethod.Vertical, 0, new Rect(-100, -50, 200, 25) },
        { FillMethod.Vertical, 1, new Rect(-100, 25, 200, 25) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void LinearFillDrawsThePartialQuad(FillMethod method, int origin, Rect expected)
    {
        var img = Platform.Ui.Image(Root, "Bar", null, Color.White, Anchors.Center, Vector2.Zero, new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        Host.Step();
        Assert.Equal(expected, _g.Sprites.Single().rect);
    }

    [Fact]
    public void FilledSpriteIsClippedNotSquashed()
    {
        var sprite = new Sprite("bar", 64, 16, null);
        var img = Platform.Ui.Image(Root, "Bar", sprite, Color.White, Anchors.BottomLeft, new Vector2(200, 100), new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;
        Host.Step();
        Assert.Equal(new Rect(-100, -50, 200, 100), _g.Sprites.Single().rect);
        Assert.Equal(new Rect(100, 50, 100, 100), _g.Clips.Single());
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void RadialFillCoversItsShareOfTheRect(float amount)
    {
        var img = Platform.Ui.Image(Root, "Timer", null, Color.White, Anchors.Center, Vector2.Zero, new Vector2(240, 240));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        Host.Step();

        float area = _g.Sprites.Sum(s => s.rect.Width * s.rect.Height);
        Assert.InRange(area / (240f * 240f), amount - 0.03f, amount + 0.03f);
        // From the bottom, clockwise: a quarter covers the lower-left quadrant only.
        var r = img.UiRect.LocalRect;
        Assert.True(img.RadialContains(r, new Vector2(-60, -20)));
        Assert.Equal(amount > 0.55f, img.RadialContains(r, new Vector2(20, 60)));
        Assert.False(img.RadialContains(r, new Vector2(60, -20)));
    }
}
