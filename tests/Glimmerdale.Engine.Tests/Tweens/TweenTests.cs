/*
 * Checks the tween engine through the objects it changes: exact end values, delays, loops, control
 * by id or by target, and what ends a tween early. Each test starts tweens on the world's engine,
 * lets the host run frames, and reads the property back. Advances stop a little before or after
 * the moment of interest, because a tween moves only in frames of 1/60 second. Completion
 * callbacks are counted, since only a tween that reaches its end may call them.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.Tweens;

public class TweenTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private TweenEngine Tweens => _game.World.Tweens;

    /// <summary>
    /// The start position is off zero and not a round number, so exact end values cannot come out
    /// by luck.
    /// </summary>
    private GameObject Thing(string name = "thing")
    {
        var o = _game.Object(name);
        o.LocalPosition = new Vector3(1.1f, -2.3f, 0);
        return o;
    }

    /// <summary>
    /// The names select the arms of Start; a name without an arm throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local", "x", "y", "scale", "rotate", "image", "group", "value" };

    /// <summary>Starts a tween of one kind to an awkward end value and says how to read the value back.</summary>
    private (Tween Tween, Func<float> Read, float End) Start(string kind, GameObject o, float duration)
    {
        var end = 0.7f;
        // NaN equals no end value, so a callback that has not run cannot pass for a finished
        // tween.
        float value = float.NaN;
        return kind switch
        {
            "move" => (Tweens.Move(o, new Vector3(end, 3.3f, 0), duration), () => o.Position.X, end),
            "local" => (Tweens.MoveLocal(o, new Vector3(end, 3.3f, 0), duration), () => o.LocalPosition.X, end),
            "x" => (Tweens.MoveLocalX(o, end, duration), () => o.LocalPosition.X, end),
            "y" => (Tweens.MoveLocalY(o, end, duration), () => o.LocalPosition.Y, end),
            "scale" => (Tweens.Scale(o, new Vector3(end, end, 1), duration), () => o.LocalScale.Y, end),
            "rotate" => (Tweens.Rotate(o, 270.3f, duration), () => o.LocalRotation, 270.3f),
            "image" => (Tweens.Alpha(WithImage(o), 0.3f, duration), () => o.GetComponent<Image>()!.Color.A, 0.3f),
            "group" => (Tweens.Alpha(WithGroup(o), 0.3f, duration), () => o.GetComponent<CanvasGroup>()!.Alpha, 0.3f),
            "value" => (Tweens.Value(0.1f, end, duration, v => value = v, o), () => value, end),
            _ => throw new ArgumentException(kind),
        };
    }

    private static GameObject WithImage(GameObject o) { o.AddComponent<Image>().Color = new Color(1, 0, 0, 0.9f); return o; }
    /// <summary>
    /// The group's alpha is read from the CanvasGroup and not from the image beside it.
    /// </summary>
    private static GameObject WithGroup(GameObject o) { o.AddComponent<Image>(); o.AddComponent<CanvasGroup>(); return o; }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_tween_reaches_its_end_value_exactly_after_its_duration(string kind)
    {
        var o = Thing();
        var completed = 0;
        var (tween, read, end) = Start(kind, o, 0.35f);
        // This curve overshoots on its way, so the end value has to be set exactly and not just
        // approached.
        tween.SetEase(Ease.InOutBack).SetOnComplete(() => completed++);

        // 0.3 of 0.35 seconds: still running and not yet at the end. The next 0.1 carries it past.
        _game.Host.Advance(0.3f);
        Assert.NotEqual(end, read());
        Assert.True(Tweens.IsRunning(tween.Id));

        _game.Host.Advance(0.1f);
        Assert.Equal(end, read());
        Assert.False(Tweens.IsRunning(tween.Id));
        Assert.Equal(1, completed);

        // A further second shows that completion does not repeat and that the engine no longer
        // writes the value.
        _game.Host.Advance(1);
        Assert.Equal(1, completed);
        Assert.Equal(end, read());
    }

    [Fact]
    public void A_delayed_tween_waits_and_starts_from_the_value_it_finds_then()
    {
        var o = Thing();
        var tween = Tweens.MoveLocalX(o, 10, 1).SetDelay(0.5f);

        _game.Host.Advance(0.45f);
        Assert.Equal(1.1f, o.LocalPosition.X);
        // Changed during the delay, so the tween must read its start value when the delay ends,
        // not when it is created.
        o.LocalPosition = o.LocalPosition with { X = 4 };

        // At 1.0 second the tween is 0.5 into its run, halfway from 4 to 10, which is 7. Starting
        // from the old 1.1 would give about 5.6.
        _game.Host.Advance(0.55f); // half of its run
        Assert.Equal(7, o.LocalPosition.X, 1);
        _game.Host.Advance(0.6f);
        Assert.Equal(10, o.LocalPosition.X);
        Assert.False(Tweens.IsRunning(tween.Id));
    }

    /// <summary>
    /// A duration of 0 must not divide progress by zero, and it still waits for a frame and
    /// completes once.
    /// </summary>
    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_the_next_frame()
    {
        var o = Thing();
        var done = 0;
        Tweens.Scale(o, new Vector3(3, 3, 3), 0).SetOnComplete(() => done++);

        _game.Host.Frame();

        Assert.Equal(new Vector3(3, 3, 3), o.LocalScale);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The count is the number of passes after the first. Ping-pong with 1 goes out to 10 and back
    /// to 0; with 2 it goes out once more and ends on 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.PingPong, 1, 0f)]
    [InlineData(LoopType.PingPong, 2, 10f)]
    public void Finite_loops_pass_their_count_and_end_where_the_last_pass_ends(LoopType loop, int count, float end)
    {
        var o = _game.Object("o");
        var completed = 0;
        var samples = new List<float>();
        Tweens.MoveLocalX(o, 10, 1).SetLoop(loop, count).SetOnUpdate(samples.Add).SetOnComplete(() => completed++);

        // There are count + 1 passes of one second each, so this stops halfway through the last
        // one; the next 0.6 ends it.
        _game.Host.Advance(count + 0.5f);
        Assert.Equal(0, completed);
        _game.Host.Advance(0.6f);

        Assert.Equal(1, completed);
        Assert.Equal(end, o.LocalPosition.X);
        // Each pass ends exactly on one end or the other: 10 going out, 0 coming back in ping-pong.
        Assert.Equal(count + 1, samples.Count(v => v == 10 || v == 0));
        if (loop == LoopType.Restart) Assert.Contains(samples.Skip(1), v => v < 0.5f); // started again from 0
    }

    [Fact]
    public void An_endless_loop_keeps_running_until_cancelled()
    {
        var o = _game.Object("o");
        // Without a count the loop has no end.
        var tween = Tweens.Rotate(o, 90, 0.5f).SetLoop(LoopType.PingPong);

        // 10.25 seconds are 20.5 passes of 0.5. The 21st goes outwards and is half done, so the
        // angle is 45.
        _game.Host.Advance(10.25f);
        Assert.True(Tweens.IsRunning(tween.Id));
        Assert.Equal(45, o.LocalRotation, 0);

        Tweens.Cancel(tween.Id);
        var stopped = o.LocalRotation;
        _game.Host.Advance(1);
        Assert.Equal(stopped, o.LocalRotation);
    }

    /// <summary>
    /// Mixes zero-length, short and cancelled tweens, and since they share a property each new one
    /// also replaces any still running. An id held after its tween has ended must not reach a later
    /// one.
    /// </summary>
    [Fact]
    public void Ids_are_positive_and_never_reused()
    {
        var o = _game.Object("o");
        var ids = new HashSet<int>();
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 40; i++)
            {
                var t = Tweens.MoveLocalX(o, i, i % 2 == 0 ? 0 : 0.05f);
                Assert.True(t.Id > 0);
                Assert.True(ids.Add(t.Id), $"id {t.Id} came twice");
                if (i % 3 == 0) Tweens.Cancel(t.Id);
            }
            // Lets the round end completely, so the next round would show ids being handed out
            // again.
            _game.Host.Advance(0.2f);
        }
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Pausing_and_resuming_by_id_holds_the_tween_where_it_was()
    {
        var o = _game.Object("o");
        var other = _game.Object("other");
        var tween = Tweens.MoveLocalX(o, 10, 1);
        var free = Tweens.MoveLocalX(other, 10, 1);

        // Half the run is done when the pause begins; the 2 seconds that follow must not count
        // towards it.
        _game.Host.Advance(0.5f);
        Tweens.Pause(tween.Id);
        var held = o.LocalPosition.X;
        _game.Host.Advance(2);
        Assert.Equal(held, o.LocalPosition.X);
        // A paused tween still counts as running, so its id stays valid for Resume.
        Assert.True(Tweens.IsRunning(tween.Id));
        Assert.Equal(10, other.LocalPosition.X); // pausing one tween pauses nothing else
        Assert.False(Tweens.IsRunning(free.Id));

        Tweens.Resume(tween.Id);
        // 0.5 and 0.4 make 0.9 of the one second, so it is not there yet; the next 0.2 finishes
        // it.
        _game.Host.Advance(0.4f);
        Assert.NotEqual(10, o.LocalPosition.X);
        _game.Host.Advance(0.2f);
        Assert.Equal(10, o.LocalPosition.X);
    }

    [Fact]
    public void Cancelling_pausing_and_resuming_by_target_reaches_every_tween_of_that_object_only()
    {
        var o = _game.Object("o");
        var other = _game.Object("other");
        var completed = 0;
        Tweens.MoveLocalX(o, 10, 1).SetOnComplete(() => completed++);
        Tweens.Scale(o, new Vector3(2, 2, 2), 1).SetOnComplete(() => completed++);
        Tweens.MoveLocalX(other, 10, 2);

        // A quarter of the way gives 2.5, which the pause must hold. Another quarter after
        // resuming gives 5, where cancelling leaves the object.
        _game.Host.Advance(0.25f);
        Tweens.PauseAll(o);
        _game.Host.Advance(1);
        // Paused tweens are still listed for their target; cancelled ones are not.
        Assert.Equal(2, Tweens.TweensOf(o).Count());
        Assert.Equal(2.5f, o.LocalPosition.X, 1);
        Tweens.ResumeAll(o);
        _game.Host.Advance(0.25f);
        Assert.Equal(5, o.LocalPosition.X, 1);

        Tweens.CancelAll(o);
        _game.Host.Advance(2);
        Assert.Equal(5, o.LocalPosition.X, 1);
        Assert.Equal(0, completed); // a cancelled tween does not complete
        Assert.Empty(Tweens.TweensOf(o));
        // The other object's tween had 3.5 seconds for its 2 and was touched by none of these
        // calls.
        Assert.Equal(10, other.LocalPosition.X);
    }

    [Fact]
    public void Zero_and_finished_ids_do_nothing()
    {
        var o = _game.Object("o");
        var finished = Tweens.MoveLocalX(o, 1, 0.1f);
        _game.Host.Advance(0.2f);
        // A live tween on the same object shows that a dead id does not hit something else.
        Tweens.MoveLocalY(o, 10, 1);

        // Covers zero, a finished id, a negative one and one that was not handed out here. Callers
        // may keep an id without checking whether its tween still runs.
        foreach (var id in new[] { 0, finished.Id, -5, 99999 })
        {
            Tweens.Cancel(id);
            Tweens.Pause(id);
            Tweens.Resume(id);
            Assert.False(Tweens.IsRunning(id));
            Assert.Null(Tweens.Get(id));
        }
        _game.Host.Advance(1.1f);

        Assert.Equal(10, o.LocalPosition.Y);
    }

    /// <summary>
    /// Two tweens writing one property would fight over it, so the newer wins and the older ends
    /// without completing.
    /// </summary>
    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one()
    {
        var o = _game.Object("o");
        var firstDone = 0;
        var first = Tweens.MoveLocal(o, new Vector3(100, 0, 0), 1).SetOnComplete(() => firstDone++);
        var scale = Tweens.Scale(o, new Vector3(2, 2, 2), 2);
        _game.Host.Advance(0.5f);

        var second = Tweens.MoveLocal(o, new Vector3(0, -40, 0), 1);
        // At 1.6 seconds the first tween would have ended too, so a surviving one would show in
        // its callback. The scale tween takes 2 seconds and is still under way.
        _game.Host.Advance(1.1f);

        Assert.Equal(new Vector3(0, -40, 0), o.LocalPosition);
        Assert.False(Tweens.IsRunning(first.Id));
        Assert.False(Tweens.IsRunning(second.Id));
        Assert.Equal(0, firstDone);
        Assert.True(Tweens.IsRunning(scale.Id)); // another property of the same object goes on
    }

    [Fact]
    public void Tweens_keep_running_on_hidden_objects()
    {
        var parent = _game.Object("parent");
        var o = _game.Object("o", parent);
        var done = 0;
        Tweens.MoveLocalX(o, 10, 0.5f).SetOnComplete(() => done++);

        // Hiding the parent makes the child inactive in the hierarchy, yet its tween must finish
        // and complete.
        parent.SetActive(false);
        _game.Host.Advance(0.6f);

        Assert.Equal(10, o.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stopped_clock_holds_game_tweens_and_unscaled_ones_ignore_it()
    {
        var board = _game.Object("board");
        var dialog = _game.Object("dialog");
        var boardTween = Tweens.MoveLocalX(board, 10, 0.5f);
        // Only this one is unscaled, so it finishes while the board stands still.
        Tweens.MoveLocalX(dialog, 10, 0.5f).SetUnscaled();

        _game.World.Time.TimeScale = 0;
        _game.Host.Advance(1);
        Assert.Equal(0, board.LocalPosition.X);
        Assert.Equal(10, dialog.LocalPosition.X);

        _game.World.Time.TimeScale = 2;
        // At scale 2 these 0.26 real seconds are 0.52 of game time, just past the 0.5 the board
        // tween needs.
        _game.Host.Advance(0.26f);
        Assert.Equal(10, board.LocalPosition.X);
        Assert.False(Tweens.IsRunning(boardTween.Id));
    }

    [Fact]
    public void A_destroyed_object_ends_its_tweens_without_completing_them()
    {
        var o = _game.Object("o");
        var done = 0;
        var tween = Tweens.MoveLocalX(o, 10, 1).SetOnComplete(() => done++);
        // A value tween changes no object itself; the last argument gives it an owner, and it ends
        // with that owner.
        var owned = Tweens.Value(0, 1, 1, _ => { }, o).SetOnComplete(() => done++);
        _game.Host.Advance(0.2f);

        o.Destroy();
        _game.Host.Advance(2);

        Assert.Equal(0, done);
        Assert.False(Tweens.IsRunning(tween.Id) || Tweens.IsRunning(owned.Id));
    }

    [Fact]
    public void A_punch_ends_back_at_the_start_value()
    {
        var o = _game.Object("o");
        o.LocalScale = new Vector3(1, 1, 1);
        var peak = 0f;
        // The callback receives the tweened value, not the progress, so the peak can be compared
        // with the scale of 1.3.
        Tweens.Scale(o, new Vector3(1.3f, 1.3f, 1), 0.5f).SetEase(Ease.Punch).SetOnUpdate(v => peak = Math.Max(peak, v));

        _game.Host.Advance(0.6f);

        Assert.Equal(new Vector3(1, 1, 1), o.LocalScale);
        // The lower bound sits below 1.3 because frames sample the curve and may step over its
        // very top.
        Assert.InRange(peak, 1.25f, 1.3001f);
    }

    /// <summary>
    /// The target lies (-60, -20) from the parent in world space, so the parent's turn and scale
    /// must be undone to place the child. Position is compared exactly, which a local target left
    /// untransformed or a rounded result could fail.
    /// </summary>
    [Fact]
    public void A_move_under_a_turned_parent_ends_at_the_world_point()
    {
        var parent = _game.Object("parent");
        parent.LocalPosition = new Vector3(50, 50, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var o = _game.Object("o", parent);

        Tweens.Move(o, new Vector3(-10, 30, 0), 0.3f);
        _game.Host.Advance(0.4f);

        Assert.Equal(new Vector3(-10, 30, 0), o.Position);
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_runs_too()
    {
        var o = _game.Object("o");
        // The callback starts a tween of the same property while the first is just ending, so that
        // ending must neither block nor remove the new one. The two take 0.4 seconds together,
        // within the 0.5 that follow.
        Tweens.MoveLocalX(o, 5, 0.2f).SetOnComplete(() => Tweens.MoveLocalX(o, -5, 0.2f));

        _game.Host.Advance(0.5f);

        Assert.Equal(-5, o.LocalPosition.X);
    }
}
