using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Rivers, lakes and sea surfaces.</summary>
internal static class Water
{
    /// <summary>
    /// A river winding from a far point down to the bottom edge, widening with nearness, with banks and glints.
    /// Returns its outline so callers can keep things off it.
    /// </summary>
    public static SKPath River(PaintContext ctx, float xFar, float yFar, float nearWidth, SKColor skyTint, SKColor deep,
        SKColor bank)
    {
        ctx.Mark(Prop.River);
        float xNear = ctx.Range(ctx.W * 0.25f, ctx.W * 0.75f);
        float amp = ctx.Range(60, 140), phase = ctx.Range(0, 6.28f), turns = ctx.Range(2.2f, 3.6f);
        float CentreX(float u) => DetMath.Lerp(xFar, xNear, u) + amp * (float)DetMath.Sin(turns * Math.Sqrt(u) * DetMath.Pi + phase) * u * (1 - u * 0.3f);
        float Half(float u) => 3 + nearWidth / 2 * u * u;
        float YAt(float u) => yFar + (ctx.H + 20 - yFar) * u;
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= 60; i++)
        {
            float u = i / 60f;
            float cx = CentreX(u), h = Half(u), y = YAt(u);
            left.Add(new SKPoint(cx - h, y));
            right.Add(new SKPoint(cx + h, y));
        }
        var outline = new SKPath();
        outline.MoveTo(left[0]);
        foreach (var p in left.Skip(1)) outline.LineTo(p);
        for (int i = right.Count - 1; i >= 0; i--) outline.LineTo(right[i]);
        outline.Close();

        using (var bankPath = new SKPath())
        {
            bankPath.MoveTo(left[0]);
            for (int i = 1; i < left.Count; i++) bankPath.LineTo(left[i].X - 2 - i * 0.25f, left[i].Y);
            for (int i = right.Count - 1; i >= 0; i--) bankPath.LineTo(right[i].X + 2 + i * 0.25f, right[i].Y);
            bankPath.Close();
            ctx.Path(bankPath, bank);
        }
        ctx.Path(outline, PaintContext.Vertical(yFar, ctx.H, ColorMath.Lighten(skyTint, 0.2f), deep));
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(outline, antialias: true);
        for (int i = 0; i < 70; i++)
        {
            float u = ctx.Range(0.02f, 1f);
            float cx = CentreX(u), h = Half(u), y = YAt(u);
            float len = h * ctx.Range(0.2f, 0.7f);
            float x = cx + ctx.Range(-h, h) * 0.7f;
            ctx.Line(x - len / 2, y, x + len / 2, y, ColorMath.Alpha(SKColors.White, ctx.Range(0.25f, 0.6f)), 1 + 3 * u);
        }
        ctx.Canvas.Restore();
        return outline;
    }

    /// <summary>Calm water below a line with a gradient and soft horizontal ripples.</summary>
    public static void Lake(PaintContext ctx, float top, float bottom, SKColor near, SKColor far, int ripples)
    {
        ctx.Mark(Prop.Lake);
        ctx.Rect(SKRect.Create(-5, top, ctx.W + 10, bottom - top), PaintContext.Vertical(top, bottom, far, near));
        for (int i = 0; i < ripples; i++)
        {
            float u = ctx.Range(0, 1);
            float y = top + (bottom - top) * u * u;
            float len = ctx.Range(20, 90) * (0.4f + u);
            float x = ctx.Range(0, ctx.W);
            ctx.Line(x, y, x + len, y, ColorMath.Alpha(SKColors.White, ctx.Range(0.15f, 0.45f)), 1 + 2.5f * u);
        }
    }

    /// <summary>
    /// Mirrors everything already drawn above <paramref name="waterline"/> into the water below, dimmed and tinted.
    /// Works on device pixels, so it is right whatever transform the scene is drawn under.
    /// </summary>
    /// <param name="depth">How far down the mirror reaches; the water itself runs on to the bottom edge, so a near
    /// bank that dips below the lake's foot shows more water, never the land painted under it.</param>
    public static void Reflect(PaintContext ctx, float waterline, float depth, SKColor tint, float strength)
    {
        ctx.Mark(Prop.Lake);
        ctx.Canvas.Flush();
        using var snapshot = SKImage.FromBitmap(ctx.Target);
        float s = ctx.Scale;
        float below = ctx.H + 10 - waterline;
        // the water is opaque: fields, hedges and strokes painted under it must not show through the mirror
        ctx.Rect(SKRect.Create(-5, waterline, ctx.W + 10, below), PaintContext.Vertical(waterline, waterline + depth,
            ColorMath.Darken(tint, 0.1f), ColorMath.Darken(tint, 0.3f)));
        var source = SKRect.Create(0, (waterline - depth) * s, ctx.PixelWidth, depth * s);
        ctx.Canvas.Save();
        ctx.Canvas.ResetMatrix();
        ctx.Canvas.ClipRect(SKRect.Create(0, waterline * s, ctx.PixelWidth, depth * s));
        ctx.Canvas.Translate(0, waterline * s * 2);
        ctx.Canvas.Scale(1, -1);
        // the mirror image is softened by the water, stretched a little and most blurred across, so field edges and
        // walls above read as a reflection, not as strips under the water
        var mirror = ctx.Fill(ColorMath.Alpha(SKColors.White, strength));
        using (var soft = SKImageFilter.CreateBlur(2.5f * s, 1.5f * s))
        {
            mirror.ImageFilter = soft;
            ctx.Canvas.DrawImage(snapshot, source, source, new SKSamplingOptions(SKFilterMode.Linear), mirror);
            mirror.ImageFilter = null;
        }
        ctx.Canvas.Restore();
        ctx.Rect(SKRect.Create(-5, waterline, ctx.W + 10, below), PaintContext.Vertical(waterline, waterline + depth,
            ColorMath.Alpha(tint, 0.35f), ColorMath.Alpha(tint, 0.8f)));
    }
}
