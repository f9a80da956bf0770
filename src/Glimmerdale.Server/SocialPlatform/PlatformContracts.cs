/*
 * Request and response bodies for accounts, friend requests, app events, app requests and shares.
 * The request records declare their members nullable, so a member the client leaves out arrives as
 * null and must be checked before use, while the result records declare theirs non-null.
 */
using System.Text.Json.Nodes;

namespace Glimmerdale.Server.SocialPlatform;

#pragma warning disable IDE1006 // the members are the social platform's JSON names, as the game's records spell them

public sealed record CreateAccountRequest(string? name, string? password, string? first_name, string? last_name, string? email = null);
public sealed record SignInRequest(string? name, string? password);
public sealed record SignInResult(string access_token, string token_type, long expires_in, string user_id);

public sealed record FriendRequest(string? name);
/// <summary>
/// The same pair that PlatformStore.RequestFriend returns: friends is false while the ask still
/// waits for the other side.
/// </summary>
public sealed record FriendRequestResult(string id, bool friends);

public sealed record AppEvent(string? name, JsonObject? parameters = null);
public sealed record AppEventsRequest(List<AppEvent>? events);
public sealed record StoredCount(int stored);

public sealed record AppRequestRequest(string? message, List<string>? to, string? title = null, string? data = null);
public sealed record AppRequestResult(string request, List<string> to);
public sealed record ReceivedAppRequest(string id, AppRequestSender from, string title, string message, string data, string created_time);
public sealed record AppRequestSender(string id, string name);
/// <summary>
/// Wraps the list in a data member, the envelope ProfileAnswer also gives its friend lists.
/// </summary>
public sealed record ReceivedAppRequests(List<ReceivedAppRequest> data);

public sealed record ShareRequest(string? link, string? title = null, string? description = null);
public sealed record ShareResult(string id);
