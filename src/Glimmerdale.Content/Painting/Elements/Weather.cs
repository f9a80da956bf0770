using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Things in the air: snowflakes.</summary>
internal static class Weather
{
    /// <summary>
    /// Falling snow seen in depth: a haze of tiny far flakes, middling ones, and a few big soft flakes close to us,
    /// out of focus and smeared a little along their fall. Flakes gather in loose drifts rather than spreading
    /// evenly, and the wind slants them all one way.
    /// </summary>
    public static void Snowfall(PaintContext ctx, int count)
    {
        ctx.Mark(Prop.Snowfall);
        float slant = ctx.Range(-0.35f, 0.35f);
        // loose clusters: each flake falls near one of a few drifting centres, or anywhere
        var drifts = Enumerable.Range(0, 6).Select(_ => (X: ctx.Range(0, ctx.W), Y: ctx.Range(0, ctx.H), R: ctx.Range(120, 260))).ToArray();
        for (int i = 0; i < count; i++)
        {
            float x, y;
            if (ctx.Chance(0.45))
            {
                var d = drifts[ctx.Int(0, drifts.Length)];
                x = d.X + ctx.Range(-1, 1) * d.R;
                y = d.Y + ctx.Range(-1, 1) * d.R * 0.7f;
            }
            else (x, y) = (ctx.Range(0, ctx.W), ctx.Range(0, ctx.H));
            float near = ctx.Range(0, 1);
            near *= near * near;
            float r = 1.2f + 9f * near;
            float alpha = 0.45f + 0.4f * (1 - near * 0.6f);
            if (r < 3f)
            {
                ctx.Circle(x, y, r, ColorMath.Alpha(SKColors.White, alpha));
                continue;
            }
            // nearer flakes are soft and drawn out a little along their fall
            float length = r * (1 + 0.6f * near);
            ctx.Canvas.Save();
            ctx.Canvas.Translate(x, y);
            ctx.Canvas.RotateDegrees(slant * 57.3f);
            ctx.Canvas.Scale(1, length / r);
            ctx.Glow(0, 0, r * 1.6f, ColorMath.Alpha(SKColors.White, alpha), 0.35f);
            ctx.Canvas.Restore();
            if (near > 0.55f && ctx.Chance(0.35)) Flake(ctx, x, y, r * 1.6f);
        }
    }

    /// <summary>A six-armed crystal.</summary>
    public static void Flake(PaintContext ctx, float x, float y, float r)
    {
        var c = ColorMath.Alpha(SKColors.White, 0.9f);
        float w = Math.Max(1f, r * 0.12f);
        for (int i = 0; i < 6; i++)
        {
            double a = DetMath.Pi / 3 * i;
            float dx = (float)DetMath.Cos(a), dy = (float)DetMath.Sin(a);
            ctx.Line(x, y, x + dx * r, y + dy * r, c, w);
            float bx = x + dx * r * 0.55f, by = y + dy * r * 0.55f;
            double b1 = a + 0.8, b2 = a - 0.8;
            ctx.Line(bx, by, bx + (float)DetMath.Cos(b1) * r * 0.3f, by + (float)DetMath.Sin(b1) * r * 0.3f, c, w);
            ctx.Line(bx, by, bx + (float)DetMath.Cos(b2) * r * 0.3f, by + (float)DetMath.Sin(b2) * r * 0.3f, c, w);
        }
    }
}
