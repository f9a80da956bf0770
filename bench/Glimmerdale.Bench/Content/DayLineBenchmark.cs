/*
 * Walks each day in a span of years in parallel, timing a sketch and then a full painting of the
 * same day at the same size, and checks the day's chosen line against the report that came out of
 * the painting. The workers share two tick totals and a bag of mismatches, which are turned into
 * averages and a sorted list once they have finished. A second, sequential pass then counts how
 * many different lines each calendar day gets over the years.
 */
using System.Diagnostics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Bench.Content;

/// <summary>
/// Every day's line against its picture painted for real at its puzzle's size: how many lines need a tag the
/// picture lacks, and what a sketch (the report without pixels, which the lines are chosen from) costs against
/// painting the day.
/// </summary>
public sealed class DayLineBenchmark : IBenchmark
{
    public string Name => "content-lines";
    public string Description => "every day's line against its picture at its real size (tags not painted), and sketch against paint time; --from YEAR --years N";

    public Task RunAsync(string[] args)
    {
        // Gives the word after the option, or null when the option is absent or last.
        string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        int firstYear = Arg("--from") is { } from ? int.Parse(from) : 2026, years = Arg("--years") is { } n ? int.Parse(n) : 15;
        var days = new List<DateOnly>();
        for (var d = new DateOnly(firstYear, 1, 1); d.Year < firstYear + years; d = d.AddDays(1)) days.Add(d);
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        long sketchTicks = 0, paintTicks = 0;
        Parallel.For(0, days.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var d = days[i];
            var grid = PuzzleGrid.ForDay(d.Year, d.Month, d.Day);
            var clock = Stopwatch.StartNew();
            PicturePainter.DescribeDay(d.Year, d.Month, d.Day, grid.PictureWidth, grid.PictureHeight);
            // Several workers add to the totals at once, and a plain += could lose some of their
            // additions.
            Interlocked.Add(ref sketchTicks, clock.ElapsedTicks);
            clock.Restart();
            using var picture = PicturePainter.PaintDay(d.Year, d.Month, d.Day, grid.PictureWidth, grid.PictureHeight, out var report);
            Interlocked.Add(ref paintTicks, clock.ElapsedTicks);
            var line = DayLines.LineFor(d.Year, d.Month, d.Day);
            foreach (var tag in DayLines.Missing(line, report)) wrong.Add($"{d}: \"{line.Text}\" needs {tag}");
        });
        // The total is summed over workers, so this is the mean time one day takes, not elapsed
        // time shared out. With 10,000,000 ticks a second, 5,000,000 ticks over 10 days give 50
        // ms.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / days.Count;
        Console.WriteLine("| days | lines with a tag not painted | sketch a day | paint a day |");
        Console.WriteLine("|---:|---:|---:|---:|");
        Console.WriteLine($"| {days.Count} | {wrong.Count} | {Ms(sketchTicks):F1} ms | {Ms(paintTicks):F1} ms |");
        foreach (var w in wrong.Order(StringComparer.Ordinal).Take(20)) Console.WriteLine(w);
        // how a calendar day's line changes from year to year
        var byDate = days.GroupBy(d => (d.Month, d.Day)).Where(g => g.Count() >= 4)
            .Select(g => (Distinct: g.Select(d => DayLines.For(d.Year, d.Month, d.Day)).Distinct().Count(), Years: g.Count())).ToList();
        // Holds calendar days seen in at least four years, so the run must span four or more for
        // the indexing below to work. 29 February just qualifies by default, with 2028, 2032, 2036
        // and 2040.
        var distinct = byDate.Select(g => g.Distinct).Order().ToList();
        Console.WriteLine($"a calendar day's lines over {years} years: median {distinct[distinct.Count / 2]} different, fewest {distinct[0]}, "
            + $"one line every year on {distinct.Count(c => c == 1)} of {distinct.Count} calendar days");
        return Task.CompletedTask;
    }
}
