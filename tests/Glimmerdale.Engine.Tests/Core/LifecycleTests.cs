/*
 * Pins down the order in which components receive Awake, OnEnable, Start, Update, OnDisable and
 * OnDestroy while objects are built, shown, hidden, moved and destroyed. Probes write a line such
 * as "child.Awake" to one shared journal, the tests step the game with Host.Frame or Host.Advance,
 * and then compare the journal with the expected sequence. xUnit creates a new instance of the
 * class for each test, so every test starts with its own game and an empty journal, and Dispose
 * ends that game.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Journal _journal = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The journal, tag and actions are set before AddComponent, because on an active object Awake
    /// can run inside that call and already needs them.
    /// </summary>
    private Probe Probe(GameObject o, string tag, Action<Probe>? awake = null, Action<Probe>? start = null,
        Action<Probe>? update = null) =>
        o.AddComponent(new Probe { Journal = _journal, Tag = tag, OnAwake = awake, OnStart = start, OnUpdate = update });

    [Fact]
    public void A_built_scene_wakes_every_object_before_any_start_and_starts_before_the_first_update()
    {
        GameObject? foundInAwake = null;
        _game.World.Build(() =>
        {
            var root = _game.Object("root");
            // The path names an object that is created further down, so the look-up succeeds only
            // if Awake waits until the build action has finished.
            Probe(root, "root", awake: _ => foundInAwake = _game.World.Find("root/late"));
            var child = _game.Object("child", root);
            Probe(child, "child");
            Probe(_game.Object("late", root), "late");
        });
        // Awake and OnEnable come as a pair for each object, in the order of creation, and not as
        // two separate rounds.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "late.Awake", "late.OnEnable"], _journal.Lines);
        Assert.NotNull(foundInAwake); // Awake ran once the whole scene existed

        _game.Host.Frame();
        _game.Host.Frame();

        // Skips the six waking lines. Every Start comes before the first Update, and the second
        // frame brings updates only.
        Assert.Equal(["root.Start", "child.Start", "late.Start", "root.Update", "child.Update", "late.Update",
            "root.Update", "child.Update", "late.Update"], _journal.Lines.Skip(6));
    }

    [Fact]
    public void A_component_added_while_running_wakes_at_once_and_starts_before_its_first_update()
    {
        var o = _game.Object("o");
        _game.Host.Frame();

        // Outside Build nothing is deferred: both waking calls are in the journal before the next
        // frame runs.
        Probe(o, "added");
        Assert.Equal(["added.Awake", "added.OnEnable"], _journal.Lines);

        _game.Host.Frame();
        Assert.Equal(["added.Awake", "added.OnEnable", "added.Start", "added.Update"], _journal.Lines);
    }

    [Fact]
    public void An_object_activated_later_wakes_on_activation_and_starts_before_its_own_first_update()
    {
        // Assigned inside the build below, and read by the probe's action only in a later frame,
        // when it has its value.
        GameObject hidden = null!;
        _game.World.Build(() =>
        {
            Probe(_game.Object("shown"), "shown", update: p => { if (p.Updates == 2) hidden.SetActive(true); });
            hidden = _game.Object("hidden");
            hidden.SetActive(false);
            Probe(_game.Object("inner", hidden), "inner");
        });
        _game.Host.Frame();
        Assert.Empty(_journal.Of("inner"));

        _game.Host.Frame(); // shown's second update shows it
        // Only the first two lines are compared, which leaves open whether Start already ran in
        // this frame. Update must not have run yet.
        Assert.Equal(["inner.Awake", "inner.OnEnable"], _journal.Of("inner").Take(2));
        Assert.True(_journal.IndexOf("inner.Awake") > _journal.Lines.ToList().LastIndexOf("shown.Update"));
        Assert.DoesNotContain("inner.Update", _journal.Lines);

        _game.Host.Frame();
        Assert.Equal(["inner.Awake", "inner.OnEnable", "inner.Start", "inner.Update"], _journal.Of("inner"));

        // No frame passes between these two calls, so OnDisable and OnEnable have to come from
        // SetActive itself.
        hidden.SetActive(false);
        hidden.SetActive(true);
        _game.Host.Frame();
        Assert.Equal(["inner.Awake", "inner.OnEnable", "inner.Start", "inner.Update", "inner.OnDisable", "inner.OnEnable",
            "inner.Update"], _journal.Of("inner")); // Awake and Start only once
    }

    [Fact]
    public void An_object_shown_in_another_objects_update_starts_before_it_updates()
    {
        // This object is created before the one that shows it, the reverse of the previous test,
        // so the rule is checked for both orders. It is shown during frame 1 and gets its single
        // update in frame 2.
        var late = _game.Object("late");
        late.SetActive(false);
        Probe(late, "late");
        Probe(_game.Object("shower"), "shower", update: p => { if (p.Updates == 1) late.SetActive(true); });

        _game.Host.Frame();
        _game.Host.Frame();

        var lines = _journal.Of("late");
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update"], lines);
    }

    [Fact]
    public void Hiding_and_showing_a_parent_disables_and_enables_the_components_below()
    {
        var parent = _game.Object("parent");
        var child = _game.Object("child", parent);
        Probe(child, "child");
        _game.Host.Frame();
        _journal.Clear();

        parent.SetActive(false);
        // Hiding an object that is already hidden changes nothing, so the journal must hold one
        // OnDisable and not two.
        parent.SetActive(false);
        _game.Host.Frame();
        Assert.Equal(["child.OnDisable"], _journal.Lines);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        _game.Host.Frame();
        // There is no Start here, because the child had started in the frame before the journal
        // was cleared.
        Assert.Equal(["child.OnDisable", "child.OnEnable", "child.Update"], _journal.Lines);
    }

    [Fact]
    public void Moving_under_a_hidden_parent_disables_and_moving_back_enables()
    {
        var hidden = _game.Object("hidden");
        hidden.SetActive(false);
        var o = _game.Object("o");
        Probe(o, "o");

        o.SetParent(hidden);
        Assert.False(o.ActiveInHierarchy);
        // A null parent moves the object back to the top level. No frame runs in this test, so
        // SetParent itself must trigger the callbacks.
        o.SetParent(null);
        Assert.True(o.ActiveInHierarchy);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.OnDisable", "o.OnEnable"], _journal.Lines);
    }

    [Fact]
    public void A_disabled_component_wakes_but_neither_enables_starts_nor_updates_until_enabled()
    {
        var o = _game.Object("o");
        // Enabled is cleared in the initializer, before the component is attached; set afterwards,
        // it would come too late to prevent OnEnable.
        var probe = o.AddComponent(new Probe { Journal = _journal, Tag = "p", Enabled = false });
        _game.Host.Frame();
        Assert.Equal(["p.Awake"], _journal.Lines);

        probe.Enabled = true;
        _game.Host.Frame();
        probe.Enabled = false;
        _game.Host.Frame();

        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.OnDisable"], _journal.Lines);
    }

    /// <summary>
    /// An object is active in the hierarchy only if its own flag and those of its ancestors are
    /// set. With the parent hidden and the child shown, the child is still inactive. The
    /// grandchild's own flag stays true, so its activity follows the child's.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Flags => new()
    {
        // parent shown, child shown -> child active in hierarchy, grandchild active in hierarchy
        { true, true, true, true },
        { true, false, false, false },
        { false, true, false, false },
        { false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_own_flag_is_kept_apart_from_activity_in_the_hierarchy(bool parentShown, bool childShown,
        bool childActive, bool grandchildActive)
    {
        var parent = _game.Object("parent");
        var child = _game.Object("child", parent);
        var grandchild = _game.Object("grandchild", child);

        parent.SetActive(parentShown);
        child.SetActive(childShown);

        Assert.Equal((parentShown, childShown, true), (parent.ActiveSelf, child.ActiveSelf, grandchild.ActiveSelf));
        Assert.Equal((parentShown, childActive, grandchildActive),
            (parent.ActiveInHierarchy, child.ActiveInHierarchy, grandchild.ActiveInHierarchy));

        var late = _game.Object("late", grandchild); // made below a hidden branch, it starts inactive
        Assert.Equal((true, grandchildActive), (late.ActiveSelf, late.ActiveInHierarchy));
    }

    /// <summary>
    /// Never ends by itself: it notes the frame number, waits for the next frame and repeats. A
    /// list that stops growing therefore shows that the routine was stopped from outside.
    /// </summary>
    private static IEnumerator<object?> CountFrames(List<long> frames, FrameClock clock)
    {
        while (true)
        {
            frames.Add(clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Destroying_runs_on_destroy_and_stops_routines_delayed_calls_and_tweens()
    {
        var parent = _game.Object("parent");
        var child = _game.Object("child", parent);
        var probe = Probe(parent, "parent");
        Probe(child, "child");
        var frames = new List<long>();
        var calls = 0;
        _game.Host.Frame();

        probe.StartCoroutine(CountFrames(frames, _game.World.Time));
        var delayed = probe.Invoke(() => calls++, 0.5f);
        probe.InvokeRepeating(() => calls++, 0.1f, 0.1f);
        var tween = _game.World.Tweens.Move(child, new System.Numerics.Vector3(100, 0, 0), 1);
        // One frame lets the routine record something, but is too short for the first repeating
        // call at 0.1 s, so the call count is still 0.
        _game.Host.Frame();
        var framesBefore = frames.Count;
        _journal.Clear();

        parent.Destroy();
        // A second Destroy must have no effect; the journal below would show repeated callbacks.
        parent.Destroy();
        // Two seconds reach past the delayed call at 0.5 s, many repeats and the end of the
        // one-second tween, so anything left running would show.
        _game.Host.Advance(2);

        // Children go before their parent, and each component is disabled before it is destroyed.
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], _journal.Lines);
        Assert.Equal(framesBefore, frames.Count);
        Assert.Equal(0, calls);
        Assert.True(delayed.Cancelled);
        // The tween moves the child, although Destroy was called on the parent, so the clean-up
        // must reach the descendants.
        Assert.False(_game.World.Tweens.IsRunning(tween.Id));
        Assert.True(parent.IsDestroyed && child.IsDestroyed && probe.IsDestroyed);
        Assert.DoesNotContain(parent, _game.World.Roots);
        Assert.Equal(0, _game.World.Scheduler.RunningRoutines);
        Assert.Equal(0, _game.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void An_object_destroyed_in_an_update_does_not_update_again()
    {
        // Created first, the victim updates ahead of the killer in each frame. It has thus had its
        // second update when it is destroyed, and the count stays at 2.
        var victim = _game.Object("victim");
        var probe = Probe(victim, "victim");
        Probe(_game.Object("killer"), "killer", update: p => { if (p.Updates == 2) victim.Destroy(); });

        _game.Host.Advance(0.2f);

        Assert.Equal(2, probe.Updates);
        Assert.Single(_journal.Steps("OnDestroy"));
    }

    [Fact]
    public void An_object_never_shown_is_destroyed_without_waking()
    {
        var hidden = _game.Object("hidden");
        hidden.SetActive(false);
        Probe(hidden, "hidden");

        hidden.Destroy();
        _game.Host.Frame();

        // Without an Awake there is nothing to undo, so neither OnDisable nor OnDestroy is called.
        Assert.Empty(_journal.Lines);
    }

    [Fact]
    public void Delayed_calls_of_a_hidden_component_still_run()
    {
        var o = _game.Object("o");
        var probe = Probe(o, "o");
        var ran = 0;
        probe.Invoke(() => ran++, 0.1f);

        // Hiding differs from destroying: a destroyed component loses its pending calls, while a
        // hidden one keeps them, and this call falls due at 0.1 s.
        o.SetActive(false);
        _game.Host.Advance(0.2f);

        Assert.Equal(1, ran);
    }
}
