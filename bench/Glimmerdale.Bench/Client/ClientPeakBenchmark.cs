/*
 * Drives the real game client, headless, against a server embedded in the same process, and
 * records the time and path of each web request the client makes. RunAsync sets up server, host
 * and game state, starts a quick start, and then alternates actions on the main thread with
 * stretches of RunReal, which steps frames at real speed. Requests arrive through an event while
 * those frames run, and the peaks are worked out from the list afterwards. Stamps and frame steps
 * are read from one stopwatch, so the setup order matters: the handler is attached before the
 * session is installed and the game begins.
 */
using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Client;

/// <summary>
/// How many requests the game itself sends at its busiest: a new player signs in, opens a day, finishes it
/// and goes through the result screen, against the real services, on real time. The throttles' defaults must
/// lie well above the peak per second.
/// </summary>
public sealed class ClientPeakBenchmark : IBenchmark
{
    public string Name => "client-peak";
    public string Description => "requests per second the game sends at its busiest (sign-in, a puzzle, its result)";

    public async Task RunAsync(string[] args)
    {
        // A fresh GUID gives each run its own folder, with server and game data side by side in
        // it, so nothing saved by an earlier run changes which requests are sent.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench-peak-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
        var host = new HeadlessHost(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game"))));
        host.World.ThrowOnError = false;
        var clock = Stopwatch.StartNew();
        var stamps = new List<(double At, string Path)>();
        // The lock keeps the list whole if requests are raised from more than one thread. Storing
        // the path without its query lets the closing table group calls to one endpoint.
        host.World.Web.Requested += (_, uri) => { lock (stamps) stamps.Add((clock.Elapsed.TotalSeconds, uri.AbsolutePath)); };
        GameState.Reset(host.World);
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString()));
        GameSceneBuilder.Register(host.World);

        QuickStartController? start = null;
        host.World.RunOnMain(() => start = QuickStartController.Begin(host.World, "2026-12", 23));
        RunReal(host, clock, () => GameManager.instance is { } g && g.GameObject.ActiveSelf && g.gameTimer.IsRunning, 60);
        // The condition is never true, so this runs the full three seconds and catches requests
        // that trail the start of play.
        RunReal(host, clock, () => false, 3);

        // Finish the puzzle at once: every piece onto its place, each drop checked as a player's drop is.
        var board = GameManager.instance!;
        // Two passes, because with a single loop the first pieces would be checked while later
        // ones were still off their places.
        host.World.RunOnMain(() =>
        {
            foreach (var p in board.puzzlePieces)
            {
                p.GameObject.SetParent(board.puzzleMaster);
                p.GameObject.LocalRotation = 0;
                p.BoardPosition = p.StartPos;
            }
            foreach (var p in board.puzzlePieces) p.checkForCloseNeighbors(true, null);
        });
        RunReal(host, clock, () => board.clickToContinue.ActiveSelf, 20);
        host.Click(Vector2.Zero);
        RunReal(host, clock, () => false, 8);

        var total = stamps.Count;
        // Windows begin on whole seconds and exclude their end: stamps at 0.2, 0.9 and 1.1 put 2
        // in second 0 and 1 in second 1, so the peak is 2.
        var peak = Enumerable.Range(0, (int)Math.Ceiling(clock.Elapsed.TotalSeconds))
            .Max(s => stamps.Count(x => x.At >= s && x.At < s + 1));
        // A window is opened at each request, which is enough, since the fullest window can be
        // slid forward to start on one. The default of 0 keeps Max from throwing when nothing was
        // sent.
        var peakShort = stamps.Select(a => stamps.Count(b => b.At >= a.At && b.At < a.At + 0.1)).DefaultIfEmpty(0).Max();
        Console.WriteLine("| requests in all | busiest second | busiest 100 ms | puzzle completed |");
        Console.WriteLine("|---:|---:|---:|---|");
        Console.WriteLine($"| {total} | {peak} | {peakShort} | {board.puzzleIsComplete} |");
        foreach (var g in stamps.GroupBy(s => s.Path).OrderByDescending(g => g.Count()).Take(12))
            Console.WriteLine($"    {g.Count(),3}  {g.Key}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns alike whether the condition came true or the time ran out. The condition is tested
    /// before the first frame, so one already met steps none.
    /// </summary>
    private static void RunReal(HeadlessHost host, Stopwatch clock, Func<bool> until, double maxSeconds)
    {
        var end = clock.Elapsed.TotalSeconds + maxSeconds;
        var last = clock.Elapsed.TotalSeconds;
        while (!until() && clock.Elapsed.TotalSeconds < end)
        {
            var now = clock.Elapsed.TotalSeconds;
            // The floor of 0.1 ms keeps the step above zero, as on the first pass, where hardly
            // any time has gone by.
            host.Frame((float)Math.Max(now - last, 1e-4));
            last = now;
            Thread.Sleep(2);
        }
    }
}
