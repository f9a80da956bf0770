using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>
/// How records become text and back: member names exactly as declared, public fields included, dates without a
/// zone, and one fixed culture for every date written as text so that a record reads back on any machine.
/// </summary>
public static class RecordJson
{
    /// <summary>The culture of dates and numbers written inside records.</summary>
    public static CultureInfo RecordCulture { get; } = CultureInfo.GetCultureInfo("en-US");

    public static JsonSerializerOptions Indented { get; } = Make(indented: true);
    public static JsonSerializerOptions Compact { get; } = Make(indented: false);

    private static JsonSerializerOptions Make(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            // The same text on every machine, whatever its line ending.
            NewLine = "\n",
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            // Stored texts are never embedded in HTML; keeping "<b>" and accents as they are keeps records readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new RecordDateTimeConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static string ToIndented<T>(T record) => JsonSerializer.Serialize(record, Indented);
    public static string ToCompact<T>(T record) => JsonSerializer.Serialize(record, Compact);

    /// <summary>Reads a record; a text that is not the record (or is JSON null) throws <see cref="JsonException"/>.</summary>
    public static T Parse<T>(string text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException($"an empty text is not a {typeof(T).Name}");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Compact) ?? throw new JsonException($"null is not a {typeof(T).Name}");
        }
        catch (NotSupportedException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>A compact list of names, the form of the "MonthsDone" and "bonusPuz" keys.</summary>
    public static string NameList(IEnumerable<string> names) => JsonSerializer.Serialize(names.ToList(), Compact);

    public static List<string> ParseNameList(string text)
    {
        var list = Parse<List<string?>>(text);
        if (list.Any(n => n is null)) throw new JsonException("a name list holds null");
        return list!;
    }
}

/// <summary>
/// Date-times in records: "yyyy-MM-ddTHH:mm:ss", then a point and up to seven fraction digits when the value has a
/// fraction, never a zone. Reading also accepts a trailing zone or a date alone, as other writers may add them.
/// </summary>
public sealed class RecordDateTimeConverter : JsonConverter<DateTime>
{
    public const string WriteFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";
    private static readonly string[] ReadFormats = ["yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF"];

    public static string Format(DateTime value) => value.ToString(WriteFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        if (DateTime.TryParseExact(text, ReadFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out value))
            return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            value = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
            return true;
        }
        return false;
    }

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a date-time must be a text");
        var text = reader.GetString();
        return TryParse(text, out var value) ? value : throw new JsonException($"'{text}' is not a date-time");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));
}
