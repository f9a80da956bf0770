using System.Diagnostics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Board;

/// <summary>
/// From the board scene's start to its first playable frame (the board controller active), with the puzzle's
/// bundle not yet made by the content service, made and cached on its disk, and already in the game's memory.
/// Real services on loopback; frames run as fast as they come, on real time.
/// </summary>
public sealed class BoardStartBenchmark : IBenchmark
{
    public string Name => "board-start";
    public string Description => "scene start to first playable frame: uncached, CDN-cached and in-memory bundle";

    public async Task RunAsync(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench-start-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
        Console.WriteLine("| bundle | to playable (s) | of which the loader's fixed waits (s) |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var day in new[] { 21, 22 })
        {
            var (host, first) = SignedIn(server, folder, day);
            using (host)
            {
                Console.WriteLine($"| not yet generated (day {day}) | {first:F2} | 1.05 |");
                Console.WriteLine($"| in the game's memory (day {day}, same run) | {Measure(host):F2} | 1.05 |");
            }
        }
        var (fresh, cached) = SignedIn(server, folder, 21);
        using (fresh) Console.WriteLine($"| cached by the content service (day 21, new run) | {cached:F2} | 1.05 |");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Signs in and opens the day; answers the time from the board scene's start to its first playable frame.</summary>
    private static (HeadlessHost, double) SignedIn(RunningServer server, string folder, int day)
    {
        var host = new HeadlessHost(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game-" + Guid.NewGuid().ToString("N")))));
        GameState.Reset(host.World);
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString()));
        GameSceneBuilder.Register(host.World);
        QuickStartController? start = null;
        host.World.RunOnMain(() => start = QuickStartController.Begin(host.World, "2026-12", day));
        host.RunUntil(() => start!.Done || start.Failure is not null, 20000, "sign-in", realMillisPerFrame: 1);
        if (start!.Failure is { } f) throw new InvalidOperationException(f);
        return (host, RunToBoard(host));
    }

    private static double Measure(HeadlessHost host)
    {
        host.World.Scenes.LoadNow(GameSceneBuilder.SceneName);
        return RunToBoard(host);
    }

    /// <summary>Frames on real time until the board controller is active.</summary>
    private static double RunToBoard(HeadlessHost host)
    {
        var sw = Stopwatch.StartNew();
        var last = sw.Elapsed.TotalSeconds;
        while (!host.World.FindComponents<GameManager>().Any(g => g.GameObject.ActiveSelf))
        {
            var now = sw.Elapsed.TotalSeconds;
            host.Frame((float)Math.Max(now - last, 1e-4));
            last = now;
            Thread.Sleep(1);
            if (sw.Elapsed.TotalSeconds > 60) throw new TimeoutException("the board did not start");
        }
        return sw.Elapsed.TotalSeconds;
    }
}
