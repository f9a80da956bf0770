using System.Diagnostics;
using System.Globalization;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Player;

/// <summary>
/// The game clock: the start-up's server date plus the seconds of unscaled running time of the run's world;
/// every notion of "now" in the game.
/// </summary>
public static class GameClock
{
    private static readonly Stopwatch SinceStart = Stopwatch.StartNew();

    /// <summary>Seconds of unscaled running time since the game started.</summary>
    public static double ElapsedSeconds => GameState.Current.World?.Time.UnscaledTime ?? SinceStart.Elapsed.TotalSeconds;

    public static DateTime Now => GameState.Area<IStartupArea>().todaysDate.AddSeconds(ElapsedSeconds);

    /// <summary>The culture of what is shown to the player (month names, thousands separators).</summary>
    public static CultureInfo DeviceCulture => GameState.Current.World?.Platform.Culture ?? CultureInfo.CurrentCulture;
}
