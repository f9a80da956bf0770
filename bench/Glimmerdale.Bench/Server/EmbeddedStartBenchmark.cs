/*
 * Times the embedded server from the start call to its first answered request, ten times on a new
 * data folder and ten times on the same folder again. Each round's second start depends on the
 * data left by its first, so their order matters.
 */
using System.Diagnostics;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Bench.Server;

/// <summary>How long the game waits for its embedded server: first start (schema and seed) and a later start.</summary>
public sealed class EmbeddedStartBenchmark : IBenchmark
{
    public string Name => "server-start";
    public string Description => "embedded server start time, first start and restart (median of 10)";

    public async Task RunAsync(string[] args)
    {
        Console.WriteLine("| start | median ms | max ms |\n|---|---:|---:|");
        var first = new List<double>();
        var again = new List<double>();
        for (var i = 0; i < 10; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-bench", Guid.NewGuid().ToString("N"));
            first.Add(await TimeStartAsync(folder));
            again.Add(await TimeStartAsync(folder));
            // Both servers of the round have been disposed by now, because TimeStartAsync awaits
            // their shutdown before it returns.
            Directory.Delete(folder, true);
        }
        Row("first start (new data folder)", first);
        Row("restart (existing data folder)", again);
    }

    /// <summary>
    /// The request proves that the server answers and not merely that StartAsync returned. The
    /// elapsed time is read before the client and server are disposed, so shutdown is not counted.
    /// </summary>
    private static async Task<double> TimeStartAsync(string folder)
    {
        var clock = Stopwatch.StartNew();
        await using var server = await EmbeddedServer.StartAsync(folder, CancellationToken.None);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        (await http.GetAsync("/remote-settings")).EnsureSuccessStatusCode();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// With ten samples the median is index 5, the upper of the two middle values. The list must
    /// not be empty.
    /// </summary>
    private static void Row(string label, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine($"| {label} | {sorted[sorted.Length / 2]:0} | {sorted[^1]:0} |");
    }
}
