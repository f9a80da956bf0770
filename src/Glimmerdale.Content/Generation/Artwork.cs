/*
 * Creates, crops, blurs and decorates Skia pictures for the code that paints content. A method
 * either returns a new bitmap, which the caller owns and must dispose, or draws on a canvas that
 * stays the caller's. CoverCrop is DrawCover on a fresh bitmap, while the ribbon and frame go over
 * whatever the canvas already holds.
 */
using Glimmerdale.Content.Imaging;
using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>Small picture operations shared by the content kinds.</summary>
internal static class Artwork
{
    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static SKBitmap NewBitmap(int width, int height)
        => new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Scales the picture to fill width x height, cutting off the overflow evenly on both sides.</summary>
    public static SKBitmap CoverCrop(SKBitmap source, int width, int height)
    {
        var target = NewBitmap(width, height);
        using var canvas = new SKCanvas(target);
        DrawCover(canvas, source, new SKRect(0, 0, width, height));
        return target;
    }

    public static void DrawCover(SKCanvas canvas, SKBitmap source, SKRect into)
    {
        // The larger ratio covers both sides, and dividing by it turns the target size into the
        // part of the source to keep. A 1000 x 500 source into 100 x 100 gives scale 0.2, so the
        // middle 500 x 500 is taken from x 250.
        var scale = Math.Max(into.Width / source.Width, into.Height / source.Height);
        var (w, h) = (into.Width / scale, into.Height / scale);
        var src = SKRect.Create((source.Width - w) / 2, (source.Height - h) / 2, w, h);
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, src, into, Smooth);
    }

    public static RgbaImage ToImage(SKBitmap bitmap) => RgbaImage.FromBitmap(bitmap);

    /// <summary>A title in the shipped font on a dark ribbon across the bottom of a picture.</summary>
    public static void Ribbon(SKCanvas canvas, string title, SKRect area, float fontSize)
    {
        var band = new SKRect(area.Left, area.Bottom - fontSize * 1.7f, area.Right, area.Bottom);
        using (var shade = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
                [new SKColor(30, 20, 40, 0), new SKColor(30, 20, 40, 190)], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(band, shade);
        // A long title shrinks by 1 until it leaves 8 free on each side or its size is no longer
        // above 10; one still too wide then runs past the area. Band and baseline keep the
        // requested size.
        using var font = new SKFont(Fonts.Bold, fontSize) { Edging = SKFontEdging.Antialias };
        while (font.Size > 10 && font.MeasureText(title) > area.Width - 16) font.Size -= 1;
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150) };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var baseline = band.Bottom - fontSize * 0.45f;
        canvas.DrawText(title, area.MidX + 1, baseline + 1.5f, SKTextAlign.Center, font, shadow);
        canvas.DrawText(title, area.MidX, baseline, SKTextAlign.Center, font, ink);
    }

    /// <summary>A rounded frame: a thin light rim inside the edge, so a tile reads as a card.</summary>
    public static void Frame(SKCanvas canvas, SKRect area, float radius)
    {
        var rim = area;
        // The stroke is 3 wide and centred on its path, so this inset keeps the rim inside the
        // area, from 0.5 to 3.5.
        rim.Inflate(-2, -2);
        using var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 200) };
        canvas.DrawRoundRect(rim, radius, radius, light);
    }

    public static SKBitmap Blurred(SKBitmap source, float sigma)
    {
        var target = NewBitmap(source.Width, source.Height);
        using var canvas = new SKCanvas(target);
        // Clamp repeats the edge pixels outward, so the borders do not fade into transparency.
        using var paint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp) };
        canvas.DrawBitmap(source, 0, 0, paint);
        return target;
    }
}
