/*
 * Finds the two days of each month whose pictures are most alike, over three years of months
 * worked in parallel. Shrink reduces each picture to a small byte array and its mirror image,
 * Difference compares two arrays, and the smallest result of a month becomes its table row, with
 * Describe naming the looks. The arguments are read first: "--day" and "--plan" do their own small
 * job and return before any comparison. Contact sheets are written last, and only on request.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// How alike a month's days look: every day's picture shrunk to 24 x 16, and for each pair of days the mean
/// channel difference, also against the other's mirror image. Reports each month's nearest pair; with
/// "--sheets DIR" it also writes a contact sheet of the month's pictures.
/// </summary>
public sealed class LookAlikeBenchmark : IBenchmark
{
    public string Name => "content-lookalike";
    public string Description => "nearest pair of days in each month (24x16 mean difference, mirror too); --from YEAR, --sheets DIR [--months yyyy-MM,...], --plan yyyy-MM, --day yyyy-MM-dd FILE";

    public Task RunAsync(string[] args)
    {
        // Skips to the flag, drops it and takes the next argument; the result is null when the
        // flag is absent or comes last. The other options are read the same way.
        var sheets = args.SkipWhile(a => a != "--sheets").Skip(1).FirstOrDefault();
        // The pattern matches only when two arguments follow the flag; with fewer, the run goes on
        // to the modes below.
        if (args.SkipWhile(a => a != "--day").Skip(1).Take(2).ToArray() is [var date, var output])
        {
            // one day at full size, for a closer look than a contact sheet gives
            var at = DateOnly.ParseExact(date, "yyyy-MM-dd");
            using var picture = PictureSource.Day(at.Year, at.Month, at.Day, 840, 560);
            using var png = picture.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(output, png.ToArray());
            Console.WriteLine($"{date}: {Describe(at.Year, at.Month, at.Day)} in {output}");
            return Task.CompletedTask;
        }
        // The month is read by position: in "2026-12" the first four characters give 2026, and
        // those from index 5, past the dash, give 12.
        if (args.SkipWhile(a => a != "--plan").Skip(1).FirstOrDefault() is { } planned)
        {
            // one month's plan, day by day, to see why two days came out alike
            var (py, pm) = (int.Parse(planned[..4]), int.Parse(planned[5..]));
            for (int d = 1; d <= DateTime.DaysInMonth(py, pm); d++) Console.WriteLine($"{d,2} {Describe(py, pm, d)}");
            return Task.CompletedTask;
        }
        // "--from YEAR" measures three other years, to see that the plan holds beyond the ones it was tuned on
        int firstYear = args.SkipWhile(a => a != "--from").Skip(1).FirstOrDefault() is { } from ? int.Parse(from) : 2026, years = 3;
        // Index 14 becomes month 3 of the second year: 14 / 12 is 1, and 14 % 12 + 1 is 3.
        var months = Enumerable.Range(0, years * 12).Select(i => (Year: firstYear + i / 12, Month: i % 12 + 1)).ToList();
        // Each parallel pass writes only its own slot, so no lock is needed and the months stay in
        // order.
        var results = new (int Year, int Month, double Nearest, int A, int B, bool Mirror)[months.Count];
        Parallel.For(0, months.Count, i =>
        {
            var (y, m) = months[i];
            int days = DateTime.DaysInMonth(y, m);
            var small = new byte[days][];
            var mirrored = new byte[days][];
            for (int d = 1; d <= days; d++)
            {
                // Disposed at the end of each pass, so a worker holds one full picture at a time
                // and keeps only the small arrays.
                using var picture = PictureSource.Day(y, m, d, 360, 240);
                (small[d - 1], mirrored[d - 1]) = Shrink(picture);
            }
            double best = double.MaxValue;
            int ba = 0, bb = 0;
            bool bm = false;
            // Starting b after a visits each pair once and never a day with itself: 465 pairs for
            // 31 days.
            for (int a = 0; a < days; a++)
                for (int b = a + 1; b < days; b++)
                {
                    // Mirroring one side is enough, since flipping both pictures leaves their
                    // difference unchanged.
                    double plain = Difference(small[a], small[b]), mirror = Difference(small[a], mirrored[b]);
                    double near = Math.Min(plain, mirror);
                    // The strict comparison keeps the earliest pair on a tie. Indexes become day
                    // numbers here, and the pair counts as mirrored only when that is strictly
                    // nearer.
                    if (near < best) (best, ba, bb, bm) = (near, a + 1, b + 1, mirror < plain);
                }
            results[i] = (y, m, best, ba, bb, bm);
        });
        Console.WriteLine("| month | nearest pair | days | looks (theme/composition/light/frame) |");
        Console.WriteLine("|---|---:|---|---|");
        foreach (var r in results)
            Console.WriteLine($"| {r.Year}-{r.Month:00} | {r.Nearest:F1} | {r.A} and {r.B}{(r.Mirror ? " (mirrored)" : "")} | {Describe(r.Year, r.Month, r.A)}; {Describe(r.Year, r.Month, r.B)} |");
        // The differences lie on the 0 to 255 scale of a colour channel. With 36 months the median
        // is element 18, the upper of the two middle ones.
        Console.WriteLine($"lowest {results.Min(r => r.Nearest):F1}, median {results.Select(r => r.Nearest).Order().ElementAt(results.Length / 2):F1}, months below 20: {results.Count(r => r.Nearest < 20)} of {results.Length}");
        if (sheets != null)
        {
            Directory.CreateDirectory(sheets);
            // "--months 2026-02,2026-03" writes other months' sheets instead of the usual four
            var chosen = args.SkipWhile(a => a != "--months").Skip(1).FirstOrDefault() is { } list
                ? list.Split(',').Select(n => (int.Parse(n[..4]), int.Parse(n[5..]))).ToArray()
                : new[] { (2026, 12), (2027, 3), (2027, 7), (2027, 10) };
            foreach (var (y, m) in chosen)
                ContactSheet(y, m, Path.Combine(sheets, $"{y}-{m:00}.png"));
            Console.WriteLine($"contact sheets in {sheets}");
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// A look without a light of its own setting prints "own" in that place.
    /// </summary>
    private static string Describe(int year, int month, int day)
    {
        var look = CalendarThemes.LookFor(year, month, day);
        return $"{look.Theme}/{CalendarThemes.CompositionOf(look.Theme, look.Layout)}/{look.Light?.ToString() ?? "own"}/{look.Frame}";
    }

    private static (byte[] Plain, byte[] Mirror) Shrink(SKBitmap picture)
    {
        using var small = new SKBitmap(new SKImageInfo(24, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
        // two halvings before the last step keep the box filter from skipping pixels
        using var half = picture.Resize(new SKImageInfo(96, 64, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // The braces dispose the canvas and image once the drawing is done, before the pixels are
        // read below.
        using (var canvas = new SKCanvas(small))
        using (var image = SKImage.FromBitmap(half))
            canvas.DrawImage(image, SKRect.Create(24, 16), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        var plain = new byte[24 * 16 * 3];
        var mirror = new byte[24 * 16 * 3];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 24; x++)
            {
                var c = small.GetPixel(x, y);
                // Both indexes stay in the same row, three bytes a pixel. In row 2, x 5 goes to
                // byte 159 in the plain array and, as column 18, to byte 198 in the mirror.
                int i = (y * 24 + x) * 3, j = (y * 24 + 23 - x) * 3;
                (plain[i], plain[i + 1], plain[i + 2]) = (c.Red, c.Green, c.Blue);
                (mirror[j], mirror[j + 1], mirror[j + 2]) = (c.Red, c.Green, c.Blue);
            }
        return (plain, mirror);
    }

    /// <summary>
    /// Mean absolute difference per channel byte, 0 for equal pictures and 255 at most. Both arrays
    /// must have the same length and not be empty, which Shrink's fixed size ensures.
    /// </summary>
    private static double Difference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return (double)sum / a.Length;
    }

    /// <summary>The month's pictures, seven to a row, each with its day and line underneath.</summary>
    public static void ContactSheet(int year, int month, string file)
    {
        const int w = 300, h = 200, pad = 6, caption = 34;
        // Adding 6 rounds the division up: 28 days take 4 rows, 29 to 31 take 5.
        int days = DateTime.DaysInMonth(year, month), rows = (days + 6) / 7;
        // One pad before each cell and one after the last, which makes the sheet 7 * 306 + 6 =
        // 2,148 pixels wide.
        using var sheet = new SKBitmap(7 * (w + pad) + pad, rows * (h + caption + pad) + pad);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(40, 40, 48));
        using var font = new SKFont(SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int d = 1; d <= days; d++)
        {
            // Days count from 1 but cells from 0: day 9 goes to column 1, row 1, with its corner
            // at x 312, y 246.
            int col = (d - 1) % 7, row = (d - 1) / 7;
            float x = pad + col * (w + pad), y = pad + row * (h + caption + pad);
            using var picture = PictureSource.Day(year, month, d, w, h);
            canvas.DrawBitmap(picture, x, y);
            var line = DayLines.For(year, month, d);
            canvas.DrawText($"{d} {PicturePainter.ThemeFor(year, month, d)}", x + 2, y + h + 12, font, ink);
            // A line over 52 characters is cut and given an ellipsis to keep it near its 300-pixel
            // cell; this second baseline, 26 below the picture, still lies in the 34-pixel caption
            // strip.
            canvas.DrawText(line.Length > 52 ? line[..52] + "…" : line, x + 2, y + h + 26, font, ink);
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
    }
}
