using Korel.Platform;

namespace Korel;

/// <summary>How the program looks for its player: settings kept in the preference store, read when a scene is built.</summary>
public static class LookSettings
{
    /// <summary>1: every colour that carries meaning also carries a symbol. Absent or 0: off.</summary>
    public const string ColourBlindKey = "ColourBlindStatus";

    public static bool ColourBlind => DataBaseManager.GetKeyDataInt(ColourBlindKey) == 1;

    public static void FlipColourBlind() =>
        DataBaseManager.SaveKeyDataInt(ColourBlindKey, ColourBlind ? 0 : 1);

    /// <summary>1: the dark theme. Absent or 0: the light one.</summary>
    public const string DarkKey = "DarkThemeStatus";

    public static bool Dark => DataBaseManager.GetKeyDataInt(DarkKey) == 1;

    /// <summary>Hands the saved theme to the palette; scenes built afterwards draw in it.</summary>
    public static void ApplyTheme() => Palette.Dark = Dark;

    public static void FlipDark()
    {
        DataBaseManager.SaveKeyDataInt(DarkKey, Dark ? 0 : 1);
        ApplyTheme();
    }
}
