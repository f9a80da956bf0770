using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A ring of coins bursting out of a flash, with a rising "+1": plays each time the object is shown and hides
/// the object when it is done.
/// </summary>
public sealed class CoinBurst : Component
{
    public const float Seconds = 1.3f;

    public Image? Flash { get; set; }
    public List<Image> Coins { get; } = new();
    public Text? Amount { get; set; }
    public float Radius { get; set; } = 150f;

    private Engine.Timing.ScheduledCall? _hide;

    protected override void OnEnable()
    {
        var tweens = World.Tweens;
        if (Flash is not null)
        {
            var f = Flash.GameObject;
            f.LocalScale = new Vector3(0.2f, 0.2f, 1);
            Flash.Color = Flash.Color.WithAlpha(0.95f);
            tweens.Scale(f, new Vector3(1.6f, 1.6f, 1), 0.45f).SetEase(Ease.OutCubic).SetUnscaled();
            tweens.Alpha(f, 0f, 0.45f).SetDelay(0.1f).SetUnscaled();
        }
        for (var i = 0; i < Coins.Count; i++)
        {
            var c = Coins[i].GameObject;
            var angle = (90f + i * 360f / Coins.Count) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            c.LocalPosition = Vector3.Zero;
            c.LocalScale = new Vector3(0.3f, 0.3f, 1);
            c.LocalRotation = 0;
            Coins[i].Color = Color.White;
            var reach = Radius * (i % 2 == 0 ? 1f : 0.72f);
            tweens.MoveLocal(c, dir * reach + new Vector3(0, 30, 0), 0.55f).SetEase(Ease.OutCubic).SetUnscaled();
            tweens.Scale(c, new Vector3(1, 1, 1), 0.35f).SetEase(Ease.OutBack).SetUnscaled();
            tweens.Rotate(c, i % 2 == 0 ? 200f : -200f, 0.9f).SetEase(Ease.OutQuad).SetUnscaled();
            tweens.Alpha(c, 0f, 0.4f).SetDelay(0.65f + i * 0.02f).SetUnscaled();
        }
        if (Amount is not null)
        {
            var a = Amount.GameObject;
            a.LocalPosition = new Vector3(0, 20, 0);
            a.LocalScale = new Vector3(0.4f, 0.4f, 1);
            Amount.Color = Amount.Color.WithAlpha(1f);
            tweens.Scale(a, Vector3.One, 0.45f).SetEase(Ease.OutBack).SetUnscaled();
            tweens.MoveLocal(a, new Vector3(0, 120, 0), 1.1f).SetEase(Ease.OutQuad).SetUnscaled();
            tweens.Alpha(a, 0f, 0.35f).SetDelay(0.85f).SetUnscaled();
        }
        _hide?.Cancel();
        _hide = World.Scheduler.Delay(() => GameObject.SetActive(false), Seconds, unscaled: true, owner: this);
    }
}
