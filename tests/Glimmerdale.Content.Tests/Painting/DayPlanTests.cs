/*
 * Checks the calendar's plan of pictures and that the painter follows it. CalendarThemes.Looks
 * gives a month's looks in day order, so index 0 is day 1, and LookFor gives the look of a single
 * date. Most tests walk the months of a span of years and hold each look to rules on season,
 * repetition, framing, light or holidays. Two tests render small bitmaps instead, changing one
 * property of a look under a fixed seed, so that any difference in pixels comes from that
 * property.
 */
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Painting;

public class DayPlanTests
{
    /// <summary>
    /// Both years are included: 1995 to 2105 yields 111 years, or 1,332 months, in calendar order.
    /// The months are produced one at a time as the caller asks for them.
    /// </summary>
    private static IEnumerable<(int Year, int Month)> Months(int fromYear, int toYear)
    {
        for (int y = fromYear; y <= toYear; y++)
            for (int m = 1; m <= 12; m++) yield return (y, m);
    }

    // themes that only look right in some seasons; every other theme paints each season its own way
    [Theory]
    [InlineData(PictureTheme.Winter, new[] { 12, 1, 2 })]
    [InlineData(PictureTheme.Autumn, new[] { 9, 10, 11 })]
    [InlineData(PictureTheme.Flowers, new[] { 3, 4, 5, 6, 7, 8 })]
    public void No_day_of_three_years_shows_a_theme_out_of_its_season(PictureTheme theme, int[] months)
    {
        foreach (var (y, m) in Months(2026, 2028))
        {
            var looks = CalendarThemes.Looks(y, m);
            for (int d = 0; d < looks.Length; d++)
            {
                // This holds for each day whatever its theme, so every row of the theory also
                // checks that the season of a look follows from its month.
                Assert.Equal(MonthArt.SeasonOf(m), looks[d].Season);
                if (looks[d].Theme == theme) Assert.True(months.Contains(m), $"{theme} on {y}-{m:00}-{d + 1:00}");
            }
        }
    }

    /// <summary>
    /// The test above spells out the allowed months for three themes. This one asks the plan's own
    /// InSeason rule instead, for all themes and over a far longer span, holidays included.
    /// </summary>
    [Fact]
    public void However_the_weights_run_down_the_mix_stays_in_season_for_a_century()
    {
        foreach (var (y, m) in Months(1995, 2105))
            foreach (var look in CalendarThemes.Looks(y, m))
                Assert.True(CalendarThemes.InSeason(look.Theme, m), $"{look.Theme} in {y}-{m:00}");
    }

    /// <summary>
    /// Two limits are checked: a pair of theme and layout may occur once in a month, and at most
    /// UsesPerQuarter times in a calendar quarter.
    /// </summary>
    [Fact]
    public void No_composition_comes_back_within_a_month_nor_more_than_once_again_in_a_quarter()
    {
        // Quarter breaches are gathered and reported together at the end, while a repeat within a
        // month stops the test at once.
        var failures = new List<string>();
        foreach (var (y, m) in Months(1995, 2105))
        {
            var looks = CalendarThemes.Looks(y, m);
            // FirstOrDefault gives null when no group has a second member, so null means the month
            // is free of repeats. Otherwise the group carries the days to name in the message.
            var repeated = looks.Select((l, i) => (l.Theme, l.Layout, Day: i + 1)).GroupBy(l => (l.Theme, l.Layout)).FirstOrDefault(g => g.Count() > 1);
            Assert.True(repeated is null, $"{y}-{m:00}: days {string.Join(", ", repeated?.Select(r => r.Day) ?? [])} share {repeated?.Key}");
            Assert.All(looks, l => Assert.True(CalendarThemes.CompositionInSeason(l.Theme, l.Layout, l.Season), $"{y}-{m:00}: {l.Theme} {l.Layout} in {l.Season}"));
            // Only months 3, 6, 9 and 12 close a quarter. For June, m - 2 is 4, so the range below
            // covers April, May and June, and each quarter is judged once.
            if (m % 3 != 0) continue;
            var quarter = Enumerable.Range(m - 2, 3).SelectMany(q => CalendarThemes.Looks(y, q).Select((l, i) => (l.Theme, l.Layout, Day: $"{q:00}-{i + 1:00}")));
            foreach (var often in quarter.GroupBy(l => (l.Theme, l.Layout)).Where(g => g.Count() > CalendarThemes.UsesPerQuarter))
                failures.Add($"{y} quarter {m / 3}: {often.Key} on {string.Join(", ", often.Select(o => o.Day))}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // a month spreads over its themes, and a theme's few days differ in setting and subject: three woods are an
    // oak, a birch and a pine wood, one by its brook, one with deer, one with a cottage
    [Fact]
    public void A_themes_days_in_a_month_are_few_and_share_no_setting_or_subject()
    {
        var failures = new List<string>();
        foreach (var (y, m) in Months(2026, 2040))
        {
            var looks = CalendarThemes.Looks(y, m);
            foreach (var theme in looks.GroupBy(l => l.Theme))
            {
                var days = theme.ToList();
                // a day more where the quarter has used up the others' compositions, two in its last month at most
                int most = CalendarThemes.DaysAllowed(theme.Key, m) + (m % 3 == 0 ? 2 : 1);
                if (days.Count > most)
                    failures.Add($"{y}-{m:00}: {days.Count} days of {theme.Key}");
                // Each pair of days is compared once, as b starts after a. Shared parts count as a
                // failure only for forests, landscapes and mountains, and only while the theme has
                // at most three days in the month.
                for (int a = 0; a < days.Count; a++)
                    for (int b = a + 1; b < days.Count; b++)
                        if (CalendarThemes.SharedParts(theme.Key, days[a].Layout, days[b].Layout) > 0 && days.Count <= 3
                            && theme.Key is PictureTheme.Forest or PictureTheme.Landscape or PictureTheme.Mountains)
                            failures.Add($"{y}-{m:00}: {theme.Key} {days[a].Layout} and {days[b].Layout} share a part");
            }
        }
        // The message gives the full count but lists only the first 30 failures, to stay readable
        // over fifteen years of months.
        Assert.True(failures.Count == 0, $"{failures.Count}: " + string.Join("\n", failures.Take(30)));
    }

    // every holiday picture changes from year to year: at least three compositions over five years
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 31)]
    [InlineData(12, 24)]
    [InlineData(12, 25)]
    [InlineData(0, 0)]
    public void Holiday_pictures_vary_from_year_to_year(int month, int day)
    {
        // Easter has no fixed date, so the row 0, 0 stands for it and the date is worked out
        // afresh for each year. The other rows use the same month and day from 2026 to 2030.
        var looks = Enumerable.Range(2026, 5).Select(y =>
        {
            var date = month == 0 ? Holidays.Easter(y) : new DateOnly(y, month, day);
            return CalendarThemes.LookFor(y, date.Month, date.Day);
        }).ToList();
        Assert.True(looks.Select(l => (l.Theme, l.Layout)).Distinct().Count() >= 3, string.Join(", ", looks.Select(l => $"{l.Theme} {l.Layout}")));
    }

    /// <summary>
    /// The Easter rows include both ends of its possible range, 22 March (2285) and 25 April
    /// (2038). The None rows guard the other side: a Sunday one week after Easter and the day after
    /// Christmas must stay ordinary days.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 1, "NewYearsDay")]
    [InlineData(2027, 2, 14, "ValentinesDay")]
    [InlineData(2026, 4, 5, "EasterSunday")]
    [InlineData(2027, 3, 28, "EasterSunday")]
    [InlineData(2028, 4, 16, "EasterSunday")]
    [InlineData(2038, 4, 25, "EasterSunday")]
    [InlineData(2285, 3, 22, "EasterSunday")]
    [InlineData(2026, 10, 31, "Halloween")]
    [InlineData(2026, 12, 24, "ChristmasEve")]
    [InlineData(2026, 12, 25, "ChristmasDay")]
    [InlineData(2028, 12, 31, "NewYearsEve")]
    [InlineData(2026, 4, 12, "None")]
    [InlineData(2026, 12, 26, "None")]
    public void Holidays_fall_on_their_days_and_keep_their_theme(int year, int month, int day, string name)
    {
        // Parsing throws on a name that is no member of the enum, so renaming a holiday fails its
        // row instead of passing unnoticed.
        var holiday = Enum.Parse<Holiday>(name);
        var look = CalendarThemes.LookFor(year, month, day);
        Assert.Equal(holiday, look.Holiday);
        // The theme is compared only on holidays, and Easter Sunday is exempt when it falls on the
        // first of a month, as on 1 April 2029. The holiday itself is still checked above in every
        // case.
        if (holiday != Holiday.None && !(holiday == Holiday.EasterSunday && day == 1))
            Assert.Equal(Holidays.ThemeOf(holiday), look.Theme);
    }

    [Fact]
    public void Every_holiday_of_three_years_is_in_the_plan_once_a_year()
    {
        for (int y = 2026; y <= 2028; y++)
        {
            var found = Months(y, y).SelectMany(ym => CalendarThemes.Looks(ym.Year, ym.Month)).Select(l => l.Holiday).Where(h => h != Holiday.None).ToList();
            // Skip(1) drops the lowest enum value, which has to be None for this to hold. Both
            // sides are sorted and compared as lists, so a holiday that is missing and one that
            // appears twice both fail.
            Assert.Equal(Enum.GetValues<Holiday>().Skip(1).Order(), found.Order());
        }
    }

    [Theory]
    [InlineData(2026, 12, 25)]
    [InlineData(2026, 12, 31)]
    [InlineData(2026, 10, 31)]
    [InlineData(2027, 2, 14)]
    [InlineData(2027, 1, 1)]
    [InlineData(2026, 4, 5)]
    public void A_holiday_picture_shows_more_than_its_plain_scene(int year, int month, int day)
    {
        var look = CalendarThemes.LookFor(year, month, day);
        int seed = CalendarThemes.SeedFor(year, month, day);
        // Both pictures share seed, size, theme and year, and the looks differ only in Holiday, so
        // each changed pixel is due to the holiday.
        using var festive = PicturePainter.Render(seed, 300, 200, look.Theme, look, year);
        using var plain = PicturePainter.Render(seed, 300, 200, look.Theme, look with { Holiday = Holiday.None }, year);
        int changed = 0;
        for (int y = 0; y < 200; y += 2)
            for (int x = 0; x < 300; x += 2)
            {
                SKColor a = festive.GetPixel(x, y), b = plain.GetPixel(x, y);
                // The three channel differences are added up, so 60 means about 20 levels per
                // channel and ignores faint shifts. Sampling every second pixel both ways gives
                // 150 x 100 = 15,000 samples, of which more than 300, or 2 %, must change.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60) changed++;
            }
        Assert.True(changed > 300, $"{look.Holiday}: only {changed} of 15000 samples changed");
    }

    /// <summary>
    /// Both edges are tested from either side: 1 December and 6 January are inside, 30 November and
    /// 7 January outside. The season spans two calendar years, so the January dates belong to the
    /// year after.
    /// </summary>
    [Fact]
    public void The_festive_season_runs_through_december_to_twelfth_night()
    {
        Assert.True(CalendarThemes.LookFor(2026, 12, 1).Festive);
        Assert.True(CalendarThemes.LookFor(2027, 1, 6).Festive);
        Assert.False(CalendarThemes.LookFor(2027, 1, 7).Festive);
        Assert.False(CalendarThemes.LookFor(2026, 11, 30).Festive);
    }

    [Fact]
    public void A_themes_days_in_a_month_differ_in_composition_and_framing_and_few_days_are_pink()
    {
        foreach (var (y, m) in Months(2026, 2028))
        {
            var looks = CalendarThemes.Looks(y, m);
            foreach (var group in looks.GroupBy(l => l.Theme))
            {
                // GroupBy keeps the order of its source, so the list runs from the theme's
                // earliest day to its latest, and the Take calls below pick the first days shown.
                var uses = group.ToList();
                // Several layouts can share one composition, so the layouts are mapped and counted
                // without duplicates. With 4 compositions, for example, the first 4 days of the
                // theme must all differ, and a fifth may repeat one.
                int compositions = Enumerable.Range(0, CalendarThemes.LayoutCount(group.Key))
                    .Select(l => CalendarThemes.CompositionOf(group.Key, l)).Distinct().Count();
                // until every composition of the theme has been shown, none comes twice
                var first = uses.Take(compositions).Select(l => CalendarThemes.CompositionOf(l.Theme, l.Layout)).ToList();
                Assert.True(first.Distinct().Count() == first.Count, $"{group.Key} in {y}-{m:00} repeats a composition: {string.Join(",", first)}");
                // A theme with one or two days in the month is not held to this. From three days
                // on, the first three must each have a different frame.
                if (uses.Count >= 3) Assert.Equal(3, uses.Take(3).Select(l => l.Frame).Distinct().Count());
            }
            int pink = looks.Count(l => l.Twilight);
            // The range includes both ends: 30 days allow 10 or 11 twilight days, and 28 days
            // allow 9 or 10.
            Assert.InRange(pink, looks.Length / 3, looks.Length / 3 + 1);
        }
    }

    // the month moves horizons after the first framing to part alike days, which must not undo the framing rules
    [Fact]
    public void Moved_horizons_keep_a_themes_three_heights()
    {
        foreach (var (y, m) in Months(1995, 2105))
            foreach (var group in CalendarThemes.Looks(y, m).Select((l, i) => (Look: l, Day: i + 1)).GroupBy(l => l.Look.Theme))
            {
                var days = group.ToList();
                // Frames run from 0 to 2, so a theme with three or more days must use all three on
                // its first three. With fewer days they need only differ, hence the comparison
                // with the list's own count.
                var first = days.Take(3).Select(d => d.Look.Frame).ToList();
                Assert.True(first.Distinct().Count() == first.Count, $"{group.Key} in {y}-{m:00}: first days framed {string.Join(",", first)}");
                Assert.All(days, d => Assert.InRange(d.Look.Frame, 0, 2));
            }
    }

    [Fact]
    public void No_scene_comes_back_under_the_same_light_within_a_month_and_every_light_keeps_its_season()
    {
        foreach (var (y, m) in Months(1995, 2105))
        {
            var looks = CalendarThemes.Looks(y, m);
            // The key uses the composition, not the layout, so two layouts of one composition
            // under the same light count as a repeat. Looks without a light are left out, as they
            // would otherwise match each other on null.
            var repeated = looks.Select((l, i) => (Key: (l.Theme, Composition: CalendarThemes.CompositionOf(l), l.Light), Day: i + 1))
                .Where(l => l.Key.Light != null).GroupBy(l => l.Key).FirstOrDefault(g => g.Count() > 1);
            Assert.True(repeated is null, $"{y}-{m:00}: days {string.Join(", ", repeated?.Select(r => r.Day) ?? [])} share {repeated?.Key}");
            foreach (var look in looks)
            {
                // patterns paint their own colours; every other day has a light
                Assert.Equal(look.Theme != PictureTheme.Pattern, look.Light != null);
                // Holidays take part in the repeat check and must have a light, but the rules on
                // which light fits a season do not apply to them.
                if (look.Light is not { } light || look.Holiday != Holiday.None) continue;
                Assert.Contains(light, CalendarThemes.LightsFor(look));
                // a wood's hours and a night's skies are their own, the same in every season
                if (CalendarThemes.OwnLights(look.Theme) != null) continue;
                // This works one way only: dawn and sunset need a twilight day, but a twilight day
                // is not required here to have one of them.
                bool pink = light is DayLight.Dawn or DayLight.Sunset;
                Assert.False(pink && !look.Twilight, $"{y}-{m:00}: a pink sky off the month's twilight days");
                // The "or" belongs to the pattern and binds tighter than &&, so this reads as
                // morning or showers, and in autumn. The next line groups the same way on both
                // sides.
                Assert.False(light is DayLight.Morning or DayLight.Showers && look.Season == Season.Autumn, $"{y}-{m:00}: {light} in autumn");
                Assert.False(light is DayLight.Grey or DayLight.Evening && look.Season is Season.Spring or Season.Summer, $"{y}-{m:00}: {light} in {look.Season}");
            }
        }
    }

    // the plan's light must reach the picture: sky and land both change with it
    [Theory]
    [InlineData(PictureTheme.Winter, Season.Winter, DayLight.Fair, DayLight.Evening)]
    [InlineData(PictureTheme.Landscape, Season.Summer, DayLight.Fair, DayLight.Golden)]
    [InlineData(PictureTheme.Village, Season.Spring, DayLight.Morning, DayLight.Showers)]
    [InlineData(PictureTheme.Mountains, Season.Winter, DayLight.Deep, DayLight.Grey)]
    [InlineData(PictureTheme.Autumn, Season.Autumn, DayLight.Grey, DayLight.Sunset)]
    internal void A_days_light_changes_its_sky_and_its_land(PictureTheme theme, Season season, DayLight one, DayLight other)
    {
        // The look is built by hand, without holiday, festive season or twilight, so the result
        // does not depend on what the calendar plans for some date.
        var look = new DayLook(theme, season, Holiday.None, 0, false, false, Light: one);
        using var a = PicturePainter.Render(1234, 240, 160, theme, look);
        using var b = PicturePainter.Render(1234, 240, 160, theme, look with { Light = other });
        // Returns the mean difference per colour channel, from 0 to 255, over the rows from y0 up
        // to but not including y1. For 40 rows the sum is divided by 3 x 240 x 40 = 28,800, so a
        // mean of 12 needs a sum of 345,600.
        double Difference(int y0, int y1)
        {
            long sum = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < 240; x++)
                {
                    SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                    sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                }
            return sum / (3.0 * 240 * (y1 - y0));
        }
        // The top quarter of the 160 rows stands for the sky and the bottom quarter for the land.
        // The middle is left out, since the horizon may lie there, and the land has to change only
        // half as much as the sky.
        Assert.True(Difference(0, 40) > 12, $"{theme}: the sky under {one} and {other} differs by {Difference(0, 40):F1}");
        Assert.True(Difference(120, 160) > 6, $"{theme}: the land under {one} and {other} differs by {Difference(120, 160):F1}");
    }
}
