/*
 * Checks the two ways out of the share window, a paid replay and the return to the map. Each test
 * finishes in 120 s and presses "next" on the score window to get there, then uses or inspects the
 * buttons. Coins exist both in PlayerData and on the server, so a test that charges them must fill
 * both.
 */
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>Leaving the share window: the puzzle again for its price, or back to the map.</summary>
public class WaysOnTests
{
    /// <summary>
    /// Ten coins less the price of three leave 7; with the reward running, all 10 stay.
    /// </summary>
    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 10)]
    public async Task Replay_costs_three_coins_unless_the_player_plays_free(bool playFree, int balanceAfter)
    {
        await using var f = await ResultsFixture.StartAsync(server: true, balance: 10, setup: _ =>
        {
            // The free row needs a PlayFree reward claimed ten minutes ago, which is still within
            // its hour.
            if (!playFree) return;
            PlayerData.eventCollection.ProgressArrived(EventCollection.PuzHunt, null);
            var progress = PlayerData.eventCollection.GiveFreshProgress(EventCollection.PuzHunt);
            progress.RewardType = "PlayFree";
            progress.RewardClaimDate = EventDates.General(GameClock.Now.AddMinutes(-10)); // a reward lasts an hour from its claim
        });
        // Matches the balance set in memory, so the server has the coins to charge and both sides
        // can end on the same number.
        f.Game.OperatorGiveCoins(f.PlayerId!, 10);
        f.FinishIn(120);
        f.Press(f.Board.scoreScreen!.Find("next")!);
        // f.Board looks the component up in the world on every call, so the first board is kept
        // here to prove that a new one replaced it.
        var first = f.Board;
        f.Press(f.Board.replayButton!);
        f.Host.Frame();

        // The board scene again, which charged the replay as it opened.
        Assert.NotSame(first, f.Board);
        // The pending price is back at zero once charged, so it cannot be taken again.
        Assert.Equal(0, GameManager.coinsToSubtract);
        Assert.Equal(balanceAfter, PlayerData.currentBalance);
        f.Game.RunUntil(() => f.Game.ServerBalance() == balanceAfter, "the server's balance");
    }

    [Fact]
    public async Task The_calendar_button_fades_out_then_returns_to_the_map()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        var fadeAtReturn = new List<float>();
        f.FinishIn(120);
        f.Press(f.Board.scoreScreen!.Find("next")!);
        var fade = f.Board.fadeWindow.GetComponent<Engine.UI.Graphic>()!;
        // Replaces the fixture's handler, which only notes the return. Loading a scene here gives
        // the player somewhere to arrive, unlike in the next test.
        f.Map.OnReturn = () =>
        {
            fadeAtReturn.Add(fade.Color.A);
            f.World.Scenes.Load(Scenes.GameSceneBuilder.SceneName);
        };
        f.Press(f.Board.shareScreen!.Find("buttons/mapButton")!);
        // At 0.25 s the fade is still running. By 0.55 s the map was called exactly once, with the
        // fade fully opaque.
        f.Host.Advance(0.25f);
        Assert.Empty(fadeAtReturn);
        f.Host.Advance(0.3f);
        Assert.Equal([1f], fadeAtReturn);
    }

    [Fact]
    public async Task With_no_map_to_return_to_the_board_fades_back_in()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        f.FinishIn(120);
        f.Press(f.Board.scoreScreen!.Find("next")!);
        f.Press(f.Board.shareScreen!.Find("buttons/mapButton")!);
        // The fixture's own handler loads no scene, so 1.2 s covers the fade out and the fade back
        // in.
        f.Host.Advance(1.2f);
        Assert.Single(f.MapReturns);
        Assert.Equal(0f, f.Board.fadeWindow.GetComponent<Engine.UI.Graphic>()!.Color.A, 3);
        Assert.True(f.World.FindComponents<Glimmerdale.Game.Settings.ErrorManager>().Single().panel.ActiveSelf);
    }

    [Fact]
    public async Task Without_three_coins_the_share_window_offers_only_the_calendar()
    {
        await using var f = await ResultsFixture.StartAsync(server: false, balance: 2);
        f.FinishIn(120);
        f.Press(f.Board.scoreScreen!.Find("next")!);
        Assert.False(f.Board.replayButton!.ActiveSelf);
        var calendar = f.Board.shareScreen!.Find("buttons/mapButton")!;
        // With the replay button hidden, the calendar button sits in the middle.
        Assert.Equal(0f, calendar.LocalPosition.X, 3);
    }
}
