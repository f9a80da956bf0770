/*
 * Paints open countryside from the sky down to the near meadow, each ridge covering the foot of
 * what lies behind it. Paint chooses a layout (river, lake or orchard) and, separately, a farm
 * subject (barn, flock or windmill), and the season changes colours, trees and flowers throughout.
 * The ridges r1 to r4 run from far to near and are asked for the ground height wherever something
 * has to stand. The water outline is the other shared state: the river or lake sets it, OffRiver
 * tests later things against it, and it is disposed once the last of them is placed. The private
 * helpers draw the orchard with its baskets and the jetty, boat and swans of the lake.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Rolling countryside: layered hills with fields and trees, a river winding towards us, sun and clouds.</summary>
internal static class LandscapeScene
{
    public static void Paint(PaintContext ctx)
    {
        var season = ctx.SeasonOrHint;
        // Autumn is neither winter nor blooming, so it gets leafy trees but no flower drifts,
        // specks or butterflies.
        bool winter = season == Season.Winter, blooming = season is Season.Spring or Season.Summer;
        var sky = season switch
        {
            Season.Autumn => ctx.Sky(new[] { SkyPalette.Autumn, SkyPalette.Golden, SkyPalette.Day, SkyPalette.Dusk, SkyPalette.Sunset }[ctx.Choose(5)]),
            Season.Winter => ctx.Sky(new[] { SkyPalette.Winter, SkyPalette.Day, SkyPalette.Dawn, SkyPalette.Overcast, SkyPalette.Sunset }[ctx.Choose(5)]),
            _ => ctx.Sky(new[] { SkyPalette.Day, SkyPalette.Golden, SkyPalette.Dawn, SkyPalette.Sunset, SkyPalette.Day }[ctx.Choose(5)]),
        };
        // late in the year the greens turn towards gold
        float hue = ctx.Range(-12, 12) + (season == Season.Autumn ? -22 : 0);
        float horizon = ctx.Horizon(0.42f, 0.5f);
        // The gradient goes 60 past the horizon so that the rolling ridges have sky behind their
        // dips.
        Sky.Gradient(ctx, sky, horizon + 60);
        float sunX = ctx.Range(0.15f, 0.85f) * ctx.W, sunY = horizon - ctx.Range(90, 260);
        // Rays go down before the sun, so the disc covers the point they spread from.
        if (ctx.Chance(0.5)) Sky.Rays(ctx, sunX, sunY, 600, sky.Sun, 14);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(34, 50), sky.Sun);
        for (int i = 0; i < 3; i++) Sky.Streak(ctx, ctx.Range(0, ctx.W), horizon - ctx.Range(20, 80), ctx.Range(120, 260), ColorMath.Alpha(sky.CloudLight, 0.5f));
        // The number of clouds follows the width: 1000 gives 4 + 2 = 6. The sun's place is passed
        // along so the band can keep clear of it.
        Sky.CloudBand(ctx, sky, 90, horizon - 90, (int)(ctx.W / 230) + 2, avoid: new SKPoint(sunX, sunY), avoidRadius: 70);
        Sky.Birds(ctx, ctx.Range(0.2f, 0.8f) * ctx.W, ctx.Range(120, horizon - 150), ctx.Int(3, 7), 11, ColorMath.Darken(sky.Top, 0.5f));
        if (ctx.Chance(0.35) && !winter) Balloons.Drift(ctx, 80, horizon - 120, ctx.Int(2, 5));

        // The sky's horizon colour is mixed into the far range, the first hill and that hill's
        // trees, which pushes them into the distance. From r2 on the greens are used without it.
        var haze = sky.Horizon;
        // distant blue ranges
        var far = new Ridge(ctx.Rng, horizon - 30, 55, 700);
        Terrain.Ground(ctx, far, ColorMath.Mix(new SKColor(0x8F, 0xA8, 0xD0), haze, 0.45f), ColorMath.Mix(new SKColor(0x9E, 0xB8, 0xC8), haze, 0.3f));

        // a snowy valley: the same hills under snow, hedges and trees bare
        var greens = winter
            ? new[] { new SKColor(0xF4, 0xF7, 0xFC), new SKColor(0xE4, 0xEB, 0xF5), new SKColor(0xD0, 0xDA, 0xEA), new SKColor(0xBC, 0xC8, 0xDC) }
            : new[]
            {
                ColorMath.ShiftHue(new SKColor(0x9C, 0xC9, 0x6B), hue), ColorMath.ShiftHue(new SKColor(0x7D, 0xB8, 0x57), hue),
                ColorMath.ShiftHue(new SKColor(0x5F, 0xA3, 0x48), hue), ColorMath.ShiftHue(new SKColor(0x4A, 0x8F, 0x3C), hue),
            };
        // The greens run from light to dark and the hills move along them: r1 and r2 use the first
        // pair, r3 the middle pair and r4 the last, so the land deepens towards the viewer. Fields
        // add crop colours to the two lightest.
        var fieldTints = winter
            ? new[] { greens[0], greens[1], new SKColor(0xEC, 0xEE, 0xF4), new SKColor(0xDC, 0xE2, 0xEE) }
            : new[]
            {
                greens[0], greens[1], new SKColor(0xD8, 0xC8, 0x6A), new SKColor(0xB8, 0xCF, 0x6B), new SKColor(0xE3, 0xB8, 0x5C),
                new SKColor(0x8F, 0xBF, 0x60),
            };
        var bark = new SKColor(0x6A, 0x58, 0x50);
        // leafy trees turn in autumn and stand bare under snow in winter
        void Leafy(float x, float y, float size, SKColor leaf, SKColor? fruit = null)
        {
            // Winter ignores both the leaf and the fruit colour, and draws the bare tree at 1.7
            // times the size given, as Orchard does. In autumn about 60% of the trees swap their
            // leaf colour for one of the foliage colours.
            if (winter) Trees.Bare(ctx, x, y, size * 1.7f, bark, 0.7f);
            else if (season == Season.Autumn && ctx.Chance(0.6)) Trees.Round(ctx, x, y, size, ctx.Pick(AutumnScene.Foliage), fruit: fruit);
            else Trees.Round(ctx, x, y, size, leaf, fruit: fruit);
        }

        var r1 = new Ridge(ctx.Rng, horizon + 10, 30, 500);
        Terrain.Ground(ctx, r1, ColorMath.Mix(greens[0], haze, 0.5f), ColorMath.Mix(greens[1], haze, 0.35f));
        for (float x = ctx.Range(0, 60); x < ctx.W; x += ctx.Range(18, 70))
        {
            // The chance is drawn before winter is tested, so a winter picture uses it up too and
            // then goes to Leafy. Swapping the two tests would change the winter picture's run of
            // random draws.
            if (ctx.Chance(0.4) && !winter) Trees.Poplar(ctx, x, r1.Y(x) + 4, ctx.Range(26, 40), ColorMath.Mix(greens[2], haze, 0.4f));
            else Leafy(x, r1.Y(x) + 4, ctx.Range(16, 26), ColorMath.Mix(greens[2], haze, 0.4f));
        }

        // the composition: river, lake or orchard, with a barn on the hill, a flock in the near meadow or a windmill
        var layout = new[] { Layout.River, Layout.Lake, Layout.Orchard }[ctx.Choose(3)];
        // Drawn separately from the layout, so a lake may come with a windmill and a river with a
        // flock: 0 is the barn, 1 the flock and 2 the windmill.
        int farm = ctx.Choose(3, 3);
        bool flock = farm == 1;
        ctx.Mark(Prop.Fields);
        if (layout == Layout.Orchard) ctx.Mark(Prop.Orchard);
        var r2 = new Ridge(ctx.Rng, horizon + 70, 35, 650);
        // a lake's shore lies below everything standing on the hill, so nothing stands in the water; its fields end there
        float shore = Terrain.MaxY(ctx, r2) + 45;
        // The field pattern needs the hill's outline, which is kept only for this block. The ridge
        // itself lives on for the buildings and trees.
        using (var h2 = Terrain.Hill(ctx, r2, greens[0], greens[1]))
            // under snow the dark hedgerows are what draws the fields
            Terrain.Fields(ctx, h2, r2, fieldTints, 0.6f, winter ? new SKColor(0x5E, 0x54, 0x50) : null,
                layout == Layout.Lake ? shore : horizon + 260);
        if (farm == 2)
        {
            float mx = ctx.Range(0.15f, 0.8f) * ctx.W;
            Buildings.Windmill(ctx, mx, r2.Y(mx) + 24, ctx.Range(120, 150), new SKColor(0xF0, 0xE8, 0xDA), new SKColor(0x8A, 0x4A, 0x3A));
        }
        else if (!flock)
        {
            // The ground is read 30 to the right of fx, half of the barn's 60, and the tree stands
            // at 85 so it grows beside the barn.
            float fx = ctx.Range(0.1f, 0.8f) * ctx.W;
            Buildings.Barn(ctx, fx, r2.Y(fx + 30) + 18, 60, new SKColor(0xC2, 0x41, 0x36));
            Leafy(fx + 85, r2.Y(fx + 85) + 22, 40, greens[2]);
        }
        // Trees stand at most 40 below the ridge line. The shore lies 45 below the ridge's lowest
        // point, so even the lowest tree is on dry land.
        for (float x = ctx.Range(0, 80); x < ctx.W; x += ctx.Range(60, 160))
            Leafy(x, r2.Y(x) + ctx.Range(10, 40), ctx.Range(30, 44), ctx.Jitter(greens[3], 10, 0.05f, 0.05f));

        // Made for all layouts, though its hill is not painted for the lake: the trees and bushes
        // further down still read their heights from it.
        var r3 = new Ridge(ctx.Rng, horizon + 190, 40, 800);
        // Stays null for the orchard, which has no water. The lake and the river each fill it, in
        // different places below.
        SKPath? water = null;
        float nearBase = ctx.H * 0.86f;
        if (layout == Layout.Lake)
        {
            // a lake in the hollow mirrors the far hills, with a jetty and a rowing boat
            float top = shore, bottom = Math.Max(top + 110, ctx.H * ctx.Range(0.72f, 0.78f));
            // The near meadow begins 12 below the lake's lower edge. That edge is at least 110
            // below the shore: with a shore at 640 and a height of 1000, bottom is 750 or a little
            // more, up to 780.
            nearBase = bottom + 12;
            Water.Reflect(ctx, top, bottom - top, (winter ? new SKColor(0x9C, 0xB8, 0xD8) : new SKColor(0x3F, 0x86, 0xC4)), 0.55f);
            for (int i = 0; i < 50; i++)
            {
                // Here u is 0 at the far shore and 1 at the near one. Glints grow with it from
                // half to one and a half times their length, and from 1 to 3 in thickness, which
                // makes the water lie flat.
                float u = ctx.Range(0, 1), x = ctx.Range(0, ctx.W), y = top + (bottom - top) * u;
                ctx.Line(x, y, x + ctx.Range(20, 70) * (0.5f + u), y, ColorMath.Alpha(SKColors.White, ctx.Range(0.2f, 0.5f)), 1 + 2 * u);
            }
            // This rectangle is not painted. It only tells OffRiver where the lake is.
            water = new SKPath();
            water.AddRect(SKRect.Create(-10, top, ctx.W + 20, bottom - top));
            float jx = ctx.Range(0.15f, 0.75f) * ctx.W;
            Jetty(ctx, jx, bottom + 10, top + (bottom - top) * 0.45f, 70);
            // The gap of 120 or more keeps the boat off the jetty: the longest boat's oar reaches
            // 66 to the left, and the jetty is 35 wide on that side.
            RowingBoat(ctx, jx + ctx.Range(120, 220), top + (bottom - top) * ctx.Range(0.4f, 0.7f), ctx.Range(90, 120));
            for (int i = 0; i < ctx.Int(1, 4); i++)
                Swan(ctx, ctx.Range(0.1f, 0.9f) * ctx.W, top + (bottom - top) * ctx.Range(0.2f, 0.6f), ctx.Range(22, 30));
        }
        else
        {
            using var h3 = Terrain.Hill(ctx, r3, greens[1], greens[2]);
            Terrain.Dabs(ctx, h3, greens[1], 260, 9);
            if (winter) Terrain.Fields(ctx, h3, r3, greens, 1f, new SKColor(0x5E, 0x54, 0x50));
            if (blooming) Flowers.Specks(ctx, h3, 160, 2.2f, new[] { new SKColor(0xFF, 0xF4, 0xF0), new SKColor(0xFF, 0xD8, 0x4A), new SKColor(0xF2, 0x8A, 0xB0) });
        }

        var r4 = new Ridge(ctx.Rng, nearBase, 25, 900);
        // The rows go in before the near meadow, which then covers the feet of any tree that
        // reaches down that far.
        if (layout == Layout.Orchard) Orchard(ctx, r3, greens, season);
        using (var h4 = Terrain.Hill(ctx, r4, greens[2], greens[3]))
        {
            Terrain.Dabs(ctx, h4, greens[2], 220, 14);
            if (winter) Foreground.Snowfield(ctx, h4, ColorMath.Darken(greens[3], 0.1f));
            else Foreground.Meadow(ctx, h4, greens[2]);
        }

        if (layout == Layout.River)
        {
            // The river springs 40 below the second ridge, and is painted after the near meadow so
            // that it cuts through all the hills in front of it.
            float riverX = ctx.Range(0.3f, 0.7f) * ctx.W;
            water = Water.River(ctx, riverX, r2.Y(riverX) + 40, ctx.Range(240, 360), sky.Horizon, (winter ? new SKColor(0x9C, 0xB8, 0xD8) : new SKColor(0x3F, 0x86, 0xC4)),
                ColorMath.Darken(greens[2], 0.25f));
            // Sets the bridge part of the way from the spring to the bottom edge. With the ridge
            // at 500 and a height of 1000 the river starts at 540 and the bridge lies between 747
            // and 839.
            if (ctx.Chance(0.6))
                Props.BridgeOver(ctx, water, r2.Y(riverX) + 40 + (ctx.H - r2.Y(riverX) - 40) * ctx.Range(0.45f, 0.65f), Props.Wood);
        }
        // True where something may stand. It also tests 25 to each side, because a trunk or a
        // sheep is wider than the point it stands on. Without water every place passes, and the
        // lake is tested just like the river.
        bool OffRiver(float x, float y) => water is null || (!water.Contains(x, y) && !water.Contains(x - 25, y) && !water.Contains(x + 25, y));

        if (layout != Layout.Orchard)
        {
            for (float x = ctx.Range(0, 50); x < ctx.W; x += ctx.Range(50, 120))
            {
                float y = r3.Y(x) + ctx.Range(15, 45);
                // The loop still steps on after a skip, so water leaves a gap in the row of trees
                // and nothing is moved to fill it.
                if (!OffRiver(x, y)) continue;
                if (ctx.Chance(0.25) && !winter) Trees.Poplar(ctx, x, y, ctx.Range(80, 110), ctx.Jitter(greens[3], 10, 0.05f, 0.05f));
                else Leafy(x, y, ctx.Range(50, 75), ctx.Jitter(greens[2], 14, 0.08f, 0.06f));
            }
            for (int i = 0; i < 12; i++)
            {
                float x = ctx.Range(0, ctx.W), y = r3.Y(x) + ctx.Range(60, 120);
                if (OffRiver(x, y)) Trees.Bush(ctx, x, y, ctx.Range(30, 46), ctx.Jitter(greens[3], 10, 0.05f, 0.05f), blooming && ctx.Chance(0.5) ? ctx.Pick(Flowers.Blooms) : null);
            }
        }

        // the flock grazes the near meadow, big enough to be the picture's subject
        for (int i = 0; i < (flock ? ctx.Int(6, 10) : 0); i++)
        {
            // Sheep further down the meadow are larger: 30 below the ridge scales by 0.875 and 130
            // below by 1.125.
            float x = ctx.Range(0.08f, 0.92f) * ctx.W, y = r4.Y(x) + ctx.Range(30, 130);
            if (OffRiver(x, y)) Critters.Sheep(ctx, x, y, ctx.Range(44, 60) * (0.8f + (y - r4.Y(x)) / 400), ctx.Chance(0.5));
        }

        // the near meadow, framed by big trees at the edges
        bool fenceLeft = ctx.Chance(0.5);
        float fenceFrom = fenceLeft ? -10 : ctx.W * 0.6f, fenceTo = fenceLeft ? ctx.W * 0.4f : ctx.W + 10;
        bool fenceClear = true;
        // Tests the whole run every 10 steps, and one wet point is enough to drop the fence, so it
        // never ends in the water or crosses it.
        for (float x = fenceFrom; x <= fenceTo; x += 10) fenceClear &= OffRiver(x, r4.Y(x) + 10);
        if (fenceClear) Props.Fence(ctx, fenceFrom, fenceTo, x => r4.Y(x) + 12, 44, Props.Wood);
        var kinds = new[] { Flowers.Kind.Daisy, Flowers.Kind.Poppy, Flowers.Kind.Tulip, Flowers.Kind.Cosmos, Flowers.Kind.Ball, Flowers.Kind.Bell };
        var tufts = ColorMath.Lighten(greens[3], 0.05f);
        for (int i = 0; i < 110; i++)
        {
            float x = ctx.Range(0, ctx.W), y = r4.Y(x) + ctx.Range(5, 150);
            // Passing the same x twice and a fixed height places the tufts at this one tested
            // spot, where a longer run could stray into the water.
            if (OffRiver(x, y)) Terrain.GrassTufts(ctx, x, x, _ => y, 0, 1, ctx.Range(16, 28), tufts);
        }
        // flowers grow in little drifts of one kind, which reads better than confetti
        for (int patch = 0; patch < (blooming ? 9 : 0); patch++)
        {
            // Kind, colour and distance below the ridge are drawn once per patch, and only the
            // places and small colour shifts vary within it. Flowers that land in water are left
            // out, so a drift on the bank comes out thinner.
            var kind = ctx.Pick(kinds);
            var color = ctx.Pick(Flowers.Blooms);
            float px = ctx.Range(0, ctx.W), py = ctx.Range(10, 120);
            int n = ctx.Int(4, 9);
            for (int i = 0; i < n; i++)
            {
                float x = px + ctx.Range(-60, 60), y = r4.Y(x) + py + ctx.Range(-20, 30);
                // Flowers lower in the picture are bigger: the factor is 0.98 at 70% of the height
                // and 1.1 at the bottom edge.
                if (OffRiver(x, y)) Flowers.Draw(ctx, kind, x, y, ctx.Range(14, 24) * (0.7f + y / ctx.H * 0.4f), ctx.Jitter(color, 6, 0.05f, 0.05f));
            }
        }
        for (int i = 0; i < (blooming ? 3 : 0); i++)
            Critters.Butterfly(ctx, ctx.Range(0, ctx.W), ctx.Range(r4.Y(0) - 60, ctx.H - 60), ctx.Range(10, 15), ctx.Pick(Flowers.Blooms));
        // These two are over twice the size of the middle trees and come late, so they frame the
        // view in front of everything else. The left one is always there, the right one in about
        // 60% of pictures.
        Leafy(ctx.Range(-40, 60), r4.Y(0) + 40, ctx.Range(190, 240), ctx.Jitter(greens[2], 10, 0.05f, 0.05f));
        if (ctx.Chance(0.6)) Leafy(ctx.W - ctx.Range(-40, 60), r4.Y(ctx.W) + 50, ctx.Range(170, 220), ctx.Jitter(greens[3], 10, 0.05f, 0.05f));
        if (winter) Weather.Snowfall(ctx, 180);
        // Released by hand because it is filled in separate branches. It must stay after the last
        // OffRiver call, which reads it.
        water?.Dispose();
        Finish.Apply(ctx);
    }

    private enum Layout { River, Lake, Orchard }

    /// <summary>Rows of fruit trees running back over the middle slope, with baskets of the crop.</summary>
    private static void Orchard(PaintContext ctx, Ridge slope, SKColor[] greens, Season season)
    {
        // One crop for the whole orchard, so the baskets hold the same fruit as the trees. Pear
        // trees keep their own yellow-green.
        var fruit = ctx.Pick(new[] { new SKColor(0xE0, 0x30, 0x30), new SKColor(0xF2, 0x9A, 0x2A), new SKColor(0xF5, 0xD0, 0x40), new SKColor(0xE8, 0x6A, 0x8A) });
        float rowGap = ctx.Range(55, 75);
        for (int row = 0; row < 5; row++)
        {
            // Runs from 0 for the far row to 1 for the near one, giving base sizes of 45, 58.75,
            // 72.5, 86.25 and 100.
            float depth = row / 4f;
            float size = 45 + 55 * depth;
            // Starting each row a random way off the left edge keeps the trees from lining up in
            // columns. The steps follow the size, so near rows are spaced wider.
            float offset = ctx.Range(0, size);
            for (float x = -offset; x < ctx.W + size; x += size * ctx.Range(1.2f, 1.9f))
            {
                // an old orchard has gaps, young trees among old ones, two kinds of tree and no two crowns alike
                if (ctx.Chance(0.12)) continue;
                // With a row gap of 60 the rows stand 10, 70, 130, 190 and 250 below the slope,
                // give or take 6, and so follow its curve.
                float y = slope.Y(x) + 10 + row * rowGap + ctx.Range(-6, 6);
                float s = size * (ctx.Chance(0.15) ? ctx.Range(0.5f, 0.65f) : ctx.Range(0.8f, 1.2f));
                bool pear = ctx.Chance(0.35);
                var leaf = ctx.Jitter(pear ? ColorMath.Darken(ColorMath.ShiftHue(greens[2], 14), 0.12f) : greens[2], 12, 0.08f, 0.1f);
                var blossom = pear ? new SKColor(0xFF, 0xFA, 0xF4) : new SKColor(0xFA, 0xE0, 0xEA);
                var crop = pear ? new SKColor(0xC8, 0xC8, 0x48) : fruit;
                // Winter trees are bare and carry nothing. In spring every tree has blossom,
                // passed in place of fruit, while in summer and autumn about one in five has no
                // crop.
                if (season == Season.Winter) Trees.Bare(ctx, x, y, s * 1.7f, new SKColor(0x6A, 0x58, 0x50), 0.7f);
                else Trees.Round(ctx, x + ctx.Range(-14, 14), y, pear ? s * 0.9f : s, leaf,
                    fruit: season == Season.Spring ? blossom : ctx.Chance(0.8) ? crop : null);
            }
        }
        for (int i = 0; i < (season is Season.Summer or Season.Autumn ? 3 : 0); i++)
        {
            // Stands the baskets just in front of the last row. With a row gap of 60 they are 278
            // to 298 below the slope, the last trees about 250.
            float x = ctx.Range(0.1f, 0.9f) * ctx.W, y = slope.Y(x) + 10 + 4.3f * rowGap + ctx.Range(10, 30);
            Basket(ctx, x, y, 34, fruit);
        }
    }

    private static void Basket(PaintContext ctx, float x, float groundY, float size, SKColor fruit)
    {
        var wicker = new SKColor(0xC8, 0x94, 0x58);
        ctx.Oval(x, groundY, size * 0.7f, size * 0.12f, ColorMath.Alpha(SKColors.Black, 0.2f));
        // The fruit is drawn before the wicker, which hides its lower part so it seems to lie
        // inside. Every second one sits a little higher to make a heap.
        for (int i = 0; i < 6; i++) ctx.Circle(x + (i - 2.5f) * size * 0.2f, groundY - size * 0.62f - (i % 2) * size * 0.08f, size * 0.16f, ctx.Jitter(fruit, 6, 0.05f, 0.08f));
        ctx.Rect(SKRect.Create(x - size * 0.6f, groundY - size * 0.6f, size * 1.2f, size * 0.6f), PaintContext.Vertical(groundY - size * 0.6f, groundY, ColorMath.Lighten(wicker, 0.1f), ColorMath.Darken(wicker, 0.2f)));
        for (int i = 1; i < 4; i++) ctx.Line(x - size * 0.6f, groundY - size * 0.15f * i, x + size * 0.6f, groundY - size * 0.15f * i, ColorMath.Darken(wicker, 0.3f), 1.5f);
    }

    /// <summary>A plank jetty from the near shore out over the water.</summary>
    private static void Jetty(PaintContext ctx, float x, float nearY, float farY, float width)
    {
        ctx.Mark(Prop.Jetty);
        var wood = new SKColor(0xA8, 0x7A, 0x52);
        using var deck = new SKPath();
        // The deck narrows with distance: a width of 70 at the shore is 42 at the far end. The
        // posts and plank lines use the same two widths, so they have to change together.
        deck.MoveTo(x - width / 2, nearY);
        deck.LineTo(x + width / 2, nearY);
        deck.LineTo(x + width * 0.3f, farY);
        deck.LineTo(x - width * 0.3f, farY);
        deck.Close();
        // Posts come before the deck, so it covers their tops. They grow longer and thicker
        // towards the shore, from 12 to 22 and from 3 to 6.
        for (int i = 0; i <= 4; i++)
        {
            float t = i / 4f;
            float y = DetMath.Lerp(farY, nearY, t), half = DetMath.Lerp(width * 0.3f, width / 2, t);
            ctx.Line(x - half, y, x - half, y + 12 + 10 * t, ColorMath.Darken(wood, 0.35f), 3 + 3 * t);
            ctx.Line(x + half, y, x + half, y + 12 + 10 * t, ColorMath.Darken(wood, 0.35f), 3 + 3 * t);
        }
        ctx.Path(deck, PaintContext.Vertical(farY, nearY, ColorMath.Lighten(wood, 0.1f), wood));
        for (int i = 1; i < 12; i++)
        {
            float t = i / 12f;
            // Squaring t crowds the plank lines towards the far end: the sixth of eleven is at
            // 0.25, a quarter of the way, which gives the deck its depth.
            float y = DetMath.Lerp(farY, nearY, t * t), half = DetMath.Lerp(width * 0.3f, width / 2, t * t);
            ctx.Line(x - half, y, x + half, y, ColorMath.Darken(wood, 0.25f), 1.2f);
        }
    }

    private static void RowingBoat(PaintContext ctx, float x, float y, float length)
    {
        var hull = ctx.Pick(new[] { new SKColor(0xE8, 0x5A, 0x4A), new SKColor(0x3A, 0x7A, 0xC8), new SKColor(0xF2, 0xEA, 0xDA) });
        ctx.Oval(x, y + length * 0.08f, length * 0.6f, length * 0.06f, ColorMath.Alpha(SKColors.Black, 0.15f));
        using var p = new SKPath();
        p.MoveTo(x - length / 2, y - length * 0.08f);
        p.LineTo(x + length / 2, y - length * 0.1f);
        p.QuadTo(x + length * 0.4f, y + length * 0.06f, x + length * 0.2f, y + length * 0.06f);
        p.LineTo(x - length * 0.3f, y + length * 0.06f);
        p.Close();
        ctx.Path(p, PaintContext.Vertical(y - length * 0.1f, y + length * 0.06f, ColorMath.Lighten(hull, 0.1f), ColorMath.Darken(hull, 0.3f)));
        ctx.Line(x - length / 2, y - length * 0.08f, x + length / 2, y - length * 0.1f, new SKColor(0xFA, 0xF4, 0xE8), length * 0.03f);
        // The oars are drawn over the hull, from the rim outwards to a point below the boat's
        // bottom, so the tips seem to dip into the water.
        ctx.Line(x - length * 0.2f, y - length * 0.1f, x - length * 0.55f, y + length * 0.12f, new SKColor(0x8A, 0x62, 0x40), length * 0.025f);
        ctx.Line(x + length * 0.1f, y - length * 0.1f, x + length * 0.45f, y + length * 0.12f, new SKColor(0x8A, 0x62, 0x40), length * 0.025f);
    }

    private static void Swan(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Swan);
        var white = new SKColor(0xFC, 0xFC, 0xFA);
        ctx.Oval(x, y + size * 0.2f, size * 0.9f, size * 0.12f, ColorMath.Alpha(SKColors.White, 0.5f));
        using var body = new SKPath();
        body.MoveTo(x - size * 0.7f, y - size * 0.3f);
        body.QuadTo(x - size * 0.6f, y + size * 0.2f, x, y + size * 0.2f);
        body.QuadTo(x + size * 0.6f, y + size * 0.2f, x + size * 0.55f, y - size * 0.1f);
        body.QuadTo(x, y - size * 0.05f, x - size * 0.7f, y - size * 0.3f);
        body.Close();
        ctx.Path(body, white);
        using var neck = new SKPath();
        neck.MoveTo(x + size * 0.4f, y - size * 0.05f);
        neck.CubicTo(x + size * 0.7f, y - size * 0.4f, x + size * 0.3f, y - size * 0.7f, x + size * 0.45f, y - size * 0.95f);
        ctx.Canvas.DrawPath(neck, ctx.Stroke(white, size * 0.12f));
        // The beak and eye are placed around the neck's upper end at 0.45 and -0.95 of the size;
        // if the neck's curve changes, they must move with it.
        ctx.Oval(x + size * 0.58f, y - size * 0.92f, size * 0.12f, size * 0.05f, new SKColor(0xF0, 0x8A, 0x30));
        ctx.Circle(x + size * 0.47f, y - size * 0.97f, size * 0.03f, SKColors.Black);
    }
}
