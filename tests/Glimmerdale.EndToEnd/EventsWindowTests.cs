/*
 * Walks one real window through the map's event features and takes a picture at each stop: the
 * buttons, the adventure, the hunt and a hunt clue. The stages share one world and the static
 * player and hunt state, so each builds on what the one before left open. Changes to the game are
 * queued with RunOnMain, and the Step and Shot helpers then let the world run until they show.
 */
using System.Diagnostics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// The seeded events on the map in a real window: their buttons, the adventure's map of levels and the hunt's
/// board, each drawn and read back. With GLIMMERDALE_MAP_SHOTS set to a folder, the pictures are kept there.
/// </summary>
public sealed class EventsWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task The_map_draws_its_event_buttons_the_adventure_and_the_hunt()
    {
        await using var fresh = await FreshMap.OpenAsync("events");
        var (world, now) = (fresh.World, fresh.Now);
        var map = MapSceneBuilder.Last!.Progress;
        var events = MapSceneBuilder.LastEvents!;
        world.RunOnMain(() => map.closeDialogBox(true));
        // The map runs a chain of visual states after its dialog closes; the first picture waits
        // for "end" so that nothing of the chain is still under way.
        Step(world, () => map is { currentVisualState: "end" }, "the map's chain");
        Shot(world, "events-buttons", 1.5);

        world.RunOnMain(() =>
        {
            // Progress is written before the adventure map is initialised, so that the map is
            // built with level 3 as the last one.
            PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"] = "3";
            events.Adventure.InitDerediAdventureMap();
            events.Adventure.OpenDerediAdventure();
        });
        Shot(world, "events-adventure", 2.5);

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            var spots = PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)!.EventPuzzHunt!.EventHiddingSpots;
            PuzzHuntManager.SetPuzzleAsFound(spots[0].LevelId);
            PuzzHuntManager.SetPuzzleAsFound(spots[3].LevelId);
            // The current puzzle is one of the two spots just marked as found, and the popup flag
            // is raised only around Init. Lowering it afterwards keeps this static flag from
            // affecting a later opening of the hunt.
            PuzzHuntManager.currentPuzzleName = spots[3].LevelId;
            PuzzHuntManager.showNewPiecePopup = true;
            events.Hunt.Init();
            PuzzHuntManager.showNewPiecePopup = false;
        });
        Shot(world, "events-hunt", 2.0);

        world.RunOnMain(() =>
        {
            // Index 1 is the second piece in component order, and the board exists only after the
            // hunt's Init above.
            var piece = events.Hunt.Board!.GetComponentsInChildren<PuzzHuntMenuPiece>().ElementAt(1);
            piece.ShowHint();
        });
        Shot(world, "events-clue", 1.2);
    }


    private static void Step(GameWorld world, Func<bool> done, string what) => SceneShots.Step(world, done, what);


    private void Shot(GameWorld world, string name, double afterSeconds) => SceneShots.Shot(output, world, name, afterSeconds);
}
