/*
 * Lets a player who forgot a password set a new one through a mailed link.
 * SendAccountRecoveryEmail makes a token and, in one write, stores its hashed form and queues the
 * mail, then asks the Outbox to deliver it. Opening the link reaches ResetForm, which puts the
 * token into a hidden field; posting that form reaches Reset, which looks the token up and spends
 * it in the same write that changes the password. The recovery_tokens table ties the steps
 * together, and both ends must pass the token through Secrets.StoredForm for the lookup to match.
 */
using System.Net;
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Recovery;

public sealed record SendAccountRecoveryEmailRequest(string? Email, string? TitleId = null, string? EmailTemplateId = null);

/// <summary>
/// Password recovery: the mail with a reset link goes to the outbox the operator reads; the link is random,
/// stored only hashed, works once and expires; the reset page sets the new password and ends every session.
/// </summary>
public static class RecoveryApi
{
    /// <summary>
    /// Serves as the mailed link, the page and the form's target alike. Changing it breaks links
    /// already mailed that have not yet expired.
    /// </summary>
    public const string ResetPath = "/account/reset";

    public static IEndpointRouteBuilder MapRecovery(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/Client/SendAccountRecoveryEmail", SendAccountRecoveryEmail);
        routes.MapGet(ResetPath, ResetForm);
        // The form has no antiforgery field; Reset accepts a post on the strength of the token in
        // its body.
        routes.MapPost(ResetPath, Reset).DisableAntiforgery();
        return routes;
    }

    private static async Task<Results<ClientOk<EmptyData>, ClientError>> SendAccountRecoveryEmail(
        SendAccountRecoveryEmailRequest req, HttpContext http, IDatabase db, TimeProvider clock, PublicBase publicBase,
        IOptions<ServerSettings> settings, Outbox outbox, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(req.Email)) return Client.Invalid("Email is required");
        var s = settings.Value.Recovery;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The raw token goes into the link only, while the token row gets its stored form, so a
        // link cannot be rebuilt from that row later.
        var token = Secrets.NewToken();
        var link = $"{publicBase.For()}{ResetPath}?token={token}";
        await db.WriteAsync(tx =>
        {
            var player = tx.Single("SELECT id, email FROM players WHERE email_norm = @e", r => (Id: r.GetString(0), Email: r.GetString(1)),
                ("@e", AccountRules.Normalize(req.Email)));
            // When no row matches, the tuple comes back with a null Id, which is what this tests.
            // Throwing here ends the write before a token or mail is stored.
            if (player.Id is null) throw new ClientException(ClientErrorCode.AccountNotFound, "No account has that e-mail address");
            // Counts every token made for the player in the last 3,600,000 ms, used or expired
            // ones included, so spending a link does not win back an allowance.
            var recent = tx.Scalar<long>("SELECT COUNT(*) FROM recovery_tokens WHERE player_id = @p AND created_at > @since",
                ("@p", player.Id), ("@since", now - (long)TimeSpan.FromHours(1).TotalMilliseconds));
            // The count is taken before the insert: with a limit of 3, the third request finds 2
            // and passes, the fourth finds 3 and is refused. An hour is the longest possible wait,
            // as all counted tokens have left the window by then.
            if (recent >= s.MaxMailsPerHour)
                throw new ClientException(ClientErrorCode.RateLimitExceeded, "Too many recovery mails for this account; try again later", TimeSpan.FromHours(1));
            // With a lifetime of 30 minutes the token expires at now + 1,800,000, and the mail
            // below names the same 30 minutes.
            tx.Execute("INSERT INTO recovery_tokens (token_hash, player_id, created_at, expires_at) VALUES (@h, @p, @now, @exp)",
                ("@h", Secrets.StoredForm(token)), ("@p", player.Id), ("@now", now), ("@exp", now + (long)s.LinkLifetime.TotalMilliseconds));
            // The mail goes to the address stored with the account, not to the text the request
            // typed.
            tx.Execute("INSERT INTO outbox (created_at, recipient, subject, body) VALUES (@now, @to, @subject, @body)",
                ("@now", now), ("@to", player.Email), ("@subject", "Reset your Glimmerdale password"),
                ("@body", $"Hello,\n\nsomeone asked to reset the password of your Glimmerdale account. To choose a new password, open\n\n{link}\n\n" +
                          $"The link works once, for {s.LinkLifetime.TotalMinutes:0} minutes. If you did not ask for this, ignore this mail.\n"));
            return 0;
        }, ct);
        // The mail is committed by now, so a client that hangs up must not cancel its delivery. If
        // another instance holds the lease, this returns without delivering and a later round
        // takes the mail.
        await outbox.DeliverAsync(CancellationToken.None);
        return Client.Ok(Client.Empty);
    }

    /// <summary>
    /// Does not look the token up: an expired or used link still shows the form and is refused on
    /// posting. Merely opening the link does not spend it.
    /// </summary>
    private static ContentHttpResult ResetForm(HttpContext http, string? token)
    {
        NoStore(http);
        if (string.IsNullOrEmpty(token)) return Page(400, "This reset link is not complete.");
        // Sent raw because it is markup, so the token, the one value here that comes from the
        // request, is encoded by hand. The length limits only guide the browser; Reset checks the
        // password again.
        return Page(200, $"""
            <h1>Choose a new password</h1>
            <form method="post" action="{ResetPath}">
              <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
              <p><label>New password <input type="password" name="password" minlength="8" maxlength="100" required></label></p>
              <p><label>Again <input type="password" name="confirm" minlength="8" maxlength="100" required></label></p>
              <p><button type="submit">Set password</button></p>
            </form>
            <p>At least 8 characters, no spaces.</p>
            """, raw: true);
    }

    private static async Task<ContentHttpResult> Reset(
        HttpContext http, IDatabase db, TimeProvider clock, PasswordHashing passwords, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        NoStore(http);
        if (!http.Request.HasFormContentType) return Page(400, "The form was not sent.");
        var form = await http.Request.ReadFormAsync(ct);
        // A missing field reads as an empty string, so a post without a token is caught by the
        // length check that follows.
        string token = form["token"].ToString(), password = form["password"].ToString(), confirm = form["confirm"].ToString();
        if (token.Length == 0) return Page(400, "This reset link is not complete.");
        if (password != confirm) return Page(400, "The two passwords differ.");
        if (AccountRules.CheckPassword(password) is { } problem) return Page(400, problem + ".");
        // Hashing happens before the write begins, so the transaction is not held open while it
        // runs.
        var hash = await passwords.HashAsync(password, ct);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var done = await db.WriteAsync(tx =>
        {
            var row = tx.Single("SELECT player_id, expires_at, used_at FROM recovery_tokens WHERE token_hash = @h",
                r => (Player: r.GetString(0), Expires: r.GetInt64(1), Used: r.NullableInt64(2)), ("@h", Secrets.StoredForm(token)));
            // Unknown, used and expired tokens all return false before anything is changed, and
            // the visitor gets one answer for the three. A token whose expiry equals now already
            // counts as expired.
            if (row.Player is null || row.Used is not null || row.Expires <= now) return false;
            // Marked in the same write as the new password, so a second post of the form finds
            // used_at set and changes nothing.
            tx.Execute("UPDATE recovery_tokens SET used_at = @now WHERE token_hash = @h", ("@now", now), ("@h", Secrets.StoredForm(token)));
            tx.Execute("UPDATE players SET password_hash = @p WHERE id = @id", ("@p", hash), ("@id", row.Player));
            // Ends the sessions opened under the old password; without it they would outlive the
            // change.
            SessionTickets.RevokeAll(tx, SessionTickets.ClientKind, row.Player);
            // Only the mailbox's owner holds the link, so the wrong passwords others sent stop delaying the owner.
            if (tx.Scalar<string>("SELECT email_norm FROM players WHERE id = @id", ("@id", row.Player)) is { } email)
                SignInGuard.ResetByOwner(tx, SignInGuard.EmailAccount(email), now, settings.Value.SignIn.AfterReset);
            return true;
        }, ct);
        return done ? Page(200, "Your password has been changed. You can sign in with it in the game now.")
            : Page(400, "This reset link has expired or was already used. Ask for a new one from the game.");
    }

    /// <summary>
    /// The token stands in the page's address and in its form. These headers keep the response out
    /// of caches and the address out of the Referer header; both handlers call this first, so their
    /// error pages carry them too.
    /// </summary>
    private static void NoStore(HttpContext http)
    {
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
    }

    private const string PageStart = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>Glimmerdale</title>
        <style>body{font-family:sans-serif;max-width:32em;margin:3em auto;color:#334}</style></head>
        <body>
        """;

    /// <summary>
    /// Text is encoded and wrapped in a paragraph unless raw is set; a caller that sets it must
    /// encode every outside value itself.
    /// </summary>
    private static ContentHttpResult Page(int status, string body, bool raw = false) =>
        TypedResults.Text(PageStart + (raw ? body : "<p>" + WebUtility.HtmlEncode(body) + "</p>") + "</body></html>\n",
            "text/html; charset=utf-8", statusCode: status);
}
