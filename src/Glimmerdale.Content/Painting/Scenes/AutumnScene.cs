/*
 * Paints an autumn scene from back to front, each layer covering part of the one before: sky, far
 * ridge, fields with buildings, meadow, then a lane or a pond, and last the pumpkins, fence and
 * leaves. The meadow ridge is passed on so that the lane can start from its crest. Random values
 * come from the context in one sequence, so a new, removed or moved draw alters what follows it
 * for the same seed. The pond also depends on the painting order, since it mirrors pixels already
 * on the bitmap.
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
    /// Shared by the trees, ground specks, floating leaves and leaf carpet, so a change here
    /// recolours them together.
    /// </summary>
    public static readonly SKColor[] Foliage =
    {
        new(0xE8, 0x7A, 0x2A), new(0xD4, 0x48, 0x2C), new(0xF2, 0xB8, 0x34), new(0xC8, 0x5A, 0x2A), new(0xB8, 0x3A, 0x3A),
        new(0xE8, 0x9A, 0x30), new(0x9A, 0xA0, 0x3A),
    };

    public static void Paint(PaintContext ctx)
    {
        // The argument of Choose has to stay in step with the length of this array. Halloween
        // takes Dusk directly and skips the choice.
        var sky = ctx.Holiday == Holiday.Halloween ? SkyPalette.Dusk
            : ctx.Sky(new[] { SkyPalette.Autumn, SkyPalette.Golden, SkyPalette.Sunset, SkyPalette.Day, SkyPalette.Dusk, SkyPalette.Overcast }[ctx.Choose(6)]);
        float horizon = ctx.Horizon(0.4f, 0.46f);
        Sky.Gradient(ctx, sky, horizon + 60);
        // Drawn on Halloween too, although no sun is painted then, because the cloud band below
        // still takes this point.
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
        // Chance stands first in the condition, so its draw is made whatever the holiday or sky;
        // moving it behind the other tests would shift later draws for some pictures.
        if (ctx.Chance(0.2) && !halloween && sky != SkyPalette.Overcast) Balloons.Drift(ctx, 70, horizon - 110, ctx.Int(2, 4));
        var haze = sky.Horizon;

        var far = new Ridge(ctx.Rng, horizon - 10, 45, 650);
        Terrain.Ground(ctx, far, ColorMath.Mix(new SKColor(0xC8, 0x8A, 0x6A), haze, 0.5f), ColorMath.Mix(new SKColor(0xB0, 0x7A, 0x5A), haze, 0.4f));
        for (float x = ctx.Range(0, 30); x < ctx.W; x += ctx.Range(16, 40))
            Trees.Round(ctx, x, far.Y(x) + 5, ctx.Range(18, 30), ColorMath.Mix(ctx.Pick(Foliage), haze, 0.45f));

        var fields = new Ridge(ctx.Rng, horizon + 40, 30, 600);
        var tints = new[] { new SKColor(0xE8, 0xC0, 0x5A), new SKColor(0xD8, 0xA8, 0x48), new SKColor(0xA8, 0x7A, 0x48), new SKColor(0xB8, 0xB0, 0x58), new SKColor(0x9A, 0x6A, 0x40) };
        using (var hill = Terrain.Hill(ctx, fields, tints[0], tints[1]))
            Terrain.Fields(ctx, hill, fields, tints, 0.7f);
        // the barn stands wholly inside the frame, the windmill on its far side, and no haystack in front of either
        float barnW = ctx.Range(80, 110);
        float barnX = ctx.Range(0.08f, 0.55f) * ctx.W;
        // Measured from the barn's right side, so the two keep at least 110 units between them. On
        // a picture 1000 units wide the mill stands at 550 + 110 + 200 = 860 at the furthest.
        float millX = barnX + barnW + ctx.Range(110, 200);
        Buildings.Barn(ctx, barnX, fields.Y(barnX + 40) + 30, barnW, new SKColor(0xB8, 0x3A, 0x30));
        Buildings.Windmill(ctx, millX, fields.Y(millX) + 30, ctx.Range(90, 120), new SKColor(0xE8, 0xDC, 0xC8), new SKColor(0x8A, 0x4A, 0x3A));
        for (int i = 0; i < 6; i++)
        {
            float x = ctx.Range(0, ctx.W);
            // Six is therefore an upper limit: a haystack falling in the buildings' span is
            // dropped, not moved. With the barn at 200 and the mill at 420, nothing is placed
            // between 140 and 500.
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
        if (ctx.Layout is int l ? l % 2 == 0 : ctx.Chance(0.55)) Lane(ctx, meadow, horizon);
        else Pond(ctx, meadow);

        // the pumpkin patch in front
        bool left = ctx.Chance(0.5);
        for (int i = 0; i < 10; i++)
        {
            float x = left ? ctx.Range(0, ctx.W * 0.35f) : ctx.Range(ctx.W * 0.65f, ctx.W);
            float y = ctx.H - ctx.Range(20, 140);
            // The vine and its leaf go down before the pumpkin, which then covers the vine's
            // middle.
            using var vine = new SKPath();
            vine.MoveTo(x - 40, y + 10);
            vine.QuadTo(x, y - 20, x + 40, y + 5);
            ctx.Canvas.DrawPath(vine, ctx.Stroke(new SKColor(0x6A, 0x7A, 0x30), 3));
            ctx.Oval(x - 30, y, 14, 8, new SKColor(0x6E, 0x8A, 0x3A));
            Props.Pumpkin(ctx, x, y, ctx.Range(40, 70));
        }
        // The fence reaches a little past the patch (38% of the width against 35%) and 10 units
        // over the picture's edge, so no end shows there. The constant height keeps it level.
        Props.Fence(ctx, left ? -10 : ctx.W * 0.62f, left ? ctx.W * 0.38f : ctx.W + 10, _ => ctx.H - 150, 50, Props.Wood);
        LeafCarpet(ctx, ctx.H - 60, 260);
        ForestScene.FallingLeaves(ctx, 70);
        Finish.Apply(ctx);
    }

    /// <summary>A lane running away from us between two rows of trees that shrink with distance.</summary>
    private static void Lane(PaintContext ctx, Ridge meadow, float horizon)
    {
        float vanishX = ctx.Range(0.35f, 0.65f) * ctx.W;
        // Starts the lane just below the meadow's crest at the vanishing point, so its far end
        // sits on the ground.
        float farY = meadow.Y(vanishX) + 5;
        using var lane = Props.Path(ctx, ctx.W / 2, vanishX, farY, ctx.W * 0.55f, new SKColor(0xC8, 0x98, 0x68));
        Flowers.Specks(ctx, lane, 200, 4f, Foliage);
        var trees = new List<(float X, float Y, float Size)>();
        for (int side = -1; side <= 1; side += 2)
            for (float u = 0.08f; u < 1.1f; u += 0.1f + 0.12f * u)
            {
                // Squaring u bunches the trees near the crest while their size grows evenly: at u
                // = 0.5 a tree stands a quarter of the way down, plus 10, with size 170. Values of
                // u above 1 put the foot below the picture, so only the upper part shows.
                float y = farY + (ctx.H - farY) * u * u + 10;
                float x = vanishX + side * (30 + ctx.W * 0.45f * u) + ctx.Range(-10, 10);
                trees.Add((x, y, 30 + 280 * u));
            }
        // The rows were built one side at a time, so they are merged here from far to near to let
        // closer trees overlap those behind. OrderBy is stable, so left and right trees at equal Y
        // keep their order and the colour picks stay repeatable.
        foreach (var t in trees.OrderBy(t => t.Y))
            Trees.Round(ctx, t.X, t.Y, t.Size, ctx.Pick(Foliage), new SKColor(0x5A, 0x40, 0x34));
    }

    /// <summary>
    /// Builds the pond in a fixed order: trees first so there is something to mirror, then
    /// reflection and floating details under an oval clip, then the rim, ducks and grass without
    /// it.
    /// </summary>
    private static void Pond(PaintContext ctx, Ridge meadow)
    {
        float cx = ctx.Range(0.3f, 0.7f) * ctx.W, cy = ctx.H * ctx.Range(0.7f, 0.76f);
        float rx = ctx.Range(260, 360), ry = ctx.Range(60, 90);
        // trees on the far bank, then the water mirrors them
        for (float x = cx - rx - 60; x < cx + rx + 60; x += ctx.Range(60, 110))
            Trees.Round(ctx, x, cy - ry + ctx.Range(0, 15), ctx.Range(110, 170), ctx.Pick(Foliage), new SKColor(0x5A, 0x40, 0x34));
        using var pond = new SKPath();
        pond.AddOval(SKRect.Create(cx - rx, cy - ry, rx * 2, ry * 2));
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(pond, antialias: true);
        // The waterline is the oval's top edge and the depth its full height: with cy = 720 and ry
        // = 80, the band from 480 to 640 is mirrored into 640 to 800. Reflect paints rectangles,
        // so the oval shape comes from the clip.
        Water.Reflect(ctx, cy - ry, ry * 2, new SKColor(0x4A, 0x7A, 0x9A), 0.7f);
        for (int i = 0; i < 30; i++)
        {
            float x = cx + ctx.Range(-rx, rx), y = cy + ctx.Range(-ry, ry);
            ctx.Line(x, y, x + ctx.Range(20, 50), y, ColorMath.Alpha(SKColors.White, 0.35f), 2);
        }
        for (int i = 0; i < 14; i++)
            ctx.Oval(cx + ctx.Range(-rx, rx), cy + ctx.Range(-ry, ry) * 0.8f, 7, 3, ctx.Pick(Foliage));
        ctx.Canvas.Restore();
        // Drawn after the clip is lifted, because half of the 5 unit stroke lies outside the oval
        // and would be cut off.
        ctx.Canvas.DrawOval(cx, cy, rx, ry, ctx.Stroke(new SKColor(0x7A, 0x6A, 0x40), 5));
        for (int i = 0; i < ctx.Int(1, 4); i++)
            Critters.Duck(ctx, cx + ctx.Range(-rx, rx) * 0.6f, cy + ctx.Range(-ry, ry) * 0.4f, ctx.Range(20, 28), new SKColor(0x9A, 0x7A, 0x5A));
        for (int i = 0; i < 8; i++)
        {
            double a = ctx.Range(0, 6.28f);
            // A point on the rim itself; the tufts get the same start and end x, so each clump
            // grows at that one spot.
            float x = cx + (float)DetMath.Cos(a) * rx, y = cy + (float)DetMath.Sin(a) * ry;
            Terrain.GrassTufts(ctx, x, x, _ => y, 0, 2, ctx.Range(30, 50), new SKColor(0x8A, 0x7A, 0x3A));
        }
    }

    private static void LeafCarpet(PaintContext ctx, float y, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(0, ctx.W), ly = y + ctx.Range(-40, 70);
            float s = ctx.Range(6, 12);
            ctx.Canvas.Save();
            // Moving the origin to the leaf first makes it turn about its own centre; the restore
            // stops the turns from adding up.
            ctx.Canvas.Translate(x, ly);
            Arcs.Rotate(ctx.Canvas, ctx.Range(0, 6.28f));
            ctx.Oval(0, 0, s, s * 0.55f, ctx.Pick(Foliage));
            ctx.Canvas.Restore();
        }
    }
}
