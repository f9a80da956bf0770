/*
 * Measures how much of each day's picture is nearly flat, either for one day, drawn as a character
 * map of its pieces, or for a span of years. The survey paints days in parallel through
 * LookAlikeBenchmark.Day and stores one share per day at that day's index. The tables by theme and
 * the list of worst days later match shares to days by that index.
 */
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// How much of each day's picture is plain: every day painted at its puzzle's size and cut into 8 x 10 pieces,
/// the share of pieces whose content is nearly flat (<see cref="Flatness"/>). Reports the share over all days, the
/// worst days and how many pass a third.
/// </summary>
public sealed class FlatPieceBenchmark : IBenchmark
{
    public string Name => "content-flat";
    public string Description => "share of nearly flat pieces in an 8x10 cut of each day's picture at its real size; --from YEAR --years N, --day yyyy-MM-dd (its pieces, . flat)";

    public Task RunAsync(string[] args)
    {
        string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        if (Arg("--day") is { } date)
        {
            var at = DateOnly.ParseExact(date, "yyyy-MM-dd");
            using var picture = LookAlikeBenchmark.Day(at.Year, at.Month, at.Day);
            // One flag per piece, row after row, so the piece at row r and column c is found at r
            // * Columns + c.
            var flat = Flatness.FlatPieces(picture);
            Console.WriteLine($"{date}: {flat.Count(f => f)} of {flat.Length} pieces flat");
            for (int r = 0; r < Flatness.Rows; r++)
                Console.WriteLine(string.Concat(Enumerable.Range(0, Flatness.Columns).Select(c => flat[r * Flatness.Columns + c] ? "." : "#")));
            return Task.CompletedTask;
        }
        int firstYear = Arg("--from") is { } from ? int.Parse(from) : 2026, years = Arg("--years") is { } n ? int.Parse(n) : 15;
        var days = new List<DateOnly>();
        for (var d = new DateOnly(firstYear, 1, 1); d.Year < firstYear + years; d = d.AddDays(1)) days.Add(d);
        var shares = new double[days.Count];
        // Each worker writes just its own slot, so the array needs no lock. Half the processors,
        // and at least one, are used, which also limits how many bitmaps are in memory together.
        Parallel.For(0, days.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            using var picture = LookAlikeBenchmark.Day(days[i].Year, days[i].Month, days[i].Day);
            shares[i] = Flatness.FlatShare(picture);
        });
        // Order makes a sorted copy and leaves shares in day order, which the grouping below
        // relies on. The default span has 5,479 days, so the median is the element at index 2,739,
        // with as many below as above.
        var sorted = shares.Order().ToList();
        Console.WriteLine($"| days | mean | median | p90 | worst | days over a third |");
        Console.WriteLine($"|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {days.Count} | {shares.Average():P1} | {sorted[sorted.Count / 2]:P1} | {Measure.Percentile(sorted, 0.9):P1} | {sorted[^1]:P1} | {shares.Count(s => s > Flatness.MostFlat)} |");
        var byTheme = days.Select((d, i) => (CalendarThemes.LookFor(d.Year, d.Month, d.Day).Theme, Share: shares[i])).GroupBy(x => x.Theme);
        Console.WriteLine("| theme | days | mean | worst | over a third |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var g in byTheme.OrderBy(g => g.Key.ToString(), StringComparer.Ordinal))
            Console.WriteLine($"| {g.Key} | {g.Count()} | {g.Average(x => x.Share):P1} | {g.Max(x => x.Share):P1} | {g.Count(x => x.Share > Flatness.MostFlat)} |");
        // Each day is paired with its share before sorting, since its position in the list is lost
        // afterwards.
        Console.WriteLine("worst days: " + string.Join(", ", days.Select((d, i) => (d, shares[i])).OrderByDescending(x => x.Item2).Take(12)
            .Select(x => $"{x.d:yyyy-MM-dd} {CalendarThemes.LookFor(x.d.Year, x.d.Month, x.d.Day).Theme}/{CalendarThemes.LookFor(x.d.Year, x.d.Month, x.d.Day).Layout} {x.Item2:P0}")));
        return Task.CompletedTask;
    }
}
