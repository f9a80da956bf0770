using System.Diagnostics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Board;

/// <summary>
/// From the puzzle-start dialog's "Play" on the map to a playable board (the pieces landed, the timer running),
/// split into the game's own timed steps (the dialog's fade, the loader's waits and fade, the scatter's wait and
/// flight) and the rest, for a day the content service has not made yet and for one it has cached. Real services
/// on loopback; frames as fast as they come, on real time.
/// </summary>
public sealed class PlayToBoardBenchmark : IBenchmark
{
    // The dialog's fade 1.2 s; the loader's three 0.1 s waits and its 0.75 s fade; the scatter's 1.75 s wait, then its 1 s flight.
    public const double FadeSeconds = 1.2, LoaderSeconds = 1.05, ScatterSeconds = GameManager.ScatterDelaySeconds + GameManager.ScatterFlightSeconds;
    public const double TimedSeconds = FadeSeconds + LoaderSeconds + ScatterSeconds;


    public string Name => "play-to-board";
    public string Description => "the map's Play to a playable board: the game's timed steps and the rest, uncached and cached day";

    public async Task RunAsync(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;

        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench-play-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
        Console.WriteLine("| day | total (s) | Play to the scene (s) | scene to the active board (s) | active board to playable (s) | beyond the timed steps (s) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        var rows = new List<(string Kind, Times T)>();
        for (var run = 0; run < runs; run++)
        {
            var day = 1 + run;
            foreach (var kind in new[] { "not yet made", "cached by the content service (new run)" })
                rows.Add(($"{kind} (day {day})", PlayOnce(server, folder, day)));
        }
        // From the active board to the pieces landed is the scatter's own timing (it starts under the loader's fade);
        // its shortest run stands for that timing, so what any run takes beyond it is work, not waiting.
        var scatter = rows.Min(r => r.T.Total - r.T.ToBoard);
        foreach (var (kind, t) in rows)
        {
            var beyond = (t.ToScene - FadeSeconds) + (t.ToBoard - t.ToScene - LoaderSeconds) + (t.Total - t.ToBoard - scatter);
            Console.WriteLine($"| {kind} | {t.Total:F2} | {t.ToScene:F2} | {t.ToBoard - t.ToScene:F2} | {t.Total - t.ToBoard:F2} | {beyond:F2} |");
        }
        Console.WriteLine($"timed steps: the dialog's fade {FadeSeconds:F2} s, the loader's waits and fade {LoaderSeconds:F2} s, the scatter after activation {scatter:F2} s");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private readonly record struct Times(double ToScene, double ToBoard, double Total);

    private static Times PlayOnce(RunningServer server, string folder, int day)
    {
        PuzzlePiece.timeOutResetValue();
        using var host = new HeadlessHost(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game-" + Guid.NewGuid().ToString("N")))));
        GameState.Reset(host.World);
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString()));
        GameSceneBuilder.AttachLoader = refs => GameSceneBuilder.AttachContentLoader(refs);
        GameSceneBuilder.Register(host.World);
        MapSceneBuilder.Register(host.World);
        var month = LoginManager.MonthName(host.World.Platform.LocalNow());
        QuickStartController? start = null;
        host.World.RunOnMain(() =>
        {
            start = QuickStartController.Begin(host.World, month, day);
            start.Then = MapSceneBuilder.SceneName;
        });
        var clock = Stopwatch.StartNew();
        // The first visit greets with today's dialog; closing it ends the map's chain.
        RunReal(host, clock, () => start!.Failure is not null ||
            MapSceneBuilder.Last is { Progress: { } p } && p.World == host.World && (p.currentVisualState == "end" || p.openedDialog == p.dailyPuzzle),
            60, "the map");
        if (start!.Failure is { } f) throw new InvalidOperationException(f);
        var pm = MapSceneBuilder.Last!.Progress;
        // A returning player's board: the tutorial and the first tip would hold the timer.
        foreach (var seen in new[] { "tutorial", "derediTip" })
            if (PlayerData.myAccountData is { } account && !account.prompts.Contains(seen)) account.prompts.Add(seen);
        host.World.RunOnMain(() => { if (pm.openedDialog is not null) pm.closeDialogBox(true); });
        RunReal(host, clock, () => pm.currentVisualState == "end" && pm.openedDialog is null, 30, "the map's chain to end");
        RunReal(host, clock, () => false, 0.6, "");
        host.World.RunOnMain(() => pm.ShowPlay(day.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        RunReal(host, clock, () => false, 0.8, "");

        // "Play": the dialog's own way to the board (the price, if any, is not what is measured).
        var at = clock.Elapsed.TotalSeconds;
        host.World.RunOnMain(() => pm.playBox.startGame(false));
        RunReal(host, clock, () => host.World.Scenes.ActiveScene == GameSceneBuilder.SceneName, 30, "the board scene");
        var toScene = clock.Elapsed.TotalSeconds - at;
        GameManager? board = null;
        RunReal(host, clock, () => (board = host.World.FindComponents<GameManager>().FirstOrDefault(g => g.GameObject.ActiveSelf)) is not null, 60,
            "the board");
        var toBoard = clock.Elapsed.TotalSeconds - at;
        RunReal(host, clock, () => board!.gameTimer.IsRunning, 30, "the pieces to land");
        return new Times(toScene, toBoard, clock.Elapsed.TotalSeconds - at);
    }

    private static void RunReal(HeadlessHost host, Stopwatch clock, Func<bool> until, double maxSeconds, string what)
    {
        var end = clock.Elapsed.TotalSeconds + maxSeconds;
        var last = clock.Elapsed.TotalSeconds;
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds >= end)
            {
                if (what.Length > 0) throw new TimeoutException("waited too long for " + what);
                return;
            }
            var now = clock.Elapsed.TotalSeconds;
            host.Frame((float)Math.Max(now - last, 1e-4));
            last = now;
            Thread.Sleep(1);
        }
    }
}
