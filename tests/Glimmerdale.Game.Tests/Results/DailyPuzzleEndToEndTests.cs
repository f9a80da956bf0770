using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>
/// Today's puzzle from sign-in to the share window, the way a player meets it: the quick start signs in through
/// the gateway, the loader fetches the day's bundle from the content service, the pieces are turned by taps and
/// joined by drags, and the result screens write what the server then holds.
/// </summary>
public class DailyPuzzleEndToEndTests
{
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    [Fact]
    public async Task A_returning_player_plays_todays_puzzle_to_the_share_window_and_the_server_keeps_the_result()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        GameSceneBuilder.AttachLoader = refs => GameSceneBuilder.AttachContentLoader(refs);
        GameSceneBuilder.Register(f.Host.World);

        // A returning player (past the tutorial, tips off) with 5 coins, on this device.
        var playerId = f.SignInNewPlayer(f.Host.World.Platform.DeviceUniqueId);
        var returning = AccountTemplate.NewAccount();
        returning.prompts.AddRange(["tutorial", "derediTip"]);
        f.PutUserData("AccountInfo", RecordJson.ToIndented(returning));
        f.Wire("AddUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = "PC", ["Amount"] = 5 });

        // The seeded hunt may hide a piece in this day (its spots follow the install date): this is the plain daily result.
        f.OperatorSetTitleData("puzHunt", null);
        QuickStartController? start = null;
        f.Run(() => start = QuickStartController.Begin(f.Host.World, "2026-12", 23));
        f.RunUntil(() => start!.Done || start.Failure is not null, "the quick start");
        Assert.Null(start!.Failure);
        // The coin balance, as the start-up's coin step reads it.
        f.Run(() => PlayFabDataCalls.addCoins(0, CoinDisplays.None));
        f.RunUntil(() => PlayerData.currentBalance == 5, "the balance");
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the day's puzzle");

        var board = f.Host.World.FindComponents<GameManager>().Single();
        f.Host.Advance(3.2f);
        Assert.True(board.gameTimer.IsRunning);
        new PointerSolver(f, board).Solve();
        Assert.True(board.puzzleIsComplete);
        var seconds = board.gameTimer.lastRoundTime;
        Assert.InRange(seconds, 1, ExitLevelManager.ThreeStarsBelow - 1);

        f.Host.Advance(3.2f);
        Assert.True(board.clickToContinue.ActiveSelf);
        f.Host.Click(new Vector2(0, -200));
        Assert.True(board.scoreScreen!.ActiveSelf);
        var results = f.Host.World.FindComponents<ExitLevelManager>().Single();
        Assert.True(results.newRecordImage.ActiveSelf);
        Assert.Equal(PlayerData.MinutesAndSeconds(seconds), results.timeTaken.Content);
        f.Host.Advance(3f);
        Assert.All(results.starList, s => Assert.Equal(1f, s.GameObject.LocalScale.X, 3));

        Click(f, board.scoreScreen.Find("next")!);
        Assert.True(board.shareScreen!.ActiveSelf);
        Assert.True(board.replayButton!.ActiveSelf);

        // What reached the server: the day in the month record, the weekday best, the statistic, tag and event.
        f.RunUntil(() => StoredDay(f) is { status: Level.Completed }, "the month record");
        var day = StoredDay(f)!;
        Assert.Equal((seconds, 3, Level.Completed), (day.time, day.stars, day.status));
        Assert.Equal(1, RecordJson.Parse<MapData>(f.GetUserData("2026-12")!).done);
        f.RunUntil(() => f.GetUserData("AccountInfo") is { } a && RecordJson.Parse<AccountData>(a).wedBesTime == seconds, "the weekday best");
        f.RunUntil(() => Statistic(f, PlayFabDataCalls.PuzzlesStat) == 1, "the puzzles statistic");
        f.RunUntil(() => Tags(f).TryGetValue("daily_puzzles", out var v) && v == "1", "the push tag");
        f.RunUntil(() => StoredEvents(f, playerId).Contains("Puzzle Completed|{\"Map\":\"2026-12-23\"}"), "the analytics event");

        // Playing it again costs 3 of the 5 coins, on the server too.
        Click(f, board.replayButton);
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the puzzle again");
        Assert.Equal(2, PlayerData.currentBalance);
        f.RunUntil(() => f.ServerBalance() == 2, "the replay's price on the server");
    }

    private static void Click(BackendFixture f, GameObject button)
    {
        f.Host.Advance(1f);
        f.Host.Click(new Vector2(button.Position.X, button.Position.Y));
    }

    private static Level? StoredDay(BackendFixture f) =>
        f.GetUserData("2026-12") is { } text ? RecordJson.Parse<MapData>(text).levels.Single(l => l.id == "23") : null;

    private static int Statistic(BackendFixture f, string name) =>
        f.Wire("GetPlayerStatistics", new JsonObject { ["StatisticNames"] = new JsonArray(name) })["data"]!["Statistics"]!.AsArray()
            .OfType<JsonObject>().Where(s => s["StatisticName"]!.GetValue<string>() == name).Select(s => s["Value"]!.GetValue<int>())
            .FirstOrDefault();

    private static Dictionary<string, string> Tags(BackendFixture f)
    {
        using var http = new HttpClient { BaseAddress = f.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/push/tags");
        request.Headers.Add("X-Authorization", f.Session.SessionTicket);
        var answer = JsonNode.Parse(http.Send(request).Content.ReadAsStringAsync().Result)!;
        return answer["data"]!["Tags"]!.AsObject().ToDictionary(kv => kv.Key, kv => kv.Value!.GetValue<string>());
    }

    private static List<string> StoredEvents(BackendFixture f, string playerId) =>
        f.Services.GetRequiredService<IDatabase>().ReadAsync(c =>
            c.Query("SELECT name, parameters FROM analytics_events WHERE player_id = @p", r => r.GetString(0) + "|" + r.GetString(1),
                ("@p", playerId))).Result;

    /// <summary>
    /// Solves a real puzzle through the pointer alone: each piece in turn is turned by taps to the anchor's
    /// rotation and dragged by a point where it shows next to a neighbour already in place. A piece hidden under
    /// others is uncovered by pushing the covering piece aside first.
    /// </summary>
    internal sealed class PointerSolver(BackendFixture f, GameManager board)
    {
        private int _moves;

        public void Solve()
        {
            var pieces = board.puzzlePieces;
            // First the picture's place is cleared: every piece goes to the margins left and right of it.
            var k = 0;
            foreach (var p in pieces.ToList())
            {
                var side = k % 2 == 0 ? -1 : 1;
                var spot = new Vector2(side * (570 + k / 2 % 2 * 100), -290 + k / 4 % 6 * 112);
                DragByGrip(p, () => spot);
                k++;
            }
            var anchor = pieces.Single(p => p.Name == "1-1");
            // The first piece goes upright to its own place, so the picture grows where it fits the board.
            TurnByTapping(anchor, 0);
            DragByGrip(anchor, () => new Vector2(anchor.StartPos.X, anchor.StartPos.Y));
            var placed = new HashSet<PuzzlePiece> { anchor };
            while (placed.Count < pieces.Count && !board.puzzleIsComplete)
            {
                var before = placed.Count;
                foreach (var p in pieces.OrderBy(Order))
                {
                    if (placed.Contains(p)) continue;
                    var neighbour = placed.FirstOrDefault(q => Adjacent(p, q));
                    if (neighbour is null) continue;
                    if (p.MyGroupNumber == 0 || p.MyGroupNumber != anchor.MyGroupNumber)
                    {
                        TurnByTapping(p, anchor.BoardRotation);
                        DragByGrip(p, () => p.TargetNextTo(neighbour) + new Vector2(3, -2));
                    }
                    Assert.True(p.MyGroupNumber != 0 && p.MyGroupNumber == anchor.MyGroupNumber, $"{p.Name} did not join");
                    placed.Add(p);
                }
                Assert.True(placed.Count > before, "no piece could be placed");
            }
        }

        private static int[] Cell(PuzzlePiece p) => p.Name.Split('-').Select(int.Parse).ToArray();
        private static int Order(PuzzlePiece p) => Cell(p)[0] * 1000 + Cell(p)[1];

        private static bool Adjacent(PuzzlePiece a, PuzzlePiece b)
        {
            var (x, y) = (Cell(a), Cell(b));
            return Math.Abs(x[0] - y[0]) + Math.Abs(x[1] - y[1]) == 1;
        }

        private void TurnByTapping(PuzzlePiece p, float rotation)
        {
            for (var i = 0; i < 4 && p.BoardRotation != rotation; i++)
            {
                f.Host.Click(Grip(p));
                f.Host.Advance(0.05f);
            }
            Assert.Equal(rotation, p.BoardRotation);
        }

        /// <summary>The piece's group moves rigidly, so the piece's own offset to its target is the drag.</summary>
        private void DragByGrip(PuzzlePiece p, Func<Vector2> boardTarget)
        {
            var grip = Grip(p);
            Drag(grip, (boardTarget() - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale);
        }

        private void Drag(Vector2 grip, Vector2 offset)
        {
            var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
            f.Host.Press(grip);
            f.Host.MoveTo(grip + lead);
            for (var i = 1; i <= 8; i++) f.Host.MoveTo(grip + lead + offset * (i / 8f));
            f.Host.Release();
        }

        /// <summary>A canvas point where the piece itself takes the pointer, uncovering it first when needed.</summary>
        private Vector2 Grip(PuzzlePiece p)
        {
            for (var attempt = 0; attempt < 8; attempt++)
            {
                if (TryGrip(p) is { } grip) return grip;
                var centre = p.GameObject.GetChild(0).TransformPoint(Vector2.Zero);
                var cover = f.Host.World.Pointer.Raycast(centre)?.GetComponentInParent<PuzzlePiece>();
                if (cover is null || cover == p) break;
                var side = _moves++ % 4;
                var spot = new Vector2(side % 2 == 0 ? -640 : 640, side < 2 ? 230 : -230);
                var coverGrip = TryGrip(cover) ?? centre;
                Drag(coverGrip, (spot - new Vector2(cover.Root.BoardPosition.X, cover.Root.BoardPosition.Y)) * GameSceneBuilder.BoardScale);
            }
            throw new InvalidOperationException($"{p.Name} cannot be grabbed anywhere");
        }

        private Vector2? TryGrip(PuzzlePiece p)
        {
            var hit = p.GameObject.GetChild(0);
            var (min, max) = hit.GetComponent<Engine.UI.Image>()!.LocalRect;
            for (var fy = 0.5f; fy > 0.05f; fy -= 0.1f)
            for (var sy = -1; sy <= 1; sy += 2)
            for (var fx = 0.5f; fx > 0.05f; fx -= 0.1f)
            for (var sx = -1; sx <= 1; sx += 2)
            {
                var local = (min + max) / 2 + new Vector2(sx * (0.5f - fx) * (max.X - min.X), sy * (0.5f - fy) * (max.Y - min.Y));
                var canvas = hit.TransformPoint(local);
                if (f.Host.World.Pointer.Raycast(canvas) == hit) return canvas;
            }
            return null;
        }
    }
}
