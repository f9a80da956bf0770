/*
 * Runs the board scene's bundle loader from selection to outcome. A day, a bonus key or an
 * adventure level is chosen, the scene is loaded, and the test waits for a finished loader or its
 * failure dialog before looking at the board, the coins and the recorded requests. Good downloads
 * use a started backend; failures use an unreachable one, in one test together with StubCdn, which
 * serves damaged archives or stays silent. The selection, the asset path and the network check are
 * static state and have to be set before the scene loads.
 */
using System.Net;
using System.Net.Sockets;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Content;

/// <summary>The board's loader against the real services: the content CDN generates and serves the bundles.</summary>
public class LoaderTests
{
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// Throws unless exactly one loader exists, so call it once the board scene is up.
    /// </summary>
    private static AssetBundleLoader Loader(BackendFixture f) =>
        f.Host.World.FindComponents<AssetBundleLoader>().Single();

    private static GameManager Board(BackendFixture f) => f.Host.World.FindComponents<GameManager>().Single();

    /// <summary>
    /// Counts by the whole last path segment: the slash in front keeps a longer name with the same
    /// ending from matching, and AbsolutePath leaves out any query.
    /// </summary>
    private static int BundleRequests(BackendFixture f, string bundle) =>
        f.Requests.Count(u => u.AbsolutePath.EndsWith("/" + bundle, StringComparison.Ordinal));

    [Fact]
    public async Task A_day_opens_through_the_gateway_and_its_bundle_downloads_once_per_run()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        ContentTestSupport.UseContentLoader(f);
        QuickStartController? start = null;
        f.Run(() => start = QuickStartController.Begin(f.Host.World, "2026-12", 23));
        // Ends on success or failure, so a refused start shows its reason in the assertion below.
        f.RunUntil(() => start!.Done || start.Failure is not null, "the quick start");
        Assert.Null(start!.Failure);

        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the puzzle to load");
        var board = Board(f);
        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal("puzzle2026-12-23", Loader(f).BundleName);
        var refs = board;
        Assert.NotNull(f.Host.World.Find("GameScene/Board/guide/Solution")!.GetComponent<Engine.UI.Image>()!.Texture);
        Assert.NotNull(board.guideText.GetComponent<Engine.UI.Image>()!.Texture);
        f.Host.Advance(0.2f);
        // The expected grid is worked out from the date by the generator's own rule, so the test
        // holds no row and column numbers that could go stale.
        Assert.Equal(PuzzleGridFor(Today), (board.MaxRow, board.MaxCol));
        Assert.Equal(1, BundleRequests(f, "puzzle2026-12-23"));

        // The board activated as a play of that day, which the server started.
        var first = board.play!;
        Assert.Equal(PlayPuzzle.OfDay("2026-12-23"), first.Puzzle);
        f.RunUntil(() => first.State == PlayState.Running, "the play's start");
        Assert.Equal(40, first.Pieces);

        // The same puzzle again in this run comes from memory, and is a new play.
        f.Run(() => f.Host.World.Scenes.Load(GameSceneBuilder.SceneName));
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the second load");
        Assert.Equal(1, BundleRequests(f, "puzzle2026-12-23"));
        // The finished loader may still belong to the first scene, so this waits for a board that
        // is a different object and already has its play.
        f.RunUntil(() => f.Host.World.FindComponents<GameManager>().SingleOrDefault() is { play: not null } b && b != board, "the new board");
        var again = Board(f).play!;
        f.RunUntil(() => again.State == PlayState.Running, "the second play's start");
        Assert.NotEqual(first.Id, again.Id);
        // Two plays were started on the server although the bundle was requested once: taking the
        // puzzle from memory must not skip the start.
        Assert.Equal(2, f.Requests.Count(u => u.AbsolutePath == "/Client/StartPlay"));
    }

    private static (int, int) PuzzleGridFor(DateTime day) =>
        (Glimmerdale.Content.Generation.PuzzleGrid.ForDay(day.Year, day.Month, day.Day).Rows,
         Glimmerdale.Content.Generation.PuzzleGrid.ForDay(day.Year, day.Month, day.Day).Columns);

    [Fact]
    public async Task Without_a_network_the_dialog_says_so_and_nothing_is_charged()
    {
        await using var f = BackendFixture.Unreachable(Today);
        ContentTestSupport.UseContentLoader(f);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myMapData = FreshGame.Month("2026-12", ("play", 0, 0));
        PlayerData.setCurrentLevel("1");
        PlayerData.currentBalance = 10;
        // A pending price of 3 against a balance of 10: were it taken on a failed load, the
        // balance would read 7. Both numbers must come through unchanged.
        GameManager.coinsToSubtract = 3;
        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        f.RunUntil(() => Loader(f).failDialog.ActiveSelf, "the failure dialog");

        var loader = Loader(f);
        Assert.Equal(AssetBundleLoader.NoNetworkMessage, loader.errorMessage.Content);
        Assert.True(loader.internetIcon.ActiveSelf);
        Assert.False(loader.coinIcon.ActiveSelf);
        Assert.False(Board(f).GameObject.ActiveSelf);
        Assert.Equal(10, PlayerData.currentBalance);
        Assert.Equal(3, GameManager.coinsToSubtract);
        // Static, so it is put back to zero for the tests that run after this one.
        GameManager.coinsToSubtract = 0;
    }

    [Fact]
    public async Task A_bonus_puzzle_loads_from_the_bonus_folder_and_finishes_after_its_solution()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        ContentTestSupport.UseContentLoader(f);
        f.SignInNewPlayer();
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        // The platform folder is not part of this path; it turns up in the request checked below,
        // between the bonus folder and the bundle name.
        AssetManager.initializePath(f.Session.CdnBase + "/V2Bundles56/Bonus/");
        BonusStart.selectedBonus = "Noah Ark";
        AssetBundleLoader.SelectBonus();
        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        f.RunUntil(() => Loader(f).Finished || Loader(f).failDialog.ActiveSelf, "the bonus puzzle");
        Assert.True(Loader(f).Finished);
        Assert.Equal("puzzlenoahark", Loader(f).BundleName);
        Assert.Contains(f.Requests, u => u.AbsolutePath == "/cdn/V2Bundles56/Bonus/" + AssetManager.PlatformFolder + "/puzzlenoahark");
        // A bonus puzzle has no text picture, as TryNames gives null for its name, and the loader
        // must finish all the same.
        Assert.Null(Board(f).guideText.GetComponent<Engine.UI.Image>()!.Texture);
    }

    [Fact]
    public void Bonus_keys_name_their_bundles_in_lower_case_without_spaces()
    {
        BonusStart.selectedBonus = "Noah Ark";
        AssetBundleLoader.SelectBonus();
        Assert.True(AssetBundleLoader.TryNames(out var bundle, out var puzzle, out var solution, out var text, out _));
        // The key "Noah Ark" becomes "noahark"; the bundle gets "puzzle" in front, and the
        // solution's suffix keeps its capital S. The null is the name of the text picture, which a
        // bonus puzzle lacks.
        Assert.Equal(("puzzlenoahark", "noahark", "noaharkSolution", (string?)null), (bundle, puzzle, solution, text));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("climbs out")]
    [InlineData("not a picture")]
    [InlineData("hangs")]
    public async Task A_bad_or_missing_bundle_shows_the_failure_dialog_and_the_board_never_starts(string kind)
    {
        // Declared before the fixture and therefore disposed after it, so the stub is still there
        // while the game shuts down.
        using var cdn = new StubCdn(kind);
        await using var f = BackendFixture.Unreachable(Today);
        ContentTestSupport.UseContentLoader(f);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myMapData = FreshGame.Month("2026-12", ("play", 0, 0));
        PlayerData.setCurrentLevel("1");
        // Reports a network although the backend is unreachable, so the load gets as far as the
        // stub's answer. The delegate is static, which is why the default goes back in at the end
        // of the test.
        AssetBundleLoader.CheckForNet = _ => Task.FromResult(true);
        f.Host.World.Web.Allow(cdn.Base);
        AssetManager.initializePath(cdn.Base + "cdn/");
        // Nothing will come: the loader's limit may run out in game time alone.
        f.Host.KeepPaceWithRealWork = kind != "hangs";
        // Capture starts before the scene loads, so the asset manager's error is among the texts.
        using var log = Log.Capture();
        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        f.RunUntil(() => Loader(f).failDialog.ActiveSelf, "the failure dialog");
        Assert.False(Board(f).GameObject.ActiveSelf);
        // A board that did not load is no play.
        Assert.Null(Board(f).play);
        Assert.DoesNotContain(f.Requests, u => u.AbsolutePath == "/Client/StartPlay");
        // For "hangs" the second half is true for whichever text comes first, so in that case the
        // check asks just for a log that is not empty.
        Assert.Contains(log.Texts, t => t.StartsWith("ASSET MANAGER encountered an error", StringComparison.Ordinal) || kind == "hangs");
        // The archive's entry "../../evil.txt" would land outside its target folder if its path
        // were followed; the top level of the temp folder is searched for it.
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.GetTempPath(), "*", SearchOption.TopDirectoryOnly), p => p.EndsWith("evil.txt"));
        AssetBundleLoader.CheckForNet = AssetBundleLoader.DefaultCheckForNet;
    }

    [Fact]
    public async Task An_adventure_level_named_like_a_stored_calendar_shows_the_failure_dialog()
    {
        await using var f = BackendFixture.Unreachable(Today);
        ContentTestSupport.UseContentLoader(f);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        AssetBundleLoader.CheckForNet = _ => Task.FromResult(true);
        // Puts a real calendar on disk under the very name the level carries below, so a lookup by
        // name alone would find a bundle of the wrong kind.
        CalendarFiles.Write(f.Host.World.Platform, "2026-12", Glimmerdale.Content.Generation.CalendarBundles.Calendar(2026, 12));
        AssetBundleLoader.SelectAdventure();
        PuzzAdStart.puzzAdLevelSelected = 1;
        PlayerData.eventCollection.SetEventData(EventCollection.PuzAdventure, new EventData
        {
            EventLevels = [new EventLevel { id = 1, PuzzleName = "cal2026-12", time = 300 }],
        });
        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        // An error in the world also ends the wait, and the check for an empty error list then
        // fails with the cause in view instead of a timeout.
        f.RunUntil(() => Loader(f).failDialog.ActiveSelf || f.Host.World.Errors.Count > 0, "the failure dialog");
        Assert.Empty(f.Host.World.Errors);
        Assert.False(Board(f).GameObject.ActiveSelf);
    }

    /// <summary>
    /// One name tries to climb out through parent folders, the other to cut the address short with
    /// a query and a fragment.
    /// </summary>
    [Theory]
    [InlineData("../../../share/gldBonus/x")]
    [InlineData("level?name=x#y")]
    public async Task A_configured_puzzle_name_stays_inside_its_bundle_folder(string puzzleName)
    {
        await using var f = BackendFixture.Unreachable(Today);
        ContentTestSupport.UseContentLoader(f);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        AssetBundleLoader.CheckForNet = _ => Task.FromResult(true);
        var folder = f.BaseAddress + "cdn/V2Bundles56/PuzzAd/";
        AssetManager.initializePath(folder);
        AssetBundleLoader.SelectAdventure();
        PuzzAdStart.puzzAdLevelSelected = 1;
        PlayerData.eventCollection.SetEventData(EventCollection.PuzAdventure, new EventData
        {
            EventLevels = [new EventLevel { id = 1, PuzzleName = puzzleName, time = 300 }],
        });
        f.Run(() => f.Host.World.Scenes.LoadNow(GameSceneBuilder.SceneName));
        f.RunUntil(() => Loader(f).failDialog.ActiveSelf, "the failure dialog");
        // Such a name still leads to one request, so the checks below are about its address.
        var request = Assert.Single(f.Requests);
        var expectedFolder = new Uri(AssetManager.path).AbsolutePath;
        Assert.StartsWith(expectedFolder, request.AbsolutePath, StringComparison.Ordinal);
        // What follows the folder must be a single segment. Used as it stands, the first name
        // would have its dots resolved by Uri and leave the folder, and the second would turn
        // "name=x" into a query.
        Assert.DoesNotContain("/", request.AbsolutePath[expectedFolder.Length..], StringComparison.Ordinal);
        Assert.Equal("", request.Query + request.Fragment);
    }

    /// <summary>A content server that misbehaves in one way: answers a damaged or hostile bundle, or never answers.</summary>
    private sealed class StubCdn : IDisposable
    {
        private readonly HttpListener _listener;
        private readonly string _kind;

        public StubCdn(string kind)
        {
            _kind = kind;
            _listener = ContentTestSupport.ListenOnFreePort(out var baseAddress);
            Base = baseAddress;
            _ = Serve();
        }

        public Uri Base { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener makes the pending accept throw, which is how the loop ends.
                try { ctx = await _listener.GetContextAsync(); } catch { return; }
                if (_kind == "hangs") continue; // never answers
                // Truncation loses the zip's directory, which stands at the end of an archive. The
                // default arm serves a well-formed bundle whose picture bytes are not a PNG, so
                // the failure comes later, at the picture.
                var body = _kind switch
                {
                    "truncated" => ValidZip()[..40],
                    "climbs out" => Zip(("../../evil.txt", "x"u8.ToArray()), ("manifest.json", "{}"u8.ToArray())),
                    _ => Zip(("manifest.json", """{"format":"glimmerdale-bundle","version":1,"name":"x","assets":[{"name":"p","kind":"picture","path":"pictures/p.png","width":2,"height":2}]}"""u8.ToArray()),
                             ("pictures/p.png", "not a png at all"u8.ToArray())),
                };
                ctx.Response.StatusCode = 200;
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        }

        private static byte[] ValidZip() => Zip(("manifest.json", """{"format":"glimmerdale-bundle","version":1,"name":"x","assets":[]}"""u8.ToArray()));

        private static byte[] Zip(params (string Name, byte[] Data)[] entries)
        {
            using var ms = new MemoryStream();
            // The archive must be disposed before ToArray, since its directory is written on
            // disposal; leaveOpen keeps the memory stream open past that.
            using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
                foreach (var (name, data) in entries)
                {
                    // In create mode one entry must be closed before the next is opened, so the
                    // stream lives for one pass of the loop.
                    using var s = zip.CreateEntry(name).Open();
                    s.Write(data);
                }
            return ms.ToArray();
        }

        public void Dispose() => _listener.Close();
    }
}
