using System.Text.Json.Nodes;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// What the sign-in screen sends besides signing in: a name and password added to a signed-in account (a guest
// moving to e-mail, a new social account's details), the display name, the social link and password recovery.
public sealed partial class BackendClient
{
    public Task<PlayFabResult> AddUsernamePasswordAsync(string username, string email, string password) =>
        CallAsync("AddUsernamePassword", new JsonObject { ["Username"] = username, ["Email"] = email, ["Password"] = password });

    public Task<PlayFabResult> UpdateUserTitleDisplayNameAsync(string displayName) =>
        CallAsync("UpdateUserTitleDisplayName", new JsonObject { ["DisplayName"] = displayName });

    public Task<PlayFabResult> LinkFacebookAccountAsync(string accessToken, bool forceLink = false) =>
        CallAsync("LinkFacebookAccount", new JsonObject { ["AccessToken"] = accessToken, ["ForceLink"] = forceLink });

    public Task<PlayFabResult> SendAccountRecoveryEmailAsync(string email) =>
        CallAsync("SendAccountRecoveryEmail", new JsonObject { ["Email"] = email, ["TitleId"] = TitleId() }, needsTicket: false);
}
