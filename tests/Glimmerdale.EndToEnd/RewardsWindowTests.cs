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
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-rewards-window-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
        var world = new GameWorld(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game"))));
        GameState.Reset(world);
        GameSceneBuilder.Register(world);
        MapSceneBuilder.Register(world);
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString().TrimEnd('/')));

        var now = world.Platform.LocalNow();
        world.RunOnMain(() =>
        {
            var start = QuickStartController.Begin(world, LoginManager.MonthName(now), now.Day);
            start.Then = MapSceneBuilder.SceneName;
        });
        Step(world, () => MapSceneBuilder.Last is { Progress.openedDialog: { } d } m && m.Progress.World == world && d == m.Progress.dailyPuzzle, "the daily dialog");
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
        Shot(world, "award-claiming", 1.9);
        Step(world, () => AwardManager.instance!.closeButton!.Interactable.Value, "the claims");
        Shot(world, "award-claimed", 0.6);

        var map = MapSceneBuilder.Last!;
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
        Shot(world, "free-coins-countdown", 1.5);

        world.RunOnMain(() =>
        {
            PlayerData.myAdViews = new AdData();
            map.FreeCoins!.ShowAd();
        });
        Shot(world, "free-coins-clip", 1.8);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static void Step(GameWorld world, Func<bool> done, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("waiting for " + what);
            world.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    private void Shot(GameWorld world, string name, double afterSeconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"glimmerdale-{name}-{Guid.NewGuid():N}.png");
        var host = new RaylibHost(world, new WindowOptions
        {
            Hidden = true,
            TargetFps = 60,
            ScreenshotPath = path,
            ScreenshotAfterSeconds = afterSeconds,
            QuitAfterScreenshot = true,
            Multisample = false,
        });
        var limit = Stopwatch.StartNew();
        host.Run(() => limit.Elapsed > TimeSpan.FromSeconds(40));
        Assert.Equal(path, host.ScreenshotWritten);
        var picture = Texture.FromEncoded(name, File.ReadAllBytes(path));
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 997) colours.Add(picture.Rgba[i] << 16 | picture.Rgba[i + 1] << 8 | picture.Rgba[i + 2]);
        output.WriteLine($"{name}: {picture.Width} x {picture.Height}, {colours.Count} sampled colours");
        Assert.True(colours.Count > 50, $"{name} looks blank");
        if (Environment.GetEnvironmentVariable("GLIMMERDALE_MAP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        File.Delete(path);
    }
}
