using System.Numerics;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Board;

/// <summary>
/// How a piece goes across the board on its own (the fly-out, the edge sort, the sweep): a flight, or with reduced
/// motion a fade out where it is and in at its new place. Both take the same time, so every delay and callback that
/// waits on a move holds either way.
/// </summary>
public static class PieceMotion
{
    /// <summary>
    /// Moves <paramref name="piece"/> to <paramref name="to"/> (local) over <paramref name="seconds"/>. With
    /// <paramref name="showAtEnd"/> false the fade does not come back in (a piece about to be put away).
    /// </summary>
    public static Tween Move(PuzzlePiece piece, Vector3 to, float seconds, bool showAtEnd = true)
    {
        var world = piece.World;
        var o = piece.GameObject;
        if (!AccessSettings.ReduceMotion(world)) return world.Tweens.MoveLocal(o, to, seconds);
        Settle(piece);
        var look = o.GetComponent<Graphic>();
        var rest = look?.Color.A ?? 1f;
        piece.fadeAlpha = rest;
        var moved = false;
        var fade = world.Tweens.Value(0f, 1f, seconds, t =>
        {
            if (!moved && t >= 0.5f) { o.LocalPosition = to; moved = true; }
            var a = t >= 1 ? rest : rest * (showAtEnd ? Math.Abs(2 * t - 1) : Math.Max(0, 1 - 2 * t));
            if (look is not null) look.Color = look.Color with { A = a };
            if (t >= 1) piece.fadeId = 0;
        }, o);
        piece.fadeId = fade.Id;
        return fade;
    }

    /// <summary>Ends a fade under way at once, with the piece fully shown again where it is.</summary>
    public static void Settle(PuzzlePiece piece)
    {
        // Whoever cancelled the move (the fly-out's own id is this one) may have stopped it already.
        if (piece.fadeId == 0) return;
        piece.World.Tweens.Cancel(piece.fadeId);
        piece.fadeId = 0;
        if (piece.GameObject.GetComponent<Graphic>() is { } look) look.Color = look.Color with { A = piece.fadeAlpha };
    }
}
