using System.Text.Json;
using Korel.Platform;

namespace Korel;

/// <summary>Writes and reads the running merge-fruit game under "DaXiGuaSaveLoad".</summary>
public sealed class SaveLoad_DaXiGua_Manager : Singleton<SaveLoad_DaXiGua_Manager>
{
    public const string SaveKey = "DaXiGuaSaveLoad";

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
        DataBaseManager.SaveKeyDataString(SaveKey, JsonObjectSerializer.ToJson(data));
    }

    /// <summary>Reads the save into <see cref="daXiGuaGameData"/>; a text that is not a save of this game counts as none.</summary>
    public void Load()
    {
        daXiGuaGameData = null;
        string text = DataBaseManager.GetKeyDataString(SaveKey);
        if (string.IsNullOrEmpty(text)) return;
        DaXiGuaGameData? data = null;
        string? problem;
        try
        {
            problem = MissingMember(text);
            if (problem == null)
            {
                data = JsonObjectSerializer.FromJson<DaXiGuaGameData>(text);
                problem = data == null ? "no object" : MergeFruitRules.Problem(data);
            }
        }
        catch (Exception e) when (e is JsonObjectFormatException or JsonException)
        {
            problem = e.Message;
        }
        if (problem != null)
        {
            Log.Warning($"Saved merge-fruit game is not usable, starting fresh: {problem}");
            return;
        }
        daXiGuaGameData = data;
    }

    // The reader fills missing members with defaults, so another game's save would pass as an empty one.
    private static string? MissingMember(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"a JSON {doc.RootElement.ValueKind} is not a saved game";
        foreach (var name in new[] { nameof(DaXiGuaGameData.Postions), nameof(DaXiGuaGameData.Values), nameof(DaXiGuaGameData.CurrentScore) })
            if (!doc.RootElement.TryGetProperty(name, out _)) return $"member {name} is missing";
        return null;
    }
}
