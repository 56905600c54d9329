using Korel.Platform;

namespace Korel.Arcade;

/// <summary>The program's own icon (window, desktop entry, packages): a glossy star on the hub's orange tile.</summary>
internal static class AppIcon
{
    public static PixelBuffer Paint(int size = 256)
    {
        var pb = new PixelBuffer(size, size);
        float u = size / 256f;
        pb.Fill(Shape.RoundedRect(8 * u, 8 * u, 240 * u, 240 * u, 56 * u),
            Korel.Platform.Paint.Vertical(Palette.Lighten(Palette.Primary, 0.12f), Palette.Darken(Palette.Primary, 0.12f), 0, size));
        float star = 176 * u;
        Art.PaintGem(pb, GemShape.Star, Palette.Highlight, star, (size - star) / 2, (size - star) / 2 + 4 * u);
        return pb;
    }
}
