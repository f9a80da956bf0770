/*
 * Builds bundles with CalendarBundles, opens them through AssetBundle and holds their art to the
 * sizes and positions in CalendarLayout. The first test compares names and places in the template
 * tree; the second adds up the alpha of the picture pieces pixel by pixel, which catches gaps and
 * overlaps that positions alone would not show. Thumbnails are held to the length of the month.
 * The tests share no state: each opens a bundle of its own.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;

namespace Glimmerdale.Content.Tests.Generation;

public class CalendarBundleTests
{
    [Fact]
    public void Calendar_art_has_a_background_and_a_foreground_with_the_number_grid_and_the_month_picture()
    {
        var bundle = AssetBundle.Open(CalendarBundles.Calendar(2026, 12));
        Assert.Equal("cal2026-12", bundle.Name);

        Assert.True(bundle.TryGetTemplate("2026-12Back", out var back));
        Assert.True(bundle.TryGetPicture(back.Picture!.Asset, out var backPicture));
        Assert.Equal((CalendarLayout.CanvasWidth, CalendarLayout.CanvasHeight), (backPicture.Width, backPicture.Height));

        Assert.True(bundle.TryGetTemplate("2026-12Over", out var over));
        Assert.Equal(2, over.Children.Count);
        var (numbers, picture) = (over.Children[0], over.Children[1]);
        Assert.Equal("puzzle", picture.Name);
        Assert.Equal(CalendarLayout.Cells, numbers.Children.Count);
        Assert.Equal(CalendarLayout.Cells, picture.Children.Count);
        for (var i = 0; i < CalendarLayout.Cells; i++)
        {
            var cell = numbers.Children[i];
            Assert.True(cell.Children[0].HasTag(TemplateNode.TextTag), $"cell {i} has no text child");
            // Piece i stands over number cell i, in reading order, seven to a row.
            Assert.Equal(numbers.Position + cell.Position, picture.Position + picture.Children[i].Position);
            Assert.Equal(CalendarLayout.CellCentre(i), cell.Position);
        }
        Assert.True(numbers.Children[7].Position.Y < numbers.Children[6].Position.Y); // the second row is below the first
    }

    [Fact]
    public void The_month_picture_pieces_fill_its_38_cells_exactly_once()
    {
        var bundle = AssetBundle.Open(CalendarBundles.Calendar(2019, 3));
        Assert.True(bundle.TryGetTemplate("2019-03Over", out var over));
        var (w, h) = (CalendarLayout.Width, CalendarLayout.Height);
        var coverage = new int[w * h];
        foreach (var piece in over.Children[1].Children)
        {
            var p = piece.Picture!;
            Assert.True(bundle.TryGetPicture(p.Asset, out var atlas));
            var r = p.Region!.Value;
            // Positions count from the picture's centre with y upwards, while coverage counts from
            // the top left with y downwards. In a picture 700 wide, a piece 100 wide at X 0 with
            // pivot 0.5 starts at column 0 - 50 + 350 = 300.
            var left = (int)Math.Round(piece.Position.X - p.Pivot.X * r.Width + w / 2f);
            // The pivot's Y is measured from the bottom edge, so 1 minus it is the share of the
            // piece above its position.
            var top = (int)Math.Round(h / 2f - piece.Position.Y - (1 - p.Pivot.Y) * r.Height);
            for (var y = 0; y < r.Height; y++)
                for (var x = 0; x < r.Width; x++)
                {
                    var a = atlas.AlphaAt(r.X + x, r.Y + y);
                    // Clear pixels are skipped before the index is worked out, so a piece's
                    // transparent margin may reach past the picture.
                    if (a > 0) coverage[(top + y) * w + left + x] += a;
                }
        }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Whole-number division gives row and column. With seven columns and 38 cells, row
                // 5 column 2 is cell 37, the last one filled; column 3 is cell 38 and must stay
                // empty.
                var cell = y / CalendarLayout.CellHeight * CalendarLayout.Columns + x / CalendarLayout.CellWidth;
                var wanted = cell < CalendarLayout.Cells ? 255 : 0;
                // Where pieces share an edge their alphas must add up to one opaque layer, give or
                // take one level.
                Assert.InRange(coverage[y * w + x], wanted - 1, wanted + 1);
            }
    }

    [Theory]
    [InlineData(2026, 2, 28)]
    [InlineData(2024, 2, 29)]
    [InlineData(2026, 12, 31)]
    public void The_thumbnails_bundle_has_one_picture_per_day(int year, int month, int days)
    {
        var map = ContentNames.Month(year, month);
        var bundle = AssetBundle.Open(CalendarBundles.Thumbnails(year, month));
        Assert.Equal(map + "thumbnails", bundle.Name);
        // Compares order and count too, so the bundle must list its days from 1 upwards, unpadded,
        // with nothing extra.
        Assert.Equal(Enumerable.Range(1, days).Select(d => $"{map}-{d}thumbnail"), bundle.AssetNames);
        Assert.True(bundle.TryGetPicture($"{map}-{days}thumbnail", out var last));
        Assert.Equal((PuzzleBundles.ThumbnailWidth, PuzzleBundles.ThumbnailHeight), (last.Width, last.Height));
    }
}
