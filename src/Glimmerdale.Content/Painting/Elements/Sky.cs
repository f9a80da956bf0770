/*
 * Holds the colour sets for skies and paints what belongs in them. SkyPalette.For turns a plan's
 * light into one of the fixed palettes; the season matters there for Fair and Evening alone, and a
 * light without an arm throws. Gradient fills the background, so it has to come before the sun,
 * rays, clouds, birds and balloons. CloudBand and Balloons.Drift decide place and size, then leave
 * the painting to Cumulus and One. Positions come from the context's random helpers in sequence,
 * so reordering those draws changes the picture.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>The colours of one sky: its gradient, its clouds and its sun.</summary>
internal sealed record SkyPalette(SKColor Top, SKColor Middle, SKColor Horizon, SKColor CloudLight, SKColor CloudShade,
    SKColor Sun)
{
    /// <summary>
    /// The palettes are single shared instances compared and passed by reference to one record
    /// each. Their properties are init-only, so a variant is made with a with expression, which
    /// leaves the shared one untouched.
    /// </summary>
    public static readonly SkyPalette Day = new(new SKColor(0x4A, 0x9B, 0xE0), new SKColor(0x86, 0xC3, 0xF0),
        new SKColor(0xE4, 0xF3, 0xFA), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xB8, 0xCC, 0xE6),
        new SKColor(0xFF, 0xF4, 0xC2));

    public static readonly SkyPalette Golden = new(new SKColor(0x6E, 0x92, 0xCC), new SKColor(0xDC, 0xC8, 0xA0),
        new SKColor(0xFF, 0xC8, 0x7C), new SKColor(0xFF, 0xF8, 0xEC), new SKColor(0xE8, 0xB9, 0xA8),
        new SKColor(0xFF, 0xE7, 0x9A));

    public static readonly SkyPalette Sunset = new(new SKColor(0x4B, 0x3F, 0x8F), new SKColor(0xD9, 0x6F, 0x9B),
        new SKColor(0xFF, 0xB8, 0x6B), new SKColor(0xFF, 0xD3, 0xB0), new SKColor(0xB0, 0x60, 0x8C),
        new SKColor(0xFF, 0xE0, 0x8A));

    public static readonly SkyPalette Dawn = new(new SKColor(0x7B, 0x8E, 0xD8), new SKColor(0xE3, 0xAF, 0xD4),
        new SKColor(0xFF, 0xDD, 0xC4), new SKColor(0xFF, 0xF5, 0xF2), new SKColor(0xC8, 0xA6, 0xCC),
        new SKColor(0xFF, 0xF1, 0xD0));

    public static readonly SkyPalette Winter = new(new SKColor(0x6F, 0x9C, 0xCF), new SKColor(0xB5, 0xD0, 0xEA),
        new SKColor(0xF2, 0xEE, 0xF4), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xC0, 0xCC, 0xE0),
        new SKColor(0xFF, 0xF6, 0xE0));

    /// <summary>A crisp clear sky, deep blue overhead and pale at the horizon.</summary>
    public static readonly SkyPalette Clear = new(new SKColor(0x1C, 0x52, 0xA6), new SKColor(0x48, 0x90, 0xD2),
        new SKColor(0xB4, 0xDC, 0xF0), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xA4, 0xC2, 0xDC),
        new SKColor(0xFF, 0xF8, 0xE0));

    /// <summary>A low grey winter sky before snow.</summary>
    public static readonly SkyPalette Overcast = new(new SKColor(0x7C, 0x86, 0x9A), new SKColor(0xA8, 0xB0, 0xBE),
        new SKColor(0xD8, 0xDA, 0xE0), new SKColor(0xE8, 0xEA, 0xF0), new SKColor(0x98, 0xA0, 0xB0),
        new SKColor(0xF0, 0xEC, 0xE0));

    /// <summary>A dusky violet evening, for Halloween and late-autumn nights.</summary>
    public static readonly SkyPalette Dusk = new(new SKColor(0x2A, 0x1E, 0x4A), new SKColor(0x6A, 0x3A, 0x6A),
        new SKColor(0xE8, 0x8A, 0x4A), new SKColor(0xC8, 0x8A, 0x9A), new SKColor(0x5A, 0x3A, 0x5A),
        new SKColor(0xFF, 0xD0, 0x70));

    public static readonly SkyPalette Autumn = new(new SKColor(0x5E, 0x8C, 0xC8), new SKColor(0xB4, 0xC6, 0xD8),
        new SKColor(0xFF, 0xD9, 0xA3), new SKColor(0xFF, 0xF6, 0xE8), new SKColor(0xD9, 0xB4, 0x9C),
        new SKColor(0xFF, 0xE3, 0x8F));

    /// <summary>A fresh spring or summer morning: teal overhead, pale lemon at the horizon.</summary>
    public static readonly SkyPalette Morning = new(new SKColor(0x2A, 0x9E, 0xAE), new SKColor(0x8E, 0xDA, 0xC4),
        new SKColor(0xF2, 0xF6, 0xBC), new SKColor(0xFF, 0xFF, 0xFA), new SKColor(0xA8, 0xCC, 0xCC),
        new SKColor(0xFF, 0xF6, 0xC8));

    /// <summary>A winter blue hour: deep blue overhead, a warm rose band where the sun went down.</summary>
    public static readonly SkyPalette BlueHour = new(new SKColor(0x22, 0x32, 0x6C), new SKColor(0x5A, 0x6C, 0xB0),
        new SKColor(0xF0, 0xBC, 0xAC), new SKColor(0xD8, 0xD2, 0xE8), new SKColor(0x70, 0x70, 0xA0),
        new SKColor(0xFF, 0xE2, 0xB4));

    /// <summary>A spring or summer day after rain: slate clouds overhead, the horizon bright.</summary>
    public static readonly SkyPalette Showers = new(new SKColor(0x56, 0x66, 0x84), new SKColor(0x9C, 0xAC, 0xC0),
        new SKColor(0xF4, 0xEE, 0xCC), new SKColor(0xF0, 0xF2, 0xF6), new SKColor(0x8A, 0x94, 0xA8),
        new SKColor(0xFF, 0xF0, 0xC0));

    /// <summary>The palette of a plan's light in a season.</summary>
    public static SkyPalette For(DayLight light, Season season) => light switch
    {
        DayLight.Fair => season switch { Season.Winter => Winter, Season.Autumn => Autumn, _ => Day },
        DayLight.Deep => Clear,
        DayLight.Golden => Golden,
        DayLight.Dawn => Dawn,
        DayLight.Sunset => Sunset,
        DayLight.Grey => Overcast,
        DayLight.Evening => season == Season.Winter ? BlueHour : Dusk,
        DayLight.Morning => Morning,
        DayLight.Showers => Showers,
        _ => throw new ArgumentOutOfRangeException(nameof(light), light, null),
    };
}

/// <summary>Sky gradients, sun, clouds and birds.</summary>
internal static class Sky
{
    public static void Gradient(PaintContext ctx, SkyPalette sky, float horizonY)
    {
        // The fill reaches 5 units past the left, top and right edges and 40 below the horizon, so
        // land that dips a little under that line leaves no bare strip. The middle colour sits at
        // 0.55 of the way down: 220 for a horizon at 400.
        ctx.Rect(SKRect.Create(-5, -5, ctx.W + 10, horizonY + 45), PaintContext.Vertical(0, horizonY,
            new[] { sky.Top, sky.Middle, sky.Horizon }, new[] { 0f, 0.55f, 1f }));
    }

    public static void Sun(PaintContext ctx, float x, float y, float r, SKColor color)
    {
        ctx.Mark(Prop.Sun);
        // Two glows, a faint one of six radii and a brighter one of 2.4, lie under the disk.
        // Painted after it, they would wash out its edge.
        ctx.Glow(x, y, r * 6, ColorMath.Alpha(color, 0.35f));
        ctx.Glow(x, y, r * 2.4f, ColorMath.Alpha(ColorMath.Lighten(color, 0.4f), 0.6f), 0.3f);
        using var disk = PaintContext.Radial(x - r * 0.2f, y - r * 0.2f, r * 1.1f,
            ColorMath.Lighten(color, 0.85f), ColorMath.Lighten(color, 0.3f), color);
        ctx.Canvas.DrawCircle(x, y, r, ctx.Fill(disk));
    }

    /// <summary>Soft rays fanning out from the sun, so the sky around it has shape.</summary>
    public static void Rays(PaintContext ctx, float x, float y, float length, SKColor color, int count)
    {
        double start = ctx.Range(0, (float)DetMath.Tau);
        for (int i = 0; i < count; i++)
        {
            double a = start + DetMath.Tau * i / count;
            // Each ray is 0.1 to 0.2 radians wide in all, about 6 to 11 degrees, whatever the
            // count is. With many rays they overlap and their light adds up.
            double half = 0.05 + 0.05 * ctx.Rng.NextDouble();
            using var path = new SKPath();
            path.MoveTo(x, y);
            path.LineTo(x + (float)(DetMath.Cos(a - half) * length), y + (float)(DetMath.Sin(a - half) * length));
            path.LineTo(x + (float)(DetMath.Cos(a + half) * length), y + (float)(DetMath.Sin(a + half) * length));
            path.Close();
            // The colour fades to nothing at the ray's full length, which hides the straight outer
            // edge of the triangle.
            ctx.Path(path, PaintContext.Radial(x, y, length, ColorMath.Alpha(color, 0.22f), color.WithAlpha(0)));
        }
    }

    /// <summary>A billowy cloud: overlapping round lobes on a flat base, lit from above.</summary>
    public static void Cumulus(PaintContext ctx, float cx, float baseY, float width, SkyPalette sky, float alpha = 1f)
    {
        ctx.Mark(Prop.Cloud);
        int lobes = ctx.Int(4, 8);
        float height = width * ctx.Range(0.32f, 0.5f);
        using var body = new SKPath();
        var highlights = new List<(float X, float Y, float R)>();
        for (int i = 0; i < lobes; i++)
        {
            float t = (i + 0.5f) / lobes;
            // bulge is 1 in the middle of the cloud and falls evenly towards both ends, which
            // heaps it up at the centre. With five lobes the first has t = 0.1 and a bulge of 0.2,
            // so its radius is scaled by 1.02, against 1.9 for the middle one.
            float bulge = 1 - Math.Abs(2 * t - 1);
            float r = width / lobes * ctx.Range(0.75f, 1.15f) * (0.8f + 1.1f * bulge);
            // With few lobes the middle radius could outgrow the cloud, so it is held to 0.9 of
            // the height.
            r = Math.Min(r, height * 0.9f);
            float bx = cx - width / 2 + width * t + ctx.Range(-0.1f, 0.1f) * width / lobes;
            float by = baseY - r * ctx.Range(0.55f, 0.85f);
            body.AddCircle(bx, by, r);
            highlights.Add((bx - r * 0.2f, by - r * 0.25f, r * 0.65f));
        }
        body.AddRoundRect(SKRect.Create(cx - width / 2, baseY - height * 0.35f, width, height * 0.35f),
            height * 0.17f, height * 0.17f);
        var top = baseY - height * 1.1f;
        // The lobes and the base are filled as one path, so a see-through cloud shows no darker
        // patches where they overlap. The highlights below are gathered into one path for the same
        // reason.
        ctx.SoftPath(body, PaintContext.Vertical(top, baseY,
            ColorMath.Alpha(sky.CloudLight, alpha), ColorMath.Alpha(ColorMath.Mix(sky.CloudLight, sky.CloudShade, 0.5f), alpha),
            ColorMath.Alpha(sky.CloudShade, alpha)), 1.6f);
        using var lit = new SKPath();
        foreach (var (x, y, r) in highlights) lit.AddCircle(x, y, r);
        ctx.SoftPath(lit, ColorMath.Alpha(ColorMath.Lighten(sky.CloudLight, 0.5f), 0.55f * alpha), 5f);
    }

    /// <summary>A thin drawn-out cloud near the horizon.</summary>
    public static void Streak(PaintContext ctx, float cx, float cy, float width, SKColor color)
    {
        using var path = new SKPath();
        int parts = ctx.Int(2, 4);
        for (int i = 0; i < parts; i++)
        {
            float w = width * ctx.Range(0.4f, 0.8f);
            float x = cx + ctx.Range(-width, width) * 0.3f;
            float h = ctx.Range(6, 14);
            path.AddOval(SKRect.Create(x - w / 2, cy + i * h * 0.8f - h / 2, w, h));
        }
        ctx.SoftPath(path, color, 4f);
    }

    /// <summary>A scatter of clouds across a band of the sky, larger ones lower down.</summary>
    public static void CloudBand(PaintContext ctx, SkyPalette sky, float yTop, float yBottom, int count, float size = 1f,
        SKPoint? avoid = null, float avoidRadius = 0)
    {
        // more clouds than the scene asks for on a calendar day: a wide empty sky makes pieces no one can place
        if (ctx.Layout is int) count += count / 2;
        // Each cloud gets its own share of the width, so they spread out without lining up: with
        // four, the first falls between 0.025 and 0.225. ToArray makes these draws before the loop
        // starts its own, and a count of 0 gives no slots and no division.
        var slots = Enumerable.Range(0, count).Select(i => (i + ctx.Range(0.1f, 0.9f)) / count).ToArray();
        foreach (float t in slots)
        {
            float depth = ctx.Range(0, 1);
            float y = yTop + (yBottom - yTop) * depth;
            // At size 1 a cloud is 105 to 156 wide at the top of the band and 210 to 312 at the
            // bottom.
            float w = (90 + 170 * ctx.Range(0.5f, 1f)) * (0.6f + 0.6f * depth) * size;
            float x = t * ctx.W + ctx.Range(-30, 30);
            // The cloud is tested as a box centred 0.2 widths above its base. With a width of 200,
            // a radius of 40 and the sun at y 100, a clash moves the base to 50 if the sun is in
            // the lower half of the band, otherwise to 230. The new place may lie outside the
            // band.
            if (avoid is { } a && Math.Abs(x - a.X) < w / 2 + avoidRadius && Math.Abs(y - w * 0.2f - a.Y) < w * 0.3f + avoidRadius)
            {
                // keep the sun or moon in the clear: slide the cloud below or above it
                y = a.Y > (yTop + yBottom) / 2 ? a.Y - avoidRadius - w * 0.05f : a.Y + avoidRadius + w * 0.45f;
            }
            Cumulus(ctx, x, y, w, sky, 0.9f + 0.1f * depth);
        }
    }

    /// <summary>Birds in flight as little curved strokes.</summary>
    public static void Birds(PaintContext ctx, float x, float y, int count, float size, SKColor color)
    {
        ctx.Mark(Prop.Birds);
        for (int i = 0; i < count; i++)
        {
            float bx = x + ctx.Range(-1, 1) * size * 6, by = y + ctx.Range(-1, 1) * size * 3;
            float s = size * ctx.Range(0.6f, 1.2f);
            // A positive flap lifts the wing tips above the body and a negative one lets them
            // hang, so a flock shows different wing beats.
            float flap = ctx.Range(-0.3f, 0.4f) * s;
            using var path = new SKPath();
            path.MoveTo(bx - s, by - flap);
            path.QuadTo(bx - s * 0.45f, by - s * 0.55f, bx, by);
            path.QuadTo(bx + s * 0.45f, by - s * 0.55f, bx + s, by - flap);
            ctx.Canvas.DrawPath(path, ctx.Stroke(color, Math.Max(1.6f, s * 0.16f)));
        }
    }
}

/// <summary>Hot-air balloons: big, bright and striped, a gift to a jigsaw sky.</summary>
internal static class Balloons
{
    /// <summary>
    /// One uses the first colour of a pair for the whole envelope and the second for the bands over
    /// it, so each entry needs two.
    /// </summary>
    private static readonly SKColor[][] Stripes =
    {
        new[] { new SKColor(0xE8, 0x4A, 0x4A), new SKColor(0xFF, 0xD0, 0x40) },
        new[] { new SKColor(0x3E, 0x8E, 0xE0), new SKColor(0xFF, 0xFF, 0xFF) },
        new[] { new SKColor(0x8E, 0x5A, 0xD8), new SKColor(0x5A, 0xC8, 0x9A) },
        new[] { new SKColor(0xFF, 0x8A, 0x3A), new SKColor(0xE8, 0x4A, 0x8A) },
        new[] { new SKColor(0x3A, 0xB0, 0x7A), new SKColor(0xFF, 0xE0, 0x6A) },
    };

    public static void Drift(PaintContext ctx, float top, float bottom, int count)
    {
        if (count > 0) ctx.Mark(Prop.Balloon);
        // Sorting by height paints the lower balloons last. Those are the larger ones, so they
        // pass in front of the small, distant ones.
        var spots = Enumerable.Range(0, count).Select(i => ((i + ctx.Range(0.15f, 0.85f)) / count * ctx.W, ctx.Range(top, bottom)))
            .OrderBy(s => s.Item2).ToList();
        // The random factor scales the added part alone: the radius is 30 at the top and 60 to 80
        // at the bottom. Max keeps the division valid when top and bottom are equal.
        foreach (var (x, y) in spots)
            One(ctx, x, y, 30 + 50 * (y - top) / Math.Max(1, bottom - top) * ctx.Range(0.6f, 1f), ctx.Pick(Stripes));
    }

    public static void One(PaintContext ctx, float x, float y, float r, SKColor[] colors)
    {
        using var envelope = new SKPath();
        // y is the level of the envelope's sides, not the middle of the whole balloon. With a
        // radius of 50 it reaches 45 above y, and the basket ends 95 below, so leave more room
        // underneath.
        envelope.MoveTo(x, y + r * 1.35f);
        envelope.CubicTo(x - r * 0.4f, y + r * 1.05f, x - r * 1.05f, y + r * 0.55f, x - r, y);
        envelope.CubicTo(x - r * 0.95f, y - r * 1.2f, x + r * 0.95f, y - r * 1.2f, x + r, y);
        envelope.CubicTo(x + r * 1.05f, y + r * 0.55f, x + r * 0.4f, y + r * 1.05f, x, y + r * 1.35f);
        envelope.Close();
        ctx.Path(envelope, colors[0]);
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(envelope, antialias: true);
        // gores: vertical bands narrowing to the bottom, every other one in the second colour
        int gores = 7;
        for (int i = 0; i < gores; i++)
        {
            if (i % 2 == 1) continue;
            // The seven gores divide -1 to 1 evenly, so the first runs from -1 to about -0.71.
            // Multiplied by 1.1 radii at the top and 0.15 at the bottom, these limits make the
            // bands converge, and the clip trims what sticks out.
            float a0 = -1 + 2f * i / gores, a1 = -1 + 2f * (i + 1) / gores;
            using var band = new SKPath();
            band.MoveTo(x + a0 * r * 1.1f, y - r * 1.2f);
            band.LineTo(x + a1 * r * 1.1f, y - r * 1.2f);
            band.QuadTo(x + a1 * r * 1.15f, y + r * 0.3f, x + a1 * r * 0.15f, y + r * 1.4f);
            band.LineTo(x + a0 * r * 0.15f, y + r * 1.4f);
            band.QuadTo(x + a0 * r * 1.15f, y + r * 0.3f, x + a0 * r * 1.1f, y - r * 1.2f);
            band.Close();
            ctx.Path(band, colors[1]);
        }
        ctx.Rect(SKRect.Create(x - r * 1.2f, y - r * 1.3f, r * 2.4f, r * 2.8f), PaintContext.Linear(new SKPoint(x - r, y), new SKPoint(x + r, y),
            ColorMath.Alpha(SKColors.White, 0.3f), SKColors.Transparent, ColorMath.Alpha(SKColors.Black, 0.25f)));
        // The clip has to end here, because the ropes and basket hang below the envelope and would
        // be cut away.
        ctx.Canvas.Restore();
        var rope = new SKColor(0x6A, 0x55, 0x48);
        ctx.Line(x - r * 0.25f, y + r * 1.25f, x - r * 0.18f, y + r * 1.6f, rope, Math.Max(0.8f, r * 0.025f));
        ctx.Line(x + r * 0.25f, y + r * 1.25f, x + r * 0.18f, y + r * 1.6f, rope, Math.Max(0.8f, r * 0.025f));
        ctx.Rect(SKRect.Create(x - r * 0.22f, y + r * 1.6f, r * 0.44f, r * 0.3f), PaintContext.Vertical(y + r * 1.6f, y + r * 1.9f, new SKColor(0xC8, 0x98, 0x60), new SKColor(0x8A, 0x62, 0x40)));
    }
}
