using System.Diagnostics;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// The map in a real window over the real services: the month picture, the calendar, and its dialogs, each drawn
/// and read back. With GLIMMERDALE_MAP_SHOTS set to a folder, the pictures are kept there.
/// </summary>
public sealed class MapWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task The_map_draws_its_month_its_calendar_and_its_dialogs()
    {
        await using var fresh = await FreshMap.OpenAsync("map");
        var (world, now) = (fresh.World, fresh.Now);
        Shot(world, "map-daily", 1.2);
        var firstMap = MapSceneBuilder.Last;

        // A month well under way: the first days solved with their pieces in, then the map again.
        world.RunOnMain(() =>
        {
            foreach (var l in PlayerData.myMapData!.levels.Where(l => int.Parse(l.id, CultureInfo.InvariantCulture) < now.Day).Take(9))
                (l.status, l.stars, l.time, l.piece) = (Level.Completed, 1 + int.Parse(l.id, CultureInfo.InvariantCulture) % 3, 95 + 7 * l.id.Length, Level.PieceEarned);
            GameState.Current.Map.firstVisit = false;
            PlayerData.currentLevel = null;
            world.Scenes.Load(MapSceneBuilder.SceneName);
        });
        // The map loaded again, not the first one still on screen until the load is applied.
        Step(world, () => MapSceneBuilder.Last is { } m && m != firstMap &&
            m.Progress is { StartUpDone: true, currentVisualState: "end", fade.ActiveSelf: false }, "the map");
        var map = MapSceneBuilder.Last!.Progress;
        Shot(world, "map-puzzle", 0.8);

        world.RunOnMain(() => map.toggleModes(true));
        Shot(world, "map-calendar", 0.8);

        world.RunOnMain(() => map.ShowPlay("2"));
        Shot(world, "map-play", 1.5);

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            map.DisplayrewardDialog();
        });
        Shot(world, "map-reward", 6.8);

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            map.openDialogBox(map.bonusDialog!);
        });
        Step(world, () => MapSceneBuilder.Last!.Bonus.bonusPuzzleHolder.Children.Count(t => t.ActiveSelf) >= 3, "the bonus tiles");
        Shot(world, "map-bonus", 1.2);

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            map.openDialogBox(map.calendarDialog!);
        });
        Shot(world, "map-archive", 1.2);

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            map.settings.openHelp();
        });
        Shot(world, "map-help", 1.2);
    }


    private static void Step(GameWorld world, Func<bool> done, string what) => SceneShots.Step(world, done, what);


    private void Shot(GameWorld world, string name, double afterSeconds) => SceneShots.Shot(output, world, name, afterSeconds);
}
