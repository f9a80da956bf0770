using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>The rewards a player works towards: a finished month's chest, paid once, and the adventure's ten levels to its prize.</summary>
public sealed class RewardsJourney(ITestOutputHelper output)
{
    private const string LastMonth = "2026-11";

    [Fact]
    public async Task A_finished_month_pays_once_and_the_adventure_is_played_to_its_reward()
    {
        await using var game = await JourneyGame.StartAsync("rewards", seed: 4);
        var map = game.SignInAsGuest();
        game.UntilChainEnds(map);

        // Last month, every day but the last one solved earlier on another device: the server saw each one played,
        // and that device saved the month's record.
        var month = MapData.NewMonth(LastMonth);
        foreach (var day in month.levels.Take(month.levels.Count - 1))
        {
            game.Wire.PlayElsewhere(LastMonth + "-" + day.id, 95);
            (day.status, day.stars, day.time, day.piece) = (Level.Completed, 3, 95, Level.PieceEarned);
        }
        month.done = month.levels.Count - 1;
        game.Wire.Call("UpdateUserData", new JsonObject { ["Data"] = new JsonObject { [LastMonth] = RecordJson.ToCompact(month) } });

        // The last day played by hand: its piece flies in and the month's chest opens.
        game.TapWhenReady(() => map.prevMonthBtn.GameObject, "the month before");
        ShowsMonth(game, map, LastMonth);
        var board = game.PlayDay(map, month.levels.Count);
        game.PlayBoard(board);
        game.TapThroughToScore(board);
        game.BackToMap(board);
        map = game.UntilMap();
        var before = game.Wire.Coins();
        var chest = false;
        game.UntilChainEnds(map, d =>
        {
            if (d != map.rewardDialog) return;
            // The chest's coins, before the first daily puzzle's achievements pay theirs.
            chest = true;
            game.UntilServer(() => game.Wire.UserData("MonthsDone") is { } done && RecordJson.ParseNameList(done).Contains(LastMonth), "the month done on the server");
            Assert.Equal(before + ProgressManager.MonthReward, game.Wire.Coins());
        });
        Assert.True(chest, "the finished month's chest did not open");
        game.UntilServer(() => game.Wire.Coins() == PlayerData.currentBalance, () => $"the coins shown on the server ({game.Wire.Coins()}, {PlayerData.currentBalance} shown)");

        // Visiting the month again pays nothing, on the map or by a claim from elsewhere.
        var paid = game.Wire.Coins();
        game.TapWhenReady(() => map.nextMonthBtn.GameObject, "this month");
        ShowsMonth(game, map, "2026-12");
        game.TapWhenReady(() => map.prevMonthBtn.GameObject, "the month before again");
        ShowsMonth(game, map, LastMonth);
        Assert.False(map.rewardDialog.ActiveInHierarchy, "the month's chest opened again");
        var again = game.Wire.Call("ExecuteCloudScript", new JsonObject { ["FunctionName"] = "ClaimMonthReward", ["FunctionParameter"] = new JsonObject { ["month"] = LastMonth } });
        Assert.Equal(0, again["data"]!["FunctionResult"]!["Paid"]!.GetValue<int>());
        Assert.Equal((paid, paid), (game.Wire.Coins(), PlayerData.currentBalance));

        // The adventure: ten levels, each opened by the one before, then the reward box and its claim.
        game.TapWhenReady(() => game.IsShown("eventPanel") ? game.Shown("eventPanel").FindDeep(EventCollection.PuzAdventure) : null,
            () => $"the adventure's button (shown {game.ShownDialogs()})");
        for (var level = 1; level <= 10; level++)
        {
            var name = "level" + level.ToString(CultureInfo.InvariantCulture);
            game.TapWhenReady(() => map.deredisMap is { ActiveInHierarchy: true } m ? m.FindDeep(name) : null, $"adventure {name}");
            game.TapWhenReady(() => game.Shown("puzzAdStartDialog").FindDeep("playBtn"), $"{name}'s play");
            board = game.UntilBoard();
            game.PlayBoard(board);
            game.Until(() => board.clickToContinue.ActiveInHierarchy, "the tap to continue");
            game.Wait(0.5f);
            game.Host.Click(new Vector2(0, -200));
            game.TapWhenReady(() => board.shareScreen!.FindDeep("mapButton"), $"{name}'s way back");
            map = game.UntilMap();
            // The adventure's map opens again by itself, on the next level.
            game.Until(() => map.openedDialog == map.deredisMap, () => $"the adventure's map after {name} (shown {game.ShownDialogs()})");
            Assert.Equal(level + 1, DerediAdventure.LastLevel);
        }
        game.TapWhenReady(() => map.deredisMap!.FindDeep("rewardBox"), "the adventure's reward box");
        game.TapWhenReady(() => game.Shown("derediWin").FindDeep("claimBtn"), "the adventure's claim");
        game.UntilServer(() => game.Wire.UserData(EventCollection.PuzAdventure) is { } p && RecordJson.Parse<EventProgress>(p).RewardClaimDate is { Length: > 0 },
            "the claim on the server");
        var progress = RecordJson.Parse<EventProgress>(game.Wire.UserData(EventCollection.PuzAdventure)!);
        Assert.True(progress.EventComplete);
        Assert.Equal("PlayFree", progress.RewardType);
        Assert.True(PlayerData.eventCollection.CheckIfHasReward("PlayFree"), "the adventure's reward is not in force");
        output.WriteLine($"coins {PlayerData.currentBalance}; adventure claimed {progress.RewardClaimDate}");
    }

    /// <summary>Waits for the month's view after an arrow (which runs the start-up chain again, not the visit's dialogs).</summary>
    private static void ShowsMonth(JourneyGame game, ProgressManager map, string month)
    {
        game.Until(() => PlayerData.myMapData?.map == month && !map.ChangingMonth && map.StartUpDone && !map.mapLoading.ActiveSelf, $"{month} on the map");
        game.Wait(1.5f);
    }
}
