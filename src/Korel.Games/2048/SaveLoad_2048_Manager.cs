using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>Writes and reads the saved 2048 board under "2048SaveLoad".</summary>
internal sealed class SaveLoad_2048_Manager : Singleton<SaveLoad_2048_Manager>
{
    public const string SaveKey = "2048SaveLoad";

    public static readonly SavedGame<GameData> Store = new(SaveKey,
        d => d is { D_keys: not null, D_values: not null } ? null : "tile lists are missing") { GameName = "the 2048 game" };

    /// <summary>The record last saved or loaded.</summary>
    public GameData? gameData;

    public void Save(IReadOnlyList<Tile> tiles, int currentScore)
    {
        var board = new List<BoardTile>(tiles.Count);
        foreach (var t in tiles)
            if (t.Model != null) board.Add(t.Model);
        gameData = GameData.FromBoard(board, currentScore);
        Store.Save(gameData);
    }

    public void Load()
    {
        if (!Store.Exists) return;
        var data = Store.Load();
        if (data == null)
        {
            // Not something this game wrote: start afresh rather than trust any of it.
            gameData = null;
            return;
        }
        gameData = new GameData { D_keys = new(data.D_keys), D_values = new(data.D_values), currentScore = data.currentScore };
        Log.Info("Load Game Data: " + gameData.currentScore);
    }

    public static string ToJson(GameData data) => SavedGame<GameData>.ToJson(data);

    /// <summary>The record in the text, or null when the text is not one.</summary>
    public static GameData? FromJson(string text) => Store.Parse(text, out _);
}
