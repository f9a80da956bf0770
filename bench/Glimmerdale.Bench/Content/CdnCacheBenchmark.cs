/*
 * Times ContentCdn.GetAsync in three situations that share one temporary cache folder: the first
 * request for each path, 20,000 repeats on the same instance, and one request on a new instance.
 * The order matters, because the first pass fills the cache the other two read. The folder is
 * deleted at the end, even after a failure.
 */
using Glimmerdale.Content.Cdn;

namespace Glimmerdale.Bench.Content;

/// <summary>The CDN library answering for content already in its disk cache (no HTTP: the server measures that).</summary>
public sealed class CdnCacheBenchmark : IBenchmark
{
    public string Name => "content-cdn";
    public string Description => "ContentCdn look-up cost for cached bundles, first request cost";

    public async Task RunAsync(string[] args)
    {
        var cache = Path.Combine(Path.GetTempPath(), "glimmerdale-bench-cdn-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cdn = new ContentCdn(cache, new ContentCdnOptions());
            var paths = Enumerable.Range(1, 8).Select(d => $"V2Bundles56/2026-12/Android/puzzle2026-12-{d}").ToList();
            var first = new List<double>();
            foreach (var p in paths)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                await cdn.GetAsync(p, default);
                first.Add(sw.Elapsed.TotalMilliseconds);
            }
            var times = new List<double>();
            // Cycles through the eight paths, 2,500 look-ups each.
            for (var i = 0; i < 20_000; i++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                await cdn.GetAsync(paths[i % paths.Count], default);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // A new instance over the same folder starts without the first one's memory, as after
            // a restart.
            var restarted = new ContentCdn(cache, new ContentCdnOptions());
            // Blocks on the task so that the whole look-up is timed and not just its start.
            var cold = Measure.Ms(() => restarted.GetAsync(paths[0], default).GetAwaiter().GetResult());
            Console.WriteLine("| case | figure |");
            Console.WriteLine("|---|---:|");
            Console.WriteLine($"| first request (generate + write), median of 8 days | {Measure.Percentile(first, 0.5):F0} ms |");
            Console.WriteLine($"| cached look-up, p50 / p99 | {Measure.Percentile(times, 0.5) * 1000:F0} µs / {Measure.Percentile(times, 0.99) * 1000:F0} µs |");
            // Divides by the summed call times, not the loop's wall time: 20,000 calls totalling
            // 40 ms make 500,000 a second.
            Console.WriteLine($"| cached look-ups per second, one thread | {times.Count / (times.Sum() / 1000):N0} |");
            Console.WriteLine($"| file found on disk after a restart (hashes it once) | {cold:F1} ms |");
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }
}
