using System.Diagnostics;
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Bench.Painting;

/// <summary>
/// Time to paint one puzzle picture per theme on one thread, at the common puzzle size and the largest one.
/// Options: --seeds N (pictures per theme and size, default 12), --sheet PATH (also write a contact sheet PNG of
/// every theme, to look the pictures over).
/// </summary>
public sealed class PaintBenchmark : IBenchmark
{
    public string Name => "paint";
    public string Description => "picture painter: ms per picture for each theme at 1000x700 and 1600x1100";

    public Task RunAsync(string[] args)
    {
        int seeds = 12;
        string? sheet = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seeds") seeds = int.Parse(args[i + 1]);
            if (args[i] == "--sheet") sheet = args[i + 1];
        }
        var themes = Enum.GetValues<PictureTheme>();
        // warm up the JIT and the native library so the first theme is not charged for it
        foreach (var t in themes) PicturePainter.Paint(1, t, 200, 140).Dispose();

        Console.WriteLine("| theme | size | mean ms | p50 ms | max ms |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (w, h) in new[] { (1000, 700), (1600, 1100) })
        {
            var all = new List<double>();
            foreach (var theme in themes)
            {
                var times = new List<double>();
                for (int s = 0; s < seeds; s++)
                {
                    var watch = Stopwatch.StartNew();
                    using var picture = PicturePainter.Paint(1000 + s * 7919, theme, w, h);
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
                all.AddRange(times);
                Row(theme.ToString(), w, h, times);
            }
            Row("all themes", w, h, all);
        }
        var monthTimes = new List<double>();
        for (int m = 1; m <= 12; m++)
        {
            var watch = Stopwatch.StartNew();
            using var art = PicturePainter.PaintMonthArt(2026, m, 1366, 768);
            monthTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        Row("month art", 1366, 768, monthTimes);
        if (sheet is not null) WriteSheet(sheet, themes);
        return Task.CompletedTask;
    }

    private static void Row(string name, int w, int h, List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToList();
        Console.WriteLine($"| {name} | {w}x{h} | {times.Average():F1} | {sorted[sorted.Count / 2]:F1} | {sorted[^1]:F1} |");
    }

    private static void WriteSheet(string path, PictureTheme[] themes)
    {
        const int cellW = 480, cellH = 336, perTheme = 3, gap = 6;
        using var bitmap = new SKBitmap(perTheme * (cellW + gap), themes.Length * (cellH + gap));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Gray);
            for (int t = 0; t < themes.Length; t++)
            for (int s = 0; s < perTheme; s++)
            {
                using var picture = PicturePainter.Paint(1 + s * 7919, themes[t], cellW, cellH);
                canvas.DrawBitmap(picture, s * (cellW + gap), t * (cellH + gap));
            }
        }
        using var file = File.Create(path);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 90);
        Console.WriteLine($"contact sheet: {path}");
    }
}
