using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Events;

/// <summary>
/// The events as the scenes away from the map need them: the hunt's queries for the loader and the board, and
/// the records' arrival during the start-up. The map installs its own dialogs in their place.
/// </summary>
public sealed class EventQueries : Component, IEventsArea, IHuntArea, IAdventureArea
{
    protected override void Awake()
    {
        World.Services.Install<IEventsArea>(this, GameObject);
        World.Services.Install<IHuntArea>(this, GameObject);
        World.Services.Install<IAdventureArea>(this, GameObject);
    }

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
