using System.Diagnostics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// The award dialog's claims, the free-coins button with its countdown and the sponsor's clip, drawn in a real
/// window over the real services. With GLIMMERDALE_MAP_SHOTS set to a folder, the pictures are kept there.
/// </summary>
public sealed class RewardsWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task The_award_claims_and_the_free_coins_button_draw()
    {
        await using var fresh = await FreshMap.OpenAsync("rewards");
        var (world, now) = (fresh.World, fresh.Now);
        Step(world, () => GameState.Current.Achievements.achievementsLoaded, "the achievements");

        // Ten puzzles and a quick one since the last visit: four achievements wait for their claim.
        world.RunOnMain(() =>
        {
            world.Area<IAchievementsArea>().updateAchievement("puzzle", 10);
            world.Area<IAchievementsArea>().updateTimedAchievement("time", 170);
            GameState.Current.Map.firstVisit = false;
            PlayerData.currentLevel = null;
            world.Scenes.Load(MapSceneBuilder.SceneName);
        });
        Step(world, () => MapSceneBuilder.Last!.Progress is { openedDialog: { } d } p && d == p.awardDialog, "the award dialog");
        var map = MapSceneBuilder.Last!;
        var scene = world.Find(MapSceneBuilder.SceneName)!;
        var (shot, view) = Shot(world, "award-claiming", 1.9);
        SceneShots.AssertShows(shot, view, map.Progress.awardDialog!, "Achievements");
        // Which rows are in view while the claims run depends on how fast the services answer; the totals are fixed.
        SceneShots.AssertShows(shot, view, map.Progress.awardDialog!, "Puzzles solved");
        SceneShots.AssertShows(shot, view, map.Progress.awardDialog!, "Bonus puzzles");
        Step(world, () => AwardManager.instance!.closeButton!.Interactable.Value, "the claims");
        (shot, view) = Shot(world, "award-claimed", 0.6);
        SceneShots.AssertShows(shot, view, map.Progress.awardDialog!, "Quick Fingers");
        SceneShots.AssertShows(shot, view, map.Progress.awardDialog!, "Complete a puzzle in under 5 minutes");

        world.RunOnMain(() =>
        {
            map.Progress.closeDialogBox(true);
            GameData.instance.myFlexData ??= new FlexData();
            GameData.instance.myFlexData.AdCount = 3;
            GameData.instance.myFlexData.AdCD = 3600;
            GameData.instance.myFlexData.AdCoin = 5;
            var t = GameClock.Now;
            PlayerData.myAdViews = new AdData { adViews = 3, adTimes = [t.AddMinutes(-22), t.AddMinutes(-10), t.AddMinutes(-1)] };
        });
        (shot, view) = Shot(world, "free-coins-countdown", 1.5);
        // The oldest of the three views is 22 minutes old and the cool-down an hour: about 38 minutes to go, less
        // the seconds the window ran.
        var countdown = SceneShots.AssertShows(shot, view, map.FreeCoins!.timerText.GameObject, "Earn free puzzle coins in");
        var left = TimeSpan.ParseExact(countdown.Content.Split('\n')[1].TrimEnd('.'), @"hh\:mm\:ss", null);
        Assert.InRange(left, TimeSpan.FromMinutes(37), TimeSpan.FromMinutes(38));

        world.RunOnMain(() =>
        {
            PlayerData.myAdViews = new AdData();
            map.FreeCoins!.ShowAd();
        });
        (shot, view) = Shot(world, "free-coins-clip", 1.8);
        SceneShots.AssertShows(shot, view, scene, "A word from our sponsor");
        SceneShots.AssertShows(shot, view, scene, "Glimmerdale Puzzle Co.");
        SceneShots.AssertShows(shot, view, scene, "Your coins in");
        Assert.Equal(AdManager.LoadingText, map.FreeCoins!.timerText.Content);
    }


    private static void Step(GameWorld world, Func<bool> done, string what) => SceneShots.Step(world, done, what);


    private (Texture Picture, CanvasViewport View) Shot(GameWorld world, string name, double afterSeconds) =>
        SceneShots.Shot(output, world, name, afterSeconds);
}
