using System.Numerics;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Twinkles bursting out of a flash behind a star as it lands: plays each time the object is shown and hides the
/// object when it is done.
/// </summary>
public sealed class StarBurst : Burst
{
    public const float Seconds = 1.1f;

    public List<Image> Twinkles { get; } = new();

    public StarBurst() => Radius = 110f;

    protected override float Duration => Seconds;

    protected override void Play(TweenEngine tweens)
    {
        // The star itself grows in after half a second; the burst waits for it.
        const float delay = 0.5f;
        PlayFlash(tweens, Vector3.Zero, 0.9f, 1.5f, 0.4f, delay, fadeDelay: delay + 0.15f);
        for (var i = 0; i < Twinkles.Count; i++)
        {
            var t = Twinkles[i].GameObject;
            var reach = Reach(i, 0.7f);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.Zero;
            Twinkles[i].Color = Twinkles[i].Color.WithAlpha(1f);
            tweens.MoveLocal(t, Spoke(i, Twinkles.Count, (i % 2) * 12f) * reach, 0.55f).SetDelay(delay).SetEase(Ease.OutCubic)
                .SetUnscaled();
            tweens.Scale(t, Vector3.One * (i % 2 == 0 ? 1f : 0.7f), 0.25f).SetDelay(delay).SetEase(Ease.OutBack).SetUnscaled();
            tweens.Alpha(t, 0f, 0.3f).SetDelay(delay + 0.3f).SetUnscaled();
        }
    }
}
