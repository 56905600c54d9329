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

    public void Save(DaXiGuaGameData data)
    {
        daXiGuaGameData = data;
        Store.Save(data);
    }

    /// <summary>Reads the save into <see cref="daXiGuaGameData"/>; a text that is not a save of this game counts as none.</summary>
    public void Load() => daXiGuaGameData = Store.Load();
}
