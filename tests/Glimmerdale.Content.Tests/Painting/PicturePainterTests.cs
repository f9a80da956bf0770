/*
 * Checks the pictures themselves: that painting is repeatable, opaque, detailed enough for a
 * puzzle, true to size and season, and strict about bad arguments. Tests paint with PicturePainter
 * and reduce the bitmaps to comparable values with the helpers at the end. Hash serves for exact
 * equality, while Distance underlies the looser measures of edges and of likeness between
 * pictures. Bitmaps hold native memory, so they are disposed by the test or, for snow, by
 * SnowCover.
 */
using System.Security.Cryptography;
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Painting;

public class PicturePainterTests
{
    /// <summary>
    /// Built from the enum, so a newly added theme is tested without a change here. xUnit needs the
    /// member public and static to find it.
    /// </summary>
    public static TheoryData<PictureTheme> AllThemes()
    {
        var data = new TheoryData<PictureTheme>();
        foreach (var t in Enum.GetValues<PictureTheme>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void Every_theme_paints_an_opaque_picture_of_the_asked_size_that_is_not_flat(PictureTheme theme)
    {
        foreach (int seed in new[] { 1, 2, 3, 12345 })
        {
            using var bitmap = PicturePainter.Paint(seed, theme, 401, 300);
            Assert.Equal(401, bitmap.Width);
            Assert.Equal(300, bitmap.Height);
            var pixels = Pixels(bitmap);
            Assert.All(pixels, p => Assert.Equal(255, p.Alpha));
            // a jigsaw needs detail everywhere: no cell of a 4 x 4 grid may be a flat wash
            for (int gy = 0; gy < 4; gy++)
            for (int gx = 0; gx < 4; gx++)
            {
                // The cells are 100 by 75, so the grid covers 400 by 300 and the odd last column
                // of the 401 is not looked at.
                double edges = EdgeFraction(pixels, bitmap.Width, gx * 100, gy * 75, 100, 75);
                // A cell compares 99 * 74 = 7326 pixels, so at least 22 of them must be edges.
                Assert.True(edges > 0.003, $"{theme} seed {seed}: cell {gx},{gy} is nearly flat ({edges:P2} edge pixels)");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void The_same_seed_paints_the_same_pixels_and_another_seed_does_not(PictureTheme theme)
    {
        using var a = PicturePainter.Paint(77, theme, 320, 240);
        using var b = PicturePainter.Paint(77, theme, 320, 240);
        using var c = PicturePainter.Paint(78, theme, 320, 240);
        Assert.Equal(Hash(a), Hash(b));
        Assert.NotEqual(Hash(a), Hash(c));
        // not just a nudge: a good share of the picture changes
        var pa = Pixels(a);
        var pc = Pixels(c);
        int differing = pa.Where((p, i) => Distance(p, pc[i]) > 40).Count();
        // A fifth of the 320 by 240 picture is 15360 pixels, and each must differ by more than 40
        // over its three channels.
        Assert.True(differing > pa.Length / 5, $"{theme}: only {differing} of {pa.Length} pixels differ clearly");
    }

    [Fact]
    public void Every_layout_of_every_theme_paints_without_error()
    {
        // each theme picks among several layouts and seasons from its seed; a spread of seeds reaches all of them
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Seeds run from 13 to 30300 in steps of 977, 32 for each theme.
        var jobs = Enum.GetValues<PictureTheme>().SelectMany(t => Enumerable.Range(0, 32).Select(s => (Theme: t, Seed: s * 977 + 13))).ToList();
        Parallel.ForEach(jobs, job =>
        {
            // Exceptions are caught inside the job because one that escaped would stop the loop
            // early; this way the bag, which takes additions from many threads, lists all the
            // failures together.
            try
            {
                using var b = PicturePainter.Paint(job.Seed, job.Theme, 160, 112);
                if (b.Pixels.Any(p => p.Alpha != 255)) failures.Add($"{job.Theme} seed {job.Seed}: not opaque");
            }
            catch (Exception e)
            {
                failures.Add($"{job.Theme} seed {job.Seed}: {e.GetType().Name} {e.Message}");
            }
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void Painting_is_the_same_when_done_on_many_threads_at_once()
    {
        // Painted alone before the parallel run, so the threads are compared with a result that no
        // other painting here could disturb.
        using var reference = PicturePainter.Paint(5, PictureTheme.Seascape, 300, 200);
        string expected = Hash(reference);
        var hashes = new string[8];
        Parallel.For(0, hashes.Length, i =>
        {
            using var b = PicturePainter.Paint(5, PictureTheme.Seascape, 300, 200);
            // Each iteration writes only its own slot, so no lock is needed.
            hashes[i] = Hash(b);
        });
        Assert.All(hashes, h => Assert.Equal(expected, h));
    }

    [Theory]
    [InlineData(400, 300)]
    [InlineData(1000, 700)]
    [InlineData(1600, 1100)]
    [InlineData(300, 600)]
    [InlineData(64, 64)]
    public void Sizes_are_honoured_from_thumbnails_to_large_puzzles(int width, int height)
    {
        using var bitmap = PicturePainter.Paint(9, PictureTheme.Village, width, height);
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
        // This is the bitmap's declared alpha type, a separate matter from the alpha of its
        // pixels.
        Assert.Equal(SKAlphaType.Opaque, bitmap.AlphaType);
    }

    [Fact]
    public void A_seed_keeps_its_composition_at_another_size()
    {
        // thumbnails and puzzles of a day are painted at different sizes and must show the same picture
        using var big = PicturePainter.Paint(31, PictureTheme.Landscape, 800, 560);
        using var small = PicturePainter.Paint(31, PictureTheme.Landscape, 400, 280);
        // Shrinking the large picture to the small one's size lets the two be compared pixel by
        // pixel. They cannot match exactly, so a picture from another seed serves as the
        // yardstick.
        using var shrunk = big.Resize(new SKImageInfo(400, 280), new SKSamplingOptions(SKFilterMode.Linear));
        using var other = PicturePainter.Paint(32, PictureTheme.Landscape, 400, 280);
        double same = MeanDistance(Pixels(shrunk), Pixels(small));
        double different = MeanDistance(Pixels(other), Pixels(small));
        // If the other seed is 40 away on average, the same seed must stay below 20.
        Assert.True(same < different / 2, $"same seed {same:F1} vs other seed {different:F1}");
    }

    [Theory]
    [InlineData(PictureTheme.Village)]
    [InlineData(PictureTheme.Mountains)]
    public void A_calendar_day_is_painted_in_its_season(PictureTheme theme)
    {
        // snow shows as near-white ground in the lower half of the picture
        for (int day = 1; day <= 5; day++)
        {
            // Paint is given no date, so the season can reach it only through the seed that
            // SeedFor makes.
            double july = SnowCover(PicturePainter.Paint(PicturePainter.SeedFor(2026, 7, day), theme, 300, 200));
            double january = SnowCover(PicturePainter.Paint(PicturePainter.SeedFor(2026, 1, day), theme, 300, 200));
            Assert.True(july < 0.2, $"{theme} on 2026-07-{day:00} looks snowy ({july:P0} white ground)");
            Assert.True(january > 0.3, $"{theme} on 2026-01-{day:00} has no snow ({january:P0} white ground)");
        }
    }

    [Theory]
    [InlineData(0, 300)]
    [InlineData(400, -1)]
    [InlineData(100000, 300)]
    public void Impossible_sizes_are_refused(int width, int height)
    {
        // One size is zero, one negative and one far too large; a refusal is expected, not a
        // clamped size.
        Assert.Throws<ArgumentOutOfRangeException>(() => PicturePainter.Paint(1, PictureTheme.Flowers, width, height));
    }

    [Fact]
    public void An_unknown_theme_is_refused()
    {
        // The cast compiles and runs for undefined values, so the painter itself has to reject 99.
        Assert.Throws<ArgumentOutOfRangeException>(() => PicturePainter.Paint(1, (PictureTheme)99, 100, 100));
    }

    private static SKColor[] Pixels(SKBitmap b) => b.Pixels;

    /// <summary>
    /// Takes over the bitmap and disposes it, so callers can pass a fresh painting straight in and
    /// must not use it afterwards.
    /// </summary>
    private static double SnowCover(SKBitmap bitmap)
    {
        using (bitmap)
        {
            var px = bitmap.Pixels;
            int white = 0, count = 0;
            // Starts a little below the middle: at height 200 that is row 110, leaving 90 rows.
            // The count advances in the inner loop's header, once per pixel.
            for (int y = bitmap.Height * 11 / 20; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++, count++)
            {
                var c = px[y * bitmap.Width + x];
                // Red may be slightly lower than green and blue, so bluish snow still counts as
                // white.
                if (c.Red > 190 && c.Green > 200 && c.Blue > 200) white++;
            }
            return (double)white / count;
        }
    }

    /// <summary>The share of pixels in a region that differ clearly from their right or lower neighbour.</summary>
    private static double EdgeFraction(SKColor[] px, int stride, int x0, int y0, int w, int h)
    {
        int edges = 0, count = 0;
        // Stops one short of the right and lower ends so that both neighbours lie inside the
        // region. The region must be at least 2 by 2, otherwise nothing is counted and the result
        // is not a number.
        for (int y = y0; y < y0 + h - 1; y++)
        for (int x = x0; x < x0 + w - 1; x++)
        {
            var a = px[y * stride + x];
            // The two distances are added, so 16 to the right and 15 below make 31 and count as an
            // edge, though neither would alone.
            if (Distance(a, px[y * stride + x + 1]) + Distance(a, px[(y + 1) * stride + x]) > 30) edges++;
            count++;
        }
        return (double)edges / count;
    }

    private static string Hash(SKBitmap b) => Convert.ToHexString(SHA256.HashData(b.Bytes));

    /// <summary>
    /// Ranges from 0 for equal colours to 765 for black against white; alpha is ignored.
    /// </summary>
    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    /// <summary>
    /// Pairs pixels by index, so b must be at least as long as a, and both pictures need the same
    /// width for the pairs to match in place. An empty a makes Average throw.
    /// </summary>
    private static double MeanDistance(SKColor[] a, SKColor[] b) => a.Select((p, i) => (double)Distance(p, b[i])).Average();
}
