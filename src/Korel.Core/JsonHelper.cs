using Korel.Platform;

namespace Korel;

/// <summary>Reads a bare JSON array, which the object reader cannot take on its own, by wrapping it in an object.</summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[] array = Array.Empty<T>();
    }

    /// <exception cref="JsonObjectFormatException">The text is not a JSON array of T.</exception>
    public static T[] GetJsonArray<T>(string json)
    {
        var wrapper = JsonObjectSerializer.FromJson<Wrapper<T>>("{\"array\":" + json + "}");
        return wrapper?.array ?? Array.Empty<T>();
    }
}
