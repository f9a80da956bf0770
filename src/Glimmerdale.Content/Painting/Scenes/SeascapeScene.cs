using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>The coast: a sea of wave rows under a bright sky, a headland with a lighthouse, boats, gulls and a beach.</summary>
internal static class SeascapeScene
{
    private static readonly SKColor Sand = new(0xF2, 0xD9, 0xA6);
    private static readonly SKColor Foam = new(0xFB, 0xFE, 0xFF);

    private enum Layout { Coast, Harbour, Tropical }

    public static void Paint(PaintContext ctx)
    {
        var layout = ctx.Pick(new[] { Layout.Coast, Layout.Coast, Layout.Harbour, Layout.Tropical });
        var sky = ctx.Pick(new[] { SkyPalette.Day, SkyPalette.Day, SkyPalette.Golden, SkyPalette.Sunset, SkyPalette.Dawn });
        if (layout == Layout.Tropical) sky = ctx.Pick(new[] { SkyPalette.Day, SkyPalette.Golden, SkyPalette.Sunset });
        bool evening = sky == SkyPalette.Sunset;
        float horizon = ctx.Range(0.42f, 0.5f) * ctx.H;
        Sky.Gradient(ctx, sky, horizon);
        bool headlandLeft = ctx.Chance(0.5);
        float sunX = (headlandLeft ? ctx.Range(0.45f, 0.8f) : ctx.Range(0.2f, 0.55f)) * ctx.W;
        float sunY = evening ? horizon - ctx.Range(50, 120) : horizon - ctx.Range(180, 300);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(36, 50), sky.Sun);
        for (int i = 0; i < 4; i++)
            Sky.Streak(ctx, ctx.Range(0, ctx.W), horizon - ctx.Range(15, 70), ctx.Range(140, 280), ColorMath.Alpha(sky.CloudLight, 0.55f));
        Sky.CloudBand(ctx, sky, 80, horizon - 110, (int)(ctx.W / 240) + 2, 0.9f, new SKPoint(sunX, sunY), 70);

        // a faint far shore on the horizon
        var islandRidge = new Ridge(ctx.Rng, horizon - 4, 14, 260);
        float islandX = ctx.Range(0.1f, 0.7f) * ctx.W, islandW = ctx.Range(180, 360);
        using (var island = new SKPath())
        {
            island.MoveTo(islandX, horizon + 1);
            for (float x = islandX; x <= islandX + islandW; x += 4)
            {
                float t = (x - islandX) / islandW;
                island.LineTo(x, horizon + 1 - (horizon - islandRidge.Y(x) + 10) * (float)Math.Sqrt(Math.Max(0, DetMath.Sin(t * DetMath.Pi))));
            }
            island.LineTo(islandX + islandW, horizon + 1);
            island.Close();
            ctx.Path(island, ColorMath.Mix(new SKColor(0x7E, 0x9C, 0xB8), sky.Horizon, 0.45f));
        }

        var seaFar = ColorMath.Mix(new SKColor(0x5F, 0xB4, 0xD6), sky.Horizon, 0.35f);
        var seaNear = evening ? new SKColor(0x2E, 0x4F, 0x8C) : new SKColor(0x1C, 0x73, 0xB0);
        if (layout == Layout.Tropical && !evening)
        {
            seaFar = ColorMath.Mix(new SKColor(0x3A, 0x9E, 0xD0), sky.Horizon, 0.2f);
            seaNear = new SKColor(0x2E, 0xC8, 0xC0);
        }
        ctx.Rect(SKRect.Create(-5, horizon, ctx.W + 10, ctx.H - horizon + 5), PaintContext.Vertical(horizon, ctx.H,
            new[] { seaFar, ColorMath.Mix(seaFar, seaNear, 0.6f), seaNear }, new[] { 0f, 0.35f, 1f }));
        // the sun's glitter path
        for (int i = 0; i < 90; i++)
        {
            float u = ctx.Range(0, 1);
            float y = horizon + 4 + (ctx.H * 0.8f - horizon) * u * u;
            float spread = 20 + 160 * u;
            float x = sunX + ctx.Range(-spread, spread) * ctx.Range(0.3f, 1f);
            ctx.Oval(x, y, 4 + 16 * u * ctx.Range(0.5f, 1f), 1 + 2 * u, ColorMath.Alpha(ColorMath.Lighten(sky.Sun, 0.5f), ctx.Range(0.35f, 0.85f)));
        }
        WaveRows(ctx, horizon, ctx.H, seaNear);

        // boats further out are smaller and higher
        int boats = ctx.Int(2, 5);
        var sails = new[] { new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xFF, 0xF0, 0xD8), new SKColor(0xF2, 0x6B, 0x5B), new SKColor(0xFF, 0xD0, 0x5A) };
        var hulls = new[] { new SKColor(0xE8, 0x4F, 0x4F), new SKColor(0x2F, 0x4E, 0x86), new SKColor(0xF7, 0xF3, 0xEA), new SKColor(0x3B, 0x8C, 0x7A) };
        var boatYs = Enumerable.Range(0, boats).Select(_ => ctx.Range(0.04f, 0.38f)).OrderBy(v => v).ToArray();
        foreach (float u in boatYs)
        {
            float y = horizon + (ctx.H - horizon) * u;
            float size = 30 + 260 * u;
            float x = ctx.Range(0.1f, 0.9f) * ctx.W;
            ctx.Oval(x, y + size * 0.08f, size * 0.65f, size * 0.06f, ColorMath.Alpha(ColorMath.Darken(seaNear, 0.3f), 0.35f));
            Props.Boat(ctx, x, y, size, ctx.Pick(hulls), ctx.Pick(sails));
            ctx.Line(x - size * 0.55f, y + size * 0.06f, x + size * 0.55f, y + size * 0.06f, ColorMath.Alpha(Foam, 0.7f), Math.Max(1.2f, size * 0.03f));
        }

        switch (layout)
        {
            case Layout.Coast:
                Headland(ctx, headlandLeft, horizon, evening);
                Beach(ctx, headlandLeft, horizon);
                break;
            case Layout.Harbour:
                Harbour(ctx, headlandLeft, horizon, evening, seaNear);
                break;
            default:
                Tropical(ctx, headlandLeft, horizon);
                break;
        }
        for (int i = 0; i < ctx.Int(4, 8); i++)
            Critters.Gull(ctx, ctx.Range(0.05f, 0.95f) * ctx.W, ctx.Range(90, horizon - 40), ctx.Range(12, 26));
        Finish.Apply(ctx, 0.25f);
    }

    /// <summary>A quay of tall, narrow, colourful houses along one side, boats moored below, a breakwater with a light.</summary>
    private static void Harbour(PaintContext ctx, bool left, float horizon, bool evening, SKColor sea)
    {
        float dir = left ? 1 : -1;
        float edge = left ? 0 : ctx.W;
        // the breakwater reaching out, with its little light at the end
        float bwY = horizon + ctx.Range(60, 90);
        float bwEnd = edge + dir * ctx.W * ctx.Range(0.6f, 0.75f);
        var stone = new SKColor(0xB8, 0xAC, 0xA0);
        ctx.Rect(SKRect.Create(Math.Min(edge, bwEnd), bwY - 14, Math.Abs(bwEnd - edge), 20), PaintContext.Vertical(bwY - 14, bwY + 6, ColorMath.Lighten(stone, 0.15f), ColorMath.Darken(stone, 0.25f)));
        for (float x = Math.Min(edge, bwEnd); x < Math.Max(edge, bwEnd); x += 16)
            ctx.Line(x, bwY - 14, x, bwY + 6, ColorMath.Alpha(ColorMath.Darken(stone, 0.4f), 0.5f), 1.2f);
        Buildings.Lighthouse(ctx, bwEnd, bwY - 12, ctx.Range(110, 140), new SKColor(0x3A, 0xA0, 0x5A), evening);

        // moored boats bobbing in the harbour, with reflections
        var hulls = new[] { new SKColor(0xE8, 0x4F, 0x4F), new SKColor(0x2F, 0x6E, 0xB6), new SKColor(0xF7, 0xD0, 0x4A), new SKColor(0x3B, 0x9C, 0x7A), new SKColor(0xF2, 0xF0, 0xEA) };
        int boats = ctx.Int(4, 7);
        var ys = Enumerable.Range(0, boats).Select(_ => ctx.Range(bwY + 40, ctx.H * 0.8f)).OrderBy(v => v).ToArray();
        foreach (float y in ys)
        {
            float u = (y - horizon) / (ctx.H - horizon);
            float size = 60 + 200 * u;
            float x = left ? ctx.Range(0.42f, 0.95f) * ctx.W : ctx.Range(0.05f, 0.58f) * ctx.W;
            var hull = ctx.Pick(hulls);
            FishingBoat(ctx, x, y, size, hull);
        }

        // the quay and its houses
        float quayTop = ctx.H * ctx.Range(0.5f, 0.56f);
        float quayW = ctx.W * ctx.Range(0.32f, 0.4f);
        float quayFront = edge + dir * quayW;
        using (var quay = new SKPath())
        {
            quay.MoveTo(edge, quayTop);
            quay.LineTo(quayFront, quayTop);
            quay.LineTo(quayFront + dir * 140, ctx.H + 10);
            quay.LineTo(edge, ctx.H + 10);
            quay.Close();
            ctx.Path(quay, PaintContext.Vertical(quayTop, ctx.H, ColorMath.Lighten(stone, 0.1f), ColorMath.Darken(stone, 0.1f)));
            ctx.Canvas.Save();
            ctx.Canvas.ClipPath(quay, antialias: true);
            for (float y = quayTop; y < ctx.H; y += 14 + (y - quayTop) * 0.05f)
            {
                float h = 14 + (y - quayTop) * 0.05f;
                for (float x = -20 + ((int)(y / h) % 2) * h; x < ctx.W; x += h * 2)
                {
                    using var cobble = new SKPath();
                    cobble.AddRoundRect(SKRect.Create(x, y, h * 1.9f, h - 2), h * 0.3f, h * 0.3f);
                    ctx.Path(cobble, ctx.Jitter(stone, 6, 0.05f, 0.06f));
                }
            }
            ctx.Canvas.Restore();
        }
        // the quay wall down to the water
        using (var wall = new SKPath())
        {
            wall.MoveTo(quayFront, quayTop);
            wall.LineTo(quayFront + dir * 22, quayTop + 10);
            wall.LineTo(quayFront + dir * 162, ctx.H + 10);
            wall.LineTo(quayFront + dir * 140, ctx.H + 10);
            wall.Close();
            ctx.Path(wall, ColorMath.Darken(stone, 0.35f));
        }
        // a row of narrow houses, shoulder to shoulder
        float x0 = edge - dir * 20;
        float baseY = quayTop + 6;
        while (left ? x0 < quayFront - 40 : x0 > quayFront + 40)
        {
            float w = ctx.Range(80, 125);
            float h = ctx.Range(220, 330);
            float hx = left ? x0 : x0 - w;
            Buildings.TallHouse(ctx, hx, baseY, w, h, ctx.Jitter(ctx.Pick(Buildings.Walls), 10, 0.15f, 0.05f), ctx.Pick(Buildings.Roofs), evening);
            x0 += dir * w;
        }
        // crates, a barrel, bollards and a coil of rope along the edge
        for (int i = 0; i < 4; i++)
        {
            float t = ctx.Range(0.3f, 0.95f);
            float y = quayTop + (ctx.H - quayTop) * t;
            float x = quayFront + dir * (t * 140) - dir * ctx.Range(30, 90);
            switch (i % 3)
            {
                case 0: Crate(ctx, x, y, 30 + 40 * t); break;
                case 1: Barrel(ctx, x, y, 24 + 30 * t); break;
                default: Bollard(ctx, x, y, 18 + 22 * t); break;
            }
        }
        for (int i = 0; i < 3; i++)
            Critters.Gull(ctx, quayFront + dir * ctx.Range(50, 300), ctx.Range(horizon - 200, horizon + 20), ctx.Range(14, 22));
    }

    private static void FishingBoat(PaintContext ctx, float x, float y, float size, SKColor hull)
    {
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
        for (int i = 0; i < 4; i++)
            ctx.Circle(x + size * (0.3f - 0.12f * i), y - size * (0.92f - 0.08f * i), size * 0.025f, Flowers.Blooms[i % Flowers.Blooms.Length]);
        // its wobbling reflection
        for (int i = 0; i < 4; i++)
            ctx.Line(x - size * 0.4f + ctx.Range(-5, 5), y + size * (0.14f + i * 0.07f), x + size * 0.4f + ctx.Range(-5, 5), y + size * (0.14f + i * 0.07f),
                ColorMath.Alpha(hull, 0.35f - i * 0.07f), size * 0.03f);
    }

    private static void Crate(PaintContext ctx, float x, float y, float s)
    {
        var wood = new SKColor(0xC0, 0x8E, 0x5A);
        ctx.Rect(x - s / 2, y - s, s, s, wood);
        var dark = ColorMath.Darken(wood, 0.3f);
        ctx.Canvas.DrawRect(x - s / 2, y - s, s, s, ctx.Stroke(dark, s * 0.06f));
        ctx.Line(x - s / 2, y - s, x + s / 2, y, dark, s * 0.06f);
        for (int i = 0; i < 3; i++) ctx.Circle(x + ctx.Range(-0.3f, 0.3f) * s, y - s - s * 0.15f, s * 0.18f, new SKColor(0xE8, 0x6A, 0x3A));
    }

    private static void Barrel(PaintContext ctx, float x, float y, float s)
    {
        var wood = new SKColor(0x9A, 0x62, 0x3A);
        ctx.Oval(x, y - s * 0.6f, s * 0.45f, s * 0.6f, ColorMath.Darken(wood, 0.1f));
        ctx.Rect(SKRect.Create(x - s * 0.42f, y - s * 1.1f, s * 0.84f, s), PaintContext.Linear(new SKPoint(x - s * 0.42f, 0), new SKPoint(x + s * 0.42f, 0), ColorMath.Lighten(wood, 0.2f), ColorMath.Darken(wood, 0.3f)));
        ctx.Line(x - s * 0.42f, y - s * 0.85f, x + s * 0.42f, y - s * 0.85f, new SKColor(0x55, 0x55, 0x5E), s * 0.07f);
        ctx.Line(x - s * 0.42f, y - s * 0.35f, x + s * 0.42f, y - s * 0.35f, new SKColor(0x55, 0x55, 0x5E), s * 0.07f);
        ctx.Oval(x, y - s * 1.1f, s * 0.42f, s * 0.1f, ColorMath.Darken(wood, 0.2f));
    }

    private static void Bollard(PaintContext ctx, float x, float y, float s)
    {
        var iron = new SKColor(0x3A, 0x3E, 0x4A);
        ctx.Rect(x - s * 0.3f, y - s, s * 0.6f, s, iron);
        ctx.Oval(x, y - s, s * 0.45f, s * 0.15f, ColorMath.Lighten(iron, 0.2f));
        using var rope = new SKPath();
        rope.MoveTo(x, y - s * 0.6f);
        rope.QuadTo(x + s * 2, y + s * 0.6f, x + s * 4, y + s * 0.2f);
        ctx.Canvas.DrawPath(rope, ctx.Stroke(new SKColor(0xD8, 0xC0, 0x90), s * 0.1f));
    }

    /// <summary>Palm islands in a turquoise lagoon, a sand bar in front, palms leaning in from the side.</summary>
    private static void Tropical(PaintContext ctx, bool left, float horizon)
    {
        for (int i = 0; i < ctx.Int(1, 3); i++)
        {
            float ix = ctx.Range(0.15f, 0.85f) * ctx.W, iy = horizon + ctx.Range(25, 70);
            float iw = ctx.Range(90, 180);
            ctx.Oval(ix, iy, iw, iw * 0.12f, ColorMath.Alpha(SKColors.White, 0.5f));
            ctx.Oval(ix, iy - 2, iw * 0.85f, iw * 0.09f, Sand);
            using var bush = new SKPath();
            for (int k = 0; k < 5; k++) bush.AddCircle(ix + ctx.Range(-0.5f, 0.5f) * iw, iy - iw * 0.06f, iw * ctx.Range(0.1f, 0.18f));
            ctx.Path(bush, new SKColor(0x4E, 0x9A, 0x4A));
            for (int k = 0; k < ctx.Int(1, 4); k++)
                Palm(ctx, ix + ctx.Range(-0.4f, 0.4f) * iw, iy - iw * 0.04f, iw * ctx.Range(0.7f, 1f), ctx.Range(-0.4f, 0.4f));
        }
        float shore = ctx.H * ctx.Range(0.74f, 0.8f);
        using var sand = new SKPath();
        sand.MoveTo(-10, ctx.H + 10);
        for (float x = -10; x <= ctx.W + 10; x += 8)
            sand.LineTo(x, shore + 30 * (float)DetMath.Sin(x / 260.0 + 1) + (left ? -1 : 1) * (x - ctx.W / 2) * 0.06f);
        sand.LineTo(ctx.W + 10, ctx.H + 10);
        sand.Close();
        using (var foam = new SKPath(sand))
        {
            foam.Offset(0, -14);
            ctx.Path(foam, ColorMath.Alpha(SKColors.White, 0.85f));
        }
        ctx.Path(sand, PaintContext.Vertical(shore - 40, ctx.H, ColorMath.Lighten(Sand, 0.15f), Sand));
        Terrain.Dabs(ctx, sand, Sand, 200, 5, 0.08f);
        for (int i = 0; i < 10; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(shore + 40, ctx.H - 10);
            if (ctx.Chance(0.5)) Starfish(ctx, x, y, ctx.Range(12, 20)); else Shell(ctx, x, y, ctx.Range(10, 16));
        }
        for (int i = 0; i < 3; i++) Coconut(ctx, ctx.Range(0.1f, 0.9f) * ctx.W, ctx.H - ctx.Range(20, 80), ctx.Range(16, 22));
        float px = left ? ctx.Range(-20, 60) : ctx.W - ctx.Range(-20, 60);
        Palm(ctx, px, ctx.H + 20, ctx.Range(520, 640), left ? 0.45f : -0.45f);
        if (ctx.Chance(0.6)) Palm(ctx, px + (left ? 1 : -1) * ctx.Range(90, 160), ctx.H + 20, ctx.Range(380, 460), left ? 0.3f : -0.3f);
        Umbrella(ctx, left ? ctx.Range(0.55f, 0.8f) * ctx.W : ctx.Range(0.2f, 0.45f) * ctx.W, ctx.H - ctx.Range(60, 110), ctx.Range(130, 170));
    }

    /// <summary>A palm with a curving, ringed trunk and drooping fronds.</summary>
    public static void Palm(PaintContext ctx, float x, float groundY, float height, float lean)
    {
        var trunk = new SKColor(0xA8, 0x82, 0x5A);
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
            float px = (1 - t) * (1 - t) * x + 2 * (1 - t) * t * cx + t * t * topX;
            float py = (1 - t) * (1 - t) * groundY + 2 * (1 - t) * t * cy + t * t * topY;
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
            double a = -DetMath.Pi + DetMath.Pi * f / (fronds - 1) + ctx.Range(-0.15f, 0.15f);
            float len = height * ctx.Range(0.38f, 0.5f);
            float ex = topX + (float)DetMath.Cos(a) * len, ey = topY + (float)DetMath.Sin(a) * len * 0.35f + len * 0.35f;
            float mx = topX + (float)DetMath.Cos(a) * len * 0.5f, my = topY + (float)DetMath.Sin(a) * len * 0.5f - len * 0.1f;
            var c = f % 2 == 0 ? green : ColorMath.Lighten(green, 0.12f);
            for (int k = 1; k <= 12; k++)
            {
                float t = k / 12f;
                float px = (1 - t) * (1 - t) * topX + 2 * (1 - t) * t * mx + t * t * ex;
                float py = (1 - t) * (1 - t) * topY + 2 * (1 - t) * t * my + t * t * ey;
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

    private static void Coconut(PaintContext ctx, float x, float y, float r)
    {
        ctx.Oval(x + r * 0.2f, y + r * 0.8f, r, r * 0.25f, ColorMath.Alpha(SKColors.Black, 0.15f));
        ctx.Circle(x, y, r, new SKColor(0x7A, 0x55, 0x38));
        ctx.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.35f, new SKColor(0x9A, 0x72, 0x50));
    }

    /// <summary>Rows of little wave crests, spaced wider as they come nearer, so the sea reads as a surface.</summary>
    private static void WaveRows(PaintContext ctx, float horizon, float bottom, SKColor seaNear)
    {
        int rows = 26;
        for (int r = 1; r <= rows; r++)
        {
            float u = (float)r / rows;
            float y = horizon + (bottom - horizon) * u * u;
            float w = 14 + 90 * u * u, h = 1.5f + 9 * u * u;
            float offset = ctx.Range(0, w);
            var crest = ColorMath.Alpha(Foam, 0.35f + 0.35f * u);
            var trough = ColorMath.Alpha(ColorMath.Darken(seaNear, 0.35f), 0.3f + 0.3f * u);
            for (float x = -offset; x < ctx.W + w; x += w * ctx.Range(0.9f, 1.6f))
            {
                if (ctx.Chance(0.25)) continue;
                float ww = w * ctx.Range(0.5f, 0.9f), yy = y + ctx.Range(-h, h);
                using var p = new SKPath();
                p.MoveTo(x, yy);
                p.QuadTo(x + ww / 2, yy - h * 2, x + ww, yy);
                ctx.Canvas.DrawPath(p, ctx.Stroke(trough, 1 + 2.5f * u));
                using var q = new SKPath();
                q.MoveTo(x + ww * 0.1f, yy - h * 0.5f);
                q.QuadTo(x + ww / 2, yy - h * 2.2f, x + ww * 0.8f, yy - h * 0.7f);
                ctx.Canvas.DrawPath(q, ctx.Stroke(crest, 0.8f + 2 * u));
            }
        }
    }

    private static void Headland(PaintContext ctx, bool left, float horizon, bool evening)
    {
        float reach = ctx.Range(0.22f, 0.34f) * ctx.W;
        float top = horizon - ctx.Range(90, 170);
        float foot = horizon + ctx.Range(150, 230);
        float edge = left ? -10 : ctx.W + 10;
        float dir = left ? 1 : -1;
        float tip = edge + dir * reach;
        var rock = evening ? new SKColor(0x9A, 0x78, 0x78) : new SKColor(0xB5, 0x93, 0x78);
        using var cliff = new SKPath();
        cliff.MoveTo(edge, foot + 30);
        cliff.LineTo(edge, top);
        cliff.CubicTo(edge + dir * reach * 0.5f, top - 20, tip - dir * reach * 0.15f, top + 5, tip, top + (foot - top) * 0.35f);
        cliff.CubicTo(tip + dir * 15, top + (foot - top) * 0.6f, tip + dir * 40, foot - 10, tip + dir * 60, foot);
        cliff.LineTo(edge, foot + 30);
        cliff.Close();
        ctx.Path(cliff, PaintContext.Linear(new SKPoint(edge, top), new SKPoint(tip + dir * 60, foot),
            ColorMath.Lighten(rock, 0.15f), ColorMath.Darken(rock, 0.3f)));
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(cliff, antialias: true);
        // rock faces in lighter and darker facets, lit from the sea side
        for (int i = 0; i < 70; i++)
        {
            float fx = edge + dir * ctx.Range(-20, reach + 60), fy = ctx.Range(top, foot + 20);
            float fs = ctx.Range(25, 70);
            using var facet = new SKPath();
            facet.MoveTo(fx, fy - fs * ctx.Range(0.5f, 1f));
            facet.LineTo(fx + fs * ctx.Range(0.4f, 1f), fy + ctx.Range(-0.2f, 0.4f) * fs);
            facet.LineTo(fx + ctx.Range(-0.3f, 0.3f) * fs, fy + fs * ctx.Range(0.5f, 1f));
            facet.LineTo(fx - fs * ctx.Range(0.4f, 1f), fy + ctx.Range(-0.2f, 0.4f) * fs);
            facet.Close();
            float towardsSea = Math.Abs(fx - edge) / reach;
            var c = ctx.Chance(0.3 + 0.4 * towardsSea) ? ColorMath.Lighten(rock, ctx.Range(0.05f, 0.25f)) : ColorMath.Darken(rock, ctx.Range(0.05f, 0.3f));
            ctx.Path(facet, ColorMath.Alpha(c, 0.55f));
        }
        // strata and cracks
        for (int i = 0; i < 14; i++)
        {
            float y = top + 25 + (foot - top) * i / 14f;
            ctx.Line(edge, y + ctx.Range(-4, 4), tip + dir * 80, y + ctx.Range(-12, 12), ColorMath.Alpha(ColorMath.Darken(rock, 0.35f), 0.35f), ctx.Range(2, 5));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = edge + dir * ctx.Range(10, reach);
            float y = ctx.Range(top + 30, foot);
            ctx.Line(x, y, x + ctx.Range(-10, 10), y + ctx.Range(20, 50), ColorMath.Alpha(ColorMath.Darken(rock, 0.45f), 0.4f), 2.5f);
        }
        ctx.Canvas.Restore();
        // a grassy cap over the cliff top
        using var grass = new SKPath();
        grass.MoveTo(edge, top - 8);
        grass.CubicTo(edge + dir * reach * 0.5f, top - 28, tip - dir * reach * 0.15f, top - 3, tip + dir * 6, top + (foot - top) * 0.3f);
        grass.CubicTo(tip - dir * reach * 0.3f, top + 30, edge + dir * reach * 0.4f, top + 5, edge, top + 40);
        grass.Close();
        var green = new SKColor(0x6F, 0xB0, 0x4E);
        ctx.Path(grass, PaintContext.Vertical(top - 20, top + 40, ColorMath.Lighten(green, 0.15f), ColorMath.Darken(green, 0.1f)));
        for (float x = edge; Math.Abs(x - edge) < reach * 0.85f; x += dir * ctx.Range(30, 70))
        {
            float gy = top - 12 + ctx.Range(0, 25) * Math.Abs(x - edge) / reach;
            Trees.Bush(ctx, x, gy, ctx.Range(26, 44), ColorMath.Darken(green, 0.15f), ctx.Chance(0.5) ? ctx.Pick(Flowers.Blooms) : null);
        }
        float lx = edge + dir * reach * ctx.Range(0.45f, 0.6f);
        Buildings.Lighthouse(ctx, lx, top - 12, ctx.Range(240, 300), ctx.Chance(0.7) ? new SKColor(0xD9, 0x3F, 0x3F) : new SKColor(0x2F, 0x5B, 0x9A), evening);
        Buildings.House(ctx, lx + dir * 60 - (left ? 0 : 70), top - 8, 70, new SKColor(0xF6, 0xF1, 0xE6), new SKColor(0xC0, 0x4B, 0x3A));
        Terrain.GrassTufts(ctx, edge, tip, x => top - 14 + 0 * x, 12, 20, 14, ColorMath.Darken(green, 0.1f));
        // rocks and foam at the foot
        for (int i = 0; i < 7; i++)
        {
            float x = tip + dir * ctx.Range(20, 130), y = foot + ctx.Range(-20, 25);
            float s = ctx.Range(14, 34);
            for (int f = 0; f < 5; f++)
                ctx.Oval(x + ctx.Range(-s, s), y + s * 0.1f, s * ctx.Range(0.3f, 0.6f), s * 0.14f, ColorMath.Alpha(Foam, 0.8f));
            Terrain.Rock(ctx, x, y, s, ColorMath.Darken(rock, 0.15f));
        }
    }

    private static void Beach(PaintContext ctx, bool headlandLeft, float horizon)
    {
        // the beach rises from the corner opposite the headland
        float shoreTop = ctx.H * ctx.Range(0.74f, 0.8f);
        float rise = ctx.Range(60, 130);
        float Shore(float x)
        {
            float t = x / ctx.W;
            if (headlandLeft) t = 1 - t;
            return shoreTop + rise * (1 - t) - rise * 0.5f + 10 * (float)DetMath.Sin(x / 70.0);
        }
        using var sand = new SKPath();
        sand.MoveTo(-10, ctx.H + 10);
        for (float x = -10; x <= ctx.W + 10; x += 6) sand.LineTo(x, Shore(x));
        sand.LineTo(ctx.W + 10, ctx.H + 10);
        sand.Close();
        // wet sand and two lines of foam lapping at the edge
        using (var wet = new SKPath())
        {
            wet.MoveTo(-10, ctx.H + 10);
            for (float x = -10; x <= ctx.W + 10; x += 6) wet.LineTo(x, Shore(x) - 16);
            wet.LineTo(ctx.W + 10, ctx.H + 10);
            wet.Close();
            ctx.Path(wet, ColorMath.Mix(Sand, new SKColor(0x7F, 0xC8, 0xD8), 0.5f));
        }
        for (int line = 0; line < 2; line++)
        {
            using var foam = new SKPath();
            float lift = 22 + line * 24;
            foam.MoveTo(-10, Shore(-10) - lift);
            for (float x = -10; x <= ctx.W + 10; x += 6)
                foam.LineTo(x, Shore(x) - lift + 5 * (float)DetMath.Sin(x / 23.0 + line * 2));
            ctx.Canvas.DrawPath(foam, ctx.Stroke(ColorMath.Alpha(Foam, 0.85f - line * 0.35f), 5 - line * 1.5f));
        }
        ctx.Path(sand, PaintContext.Vertical(shoreTop - rise, ctx.H, ColorMath.Lighten(Sand, 0.1f), ColorMath.Darken(Sand, 0.08f)));
        Terrain.Dabs(ctx, sand, Sand, 300, 5, 0.1f);
        // shells, starfish and pebbles
        for (int i = 0; i < 18; i++)
        {
            float x = ctx.Range(0, ctx.W), y = Shore(x) + ctx.Range(25, ctx.H - Shore(x));
            if (y > ctx.H - 10) continue;
            switch (ctx.Int(0, 3))
            {
                case 0: Starfish(ctx, x, y, ctx.Range(12, 22)); break;
                case 1: Shell(ctx, x, y, ctx.Range(10, 18)); break;
                default: ctx.Oval(x, y, ctx.Range(4, 9), ctx.Range(3, 5), ctx.Jitter(new SKColor(0xA8, 0x9C, 0x90), 10, 0.1f, 0.1f)); break;
            }
        }
        // dune grass and a beach umbrella on the high side
        float highX = headlandLeft ? ctx.W * ctx.Range(0.72f, 0.9f) : ctx.W * ctx.Range(0.1f, 0.28f);
        for (int i = 0; i < 6; i++)
        {
            float x = highX + ctx.Range(-130, 130);
            Terrain.GrassTufts(ctx, x, x, _ => ctx.H - ctx.Range(10, 60), 0, 1, ctx.Range(34, 50), new SKColor(0x8D, 0xA8, 0x4E));
        }
        // ripples left in the sand by the tide
        for (int i = 0; i < 26; i++)
        {
            float x = ctx.Range(0, ctx.W), y = Shore(x) + ctx.Range(30, ctx.H - Shore(x));
            float w = ctx.Range(40, 110);
            using var ripple = new SKPath();
            ripple.MoveTo(x - w / 2, y);
            ripple.QuadTo(x, y - ctx.Range(4, 10), x + w / 2, y);
            ctx.Canvas.DrawPath(ripple, ctx.Stroke(ColorMath.Alpha(ColorMath.Darken(Sand, 0.18f), 0.5f), 2.2f));
        }
        float lowX = headlandLeft ? ctx.W * ctx.Range(0.25f, 0.5f) : ctx.W * ctx.Range(0.5f, 0.75f);
        Sandcastle(ctx, lowX, ctx.H - ctx.Range(40, 80), ctx.Range(110, 150));
        Bucket(ctx, lowX + ctx.Range(110, 160), ctx.H - ctx.Range(30, 60), ctx.Range(45, 60));
        BeachBall(ctx, highX + (headlandLeft ? -1 : 1) * ctx.Range(140, 220), Shore(highX) + ctx.Range(70, 110), ctx.Range(26, 34));
        Umbrella(ctx, highX + ctx.Range(-60, 60), Shore(highX) + ctx.Range(110, 150), ctx.Range(130, 170));
    }

    private static void Sandcastle(PaintContext ctx, float x, float groundY, float size)
    {
        var wet = ColorMath.Darken(Sand, 0.12f);
        ctx.Oval(x, groundY, size * 0.75f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.15f));
        float baseW = size * 1.2f, baseH = size * 0.32f;
        ctx.Rect(SKRect.Create(x - baseW / 2, groundY - baseH, baseW, baseH), PaintContext.Linear(new SKPoint(x - baseW / 2, 0), new SKPoint(x + baseW / 2, 0), ColorMath.Lighten(wet, 0.1f), ColorMath.Darken(wet, 0.15f)));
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
        ctx.Path(flag, ctx.Pick(Flowers.Blooms.Take(3).ToArray()));
        for (int i = 0; i < 4; i++) Shell(ctx, x + ctx.Range(-baseW / 2, baseW / 2), groundY - baseH * ctx.Range(0.2f, 0.8f), size * 0.07f);
    }

    private static void Bucket(PaintContext ctx, float x, float groundY, float size)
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
        Arcs.Add(handle, SKRect.Create(x - size * 0.45f, groundY - size * 1.45f, size * 0.9f, size * 0.9f), 180, 180);
        ctx.Canvas.DrawPath(handle, ctx.Stroke(ColorMath.Darken(c, 0.2f), size * 0.05f));
        ctx.Line(x + size * 0.6f, groundY - size * 0.1f, x + size * 0.95f, groundY - size * 1.1f, new SKColor(0xF5, 0xC0, 0x30), size * 0.07f);
        ctx.Oval(x + size * 0.58f, groundY - size * 0.05f, size * 0.14f, size * 0.2f, new SKColor(0xF5, 0xC0, 0x30));
    }

    private static void BeachBall(PaintContext ctx, float x, float y, float r)
    {
        ctx.Oval(x + r * 0.2f, y + r * 0.95f, r * 0.9f, r * 0.2f, ColorMath.Alpha(SKColors.Black, 0.18f));
        var colors = new[] { new SKColor(0xF0, 0x4E, 0x4E), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0x3E, 0x8E, 0xE0), new SKColor(0xFF, 0xD0, 0x3A), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0x4C, 0xB8, 0x6A) };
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

    private static void Starfish(PaintContext ctx, float x, float y, float size)
    {
        using var p = new SKPath();
        double rot = ctx.Range(0, 1.2f);
        for (int i = 0; i < 10; i++)
        {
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

    private static void Shell(PaintContext ctx, float x, float y, float size)
    {
        var c = ctx.Pick(new[] { new SKColor(0xFB, 0xE6, 0xDC), new SKColor(0xF8, 0xD0, 0xC0), new SKColor(0xFF, 0xF2, 0xE0) });
        using var p = new SKPath();
        p.MoveTo(x, y + size * 0.4f);
        p.LineTo(x - size * 0.6f, y - size * 0.1f);
        p.QuadTo(x, y - size * 0.9f, x + size * 0.6f, y - size * 0.1f);
        p.Close();
        ctx.Path(p, c);
        for (int i = -2; i <= 2; i++)
            ctx.Line(x, y + size * 0.35f, x + i * size * 0.22f, y - size * 0.4f + Math.Abs(i) * size * 0.12f, ColorMath.Darken(c, 0.2f), 1.2f);
    }

    private static void Umbrella(PaintContext ctx, float x, float y, float size)
    {
        var a = ctx.Pick(new[] { new SKColor(0xE8, 0x4F, 0x5A), new SKColor(0x3F, 0x8F, 0xD8), new SKColor(0xF5, 0xB0, 0x2E) });
        var b = new SKColor(0xFF, 0xFB, 0xF2);
        ctx.Oval(x + size * 0.15f, y + 4, size * 0.55f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.15f));
        ctx.Line(x, y, x - size * 0.08f, y - size * 0.85f, new SKColor(0x8A, 0x70, 0x5A), size * 0.035f);
        float cx = x - size * 0.08f, cy = y - size * 0.85f;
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
}
