using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// The near ground of open scenes, so that no stretch of snow or shingle is one blank colour a piece cannot be placed
/// by: what lies on it gets larger, sparser and bolder towards the viewer.
/// </summary>
internal static class Foreground
{
    private static readonly SKColor DryGrass = new(0x9A, 0x8A, 0x6A);
    private static readonly SKColor Stone = new(0x8E, 0x94, 0xA2);

    /// <summary>
    /// Over a snowfield: wind ripples with their lit lips, tussocks of dry grass poking through, a trail of
    /// footprints winding in from the near edge and stones wearing caps of snow.
    /// </summary>
    public static void Snowfield(PaintContext ctx, SKPath field, SKColor shadow) =>
        Rippled(ctx, field, shadow, ColorMath.Alpha(SKColors.White, 0.7f), DryGrass, capped: true);

    /// <summary>Over a beach: ripples the wind and the tide left in the sand, footprints, marram grass and pebbles.</summary>
    public static void Sand(PaintContext ctx, SKPath beach, SKColor sand) =>
        Rippled(ctx, beach, ColorMath.Darken(sand, 0.22f), ColorMath.Alpha(ColorMath.Lighten(sand, 0.35f), 0.8f), new SKColor(0x8A, 0x9A, 0x5A), capped: false);

    /// <summary>
    /// Over a near meadow: clumps of grass at every depth, darker where they shade the ground, so a green field is
    /// never one flat green.
    /// </summary>
    public static void Meadow(PaintContext ctx, SKPath meadow, SKColor green)
    {
        var box = meadow.Bounds;
        float top = Math.Max(0, box.Top), bottom = Math.Min(ctx.H, box.Bottom);
        if (bottom - top < 20) return;
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(meadow, antialias: true);
        int clumps = (int)(ctx.W * (bottom - top) / 900);
        for (int i = 0; i < clumps; i++)
        {
            float y = ctx.Range(top, bottom + 10), u = Math.Clamp((y - ctx.H * 0.35f) / (ctx.H * 0.65f), 0, 1);
            float x = ctx.Range(0, ctx.W), size = 6 + 26 * u;
            var c = ctx.Jitter(ctx.Chance(0.5) ? ColorMath.Darken(green, 0.2f) : ColorMath.Lighten(green, 0.15f), 8, 0.08f, 0.08f);
            for (int b = 0; b < 5; b++)
            {
                float lean = ctx.Range(-0.5f, 0.5f) * size, h = size * ctx.Range(0.5f, 1.1f), bx = x + ctx.Range(-0.3f, 0.3f) * size;
                using var blade = new SKPath();
                blade.MoveTo(bx, y);
                blade.QuadTo(bx + lean * 0.3f, y - h * 0.6f, bx + lean, y - h);
                ctx.Canvas.DrawPath(blade, ctx.Stroke(c, 0.8f + 1.4f * u));
            }
        }
        ctx.Canvas.Restore();
    }

    private static void Rippled(PaintContext ctx, SKPath field, SKColor shadow, SKColor lip, SKColor grassColor, bool capped)
    {
        var box = field.Bounds;
        float top = Math.Max(0, box.Top), bottom = Math.Min(ctx.H, box.Bottom);
        if (bottom - top < 20) return;
        // how near a point of the ground is, over the whole picture: a far hill's ripples stay fine
        float Depth(float y) => Math.Clamp((y - ctx.H * 0.35f) / (ctx.H * 0.65f), 0, 1);
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(field, antialias: true);
        for (float y = top + 8; y < bottom + 10; y += 6 + 16 * Depth(y) * ctx.Range(0.7f, 1.2f))
        {
            float u = Depth(y), length = 30 + 130 * u, width = 0.8f + 1.8f * u;
            var ripple = ColorMath.Alpha(shadow, 0.3f + 0.3f * u);
            for (float x = ctx.Range(-length, 0); x < ctx.W + length; x += length * ctx.Range(1.1f, 2.2f))
            {
                float rise = ctx.Range(2, 5) * (0.5f + u), yy = y + ctx.Range(-3, 3);
                using var wave = new SKPath();
                wave.MoveTo(x, yy);
                wave.CubicTo(x + length * 0.3f, yy - rise, x + length * 0.6f, yy + rise * 0.6f, x + length, yy - rise * 0.3f);
                ctx.Canvas.DrawPath(wave, ctx.Stroke(ripple, width));
                using var lit = new SKPath();
                lit.MoveTo(x + length * 0.1f, yy + width * 1.4f);
                lit.CubicTo(x + length * 0.35f, yy - rise + width * 1.4f, x + length * 0.6f, yy + rise * 0.6f + width * 1.4f, x + length * 0.85f, yy + width);
                ctx.Canvas.DrawPath(lit, ctx.Stroke(lip, width * 0.8f));
            }
        }
        // footprints winding in from the near edge towards the far side
        float fx = ctx.Range(0.2f, 0.8f) * ctx.W, drift = ctx.Range(-0.6f, 0.6f);
        var print = ColorMath.Alpha(ColorMath.Darken(shadow, 0.15f), 0.75f);
        for (float y = bottom + 5; y > top + (bottom - top) * 0.25f;)
        {
            float u = Depth(y), s = 2 + 7 * u;
            ctx.Oval(fx - s * 1.2f, y, s, s * 0.45f, print);
            ctx.Oval(fx + s * 1.2f, y - s * 1.6f, s, s * 0.45f, print);
            y -= s * 3.6f;
            fx += (float)DetMath.Sin(y * 0.02f) * s * 0.8f + drift * s;
        }
        // tussocks and capped stones, nearer ones larger
        int tufts = (int)(ctx.W / 36 * Math.Clamp((bottom - top) / (ctx.H * 0.5f), 0.2f, 1.2f));
        for (int i = 0; i < tufts; i++)
        {
            float y = top + (bottom - top) * (0.2f + 0.8f * MathF.Sqrt(ctx.Range(0, 1))), u = Depth(y);
            float x = ctx.Range(0, ctx.W), size = 8 + 36 * u;
            if (ctx.Chance(0.25))
            {
                Terrain.Rock(ctx, x, y, size * 0.6f, ctx.Jitter(Stone, 6, 0.05f, 0.08f));
                if (capped) ctx.Oval(x, y - size * 0.42f, size * 0.5f, size * 0.16f, ColorMath.Alpha(SKColors.White, 0.95f));
                continue;
            }
            ctx.Oval(x, y + 1, size * 0.5f, size * 0.1f, ColorMath.Alpha(shadow, 0.6f));
            var grass = ctx.Jitter(grassColor, 10, 0.1f, 0.1f);
            int blades = ctx.Int(5, 10);
            for (int b = 0; b < blades; b++)
            {
                float lean = ctx.Range(-0.5f, 0.5f) * size, h = size * ctx.Range(0.5f, 1.1f), bx = x + ctx.Range(-0.3f, 0.3f) * size;
                using var blade = new SKPath();
                blade.MoveTo(bx, y);
                blade.QuadTo(bx + lean * 0.3f, y - h * 0.6f, bx + lean, y - h);
                ctx.Canvas.DrawPath(blade, ctx.Stroke(b % 2 == 0 ? grass : ColorMath.Darken(grass, 0.2f), 0.8f + 1.2f * u));
            }
        }
        ctx.Canvas.Restore();
    }

    /// <summary>
    /// Over near water: rows of small waves, each a lit crest over a dark trough, closer together far off, so the
    /// water is a surface a piece can be placed by and not one flat colour.
    /// </summary>
    public static void Ripples(PaintContext ctx, float top, float bottom, SKColor crest, SKColor trough)
    {
        if (bottom - top < 10) return;
        for (int r = 1; r < 30; r++)
        {
            float u = r / 30f, y = top + (bottom - top) * u, length = 20 + 60 * u, rise = 1.5f + 4 * u;
            for (float x = ctx.Range(-length, 0); x < ctx.W + length; x += length * ctx.Range(1.1f, 2f))
            {
                float yy = y + ctx.Range(-rise, rise);
                using var under = new SKPath();
                under.MoveTo(x, yy + rise * 0.6f);
                under.QuadTo(x + length / 2, yy - rise * 0.6f, x + length, yy + rise * 0.6f);
                ctx.Canvas.DrawPath(under, ctx.Stroke(ColorMath.Alpha(trough, 0.4f + 0.3f * u), 1 + 1.5f * u));
                using var lit = new SKPath();
                lit.MoveTo(x + length * 0.15f, yy);
                lit.QuadTo(x + length / 2, yy - rise * 1.4f, x + length * 0.85f, yy);
                ctx.Canvas.DrawPath(lit, ctx.Stroke(ColorMath.Alpha(crest, 0.45f + 0.3f * u), 0.8f + 1.4f * u));
            }
        }
    }
}
