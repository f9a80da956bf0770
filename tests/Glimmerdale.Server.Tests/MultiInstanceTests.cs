/*
 * Runs two servers on one PostgreSQL database and checks that they act as one: balances, plays,
 * keyed spends, statistics, accounts, quotas and shared throttles must come out exact whichever
 * instance took a request. Apart from the last test, each starts instance A and then B beside it,
 * and both follow the same clock, so advancing A's moves time for the pair. Concurrent requests
 * are dealt out by even and odd index, and results are often read from the instance that did not
 * write them. The last test uses separate server processes, because it kills one of them under
 * load.
 */
using Glimmerdale.Server.Storage;
using System.Text;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>Two instances of the server on one PostgreSQL database, as they run behind one address.</summary>
public sealed class MultiInstanceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Many requests of one player at once: each instance's own throttle would otherwise refuse them.</summary>
    private static readonly Dictionary<string, string?> Flood = new()
    {
        ["Glimmerdale:Throttle:PlayerBurst"] = "100000", ["Glimmerdale:Throttle:PlayerPerSecond"] = "100000",
        ["Glimmerdale:Throttle:AddressBurst"] = "100000", ["Glimmerdale:Throttle:AddressPerSecond"] = "100000",
    };

    private const string Today = "2026-12-23";

    private static object Coins(int amount) => new { VirtualCurrency = "PC", Amount = amount };

    /// <summary>
    /// Names the play the coin was earned in, which is how the server can pay one play's power
    /// piece only once.
    /// </summary>
    private static object PowerPiece(string playId) => new { VirtualCurrency = "PC", Amount = 1, Purpose = "PowerPiece", PlayId = playId };

    private static object Daily(string day) => new { Kind = "Daily", Day = day };

    private static async Task<Answer> SpendKeyedAsync(ServerFixture s, string ticket, string key, int amount)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/SubtractUserVirtualCurrency")
        {
            Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(Coins(amount)), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Authorization", ticket);
        request.Headers.Add(Glimmerdale.Server.Idempotency.IdempotencyGate.Header, key);
        // Awaited before returning, since leaving the method disposes the request.
        return await s.SendAsync(request);
    }

    /// <summary>
    /// Single throws when the statistic is missing or listed twice, so call this only once a
    /// finished play has been counted.
    /// </summary>
    private static async Task<long> PuzzlesAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("GetPlayerStatistics", new { }, ticket)).Data["Statistics"]!.AsArray()
            .Single(e => e!["StatisticName"]!.GetValue<string>() == "puzzles")!["Value"]!.GetValue<long>();

    /// <summary>
    /// Starts A, then B from A. The caller disposes the pair in a finally block, but it has no pair
    /// yet if B fails to start, so A is disposed here before the exception goes on.
    /// </summary>
    private static async Task<(ServerFixture A, ServerFixture B)> TwoAsync()
    {
        var a = await StartAsync(Flood, store: Store.Postgres);
        try
        {
            return (a, await a.StartBesideAsync());
        }
        catch
        {
            await a.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Takes the instances down in the reverse order of their start: B was started from A, so A
    /// goes last.
    /// </summary>
    private static async Task DisposeAsync((ServerFixture A, ServerFixture B) two)
    {
        await two.B.DisposeAsync();
        await two.A.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_thousand_coin_changes_over_both_instances_end_at_the_exact_balance()
    {
        var two = await TwoAsync();
        try
        {
            var (ticket, id) = await two.A.NewPlayerAsync();
            // The 900 spends cost at most 20 coins each, 18,000 in all, so 20,000 covers them in
            // whatever order they land and none can be refused for lack of funds.
            await two.A.GiveCoinsAsync(id, 20_000);
            // Coins are added only for what the server saw: a power piece of each of a hundred plays, started on either.
            var plays = new List<string>();
            for (var i = 0; i < 100; i++) plays.Add(await (i % 2 == 0 ? two.A : two.B).StartPlayAsync(ticket, Daily(Today)));
            two.A.Clock.Advance(TimeSpan.FromSeconds(70));
            // The fixed seed gives the same amounts and the same shuffle on each run; only the
            // timing between the requests varies.
            var random = new Random(11);
            // Made into an array because the amounts are used twice, in the requests and in the
            // expected sum; a lazy query would draw new numbers the second time.
            var spends = Enumerable.Range(0, 900).Select(_ => random.Next(1, 21)).ToArray();
            // Each request is a function that still needs its server, so spends and additions can
            // be shuffled together first and dealt out to A and B by their new position.
            var requests = spends.Select(c => (Func<ServerFixture, Task<Answer>>)(s => s.CallAsync("SubtractUserVirtualCurrency", Coins(c), ticket)))
                .Concat(plays.Select(p => (Func<ServerFixture, Task<Answer>>)(s => s.CallAsync("AddUserVirtualCurrency", PowerPiece(p), ticket))))
                .OrderBy(_ => random.Next()).ToArray();
            var answers = await Task.WhenAll(requests.Select((r, i) => r(i % 2 == 0 ? two.A : two.B)));
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
            // Each of the 100 plays adds one coin. A change lost between the instances, where both
            // read the same old balance, would move the result off this exact figure.
            Assert.Equal(20_000 - spends.Sum() + plays.Count, await two.B.BalanceAsync(ticket));
        }
        finally
        {
            await DisposeAsync(two);
        }
    }

    [SkippableFact]
    public async Task A_play_started_on_one_instance_finishes_on_the_other()
    {
        var two = await TwoAsync();
        try
        {
            var (ticket, _) = await two.A.NewPlayerAsync();
            var play = await two.A.StartPlayAsync(ticket, Daily(Today));
            // Both instances read the one clock, as machines kept in time would.
            two.A.Clock.Advance(TimeSpan.FromSeconds(75));
            Assert.Equal(1, (await two.B.OkAsync("AddUserVirtualCurrency", PowerPiece(play), ticket)).Data["Balance"]!.GetValue<int>());
            // With the 75 seconds before, 200 seconds have now passed since the play started, so
            // the reported time of 197 fits within them.
            two.A.Clock.Advance(TimeSpan.FromSeconds(125));
            var finish = await two.B.OkAsync("FinishPlay", new { PlayId = play, Time = 197 }, ticket);
            Assert.Equal(["puzzles"], finish.Data["Counted"]!.AsArray().Select(n => n!.GetValue<string>()));

            // What B saw played counts on A: the statistic, the claim it earned, and a second finish is refused there.
            AssertError(await two.A.CallAsync("FinishPlay", new { PlayId = play, Time = 197 }, ticket), 400, 1403, "PlayAlreadyFinished");
            // The achievement rests on the puzzle B counted, so A can pay it only by reading what
            // B stored.
            var claim = await two.A.OkAsync("ExecuteCloudScript", new { FunctionName = "ClaimAchievement", FunctionParameter = new { code = "puzzle1" } }, ticket);
            Assert.Equal(5, claim.Data["FunctionResult"]!["Paid"]!.GetValue<int>());
            // One coin came from the power piece through B and five from the claim through A; the
            // new player began with none.
            Assert.Equal(1 + 5, await two.A.BalanceAsync(ticket));
            Assert.Equal(1, await PuzzlesAsync(two.A, ticket));
        }
        finally
        {
            await DisposeAsync(two);
        }
    }

    [SkippableFact]
    public async Task Concurrent_finishes_and_power_pieces_of_one_play_over_both_instances_pay_and_count_once()
    {
        var two = await TwoAsync();
        try
        {
            var (ticket, _) = await two.A.NewPlayerAsync();
            var play = await two.B.StartPlayAsync(ticket, Daily(Today));
            // The play is 70 seconds old for the power pieces and 100 seconds old for the
            // finishes, which report 95.
            two.A.Clock.Advance(TimeSpan.FromSeconds(70));
            var power = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => (i % 2 == 0 ? two.A : two.B).CallAsync("AddUserVirtualCurrency", PowerPiece(play), ticket)));
            two.A.Clock.Advance(TimeSpan.FromSeconds(30));
            var finishes = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => (i % 2 == 0 ? two.A : two.B).CallAsync("FinishPlay", new { PlayId = play, Time = 95 }, ticket)));
            // Both rounds must end alike: one request of the 60 succeeds and the other 59 get the
            // refusal of their kind, 1401 for a power piece already paid and 1403 for a play
            // already finished.
            foreach (var (answers, refusal) in new[] { (power, 1401), (finishes, 1403) })
            {
                Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
                Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(refusal, a.ErrorCode));
            }
            // One coin and one puzzle, each read from a different instance, show that the refused
            // requests left nothing behind.
            Assert.Equal(1, await two.B.BalanceAsync(ticket));
            Assert.Equal(1, await PuzzlesAsync(two.A, ticket));
        }
        finally
        {
            await DisposeAsync(two);
        }
    }

    [SkippableFact]
    public async Task A_save_resent_with_its_key_to_either_instance_counts_once()
    {
        var two = await TwoAsync();
        try
        {
            var (ticket, id) = await two.A.NewPlayerAsync();
            await two.A.GiveCoinsAsync(id, 100);
            var first = await SpendKeyedAsync(two.A, ticket, "spend-1", 3);
            // The key was first used on A and is resent to B, so B has to find the kept answer in
            // the shared database.
            var resent = await SpendKeyedAsync(two.B, ticket, "spend-1", 3);
            Assert.Equal(first.Body!.ToJsonString(), resent.Body!.ToJsonString());
            Assert.True(resent.Response.Headers.Contains("Idempotent-Replay"));

            // At once over both: one runs, the others get its answer or are told it still runs.
            var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => SpendKeyedAsync(i % 2 == 0 ? two.A : two.B, ticket, "spend-2", 5)));
            Assert.All(answers, a => Assert.True(a.Status == HttpStatusCode.OK || a.ErrorCode == 1410, a.Body?.ToJsonString()));
            // The first spend left 97 and this one takes 5, so an answer that succeeded has to say
            // 92, whether it ran or was replayed.
            Assert.All(answers.Where(a => a.Status == HttpStatusCode.OK), a => Assert.Equal(92, a.Data["Balance"]!.GetValue<int>()));
            // Forty sends took 5 coins once; a second run would have left 87.
            Assert.Equal(92, await two.B.BalanceAsync(ticket));
        }
        finally
        {
            await DisposeAsync(two);
        }
    }

    [SkippableFact]
    public async Task Two_hundred_statistic_updates_over_both_instances_all_count()
    {
        var two = await TwoAsync();
        try
        {
            var (ticket, _) = await two.A.NewPlayerAsync();
            // A statistic the game counts itself (the server counts "puzzles" only for plays it saw).
            var body = new { Statistics = new[] { new { StatisticName = "EventCleared", Value = 1 } } };
            var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => (i % 2 == 0 ? two.A : two.B).CallAsync("UpdatePlayerStatistics", body, ticket)));
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
            var stats = (await two.B.OkAsync("GetPlayerStatistics", new { }, ticket)).Data["Statistics"]!.AsArray();
            Assert.Equal(200, stats.Single(e => e!["StatisticName"]!.GetValue<string>() == "EventCleared")!["Value"]!.GetValue<long>());
        }
        finally
        {
            await DisposeAsync(two);
        }
    }

    [SkippableFact]
    public async Task One_device_signing_up_on_both_instances_at_once_gets_one_account_and_its_ticket_works_on_either()
    {
        var two = await TwoAsync();
        try
        {
            var device = Guid.NewGuid().ToString();
            // The same device id goes into all 40 requests, so they compete to create one account.
            var body = new { TitleId = "GLMD", AndroidDeviceId = device, CreateAccount = true };
            var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? two.A : two.B).CallAsync("LoginWithAndroidDeviceID", body)));
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
            Assert.Single(answers.Select(a => a.Data["PlayFabId"]!.GetValue<string>()).Distinct());
            // The other 39 succeed as plain sign-ins to the account that one request created.
            Assert.Single(answers, a => a.Data["NewlyCreated"]!.GetValue<bool>());

            // A ticket one instance made is good on the other, and what one wrote the other reads.
            var ticket = answers[0].Data["SessionTicket"]!.GetValue<string>();
            await two.B.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["where"] = "written on B" } }, ticket);
            var read = await two.A.OkAsync("GetUserData", new { Keys = new[] { "where" } }, ticket);
            Assert.Equal("written on B", read.Data["Data"]!["where"]!["Value"]!.GetValue<string>());
        }
        finally
        {
            await DisposeAsync(two);
        }
    }

    [SkippableFact]
    public async Task Sign_ups_from_one_address_over_both_instances_stop_exactly_at_the_hourly_cap()
    {
        // Demo accounts are switched off because the test ends by counting the rows in the players
        // table, and seeded ones would be counted too.
        var capped = new Dictionary<string, string?>(Flood)
        {
            ["Glimmerdale:Quotas:NewAccountsPerAddressPerHour"] = "25", ["Glimmerdale:SocialPlatform:SeedDemoAccounts"] = "false",
        };
        await using var a = await StartAsync(capped, store: Store.Postgres);
        await using var b = await a.StartBesideAsync();
        // Each request brings a device id of its own, so each one asks for a new account: 120
        // requests against a cap of 25 leave 95 to be refused.
        var wave = await Task.WhenAll(Enumerable.Range(0, 120).Select(i =>
            (i % 2 == 0 ? a : b).CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "flood-" + i, CreateAccount = true })));
        Assert.Equal(25, wave.Count(x => x.Status == HttpStatusCode.OK));
        Assert.All(wave.Where(x => x.Status != HttpStatusCode.OK), x => Assert.Equal(1191, x.ErrorCode));
        var db = a.Services.GetRequiredService<IDatabase>();
        // Counts the stored players as well as the answers, so a refused sign-up that still left
        // an account would be noticed.
        Assert.Equal(25, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM players")));
    }

    [SkippableFact]
    public async Task Saves_of_one_player_racing_over_both_instances_never_pass_the_records_cap()
    {
        var capped = new Dictionary<string, string?>(Flood) { ["Glimmerdale:Quotas:UserDataBytesPerPlayer"] = "2000" };
        await using var a = await StartAsync(capped, store: Store.Postgres);
        await using var b = await a.StartBesideAsync();
        var (ticket, _) = await a.NewPlayerAsync();
        // Each record is 103 bytes (a three-letter key and 100 bytes), so 19 fit and the 20th would not.
        var answers = await Task.WhenAll(Enumerable.Range(100, 40).Select(i => (i % 2 == 0 ? a : b).CallAsync("UpdateUserData",
            new { Data = new Dictionary<string, string> { ["k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)[1..]] = new string('v', 100) } }, ticket)));
        Assert.Equal(19, answers.Count(x => x.Status == HttpStatusCode.OK));
        Assert.All(answers.Where(x => x.Status != HttpStatusCode.OK), x => AssertError(x, 400, 1146, "DataLengthExceeded"));
        // The saves finish in no fixed order, so the versions are sorted first. They must be 1 to
        // 19 without a gap or a repeat: each accepted save gets its own version and a refused one
        // uses none.
        var versions = answers.Where(x => x.Status == HttpStatusCode.OK).Select(x => x.Data["DataVersion"]!.GetValue<long>()).Order();
        Assert.Equal(Enumerable.Range(1, 19).Select(v => (long)v), versions);
    }

    [SkippableFact]
    public async Task Shared_throttles_are_one_bucket_for_both_instances()
    {
        // Built without Flood, whose very high address limits would keep the bucket from running
        // out.
        var shared = new Dictionary<string, string?>
        {
            ["Glimmerdale:Throttle:Shared"] = "true", ["Glimmerdale:Throttle:AddressBurst"] = "6", ["Glimmerdale:Throttle:AddressPerSecond"] = "1",
        };
        await using var a = await StartAsync(shared, store: Store.Postgres);
        await using var b = await a.StartBesideAsync();
        var answers = new List<Answer>();
        // Sent one after the other, so it is certain which requests find the bucket empty. The
        // tickets are made up: 401 means the request got past the throttle and failed on its
        // ticket, 429 that the throttle stopped it.
        for (var i = 0; i < 8; i++) answers.Add(await (i % 2 == 0 ? a : b).CallAsync("UpdateUserData", "{}", "made-up-" + i));
        // Six tokens in all, whichever instance took them; apart each would have let all eight through.
        Assert.All(answers.Take(6), x => Assert.Equal(HttpStatusCode.Unauthorized, x.Status));
        Assert.All(answers.Skip(6), x => AssertError(x, 429, 1199, "APIClientRequestRateLimitExceeded"));
        // One second refills one token. The call to B takes it, so the call to A right after finds
        // the bucket empty again.
        a.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.CallAsync("UpdateUserData", "{}", "made-up")).Status);
        Assert.Equal(429, (int)(await a.CallAsync("UpdateUserData", "{}", "made-up")).Status);
    }

    [SkippableFact]
    public async Task Killing_one_instance_under_load_loses_no_acknowledged_write_and_the_other_keeps_serving()
    {
        // Declared before the servers so that it is disposed after them; both processes work in
        // this one schema.
        await using var schema = await PostgresSchema.CreateAsync();
        var settings = Flood.ToDictionary(kv => kv.Key, kv => kv.Value!);
        settings["Glimmerdale:Storage:PostgresWriters"] = "2";
        await using var a = await ServerProcess.StartAsync(schema.ConnectionString, settings);
        await using var b = await ServerProcess.StartAsync(schema.ConnectionString, settings);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

        // Returns the data part of the answer, or null when an UpdateUserData call is refused,
        // which the load loop counts for itself. A refusal of another operation throws, since the
        // test cannot go on without its result.
        async Task<JsonNode?> CallAsync(Uri server, string operation, object body, string? ticket = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "/Client/" + operation)) { Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(body), Encoding.UTF8, "application/json") };
            if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            if (operation != "UpdateUserData" && !response.IsSuccessStatusCode) throw new InvalidOperationException($"{operation}: {(int)response.StatusCode} {text}");
            return response.IsSuccessStatusCode ? JsonNode.Parse(text)!["data"] : null;
        }

        // Each writer writes its own counter up, one write at a time, on A or B in turn; it notes what was acknowledged.
        const int writers = 24;
        var tickets = new string[writers];
        // The accounts are made one by one through B, and their tickets are then used on both
        // servers.
        for (var w = 0; w < writers; w++)
            tickets[w] = (await CallAsync(b.BaseAddress, "LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = $"kill-{w}", CreateAccount = true }))!["SessionTicket"]!.GetValue<string>();
        var acknowledged = new long[writers];
        var failedOnB = 0;
        using var stop = new CancellationTokenSource();
        // Each task writes only its own slot of acknowledged, so the array needs no lock;
        // failedOnB is shared by all the tasks and is raised with Interlocked.
        var load = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            // The number goes up even after a failed write. Since a writer waits for each answer
            // before its next write, a higher stored number is a later write.
            for (long i = 1; !stop.IsCancellationRequested; i++)
            {
                // Even numbers go to B and odd ones to A; once A is seen to have exited, B gets
                // them all.
                var server = i % 2 == 0 || a.HasExited ? b.BaseAddress : a.BaseAddress;
                JsonNode? answer = null;
                // A connection broken by the kill leaves the answer null. A timeout raises a
                // different exception, which is not caught here and so fails the test when the
                // tasks are awaited.
                try
                {
                    answer = await CallAsync(server, "UpdateUserData", new { Data = new Dictionary<string, string> { ["n"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) } }, tickets[w]);
                }
                catch (HttpRequestException)
                {
                }
                // Only a successful answer counts as acknowledged. Failures on A are expected
                // around the kill and are passed over; on B each one is counted.
                if (answer is not null) acknowledged[w] = i;
                else if (server == b.BaseAddress) Interlocked.Increment(ref failedOnB);
            }
        })).ToArray();

        await Task.Delay(1500);
        // Taken while the writers are still running, so it is a rough figure, used only to show
        // that there was load and for the final message.
        var beforeKill = acknowledged.Sum();
        await a.KillAsync();
        await Task.Delay(1500);
        // The loops look at the token only between writes, so a write under way still finishes and
        // is noted before the totals are read.
        stop.Cancel();
        await Task.WhenAll(load);

        Assert.True(beforeKill > 0, "the load reached the servers before the kill");
        Assert.Equal(0, failedOnB);
        // Read through B, as A is gone. If a writer had 41 acknowledged and its write of 42 was
        // stored without an answer, 42 passes; a stored 40 would mean an acknowledged write was
        // lost.
        for (var w = 0; w < writers; w++)
        {
            var data = await CallAsync(b.BaseAddress, "GetUserData", new { Keys = new[] { "n" } }, tickets[w]);
            var stored = long.Parse(data!["Data"]!["n"]!["Value"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
            // A write in flight at the kill may have committed unacknowledged; none acknowledged may be missing.
            Assert.True(stored >= acknowledged[w], $"writer {w}: {stored} stored, {acknowledged[w]} acknowledged");
        }
        output.WriteLine($"{acknowledged.Sum()} writes acknowledged ({beforeKill} before the kill), none missing; {failedOnB} failed on the survivor");
    }
}
