/*
 * Paints buildings onto a PaintContext as layers of simple shapes, each later layer covering parts
 * of the earlier ones, so the order of the drawing calls decides what stands in front. Y grows
 * downwards, so heights are subtracted from groundY, and sizes are mostly fractions of the width
 * or height passed in. The x is the left edge for houses, church and barn, but the centre line for
 * the windmill and lighthouse. The building methods record a Prop in the context and share Window,
 * while House also calls Smoke. Random choices come from the context's one seeded source, so
 * adding, removing or reordering a draw changes whatever is painted afterwards from the same seed.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Houses, barns, a church, a windmill and a lighthouse, in a three-quarter view lit from the left.</summary>
internal static class Buildings
{
    /// <summary>
    /// Readonly fixes the array but not its entries: writing to one would change that colour for
    /// the rest of the process, so treat the palette as constant.
    /// </summary>
    public static readonly SKColor[] Walls =
    {
        new(0xF4, 0xE3, 0xC3), new(0xF7, 0xC9, 0xA9), new(0xE9, 0xF0, 0xF4), new(0xF6, 0xD8, 0x7A),
        new(0xB9, 0xD8, 0xE8), new(0xF2, 0xB5, 0xB5), new(0xD5, 0xE8, 0xC0), new(0xE8, 0xCF, 0xF0),
    };

    /// <summary>
    /// House also picks its door colour here, by a random index below the array's length, so
    /// adding, removing or reordering entries changes the doors that existing seeds give.
    /// </summary>
    public static readonly SKColor[] Roofs =
    {
        new(0xC0, 0x4B, 0x3A), new(0x8E, 0x4A, 0x3B), new(0x4F, 0x6D, 0x8C), new(0x6B, 0x5B, 0x7F),
        new(0xD0, 0x6F, 0x3A), new(0x5E, 0x7D, 0x4E), new(0x9C, 0x3D, 0x54),
    };

    private static readonly SKColor Frame = new(0xFF, 0xFB, 0xF0);
    private static readonly SKColor Glass = new(0x5B, 0x7F, 0xA6);
    /// <summary>
    /// Serves both as the pane colour of a lit window and, at a quarter opacity, as the glow around
    /// it, so changing it shifts both together.
    /// </summary>
    private static readonly SKColor LitGlass = new(0xFF, 0xD9, 0x7A);

    /// <summary>A cottage with a gable facing us and its long side to the right.</summary>
    public static void House(PaintContext ctx, float x, float groundY, float width, SKColor wall, SKColor roof,
        bool litWindows = false, float snow = 0f, bool chimneySmoke = false)
    {
        // Random draws are taken in a fixed order: front, wall height, roof height, chimney, smoke
        // if wanted, door place, door colour, flower box. Turning smoke on therefore also moves
        // the door and may change its colour for the same seed.
        ctx.Mark(Prop.House);
        if (chimneySmoke) ctx.Mark(Prop.Smoke);
        // The front takes 42 to 55 percent of the width and the side gets the rest, so the two
        // always add up to the width passed in. At width 100 a front of 45 leaves a side of 55.
        float front = width * ctx.Range(0.42f, 0.55f), side = width - front;
        float wallH = width * ctx.Range(0.38f, 0.55f);
        float roofH = front * ctx.Range(0.55f, 0.8f);
        // The far end of the side wall is lifted by this much at both foot and top, so the wall
        // keeps its height while it appears to recede. A side of 50 gives a lift of 9 units.
        float rise = side * 0.18f;
        float top = groundY - wallH;
        var sideWall = ColorMath.Darken(wall, 0.18f);

        // The shadow goes down first so the walls cover its middle. Its half-width of 0.62 lets it
        // show 12 percent of the width beyond each end of the house.
        ctx.Oval(x + width / 2, groundY, width * 0.62f, width * 0.06f, ColorMath.Alpha(SKColors.Black, 0.18f));
        // side wall, with its top edge rising a little to suggest depth
        using (var p = new SKPath())
        {
            p.MoveTo(x + front, groundY);
            p.LineTo(x + width, groundY - rise);
            p.LineTo(x + width, top - rise);
            p.LineTo(x + front, top);
            p.Close();
            ctx.Path(p, sideWall);
        }
        ctx.Rect(x, top, front, wallH, wall);
        // chimney sits behind the ridge of the side roof
        float chimneyX = x + front + side * ctx.Range(0.45f, 0.75f);
        // The chimney follows the climb of the ridge: halfway along the side it stands half of the
        // rise higher than at the front corner.
        float ridgeY = top - roofH - rise * (chimneyX - x - front) / side;
        // This block reaches well below the ridge on purpose; the side roof is painted over it
        // next and hides its foot, leaving a stub above the ridge.
        ctx.Rect(chimneyX - width * 0.04f, ridgeY - width * 0.02f, width * 0.08f, roofH * 0.6f, ColorMath.Darken(roof, 0.25f));
        ctx.Rect(chimneyX - width * 0.05f, ridgeY - width * 0.04f, width * 0.1f, width * 0.03f, ColorMath.Darken(roof, 0.4f));
        if (chimneySmoke) Smoke(ctx, chimneyX, ridgeY - width * 0.05f, width * 0.08f);
        // side roof
        using (var p = new SKPath())
        {
            float eave = width * 0.04f;
            // The slope starts at the tip of the gable and comes down to the front corner, so its
            // left edge lies along the gable's right slope. The gable is painted later and covers
            // the seam.
            p.MoveTo(x + front / 2, top - roofH);
            p.LineTo(x + width + eave * 0.5f, top - roofH - rise);
            p.LineTo(x + width + eave, top - rise + eave * 0.6f);
            p.LineTo(x + front + eave * 0.4f, top + eave * 0.6f);
            p.Close();
            // The gradient is in picture coordinates, not relative to the path. Path disposes the
            // shader after drawing, so each call needs a newly made one.
            ctx.Path(p, PaintContext.Vertical(top - roofH - rise, top, ColorMath.Darken(roof, 0.05f), ColorMath.Darken(roof, 0.3f)));
            // tile rows
            var tile = ColorMath.Alpha(ColorMath.Darken(roof, 0.45f), 0.55f);
            // Starting at 1 and stopping before 5 puts rows at 0.2, 0.4, 0.6 and 0.8 of the way
            // down, leaving out the ridge and the eave. Both ends are interpolated along the
            // roof's own edges, so the rows follow its slant.
            for (int i = 1; i < 5; i++)
            {
                float t = i / 5f;
                float ax = DetMath.Lerp(x + front / 2, x + front + eave * 0.4f, t), ay = DetMath.Lerp(top - roofH, top + eave * 0.6f, t);
                float bx = DetMath.Lerp(x + width + eave * 0.5f, x + width + eave, t), by = DetMath.Lerp(top - roofH - rise, top - rise + eave * 0.6f, t);
                ctx.Line(ax, ay, bx, by, tile, Math.Max(1f, width * 0.012f));
            }
            // The snow value is both switch and opacity: zero or less skips the layer, and
            // anything above is used as the alpha of the white.
            if (snow > 0)
            {
                using var s = new SKPath();
                s.MoveTo(x + front / 2, top - roofH);
                s.LineTo(x + width + eave * 0.5f, top - roofH - rise);
                s.LineTo(x + width + eave * 0.7f, top - roofH * 0.55f - rise);
                // The curve ends at three quarters of the front and half the roof height, which is
                // the midpoint of the gable's right slope, so the snow covers roughly the upper
                // half of the roof with a sagging lower edge.
                s.QuadTo(x + front + side * 0.5f, top - roofH * 0.4f - rise * 0.5f, x + front * 0.75f, top - roofH * 0.5f);
                s.Close();
                ctx.Path(s, ColorMath.Alpha(new SKColor(0xF7, 0xFA, 0xFF), snow));
            }
        }
        // gable
        using (var p = new SKPath())
        {
            // Two nested triangles make the gable: a larger one in the roof colour, then a smaller
            // one in the wall colour on top. The strip left uncovered between them reads as the
            // edge of the roof.
            p.MoveTo(x - width * 0.03f, top + width * 0.01f);
            p.LineTo(x + front / 2, top - roofH - width * 0.02f);
            p.LineTo(x + front + width * 0.03f, top + width * 0.01f);
            p.Close();
            ctx.Path(p, ColorMath.Darken(roof, 0.1f));
            using var g = new SKPath();
            g.MoveTo(x + front * 0.06f, top);
            g.LineTo(x + front / 2, top - roofH * 0.86f);
            g.LineTo(x + front * 0.94f, top);
            g.Close();
            ctx.Path(g, ColorMath.Lighten(wall, 0.06f));
            if (snow > 0)
            {
                using var s = new SKPath();
                // The outline runs up and down the outer edge, then back along a lower inner edge,
                // giving a thin inverted V along both slopes instead of a filled triangle.
                s.MoveTo(x - width * 0.04f, top);
                s.LineTo(x + front / 2, top - roofH - width * 0.035f);
                s.LineTo(x + front + width * 0.04f, top);
                s.LineTo(x + front + width * 0.02f, top + width * 0.015f);
                s.LineTo(x + front / 2, top - roofH + width * 0.02f);
                s.LineTo(x - width * 0.02f, top + width * 0.015f);
                s.Close();
                ctx.Path(s, ColorMath.Alpha(new SKColor(0xF7, 0xFA, 0xFF), snow));
            }
        }
        // round attic window in the gable
        ctx.Circle(x + front / 2, top - roofH * 0.38f, front * 0.09f, Frame);
        ctx.Circle(x + front / 2, top - roofH * 0.38f, front * 0.065f, litWindows ? LitGlass : Glass);
        // door and windows on the front
        float doorW = front * 0.24f, doorH = wallH * 0.55f;
        // The door's left edge falls between 0.22 and 0.54 of the front, and with its width of
        // 0.24 it ends at 0.78 at most, inside the wall.
        float doorX = x + front * ctx.Range(0.22f, 0.54f);
        var door = ctx.Pick(Roofs);
        ctx.Rect(doorX - width * 0.01f, groundY - doorH - width * 0.01f, doorW + width * 0.02f, doorH + width * 0.01f, Frame);
        ctx.Rect(doorX, groundY - doorH, doorW, doorH, ColorMath.Darken(door, 0.1f));
        ctx.Circle(doorX + doorW * 0.78f, groundY - doorH * 0.48f, Math.Max(1f, doorW * 0.07f), new SKColor(0xF0, 0xC8, 0x50));
        float winW = front * 0.2f, winH = wallH * 0.3f;
        // The window goes on whichever side of the door has room. With a front of 100, a door at
        // 50 puts the panes at 10 to 30; a door at 30 ends at 54 and puts them at 66 to 86.
        // Changing the door's width or range means checking both cases again.
        float winX = doorX > x + front * 0.4f ? x + front * 0.1f : x + front * 0.66f;
        Window(ctx, winX, top + wallH * 0.2f, winW, winH, litWindows);
        int sideWindows = side > width * 0.4f ? 2 : 1;
        for (int i = 0; i < sideWindows; i++)
        {
            float t = (i + 0.5f) / sideWindows;
            float wx = x + front + side * t - winW / 2;
            // Each side window is lifted in proportion to its distance from the front corner, the
            // same slope as the top of the side wall, so the windows line up with the wall.
            float wy = top + wallH * 0.25f - rise * (wx - x - front) / side;
            Window(ctx, wx, wy, winW * 0.9f, winH, litWindows, dim: true);
        }
        // The chance is drawn for each house, but the five bloom colours are drawn only when the
        // box appears, so whatever is painted next sees a different random sequence in the two
        // cases.
        if (ctx.Chance(0.5))
        {
            // flower box under the front window
            ctx.Rect(winX - winW * 0.1f, top + wallH * 0.2f + winH, winW * 1.2f, winH * 0.2f, ColorMath.Darken(door, 0.2f));
            // Blooms are centred at 10, 30, 50, 70 and 90 percent of the window's width, just
            // above the top of the box, and each picks its own colour.
            for (int i = 0; i < 5; i++)
                ctx.Circle(winX + winW * (i + 0.5f) / 5f, top + wallH * 0.2f + winH - winH * 0.02f, winW * 0.09f,
                    ctx.Pick(Flowers.Blooms));
        }
    }

    /// <summary>A tall, narrow town house facing us, with a stepped or pointed gable and an awning.</summary>
    public static void TallHouse(PaintContext ctx, float x, float groundY, float w, float h, SKColor wall, SKColor roof, bool lit)
    {
        // The house takes one random draw for the gable's shape and one for its colour. A lit
        // house takes one more per window, so switching the light on also changes what later
        // elements draw.
        ctx.Mark(Prop.House);
        // Both gradient points have the same y, so the shading varies only across the wall,
        // lighter at the left and darker at the right.
        ctx.Rect(SKRect.Create(x, groundY - h, w, h), PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + w, 0), ColorMath.Lighten(wall, 0.05f), ColorMath.Darken(wall, 0.12f)));
        ctx.Line(x + w, groundY - h, x + w, groundY, ColorMath.Darken(wall, 0.3f), 2);
        // a stepped or pointed gable
        using (var gable = new SKPath())
        {
            if (ctx.Chance(0.5))
            {
                gable.MoveTo(x - 3, groundY - h);
                gable.LineTo(x + w / 2, groundY - h - w * 0.55f);
                gable.LineTo(x + w + 3, groundY - h);
            }
            else
            {
                // A sixth of the width is both the tread and the height of a step. For a width of
                // 60 the gable climbs three steps of 10 to a flat top between 20 and 40, then
                // mirrors down.
                float s = w / 6;
                gable.MoveTo(x, groundY - h);
                gable.LineTo(x, groundY - h - s);
                gable.LineTo(x + s, groundY - h - s);
                gable.LineTo(x + s, groundY - h - s * 2);
                gable.LineTo(x + s * 2, groundY - h - s * 2);
                gable.LineTo(x + s * 2, groundY - h - s * 3);
                gable.LineTo(x + s * 4, groundY - h - s * 3);
                gable.LineTo(x + s * 4, groundY - h - s * 2);
                gable.LineTo(x + s * 5, groundY - h - s * 2);
                gable.LineTo(x + s * 5, groundY - h - s);
                gable.LineTo(x + w, groundY - h - s);
                gable.LineTo(x + w, groundY - h);
            }
            gable.Close();
            // The colour is a second draw, independent of the shape, so either kind of gable may
            // match the roof or the wall.
            ctx.Path(gable, ctx.Chance(0.5) ? roof : wall);
        }
        // The cast rounds down, giving one row of windows per full 60 units. A height of 200 gives
        // 3 rows, 53.3 units apart. Below 60 there are no rows, and the loop that divides by this
        // count never runs.
        int floors = (int)(h / 60);
        for (int f = 0; f < floors; f++)
        {
            float wy = groundY - h + 20 + f * (h - 40) / floors;
            for (int k = 0; k < 2; k++)
                Buildings.Window(ctx, x + w * (0.18f + k * 0.44f), wy, w * 0.2f, (h - 40) / floors * 0.5f, lit && ctx.Chance(0.6));
        }
        // The door and awning are measured in fixed units, not as a share of the height, so they
        // stay the same height on tall and short houses. They are drawn after the windows and
        // cover any they overlap.
        ctx.Rect(x + w * 0.35f, groundY - 44, w * 0.3f, 44, ColorMath.Darken(roof, 0.2f));
        // a striped awning over the door
        for (int i = 0; i < 5; i++)
            ctx.Rect(x + w * 0.2f + i * w * 0.12f, groundY - 56, w * 0.12f, 12, i % 2 == 0 ? roof : SKColors.White);
    }

    /// <summary>
    /// Position and size describe the pane alone; the frame is added outside it, so callers must
    /// leave room for it. Nothing random is drawn here, so windows can be added without disturbing
    /// a seed.
    /// </summary>
    public static void Window(PaintContext ctx, float x, float y, float w, float h, bool lit, bool dim = false)
    {
        // The border is 0.12 of the width on all four sides, even above and below, so it stays
        // equally thick on tall windows. A pane of 20 by 30 gets a frame of 24.8 by 34.8.
        ctx.Rect(x - w * 0.12f, y - w * 0.12f, w * 1.24f, h + w * 0.24f, dim ? ColorMath.Darken(Frame, 0.15f) : Frame);
        var glass = lit ? LitGlass : Glass;
        if (dim) glass = ColorMath.Darken(glass, 0.12f);
        ctx.Rect(SKRect.Create(x, y, w, h), PaintContext.Vertical(y, y + h, ColorMath.Lighten(glass, 0.25f), glass));
        // The glow reaches 1.6 widths from the centre while the pane reaches only half a width
        // sideways, so light spills onto the wall. It comes before the bars so that they stay
        // sharp.
        if (lit) ctx.Glow(x + w / 2, y + h / 2, w * 1.6f, ColorMath.Alpha(LitGlass, 0.25f));
        // The lower limit of 0.8 units takes over for panes narrower than 10 and keeps the bars
        // visible on small, distant buildings.
        ctx.Line(x + w / 2, y, x + w / 2, y + h, Frame, Math.Max(0.8f, w * 0.08f));
        ctx.Line(x, y + h / 2, x + w, y + h / 2, Frame, Math.Max(0.8f, w * 0.08f));
    }

    /// <summary>
    /// A plume of chimney smoke: thick and narrow at the chimney, bending away with the breeze as it rises, widening
    /// and thinning out until it is gone. Drawn as many soft overlapping puffs, so it has no edge anywhere.
    /// </summary>
    public static void Smoke(PaintContext ctx, float x, float y, float size)
    {
        // A plume takes 41 draws from the shared random source: five for its overall shape and two
        // for each of the 18 puffs. Changing the number of puffs shifts everything drawn after it.
        ctx.Mark(Prop.Smoke);
        float height = size * ctx.Range(9f, 13f);
        float wind = size * ctx.Range(2.5f, 5.5f) * (ctx.Chance(0.8) ? 1 : -1);
        float wobble = size * ctx.Range(0.3f, 0.7f), phase = ctx.Range(0, (float)DetMath.Tau);
        var tint = new SKColor(0xEE, 0xEE, 0xF2);
        int puffs = 18;
        for (int i = 0; i < puffs; i++)
        {
            // The jitter is at most 0.6 of a step, so puffs keep their order from bottom to top
            // and the last stays below 1, at about 0.98.
            float t = (i + ctx.Range(0f, 0.6f)) / puffs;
            // the breeze bends the plume more the higher it gets
            float px = x + wind * t * t + wobble * t * (float)DetMath.Sin(phase + t * 7);
            float py = y - height * t;
            // A puff grows from about 0.45 of the size at the chimney to about 2.6 at the top,
            // before the random 15 percent either way.
            float r = size * (0.45f + 2.2f * t) * ctx.Range(0.85f, 1.15f);
            // Opacity falls with the square of the remaining height: 0.54 at the chimney, 0.165
            // halfway up. The added 0.04 keeps the topmost puffs from vanishing completely.
            float alpha = 0.5f * (1 - t) * (1 - t) + 0.04f;
            ctx.Glow(px, py, r, ColorMath.Alpha(tint, alpha), 0.25f);
        }
    }

    /// <summary>A church with a tall steeple and a clock, the landmark of a village.</summary>
    public static void Church(PaintContext ctx, float x, float groundY, float width, SKColor wall, SKColor roof, float snow = 0f)
    {
        // No random draws are made here, so the same arguments give the same church and adding one
        // leaves the rest of a seed's picture unchanged.
        ctx.Mark(Prop.Church);
        float naveW = width * 0.75f, towerW = width * 0.3f;
        // With the spire at 0.48 and the cross at 0.105 of the width on top of the tower, a church
        // 100 wide stands about 153.5 units tall; allow for that when placing it against the sky.
        float naveH = width * 0.42f, towerH = width * 0.95f;
        ctx.Oval(x + width / 2, groundY, width * 0.62f, width * 0.05f, ColorMath.Alpha(SKColors.Black, 0.18f));
        // The nave starts behind the tower: at width 100 it spans 21 to 96 while the tower covers
        // 0 to 30. The tower has to be painted later to hide the overlap.
        ctx.Rect(x + towerW * 0.7f, groundY - naveH, naveW, naveH, ColorMath.Darken(wall, 0.12f));
        using (var r = new SKPath())
        {
            r.MoveTo(x + towerW * 0.6f, groundY - naveH);
            r.LineTo(x + towerW * 0.7f + naveW * 0.15f, groundY - naveH - naveW * 0.4f);
            r.LineTo(x + towerW * 0.7f + naveW + width * 0.03f, groundY - naveH - naveW * 0.4f);
            r.LineTo(x + towerW * 0.7f + naveW + width * 0.06f, groundY - naveH);
            r.Close();
            ctx.Path(r, ColorMath.Darken(roof, 0.1f));
            if (snow > 0)
            {
                using var s = new SKPath();
                s.MoveTo(x + towerW * 0.7f + naveW * 0.15f, groundY - naveH - naveW * 0.4f);
                s.LineTo(x + towerW * 0.7f + naveW + width * 0.03f, groundY - naveH - naveW * 0.4f);
                s.LineTo(x + towerW * 0.7f + naveW + width * 0.045f, groundY - naveH - naveW * 0.2f);
                s.LineTo(x + towerW * 0.7f + naveW * 0.08f, groundY - naveH - naveW * 0.2f);
                s.Close();
                ctx.Path(s, ColorMath.Alpha(SKColors.White, snow));
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float wx = x + towerW * 0.7f + naveW * (0.22f + i * 0.27f);
            using var arch = new SKPath();
            // The corner radius is half the window's width, which turns both ends into half
            // circles.
            arch.AddRoundRect(SKRect.Create(wx - width * 0.035f, groundY - naveH * 0.8f, width * 0.07f, naveH * 0.45f), width * 0.035f, width * 0.035f);
            ctx.Path(arch, new SKColor(0x6C, 0x8E, 0xC2));
        }
        ctx.Rect(SKRect.Create(x, groundY - towerH, towerW, towerH), PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + towerW, 0),
            ColorMath.Lighten(wall, 0.1f), ColorMath.Darken(wall, 0.1f)));
        float spireH = towerW * 1.6f;
        using (var s = new SKPath())
        {
            s.MoveTo(x - towerW * 0.08f, groundY - towerH);
            s.LineTo(x + towerW / 2, groundY - towerH - spireH);
            s.LineTo(x + towerW * 1.08f, groundY - towerH);
            s.Close();
            ctx.Path(s, PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + towerW, 0), ColorMath.Lighten(roof, 0.1f), ColorMath.Darken(roof, 0.3f)));
        }
        // An upright rising from the spire's tip and a short crossbar form the cross. Both depend
        // on the spire's height, so changing that moves them along.
        ctx.Line(x + towerW / 2, groundY - towerH - spireH, x + towerW / 2, groundY - towerH - spireH - towerW * 0.35f, new SKColor(0xE8, 0xC0, 0x50), towerW * 0.06f);
        ctx.Line(x + towerW * 0.35f, groundY - towerH - spireH - towerW * 0.22f, x + towerW * 0.65f, groundY - towerH - spireH - towerW * 0.22f, new SKColor(0xE8, 0xC0, 0x50), towerW * 0.06f);
        float clockY = groundY - towerH + towerW * 0.5f;
        ctx.Circle(x + towerW / 2, clockY, towerW * 0.3f, new SKColor(0xFF, 0xF8, 0xE6));
        ctx.Canvas.DrawCircle(x + towerW / 2, clockY, towerW * 0.3f, ctx.Stroke(ColorMath.Darken(roof, 0.3f), towerW * 0.05f));
        ctx.Line(x + towerW / 2, clockY, x + towerW / 2, clockY - towerW * 0.2f, new SKColor(0x33, 0x2A, 0x28), towerW * 0.04f);
        ctx.Line(x + towerW / 2, clockY, x + towerW * 0.64f, clockY + towerW * 0.05f, new SKColor(0x33, 0x2A, 0x28), towerW * 0.04f);
        using (var door = new SKPath())
        {
            door.AddRoundRect(SKRect.Create(x + towerW * 0.3f, groundY - towerW * 0.6f, towerW * 0.4f, towerW * 0.6f), towerW * 0.2f, towerW * 0.2f);
            ctx.Path(door, ColorMath.Darken(roof, 0.35f));
        }
    }

    /// <summary>A windmill with four latticed sails.</summary>
    public static void Windmill(PaintContext ctx, float x, float groundY, float height, SKColor body, SKColor cap)
    {
        ctx.Mark(Prop.Windmill);
        // Here x is the centre of the mill, and the body tapers evenly on both sides of it.
        float baseW = height * 0.42f, topW = height * 0.24f;
        using (var p = new SKPath())
        {
            p.MoveTo(x - baseW / 2, groundY);
            p.LineTo(x - topW / 2, groundY - height);
            p.LineTo(x + topW / 2, groundY - height);
            p.LineTo(x + baseW / 2, groundY);
            p.Close();
            ctx.Path(p, PaintContext.Linear(new SKPoint(x - baseW / 2, 0), new SKPoint(x + baseW / 2, 0),
                ColorMath.Lighten(body, 0.1f), ColorMath.Darken(body, 0.2f)));
        }
        using (var c = new SKPath())
        {
            // The oval is centred on the top edge of the body, and closing the half arc gives the
            // cap a flat base there, wider than the body below it.
            Arcs.Add(c, SKRect.Create(x - topW * 0.65f, groundY - height - topW * 0.5f, topW * 1.3f, topW), 180, 180);
            c.Close();
            ctx.Path(c, cap);
        }
        ctx.Rect(x - height * 0.05f, groundY - height * 0.22f, height * 0.1f, height * 0.22f, ColorMath.Darken(cap, 0.3f));
        Window(ctx, x - height * 0.04f, groundY - height * 0.62f, height * 0.08f, height * 0.1f, false);
        float hubY = groundY - height * 0.95f;
        // Four sails look the same after each quarter turn, about 1.57 radians, so a start between
        // 0 and 1.5 covers nearly every distinct pose.
        double start = ctx.Range(0, 1.5f);
        var sail = new SKColor(0xFF, 0xF8, 0xEE);
        var wood = new SKColor(0x6B, 0x4A, 0x35);
        for (int i = 0; i < 4; i++)
        {
            double a = start + DetMath.Pi / 2 * i;
            float dx = (float)DetMath.Cos(a), dy = (float)DetMath.Sin(a);
            // The hub sits at 0.95 of the height, so an arm of 0.72 pointing straight down still
            // ends 0.23 above the ground. For a height of 200 that is 46 units.
            float len = height * 0.72f, w = height * 0.13f;
            float ex = x + dx * len, ey = hubY + dy * len;
            ctx.Line(x, hubY, ex, ey, wood, height * 0.025f);
            using var s = new SKPath();
            // The arm's direction turned by a quarter and scaled to the sail's width. The same
            // turn for all four arms puts the cloth on the same side of each, as on a real rotor.
            float nx = -dy * w, ny = dx * w;
            s.MoveTo(x + dx * len * 0.2f, hubY + dy * len * 0.2f);
            s.LineTo(ex, ey);
            s.LineTo(ex + nx, ey + ny);
            s.LineTo(x + dx * len * 0.2f + nx, hubY + dy * len * 0.2f + ny);
            s.Close();
            ctx.Path(s, ColorMath.Alpha(sail, 0.92f));
            for (int k = 1; k < 5; k++)
            {
                // The slats sit at 0.36, 0.52, 0.68 and 0.84 of the arm, evenly dividing the
                // cloth, which starts at 0.2 and ends at the tip.
                float t = 0.2f + 0.8f * k / 5f;
                ctx.Line(x + dx * len * t, hubY + dy * len * t, x + dx * len * t + nx, hubY + dy * len * t + ny,
                    ColorMath.Alpha(wood, 0.7f), height * 0.01f);
            }
        }
        ctx.Circle(x, hubY, height * 0.035f, wood);
    }

    /// <summary>A red barn with white trim and a hay door.</summary>
    public static void Barn(PaintContext ctx, float x, float groundY, float width, SKColor wall)
    {
        ctx.Mark(Prop.Barn);
        // A barn 100 wide has walls 55 high and a peak at 87, and no random draws are made for it.
        float h = width * 0.55f, roofH = width * 0.32f;
        ctx.Oval(x + width / 2, groundY, width * 0.6f, width * 0.05f, ColorMath.Alpha(SKColors.Black, 0.18f));
        using (var p = new SKPath())
        {
            p.MoveTo(x, groundY);
            p.LineTo(x, groundY - h);
            // The roof line breaks here: 18 percent in from the edge it has already gained 70
            // percent of its rise, which gives steep lower slopes and a shallow top.
            p.LineTo(x + width * 0.18f, groundY - h - roofH * 0.7f);
            p.LineTo(x + width / 2, groundY - h - roofH);
            p.LineTo(x + width * 0.82f, groundY - h - roofH * 0.7f);
            p.LineTo(x + width, groundY - h);
            p.LineTo(x + width, groundY);
            p.Close();
            ctx.Path(p, PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + width, 0), ColorMath.Lighten(wall, 0.08f), ColorMath.Darken(wall, 0.18f)));
            ctx.Canvas.DrawPath(p, ctx.Stroke(new SKColor(0xFA, 0xF3, 0xE8), width * 0.025f));
        }
        var roofC = new SKColor(0x55, 0x4B, 0x4B);
        using (var r = new SKPath())
        {
            r.MoveTo(x - width * 0.04f, groundY - h + width * 0.01f);
            r.LineTo(x + width * 0.18f, groundY - h - roofH * 0.7f);
            r.LineTo(x + width / 2, groundY - h - roofH - width * 0.03f);
            r.LineTo(x + width * 0.82f, groundY - h - roofH * 0.7f);
            r.LineTo(x + width * 1.04f, groundY - h + width * 0.01f);
            // The path is left open, so the stroke follows the roof line alone and draws no line
            // along the bottom.
            ctx.Canvas.DrawPath(r, ctx.Stroke(roofC, width * 0.05f, SKStrokeCap.Square));
        }
        var trim = new SKColor(0xFA, 0xF3, 0xE8);
        float dw = width * 0.36f, dh = h * 0.62f, dx = x + width / 2 - dw / 2;
        ctx.Rect(dx, groundY - dh, dw, dh, ColorMath.Darken(wall, 0.25f));
        // One paint serves the next three calls because they go straight to the canvas. Any
        // context helper that fills or strokes resets this shared paint, which is why the hay
        // door's outline below asks for a new one.
        var stroke = ctx.Stroke(trim, width * 0.022f);
        ctx.Canvas.DrawRect(dx, groundY - dh, dw, dh, stroke);
        ctx.Canvas.DrawLine(dx, groundY - dh, dx + dw, groundY, stroke);
        ctx.Canvas.DrawLine(dx + dw, groundY - dh, dx, groundY, stroke);
        ctx.Rect(x + width / 2 - width * 0.09f, groundY - h - roofH * 0.55f, width * 0.18f, roofH * 0.42f, new SKColor(0xE8, 0xC4, 0x6A));
        ctx.Canvas.DrawRect(x + width / 2 - width * 0.09f, groundY - h - roofH * 0.55f, width * 0.18f, roofH * 0.42f, ctx.Stroke(trim, width * 0.018f));
    }

    /// <summary>A striped lighthouse with a glowing lamp room.</summary>
    public static void Lighthouse(PaintContext ctx, float x, float groundY, float height, SKColor stripe, bool beam)
    {
        ctx.Mark(Prop.Lighthouse);
        // Here x is the centre of the tower. The body takes 0.8 of the height, the lamp room 0.09
        // and the cap 0.07, so the whole stands at 0.96 of the height passed in.
        float baseW = height * 0.2f, topW = height * 0.12f;
        float bodyTop = groundY - height * 0.8f;
        using var body = new SKPath();
        body.MoveTo(x - baseW / 2, groundY);
        body.LineTo(x - topW / 2, bodyTop);
        body.LineTo(x + topW / 2, bodyTop);
        body.LineTo(x + baseW / 2, groundY);
        body.Close();
        var white = new SKColor(0xFB, 0xF8, 0xF2);
        ctx.Path(body, PaintContext.Linear(new SKPoint(x - baseW / 2, 0), new SKPoint(x + baseW / 2, 0),
            white, ColorMath.Darken(white, 0.22f)));
        ctx.Canvas.Save();
        // The stripes are plain rectangles wider than the tower, and the clip trims them to its
        // taper. The restore must come before the gallery and the beam, which reach outside the
        // body and would be cut off.
        ctx.Canvas.ClipPath(body, antialias: true);
        int bands = 4;
        for (int i = 0; i < bands; i++)
        {
            // The body is split into eight slices and every second one is coloured, starting with
            // the second from the ground. A body of 80 gets stripes at 10 to 20, 30 to 40, 50 to
            // 60 and 70 to 80 above the ground.
            float y0 = groundY - (groundY - bodyTop) * (i * 2 + 1) / (bands * 2f);
            float bh = (groundY - bodyTop) / (bands * 2f);
            ctx.Rect(SKRect.Create(x - baseW, y0 - bh, baseW * 2, bh), PaintContext.Linear(new SKPoint(x - baseW / 2, 0), new SKPoint(x + baseW / 2, 0),
                ColorMath.Lighten(stripe, 0.1f), ColorMath.Darken(stripe, 0.3f)));
        }
        ctx.Canvas.Restore();
        Window(ctx, x - topW * 0.12f, groundY - height * 0.5f, topW * 0.24f, height * 0.05f, false);
        float roomH = height * 0.09f;
        ctx.Rect(x - topW * 0.75f, bodyTop - height * 0.015f, topW * 1.5f, height * 0.025f, new SKColor(0x3A, 0x3A, 0x48));
        if (beam)
        {
            // The side is drawn at random only when there is a beam, so the flag also affects the
            // random sequence of whatever follows.
            float dir = ctx.Chance(0.5) ? -1 : 1;
            using var b = new SKPath();
            b.MoveTo(x, bodyTop - roomH / 2);
            b.LineTo(x + dir * height * 1.6f, bodyTop - roomH / 2 - height * 0.25f);
            b.LineTo(x + dir * height * 1.6f, bodyTop - roomH / 2 + height * 0.12f);
            b.Close();
            // The gradient runs in the beam's own direction and ends in the same colour at zero
            // alpha, so it fades out to either side without turning dark. The lamp room is painted
            // later and covers its starting point.
            ctx.Path(b, PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + dir * height * 1.6f, 0),
                ColorMath.Alpha(new SKColor(0xFF, 0xF3, 0xB0), 0.55f), new SKColor(0xFF, 0xF3, 0xB0, 0)));
        }
        ctx.Glow(x, bodyTop - roomH / 2, topW * 1.6f, ColorMath.Alpha(new SKColor(0xFF, 0xE6, 0x80), 0.7f));
        ctx.Rect(x - topW * 0.45f, bodyTop - roomH, topW * 0.9f, roomH, new SKColor(0xFF, 0xE8, 0x8A));
        ctx.Line(x, bodyTop - roomH, x, bodyTop, new SKColor(0x3A, 0x3A, 0x48), topW * 0.06f);
        using var cap = new SKPath();
        cap.MoveTo(x - topW * 0.65f, bodyTop - roomH);
        cap.LineTo(x, bodyTop - roomH - height * 0.07f);
        cap.LineTo(x + topW * 0.65f, bodyTop - roomH);
        cap.Close();
        ctx.Path(cap, ColorMath.Darken(stripe, 0.2f));
    }
}
