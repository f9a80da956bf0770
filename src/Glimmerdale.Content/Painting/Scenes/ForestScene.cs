/*
 * Paints the inside of a wood onto the PaintContext, from back to front, so whatever is drawn
 * later covers what came before. Paint first settles the season, the hour, the kind of wood and
 * the subject, then lays down the glow, misty firs, forest floor, beams, middle trees, great
 * trunks, canopy, way, plants and weather, and ends with Finish.Apply. Three values tie the
 * picture together: the glow's position, the floor ridge that tells things where to stand, and the
 * path or brook outline that keeps small plants off it. The private helpers and the public Fern,
 * Toadstools and FallingLeaves draw single things at the place and size they are given, taking
 * their variation from the same context.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Inside the woods: rows of trunks fading into misty light, sunbeams, a path, ferns, toadstools and a log.</summary>
internal static class ForestScene
{
    public static void Paint(PaintContext ctx)
    {
        var season = ctx.SeasonOrHint;
        bool autumn = season == Season.Autumn, winter = season == Season.Winter, spring = season == Season.Spring;
        // the light of the hour (the layout's choice): bright noon, golden evening, a blue misty morning...
        int hour = CalendarThemes.OwnLight(ctx, PictureTheme.Forest) ?? ctx.Choose(5);
        // The same hour indexes a light and a deep colour, so the two always come as a pair. It
        // has to stay within 0 to 4, the length of the tables; a sixth hour would need an entry in
        // all six arrays.
        var light = (winter ? Lights.Winter : autumn ? Lights.Autumn : Lights.Green)[hour];
        var deep = (winter ? Deeps.Winter : autumn ? Deeps.Autumn : Deeps.Green)[hour];
        var leaf = autumn ? ctx.Pick(AutumnScene.Foliage) : spring ? new SKColor(0x8C, 0xC8, 0x5A) : new SKColor(0x5A, 0x9E, 0x48);
        // autumn woods are every colour at once; summer woods are shades of one green
        SKColor Leaf() => autumn ? ctx.Pick(AutumnScene.Foliage) : ctx.Jitter(leaf, 12, 0.06f, 0.06f);
        // the composition: oak, birch or pine, with a brook and its bridge, deer on the path, or a woodcutter's cottage
        int wood = ctx.Choose(3), subject = ctx.Choose(3, 3);
        ctx.Mark(Prop.Woods);
        ctx.Mark(Prop.Mist);
        // This point is shared: the backdrop glows from it, the beams fall around it, the middle
        // trees leave a gap at its x and the path or brook starts under it. Move it for one of
        // these alone and the light no longer leads down the way.
        float glowX = ctx.Range(0.3f, 0.7f) * ctx.W, glowY = ctx.H * ctx.Range(0.35f, 0.5f);
        ctx.Rect(SKRect.Create(-5, -5, ctx.W + 10, ctx.H + 10), PaintContext.Radial(glowX, glowY, ctx.W * 0.75f, light, ColorMath.Mix(light, deep, 0.5f), deep));
        float groundY = ctx.Horizon(0.6f, 0.68f);

        // misty rows of firs far off, then broadleaf trees, then the big trunks that frame the view
        for (int row = 0; row < 2; row++)
        {
            // The mix goes from 0.5 for the far row to 0.68 for the nearer one, so the nearer firs
            // are darker and less lost in the light.
            var c = ColorMath.Mix(light, deep, 0.5f + row * 0.18f);
            var ridge = new Ridge(ctx.Rng, groundY - 40 + row * 30, 20, 300);
            for (float x = ctx.Range(-20, 0); x < ctx.W + 20; x += ctx.Range(14, 30))
                Trees.Pine(ctx, x, ridge.Y(x) + 30, ctx.Range(160, 260) * (1 - row * 0.15f), ctx.Jitter(c, 4, 0.03f, 0.03f));
            // Each row gets its mist straight after its trees, so the veil softens their feet and
            // the next row stands in front of it. The bands run from groundY - 60 to + 20, then
            // from - 30 to + 50.
            using var mist = new SKPath();
            mist.AddRect(SKRect.Create(-20, groundY - 60 + row * 30, ctx.W + 40, 80));
            ctx.SoftPath(mist, ColorMath.Alpha(light, 0.5f), 25);
        }
        var floorColor = winter ? new SKColor(0xEE, 0xF2, 0xFA) : autumn ? new SKColor(0xC0, 0x80, 0x40) : new SKColor(0x6A, 0xA8, 0x4A);
        // The same ridge shapes the painted floor and is asked for the height under the middle
        // trees, bushes, cottage and deer, so they stay on the ground wherever it rolls.
        var floorRidge = new Ridge(ctx.Rng, groundY + 10, 14, 500);
        using (var floor = Terrain.Hill(ctx, floorRidge, ColorMath.Mix(floorColor, light, 0.35f), ColorMath.Darken(floorColor, 0.15f)))
        {
            Terrain.Dabs(ctx, floor, floorColor, 300, 12);
            // the snow under bare trees has no ferns or flowers to break it up
            if (winter) Foreground.Snowfield(ctx, floor, ColorMath.Mix(new SKColor(0xA8, 0xB8, 0xD8), deep, 0.3f));
            else Foreground.Meadow(ctx, floor, ColorMath.Darken(floorColor, 0.2f));
        }
        // Beams come after the floor and before the middle trees, so light falls on the ground
        // while trunks and bushes stand in front of it.
        Beams(ctx, glowX, light);
        var barkMid = ColorMath.Mix(new SKColor(0x7A, 0x5A, 0x44), light, 0.3f);
        for (float x = ctx.Range(0, 60); x < ctx.W; x += ctx.Range(90, 180))
        {
            // Leaves a lane 140 wide around the glow, so no middle tree blocks the light or stands
            // at the head of the path.
            if (Math.Abs(x - glowX) < 70) continue;
            float y = floorRidge.Y(x) + ctx.Range(10, 40);
            // In winter half the trees are bare and the rest are snowy pines. In the other seasons
            // about 60% are round broadleaf trees and 40% pines. The season test comes before the
            // chance, so just one chance is drawn per tree.
            if (winter && ctx.Chance(0.5)) Trees.Bare(ctx, x, y, ctx.Range(200, 280), barkMid, snow: 1f);
            else if (!winter && ctx.Chance(0.6)) Trees.Round(ctx, x, y, ctx.Range(90, 140), ColorMath.Mix(Leaf(), light, 0.2f), barkMid);
            else Trees.Pine(ctx, x, y, ctx.Range(200, 280), ctx.Jitter(ColorMath.Mix(winter ? new SKColor(0x2E, 0x5A, 0x4E) : deep, light, 0.25f), 8, 0.05f, 0.05f), winter ? 0.9f : 0f);
        }
        // The number of bushes grows with the picture and is cut to a whole number: a width of
        // 1000 gives 9. Winter gives none.
        for (int i = 0; i < (winter ? 0 : (int)(ctx.W / 110)); i++)
        {
            float x = ctx.Range(0, ctx.W);
            Trees.Bush(ctx, x, floorRidge.Y(x) + ctx.Range(40, 80), ctx.Range(40, 70), ColorMath.Darken(Leaf(), 0.1f),
                ctx.Chance(0.3) ? ctx.Pick(Flowers.Blooms) : null);
        }
        if (subject == 2)
        {
            ctx.Mark(Prop.Cottage);
            // a woodcutter's cottage in a clearing beside the way
            float cx = ctx.Chance(0.5) ? ctx.Range(0.08f, 0.25f) * ctx.W : ctx.Range(0.6f, 0.78f) * ctx.W;
            Buildings.House(ctx, cx, floorRidge.Y(cx) + ctx.Range(60, 80), ctx.Range(170, 210), new SKColor(0xB8, 0x8A, 0x60), new SKColor(0x6A, 0x5A, 0x4A),
                litWindows: winter, snow: winter ? 1f : 0f, chimneySmoke: true);
        }
        // every other hour of the day is a birch wood, so a month's forests are not all one wood under another light
        bool birches = wood == 1, pines = wood == 2;
        // A wood of 1 is birch, 2 is pine and 0 falls through to the dark brown bark. The choice
        // also sets trunk width, bark detail and whether the needle canopy is used.
        var bark = birches ? new SKColor(0xF2, 0xEE, 0xE6) : pines ? new SKColor(0x9A, 0x56, 0x3A) : new SKColor(0x6A, 0x4A, 0x38);
        // each composition stands its great trunks its own way, so two woods of a month are not one frame: the deer's
        // path between trunks on both sides, the brook's view opening across the water from trunks on one side, the
        // cottage's clearing with a single trunk at its edge
        int big = subject switch { 0 => ctx.Int(2, 4), 1 => ctx.Int(3, 5), _ => 1 };
        // Only matters for the brook and the cottage, whose trunks all stand on the side that is
        // not open. With the deer, trunks alternate left and right instead.
        bool openLeft = ctx.Chance(0.5);
        for (int i = 0; i < big; i++)
        {
            bool left = subject == 1 ? i % 2 == 0 : !openLeft;
            float x = left ? ctx.Range(0.02f, 0.2f) * ctx.W : ctx.Range(0.8f, 0.98f) * ctx.W;
            // Moves later trunks towards the middle so they don't pile up at the edge. On a
            // one-sided view the second goes 90 to 140 inwards and the third 180 to 280. With the
            // deer, the first two hold the two edges and from the third on they step in by 80 to
            // 140.
            if (subject != 1 && i >= 1) x += (left ? 1 : -1) * i * ctx.Range(90, 140);
            else if (i >= 2) x += left ? ctx.Range(80, 140) : -ctx.Range(80, 140);
            float baseY = ctx.H - ctx.Range(20, 120), width = ctx.Range(50, 90) * (birches ? 0.7f : 1f);
            // The top at -20 lies above the picture, so the trunk's cut end is never seen. Birches
            // skip the furrows and moss and get their dark marks from BirchMarks, which needs the
            // same x, base and width to sit on the trunk.
            Trunk(ctx, x, baseY, width, ctx.Jitter(bark, 6, 0.05f, 0.05f), !birches, -20);
            if (birches) BirchMarks(ctx, x, baseY, width);
        }
        // winter woods have no leafy roof: the bare crowns let the snow light in
        // a pine wood keeps its dark needles in every season, bare or not; the broadleaf roof turns with the year
        if (pines) Canopy(ctx, new[] { new SKColor(0x2E, 0x5A, 0x44), new SKColor(0x3A, 0x6A, 0x4A) }, deep, light);
        else if (!winter) Canopy(ctx, autumn ? AutumnScene.Foliage : new[] { leaf }, deep, light);
        // a path or a brook winds from the light towards us
        var earth = winter ? new SKColor(0xD8, 0xE0, 0xF0) : autumn ? new SKColor(0xC8, 0x90, 0x58) : new SKColor(0xC8, 0xA8, 0x78);
        bool stream = subject == 0;
        // Either way the outline starts at the glow and widens towards the viewer. It is held
        // until Paint returns because the ferns, toadstools and bluebells below test their places
        // against it.
        using var path = stream
            ? Water.River(ctx, glowX, groundY + 30, ctx.W * 0.35f, light, winter ? new SKColor(0x9A, 0xC0, 0xD8) : new SKColor(0x3A, 0x8A, 0xA8), ColorMath.Darken(floorColor, 0.35f))
            : Props.Path(ctx, ctx.Range(0.35f, 0.65f) * ctx.W, glowX, groundY + 30, ctx.W * 0.45f, earth);
        // The bridge crosses 35 to 55% of the way from the ground line to the bottom edge. With
        // groundY 640 and a height of 1000 that is between 766 and 838.
        if (stream) Props.BridgeOver(ctx, path, groundY + (ctx.H - groundY) * ctx.Range(0.35f, 0.55f), Props.Wood);
        if (subject == 1)
        {
            // The deer stands in the left or right part and never in the middle 30%, which leaves
            // the view along the path open. The last argument is true only on the right half.
            float dx = ctx.Chance(0.5) ? ctx.Range(0.15f, 0.35f) * ctx.W : ctx.Range(0.65f, 0.85f) * ctx.W;
            Critters.Deer(ctx, dx, floorRidge.Y(dx) + ctx.Range(60, 90), ctx.Range(90, 120), dx > ctx.W / 2);
        }
        if (autumn) Flowers.Specks(ctx, path, 200, 5f, new[] { new SKColor(0xE8, 0x7A, 0x2A), new SKColor(0xD0, 0x4A, 0x2A), new SKColor(0xF0, 0xC0, 0x40) });

        // the fallen log lies by the deer's path only; the brook has its bridge and the cottage its clearing
        if (subject == 1) Log(ctx, ctx.Range(0.05f, 0.3f) * ctx.W, ctx.H - ctx.Range(90, 150), ctx.Range(220, 300), new SKColor(0x8A, 0x62, 0x48));
        var ferns = winter ? new SKColor(0x7A, 0x8A, 0x7A) : autumn ? new SKColor(0xC0, 0x7A, 0x30) : new SKColor(0x4E, 0x98, 0x42);
        for (int i = 0; i < (winter ? 0 : (int)(ctx.W / 90)); i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(groundY + 120, ctx.H + 20);
            // A place on the way is given up, not drawn again, so the loop count is an upper
            // limit. The toadstools and bluebells below work the same way.
            if (path.Contains(x, y)) continue;
            // Ferns grow towards the viewer. With groundY 640 and a height of 1000, one at y 760
            // is scaled by 0.72 and one at the bottom edge by 0.96.
            Fern(ctx, x, y, ctx.Range(90, 160) * (0.6f + (y - groundY) / ctx.H), ctx.Jitter(ferns, 10, 0.06f, 0.06f));
        }
        for (int i = 0; i < (winter || spring ? 0 : 12); i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(groundY + 100, ctx.H - 10);
            if (path.Contains(x, y)) continue;
            Toadstools(ctx, x, y, ctx.Range(14, 26));
        }
        if (!autumn && !winter)
            for (int i = 0; i < 40; i++)
            {
                float x = ctx.Range(0, ctx.W), y = ctx.Range(groundY + 60, ctx.H);
                if (!path.Contains(x, y)) Flowers.Bells(ctx, x, y, ctx.Range(10, 18), new SKColor(0x7A, 0x8A, 0xF0));
            }
        if (!winter) Terrain.GrassTufts(ctx, 0, ctx.W, _ => ctx.H - 10, 0, 30, 30, ColorMath.Darken(ferns, 0.1f));
        // Leaves and snow come after everything that stands in the wood, so they fall in front of
        // it; Finish then works over the complete picture.
        if (autumn) FallingLeaves(ctx, 60);
        if (winter) Weather.Snowfall(ctx, 220);
        Finish.Apply(ctx, 0.25f, 0.28f, grade: false);
    }

    /// <summary>
    /// The glow colours by hour, in the same order as Deeps. Summer and spring share Green.
    /// </summary>
    private static class Lights
    {
        public static readonly SKColor[] Green = { new(0xF4, 0xF8, 0xC8), new(0xFF, 0xE4, 0xE4), new(0xFF, 0xDC, 0x98), new(0xD4, 0xE6, 0xF8), new(0xFF, 0xAC, 0xA0) };
        // the autumn noon is a crisp silvery light, so the leaves alone are gold and it is not the golden hour again
        public static readonly SKColor[] Autumn = { new(0xF4, 0xF2, 0xE2), new(0xFF, 0xDC, 0xDC), new(0xFF, 0xD0, 0x84), new(0xDC, 0xE4, 0xF2), new(0xFF, 0xA4, 0x90) };
        public static readonly SKColor[] Winter = { new(0xF0, 0xF6, 0xFF), new(0xFF, 0xE0, 0xE8), new(0xFF, 0xE6, 0xB4), new(0xD0, 0xE0, 0xFF), new(0xFF, 0xC8, 0xA0) };
    }

    /// <summary>
    /// The shadow colours by hour. They end the backdrop's gradient and are mixed into the firs,
    /// the canopy and the snow's shading, so they set how dark the whole wood is.
    /// </summary>
    private static class Deeps
    {
        public static readonly SKColor[] Green = { new(0x3E, 0x7A, 0x50), new(0x6A, 0x5A, 0x70), new(0x6A, 0x6A, 0x30), new(0x2A, 0x4A, 0x6A), new(0x5A, 0x2A, 0x3E) };
        public static readonly SKColor[] Autumn = { new(0x6A, 0x72, 0x5A), new(0x7A, 0x4A, 0x5A), new(0x8A, 0x5A, 0x2A), new(0x3A, 0x4A, 0x6A), new(0x5A, 0x1E, 0x2A) };
        public static readonly SKColor[] Winter = { new(0x6A, 0x86, 0xA8), new(0x9A, 0x6A, 0x8A), new(0x8A, 0x7A, 0x5A), new(0x2E, 0x4A, 0x80), new(0x6A, 0x3A, 0x5A) };
    }

    /// <summary>
    /// Draws one great trunk that spreads at the root and narrows upwards. A width of 80 is 136
    /// across at baseY, 80 across from 80 above it, and about 67 at topY.
    /// </summary>
    private static void Trunk(PaintContext ctx, float x, float baseY, float width, SKColor bark, bool detailed, float topY)
    {
        float flare = width * 0.35f;
        using var p = new SKPath();
        p.MoveTo(x - width / 2 - flare, baseY);
        p.QuadTo(x - width / 2, baseY - width * 0.4f, x - width / 2, baseY - width);
        p.LineTo(x - width * 0.42f, topY);
        p.LineTo(x + width * 0.42f, topY);
        p.LineTo(x + width / 2, baseY - width);
        p.QuadTo(x + width / 2, baseY - width * 0.4f, x + width / 2 + flare, baseY);
        p.Close();
        ctx.Path(p, PaintContext.Linear(new SKPoint(x - width / 2, 0), new SKPoint(x + width / 2, 0),
            new[] { ColorMath.Lighten(bark, 0.2f), bark, ColorMath.Darken(bark, 0.3f) }));
        if (!detailed) return;
        ctx.Canvas.Save();
        // The furrows wander and the moss reaches past the trunk, so both are clipped to its
        // outline. Save and Restore have to stay paired, or everything painted later would be cut
        // to this trunk; the early return sits before the Save for that reason.
        ctx.Canvas.ClipPath(p, antialias: true);
        // bark furrows and a mossy side
        var furrow = ColorMath.Alpha(ColorMath.Darken(bark, 0.35f), 0.55f);
        for (int i = 0; i < 5; i++)
        {
            float fx = x + ctx.Range(-0.4f, 0.4f) * width;
            using var f = new SKPath();
            f.MoveTo(fx, baseY);
            float y = baseY;
            while (y > topY)
            {
                // Every step is at least 30 upwards, which is what ends the loop. The last point
                // may pass topY, where the clip trims it. Sideways shifts are measured from fx and
                // not from the previous point, so a furrow wavers without drifting away.
                y -= ctx.Range(30, 70);
                f.LineTo(fx + ctx.Range(-0.05f, 0.05f) * width, y);
            }
            ctx.Canvas.DrawPath(f, ctx.Stroke(furrow, Math.Max(1f, width * 0.04f)));
        }
        using (var moss = new SKPath())
        {
            // Most of this oval lies outside the trunk. At width 80 it spans x - 64 to x - 16
            // while the trunk's edge is at x - 40, so a strip about 24 wide shows on the left
            // side.
            moss.AddOval(SKRect.Create(x - width * 0.8f, baseY - width * 1.2f, width * 0.6f, width * 1.4f));
            ctx.SoftPath(moss, ColorMath.Alpha(new SKColor(0x7A, 0xB0, 0x4A), 0.6f), width * 0.1f);
        }
        ctx.Canvas.Restore();
    }

    private static void BirchMarks(PaintContext ctx, float x, float baseY, float width)
    {
        var ink = new SKColor(0x3A, 0x34, 0x34);
        for (float y = baseY - width; y > 0; y -= ctx.Range(25, 60))
        {
            float w = width * ctx.Range(0.25f, 0.55f);
            bool fromLeft = ctx.Chance(0.5);
            // A mark grows inwards from one edge: it either begins at 45% of the width left of the
            // middle, or is set back by its own length so that it ends 45% to the right.
            float x0 = fromLeft ? x - width * 0.45f : x + width * 0.45f - w;
            using var mark = new SKPath();
            mark.MoveTo(x0, y);
            mark.QuadTo(x0 + w / 2, y - ctx.Range(2, 6), x0 + w, y + ctx.Range(-2, 2));
            mark.QuadTo(x0 + w / 2, y + ctx.Range(4, 8), x0, y + ctx.Range(3, 6));
            mark.Close();
            ctx.Path(mark, ColorMath.Alpha(ink, 0.85f));
        }
    }

    /// <summary>
    /// Draws the shafts into one layer whose paint carries the blur, so they are softened together
    /// when Restore lays the layer down. Without that Restore the layer would stay open and take in
    /// the rest of the picture.
    /// </summary>
    private static void Beams(PaintContext ctx, float x, SKColor light)
    {
        using var blur = SKImageFilter.CreateBlur(10, 10);
        using var layer = new SKPaint { ImageFilter = blur };
        ctx.Canvas.SaveLayer(layer);
        int n = ctx.Int(4, 7);
        for (int i = 0; i < n; i++)
        {
            // Beams slant to the right, so their tops are scattered further left of the glow than
            // right. A beam 40 wide with a slant of 200 lands 200 to 300 right of its top left
            // corner, widened to 100.
            float top = x + ctx.Range(-250, 150);
            float w = ctx.Range(20, 60);
            float slant = ctx.Range(150, 300);
            using var beam = new SKPath();
            beam.MoveTo(top, -10);
            beam.LineTo(top + w, -10);
            beam.LineTo(top + w * 2.5f + slant, ctx.H * 0.85f);
            beam.LineTo(top + slant, ctx.H * 0.85f);
            beam.Close();
            // The colour fades to nothing at the very height where the beam is cut off, so no
            // lower edge shows.
            ctx.Path(beam, PaintContext.Vertical(0, ctx.H * 0.85f, ColorMath.Alpha(ColorMath.Lighten(light, 0.5f), 0.45f), light.WithAlpha(0)));
        }
        ctx.Canvas.Restore();
    }

    /// <summary>Leafy masses along the top, with gaps where the sky shows.</summary>
    private static void Canopy(PaintContext ctx, SKColor[] leaves, SKColor deep, SKColor light)
    {
        // The loose leaves at the end use the first colour, so the palette must hold at least one.
        var leaf = leaves[0];
        for (int layer = 0; layer < 3; layer++)
        {
            // each colour of the palette gets its own clumps, drawn as one path per colour
            var masses = leaves.Select(_ => new SKPath()).ToArray();
            // ToArray matters here: a lazy Select would make fresh paths on each walk and the
            // circles added below would be lost. Collecting the highlights in one path also keeps
            // overlapping circles from building up their transparency.
            var lits = leaves.Select(_ => new SKPath()).ToArray();
            for (float x = -40; x < ctx.W + 40; x += ctx.Range(30, 60))
            {
                // thick over the sides, thin over the middle where the light comes in
                float edge = Math.Abs(x / ctx.W - 0.5f) * 2;
                // With edge 0 in the middle and 1 at the sides, a first-layer clump has a radius
                // of 20 to 45 in the middle and 60 to 135 at the sides. Its centre lies between
                // -70 and 20 in the middle, and between 30 and 120 at the sides.
                float r = ctx.Range(40, 90) * (1 - layer * 0.2f) * (0.5f + edge);
                float y = ctx.Range(-30, 60 + layer * 30) - layer * 25 + (1 - edge) * -40 + edge * 60;
                int k = ctx.Int(0, leaves.Length);
                masses[k].AddCircle(x, y, r);
                // The highlight is moved up and left by about a third of the radius and is 0.55 of
                // its size, so it stays inside its clump.
                lits[k].AddCircle(x - r * 0.25f, y - r * 0.2f, r * 0.55f);
            }
            for (int k = 0; k < leaves.Length; k++)
            {
                // Later layers are darkened less and take less of the deep colour (0.35, 0.23,
                // 0.11 and 0.3, 0.2, 0.1), so the front leaves are the brightest.
                var c = ColorMath.Mix(ColorMath.Darken(leaves[k], 0.35f - layer * 0.12f), deep, 0.3f - layer * 0.1f);
                ctx.Path(masses[k], c);
                ctx.Path(lits[k], ColorMath.Alpha(ColorMath.Lighten(c, 0.2f), 0.7f));
                masses[k].Dispose();
                lits[k].Dispose();
            }
        }
        for (int i = 0; i < 160; i++)
        {
            // Loose leaves reach down to 60 in the middle and 180 at the sides, following the arch
            // of the clumps.
            float x = ctx.Range(0, ctx.W), y = ctx.Range(-10, 60 + 120 * Math.Abs(x / ctx.W - 0.5f) * 2);
            ctx.Oval(x, y, ctx.Range(3, 7), ctx.Range(2, 4), ColorMath.Alpha(ctx.Chance(0.5) ? ColorMath.Lighten(leaf, 0.3f) : light, 0.7f));
        }
    }

    public static void Fern(PaintContext ctx, float x, float groundY, float size, SKColor color)
    {
        int fronds = ctx.Int(4, 7);
        for (int f = 0; f < fronds; f++)
        {
            // Fronds fan out around straight up, which is minus a quarter turn because y grows
            // downwards. Five of them lean by -0.9, -0.45, 0, 0.45 and 0.9 radians before the
            // small random shift.
            double a = -DetMath.Pi / 2 + (f - (fronds - 1) / 2f) * 0.45 + ctx.Range(-0.1f, 0.1f);
            float len = size * ctx.Range(0.7f, 1.1f);
            float ex = x + (float)DetMath.Cos(a) * len, ey = groundY + (float)DetMath.Sin(a) * len * 0.8f;
            // The bend point lies halfway out but higher than the straight line to the tip, which
            // makes the frond arch over.
            float cx = x + (float)DetMath.Cos(a) * len * 0.5f, cy = groundY + (float)DetMath.Sin(a) * len * 0.6f - size * 0.15f;
            var c = f % 2 == 0 ? color : ColorMath.Lighten(color, 0.1f);
            using var rib = new SKPath();
            rib.MoveTo(x, groundY);
            rib.QuadTo(cx, cy, ex, ey);
            ctx.Canvas.DrawPath(rib, ctx.Stroke(ColorMath.Darken(c, 0.2f), Math.Max(1f, size * 0.02f)));
            for (int k = 1; k < 10; k++)
            {
                float t = k / 10f;
                // Finds the point at t on the same curve that QuadTo drew, so the leaflets sit on
                // the rib. Both read the same three points and have to keep doing so.
                float px = (1 - t) * (1 - t) * x + 2 * (1 - t) * t * cx + t * t * ex;
                float py = (1 - t) * (1 - t) * groundY + 2 * (1 - t) * t * cy + t * t * ey;
                // Leaflets shrink towards the tip: for a size of 100, from about 15 at t 0.1 to
                // about 6 at t 0.9.
                float l = size * 0.16f * (1 - t * 0.7f);
                ctx.Oval(px - l * 0.5f, py + l * 0.15f, l * 0.55f, l * 0.18f, c);
                ctx.Oval(px + l * 0.5f, py + l * 0.15f, l * 0.55f, l * 0.18f, c);
            }
        }
    }

    public static void Toadstools(PaintContext ctx, float x, float groundY, float size)
    {
        int n = ctx.Int(1, 4);
        for (int i = 0; i < n; i++)
        {
            float s = size * ctx.Range(0.6f, 1.1f), mx = x + i * size * 0.8f;
            var cap = ctx.Pick(new[] { new SKColor(0xE0, 0x3A, 0x30), new SKColor(0xC8, 0x7A, 0x3A), new SKColor(0xF0, 0x9A, 0x3A) });
            ctx.Oval(mx, groundY, s * 0.6f, s * 0.12f, ColorMath.Alpha(SKColors.Black, 0.2f));
            ctx.Rect(SKRect.Create(mx - s * 0.16f, groundY - s, s * 0.32f, s), PaintContext.Linear(new SKPoint(mx - s * 0.16f, 0), new SKPoint(mx + s * 0.16f, 0), new SKColor(0xFF, 0xF8, 0xEE), new SKColor(0xD8, 0xCC, 0xC0)));
            using var top = new SKPath();
            // The cap is the upper half of an oval whose middle lies 0.95 s above the ground,
            // while the stalk reaches 1 s, so the cap covers the joint.
            Arcs.Add(top, SKRect.Create(mx - s * 0.65f, groundY - s * 1.5f, s * 1.3f, s * 1.1f), 180, 180);
            top.Close();
            ctx.Path(top, PaintContext.Vertical(groundY - s * 1.5f, groundY - s * 0.95f, ColorMath.Lighten(cap, 0.15f), ColorMath.Darken(cap, 0.15f)));
            // Dots keep to 0.4 s either side and 1.1 to 1.35 s up. At that top height the cap is
            // still about 0.45 s wide each way, so their centres stay on it.
            for (int d = 0; d < 4; d++)
                ctx.Circle(mx + ctx.Range(-0.4f, 0.4f) * s, groundY - s * ctx.Range(1.1f, 1.35f), s * 0.07f, new SKColor(0xFF, 0xFA, 0xF0));
        }
    }

    /// <summary>
    /// Here x is the log's left end and y its middle line, not the ground. The radius follows from
    /// the length: a log of 260 is about 34 in radius.
    /// </summary>
    private static void Log(PaintContext ctx, float x, float y, float length, SKColor bark)
    {
        float r = length * 0.13f;
        ctx.Oval(x + length / 2, y + r * 0.9f, length * 0.55f, r * 0.3f, ColorMath.Alpha(SKColors.Black, 0.2f));
        ctx.Rect(SKRect.Create(x, y - r, length, r * 2), PaintContext.Vertical(y - r, y + r, ColorMath.Lighten(bark, 0.15f), ColorMath.Darken(bark, 0.35f)));
        for (int i = 0; i < 6; i++)
        {
            float ly = y + ctx.Range(-0.7f, 0.7f) * r;
            ctx.Line(x + ctx.Range(0, length * 0.4f), ly, x + ctx.Range(length * 0.5f, length), ly + ctx.Range(-3, 3), ColorMath.Alpha(ColorMath.Darken(bark, 0.4f), 0.5f), 2);
        }
        // The sawn face is squeezed to 0.45 of its height so it seems turned away. The rings
        // repeat that ratio at a quarter, half and three quarters.
        ctx.Oval(x + length, y, r * 0.45f, r, new SKColor(0xE8, 0xC8, 0x90));
        for (int k = 1; k < 4; k++)
            ctx.Canvas.DrawOval(x + length, y, r * 0.45f * k / 4, r * k / 4, ctx.Stroke(new SKColor(0xB8, 0x90, 0x60), 1.5f));
        using var moss = new SKPath();
        // Moss stops at 80% of the length, so it stays clear of the sawn face.
        for (int i = 0; i < 8; i++) moss.AddCircle(x + length * ctx.Range(0.05f, 0.8f), y - r * 0.9f, r * ctx.Range(0.2f, 0.4f));
        ctx.Path(moss, new SKColor(0x7A, 0xB0, 0x48));
        Toadstools(ctx, x + length * 0.3f, y - r * 0.8f, r * 0.5f);
    }

    public static void FallingLeaves(PaintContext ctx, int count)
    {
        ctx.Mark(Prop.FallingLeaves);
        var colors = new[] { new SKColor(0xE8, 0x6A, 0x2A), new SKColor(0xD0, 0x3E, 0x2A), new SKColor(0xF2, 0xB0, 0x30), new SKColor(0xB8, 0x5A, 0x2A) };
        for (int i = 0; i < count; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(0, ctx.H);
            float s = ctx.Range(6, 14);
            ctx.Canvas.Save();
            // Moves the origin to the leaf's place before turning, so each leaf spins about its
            // own middle. The Restore at the end of the pass undoes both, or the shifts would add
            // up from leaf to leaf.
            ctx.Canvas.Translate(x, y);
            Arcs.Rotate(ctx.Canvas, ctx.Range(0, 6.28f));
            using var leaf = new SKPath();
            leaf.MoveTo(-s, 0);
            // A curve reaches only half as far as its control point, so a leaf with s 10 is 20
            // long and 7 thick.
            leaf.QuadTo(0, -s * 0.7f, s, 0);
            leaf.QuadTo(0, s * 0.7f, -s, 0);
            leaf.Close();
            var c = ctx.Pick(colors);
            ctx.Path(leaf, c);
            ctx.Line(-s, 0, s, 0, ColorMath.Darken(c, 0.3f), 1);
            ctx.Canvas.Restore();
        }
    }
}
