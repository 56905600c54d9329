namespace Korel.Platform;

/// <summary>
/// A full chain of mipmap levels made on the CPU, laid out one after another as OpenGL uploads them. Asking the
/// driver to generate them instead costs tens of milliseconds per texture on a software renderer.
/// </summary>
internal static class MipChain
{
    /// <summary>Number of levels down to 1 x 1, as the driver would make.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>
    /// The base level followed by every smaller one (each half the size, at least 1, averaged from the pixels it
    /// covers), for pixels of <paramref name="channels"/> bytes.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, sw = width, sh = height;
        int to = width * height * channels;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(chain.AsSpan(from, sw * sh * channels), sw, sh, chain.AsSpan(to, dw * dh * channels), dw, dh, channels,
                new PixelRect(0, 0, dw, dh));
            from = to;
            to += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>Makes the <paramref name="area"/> of the level below from the level above.</summary>
    internal static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels, PixelRect area)
    {
        // An odd source row or column folds into the last destination pixel, so nothing of the picture is dropped.
        for (int y = area.Y; y < area.Bottom; y++)
        {
            int y0 = y * 2, y1 = y == dh - 1 ? sh - 1 : Math.Min(sh - 1, y0 + 1);
            int x = area.X;
            if (y1 == y0 + 1)
            {
                // The common case, a plain 2 x 2 block, without the general loops.
                int fast = Math.Min(area.Right, sw % 2 == 0 ? dw : dw - 1);
                if (sw == 1) fast = x;
                var top = src.Slice(y0 * sw * channels, sw * channels);
                var bottom = src.Slice(y1 * sw * channels, sw * channels);
                var row = dst.Slice(y * dw * channels, dw * channels);
                for (; x < fast; x++)
                {
                    int a = 2 * x * channels, b = a + channels, d = x * channels;
                    for (int c = 0; c < channels; c++)
                        row[d + c] = (byte)((top[a + c] + top[b + c] + bottom[a + c] + bottom[b + c] + 2) / 4);
                }
            }
            for (; x < area.Right; x++)
            {
                int x0 = x * 2, x1 = x == dw - 1 ? sw - 1 : Math.Min(sw - 1, x0 + 1);
                int count = (y1 - y0 + 1) * (x1 - x0 + 1);
                for (int c = 0; c < channels; c++)
                {
                    int sum = 0;
                    for (int yy = y0; yy <= y1; yy++)
                        for (int xx = x0; xx <= x1; xx++)
                            sum += src[(yy * sw + xx) * channels + c];
                    dst[(y * dw + x) * channels + c] = (byte)((sum + count / 2) / count);
                }
            }
        }
    }
}
