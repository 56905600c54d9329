namespace Korel.Games.Stars;

/// <summary>The preference keys of the star game; each value is its own name.</summary>
internal static class StarKeys
{
    public const string PopStarTopScoreKey = "PopStarTopScoreKey";
    public const string PopStarColorSelectNumber = "PopStarColorSelectNumber";
    public const string PopStarHamerNumber = "PopStarHamerNumber";
    public const string PopStarSkinIndex = "PopStarSkinIndex";
}
