namespace Korel.Games.MergeFruit;

/// <summary>The preference keys of merge fruit; each value is its own name.</summary>
internal static class MergeFruitKeys
{
    public const string XiGuaTopScoreKey = "XiGuaTopScoreKey";
}
