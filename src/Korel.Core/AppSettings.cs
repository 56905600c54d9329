using System.Text;
using System.Text.Json;
using Korel.Platform;

namespace Korel;

/// <summary>
/// Configuration values of the program (credentials, placement and leaderboard ids, addresses), read from
/// settings.json in the data folder; a missing or broken file falls back to the defaults in the code.
/// Values are never logged.
/// </summary>
public sealed class AppSettings
{
    private readonly Dictionary<string, JsonElement> _values;

    public static AppSettings Current { get; set; } = new(new Dictionary<string, JsonElement>());

    private AppSettings(Dictionary<string, JsonElement> values) => _values = values;

    public static AppSettings Load(string path)
    {
        if (!File.Exists(path)) return new AppSettings(new Dictionary<string, JsonElement>());
        try
        {
            // Bytes that are not UTF-8 make a broken file, not one read with replacement characters.
            var text = File.ReadAllText(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true));
            var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                ?? throw new JsonException("the file holds null, not an object");
            // Every text is decoded now, so a lone surrogate fails here once instead of wherever a setting is read.
            foreach (var (key, value) in values) CheckTexts(value);
            return new AppSettings(values);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException)
        {
            Log.Warning($"settings.json could not be read ({e.GetType().Name}); using the built-in defaults");
            return new AppSettings(new Dictionary<string, JsonElement>());
        }
    }

    private static void CheckTexts(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckTexts(property.Value);
                }
                break;
        }
    }

    public static AppSettings FromValues(IDictionary<string, object> values) =>
        new(values.ToDictionary(kv => kv.Key, kv => JsonSerializer.SerializeToElement(kv.Value)));

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public bool GetBool(string key, bool defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : defaultValue;
}
