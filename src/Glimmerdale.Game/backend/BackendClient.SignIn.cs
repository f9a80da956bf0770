using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using System.Text.Json.Nodes;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// Sign-in, registration and the server date, as plain awaitable methods for the start-up's own flows. A
// successful sign-in keeps its ticket in the session, and every later call sends it.
public sealed partial class BackendClient
{
    public Task<LoginResult> LoginWithAndroidDeviceIdAsync(string androidDeviceId, bool createAccount = true) =>
        LoginAsync("LoginWithAndroidDeviceID", new JsonObject
        {
            ["TitleId"] = TitleId(),
            ["AndroidDeviceId"] = androidDeviceId,
            ["CreateAccount"] = createAccount,
        });

    public Task<LoginResult> LoginWithEmailAddressAsync(string email, string password) =>
        LoginAsync("LoginWithEmailAddress", new JsonObject
        {
            ["TitleId"] = TitleId(),
            ["Email"] = email,
            ["Password"] = password,
        });

    public Task<LoginResult> LoginWithFacebookAsync(string accessToken, bool createAccount = true) =>
        LoginAsync("LoginWithFacebook", new JsonObject
        {
            ["TitleId"] = TitleId(),
            ["AccessToken"] = accessToken,
            ["CreateAccount"] = createAccount,
        });

    public Task<LoginResult> RegisterPlayFabUserAsync(string email, string password, string username,
        bool requireBothUsernameAndEmail = true) =>
        LoginAsync("RegisterPlayFabUser", new JsonObject
        {
            ["TitleId"] = TitleId(),
            ["Email"] = email,
            ["Password"] = password,
            ["Username"] = username,
            ["RequireBothUsernameAndEmail"] = requireBothUsernameAndEmail,
        });

    /// <summary>The server's date-time text (cloud script "getDateLocaleTime"); null with the error when it fails.</summary>
    public async Task<(string? Date, PlayFabError? Error)> GetServerDateAsync()
    {
        var (text, _, error) = await GetServerDateAndZoneAsync();
        return (text, error);
    }

    /// <summary>
    /// The server's date-time text and its zone's offset from universal time (the answer's <c>UtcOffsetMinutes</c>;
    /// none from a server that does not send it, or sends something out of any zone's range).
    /// </summary>
    public async Task<(string? Date, TimeSpan? UtcOffset, PlayFabError? Error)> GetServerDateAndZoneAsync()
    {
        var result = await CallAsync("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "getDateLocaleTime",
            ["FunctionParameter"] = new JsonObject { ["data"] = new JsonObject { ["Null"] = "Null" } },
        });
        if (!result.Ok) return (null, null, result.Error);
        TimeSpan? offset = result.Data!["UtcOffsetMinutes"] is JsonValue v && v.TryGetValue<int>(out var minutes) && Math.Abs(minutes) <= 14 * 60
            ? TimeSpan.FromMinutes(minutes)
            : null;
        return (FunctionResultText(result.Data!), offset, null);
    }

    /// <summary>
    /// Takes in what an earlier run of this player left in the outbox; the coin changes and claims among it show in
    /// the balance again until their answers come, in their order, before anything the run adds.
    /// </summary>
    private void OpenSaves(string playerId)
    {
        foreach (var entry in Saves.Open(playerId))
        {
            if (entry.Kind is not (CoinsKind or ClaimKind))
            {
                Saves.Attach(entry, a => { if (a.Error is { } e) Log.Error($"{entry.Operation} of an earlier run was refused: {e}"); });
                continue;
            }
            var kept = entry;
            GameState.Area<IWallet>().Change(kept.Shown, CoinDisplays.None, report => Saves.Attach(kept, a => report(BalanceOf(kept, a))));
        }
    }

    private string TitleId() => Session?.TitleId ?? BackendSession.DefaultTitleId;

    private async Task<LoginResult> LoginAsync(string operation, JsonObject body)
    {
        var result = await CallAsync(operation, body, needsTicket: false);
        if (!result.Ok) return new LoginResult(null, null, false, null, result.Error);
        var data = result.Data!;
        var ticket = PlayFabResult.Text(data["SessionTicket"]);
        var id = PlayFabResult.Text(data["PlayFabId"]);
        if (Session is { } session && ticket is not null)
        {
            session.SessionTicket = ticket;
            session.PlayFabId = id;
            if (id is not null) OpenSaves(id);
        }
        var created = data["NewlyCreated"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
        return new LoginResult(ticket, id, created, PlayFabResult.Text(data["Username"]), null);
    }
}
