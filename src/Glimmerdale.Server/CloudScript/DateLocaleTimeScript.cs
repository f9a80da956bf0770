/*
 * Answers with the injected clock's time, shifted to the configured time zone; the player id and
 * parameter play no part.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.CloudScript;

/// <summary>"getDateLocaleTime": the server's date-time, which becomes the game clock.</summary>
public sealed class DateLocaleTimeScript(TimeProvider clock, IOptions<ServerSettings> settings) : ICloudScript
{
    public string Name => "getDateLocaleTime";

    public Task<JsonNode?> RunAsync(string playerId, JsonNode? parameter, CancellationToken ct)
    {
        var local = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), settings.Value.CloudScript.Zone());
        // The text carries no offset, as in 2026-03-01T14:05:09; the invariant culture keeps the
        // machine's own calendar out of it.
        return Task.FromResult<JsonNode?>(JsonValue.Create(local.DateTime.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)));
    }
}
