using System.Globalization;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests;

/// <summary>
/// Where every test of the game begins: a new headless world under a fixed culture, with the run's state
/// started over for it. Tests never hand-reset single values; they start a fresh game.
/// </summary>
public static class FreshGame
{
    public static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>A new world and a fresh game state; <paramref name="today"/> fixes the start-up's date.</summary>
    public static HeadlessHost Start(PlatformServices? platform = null, DateTime? today = null)
    {
        CultureInfo.CurrentCulture = EnUs;
        var host = new HeadlessHost(platform ?? new PlatformServices(culture: EnUs));
        GameState.Reset(host.World);
        if (today is { } t) host.World.Services.Install<IStartupArea>(new RecordingStartup(t));
        return host;
    }

    /// <summary>A month whose days carry the given (status, stars, time) in day order.</summary>
    public static MapData Month(string map, params (string Status, int Stars, int Time)[] days)
    {
        var month = new MapData { map = map };
        for (var i = 0; i < days.Length; i++)
            month.levels.Add(new Level
            {
                id = (i + 1).ToString(CultureInfo.InvariantCulture),
                status = days[i].Status,
                stars = days[i].Stars,
                time = days[i].Time,
            });
        return month;
    }
}
