namespace Glimmerdale.Server.Accounts;

public sealed record LoginWithEmailAddressRequest(string? TitleId, string? Email, string? Password);
public sealed record LoginWithAndroidDeviceIDRequest(string? TitleId, string? AndroidDeviceId, bool CreateAccount = false);
public sealed record LoginWithFacebookRequest(string? TitleId, string? AccessToken, bool CreateAccount = false);
public sealed record RegisterPlayFabUserRequest(string? TitleId, string? Email, string? Password, string? Username,
    bool RequireBothUsernameAndEmail = false, string? DisplayName = null);
public sealed record AddUsernamePasswordRequest(string? Username, string? Email, string? Password);
public sealed record UpdateUserTitleDisplayNameRequest(string? DisplayName);
public sealed record LinkFacebookAccountRequest(string? AccessToken, bool ForceLink = false);

public sealed record LoginResult(string SessionTicket, string PlayFabId, bool NewlyCreated, string? LastLoginTime);
public sealed record RegisterPlayFabUserResult(string PlayFabId, string SessionTicket, string? Username);
public sealed record AddUsernamePasswordResult(string Username);
public sealed record UpdateUserTitleDisplayNameResult(string DisplayName);
