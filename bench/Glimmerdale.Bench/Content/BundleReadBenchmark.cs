using Glimmerdale.Bundles;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;
using StbImageSharp;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// What the game pays to take in a day's puzzle bundle, for the week of 21 to 27 December 2026 (every weekday's
/// grid): opening and checking it (every entry inflated and its CRC compared, every PNG chunk's CRC, the manifest
/// and the template), then decoding all its pictures as the loader does, with the bytes that decoding allocates.
/// The decoder the engine used before (StbImageSharp, the encoded data copied twice on the way in) runs beside it
/// on the same pictures, which must come out the same pixel for pixel.
/// </summary>
public sealed class BundleReadBenchmark : IBenchmark
{
    public string Name => "bundle-read";
    public string Description => "check and picture decoding time of a day's puzzle bundle, per weekday grid (one core)";

    public Task RunAsync(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 9;
        var days = Enumerable.Range(21, 7).Select(day => (Day: day, Bytes: PuzzleBundles.Daily(2026, 12, day))).ToList();
        // Warm up the JIT (past its tiering), the inflater and the decoder.
        // The runtime recompiles hot methods in the background once it has seen no new ones for a while: let it.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 4; i++)
                foreach (var (_, bytes) in days) Decode(BundleArchive.Open(bytes));
            Thread.Sleep(300);
        }

        Console.WriteLine($"median of {runs} runs each");
        Console.WriteLine("| day | bundle | pictures | pixels | check ms | decode ms | decode allocates | stb decode ms | stb allocates |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        var checks = new List<double>();
        var decodes = new List<double>();
        var stbDecodes = new List<double>();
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
            long stbAllocated = 0;
            var stb = Median(runs, () =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                DecodeWithStb(archive);
                stbAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            SamePixels(archive);
            checks.Add(check);
            decodes.Add(decode);
            stbDecodes.Add(stb);
            Console.WriteLine($"| {new DateOnly(2026, 12, day).DayOfWeek} | {Measure.Kb(bytes.Length)} | {pictures} | {pixels / 1e6:F1} M | {check:F1} | {decode:F1} | {Mib(allocated)} | {stb:F1} | {Mib(stbAllocated)} |");
        }
        // The month's other bundles hold pictures of other kinds (the calendar's opaque art, small thumbnails).
        SamePixels(BundleArchive.Open(CalendarBundles.Calendar(2026, 12)));
        SamePixels(BundleArchive.Open(CalendarBundles.Thumbnails(2026, 12)));
        Console.WriteLine();
        Console.WriteLine($"per day: check median {Measure.Percentile(checks, 0.5):F1} ms, decode median {Measure.Percentile(decodes, 0.5):F1} ms (stb {Measure.Percentile(stbDecodes, 0.5):F1} ms); both decoders gave the same pixels, here and on the month's calendar art and thumbnails");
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

    /// <summary>The engine's decoding before: the header read from one copy of the data, the pixels from another.</summary>
    private static List<ImageResult> DecodeWithStb(BundleArchive archive)
    {
        var images = new List<ImageResult>();
        foreach (var name in archive.AssetNames)
        {
            if (!archive.TryGetPicturePng(name, out var png, out _, out _)) continue;
            ImageInfo.FromStream(new MemoryStream(png.ToArray()));
            images.Add(ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha));
        }
        return images;
    }

    private static void SamePixels(BundleArchive archive)
    {
        var bundle = new AssetBundle(archive);
        var names = archive.AssetNames.Where(n => archive.TryGetPictureSize(n, out _, out _)).ToList();
        foreach (var (name, stb) in names.Zip(DecodeWithStb(archive)))
        {
            bundle.TryGetPicture(name, out var texture);
            if (texture is null || !texture.Rgba.AsSpan().SequenceEqual(stb.Data))
                throw new InvalidOperationException($"'{name}' of {archive.Name} decodes to other pixels than before");
        }
    }

    private static string Mib(long bytes) => $"{bytes / (1024.0 * 1024):F1} MiB";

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
