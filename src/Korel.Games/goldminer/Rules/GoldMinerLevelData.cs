namespace Korel.Games.GoldMiner.Rules;

/// <summary>One level's configuration.</summary>
public sealed class GoldMinerLevelData
{
    /// <summary>The number shown to the player (level index + 1).</summary>
    public int levelNumber;
    /// <summary>The running score needed when the level's time is up.</summary>
    public int targetScore = 1000;
    public int goldCount = 5;
    public int stoneCount = 6;
    public int poopCount = 2;
    public int diamondCount;
}
