/*
 * Attacks the server's sign-in and account creation over HTTP and checks where it starts to
 * refuse. Wrong passwords are counted per account and per address: after some free tries come
 * growing delays (1190), and an account also has an hourly cap. New accounts are capped per
 * address (1191), and writes stop when the disk runs low (1192). The tests move the server's clock
 * instead of waiting, and use ClientFrom to appear as other addresses. Counts build up within a
 * test, so the order and number of calls matter.
 */
using System.Text.RegularExpressions;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Recovery;
using Glimmerdale.Server.Storage;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>Password guessing and account flooding, tried as a hostile client would, against the real server.</summary>
public abstract class SignInLimitTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : SignInLimitTests(Store.Sqlite);
    public sealed class OnPostgres() : SignInLimitTests(Store.Postgres);

    /// <summary>
    /// Right is the password of every account registered in this class, so any other text counts as
    /// a wrong guess.
    /// </summary>
    private const string Email = "ann@example.com", Right = "right-password";

    /// <summary>
    /// Registers Ann before the test begins. Without settings the server runs with the fixture's
    /// usual ones.
    /// </summary>
    private async Task<ServerFixture> WithAnnAsync(Dictionary<string, string?>? settings = null)
    {
        var s = await StartAsync(settings);
        await s.OkAsync("RegisterPlayFabUser", new { Email, Password = Right }, null);
        return s;
    }

    /// <summary>
    /// The client passed as via decides which address the guess is counted against; null means the
    /// fixture's default client.
    /// </summary>
    private static Task<Answer> SignInAsync(ServerFixture s, string password, HttpClient? via = null, string email = Email) =>
        s.CallAsync("LoginWithEmailAddress", new { Email = email, Password = password }, via: via);

    /// <summary>
    /// Works only for a Retry-After given in seconds: a missing header or one holding a date leaves
    /// a null here, and the test fails.
    /// </summary>
    private static int RetryAfter(Answer a) => (int)a.Response.Headers.RetryAfter!.Delta!.Value.TotalSeconds;

    [SkippableFact]
    public async Task A_flood_of_wrong_passwords_on_one_account_gets_five_checked_and_the_rest_refused_the_right_one_too()
    {
        // The general request throttle is raised out of the way; otherwise it would refuse most of
        // the wave before the password limit was reached.
        await using var s = await WithAnnAsync(new() { ["Glimmerdale:Throttle:AddressBurst"] = "100000" });
        // WhenAll starts all 832 before awaiting any, so the limit is tried by guesses that race
        // each other.
        var wave = await Task.WhenAll(Enumerable.Range(0, 832).Select(i => SignInAsync(s, "guess-" + i)));

        // Code 1142 means the password was really checked and found wrong. At most five may get
        // that far, but a busy server can check fewer.
        var checkedOnes = wave.Count(a => a.ErrorCode == 1142);
        Assert.InRange(checkedOnes, 1, 5);
        Assert.All(wave.Where(a => a.ErrorCode != 1142), a => Assert.Equal(HttpStatusCode.TooManyRequests, a.Status));
        var delayed = wave.First(a => a.ErrorCode == 1190);
        AssertError(delayed, 429, 1190, "TooManySignInAttempts");
        Assert.NotNull(delayed.Response.Headers.RetryAfter);

        // Those the busy password queue turned away before their check did not count: the rest of the five are left.
        var more = 0;
        // Declared outside the loop because the answer that ends it is checked below. If the wave
        // had 3 guesses checked, the loop gets 2 more and the next one stops it.
        Answer a;
        while ((a = await SignInAsync(s, "another-guess")).ErrorCode == 1142) more++;
        Assert.Equal(5, checkedOnes + more);
        AssertError(a, 429, 1190, "TooManySignInAttempts");
        // The right password is refused the same way while the delay runs, so the refusal tells nothing.
        var right = await SignInAsync(s, Right);
        AssertError(right, 429, 1190, "TooManySignInAttempts");
        // Still one second after hundreds of refusals: refused tries do not lengthen the delay,
        // only checked ones do.
        Assert.Equal(1, RetryAfter(right));

        s.Clock.Advance(TimeSpan.FromSeconds(1));
        await s.OkAsync("LoginWithEmailAddress", new { Email, Password = Right }, null);
    }

    [SkippableFact]
    public async Task The_delay_doubles_with_each_failure_and_an_unknown_account_is_slowed_alike()
    {
        await using var s = await WithAnnAsync();
        // Both addresses go through the same steps and must give the same codes and waits, or the
        // difference would tell which account exists.
        foreach (var email in new[] { Email, "nobody@example.com" })
        {
            for (var i = 0; i < 5; i++) Assert.Equal(1142, (await SignInAsync(s, "guess", email: email)).ErrorCode);
            var waits = new List<int>();
            for (var i = 0; i < 5; i++)
            {
                var refused = await SignInAsync(s, "guess", email: email);
                Assert.Equal(1190, refused.ErrorCode);
                waits.Add(RetryAfter(refused));
                // Moves the clock by exactly the announced wait. The next guess is then checked,
                // fails and doubles the delay, giving 1, 2, 4, 8 and 16 seconds.
                s.Clock.Advance(TimeSpan.FromSeconds(RetryAfter(refused)));
                Assert.Equal(1142, (await SignInAsync(s, "guess", email: email)).ErrorCode);
            }
            Assert.Equal([1, 2, 4, 8, 16], waits);
            // Both rounds come from one network address, so the hour lets the ten failures of the
            // first round age before the second starts.
            s.Clock.Advance(TimeSpan.FromHours(1));
        }
    }

    [SkippableFact]
    public async Task One_address_is_slowed_over_many_accounts_and_the_owner_elsewhere_is_not()
    {
        await using var s = await StartAsync();
        for (var i = 0; i < 5; i++) await s.OkAsync("RegisterPlayFabUser", new { Email = $"p{i}@example.com", Password = Right }, null);
        // 20 wrong passwords spread over five accounts stay under each account's own free tries.
        for (var i = 0; i < 20; i++) Assert.Equal(1142, (await SignInAsync(s, "guess", email: $"p{i % 5}@example.com")).ErrorCode);
        // p0 has only 4 failures, one under its free five, so this refusal of the 21st guess comes
        // from the address's count.
        AssertError(await SignInAsync(s, "guess", email: "p0@example.com"), 429, 1190, "TooManySignInAttempts");

        AssertError(await SignInAsync(s, Right, email: "p0@example.com"), 429, 1190, "TooManySignInAttempts");
        // The owner's address has no failures, and p0's own 4 are too few to slow it, so the right
        // password is accepted at once.
        using var owner = s.ClientFrom(2);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(s, Right, owner, "p0@example.com")).Status);
    }

    [SkippableFact]
    public async Task Guesses_from_many_addresses_hit_the_hourly_cap_and_the_recovery_link_ends_it()
    {
        await using var s = await WithAnnAsync();
        // Seven addresses, numbered 2 to 8: six to guess and one that stays unused until the cap
        // is reached.
        var clients = Enumerable.Range(2, 7).Select(s.ClientFrom).ToList();
        // Six addresses, five free guesses each: the hourly cap of 30 is reached without any address being slowed.
        foreach (var client in clients.Take(6))
            for (var i = 0; i < 5; i++) Assert.Equal(1142, (await SignInAsync(s, "guess", client)).ErrorCode);
        // This address has never guessed and the password is right, so only the account's own cap
        // of 6 x 5 = 30 can refuse it.
        var capped = await SignInAsync(s, Right, clients[6]);
        AssertError(capped, 429, 1190, "TooManySignInAttempts");
        // The wait is close to an hour, as the guesses were made just now; the range allows for a
        // little time passing in between.
        Assert.InRange(RetryAfter(capped), 3500, 3600);

        await s.OkAsync("SendAccountRecoveryEmail", new { Email }, null);
        var mail = await File.ReadAllTextAsync(Outbox.Files(s.Services.GetRequiredService<DataFolders>())[^1]);
        // The token stands escaped in the mail's link. It is decoded first because the form below
        // encodes it again.
        var token = Uri.UnescapeDataString(Regex.Match(mail, @"token=(\S+)").Groups[1].Value);
        var reset = await s.Http.PostAsync("/account/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = "new-password", ["confirm"] = "new-password",
        }));
        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        // The clock has not moved since the cap was hit, so the reset alone lifted it.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(s, "new-password", clients[6])).Status);
        // An address that guessed before the reset starts over too.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(s, "new-password", clients[0])).Status);
        foreach (var client in clients) client.Dispose();
    }

    [SkippableFact]
    public async Task The_social_platforms_sign_in_slows_alike()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:SocialPlatform:SeedDemoAccounts"] = "false" });
        // The account is created as ann.b and signed in to below as Ann.B, so the name is matched
        // without regard to case.
        var created = await s.PostJsonAsync("/social/accounts", """{"name":"ann.b","password":"password1","first_name":"Ann","last_name":"Baker"}""");
        Assert.Equal(HttpStatusCode.OK, created.Status);
        // With two dollar signs only double braces insert a value, so the JSON's own single braces
        // stay as text.
        Task<Answer> SignIn(string password) => s.PostJsonAsync("/social/oauth/access_token", $$"""{"name":"Ann.B","password":"{{password}}"}""");
        // This endpoint reports a wrong password as 1003 where the game's sign-in uses 1142, but
        // the five free tries are the same.
        for (var i = 0; i < 5; i++) Assert.Equal(1003, (await SignIn("guess-" + i)).ErrorCode);
        AssertError(await SignIn("guess-5"), 429, 1190, "TooManySignInAttempts");
        var right = await SignIn("password1");
        AssertError(right, 429, 1190, "TooManySignInAttempts");
        s.Clock.Advance(TimeSpan.FromSeconds(RetryAfter(right)));
        Assert.Equal(HttpStatusCode.OK, (await SignIn("password1")).Status);
        // A right password forgets this address's tries: the next wrong one is free again.
        Assert.Equal(1003, (await SignIn("guess-6")).ErrorCode);
    }

    [SkippableFact]
    public async Task A_flood_of_guest_accounts_from_one_address_stops_at_the_hourly_cap_of_every_kind_of_account()
    {
        // The quota is set to null, and the counts below rest on a cap of 100. The raised burst
        // makes the flood meet that cap and not the general throttle.
        await using var s = await StartAsync(new Dictionary<string, string?>
        {
            ["Glimmerdale:Quotas:NewAccountsPerAddressPerHour"] = null,
            ["Glimmerdale:Throttle:AddressBurst"] = "100000",
            ["Glimmerdale:SocialPlatform:SeedDemoAccounts"] = "false",
        });
        // This account takes the first of the 100 places, which leaves 99 for the wave.
        var (returning, _) = await s.NewPlayerAsync("returning-device");
        var wave = await Task.WhenAll(Enumerable.Range(0, 1994).Select(i =>
            s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "guest-" + i, CreateAccount = true })));

        // Exactly 99, though the requests race: checking the cap and counting the new account must
        // not let two requests share the last place.
        Assert.Equal(99, wave.Count(a => a.Status == HttpStatusCode.OK));
        var refused = wave.First(a => a.Status != HttpStatusCode.OK);
        AssertError(refused, 429, 1191, "TooManyNewAccounts");
        Assert.InRange(RetryAfter(refused), 3500, 3600);
        // Every refusal must carry this code, so none of the 1994 failed for another reason.
        Assert.All(wave.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(1191, a.ErrorCode));
        var db = s.Services.GetRequiredService<IDatabase>();
        // The database agrees with the answers: a refused request left no player row behind.
        Assert.Equal(100, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM players")));

        // Registration and the social platform's accounts draw on the same cap; a returning guest still signs in.
        AssertError(await s.CallAsync("RegisterPlayFabUser", new { Email, Password = Right }), 429, 1191, "TooManyNewAccounts");
        AssertError(await s.PostJsonAsync("/social/accounts", """{"name":"ann.b","password":"password1","first_name":"Ann","last_name":"Baker"}"""),
            429, 1191, "TooManyNewAccounts");
        // CreateAccount is true here as well, but the device is known, so no account is made and
        // the cap does not apply.
        Assert.Equal(HttpStatusCode.OK, (await s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "returning-device", CreateAccount = true })).Status);
        Assert.NotEmpty(returning);

        using var elsewhere = s.ClientFrom(2);
        Assert.Equal(HttpStatusCode.OK, (await s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "other", CreateAccount = true }, via: elsewhere)).Status);
        // The hour slides: just past it the flood's share has begun to leave.
        s.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.OK, (await s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "later", CreateAccount = true })).Status);
    }

    /// <summary>
    /// Stands in for the disk's free space. It starts at the largest value, so the test's first
    /// writes pass, and can be changed while the server runs.
    /// </summary>
    private sealed class SettableDisk : IFreeSpace
    {
        public long Free { get; set; } = long.MaxValue;
        public long AvailableBytes() => Free;
    }

    [SkippableFact]
    public async Task Under_the_disk_floor_writes_are_refused_with_a_clear_error_and_reads_go_on()
    {
        var disk = new SettableDisk();
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Limits:MinFreeDiskBytes"] = "1000000" }, c =>
        {
            // The existing registration is removed first, so this one object is what the server
            // asks, and the test keeps hold of it to change Free.
            c.RemoveAll<IFreeSpace>();
            c.AddSingleton<IFreeSpace>(disk);
        });
        var (ticket, _) = await s.NewPlayerAsync("device");
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["k"] = "before" } }, ticket);

        // One byte under the floor of 1,000,000 is enough to refuse writes.
        disk.Free = 999_999;
        var refused = await s.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["k"] = "after" } }, ticket);
        AssertError(refused, 507, 1192, "ServerStorageFull");
        Assert.Equal("InsufficientStorage", refused.Body!["status"]!.GetValue<string>());
        Assert.Contains("disk is full", refused.Body!["errorMessage"]!.GetValue<string>());
        // Signing in as a new guest has to write an account, so it is refused like any other
        // write.
        AssertError(await s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "new", CreateAccount = true }), 507, 1192, "ServerStorageFull");
        var read = await s.OkAsync("GetUserData", new { }, ticket);
        // Shows two things: reads still work, and the refused update changed nothing.
        Assert.Equal("before", read.Data["Data"]!["k"]!["Value"]!.GetValue<string>());

        // Exactly at the floor writes pass again without a restart, so free space is looked at
        // anew and only less than the floor refuses.
        disk.Free = 1_000_000;
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["k"] = "after" } }, ticket);
    }
}
