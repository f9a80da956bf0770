namespace Glimmerdale.Engine.Timing;

/// <summary>Things a frame routine may yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    internal abstract bool KeepWaiting(FrameClock clock);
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
    public Task Task { get; } = task;
    internal override bool KeepWaiting(FrameClock clock) => !Task.IsCompleted;
}
