/*
 * Checks pixel data that is easy to lose because it cannot be seen directly. The first test cuts a
 * flat grey picture and looks at the colour stored under fully transparent atlas pixels, which
 * texture filtering can blend into a piece's edge. The second checks that Png.Encode picks its
 * colour type by whether the picture has any transparency.
 */
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Jigsaw;

public class AtlasColourTests
{
    [Fact]
    public void Colour_under_zero_alpha_is_kept_next_to_a_piece_and_cleared_further_out()
    {
        // One flat grey with the bevel off means a kept pixel must read exactly 200 and a cleared
        // one 0.
        var picture = JigsawCutterTests.Flat(600, 400, grey: 200);
        var cut = JigsawCutter.Cut(picture, new JigsawOptions(4, 6, Seed: 9) { Bevel = false });
        int kept = 0, cleared = 0;
        foreach (var p in cut.Pieces)
        {
            var atlas = cut.Atlases[p.Atlas];
            for (var y = 0; y < p.Region.Height; y++)
                for (var x = 0; x < p.Region.Width; x++)
                {
                    int ax = p.Region.X + x, ay = p.Region.Y + y;
                    if (atlas.AlphaAt(ax, ay) != 0) continue;
                    // The cast turns a negative coordinate into a huge number, so one comparison
                    // covers both ends. Outside the picture there is no colour to keep.
                    bool inPicture = (uint)(p.PictureX + x) < cut.Width && (uint)(p.PictureY + y) < cut.Height;
                    bool near = false;
                    // Looks for a visible pixel within ColourMargin in both directions, staying
                    // inside this region so that a neighbour in the atlas does not count.
                    for (int dy = -JigsawCutter.ColourMargin; dy <= JigsawCutter.ColourMargin; dy++)
                        for (int dx = -JigsawCutter.ColourMargin; dx <= JigsawCutter.ColourMargin; dx++)
                            near |= (uint)(x + dx) < p.Region.Width && (uint)(y + dy) < p.Region.Height && atlas.AlphaAt(ax + dx, ay + dy) != 0;
                    byte red = atlas.Pixels[(ay * atlas.Width + ax) * 4];
                    if (near && inPicture)
                    {
                        Assert.Equal(200, red);
                        kept++;
                    }
                    else
                    {
                        Assert.Equal(0, red);
                        cleared++;
                    }
                }
        }
        // both cases occur: the ring round each outline, and the hollows between tabs
        Assert.True(kept > 1000 && cleared > 1000, $"kept {kept}, cleared {cleared}");
    }

    [Fact]
    public void An_opaque_picture_is_written_without_alpha_and_reads_back_the_same()
    {
        var picture = JigsawCutterTests.Flat(64, 48, grey: 90);
        // Byte 400 is the red of pixel 100, which is column 36 of row 1 in a picture 64 wide. An
        // odd value there would expose swapped channels or rows.
        picture.Pixels[4 * 100] = 250;
        var png = Png.Encode(picture);
        Assert.Equal(2, png[25]); // IHDR colour type: truecolour, no alpha
        using var back = SKBitmap.Decode(png);
        Assert.Equal(new SKColor(250, 90, 90), back.GetPixel(100 % 64, 100 / 64));
        Assert.Equal(new SKColor(90, 90, 90), back.GetPixel(0, 0));

        var translucent = JigsawCutterTests.Flat(64, 48);
        // Byte 3 is the alpha of the first pixel; one translucent pixel is enough to need colour
        // type 6, truecolour with alpha.
        translucent.Pixels[3] = 128;
        Assert.Equal(6, Png.Encode(translucent)[25]);
    }
}
