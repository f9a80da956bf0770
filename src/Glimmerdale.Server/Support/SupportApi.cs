/*
 * Takes support reports and mailing-list sign-ups from query strings and stores them. Both
 * handlers check lengths first, then charge a daily quota keyed by the remote address and write
 * the row inside one transaction. Answers are plain text: "OK", or a reason with status 400.
 */
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Support;

/// <summary>
/// The maker's web endpoints the game calls: the support report and the mailing list. Both are plain GETs
/// with the values in the query, stored in the database; the request log never shows that query.
/// </summary>
public static class SupportApi
{
    public const int MaxEmail = 254;
    public const int MaxSubject = 200;
    public const int MaxMessage = 16_000;
    public const int MaxName = 100;

    public static IEndpointRouteBuilder MapSupport(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/support/test.php", SupportReport);
        routes.MapGet("/glimmerdale/php/subscribe.php", Subscribe);
        return routes;
    }

    private static ContentHttpResult Refuse(string reason) => TypedResults.Text(reason, "text/plain; charset=utf-8", statusCode: 400);

    private static async Task<ContentHttpResult> SupportReport(
        HttpRequest request, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var q = request.Query;
        // A missing parameter reads as an empty string, so no null checks follow. Only Msg is
        // required; an empty Email or Subject is stored as it is.
        string email = q["Email"].ToString(), subject = q["Subject"].ToString(), message = q["Msg"].ToString();
        if (message.Length == 0) return Refuse("Msg is required");
        if (email.Length > MaxEmail || subject.Length > MaxSubject || message.Length > MaxMessage)
            return Refuse($"Email is at most {MaxEmail} characters, Subject {MaxSubject}, Msg {MaxMessage}");
        var at = clock.GetUtcNow();
        var now = at.ToUnixTimeMilliseconds();
        var address = DailyQuota.AddressKey(request.HttpContext.Connection.RemoteIpAddress);
        await db.WriteAsync(tx =>
        {
            // The quota is taken before the insert and in the same transaction, so the count and
            // the report are stored together. The time used for the quota day is the same reading
            // that stamps the row.
            DailyQuota.Take(tx, address, DailyQuota.Support, 1, settings.Value.Quotas.SupportReportsPerAddressPerDay, at, "Support reports from this address");
            return tx.Execute("INSERT INTO support_reports (created_at, email, subject, message) VALUES (@now, @e, @s, @m)",
                ("@now", now), ("@e", email), ("@s", subject), ("@m", message));
        }, ct);
        return TypedResults.Text("OK", "text/plain; charset=utf-8");
    }

    private static async Task<ContentHttpResult> Subscribe(
        HttpRequest request, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var q = request.Query;
        // The address is trimmed before the checks, so one made only of spaces counts as empty.
        // The names are not trimmed.
        string email = q["email"].ToString().Trim(), first = q["first_name"].ToString(), last = q["last_name"].ToString();
        // Beyond the length, the address only has to contain an "@". The message spells out 254,
        // so it must follow MaxEmail.
        if (email.Length is 0 or > MaxEmail || !email.Contains('@')) return Refuse("email must be an address of at most 254 characters");
        if (first.Length > MaxName || last.Length > MaxName) return Refuse($"names are at most {MaxName} characters");
        var at = clock.GetUtcNow();
        var now = at.ToUnixTimeMilliseconds();
        var address = DailyQuota.AddressKey(request.HttpContext.Connection.RemoteIpAddress);
        await db.WriteAsync(tx =>
        {
            DailyQuota.Take(tx, address, DailyQuota.Subscribe, 1, settings.Value.Quotas.SubscriptionsPerAddressPerDay, at, "Subscriptions from this address");
            // Signing up again with the same normalized address updates the existing row, keeping
            // its email and subscribed_at. Empty names are passed as null so that COALESCE leaves
            // the stored ones alone: with "Ann" and "Lee" stored, a request with no first name and
            // last name "Ray" leaves "Ann" and "Ray".
            return tx.Execute("""
            INSERT INTO mailing_list (email_norm, email, first_name, last_name, subscribed_at, updated_at) VALUES (@en, @e, @f, @l, @now, @now)
            ON CONFLICT (email_norm) DO UPDATE SET
              first_name = COALESCE(excluded.first_name, mailing_list.first_name),
              last_name = COALESCE(excluded.last_name, mailing_list.last_name),
              updated_at = excluded.updated_at
            """, ("@en", AccountRules.Normalize(email)), ("@e", email), ("@f", first.Length == 0 ? null : first), ("@l", last.Length == 0 ? null : last), ("@now", now));
        }, ct);
        return TypedResults.Text("OK", "text/plain; charset=utf-8");
    }
}
