/*
 * Drives the server's support, mailing-list, remote-settings, analytics and push-tag endpoints
 * over HTTP, and checks how a flood of calls is throttled. Every test starts a server of its own
 * with the settings it needs, sends requests, then reads the answers and, where a row matters, the
 * database behind the server. CapturedLogs is added to the server's services before it starts, so
 * that the first test can search what the server logged while it answered. The throttle test
 * depends on its order of calls, since each step spends what the next one finds used up.
 */
using System.Collections.Concurrent;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Logging;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// The class is abstract, so the runner takes the tests only through the two nested classes, once
/// for each store.
/// </summary>
public abstract class ServiceEndpointTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : ServiceEndpointTests(Store.Sqlite);
    public sealed class OnPostgres() : ServiceEndpointTests(Store.Postgres);

    /// <summary>
    /// One queue is shared by the loggers of all categories, so a search covers the whole server.
    /// It is a concurrent queue because requests may log from several threads at once.
    /// </summary>
    private sealed class CapturedLogs : ILoggerProvider
    {
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string categoryName) => new Logger(this);
        public void Dispose() { }

        private sealed class Logger(CapturedLogs owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Nothing is filtered here; what arrives is decided by the configured level, which the
            /// test sets to Trace to catch the most detailed lines too.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The formatter's text need not include the exception, so its text is appended and
            /// searched as well. A null exception adds nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + exception);
        }
    }

    [SkippableFact]
    public async Task Support_reports_are_stored_and_their_query_is_never_logged()
    {
        var logs = new CapturedLogs();
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Trace" },
            services => services.AddSingleton<ILoggerProvider>(logs));
        // The line break, colons and spaces must survive escaping, the server's decoding and the
        // store, as the stored message is compared whole.
        var message = "Error 101: Error while trying to get users map data for: 2026-12\nsecret-marker-42";
        var url = $"/support/test.php?Email={Uri.EscapeDataString("ann@example.com")}&Subject={Uri.EscapeDataString("GLD: Automated Support")}&Msg={Uri.EscapeDataString(message)}";
        var answer = await s.Http.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("OK", await answer.Content.ReadAsStringAsync());
        // Msg is missing here, and the request is refused with 400.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Http.GetAsync("/support/test.php?Email=a&Subject=b")).StatusCode);

        var stored = await s.Services.GetRequiredService<IDatabase>().ReadAsync(c =>
            c.Single("SELECT email, subject, message FROM support_reports", r => (r.GetString(0), r.GetString(1), r.GetString(2))));
        Assert.Equal(("ann@example.com", "GLD: Automated Support", message), stored);
        // This must hold for the next check to mean anything: with an empty queue, finding no
        // secret would prove nothing.
        Assert.Contains(logs.Lines, l => l.Contains("/support/test.php"));
        // The address is looked for both as sent, with %40, and decoded, with @. The marker has no
        // character that escaping changes, so one form is enough.
        Assert.DoesNotContain(logs.Lines, l => l.Contains("secret-marker") || l.Contains("ann%40example") || l.Contains("ann@example"));
    }

    [SkippableFact]
    public async Task Mailing_list_remote_settings_analytics_and_push_tags()
    {
        // Only AndroidVer and DisplayAd are set. The 1.0.0 expected for iOSVer below is therefore
        // the server's own answer, and "true" must come back as a JSON boolean, not as text.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:RemoteSettings:AndroidVer"] = "1.2.4", ["Glimmerdale:RemoteSettings:DisplayAd"] = "true" });
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/glimmerdale/php/subscribe.php?email=ann%40example.com&first_name=Ann&last_name=Baker")).StatusCode);
        // The same address in capitals and without a name must neither add a second row nor blank
        // the stored name, hence ("Ann", 1) below.
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/glimmerdale/php/subscribe.php?email=ANN%40example.com")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Http.GetAsync("/glimmerdale/php/subscribe.php?email=nobody")).StatusCode);
        var db = s.Services.GetRequiredService<IDatabase>();
        Assert.Equal(("Ann", 1L), await db.ReadAsync(c => (c.Scalar<string>("SELECT first_name FROM mailing_list")!, c.Scalar<long>("SELECT COUNT(*) FROM mailing_list"))));

        var settings = await s.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/remote-settings"));
        Assert.Equal(("1.2.4", "1.0.0", true), (settings.Data["AndroidVer"]!.GetValue<string>(), settings.Data["iOSVer"]!.GetValue<string>(), settings.Data["DisplayAd"]!.GetValue<bool>()));

        var (ann, annId) = await s.NewPlayerAsync();
        var (bob, _) = await s.NewPlayerAsync();
        // The second event has no Parameters, and it still counts towards the 2 stored.
        var events = System.Text.Json.JsonSerializer.Serialize(new { Events = new object[] { new { Name = "Puzzle Completed", Parameters = new { Time = 75, Month = "2026-12" } }, new { Name = "Sharing" } } });
        Assert.Equal(2, (await s.PostJsonAsync("/analytics/events", events, ("X-Authorization", ann))).Data["Stored"]!.GetValue<int>());
        // A parameter may be a number or a text, as in the batch above, but an object as its value
        // gets the batch refused.
        AssertError(await s.PostJsonAsync("/analytics/events", "{\"Events\":[{\"Name\":\"x\",\"Parameters\":{\"nested\":{\"a\":1}}}]}", ("X-Authorization", ann)), 400, 1000, "InvalidParams");
        AssertError(await s.PostJsonAsync("/analytics/events", events), 401, 1074, "NotAuthenticated");
        // Still 2 after the refused batch, so nothing of it was kept for this player.
        Assert.Equal(2L, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM analytics_events WHERE player_id = @p", ("@p", annId))));

        // Tags merge by name: 131 replaces 130, a null removes user_type, and Bob's 5 stays with
        // Bob.
        await s.PostJsonAsync("/push/tags", "{\"Tags\":{\"puzzle_coins\":\"130\",\"user_type\":\"Anon\"}}", ("X-Authorization", ann));
        await s.PostJsonAsync("/push/tags", "{\"Tags\":{\"puzzle_coins\":\"131\",\"user_type\":null}}", ("X-Authorization", ann));
        await s.PostJsonAsync("/push/tags", "{\"Tags\":{\"puzzle_coins\":\"5\"}}", ("X-Authorization", bob));
        var request = new HttpRequestMessage(HttpMethod.Get, "/push/tags");
        request.Headers.Add("X-Authorization", ann);
        var tags = (await s.SendAsync(request)).Data["Tags"]!.AsObject();
        Assert.Equal([("puzzle_coins", "131")], tags.Select(kv => (kv.Key, kv.Value!.GetValue<string>())));
    }

    [SkippableFact]
    public async Task Floods_are_throttled_with_a_retry_time_and_other_players_go_on()
    {
        // A player may make 5 calls at once and an address 8, each regaining one a second. The
        // numbers are small so that short loops overrun them.
        await using var s = await StartAsync(new Dictionary<string, string?>
        {
            ["Glimmerdale:Throttle:PlayerBurst"] = "5", ["Glimmerdale:Throttle:PlayerPerSecond"] = "1",
            ["Glimmerdale:Throttle:AddressBurst"] = "8", ["Glimmerdale:Throttle:AddressPerSecond"] = "1",
        });
        var (ann, _) = await s.NewPlayerAsync();
        var (bob, _) = await s.NewPlayerAsync();
        var answers = new List<Answer>();
        // Eight calls in a row overrun the player's 5, so the last one must be refused.
        for (var i = 0; i < 8; i++) answers.Add(await s.CallAsync("GetUserData", new { }, ann));
        Assert.Contains(answers, a => a.Status == HttpStatusCode.OK);
        var refused = answers.Last();
        AssertError(refused, 429, 1199, "APIClientRequestRateLimitExceeded");
        Assert.NotNull(refused.Response.Headers.RetryAfter);
        // Bob calls from the same address as Ann and is served, so her calls emptied her own
        // bucket and not one they share.
        await s.OkAsync("GetUserData", new { }, bob);

        // Calls without a ticket are charged to the address. Ten are more than its 8, so the call
        // after them finds the bucket empty.
        for (var i = 0; i < 10; i++) await s.Http.GetAsync("/remote-settings");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Http.GetAsync("/remote-settings")).StatusCode);
        // A made-up ticket does not take a sign-in out of its address's bucket.
        AssertError(await s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "d", CreateAccount = true }, "made-up"), 429, 1199, "APIClientRequestRateLimitExceeded");
        // An unknown ticket is charged to the address too, so the answer is 429 rather than a
        // sign-in error.
        AssertError(await s.CallAsync("GetUserData", new { }, "made-up"), 429, 1199, "APIClientRequestRateLimitExceeded");
        // Bob's real ticket still works while the address has nothing left, because his calls are
        // charged to him.
        await s.OkAsync("GetUserData", new { }, bob);
    }
}
