using Glimmerdale.Content.Imaging;
using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// Where every picture of the content comes from: the painter, seeded by the calendar day or by a name.
/// Placeholder gradients stand in until the painter is in the repository.
/// </summary>
internal static class PictureSource
{
    public static SKBitmap Day(int year, int month, int day, int width, int height)
        => Gradient(StableHash.Of($"day:{year}-{month}-{day}"), width, height);

    public static SKBitmap Named(string name, int width, int height)
        => Gradient(StableHash.Of("named:" + name), width, height);

    public static SKBitmap MonthArt(int year, int month, int width, int height)
        => Gradient(StableHash.Of($"month:{year}-{month}"), width, height);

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

    private static SKBitmap Gradient(int seed, int width, int height)
    {
        var random = new Random(seed);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        SKColor Pick() => SKColor.FromHsv(random.Next(360), 45 + random.Next(40), 60 + random.Next(35));
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [Pick(), Pick(), Pick()], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, width, height, paint);
        using var dots = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 40; i++)
        {
            dots.Color = Pick().WithAlpha((byte)(60 + random.Next(120)));
            canvas.DrawCircle(random.Next(width), random.Next(height), 8 + random.Next(Math.Max(9, width / 10)), dots);
        }
        return bitmap;
    }
}
