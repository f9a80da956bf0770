using System.Collections;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A steady breathing pulse while the element is shown: up to <see cref="scale"/>, back to the scale it was made
/// with, each half over <see cref="pulseSpeed"/> seconds. Hidden, it stops and rests at scale 1.
/// </summary>
public sealed class UIPulse : Component
{
    public float pulseSpeed = 0.75f;
    public Vector2 scale = new(1.1f, 1.1f);
    public Vector2 initialScale;

    private Coroutine? _steps;

    protected override void Awake() => initialScale = new Vector2(GameObject.LocalScale.X, GameObject.LocalScale.Y);

    protected override void OnEnable()
    {
        StopCoroutine(_steps);
        _steps = StartCoroutine(Pulse());
    }

    protected override void OnDisable()
    {
        StopCoroutine(_steps);
        _steps = null;
        World.Tweens.CancelAll(GameObject);
        GameObject.LocalScale = Vector3.One;
    }

    private IEnumerator Pulse()
    {
        var up = true;
        while (true)
        {
            var target = up ? scale : initialScale;
            // A flat element ignores the depth scale, so it is left at 0 as the pulse has always set it.
            var id = World.Tweens.Scale(GameObject, new Vector3(target, 0), pulseSpeed).SetEase(Ease.InOutSine).SetUnscaled().Id;
            // Another scale tween of the element (a dialog pop) replacing this one ends the step as well.
            yield return new WaitUntil(() => !World.Tweens.IsRunning(id));
            up = !up;
        }
    }
}
