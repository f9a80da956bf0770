using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Core;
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
/// pointer). Writes no files but the screenshot it is asked for.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Longer frames (a stall, a debugger pause) advance the game by this much only.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>With vsync asked for, a ceiling in case the display ignores it (virtual displays do).</summary>
    private const int VsyncFallbackFps = 240;

    /// <summary>The native library keeps one window per process; a second run waits for the first to end.</summary>
    private static readonly Lock WindowGate = new();

    private static ConfigFlags _flagsSetBefore;
    private bool _multisampled;

    private readonly TextLayout _statsLayout = new();
    private string _statsText = "";
    private double _statsShownAt = double.NegativeInfinity;
    private bool _closeRequested;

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

    /// <summary>Pictures put on the GPU during the last run (each at most once while the window is open).</summary>
    public long TextureUploads { get; private set; }

    /// <summary>Whether a window can open here: on Linux that needs an X or Wayland display.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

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
        TextureUploads = 0;
        ScreenshotWritten = null;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (Options.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // The native library only ever adds to its window flags: one window's multisampling or vsync stays with
        // every later window of the process.
        var lingering = _flagsSetBefore & ~flags & (ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        if (lingering != 0) Log.Warning($"window: {lingering} stays from an earlier window of this process");
        _flagsSetBefore |= flags;
        _multisampled = (_flagsSetBefore & ConfigFlags.Msaa4xHint) != 0;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");

        var previousOpener = World.Platform.OpenUrlHandler;
        SceneRenderer? renderer = null;
        try
        {
            Rl.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Rl.SetWindowMinSize(320, 180);
            Rl.SetTargetFPS(Options.TargetFps > 0 ? Options.TargetFps : VsyncFallbackFps);
            World.Platform.OpenUrlHandler = BrowserLauncher.Open;
            fonts.Preload();
            renderer = new SceneRenderer(fonts);
            Loop(renderer, shouldStop);
        }
        finally
        {
            World.Platform.OpenUrlHandler = previousOpener;
            renderer?.Dispose();
            fonts.Dispose();
            Rl.CloseWindow();
        }
    }

    private void Loop(SceneRenderer renderer, Func<bool>? shouldStop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
        var wasFocused = Rl.IsWindowFocused();
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        var letterbox = SceneRenderer.ToRaylib(Options.LetterboxColor);
        var screenshotTried = false;
        var retain = Options.PartialRedraw && !_multisampled; // the kept frame has no multisampling

        while (!_closeRequested && !Rl.WindowShouldClose() && !(shouldStop?.Invoke() ?? false))
        {
            var frameStart = clock.ElapsedTicks;
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)Math.Clamp(now - last, 0, MaxFrameSeconds);
            last = now;

            var focused = Rl.IsWindowFocused();
            if (focused && !wasFocused) RaiseFocusRegained();
            wasFocused = focused;

            var screenW = Rl.GetScreenWidth();
            var viewport = CanvasViewport.Fit(screenW, Rl.GetScreenHeight());
            var density = screenW > 0 ? Rl.GetRenderWidth() / (float)screenW : 1f;
            FeedPointer(viewport);
            FeedKeyboard();

            World.Step(dt);
            var stepped = clock.ElapsedTicks;

            Rl.BeginDrawing();
            Rl.ClearBackground(letterbox);
            renderer.Draw(World, viewport, density, Options.CanvasColor, retain);
            if (Options.ShowStats) DrawStats(renderer, now);
            Rlgl.DrawRenderBatchActive();
            var drawn = clock.ElapsedTicks;

            var quit = false;
            if (Options.ScreenshotPath is { } path && !screenshotTried && now >= Options.ScreenshotAfterSeconds)
            {
                screenshotTried = true;
                ScreenshotWritten = SaveScreenshot(path);
                quit = Options.QuitAfterScreenshot;
            }
            Rl.EndDrawing();
            var end = clock.ElapsedTicks;
            FramesRun++;
            TextureUploads = renderer.TextureUploads;

            LastFrame = new FrameStats((stepped - frameStart) * ticksToMs, (drawn - stepped) * ticksToMs,
                (end - drawn) * ticksToMs, (end - frameStart) * ticksToMs, renderer.DrawnGraphics,
                renderer.Quads.Drawn, renderer.Quads.Skipped);
            FrameCompleted?.Invoke(LastFrame);
            if (quit) break;
        }
    }

    /// <summary>Typed characters and the text-entry keys (with the system's key repeat).</summary>
    private void FeedKeyboard()
    {
        var typed = new System.Text.StringBuilder();
        for (var c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
            if (c <= char.MaxValue) typed.Append((char)c);
        if (typed.Length > 0) World.Keyboard.FeedText(typed.ToString());
        if (Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) World.Keyboard.FeedKey(Input.Key.Backspace);
        if (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter)) World.Keyboard.FeedKey(Input.Key.Enter);
        if (Rl.IsKeyPressed(KeyboardKey.Escape)) World.Keyboard.FeedKey(Input.Key.Escape);
        if (Rl.IsKeyPressed(KeyboardKey.Tab)) World.Keyboard.FeedKey(Input.Key.Tab);
    }

    private void FeedPointer(in CanvasViewport viewport)
    {
        var mouse = Rl.GetMousePosition();
        var left = Rl.IsMouseButtonDown(MouseButton.Left);
        var right = Rl.IsMouseButtonDown(MouseButton.Right);
        var middle = Rl.IsMouseButtonDown(MouseButton.Middle);
        var inside = Rl.IsCursorOnScreen() && viewport.Contains(mouse);
        // A drag that strays past the window's edge keeps its piece until the button comes up.
        if (!inside && !World.Pointer.IsPressed)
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
            _statsText = $"{f.FrameMs:0.0} ms  (update {f.UpdateMs:0.00}, draw {f.DrawMs:0.00})  {Rl.GetFPS()} fps";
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
