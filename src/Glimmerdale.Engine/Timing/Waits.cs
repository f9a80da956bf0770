namespace Glimmerdale.Engine.Timing;

/// <summary>Things a frame routine may yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    internal abstract bool KeepWaiting(FrameClock clock);

    /// <summary>Interface seconds until the wait may end; 0 when only asking every frame can tell.</summary>
    internal virtual double SecondsUntilDue(FrameClock clock, Scheduler scheduler) => 0;

    internal static double ScaledToReal(double gameSeconds, FrameClock clock) =>
        gameSeconds <= 0 ? 0 : clock.TimeScale > 0 ? gameSeconds / clock.TimeScale : double.PositiveInfinity;
}

/// <summary>Waits for seconds of game time (honours the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private double _until = double.NaN;
    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(_until)) _until = clock.Time + Seconds;
        if (clock.Time < _until - 1e-9) return true;
        _until = double.NaN; // a wait kept in a field and yielded again waits again
        return false;
    }

    internal override double SecondsUntilDue(FrameClock clock, Scheduler scheduler) =>
        double.IsNaN(_until) ? 0 : ScaledToReal(_until - clock.Time, clock);
}

/// <summary>Waits for seconds of interface time (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    private double _until = double.NaN;

    internal override bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(_until)) _until = clock.UnscaledTime + seconds;
        if (clock.UnscaledTime < _until - 1e-9) return true;
        _until = double.NaN;
        return false;
    }

    internal override double SecondsUntilDue(FrameClock clock, Scheduler scheduler) =>
        double.IsNaN(_until) ? 0 : Math.Max(0, _until - clock.UnscaledTime);
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool KeepWaiting(FrameClock clock) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool KeepWaiting(FrameClock clock) => condition();
}

/// <summary>Waits until a task ends (its continuation is not needed: the routine resumes in the frame loop).</summary>
public sealed class WaitForTask(Task task) : Wait
{
    private bool _watched;

    public Task Task { get; } = task;
    internal override bool KeepWaiting(FrameClock clock) => !Task.IsCompleted;

    internal override double SecondsUntilDue(FrameClock clock, Scheduler scheduler)
    {
        if (Task.IsCompleted) return 0;
        if (!_watched)
        {
            // Nothing else tells a resting host that the task ended.
            _watched = true;
            Task.ContinueWith(_ => scheduler.SignalWork(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
        return double.PositiveInfinity;
    }
}
