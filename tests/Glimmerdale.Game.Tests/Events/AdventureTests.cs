/*
 * Plays the adventure event on the map: its ten levels, the reward box behind them, the start, win
 * and help dialogs, and the way to the board and back. A test signs in, puts the event's
 * definition and the player's progress in place with Running, and then opens the map, which shows
 * what it finds there, so the order matters. Dialogs are followed through the map's openedDialog,
 * with MapFixture pressing the buttons. Claims and level changes show locally before they are
 * stored on the server, so stored values are awaited.
 */
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;
using static Glimmerdale.Game.Tests.Events.EventFixture;

namespace Glimmerdale.Game.Tests.Events;

public class AdventureTests
{
    /// <summary>
    /// The event runs from two days ago to ten days ahead, and the player joined yesterday.
    /// lastLevel is the highest open level as text; "11" stands for all ten solved. Call it before
    /// OpenMap.
    /// </summary>
    private static void Running(string lastLevel, bool complete = false) =>
        Define((EventCollection.PuzAdventure, Adventure(Today.AddDays(-2), Today.AddDays(10)), Begun(Today.AddDays(-1), complete, lastLevel)));

    /// <summary>
    /// Levels count from 1 and the array from 0. An open level shows its number, a locked one "X".
    /// </summary>
    private static string Number(MapEventRefs e, int level) => DerediAdventure.NumberText(e.Adventure.adventureLevels[level - 1])!.Content;

    [Fact]
    public async Task With_three_levels_open_the_map_shows_them_and_starts_only_those()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running("3");
        var (map, events) = OpenMap(f);
        // The map's opening sequence has to end first, so that its dialogs do not mix with the one
        // opened by the press below.
        MapFixture.UntilChainEnds(f, map);

        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel);
        Assert.Equal(events.Adventure.deredisMap, map.Progress.openedDialog);
        Assert.Equal(["1", "2", "3", "X", "X", "X", "X", "X", "X", "X"], Enumerable.Range(1, 10).Select(l => Number(events, l)));
        var third = events.Adventure.adventureLevels[2];
        Assert.Equal(third.LocalPosition + new System.Numerics.Vector3(DerediAdventure.MiniDerediOffset, 0), events.Adventure.miniDeredi.LocalPosition);
        // The mascot marks the level without covering its number: the pointer over the number still finds the level.
        var numberAt = third.TransformPoint(System.Numerics.Vector2.Zero);
        // The raycast uses the pointer's own hit test, so a mascot lying on top and taking clicks
        // would be found here in place of the level.
        Assert.Same(third, f.Host.World.Pointer.Raycast(numberAt)?.GetComponentInParent<Engine.UI.Button>()?.GameObject);
        var mini = events.Adventure.miniDeredi;
        var miniHalf = DerediAdventure.MiniDerediSize / 2;
        var miniCentre = new System.Numerics.Vector2(mini.LocalPosition.X, mini.LocalPosition.Y);
        var numberLocal = new System.Numerics.Vector2(third.LocalPosition.X, third.LocalPosition.Y);
        // Two boxes are clear of each other when they are apart on one axis. The 12 and 14 units
        // are room for the number around its centre, added to half the mascot's size.
        Assert.True(MathF.Abs(miniCentre.X - numberLocal.X) > miniHalf.X + 12 || MathF.Abs(miniCentre.Y - numberLocal.Y) > miniHalf.Y + 14,
            "the mascot covers the level's number");
        Assert.False(events.Adventure.giftBoxSparkle.ActiveSelf);

        f.Host.Advance(0.8f);
        // Index 4 is level 5, which is locked, so the press must leave the adventure map as the
        // opened dialog.
        MapFixture.Press(f, events.Adventure.adventureLevels[4]);
        Assert.Equal(events.Adventure.deredisMap, map.Progress.openedDialog);

        MapFixture.Press(f, third);
        Assert.Equal(events.Adventure.puzzAdStartDialog, map.Progress.openedDialog);
        Assert.Equal("Level 3", events.Adventure.puzzAdStartHeader.Content);
        // Pressing the level is what selects the puzzle: the flags, the level, the asset folder
        // and a price of zero are in place before Play is pressed.
        Assert.True(AssetBundleLoader.isPuzzAd);
        Assert.False(AssetBundleLoader.isBonus);
        Assert.Equal(3, PuzzAdStart.puzzAdLevelSelected);
        Assert.Equal("level3", PuzzAdStart.selectedPuzzAd);
        Assert.Equal(0, Glimmerdale.Game.Board.GameManager.coinsToSubtract);
        Assert.EndsWith("/V2Bundles56/PuzzAd/" + AssetManager.PlatformFolder + "/", AssetManager.path);

        // Closing the level dialog forgets the adventure and goes back to its map.
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.puzzAdStartDialog.Find("close")!);
        Assert.False(AssetBundleLoader.isPuzzAd);
        Assert.Equal(events.Adventure.deredisMap, map.Progress.openedDialog);
    }

    [Fact]
    public async Task A_level_started_on_the_adventure_map_and_solved_on_the_board_opens_the_next_level_back_on_the_map()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // The level's bundle comes from the content service, which makes the levels the title data names.
        f.OperatorSetTitleData(EventCollection.PuzAdventure, RecordJson.ToIndented(Adventure(Today.AddDays(-2), Today.AddDays(10))));
        // Gives the local game the same event as the server got above, with level 3 as the highest
        // one open.
        Running("3");
        // No recording map: between scenes the map area is the game's own default.
        f.Host.World.Services.Install<Glimmerdale.Game.Areas.IMapArea>(new Glimmerdale.Game.Areas.NoMap(f.Host.World));
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);

        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel);
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.adventureLevels[2]);
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.puzzAdStartDialog.Find("playBtn")!);
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the level's puzzle");
        // The bundle name carries the level as two digits, hence 03 for level 3.
        Assert.Contains(f.Requests, u => u.AbsolutePath.Contains("/V2Bundles56/PuzzAd/", StringComparison.Ordinal) &&
                                         u.AbsolutePath.EndsWith("adventure03", StringComparison.Ordinal));

        var board = f.Host.World.FindComponents<Glimmerdale.Game.Board.GameManager>().Single();
        f.Host.Advance(3.2f);
        // Level 3 is played against its own countdown.
        Assert.True(board.gameTimerDec.IsRunning);
        new Glimmerdale.Tests.Shared.PointerSolver(f.Host, board).Solve();
        Assert.True(board.puzzleIsComplete);
        f.Host.Advance(3.2f);
        f.Host.Click(new System.Numerics.Vector2(0, -200));
        // The click after completion leads to the share screen; the score screen must stay off for
        // an adventure level.
        Assert.True(board.shareScreen!.ActiveSelf);
        Assert.False(board.scoreScreen!.ActiveSelf);
        f.Host.Advance(3.5f);
        MapFixture.Press(f, board.shareScreen.FindDeep("mapButton")!);
        // LastEvents is static and holds the map from before the level until a new one is built,
        // so the scene name alone would not prove that the references are fresh.
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == MapSceneBuilder.SceneName && MapSceneBuilder.LastEvents != events, "the way back");

        // The map greets the player with the adventure, level 4 now open and the mascot beside it.
        events = MapSceneBuilder.LastEvents!;
        map = MapSceneBuilder.Last!;
        f.RunUntil(() => map.Progress.openedDialog == events.Adventure.deredisMap, "the adventure map as a popup");
        Assert.Equal(["1", "2", "3", "4", "X", "X", "X", "X", "X", "X"], Enumerable.Range(1, 10).Select(l => Number(events, l)));
        // Index 3 is level 4: the mascot has moved on with the highest open level.
        Assert.Equal(events.Adventure.adventureLevels[3].LocalPosition + new System.Numerics.Vector3(DerediAdventure.MiniDerediOffset, 0),
            events.Adventure.miniDeredi.LocalPosition);
        // The save runs in the background, so the stored value is awaited. Solving level 3 of ten
        // must open level 4 without completing the event.
        f.RunUntil(() => Stored(f, EventCollection.PuzAdventure)?.OptionalArgs.GetValueOrDefault("LastLevel") == "4", "the level saved on the server");
        Assert.False(Stored(f, EventCollection.PuzAdventure)!.EventComplete);
    }

    [Fact]
    public async Task After_level_ten_the_map_opens_with_the_reward_box_and_its_claim_pays_once_for_an_hour()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Back from level ten: the board moved "LastLevel" to 11 and completed the event.
        Running("11", complete: true);
        // Marks the player as coming from the adventure, which makes the map open its dialog by
        // itself. Without it, as in the test that closes the win dialog, the event button has to
        // be pressed.
        AssetBundleLoader.SelectAdventure();
        var (map, events) = OpenMap(f);
        f.RunUntil(() => map.Progress.openedDialog == events.Adventure.deredisMap, "the adventure map as a popup");
        Assert.True(events.Adventure.giftBoxSparkle.ActiveSelf);
        Assert.True(events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.rewardLabel!.ActiveSelf);
        // A last level of 11 lies past the end of the row, so none of the ten may show "X".
        Assert.All(Enumerable.Range(1, 10), l => Assert.Equal(l.ToString(System.Globalization.CultureInfo.InvariantCulture), Number(events, l)));

        f.Host.Advance(0.8f);
        // Index 10 comes after the ten levels and is the reward box.
        MapFixture.Press(f, events.Adventure.adventureLevels[10]);
        Assert.Equal(events.Adventure.derediWin, map.Progress.openedDialog);
        Assert.Equal(EventManager.PlayFreeText, events.Adventure.derediWinText.Content);
        Assert.True(events.Adventure.claimBtn.ActiveSelf);

        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.claimBtn);
        MapFixture.UntilChainEnds(f, map);
        Assert.Null(map.Progress.openedDialog);
        Assert.True(PlayerData.eventCollection.CheckIfHasReward("PlayFree"));
        Assert.Equal(EventTimerCountdown.CompleteText, events.Panel.GetEventTimer(EventCollection.PuzAdventure)!.timerText.Content);
        // The reward already counts in the local game here; the stored progress and the statistic
        // follow later and are awaited one by one.
        f.RunUntil(() => Stored(f, EventCollection.PuzAdventure)?.RewardType == "PlayFree", "the claim saved");
        f.RunUntil(() => Statistic(f, PlayFabDataCalls.EventClearedStat) == 1, "the cleared event counted");
        // Kept to show that neither the second claim nor the end of the reward changes the date.
        var claimedAt = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.RewardClaimDate;

        // A second claim only closes; the button now says the adventure is done.
        f.Run(() => events.Events.ClaimReward(EventCollection.PuzAdventure));
        // Gives an unwanted second save or count time to arrive, since the next lines check that
        // nothing changed.
        f.Settle();
        Assert.Equal(claimedAt, PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.RewardClaimDate);
        Assert.Equal(1, Statistic(f, PlayFabDataCalls.EventClearedStat));
        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel);
        Assert.Equal(events.Adventure.derediWin, map.Progress.openedDialog);
        Assert.Equal(DerediAdventure.DoneText, events.Adventure.derediWinText.Content);
        Assert.False(events.Adventure.claimBtn.ActiveSelf);

        // The reward lasts the hour from its claim.
        f.Startup.todaysDate = f.Startup.todaysDate.AddMinutes(59);
        // The date is moved by hand, and a little over one second of game time then lets the
        // running game notice it. At 59 minutes the reward holds; one more minute completes the
        // hour and ends it.
        f.Host.Advance(1.1f);
        Assert.True(PlayerData.eventCollection.CheckIfHasReward("PlayFree"));
        f.Startup.todaysDate = f.Startup.todaysDate.AddMinutes(1);
        f.Host.Advance(1.1f);
        Assert.False(PlayerData.eventCollection.CheckIfHasReward("PlayFree"));
        f.RunUntil(() => Stored(f, EventCollection.PuzAdventure)?.RewardType == "", "the ended reward saved");
        // The end of the reward empties its type but keeps the claim date in the stored progress.
        Assert.Equal(claimedAt, Stored(f, EventCollection.PuzAdventure)?.RewardClaimDate);
    }

    [Fact]
    public async Task An_adventure_not_yet_complete_pays_nothing_when_claimed()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running("5");
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        // Calls the claim directly, past the dialog and its button, so the refusal has to come
        // from the claim itself.
        f.Run(() => events.Events.ClaimReward(EventCollection.PuzAdventure));
        f.Settle();
        var progress = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!;
        // Null and empty both count as no reward here, so the test does not depend on which one
        // the record holds.
        Assert.Equal(("", ""), (progress.RewardType ?? "", progress.RewardClaimDate ?? ""));
        Assert.False(PlayerData.eventCollection.CheckIfHasReward("PlayFree"));
        Assert.Equal(0, Statistic(f, PlayFabDataCalls.EventClearedStat));
    }

    [Fact]
    public async Task Back_from_the_adventure_after_its_claim_the_popup_does_not_open_again()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running("11", complete: true);
        // The progress record is changed in place before the map opens: claimed twenty minutes
        // ago, so the reward's hour is still running.
        var claimed = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!;
        (claimed.RewardType, claimed.RewardClaimDate) = ("PlayFree", EventDates.General(Today.AddMinutes(-20)));
        // The same selection opens the popup after level ten when the reward is unclaimed; here
        // the earlier claim has to keep it closed.
        AssetBundleLoader.SelectAdventure();
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        Assert.Null(map.Progress.openedDialog);
        Assert.False(events.Adventure.deredisMap.ActiveSelf);
    }

    [Fact]
    public async Task Closing_the_win_dialog_unclaimed_goes_back_to_the_map_of_levels()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running("11", complete: true);
        var (map, events) = OpenMap(f);
        // No adventure was selected beforehand, so the opening sequence ends without the adventure
        // dialog and the event button has to open it.
        MapFixture.UntilChainEnds(f, map);
        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel);
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.adventureLevels[10]);
        Assert.Equal(events.Adventure.derediWin, map.Progress.openedDialog);

        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.derediWin.Find("close")!);
        Assert.Equal(events.Adventure.deredisMap, map.Progress.openedDialog);
        // Closing without a claim must leave no award pending as well as no reward granted.
        Assert.False(GameState.Current.Map.awardCompletedDeredi);
        Assert.False(PlayerData.eventCollection.CheckIfHasReward("PlayFree"));
    }

    [Fact]
    public async Task The_help_box_turns_its_pages_and_stops_its_arrows_at_the_ends()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running("1");
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel);
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Adventure.deredisMap.Find("help")!);
        Assert.Equal(events.AdventureHelp, map.Progress.openedDialog);
        var help = events.AdventureHelp.GetComponent<EventHelpManager>()!;
        // The box opens on its first page, which has nothing to its left.
        Assert.False(help.pageLeft.Interactable.Value);
        Assert.True(help.pageRight.Interactable.Value);

        // The last page is one press fewer away than there are pages: with four pages, three
        // presses move pageNum from 0 to 3. A further press would meet the disabled right arrow.
        for (var i = 0; i < help.pageData.Length - 1; i++)
        {
            f.Host.Advance(0.8f);
            MapFixture.Press(f, help.pageRight.GameObject);
            f.Host.Advance(1.1f);
        }
        Assert.Equal(help.pageData.Length - 1, help.pageNum);
        Assert.True(help.pageLeft.Interactable.Value);
        Assert.False(help.pageRight.Interactable.Value);
        Assert.Equal(help.pageData[^1].description, help.description.Content);
        // Pages have their own tool pictures, and turning a page must swap them and not leave the
        // first one showing.
        Assert.True(help.pageData[^1].toolImage!.ActiveSelf);
        Assert.False(help.pageData[0].toolImage!.ActiveSelf);

        // The help box was opened from the adventure map, so closing it leads back there and not
        // to the bare map.
        MapFixture.Press(f, events.AdventureHelp.Find("close")!);
        Assert.Equal(events.Adventure.deredisMap, map.Progress.openedDialog);
    }
}
