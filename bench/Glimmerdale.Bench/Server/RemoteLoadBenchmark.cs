using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// The load generator for servers in processes of their own (pinned with taskset by bench/scale.sh): device
/// sign-up, sign-in, a record write and read and a coin change, each as many simulated players sending their next
/// request as soon as the last is answered. The same loops drive the comparison server (--target parse) over
/// its own REST calls, so both are measured by one generator. Every row also prints the machine's load average.
/// </summary>
public sealed class RemoteLoadBenchmark : IBenchmark
{
    public string Name => "server-remote";
    public string Description => "sign-up, sign-in, write, read, coin change against --url (a running server or balancer) [--target glimmerdale|parse --addresses --label L --seconds N --players a,b --only s1,s2]";

    public async Task RunAsync(string[] args)
    {
        var (duration, players) = LoadRunner.Options(args);
        string Arg(string name, string fallback) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;
        var url = new Uri(Arg("--url", "http://127.0.0.1:5080"));
        var label = Arg("--label", url.ToString());
        var only = Arg("--only", "signup,signin,write,read,coin").Split(',');
        ITarget target = Arg("--target", "glimmerdale") == "parse" ? new ParseTarget(url) : new GlimmerdaleTarget(url, args.Contains("--addresses"));
        var run = Guid.NewGuid().ToString("N")[..8];

        Console.WriteLine("| setup | scenario | players | requests | requests/s | p50 ms | p99 ms | load before/after |\n|---|---|---:|---:|---:|---:|---:|---|");
        foreach (var n in players)
        {
            var sessions = await Task.WhenAll(Enumerable.Range(0, n).Select(p => target.SignUpAsync($"{run}-{n}-base-{p}")));
            var record = new string('r', 1000);
            var scenarios = new (string Key, string Name, Func<int, int, Task> Work)[]
            {
                ("signup", "device sign-up (new)", (p, i) => target.SignUpAsync($"{run}-{n}-new-{p}-{i}")),
                ("signin", "device sign-in (returning)", (p, _) => target.SignUpAsync($"{run}-{n}-base-{p}")),
                ("write", "record write (1 kB)", (p, i) => target.WriteAsync(sessions[p], record + i.ToString(CultureInfo.InvariantCulture))),
                ("read", "record read", (p, _) => target.ReadAsync(sessions[p])),
                ("coin", "coin change (1 spent)", (p, _) => target.CoinAsync(sessions[p])),
            };
            foreach (var (key, name, work) in scenarios.Where(s => only.Contains(s.Key)))
            {
                var before = Load();
                var m = await LoadRunner.RunAsync(n, duration, work);
                Console.WriteLine($"| {label} | {name} | {n} | {m.Requests} | {m.PerSecond:0} | {m.P50:0.0} | {m.P99:0.0} | {before} / {Load()} |");
            }
        }
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(1)) : "?";

    /// <summary>A player's session on the server under test.</summary>
    private sealed record Session(string Token, string Id);

    private interface ITarget
    {
        Task<Session> SignUpAsync(string device);
        Task WriteAsync(Session s, string value);
        Task ReadAsync(Session s);
        Task CoinAsync(Session s);
    }

    private abstract class HttpTarget(Uri url)
    {
        protected readonly HttpClient Http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = url,
            Timeout = TimeSpan.FromMinutes(2),
        };

        protected async Task<JsonNode> SendAsync(HttpMethod method, string path, object? body, Action<HttpRequestHeaders> headers)
        {
            using var request = new HttpRequestMessage(method, path);
            if (body is not null) request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
            headers(request.Headers);
            using var response = await Http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{method} {path}: {(int)response.StatusCode} {text[..Math.Min(300, text.Length)]}");
            return JsonNode.Parse(text)!;
        }
    }

    /// <param name="addresses">Each device or ticket gets an address of its own in X-Forwarded-For (10.x.y.z), as real players have.</param>
    private sealed class GlimmerdaleTarget(Uri url, bool addresses) : HttpTarget(url), ITarget
    {
        private Task<JsonNode> CallAsync(string operation, object body, string? ticket, string? who = null) =>
            SendAsync(HttpMethod.Post, "/Client/" + operation, body, h =>
            {
                if (ticket is not null) h.Add("X-Authorization", ticket);
                if (addresses && (who ?? ticket) is { } key)
                {
                    var n = (uint)key.GetHashCode(StringComparison.Ordinal);
                    h.Add("X-Forwarded-For", $"10.{(n >> 16) & 255}.{(n >> 8) & 255}.{n & 255}");
                }
            });

        public async Task<Session> SignUpAsync(string device)
        {
            var data = (await CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = device, CreateAccount = true }, null, device))["data"]!;
            return new Session(data["SessionTicket"]!.GetValue<string>(), data["PlayFabId"]!.GetValue<string>());
        }

        public Task WriteAsync(Session s, string value) => CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["save"] = value } }, s.Token);
        public Task ReadAsync(Session s) => CallAsync("GetUserData", new { Keys = new[] { "save" } }, s.Token);
        // A spend: adds are paid only for plays the server saw, and both are the same change of the wallet's row.
        // The servers under test give new accounts enough coins (Glimmerdale:Economy:InitialCoins).
        public Task CoinAsync(Session s) => CallAsync("SubtractUserVirtualCurrency", new { VirtualCurrency = "PC", Amount = 1 }, s.Token);
    }

    /// <summary>The comparison server's REST calls for the same five things: anonymous sign-up, fields of the user object.</summary>
    private sealed class ParseTarget(Uri url) : HttpTarget(url), ITarget
    {
        private const string AppId = "glimmerdale-bench";

        private Action<HttpRequestHeaders> Headers(string? session) => h =>
        {
            h.Add("X-Parse-Application-Id", AppId);
            if (session is not null) h.Add("X-Parse-Session-Token", session);
        };

        public async Task<Session> SignUpAsync(string device)
        {
            var user = await SendAsync(HttpMethod.Post, "/parse/users", new { authData = new { anonymous = new { id = device } } }, Headers(null));
            return new Session(user["sessionToken"]!.GetValue<string>(), user["objectId"]!.GetValue<string>());
        }

        public Task WriteAsync(Session s, string value) => SendAsync(HttpMethod.Put, "/parse/users/" + s.Id, new { save = value }, Headers(s.Token));
        public Task ReadAsync(Session s) => SendAsync(HttpMethod.Get, "/parse/users/me", null, Headers(s.Token));
        public Task CoinAsync(Session s) => SendAsync(HttpMethod.Put, "/parse/users/" + s.Id, new { coins = new { __op = "Increment", amount = -1 } }, Headers(s.Token));
    }
}
