using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Player;

/// <summary>
/// Everything the game's rules keep for the whole run, beyond any one scene: the player, the configuration, the
/// puzzle about to start, the backend session, the errors raised, the scene builders' hooks and the live
/// component behind each <c>instance</c> name. It lives on one object so that one reset puts all of it back:
/// <see cref="Reset"/> replaces the object, so no value can be forgotten. The static names the game uses
/// (<c>PlayerData.myAccountData</c>, <c>AssetBundleLoader.isBonus</c>, <c>GameManager.coinsToSubtract</c> ...)
/// read and write this object.
/// Main thread only; each flow of work has its own (<see cref="Current"/>).
/// </summary>
public sealed class GameState
{
    private GameState(GameWorld? world)
    {
        World = world;
        Social = new Glimmerdale.Game.Platform.SocialCredentials(world?.Platform.Credentials);
    }

    // Each flow of work (the executable's run, one test) finds its own state: the scope rides on the execution
    // context, so frames, awaits and the threads they start all see the state of the flow that made them, and
    // tests that do not share a window can run side by side.
    private static readonly AsyncLocal<Scope?> Flow = new();

    // The state for code that runs outside every scope (a thread made with the context suppressed): the last
    // one started outside a scope, as a one-world process has it.
    private static GameState _unscoped = new(null);

    private sealed class Scope
    {
        public GameState State = new(null);
    }

    /// <summary>The state of this run (of the calling flow's run).</summary>
    public static GameState Current => Flow.Value?.State ?? _unscoped;

    /// <summary>
    /// Gives the calling flow a state of its own, empty until <see cref="Reset"/>; a test host calls it before
    /// each test, so that what the test starts inside its own awaits is still its state afterwards.
    /// </summary>
    public static void BeginScope() => Flow.Value = new Scope();

    /// <summary>Whether the calling flow has a state of its own.</summary>
    public static bool HasScope => Flow.Value is not null;

    /// <summary>
    /// Starts the state over for <paramref name="world"/> (the one world of the run) and gives the world its
    /// area defaults. Every run and every test fixture begins here.
    /// </summary>
    public static GameState Reset(GameWorld? world)
    {
        var state = new GameState(world);
        if (Flow.Value is { } scope) scope.State = state;
        else
        {
            Flow.Value = new Scope { State = state };
            _unscoped = state;
        }
        if (world is not null)
        {
            GameAreas.InstallDefaults(world);
            // The first screen is drawn at the size the player chose last.
            Settings.AccessSettings.Apply(world);
        }
        return state;
    }

    /// <summary>The world the game runs in; none before the run has set one up.</summary>
    public GameWorld? World { get; }

    /// <summary>The world's service for an area, for the game's process-wide code (the player, the backend).</summary>
    public static T Area<T>() where T : class =>
        (Current.World ?? throw new InvalidOperationException("The game state has no world; call GameState.Reset(world) first."))
        .Services.Get<T>();

    /// <summary>The player: account, month, coins, social data (<see cref="PlayerData"/>).</summary>
    public PlayerState Player { get; } = new();

    /// <summary>The remote configuration (<see cref="GameData.instance"/>); made on first use.</summary>
    public GameData? Data { get; set; }

    // The puzzle about to start, set by the start paths and read by the board's loader.
    public bool isBonus, isPuzzAd;
    /// <summary>A free puzzle of the player's own picture; when set, neither flag above is.</summary>
    public Glimmerdale.Game.Areas.FreePuzzle? freePuzzle;
    public string selectedBonus = "";
    public int puzzAdLevelSelected;
    public string bundlePath = "";
    public Texture? thumbSprite;
    public int coinsToSubtract;

    /// <summary>The server's id of the play on the board, once its start was answered; kept with an unfinished board.</summary>
    public string? PlayId;

    /// <summary>The activity an opened notification asked the map to open ("bonusPuzzles", "derediAdventure"); empty for none.</summary>
    public string deeplinkActivity = "";

    /// <summary>The backend the gateway talks to and the saves waiting in line.</summary>
    public BackendState Backend { get; } = new();

    /// <summary>The social platform's access token of the run.</summary>
    public Glimmerdale.Game.Platform.SocialCredentials Social { get; }

    /// <summary>Numbered errors raised in this run, the last one to report, and the coin counters shown.</summary>
    public ErrorLog Errors { get; } = new();
    public Dictionary<string, ICoinDisplay> CoinDisplays { get; } = new(StringComparer.Ordinal);

    /// <summary>The achievements' master list, the player's records and the codes waiting for their claim.</summary>
    public Glimmerdale.Game.Rewards.AchievementBook Achievements { get; } = new();

    /// <summary>The map's values that outlive its scene (<see cref="Glimmerdale.Game.Map.MapState"/>).</summary>
    public Glimmerdale.Game.Map.MapState Map { get; } = new();

    /// <summary>The scene builders' hooks and settings, and the references of the scenes they built last.</summary>
    public Glimmerdale.Game.Scenes.SceneHooks Scenes { get; } = new();

    /// <summary>Hooks the platform layer gives the game (the error panel's details, the network check).</summary>
    public PlatformHooks Hooks { get; } = new();

    private readonly Dictionary<Type, object> _instances = new();

    /// <summary>The one live component of a kind that the game reaches by its <c>instance</c> name.</summary>
    public T? Instance<T>() where T : class => _instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void SetInstance<T>(T? value) where T : class
    {
        if (value is null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = value;
    }

    /// <summary>The events' values that outlive a scene (<see cref="Glimmerdale.Game.Events.EventsState"/>).</summary>
    public Glimmerdale.Game.Events.EventsState Events { get; } = new();
}

/// <summary>The backend client of the run's world, with its session and its queues of saves and push tags.</summary>
public sealed class BackendState
{
    private BackendClient? _client;

    /// <summary>Until the run points it at a server, a client that answers every call "not set up".</summary>
    public BackendClient Client
    {
        get => _client ??= new BackendClient(null, null);
        set => _client = value;
    }
}

/// <summary>What the platform layer tells the game about itself, per run.</summary>
public sealed class PlatformHooks
{
    /// <summary>Whether the network answers (the bundle loader's check before a download).</summary>
    public Func<GameWorld, Task<bool>> CheckForNet { get; set; } = Glimmerdale.Game.Content.AssetBundleLoader.DefaultCheckForNet;

    /// <summary>The error panel's details: whether the social platform's client started, and the graphics memory in use.</summary>
    public Func<bool> SocialSdkInitialized { get; set; } = () => false;
    public Func<long> GraphicsMemoryMb { get; set; } = () => 0;
}
