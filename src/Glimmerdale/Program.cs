using System.Diagnostics;
using Glimmerdale.Engine.Audio.Synth;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.Raylib.Audio;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.WriteIconPath is { } icon)
        {
            AppIcon.Write(icon);
            Console.WriteLine($"icon written: {icon}");
            return 0;
        }
        if (NativeEnvironment.Prepare(args) is { } exit) return exit;
        ProcessMemory.Configure();

        // A tour always starts from a first start and never touches the player's own data.
        string? tourData = null;
        if (options.TourDirectory is not null && options.DataDirectory is null)
        {
            tourData = Path.Combine(Path.GetTempPath(), "glimmerdale-tour-" + Guid.NewGuid().ToString("N"));
            options = options with { DataDirectory = tourData };
        }
        try { return await RunAsync(options); }
        finally
        {
            if (tourData is not null)
            {
                try { Directory.Delete(tourData, recursive: true); }
                catch (IOException e) { Log.Warning($"tour: the temporary data folder {tourData} stays: {e.Message}"); }
            }
        }
    }

    private static async Task<int> RunAsync(LaunchOptions options)
    {
        var folders = options.DataDirectory is { } dir ? GameFolders.Under(dir) : GameFolders.ForUser();
        var home = options.DataDirectory ?? Path.GetDirectoryName(folders.PersistentData)!;
        var serverData = Path.Combine(home, "server");
        // The user's own Glimmerdale folder is the game's to narrow; a --data folder was the player's choice.
        PrivateFiles.Folder(home, narrow: options.DataDirectory is null);
        var platform = new PlatformServices(folders);
        // A tour's log stays with its screenshots; its data folder may be a temporary one.
        if (options.TourDirectory is { } tour) Directory.CreateDirectory(tour);
        var logPath = options.TourDirectory is { } t ? Path.Combine(t, "tour.log") : Path.Combine(home, "game.log");
        using var log = new GameLog(logPath, options.Verbose, platform.Clock.GetLocalNow());
        Log.Sink = log.Write;
        if (log.ToFile && !options.Verbose)
            Console.WriteLine(NativeEnvironment.UnderXvfb
                ? $"Glimmerdale is running on the virtual display. Press Ctrl+C to quit. Log: {log.Path}"
                : $"Glimmerdale is open in its window. Close it or press Ctrl+C to quit. Log: {log.Path}");
        await using var game = new GameApp(platform, options, serverData);
        return await game.RunAsync();
    }
}

/// <summary>One run of the game: the services, the world, its scenes and sound, and the way in the options chose.</summary>
public sealed class GameApp : IAsyncDisposable
{
    private readonly LaunchOptions _options;
    private readonly string _serverData;
    private RunningServer? _server;
    private readonly List<ServiceHandle> _areas = new();
    private PictureDrops? _drops;
    private readonly QuitSignals _signals;
    private RaylibHost? _host;

    /// <summary>How long quitting waits for the saves: with the services' own stop, the game is gone within 2 s of being asked.</summary>
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(0.8);

    public GameApp(PlatformServices platform, LaunchOptions options, string serverData)
    {
        _options = options;
        _serverData = serverData;
        _signals = new QuitSignals(() => _host?.RequestClose());
        Audio = new RaylibAudioBackend();
        World = new GameWorld(platform, Audio);
        if (options.Seed is { } seed) World.Random = new Random(seed);
        GameState.Reset(World);
        GameSceneBuilder.Register(World);
        // A scene just built (and the services' painting for it) leaves the most behind; trim once it has settled.
        World.Scenes.SceneLoaded += name => World.Scheduler.Delay(
            () => Task.Run(() => ProcessMemory.Trim("loading " + name)), TrimAfterSceneSeconds, unscaled: true);
    }

    private const float TrimAfterSceneSeconds = 4f;

    public GameWorld World { get; }
    public RaylibAudioBackend Audio { get; }

    public async Task<int> RunAsync()
    {
        if (SoundLibrary.FindRecipesDirectory() is { } recipes)
            World.RunOnMain(() =>
            {
                var sounds = SoundLibrary.LoadInto(World.Audio, recipes);
                _ = sounds.Completed.ContinueWith(_ => ProcessMemory.Trim("the music's preparation"), TaskScheduler.Default);
            });
        else Log.Warning("audio: no sound recipes found; the game runs silent");

        var pictures = new CustomPictures();
        if (_options.Puzzle is { } grid)
        {
            StartLocalPuzzle(grid);
            _drops = new PictureDrops(World, pictures, () => World.Scenes.ActiveScene == GameSceneBuilder.SceneName);
        }
        else
        {
            _drops = new PictureDrops(World, pictures, () => World.Scenes.ActiveScene == MapSceneBuilder.SceneName);
            var baseUrl = _options.Server ?? await StartEmbeddedServerAsync();
            PlayFabDataCalls.Install(new BackendSession(baseUrl));
            StartupSceneBuilder.Settings = new StartupSettings
            {
                // Deployment settings; the developer password has no value unless the operator gives one.
                StorePageUrl = Environment.GetEnvironmentVariable("GLIMMERDALE_STORE_PAGE") ?? "",
                DeveloperPassword = Environment.GetEnvironmentVariable("GLIMMERDALE_DEVELOPER_PASSWORD"),
                OpenedNotification = _options.Notification,
                OpenDay = _options.Month is { } month && _options.Day is { } day ? (month, day) : null,
            };
            StartupSceneBuilder.Register(World);
            MapSceneBuilder.Settings = new Game.Map.MapSettings { WordmereUrl = Environment.GetEnvironmentVariable("GLIMMERDALE_WORDMERE_PAGE") ?? "" };
            MapSceneBuilder.Register(World);
            World.Scenes.LoadNow(StartupSceneBuilder.SceneName);
        }

        var quitAfter = _options.QuitAfterSeconds;
        var host = _host = new RaylibHost(World, new WindowOptions
        {
            ScreenshotPath = _options.ScreenshotPath,
            ScreenshotAfterSeconds = quitAfter ?? _options.ScreenshotAfterSeconds,
            QuitAfterScreenshot = _options.ScreenshotPath is not null && quitAfter is not null,
            ShowStats = _options.ShowStats,
            // A virtual display renders in software, where multisampling triples the fill cost for little gain.
            Multisample = !_options.NoMultisample && !NativeEnvironment.UnderXvfb,
        });
        // A signal that came during start-up found no window to close, so the loop asks as well.
        var quitAt = quitAfter is { } q && _options.ScreenshotPath is null ? q : double.PositiveInfinity;
        var tour = _options.TourDirectory is { } tourDir ? new Tour.GameTour(World, host, tourDir) : null;
        tour?.Start();
        if (!_signals.Requested) host.Run(() => _signals.Requested || World.Time.UnscaledTime >= quitAt || tour is { Finished: true });
        // Still on the frame's thread: an unfinished board is kept as it stands before anything else goes.
        GameManager.instance?.Keeper.KeepNow();
        await FinishSavingAsync();
        if (tour is not null) tour.Report();
        return 0;
    }

    /// <summary>
    /// The account record carries what changed since its last save (the notices shown, the sign-in date); it and
    /// every save still on its way must reach the server before the embedded one stops.
    /// </summary>
    private async Task FinishSavingAsync()
    {
        if (PlayFabDataCalls.Session?.SessionTicket is not { Length: > 0 }) return;
        World.RunOnMain(PlayerData.saveAccountInfo);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        // The answers arrive as posted work of the world, which goes on running without its window.
        var answered = await PlayFabDataCalls.FinishSavesAsync(SaveLimit, () =>
        {
            var now = clock.Elapsed.TotalSeconds;
            World.Step((float)Math.Min(now - last, RaylibHost.MaxFrameSeconds));
            last = now;
        });
        if (!answered)
            Log.Warning($"quit: {PlayFabDataCalls.SavesOutstanding} saves had no answer within {SaveLimit.TotalSeconds:0.#} s; they wait on disk and are sent at the next start");
    }

    private async Task<string> StartEmbeddedServerAsync()
    {
        PrivateFiles.Folder(_serverData); // the accounts of this machine: the player's alone
        _server = await EmbeddedServer.StartAsync(_serverData, CancellationToken.None);
        Log.Info($"services on {_server.BaseAddress}");
        return _server.BaseAddress.ToString().TrimEnd('/');
    }

    /// <summary>A freshly generated puzzle for a local player; "New puzzle" makes another.</summary>
    private void StartLocalPuzzle((int Rows, int Columns) grid)
    {
        PlayerData.myAccountData ??= AccountTemplate.NewAccount();
        var seed = _options.Seed ?? Random.Shared.Next();
        var now = World.Platform.LocalNow();
        var day = DateOnly.FromDateTime(now);
        // A month of its own, kept in memory, so the result screen has a day to rate and a best time to keep.
        PlayerData.myMapData = MapData.NewMonth(LoginManager.MonthName(now));
        PlayerData.setCurrentLevel(day.Day.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameSceneBuilder.AttachLoader = refs =>
        {
            var loader = refs.LoaderObject.AddComponent<LocalPuzzleLoader>();
            loader.Refs = refs;
            loader.Source = () => LocalPuzzles.Make(grid.Rows, grid.Columns, day, seed++);
        };
        // Without the services there is no map: the way back is the next freshly cut puzzle.
        _areas.Add(World.Services.Install<IMapArea>(new LauncherMap(World, w =>
        {
            // After a player's own picture, the next one is a freshly cut puzzle again.
            AssetBundleLoader.SelectDaily();
            w.Scenes.Load(GameSceneBuilder.SceneName);
        })));
        World.Scenes.LoadNow(GameSceneBuilder.SceneName);
    }

    public async ValueTask DisposeAsync()
    {
        _drops?.Dispose();
        Audio.Dispose();
        // Stopping lets a request still running finish, so the client goes only after it.
        if (_server is not null) await _server.DisposeAsync();
        World.Web.Dispose();
        _signals.Dispose();
    }
}

/// <summary>
/// The map as the launcher plays it when the game opens straight onto a board: the month load's flag is kept
/// and the way back is the launcher's own.
/// </summary>
internal sealed class LauncherMap(GameWorld world, Action<GameWorld> back) : IMapArea
{
    public bool firstLoad { get => GameState.Current.Map.firstLoad; set => GameState.Current.Map.firstLoad = value; }
    public void MonthIsNew() { }
    public void checkForMap() { }
    public void setupMapAB(GameObject mapBg, GameObject mapFg) { }
    public void ReturnToMap() => back(world);
}
