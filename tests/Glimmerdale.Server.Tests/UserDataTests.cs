/*
 * Checks the keyed records that players store on the server: who may read them, which updates are
 * refused, and what outlives a restart. Most tests write with UpdateUserData under one ticket and
 * read back with GetUserData under the same or another ticket. A refused update must leave nothing
 * behind, so the limit tests read the data again after the error. Reading another player's record
 * goes through the getFacebookId script instead. The nested classes repeat the tests on both
 * databases.
 */
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class UserDataTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : UserDataTests(Store.Sqlite);
    public sealed class OnPostgres() : UserDataTests(Store.Postgres);

    [SkippableFact]
    public async Task Each_player_reads_and_writes_only_their_own_data()
    {
        await using var s = await StartAsync();
        var (ann, annId) = await s.NewPlayerAsync();
        var (bob, bobId) = await s.NewPlayerAsync();
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = "{\"coins\": 1}", ["2026-12"] = "ann's month" } }, ann);
        // Both players use the key AccountInfo with different values, so a mix-up between them
        // would show in either read.
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = "{\"coins\": 2}" } }, bob);

        // A key that does not exist is left out of the answer and is no error.
        var annData = (await s.OkAsync("GetUserData", new { Keys = new[] { "AccountInfo", "2026-12", "absent" } }, ann)).Data["Data"]!.AsObject();
        Assert.Equal("{\"coins\": 1}", annData["AccountInfo"]!["Value"]!.GetValue<string>());
        Assert.Equal("Private", annData["AccountInfo"]!["Permission"]!.GetValue<string>());
        // The time is UTC with exactly three decimals and a closing Z. A client may depend on that
        // form, so the pattern is strict.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", annData["AccountInfo"]!["LastUpdated"]!.GetValue<string>());
        Assert.False(annData.ContainsKey("absent"));

        var bobData = (await s.OkAsync("GetUserData", new { }, bob)).Data["Data"]!.AsObject();
        Assert.Equal(["AccountInfo"], bobData.Select(kv => kv.Key));
        Assert.Equal("{\"coins\": 2}", bobData["AccountInfo"]!["Value"]!.GetValue<string>());

        // Naming another player's id is refused even for a read, while a player's own id, as in
        // the next call, is accepted.
        AssertError(await s.CallAsync("GetUserData", new { PlayFabId = annId }, bob), 400, 1000, "InvalidParams");
        await s.OkAsync("GetUserData", new { PlayFabId = bobId }, bob);
    }

    [SkippableFact]
    public async Task Another_players_Public_key_is_readable_only_through_the_cloud_script()
    {
        await using var s = await StartAsync();
        var (ann, annId) = await s.NewPlayerAsync();
        var (bob, _) = await s.NewPlayerAsync();
        // Linked on another host's platform: the stored text gives the names of the linked id.
        await s.OkAsync("LinkFacebookAccount", new { AccessToken = "fb:100:Ann:Baker" }, ann);
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["fbinfo"] = "**100--Ann--Baker**" }, Permission = "Public" }, ann);
        // Sent without a permission, so the record is Private, and the script must refuse it
        // further down.
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["secret"] = "mine" } }, ann);

        var found = await s.OkAsync("ExecuteCloudScript", new { FunctionName = "getFacebookId", FunctionParameter = new { friend = annId, keys = new[] { "fbinfo" } } }, bob);
        Assert.Equal("**100--Ann--Baker**", found.Data["FunctionResult"]!.GetValue<string>());
        // Splitting at the double asterisks gives an empty text, the middle and another empty
        // text, so index 1 is the part with the id and names.
        Assert.Equal("100--Ann--Baker", found.Data["FunctionResult"]!.GetValue<string>().Split("**")[1]);

        // The same script and the same friend as before, but a Private key: being reached through
        // the script does not open it.
        AssertError(await s.CallAsync("ExecuteCloudScript", new { FunctionName = "getFacebookId", FunctionParameter = new { friend = annId, keys = new[] { "secret" } } }, bob), 400, 1000, "InvalidParams");
        // An id that belongs to no player has an error of its own, distinct from that of a key
        // that may not be read.
        AssertError(await s.CallAsync("ExecuteCloudScript", new { FunctionName = "getFacebookId", FunctionParameter = new { friend = "0000000000000000", keys = new[] { "fbinfo" } } }, bob), 400, 1001, "AccountNotFound");
    }

    /// <summary>
    /// Each row breaks one rule, just past the limit where there is one: 11 keys where 10 pass, a
    /// key of 129 characters, and 150,001 two-byte letters, which are 300,002 bytes against
    /// 300,000. Several rows add a valid record named ok, so that an update applied in part would
    /// be noticed.
    /// </summary>
    public static TheoryData<string, int, int, string> Violations => new()
    {
        { Update(Keys(11)), 400, 1147, "TooManyKeys" },
        { Update(new() { [new string('k', 129)] = "v", ["ok"] = "v" }), 400, 1145, "KeyLengthExceeded" },
        { Update(new() { ["big"] = new string('é', 150_001), ["ok"] = "v" }), 400, 1146, "DataLengthExceeded" },
        { Update(new() { ["Tester"] = "true", ["ok"] = "v" }), 400, 1000, "InvalidParams" },
        { Update(new() { [""] = "v", ["ok"] = "v" }), 400, 1000, "InvalidParams" },
        { "{\"Data\":{\"ok\":\"v\"},\"Permission\":\"Everyone\"}", 400, 1000, "InvalidParams" },
        { "{\"Data\":{\"ok\":5}}", 400, 1000, "InvalidParams" },
        { "{\"Data\":{}}", 400, 1000, "InvalidParams" },
    };

    [SkippableTheory]
    [MemberData(nameof(Violations))]
    public async Task Limit_violations_answer_their_code_and_change_nothing(string body, int status, int code, string name)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // The body is JSON text already, which lets rows hold what the helper cannot build, such
        // as a number as a value.
        AssertError(await s.CallAsync("UpdateUserData", body, ticket), status, code, name);
        var data = (await s.OkAsync("GetUserData", new { }, ticket)).Data;
        Assert.Empty(data["Data"]!.AsObject());
        // The version is still 0, so the refused update was not counted as a change either.
        Assert.Equal(0, data["DataVersion"]!.GetValue<long>());
    }

    [SkippableFact]
    public async Task Updates_at_the_limits_land_whole()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var data = Keys(10);
        data["k0"] = new string('é', 150_000); // 300,000 bytes exactly
        var answer = await s.OkAsync("UpdateUserData", new { Data = data }, ticket);
        // Ten records in one update raise the version by one, not by ten.
        Assert.Equal(1, answer.Data["DataVersion"]!.GetValue<long>());
        var stored = (await s.OkAsync("GetUserData", new { }, ticket)).Data["Data"]!.AsObject();
        Assert.Equal(10, stored.Count);
        Assert.Equal(data["k0"], stored["k0"]!["Value"]!.GetValue<string>());

        // There are two ways to remove a record, a null value and KeysToRemove. One request uses
        // both, leaving 10 - 2 = 8.
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string?> { ["k1"] = null }, KeysToRemove = new[] { "k2" } }, ticket);
        stored = (await s.OkAsync("GetUserData", new { }, ticket)).Data["Data"]!.AsObject();
        Assert.Equal(8, stored.Count);
        Assert.False(stored.ContainsKey("k1") || stored.ContainsKey("k2"));
    }

    [SkippableFact]
    public async Task A_body_over_the_cap_is_refused()
    {
        // The value sent below is 200,000 bytes, under the 300,000 allowed for a record, so it is
        // this cap on the body that refuses it, with status 413.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Limits:MaxRequestBodyBytes"] = "100000" });
        var (ticket, _) = await s.NewPlayerAsync();
        var answer = await s.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["big"] = new string('x', 200_000) } }, ticket);
        AssertError(answer, 413, 1146, "DataLengthExceeded");
    }

    [SkippableFact]
    public async Task Data_survives_a_restart()
    {
        await using var s = await StartAsync();
        var (_, _) = await s.NewPlayerAsync("device-7");
        var (ticket, id) = await s.NewPlayerAsync("device-7");
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = "kept" } }, ticket);
        // The coins are given by player id and not through the ticket. They are kept apart from
        // the user data, so the restart is checked for both.
        await s.GiveCoinsAsync(id, 12);
        await s.RestartAsync();

        await s.OkAsync("GetUserData", new { }, ticket); // the ticket lives on too
        // Signing in again with the same device name must lead to the same player, or the record
        // and the coins below would be missing.
        var (again, _) = await s.NewPlayerAsync("device-7");
        Assert.Equal("kept", (await s.OkAsync("GetUserData", new { Keys = new[] { "AccountInfo" } }, again)).Data["Data"]!["AccountInfo"]!["Value"]!.GetValue<string>());
        // Adding 0 changes nothing and is used here to read the balance.
        Assert.Equal(12, (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, again)).Data["Balance"]!.GetValue<int>());
    }

    /// <summary>
    /// Makes n small records, k0 to k(n-1). The values may be null so that the result fits Update,
    /// which also takes removals.
    /// </summary>
    private static Dictionary<string, string?> Keys(int n) => Enumerable.Range(0, n).ToDictionary(i => "k" + i, i => (string?)("v" + i));

    private static string Update(Dictionary<string, string?> data) => System.Text.Json.JsonSerializer.Serialize(new { Data = data });
}
