using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Raylib.Platform;
using Glimmerdale.Engine.Raylib.Rendering;
using Glimmerdale.Engine.Raylib.Typography;
using Raylib_cs;
using EngineColor = Glimmerdale.Engine.UI.Color;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window. Each frame reads the mouse, steps the world and draws it, in that order and
/// within one loop turn, so what is drawn always reflects the input just read (a dragged piece stays under the
/// pointer). Every button change since the last frame reaches the pointer in order, so a press and release
/// between two frames is still a click. Frames come at most at the display's refresh rate; a frame that would
/// draw what the window already shows draws nothing, and while the world has nothing due the loop waits for
/// input, the next due timer or routine, or work posted from another thread. Writes no files but the screenshot
/// it is asked for.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Longer frames (a stall, a debugger pause) advance the game by this much only.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The frame rate when the display's refresh rate cannot be read (virtual displays report none).</summary>
    public const int FallbackRefreshRate = 60;

    /// <summary>A loop given a stop condition looks at it at least this often, even at rest.</summary>
    private const double StopCheckSeconds = 0.1;

    /// <summary>The native library keeps one window per process; a second run waits for the first to end.</summary>
    private static readonly Lock WindowGate = new();

    private static ConfigFlags _flagsSetBefore;
    private bool _multisampled;

    private readonly TextLayout _statsLayout = new();
    private string _statsText = "";
    private double _statsShownAt = double.NegativeInfinity;
    private int _statsFrames;
    private volatile bool _closeRequested;
    private volatile WindowEvents? _events;
    private readonly List<ButtonChange> _buttonChanges = new();
    private (string Path, Action<string?> Written)? _capture;

    public RaylibHost(GameWorld world, WindowOptions options)
    {
        World = world;
        Options = options;
    }

    public GameWorld World { get; }
    public WindowOptions Options { get; }

    /// <summary>The last frame's timings.</summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>Called after every frame with its timings (benchmarks record them).</summary>
    public Action<FrameStats>? FrameCompleted { get; set; }

    /// <summary>Where the screenshot was written, once it has been.</summary>
    public string? ScreenshotWritten { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Frames drawn and presented during the last run (a frame that changed nothing on screen is not).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames per second the loop aims at during the run (the display's refresh rate unless set).</summary>
    public int FrameRateCap { get; private set; }

    /// <summary>Whether the last run queued every button change between frames (else it read the state per frame).</summary>
    public bool QueuedButtons { get; private set; }

    /// <summary>Pictures put on the GPU during the last run (each at most once while the window is open).</summary>
    public long TextureUploads { get; private set; }

    /// <summary>Whether a window can open here: on Linux that needs an X or Wayland display.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Saves the next frame drawn as a PNG at <paramref name="path"/> (the screenshot's own way), then tells
    /// <paramref name="written"/> where it went, or null when it could not be written. Frame thread only; a
    /// second request before the first is taken replaces it.
    /// </summary>
    public void CaptureNextFrame(string path, Action<string?> written) => _capture = (path, written);

    /// <summary>
    /// The world's pointer is driven by a script (a tour) rather than the mouse: the window then feeds it neither
    /// the mouse's place nor its buttons, so a scripted press stays down across frames as a held button does.
    /// </summary>
    public bool PointerScripted { get; set; }

    /// <summary>Ends <see cref="Run"/> after the current frame, or at once if it is resting. Any thread.</summary>
    public void RequestClose()
    {
        _closeRequested = true;
        _events?.Wake();
    }

    /// <summary>
    /// Opens the window and runs frames until it is closed, <paramref name="shouldStop"/> answers true,
    /// <see cref="RequestClose"/> is called, or the screenshot is taken with <see cref="WindowOptions.QuitAfterScreenshot"/>.
    /// </summary>
    public void Run(Func<bool>? shouldStop = null)
    {
        if (!DisplayAvailable) throw new InvalidOperationException("No display to open a window on (DISPLAY is not set).");
        var fonts = FontLibrary.Open(Options.FontDirectory);
        lock (WindowGate) RunWindow(fonts, shouldStop);
    }

    private void RunWindow(FontLibrary fonts, Func<bool>? shouldStop)
    {
        _closeRequested = false;
        FramesRun = 0;
        FramesDrawn = 0;
        TextureUploads = 0;
        ScreenshotWritten = null;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (Options.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // The native library only ever adds to its window flags: one window's multisampling or vsync stays with
        // every later window of the process. A window left hidden that way is shown once open.
        var lingering = _flagsSetBefore & ~flags & (ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        if (lingering != 0) Log.Warning($"window: {lingering} stays from an earlier window of this process");
        _flagsSetBefore |= flags;
        _multisampled = (_flagsSetBefore & ConfigFlags.Msaa4xHint) != 0;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        if (!Options.Hidden && Rl.IsWindowHidden())
        {
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            _flagsSetBefore &= ~ConfigFlags.HiddenWindow;
        }

        var previousOpener = World.Platform.OpenUrlHandler;
        SceneRenderer? renderer = null;
        try
        {
            Rl.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Rl.SetWindowMinSize(320, 180);
            // The loop paces itself: raylib's own pacing would wait inside the call that presents a frame.
            Rl.SetTargetFPS(0);
            FrameRateCap = Options.TargetFps > 0 ? Options.TargetFps : RefreshRate();
            World.Platform.OpenUrlHandler = BrowserLauncher.Open;
            fonts.Preload();
            renderer = new SceneRenderer(fonts);
            var events = _events = new WindowEvents();
            QueuedButtons = events.QueuesButtons;
            if (!QueuedButtons) Log.Warning("window: button changes are read once a frame; a click shorter than a frame may be missed");
            World.WorkArrived += events.Wake;
            try { Loop(renderer, events, shouldStop); }
            finally { World.WorkArrived -= events.Wake; }
        }
        finally
        {
            var events = _events;
            _events = null;
            events?.Dispose();
            World.Platform.OpenUrlHandler = previousOpener;
            renderer?.Dispose();
            fonts.Dispose();
            Rl.CloseWindow();
        }
    }

    /// <summary>The refresh rate of the display the window is on; 60 when it cannot be read.</summary>
    private static int RefreshRate()
    {
        var rate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        return rate > 0 ? rate : FallbackRefreshRate;
    }

    private void Loop(SceneRenderer renderer, WindowEvents events, Func<bool>? shouldStop)
    {
        var clock = Stopwatch.StartNew();
        var period = 1.0 / Math.Max(1, FrameRateCap);
        var last = clock.Elapsed.TotalSeconds - period;
        bool wasFocused = Rl.IsWindowFocused();
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        var letterbox = SceneRenderer.ToRaylib(Options.LetterboxColor);
        var screenshotTried = Options.ScreenshotPath is null;
        // The screenshot shows the game that far into the run by its own clock, as --quit-after counts: a loaded
        // machine's frames each advance the game by at most MaxFrameSeconds, so the wall clock would run ahead of
        // what is drawn and catch a board still being laid out.
        var screenshotAt = World.Time.UnscaledTime + Options.ScreenshotAfterSeconds;
        var retain = Options.PartialRedraw && !_multisampled; // the kept frame has no multisampling
        var mustDraw = true;
        var rested = 0.0;
        var frameStart = clock.ElapsedTicks;

        while (true)
        {
            // A frame that changed the screen may be part of a motion nothing announced (an Update that animates),
            // so the next one comes at its turn; only a frame that changed nothing lets the loop rest.
            if (FramesRun == 0) events.Poll();
            else rested = AwaitTurn(renderer, events, shouldStop, clock, frameStart, period, mustDraw || LastFrame.Drawn,
                screenshotTried ? double.PositiveInfinity : screenshotAt - World.Time.UnscaledTime);
            if (_closeRequested || Rl.WindowShouldClose() || (shouldStop?.Invoke() ?? false)) break;

            frameStart = clock.ElapsedTicks;
            var seconds = clock.Elapsed.TotalSeconds;
            // A rest counts in full: nothing was due before its end, so the clock skipping it misses nothing.
            var dt = (float)(Math.Clamp(seconds - last - rested, 0, MaxFrameSeconds) + rested);
            last = seconds;

            bool focused = Rl.IsWindowFocused();
            if (focused != wasFocused) mustDraw = true; // a window coming to the front may have lost its pixels
            if (focused && !wasFocused) RaiseFocusRegained();
            wasFocused = focused;

            var screenW = Rl.GetScreenWidth();
            var viewport = CanvasViewport.Fit(screenW, Rl.GetScreenHeight());
            var density = screenW > 0 ? Rl.GetRenderWidth() / (float)screenW : 1f;
            FeedPointer(events, viewport);
            FeedKeyboard();
            FeedDroppedFiles();

            World.Step(dt);
            var stepped = clock.ElapsedTicks;

            var screenshot = !screenshotTried && World.Time.UnscaledTime >= screenshotAt - 1e-9;
            var capture = _capture;
            _capture = null;
            var draw = renderer.Prepare(World, viewport, density, Options.CanvasColor) | mustDraw | screenshot | capture is not null;
            var drawn = clock.ElapsedTicks;
            var quit = false;
            if (draw)
            {
                mustDraw = false;
                Rl.BeginDrawing();
                // Only the bars need it: the canvas is cleared to its own colour, or copied whole from the kept frame,
                // and a software rasteriser pays a full window of fill for a clear drawn over at once.
                if (viewport.CanvasBox != new PixelBox(0, 0, viewport.ScreenWidth, viewport.ScreenHeight)) Rl.ClearBackground(letterbox);
                renderer.Submit(viewport, retain);
                if (Options.ShowStats) DrawStats(renderer, seconds);
                Rlgl.DrawRenderBatchActive();
                drawn = clock.ElapsedTicks;
                if (screenshot)
                {
                    screenshotTried = true;
                    ScreenshotWritten = SaveScreenshot(Options.ScreenshotPath!);
                    quit = Options.QuitAfterScreenshot;
                }
                if (capture is { } c) c.Written(SaveScreenshot(c.Path));
                Rl.SwapScreenBuffer();
                FramesDrawn++;
                _statsFrames++;
            }
            var end = clock.ElapsedTicks;
            FramesRun++;
            TextureUploads = renderer.TextureUploads;

            LastFrame = new FrameStats((stepped - frameStart) * ticksToMs, (drawn - stepped) * ticksToMs,
                (end - drawn) * ticksToMs, (end - frameStart) * ticksToMs, draw ? renderer.DrawnGraphics : 0,
                draw ? renderer.Quads.Drawn : 0, draw ? renderer.Quads.Skipped : 0, draw, draw ? renderer.Repainted : 0);
            FrameCompleted?.Invoke(LastFrame);
            if (quit) break;
        }
    }

    /// <summary>
    /// Waits until the next frame is due, then reads the events that came meanwhile; answers how long it rested
    /// past the frame's turn. With something due at once the next frame comes one period after the last began;
    /// otherwise the loop rests until input, posted work, or whatever the world has due next.
    /// </summary>
    private double AwaitTurn(SceneRenderer renderer, WindowEvents events, Func<bool>? shouldStop, Stopwatch clock,
        long lastFrameStart, double period, bool soon, double untilScreenshot)
    {
        var now = clock.Elapsed.TotalSeconds;
        var turn = period - (double)(clock.ElapsedTicks - lastFrameStart) / Stopwatch.Frequency;
        var due = soon || renderer.FontsPending || _closeRequested || _capture is not null ? 0 : World.SecondsUntilDue();
        due = Math.Min(due, Math.Max(0, untilScreenshot));
        if (shouldStop is not null) due = Math.Min(due, StopCheckSeconds);
        if (due <= turn)
        {
#pragma warning disable RS0030 // waiting for the frame's turn is what paces the loop
            if (turn > 0) Thread.Sleep(TimeSpan.FromSeconds(turn));
#pragma warning restore RS0030
            events.Poll();
            return 0;
        }
        events.WaitAndPoll(due);
        return Math.Max(0, clock.Elapsed.TotalSeconds - now - Math.Max(0, turn));
    }

    /// <summary>Typed characters and the text-entry keys (with the system's key repeat).</summary>
    private void FeedKeyboard()
    {
        var typed = new System.Text.StringBuilder();
        for (var c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
            if (c <= char.MaxValue) typed.Append((char)c);
        if (typed.Length > 0) World.Keyboard.FeedText(typed.ToString());
        // The queue of pressed keys, not the key's state at the frame: a press and release that both came between
        // two frames (a quick tap, a scripted key) is still a press.
        var backspace = false;
        for (var k = Rl.GetKeyPressed(); k > 0; k = Rl.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Backspace: backspace = true; World.Keyboard.FeedKey(Input.Key.Backspace); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: World.Keyboard.FeedKey(Input.Key.Enter); break;
                case KeyboardKey.Escape: World.Keyboard.FeedKey(Input.Key.Escape); break;
                case KeyboardKey.Tab:
                    World.Keyboard.FeedKey(Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift) ? Input.Key.BackTab : Input.Key.Tab);
                    break;
                case KeyboardKey.Space: World.Keyboard.FeedKey(Input.Key.Space); break;
            }
        }
        if (!backspace && Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) World.Keyboard.FeedKey(Input.Key.Backspace);
        // The camera's keys repeat while held, as a pan or a zoom should.
        FeedRepeating(Input.Key.ZoomIn, KeyboardKey.Equal, KeyboardKey.KpAdd);
        FeedRepeating(Input.Key.ZoomOut, KeyboardKey.Minus, KeyboardKey.KpSubtract);
        FeedRepeating(Input.Key.Left, KeyboardKey.Left);
        FeedRepeating(Input.Key.Right, KeyboardKey.Right);
        FeedRepeating(Input.Key.Up, KeyboardKey.Up);
        FeedRepeating(Input.Key.Down, KeyboardKey.Down);
    }

    private unsafe void FeedDroppedFiles()
    {
        if (!Rl.IsFileDropped()) return;
        var list = Rl.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)Math.Min(list.Count, (uint)FileDropInput.MaxFilesPerDrop));
            for (var i = 0; i < list.Count && paths.Count < FileDropInput.MaxFilesPerDrop; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
            World.FileDrops.Feed(paths);
        }
        finally { Rl.UnloadDroppedFiles(list); }
    }

    private void FeedRepeating(Input.Key key, KeyboardKey first, KeyboardKey second = KeyboardKey.Null)
    {
        static bool Hit(KeyboardKey k) => k != KeyboardKey.Null && (Rl.IsKeyPressed(k) || Rl.IsKeyPressedRepeat(k));
        if (Hit(first) || Hit(second)) World.Keyboard.FeedKey(key);
    }

    private void FeedPointer(WindowEvents events, in CanvasViewport viewport)
    {
        if (PointerScripted)
        {
            events.TakeButtonChanges(_buttonChanges);
            World.Pointer.CanvasUnitsPerPixel = viewport.UnitsPerPixel;
            return;
        }
        var mouse = Rl.GetMousePosition();
        var left = Rl.IsMouseButtonDown(MouseButton.Left);
        var right = Rl.IsMouseButtonDown(MouseButton.Right);
        var middle = Rl.IsMouseButtonDown(MouseButton.Middle);
        var inside = Rl.IsCursorOnScreen() && viewport.Contains(mouse);

        events.TakeButtonChanges(_buttonChanges);
        var pressedMeanwhile = false;
        foreach (var change in _buttonChanges)
        {
            // A press on the bars beside the canvas does nothing, as it never did.
            if (change.Down && !viewport.Contains(change.Screen)) continue;
            pressedMeanwhile |= change.Down;
            var button = change.Button switch
            {
                MouseButton.Right => PointerButton.Secondary,
                MouseButton.Middle => PointerButton.Middle,
                _ => PointerButton.Primary,
            };
            World.Pointer.Queue(new PointerTransition(viewport.ToCanvas(change.Screen), button, change.Down));
        }

        // A drag that strays past the window's edge keeps its piece until the button comes up.
        var pressed = World.Pointer.IsPressed || (pressedMeanwhile && (left || right || middle));
        if (!inside && !pressed)
        {
            World.Pointer.Leave();
        }
        else
        {
            World.Pointer.Feed(viewport.ToCanvas(mouse), left, right, middle);
        }
        if (inside) World.Pointer.FeedWheel(Rl.GetMouseWheelMove());
        World.Pointer.CanvasUnitsPerPixel = viewport.UnitsPerPixel;
    }

    private void RaiseFocusRegained()
    {
        try
        {
            World.RunOnMain(World.Platform.RaiseFocusRegained);
        }
        catch (Exception e) when (!World.ThrowOnError)
        {
            Log.Error($"focus handler: {e.GetType().Name}: {e.Message}");
        }
    }

    private void DrawStats(SceneRenderer renderer, double now)
    {
        if (now - _statsShownAt >= 0.25)
        {
            _statsShownAt = now;
            var f = LastFrame;
            var fps = _statsFrames / 0.25;
            _statsFrames = 0;
            _statsText = $"{f.FrameMs:0.0} ms  (update {f.UpdateMs:0.00}, draw {f.DrawMs:0.00})  {fps:0} frames drawn / s";
        }
        renderer.DrawOverlayText(_statsLayout, _statsText, new Vector2(8, 6), 16, EngineColor.White);
    }

    /// <summary>Captures the frame just drawn (before it is presented) as a PNG at the absolute form of <paramref name="path"/>.</summary>
    private static unsafe string? SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var image = Rl.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* type = ".png"u8)
                png = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                Log.Error($"The screenshot could not be encoded for {full}.");
                return null;
            }
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var temp = full + ".tmp";
                File.WriteAllBytes(temp, new ReadOnlySpan<byte>(png, size).ToArray());
                File.Move(temp, full, overwrite: true);
                return full;
            }
            finally
            {
                Rl.MemFree(png);
            }
        }
        catch (IOException e)
        {
            Log.Error($"The screenshot could not be written to {full}: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"The screenshot could not be written to {full}: {e.Message}");
            return null;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
