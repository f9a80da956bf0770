/*
 * Lets a client with a session ticket read title data. The handler validates the keys, reads the
 * records through TitleDataStore, and fills in the public address only on the way out, so stored
 * values keep their placeholder and follow a changed address.
 */
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.TitleData;

public sealed record GetTitleDataRequest([property: MaxEntries(100, "At most 100 keys may be read at once")] List<string>? Keys = null);
public sealed record GetTitleDataResult(Dictionary<string, string> Data);

/// <summary>GetTitleData: the operators' records, with addresses following the server's public base.</summary>
public static class TitleDataApi
{
    public static IEndpointRouteBuilder MapTitleData(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup("/Client").RequireSessionTicket().MapPost("/GetTitleData", GetTitleData);
        return routes;
    }

    private static async Task<Results<ClientOk<GetTitleDataResult>, ClientError>> GetTitleData(
        GetTitleDataRequest req, IDatabase db, PublicBase publicBase, CancellationToken ct)
    {
        // Null keys pass both checks and ask for all records.
        if (req.Keys is { Count: > 100 }) return Client.Invalid("At most 100 keys may be read at once");
        if (req.Keys?.Any(k => k is null) == true) return Client.Invalid("Keys can not hold null");
        var stored = await db.ReadAsync(c => TitleDataStore.Read(c, req.Keys), ct);
        // Requested keys that are not stored are simply absent from the result. The public address
        // is worked out just for values that contain the placeholder.
        var data = stored.ToDictionary(kv => kv.Key, kv => publicBase.Substitute(kv.Value), StringComparer.Ordinal);
        return Client.Ok(new GetTitleDataResult(data));
    }
}
