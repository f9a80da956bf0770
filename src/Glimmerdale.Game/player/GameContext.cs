using System.Diagnostics;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Seams;

namespace Glimmerdale.Game.Player;

/// <summary>
/// The running world the process-wide game state works in: its running time makes the game clock (the
/// start-up's server date plus the seconds since the game started) and its platform gives the device culture.
/// </summary>
public static class GameContext
{
    private static readonly Stopwatch SinceStart = Stopwatch.StartNew();

    public static GameWorld? World { get; private set; }

    public static void Attach(GameWorld world) => World = world;

    /// <summary>Seconds of unscaled running time since the game started.</summary>
    public static double ElapsedSeconds => World?.Time.UnscaledTime ?? SinceStart.Elapsed.TotalSeconds;

    /// <summary>The game clock: every notion of "now" in the game.</summary>
    public static DateTime Now => GameSeams.Startup.todaysDate.AddSeconds(ElapsedSeconds);

    /// <summary>The culture of what is shown to the player (month names, thousands separators).</summary>
    public static CultureInfo DeviceCulture => World?.Platform.Culture ?? CultureInfo.CurrentCulture;

    internal static void ResetForTests() => World = null;
}
