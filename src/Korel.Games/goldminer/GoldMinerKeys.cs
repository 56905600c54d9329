namespace Korel.Games.GoldMiner;

/// <summary>The preference keys of the gold miner; each value is its own name.</summary>
internal static class GoldMinerKeys
{
    public const string GoldMiner_Bomb_Num = "GoldMiner_Bomb_Num";
}
