/*
 * Covers a download that outlasts the loader's wait: the failure dialog shows, the player returns
 * to the map, the old request ends in an error, and opening the puzzle again must send a new one.
 * GatedCdn plays the content server and numbers its requests, holding the first until ReleaseFirst
 * and serving the bundle to later ones. The test switches KeepPaceWithRealWork off while the first
 * request hangs, and on again before releasing it.
 */
using System.Net;
using System.Net.Sockets;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Content;

/// <summary>Opening a puzzle again after its download was given up on.</summary>
public class DownloadRetryTests
{
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    [Fact]
    public async Task A_puzzle_given_up_on_is_requested_afresh_when_opened_again()
    {
        // Declared before the fixture, so it is disposed after it and outlives the game's use of
        // it.
        using var cdn = new GatedCdn(PuzzleBundles.Daily(2026, 12, 1));
        await using var f = BackendFixture.Unreachable(Today);
        ContentTestSupport.UseContentLoader(f);
        f.Host.World.Scenes.Register("MapScene", w => new GameObject(w, "MapScene"));
        f.Map.OnReturn = () => f.Host.World.Scenes.Load("MapScene");
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myMapData = FreshGame.Month("2026-12", ("play", 0, 0));
        PlayerData.setCurrentLevel("1");
        // The network check is made to succeed, so the unreachable backend is not taken for a
        // missing network.
        AssetBundleLoader.CheckForNet = _ => Task.FromResult(true);
        f.Host.World.Web.Allow(cdn.Base);
        AssetManager.initializePath(cdn.Base + "cdn/");
        // The first request hangs past the loader's wait (in game time alone: it answers only when released); the
        // player goes back to the map.
        f.Host.KeepPaceWithRealWork = false;
        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        f.RunUntil(() => Loader(f)?.failDialog.ActiveSelf == true, "the failure dialog");
        f.Run(() => Loader(f)!.returnToProgress());
        f.RunUntil(() => Loader(f) is null, "the way back to the map");

        // Only then does the abandoned request end, in an error.
        f.Host.KeepPaceWithRealWork = true;
        cdn.ReleaseFirst();
        f.RunUntil(() => cdn.FirstAnswered, "the first answer");
        // Leaves the late error time to reach the game before the puzzle is opened again.
        f.Settle(50);

        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        // Either outcome ends the wait, so a failed load is reported by the assertions below and
        // not by a timeout.
        f.RunUntil(() => Loader(f) is { } l && (l.Finished || l.failDialog.ActiveSelf), "the second load");
        Assert.Equal(2, cdn.Requests);
        Assert.True(Loader(f)!.Finished);
    }

    /// <summary>
    /// Null while the map scene is active, which is how the test sees that the board is gone; two
    /// loaders at once would throw.
    /// </summary>
    private static AssetBundleLoader? Loader(BackendFixture f) =>
        f.Host.World.FindComponents<AssetBundleLoader>().SingleOrDefault();

    /// <summary>Holds its first request until released and then answers it with an error; serves the bundle after.</summary>
    private sealed class GatedCdn : IDisposable
    {
        private readonly HttpListener _listener;
        private readonly byte[] _bundle;
        /// <summary>
        /// Continuations run asynchronously, so ReleaseFirst returns without running the rest of
        /// Answer on the test's thread.
        /// </summary>
        private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _requests;
        private volatile bool _firstAnswered;

        public GatedCdn(byte[] bundle)
        {
            _bundle = bundle;
            _listener = ContentTestSupport.ListenOnFreePort(out var baseAddress);
            Base = baseAddress;
            _ = Serve();
        }

        public Uri Base { get; }
        public int Requests => Volatile.Read(ref _requests);
        public bool FirstAnswered => _firstAnswered;

        public void ReleaseFirst() => _release.TrySetResult();

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await _listener.GetContextAsync(); } catch { return; }
                // Not awaited: the held first request would otherwise keep the loop from accepting
                // the second.
                _ = Answer(ctx, Interlocked.Increment(ref _requests));
            }
        }

        private async Task Answer(HttpListenerContext ctx, int number)
        {
            try
            {
                if (number == 1)
                {
                    await _release.Task;
                    ctx.Response.StatusCode = 503;
                    ctx.Response.Close();
                    // Set after the response is closed, so a test that sees it true knows the 503
                    // was handed over.
                    _firstAnswered = true;
                    return;
                }
                ctx.Response.StatusCode = 200;
                await ctx.Response.OutputStream.WriteAsync(_bundle);
                ctx.Response.Close();
            }
            catch (HttpListenerException) { }
            catch (ObjectDisposedException) { }
        }

        public void Dispose()
        {
            // Lets a first answer that is still held finish when the test ends before releasing
            // it; TrySetResult does nothing if it was released already.
            _release.TrySetResult();
            _listener.Close();
        }
    }
}
