/*
 * Measures three loads in turn and prints each as Markdown table rows: sign-ins and small writes
 * through LoadRunner, one player's reads during a wave of failed sign-ins, and working-set growth
 * under large chunked uploads. The last two start their own embedded server on a temporary folder
 * and send through PostAsync or a streaming body. The same program also plays the sending side of
 * the wave: with "--wave" RunAsync only calls SendWaveAsync and returns. Parent and child process
 * share nothing but the child's standard output, which carries a "go" line and then one line of
 * tallies.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// What hostile clients cost the others. Device sign-in and a small write at two crowd sizes (the figures the
/// hardening must not make worse); one player's reads while a single address sends a wave of failed e-mail
/// sign-ins (each a full password hash); and the server's working set while a crowd sends 8 MB chunked bodies
/// with made-up tickets.
/// </summary>
public sealed class HostileClientsBenchmark : IBenchmark
{
    /// <summary>
    /// Parent and child both read this constant, so the printed row matches what was sent.
    /// Description spells out 600, 60 and 8 MB as text and must be changed along with these
    /// constants.
    /// </summary>
    private const int FailedSignIns = 600;
    private const int BodyClients = 60;
    private const int BodyBytes = 8_000_000;
    private const int BodiesPerClient = 3;

    public string Name => "server-hostile";
    public string Description => "sign-in and small writes at 50 and 200 players, reads during 600 failed e-mail sign-ins, memory under 60 forged 8 MB chunked bodies [--seconds N --players a,b]";

    public async Task RunAsync(string[] args)
    {
        // IndexOf gives -1 when the switch is absent; otherwise its position is bound to "at" and
        // the next argument is the server's address. This has to come first, or the child would
        // run the whole benchmark itself.
        if (Array.IndexOf(args, "--wave") is >= 0 and var at)
        {
            await SendWaveAsync(new Uri(args[at + 1]));
            return;
        }
        var (duration, playerCounts) = LoadRunner.Options(args);
        // Options falls back to 50 and 500 players, so its default is replaced here unless the
        // caller named the counts.
        if (!args.Contains("--players")) playerCounts = [50, 200];
        LoadRunner.Header();
        foreach (var players in playerCounts)
        {
            await using var run = await LoadRunner.StartAsync(players);
            await run.NewPlayerAsync("warm-up");
            // The device id cycles through four values per player, so requests 0 to 3 of each loop
            // create accounts and later ones return to them. With 50 players that is at most 200
            // accounts.
            var signIns = await LoadRunner.RunAsync(players, duration, (p, i) =>
                run.CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = $"d-{p}-{i % 4}", CreateAccount = true }));
            LoadRunner.Row("device sign-in (new, then returning)", players, signIns, "-");

            // WhenAll keeps the input order, so tickets[p] belongs to writer-p.
            var tickets = await Task.WhenAll(Enumerable.Range(0, players).Select(p => run.NewPlayerAsync($"writer-{p}")));
            var record = new string('r', 500);
            // Each write overwrites the same key, and the appended counter makes the value differ
            // from the player's previous one.
            var writes = await LoadRunner.RunAsync(players, duration, (p, i) =>
                run.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["MonthData"] = record + i } }, tickets[p]));
            LoadRunner.Row("UpdateUserData, 1 key of 500 B", players, writes, "-");
        }

        await ReadsDuringFailedSignInsAsync();
        await MemoryUnderForgedBodiesAsync();
    }

    /// <summary>The other player reads every 5 ms (far above a game's rate) while the wave is being answered.</summary>
    private static async Task ReadsDuringFailedSignInsAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench", Guid.NewGuid().ToString("N"));
        // Default throttles: the wave comes from one address, as an attack on one machine would.
        await using var server = await EmbeddedServer.StartAsync(new ServerStartOptions { DataDirectory = folder }, CancellationToken.None);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        // The variable first holds the whole JSON answer and is then narrowed to the session
        // ticket inside it.
        var ticket = (await PostAsync(http, "/Client/LoginWithAndroidDeviceID", "{\"AndroidDeviceId\":\"reader\",\"CreateAccount\":true}", null)).Body;
        ticket = System.Text.Json.Nodes.JsonNode.Parse(ticket)!["data"]!["SessionTicket"]!.GetValue<string>();
        // SendWaveAsync repeats this e-mail address as a literal; the two must stay equal for the
        // guesses to name a registered account.
        await PostAsync(http, "/Client/RegisterPlayFabUser", "{\"Email\":\"victim@example.com\",\"Password\":\"right-password\"}", null);
        // Warm: each endpoint is compiled on its first request, which is not what is measured here.
        await PostAsync(http, "/Client/GetUserData", "{}", ticket);
        // A wrong password on purpose, so the warm-up takes the same failing path as the wave.
        await PostAsync(http, "/Client/LoginWithEmailAddress", "{\"Email\":\"victim@example.com\",\"Password\":\"warm-up\"}", null);

        // The wave comes from a process of its own, as it would from another machine: 600 connections opened at
        // once in this process would queue this player's request behind their own set-up, which is the
        // client's cost, not the server's.
        using var attacker = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, ["server-hostile", "--wave", server.BaseAddress.ToString()])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        string? line;
        // Skips output until the child reports that it is starting, which keeps process start-up
        // out of the timing. A null line means the output ended, so a child that dies early does
        // not leave this loop hanging.
        while ((line = await attacker.StandardOutput.ReadLineAsync()) is not null && line != "go") { }
        var wave = Stopwatch.StartNew();
        // Left unawaited on purpose: the task completes when the child closes its output, so it
        // both collects the tallies and tells the read loop when to stop.
        var finished = attacker.StandardOutput.ReadToEndAsync();
        var reads = new List<double>();
        var failedReads = 0;
        // Reads run one after another, so slow answers also lower their number: at 45 ms each,
        // plus the 5 ms pause, there are about 20 a second.
        while (!finished.IsCompleted)
        {
            var started = Stopwatch.GetTimestamp();
            var (status, _) = await PostAsync(http, "/Client/GetUserData", "{}", ticket);
            reads.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            // A failed read is counted here, but its latency stays in the percentiles.
            if (status != HttpStatusCode.OK) failedReads++;
            await Task.Delay(5);
        }
        var answered = (await finished).Trim();
        await attacker.WaitForExitAsync();
        // Includes the child's exit and whatever remained of the last read and its pause when the
        // wave ended.
        var took = wave.Elapsed;
        var sorted = reads.Order().ToArray();
        Console.WriteLine();
        Console.WriteLine("| scenario | wave answered in s | wave answers | other player's reads | read p50 ms | read p99 ms | read max ms |\n|---|---:|---|---:|---:|---:|---:|");
        Console.WriteLine($"| {FailedSignIns} failed e-mail sign-ins from one address | {took.TotalSeconds:0.0} | {answered} | {sorted.Length} ({failedReads} failed) | " +
                          $"{Percentile(sorted, 0.5):0.0} | {Percentile(sorted, 0.99):0.0} | {sorted.LastOrDefault():0.0} |");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The attacker's side: every wrong guess sent at once; prints "go" as it starts and the answers when done.</summary>
    private static async Task SendWaveAsync(Uri server)
    {
        // One connection per request, so no guess waits in the client for another to finish.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = FailedSignIns }) { BaseAddress = server, Timeout = TimeSpan.FromMinutes(5) };
        var statuses = new Dictionary<HttpStatusCode, int>();
        Console.WriteLine("go");
        // WhenAll enumerates the whole sequence at once, and each lambda runs only to its first
        // pending await, so no request waits for another's answer. A request that throws makes
        // WhenAll throw, and then no tallies are printed.
        await Task.WhenAll(Enumerable.Range(0, FailedSignIns).Select(async i =>
        {
            var (status, _) = await PostAsync(http, "/Client/LoginWithEmailAddress", $"{{\"Email\":\"victim@example.com\",\"Password\":\"guess-{i}\"}}", null);
            // Answers resume on several pool threads, and Dictionary does not allow concurrent
            // writes.
            lock (statuses) statuses[status] = statuses.GetValueOrDefault(status) + 1;
        }));
        Console.WriteLine(string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{(int)s.Key}: {s.Value}")));
    }

    /// <summary>Peak growth of the process's working set (server and client share it; the client streams from one small buffer).</summary>
    private static async Task MemoryUnderForgedBodiesAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench", Guid.NewGuid().ToString("N"));
        // All uploads come from one address, so the address throttle is raised to keep it from
        // answering in place of the body handling being measured.
        await using var server = await EmbeddedServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = folder,
            Settings = new Dictionary<string, string?> { ["Glimmerdale:Throttle:AddressPerSecond"] = "1000000", ["Glimmerdale:Throttle:AddressBurst"] = "1000000" },
        }, CancellationToken.None);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = BodyClients + 8 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        // Runs the request path once before the baseline is taken, so first-use costs do not count
        // as growth. The answer is ignored.
        await PostAsync(http, "/Client/GetUserData", "{}", "warm-up");

        // The second collection frees what the finalizers released, so leftover garbage does not
        // inflate the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var baseline = self.WorkingSet64;
        var peak = baseline;
        using var stop = new CancellationTokenSource();
        // Only this task writes the peak while it runs, and the method reads it after awaiting the
        // task, so no lock is needed. Refresh is required because Process caches its figures. A
        // spike shorter than the sampling interval can be missed.
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                self.Refresh();
                peak = Math.Max(peak, self.WorkingSet64);
                await Task.Delay(5);
            }
        });

        var statuses = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        // Clients run in parallel but each sends its bodies in sequence, so at most 60 uploads are
        // open at a time and 180 are sent in all.
        await Task.WhenAll(Enumerable.Range(0, BodyClients).Select(async c =>
        {
            for (var i = 0; i < BodiesPerClient; i++)
            {
                string outcome;
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/UpdateUserData") { Content = new ChunkedJsonBody(BodyBytes) };
                    request.Headers.Add("X-Authorization", $"forged-{c}-{i}");
                    using var response = await http.SendAsync(request);
                    outcome = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                catch (HttpRequestException)
                {
                    // A connection dropped during the upload surfaces as this exception. It is
                    // tallied as an outcome of its own, so it doesn't end the run.
                    outcome = "closed";
                }
                lock (statuses) statuses[outcome] = statuses.GetValueOrDefault(outcome) + 1;
            }
        }));
        var took = clock.Elapsed;
        // The sampler must have finished before the peak is read and before the process handle and
        // token source are disposed.
        await stop.CancelAsync();
        await sampler;
        var answered = string.Join(", ", statuses.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key}: {s.Value}"));
        Console.WriteLine();
        Console.WriteLine("| scenario | bodies | answers | took s | working set before MB | peak growth MB |\n|---|---:|---|---:|---:|---:|");
        Console.WriteLine($"| {BodyClients} clients, {BodyBytes / 1_000_000} MB chunked bodies, made-up tickets | {BodyClients * BodiesPerClient} | {answered} | {took.TotalSeconds:0.0} | " +
                          $"{baseline / 1e6:0} | {(peak - baseline) / 1e6:0} |");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns any status instead of throwing, unlike LoadRunner.CallAsync, because refused
    /// requests are expected results here. The body is read to its end, so timings around this call
    /// include it.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, string path, string json, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Nearest-rank percentile over ascending values: with 10 values, 0.5 gives rank 5, index 4,
    /// and 0.99 gives rank 10, index 9. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>An UpdateUserData body of one long value, sent without a length (chunked) from one shared buffer.</summary>
    private sealed class ChunkedJsonBody : HttpContent
    {
        /// <summary>
        /// Shared by all uploads and never written to, so the client side adds little to the
        /// working set it shares with the server.
        /// </summary>
        private static readonly byte[] Filler = Enumerable.Repeat((byte)'x', 64 * 1024).ToArray();
        private readonly int _bytes;

        public ChunkedJsonBody(int bytes)
        {
            _bytes = bytes;
            Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var head = "{\"Data\":{\"k\":\""u8.ToArray();
            var tail = "\"}}"u8.ToArray();
            await stream.WriteAsync(head);
            // Head and tail take 14 and 3 bytes, leaving 7,999,983 of 8,000,000 for filler: 122
            // full buffers and a last piece of 4,591 bytes. The total is therefore exact.
            for (var left = _bytes - head.Length - tail.Length; left > 0; left -= Filler.Length)
                await stream.WriteAsync(Filler.AsMemory(0, Math.Min(left, Filler.Length)));
            await stream.WriteAsync(tail);
        }

        /// <summary>
        /// Returning false means no Content-Length is sent, so the server cannot judge the size
        /// from the headers.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
