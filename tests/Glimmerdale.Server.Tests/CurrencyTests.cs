/*
 * Checks that adding and subtracting PC coins answers the right balance, refuses bad amounts and
 * loses no update under load. The tests seed a player through GiveCoinsAsync, change the balance
 * through the two currency operations and read it back by adding zero, which changes nothing. That
 * final read is what proves a refusal had no effect, since the error answer alone does not show
 * what was stored.
 */
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class CurrencyTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : CurrencyTests(Store.Sqlite);
    public sealed class OnPostgres() : CurrencyTests(Store.Postgres);

    /// <summary>
    /// Serves whole amounts only; the malformed bodies further down are written as raw JSON.
    /// </summary>
    private static object Coins(int amount) => new { VirtualCurrency = "PC", Amount = amount };

    [SkippableFact]
    public async Task Adds_and_subtractions_answer_the_balance_and_never_go_below_zero()
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        var zero = await s.OkAsync("AddUserVirtualCurrency", Coins(0), ticket);
        Assert.Equal(0, zero.Data["Balance"]!.GetValue<int>());

        await s.GiveCoinsAsync(id, 25);
        var read = await s.OkAsync("AddUserVirtualCurrency", Coins(0), ticket);
        Assert.Equal((id, "PC", 0, 25), (read.Data["PlayFabId"]!.GetValue<string>(), read.Data["VirtualCurrency"]!.GetValue<string>(),
            read.Data["BalanceChange"]!.GetValue<int>(), read.Data["Balance"]!.GetValue<int>()));
        var spent = await s.OkAsync("SubtractUserVirtualCurrency", Coins(10), ticket);
        Assert.Equal((-10, 15), (spent.Data["BalanceChange"]!.GetValue<int>(), spent.Data["Balance"]!.GetValue<int>()));

        // The balance is 15, so 16 is the smallest spend that must fail.
        var refused = await s.CallAsync("SubtractUserVirtualCurrency", Coins(16), ticket);
        AssertError(refused, 400, 1059, "InsufficientFunds");
        // The refusal says the balance the server holds, so the client needs no second request to learn it.
        Assert.Equal(15, refused.Body!["balance"]!.GetValue<int>());
        Assert.Equal(15, (await s.OkAsync("AddUserVirtualCurrency", Coins(0), ticket)).Data["Balance"]!.GetValue<int>());
    }

    /// <summary>
    /// The cases are a negative amount, one above what a single add accepts, an unknown currency, a
    /// number sent as text and a fraction. A negative subtraction must not work as an add.
    /// </summary>
    [SkippableTheory]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":-5}")]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":1001}")]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"GEMS\",\"Amount\":5}")]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":\"5\"}")]
    [InlineData("AddUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":2.5}")]
    [InlineData("SubtractUserVirtualCurrency", "{\"VirtualCurrency\":\"PC\",\"Amount\":-5}")]
    public async Task Refused_changes_leave_the_balance_alone(string operation, string body)
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        await s.GiveCoinsAsync(id, 7);
        var refused = await s.CallAsync(operation, body, ticket);
        AssertError(refused, 400, 1000, "InvalidParams");
        // An error that does not concern the balance keeps the envelope as it was.
        Assert.Equal(["code", "status", "error", "errorCode", "errorMessage"], refused.Body!.AsObject().Select(p => p.Key));
        Assert.Equal(7, (await s.OkAsync("AddUserVirtualCurrency", Coins(0), ticket)).Data["Balance"]!.GetValue<int>());
    }

    [SkippableFact]
    public async Task Many_concurrent_spends_end_at_the_exact_sum()
    {
        // 302 requests at once pass the player's burst of 300 unless the bucket happens to refill meanwhile.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:PlayerBurst"] = "1000" });
        var (ticket, id) = await s.NewPlayerAsync();
        await s.GiveCoinsAsync(id, 5000);
        // The fixed seed gives the same 300 changes on each run. They lie between -20 and 0,
        // because the upper bound of Next is exclusive, and average about -10, so roughly 3000 of
        // the 5000 coins are spent. Larger or more changes could exhaust the balance and turn some
        // answers into refusals.
        var random = new Random(7);
        var changes = Enumerable.Range(0, 300).Select(_ => random.Next(-20, 1)).ToArray();
        // Draws of zero go out as reads among the spends, and the others are negated because the
        // operation takes a positive amount.
        var answers = await Task.WhenAll(changes.Select(c => c == 0
            ? s.CallAsync("AddUserVirtualCurrency", Coins(0), ticket)
            : s.CallAsync("SubtractUserVirtualCurrency", Coins(-c), ticket)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        var balance = (await s.OkAsync("AddUserVirtualCurrency", Coins(0), ticket)).Data["Balance"]!.GetValue<int>();
        // If two spends read the same old balance and one overwrote the other, the result would be
        // above this sum.
        Assert.Equal(5000 + changes.Sum(), balance);
    }
}
