using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Player;

/// <summary>
/// Everything the game's rules keep for the whole run, beyond any one scene: the player, the configuration, the
/// puzzle about to start, the pieces' shared group state, the backend session and the errors raised. It lives
/// on one object so that one reset puts all of it back: <see cref="Reset"/> replaces the object, so no value
/// can be forgotten. The static names the game uses (<c>PlayerData.myAccountData</c>,
/// <c>AssetBundleLoader.isBonus</c>, <c>GameManager.coinsToSubtract</c> ...) read and write this object.
/// Main thread only.
/// </summary>
public sealed class GameState
{
    private GameState(GameWorld? world)
    {
        World = world;
        Social = new Glimmerdale.Game.Platform.SocialCredentials(world?.Platform.Credentials);
    }

    /// <summary>The state of this run.</summary>
    public static GameState Current { get; private set; } = new(null);

    /// <summary>
    /// Starts the state over for <paramref name="world"/> (the one world of the run) and gives the world its
    /// area defaults. Every run and every test fixture begins here.
    /// </summary>
    public static GameState Reset(GameWorld? world)
    {
        Current = new GameState(world);
        if (world is not null) GameAreas.InstallDefaults(world);
        return Current;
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
    public string selectedBonus = "";
    public int puzzAdLevelSelected;
    public string bundlePath = "";
    public Texture? thumbSprite;
    public int coinsToSubtract;

    /// <summary>The activity an opened notification asked the map to open ("bonusPuzzles", "derediAdventure"); empty for none.</summary>
    public string deeplinkActivity = "";

    /// <summary>The pieces' group numbering, the piece being dragged and their shared events.</summary>
    public BoardPieces Pieces { get; set; } = new();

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
