/*
 * Paints night-sky features onto a PaintContext, each public method working on its own and
 * recording a mark, except Twinkle. Stars hands its brightest points to Twinkle, and Moon gets its
 * outline from CrescentOf when a crescent is wanted. MilkyWay lays two soft bands before its
 * points of light, and Aurora gathers its strips in a layer that is blurred as one. Positions and
 * variation come from random draws taken in sequence from ctx, so adding or reordering a draw
 * alters what is painted after it.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Stars, the moon, the Milky Way and auroras.</summary>
internal static class NightSkyElements
{
    public static readonly SKColor[] StarTints =
    {
        new(0xFF, 0xFF, 0xFF), new(0xDD, 0xE8, 0xFF), new(0xFF, 0xF1, 0xC8), new(0xC8, 0xD8, 0xFF), new(0xFF, 0xDC, 0xE8),
    };

    public static void Stars(PaintContext ctx, float top, float bottom, int count)
    {
        ctx.Mark(Prop.Stars);
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(top, bottom);
            // Dims stars from full strength at top to 0.4 at bottom, where the sky nears the
            // horizon. The two must differ, or this divides by zero.
            float fade = 1 - 0.6f * (y - top) / (bottom - top);
            // One draw sets size, opacity and twinkling together, so larger stars are also
            // brighter. Squaring it below holds back the middle values: 0.5 gives a radius of
            // 1.75, while 1 gives 3.7.
            float b = ctx.Range(0.2f, 1f);
            // stars big and bright enough to be seen on a piece, a few of them twinkling, so a patch of night
            // sky has its own pattern of stars to be placed by
            float r = 1.1f + 2.6f * b * b;
            var c = ctx.Pick(StarTints);
            ctx.Circle(x, y, r, ColorMath.Alpha(c, (0.45f + 0.55f * b) * fade));
            if (b > 0.88f) Twinkle(ctx, x, y, ctx.Range(10, 20), c);
        }
    }

    /// <summary>A bright star with a halo and four thin rays.</summary>
    public static void Twinkle(PaintContext ctx, float x, float y, float size, SKColor color)
    {
        ctx.Glow(x, y, size, ColorMath.Alpha(color, 0.5f));
        using var p = new SKPath();
        float t = size * 0.08f;
        p.MoveTo(x, y - size * 1.4f);
        p.LineTo(x + t, y - t);
        p.LineTo(x + size * 1.4f, y);
        p.LineTo(x + t, y + t);
        p.LineTo(x, y + size * 1.4f);
        p.LineTo(x - t, y + t);
        p.LineTo(x - size * 1.4f, y);
        p.LineTo(x - t, y - t);
        p.Close();
        ctx.Path(p, ColorMath.Alpha(ColorMath.Lighten(color, 0.5f), 0.9f));
        ctx.Circle(x, y, size * 0.15f, SKColors.White);
    }

    /// <summary>A diagonal river of faint light and dense small stars.</summary>
    public static void MilkyWay(PaintContext ctx, float bottom)
    {
        ctx.Mark(Prop.Stars);
        var from = new SKPoint(ctx.Range(-0.1f, 0.4f) * ctx.W, bottom);
        // Ends above the picture's top edge and at least 0.2 of the width to the right of the
        // start, so the band slants to the right and len cannot be zero.
        var to = new SKPoint(ctx.Range(0.6f, 1.1f) * ctx.W, -50);
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float len = (float)Math.Sqrt(dx * dx + dy * dy);
        float nx = -dy / len, ny = dx / len;
        var noise = new Noise(ctx.NextSeed());
        // The ovals are gathered in one path and painted once; painted singly, their overlaps
        // would build up into brighter patches.
        using (var band = new SKPath())
        {
            for (int i = 0; i < 24; i++)
            {
                float t = i / 23f;
                float w = 50 + 90 * noise.At(t * 5, 0.5f);
                float cx = from.X + dx * t + nx * ctx.Range(-30, 30), cy = from.Y + dy * t + ny * ctx.Range(-30, 30);
                band.AddOval(SKRect.Create(cx - w, cy - w * 0.7f, w * 2, w * 1.4f));
            }
            ctx.SoftPath(band, ColorMath.Alpha(new SKColor(0xB8, 0xA8, 0xF0), 0.16f), 40);
        }
        using (var core = new SKPath())
        {
            for (int i = 0; i < 18; i++)
            {
                float t = ctx.Range(0, 1);
                float w = ctx.Range(20, 50);
                float cx = from.X + dx * t + nx * ctx.Range(-20, 20), cy = from.Y + dy * t + ny * ctx.Range(-20, 20);
                core.AddOval(SKRect.Create(cx - w, cy - w * 0.6f, w * 2, w * 1.2f));
            }
            ctx.SoftPath(core, ColorMath.Alpha(new SKColor(0xFF, 0xE8, 0xF4), 0.14f), 22);
        }
        for (int i = 0; i < 700; i++)
        {
            float t = ctx.Range(0, 1);
            // The sum of two draws favours the middle: offsets reach 140 either way, but about
            // three in four fall within 70, so the stars crowd along the centre line.
            float off = (ctx.Range(-1, 1) + ctx.Range(-1, 1)) * 70;
            float x = from.X + dx * t + nx * off, y = from.Y + dy * t + ny * off;
            if (y > bottom) continue;
            ctx.Circle(x, y, ctx.Range(0.5f, 1.3f), ColorMath.Alpha(ctx.Pick(StarTints), ctx.Range(0.3f, 0.9f)));
        }
    }

    /// <summary>The moon, full or crescent, with its halo and craters.</summary>
    public static void Moon(PaintContext ctx, float x, float y, float r, bool crescent)
    {
        ctx.Mark(Prop.Moon);
        var light = new SKColor(0xFF, 0xF8, 0xE1);
        ctx.Glow(x, y, r * 5, ColorMath.Alpha(new SKColor(0xD8, 0xE0, 0xFF), 0.25f));
        ctx.Glow(x, y, r * 2, ColorMath.Alpha(new SKColor(0xFF, 0xF6, 0xE0), 0.35f), 0.4f);
        using var disk = new SKPath();
        disk.AddCircle(x, y, r);
        // Copies the full disc rather than reusing disk, so that each of the two using
        // declarations disposes a path of its own.
        using var shape = crescent ? CrescentOf(disk, x, y, r) : new SKPath(disk);
        ctx.Path(shape, PaintContext.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.4f, ColorMath.Lighten(light, 0.6f), light, new SKColor(0xEC, 0xDC, 0xB8)));
        ctx.Canvas.Save();
        // Craters are scattered over a square, so without this clip they would spill past the rim
        // or into the dark part of a crescent.
        ctx.Canvas.ClipPath(shape, antialias: true);
        for (int i = 0; i < 9; i++)
        {
            float cx = x + ctx.Range(-0.7f, 0.7f) * r, cy = y + ctx.Range(-0.7f, 0.7f) * r;
            float cr = r * ctx.Range(0.06f, 0.2f);
            ctx.Circle(cx, cy, cr, ColorMath.Alpha(new SKColor(0xC8, 0xB8, 0x98), 0.45f));
            ctx.Circle(cx - cr * 0.2f, cy - cr * 0.2f, cr * 0.7f, ColorMath.Alpha(new SKColor(0xD8, 0xC8, 0xA8), 0.5f));
        }
        ctx.Canvas.Restore();
    }

    private static SKPath CrescentOf(SKPath disk, float x, float y, float r)
    {
        using var bite = new SKPath();
        // The bite is centred about 0.49r from the moon's centre, up and to the right, with a
        // radius of 0.9r. That leaves a crescent on the lower left, about 0.59r at its thickest.
        bite.AddCircle(x + r * 0.45f, y - r * 0.2f, r * 0.9f);
        // Op returns null when the path operation fails; the moon is then drawn full.
        return disk.Op(bite, SKPathOp.Difference) ?? new SKPath(disk);
    }

    /// <summary>Curtains of aurora light hanging along a wavy line, drawn in a blurred layer.</summary>
    public static void Aurora(PaintContext ctx, float baseY, SKColor low, SKColor high)
    {
        ctx.Mark(Prop.Aurora);
        using var blur = SKImageFilter.CreateBlur(6, 6);
        using var layer = new SKPaint { ImageFilter = blur };
        // The blur is applied to the whole layer at Restore, which melts the edges of the separate
        // strips together.
        ctx.Canvas.SaveLayer(layer);
        int curtains = ctx.Int(1, 3);
        for (int c = 0; c < curtains; c++)
        {
            var ridge = new Ridge(ctx.Rng, baseY - c * 70, 60, ctx.Range(500, 900), 3);
            float strength = c == 0 ? 1f : 0.6f;
            float step = 5;
            // Runs 20 past both sides so that the blur does not thin the light at the picture's
            // edges.
            for (float x = -20; x < ctx.W + 20; x += step)
            {
                float y = ridge.Y(x);
                float h = 140 + 120 * (float)(0.5 + 0.5 * DetMath.Sin(x / 90.0 + c * 3));
                float flicker = 0.5f + 0.5f * (float)DetMath.Sin(x / 13.0 + c) * (float)DetMath.Sin(x / 37.0);
                using var strip = new SKPath();
                strip.AddRect(SKRect.Create(x, y - h, step + 1, h));
                ctx.Path(strip, PaintContext.Vertical(y - h, y, new[]
                {
                    high.WithAlpha(0), ColorMath.Alpha(high, 0.35f * strength * (0.6f + 0.4f * flicker)),
                    ColorMath.Alpha(low, 0.75f * strength * (0.5f + 0.5f * flicker)), low.WithAlpha(0),
                }, new[] { 0f, 0.45f, 0.9f, 1f }));
            }
        }
        ctx.Canvas.Restore();
    }

    public static void ShootingStar(PaintContext ctx, float x, float y, float length)
    {
        ctx.Mark(Prop.ShootingStar);
        // The tail trails to the left and downward from the head at x, y, tapering from 3 units
        // wide to a point as it fades out.
        float dx = -length * 0.8f, dy = length * 0.35f;
        using var p = new SKPath();
        p.MoveTo(x, y - 1.5f);
        p.LineTo(x + dx, y + dy);
        p.LineTo(x, y + 1.5f);
        p.Close();
        ctx.Path(p, PaintContext.Linear(new SKPoint(x, y), new SKPoint(x + dx, y + dy), ColorMath.Alpha(SKColors.White, 0.95f), SKColors.White.WithAlpha(0)));
        ctx.Glow(x, y, 8, ColorMath.Alpha(SKColors.White, 0.8f));
    }
}
