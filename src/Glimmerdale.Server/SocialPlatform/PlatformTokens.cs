using System.Data.Common;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// The platform's access tokens: session tickets of their own kind and lifetime (kept only as hashes, renewed on
/// use), of which an account keeps only its newest.
/// </summary>
public sealed class PlatformTokens(IDatabase db, SessionTickets tickets, IOptions<ServerSettings> settings)
{
    public const string Kind = "platform";
    public const int MaxTokensPerAccount = 20;
    public const int MaxTokenLength = SessionTickets.MaxTicketLength;

    public TimeSpan Lifetime => settings.Value.SocialPlatform.TokenLifetime;

    public string Issue(DbTransaction tx, string socialId)
    {
        // Every sign-in makes a token, so without this a script that knows the password could pile them up.
        tx.Execute("""
            DELETE FROM sessions WHERE kind = @k AND subject_id = @s AND ticket_hash NOT IN
                (SELECT ticket_hash FROM sessions WHERE kind = @k AND subject_id = @s ORDER BY created_at DESC LIMIT @keep)
            """, ("@k", Kind), ("@s", socialId), ("@keep", MaxTokensPerAccount - 1));
        return tickets.Issue(tx, Kind, socialId, Lifetime);
    }

    /// <summary>The token's account, or null when the token is unknown or expired. Renews the token.</summary>
    public Task<string?> ResolveAsync(string token, CancellationToken ct) => tickets.ResolveAsync(Kind, token, Lifetime, ct);

    public Task RevokeAsync(string token, CancellationToken ct) =>
        db.WriteAsync(tx => tx.Execute("DELETE FROM sessions WHERE ticket_hash = @h AND kind = @k", ("@h", Secrets.StoredForm(token)), ("@k", Kind)), ct);
}
