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

    [Theory]
    [InlineData(3, 4, 7)]
    [InlineData(4, 6, 11)]
    public void A_generated_puzzle_is_solved_through_the_pointer_alone(int rows, int cols, int seed)
    {
        using var f = new BoardFixture(rows, cols, seed: seed, generated: Generated(rows, cols));
        f.SettleScatter();
        Assert.Equal((rows, cols), (f.Board.MaxRow, f.Board.MaxCol));

        // Start in the upper left, so the whole picture can be built inside the play area.
        var anchor = f.Piece("1-1");
        var cell = new PuzzleGrid.Grid(rows, cols).CellSide;
        DragByGrip(f, anchor, () => new Vector2(-cell * (cols - 1) / 2f, cell * (rows - 1) / 2f));
        // Clear the building site, as a player sweeps loose pieces to the sides before building.
        var slot = 0;
        foreach (var q in f.Board.puzzlePieces.Where(q => q != anchor && MathF.Abs(q.BoardPosition.X) < 470).ToList())
        {
            var k = slot++;
            DragByGrip(f, q, () => new Vector2((k % 2 == 0 ? -640 : 640) + k / 8 * 25, 280 - k / 2 % 4 * 190 - k / 8 * 25));
        }
        var placed = new HashSet<PuzzlePiece> { anchor };
        foreach (var p in f.Board.puzzlePieces.OrderBy(p => p.Name.Split('-').Select(int.Parse).Aggregate((r, c) => r * 100 + c)))
        {
            if (placed.Contains(p)) continue;
            var neighbour = p.neighbors.Concat(f.Board.puzzlePieces.Where(q => q.neighbors.Contains(p))).First(placed.Contains);
            TurnByTapping(f, p, anchor.BoardRotation);
            DragByGrip(f, p, () => p.TargetNextTo(neighbour) + new Vector2(4, -3));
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
            var spot = new Vector2(side % 2 == 0 ? -660 : 660, side < 2 ? 300 : -300);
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

    /// <summary>Drags by a visible point; the target is read once the piece is in hand (making room may move others).</summary>
    private static void DragByGrip(BoardFixture f, PuzzlePiece p, Func<Vector2> boardTarget)
    {
        var grip = Grip(f, p);
        var offset = (boardTarget() - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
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
