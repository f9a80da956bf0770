/*
 * Measures what saving an unfinished jigsaw board costs and how long bringing it back takes, as
 * two tables on the console. For each chosen size, Run drags a piece on a board that is never
 * kept, then on the same board being kept, times the parts of a keep, and prints its own row. It
 * then passes the still-open host to Continue, which reloads the scene and returns a row for the
 * second table. The order matters: Continue reads the file that the earlier keeps wrote, and the
 * bundle bytes that Open left in a static field. The boards are reached through process-wide state
 * such as GameManager.instance, so sizes run one after another.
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
/// Keeping an unfinished board: the frame thread's share of one keep (the snapshot; its serialising and writing run off it), the
/// whole keep written on the frame thread as on leaving (with the file's rename and flush), the bytes on disk, and
/// the frames of a drag while the board is kept once a second, against the same drag with nothing kept.
/// </summary>
public sealed class KeptBoardBenchmark : IBenchmark
{
    public string Name => "board-keep";
    public string Description => "keeping an unfinished board and continuing it: frame-thread cost, bytes on disk, drag frames while kept, 48..10,000 pieces";

    private static readonly (int Rows, int Cols)[] Sizes = [(6, 8), (25, 40), (40, 50), (80, 125)];

    public Task RunAsync(string[] args)
    {
        // `board-keep 10000` runs one size alone.
        var only = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0);
        // With no positive number among the arguments, only is 0 and every size runs. Otherwise
        // the number must equal rows times columns, so 1000 picks 25 x 40, and a number matching
        // no size leaves both tables with headings alone.
        var sizes = Sizes.Where(s => only == 0 || s.Rows * s.Cols == only).ToList();
        Console.WriteLine($"load average at start: {LoadAverage()}");
        Console.WriteLine("| pieces | frame thread: snapshot p50 / p99 ms | off it: serialise p50 / p99 ms | keep on leaving, all on the frame thread with the write p50 / p99 ms | bytes on disk | drag frame p99, kept / not kept ms | drag frame max, kept / not kept ms | boards kept during the drag |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        // Run prints its first-table row itself, so the second table's rows are held back here
        // until the first table is complete.
        var continued = new List<string>();
        foreach (var (rows, cols) in sizes) continued.Add(Run(rows, cols));
        Console.WriteLine();
        Console.WriteLine("| pieces | reading the kept board p50 / max ms | board scene opened to the offer shown s | \"Continue\" to the board back, frame thread ms | first frame after it ms |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        foreach (var line in continued) Console.WriteLine(line);
        Console.WriteLine($"load average at end: {LoadAverage()}");
        return Task.CompletedTask;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Opens the board scene again on the same puzzle, as a player coming back does: the time until "Continue" is
    /// offered (the bundle read, the pieces made, the kept board read), then the press on it.
    /// </summary>
    private static string Continue(HeadlessHost host, int rows, int cols)
    {
        // Folder, key and piece names come from the board still open, so they must be read before
        // the scene is loaded again below.
        var folder = BoardKeeper.PlayerFolder(host.World);
        var key = BoardKeeper.PuzzleKey()!;
        var names = GameManager.instance!.puzzlePieces.Select(p => p.GameObject.Name).ToList();
        var reads = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            var sw = Stopwatch.StartNew();
            if (KeptBoards.Read(folder, key, names) is null) throw new InvalidOperationException("the kept board did not read back");
            reads.Add(sw.Elapsed.TotalMilliseconds);
        }
        reads.Sort();

        // The puzzle's bundle read again from its bytes, as from the disk: its pictures decoded anew.
        var opened = Stopwatch.StartNew();
        GameSceneBuilder.AttachLoader = refs =>
        {
            var loader = refs.LoaderObject.AddComponent<LocalPuzzleLoader>();
            loader.Refs = refs;
            // The bundle is opened inside the delegate, so its decoding counts towards the time to
            // the offer; Open, by contrast, opens its bundle before the scene loads.
            loader.Source = () => new BoardPuzzle(AssetBundle.Open(_bundle), "2026-12-23", "2026-12-23Solution", "2026-12-23Text");
        };
        host.LoadScene(GameSceneBuilder.SceneName);
        BoardKeeper keeper;
        while (true)
        {
            host.Frame();
            if (GameManager.instance is { } gm && gm.Keeper.Offered is not null) { keeper = gm.Keeper; break; }
            // The limit is real elapsed time, not game time, so a board that never makes the offer
            // ends the run instead of looping forever.
            if (opened.Elapsed.TotalSeconds > 120) throw new InvalidOperationException("no continue offered");
        }
        var offered = opened.Elapsed.TotalSeconds;
        var press = Stopwatch.StartNew();
        keeper.ChooseContinue();
        var pressMs = press.Elapsed.TotalMilliseconds;
        // Restarting here separates the cost of the press from that of the frame after it; whether
        // the board continued is checked once both are timed.
        press.Restart();
        host.Frame();
        var frameMs = press.Elapsed.TotalMilliseconds;
        if (!keeper.Continued) throw new InvalidOperationException("the board did not continue");
        return $"| {rows * cols:N0} | {reads[reads.Count / 2]:F1} / {reads[^1]:F1} | {offered:F2} | {pressMs:F1} | {frameMs:F1} |";
    }

    /// <summary>
    /// Set by Open and read when Continue's loader runs, so it holds the bytes of the board opened
    /// last.
    /// </summary>
    private static byte[] _bundle = [];

    /// <summary>
    /// Builds a board from fixed seeds, so the kept and unkept runs get the same cut and the same
    /// random sequence. The two prompts are marked as seen because they would otherwise hold the
    /// board's timer.
    /// </summary>
    private static HeadlessHost Open(int rows, int cols, bool kept)
    {
        var host = new HeadlessHost();
        GameState.Reset(host.World);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myAccountData.prompts.AddRange(["tutorial", "derediTip"]);
        // Without a day selected there is no puzzle to keep the board of: the same board, never kept.
        PlayerData.myMapData = kept ? MapData.NewMonth("2026-12") : null;
        if (kept) PlayerData.setCurrentLevel("23");
        _bundle = PuzzleBundles.Custom(2026, 12, 23, rows, cols, seed: 7);
        var bundle = AssetBundle.Open(_bundle);
        var puzzle = new BoardPuzzle(bundle, "2026-12-23", "2026-12-23Solution", "2026-12-23Text");
        host.World.Random = new Random(1);
        GameSceneBuilder.AttachLoader = refs =>
        {
            var loader = refs.LoaderObject.AddComponent<LocalPuzzleLoader>();
            loader.Refs = refs;
            loader.Source = () => puzzle;
        };
        GameSceneBuilder.Register(host.World);
        host.LoadScene(GameSceneBuilder.SceneName);
        // Long enough for the pieces to land: the scatter waits 1.75 s and flies for 1 s, 2.75 s
        // in all.
        host.Advance(3.5f);
        return host;
    }

    private static (List<double> Frames, long Kept) Drag(HeadlessHost host)
    {
        var board = GameManager.instance!;
        var piece = board.puzzlePieces[board.puzzlePieces.Count / 2];
        var start = new Vector2(piece.GameObject.Position.X, piece.GameObject.Position.Y);
        var keptBefore = board.Keeper.KeptCount;
        host.Press(start);
        var frames = new List<double>();
        // 20 s of frames at 60 a second: 20 keeps when kept.
        for (var i = 0; i < 1300; i++)
        {
            var p = start + new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 120f;
            var sw = Stopwatch.StartNew();
            host.MoveTo(p);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        host.Release();
        // Waits for the background write to finish, so it cannot overlap the timings that follow
        // the drag.
        board.Keeper.Written.GetAwaiter().GetResult();
        // The first 100 frames are dropped as warm-up, before sorting, while the list is still in
        // time order; 1,200 remain. Ascending order lets callers take the maximum from the end.
        // The count of keeps still covers the whole drag.
        return (frames.Skip(100).OrderBy(x => x).ToList(), board.Keeper.KeptCount - keptBefore);
    }

    private static string Run(int rows, int cols)
    {
        List<double> plain;
        // This host is disposed before the kept one opens, because both use the same static game
        // state.
        using (var host = Open(rows, cols, kept: false)) plain = Drag(host).Frames;

        using var kept = Open(rows, cols, kept: true);
        var (frames, keeps) = Drag(kept);
        var keeper = GameManager.instance!.Keeper;

        var snapshots = new List<double>();
        var serialising = new List<double>();
        var leaving = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var sw = Stopwatch.StartNew();
            var board = keeper.Snapshot(out _);
            snapshots.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            KeptBoards.Serialize(board);
            serialising.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            keeper.KeepNow();
            leaving.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Ten warm-up rounds go, leaving 50 sorted samples in each list.
        snapshots = snapshots.Skip(10).OrderBy(x => x).ToList();
        serialising = serialising.Skip(10).OrderBy(x => x).ToList();
        leaving = leaving.Skip(10).OrderBy(x => x).ToList();
        // The rounds above ended with KeepNow, so the file exists by now; Length would throw if it
        // did not.
        var bytes = new FileInfo(KeptBoards.FileOf(BoardKeeper.PlayerFolder(kept.World), BoardKeeper.PuzzleKey()!)).Length;
        Console.WriteLine($"| {rows * cols:N0} | {Pct(snapshots, 0.5):F2} / {Pct(snapshots, 0.99):F2} | {Pct(serialising, 0.5):F2} / {Pct(serialising, 0.99):F2} | {Pct(leaving, 0.5):F2} / {Pct(leaving, 0.99):F2} | {bytes:N0} | " +
                          $"{Pct(frames, 0.99):F3} / {Pct(plain, 0.99):F3} | {frames[^1]:F3} / {plain[^1]:F3} | {keeps} |");
        return Continue(kept, rows, cols);
    }

    /// <summary>
    /// Needs a non-empty list in ascending order. For 50 samples, 0.5 picks index 25 and 0.99 picks
    /// index 49, which is the maximum; for 1,200 drag frames, 0.99 picks index 1188. The Min keeps
    /// a q of 1 inside the list.
    /// </summary>
    private static double Pct(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
