/*
 * Checks that CompletedResult refuses a task that is still running, returns the value of one that
 * has ended, and wraps failure or cancellation in an AggregateException.
 */
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Engine.Tests.Timing;

public class CompletedTasksTests
{
    [Fact]
    public void A_task_still_running_throws_at_once_instead_of_blocking()
    {
        // Nothing completes this source, so a blocking read would hang the test.
        var running = new TaskCompletionSource<int>();
        Assert.Throws<InvalidOperationException>(() => running.Task.CompletedResult());
    }

    [Fact]
    public void An_ended_task_gives_its_result_or_its_failure_as_Result_would()
    {
        Assert.Equal(7, Task.FromResult(7).CompletedResult());
        var failed = Assert.Throws<AggregateException>(() => Task.FromException<int>(new IOException("gone")).CompletedResult());
        Assert.IsType<IOException>(failed.InnerException);
        Assert.Throws<AggregateException>(() => Task.FromCanceled<int>(new CancellationToken(canceled: true)).CompletedResult());
    }
}
