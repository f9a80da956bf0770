using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Jigsaw;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Bench.Board;

/// <summary>
/// Big boards in a real window: frame cost at 1,000, 5,000 and 10,000 pieces while a group is dragged and while
/// the wheel zooms in and out, and the process's resident memory with each board open; then the time to cut a
/// 12-megapixel picture into 1,000 and 10,000 pieces. Needs a display (run under xvfb-run).
/// </summary>
public sealed class BigBoardBenchmark : IBenchmark
{
    public string Name => "big-board";
    public string Description => "frame p99 dragging a group and zooming at 1,000..10,000 pieces, memory, 12 MP cut time";

    private static readonly (int Rows, int Cols)[] Sizes = [(25, 40), (50, 100), (80, 125)];
    // As the game opens its window under Xvfb: no multisampling, so frames are redrawn only where they changed.
    private const int Frames = 400;

    public Task RunAsync(string[] args)
    {
        // `big-board --shots DIR` saves a 10,000-piece board zoomed out and zoomed in, and nothing else.
        var shots = Array.IndexOf(args, "--shots");
        if (shots >= 0 && shots + 1 < args.Length)
        {
            if (RaylibHost.DisplayAvailable) Shots(args[shots + 1]);
            return Task.CompletedTask;
        }
        // `big-board 10000` runs one size alone, so that the resident memory is that board's and nothing before it.
        var only = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0);
        var sizes = Sizes.Where(s => only == 0 || s.Rows * s.Cols == only).ToList();
        Console.WriteLine($"load average at start: {LoadAverage()}");
        if (RaylibHost.DisplayAvailable)
        {
            Console.WriteLine("| pieces | board made s | what | update p50 / p99 ms | draw p50 / p99 ms | frame p50 / p99 ms | repainted p50 | resident MB |");
            Console.WriteLine("|---:|---:|---|---:|---:|---:|---:|---:|");
            foreach (var (rows, cols) in sizes)
            {
                Run(rows, cols, zoom: false);
                Run(rows, cols, zoom: true);
            }
        }
        else Console.WriteLine("no display: the window rows need `xvfb-run -a`");

        if (only == 0) Cuts();
        Console.WriteLine($"load average at end: {LoadAverage()}");
        return Task.CompletedTask;
    }

    private static void Run(int rows, int cols, bool zoom)
    {
        var made = Stopwatch.StartNew();
        using var headless = BoardBenchmark.OpenBoard(rows, cols);
        var madeSeconds = made.Elapsed.TotalSeconds;
        var board = GameManager.instance!;
        var anchor = MakeGroup(board, rows / 2, cols / 2);
        headless.Frame();

        var stats = new List<FrameStats>();
        var held = new List<bool>();
        var host = new RaylibHost(headless.World, new WindowOptions { Multisample = false, TargetFps = 1000 }) { PointerScripted = true };
        host.FrameCompleted = s =>
        {
            if (headless.World.Time.UnscaledTime <= 4.0) return;
            stats.Add(s);
            held.Add(board.camera.HeldForZoom);
        };
        // A zoom is a gesture: ten notches one a frame, then the wheel rests until the board is sharp again.
        var notches = 0;
        var resting = 0;
        var inwards = true;
        var grip = new Vector2(anchor.GameObject.Position.X, anchor.GameObject.Position.Y);
        var pointer = headless.World.Pointer;
        var frame = 0;
        host.Run(() =>
        {
            frame++;
            if (zoom)
            {
                // In by ten notches about a point off the middle, rest, back out, rest, over and over.
                pointer.Feed(new Vector2(220, 90), false);
                if (notches < 10)
                {
                    pointer.FeedWheel(inwards ? 1 : -1);
                    notches++;
                }
                else if (!board.camera.HeldForZoom && ++resting > 3)
                {
                    (notches, resting, inwards) = (0, 0, !inwards);
                }
            }
            else
            {
                var around = new Vector2(MathF.Cos(frame * 0.05f), MathF.Sin(frame * 0.05f)) * 140f;
                pointer.Feed(frame < 3 ? grip : grip + around + new Vector2(20, 0), true);
            }
            return stats.Count >= Frames;
        });
        var resident = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        string P(Func<FrameStats, double> f)
        {
            var v = stats.Select(f).OrderBy(x => x).ToList();
            return $"{v[v.Count / 2]:F2} / {v[(int)(v.Count * 0.99)]:F2}";
        }
        double Median(Func<FrameStats, double> f) => stats.Select(f).OrderBy(x => x).ElementAt(stats.Count / 2);
        var moved = Vector3.Distance(anchor.BoardPosition, Vector3.Zero) > 1;
        var what = zoom ? $"zooming (to x{board.camera.MaxZoom:F1} at most)" : moved ? "dragging a group of 9" : "dragging (missed the group!)";
        Console.WriteLine($"| {rows * cols:N0} | {madeSeconds:F1} | {what} | {P(s => s.UpdateMs)} | {P(s => s.DrawMs)} | {P(s => s.FrameMs)} | {Median(s => s.Repainted):P1} | {resident:F0} |");
        if (zoom)
        {
            // The frames drawn from the held picture, and those that drew every piece (a zoom's first and its settling).
            var all = stats;
            stats = all.Where((_, i) => held[i]).ToList();
            if (stats.Count > 0) Console.WriteLine($"| | | of which held, {stats.Count} frames | {P(s => s.UpdateMs)} | {P(s => s.DrawMs)} | {P(s => s.FrameMs)} | {Median(s => s.Repainted):P1} | |");
            stats = all.Where((_, i) => !held[i]).ToList();
            if (stats.Count > 0) Console.WriteLine($"| | | of which every piece drawn, {stats.Count} frames | {P(s => s.UpdateMs)} | {P(s => s.DrawMs)} | {P(s => s.FrameMs)} | {Median(s => s.Repainted):P1} | |");
        }
    }

    private static void Shots(string folder)
    {
        Directory.CreateDirectory(folder);
        using var headless = BoardBenchmark.OpenBoard(80, 125);
        var board = GameManager.instance!;
        var host = new RaylibHost(headless.World, new WindowOptions { Multisample = false, TargetFps = 60 });
        var frame = 0;
        var written = 0;
        host.Run(() =>
        {
            frame++;
            if (frame == 20) host.CaptureNextFrame(Path.Combine(folder, "board-10000-zoomed-out.png"), p => { written++; Console.WriteLine($"saved {p}"); });
            if (frame == 30) board.camera.ZoomAbout(new Vector2(150, 60), board.camera.MaxZoom);
            if (frame == 45) host.CaptureNextFrame(Path.Combine(folder, "board-10000-zoomed-in.png"), p => { written++; Console.WriteLine($"saved {p}"); });
            if (frame == 60)
            {
                board.camera.FitAll();
                var sw = Stopwatch.StartNew();
                var sorted = board.GetComponent<TableSort>()!.SortNow();
                Console.WriteLine($"sort of {board.puzzlePieces.Count:N0} pieces: {sw.Elapsed.TotalMilliseconds:F0} ms on the frame thread; {sorted.Edges.Count} edges, piles {string.Join(", ", sorted.Piles.Select(p => $"{p.Colour} {p.Pieces.Count}"))}");
            }
            if (frame == 120) host.CaptureNextFrame(Path.Combine(folder, "board-10000-sorted.png"), p => { written++; Console.WriteLine($"saved {p}"); });
            if (frame == 130) board.camera.ZoomAbout(new Vector2(-560, 120), 4);
            if (frame == 150) host.CaptureNextFrame(Path.Combine(folder, "board-10000-sorted-zoomed-in.png"), p => { written++; Console.WriteLine($"saved {p}"); });
            return written == 4 || frame > 900;
        });
    }

    /// <summary>Joins the 3 x 3 block round a cell into one group, upright, and returns its middle piece.</summary>
    private static PuzzlePiece MakeGroup(GameManager board, int row, int col)
    {
        var middle = board.returnNeighbor($"{row}-{col}")!;
        middle.GameObject.LocalRotation = 0;
        middle.BoardPosition = new Vector3(0, 0, 0);
        for (var r = row - 1; r <= row + 1; r++)
            for (var c = col - 1; c <= col + 1; c++)
            {
                var p = board.returnNeighbor($"{r}-{c}")!;
                if (p == middle) continue;
                p.GameObject.LocalRotation = 0;
                var offset = p.StartPos - middle.StartPos;
                p.BoardPosition = middle.BoardPosition + offset;
                p.checkForCloseNeighbors(true, null);
            }
        return middle;
    }

    /// <summary>The cut alone (outlines, masks, bevel, atlases and template) of a 4,242 x 2,828 picture.</summary>
    private static void Cuts()
    {
        const int width = 4242, height = 2828;
        var picture = PictureSource.DayImage(2026, 12, 23, width, height);
        Console.WriteLine();
        Console.WriteLine($"| cut of a {width} x {height} picture | pieces | seconds (median of 3) |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var (rows, cols) in new[] { (25, 40), (80, 125) })
        {
            var times = new List<double>();
            for (var i = 0; i < 3; i++)
            {
                var sw = Stopwatch.StartNew();
                var cut = JigsawCutter.Cut(picture, new JigsawOptions(rows, cols, 7));
                PuzzleTemplate.Build("bench", cut, 5);
                times.Add(sw.Elapsed.TotalSeconds);
            }
            times.Sort();
            Console.WriteLine($"| {rows} x {cols} | {rows * cols:N0} | {times[1]:F2} |");
        }
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }
}
