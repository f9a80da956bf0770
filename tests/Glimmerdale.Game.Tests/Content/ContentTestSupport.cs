using System.Net;
using System.Net.Sockets;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Content;

/// <summary>What the content tests share: the board scene with its real loader, and a stand-in content server.</summary>
internal static class ContentTestSupport
{
    /// <summary>The board scene with the content loader.</summary>
    public static void UseContentLoader(BackendFixture f)
    {
        GameSceneBuilder.Register(f.Host.World);
    }

    /// <summary>An HTTP listener on a free loopback port, started; <paramref name="baseAddress"/> ends in "/".</summary>
    public static HttpListener ListenOnFreePort(out Uri baseAddress)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseAddress = new Uri($"http://127.0.0.1:{port}/");
        var listener = new HttpListener();
        listener.Prefixes.Add(baseAddress.ToString());
        listener.Start();
        return listener;
    }
}
