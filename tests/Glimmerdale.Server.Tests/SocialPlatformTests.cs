/*
 * Exercises the social platform's HTTP endpoints together with the game calls and the social
 * leaderboard that accept its tokens, against a running server and its database. The same tests
 * run once per store through two nested classes. A test starts its own server, usually through
 * StartPlatformAsync, creates accounts to get a token and an id, and passes these on to game
 * sign-in, linking or a leaderboard session. Answers are checked by status, error code and body,
 * and where the API doesn't show an effect, by reading the tables directly. Time moves only when a
 * test advances the server's clock, which is how token expiry and daily caps are reached.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.SocialPlatform;
using Glimmerdale.Server.Storage;
using SkiaSharp;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// Abstract, so the test runner doesn't run it by itself; the sealed nested classes inherit all the
/// tests and supply the store. A new test added here therefore runs on both databases, and its SQL
/// has to be understood by both.
/// </summary>
public abstract class SocialPlatformTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : SocialPlatformTests(Store.Sqlite);
    public sealed class OnPostgres() : SocialPlatformTests(Store.Postgres);

    /// <summary>
    /// The order matters as well as the content: the profile test expects the answer's keys in
    /// exactly this sequence, both at the top level and inside friends. The limit of 1000 is the
    /// highest one accepted, since the same test sees 1001 refused.
    /// </summary>
    private const string GameQuery = "id,email,first_name,last_name,picture,friends.limit(1000).fields(first_name,last_name,id,picture)";

    /// <summary>A server whose social tokens are checked against its own platform, as a real install's are.</summary>
    private Task<ServerFixture> StartPlatformAsync(bool seed = false, Dictionary<string, string?>? settings = null)
    {
        // The seed flag is written out even when false, so a test never depends on the configured
        // default. Tests that count rows in the platform's tables rely on that.
        var all = new Dictionary<string, string?> { ["Glimmerdale:SocialPlatform:SeedDemoAccounts"] = seed ? "true" : "false" };
        // Copied after the seed flag and by indexer, so a caller's setting with the same key wins
        // instead of throwing; null simply adds nothing.
        foreach (var (k, v) in settings ?? []) all[k] = v;
        return StartAsync(all, s =>
        {
            // Whatever validator is registered is taken out first, leaving PlatformTokenValidator
            // as the only one. On a server started with plain StartAsync a made-up token such as
            // "fb:100:Ann:Baker" signs in; on this one it is refused.
            s.RemoveAll<IFacebookTokenValidator>();
            s.AddSingleton<IFacebookTokenValidator, PlatformTokenValidator>();
        });
    }

    /// <summary>
    /// All platform calls of these tests go through here. With no token the Authorization header is
    /// left out entirely, which the test for the 401 answer needs.
    /// </summary>
    private static async Task<Answer> SendAsync(ServerFixture s, HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // A string body is sent as it stands and anything else is serialized, so a test can send
        // hand-written JSON without having it quoted a second time.
        if (body is not null) request.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Awaited here instead of returning the task, because the request would otherwise be
        // disposed while it is still being sent.
        return await s.SendAsync(request);
    }

    private static Task<Answer> PostAsync(ServerFixture s, string path, object body, string? token = null) => SendAsync(s, HttpMethod.Post, path, body, token);

    private static Task<Answer> GetAsync(ServerFixture s, string path, string? token) => SendAsync(s, HttpMethod.Get, path, token: token);

    private static async Task<(string Token, string Id)> CreateAsync(ServerFixture s, string name, string first = "Ann", string last = "Baker", string password = "password1")
    {
        var a = await PostAsync(s, "/social/accounts", new { name, password, first_name = first, last_name = last, email = name + "@example.com" });
        Assert.True(a.Status == HttpStatusCode.OK, a.Body?.ToJsonString());
        return (a.Data["access_token"]!.GetValue<string>(), a.Data["user_id"]!.GetValue<string>());
    }

    /// <summary>
    /// A friendship takes a request from each side: the first answers false because it is still
    /// open, the second closes it and answers true. The pair must have no earlier request between
    /// them, or the first assertion fails.
    /// </summary>
    private static async Task BefriendAsync(ServerFixture s, (string Token, string Name) a, (string Token, string Name) b)
    {
        var first = await PostAsync(s, "/social/me/friends", new { name = b.Name }, a.Token);
        Assert.False(first.Data["friends"]!.GetValue<bool>());
        var second = await PostAsync(s, "/social/me/friends", new { name = a.Name }, b.Token);
        Assert.True(second.Data["friends"]!.GetValue<bool>());
    }

    /// <summary>Signs in to the game with the platform's token and finishes a play of the day in that many seconds.</summary>
    private static async Task PlayAsAsync(ServerFixture s, string token, string day, int seconds)
    {
        // The platform's token is exchanged for a session ticket first, as game calls take only
        // the ticket. CreateAccount lets this work for an account that has never played.
        var login = await s.OkAsync("LoginWithFacebook", new { AccessToken = token, CreateAccount = true }, null);
        await s.PlayDayAsync(login.Data["SessionTicket"]!.GetValue<string>(), day, seconds);
    }

    /// <summary>
    /// The id must be the one the token was issued for, otherwise the sign-in is refused. The
    /// session returned is what SocialLbAsync sends in its X-Session header.
    /// </summary>
    private static async Task<string> SocialSessionAsync(ServerFixture s, string id, string token)
    {
        var a = await s.PostJsonAsync("/social-lb/authenticate", JsonSerializer.Serialize(new { externalId = id, authenticationToken = token, forceCreate = true }));
        Assert.True(a.Status == HttpStatusCode.OK, a.Body?.ToJsonString());
        return a.Body!["data"]!["sessionId"]!.GetValue<string>();
    }

    [SkippableFact]
    public async Task A_platform_access_token_is_not_a_session_ticket_of_the_backend()
    {
        await using var s = await StartAsync();
        var (token, _) = await CreateAsync(s, "tia.k", "Tia", "Kerr");
        var (ticket, _) = await s.NewPlayerAsync();
        // The control for the next call: the same request succeeds with a real ticket, so the 401
        // below can only come from the kind of token used.
        Assert.Equal(HttpStatusCode.OK, (await s.CallAsync("GetUserData", new { Keys = new[] { "AccountInfo" } }, ticket)).Status);

        var asTicket = await s.CallAsync("GetUserData", new { Keys = new[] { "AccountInfo" } }, token);
        Assert.Equal(HttpStatusCode.Unauthorized, asTicket.Status);
        Assert.Equal(1100, asTicket.ErrorCode);
        // Nor the other way round: a backend ticket opens nothing on the platform.
        Assert.NotEqual(HttpStatusCode.OK, (await GetAsync(s, "/social/me?fields=id", ticket)).Status);
    }

    /// <summary>
    /// Returns the answer unchecked, so a caller that expects success has to look at the status or
    /// at the data itself.
    /// </summary>
    private static Task<Answer> SocialLbAsync(ServerFixture s, string path, object body, string session) =>
        s.PostJsonAsync("/social-lb/" + path, JsonSerializer.Serialize(body), ("X-Session", session));

    /// <summary>
    /// Reads through the database service of the running server, so a test sees the very rows that
    /// the server wrote. Used for facts that no endpoint reports, such as stored hashes and row
    /// counts.
    /// </summary>
    private static Task<T> ReadAsync<T>(ServerFixture s, Func<System.Data.Common.DbConnection, T> read) =>
        s.Services.GetRequiredService<IDatabase>().ReadAsync(read);

    /// <summary>
    /// Each row breaks one rule and is otherwise acceptable, so the refusal can be traced to that
    /// one field. A two-letter name fails here while "ann" with three is accepted elsewhere, and
    /// the last name is 41 letters long. The second value is only the label shown when a case
    /// fails.
    /// </summary>
    public static TheoryData<object, string> BadAccounts => new()
    {
        { new { name = "ab", password = "password1", first_name = "Ann", last_name = "Baker" }, "short name" },
        { new { name = "ann baker", password = "password1", first_name = "Ann", last_name = "Baker" }, "space in name" },
        { new { name = "ann", password = "short", first_name = "Ann", last_name = "Baker" }, "short password" },
        { new { name = "ann", password = "password1", first_name = "Ann7", last_name = "Baker" }, "digit in first name" },
        { new { name = "ann", password = "password1", first_name = "Ann", last_name = new string('b', 41) }, "long last name" },
        { new { name = "ann", password = "password1", first_name = "Ann", last_name = "Baker", email = "not-an-address" }, "bad e-mail" },
        { new { name = "ann", password = "password1", last_name = "Baker" }, "no first name" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadAccounts))]
    public async Task Account_fields_are_checked(object body, string why)
    {
        await using var s = await StartPlatformAsync();
        var a = await PostAsync(s, "/social/accounts", body);
        Assert.True(a.ErrorCode == 1000, $"{why}: {a.Body?.ToJsonString()}");
        // Shows that a refused account leaves nothing behind. The expected zero holds only because
        // seeding is off; the demo accounts are rows in this table too.
        Assert.Equal(0L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM platform_accounts")));
    }

    [SkippableFact]
    public async Task Accounts_sign_in_with_name_and_password_and_tokens_live_only_in_the_header()
    {
        await using var s = await StartPlatformAsync(seed: true);
        var (token, id) = await CreateAsync(s, "Ann.B");
        Assert.True(PlatformRules.IsSocialId(id));
        // Names are compared without regard to case, so "ann.b" is already taken by "Ann.B" even
        // though every other field differs. The sign-in below finds the same account as "ANN.B".
        AssertError(await PostAsync(s, "/social/accounts", new { name = "ann.b", password = "password2", first_name = "Other", last_name = "One" }), 400, 1009, "UsernameNotAvailable");

        var signIn = await PostAsync(s, "/social/oauth/access_token", new { name = "ANN.B", password = "password1" });
        Assert.Equal(id, signIn.Data["user_id"]!.GetValue<string>());
        Assert.Equal("bearer", signIn.Data["token_type"]!.GetValue<string>());
        // 30 days in seconds, 2,592,000. The clock steps at the end of this test are built on this
        // term.
        Assert.Equal(30 * 24 * 3600, signIn.Data["expires_in"]!.GetValue<long>());
        var second = signIn.Data["access_token"]!.GetValue<string>();
        // Signing in issues a further token and leaves the first one working; the first is the one
        // used in the expiry steps below.
        Assert.NotEqual(token, second);
        // A wrong password, an unknown name and an account without a password all get the same
        // error, so the answer doesn't reveal which names exist.
        AssertError(await PostAsync(s, "/social/oauth/access_token", new { name = "ann.b", password = "password2" }), 400, 1003, "InvalidUsernameOrPassword");
        AssertError(await PostAsync(s, "/social/oauth/access_token", new { name = "nobody", password = "password1" }), 400, 1003, "InvalidUsernameOrPassword");
        // Demo friends have no password at all.
        AssertError(await PostAsync(s, "/social/oauth/access_token", new { name = "demo.ada", password = "password1" }), 400, 1003, "InvalidUsernameOrPassword");

        // Only salted hashes of the password and the tokens are kept.
        var hash = await ReadAsync(s, c => c.Scalar<string>("SELECT password_hash FROM platform_accounts WHERE social_id = @s", ("@s", id)));
        Assert.StartsWith("pbkdf2-sha512$", hash);
        // Searches the hash column for the tokens exactly as the client holds them. Zero matches
        // means that neither is stored in readable form.
        Assert.Equal(0L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM sessions WHERE ticket_hash IN (@a, @b)", ("@a", token), ("@b", second))));

        // Three different refusals: no token at all is 401, an unknown token is 400 with 1013, and
        // a token in the query string is an invalid parameter. The last holds even when the header
        // carries the same valid token, so the query is refused rather than ignored.
        AssertError(await GetAsync(s, "/social/me", null), 401, 1074, "NotAuthenticated");
        AssertError(await GetAsync(s, "/social/me", "made-up"), 400, 1013, "InvalidFacebookToken");
        AssertError(await GetAsync(s, "/social/me?access_token=" + token, null), 400, 1000, "InvalidParams");
        AssertError(await GetAsync(s, "/social/me?access_token=" + token, token), 400, 1000, "InvalidParams");

        // Used every 20 days, the token outlives its 30; left alone for 30 days, it expires.
        for (var i = 0; i < 3; i++)
        {
            // The reads fall on days 20, 40 and 60. A fixed term would have ended on day 30, so
            // the read on day 40 passes only because the one on day 20 renewed the token.
            s.Clock.Advance(TimeSpan.FromDays(20));
            Assert.Equal(id, (await GetAsync(s, "/social/me", token)).Data["id"]!.GetValue<string>());
        }
        // Lands on day 90, exactly 30 days after the last use. The token is refused at that very
        // moment, so the term's end is not part of it.
        s.Clock.Advance(TimeSpan.FromDays(30));
        AssertError(await GetAsync(s, "/social/me", token), 400, 1013, "InvalidFacebookToken");

        // The earlier token has expired by now, so logout is tried with a new one. Logout ends the
        // token that made the call, and the next read gets the same error as for an unknown token.
        var fresh = (await PostAsync(s, "/social/oauth/access_token", new { name = "ann.b", password = "password1" })).Data["access_token"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(s, "/social/logout", new { }, fresh)).Status);
        AssertError(await GetAsync(s, "/social/me", fresh), 400, 1013, "InvalidFacebookToken");
    }

    [SkippableFact]
    public async Task Sign_in_attempts_are_throttled_per_address()
    {
        // A burst of three and a refill of one a minute make the limit reachable within a few
        // calls, with next to no refill while the loop runs.
        await using var s = await StartPlatformAsync(settings: new() { ["Glimmerdale:SocialPlatform:SignInBurst"] = "3", ["Glimmerdale:SocialPlatform:SignInPerMinute"] = "1" });
        Answer? refused = null;
        // Makes up to six attempts and stops at the first 429. Attempts before it must fail for
        // the credentials alone; which attempt is refused is left open, only that one of them is.
        for (var i = 0; i < 6 && refused is null; i++)
        {
            var a = await PostAsync(s, "/social/oauth/access_token", new { name = "ann", password = "guess" + i + "xxxx" });
            if (a.Status == HttpStatusCode.TooManyRequests) refused = a;
            else Assert.Equal(1003, a.ErrorCode);
        }
        Assert.NotNull(refused);
        AssertError(refused, 429, 1199, "APIClientRequestRateLimitExceeded");
        Assert.NotNull(refused.Response.Headers.RetryAfter);
        // Creating accounts draws on the same bucket.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(s, "/social/accounts", new { name = "ann", password = "password1", first_name = "Ann", last_name = "Baker" })).Status);
    }

    [SkippableFact]
    public async Task The_profile_query_answers_the_games_record_with_the_demo_friends()
    {
        await using var s = await StartPlatformAsync(seed: true);
        var (token, id) = await CreateAsync(s, "ann", "Ann", "Baker");
        // The query is escaped because it holds commas and parentheses. Reading the answer as an
        // object keeps the order of its properties, which the next assertion compares.
        var me = (await GetAsync(s, "/social/me?fields=" + Uri.EscapeDataString(GameQuery), token)).Data.AsObject();

        Assert.Equal(["id", "email", "first_name", "last_name", "picture", "friends"], me.Select(kv => kv.Key));
        Assert.Equal((id, "ann@example.com", "Ann", "Baker"),
            (me["id"]!.GetValue<string>(), me["email"]!.GetValue<string>(), me["first_name"]!.GetValue<string>(), me["last_name"]!.GetValue<string>()));
        Assert.False(me["picture"]!["data"]!["is_silhouette"]!.GetValue<bool>());
        // The picture's address is absolute and built on the server's own base address; the
        // trailing slash is trimmed so that the expected text doesn't get two in a row.
        Assert.Equal($"{s.BaseAddress.ToString().TrimEnd('/')}/social/{id}/picture?type=square", me["picture"]!["data"]!["url"]!.GetValue<string>());

        var friends = me["friends"]!["data"]!.AsArray();
        // Compares sequences, so the friends must come in the order in which the seeder lists
        // them, not just be the same people.
        Assert.Equal(PlatformSeeder.Demo.Select(d => (d.First, d.Last)), friends.Select(f => (f!["first_name"]!.GetValue<string>(), f["last_name"]!.GetValue<string>())));
        Assert.Equal(["first_name", "last_name", "id", "picture"], friends[0]!.AsObject().Select(kv => kv.Key));
        Assert.All(friends, f => Assert.EndsWith($"/social/{f!["id"]!.GetValue<string>()}/picture?type=square", f["picture"]!["data"]!["url"]!.GetValue<string>()));
        Assert.Equal(6, me["friends"]!["summary"]!["total_count"]!.GetValue<int>());
        Assert.NotNull(me["friends"]!["paging"]!["cursors"]!["after"]);

        // The limit shortens the list but not the total: two entries are returned while
        // total_count still says six.
        var two = (await GetAsync(s, "/social/me?fields=friends.limit(2)", token)).Data;
        Assert.Equal(2, two["friends"]!["data"]!.AsArray().Count);
        Assert.Equal(6, two["friends"]!["summary"]!["total_count"]!.GetValue<int>());
        // Without a fields parameter the answer holds just these three, so the e-mail address is
        // given only when asked for.
        Assert.Equal(["id", "first_name", "last_name"], (await GetAsync(s, "/social/me", token)).Data.AsObject().Select(kv => kv.Key));

        // A friend who has not started the game yet is someone to invite, not a friend who plays.
        var (bobToken, bobId) = await CreateAsync(s, "bob", "Bob", "Cole");
        await BefriendAsync(s, (token, "ann"), (bobToken, "bob"));
        var both = (await GetAsync(s, "/social/me?fields=friends,invitable_friends", token)).Data;
        Assert.DoesNotContain(both["friends"]!["data"]!.AsArray(), f => f!["id"]!.GetValue<string>() == bobId);
        // Bob is the only one listed, which also shows that the demo friends count as people who
        // already play.
        Assert.Equal([bobId], both["invitable_friends"]!["data"]!.AsArray().Select(f => f!["id"]!.GetValue<string>()));
        // Bob's first game sign-in is the only thing that happens between the two reads, so it
        // alone moves him from one list to the other.
        await s.OkAsync("LoginWithFacebook", new { AccessToken = bobToken, CreateAccount = true }, null);
        var after = (await GetAsync(s, "/social/me?fields=friends,invitable_friends", token)).Data;
        Assert.Contains(after["friends"]!["data"]!.AsArray(), f => f!["id"]!.GetValue<string>() == bobId);
        Assert.Empty(after["invitable_friends"]!["data"]!.AsArray());

        // Covers unknown fields at both levels, limits just outside 1 to 1000, an unclosed
        // parenthesis, an empty and a repeated field, a limit on a field that is no list, and an
        // overlong query. All are refused outright; no part of a bad query is answered.
        foreach (var bad in new[] { "id,secret", "friends.limit(0)", "friends.limit(1001)", "friends.fields(id,password)", "friends.limit(5", "id,,name", "id,id", "email.limit(3)", new string('i', 1001) })
            AssertError(await GetAsync(s, "/social/me?fields=" + Uri.EscapeDataString(bad), token), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task Friendship_needs_both_sides_and_demo_friends_take_no_requests()
    {
        await using var s = await StartPlatformAsync(seed: true, settings: new() { ["Glimmerdale:SocialPlatform:MaxFriendRequestsPerDay"] = "2" });
        var (ann, _) = await CreateAsync(s, "ann");
        var (bob, _) = await CreateAsync(s, "bob", "Bob", "Cole");
        // These accounts must exist, or the later requests to them would fail for an unknown name
        // instead of reaching the daily cap.
        foreach (var name in new[] { "cyd", "dee", "eve" }) await CreateAsync(s, name, "Sam", "Stranger");
        var one = await PostAsync(s, "/social/me/friends", new { name = "bob" }, ann);
        Assert.False(one.Data["friends"]!.GetValue<bool>());
        // Asked but not answered: Bob is on neither of Ann's lists.
        var lists = (await GetAsync(s, "/social/me?fields=friends,invitable_friends", ann)).Data;
        // The six are the demo friends, whom a new account has from the start on a seeded server.
        Assert.Equal(6, lists["friends"]!["summary"]!["total_count"]!.GetValue<int>());
        Assert.Empty(lists["invitable_friends"]!["data"]!.AsArray());
        Assert.True((await PostAsync(s, "/social/me/friends", new { name = "ann" }, bob)).Data["friends"]!.GetValue<bool>());
        // Ann asks again after Bob has answered. Repeating a request between friends is no error
        // and reports the friendship as it stands.
        Assert.True((await PostAsync(s, "/social/me/friends", new { name = "bob" }, ann)).Data["friends"]!.GetValue<bool>());

        // The account exists, but the answer is the same as for a name that nobody has.
        AssertError(await PostAsync(s, "/social/me/friends", new { name = "demo.ada" }, ann), 400, 1001, "AccountNotFound");
        AssertError(await PostAsync(s, "/social/me/friends", new { name = "ann" }, ann), 400, 1000, "InvalidParams");
        // These two only use up the day's allowance of two; what is asserted is that the request
        // to "eve" after them is refused, and that it goes through one day later.
        await PostAsync(s, "/social/me/friends", new { name = "cyd" }, ann);
        await PostAsync(s, "/social/me/friends", new { name = "dee" }, ann);
        AssertError(await PostAsync(s, "/social/me/friends", new { name = "eve" }, ann), 429, 1199, "APIClientRequestRateLimitExceeded");
        s.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(s, "/social/me/friends", new { name = "eve" }, ann)).Status);
    }

    [SkippableFact]
    public async Task Seeding_happens_once_and_the_demo_friends_times_show_among_a_new_players_friends()
    {
        await using var s = await StartPlatformAsync(seed: true);
        // Starts the server a second time over the same data, so the seeder meets its own earlier
        // rows. The counts below would be higher if it added them again.
        await s.RestartAsync();
        Assert.Equal(6L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM platform_accounts WHERE demo = 1 AND password_hash IS NULL")));
        // 30 is 6 × 5: each demo account is stored as a friend of the other five, one row per
        // direction.
        Assert.Equal(30L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM platform_friends")));
        Assert.Equal(6L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM players WHERE facebook_id IS NOT NULL")));

        // 2026-12-23: the demo friends played days of December and of November.
        var (token, id) = await CreateAsync(s, "ann");
        var (ticket, _) = await s.NewPlayerAsync();
        // The link ties the device player to Ann's platform account, which gives one player both a
        // game ticket for the script call and a leaderboard session for the scores.
        await s.OkAsync("LinkFacebookAccount", new { AccessToken = token }, ticket);
        var session = await SocialSessionAsync(s, id, token);
        // A day's id is "HS", the year, the month and the day without a leading zero: day 5 gives
        // HS2026125 and day 12 gives HS20261212. Padding the day would name a board that the
        // server refuses.
        var december = Enumerable.Range(1, 20).Select(d => "HS202612" + d).ToArray();
        var november = Enumerable.Range(1, 20).Select(d => "HS202611" + d).ToArray();
        var answer = await SocialLbAsync(s, "script/run", new { scriptName = "GetMonthlyScores", scriptData = new { lbIds1 = december, lbIds2 = november, count = 6 } }, session);
        var demoIds = await ReadAsync(s, c => c.Query("SELECT social_id FROM platform_accounts WHERE demo = 1", r => r.GetString(0)));
        foreach (var month in new[] { "lb1", "lb2" })
        {
            var entries = answer.Body!["data"]!["response"]![month]!["data"]!["leaderboards"]!.AsArray().SelectMany(b => b!["leaderboard"]!.AsArray()).ToList();
            // 20 boards are asked for in each month, so more than 20 entries means that some days
            // show several friends. Ann herself has no times, hence every entry must belong to a
            // demo account.
            Assert.True(entries.Count > 20, $"{month}: {entries.Count} entries");
            Assert.All(entries, e => Assert.Contains(e!["externalId"]!.GetValue<string>(), demoIds));
        }
        // Cuts off the eight characters of "HS202612" and keeps the day, so HS20261223 becomes 23.
        // The upper bound is the server's current day: no seeded time may lie in the future.
        var decemberDays = await ReadAsync(s, c => c.Query("SELECT leaderboard_id FROM social_scores WHERE leaderboard_id LIKE 'HS202612%'", r => int.Parse(r.GetString(0)[8..])));
        Assert.All(decemberDays, d => Assert.InRange(d, 1, 23));

        // "getFacebookId" answers a demo friend's identity from the link, whatever the player stored.
        var demo = await ReadAsync(s, c => c.Single("SELECT p.id, a.social_id, a.first_name, a.last_name FROM players p JOIN platform_accounts a ON a.social_id = p.facebook_id",
            r => (Player: r.GetString(0), Social: r.GetString(1), First: r.GetString(2), Last: r.GetString(3))));
        // The expected text is built from the player's linked platform account: id, first and last
        // name joined by two hyphens between double asterisks.
        var found = await s.OkAsync("ExecuteCloudScript", new { FunctionName = "getFacebookId", FunctionParameter = new { friend = demo.Player, keys = new[] { "fbinfo" } } }, ticket);
        Assert.Equal($"**{demo.Social}--{demo.First}--{demo.Last}**", found.Data["FunctionResult"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task Friends_times_come_from_friends_however_many_strangers_are_faster()
    {
        await using var s = await StartPlatformAsync();
        var (ann, annId) = await CreateAsync(s, "ann");
        var (bob, bobId) = await CreateAsync(s, "bob", "Bob", "Cole");
        await BefriendAsync(s, (ann, "ann"), (bob, "bob"));
        // Seven strangers with times of 100 to 106 seconds, all faster than Ann and Bob, while the
        // query below asks for six entries. If the list were cut to six before it was narrowed to
        // friends, it would hold strangers only.
        for (var i = 0; i < 7; i++)
        {
            var (stranger, strangerId) = await CreateAsync(s, "stranger" + i, "Sam", "Stranger");
            // The play in the game and the score posted to the board carry the same number of
            // seconds, so the two records agree.
            await PlayAsAsync(s, stranger, "2026-12-5", 100 + i);
            await SocialLbAsync(s, "leaderboard/post", new { leaderboardId = "HS2026125", score = 100L + i }, await SocialSessionAsync(s, strangerId, stranger));
        }
        await PlayAsAsync(s, bob, "2026-12-5", 300);
        await SocialLbAsync(s, "leaderboard/post", new { leaderboardId = "HS2026125", score = 300L }, await SocialSessionAsync(s, bobId, bob));
        var annSession = await SocialSessionAsync(s, annId, ann);
        await PlayAsAsync(s, ann, "2026-12-5", 200);
        await SocialLbAsync(s, "leaderboard/post", new { leaderboardId = "HS2026125", score = 200L }, annSession);

        var answer = await SocialLbAsync(s, "script/run", new { scriptName = "GetMonthlyScores", scriptData = new { lbIds1 = new[] { "HS2026125" }, count = 6 } }, annSession);
        var board = answer.Body!["data"]!["response"]!["lb1"]!["data"]!["leaderboards"]![0]!;
        // Shorter times come first and the caller is listed among the friends: Ann with 200, then
        // Bob with 300, and no stranger.
        Assert.Equal([(annId, 200L), (bobId, 300L)], board["leaderboard"]!.AsArray().Select(e => (e!["externalId"]!.GetValue<string>(), e["score"]!.GetValue<long>())));
        // Counted from zero, so this says that Ann's own entry is the first of the list.
        Assert.Equal(0, board["selfIndex"]!.GetValue<int>());
    }

    /// <summary>
    /// Scores just outside the accepted range at 0 and 1,000,001, then ids that name no day: month
    /// 13, the 31st of November, a day with a leading zero and plain text. The last row names the
    /// same day twice in one update.
    /// </summary>
    public static TheoryData<object> BadUpdates => new()
    {
        { new { levels = new[] { "HS2026125" }, scores = new[] { 0 } } },
        { new { levels = new[] { "HS2026125" }, scores = new[] { 1_000_001 } } },
        { new { levels = new[] { "HS2026135" }, scores = new[] { 60 } } },
        { new { levels = new[] { "HS20261131" }, scores = new[] { 60 } } },
        { new { levels = new[] { "HS20261205" }, scores = new[] { 60 } } },
        { new { levels = new[] { "drop_table" }, scores = new[] { 60 } } },
        { new { levels = new[] { "HS2026125", "HS2026125" }, scores = new[] { 60, 70 } } },
    };

    [SkippableTheory]
    [MemberData(nameof(BadUpdates))]
    public async Task UpdateLB_takes_only_day_ids_and_plausible_times(object scriptData)
    {
        await using var s = await StartPlatformAsync();
        var (token, id) = await CreateAsync(s, "ann");
        var session = await SocialSessionAsync(s, id, token);
        var a = await SocialLbAsync(s, "script/run", new { scriptName = "UpdateLB", scriptData }, session);
        // The social leaderboard reports errors in its own form, with a reason_code in the body,
        // so AssertError is not used here.
        Assert.Equal((HttpStatusCode.BadRequest, 40001), (a.Status, a.Body!["reason_code"]!.GetValue<int>()));
        // An update is refused as a whole: with the repeated day, not even the first of the two
        // scores is stored.
        Assert.Equal(0L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM social_scores")));
    }

    [SkippableFact]
    public async Task Sign_in_and_linking_take_the_identity_from_the_platforms_token()
    {
        await using var s = await StartPlatformAsync();
        var (ann, annId) = await CreateAsync(s, "ann");
        var (bob, bobId) = await CreateAsync(s, "bob", "Bob", "Cole");
        // The text names Ann's real id, and still fails, because the identity must come from a
        // token that the platform issued.
        AssertError(await s.CallAsync("LoginWithFacebook", new { AccessToken = "fb:" + annId + ":Ann:Baker", CreateAccount = true }), 400, 1013, "InvalidFacebookToken");
        var login = await s.OkAsync("LoginWithFacebook", new { AccessToken = ann, CreateAccount = true }, null);
        Assert.True(login.Data["NewlyCreated"]!.GetValue<bool>());
        Assert.Equal(annId, await ReadAsync(s, c => c.Scalar<string>("SELECT facebook_id FROM players WHERE id = @p", ("@p", login.Data["PlayFabId"]!.GetValue<string>()))));

        var (device, _) = await s.NewPlayerAsync();
        // Ann's account already belongs to the player created by the sign-in above, so a second
        // player can't claim it. Bob's is still free and links without trouble.
        AssertError(await s.CallAsync("LinkFacebookAccount", new { AccessToken = ann }, device), 400, 1012, "LinkedAccountAlreadyClaimed");
        await s.OkAsync("LinkFacebookAccount", new { AccessToken = bob }, device);

        // The social leaderboard's sign-in needs the token of the very id it names.
        var wrong = await s.PostJsonAsync("/social-lb/authenticate", JsonSerializer.Serialize(new { externalId = annId, authenticationToken = bob, forceCreate = true }));
        Assert.Equal(40301, wrong.Body!["reason_code"]!.GetValue<int>());
        await SocialSessionAsync(s, bobId, bob);
        await PostAsync(s, "/social/logout", new { }, bob);
        // Bob is linked to the device player, so this refusal comes from the ended token and not
        // from a missing player. Logging out of the platform therefore stops new game sign-ins
        // with that token too.
        AssertError(await s.CallAsync("LoginWithFacebook", new { AccessToken = bob }), 400, 1013, "InvalidFacebookToken");
    }

    [SkippableFact]
    public async Task Pictures_are_initials_drawn_per_id_and_the_id_is_checked()
    {
        await using var s = await StartPlatformAsync();
        var (_, id) = await CreateAsync(s, "ann", "Ann", "Baker");
        foreach (var (type, size) in new[] { ("square", 50), ("normal", 100), ("large", 200) })
        {
            // Uses the plain HTTP client because the body is an image and not JSON. No token is
            // sent: pictures can be fetched without signing in.
            var response = await s.Http.GetAsync($"/social/{id}/picture?type={type}");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            using var bitmap = SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync());
            Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
            // The corner is the background colour; the middle carries the white letters.
            Assert.NotEqual(SKColors.White, bitmap.GetPixel(1, 1));
        }
        // The tag comes from a request without a type and is sent back with type=square. The 304
        // shows that both name the same picture, so square is the default.
        var first = await s.Http.GetAsync($"/social/{id}/picture");
        using var again = new HttpRequestMessage(HttpMethod.Get, $"/social/{id}/picture?type=square");
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await s.Http.SendAsync(again)).StatusCode);

        // A well-formed id that nobody has is "not found", while the malformed ones in the loop
        // below are invalid parameters. The slashes in the path-like case are escaped so that they
        // stay inside the id's part of the address.
        AssertError(await GetAsync(s, "/social/1234567890123456/picture?type=square", null), 400, 1001, "AccountNotFound");
        AssertError(await GetAsync(s, $"/social/{id}/picture?type=huge", null), 400, 1000, "InvalidParams");
        foreach (var bad in new[] { "me", "..%2F..%2Fetc", "12345", "fb-7" })
            AssertError(await GetAsync(s, $"/social/{bad}/picture?type=square", null), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task App_events_are_stored_and_capped_per_account_per_day()
    {
        await using var s = await StartPlatformAsync(settings: new() { ["Glimmerdale:SocialPlatform:MaxAppEventsPerDay"] = "4" });
        var (token, id) = await CreateAsync(s, "ann");
        Assert.Equal(1, (await PostAsync(s, "/social/me/activations", new { }, token)).Data["stored"]!.GetValue<int>());
        // Parameter values may be text, numbers or booleans; the dictionary of objects lets one
        // event carry all three.
        var events = new[]
        {
            new { name = "fb_mobile_complete_registration", parameters = new Dictionary<string, object> { ["fb_registration_method"] = "Facebook" } },
            new { name = "fb_mobile_content_view", parameters = new Dictionary<string, object> { ["fb_content_id"] = "Bonus_Link", ["level"] = 3, ["won"] = true } },
        };
        Assert.Equal(2, (await PostAsync(s, "/social/me/app_events", new { events }, token)).Data["stored"]!.GetValue<int>());
        // The activation and two events make three of the four allowed. Two more would make five,
        // so the batch is refused whole and the count below stays at three instead of filling up
        // to four.
        AssertError(await PostAsync(s, "/social/me/app_events", new { events }, token), 429, 1199, "APIClientRequestRateLimitExceeded");
        Assert.Equal(3L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM platform_app_events WHERE social_id = @s", ("@s", id))));
        s.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(s, "/social/me/app_events", new { events }, token)).Status);

        // No events, 21 events, a name of 101 characters, a nested object as a value and an
        // oversized value. The batch of 21 is far above the daily cap of four and still answers
        // 1000 rather than 429, so the content is checked before the cap.
        foreach (var bad in new object[]
        {
            new { events = Array.Empty<object>() },
            new { events = Enumerable.Range(0, 21).Select(_ => new { name = "e" }).ToArray() },
            new { events = new[] { new { name = new string('e', 101) } } },
            new { events = new[] { new { name = "e", parameters = new { nested = new { a = 1 } } } } },
            new { events = new[] { new { name = "e", parameters = new { big = new string('x', 5000) } } } },
        })
            AssertError(await PostAsync(s, "/social/me/app_events", bad, token), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task App_requests_go_only_to_friends_and_are_capped_per_day()
    {
        await using var s = await StartPlatformAsync(seed: true, settings: new() { ["Glimmerdale:SocialPlatform:MaxAppRequestsPerDay"] = "3" });
        var (ann, annId) = await CreateAsync(s, "ann");
        var (bob, bobId) = await CreateAsync(s, "bob", "Bob", "Cole");
        var (_, strangerId) = await CreateAsync(s, "cyd", "Cy", "Dee");
        await BefriendAsync(s, (ann, "ann"), (bob, "bob"));
        var demoId = (await GetAsync(s, "/social/me?fields=friends", ann)).Data["friends"]!["data"]![0]!["id"]!.GetValue<string>();

        var sent = await PostAsync(s, "/social/me/apprequests", new { message = "Come play Glimmerdale", title = "Glimmerdale Invite!", data = "", to = new[] { bobId, demoId } }, ann);
        // Recipients are answered in the order in which they were given.
        Assert.Equal([bobId, demoId], sent.Data["to"]!.AsArray().Select(t => t!.GetValue<string>()));
        // The same path read with GET lists what the token's owner has received. The sender is
        // shown with id and full name taken from the account, not from anything in the request.
        var received = (await GetAsync(s, "/social/me/apprequests", bob)).Data["data"]!.AsArray();
        Assert.Equal((annId, "Ann Baker", "Come play Glimmerdale", "Glimmerdale Invite!"),
            (received[0]!["from"]!["id"]!.GetValue<string>(), received[0]!["from"]!["name"]!.GetValue<string>(), received[0]!["message"]!.GetValue<string>(), received[0]!["title"]!.GetValue<string>()));

        // One recipient who is no friend refuses the whole request. The count below is still two,
        // so Bob was not sent his part either.
        AssertError(await PostAsync(s, "/social/me/apprequests", new { message = "Come play", to = new[] { bobId, strangerId } }, ann), 400, 1000, "InvalidParams");
        Assert.Equal(2L, await ReadAsync(s, c => c.Scalar<long>("SELECT COUNT(*) FROM platform_app_requests")));
        // The cap of three counts recipients, not calls: two are used and two more would make
        // four. The single recipient in the next call still fits.
        AssertError(await PostAsync(s, "/social/me/apprequests", new { message = "Come play", to = new[] { bobId, demoId } }, ann), 429, 1199, "APIClientRequestRateLimitExceeded");
        await PostAsync(s, "/social/me/apprequests", new { message = "Come play", to = new[] { bobId } }, ann);

        // Sent by Bob, who has made no requests of his own, so the cap can't be what refuses them.
        // They are an empty message, no recipient, a repeated one, a malformed id and a message of
        // 501 characters.
        foreach (var bad in new object[]
        {
            new { message = "", to = new[] { bobId } },
            new { message = "hi", to = Array.Empty<string>() },
            new { message = "hi", to = new[] { bobId, bobId } },
            new { message = "hi", to = new[] { "../" + bobId } },
            new { message = new string('m', 501), to = new[] { bobId } },
        })
            AssertError(await PostAsync(s, "/social/me/apprequests", bad, bob), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task Shares_are_stored_links_of_the_web()
    {
        await using var s = await StartPlatformAsync(settings: new() { ["Glimmerdale:SocialPlatform:MaxSharesPerDay"] = "1" });
        var (token, _) = await CreateAsync(s, "ann");
        // Only web links of limited length are taken. These four refusals don't count towards the
        // cap of one, or the valid share that follows would fail. An empty title and description
        // are accepted there.
        foreach (var bad in new[] { "javascript:alert(1)", "file:///etc/passwd", "not a link", "https://example.com/" + new string('a', 2000) })
            AssertError(await PostAsync(s, "/social/me/shares", new { link = bad }, token), 400, 1000, "InvalidParams");
        var shared = await PostAsync(s, "/social/me/shares", new { link = "http://127.0.0.1/share/image2026-12-5.html", title = "", description = "" }, token);
        Assert.False(string.IsNullOrEmpty(shared.Data["id"]!.GetValue<string>()));
        AssertError(await PostAsync(s, "/social/me/shares", new { link = "https://example.com/a" }, token), 429, 1199, "APIClientRequestRateLimitExceeded");
    }

    [SkippableFact]
    public async Task The_shares_statistic_counts_what_the_platform_posted_for_the_linked_account()
    {
        await using var s = await StartPlatformAsync();
        var (token, _) = await CreateAsync(s, "ann");
        var login = await s.OkAsync("LoginWithFacebook", new { AccessToken = token, CreateAccount = true }, null);
        var ticket = login.Data["SessionTicket"]!.GetValue<string>();
        // The value of 1 sent by the client is not what counts. The refused link adds nothing and
        // the two stored shares make two, so the statistic follows the platform's records for the
        // account linked by the sign-in above.
        await s.OkAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "shares", Value = 1 } } }, ticket);
        AssertError(await PostAsync(s, "/social/me/shares", new { link = "not a link" }, token), 400, 1000, "InvalidParams");
        await PostAsync(s, "/social/me/shares", new { link = "http://127.0.0.1/share/image2026-12-5.html" }, token);
        await PostAsync(s, "/social/me/shares", new { link = "http://127.0.0.1/share/image2026-12-6.html" }, token);
        var stats = (await s.OkAsync("GetPlayerStatistics", new { StatisticNames = new[] { "shares" } }, ticket)).Data["Statistics"]!.AsArray();
        Assert.Equal(2, stats.Single()!["Value"]!.GetValue<long>());
    }

    [SkippableFact]
    public async Task Platform_bodies_are_small()
    {
        await using var s = await StartPlatformAsync();
        var (token, _) = await CreateAsync(s, "ann");
        // Ready-made JSON, sent unchanged. An event name this long would also break the rule on
        // names, so the 413 shows that the size of the body is checked before its content.
        var huge = "{\"events\":[{\"name\":\"" + new string('x', 70_000) + "\"}]}";
        var a = await PostAsync(s, "/social/me/app_events", huge, token);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, 1146), (a.Status, a.ErrorCode));
    }

    [SkippableFact]
    public async Task A_new_account_starts_with_the_initial_deposit()
    {
        // Null leaves the setting without a value, so the server falls back on its own default of
        // 10 coins.
        await using (var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Economy:InitialCoins"] = null }))
        {
            var (ticket, _) = await s.NewPlayerAsync("device-1");
            // Adding zero is used to read the balance without changing it.
            Assert.Equal(10, (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, ticket)).Data["Balance"]!.GetValue<int>());
            await s.OkAsync("SubtractUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 4 }, ticket);
            // Signing in again is no new account and pays nothing.
            var (again, _) = await s.NewPlayerAsync("device-1");
            // 10 less the 4 spent. A second deposit on the repeated sign-in would make it 16.
            Assert.Equal(6, (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, again)).Data["Balance"]!.GetValue<int>());
        }
        await using (var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Economy:InitialCoins"] = "25" }))
        {
            // The two other ways to create a player, by e-mail and by social sign-in. Both must
            // start with the configured 25, so the deposit doesn't depend on how the account came
            // about.
            var registered = await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "password1" }, null);
            var social = await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = true }, null);
            foreach (var ticket in new[] { registered.Data["SessionTicket"]!.GetValue<string>(), social.Data["SessionTicket"]!.GetValue<string>() })
                Assert.Equal(25, (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, ticket)).Data["Balance"]!.GetValue<int>());
        }
    }
}
