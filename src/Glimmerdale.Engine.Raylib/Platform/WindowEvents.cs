using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Platform;

/// <summary>A mouse button going down or up, where the pointer was on the window (screen pixels) at that moment.</summary>
internal readonly record struct ButtonChange(Vector2 Screen, MouseButton Button, bool Down);

/// <summary>
/// The open window's events between frames: polls them, waits for them while the loop rests, wakes that wait
/// from any thread, and, where the windowing library's button callback can be reached, queues every button change
/// in order with the pointer's place at the time. Without that callback the button state is read once a frame, as
/// raylib offers, and resting waits in short slices.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    /// <summary>Without a way to wake a wait for events, a resting loop looks again this often.</summary>
    private const double SliceSeconds = 0.008;

    private static WindowEvents? _active;

    private readonly HiddenGlfw? _glfw;
    private readonly nint _window;
    private readonly nint _previousCallback;
    private readonly List<ButtonChange> _changes = new();
    private readonly Lock _gate = new();
    private readonly AutoResetEvent _woken = new(false);
    private readonly Timer _alarm;
    private bool _open;

    public WindowEvents()
    {
        _glfw = HiddenGlfw.Instance;
        _window = (nint)Rl.GetWindowHandle();
        _alarm = new Timer(_ => Wake());
        if (_glfw is not null && _window != 0)
        {
            _active = this;
            _previousCallback = _glfw.SetMouseButtonCallback(_window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            QueuesButtons = true;
        }
        _open = true;
    }

    /// <summary>Whether every button change reaches <see cref="TakeButtonChanges"/> (else only the state per frame).</summary>
    public bool QueuesButtons { get; }

    /// <summary>Reads the events that came since the last poll (raylib's input state then describes them).</summary>
    public void Poll() => Rl.PollInputEvents();

    /// <summary>
    /// Waits up to <paramref name="seconds"/> (infinity: until something happens) for any event of the window or
    /// a <see cref="Wake"/>, then reads the events as <see cref="Poll"/> does.
    /// </summary>
    public void WaitAndPoll(double seconds)
    {
        if (_glfw is not null)
        {
            if (double.IsFinite(seconds))
                _alarm.Change(TimeSpan.FromMilliseconds(Math.Ceiling(Math.Clamp(seconds, 0, 3600) * 1000)), Timeout.InfiniteTimeSpan);
            Rl.EnableEventWaiting();
            try { Rl.PollInputEvents(); }
            finally
            {
                Rl.DisableEventWaiting();
                _alarm.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            }
            return;
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var limit = double.IsFinite(seconds) ? Math.Max(0, seconds) : double.PositiveInfinity;
        var before = Snapshot();
        while (true)
        {
            var left = limit - waited.Elapsed.TotalSeconds;
            var woken = _woken.WaitOne(TimeSpan.FromSeconds(Math.Clamp(left, 0, SliceSeconds)));
            Rl.PollInputEvents();
            if (woken || waited.Elapsed.TotalSeconds >= limit || Rl.WindowShouldClose() || Snapshot() != before || Rl.GetKeyPressed() != 0)
                return;
        }
    }

    /// <summary>Ends a wait for events now or, if none is under way, the next one at once. Any thread.</summary>
    public void Wake()
    {
        lock (_gate)
        {
            if (!_open) return;
            if (_glfw is not null) _glfw.PostEmptyEvent();
            else _woken.Set();
        }
    }

    /// <summary>Moves the button changes queued since the last call into <paramref name="into"/>, in order.</summary>
    public void TakeButtonChanges(List<ButtonChange> into)
    {
        into.Clear();
        into.AddRange(_changes);
        _changes.Clear();
    }

    /// <summary>What a wait without a wake-up compares to notice input.</summary>
    private static (Vector2, bool, bool, bool, float, int, int, bool, bool) Snapshot() => (
        Rl.GetMousePosition(), Rl.IsMouseButtonDown(MouseButton.Left), Rl.IsMouseButtonDown(MouseButton.Right),
        Rl.IsMouseButtonDown(MouseButton.Middle), Rl.GetMouseWheelMove(), Rl.GetScreenWidth(), Rl.GetScreenHeight(),
        Rl.IsWindowFocused(), Rl.IsCursorOnScreen());

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var self = _active;
        if (self is null) return;
        // The pointer's place as the events before this one left it: where the button changed.
        if (button is >= 0 and <= 2 && action is 0 or 1)
            self._changes.Add(new ButtonChange(Rl.GetMousePosition(), (MouseButton)button, action == 1));
        if (self._previousCallback != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)self._previousCallback)(window, button, action, mods);
    }

    /// <summary>Gives the button callback back; call before the window closes.</summary>
    public void Dispose()
    {
        lock (_gate) _open = false;
        _alarm.Dispose();
        if (QueuesButtons && _glfw is not null)
        {
            _glfw.SetMouseButtonCallback(_window, _previousCallback);
            if (_active == this) _active = null;
        }
        _woken.Dispose();
    }
}
