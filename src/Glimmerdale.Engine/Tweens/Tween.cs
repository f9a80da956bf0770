using System.Numerics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Tweens;

public enum LoopType { None, Restart, PingPong }

/// <summary>What a tween changes; a new tween of the same property of the same object replaces the running one.</summary>
public enum TweenProperty { Value, Position, LocalPosition, LocalPositionX, LocalPositionY, Scale, Rotation, Alpha }

/// <summary>
/// One animation. Configure it fluently right after creating it; it starts on the next frame after its delay and
/// reads its start value then. <see cref="Id"/> is positive and never reused.
/// </summary>
public sealed class Tween
{
    internal Func<Vector4>? ReadStart;
    internal Action<Vector4>? Apply;
    internal Vector4 From, To;
    internal bool FromFixed;
    internal float Elapsed;
    internal bool Running;
    internal int LoopsDone;

    internal Tween(int id, GameObject? target, TweenProperty property, float duration)
    {
        Id = id;
        Target = target;
        Property = property;
        Duration = Math.Max(0f, duration);
    }

    public int Id { get; }
    public GameObject? Target { get; }
    public TweenProperty Property { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public LoopType Loop { get; private set; }
    /// <summary>Loops after the first pass; -1 repeats for ever.</summary>
    public int LoopCount { get; private set; }
    public bool Unscaled { get; private set; }
    public bool Paused { get; internal set; }
    public bool Finished { get; internal set; }
    internal Action<float>? OnUpdateValue;
    internal Action? OnCompleteAction;

    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetLoop(LoopType type, int count = -1) { Loop = type; LoopCount = count; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    /// <summary>Called at every update with the tweened value (the first component for vector tweens).</summary>
    public Tween SetOnUpdate(Action<float> onUpdate) { OnUpdateValue = onUpdate; return this; }
    public Tween SetOnComplete(Action onComplete) { OnCompleteAction = onComplete; return this; }

    public Tween SetFrom(float from) { From = new Vector4(from, 0, 0, 0); FromFixed = true; return this; }
}
