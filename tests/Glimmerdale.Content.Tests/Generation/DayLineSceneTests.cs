/*
 * Walks whole years day by day and checks the line printed for a date against the picture theme of
 * that date. DayLines.For with a year gives the printed line and PicturePainter.ThemeFor gives the
 * theme, so a change to either can break the match. The form of DayLines.For without a year gives
 * the day's own line, and a difference between the two marks a line borrowed from another day.
 * Further tests cover seasons, repeats and holidays.
 */
using System.Text.RegularExpressions;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Tests.Generation;

public class DayLineSceneTests
{
    /// <summary>
    /// Yields every date from 1 January of the first year to 31 December of the last, leap days
    /// included. The last year must be below 9999, or AddDays would step past the largest date.
    /// </summary>
    private static IEnumerable<DateOnly> Days(int fromYear, int toYear)
    {
        for (var d = new DateOnly(fromYear, 1, 1); d.Year <= toYear; d = d.AddDays(1)) yield return d;
    }

    // a few unmistakable scene words, each with the themes it may be printed over
    [Theory]
    [InlineData(@"\b(beach|lighthouse|waves|sailboat|seagulls)\b", new[] { PictureTheme.Seascape })]
    [InlineData(@"\b(snow|snowman|frost|sleigh)\b", new[] { PictureTheme.Winter, PictureTheme.Forest, PictureTheme.Village, PictureTheme.Mountains, PictureTheme.NightSky, PictureTheme.Landscape, PictureTheme.Seascape })]
    [InlineData(@"\b(stars|moon)\b", new[] { PictureTheme.NightSky })]
    [InlineData(@"\b(tulips|lavender|garden)\b", new[] { PictureTheme.Flowers, PictureTheme.Landscape })]
    public void A_line_that_names_a_scene_is_printed_only_over_that_scene(string pattern, PictureTheme[] over)
    {
        var words = new Regex(pattern, RegexOptions.IgnoreCase);
        foreach (var d in Days(2026, 2028))
        {
            var line = DayLines.For(d.Year, d.Month, d.Day);
            var theme = PicturePainter.ThemeFor(d.Year, d.Month, d.Day);
            // The rule runs one way: a line without these words may go over any theme. A line that
            // matches two patterns must satisfy both rows.
            if (words.IsMatch(line)) Assert.True(over.Contains(theme), $"{d}: \"{line}\" over {theme}");
        }
    }

    [Fact]
    public void Snow_is_only_named_in_winter_and_no_line_comes_twice_in_a_month()
    {
        foreach (var d in Days(2026, 2028))
        {
            var line = DayLines.For(d.Year, d.Month, d.Day);
            if (Regex.IsMatch(line, @"\bsnow", RegexOptions.IgnoreCase)) Assert.Contains(d.Month, new[] { 12, 1, 2 });
            // MonthNames has a thirteenth, empty entry. Without it, index i stands for month i +
            // 1, which the comparison below relies on.
            var months = System.Globalization.CultureInfo.InvariantCulture.DateTimeFormat.MonthNames.Where(n => n.Length > 0).ToArray();
            // a line borrowed from another day never names another month (a day's own line may: "March hands over to April")
            if (line != DayLines.For(d.Month, d.Day))
                Assert.All(months.Where((_, i) => i != d.Month - 1), other => Assert.DoesNotContain(other, line));
        }
        for (int y = 2026; y <= 2028; y++)
            for (int m = 1; m <= 12; m++)
            {
                // Lines need to differ within a month only; the same line may return in another.
                var lines = Enumerable.Range(1, DateTime.DaysInMonth(y, m)).Select(d => DayLines.For(y, m, d)).ToList();
                Assert.True(lines.Distinct().Count() == lines.Count, $"{y}-{m:00} repeats a line");
            }
    }

    /// <summary>
    /// Easter moves, so its row holds only if the line is chosen with the year in mind.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 1, "New Year")]
    [InlineData(2026, 2, 14, "Valentine")]
    [InlineData(2026, 4, 5, "Easter")]
    [InlineData(2026, 10, 31, "Halloween")]
    [InlineData(2026, 12, 24, "Christmas Eve")]
    [InlineData(2026, 12, 25, "Christmas")]
    [InlineData(2026, 12, 31, "New Year's Eve")]
    [InlineData(2028, 2, 29, "Leap day")]
    public void Holidays_are_named_in_their_line(int year, int month, int day, string name)
        => Assert.Contains(name, DayLines.For(year, month, day));

    [Fact]
    public void No_line_on_a_fixed_date_claims_the_clocks_change()
    {
        // One leap year is enough to visit all 366 dates.
        foreach (var d in Days(2028, 2028))
            Assert.DoesNotMatch(new Regex(@"\bclocks?\b", RegexOptions.IgnoreCase), DayLines.For(d.Year, d.Month, d.Day));
    }
}
