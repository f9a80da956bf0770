/*
 * Checks the one-time move of the coins in a player's AccountInfo record into the PC currency
 * balance. A test starts a server, creates a player, stores a record through SaveAccountAsync and
 * calls MigrateAccountCoins. It then checks both sides: the balance from the server's answers, and
 * the record read back as text or through AccountAsync. Order matters, because a player is paid
 * once: a record saved after a paid migration tests the replay, not a first move.
 */
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class CoinMigrationTests(Store store) : StoreTests(store)
{
    /// <summary>
    /// xUnit runs no tests of an abstract class, so the inherited tests run through these nested
    /// classes, once for each store.
    /// </summary>
    public sealed class OnSqlite() : CoinMigrationTests(Store.Sqlite);
    public sealed class OnPostgres() : CoinMigrationTests(Store.Postgres);

    private const string Account = """
        {
          "id": "x1",
          "lastLoginDate": "2026-12-23",
          "coins": 25,
          "puzzles": 3,
          "prompts": ["tutorial"]
        }
        """;

    /// <summary>
    /// The record travels as a plain string value, so a test can store text that is not JSON at
    /// all.
    /// </summary>
    private static async Task SaveAccountAsync(ServerFixture s, string ticket, string record) =>
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = record } }, ticket);

    /// <summary>
    /// The stored value is JSON inside a JSON string, hence the second parse.
    /// </summary>
    private static async Task<JsonObject> AccountAsync(ServerFixture s, string ticket) =>
        JsonNode.Parse((await s.OkAsync("GetUserData", new { Keys = new[] { "AccountInfo" } }, ticket)).Data["Data"]!["AccountInfo"]!["Value"]!.GetValue<string>())!.AsObject();

    [SkippableFact]
    public async Task Old_coins_move_into_the_currency_once_and_the_record_keeps_everything_else()
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        await s.GiveCoinsAsync(id, 5);
        await SaveAccountAsync(s, ticket, Account);

        var moved = await s.OkAsync("MigrateAccountCoins", new { }, ticket);
        // 5 coins given plus 25 from the record make 30.
        Assert.Equal((25, 30), (moved.Data["Migrated"]!.GetValue<int>(), moved.Data["Balance"]!.GetValue<int>()));
        var account = await AccountAsync(s, ticket);
        Assert.Equal(0, account["coins"]!.GetValue<int>());
        // The comparison is ordered, so the rewritten record must keep its members in place, with
        // coins set to 0 and not removed.
        Assert.Equal(["id", "lastLoginDate", "coins", "puzzles", "prompts"], account.Select(kv => kv.Key));
        Assert.Equal("tutorial", account["prompts"]![0]!.GetValue<string>());

        var again = await s.OkAsync("MigrateAccountCoins", new { }, ticket);
        Assert.Equal((0, 30), (again.Data["Migrated"]!.GetValue<int>(), again.Data["Balance"]!.GetValue<int>()));

        // A record written back with its old coins is zeroed, not paid a second time.
        await SaveAccountAsync(s, ticket, Account);
        var replay = await s.OkAsync("MigrateAccountCoins", new { }, ticket);
        Assert.Equal((0, 30), (replay.Data["Migrated"]!.GetValue<int>(), replay.Data["Balance"]!.GetValue<int>()));
        Assert.Equal(0, (await AccountAsync(s, ticket))["coins"]!.GetValue<int>());
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("{\"coins\": 0, \"puzzles\": 1}")]
    [InlineData("{\"puzzles\": 1}")]
    public async Task Nothing_to_move_changes_nothing(string? record)
    {
        // The three cases are no record at all, zero coins and no coins member. None of them may
        // use up the player's single payment.
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        if (record is not null) await SaveAccountAsync(s, ticket, record);
        var answer = await s.OkAsync("MigrateAccountCoins", new { }, ticket);
        Assert.Equal((0, 0), (answer.Data["Migrated"]!.GetValue<int>(), answer.Data["Balance"]!.GetValue<int>()));

        // The first real migration still pays.
        await SaveAccountAsync(s, ticket, Account);
        Assert.Equal(25, (await s.OkAsync("MigrateAccountCoins", new { }, ticket)).Data["Migrated"]!.GetValue<int>());
    }

    [SkippableTheory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coins\": \"25\"}")]
    [InlineData("{\"coins\": 99999999999}")]
    public async Task A_record_that_is_not_an_account_is_refused_whole(string record)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        await SaveAccountAsync(s, ticket, record);
        // 99999999999 is a valid JSON number but does not fit an int, whose maximum is 2147483647.
        AssertError(await s.CallAsync("MigrateAccountCoins", new { }, ticket), 400, 1000, "InvalidParams");
        Assert.Equal(0, (await s.OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, ticket)).Data["Balance"]!.GetValue<int>());
        // Compares the raw text, so even a reformatted record would fail.
        Assert.Equal(record, (await s.OkAsync("GetUserData", new { }, ticket)).Data["Data"]!["AccountInfo"]!["Value"]!.GetValue<string>());
    }
}
