/*
 * Checks two kinds of data prepared on the CPU against what the graphics side expects.
 * MipChain.Build must return its levels back to back, with the right sizes and averaged values.
 * FontMetrics must read the same advances from the font file as raylib gives its loaded glyphs.
 */
using Korel.Platform;
using Raylib_cs;

namespace Korel.Platform.Tests.Rendering;

public sealed class FontAndMipTests
{
    /// <summary>
    /// Each side halves, rounded down but never below 1, until the level is 1 x 1: 104 x 13 goes to
    /// 52 x 6, 26 x 3, 13 x 1 and so on. The array lists width and height in pairs.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(4, 256, new[] { 4, 256, 2, 128, 1, 64, 1, 32, 1, 16, 1, 8, 1, 4, 1, 2, 1, 1 })]
    [InlineData(104, 13, new[] { 104, 13, 52, 6, 26, 3, 13, 1, 6, 1, 3, 1, 1, 1 })]
    public void ChainHasEveryLevelTheDriverExpects(int width, int height, int[] sizes)
    {
        var chain = MipChain.Build(new byte[width * height * 2], width, height, 2, out int levels);
        Assert.Equal(sizes.Length / 2, levels);
        int total = 0;
        for (int i = 0; i < sizes.Length; i += 2) total += sizes[i] * sizes[i + 1] * 2;
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void LevelsAverageThePixelsTheyCover()
    {
        // 4 x 2 one-channel picture: a 2 x 2 block of 0s, a block of 200s; then 3 x 1 whose odd column folds in.
        var chain = MipChain.Build(new byte[] { 0, 0, 200, 200, 0, 0, 200, 200 }, 4, 2, 1, out _);
        // Eight source bytes, then 2 x 1 with 0 and 200, then their average 100.
        Assert.Equal(new byte[] { 0, 0, 200, 200, 0, 0, 200, 200, 0, 200, 100 }, chain);
        var odd = MipChain.Build(new byte[] { 0, 30, 90 }, 3, 1, 1, out int levels);
        Assert.Equal(2, levels);
        // Halving 3 gives 1, so the last column joins the average: (0 + 30 + 90) / 3 = 40.
        Assert.Equal(new byte[] { 0, 30, 90, 40 }, odd);
    }

    // Text is measured from the file before raylib loads a glyph; both must agree or laid-out text would drift.
    [Fact]
    public unsafe void AdvancesFromTheFileMatchTheGlyphsRaylibLoads()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, RaylibFont.FontFile));
        var metrics = FontMetrics.Parse(bytes);
        int[] codepoints = [' ', 'A', 'g', 'W', 'i', '1', '%', '中', '星', '。', '（', '…', '￥', 0x1F600];
        GlyphInfo* glyphs;
        // Raylib reads both arrays through raw pointers, so they are pinned for the length of the
        // call.
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, RaylibFont.BaseSize, cps, codepoints.Length, FontType.Default);
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                // Characters missing from the font have no advance to compare and are skipped.
                if (!metrics.Has(codepoints[i])) continue;
                Assert.True(metrics.Advance(codepoints[i], RaylibFont.BaseSize) == glyphs[i].AdvanceX,
                    $"U+{codepoints[i]:X4}: file says {metrics.Advance(codepoints[i], RaylibFont.BaseSize)}, raylib {glyphs[i].AdvanceX}");
            }
        }
        finally
        {
            // The glyphs live in native memory that the garbage collector does not free.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        // Guards the loop above against passing merely because it skipped everything.
        Assert.True(metrics.Has('中') && metrics.Has('A'));
        Assert.Null(metrics.Advance(0x10FFFD, RaylibFont.BaseSize));
    }
}
