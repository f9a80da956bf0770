namespace Glimmerdale.Game.Areas;

/// <summary>The puzzle hunt, as the loader, the board and its result screens see it.</summary>
public interface IHuntArea
{
    /// <summary>The puzzle about to be loaded on the board (its asset name, for example "2026-12-5").</summary>
    void SetCurrentPuzzleName(string puzzleName);

    /// <summary>The puzzle on the board hides a golden piece.</summary>
    bool IsPuzzHunt();

    /// <summary>The golden piece of the puzzle on the board has been found.</summary>
    bool IsPuzzleFound();

    /// <summary>The golden piece of the puzzle on the board is found now.</summary>
    void SetPuzzleAsFound();

    /// <summary>The map shows the newly found piece when it opens.</summary>
    bool showNewPiecePopup { get; set; }

    /// <summary>Every golden piece of the hunt is found (closing the hunt's panel then ends the map's chain).</summary>
    bool isPuzzleComplete => false;
}

/// <summary>No hunt: no puzzle hides a piece.</summary>
public sealed class NoHunt : IHuntArea
{
    public void SetCurrentPuzzleName(string puzzleName) { }
    public bool IsPuzzHunt() => false;
    public bool IsPuzzleFound() => false;
    public void SetPuzzleAsFound() { }
    public bool showNewPiecePopup { get; set; }
}
