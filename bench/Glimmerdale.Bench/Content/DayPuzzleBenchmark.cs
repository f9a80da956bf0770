/*
 * Assembles seven daily bundles stage by stage on the calling thread, with one stopwatch running
 * through painting, cutting and writing, and prints a row for each day. It then times
 * PuzzleBundles.Daily as a whole over ten other days. An untimed call comes first so that neither
 * part pays for start-up.
 */
using System.Diagnostics;
using Glimmerdale.Content.Bundles;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Jigsaw;

namespace Glimmerdale.Bench.Content;

/// <summary>One day's puzzle bundle on one thread, split into painting, cutting and writing, for each weekday's grid.</summary>
public sealed class DayPuzzleBenchmark : IBenchmark
{
    public string Name => "content-day";
    public string Description => "time and size of one day's puzzle bundle (one core), per weekday grid";

    public Task RunAsync(string[] args)
    {
        PuzzleBundles.Daily(2026, 1, 1); // warm up the JIT and the painter
        Console.WriteLine("| day | grid | paint ms | cut ms | write ms | total ms | bundle |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
        var totals = new List<double>();
        for (var day = 21; day <= 27; day++) // Monday 21 .. Sunday 27 December 2026
        {
            // The grid comes first because it sets the picture's size as well as the rows and
            // columns of the cut.
            var grid = PuzzleGrid.ForDay(2026, 12, day);
            var sw = Stopwatch.StartNew();
            var picture = PictureSource.DayImage(2026, 12, day, grid.PictureWidth, grid.PictureHeight);
            var paint = sw.Elapsed.TotalMilliseconds;
            var cut = JigsawCutter.Cut(picture, new JigsawOptions(grid.Rows, grid.Columns, PictureSource.DaySeed(2026, 12, day)));
            // The stopwatch is never reset, so each stage is a difference: 300 ms after painting
            // and 500 after cutting mean 200 for the cut, and a total of 560 leaves 60 for
            // writing.
            var cutMs = sw.Elapsed.TotalMilliseconds - paint;
            var puzzle = ContentNames.DailyPuzzle("2026-12", day);
            var writer = new BundleWriter("puzzle" + puzzle);
            writer.AddTemplate(puzzle, PuzzleTemplate.Build(puzzle, cut));
            writer.AddPicture(puzzle + "Solution", picture);
            // The plaque is rendered here, so the write column includes that work and the building
            // of the template, not only the bundle's bytes.
            writer.AddPicture(puzzle + "Text", TextPlaque.Render(DayLines.For(12, day)));
            for (var i = 0; i < cut.Atlases.Count; i++) writer.AddPicture(PuzzleTemplate.AtlasName(puzzle, i), cut.Atlases[i]);
            var bytes = writer.ToBytes();
            var total = sw.Elapsed.TotalMilliseconds;
            totals.Add(total);
            Console.WriteLine($"| {new DateOnly(2026, 12, day).DayOfWeek} | {grid.Rows}x{grid.Columns} | {paint:F0} | {cutMs:F0} | {total - paint - cutMs:F0} | {total:F0} | {Measure.Kb(bytes.Length)} |");
        }
        // The public entry point end to end, several runs, to give a steadier figure than one pass.
        var runs = Enumerable.Range(0, 10).Select(i => Measure.Ms(() => PuzzleBundles.Daily(2026, 11, 1 + i))).ToList();
        Console.WriteLine();
        Console.WriteLine($"PuzzleBundles.Daily over 10 days of November 2026: median {Measure.Percentile(runs, 0.5):F0} ms, max {runs.Max():F0} ms");
        return Task.CompletedTask;
    }
}
