using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Twinkles bursting out of a flash behind a star as it lands: plays each time the object is shown and hides the
/// object when it is done.
/// </summary>
public sealed class StarBurst : Component
{
    public const float Seconds = 1.1f;

    public Image? Flash { get; set; }
    public List<Image> Twinkles { get; } = new();
    public float Radius { get; set; } = 110f;

    private Engine.Timing.ScheduledCall? _hide;

    protected override void OnEnable()
    {
        var tweens = World.Tweens;
        // The star itself grows in after half a second; the burst waits for it.
        const float delay = 0.5f;
        if (Flash is not null)
        {
            var f = Flash.GameObject;
            f.LocalScale = Vector3.Zero;
            Flash.Color = Flash.Color.WithAlpha(0.9f);
            tweens.Scale(f, new Vector3(1.5f, 1.5f, 1), 0.4f).SetDelay(delay).SetEase(Ease.OutCubic).SetUnscaled();
            tweens.Alpha(f, 0f, 0.45f).SetDelay(delay + 0.15f).SetUnscaled();
        }
        for (var i = 0; i < Twinkles.Count; i++)
        {
            var t = Twinkles[i].GameObject;
            var angle = (90f + i * 360f / Twinkles.Count + (i % 2) * 12f) * MathF.PI / 180f;
            var reach = Radius * (i % 2 == 0 ? 1f : 0.7f);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.Zero;
            Twinkles[i].Color = Twinkles[i].Color.WithAlpha(1f);
            tweens.MoveLocal(t, new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * reach, 0.55f).SetDelay(delay).SetEase(Ease.OutCubic)
                .SetUnscaled();
            tweens.Scale(t, Vector3.One * (i % 2 == 0 ? 1f : 0.7f), 0.25f).SetDelay(delay).SetEase(Ease.OutBack).SetUnscaled();
            tweens.Alpha(t, 0f, 0.3f).SetDelay(delay + 0.3f).SetUnscaled();
        }
        _hide?.Cancel();
        _hide = World.Scheduler.Delay(() => GameObject.SetActive(false), Seconds, unscaled: true, owner: this);
    }
}
