using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>Writes, reads and clears the saved star game under "PopStarSaveLoad".</summary>
internal sealed class SaveLoad_PopStar_Manager : Singleton<SaveLoad_PopStar_Manager>
{
    public const string SaveKey = "PopStarSaveLoad";
    /// <summary>The record of the run on the board (seed and actions of all its levels), beside the save.</summary>
    public const string RecordKey = "PopStarRunRecord";
    /// <summary>The total the recorded run has reached, end bonuses included (what the national ranking is sent).</summary>
    public const string RunScoreKey = "PopStarRunScore";

    public static readonly SavedGame<PopStarGameData> Store = new(SaveKey, StarSaveCodec.Validate) { GameName = "the star game" };

    public PopStarGameData? gameData;

    public void Save(List<Star> tiles, int levelCome, int TotalScoreCome, int TargetScoreCome)
    {
        gameData = new PopStarGameData { level = levelCome, TotalScore = TotalScoreCome, TargetScore = TargetScoreCome };
        foreach (var star in tiles)
        {
            var p = star.RestPosition;
            gameData.D_keys.Add(new GridPoint((int)p.X, (int)p.Y));
            gameData.D_values.Add(new StarGameData { Row = star.Row, Column = star.Column, starType = (int)star.starType });
        }
        Store.Save(gameData);
        Log.Info("Save Game Data: " + DataBaseManager.GetKeyDataString(SaveKey));
    }

    public void Load()
    {
        // An empty text is the cleared save; anything else it could not have written gets the store's warning.
        gameData = Store.Load();
    }

    public static void SaveRecord(StarRun? run)
    {
        if (run == null) DataBaseManager.DeleteKey(RecordKey);
        else DataBaseManager.SaveKeyDataString(RecordKey, run.ToRecord().ToBase64());
    }

    /// <summary>The stored run record, or null (with a warning when a text is there but is no star-game record).</summary>
    public static RunRecord? LoadRecord()
    {
        var text = DataBaseManager.GetKeyDataString(RecordKey);
        if (text.Length == 0) return null;
        var record = RunRecord.FromBase64(text, StarRun.GameId, out var problem);
        if (record == null) Log.Warning($"{RecordKey} is no star-game run record ({problem}); the game on the board is not ranked");
        return record;
    }

    public void Clear() => DataBaseManager.SaveKeyDataString(SaveKey, "");
}
