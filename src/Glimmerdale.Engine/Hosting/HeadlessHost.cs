using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Engine.Hosting;

/// <summary>
/// Runs a world without a window on a virtual clock: tests advance it frame by frame and drive the pointer on
/// canvas points, exactly as a player's mouse would.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private Vector2 _pointer;
    private readonly bool[] _held = new bool[3];
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private readonly ManualResetEventSlim _workArrived = new();
    private TimeSpan _lastRealTimeFrame = TimeSpan.MinValue;

    public HeadlessHost(PlatformServices? platform = null, float frameSeconds = 1f / 60f, IAudioBackend? audio = null)
    {
        World = new GameWorld(platform ?? new PlatformServices(), audio) { ThrowOnError = true };
        FrameSeconds = frameSeconds;
        World.WorkArrived += _workArrived.Set;
    }

    public GameWorld World { get; }
    public float FrameSeconds { get; set; }

    /// <summary>
    /// Whether waits on the real world (<see cref="RunUntil"/>, <see cref="RealTimeFrame"/>) keep game time from
    /// running ahead of real time while the world waits on real work. A test whose server never answers on purpose
    /// turns it off, so the game's own limits run out in game time instead of real time.
    /// </summary>
    public bool KeepPaceWithRealWork { get; set; } = true;

    /// <summary>One frame of <see cref="FrameSeconds"/> (or the given length).</summary>
    public void Frame(float? seconds = null)
    {
        World.Pointer.Feed(_pointer, _held[0], _held[1], _held[2]);
        World.Step(seconds ?? FrameSeconds);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Advance(float seconds)
    {
        var target = World.Time.UnscaledTime + seconds - 1e-6;
        while (World.Time.UnscaledTime < target)
        {
            var step = (float)Math.Min(FrameSeconds, target + 1e-6 - World.Time.UnscaledTime);
            Frame(Math.Max(step, 1e-4f));
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, also waiting in real time so that answers from real services on
    /// loopback can arrive (see <see cref="RealTimeFrame"/>). Fails after <paramref name="maxFrames"/> frames.
    /// With <paramref name="realMillisPerFrame"/> 0 it is a purely virtual wait: no rests and no pacing.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 3000, string? what = null, int realMillisPerFrame = 2)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (realMillisPerFrame > 0) RealTimeFrame(realMillisPerFrame);
            else Frame();
        }
        if (condition()) return;
        throw new TimeoutException($"Gave up after {maxFrames} frames ({sw.Elapsed.TotalSeconds:F1} s) waiting for {what ?? "a condition"}.");
    }

    /// <summary>
    /// One frame of a wait on the real world, then a rest of <paramref name="restMillis"/>. While the world waits on
    /// real work (<see cref="GameWorld.WaitsOnRealWork"/>), the frame starts no sooner than one frame's length of
    /// real time after the previous one (sooner once the work has arrived): game time then runs no faster than real
    /// time, so the game's limits measured in game time cannot end before a slow answer on a busy machine could
    /// arrive, as they never do for a player. Otherwise the clock runs as fast as the frames do.
    /// </summary>
    public void RealTimeFrame(int restMillis = 2)
    {
        if (KeepPaceWithRealWork) KeepPace();
        Frame();
        _lastRealTimeFrame = _real.Elapsed;
#pragma warning disable RS0030 // rests in real time on purpose: the services answer on their own threads
        if (restMillis > 0) Thread.Sleep(restMillis);
#pragma warning restore RS0030
    }

    private void KeepPace()
    {
        var slot = TimeSpan.FromSeconds(FrameSeconds);
        while (World.WaitsOnRealWork)
        {
            if (_lastRealTimeFrame == TimeSpan.MinValue) return;
            var left = _lastRealTimeFrame + slot - _real.Elapsed;
            if (left <= TimeSpan.Zero) return;
            _workArrived.Reset();
            if (!World.WaitsOnRealWork) return;
            // Woken early by an answer (or by work posted for the next frame), it looks again.
            _workArrived.Wait(left);
        }
    }

    public void LoadScene(string name) => World.Scenes.LoadNow(name);

    // ---- simulated pointer, on canvas points ----

    public void MoveTo(Vector2 canvasPoint)
    {
        _pointer = canvasPoint;
        Frame();
    }

    public void Press(Vector2 canvasPoint) => Press(canvasPoint, PointerButton.Primary);

    public void Press(Vector2 canvasPoint, PointerButton button)
    {
        _pointer = canvasPoint;
        _held[(int)button] = true;
        Frame();
    }

    /// <summary>Lets go of every button.</summary>
    public void Release()
    {
        Array.Clear(_held);
        Frame();
    }

    public void Click(Vector2 canvasPoint) => Click(canvasPoint, PointerButton.Primary);

    public void Click(Vector2 canvasPoint, PointerButton button)
    {
        Press(canvasPoint, button);
        Release();
    }

    /// <summary>
    /// Presses and lets go between two frames, as a fast tap or a scripted click does, then runs the one frame
    /// that sees both.
    /// </summary>
    public void Tap(Vector2 canvasPoint) => Tap(canvasPoint, PointerButton.Primary);

    public void Tap(Vector2 canvasPoint, PointerButton button)
    {
        QueueButton(canvasPoint, button, down: true);
        QueueButton(canvasPoint, button, down: false);
        Frame();
    }

    /// <summary>Queues a button change at a point for the next frame, as the window does between frames.</summary>
    public void QueueButton(Vector2 canvasPoint, PointerButton button, bool down)
    {
        _pointer = canvasPoint;
        _held[(int)button] = down;
        World.Pointer.Queue(new PointerTransition(canvasPoint, button, down));
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>Rolls the wheel by <paramref name="notches"/> (positive away from the player) with the pointer at a point.</summary>
    public void Scroll(Vector2 canvasPoint, float notches)
    {
        _pointer = canvasPoint;
        World.Pointer.FeedWheel(notches);
        Frame();
    }

    /// <summary>Types text on the simulated keyboard (delivered in the next frame).</summary>
    public void Type(string text)
    {
        World.Keyboard.FeedText(text);
        Frame();
    }

    /// <summary>Drops files onto the simulated window (delivered in the next frame).</summary>
    public void DropFiles(params string[] paths)
    {
        World.FileDrops.Feed(paths);
        Frame();
    }

    public void PressKey(Engine.Input.Key key)
    {
        World.Keyboard.FeedKey(key);
        Frame();
    }

    // Answers may still be posted from other threads after a test ends: the event is left to the collector.
    public void Dispose() => World.WorkArrived -= _workArrived.Set;
}
