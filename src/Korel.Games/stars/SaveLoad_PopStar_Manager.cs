using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>Writes, reads and clears the saved star game under "PopStarSaveLoad".</summary>
internal sealed class SaveLoad_PopStar_Manager : Singleton<SaveLoad_PopStar_Manager>
{
    public const string SaveKey = "PopStarSaveLoad";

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

    public void Clear() => DataBaseManager.SaveKeyDataString(SaveKey, "");
}
