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
        return PicturePainter.Paint(seed, ThemeOfName(name), width, height);
    }

    // The words of a name that say what its picture shows; the first found wins ("Starry Harbour" is a night sky).
    private static readonly (string Word, PictureTheme Theme)[] NameWords =
    [
        ("star", PictureTheme.NightSky), ("night", PictureTheme.NightSky), ("moon", PictureTheme.NightSky),
        ("winter", PictureTheme.Winter), ("snow", PictureTheme.Winter), ("cabin", PictureTheme.Winter), ("frost", PictureTheme.Winter),
        ("lighthouse", PictureTheme.Seascape), ("bay", PictureTheme.Seascape), ("harbour", PictureTheme.Seascape),
        ("sea", PictureTheme.Seascape), ("beach", PictureTheme.Seascape), ("ark", PictureTheme.Seascape),
        ("meadow", PictureTheme.Flowers), ("flower", PictureTheme.Flowers), ("garden", PictureTheme.Flowers), ("tulip", PictureTheme.Flowers),
        ("balloon", PictureTheme.Mountains), ("mountain", PictureTheme.Mountains), ("peak", PictureTheme.Mountains),
        ("koi", PictureTheme.Forest), ("pond", PictureTheme.Forest), ("forest", PictureTheme.Forest), ("wood", PictureTheme.Forest),
        ("shop", PictureTheme.Village), ("candy", PictureTheme.Village), ("village", PictureTheme.Village), ("town", PictureTheme.Village),
        ("autumn", PictureTheme.Autumn), ("harvest", PictureTheme.Autumn),
        ("pattern", PictureTheme.Pattern), ("quilt", PictureTheme.Pattern), ("mandala", PictureTheme.Pattern),
    ];

    /// <summary>
    /// The scene a named picture shows: the one its name's words call for (a bonus puzzle called "Winter Cabin" is
    /// a winter scene), else one drawn from the name, the same every time.
    /// </summary>
    public static PictureTheme ThemeOfName(string name)
    {
        // "bonus:winter cabin" or "bonus:wintercabin" (the bundle names run the words together): only the letters of
        // the name itself speak. A word of four letters or more may stand anywhere in it; a shorter one ("ark",
        // "bay", "koi") only at its start or end, so that "search" is no ark.
        var letters = new string(name[(name.IndexOf(':') + 1)..].ToLowerInvariant().Where(char.IsLetter).ToArray());
        foreach (var (word, theme) in NameWords)
            if (word.Length >= 4 ? letters.Contains(word, StringComparison.Ordinal)
                    : letters.StartsWith(word, StringComparison.Ordinal) || letters.EndsWith(word, StringComparison.Ordinal))
                return theme;
        return Themes[(uint)StableHash.Of("theme:" + name) % (uint)Themes.Length];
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
