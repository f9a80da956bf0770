using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>
/// A new player's first day: a guest from a fresh folder, today's puzzle by hand, stars, the piece on the map, and
/// the achievements that play earned, paid exactly.
/// </summary>
public sealed class FirstDayJourney(ITestOutputHelper output)
{
    [Fact]
    public async Task A_guest_solves_todays_puzzle_sees_the_stars_the_piece_flies_into_the_map_and_the_claims_pay_what_the_play_earned()
    {
        await using var game = await JourneyGame.StartAsync("first-day", seed: 1);

        var map = game.SignInAsGuest();
        Assert.Equal("Guest", map.playerName!.Content);
        var start = game.Wire.Coins();

        var board = game.PlayFromDailyDialog(map);
        game.PlayBoard(board);
        Assert.True(board.puzzleIsComplete, "the puzzle is not complete after every piece was placed");

        var results = game.World.FindComponents<ExitLevelManager>().Single();
        game.TapThroughToScore(board);
        game.Wait(3f);
        Assert.All(results.starList, s => Assert.Equal(1f, s.GameObject.LocalScale.X, 2));
        Assert.Equal(PlayerData.MinutesAndSeconds(board.gameTimer.lastRoundTime), results.timeTaken.Content);
        // Saved from the score window itself: a player who quits here keeps the result.
        var today = JourneyGame.Today.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.UntilServer(() => game.Wire.Month("2026-12").levels.Single(l => l.id == today).status == Level.Completed, "the result saved from the score window");
        Assert.True(board.scoreScreen!.ActiveInHierarchy);

        game.BackToMap(board);
        map = game.UntilMap();
        game.UntilChainEnds(map);
        Assert.Equal(1, map.Flights);
        Assert.True(map.puzzle!.Children.First(c => c.Name == today).ActiveSelf, "today's piece is not in the month picture");
        var cell = map.markers.GameObject.Children.First(c => c.Name == today);
        Assert.True(cell.GetChild(0).Find("star1")!.ActiveSelf, "today's cell shows no star");

        var stored = game.Wire.Month("2026-12").levels.Single(l => l.id == today);
        Assert.Equal((Level.Completed, Level.PieceEarned), (stored.status, stored.piece));
        Assert.InRange(stored.stars, 1, 3);
        output.WriteLine($"solved in {stored.time} s, {stored.stars} stars");

        // The play the server saw: one finished puzzle at the board's time, and the map's claims paid for exactly
        // what it reached (the first puzzle, the tutorial, each time under the play's), nothing refused.
        Assert.Equal(board.gameTimer.lastRoundTime, board.play!.Time);
        Assert.Equal(Game.Backend.PlayState.Finished, board.play.State);
        var puzzles = game.Wire.Call("GetPlayerStatistics", new System.Text.Json.Nodes.JsonObject { ["StatisticNames"] = new System.Text.Json.Nodes.JsonArray("puzzles") })
            ["data"]!["Statistics"]!.AsArray().Single()!["Value"]!.GetValue<int>();
        Assert.Equal(1, puzzles);
        (string Code, int Coins, int? Under)[] earnable = [("tutorial1", 5, null), ("puzzle1", 5, null), ("time300", 10, 300), ("time180", 20, 180), ("time90", 40, 90)];
        var earned = earnable.Where(a => a.Under is not { } under || stored.time <= under).ToList();
        game.UntilServer(() => game.Wire.UserData("AchievementsClaimed") is { } claimed &&
                               Game.Records.RecordJson.ParseNameList(claimed).Count == earned.Count, "the claims on the server");
        Assert.Equal(earned.Select(a => a.Code).Order(), Game.Records.RecordJson.ParseNameList(game.Wire.UserData("AchievementsClaimed")!).Order());
        game.UntilServer(() => game.Wire.Coins() == PlayerData.currentBalance, "the shown balance on the server");
        Assert.Equal(start + earned.Sum(a => a.Coins), game.Wire.Coins());
        output.WriteLine($"coins: {start} at sign-up, {game.Wire.Coins()} after the claims ({string.Join(", ", earned.Select(a => a.Code))})");
    }
}
