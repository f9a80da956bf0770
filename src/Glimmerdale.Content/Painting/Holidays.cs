namespace Glimmerdale.Content.Painting;

/// <summary>The days whose picture says which day it is.</summary>
internal enum Holiday
{
    None,
    NewYearsDay,
    ValentinesDay,
    EasterSunday,
    Halloween,
    ChristmasEve,
    ChristmasDay,
    NewYearsEve,
}

internal static class Holidays
{
    public static Holiday Of(int year, int month, int day) => (month, day) switch
    {
        (1, 1) => Holiday.NewYearsDay,
        (2, 14) => Holiday.ValentinesDay,
        (10, 31) => Holiday.Halloween,
        (12, 24) => Holiday.ChristmasEve,
        (12, 25) => Holiday.ChristmasDay,
        (12, 31) => Holiday.NewYearsEve,
        _ when Easter(year) == new DateOnly(year, month, day) => Holiday.EasterSunday,
        _ => Holiday.None,
    };

    /// <summary>Easter Sunday of the Gregorian calendar (the anonymous computus).</summary>
    public static DateOnly Easter(int year)
    {
        int a = year % 19, b = year / 100, c = year % 100, d = b / 4, e = b % 4;
        int f = (b + 8) / 25, g = (b - f + 1) / 3, h = (19 * a + b - d - g + 15) % 30;
        int i = c / 4, k = c % 4, l = (32 + 2 * e + 2 * i - h - k) % 7;
        int m = (a + 11 * h + 22 * l) / 451;
        int month = (h + l - 7 * m + 114) / 31, day = (h + l - 7 * m + 114) % 31 + 1;
        return new DateOnly(year, month, day);
    }

    /// <summary>The festive season, when winter scenes put up decorated trees and lights as the December art does.</summary>
    public static bool Festive(int month, int day) => month == 12 || (month == 1 && day <= 6);

    /// <summary>The theme that shows the day best.</summary>
    public static PictureTheme ThemeOf(Holiday holiday) => holiday switch
    {
        Holiday.NewYearsDay => PictureTheme.Village,
        Holiday.ValentinesDay => PictureTheme.Pattern,
        Holiday.EasterSunday => PictureTheme.Flowers,
        Holiday.Halloween => PictureTheme.Autumn,
        Holiday.ChristmasEve => PictureTheme.Village,
        Holiday.ChristmasDay => PictureTheme.Winter,
        Holiday.NewYearsEve => PictureTheme.NightSky,
        _ => throw new ArgumentOutOfRangeException(nameof(holiday), holiday, "not a holiday"),
    };
}
