using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The board's result screens: the share picture starts loading at completion; continuing from the finished
/// picture runs the result sequence of the puzzle kind, or first the puzzle hunt's window.
/// </summary>
public class BasicBoardExtensions : IBoardExtensions
{
    public virtual void loadThumbnail(GameManager board) => ExitLevelManager.instance?.loadThumbnail();

    public virtual void displayScoreWindow(GameManager board) => board.RunResultSequence();

    public virtual void displayPuzzHuntWindow(GameManager board) => board.OpenPuzzHuntWindow();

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
