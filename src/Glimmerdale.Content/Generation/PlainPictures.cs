using Glimmerdale.Content.Imaging;
using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>The loose PNG pictures of the CDNs: the connectivity probe, start-up pictures, adventure map, bonus tiles.</summary>
public static class PlainPictures
{
    public const int LoadingWidth = 1368;
    public const int LoadingHeight = 768;
    public const int TileWidth = 313;
    public const int TileHeight = 168;
    public const int ShareWidth = 400;
    public const int ShareHeight = 208;
    public const int AdventureMapWidth = 1000;
    public const int AdventureMapHeight = 600;

    /// <summary>A tiny picture whose only job is to arrive: the game's network check.</summary>
    public static byte[] Probe()
    {
        using var bitmap = Artwork.NewBitmap(16, 16);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 196, 64) };
        canvas.DrawCircle(8, 8, 7, dot);
        canvas.Flush();
        return Png.Encode(bitmap);
    }

    /// <summary>The start-up picture of a calendar month (1..12), the same in every year.</summary>
    public static byte[] LoadingScreen(int month)
    {
        if (month is < 1 or > 12) throw new ArgumentOutOfRangeException(nameof(month));
        using var bitmap = PictureSource.MonthArt(2000, month, LoadingWidth, LoadingHeight);
        return Png.Encode(bitmap);
    }

    /// <summary>The bonus dialog's tile: the bonus picture as a rounded card with its name on a ribbon.</summary>
    public static byte[] BonusTile(string key)
    {
        using var art = PictureSource.Named(PuzzleBundles.BonusPictureKey(key), PuzzleGrid.Bonus.PictureWidth, PuzzleGrid.Bonus.PictureHeight);
        using var bitmap = Artwork.NewBitmap(TileWidth, TileHeight);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var area = new SKRect(0, 0, TileWidth, TileHeight);
        using (var clip = new SKRoundRect(area, 16))
        {
            canvas.Save();
            canvas.ClipRoundRect(clip, antialias: true);
            Artwork.DrawCover(canvas, art, area);
            Artwork.Ribbon(canvas, key, area, 22);
            canvas.Restore();
        }
        Artwork.Frame(canvas, area, 16);
        canvas.Flush();
        return Png.Encode(bitmap);
    }

    /// <summary>The bonus puzzle's share picture (the result screen shows its lower-left 400 x 208 pixels).</summary>
    public static byte[] BonusShareThumbnail(string key)
    {
        using var art = PictureSource.Named(PuzzleBundles.BonusPictureKey(key), PuzzleGrid.Bonus.PictureWidth, PuzzleGrid.Bonus.PictureHeight);
        using var bitmap = Artwork.CoverCrop(art, ShareWidth, ShareHeight);
        using var canvas = new SKCanvas(bitmap);
        Artwork.Ribbon(canvas, key, new SKRect(0, 0, ShareWidth, ShareHeight), 24);
        canvas.Flush();
        return Png.Encode(bitmap);
    }

    public const int DayShareWidth = 1200;
    public const int DayShareHeight = 630;

    /// <summary>A finished day's picture for its share page, in the shape link previews use.</summary>
    public static byte[] DaySharePicture(int year, int month, int day)
    {
        var grid = PuzzleGrid.ForDay(year, month, day);
        using var full = PictureSource.Day(year, month, day, grid.PictureWidth, grid.PictureHeight);
        using var bitmap = Artwork.CoverCrop(full, DayShareWidth, DayShareHeight);
        return Png.Encode(bitmap);
    }

    /// <summary>The adventure's map: a landscape with a dotted trail winding past ten stops.</summary>
    public static byte[] AdventureMap()
    {
        using var bitmap = PictureSource.Named("adventure-map", AdventureMapWidth, AdventureMapHeight);
        using var canvas = new SKCanvas(bitmap);
        var stops = Enumerable.Range(0, 10).Select(i =>
        {
            var t = i / 9f;
            return new SKPoint(90 + t * (AdventureMapWidth - 180), AdventureMapHeight * (0.72f - 0.42f * t) + 70 * MathF.Sin(t * MathF.PI * 3));
        }).ToArray();
        using var trail = new SKPath();
        trail.MoveTo(stops[0]);
        for (var i = 1; i < stops.Length; i++)
        {
            var (a, b) = (stops[i - 1], stops[i]);
            trail.CubicTo(new SKPoint((a.X + b.X) / 2, a.Y), new SKPoint((a.X + b.X) / 2, b.Y), b);
        }
        using (var under = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, Color = new SKColor(90, 60, 30, 110) })
            canvas.DrawPath(trail, under);
        using (var dots = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round,
            Color = new SKColor(255, 246, 220), PathEffect = SKPathEffect.CreateDash([1, 16], 0),
        })
            canvas.DrawPath(trail, dots);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 255, 255, 230) };
        using var spot = new SKPaint { IsAntialias = true, Color = new SKColor(236, 150, 60, 230) };
        foreach (var p in stops)
        {
            canvas.DrawCircle(p, 20, spot);
            canvas.DrawCircle(p, 20, ring);
        }
        canvas.Flush();
        return Png.Encode(bitmap);
    }
}
