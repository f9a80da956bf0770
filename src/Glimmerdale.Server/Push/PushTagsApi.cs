/*
 * Stores and lists a player's push tags as rows in push_tags, one per player and name. Both routes
 * sit in a group that requires a session ticket, and the handlers take the player's id from the
 * request, not from the body. SetTags checks the whole request before it opens a write, so one bad
 * tag refuses them all; GetTags reads back what is stored.
 */
using Glimmerdale.Server.Analytics;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Push;

public sealed record PushTagsRequest([property: MaxEntries(PushTagsApi.MaxTags, "Tags must hold 1 to 20 tags")] Dictionary<string, string?>? Tags);
public sealed record PushTagsResult(Dictionary<string, string> Tags);

/// <summary>The push-notification tags the game sets on its player.</summary>
public static class PushTagsApi
{
    public const int MaxTags = 20;
    public const int MaxNameLength = 64;
    public const int MaxValueLength = 256;

    /// <summary>
    /// The ticket requirement is set on the group, so a route added to it is covered too; a handler
    /// here relies on that for http.PlayerId().
    /// </summary>
    public static IEndpointRouteBuilder MapPushTags(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/push").RequireSessionTicket();
        group.MapPost("/tags", SetTags);
        group.MapGet("/tags", GetTags);
        return routes;
    }

    private static async Task<Results<ClientOk<StoredResult>, ClientError>> SetTags(
        PushTagsRequest req, HttpContext http, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        if (req.Tags is not { Count: > 0 and <= MaxTags }) return Client.Invalid($"Tags must hold 1 to {MaxTags} tags");
        foreach (var (name, value) in req.Tags)
        {
            if (name.Length is 0 or > MaxNameLength) return Client.Invalid($"Tag names are 1 to {MaxNameLength} characters");
            // A null value passes because it means removal, and an empty string passes as an
            // ordinary value to store.
            if (value is { Length: > MaxValueLength }) return Client.Invalid($"Tag values are at most {MaxValueLength} characters");
        }
        var player = http.PlayerId();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await db.WriteAsync(tx =>
        {
            foreach (var (name, value) in req.Tags)
            {
                if (value is null) tx.Execute("DELETE FROM push_tags WHERE player_id = @p AND name = @n", ("@p", player), ("@n", name));
                else tx.Execute("""
                    INSERT INTO push_tags (player_id, name, value, updated_at) VALUES (@p, @n, @v, @now)
                    ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                    """, ("@p", player), ("@n", name), ("@v", value), ("@now", now));
            }
            // Counted after the changes, so the net result decides: with a cap of 30 and 30 tags
            // stored, removing one and adding one passes. The throw abandons the whole write,
            // removals included.
            var cap = settings.Value.Quotas.PushTagsPerPlayer;
            if (tx.Scalar<long>("SELECT COUNT(*) FROM push_tags WHERE player_id = @p", ("@p", player)) > cap)
                throw new ClientException(ClientErrorCode.TooManyKeys, $"A player keeps at most {cap} push tags; remove some first");
            return 0;
        }, ct);
        // The count is that of the tags in the request, removals included, not of the tags the
        // player now has.
        return Client.Ok(new StoredResult(req.Tags.Count));
    }

    private static async Task<ClientOk<PushTagsResult>> GetTags(HttpContext http, IDatabase db, CancellationToken ct)
    {
        var player = http.PlayerId();
        var tags = await db.ReadAsync(c => c.Query("SELECT name, value FROM push_tags WHERE player_id = @p ORDER BY name",
            r => (r.GetString(0), r.GetString(1)), ("@p", player)), ct);
        return Client.Ok(new PushTagsResult(tags.ToDictionary(t => t.Item1, t => t.Item2, StringComparer.Ordinal)));
    }
}
