using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Bench.Board;

/// <summary>
/// What the window costs the machine: the process's CPU time over ten seconds of wall time, in cores, with a
/// dialog over the board, with the board at rest, and with a piece dragged in circles, at 48 and 1,000 pieces.
/// Counts every thread of the process (the software rasteriser's too). Needs a display (run under xvfb-run).
/// </summary>
public sealed class WindowCpuBenchmark : IBenchmark
{
    public string Name => "window-cpu";
    public string Description => "process CPU in cores over 10 s in a real window: dialog, idle board, dragging";

    private const double WarmUpSeconds = 2, MeasureSeconds = 10;

    private enum State { Dialog, Idle, Drag }

    public Task RunAsync(string[] args)
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.WriteLine("no display: run under `xvfb-run -a`");
            return Task.CompletedTask;
        }
        Console.WriteLine($"load average at start: {LoadAverage()}");
        Console.WriteLine("| pieces | on screen | CPU (cores) | frames stepped / s | frames drawn / s |");
        Console.WriteLine("|---:|---|---:|---:|---:|");
        foreach (var (rows, cols) in new[] { (6, 8), (25, 40) })
            foreach (var state in new[] { State.Dialog, State.Idle, State.Drag })
                Run(rows, cols, state);
        Console.WriteLine($"load average at end: {LoadAverage()}");
        return Task.CompletedTask;
    }

    private static void Run(int rows, int cols, State state)
    {
        var headless = BoardBenchmark.OpenBoard(rows, cols);
        var gm = GameManager.instance!;
        if (state == State.Dialog) headless.World.RunOnMain(gm.runTutorial);
        // As the game opens its window under Xvfb: no multisampling, the loop paced by the display.
        var host = new RaylibHost(headless.World, new WindowOptions { Multisample = false });
        var piece = gm.puzzlePieces[0];
        var centre = piece.GameObject.LocalPosition;
        var clock = Stopwatch.StartNew();

        double cores = 0, stepped = 0, drawn = 0;
        var meter = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(WarmUpSeconds));
            var (cpu0, wall0, steps0, draws0) = (Cpu(), clock.Elapsed.TotalSeconds, host.FramesRun, host.FramesDrawn);
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            var (cpu1, wall1, steps1, draws1) = (Cpu(), clock.Elapsed.TotalSeconds, host.FramesRun, host.FramesDrawn);
            var wall = wall1 - wall0;
            cores = (cpu1 - cpu0) / wall;
            stepped = (steps1 - steps0) / wall;
            drawn = (draws1 - draws0) / wall;
            host.RequestClose();
        }) { IsBackground = true };
        meter.Start();
        // Only the drag needs a call before each frame; a stop condition would also wake a resting loop to ask it.
        host.Run(state != State.Drag ? null : () =>
        {
            // Round a circle once every two seconds, as a player's hand would, moved before each frame.
            var a = clock.Elapsed.TotalSeconds * Math.PI;
            piece.GameObject.LocalPosition = centre + new Vector3((float)Math.Cos(a) * 150, (float)Math.Sin(a) * 150, 0);
            return false;
        });
        meter.Join();
        var what = state switch
        {
            State.Dialog => "the tutorial over the board",
            State.Idle => "the board at rest",
            _ => "a piece dragged in circles",
        };
        Console.WriteLine($"| {rows * cols:N0} | {what} | {cores:F2} | {stepped:F0} | {drawn:F0} |");
    }

    private static double Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    private static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
