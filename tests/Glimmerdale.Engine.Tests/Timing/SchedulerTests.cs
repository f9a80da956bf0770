/*
 * Checks the scheduler's delayed and repeating calls, its posted work, and awaits that come back
 * to the main thread. Timed calls follow the game clock, which the time scale slows or stops, or
 * the unscaled clock when asked. Posted work and continuations queue up until the host runs a
 * frame, so the tests first check that nothing has run and then step frames. Thread ids and frame
 * counts recorded inside the callbacks show where and when they ran.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Engine.Tests.Timing;

public class SchedulerTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private Scheduler Scheduler => _game.World.Scheduler;
    private FrameClock Clock => _game.World.Time;

    /// <summary>
    /// Scale 0 appears only with the unscaled clock, since a game-time call would not come due
    /// there.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    public void A_delayed_call_runs_once_after_its_delay_on_its_clock(bool unscaled, float timeScale)
    {
        Clock.TimeScale = timeScale;
        var at = new List<double>();
        Scheduler.Delay(() => at.Add(Clock.UnscaledTime), 0.5f, unscaled);

        // Stops just short of the due moment in real seconds: 0.5 unscaled, or 0.5 / 0.5 = 1 for a
        // game delay at half speed. The unscaled branch also avoids dividing by a scale of 0.
        _game.Host.Advance(0.99f * (unscaled ? 0.5f : 0.5f / timeScale));
        Assert.Empty(at);
        _game.Host.Advance(3);

        Assert.Single(at);
        // A call runs in the first frame at or after its due time, so it may be late by up to 1/60
        // second, about 0.017.
        Assert.Equal(unscaled ? 0.5 : 0.5 / timeScale, at[0], 0.02);
    }

    [Fact]
    public void Game_time_stands_still_at_time_scale_zero_while_unscaled_time_runs()
    {
        Clock.TimeScale = 0;
        var game = 0;
        var ui = 0;
        Scheduler.Delay(() => game++, 0.1f);
        Scheduler.Repeat(() => ui++, 0.1f, 0.1f, unscaled: true);

        // 1.05 seconds hold ten unscaled runs, from 0.1 to 1.0; the eleventh would come at 1.1.
        _game.Host.Advance(1.05f);

        Assert.Equal(0, game);
        Assert.Equal(10, ui);
        Assert.Equal(0, Clock.Time);
        Assert.Equal(0, Clock.DeltaTime);
        Assert.Equal(1 / 60f, Clock.UnscaledDeltaTime, 6);

        // The game call was held back, not dropped: it runs once its clock moves again.
        Clock.TimeScale = 1;
        _game.Host.Advance(0.2f);
        Assert.Equal(1, game);
    }

    [Fact]
    public void A_repeating_call_runs_after_its_first_delay_and_then_at_every_interval()
    {
        var at = new List<double>();
        Scheduler.Repeat(() => at.Add(Clock.Time), 0.25f, 0.5f);

        _game.Host.Advance(2.3f);

        // Rounding to quarters hides the lateness of up to one frame: 0.267 becomes 0.25. The next
        // run at 2.75 lies beyond the 2.3 seconds.
        Assert.Equal([0.25, 0.75, 1.25, 1.75, 2.25], at.Select(t => Math.Round(t * 4) / 4));
    }

    [Fact]
    public void Cancelled_calls_do_not_run_and_a_repeating_call_may_cancel_itself()
    {
        var cancelled = 0;
        var call = Scheduler.Delay(() => cancelled++, 0.1f);
        call.Cancel();
        var repeats = 0;
        // Declared before the call because the callback captures it; it is assigned by the time
        // the third run cancels it.
        ScheduledCall repeating = null!;
        repeating = Scheduler.Repeat(() => { if (++repeats == 3) repeating.Cancel(); }, 0, 0.1f);

        _game.Host.Advance(1);

        Assert.Equal(0, cancelled);
        Assert.Equal(3, repeats);
        // A cancelled call must also leave the pending count, both before its first run and from
        // inside its own callback.
        Assert.Equal(0, Scheduler.PendingCalls);
    }

    [Fact]
    public void A_repeating_call_needs_a_positive_interval()
    {
        // With an interval of 0 the next run would be due at the same moment as the last.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scheduler.Repeat(() => { }, 0, 0));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = new List<(int Thread, long Frame)>();
        var frameAtPost = Clock.FrameCount;

        OtherThread.Run(() => Scheduler.Post(() => ranOn.Add((Environment.CurrentManagedThreadId, Clock.FrameCount))));
        Assert.Empty(ranOn);

        _game.Host.Frame();
        Assert.Equal([(main, frameAtPost + 1)], ranOn);
    }

    /// <summary>
    /// Work added while the queue is being run must not join the same frame, or work that posts
    /// itself again would keep that frame from ending.
    /// </summary>
    [Fact]
    public void Work_posted_by_posted_work_waits_for_the_following_frame()
    {
        var frames = new List<long>();
        Scheduler.Post(() =>
        {
            frames.Add(Clock.FrameCount);
            Scheduler.Post(() => frames.Add(Clock.FrameCount));
        });

        _game.Host.Frame();
        _game.Host.Frame();

        Assert.Equal([1L, 2L], frames);
    }

    /// <summary>
    /// Awaits inside a component and logs thread, context and frame on each side of the await.
    /// </summary>
    private sealed class Fetcher : Component
    {
        public readonly List<string> Steps = new();
        public Task<int> Answer = null!;

        /// <summary>
        /// Start does not wait for the task: Run goes on synchronously to its first unfinished
        /// await and then returns.
        /// </summary>
        protected internal override void Start() => _ = Run();

        private async Task Run()
        {
            Steps.Add($"before {Environment.CurrentManagedThreadId} {World.Time.FrameCount}");
            var n = await Answer;
            Steps.Add($"after {Environment.CurrentManagedThreadId} {SynchronizationContext.Current is MainThreadContext} {n}");
            // Yield sends the rest back through the current context, which puts it in the next
            // frame.
            await Task.Yield();
            Steps.Add($"yielded {World.Time.FrameCount}");
        }
    }

    [Fact]
    public void Awaits_inside_a_frame_resume_in_the_frame_loop_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        // The option keeps SetResult from running continuations inline on the thread that calls
        // it.
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fetcher = _game.Object("fetcher").AddComponent(new Fetcher { Answer = answer.Task });
        _game.Host.Frame();
        Assert.Equal([$"before {main} 1"], fetcher.Steps);

        OtherThread.Run(() => answer.SetResult(42));
        Assert.Single(fetcher.Steps); // nothing of the game runs off the main thread

        // Frames are stepped until the continuation has run, with a limit so that a lost one fails
        // the test instead of hanging it.
        _game.Host.RunUntil(() => fetcher.Steps.Count == 2, maxFrames: 50, what: "the continuation");
        var resumedIn = Clock.FrameCount;
        Assert.Equal($"after {main} True 42", fetcher.Steps[1]);

        _game.Host.Frame();
        Assert.Equal($"yielded {resumedIn + 1}", fetcher.Steps[2]);
    }

    [Fact]
    public void Work_run_on_the_main_context_outside_a_frame_resumes_in_the_next_frame()
    {
        var steps = new List<string>();
        _game.World.RunOnMain(async () =>
        {
            await Task.Delay(1);
            steps.Add($"{Environment.CurrentManagedThreadId}");
        });
        // Gives the 1 ms delay ample time to end; the step must still wait, because no frame has
        // run.
        Thread.Sleep(50);
        Assert.Empty(steps);

        _game.Host.RunUntil(() => steps.Count == 1, maxFrames: 100);
        Assert.Equal([$"{Environment.CurrentManagedThreadId}"], steps);
    }
}
