using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.CloudScript;

/// <summary>"getDateLocaleTime": the server's date-time, which becomes the game clock, and its offset from universal time.</summary>
public sealed class DateLocaleTimeScript(TimeProvider clock, IOptions<ServerSettings> settings) : ICloudScript
{
    public string Name => "getDateLocaleTime";

    /// <summary>
    /// The text the game parses, and how many minutes the server's zone is ahead of universal time at that moment,
    /// from one reading of the clock, so that the two always agree (also across a change of summer time).
    /// </summary>
    public (string Text, int UtcOffsetMinutes) Read()
    {
        var local = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), settings.Value.CloudScript.Zone());
        return (local.DateTime.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture), (int)Math.Round(local.Offset.TotalMinutes));
    }

    public Task<JsonNode?> RunAsync(string playerId, JsonNode? parameter, CancellationToken ct) =>
        Task.FromResult<JsonNode?>(JsonValue.Create(Read().Text));
}
