/*
 * Tests the server's record of plays through its own calls: StartPlay hands out a play id, the
 * test moves the fixture's clock, FinishPlay reports a time, and requests for coins, achievements,
 * month rewards and ranks are checked against what those plays allow. The advances of the clock in
 * a test add up, and their sum decides whether a request comes too early, in time or too late.
 * Each test starts its own server with new players, so balances and statistics begin empty. Many
 * tests end by comparing the balance and the whole set of statistics, which shows that refused
 * requests left no trace. The nested classes run everything on both stores.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// Plays the server saw, and what is paid, counted and ranked only for them. Each attack of a hostile client that
/// uses only the game's own calls is a test here. The server's day is Wednesday 2026-12-23; that day's puzzle
/// has 40 pieces, so with the default floor of 0.5 s a piece no finish under 20 s is believed.
/// </summary>
public abstract class PlaysTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : PlaysTests(Store.Sqlite);
    public sealed class OnPostgres() : PlaysTests(Store.Postgres);

    /// <summary>
    /// Has to agree with the day on the fixture's clock; a daily puzzle too far ahead of that day
    /// is refused by StartPlay.
    /// </summary>
    private const string Today = "2026-12-23";

    private static object Daily(string day) => new { Kind = "Daily", Day = day };

    /// <summary>
    /// Builds a request for coins. Without a purpose it names no earning and is refused; for the
    /// purpose "Clip" the playId carries the id of a clip, not of a play.
    /// </summary>
    private static object Coins(int amount, string? purpose = null, string? playId = null) =>
        new { VirtualCurrency = "PC", Amount = amount, Purpose = purpose, PlayId = playId };

    /// <summary>
    /// Returns the answer unchecked, because callers expect a payment in some cases and a refusal
    /// in others.
    /// </summary>
    private static Task<Answer> ClaimAsync(ServerFixture s, string ticket, string code) =>
        s.CallAsync("ExecuteCloudScript", new { FunctionName = "ClaimAchievement", FunctionParameter = new { code } }, ticket);

    private static Task<Answer> ClaimMonthAsync(ServerFixture s, string ticket, string month) =>
        s.CallAsync("ExecuteCloudScript", new { FunctionName = "ClaimMonthReward", FunctionParameter = new { month } }, ticket);

    /// <summary>
    /// Reads all of a player's statistics, so comparing the result with a dictionary also fails on
    /// a statistic that should not be there. ToDictionary throws if the server lists a name twice.
    /// </summary>
    private static async Task<Dictionary<string, long>> StatsAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("GetPlayerStatistics", new { }, ticket)).Data["Statistics"]!.AsArray()
            .ToDictionary(e => e!["StatisticName"]!.GetValue<string>(), e => e!["Value"]!.GetValue<long>());

    /// <summary>The refusal of coins not earned, with the true balance in the envelope.</summary>
    private static void AssertNotEarned(Answer a, int balance)
    {
        AssertError(a, 400, 1401, "CoinsNotEarned");
        Assert.Equal(balance, a.Body!["balance"]!.GetValue<int>());
    }

    /// <summary>
    /// Coins paid by a claim. A repeated claim is a success that pays 0, not an error, so tests
    /// must look at this number and not only at the status.
    /// </summary>
    private static int Paid(Answer a) => a.Data["FunctionResult"]!["Paid"]!.GetValue<int>();

    [SkippableFact]
    public async Task A_full_honest_play_pays_exactly_what_the_game_promises()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var start = await s.OkAsync("StartPlay", new { Puzzle = Daily("2026-12-23") }, ticket);
        Assert.Equal(40, start.Data["Pieces"]!.GetValue<int>());
        var play = start.Data["PlayId"]!.GetValue<string>();

        // The power piece comes after the first minute and pays one coin.
        s.Clock.Advance(TimeSpan.FromSeconds(75));
        Assert.Equal(1, (await s.OkAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", play), ticket)).Data["Balance"]!.GetValue<int>());
        // Now 75 + 125 = 200 s have passed since the start, so the reported 197 s fit within the
        // server's own measure.
        s.Clock.Advance(TimeSpan.FromSeconds(125));
        var finish = await s.OkAsync("FinishPlay", new { PlayId = play, Time = 197 }, ticket);
        Assert.Equal(197, finish.Data["Time"]!.GetValue<int>());
        Assert.Equal(["puzzles"], finish.Data["Counted"]!.AsArray().Select(n => n!.GetValue<string>()));
        // The completion's own statistic save for the same play is answered and not counted again.
        await s.OkAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "puzzles", Value = 1 } } }, ticket);

        // The first finished puzzle, the first puzzle, a time within 300 s; not within 180 s, not five Wednesdays.
        Assert.Equal(5, Paid(await ClaimAsync(s, ticket, "tutorial1")));
        Assert.Equal(5, Paid(await ClaimAsync(s, ticket, "puzzle1")));
        Assert.Equal(10, Paid(await ClaimAsync(s, ticket, "time300")));
        // The play took 197 s, which is over 180, so this claim must fail although time300 was
        // just paid.
        AssertError(await ClaimAsync(s, ticket, "time180"), 400, 1000, "InvalidParams");
        AssertError(await ClaimAsync(s, ticket, "wed5"), 400, 1000, "InvalidParams");
        AssertError(await ClaimAsync(s, ticket, "login1"), 400, 1000, "InvalidParams");

        Assert.Equal(1 + 5 + 5 + 10, await s.BalanceAsync(ticket));
        // "achieve" counts the three paid claims and none of the three refused ones. "puzzles" is
        // still 1, although both the finish and the client's own save named it.
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 1, ["achieve"] = 3 }, await StatsAsync(s, ticket));
    }

    [SkippableFact]
    public async Task A_play_finished_twice_pays_and_counts_once_and_a_replay_is_a_new_play()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var play = await s.StartPlayAsync(ticket, Daily(Today));
        // Past the first minute, so the power piece is due, and enough for the 60 s reported
        // below.
        s.Clock.Advance(TimeSpan.FromSeconds(70));
        await s.OkAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", play), ticket);
        // The second request for the same play is refused with balance 1, the coin from the first.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", play), ticket), 1);
        await s.OkAsync("FinishPlay", new { PlayId = play, Time = 60 }, ticket);
        AssertError(await s.CallAsync("FinishPlay", new { PlayId = play, Time = 60 }, ticket), 400, 1403, "PlayAlreadyFinished");

        // A bonus's award comes with its first finished play only; every finish counts the statistic.
        var bonus = await s.StartPlayAsync(ticket, new { Kind = "Bonus", Key = "Noah Ark" });
        // The bonus is started but not finished, so its award is not due yet.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(10, "BonusAward", bonus), ticket), 1);
        s.Clock.Advance(TimeSpan.FromSeconds(100));
        await s.OkAsync("FinishPlay", new { PlayId = bonus, Time = 90 }, ticket);
        // A wrong amount is refused without using up the award: the right amount, 10, is still
        // paid by the next request, which takes the balance from 1 to 11.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(15, "BonusAward", bonus), ticket), 1);
        Assert.Equal(11, (await s.OkAsync("AddUserVirtualCurrency", Coins(10, "BonusAward", bonus), ticket)).Data["Balance"]!.GetValue<int>());
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(10, "BonusAward", bonus), ticket), 11);
        var replay = await s.StartPlayAsync(ticket, new { Kind = "Bonus", Key = "Noah Ark" });
        Assert.NotEqual(bonus, replay);
        s.Clock.Advance(TimeSpan.FromSeconds(100));
        await s.OkAsync("FinishPlay", new { PlayId = replay, Time = 90 }, ticket);
        // The replay has its own id and is properly finished, yet the award belongs to the bonus
        // puzzle and was paid for the earlier play.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(10, "BonusAward", replay), ticket), 11);

        // One daily finish gives "puzzles" 1, and two finishes of the same bonus give "bonus" 2,
        // though only the first of them earned coins: 1 + 10 = 11.
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 1, ["bonus"] = 2 }, await StatsAsync(s, ticket));
        Assert.Equal(11, await s.BalanceAsync(ticket));
    }

    [SkippableFact]
    public async Task A_play_started_before_a_restart_finishes_after_it_and_stays_finished()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var play = await s.StartPlayAsync(ticket, Daily(Today));
        // All 90 s pass before the restart. The 80 s reported afterwards are believable only if
        // the start of the play was stored and not just held in memory.
        s.Clock.Advance(TimeSpan.FromSeconds(90));
        await s.RestartAsync();
        await s.OkAsync("FinishPlay", new { PlayId = play, Time = 80 }, ticket);
        // The second restart checks the same for the finish: a server that forgot it would accept
        // the play again and count it twice.
        await s.RestartAsync();
        AssertError(await s.CallAsync("FinishPlay", new { PlayId = play, Time = 80 }, ticket), 400, 1403, "PlayAlreadyFinished");
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 1 }, await StatsAsync(s, ticket));
    }

    [SkippableFact]
    public async Task Fifty_concurrent_finishes_and_claims_of_one_play_pay_once()
    {
        // One player sends five waves of fifty calls, so the burst allowance is raised; otherwise
        // throttled answers could mix with the refusals counted below.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:PlayerBurst"] = "1000" });
        var (ticket, _) = await s.NewPlayerAsync();
        var play = await s.StartPlayAsync(ticket, Daily(Today));
        var bonus = await s.StartPlayAsync(ticket, new { Kind = "Bonus", Key = "Noah Ark" });
        s.Clock.Advance(TimeSpan.FromSeconds(70));
        var power = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => s.CallAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", play), ticket)));
        // The clock moves only between waves, so the calls within a wave meet the same time and
        // differ only in who comes first. In total 70 + 30 = 100 s have passed, which covers the
        // 95 s reported.
        s.Clock.Advance(TimeSpan.FromSeconds(30));
        var finishes = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => s.CallAsync("FinishPlay", new { PlayId = play, Time = 95 }, ticket)));
        var bonusFinishes = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => s.CallAsync("FinishPlay", new { PlayId = bonus, Time = 95 }, ticket)));
        var awards = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => s.CallAsync("AddUserVirtualCurrency", Coins(10, "BonusAward", bonus), ticket)));
        var claims = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => ClaimAsync(s, ticket, "puzzle1")));

        // Pairs each wave with the error its 49 losers must get: 1401 where coins were already
        // paid, 1403 where the play was already finished.
        foreach (var (answers, refusal) in new[] { (power, 1401), (finishes, 1403), (bonusFinishes, 1403), (awards, 1401) })
        {
            Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
            Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(refusal, a.ErrorCode));
        }
        // Claims work differently: all fifty succeed, one pays 5 and the others pay 0, so the sum
        // is what proves a single payment.
        Assert.All(claims, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal(5, claims.Sum(Paid));
        Assert.Equal(1 + 10 + 5, await s.BalanceAsync(ticket));
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 1, ["bonus"] = 1, ["achieve"] = 1 }, await StatsAsync(s, ticket));
    }

    /// <summary>
    /// The cases sit on both edges of the accepted range. The lower edge is 40 pieces at 0.5 s, so
    /// 20 passes and 19 fails. The upper edge is the elapsed time plus 5 s, so after 100 s a time
    /// of 105 passes and 106 fails.
    /// </summary>
    [SkippableTheory]
    // A paused board counts less than the server's elapsed time: kept.
    [InlineData(300, 100, true)]
    [InlineData(300, 20, true)]
    [InlineData(300, 19, false)]
    [InlineData(300, 0, false)]
    [InlineData(100, 105, true)]
    [InlineData(100, 106, false)]
    public async Task A_finish_keeps_the_clients_time_only_when_it_is_possible(int elapsed, int time, bool kept)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var play = await s.StartPlayAsync(ticket, Daily(Today));
        s.Clock.Advance(TimeSpan.FromSeconds(elapsed));
        var a = await s.CallAsync("FinishPlay", new { PlayId = play, Time = time }, ticket);
        if (kept)
        {
            Assert.Equal(time, a.Data["Time"]!.GetValue<int>());
            return;
        }
        AssertError(a, 400, 1404, "ImpossibleTime");
        // A refused finish must not count the statistic. The play is then finished with 25 s,
        // which is possible in each refused case, since at least 100 s have passed.
        Assert.Empty(await StatsAsync(s, ticket));
        // The refusal finished nothing: the same play still finishes with a possible time.
        await s.OkAsync("FinishPlay", new { PlayId = play, Time = 25 }, ticket);
    }

    [SkippableFact]
    public async Task Removing_or_emptying_MonthsDone_does_not_pay_a_month_again()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:PlayerBurst"] = "1000" });
        var (ticket, _) = await s.NewPlayerAsync();
        var plays = new List<string>();
        // Days 1 to 9 are sent without a leading zero, as in "2026-11-1".
        for (var day = 1; day <= 30; day++) plays.Add(await s.StartPlayAsync(ticket, Daily($"2026-11-{day}")));
        // All thirty plays are started but none is finished, so a start alone must not count
        // towards the month.
        AssertError(await ClaimMonthAsync(s, ticket, "2026-11"), 400, 1000, "InvalidParams");
        // The plays were all started at the same moment, so one advance gives each of them the 100
        // s it needs.
        s.Clock.Advance(TimeSpan.FromSeconds(100));
        // Leaves out the first day, so that the next claim meets a month that lacks just one
        // finish.
        foreach (var play in plays.Skip(1)) await s.OkAsync("FinishPlay", new { PlayId = play, Time = 90 }, ticket);
        // 29 of 30 days: not finished.
        AssertError(await ClaimMonthAsync(s, ticket, "2026-11"), 400, 1000, "InvalidParams");
        await s.OkAsync("FinishPlay", new { PlayId = plays[0], Time = 90 }, ticket);

        var first = await ClaimMonthAsync(s, ticket, "2026-11");
        Assert.Equal(10, Paid(first));
        Assert.Equal(["2026-11"], first.Data["FunctionResult"]!["MonthsDone"]!.AsArray().Select(m => m!.GetValue<string>()));
        // Even rounds remove the player's MonthsDone key and odd rounds overwrite it with an empty
        // list. Each time the claim must pay 0 and still name the month, so the server cannot be
        // relying on the copy the player can edit.
        for (var i = 0; i < 20; i++)
        {
            if (i % 2 == 0) await s.OkAsync("UpdateUserData", new { KeysToRemove = new[] { "MonthsDone" } }, ticket);
            else await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["MonthsDone"] = "[]" } }, ticket);
            var again = await ClaimMonthAsync(s, ticket, "2026-11");
            Assert.Equal(0, Paid(again));
            Assert.Contains("2026-11", again.Data["FunctionResult"]!["MonthsDone"]!.AsArray().Select(m => m!.GetValue<string>()));
        }
        Assert.Equal(10, await s.BalanceAsync(ticket));
    }

    [SkippableFact]
    public async Task Forged_month_records_and_achievement_counts_pay_nothing()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:PlayerBurst"] = "1000" });
        var (ticket, _) = await s.NewPlayerAsync();
        // Sixty months, from September 2016 to August 2021, none of them played.
        var months = Enumerable.Range(0, 60).Select(i => new DateOnly(2016, 9, 1).AddMonths(i)).ToList();
        // Writes a record for each month with every day completed at three stars, ten months a
        // call. The writes themselves succeed; only the claims that follow are refused.
        foreach (var chunk in months.Chunk(10))
            await s.OkAsync("UpdateUserData", new
            {
                Data = chunk.ToDictionary(m => m.ToString("yyyy-MM", System.Globalization.CultureInfo.InvariantCulture), m => JsonSerializer.Serialize(new
                {
                    levels = Enumerable.Range(1, DateTime.DaysInMonth(m.Year, m.Month)).Select(d => new { id = d.ToString(System.Globalization.CultureInfo.InvariantCulture), status = "completed", stars = 3 }),
                })),
            }, ticket);
        foreach (var m in months)
            AssertError(await ClaimMonthAsync(s, ticket, m.ToString("yyyy-MM", System.Globalization.CultureInfo.InvariantCulture)), 400, 1000, "InvalidParams");

        // The codes are taken from the server's own title data, so an achievement added there is
        // covered too. The value is JSON held in a string, hence the second parse.
        var master = JsonNode.Parse((await s.OkAsync("GetTitleData", new { Keys = new[] { "Achievements" } }, ticket)).Data["Data"]!["Achievements"]!.GetValue<string>())!["achievements"]!.AsArray();
        var codes = master.Select(a => a!["code"]!.GetValue<string>()).ToList();
        // Each record claims a count of a million but is not marked completed, so it looks like an
        // achievement that is reached and still unpaid.
        var forged = JsonSerializer.Serialize(codes.Select(c => new { code = c, currentCount = 1_000_000, completed = false }));
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["playerAchieve"] = forged } }, ticket);
        foreach (var code in codes) AssertError(await ClaimAsync(s, ticket, code), 400, 1000, "InvalidParams");

        Assert.Equal(0, await s.BalanceAsync(ticket));
        Assert.Empty(await StatsAsync(s, ticket));
    }

    [SkippableFact]
    public async Task Coins_come_only_for_a_named_earning_and_the_refusal_tells_the_true_balance()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:PlayerBurst"] = "1000" });
        var (ticket, id) = await s.NewPlayerAsync();
        var (other, _) = await s.NewPlayerAsync();
        // A balance other than zero lets the refusals below show that they report the real
        // balance: with 0, an answer that was never filled in could look right.
        await s.GiveCoinsAsync(id, 3);
        // These requests name no purpose, so all 200 must be refused, however many arrive
        // together.
        var flood = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => s.CallAsync("AddUserVirtualCurrency", Coins(1000), ticket)));
        Assert.All(flood, a => AssertNotEarned(a, 3));

        var play = await s.StartPlayAsync(ticket, Daily(Today));
        var othersPlay = await s.StartPlayAsync(other, Daily(Today));
        s.Clock.Advance(TimeSpan.FromSeconds(30));
        // Too early for a power piece; another player's play; a made-up play; more than one coin.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", play), ticket), 3);
        // Now 70 s have passed, so the refusals that follow cannot come from being too early, only
        // from the play or the amount.
        s.Clock.Advance(TimeSpan.FromSeconds(40));
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", othersPlay), ticket), 3);
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", "made-up"), ticket), 3);
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(2, "PowerPiece", play), ticket), 3);
        // Another player's play is answered as not found, so the error does not reveal that the id
        // exists.
        AssertError(await s.CallAsync("FinishPlay", new { PlayId = othersPlay, Time = 60 }, ticket), 400, 1402, "PlayNotFound");
        // A play long over pays its power piece no more.
        await s.OkAsync("FinishPlay", new { PlayId = play, Time = 60 }, ticket);
        // No power piece was ever paid for this play, so the refusal below comes from the finished
        // play and not from an earlier payment.
        s.Clock.Advance(TimeSpan.FromSeconds(30));
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(1, "PowerPiece", play), ticket), 3);

        // Clips: "FlexSettings" pays 5 coins a view, 3 views per 3,600 s, each a clip the server started that has run 5 s.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip"), ticket), 3);
        var clip = (await s.OkAsync("StartClip", new { }, ticket)).Data;
        Assert.Equal(5, clip["Seconds"]!.GetValue<int>());
        var clipId = clip["ClipId"]!.GetValue<string>();
        // The clip has run 0 s of its 5, so it is too early to pay.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip", clipId), ticket), 3);
        s.Clock.Advance(TimeSpan.FromSeconds(5));
        // The clip has now run long enough, but 500 is not the price of a view. The refusal leaves
        // the clip usable, and the correct 5 coins take the balance from 3 to 8.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(500, "Clip", clipId), ticket), 3);
        Assert.Equal(8, (await s.OkAsync("AddUserVirtualCurrency", Coins(5, "Clip", clipId), ticket)).Data["Balance"]!.GetValue<int>());
        // A clip pays once, so its id is now spent.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip", clipId), ticket), 8);
        // One view is already paid, so the first two rounds fill the allowance of three and bring
        // the balance to 8 + 5 + 5 = 18. The third round is the fourth view within the hour and is
        // refused.
        for (var i = 0; i < 3; i++)
        {
            var next = (await s.OkAsync("StartClip", new { }, ticket)).Data["ClipId"]!.GetValue<string>();
            s.Clock.Advance(TimeSpan.FromSeconds(6));
            var a = await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip", next), ticket);
            if (i < 2) Assert.Equal(HttpStatusCode.OK, a.Status);
            else
            {
                AssertNotEarned(a, 18);
                // An hour after the first view its place comes free again.
                s.Clock.Advance(TimeSpan.FromSeconds(3600));
                // The same clip id is used again: being refused for the allowance did not spend
                // it. This brings the balance to 23.
                await s.OkAsync("AddUserVirtualCurrency", Coins(5, "Clip", next), ticket);
            }
        }
        Assert.Equal(23, await s.BalanceAsync(ticket));
        // Spending stays as it was.
        Assert.Equal(20, (await s.OkAsync("SubtractUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 3 }, ticket)).Data["Balance"]!.GetValue<int>());
    }

    [SkippableFact]
    public async Task AdFree_pays_without_a_clip_only_while_the_server_saw_the_hunt_finished_and_for_an_hour()
    {
        // The seeded hunt rewards "AdFree" and hides its pieces in the puzzles of today and the five days before.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:PlayerBurst"] = "1000" });
        var (ticket, _) = await s.NewPlayerAsync();
        // Finishes the hunt puzzles of the 23rd back to the 19th, five of the six days, leaving
        // the 18th open.
        for (var back = 0; back < 5; back++)
        {
            var id = await s.StartPlayAsync(ticket, new { Kind = "Hunt", Day = $"2026-12-{23 - back}" });
            s.Clock.Advance(TimeSpan.FromSeconds(100));
            await s.OkAsync("FinishPlay", new { PlayId = id, Time = 90 }, ticket);
        }
        // The 10th lies outside the hunt's days, so no hunt play can start for it.
        AssertError(await s.CallAsync("StartPlay", new { Puzzle = new { Kind = "Hunt", Day = "2026-12-10" } }, ticket), 400, 1000, "InvalidParams");
        // With one day still open the reward is not active, and a view without a clip id pays
        // nothing.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip"), ticket), 0);
        // The 18th is the last open day; finishing it turns the reward on, and views without a
        // clip id begin to pay.
        await s.PlayDayAsync(ticket, "2026-12-18", 100);

        // Three views at 5 coins bring the balance to 15 and use up the hour's allowance.
        for (var i = 0; i < 3; i++) await s.OkAsync("AddUserVirtualCurrency", Coins(5, "Clip"), ticket);
        // Still within the allowance of 3 views an hour.
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip"), ticket), 15);
        // The allowance frees, but the reward's hour is over.
        s.Clock.Advance(TimeSpan.FromSeconds(3601));
        AssertNotEarned(await s.CallAsync("AddUserVirtualCurrency", Coins(5, "Clip"), ticket), 15);
        // Hunt plays count under "puzzles": five from the loop and one for the 18th.
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 6 }, await StatsAsync(s, ticket));
    }

    [SkippableFact]
    public async Task A_statistic_named_twice_is_refused_and_the_servers_own_are_answered_but_not_counted()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // The same name 25 times in one request would add 25 if each entry were counted, so the
        // whole request is refused.
        var tourny = Enumerable.Repeat(new { StatisticName = "puzzleTourny", Value = 1 }, 25).ToArray();
        AssertError(await s.CallAsync("UpdatePlayerStatistics", new { Statistics = tourny }, ticket), 400, 1000, "InvalidParams");
        AssertError(await s.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "EventCleared", Value = 1 }, new { StatisticName = "EventCleared", Value = 1 } } }, ticket), 400, 1000, "InvalidParams");
        // Six names in one request, each given once. The request succeeds, but only "EventCleared"
        // is taken from the client; the other five are the server's to count.
        var own = new[] { "puzzles", "puzzleTourny", "bonus", "shares", "achieve", "EventCleared" }.Select(n => new { StatisticName = n, Value = 1 }).ToArray();
        await s.OkAsync("UpdatePlayerStatistics", new { Statistics = own }, ticket);
        // The value 1 also shows that the refused request above, which named "EventCleared" twice,
        // saved neither entry.
        Assert.Equal(new Dictionary<string, long> { ["EventCleared"] = 1 }, await StatsAsync(s, ticket));
        Assert.Empty((await s.OkAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", MaxResultsCount = 25 }, ticket)).Data["Leaderboard"]!.AsArray());
    }

    [SkippableFact]
    public async Task The_social_leaderboard_ranks_only_days_that_exist_and_times_a_finished_play_reached()
    {
        await using var s = await StartAsync();
        // The game login and the social login use the same token, for external id 100, so plays
        // finished under this ticket can back scores posted in the social session.
        var player = (await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = true }, null)).Data["SessionTicket"]!.GetValue<string>();
        var auth = await s.PostJsonAsync("/social-lb/authenticate", JsonSerializer.Serialize(new { externalId = "100", authenticationToken = "fb:100:Ann:Baker", forceCreate = true }));
        var session = auth.Body!["data"]!["sessionId"]!.GetValue<string>();
        // Posts within the social session: the X-Session header tells the server whose scores
        // these are.
        Task<Answer> Lb(string path, object body) => s.PostJsonAsync("/social-lb/" + path, JsonSerializer.Serialize(body), ("X-Session", session));

        // 250 day ids never played, with made-up times: answered, nothing ranked.
        var days = Enumerable.Range(0, 250).Select(i => new DateOnly(2017, 1, 1).AddDays(i)).Select(d => $"HS{d:yyyyMM}{d.Day}").ToArray();
        // The ids carry the day without a leading zero, so 1 January 2017 is "HS2017011". The
        // script answers normally and reports 0 updated.
        var upload = await Lb("script/run", new { scriptName = "UpdateLB", scriptData = new { levels = days, scores = Enumerable.Repeat(1, 250) } });
        Assert.Equal(0, upload.Body!["data"]!["response"]!["updated"]!.GetValue<int>());
        var zero = await Lb("leaderboard/post", new { leaderboardId = "HS20261220", score = 0L });
        Assert.Equal(HttpStatusCode.OK, zero.Status);
        Assert.Null(zero.Body!["data"]!["score"]);
        // Unlike an unplayed day, which is answered without a score, these are errors: a name that
        // is no day, a day still ahead of the server's, and 1 August 2016, before the first
        // puzzles.
        foreach (var made in new[] { "made-up-board", "HS20261231", "HS2016081" })
            Assert.Equal(40001, (await Lb("leaderboard/post", new { leaderboardId = made, score = 100L })).Body!["reason_code"]!.GetValue<int>());

        // A finished play of Sunday 2026-12-20 (80 pieces) in 150 s: 150 and slower rank, faster does not.
        await s.PlayDayAsync(player, "2026-12-20", 150);
        Assert.Null((await Lb("leaderboard/post", new { leaderboardId = "HS20261220", score = 100L })).Body!["data"]!["score"]);
        Assert.Equal(150, (await Lb("leaderboard/post", new { leaderboardId = "HS20261220", score = 150L })).Body!["data"]!["score"]!.GetValue<long>());
        // The faster time is again not taken, but now there is a standing score, so the answer
        // gives 150 instead of null.
        Assert.Equal(150, (await Lb("leaderboard/post", new { leaderboardId = "HS20261220", score = 100L })).Body!["data"]!["score"]!.GetValue<long>());
        // The same rule through the script: 149 is one second faster than the finished play, and
        // the 21st was never played, so neither is updated.
        var start = await Lb("script/run", new { scriptName = "UpdateLB", scriptData = new { levels = new[] { "HS20261220", "HS20261221" }, scores = new[] { 149, 300 } } });
        Assert.Equal(0, start.Body!["data"]!["response"]!["updated"]!.GetValue<int>());
        // Counts the stored rows directly: of all the scores sent for this profile, only the one
        // for the 20th was kept.
        Assert.Equal(1L, await s.Services.GetRequiredService<Glimmerdale.Server.Storage.IDatabase>()
            .ReadAsync(c => Glimmerdale.Server.Storage.Sql.Scalar<long>(c, "SELECT COUNT(*) FROM social_scores s JOIN social_profiles p ON p.profile_id = s.profile_id WHERE p.external_id = '100'")));
    }

    /// <summary>
    /// Each case breaks one rule: a day too far ahead, a day before the first puzzle, a date not in
    /// the calendar, no day at all, an unknown bonus, a level past the tenth, a kind that cannot be
    /// started, and an empty request.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Daily\",\"Day\":\"2026-12-25\"}}")]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Daily\",\"Day\":\"2016-08-31\"}}")]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Daily\",\"Day\":\"2026-02-30\"}}")]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Daily\"}}")]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Bonus\",\"Key\":\"Made Up\"}}")]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Adventure\",\"Level\":11}}")]
    [InlineData("{\"Puzzle\":{\"Kind\":\"Tournament\",\"Day\":\"2026-12-23\"}}")]
    [InlineData("{}")]
    public async Task Only_puzzles_that_exist_start_a_play(string body)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        AssertError(await s.CallAsync("StartPlay", body, ticket), 400, 1000, "InvalidParams");
    }

    /// <summary>
    /// Pieces follow from the puzzle alone, since the request carries no count. The first case is
    /// the day after the server's, which may already start, and the second shows that a day without
    /// a leading zero is understood.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"Kind\":\"Daily\",\"Day\":\"2026-12-24\"}", 48)]
    [InlineData("{\"Kind\":\"Daily\",\"Day\":\"2016-09-4\"}", 80)]
    [InlineData("{\"Kind\":\"Bonus\",\"Key\":\"Sunny Meadow\"}", 96)]
    [InlineData("{\"Kind\":\"Adventure\",\"Level\":1}", 24)]
    [InlineData("{\"Kind\":\"Adventure\",\"Level\":10}", 96)]
    public async Task The_piece_count_is_the_servers_own(string puzzle, int pieces)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        Assert.Equal(pieces, (await s.OkAsync("StartPlay", "{\"Puzzle\":" + puzzle + "}", ticket)).Data["Pieces"]!.GetValue<int>());
    }
}
