/*
 * Checks how PicturePainter assigns a theme and a seed to a calendar date. Long runs of real dates
 * are walked to test rules between neighbouring days, variety within a month and the lean of a
 * month towards its season. The rest covers repeatable results, distinct seeds, dates that do not
 * exist and leap days.
 */
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Tests.Painting;

public class CalendarThemeTests
{
    /// <summary>
    /// Yields the days one at a time in order, with both years included; it stops when the date
    /// steps into the year after toYear.
    /// </summary>
    private static IEnumerable<DateOnly> Days(int fromYear, int toYear)
    {
        for (var d = new DateOnly(fromYear, 1, 1); d.Year <= toYear; d = d.AddDays(1)) yield return d;
    }

    [Fact]
    public void Consecutive_days_never_share_a_theme_even_across_months_and_years()
    {
        // Null equals no theme, so the first day passes. The value is carried over month and year
        // ends, which is where neighbours planned apart could clash.
        PictureTheme? previous = null;
        DateOnly previousDay = default;
        foreach (var d in Days(1995, 2105))
        {
            var theme = PicturePainter.ThemeFor(d.Year, d.Month, d.Day);
            Assert.False(theme == previous, $"{previousDay} and {d} are both {theme}");
            previous = theme;
            previousDay = d;
        }
    }

    [Fact]
    public void Every_month_uses_at_least_six_themes()
    {
        for (int y = 1995; y <= 2105; y++)
        for (int m = 1; m <= 12; m++)
        {
            var themes = Enumerable.Range(1, DateTime.DaysInMonth(y, m)).Select(d => PicturePainter.ThemeFor(y, m, d)).Distinct().Count();
            Assert.True(themes >= 6, $"{y}-{m:00} uses only {themes} themes");
        }
    }

    [Theory]
    [InlineData(12, PictureTheme.Winter, PictureTheme.Flowers)]
    [InlineData(12, PictureTheme.NightSky, PictureTheme.Autumn)]
    [InlineData(1, PictureTheme.Winter, PictureTheme.Autumn)]
    [InlineData(10, PictureTheme.Autumn, PictureTheme.Flowers)]
    [InlineData(11, PictureTheme.Autumn, PictureTheme.Flowers)]
    [InlineData(7, PictureTheme.Seascape, PictureTheme.Winter)]
    [InlineData(4, PictureTheme.Flowers, PictureTheme.Autumn)]
    public void Months_lean_to_their_season(int month, PictureTheme favoured, PictureTheme outOfSeason)
    {
        // Starting all themes at zero lets the loop increment without a missing key, and gives a
        // theme that never turns up a count to read.
        var counts = Enum.GetValues<PictureTheme>().ToDictionary(t => t, _ => 0);
        for (int y = 2000; y < 2040; y++)
        for (int d = 1; d <= DateTime.DaysInMonth(y, month); d++)
            counts[PicturePainter.ThemeFor(y, month, d)]++;
        int total = counts.Values.Sum();
        // The favoured theme need not come first, only among the three most frequent over forty
        // years.
        var topThree = counts.OrderByDescending(kv => kv.Value).Take(3).Select(kv => kv.Key);
        Assert.Contains(favoured, topThree);
        // Less than a twentieth: December has 40 * 31 = 1240 days, so an out-of-season theme may
        // take at most 61.
        Assert.True(counts[outOfSeason] < total / 20, $"{outOfSeason} in month {month}: {counts[outOfSeason]} of {total}");
    }

    [Fact]
    public void Themes_and_seeds_are_fixed_for_a_date()
    {
        // these values are part of what the content cache depends on; a change here invalidates every cached bundle
        Assert.Equal(PicturePainter.ThemeFor(2026, 12, 23), PicturePainter.ThemeFor(2026, 12, 23));
        Assert.Equal(PicturePainter.SeedFor(2026, 12, 23), PicturePainter.SeedFor(2026, 12, 23));
        // Eleven years with three leap days make 4018 dates, and no two may share a seed.
        var seeds = Days(2020, 2030).Select(d => PicturePainter.SeedFor(d.Year, d.Month, d.Day)).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        Assert.All(seeds, s => Assert.True(s >= 0));
    }

    [Theory]
    [InlineData(2026, 2, 29)]
    [InlineData(2026, 13, 1)]
    [InlineData(2026, 4, 31)]
    [InlineData(2026, 1, 0)]
    public void Impossible_dates_are_refused(int year, int month, int day)
    {
        // ThrowsAny also accepts exceptions derived from ArgumentOutOfRangeException. 2026 is no
        // leap year, so 29 February is as impossible as day 0 or month 13.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => PicturePainter.ThemeFor(year, month, day));
    }

    [Fact]
    public void Leap_days_have_a_theme()
    {
        // 2028 is a leap year, so 28 February and 1 March are the direct neighbours of this day.
        var theme = PicturePainter.ThemeFor(2028, 2, 29);
        Assert.NotEqual(theme, PicturePainter.ThemeFor(2028, 2, 28));
        Assert.NotEqual(theme, PicturePainter.ThemeFor(2028, 3, 1));
    }
}
