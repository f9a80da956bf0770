using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Game.Results;

/// <summary>
/// The finished-picture moment: once the puzzle is complete the tool bar, whose tools are all spent, slides out of
/// view, leaving the picture, the day's text and the prompt on their own.
/// </summary>
public sealed class CompletionLook : Component
{
    public const float ToolBarAwayY = -190f, Seconds = 0.6f;

    public GameManager? Board { get; set; }

    private bool _done;

    protected override void Update()
    {
        if (_done || Board is not { puzzleIsComplete: true } board || board.boostButtons is null) return;
        _done = true;
        World.Tweens.MoveLocalY(board.boostButtons, ToolBarAwayY, Seconds).SetDelay(0.3f).SetEase(Ease.InBack).SetUnscaled();
    }
}
