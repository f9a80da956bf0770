using System.Text.Json.Nodes;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.UserData;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.CloudScript;

/// <summary>
/// "getFacebookId": a player's social identity, "**id--first--last**", from the identity linked to the account on the
/// social platform. A host whose platform is elsewhere has no names for the linked id here; then the first listed
/// key that the player stored as Public answers, only when it names that same id. It is the one way to read
/// another player's data.
/// </summary>
public sealed class FacebookIdScript(IDatabase db) : ICloudScript
{
    public string Name => "getFacebookId";

    public async Task<JsonNode?> RunAsync(string playerId, JsonNode? parameter, CancellationToken ct)
    {
        if (parameter is not JsonObject p || p["friend"] is not JsonValue f || !f.TryGetValue<string>(out var friend) || friend.Length is 0 or > 64)
            throw new ClientException(ClientErrorCode.InvalidParams, "FunctionParameter.friend must be a player id");
        var keys = new List<string>();
        if (p["keys"] is JsonArray list)
        {
            foreach (var k in list)
                if (k is JsonValue v && v.TryGetValue<string>(out var key) && UserDataRules.CheckKey(key) is null) keys.Add(key);
                else throw new ClientException(ClientErrorCode.InvalidParams, "FunctionParameter.keys must hold key names");
        }
        else if (p["keys"] is null) keys.Add("fbinfo");
        else throw new ClientException(ClientErrorCode.InvalidParams, "FunctionParameter.keys must be an array");
        if (keys.Count is 0 or > 10) throw new ClientException(ClientErrorCode.InvalidParams, "FunctionParameter.keys must hold 1 to 10 keys");

        var (exists, socialId, linked, rows) = await db.ReadAsync(c => (
            c.Scalar<string>("SELECT id FROM players WHERE id = @p", ("@p", friend)) is not null,
            c.Scalar<string>("SELECT facebook_id FROM players WHERE id = @p", ("@p", friend)),
            c.Single("""
                SELECT a.social_id, a.first_name, a.last_name FROM players p JOIN platform_accounts a ON a.social_id = p.facebook_id WHERE p.id = @p
                """, r => $"**{r.GetString(0)}--{r.GetString(1)}--{r.GetString(2)}**", ("@p", friend)),
            UserDataStore.Read(c, null, friend, keys)), ct);
        if (!exists) throw new ClientException(ClientErrorCode.AccountNotFound, "No player has that id");
        // The linked identity is the platform's word; what a player stored could name anyone.
        if (linked is not null) return JsonValue.Create(linked);
        if (socialId is null) throw new ClientException(ClientErrorCode.InvalidParams, "The player has no social identity");
        // A platform of another host knows no names here: the stored text gives them, but only for the linked id.
        var found = keys.Select(k => rows.FirstOrDefault(r => r.Key == k && r.Permission == UserDataRules.Public && IdOf(r.Value) == socialId))
            .FirstOrDefault(r => r is not null);
        if (found is null) throw new ClientException(ClientErrorCode.InvalidParams, "The player has no Public value for those keys naming the linked identity");
        return JsonValue.Create(found.Value);
    }

    /// <summary>The id of "**id--first--last**".</summary>
    private static string? IdOf(string value)
    {
        var parts = value.Split("**");
        return parts.Length >= 2 ? parts[1].Split("--")[0] : null;
    }
}
