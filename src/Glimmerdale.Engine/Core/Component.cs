using System.Collections;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: Awake (the object is active in the hierarchy for
/// the first time), OnEnable, Start (before the first Update, after every object of a freshly built scene has
/// had Awake), Update (every frame while active and enabled), OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public GameWorld World => GameObject.World;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Active in hierarchy, enabled and not destroyed.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Set before attaching (an object initialiser): the lifecycle reads the flag when it wakes the component.
            if (GameObject is not null) World.Lifecycle.OnEnabledChanged(this);
        }
    }

    internal void Attach(GameObject gameObject) => GameObject = gameObject;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs a frame routine owned by this component; it ends when the component is destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.StartCoroutine(routine, this);
    public void StopCoroutine(Coroutine? routine) => World.Scheduler.StopCoroutine(routine);
    public void StopAllCoroutines() => World.Scheduler.StopAllCoroutines(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public ScheduledCall Invoke(Action action, float delay) => World.Scheduler.Delay(action, delay, owner: this);

    public ScheduledCall InvokeRepeating(Action action, float delay, float interval)
        => World.Scheduler.Repeat(action, delay, interval, owner: this);
}
