using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Tour;

/// <summary>A step that could not do what it set out to; the tour says so in one line and goes on.</summary>
public sealed class TourStepFailed(string message) : Exception(message);

/// <summary>
/// What a scripted visit needs on the frame thread: clicks and typing through the world's own pointer and
/// keyboard, waits with a time limit, and screenshots of the window as drawn. The steps run as one frame routine
/// that owns no object, so a scene change does not end it; a step that throws ends only itself.
/// </summary>
public abstract class TourScript
{
    private readonly List<string> _written = new();
    private readonly List<string> _failed = new();
    private int _number;

    protected TourScript(GameWorld world, RaylibHost host, string directory)
    {
        World = world;
        Host = host;
        Directory = directory;
    }

    public GameWorld World { get; }
    public RaylibHost Host { get; }
    public string Directory { get; }

    /// <summary>The screenshots written so far, in order.</summary>
    public IReadOnlyList<string> Written => _written;

    /// <summary>The steps that failed, each with its reason.</summary>
    public IReadOnlyList<string> Failed => _failed;

    public bool Finished { get; private set; }

    /// <summary>Interface seconds since the window opened; the tour's clock ignores a held time scale.</summary>
    protected double Now => World.Time.UnscaledTime;

    /// <summary>The steps in order, each named for the log.</summary>
    protected abstract IEnumerable<(string Name, Func<IEnumerator> Run)> Steps();

    /// <summary>Where the contact sheet went, once it has been made.</summary>
    public string? ContactSheetWritten { get; private set; }

    /// <summary>The summary, on the console once the game has closed.</summary>
    public void Report()
    {
        foreach (var f in _failed) Console.WriteLine("Tour: failed: " + f);
        var sheet = ContactSheetWritten is { } c ? ", contact sheet " + c : ", no contact sheet";
        Console.WriteLine($"Tour: {_written.Count} screenshots in {Directory}{sheet}");
    }

    public void Start()
    {
        System.IO.Directory.CreateDirectory(Directory);
        // The tour's pointer is the only one: a mouse resting over the window would otherwise take its place.
        Host.PointerScripted = true;
        World.Scheduler.StartCoroutine(RunAll());
    }

    private IEnumerator RunAll()
    {
        foreach (var (name, run) in Steps())
        {
            Log.Info($"tour: {name} ({Now:0.0} s)");
            var step = new Guarded(run());
            while (step.MoveNext()) yield return step.Current;
            if (step.Error is { } e)
            {
                var line = $"{name}: {(e is TourStepFailed ? e.Message : e.GetType().Name + ": " + e.Message)}";
                _failed.Add(line);
                Log.Warning("tour: step failed, going on: " + line);
            }
        }
        try { ContactSheetWritten = ContactSheet.Write(_written, Path.Combine(Directory, ContactSheet.FileName)); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error("tour: the contact sheet could not be made: " + e.Message);
        }
        Finished = true;
    }

    // ---- what a step may yield ----

    /// <summary>Waits until <paramref name="done"/>, for at most <paramref name="seconds"/> of interface time.</summary>
    protected IEnumerator Until(Func<bool> done, string what, double seconds = 20)
    {
        var limit = Now + seconds;
        while (!done())
        {
            if (Now > limit) throw new TourStepFailed($"waited {seconds:0} s for {what}");
            yield return null;
        }
    }

    /// <summary>Waits until <paramref name="done"/> or for <paramref name="seconds"/>, whichever comes first.</summary>
    protected IEnumerator AtMost(double seconds, Func<bool> done)
    {
        var until = Now + seconds;
        while (Now < until && !done()) yield return null;
    }

    /// <summary>Lets the window run for a while (a dialog pops, a fade ends).</summary>
    protected IEnumerator Pause(double seconds)
    {
        var until = Now + seconds;
        while (Now < until) yield return null;
    }

    /// <summary>
    /// Saves the window as the next numbered screenshot once <paramref name="settle"/> seconds have passed, and
    /// waits until it is written.
    /// </summary>
    protected IEnumerator Shot(string name, double settle = 0.9)
    {
        yield return Pause(settle);
        var file = Path.Combine(Directory, string.Create(CultureInfo.InvariantCulture, $"{++_number:00}-{name}.png"));
        var answered = false;
        string? written = null;
        Host.CaptureNextFrame(file, path => (answered, written) = (true, path));
        yield return Until(() => answered, "the screenshot " + Path.GetFileName(file), 10);
        if (written is null) throw new TourStepFailed($"{Path.GetFileName(file)} could not be written");
        _written.Add(written);
        Log.Info($"tour: {Path.GetFileName(written)} ({Now:0.0} s)");
    }

    /// <summary>
    /// A press and release on <paramref name="target"/> where it is drawn, through the world's pointer as the
    /// window feeds it; refused when something else is on top there, as a player's click would be.
    /// </summary>
    protected IEnumerator Click(GameObject? target, string what)
    {
        if (target is null || target.IsDestroyed) throw new TourStepFailed($"{what} is not there");
        yield return Until(() => target.ActiveInHierarchy && Usable(target), what + " to be shown and usable", 10);
        var at = new Vector2(target.Position.X, target.Position.Y);
        var hit = World.Pointer.Raycast(at);
        if (!Within(hit, target))
            throw new TourStepFailed($"{what} is covered by {hit?.Name ?? "nothing"} at {at.X:0},{at.Y:0}");
        yield return Tap(at);
    }

    /// <summary>A press and release at a canvas point, handled in the next frame as a click between two frames is.</summary>
    protected IEnumerator Tap(Vector2 at)
    {
        World.Pointer.Queue(new PointerTransition(at, PointerButton.Primary, true));
        World.Pointer.Queue(new PointerTransition(at, PointerButton.Primary, false));
        World.Pointer.Feed(at, false);
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Presses at <paramref name="from"/> and moves by <paramref name="offset"/> a frame at a time, then lets go.
    /// The drag begins a little way along, as a hand's does; what is dragged keeps its grip from the press, so it
    /// moves by the offset itself.
    /// </summary>
    protected IEnumerator Drag(Vector2 from, Vector2 offset, int steps = 6)
    {
        var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
        World.Pointer.Feed(from, true);
        yield return null;
        World.Pointer.Feed(from + lead, true);
        yield return null;
        for (var i = 1; i <= steps; i++)
        {
            World.Pointer.Feed(Vector2.Lerp(from + lead, from + offset, i / (float)steps), true);
            yield return null;
        }
        World.Pointer.Feed(from + offset, false);
        yield return null;
    }

    protected IEnumerator Click(Component? target, string what) => Click(target?.GameObject, what);

    /// <summary>Clicks a field and types into it, a few characters a frame.</summary>
    protected IEnumerator Type(InputField field, string text, string what)
    {
        yield return Click(field, what);
        for (var i = 0; i < text.Length; i += 3)
        {
            World.Keyboard.FeedText(text.Substring(i, Math.Min(3, text.Length - i)));
            yield return null;
        }
    }

    private static bool Within(GameObject? hit, GameObject target)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    private static bool Usable(GameObject target) => target.GetComponent<Button>() is not { } b || b.IsUsable;

    /// <summary>Walks a step's routine itself, its nested routines too, so an exception in any of them ends the step only.</summary>
    private sealed class Guarded(IEnumerator root) : IEnumerator
    {
        private readonly Stack<IEnumerator> _stack = new([root]);

        public Exception? Error { get; private set; }
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Error = e;
                    _stack.Clear();
                    return false;
                }
                if (!moved) { _stack.Pop(); continue; }
                if (top.Current is IEnumerator nested) { _stack.Push(nested); continue; }
                Current = top.Current;
                return true;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
