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
    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0) return;
        int i = (y * Width + x) * 4;
        float da = Data[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        float Blend(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        Data[i] = (byte)Math.Clamp((int)MathF.Round(Blend(c.R, Data[i]) * 255), 0, 255);
        Data[i + 1] = (byte)Math.Clamp((int)MathF.Round(Blend(c.G, Data[i + 1]) * 255), 0, 255);
        Data[i + 2] = (byte)Math.Clamp((int)MathF.Round(Blend(c.B, Data[i + 2]) * 255), 0, 255);
        Data[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255), 0, 255);
    }
}
