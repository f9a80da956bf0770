/*
 * Paints a flower picture from back to front: sky, hazy hills and trees, then the near ground,
 * which one of three private painters fills, and lastly butterflies. Paint picks the painter from
 * the plan's layout and the season, and passes on the near ridge, which tells each where the
 * ground starts. All three show depth with a value u that runs from 0 far away to 1 at the bottom
 * edge and drives position and size. Random draws are taken in call order, so moving one changes
 * the rest of the picture for the same seed.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// Flowers: a wild meadow of mixed blooms, striped fields of tulips running to a windmill, or lavender rows with
/// sunflowers; always with big blooms in front and a soft sky behind.
/// </summary>
internal static class FlowersScene
{
    /// <summary>
    /// Names the three ways to fill the ground; it is not the plan's layout number, which Paint
    /// translates into one of these.
    /// </summary>
    private enum Layout { Meadow, TulipRows, Lavender }

    public static void Paint(PaintContext ctx)
    {
        // tulips are spring's, lavender summer's; the meadow blooms in both
        bool spring = ctx.SeasonOrHint == Season.Spring;
        // Any season but spring gets lavender as its rows, not only summer.
        var layouts = spring ? new[] { Layout.Meadow, Layout.TulipRows } : new[] { Layout.Meadow, Layout.Lavender };
        // the compositions: six meadows, each with its own landmark (0 to 5), and the season's rows (6)
        var layout = (ctx.Layout ?? ctx.Int(0, 7)) == 6 ? layouts[1] : Layout.Meadow;
        // Day stands in the list twice, so two of the five positions lead to it.
        var sky = ctx.Sky(new[] { SkyPalette.Day, SkyPalette.Dawn, SkyPalette.Golden, SkyPalette.Sunset, SkyPalette.Day }[ctx.Choose(5, 2)]);
        float horizon = ctx.Horizon(0.34f, 0.42f);
        Sky.Gradient(ctx, sky, horizon + 40);
        float sunX = ctx.Range(0.1f, 0.9f) * ctx.W, sunY = ctx.Range(90, horizon - 120);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(30, 42), sky.Sun);
        Sky.CloudBand(ctx, sky, 70, horizon - 70, (int)(ctx.W / 260) + 2, 0.85f, new SKPoint(sunX, sunY), 60);
        Sky.Birds(ctx, ctx.Range(0.2f, 0.8f) * ctx.W, ctx.Range(80, horizon - 100), ctx.Int(2, 6), 9, ColorMath.Darken(sky.Top, 0.5f));

        var haze = sky.Horizon;
        var far = new Ridge(ctx.Rng, horizon - 20, 35, 500);
        // The far hill takes 55% and 40% of the horizon's colour, and its trees 45%, so they
        // recede behind the clear greens of the near ground.
        Terrain.Ground(ctx, far, ColorMath.Mix(new SKColor(0x93, 0xB8, 0x8C), haze, 0.55f), ColorMath.Mix(new SKColor(0x7F, 0xA8, 0x7A), haze, 0.4f));
        for (float x = ctx.Range(0, 40); x < ctx.W; x += ctx.Range(25, 80))
            Trees.Round(ctx, x, far.Y(x) + 5, ctx.Range(18, 30), ColorMath.Mix(new SKColor(0x5E, 0x93, 0x55), haze, 0.45f));
        var near = new Ridge(ctx.Rng, horizon + 25, 12, 700);
        // The outline of the ground lives until Paint ends, because Meadow scatters its dabs and
        // specks inside it.
        using var ground = Terrain.Hill(ctx, near, new SKColor(0x9C, 0xC8, 0x62), new SKColor(0x4F, 0x8F, 0x3A));

        switch (layout)
        {
            case Layout.Meadow: Meadow(ctx, near, ground); break;
            case Layout.TulipRows: TulipRows(ctx, near, horizon); break;
            default: LavenderRows(ctx, near, horizon); break;
        }
        // Butterflies come after the flowers so that no bloom covers them. They take their colours
        // from the general set of blooms, not from the picture's palette.
        for (int i = 0; i < ctx.Int(3, 6); i++)
            Critters.Butterfly(ctx, ctx.Range(0.05f, 0.95f) * ctx.W, ctx.Range(horizon + 60, ctx.H - 100), ctx.Range(12, 20), ctx.Pick(Flowers.Blooms));
        Finish.Apply(ctx);
    }

    private static void Meadow(PaintContext ctx, Ridge near, SKPath ground)
    {
        var palette = PickPalette(ctx);
        Terrain.Dabs(ctx, ground, new SKColor(0x7F, 0xB5, 0x52), 300, 10);
        // distant drifts of colour, then ever larger flowers towards the front
        float top = Terrain.MinY(ctx, near);
        // Each of the five drifts is an oval filled with specks of one colour and a lighter shade
        // of it. The oval's left edge and its width are drawn separately, so it need not be
        // centred on cx.
        for (int band = 0; band < 5; band++)
        {
            var c = ctx.Pick(palette);
            float cx = ctx.Range(0, ctx.W), cy = top + ctx.Range(20, 120);
            using var drift = new SKPath();
            drift.AddOval(SKRect.Create(cx - ctx.Range(120, 260), cy - 12, ctx.Range(240, 520), ctx.Range(24, 46)));
            Flowers.Specks(ctx, drift, 220, 2.2f, new[] { c, ColorMath.Lighten(c, 0.2f) });
        }
        Flowers.Specks(ctx, ground, 900, 2.4f, palette);
        // Daisy, poppy and cosmos are entered twice among the eleven, which makes them more common
        // than the others. Order counts too, since the drifts below index into this list.
        var kinds = new[]
        {
            Flowers.Kind.Daisy, Flowers.Kind.Daisy, Flowers.Kind.Tulip, Flowers.Kind.Poppy, Flowers.Kind.Poppy, Flowers.Kind.Sunflower,
            Flowers.Kind.Lavender, Flowers.Kind.Ball, Flowers.Kind.Cosmos, Flowers.Kind.Cosmos, Flowers.Kind.Bell,
        };
        // a centrepiece in the middle distance, so each meadow has its own landmark
        float treeX = ctx.Chance(0.5) ? ctx.Range(0.05f, 0.3f) * ctx.W : ctx.Range(0.7f, 0.95f) * ctx.W;
        // The landmark's foot is 60 to 100 units below the ridge line, on the meadow and in front
        // of the horizon.
        float treeY = near.Y(treeX) + ctx.Range(60, 100);
        // Stays null except for the bench landmark. When set, it keeps flowers off the path and
        // has to live until the last one is placed.
        SKPath? path = null;
        // Landmarks by number: 0 a lone tree, 1 a house, 2 a bench with a path, 4 a windmill, 5 a
        // barn. Number 3 has no case of its own and falls to the default, the tree with beehives.
        switch (ctx.Layout is int planned ? planned % 6 : ctx.Int(0, 6))
        {
            case 0:
                Trees.Round(ctx, treeX, treeY, ctx.Range(150, 190), new SKColor(0x5E, 0xA0, 0x48));
                break;
            case 1:
            {
                float hx = treeX - 110;
                Buildings.House(ctx, hx, treeY, ctx.Range(200, 240), ctx.Pick(Buildings.Walls), ctx.Pick(Buildings.Roofs));
                Trees.Round(ctx, hx + 300, treeY + 10, ctx.Range(130, 160), new SKColor(0x5E, 0xA0, 0x48));
                Props.Picket(ctx, hx - 160, hx + 420, _ => treeY + 60, 44);
                break;
            }
            case 2:
                Trees.Round(ctx, treeX, treeY, ctx.Range(150, 190), new SKColor(0x5E, 0xA0, 0x48));
                Props.Bench(ctx, treeX + 110, treeY + 20, 110);
                // The far end of the path meets the bench, which stands 110 units right of the
                // tree.
                path = Props.Path(ctx, ctx.Range(0.35f, 0.65f) * ctx.W, treeX + 100, treeY + 25, 260, new SKColor(0xD8, 0xC0, 0x90));
                break;
            case 4:
                // a windmill on the rise, its sails turning over the flowers
                Buildings.Windmill(ctx, treeX, treeY + 10, ctx.Range(260, 320), new SKColor(0xF0, 0xE8, 0xDA), new SKColor(0x8A, 0x4A, 0x3A));
                break;
            case 5:
                // a red barn with the hay stacked beside it
                Buildings.Barn(ctx, treeX - 90, treeY + 20, ctx.Range(170, 210), new SKColor(0xC2, 0x41, 0x36));
                // The stacks run towards the middle of the picture, at 190, 270 and 350 units from
                // the landmark, so they do not run out of the near side of the frame. Each stands
                // 12 units lower than the one before and overlaps it.
                for (int i = 0; i < 3; i++) Props.Haystack(ctx, treeX + (treeX < ctx.W / 2 ? 1 : -1) * (190 + i * 80), treeY + 30 + i * 12, ctx.Range(60, 80));
                break;
            default:
                Trees.Round(ctx, treeX, treeY, ctx.Range(130, 160), new SKColor(0x5E, 0xA0, 0x48));
                Props.Beehives(ctx, treeX + (treeX < ctx.W / 2 ? 100 : -260), treeY + 30, 50, ctx.Int(2, 4));
                break;
        }
        for (int i = 0; i < 5; i++)
        {
            float bx = treeX + ctx.Range(-260, 260);
            Trees.Bush(ctx, bx, near.Y(bx) + ctx.Range(50, 110), ctx.Range(30, 50), new SKColor(0x55, 0x92, 0x42), ctx.Pick(palette));
        }
        var items = new List<(float X, float Y, float Size, Flowers.Kind Kind, SKColor Color)>();
        // The count follows the width so that the density stays the same: a picture 1500 units
        // wide gets 480 flowers.
        int count = (int)(ctx.W / 1000 * 320);
        for (int i = 0; i < count; i++)
        {
            float u = ctx.Range(0.0f, 1f);
            float y = top + 50 + (ctx.H + 40 - top - 50) * u;
            // Size grows with the square of depth, from 7 at the back through 17.5 halfway to 49
            // in front, before the random 0.8 to 1.2.
            float size = 7 + 42 * u * u;
            // drifts: neighbours tend to share a kind and colour
            int drift = (int)(ctx.Range(0, ctx.W) / 160);
            var kind = ctx.Chance(0.6) ? kinds[(drift * 7 + (int)(u * 5)) % kinds.Length] : ctx.Pick(kinds);
            var color = ctx.Chance(0.6) ? palette[(drift * 3 + (int)(u * 4)) % palette.Length] : ctx.Pick(palette);
            items.Add((drift * 160 + ctx.Range(-20, 180), y, size * ctx.Range(0.8f, 1.2f), kind, color));
        }
        var grass = new SKColor(0x4E, 0x8F, 0x3A);
        // Painting by rising Y lets nearer flowers cover those behind; the list itself is in
        // random order.
        foreach (var f in items.OrderBy(f => f.Y))
        {
            // Only the flower's base point is tested, so a bloom rooted beside the path may still
            // hang over it.
            if (path is not null && path.Contains(f.X, f.Y)) continue;
            if (f.Size > 20 && ctx.Chance(0.5)) Terrain.GrassTufts(ctx, f.X, f.X, _ => f.Y, 0, 1, f.Size * 1.4f, grass);
            Flowers.Draw(ctx, f.Kind, f.X, f.Y, f.Size, f.Color);
        }
        path?.Dispose();
    }

    private static void TulipRows(PaintContext ctx, Ridge near, float horizon)
    {
        var palette = PickPalette(ctx);
        float vanishX = ctx.Range(0.3f, 0.7f) * ctx.W;
        float top = near.Y(vanishX) + 6;
        float mill = vanishX + ctx.Range(-220, 220);
        // Mill, tree and house are painted before the stripes, which start at the ridge and cover
        // whatever reaches down into the field.
        Buildings.Windmill(ctx, mill, near.Y(mill) + 8, ctx.Range(120, 170), new SKColor(0xA8, 0x6E, 0x4E), new SKColor(0x5A, 0x4A, 0x4A));
        Trees.Round(ctx, mill + 90, near.Y(mill + 90) + 10, 45, new SKColor(0x4E, 0x8A, 0x45));
        Buildings.House(ctx, mill - 150, near.Y(mill - 150) + 10, 70, ctx.Pick(Buildings.Walls), ctx.Pick(Buildings.Roofs));
        int stripes = 14;
        // The fan is 2.6 times the picture's width. Even with the vanishing point at 0.3 or 0.7 of
        // the width it reaches past both bottom corners, so no bare ground is left there.
        float spread = ctx.W * 2.6f;
        var soil = new SKColor(0x6E, 0x8F, 0x3E);
        for (int i = 0; i < stripes; i++)
        {
            float x0 = vanishX - spread / 2 + spread * i / stripes, x1 = vanishX - spread / 2 + spread * (i + 1) / stripes;
            // Each stripe gives up 12% of its width on both sides at the near end. In a picture
            // 1500 units wide a stripe is about 279 across and each gap about 33.
            float gap = (x1 - x0) * 0.12f;
            var c = palette[i % palette.Length];
            using var stripe = new SKPath();
            // At the far end the stripes shrink to 2% of their width, not to a point, so their
            // colours still show at the horizon.
            stripe.MoveTo(vanishX + (x0 - vanishX) * 0.02f, top);
            stripe.LineTo(vanishX + (x1 - vanishX) * 0.02f, top);
            stripe.LineTo(x1 - gap, ctx.H + 10);
            stripe.LineTo(x0 + gap, ctx.H + 10);
            stripe.Close();
            ctx.Path(stripe, PaintContext.Vertical(top, ctx.H, ColorMath.Mix(c, ColorMath.Lighten(c, 0.3f), 0.5f), ColorMath.Darken(c, 0.1f)));
            ctx.Canvas.Save();
            ctx.Canvas.ClipPath(stripe, antialias: true);
            // tulip heads get bigger and sparser towards the front
            for (float u = 0.02f; u < 1f; u += 0.004f + 0.02f * u)
            {
                float y = top + (ctx.H + 10 - top) * u;
                // These are the stripe's own edges at depth u, found from the same end points as
                // its outline, so the heads fill it from side to side. Heads pushed over an edge
                // are cut off by the clip.
                float xl = DetMath.Lerp(vanishX + (x0 - vanishX) * 0.02f, x0 + gap, u), xr = DetMath.Lerp(vanishX + (x1 - vanishX) * 0.02f, x1 - gap, u);
                float s = 1.5f + 16 * u;
                for (float x = xl; x < xr; x += s * ctx.Range(1.6f, 2.4f))
                    ctx.Oval(x + ctx.Range(-s, s) * 0.3f, y + ctx.Range(-s, s) * 0.3f, s * 0.6f, s * 0.75f,
                        ctx.Chance(0.5) ? ColorMath.Lighten(c, 0.15f) : ColorMath.Darken(c, 0.12f));
            }
            // The furrow lies outside the stripe, so the clip has to go before it is painted.
            ctx.Canvas.Restore();
            using var furrow = new SKPath();
            furrow.MoveTo(vanishX + (x1 - vanishX) * 0.02f, top);
            // The furrow widens from a point to two gaps, meeting this stripe's edge at x1 - gap
            // and the next one's at x1 + gap.
            furrow.LineTo(x1 + gap, ctx.H + 10);
            furrow.LineTo(x1 - gap, ctx.H + 10);
            furrow.Close();
            ctx.Path(furrow, soil);
        }
        // a few full tulips right in front
        for (int i = 0; i < (int)(ctx.W / 60); i++)
        {
            float x = ctx.Range(0, ctx.W);
            // The feet lie between 30 units above the bottom edge and 10 below it, so these tulips
            // seem to grow right at the viewer's side.
            Flowers.Tulip(ctx, x, ctx.H + 10 - ctx.Range(0, 40), ctx.Range(36, 52), ctx.Pick(palette));
        }
    }

    private static void LavenderRows(PaintContext ctx, Ridge near, float horizon)
    {
        var lavender = new SKColor(0x9B, 0x7F, 0xD4);
        float vanishX = ctx.Range(0.3f, 0.7f) * ctx.W;
        float top = near.Y(vanishX) + 6;
        float house = vanishX + ctx.Range(-260, 260);
        Buildings.House(ctx, house, near.Y(house) + 12, 110, new SKColor(0xF4, 0xE3, 0xC3), new SKColor(0xD0, 0x6F, 0x3A));
        for (int i = 0; i < 5; i++) Trees.Poplar(ctx, house + 140 + i * 28, near.Y(house + 140 + i * 28) + 12, ctx.Range(80, 110), new SKColor(0x3F, 0x70, 0x45));
        int rows = 16;
        float spread = ctx.W * 3f;
        var soil = new SKColor(0xB8, 0x93, 0x62);
        // The bare soil is laid down first, over the full width, because the bushes leave strips
        // between the rows uncovered.
        using (var field = new SKPath())
        {
            field.AddRect(SKRect.Create(-10, top, ctx.W + 20, ctx.H - top + 10));
            ctx.Path(field, PaintContext.Vertical(top, ctx.H, ColorMath.Lighten(soil, 0.2f), soil));
        }
        for (int i = 0; i < rows; i++)
        {
            // Adding 0.5 gives the middle of the row; the bushes then spread to both sides of the
            // line from the vanishing point to it.
            float xc = vanishX - spread / 2 + spread * (i + 0.5f) / rows;
            for (float u = 0.01f; u < 1.05f; u += 0.006f + 0.03f * u)
            {
                float y = top + (ctx.H + 10 - top) * u;
                float x = DetMath.Lerp(vanishX, xc, u);
                // The half width is 34% of the row spacing at the front, plus 1.5 so that far
                // bushes do not vanish. At 1500 units wide the spacing is about 281 and a front
                // bush about 194, which leaves some 87 of soil.
                float half = spread / rows * 0.34f * u + 1.5f;
                float h = 2 + 60 * u;
                var c = ctx.Jitter(lavender, 10, 0.08f, 0.06f);
                using var bush = new SKPath();
                bush.AddOval(SKRect.Create(x - half, y - h * 0.7f, half * 2, h * 0.8f));
                ctx.Path(bush, PaintContext.Vertical(y - h * 0.7f, y, ColorMath.Lighten(c, 0.15f), ColorMath.Darken(c, 0.3f)));
                // Flower spikes are left off the far bushes, where they would be too small to tell
                // apart. They end at 0.8 to 1.05 of h, above the bush's top at 0.7.
                if (u > 0.35f)
                    for (int k = 0; k < 6; k++)
                    {
                        float sx = x + ctx.Range(-half, half) * 0.8f;
                        ctx.Line(sx, y - h * 0.5f, sx + ctx.Range(-4, 4), y - h * ctx.Range(0.8f, 1.05f), ColorMath.Lighten(c, 0.25f), 1 + 2.5f * u);
                    }
            }
        }
        // sunflowers at the near edge
        for (int i = 0; i < (int)(ctx.W / 160); i++)
        {
            float x = ctx.Range(0, ctx.W);
            // Rooted 20 units below the frame, so only the upper part of each plant shows. A
            // picture 1500 units wide gets nine.
            Flowers.Sunflower(ctx, x, ctx.H + 20, ctx.Range(50, 70));
        }
    }

    /// <summary>
    /// Called once by the meadow and once by the tulip rows, so all their flowers share one scheme;
    /// lavender rows have a fixed colour instead. Callers wrap their index by the palette's length,
    /// so palettes may differ in size but none may be empty.
    /// </summary>
    private static SKColor[] PickPalette(PaintContext ctx)
    {
        var palettes = new[]
        {
            new[] { new SKColor(0xF2, 0x5C, 0x6E), new SKColor(0xFF, 0xD9, 0x3D), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xC7, 0x7D, 0xF2), new SKColor(0xFF, 0xA6, 0x3D) },
            new[] { new SKColor(0xFF, 0x8F, 0xC8), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0x9F, 0x8C, 0xF2), new SKColor(0xFF, 0xC4, 0xD8), new SKColor(0x6F, 0x9C, 0xF7) },
            new[] { new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0xFF, 0xC8, 0x2E), new SKColor(0xFF, 0x7A, 0x2E), new SKColor(0xFF, 0xF2, 0xD0), new SKColor(0xD9, 0x4F, 0x8A) },
            new[] { new SKColor(0x6F, 0x9C, 0xF7), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xFF, 0xD9, 0x3D), new SKColor(0x9A, 0xD0, 0xFF), new SKColor(0xC7, 0x7D, 0xF2) },
            new[] { new SKColor(0xFF, 0x6A, 0x8A), new SKColor(0xFF, 0xB0, 0x40), new SKColor(0xFF, 0xE8, 0x8A), new SKColor(0xB0, 0x50, 0xD0), new SKColor(0xFF, 0xFF, 0xFF) },
        };
        return ctx.Pick(palettes);
    }
}
