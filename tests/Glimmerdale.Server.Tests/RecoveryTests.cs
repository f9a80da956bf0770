/*
 * Drives password recovery over HTTP: ask for the mail, take the link from the delivered file, and
 * post a new password with the link's token. The tests live in an abstract class, and the nested
 * classes run them once on each store. Each test starts its own server, whose fake clock decides
 * when links, hourly limits and the outbox lease run out, so time passes only where a test
 * advances it. The helpers at the top turn the newest mail into a link and the link into a reset
 * request.
 */
using System.Text.RegularExpressions;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Recovery;
using Glimmerdale.Server.Storage;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class RecoveryTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : RecoveryTests(Store.Sqlite);
    public sealed class OnPostgres() : RecoveryTests(Store.Postgres);

    /// <summary>
    /// Takes the last entry of Outbox.Files as the newest mail, so it depends on that list's order.
    /// With no mail it gives an empty string, which the lease test relies on.
    /// </summary>
    private static async Task<string> LastMailAsync(ServerFixture s) =>
        Outbox.Files(s.Services.GetRequiredService<DataFolders>()) is { Count: > 0 } files ? await File.ReadAllTextAsync(files[^1]) : "";

    /// <summary>
    /// Gives an empty string when the mail holds no link, because a failed Match has an empty
    /// Value.
    /// </summary>
    private static string LinkIn(string mail) => Regex.Match(mail, @"http://\S+/account/reset\?token=\S+").Value;

    /// <summary>
    /// Expects token to be the first and only query parameter, since everything after "?token=" is
    /// taken as its value. The value is unescaped first because FormUrlEncodedContent escapes it
    /// again; otherwise the server would receive it encoded twice.
    /// </summary>
    private static async Task<HttpResponseMessage> ResetAsync(ServerFixture s, string link, string password)
    {
        var token = new Uri(link).Query["?token=".Length..];
        return await s.Http.PostAsync("/account/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = Uri.UnescapeDataString(token), ["password"] = password, ["confirm"] = password,
        }));
    }

    [SkippableFact]
    public async Task The_mailed_link_resets_the_password_once_and_ends_old_sessions()
    {
        await using var s = await StartAsync();
        var reg = await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "old-password" }, null);
        var oldTicket = reg.Data["SessionTicket"]!.GetValue<string>();
        AssertError(await s.CallAsync("SendAccountRecoveryEmail", new { Email = "nobody@example.com", TitleId = "GLMD" }), 400, 1001, "AccountNotFound");
        // The address is written in another case than at registration, and the account must still
        // be found.
        await s.OkAsync("SendAccountRecoveryEmail", new { Email = "ANN@example.com", TitleId = "GLMD" }, null);

        // Read without waiting, so the mail has to be in its file before the call above is
        // answered.
        var link = LinkIn(await LastMailAsync(s));
        Assert.StartsWith(s.BaseAddress.ToString().TrimEnd('/'), link);
        var form = await s.Http.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        Assert.Contains("<form", await form.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, (await ResetAsync(s, link, "new-password")).StatusCode);
        // The same link with a different password: the login below with "new-password" also proves
        // that this second attempt changed nothing.
        Assert.Equal(HttpStatusCode.BadRequest, (await ResetAsync(s, link, "third-password")).StatusCode);

        await s.OkAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "new-password" }, null);
        AssertError(await s.CallAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "old-password" }), 400, 1142, "InvalidEmailOrPassword");
        AssertError(await s.CallAsync("GetUserData", new { }, oldTicket), 401, 1100, "InvalidSessionTicket");

        // Only the hash of the link's token is stored.
        var token = Uri.UnescapeDataString(new Uri(link).Query["?token=".Length..]);
        var stored = await s.Services.GetRequiredService<IDatabase>().ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM recovery_tokens WHERE token_hash = @t", ("@t", token)));
        Assert.Equal(0, stored);
    }

    [SkippableFact]
    public async Task While_another_instance_holds_the_outbox_its_mail_waits_and_goes_once_the_lease_runs_out()
    {
        await using var s = await StartAsync();
        await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "old-password" }, null);
        var db = s.Services.GetRequiredService<IDatabase>();
        // Taken from the server's fake clock, as the lease is judged by it; real time would not
        // match.
        var until = s.Clock.GetUtcNow().AddMinutes(1).ToUnixTimeMilliseconds();
        await db.WriteAsync(tx => tx.Execute("INSERT INTO leases (name, holder, expires_at) VALUES ('outbox', 'another instance', @e)", ("@e", until)));

        await s.OkAsync("SendAccountRecoveryEmail", new { Email = "ann@example.com", TitleId = "GLMD" }, null);
        Assert.Equal("", await LastMailAsync(s));
        // The request succeeded although no mail went out: the mail is kept as a row until an
        // instance may deliver it.
        Assert.Equal(1, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM outbox")));

        // The holder died: its lease runs out, and the next round delivers the mail, once.
        s.Clock.Advance(TimeSpan.FromMinutes(1) + OutboxSweep.Every);
        // Advancing the clock only triggers the round, which then works in the background in real
        // time. The loop polls for up to about 4 seconds (200 times 20 ms) and ends early once the
        // table is empty; if it never empties, the last assertion fails.
        for (var i = 0; i < 200 && await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM outbox")) > 0; i++) await Task.Delay(20);
        Assert.NotEqual("", LinkIn(await LastMailAsync(s)));
        Assert.Single(Outbox.Files(s.Services.GetRequiredService<DataFolders>()));
        Assert.Equal(0, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM outbox")));
    }

    [SkippableFact]
    public async Task Links_expire_and_mails_are_limited_per_hour()
    {
        await using var s = await StartAsync();
        await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "old-password" }, null);
        for (var i = 0; i < 3; i++) await s.OkAsync("SendAccountRecoveryEmail", new { Email = "ann@example.com" }, null);
        var limited = await s.CallAsync("SendAccountRecoveryEmail", new { Email = "ann@example.com" });
        AssertError(limited, 429, 1199, "APIClientRequestRateLimitExceeded");
        Assert.NotNull(limited.Response.Headers.RetryAfter);

        // The fourth request was refused, so this is the link from the third mail.
        var link = LinkIn(await LastMailAsync(s));
        // 61 minutes takes both the link and the hourly count past their limit: the reset is
        // refused, the old password still works, and a new mail may be requested.
        s.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.BadRequest, (await ResetAsync(s, link, "new-password")).StatusCode);
        await s.OkAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "old-password" }, null);
        await s.OkAsync("SendAccountRecoveryEmail", new { Email = "ann@example.com" }, null);
    }
}
