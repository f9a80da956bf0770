using Glimmerdale.Game.Board;

namespace Glimmerdale.Game.Results;

/// <summary>
/// The board's result screens: the share picture starts loading at completion; continuing from the finished
/// picture runs the result sequence of the puzzle kind, or first the puzzle hunt's window.
/// </summary>
public class BasicBoardExtensions : IBoardExtensions
{
    public virtual void loadThumbnail(GameManager board) => ExitLevelManager.instance?.loadThumbnail();

    public virtual void displayScoreWindow(GameManager board) => board.Results.RunResultSequence();

    public virtual void displayPuzzHuntWindow(GameManager board) => board.Results.OpenPuzzHuntWindow();
}
