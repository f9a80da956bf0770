/*
 * Checks the jigsaw cutter by cutting flat grey pictures and reading the result back from the
 * atlases. Flat supplies the picture, so differences between atlas pixels come from the cut and
 * its bevel, not from picture detail. Coverage lays the pieces back at their picture positions and
 * adds up their alpha, which turns gaps, overlaps and spills into plain numbers that several tests
 * share. The other tests look at tabs, seeds, outlines, lighting, left-out cells, atlas packing
 * and the refusal of a grid that is too fine.
 */
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;

namespace Glimmerdale.Content.Tests.Jigsaw;

public class JigsawCutterTests
{
    /// <summary>Summed alpha of every piece laid at its solved place, per picture pixel; alpha found outside counts apart.</summary>
    internal static (int[] Sum, int Outside) Coverage(CutPuzzle cut)
    {
        // Row by row, one int per picture pixel, so an overlap can add up past 255 instead of
        // wrapping as a byte would.
        var sum = new int[cut.Width * cut.Height];
        var outside = 0;
        foreach (var p in cut.Pieces)
        {
            var atlas = cut.Atlases[p.Atlas];
            for (var y = 0; y < p.Region.Height; y++)
                for (var x = 0; x < p.Region.Width; x++)
                {
                    var a = atlas.AlphaAt(p.Region.X + x, p.Region.Y + y);
                    var (px, py) = (p.PictureX + x, p.PictureY + y);
                    // The cast turns a negative coordinate into a huge one (-1 becomes
                    // 4294967295), so one comparison per axis catches both sides. Without it a
                    // stray pixel left of the picture would be added to the end of the row above.
                    if ((uint)px >= cut.Width || (uint)py >= cut.Height) outside += a;
                    else sum[py * cut.Width + px] += a;
                }
        }
        return (sum, outside);
    }

    internal static RgbaImage Flat(int width, int height, byte grey = 128)
    {
        var image = new RgbaImage(width, height);
        // Four bytes per pixel, with alpha last at 255, so any transparency found in an atlas
        // comes from the cutting.
        for (var i = 0; i < image.Pixels.Length; i += 4)
            (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (grey, grey, grey, 255);
        return image;
    }

    [Theory]
    [InlineData(2, 2, 300, 200)]
    [InlineData(3, 4, 400, 300)]
    [InlineData(6, 8, 744, 558)]
    [InlineData(5, 7, 503, 331)] // cells of uneven whole-pixel sizes
    [InlineData(2, 9, 900, 200)] // long thin cells
    [InlineData(40, 50, 1000, 800)] // two thousand pieces
    public void The_pieces_cover_the_picture_exactly_once(int rows, int cols, int width, int height)
    {
        var cut = JigsawCutter.Cut(Flat(width, height), new JigsawOptions(rows, cols, Seed: 7));

        Assert.Equal(rows * cols, cut.Pieces.Count);
        var (sum, outside) = Coverage(cut);
        Assert.Equal(0, outside);
        // Soft edges split a pixel between neighbours, say 100 and 155, and rounding may leave the
        // sum one step off 255. A gap shows as a lower sum, an overlap as a higher one.
        var worst = sum.Max(s => Math.Abs(s - 255));
        Assert.True(worst <= 1, $"coverage is off by {worst} somewhere (gap or overlap)");
    }

    [Fact]
    public void Every_inner_edge_has_a_tab_that_reaches_into_one_neighbour_only()
    {
        var cut = JigsawCutter.Cut(Flat(600, 400), new JigsawOptions(4, 6, Seed: 11));
        // Both divisions come out even at 100 pixels, so a pixel's cell can be found by plain
        // division.
        var cellW = 600 / 6;
        var cellH = 400 / 4;
        var pieces = cut.Pieces.ToDictionary(p => (p.Row, p.Column));

        // Rows and columns count from 1 while the division counts from 0: picture x 250 gives 2,
        // which is column 3. Dividing the alpha by 255 turns it into whole pixels, so soft edge
        // pixels count in part.
        int Reach(CutPiece piece, int row, int col) // alpha the piece puts inside another cell
        {
            var atlas = cut.Atlases[piece.Atlas];
            var total = 0;
            for (var y = 0; y < piece.Region.Height; y++)
                for (var x = 0; x < piece.Region.Width; x++)
                {
                    var (px, py) = (piece.PictureX + x, piece.PictureY + y);
                    if (px / cellW == col - 1 && py / cellH == row - 1) total += atlas.AlphaAt(piece.Region.X + x, piece.Region.Y + y);
                }
            return total / 255;
        }

        // Looking only right and down visits each shared edge once; past the last row or column
        // the lookup fails and the pair is skipped.
        foreach (var ((r, c), piece) in pieces)
            foreach (var (nr, nc) in new[] { (r, c + 1), (r + 1, c) })
            {
                if (!pieces.TryGetValue((nr, nc), out var neighbour)) continue;
                var there = Reach(piece, nr, nc);
                var back = Reach(neighbour, r, c);
                // Exclusive or: one side must reach more than 150 pixels across and the other must
                // not. Two tabs fail, and so does an edge with none; smaller amounts from a
                // bending line are tolerated.
                Assert.True((there > 150) ^ (back > 150), $"edge {r}-{c} / {nr}-{nc}: {there} and {back} pixels across");
            }
    }

    [Fact]
    public void The_same_seed_cuts_the_same_pieces_and_another_seed_other_ones()
    {
        var picture = Flat(400, 300);
        var a = JigsawCutter.Cut(picture, new JigsawOptions(3, 4, Seed: 5));
        var b = JigsawCutter.Cut(picture, new JigsawOptions(3, 4, Seed: 5));
        var c = JigsawCutter.Cut(picture, new JigsawOptions(3, 4, Seed: 6));

        // Arrays are compared element by element. The picture is the same flat grey in all three
        // cuts, so a different atlas can only come from the seed.
        Assert.Equal(a.Atlases[0].Pixels, b.Atlases[0].Pixels);
        Assert.Equal(a.Pieces, b.Pieces);
        Assert.NotEqual(a.Atlases[0].Pixels, c.Atlases[0].Pixels);
    }

    [Fact]
    public void Edges_differ_from_each_other()
    {
        // Two pieces of one row, each with tabs or blanks on all four sides, never share an outline.
        var cut = JigsawCutter.Cut(Flat(500, 500), new JigsawOptions(5, 5, Seed: 3));
        // Rows and columns 2 to 4 give nine pieces; those on the border have straight sides and
        // are left out.
        var inner = cut.Pieces.Where(p => p.Row is > 1 and < 5 && p.Column is > 1 and < 5).ToList();
        // Each outline is a row-by-row mask of the region, solid where alpha is above 127. Regions
        // of different area give masks of different length, which already count as unequal.
        var outlines = inner.Select(p => Enumerable.Range(0, p.Region.Width * p.Region.Height)
            .Select(i => cut.Atlases[p.Atlas].AlphaAt(p.Region.X + i % p.Region.Width, p.Region.Y + i / p.Region.Width) > 127).ToArray()).ToList();
        for (var i = 0; i < outlines.Count; i++)
            for (var j = i + 1; j < outlines.Count; j++)
                Assert.False(outlines[i].SequenceEqual(outlines[j]), $"pieces {inner[i].Name} and {inner[j].Name} have the same outline");
    }

    [Fact]
    public void The_bevel_lights_the_top_left_of_the_outline_and_shades_the_bottom_right()
    {
        var cut = JigsawCutter.Cut(Flat(400, 400, grey: 128), new JigsawOptions(4, 4, Seed: 1));
        var piece = cut.Pieces.Single(p => p.Name == "1-1"); // straight top and left sides on the picture's border
        var atlas = cut.Atlases[piece.Atlas];
        // Coordinates below are picture pixels; the piece's picture starts at (PictureX, PictureY).
        byte Red(int x, int y) => atlas.Pixels[((piece.Region.Y + y - piece.PictureY) * atlas.Width + piece.Region.X + x - piece.PictureX) * 4];
        int Alpha(int x, int y) => atlas.AlphaAt(piece.Region.X + x - piece.PictureX, piece.Region.Y + y - piece.PictureY);
        // The middle of the first 100 by 100 cell, far enough from its sides to show the unlit
        // picture.
        var (midX, midY) = (50, 50);

        Assert.True(Red(midX, 1) > 140, "top edge not lit");
        Assert.True(Red(1, midY) > 140, "left edge not lit");
        Assert.Equal(128, Red(midX, midY)); // the inside is the picture itself
        // Tabs and blanks bend the bottom and right sides, so look for the darkest pixel of that quarter.
        var shaded = Enumerable.Range(midY, 60).SelectMany(y => Enumerable.Range(midX, 60).Select(x => (x, y)))
            .Where(p => Alpha(p.x, p.y) == 255)
            .Min(p => Red(p.x, p.y));
        // The search covers x and y from 50 to 109, past the cell's end at 100, so tabs are
        // included. Only fully opaque pixels count, which keeps empty atlas space from passing as
        // shade.
        Assert.True(shaded < 110, "bottom-right outline not shaded");
    }

    [Fact]
    public void Left_out_cells_get_no_piece_and_their_neighbours_a_straight_side()
    {
        // Keeps the first 38 cells in reading order: row 6, column 3 gives 5 * 7 + 2 = 37 and
        // stays, column 4 gives 38 and is left out.
        var cut = JigsawCutter.Cut(Flat(700, 600), new JigsawOptions(6, 7, Seed: 2) { Include = (r, c) => (r - 1) * 7 + (c - 1) < 38 });

        Assert.Equal(38, cut.Pieces.Count);
        var (sum, outside) = Coverage(cut);
        Assert.Equal(0, outside);
        for (var y = 0; y < 600; y++)
            for (var x = 0; x < 700; x++)
            {
                var cell = y / 100 * 7 + x / 100;
                // Left-out cells must sum to exactly 0, so no neighbour may push a tab into them.
                Assert.InRange(sum[y * 700 + x], cell < 38 ? 254 : 0, cell < 38 ? 256 : 0);
            }
    }

    [Fact]
    public void Pieces_pack_into_atlases_no_larger_than_allowed_without_overlapping()
    {
        var cut = JigsawCutter.Cut(Flat(1600, 1200), new JigsawOptions(12, 16, Seed: 4) { MaxAtlasSide = 512 });

        // The picture has 1,920,000 pixels and a 512 by 512 atlas holds 262,144, so the pieces
        // cannot fit into one.
        Assert.True(cut.Atlases.Count > 1);
        Assert.All(cut.Atlases, a => Assert.True(a.Width <= 512 && a.Height <= 512));
        foreach (var group in cut.Pieces.GroupBy(p => p.Atlas))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i].Region, list[j].Region);
                    // Right and lower bounds are exclusive: a region ending at x 100 and another
                    // starting there only touch and do not overlap.
                    var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{list[i].Name} and {list[j].Name} overlap in atlas {group.Key}");
                }
        }
        Assert.True(Coverage(cut).Sum.All(s => Math.Abs(s - 255) <= 1));
    }

    /// <summary>
    /// 100 pixels over 40 cells leaves 2.5 pixels a cell.
    /// </summary>
    [Fact]
    public void A_picture_too_small_for_the_grid_is_refused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => JigsawCutter.Cut(Flat(100, 100), new JigsawOptions(40, 40, 1)));
}
