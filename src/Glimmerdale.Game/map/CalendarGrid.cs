using System.Globalization;
using System.Numerics;

namespace Glimmerdale.Game.Map;

/// <summary>
/// Where the month's days fall: seven cells a row, Sunday first, with the first column counted so that cell 0 is
/// always blank. The cells sit where the calendar art draws its number grid and month picture (docs/content.md).
/// </summary>
public static class CalendarGrid
{
    public const int Columns = 7, Rows = 6;

    /// <summary>Cell 0 is always blank and a 31-day month that starts on a Sunday ends in cell 37.</summary>
    public const int Cells = 38;

    public const float CellWidth = 112, CellHeight = 90;
    public static readonly Vector2 Centre = new(0, -40);
    /// <summary>How far the art's glass panel round the calendar reaches past the cells on every side.</summary>
    public const float PanelMargin = 14;

    public const string Blank = "none";

    /// <summary>The cell of day 1: Monday 1 ... Saturday 6, Sunday 7.</summary>
    public static int FirstColumn(DateTime month)
    {
        var first = new DateTime(month.Year, month.Month, 1);
        return first.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)first.DayOfWeek;
    }

    /// <summary>The last day that can be played: today's day in today's month, every day of an earlier month.</summary>
    public static int LastOpenDay(DateTime month, DateTime today) =>
        month.Year == today.Year && month.Month == today.Month ? today.Day : DateTime.DaysInMonth(month.Year, month.Month);

    /// <summary>The day in cell <paramref name="index"/>, or 0 for a blank cell.</summary>
    public static int DayInCell(DateTime month, int index)
    {
        var day = index - FirstColumn(month) + 1;
        return day >= 1 && day <= DateTime.DaysInMonth(month.Year, month.Month) ? day : 0;
    }

    /// <summary>Centre of cell <paramref name="index"/> on the map's canvas.</summary>
    public static Vector2 CellCentre(int index) =>
        Centre + new Vector2((index % Columns - (Columns - 1) / 2f) * CellWidth, ((Rows - 1) / 2f - index / Columns) * CellHeight);

    /// <summary>A month's name parsed as its first day; none for anything that is not "yyyy-MM".</summary>
    public static DateTime? MonthOf(string map) =>
        DateTime.TryParseExact(map, "yyyy'-'MM", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>English month name and year, as the map's header shows it (March 2019).</summary>
    public static string Header(DateTime month) => month.ToString("MMMM yyyy", CultureInfo.GetCultureInfo("en-US"));
}
