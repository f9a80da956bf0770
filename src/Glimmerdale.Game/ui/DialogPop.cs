using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>The dialog pop without the dimmer or a sound: for dialogs whose owner dims the board itself.</summary>
public static class DialogPop
{
    public const float PunchAmount = 0.5f, PunchSeconds = 0.75f;

    public const float FadeSeconds = 0.25f;

    /// <summary>
    /// A +0.5 scale punch on x and y over 0.75 s; interface time, so it plays over a paused board. With reduced
    /// motion the dialog fades in instead.
    /// </summary>
    public static void Punch(GameObject dialog)
    {
        dialog.LocalScale = Vector3.One;
        if (Settings.AccessSettings.ReduceMotion(dialog.World))
        {
            FadeIn(dialog);
            return;
        }
        dialog.World.Tweens.Scale(dialog, new Vector3(1 + PunchAmount, 1 + PunchAmount, 1), PunchSeconds)
            .SetEase(Ease.Punch).SetUnscaled();
    }

    /// <summary>Fades a dialog in through a canvas group of its own (one it already has keeps its end alpha).</summary>
    public static void FadeIn(GameObject dialog)
    {
        var group = dialog.GetComponent<CanvasGroup>() ?? dialog.AddComponent<CanvasGroup>();
        var end = group.Alpha > 0 ? group.Alpha : 1f;
        group.Alpha = 0;
        dialog.World.Tweens.Alpha(dialog, end, FadeSeconds).SetUnscaled();
    }
}
