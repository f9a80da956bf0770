using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Time.Testing;

namespace Glimmerdale.Server.Tests;

/// <summary>Tokens of the form "fb:USERID:First:Last" check out as that identity; anything else does not.</summary>
public sealed class TestFacebookTokens : IFacebookTokenValidator
{
    public Task<FacebookIdentity?> ValidateAsync(string accessToken, CancellationToken ct)
    {
        var parts = accessToken.Split(':');
        return Task.FromResult(parts is ["fb", var id, var first, var last] ? new FacebookIdentity(id, $"{id}@example.com", first, last) : null);
    }
}

/// <summary>One answer of the wire: the HTTP status and the parsed body.</summary>
public sealed record Answer(HttpStatusCode Status, JsonNode? Body, HttpResponseMessage Response)
{
    /// <summary>
    /// Throws with the whole body in the message, so a call that failed shows the server's error
    /// instead of a null reference.
    /// </summary>
    public JsonNode Data => Body?["data"] ?? throw new Xunit.Sdk.XunitException($"no data in {Body?.ToJsonString()}");
    public int? ErrorCode => Body?["errorCode"]?.GetValue<int>();
    public string? Error => Body?["error"]?.GetValue<string>();
}

/// <summary>Where a test's server keeps its records.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A test class whose tests run once on each store: the class is abstract, and its nested OnSqlite and
/// OnPostgres classes are the ones that run. Without a PostgreSQL server configured the OnPostgres rows skip.
/// </summary>
public abstract class StoreTests
{
    protected StoreTests(Store store)
    {
        // Every row of a store that is not here skips, also the rows that would not reach it.
        Skip.If(store == Store.Postgres && PostgresSchema.Server is null, $"no PostgreSQL server: set {PostgresSchema.Variable} to a connection string (.ci/run does)");
        Store = store;
    }

    protected Store Store { get; }

    protected Task<ServerFixture> StartAsync(IDictionary<string, string?>? settings = null, Action<IServiceCollection>? configure = null, DateTimeOffset? now = null) =>
        ServerFixture.StartAsync(settings, configure, now, Store);
}

/// <summary>
/// A real server on loopback over a SQLite file in a folder of its own, or over a PostgreSQL schema of its own;
/// each test makes its own, and the folder and the schema go when the test ends. Restart keeps both, as a real
/// restart would.
/// </summary>
public sealed class ServerFixture : IAsyncDisposable
{
    /// <summary>
    /// Fixed dates in tests are chosen against this instant: 2026-12 is the current month and
    /// 2030-01 lies ahead. Changing it can break them.
    /// </summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<string, string?> _settings;
    private readonly Action<IServiceCollection>? _configure;
    /// <summary>
    /// Null until the first boot has finished. StartAsync hands out the fixture only after that,
    /// which is what the null-forgiving uses rely on.
    /// </summary>
    private RunningServer? _server;

    private readonly PostgresSchema? _schema;
    /// <summary>False for a second instance on another's schema: the first one drops it.</summary>
    private bool _ownsSchema = true;

    private ServerFixture(string folder, FakeTimeProvider clock, Dictionary<string, string?> settings, Action<IServiceCollection>? configure, PostgresSchema? schema)
    {
        _schema = schema;
        Folder = folder;
        Clock = clock;
        _settings = settings;
        _configure = configure;
    }

    public string Folder { get; }
    /// <summary>The server's clock, which the test moves by hand.</summary>
    public FakeTimeProvider Clock { get; }
    public HttpClient Http { get; private set; } = null!;
    public Uri BaseAddress => _server!.BaseAddress;
    public IServiceProvider Services => _server!.Services;
    /// <summary>What the operator's commands need to open this server's records.</summary>
    public string[] StoreArgs => _schema is null ? ["--data", Folder] : ["--data", Folder, "--postgres", _schema.ConnectionString];

    public static async Task<ServerFixture> StartAsync(IDictionary<string, string?>? settings = null, Action<IServiceCollection>? configure = null, DateTimeOffset? now = null,
        Store store = Store.Sqlite)
    {
        var schema = store == Store.Postgres ? await PostgresSchema.CreateAsync() : null;
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-server-tests", Guid.NewGuid().ToString("N"));
        // Coin tests count from nothing; the starting balance has a test of its own.
        var all = new Dictionary<string, string?>
        {
            ["Glimmerdale:CloudScript:TimeZone"] = "UTC",
            ["Glimmerdale:Storage:Synchronous"] = "NORMAL",
            ["Glimmerdale:Economy:InitialCoins"] = "0",
            // Every test's players share the loopback address, as the benchmarks' do; the cap has tests of its own.
            ["Glimmerdale:Quotas:NewAccountsPerAddressPerHour"] = "1000000",
        };
        if (schema is not null) all["Glimmerdale:Storage:Postgres"] = schema.ConnectionString;
        // A null value leaves the server's own default in force.
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>())
            if (v is null) all.Remove(k);
            else all[k] = v;
        var fixture = new ServerFixture(folder, new FakeTimeProvider(now ?? DefaultStart), all, s =>
        {
            s.RemoveAll<IFacebookTokenValidator>();
            s.AddSingleton<IFacebookTokenValidator, TestFacebookTokens>();
            configure?.Invoke(s);
        }, schema);
        await fixture.BootAsync();
        return fixture;
    }

    /// <summary>
    /// Another instance of the same server: its own process state and data folder, the same PostgreSQL schema
    /// and clock, as instances behind one address share one database. Dispose it before the first.
    /// </summary>
    public async Task<ServerFixture> StartBesideAsync(IDictionary<string, string?>? settings = null)
    {
        if (_schema is null) throw new InvalidOperationException("instances share a PostgreSQL schema; this fixture is on SQLite");
        var all = new Dictionary<string, string?>(_settings);
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var other = new ServerFixture(Path.Combine(Path.GetTempPath(), "glimmerdale-server-tests", Guid.NewGuid().ToString("N")), Clock, all, _configure, _schema)
        {
            _ownsSchema = false,
        };
        await other.BootAsync();
        return other;
    }

    /// <summary>
    /// The old server is disposed first, so that two servers never hold the same database. Callers
    /// must read Http, BaseAddress and Services again afterwards, as values taken earlier belong to
    /// the old server.
    /// </summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await _server!.DisposeAsync();
        await BootAsync();
    }

    private async Task BootAsync()
    {
        _server = await EmbeddedServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = Folder,
            Clock = Clock,
            Settings = _settings,
            ConfigureServices = _configure,
        }, CancellationToken.None);
        Http = new HttpClient { BaseAddress = _server.BaseAddress };
    }

    public async Task<Answer> CallAsync(string operation, object? body = null, string? ticket = null, HttpClient? via = null)
    {
        var json = body is null ? "{}" : body as string ?? JsonSerializer.Serialize(body);
        return await PostJsonAsync("/Client/" + operation, json, ticket is null ? null : ("X-Authorization", ticket), via);
    }

    public async Task<Answer> PostJsonAsync(string path, string json, (string Name, string Value)? header = null, HttpClient? via = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (header is { } h) request.Headers.Add(h.Name, h.Value);
        return await SendAsync(request, via);
    }

    /// <summary>A client whose connections come from another loopback address (127.0.0.<paramref name="lastByte"/>), as another machine's would.</summary>
    public HttpClient ClientFrom(int lastByte) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream,
                System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.0.{lastByte}"), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = BaseAddress };

    public async Task<Answer> SendAsync(HttpRequestMessage request, HttpClient? via = null)
    {
        var response = await (via ?? Http).SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonNode? body = null;
        if (response.Content.Headers.ContentType?.MediaType == "application/json" && text.Length > 0) body = JsonNode.Parse(text);
        return new Answer(response.StatusCode, body, response);
    }

    /// <summary>A new device account; answers its ticket and id.</summary>
    public async Task<(string Ticket, string Id)> NewPlayerAsync(string? device = null)
    {
        // Without a device name a new GUID is used, so repeated calls make separate players.
        var a = await CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = device ?? Guid.NewGuid().ToString(), CreateAccount = true });
        Assert.Equal(HttpStatusCode.OK, a.Status);
        return (a.Data["SessionTicket"]!.GetValue<string>(), a.Data["PlayFabId"]!.GetValue<string>());
    }

    /// <summary>Coins put straight into the store: what earlier steps of a test would have earned.</summary>
    public Task GiveCoinsAsync(string playerId, int coins) =>
        Services.GetRequiredService<Glimmerdale.Server.Storage.IDatabase>().WriteAsync(tx => Glimmerdale.Server.Currency.CurrencyStore.Change(tx, playerId, coins));

    public async Task<int> BalanceAsync(string ticket) =>
        (await OkAsync("AddUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 0 }, ticket)).Data["Balance"]!.GetValue<int>();

    public async Task<string> StartPlayAsync(string ticket, object puzzle) =>
        (await OkAsync("StartPlay", new { Puzzle = puzzle }, ticket)).Data["PlayId"]!.GetValue<string>();

    /// <summary>A daily play of <paramref name="day"/> (yyyy-MM-d) that runs <paramref name="seconds"/> on the server's clock and finishes in that time.</summary>
    public async Task<string> PlayDayAsync(string ticket, string day, int seconds = 200)
    {
        var id = await StartPlayAsync(ticket, new { Kind = "Daily", Day = day });
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        await OkAsync("FinishPlay", new { PlayId = id, Time = seconds }, ticket);
        return id;
    }

    /// <summary>
    /// The HTTP status and the code and status fields in the body must all agree. The ticket has no
    /// default value, so a call without a session has to say null.
    /// </summary>
    public async Task<Answer> OkAsync(string operation, object? body, string? ticket)
    {
        var a = await CallAsync(operation, body, ticket);
        Assert.True(a.Status == HttpStatusCode.OK, $"{operation}: {a.Status} {a.Body?.ToJsonString()}");
        Assert.Equal(200, a.Body!["code"]!.GetValue<int>());
        Assert.Equal("OK", a.Body!["status"]!.GetValue<string>());
        return a;
    }

    /// <summary>
    /// The HTTP status must be repeated as code in the body, and errorMessage must hold some text.
    /// The first assert prints the whole body, which shows what came back instead.
    /// </summary>
    public static void AssertError(Answer a, int httpStatus, int errorCode, string error)
    {
        Assert.True((int)a.Status == httpStatus && a.ErrorCode == errorCode, $"expected {httpStatus}/{errorCode}, got {(int)a.Status} {a.Body?.ToJsonString()}");
        Assert.Equal(error, a.Error);
        Assert.Equal(httpStatus, a.Body!["code"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(a.Body!["errorMessage"]!.GetValue<string>()));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        if (_schema is not null && _ownsSchema) await _schema.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
