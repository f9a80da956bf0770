/*
 * Draws single animals on the canvas of a PaintContext, building each from ovals, circles, lines
 * and closed paths. The methods hold no state and do not call one another; a caller gives a
 * position and a size, and most measures are fractions of that size. Y grows downwards, so
 * subtracting from groundY moves up. Parts are painted back to front, and moving a call changes
 * what covers what. Where there is a facingLeft flag, it becomes a sign of -1 or 1 that mirrors
 * the offsets of the lopsided parts.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Small animals that give a scene life: sheep, butterflies, gulls, ducks.</summary>
internal static class Critters
{
    /// <summary>
    /// Stands the sheep on groundY, with x at the middle of its body. The sign is applied to the
    /// head parts alone, because the legs are evenly spaced and the wool is drawn the same way
    /// whichever side the sheep faces.
    /// </summary>
    public static void Sheep(PaintContext ctx, float x, float groundY, float size, bool facingLeft)
    {
        ctx.Mark(Prop.Sheep);
        float dir = facingLeft ? -1 : 1;
        var wool = new SKColor(0xFA, 0xF7, 0xF0);
        var face = new SKColor(0x3B, 0x33, 0x36);
        ctx.Oval(x, groundY, size * 0.55f, size * 0.08f, ColorMath.Alpha(SKColors.Black, 0.18f));
        // Subtracting 1.5 centres the four legs on x, at -0.33, -0.11, 0.11 and 0.33 of the size.
        // They come before the wool so that it hides their upper ends.
        for (int i = 0; i < 4; i++)
            ctx.Line(x + (i - 1.5f) * size * 0.22f, groundY - size * 0.3f, x + (i - 1.5f) * size * 0.22f, groundY, face, size * 0.07f);
        // The fleece is one path of seven puffs on a flattened ring plus an oval that fills the
        // middle. Being a single path, it takes one gradient across the whole outline; separate
        // circles would each show their own edge and shading.
        using var body = new SKPath();
        for (int i = 0; i < 7; i++)
        {
            // Dividing by 7 while i stops at 6 spaces the puffs evenly and puts no second one at
            // the full turn.
            double a = DetMath.Tau * i / 7;
            body.AddCircle(x + (float)DetMath.Cos(a) * size * 0.3f, groundY - size * 0.5f + (float)DetMath.Sin(a) * size * 0.15f, size * 0.2f);
        }
        body.AddOval(SKRect.Create(x - size * 0.4f, groundY - size * 0.7f, size * 0.8f, size * 0.4f));
        ctx.Path(body, PaintContext.Vertical(groundY - size * 0.75f, groundY - size * 0.25f, wool, ColorMath.Darken(wool, 0.15f)));
        float hx = x + dir * size * 0.45f, hy = groundY - size * 0.55f;
        ctx.Oval(hx, hy, size * 0.13f, size * 0.17f, face);
        // The ear is set back from the face centre by subtracting dir, while the eye below is
        // moved forward by adding it.
        ctx.Oval(hx - dir * size * 0.08f, hy - size * 0.12f, size * 0.08f, size * 0.04f, face);
        ctx.Circle(hx + dir * size * 0.04f, hy - size * 0.04f, size * 0.025f, SKColors.White);
    }

    public static void Cow(PaintContext ctx, float x, float groundY, float size, bool facingLeft)
    {
        ctx.Mark(Prop.Cow);
        float d = facingLeft ? -1 : 1;
        var white = new SKColor(0xFA, 0xF6, 0xF0);
        // One colour is picked for the whole cow, before the loop, so the three patches and the
        // ear match.
        var patch = ctx.Chance(0.5) ? new SKColor(0x3A, 0x32, 0x34) : new SKColor(0x9A, 0x5A, 0x3A);
        ctx.Oval(x, groundY, size * 0.6f, size * 0.07f, ColorMath.Alpha(SKColors.Black, 0.2f));
        foreach (float lx in new[] { -0.35f, -0.22f, 0.22f, 0.35f })
            ctx.Line(x + lx * size, groundY - size * 0.35f, x + lx * size, groundY, ColorMath.Darken(white, 0.15f), size * 0.08f);
        using var body = new SKPath();
        body.AddRoundRect(SKRect.Create(x - size * 0.45f, groundY - size * 0.72f, size * 0.9f, size * 0.42f), size * 0.18f, size * 0.18f);
        ctx.Path(body, PaintContext.Vertical(groundY - size * 0.72f, groundY - size * 0.3f, white, ColorMath.Darken(white, 0.12f)));
        // The clip keeps the patches inside the hide. A patch centred at -0.35 with radius 0.18
        // would reach -0.53, past the body's edge at -0.45. Save and Restore bracket the clip,
        // since without them it would also cut off the head, legs and everything painted later.
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(body, antialias: true);
        // Arguments are evaluated left to right, so each patch takes its random x, y, width and
        // height in that order. Reordering them changes the picture for a given seed.
        for (int i = 0; i < 3; i++)
            ctx.Oval(x + ctx.Range(-0.35f, 0.3f) * size, groundY - size * ctx.Range(0.4f, 0.7f), size * ctx.Range(0.1f, 0.18f), size * ctx.Range(0.08f, 0.14f), patch);
        ctx.Canvas.Restore();
        // Painted after the clip is lifted because it hangs below the body: its lower edge is 0.24
        // of the size above the ground, the body's is 0.3.
        ctx.Oval(x + size * 0.05f * d, groundY - size * 0.3f, size * 0.09f, size * 0.06f, new SKColor(0xF2, 0xB0, 0xB8));
        float hx = x + size * 0.52f * d, hy = groundY - size * 0.7f;
        ctx.Oval(hx, hy, size * 0.15f, size * 0.18f, white);
        ctx.Oval(hx + size * 0.03f * d, hy + size * 0.12f, size * 0.12f, size * 0.08f, new SKColor(0xF2, 0xB8, 0xB8));
        ctx.Oval(hx - size * 0.16f * d, hy - size * 0.1f, size * 0.08f, size * 0.04f, patch);
        // The horns spread evenly to both sides of hx, so they need no facing sign.
        ctx.Line(hx - size * 0.05f, hy - size * 0.16f, hx - size * 0.09f, hy - size * 0.26f, new SKColor(0xE8, 0xDC, 0xB8), size * 0.035f);
        ctx.Line(hx + size * 0.05f, hy - size * 0.16f, hx + size * 0.09f, hy - size * 0.26f, new SKColor(0xE8, 0xDC, 0xB8), size * 0.035f);
        ctx.Circle(hx + size * 0.05f * d, hy - size * 0.03f, size * 0.025f, SKColors.Black);
        ctx.Line(x - size * 0.45f * d, groundY - size * 0.65f, x - size * 0.55f * d, groundY - size * 0.35f, ColorMath.Darken(white, 0.2f), size * 0.03f);
        ctx.Circle(x + size * 0.45f * d, groundY - size * 0.5f, size * 0.05f, new SKColor(0xE8, 0xB8, 0x40));
    }

    /// <summary>A deer standing side on, head up.</summary>
    public static void Deer(PaintContext ctx, float x, float groundY, float size, bool facingLeft)
    {
        ctx.Mark(Prop.Deer);
        float d = facingLeft ? -1 : 1;
        var coat = new SKColor(0xB8, 0x74, 0x44);
        var dark = ColorMath.Darken(coat, 0.3f);
        ctx.Oval(x, groundY, size * 0.5f, size * 0.06f, ColorMath.Alpha(SKColors.Black, 0.2f));
        // The comparison lx < 0 is made first and its result is then compared with facingLeft.
        // Facing right, the hind legs at -0.3 and -0.2 are dark; facing left, they are mirrored to
        // the right and take the coat colour. So the pair on the left of the canvas is the dark
        // one either way. The random shift of each foot is in canvas units and does not scale with
        // size.
        foreach (float lx in new[] { -0.3f, -0.2f, 0.22f, 0.32f })
            ctx.Line(x + lx * size * d, groundY - size * 0.45f, x + lx * size * d + ctx.Range(-2, 2), groundY, lx < 0 == facingLeft ? coat : dark, size * 0.05f);
        ctx.Oval(x, groundY - size * 0.52f, size * 0.4f, size * 0.16f, coat);
        ctx.Oval(x - size * 0.05f * d, groundY - size * 0.47f, size * 0.3f, size * 0.08f, ColorMath.Lighten(coat, 0.3f));
        using var neck = new SKPath();
        neck.MoveTo(x + size * 0.22f * d, groundY - size * 0.6f);
        neck.LineTo(x + size * 0.38f * d, groundY - size * 0.95f);
        neck.LineTo(x + size * 0.48f * d, groundY - size * 0.9f);
        neck.LineTo(x + size * 0.38f * d, groundY - size * 0.5f);
        neck.Close();
        ctx.Path(neck, coat);
        ctx.Oval(x + size * 0.5f * d, groundY - size * 0.95f, size * 0.12f, size * 0.07f, coat);
        ctx.Oval(x + size * 0.6f * d, groundY - size * 0.93f, size * 0.04f, size * 0.03f, new SKColor(0x2A, 0x22, 0x22));
        ctx.Oval(x + size * 0.38f * d, groundY - size * 1.03f, size * 0.07f, size * 0.03f, dark);
        ctx.Circle(x + size * 0.49f * d, groundY - size * 0.97f, size * 0.015f, SKColors.Black);
        ctx.Oval(x - size * 0.4f * d, groundY - size * 0.6f, size * 0.05f, size * 0.04f, new SKColor(0xFA, 0xF4, 0xEA));
        // The spots come after the belly oval and sit higher, between 0.55 and 0.63 of the size
        // above the ground, which keeps their centres on the coat. Their range leans towards the
        // rump and is mirrored by d.
        for (int i = 0; i < 5; i++)
            ctx.Circle(x + ctx.Range(-0.25f, 0.15f) * size * d, groundY - size * ctx.Range(0.55f, 0.63f), size * 0.02f, new SKColor(0xF4, 0xE8, 0xD8));
    }

    /// <summary>A sitting fox with its tail curled round.</summary>
    public static void Fox(PaintContext ctx, float x, float groundY, float size, bool facingLeft)
    {
        ctx.Mark(Prop.Fox);
        float d = facingLeft ? -1 : 1;
        var fur = new SKColor(0xE0, 0x70, 0x30);
        var cream = new SKColor(0xFA, 0xF0, 0xE0);
        ctx.Oval(x, groundY, size * 0.5f, size * 0.07f, ColorMath.Alpha(SKColors.Black, 0.18f));
        // The tail goes first so that the body covers its root. Its two curves run out to the tip
        // behind the fox and back along the ground, and the cream circle then overlaps the tip.
        using (var tail = new SKPath())
        {
            tail.MoveTo(x - size * 0.1f * d, groundY - size * 0.1f);
            tail.QuadTo(x - size * 0.7f * d, groundY - size * 0.05f, x - size * 0.55f * d, groundY - size * 0.45f);
            tail.QuadTo(x - size * 0.45f * d, groundY - size * 0.2f, x + size * 0.1f * d, groundY - size * 0.02f);
            tail.Close();
            ctx.Path(tail, fur);
            ctx.Circle(x - size * 0.56f * d, groundY - size * 0.4f, size * 0.07f, cream);
        }
        using (var body = new SKPath())
        {
            body.MoveTo(x - size * 0.22f, groundY);
            body.QuadTo(x - size * 0.25f, groundY - size * 0.55f, x, groundY - size * 0.62f);
            body.QuadTo(x + size * 0.25f, groundY - size * 0.55f, x + size * 0.22f, groundY);
            body.Close();
            // Both gradient points have the same y, so the shading changes from left to right
            // only. It ignores d, which keeps the lighter side on the left for either facing.
            ctx.Path(body, PaintContext.Linear(new SKPoint(x - size * 0.25f, 0), new SKPoint(x + size * 0.25f, 0), ColorMath.Lighten(fur, 0.1f), ColorMath.Darken(fur, 0.15f)));
        }
        ctx.Oval(x + size * 0.04f * d, groundY - size * 0.35f, size * 0.1f, size * 0.2f, cream);
        float hy = groundY - size * 0.72f;
        using (var head = new SKPath())
        {
            // The ears and cheeks are symmetrical about x, and just the chin point leans by 0.02
            // of the size towards the facing side. The chin reaches 0.58 above the ground and the
            // body's top 0.62, so head and body overlap without a gap.
            head.MoveTo(x - size * 0.17f, hy - size * 0.05f);
            head.LineTo(x - size * 0.14f, hy - size * 0.25f);
            head.LineTo(x - size * 0.04f, hy - size * 0.12f);
            head.LineTo(x + size * 0.04f, hy - size * 0.12f);
            head.LineTo(x + size * 0.14f, hy - size * 0.25f);
            head.LineTo(x + size * 0.17f, hy - size * 0.05f);
            head.LineTo(x + size * 0.02f * d, hy + size * 0.14f);
            head.Close();
            ctx.Path(head, fur);
        }
        ctx.Oval(x + size * 0.02f * d, hy + size * 0.06f, size * 0.07f, size * 0.05f, cream);
        ctx.Circle(x + size * 0.02f * d, hy + size * 0.13f, size * 0.02f, new SKColor(0x22, 0x1E, 0x22));
        ctx.Circle(x - size * 0.06f, hy - size * 0.03f, size * 0.018f, new SKColor(0x22, 0x1E, 0x22));
        ctx.Circle(x + size * 0.06f, hy - size * 0.03f, size * 0.018f, new SKColor(0x22, 0x1E, 0x22));
    }

    public static void Butterfly(PaintContext ctx, float x, float y, float size, SKColor color)
    {
        ctx.Mark(Prop.Butterfly);
        float tilt = ctx.Range(-0.4f, 0.4f);
        ctx.Canvas.Save();
        // Moving the origin to (x, y) before rotating makes the butterfly turn about its own
        // centre. From here to Restore all coordinates are relative to that point.
        ctx.Canvas.Translate(x, y);
        Arcs.Rotate(ctx.Canvas, tilt);
        var dark = ColorMath.Darken(color, 0.3f);
        ctx.Oval(-size * 0.45f, -size * 0.25f, size * 0.45f, size * 0.35f, color);
        ctx.Oval(size * 0.45f, -size * 0.25f, size * 0.45f, size * 0.35f, color);
        ctx.Oval(-size * 0.32f, size * 0.28f, size * 0.28f, size * 0.22f, dark);
        ctx.Oval(size * 0.32f, size * 0.28f, size * 0.28f, size * 0.22f, dark);
        ctx.Circle(-size * 0.5f, -size * 0.3f, size * 0.12f, ColorMath.Lighten(color, 0.6f));
        ctx.Circle(size * 0.5f, -size * 0.3f, size * 0.12f, ColorMath.Lighten(color, 0.6f));
        // The body is painted last to cover the seam between the wings: the lower pair ends 0.04
        // of the size from the centre line, and the body is 0.07 wide on each side.
        ctx.Oval(0, 0, size * 0.07f, size * 0.4f, new SKColor(0x33, 0x28, 0x2A));
        ctx.Canvas.Restore();
    }

    /// <summary>A gull with bent wings, seen against the sky.</summary>
    public static void Gull(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Gull);
        using var p = new SKPath();
        // One value moves both wing tips, keeping the gull symmetrical. A positive value raises
        // them above y, a negative one lowers them. The tips lie at x - size and x + size, so size
        // is half the wingspan.
        float flap = ctx.Range(-0.25f, 0.35f);
        p.MoveTo(x - size, y - size * flap);
        p.QuadTo(x - size * 0.5f, y - size * 0.5f, x - size * 0.08f, y);
        p.LineTo(x, y + size * 0.08f);
        p.LineTo(x + size * 0.08f, y);
        p.QuadTo(x + size * 0.5f, y - size * 0.5f, x + size, y - size * flap);
        // The way back runs under the first edge with a shallower bend, 0.3 against 0.5, and this
        // difference gives the wings their thickness.
        p.QuadTo(x + size * 0.5f, y - size * 0.3f, x, y + size * 0.2f);
        p.QuadTo(x - size * 0.5f, y - size * 0.3f, x - size, y - size * flap);
        p.Close();
        ctx.Path(p, new SKColor(0xFD, 0xFD, 0xFF));
        // The outline never gets thinner than 1: a gull of size 10 would otherwise have a line of
        // 0.8. It follows the fill so that the fill does not cover its inner half.
        ctx.Canvas.DrawPath(p, ctx.Stroke(new SKColor(0x5A, 0x63, 0x78), Math.Max(1f, size * 0.08f)));
    }

    /// <summary>
    /// Here y is not the waterline; the body's lowest point and the pale ripple both lie at y +
    /// 0.15 * size. There is no facing flag, so the head is placed on the positive x side.
    /// </summary>
    public static void Duck(PaintContext ctx, float x, float y, float size, SKColor body)
    {
        ctx.Mark(Prop.Duck);
        ctx.Oval(x, y + size * 0.15f, size * 0.7f, size * 0.1f, ColorMath.Alpha(SKColors.White, 0.4f));
        using var p = new SKPath();
        p.MoveTo(x - size * 0.6f, y - size * 0.3f);
        p.QuadTo(x - size * 0.6f, y + size * 0.15f, x, y + size * 0.15f);
        p.QuadTo(x + size * 0.5f, y + size * 0.15f, x + size * 0.5f, y - size * 0.15f);
        // This line runs along the back to a point lower than the starting corner, so closing the
        // path leaves a raised tail.
        p.LineTo(x - size * 0.3f, y - size * 0.2f);
        p.Close();
        ctx.Path(p, body);
        ctx.Circle(x + size * 0.35f, y - size * 0.42f, size * 0.2f, new SKColor(0x2E, 0x7D, 0x4F));
        ctx.Oval(x + size * 0.6f, y - size * 0.38f, size * 0.14f, size * 0.06f, new SKColor(0xF2, 0xA0, 0x30));
        ctx.Circle(x + size * 0.4f, y - size * 0.47f, size * 0.04f, SKColors.Black);
    }
}
