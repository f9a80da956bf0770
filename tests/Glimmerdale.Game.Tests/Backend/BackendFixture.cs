using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Areas;
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.UserData;
using Glimmerdale.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>
/// The real server on loopback over its own temporary folder, and a headless game pointed at it. The game's
/// calls are started as main-thread work and the host runs frames until their answers have arrived.
/// </summary>
public sealed class BackendFixture : IAsyncDisposable
{
    private readonly string _folder;
    private readonly RunningServer? _server;
    private readonly HttpClient _http;
    private TcpListener? _silent;

    private readonly DateTime _today;
    private readonly TimeProvider? _deviceClock;

    private BackendFixture(string folder, RunningServer? server, Uri baseAddress, DateTime today, SharedClock? clock = null,
        TimeProvider? deviceClock = null)
    {
        _folder = folder;
        _server = server;
        _today = today;
        _deviceClock = deviceClock;
        Clock = clock;
        BaseAddress = baseAddress;
        _http = new HttpClient { BaseAddress = baseAddress };
        StartGame();
    }

    private void StartGame()
    {
        Host = FreshGame.Start(new PlatformServices(GameFolders.Under(Path.Combine(_folder, "game")), FreshGame.EnUs, _deviceClock));
        var world = Host.World;
        Clock?.Follow(() => world.Time.UnscaledTime);
        Startup = new RecordingStartup(_today, _today.ToString("yyyy-MM-dd'T'HH:mm:ss"));
        Host.World.Services.Install<IStartupArea>(Startup);
        Map = new RecordingMap();
        Host.World.Services.Install<IMapArea>(Map);
        Session = new BackendSession(BaseAddress.ToString());
        PlayFabDataCalls.Install(Session);
        Host.World.Web.Requested += (_, uri) => Requests.Add(uri);
    }

    /// <summary>Quits the game and starts it again over the same data folder, signed out, as the executable would.</summary>
    public void RestartGame()
    {
        Host.World.Web.Dispose();
        StartGame();
    }

    public static readonly DateTime DefaultToday = new(2017, 3, 15, 9, 30, 0);

    public HeadlessHost Host { get; private set; } = null!;
    public BackendSession Session { get; private set; } = null!;
    public Uri BaseAddress { get; }
    public RecordingStartup Startup { get; private set; } = null!;
    public RecordingMap Map { get; private set; } = null!;
    public IServiceProvider Services => _server!.Services;

    /// <summary>The services' clock (none for a fixture without a server).</summary>
    public SharedClock? Clock { get; }

    /// <summary>Every address the game sent a request to, in order.</summary>
    public List<Uri> Requests { get; } = new();

    /// <summary>Social access tokens "fb:ID:First:Last" check out as that identity, so tests can sign in socially.</summary>
    public static void SocialTokensForTests(IServiceCollection services)
    {
        var existing = services.Where(d => d.ServiceType == typeof(IFacebookTokenValidator)).ToList();
        foreach (var d in existing) services.Remove(d);
        var platform = existing.LastOrDefault();
        services.AddSingleton<IFacebookTokenValidator>(sp => new TestSocialTokens(platform switch
        {
            null => null,
            { ImplementationInstance: IFacebookTokenValidator v } => v,
            { ImplementationFactory: { } make } => (IFacebookTokenValidator)make(sp),
            { ImplementationType: { } type } => (IFacebookTokenValidator)ActivatorUtilities.CreateInstance(sp, type),
            _ => null,
        }));
    }

    private sealed class TestSocialTokens(IFacebookTokenValidator? platform) : IFacebookTokenValidator
    {
        // Any other token is the platform's to check, so the platform's own players still sign in.
        public Task<FacebookIdentity?> ValidateAsync(string accessToken, CancellationToken ct) =>
            accessToken.Split(':') is ["fb", var id, var first, var last]
                ? Task.FromResult<FacebookIdentity?>(new FacebookIdentity(id, id + "@example.com", first, last))
                : platform?.ValidateAsync(accessToken, ct) ?? Task.FromResult<FacebookIdentity?>(null);
    }

    /// <param name="settings">server settings laid over the fixture's own</param>
    /// <param name="serverZone">The zone of the server's date (an IANA id); universal time unless given.</param>
    /// <param name="serverClock">The server's clock; unless given, real time with every second the game's clock is advanced.</param>
    /// <param name="deviceClock">The device's clock (and so its zone); the real one unless given.</param>
    public static async Task<BackendFixture> StartAsync(DateTime? today = null, Action<IServiceCollection>? configure = null,
        IReadOnlyDictionary<string, string?>? settings = null,
        string serverZone = "UTC", TimeProvider? serverClock = null, TimeProvider? deviceClock = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["Glimmerdale:CloudScript:TimeZone"] = serverZone,
            ["Glimmerdale:Storage:Synchronous"] = "NORMAL",
            // The coin rules are tested from a balance of nothing; the server tests cover the starting coins.
            ["Glimmerdale:Economy:InitialCoins"] = "0",
            // Every test's players share the loopback address; the server tests cover the cap.
            ["Glimmerdale:Quotas:NewAccountsPerAddressPerHour"] = "1000000",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-game-tests", Guid.NewGuid().ToString("N"));
        // Unless the test brings its own, the server's time goes on with the game's virtual clock as well as in real time.
        var clock = new SharedClock(DateTimeOffset.UtcNow);
        var server = await EmbeddedServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = Path.Combine(folder, "server"),
            Settings = all,
            ConfigureServices = configure,
            Clock = serverClock ?? clock,
        }, CancellationToken.None);
        return new BackendFixture(folder, server, server.BaseAddress, today ?? DefaultToday, serverClock is null ? clock : null, deviceClock);
    }

    /// <summary>A game pointed at a loopback port where nothing listens: every request fails at once.</summary>
    public static BackendFixture Unreachable(DateTime? today = null)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-game-tests", Guid.NewGuid().ToString("N"));
        return new BackendFixture(folder, null, new Uri($"http://127.0.0.1:{port}"), today ?? DefaultToday);
    }

    /// <summary>A game pointed at a loopback port that takes connections and never answers.</summary>
    public static BackendFixture NeverAnswering(DateTime? today = null)
    {
        // Connections wait in the listener's backlog: the request goes out and nothing ever reads it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-game-tests", Guid.NewGuid().ToString("N"));
        var fixture = new BackendFixture(folder, null, new Uri($"http://127.0.0.1:{port}"), today ?? DefaultToday) { _silent = listener };
        // No answer will come to keep pace with: the game's limits run in game time alone.
        fixture.Host.KeepPaceWithRealWork = false;
        return fixture;
    }

    public void Run(Action action) => Host.World.RunOnMain(action);

    public void RunUntil(Func<bool> condition, string what) => Host.RunUntil(condition, maxFrames: 5000, what: what);

    /// <summary>Starts an awaitable game call on the main thread and runs frames until it has its answer.</summary>
    public T Await<T>(Func<Task<T>> start, string what)
    {
        Task<T>? task = null;
        Run(() => task = start());
        RunUntil(() => task!.IsCompleted, what);
        return task!.GetAwaiter().GetResult();
    }

    /// <summary>Signs the game in as a new device player; answers the player's id.</summary>
    public string SignInNewPlayer(string? device = null)
    {
        var login = Await(() => PlayFabDataCalls.LoginWithAndroidDeviceIdAsync(device ?? Guid.NewGuid().ToString("N")), "device sign-in");
        Assert.True(login.Ok, login.Error?.ToString());
        return login.PlayFabId!;
    }

    /// <summary>Signs the game in through the social platform as the identity "fb:ID:First:Last" (needs <see cref="SocialTokensForTests"/>).</summary>
    public string SignInSocialPlayer(string socialId, string first = "Ann", string last = "Baker")
    {
        var login = Await(() => PlayFabDataCalls.LoginWithFacebookAsync($"fb:{socialId}:{first}:{last}"), "social sign-in");
        Assert.True(login.Ok, login.Error?.ToString());
        return login.PlayFabId!;
    }

    /// <summary>Runs a few more frames (with real time for loopback answers), to show that nothing further happens.</summary>
    public void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++) Host.RealTimeFrame();
    }

    // ---- the wire as the test sees it, with the game's ticket ----

    public JsonNode Wire(string operation, JsonObject? body = null) => Post("/Client/" + operation, body ?? new JsonObject(), "X-Authorization", Session.SessionTicket);

    public JsonNode Post(string path, JsonObject body, string? header = null, string? value = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (header is not null && value is not null) request.Headers.Add(header, value);
        using var response = _http.Send(request);
        var text = new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
        return JsonNode.Parse(text)!;
    }

    public void PutUserData(string key, string value) =>
        Assert.Equal(200, Wire("UpdateUserData", new JsonObject { ["Data"] = new JsonObject { [key] = value } })["code"]!.GetValue<int>());

    public string? GetUserData(string key) =>
        Wire("GetUserData", new JsonObject { ["Keys"] = new JsonArray(key) })["data"]?["Data"]?[key]?["Value"]?.GetValue<string>();

    /// <summary>The server's balance; -1 while the server throttles a test that asks every frame.</summary>
    public int ServerBalance() =>
        Wire("AddUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = "PC", ["Amount"] = 0 })["data"]?["Balance"]?.GetValue<int>() ?? -1;

    /// <summary>
    /// A play the signed-in player made on another device, through the wire as any client makes it: started, then
    /// finished <paramref name="seconds"/> later by the server's clock. Answers the play's id.
    /// </summary>
    public string PlayElsewhere(JsonObject puzzle, int seconds, string? ticket = null)
    {
        ticket ??= Session.SessionTicket;
        var start = Post("/Client/StartPlay", new JsonObject { ["Puzzle"] = puzzle }, "X-Authorization", ticket);
        Assert.True(start["code"]!.GetValue<int>() == 200, start.ToJsonString());
        var id = start["data"]!["PlayId"]!.GetValue<string>();
        Clock!.Pass(TimeSpan.FromSeconds(seconds));
        var finish = Post("/Client/FinishPlay", new JsonObject { ["PlayId"] = id, ["Time"] = seconds }, "X-Authorization", ticket);
        Assert.True(finish["code"]!.GetValue<int>() == 200, finish.ToJsonString());
        return id;
    }

    /// <summary>A finished daily play of the day named "2017-03-5", at a human pace for its size.</summary>
    public string PlayDayElsewhere(string day, int seconds = 60, string? ticket = null) =>
        PlayElsewhere(new JsonObject { ["Kind"] = "Daily", ["Day"] = day }, seconds, ticket);

    // ---- what only operators can change, written straight into the server's database ----

    /// <summary>Coins put into the player's balance by an operator (a refund), not earned through the game.</summary>
    public void OperatorGiveCoins(string playerId, int coins) =>
        Services.GetRequiredService<IDatabase>().WriteAsync(tx => Glimmerdale.Server.Currency.CurrencyStore.Change(tx, playerId, coins))
            .GetAwaiter().GetResult();

    public void OperatorPutUserData(string playerId, string key, string value) =>
        Services.GetRequiredService<IDatabase>().WriteAsync(tx =>
        {
            UserDataStore.Put(tx, playerId, key, value, "Private", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return UserDataStore.BumpVersion(tx, playerId);
        }).GetAwaiter().GetResult();

    public void OperatorSetTitleData(string key, string? value) =>
        Services.GetRequiredService<IDatabase>().WriteAsync(tx => value is null
            ? tx.Execute("DELETE FROM title_data WHERE key = @k", ("@k", key))
            : tx.Execute("UPDATE title_data SET value = @v WHERE key = @k", ("@k", key), ("@v", value))).GetAwaiter().GetResult();

    /// <summary>A column of the player's row (display name, username) as the server stored it.</summary>
    public string? OperatorPlayerColumn(string playerId, string column) =>
        Services.GetRequiredService<IDatabase>().ReadAsync(c => c.Scalar<string?>($"SELECT {column} FROM players WHERE id = @p", ("@p", playerId)))
            .GetAwaiter().GetResult();

    public string OperatorTitleData(string key) =>
        Services.GetRequiredService<IDatabase>().ReadAsync(c => TitleDataStore.Read(c, [key])[key]).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        Host.World.Web.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        _silent?.Stop();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
