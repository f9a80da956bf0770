using Glimmerdale.Game.Player;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// The start-up scene's controller as the rest of the game reads it: the server date of the start-up, today's
/// month name and the game clock, all asked of the world's start-up area.
/// </summary>
public static partial class LoginManager
{
    /// <summary>The server date-time of the start-up.</summary>
    public static DateTime todaysDate => GameState.Area<IStartupArea>().todaysDate;

    /// <summary>Today's month name, "yyyy-MM".</summary>
    public static string playFabDate => GameState.Area<IStartupArea>().playFabDate;

    /// <summary>The game clock: the server date plus the running time.</summary>
    public static DateTime GameNow => GameClock.Now;

    /// <summary>A month's name: the year, a hyphen and the two-digit month.</summary>
    public static string MonthName(DateTime date) =>
        date.Month > 9 ? $"{date.Year}-{date.Month}" : $"{date.Year}-0{date.Month}";
}
