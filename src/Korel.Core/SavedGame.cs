using System.Reflection;
using System.Text.Json;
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

    /// <summary>The game's name in the warning ("the 2048 game"), so a reader of the log knows whose save it was.</summary>
    public string? GameName { get; init; }

    /// <summary>
    /// Whether every public field of <typeparamref name="T"/> must be present in the text. The reader fills a
    /// missing member with its default, so without this another game's save could pass as an empty one.
    /// </summary>
    public bool RequireAllMembers { get; init; }

    /// <summary>Whether a non-empty text is stored (an empty one is a cleared save).</summary>
    public bool Exists => DataBaseManager.GetKeyDataString(Key).Length > 0;

    public void Save(T data) => DataBaseManager.SaveKeyDataString(Key, ToJson(data));

    /// <summary>The stored record, or null when there is none or it is not a save (with a warning).</summary>
    public T? Load()
    {
        var text = DataBaseManager.GetKeyDataString(Key);
        if (string.IsNullOrEmpty(text)) return null;
        var data = Parse(text, out var reason);
        if (data == null)
            Log.Warning($"{Key} is not a saved game{(GameName == null ? "" : " of " + GameName)} ({reason}); starting a new one");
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
            if (RequireAllMembers && MissingMember(text) is { } missing)
            {
                reason = missing;
                return null;
            }
            data = JsonObjectSerializer.FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonObjectFormatException or JsonException)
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

    private static readonly string[] MemberNames =
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();

    private static string? MissingMember(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"a JSON {doc.RootElement.ValueKind} is not a saved game";
        foreach (var name in MemberNames)
            if (!doc.RootElement.TryGetProperty(name, out _)) return $"member {name} is missing";
        return null;
    }
}
