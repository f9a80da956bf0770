using Glimmerdale.Engine.Audio.Synth;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.Raylib.Audio;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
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
        if (NativeEnvironment.Prepare(args) is { } exit) return exit;

        var folders = options.DataDirectory is { } dir ? GameFolders.Under(dir) : GameFolders.ForUser();
        var serverData = options.DataDirectory is { } d
            ? Path.Combine(d, "server")
            : Path.Combine(Path.GetDirectoryName(folders.PersistentData)!, "server");
        await using var game = new GameApp(new PlatformServices(folders), options, serverData);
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

    public GameApp(PlatformServices platform, LaunchOptions options, string serverData)
    {
        _options = options;
        _serverData = serverData;
        Audio = new RaylibAudioBackend();
        World = new GameWorld(platform, Audio);
        if (options.Seed is { } seed) World.Random = new Random(seed);
        GameState.Reset(World);
        GameSceneBuilder.Register(World);
    }

    public GameWorld World { get; }
    public RaylibAudioBackend Audio { get; }

    public async Task<int> RunAsync()
    {
        if (SoundLibrary.FindRecipesDirectory() is { } recipes)
            World.RunOnMain(() => SoundLibrary.LoadInto(World.Audio, recipes));
        else Log.Warning("audio: no sound recipes found; the game runs silent");

        if (_options.Puzzle is { } grid) StartLocalPuzzle(grid);
        else
        {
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
            MapSceneBuilder.Register(World);
            World.Scenes.LoadNow(StartupSceneBuilder.SceneName);
        }

        var quitAfter = _options.QuitAfterSeconds;
        var host = new RaylibHost(World, new WindowOptions
        {
            ScreenshotPath = _options.ScreenshotPath,
            ScreenshotAfterSeconds = quitAfter ?? _options.ScreenshotAfterSeconds,
            QuitAfterScreenshot = _options.ScreenshotPath is not null && quitAfter is not null,
            ShowStats = _options.ShowStats,
            // A virtual display renders in software, where multisampling triples the fill cost for little gain.
            Multisample = !_options.NoMultisample && !NativeEnvironment.UnderXvfb,
        });
        host.Run(quitAfter is { } q && _options.ScreenshotPath is null ? () => World.Time.UnscaledTime >= q : null);
        return 0;
    }

    private async Task<string> StartEmbeddedServerAsync()
    {
        Directory.CreateDirectory(_serverData);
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
            PuzzlePiece.timeOutResetValue();
            w.Scenes.Load(GameSceneBuilder.SceneName);
        })));
        World.Scenes.LoadNow(GameSceneBuilder.SceneName);
    }

    public async ValueTask DisposeAsync()
    {
        Audio.Dispose();
        if (_server is not null) await _server.DisposeAsync();
    }
}

/// <summary>
/// The map as the launcher plays it when the game opens straight onto a board: the month load's flag is kept
/// and the way back is the launcher's own.
/// </summary>
internal sealed class LauncherMap(GameWorld world, Action<GameWorld> back) : IMapArea
{
    public bool firstLoad { get; set; }
    public void MonthIsNew() { }
    public void checkForMap() { }
    public void setupMapAB(GameObject mapBg, GameObject mapFg) { }
    public void ReturnToMap() => back(world);
}
