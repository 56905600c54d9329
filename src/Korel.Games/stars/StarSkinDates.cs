namespace Korel.Games.Stars;

/// <summary>Skins 1 and 2 are unlocked for the local calendar day whose date text is stored.</summary>
internal static class StarSkinDates
{
    public const string CatKey = "popStarSkin_cat";
    public const string AnimalKey = "popStarSkin_animal";
    public const int SkinCount = 3;

    public static bool IsUnlockedOn(string storedDate, DateTime today) => storedDate == ServiceClock.FormatDate(today);

    /// <summary>The date key of a day-unlocked skin, or null for skin 0 (always available) and unknown skins.</summary>
    public static string? KeyOf(int skin) => skin switch { 1 => CatKey, 2 => AnimalKey, _ => null };

    /// <summary>The skin an index stands for when drawing: 0, 1, 2 or -1 (leave the picture unchanged).</summary>
    public static int Drawable(int storedIndex) => storedIndex is >= 0 and < SkinCount ? storedIndex : -1;
}
