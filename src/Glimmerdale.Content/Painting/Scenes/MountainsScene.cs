/*
 * Paints a mountain landscape in one pass from back to front: sky, sun and clouds, a hazy far
 * range, the main peaks, mist, two forested ridges, the foreground and a closing finish. Later
 * shapes cover earlier ones, so the order of the calls is what gives the picture its depth. Three
 * choices steer it: the season sets colours and props, one draw picks the form of the peaks, and
 * another picks lake, river or meadow. The nearest ridge then gives the height of the ground for
 * pines, chalet, cows, rocks and plants, while the river, if there is one, is a path tested for
 * hits to keep other things off the water.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Snow-capped ranges over forested foothills, an alpine lake or meadow, and a chalet among firs.</summary>
internal static class MountainsScene
{
    public static void Paint(PaintContext ctx)
    {
        bool winter = ctx.SeasonOrHint == Season.Winter;
        // in autumn the larches among the firs turn gold and the pastures go tawny
        bool autumn = ctx.SeasonOrHint == Season.Autumn;
        // Repeating a palette weights the draw: winter's own sky fills two of its five slots.
        // Outside winter the fifth slot is the autumn sky in autumn and a second day sky
        // otherwise. Both arrays must keep five entries to match Choose(5).
        var sky = winter
            ? ctx.Sky(new[] { SkyPalette.Winter, SkyPalette.Overcast, SkyPalette.Dawn, SkyPalette.Winter, SkyPalette.Sunset }[ctx.Choose(5)])
            : ctx.Sky(new[] { SkyPalette.Day, SkyPalette.Dawn, SkyPalette.Golden, SkyPalette.Sunset, ctx.SeasonOrHint == Season.Autumn ? SkyPalette.Autumn : SkyPalette.Day }[ctx.Choose(5)]);
        float horizon = ctx.Horizon(0.5f, 0.56f);
        Sky.Gradient(ctx, sky, horizon);
        float sunX = ctx.Range(0.1f, 0.9f) * ctx.W, sunY = ctx.Range(90, 200);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(30, 42), sky.Sun);
        // The cloud count grows with the width but never falls below 2: at a width of 1000 the
        // cast drops the fraction of 3.33, giving 3 + 2 = 5.
        Sky.CloudBand(ctx, sky, 60, 220, (int)(ctx.W / 300) + 2, 0.8f, new SKPoint(sunX, sunY), 60);
        var haze = sky.Horizon;

        // The far range takes its colours partly from the horizon, so it sits back in the air
        // behind the main peaks, whose rock is mixed with the sun colour instead.
        var farLook = new Peaks.Look(ColorMath.Mix(new SKColor(0xA8, 0xB8, 0xDA), haze, 0.35f), ColorMath.Mix(new SKColor(0x80, 0x90, 0xC0), haze, 0.3f),
            ColorMath.Mix(SKColors.White, haze, 0.2f), ColorMath.Mix(new SKColor(0xC0, 0xCC, 0xE8), haze, 0.2f), haze);
        Peaks.Range(ctx, horizon, ctx.H * 0.2f, ctx.H * 0.34f, (int)(ctx.W / 220) + 2, farLook, 0.35f);
        var rock = ctx.Pick(new[] { new SKColor(0x9A, 0x84, 0x9E), new SKColor(0x7C, 0x88, 0xB0), new SKColor(0xB0, 0x8C, 0x78), new SKColor(0x8E, 0x9A, 0x8A) });
        var look = new Peaks.Look(ColorMath.Mix(ColorMath.Lighten(rock, 0.2f), sky.Sun, 0.2f), ColorMath.Darken(rock, 0.35f), new SKColor(0xFB, 0xFC, 0xFF),
            new SKColor(0xB8, 0xC8, 0xE6), ColorMath.Mix(haze, rock, 0.5f));
        // the composition: a range or one great peak, over a lake, a river (frozen in winter) or a meadow and its herd
        int fore = ctx.Choose(3, 3), peaks = ctx.Choose(3);
        // A low range goes in first and the single peaks over it, so 2 gives twins, 1 gives one
        // giant and 0 leaves a taller range on its own. The bases sit 40 below the horizon, where
        // the forested slopes painted next can cover them.
        if (peaks == 2)
        {
            // twin peaks with a saddle between them
            float px = ctx.Range(0.25f, 0.4f) * ctx.W;
            Peaks.Range(ctx, horizon + 40, ctx.H * 0.22f, ctx.H * 0.3f, (int)(ctx.W / 420) + 2, look, 0.4f);
            Peaks.Peak(ctx, px, ctx.H * ctx.Range(0.1f, 0.14f), horizon + 40, ctx.Range(260, 320), ctx.Range(240, 300), look, 0.45f);
            // The second peak is placed relative to the first, in pixels and not as a share of the
            // width. On a canvas 1200 wide the first stands at 300 to 480 and this one at 680 to
            // 960.
            Peaks.Peak(ctx, px + ctx.Range(380, 480), ctx.H * ctx.Range(0.14f, 0.18f), horizon + 40, ctx.Range(240, 300), ctx.Range(260, 320), look, 0.45f);
        }
        else if (peaks == 1)
        {
            // one great peak towering over its neighbours
            float px = ctx.Range(0.3f, 0.7f) * ctx.W;
            Peaks.Range(ctx, horizon + 40, ctx.H * 0.26f, ctx.H * 0.34f, (int)(ctx.W / 420) + 2, look, 0.4f);
            Peaks.Peak(ctx, px, ctx.H * ctx.Range(0.06f, 0.1f), horizon + 40, ctx.Range(320, 420), ctx.Range(340, 460), look, 0.45f);
        }
        else Peaks.Range(ctx, horizon + 40, ctx.H * 0.14f, ctx.H * 0.3f, (int)(ctx.W / 380) + 2, look, 0.42f);
        // a cloud caught on the peaks
        Sky.Streak(ctx, ctx.Range(0.2f, 0.8f) * ctx.W, horizon - ctx.Range(100, 180), ctx.Range(200, 360), ColorMath.Alpha(SKColors.White, 0.55f));

        // autumn firs stand darker and duller among the gold larches
        var forest = winter ? new SKColor(0x3E, 0x6A, 0x62) : autumn ? new SKColor(0x50, 0x66, 0x48) : new SKColor(0x3A, 0x70, 0x4E);
        ctx.Mark(Prop.Mist);
        using (var mist = new SKPath())
        {
            // The band overshoots both sides by 20 so its softened ends fall off the canvas. It
            // spans horizon - 60 to horizon + 30, and the slopes painted next hide much of its
            // lower part.
            mist.AddRect(SKRect.Create(-20, horizon - 60, ctx.W + 40, 90));
            ctx.SoftPath(mist, ColorMath.Alpha(haze, 0.45f), 30);
        }
        // forested slopes climbing the feet of the range
        var slope = new Ridge(ctx.Rng, horizon - 10, 45, 420);
        // The haze share shrinks as the ground comes nearer: 0.45 at this crest, 0.38 in its
        // pines, 0.25 in the foothill pines and none in the foreground firs. Changing one value
        // alone upsets that sense of distance.
        Terrain.Ground(ctx, slope, ColorMath.Mix(forest, haze, 0.45f), ColorMath.Mix(forest, haze, 0.25f));
        // Steps of 5 to 11 are far smaller than the tree heights of 22 to 36, so the pines close
        // into a forest. Their feet lie 4 to 30 below the crest, on the slope and not on the
        // skyline.
        for (float x = ctx.Range(-10, 0); x < ctx.W + 10; x += ctx.Range(5, 11))
            Trees.Pine(ctx, x, slope.Y(x) + ctx.Range(4, 30), ctx.Range(22, 36), ctx.Jitter(ColorMath.Mix(forest, haze, 0.38f), 8, 0.05f, 0.05f), winter ? 0.8f : 0f);
        var foot = new Ridge(ctx.Rng, horizon + 40, 30, 380);
        Terrain.Ground(ctx, foot, winter ? new SKColor(0xE6, 0xEE, 0xF8) : ColorMath.Mix(autumn ? new SKColor(0xC4, 0x9E, 0x58) : new SKColor(0x7C, 0xB0, 0x5E), haze, 0.3f),
            winter ? new SKColor(0xC8, 0xD6, 0xEA) : autumn ? new SKColor(0x9A, 0x7A, 0x40) : new SKColor(0x5E, 0x98, 0x4E));
        for (float x = ctx.Range(-10, 10); x < ctx.W + 10; x += ctx.Range(9, 20))
        {
            // The chance is drawn in autumn only, because && stops at the first false operand.
            // About 45 in 100 of these trees then take a foliage colour.
            var tint = autumn && ctx.Chance(0.45) ? ctx.Pick(AutumnScene.Foliage) : forest;
            // Feet reach at most 26 below the ridge line, and the shore is set at least 30 below
            // the ridge's lowest point, which leaves 4 to spare. Raise one number and the other
            // must follow.
            Trees.Pine(ctx, x, foot.Y(x) + ctx.Range(6, 26), ctx.Range(36, 60), ctx.Jitter(ColorMath.Mix(tint, haze, 0.25f), 8, 0.05f, 0.05f), winter ? 0.9f : 0f);
        }

        // the shore lies below every tree at the foot of the slopes, so none stands in the water
        float shore = Math.Max(horizon + ctx.Range(80, 110), Terrain.MaxY(ctx, foot) + 30);
        // The foreground draw means 0 for the lake, 1 for the river with its bridge and 2 for the
        // meadow, which has cows outside winter. Both branches below must set the near ridge,
        // since all that follows stands on it.
        bool lake = fore == 0;
        Ridge near;
        if (lake)
        {
            float bottom = ctx.H * ctx.Range(0.8f, 0.86f);
            var lakeColor = winter ? new SKColor(0x9C, 0xB8, 0xD8) : new SKColor(0x3F, 0x8E, 0xB0);
            Water.Reflect(ctx, shore, bottom - shore, lakeColor, 0.75f);
            // Here u runs from 0 at the far shore to 1 at the near one and scales each glint for
            // perspective: 10 to 40 long and 1 thick far off, 30 to 120 long and 3 thick close by.
            for (int i = 0; i < 50; i++)
            {
                float u = ctx.Range(0, 1);
                float x = ctx.Range(0, ctx.W), y = shore + (bottom - shore) * u;
                ctx.Line(x, y, x + ctx.Range(20, 80) * (0.5f + u), y, ColorMath.Alpha(SKColors.White, ctx.Range(0.2f, 0.5f)), 1 + 2 * u);
            }
            // The loop's limit is drawn again before each pass, so the ducks stop at the first
            // draw that is not above the current count. Storing the limit once would change how
            // many appear.
            if (!winter)
                for (int i = 0; i < ctx.Int(1, 4); i++)
                    Critters.Duck(ctx, ctx.Range(0.1f, 0.9f) * ctx.W, shore + (bottom - shore) * ctx.Range(0.3f, 0.8f), ctx.Range(14, 20), new SKColor(0x9A, 0x7A, 0x5A));
            near = new Ridge(ctx.Rng, bottom + 25, 30, 500);
        }
        else
        {
            near = new Ridge(ctx.Rng, shore + 30, 40, 600);
        }
        var meadow = winter ? new SKColor(0xF2, 0xF6, 0xFC) : autumn ? new SKColor(0xC8, 0xAA, 0x5C) : new SKColor(0x8C, 0xC4, 0x5C);
        // The returned outline is kept because the dabs, snow, grass and specks below are all laid
        // out within it; it is released when the method ends.
        using var ground = Terrain.Hill(ctx, near, meadow, winter ? new SKColor(0xC4, 0xD2, 0xEA) : autumn ? new SKColor(0x8E, 0x76, 0x3A) : new SKColor(0x5A, 0x9A, 0x44));
        Terrain.Dabs(ctx, ground, meadow, 200, 12);
        if (winter) Foreground.Snowfield(ctx, ground, new SKColor(0xA8, 0xB8, 0xD8));
        else Foreground.Meadow(ctx, ground, ColorMath.Darken(meadow, 0.15f));
        if (autumn) Flowers.Specks(ctx, ground, 400, 3.5f, AutumnScene.Foliage);
        else if (!winter) Flowers.Specks(ctx, ground, 400, 3f, Flowers.Blooms);
        // Stays null unless the river is chosen, so each later hit test checks for null first.
        SKPath? river = null;
        if (fore == 1)
        {
            float rx = ctx.Range(0.3f, 0.7f) * ctx.W;
            // The river starts 4 below the crest at rx, so it seems to come over the brow of the
            // meadow.
            river = Water.River(ctx, rx, near.Y(rx) + 4, ctx.Range(260, 340), sky.Horizon, winter ? new SKColor(0x9C, 0xB8, 0xD8) : new SKColor(0x3A, 0x8E, 0xC0),
                winter ? new SKColor(0xB0, 0xBC, 0xCC) : new SKColor(0x6A, 0x80, 0x50));
            if (winter) ctx.Mark(Prop.Ice);
            // The bridge crosses 35 to 50 percent of the way from the crest to the bottom edge:
            // with the crest at 600 and a height of 1000, at 740 to 800.
            Props.BridgeOver(ctx, river, near.Y(rx) + (ctx.H - near.Y(rx)) * ctx.Range(0.35f, 0.5f), Props.Wood);
        }
        if (fore == 2 && !winter)
        {
            int herd = ctx.Int(4, 7);
            for (int i = 0; i < herd; i++)
            {
                float x = ctx.Range(0.05f, 0.95f) * ctx.W, y = near.Y(x) + ctx.Range(40, 120);
                if (river is null || !river.Contains(x, y)) Critters.Cow(ctx, x, y, ctx.Range(50, 70), ctx.Chance(0.5));
            }
        }

        float chaletX = ctx.Range(0.15f, 0.6f) * ctx.W;
        // Both lower corners of the 190-wide plot are tested against the river, with up to eight
        // new positions; the last one drawn stands. In the river picture no chalet is built, but
        // the position still decides where the row of firs is left open.
        if (river is not null)
            for (int attempt = 0; attempt < 8 && (river.Contains(chaletX, near.Y(chaletX) + 50) || river.Contains(chaletX + 190, near.Y(chaletX) + 50)); attempt++)
                chaletX = ctx.Range(0, 0.8f) * ctx.W;
        for (float x = ctx.Range(-30, 0); x < ctx.W + 30; x += ctx.Range(70, 150))
        {
            // Keeps firs clear of the chalet: with chaletX at 400 the house covers 400 to 590 and
            // trees between 330 and 650 are skipped.
            if (Math.Abs(x - chaletX - 90) < 160) continue;
            // Tests 40 below the crest, the middle of the 20 to 60 range in which the firs' feet
            // are placed.
            if (river is not null && river.Contains(x, near.Y(x) + 40)) continue;
        {
            if (autumn && ctx.Chance(0.4)) Trees.Pine(ctx, x, near.Y(x) + ctx.Range(20, 60), ctx.Range(130, 220), ctx.Jitter(ctx.Pick(AutumnScene.Foliage), 8, 0.05f, 0.05f));
            else Trees.Pine(ctx, x, near.Y(x) + ctx.Range(20, 60), ctx.Range(130, 220), ctx.Jitter(forest, 8, 0.05f, 0.05f), winter ? 0.9f : 0f);
        }
        }
        // the river's composition has its bridge instead of the chalet
        if (fore != 1)
        {
            ctx.Mark(Prop.Cabin);
            // The height of the ground is read near the middle of the house, not at its left edge,
            // so it sits evenly on a sloping ridge.
            Buildings.House(ctx, chaletX, near.Y(chaletX + 90) + 50, 190, new SKColor(0xB0, 0x7A, 0x50), new SKColor(0x6E, 0x4A, 0x3E),
                litWindows: winter, snow: winter ? 1f : 0f, chimneySmoke: true);
        }
        for (int i = 0; i < 8; i++)
        {
            float x = ctx.Range(0, ctx.W), y = near.Y(x) + ctx.Range(70, 200);
            Terrain.Rock(ctx, x, y, ctx.Range(16, 34), winter ? new SKColor(0xA0, 0xA8, 0xB8) : new SKColor(0x9A, 0x94, 0x90));
        }
        if (winter)
        {
            // the snowfield in front: a snowed-in fence and frosted shrubs at every depth, so it is no blank sheet
            var rail = new Ridge(ctx.Rng, near.Y(ctx.W / 2) + ctx.Range(150, 220), 14, 500);
            // The fence enters from the left or leaves on the right. The -10 also serves as the
            // flag for the next line, as the other branch gives a positive start: at a width of
            // 1000 the fence runs from -10 to 500-800, or from 300-500 to 1010.
            float from = ctx.Chance(0.5) ? -10 : ctx.Range(0.3f, 0.5f) * ctx.W;
            float to = from < 0 ? ctx.Range(0.5f, 0.8f) * ctx.W : ctx.W + 10;
            if (river is null) Props.Fence(ctx, from, to, rail.Y, 46, new SKColor(0x8A, 0x64, 0x4E));
            // Sorted by height on the canvas so that nearer shrubs are painted over farther ones.
            var shrubs = Enumerable.Range(0, 12).Select(_ => (X: ctx.Range(0, ctx.W), Y: ctx.Range(near.Y(ctx.W / 2) + 60, ctx.H - 10))).OrderBy(s => s.Y).ToList();
            foreach (var (x, y) in shrubs)
            {
                if (river is not null && river.Contains(x, y)) continue;
                // Shrubs grow with their distance below the crest: 200 below it the factor is 0.7
                // + 0.5 = 1.2, giving sizes of about 31 to 48.
                float size = ctx.Range(26, 40) * (0.7f + (y - near.Y(x)) / 400);
                Trees.Bush(ctx, x, y, size, new SKColor(0x3A, 0x5E, 0x4E), null);
                ctx.Oval(x, y - size * 0.8f, size * 0.55f, size * 0.16f, new SKColor(0xF8, 0xFA, 0xFF));
            }
        }
        else if (autumn)
            Terrain.GrassTufts(ctx, 0, ctx.W, x => near.Y(x) + 80, 120, 50, 22, new SKColor(0xA8, 0x8A, 0x44));
        else if (!winter)
        {
            Terrain.GrassTufts(ctx, 0, ctx.W, x => near.Y(x) + 80, 120, 50, 22, new SKColor(0x56, 0x94, 0x3E));
            for (int i = 0; i < 20; i++)
            {
                float x = ctx.Range(0, ctx.W), y = ctx.Range(near.Y(x) + 90, ctx.H);
                Flowers.Draw(ctx, ctx.Pick(new[] { Flowers.Kind.Daisy, Flowers.Kind.Bell, Flowers.Kind.Cosmos }), x, y, ctx.Range(12, 20), ctx.Pick(Flowers.Blooms));
            }
        }
        // Released only here because the firs, the chalet search and the winter shrubs all test
        // against it.
        river?.Dispose();
        Finish.Apply(ctx);
    }
}
