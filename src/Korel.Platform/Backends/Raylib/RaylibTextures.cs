using Raylib_cs;

namespace Korel.Platform;

internal static unsafe class RaylibTextures
{
    /// <summary>
    /// A trilinear-filtered texture of <paramref name="image"/> (one level) with every mipmap level. The levels are
    /// made on the CPU: the driver's own take tens of milliseconds per texture on a software renderer.
    /// </summary>
    public static Texture2D LoadMipmapped(Raylib_cs.Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        Texture2D tex;
        if (channels > 0)
        {
            var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels),
                image.Width, image.Height, channels, out int levels);
            fixed (byte* mips = chain)
            {
                image.Data = mips;
                image.Mipmaps = levels;
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
