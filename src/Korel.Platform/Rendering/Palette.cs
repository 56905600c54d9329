namespace Korel.Platform;

/// <summary>The program's colours: warm, soft and readable at phone size.</summary>
public static class Palette
{
    /// <summary>The dark theme: set from the player's setting before scenes are built; widgets read it then.
    /// The light colours keep white text on the warm orange readable; the dark ones put dark text on a brighter orange.</summary>
    public static bool Dark { get; set; }

    public static Color Background => Dark ? Color.Hex(0x1C1612) : Color.Hex(0xFFF3E3);
    public static Color BackgroundDeep => Dark ? Color.Hex(0x2A1F18) : Color.Hex(0xFBD9B4);
    public static Color Surface => Dark ? Color.Hex(0x2E251F) : Color.Hex(0xFFFFFF);
    public static Color SurfaceAlt => Dark ? Color.Hex(0x3D3129) : Color.Hex(0xFFE9CF);
    public static Color Primary => Dark ? Color.Hex(0xF2934F) : Color.Hex(0xB9500E);
    public static Color PrimaryDark => Dark ? Color.Hex(0xFFB27A) : Color.Hex(0x9E4116);
    public static Color Accent => Dark ? Color.Hex(0x45CDB9) : Color.Hex(0x0F766B);
    public static Color Highlight => Dark ? Color.Hex(0xFFC93C) : Color.Hex(0xFFC93C);
    public static Color Success => Dark ? Color.Hex(0x6BCB73) : Color.Hex(0x2E7D32);
    public static Color Danger => Dark ? Color.Hex(0xFF7B7B) : Color.Hex(0xC23232);
    public static Color Text => Dark ? Color.Hex(0xF5E9DE) : Color.Hex(0x4A3426);
    public static Color TextMuted => Dark ? Color.Hex(0xC9B5A5) : Color.Hex(0x735A48);
    public static Color TextOnPrimary => Dark ? Color.Hex(0x1C1612) : Color.Hex(0xFFFFFF);
    public static Color Outline => Dark ? Color.Hex(0xD9B89C) : Color.Hex(0x7A4E32);
    public static Color Shadow => Dark ? new(0f, 0f, 0f, 0.45f) : new(0.29f, 0.17f, 0.1f, 0.28f);
    public static Color Dim => Dark ? new(0f, 0f, 0f, 0.65f) : new(0.12f, 0.08f, 0.05f, 0.55f);

    /// <summary>Six clearly different piece colours (red, yellow, green, blue, purple, orange).</summary>
    public static readonly Color[] Pieces =
    {
        Color.Hex(0xF0565A), Color.Hex(0xFFC83D), Color.Hex(0x5DC46A),
        Color.Hex(0x4A9BF0), Color.Hex(0xA36CE0), Color.Hex(0xFF8B3D),
    };

    public static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    public static Color Darken(Color c, float amount) => Color.Lerp(c, Color.Black.WithAlpha(c.A), amount);

    /// <summary>A pale wash of a colour for a tag or a row: toward white in the light theme, toward the card in the dark.</summary>
    public static Color Wash(Color c, float amount) => Dark ? Color.Lerp(c, Surface.WithAlpha(c.A), amount) : Lighten(c, amount);

    /// <summary>A colour as ink on its own wash: darker in the light theme, lighter in the dark.</summary>
    public static Color Ink(Color c, float amount) => Dark ? Lighten(c, amount) : Darken(c, amount);

    /// <summary>Text for a label on a filled button or badge: white while white reads at 4.5:1 on it, else the dark ink.</summary>
    public static Color InkOn(Color fill) => ContrastRatio(Color.White, fill) >= 4.5 ? Color.White : Color.Hex(0x1C1612);

    /// <summary>The contrast ratio of two colours, as the web's accessibility guidelines define it.</summary>
    public static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    private static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
