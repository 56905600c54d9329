using Korel.Game2048;
using Korel.Platform;

namespace Korel;

/// <summary>Writes and reads the saved 2048 board under "2048SaveLoad".</summary>
public sealed class SaveLoad_2048_Manager : Singleton<SaveLoad_2048_Manager>
{
    public const string SaveKey = "2048SaveLoad";

    /// <summary>The record last saved or loaded.</summary>
    public GameData? gameData;

    public void Save(IReadOnlyList<Tile> tiles, int currentScore)
    {
        var board = new List<BoardTile>(tiles.Count);
        foreach (var t in tiles)
            if (t.Model != null) board.Add(t.Model);
        gameData = GameData.FromBoard(board, currentScore);
        DataBaseManager.SaveKeyDataString(SaveKey, ToJson(gameData));
    }

    public void Load()
    {
        var text = DataBaseManager.GetKeyDataString(SaveKey);
        if (string.IsNullOrEmpty(text)) return;
        var data = FromJson(text);
        if (data == null)
        {
            // Not something this game wrote: start afresh rather than trust any of it.
            Log.Warning("2048SaveLoad is not a saved 2048 game; starting a new one");
            gameData = null;
            return;
        }
        gameData = new GameData { D_keys = new(data.D_keys), D_values = new(data.D_values), currentScore = data.currentScore };
        Log.Info("Load Game Data: " + gameData.currentScore);
    }

    public static string ToJson(GameData data) => JsonObjectSerializer.ToJson(data);

    /// <summary>The record in the text, or null when the text is not one.</summary>
    public static GameData? FromJson(string text)
    {
        try
        {
            var data = JsonObjectSerializer.FromJson<GameData>(text);
            return data is { D_keys: not null, D_values: not null } ? data : null;
        }
        catch (JsonObjectFormatException)
        {
            return null;
        }
    }
}
