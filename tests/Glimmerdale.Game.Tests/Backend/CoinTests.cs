using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Tests.Player;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>Coins through the wire: shown at once, then confirmed by the backend's balance.</summary>
public class CoinTests
{
    private static int CoinRequests(BackendFixture game) =>
        game.Requests.Count(r => r.AbsolutePath is "/Client/AddUserVirtualCurrency" or "/Client/SubtractUserVirtualCurrency");

    [Fact]
    public async Task Adding_and_spending_show_once_at_once_and_the_confirming_answer_writes_nothing_more()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var push = new RecordingPushTags(new PushTagsClient());
        game.Host.World.Services.Install<IPushTags>(push);
        var map = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);

        game.Run(() => PlayerData.addCoins(12, "map"));
        Assert.Equal(12, PlayerData.getCoinCount());
        Assert.Equal([12], map.Shown);
        Assert.Equal([("puzzle_coins", "12")], push.Sent);
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "the backend's answer");
        Assert.Equal(12, GameState.Area<IWallet>().Confirmed);
        Assert.Equal([12], map.Shown);
        Assert.Equal(12, game.ServerBalance());

        game.Run(() => PlayerData.minusCoins(5, "map"));
        Assert.Equal(7, PlayerData.currentBalance);
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "the backend's answer");
        Assert.Equal(7, game.ServerBalance());
        Assert.Equal([12, 7], map.Shown);
        // The answers agreed with what was tagged at once: no second tag.
        Assert.Equal([("puzzle_coins", "12"), ("puzzle_coins", "7")], push.Sent);
    }

    [Fact]
    public async Task A_balance_the_server_does_not_share_is_replaced_and_tagged_once_more()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var push = new RecordingPushTags();
        game.Host.World.Services.Install<IPushTags>(push);
        PlayerData.currentBalance = 100;

        game.Run(() => PlayerData.addCoins(1, "game"));
        Assert.Equal(101, PlayerData.currentBalance);
        game.RunUntil(() => PlayerData.currentBalance == 1, "the backend's balance");
        Assert.Equal([("puzzle_coins", "101"), ("puzzle_coins", "1")], push.Sent);
    }

    [Fact]
    public async Task A_refused_spend_learns_the_balance_from_the_refusal_without_asking_again()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        game.Run(() => PlayFabDataCalls.addCoins(2, "none"));
        game.RunUntil(() => PlayerData.currentBalance == 2, "the first balance");
        PlayerData.currentBalance = 10;
        var board = new RecordingCoinDisplay();
        CoinDisplays.Register("game", board);
        var before = CoinRequests(game);

        game.Run(() => PlayerData.minusCoins(5, "game"));
        Assert.Equal(5, PlayerData.currentBalance);
        game.RunUntil(() => PlayerData.currentBalance == 2, "the balance the refusal carried");
        game.Settle();

        Assert.Equal(2, game.ServerBalance());
        Assert.Equal([5, 2], board.Shown);
        Assert.Equal(before + 1, CoinRequests(game));
    }

    [Fact]
    public async Task With_two_spends_in_flight_the_label_only_steps_down_and_a_spend_is_checked_against_both()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        game.Run(() => PlayFabDataCalls.addCoins(10, "none"));
        game.RunUntil(() => PlayerData.currentBalance == 10, "the first balance");
        var board = new RecordingCoinDisplay();
        CoinDisplays.Register("game", board);

        var covered = new List<bool>();
        game.Run(() =>
        {
            PlayerData.minusCoins(2, "game");
            PlayerData.minusCoins(3, "game");
            // Both changes in flight count: 5 coins are left, not 8 or 10.
            covered.Add(PlayerData.checkCoinCount(5));
            covered.Add(PlayerData.checkCoinCount(6));
        });
        Assert.Equal([true, false], covered);
        // Every frame the label is read until both answers are in: it may only go down.
        var seen = new List<int>();
        game.RunUntil(() =>
        {
            seen.Add(PlayerData.currentBalance);
            return GameState.Area<IWallet>().InFlight == 0;
        }, "both answers");

        Assert.Equal([8, 5], board.Shown);
        Assert.All(seen, b => Assert.Equal(5, b));
        Assert.Equal(5, game.ServerBalance());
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
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "every answer");
        Assert.Equal(90, game.ServerBalance());
        Assert.Equal(90, GameState.Area<IWallet>().Confirmed);
        // Each change showed once; no answer stepped the counter anywhere else.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => 3 * i), map.Shown);
        // Every answer was delivered on the thread that runs the frames.
        Assert.All(map.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }
}
