using System.Data.Common;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// The platform's access tokens: random, kept only as hashes in the sessions table, valid for a lifetime after
/// their last use. Renewal is written at most once a minute, and an account keeps only its newest tokens.
/// </summary>
public sealed class PlatformTokens(IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings)
{
    public const string Kind = "platform";
    public const int MaxTokensPerAccount = 20;
    public const int MaxTokenLength = 200;

    private static readonly TimeSpan RenewEvery = TimeSpan.FromMinutes(1);

    public TimeSpan Lifetime => settings.Value.SocialPlatform.TokenLifetime;

    public string Issue(DbTransaction tx, string socialId)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        tx.Execute("DELETE FROM sessions WHERE kind = @k AND subject_id = @s AND expires_at <= @now", ("@k", Kind), ("@s", socialId), ("@now", now));
        // Every sign-in makes a token, so without this a script that knows the password could pile them up.
        tx.Execute("""
            DELETE FROM sessions WHERE kind = @k AND subject_id = @s AND ticket_hash NOT IN
                (SELECT ticket_hash FROM sessions WHERE kind = @k AND subject_id = @s ORDER BY created_at DESC LIMIT @keep)
            """, ("@k", Kind), ("@s", socialId), ("@keep", MaxTokensPerAccount - 1));
        var token = Secrets.NewToken();
        tx.Execute("INSERT INTO sessions (ticket_hash, kind, subject_id, created_at, renewed_at, expires_at) VALUES (@h, @k, @s, @now, @now, @exp)",
            ("@h", Secrets.StoredForm(token)), ("@k", Kind), ("@s", socialId), ("@now", now), ("@exp", now + (long)Lifetime.TotalMilliseconds));
        return token;
    }

    /// <summary>The token's account, or null when the token is unknown or expired. Renews the token.</summary>
    public async Task<string?> ResolveAsync(string token, CancellationToken ct)
    {
        if (token.Length is 0 or > MaxTokenLength) return null;
        var hash = Secrets.StoredForm(token);
        var row = await db.ReadAsync(c => c.Single("SELECT subject_id, renewed_at, expires_at FROM sessions WHERE ticket_hash = @h AND kind = @k",
            r => (Subject: r.GetString(0), Renewed: r.GetInt64(1), Expires: r.GetInt64(2)), ("@h", hash), ("@k", Kind)), ct);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (row.Subject is null || row.Expires <= now) return null;
        if (now - row.Renewed >= RenewEvery.TotalMilliseconds)
            await db.WriteAsync(tx => tx.Execute("UPDATE sessions SET renewed_at = @now, expires_at = @exp WHERE ticket_hash = @h AND expires_at > @now",
                ("@now", now), ("@exp", now + (long)Lifetime.TotalMilliseconds), ("@h", hash)), ct);
        return row.Subject;
    }

    public Task RevokeAsync(string token, CancellationToken ct) =>
        db.WriteAsync(tx => tx.Execute("DELETE FROM sessions WHERE ticket_hash = @h AND kind = @k", ("@h", Secrets.StoredForm(token)), ("@k", Kind)), ct);
}
