using System.Diagnostics;

namespace Glimmerdale.Bench.Content;

/// <summary>Timing and memory helpers for the content benchmarks.</summary>
internal static class Measure
{
    public static double Ms(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    public static string Kb(long bytes) => $"{bytes / 1024.0:N0} KiB";

    /// <summary>
    /// Runs the action while sampling the process's working set every millisecond; returns its time and the peak
    /// growth of the working set above what it was just before (managed heap and Skia's native memory alike).
    /// </summary>
    public static (double Ms, long PeakBytes) WithPeakMemory(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var baseline = process.WorkingSet64;
        var peak = baseline;
        using var stop = new CancellationTokenSource();
        var sampler = Task.Run(() =>
        {
            var p = Process.GetCurrentProcess();
            while (!stop.IsCancellationRequested)
            {
                p.Refresh();
                peak = Math.Max(peak, p.WorkingSet64);
                Thread.Sleep(1);
            }
        });
        var ms = Ms(action);
        stop.Cancel();
        sampler.Wait();
        process.Refresh();
        peak = Math.Max(peak, process.WorkingSet64);
        return (ms, peak - baseline);
    }
}
