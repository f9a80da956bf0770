/*
 * Paints single landscape props onto the canvas of a PaintContext, keeping no state of its own
 * between calls. A caller gives an anchor, such as a centre x with a ground or water line, and a
 * size from which most offsets are taken as fractions; y grows downwards, so subtracting from the
 * ground line moves up. Later shapes cover earlier ones, so the order of the drawing calls is the
 * depth order. BridgeOver measures a river and leaves the drawing to Bridge, while Path also
 * returns its outline for further use.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Man-made details in a landscape: fences, paths, bridges, haystacks.</summary>
internal static class Props
{
    public static readonly SKColor Wood = new(0x9A, 0x6B, 0x45);

    /// <summary>A rail fence following the ground from one x to another.</summary>
    public static void Fence(PaintContext ctx, float x0, float x1, Func<float, float> groundY, float height, SKColor wood)
    {
        ctx.Mark(Prop.Fence);
        // Posts stand 1.3 heights apart, so a fence 40 high has one every 52 units. The height
        // must be above zero, since a zero step would keep the post loop at x0 for ever.
        float step = height * 1.3f;
        var dark = ColorMath.Darken(wood, 0.25f);
        for (int rail = 0; rail < 2; rail++)
        {
            using var p = new SKPath();
            float dy = height * (0.35f + 0.35f * rail);
            p.MoveTo(x0, groundY(x0) - dy);
            // The ground is sampled every 8 units so that the rail bends with it. The rail ends at
            // the last sample not beyond x1, which need not be x1 itself.
            for (float x = x0 + 8; x <= x1; x += 8) p.LineTo(x, groundY(x) - dy);
            ctx.Canvas.DrawPath(p, ctx.Stroke(rail == 0 ? dark : wood, height * 0.09f));
        }
        for (float x = x0; x <= x1; x += step)
        {
            float g = groundY(x);
            ctx.Rect(x - height * 0.06f, g - height, height * 0.12f, height, dark);
            ctx.Rect(x - height * 0.06f, g - height, height * 0.05f, height, wood);
        }
    }

    /// <summary>A white picket fence of pointed boards along the ground.</summary>
    public static void Picket(PaintContext ctx, float x0, float x1, Func<float, float> groundY, float height)
    {
        ctx.Mark(Prop.Fence);
        var white = new SKColor(0xFB, 0xF8, 0xF2);
        var shade = new SKColor(0xD8, 0xD4, 0xD8);
        // With a height of 50 the boards are 14 apart and 8.4 wide, which leaves gaps of 5.6 where
        // the rails show through. The step must be above zero here too.
        float step = height * 0.28f;
        using (var rails = new SKPath())
        {
            foreach (float f in new[] { 0.3f, 0.7f })
            {
                rails.MoveTo(x0, groundY(x0) - height * f);
                for (float x = x0 + 8; x <= x1; x += 8) rails.LineTo(x, groundY(x) - height * f);
            }
            ctx.Canvas.DrawPath(rails, ctx.Stroke(shade, height * 0.07f));
        }
        for (float x = x0; x <= x1; x += step)
        {
            float g = groundY(x), w = step * 0.6f;
            using var board = new SKPath();
            board.MoveTo(x - w / 2, g);
            board.LineTo(x - w / 2, g - height * 0.85f);
            board.LineTo(x, g - height);
            board.LineTo(x + w / 2, g - height * 0.85f);
            board.LineTo(x + w / 2, g);
            board.Close();
            ctx.Path(board, PaintContext.Linear(new SKPoint(x - w / 2, 0), new SKPoint(x + w / 2, 0), white, shade));
        }
    }

    /// <summary>A garden bench of slats on iron legs.</summary>
    public static void Bench(PaintContext ctx, float x, float groundY, float width)
    {
        ctx.Mark(Prop.Bench);
        var wood = new SKColor(0xA8, 0x6E, 0x42);
        var iron = new SKColor(0x3A, 0x3A, 0x44);
        ctx.Oval(x, groundY, width * 0.55f, width * 0.06f, ColorMath.Alpha(SKColors.Black, 0.18f));
        ctx.Line(x - width * 0.4f, groundY, x - width * 0.4f, groundY - width * 0.55f, iron, width * 0.04f);
        ctx.Line(x + width * 0.4f, groundY, x + width * 0.4f, groundY - width * 0.55f, iron, width * 0.04f);
        for (int i = 0; i < 2; i++)
            ctx.Rect(x - width / 2, groundY - width * (0.3f + i * 0.05f), width, width * 0.04f, i == 0 ? wood : ColorMath.Lighten(wood, 0.1f));
        // The back slats start at 0.42 of the width and climb by 0.07. The top one covers 0.515 to
        // 0.56, which hides the ends of the legs at 0.55.
        for (int i = 0; i < 3; i++)
            ctx.Rect(x - width / 2, groundY - width * (0.42f + i * 0.07f), width, width * 0.045f, ColorMath.Darken(wood, 0.05f * i));
    }

    /// <summary>Painted wooden beehives on a stand, with a few bees.</summary>
    public static void Beehives(PaintContext ctx, float x, float groundY, float size, int count)
    {
        ctx.Mark(Prop.Beehive);
        var colors = new[] { new SKColor(0xF2, 0xC0, 0x40), new SKColor(0x6A, 0xA8, 0xD8), new SKColor(0xE8, 0x7A, 0x6A), new SKColor(0x8A, 0xC0, 0x7A) };
        for (int i = 0; i < count; i++)
        {
            float hx = x + i * size * 1.2f;
            var c = colors[(i + ctx.Int(0, 4)) % colors.Length];
            ctx.Oval(hx, groundY, size * 0.6f, size * 0.08f, ColorMath.Alpha(SKColors.Black, 0.18f));
            ctx.Rect(hx - size * 0.45f, groundY - size * 0.25f, size * 0.9f, size * 0.25f, new SKColor(0x7A, 0x5A, 0x40));
            // The three boxes have their tops at 0.55, 0.85 and 1.15 sizes above the ground. The
            // roof path starts at that same 1.15, so a change to the spacing or the number of
            // boxes has to move the roof as well.
            for (int b = 0; b < 3; b++)
                ctx.Rect(SKRect.Create(hx - size * 0.5f, groundY - size * (0.55f + b * 0.3f), size, size * 0.28f),
                    PaintContext.Linear(new SKPoint(hx - size * 0.5f, 0), new SKPoint(hx + size * 0.5f, 0), ColorMath.Lighten(c, 0.1f), ColorMath.Darken(c, 0.2f)));
            using var roof = new SKPath();
            roof.MoveTo(hx - size * 0.6f, groundY - size * 1.15f);
            roof.LineTo(hx, groundY - size * 1.45f);
            roof.LineTo(hx + size * 0.6f, groundY - size * 1.15f);
            roof.Close();
            ctx.Path(roof, new SKColor(0xF6, 0xF2, 0xEA));
            ctx.Rect(hx - size * 0.15f, groundY - size * 0.32f, size * 0.3f, size * 0.05f, new SKColor(0x3A, 0x2E, 0x2A));
        }
        for (int i = 0; i < 8; i++)
        {
            float bx = x + ctx.Range(-size, size * count * 1.2f), by = groundY - ctx.Range(size * 0.8f, size * 2.2f);
            ctx.Oval(bx, by, size * 0.07f, size * 0.05f, new SKColor(0xF2, 0xB8, 0x2A));
            ctx.Oval(bx, by - size * 0.05f, size * 0.05f, size * 0.035f, ColorMath.Alpha(SKColors.White, 0.8f));
            ctx.Line(bx - size * 0.02f, by - size * 0.05f, bx + size * 0.02f, by + size * 0.05f, new SKColor(0x2A, 0x22, 0x22), size * 0.02f);
        }
    }

    /// <summary>An arched wooden footbridge across a river at a height.</summary>
    public static void Bridge(PaintContext ctx, float cx, float y, float span, SKColor wood)
    {
        ctx.Mark(Prop.Bridge);
        // A quadratic curve with level ends climbs half as high as its control point, so the
        // deck's control point is set at twice the rise. A span of 100 has a rise of 18, a control
        // point 36 up and a deck that peaks 18 above y.
        float rise = span * 0.18f;
        float thick = span * 0.06f;
        using var deck = new SKPath();
        deck.MoveTo(cx - span / 2, y);
        deck.QuadTo(cx, y - rise * 2, cx + span / 2, y);
        deck.LineTo(cx + span / 2, y + thick);
        deck.QuadTo(cx, y - rise * 2 + thick, cx - span / 2, y + thick);
        deck.Close();
        ctx.Oval(cx, y + thick * 1.5f, span * 0.45f, thick * 0.8f, ColorMath.Alpha(SKColors.Black, 0.15f));
        ctx.Path(deck, PaintContext.Vertical(y - rise, y + thick, ColorMath.Lighten(wood, 0.1f), ColorMath.Darken(wood, 0.3f)));
        // These repeat the deck's upper curve as a formula: with both ends at y it reduces to y -
        // 4 * rise * t * (1 - t), and x runs evenly with t because the control point is midway. If
        // the deck path changes, both must follow, or the rail and its posts will drift off the
        // deck.
        float RailY(float t) => y - rise * 2 * 2 * t * (1 - t) - span * 0.12f;
        float DeckY(float t) => y - rise * 2 * 2 * t * (1 - t);
        using var rail = new SKPath();
        rail.MoveTo(cx - span / 2, RailY(0));
        for (int i = 1; i <= 20; i++) rail.LineTo(cx - span / 2 + span * i / 20f, RailY(i / 20f));
        ctx.Canvas.DrawPath(rail, ctx.Stroke(ColorMath.Darken(wood, 0.15f), thick * 0.35f));
        for (int i = 0; i <= 6; i++)
        {
            float t = i / 6f, x = cx - span / 2 + span * t;
            ctx.Line(x, DeckY(t), x, RailY(t), ColorMath.Darken(wood, 0.2f), thick * 0.3f);
        }
    }

    /// <summary>A footbridge spanning a river's outline at a height, if the river crosses that height.</summary>
    public static void BridgeOver(PaintContext ctx, SKPath river, float y, SKColor wood)
    {
        ctx.Mark(Prop.Bridge);
        // The limits start crossed over, so a scan without a hit leaves right below left and no
        // bridge is drawn. A single hit makes them equal, which also draws none.
        float left = ctx.W, right = 0;
        for (float x = 0; x < ctx.W; x += 2)
            if (river.Contains(x, y)) { left = Math.Min(left, x); right = Math.Max(right, x); }
        // The extra 50 rests the bridge 25 units on each bank: hits from 200 to 260 give a centre
        // of 230 and a span of 110.
        if (right > left) Bridge(ctx, (left + right) / 2, y, right - left + 50, wood);
    }

    /// <summary>A dirt path narrowing into the distance between two points.</summary>
    public static SKPath Path(PaintContext ctx, float xNear, float xFar, float yFar, float nearWidth, SKColor color)
    {
        ctx.Mark(Prop.Path);
        // The bend is weighted by the sine of half a turn, which is 0 at both ends, so the path
        // still joins xFar to xNear however far its middle swings.
        float bend = ctx.Range(-150, 150);
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= 30; i++)
        {
            float u = i / 30f;
            float y = yFar + (ctx.H + 10 - yFar) * u;
            float cx = DetMath.Lerp(xFar, xNear, u) + bend * (float)DetMath.Sin(u * DetMath.Pi);
            // Squaring u keeps the path thin in the distance and widens it late, as perspective
            // does. With a nearWidth of 200 the half-width is 2 at the far end, 27 midway and 102
            // at the near end.
            float half = 2 + nearWidth / 2 * u * u;
            left.Add(new SKPoint(cx - half, y));
            right.Add(new SKPoint(cx + half, y));
        }
        var path = new SKPath();
        path.MoveTo(left[0]);
        foreach (var p in left.Skip(1)) path.LineTo(p);
        for (int i = right.Count - 1; i >= 0; i--) path.LineTo(right[i]);
        path.Close();
        ctx.Path(path, PaintContext.Vertical(yFar, ctx.H, ColorMath.Lighten(color, 0.15f), color));
        ctx.Canvas.Save();
        // Specks are placed by their centres and can reach past the edge, so they are clipped to
        // the path. Save and Restore keep that clip from cutting later drawing.
        ctx.Canvas.ClipPath(path, antialias: true);
        for (int i = 0; i < 60; i++)
        {
            float u = ctx.Range(0.1f, 1f);
            // There are 31 edge points, so u from 0.1 to 1 picks index 3 to 30, and the same u
            // makes near specks larger.
            int k = (int)(u * 30);
            float x = ctx.Range(left[k].X, right[k].X);
            ctx.Oval(x, left[k].Y, 2 + 5 * u, 1 + 2.5f * u, ColorMath.Alpha(ColorMath.Darken(color, 0.25f), 0.6f));
        }
        ctx.Canvas.Restore();
        // The outline is handed over undisposed, so its release is up to the caller.
        return path;
    }

    public static void Haystack(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Haystack);
        var hay = new SKColor(0xE8, 0xBE, 0x5A);
        ctx.Oval(x, groundY, size * 0.6f, size * 0.08f, ColorMath.Alpha(SKColors.Black, 0.18f));
        using var p = new SKPath();
        p.MoveTo(x - size * 0.55f, groundY);
        p.CubicTo(x - size * 0.55f, groundY - size * 0.9f, x - size * 0.2f, groundY - size, x, groundY - size);
        p.CubicTo(x + size * 0.2f, groundY - size, x + size * 0.55f, groundY - size * 0.9f, x + size * 0.55f, groundY);
        p.Close();
        ctx.Path(p, PaintContext.Linear(new SKPoint(x - size * 0.5f, 0), new SKPoint(x + size * 0.5f, 0), ColorMath.Lighten(hay, 0.15f), ColorMath.Darken(hay, 0.25f)));
        for (int i = 0; i < 8; i++)
        {
            float t = ctx.Range(0.1f, 0.9f);
            float sx = x + (t - 0.5f) * size;
            // Straws reach 0.8 of the size in the middle but 0.56 at the outer limits of t, which
            // follows the dome. Their sway of up to 4 is in canvas units and does not grow with
            // the size.
            ctx.Line(sx, groundY - size * 0.1f, sx + ctx.Range(-4, 4), groundY - size * (0.5f + 0.3f * (1 - Math.Abs(2 * t - 1))),
                ColorMath.Alpha(ColorMath.Darken(hay, 0.3f), 0.6f), 1.5f);
        }
    }

    public static void Pumpkin(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Pumpkin);
        var orange = ctx.Jitter(new SKColor(0xF0, 0x8A, 0x24), 8, 0.05f, 0.05f);
        ctx.Oval(x, groundY, size * 0.7f, size * 0.1f, ColorMath.Alpha(SKColors.Black, 0.2f));
        // Five overlapping ribs narrow from a half-width of 0.36 sizes at the centre to 0.28 at
        // the sides. Left of the centre -1 % 2 is -1 in C#, not 0, so ribs -1 and 1 both take the
        // darker tone.
        for (int i = -2; i <= 2; i++)
        {
            float ox = i * size * 0.22f;
            ctx.Oval(x + ox, groundY - size * 0.4f, size * (0.36f - Math.Abs(i) * 0.04f), size * 0.4f,
                i % 2 == 0 ? orange : ColorMath.Darken(orange, 0.12f));
        }
        ctx.Oval(x - size * 0.15f, groundY - size * 0.58f, size * 0.1f, size * 0.12f, ColorMath.Alpha(SKColors.White, 0.25f));
        ctx.Line(x, groundY - size * 0.78f, x + size * 0.08f, groundY - size * 0.98f, new SKColor(0x5E, 0x6E, 0x2E), size * 0.1f);
    }

    public static void Boat(PaintContext ctx, float x, float waterY, float size, SKColor hull, SKColor sail)
    {
        ctx.Mark(Prop.Boat);
        using var h = new SKPath();
        h.MoveTo(x - size * 0.6f, waterY - size * 0.2f);
        h.LineTo(x + size * 0.6f, waterY - size * 0.2f);
        h.QuadTo(x + size * 0.45f, waterY + size * 0.05f, x + size * 0.3f, waterY + size * 0.05f);
        h.LineTo(x - size * 0.35f, waterY + size * 0.05f);
        h.QuadTo(x - size * 0.5f, waterY, x - size * 0.6f, waterY - size * 0.2f);
        h.Close();
        ctx.Path(h, PaintContext.Vertical(waterY - size * 0.2f, waterY + size * 0.05f, hull, ColorMath.Darken(hull, 0.3f)));
        ctx.Line(x - size * 0.6f, waterY - size * 0.2f, x + size * 0.6f, waterY - size * 0.2f, ColorMath.Lighten(hull, 0.5f), size * 0.04f);
        ctx.Line(x, waterY - size * 0.2f, x, waterY - size * 1.15f, new SKColor(0x5A, 0x45, 0x38), size * 0.035f);
        using var main = new SKPath();
        // Both sails keep 0.03 of the size away from the mast's centre line. The mast is 0.035
        // wide, so a sliver of background stays visible on either side of it.
        main.MoveTo(x + size * 0.03f, waterY - size * 1.12f);
        main.QuadTo(x + size * 0.35f, waterY - size * 0.7f, x + size * 0.5f, waterY - size * 0.3f);
        main.LineTo(x + size * 0.03f, waterY - size * 0.3f);
        main.Close();
        ctx.Path(main, PaintContext.Linear(new SKPoint(x, 0), new SKPoint(x + size * 0.5f, 0), sail, ColorMath.Darken(sail, 0.15f)));
        using var jib = new SKPath();
        jib.MoveTo(x - size * 0.03f, waterY - size * 1.0f);
        jib.LineTo(x - size * 0.03f, waterY - size * 0.3f);
        jib.LineTo(x - size * 0.42f, waterY - size * 0.3f);
        jib.Close();
        ctx.Path(jib, ColorMath.Darken(sail, 0.08f));
        ctx.Line(x, waterY - size * 1.15f, x + size * 0.15f, waterY - size * 1.1f, ColorMath.Lighten(hull, 0.2f), size * 0.05f);
    }
}
