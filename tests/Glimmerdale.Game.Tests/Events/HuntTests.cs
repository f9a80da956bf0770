/*
 * Follows the hunt event from found pieces to the claimed reward, and checks what the board learns
 * about the puzzle in play. A find is an optional argument in the hunt's progress, keyed by the
 * puzzle's name, so the tests prepare a state by writing those keys before the map opens. The hunt
 * can open by its button or as a popup in the map's chain, and the popup is asked for through
 * static fields of PuzzHuntManager. Opening it chooses a board by the number of spots and
 * completes the event once every piece is found.
 */
using System.Numerics;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;
using static Glimmerdale.Game.Tests.Events.EventFixture;

namespace Glimmerdale.Game.Tests.Events;

public class HuntTests
{
    /// <summary>
    /// Each given day is stored as "True" under its spot's name, and a day left out has no entry.
    /// The event itself stays incomplete, so completing it is left to the hunt.
    /// </summary>
    private static EventProgress Found(params int[] days)
    {
        var p = Begun(Today.AddDays(-1));
        foreach (var d in days) p.OptionalArgs[Spot(d)] = "True";
        return p;
    }

    /// <summary>
    /// The number of spots decides which board the hunt uses, and the event's dates include Today.
    /// </summary>
    private static void Running(int spots, EventProgress progress) =>
        Define((EventCollection.PuzHunt, Hunt(Today.AddDays(-2), Today.AddDays(10), spots), progress));

    /// <summary>
    /// A board must have been chosen already. The pieces come in the order of the spots, so index 3
    /// is the piece of day 4.
    /// </summary>
    private static List<PuzzHuntMenuPiece> Pieces(MapEventRefs e) =>
        e.Hunt.Board!.GetComponentsInChildren<PuzzHuntMenuPiece>().ToList();

    [Fact]
    public async Task A_hunt_of_nine_with_every_piece_found_completes_on_the_next_opening_and_pays_once()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Every piece is found but the record is not marked complete, so opening the hunt has to
        // do that.
        Running(9, Found(1, 2, 3, 4, 5, 6, 7, 8, 9));
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);

        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel);
        Assert.Equal(events.Hunt.huntDialog, map.Progress.openedDialog);
        // Nine spots select the board of nine, and the other boards stay hidden.
        Assert.Equal(events.Hunt.puzzle_9, events.Hunt.Board);
        Assert.False(events.Hunt.puzzle_6.ActiveSelf);
        Assert.All(Pieces(events), p => Assert.True(p.goldenPiece.ActiveSelf));
        Assert.True(PuzzHuntManager.isPuzzleComplete);
        Assert.True(PlayerData.eventCollection.GetEventProgress(EventCollection.PuzHunt)!.EventComplete);
        // A completed hunt leaves the reward as the only way on: the close and help buttons and
        // the clue bubble give way to the reward bubble.
        Assert.False(events.Hunt.closeButton.ActiveSelf);
        Assert.False(events.Hunt.helpButton.ActiveSelf);
        Assert.False(events.Hunt.tapForCluesBubble.ActiveSelf);
        Assert.True(events.Hunt.tapForRewardBubble.ActiveSelf);
        Assert.True(events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.rewardLabel!.ActiveSelf);
        f.RunUntil(() => Stored(f, EventCollection.PuzHunt)?.EventComplete == true, "the completed hunt saved");

        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Hunt.rewardClickable);
        Assert.Equal(events.Hunt.rewardDialog, map.Progress.openedDialog);
        Assert.Equal(EventManager.AdFreeText, events.Hunt.rewardText.Content);

        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Hunt.rewardClaimButton);
        // The hunt was opened by its button after the chain had ended, so the claim leaves no
        // dialog open and there is no chain to wait for.
        Assert.Null(map.Progress.openedDialog);
        Assert.True(PlayerData.eventCollection.CheckIfHasReward("AdFree"));
        f.RunUntil(() => Stored(f, EventCollection.PuzHunt)?.RewardType == "AdFree", "the claim saved");
        f.RunUntil(() => Statistic(f, Glimmerdale.Game.Backend.PlayFabDataCalls.EventClearedStat) == 1, "the cleared event counted");

        // Opened again, the hunt only thanks the player.
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel);
        Assert.Equal(events.Hunt.rewardDialog, map.Progress.openedDialog);
        Assert.Equal(PuzzHuntManager.DoneText, events.Hunt.rewardText.Content);
        Assert.False(events.Hunt.rewardClaimButton.ActiveSelf);
        // The claim button is hidden by now, so the claim is called directly to show that the
        // event manager itself refuses to pay twice.
        f.Run(() => events.Events.ClaimReward(EventCollection.PuzHunt));
        f.Settle();
        Assert.Equal(1, Statistic(f, Glimmerdale.Game.Backend.PlayFabDataCalls.EventClearedStat));
    }

    [Fact]
    public async Task A_piece_found_on_the_board_opens_the_hunt_after_the_puzzle_and_grows_in()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running(6, Found(1, 4));
        // What the board's hunt window leaves: the puzzle's piece found and the popup asked for.
        PuzzHuntManager.currentPuzzleName = Spot(4);
        // Both static fields must be set before the map opens, since its chain looks at them to
        // decide on the popup.
        PuzzHuntManager.showNewPiecePopup = true;
        var (map, events) = OpenMap(f);
        f.RunUntil(() => map.Progress.openedDialog == events.Hunt.huntDialog, "the hunt as a popup");
        // The request is used up when the popup opens, so the next map does not show it again.
        Assert.False(PuzzHuntManager.showNewPiecePopup);
        // The chain is still waiting for the popup, but the player has to be able to press inside
        // it.
        Assert.False(map.Progress.clickBlocker.ActiveSelf);
        var pieces = Pieces(events);
        // Days 1 and 4 were found, which are indexes 0 and 3.
        Assert.Equal([true, false, false, true, false, false], pieces.Select(p => p.goldenPiece.ActiveSelf));
        // Only the newly found piece starts from nothing and grows. A piece found earlier has its
        // full size from the beginning.
        Assert.Equal(0f, pieces[3].goldenPiece.LocalScale.X);
        Assert.Equal(1f, pieces[0].goldenPiece.LocalScale.X);
        f.Host.Advance(1.1f);
        // The size is compared to three decimals because it is the result of an animation.
        Assert.Equal(1f, pieces[3].goldenPiece.LocalScale.X, 3);
        Assert.False(pieces[3].button.Interactable.Value);
        // Found pieces show in full colour, like the hidden ones, and a tap on one gives no clue.
        Assert.Equal(pieces[1].button.TargetGraphic!.Color, pieces[3].button.TargetGraphic!.Color);
        MapFixture.Press(f, pieces[3].GameObject);
        Assert.Equal(events.Hunt.huntDialog, map.Progress.openedDialog);
        // The bubble goes only after a clue has been read, and a tap on a found piece does not
        // count.
        Assert.True(events.Hunt.tapForCluesBubble.ActiveSelf);

        // A hidden piece gives its clue; the bubble has done its job for the run.
        MapFixture.Press(f, pieces[1].GameObject);
        Assert.Equal(events.Hunt.clueDialog, map.Progress.openedDialog);
        Assert.Equal("Look on day 2.", events.Hunt.clueText.Content);
        // The flag lives in the player's data and not in the dialog, so the bubble stays away when
        // the hunt is opened again.
        Assert.False(PlayerData.puzHuntShowTapForClues);
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Hunt.clueDialog.Find("ok")!);
        Assert.Equal(events.Hunt.huntDialog, map.Progress.openedDialog);
        Assert.False(events.Hunt.tapForCluesBubble.ActiveSelf);

        // Closing the popup lets the map's chain finish.
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Hunt.closeButton);
        MapFixture.UntilChainEnds(f, map);
        Assert.False(map.Progress.clickBlocker.ActiveSelf);
        // Two of six pieces are found, so closing the popup must not complete the event.
        Assert.False(PlayerData.eventCollection.GetEventProgress(EventCollection.PuzHunt)!.EventComplete);
    }

    [Fact]
    public async Task The_last_piece_found_completes_the_hunt_in_its_popup_and_the_claim_ends_the_chain()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Running(6, Found(1, 2, 3, 4, 5, 6));
        // Day 6 is the last missing piece, so the same popup both shows the new piece and
        // completes the hunt.
        PuzzHuntManager.currentPuzzleName = Spot(6);
        PuzzHuntManager.showNewPiecePopup = true;
        var (map, events) = OpenMap(f);
        f.RunUntil(() => map.Progress.openedDialog == events.Hunt.huntDialog, "the hunt as a popup");
        Assert.True(PuzzHuntManager.isPuzzleComplete);

        // This is longer than the 1.1 seconds after which a new piece is seen at full size.
        f.Host.Advance(1.2f);
        MapFixture.Press(f, events.Hunt.rewardClickable);
        f.Host.Advance(0.8f);
        MapFixture.Press(f, events.Hunt.rewardClaimButton);
        // The claim has to release the chain just as the close button does, because a completed
        // hunt offers no close button.
        MapFixture.UntilChainEnds(f, map);
        Assert.False(map.Progress.clickBlocker.ActiveSelf);
        Assert.True(PlayerData.eventCollection.CheckIfHasReward("AdFree"));
    }

    [Fact]
    public async Task A_hunt_of_a_size_without_a_board_stays_open_and_pays_nothing()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // The boards hold 6, 9 or 12 pieces, so seven spots match none of them, even with every
        // piece found.
        Running(7, Found(1, 2, 3, 4, 5, 6, 7));
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        MapFixture.Press(f, events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel);
        Assert.Equal(events.Hunt.huntDialog, map.Progress.openedDialog);
        Assert.Null(events.Hunt.Board);
        Assert.False(events.Hunt.puzzle_6.ActiveSelf || events.Hunt.puzzle_9.ActiveSelf || events.Hunt.puzzle_12.ActiveSelf);
        // Without a board the finds are not counted as a finished puzzle, and so there is nothing
        // to claim.
        Assert.False(PuzzHuntManager.isPuzzleComplete);
        Assert.False(PlayerData.eventCollection.GetEventProgress(EventCollection.PuzHunt)!.EventComplete);
        Assert.False(events.Hunt.rewardClickable.ActiveSelf);
        // The close button must remain, as it is the way out when no reward can be pressed.
        Assert.True(events.Hunt.closeButton.ActiveSelf);
    }

    /// <summary>
    /// Names are compared as they are written. Day 3 is a spot not yet found and day 1 is found,
    /// while the padded "2019-04-03" and an empty name are no spots at all.
    /// </summary>
    [Theory]
    [InlineData("2019-04-3", true, false)]
    [InlineData("2019-04-1", true, true)]
    [InlineData("2019-04-03", false, false)]
    [InlineData("", false, false)]
    public async Task The_board_and_the_loader_ask_the_hunt_about_the_puzzle_on_the_board(string puzzle, bool hunted, bool found)
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var progress = Found(1);
        progress.OptionalArgs[Spot(2)] = "false";
        Running(6, progress);
        f.Host.World.Scenes.Register(GameSceneBuilder.SceneName, w => GameSceneBuilder.Build(w));
        // The scene is loaded before the hunt is asked for, so the questions below go to the area
        // that serves the board.
        f.Host.LoadScene(GameSceneBuilder.SceneName);
        f.Host.Frame();

        var hunt = f.Host.World.Services.Get<IHuntArea>();
        hunt.SetCurrentPuzzleName(puzzle);
        Assert.Equal(hunted, hunt.IsPuzzHunt());
        Assert.Equal(found, hunt.IsPuzzleFound());

        // Only the row of day 3 goes further, being a spot that can still be found.
        if (!hunted || found) return;
        hunt.SetPuzzleAsFound();
        Assert.True(hunt.IsPuzzleFound());
        // The find is saved under the puzzle's own name with the same "True" that Found writes.
        f.RunUntil(() => Stored(f, EventCollection.PuzHunt)?.OptionalArgs.GetValueOrDefault(puzzle) == "True", "the find saved");
    }
}
