/*
 * Measures the map scene in a real window, driven by a small state machine in the host's
 * FrameCompleted callback. An embedded server and a signed-in headless host prepare the world,
 * which the window host then draws. The callback times one start without the calendar file, writes
 * the file, loads the scene again for the second start, and then samples frames over repeated
 * piece flights. The phase, clock marks and sample lists are locals shared by the callback, Load
 * and the printing code. The tables are printed once the window loop has ended.
 */
using System.Diagnostics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Map;

/// <summary>
/// The map in a real window: from loading its scene to the first frame the player can tap a day, with the
/// month's calendar art not yet made by the content service and with it on the device's disk; then the frame
/// cost while the day's piece flies over the month's art and its 31 day cells. Needs a display (xvfb-run).
/// </summary>
public sealed class MapWindowBenchmark : IBenchmark
{
    public string Name => "map-window";
    public string Description => "map start to first interactive frame (art uncached, on disk) and frames while the piece flies";

    private const string Month = "2026-12";
    /// <summary>
    /// The least number of flight frames to collect. It is checked only between flights, so the
    /// sample usually ends somewhat above it.
    /// </summary>
    private const int FlightFrames = 400;

    private enum Phase { Uncached, Cached, Flying, Done }

    public async Task RunAsync(string[] args)
    {
        // Checked before the temporary folder and the server are created, so returning here leaves
        // nothing to clean up.
        if (!RaylibHost.DisplayAvailable)
        {
            Console.WriteLine("no display: run under `xvfb-run -a`");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench-map-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
        var headless = SignedIn(server, folder);
        var world = headless.World;
        // Made before the clock starts, so the second start measures reading art that exists and
        // not the making of it.
        var art = Glimmerdale.Content.Generation.CalendarBundles.Calendar(2026, 12);

        var phase = Phase.Uncached;
        // Runs through the whole benchmark without a restart: the starts are differences from
        // loadedAt, and the time limit of host.Run reads the same clock.
        var clock = Stopwatch.StartNew();
        double loadedAt = 0, shownAt = 0;
        var starts = new List<(string What, double Shown, double Interactive)>();
        var flight = new List<FrameStats>(4 * FlightFrames);
        // Bytes the frame thread allocated from one flight frame to the next: a frame that allocates feeds the collector.
        var allocated = new List<long>(4 * FlightFrames);
        long allocatedBefore = 0;
        var flights = 0;
        // The process's CPU over the flights, every thread (the software rasteriser's too), per frame drawn: less
        // swayed by a busy machine than the wall-clock times, which wait for whatever else runs.
        var cpuAtFlight = TimeSpan.Zero;
        long framesAtFlight = 0;
        var cpuPerFrame = 0.0;
        ProgressManager? pm = null;

        // Forgets the previous scene's manager and clears shownAt, where 0 means that the month
        // has not been seen yet. Without both resets the second start would be judged by the first
        // one's state.
        void Load()
        {
            world.Scenes.Load(MapSceneBuilder.SceneName);
            loadedAt = clock.Elapsed.TotalSeconds;
            shownAt = 0;
            pm = null;
        }

        // Without multisampling, as the game opens its window under Xvfb; `msaa` asks for it, and so for no partial redraws.
        var msaa = args.Contains("msaa");
        var host = new RaylibHost(world, new WindowOptions { Multisample = msaa, TargetFps = 1000 });
        host.FrameCompleted = s =>
        {
            pm ??= ProgressManager.instance;
            if (pm is null || pm.IsDestroyed) return;
            var now = clock.Elapsed.TotalSeconds;
            if (phase is Phase.Uncached or Phase.Cached)
            {
                // Two moments are taken per start: the first frame with StartUpDone, and the first
                // where the click blocker and the fade are gone as well. With loadedAt 2.0,
                // shownAt 2.4 and now 3.9 the row reads 0.400 and 1.900.
                if (shownAt == 0 && pm.StartUpDone) shownAt = now;
                if (!pm.StartUpDone || pm.clickBlocker.ActiveSelf || pm.fade.ActiveSelf) return;
                starts.Add((phase == Phase.Uncached ? "not yet made by the content service, not on the device" : "on the device's disk (the start-up's calendar file)",
                    shownAt - loadedAt, now - loadedAt));
                if (phase == Phase.Uncached)
                {
                    // The start-up leaves the month's file on the disk before the map opens.
                    CalendarFiles.Write(world.Platform, Month, art);
                    // The phase changes before the reload, so the next start to complete is
                    // recorded under the on-disk label and leads on to the flights.
                    phase = Phase.Cached;
                    Load();
                }
                else
                {
                    // No flight is launched here. A later frame finds the visual state at "end"
                    // with no piece in the air and calls Fly. The CPU time and the frame count are
                    // read together, so their later differences cover the same span.
                    phase = Phase.Flying;
                    cpuAtFlight = Process.GetCurrentProcess().TotalProcessorTime;
                    framesAtFlight = host.FramesDrawn;
                }
                return;
            }
            if (phase == Phase.Flying)
            {
                var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
                // The first flying frame has no earlier reading and gets -1, which is not stored.
                // The reading is renewed on every flying frame, drawn or not, so a difference
                // never spans the pause between flights: 5,000,000 then 5,000,240 gives 240 bytes.
                var since = allocatedBefore > 0 ? allocatedNow - allocatedBefore : -1;
                allocatedBefore = allocatedNow;
                // Only frames drawn while the piece is visible count, so the steps before and
                // after a flight do not dilute the percentiles.
                if (pm.flyingDeredi.ActiveSelf && s.Drawn)
                {
                    flight.Add(s);
                    if (since >= 0) allocated.Add(since);
                }
                else if (!pm.flyingDeredi.ActiveSelf && pm.currentVisualState == "end" && !pm.clickBlocker.ActiveSelf)
                {
                    // Tested only once a flight has come to rest, so the sample holds whole
                    // flights: at 399 frames another one is flown.
                    if (flight.Count >= FlightFrames)
                    {
                        phase = Phase.Done;
                        // CPU time of the whole process over the frames drawn since the flights
                        // began, so 3000 ms over 600 frames gives 5.00 ms. Math.Max prevents a
                        // division by zero.
                        cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtFlight).TotalMilliseconds /
                                      Math.Max(1, host.FramesDrawn - framesAtFlight);
                    }
                    { flights++; Fly(pm); }
                }
            }
        };
        world.RunOnMain(Load);
        // Stops at Done or after 120 seconds, so a start or flight that never finishes cannot hang
        // the run. After a timeout the tables show whatever was collected.
        host.Run(() => phase == Phase.Done || clock.Elapsed.TotalSeconds > 120);

        Console.WriteLine("| calendar art | month on screen (s) | first interactive frame (s) | of which the chain's fixed waits (s) |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var (what, shown, interactive) in starts)
            Console.WriteLine($"| {what} | {shown:F3} | {interactive:F3} | 1.50 |");
        // Formats median, 99th percentile and maximum of one figure by picking from the sorted
        // samples without interpolation. With 400 frames these are indexes 200, 396 and 399.
        string P(Func<FrameStats, double> f)
        {
            if (flight.Count == 0) return "- / -";
            var v = flight.Select(f).OrderBy(x => x).ToList();
            return $"{v[v.Count / 2]:F2} / {v[(int)(v.Count * 0.99)]:F2} / {v[^1]:F2}";
        }
        Console.WriteLine();
        var bytes = allocated.OrderBy(b => b).ToList();
        var perFrame = bytes.Count == 0 ? "-" : $"{bytes[bytes.Count / 2]:N0} / {bytes[^1]:N0}";
        Console.WriteLine("| while the piece flies | frames | update p50 / p99 / max ms | draw p50 / p99 / max ms | frame p50 / p99 / max ms | quads p50 / p99 / max | canvas drawn again p50 / p99 / max % | frames drawn whole | allocated per frame p50 / max bytes | CPU per frame, all threads ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // Quads are whole numbers, so the ".00" that P adds is stripped. Repainted is a fraction
        // of the canvas: it is multiplied by 100 for the percentages, and 1 or more counts as a
        // frame drawn whole.
        Console.WriteLine($"| month art, 31 day cells, {flights} flights{(msaa ? ", 4x multisampling" : "")} | {flight.Count} | {P(s => s.UpdateMs)} | {P(s => s.DrawMs)} | {P(s => s.FrameMs)} | {P(s => s.Quads).Replace(".00", "")} | {P(s => s.Repainted * 100)} | {flight.Count(s => s.Repainted >= 1)} | {perFrame} | {cpuPerFrame:F2} |");
        headless.Dispose();
        // A folder that cannot be removed is left behind, since the figures are already printed
        // and should not be lost to a failed cleanup.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Day 31 just solved: its piece not yet on the month picture, so the visual chain flies it there.</summary>
    private static void Fly(ProgressManager pm)
    {
        // Puts the day back to solved but not earned, which undoes what an earlier flight may have
        // changed and lets the same piece fly repeatedly.
        var day = PlayerData.FindLevel("31")!;
        (day.status, day.stars, day.piece) = (Level.Completed, 3, Level.PieceNotEarned);
        PlayerData.currentLevel = day;
        // Hides the day's piece on the month picture and shrinks it to nothing, so it is not
        // already in place when the flight begins. A missing picture or child is skipped.
        if (pm.puzzle?.Children.FirstOrDefault(c => c.Name == day.id) is { } target)
        {
            target.SetActive(false);
            target.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        }
        // The frame callback waits for this blocker to go off before it treats a flight as over.
        // The visual state is set before setup, which starts from it.
        pm.clickBlocker.SetActive(true);
        GameState.Current.Map.isInSetup = true;
        pm.currentVisualState = "flyingDeredi";
        pm.setup();
    }

    /// <summary>
    /// Prepares the world in a fixed order: fresh game state, start-up area and backend session
    /// first, then the login that uses them, and last the account and month data that the map
    /// shows. A failed login throws, so no figures are produced from a half-prepared world.
    /// </summary>
    private static HeadlessHost SignedIn(RunningServer server, string folder)
    {
        var host = new HeadlessHost(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game"))));
        GameState.Reset(host.World);
        host.World.Services.Install<IStartupArea>(new NoStartup(new DateTime(2026, 12, 31, 9, 0, 0)));
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString()));
        Task<LoginResult>? login = null;
        host.World.RunOnMain(() => login = PlayFabDataCalls.LoginWithAndroidDeviceIdAsync(Guid.NewGuid().ToString("N")));
        // The login is started by an action queued for the main thread, so it can still be null
        // while frames are being run; the null-conditional check covers that.
        host.RunUntil(() => login?.IsCompleted == true, 20000, "sign-in", realMillisPerFrame: 1);
        if (!login!.Result.Ok) throw new InvalidOperationException("sign-in failed: " + login.Result.Error);
        var account = AccountTemplate.NewAccount();
        account.prompts.AddRange(["tutorial", "derediTip"]);
        PlayerData.myAccountData = account;
        var month = MapData.NewMonth(Month);
        foreach (var l in month.levels) (l.status, l.stars, l.time, l.piece) = (Level.Completed, 3, 95, Level.PieceEarned);
        // Levels of the month are all completed except the last, day 31, which is left open for
        // Fly to complete. That makes done 30 for December.
        month.levels[^1].status = Level.Play;
        month.levels[^1].stars = 0;
        month.levels[^1].piece = Level.PieceNotEarned;
        month.done = month.levels.Count - 1;
        PlayerData.myMapData = month;
        PlayerData.currentLevel = null;
        GameState.Current.Map.firstVisit = false;
        MapSceneBuilder.Register(host.World);
        return host;
    }
}
