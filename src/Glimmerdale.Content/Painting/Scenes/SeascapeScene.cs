/*
 * Paints a whole seascape onto the canvas held by a PaintContext, starting from Paint. Paint first
 * settles season, layout and sky, then works from back to front: sky, far shore, sea and waves,
 * boats and buoys, then the foreground for one of four layouts, an optional pier, gulls, falling
 * snow and a finishing pass. There is no depth buffer, so what is drawn later covers what came
 * before, and the order of calls is the depth order. The horizon's y coordinate is handed to the
 * layout painters, and the side chosen for the headland steers where they put their pieces.
 * Helpers such as Headland and Harbour build their outlines from a frame edge and a direction of
 * plus or minus one, so the same arithmetic serves both sides.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>The coast: a sea of wave rows under a bright sky, a headland with a lighthouse, boats, gulls and a beach.</summary>
internal static class SeascapeScene
{
    private static readonly SKColor Sand = Seaside.Sand;
    private static readonly SKColor Foam = new(0xFB, 0xFE, 0xFF);

    /// <summary>
    /// Rocks is missing from the table Paint chooses from; it is reached only when Tropical is
    /// chosen outside summer.
    /// </summary>
    private enum Layout { Coast, Harbour, Tropical, Rocks }

    /// <summary>
    /// Season, layout and sky are fixed before anything is drawn, because sun height, sea colours,
    /// lamp light and snow depend on them. Moving a draw call changes what it hides: the boats must
    /// follow the waves, and the foreground must follow the boats.
    /// </summary>
    public static void Paint(PaintContext ctx)
    {
        var season = ctx.SeasonOrHint;
        bool winter = season == Season.Winter;
        var layout = new[] { Layout.Coast, Layout.Harbour, Layout.Tropical }[ctx.Choose(3)];
        // palms and parasols are a summer holiday; the rest of the year that slot is a rocky shore
        if (layout == Layout.Tropical && season != Season.Summer) layout = Layout.Rocks;
        // A palette listed twice fills two of the five slots, which is how the tables weight the
        // choice: Winter and Overcast fill two each and Dawn one in winter, while Day fills two in
        // the other table.
        var sky = winter
            ? ctx.Sky(new[] { SkyPalette.Overcast, SkyPalette.Winter, SkyPalette.Dawn, SkyPalette.Winter, SkyPalette.Overcast }[ctx.Choose(5)])
            : ctx.Sky(new[] { SkyPalette.Day, SkyPalette.Golden, SkyPalette.Sunset, SkyPalette.Dawn, SkyPalette.Day }[ctx.Choose(5)]);
        // This swap has to run before the Rocks test below. An autumn Day sky has already become
        // Autumn by then, so a rocky shore in autumn keeps it instead of turning overcast.
        if (season == Season.Autumn && sky == SkyPalette.Day) sky = SkyPalette.Autumn;
        if (layout == Layout.Rocks && sky == SkyPalette.Day) sky = SkyPalette.Overcast;
        if (layout == Layout.Tropical && sky == SkyPalette.Dawn) sky = SkyPalette.Golden;
        bool evening = sky == SkyPalette.Sunset;
        // This y is the zero of the depth scale used below. A depth u maps to horizon + (H -
        // horizon) * u, so 0 lies on the horizon and 1 at the bottom of the picture.
        float horizon = ctx.Horizon(0.42f, 0.5f);
        Sky.Gradient(ctx, sky, horizon);
        // One flip decides the side for the whole picture. The sun range below leans to the
        // opposite half: 0.45 to 0.8 of the width when this is true, 0.2 to 0.55 when it is false.
        bool headlandLeft = ctx.Chance(0.5);
        float sunX = (headlandLeft ? ctx.Range(0.45f, 0.8f) : ctx.Range(0.2f, 0.55f)) * ctx.W;
        // Smaller y is higher up, so the evening sun hangs 50 to 120 above the horizon and the
        // daytime sun 180 to 300 above it.
        float sunY = evening ? horizon - ctx.Range(50, 120) : horizon - ctx.Range(180, 300);
        // a winter sea lies under a lid of cloud
        if (sky != SkyPalette.Overcast) Sky.Sun(ctx, sunX, sunY, ctx.Range(36, 50), sky.Sun);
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
                // t runs from 0 to 1 along the island, and the root of a half sine wave scales the
                // ridge height by it. The factor is 0 at both ends, about 0.56 at t = 0.1 and 1 in
                // the middle, so the shore rises steeply and then flattens. Max keeps a sine
                // rounded just below zero from giving Sqrt a negative number, which would put NaN
                // in the path.
                float t = (x - islandX) / islandW;
                island.LineTo(x, horizon + 1 - (horizon - islandRidge.Y(x) + 10) * (float)Math.Sqrt(Math.Max(0, DetMath.Sin(t * DetMath.Pi))));
            }
            island.LineTo(islandX + islandW, horizon + 1);
            island.Close();
            ctx.Path(island, ColorMath.Mix(new SKColor(0x7E, 0x9C, 0xB8), sky.Horizon, 0.45f));
        }

        var seaFar = ColorMath.Mix(new SKColor(0x5F, 0xB4, 0xD6), sky.Horizon, 0.35f);
        var seaNear = evening ? new SKColor(0x2E, 0x4F, 0x8C) : new SKColor(0x1C, 0x73, 0xB0);
        // Both colours set above are replaced here, the evening blue included, so a grey sky or a
        // winter scene wins over evening.
        if (winter || sky == SkyPalette.Overcast)
        {
            seaFar = ColorMath.Mix(new SKColor(0x7A, 0x92, 0xA4), sky.Horizon, 0.3f);
            seaNear = new SKColor(0x2C, 0x4A, 0x5E);
        }
        // Tested last, so the lagoon colours override the earlier choices. A sunset is left out
        // and keeps its deep blue water.
        if (layout == Layout.Tropical && !evening)
        {
            seaFar = ColorMath.Mix(new SKColor(0x3A, 0x9E, 0xD0), sky.Horizon, 0.2f);
            seaNear = new SKColor(0x2E, 0xC8, 0xC0);
        }
        // The rectangle overshoots the sides and bottom by 5 so that no bare edge shows. The
        // middle stop is already 60 percent of the way to the near colour at 35 percent of the
        // depth, which keeps the pale band close to the horizon.
        ctx.Rect(SKRect.Create(-5, horizon, ctx.W + 10, ctx.H - horizon + 5), PaintContext.Vertical(horizon, ctx.H,
            new[] { seaFar, ColorMath.Mix(seaFar, seaNear, 0.6f), seaNear }, new[] { 0f, 0.35f, 1f }));
        // the sun's glitter path
        for (int i = 0; i < 90; i++)
        {
            float u = ctx.Range(0, 1);
            // Squaring u crowds the glints towards the horizon: u = 0.5 lands only a quarter of
            // the way down the path. The same u widens the spread from 20 to 180 and enlarges the
            // glints, so the path opens out towards the viewer.
            float y = horizon + 4 + (ctx.H * 0.8f - horizon) * u * u;
            float spread = 20 + 160 * u;
            float x = sunX + ctx.Range(-spread, spread) * ctx.Range(0.3f, 1f);
            ctx.Oval(x, y, 4 + 16 * u * ctx.Range(0.5f, 1f), 1 + 2 * u, ColorMath.Alpha(ColorMath.Lighten(sky.Sun, 0.5f), ctx.Range(0.35f, 0.85f)));
        }
        WaveRows(ctx, horizon, ctx.H, seaNear);
        // the near water's chop between the far rows of swell
        Foreground.Ripples(ctx, horizon + (ctx.H - horizon) * 0.45f, ctx.H, Foam, ColorMath.Darken(seaNear, 0.35f));

        // boats further out are smaller and higher
        int boats = winter ? ctx.Int(1, 3) : ctx.Int(3, 6);
        var sails = new[] { new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xFF, 0xF0, 0xD8), new SKColor(0xF2, 0x6B, 0x5B), new SKColor(0xFF, 0xD0, 0x5A) };
        var hulls = new[] { new SKColor(0xE8, 0x4F, 0x4F), new SKColor(0x2F, 0x4E, 0x86), new SKColor(0xF7, 0xF3, 0xEA), new SKColor(0x3B, 0x8C, 0x7A) };
        // Sorting puts the smallest depths first, so a nearer boat is painted over a farther one.
        // The same u later gives both height and size: 0.04 makes a boat of about 40 and 0.38 one
        // of about 129.
        var boatYs = Enumerable.Range(0, boats).Select(_ => ctx.Range(0.04f, 0.38f)).OrderBy(v => v).ToArray();
        foreach (float u in boatYs)
        {
            float y = horizon + (ctx.H - horizon) * u;
            float size = 30 + 260 * u;
            float x = ctx.Range(0.1f, 0.9f) * ctx.W;
            // The dark patch goes down before the hull so that only its rim shows. The foam line
            // follows the boat instead, because it has to cross the hull at the water.
            ctx.Oval(x, y + size * 0.08f, size * 0.65f, size * 0.06f, ColorMath.Alpha(ColorMath.Darken(seaNear, 0.3f), 0.35f));
            Props.Boat(ctx, x, y, size, ctx.Pick(hulls), ctx.Pick(sails));
            ctx.Line(x - size * 0.55f, y + size * 0.06f, x + size * 0.55f, y + size * 0.06f, ColorMath.Alpha(Foam, 0.7f), Math.Max(1.2f, size * 0.03f));
        }

        // buoys and floats bobbing at every depth, so the open water is not one blank colour
        var buoys = Enumerable.Range(0, ctx.Int(6, 10)).Select(_ => ctx.Range(0.12f, 0.8f)).Order().ToList();
        foreach (float u in buoys)
        {
            // Position and size come from one depth value, as with the boats: u = 0.12 gives a
            // float of about 15 and u = 0.8 one of 42. The list is sorted, so nearer floats cover
            // farther ones.
            float y = horizon + (ctx.H - horizon) * u, size = 10 + 40 * u;
            float x = ctx.Range(0.05f, 0.95f) * ctx.W;
            var paint = ctx.Pick(new[] { new SKColor(0xE8, 0x4F, 0x3F), new SKColor(0xF2, 0xC0, 0x3A), new SKColor(0xF4, 0xF0, 0xE8) });
            ctx.Oval(x, y + size * 0.3f, size * 0.9f, size * 0.18f, ColorMath.Alpha(Foam, 0.7f));
            ctx.Circle(x, y, size * 0.5f, paint);
            ctx.Rect(x - size * 0.5f, y - size * 0.12f, size, size * 0.24f, new SKColor(0xF8, 0xF6, 0xF0));
            ctx.Line(x, y - size * 0.5f, x, y - size * 1.1f, new SKColor(0x3A, 0x3A, 0x44), Math.Max(1, size * 0.08f));
        }

        switch (layout)
        {
            case Layout.Coast:
                // The cliff goes first so that the sand painted by Beach can cover its lower parts
                // where the two overlap.
                Headland(ctx, headlandLeft, horizon, evening, winter);
                Beach(ctx, headlandLeft, horizon, season);
                break;
            case Layout.Rocks:
                // the rocky shore's headland has fishermen's cottages instead of the coast's lighthouse
                Headland(ctx, !headlandLeft, horizon, evening, winter, lighthouse: false);
                Rocks(ctx, horizon, winter);
                break;
            case Layout.Harbour:
                Harbour(ctx, headlandLeft, horizon, evening, seaNear);
                break;
            default:
                Tropical(ctx, headlandLeft, horizon);
                break;
        }
        // the composition's second half: the open water, or a pier striding out over it from the near shore
        if (ctx.Layout is int l ? l / 3 == 1 : ctx.Chance(0.3)) Pier(ctx, !headlandLeft, horizon, evening, winter);
        for (int i = 0; i < ctx.Int(4, 8); i++)
            Critters.Gull(ctx, ctx.Range(0.05f, 0.95f) * ctx.W, ctx.Range(90, horizon - 40), ctx.Range(12, 26));
        if (winter) Weather.Snowfall(ctx, 220);
        // The finish runs over the completed picture, falling snow included, so new scenery
        // belongs above this call.
        Finish.Apply(ctx, 0.25f);
    }

    /// <summary>
    /// A wooden pier from the near shore out towards the horizon on the open side: a deck on rows of stilts, lamp
    /// posts along its rail and a little pavilion with a striped roof at its end.
    /// </summary>
    private static void Pier(PaintContext ctx, bool left, float horizon, bool evening, bool winter)
    {
        ctx.Mark(Prop.Harbour);
        ctx.Mark(Prop.Pier);
        var wood = winter ? new SKColor(0x8A, 0x7A, 0x6E) : new SKColor(0xA8, 0x80, 0x5A);
        // Left and right are mirror images: the near end stays within the outer fifth of the
        // frame, and the far end stops between 35 percent and the middle on the same half.
        float nearX = left ? ctx.Range(0.05f, 0.2f) * ctx.W : ctx.Range(0.8f, 0.95f) * ctx.W;
        float farX = left ? ctx.Range(0.35f, 0.5f) * ctx.W : ctx.Range(0.5f, 0.65f) * ctx.W;
        // The near end lies 20 below the picture, so the deck's front edge is out of sight and the
        // pier seems to begin under the viewer.
        float farY = horizon + (ctx.H - horizon) * 0.22f, nearY = ctx.H + 20;
        // Width, X and Y share one parameter, 0 at the far end and 1 at the near end. Stilts,
        // deck, planks, rails and lamps are placed through them, so changing one moves the whole
        // pier together. Halfway along, the width is 88.
        float Width(float t) => DetMath.Lerp(26, 150, t);
        float X(float t) => DetMath.Lerp(farX, nearX, t);
        float Y(float t) => DetMath.Lerp(farY, nearY, t);
        // stilts, far ones first, then the deck over them
        for (int i = 0; i <= 14; i++)
        {
            float t = i / 14f;
            // Nearer legs are longer and thicker, from 20 long and 2 wide at the far end to 140
            // and 9 at the near one. Placing them at 0.9 of the half width tucks their tops under
            // the deck painted next.
            float x = X(t), y = Y(t), half = Width(t) / 2, leg = 20 + 120 * t;
            foreach (int side in new[] { -1, 1 })
                ctx.Line(x + side * half * 0.9f, y, x + side * half * 0.9f, y + leg, ColorMath.Darken(wood, 0.45f), 2 + 7 * t);
        }
        using (var deck = new SKPath())
        {
            deck.MoveTo(X(0) - Width(0) / 2, Y(0));
            deck.LineTo(X(0) + Width(0) / 2, Y(0));
            deck.LineTo(X(1) + Width(1) / 2, Y(1));
            deck.LineTo(X(1) - Width(1) / 2, Y(1));
            deck.Close();
            ctx.Path(deck, PaintContext.Vertical(Y(0), Y(1), ColorMath.Lighten(wood, 0.1f), wood));
        }
        // Counting from 1 to 23 leaves out both ends, where the deck's own edges already lie.
        for (int i = 1; i < 24; i++)
        {
            float t = i / 24f;
            ctx.Line(X(t) - Width(t) / 2, Y(t), X(t) + Width(t) / 2, Y(t), ColorMath.Darken(wood, 0.25f), 0.8f + 2 * t);
        }
        // the rail and its lamps
        foreach (int side in new[] { -1, 1 })
        {
            // The rail climbs from 8 above the deck at the far end to 60 above it at the near end,
            // so its height grows with nearness as the deck does.
            ctx.Line(X(0) + side * Width(0) / 2, Y(0) - 8, X(1) + side * Width(1) / 2, Y(1) - 60, ColorMath.Darken(wood, 0.3f), 3);
            for (int i = 1; i <= 4; i++)
            {
                // Dividing by 5 puts the lamps at 0.2, 0.4, 0.6 and 0.8, clear of both ends of the
                // pier. Their heights grow from 62 to 158 over that stretch.
                float t = i / 5f, h = 30 + 160 * t;
                float x = X(t) + side * Width(t) / 2, y = Y(t);
                ctx.Line(x, y, x, y - h, new SKColor(0x3A, 0x44, 0x50), 1.5f + 4 * t);
                ctx.Circle(x, y - h, 3 + 9 * t, evening ? new SKColor(0xFF, 0xE0, 0x90) : new SKColor(0xF4, 0xF0, 0xE4));
                if (evening) ctx.Glow(x, y - h, 16 + 40 * t, ColorMath.Alpha(new SKColor(0xFF, 0xD8, 0x80), 0.5f));
            }
        }
        // the pavilion at the far end
        float px = X(0), py = Y(0), pw = 70;
        // The pavilion is the farthest part but is painted last, since it stands on the deck end
        // and must hide it. At 70 wide it overhangs the 26 wide deck end by 22 on each side.
        ctx.Rect(px - pw / 2, py - 44, pw, 44, new SKColor(0xF4, 0xEE, 0xE2));
        // The windows start 8, 29 and 50 from the left wall and are 12 wide, so the last one ends
        // 8 short of the right wall and the row is centred.
        for (int i = 0; i < 3; i++) ctx.Rect(px - pw / 2 + 8 + i * 21, py - 34, 12, 16, evening ? new SKColor(0xFF, 0xD8, 0x80) : new SKColor(0x6A, 0x8A, 0xB0));
        using (var roof = new SKPath())
        {
            roof.MoveTo(px - pw / 2 - 8, py - 44);
            roof.LineTo(px, py - 80);
            roof.LineTo(px + pw / 2 + 8, py - 44);
            roof.Close();
            ctx.Path(roof, winter ? new SKColor(0xF2, 0xF4, 0xFA) : new SKColor(0xD8, 0x4A, 0x4A));
        }
        ctx.Line(px, py - 80, px, py - 100, new SKColor(0x3A, 0x44, 0x50), 2);
        using (var flag = Flag(px, py - 100)) ctx.Path(flag, new SKColor(0x3A, 0x7A, 0xD0));
    }

    /// <summary>
    /// Builds a triangular pennant with its hoist edge running down 10 from the given point and its
    /// tip 18 to the right. The caller owns the returned path and must dispose of it, as Pier does
    /// with a using statement.
    /// </summary>
    private static SKPath Flag(float x, float y)
    {
        var p = new SKPath();
        p.MoveTo(x, y);
        p.LineTo(x + 18, y + 5);
        p.LineTo(x, y + 10);
        p.Close();
        return p;
    }

    /// <summary>A quay of tall, narrow, colourful houses along one side, boats moored below, a breakwater with a light.</summary>
    private static void Harbour(PaintContext ctx, bool left, float horizon, bool evening, SKColor sea)
    {
        ctx.Mark(Prop.Harbour);
        ctx.Mark(Prop.House);
        // Distances are measured from the frame edge and multiplied by dir, so a positive distance
        // points into the picture on either side. With the quay on the right, edge is W, dir is -1
        // and a distance of 300 lands at W - 300.
        float dir = left ? 1 : -1;
        float edge = left ? 0 : ctx.W;
        // the breakwater reaching out, with its little light at the end
        float bwY = horizon + ctx.Range(60, 90);
        float bwEnd = edge + dir * ctx.W * ctx.Range(0.6f, 0.75f);
        var stone = new SKColor(0xB8, 0xAC, 0xA0);
        // On the right-hand side bwEnd is smaller than edge. Min and Abs turn the pair into a left
        // coordinate and a positive width, and the joint loop below orders its bounds the same
        // way.
        ctx.Rect(SKRect.Create(Math.Min(edge, bwEnd), bwY - 14, Math.Abs(bwEnd - edge), 20), PaintContext.Vertical(bwY - 14, bwY + 6, ColorMath.Lighten(stone, 0.15f), ColorMath.Darken(stone, 0.25f)));
        for (float x = Math.Min(edge, bwEnd); x < Math.Max(edge, bwEnd); x += 16)
            ctx.Line(x, bwY - 14, x, bwY + 6, ColorMath.Alpha(ColorMath.Darken(stone, 0.4f), 0.5f), 1.2f);
        Buildings.Lighthouse(ctx, bwEnd, bwY - 12, ctx.Range(110, 140), new SKColor(0x3A, 0xA0, 0x5A), evening);

        // moored boats bobbing in the harbour, with reflections
        var hulls = new[] { new SKColor(0xE8, 0x4F, 0x4F), new SKColor(0x2F, 0x6E, 0xB6), new SKColor(0xF7, 0xD0, 0x4A), new SKColor(0x3B, 0x9C, 0x7A), new SKColor(0xF2, 0xF0, 0xEA) };
        int boats = ctx.Int(4, 7);
        var ys = Enumerable.Range(0, boats).Select(_ => ctx.Range(bwY + 40, ctx.H * 0.8f)).OrderBy(v => v).ToArray();
        var moored = new List<(float X, float Y, float Size)>();
        foreach (float y in ys)
        {
            // Depth as a share of the sea, 0 at the horizon and 1 at the bottom. It scales the
            // boat, so one halfway down is 160.
            float u = (y - horizon) / (ctx.H - horizon);
            float size = 60 + 200 * u;
            float x = 0;
            bool clear = false;
            // boats lie apart at their moorings: no hull hides most of another
            for (int attempt = 0; attempt < 10 && !clear; attempt++)
            {
                // and clear of the quay, whose wall runs out to half the width at the bottom
                x = left ? ctx.Range(0.58f, 0.93f) * ctx.W : ctx.Range(0.07f, 0.42f) * ctx.W;
                // Two boats pass if they are far enough apart either sideways or in depth. For two
                // boats of size 150 that means more than 165 across or more than 90 down. All is
                // true for an empty list, so the first boat takes its first position.
                clear = moored.All(b => Math.Abs(b.X - x) > (b.Size + size) * 0.55f || Math.Abs(b.Y - y) > (b.Size + size) * 0.3f);
            }
            // After ten failed tries the boat is dropped rather than allowed to overlap, so the
            // harbour may show fewer than the number drawn. Only boats that were placed enter the
            // list, and later ones are tested against those.
            if (!clear) continue;
            moored.Add((x, y, size));
            var hull = ctx.Pick(hulls);
            Seaside.FishingBoat(ctx, x, y, size, hull);
        }

        // the quay and its houses
        float quayTop = ctx.H * ctx.Range(0.5f, 0.56f);
        // The quay is painted after the moored boats, so its stones cover any part of a boat that
        // reaches into them.
        float quayW = ctx.W * ctx.Range(0.32f, 0.4f);
        float quayFront = edge + dir * quayW;
        using (var quay = new SKPath())
        {
            quay.MoveTo(edge, quayTop);
            quay.LineTo(quayFront, quayTop);
            // The front edge slants 140 further out by the time it passes the bottom of the frame,
            // which gives the quay its perspective. The wall and the goods on the edge repeat this
            // 140, so the three must change together.
            quay.LineTo(quayFront + dir * 140, ctx.H + 10);
            quay.LineTo(edge, ctx.H + 10);
            quay.Close();
            // dark joints between the setts, so the quay reads as stones and not as one pale slab
            ctx.Path(quay, PaintContext.Vertical(quayTop, ctx.H, ColorMath.Darken(stone, 0.25f), ColorMath.Darken(stone, 0.4f)));
            // Cobbles are laid across the whole width and the clip trims them to the quay. The
            // matching Restore is needed before the wall and houses, which reach outside this
            // outline.
            ctx.Canvas.Save();
            ctx.Canvas.ClipPath(quay, antialias: true);
            // The step uses the same formula as h inside the loop, so each row starts where the
            // last one ended. Rows grow from 14 high at the top of the quay to 24 high 200 further
            // down; changing one formula alone would open gaps or overlaps.
            for (float y = quayTop; y < ctx.H; y += 14 + (y - quayTop) * 0.05f)
            {
                float h = 14 + (y - quayTop) * 0.05f;
                // Stones repeat every two heights, so a shift of one height is half a stone and
                // staggers the joints. The parity of y / h decides the shift: with h = 14, a row
                // at y = 280 gives 20 and stays put, while one at 294 gives 21 and moves.
                for (float x = -20 + ((int)(y / h) % 2) * h; x < ctx.W; x += h * 2)
                {
                    using var cobble = new SKPath();
                    // The stone is a little smaller than its cell, by 0.1 of h across and 2 down,
                    // and the dark base painted earlier shows through as the joint.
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
        // The row begins 20 outside the frame and goes on while more than 40 of quay is left. A
        // house is at most 125 wide, so the last one can overhang the front by less than 85.
        while (left ? x0 < quayFront - 40 : x0 > quayFront + 40)
        {
            float w = ctx.Range(80, 125);
            float h = ctx.Range(220, 330);
            // x0 is the side nearest the frame edge. On the right the houses grow leftwards, so
            // the width is subtracted to get the left corner.
            float hx = left ? x0 : x0 - w;
            Buildings.TallHouse(ctx, hx, baseY, w, h, ctx.Jitter(ctx.Pick(Buildings.Walls), 10, 0.15f, 0.05f), ctx.Pick(Buildings.Roofs), evening);
            x0 += dir * w;
        }
        // crates, a barrel, bollards and a coil of rope along the edge
        for (int i = 0; i < 4; i++)
        {
            float t = ctx.Range(0.3f, 0.95f);
            float y = quayTop + (ctx.H - quayTop) * t;
            // The term with 140 follows the slanting quay front at this depth, and the second
            // offset pulls the item 30 to 90 back onto the stones. With four passes, the crate
            // comes up twice, at i = 0 and i = 3.
            float x = quayFront + dir * (t * 140) - dir * ctx.Range(30, 90);
            switch (i % 3)
            {
                case 0: Seaside.Crate(ctx, x, y, 30 + 40 * t); break;
                case 1: Seaside.Barrel(ctx, x, y, 24 + 30 * t); break;
                default: Seaside.Bollard(ctx, x, y, 18 + 22 * t); break;
            }
        }
        for (int i = 0; i < 3; i++)
            Critters.Gull(ctx, quayFront + dir * ctx.Range(50, 300), ctx.Range(horizon - 200, horizon + 20), ctx.Range(14, 22));
    }





    /// <summary>Palm islands in a turquoise lagoon, a sand bar in front, palms leaning in from the side.</summary>
    private static void Tropical(PaintContext ctx, bool left, float horizon)
    {
        ctx.Mark(Prop.Beach);
        for (int i = 0; i < ctx.Int(1, 3); i++)
        {
            float ix = ctx.Range(0.15f, 0.85f) * ctx.W, iy = horizon + ctx.Range(25, 70);
            float iw = ctx.Range(90, 180);
            ctx.Oval(ix, iy, iw, iw * 0.12f, ColorMath.Alpha(SKColors.White, 0.5f));
            // The sand is narrower than the white oval beneath it, so a rim of surf is left
            // showing around the island.
            ctx.Oval(ix, iy - 2, iw * 0.85f, iw * 0.09f, Sand);
            using var bush = new SKPath();
            for (int k = 0; k < 5; k++) bush.AddCircle(ix + ctx.Range(-0.5f, 0.5f) * iw, iy - iw * 0.06f, iw * ctx.Range(0.1f, 0.18f));
            ctx.Path(bush, new SKColor(0x4E, 0x9A, 0x4A));
            for (int k = 0; k < ctx.Int(1, 4); k++)
                Seaside.Palm(ctx, ix + ctx.Range(-0.4f, 0.4f) * iw, iy - iw * 0.04f, iw * ctx.Range(0.7f, 1f), ctx.Range(-0.4f, 0.4f));
        }
        // Later positions run from shore + 60 down to H - 15. With the shore as low as 0.8 of the
        // height, those bounds stay in order only for pictures taller than 375.
        float shore = ctx.H * ctx.Range(0.74f, 0.8f);
        using var sand = new SKPath();
        sand.MoveTo(-10, ctx.H + 10);
        // The shoreline is a sine swell of up to 30 plus a tilt of 0.06 per unit from the centre,
        // so a point 500 off centre moves by 30. The tilt lifts the sand on the side away from the
        // leaning palms.
        for (float x = -10; x <= ctx.W + 10; x += 8)
            sand.LineTo(x, shore + 30 * (float)DetMath.Sin(x / 260.0 + 1) + (left ? -1 : 1) * (x - ctx.W / 2) * 0.06f);
        sand.LineTo(ctx.W + 10, ctx.H + 10);
        sand.Close();
        // The copy lets the surf be shifted without moving the sand itself. Raised by 14 and
        // painted first, it survives only as a strip along the water once the sand covers the
        // rest.
        using (var foam = new SKPath(sand))
        {
            foam.Offset(0, -14);
            ctx.Path(foam, ColorMath.Alpha(SKColors.White, 0.85f));
        }
        ctx.Path(sand, PaintContext.Vertical(shore - 40, ctx.H, ColorMath.Lighten(Sand, 0.15f), Sand));
        Foreground.Sand(ctx, sand, Sand);
        Terrain.Dabs(ctx, sand, Sand, 200, 5, 0.08f);
        for (int i = 0; i < 10; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(shore + 40, ctx.H - 10);
            if (ctx.Chance(0.5)) Seaside.Starfish(ctx, x, y, ctx.Range(12, 20)); else Seaside.Shell(ctx, x, y, ctx.Range(10, 16));
        }
        for (int i = 0; i < 3; i++) Seaside.Coconut(ctx, ctx.Range(0.1f, 0.9f) * ctx.W, ctx.H - ctx.Range(20, 80), ctx.Range(16, 22));
        float px = left ? ctx.Range(-20, 60) : ctx.W - ctx.Range(-20, 60);
        // The foot of the trunk is 20 below the picture, so the palm enters from outside the
        // frame. The sign of the last argument flips with the side to mirror the lean.
        Seaside.Palm(ctx, px, ctx.H + 20, ctx.Range(520, 640), left ? 0.45f : -0.45f);
        if (ctx.Chance(0.6)) Seaside.Palm(ctx, px + (left ? 1 : -1) * ctx.Range(90, 160), ctx.H + 20, ctx.Range(380, 460), left ? 0.3f : -0.3f);
        Seaside.Umbrella(ctx, left ? ctx.Range(0.55f, 0.8f) * ctx.W : ctx.Range(0.2f, 0.45f) * ctx.W, ctx.H - ctx.Range(60, 110), ctx.Range(130, 170));
        // the sand is a holiday beach, busy at every depth, so its pieces are each their own
        var things = Enumerable.Range(0, 7).Select(_ => (X: ctx.Range(0.05f, 0.95f) * ctx.W, Y: ctx.Range(shore + 60, ctx.H - 15), Kind: ctx.Int(0, 3)))
            .OrderBy(t => t.Y).ToList();
        foreach (var (x, y, kind) in things)
        {
            // Scale grows from 0.6 at the shore to 1.4 at the bottom edge, passing 1 halfway. The
            // list is sorted by y, so larger, nearer things are painted over smaller ones.
            float near = 0.6f + 0.8f * (y - shore) / (ctx.H - shore);
            if (kind == 0) Seaside.Sandcastle(ctx, x, y, 70 * near);
            else if (kind == 1) Seaside.BeachBall(ctx, x, y - 20 * near, 22 * near);
            else Seaside.Umbrella(ctx, x, y, 110 * near);
        }
    }



    /// <summary>Rows of little wave crests, spaced wider as they come nearer, so the sea reads as a surface.</summary>
    private static void WaveRows(PaintContext ctx, float horizon, float bottom, SKColor seaNear)
    {
        int rows = 26;
        for (int r = 1; r <= rows; r++)
        {
            float u = (float)r / rows;
            // Squaring packs the rows together near the horizon: row 13 of 26 has u = 0.5 and lies
            // only a quarter of the way down. Rows count from 1, so none falls on the horizon
            // itself.
            float y = horizon + (bottom - horizon) * u * u;
            float w = 14 + 90 * u * u, h = 1.5f + 9 * u * u;
            // Each row starts a random distance left of the frame, which stops the crests of
            // neighbouring rows from lining up in columns.
            float offset = ctx.Range(0, w);
            var crest = ColorMath.Alpha(Foam, 0.35f + 0.35f * u);
            var trough = ColorMath.Alpha(ColorMath.Darken(seaNear, 0.35f), 0.3f + 0.3f * u);
            for (float x = -offset; x < ctx.W + w; x += w * ctx.Range(0.9f, 1.6f))
            {
                // About a quarter of the crests are left out to break the pattern. The loop header
                // still advances x, so a skipped crest leaves a gap.
                if (ctx.Chance(0.25)) continue;
                // A crest is at most 0.9 of w wide and the step is at least 0.9 of w, so crests in
                // one row do not overlap.
                float ww = w * ctx.Range(0.5f, 0.9f), yy = y + ctx.Range(-h, h);
                using var p = new SKPath();
                p.MoveTo(x, yy);
                // A quadratic curve rises only half way to its control point, so a control 2h up
                // gives a wave h high.
                p.QuadTo(x + ww / 2, yy - h * 2, x + ww, yy);
                ctx.Canvas.DrawPath(p, ctx.Stroke(trough, 1 + 2.5f * u));
                using var q = new SKPath();
                q.MoveTo(x + ww * 0.1f, yy - h * 0.5f);
                // This shorter, lighter arc peaks about 1.4h up against h for the dark one, which
                // makes it sit on top as a lit crest.
                q.QuadTo(x + ww / 2, yy - h * 2.2f, x + ww * 0.8f, yy - h * 0.7f);
                ctx.Canvas.DrawPath(q, ctx.Stroke(crest, 0.8f + 2 * u));
            }
        }
    }

    /// <summary>Boulders across the foreground with the sea breaking over them and pools left between.</summary>
    private static void Rocks(PaintContext ctx, float horizon, bool winter)
    {
        ctx.Mark(Prop.Rocks);
        var stone = winter ? new SKColor(0x6A, 0x70, 0x7C) : new SKColor(0x7E, 0x70, 0x66);
        var weed = new SKColor(0x5A, 0x6A, 0x3A);
        float line = ctx.H * ctx.Range(0.7f, 0.76f);
        // the spray of waves breaking on the far rocks
        for (int i = 0; i < 40; i++)
        {
            float x = ctx.Range(0, ctx.W), y = line - ctx.Range(10, 60);
            ctx.Oval(x, y, ctx.Range(20, 60), ctx.Range(8, 22), ColorMath.Alpha(Foam, ctx.Range(0.4f, 0.8f)));
        }
        var boulders = new List<(float X, float Y, float S)>();
        // The back row walks from left to right with gaps of 90 to 170, starting and ending
        // outside the frame so that it spans the full width. The seven larger boulders added
        // afterwards are scattered along the bottom.
        for (float x = ctx.Range(-60, 0); x < ctx.W + 60; x += ctx.Range(90, 170))
            boulders.Add((x, line + ctx.Range(0, 60), ctx.Range(60, 110)));
        for (int i = 0; i < 7; i++)
            boulders.Add((ctx.Range(0, ctx.W), ctx.H - ctx.Range(0, 90), ctx.Range(90, 170)));
        // Sorting by y paints far boulders first. Weed, snow and foam are drawn with their own
        // boulder, so a nearer rock hides them along with the rock behind it.
        foreach (var b in boulders.OrderBy(b => b.Y))
        {
            Terrain.Rock(ctx, b.X, b.Y, b.S, ctx.Jitter(stone, 6, 0.05f, 0.08f));
            ctx.Oval(b.X, b.Y - b.S * 0.05f, b.S * 0.8f, b.S * 0.08f, ColorMath.Alpha(weed, 0.6f));
            if (winter) ctx.Oval(b.X - b.S * 0.1f, b.Y - b.S * 0.62f, b.S * 0.55f, b.S * 0.14f, new SKColor(0xF4, 0xF7, 0xFC));
            for (int f = 0; f < 4; f++)
                ctx.Oval(b.X + ctx.Range(-b.S, b.S), b.Y + ctx.Range(0, 8), ctx.Range(10, 30), ctx.Range(3, 7), ColorMath.Alpha(Foam, 0.8f));
        }
        // a tide pool with its starfish
        float px = ctx.Range(0.2f, 0.8f) * ctx.W, py = ctx.H - ctx.Range(40, 80);
        ctx.Oval(px, py, ctx.Range(70, 110), ctx.Range(16, 24), new SKColor(0x4E, 0x8E, 0xA8));
        if (!winter) Seaside.Starfish(ctx, px + ctx.Range(-30, 30), py, 16);
    }

    /// <summary>
    /// Builds the cliff as one outline, fills it, and adds facets, strata and cracks inside a clip.
    /// The grassy cap, bushes and buildings then go on top, with loose rocks at the foot. The
    /// lighthouse flag chooses between a lighthouse with its keeper's house and a group of up to
    /// three cottages; the cliff is the same for both.
    /// </summary>
    private static void Headland(PaintContext ctx, bool left, float horizon, bool evening, bool winter, bool lighthouse = true)
    {
        ctx.Mark(Prop.Rocks);
        float reach = ctx.Range(0.22f, 0.34f) * ctx.W;
        float top = horizon - ctx.Range(90, 170);
        float foot = horizon + ctx.Range(150, 230);
        float edge = left ? -10 : ctx.W + 10;
        float dir = left ? 1 : -1;
        // The tip is the outer end of the cliff top. The face slopes on from there, and its foot
        // lies 60 further out.
        float tip = edge + dir * reach;
        var rock = evening ? new SKColor(0x9A, 0x78, 0x78) : new SKColor(0xB5, 0x93, 0x78);
        using var cliff = new SKPath();
        cliff.MoveTo(edge, foot + 30);
        cliff.LineTo(edge, top);
        cliff.CubicTo(edge + dir * reach * 0.5f, top - 20, tip - dir * reach * 0.15f, top + 5, tip, top + (foot - top) * 0.35f);
        cliff.CubicTo(tip + dir * 15, top + (foot - top) * 0.6f, tip + dir * 40, foot - 10, tip + dir * 60, foot);
        cliff.LineTo(edge, foot + 30);
        cliff.Close();
        // The gradient runs diagonally, from light at the top by the frame to dark at the foot on
        // the sea side.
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
            // 0 at the frame edge and 1 at the tip. The chance of a light facet rises with it from
            // 0.3 to 0.7, so at half reach light and dark are equally likely.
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
        // The clip has to end here because the grass, bushes and buildings rise above the cliff
        // outline and would otherwise be cut off.
        ctx.Canvas.Restore();
        // a grassy cap over the cliff top
        using var grass = new SKPath();
        // The upper edge copies the cliff top's curve raised by 8, so no rock shows above the
        // grass. The second curve returns lower down and closes the cap as a thin lens.
        grass.MoveTo(edge, top - 8);
        grass.CubicTo(edge + dir * reach * 0.5f, top - 28, tip - dir * reach * 0.15f, top - 3, tip + dir * 6, top + (foot - top) * 0.3f);
        grass.CubicTo(tip - dir * reach * 0.3f, top + 30, edge + dir * reach * 0.4f, top + 5, edge, top + 40);
        grass.Close();
        var green = winter ? new SKColor(0xE2, 0xEA, 0xF4) : new SKColor(0x6F, 0xB0, 0x4E);
        ctx.Path(grass, PaintContext.Vertical(top - 20, top + 40, ColorMath.Lighten(green, 0.15f), ColorMath.Darken(green, 0.1f)));
        // x falls instead of rising when the headland is on the right, so the loop tests the
        // distance from the edge. It stops at 0.85 of the reach, before the ground drops away at
        // the tip.
        for (float x = edge; Math.Abs(x - edge) < reach * 0.85f; x += dir * ctx.Range(30, 70))
        {
            float gy = top - 12 + ctx.Range(0, 25) * Math.Abs(x - edge) / reach;
            // The season is tested first, so in winter no bloom is picked and the bushes take
            // their colour from the snowy cap.
            Trees.Bush(ctx, x, gy, ctx.Range(26, 44), ColorMath.Darken(green, 0.15f), !winter && ctx.Chance(0.5) ? ctx.Pick(Flowers.Blooms) : null);
        }
        float lx = edge + dir * reach * ctx.Range(0.45f, 0.6f);
        if (lighthouse)
        {
            Buildings.Lighthouse(ctx, lx, top - 12, ctx.Range(240, 300), ctx.Chance(0.7) ? new SKColor(0xD9, 0x3F, 0x3F) : new SKColor(0x2F, 0x5B, 0x9A), evening);
            // The x given is the left corner, so on the right the house's width of 70 is taken off
            // as well. The gap to the lighthouse is then 60 on both sides.
            Buildings.House(ctx, lx + dir * 60 - (left ? 0 : 70), top - 8, 70, new SKColor(0xF6, 0xF1, 0xE6), new SKColor(0xC0, 0x4B, 0x3A));
        }
        else
        {
            // a huddle of whitewashed cottages along the cliff top, all inside the frame, smoke rising on cold days
            var walls = new[] { new SKColor(0xF6, 0xF1, 0xE6), new SKColor(0xE8, 0xEE, 0xF2), new SKColor(0xF2, 0xE2, 0xC8) };
            var roofs = new[] { new SKColor(0x4A, 0x5A, 0x6A), new SKColor(0xC0, 0x4B, 0x3A), new SKColor(0x5A, 0x4A, 0x44) };
            for (int i = 0; i < 3; i++)
            {
                float w = ctx.Range(80, 110) * (1 - i * 0.12f);
                // Cottages start at 0.12, 0.38 and 0.64 of the reach, and each is narrower than
                // its drawn width by a further 12 percent: a draw of 100 gives 100, 88 and 76 in
                // turn.
                float along = reach * (0.12f + 0.26f * i);
                float hx = left ? edge + along : edge - along - w;
                // A cottage that would come within 10 of the frame is left out whole. The edge
                // lies 10 outside the picture, so the first cottage needs a reach of about 167 to
                // qualify.
                if (hx < 10 || hx + w > ctx.W - 10) continue;
                Buildings.House(ctx, hx, top - 6 + i * 6, w, walls[i], roofs[i], litWindows: evening, snow: winter ? 0.8f : 0f,
                    chimneySmoke: winter || ctx.Chance(0.4));
            }
        }
        Terrain.GrassTufts(ctx, edge, tip, x => top - 14 + 0 * x, 12, 20, 14, ColorMath.Darken(green, 0.1f));
        // rocks and foam at the foot
        for (int i = 0; i < 7; i++)
        {
            float x = tip + dir * ctx.Range(20, 130), y = foot + ctx.Range(-20, 25);
            float s = ctx.Range(14, 34);
            // The foam goes down before its rock, so the stone stands in front of it and the white
            // shows only around the base.
            for (int f = 0; f < 5; f++)
                ctx.Oval(x + ctx.Range(-s, s), y + s * 0.1f, s * ctx.Range(0.3f, 0.6f), s * 0.14f, ColorMath.Alpha(Foam, 0.8f));
            Terrain.Rock(ctx, x, y, s, ColorMath.Darken(rock, 0.15f));
        }
    }

    /// <summary>
    /// Works through one shoreline function, Shore, so that sand, wet strip, foam, shells and snow
    /// agree on where the water ends. The holiday things at the end are reached only in summer;
    /// other seasons return early.
    /// </summary>
    private static void Beach(PaintContext ctx, bool headlandLeft, float horizon, Season season)
    {
        ctx.Mark(Prop.Beach);
        bool winter = season == Season.Winter;
        // a winter beach is cold grey shingle, not the golden sand of summer
        var beachColour = winter ? ColorMath.Mix(SeascapeScene.Sand, new SKColor(0x9C, 0xA6, 0xB2), 0.6f) : SeascapeScene.Sand;
        // the beach rises from the corner opposite the headland
        float shoreTop = ctx.H * ctx.Range(0.74f, 0.8f);
        float rise = ctx.Range(60, 130);
        // Gives the y of the dry sand's edge at x. It runs from shoreTop + rise / 2 on the side
        // away from the headland to shoreTop - rise / 2 beside it, with a ripple of 10 either way.
        // With a rise of 100 the sand therefore reaches 100 further up the picture at the
        // headland.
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
            // The wet strip fills everything from 16 above the shoreline down. The dry sand
            // painted later covers all but that margin, so the order must stay: wet, foam, dry.
            ctx.Path(wet, ColorMath.Mix(beachColour, new SKColor(0x7F, 0xC8, 0xD8), 0.5f));
        }
        for (int line = 0; line < 2; line++)
        {
            using var foam = new SKPath();
            // The two foam lines lie 22 and 46 above the sand. The outer one is fainter and
            // thinner, and the line * 2 phase shift keeps its wobble from copying the inner one.
            float lift = 22 + line * 24;
            foam.MoveTo(-10, Shore(-10) - lift);
            for (float x = -10; x <= ctx.W + 10; x += 6)
                foam.LineTo(x, Shore(x) - lift + 5 * (float)DetMath.Sin(x / 23.0 + line * 2));
            ctx.Canvas.DrawPath(foam, ctx.Stroke(ColorMath.Alpha(Foam, 0.85f - line * 0.35f), 5 - line * 1.5f));
        }
        ctx.Path(sand, PaintContext.Vertical(shoreTop - rise, ctx.H, ColorMath.Lighten(beachColour, 0.1f), ColorMath.Darken(beachColour, 0.08f)));
        Terrain.Dabs(ctx, sand, beachColour, 300, 5, 0.1f);
        Foreground.Sand(ctx, sand, beachColour);
        // shells, starfish and pebbles
        for (int i = 0; i < 18; i++)
        {
            float x = ctx.Range(0, ctx.W), y = Shore(x) + ctx.Range(25, ctx.H - Shore(x));
            // The range can reach the very bottom of the picture, so pieces that would be cut by
            // the frame are dropped and fewer than 18 may appear.
            if (y > ctx.H - 10) continue;
            switch (ctx.Int(0, 3))
            {
                // In winter the guard fails and a 0 falls through to the default, so a pebble
                // takes the starfish's place.
                case 0 when !winter: Seaside.Starfish(ctx, x, y, ctx.Range(12, 22)); break;
                case 1: Seaside.Shell(ctx, x, y, ctx.Range(10, 18)); break;
                default: ctx.Oval(x, y, ctx.Range(4, 9), ctx.Range(3, 5), ctx.Jitter(new SKColor(0xA8, 0x9C, 0x90), 10, 0.1f, 0.1f)); break;
            }
        }
        // dune grass and a beach umbrella on the high side
        float highX = headlandLeft ? ctx.W * ctx.Range(0.72f, 0.9f) : ctx.W * ctx.Range(0.1f, 0.28f);
        for (int i = 0; i < 6; i++)
        {
            float x = highX + ctx.Range(-130, 130);
            Terrain.GrassTufts(ctx, x, x, _ => ctx.H - ctx.Range(10, 60), 0, 1, ctx.Range(34, 50),
                winter ? new SKColor(0xB0, 0xA8, 0x88) : new SKColor(0x8D, 0xA8, 0x4E));
        }
        // ripples left in the sand by the tide
        for (int i = 0; i < 26; i++)
        {
            float x = ctx.Range(0, ctx.W), y = Shore(x) + ctx.Range(30, ctx.H - Shore(x));
            float w = ctx.Range(40, 110);
            using var ripple = new SKPath();
            ripple.MoveTo(x - w / 2, y);
            ripple.QuadTo(x, y - ctx.Range(4, 10), x + w / 2, y);
            ctx.Canvas.DrawPath(ripple, ctx.Stroke(ColorMath.Alpha(ColorMath.Darken(beachColour, 0.18f), 0.5f), 2.2f));
        }
        float lowX = headlandLeft ? ctx.W * ctx.Range(0.25f, 0.5f) : ctx.W * ctx.Range(0.5f, 0.75f);
        if (season != Season.Summer)
        {
            // out of season the beach has driftwood and, in winter, drifts of snow above the tide line
            var wood = new SKColor(0x9A, 0x8A, 0x78);
            float dy = ctx.H - ctx.Range(50, 90);
            ctx.Line(lowX - 120, dy, lowX + 110, dy - 18, wood, 22);
            ctx.Line(lowX + 40, dy - 12, lowX + 90, dy - 50, wood, 9);
            // Shore is passed as a delegate so that the snow follows exactly the shoreline the
            // sand was cut to.
            if (winter) SnowAboveTide(ctx, Shore);
            return;
        }
        Seaside.Sandcastle(ctx, lowX, ctx.H - ctx.Range(40, 80), ctx.Range(110, 150));
        Seaside.Bucket(ctx, lowX + ctx.Range(110, 160), ctx.H - ctx.Range(30, 60), ctx.Range(45, 60));
        // The ball is moved towards the middle of the picture while its height is measured at
        // highX. The shoreline lies further up the picture in that direction, so the ball stays on
        // the sand.
        Seaside.BeachBall(ctx, highX + (headlandLeft ? -1 : 1) * ctx.Range(140, 220), Shore(highX) + ctx.Range(70, 110), ctx.Range(26, 34));
        Seaside.Umbrella(ctx, highX + ctx.Range(-60, 60), Shore(highX) + ctx.Range(110, 150), ctx.Range(130, 170));
    }

    /// <summary>
    /// Snow lies over the shingle above the tide line, in one blanket with a wavy edge and drifts on it, leaving
    /// the wet strip by the water bare: a beach that reads as winter at a glance.
    /// </summary>
    private static void SnowAboveTide(PaintContext ctx, Func<float, float> shore)
    {
        var snow = new SKColor(0xF3, 0xF6, 0xFB);
        var shade = new SKColor(0xCF, 0xDA, 0xEA);
        // Both values are drawn once and captured by Edge. Drawing them inside Edge would give a
        // different line on every call, and the drifts and stones would no longer match the
        // blanket.
        float reach = ctx.Range(55, 85), phase = ctx.Range(0, 6);
        // The two waves together shift the line by at most 21, so the bare strip stays between 34
        // and 106 deep. Their different lengths keep the edge from looking regular.
        float Edge(float x) => shore(x) + reach + 14 * (float)DetMath.Sin(x / 90.0 + phase) + 7 * (float)DetMath.Sin(x / 31.0 + phase * 2);
        using var blanket = new SKPath();
        blanket.MoveTo(-10, ctx.H + 10);
        for (float x = -10; x <= ctx.W + 10; x += 6) blanket.LineTo(x, Edge(x));
        blanket.LineTo(ctx.W + 10, ctx.H + 10);
        blanket.Close();
        // A copy raised by 4 and painted first leaves a thin shaded rim along the top of the snow,
        // and the blanket itself is not moved.
        using (var edge = new SKPath(blanket))
        {
            edge.Offset(0, -4);
            ctx.Path(edge, ColorMath.Alpha(shade, 0.8f));
        }
        float top = shore(ctx.W / 2) + reach;
        ctx.Path(blanket, PaintContext.Vertical(top, ctx.H, snow, ColorMath.Mix(snow, shade, 0.35f)));
        // drifts: soft mounds with a shadowed underside, and a few stones showing through
        for (int i = 0; i < 9; i++)
        {
            // Min holds the centre at least 12 above the bottom of the picture, since the snow
            // edge plus as much as 220 can pass the frame.
            float x = ctx.Range(0, ctx.W), y = Math.Min(ctx.H - 12, Edge(x) + ctx.Range(30, 220));
            float w = ctx.Range(70, 170), h = ctx.Range(12, 26);
            // The shaded oval is the same size as the mound but sits 0.35 of its height lower, so
            // only a crescent shows beneath the white one.
            ctx.Oval(x, y + h * 0.35f, w, h, ColorMath.Alpha(shade, 0.7f));
            ctx.Oval(x, y, w, h, snow);
        }
        for (int i = 0; i < 7; i++)
        {
            float x = ctx.Range(0, ctx.W), y = Math.Min(ctx.H - 8, Edge(x) + ctx.Range(20, 240));
            ctx.Oval(x, y, ctx.Range(7, 14), ctx.Range(4, 7), ctx.Jitter(new SKColor(0x7E, 0x82, 0x8C), 8, 0.05f, 0.1f));
            // A smaller white oval 3 higher covers the top of the stone, leaving its lower side
            // dark as if snow had settled on it.
            ctx.Oval(x, y - 3, ctx.Range(6, 12), ctx.Range(2, 4), snow);
        }
        Foreground.Snowfield(ctx, blanket, shade);
    }






}
