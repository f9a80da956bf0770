/*
 * Checks the two steps of a coin change: PlayerData adjusts the local balance and the named
 * counter at once, and the server's answer then overwrites the balance and refreshes the counter
 * again. A RecordingCoinDisplay registered under the name passed to the call records both
 * refreshes, so the tests wait on its count, two per change. The fixture's server starts players
 * with 0 coins, which makes the expected balances plain sums.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Tests.Player;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>Coins through the wire: shown at once, then confirmed by the backend's balance.</summary>
public class CoinTests
{
    [Fact]
    public async Task Adding_and_spending_show_at_once_then_take_the_backends_balance()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var push = new RecordingPushTags(new PushTagsClient());
        game.Host.World.Services.Install<IPushTags>(push);
        var map = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);

        game.Run(() => PlayerData.addCoins(12, "map"));
        Assert.Equal(12, PlayerData.getCoinCount());
        // No frame has run yet, so this single entry can only be the local change.
        Assert.Equal([12], map.Shown);
        Assert.Equal("12", push.Tags["puzzle_coins"]);
        game.RunUntil(() => map.Shown.Count == 2, "the backend's answer");
        // The second 12 is the confirmed balance; it is shown even though the number did not
        // change.
        Assert.Equal([12, 12], map.Shown);
        Assert.Equal(12, game.ServerBalance());

        game.Run(() => PlayerData.minusCoins(5, "map"));
        Assert.Equal(7, PlayerData.currentBalance);
        // Two refreshes for the earlier addition and two for this spend make four.
        game.RunUntil(() => map.Shown.Count == 4, "the backend's answer");
        Assert.Equal(7, game.ServerBalance());
        Assert.Equal("7", push.Tags["puzzle_coins"]);
    }

    [Fact]
    public async Task A_local_balance_that_ran_ahead_is_replaced_by_the_backends()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // Only the local figure is raised; the server still holds 0. Adding 1 therefore shows 101
        // until the answer brings 0 + 1 = 1.
        PlayerData.currentBalance = 100;

        game.Run(() => PlayerData.addCoins(1, "game"));
        Assert.Equal(101, PlayerData.currentBalance);
        game.RunUntil(() => PlayerData.currentBalance == 1, "the backend's balance");
    }

    [Fact]
    public async Task A_spend_below_zero_is_refused_changes_nothing_and_the_real_balance_comes_back()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // Gives the server 2 real coins. The local balance is then set to 10, so a spend of 5
        // works locally (10 - 5 = 5) but would take the server to -3, which it refuses.
        game.Run(() => PlayFabDataCalls.addCoins(2, "none"));
        game.RunUntil(() => PlayerData.currentBalance == 2, "the first balance");
        PlayerData.currentBalance = 10;
        var board = new RecordingCoinDisplay();
        CoinDisplays.Register("game", board);

        game.Run(() => PlayerData.minusCoins(5, "game"));
        Assert.Equal(5, PlayerData.currentBalance);
        game.RunUntil(() => PlayerData.currentBalance == 2, "the balance read back after the refusal");

        Assert.Equal(2, game.ServerBalance());
        // First the local result, then the balance read back after the refusal.
        Assert.Equal([5, 2], board.Shown);
        // A refusal is a final answer: the subtraction is sent once and not repeated.
        Assert.Single(game.Requests, r => r.AbsolutePath == "/Client/SubtractUserVirtualCurrency");
    }

    [Fact]
    public async Task Many_changes_in_flight_end_at_the_exact_sum()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var map = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);

        game.Run(() =>
        {
            for (var i = 0; i < 30; i++) PlayerData.addCoins(3, "map");
        });
        Assert.Equal(90, PlayerData.currentBalance);
        // Each change refreshes the counter once at once and once on its answer.
        game.RunUntil(() => map.Shown.Count == 60, "every answer");
        // The server's sum is checked here rather than the local one, which may still hold an
        // earlier balance from an answer that was overtaken.
        Assert.Equal(90, game.ServerBalance());

        // Answers may arrive in any order; the next one that carries a balance settles the counter.
        game.Run(() => PlayerData.addCoins(0, "map"));
        // Adding 0 leaves the server's sum alone but still causes two refreshes, hence 60 + 2.
        game.RunUntil(() => map.Shown.Count == 62, "the settling answer");
        Assert.Equal(90, PlayerData.currentBalance);
        Assert.Equal(90, map.Shown[^1]);
        // Every answer was delivered on the thread that runs the frames.
        Assert.All(map.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }
}
