/*
 * Keeps a world's tweens in a list and advances them on each Update. The factory methods wrap a
 * getter, a setter and an end value as Vector4 and queue them through Add; nothing on the object
 * changes before Update. There a tween waits out its delay, Begin fixes its start value and stops
 * a rival on the same property, and Write applies each eased step. Finishing or cancelling only
 * marks a tween and drops its id; Update purges marked ones after its loop, so callbacks may start
 * or cancel tweens meanwhile.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tweens;

/// <summary>
/// Runs every tween of a world. Tweens keep running on hidden objects; they stop when cancelled, when finished
/// or when their object is destroyed. Cancelling, pausing or resuming id 0 or a finished id does nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameWorld _world;
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// Holds unfinished tweens only: Finish removes the id at once, while the list keeps the tween
    /// until the end of Update.
    /// </summary>
    private readonly Dictionary<int, Tween> _byId = new();
    private int _nextId = 1;

    internal TweenEngine(GameWorld world) => _world = world;

    public int ActiveCount => _tweens.Count(t => !t.Finished);

    private Tween Add(GameObject? target, TweenProperty property, float duration, Func<Vector4> read, Action<Vector4> apply, Vector4 to)
    {
        var t = new Tween(_nextId++, target, property, duration) { ReadStart = read, Apply = apply, To = to };
        _tweens.Add(t);
        _byId[t.Id] = t;
        return t;
    }

    public Tween Move(GameObject o, Vector3 to, float duration) =>
        Add(o, TweenProperty.Position, duration, () => new Vector4(o.Position, 0), v => o.Position = new Vector3(v.X, v.Y, v.Z), new Vector4(to, 0));

    public Tween MoveLocal(GameObject o, Vector3 to, float duration) =>
        Add(o, TweenProperty.LocalPosition, duration, () => new Vector4(o.LocalPosition, 0),
            v => o.LocalPosition = new Vector3(v.X, v.Y, v.Z), new Vector4(to, 0));

    /// <summary>
    /// Only X is written and the rest is read back at that moment, so X and Y tweens, being
    /// different properties, run side by side on one object.
    /// </summary>
    public Tween MoveLocalX(GameObject o, float to, float duration) =>
        Add(o, TweenProperty.LocalPositionX, duration, () => new Vector4(o.LocalPosition.X, 0, 0, 0),
            v => o.LocalPosition = o.LocalPosition with { X = v.X }, new Vector4(to, 0, 0, 0));

    public Tween MoveLocalY(GameObject o, float to, float duration) =>
        Add(o, TweenProperty.LocalPositionY, duration, () => new Vector4(o.LocalPosition.Y, 0, 0, 0),
            v => o.LocalPosition = o.LocalPosition with { Y = v.X }, new Vector4(to, 0, 0, 0));

    public Tween Scale(GameObject o, Vector3 to, float duration) =>
        Add(o, TweenProperty.Scale, duration, () => new Vector4(o.LocalScale, 0), v => o.LocalScale = new Vector3(v.X, v.Y, v.Z), new Vector4(to, 0));

    /// <summary>Turns the local rotation from its current value to <paramref name="toDegrees"/> (not wrapped, so -3600 is ten turns).</summary>
    public Tween Rotate(GameObject o, float toDegrees, float duration) =>
        Add(o, TweenProperty.Rotation, duration, () => new Vector4(o.LocalRotation, 0, 0, 0),
            v => o.LocalRotation = v.X, new Vector4(toDegrees, 0, 0, 0));

    /// <summary>Fades a canvas group if the object has one, otherwise its graphic's colour alpha.</summary>
    public Tween Alpha(GameObject o, float to, float duration)
    {
        // The component is chosen once, here; a canvas group added later is not picked up. With
        // neither component the tween changes nothing but still runs its time and completes.
        Func<float> read;
        Action<float> write;
        if (o.GetComponent<CanvasGroup>() is { } group) { read = () => group.Alpha; write = a => group.Alpha = a; }
        else if (o.GetComponent<Graphic>() is { } g) { read = () => g.Color.A; write = a => g.Color = g.Color with { A = a }; }
        else { read = () => 1f; write = _ => { }; }
        return Add(o, TweenProperty.Alpha, duration, () => new Vector4(read(), 0, 0, 0), v => write(v.X), new Vector4(to, 0, 0, 0));
    }

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>, handed to the update callback.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate, GameObject? owner = null)
    {
        var t = Add(owner, TweenProperty.Value, duration, () => new Vector4(from, 0, 0, 0), _ => { }, new Vector4(to, 0, 0, 0));
        t.SetFrom(from);
        t.SetOnUpdate(onUpdate);
        return t;
    }

    /// <summary>Interface seconds until a tween moves something: 0 while one runs, the rest of the shortest delay otherwise.</summary>
    public double SecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        foreach (var t in _tweens)
        {
            if (t.Finished || t.Paused) continue;
            // A destroyed target counts as due now, since the next Update drops its tween. With no
            // tween left, or all paused, the result stays infinite.
            if (t.Running || t.Target is { IsDestroyed: true }) return 0;
            var wait = t.Delay - t.Elapsed;
            due = Math.Min(due, t.Unscaled ? Math.Max(0, wait) : Timing.Wait.ScaledToReal(wait, _world.Time));
        }
        return due;
    }

    public bool IsRunning(int id) => id != 0 && _byId.TryGetValue(id, out var t) && !t.Finished;
    public Tween? Get(int id) => _byId.TryGetValue(id, out var t) && !t.Finished ? t : null;

    public void Cancel(int id)
    {
        if (id == 0 || !_byId.TryGetValue(id, out var t)) return;
        Finish(t);
    }

    public void Pause(int id) { if (Get(id) is { } t) t.Paused = true; }
    public void Resume(int id) { if (Get(id) is { } t) t.Paused = false; }

    public void CancelAll(GameObject target)
    {
        foreach (var t in _tweens) if (t.Target == target && !t.Finished) Finish(t);
    }

    public void PauseAll(GameObject target) { foreach (var t in _tweens) if (t.Target == target) t.Paused = true; }
    public void ResumeAll(GameObject target) { foreach (var t in _tweens) if (t.Target == target) t.Paused = false; }

    public IEnumerable<Tween> TweensOf(GameObject target) => _tweens.Where(t => t.Target == target && !t.Finished);

    private void Finish(Tween t)
    {
        t.Finished = true;
        _byId.Remove(t.Id);
    }

    internal void Update()
    {
        // Tweens added by callbacks land past this count and first advance on the next call.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Finished || t.Paused) continue;
            if (t.Target is { IsDestroyed: true }) { Finish(t); continue; }
            var dt = _world.Time.Delta(t.Unscaled);

            if (!t.Running)
            {
                t.Elapsed += dt;
                if (t.Elapsed < t.Delay - 1e-6f) continue;
                // Time beyond the delay goes into the first pass: delay 0.5 with 0.53 elapsed
                // starts the tween 0.03 in.
                dt = t.Elapsed - t.Delay;
                t.Elapsed = 0;
                Begin(t);
                if (t.Finished) continue;
            }

            t.Elapsed += dt;
            // A zero duration is done at once, which also avoids dividing by it below.
            var done = t.Duration <= 0 || t.Elapsed >= t.Duration - 1e-6f;
            // A pass that is done lands exactly on its end, though the summed frame times fall a hair short of it.
            var progress = done ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            // Odd passes of a ping-pong run backwards: with LoopsDone 1, progress 0.25 is written
            // as 0.75.
            var forward = !(t.Loop == LoopType.PingPong && t.LoopsDone % 2 == 1);
            Write(t, forward ? progress : 1 - progress);
            if (!done) continue;

            // A LoopCount of 2 makes three passes, LoopsDone going 0, 1, 2; the completion
            // callback waits for the last.
            if (t.Loop != LoopType.None && (t.LoopCount < 0 || t.LoopsDone < t.LoopCount))
            {
                t.LoopsDone++;
                // The overshoot carries on: duration 1 with 1.04 elapsed leaves 0.04. The
                // tolerance above can make it slightly negative, hence the reset to 0.
                t.Elapsed -= t.Duration;
                if (t.Elapsed < 0 || t.Duration <= 0) t.Elapsed = 0;
                continue;
            }
            // Finished first, so the callback already sees IsRunning false for this id.
            Finish(t);
            try { t.OnCompleteAction?.Invoke(); }
            catch (Exception e) { _world.ReportError("tween completion", e); }
        }
        _tweens.RemoveAll(t => t.Finished);
    }

    /// <summary>
    /// Starting order decides, not creation order: a tween still in its delay is left alone and
    /// stops this one if it begins while this one runs. Stopped tweens get no completion callback.
    /// </summary>
    private void Begin(Tween t)
    {
        // The newest tween of a property wins: an older one still running on the same object stops here.
        if (t.Target is not null && t.Property != TweenProperty.Value)
            foreach (var other in _tweens)
                if (other != t && !other.Finished && other.Running && other.Target == t.Target && other.Property == t.Property)
                    Finish(other);
        // The start is read only now, so it takes over from wherever the replaced tween left the
        // property.
        if (!t.FromFixed) t.From = t.ReadStart!();
        t.Running = true;
    }

    /// <summary>
    /// The setter runs before the update callback, so the callback sees the object already changed.
    /// An exception from either is reported and the tween goes on.
    /// </summary>
    private void Write(Tween t, float progress)
    {
        var eased = Easing.Evaluate(t.Ease, progress);
        var v = t.Ease == Ease.Punch
            ? t.From + (t.To - t.From) * eased
            : Vector4.Lerp(t.From, t.To, eased);
        try
        {
            t.Apply!(v);
            t.OnUpdateValue?.Invoke(v.X);
        }
        catch (Exception e) { _world.ReportError("tween update", e); }
    }
}
