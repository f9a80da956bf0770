using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>What a player does on the start-up scene: waits for the splash, clicks what is drawn, types.</summary>
public static class StartupPlayer
{
    /// <summary>Builds the start-up scene (with the map and the board registered) and lets the splash fade.</summary>
    public static LoginManager OpenStartup(this BackendFixture f, StartupSettings? settings = null)
    {
        var world = f.Host.World;
        GameSceneBuilder.Register(world);
        MapSceneBuilder.Register(world);
        StartupSceneBuilder.Settings = settings ?? new StartupSettings();
        StartupSceneBuilder.Register(world);
        f.Run(() => world.Scenes.LoadNow(StartupSceneBuilder.SceneName));
        var login = LoginManager.instance!;
        f.RunUntil(() => login.screen!.splash.IsDestroyed || !login.screen.splash.ActiveSelf, "the splash to fade");
        return login;
    }

    public static GameObject Named(this BackendFixture f, string name) =>
        f.Host.World.Roots.Where(r => !r.IsDestroyed).Select(r => r.FindDeep(name)).FirstOrDefault(o => o is not null)
        ?? throw new InvalidOperationException($"no object named {name}");

    public static void ClickOn(this BackendFixture f, GameObject o)
    {
        Assert.True(o.ActiveInHierarchy, $"{o} is not shown");
        f.Host.Click(new Vector2(o.Position.X, o.Position.Y));
    }

    public static void ClickOn(this BackendFixture f, string name) => f.ClickOn(f.Named(name));

    public static void TypeInto(this BackendFixture f, string field, string text)
    {
        f.ClickOn(field);
        f.Host.Type(text);
    }

    /// <summary>Runs until the map scene is up, and answers how many times it was loaded.</summary>
    public static void RunToMap(this BackendFixture f) =>
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == MapSceneBuilder.SceneName &&
                         f.Host.World.FindComponents<Glimmerdale.Game.Map.ProgressManager>().Any(), "the map");

    /// <summary>Routes the game's requests through a gate the test controls.</summary>
    public static GateHandler Gate(this BackendFixture f)
    {
        var gate = new GateHandler();
        var world = f.Host.World;
        world.Web.Dispose();
        world.Web = new Engine.Net.WebRequests(gate);
        world.Web.Allow(f.Session.ServerUrl);
        world.Web.Requested += (_, uri) => f.Requests.Add(uri);
        return gate;
    }

    public static int Count(this BackendFixture f, string operation) =>
        f.Requests.Count(u => u.AbsolutePath.EndsWith("/" + operation, StringComparison.Ordinal));
}
