/*
 * Carries the data of the sign-in, registration and account calls between the client and the
 * server. Request fields default to null or false, so one left out still reaches the handler,
 * which answers with its own message.
 */
namespace Glimmerdale.Server.Accounts;

public sealed record LoginWithEmailAddressRequest(string? TitleId = null, string? Email = null, string? Password = null);
public sealed record LoginWithAndroidDeviceIDRequest(string? TitleId = null, string? AndroidDeviceId = null, bool CreateAccount = false);
public sealed record LoginWithFacebookRequest(string? TitleId = null, string? AccessToken = null, bool CreateAccount = false);
public sealed record RegisterPlayFabUserRequest(string? TitleId = null, string? Email = null, string? Password = null, string? Username = null,
    bool RequireBothUsernameAndEmail = false, string? DisplayName = null);
public sealed record AddUsernamePasswordRequest(string? Username = null, string? Email = null, string? Password = null);
public sealed record UpdateUserTitleDisplayNameRequest(string? DisplayName = null);
public sealed record LinkFacebookAccountRequest(string? AccessToken = null, bool ForceLink = false);

public sealed record LoginResult(string SessionTicket, string PlayFabId, bool NewlyCreated, string? LastLoginTime);
/// <summary>
/// The player id comes first here but second in LoginResult; both are strings, so swapped
/// positional arguments would still compile.
/// </summary>
public sealed record RegisterPlayFabUserResult(string PlayFabId, string SessionTicket, string? Username);
public sealed record AddUsernamePasswordResult(string Username);
public sealed record UpdateUserTitleDisplayNameResult(string DisplayName);
