using Korel.Platform;

namespace Korel.Platform.Tests.Rendering;

public sealed class AtlasSheetTests
{
    // Sizes as the bundled font gives them at 64 px: CJK squares, narrow ASCII, a rule, punctuation.
    private static readonly (int W, int H)[] Glyphs =
        [(51, 50), (49, 49), (50, 50), (51, 51), (51, 47), (51, 50), (46, 5), (50, 38), (15, 25), (16, 25), (30, 47), (8, 9)];

    [Fact]
    public void EveryPictureGetsItsOwnRoomAndKeepsItsPixelsAsTheSheetGrows()
    {
        var sheet = new AtlasSheet(256, 64, 2048, 2);
        var placed = new List<(PixelRect Rect, byte Value)>();
        for (int round = 0; round < 6; round++)
            foreach (var (w, h) in Glyphs)
            {
                Assert.True(sheet.TryPlace(w, h, out var at), $"no room for {w}x{h} in a {sheet.Width}x{sheet.Height} sheet");
                byte value = (byte)(1 + placed.Count % 250);
                sheet.Write(at, Enumerable.Repeat(value, w * h).ToArray(), 1);
                placed.Add((at, value));
                sheet.Flush();
            }
        Assert.True(sheet.Height > 64, "the sheet never had to grow");

        var top = sheet.Levels[0];
        foreach (var (r, value) in placed)
        {
            Assert.True(r.X >= 8 && r.Y >= 8 && r.Right <= sheet.Width - 8 && r.Bottom <= sheet.Height - 8, $"{r} is too near the edge");
            Assert.Equal(0, r.X % 8);
            Assert.Equal(0, r.Y % 8);
            // Each pixel of the picture is its own value (white, with the written value as alpha).
            for (int y = r.Y; y < r.Bottom; y++)
                for (int x = r.X; x < r.Right; x++)
                    Assert.Equal((255, value), (top[(y * sheet.Width + x) * 2], top[(y * sheet.Width + x) * 2 + 1]));
        }
        // Rooms never meet: at least 16 free pixels between any two pictures, across or down.
        for (int a = 0; a < placed.Count; a++)
            for (int b = a + 1; b < placed.Count; b++)
            {
                var (p, q) = (placed[a].Rect, placed[b].Rect);
                bool apart = p.Right + 16 <= q.X || q.Right + 16 <= p.X || p.Bottom + 16 <= q.Y || q.Bottom + 16 <= p.Y;
                Assert.True(apart, $"{p} and {q} are closer than 16 pixels");
            }
    }

    [Fact]
    public void SheetThatCannotGrowSaysItIsFull()
    {
        // A 40 x 40 picture takes a 56 x 56 room: the sheet holds one, grows once for the second, then is full.
        var sheet = new AtlasSheet(64, 64, 128, 1);
        Assert.True(sheet.TryPlace(40, 40, out var first));
        Assert.True(sheet.TryPlace(40, 40, out var second));
        Assert.Equal((new PixelRect(8, 8, 40, 40), new PixelRect(8, 64, 40, 40), 128), (first, second, sheet.Height));
        Assert.False(sheet.TryPlace(40, 40, out _));
        Assert.False(sheet.TryPlace(4, 4, out _));
        // Wider than the sheet with its spacing: never placed, even in an empty one.
        Assert.False(new AtlasSheet(64, 64, 128, 1).TryPlace(50, 4, out _));
    }

    [Fact]
    public void LaterPicturesUpdateOnlyTheLevelsTheyCover()
    {
        var sheet = new AtlasSheet(32, 32, 32, 1);
        Assert.Equal(6, sheet.Levels.Count);
        Assert.Single(sheet.Flush().Where(c => c.Level == 0), c => c.Rect == new PixelRect(0, 0, 32, 32));

        Assert.True(sheet.TryPlace(4, 4, out var at));
        Assert.Equal(new PixelRect(8, 8, 4, 4), at);
        sheet.Write(at, Enumerable.Repeat((byte)200, 16).ToArray(), 1);
        var changes = sheet.Flush();
        Assert.Equal(new (int, PixelRect)[]
        {
            (0, new PixelRect(8, 8, 4, 4)), (1, new PixelRect(4, 4, 2, 2)), (2, new PixelRect(2, 2, 1, 1)),
            (3, new PixelRect(1, 1, 1, 1)), (4, new PixelRect(0, 0, 1, 1)), (5, new PixelRect(0, 0, 1, 1)),
        }, changes);
        // 16 pixels of 200 among 1024: level 1 keeps the block, level 2 is one full pixel, then a quarter each step.
        Assert.Equal(new byte[] { 200, 200, 200, 200 }, sheet.Copy(1, new PixelRect(4, 4, 2, 2)));
        Assert.Equal(200, sheet.Levels[2][2 * 8 + 2]);
        Assert.Equal(50, sheet.Levels[3][1 * 4 + 1]);
        Assert.Equal(13, sheet.Levels[4][0]);
        Assert.Equal(3, sheet.Levels[5][0]);
        Assert.Empty(sheet.Flush());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void GlyphCoverageBecomesWhiteWithTheCoverageAsAlpha(int channels)
    {
        var sheet = new AtlasSheet(64, 64, 64, channels);
        Assert.True(sheet.TryPlace(3, 2, out var at));
        sheet.Write(at, new byte[] { 0, 1, 128, 200, 254, 255 }, 1);
        var white = Enumerable.Repeat((byte)255, channels - 1).ToArray();
        var rows = Enumerable.Range(0, 2).Select(y => sheet.Levels[0].AsSpan(((at.Y + y) * 64 + at.X) * channels, 3 * channels).ToArray());
        byte[][] expected = [[.. white, 0, .. white, 1, .. white, 128], [.. white, 200, .. white, 254, .. white, 255]];
        Assert.Equal(expected, rows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GrownSheetKeepsItsClearRoomAndItsLevelsAreThoseOfTheWholePicture(bool clearedAhead)
    {
        // Twenty 200 x 200 pictures of noise, four to a shelf: the sheet grows to 2048 rows, and the first flush
        // halves two million pixels (in bands, on every core).
        const int W = 1024, H = 2048;
        byte[] clear = [255, 255, 255, 0];
        var sheet = new AtlasSheet(W, 64, H, 4, clear);
        if (clearedAhead) sheet.ClearAhead();
        var noise = new Random(5);
        for (int i = 0; i < 20; i++)
        {
            Assert.True(sheet.TryPlace(200, 200, out var at));
            var pixels = new byte[200 * 200 * 4];
            noise.NextBytes(pixels);
            sheet.WriteExtruded(at, pixels, 4);
        }
        Assert.Equal(H, sheet.Height);
        sheet.Flush();

        // Beside the pictures of the first shelf and below the last one, the sheet is clear.
        var top = sheet.Levels[0];
        foreach (var (x, y) in new[] { (950, 100), (500, 1200), (10, 2047) })
            Assert.True(clear.AsSpan().SequenceEqual(top.AsSpan((y * W + x) * 4, 4)), $"({x}, {y}) is not clear");
        var whole = MipChain.Build(top.AsSpan(0, W * H * 4), W, H, 4, out int levels);
        Assert.Equal(levels, sheet.Levels.Count);
        int offset = 0;
        for (int l = 0; l < levels; l++)
        {
            var (w, h) = AtlasSheet.LevelSize(W, H, l);
            Assert.True(whole.AsSpan(offset, w * h * 4).SequenceEqual(sheet.Levels[l].AsSpan(0, w * h * 4)), $"level {l} differs");
            offset += w * h * 4;
        }
    }
}
