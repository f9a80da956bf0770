namespace Glimmerdale.Game.Board;

/// <summary>What every piece of the board shares: the group numbering, the dragged and power pieces, the group events.</summary>
public sealed class BoardPieces
{
    public int groupNumberCount = 1;
    public PuzzlePiece? draggingPiece;
    public PuzzlePiece? powerPiece;
    public makeParent? onMakeParent;
    public makeNewPieceGroup? changePieceGroup;
    public groupCheckNeighbors? pieceGroupCheck;
}
