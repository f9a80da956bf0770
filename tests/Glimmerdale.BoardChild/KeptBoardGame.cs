using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.BoardChild;

/// <summary>
/// One player's board on the headless host over a data folder: a 24-piece puzzle of the 5th, always the same one,
/// opened as a returning player opens it (no tutorial, no tip). A second game over the same folder finds the board
/// the first one kept.
/// </summary>
public sealed class KeptBoardGame
{
    public const string Puzzle = "daily:2026-12-5";

    public HeadlessHost Host { get; }
    public GameManager Board => GameManager.instance ?? throw new InvalidOperationException("no board");

    public KeptBoardGame(string dataFolder)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new HeadlessHost(new PlatformServices(GameFolders.Under(dataFolder), CultureInfo.CurrentCulture));
        GameState.Reset(Host.World);
        Host.World.Random = new Random(3);
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myAccountData.prompts.AddRange(["tutorial", "derediTip"]);
        PlayerData.currentBalance = 10;
        PlayerData.myMapData = MapData.NewMonth("2026-12");
        PlayerData.setCurrentLevel("5");
        GameSceneBuilder.AttachLoader = refs =>
        {
            var loader = refs.LoaderObject.AddComponent<LocalPuzzleLoader>();
            loader.Refs = refs;
            loader.Source = () => LocalPuzzles.Make(4, 6, new DateOnly(2026, 12, 5), 5);
        };
        GameSceneBuilder.Register(Host.World);
        Host.LoadScene(GameSceneBuilder.SceneName);
        Host.Frame();
    }

    public PuzzlePiece Piece(string name) => Board.returnNeighbor(name) ?? throw new InvalidOperationException($"no piece {name}");

    public Vector2 CanvasOf(PuzzlePiece p) => new(p.GameObject.Position.X, p.GameObject.Position.Y);

    /// <summary>The pieces apart along the top and bottom, each where a pointer can take it.</summary>
    public void LayOutApart()
    {
        var i = 0;
        foreach (var p in Board.puzzlePieces)
        {
            p.GameObject.SetParent(Board.puzzleMaster);
            p.BoardPosition = new Vector3(-650 + (i % 9) * 160, i / 9 % 3 == 0 ? 300 : i / 9 % 3 == 1 ? -280 : 10, 0);
            i++;
        }
    }

    /// <summary>A drag by the piece's centre whose centre lands on the board point; the last step's release is left to <paramref name="release"/>.</summary>
    public void DragTo(PuzzlePiece p, Vector2 boardTarget, bool release = true)
    {
        var from = CanvasOf(p);
        var offset = (boardTarget - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
        var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
        Host.Press(from);
        Host.MoveTo(from + lead);
        for (var i = 1; i <= 10; i++) Host.MoveTo(from + lead + offset * (i / 10f));
        if (release) Host.Release();
    }

    /// <summary>Turns <paramref name="p"/> by taps until it stands as <paramref name="like"/>, then drops it where it fits.</summary>
    public void Join(PuzzlePiece p, PuzzlePiece like)
    {
        for (var i = 0; i < 4 && p.BoardRotation != like.BoardRotation; i++)
        {
            Host.Tap(CanvasOf(p));
            Host.Advance(0.5f);
        }
        DragTo(p, p.TargetNextTo(like));
    }
}
