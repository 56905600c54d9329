/*
 * Rasterises each named picture twice, once with PixelBuffer.PaintFromDistance on and once with it
 * off, then compares the two buffers byte by byte. Three limits apply together: the mean
 * difference, the share of pixels that differ clearly, and the worst single pixel. Small edge
 * differences pass, while a missing, moved or wrongly coloured part does not.
 */
using Korel.Platform;

namespace Korel.Platform.Tests.Rendering;

/// <summary>
/// Shapes rasterised from their outlines look as they did painted from their distance fields: the engine's own
/// pictures, every kind of shape, fill, outline, shadow and highlight among them.
/// </summary>
public sealed class OutlinePainterTests
{
    /// <summary>
    /// Only names go to the theory, so each picture shows up as a readable case of its own.
    /// </summary>
    public static TheoryData<string> Pictures => new(PictureSet.Keys);

    /// <summary>
    /// Factories and not sprites, so a picture is created only when its own case runs. An entry
    /// added here becomes a test case through Keys.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> PictureSet = new()
    {
        ["gem circle"] = () => Art.Gem(GemShape.Circle, Palette.Pieces[0]),
        ["gem square"] = () => Art.Gem(GemShape.Square, Palette.Pieces[1]),
        ["gem diamond"] = () => Art.Gem(GemShape.Diamond, Palette.Pieces[2]),
        ["gem hexagon"] = () => Art.Gem(GemShape.Hexagon, Palette.Pieces[3]),
        ["gem heart"] = () => Art.Gem(GemShape.Heart, Palette.Pieces[4]),
        ["gem star"] = () => Art.Gem(GemShape.Star, Palette.Pieces[0], 96),
        ["gem triangle"] = () => Art.Gem(GemShape.Triangle, Palette.Pieces[1]),
        ["panel with outline"] = () => Art.RoundedPanel(Color.Hex(0xF4E3C8), 40, Color.Hex(0x8A5A2B), 6),
        ["ringed circle"] = () => Art.Circle(Color.Hex(0x2EB8A6), 256, Color.Hex(0x259385), 10),
        ["settings icon"] = () => Art.Icon(ArtIcon.Settings),
        ["crossed music icon"] = () => Art.Icon(ArtIcon.Music, crossed: true),
        ["refresh icon"] = () => Art.Icon(ArtIcon.Refresh, size: 64),
        ["lock icon"] = () => Art.Icon(ArtIcon.Lock),
        ["calendar icon"] = () => Art.Icon(ArtIcon.Calendar),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void OutlinesPaintWhatTheDistanceFieldPainted(string name)
    {
        var sprite = PictureSet[name]();
        // The switch is static, so it is reset in a finally block; left on, it would make the
        // second painting, and later tests, use distance fields too. The comparison also relies on
        // Rasterize painting anew on each call.
        PixelBuffer.PaintFromDistance = true;
        PixelBuffer before;
        try
        {
            before = sprite.Rasterize();
        }
        finally
        {
            PixelBuffer.PaintFromDistance = false;
        }
        var after = sprite.Rasterize();

        // Compared as seen: each colour weighted by its alpha.
        int pixels = before.Width * before.Height, off = 0, worst = 0;
        long sum = 0;
        for (int i = 0; i < pixels; i++)
        {
            int pixelWorst = 0;
            for (int c = 0; c < 4; c++)
            {
                int a = Seen(before.Data, i * 4, c), b = Seen(after.Data, i * 4, c);
                int d = Math.Abs(a - b);
                sum += d;
                // Keeps the largest of the four channel differences, so a pixel counts at most
                // once in off.
                pixelWorst = Math.Max(pixelWorst, d);
            }
            worst = Math.Max(worst, pixelWorst);
            if (pixelWorst > 16) off++;
        }
        // The sum runs over four channels per pixel, so the mean is per channel, on the 0 to 255
        // scale.
        double mean = sum / (pixels * 4.0);
        Assert.True(mean < 1.0, $"{name}: the pictures differ by {mean:0.00}/255 on average");
        // Only edge pixels differ, by how finely each rasteriser measures coverage (Skia in quarters of a row).
        Assert.True(off <= pixels * 3 / 100, $"{name}: {off} of {pixels} pixels differ by more than 16/255");
        Assert.True(worst <= 128, $"{name}: a pixel differs by {worst}/255, more than an edge pixel's coverage can");
    }

    /// <summary>
    /// Colour is scaled by alpha: 200 at alpha 128 is seen as 100, and a fully clear pixel as 0
    /// whatever colour it hides. Without this, invisible colour would count as a difference. Alpha
    /// itself is returned as it is.
    /// </summary>
    private static int Seen(byte[] rgba, int at, int channel) =>
        channel == 3 ? rgba[at + 3] : rgba[at + channel] * rgba[at + 3] / 255;
}
