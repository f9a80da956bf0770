/*
 * Paints beach and harbour objects onto the canvas of a PaintContext, back to front, with no state
 * kept between calls. Standing things such as the castle, bucket, palm and barrel are anchored at
 * their foot, while the starfish, shell, ball and coconut are placed around a centre. Colours and
 * small offsets are drawn from the context's random helpers as the painting goes on, so moving or
 * adding a draw changes what the later ones receive. Sandcastle reuses Shell for its decoration,
 * and both it and FishingBoat take colours from Flowers.Blooms, which must not be empty.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Things of the shore: palms, shells and starfish, beach toys, and the gear of a fishing harbour.</summary>
internal static class Seaside
{
    public static readonly SKColor Sand = new(0xF2, 0xD9, 0xA6);

    public static void Starfish(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Starfish);
        using var p = new SKPath();
        double rot = ctx.Range(0, 1.2f);
        for (int i = 0; i < 10; i++)
        {
            // Ten corners lie 36 degrees apart and alternate between the full size and 0.42 of it,
            // which gives five arms. Heights are scaled by 0.7 so that the star seems to lie flat
            // on the sand.
            double a = rot + DetMath.Pi * i / 5;
            float r = i % 2 == 0 ? size : size * 0.42f;
            float px = x + (float)DetMath.Cos(a) * r, py = y + (float)DetMath.Sin(a) * r * 0.7f;
            if (i == 0) p.MoveTo(px, py); else p.LineTo(px, py);
        }
        p.Close();
        var c = ctx.Pick(new[] { new SKColor(0xF2, 0x7A, 0x4A), new SKColor(0xE8, 0x5A, 0x6E), new SKColor(0xF5, 0xA8, 0x3A) });
        ctx.Path(p, c);
        ctx.Canvas.DrawPath(p, ctx.Stroke(ColorMath.Darken(c, 0.25f), 1.4f));
    }

    public static void Shell(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Shell);
        var c = ctx.Pick(new[] { new SKColor(0xFB, 0xE6, 0xDC), new SKColor(0xF8, 0xD0, 0xC0), new SKColor(0xFF, 0xF2, 0xE0) });
        using var p = new SKPath();
        p.MoveTo(x, y + size * 0.4f);
        p.LineTo(x - size * 0.6f, y - size * 0.1f);
        p.QuadTo(x, y - size * 0.9f, x + size * 0.6f, y - size * 0.1f);
        p.Close();
        ctx.Path(p, c);
        // The ribs fan out from near the hinge. The middle one stops 0.4 sizes above y, under a
        // rim that peaks at 0.5, and the outer two stop at 0.16 because the rim falls away there.
        for (int i = -2; i <= 2; i++)
            ctx.Line(x, y + size * 0.35f, x + i * size * 0.22f, y - size * 0.4f + Math.Abs(i) * size * 0.12f, ColorMath.Darken(c, 0.2f), 1.2f);
    }

    public static void Umbrella(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Parasol);
        ctx.Mark(Prop.Parasol);
        var a = ctx.Pick(new[] { new SKColor(0xE8, 0x4F, 0x5A), new SKColor(0x3F, 0x8F, 0xD8), new SKColor(0xF5, 0xB0, 0x2E) });
        var b = new SKColor(0xFF, 0xFB, 0xF2);
        ctx.Oval(x + size * 0.15f, y + 4, size * 0.55f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.15f));
        ctx.Line(x, y, x - size * 0.08f, y - size * 0.85f, new SKColor(0x8A, 0x70, 0x5A), size * 0.035f);
        float cx = x - size * 0.08f, cy = y - size * 0.85f;
        // Angles are measured from the right with y pointing down, so -180 to 0 is the upper half
        // of the oval. Six wedges of 30 degrees fill it exactly; another number of wedges needs
        // another sweep.
        for (int i = 0; i < 6; i++)
        {
            float a0 = -180 + 30 * i;
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            Arcs.Add(p, SKRect.Create(cx - size * 0.6f, cy - size * 0.35f, size * 1.2f, size * 0.7f), a0, 30, connect: true);
            p.Close();
            ctx.Path(p, i % 2 == 0 ? a : b);
        }
        // a striped towel laid out beside it, seen at a slant
        float tx = x + size * 0.12f, ty = y - size * 0.02f;
        // The far edge is pushed right by 0.6 of the depth, which makes the slant. At a size of
        // 100 the towel is 75 wide and 22 deep, its far edge shifted by 13.2 and its stripes 12.5
        // wide.
        float tw = size * 0.75f, th = size * 0.22f;
        for (int i = 0; i < 6; i++)
        {
            float t0 = i / 6f, t1 = (i + 1) / 6f;
            using var stripe = new SKPath();
            stripe.MoveTo(tx + tw * t0 + th * 0.6f, ty);
            stripe.LineTo(tx + tw * t1 + th * 0.6f, ty);
            stripe.LineTo(tx + tw * t1, ty + th);
            stripe.LineTo(tx + tw * t0, ty + th);
            stripe.Close();
            ctx.Path(stripe, i % 2 == 0 ? ColorMath.Lighten(a, 0.15f) : b);
        }
    }

    public static void Sandcastle(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Sandcastle);
        var wet = ColorMath.Darken(Sand, 0.12f);
        ctx.Oval(x, groundY, size * 0.75f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.15f));
        float baseW = size * 1.2f, baseH = size * 0.32f;
        ctx.Rect(SKRect.Create(x - baseW / 2, groundY - baseH, baseW, baseH), PaintContext.Linear(new SKPoint(x - baseW / 2, 0), new SKPoint(x + baseW / 2, 0), ColorMath.Lighten(wet, 0.1f), ColorMath.Darken(wet, 0.15f)));
        // Each battlement takes half of its fifth of the wall. It starts 0.07 sizes above the wall
        // top but is 0.08 tall, so it sinks 0.01 into the wall and leaves no seam.
        for (int i = 0; i < 5; i++)
            ctx.Rect(x - baseW / 2 + baseW * i / 5f + baseW * 0.03f, groundY - baseH - size * 0.07f, baseW / 10f, size * 0.08f, wet);
        foreach (float t in new[] { -0.38f, 0.38f })
        {
            float tx = x + t * baseW, tw = size * 0.26f, th = size * 0.55f;
            ctx.Rect(SKRect.Create(tx - tw / 2, groundY - th, tw, th), PaintContext.Linear(new SKPoint(tx - tw / 2, 0), new SKPoint(tx + tw / 2, 0), ColorMath.Lighten(wet, 0.12f), ColorMath.Darken(wet, 0.15f)));
            using var cone = new SKPath();
            cone.MoveTo(tx - tw * 0.62f, groundY - th);
            cone.LineTo(tx, groundY - th - tw * 0.8f);
            cone.LineTo(tx + tw * 0.62f, groundY - th);
            cone.Close();
            ctx.Path(cone, ColorMath.Darken(wet, 0.05f));
        }
        float kw = size * 0.36f, kh = size * 0.75f;
        ctx.Rect(SKRect.Create(x - kw / 2, groundY - kh, kw, kh), PaintContext.Linear(new SKPoint(x - kw / 2, 0), new SKPoint(x + kw / 2, 0), ColorMath.Lighten(wet, 0.15f), ColorMath.Darken(wet, 0.12f)));
        // Dividing by 2.5 sets the blocks flush with both sides of the keep. For a width of 36
        // they start at 0, 14.4 and 28.8, and each is 7.2 wide, so the last ends at 36.
        for (int i = 0; i < 3; i++) ctx.Rect(x - kw / 2 + kw * i / 2.5f, groundY - kh - size * 0.08f, kw / 5f, size * 0.09f, wet);
        using (var door = new SKPath())
        {
            door.AddRoundRect(SKRect.Create(x - kw * 0.2f, groundY - size * 0.25f, kw * 0.4f, size * 0.25f), kw * 0.2f, kw * 0.2f);
            ctx.Path(door, ColorMath.Darken(wet, 0.35f));
        }
        float fy = groundY - kh - size * 0.08f;
        ctx.Line(x, fy, x, fy - size * 0.35f, new SKColor(0x6A, 0x55, 0x45), 2f);
        using var flag = new SKPath();
        flag.MoveTo(x, fy - size * 0.35f);
        flag.LineTo(x + size * 0.2f, fy - size * 0.29f);
        flag.LineTo(x, fy - size * 0.22f);
        flag.Close();
        // The flag takes one of the first three blooms; Take accepts a shorter list, but at least
        // one colour has to be there to pick from.
        ctx.Path(flag, ctx.Pick(Flowers.Blooms.Take(3).ToArray()));
        // Shells go on last so that nothing covers them. At a size of 100 the wall is 32 high, and
        // their centres land 6.4 to 25.6 above the ground, on the face of the wall.
        for (int i = 0; i < 4; i++) Shell(ctx, x + ctx.Range(-baseW / 2, baseW / 2), groundY - baseH * ctx.Range(0.2f, 0.8f), size * 0.07f);
    }

    public static void Bucket(PaintContext ctx, float x, float groundY, float size)
    {
        var c = ctx.Pick(new[] { new SKColor(0xF0, 0x4E, 0x6A), new SKColor(0x3E, 0xA0, 0xE0), new SKColor(0xFF, 0xC0, 0x2E), new SKColor(0x5C, 0xC0, 0x70) });
        ctx.Oval(x, groundY, size * 0.6f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.15f));
        using var p = new SKPath();
        p.MoveTo(x - size * 0.5f, groundY - size);
        p.LineTo(x + size * 0.5f, groundY - size);
        p.LineTo(x + size * 0.38f, groundY);
        p.LineTo(x - size * 0.38f, groundY);
        p.Close();
        ctx.Path(p, PaintContext.Linear(new SKPoint(x - size * 0.5f, 0), new SKPoint(x + size * 0.5f, 0), ColorMath.Lighten(c, 0.2f), ColorMath.Darken(c, 0.25f)));
        ctx.Oval(x, groundY - size, size * 0.5f, size * 0.1f, ColorMath.Darken(c, 0.35f));
        using var handle = new SKPath();
        // The box is centred on the rim: it starts 1.45 sizes up and is 0.9 tall, so its middle is
        // at 1.0. The upper half of the circle therefore ends on the rim at both sides.
        Arcs.Add(handle, SKRect.Create(x - size * 0.45f, groundY - size * 1.45f, size * 0.9f, size * 0.9f), 180, 180);
        ctx.Canvas.DrawPath(handle, ctx.Stroke(ColorMath.Darken(c, 0.2f), size * 0.05f));
        ctx.Line(x + size * 0.6f, groundY - size * 0.1f, x + size * 0.95f, groundY - size * 1.1f, new SKColor(0xF5, 0xC0, 0x30), size * 0.07f);
        ctx.Oval(x + size * 0.58f, groundY - size * 0.05f, size * 0.14f, size * 0.2f, new SKColor(0xF5, 0xC0, 0x30));
    }

    public static void BeachBall(PaintContext ctx, float x, float y, float r)
    {
        ctx.Mark(Prop.BeachBall);
        ctx.Oval(x + r * 0.2f, y + r * 0.95f, r * 0.9f, r * 0.2f, ColorMath.Alpha(SKColors.Black, 0.18f));
        var colors = new[] { new SKColor(0xF0, 0x4E, 0x4E), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0x3E, 0x8E, 0xE0), new SKColor(0xFF, 0xD0, 0x3A), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0x4C, 0xB8, 0x6A) };
        // Six wedges of 60 degrees start at the top and go once round. The colour array is indexed
        // directly, so it must hold at least as many entries as there are wedges.
        for (int i = 0; i < 6; i++)
        {
            using var p = new SKPath();
            p.MoveTo(x, y);
            Arcs.Add(p, SKRect.Create(x - r, y - r, r * 2, r * 2), -90 + 60 * i, 60, connect: true);
            p.Close();
            ctx.Path(p, colors[i]);
        }
        ctx.Glow(x - r * 0.35f, y - r * 0.4f, r * 0.5f, ColorMath.Alpha(SKColors.White, 0.6f));
    }

    public static void Coconut(PaintContext ctx, float x, float y, float r)
    {
        ctx.Oval(x + r * 0.2f, y + r * 0.8f, r, r * 0.25f, ColorMath.Alpha(SKColors.Black, 0.15f));
        ctx.Circle(x, y, r, new SKColor(0x7A, 0x55, 0x38));
        ctx.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.35f, new SKColor(0x9A, 0x72, 0x50));
    }

    /// <summary>A palm with a curving, ringed trunk and drooping fronds.</summary>
    public static void Palm(PaintContext ctx, float x, float groundY, float height, float lean)
    {
        ctx.Mark(Prop.Palm);
        var trunk = new SKColor(0xA8, 0x82, 0x5A);
        // lean is the sideways shift of the top as a fraction of the height, and a negative one
        // leans left. With a height of 200 and a lean of 0.3 the top is 60 to the right, but the
        // control point 12, so the trunk leaves the ground steeply and bends later.
        float topX = x + lean * height, topY = groundY - height;
        float cx = x + lean * height * 0.2f, cy = groundY - height * 0.5f;
        using (var stem = new SKPath())
        {
            stem.MoveTo(x, groundY);
            stem.QuadTo(cx, cy, topX, topY);
            ctx.Canvas.DrawPath(stem, ctx.Stroke(ColorMath.Darken(trunk, 0.1f), height * 0.07f, SKStrokeCap.Butt));
        }
        int rings = 22;
        for (int i = 0; i < rings; i++)
        {
            float t = (float)i / rings;
            // This is the stem's own quadratic curve worked out at t, which puts the rings on the
            // trunk. It must use the same three points as the QuadTo above, or the rings will
            // slide off.
            float px = (1 - t) * (1 - t) * x + 2 * (1 - t) * t * cx + t * t * topX;
            float py = (1 - t) * (1 - t) * groundY + 2 * (1 - t) * t * cy + t * t * topY;
            // The stem has one width throughout, 0.035 of the height to each side. Rings that
            // shrink from 0.04 at the foot to about 0.029 at the top make it look tapered.
            float w = height * (0.04f - 0.012f * t);
            using var ring = new SKPath();
            ring.MoveTo(px - w, py);
            ring.QuadTo(px, py - height * 0.025f, px + w, py);
            ctx.Canvas.DrawPath(ring, ctx.Stroke(i % 2 == 0 ? ColorMath.Lighten(trunk, 0.15f) : ColorMath.Darken(trunk, 0.3f), height * 0.01f));
        }
        var green = new SKColor(0x3E, 0x9A, 0x4A);
        int fronds = 7;
        for (int f = 0; f < fronds; f++)
        {
            // Seven fronds spread evenly from left through up to right, 30 degrees apart before
            // the random shift of up to 0.15 radians. The spacing divides by fronds - 1, so at
            // least two are needed.
            double a = -DetMath.Pi + DetMath.Pi * f / (fronds - 1) + ctx.Range(-0.15f, 0.15f);
            float len = height * ctx.Range(0.38f, 0.5f);
            // Adding 0.35 of the length makes the tip droop. A frond pointing straight up has its
            // tip back at crown level and one pointing sideways ends 0.35 lengths below it, while
            // the control point on the next line stays above the crown, so the frond arches first
            // and then hangs.
            float ex = topX + (float)DetMath.Cos(a) * len, ey = topY + (float)DetMath.Sin(a) * len * 0.35f + len * 0.35f;
            float mx = topX + (float)DetMath.Cos(a) * len * 0.5f, my = topY + (float)DetMath.Sin(a) * len * 0.5f - len * 0.1f;
            var c = f % 2 == 0 ? green : ColorMath.Lighten(green, 0.12f);
            for (int k = 1; k <= 12; k++)
            {
                float t = k / 12f;
                float px = (1 - t) * (1 - t) * topX + 2 * (1 - t) * t * mx + t * t * ex;
                float py = (1 - t) * (1 - t) * topY + 2 * (1 - t) * t * my + t * t * ey;
                // Leaflets shrink along the rib from about 0.21 of the frond's length to 0.088 at
                // the tip, where t is 1, so the frond ends in a point.
                float l = len * 0.22f * (1 - t * 0.6f);
                ctx.Line(px, py, px - l * 0.3f, py + l, c, Math.Max(1.5f, len * 0.035f));
                ctx.Line(px, py, px + l * 0.3f, py + l * 0.9f, ColorMath.Darken(c, 0.12f), Math.Max(1.5f, len * 0.035f));
            }
            using var rib = new SKPath();
            rib.MoveTo(topX, topY);
            rib.QuadTo(mx, my, ex, ey);
            ctx.Canvas.DrawPath(rib, ctx.Stroke(ColorMath.Darken(green, 0.25f), Math.Max(1.5f, len * 0.03f)));
        }
        for (int i = 0; i < 3; i++) ctx.Circle(topX + (i - 1) * height * 0.03f, topY + height * 0.03f, height * 0.025f, new SKColor(0x7A, 0x5A, 0x38));
    }

    public static void FishingBoat(PaintContext ctx, float x, float y, float size, SKColor hull)
    {
        ctx.Mark(Prop.Boat);
        ctx.Oval(x, y + size * 0.12f, size * 0.7f, size * 0.07f, ColorMath.Alpha(SKColors.Black, 0.15f));
        using var h = new SKPath();
        h.MoveTo(x - size * 0.62f, y - size * 0.22f);
        h.LineTo(x + size * 0.66f, y - size * 0.3f);
        h.QuadTo(x + size * 0.5f, y + size * 0.08f, x + size * 0.2f, y + size * 0.08f);
        h.LineTo(x - size * 0.4f, y + size * 0.08f);
        h.QuadTo(x - size * 0.58f, y, x - size * 0.62f, y - size * 0.22f);
        h.Close();
        ctx.Path(h, PaintContext.Vertical(y - size * 0.3f, y + size * 0.08f, ColorMath.Lighten(hull, 0.1f), ColorMath.Darken(hull, 0.3f)));
        ctx.Line(x - size * 0.6f, y - size * 0.16f, x + size * 0.62f, y - size * 0.24f, SKColors.White, size * 0.03f);
        // wheelhouse and mast
        var cabin = new SKColor(0xF6, 0xF2, 0xEA);
        ctx.Rect(x - size * 0.25f, y - size * 0.55f, size * 0.32f, size * 0.3f, cabin);
        ctx.Rect(x - size * 0.2f, y - size * 0.5f, size * 0.1f, size * 0.1f, new SKColor(0x6A, 0x90, 0xB8));
        ctx.Rect(x - size * 0.05f, y - size * 0.5f, size * 0.1f, size * 0.1f, new SKColor(0x6A, 0x90, 0xB8));
        ctx.Rect(x - size * 0.28f, y - size * 0.6f, size * 0.38f, size * 0.06f, ColorMath.Darken(hull, 0.2f));
        ctx.Line(x + size * 0.3f, y - size * 0.28f, x + size * 0.3f, y - size * 1.0f, new SKColor(0x5A, 0x45, 0x38), size * 0.03f);
        ctx.Line(x + size * 0.3f, y - size * 0.95f, x + size * 0.62f, y - size * 0.3f, ColorMath.Alpha(new SKColor(0x5A, 0x45, 0x38), 0.8f), size * 0.012f);
        ctx.Line(x + size * 0.3f, y - size * 0.95f, x - size * 0.2f, y - size * 0.6f, ColorMath.Alpha(new SKColor(0x5A, 0x45, 0x38), 0.8f), size * 0.012f);
        // The dots follow the stay that runs from the mast down to the wheelhouse, hanging about
        // 0.02 to 0.03 sizes below it. Their steps of 0.12 across and 0.08 down match that line's
        // slope, so move them together.
        for (int i = 0; i < 4; i++)
            ctx.Circle(x + size * (0.3f - 0.12f * i), y - size * (0.92f - 0.08f * i), size * 0.025f, Flowers.Blooms[i % Flowers.Blooms.Length]);
        // its wobbling reflection
        for (int i = 0; i < 4; i++)
            ctx.Line(x - size * 0.4f + ctx.Range(-5, 5), y + size * (0.14f + i * 0.07f), x + size * 0.4f + ctx.Range(-5, 5), y + size * (0.14f + i * 0.07f),
                ColorMath.Alpha(hull, 0.35f - i * 0.07f), size * 0.03f);
    }

    public static void Crate(PaintContext ctx, float x, float y, float s)
    {
        var wood = new SKColor(0xC0, 0x8E, 0x5A);
        ctx.Rect(x - s / 2, y - s, s, s, wood);
        var dark = ColorMath.Darken(wood, 0.3f);
        ctx.Canvas.DrawRect(x - s / 2, y - s, s, s, ctx.Stroke(dark, s * 0.06f));
        ctx.Line(x - s / 2, y - s, x + s / 2, y, dark, s * 0.06f);
        for (int i = 0; i < 3; i++) ctx.Circle(x + ctx.Range(-0.3f, 0.3f) * s, y - s - s * 0.15f, s * 0.18f, new SKColor(0xE8, 0x6A, 0x3A));
    }

    public static void Barrel(PaintContext ctx, float x, float y, float s)
    {
        var wood = new SKColor(0x9A, 0x62, 0x3A);
        // The oval reaches from the ground to 1.2 sizes up and is slightly wider than the staves
        // painted over it. What still shows gives the barrel its rounded foot and bulging sides,
        // and the lid's upper edge meets it at 1.2.
        ctx.Oval(x, y - s * 0.6f, s * 0.45f, s * 0.6f, ColorMath.Darken(wood, 0.1f));
        ctx.Rect(SKRect.Create(x - s * 0.42f, y - s * 1.1f, s * 0.84f, s), PaintContext.Linear(new SKPoint(x - s * 0.42f, 0), new SKPoint(x + s * 0.42f, 0), ColorMath.Lighten(wood, 0.2f), ColorMath.Darken(wood, 0.3f)));
        ctx.Line(x - s * 0.42f, y - s * 0.85f, x + s * 0.42f, y - s * 0.85f, new SKColor(0x55, 0x55, 0x5E), s * 0.07f);
        ctx.Line(x - s * 0.42f, y - s * 0.35f, x + s * 0.42f, y - s * 0.35f, new SKColor(0x55, 0x55, 0x5E), s * 0.07f);
        ctx.Oval(x, y - s * 1.1f, s * 0.42f, s * 0.1f, ColorMath.Darken(wood, 0.2f));
    }

    public static void Bollard(PaintContext ctx, float x, float y, float s)
    {
        var iron = new SKColor(0x3A, 0x3E, 0x4A);
        ctx.Rect(x - s * 0.3f, y - s, s * 0.6f, s, iron);
        ctx.Oval(x, y - s, s * 0.45f, s * 0.15f, ColorMath.Lighten(iron, 0.2f));
        using var rope = new SKPath();
        rope.MoveTo(x, y - s * 0.6f);
        // The rope runs off to the right for four sizes and sags on the way, so that side needs
        // room.
        rope.QuadTo(x + s * 2, y + s * 0.6f, x + s * 4, y + s * 0.2f);
        ctx.Canvas.DrawPath(rope, ctx.Stroke(new SKColor(0xD8, 0xC0, 0x90), s * 0.1f));
    }
}
