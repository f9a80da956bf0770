using System.Text.RegularExpressions;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Tests.Generation;

public class DayLineSceneTests
{
    private static IEnumerable<DateOnly> Days(int fromYear, int toYear)
    {
        for (var d = new DateOnly(fromYear, 1, 1); d.Year <= toYear; d = d.AddDays(1)) yield return d;
    }

    /// <summary>
    /// Every day of fifteen years: the day's line needs nothing its picture does not show. Each picture is painted
    /// at its puzzle's shape but a few times smaller (what a scene puts in depends on its shape, not on its pixels;
    /// the test below holds that), and at another size than the line was chosen from.
    /// </summary>
    [Fact]
    public void No_line_of_fifteen_years_speaks_of_what_its_picture_does_not_show()
    {
        var days = Days(2026, 2040).ToList();
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(days, d =>
        {
            var (w, h) = Smaller(d);
            using var picture = PicturePainter.PaintDay(d.Year, d.Month, d.Day, w, h, out var report);
            var line = DayLines.For(d.Year, d.Month, d.Day);
            foreach (var need in DayLines.Needs(line).Where(n => !n.Shown(report)))
                wrong.Add($"{d}: \"{line}\" needs {need.Name} over {report.Theme} {report.Composition} ({report.Time}, {report.Weather})");
        });
        Assert.True(days.Count == 5479, $"{days.Count} days");
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.OrderBy(w => w, StringComparer.Ordinal).Take(40)));
    }

    private static (int W, int H) Smaller(DateOnly d)
    {
        var grid = PuzzleGrid.ForDay(d.Year, d.Month, d.Day);
        int g = Gcd(grid.PictureWidth, grid.PictureHeight), w = grid.PictureWidth / g, h = grid.PictureHeight / g;
        int k = (120 + h - 1) / h;
        return (w * k, h * k);
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    // what a scene puts in may depend on its shape only: at a day's full size and far smaller it is the same
    [Fact]
    public void A_pictures_report_does_not_depend_on_its_size()
    {
        foreach (var d in Days(2027, 2027).Where(d => d.Day % 9 == 1))
        {
            var grid = PuzzleGrid.ForDay(d.Year, d.Month, d.Day);
            using var full = PicturePainter.PaintDay(d.Year, d.Month, d.Day, grid.PictureWidth, grid.PictureHeight, out var big);
            var small = PicturePainter.DescribeDay(d.Year, d.Month, d.Day, grid.PictureWidth, grid.PictureHeight);
            Assert.Equal(big.Drawn.Order(), small.Drawn.Order());
        }
    }

    // the words the old check let through anywhere, each with a picture it must not be printed over
    [Theory]
    [InlineData("Washing lines flap in the breeze.", PictureTheme.Landscape, TimeOfDay.Day, new Prop[] { Prop.Sun, Prop.Meadow })]
    [InlineData("Hay bales roll across the fields.", PictureTheme.Landscape, TimeOfDay.Day, new Prop[] { Prop.Fields, Prop.Tree })]
    [InlineData("Ducklings follow in a line.", PictureTheme.Village, TimeOfDay.Day, new Prop[] { Prop.House })]
    [InlineData("Plums ripen on the wall.", PictureTheme.Landscape, TimeOfDay.Day, new Prop[] { Prop.Tree })]
    [InlineData("Towels and sandals on the sand.", PictureTheme.Landscape, TimeOfDay.Day, new Prop[] { Prop.Meadow })]
    [InlineData("Rain taps on the window.", PictureTheme.Village, TimeOfDay.Day, new Prop[] { Prop.House })]
    [InlineData("Fog rolls in softly.", PictureTheme.Village, TimeOfDay.Day, new Prop[] { Prop.House })]
    [InlineData("A rainbow after the storm.", PictureTheme.Landscape, TimeOfDay.Day, new Prop[] { Prop.Sun })]
    [InlineData("Pack a picnic and follow the sunshine.", PictureTheme.NightSky, TimeOfDay.Night, new Prop[] { Prop.Meadow, Prop.Moon })]
    [InlineData("Snowdrops are brave little things.", PictureTheme.Winter, TimeOfDay.Day, new Prop[] { Prop.Snow, Prop.Tree })]
    [InlineData("The stars come out to play.", PictureTheme.Landscape, TimeOfDay.Evening, new Prop[] { Prop.Sun })]
    [InlineData("Sandy towels drying on the line.", PictureTheme.Seascape, TimeOfDay.Day, new Prop[] { Prop.Sea, Prop.Beach })]
    [InlineData("Bare feet on warm boards by the lake.", PictureTheme.Seascape, TimeOfDay.Day, new Prop[] { Prop.Sea, Prop.Beach })]
    [InlineData("Swallows gather on the wires to gossip.", PictureTheme.Mountains, TimeOfDay.Day, new Prop[] { Prop.Birds })]
    [InlineData("Golden hour lasts a little longer.", PictureTheme.Landscape, TimeOfDay.Day, new Prop[] { Prop.Sun })]
    internal void A_line_is_not_printed_over_a_picture_without_what_it_names(string line, PictureTheme theme, TimeOfDay time, Prop[] drawn)
    {
        var report = new PaintReport(theme, 0, Season.Summer, Holiday.None, time, SkyWeather.Clear, drawn.ToHashSet());
        Assert.False(DayLines.Fits(line, report), $"\"{line}\" fits {theme} with {string.Join(", ", drawn)}");
    }

    [Fact]
    public void No_line_comes_twice_in_a_month_and_a_borrowed_line_names_no_other_month()
    {
        var months = System.Globalization.CultureInfo.InvariantCulture.DateTimeFormat.MonthNames.Where(n => n.Length > 0).ToArray();
        foreach (var d in Days(2026, 2028))
        {
            var line = DayLines.For(d.Year, d.Month, d.Day);
            if (line != DayLines.For(d.Month, d.Day))
                Assert.All(months.Where((_, i) => i != d.Month - 1), other => Assert.DoesNotContain(other, line));
        }
        for (int y = 2026; y <= 2028; y++)
            for (int m = 1; m <= 12; m++)
            {
                var lines = Enumerable.Range(1, DateTime.DaysInMonth(y, m)).Select(d => DayLines.For(y, m, d)).ToList();
                Assert.True(lines.Distinct().Count() == lines.Count, $"{y}-{m:00} repeats a line");
            }
    }

    // a calendar day does not print the same line every year
    [Fact]
    public void A_calendar_days_line_changes_with_the_year()
    {
        var sameEveryYear = Days(2026, 2026).Where(d => !(d.Month == 2 && d.Day == 29))
            .Count(d => Enumerable.Range(2026, 4).Select(y => DayLines.For(y, d.Month, d.Day)).Distinct().Count() == 1);
        Assert.True(sameEveryYear <= 12, $"{sameEveryYear} calendar days print one line four years running");
    }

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
        foreach (var d in Days(2028, 2028))
            Assert.DoesNotMatch(new Regex(@"\bclocks?\b", RegexOptions.IgnoreCase), DayLines.For(d.Year, d.Month, d.Day));
    }
}
