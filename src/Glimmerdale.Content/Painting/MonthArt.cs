namespace Glimmerdale.Content.Painting;

/// <summary>The theme and season of each month's picture, rotating between a few fitting themes from year to year.</summary>
internal static class MonthArt
{
    private static readonly PictureTheme[][] Choices =
    {
        new[] { PictureTheme.Winter, PictureTheme.Mountains, PictureTheme.Village },
        new[] { PictureTheme.Winter, PictureTheme.NightSky, PictureTheme.Village },
        new[] { PictureTheme.Flowers, PictureTheme.Landscape, PictureTheme.Village },
        new[] { PictureTheme.Flowers, PictureTheme.Village, PictureTheme.Landscape },
        new[] { PictureTheme.Landscape, PictureTheme.Flowers, PictureTheme.Mountains },
        new[] { PictureTheme.Seascape, PictureTheme.Flowers, PictureTheme.Landscape },
        new[] { PictureTheme.Seascape, PictureTheme.Mountains, PictureTheme.Landscape },
        new[] { PictureTheme.Mountains, PictureTheme.Seascape, PictureTheme.NightSky },
        new[] { PictureTheme.Village, PictureTheme.Autumn, PictureTheme.Forest },
        new[] { PictureTheme.Autumn, PictureTheme.Forest, PictureTheme.Village },
        new[] { PictureTheme.Forest, PictureTheme.Autumn, PictureTheme.NightSky },
        new[] { PictureTheme.Village, PictureTheme.Winter, PictureTheme.NightSky },
    };

    public static (PictureTheme Theme, Season Season) For(int year, int month)
    {
        if (month is < 1 or > 12) throw new ArgumentOutOfRangeException(nameof(month), month, "months run from 1 to 12");
        var choices = Choices[month - 1];
        var theme = choices[(int)((uint)SeedFor(year, month) % (uint)choices.Length)];
        return (theme, SeasonOf(month));
    }

    public static Season SeasonOf(int month) => month switch
    {
        12 or 1 or 2 => Season.Winter,
        >= 3 and <= 5 => Season.Spring,
        >= 6 and <= 8 => Season.Summer,
        _ => Season.Autumn,
    };

    public static int SeedFor(int year, int month) => CalendarThemes.Hash(year, month, 0, 0xA27);
}
