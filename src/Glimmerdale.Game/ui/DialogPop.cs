using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.UI;

/// <summary>The dialog pop without the dimmer or a sound: for dialogs whose owner dims the board itself.</summary>
public static class DialogPop
{
    public const float PunchAmount = 0.5f, PunchSeconds = 0.75f;

    /// <summary>A +0.5 scale punch on x and y over 0.75 s; interface time, so it plays over a paused board.</summary>
    public static void Punch(GameObject dialog)
    {
        dialog.LocalScale = Vector3.One;
        dialog.World.Tweens.Scale(dialog, new Vector3(1 + PunchAmount, 1 + PunchAmount, 1), PunchSeconds)
            .SetEase(Ease.Punch).SetUnscaled();
    }
}
