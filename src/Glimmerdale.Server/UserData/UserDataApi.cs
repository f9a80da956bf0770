/*
 * Serves the signed-in player's key-value records over two POST endpoints. Both handlers take the
 * player from the session, turn away a bad request before touching the database, then leave the
 * SQL to UserDataStore and answer with the data version, which each update raises by one.
 */
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.UserData;

/// <summary>GetUserData and UpdateUserData: a player reads and writes only their own records.</summary>
public static class UserDataApi
{
    public static IEndpointRouteBuilder MapUserData(this IEndpointRouteBuilder routes)
    {
        // The ticket requirement sits on the group, so it covers both routes, and the handlers
        // count on it when they call PlayerId.
        var group = routes.MapGroup("/Client").RequireSessionTicket();
        group.MapPost("/GetUserData", GetUserData);
        group.MapPost("/UpdateUserData", UpdateUserData);
        return routes;
    }

    private static async Task<Results<ClientOk<GetUserDataResult>, ClientError>> GetUserData(
        GetUserDataRequest req, HttpContext http, IDatabase db, CancellationToken ct)
    {
        var player = http.PlayerId();
        if (req.PlayFabId is not null && req.PlayFabId != player)
            return Client.Invalid("GetUserData reads only the signed-in player's data");
        // Null Keys passes and reads every record; an empty list reads none and returns only the
        // version.
        if (req.Keys is { Count: > UserDataRules.MaxKeysPerRead })
            return Client.Invalid($"At most {UserDataRules.MaxKeysPerRead} keys may be read at once");
        if (req.Keys?.Any(k => k is null) == true) return Client.Invalid("Keys can not hold null");
        var (rows, version) = await db.ReadAsync(c => UserDataStore.ReadWithVersion(c, player, req.Keys), ct);
        var data = rows.ToDictionary(r => r.Key, r => new UserDataRecord(r.Value, ClientJson.Date(r.UpdatedAt), r.Permission), StringComparer.Ordinal);
        return Client.Ok(new GetUserDataResult(data, version));
    }

    private static async Task<Results<ClientOk<UpdateUserDataResult>, ClientError>> UpdateUserData(
        UpdateUserDataRequest req, HttpContext http, IDatabase db, UserDataStore store, CancellationToken ct)
    {
        if (UserDataRules.Check(req) is { } problem) return problem;
        var player = http.PlayerId();
        // Update throws when the records end both over the cap and larger than before: with a cap
        // of 100 bytes, going from 120 to 110 passes, from 90 to 105 does not.
        var version = await db.WriteAsync(tx => store.Update(tx, player, req), WriteIsolation.RowLocked, ct);
        return Client.Ok(new UpdateUserDataResult(version));
    }
}
