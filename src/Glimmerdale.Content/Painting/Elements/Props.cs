using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Man-made details in a landscape: fences, paths, bridges, haystacks.</summary>
internal static class Props
{
    public static readonly SKColor Wood = new(0x9A, 0x6B, 0x45);

    /// <summary>A rail fence following the ground from one x to another.</summary>
    public static void Fence(PaintContext ctx, float x0, float x1, Func<float, float> groundY, float height, SKColor wood)
    {
        float step = height * 1.3f;
        var dark = ColorMath.Darken(wood, 0.25f);
        for (int rail = 0; rail < 2; rail++)
        {
            using var p = new SKPath();
            float dy = height * (0.35f + 0.35f * rail);
            p.MoveTo(x0, groundY(x0) - dy);
            for (float x = x0 + 8; x <= x1; x += 8) p.LineTo(x, groundY(x) - dy);
            ctx.Canvas.DrawPath(p, ctx.Stroke(rail == 0 ? dark : wood, height * 0.09f));
        }
        for (float x = x0; x <= x1; x += step)
        {
            float g = groundY(x);
            ctx.Rect(x - height * 0.06f, g - height, height * 0.12f, height, dark);
            ctx.Rect(x - height * 0.06f, g - height, height * 0.05f, height, wood);
        }
    }

    /// <summary>An arched wooden footbridge across a river at a height.</summary>
    public static void Bridge(PaintContext ctx, float cx, float y, float span, SKColor wood)
    {
        float rise = span * 0.18f;
        float thick = span * 0.06f;
        using var deck = new SKPath();
        deck.MoveTo(cx - span / 2, y);
        deck.QuadTo(cx, y - rise * 2, cx + span / 2, y);
        deck.LineTo(cx + span / 2, y + thick);
        deck.QuadTo(cx, y - rise * 2 + thick, cx - span / 2, y + thick);
        deck.Close();
        ctx.Oval(cx, y + thick * 1.5f, span * 0.45f, thick * 0.8f, ColorMath.Alpha(SKColors.Black, 0.15f));
        ctx.Path(deck, PaintContext.Vertical(y - rise, y + thick, ColorMath.Lighten(wood, 0.1f), ColorMath.Darken(wood, 0.3f)));
        float RailY(float t) => y - rise * 2 * 2 * t * (1 - t) - span * 0.12f;
        float DeckY(float t) => y - rise * 2 * 2 * t * (1 - t);
        using var rail = new SKPath();
        rail.MoveTo(cx - span / 2, RailY(0));
        for (int i = 1; i <= 20; i++) rail.LineTo(cx - span / 2 + span * i / 20f, RailY(i / 20f));
        ctx.Canvas.DrawPath(rail, ctx.Stroke(ColorMath.Darken(wood, 0.15f), thick * 0.35f));
        for (int i = 0; i <= 6; i++)
        {
            float t = i / 6f, x = cx - span / 2 + span * t;
            ctx.Line(x, DeckY(t), x, RailY(t), ColorMath.Darken(wood, 0.2f), thick * 0.3f);
        }
    }

    /// <summary>A dirt path narrowing into the distance between two points.</summary>
    public static SKPath Path(PaintContext ctx, float xNear, float xFar, float yFar, float nearWidth, SKColor color)
    {
        float bend = ctx.Range(-150, 150);
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= 30; i++)
        {
            float u = i / 30f;
            float y = yFar + (ctx.H + 10 - yFar) * u;
            float cx = DetMath.Lerp(xFar, xNear, u) + bend * (float)DetMath.Sin(u * DetMath.Pi);
            float half = 2 + nearWidth / 2 * u * u;
            left.Add(new SKPoint(cx - half, y));
            right.Add(new SKPoint(cx + half, y));
        }
        var path = new SKPath();
        path.MoveTo(left[0]);
        foreach (var p in left.Skip(1)) path.LineTo(p);
        for (int i = right.Count - 1; i >= 0; i--) path.LineTo(right[i]);
        path.Close();
        ctx.Path(path, PaintContext.Vertical(yFar, ctx.H, ColorMath.Lighten(color, 0.15f), color));
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(path, antialias: true);
        for (int i = 0; i < 60; i++)
        {
            float u = ctx.Range(0.1f, 1f);
            int k = (int)(u * 30);
            float x = ctx.Range(left[k].X, right[k].X);
            ctx.Oval(x, left[k].Y, 2 + 5 * u, 1 + 2.5f * u, ColorMath.Alpha(ColorMath.Darken(color, 0.25f), 0.6f));
        }
        ctx.Canvas.Restore();
        return path;
    }

    public static void Haystack(PaintContext ctx, float x, float groundY, float size)
    {
        var hay = new SKColor(0xE8, 0xBE, 0x5A);
        ctx.Oval(x, groundY, size * 0.6f, size * 0.08f, ColorMath.Alpha(SKColors.Black, 0.18f));
        using var p = new SKPath();
        p.MoveTo(x - size * 0.55f, groundY);
        p.CubicTo(x - size * 0.55f, groundY - size * 0.9f, x - size * 0.2f, groundY - size, x, groundY - size);
        p.CubicTo(x + size * 0.2f, groundY - size, x + size * 0.55f, groundY - size * 0.9f, x + size * 0.55f, groundY);
        p.Close();
        ctx.Path(p, PaintContext.Linear(new SKPoint(x - size * 0.5f, 0), new SKPoint(x + size * 0.5f, 0), ColorMath.Lighten(hay, 0.15f), ColorMath.Darken(hay, 0.25f)));
        for (int i = 0; i < 8; i++)
        {
            float t = ctx.Range(0.1f, 0.9f);
            float sx = x + (t - 0.5f) * size;
            ctx.Line(sx, groundY - size * 0.1f, sx + ctx.Range(-4, 4), groundY - size * (0.5f + 0.3f * (1 - Math.Abs(2 * t - 1))),
                ColorMath.Alpha(ColorMath.Darken(hay, 0.3f), 0.6f), 1.5f);
        }
    }

    public static void Pumpkin(PaintContext ctx, float x, float groundY, float size)
    {
        var orange = ctx.Jitter(new SKColor(0xF0, 0x8A, 0x24), 8, 0.05f, 0.05f);
        ctx.Oval(x, groundY, size * 0.7f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.2f));
        for (int i = -2; i <= 2; i++)
        {
            float ox = i * size * 0.22f;
            ctx.Oval(x + ox, groundY - size * 0.4f, size * (0.36f - Math.Abs(i) * 0.04f), size * 0.4f,
                i % 2 == 0 ? orange : ColorMath.Darken(orange, 0.12f));
        }
        ctx.Oval(x - size * 0.15f, groundY - size * 0.58f, size * 0.1f, size * 0.12f, ColorMath.Alpha(SKColors.White, 0.25f));
        ctx.Line(x, groundY - size * 0.78f, x + size * 0.08f, groundY - size * 0.98f, new SKColor(0x5E, 0x6E, 0x2E), size * 0.1f);
    }

    public static void Boat(PaintContext ctx, float x, float waterY, float size, SKColor hull, SKColor sail)
    {
        using var h = new SKPath();
        h.MoveTo(x - size * 0.6f, waterY - size * 0.2f);
        h.LineTo(x + size * 0.6f, waterY - size * 0.2f);
        h.QuadTo(x + size * 0.45f, waterY + size * 0.05f, x + size * 0.3f, waterY + size * 0.05f);
        h.LineTo(x - size * 0.35f, waterY + size * 0.05f);
        h.QuadTo(x - size * 0.5f, waterY, x - size * 0.6f, waterY - size * 0.2f);
        h.Close();
        ctx.Path(h, PaintContext.Vertical(waterY - size * 0.2f, waterY + size * 0.05f, hull, ColorMath.Darken(hull, 0.3f)));
        ctx.Line(x - size * 0.6f, waterY - size * 0.2f, x + size * 0.6f, waterY - size * 0.2f, ColorMath.Lighten(hull, 0.5f), size * 0.04f);
        ctx.Line(x, waterY - size * 0.2f, x, waterY - size * 1.15f, new SKColor(0x5A, 0x45, 0x38), size * 0.035f);
        using var main = new SKPath();
        main.MoveTo(x + size * 0.03f, waterY - size * 1.12f);
        main.QuadTo(x + size * 0.35f, waterY - size * 0.7f, x + size * 0.5f, waterY - size * 0.3f);
        main.LineTo(x + size * 0.03f, waterY - size * 0.3f);
        main.Close();
        ctx.Path(main, PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + size * 0.5f, 0), sail, ColorMath.Darken(sail, 0.15f)));
        using var jib = new SKPath();
        jib.MoveTo(x - size * 0.03f, waterY - size * 1.0f);
        jib.LineTo(x - size * 0.03f, waterY - size * 0.3f);
        jib.LineTo(x - size * 0.42f, waterY - size * 0.3f);
        jib.Close();
        ctx.Path(jib, ColorMath.Darken(sail, 0.08f));
        ctx.Line(x, waterY - size * 1.15f, x + size * 0.15f, waterY - size * 1.1f, ColorMath.Lighten(hull, 0.2f), size * 0.05f);
    }
}
