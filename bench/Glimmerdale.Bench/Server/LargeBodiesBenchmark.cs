/*
 * Starts an embedded server, signs one player in for a ticket, then posts all the bodies
 * concurrently while a background task samples this process's working set. Only the sampler writes
 * the peak, and it is read after that task has ended. Each send adds its outcome to one shared
 * tally, which becomes the answers column. SizedJsonBody generates the payload as it is sent, so
 * the client's own copies don't swamp the figure.
 */
using System.Diagnostics;
using System.Net;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// The server's working set while one signed-in player sends 100 bodies of 8 MB at once (each a single value far
/// over the value cap, so each is read and parsed before it is refused). Default settings: the large-body
/// budget is what is measured.
/// </summary>
public sealed class LargeBodiesBenchmark : IBenchmark
{
    private const int Bodies = 100;
    private const int BodyBytes = 8_000_000;

    public string Name => "server-bodies";
    public string Description => "working set while one player sends 100 bodies of 8 MB at once with a valid ticket";

    public async Task RunAsync(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench", Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(new ServerStartOptions { DataDirectory = folder }, CancellationToken.None);
        // The pool allows 108 connections, above the 100 concurrent sends, so the client's
        // connection limit holds none of them back.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Bodies + 8 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        using var signIn = await http.PostAsync("/Client/LoginWithAndroidDeviceID",
            new StringContent("{\"AndroidDeviceId\":\"sender\",\"CreateAccount\":true}", System.Text.Encoding.UTF8, "application/json"));
        var ticket = System.Text.Json.Nodes.JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["data"]!["SessionTicket"]!.GetValue<string>();

        // The second collection frees objects whose finalizers ran after the first, so start-up
        // and sign-in garbage weighs less on the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var baseline = self.WorkingSet64;
        var peak = baseline;
        using var stop = new CancellationTokenSource();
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
        await Task.WhenAll(Enumerable.Range(0, Bodies).Select(async i =>
        {
            string outcome;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/UpdateUserData") { Content = new SizedJsonBody(BodyBytes) };
                request.Headers.Add("X-Authorization", ticket);
                using var response = await http.SendAsync(request);
                outcome = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (HttpRequestException)
            {
                outcome = "closed";
            }
            // Sends finish on different pool threads and Dictionary isn't safe for concurrent
            // writes, hence the lock. A send that dies without a response counts as "closed";
            // other exceptions, such as the client's timeout, end the run.
            lock (statuses) statuses[outcome] = statuses.GetValueOrDefault(outcome) + 1;
        }));
        // Read before the sampler is stopped, so waiting for its last delay doesn't count towards
        // the sending time.
        var took = clock.Elapsed;
        await stop.CancelAsync();
        await sampler;
        var answered = string.Join(", ", statuses.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key}: {s.Value}"));
        Console.WriteLine("| scenario | bodies | answers | took s | working set before MB | peak growth MB |\n|---|---:|---|---:|---:|---:|");
        Console.WriteLine($"| one player, {BodyBytes / 1_000_000} MB bodies with a length, all at once | {Bodies} | {answered} | {took.TotalSeconds:0.0} | " +
                          $"{baseline / 1e6:0} | {(peak - baseline) / 1e6:0} |");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>An UpdateUserData body of one long value with its length, streamed from one shared buffer.</summary>
    private sealed class SizedJsonBody : HttpContent
    {
        /// <summary>
        /// 100 bodies of 8 MB would take 800 MB if each were built in memory; every instance reads
        /// this one 64 KiB array, which must stay unmodified.
        /// </summary>
        private static readonly byte[] Filler = Enumerable.Repeat((byte)'x', 64 * 1024).ToArray();
        private readonly int _bytes;

        public SizedJsonBody(int bytes)
        {
            _bytes = bytes;
            Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var head = "{\"Data\":{\"k\":\""u8.ToArray();
            var tail = "\"}}"u8.ToArray();
            await stream.WriteAsync(head);
            // Fills what the 14-byte head and 3-byte tail leave: for 8,000,000 bytes that is
            // 7,999,983, written as 122 full buffers and a last piece of 4,591.
            for (var left = _bytes - head.Length - tail.Length; left > 0; left -= Filler.Length)
                await stream.WriteAsync(Filler.AsMemory(0, Math.Min(left, Filler.Length)));
            await stream.WriteAsync(tail);
        }

        protected override bool TryComputeLength(out long length)
        {
            // Returning the length makes HttpClient send Content-Length instead of chunking, so
            // SerializeToStreamAsync must write exactly this many bytes or the request fails.
            length = _bytes;
            return true;
        }
    }
}
