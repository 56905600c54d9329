using Korel.Platform;

namespace Korel.Arcade;

/// <summary>The hub's own pictures: cards with a soft drop shadow, pills and the drifting decorations.</summary>
internal static class HubArt
{
    /// <summary>Shadow margin of <see cref="Card"/> on each side, in canvas units (the sprite is drawn 1:1).</summary>
    public const int CardShadow = 14;

    /// <summary>A nine-sliced rounded card with its shadow painted inside the sprite's margin.</summary>
    public static Sprite Card(Color fill, int radius = 40)
    {
        int m = CardShadow, inset = radius + m + 2, size = inset * 2 + 4;
        return Art.Get($"hub-card:{fill.R8:X2}{fill.G8:X2}{fill.B8:X2}:{radius}", size, size, pb =>
        {
            var shape = Shape.RoundedRect(m, m, size - 2 * m, size - 2 * m, radius);
            pb.Shadow(shape, 0, 5, 9, Palette.Shadow);
            pb.Fill(shape, Paint.Vertical(Palette.Lighten(fill, 0.04f), Palette.Darken(fill, 0.03f), m, size - m));
        }, border: (inset, inset, inset, inset));
    }

    public static Sprite Pill(Color fill) => Art.RoundedPanel(fill, radius: 48, shade: 0.06f);

    public static Sprite Blob(Color color) => Art.RadialGradient(color, color.WithAlpha(0), 256);
}
