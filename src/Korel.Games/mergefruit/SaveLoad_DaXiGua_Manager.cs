using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>Writes and reads the running merge-fruit game under "DaXiGuaSaveLoad".</summary>
internal sealed class SaveLoad_DaXiGua_Manager : Singleton<SaveLoad_DaXiGua_Manager>
{
    public const string SaveKey = "DaXiGuaSaveLoad";

    public static readonly SavedGame<DaXiGuaGameData> Store = new(SaveKey, MergeFruitRules.Problem)
    {
        GameName = "the merge-fruit game",
        RequireAllMembers = true,
    };

    /// <summary>The last object written or read; null when the last read found no save.</summary>
    public DaXiGuaGameData? daXiGuaGameData;

    public void Save(IReadOnlyList<Ball> balls, int currentScore)
    {
        var data = new DaXiGuaGameData
        {
            Postions = new System.Numerics.Vector2[balls.Count],
            Values = new int[balls.Count],
            CurrentScore = currentScore,
        };
        for (int i = 0; i < balls.Count; i++)
        {
            data.Postions[i] = balls[i].Transform.Position;
            data.Values[i] = balls[i].score;
        }
        daXiGuaGameData = data;
        Store.Save(data);
    }

    /// <summary>Reads the save into <see cref="daXiGuaGameData"/>; a text that is not a save of this game counts as none.</summary>
    public void Load() => daXiGuaGameData = Store.Load();
}
