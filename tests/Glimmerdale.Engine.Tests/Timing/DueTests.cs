/*
 * Checks the number of real seconds the world reports until its next frame: 0 for at once,
 * positive infinity for nothing to wait for. Each test runs frames through the host, gives the
 * world work such as timers, routines, tweens or posted calls, and then reads SecondsUntilDue. A
 * host that rests also has to be woken, so one test counts WorkArrived when work comes from
 * another thread.
 */
using System.Collections;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.Timing;

/// <summary>How long a host may rest before the world needs a frame, and what wakes it sooner.</summary>
public class DueTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private GameWorld World => _game.World;

    /// <summary>
    /// Yields the given object once and ends, so the kind of wait alone decides when the routine is
    /// due.
    /// </summary>
    private static IEnumerator Routine(object? yielded)
    {
        yield return yielded;
    }

    /// <summary>
    /// A row holds a label for failure messages, the work to arrange and the expected real seconds.
    /// Game delays are divided by the time scale, so 2 seconds at scale 0.5 are due in 4, and at
    /// scale 0 they are not due at all. With several waits the nearest counts: 5, 4 and 1 give 1.
    /// </summary>
    public static TheoryData<string, Action<GameWorld>, double> Cases => new()
    {
        { "nothing", _ => { }, double.PositiveInfinity },
        { "a delayed call", w => w.Scheduler.Delay(() => { }, 2f), 2 },
        { "a delayed call at half speed", w => { w.Time.TimeScale = 0.5f; w.Scheduler.Delay(() => { }, 2f); }, 4 },
        { "a delayed call with game time stopped", w => { w.Time.TimeScale = 0; w.Scheduler.Delay(() => { }, 2f); }, double.PositiveInfinity },
        { "an interface call with game time stopped", w => { w.Time.TimeScale = 0; w.Scheduler.Delay(() => { }, 2f, unscaled: true); }, 2 },
        { "a cancelled call", w => w.Scheduler.Delay(() => { }, 2f).Cancel(), double.PositiveInfinity },
        { "a repeating call", w => w.Scheduler.Repeat(() => { }, 0.5f, 3f), 0.5 },
        { "a routine waiting seconds", w => w.Scheduler.StartCoroutine(Routine(new WaitForSeconds(3))), 3 },
        { "a routine waiting interface seconds", w => w.Scheduler.StartCoroutine(Routine(new WaitForSecondsRealtime(1.5f))), 1.5 },
        { "a routine waiting a frame", w => w.Scheduler.StartCoroutine(Routine(null)), 0 },
        { "a routine polling a condition", w => w.Scheduler.StartCoroutine(Routine(new WaitUntil(() => false))), 0 },
        { "a routine waiting for a task", w => w.Scheduler.StartCoroutine(Routine(new TaskCompletionSource().Task)), double.PositiveInfinity },
        { "a tween", w => w.Tweens.Move(new GameObject(w, "o"), Vector3.One, 1f), 0 },
        { "a tween after its delay", w => w.Tweens.Move(new GameObject(w, "o"), Vector3.One, 1f).SetDelay(0.75f), 0.75 },
        { "a paused tween", w => w.Tweens.Pause(w.Tweens.Move(new GameObject(w, "o"), Vector3.One, 1f).Id), double.PositiveInfinity },
        { "posted work", w => w.Scheduler.Post(() => { }), 0 },
        { "a fade that keeps frames coming", w => w.StayAwake(1f), 0 },
        { "a change due later", w => w.WakeIn(0.25f), 0.25 },
        { "the nearest of several", w => { w.Scheduler.Delay(() => { }, 5f); w.WakeIn(4f); w.Scheduler.StartCoroutine(Routine(new WaitForSeconds(1))); }, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_says_when_it_next_needs_a_frame(string what, Action<GameWorld> arrange, double expected)
    {
        // A frame runs first, so the answer comes from the arranged work and not from a world that
        // has yet to run one.
        _game.Host.Frame();
        arrange(World);

        var due = World.SecondsUntilDue();

        // Infinity needs its own branch: infinity minus infinity is NaN, which would fail the
        // tolerance check even when both values agree.
        if (double.IsPositiveInfinity(expected)) Assert.True(double.IsPositiveInfinity(due), $"{what}: {due}");
        else Assert.True(Math.Abs(expected - due) < 1e-3, $"{what}: {due}, not {expected}");
    }

    [Fact]
    public void What_was_due_is_due_no_more_once_its_frame_has_run()
    {
        _game.Host.Frame();
        World.StayAwake(0.5f);
        World.WakeIn(0.1f);
        World.Scheduler.Delay(() => { }, 0.3f);

        // At 0.2 seconds the wake at 0.1 has passed, but the 0.5 seconds of staying awake still
        // ask for every frame.
        _game.Host.Advance(0.2f);
        Assert.Equal(0, World.SecondsUntilDue()); // still awake
        // 0.6 seconds in total lie beyond all three requests, so none may leave a stale due time
        // behind.
        _game.Host.Advance(0.4f);

        Assert.True(double.IsPositiveInfinity(World.SecondsUntilDue()));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_and_a_task_a_routine_waits_for_wake_the_host()
    {
        // Raised from whichever thread brings the work, hence the interlocked count.
        var woken = 0;
        World.WorkArrived += () => Interlocked.Increment(ref woken);
        var task = new TaskCompletionSource();
        World.Scheduler.StartCoroutine(Routine(task.Task));
        // An unfinished task has no due time; only the event can tell a resting host that it has
        // ended.
        Assert.True(double.IsPositiveInfinity(World.SecondsUntilDue()));

        await Task.Run(() => World.Scheduler.Post(() => { }));
        Assert.Equal(1, woken);
        Assert.Equal(0, World.SecondsUntilDue());
        // Runs the posted call, so the next 0 can only come from the task.
        _game.Host.Frame();

        await Task.Run(task.SetResult);
        Assert.Equal(2, woken);
        Assert.Equal(0, World.SecondsUntilDue());
    }

    [Fact]
    public void A_focused_text_field_asks_for_a_frame_at_its_next_blink()
    {
        var field = new GameObject(World, "field");
        var label = new GameObject(World, "label", field).AddComponent<Text>();
        var input = field.AddComponent<InputField>();
        input.Label = label;
        _game.Host.Frame();
        // Without focus the field asks for no frames, which ties the later due time to the caret.
        Assert.True(double.IsPositiveInfinity(World.SecondsUntilDue()));

        input.Focus();
        _game.Host.Advance(0.2f);

        // The due time must lie ahead but within one blink; 0 would mean a frame is asked for
        // constantly while the field has focus.
        Assert.InRange(World.SecondsUntilDue(), 0.25, input.CaretBlinkSeconds);
    }
}
