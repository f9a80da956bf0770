using Glimmerdale.Bundles;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// What the game pays to take in a day's puzzle bundle, for the week of 21 to 27 December 2026 (every weekday's
/// grid): opening and checking it (every entry inflated and its CRC compared, every PNG chunk's CRC, the manifest
/// and the template), then decoding all its pictures as the loader does, with the bytes that decoding allocates.
/// </summary>
public sealed class BundleReadBenchmark : IBenchmark
{
    public string Name => "bundle-read";
    public string Description => "check and picture decoding time of a day's puzzle bundle, per weekday grid (one core)";

    public Task RunAsync(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 9;
        var days = Enumerable.Range(21, 7).Select(day => (Day: day, Bytes: PuzzleBundles.Daily(2026, 12, day))).ToList();
        // Warm up the JIT, the inflater and the decoder.
        foreach (var (_, bytes) in days) Decode(BundleArchive.Open(bytes));

        Console.WriteLine($"median of {runs} runs each");
        Console.WriteLine("| day | bundle | pictures | pixels | check ms | decode ms | decode allocates |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        var checks = new List<double>();
        var decodes = new List<double>();
        foreach (var (day, bytes) in days)
        {
            var archive = BundleArchive.Open(bytes);
            var check = Median(runs, () => BundleArchive.Open(bytes));
            long allocated = 0, pixels = 0;
            var pictures = 0;
            var decode = Median(runs, () =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                (pictures, pixels) = Decode(archive);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            checks.Add(check);
            decodes.Add(decode);
            Console.WriteLine($"| {new DateOnly(2026, 12, day).DayOfWeek} | {Measure.Kb(bytes.Length)} | {pictures} | {pixels / 1e6:F1} M | {check:F1} | {decode:F1} | {allocated / (1024.0 * 1024):F1} MiB |");
        }
        Console.WriteLine();
        Console.WriteLine($"per day: check median {Measure.Percentile(checks, 0.5):F1} ms, decode median {Measure.Percentile(decodes, 0.5):F1} ms");
        return Task.CompletedTask;
    }

    /// <summary>Decodes every picture through a fresh bundle over the checked archive, as the loader does on arrival.</summary>
    private static (int Pictures, long Pixels) Decode(BundleArchive archive)
    {
        var bundle = new AssetBundle(archive);
        var pictures = 0;
        long pixels = 0;
        foreach (var name in bundle.AssetNames)
            if (bundle.TryGetPicture(name, out var texture))
            {
                pictures++;
                pixels += (long)texture.Width * texture.Height;
            }
        return (pictures, pixels);
    }

    private static double Median(int runs, Action action)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            GC.Collect();
            times.Add(Measure.Ms(action));
        }
        return Measure.Percentile(times, 0.5);
    }
}
