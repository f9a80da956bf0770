using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// Drives a real embedded server over loopback with simulated players, each sending its next request as soon as
/// the last one is answered, and reports requests per second with p50 and p99 latency.
/// </summary>
internal sealed class LoadRunner : IAsyncDisposable
{
    private readonly string _folder;

    private LoadRunner(string folder, RunningServer server, HttpClient http)
    {
        _folder = folder;
        Server = server;
        Http = http;
    }

    public RunningServer Server { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// Starts a server with durable writes (SQLite synchronous FULL). Every simulated player comes from one
    /// address and sends far faster than a game, so both throttles, the new-account cap and the sign-in delays are
    /// raised for the measurement.
    /// </summary>
    /// <param name="extra">Further settings laid over these, for a benchmark that needs more room.</param>
    /// <param name="postgres">A PostgreSQL connection string, to measure that provider instead of SQLite.</param>
    public static async Task<LoadRunner> StartAsync(int players, string synchronous = "FULL", IReadOnlyDictionary<string, string?>? extra = null, string? postgres = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench", Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            ["Glimmerdale:Storage:Synchronous"] = synchronous,
            ["Glimmerdale:Storage:Postgres"] = postgres,
            ["Glimmerdale:Throttle:PlayerPerSecond"] = "1000000", ["Glimmerdale:Throttle:PlayerBurst"] = "1000000",
            ["Glimmerdale:Throttle:AddressPerSecond"] = "1000000", ["Glimmerdale:Throttle:AddressBurst"] = "1000000",
            ["Glimmerdale:Quotas:NewAccountsPerAddressPerHour"] = "1000000",
            ["Glimmerdale:SignIn:FreeFailures"] = "1000000", ["Glimmerdale:SignIn:FreeFailuresPerAddress"] = "1000000",
            ["Glimmerdale:SignIn:FailuresPerAccountPerHour"] = "1000000",
            // The large bodies keep the default budget; they wait for it instead of being refused.
            ["Glimmerdale:Limits:LargeBodyQueueBytes"] = "4294967296",
        };
        foreach (var (k, v) in extra ?? new Dictionary<string, string?>()) settings[k] = v;
        var server = await EmbeddedServer.StartAsync(new ServerStartOptions { DataDirectory = folder, Settings = settings }, CancellationToken.None);
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players + 8, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) };
        return new LoadRunner(folder, server, new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(5) });
    }

    public async Task<JsonNode> CallAsync(string operation, object body, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/" + operation)
        {
            Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{operation}: {(int)response.StatusCode} {text[..Math.Min(300, text.Length)]}");
        return JsonNode.Parse(text)!["data"]!;
    }

    public async Task<string> NewPlayerAsync(string device) =>
        (await CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = device, CreateAccount = true }))["SessionTicket"]!.GetValue<string>();

    /// <summary>Runs <paramref name="players"/> loops of <paramref name="work"/> for the given time; a failed request ends the run.</summary>
    /// <param name="pace">When set, each player sends at most one request per this time (a game's rhythm, not a flood).</param>
    public static async Task<Measurement> RunAsync(int players, TimeSpan duration, Func<int, int, Task> work, TimeSpan? pace = null)
    {
        var latencies = new List<double>[players];
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, players).Select(p => Task.Run(async () =>
        {
            var mine = latencies[p] = new List<double>(4096);
            // Paced players start spread over one period, as real players do, not all in the same instant.
            if (pace is { } period) await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * period.TotalMilliseconds));
            for (var i = 0; clock.Elapsed < duration; i++)
            {
                var started = Stopwatch.GetTimestamp();
                await work(p, i);
                var took = Stopwatch.GetElapsedTime(started);
                mine.Add(took.TotalMilliseconds);
                if (pace is { } every && every > took) await Task.Delay(every - took);
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        var elapsed = clock.Elapsed;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new Measurement(all.Length, elapsed, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    public static void Header() => Console.WriteLine("| scenario | players | requests | requests/s | p50 ms | p99 ms | check |\n|---|---:|---:|---:|---:|---:|---|");

    public static void Row(string scenario, int players, Measurement m, string check) =>
        Console.WriteLine($"| {scenario} | {players} | {m.Requests} | {m.PerSecond:0} | {m.P50:0.0} | {m.P99:0.0} | {check} |");

    public static (TimeSpan Duration, int[] Players) Options(string[] args)
    {
        var seconds = 5.0;
        int[] players = [50, 500];
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--players") players = args[i + 1].Split(',').Select(int.Parse).ToArray();
        }
        return (TimeSpan.FromSeconds(seconds), players);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

internal sealed record Measurement(int Requests, TimeSpan Elapsed, double P50, double P99)
{
    public double PerSecond => Requests / Elapsed.TotalSeconds;
}
