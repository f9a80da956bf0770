using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Things in the air: snowflakes.</summary>
internal static class Weather
{
    public static void Snowfall(PaintContext ctx, int count)
    {
        ctx.Mark(Prop.Snowfall);
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(0, ctx.H);
            float near = ctx.Range(0, 1);
            float r = 1.5f + 4.5f * near * near;
            ctx.Circle(x, y, r, ColorMath.Alpha(SKColors.White, 0.55f + 0.4f * near));
            if (near > 0.93f) Flake(ctx, x, y, r * 3.2f);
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
