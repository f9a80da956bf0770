namespace Glimmerdale.Engine.Core;

/// <summary>Keeps every component's place in the lifecycle and runs the per-frame steps.</summary>
internal sealed class Lifecycle
{
    private readonly GameWorld _world;
    private readonly List<Component> _all = new();
    // Those whose type has an Update, in the order added: a big board's thousands of pieces have none, and
    // asking each of them every frame cost more than the updates themselves.
    private readonly List<Component> _updating = new();
    private List<Component> _pendingStart = new(), _startBatch = new();
    private readonly List<Component> _waiting = new();
    private int _suspended;
    private bool _removedAny;

    public Lifecycle(GameWorld world) => _world = world;

    /// <summary>While suspended (a scene is being built), Awake waits until everything exists.</summary>
    public void Suspend() => _suspended++;

    public void Resume()
    {
        if (--_suspended > 0) return;
        foreach (var c in _all.ToArray())
            if (!c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void OnAdded(Component c)
    {
        _all.Add(c);
        if (UpdatesEveryFrame(c.GetType())) _updating.Add(c);
        if (_suspended == 0 && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void OnActiveChanged(Component c, bool active)
    {
        if (c.IsDestroyed) return;
        if (active)
        {
            if (!c.Awoken) { if (_suspended == 0) Wake(c); }
            else if (c.Enabled) Guard(c, c.OnEnable);
        }
        else if (c.Awoken && c.Enabled) Guard(c, c.OnDisable);
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Guard(c, c.OnEnable); else Guard(c, c.OnDisable);
    }

    public void OnDestroyed(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c.Awoken) Guard(c, c.OnDestroy);
        _world.Scheduler.StopAllCoroutines(c);
        _world.Scheduler.CancelOwned(c);
        _removedAny = true;
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        Guard(c, c.Awake);
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed) Guard(c, c.OnEnable);
        _pendingStart.Add(c);
    }

    /// <summary>Start for every component that became ready since the last call, including those woken meanwhile.</summary>
    public void RunStarts()
    {
        while (true)
        {
            // Runs several times a frame with every component still waiting to be enabled in the list (a scene's
            // hidden dialogs): the lists are reused, so a frame with nothing to start allocates nothing.
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            _waiting.Clear();
            foreach (var c in _startBatch)
            {
                if (c.IsDestroyed || c.Started) continue;
                if (!c.IsActiveAndEnabled) { _waiting.Add(c); continue; }
                c.Started = true;
                Guard(c, c.Start);
            }
            _startBatch.Clear();
            var wokenMeanwhile = _pendingStart.Count > 0;
            _pendingStart.AddRange(_waiting);
            if (!wokenMeanwhile) break;
        }
    }

    public void RunUpdates()
    {
        var count = _updating.Count;
        for (var i = 0; i < count && i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Called directly rather than through Guard: a delegate per component per frame adds up on big boards.
            try { c.Update(); }
            catch (Exception e) { _world.ReportError($"{c.GetType().Name} on '{c.GameObject}'", e); }
        }
        if (_removedAny)
        {
            _all.RemoveAll(c => c.IsDestroyed);
            _updating.RemoveAll(c => c.IsDestroyed);
            _pendingStart.RemoveAll(c => c.IsDestroyed);
            _removedAny = false;
        }
    }

    public int Count => _all.Count;

    /// <summary>Whether a component is ready for its Start (one waiting to be enabled is not).</summary>
    public bool HasStartsDue
    {
        get
        {
            foreach (var c in _pendingStart)
                if (!c.IsDestroyed && !c.Started && c.IsActiveAndEnabled) return true;
            return false;
        }
    }

    private static readonly Dictionary<Type, bool> HasUpdate = new();

    /// <summary>Whether the type overrides Update; pieces and markers that do not are skipped each frame.</summary>
    private static bool UpdatesEveryFrame(Type type)
    {
        lock (HasUpdate)
        {
            if (HasUpdate.TryGetValue(type, out var has)) return has;
            var method = type.GetMethod(nameof(Component.Update),
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            has = method is not null && method.DeclaringType != typeof(Component);
            HasUpdate[type] = has;
            return has;
        }
    }

    private void Guard(Component c, Action step)
    {
        try { step(); }
        catch (Exception e) { _world.ReportError($"{c.GetType().Name} on '{c.GameObject}'", e); }
    }
}
