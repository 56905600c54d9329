using Korel.Platform;

namespace Korel;

/// <summary>
/// One saved game under one preference key: written as the engine's JSON, read back only when it is something
/// the game could have written. A text that is not (unreadable, or refused by the game's check) is no save: one
/// warning, and the caller starts a fresh game. The bad text is left in place until the next save replaces it.
/// </summary>
/// <param name="key">The preference key.</param>
/// <param name="validate">Returns null when the record is acceptable, else why it is not.</param>
public sealed class SavedGame<T>(string key, Func<T, string?>? validate = null) where T : class
{
    public string Key { get; } = key;

    public bool Exists => DataBaseManager.HasKey(Key);

    public void Save(T data) => DataBaseManager.SaveKeyDataString(Key, ToJson(data));

    /// <summary>The stored record, or null when there is none or it is not a save (with a warning).</summary>
    public T? Load()
    {
        var text = DataBaseManager.GetKeyDataString(Key);
        if (string.IsNullOrEmpty(text)) return null;
        var data = Parse(text, out var reason);
        if (data == null) Log.Warning($"{Key} is not a saved game ({reason}); starting a new one");
        return data;
    }

    public void Delete() => DataBaseManager.DeleteKey(Key);

    public static string ToJson(T data) => JsonObjectSerializer.ToJson(data);

    /// <summary>The record in <paramref name="text"/>, or null with the reason it is not one.</summary>
    public T? Parse(string text, out string? reason)
    {
        T? data;
        try
        {
            data = JsonObjectSerializer.FromJson<T>(text);
        }
        catch (JsonObjectFormatException e)
        {
            reason = "unreadable: " + e.Message;
            return null;
        }
        if (data == null)
        {
            reason = "empty";
            return null;
        }
        reason = validate?.Invoke(data);
        return reason == null ? data : null;
    }
}
