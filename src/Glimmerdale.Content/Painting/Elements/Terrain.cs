using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Hills, fields and ground textures.</summary>
internal static class Terrain
{
    /// <summary>Fills the ground under a ridge with a light crest fading to a deeper foot.</summary>
    public static SKPath Hill(PaintContext ctx, Ridge ridge, SKColor crest, SKColor foot, float bottom = float.NaN)
    {
        if (float.IsNaN(bottom)) bottom = ctx.H + 10;
        var path = ctx.RidgeArea(ridge, bottom);
        float top = MinY(ctx, ridge);
        ctx.Path(path, PaintContext.Vertical(top, Math.Min(bottom, top + 260), crest, foot));
        return path;
    }

    /// <summary>The same fill when the caller has no further use for the outline.</summary>
    public static void Ground(PaintContext ctx, Ridge ridge, SKColor crest, SKColor foot)
    {
        using var path = Hill(ctx, ridge, crest, foot);
    }

    /// <summary>The lowest point of a ridge across the picture: below it nothing stands on that ridge.</summary>
    public static float MaxY(PaintContext ctx, Ridge ridge)
    {
        float max = float.MinValue;
        for (float x = 0; x <= ctx.W; x += 8) max = Math.Max(max, ridge.Y(x));
        return max;
    }

    public static float MinY(PaintContext ctx, Ridge ridge)
    {
        float min = float.MaxValue;
        for (float x = 0; x <= ctx.W; x += 8) min = Math.Min(min, ridge.Y(x));
        return min;
    }

    /// <summary>
    /// Patchwork fields over a hill: bands between wavy boundaries, each with its own tint and furrows, split by
    /// hedges. Gives a jigsaw many distinguishable regions.
    /// </summary>
    public static void Fields(PaintContext ctx, SKPath hill, Ridge ridge, SKColor[] tints, float depthScale, SKColor? hedgeColor = null)
    {
        ctx.Mark(Prop.Fields);
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(hill, antialias: true);
        float x = -20;
        var hedge = hedgeColor ?? ColorMath.Darken(tints[0], 0.45f);
        while (x < ctx.W + 20)
        {
            float w = ctx.Range(90, 220) * depthScale;
            var tint = ctx.Jitter(ctx.Pick(tints), 6, 0.05f, 0.05f);
            float skew = ctx.Range(-60, 60) * depthScale;
            float top = ridge.Y(x + w / 2);
            using var field = new SKPath();
            field.MoveTo(x, top - 20);
            field.LineTo(x + w, top - 20);
            field.LineTo(x + w + skew, ctx.H + 10);
            field.LineTo(x + skew, ctx.H + 10);
            field.Close();
            ctx.Path(field, PaintContext.Vertical(top, top + 220 * depthScale, ColorMath.Lighten(tint, 0.12f), tint));
            if (ctx.Chance(0.6))
            {
                // furrows give the field a direction and the eye something to follow
                var furrow = ColorMath.Alpha(ColorMath.Darken(tint, 0.18f), 0.45f);
                float gap = ctx.Range(9, 16) * depthScale;
                for (float f = 0; f < w; f += gap)
                    ctx.Line(x + f, top - 20, x + f + skew, ctx.H + 10, furrow, 1.6f * depthScale);
            }
            ctx.Line(x + w, top - 20, x + w + skew, ctx.H + 10, ColorMath.Alpha(hedge, 0.7f), (hedgeColor is null ? 5f : 9f) * depthScale);
            x += w;
        }
        ctx.Canvas.Restore();
        HedgeAlong(ctx, ridge, hedge, depthScale);
    }

    /// <summary>A line of small shrubs along a crest, softening the edge between layers.</summary>
    public static void HedgeAlong(PaintContext ctx, Ridge ridge, SKColor color, float scale)
    {
        for (float x = -10; x < ctx.W + 10; x += ctx.Range(4, 9) * scale)
        {
            float r = ctx.Range(3, 6) * scale;
            ctx.Circle(x, ridge.Y(x) + r * 0.4f, r, ctx.Jitter(color, 4, 0.05f, 0.04f));
        }
    }

    /// <summary>Dabs of lighter and darker colour clipped to a region, like brush texture.</summary>
    public static void Dabs(PaintContext ctx, SKPath region, SKColor baseColor, int count, float size, float spread = 0.12f)
    {
        var bounds = region.Bounds;
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(region, antialias: true);
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(bounds.Left, bounds.Right), y = ctx.Range(bounds.Top, bounds.Bottom);
            var c = ctx.Chance(0.5) ? ColorMath.Lighten(baseColor, ctx.Range(0, spread)) : ColorMath.Darken(baseColor, ctx.Range(0, spread));
            float s = size * ctx.Range(0.6f, 1.4f);
            ctx.Oval(x, y, s, s * 0.55f, ColorMath.Alpha(c, 0.5f));
        }
        ctx.Canvas.Restore();
    }

    /// <summary>Blades of grass in clumps, for the near ground.</summary>
    public static void GrassTufts(PaintContext ctx, float x0, float x1, Func<float, float> groundY, float yJitter,
        int count, float size, SKColor color)
    {
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(x0, x1);
            float y = groundY(x) + ctx.Range(0, yJitter);
            var c = ctx.Jitter(color, 8, 0.08f, 0.08f);
            int blades = ctx.Int(3, 7);
            for (int b = 0; b < blades; b++)
            {
                float lean = ctx.Range(-0.6f, 0.6f) * size;
                float h = size * ctx.Range(0.6f, 1.3f);
                float bx = x + ctx.Range(-0.3f, 0.3f) * size;
                using var blade = new SKPath();
                blade.MoveTo(bx - size * 0.06f, y);
                blade.QuadTo(bx + lean * 0.3f, y - h * 0.6f, bx + lean, y - h);
                blade.QuadTo(bx + lean * 0.3f + size * 0.05f, y - h * 0.5f, bx + size * 0.06f, y);
                blade.Close();
                ctx.Path(blade, b % 2 == 0 ? c : ColorMath.Lighten(c, 0.15f));
            }
        }
    }

    /// <summary>A rounded rock or boulder with a lit top.</summary>
    public static void Rock(PaintContext ctx, float x, float y, float size, SKColor color)
    {
        using var path = new SKPath();
        int n = 7;
        for (int i = 0; i < n; i++)
        {
            double a = DetMath.Pi + DetMath.Pi * i / (n - 1);
            float r = size * ctx.Range(0.75f, 1.05f);
            float px = x + (float)DetMath.Cos(a) * r, py = y + (float)DetMath.Sin(a) * r * 0.75f;
            if (i == 0) path.MoveTo(px, y);
            path.LineTo(px, i == 0 || i == n - 1 ? y : py);
        }
        path.Close();
        ctx.Oval(x, y, size * 1.15f, size * 0.2f, ColorMath.Alpha(SKColors.Black, 0.18f));
        ctx.Path(path, PaintContext.Vertical(y - size * 0.8f, y, ColorMath.Lighten(color, 0.3f), ColorMath.Darken(color, 0.25f)));
    }
}
