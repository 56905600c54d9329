/*
 * Paints shapes, effects and the Art factories' sprites into pixel buffers on the CPU and probes
 * single pixels, so no window is needed. Most checks read alpha at points chosen from the
 * geometry, just inside or just outside an edge. The rest cover what callers of Art rely on: one
 * cached sprite per argument set, painting delayed until Rasterize, a fallback icon, and colour
 * bled into transparent neighbours.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Rendering;

public sealed class ArtTests
{
    private static float Alpha(PixelBuffer pb, int x, int y) => pb.GetPixel(x, y).A;

    /// <summary>
    /// Mean alpha over the whole buffer, from 0 to 1; a half-transparent edge pixel counts as half.
    /// </summary>
    private static float Coverage(PixelBuffer pb)
    {
        float sum = 0;
        for (int y = 0; y < pb.Height; y++)
            for (int x = 0; x < pb.Width; x++) sum += pb.GetPixel(x, y).A;
        return sum / (pb.Width * pb.Height);
    }

    /// <summary>
    /// Smallest sum of R, G and B differences, alpha ignored. It lets a shaded centre differ from
    /// the flat colour as long as no other palette colour is closer.
    /// </summary>
    private static Color Nearest(Color c, IEnumerable<Color> choices) =>
        choices.MinBy(p => MathF.Abs(p.R - c.R) + MathF.Abs(p.G - c.G) + MathF.Abs(p.B - c.B));

    [Fact]
    public void StarHasItsColourInsideAndIsTransparentAtCornersAndBetweenItsTips()
    {
        foreach (var colour in Palette.Pieces)
        {
            var pb = Art.Star(colour, 128).Rasterize();
            var centre = pb.GetPixel(64, 64);
            Assert.Equal(1f, centre.A, 2);
            Assert.Equal(colour, Nearest(centre, Palette.Pieces));
            foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) }) Assert.Equal(0f, Alpha(pb, x, y));
            // Straight up is a tip; 36 degrees round from it is the notch between two tips.
            Assert.Equal(1f, Alpha(pb, 64, 64 - 40), 2);
            // Five tips stand 72 degrees apart, so the notch is halfway, at 36. At 44 pixels from
            // the centre that is pixel (89, 28), beyond the notch but still within the reach of a
            // tip.
            float notch = 36 * MathF.PI / 180;
            Assert.True(Alpha(pb, (int)(64 + MathF.Sin(notch) * 44), (int)(64 - MathF.Cos(notch) * 44)) < 0.3f);
        }
    }

    /// <summary>
    /// Each row holds a shape for a 64 x 64 buffer, then points inside and points outside it. Many
    /// lie close to an edge: for the circle of radius 20 at (32, 32), (32, 14) is 18 from the
    /// centre and (32, 10) is 22. The star's (32, 60) is outside because straight down falls
    /// between its two lower tips.
    /// </summary>
    public static TheoryData<string, Shape, (int x, int y)[], (int x, int y)[]> Shapes => new()
    {
        { "circle", Shape.Circle(32, 32, 20), new[] { (32, 32), (32, 14) }, new[] { (32, 10), (50, 50) } },
        { "rounded rect", Shape.RoundedRect(8, 8, 48, 32, 12), new[] { (32, 24), (10, 24), (32, 9) }, new[] { (9, 9), (32, 44) } },
        { "hexagon", Shape.Hexagon(32, 32, 24), new[] { (32, 32), (10, 32), (32, 12) }, new[] { (32, 7), (14, 12) } },
        { "heart", Shape.Heart(32, 32, 28), new[] { (32, 36), (20, 20), (44, 20) }, new[] { (32, 10), (6, 56), (32, 62) } },
        { "star", Shape.Star(32, 32, 28, 12), new[] { (32, 32), (32, 7) }, new[] { (32, 60), (8, 8) } },
        { "capsule", Shape.Capsule(new Vector2(10, 32), new Vector2(54, 32), 6), new[] { (10, 32), (54, 32), (32, 37) }, new[] { (32, 40), (2, 32) } },
        { "ring", Shape.Circle(32, 32, 24).Subtract(Shape.Circle(32, 32, 14)), new[] { (32, 12), (52, 32) }, new[] { (32, 32), (36, 36) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FilledShapesCoverTheirInsideOnlyWithSoftEdges(string name, Shape shape, (int x, int y)[] inside, (int x, int y)[] outside)
    {
        var pb = new PixelBuffer(64, 64);
        pb.Fill(shape, Color.Red);
        foreach (var (x, y) in inside) Assert.True(Alpha(pb, x, y) > 0.99f, $"{name}: ({x},{y}) should be inside");
        foreach (var (x, y) in outside) Assert.True(Alpha(pb, x, y) < 0.01f, $"{name}: ({x},{y}) should be outside");
        bool soft = false;
        // Data holds four bytes per pixel with alpha last. One alpha from 21 to 234 is enough to
        // show a softened edge.
        for (int i = 0; i < pb.Data.Length; i += 4) soft |= pb.Data[i + 3] is > 20 and < 235;
        Assert.True(soft, $"{name}: edges are not anti-aliased");
    }

    [Fact]
    public void StrokeShadowAndGlossPaintWhereExpected()
    {
        var pb = new PixelBuffer(64, 64);
        // A stroke 4 wide is centred on the outline, covering radii 18 to 22: (32, 12) is in its
        // middle, (32, 32) in the hole and (32, 5) well outside.
        pb.Stroke(Shape.Circle(32, 32, 20), 4, Color.Blue);
        Assert.Equal(1f, Alpha(pb, 32, 12), 2);
        Assert.Equal(0f, Alpha(pb, 32, 32));
        Assert.Equal(0f, Alpha(pb, 32, 5));

        var shadow = new PixelBuffer(64, 64);
        // The offset of 10 moves the shadow's centre from y 24 to 34, where its full alpha of 0.5
        // is expected. The point 14 below that is 2 past the radius of 12, so only the blur
        // reaches it.
        shadow.Shadow(Shape.Circle(32, 24, 12), 0, 10, 8, Color.Black.WithAlpha(0.5f));
        Assert.True(Alpha(shadow, 32, 34) > 0.45f);
        Assert.True(Alpha(shadow, 32, 34 + 14) is > 0 and < 0.25f, "a shadow fades out softly");
        Assert.Equal(0f, Alpha(shadow, 32, 2));

        var glossy = new PixelBuffer(64, 64);
        var disc = Shape.Circle(32, 32, 28);
        glossy.Fill(disc, Color.Hex(0x804020));
        glossy.Gloss(disc);
        // The fill is one flat colour, so a difference in red between top and bottom can only come
        // from Gloss.
        Assert.True(glossy.GetPixel(32, 14).R > glossy.GetPixel(32, 50).R + 0.05f, "the top is lit");
        // The highlight must stay within the shape and leave the corner untouched.
        Assert.Equal(0f, Alpha(glossy, 2, 2));
    }

    [Fact]
    public void GradientsRunFromOneColourToTheOther()
    {
        var pb = new PixelBuffer(4, 100);
        pb.FillVerticalGradient(Color.Red, Color.Blue);
        Assert.True(pb.GetPixel(0, 0).R > 0.98f && pb.GetPixel(3, 99).B > 0.98f);
        // Row 50 of 100 is about halfway, so red has dropped to about half.
        Assert.InRange(pb.GetPixel(2, 50).R, 0.45f, 0.55f);

        // Both ends are white, so only alpha changes, from opaque in the middle to clear at the
        // rim.
        var radial = Art.RadialGradient(Color.White, Color.White.WithAlpha(0), 64).Rasterize();
        Assert.True(radial.GetPixel(32, 32).A > 0.95f);
        Assert.True(radial.GetPixel(0, 32).A < 0.05f);
    }

    [Fact]
    public void PanelRecordsItsNineSliceBorderOutsideTheRoundedCorners()
    {
        var panel = Art.RoundedPanel(Palette.Surface, radius: 30, outline: Palette.Outline, outlineWidth: 4);
        var (left, bottom, right, top) = panel.Border;
        // The border must hold the whole corner, radius 30 plus outline 4, or stretching the panel
        // would distort its rounding.
        Assert.True(left >= 34 && left == right && top == bottom && left == top);
        Assert.True(panel.Width > left + right && panel.Height > top + bottom, "a stretchable middle remains");
        var pb = panel.Rasterize();
        Assert.Equal(0f, Alpha(pb, 0, 0));
        Assert.Equal(1f, Alpha(pb, panel.Width / 2, panel.Height / 2), 2);
        // Row 1 at mid-width lies within the 4 pixel outline and away from the corners.
        var edge = pb.GetPixel(panel.Width / 2, 1);
        Assert.True(edge.R < 0.7f, "the outline darkens the edge");
    }

    [Fact]
    public void FactoriesCacheOneSpritePerArgumentSetAndDoNotPaintUntilAsked()
    {
        Assert.Same(Art.Star(Palette.Primary), Art.Star(Palette.Primary));
        Assert.NotSame(Art.Star(Palette.Primary), Art.Star(Palette.Accent));
        // The enum value and its name as text lead to the same cached sprite.
        Assert.Same(Art.Icon(ArtIcon.Close), Art.Icon("close"));
        Assert.NotSame(Art.Icon(ArtIcon.Speaker), Art.Icon(ArtIcon.Speaker, crossed: true));
        Assert.NotSame(Art.RoundedPanel(Color.White, 20), Art.RoundedPanel(Color.White, 21));

        int painted = 0;
        var custom = Art.Get("test-custom-" + Guid.NewGuid(), 8, 8, _ => painted++);
        // The name alone finds the cached sprite, and the second painter is dropped; had it run,
        // the count would have risen by 100.
        Assert.Same(custom, Art.Get(custom.Name, 8, 8, _ => painted += 100));
        Assert.Equal(0, painted);
        custom.Rasterize();
        Assert.Equal(1, painted);
    }

    [Fact]
    public void EveryIconPaintsAReadableDistinctShape()
    {
        var seen = new List<(ArtIcon icon, PixelBuffer pb)>();
        foreach (var icon in Enum.GetValues<ArtIcon>())
        {
            var pb = Art.Icon(icon, size: 64).Rasterize();
            // Bounds on mean alpha catch an icon that came out nearly empty or as an almost solid
            // block.
            Assert.InRange(Coverage(pb), 0.08f, 0.7f);
            foreach (var (other, opb) in seen)
            {
                int diff = 0;
                // Starts at 3 to compare alpha only, so icons must differ in outline and not just
                // in colour. More than 64 of the 4096 pixels must change by over half the range.
                for (int i = 3; i < pb.Data.Length; i += 4) if (Math.Abs(pb.Data[i] - opb.Data[i]) > 128) diff++;
                Assert.True(diff > 64, $"{icon} looks like {other}");
            }
            // Added after the comparison, so each pair is compared once and no icon is compared
            // with itself.
            seen.Add((icon, pb));
        }
    }

    [Fact]
    public void UnknownIconNameLogsAndFallsBack()
    {
        using var log = Log.Capture();
        // The fallback is the very sprite cached for Star, not a copy painted under the unknown
        // name.
        Assert.Same(Art.Icon(ArtIcon.Star), Art.Icon("no-such-icon"));
        Assert.True(log.Contains("no-such-icon"));
    }

    [Fact]
    public void BleedingFillsTransparentNeighboursWithColourButKeepsThemTransparent()
    {
        var pb = new PixelBuffer(4, 1);
        pb.SetPixel(0, 0, Color.Red);
        // Texture filtering blends neighbouring pixels, so the hidden colour of a clear pixel can
        // tint an edge. Here red spreads two pixels, to x 1 and 2, with alpha kept at 0, and x 3
        // stays untouched.
        pb.BleedEdges();
        Assert.Equal(Color.Red.WithAlpha(0), pb.GetPixel(1, 0));
        Assert.Equal(0f, pb.GetPixel(2, 0).A);
        Assert.Equal(1f, pb.GetPixel(2, 0).R);
        Assert.Equal(Color.Clear, pb.GetPixel(3, 0));
    }
}
