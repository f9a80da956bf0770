/*
 * Probes the edges of the economy: the cap on a migration, members that are missing, repeated or
 * out of range, and scores too large for an int. A typical test sends one bad request and then
 * reads the state back, through BalanceAsync, AccountAsync or a query operation, to show that
 * nothing was stored. Bodies are mostly raw JSON text, because a serialized C# object could not
 * repeat a member or leave out a required one.
 */
using System.Text.Json;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class EconomyEdgeTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : EconomyEdgeTests(Store.Sqlite);
    public sealed class OnPostgres() : EconomyEdgeTests(Store.Postgres);

    /// <summary>
    /// Adding zero coins answers the balance without changing it.
    /// </summary>
    private static async Task<int> BalanceAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, ticket)).Data["Balance"]!.GetValue<int>();

    /// <summary>
    /// Returns the stored text unparsed, so that a test can compare it exactly.
    /// </summary>
    private static async Task<string> AccountAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("GetUserData", new { }, ticket)).Data["Data"]!["AccountInfo"]!["Value"]!.GetValue<string>();

    [SkippableFact]
    public async Task A_migration_above_the_cap_of_one_add_pays_nothing_and_keeps_the_record()
    {
        // Lowers the cap so that 501 is one coin too many and 500 just fits.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Economy:MaxCoinsPerAdd"] = "500" });
        var (ticket, _) = await s.NewPlayerAsync();
        const string record = "{\"coins\": 501, \"puzzles\": 2}";
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = record } }, ticket);

        AssertError(await s.CallAsync("MigrateAccountCoins", new { }, ticket), 400, 1000, "InvalidParams");
        Assert.Equal(0, await BalanceAsync(s, ticket));
        // The coins must stay in the record when they are not paid, or the player would lose them.
        Assert.Equal(record, await AccountAsync(s, ticket));

        // At the cap it still moves, and only once.
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = "{\"coins\": 500}" } }, ticket);
        // The refused attempt did not count as the player's one migration, so this one still pays
        // in full.
        Assert.Equal(500, (await s.OkAsync("MigrateAccountCoins", new { }, ticket)).Data["Migrated"]!.GetValue<int>());
        Assert.Equal(500, await BalanceAsync(s, ticket));
    }

    /// <summary>
    /// A missing Amount must not pass for zero, which would be a valid read. 4294967297 is 2^32 + 1
    /// and would become 1 if it were cut down to 32 bits. A repeated member is refused even when
    /// both values agree, as with the two Value members of 1, so no rule about which one wins is
    /// needed.
    /// </summary>
    [SkippableTheory]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\"}")]
    [InlineData("SubtractUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\"}")]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":5,\"Amount\":900}")]
    [InlineData("SubtractUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":1,\"VirtualCurrency\":\"PC\"}")]
    [InlineData("UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"puzzles\"}]}")]
    [InlineData("UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"puzzles\",\"Value\":4294967297}]}")]
    [InlineData("UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"puzzles\",\"Value\":1,\"Value\":1}]}")]
    [InlineData("UpdateUserData", "{\"Data\":{\"a\":\"1\",\"a\":\"2\"}}")]
    public async Task Missing_out_of_range_and_repeated_members_are_refused_and_change_nothing(string operation, string body)
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        await s.GiveCoinsAsync(id, 7);
        AssertError(await s.CallAsync(operation, body, ticket), 400, 1000, "InvalidParams");
        // The same three reads follow whichever operation was refused, so a change in the wrong
        // place would show up too.
        Assert.Equal(7, await BalanceAsync(s, ticket));
        Assert.Empty((await s.OkAsync("GetPlayerStatistics", new { }, ticket)).Data["Statistics"]!.AsArray());
        Assert.Empty((await s.OkAsync("GetUserData", new { }, ticket)).Data["Data"]!.AsObject());
    }

    /// <summary>
    /// The counterpart of the refused bodies without an Amount: zero is accepted when it is written
    /// out.
    /// </summary>
    [SkippableFact]
    public async Task An_explicit_amount_of_zero_still_reads_the_balance()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var answer = await s.OkAsync("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":0}", ticket);
        Assert.Equal((0, 0), (answer.Data["BalanceChange"]!.GetValue<int>(), answer.Data["Balance"]!.GetValue<int>()));
        // Members the wire calls optional stay optional.
        await s.OkAsync("LoginWithAndroidDeviceID", "{\"AndroidDeviceId\":\"dev-1\",\"CreateAccount\":true}", null);
        // Both sign-in bodies carry only some of the members, and strictness about required ones
        // must not reject them.
        await s.OkAsync("RegisterPlayFabUser", "{\"Email\":\"ann@example.com\",\"Password\":\"long-enough\"}", null);
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold. The last case sends it through the script,
    /// whose scores stand in a list beside their levels, so both ways of posting must check the
    /// range.
    /// </summary>
    [SkippableTheory]
    [InlineData("leaderboard/post", "{\"leaderboardId\":\"HS2018035\",\"score\":2147483648}")]
    [InlineData("leaderboard/post", "{\"leaderboardId\":\"HS2018035\"}")]
    [InlineData("leaderboard/post", "{\"leaderboardId\":\"HS2018035\",\"score\":5,\"score\":1}")]
    [InlineData("script/run", "{\"scriptName\":\"UpdateLB\",\"scriptData\":{\"levels\":[\"HS2018035\"],\"scores\":[2147483648]}}")]
    public async Task Social_scores_outside_what_the_game_reads_are_refused(string path, string body)
    {
        await using var s = await StartAsync();
        // The externalId has to be the id inside the token, here 100, and forceCreate lets a new
        // player sign in.
        var auth = await s.PostJsonAsync("/social-lb/authenticate",
            JsonSerializer.Serialize(new { externalId = "100", authenticationToken = "fb:100:Ann:Baker", forceCreate = true }));
        var session = auth.Body!["data"]!["sessionId"]!.GetValue<string>();

        var refused = await s.PostJsonAsync("/social-lb/" + path, body, ("X-Session", session));
        // The social service has its own error shape, with reason_code in place of errorCode, so
        // AssertError is not used here.
        Assert.Equal((HttpStatusCode.BadRequest, 40001), (refused.Status, refused.Body!["reason_code"]!.GetValue<int>()));

        // Nothing landed: the month's script still answers an empty board for that day.
        var scores = await s.PostJsonAsync("/social-lb/script/run",
            "{\"scriptName\":\"GetMonthlyScores\",\"scriptData\":{\"lbIds1\":[\"HS2018035\"],\"count\":6}}", ("X-Session", session));
        Assert.Empty(scores.Body!["data"]!["response"]!["lb1"]!["data"]!["leaderboards"]![0]!["leaderboard"]!.AsArray());
    }
}
