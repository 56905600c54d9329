namespace Korel.Rewards;

/// <summary>Preference keys holding the day on which each star skin is unlocked.</summary>
public static class StarSkinKeys
{
    public const string Cat = "popStarSkin_cat";
    public const string Animal = "popStarSkin_animal";
}
