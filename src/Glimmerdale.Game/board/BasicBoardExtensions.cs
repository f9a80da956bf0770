using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The board's result screens before the full ones exist: a finished puzzle opens the score window the scene
/// provides, with the dialog pop over the dimmer.
/// </summary>
public class BasicBoardExtensions : IBoardExtensions
{
    public virtual void loadThumbnail(GameManager board) { }

    public virtual void displayScoreWindow(GameManager board)
    {
        if (board.scoreScreen is null) return;
        OpenDialog(board, board.scoreScreen);
    }

    public virtual void displayPuzzHuntWindow(GameManager board) => displayScoreWindow(board);

    /// <summary>The dialog pop: a +0.5 scale punch over 0.75 s, with the dimmer faded in behind.</summary>
    public static void OpenDialog(GameManager board, GameObject dialog)
    {
        var world = board.World;
        board.greyBack.SetActive(true);
        world.Tweens.Alpha(board.greyBack, 1f, 0.3f).SetUnscaled();
        dialog.SetActive(true);
        dialog.SetAsLastSibling();
        dialog.LocalScale = Vector3.One;
        world.Tweens.Scale(dialog, new Vector3(1.5f, 1.5f, 1f), 0.75f).SetEase(Ease.Punch).SetUnscaled();
        board.PlaySound("dialogBounceIn");
    }
}
