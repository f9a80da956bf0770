/*
 * Checks how the scene manager swaps scenes: what is destroyed, what is kept, and in which order
 * the new objects wake, start and update. The constructor registers two scenes whose Probe
 * components write each lifecycle step to one shared journal, and the tests compare its lines.
 * Scenes.Load only queues a change, which takes effect at the end of the next Host.Frame, while
 * Host.LoadScene has the scene built by the time it returns. A test that queues a load therefore
 * has to run a frame before it looks at the result.
 */
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Tests.Scenes;

public class SceneManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Journal _journal = new();

    public SceneManagerTests()
    {
        var scenes = _game.World.Scenes;
        scenes.Register("first", w =>
        {
            var root = new GameObject(w, "firstRoot");
            root.AddComponent(new Probe { Journal = _journal, Tag = "first" });
            new GameObject(w, "firstChild", root).AddComponent(new Probe { Journal = _journal, Tag = "firstChild" });
        });
        scenes.Register("second", w =>
        {
            // Each object looks for one made after it: only possible if Awake waits for the whole scene.
            var a = new GameObject(w, "a");
            a.AddComponent(new Probe { Journal = _journal, Tag = "a", OnAwake = _ => Note("a sees b", w.Find("b")) });
            var b = new GameObject(w, "b");
            b.AddComponent(new Probe { Journal = _journal, Tag = "b", OnStart = _ => Note("b sees a", w.Find("a")) });
            // Being a child of b, this object wakes and starts like the others but is not among
            // the world's roots.
            new GameObject(w, "c", b).AddComponent(new Probe { Journal = _journal, Tag = "c" });
        });
    }

    private void Note(string what, GameObject? found) => _journal.Add($"{what}: {found is not null}");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_but_keeps_kept_objects()
    {
        _game.Host.LoadScene("first");
        var kept = _game.Object("manager");
        var manager = kept.AddComponent(new Probe { Journal = _journal, Tag = "manager" });
        kept.KeepAcross();
        var firstRoot = _game.World.Find("firstRoot")!;
        _game.Host.Frame();
        // The count is taken before the swap, as a base for showing that the kept object goes on
        // updating afterwards.
        var managerUpdates = manager.Updates;

        _game.World.Scenes.Load("second");
        Assert.True(_game.World.Scenes.HasPendingLoad);
        Assert.False(firstRoot.IsDestroyed); // the change waits for the end of the frame
        _game.Host.Frame();

        Assert.Equal("second", _game.World.Scenes.ActiveScene);
        Assert.True(firstRoot.IsDestroyed);
        Assert.Null(_game.World.Find("firstRoot"));
        Assert.Contains("first.OnDestroy", _journal.Lines);
        Assert.Contains("firstChild.OnDestroy", _journal.Lines);
        // The kept object comes first, followed by the new scene's roots in the order they were
        // made.
        Assert.Equal(["manager", "a", "b"], _game.World.Roots.Select(r => r.Name));
        Assert.False(kept.IsDestroyed);
        // Exactly one Awake line means the kept object was not woken again by the new scene.
        Assert.Single(_journal.Steps("Awake"), l => l.StartsWith("manager", StringComparison.Ordinal));
        Assert.DoesNotContain("manager.OnDestroy", _journal.Lines);

        _game.Host.Frame();
        // Two frames have run since the count was taken, so both must have updated the manager:
        // from 1, say, it has to reach at least 3.
        Assert.True(manager.Updates > managerUpdates + 1);
    }

    [Fact]
    public void A_loaded_scene_wakes_whole_before_any_start_and_starts_before_any_update()
    {
        _game.Host.LoadScene("first");
        _game.Host.Frame();
        // Clearing drops the start-up lines of the first scene, so the journal holds only what
        // happens from the swap request on.
        _journal.Clear();

        _game.World.Scenes.Load("second");
        // The swap comes at the end of this frame, after which the new scene has woken; its Start
        // and Update calls need the next frame.
        _game.Host.Frame();
        _game.Host.Frame();

        // Lines of the first scene begin with "f" and fall out here, while the "a sees b" and "b
        // sees a" notes stay in and fix the moment of each lookup.
        var newScene = _journal.Lines.Where(l => l[0] is 'a' or 'b' or 'c').ToList();
        Assert.Equal(["a.Awake", "a sees b: True", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable",
            "a.Start", "b.Start", "b sees a: True", "c.Start", "a.Update", "b.Update", "c.Update"], newScene);
        Assert.True(_journal.IndexOf("first.OnDestroy") < _journal.IndexOf("a.Awake"));
    }

    [Fact]
    public void A_scene_built_by_the_host_starts_in_the_first_frame()
    {
        _game.Host.LoadScene("second");
        // The scene is already built at this point, but Start waits for a frame.
        Assert.Empty(_journal.Steps("Start"));

        _game.Host.Frame();

        Assert.Equal(["a.Start", "b.Start", "c.Start"], _journal.Steps("Start"));
        Assert.Equal(["a.Update", "b.Update", "c.Update"], _journal.Steps("Update"));
    }

    [Fact]
    public void Owned_routines_and_calls_of_the_old_scene_end_with_it()
    {
        _game.Host.LoadScene("first");
        var probe = _game.World.Find("firstRoot")!.GetComponent<Probe>()!;
        var ran = 0;
        probe.Invoke(() => ran++, 0.5f);
        probe.StartCoroutine(Forever(() => ran++));

        _game.World.Scenes.Load("second");
        _game.Host.Frame();
        // The old scene still runs during the frame that ends with the swap, so its routine may
        // have counted; only calls after the swap matter.
        ran = 0;
        // Advancing by 1 passes the 0.5 delay, so the pending call would have run if it had
        // outlived its owner.
        _game.Host.Advance(1);

        Assert.Equal(0, ran);
    }

    /// <summary>
    /// The loop never finishes by itself, so only the end of its owner can stop it.
    /// </summary>
    private static IEnumerator<object?> Forever(Action each)
    {
        while (true)
        {
            each();
            yield return null;
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_and_nothing_changes()
    {
        _game.Host.LoadScene("first");

        Assert.Throws<ArgumentException>(() => _game.World.Scenes.Load("nowhere"));
        Assert.Throws<ArgumentException>(() => _game.World.Scenes.LoadNow("nowhere"));
        // A load queued in spite of the exception would take effect in this frame, so the scene is
        // checked after it.
        _game.Host.Frame();

        Assert.Equal("first", _game.World.Scenes.ActiveScene);
        Assert.NotNull(_game.World.Find("firstRoot"));
    }
}
