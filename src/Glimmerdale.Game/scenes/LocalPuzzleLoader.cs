using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Scenes;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Game.Scenes;

/// <summary>A puzzle ready in memory: its bundle and the names of its template and pictures.</summary>
public sealed record BoardPuzzle(AssetBundle Bundle, string PuzzleAsset, string SolutionAsset, string? TextAsset);

/// <summary>
/// Places a puzzle that is already in memory (a freshly generated one) the way the content loader does: the
/// template under the holder keeping its local transform, the finished picture and the text picture into their
/// targets, then activates the board.
/// </summary>
public sealed class LocalPuzzleLoader : Component
{
    public GameSceneRefs Refs { get; set; } = null!;
    public Func<BoardPuzzle> Source { get; set; } = null!;

    protected override void Start()
    {
        var puzzle = Source();
        PuzzlePlacement.Place(World, Refs, puzzle);
        Refs.GameManagerObject.SetActive(true);
    }
}

public static class PuzzlePlacement
{
    /// <summary>Makes the pieces (attaching their behaviours) and fills the finished-picture targets.</summary>
    public static GameObject? PlaceTemplate(GameWorld world, GameSceneRefs refs, AssetBundle bundle, string puzzleAsset)
    {
        if (!bundle.TryGetTemplate(puzzleAsset, out var template)) return null;
        var puzzle = TemplateInstantiator.Instantiate(world, bundle, template, null, AttachBehaviour);
        puzzle.SetParentKeepLocal(refs.PuzzleTarget);
        return puzzle;
    }

    public static bool PlacePicture(AssetBundle bundle, string asset, Engine.UI.Image target)
    {
        if (!bundle.TryGetPicture(asset, out var texture)) return false;
        target.Texture = texture;
        target.Region = null;
        target.Size = new System.Numerics.Vector2(texture.Width, texture.Height);
        return true;
    }

    public static void Place(GameWorld world, GameSceneRefs refs, BoardPuzzle puzzle)
    {
        if (PlaceTemplate(world, refs, puzzle.Bundle, puzzle.PuzzleAsset) is null)
            Log.Error($"the bundle has no puzzle template '{puzzle.PuzzleAsset}'");
        if (!PlacePicture(puzzle.Bundle, puzzle.SolutionAsset, refs.SolutionTarget))
            Log.Error($"the bundle has no finished picture '{puzzle.SolutionAsset}'");
        if (puzzle.TextAsset is { } text && !PlacePicture(puzzle.Bundle, text, refs.SolutionText))
            Log.Error($"the bundle has no text picture '{text}'");
    }

    /// <summary>Behaviours named by the template's tags; a piece's hit area is marked by its name.</summary>
    public static void AttachBehaviour(GameObject o, string tag)
    {
        if (tag == "PuzzlePiece")
        {
            o.AddComponent<PuzzlePiece>();
            if (o.ChildCount > 0 && o.GetChild(0).Name == "hitBox") o.GetChild(0).AddComponent<HitBox>();
        }
    }
}
