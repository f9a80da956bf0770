/*
 * Paints a night picture from back to front: sky gradient, Milky Way, stars, perhaps an aurora,
 * moon and clouds, then one of four foregrounds. A layout number from the plan, or random draws
 * without one, chooses between lake, hillside, sea and rooftops. Sea and rooftops have painters of
 * their own and leave Paint early; lake and hillside share two distant ridges and then hand a near
 * ridge to ShoreWithCabin. The chosen sky tint is passed down so that land, water and walls take
 * their colours from it, and the moon's position places its reflection on the water. Small helpers
 * draw the lanterns, toadstools, campfire and fireflies.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>A starry night: Milky Way, moon, perhaps an aurora, over dark hills, pines, a lake and a lit cabin.</summary>
internal static class NightSkyScene
{
    public static void Paint(PaintContext ctx)
    {
        // Top, Mid and Low are the gradient stops and also the base of the colours on the ground,
        // so a new row recolours the whole scene. The order of the rows matters, because they are
        // picked by index: the fallback draw covers only the first three, and a planned light may
        // name a later one.
        var tints = new[]
        {
            (Top: new SKColor(0x0A, 0x10, 0x33), Mid: new SKColor(0x22, 0x2A, 0x6A), Low: new SKColor(0x4A, 0x5C, 0x9E)),
            (Top: new SKColor(0x12, 0x0C, 0x36), Mid: new SKColor(0x3A, 0x22, 0x6E), Low: new SKColor(0x8A, 0x5A, 0x9A)),
            (Top: new SKColor(0x06, 0x18, 0x2E), Mid: new SKColor(0x10, 0x3A, 0x5E), Low: new SKColor(0x2E, 0x78, 0x8A)),
            // a harvest-moon night, warm at the horizon, and a silver one of bright moonlight
            (Top: new SKColor(0x16, 0x10, 0x2A), Mid: new SKColor(0x3E, 0x2C, 0x4A), Low: new SKColor(0x9A, 0x6A, 0x5A)),
            (Top: new SKColor(0x16, 0x20, 0x30), Mid: new SKColor(0x3A, 0x4C, 0x62), Low: new SKColor(0x82, 0x94, 0xA8)),
        };
        // pictures without a plan keep to the first three skies, as they always have
        var tint = tints[CalendarThemes.OwnLight(ctx, PictureTheme.NightSky) ?? ctx.Choose(3)];
        bool snowy = ctx.SeasonOrHint == Season.Winter;
        float horizon = ctx.Horizon(0.58f, 0.66f);
        // The sky is painted down to horizon + 55, past the end of its gradient at horizon + 40,
        // so it still shows behind the dips of the ridges that follow.
        ctx.Rect(SKRect.Create(-5, -5, ctx.W + 10, horizon + 60), PaintContext.Vertical(0, horizon + 40,
            new[] { tint.Top, tint.Mid, tint.Low }, new[] { 0f, 0.6f, 1f }));
        NightSkyElements.MilkyWay(ctx, horizon);
        NightSkyElements.Stars(ctx, 0, horizon, (int)(ctx.W * 0.8f));
        // the compositions: lake, hillside, sea or rooftops (the layout's lowest two bits), under an aurora or not
        bool aurora = ctx.Layout is int l ? l / 4 == 0 : ctx.Chance(0.55);
        // A planned layout packs two choices into one number: divided by 4 it decides the aurora,
        // and the remainder picks the foreground. Layouts 0 to 3 have an aurora; 6 gives 6 / 4 =
        // 1, so none, and 6 % 4 = 2, the sea.
        if (aurora)
        {
            var (low, high) = ctx.Pick(new[]
            {
                (new SKColor(0x5C, 0xF2, 0xA0), new SKColor(0x6A, 0x7C, 0xF7)),
                (new SKColor(0x4F, 0xE8, 0xC8), new SKColor(0xE0, 0x6A, 0xD8)),
                (new SKColor(0x8A, 0xF2, 0x7A), new SKColor(0x5C, 0xC8, 0xF2)),
            });
            NightSkyElements.Aurora(ctx, horizon - ctx.Range(120, 220), low, high);
        }
        // moonX is kept because the reflections on lake and sea are centred on it, and the sea
        // picture also builds its rocky point on the side away from it.
        float moonX = ctx.Range(0.12f, 0.88f) * ctx.W, moonY = ctx.Range(110, 260);
        NightSkyElements.Moon(ctx, moonX, moonY, ctx.Range(42, 62), ctx.Chance(0.5));
        NightSkyElements.ShootingStar(ctx, ctx.Range(0.2f, 0.9f) * ctx.W, ctx.Range(60, 200), ctx.Range(120, 220));
        // wisps of cloud lit by the moon
        for (int i = 0; i < ctx.Int(2, 5); i++)
            Sky.Streak(ctx, ctx.Range(0, ctx.W), ctx.Range(80, horizon - 100), ctx.Range(150, 300), ColorMath.Alpha(ColorMath.Lighten(tint.Low, 0.4f), 0.35f));

        // the plan's composition: a lake below the cabin, a hillside, the sea or the rooftops of a town
        int layout = ctx.Layout is int planned ? planned % 4 : ctx.Int(0, 4);
        // With a plan, 2 is the sea and 3 the rooftops. Without one, only a draw of 3 comes here
        // and a coin then decides between the two. Both painters fill the whole foreground, so
        // this branch adds its own snow and finish and returns before the ridges are drawn.
        if (ctx.Layout is int ? layout >= 2 : layout == 3)
        {
            if (ctx.Layout is int ? layout == 2 : ctx.Chance(0.5)) Seaside(ctx, horizon, moonX, tint.Mid, tint.Low, snowy);
            else Rooftops(ctx, horizon, tint.Mid, snowy);
            if (snowy) Weather.Snowfall(ctx, (int)(ctx.W * 0.15f));
            Finish.Apply(ctx, 0.2f, 0.25f, grade: false);
            return;
        }
        var far = new Ridge(ctx.Rng, horizon - 40, 70, 600);
        Terrain.Ground(ctx, far, ColorMath.Mix(tint.Low, tint.Mid, 0.6f), ColorMath.Darken(tint.Mid, 0.1f));
        var mid = new Ridge(ctx.Rng, horizon - 5, 30, 450);
        // The land darkens as it comes nearer: the far ridge blends Low and Mid, this one is Mid
        // darkened, and the near ground is built from Top, the darkest stop.
        var midColor = ColorMath.Darken(tint.Mid, 0.35f);
        Terrain.Ground(ctx, mid, midColor, ColorMath.Darken(midColor, 0.2f));
        // Feet stand 6 below the ridge line and the shore at least 12 below its lowest point, so
        // at least 6 of dry ground remains. Moving the trees lower means moving the shore as well.
        for (float x = ctx.Range(0, 20); x < ctx.W; x += ctx.Range(10, 30))
            Trees.Pine(ctx, x, mid.Y(x) + 6, ctx.Range(30, 60), ColorMath.Darken(midColor, 0.15f), snowy ? 0.45f : 0f);

        // A plan that gets this far holds 0 for the lake or 1 for the hillside. Without a plan the
        // remainder drawn above is ignored and the lake comes up 60 times in 100.
        bool lake = ctx.Layout is int ? layout == 0 : ctx.Chance(0.6);
        // below the foot of every pine on the far slope, so none stands in the water
        float shore = Math.Max(horizon + ctx.Range(10, 30), Terrain.MaxY(ctx, mid) + 12);
        var ground = ColorMath.Darken(tint.Top, 0.2f);
        if (lake)
        {
            float lakeBottom = ctx.H * ctx.Range(0.82f, 0.88f);
            Water.Reflect(ctx, shore, lakeBottom - shore, ColorMath.Darken(tint.Mid, 0.3f), 0.7f);
            // Glints lengthen and thicken towards the viewer: the length factor runs from 0.5 at
            // the far shore to 1.5 at the near one, and the thickness from 1.5 to 3.5.
            for (int i = 0; i < 40; i++)
            {
                float u = ctx.Range(0, 1);
                float y = shore + (lakeBottom - shore) * u;
                float x = ctx.Range(0, ctx.W), w = ctx.Range(20, 70) * (0.5f + u);
                ctx.Line(x, y, x + w, y, ColorMath.Alpha(new SKColor(0xCF, 0xDC, 0xFF), ctx.Range(0.08f, 0.25f)), 1.5f + u * 2);
            }
            // The moon's track on the lake, built from 26 dashes centred under the moon. Each lies
            // about 4 lower and may be wider than the last: the first reaches 8 to 30 to either
            // side, the last, with its factor of 3, 24 to 90.
            for (int i = 0; i < 26; i++)
            {
                float y = shore + ctx.Range(5, 60) + i * 4;
                float w = ctx.Range(8, 30) * (1 + i * 0.08f);
                ctx.Line(moonX - w, y, moonX + w, y, ColorMath.Alpha(new SKColor(0xFF, 0xF6, 0xD8), ctx.Range(0.25f, 0.6f)), 2.5f);
            }
            var nearRidge = new Ridge(ctx.Rng, lakeBottom + 20, 25, 600);
            ShoreWithCabin(ctx, nearRidge, ground, tint.Mid, snowy);
        }
        else
        {
            // With no water to clear, the near ridge starts 80 below the shore line, leaving a
            // strip of the middle slope in view.
            var nearRidge = new Ridge(ctx.Rng, shore + 80, 45, 700);
            ShoreWithCabin(ctx, nearRidge, ground, tint.Mid, snowy);
        }
        // Drawn after the foreground so that flakes or fireflies float in front of cabin and
        // trees. The two exclude each other.
        if (snowy) Weather.Snowfall(ctx, (int)(ctx.W * 0.15f));
        else Fireflies(ctx, horizon);
        Finish.Apply(ctx, 0.2f, 0.25f, grade: false);
    }

    /// <summary>
    /// Builds the near bank for both the lake and the hillside picture. The ridge supplies the
    /// height of the ground for all that stands on it, and the painting runs from the hill outward:
    /// firs, cabin, fire, path with lanterns, plants, and last the two tall firs that must overlap
    /// the rest at the sides.
    /// </summary>
    private static void ShoreWithCabin(PaintContext ctx, Ridge ridge, SKColor ground, SKColor rim, bool snowy)
    {
        ctx.Mark(Prop.Cabin);
        // moonlit snow is blue, not white
        var crestColor = snowy ? ColorMath.Mix(new SKColor(0xE8, 0xEE, 0xFF), rim, 0.35f) : ColorMath.Mix(ground, rim, 0.35f);
        // On snow the foot takes more of the sky tint than the crest, 0.6 against 0.35, so the
        // slope falls into shade towards the viewer.
        var footColor = snowy ? ColorMath.Mix(new SKColor(0xC8, 0xD0, 0xF0), rim, 0.6f) : ground;
        using var hill = Terrain.Hill(ctx, ridge, crestColor, footColor);
        // moonlight catching the crest
        using (var crest = new SKPath())
        {
            crest.MoveTo(-10, ridge.Y(-10));
            // Samples the ridge every 6 pixels so the bright line follows the hill's edge, and
            // runs 10 past both sides so that its ends stay out of sight.
            for (float x = -10; x <= ctx.W + 10; x += 6) crest.LineTo(x, ridge.Y(x));
            ctx.Canvas.DrawPath(crest, ctx.Stroke(ColorMath.Alpha(ColorMath.Lighten(rim, 0.4f), 0.5f), 2.5f));
        }
        float cabinX = ctx.Range(0.2f, 0.65f) * ctx.W;
        var pine = ColorMath.Darken(ColorMath.Mix(ground, new SKColor(0x1E, 0x3A, 0x3A), 0.5f), 0.1f);
        for (float x = ctx.Range(-20, 20); x < ctx.W + 20; x += ctx.Range(40, 110))
        {
            // Leaves a clearing for the cabin: with cabinX at 300 the house covers 300 to 460 and
            // firs between 230 and 530 are skipped.
            if (Math.Abs(x - cabinX - 80) < 150) continue;
            Trees.Pine(ctx, x, ridge.Y(x) + ctx.Range(10, 40), ctx.Range(110, 220), ctx.Jitter(pine, 6, 0.05f, 0.04f), snowy ? 0.7f : 0f);
        }
        Buildings.House(ctx, cabinX, ridge.Y(cabinX + 80) + 30, 160, new SKColor(0x6A, 0x4E, 0x4A), new SKColor(0x3A, 0x30, 0x40), litWindows: true, snow: snowy ? 0.85f : 0f, chimneySmoke: true);
        if (snowy && ctx.Festive)
            Trees.Decorated(ctx, cabinX - 50, ridge.Y(cabinX) + 50, ctx.Range(160, 200), 0.6f);
        float fireX = cabinX + ctx.Range(220, 300);
        // The fire burns 60 to 140 to the right of the cabin's 160-wide wall, and is left out if
        // that comes within 40 of the right edge. At a width of 800 and cabinX at 520 it falls at
        // 740 to 820, and only a place below 760 is used.
        if (fireX < ctx.W - 40) Campfire(ctx, fireX, ridge.Y(fireX) + 60);
        if (!snowy) Terrain.GrassTufts(ctx, 0, ctx.W, ridge.Y, 60, 40, 18, ColorMath.Lighten(ground, 0.12f));
        // a lantern-lit path from the cabin door down to us
        float doorX = cabinX + 40, doorY = ridge.Y(cabinX + 80) + 30;
        // The returned outline has to stay alive through the loop below, which tests points
        // against it to find the edges of the path.
        using (var path = Props.Path(ctx, ctx.Range(0.3f, 0.7f) * ctx.W, doorX, doorY, 220,
                   snowy ? ColorMath.Darken(footColor, 0.15f) : ColorMath.Mix(ground, new SKColor(0x8A, 0x7A, 0x9A), 0.35f)))
        {
            for (int i = 1; i <= 4; i++)
            {
                // Four rows split the way from door to bottom edge into fifths: with the door at
                // 700 and a height of 1000 they lie at 760, 820, 880 and 940.
                float y = doorY + (ctx.H - doorY) * i / 5f;
                // Starts as an inverted range, so a row where no sample hits the path keeps right
                // below left and gets no lantern.
                float left = ctx.W, right = 0;
                for (float x = 0; x < ctx.W; x += 4)
                    if (path.Contains(x, y)) { left = Math.Min(left, x); right = Math.Max(right, x); }
                // Lanterns alternate, odd rows on the right and even rows on the left, 18 outside
                // the path. They grow from 23.5 in the first row to 34 in the last to suggest
                // nearness.
                if (right > left) Lantern(ctx, i % 2 == 0 ? left - 18 : right + 18, y, 20 + 14 * i / 4f);
            }
        }
        // glowing toadstools and night flowers in the near grass
        for (int i = 0; i < (snowy ? 0 : 14); i++)
        {
            // Plants start at least 80 below the crest, in front of the cabin, whose foot is about
            // 30 below it.
            float x = ctx.Range(0, ctx.W), y = ctx.Range(ridge.Y(x) + 80, ctx.H - 10);
            // an autumn night keeps its toadstools; the night flowers are spring's and summer's
            if (ctx.Chance(0.5) || ctx.SeasonOrHint == Season.Autumn) Toadstool(ctx, x, y, ctx.Range(12, 22));
            else
            {
                ctx.Glow(x, y - 20, 30, ColorMath.Alpha(new SKColor(0x9A, 0xD8, 0xFF), 0.3f));
                Flowers.Draw(ctx, ctx.Chance(0.5) ? Flowers.Kind.Bell : Flowers.Kind.Daisy, x, y, ctx.Range(12, 18), new SKColor(0xB8, 0xE4, 0xFF));
            }
        }
        // tall dark firs framing the sides
        Trees.Pine(ctx, ctx.Range(-40, 30), ctx.H + 30, ctx.Range(520, 640), ColorMath.Darken(pine, 0.25f), snowy ? 0.6f : 0f);
        // Mirrors the fir on the left: the foot lies up to 30 inside the edge or 40 beyond it, and
        // 30 under the canvas, so only the crown and upper trunk frame the view.
        Trees.Pine(ctx, ctx.W - ctx.Range(-40, 30), ctx.H + 30, ctx.Range(460, 600), ColorMath.Darken(pine, 0.25f), snowy ? 0.6f : 0f);
    }

    /// <summary>A moonlit sea with a lighthouse sweeping its beam from a rocky point, and a little boat with a lamp.</summary>
    private static void Seaside(PaintContext ctx, float horizon, float moonX, SKColor mid, SKColor low, bool snowy)
    {
        ctx.Mark(Prop.Sea);
        // The waterline lies 30 to 60 below the horizon and is the reference height for the swell,
        // the rock, the lighthouse and the boat.
        float sea = horizon + ctx.Range(30, 60);
        var water = ColorMath.Darken(mid, 0.3f);
        ctx.Rect(SKRect.Create(-5, sea, ctx.W + 10, ctx.H - sea + 5), PaintContext.Vertical(sea, ctx.H, ColorMath.Mix(low, mid, 0.5f), ColorMath.Darken(water, 0.3f)));
        // The moon's track on the sea. Squaring u crowds the dashes towards the horizon: u = 0.5
        // lands only a quarter of the way down. The sideways scatter widens from 40 at the
        // waterline to 200 at the bottom, so the track fans out towards the viewer.
        for (int i = 0; i < 60; i++)
        {
            float u = ctx.Range(0, 1);
            float y = sea + (ctx.H - sea) * u * u;
            float w = ctx.Range(8, 30) * (1 + u * 3);
            float x = moonX + ctx.Range(-40, 40) * (1 + u * 4);
            ctx.Line(x - w, y, x + w, y, ColorMath.Alpha(new SKColor(0xFF, 0xF6, 0xD8), ctx.Range(0.25f, 0.7f)), 1.5f + 2 * u);
        }
        // rows of swell, each crest caught by the moon over its dark trough, closer together far off, so the
        // night sea is water a piece can be placed by and not one dark sheet
        var crest = ColorMath.Lighten(mid, 0.45f);
        var trough = ColorMath.Darken(water, 0.45f);
        for (int r = 1; r < 40; r++)
        {
            // Each row is scaled by its own nearness. Row 20 has u = 0.5, so it lies a quarter of
            // the way down with waves 51 long and a rise of 4.5.
            float u = r / 40f, y = sea + (ctx.H - sea) * u * u, length = 16 + 70 * u, rise = 1.5f + 6 * u;
            // A step is 1.1 to 1.9 wave lengths, so waves in a row never touch and the gaps are
            // uneven.
            for (float x = ctx.Range(-length, 0); x < ctx.W + length; x += length * ctx.Range(1.1f, 1.9f))
            {
                float yy = y + ctx.Range(-rise, rise);
                // The dark arc goes under the bright one, which is shorter by 15 percent at both
                // ends and bent higher, so a rim of shadow shows beneath each crest.
                using var under = new SKPath();
                under.MoveTo(x, yy + rise * 0.6f);
                under.QuadTo(x + length / 2, yy - rise * 0.6f, x + length, yy + rise * 0.6f);
                ctx.Canvas.DrawPath(under, ctx.Stroke(ColorMath.Alpha(trough, 0.45f + 0.3f * u), 1 + 2 * u));
                using var top = new SKPath();
                top.MoveTo(x + length * 0.15f, yy);
                top.QuadTo(x + length / 2, yy - rise * 1.4f, x + length * 0.85f, yy);
                ctx.Canvas.DrawPath(top, ctx.Stroke(ColorMath.Alpha(crest, 0.35f + 0.3f * u), 0.8f + 1.6f * u));
            }
        }
        // The rock stands on the side away from the moon, which keeps the moon's track on open
        // water. All x values below are edge plus dir times a distance, so one set of numbers
        // draws both mirror images.
        bool left = moonX > ctx.W / 2;
        float edge = left ? -10 : ctx.W + 10, dir = left ? 1 : -1;
        float reach = ctx.W * ctx.Range(0.3f, 0.42f);
        var rock = ColorMath.Darken(mid, 0.45f);
        using (var point = new SKPath())
        {
            // The outline starts below the canvas, climbs the edge to 60 above the waterline,
            // curves out to its tip at full reach and returns underneath to 0.7 of the reach.
            // Start and end lie off the canvas, so no bottom edge shows.
            point.MoveTo(edge, ctx.H + 10);
            point.LineTo(edge, sea - 60);
            point.CubicTo(edge + dir * reach * 0.4f, sea - 90, edge + dir * reach * 0.8f, sea - 40, edge + dir * reach, sea + 40);
            point.CubicTo(edge + dir * reach * 0.9f, sea + 200, edge + dir * reach * 0.6f, ctx.H - 100, edge + dir * reach * 0.7f, ctx.H + 10);
            point.Close();
            ctx.Path(point, PaintContext.Linear(new SKPoint(edge, 0), new SKPoint(edge + dir * reach, 0), ColorMath.Darken(rock, 0.2f),
                snowy ? ColorMath.Mix(rock, new SKColor(0xC8, 0xD0, 0xF0), 0.4f) : ColorMath.Lighten(rock, 0.15f)));
            Terrain.Dabs(ctx, point, rock, 120, 14);
            // ledges and cracks in the rock, lit on their upper edges
            ctx.Canvas.Save();
            // Keeps the ledge lines, which may start or run beyond the rock, inside its outline.
            // The clip must be lifted by the Restore below, or the lighthouse, house and boat
            // would be cut off by it too.
            ctx.Canvas.ClipPath(point, antialias: true);
            for (int i = 0; i < 40; i++)
            {
                float x = edge + dir * reach * ctx.Range(0, 1), y = ctx.Range(sea - 40, ctx.H), l = ctx.Range(20, 70);
                ctx.Line(x, y, x + l, y + ctx.Range(-8, 8), ColorMath.Alpha(ColorMath.Darken(rock, 0.4f), 0.8f), 2.5f);
                // A thin light line just above the dark one makes the crack read as a ledge lit
                // from above; snow raises the lightening from 0.3 to 0.6.
                ctx.Line(x, y - 2.5f, x + l * 0.8f, y - 2.5f, ColorMath.Alpha(ColorMath.Lighten(rock, snowy ? 0.6f : 0.3f), 0.7f), 1.5f);
            }
            ctx.Canvas.Restore();
        }
        float lx = edge + dir * reach * 0.55f;
        Buildings.Lighthouse(ctx, lx, sea - 55, ctx.Range(300, 360), new SKColor(0xC8, 0x3A, 0x3A), beam: true);
        // The house is placed by its left edge, so on the right-hand point its width of 110 is
        // taken off as well. Either way it stands on the seaward side with its nearer wall 60 from
        // lx.
        Buildings.House(ctx, lx + dir * 60 - (left ? 0 : 110), sea - 50, 110, new SKColor(0xE8, 0xE0, 0xD0), new SKColor(0x4A, 0x40, 0x50), litWindows: true,
            snow: snowy ? 0.8f : 0f, chimneySmoke: true);
        // Loose rocks gather around the tip, from 0.75 to 1.1 of the reach, each with a pale oval
        // of foam drawn over its foot.
        for (int i = 0; i < 6; i++)
        {
            float x = edge + dir * reach * ctx.Range(0.75f, 1.1f), y = sea + ctx.Range(60, 300);
            Terrain.Rock(ctx, x, y, ctx.Range(20, 40), rock);
            ctx.Oval(x, y + 4, ctx.Range(26, 44), 5, ColorMath.Alpha(SKColors.White, 0.35f));
        }
        // The boat keeps to the open side. The rock covers at most 42 percent of the width, so on
        // the left it ends before 0.55, and on the right it begins beyond 0.45.
        float bx = left ? ctx.Range(0.55f, 0.85f) * ctx.W : ctx.Range(0.15f, 0.45f) * ctx.W, by = sea + ctx.Range(120, 220);
        Props.Boat(ctx, bx, by, ctx.Range(120, 160), new SKColor(0x3A, 0x4A, 0x6A), ColorMath.Lighten(low, 0.3f));
        ctx.Glow(bx - 30, by - 40, 40, ColorMath.Alpha(new SKColor(0xFF, 0xD0, 0x70), 0.8f), 0.2f);
    }

    /// <summary>Town rooftops under the stars: chimneys, gables and lit windows, a cat on the ridge.</summary>
    private static void Rooftops(PaintContext ctx, float horizon, SKColor mid, bool snowy)
    {
        ctx.Mark(Prop.Village);
        ctx.Mark(Prop.House);
        // A dark base from the horizon down, so that any gap between the houses shows shadow and
        // not sky.
        ctx.Rect(-5, horizon, ctx.W + 10, ctx.H - horizon + 5, ColorMath.Darken(mid, 0.5f));
        // Three rows of houses from far to near, each overlapping the one behind. Their feet stand
        // at H - 280, H - 130 and H + 20, and their roof lines about 40 above, 80 below and 200
        // below the horizon.
        for (int row = 0; row < 3; row++)
        {
            float depth = row / 2f;
            float ground = ctx.H + 20 - (2 - row) * 150;
            float roofLine = horizon - 40 + row * 120;
            var wall = ColorMath.Mix(ColorMath.Darken(mid, 0.2f + 0.15f * depth), new SKColor(0x6A, 0x50, 0x60), 0.3f + 0.2f * depth);
            float x = ctx.Range(-80, 0);
            while (x < ctx.W + 40)
            {
                // Houses widen with nearness: 77 to 119 in the far row and 132 to 204 in the near
                // one.
                float w = ctx.Range(110, 170) * (0.7f + 0.5f * depth);
                float top = roofLine + ctx.Range(-50, 50);
                // Measured from the varied roof line to the row's common ground, so the roofs are
                // uneven while the feet stay level.
                float h = ground - top;
                Buildings.TallHouse(ctx, x, ground, w, h, ctx.Jitter(wall, 12, 0.1f, 0.06f), ColorMath.Darken(wall, 0.3f), lit: true);
                if (snowy) ctx.Oval(x + w / 2, top, w * 0.5f, 6, ColorMath.Alpha(new SKColor(0xE8, 0xEE, 0xFF), 0.9f));
                if (ctx.Chance(0.5))
                {
                    float cx = x + w * ctx.Range(0.2f, 0.8f);
                    // The chimney stands on top with half the house's width as its height, and the
                    // smoke starts 8 above its mouth.
                    ctx.Rect(cx - 10, top - w * 0.5f, 20, w * 0.5f, ColorMath.Darken(wall, 0.35f));
                    Buildings.Smoke(ctx, cx, top - w * 0.5f - 8, 14);
                }
                // Advances by exactly one width, so the houses stand wall to wall.
                x += w;
            }
        }
        // a string of lanterns slung across the street
        using var line = new SKPath();
        float ly = horizon + ctx.Range(280, 340);
        line.MoveTo(-10, ly);
        line.QuadTo(ctx.W / 2, ly + 120, ctx.W + 10, ly);
        ctx.Canvas.DrawPath(line, ctx.Stroke(new SKColor(0x2A, 0x24, 0x30), 2.5f));
        for (int i = 1; i < 14; i++)
        {
            float t = i / 14f;
            // The same curve as the line above, so the lanterns hang on it. Its control point lies
            // 120 below the ends, which gives a sag of 120 * 2t(1 - t), or 60 in the middle where
            // t = 0.5. Because that point is halfway across, x moves evenly with t. A change to
            // the curve must be repeated here.
            float px = -10 + (ctx.W + 20) * t, py = ly + 120 * 2 * t * (1 - t) * 1f;
            var c = ctx.Pick(new[] { new SKColor(0xFF, 0xC0, 0x50), new SKColor(0xFF, 0x7A, 0x5A), new SKColor(0xF0, 0xE0, 0x80) });
            ctx.Glow(px, py + 12, 34, ColorMath.Alpha(c, 0.5f), 0.2f);
            ctx.Oval(px, py + 12, 9, 12, c);
        }
    }

    /// <summary>
    /// All parts scale with size and rise from groundY. At size 30 the post is 51 tall, the lit
    /// case reaches from 51 to 72 and the tip of the cap stands at 82.5. The glow comes first so
    /// that it lies behind the rest.
    /// </summary>
    private static void Lantern(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Lantern);
        var post = new SKColor(0x2E, 0x26, 0x30);
        ctx.Glow(x, groundY - size * 2, size * 3.5f, ColorMath.Alpha(new SKColor(0xFF, 0xC8, 0x60), 0.35f));
        ctx.Line(x, groundY, x, groundY - size * 1.7f, post, size * 0.12f);
        ctx.Rect(x - size * 0.3f, groundY - size * 2.4f, size * 0.6f, size * 0.7f, new SKColor(0xFF, 0xDC, 0x80));
        ctx.Canvas.DrawRect(x - size * 0.3f, groundY - size * 2.4f, size * 0.6f, size * 0.7f, ctx.Stroke(post, size * 0.08f));
        using var cap = new SKPath();
        cap.MoveTo(x - size * 0.42f, groundY - size * 2.4f);
        cap.LineTo(x, groundY - size * 2.75f);
        cap.LineTo(x + size * 0.42f, groundY - size * 2.4f);
        cap.Close();
        ctx.Path(cap, post);
    }

    private static void Toadstool(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Toadstool);
        var cap = ctx.Pick(new[] { new SKColor(0x7A, 0xE8, 0xD8), new SKColor(0xC8, 0x9A, 0xFF), new SKColor(0xFF, 0x9A, 0xC8) });
        ctx.Glow(x, groundY - size, size * 2.5f, ColorMath.Alpha(cap, 0.35f));
        ctx.Rect(x - size * 0.15f, groundY - size * 0.8f, size * 0.3f, size * 0.8f, new SKColor(0xE8, 0xE4, 0xF0));
        using var top = new SKPath();
        // Half an ellipse, from the left point over the top to the right. The box's middle lies
        // 0.8 of size above the ground, exactly where the stem ends, so the flat underside of the
        // cap rests on it.
        Arcs.Add(top, SKRect.Create(x - size * 0.6f, groundY - size * 1.3f, size * 1.2f, size), 180, 180);
        top.Close();
        ctx.Path(top, cap);
        ctx.Circle(x - size * 0.2f, groundY - size * 1.05f, size * 0.09f, ColorMath.Lighten(cap, 0.6f));
        ctx.Circle(x + size * 0.22f, groundY - size * 0.95f, size * 0.07f, ColorMath.Lighten(cap, 0.6f));
    }

    private static void Campfire(PaintContext ctx, float x, float groundY)
    {
        ctx.Mark(Prop.Campfire);
        ctx.Glow(x, groundY - 20, 180, ColorMath.Alpha(new SKColor(0xFF, 0xA0, 0x40), 0.35f));
        for (int i = 0; i < 7; i++)
        {
            // Seven stones from 0 to 180 degrees in steps of 30 form the far half of a flat ring:
            // the outer two lie 34 to each side and 4 below groundY, the middle one 2 above it.
            double a = DetMath.Pi * i / 6;
            Terrain.Rock(ctx, x + (float)DetMath.Cos(a) * 34 - 0, groundY + 4 - (float)DetMath.Sin(a) * 6, 9, new SKColor(0x6A, 0x5E, 0x6A));
        }
        ctx.Line(x - 26, groundY, x + 22, groundY - 12, new SKColor(0x6B, 0x45, 0x30), 7);
        ctx.Line(x + 26, groundY, x - 20, groundY - 12, new SKColor(0x5B, 0x3A, 0x28), 7);
        // Largest and reddest first, then smaller and paler, with tips 80, 56 and 32 high. In the
        // reverse order the big flame would hide the others.
        foreach (var (c, s) in new[] { (new SKColor(0xFF, 0x6A, 0x2A), 1f), (new SKColor(0xFF, 0xB0, 0x30), 0.7f), (new SKColor(0xFF, 0xF0, 0xA0), 0.4f) })
        {
            using var flame = new SKPath();
            flame.MoveTo(x - 22 * s, groundY - 6);
            flame.CubicTo(x - 26 * s, groundY - 40 * s, x - 4 * s, groundY - 50 * s, x, groundY - 80 * s);
            flame.CubicTo(x + 6 * s, groundY - 50 * s, x + 26 * s, groundY - 40 * s, x + 22 * s, groundY - 6);
            flame.Close();
            ctx.Path(flame, c);
        }
    }

    /// <summary>
    /// Scatters 30 small glows from 40 below the horizon to 20 above the bottom edge, so they hover
    /// over land and water and not against the stars.
    /// </summary>
    private static void Fireflies(PaintContext ctx, float horizon)
    {
        ctx.Mark(Prop.Fireflies);
        for (int i = 0; i < 30; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(horizon + 40, ctx.H - 20);
            ctx.Glow(x, y, ctx.Range(6, 12), ColorMath.Alpha(new SKColor(0xE8, 0xFF, 0x8A), 0.7f), 0.2f);
        }
    }
}
