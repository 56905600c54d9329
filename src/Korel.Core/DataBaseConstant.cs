namespace Korel;

/// <summary>Preference keys the services share; each value is its own name. A game keeps its own keys.</summary>
public static class DataBaseConstant
{
    public const string VideoReward = "VideoReward";
    public const string ChaPing_AD_Today = "ChaPing_AD_Today";
}
