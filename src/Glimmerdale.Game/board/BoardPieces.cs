using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Board;

/// <summary>
/// What every piece of one board shares: the group numbering, the dragged and power pieces, the group events.
/// The board owns it, so it starts with the board's scene and goes with it.
/// </summary>
public sealed class BoardPieces
{
    public int groupNumberCount = 1;
    public PuzzlePiece? draggingPiece;
    public PuzzlePiece? powerPiece;
    public makeParent? onMakeParent;
    public makeNewPieceGroup? changePieceGroup;
    public groupCheckNeighbors? pieceGroupCheck;

    /// <summary>The power piece while it is on the board.</summary>
    public PuzzlePiece? LivePowerPiece => powerPiece is { IsDestroyed: false } p ? p : null;

    /// <summary>Forgets the numbering, the pieces and every listener, as a board that was never played.</summary>
    public void Reset()
    {
        groupNumberCount = 1;
        draggingPiece = powerPiece = null;
        onMakeParent = null;
        changePieceGroup = null;
        pieceGroupCheck = null;
    }
}

/// <summary>Marks the pieces' holder with its board, so a piece and the magnet find the board through the piece's parents.</summary>
public sealed class PieceHolder : Component
{
    public GameManager Board { get; set; } = null!;
}
