using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Events;

/// <summary>
/// The hunt's dialog on the map: a board of 6, 9 or 12 pieces, one per hiding spot, golden when found; a tap on
/// a piece still hidden shows its clue, and a full board offers the reward. It is the hunt area while the map lives.
/// </summary>
public sealed partial class PuzzHuntManager : Component, IHuntArea
{
    public const string DoneText =
        "You've done a great job helping me find the golden puzzle pieces! Join me again for the next treasure hunt!";

    public static PuzzHuntManager? instance { get => GameState.Current.Instance<PuzzHuntManager>(); set => GameState.Current.SetInstance(value); }

    public ProgressManager progress = null!;
    public EventManager events = null!;
    /// <summary>The hunt's dialog (the map's <c>puzzHuntPanel</c>).</summary>
    public GameObject huntDialog = null!;
    public GameObject puzzle_6 = null!, puzzle_9 = null!, puzzle_12 = null!;
    public GameObject closeButton = null!, helpButton = null!, helpDialog = null!;
    public GameObject clueDialog = null!;
    public Text clueText = null!;
    public GameObject tapForCluesBubble = null!;
    public GameObject rewardDialog = null!;
    public Text rewardText = null!;
    public GameObject rewardClaimButton = null!;
    public GameObject tapForRewardBubble = null!, rewardClickable = null!;

    /// <summary>The board was built in this dialog's life.</summary>
    public bool isInit;

    /// <summary>The board shown, if any.</summary>
    public GameObject? Board { get; private set; }

    protected override void Awake()
    {
        // One hunt dialog per world: a second one stands aside (an instance of an ended world does not count).
        if (instance is { IsDestroyed: false } other && other != this && other.World == World)
        {
            Enabled = false;
            return;
        }
        instance = this;
        World.Services.Install<IHuntArea>(this, GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void IHuntArea.SetCurrentPuzzleName(string puzzleName) => SetCurrentPuzzleName(puzzleName);
    bool IHuntArea.IsPuzzHunt() => IsPuzzHunt();
    bool IHuntArea.IsPuzzleFound() => IsPuzzleFound();
    void IHuntArea.SetPuzzleAsFound() => SetPuzzleAsFound();
    bool IHuntArea.showNewPiecePopup { get => showNewPiecePopup; set => showNewPiecePopup = value; }
    bool IHuntArea.isPuzzleComplete => isPuzzleComplete;

    private static EventProgress? Progress => PlayerData.eventCollection.GetEventProgress(EventCollection.PuzHunt);

    /// <summary>The hunt's event button, and the popup after a find.</summary>
    public void Init()
    {
        if (Progress is { EventComplete: true } done)
        {
            if (string.IsNullOrEmpty(done.RewardClaimDate)) OfferReward();
            else
            {
                rewardText.Content = DoneText;
                rewardClaimButton.SetActive(false);
                progress.openDialogBox(rewardDialog);
            }
            return;
        }

        progress.openDialogBox(huntDialog);
        if (isInit) return;
        var spots = PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)?.EventPuzzHunt?.EventHiddingSpots;
        if (spots is not { Count: > 0 }) return;

        puzzle_6.SetActive(false);
        puzzle_9.SetActive(false);
        puzzle_12.SetActive(false);
        Board = spots.Count switch { 6 => puzzle_6, 9 => puzzle_9, 12 => puzzle_12, _ => null };
        if (Board is null)
        {
            // Only 6, 9 and 12 have a board: any other count stays open and pays nothing.
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "No case defined for {0} piece puzzles. Check that your data is correct or add a case for the new size.", spots.Count));
            isPuzzleComplete = false;
            isInit = true;
            return;
        }
        Board.SetActive(true);

        var pieces = Board.GetComponentsInChildren<PuzzHuntMenuPiece>(includeInactive: true).ToList();
        var allFound = true;
        for (var k = 0; k < pieces.Count && k < spots.Count; k++) allFound &= pieces[k].Init(spots[k].LevelId);

        isPuzzleComplete = allFound;
        if (allFound && Progress is { } progressRecord)
        {
            progressRecord.EventComplete = true;
            PlayFabDataCalls.SaveEventProgress(EventCollection.PuzHunt);
            closeButton.SetActive(false);
            helpButton.SetActive(false);
            tapForCluesBubble.SetActive(false);
            tapForRewardBubble.SetActive(true);
            rewardClickable.SetActive(true);
            // The event button now waits for its claim, counting down the day of grace.
            if (PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)?.TryGetEnd(out var end) == true)
                events.InitEventTimer(EventCollection.PuzHunt, end);
        }
        else
        {
            tapForRewardBubble.SetActive(false);
            rewardClickable.SetActive(false);
            tapForCluesBubble.SetActive(true);
        }
        if (!PlayerData.puzHuntShowTapForClues) tapForCluesBubble.SetActive(false);
        isInit = true;
    }

    private void OfferReward()
    {
        rewardText.Content = EventManager.RewardText(PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)?.Reward);
        rewardClaimButton.SetActive(true);
        progress.openDialogBox(rewardDialog);
    }

    public void ClosePuzzleHunt() => progress.closeDialogBox(true);

    public void OpenPuzzleHuntHelp() => events.Swap(helpDialog);

    public void ClosePuzzleHuntHelp() => events.Swap(huntDialog);

    public void ShowClue(string puzzleName)
    {
        clueText.Content = GetPuzzleHint(puzzleName);
        events.Swap(clueDialog);
        tapForCluesBubble.SetActive(false);
        PlayerData.puzHuntShowTapForClues = false;
    }

    public void CloseClue()
    {
        events.Swap(huntDialog);
        clueText.Content = "";
    }

    /// <summary>The tap area over a full board: the reward dialog in the hunt's place.</summary>
    public void ShowReward()
    {
        rewardText.Content = EventManager.RewardText(PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)?.Reward);
        rewardClaimButton.SetActive(true);
        events.Swap(rewardDialog);
    }

    public void ClaimHunt() => events.ClaimReward(EventCollection.PuzHunt, endsChain: isPuzzleComplete);

    /// <summary>The reward dialog's close button.</summary>
    public void CloseReward() => events.CloseToMap(endsChain: isPuzzleComplete);
}
