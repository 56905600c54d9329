using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>Writes and reads the saved 2048 board under "2048SaveLoad".</summary>
internal sealed class SaveLoad_2048_Manager : Singleton<SaveLoad_2048_Manager>
{
    public const string SaveKey = "2048SaveLoad";
    /// <summary>The record of the run on the board (seed and swipes), beside the save and in a format of its own.</summary>
    public const string RecordKey = "2048RunRecord";
    /// <summary>The score the recorded run has reached (what the national ranking is sent).</summary>
    public const string RunScoreKey = "2048RunScore";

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

    public static void SaveRecord(Game2048Run? run)
    {
        if (run == null) DataBaseManager.DeleteKey(RecordKey);
        else DataBaseManager.SaveKeyDataString(RecordKey, run.ToRecord().ToBase64());
    }

    /// <summary>The stored run record, or null (with a warning when a text is there but is no 2048 record).</summary>
    public static RunRecord? LoadRecord()
    {
        var text = DataBaseManager.GetKeyDataString(RecordKey);
        if (text.Length == 0) return null;
        var record = RunRecord.FromBase64(text, Game2048Run.GameId, out var problem);
        if (record != null) return record;
        Log.Warning($"{RecordKey} is no 2048 run record ({problem}); the game on the board is not ranked");
        return null;
    }

    public static string ToJson(GameData data) => SavedGame<GameData>.ToJson(data);

    /// <summary>The record in the text, or null when the text is not one.</summary>
    public static GameData? FromJson(string text) => Store.Parse(text, out _);
}
