/*
 * Paints scenes from fixed seeds and checks the two measures on cases whose answer is known
 * beforehand. Both theories share Paint, turn their pictures into structure prints and hold the
 * distance to a limit: below RepeatBelow for one scene under two lights, at or above AlikeBelow
 * for scenes of different make. The last test draws its bitmaps by hand and expects flat shares of
 * exactly 1 and 0.
 */
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Painting;

/// <summary>The look-alike and flat-piece measures the content benchmarks hold every month to.</summary>
public class MeasureTests
{
    /// <summary>
    /// The two low bits of the seed give way to the season's number: 0x2345 is cut to 0x2344 before
    /// the season goes in. The other bits stay, so two calls that differ in the light alone ask for
    /// the same scene.
    /// </summary>
    private static SKBitmap Paint(PictureTheme theme, Season season, int layout, DayLight? light, int seed, int frame = 1) =>
        PicturePainter.Render((seed & ~3) | (int)season, 840, 560, theme, new DayLook(theme, season, Holiday.None, layout, false, false, frame, Light: light));

    // the structure print ignores the sky: one scene under two lights is nearly the same print
    [Theory]
    [InlineData(PictureTheme.Village, Season.Winter, 0, DayLight.Fair, DayLight.Evening)]
    [InlineData(PictureTheme.Mountains, Season.Winter, 0, DayLight.Deep, DayLight.Sunset)]
    [InlineData(PictureTheme.Landscape, Season.Summer, 4, DayLight.Golden, DayLight.Showers)]
    internal void One_scene_under_two_skies_is_alike(PictureTheme theme, Season season, int layout, DayLight one, DayLight other)
    {
        using var a = Paint(theme, season, layout, one, 0x1234);
        using var b = Paint(theme, season, layout, other, 0x1234);
        double d = Structure.Of(a).DistanceTo(Structure.Of(b));
        Assert.True(d < Structure.RepeatBelow, $"{theme} under {one} and {other}: {d:F1}");
    }

    // and it tells scenes of different make apart
    [Theory]
    [InlineData(PictureTheme.Village, 0, PictureTheme.Seascape, 0)]
    [InlineData(PictureTheme.Pattern, 1, PictureTheme.Forest, 3)]
    [InlineData(PictureTheme.Winter, 3, PictureTheme.NightSky, 7)]
    internal void Scenes_of_different_make_are_not_alike(PictureTheme theme, int layout, PictureTheme otherTheme, int otherLayout)
    {
        using var a = Paint(theme, Season.Winter, layout, DayLight.Fair, 0x2345);
        using var b = Paint(otherTheme, Season.Winter, otherLayout, DayLight.Fair, 0x3456);
        double d = Structure.Of(a).DistanceTo(Structure.Of(b));
        Assert.True(d >= Structure.AlikeBelow, $"{theme} and {otherTheme}: {d:F1}");
    }

    [Fact]
    public void A_plain_gradient_is_all_flat_and_a_busy_picture_none()
    {
        using var plain = new SKBitmap(new SKImageInfo(700, 560, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(plain))
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 560), new[] { SKColors.SkyBlue, SKColors.White }, SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, 700, 560, sky);
        Assert.Equal(1.0, Flatness.FlatShare(plain));
        using var busy = new SKBitmap(new SKImageInfo(700, 560, SKColorType.Rgba8888, SKAlphaType.Opaque));
        // Three-pixel squares in two colours: on the top row x 0 to 2 give an even sum and dark
        // green, x 3 to 5 an odd one and gold. No plain area is wider than one square.
        for (int y = 0; y < 560; y++)
            for (int x = 0; x < 700; x++) busy.SetPixel(x, y, ((x / 3 + y / 3) & 1) == 0 ? SKColors.DarkGreen : SKColors.Gold);
        Assert.Equal(0.0, Flatness.FlatShare(busy));
    }
}
