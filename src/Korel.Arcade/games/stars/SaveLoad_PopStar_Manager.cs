/*
 * Keeps one saved star game as a JSON string under a single key. Save turns the stars on the board
 * into gameData and stores it, Load refills gameData from the stored string, and Clear touches
 * only the stored string, so gameData keeps its last value until the next Load.
 */
using Korel.Platform;

namespace Korel;

/// <summary>Writes, reads and clears the saved star game under "PopStarSaveLoad".</summary>
public sealed class SaveLoad_PopStar_Manager : Singleton<SaveLoad_PopStar_Manager>
{
    public const string SaveKey = "PopStarSaveLoad";

    public PopStarGameData? gameData;

    public void Save(List<Star> tiles, int levelCome, int TotalScoreCome, int TargetScoreCome)
    {
        gameData = new PopStarGameData { level = levelCome, TotalScore = TotalScoreCome, TargetScore = TargetScoreCome };
        foreach (var star in tiles)
        {
            var p = star.RestPosition;
            // D_keys and D_values run in parallel: entry i of both describes the same star. The
            // casts drop any fraction of the position.
            gameData.D_keys.Add(new Vector2Int((int)p.X, (int)p.Y));
            gameData.D_values.Add(new StarGameData { Row = star.Row, Column = star.Column, starType = (int)star.starType });
        }
        DataBaseManager.SaveKeyDataString(SaveKey, StarSaveCodec.ToJson(gameData));
        Log.Info("Save Game Data: " + DataBaseManager.GetKeyDataString(SaveKey));
    }

    public void Load()
    {
        string text = DataBaseManager.GetKeyDataString(SaveKey);
        if (string.IsNullOrEmpty(text))
        {
            gameData = null;
            return;
        }
        gameData = StarSaveCodec.Parse(text, out var problem);
        // A null here means the text was present but could not be used.
        if (gameData == null) Log.Warning($"\"{SaveKey}\" holds no usable saved game ({problem}); starting a new board");
    }

    public void Clear() => DataBaseManager.SaveKeyDataString(SaveKey, "");
}
