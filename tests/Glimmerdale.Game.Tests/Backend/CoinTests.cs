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
    public async Task An_earned_add_and_a_spend_show_once_at_once_and_the_confirming_answers_write_nothing_more()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var push = new RecordingPushTags(new PushTagsClient());
        game.Host.World.Services.Install<IPushTags>(push);
        var map = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);

        // A watched clip: started with the server, paid once the server's count of its length is over.
        SponsorClipPlay? clip = null;
        game.Run(() =>
        {
            clip = PlayFabDataCalls.StartClip();
            PlayerData.addCoins(5, "map", CoinEarning.Clip(clip));
        });
        Assert.Equal(5, PlayerData.getCoinCount());
        Assert.Equal([5], map.Shown);
        Assert.Equal([("puzzle_coins", "5")], push.Sent);
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "the backend's answer");
        Assert.NotNull(clip!.Id);
        Assert.Equal(5, GameState.Area<IWallet>().Confirmed);
        Assert.Equal([5], map.Shown);
        Assert.Equal(5, game.ServerBalance());

        game.Run(() => PlayerData.minusCoins(2, "map"));
        Assert.Equal(3, PlayerData.currentBalance);
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "the backend's answer");
        Assert.Equal(3, game.ServerBalance());
        Assert.Equal([5, 3], map.Shown);
        // The answers agreed with what was tagged at once: no second tag.
        Assert.Equal([("puzzle_coins", "5"), ("puzzle_coins", "3")], push.Sent);
    }

    [Fact]
    public async Task Coins_the_server_refuses_give_way_to_the_true_balance_from_the_refusal_in_the_wallet_and_the_labels()
    {
        await using var game = await BackendFixture.StartAsync();
        var id = game.SignInNewPlayer();
        game.OperatorGiveCoins(id, 4);
        var push = new RecordingPushTags();
        game.Host.World.Services.Install<IPushTags>(push);
        var map = new RecordingCoinDisplay();
        var board = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);
        CoinDisplays.Register("game", board);
        // A balance that ran ahead of the server's (another device spent meanwhile).
        PlayerData.currentBalance = 100;
        var before = CoinRequests(game);

        // A power piece claimed in the first second of a play, and coins that name nothing that earned them.
        Play? play = null;
        game.Run(() => play = PlayFabDataCalls.StartPlay(PlayPuzzle.OfDay("2017-03-15")));
        game.RunUntil(() => play!.State == PlayState.Running, "the play's start");
        game.Run(() =>
        {
            PlayerData.addCoins(1, "game", CoinEarning.PowerPiece(play));
            PlayerData.addCoins(3, "game");
        });
        Assert.Equal(104, PlayerData.currentBalance);
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "both refusals");
        game.Settle();

        // Each refusal carried the balance: the wallet and both labels show the server's 4, with no further coin request.
        Assert.Equal(4, game.ServerBalance());
        Assert.Equal((4, 4), (PlayerData.currentBalance, GameState.Area<IWallet>().Confirmed));
        Assert.Equal(4, map.Shown[^1]);
        Assert.Equal(4, board.Shown[^1]);
        Assert.Equal(before + 2, CoinRequests(game));
        Assert.Equal([("puzzle_coins", "101"), ("puzzle_coins", "104"), ("puzzle_coins", "4")], push.Sent);
    }

    [Fact]
    public async Task A_refused_spend_learns_the_balance_from_the_refusal_without_asking_again()
    {
        await using var game = await BackendFixture.StartAsync();
        var id = game.SignInNewPlayer();
        game.OperatorGiveCoins(id, 2);
        game.Run(() => PlayFabDataCalls.addCoins(0, "none"));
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
        var id = game.SignInNewPlayer();
        game.OperatorGiveCoins(id, 10);
        game.Run(() => PlayFabDataCalls.addCoins(0, "none"));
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
        var id = game.SignInNewPlayer();
        game.OperatorGiveCoins(id, 100);
        game.Run(() => PlayFabDataCalls.addCoins(0, "none"));
        game.RunUntil(() => PlayerData.currentBalance == 100, "the first balance");
        var map = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);

        game.Run(() =>
        {
            for (var i = 0; i < 30; i++) PlayerData.minusCoins(3, "map");
        });
        Assert.Equal(10, PlayerData.currentBalance);
        game.RunUntil(() => GameState.Area<IWallet>().InFlight == 0, "every answer");
        Assert.Equal(10, game.ServerBalance());
        Assert.Equal(10, GameState.Area<IWallet>().Confirmed);
        // Each change showed once; no answer stepped the counter anywhere else.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => 100 - 3 * i), map.Shown);
        // Every answer was delivered on the thread that runs the frames.
        Assert.All(map.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }
}
