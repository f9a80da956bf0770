/*
 * Paints small pictures theme by theme, season by season and layout by layout, and checks that
 * they suit the time of year. Two kinds of evidence are used: the set of props the painter reports
 * having drawn, and the colour of the ground read back from the pixels. Every test goes through
 * Paint, which fixes seed, size and year so that a failure can be painted again. The bitmap it
 * returns belongs to the caller, who disposes it.
 */
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Painting;

public class SeasonLookTests
{
    // what would give a season away as wrong; every theme in season is painted in all its layouts
    private static Prop[] OutOfSeason(Season season) => season switch
    {
        Season.Winter => new[] { Prop.Flower, Prop.Palm, Prop.Parasol, Prop.Balloon },
        Season.Autumn => new[] { Prop.Flower, Prop.Palm, Prop.Parasol, Prop.Snowfall },
        Season.Spring => new[] { Prop.Palm, Prop.Parasol, Prop.Snowfall },
        _ => new[] { Prop.Snowfall },
    };

    /// <summary>
    /// CalendarThemes.InSeason is asked by month, so each season is represented by one month.
    /// Autumn falls to the default arm and gives 10.
    /// </summary>
    private static int MonthOf(Season season) => season switch
    {
        Season.Winter => 1,
        Season.Spring => 4,
        Season.Summer => 7,
        _ => 10,
    };

    private static (SKBitmap Picture, HashSet<Prop> Drawn) Paint(PictureTheme theme, Season season, int layout, Holiday holiday = Holiday.None)
    {
        // The painter fills this set while it draws, so it has to be handed in empty for each
        // picture.
        var drawn = new HashSet<Prop>();
        // Layout and theme add multiples of 4, which leaves the low two bits free for the season.
        // Layout 1 with theme number 2 adds 64 + 8 = 72 to the base, and the season is then set in
        // the bits below.
        int seed = (0x5EA50000 + layout * 64 + (int)theme * 4) | (int)season;
        var picture = PicturePainter.Render(seed, 240, 160, theme, new DayLook(theme, season, holiday, layout, false, false), 2026, drawn);
        return (picture, drawn);
    }

    [Fact]
    public void No_theme_puts_a_prop_of_another_season_in_any_of_its_layouts()
    {
        var wrong = new List<string>();
        foreach (var season in Enum.GetValues<Season>())
            foreach (var theme in Enum.GetValues<PictureTheme>())
            {
                // A theme that the calendar does not offer in this season is passed over, since
                // its props prove nothing here.
                if (!CalendarThemes.InSeason(theme, MonthOf(season))) continue;
                for (int layout = 0; layout < CalendarThemes.LayoutCount(theme); layout++)
                {
                    var (picture, drawn) = Paint(theme, season, layout);
                    picture.Dispose();
                    // Failures are gathered instead of asserted one at a time, so a single run
                    // names every bad combination.
                    wrong.AddRange(OutOfSeason(season).Where(drawn.Contains).Select(p => $"{theme} layout {layout} in {season} shows {p}"));
                }
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Palms_and_parasols_still_come_to_a_summer_coast()
    {
        // The props of all layouts are pooled, so it is enough that one layout shows a palm and
        // one, perhaps another, a parasol.
        var props = Enumerable.Range(0, CalendarThemes.LayoutCount(PictureTheme.Seascape))
            .SelectMany(l => { var (p, d) = Paint(PictureTheme.Seascape, Season.Summer, l); p.Dispose(); return d; }).ToHashSet();
        Assert.Contains(Prop.Palm, props);
        Assert.Contains(Prop.Parasol, props);
    }

    [Fact]
    public void Halloween_has_no_sun_and_no_balloons_in_any_layout()
    {
        // The autumn list above forbids neither sun nor balloons, so the holiday's stricter rule
        // needs its own loop.
        for (int layout = 0; layout < CalendarThemes.LayoutCount(PictureTheme.Autumn); layout++)
        {
            var (picture, drawn) = Paint(PictureTheme.Autumn, Season.Autumn, layout, Holiday.Halloween);
            picture.Dispose();
            Assert.DoesNotContain(Prop.Sun, drawn);
            Assert.DoesNotContain(Prop.Balloon, drawn);
        }
    }

    // the share of fresh-green pixels in the picture's lower half: summer grass, which has no place in a snowy
    // valley, on a winter shore or on an autumn mountain pasture
    private static double Green(SKBitmap picture)
    {
        int green = 0, all = 0;
        for (int y = picture.Height / 2; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                all++;
                // Green must lead red by more than 25 and blue by more than 15. A pixel of (60,
                // 100, 70) counts, while the olive (120, 130, 90) does not, as 130 is below 145.
                if (c.Green > c.Red + 25 && c.Green > c.Blue + 15) green++;
            }
        return (double)green / all;
    }

    [Theory]
    [InlineData(PictureTheme.Landscape, "Winter")]
    [InlineData(PictureTheme.Seascape, "Winter")]
    [InlineData(PictureTheme.Mountains, "Autumn")]
    [InlineData(PictureTheme.Mountains, "Winter")]
    public void Out_of_summer_the_ground_is_not_summer_green(PictureTheme theme, string seasonName)
    {
        var season = Enum.Parse<Season>(seasonName);
        for (int layout = 0; layout < CalendarThemes.LayoutCount(theme); layout++)
        {
            var (picture, _) = Paint(theme, season, layout);
            using (picture)
            {
                double green = Green(picture);
                // The lower half holds 240 x 80 = 19200 pixels, so the bound allows fewer than
                // 1536 green ones.
                Assert.True(green < 0.08, $"{theme} layout {layout} in {season}: {green:P0} of the ground is summer green");
            }
        }
        // and the same measure does see summer: the check is not blind
        var (summer, _) = Paint(theme, Season.Summer, 0);
        // The seascape is exempt from the summer minimum; the other themes must exceed 15 percent
        // in layout 0, well clear of the 8 percent limit.
        using (summer) Assert.True(theme == PictureTheme.Seascape || Green(summer) > 0.15, $"{theme} in summer: {Green(summer):P0}");
    }
}
