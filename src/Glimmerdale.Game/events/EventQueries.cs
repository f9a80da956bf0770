using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Events;

/// <summary>
/// The events wherever the map is not running: the hunt's queries for the loader and the board, and the
/// records' arrival during the start-up. They read and write the run's event records only, so they need no
/// scene; the map installs its dialogs on top of them.
/// </summary>
public sealed class EventQueries : IEventsArea, IHuntArea, IAdventureArea
{
    public void EventDefined(string eventName) => PlayerData.eventCollection.DebugEventData(eventName);
    public void EventProgressLoaded(string eventName) => PlayerData.eventCollection.DebugEventProgress(eventName);

    public void SetCurrentPuzzleName(string puzzleName) => PuzzHuntManager.SetCurrentPuzzleName(puzzleName);
    public bool IsPuzzHunt() => PuzzHuntManager.IsPuzzHunt();
    public bool IsPuzzleFound() => PuzzHuntManager.IsPuzzleFound();
    public void SetPuzzleAsFound() => PuzzHuntManager.SetPuzzleAsFound();
    public bool showNewPiecePopup { get => PuzzHuntManager.showNewPiecePopup; set => PuzzHuntManager.showNewPiecePopup = value; }
    public bool isPuzzleComplete => PuzzHuntManager.isPuzzleComplete;

    // The map rebuilds the adventure's path from the saved progress when it opens, so the board has nothing to move.
    public void LevelFinished(int level) => Log.Info($"adventure level {level} finished");
}
