using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>The last touches every picture gets: a soft mottled texture and a gentle vignette.</summary>
internal static class Finish
{
    private const int TextureRows = 160;

    /// <param name="grade">Whether the plan's light tints the land too (a wood paints its own light).</param>
    public static void Apply(PaintContext ctx, float texture = 0.28f, float vignette = 0.2f, bool grade = true)
    {
        if (ctx.Holiday != Holiday.None) Festivities.Apply(ctx);
        else if (grade && ctx.Light is { } light) Grade(ctx, light);
        if (texture > 0 && !ctx.Sketch) Mottle(ctx, texture);
        if (vignette > 0)
        {
            float cx = ctx.W / 2, cy = ctx.H / 2;
            float r = (float)Math.Sqrt(cx * cx + cy * cy);
            ctx.Rect(SKRect.Create(-5, -5, ctx.W + 10, ctx.H + 10), SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                new[] { SKColors.Transparent, SKColors.Transparent, ColorMath.Alpha(new SKColor(0x20, 0x10, 0x30), vignette) },
                new[] { 0f, 0.62f, 1f }, SKShaderTileMode.Clamp));
        }
    }

    /// <summary>
    /// The hour's light over the land: snow goes gold in the afternoon, rose at dawn, blue at dusk, as the sky
    /// above it. Multiplied in, growing from the sky down, so the sky keeps its own colours.
    /// </summary>
    private static void Grade(PaintContext ctx, DayLight light)
    {
        SKColor? tint = light switch
        {
            DayLight.Deep => new SKColor(0xE6, 0xEE, 0xFF),
            DayLight.Golden => new SKColor(0xFF, 0xE0, 0xB0),
            DayLight.Dawn => new SKColor(0xFF, 0xD8, 0xE0),
            DayLight.Sunset => new SKColor(0xFF, 0xC0, 0xA0),
            DayLight.Grey => new SKColor(0xD4, 0xD8, 0xE0),
            DayLight.Evening => new SKColor(0x98, 0xA2, 0xD4),
            DayLight.Morning => new SKColor(0xEC, 0xFF, 0xF2),
            DayLight.Showers => new SKColor(0xE4, 0xEC, 0xE6),
            _ => null,
        };
        if (tint is not { } c) return;
        var paint = ctx.Fill(PaintContext.Vertical(ctx.H * 0.25f, ctx.H * 0.7f, SKColors.White, c));
        paint.BlendMode = SKBlendMode.Multiply;
        ctx.Canvas.DrawRect(SKRect.Create(-5, -5, ctx.W + 10, ctx.H + 10), paint);
        paint.Shader?.Dispose();
        paint.Shader = null;
    }

    /// <summary>
    /// Low-frequency light and dark patches laid over everything in soft-light mode, like pigment on paper; drawn
    /// from a small picture of a fixed size in units, so it is the same at every resolution.
    /// </summary>
    private static void Mottle(PaintContext ctx, float strength)
    {
        var noise = new Noise(ctx.Seed ^ 0x5EED);
        int rows = TextureRows, cols = Math.Max(1, (int)Math.Ceiling(TextureRows * ctx.W / ctx.H));
        using var bitmap = new SKBitmap(new SKImageInfo(cols, rows, SKColorType.Gray8, SKAlphaType.Opaque));
        var pixels = bitmap.GetPixelSpan();
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < cols; x++)
        {
            float v = noise.Fbm(x / 14f, y / 14f, 4, 0.55f);
            pixels[y * bitmap.RowBytes + x] = (byte)Math.Clamp(128 + (v - 0.5f) * 300, 0, 255);
        }
        bitmap.NotifyPixelsChanged();
        using var image = SKImage.FromBitmap(bitmap);
        var paint = ctx.Fill(ColorMath.Alpha(SKColors.White, strength));
        paint.BlendMode = SKBlendMode.SoftLight;
        ctx.Canvas.DrawImage(image, SKRect.Create(0, 0, cols, rows), SKRect.Create(0, 0, ctx.W, ctx.H),
            new SKSamplingOptions(SKFilterMode.Linear), paint);
    }
}
