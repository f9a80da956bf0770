namespace Glimmerdale.Engine.Timing;

/// <summary>Reading the result of a task that has already ended, which never blocks.</summary>
public static class CompletedTasks
{
    /// <summary>
    /// The result of a task known to have ended: a frame routine yielded it, or a continuation runs after it. A
    /// faulted or cancelled task throws as <c>Result</c> does; one still running is a mistake and throws at once
    /// rather than block the frame.
    /// </summary>
    public static T CompletedResult<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not ended yet: yield or await it first.");
#pragma warning disable RS0030 // it has ended, so reading the result cannot block
        return task.Result;
#pragma warning restore RS0030
    }
}
