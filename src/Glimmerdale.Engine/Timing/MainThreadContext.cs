namespace Glimmerdale.Engine.Timing;

/// <summary>
/// Makes every await inside the game resume in the frame loop: continuations are queued on the scheduler and
/// run on the main thread at the start of the next frame.
/// </summary>
public sealed class MainThreadContext(Scheduler scheduler) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => scheduler.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The main thread does not block on other threads.");

    public override SynchronizationContext CreateCopy() => this;
}
