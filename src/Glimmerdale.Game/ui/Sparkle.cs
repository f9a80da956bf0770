using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A soft glow with little stars circling it, breathing while shown: the power piece's sparkle. Built for a
/// piece of <see cref="NominalSize"/> units, it scales itself to the graphic it is attached to.
/// </summary>
public sealed class Sparkle : Component
{
    public const float NominalSize = 100f;

    public Image? Halo { get; set; }
    /// <summary>The node the stars hang on; it turns, so they circle the piece.</summary>
    public GameObject? Orbit { get; set; }
    public List<GameObject> Stars { get; } = new();

    private readonly List<int> _tweens = new();

    protected override void OnEnable()
    {
        FitToParent();
        Stop();
        var tweens = World.Tweens;
        if (Orbit is not null)
        {
            Orbit.LocalRotation = 0;
            _tweens.Add(tweens.Rotate(Orbit, -360f, 6f).SetLoop(LoopType.Restart).SetUnscaled().Id);
        }
        if (Halo is not null)
        {
            Halo.GameObject.LocalScale = new Vector3(0.9f, 0.9f, 1);
            _tweens.Add(tweens.Scale(Halo.GameObject, new Vector3(1.08f, 1.08f, 1), 0.8f).SetEase(Ease.InOutSine)
                .SetLoop(LoopType.PingPong).SetUnscaled().Id);
        }
        for (var i = 0; i < Stars.Count; i++)
        {
            var star = Stars[i];
            star.LocalScale = new Vector3(0.55f, 0.55f, 1);
            _tweens.Add(tweens.Scale(star, Vector3.One, 0.45f + 0.1f * (i % 3)).SetDelay(0.15f * i).SetEase(Ease.InOutSine)
                .SetLoop(LoopType.PingPong).SetUnscaled().Id);
        }
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        foreach (var id in _tweens) World.Tweens.Cancel(id);
        _tweens.Clear();
    }

    private void FitToParent()
    {
        if (GameObject.Parent?.GetComponent<Graphic>() is not { } host) return;
        var s = MathF.Max(host.Size.X, host.Size.Y) / NominalSize;
        if (s > 0) GameObject.LocalScale = new Vector3(s, s, 1);
    }
}
