namespace Glimmerdale.Engine.Timing;

/// <summary>
/// The world's time, moved only by its host: game time (slowed or stopped by <see cref="TimeScale"/>) and
/// interface time (unscaled), kept apart so that tests can seek each.
/// </summary>
public sealed class FrameClock
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float seconds)
    {
        if (seconds < 0) seconds = 0;
        UnscaledDeltaTime = seconds;
        DeltaTime = seconds * TimeScale;
        UnscaledTime += seconds;
        Time += DeltaTime;
        FrameCount++;
    }

    public float Delta(bool unscaled) => unscaled ? UnscaledDeltaTime : DeltaTime;
    public double Now(bool unscaled) => unscaled ? UnscaledTime : Time;
}
