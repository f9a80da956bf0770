using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// Checks an access token against the server's own social platform. The identity comes from the token's
/// account alone, so a client can not name whose identity it signs in with.
/// </summary>
public sealed class PlatformTokenValidator(PlatformTokens tokens, IDatabase db) : IFacebookTokenValidator
{
    public async Task<FacebookIdentity?> ValidateAsync(string accessToken, CancellationToken ct)
    {
        if (await tokens.ResolveAsync(accessToken, ct) is not { } socialId) return null;
        var account = await db.ReadAsync(c => PlatformStore.Find(c, socialId), ct);
        return account is null ? null : new FacebookIdentity(account.SocialId, account.Email, account.FirstName, account.LastName);
    }
}
