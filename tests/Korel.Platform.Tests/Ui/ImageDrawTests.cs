/*
 * Checks what images send to the graphics backend. Each test builds images under the fixture's
 * root, steps one frame so that they are drawn, and inspects the sprites and clips captured by the
 * recording graphics. Sprite rectangles are in the image's own space, centred on its pivot, while
 * clip rectangles are in canvas space.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

public sealed class ImageDrawTests : UiFixture
{
    private readonly RecordingGraphics _g = new();

    /// <summary>
    /// The recorder must be in place before the first step, or the frame under test would draw
    /// elsewhere.
    /// </summary>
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
        // Both groups and the image's own alpha multiply: 0.5 x 0.5 x 0.8 = 0.2.
        Assert.Equal(0.2f, _g.Sprites.Single().tint.A, 4);
    }

    /// <summary>
    /// The bar spans -100..100 by -50..50 and a quarter is filled. Origin 0 starts at the left or
    /// bottom; origin 1 ends at the right or top, hence x = 100 - 50 = 50 and y = 50 - 25 = 25.
    /// </summary>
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
        // The full quad is drawn and cut by a clip. The image covers x 100..300 and y 50..150 on
        // the canvas, and half its width leaves 100..200.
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

        // The fill is drawn as several rectangles, so their summed area only approximates the
        // share, hence the 3% tolerance.
        float area = _g.Sprites.Sum(s => s.rect.Width * s.rect.Height);
        Assert.InRange(area / (240f * 240f), amount - 0.03f, amount + 0.03f);
        // From the bottom, clockwise: a quarter covers the lower-left quadrant only.
        var r = img.UiRect.LocalRect;
        Assert.True(img.RadialContains(r, new Vector2(-60, -20)));
        // This point lies about 198 degrees round, a share of 0.551, so 0.6 covers it and 0.25
        // does not. The next one is near 0.80 and stays outside for both amounts.
        Assert.Equal(amount > 0.55f, img.RadialContains(r, new Vector2(20, 60)));
        Assert.False(img.RadialContains(r, new Vector2(60, -20)));
    }
}
