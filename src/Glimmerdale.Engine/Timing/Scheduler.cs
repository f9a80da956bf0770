using System.Collections;
using System.Collections.Concurrent;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Timing;

/// <summary>A delayed or repeating call; cancel it through its handle.</summary>
public sealed class ScheduledCall
{
    internal Action Action = null!;
    internal double Due;
    internal float Interval;
    internal bool Unscaled;
    internal Component? Owner;
    public bool Cancelled { get; private set; }
    public bool Repeating => Interval > 0;
    public void Cancel() => Cancelled = true;
}

/// <summary>A running frame routine.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Wait? Waiting;
    internal Coroutine? WaitingFor;
    internal Component? Owner;
    /// <summary>The frame in which it last yielded for one frame (-1: it has not).</summary>
    internal long YieldedInFrame = -1;
    public bool Finished { get; internal set; }
}

/// <summary>
/// Delayed calls, repeating calls, frame routines and work posted from other threads, all run in the frame
/// loop on the world's clock.
/// </summary>
public sealed class Scheduler
{
    private readonly GameWorld _world;
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<Coroutine> _routines = new();
    private readonly ConcurrentQueue<Action> _posted = new();

    internal Scheduler(GameWorld world) => _world = world;

    private FrameClock Clock => _world.Time;

    public ScheduledCall Delay(Action action, float seconds, bool unscaled = false, Component? owner = null)
    {
        var call = new ScheduledCall { Action = action, Due = Clock.Now(unscaled) + seconds, Unscaled = unscaled, Owner = owner };
        _calls.Add(call);
        return call;
    }

    public ScheduledCall Repeat(Action action, float firstDelay, float interval, bool unscaled = false, Component? owner = null)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        var call = Delay(action, firstDelay, unscaled, owner);
        call.Interval = interval;
        return call;
    }

    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        SignalWork();
    }

    /// <summary>Raised on the thread that posted work (or ended a task a routine waits for): a resting host wakes.</summary>
    public event Action? WorkArrived;

    internal void SignalWork()
    {
        try { WorkArrived?.Invoke(); }
        catch (Exception e) { Log.Error($"waking the frame loop: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// Interface seconds until posted work, a delayed call or a frame routine needs a frame: 0 for the next frame,
    /// infinity when none will without input or posted work.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (!_posted.IsEmpty) return 0;
        var due = double.PositiveInfinity;
        foreach (var call in _calls)
        {
            if (call.Cancelled) continue;
            var wait = call.Due - Clock.Now(call.Unscaled);
            due = Math.Min(due, call.Unscaled ? Math.Max(0, wait) : Wait.ScaledToReal(wait, Clock));
        }
        foreach (var co in _routines)
        {
            if (co.Finished) continue;
            if (co.WaitingFor is { Finished: false }) continue;
            if (co.Waiting is null || co.Owner is { IsDestroyed: true }) return 0;
            due = Math.Min(due, co.Waiting.SecondsUntilDue(Clock, this));
            if (due <= 0) return 0;
        }
        return due;
    }

    public Coroutine StartCoroutine(IEnumerator routine, Component? owner = null)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        _routines.Add(co);
        Step(co); // runs to its first yield at once, as callers expect
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null) return;
        co.Finished = true;
    }

    public void StopAllCoroutines(Component owner)
    {
        foreach (var co in _routines) if (co.Owner == owner) co.Finished = true;
    }

    internal void CancelOwned(Component owner)
    {
        foreach (var c in _calls) if (c.Owner == owner) c.Cancel();
    }

    public int PendingCalls => _calls.Count(c => !c.Cancelled);
    public int RunningRoutines => _routines.Count(r => !r.Finished);

    /// <summary>Routines waiting for a task that has not ended (work on another thread the frame loop needs).</summary>
    public int RoutinesWaitingOnTasks => _routines.Count(r => !r.Finished && r.Waiting is WaitForTask { Task.IsCompleted: false });

    internal void RunPosted()
    {
        // Only what was queued before this frame started: work posted by that work waits a frame.
        var n = _posted.Count;
        for (var i = 0; i < n && _posted.TryDequeue(out var a); i++)
            Run("posted work", a);
    }

    internal void RunDue()
    {
        var snapshot = _calls.ToArray();
        foreach (var call in snapshot)
        {
            if (call.Cancelled) continue;
            if (Clock.Now(call.Unscaled) + 1e-9 < call.Due) continue;
            if (call.Repeating) call.Due += call.Interval;
            else call.Cancel();
            Run("scheduled call", call.Action);
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    internal void RunRoutines()
    {
        var snapshot = _routines.ToArray();
        foreach (var co in snapshot)
        {
            if (co.Finished) continue;
            if (co.Owner is { IsDestroyed: true }) { co.Finished = true; continue; }
            // Started or resumed earlier in this frame (by Start, input or posted work): one frame means the next one.
            if (co.YieldedInFrame == Clock.FrameCount) continue;
            if (co.WaitingFor is { Finished: false }) continue;
            co.WaitingFor = null;
            if (co.Waiting is not null && co.Waiting.KeepWaiting(Clock)) continue;
            co.Waiting = null;
            Step(co);
        }
        _routines.RemoveAll(c => c.Finished);
    }

    private void Step(Coroutine co)
    {
        while (!co.Finished && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportError("frame routine", e);
                co.Finished = true;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.YieldedInFrame = Clock.FrameCount;
                    return;
                case Wait w:
                    if (w.KeepWaiting(Clock)) { co.Waiting = w; return; }
                    continue;
                case Task t:
                    if (!t.IsCompleted) { co.Waiting = new WaitForTask(t); return; }
                    continue;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (!other.Finished) { co.WaitingFor = other; return; }
                    continue;
                default:
                    co.YieldedInFrame = Clock.FrameCount;
                    return;
            }
        }
        co.Finished = true;
    }

    private void Run(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { _world.ReportError(what, e); }
    }
}
