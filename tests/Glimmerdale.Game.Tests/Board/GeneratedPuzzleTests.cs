using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>A real generated puzzle, solved the way a player solves it: taps to turn, drags to join.</summary>
public class GeneratedPuzzleTests
{
    private static BoardPuzzle Generated(int rows, int cols)
    {
        var bundle = AssetBundle.Open(PuzzleBundles.Custom(2026, 12, 23, rows, cols, seed: 42));
        return new BoardPuzzle(bundle, "2026-12-23", "2026-12-23Solution", "2026-12-23Text");
    }

    [Fact]
    public void A_generated_puzzle_is_solved_through_the_pointer_alone()
    {
        using var f = new BoardFixture(3, 4, generated: Generated(3, 4));
        f.SettleScatter();
        Assert.Equal((3, 4), (f.Board.MaxRow, f.Board.MaxCol));

        var anchor = f.Piece("1-1");
        var placed = new HashSet<PuzzlePiece> { anchor };
        foreach (var p in f.Board.puzzlePieces.OrderBy(p => p.Name.Split('-').Select(int.Parse).Aggregate((r, c) => r * 100 + c)))
        {
            if (placed.Contains(p)) continue;
            var neighbour = p.neighbors.Concat(f.Board.puzzlePieces.Where(q => q.neighbors.Contains(p))).First(placed.Contains);
            TurnByTapping(f, p, anchor.BoardRotation);
            DragByGrip(f, p, p.TargetNextTo(neighbour) + new Vector2(4, -3));
            Assert.True(p.MyGroupNumber != 0 && p.MyGroupNumber == anchor.MyGroupNumber, $"{p.Name} did not join");
            placed.Add(p);
        }
        Assert.True(f.Board.puzzleIsComplete);
        f.Host.Advance(3f);
        Assert.True(f.Board.clickToContinue.ActiveSelf);
        foreach (var p in f.Board.puzzlePieces)
            Assert.True(Vector3.Distance(p.StartPos, p.BoardPosition) < 0.01f, $"{p.Name} is off its solved place");
    }

    private static int _moves;

    /// <summary>
    /// A canvas point where the piece itself takes the pointer. When others cover it whole, the player would
    /// push the covering piece aside first; so does this.
    /// </summary>
    private static Vector2 Grip(BoardFixture f, PuzzlePiece p)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            if (TryGrip(f, p) is { } grip) return grip;
            var centre = p.GameObject.GetChild(0).TransformPoint(Vector2.Zero);
            var cover = f.World.Pointer.Raycast(centre)?.GetComponentInParent<PuzzlePiece>();
            if (cover is null || cover == p) break;
            var side = _moves++ % 4;
            var spot = new Vector2(side % 2 == 0 ? -640 : 640, side < 2 ? 220 : -220);
            var coverGrip = TryGrip(f, cover) ?? centre;
            var offset = (spot - new Vector2(cover.Root.BoardPosition.X, cover.Root.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
            Press(f, coverGrip, offset);
        }
        throw new InvalidOperationException($"{p.Name} cannot be grabbed anywhere");
    }

    private static Vector2? TryGrip(BoardFixture f, PuzzlePiece p)
    {
        var hit = p.GameObject.GetChild(0);
        var image = hit.GetComponent<Engine.UI.Image>()!;
        var (min, max) = image.LocalRect;
        for (var fy = 0.5f; fy > 0.05f; fy -= 0.1f)
        for (var sy = -1; sy <= 1; sy += 2)
        for (var fx = 0.5f; fx > 0.05f; fx -= 0.1f)
        for (var sx = -1; sx <= 1; sx += 2)
        {
            var local = (min + max) / 2 + new Vector2(sx * (0.5f - fx) * (max.X - min.X), sy * (0.5f - fy) * (max.Y - min.Y));
            var canvas = hit.TransformPoint(local);
            if (f.World.Pointer.Raycast(canvas) == hit) return canvas;
        }
        return null;
    }

    private static void TurnByTapping(BoardFixture f, PuzzlePiece p, float rotation)
    {
        for (var i = 0; i < 4 && p.BoardRotation != rotation; i++) f.Host.Click(Grip(f, p));
        Assert.Equal(rotation, p.BoardRotation);
    }

    private static void DragByGrip(BoardFixture f, PuzzlePiece p, Vector2 boardTarget)
    {
        var grip = Grip(f, p);
        var offset = (boardTarget - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
        Press(f, grip, offset);
    }

    /// <summary>A drag from a canvas point by a canvas offset, past the drag threshold first.</summary>
    private static void Press(BoardFixture f, Vector2 grip, Vector2 offset)
    {
        var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
        f.Host.Press(grip);
        f.Host.MoveTo(grip + lead);
        for (var i = 1; i <= 8; i++) f.Host.MoveTo(grip + lead + offset * (i / 8f));
        f.Host.Release();
    }
}
