/*
 * Opens a fresh map in a window and walks one game world through its events: the buttons, the
 * adventure, the hunt's board, then a clue. Each stage changes state on the main thread through
 * RunOnMain, and Shot then takes the picture in which the texts are looked up. The stages build on
 * each other: progress is written into shared player data and static hunt fields before a view is
 * set up, and the clue needs the board opened one stage earlier.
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
        // Closing the dialog comes first, then the wait for the "end" state, so the picture is not
        // taken while the map is still going through its opening steps.
        world.RunOnMain(() => map.closeDialogBox(true));
        Step(world, () => map is { currentVisualState: "end" }, "the map's chain");
        var (shot, view) = Shot(world, "events-buttons", 1.5);
        var scene = world.Find(MapSceneBuilder.SceneName)!;
        SceneShots.AssertShows(shot, view, scene, "Adventure");
        SceneShots.AssertShows(shot, view, scene, "Treasure Hunt");

        world.RunOnMain(() =>
        {
            // The saved level goes in before InitDerediAdventureMap, so that the map is set up
            // with the progress already there.
            PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"] = "3";
            events.Adventure.InitDerediAdventureMap();
            events.Adventure.OpenDerediAdventure();
        });
        (shot, view) = Shot(world, "events-adventure", 2.5);
        SceneShots.AssertShows(shot, view, scene, "Deredi");

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            var spots = PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)!.EventPuzzHunt!.EventHiddingSpots;
            PuzzHuntManager.SetPuzzleAsFound(spots[0].LevelId);
            PuzzHuntManager.SetPuzzleAsFound(spots[3].LevelId);
            // Spot 3 is made the current puzzle and the popup flag is raised just for Init. The
            // flag is static, so it is lowered again right after and does not carry over into
            // later steps.
            PuzzHuntManager.currentPuzzleName = spots[3].LevelId;
            PuzzHuntManager.showNewPiecePopup = true;
            events.Hunt.Init();
            PuzzHuntManager.showNewPiecePopup = false;
        });
        (shot, view) = Shot(world, "events-hunt", 2.0);
        SceneShots.AssertShows(shot, view, scene, "Treasure Hunt");
        SceneShots.AssertShows(shot, view, scene, "Tap a piece for a");
        // The two found pieces show their golden piece over the question mark; the others show the mark.
        var pieces = events.Hunt.Board!.GetComponentsInChildren<PuzzHuntMenuPiece>().ToList();
        var marks = pieces.Select(p => SceneShots.InkOf(shot, view, p.GameObject.Find("hint")!.GetComponent<Engine.UI.Text>()!, tolerance: 15)).ToList();
        output.WriteLine("question marks' pixels: " + string.Join(", ", marks));
        Assert.Equal([0, 3], pieces.Select((p, i) => (p, i)).Where(x => x.p.goldenPiece.ActiveSelf).Select(x => x.i));
        // The limit for a golden piece is relative: if the faintest open mark has 300 pixels, a
        // covered one must stay under 100. Open marks are held to a fixed floor of more than 150.
        for (var i = 0; i < pieces.Count; i++)
            if (pieces[i].goldenPiece.ActiveSelf) Assert.True(marks[i] < marks.Where((_, j) => !pieces[j].goldenPiece.ActiveSelf).Min() / 3, $"piece {i} is golden");
            else Assert.True(marks[i] > 150, $"piece {i} shows its question mark ({marks[i]} pixels)");

        world.RunOnMain(() =>
        {
            var piece = events.Hunt.Board!.GetComponentsInChildren<PuzzHuntMenuPiece>().ElementAt(1);
            piece.ShowHint();
        });
        (shot, view) = Shot(world, "events-clue", 1.2);
        SceneShots.AssertShows(shot, view, scene, "Clue");
        SceneShots.AssertShows(shot, view, scene, "Look back one day");
        SceneShots.AssertShows(shot, view, scene, "OK");
    }


    private static void Step(GameWorld world, Func<bool> done, string what) => SceneShots.Step(world, done, what);


    private (Texture Picture, CanvasViewport View) Shot(GameWorld world, string name, double afterSeconds) =>
        SceneShots.Shot(output, world, name, afterSeconds);
}
