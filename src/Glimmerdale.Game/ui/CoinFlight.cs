using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Coins flying from a point into the coin counter, one after another, the counter's coin punching as each lands:
/// the moment a paid clip ends with. It runs on interface time, over everything of its layer, and leaves nothing
/// behind.
/// </summary>
public sealed class CoinFlight : Component
{
    public const int Coins = 6;
    public const float FlightSeconds = 0.55f, StaggerSeconds = 0.07f;

    /// <summary>The counter's coin the coins fly into.</summary>
    public GameObject Target = null!;

    /// <summary>Seconds from the start until the last coin has landed.</summary>
    public static float TotalSeconds => FlightSeconds + (Coins - 1) * StaggerSeconds;

    /// <summary>Flights started by this component (for the tests).</summary>
    public int Played { get; private set; }

    /// <summary>Sends the coins from the middle of <paramref name="source"/> to the counter.</summary>
    public void Play(GameObject source)
    {
        if (Target is null || Target.IsDestroyed || source.IsDestroyed) return;
        Played++;
        GameObject.SetAsLastSibling();
        // Reduced motion: the counter's number has changed already; its coin fades up instead of coins flying.
        if (Settings.AccessSettings.ReduceMotion(World))
        {
            if (Target.GetComponent<Graphic>() is { } coinImage)
            {
                coinImage.Color = coinImage.Color.WithAlpha(0.2f);
                World.Tweens.Alpha(Target, 1, TotalSeconds).SetUnscaled();
            }
            return;
        }
        var from = GameObject.InverseTransformPoint(source.TransformPoint(Vector2.Zero));
        var to = GameObject.InverseTransformPoint(Target.TransformPoint(Vector2.Zero));
        var rng = World.Random;
        for (var i = 0; i < Coins; i++)
        {
            var coin = UiFactory.Picture(GameObject, "flyingCoin", from, BoardIcons.Coin, new Vector2(44, 44)).GameObject;
            coin.LocalScale = new Vector3(0.4f, 0.4f, 1);
            var spread = new Vector3((float)(rng.NextDouble() * 2 - 1) * 60, (float)(rng.NextDouble() * 2 - 1) * 40, 0);
            var delay = i * StaggerSeconds;
            World.Tweens.Scale(coin, Vector3.One, 0.2f).SetDelay(delay).SetEase(Ease.OutBack).SetUnscaled();
            World.Tweens.MoveLocal(coin, new Vector3(from, 0) + spread, 0.18f).SetDelay(delay).SetEase(Ease.OutQuad).SetUnscaled();
            World.Tweens.MoveLocal(coin, new Vector3(to, 0), FlightSeconds - 0.18f).SetDelay(delay + 0.18f).SetEase(Ease.InQuad).SetUnscaled()
                .SetOnComplete(() =>
                {
                    coin.Destroy();
                    if (Target.IsDestroyed) return;
                    Target.LocalScale = Vector3.One;
                    World.Tweens.Scale(Target, new Vector3(1.25f, 1.25f, 1), 0.18f).SetEase(Ease.Punch).SetUnscaled();
                });
        }
    }
}
