/*
 * Makes one month's content twice and prints both costs as a Markdown table. The first pass times
 * the calendar art, the thumbnails and the days separately and keeps their sizes. The second puts
 * the same calls into one list for Parallel.ForEach and keeps only the total time.
 */
using System.Diagnostics;
using Glimmerdale.Content.Generation;

namespace Glimmerdale.Bench.Content;

/// <summary>A whole month of content: calendar art, thumbnails and every day's puzzle, on one core and on all.</summary>
public sealed class MonthContentBenchmark : IBenchmark
{
    public string Name => "content-month";
    public string Description => "time and size of a month's content (calendar, thumbnails, every day)";

    public Task RunAsync(string[] args)
    {
        // Generates a day outside the measured month, so first-use costs such as JIT compilation
        // do not land on the calendar figure.
        PuzzleBundles.Daily(2026, 1, 1);
        var (year, month) = (2026, 12);
        var days = DateTime.DaysInMonth(year, month);
        long calendarBytes = 0, thumbBytes = 0, dayBytes = 0;
        var sw = Stopwatch.StartNew();
        var calMs = Measure.Ms(() => calendarBytes = CalendarBundles.Calendar(year, month).Length);
        var thumbMs = Measure.Ms(() => thumbBytes = CalendarBundles.Thumbnails(year, month).Length);
        var daysMs = Measure.Ms(() => { for (var d = 1; d <= days; d++) dayBytes += PuzzleBundles.Daily(year, month, d).Length; });
        var serial = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        // The results are dropped here because the serial pass already has the sizes. December
        // gives 2 + 31 = 33 actions, and each day's lambda captures its own d.
        var items = new List<Action> { () => CalendarBundles.Calendar(year, month), () => CalendarBundles.Thumbnails(year, month) };
        items.AddRange(Enumerable.Range(1, days).Select(d => (Action)(() => PuzzleBundles.Daily(year, month, d))));
        Parallel.ForEach(items, a => a());
        var parallel = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine("| item | time | size |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine($"| calendar art cal2026-12 | {calMs:F0} ms | {Measure.Kb(calendarBytes)} |");
        Console.WriteLine($"| thumbnails 2026-12thumbnails (paints {days} pictures on all cores) | {thumbMs:F0} ms | {Measure.Kb(thumbBytes)} |");
        // The size per day is a whole-number division of bytes, so a remainder below one byte per
        // day is dropped before Kb formats it.
        Console.WriteLine($"| {days} day puzzles, one after another | {daysMs:F0} ms | {Measure.Kb(dayBytes)} ({Measure.Kb(dayBytes / days)} each) |");
        Console.WriteLine($"| whole month, one after another | {serial / 1000:F1} s | {Measure.Kb(calendarBytes + thumbBytes + dayBytes)} |");
        Console.WriteLine($"| whole month, {Environment.ProcessorCount} cores | {parallel / 1000:F1} s | |");
        return Task.CompletedTask;
    }
}
