using Glimmerdale.Engine.Graphics;

namespace Glimmerdale.Game.Events;

/// <summary>What the two events keep for the whole run, across the map and the board.</summary>
public sealed class EventsState
{
    /// <summary>The name of the puzzle last loaded onto the board (its asset name, "2026-12-5").</summary>
    public string currentPuzzleName = "";

    /// <summary>A golden piece was just found; the map shows the hunt at its next set-up.</summary>
    public bool showNewPiecePopup;

    /// <summary>Every piece on the hunt board is found.</summary>
    public bool isPuzzleComplete;

    /// <summary>The scene name of the adventure level button last chosen.</summary>
    public string selectedPuzzAd = "";

    /// <summary>The adventure map's downloaded picture, kept once it has arrived.</summary>
    public Texture? mapSprite;
}
