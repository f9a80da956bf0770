using System.Diagnostics;
using System.Globalization;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Player;

/// <summary>
/// The game clock: the start-up's server date plus the seconds of unscaled running time of the run's world;
/// every notion of "now" in the game, today's date included.
/// </summary>
public static class GameClock
{
    private static readonly Stopwatch SinceStart = Stopwatch.StartNew();

    /// <summary>Seconds of unscaled running time since the game started.</summary>
    public static double ElapsedSeconds => GameState.Current.World?.Time.UnscaledTime ?? SinceStart.Elapsed.TotalSeconds;

    /// <summary>Now in the server's local time.</summary>
    public static DateTime Now => GameState.Area<IStartupArea>().todaysDate.AddSeconds(ElapsedSeconds);

    /// <summary>Today's date by the game clock; it moves on at the server's midnight however long the game runs.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>The month name of today, "yyyy-MM".</summary>
    public static string TodaysMonth => Startup.LoginManager.MonthName(Now);

    /// <summary>
    /// How far the server's clock is ahead of universal time. The server says so with its date; until it has (or for
    /// a server that does not), the device's own zone at that moment stands in, which is right for the embedded one.
    /// </summary>
    public static TimeSpan ServerUtcOffset
    {
        get
        {
            if (GameState.Area<IStartupArea>().ServerUtcOffset is { } offset) return offset;
            var zone = GameState.Current.World?.Platform.Clock.LocalTimeZone ?? TimeZoneInfo.Local;
            return zone.GetUtcOffset(DateTime.SpecifyKind(Now, DateTimeKind.Unspecified));
        }
    }

    /// <summary>Now in universal time: the one clock read through the server's zone.</summary>
    public static DateTime UtcNow => DateTime.SpecifyKind(Now - ServerUtcOffset, DateTimeKind.Utc);

    /// <summary>The culture of what is shown to the player (month names, thousands separators).</summary>
    public static CultureInfo DeviceCulture => GameState.Current.World?.Platform.Culture ?? CultureInfo.CurrentCulture;
}
