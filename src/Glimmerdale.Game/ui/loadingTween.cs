using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.UI;

/// <summary>A loading spinner: twenty clockwise turns in 20 s at a steady speed, started over each time, while shown.</summary>
public sealed class loadingTween : Component
{
    public const float Turns = -7200f, Seconds = 20f;

    protected override void OnEnable()
    {
        World.Tweens.CancelAll(GameObject);
        World.Tweens.Rotate(GameObject, Turns, Seconds).SetLoop(LoopType.Restart).SetUnscaled();
    }

    protected override void OnDisable() => World.Tweens.CancelAll(GameObject);
}
