using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Tests.Painting;

/// <summary>Every month's pictures as players get them, held to the look-alike measure.</summary>
public class LookAlikeMonthTests
{
    // each day painted at its puzzle's size and shape; no two days of a month are one composition under another sky
    [Fact]
    public void No_two_days_of_a_month_of_fifteen_years_are_one_picture_under_another_sky()
    {
        var months = Enumerable.Range(0, 15 * 12).Select(i => (Year: 2026 + i / 12, Month: i % 12 + 1)).ToList();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(months, month =>
        {
            var (y, m) = month;
            var prints = Enumerable.Range(1, DateTime.DaysInMonth(y, m)).Select(d =>
            {
                var grid = PuzzleGrid.ForDay(y, m, d);
                using var picture = PicturePainter.PaintDay(y, m, d, grid.PictureWidth, grid.PictureHeight);
                return Structure.Of(picture);
            }).ToArray();
            for (int a = 0; a < prints.Length; a++)
                for (int b = a + 1; b < prints.Length; b++)
                    if (prints[a].DistanceTo(prints[b]) is var near && near < Structure.RepeatBelow)
                        failures.Add($"{y}-{m:00} days {a + 1} and {b + 1}: {near:F1}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal).Take(30)));
    }
}
