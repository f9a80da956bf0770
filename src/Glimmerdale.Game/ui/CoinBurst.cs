/*
 * Supplies the parts and timing for a coin burst, while the base class calls Play on each enable
 * and hides the object after Duration. Play first puts every part back to its starting state,
 * because the last run left it moved and faded, then starts overlapping tweens in interface time.
 * With reduced motion only the flash and the fading amount remain.
 */
using System.Numerics;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A ring of coins bursting out of a flash, with a rising "+1": plays each time the object is shown and hides
/// the object when it is done.
/// </summary>
public sealed class CoinBurst : Burst
{
    /// <summary>
    /// Must outlast the slowest fade. Coin i is gone at 1.05 + 0.02 * i seconds and the amount at
    /// 1.2, so up to 13 coins finish before the object hides.
    /// </summary>
    public const float Seconds = 1.3f;

    public List<Image> Coins { get; } = new();
    public Text? Amount { get; set; }

    public CoinBurst() => Radius = 150f;

    protected override float Duration => Seconds;

    protected override void Play(TweenEngine tweens)
    {
        PlayFlash(tweens, new Vector3(0.2f, 0.2f, 1), 0.95f, 1.6f, 0.45f, delay: 0f, fadeDelay: 0.1f);
        if (Settings.AccessSettings.ReduceMotion(GameObject.World))
        {
            // Reduced motion: no coins fly out; the amount shows where it stands and fades.
            foreach (var c in Coins) c.Color = Color.White.WithAlpha(0);
            if (Amount is null) return;
            Amount.GameObject.LocalPosition = new Vector3(0, 20, 0);
            Amount.GameObject.LocalScale = Vector3.One;
            Amount.Color = Amount.Color.WithAlpha(1f);
            tweens.Alpha(Amount.GameObject, 0f, 0.35f).SetDelay(0.85f).SetUnscaled();
            return;
        }
        for (var i = 0; i < Coins.Count; i++)
        {
            var c = Coins[i].GameObject;
            var dir = Spoke(i, Coins.Count);
            c.LocalPosition = Vector3.Zero;
            c.LocalScale = new Vector3(0.3f, 0.3f, 1);
            c.LocalRotation = 0;
            Coins[i].Color = Color.White;
            // Even coins fly the full 150 and odd ones 108, all raised by 30; the first, going
            // straight up, ends at y = 180.
            tweens.MoveLocal(c, dir * Reach(i, 0.72f) + new Vector3(0, 30, 0), 0.55f).SetEase(Ease.OutCubic).SetUnscaled();
            tweens.Scale(c, new Vector3(1, 1, 1), 0.35f).SetEase(Ease.OutBack).SetUnscaled();
            tweens.Rotate(c, i % 2 == 0 ? 200f : -200f, 0.9f).SetEase(Ease.OutQuad).SetUnscaled();
            // Each coin starts to fade 0.02 s after the one before, once its flight of 0.55 s is
            // over.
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
    }
}
