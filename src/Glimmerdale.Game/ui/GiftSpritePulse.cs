using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.UI;

/// <summary>A gift picture that swells to 1.3 and back, for ever, while it is shown.</summary>
public sealed class GiftSpritePulse : Component
{
    public const float PeakScale = 1.3f, Seconds = 1.25f;

    public int tweenId;

    protected override void OnEnable()
    {
        GameObject.LocalScale = Vector3.One;
        tweenId = World.Tweens.Scale(GameObject, new Vector3(PeakScale, PeakScale, 1), Seconds)
            .SetLoop(LoopType.PingPong).SetUnscaled().Id;
    }

    protected override void OnDisable()
    {
        World.Tweens.Cancel(tweenId);
        tweenId = 0;
    }
}
