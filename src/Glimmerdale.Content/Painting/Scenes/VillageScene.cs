/*
 * Paints a hillside village into one PaintContext, back to front, so that later shapes cover
 * earlier ones. Paint settles season, light and composition first, lays the sky, and then either
 * hands the rest to Canal and returns, or builds three rows of houses and closes the foreground
 * with Green, Market, RiverFront or Street. Nothing is kept between calls: palette, horizon and
 * season flags travel as arguments, and colours, sizes and positions are drawn from ctx as the
 * code runs. Because of that, moving a call can change both what overlaps what and the order in
 * which random values are taken.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// A hillside village: rows of colourful cottages climbing away from a cobbled street, a church steeple, trees,
/// bunting and flower pots; snowy with lit windows in winter, golden trees in autumn.
/// </summary>
internal static class VillageScene
{
    public static void Paint(PaintContext ctx)
    {
        var season = ctx.SeasonOrHint;
        bool winter = season == Season.Winter;
        bool autumn = season == Season.Autumn;
        // the layout's light: a season's day sky, a second one, dawn, golden hour, or evening with lit windows
        int light = ctx.Holiday switch { Holiday.ChristmasEve => 5, Holiday.NewYearsDay => 1, _ => ctx.Choose(6) };
        // Light 5 has to be caught before the sky switch, whose last arm would otherwise treat it
        // like light 4. The same flag later lights windows, lamps and market stalls. On New Year's
        // Day the light is 1, which in winter gives the overcast sky.
        bool evening = light == 5;
        var sky = evening ? SkyPalette.Sunset : ctx.Sky(light switch
        {
            0 => winter ? SkyPalette.Winter : autumn ? SkyPalette.Autumn : SkyPalette.Day,
            1 => winter ? SkyPalette.Overcast : SkyPalette.Golden,
            2 => SkyPalette.Dawn,
            3 => winter ? SkyPalette.Dawn : autumn ? SkyPalette.Golden : SkyPalette.Day,
            _ => autumn ? SkyPalette.Dusk : SkyPalette.Golden,
        });
        // Nearly all later heights are measured from this value, so raising or lowering it moves
        // the sun, clouds, far ridge and house rows together; the foregrounds hang from ctx.H
        // instead.
        float horizon = ctx.Horizon(0.36f, 0.42f);
        Sky.Gradient(ctx, sky, horizon + 60);
        // In the evening the sun hangs 30 to 80 above the horizon; otherwise it lies between 90
        // from the top and 100 above the horizon. The second range needs a horizon deeper than 190
        // to run upwards.
        float sunX = ctx.Range(0.1f, 0.9f) * ctx.W, sunY = evening ? horizon - ctx.Range(30, 80) : ctx.Range(90, horizon - 100);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(30, 42), sky.Sun);
        // The cloud count grows with the width and the cast drops the fraction: a width of 1600
        // gives 6 + 2 = 8. The sun's position is handed over too, so the sun must be placed before
        // this call.
        Sky.CloudBand(ctx, sky, 60, horizon - 60, (int)(ctx.W / 260) + 2, 0.8f, new SKPoint(sunX, sunY), 60);
        Sky.Birds(ctx, ctx.Range(0.2f, 0.8f) * ctx.W, ctx.Range(70, horizon - 80), ctx.Int(2, 6), 9, ColorMath.Darken(sky.Top, 0.5f));
        // Winter is tested first, so a winter picture takes no random draw here.
        if (!winter && ctx.Chance(0.3)) Balloons.Drift(ctx, 60, horizon - 90, ctx.Int(1, 4));

        var haze = sky.Horizon;
        var grass = winter ? new SKColor(0xF4, 0xF7, 0xFC) : autumn ? new SKColor(0xC8, 0xB0, 0x5A) : new SKColor(0x86, 0xC0, 0x5A);
        var grassDeep = winter ? new SKColor(0xC8, 0xD4, 0xEA) : autumn ? new SKColor(0x9A, 0x86, 0x40) : new SKColor(0x5A, 0x98, 0x44);
        var leaves = winter ? new SKColor(0x4A, 0x70, 0x60) : autumn ? new SKColor(0xE0, 0x8A, 0x30) : new SKColor(0x5E, 0xA0, 0x48);
        var autumnLeaves = new[] { new SKColor(0xE0, 0x8A, 0x30), new SKColor(0xD0, 0x4E, 0x2A), new SKColor(0xF0, 0xC0, 0x40), new SKColor(0xB8, 0x6A, 0x2A) };
        // Each call gives a fresh shade: one of four colours in autumn, else a slight variation on
        // the base green. Canal receives this as a delegate rather than a colour, so its trees can
        // differ from one another.
        SKColor Leaf() => autumn ? ctx.Pick(autumnLeaves) : ctx.Jitter(leaves, 10, 0.05f, 0.05f);
        float snow = winter ? 1f : 0f;

        // the compositions: the hillside over its street, its green and duck pond, its market or its river (0 to 3);
        // the canal town (4, not under snow)
        int composition = ctx.Layout ?? ctx.Int(0, 5);
        bool canal = composition == 4;
        // Composition 4 in winter is not caught here. It goes on to the hillside and ends in the
        // last else of the foreground choice, the same street that composition 0 gets.
        if (!winter && canal)
        {
            // The sky is already on the canvas, and Canal paints everything below it. The early
            // return means this branch must do its own falling leaves and its own Finish, since
            // the calls at the end of the method are skipped.
            Canal(ctx, horizon, evening, sky, Leaf);
            if (autumn) ForestScene.FallingLeaves(ctx, 40);
            Finish.Apply(ctx);
            return;
        }
        var far = new Ridge(ctx.Rng, horizon, 40, 600);
        // The furthest slope takes about half its colour from the haze; the rows in front take
        // less and less, which is what makes the hills recede.
        Terrain.Ground(ctx, far, ColorMath.Mix(grass, haze, 0.55f), ColorMath.Mix(grassDeep, haze, 0.45f));
        // The step is drawn anew after each tree, 25 to 70 wide, so the spacing is uneven. Trees
        // stand 5 below the ridge line, so no trunk appears to float on a slope.
        for (float x = ctx.Range(0, 40); x < ctx.W; x += ctx.Range(25, 70))
            if (winter) Trees.Pine(ctx, x, far.Y(x) + 5, ctx.Range(24, 36), ColorMath.Mix(leaves, haze, 0.45f), 0.8f);
            else Trees.Round(ctx, x, far.Y(x) + 5, ctx.Range(18, 28), ColorMath.Mix(Leaf(), haze, 0.45f));

        // three rows of houses, the nearest largest, standing on their own slopes
        var rows = new[]
        {
            (Ridge: new Ridge(ctx.Rng, horizon + 70, 25, 500), Width: 80f, Gap: 30f),
            (Ridge: new Ridge(ctx.Rng, horizon + 190, 30, 600), Width: 130f, Gap: 45f),
            (Ridge: new Ridge(ctx.Rng, horizon + 340, 20, 700), Width: 200f, Gap: 70f),
        };
        // The upper bound is exclusive, as the composition ranges show, so the church stands in
        // the far or the middle row and not in the nearest one.
        int churchRow = ctx.Int(0, 2);
        float churchX = ctx.Range(0.25f, 0.7f) * ctx.W;
        // Keeps the church to one. The search cannot step over its place: a slot that misses on
        // the left starts at least w short of churchX, so the next starts at most 1.4 gaps past
        // it, 42 in row 0 or 63 in row 1, less than the smallest w there, 68 or 110.5.
        bool churchBuilt = false;
        // Rows go from far to near, each slope covering the feet of what stands behind it.
        // Reversing the loop would paint distant houses over near ones.
        for (int r = 0; r < rows.Length; r++)
        {
            var (ridge, width, gap) = rows[r];
            // Gives 0, 0.5 and 1 for the three rows. The float divisor matters, since whole-number
            // division would give 0, 0 and 1.
            float depth = r / 2f;
            // The haze share in the grass falls from 0.3 to 0.15 to 0. The returned slope path
            // stays alive just long enough for the dabs and flowers to use it.
            using (var slope = Terrain.Hill(ctx, ridge, ColorMath.Mix(grass, haze, 0.3f * (1 - depth)), ColorMath.Mix(grassDeep, haze, 0.2f * (1 - depth))))
            {
                Terrain.Dabs(ctx, slope, grass, 150, 6 + 6 * depth);
                if (!winter) Flowers.Specks(ctx, slope, 120, 2 + 2 * depth, Flowers.Blooms);
            }
            // Starting up to 0.6 of a house left of the frame lets the row enter already under way
            // instead of lining up with the picture's edge.
            float x = ctx.Range(-width * 0.6f, 0);
            // Collects one rooftop anchor per house for the bunting. Since x only grows, the list
            // is in left to right order, which Bunting depends on; church and trees add nothing.
            var placed = new List<(float X, float Top)>();
            while (x < ctx.W + 20)
            {
                float w = width * ctx.Range(0.85f, 1.15f);
                // The ground is read under the middle of the plot and lowered by 18, 23 or 28 by
                // row, so a house on a tilted slope stands in front of the ridge line rather than
                // hanging over it.
                float groundY = ridge.Y(x + w / 2) + 18 + 10 * depth;
                if (r == churchRow && !churchBuilt && Math.Abs(x - churchX) < w)
                {
                    churchBuilt = true;
                    Buildings.Church(ctx, x, groundY, w * 1.2f, new SKColor(0xF2, 0xEA, 0xDC), new SKColor(0x6A, 0x7A, 0x98), snow);
                    // The church is 1.2 w wide but takes 1.3 w plus the gap, so the next plot
                    // starts clear of its wall.
                    x += w * 1.3f + gap;
                    continue;
                }
                // About one plot in five becomes a tree. It stands at 0.3 w and the plot takes 0.6
                // w, so the tree is in the middle of its own narrower space.
                if (ctx.Chance(0.22))
                {
                    if (!winter) Trees.Round(ctx, x + w * 0.3f, groundY + 4, w * ctx.Range(0.7f, 0.9f), Leaf());
                    else if (ctx.Chance(0.5)) Trees.Pine(ctx, x + w * 0.3f, groundY + 4, w * 1.3f, leaves, 1f);
                    else Trees.Bare(ctx, x + w * 0.3f, groundY + 4, w * 1.4f, new SKColor(0x6A, 0x50, 0x46), 1f);
                    x += w * 0.6f;
                    continue;
                }
                Buildings.House(ctx, x, groundY, w, ctx.Jitter(ctx.Pick(Buildings.Walls), 6, 0.05f, 0.04f), ctx.Pick(Buildings.Roofs),
                    litWindows: evening, snow: snow, chimneySmoke: winter && ctx.Chance(0.5));
                // The anchor sits a quarter of the way along the house and 0.6 w above its foot:
                // for w = 130 that is 32.5 in and 78 up.
                placed.Add((x + w * 0.25f, groundY - w * 0.6f));
                x += w + gap * ctx.Range(0.6f, 1.4f);
                // x has already moved to the next plot, so half a gap back falls in the space just
                // left. The space is at least 0.6 gap wide, so the bush's middle never lands
                // inside the house behind it.
                if (ctx.Chance(0.5)) Trees.Bush(ctx, x - gap * 0.5f, groundY + 2, gap * 1.1f, Leaf(), winter ? null : ctx.Pick(Flowers.Blooms));
            }
            // Bunting goes up after the whole middle row is painted, so the strings cross in front
            // of the houses. One anchor cannot carry a string, hence the count test.
            if (r == 1 && placed.Count >= 2) Bunting(ctx, placed, width * 0.12f);
            // The nearest row gets no fence, as the foreground follows it directly. The lambda
            // reads the loop variable r, which all iterations share, so it gives the right ridge
            // only while this iteration runs.
            if (r < 2)
                Props.Fence(ctx, -10, ctx.W + 10, xx => rows[r].Ridge.Y(xx) + 40 + 30 * depth, 20 + 14 * depth, winter ? new SKColor(0x8A, 0x6A, 0x55) : Props.Wood);
        }

        // Drawn before the foreground is chosen because the street's lamps must avoid it, although
        // the tree itself is painted after them.
        float treeX = ctx.Range(0.3f, 0.7f) * ctx.W;
        if (composition == 1) Green(ctx, winter, evening, sky);
        else if (composition == 2) Market(ctx, winter, evening);
        else if (composition == 3) RiverFront(ctx, winter, sky);
        else
        {
            Street(ctx, winter);
            // lamp posts and flower pots along the street, clear of the decorated tree
            for (int i = 0; i < (int)(ctx.W / 300) + 1; i++)
            {
                // Each lamp has its own 300 wide cell and keeps to the middle 0.3 to 0.7 of it, so
                // neighbours are at least 180 apart: 210 in one cell and 390 in the next at the
                // closest.
                float x = (i + ctx.Range(0.3f, 0.7f)) * 300;
                // Skips both lamp and pot when the lamp would stand within 150 of the decorated
                // tree. The test repeats the condition under which that tree is painted below; the
                // two have to change together.
                if (ctx.Festive && winter && Math.Abs(x - treeX) < 150) continue;
                Lamp(ctx, x, ctx.H - ctx.Range(70, 100), 150, evening);
                FlowerPot(ctx, x + ctx.Range(60, 110), ctx.H - ctx.Range(40, 80), ctx.Range(40, 55), winter);
            }
        }
        if (winter && ctx.Festive)
            Trees.Decorated(ctx, treeX, ctx.H - ctx.Range(30, 60), ctx.Range(330, 400), 0.6f);
        // Snow or leaves fall in front of the finished scene, and Finish comes last so that it
        // works on the complete picture.
        if (winter) Weather.Snowfall(ctx, 260);
        else if (autumn) ForestScene.FallingLeaves(ctx, 40);
        Finish.Apply(ctx);
    }

    /// <summary>A canal running away from us between rows of tall town houses, boats moored, a bridge across.</summary>
    private static void Canal(PaintContext ctx, float horizon, bool evening, SkyPalette sky, Func<SKColor> leaf)
    {
        ctx.Mark(Prop.Canal);
        ctx.Mark(Prop.House);
        // The far end of the canal, 20 below the horizon, towards which banks, quays and roofs all
        // converge. The helpers below measure along it with u: 0 at this far end, 1 just under the
        // frame's lower edge.
        float vx = ctx.Range(0.4f, 0.6f) * ctx.W, vy = horizon + 20;
        // Half the water's width, growing in a straight line with u: for a width of 1600 it is 8
        // at the far end and 488 at the front.
        float WaterHalf(float u) => 8 + ctx.W * 0.3f * u;
        float QuayY(float u) => vy + (ctx.H + 20 - vy) * u;
        var stone = new SKColor(0xC8, 0xB4, 0x9A);
        // the street on each bank, then the water between
        ctx.Rect(SKRect.Create(-5, vy, ctx.W + 10, ctx.H - vy + 5), PaintContext.Vertical(vy, ctx.H, ColorMath.Lighten(stone, 0.1f), ColorMath.Darken(stone, 0.15f)));
        // Both banks are straight because width and depth are each linear in u, so four corners
        // are enough for the whole stretch of water.
        using var water = new SKPath();
        water.MoveTo(vx - WaterHalf(0), QuayY(0));
        water.LineTo(vx + WaterHalf(0), QuayY(0));
        water.LineTo(vx + WaterHalf(1), QuayY(1));
        water.LineTo(vx - WaterHalf(1), QuayY(1));
        water.Close();
        var canal = evening ? new SKColor(0x3A, 0x4E, 0x8A) : new SKColor(0x3A, 0x7E, 0x9A);
        ctx.Path(water, PaintContext.Vertical(vy, ctx.H, ColorMath.Mix(sky.Horizon, canal, 0.4f), canal));
        // facades along both banks in true perspective, far ones first; they run past the edge of the picture
        float Quay(float u) => WaterHalf(u) + 50 * u;
        // Height is proportional to the distance below vy, which makes the roof lines run to the
        // same far point as the quays. Where the quay lies 400 below vy the full rise is 440, and
        // the factor tall brings it to between 308 and 462.
        float Rise(float u) => (QuayY(u) - vy) * 1.1f;
        foreach (int side in new[] { -1, 1 })
        {
            var edges = new List<float>();
            // The step grows with u, so facades widen towards us: the first edges are 0.02, 0.063
            // and 0.112. Going on to 2.2 carries the rows well beyond the frame at u = 1.
            for (float u = 0.02f; u < 2.2f; u += 0.04f + 0.14f * u) edges.Add(u);
            // Each facade lies between edges i and i + 1, hence the start at Count - 2. The list
            // rises with u, so this walk takes the nearest pair first and ends at the far end.
            for (int i = edges.Count - 2; i >= 0; i--)
            {
                float u0 = edges[i], u1 = edges[i + 1];
                // One factor serves both edges of a facade. Separate draws would tilt its roof
                // away from the far point.
                float tall = ctx.Range(0.7f, 1.05f);
                float x0 = vx + side * Quay(u0), x1 = vx + side * Quay(u1);
                var farTop = new SKPoint(x0, QuayY(u0) - Rise(u0) * tall);
                var nearTop = new SKPoint(x1, QuayY(u1) - Rise(u1) * tall);
                var farFoot = new SKPoint(x0, QuayY(u0));
                var nearFoot = new SKPoint(x1, QuayY(u1));
                float w = 100, h = 260;
                // The corners are given as top left, top right, bottom right, bottom left. On the
                // left bank the nearer edge is the one further left, on the right bank the far
                // edge is, so the two cases swap them and neither side is mirrored.
                var m = side < 0
                    ? Perspective.RectToQuad(SKRect.Create(0, -h, w, h), nearTop, farTop, farFoot, nearFoot)
                    : Perspective.RectToQuad(SKRect.Create(0, -h, w, h), farTop, nearTop, nearFoot, farFoot);
                // The house is drawn in its own 100 by 260 space and the matrix bends it onto the
                // bank. Without the restore, each facade would inherit the transforms of those
                // before it.
                ctx.Canvas.Save();
                ctx.Canvas.Concat(in m);
                Buildings.TallHouse(ctx, 0, 0, w, h, ctx.Jitter(ctx.Pick(Buildings.Walls), 10, 0.15f, 0.05f), ctx.Pick(Buildings.Roofs), evening);
                ctx.Canvas.Restore();
            }
        }
        for (int i = 0; i < 5; i++)
        {
            float u = ctx.Range(0.3f, 0.95f);
            float side = ctx.Chance(0.5) ? -1 : 1;
            // The trunk stands 28 u beyond the water and the facades 50 u beyond it, so the tree
            // is on the quay between the two. Its size grows from 73 at u = 0.3 to about 144 at u
            // = 0.95.
            Trees.Round(ctx, vx + side * (WaterHalf(u) + 28 * u), QuayY(u) - 4, 40 + 110 * u, leaf());
        }
        // quay edges drawn over the house feet
        foreach (int side in new[] { -1, 1 })
        {
            using var edge = new SKPath();
            edge.MoveTo(vx + side * WaterHalf(0), QuayY(0));
            edge.LineTo(vx + side * WaterHalf(1), QuayY(1));
            edge.LineTo(vx + side * (WaterHalf(1) + 14), QuayY(1));
            edge.LineTo(vx + side * (WaterHalf(0) + 1), QuayY(0));
            edge.Close();
            ctx.Path(edge, ColorMath.Darken(stone, 0.3f));
        }
        // an arched bridge across
        float bu = ctx.Range(0.25f, 0.4f);
        // The bridge takes its height and span from the same helpers as the water, so its feet
        // meet the banks wherever bu puts it.
        float by = QuayY(bu), bh = WaterHalf(bu);
        using (var bridge = new SKPath())
        {
            bridge.MoveTo(vx - bh - 60 * bu, by - 50 * bu - 10);
            bridge.LineTo(vx + bh + 60 * bu, by - 50 * bu - 10);
            bridge.LineTo(vx + bh + 60 * bu, by + 10);
            bridge.LineTo(vx + bh, by + 10);
            // A quadratic curve rises only halfway to its control point, so the arch's crown comes
            // to by - 55 * bu - 10. That is at most 2 from the deck's edge, and the thick line
            // drawn along the deck afterwards covers the join.
            bridge.QuadTo(vx, by - 110 * bu - 30, vx - bh, by + 10);
            bridge.LineTo(vx - bh - 60 * bu, by + 10);
            bridge.Close();
            ctx.Path(bridge, PaintContext.Vertical(by - 60 * bu, by + 10, ColorMath.Lighten(stone, 0.05f), ColorMath.Darken(stone, 0.2f)));
            ctx.Line(vx - bh - 60 * bu, by - 50 * bu - 10, vx + bh + 60 * bu, by - 50 * bu - 10, ColorMath.Darken(stone, 0.4f), 3 + 6 * bu);
        }
        for (int i = 0; i < 40; i++)
        {
            float u = ctx.Range(0.05f, 1f);
            // Glints keep to the inner 0.8 of the water at their depth, and grow longer and
            // thicker with u like everything else on the canal.
            float x = vx + ctx.Range(-1, 1) * WaterHalf(u) * 0.8f, y = QuayY(u);
            ctx.Line(x, y, x + 10 + 40 * u, y, ColorMath.Alpha(SKColors.White, 0.35f), 1 + 2 * u);
        }
        var hulls = new[] { new SKColor(0x2F, 0x6E, 0xB6), new SKColor(0xE8, 0x4F, 0x4F), new SKColor(0x3B, 0x9C, 0x7A), new SKColor(0x6A, 0x4A, 0x3A) };
        // The two ranges do not overlap, so the first boat is always the further one and the
        // second is painted over it.
        foreach (float u in new[] { ctx.Range(0.45f, 0.6f), ctx.Range(0.7f, 0.9f) })
        {
            float side = ctx.Chance(0.5) ? -1 : 1;
            // At 0.55 of the half width a boat clears the quay: for a width of 1600 and u = 0.5 it
            // sits 136 from the middle, is 120 long, and so ends at 196 where the water reaches
            // 248.
            float x = vx + side * WaterHalf(u) * 0.55f, y = QuayY(u);
            float len = 160 * u + 40;
            var hull = ctx.Pick(hulls);
            using var boat = new SKPath();
            boat.MoveTo(x - len / 2, y - len * 0.1f);
            boat.LineTo(x + len / 2, y - len * 0.12f);
            boat.QuadTo(x + len * 0.4f, y + len * 0.06f, x + len * 0.25f, y + len * 0.06f);
            boat.LineTo(x - len * 0.35f, y + len * 0.06f);
            boat.Close();
            ctx.Path(boat, PaintContext.Vertical(y - len * 0.12f, y + len * 0.06f, ColorMath.Lighten(hull, 0.1f), ColorMath.Darken(hull, 0.3f)));
            ctx.Rect(x - len * 0.1f, y - len * 0.22f, len * 0.25f, len * 0.1f, new SKColor(0xF6, 0xF2, 0xEA));
            for (int k = 0; k < 3; k++)
                FlowerPot(ctx, x - len * 0.35f + k * len * 0.1f, y - len * 0.1f, len * 0.09f, false);
        }
    }

    /// <summary>The village green in front: grass (snow in winter), a duck pond (frozen, with skaters' curls), benches.</summary>
    private static void Green(PaintContext ctx, bool winter, bool evening, SkyPalette sky)
    {
        ctx.Mark(Prop.Pond);
        float top = ctx.H * 0.82f;
        // Only winter arrives as a flag, so autumn is read from the context again.
        var grass = winter ? new SKColor(0xEE, 0xF2, 0xFA) : ctx.SeasonOrHint == Season.Autumn ? new SKColor(0xB0, 0xA0, 0x50) : new SKColor(0x6E, 0xB0, 0x4C);
        using (var lawn = new SKPath())
        {
            lawn.MoveTo(-10, top + 10);
            // The control point lies 30 above top but the curve goes only halfway there, so the
            // lawn swells from top + 10 at the sides to top - 10 in the middle.
            lawn.QuadTo(ctx.W / 2, top - 30, ctx.W + 10, top + 10);
            lawn.LineTo(ctx.W + 10, ctx.H + 10);
            lawn.LineTo(-10, ctx.H + 10);
            lawn.Close();
            ctx.Path(lawn, PaintContext.Vertical(top - 30, ctx.H, ColorMath.Lighten(grass, 0.08f), ColorMath.Darken(grass, 0.15f)));
            Terrain.Dabs(ctx, lawn, grass, 160, 10);
        }
        float px = ctx.Range(0.35f, 0.65f) * ctx.W, py = ctx.H * 0.92f, rx = ctx.Range(260, 340), ry = 52;
        var water = winter ? new SKColor(0xB8, 0xD4, 0xEC) : ColorMath.Mix(new SKColor(0x3A, 0x7E, 0xA8), sky.Middle, 0.3f);
        // The dark bank is slightly larger than the pond and 4 lower, so once the water covers it
        // 12 shows along the front and 4 at the back.
        ctx.Oval(px, py + 4, rx + 10, ry + 8, ColorMath.Darken(grass, 0.3f));
        using (var pond = new SKPath())
        {
            pond.AddOval(SKRect.Create(px - rx, py - ry, rx * 2, ry * 2));
            ctx.Path(pond, PaintContext.Vertical(py - ry, py + ry, ColorMath.Lighten(water, 0.2f), water));
            // Ripples and skating curls start inside the pond but may run past its rim. The clip
            // cuts them off there, and the restore must follow before ducks, bench and lamp are
            // drawn.
            ctx.Canvas.Save();
            ctx.Canvas.ClipPath(pond, antialias: true);
            for (int i = 0; i < 10; i++)
            {
                float x = px + ctx.Range(-rx, rx) * 0.8f, y = py + ctx.Range(-ry, ry) * 0.7f;
                if (winter) ctx.Canvas.DrawOval(x, y, ctx.Range(30, 60), ctx.Range(6, 12), ctx.Stroke(ColorMath.Alpha(SKColors.White, 0.6f), 1.5f));
                else ctx.Line(x, y, x + ctx.Range(30, 70), y, ColorMath.Alpha(SKColors.White, 0.4f), 2);
            }
            ctx.Canvas.Restore();
        }
        if (winter) ctx.Mark(Prop.Ice);
        else
            for (int i = 0; i < ctx.Int(3, 6); i++)
                Critters.Duck(ctx, px + ctx.Range(-0.7f, 0.7f) * rx, py + ctx.Range(-0.5f, 0.4f) * ry, ctx.Range(16, 22), new SKColor(0x9A, 0x7A, 0x5A));
        // benches and a signpost either side of the pond
        float bench = px - rx - ctx.Range(90, 160);
        // In a narrow picture the bench is left out rather than cut off: with width 1000, px =
        // 350, rx = 300 and a draw of 90 it would start at -40. The lamp on the other side has a
        // matching test.
        if (bench > 30) Props.Bench(ctx, bench, ctx.H - ctx.Range(30, 50), 120);
        float post = px + rx + ctx.Range(60, 120);
        if (post < ctx.W - 30) Lamp(ctx, post, ctx.H - ctx.Range(30, 50), 170, evening);
    }

    /// <summary>A river along the front of the village, frozen in winter, crossed by an arched stone bridge.</summary>
    private static void RiverFront(PaintContext ctx, bool winter, SkyPalette sky)
    {
        float top = ctx.H * 0.8f;
        var bank = winter ? new SKColor(0xE8, 0xEE, 0xF8) : new SKColor(0x6E, 0xA8, 0x4C);
        ctx.Rect(SKRect.Create(-5, top - 16, ctx.W + 10, 24), PaintContext.Vertical(top - 16, top + 8, bank, ColorMath.Darken(bank, 0.2f)));
        // under snow the river is white ice with a bluish sheen
        var water = winter ? new SKColor(0xE6, 0xEE, 0xF8) : ColorMath.Mix(new SKColor(0x2E, 0x6E, 0x9A), sky.Middle, 0.25f);
        // The water begins 2 above the lower edge of the bank strip, so no line of the village
        // slope shows between them.
        ctx.Rect(SKRect.Create(-5, top + 6, ctx.W + 10, ctx.H - top), PaintContext.Vertical(top, ctx.H, ColorMath.Lighten(water, 0.2f), water));
        ctx.Mark(winter ? Prop.Ice : Prop.River);
        for (int i = 0; i < 40; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(top + 14, ctx.H);
            // Glints thicken towards us: 1.5 wide at the far bank, 2.5 at 60 below it.
            ctx.Line(x, y, x + ctx.Range(30, 90), y, ColorMath.Alpha(SKColors.White, winter ? 0.5f : 0.35f), 1.5f + (y - top) / 60);
        }
        // the current's ripples (the ice's frozen ridges), and reeds along the near bank
        Foreground.Ripples(ctx, top + 12, ctx.H, winter ? SKColors.White : ColorMath.Lighten(water, 0.5f),
            ColorMath.Darken(water, winter ? 0.15f : 0.35f));
        if (!winter) Terrain.GrassTufts(ctx, 0, ctx.W, _ => top + 8, 6, (int)(ctx.W / 40), 20, new SKColor(0x4E, 0x8A, 0x3E));
        var stone = new SKColor(0xC8, 0xB8, 0xA4);
        float bx = ctx.Range(0.3f, 0.7f) * ctx.W, span = ctx.Range(300, 380);
        using (var bridge = new SKPath())
        {
            bridge.MoveTo(bx - span / 2 - 60, top - 20);
            // The deck curve rises halfway to its control point, to top - 55 at the middle. The
            // arch below works the same way, and its crown lies halfway between top and the
            // picture's foot.
            bridge.QuadTo(bx, top - 90, bx + span / 2 + 60, top - 20);
            bridge.LineTo(bx + span / 2 + 60, ctx.H + 10);
            bridge.LineTo(bx + span / 2, ctx.H + 10);
            bridge.QuadTo(bx, top - 10, bx - span / 2, ctx.H + 10);
            bridge.LineTo(bx - span / 2 - 60, ctx.H + 10);
            bridge.Close();
            ctx.Path(bridge, PaintContext.Vertical(top - 90, ctx.H, ColorMath.Lighten(stone, 0.08f), ColorMath.Darken(stone, 0.25f)));
        }
        ctx.Mark(Prop.Bridge);
        // the parapet and its stones
        for (float x = bx - span / 2 - 60; x < bx + span / 2 + 60; x += 28)
        {
            // t runs from -1 to 1 across the bridge, and the next line is the deck curve rewritten
            // in terms of it: top - 20 at the ends, top - 55 at the middle. If the curve above
            // changes, this formula must follow or the stones leave the deck.
            float t = (x - bx) / (span / 2 + 60);
            float y = top - 20 - 70 * (1 - t * t) * 0.5f;
            // Stones are 24 wide on a step of 28, leaving joints of 4, and their feet hang 6 above
            // the deck curve.
            ctx.Rect(x, y - 26, 24, 20, ColorMath.Jitter(stone, ctx.Rng, 4, 0.04f, 0.06f));
        }
        if (winter) ctx.Oval(bx, top - 70, span / 2 + 40, 10, new SKColor(0xF8, 0xFA, 0xFF));
        else
            for (int i = 0; i < ctx.Int(2, 5); i++)
                Critters.Duck(ctx, ctx.Range(0.05f, 0.95f) * ctx.W, ctx.Range(top + 40, ctx.H - 20), ctx.Range(18, 24), new SKColor(0x9A, 0x7A, 0x5A));
    }

    /// <summary>A market along the front: striped awnings over stalls of fruit, flowers or (in winter) gifts.</summary>
    private static void Market(PaintContext ctx, bool winter, bool evening)
    {
        ctx.Mark(Prop.Market);
        // The street has to come first, because the stalls stand on its cobbles.
        Street(ctx, winter);
        var stripes = new[] { new SKColor(0xD8, 0x3A, 0x3A), new SKColor(0x2F, 0x6E, 0xB6), new SKColor(0x3B, 0x9C, 0x5A), new SKColor(0xE8, 0xA0, 0x30) };
        var goods = winter
            ? new[] { new SKColor(0xD8, 0x3A, 0x3A), new SKColor(0xF2, 0xC8, 0x40), new SKColor(0x3A, 0x7A, 0x5A) }
            : ctx.SeasonOrHint == Season.Autumn ? AutumnScene.Foliage : Flowers.Blooms;
        // Drawn once, so all stalls in a picture share one width while the spaces between them
        // vary.
        float w = ctx.Range(230, 270);
        for (float x = ctx.Range(-60, 20); x < ctx.W; x += w + ctx.Range(40, 90))
        {
            float ground = ctx.H - ctx.Range(40, 70), top = ground - 230;
            var stripe = ctx.Pick(stripes);
            // posts, the counter and the goods on it
            ctx.Line(x + 10, ground, x + 10, top + 40, new SKColor(0x6A, 0x4A, 0x36), 8);
            ctx.Line(x + w - 10, ground, x + w - 10, top + 40, new SKColor(0x6A, 0x4A, 0x36), 8);
            ctx.Rect(SKRect.Create(x, ground - 90, w, 90), PaintContext.Vertical(ground - 90, ground, new SKColor(0xB8, 0x8A, 0x5A), new SKColor(0x8A, 0x62, 0x40)));
            // Goods lie in two layers, the upper shifted by half a step so it rests between the
            // lower ones. A stall 230 wide takes nine pairs, the last upper one ending 10 inside
            // the counter's edge.
            for (float gx = x + 22; gx < x + w - 16; gx += 22)
            {
                var c = ctx.Jitter(ctx.Pick(goods), 6, 0.05f, 0.06f);
                ctx.Circle(gx, ground - 100, 12, c);
                ctx.Circle(gx + 11, ground - 116, 11, ColorMath.Lighten(c, 0.1f));
            }
            // the striped awning with its scalloped edge
            int bands = 7;
            for (int b = 0; b < bands; b++)
            {
                using var band = new SKPath();
                // The awning reaches 14 past the stall on each side. A band's right edge uses the
                // same formula as the next band's left, so they meet without a gap: a stall of 252
                // gives seven bands of 40.
                float x0 = x - 14 + (w + 28) * b / bands, x1 = x - 14 + (w + 28) * (b + 1) / bands;
                band.MoveTo(x0 + 8, top);
                band.LineTo(x1 + 8, top);
                band.LineTo(x1, top + 60);
                band.QuadTo((x0 + x1) / 2, top + 78, x0, top + 60);
                band.Close();
                // With seven bands, an odd number, both ends of the awning come out in the stall's
                // own colour.
                ctx.Path(band, b % 2 == 0 ? stripe : new SKColor(0xFA, 0xF4, 0xE8));
            }
            if (winter) ctx.Oval(x + w / 2 + 4, top + 2, w / 2 + 10, 10, new SKColor(0xF8, 0xFA, 0xFF));
            if (evening) ctx.Glow(x + w / 2, top + 80, 90, ColorMath.Alpha(new SKColor(0xFF, 0xD8, 0x80), 0.5f));
        }
    }

    /// <summary>Cobbles in rows that grow towards us.</summary>
    private static void Street(PaintContext ctx, bool winter)
    {
        ctx.Mark(Prop.Street);
        float top = ctx.H * 0.86f;
        var stone = winter ? new SKColor(0xC8, 0xC4, 0xCC) : new SKColor(0xC4, 0xA8, 0x8C);
        // This dark layer is never fully covered: it shows between the cobbles as their joints.
        ctx.Rect(SKRect.Create(-5, top, ctx.W + 10, ctx.H - top + 5), PaintContext.Vertical(top, ctx.H, ColorMath.Darken(stone, 0.3f), ColorMath.Darken(stone, 0.4f)));
        float y = top + 4;
        int row = 0;
        while (y < ctx.H + 20)
        {
            // Height grows with the distance from the street's far edge, so rows swell towards us:
            // about 10.9 for the first row, 13.3 for the next. It is never below 10, which
            // guarantees that the loop advances and ends.
            float h = 10 + (y - top) * 0.22f;
            float w = h * 1.7f;
            // Odd rows start half a cobble to the left, so the joints are staggered as in laid
            // stone.
            for (float x = -(row % 2) * w / 2; x < ctx.W + w; x += w)
            {
                var c = ctx.Jitter(stone, 8, 0.06f, 0.07f);
                using var cobble = new SKPath();
                cobble.AddRoundRect(SKRect.Create(x + 1.5f, y, w - 3, h - 3), h * 0.35f, h * 0.35f);
                ctx.Path(cobble, PaintContext.Vertical(y, y + h, ColorMath.Lighten(c, 0.12f), ColorMath.Darken(c, 0.12f)));
                if (winter && ctx.Chance(0.4)) ctx.Oval(x + w / 2, y + h * 0.25f, w * 0.35f, h * 0.2f, ColorMath.Alpha(SKColors.White, 0.9f));
            }
            y += h;
            row++;
        }
    }

    /// <summary>Strings of little pennants hung between rooftops.</summary>
    private static void Bunting(PaintContext ctx, List<(float X, float Top)> anchors, float size)
    {
        // Works on neighbouring pairs, expecting the anchors from left to right. An empty list or
        // a single anchor draws nothing.
        for (int i = 0; i + 1 < anchors.Count; i++)
        {
            var (x0, y0) = anchors[i];
            var (x1, y1) = anchors[i + 1];
            // A string is not hung across a wide break, such as one left by the church or by trees
            // between two houses.
            if (x1 - x0 > 400) continue;
            float sag = (x1 - x0) * 0.18f;
            using var line = new SKPath();
            line.MoveTo(x0, y0);
            // The control point is lowered by twice the sag because the curve reaches half of it:
            // houses 200 apart at equal height have a sag of 36, a control point 72 down, and a
            // string hanging 36 in the middle.
            line.QuadTo((x0 + x1) / 2, (y0 + y1) / 2 + sag * 2, x1, y1);
            ctx.Canvas.DrawPath(line, ctx.Stroke(new SKColor(0x6A, 0x5A, 0x50), 1.5f));
            // Pennants are spaced 1.4 sizes apart. With size 15.6 and 200 between anchors this
            // gives 9 steps, hence 8 pennants, as the loop leaves out both ends. Where the anchors
            // are too close it gives 0 or 1 and the loop, with its division, never runs.
            int flags = (int)((x1 - x0) / (size * 1.4f));
            for (int f = 1; f < flags; f++)
            {
                float t = (float)f / flags;
                // The same quadratic curve as the string, evaluated at t. Ends and control point
                // must match the path above or the pennants drift off the line.
                float fx = (1 - t) * (1 - t) * x0 + 2 * (1 - t) * t * (x0 + x1) / 2 + t * t * x1;
                float fy = (1 - t) * (1 - t) * y0 + 2 * (1 - t) * t * ((y0 + y1) / 2 + sag * 2) + t * t * y1;
                using var flag = new SKPath();
                flag.MoveTo(fx - size * 0.5f, fy);
                flag.LineTo(fx + size * 0.5f, fy);
                flag.LineTo(fx, fy + size * 1.1f);
                flag.Close();
                // Adding i shifts the colours, so neighbouring strings do not open with the same
                // one.
                ctx.Path(flag, Flowers.Blooms[(f + i) % Flowers.Blooms.Length]);
            }
        }
    }

    /// <summary>
    /// x and groundY give the middle of the foot, while height reaches only to the underside of the
    /// lantern. Lantern and cap add 44 more, so a lamp of 150 stands 194 tall.
    /// </summary>
    private static void Lamp(PaintContext ctx, float x, float groundY, float height, bool lit)
    {
        var iron = new SKColor(0x33, 0x38, 0x44);
        ctx.Oval(x, groundY, 18, 5, ColorMath.Alpha(SKColors.Black, 0.25f));
        ctx.Rect(x - 9, groundY - 14, 18, 14, iron);
        ctx.Line(x, groundY - 10, x, groundY - height, iron, 6);
        // The glow is laid down before the lantern so that the lit pane and its iron frame stay
        // crisp on top of it.
        if (lit) ctx.Glow(x, groundY - height - 12, 90, ColorMath.Alpha(new SKColor(0xFF, 0xD0, 0x70), 0.4f));
        using var head = new SKPath();
        head.MoveTo(x - 14, groundY - height);
        head.LineTo(x + 14, groundY - height);
        head.LineTo(x + 18, groundY - height - 28);
        head.LineTo(x - 18, groundY - height - 28);
        head.Close();
        ctx.Path(head, lit ? new SKColor(0xFF, 0xE2, 0x8A) : new SKColor(0xE8, 0xEC, 0xF0));
        ctx.Canvas.DrawPath(head, ctx.Stroke(iron, 3));
        using var cap = new SKPath();
        cap.MoveTo(x - 24, groundY - height - 28);
        cap.LineTo(x, groundY - height - 44);
        cap.LineTo(x + 24, groundY - height - 28);
        cap.Close();
        ctx.Path(cap, iron);
    }

    /// <summary>
    /// The size is the width of the rim, and the filling follows the season: a small fir when the
    /// flag says winter, a shrub when the context says autumn, otherwise daisies. The flag is
    /// tested first, so it outranks the context.
    /// </summary>
    private static void FlowerPot(PaintContext ctx, float x, float groundY, float size, bool winter)
    {
        var clay = new SKColor(0xC8, 0x6A, 0x46);
        ctx.Oval(x, groundY, size * 0.55f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.2f));
        using var pot = new SKPath();
        pot.MoveTo(x - size * 0.45f, groundY - size * 0.7f);
        pot.LineTo(x + size * 0.45f, groundY - size * 0.7f);
        pot.LineTo(x + size * 0.33f, groundY);
        pot.LineTo(x - size * 0.33f, groundY);
        pot.Close();
        // The shading runs sideways to make the pot look round. Both points share the same y, so
        // its value has no effect.
        ctx.Path(pot, PaintContext.Linear(new SKPoint(x - size * 0.45f, 0), new SKPoint(x + size * 0.45f, 0), ColorMath.Lighten(clay, 0.15f), ColorMath.Darken(clay, 0.25f)));
        ctx.Rect(x - size * 0.5f, groundY - size * 0.8f, size, size * 0.14f, ColorMath.Darken(clay, 0.1f));
        if (winter)
        {
            Trees.Pine(ctx, x, groundY - size * 0.75f, size * 1.3f, new SKColor(0x3A, 0x70, 0x50), 0.9f);
            return;
        }
        if (ctx.SeasonOrHint == Season.Autumn)
        {
            // the summer's daisies are over; a little shrub in its autumn colour takes their place
            Trees.Bush(ctx, x, groundY - size * 0.75f, size * 0.5f, ctx.Pick(AutumnScene.Foliage));
            return;
        }
        // The colour is picked once per pot and varied a little for each of the five daisies,
        // which therefore look like one planting. They spread 0.32 of the size either way, inside
        // the rim.
        var c = ctx.Pick(Flowers.Blooms);
        for (int i = 0; i < 5; i++)
            Flowers.Draw(ctx, Flowers.Kind.Daisy, x + (i - 2) * size * 0.16f, groundY - size * 0.78f, size * 0.28f, ctx.Jitter(c, 8, 0.05f, 0.05f));
    }
}
