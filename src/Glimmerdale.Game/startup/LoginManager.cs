using System.Globalization;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// The start-up scene's controller. For now it holds only the process-wide server date that the whole game
/// uses as its clock; the start-up flow fills these in once it exists (until then they follow the local clock).
/// </summary>
public static partial class LoginManager
{
    private static DateTime? _todaysDate;
    private static DateTime _fetchedAtUtc = DateTime.UtcNow;

    /// <summary>The server date-time of the start-up.</summary>
    public static DateTime todaysDate
    {
        get => _todaysDate ?? DateTime.Now;
        set
        {
            _todaysDate = value;
            _fetchedAtUtc = DateTime.UtcNow;
        }
    }

    /// <summary>Today's month name, "yyyy-MM".</summary>
    public static string playFabDate => MonthName(todaysDate);

    /// <summary>The game clock: the server date plus the time since it was fetched.</summary>
    public static DateTime GameNow => _todaysDate is { } d ? d + (DateTime.UtcNow - _fetchedAtUtc) : DateTime.Now;

    public static string MonthName(DateTime date) =>
        date.Month > 9
            ? string.Format(CultureInfo.InvariantCulture, "{0}-{1}", date.Year, date.Month)
            : string.Format(CultureInfo.InvariantCulture, "{0}-0{1}", date.Year, date.Month);

    internal static void ResetForTests()
    {
        _todaysDate = null;
        _fetchedAtUtc = DateTime.UtcNow;
    }
}
