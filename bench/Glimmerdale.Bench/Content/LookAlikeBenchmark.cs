/*
 * Compares pictures by painting them, reducing each to a Structure print and measuring the
 * distance between prints, where a smaller distance means more alike. RunAsync tests its options
 * in a fixed order (day, plan, pairs, files, compositions, calibrate) and returns after the first
 * that applies; with none it surveys whole months in parallel and may then write contact sheets.
 * Day and Describe supply the picture and the label of a date to these modes, and other benchmarks
 * paint through Day too. Bitmaps are disposed as soon as their print is taken, so a long survey
 * holds on to prints rather than pixels.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// How alike a month's days look in what stands in them: every day painted at its puzzle's own size and shape,
/// its structure print taken (edges and masses, colour ignored: <see cref="Structure"/>), and for each month the
/// nearest pair of days. With "--sheets DIR" it also writes contact sheets of months at the days' real shapes.
/// </summary>
public sealed class LookAlikeBenchmark : IBenchmark
{
    public string Name => "content-lookalike";
    public string Description => "nearest pair of days in each month by structure (real sizes, colour ignored); --from YEAR --years N, --pairs yyyy-MM d,d,..., --calibrate [seed|light|frame|all], --sheets DIR [--months yyyy-MM,...] [--png], --plan yyyy-MM, --day yyyy-MM-dd FILE, --files DIR (pairs of PNGs), --compositions SEASON (every composition against every other)";

    public Task RunAsync(string[] args)
    {
        string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        // The pattern matches when two words follow the option, the date and the output file. With
        // fewer, the run falls through to the modes below.
        if (args.SkipWhile(a => a != "--day").Skip(1).Take(2).ToArray() is [var date, var output])
        {
            // one day at its puzzle's size, for a closer look than a contact sheet gives
            var at = DateOnly.ParseExact(date, "yyyy-MM-dd");
            using var picture = Day(at.Year, at.Month, at.Day);
            using var png = picture.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(output, png.ToArray());
            Console.WriteLine($"{date}: {Describe(at.Year, at.Month, at.Day)} at {picture.Width}x{picture.Height} in {output}");
            return Task.CompletedTask;
        }
        if (Arg("--plan") is { } planned)
        {
            // Expects a four-digit year, one separator and the month: "2026-12" splits into 2026
            // and 12.
            var (py, pm) = (int.Parse(planned[..4]), int.Parse(planned[5..]));
            for (int d = 1; d <= DateTime.DaysInMonth(py, pm); d++) Console.WriteLine($"{d,2} {Describe(py, pm, d)} | {DayLines.For(py, pm, d)}");
            return Task.CompletedTask;
        }
        // The option takes two values, so the day list is found by skipping both the option and
        // the month. If either is missing, this mode is passed over.
        if (Arg("--pairs") is { } month && args.SkipWhile(a => a != "--pairs").Skip(2).FirstOrDefault() is { } list)
        {
            // the distances between chosen days of a month, to see what the measure calls alike
            var (py, pm) = (int.Parse(month[..4]), int.Parse(month[5..]));
            var days = list.Split(',').Select(int.Parse).ToArray();
            var prints = days.Select(d => { using var p = Day(py, pm, d); return Structure.Of(p); }).ToArray();
            // Starting b after a compares each pair once and no day with itself: three days give
            // three lines.
            for (int a = 0; a < days.Length; a++)
                for (int b = a + 1; b < days.Length; b++)
                    Console.WriteLine($"{month} {days[a]} and {days[b]}: {prints[a].DistanceTo(prints[b]):F1}");
            return Task.CompletedTask;
        }
        if (Arg("--files") is { } folder)
        {
            // pictures painted elsewhere (an older build's --day), to see what the measure makes of them
            var files = Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray();
            var prints = files.Select(f => { using var p = SKBitmap.Decode(f); return Structure.Of(p); }).ToArray();
            for (int a = 0; a < files.Length; a++)
                for (int b = a + 1; b < files.Length; b++)
                    Console.WriteLine($"{Path.GetFileNameWithoutExtension(files[a])} and {Path.GetFileNameWithoutExtension(files[b])}: {prints[a].DistanceTo(prints[b]):F1}");
            return Task.CompletedTask;
        }
        if (Arg("--compositions") is { } seasonName)
        {
            // every composition of a season painted once, and how alike each two are
            var season = Enum.Parse<Season>(seasonName);
            // A theme is kept if it is in season in at least one month of the wanted season, and
            // is then spread into one entry per composition it has there.
            var all = Enum.GetValues<PictureTheme>().Where(t => Enumerable.Range(1, 12).Any(m => MonthArt.SeasonOf(m) == season && CalendarThemes.InSeason(t, m)))
                .SelectMany(t => CalendarThemes.CompositionsIn(t, season).Select(c => (Theme: t, Composition: c))).ToArray();
            var seeds = new[] { 0x1234, 0x5678 };
            var prints = new Structure[all.Length, seeds.Length];
            // One flat index covers compositions and seeds, so each worker fills its own cell.
            // With two seeds, k = 5 is composition 2 under seed 1.
            Parallel.For(0, all.Length * seeds.Length, k =>
            {
                var (t, c) = all[k / seeds.Length];
                // Holiday, light and frame are held fixed so that the composition is what differs.
                // Fair light goes to themes that take a light and have none of their own; the rest
                // get null.
                var look = new DayLook(t, season, Holiday.None, c, false, false, 1, Light: CalendarThemes.TakesLight(t) && CalendarThemes.OwnLights(t) == null ? DayLight.Fair : null);
                // The season's number is put in place of the seed's two lowest bits, so it has to
                // lie between 0 and 3: 0x1234 with season 3 becomes 0x1237.
                using var p = PicturePainter.Render((seeds[k % seeds.Length] & ~3) | (int)season, 800, 560, t, look, 2030);
                prints[k / seeds.Length, k % seeds.Length] = Structure.Of(p);
            });
            for (int a = 0; a < all.Length; a++)
                for (int b = a + 1; b < all.Length; b++)
                {
                    // Takes the smallest of the four distances between the two seeds of one
                    // composition and the two of the other, so a single close match is enough to
                    // show the pair as alike.
                    double d = Enumerable.Range(0, seeds.Length).SelectMany(i => Enumerable.Range(0, seeds.Length).Select(j => prints[a, i].DistanceTo(prints[b, j]))).Min();
                    Console.WriteLine($"{all[a].Theme}/{all[a].Composition} {all[b].Theme}/{all[b].Composition} {d:F1}");
                }
            return Task.CompletedTask;
        }
        if (args.Contains("--calibrate"))
        {
            // The word after the option is optional: if another option follows instead, it is not
            // mistaken for the kind of change, and "all" is used.
            Calibrate(Arg("--from") is { } cy ? int.Parse(cy) : 2026, Arg("--calibrate") is { } change && !change.StartsWith("--", StringComparison.Ordinal) ? change : "all");
            return Task.CompletedTask;
        }
        int firstYear = Arg("--from") is { } from ? int.Parse(from) : 2026, years = Arg("--years") is { } n ? int.Parse(n) : 15;
        // Numbers the months in one run, so that from 2026 index 13 is February 2027. The results
        // array uses the same index, which keeps the table in date order whatever order the
        // workers finish in.
        var months = Enumerable.Range(0, years * 12).Select(i => (Year: firstYear + i / 12, Month: i % 12 + 1)).ToList();
        var results = new (int Year, int Month, double Nearest, int A, int B, int Alike)[months.Count];
        var kinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        Parallel.For(0, months.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var (y, m) = months[i];
            int days = DateTime.DaysInMonth(y, m);
            // Day d is kept at index d - 1, which is why 1 is added back wherever a day is
            // reported or looked up below.
            var prints = new Structure[days];
            for (int d = 1; d <= days; d++)
            {
                using var picture = Day(y, m, d);
                prints[d - 1] = Structure.Of(picture);
            }
            double best = double.MaxValue;
            int ba = 0, bb = 0, alike = 0;
            for (int a = 0; a < days; a++)
                for (int b = a + 1; b < days; b++)
                {
                    double near = prints[a].DistanceTo(prints[b]);
                    if (near < Structure.AlikeBelow)
                    {
                        alike++;
                        // which themes the alike pairs are, to see where compositions still need parting
                        var (ta, tb) = (CalendarThemes.LookFor(y, m, a + 1).Theme.ToString(), CalendarThemes.LookFor(y, m, b + 1).Theme.ToString());
                        // Putting the two names in ordinal order gives a pair one key whichever
                        // day came first, so "A-B" and "B-A" are counted together. The dictionary
                        // is shared by the workers, hence the atomic add or update.
                        kinds.AddOrUpdate(string.CompareOrdinal(ta, tb) <= 0 ? $"{ta}-{tb}" : $"{tb}-{ta}", 1, (_, v) => v + 1);
                    }
                    // The strict comparison keeps the earliest pair when two are equally near.
                    if (near < best) (best, ba, bb) = (near, a + 1, b + 1);
                }
            results[i] = (y, m, best, ba, bb, alike);
        });
        Console.WriteLine($"| month | nearest pair | days | pairs nearer than {Structure.AlikeBelow} | looks (theme/composition/light/frame) |");
        Console.WriteLine("|---|---:|---|---:|---|");
        foreach (var r in results)
            Console.WriteLine($"| {r.Year}-{r.Month:00} | {r.Nearest:F1} | {r.A} and {r.B} | {r.Alike} | {Describe(r.Year, r.Month, r.A)}; {Describe(r.Year, r.Month, r.B)} |");
        var sorted = results.Select(r => r.Nearest).Order().ToList();
        var alikeSorted = results.Select(r => (double)r.Alike).Order().ToList();
        // Asking for zero years leaves no results, and the indexing inside would throw.
        if (sorted.Count > 0)
            Console.WriteLine($"nearest pair: lowest {sorted[0]:F1}, median {sorted[sorted.Count / 2]:F1}; months with a pair nearer than {Structure.RepeatBelow} (one picture under another sky): {results.Count(r => r.Nearest < Structure.RepeatBelow)}; "
                + $"nearer than {Structure.AlikeBelow}: {results.Count(r => r.Nearest < Structure.AlikeBelow)} of {results.Length}; "
                + $"alike pairs a month: median {alikeSorted[alikeSorted.Count / 2]}, most {alikeSorted[^1]}, total {results.Sum(r => r.Alike)}");
        if (kinds.Count > 0)
            Console.WriteLine("alike pairs by themes: " + string.Join(", ", kinds.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")));
        if (Arg("--sheets") is { } sheets)
        {
            Directory.CreateDirectory(sheets);
            var chosen = Arg("--months") is { } names
                ? names.Split(',').Select(s => (int.Parse(s[..4]), int.Parse(s[5..]))).ToArray()
                : new[] { (2026, 12), (2027, 4), (2027, 7), (2027, 10) };
            string kind = args.Contains("--png") ? "png" : "jpg";
            // The pictures are painted again here, since the survey kept nothing but their prints;
            // the chosen months need not lie in the surveyed years.
            foreach (var (y, m) in chosen) ContactSheet(y, m, Path.Combine(sheets, $"{y}-{m:00}.{kind}"));
            Console.WriteLine($"contact sheets in {sheets}");
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// What the measure gives one composition on two days: each day of a year against its own composition painted
    /// from another day's seed (other places for everything), under another of its lights and at another height,
    /// beside the nearest pair of different compositions of each month.
    /// </summary>
    /// <param name="change">What differs between the two: "seed" (where things stand), "light", "frame" or "all".</param>
    private static void Calibrate(int year, string change)
    {
        var same = new List<double>();
        var different = new List<double>();
        var gate = new object();
        // The upper bound is exclusive, so this covers months 1 to 12.
        Parallel.For(1, 13, month =>
        {
            int days = DateTime.DaysInMonth(year, month);
            var prints = new Structure[days];
            // Each month collects into its own lists and adds them to the shared ones under the
            // lock at the end, since List cannot take additions from several threads and painting
            // should not wait on the lock.
            var mine = new List<double>();
            for (int d = 1; d <= days; d++)
            {
                var grid = PuzzleGrid.ForDay(year, month, d);
                using var picture = Day(year, month, d);
                prints[d - 1] = Structure.Of(picture);
                var look = CalendarThemes.LookFor(year, month, d);
                // The next day of the month, wrapping at its end: day 1 borrows from day 2, and
                // day 31 of 31 from day 1.
                int other = d % days + 1;
                // Lights the same look could have had, without the one it has. The list is empty
                // for a theme that takes no light, and the count is checked below before it is
                // used as a divisor.
                var lights = CalendarThemes.TakesLight(look.Theme) ? CalendarThemes.LightsFor(look).Where(l => l != look.Light).ToList() : new List<DayLight>();
                string mode = change;
                // Changes just the parts the mode names and copies the rest of the look. The frame
                // steps round 0, 1, 2 and back to 0, so it differs from the day's own whenever
                // that is in this range.
                var again = look with
                {
                    Frame = mode is "all" or "frame" ? (look.Frame + 1) % 3 : look.Frame,
                    Light = mode is "all" or "light" ? (lights.Count > 0 ? lights[d % lights.Count] : look.Light) : look.Light,
                };
                // In the "light" and "frame" modes the day keeps its own seed, so any distance
                // measured comes from the look alone.
                int seed = mode is "all" or "seed" ? CalendarThemes.SeedFor(year, month, other) : CalendarThemes.SeedFor(year, month, d);
                using var twin = PicturePainter.Render(seed, grid.PictureWidth, grid.PictureHeight, look.Theme, again, year);
                mine.Add(prints[d - 1].DistanceTo(Structure.Of(twin)));
            }
            var near = new List<double>();
            // Gives one value per day rather than per month, so two days that are each other's
            // nearest put the same distance in twice.
            for (int a = 0; a < days; a++)
                near.Add(Enumerable.Range(0, days).Where(b => b != a).Min(b => prints[a].DistanceTo(prints[b])));
            lock (gate)
            {
                same.AddRange(mine);
                different.AddRange(near);
            }
        });
        // Sorts a copy first, as the median, minimum and maximum are read by position. It needs at
        // least one value, which a whole year's days provide.
        static string Row(List<double> v) { var s = v.Order().ToList(); return $"p10 {Measure.Percentile(s, 0.1):F1}, median {s[s.Count / 2]:F1}, p90 {Measure.Percentile(s, 0.9):F1}, max {s[^1]:F1}, min {s[0]:F1}"; }
        Console.WriteLine($"one composition on two days: {Row(same)}");
        Console.WriteLine($"each day's nearest other day of its month: {Row(different)}");
    }

    /// <summary>A day's picture exactly as its puzzle has it: its weekday's size and shape.</summary>
    internal static SKBitmap Day(int year, int month, int day)
    {
        // Takes the size from the day's puzzle grid, so pictures of different weekdays can differ
        // in shape. The caller owns the bitmap and must dispose it.
        var grid = PuzzleGrid.ForDay(year, month, day);
        return PicturePainter.PaintDay(year, month, day, grid.PictureWidth, grid.PictureHeight);
    }

    private static string Describe(int year, int month, int day)
    {
        // A look without a light is printed as "own".
        var look = CalendarThemes.LookFor(year, month, day);
        return $"{look.Theme}/{look.Layout}/{look.Light?.ToString() ?? "own"}/{look.Frame}";
    }

    /// <summary>
    /// The month's pictures, seven to a row in the order of the week, each painted at its puzzle's size and shown
    /// at a third of it (so each keeps its real shape), with its day, scene and line underneath. JPEG, to stay small.
    /// </summary>
    public static void ContactSheet(int year, int month, string file)
    {
        const int cell = 282, tall = 188, pad = 6, caption = 30;
        int days = DateTime.DaysInMonth(year, month);
        // DayOfWeek counts from Sunday as 0; adding 6 modulo 7 makes Monday 0. December 2026
        // starts on a Tuesday, so the offset is 1, and (31 + 1 + 6) / 7 rounds up to 5 rows.
        int offset = ((int)new DateOnly(year, month, 1).DayOfWeek + 6) % 7;
        int rows = (days + offset + 6) / 7;
        // One pad precedes each cell and one closes each edge: 7 * 288 + 6 makes 2,022 pixels
        // across, and five rows of 224 plus 6 make 1,126 down.
        using var sheet = new SKBitmap(7 * (cell + pad) + pad, rows * (tall + caption + pad) + pad);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(40, 40, 48));
        using var font = new SKFont(SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int d = 1; d <= days; d++)
        {
            // Counts cells from the Monday of the first row: 7 December 2026 has slot 7, so column
            // 0 of row 1.
            int slot = d - 1 + offset, col = slot % 7, row = slot / 7;
            float x = pad + col * (cell + pad), y = pad + row * (tall + caption + pad);
            using var picture = Day(year, month, d);
            float w = picture.Width / 3f, h = picture.Height / 3f;
            using var image = SKImage.FromBitmap(picture);
            // Centres the reduced picture in its cell. One larger than 846 by 564 at full size
            // would spill over the cell's edges.
            canvas.DrawImage(image, SKRect.Create(x + (cell - w) / 2, y + (tall - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            var line = DayLines.For(year, month, d);
            var look = CalendarThemes.LookFor(year, month, d);
            canvas.DrawText($"{d} {look.Theme} {look.Layout}", x + 2, y + tall + 11, font, ink);
            // Cuts the line at 50 characters so that it stays about as wide as its cell; DrawText
            // does not wrap.
            canvas.DrawText(line.Length > 50 ? line[..50] + "…" : line, x + 2, y + tall + 24, font, ink);
        }
        // JPEG for the docs; a .png name for a closer look
        using var data = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? sheet.Encode(SKEncodedImageFormat.Png, 90) : sheet.Encode(SKEncodedImageFormat.Jpeg, 70);
        // The file name's extension has decided the encoding, so callers choose the format through
        // the path they pass. An existing file is overwritten.
        File.WriteAllBytes(file, data.ToArray());
    }
}
