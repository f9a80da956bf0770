/*
 * Measures the board without a window and prints one Markdown row per grid size. Run gets a ready
 * board from OpenBoard, drags one piece for 900 frames, then times drops that miss and drops that
 * snap on that same board. OpenBoard also serves the benchmarks that open a window. It sets static
 * game state, so GameManager.instance must be read after it, and only the board opened last
 * counts.
 */
using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Bench.Board;

/// <summary>
/// The board headless: the cost of a frame while a piece is dragged (input, hit test, tweens, updates) and the
/// cost of one drop (the neighbour check), at 48 to 2,000 pieces.
/// </summary>
public sealed class BoardBenchmark : IBenchmark
{
    public string Name => "board";
    public string Description => "headless frame cost while dragging, and the cost of one drop, 48..2000 pieces";

    private static readonly (int Rows, int Cols)[] Sizes = [(6, 8), (20, 25), (25, 40), (40, 50)];

    public Task RunAsync(string[] args)
    {
        Console.WriteLine("| pieces | frame p50 ms | frame p99 ms | drop (no fit) µs | drop (snaps) µs |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        foreach (var (rows, cols) in Sizes) Run(rows, cols);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Resets the state, then sets the account, the loader hook and the scene registration before
    /// LoadScene, which relies on them. The caller owns the host that comes back.
    /// </summary>
    public static HeadlessHost OpenBoard(int rows, int cols)
    {
        var host = new HeadlessHost();
        GameState.Reset(host.World);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myAccountData.prompts.AddRange(["tutorial", "derediTip"]);
        var bundle = AssetBundle.Open(PuzzleBundles.Custom(2026, 12, 23, rows, cols, seed: 7));
        var puzzle = new BoardPuzzle(bundle, "2026-12-23", "2026-12-23Solution", "2026-12-23Text");
        // A fixed seed, like the bundle's own, keeps the random sequence the same from run to run.
        host.World.Random = new Random(1);
        // A static hook that stays set after this method returns; it hands the scene the puzzle
        // built above, so no content service is needed.
        GameSceneBuilder.AttachLoader = refs =>
        {
            var loader = refs.LoaderObject.AddComponent<LocalPuzzleLoader>();
            loader.Refs = refs;
            loader.Source = () => puzzle;
        };
        GameSceneBuilder.Register(host.World);
        host.LoadScene(GameSceneBuilder.SceneName);
        host.Advance(3.5f);
        return host;
    }

    private static void Run(int rows, int cols)
    {
        using var host = OpenBoard(rows, cols);
        var board = GameManager.instance!;
        var piece = board.puzzlePieces[board.puzzlePieces.Count / 2];
        var start = new Vector2(piece.GameObject.Position.X, piece.GameObject.Position.Y);

        // Frames while dragging a piece round a circle: the busiest thing a player does.
        host.Press(start);
        var frames = new List<double>();
        for (var i = 0; i < 900; i++)
        {
            // Radius 120 at 0.05 radians a frame: one turn takes about 126 frames, so the loop
            // makes some seven turns.
            var p = start + new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 120f;
            var sw = Stopwatch.StartNew();
            host.MoveTo(p);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        host.Release();
        // The first 100 frames are dropped as warm-up while the list is still in time order; the
        // other 800 are then sorted, as Pct requires.
        frames = frames.Skip(100).OrderBy(x => x).ToList();

        // Drops: a piece far from its neighbours, and a piece put on its target (each snap on a fresh single).
        var miss = Time(200, () => board.puzzlePieces[0].checkForCloseNeighbors(true, null));
        // ToList fixes the candidates now, since the snaps below change the group numbers this
        // filter reads.
        var singles = board.puzzlePieces.Where(p => p.MyGroupNumber == 0 && p.neighbors.Any(n => n.MyGroupNumber == 0)).Take(60).ToList();
        var snapTimes = new List<double>();
        foreach (var s in singles)
        {
            // An earlier snap may have drawn this piece into a group since the list was made.
            if (s.MyGroupNumber != 0) continue;
            var n = s.neighbors.FirstOrDefault(n => n.MyGroupNumber == 0 && n.BoardRotation == s.BoardRotation);
            if (n is null) continue;
            // Moved before the stopwatch starts, so only the neighbour check is timed.
            s.BoardPosition = new Vector3(s.TargetNextTo(n), 0);
            var sw = Stopwatch.StartNew();
            s.checkForCloseNeighbors(true, null);
            snapTimes.Add(sw.Elapsed.TotalMilliseconds * 1000);
        }
        snapTimes.Sort();
        Console.WriteLine($"| {rows * cols:N0} | {Pct(frames, 0.5):F3} | {Pct(frames, 0.99):F3} | {miss:F1} | {(snapTimes.Count > 0 ? Pct(snapTimes, 0.5) : double.NaN):F1} |");
    }

    /// <summary>
    /// One untimed call first, then the mean per call in microseconds: 4 ms over 200 calls gives
    /// 20.
    /// </summary>
    private static double Time(int n, Action a)
    {
        a();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) a();
        return sw.Elapsed.TotalMilliseconds * 1000 / n;
    }

    /// <summary>
    /// Needs an ascending list that isn't empty, which is why Run checks the snap count first. With
    /// 800 values, 0.5 picks index 400; the cap keeps a q of 1 inside the list.
    /// </summary>
    private static double Pct(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
