using Glimmerdale.Content.Bundles;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// The puzzle bundles: a day's puzzle (template, "Solution", "Text"), a bonus puzzle (template, "Solution") and an
/// adventure level (template, "Solution", "thumbnail"). Each is made the same way every time from its day or name.
/// </summary>
public static class PuzzleBundles
{
    public const int ThumbnailWidth = 300;
    public const int ThumbnailHeight = 200;

    public static byte[] Daily(int year, int month, int day)
    {
        var map = ContentNames.Month(year, month);
        var puzzle = ContentNames.DailyPuzzle(map, day);
        var grid = PuzzleGrid.ForDay(year, month, day);
        var picture = PictureSource.DayImage(year, month, day, grid.PictureWidth, grid.PictureHeight);
        return Build(ContentNames.DailyBundle(map, day), puzzle, picture, grid, PictureSource.DaySeed(year, month, day),
            w => w.AddPicture(ContentNames.Text(puzzle), TextPlaque.Render(DayLines.For(year, month, day))));
    }

    /// <summary>
    /// A day's puzzle cut into any grid (for playing without the service, and for tests and benchmarks): the
    /// day's picture and line, with square cells as the daily grids have.
    /// </summary>
    public static byte[] Custom(int year, int month, int day, int rows, int columns, int seed)
    {
        var map = ContentNames.Month(year, month);
        var puzzle = ContentNames.DailyPuzzle(map, day);
        var grid = new PuzzleGrid.Grid(rows, columns);
        var density = CrispDensity(grid);
        var picture = PictureSource.DayImage(year, month, day, grid.PictureWidth * density, grid.PictureHeight * density);
        return Build(ContentNames.DailyBundle(map, day), puzzle, picture, grid, seed,
            w => w.AddPicture(ContentNames.Text(puzzle), TextPlaque.Render(DayLines.For(year, month, day))), density);
    }

    /// <summary>A piece of a big board is cut with at least this many pixels across, as far as the pixel budget allows.</summary>
    public const int CrispCellPixels = 64;
    /// <summary>The most pixels a big board's picture is painted and cut at.</summary>
    public const int MaxCutPixels = 16_000_000;

    /// <summary>
    /// Picture pixels per board unit for a grid: 1 for the daily sizes, more for the small cells of a big board, so
    /// that zoomed in its pieces are drawn from pixels of their own rather than stretched.
    /// </summary>
    public static int CrispDensity(PuzzleGrid.Grid grid)
    {
        var wanted = (int)Math.Ceiling(CrispCellPixels / (double)grid.CellSide);
        var budget = (int)Math.Floor(Math.Sqrt(MaxCutPixels / ((double)grid.PictureWidth * grid.PictureHeight)));
        return Math.Max(1, Math.Min(wanted, budget));
    }

    public static byte[] Bonus(string key)
    {
        var name = ContentNames.BonusName(key);
        var picture = PictureSource.NamedImage(BonusPictureKey(key), PuzzleGrid.Bonus.PictureWidth, PuzzleGrid.Bonus.PictureHeight);
        return Build(ContentNames.BonusBundle(key), name, picture, PuzzleGrid.Bonus, StableHash.Of("cut:" + BonusPictureKey(key)));
    }

    /// <param name="index">The level's place in the event's list (0 = first), which sets its size.</param>
    public static byte[] Adventure(string level, int index)
    {
        var grid = PuzzleGrid.ForAdventureLevel(index);
        var pictureKey = "adventure:" + level;
        var picture = PictureSource.NamedImage(pictureKey, grid.PictureWidth, grid.PictureHeight);
        return Build(level, level, picture, grid, StableHash.Of("cut:" + pictureKey),
            w => w.AddPicture(ContentNames.AdventureThumbnail(level), Thumbnail(picture)));
    }

    /// <summary>The bonus picture is named by the key as the list spells it, so its tile and its puzzle agree.</summary>
    internal static string BonusPictureKey(string key) => "bonus:" + ContentNames.BonusName(key);

    private static RgbaImage Scaled(RgbaImage picture, int width, int height)
    {
        using var source = picture.ToBitmap();
        using var small = Artwork.CoverCrop(source, width, height);
        return RgbaImage.FromBitmap(small);
    }

    internal static RgbaImage Thumbnail(RgbaImage picture)
    {
        using var source = picture.ToBitmap();
        using var thumb = Artwork.CoverCrop(source, ThumbnailWidth, ThumbnailHeight);
        return RgbaImage.FromBitmap(thumb);
    }

    private static byte[] Build(string bundle, string puzzle, RgbaImage picture, PuzzleGrid.Grid grid, int seed,
        Action<BundleWriter>? extras = null, int density = 1)
    {
        var cut = JigsawCutter.Cut(picture, new JigsawOptions(grid.Rows, grid.Columns, seed));
        var writer = new BundleWriter(bundle);
        writer.AddTemplate(puzzle, PuzzleTemplate.Build(puzzle, cut, density));
        // The finished picture is shown at one pixel per board unit.
        writer.AddPicture(ContentNames.Solution(puzzle), density == 1 ? picture : Scaled(picture, grid.PictureWidth, grid.PictureHeight));
        extras?.Invoke(writer);
        for (var i = 0; i < cut.Atlases.Count; i++) writer.AddPicture(PuzzleTemplate.AtlasName(puzzle, i), cut.Atlases[i]);
        return writer.ToBytes();
    }
}
