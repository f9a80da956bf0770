using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Bench.Board;

/// <summary>
/// The board in a real window: update and draw time per frame at 48 to 2,000 pieces, with and without
/// multisampling, measured after the pieces have landed. Needs a display (run under xvfb-run).
/// </summary>
public sealed class BoardWindowBenchmark : IBenchmark
{
    public string Name => "board-window";
    public string Description => "frame cost in a real window (update, draw, whole frame), 48..2000 pieces";

    private static readonly (int Rows, int Cols)[] Sizes = [(6, 8), (20, 25), (25, 40), (40, 50)];

    public Task RunAsync(string[] args)
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.WriteLine("no display: run under `xvfb-run -a`");
            return Task.CompletedTask;
        }
        Console.WriteLine("| pieces | MSAA | what is on screen | update p50 / p99 ms | draw p50 / p99 ms | frame p50 / p99 ms |");
        Console.WriteLine("|---:|---|---|---:|---:|---:|");
        // Multisampling last: once a window of the process has asked for it, every later window has it too.
        foreach (var (rows, cols) in Sizes)
            Run(rows, cols, msaa: false, busy: false);
        foreach (var (rows, cols) in new[] { (6, 8), (25, 40), (40, 50) })
            Run(rows, cols, msaa: false, busy: true);
        foreach (var (rows, cols) in Sizes)
            Run(rows, cols, msaa: true, busy: false);
        return Task.CompletedTask;
    }

    private static void Run(int rows, int cols, bool msaa, bool busy)
    {
        var headless = BoardBenchmark.OpenBoard(rows, cols);
        if (busy)
        {
            // The power piece with its countdown bar and caption, and a notice open over the board.
            var gm = GameManager.instance!;
            headless.World.RunOnMain(gm.executePowerPiece);
            headless.World.RunOnMain(gm.openOutOfCoins);
        }
        var stats = new List<FrameStats>();
        var host = new RaylibHost(headless.World, new WindowOptions { Multisample = msaa, TargetFps = 1000 });
        host.FrameCompleted = s => { if (headless.World.Time.UnscaledTime > 4.0) stats.Add(s); };
        // Keep a piece moving under the pointer's path so hit tests and drags are part of every frame.
        var piece = GameManager.instance!.puzzlePieces[0];
        var t = 0.0;
        host.Run(() =>
        {
            t += 1;
            piece.GameObject.LocalPosition = piece.GameObject.LocalPosition with { X = (float)(Math.Sin(t * 0.05) * 300) };
            return stats.Count >= 400;
        });
        string P(Func<FrameStats, double> f)
        {
            var v = stats.Select(f).OrderBy(x => x).ToList();
            return $"{v[v.Count / 2]:F2} / {v[(int)(v.Count * 0.99)]:F2}";
        }
        var what = busy ? "tool bar, timer, power piece, a dialog" : "tool bar, timer";
        Console.WriteLine($"| {rows * cols:N0} | {(msaa ? "4x" : "off")} | {what} | {P(s => s.UpdateMs)} | {P(s => s.DrawMs)} | {P(s => s.FrameMs)} |");
    }
}
