/*
 * Builds daily, custom, bonus and adventure bundles with PuzzleBundles, opens the bytes again
 * through AssetBundle and checks what a reader finds there. Names tie the parts together: the
 * puzzle's name is its template, and the same name with a suffix gives the solution, text,
 * thumbnail and atlas pictures. PuzzleChecks compares the solved pieces with the finished picture
 * pixel by pixel, while the tests here cover names, sizes, pixel density and repeatability.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;

namespace Glimmerdale.Content.Tests.Generation;

public class PuzzleBundleTests
{
    [Fact]
    public void Every_day_of_a_month_opens_with_the_reader_and_holds_its_three_assets()
    {
        const int year = 2024, month = 2; // leap month: day 29 too
        var bundles = new byte[29][];
        // The upper bound is exclusive, so this makes days 1 to 29. Each day writes only its own
        // slot, which needs no lock, and the assertions wait until all are built.
        Parallel.For(1, 30, d => bundles[d - 1] = PuzzleBundles.Daily(year, month, d));

        for (var day = 1; day <= 29; day++)
        {
            var bundle = AssetBundle.Open(bundles[day - 1]);
            var puzzle = $"2024-02-{day}";
            Assert.Equal("puzzle" + puzzle, bundle.Name);
            Assert.True(bundle.TryGetTemplate(puzzle, out var template));
            var grid = PuzzleGrid.ForDay(year, month, day);
            Assert.Equal(grid.Pieces, template.Children.Count);
            Assert.True(bundle.TryGetPictureSize(puzzle + "Solution", out var w, out var h));
            Assert.Equal((grid.PictureWidth, grid.PictureHeight), (w, h));
            Assert.True(bundle.TryGetPictureSize(puzzle + "Text", out var tw, out var th));
            Assert.Equal((TextPlaque.Width, TextPlaque.Height), (tw, th));
            // Whatever remains besides the three named assets must be an atlas page, so a stray
            // asset fails the test.
            Assert.All(bundle.AssetNames.Except([puzzle, puzzle + "Solution", puzzle + "Text"]), a => Assert.StartsWith(puzzle + "_atlas", a));
        }
    }

    [Theory]
    [InlineData(2026, 12, 21)] // Monday, the smallest grid
    [InlineData(2026, 12, 27)] // Sunday, the largest daily grid
    [InlineData(1900, 1, 1)]
    [InlineData(2999, 12, 31)]
    public void A_days_solved_pieces_lie_exactly_under_its_finished_picture(int year, int month, int day)
    {
        var grid = PuzzleGrid.ForDay(year, month, day);
        var bundle = AssetBundle.Open(PuzzleBundles.Daily(year, month, day));
        PuzzleChecks.SolvedPuzzleMatchesItsSolution(bundle, ContentNames.DailyPuzzle(ContentNames.Month(year, month), day), grid.Rows, grid.Columns);
    }

    [Theory]
    [InlineData(6, 8, 1)]    // the daily sizes keep one pixel per board unit
    [InlineData(20, 25, 3)]  // 28-unit cells cut from 84 pixels
    [InlineData(80, 125, 6)] // 10,000 pieces: the pixel budget stops at 6 (4,500 x 2,880)
    public void A_big_board_is_cut_from_a_larger_picture_and_lies_on_the_same_board_cells(int rows, int cols, int density)
    {
        // Density is the number of picture pixels cut per board unit. It sharpens the pieces but
        // must leave the board's size and positions alone, which is why the solution below is
        // still expected at the grid's own size.
        var grid = new PuzzleGrid.Grid(rows, cols);
        Assert.Equal(density, PuzzleBundles.CrispDensity(grid));
        Assert.True(grid.PictureWidth * density * grid.PictureHeight * density <= PuzzleBundles.MaxCutPixels);
        if (rows * cols > 1000) return; // cutting 10,000 pieces is the benchmark's
        var bundle = AssetBundle.Open(PuzzleBundles.Custom(2026, 12, 23, rows, cols, seed: 3));
        Assert.True(bundle.TryGetPictureSize("2026-12-23Solution", out var w, out var h));
        Assert.Equal((grid.PictureWidth, grid.PictureHeight), (w, h));
        Assert.True(bundle.TryGetTemplate("2026-12-23", out var root));
        foreach (var piece in root.Children)
        {
            var rc = piece.Name.Split('-').Select(int.Parse).ToArray();
            // Names count rows and columns from 1, so half a cell is taken off to reach the
            // centre: with 28-unit cells, column 1 lies 14 units right of the left edge. Y grows
            // upwards, so row 1 is at the top.
            Assert.Equal(-w / 2f + (rc[1] - 0.5f) * grid.CellSide, piece.Position.X, 0.01f);
            Assert.Equal(h / 2f - (rc[0] - 0.5f) * grid.CellSide, piece.Position.Y, 0.01f);
            var region = piece.Picture!.Region!.Value;
            // The region is measured in atlas pixels and the size in board units: at density 3, 84
            // pixels must show as 28 units.
            Assert.Equal(new System.Numerics.Vector2(region.Width, region.Height) / density, piece.Picture.Size);
            Assert.Equal(piece.Picture.Size, piece.Children[0].Picture!.Size);
        }
    }

    /// <summary>
    /// Two separate builds are compared element by element, so anything that varies between runs,
    /// such as a clock or unseeded random numbers, would show up here.
    /// </summary>
    [Fact]
    public void A_day_is_made_byte_for_byte_the_same_every_time()
        => Assert.Equal(PuzzleBundles.Daily(2026, 12, 23), PuzzleBundles.Daily(2026, 12, 23));

    [Fact]
    public void The_text_picture_shows_the_days_line_on_a_plaque()
    {
        var bundle = AssetBundle.Open(PuzzleBundles.Daily(2026, 12, 23));
        Assert.True(bundle.TryGetPicture("2026-12-23Text", out var text));
        Assert.Equal(0, text.AlphaAt(0, 0)); // rounded, shadowed corners
        Assert.Equal(255, text.AlphaAt(TextPlaque.Width / 2, TextPlaque.Height / 2 - 20));
        // Dark ink of the letters across the middle band.
        var ink = Enumerable.Range(100, 600).Count(x => text.Rgba[((TextPlaque.Height / 2 - 4) * text.Width + x) * 4] < 140);
        // The count covers 600 neighbouring pixels of one row just above the middle, taking a red
        // value under 140 as ink. More than 30, one in twenty, must be dark.
        Assert.True(ink > 30, "no text drawn on the plaque");
    }

    [Fact]
    public void A_bonus_puzzle_is_named_from_its_key()
    {
        var bundle = AssetBundle.Open(PuzzleBundles.Bonus("Noah Ark"));
        // The key is lower-cased and loses its space, and every asset name builds on that form. A
        // bonus puzzle has no date line, hence no text picture.
        Assert.Equal("puzzlenoahark", bundle.Name);
        Assert.True(bundle.TryGetPictureSize("noaharkSolution", out _, out _));
        Assert.False(bundle.TryGetPictureSize("noaharkText", out _, out _));
        PuzzleChecks.SolvedPuzzleMatchesItsSolution(bundle, "noahark", PuzzleGrid.Bonus.Rows, PuzzleGrid.Bonus.Columns);
    }

    [Fact]
    public void An_adventure_level_carries_its_thumbnail()
    {
        var bundle = AssetBundle.Open(PuzzleBundles.Adventure("puzzAdLevel3", index: 2));
        Assert.Equal("puzzAdLevel3", bundle.Name);
        Assert.True(bundle.TryGetPicture("puzzAdLevel3thumbnail", out var thumb));
        Assert.Equal((PuzzleBundles.ThumbnailWidth, PuzzleBundles.ThumbnailHeight), (thumb.Width, thumb.Height));
        // The expected grid comes from the index 2 passed to Adventure, not from the 3 in the
        // name. The bundle's name is the key itself, without the prefix that daily and bonus
        // bundles get.
        var grid = PuzzleGrid.ForAdventureLevel(2);
        PuzzleChecks.SolvedPuzzleMatchesItsSolution(bundle, "puzzAdLevel3", grid.Rows, grid.Columns);
    }
}
