using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>Writes and reads the running merge-fruit game under "DaXiGuaSaveLoad".</summary>
internal sealed class SaveLoad_DaXiGua_Manager : Singleton<SaveLoad_DaXiGua_Manager>
{
    public const string SaveKey = "DaXiGuaSaveLoad";
    /// <summary>The record of the run in the jar (seed and drops), beside the save and in a format of its own.</summary>
    public const string RecordKey = "DaXiGuaRunRecord";
    /// <summary>The score the recorded run has reached (what the national ranking is sent).</summary>
    public const string RunScoreKey = "DaXiGuaRunScore";

    public static readonly SavedGame<DaXiGuaGameData> Store = new(SaveKey, MergeFruitRules.Problem)
    {
        GameName = "the merge-fruit game",
        RequireAllMembers = true,
    };

    /// <summary>The last object written or read; null when the last read found no save.</summary>
    public DaXiGuaGameData? daXiGuaGameData;

    public void Save(DaXiGuaGameData data)
    {
        daXiGuaGameData = data;
        Store.Save(data);
    }

    /// <summary>Stores the run's record, or removes it when the jar holds no ranked run.</summary>
    public static void SaveRecord(FruitRun? run)
    {
        if (run == null) DataBaseManager.DeleteKey(RecordKey);
        else DataBaseManager.SaveKeyDataString(RecordKey, run.ToRecord().ToBase64());
    }

    /// <summary>Reads the save into <see cref="daXiGuaGameData"/>; a text that is not a save of this game counts as none.</summary>
    public void Load() => daXiGuaGameData = Store.Load();
}
