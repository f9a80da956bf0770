/*
 * Checks that a request sent with an idempotency key takes effect once, however often it is
 * repeated. The tests sit in an abstract class over a store, and the two nested classes run them
 * on SQLite and on PostgreSQL. Each test starts its own server where players begin with 100 coins,
 * sends keyed calls through CallKeyed and reads the balance back without a key, so a second effect
 * would show as a lower number.
 */
using System.Net;
using System.Text;
using Glimmerdale.Server.Idempotency;
using Glimmerdale.Server.Storage;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>A save the game's outbox sends again (the answer was lost, the game restarted) counts once.</summary>
public abstract class IdempotencyTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : IdempotencyTests(Store.Sqlite);
    public sealed class OnPostgres() : IdempotencyTests(Store.Postgres);

    /// <summary>
    /// The expected balances are worked out from these 100 coins; the raised burst leaves room for
    /// 50 requests of one player at once.
    /// </summary>
    private static readonly Dictionary<string, string?> HundredCoins = new()
    {
        ["Glimmerdale:Economy:InitialCoins"] = "100",
        ["Glimmerdale:Throttle:PlayerBurst"] = "1000",
    };

    private static object Spend(int amount) => new { VirtualCurrency = "PC", Amount = amount };

    private static async Task<Answer> CallKeyed(ServerFixture s, string operation, object body, string ticket, string key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/" + operation)
        {
            Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Authorization", ticket);
        request.Headers.Add(IdempotencyGate.Header, key);
        // Awaited here rather than handed back as a task, because the request is disposed when the
        // method returns.
        return await s.SendAsync(request);
    }

    /// <summary>
    /// Reads the balance by spending zero coins; the call carries no key, so it runs afresh instead
    /// of replaying an earlier answer.
    /// </summary>
    private static async Task<int> Balance(ServerFixture s, string ticket) =>
        (await s.OkAsync("SubtractUserVirtualCurrency", Spend(0), ticket)).Data["Balance"]!.GetValue<int>();

    [SkippableFact]
    public async Task A_repeated_key_gets_the_first_answer_and_counts_once_also_after_a_restart_and_a_refusal_stays_a_refusal()
    {
        await using var s = await StartAsync(HundredCoins);
        // The device id is kept so that signing in again, after the clock has moved on, reaches
        // the same account.
        var device = Guid.NewGuid().ToString();
        var (ticket, _) = await s.NewPlayerAsync(device);

        var first = await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(3), ticket, "spend-1");
        var again = await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(3), ticket, "spend-1");
        Assert.Equal(97, first.Data["Balance"]!.GetValue<int>());
        Assert.Equal(first.Body!.ToJsonString(), again.Body!.ToJsonString());
        // A second run would have answered 94; the header marks this 97 as a replay.
        Assert.True(again.Response.Headers.Contains("Idempotent-Replay"));
        Assert.Equal(97, await Balance(s, ticket));

        // A refusal is the first answer too: the repeat is refused alike even once the coins would be there.
        var refused = await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(500), ticket, "spend-2");
        AssertError(refused, 400, 1059, "InsufficientFunds");
        Assert.Equal(97, refused.Body!["balance"]!.GetValue<int>());

        // The same keys are tried again after the restart, so what they stood for has to come from
        // the store.
        await s.RestartAsync();
        var afterRestart = await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(3), ticket, "spend-1");
        Assert.Equal(first.Body!.ToJsonString(), afterRestart.Body!.ToJsonString());
        AssertError(await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(500), ticket, "spend-2"), 400, 1059, "InsufficientFunds");
        Assert.Equal(97, await Balance(s, ticket));

        // A new key is a new change; another player's key of the same text is that player's own.
        Assert.Equal(94, (await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(3), ticket, "spend-3")).Data["Balance"]!.GetValue<int>());
        var (other, _) = await s.NewPlayerAsync();
        Assert.Equal(97, (await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(3), other, "spend-1")).Data["Balance"]!.GetValue<int>());

        // Past the time kept, the key is free again (the outbox has given the save up long before).
        s.Clock.Advance(TimeSpan.FromDays(36));
        (ticket, _) = await s.NewPlayerAsync(device);
        // The player still has the 94 coins left by spend-3, so a spend that really runs gives 91,
        // while a replay would give 97.
        Assert.Equal(91, (await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(3), ticket, "spend-1")).Data["Balance"]!.GetValue<int>());
    }

    [SkippableFact]
    public async Task Fifty_concurrent_repeats_of_one_key_get_one_answer_and_count_once()
    {
        await using var s = await StartAsync(HundredCoins);
        var (ticket, _) = await s.NewPlayerAsync();
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => CallKeyed(s, "SubtractUserVirtualCurrency", Spend(7), ticket, "burst")));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Single(answers.Select(a => a.Body!.ToJsonString()).Distinct());
        Assert.Equal(93, answers[0].Data["Balance"]!.GetValue<int>());
        // One spend of 7 leaves 93; a single repeat that also ran would leave 86.
        Assert.Equal(93, await Balance(s, ticket));

        // A record saved 50 times at once under one key is written once: one data version.
        var saves = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            CallKeyed(s, "UpdateUserData", new { Data = new Dictionary<string, string> { ["AccountInfo"] = "{\"n\":" + i + "}" } }, ticket, "save")));
        // The bodies differ in n, yet the key decides: whichever save ran, the other 49 get its
        // answer.
        Assert.Single(saves.Select(a => a.Body!.ToJsonString()).Distinct());
        var stored = await s.OkAsync("GetUserData", new { Keys = new[] { "AccountInfo" } }, ticket);
        Assert.Equal(saves[0].Data["DataVersion"]!.GetValue<int>(), stored.Data["DataVersion"]!.GetValue<int>());
    }

    /// <summary>
    /// The last two cases sit on either side of the limit, at 64 and 65 characters.
    /// </summary>
    [SkippableTheory]
    [InlineData("", 200)] // no key: the operation runs as always
    [InlineData("with space", 400)]
    [InlineData("a/b", 400)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123", 200)]
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234", 400)]
    public async Task A_key_is_at_most_64_letters_digits_dashes_or_underscores(string key, int status)
    {
        await using var s = await StartAsync(HundredCoins);
        var (ticket, _) = await s.NewPlayerAsync();
        // The empty case goes out with no key header at all, not with an empty one.
        var answer = key.Length == 0
            ? await s.CallAsync("SubtractUserVirtualCurrency", Spend(1), ticket)
            : await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(1), ticket, key);
        Assert.Equal(status, (int)answer.Status);
        if (status == 400) AssertError(answer, 400, 1000, "InvalidParams");
        // An accepted spend leaves 99; a refused key must leave the 100 untouched.
        Assert.Equal(status == 200 ? 99 : 100, await Balance(s, ticket));
    }

    [SkippableFact]
    public async Task What_one_player_can_keep_is_bounded_and_a_key_belongs_to_one_operation()
    {
        // Copies the shared settings before adding to them, so the other tests keep theirs.
        await using var s = await StartAsync(new Dictionary<string, string?>(HundredCoins)
        {
            ["Glimmerdale:Idempotency:MaxKeysPerPlayer"] = "5",
            ["Glimmerdale:Idempotency:MaxAnswerBytes"] = "20",
        });
        var (ticket, id) = await s.NewPlayerAsync();
        for (var i = 0; i < 12; i++) await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(1), ticket, "k" + i);
        var db = s.Services.GetRequiredService<IDatabase>();
        // Twelve keys were used and five may stay; the count the store reports must agree with the
        // rows in the table.
        Assert.Equal(5, await db.ReadAsync(c => IdempotencyStore.Kept(c, id)));
        Assert.Equal(5, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM idempotency_keys WHERE player = @p", ("@p", id))));

        // An answer over the size kept is not kept; its repeat is told it was done and changes nothing.
        Assert.Equal(88, await Balance(s, ticket));
        // k11 is the last key used, so it is still remembered, but its answer was over 20 bytes.
        // The balance stays at 100 - 12 = 88.
        AssertError(await CallKeyed(s, "SubtractUserVirtualCurrency", Spend(1), ticket, "k11"), 409, 1412, "AnswerNotKept");
        Assert.Equal(88, await Balance(s, ticket));

        // Under another operation the same key is refused for its reuse, before the missing answer
        // matters.
        AssertError(await CallKeyed(s, "UpdateUserData", new { Data = new Dictionary<string, string> { ["a"] = "b" } }, ticket, "k11"), 400, 1411, "IdempotencyKeyReused");
    }
}
