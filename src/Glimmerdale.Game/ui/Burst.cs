using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A flash with particles fanning out of it: plays each time the object is shown and hides the object when it is
/// done. The kinds differ in what flies and when.
/// </summary>
public abstract class Burst : Component
{
    public Image? Flash { get; set; }

    /// <summary>How far the particles fly, in the burst's units.</summary>
    public float Radius { get; set; }

    private ScheduledCall? _hide;

    /// <summary>How long the burst shows before it hides itself.</summary>
    protected abstract float Duration { get; }

    /// <summary>Resets the parts and starts their tweens (all in interface time, so they play over a paused board).</summary>
    protected abstract void Play(TweenEngine tweens);

    protected sealed override void OnEnable()
    {
        Play(World.Tweens);
        _hide?.Cancel();
        _hide = World.Scheduler.Delay(() => GameObject.SetActive(false), Duration, unscaled: true, owner: this);
    }

    /// <summary>The flash grows from <paramref name="from"/> to <paramref name="grow"/> and fades out as it does.</summary>
    protected void PlayFlash(TweenEngine tweens, Vector3 from, float alpha, float grow, float growSeconds, float delay, float fadeDelay)
    {
        if (Flash is null) return;
        var f = Flash.GameObject;
        f.LocalScale = from;
        Flash.Color = Flash.Color.WithAlpha(alpha);
        tweens.Scale(f, new Vector3(grow, grow, 1), growSeconds).SetDelay(delay).SetEase(Ease.OutCubic).SetUnscaled();
        tweens.Alpha(f, 0f, 0.45f).SetDelay(fadeDelay).SetUnscaled();
    }

    /// <summary>The way particle <paramref name="i"/> of <paramref name="count"/> flies: evenly round from straight up.</summary>
    protected static Vector3 Spoke(int i, int count, float tiltDegrees = 0)
    {
        var angle = (90f + i * 360f / count + tiltDegrees) * MathF.PI / 180f;
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
    }

    /// <summary>Every other particle stops short, so the ring does not look stamped.</summary>
    protected float Reach(int i, float shorter) => Radius * (i % 2 == 0 ? 1f : shorter);
}
