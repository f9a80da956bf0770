/*
 * Checks how coroutines move through frames: what each yielded object waits for, in which frame
 * the routine goes on, and how nesting, stopping and failure end it. A routine runs to its first
 * yield inside StartCoroutine, and the host's frames carry it on from there. The routines write to
 * a shared log, mostly as step and frame number, and the tests compare that log with the expected
 * order. The host steps 1/60 second a frame, so an Advance covers several frames.
 */
using System.Collections;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Engine.Tests.Timing;

public class FrameRoutineTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _log = new();

    public void Dispose() => _game.Dispose();

    private FrameClock Clock => _game.World.Time;
    private Scheduler Scheduler => _game.World.Scheduler;
    /// <summary>
    /// Entries read like "f1@1"; the count is 0 until the first frame has run.
    /// </summary>
    private void Note(string what) => _log.Add($"{what}@{Clock.FrameCount}");

    /// <summary>
    /// Logs one entry per frame and "done" one frame after the last, so Frames(3) started at frame
    /// 0 finishes in frame 3.
    /// </summary>
    private IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Note($"f{i}");
            yield return null;
        }
        Note("done");
    }

    [Fact]
    public void Yielding_null_waits_one_frame_each_time()
    {
        Scheduler.StartCoroutine(Frames(3));
        Assert.Equal(["f0@0"], _log); // runs to its first yield at once

        // Five frames are more than the three needed, so a routine that ran on would show up in
        // the log.
        _game.Host.Advance(5 / 60f);

        Assert.Equal(["f0@0", "f1@1", "f2@2", "done@3"], _log);
        Assert.Equal(0, Scheduler.RunningRoutines);
    }

    /// <summary>
    /// Starts a routine from the two places that come before the routine step of a frame: Start and
    /// a pointer click.
    /// </summary>
    private sealed class Starter : Component, IPointerClickHandler
    {
        public Func<IEnumerator> Routine = null!;
        public bool OnStart;
        protected internal override void Start() { if (OnStart) StartCoroutine(Routine()); }
        public void OnPointerClick(PointerEventData e) => StartCoroutine(Routine());
    }

    [Fact]
    public void Yielding_null_waits_a_frame_even_for_a_routine_started_early_in_a_frame()
    {
        // Routines started in Start or by input begin before the frame's routines run; they must still skip to the next frame.
        var o = _game.Box("box", System.Numerics.Vector2.Zero);
        // Routine is set in the initializer because Start reads it in the first frame.
        o.AddComponent(new Starter { Routine = () => Frames(2), OnStart = true });
        _game.Host.Frame();
        _game.Host.Frame();
        Assert.Equal(["f0@1", "f1@2"], _log);

        // Lets the routine from Start finish and clears its entries, leaving only those of the
        // click.
        _game.Host.Advance(0.1f);
        _log.Clear();
        _game.Host.Click(System.Numerics.Vector2.Zero);
        var clickedIn = Clock.FrameCount; // the click lands in the frame of the release
        _game.Host.Advance(0.1f);
        Assert.Equal([$"f0@{clickedIn}", $"f1@{clickedIn + 1}", $"done@{clickedIn + 2}"], _log);
    }

    /// <summary>
    /// Yields the same Wait object each time and logs both clocks, game time first, whenever it
    /// resumes.
    /// </summary>
    private IEnumerator Seconds(Wait wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            _log.Add($"{Clock.Time:F2}/{Clock.UnscaledTime:F2}");
        }
    }

    [Fact]
    public void Waiting_for_seconds_honours_the_time_scale_and_realtime_waits_do_not()
    {
        Clock.TimeScale = 0.5f;
        Scheduler.StartCoroutine(Seconds(new WaitForSeconds(0.5f), 1));
        Scheduler.StartCoroutine(Seconds(new WaitForSecondsRealtime(0.5f), 1));

        // At scale 0.5 the realtime wait ends at 0.50 real seconds, when game time is 0.25. The
        // game wait needs 1.00 real second to reach 0.50, so it logs second although it started
        // first.
        _game.Host.Advance(1.5f);

        Assert.Equal(["0.25/0.50", "0.50/1.00"], _log);
    }

    [Fact]
    public void A_wait_kept_and_yielded_again_waits_again()
    {
        var wait = new WaitForSeconds(0.5f);
        Scheduler.StartCoroutine(Seconds(wait, 3));
        var realtime = new WaitForSecondsRealtime(0.25f);
        Scheduler.StartCoroutine(Seconds(realtime, 2));

        // Each yield must count afresh: the game wait ends at 0.50, 1.00 and 1.50, the realtime
        // one at 0.25 and 0.50. Both log the same text at 0.50, so their order within that frame
        // does not matter.
        _game.Host.Advance(2);

        Assert.Equal(["0.25/0.25", "0.50/0.50", "0.50/0.50", "1.00/1.00", "1.50/1.50"], _log);
    }

    [Fact]
    public void Waiting_until_resumes_in_the_frame_the_condition_holds()
    {
        var open = false;
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => open);
            Note("open");
            yield return new WaitWhile(() => open);
            Note("closed");
        }
        Scheduler.StartCoroutine(Routine());

        // Frames pass with the condition false, and the routine stays where it is.
        _game.Host.Advance(0.1f);
        Assert.Empty(_log);
        open = true;
        _game.Host.Frame();
        Assert.Equal([$"open@{Clock.FrameCount}"], _log);
        // The second wait is the reverse: it holds for as long as the condition is true.
        _game.Host.Advance(0.1f);
        open = false;
        _game.Host.Frame();
        Assert.Equal($"closed@{Clock.FrameCount}", _log[1]);
    }

    [Fact]
    public void Yielding_a_task_resumes_on_the_main_thread_once_the_task_ends()
    {
        var main = Environment.CurrentManagedThreadId;
        var source = new TaskCompletionSource<string>();
        IEnumerator Routine()
        {
            yield return source.Task;
            _log.Add($"{source.Task.Result} on {Environment.CurrentManagedThreadId}");
            yield return Task.CompletedTask; // an ended task does not wait
            _log.Add("same frame");
        }
        Scheduler.StartCoroutine(Routine());

        _game.Host.Advance(0.1f);
        Assert.Empty(_log);
        // The task ends on another thread, yet the log stays empty until a frame resumes the
        // routine on the main one.
        OtherThread.Run(() => source.SetResult("answer"));
        Assert.Empty(_log);

        _game.Host.Frame();
        Assert.Equal([$"answer on {main}", "same frame"], _log);
    }

    /// <summary>
    /// Covers both ways to nest: yielding a bare enumerator and yielding a routine that was already
    /// started.
    /// </summary>
    [Fact]
    public void Nested_routines_run_to_the_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner(string name)
        {
            Note($"{name} in");
            yield return null;
            Note($"{name} out");
        }
        IEnumerator Outer()
        {
            yield return Inner("a");
            Note("between");
            yield return Scheduler.StartCoroutine(Inner("b"));
            Note("end");
        }
        var outer = Scheduler.StartCoroutine(Outer());

        _game.Host.Advance(0.2f);

        Assert.Equal(["a in", "a out", "between", "b in", "b out", "end"], _log.Select(l => l[..l.IndexOf('@')]));
        Assert.True(outer.Finished);
        // Maps each step to its frame number; the step names are unique, as the dictionary needs.
        var frameOf = _log.ToDictionary(l => l[..l.IndexOf('@')], l => long.Parse(l[(l.IndexOf('@') + 1)..]));
        Assert.Equal(frameOf["a in"] + 1, frameOf["a out"]);
        // Accepts the outer routine going on in the frame in which the inner one ends or in a
        // later one.
        Assert.True(frameOf["end"] > frameOf["b out"] || frameOf["end"] == frameOf["b out"]);
    }

    [Fact]
    public void A_stopped_routine_does_not_go_on()
    {
        var routine = Scheduler.StartCoroutine(Frames(10));
        _game.Host.Frame();

        // The routine stands at its second yield here, so "f2" would be the next entry if stopping
        // failed.
        Scheduler.StopCoroutine(routine);
        _game.Host.Advance(0.2f);

        Assert.Equal(["f0@0", "f1@1"], _log);
        Assert.True(routine.Finished);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_ends()
    {
        // With this off the error is collected in World.Errors, where the test looks for it.
        _game.World.ThrowOnError = false;
        IEnumerator Failing()
        {
            // The yield puts the throw inside a later frame and not inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("broken");
        }
        var routine = Scheduler.StartCoroutine(Failing());

        _game.Host.Advance(0.1f);

        Assert.True(routine.Finished);
        Assert.Contains(_game.World.Errors, e => e.Contains("broken"));
    }
}
