namespace Glimmerdale.Content.Painting;

/// <summary>
/// The theme and season of each month's picture. A year takes one column of the table, chosen from the year, so
/// the columns are laid out with no theme twice in a row; January steps aside if it would repeat the December before.
/// </summary>
internal static class MonthArt
{
    private static readonly PictureTheme[][] Choices =
    {
        new[] { PictureTheme.Winter, PictureTheme.Mountains, PictureTheme.NightSky },
        new[] { PictureTheme.NightSky, PictureTheme.Winter, PictureTheme.Village },
        new[] { PictureTheme.Landscape, PictureTheme.Flowers, PictureTheme.Landscape },
        new[] { PictureTheme.Flowers, PictureTheme.Village, PictureTheme.Flowers },
        new[] { PictureTheme.Landscape, PictureTheme.Flowers, PictureTheme.Mountains },
        new[] { PictureTheme.Seascape, PictureTheme.Landscape, PictureTheme.Flowers },
        new[] { PictureTheme.Mountains, PictureTheme.Seascape, PictureTheme.Seascape },
        new[] { PictureTheme.Seascape, PictureTheme.Mountains, PictureTheme.NightSky },
        new[] { PictureTheme.Village, PictureTheme.Forest, PictureTheme.Autumn },
        new[] { PictureTheme.Autumn, PictureTheme.Village, PictureTheme.Forest },
        new[] { PictureTheme.Forest, PictureTheme.Autumn, PictureTheme.Village },
        new[] { PictureTheme.Village, PictureTheme.Winter, PictureTheme.NightSky },
    };

    public static (PictureTheme Theme, Season Season) For(int year, int month)
    {
        if (month is < 1 or > 12) throw new ArgumentOutOfRangeException(nameof(month), month, "months run from 1 to 12");
        int column = Column(year);
        var theme = Choices[month - 1][column];
        if (month == 1)
        {
            var december = Choices[11][Column(year - 1)];
            var february = Choices[1][column];
            if (theme == december)
                theme = Choices[0].First(t => t != december && t != february);
        }
        return (theme, SeasonOf(month));
    }

    private static int Column(int year) => (int)((uint)CalendarThemes.Hash(year, 0, 0, 0xC01) % 3);

    public static Season SeasonOf(int month) => month switch
    {
        12 or 1 or 2 => Season.Winter,
        >= 3 and <= 5 => Season.Spring,
        >= 6 and <= 8 => Season.Summer,
        _ => Season.Autumn,
    };

    public static int SeedFor(int year, int month) => CalendarThemes.Hash(year, month, 0, 0xA27);
}
