/*
 * Paints one autumn picture back to front, so each layer covers the feet of the one behind: sky,
 * hazy hills with trees, fields with barn and windmill, meadow, then a lane or pond, a foreground
 * and the leaves. Paint makes the shared choices and hands the context, and where needed the
 * meadow ridge, to the private painters. Random values come from the context's generator in call
 * order, so adding, dropping or moving a draw changes what later steps paint for the same seed.
 * The painters also mark what they drew, and those marks feed the report of the picture.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// Autumn in the country: a lane between rows of red and golden trees, or a pond mirroring them, with harvest fields,
/// a barn, haystacks, a pumpkin patch and falling leaves.
/// </summary>
internal static class AutumnScene
{
    /// <summary>
    /// Trees, ground specks, floating and fallen leaves and the scarecrow's patch all pick from
    /// this one set, which keeps the picture's reds and golds in tune. Changing its length or order
    /// changes which colour an existing seed lands on.
    /// </summary>
    public static readonly SKColor[] Foliage =
    {
        new(0xE8, 0x7A, 0x2A), new(0xD4, 0x48, 0x2C), new(0xF2, 0xB8, 0x34), new(0xC8, 0x5A, 0x2A), new(0xB8, 0x3A, 0x3A),
        new(0xE8, 0x9A, 0x30), new(0x9A, 0xA0, 0x3A),
    };

    public static void Paint(PaintContext ctx)
    {
        // Halloween takes Dusk outright and skips both the sky choice and ctx.Sky, so a Halloween
        // picture makes no sky draw here at all.
        var sky = ctx.Holiday == Holiday.Halloween ? SkyPalette.Dusk
            : ctx.Sky(new[] { SkyPalette.Autumn, SkyPalette.Golden, SkyPalette.Sunset, SkyPalette.Day, SkyPalette.Dusk, SkyPalette.Overcast }[ctx.Choose(6)]);
        float horizon = ctx.Horizon(0.4f, 0.46f);
        // The gradient runs 60 units below the horizon, so a dip in the far ridge shows sky rather
        // than bare canvas.
        Sky.Gradient(ctx, sky, horizon + 60);
        // The sun's position is drawn even on Halloween, when no sun is painted, because the cloud
        // band below still takes it.
        float sunX = ctx.Range(0.15f, 0.85f) * ctx.W, sunY = horizon - ctx.Range(80, 220);
        // Halloween's dusk belongs to its full moon
        bool halloween = ctx.Holiday == Holiday.Halloween;
        if (!halloween)
        {
            Sky.Rays(ctx, sunX, sunY, 700, sky.Sun, 12);
            Sky.Sun(ctx, sunX, sunY, ctx.Range(34, 48), sky.Sun);
        }
        Sky.CloudBand(ctx, sky, 70, horizon - 80, (int)(ctx.W / 250) + 2, 0.9f, new SKPoint(sunX, sunY), 70);
        Sky.Birds(ctx, ctx.Range(0.2f, 0.8f) * ctx.W, ctx.Range(80, horizon - 120), ctx.Int(5, 10), 10, ColorMath.Darken(sky.Top, 0.5f));
        // The chance is rolled before the other two tests, so it uses up its draw even when
        // Halloween or an overcast sky rules the balloons out.
        if (ctx.Chance(0.2) && !halloween && sky != SkyPalette.Overcast) Balloons.Drift(ctx, 70, horizon - 110, ctx.Int(2, 4));
        var haze = sky.Horizon;

        var far = new Ridge(ctx.Rng, horizon - 10, 45, 650);
        Terrain.Ground(ctx, far, ColorMath.Mix(new SKColor(0xC8, 0x8A, 0x6A), haze, 0.5f), ColorMath.Mix(new SKColor(0xB0, 0x7A, 0x5A), haze, 0.4f));
        // Mixing 45% of the horizon's colour into the leaves pushes these small trees into the
        // distance. They stand 5 units below the ridge line so that no trunk floats above it.
        for (float x = ctx.Range(0, 30); x < ctx.W; x += ctx.Range(16, 40))
            Trees.Round(ctx, x, far.Y(x) + 5, ctx.Range(18, 30), ColorMath.Mix(ctx.Pick(Foliage), haze, 0.45f));

        var fields = new Ridge(ctx.Rng, horizon + 40, 30, 600);
        var tints = new[] { new SKColor(0xE8, 0xC0, 0x5A), new SKColor(0xD8, 0xA8, 0x48), new SKColor(0xA8, 0x7A, 0x48), new SKColor(0xB8, 0xB0, 0x58), new SKColor(0x9A, 0x6A, 0x40) };
        using (var hill = Terrain.Hill(ctx, fields, tints[0], tints[1]))
            Terrain.Fields(ctx, hill, fields, tints, 0.7f);
        // the barn stands wholly inside the frame, the windmill on its far side, and no haystack in front of either
        float barnW = ctx.Range(80, 110);
        float barnX = ctx.Range(0.08f, 0.55f) * ctx.W;
        // The mill is placed from the barn's far edge. With barnX 300, a barn 100 wide and a gap
        // of 150 it stands at 550.
        float millX = barnX + barnW + ctx.Range(110, 200);
        Buildings.Barn(ctx, barnX, fields.Y(barnX + 40) + 30, barnW, new SKColor(0xB8, 0x3A, 0x30));
        Buildings.Windmill(ctx, millX, fields.Y(millX) + 30, ctx.Range(90, 120), new SKColor(0xE8, 0xDC, 0xC8), new SKColor(0x8A, 0x4A, 0x3A));
        for (int i = 0; i < 6; i++)
        {
            float x = ctx.Range(0, ctx.W);
            // Keeps the strip from 60 units before the barn to 80 past the mill clear. A stack
            // landing there is dropped, not moved, so six is the upper limit; with barnX 300 and
            // millX 550, x from 240 to 630 is refused.
            if (x > barnX - 60 && x < millX + 80) continue;
            Props.Haystack(ctx, x, fields.Y(x) + ctx.Range(40, 90), ctx.Range(30, 46));
        }

        var meadow = new Ridge(ctx.Rng, horizon + 160, 15, 800);
        var grass = new SKColor(0xB8, 0xA8, 0x50);
        using (var near = Terrain.Hill(ctx, meadow, grass, new SKColor(0x8A, 0x80, 0x3A)))
        {
            Terrain.Dabs(ctx, near, grass, 300, 12);
            Flowers.Specks(ctx, near, 500, 3.5f, Foliage);
        }
        // a calendar day's layout says lane or pond, so a month's autumn days alternate between them
        // the compositions: a lane or a pond, with the pumpkin patch or the hay and a scarecrow in front
        int front = ctx.Layout is int l ? l / 2 % 3 : ctx.Int(0, 3);
        // A planned layout packs two choices into one number: half of it, modulo three, picks the
        // foreground (0 pumpkins, 1 hay, 2 apples), and its parity picks lane or pond. Layout 3
        // gives hay by a pond, layout 4 apples by a lane, and 0 to 5 cover all six pairs.
        bool hay = front == 1, apples = front == 2;
        if (ctx.Layout is int k ? k % 2 == 0 : ctx.Chance(0.55)) Lane(ctx, meadow, horizon);
        else Pond(ctx, meadow);

        // the pumpkin patch in front, or the hay gathered in with a scarecrow keeping watch
        bool left = ctx.Chance(0.5);
        if (apples) ApplePicking(ctx, left);
        else if (hay)
        {
            // The scarecrow's place is settled before the stacks, since they are filtered by their
            // distance from it.
            float sx = left ? ctx.Range(0.12f, 0.3f) * ctx.W : ctx.Range(0.7f, 0.88f) * ctx.W;
            // Stacks closer than 120 units to the scarecrow are dropped, so fewer than six may
            // remain. Sorting by Y paints the nearer, lower ones over those behind.
            var stacks = Enumerable.Range(0, 6).Select(_ => (X: ctx.Range(0.05f, 0.95f) * ctx.W, Y: ctx.H - ctx.Range(40, 200)))
                .Where(s => Math.Abs(s.X - sx) >= 120).OrderBy(s => s.Y).ToList();
            // Stacks grow towards the front. With a picture 1000 units tall, one at 800 is scaled
            // by 0.7 + 200/500 = 1.1 and one at 960 by 1.42.
            foreach (var (hx, hy) in stacks) Props.Haystack(ctx, hx, hy, ctx.Range(80, 120) * (0.7f + (hy - ctx.H * 0.6f) / 500));
            Scarecrow(ctx, sx, ctx.H - ctx.Range(40, 80), ctx.Range(300, 360));
        }
        // Ten pumpkins for foreground 0 and none otherwise. They keep to the outer 35% of the
        // chosen side, leaving the middle open for the lane or pond, and each is painted over its
        // own vine and leaf.
        for (int i = 0; i < (front == 0 ? 10 : 0); i++)
        {
            float x = left ? ctx.Range(0, ctx.W * 0.35f) : ctx.Range(ctx.W * 0.65f, ctx.W);
            float y = ctx.H - ctx.Range(20, 140);
            using var vine = new SKPath();
            vine.MoveTo(x - 40, y + 10);
            vine.QuadTo(x, y - 20, x + 40, y + 5);
            ctx.Canvas.DrawPath(vine, ctx.Stroke(new SKColor(0x6A, 0x7A, 0x30), 3));
            ctx.Oval(x - 30, y, 14, 8, new SKColor(0x6E, 0x8A, 0x3A));
            Props.Pumpkin(ctx, x, y, ctx.Range(40, 70));
        }
        // The fence starts or ends 10 units outside the frame, so its outer end is never seen.
        if (front == 0) Props.Fence(ctx, left ? -10 : ctx.W * 0.62f, left ? ctx.W * 0.38f : ctx.W + 10, _ => ctx.H - 150, 50, Props.Wood);
        // The carpet goes down after the foreground so that leaves lie over its feet, and the
        // falling leaves come later still because they hang in front of everything.
        LeafCarpet(ctx, ctx.H - 60, 260);
        ForestScene.FallingLeaves(ctx, 70);
        Finish.Apply(ctx);
    }

    /// <summary>Apple trees heavy with fruit at the front, a ladder against one, baskets full in the grass.</summary>
    private static void ApplePicking(PaintContext ctx, bool left)
    {
        ctx.Mark(Prop.Orchard);
        var apples = new[] { new SKColor(0xE0, 0x30, 0x30), new SKColor(0xE8, 0x8A, 0x2A), new SKColor(0xC8, 0xC8, 0x40) };
        // The starting range leaves room for a second tree 0.22 to 0.3 of the width further right:
        // from the left side it reaches at most 0.5, from the right side at most 0.95, so both
        // trunks stay in the frame.
        float first = left ? ctx.Range(0.08f, 0.2f) : ctx.Range(0.55f, 0.65f);
        for (int i = 0; i < 2; i++)
        {
            float x = (first + i * ctx.Range(0.22f, 0.3f)) * ctx.W, y = ctx.H - ctx.Range(60, 110);
            Trees.Round(ctx, x, y, ctx.Range(230, 280), ctx.Jitter(new SKColor(0x7A, 0x9A, 0x40), 10, 0.08f, 0.06f), fruit: ctx.Pick(apples));
            if (i == 0)
            {
                // the ladder leans into the crown
                var wood = new SKColor(0x9A, 0x70, 0x48);
                // Both rails lean 40 units to the right over a height of 240, so they stay
                // parallel. The seven rungs use the same interpolation: rung 4 has t = 0.5 and
                // runs from lx + 20 to lx + 60, at y - 110.
                float lx = x + 60, top = y - 230;
                ctx.Line(lx, y + 10, lx + 40, top, wood, 7);
                ctx.Line(lx + 40, y + 10, lx + 80, top, wood, 7);
                for (int r = 1; r < 8; r++)
                {
                    float t = r / 8f;
                    ctx.Line(DetMath.Lerp(lx, lx + 40, t), DetMath.Lerp(y + 10, top, t), DetMath.Lerp(lx + 40, lx + 80, t), DetMath.Lerp(y + 10, top, t), wood, 5);
                }
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float x = ctx.Range(0.1f, 0.9f) * ctx.W, y = ctx.H - ctx.Range(20, 60);
            var fruit = ctx.Pick(apples);
            var wicker = new SKColor(0xC8, 0x94, 0x58);
            ctx.Oval(x, y, 50, 9, ColorMath.Alpha(SKColors.Black, 0.2f));
            // The fruit is painted before the basket, whose top edge at y - 44 then hides the
            // lower part of it, so the apples seem to lie inside. Odd ones sit 6 units higher for
            // an uneven heap.
            for (int k = 0; k < 6; k++) ctx.Circle(x + (k - 2.5f) * 14, y - 44 - (k % 2) * 6, 12, ctx.Jitter(fruit, 6, 0.05f, 0.08f));
            ctx.Rect(SKRect.Create(x - 44, y - 44, 88, 44), PaintContext.Vertical(y - 44, y, ColorMath.Lighten(wicker, 0.1f), ColorMath.Darken(wicker, 0.2f)));
            for (int k = 1; k < 4; k++) ctx.Line(x - 44, y - 11 * k, x + 44, y - 11 * k, ColorMath.Darken(wicker, 0.3f), 1.5f);
        }
    }

    /// <summary>A scarecrow on its pole: a straw hat, a patched coat, straw at the cuffs.</summary>
    private static void Scarecrow(PaintContext ctx, float x, float groundY, float height)
    {
        ctx.Mark(Prop.Scarecrow);
        var pole = new SKColor(0x7A, 0x5A, 0x3A);
        var straw = new SKColor(0xE8, 0xC8, 0x6A);
        var coat = ctx.Pick(new[] { new SKColor(0x5A, 0x6E, 0x9A), new SKColor(0x8A, 0x4A, 0x3A), new SKColor(0x5E, 0x7A, 0x4A) });
        // The figure's main measures are fractions of its height, so it scales as a whole: at 300
        // units the arms are 204 above the ground and reach 108 to each side. The pole ends at 0.8
        // of the height, exactly the centre of the head, which covers its tip.
        float armY = groundY - height * 0.68f, half = height * 0.36f;
        ctx.Line(x, groundY, x, groundY - height * 0.8f, pole, height * 0.035f);
        ctx.Line(x - half, armY, x + half, armY, pole, height * 0.03f);
        // straw sticking out at the cuffs
        foreach (int side in new[] { -1, 1 })
            for (int i = 0; i < 5; i++)
                ctx.Line(x + side * half * 0.92f, armY, x + side * (half + ctx.Range(14, 30)), armY + ctx.Range(-16, 18), straw, 3);
        // The coat comes after the cuff straw on purpose. Its sleeves reach 0.95 of the arm and
        // the straw starts at 0.92, so the cloth hides the inner ends.
        using (var body = new SKPath())
        {
            body.MoveTo(x - half * 0.95f, armY - height * 0.04f);
            body.LineTo(x + half * 0.95f, armY - height * 0.04f);
            body.LineTo(x + half * 0.95f, armY + height * 0.07f);
            body.LineTo(x + half * 0.35f, armY + height * 0.08f);
            body.LineTo(x + half * 0.45f, armY + height * 0.36f);
            body.LineTo(x - half * 0.45f, armY + height * 0.36f);
            body.LineTo(x - half * 0.35f, armY + height * 0.08f);
            body.LineTo(x - half * 0.95f, armY + height * 0.07f);
            body.Close();
            ctx.Path(body, PaintContext.Vertical(armY, armY + height * 0.36f, ColorMath.Lighten(coat, 0.1f), ColorMath.Darken(coat, 0.2f)));
        }
        ctx.Rect(x - half * 0.2f, armY + height * 0.12f, half * 0.3f, half * 0.3f, ColorMath.Lighten(ctx.Pick(Foliage), 0.1f));
        // The hem straw starts just above the coat's lower edge, 0.35 against 0.36 of the height,
        // so no gap opens between cloth and straw.
        for (int i = 0; i < 6; i++)
            ctx.Line(x + ctx.Range(-half * 0.4f, half * 0.4f), armY + height * 0.35f, x + ctx.Range(-half * 0.5f, half * 0.5f), armY + height * 0.43f, straw, 3);
        float headY = armY - height * 0.12f, r = height * 0.085f;
        ctx.Circle(x, headY, r, new SKColor(0xE8, 0xD4, 0xA8));
        ctx.Circle(x - r * 0.35f, headY - r * 0.1f, r * 0.1f, new SKColor(0x3A, 0x2E, 0x28));
        ctx.Circle(x + r * 0.35f, headY - r * 0.1f, r * 0.1f, new SKColor(0x3A, 0x2E, 0x28));
        ctx.Line(x - r * 0.4f, headY + r * 0.4f, x + r * 0.4f, headY + r * 0.35f, new SKColor(0x8A, 0x4A, 0x3A), 2.5f);
        var hat = new SKColor(0xC8, 0xA0, 0x50);
        ctx.Oval(x, headY - r * 0.8f, r * 1.9f, r * 0.32f, hat);
        using (var crown = new SKPath())
        {
            crown.AddRoundRect(SKRect.Create(x - r * 0.8f, headY - r * 1.6f, r * 1.6f, r * 0.9f), r * 0.3f, r * 0.3f);
            ctx.Path(crown, ColorMath.Darken(hat, 0.08f));
        }
        ctx.Rect(x - r * 0.8f, headY - r * 0.95f, r * 1.6f, r * 0.2f, new SKColor(0xB8, 0x3A, 0x30));
        // a crow on the arm
        float cx = x + half * 0.7f, cy = armY - height * 0.05f;
        // The crow has fixed measures and does not grow with the scarecrow; only its perch follows
        // the arm.
        ctx.Oval(cx, cy, 16, 10, new SKColor(0x2A, 0x28, 0x30));
        ctx.Circle(cx + 12, cy - 8, 7, new SKColor(0x2A, 0x28, 0x30));
        ctx.Line(cx + 17, cy - 8, cx + 26, cy - 6, new SKColor(0xC8, 0x9A, 0x40), 3);
    }

    /// <summary>A lane running away from us between two rows of trees that shrink with distance.</summary>
    private static void Lane(PaintContext ctx, Ridge meadow, float horizon)
    {
        ctx.Mark(Prop.Path);
        float vanishX = ctx.Range(0.35f, 0.65f) * ctx.W;
        // The lane's far end sits 5 units below the ridge, so it begins on the meadow and not in
        // the air.
        float farY = meadow.Y(vanishX) + 5;
        using var lane = Props.Path(ctx, ctx.W / 2, vanishX, farY, ctx.W * 0.55f, new SKColor(0xC8, 0x98, 0x68));
        Flowers.Specks(ctx, lane, 200, 4f, Foliage);
        var trees = new List<(float X, float Y, float Size)>();
        // u is depth, from far to near. Y grows with its square while size and distance from the
        // lane grow evenly, and the widening steps give seven trees a side: 0.08, 0.19, 0.31,
        // 0.45, 0.60, 0.78 and 0.97. The first is about 52 units in size, the last about 301.
        for (int side = -1; side <= 1; side += 2)
            for (float u = 0.08f; u < 1.1f; u += 0.1f + 0.12f * u)
            {
                float y = farY + (ctx.H - farY) * u * u + 10;
                float x = vanishX + side * (30 + ctx.W * 0.45f * u) + ctx.Range(-10, 10);
                trees.Add((x, y, 30 + 280 * u));
            }
        // The list holds one whole side and then the other, so it must be sorted by Y for near
        // trees to overlap far ones across both rows.
        foreach (var t in trees.OrderBy(t => t.Y))
            Trees.Round(ctx, t.X, t.Y, t.Size, ctx.Pick(Foliage), new SKColor(0x5A, 0x40, 0x34));
    }

    /// <summary>
    /// The order matters here: the bank's trees must be on the canvas before the water reflects
    /// them, and the ducks and grass come last so that they are not mirrored.
    /// </summary>
    private static void Pond(PaintContext ctx, Ridge meadow)
    {
        ctx.Mark(Prop.Pond);
        float cx = ctx.Range(0.3f, 0.7f) * ctx.W, cy = ctx.H * ctx.Range(0.7f, 0.76f);
        float rx = ctx.Range(260, 360), ry = ctx.Range(60, 90);
        // trees on the far bank, then the water mirrors them
        for (float x = cx - rx - 60; x < cx + rx + 60; x += ctx.Range(60, 110))
            Trees.Round(ctx, x, cy - ry + ctx.Range(0, 15), ctx.Range(110, 170), ctx.Pick(Foliage), new SKColor(0x5A, 0x40, 0x34));
        using var pond = new SKPath();
        pond.AddOval(SKRect.Create(cx - rx, cy - ry, rx * 2, ry * 2));
        ctx.Canvas.Save();
        // The reflection is a band and the glints may run past the bank; the clip trims both to
        // the oval.
        ctx.Canvas.ClipPath(pond, antialias: true);
        Water.Reflect(ctx, cy - ry, ry * 2, new SKColor(0x4A, 0x7A, 0x9A), 0.7f);
        for (int i = 0; i < 30; i++)
        {
            float x = cx + ctx.Range(-rx, rx), y = cy + ctx.Range(-ry, ry);
            ctx.Line(x, y, x + ctx.Range(20, 50), y, ColorMath.Alpha(SKColors.White, 0.35f), 2);
        }
        for (int i = 0; i < 14; i++)
            ctx.Oval(cx + ctx.Range(-rx, rx), cy + ctx.Range(-ry, ry) * 0.8f, 7, 3, ctx.Pick(Foliage));
        // The clip is lifted before the rim is stroked, since a stroke straddles its outline and
        // would lose its outer half.
        ctx.Canvas.Restore();
        ctx.Canvas.DrawOval(cx, cy, rx, ry, ctx.Stroke(new SKColor(0x7A, 0x6A, 0x40), 5));
        // Ducks keep to 0.6 of the pond's half width and 0.4 of its half height. The furthest
        // corner gives 0.36 + 0.16 = 0.52, well below the 1 of the oval's edge, so none is centred
        // on land.
        for (int i = 0; i < ctx.Int(1, 4); i++)
            Critters.Duck(ctx, cx + ctx.Range(-rx, rx) * 0.6f, cy + ctx.Range(-ry, ry) * 0.4f, ctx.Range(20, 28), new SKColor(0x9A, 0x7A, 0x5A));
        for (int i = 0; i < 8; i++)
        {
            // An angle over a full turn puts each clump on the rim itself, softening the hard line
            // of the stroke.
            double a = ctx.Range(0, 6.28f);
            float x = cx + (float)DetMath.Cos(a) * rx, y = cy + (float)DetMath.Sin(a) * ry;
            Terrain.GrassTufts(ctx, x, x, _ => y, 0, 2, ctx.Range(30, 50), new SKColor(0x8A, 0x7A, 0x3A));
        }
    }

    /// <summary>
    /// Leaves fall from 40 units above y to 70 below it. Each is drawn at the origin after a move
    /// and a turn, so it spins about its own centre; without the restore these transforms would
    /// pile up from leaf to leaf.
    /// </summary>
    private static void LeafCarpet(PaintContext ctx, float y, int count)
    {
        ctx.Mark(Prop.Leaves);
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(0, ctx.W), ly = y + ctx.Range(-40, 70);
            float s = ctx.Range(6, 12);
            ctx.Canvas.Save();
            ctx.Canvas.Translate(x, ly);
            Arcs.Rotate(ctx.Canvas, ctx.Range(0, 6.28f));
            ctx.Oval(0, 0, s, s * 0.55f, ctx.Pick(Foliage));
            ctx.Canvas.Restore();
        }
    }
}
