using System.Runtime.CompilerServices;
namespace Korel.Platform;

/// <summary>RGBA pixels, row 0 at the top, for pictures painted in code.</summary>
public sealed partial class PixelBuffer
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, straight (not premultiplied) alpha.</summary>
    public byte[] Data { get; }

    public PixelBuffer(int width, int height)
    {
        Width = width;
        Height = height;
        Data = new byte[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.Bytes(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Data[i] = c.R8; Data[i + 1] = c.G8; Data[i + 2] = c.B8; Data[i + 3] = c.A8;
    }

    /// <summary>Source-over blend of <paramref name="c"/> with coverage <paramref name="coverage"/> (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0) return;
        int i = (y * Width + x) * 4;
        float da = Data[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        // (s * sa + d / 255 * da * (1 - sa)) / oa per channel, in 0..255.
        float src = sa / oa * 255f, dst = da * (1 - sa) / oa;
        Data[i] = ToByte(c.R * src + Data[i] * dst);
        Data[i + 1] = ToByte(c.G * src + Data[i + 1] * dst);
        Data[i + 2] = ToByte(c.B * src + Data[i + 2] * dst);
        Data[i + 3] = ToByte(oa * 255);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
