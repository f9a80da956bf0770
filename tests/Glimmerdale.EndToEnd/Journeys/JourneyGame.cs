using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Tests.Shared;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>
/// The game as the executable puts it together (embedded services on loopback over a data folder of its own, the
/// start-up scene first), on a headless host whose pointer a journey drives. The services and the game can each
/// be stopped and started again over the same folder.
/// </summary>
internal sealed class JourneyGame : IAsyncDisposable
{
    /// <summary>A Wednesday in the middle of a month, so the days around it and the month before are all playable.</summary>
    public static readonly DateTimeOffset Today = new(2026, 12, 16, 10, 0, 0, TimeSpan.Zero);

    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");
    private readonly string _folder;
    private readonly int _seed;
    private readonly Action<Dictionary<string, string?>>? _settings;

    private JourneyGame(string folder, int seed, Action<Dictionary<string, string?>>? settings)
    {
        _folder = folder;
        _seed = seed;
        _settings = settings;
    }

    /// <summary>
    /// One clock for the services and the game: the fixed day, going on in real time from the start and with every
    /// second the journey lets the game's clock run, so the server sees the time the boards' timers counted.
    /// </summary>
    public SharedClock Clock { get; } = new(Today);
    public RunningServer? Server { get; private set; }
    public HeadlessHost Host { get; private set; } = null!;
    public GameWorld World => Host.World;
    public string ServerData => Path.Combine(_folder, "server");
    public string BaseUrl => Server!.BaseAddress.ToString().TrimEnd('/');
    public ServerView Wire => new(this);

    public static async Task<JourneyGame> StartAsync(string name, int seed, Action<Dictionary<string, string?>>? settings = null)
    {
        var game = new JourneyGame(Path.Combine(Path.GetTempPath(), $"glimmerdale-journey-{name}-" + Guid.NewGuid().ToString("N")), seed, settings);
        await game.StartServerAsync();
        game.StartGame();
        return game;
    }

    public async Task StartServerAsync()
    {
        var settings = new Dictionary<string, string?>
        {
            ["Glimmerdale:CloudScript:TimeZone"] = "UTC",
            ["Glimmerdale:Quotas:NewAccountsPerAddressPerHour"] = "1000000",
        };
        _settings?.Invoke(settings);
        Directory.CreateDirectory(ServerData);
        Server = await EmbeddedServer.StartAsync(new ServerStartOptions { DataDirectory = ServerData, Settings = settings, Clock = Clock },
            CancellationToken.None);
    }

    public async Task StopServerAsync()
    {
        if (Server is null) return;
        await Server.DisposeAsync();
        Server = null;
    }

    /// <summary>A new run of the game over the same data folder, at the start-up scene as the executable opens it.</summary>
    public void StartGame(StartupSettings? startup = null)
    {
        if (Host is not null) Host.World.Web.Dispose();
        CultureInfo.CurrentCulture = EnUs;
        Host = new HeadlessHost(new PlatformServices(GameFolders.Under(Path.Combine(_folder, "game")), EnUs, Clock));
        World.Random = new Random(_seed);
        var world = World;
        Clock.Follow(() => world.Time.UnscaledTime);
        GameState.Reset(World);
        PlayFabDataCalls.Install(new BackendSession(BaseUrl));
        GameSceneBuilder.Register(World);
        StartupSceneBuilder.Settings = startup ?? new StartupSettings();
        StartupSceneBuilder.Register(World);
        MapSceneBuilder.Settings = new Game.Map.MapSettings();
        MapSceneBuilder.Register(World);
        World.RunOnMain(() => World.Scenes.LoadNow(StartupSceneBuilder.SceneName));
    }

    // ---- the player's side ----

    /// <summary>Runs frames (waiting for loopback answers in real time) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 6000) => Until(condition, () => what, maxFrames);

    /// <summary>As above, with a message made when it gives up, so it can tell what was on screen then.</summary>
    public void Until(Func<bool> condition, Func<string> what, int maxFrames = 6000)
    {
        try { Host.RunUntil(condition, maxFrames, "it"); }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message.Replace("waiting for it", "waiting for " + what(), StringComparison.Ordinal) +
                                       " Tapped: " + string.Join(", ", Taps.TakeLast(8)));
        }
    }

    /// <summary>
    /// Waits for what the server holds: asked a few times a second, as the services bound what one player may ask,
    /// with the game's frames running in between.
    /// </summary>
    public void UntilServer(Func<bool> condition, Func<string> what, int polls = 300)
    {
        for (var i = 0; i < polls; i++)
        {
            if (condition()) return;
            for (var f = 0; f < 6; f++)
            {
                Host.Frame();
                Thread.Sleep(5);
            }
        }
        if (!condition()) throw new TimeoutException($"Gave up after {polls} looks at the server waiting for {what()}. Tapped: {string.Join(", ", Taps.TakeLast(8))}");
    }

    public void UntilServer(Func<bool> condition, string what) => UntilServer(condition, () => what);

    /// <summary>Lets the virtual clock run, as a player who looks at the screen for a while.</summary>
    public void Wait(float seconds) => Host.Advance(seconds);

    /// <summary>The shown object of that name in any scene.</summary>
    public GameObject Shown(string name) =>
        World.Roots.Where(r => !r.IsDestroyed).SelectMany(r => FindAll(r, name)).FirstOrDefault(o => o.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"nothing named {name} is shown");

    /// <summary>For messages: the shown objects that look like dialogs.</summary>
    public string ShownDialogs() => string.Join(", ", World.Roots.Where(r => !r.IsDestroyed).SelectMany(All)
        .Where(o => o.ActiveInHierarchy && (o.Name.Contains("Dialog", StringComparison.OrdinalIgnoreCase) ||
                                            o.Name.Contains("Panel", StringComparison.OrdinalIgnoreCase) || o.Name.Contains("Notice", StringComparison.OrdinalIgnoreCase) ||
                                            o.Name.Contains("popup", StringComparison.OrdinalIgnoreCase) || o.Name.EndsWith("Box", StringComparison.Ordinal)))
        .Select(o => o.Name));

    private static IEnumerable<GameObject> All(GameObject root) => new[] { root }.Concat(root.Children.SelectMany(All));

    public bool IsShown(string name) => World.Roots.Where(r => !r.IsDestroyed).SelectMany(r => FindAll(r, name)).Any(o => o.ActiveInHierarchy);

    private static IEnumerable<GameObject> FindAll(GameObject root, string name) => All(root).Where(o => o.Name == name);

    /// <summary>A tap on what is drawn: it must be shown, and it must be what the pointer hits there.</summary>
    public void Tap(GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"{target.Name} is not shown");
        var point = new Vector2(target.Position.X, target.Position.Y);
        var hit = World.Pointer.Raycast(point);
        Assert.True(hit is not null && (hit == target || IsUnder(hit, target)),
            $"a tap on {target.Name} lands on {hit?.Name ?? "nothing"}");
        Taps.Add(target.Parent is { } parent ? parent.Name + "/" + target.Name : target.Name);
        Host.Click(point);
        Host.Frame();
    }

    /// <summary>What the journey tapped, in order, for the messages of a step that gives up.</summary>
    public List<string> Taps { get; } = new();

    public void Tap(string name) => Tap(Shown(name));

    /// <summary>Waits until the named object is shown and can take the tap, then taps it.</summary>
    public void TapWhenReady(string name, string? what = null) =>
        TapWhenReady(() => IsShown(name) ? Shown(name) : null, what ?? name);

    /// <summary>Waits until the target is shown, takes the pointer and has come to rest (a dialog pops in), then taps it.</summary>
    public void TapWhenReady(Func<GameObject?> target, string what) => TapWhenReady(target, () => what);

    public void TapWhenReady(Func<GameObject?> target, Func<string> what)
    {
        Vector3? last = null;
        Until(() =>
        {
            if (target() is not { ActiveInHierarchy: true } t || !Takes(t)) return false;
            var still = last == t.Position;
            last = t.Position;
            return still;
        }, what);
        Tap(target()!);
    }

    private bool Takes(GameObject target)
    {
        var hit = World.Pointer.Raycast(new Vector2(target.Position.X, target.Position.Y));
        if (hit is null || (hit != target && !IsUnder(hit, target))) return false;
        return target.GetComponent<Engine.UI.Button>() is not { } b || b.IsUsable;
    }

    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public void Type(string field, string text) => Type(Shown(field), text);

    public void Type(GameObject field, string text)
    {
        Tap(field);
        Host.Type(text);
    }

    public async ValueTask DisposeAsync()
    {
        Host?.World.Web.Dispose();
        await StopServerAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
