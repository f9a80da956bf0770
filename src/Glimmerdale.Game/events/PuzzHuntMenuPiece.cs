using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Events;

/// <summary>One piece of the hunt board: golden once its puzzle is found, otherwise a tap shows its clue.</summary>
public sealed class PuzzHuntMenuPiece : Component
{
    public string puzzleName = "";
    public GameObject goldenPiece = null!;
    public Button button = null!;
    public PuzzHuntManager manager = null!;

    /// <summary>Sets the piece up for a hiding spot; true when its piece is found.</summary>
    public bool Init(string name)
    {
        puzzleName = name;
        var found = PuzzHuntManager.IsPuzzleFound(name);
        goldenPiece.SetActive(found);
        button.Interactable.Value = !found;
        if (found && name == PuzzHuntManager.currentPuzzleName && PuzzHuntManager.showNewPiecePopup)
        {
            goldenPiece.LocalScale = new Vector3(0, 0, 1);
            World.Tweens.Scale(goldenPiece, Vector3.One, 0.5f).SetDelay(0.5f).SetEase(Ease.OutBounce).SetUnscaled();
        }
        else goldenPiece.LocalScale = Vector3.One;
        return found;
    }

    public void ShowHint() => manager.ShowClue(puzzleName);
}
