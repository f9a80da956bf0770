/*
 * Follows one account's coins through a whole session and compares the game's own balance with
 * what the server holds after each spending or earning. The journey is a single chain: the tools
 * empty the purse, solving the board and watching the clip fill it again, and the bonus puzzle
 * spends from that. Taps go through JourneyGame, which waits for a target to be ready, and server
 * checks poll because the answers arrive some frames later.
 */
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;
using Xunit.Abstractions;

using Glimmerdale.Tests.Shared;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>A new e-mail player's coins: spent on tools down to nothing, earned back from the sponsor's clip, spent on a bonus puzzle.</summary>
public sealed class CoinsJourney(ITestOutputHelper output)
{
    [Fact]
    public async Task An_e_mail_player_spends_on_tools_runs_out_watches_the_clip_and_plays_a_bonus_puzzle()
    {
        await using var game = await JourneyGame.StartAsync("coins", seed: 2);

        game.TapWhenReady("btnEmail", "the sign-in choice");
        game.Type("emailField", "robin@example.com");
        game.Type("passwordField", "a-long-secret");
        game.Tap("btnSubmit");
        var map = game.UntilMap();
        Assert.Equal("robin@example.com", map.playerName!.Content);
        // The starting sum is read from the server, so later prices are checked as differences and
        // the test does not depend on the size of the sign-up gift.
        var start = game.Wire.Coins();
        Assert.True(start > 0, "a new account starts with no coins to try a tool with");

        // On today's board: the rotate tool, its first-use prompt, and the price on the server.
        var board = game.PlayFromDailyDialog(map);
        game.PassBoardStart(board);
        var tools = board.GetComponent<BoardTools>()!;
        game.TapWhenReady(() => tools.btnRotate.GameObject, "the rotate tool");
        game.TapWhenReady(() => tools.puzzlePowerUse!.FindDeep("btnYes"), "the tool's first-use prompt");
        // Solved by hand the board would hide this, so it is checked right after the tool has run.
        Assert.True(board.puzzlePieces.All(p => p.BoardRotation == 0), "the rotate tool left pieces turned");
        game.UntilServer(() => game.Wire.Coins() == start - BoardTools.RotateTool.Cost, () => $"the rotate tool's price on the server ({game.Wire.Coins()})");

        // The sweep, again and again, until the coins run out and the notice says so.
        game.TapWhenReady(() => tools.btnSweep.GameObject, "the sweep tool");
        game.TapWhenReady(() => tools.puzzlePowerUse!.FindDeep("btnYes"), "the sweep's first-use prompt");
        // The first sweep went through its prompt; later taps go straight to the button. The loop
        // ends when the notice appears or after 20 taps, which is why the assertion after it is
        // needed to tell the two apart.
        for (var i = 0; i < 20 && !tools.outOfCoins!.ActiveInHierarchy; i++)
            game.TapWhenReady(() => tools.btnSweep.GameObject, "the sweep tool again");
        Assert.True(tools.outOfCoins!.ActiveInHierarchy, "no out-of-coins notice with no coins left");
        // The game's balance is at zero at once, while the server's is given time to follow.
        Assert.Equal(0, PlayerData.currentBalance);
        game.UntilServer(() => game.Wire.Coins() == 0, () => $"the sweeps' price on the server ({game.Wire.Coins()})");
        game.TapWhenReady(() => tools.outOfCoins.FindDeep("btnOk"), "the notice's OK");
        // The dimmer covers the board along with the notice, so the solver starts only once it has
        // gone.
        game.Until(() => !board.greyBack.ActiveInHierarchy, "the dimmer to go with the notice");

        new PointerSolver(game.Host, board).Solve();
        game.TapThroughToScore(board);
        game.BackToMap(board);
        // The map is entered anew after the board, so the variable is replaced by the one now on
        // screen.
        map = game.UntilMap();
        game.UntilChainEnds(map);
        // Waits for both sides to agree, so that the sum read next as the clip's baseline no
        // longer moves.
        game.UntilServer(() => game.Wire.Coins() == PlayerData.currentBalance, "the claims' coins on the server");

        // The sponsor's clip, watched to its end, pays on the server.
        var before = game.Wire.Coins();
        var freeCoins = MapSceneBuilder.Last!.FreeCoins!;
        game.TapWhenReady(() => freeCoins._button.GameObject, "the free-coins button");
        Assert.True(game.IsShown("clipPanel"), "the sponsor's clip did not start");
        // Half a second more than the clip's length, so that its end is surely passed.
        game.Wait(SponsorClip.ClipSeconds + 0.5f);
        // Paid must be exactly 1, and the server must show the reward on top of the earlier sum:
        // with 10 before and a reward of 5, it waits for 15.
        game.UntilServer(() => freeCoins.Paid == 1 && game.Wire.Coins() == before + GameData.instance.getReward(),
            () => $"the clip's coins on the server ({game.Wire.Coins()}, {before} before)");
        Assert.True(GameData.instance.getReward() > 0);

        // A bonus puzzle with a price, played to its end.
        before = game.Wire.Coins();
        game.TapWhenReady("bonusBtn", "the bonus button");
        var tile = Bonus(game, "Sunny Meadow");
        game.TapWhenReady(() => tile.FindDeep("picture"), "the bonus tile");
        // This is a new board, and the steps below must not use the one solved earlier.
        board = game.UntilBoard();
        // The tile's price is written here as 5, so a change to the price of this puzzle has to be
        // made here too.
        game.UntilServer(() => game.Wire.Coins() == before - 5, () => $"the bonus puzzle's price on the server ({game.Wire.Coins()}, {before} before)");
        game.PlayBoard(board);
        game.Until(() => board.clickToContinue.ActiveInHierarchy, "the tap to continue");
        game.Wait(0.5f);
        // This click goes to a bare point on the canvas, not to a named object, so it skips the
        // checks that Tap makes. The half second before it lets the screen settle.
        game.Host.Click(new System.Numerics.Vector2(0, -200));
        game.Until(() => board.shareScreen!.ActiveInHierarchy, "the bonus puzzle's share window");
        game.UntilServer(() => game.Wire.UserData("bonusPuz") is { } played && played.Contains("Sunny Meadow", StringComparison.Ordinal),
            "the bonus puzzle in the player's record");
        output.WriteLine($"coins: {start} at sign-up, {before} before the bonus, {game.Wire.Coins()} after it");
    }

    /// <summary>
    /// Tiles are told apart by the component's name, which is the puzzle's key. The wait comes
    /// first because the tiles appear some frames after the bonus button is tapped.
    /// </summary>
    private static Engine.Core.GameObject Bonus(JourneyGame game, string key)
    {
        game.Until(() => game.World.FindComponents<Game.Map.BonusStart>().Any(b => b.Name == key && b.GameObject.ActiveInHierarchy), $"the bonus tile {key}");
        return game.World.FindComponents<Game.Map.BonusStart>().First(b => b.Name == key).GameObject;
    }
}
