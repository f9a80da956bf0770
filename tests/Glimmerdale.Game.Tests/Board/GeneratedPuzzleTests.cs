/*
 * Generates a real puzzle bundle, loads it into a board and has PointerSolver solve it through the
 * host's pointer, then checks that each piece came back to its solved place. Unlike tests that set
 * positions or turns directly, this one covers content, input and board together.
 */
using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Tests.Shared;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>A real generated puzzle, solved the way a player solves it: taps to turn, drags to join.</summary>
public class GeneratedPuzzleTests
{
    private static BoardPuzzle Generated(int rows, int cols)
    {
        // The fixed seed makes the generated puzzle the same on each run; the seed in the test
        // data goes to the board fixture.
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
        // The grid size is read back from the loaded pieces, so a mismatch between bundle and
        // board shows before the solving starts.
        Assert.Equal((rows, cols), (f.Board.MaxRow, f.Board.MaxCol));

        new PointerSolver(f.Host, f.Board).Solve();
        Assert.True(f.Board.puzzleIsComplete);
        // Three seconds covers the glide into place, the day's text and the prompt that follows
        // it.
        f.Host.Advance(3f);
        Assert.True(f.Board.clickToContinue.ActiveSelf);
        foreach (var p in f.Board.puzzlePieces)
            Assert.True(Vector3.Distance(p.StartPos, p.BoardPosition) < 0.01f, $"{p.Name} is off its solved place");
    }
}
