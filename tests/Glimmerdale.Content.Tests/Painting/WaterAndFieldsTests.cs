using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Painting;

/// <summary>Lakes hide the land painted under them and mirror only what stands above; fields keep to their hill.</summary>
public class WaterAndFieldsTests
{
    private const int Size = 200;

    private static (SKBitmap Bitmap, SKCanvas Canvas, PaintContext Ctx) Canvas(int seed = 7, int size = Size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        canvas.Scale(size / PaintContext.UnitHeight);
        return (bitmap, canvas, new PaintContext(bitmap, canvas, seed));
    }

    private static bool Red(SKColor c) => c.Red > 150 && c.Green < 110 && c.Blue < 110;

    private static int RedIn(SKBitmap b, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Red(b.GetPixel(x, y))) n++;
        return n;
    }

    // red strips painted below the waterline (fields, hedges, strokes) are the land under the lake
    [Fact]
    public void Nothing_painted_under_a_lake_shows_through_it_down_to_the_bottom_edge()
    {
        var (bitmap, canvas, ctx) = Canvas();
        using (bitmap)
        using (canvas)
        {
            for (float x = 0; x < ctx.W; x += 60) ctx.Rect(x, 500, 20, 500, SKColors.Red);
            // the lake reaches to 800; the near bank is painted later and may dip below it
            Water.Reflect(ctx, 500, 300, new SKColor(0x3F, 0x86, 0xC4), 0.6f);
            canvas.Flush();
            Assert.Equal(0, RedIn(bitmap, 0, Size, 101, Size));
        }
    }

    // a red barn standing on the shore appears the same way down below the waterline, and nowhere else in the water
    [Fact]
    public void A_lake_mirrors_what_stands_above_it_at_its_own_distance_from_the_waterline()
    {
        var (bitmap, canvas, ctx) = Canvas();
        using (bitmap)
        using (canvas)
        {
            ctx.Rect(400, 350, 200, 150, SKColors.Red);
            Water.Reflect(ctx, 500, 400, SKColors.White, 1f);
            canvas.Flush();
            // the barn spans 70..100 px: its image 100..130 px, under its columns only
            var under = bitmap.GetPixel(100, 112);
            var beside = bitmap.GetPixel(30, 112);
            Assert.True(under.Red - under.Blue > 40, $"no reflection under the barn: {under}");
            Assert.True(Math.Abs(beside.Red - beside.Blue) < 20, $"a reflection beside the barn: {beside}");
            var deeper = bitmap.GetPixel(100, 150);
            Assert.True(Math.Abs(deeper.Red - deeper.Blue) < 20, $"the barn reflected deeper than it stands high: {deeper}");
        }
    }

    // fields end where they are told to (the shore, or the foot of the next hill), however their rows fall
    [Theory]
    [InlineData(1, 620f)]
    [InlineData(2, 700f)]
    [InlineData(3, 800f)]
    public void Fields_and_their_hedges_stop_at_their_bottom(int seed, float bottom)
    {
        var (bitmap, canvas, ctx) = Canvas(seed);
        using (bitmap)
        using (canvas)
        {
            var ridge = new Ridge(ctx.Rng, 450, 35, 650);
            using var hill = ctx.RidgeArea(ridge, ctx.H + 10);
            Terrain.Fields(ctx, hill, ridge, [SKColors.Red, new SKColor(0xE0, 0x20, 0x20)], 0.6f, SKColors.Red, bottom);
            canvas.Flush();
            int below = (int)Math.Ceiling(bottom * Size / PaintContext.UnitHeight) + 1;
            Assert.Equal(0, RedIn(bitmap, 0, Size, below, Size));
            Assert.True(RedIn(bitmap, 0, Size, 100, below - 1) > Size * 10, "no fields painted on the hill");
        }
    }

    // rows across the hill, not strips down it: going down one column the hedges between rows cross it several
    // times, and the nearest row is far deeper than the farthest
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Fields_lie_in_rows_that_deepen_towards_the_viewer(int seed)
    {
        const int size = 600;
        var (bitmap, canvas, ctx) = Canvas(seed, size);
        using (bitmap)
        using (canvas)
        {
            var ridge = new Ridge(ctx.Rng, 300, 0.01f, 650);
            using var hill = ctx.RidgeArea(ridge, ctx.H + 10);
            ctx.Path(hill, SKColors.White);
            Terrain.Fields(ctx, hill, ridge, [new SKColor(0x90, 0xC0, 0x60), new SKColor(0xD8, 0xC8, 0x6A), new SKColor(0xE3, 0xB8, 0x5C)],
                1f, SKColors.Black, 1000);
            canvas.Flush();
            var edges = new List<int>();
            for (int y = 190; y < size; y++)
            {
                bool dark = Enumerable.Range(size / 2 - 5, 10).Count(x => bitmap.GetPixel(x, y).Red < 110) >= 8;
                if (dark && (edges.Count == 0 || y - edges[^1] > 4)) edges.Add(y);
            }
            Assert.True(edges.Count >= 3, $"row edges at {string.Join(", ", edges)}");
            var gaps = edges.Prepend(180).Zip(edges, (a, b) => b - a).ToList();
            Assert.True(gaps[^1] > 2 * gaps[0], $"row edges at {string.Join(", ", edges)}");
        }
    }
}
