namespace Glimmerdale.Server.Accounts;

/// <summary>Who a social-platform access token belongs to.</summary>
public sealed record FacebookIdentity(string UserId, string? Email = null, string? FirstName = null, string? LastName = null);

/// <summary>
/// Checks a social-platform access token. Every sign-in or link with the social identity goes through here,
/// so the platform that issues the tokens only has to provide this one service.
/// </summary>
public interface IFacebookTokenValidator
{
    /// <summary>The token's identity, or null when it does not check out.</summary>
    Task<FacebookIdentity?> ValidateAsync(string accessToken, CancellationToken ct);
}

/// <summary>
/// A validator for which no token checks out, for a host that wants no social sign-in at all. The server's own is
/// <c>PlatformTokenValidator</c>, which asks its social platform.
/// </summary>
public sealed class NoFacebookTokenValidator : IFacebookTokenValidator
{
    public Task<FacebookIdentity?> ValidateAsync(string accessToken, CancellationToken ct) => Task.FromResult<FacebookIdentity?>(null);
}
