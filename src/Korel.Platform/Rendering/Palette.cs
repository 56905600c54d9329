namespace Korel.Platform;

/// <summary>The program's colours: warm, soft and readable at phone size.</summary>
public static class Palette
{
    public static readonly Color Background = Color.Hex(0xFFF3E3);
    public static readonly Color BackgroundDeep = Color.Hex(0xFBD9B4);
    public static readonly Color Surface = Color.Hex(0xFFFFFF);
    public static readonly Color SurfaceAlt = Color.Hex(0xFFE9CF);
    public static readonly Color Primary = Color.Hex(0xB9500E);
    public static readonly Color PrimaryDark = Color.Hex(0x9E4116);
    public static readonly Color Accent = Color.Hex(0x0F766B);
    public static readonly Color Highlight = Color.Hex(0xFFC93C);
    public static readonly Color Success = Color.Hex(0x2E7D32);
    public static readonly Color Danger = Color.Hex(0xC23232);
    public static readonly Color Text = Color.Hex(0x4A3426);
    public static readonly Color TextMuted = Color.Hex(0x735A48);
    public static readonly Color TextOnPrimary = Color.Hex(0xFFFFFF);
    public static readonly Color Outline = Color.Hex(0x7A4E32);
    public static readonly Color Shadow = new(0.29f, 0.17f, 0.1f, 0.28f);
    public static readonly Color Dim = new(0.12f, 0.08f, 0.05f, 0.55f);

    /// <summary>Six clearly different piece colours (red, yellow, green, blue, purple, orange).</summary>
    public static readonly Color[] Pieces =
    {
        Color.Hex(0xF0565A), Color.Hex(0xFFC83D), Color.Hex(0x5DC46A),
        Color.Hex(0x4A9BF0), Color.Hex(0xA36CE0), Color.Hex(0xFF8B3D),
    };

    public static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    public static Color Darken(Color c, float amount) => Color.Lerp(c, Color.Black.WithAlpha(c.A), amount);
}
