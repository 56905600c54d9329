using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>
/// The stored bomb stock under "GoldMiner_Bomb_Num", shared by the hook's bomb button and the shop. The game never
/// stores fewer than none, so a negative value is read as 0 (with a warning, and stored as 0 so it is told once).
/// </summary>
internal static class BombStock
{
    public static int Count
    {
        get
        {
            int stored = DataBaseManager.GetKeyDataInt(GoldMinerKeys.GoldMiner_Bomb_Num);
            if (stored >= 0) return stored;
            Log.Warning($"{GoldMinerKeys.GoldMiner_Bomb_Num} holds {stored} bombs, which no game stores; reading it as 0");
            DataBaseManager.SaveKeyDataInt(GoldMinerKeys.GoldMiner_Bomb_Num, 0);
            return 0;
        }
    }

    /// <summary>Adds (or with a negative change takes away) bombs, staying within 0 and the largest count.</summary>
    public static int Add(int change)
    {
        int count = (int)Math.Clamp((long)Count + change, 0, int.MaxValue);
        DataBaseManager.SaveKeyDataInt(GoldMinerKeys.GoldMiner_Bomb_Num, count);
        return count;
    }
}
