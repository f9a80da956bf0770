using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Painting;
using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// Where every picture of the content comes from: the painter, seeded by the calendar day, by the month, or by a
/// name (bonus puzzles, adventure levels, the adventure map), so each is the same every time it is made.
/// </summary>
internal static class PictureSource
{
    private static readonly PictureTheme[] Themes = Enum.GetValues<PictureTheme>();

    public static SKBitmap Day(int year, int month, int day, int width, int height)
        => PicturePainter.PaintDay(year, month, day, width, height);

    public static SKBitmap Named(string name, int width, int height)
    {
        var seed = StableHash.Of("named:" + name);
        var theme = Themes[(uint)StableHash.Of("theme:" + name) % (uint)Themes.Length];
        return PicturePainter.Paint(seed, theme, width, height);
    }

    public static SKBitmap MonthArt(int year, int month, int width, int height)
        => PicturePainter.PaintMonthArt(year, month, width, height);

    public static RgbaImage DayImage(int year, int month, int day, int width, int height)
    {
        using var b = Day(year, month, day, width, height);
        return RgbaImage.FromBitmap(b);
    }

    public static RgbaImage NamedImage(string name, int width, int height)
    {
        using var b = Named(name, width, height);
        return RgbaImage.FromBitmap(b);
    }

    /// <summary>The seed of a day's cut, so every day's pieces have their own shapes.</summary>
    public static int DaySeed(int year, int month, int day) => StableHash.Of($"cut:{year}-{month}-{day}");
}
