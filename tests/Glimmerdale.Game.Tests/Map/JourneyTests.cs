using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Tests.Shared;

namespace Glimmerdale.Game.Tests.Map;

/// <summary>
/// A day as a player meets it: signed in, the map greets with today's puzzle, the board is solved by the pointer,
/// and back on the map the day's piece flies into the month picture, with every record on the server.
/// </summary>
public class JourneyTests
{
    [Fact]
    public async Task From_the_map_through_todays_puzzle_and_back_with_the_piece_flown_in()
    {
        await using var f = await BackendFixture.StartAsync();
        MapSceneBuilder.Register(f.Host.World);
        GameSceneBuilder.Register(f.Host.World);
        f.SignInNewPlayer(f.Host.World.Platform.DeviceUniqueId);
        var returning = AccountTemplate.NewAccount();
        returning.prompts.AddRange(["tutorial", "derediTip"]);
        f.PutUserData("AccountInfo", RecordJson.ToIndented(returning));
        // The seeded hunt hides its pieces in the days around the install date; this journey is the plain daily one.
        f.OperatorSetTitleData("puzHunt", null);
        // No recording map: between scenes the map area is the game's own default.
        f.Host.World.Services.Install<Areas.IMapArea>(new Areas.NoMap(f.Host.World));

        // The server's date is today; the quick start signs in again and opens the map as the start-up does.
        var now = f.Host.World.Platform.LocalNow();
        var month = LoginManager.MonthName(now);
        QuickStartController? start = null;
        f.Run(() =>
        {
            start = QuickStartController.Begin(f.Host.World, month, now.Day);
            start.Then = MapSceneBuilder.SceneName;
        });
        f.RunUntil(() => MapSceneBuilder.Last is { Progress.openedDialog: { } d } m && d == m.Progress.dailyPuzzle, "the daily dialog");
        Assert.Null(start!.Failure);
        var map = MapSceneBuilder.Last!;
        var today = LoginManager.todaysDate.Day.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(today, PlayerData.currentLevel!.id);

        f.Host.Advance(1f);
        MapFixture.Press(f, map.Daily.GameObject.Find("playBtn")!);
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "today's puzzle");
        Assert.Equal(0, GameManager.coinsToSubtract);
        var board = f.Host.World.FindComponents<GameManager>().Single();
        f.Host.Advance(3.2f);
        new PointerSolver(f.Host, board).Solve();
        Assert.True(board.puzzleIsComplete);

        f.Host.Advance(3.2f);
        f.Host.Click(new Vector2(0, -200));
        Press(f, board.scoreScreen!.Find("next")!);
        Press(f, board.shareScreen!.FindDeep("mapButton")!);
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == MapSceneBuilder.SceneName, "the way back to the map");

        map = MapSceneBuilder.Last!;
        f.RunUntil(() => map.Progress.StartUpDone, "the map again");
        // The first daily puzzle, solved quickly, earned achievements: their claims play, then the list is closed.
        f.RunUntil(() => map.Progress.openedDialog == map.Progress.awardDialog, "the award dialog");
        var awards = Glimmerdale.Game.Rewards.AwardManager.instance!;
        f.RunUntil(() => awards.closeButton!.Interactable.Value && awards.PendingClaims == 0, "the claims");
        // The claims go out through the outbox: the server holds them once it has answered, not when the list settles.
        f.RunUntil(() => f.GetUserData("AchievementsClaimed") is { Length: > 0 } claimed &&
            Glimmerdale.Game.Records.RecordJson.ParseNameList(claimed).Contains("puzzle1"), "the claim on the server");
        Press(f, awards.closeButton!.GameObject);
        MapFixture.UntilChainEnds(f, map);
        Assert.Equal(1, map.Progress.Flights);
        Assert.True(map.Progress.puzzle!.Children.First(c => c.Name == today).ActiveSelf);
        Assert.Null(map.Progress.openedDialog);
        f.RunUntil(() => MapFixture.StoredMonth(f, month).levels.Single(l => l.id == today).piece == Level.PieceEarned, "the delivered piece");
        var stored = MapFixture.StoredMonth(f, month).levels.Single(l => l.id == today);
        Assert.Equal(Level.Completed, stored.status);
        Assert.True(stored.stars > 0);
        var cell = map.Progress.markers.GameObject.Children.First(c => c.Name == today);
        Assert.True(cell.GetChild(0).Find("star1")!.ActiveSelf);
    }

    private static void Press(BackendFixture f, GameObject button)
    {
        f.Host.Advance(1f);
        f.Host.Click(new Vector2(button.Position.X, button.Position.Y));
    }
}
