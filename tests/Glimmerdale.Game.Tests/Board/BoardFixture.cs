using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>
/// A board scene in the headless host with a small puzzle of square pieces (cell x cell board units), placed the
/// way the loader places a real one. Process-wide state is reset first, as every exit from the board does.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const float Cell = 100f;

    public HeadlessHost Host { get; }
    public GameSceneRefs Refs { get; private set; } = null!;
    public GameManager Board => Refs.GameManager;
    public GameWorld World => Host.World;

    /// <summary>What the board sent to analytics (unless a test records its own on top).</summary>
    public Tools.BoardPlayer.RecordedAppEvents Analytics { get; }

    /// <summary>The notices of a player who has finished a puzzle and switched the tips off: no dialog opens at the start.</summary>
    public static readonly string[] ReturningPlayer = ["tutorial", "derediTip"];

    public BoardFixture(int rows, int cols, int seed = 7, int balance = 10, bool bonus = false,
        Func<int, int, IEnumerable<(int R, int C)>>? order = null, Action? beforeLoad = null, BoardPuzzle? generated = null,
        IEnumerable<string>? prompts = null, Engine.Platform.PlatformServices? platform = null)
    {
        Host = FreshGame.Start(platform);
        Host.World.Random = new Random(seed);
        Analytics = new Tools.BoardPlayer.RecordedAppEvents();
        Host.World.Services.Install<IAnalytics>(Analytics);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.currentBalance = balance;
        PlayerData.myAccountData.prompts.AddRange(prompts ?? ReturningPlayer);
        AssetBundleLoader.isBonus = bonus;
        AssetBundleLoader.isPuzzAd = false;
        beforeLoad?.Invoke();

        GameSceneBuilder.AttachLoader = refs =>
        {
            Refs = refs;
            if (generated is not null)
            {
                var loader = refs.LoaderObject.AddComponent<LocalPuzzleLoader>();
                loader.Refs = refs;
                loader.Source = () => generated;
            }
            else refs.LoaderObject.AddComponent<GridLoader>().Init(refs, rows, cols, order);
        };
        GameSceneBuilder.Register(Host.World);
        Host.LoadScene(GameSceneBuilder.SceneName);
        Host.Frame();
    }

    /// <summary>Runs until the pieces have landed and the timer has started.</summary>
    public void SettleScatter() => Host.Advance(3.2f);

    public PuzzlePiece Piece(string name) => Board.returnNeighbor(name) ?? throw new InvalidOperationException($"no piece {name}");

    public Vector2 CanvasOf(Vector2 board) => Board.puzzleMaster.TransformPoint(board);

    public Vector2 CanvasOf(PuzzlePiece p)
    {
        var pos = p.GameObject.Position;
        return new Vector2(pos.X, pos.Y);
    }

    /// <summary>Spreads the pieces along the top and bottom of the board, upright, so each can be grabbed.</summary>
    public void LayOutApart(float rotation = 0)
    {
        var i = 0;
        foreach (var p in Board.puzzlePieces)
        {
            p.GameObject.SetParent(Board.puzzleMaster);
            p.GameObject.LocalRotation = rotation;
            p.BoardPosition = new Vector3(-650 + (i % 9) * 160, i / 9 % 2 == 0 ? 300 : -280, 0);
            i++;
        }
    }

    /// <summary>
    /// Drags a piece by its centre so that its centre lands on a board point. The pointer first moves a little (past
    /// the drag threshold), then on to the target; the piece keeps the grip taken at the press.
    /// </summary>
    public void DragTo(PuzzlePiece p, Vector2 boardTarget, int steps = 10)
    {
        var from = CanvasOf(p);
        var offset = (boardTarget - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
        var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
        Host.Press(from);
        Host.MoveTo(from + lead);
        for (var i = 1; i <= steps; i++) Host.MoveTo(Vector2.Lerp(from + lead, from + offset, i / (float)steps));
        Host.Release();
    }

    /// <summary>Drops <paramref name="p"/> exactly where it fits <paramref name="neighbour"/>, plus an error.</summary>
    public void DropNextTo(PuzzlePiece p, PuzzlePiece neighbour, Vector2 error = default) =>
        DragTo(p, p.TargetNextTo(neighbour) + error);

    /// <summary>Assembles the whole puzzle by drags, row by row onto piece 1-1.</summary>
    public void SolveByDragging()
    {
        LayOutApart();
        var anchor = Piece("1-1");
        anchor.BoardPosition = new Vector3(-100, 30, 0);
        foreach (var p in Board.puzzlePieces.Where(p => p != anchor).ToList())
        {
            if (p.NeighborCount == 0) continue;
            DragTo(p, p.TargetNextTo(anchor));
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Builds the grid under the holder like a loaded template, then activates the board.</summary>
    private sealed class GridLoader : Component
    {
        private GameSceneRefs _refs = null!;
        private int _rows, _cols;
        private Func<int, int, IEnumerable<(int R, int C)>>? _order;

        public void Init(GameSceneRefs refs, int rows, int cols, Func<int, int, IEnumerable<(int R, int C)>>? order)
        {
            _refs = refs; _rows = rows; _cols = cols; _order = order;
        }

        protected override void Start()
        {
            var puzzle = new GameObject(World, "puzzle");
            var cells = _order?.Invoke(_rows, _cols) ??
                        (from r in Enumerable.Range(1, _rows) from c in Enumerable.Range(1, _cols) select (r, c));
            World.Build(() =>
            {
                foreach (var (r, c) in cells)
                {
                    var piece = UiFactory.Node(puzzle, $"{r}-{c}",
                        new Vector2((c - (_cols + 1) / 2f) * Cell, ((_rows + 1) / 2f - r) * Cell));
                    var image = piece.AddComponent<Image>();
                    image.Texture = Texture.White;
                    image.Size = new Vector2(Cell - 4, Cell - 4);
                    image.RaycastTarget = false;
                    var hit = UiFactory.Node(piece, "hitBox");
                    var hitImage = hit.AddComponent<Image>();
                    hitImage.Size = new Vector2(Cell - 4, Cell - 4);
                    hitImage.Color = Color.Clear;
                    PuzzlePlacement.AttachBehaviour(piece, "PuzzlePiece");
                }
            });
            puzzle.SetParentKeepLocal(_refs.PuzzleTarget);
            _refs.SolutionTarget.Texture = Texture.White;
            _refs.SolutionTarget.Size = new Vector2(_cols * Cell, _rows * Cell);
            _refs.SolutionText.Texture = Texture.White;
            _refs.GameManagerObject.SetActive(true);
        }
    }
}
