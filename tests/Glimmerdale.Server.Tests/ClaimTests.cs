/*
 * Sends claims through ExecuteCloudScript and compares what the answers say was paid with the
 * balance and the stored lists. A test makes a new player, uploads records where the claim needs
 * them, and reads the balance. It then claims once, three times in turn or eight times at once,
 * and reads the state again. Claim sends the request, Paid turns an answer into an amount, and
 * Balance and StoredList read what the server holds.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// The month reward and the achievement claims: whatever a month or an achievement must show to qualify, a claim
/// pays at most once, what it pays is what the balance gains, and claims sent at the same time pay once between them.
/// </summary>
public abstract class ClaimTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : ClaimTests(Store.Sqlite);
    public sealed class OnPostgres() : ClaimTests(Store.Postgres);

    private const string Month = "2026-12"; // the server's clock stands in December 2026

    /// <summary>
    /// Builds the record of a 31-day month as JSON text, with level ids "1" to "31". The field done
    /// stays 31 whatever the status, so with "play" only the levels show that the month is
    /// unfinished.
    /// </summary>
    private static string FinishedMonth(string status = "completed") => JsonSerializer.Serialize(new
    {
        map = Month,
        done = 31,
        levels = Enumerable.Range(1, 31).Select(d => new { id = d.ToString(System.Globalization.CultureInfo.InvariantCulture), status, stars = 3, time = 90, piece = "1" }),
    });

    private static Task<Answer> Claim(ServerFixture s, string ticket, string function, object parameter) =>
        s.CallAsync("ExecuteCloudScript", new { FunctionName = function, FunctionParameter = parameter }, ticket);

    /// <summary>
    /// Adds zero coins and takes the balance from the answer, so reading it changes nothing.
    /// </summary>
    private static async Task<int> Balance(ServerFixture s, string ticket) =>
        (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, ticket)).Data["Balance"]!.GetValue<int>();

    /// <summary>
    /// The stored value is JSON text inside the JSON answer, so it is parsed a second time. A key
    /// that was never written gives an empty list, the same as a stored empty one.
    /// </summary>
    private static async Task<List<string>> StoredList(ServerFixture s, string ticket, string key)
    {
        var data = (await s.OkAsync("GetUserData", new { Keys = new[] { key } }, ticket)).Data["Data"]?[key]?["Value"]?.GetValue<string>();
        return data is null ? [] : JsonSerializer.Deserialize<List<string>>(data)!;
    }

    /// <summary>
    /// A refused claim counts as 0, so answers of both kinds can be summed. An OK answer must carry
    /// FunctionResult with Paid, or the test fails here.
    /// </summary>
    private static int Paid(Answer a) => a.Status == HttpStatusCode.OK ? a.Data["FunctionResult"]!["Paid"]!.GetValue<int>() : 0;

    [SkippableTheory]
    [InlineData("completed", true)]
    [InlineData("play", false)] // a month not finished never pays
    public async Task A_month_pays_its_reward_at_most_once_and_only_when_finished(string status, bool finished)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { [Month] = FinishedMonth(status) } }, ticket);
        var before = await Balance(s, ticket);

        var answers = new List<Answer>();
        // Each claim is awaited before the next is sent, so the second and third meet the state
        // the first one left.
        for (var i = 0; i < 3; i++) answers.Add(await Claim(s, ticket, "ClaimMonthReward", new { month = Month }));

        var paid = answers.Sum(Paid);
        // Ties the answers to the balance: with 100 coins before and 10 reported as paid, the
        // balance must read 110.
        Assert.Equal(before + paid, await Balance(s, ticket));
        Assert.InRange(paid, 0, 10);
        Assert.All(answers.Skip(1), a => Assert.Equal(0, Paid(a)));
        var done = await StoredList(s, ticket, "MonthsDone");
        // The list must agree with the payment: the month stands in it once if anything was paid,
        // and it is empty otherwise.
        Assert.Equal(paid > 0 ? [Month] : [], done);
        if (!finished)
        {
            Assert.Equal(0, paid);
            Assert.All(answers, a => Assert.Equal(1000, a.ErrorCode));
        }
    }

    /// <summary>
    /// These are a month number that does not exist, a year long past, a month after the server's
    /// December 2026, and no month at all.
    /// </summary>
    [SkippableTheory]
    [InlineData("2026-13")]
    [InlineData("1999-12")]
    [InlineData("2027-02")] // a month still to come
    [InlineData("")]
    public async Task A_month_that_cannot_be_finished_is_refused_and_changes_nothing(string month)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var before = await Balance(s, ticket);
        var answer = await Claim(s, ticket, "ClaimMonthReward", new { month });
        Assert.Equal(1000, answer.ErrorCode);
        Assert.Equal(before, await Balance(s, ticket));
        Assert.Empty(await StoredList(s, ticket, "MonthsDone"));
    }

    [SkippableFact]
    public async Task Claims_of_one_month_sent_at_the_same_time_pay_once_between_them()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { [Month] = FinishedMonth() } }, ticket);
        var before = await Balance(s, ticket);

        // WhenAll runs through the whole sequence first, so all eight requests are started before
        // any answer is awaited.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Claim(s, ticket, "ClaimMonthReward", new { month = Month })));

        var paid = answers.Sum(Paid);
        Assert.InRange(paid, 0, 10);
        // The sum alone is not enough: two claims paying 5 each would still stay within 10, so the
        // paying answers are counted too.
        Assert.True(answers.Count(a => Paid(a) > 0) <= 1, "more than one claim paid");
        Assert.Equal(before + paid, await Balance(s, ticket));
        Assert.True((await StoredList(s, ticket, "MonthsDone")).Count(m => m == Month) <= 1);
    }

    /// <summary>An achievement of the seeded list that counts puzzles, with its target reached in the uploaded records.</summary>
    private static async Task<(string Ticket, int Coin)> ReachedAchievement(ServerFixture s)
    {
        // The uploaded record has a count of 1 and is not yet completed, so a later completed flag
        // can only come from the claim.
        var (ticket, _) = await s.NewPlayerAsync();
        var records = JsonSerializer.Serialize(new[] { new { code = "puzzle1", currentCount = 1, completed = false } });
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["playerAchieve"] = records } }, ticket);
        // The reward is read from the server's own list, so the tests follow a change of the coin
        // value. Single throws if puzzle1 is missing from the list or stands in it twice.
        var list = (await s.OkAsync("GetTitleData", new { Keys = new[] { "Achievements" } }, ticket)).Data["Data"]!["Achievements"]!.GetValue<string>();
        var coin = JsonNode.Parse(list)!["achievements"]!.AsArray().Single(a => a!["code"]!.GetValue<string>() == "puzzle1")!["coin"]!.GetValue<int>();
        return (ticket, coin);
    }

    [SkippableFact]
    public async Task An_achievement_pays_its_coins_at_most_once_and_is_marked_completed()
    {
        await using var s = await StartAsync();
        var (ticket, coin) = await ReachedAchievement(s);
        var before = await Balance(s, ticket);

        var answers = new List<Answer>();
        for (var i = 0; i < 3; i++) answers.Add(await Claim(s, ticket, "ClaimAchievement", new { code = "puzzle1" }));

        var paid = answers.Sum(Paid);
        Assert.InRange(paid, 0, coin);
        // Only the first claim may pay; the repeats must be refused or report 0.
        Assert.All(answers.Skip(1), a => Assert.Equal(0, Paid(a)));
        Assert.Equal(before + paid, await Balance(s, ticket));
        if (paid > 0)
        {
            // When coins were paid, two places must show it: the claimed list, and the completed
            // flag in the player's own record.
            Assert.Equal(["puzzle1"], await StoredList(s, ticket, "AchievementsClaimed"));
            var records = (await s.OkAsync("GetUserData", new { Keys = new[] { "playerAchieve" } }, ticket)).Data["Data"]!["playerAchieve"]!["Value"]!.GetValue<string>();
            Assert.True(JsonNode.Parse(records)!.AsArray().Single(r => r!["code"]!.GetValue<string>() == "puzzle1")!["completed"]!.GetValue<bool>());
        }
        // Players read the claimed list and never write it.
        var write = await s.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AchievementsClaimed"] = "[]" } }, ticket);
        // Were this write accepted, a player could empty the list that records what has been
        // claimed.
        Assert.Equal(1000, write.ErrorCode);
    }

    /// <summary>
    /// The player has a record for puzzle1 only, so puzzle10 has no progress to show, and the other
    /// code is not one the list is expected to hold.
    /// </summary>
    [SkippableTheory]
    [InlineData("puzzle10")] // the target is not reached
    [InlineData("no-such-code")]
    public async Task An_achievement_that_does_not_qualify_is_refused_and_changes_nothing(string code)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await ReachedAchievement(s);
        var before = await Balance(s, ticket);
        Assert.Equal(1000, (await Claim(s, ticket, "ClaimAchievement", new { code })).ErrorCode);
        Assert.Equal(before, await Balance(s, ticket));
        Assert.Empty(await StoredList(s, ticket, "AchievementsClaimed"));
    }

    [SkippableFact]
    public async Task Claims_of_one_achievement_sent_at_the_same_time_pay_once_between_them()
    {
        await using var s = await StartAsync();
        var (ticket, coin) = await ReachedAchievement(s);
        var before = await Balance(s, ticket);

        // All eight share one ticket and one code, so they compete for the same player's balance
        // and list.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Claim(s, ticket, "ClaimAchievement", new { code = "puzzle1" })));

        var paid = answers.Sum(Paid);
        Assert.InRange(paid, 0, coin);
        Assert.True(answers.Count(a => Paid(a) > 0) <= 1, "more than one claim paid");
        Assert.Equal(before + paid, await Balance(s, ticket));
        // The list is checked as well as the coins, because two claims running together could each
        // add the code.
        Assert.True((await StoredList(s, ticket, "AchievementsClaimed")).Count(c => c == "puzzle1") <= 1);
    }
}
