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

    private BackendFixture(string folder, RunningServer? server, Uri baseAddress, DateTime today, TimeProvider? deviceClock = null)
    {
        _folder = folder;
        _server = server;
        BaseAddress = baseAddress;
        _http = new HttpClient { BaseAddress = baseAddress };
        Host = FreshGame.Start(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game")), FreshGame.EnUs, deviceClock));
        Startup = new RecordingStartup(today, today.ToString("yyyy-MM-dd'T'HH:mm:ss"));
        Host.World.Services.Install<IStartupArea>(Startup);
        Map = new RecordingMap();
        Host.World.Services.Install<IMapArea>(Map);
        Session = new BackendSession(baseAddress.ToString());
        PlayFabDataCalls.Install(Session);
        Host.World.Web.Requested += (_, uri) => Requests.Add(uri);
    }

    public static readonly DateTime DefaultToday = new(2017, 3, 15, 9, 30, 0);

    public HeadlessHost Host { get; }
    public BackendSession Session { get; }
    public Uri BaseAddress { get; }
    public RecordingStartup Startup { get; }
    public RecordingMap Map { get; }
    public IServiceProvider Services => _server!.Services;

    /// <summary>Every address the game sent a request to, in order.</summary>
    public List<Uri> Requests { get; } = new();

    /// <summary>Social access tokens "fb:ID:First:Last" check out as that identity, so tests can sign in socially.</summary>
    public static void SocialTokensForTests(IServiceCollection services)
    {
        var existing = services.Where(d => d.ServiceType == typeof(IFacebookTokenValidator)).ToList();
        foreach (var d in existing) services.Remove(d);
        services.AddSingleton<IFacebookTokenValidator, TestSocialTokens>();
    }

    private sealed class TestSocialTokens : IFacebookTokenValidator
    {
        public Task<FacebookIdentity?> ValidateAsync(string accessToken, CancellationToken ct) =>
            Task.FromResult(accessToken.Split(':') is ["fb", var id, var first, var last]
                ? new FacebookIdentity(id, id + "@example.com", first, last)
                : null);
    }

    /// <param name="settings">server settings laid over the fixture's own</param>
    /// <param name="serverZone">The zone of the server's date (an IANA id); universal time unless given.</param>
    /// <param name="serverClock">The server's clock; the real one unless given.</param>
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
        var server = await EmbeddedServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = Path.Combine(folder, "server"),
            Settings = all,
            ConfigureServices = configure,
            Clock = serverClock,
        }, CancellationToken.None);
        return new BackendFixture(folder, server, server.BaseAddress, today ?? DefaultToday, deviceClock);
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
        return new BackendFixture(folder, null, new Uri($"http://127.0.0.1:{port}"), today ?? DefaultToday) { _silent = listener };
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

    /// <summary>Runs a few more frames (with real time for loopback answers), to show that nothing further happens.</summary>
    public void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Frame();
            Thread.Sleep(2);
        }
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

    public int ServerBalance() =>
        Wire("AddUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = "PC", ["Amount"] = 0 })["data"]!["Balance"]!.GetValue<int>();

    // ---- what only operators can change, written straight into the server's database ----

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
