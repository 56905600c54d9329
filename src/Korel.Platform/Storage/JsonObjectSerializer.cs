using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korel.Platform;

/// <summary>Malformed or mistyped JSON given to <see cref="JsonObjectSerializer"/>.</summary>
public sealed class JsonObjectFormatException : FormatException
{
    public JsonObjectFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Saved-game JSON: public instance fields only, in declaration order (base class first), no whitespace,
/// integer and float pairs as {"x":..,"y":..}, enums as integers. Reading ignores unknown members and
/// leaves missing ones at the field's default. Floats use the shortest text that reads back exactly.
/// </summary>
public static class JsonObjectSerializer
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Texts stay readable (Chinese names, quotes); the output is never embedded in HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        options.Converters.Add(new Vector2IntConverter());
        options.Converters.Add(new Vector2Converter());
        options.MakeReadOnly();
        return options;
    }

    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <exception cref="JsonObjectFormatException">The text is not JSON of the expected shape.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <exception cref="JsonObjectFormatException">The text is not JSON of the expected shape.</exception>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) throw new JsonObjectFormatException("JSON text is empty");
        object? result;
        try
        {
            result = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException e)
        {
            throw new JsonObjectFormatException($"Malformed JSON for {type.Name}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonObjectFormatException($"JSON cannot be read as {type.Name}: {e.Message}", e);
        }
        if (result is null && (!type.IsValueType || Nullable.GetUnderlyingType(type) != null))
            throw new JsonObjectFormatException($"JSON text is null, expected {type.Name}");
        return result;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = DeclaredFields(info.Type);
        var fields = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo f && order.ContainsKey(f))
            .OrderBy(p => order[(FieldInfo)p.AttributeProvider!])
            .ToList();
        info.Properties.Clear();
        foreach (var p in fields)
        {
            // Saves are small and seldom: fields read and written through reflection are quick enough, where the
            // default accessors are methods emitted and compiled on first use, milliseconds of the frame that saves.
            if (p.AttributeProvider is FieldInfo field)
            {
                p.Get = field.GetValue;
                if (p.Set != null) p.Set = field.SetValue;
            }
            info.Properties.Add(p);
        }
    }

    private static Dictionary<FieldInfo, int> DeclaredFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Push(t);
        var order = new Dictionary<FieldInfo, int>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Metadata tokens follow source order; GetFields alone does not promise an order.
            foreach (var f in declared.OrderBy(f => f.MetadataToken)) order[f] = order.Count;
        }
        // Fields redeclared lower in the chain are found through the derived type's view as well.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!order.ContainsKey(f)) order[f] = order.Count;
        return order;
    }

    private static (double x, double y) ReadPair(ref Utf8JsonReader reader, Type type, bool integers)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {type.Name}");
        double x = 0, y = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected a member name");
            string? name = reader.GetString();
            reader.Read();
            if (name is "x" or "y")
            {
                double v = reader.TokenType switch
                {
                    JsonTokenType.Number => integers ? reader.GetInt32() : reader.GetDouble(),
                    // The writer spells non-finite floats as these names, so it must read them back.
                    JsonTokenType.String when !integers && reader.GetString() is "NaN" => double.NaN,
                    JsonTokenType.String when !integers && reader.GetString() is "Infinity" => double.PositiveInfinity,
                    JsonTokenType.String when !integers && reader.GetString() is "-Infinity" => double.NegativeInfinity,
                    _ => throw new JsonException($"Member {name} of {type.Name} is not a number"),
                };
                if (name == "x") x = v; else y = v;
            }
            else reader.Skip();
        }
        return (x, y);
    }

    private sealed class Vector2IntConverter : JsonConverter<Vector2Int>
    {
        public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y) = ReadPair(ref reader, typeToConvert, integers: true);
            return new Vector2Int((int)x, (int)y);
        }

        public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.x);
            writer.WriteNumber("y", value.y);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y) = ReadPair(ref reader, typeToConvert, integers: false);
            return new Vector2((float)x, (float)y);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFloat(writer, "x", value.X);
            WriteFloat(writer, "y", value.Y);
            writer.WriteEndObject();
        }

        private static void WriteFloat(Utf8JsonWriter writer, string name, float v)
        {
            if (float.IsFinite(v)) writer.WriteNumber(name, v);
            else writer.WriteString(name, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }
}
