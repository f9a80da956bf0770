using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>What the scene window tests share: stepping a world until something holds, and a checked screenshot.</summary>
internal static class SceneShots
{
    /// <summary>Steps the world a frame at a time until <paramref name="done"/>, for at most a minute.</summary>
    public static void Step(GameWorld world, Func<bool> done, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("waiting for " + what);
            world.Step(1f / 60f);
            // The services answer in real time while the world is stepped by hand.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Where to keep a test's picture to look at afterwards: GLIMMERDALE_KEEP_SCREENSHOT names the file, and
    /// <paramref name="suffix"/> goes before its ".png" where one test takes several.
    /// </summary>
    public static string? KeepAs(string suffix = "") =>
        Environment.GetEnvironmentVariable("GLIMMERDALE_KEEP_SCREENSHOT") is { Length: > 0 } keep
            ? keep.Replace(".png", suffix + ".png", StringComparison.Ordinal)
            : null;

    /// <summary>
    /// Runs the world in a hidden window and reads back the frame drawn once the world's clock has run the given
    /// time: a loaded machine draws fewer frames a second and each advances the game by at most a tenth of a
    /// second, so a deadline on the wall clock could catch an animation or a once-a-second refresh half way.
    /// </summary>
    public static (Texture Shot, RaylibHost Host) Capture(GameWorld world, double afterSeconds = 1.0, bool partialRedraw = true,
        string? keepAs = null)
    {
        var path = Path.Combine(Path.GetTempPath(), $"glimmerdale-window-{Guid.NewGuid():N}.png");
        var host = new RaylibHost(world, new WindowOptions
        {
            Hidden = true,
            TargetFps = 60,
            // Multisampling would stay with every later window of the test process, and partial redraws with it.
            Multisample = false,
            PartialRedraw = partialRedraw,
        });
        var start = world.Time.UnscaledTime;
        var (asked, taken) = (false, false);
        string? written = null;
        // Only a hung window reaches this: at worst a frame a second, the game's time runs a tenth of that.
        var limit = Stopwatch.StartNew();
        var bound = TimeSpan.FromSeconds(60 + afterSeconds * 20);
        try
        {
            // The stop check runs on the frame thread before every frame: the capture is asked for there.
            host.Run(() =>
            {
                if (taken || limit.Elapsed > bound) return true;
                if (!asked && world.Time.UnscaledTime - start >= afterSeconds)
                {
                    asked = true;
                    host.CaptureNextFrame(path, w => (written, taken) = (w, true));
                }
                return false;
            });
            Assert.True(taken, $"no frame drawn after {afterSeconds} s of the game's time within {bound.TotalSeconds} s");
            Assert.Equal(Path.GetFullPath(path), written is null ? null : Path.GetFullPath(written));
            return (Texture.FromEncoded("screenshot", File.ReadAllBytes(path)), host);
        }
        finally
        {
            if (File.Exists(path) && keepAs is not null) File.Copy(path, keepAs, overwrite: true);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Draws the world in a hidden window for a while and checks the picture read back is not blank; with
    /// GLIMMERDALE_MAP_SHOTS set to a folder, the picture is kept there. Answers the picture and where the canvas
    /// lies on it, for the test to check what it shows.
    /// </summary>
    public static (Texture Picture, CanvasViewport View) Shot(ITestOutputHelper output, GameWorld world, string name, double afterSeconds)
    {
        var keep = Environment.GetEnvironmentVariable("GLIMMERDALE_MAP_SHOTS") is { Length: > 0 } folder
            ? Path.Combine(Directory.CreateDirectory(folder).FullName, name + ".png")
            : null;
        var (picture, _) = Capture(world, afterSeconds, keepAs: keep);
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 997) colours.Add(picture.Rgba[i] << 16 | picture.Rgba[i + 1] << 8 | picture.Rgba[i + 2]);
        output.WriteLine($"{name}: {picture.Width} x {picture.Height}, {colours.Count} sampled colours");
        Assert.True(colours.Count > 50, $"{name} looks blank");
        return (picture, CanvasViewport.Fit(picture.Width, picture.Height));
    }

    /// <summary>Pixels of the text's own colour inside its box on the picture: how much of it is drawn where it stands.</summary>
    public static int InkOf(Texture shot, CanvasViewport view, Text text, int tolerance = 40)
    {
        var (min, max) = text.LocalRect;
        var a = view.ToScreen(text.GameObject.TransformPoint(new Vector2(min.X, max.Y)));
        var b = view.ToScreen(text.GameObject.TransformPoint(new Vector2(max.X, min.Y)));
        var (r, g, bl) = ((int)(text.Color.R * 255), (int)(text.Color.G * 255), (int)(text.Color.B * 255));
        // A see-through text takes that much of what lies behind it.
        tolerance += (int)((1 - text.EffectiveColor.A) * 255);
        var ink = 0;
        for (var y = Math.Max(0, (int)Math.Min(a.Y, b.Y)); y < Math.Min(shot.Height, (int)Math.Max(a.Y, b.Y)); y++)
        for (var x = Math.Max(0, (int)Math.Min(a.X, b.X)); x < Math.Min(shot.Width, (int)Math.Max(a.X, b.X)); x++)
        {
            var i = (y * shot.Width + x) * 4;
            if (Math.Abs(shot.Rgba[i] - r) <= tolerance && Math.Abs(shot.Rgba[i + 1] - g) <= tolerance && Math.Abs(shot.Rgba[i + 2] - bl) <= tolerance)
                ink++;
        }
        return ink;
    }

    /// <summary>
    /// A shown text of <paramref name="root"/> that reads <paramref name="content"/> (its start) is drawn in its own
    /// colour where it stands, with at least a few pixels a letter (of several such texts, the one drawn most: a
    /// dimmed button behind a dialog of the same name does not count).
    /// </summary>
    public static Text AssertShows(Texture shot, CanvasViewport view, GameObject root, string content)
    {
        var found = root.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy && RichText.Plain(t.Content).StartsWith(content, StringComparison.Ordinal))
            .Select(t => (Text: t, Ink: InkOf(shot, view, t)))
            .OrderByDescending(x => x.Ink)
            .ToList();
        Assert.True(found.Count > 0, $"no shown text under {root.Name} reads \"{content}\"");
        var (text, ink) = found[0];
        var letters = RichText.Plain(text.Content).Count(c => !char.IsWhiteSpace(c));
        Assert.True(ink >= letters * 6, $"\"{text.Content}\" has {ink} pixels of its colour on screen for {letters} letters; at " +
            string.Join(", ", found.Select(x => $"{x.Text.GameObject.Position.X:F0},{x.Text.GameObject.Position.Y:F0} size {x.Text.Size} colour {x.Text.Color}: {x.Ink}")));
        return text;
    }
}

/// <summary>
/// A new player's map in its own world over the embedded services in a folder of its own, opened through the
/// quick start and waiting at the day's greeting; the services stop and the folder goes with it.
/// </summary>
internal sealed class FreshMap : IAsyncDisposable
{
    private readonly string _folder;
    private readonly RunningServer _server;

    private FreshMap(string folder, RunningServer server, GameWorld world)
    {
        _folder = folder;
        _server = server;
        World = world;
        Now = world.Platform.LocalNow();
    }

    public GameWorld World { get; }
    public DateTime Now { get; }

    public static async Task<FreshMap> OpenAsync(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"glimmerdale-{name}-window-" + Guid.NewGuid().ToString("N"));
        var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
        var world = new GameWorld(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game"))));
        GameState.Reset(world);
        GameSceneBuilder.Register(world);
        MapSceneBuilder.Register(world);
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString().TrimEnd('/')));
        var fresh = new FreshMap(folder, server, world);
        world.RunOnMain(() =>
        {
            var start = QuickStartController.Begin(world, LoginManager.MonthName(fresh.Now), fresh.Now.Day);
            start.Then = MapSceneBuilder.SceneName;
        });
        SceneShots.Step(world, () => MapSceneBuilder.Last is { Progress.openedDialog: { } d } m && m.Progress.World == world &&
            d == m.Progress.dailyPuzzle, "the daily dialog");
        return fresh;
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
