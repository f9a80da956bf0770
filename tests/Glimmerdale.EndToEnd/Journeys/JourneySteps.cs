using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;

using Glimmerdale.Tests.Shared;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>What a player does again and again on the way: reach the map, play a board, go through the results, close dialogs.</summary>
internal static class JourneySteps
{
    /// <summary>A new player's way in: "Play as a guest", the warning's "Continue", and the map.</summary>
    public static ProgressManager SignInAsGuest(this JourneyGame game)
    {
        game.TapWhenReady("btnAnon", "the sign-in choice");
        game.TapWhenReady("btnContinue", "the guest warning");
        return game.UntilMap();
    }

    /// <summary>Waits for the map scene and its start-up chain; answers its controller.</summary>
    public static ProgressManager UntilMap(this JourneyGame game)
    {
        game.Until(() => game.World.Scenes.ActiveScene == MapSceneBuilder.SceneName && MapSceneBuilder.Last is { } m &&
                         m.Progress.World == game.World && !m.Progress.IsDestroyed && m.Progress.StartUpDone, "the map");
        return MapSceneBuilder.Last!.Progress;
    }

    /// <summary>The first visit greets with today's puzzle; its play button opens the board.</summary>
    public static GameManager PlayFromDailyDialog(this JourneyGame game, ProgressManager map)
    {
        game.Until(() => map.openedDialog is { } d && d == map.dailyPuzzle, "the daily dialog");
        game.TapWhenReady(() => map.dailyPuzzle.FindDeep("playBtn"), "the daily dialog's play button");
        return game.UntilBoard();
    }

    /// <summary>A day of the open month from the calendar: its puzzle-start dialog, the cost notice the first time, the board.</summary>
    public static GameManager PlayDay(this JourneyGame game, ProgressManager map, int day)
    {
        var name = day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.TapWhenReady(() => map.markers.GameObject.Children.First(c => c.Name == name), $"day {name} on the calendar");
        game.TapWhenReady(() => map.playDialog.FindDeep("playBtn"), "the puzzle-start dialog's play");
        game.Host.Advance(0.2f);
        if (game.IsShown("noticeOfCost")) game.TapWhenReady(() => game.Shown("noticeOfCost").FindDeep("confirm"), "the cost notice's play");
        return game.UntilBoard();
    }

    public static GameManager UntilBoard(this JourneyGame game)
    {
        game.Until(() => game.World.Scenes.ActiveScene == GameSceneBuilder.SceneName &&
                         game.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished),
            () => $"the puzzle to load (scene {game.World.Scenes.ActiveScene}, shown {game.ShownDialogs()})");
        return game.World.FindComponents<GameManager>().Single();
    }

    /// <summary>The board's start passed, then every piece placed.</summary>
    public static void PlayBoard(this JourneyGame game, GameManager board)
    {
        game.PassBoardStart(board);
        new PointerSolver(game.Host, board).Solve();
    }

    /// <summary>The tutorial's pages and the tip are read and closed as they come, until the timer runs.</summary>
    public static void PassBoardStart(this JourneyGame game, GameManager board)
    {
        // The tutorial (or the tip) opens as the timer starts.
        game.Until(() => Ticking(board) || game.IsShown("tutorial") || game.IsShown("hotTipBox"), "the board's start");
        game.Wait(0.5f);
        for (var i = 0; i < 6 && (game.IsShown("tutorial") || game.IsShown("hotTipBox")); i++)
        {
            var page = new[] { "tut1", "tut2", "tut3" }.FirstOrDefault(game.IsShown);
            if (page is not null) game.TapWhenReady(() => game.Shown(page).FindDeep("next"), "the tutorial's " + page);
            else game.TapWhenReady(() => game.Shown("hotTipBox").FindDeep("close"), "the tip's close");
            game.Wait(1f);
        }
        game.Until(() => Ticking(board) && board.TimerSwitch, "the board's timer to start");
    }

    /// <summary>The clock of the puzzle runs: counting up, or down on a level against the clock.</summary>
    private static bool Ticking(GameManager board) => board.gameTimer.IsRunning || board.gameTimerDec.IsRunning;

    /// <summary>After the finished picture, a tap goes on (to the hunt's golden piece where there is one) to the score.</summary>
    public static void TapThroughToScore(this JourneyGame game, GameManager board)
    {
        game.Until(() => board.clickToContinue.ActiveInHierarchy, "the tap to continue");
        game.Wait(0.5f);
        game.Host.Click(new Vector2(0, -200));
        game.Host.Frame();
        if (game.IsShown("puzzHuntScreen")) game.TapWhenReady(() => game.Shown("puzzHuntScreen").FindDeep("continue"), "the hunt's continue");
        game.Until(() => board.scoreScreen!.ActiveInHierarchy, "the score window");
    }

    /// <summary>From the score window to the share window, and its way back to the calendar.</summary>
    public static void BackToMap(this JourneyGame game, GameManager board)
    {
        if (board.scoreScreen!.ActiveInHierarchy) game.TapWhenReady(() => board.scoreScreen.Find("next"), "the score window's next");
        game.TapWhenReady(() => board.shareScreen!.FindDeep("mapButton"), "the share window's way to the calendar");
    }

    /// <summary>Closes what the map's visit opens (claims, events, rewards) as a player does, until the visit is over.</summary>
    public static void UntilChainEnds(this JourneyGame game, ProgressManager map, Action<GameObject>? onDialog = null)
    {
        for (var i = 0; i < 12; i++)
        {
            game.Until(() => (map.currentVisualState == "end" && !map.fade.ActiveSelf) || OpenDialog(map) is not null,
                () => $"the map's visit (at {map.currentVisualState}, dialog {map.openedDialog?.Name ?? "none"}, shown {game.ShownDialogs()})");
            if (OpenDialog(map) is not { } dialog) return;
            onDialog?.Invoke(dialog);
            if (!dialog.ActiveInHierarchy) continue;
            var name = dialog.Name;
            game.TapWhenReady(() => dialog.FindDeep("rewardBoxClose") is { ActiveInHierarchy: true } collect ? collect : dialog.FindDeep("close"),
                name + "'s close");
            game.Until(() => OpenDialog(map) != dialog, () => $"{name} to close (at {map.currentVisualState}, shown {game.ShownDialogs()})");
        }
        throw new InvalidOperationException("the map's visit kept opening dialogs");
    }

    private static GameObject? OpenDialog(ProgressManager map) =>
        map.openedDialog is { ActiveInHierarchy: true } d ? d : null;
}

/// <summary>The server as the test reads it, with the game's own ticket: records, coins.</summary>
internal sealed class ServerView(JourneyGame game)
{
    public JsonNode Call(string operation, JsonObject? body = null)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, game.BaseUrl + "/Client/" + operation)
        {
            Content = new StringContent((body ?? new JsonObject()).ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Authorization", PlayFabDataCalls.Session!.SessionTicket);
        using var response = http.Send(request);
        var answer = JsonNode.Parse(response.Content.ReadAsStream())!;
        if (answer["code"]?.GetValue<int>() != 200) throw new InvalidOperationException($"{operation} answered {answer.ToJsonString()}");
        return answer;
    }

    public string? UserData(string key) =>
        Call("GetUserData", new JsonObject { ["Keys"] = new JsonArray(key) })["data"]?["Data"]?[key]?["Value"]?.GetValue<string>();

    public MapData Month(string month) => RecordJson.Parse<MapData>(UserData(month) ?? throw new InvalidOperationException($"no record of {month}"));

    /// <summary>
    /// A daily puzzle the player finished on another device, through the wire as any client plays it: started, then
    /// finished <paramref name="seconds"/> later by the services' clock.
    /// </summary>
    public void PlayElsewhere(string day, int seconds)
    {
        var id = Call("StartPlay", new JsonObject { ["Puzzle"] = new JsonObject { ["Kind"] = "Daily", ["Day"] = day } })["data"]!["PlayId"]!.GetValue<string>();
        game.Clock.Pass(TimeSpan.FromSeconds(seconds));
        Call("FinishPlay", new JsonObject { ["PlayId"] = id, ["Time"] = seconds });
    }

    /// <summary>The balance, read by adding nothing.</summary>
    public int Coins() =>
        Call("AddUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = "PC", ["Amount"] = 0 })["data"]!["Balance"]!.GetValue<int>();
}
