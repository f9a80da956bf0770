/*
 * Runs JigsawCutter.Cut on made-up pictures and prints the time and memory growth of each case.
 * Textured builds the picture before the measurement starts, so its cost stays out of the figures.
 */
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;

namespace Glimmerdale.Bench.Content;

/// <summary>The jigsaw cutter alone: time and peak memory by piece count and picture size.</summary>
public sealed class CutBenchmark : IBenchmark
{
    public string Name => "content-cut";
    public string Description => "jigsaw cut time and peak memory for 48 .. 2,000 pieces and a 4000 x 4000 picture";

    public Task RunAsync(string[] args)
    {
        JigsawCutter.Cut(Textured(400, 300), new JigsawOptions(6, 8, 1)); // warm-up
        Console.WriteLine("| picture | grid | pieces | atlases | cut time | peak memory growth |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|");
        // The first four cases hold the picture at about one million pixels and raise the piece
        // count from 48 to 2,000; the last has 16 million pixels but only 300 pieces, which shows
        // the cost of size apart from count.
        foreach (var (w, h, rows, cols) in new[] { (1200, 840, 6, 8), (1200, 840, 20, 25), (1200, 840, 25, 40), (1200, 840, 40, 50), (4000, 4000, 15, 20) })
        {
            var picture = Textured(w, h);
            CutPuzzle? cut = null;
            var (ms, peak) = Measure.WithPeakMemory(() => cut = JigsawCutter.Cut(picture, new JigsawOptions(rows, cols, 42)));
            Console.WriteLine($"| {w} x {h} | {rows} x {cols} | {rows * cols} | {cut!.Atlases.Count} | {ms:F0} ms | {peak / (1024.0 * 1024):F0} MiB |");
        }
        return Task.CompletedTask;
    }

    private static RgbaImage Textured(int width, int height)
    {
        var image = new RgbaImage(width, height);
        var p = image.Pixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Four bytes a pixel, row by row: at width 400, x 3 and y 2 start at byte 3,212.
                var i = (y * width + x) * 4;
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = ((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)((x ^ y) & 255), 255);
            }
        return image;
    }
}
