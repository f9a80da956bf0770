using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimmerdale.Server.Wire;

/// <summary>JSON of the wire: names exactly as declared, strict types, case-sensitive members.</summary>
public static class ClientJson
{
    public static readonly JsonSerializerOptions Options = Configure(new JsonSerializerOptions());

    public static JsonSerializerOptions Configure(JsonSerializerOptions o)
    {
        o.PropertyNamingPolicy = null;
        o.DictionaryKeyPolicy = null;
        o.PropertyNameCaseInsensitive = false;
        o.NumberHandling = JsonNumberHandling.Strict;
        o.ReadCommentHandling = JsonCommentHandling.Disallow;
        o.AllowTrailingCommas = false;
        o.DefaultIgnoreCondition = JsonIgnoreCondition.Never;
        // Values are often JSON records themselves; plain \" keeps them small and readable.
        o.Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
        o.MaxDepth = 64;
        // A member left out must not read as 0 (an Amount), and a member sent twice must not let the reader pick.
        o.RespectRequiredConstructorParameters = true;
        o.AllowDuplicateProperties = false;
        o.Converters.Add(new CheckedJsonNodeConverter());
        return o;
    }

    /// <summary>The date form of the wire: UTC with milliseconds and a Z.</summary>
    public static string Date(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string Date(long unixMs) => Date(DateTimeOffset.FromUnixTimeMilliseconds(unixMs));
}
