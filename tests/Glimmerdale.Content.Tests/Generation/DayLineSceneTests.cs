/*
 * Holds the daily lines in DayLines to the pictures PicturePainter makes for the same dates. The
 * chain has two links: a quick sketch of each day must show what that day's line needs, and on a
 * sample of days the sketch must report what the full painting draws. Hand-made reports then try
 * the fitting rule on single lines, and broken JSON tries the check on the line book. The
 * remaining tests read only the printed text, for repeats, month names, holidays and clocks. The
 * two picture tests run days in parallel, so they gather faults in concurrent collections and
 * assert once at the end.
 */
using System.Text.RegularExpressions;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Tests.Generation;

public class DayLineSceneTests
{
    private static IEnumerable<DateOnly> Days(int fromYear, int toYear)
    {
        // Both years are included. The loop stops at 1 January after toYear, so that date must
        // still exist: toYear has to stay below 9999.
        for (var d = new DateOnly(fromYear, 1, 1); d.Year <= toYear; d = d.AddDays(1)) yield return d;
    }

    /// <summary>
    /// Every day of fifteen years: the day's line needs nothing its picture does not show. Each picture is sketched
    /// at its puzzle's shape but a few times smaller than the sketch its line was chosen from, so the size cannot
    /// hide a missing tag; the test below holds the sketch to the painting, and the content-lines bench paints all
    /// of these days for real.
    /// </summary>
    [Fact]
    public void No_line_of_fifteen_years_needs_what_its_picture_does_not_show()
    {
        var days = Days(2026, 2040).ToList();
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        var shown = new System.Collections.Concurrent.ConcurrentDictionary<string, bool>();
        Parallel.ForEach(days, d =>
        {
            var (w, h) = Smaller(d);
            var report = PicturePainter.DescribeDay(d.Year, d.Month, d.Day, w, h);
            // Marks each tag that at least one day shows, for the check at the end. Skipping tags
            // already marked only saves work; two days marking the same tag at once both write
            // true, which does no harm.
            foreach (var (tag, _) in DayLines.Tags.Where(t => !shown.ContainsKey(t.Key) && t.Value(report))) shown[tag] = true;
            var line = DayLines.LineFor(d.Year, d.Month, d.Day);
            // One line can lack several tags, and each gives an entry of its own.
            foreach (var tag in DayLines.Missing(line, report))
                wrong.Add($"{d}: \"{line.Text}\" needs {tag} over {report.Theme} {report.Composition} ({report.Time}, {report.Weather})");
        });
        // Fifteen years of 365 days are 5475, and the leap years 2028, 2032, 2036 and 2040 add
        // four. A change to the range of years has to change this number too, or the test fails
        // here before it looks at any line.
        Assert.True(days.Count == 5479, $"{days.Count} days");
        // The parallel loop adds entries in no fixed order, so they are sorted to make the same
        // faults read the same on each run.
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.OrderBy(w => w, StringComparer.Ordinal).Take(40)));
        // a tag no picture ever shows is one the painter does not report, and its lines would never be printed
        var never = DayLines.Tags.Keys.Where(t => !shown.ContainsKey(t) && !DayLines.Unpainted.Contains(t)).Order(StringComparer.Ordinal);
        Assert.True(!never.Any(), $"no day of fifteen years shows {string.Join(", ", never)}");
    }

    /// <summary>
    /// The smallest size with exactly the puzzle's proportions that is at least 120 high. A picture
    /// of 1200 by 800 has the divisor 400 and the ratio 3 by 2; k is 120 / 2 rounded up, 60, which
    /// gives 180 by 120. Scaling by whole numbers keeps the ratio free of rounding, so the sketch
    /// differs from the real picture in size and not in shape.
    /// </summary>
    private static (int W, int H) Smaller(DateOnly d)
    {
        var grid = PuzzleGrid.ForDay(d.Year, d.Month, d.Day);
        int g = Gcd(grid.PictureWidth, grid.PictureHeight), w = grid.PictureWidth / g, h = grid.PictureHeight / g;
        int k = (120 + h - 1) / h;
        return (w * k, h * k);
    }

    /// <summary>
    /// Euclid's method: 1200 and 800 become 800 and 400, then 400 and 0, so the answer is 400. A
    /// smaller first number only costs one more step, which swaps the two.
    /// </summary>
    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    // the lines are chosen from a sketch that draws nothing: it must put in what the real picture does, at every
    // size; every 23rd day of the fifteen years (all weekdays, every theme), painted at its real size
    [Fact]
    public void A_sketch_reports_what_the_full_picture_paints()
    {
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Takes the days at index 0, 23, 46 and so on, 239 in all. As 23 is three weeks and two
        // days, the weekday moves on by two each time and all seven come up within seven picks.
        Parallel.ForEach(Days(2026, 2040).Where((_, i) => i % 23 == 0), d =>
        {
            var grid = PuzzleGrid.ForDay(d.Year, d.Month, d.Day);
            // Each painting is released at the end of its own day, so only the days being worked
            // on at that moment hold one.
            using var full = PicturePainter.PaintDay(d.Year, d.Month, d.Day, grid.PictureWidth, grid.PictureHeight, out var big);
            var sketch = PicturePainter.DescribeDay(d.Year, d.Month, d.Day, grid.PictureWidth, grid.PictureHeight);
            var (w, h) = Smaller(d);
            var small = PicturePainter.DescribeDay(d.Year, d.Month, d.Day, w, h);
            // The sketch at full size shows whether sketching itself loses something, the small
            // one whether the size does. Drawn is compared as a set, so the order of painting does
            // not matter.
            foreach (var (name, other) in new[] { ("sketched", sketch), ("sketched small", small) })
                if (!big.Drawn.SetEquals(other.Drawn) || (big.Time, big.Weather) != (other.Time, other.Weather))
                    wrong.Add($"{d}: painted {string.Join(", ", big.Drawn.Order())}; {name} {string.Join(", ", other.Drawn.Order())}");
        });
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.Order(StringComparer.Ordinal).Take(10)));
    }

    // lines the old word check let through anywhere, each against a picture without what it needs and, where a
    // scene paints it, one with it
    [Theory]
    [InlineData("Washing on the line dances in the breeze.", PictureTheme.Landscape, TimeOfDay.Day, Season.Spring, false, Prop.Sun, Prop.Meadow)]
    [InlineData("Hay bales roll across the fields like giant coins.", PictureTheme.Landscape, TimeOfDay.Day, Season.Summer, false, Prop.Fields)]
    [InlineData("Hay bales roll across the fields like giant coins.", PictureTheme.Autumn, TimeOfDay.Day, Season.Summer, true, Prop.Fields, Prop.Haystack)]
    [InlineData("Ducklings follow the leader in a tidy line.", PictureTheme.Village, TimeOfDay.Day, Season.Spring, false, Prop.House, Prop.Pond)]
    [InlineData("Ducklings follow the leader in a tidy line.", PictureTheme.Village, TimeOfDay.Day, Season.Spring, true, Prop.Pond, Prop.Duck)]
    [InlineData("Ripe plums fall with a soft thud.", PictureTheme.Landscape, TimeOfDay.Day, Season.Summer, false, Prop.Tree)]
    [InlineData("Sandy towels drying on the line.", PictureTheme.Seascape, TimeOfDay.Day, Season.Summer, false, Prop.Sea, Prop.Beach)]
    [InlineData("Gentle rain wakes the sleeping garden.", PictureTheme.Flowers, TimeOfDay.Day, Season.Spring, false, Prop.Flower)]
    [InlineData("Fog wraps the valley in a soft blanket.", PictureTheme.Landscape, TimeOfDay.Day, Season.Autumn, false, Prop.Tree)]
    [InlineData("Fog wraps the valley in a soft blanket.", PictureTheme.Mountains, TimeOfDay.Day, Season.Autumn, true, Prop.Mist, Prop.Mountain)]
    [InlineData("A rainbow is the sky solving its puzzle.", PictureTheme.Landscape, TimeOfDay.Day, Season.Spring, false, Prop.Sun)]
    [InlineData("Pack a picnic and follow the sunshine.", PictureTheme.NightSky, TimeOfDay.Night, Season.Summer, false, Prop.Meadow, Prop.Moon, Prop.Sun)]
    [InlineData("Pack a picnic and follow the sunshine.", PictureTheme.Flowers, TimeOfDay.Day, Season.Summer, true, Prop.Meadow, Prop.Sun)]
    [InlineData("Snowdrops are brave little lanterns.", PictureTheme.Winter, TimeOfDay.Day, Season.Winter, false, Prop.Snow, Prop.Tree, Prop.Lantern)]
    [InlineData("Candlelight turns a small room into a castle.", PictureTheme.Village, TimeOfDay.Night, Season.Winter, true, Prop.House)]
    [InlineData("Dandelions: tiny suns you can wish on.", PictureTheme.Flowers, TimeOfDay.Night, Season.Spring, true, Prop.Flower, Prop.Meadow)]
    [InlineData("Bare trees show the shape of the sky.", PictureTheme.Forest, TimeOfDay.Day, Season.Winter, false, Prop.Tree, Prop.Pine, Prop.LeafyTree)]
    [InlineData("Bare feet on warm boards by the lake.", PictureTheme.Seascape, TimeOfDay.Day, Season.Summer, false, Prop.Sea, Prop.Beach)]
    [InlineData("Swallows gather on the wires to gossip.", PictureTheme.Mountains, TimeOfDay.Day, Season.Summer, false, Prop.Birds)]
    [InlineData("Golden hour lasts a little longer in August.", PictureTheme.Landscape, TimeOfDay.Day, Season.Summer, false, Prop.Sun)]
    [InlineData("The night sky glitters like wrapping paper.", PictureTheme.NightSky, TimeOfDay.Night, Season.Winter, false, Prop.Moon)]
    [InlineData("Autumn paints everything in warm colours.", PictureTheme.Autumn, TimeOfDay.Day, Season.Autumn, true, Prop.Leaves)]
    internal void A_line_fits_only_a_picture_with_all_it_needs(string text, PictureTheme theme, TimeOfDay time, Season season, bool fits,
        params Prop[] drawn)
    {
        // Holiday and weather are the same for each case, so the outcome turns on theme, time,
        // season and the props listed.
        var report = new PaintReport(theme, 0, season, Holiday.None, time, SkyWeather.Clear, drawn.ToHashSet());
        // The text must match the line book to the letter: First throws when no line has it, so
        // rewording a line there means rewording its cases here.
        var line = DayLines.All.First(l => l.Text == text);
        // The message is read only on failure, so it states the opposite of what was expected.
        Assert.True(DayLines.Fits(line, report) == fits,
            $"\"{text}\" ({string.Join(", ", line.Needs)}) {(fits ? "does not fit" : "fits")} {theme} at {time} with {string.Join(", ", drawn)}");
    }

    // a line book the game would print wrong lines from is refused as it is read, naming the line
    [Theory]
    [InlineData("""{"days": {"01-01": {"line": "Kites on the hill.", "needs": ["kite"]}}, "seasons": {}}""", "\"kite\"")]
    [InlineData("""{"days": {"01-01": {"line": "", "needs": []}}}""", "01-01 has no text")]
    [InlineData("""{"days": {"01-01": {"line": "Hello.", "keep": "week"}}}""", "\"week\"")]
    [InlineData("""{"holidays": {"Midsummer": {"line": "Sun!"}}}""", "\"Midsummer\"")]
    [InlineData("""{"seasons": {"Winter": [{"line": "Snow.", "needs": ["snow"]}]}}""", "lines have none that needs nothing")]
    public void A_line_book_with_a_wrong_entry_is_refused(string json, string message)
    {
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
        // Throws accepts this exact exception type only, not one derived from it. The message must
        // also hold the given fragment, so a refusal for some other reason does not pass.
        var error = Assert.Throws<InvalidDataException>(() => DayLines.Check(stream));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void No_line_comes_twice_in_a_month_and_a_borrowed_line_names_no_other_month()
    {
        // The list of month names has a thirteenth, blank entry for calendars with more months. It
        // has to go, because a blank is contained in any text and would fail the check below.
        var months = System.Globalization.CultureInfo.InvariantCulture.DateTimeFormat.MonthNames.Where(n => n.Length > 0).ToArray();
        foreach (var d in Days(2026, 2028))
        {
            var line = DayLines.For(d.Year, d.Month, d.Day);
            // The lines the month has for its own days, asked for without a year. A line for the
            // date that is not among them counts as borrowed.
            var ownMonth = Enumerable.Range(1, DateTime.DaysInMonth(d.Year, d.Month)).Select(day => DayLines.For(d.Month, day));
            if (!ownMonth.Contains(line))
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
        // Counts the days whose line is the same in 2026, 2027, 2028 and 2029; a single different
        // year makes two distinct lines and takes the day out of the count.
        var sameEveryYear = Days(2026, 2026).Where(d => !(d.Month == 2 && d.Day == 29))
            .Count(d => Enumerable.Range(2026, 4).Select(y => DayLines.For(y, d.Month, d.Day)).Distinct().Count() == 1);
        Assert.True(sameEveryYear <= 12, $"{sameEveryYear} calendar days print one line four years running");
    }

    /// <summary>
    /// Easter moves, so its case holds for 2026 only, and the leap day needs a leap year such as
    /// 2028.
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
        // A leap year, so 29 February is covered as well. The pattern wants the whole word:
        // "Clocks" and "o'clock" are caught, "clockwork" is not.
        foreach (var d in Days(2028, 2028))
            Assert.DoesNotMatch(new Regex(@"\bclocks?\b", RegexOptions.IgnoreCase), DayLines.For(d.Year, d.Month, d.Day));
    }
}
