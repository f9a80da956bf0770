/*
 * Plays the map's bonus dialog against a running test backend, from the operator's puzzle list to
 * the board that a tile starts. The tests share one opening path: start the backend, publish the
 * list, sign in, open the map, let its chain of steps end, then press the bonus button. The tiles
 * and the list of puzzles already played arrive separately, so a test waits for both before it
 * presses a tile that should respond. Results are read from static state such as BonusStart and
 * PlayerData as well as from the dialog.
 */
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Startup;

namespace Glimmerdale.Game.Tests.Map;

public class BonusTests
{
    /// <summary>
    /// The entries differ in cost and award so that both texts and the badge are covered: free with
    /// an award, paid without one, paid with one.
    /// </summary>
    private const string ThreeBonuses = """
        { "bonusPuzzles": [
          { "key": "Noah Ark", "cost": 0, "award": 25, "link": "", "puzTalk": "" },
          { "key": "Sunny Meadow", "cost": 5, "award": 0, "link": "", "puzTalk": "" },
          { "key": "Lighthouse Bay", "cost": 5, "award": 15, "link": "", "puzTalk": "" } ] }
        """;

    /// <summary>
    /// The callback runs after sign-in and before the map opens, so player data and request
    /// failures it sets up are in place for the map's first requests. The caller receives the
    /// running fixture and has to dispose it.
    /// </summary>
    private static async Task<(BackendFixture, MapSceneRefs)> OpenBonusDialog(Action<BackendFixture>? before = null)
    {
        var f = await BackendFixture.StartAsync(new DateTime(2019, 4, 12, 9, 0, 0));
        f.OperatorSetTitleData("bonusMaps", ThreeBonuses);
        MapFixture.SignIn(f);
        before?.Invoke(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/frameHeader/bonusBtn")!);
        Assert.Same(view.Bonus.GameObject, view.Progress.openedDialog);
        // Opening the dialog does not fill it at once; the tiles become active later, so returning
        // earlier would hand over an unfinished holder.
        f.RunUntil(() => view.Bonus.bonusPuzzleHolder.Children.Count(t => t.ActiveSelf) == 3, "three tiles with their pictures");
        return (f, view);
    }

    [Fact]
    public async Task Three_entries_fill_three_tiles_with_their_badge_cost_and_award_and_hide_the_rest()
    {
        var (f, view) = await OpenBonusDialog();
        await using var _ = f;
        var tiles = view.Bonus.bonusPuzzleHolder.Children;
        Assert.Equal(["Noah Ark", "Sunny Meadow", "Lighthouse Bay"], tiles.Take(3).Select(t => t.Name));
        Assert.All(tiles.Skip(3), t => Assert.False(t.ActiveSelf));
        // The badge marks a cost of zero: costs 0, 5 and 5 give true, false, false.
        Assert.Equal([true, false, false], tiles.Take(3).Select(t => t.GetChild(0).GetChild(0).ActiveSelf));
        Assert.Equal("5", tiles[1].GetChild(0).GetChild(1).GetComponentsInChildren<Text>().First().Content);
        // An award of 0 switches the sentence to the one without a number.
        Assert.Equal(["Earn 25 coins for playing this puzzle!", "Solve this bonus puzzle!", "Earn 15 coins for playing this puzzle!"],
            tiles.Take(3).Select(t => t.GetChild(1).GetChild(0).GetComponent<Text>()!.Content));
        // The key travels as one escaped segment.
        Assert.Contains(f.Requests, u => u.AbsolutePath == "/share/gldBonus/Noah%20ArkS.png" || u.OriginalString.EndsWith("/gldBonus/Noah%20ArkS.png", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_free_bonus_starts_with_no_coins_and_a_paid_one_without_them_opens_the_out_of_coins_dialog()
    {
        var (f, view) = await OpenBonusDialog();
        await using var _ = f;
        var tiles = view.Bonus.bonusPuzzleHolder.Children;
        // A tile starts its puzzle only once the played list has arrived, which takes its own time on a busy machine.
        bool Usable(int i) => tiles[i].GetChild(0).GetComponent<Button>()!.Interactable.Value;

        f.RunUntil(() => Usable(1), "a usable tile");
        // The player has no coins here, so a cost of 5 leads to the out-of-coins dialog, which
        // takes the bonus dialog's place.
        MapFixture.Press(f, tiles[1].GetChild(0));
        Assert.Same(view.Progress.outOfCoins, view.Progress.openedDialog);
        Assert.False(view.Bonus.GameObject.ActiveSelf);

        view.Progress.closeDialogBox(true);
        // Gives the closing time to play out before the header button is pressed again.
        f.Host.Advance(0.6f);
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/frameHeader/bonusBtn")!);
        f.RunUntil(() => tiles[0].ActiveSelf && Usable(0), "the tiles again");
        MapFixture.Press(f, tiles[0].GetChild(0));
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == GameSceneBuilder.SceneName, "the board");
        Assert.True(AssetBundleLoader.isBonus);
        Assert.False(AssetBundleLoader.isPuzzAd);
        Assert.Equal("Noah Ark", BonusStart.selectedBonus);
        Assert.Equal(0, GameManager.coinsToSubtract);
        Assert.EndsWith("/V2Bundles56/Bonus/" + AssetManager.PlatformFolder + "/", AssetManager.path);
        // The board reads the entry after the map has gone.
        Assert.Equal(25, f.Host.World.Services.Get<Areas.IBonusArea>().selectedBonusPuzzle?.award);
    }

    /// <summary>
    /// Other player data is asked for at the same endpoint, so the body has to name the key as
    /// well.
    /// </summary>
    private static bool AsksForPlayedList(Uri u, string body) =>
        u.AbsolutePath.EndsWith("/GetUserData", StringComparison.Ordinal) && body.Contains("\"bonusPuz\"", StringComparison.Ordinal);

    /// <summary>
    /// One failure is made good by the second request; seven use up the attempts.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public async Task The_played_list_is_retried_and_until_it_arrives_no_tile_starts_a_puzzle(int failures)
    {
        var asked = 0;
        var (f, view) = await OpenBonusDialog(f =>
        {
            f.PutUserData("bonusPuz", """["Noah Ark"]""");
            // The path and body test comes first, so the counter moves for matching requests
            // alone. With failures = 1 the first request fails (1 <= 1) and the second passes (2
            // <= 1 is false).
            f.Gate().FailAsking = (u, body) => AsksForPlayedList(u, body) && ++asked <= failures;
        });
        await using var _ = f;
        var tiles = view.Bonus.bonusPuzzleHolder.Children;
        // Both end states are accepted because the two cases finish differently; waiting for
        // Loaded alone would time out with seven failures.
        f.RunUntil(() => PlayerData.bonusPlayedLoad is BonusPlayedLoad.Loaded or BonusPlayedLoad.Failed, "the played list's load");
        f.Settle();
        var usable = tiles.Take(3).Select(t => t.GetChild(0).GetComponent<Glimmerdale.Engine.UI.Button>()!.IsUsable).ToList();

        if (failures < 7)
        {
            Assert.Equal(2, asked);
            Assert.Equal(["Noah Ark"], PlayerData.bonusPlayed);
            Assert.Empty(ErrorManager.RaisedErrors);
            Assert.All(usable, Assert.True);
            return;
        }

        // Seven requests, then the numbered error on the map's panel, and no tile starts anything.
        Assert.Equal(7, asked);
        Assert.Equal([new RaisedError("105", Glimmerdale.Game.Backend.PlayFabDataCalls.BonusPlayedErrorMessage)], ErrorManager.RaisedErrors);
        Assert.True(view.Progress.errors.panel.ActiveSelf);
        Assert.Contains("Error 105", view.Progress.errors.errorList!.Content, StringComparison.Ordinal);
        Assert.All(usable, Assert.False);
        // The error panel is closed before the press, so what the press meets is the tile itself
        // and not the panel.
        view.Progress.errors.closePanel();
        MapFixture.Press(f, tiles[0].GetChild(0));
        f.Settle();
        Assert.Equal(MapSceneBuilder.SceneName, f.Host.World.Scenes.ActiveScene);
        Assert.Same(view.Bonus.GameObject, view.Progress.openedDialog);
        // No puzzle was chosen, which together with the unchanged scene shows that the press had
        // no effect.
        Assert.Equal("", BonusStart.selectedBonus);

        // Opening the dialog again asks again; with the server answering, the tiles come alive.
        view.Progress.closeDialogBox(true);
        f.Host.Advance(0.6f);
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/frameHeader/bonusBtn")!);
        f.RunUntil(() => PlayerData.bonusPlayedLoad == BonusPlayedLoad.Loaded, "the played list at the second opening");
        f.RunUntil(() => tiles[0].GetChild(0).GetComponent<Glimmerdale.Engine.UI.Button>()!.IsUsable, "the tiles to come alive");
        // Seven failed requests and one answered: the eighth passes because 8 <= 7 is false.
        Assert.Equal(8, asked);
        Assert.Equal(["Noah Ark"], PlayerData.bonusPlayed);
    }
}
