/*
 * Fixes the names, grid sizes and day lines that generated content is built from. ContentNames
 * derives bundle, asset and file names from a month string or a bonus key, and the expected
 * strings are spelled out because the bundle tests look assets up by these exact names. PuzzleGrid
 * is checked across a week, the bonus grid and twelve adventure levels, and DayLines across a
 * whole leap year. The current culture is the only shared state touched, and the test that changes
 * it puts it back.
 */
using System.Globalization;
using Glimmerdale.Content.Generation;

namespace Glimmerdale.Content.Tests.Generation;

public class ContentNamesTests
{
    [Theory]
    [InlineData("Noah Ark", "puzzlenoahark", "noahark", "noaharkSolution")]
    [InlineData("Spring  Garden 2", "puzzlespringgarden2", "springgarden2", "springgarden2Solution")]
    [InlineData("ISTANBUL", "puzzleistanbul", "istanbul", "istanbulSolution")] // invariant, not Turkish, lower case
    public void Bonus_names_are_the_key_lower_cased_without_spaces(string key, string bundle, string puzzle, string solution)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            Assert.Equal(bundle, ContentNames.BonusBundle(key));
            Assert.Equal(puzzle, ContentNames.BonusName(key));
            // Solution takes the finished puzzle name, not the key, so the key goes through
            // BonusName first.
            Assert.Equal(solution, ContentNames.Solution(ContentNames.BonusName(key)));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Month_and_day_names()
    {
        var map = ContentNames.Month(2026, 12);
        Assert.Equal("2026-12", map);
        Assert.Equal("2017-03", ContentNames.Month(2017, 3));
        Assert.Equal("cal2026-12", ContentNames.CalendarBundle(map));
        Assert.Equal(("2026-12Back", "2026-12Over"), (ContentNames.CalendarBack(map), ContentNames.CalendarOver(map)));
        Assert.Equal("2026-12thumbnails", ContentNames.ThumbnailsBundle(map));
        // Months are padded to two digits but days are not, which gives 2017-03-5.
        Assert.Equal("2017-03-5thumbnail", ContentNames.Thumbnail("2017-03", 5));
        Assert.Equal("puzzle2026-12-23", ContentNames.DailyBundle(map, 23));
        Assert.Equal("puzzle2026-12-3", ContentNames.DailyBundle(map, 3));
        Assert.Equal(("2026-12-23Solution", "2026-12-23Text"), (ContentNames.Solution("2026-12-23"), ContentNames.Text("2026-12-23")));
        // Loose picture files keep the key's capitals and spaces, unlike the bonus bundle names.
        Assert.Equal(("Noah ArkS.png", "Noah Arkthumbnail.png"), (ContentNames.BonusTileFile("Noah Ark"), ContentNames.BonusShareFile("Noah Ark")));
    }

    [Fact]
    public void Grids_grow_through_the_week_and_always_fit_the_board_with_square_cells()
    {
        // The 21st is a Monday, so these seven dates give each weekday once and the dictionary
        // gets no duplicate key.
        var week = Enumerable.Range(21, 7).Select(d => (new DateOnly(2026, 12, d).DayOfWeek, PuzzleGrid.ForDay(2026, 12, d))).ToDictionary();
        Assert.Equal(24, week[DayOfWeek.Monday].Pieces);
        Assert.Equal(80, week[DayOfWeek.Sunday].Pieces);
        var order = new[] { DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday };
        // Comparing the list with its sorted self allows equal neighbours: a day may match the day
        // before but never have fewer pieces.
        Assert.Equal(order.Select(d => week[d].Pieces).Order(), order.Select(d => week[d].Pieces));
        foreach (var grid in week.Values.Append(PuzzleGrid.Bonus).Concat(Enumerable.Range(0, 12).Select(PuzzleGrid.ForAdventureLevel)))
        {
            Assert.InRange(grid.PictureWidth, 600, PuzzleGrid.BoardWidth);
            Assert.InRange(grid.PictureHeight, 500, PuzzleGrid.BoardHeight);
            Assert.Equal(grid.PictureWidth / grid.Columns, grid.PictureHeight / grid.Rows);
        }
        Assert.True(PuzzleGrid.Bonus.Pieces > week.Values.Max(g => g.Pieces));
    }

    [Fact]
    public void Every_day_of_the_year_has_its_own_short_line()
    {
        // 2024 is a leap year, so the list includes 29 February and comes to 366 lines.
        var lines = Enumerable.Range(1, 12).SelectMany(m => Enumerable.Range(1, DateTime.DaysInMonth(2024, m)).Select(d => DayLines.For(m, d))).ToList();
        Assert.Equal(366, lines.Count);
        Assert.Equal(366, DayLines.Count);
        Assert.Equal(lines.Count, lines.Distinct().Count());
        Assert.All(lines, l => Assert.InRange(l.Length, 10, 64));
        // 30 February exists in no year, so it must throw instead of falling back to another line.
        Assert.Throws<ArgumentOutOfRangeException>(() => DayLines.For(2, 30));
    }
}
