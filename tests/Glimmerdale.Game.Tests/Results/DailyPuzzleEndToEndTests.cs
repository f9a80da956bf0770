using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Server.Storage;
using Glimmerdale.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>
/// Today's puzzle from sign-in to the share window, the way a player meets it: the quick start signs in through
/// the gateway, the loader fetches the day's bundle from the content service, the pieces are turned by taps and
/// joined by drags, and the result screens write what the server then holds.
/// </summary>
public class DailyPuzzleEndToEndTests
{
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    [Fact]
    public async Task A_returning_player_plays_todays_puzzle_to_the_share_window_and_the_server_keeps_the_result()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        GameSceneBuilder.Register(f.Host.World);

        // A returning player (past the tutorial, tips off) with 5 coins, on this device.
        var playerId = f.SignInNewPlayer(f.Host.World.Platform.DeviceUniqueId);
        var returning = AccountTemplate.NewAccount();
        returning.prompts.AddRange(["tutorial", "derediTip"]);
        f.PutUserData("AccountInfo", RecordJson.ToIndented(returning));
        f.OperatorGiveCoins(playerId, 5);

        // The seeded hunt may hide a piece in this day (its spots follow the install date): this is the plain daily result.
        f.OperatorSetTitleData("puzHunt", null);
        QuickStartController? start = null;
        f.Run(() => start = QuickStartController.Begin(f.Host.World, "2026-12", 23));
        f.RunUntil(() => start!.Done || start.Failure is not null, "the quick start");
        Assert.Null(start!.Failure);
        // The coin balance, as the start-up's coin step reads it.
        f.Run(() => PlayFabDataCalls.addCoins(0, CoinDisplays.None));
        f.RunUntil(() => PlayerData.currentBalance == 5, "the balance");
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the day's puzzle");

        var board = f.Host.World.FindComponents<GameManager>().Single();
        f.Host.Advance(3.2f);
        Assert.True(board.gameTimer.IsRunning);
        new PointerSolver(f.Host, board).Solve();
        Assert.True(board.puzzleIsComplete);
        var seconds = board.gameTimer.lastRoundTime;
        Assert.InRange(seconds, 1, ExitLevelManager.ThreeStarsBelow - 1);

        f.Host.Advance(3.2f);
        Assert.True(board.clickToContinue.ActiveSelf);
        f.Host.Click(new Vector2(0, -200));
        Assert.True(board.scoreScreen!.ActiveSelf);
        var results = f.Host.World.FindComponents<ExitLevelManager>().Single();
        Assert.True(results.newRecordImage.ActiveSelf);
        Assert.Equal(PlayerData.MinutesAndSeconds(seconds), results.timeTaken.Content);
        f.Host.Advance(3f);
        Assert.All(results.starList, s => Assert.Equal(1f, s.GameObject.LocalScale.X, 3));

        Click(f, board.scoreScreen.Find("next")!);
        Assert.True(board.shareScreen!.ActiveSelf);
        Assert.True(board.replayButton!.ActiveSelf);

        // What reached the server: the day in the month record, the weekday best, the statistic, tag and event.
        f.RunUntil(() => StoredDay(f) is { status: Level.Completed }, "the month record");
        var day = StoredDay(f)!;
        Assert.Equal((seconds, 3, Level.Completed), (day.time, day.stars, day.status));
        Assert.Equal(1, RecordJson.Parse<MapData>(f.GetUserData("2026-12")!).done);
        f.RunUntil(() => f.GetUserData("AccountInfo") is { } a && RecordJson.Parse<AccountData>(a).wedBesTime == seconds, "the weekday best");
        f.RunUntil(() => Statistic(f, PlayFabDataCalls.PuzzlesStat) == 1, "the puzzles statistic");
        f.RunUntil(() => Tags(f).TryGetValue("daily_puzzles", out var v) && v == "1", "the push tag");
        f.RunUntil(() => StoredEvents(f, playerId).Contains("Puzzle Completed|{\"Map\":\"2026-12-23\"}"), "the analytics event");

        // Playing it again costs 3 of the 5 coins, on the server too.
        Click(f, board.replayButton);
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the puzzle again");
        Assert.Equal(2, PlayerData.currentBalance);
        f.RunUntil(() => f.ServerBalance() == 2, "the replay's price on the server");
    }

    private static void Click(BackendFixture f, GameObject button)
    {
        f.Host.Advance(1f);
        f.Host.Click(new Vector2(button.Position.X, button.Position.Y));
    }

    private static Level? StoredDay(BackendFixture f) =>
        f.GetUserData("2026-12") is { } text ? RecordJson.Parse<MapData>(text).levels.Single(l => l.id == "23") : null;

    private static int Statistic(BackendFixture f, string name) =>
        f.Wire("GetPlayerStatistics", new JsonObject { ["StatisticNames"] = new JsonArray(name) })["data"]!["Statistics"]!.AsArray()
            .OfType<JsonObject>().Where(s => s["StatisticName"]!.GetValue<string>() == name).Select(s => s["Value"]!.GetValue<int>())
            .FirstOrDefault();

    private static Dictionary<string, string> Tags(BackendFixture f)
    {
        using var http = new HttpClient { BaseAddress = f.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/push/tags");
        request.Headers.Add("X-Authorization", f.Session.SessionTicket);
        var answer = JsonNode.Parse(http.Send(request).Content.ReadAsStringAsync().Result)!;
        return answer["data"]!["Tags"]!.AsObject().ToDictionary(kv => kv.Key, kv => kv.Value!.GetValue<string>());
    }

    private static List<string> StoredEvents(BackendFixture f, string playerId) =>
        f.Services.GetRequiredService<IDatabase>().ReadAsync(c =>
            c.Query("SELECT name, parameters FROM analytics_events WHERE player_id = @p", r => r.GetString(0) + "|" + r.GetString(1),
                ("@p", playerId))).Result;
}
