/*
 * Paints single flowers and scattered flower specks straight onto the canvas of the given
 * PaintContext, keeping no state between calls. Draw records a mark and hands over to the painter
 * for the chosen kind. Painters of a single head call StemTo first, which draws stem and leaf and
 * returns the point where the bloom goes, so the bloom covers the stem's end; Lavender and Bells
 * draw their own stems. Measures scale with the size argument, and y grows downward, so heights
 * are subtracted from groundY.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Blooms of several kinds, each drawn facing us with a stem and leaves.</summary>
internal static class Flowers
{
    public static readonly SKColor[] Blooms =
    {
        new(0xF2, 0x5C, 0x6E), new(0xFF, 0xA6, 0x3D), new(0xFF, 0xD9, 0x3D), new(0xFF, 0xFF, 0xFF),
        new(0xC7, 0x7D, 0xF2), new(0x6F, 0x9C, 0xF7), new(0xFF, 0x8F, 0xC8), new(0xE8, 0x3A, 0x3A),
    };

    public static readonly SKColor Stem = new(0x4E, 0x8F, 0x3A);
    private static readonly SKColor Heart = new(0xF6, 0xB9, 0x2B);

    public enum Kind { Daisy, Tulip, Poppy, Sunflower, Lavender, Ball, Cosmos, Bell }

    public static void Draw(PaintContext ctx, Kind kind, float x, float groundY, float size, SKColor color)
    {
        // Daisy, Tulip, Poppy, Sunflower and Lavender add a mark of their own after this one,
        // while Ball and Bells set none. A value outside the enum is marked but draws nothing.
        ctx.Mark(Prop.Flower);
        switch (kind)
        {
            case Kind.Daisy: Daisy(ctx, x, groundY, size, color, petals: ctx.Int(10, 15), heart: Heart); break;
            case Kind.Cosmos: Daisy(ctx, x, groundY, size, color, petals: 8, heart: new SKColor(0xF8, 0xD0, 0x40)); break;
            case Kind.Tulip: Tulip(ctx, x, groundY, size, color); break;
            case Kind.Poppy: Poppy(ctx, x, groundY, size, color); break;
            case Kind.Sunflower: Sunflower(ctx, x, groundY, size); break;
            case Kind.Lavender: Lavender(ctx, x, groundY, size, color); break;
            case Kind.Ball: Ball(ctx, x, groundY, size, color); break;
            case Kind.Bell: Bells(ctx, x, groundY, size, color); break;
        }
    }

    /// <summary>A stem from the ground up to the bloom, with a leaf; returns the bloom's centre.</summary>
    public static SKPoint StemTo(PaintContext ctx, float x, float groundY, float height, float size)
    {
        float lean = ctx.Range(-0.25f, 0.25f) * height;
        var top = new SKPoint(x + lean, groundY - height);
        using var stem = new SKPath();
        stem.MoveTo(x, groundY);
        stem.QuadTo(x + lean * 0.1f, groundY - height * 0.5f, top.X, top.Y);
        ctx.Canvas.DrawPath(stem, ctx.Stroke(ctx.Jitter(Stem, 8, 0.05f, 0.05f), Math.Max(1f, size * 0.08f)));
        float side = ctx.Chance(0.5) ? -1 : 1;
        float ly = groundY - height * ctx.Range(0.2f, 0.5f);
        // Estimates the stem's x at the leaf's height instead of solving the curve. A leaf 0.2 of
        // the way up gets 0.1 of the lean against a true 0.072, and one at 0.5 gets 0.25 against
        // 0.3. The division needs a non-zero height.
        float lx = x + lean * (1 - (ly - top.Y) / height) * 0.5f;
        using var leaf = new SKPath();
        leaf.MoveTo(lx, ly);
        leaf.QuadTo(lx + side * size * 0.45f, ly - size * 0.45f, lx + side * size * 0.8f, ly - size * 0.25f);
        leaf.QuadTo(lx + side * size * 0.4f, ly - size * 0.02f, lx, ly);
        leaf.Close();
        ctx.Path(leaf, ColorMath.Lighten(Stem, 0.08f));
        return top;
    }

    public static void Daisy(PaintContext ctx, float x, float groundY, float size, SKColor color, int petals, SKColor heart)
    {
        ctx.Mark(Prop.Daisy);
        var c = StemTo(ctx, x, groundY, size * ctx.Range(1.6f, 2.6f), size);
        Petals(ctx, c.X, c.Y, size * 0.5f, color, petals, ctx.Range(0, 1));
        ctx.Circle(c.X, c.Y, size * 0.16f, heart);
        ctx.Circle(c.X - size * 0.04f, c.Y - size * 0.05f, size * 0.07f, ColorMath.Lighten(heart, 0.4f));
    }

    /// <summary>Just a ring of petals, for flower heads seen from the front.</summary>
    public static void Petals(PaintContext ctx, float cx, float cy, float radius, SKColor color, int count, float rotation)
    {
        var shade = ColorMath.Darken(color, 0.12f);
        for (int i = 0; i < count; i++)
        {
            double a = rotation + DetMath.Tau * i / count;
            float px = cx + (float)DetMath.Cos(a) * radius * 0.55f, py = cy + (float)DetMath.Sin(a) * radius * 0.55f;
            // Each petal is drawn at the origin and turned to point outward; without the Save and
            // Restore pair the moves and turns would pile up from petal to petal.
            ctx.Canvas.Save();
            ctx.Canvas.Translate(px, py);
            Arcs.Rotate(ctx.Canvas, a);
            // Alternating shades keep overlapping petals distinct. With an odd count such as 11,
            // petals 0 and 10 are neighbours and both get the plain colour.
            ctx.Oval(0, 0, radius * 0.52f, radius * 0.2f, i % 2 == 0 ? color : shade);
            ctx.Canvas.Restore();
        }
    }

    public static void Tulip(PaintContext ctx, float x, float groundY, float size, SKColor color)
    {
        ctx.Mark(Prop.Tulip);
        var c = StemTo(ctx, x, groundY, size * ctx.Range(1.8f, 2.8f), size);
        float w = size * 0.42f, h = size * 0.62f;
        using var cup = new SKPath();
        // Runs from the left rim around the base to the right rim, then back through two notches
        // and a middle tip. As y grows downward, the tip at -0.65h stands above the rims at
        // -0.55h, and the notches at -0.2h lie below them.
        cup.MoveTo(c.X - w, c.Y - h * 0.55f);
        cup.QuadTo(c.X - w * 1.05f, c.Y + h * 0.45f, c.X, c.Y + h * 0.45f);
        cup.QuadTo(c.X + w * 1.05f, c.Y + h * 0.45f, c.X + w, c.Y - h * 0.55f);
        cup.LineTo(c.X + w * 0.5f, c.Y - h * 0.2f);
        cup.LineTo(c.X, c.Y - h * 0.65f);
        cup.LineTo(c.X - w * 0.5f, c.Y - h * 0.2f);
        cup.Close();
        ctx.Path(cup, PaintContext.Linear(new SKPoint(c.X - w, 0), new SKPoint(c.X + w, 0), ColorMath.Lighten(color, 0.2f), ColorMath.Darken(color, 0.2f)));
        ctx.Oval(c.X - w * 0.35f, c.Y, w * 0.14f, h * 0.28f, ColorMath.Alpha(SKColors.White, 0.35f));
    }

    public static void Poppy(PaintContext ctx, float x, float groundY, float size, SKColor color)
    {
        ctx.Mark(Prop.Poppy);
        var c = StemTo(ctx, x, groundY, size * ctx.Range(1.6f, 2.6f), size);
        float r = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            // Angles of 45, 135, 225 and 315 degrees. With y growing downward the first two petals
            // are the lower pair, drawn first and darker so that the upper pair laps over them.
            double a = DetMath.Pi / 4 + DetMath.Pi / 2 * i;
            ctx.Circle(c.X + (float)DetMath.Cos(a) * r * 0.42f, c.Y + (float)DetMath.Sin(a) * r * 0.35f, r * 0.62f,
                i < 2 ? ColorMath.Darken(color, 0.1f) : color);
        }
        ctx.Circle(c.X, c.Y, r * 0.22f, new SKColor(0x2E, 0x22, 0x30));
        ctx.Circle(c.X - r * 0.05f, c.Y - r * 0.06f, r * 0.08f, new SKColor(0x6A, 0x5A, 0x70));
    }

    public static void Sunflower(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Sunflower);
        var c = StemTo(ctx, x, groundY, size * ctx.Range(2.2f, 3.2f), size);
        Petals(ctx, c.X, c.Y, size * 0.75f, new SKColor(0xFF, 0xC8, 0x2E), 16, ctx.Range(0, 1));
        ctx.Circle(c.X, c.Y, size * 0.28f, new SKColor(0x6B, 0x43, 0x26));
        for (int i = 0; i < 10; i++)
        {
            // Each seed turns 2.4 radians, about 137.5 degrees, from the last, so they do not line
            // up in spokes. The square root spreads them evenly by area: seed 0 is at the centre
            // and seed 9 at about 0.21 of size, inside the 0.28 disc.
            double a = i * 2.4;
            float d = size * 0.22f * (float)Math.Sqrt(i / 10.0);
            ctx.Circle(c.X + (float)DetMath.Cos(a) * d, c.Y + (float)DetMath.Sin(a) * d, size * 0.03f, new SKColor(0x3E, 0x27, 0x18));
        }
    }

    public static void Lavender(PaintContext ctx, float x, float groundY, float size, SKColor color)
    {
        ctx.Mark(Prop.Lavender);
        float h = size * ctx.Range(2f, 3f);
        float lean = ctx.Range(-0.2f, 0.2f) * h;
        ctx.Line(x, groundY, x + lean, groundY - h, ctx.Jitter(Stem, 6, 0.05f, 0.05f), Math.Max(1f, size * 0.06f));
        int buds = 9;
        for (int i = 0; i < buds; i++)
        {
            // Buds run from 0.45 of the stem's height to its tip. The stem is straight, so
            // applying the same t to lean and h lands exactly on it.
            float t = 0.45f + 0.55f * i / (buds - 1);
            float bx = x + lean * t, by = groundY - h * t;
            float r = size * 0.13f * (1.2f - 0.5f * t);
            ctx.Oval(bx - r * 0.7f, by, r, r * 0.75f, ColorMath.Darken(color, 0.08f * (i % 2)));
            ctx.Oval(bx + r * 0.7f, by - r * 0.3f, r, r * 0.75f, ColorMath.Lighten(color, 0.08f * (i % 2)));
        }
    }

    public static void Ball(PaintContext ctx, float x, float groundY, float size, SKColor color)
    {
        var c = StemTo(ctx, x, groundY, size * ctx.Range(2f, 3f), size);
        float r = size * 0.45f;
        ctx.Circle(c.X, c.Y, r, ColorMath.Darken(color, 0.15f));
        for (int i = 0; i < 22; i++)
        {
            double a = i * 2.39996;
            // The added half step puts the first floret off the centre, at about 0.13r. The last
            // lies at about 0.84r, so with its own radius of 0.16r it just reaches the disc's
            // edge.
            float d = r * 0.85f * (float)Math.Sqrt((i + 0.5) / 22.0);
            float fx = c.X + (float)DetMath.Cos(a) * d, fy = c.Y + (float)DetMath.Sin(a) * d;
            ctx.Circle(fx, fy, r * 0.16f, fy < c.Y ? ColorMath.Lighten(color, 0.2f) : color);
        }
    }

    public static void Bells(PaintContext ctx, float x, float groundY, float size, SKColor color)
    {
        float h = size * ctx.Range(1.8f, 2.6f);
        float lean = ctx.Range(0.15f, 0.35f) * h * (ctx.Chance(0.5) ? -1 : 1);
        using var stem = new SKPath();
        stem.MoveTo(x, groundY);
        stem.QuadTo(x, groundY - h, x + lean, groundY - h * 0.85f);
        ctx.Canvas.DrawPath(stem, ctx.Stroke(Stem, Math.Max(1f, size * 0.06f)));
        for (int i = 0; i < 4; i++)
        {
            float t = 0.35f + 0.2f * i;
            // Places the bells by a separate formula that roughly follows the arch rather than
            // sampling it, so a change to the stem's curve has to be matched here. Heights go from
            // about 0.81h for the first bell to 0.94h for the last, before the drop of 0.25 size.
            float bx = x + lean * t * 1.1f, by = groundY - h * (0.6f + 0.35f * (float)Math.Sqrt(t)) + size * 0.25f;
            using var bell = new SKPath();
            float r = size * 0.2f;
            bell.MoveTo(bx - r, by + r * 1.2f);
            bell.QuadTo(bx - r, by - r * 0.8f, bx, by - r * 0.8f);
            bell.QuadTo(bx + r, by - r * 0.8f, bx + r, by + r * 1.2f);
            bell.LineTo(bx + r * 0.5f, by + r);
            bell.LineTo(bx, by + r * 1.25f);
            bell.LineTo(bx - r * 0.5f, by + r);
            bell.Close();
            ctx.Path(bell, i % 2 == 0 ? color : ColorMath.Lighten(color, 0.12f));
        }
    }

    /// <summary>Far-off flowers as coloured specks over a ground region.</summary>
    public static void Specks(PaintContext ctx, SKPath region, int count, float size, IReadOnlyList<SKColor> colors)
    {
        var b = region.Bounds;
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(region, antialias: true);
        for (int i = 0; i < count; i++)
        {
            // Samples the bounding box, not the region itself, so points outside the region are
            // clipped away and fewer than count may show.
            float x = ctx.Range(b.Left, b.Right), y = ctx.Range(b.Top, b.Bottom);
            // Grows from half of size at the top edge to one and a half at the bottom, so nearer
            // specks are larger. The floor of 1 prevents a division by zero when the region is
            // flat.
            float s = size * (0.5f + (y - b.Top) / Math.Max(1, b.Height));
            ctx.Circle(x, y, s, ctx.Jitter(ctx.Pick(colors), 6, 0.05f, 0.06f));
        }
        ctx.Canvas.Restore();
    }
}
