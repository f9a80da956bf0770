/*
 * Accepts batches of custom events from signed-in players and stores each as a row with its
 * parameters as JSON text. A batch is checked in full, serialised, measured in bytes, charged to
 * the player's daily quota and inserted, with the last two steps in one write. The limits apply
 * per batch, per event and per parameter, and the first one broken refuses the whole batch.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Analytics;

public sealed record AnalyticsEvent(string? Name, JsonObject? Parameters = null);
/// <summary>
/// The attribute's message repeats the limit as plain text, so it has to be changed together with
/// MaxEvents.
/// </summary>
public sealed record PostEventsRequest([property: MaxEntries(AnalyticsApi.MaxEvents, "Events must hold 1 to 50 events")] List<AnalyticsEvent>? Events);
public sealed record StoredResult(int Stored);

/// <summary>The game's custom analytics events, stored per player with the server's time.</summary>
public static class AnalyticsApi
{
    public const int MaxEvents = 50;
    public const int MaxNameLength = 100;
    public const int MaxParameters = 20;
    public const int MaxStringLength = 1000;

    public static IEndpointRouteBuilder MapAnalytics(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup("/analytics").RequireSessionTicket().MapPost("/events", PostEvents);
        return routes;
    }

    private static async Task<Results<ClientOk<StoredResult>, ClientError>> PostEvents(
        PostEventsRequest req, HttpContext http, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        // The pattern also fails on a null list, so a body without Events gets this same answer.
        if (req.Events is not { Count: > 0 and <= MaxEvents }) return Client.Invalid($"Events must hold 1 to {MaxEvents} events");
        foreach (var e in req.Events)
            if (Check(e) is { } problem) return Client.Invalid(problem);
        var player = http.PlayerId();
        var at = clock.GetUtcNow();
        var now = at.ToUnixTimeMilliseconds();
        // Serialised once up front, so the bytes counted are those of the very text inserted.
        // Missing parameters are stored as "{}".
        var rows = req.Events.Select(e => (Name: e.Name!, Parameters: (e.Parameters ?? []).ToJsonString(ClientJson.Options))).ToList();
        // Counts UTF-8 bytes, not characters: an event "win" without parameters costs 3 + 2 = 5.
        // The cast makes the sum a long.
        var bytes = rows.Sum(r => (long)System.Text.Encoding.UTF8.GetByteCount(r.Name) + System.Text.Encoding.UTF8.GetByteCount(r.Parameters));
        await db.WriteAsync(tx =>
        {
            // Taken before the inserts and in the same transaction, so the usage and the rows are
            // recorded together. The instant is the one that stamps the rows.
            DailyQuota.Take(tx, player, DailyQuota.Analytics, bytes, settings.Value.Quotas.AnalyticsBytesPerPlayerPerDay, at, "The player's analytics");
            foreach (var r in rows)
                tx.Execute("INSERT INTO analytics_events (player_id, name, parameters, created_at) VALUES (@p, @n, @v, @now)",
                    ("@p", player), ("@n", r.Name), ("@v", r.Parameters), ("@now", now));
            return 0;
        }, ct);
        return Client.Ok(new StoredResult(req.Events.Count));
    }

    /// <summary>
    /// Returns the first problem, or null when the event is acceptable. The argument may be null
    /// because a JSON list can hold null entries.
    /// </summary>
    private static string? Check(AnalyticsEvent? e)
    {
        if (e is null || string.IsNullOrEmpty(e.Name) || e.Name.Length > MaxNameLength) return $"Each event needs a Name of 1 to {MaxNameLength} characters";
        if (e.Parameters is null) return null;
        if (e.Parameters.Count > MaxParameters) return $"An event has at most {MaxParameters} parameters";
        foreach (var (name, value) in e.Parameters)
        {
            if (name.Length is 0 or > MaxNameLength) return $"Parameter names are 1 to {MaxNameLength} characters";
            // A JSON null arrives as a C# null and so fails the type test; arrays and nested
            // objects are not JsonValue either, which keeps parameters flat.
            var ok = value is JsonValue v && v.GetValueKind() switch
            {
                JsonValueKind.String => v.GetValue<string>().Length <= MaxStringLength,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => true,
                _ => false,
            };
            if (!ok) return $"Parameter \"{Client.Echo(name)}\" must be a string of at most {MaxStringLength} characters, a number or a boolean";
        }
        return null;
    }
}
