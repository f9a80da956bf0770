/*
 * Checks the single picture made for a month, through PicturePainter.PaintMonthArt for its pixels
 * and MonthArt.For for its theme and season. Pixel hashes show that repeated painting agrees and
 * that the months of one year differ; the theme rules are checked without painting.
 */
using System.Security.Cryptography;
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Painting;

public class MonthArtTests
{
    [Fact]
    public void Month_art_is_fixed_for_a_month_and_differs_between_months()
    {
        var hashes = new HashSet<string>();
        for (int m = 1; m <= 12; m++)
        {
            using var a = PicturePainter.PaintMonthArt(2026, m, 300, 210);
            using var b = PicturePainter.PaintMonthArt(2026, m, 300, 210);
            Assert.Equal(300, a.Width);
            Assert.Equal(210, a.Height);
            string h = Convert.ToHexString(SHA256.HashData(a.Bytes));
            Assert.Equal(h, Convert.ToHexString(SHA256.HashData(b.Bytes)));
            // Add returns false for a hash already in the set, so each month is compared with all
            // the months before it.
            Assert.True(hashes.Add(h), $"month {m} repeats another month's art");
        }
    }

    [Fact]
    public void Consecutive_months_never_share_a_theme()
    {
        // Carried over the year's end too, so December is compared with the following January.
        PictureTheme? previous = null;
        for (int y = 1990; y <= 2110; y++)
        for (int m = 1; m <= 12; m++)
        {
            var (theme, _) = MonthArt.For(y, m);
            Assert.False(theme == previous, $"{y}-{m:00} repeats {theme} from the month before");
            previous = theme;
        }
    }

    [Fact]
    public void December_is_a_winter_picture()
    {
        var (theme, season) = MonthArt.For(2026, 12);
        Assert.Equal(Season.Winter, season);
        Assert.Contains(theme, new[] { PictureTheme.Winter, PictureTheme.Village, PictureTheme.NightSky });
    }

    [Fact]
    public void An_impossible_month_is_refused()
    {
        // The size is valid, so only month 13 can cause the refusal.
        Assert.Throws<ArgumentOutOfRangeException>(() => PicturePainter.PaintMonthArt(2026, 13, 300, 200));
    }
}
