using System.Globalization;

namespace Glimmerdale.Game.Records;

/// <summary>
/// The date and time texts of events: written in the record culture's short date, short time and general forms
/// and read back in that same culture, so that "04/08/1979" with "1:00:00 AM" parses everywhere. The patterns
/// are spelled out because culture data differs between machines (some put a narrow space before "PM").
/// </summary>
public static class EventDates
{
    private static CultureInfo Culture => RecordJson.RecordCulture;

    /// <summary>One date-time from a date text, one space and a time text.</summary>
    public static bool TryParse(string? date, string? time, out DateTime value) =>
        DateTime.TryParse($"{date} {time}".Trim(), Culture, DateTimeStyles.AllowWhiteSpaces, out value);

    public static bool TryParse(string? dateTime, out DateTime value) =>
        DateTime.TryParse(dateTime, Culture, DateTimeStyles.AllowWhiteSpaces, out value);

    public const string ShortDatePattern = "M/d/yyyy", ShortTimePattern = "h:mm tt", GeneralPattern = "M/d/yyyy h:mm:ss tt";

    /// <summary>The short date form, 3/7/2018.</summary>
    public static string ShortDate(DateTime value) => value.ToString(ShortDatePattern, Culture);

    /// <summary>The short time form, 1:05 PM.</summary>
    public static string ShortTime(DateTime value) => value.ToString(ShortTimePattern, Culture);

    /// <summary>
    /// The time a progress record was begun, with its seconds: cut to the minute, a run begun in the event's first
    /// minute would read as begun before the event and never count as this run.
    /// </summary>
    public const string BegunTimePattern = "h:mm:ss tt";

    public static string BegunTime(DateTime value) => value.ToString(BegunTimePattern, Culture);

    /// <summary>The general date-and-time form, 3/7/2018 1:05:09 PM.</summary>
    public static string General(DateTime value) => value.ToString(GeneralPattern, Culture);
}
