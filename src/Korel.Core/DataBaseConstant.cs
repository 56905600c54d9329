namespace Korel;

/// <summary>Shared preference keys; each value is its own name.</summary>
public static class DataBaseConstant
{
    public const string PopStarTopScoreKey = "PopStarTopScoreKey";
    public const string PopStarColorSelectNumber = "PopStarColorSelectNumber";
    public const string PopStarHamerNumber = "PopStarHamerNumber";
    public const string PopStarSkinIndex = "PopStarSkinIndex";
    public const string XiGuaTopScoreKey = "XiGuaTopScoreKey";
    public const string Game2048 = "Game2048";
    public const string MuYuTopScoreKey = "MuYuTopScoreKey";
    public const string MuYuLocalScoreKey = "MuYuLocalScoreKey";
    public const string Game8_Jump_TopScoreKey = "Game8_Jump_TopScoreKey";
    public const string VideoReward = "VideoReward";
    public const string ChaPing_AD_Today = "ChaPing_AD_Today";
    public const string GoldMiner_Bomb_Num = "GoldMiner_Bomb_Num";
}
