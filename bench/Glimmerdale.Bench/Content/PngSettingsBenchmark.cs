/*
 * Builds a week of day pictures and piece atlases, then encodes and decodes that same list under
 * each PNG setting. The images are made once, before the timing starts, so the rows differ only in
 * encoder options and in whether opaque pictures lose their alpha. Each setting is encoded once
 * untimed and once timed, and the timed output feeds the size and decode figures. Totals are
 * printed as averages per day.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;
using SkiaSharp;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// What the PNG settings cost and give on a week of day puzzles: the solution picture and the piece atlases of
/// 21 to 27 December 2026 encoded under each setting (as RGBA unless said), then decoded again as the game does.
/// </summary>
public sealed class PngSettingsBenchmark : IBenchmark
{
    public string Name => "content-png";
    public string Description => "PNG size, encode and decode time of a week's day pictures and atlases per encoder setting";

    public Task RunAsync(string[] args)
    {
        var images = new List<RgbaImage>();
        long atlasPixels = 0, clearPixels = 0, tinted = 0;
        for (var day = 21; day <= 27; day++)
        {
            var grid = PuzzleGrid.ForDay(2026, 12, day);
            var picture = PictureSource.DayImage(2026, 12, day, grid.PictureWidth, grid.PictureHeight);
            var cut = JigsawCutter.Cut(picture, new JigsawOptions(grid.Rows, grid.Columns, PictureSource.DaySeed(2026, 12, day)));
            images.Add(picture);
            foreach (var atlas in cut.Atlases)
            {
                images.Add(atlas);
                atlasPixels += atlas.Width * atlas.Height;
                // Pixels are four bytes in RGBA order, so index 3, 7, 11 and so on is alpha, and
                // the three bytes before it are blue, green and red. A pixel with alpha 0 but any
                // colour byte set counts as tinted: it is invisible, yet its colour still has to
                // be compressed.
                for (int i = 3; i < atlas.Pixels.Length; i += 4)
                    if (atlas.Pixels[i] == 0)
                    {
                        clearPixels++;
                        if (atlas.Pixels[i - 1] != 0 || atlas.Pixels[i - 2] != 0 || atlas.Pixels[i - 3] != 0) tinted++;
                    }
            }
        }
        // The second percentage is a share of the clear pixels, not of the whole atlas. With 1000
        // clear pixels and 250 tinted it prints 25 %; Math.Max keeps the figure at 0 when nothing
        // is clear.
        Console.WriteLine($"{images.Count} pictures; the atlases are {100.0 * clearPixels / atlasPixels:F0} % transparent, {100.0 * tinted / Math.Max(1, clearPixels):F0} % of those with colour left in them");
        Console.WriteLine("| filters | zlib level | size per day | encode ms per day | decode ms per day |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var settings = new (string Name, SKPngEncoderFilterFlags Filters, int Level)[]
        {
            ("all", SKPngEncoderFilterFlags.AllFilters, 4),
            ("all", SKPngEncoderFilterFlags.AllFilters, 6),
            ("all", SKPngEncoderFilterFlags.AllFilters, 9),
            ("all", SKPngEncoderFilterFlags.AllFilters, 2),
            ("none", SKPngEncoderFilterFlags.NoFilters, 4),
            ("sub", SKPngEncoderFilterFlags.Sub, 4),
            ("up", SKPngEncoderFilterFlags.Up, 4),
            ("paeth", SKPngEncoderFilterFlags.Paeth, 4),
            ("paeth", SKPngEncoderFilterFlags.Paeth, 6),
            ("up+paeth", SKPngEncoderFilterFlags.Up | SKPngEncoderFilterFlags.Paeth, 6),
            ("all, opaque pictures as RGB (what Png.Encode does)", SKPngEncoderFilterFlags.AllFilters, 4),
        };
        // The label also steers the run: a name containing "RGB" turns on the opaque treatment in
        // Encode, so rewording a label can change what its row measures.
        foreach (var (name, filters, level) in settings)
        {
            var options = new SKPngEncoderOptions(filters, level);
            Encode(images, options, name.Contains("RGB"));
            var sw = Stopwatch.StartNew();
            var pngs = Encode(images, options, name.Contains("RGB"));
            double encode = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            // Each bitmap is disposed before the next is decoded, so the week's decoded pixels are
            // not all held at once.
            foreach (var png in pngs) SKBitmap.Decode(png).Dispose();
            double decode = sw.Elapsed.TotalMilliseconds;
            // The divisor 7 is the number of days from 21 to 27 and has to change together with
            // that loop.
            Console.WriteLine($"| {name} | {level} | {Measure.Kb(pngs.Sum(p => (long)p.Length) / 7)} | {encode / 7:F0} | {decode / 7:F0} |");
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// SKPixmap works on the address of the managed array without copying it, so the array stays
    /// pinned until the encoded bytes have been copied out by ToArray. The pixmap and data are
    /// disposed on leaving the try block, before the handle is freed. ToList forces the work to
    /// happen inside the caller's timing.
    /// </summary>
    private static List<byte[]> Encode(List<RgbaImage> images, SKPngEncoderOptions options, bool opaqueAsRgb) => images.Select(image =>
    {
        bool opaque = opaqueAsRgb && Opaque(image);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul), handle.AddrOfPinnedObject());
            using var data = pixmap.Encode(options)!;
            return data.ToArray();
        }
        finally { handle.Free(); }
    }).ToList();

    /// <summary>
    /// One pixel with alpha 254 is enough to return false and keep the alpha channel. The scan
    /// stops at the first such pixel, and its cost is part of the encode time for the RGB row.
    /// </summary>
    private static bool Opaque(RgbaImage image)
    {
        for (int i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] != 255) return false;
        return true;
    }
}
