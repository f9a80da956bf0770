/*
 * Opens real windows through RaylibHost and checks two things: that a tap shorter than a frame
 * still clicks a button, and that an idle loop draws nothing until there is work. In both tests
 * host.Run holds the test's own thread, so a background thread plays the user or the posting code
 * and watches the results. The two sides share captured locals and the host's frame counters. The
 * background thread ends the run by calling RequestClose in a finally block, and the test joins it
 * before asserting, so the values checked are final.
 */
using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.UI;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>The window's input between frames and its loop at rest, on a real window under a display.</summary>
public sealed class WindowInputTests(ITestOutputHelper output)
{
    private const string NoDisplay = "no display to open a window on (DISPLAY is not set): run under `xvfb-run -a dotnet test`";

    [SkippableFact]
    public void A_press_and_release_between_two_frames_clicks_the_button()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay);
        Skip.IfNot(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed");

        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        Panel(world, "backdrop", Vector2.Zero, new Vector2(1366, 768), Color.Hex("#F4EBDC"));
        var next = Panel(world, "next", Vector2.Zero, new Vector2(240, 120), Color.Hex("#2060E0"));
        // Minus one means "has not happened"; the wait loop and the last assertion both test
        // against zero, so a click in frame 0 would still count.
        var clickedInFrame = -1L;
        var pressedInFrame = -1L;
        next.AddComponent<Button>().Clicked += () => clickedInFrame = world.Time.FrameCount;
        world.Pointer.Pressed += _ => pressedInFrame = world.Time.FrameCount;
        // Keeps frames coming, so the loop is between frames (not waiting for input) when the click comes.
        new GameObject(world, "awake").AddComponent<KeepAwake>();

        // The Guid keeps the search from finding any other window, and its "N" form has only hex
        // digits, so nothing in the title acts as a special character in the pattern FindWindow
        // builds.
        var title = $"Glimmerdale click {Guid.NewGuid():N}";
        var host = new RaylibHost(world, new WindowOptions { Title = title, Multisample = false, TargetFps = 60 });
        // Set by the clicker once the window is found, so the frames before that run at normal
        // speed.
        var clicking = false;
        string? failure = null;
        var clicker = new Thread(() =>
        {
            // An exception that escaped this thread would end the whole test process, so its
            // message is kept and asserted on the test's thread.
            try
            {
                var window = FindWindow(title);
                // Parks the pointer away from the button first. The click goes to 683, 384, the
                // middle of the 1366 by 768 backdrop, and a button 240 wide there spans 563 to
                // 803, so x = 300 is outside it.
                Xdotool($"mousemove --window {window} 300 300");
                clicking = true;
                // Leaves time for about three of the slowed 100 ms frames, so the loop is already
                // in its slow rhythm when the click is sent.
                Pause(300);
                // Both changes in one request: they reach the window while the loop is between two frames.
                Xdotool($"mousemove --window {window} 683 384 mousedown 1 mouseup 1");
                // Gives up after ten seconds with clickedInFrame still -1, so a lost click ends in
                // a failed assertion and not in a hang.
                var waited = Stopwatch.StartNew();
                while (clickedInFrame < 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Pause(20);
            }
            catch (Exception e) { failure = e.Message; }
            finally { host.RequestClose(); }
        }) { IsBackground = true };
        clicker.Start();
        host.Run(() =>
        {
            // Frames a tenth of a second apart while the click comes: a tap far shorter than a frame.
            if (clicking) Pause(100);
            return false;
        });
        clicker.Join();

        // Checked first, so that a failing xdotool shows its own message and not a missed click.
        Assert.Null(failure);
        Assert.True(host.QueuedButtons, "the window read the button state only once a frame");
        output.WriteLine($"pressed in frame {pressedInFrame}, clicked in frame {clickedInFrame}");
        Assert.True(clickedInFrame >= 0, "the fast click never reached the button");
    }

    [SkippableFact]
    public void At_rest_the_window_draws_nothing_and_wakes_for_posted_work_and_due_calls()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay);

        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        Panel(world, "backdrop", Vector2.Zero, new Vector2(1366, 768), Color.Hex("#F4EBDC"));
        var card = Panel(world, "card", Vector2.Zero, new Vector2(300, 200), Color.Hex("#2060E0")).GetComponent<Image>()!;
        // Unmapped, no other window's focus changes reach it.
        var host = new RaylibHost(world, new WindowOptions { Hidden = true, Multisample = false, TargetFps = 60 });

        var steps = new List<string>();
        // These stay at -1 if the conductor returns before measuring, and the range check below
        // then fails.
        int restingFrames = -1, restingDraws = -1;
        var conductor = new Thread(() =>
        {
            // Polls every 10 ms and gives false after ten seconds; a step that times out is then
            // missing from the list the test compares.
            bool Until(Func<bool> condition)
            {
                var waited = Stopwatch.StartNew();
                while (!condition())
                {
                    if (waited.Elapsed > TimeSpan.FromSeconds(10)) return false;
                    Pause(10);
                }
                return true;
            }
            try
            {
                if (!Until(() => host.FramesDrawn > 0)) return;
                // The window's first moments (mapping, focus) wake it; then it comes to rest.
                var settled = Stopwatch.StartNew();
                // Rest means the count of frames run did not change over a 500 ms pause. Starting
                // at -1 forces a first pass: with counts of 12, 15 and 15, seen becomes 12, then
                // 15, and the loop ends when 15 is met again.
                for (var seen = -1; seen != host.FramesRun && settled.Elapsed < TimeSpan.FromSeconds(10);)
                {
                    seen = host.FramesRun;
                    Pause(500);
                }
                var (frames, draws) = (host.FramesRun, host.FramesDrawn);
                Pause(1000);
                (restingFrames, restingDraws) = (host.FramesRun - frames, host.FramesDrawn - draws);

                // Work posted from this thread, as an HTTP answer is.
                draws = host.FramesDrawn;
                // The draw count is read again just before posting, so only a later frame can
                // satisfy the wait. The new colour differs from the card's current one, which
                // gives the window something to draw.
                world.Scheduler.Post(() => card.Color = Color.Hex("#D63031"));
                if (Until(() => host.FramesDrawn > draws)) steps.Add("posted work drawn");

                // A delayed call made on the frame thread, due while the loop rests.
                draws = host.FramesDrawn;
                // The posted action only schedules the call and changes nothing on screen; the
                // awaited draw is the one after the colour changes half a second later.
                world.Scheduler.Post(() => world.Scheduler.Delay(() => card.Color = Color.Hex("#2ECC71"), 0.5f));
                if (Until(() => host.FramesDrawn > draws)) steps.Add("due call drawn");
            }
            finally { host.RequestClose(); }
        }) { IsBackground = true };
        conductor.Start();
        host.Run();
        conductor.Join();

        output.WriteLine($"while resting for a second: {restingFrames} frames run, {restingDraws} drawn");
        Assert.InRange(restingFrames, 0, 1);
        Assert.Equal(0, restingDraws);
        Assert.Equal(["posted work drawn", "due call drawn"], steps);
        // Proves that the delayed call itself ran: had the second step been met by some other
        // draw, the card could still have its earlier colour.
        Assert.Equal(Color.Hex("#2ECC71"), card.Color);
    }

    private sealed class KeepAwake : Component
    {
        protected override void Update() => World.StayAwake();
    }

#pragma warning disable RS0030 // the player's hand and the frames it lands between take real time
    private static void Pause(int milliseconds) => Thread.Sleep(milliseconds);
#pragma warning restore RS0030

    /// <summary>The shown window of that title, looked for until it has been mapped.</summary>
    private static string FindWindow(string title)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // With no match yet, xdotool exits with an error that Xdotool turns into
            // InvalidOperationException. The filter swallows it for ten seconds, after which it
            // passes to the caller.
            try
            {
                var ids = Xdotool($"search --onlyvisible --name \"^{title}$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) return ids[0];
            }
            catch (InvalidOperationException) when (waited.Elapsed < TimeSpan.FromSeconds(10)) { }
            if (waited.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException($"no shown window named '{title}'");
            Pause(50);
        }
    }

    private static string Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Output is read to its end before waiting for the exit, because a child that fills the
        // pipe would block and never exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {arguments}: {process.StandardError.ReadToEnd()}");
        return text;
    }

    private static GameObject Panel(GameWorld world, string name, Vector2 position, Vector2 size, Color color)
    {
        var o = new GameObject(world, name) { LocalPosition = new Vector3(position, 0) };
        var image = o.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        return o;
    }
}
