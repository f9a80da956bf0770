/*
 * Takes a generated photo through the whole path of a player's picture: CustomPuzzles.Make cuts it
 * into a bundle on a pool thread, the bundle is opened as a BoardPuzzle, and BoardFixture places
 * it in a board scene where PointerSolver solves it. The progress reports are checked along the
 * way. A second test gives Make bytes that are no picture and expects its refusal.
 */
using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Tests.Shared;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>A player's own picture, cut off the frame thread and solved on the board by the pointer alone.</summary>
public class CustomPictureTests
{
    [Fact]
    public async Task A_players_picture_is_cut_off_the_frame_and_solved_by_drags()
    {
        // A photo larger than the board area: its pieces keep the extra pixels.
        var png = Photo(1400, 1000);
        // Filled on the pool thread and read only after the await, so it needs no lock.
        var progress = new List<double>();
        var reporter = new SyncProgress(progress.Add);
        var puzzle = await Task.Run(() => CustomPuzzles.Make(png, 24, reporter));

        Assert.Equal(PictureImport.Identity(png), puzzle.Identity);
        // The pieces form a grid of whole rows and columns, so the count may miss the 24 asked for
        // by up to two.
        Assert.InRange(puzzle.Pieces, 22, 26);
        Assert.Equal(0, progress[0]);
        Assert.Equal(1, progress[^1]);
        // Equal to its own sorted copy, so the progress never goes back.
        Assert.Equal(progress.Order(), progress);

        var board = new BoardPuzzle(AssetBundle.Open(puzzle.Bundle), puzzle.PuzzleAsset, puzzle.SolutionAsset, null);
        // Given a generated puzzle, the fixture loads it in place of its own grid of squares; the
        // fixed seed makes the board's random choices repeatable.
        using var f = new BoardFixture(puzzle.Rows, puzzle.Columns, seed: 5, generated: board);
        f.SettleScatter();
        Assert.Equal((puzzle.Rows, puzzle.Columns), (f.Board.MaxRow, f.Board.MaxCol));
        new PointerSolver(f.Host, f.Board).Solve();
        Assert.True(f.Board.puzzleIsComplete);
        // Completion alone does not prove the places, so each piece is also compared with its
        // StartPos, within a small rounding error.
        foreach (var p in f.Board.puzzlePieces)
            Assert.True(Vector3.Distance(p.StartPos, p.BoardPosition) < 0.01f, $"{p.Name} is off its solved place");
    }

    [Fact]
    public void An_unreadable_picture_makes_no_puzzle()
    {
        // The bytes begin like a GIF header, but no image follows.
        var e = Assert.Throws<PictureRefusedException>(() => CustomPuzzles.Make("GIF89a not really"u8.ToArray(), 100));
        Assert.Equal(PictureImport.UnreadableMessage, e.Message);
    }

    /// <summary>
    /// Draws a diagonal gradient from teal to orange and returns it as PNG bytes.
    /// </summary>
    private static byte[] Photo(int w, int h)
    {
        using var bitmap = new SkiaSharp.SKBitmap(w, h);
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        using (var paint = new SkiaSharp.SKPaint())
        {
            paint.Shader = SkiaSharp.SKShader.CreateLinearGradient(new(0, 0), new(w, h),
                [SkiaSharp.SKColors.Teal, SkiaSharp.SKColors.Orange], SkiaSharp.SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, paint);
        }
        // The canvas is disposed of by now, so its drawing is complete in the bitmap.
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Reports on the calling thread, in order (the framework's Progress posts them later).</summary>
    private sealed class SyncProgress(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}
