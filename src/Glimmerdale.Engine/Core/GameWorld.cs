using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Net;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Scenes;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Core;

/// <summary>
/// Everything one running game owns: its objects, clock, scheduler, tweens, pointer, scenes, audio and platform
/// services. A host (a window or the headless test host) moves it one frame at a time with <see cref="Step"/>.
/// </summary>
public sealed class GameWorld
{
    /// <summary>The design canvas, in units; origin at its centre, y up.</summary>
    public const float CanvasWidth = 1366f, CanvasHeight = 768f;

    private readonly List<GameObject> _roots = new();

    public GameWorld(PlatformServices platform, IAudioBackend? audio = null)
    {
        Platform = platform;
        Time = new FrameClock();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenEngine(this);
        Pointer = new PointerSystem(this);
        TextFocus = new TextFocus(this);
        Dialogs = new DialogKeyboard(this);
        Scenes = new SceneManager(this);
        Audio = new AudioManager(this, audio ?? new SilentAudioBackend());
        Context = new MainThreadContext(Scheduler);
    }

    public FrameClock Time { get; }
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public PointerSystem Pointer { get; }
    public KeyboardInput Keyboard { get; } = new();
    /// <summary>Files dropped onto the window.</summary>
    public FileDropInput FileDrops { get; } = new();
    /// <summary>The input field that has the keyboard, if any.</summary>
    public TextFocus TextFocus { get; }
    /// <summary>Escape and Enter for the top dialog.</summary>
    public DialogKeyboard Dialogs { get; }
    /// <summary>How large the interface is drawn (the player's setting).</summary>
    public InterfaceSize InterfaceSize { get; } = new();
    public SceneManager Scenes { get; }
    public AudioManager Audio { get; }
    public PlatformServices Platform { get; }
    public MainThreadContext Context { get; }

    /// <summary>The services the game's areas offer one another, installed for the life of a scene.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>HTTP to the game's own services (allowed hosts are added when the addresses are known).</summary>
    public WebRequests Web { get; set; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>Uniform random numbers for the game; replace with a seeded one to repeat a run.</summary>
    public Random Random { get; set; } = new();

    /// <summary>When set, errors inside components are rethrown after being logged (tests want to see them).</summary>
    public bool ThrowOnError { get; set; }
    public List<string> Errors { get; } = new();

    public IReadOnlyList<GameObject> Roots => _roots;
    internal List<GameObject> RootList => _roots;
    internal void AddRoot(GameObject o) => _roots.Add(o);
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    /// <summary>The first root object of that name (or a path below it, "root/child").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
            if (r.Name == rootName)
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    public IEnumerable<T> FindComponents<T>() where T : class =>
        AllObjects().SelectMany(o => o.Components.OfType<T>());

    /// <summary>Builds objects without waking them, then wakes them all together (a scene or a template).</summary>
    public void Build(Action build)
    {
        Lifecycle.Suspend();
        try { build(); }
        finally { Lifecycle.Resume(); }
    }

    private double _awakeUntil = double.NegativeInfinity, _wakeAt = double.PositiveInfinity;

    /// <summary>
    /// Raised on whichever thread posted work for the frame loop (an HTTP answer, a finished task a routine waits
    /// for), so a host resting between frames wakes at once.
    /// </summary>
    public event Action? WorkArrived
    {
        add => Scheduler.WorkArrived += value;
        remove => Scheduler.WorkArrived -= value;
    }

    /// <summary>
    /// Something changes on screen with time alone for the next <paramref name="seconds"/> of interface time (an
    /// inertial scroll, a music fade): frames keep coming until then.
    /// </summary>
    public void StayAwake(float seconds = 0)
    {
        var until = Time.UnscaledTime + Math.Max(0, seconds);
        if (until > _awakeUntil) _awakeUntil = until;
    }

    /// <summary>Something changes with time alone <paramref name="seconds"/> from now (a caret's next blink): a frame then.</summary>
    public void WakeIn(float seconds)
    {
        var at = Time.UnscaledTime + Math.Max(0, seconds);
        if (at < _wakeAt) _wakeAt = at;
    }

    /// <summary>
    /// Interface seconds until the world needs another frame when nothing is put in: 0 when it needs the very next
    /// one (a tween runs, a routine waits a frame or polls a condition, work was posted), infinity when only input
    /// or posted work can change anything. A host may rest that long between frames.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (Lifecycle.HasStartsDue || Scenes.HasPendingLoad || Pointer.QueuedTransitions > 0 || Keyboard.HasQueued || FileDrops.HasQueued) return 0;
        var now = Time.UnscaledTime;
        if (_awakeUntil >= now) return 0;
        var due = Math.Max(0, _wakeAt - now);
        if (due <= 0) return 0;
        due = Math.Min(due, Tweens.SecondsUntilDue());
        if (due <= 0) return 0;
        return Math.Min(due, Scheduler.SecondsUntilDue());
    }

    /// <summary>One frame: starts, posted work, input, tweens, scheduled work, updates, then any scene change.</summary>
    public void Step(float deltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Time.Advance(deltaSeconds);
            if (Time.UnscaledTime >= _wakeAt - 1e-9) _wakeAt = double.PositiveInfinity;
            Lifecycle.RunStarts();
            Scheduler.RunPosted();
            Pointer.Process();
            Keyboard.Process(this);
            FileDrops.Process(this);
            Tweens.Update();
            Scheduler.RunDue();
            Scheduler.RunRoutines();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Audio.Update();
            Scenes.ApplyPending();
            Lifecycle.RunStarts();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="action"/> as main-thread work (the context the game's awaits resume on).</summary>
    public void RunOnMain(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    internal void ReportError(string where, Exception e)
    {
        var text = $"{where}: {e.GetType().Name}: {e.Message}";
        Errors.Add(text);
        Log.Error(text + Environment.NewLine + e.StackTrace);
        if (ThrowOnError) throw new GameErrorException(text, e);
    }
}

public sealed class GameErrorException(string message, Exception inner) : Exception(message, inner);
