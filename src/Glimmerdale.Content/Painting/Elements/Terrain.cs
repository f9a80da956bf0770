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
    /// Patchwork fields lying over a hill as fields do in perspective: rows across the slope that follow the crest
    /// and grow deeper towards the viewer, each row cut into fields by hedges running back towards a point beyond
    /// the hill, each field with its own tint and furrows. The fields end at <paramref name="bottom"/> (a shore, or
    /// the next hill's foot), so nothing of them reaches past it.
    /// </summary>
    public static void Fields(PaintContext ctx, SKPath hill, Ridge ridge, SKColor[] tints, float depthScale, SKColor? hedgeColor = null,
        float bottom = float.NaN)
    {
        ctx.Mark(Prop.Fields);
        if (float.IsNaN(bottom)) bottom = ctx.H + 10;
        // the fields' own draws, so how they are cut never moves what the scene puts after them
        var rng = new Random(ctx.NextSeed());
        float R(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        var hedge = hedgeColor ?? ColorMath.Darken(tints[0], 0.45f);
        float top = MinY(ctx, ridge);
        if (bottom <= top + 8) return;

        // rows: fractions of the way from the crest down to the bottom, each deeper than the one behind it
        int rows = Math.Clamp((int)((bottom - top) / (90 * depthScale)) + 2, 3, 6);
        float growth = R(1.35f, 1.55f);
        var edges = new float[rows + 1];
        for (int k = 0; k <= rows; k++) edges[k] = (float)((Math.Pow(growth, k) - 1) / (Math.Pow(growth, rows) - 1));
        var wobble = Enumerable.Range(0, rows + 1).Select(_ => (Amp: R(0.04f, 0.12f), Freq: R(0.004f, 0.009f), Phase: R(0, 6.28f))).ToArray();
        float Boundary(int k, float x)
        {
            float crest = ridge.Y(x), t = edges[k];
            if (k == 0) return crest;
            float depth = (bottom - crest) * (edges[k] - edges[k - 1]);
            // nearer rows flatten out: the crest's waves fade as the slope comes towards us
            return crest + (bottom - crest) * t + depth * wobble[k].Amp * (float)DetMath.Sin(x * wobble[k].Freq + wobble[k].Phase);
        }
        // where the hedges between fields run back to: above the hill, somewhere across the picture
        float vx = ctx.W * R(0.2f, 0.8f), vy = top - (bottom - top) * R(1.6f, 2.6f);
        float Towards(float x0, float y0, float y) => vx + (x0 - vx) * (y - vy) / (y0 - vy);

        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(hill, antialias: true);
        ctx.Canvas.ClipRect(SKRect.Create(-20, -20, ctx.W + 40, bottom + 20));
        var lastTint = SKColor.Empty;
        var hedges = new List<(SKPoint A, SKPoint B, float Width)>();
        for (int k = 0; k < rows; k++)
        {
            float rowTop = top + (bottom - top) * edges[k], rowBottom = top + (bottom - top) * edges[k + 1];
            float nearness = (rowBottom - vy) / (bottom - vy);
            // fields are wider than they are deep, and both grow as they come nearer
            float width = R(150, 260) * depthScale * nearness * 1.6f;
            float x = -40 - R(0, width);
            while (x < ctx.W + 40)
            {
                float w = width * R(0.6f, 1.4f);
                float x0 = x, x1 = x + w;
                float ya0 = Boundary(k, x0), ya1 = Boundary(k, x1);
                // each hedge keeps to the line towards the far point, bent a little by the lie of the land
                float xb0 = Towards(x0, ya0, Boundary(k + 1, x0)), xb1 = Towards(x1, ya1, Boundary(k + 1, x1));
                using var field = new SKPath();
                field.MoveTo(x0, ya0 - 2);
                for (float sx = x0; sx < x1; sx += 8) field.LineTo(sx, Boundary(k, sx) - 2);
                field.LineTo(x1, ya1 - 2);
                field.LineTo(xb1, Boundary(k + 1, xb1) + 2);
                for (float sx = xb1; sx > xb0; sx -= 8) field.LineTo(sx, Boundary(k + 1, sx) + 2);
                field.LineTo(xb0, Boundary(k + 1, xb0) + 2);
                field.Close();
                var tint = tints[rng.Next(tints.Length)];
                if (tint == lastTint) tint = tints[(Array.IndexOf(tints, tint) + 1) % tints.Length];
                lastTint = tint;
                tint = ColorMath.Jitter(tint, rng, 6, 0.05f, 0.05f);
                ctx.Path(field, PaintContext.Vertical(rowTop, rowBottom + 10, ColorMath.Lighten(tint, 0.1f), tint));
                if (rng.NextDouble() < 0.6)
                {
                    // furrows run back with the hedges or across with the rows; either way they give the field a lie
                    var furrow = ColorMath.Alpha(ColorMath.Darken(tint, 0.18f), hedgeColor is null ? 0.45f : 0.28f);
                    float line = Math.Max(0.6f, 1.6f * depthScale * nearness);
                    ctx.Canvas.Save();
                    ctx.Canvas.ClipPath(field, antialias: true);
                    if (rng.NextDouble() < 0.5)
                    {
                        int n = Math.Max(3, (int)(w / (R(9, 16) * depthScale * nearness)));
                        for (int i = 1; i < n; i++)
                        {
                            float f = i / (float)n, xt = x0 + (x1 - x0) * f;
                            float yt = Boundary(k, xt);
                            float yb = Boundary(k + 1, xb0 + (xb1 - xb0) * f);
                            ctx.Line(xt, yt - 3, Towards(xt, yt, yb + 3), yb + 3, furrow, line);
                        }
                    }
                    else
                    {
                        int n = Math.Max(2, (int)((rowBottom - rowTop) / (R(6, 11) * depthScale * nearness)));
                        for (int i = 1; i < n; i++)
                        {
                            float f = i / (float)n;
                            using var row = new SKPath();
                            float from = Math.Min(x0, xb0) - 4, to = Math.Max(x1, xb1) + 4;
                            for (float sx = from; sx <= to; sx += 10)
                            {
                                float y = Boundary(k, sx) + (Boundary(k + 1, sx) - Boundary(k, sx)) * f;
                                if (sx == from) row.MoveTo(sx, y);
                                else row.LineTo(sx, y);
                            }
                            ctx.Canvas.DrawPath(row, ctx.Stroke(furrow, line));
                        }
                    }
                    ctx.Canvas.Restore();
                }
                // not every field has a hedge of its own: some are parted from the next by their tint alone
                if (rng.NextDouble() < 0.7) hedges.Add((new SKPoint(x1, ya1), new SKPoint(xb1, Boundary(k + 1, xb1)), nearness));
                x = x1;
            }
        }
        // the hedges: along every row's edge, then between the fields, thicker as they come nearer
        var hedgePaint = ColorMath.Alpha(hedge, 0.6f);
        float baseWidth = (hedgeColor is null ? 3.5f : 4.5f) * depthScale;
        for (int k = 1; k <= rows; k++)
        {
            if (k == rows && bottom < ctx.H) break;
            float nearness = (top + (bottom - top) * edges[k] - vy) / (bottom - vy);
            using var edge = new SKPath();
            edge.MoveTo(-20, Boundary(k, -20));
            for (float sx = -12; sx <= ctx.W + 20; sx += 8) edge.LineTo(sx, Boundary(k, sx));
            ctx.Canvas.DrawPath(edge, ctx.Stroke(hedgePaint, baseWidth * nearness));
        }
        foreach (var (a, b, nearness) in hedges) ctx.Line(a.X, a.Y, b.X, b.Y, hedgePaint, baseWidth * nearness * 0.85f);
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
