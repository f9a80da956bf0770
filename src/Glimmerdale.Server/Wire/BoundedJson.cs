using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Glimmerdale.Server.Wire;

/// <summary>
/// Caps a list or an object of the body while it is read: the entry past the cap ends the read with the
/// refusal, so a body of a million repeated keys costs no more than one of eleven. Every entry counts, and a
/// key named twice in an object is refused rather than silently dropped.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class MaxEntriesAttribute(int max, string message) : JsonConverterAttribute
{
    /// <summary>Refuse with 1147 TooManyKeys instead of 1000 InvalidParams.</summary>
    public bool TooManyKeys { get; init; }

    public override JsonConverter? CreateConverter(Type typeToConvert)
    {
        var code = TooManyKeys ? ClientErrorCode.TooManyKeys : ClientErrorCode.InvalidParams;
        if (typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>))
            return (JsonConverter)Activator.CreateInstance(typeof(BoundedList<>).MakeGenericType(typeToConvert.GetGenericArguments()), max, code, message)!;
        if (typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(Dictionary<,>) && typeToConvert.GetGenericArguments()[0] == typeof(string))
            return (JsonConverter)Activator.CreateInstance(typeof(BoundedObject<>).MakeGenericType(typeToConvert.GetGenericArguments()[1]), max, code, message)!;
        throw new InvalidOperationException($"MaxEntries does not apply to {typeToConvert}");
    }

    private sealed class BoundedList<T>(int max, ClientErrorCode code, string message) : JsonConverter<List<T>>
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array");
            var list = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (list.Count == max) throw new ClientException(code, message);
                list.Add(JsonSerializer.Deserialize<T>(ref reader, options)!);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.AsEnumerable(), options);
    }

    private sealed class BoundedObject<T>(int max, ClientErrorCode code, string message) : JsonConverter<Dictionary<string, T>>
    {
        public override Dictionary<string, T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object");
            var entries = new Dictionary<string, T>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (entries.Count == max) throw new ClientException(code, message);
                var key = reader.GetString()!;
                reader.Read();
                if (!entries.TryAdd(key, JsonSerializer.Deserialize<T>(ref reader, options)!))
                    throw new ClientException(ClientErrorCode.InvalidParams, $"The key \"{Client.Echo(key)}\" is named twice");
            }
            return entries;
        }

        public override void Write(Utf8JsonWriter writer, Dictionary<string, T> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.AsEnumerable().ToDictionary(), options);
    }
}

/// <summary>
/// Free-form JSON of a body (cloud-script parameters, analytics parameters, script data) is checked whole as it
/// is read: a text the framework would only refuse when it is first used, such as an unpaired surrogate, is a
/// bad body here and not a fault later.
/// </summary>
public sealed class CheckedJsonNodeConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeof(JsonNode).IsAssignableFrom(typeToConvert);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Checked<>).MakeGenericType(typeToConvert))!;

    private sealed class Checked<T> : JsonConverter<T> where T : JsonNode
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var node = JsonNode.Parse(ref reader);
            try
            {
                Walk(node);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                throw new JsonException("it holds a text that is not valid (an unpaired surrogate) or a member named twice");
            }
            return node as T ?? throw new JsonException($"expected {(typeof(T) == typeof(JsonObject) ? "an object" : typeof(T) == typeof(JsonArray) ? "an array" : "a value")}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => value.WriteTo(writer);

        private static void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (_, child) in o) Walk(child);
                    break;
                case JsonArray a:
                    foreach (var child in a) Walk(child);
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    _ = v.GetValue<string>();
                    break;
            }
        }
    }
}
