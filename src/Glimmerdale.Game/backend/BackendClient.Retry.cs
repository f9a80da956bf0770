using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Settings;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

/// <summary>
/// What a retried load does after its last attempt: the numbered error and message it raises (none: it stops
/// silently), the log line it writes, and what it marks before the error shows.
/// </summary>
public sealed record GiveUp(string? ErrorCode, string ErrorMessage = "", string? LogLine = null, Action? Mark = null)
{
    /// <summary>Stops without a word (the public social identity: the next sign-in publishes it again).</summary>
    public static readonly GiveUp Silently = new((string?)null);
}

// One retry rule for every load that gates progress.
public sealed partial class BackendClient
{
    /// <summary>The first wait between attempts, doubled after each; never more than <see cref="LongestWait"/>.</summary>
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(0.25), LongestWait = TimeSpan.FromSeconds(3);

    /// <summary>A server's Retry-After longer than this is cut to it, so a wrong header cannot hold a load for good.</summary>
    public static readonly TimeSpan LongestRetryAfter = TimeSpan.FromSeconds(30);

    /// <summary>
    /// After a failed attempt: while <paramref name="attempt"/> is below <paramref name="maxAttempt"/> (7 requests
    /// in all for the default), runs <paramref name="again"/> with the next number after a wait on the scheduler's
    /// interface time; otherwise gives up as <paramref name="giveUp"/> says. The wait is the server's Retry-After
    /// when it sent one, else an exponential backoff with jitter: a short outage or a burst of 429 answers must not
    /// use every attempt in a few milliseconds.
    /// </summary>
    internal void Retry(int attempt, PlayFabError? error, Action<int> again, GiveUp giveUp, int maxAttempt = MaxRetryAttempt)
    {
        if (attempt < maxAttempt)
        {
            var wait = WaitBefore(attempt + 1, error?.RetryAfter, World?.Random.NextDouble() ?? 0.5);
            if (World is { } world) world.Scheduler.Delay(() => again(attempt + 1), (float)wait.TotalSeconds, unscaled: true);
            else again(attempt + 1);
            return;
        }
        giveUp.Mark?.Invoke();
        if (giveUp.LogLine is { } line) Log.Error(line);
        if (giveUp.ErrorCode is { } code) ErrorManager.setError(code, giveUp.ErrorMessage);
    }

    /// <summary>
    /// The wait before attempt number <paramref name="attempt"/> (1 for the first repeat): the server's Retry-After
    /// (at most <see cref="LongestRetryAfter"/>), else <see cref="FirstWait"/> doubled per attempt up to
    /// <see cref="LongestWait"/>, times 0.75 to 1.25 by <paramref name="jitter"/> (0 to 1), so many players cut off
    /// together do not come back in one wave.
    /// </summary>
    public static TimeSpan WaitBefore(int attempt, TimeSpan? retryAfter, double jitter)
    {
        if (retryAfter is { } asked) return asked < TimeSpan.Zero ? TimeSpan.Zero : asked > LongestRetryAfter ? LongestRetryAfter : asked;
        var backoff = FirstWait.TotalSeconds * Math.Pow(2, Math.Clamp(attempt - 1, 0, 20));
        var seconds = Math.Min(backoff, LongestWait.TotalSeconds) * (0.75 + 0.5 * Math.Clamp(jitter, 0, 1));
        return TimeSpan.FromSeconds(seconds);
    }
}
