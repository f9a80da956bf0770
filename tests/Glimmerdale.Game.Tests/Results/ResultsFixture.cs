using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>
/// A returning player on the board of 23 December 2026 (a Wednesday), with the real services on loopback or a
/// server that does not answer. The puzzle is a small grid of square pieces solved by dragging; the finished
/// time is set before the result screens read it.
/// </summary>
public sealed class ResultsFixture : IAsyncDisposable
{
    public static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);
    public const string Month = "2026-12", Day = "23";

    /// <summary>The asset name the loader gives the day's puzzle (the hunt's name for it).</summary>
    public const string PuzzleName = "2026-12-23";
    public const float Cell = 100f;

    private readonly bool _server;

    private ResultsFixture(BackendFixture game, bool server)
    {
        Game = game;
        _server = server;
    }

    public BackendFixture Game { get; }

    /// <summary>The signed-in player (none without a server).</summary>
    public string? PlayerId { get; private set; }
    public HeadlessHost Host => Game.Host;
    public GameWorld World => Host.World;
    public GameManager Board => World.FindComponents<GameManager>().Single();
    public ExitLevelManager Results => World.FindComponents<ExitLevelManager>().Single();
    public List<string> MapReturns { get; } = new();

    /// <summary>The map the board's way back reaches.</summary>
    public RecordingMap Map => Game.Map;

    /// <summary>
    /// Opens the board. <paramref name="setup"/> runs after the player and the month are in memory and before the
    /// board scene loads (the place for a stored best time, a kind of puzzle, a bonus list).
    /// </summary>
    public static async Task<ResultsFixture> StartAsync(bool server, Action<ResultsFixture>? setup = null, int rows = 2, int cols = 2,
        int balance = 10)
    {
        var game = server ? await BackendFixture.StartAsync(Today) : BackendFixture.Unreachable(Today);
        var f = new ResultsFixture(game, server);
        game.Map.OnReturn = () => f.MapReturns.Add(f.World.Scenes.ActiveScene ?? "");
        if (server) f.PlayerId = game.SignInNewPlayer();

        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myAccountData.prompts.AddRange(["tutorial", "derediTip"]);
        PlayerData.myMapData = MapData.NewMonth(Month);
        PlayerData.myMapData.levels.Single(l => l.id == Day).status = "play";
        PlayerData.setCurrentLevel(Day);
        PlayerData.currentBalance = balance;
        setup?.Invoke(f);

        GameSceneBuilder.AttachLoader = refs => refs.LoaderObject.AddComponent<SquareGridLoader>().Init(refs, rows, cols);
        GameSceneBuilder.Register(f.World);
        f.Host.LoadScene(GameSceneBuilder.SceneName);
        f.Host.Frame();
        return f;
    }

    public bool IsSocial
    {
        set
        {
            if (value) World.Platform.Preferences.SetString("LoginVersion", "FB");
            else World.Platform.Preferences.DeleteKey("LoginVersion");
        }
    }

    /// <summary>
    /// Solves the puzzle in <paramref name="seconds"/> of its timer (all but one piece at once, then the last one as
    /// the timer reads that time, so the power piece has no singles to land on) and continues from the finished picture.
    /// </summary>
    public void FinishIn(int seconds)
    {
        Host.Advance(3.2f);
        var last = SolveByDragging();
        // The server stamps the play's start when it arrives: the player's time runs on only once it has.
        Host.RunUntil(() => Board.play is not { State: Glimmerdale.Game.Backend.PlayState.Starting }, what: "the play's start");
        Host.RunUntil(() => TimerSeconds >= seconds, maxFrames: 60 * (seconds + 10), what: $"the timer at {seconds} s",
            realMillisPerFrame: 0);
        if (last is not null) DragTo(last, last.TargetNextTo(Board.puzzlePieces.First(p => p.Name == "1-1")));
        Assert.True(Board.puzzleIsComplete);
        Assert.Equal(seconds, Board.PlayTime);
        // The count-up timer's time is what the result screens read, for an adventure level too.
        Board.gameTimer.lastRoundTime = seconds;
        Host.Advance(3.2f);
        Assert.True(Board.clickToContinue.ActiveSelf, "the tap-to-continue prompt");
        Host.Click(new Vector2(0, -200));
    }

    private int TimerSeconds => AssetBundleLoader.isPuzzAd ? Board.gameTimerDec.SecondsRun : (int)Board.gameTimer.currentTime;

    /// <summary>Clicks a button where it is on the canvas, once its window has stopped popping.</summary>
    public void Press(GameObject button)
    {
        Host.Advance(1f);
        var p = button.Position;
        Assert.True(button.ActiveInHierarchy, $"{button.Name} is shown");
        Host.Click(new Vector2(p.X, p.Y));
    }

    public GameObject Find(string name) => World.Find(GameSceneBuilder.SceneName)!.FindDeep(name) ?? throw new InvalidOperationException(name);

    // ---- solving ----

    /// <summary>Joins every piece but the last to the first; answers the last (none for a single piece).</summary>
    private PuzzlePiece? SolveByDragging()
    {
        var pieces = Board.puzzlePieces;
        var i = 0;
        foreach (var p in pieces)
        {
            p.GameObject.SetParent(Board.puzzleMaster);
            p.GameObject.LocalRotation = 0;
            p.BoardPosition = new Vector3(-650 + i % 9 * 160, i / 9 % 2 == 0 ? 300 : -280, 0);
            i++;
        }
        var anchor = pieces.First(p => p.Name == "1-1");
        anchor.BoardPosition = new Vector3(-100, 30, 0);
        var rest = pieces.Where(p => p != anchor && p.NeighborCount > 0).ToList();
        foreach (var p in rest.SkipLast(1)) DragTo(p, p.TargetNextTo(anchor));
        return rest.LastOrDefault();
    }

    private void DragTo(PuzzlePiece p, Vector2 boardTarget)
    {
        var pos = p.GameObject.Position;
        var from = new Vector2(pos.X, pos.Y);
        var offset = (boardTarget - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
        var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
        Host.Press(from);
        Host.MoveTo(from + lead);
        for (var s = 1; s <= 8; s++) Host.MoveTo(Vector2.Lerp(from + lead, from + offset, s / 8f));
        Host.Release();
    }

    // ---- the server's copy ----

    /// <summary>The day as stored before this play, in memory and on the server.</summary>
    public void StoreDay(int time, int stars, string status = Level.Completed)
    {
        var day = PlayerData.currentLevel!;
        day.time = time;
        day.stars = stars;
        day.status = status;
        if (stars > 0) PlayerData.myMapData!.done = 1;
        if (_server) Game.PutUserData(Month, RecordJson.ToIndented(PlayerData.myMapData!));
    }

    public Level? StoredDay() => StoredMonth()?.levels.Single(l => l.id == Day);

    public MapData? StoredMonth() => Game.GetUserData(Month) is { } text ? RecordJson.Parse<MapData>(text) : null;

    /// <summary>The account record on the server; none before its first save.</summary>
    public AccountData? StoredAccount() => Game.GetUserData("AccountInfo") is { } text ? RecordJson.Parse<AccountData>(text) : null;

    public int Statistic(string name)
    {
        var stats = Game.Wire("GetPlayerStatistics", new JsonObject { ["StatisticNames"] = new JsonArray(name) })["data"]!["Statistics"]!.AsArray();
        return stats.OfType<JsonObject>().Where(s => s["StatisticName"]!.GetValue<string>() == name).Select(s => s["Value"]!.GetValue<int>())
            .FirstOrDefault();
    }

    public async ValueTask DisposeAsync()
    {
        await Game.DisposeAsync();
    }

    /// <summary>Places a grid of square pieces under the holder like a loaded template, then activates the board.</summary>
    private sealed class SquareGridLoader : Component
    {
        private GameSceneRefs _refs = null!;
        private int _rows, _cols;

        public SquareGridLoader Init(GameSceneRefs refs, int rows, int cols)
        {
            (_refs, _rows, _cols) = (refs, rows, cols);
            return this;
        }

        protected override void Start()
        {
            var puzzle = new GameObject(World, "puzzle");
            World.Build(() =>
            {
                for (var r = 1; r <= _rows; r++)
                for (var c = 1; c <= _cols; c++)
                {
                    var piece = UiFactory.Node(puzzle, $"{r}-{c}", new Vector2((c - (_cols + 1) / 2f) * Cell, ((_rows + 1) / 2f - r) * Cell));
                    var image = piece.AddComponent<Image>();
                    image.Texture = Texture.White;
                    image.Size = new Vector2(Cell - 4, Cell - 4);
                    image.RaycastTarget = false;
                    var hit = UiFactory.Node(piece, "hitBox").AddComponent<Image>();
                    hit.Size = new Vector2(Cell - 4, Cell - 4);
                    hit.Color = Color.Clear;
                    PuzzlePlacement.AttachBehaviour(piece, "PuzzlePiece");
                }
            });
            puzzle.SetParentKeepLocal(_refs.PuzzleTarget);
            _refs.SolutionTarget.Texture = new Texture("solution", 4, 4, new byte[64]);
            _refs.SolutionTarget.Size = new Vector2(_cols * Cell, _rows * Cell);
            _refs.SolutionText.Texture = Texture.White;
            // As the content loader does: the board is a play of the selected puzzle.
            AssetBundleLoader.ActivateBoard(World, _refs.GameManagerObject);
        }
    }
}
