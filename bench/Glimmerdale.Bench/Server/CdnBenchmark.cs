/*
 * Times content downloads from a server that LoadRunner starts for 50 players. Five days are first
 * fetched one by one, which gives the on-demand figure and also leaves those bundles made for the
 * later runs. Their entity tags are then collected, and three timed loads follow: one player
 * downloading, 50 players downloading, and 50 players revalidating with those tags.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;

namespace Glimmerdale.Bench.Server;

/// <summary>The content CDN over loopback: a day's first request (made on demand), then cached downloads and revalidations.</summary>
public sealed class CdnBenchmark : IBenchmark
{
    public string Name => "server-cdn";
    public string Description => "CDN over loopback: first request of a day's bundle, cached downloads (1 and 50 players) and 304s at 50 players [--seconds N]";

    public async Task RunAsync(string[] args)
    {
        var (duration, _) = LoadRunner.Options(args);
        const int players = 50;
        await using var run = await LoadRunner.StartAsync(players);
        var days = Enumerable.Range(1, 31).Select(d => $"/cdn/V2Bundles56/2026-12/Linux/puzzle2026-12-{d}").ToArray();

        var first = new List<double>();
        foreach (var path in days.Take(5))
        {
            // GetAsync completes only after the whole body has been read, so the time covers
            // making and transferring the bundle.
            var clock = Stopwatch.StartNew();
            (await run.Http.GetAsync(path)).EnsureSuccessStatusCode();
            first.Add(clock.Elapsed.TotalMilliseconds);
        }
        // Index 2 of five sorted times is the median: 40, 42, 45, 60 and 90 give 45.
        Console.WriteLine($"first request of a day's puzzle bundle (made on demand), median of 5: {first.Order().ElementAt(2):0} ms\n");

        var tags = new EntityTagHeaderValue[5];
        for (var d = 0; d < 5; d++) tags[d] = (await run.Http.GetAsync(days[d])).Headers.ETag!;
        LoadRunner.Header();
        // One game downloads one bundle at a time: that is the latency a player sees.
        long single = 0;
        var alone = await LoadRunner.RunAsync(1, duration, async (p, i) =>
        {
            var body = await run.Http.GetByteArrayAsync(days[i % 5]);
            Interlocked.Add(ref single, body.Length);
        });
        // Megabytes are decimal here: 500,000,000 bytes in 5 seconds print as 100 MB/s.
        LoadRunner.Row("cached day bundle, full download, one player", 1, alone, $"{single / alone.Elapsed.TotalSeconds / 1e6:0} MB/s");
        long bytes = 0;
        var downloads = await LoadRunner.RunAsync(players, duration, async (p, i) =>
        {
            // The remainder keeps requests on the five prepared days, and adding p spreads the
            // players over them: p 3 with i 4 takes index 2. The byte total is shared by
            // concurrent players, hence the Interlocked add.
            var body = await run.Http.GetByteArrayAsync(days[(p + i) % 5]);
            Interlocked.Add(ref bytes, body.Length);
        });
        LoadRunner.Row("cached day bundle, full download", players, downloads, $"{bytes / downloads.Elapsed.TotalSeconds / 1e6:0} MB/s");
        var wrong = 0;
        var revalidations = await LoadRunner.RunAsync(players, duration, async (p, i) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, days[(p + i) % 5]);
            // The tag must use the same index as the path, because a tag from another day would
            // not match and the server would send the full body.
            request.Headers.IfNoneMatch.Add(tags[(p + i) % 5]);
            using var response = await run.Http.SendAsync(request);
            // Other answers are counted instead of thrown, so the row still appears but is marked
            // FAILED.
            if (response.StatusCode != HttpStatusCode.NotModified) Interlocked.Increment(ref wrong);
        });
        LoadRunner.Row("cached day bundle, If-None-Match", players, revalidations, wrong == 0 ? "all 304" : $"FAILED: {wrong} not 304");
    }
}
