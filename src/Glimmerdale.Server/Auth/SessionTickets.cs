using System.Data.Common;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Auth;

/// <summary>
/// Session tickets: random, stored only hashed, valid for a lifetime after their last use. Renewal is written
/// at most once a minute per ticket, so a busy player does not turn every read into a write.
/// </summary>
public sealed class SessionTickets(IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings)
{
    public const string ClientHeader = "X-Authorization";
    public const string SocialHeader = "X-Session";
    public const string ClientKind = "client";
    public const string SocialKind = "social";

    /// <summary>Longer than any ticket made here; a longer one is refused without a look-up.</summary>
    public const int MaxTicketLength = 200;

    private static readonly TimeSpan RenewEvery = TimeSpan.FromMinutes(1);

    private TimeSpan Lifetime => settings.Value.SessionTicketLifetime;

    /// <summary>Makes a ticket inside the caller's write; drops the subject's expired tickets on the way.</summary>
    public string Issue(DbTransaction tx, string kind, string subjectId) => Issue(tx, kind, subjectId, Lifetime);

    /// <summary>The ticket's subject, or null when the ticket is unknown or expired. Renews the ticket.</summary>
    public Task<string?> ResolveAsync(string kind, string ticket, CancellationToken ct) => ResolveAsync(kind, ticket, Lifetime, ct);

    /// <summary>A ticket of a kind with a lifetime of its own (the social platform's access tokens).</summary>
    /// <param name="firstOfSubject">The subject was made in this write, so it has no expired tickets to drop.</param>
    public string Issue(DbTransaction tx, string kind, string subjectId, TimeSpan lifetime, bool firstOfSubject = false)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!firstOfSubject)
            tx.Execute("DELETE FROM sessions WHERE kind = @k AND subject_id = @s AND expires_at <= @now",
                ("@k", kind), ("@s", subjectId), ("@now", now));
        var ticket = Secrets.NewToken();
        tx.Execute("INSERT INTO sessions (ticket_hash, kind, subject_id, created_at, renewed_at, expires_at) VALUES (@h, @k, @s, @now, @now, @exp)",
            ("@h", Secrets.StoredForm(ticket)), ("@k", kind), ("@s", subjectId), ("@now", now),
            ("@exp", now + (long)lifetime.TotalMilliseconds));
        return ticket;
    }

    public async Task<string?> ResolveAsync(string kind, string ticket, TimeSpan lifetime, CancellationToken ct)
    {
        if (ticket.Length is 0 or > MaxTicketLength) return null;
        var hash = Secrets.StoredForm(ticket);
        var row = await db.ReadAsync(c => c.Single("SELECT subject_id, renewed_at, expires_at FROM sessions WHERE ticket_hash = @h AND kind = @k",
            r => (Subject: r.GetString(0), Renewed: r.GetInt64(1), Expires: r.GetInt64(2)), ("@h", hash), ("@k", kind)), ct);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (row.Subject is null || row.Expires <= now) return null;
        if (now - row.Renewed >= RenewEvery.TotalMilliseconds)
        {
            await db.WriteAsync(tx => tx.Execute("UPDATE sessions SET renewed_at = @now, expires_at = @exp WHERE ticket_hash = @h AND expires_at > @now",
                ("@now", now), ("@exp", now + (long)lifetime.TotalMilliseconds), ("@h", hash)), WriteIsolation.RowLocked, ct);
        }
        return row.Subject;
    }

    /// <summary>Ends every ticket of a subject (after a password reset).</summary>
    public static void RevokeAll(DbTransaction tx, string kind, string subjectId) =>
        tx.Execute("DELETE FROM sessions WHERE kind = @k AND subject_id = @s", ("@k", kind), ("@s", subjectId));
}
