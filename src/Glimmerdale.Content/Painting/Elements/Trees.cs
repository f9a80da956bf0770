/*
 * Draws trees and bushes straight onto the canvas behind ctx, each standing with its foot at (x,
 * groundY) and scaled from one size or height, with y growing downwards. Shapes are layered back
 * to front, so the order of the draw calls decides what covers what. Proportions come from ctx's
 * random sequence, which the rest of the scene also uses, so adding, dropping or reordering a draw
 * changes what is painted afterwards. The tree methods record what they paint through ctx.Mark,
 * while Bush records nothing. Decorated paints a Pine and hangs ornaments over it, and Bare hands
 * its whole shape to the recursive Branch.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Trees and bushes, lit from the upper left.</summary>
internal static class Trees
{
    /// <summary>
    /// Round falls back on this when given no bark colour; Pine and Poplar darken it for their
    /// trunks.
    /// </summary>
    public static readonly SKColor Bark = new(0x7A, 0x55, 0x3A);

    /// <summary>A broadleaf tree: a tapering trunk under a cluster of round leafy lobes in three tones.</summary>
    public static void Round(PaintContext ctx, float x, float groundY, float size, SKColor leaf, SKColor? bark = null,
        float snow = 0f, SKColor? fruit = null)
    {
        ctx.Mark(Prop.Tree);
        ctx.Mark(Prop.LeafyTree);
        // spring's "fruit" is blossom
        if (fruit is not null) ctx.Mark(ctx.SeasonOrHint == Season.Spring ? Prop.Flower : Prop.Fruit);
        // A spring tree with fruit therefore carries both Flower and Blossom, while in other
        // seasons it carries Fruit alone.
        if (fruit is not null && ctx.SeasonOrHint == Season.Spring) ctx.Mark(Prop.Blossom);
        var trunkColor = bark ?? Bark;
        float trunkH = size * ctx.Range(0.45f, 0.65f), trunkW = size * 0.12f;
        ctx.Oval(x, groundY, size * 0.55f, size * 0.09f, ColorMath.Alpha(SKColors.Black, 0.16f));
        using (var trunk = new SKPath())
        {
            // The trunk runs size * 0.2 above trunkH so that its top ends inside the crown, which
            // is painted over it later.
            trunk.MoveTo(x - trunkW, groundY);
            trunk.QuadTo(x - trunkW * 0.4f, groundY - trunkH * 0.5f, x - trunkW * 0.35f, groundY - trunkH - size * 0.2f);
            trunk.LineTo(x + trunkW * 0.35f, groundY - trunkH - size * 0.2f);
            trunk.QuadTo(x + trunkW * 0.4f, groundY - trunkH * 0.5f, x + trunkW, groundY);
            trunk.Close();
            ctx.Path(trunk, PaintContext.Linear(new SKPoint(x - trunkW, 0), new SKPoint(x + trunkW, 0),
                ColorMath.Lighten(trunkColor, 0.15f), ColorMath.Darken(trunkColor, 0.3f)));
        }
        // no two crowns alike: some spread wide, some grow tall, some lean to one side
        float wide = ctx.Range(0.82f, 1.22f), tall = ctx.Range(0.85f, 1.3f), lean = ctx.Range(-0.1f, 0.1f) * size;
        // A taller crown has its centre raised by the same factor, so it stretches upwards instead
        // of sinking down the trunk.
        float cy = groundY - trunkH - size * 0.42f * tall;
        int lobes = ctx.Int(5, 9);
        var centres = new (float X, float Y, float R)[lobes];
        for (int i = 0; i < lobes; i++)
        {
            // Lobes sit at even steps round the centre, each nudged by up to 0.3 radians, so the
            // ring stays closed without looking regular.
            double a = DetMath.Tau * i / lobes + ctx.Range(-0.3f, 0.3f);
            float d = size * ctx.Range(0.2f, 0.34f);
            // With y pointing down, a negative sine means above the centre: up is 1 for a lobe at
            // the very top and 0 throughout the lower half. Lean thus pushes the top sideways
            // while the base stays over the trunk.
            float up = Math.Max(0, -(float)DetMath.Sin(a));
            centres[i] = (x + (float)DetMath.Cos(a) * d * wide + lean * up, cy + (float)DetMath.Sin(a) * d * 0.8f * tall,
                size * ctx.Range(0.22f, 0.36f));
        }
        // Each tone gathers its circles in one path and is filled once, so overlapping lobes merge
        // and the translucent lit tone does not build up where they cross.
        using var shade = new SKPath();
        using var body = new SKPath();
        using var lit = new SKPath();
        shade.AddCircle(x, cy, size * 0.36f);
        body.AddCircle(x - size * 0.04f, cy - size * 0.04f, size * 0.33f);
        foreach (var (cx, cyy, r) in centres)
        {
            // Shade is shifted down and right, body up and left and slightly smaller, which leaves
            // a dark rim on the side away from the light.
            shade.AddCircle(cx + r * 0.1f, cyy + r * 0.12f, r);
            body.AddCircle(cx - r * 0.08f, cyy - r * 0.1f, r * 0.86f);
            if (cx < x + size * 0.1f && cyy < cy + size * 0.1f) lit.AddCircle(cx - r * 0.25f, cyy - r * 0.3f, r * 0.5f);
        }
        ctx.Path(shade, ColorMath.Darken(leaf, 0.3f));
        ctx.Path(body, leaf);
        ctx.Path(lit, ColorMath.Alpha(ColorMath.Lighten(leaf, 0.28f), 0.85f));
        if (size > 60)
        {
            // a few leaf specks on big near trees so their crowns are not flat discs
            for (int i = 0; i < size / 5; i++)
            {
                // Using the result as an index relies on ctx.Int leaving out its upper bound.
                // Picking a lobe first keeps specks near the leaves, and the 0.7 factor holds them
                // in from the lobe's edge.
                var (cx, cyy, r) = centres[ctx.Int(0, lobes)];
                ctx.Circle(cx + ctx.Range(-r, r) * 0.7f, cyy + ctx.Range(-r, r) * 0.7f, size * 0.025f,
                    ColorMath.Alpha(ctx.Chance(0.5) ? ColorMath.Lighten(leaf, 0.35f) : ColorMath.Darken(leaf, 0.25f), 0.8f));
            }
        }
        if (fruit is { } f)
        {
            for (int i = 0; i < 14; i++)
            {
                var (cx, cyy, r) = centres[ctx.Int(0, lobes)];
                float fx = cx + ctx.Range(-r, r) * 0.7f, fy = cyy + ctx.Range(-r, r) * 0.6f;
                ctx.Circle(fx, fy, size * 0.045f, ctx.Jitter(f, 6, 0.05f, 0.06f));
                ctx.Circle(fx - size * 0.012f, fy - size * 0.012f, size * 0.014f, ColorMath.Alpha(SKColors.White, 0.6f));
            }
        }
        if (snow > 0)
        {
            using var cap = new SKPath();
            // Only lobes above the crown's centre catch snow; the extra oval below covers the
            // middle so the caps join up. The snow value serves as the opacity.
            foreach (var (cx, cyy, r) in centres)
                if (cyy < cy) cap.AddOval(SKRect.Create(cx - r * 0.8f, cyy - r * 0.95f, r * 1.6f, r * 0.7f));
            cap.AddOval(SKRect.Create(x - size * 0.28f, cy - size * 0.42f, size * 0.56f, size * 0.22f));
            ctx.Path(cap, ColorMath.Alpha(new SKColor(0xF6, 0xFA, 0xFF), snow));
        }
    }

    /// <summary>A fir: stacked drooping tiers, split into a lit and a shaded half.</summary>
    public static void Pine(PaintContext ctx, float x, float groundY, float height, SKColor color, float snow = 0f)
    {
        ctx.Mark(Prop.Pine);
        float width = height * ctx.Range(0.38f, 0.5f);
        float trunkH = height * 0.1f;
        ctx.Oval(x, groundY, width * 0.55f, height * 0.035f, ColorMath.Alpha(SKColors.Black, 0.15f));
        // The trunk is 1.6 times trunkH tall because the lowest tier ends at trunkH above the
        // ground, and the surplus hides behind it.
        ctx.Rect(x - width * 0.06f, groundY - trunkH * 1.6f, width * 0.12f, trunkH * 1.6f, ColorMath.Darken(Bark, 0.2f));
        int tiers = ctx.Int(4, 7);
        float top = groundY - height;
        var light = ColorMath.Lighten(color, 0.16f);
        var dark = ColorMath.Darken(color, 0.28f);
        // One gradient spans the full width for all tiers, turning from light to dark between 0.47
        // and 0.53, so the split stays on the trunk's axis whatever a tier's width.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x - width / 2, 0), new SKPoint(x + width / 2, 0),
            new[] { light, light, dark, ColorMath.Darken(dark, 0.1f) }, new[] { 0f, 0.47f, 0.53f, 1f }, SKShaderTileMode.Clamp);
        for (int i = 0; i < tiers; i++)
        {
            float t0 = (float)i / tiers, t1 = (float)(i + 1) / tiers;
            // The 0.85 starts each tier above the end of the previous one, so no gap shows. With
            // height 100 and 5 tiers the foliage span is 90: the first tier ends 18 below the tip
            // and the second starts at 15.3.
            float yTop = top + (groundY - trunkH - top) * t0 * 0.85f;
            float yBottom = top + (groundY - trunkH - top) * t1;
            // Tiers widen downwards to the full half width at the last one; the first of 5 gets
            // 0.3 + 0.7 * 0.2 = 0.44 of it.
            float half = width / 2 * (0.3f + 0.7f * t1);
            using var tier = new SKPath();
            tier.MoveTo(x, yTop);
            tier.QuadTo(x - half * 0.35f, yBottom - (yBottom - yTop) * 0.3f, x - half, yBottom);
            tier.QuadTo(x - half * 0.5f, yBottom - (yBottom - yTop) * 0.12f, x, yBottom - (yBottom - yTop) * 0.05f);
            tier.QuadTo(x + half * 0.5f, yBottom - (yBottom - yTop) * 0.12f, x + half, yBottom);
            tier.QuadTo(x + half * 0.35f, yBottom - (yBottom - yTop) * 0.3f, x, yTop);
            tier.Close();
            var p = ctx.Fill(shader);
            ctx.Canvas.DrawPath(tier, p);
            // The paint belongs to ctx and outlives this call, so it must let go of the shader
            // before the using declaration disposes it.
            p.Shader = null;
            if (snow > 0)
            {
                using var cap = new SKPath();
                float capY = yTop + (yBottom - yTop) * 0.55f;
                cap.MoveTo(x, yTop);
                cap.QuadTo(x - half * 0.3f, capY - (capY - yTop) * 0.2f, x - half * 0.72f, capY + (yBottom - capY) * 0.5f);
                cap.QuadTo(x - half * 0.3f, capY - 2, x, capY + 2);
                cap.QuadTo(x + half * 0.3f, capY - 2, x + half * 0.72f, capY + (yBottom - capY) * 0.5f);
                cap.QuadTo(x + half * 0.3f, capY - (capY - yTop) * 0.2f, x, yTop);
                cap.Close();
                ctx.Path(cap, ColorMath.Alpha(new SKColor(0xF4, 0xF8, 0xFF), snow));
            }
        }
    }

    /// <summary>A tall narrow tree that reads well in rows on distant hills.</summary>
    public static void Poplar(PaintContext ctx, float x, float groundY, float height, SKColor color)
    {
        ctx.Mark(Prop.Tree);
        ctx.Mark(Prop.LeafyTree);
        float w = height * ctx.Range(0.18f, 0.26f);
        // The trunk reaches 0.15 of the height and the crown starts at 0.1, so the crown covers
        // the join.
        ctx.Rect(x - w * 0.08f, groundY - height * 0.15f, w * 0.16f, height * 0.15f, ColorMath.Darken(Bark, 0.1f));
        using var body = new SKPath();
        body.MoveTo(x, groundY - height);
        // The curve is pulled towards its control points without reaching them: the crown bulges
        // to about 0.53 * w each side, close to the gradient's span.
        body.CubicTo(x + w * 0.8f, groundY - height * 0.7f, x + w * 0.6f, groundY - height * 0.15f, x, groundY - height * 0.1f);
        body.CubicTo(x - w * 0.6f, groundY - height * 0.15f, x - w * 0.8f, groundY - height * 0.7f, x, groundY - height);
        body.Close();
        ctx.Path(body, PaintContext.Linear(new SKPoint(x - w / 2, 0), new SKPoint(x + w / 2, 0),
            ColorMath.Lighten(color, 0.2f), ColorMath.Darken(color, 0.25f)));
    }

    /// <summary>A low round bush, optionally dotted with blossoms or berries.</summary>
    public static void Bush(PaintContext ctx, float x, float groundY, float size, SKColor color, SKColor? dots = null)
    {
        using var body = new SKPath();
        using var lit = new SKPath();
        int lobes = ctx.Int(3, 6);
        for (int i = 0; i < lobes; i++)
        {
            float t = lobes == 1 ? 0.5f : (float)i / (lobes - 1);
            // The last factor is 0.75 at either end and 1.25 in the middle, giving a domed
            // outline. Three lobes have t of 0, 0.5 and 1.
            float r = size * ctx.Range(0.32f, 0.48f) * (0.75f + 0.5f * (1 - Math.Abs(2 * t - 1)));
            float bx = x + (t - 0.5f) * size * 1.1f;
            body.AddCircle(bx, groundY - r * 0.8f, r);
            lit.AddCircle(bx - r * 0.2f, groundY - r * 1.05f, r * 0.55f);
        }
        ctx.Path(body, ColorMath.Darken(color, 0.12f));
        ctx.Path(lit, ColorMath.Alpha(ColorMath.Lighten(color, 0.2f), 0.8f));
        if (dots is { } d)
        {
            var b = body.Bounds;
            // These are attempts, not a promised count: size 40 tries 10 points in the bounding
            // box, and those falling between or outside the lobes are dropped.
            for (int i = 0; i < size / 4; i++)
            {
                float dx = ctx.Range(b.Left + size * 0.1f, b.Right - size * 0.1f);
                float dy = ctx.Range(b.Top + size * 0.1f, b.Bottom - size * 0.1f);
                if (body.Contains(dx, dy)) ctx.Circle(dx, dy, size * 0.045f, ctx.Jitter(d, 8, 0.05f, 0.08f));
            }
        }
    }

    /// <summary>A leafless tree of forking branches, with snow along their tops when asked.</summary>
    public static void Bare(PaintContext ctx, float x, float groundY, float height, SKColor bark, float snow = 0f)
    {
        ctx.Mark(Prop.Tree);
        ctx.Mark(Prop.BareTree);
        ctx.Oval(x, groundY, height * 0.2f, height * 0.03f, ColorMath.Alpha(SKColors.Black, 0.12f));
        // An angle of minus a quarter turn points up. Height sets the scale, not a limit: six
        // segments end to end measure roughly 0.94 to 1.34 times it, before the bends shorten
        // their reach.
        Branch(ctx, x, groundY, -DetMath.Pi / 2, height * 0.38f, height * 0.06f, 5, bark, snow);
    }

    /// <summary>
    /// Draws one segment, then calls itself from its end with shorter, thinner branches until depth
    /// reaches 0, which is still drawn. Starting at depth 5 gives six levels.
    /// </summary>
    private static void Branch(PaintContext ctx, float x, float y, double angle, float length, float width, int depth, SKColor bark, float snow)
    {
        float ex = x + (float)DetMath.Cos(angle) * length, ey = y + (float)DetMath.Sin(angle) * length;
        ctx.Line(x, y, ex, ey, bark, width);
        // Snow is left off thin twigs. A tree of height 100 has widths 6, 3.96, 2.61, 1.72 and
        // 1.14, so its first four levels carry it.
        if (snow > 0 && width > 1.2f)
            ctx.Line(x - width * 0.15f, y - width * 0.35f, ex - width * 0.15f, ey - width * 0.35f, ColorMath.Alpha(new SKColor(0xF8, 0xFA, 0xFF), snow), width * 0.45f);
        if (depth == 0) return;
        // The two levels nearest the ground always split in two, which keeps the main limbs clear
        // and holds down the number of segments.
        int forks = depth > 3 ? 2 : ctx.Int(2, 4);
        for (int i = 0; i < forks; i++)
        {
            // Centres the fan on the parent's direction: two forks get factors -0.5 and 0.5, three
            // get -1, 0 and 1, before the random bend.
            double spread = (i - (forks - 1) / 2.0) * ctx.Range(0.35f, 0.6f) + ctx.Range(-0.12f, 0.12f);
            Branch(ctx, ex, ey, angle + spread, length * ctx.Range(0.62f, 0.78f), width * 0.66f, depth - 1, bark, snow);
        }
    }

    /// <summary>A fir hung with baubles and lights, with a star on top.</summary>
    public static void Decorated(PaintContext ctx, float x, float groundY, float height, float snow)
    {
        ctx.Mark(Prop.ChristmasTree);
        ctx.FestiveTree = (x, groundY, height);
        // The fir must come first, since everything below is painted over it; it also adds its own
        // Pine mark.
        Pine(ctx, x, groundY, height, new SKColor(0x2E, 0x70, 0x4A), snow);
        var baubles = new[] { new SKColor(0xE8, 0x3A, 0x3A), new SKColor(0xF5, 0xC0, 0x30), new SKColor(0x4A, 0x8A, 0xE8), new SKColor(0xE8, 0x6A, 0xC8), new SKColor(0xFF, 0xFF, 0xFF) };
        float top = groundY - height;
        for (int i = 0; i < 26; i++)
        {
            // t runs down from the tip and stops at 0.88, just short of the lowest tier's edge at
            // 0.9. The sideways spread grows with it: at height 100, halfway down, it is 10.5 each
            // way.
            float t = ctx.Range(0.15f, 0.88f);
            float half = height * 0.21f * t;
            float bx = x + ctx.Range(-half, half), by = top + height * t;
            var c = ctx.Pick(baubles);
            if (i % 2 == 0)
            {
                ctx.Circle(bx, by, height * 0.022f, c);
                ctx.Circle(bx - height * 0.006f, by - height * 0.006f, height * 0.007f, ColorMath.Alpha(SKColors.White, 0.8f));
            }
            else
            {
                ctx.Glow(bx, by, height * 0.03f, ColorMath.Alpha(new SKColor(0xFF, 0xE8, 0x90), 0.8f), 0.3f);
            }
        }
        using var star = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up and alternating long and short
            // radii, make a five-pointed star centred on the tip.
            double a = -DetMath.Pi / 2 + DetMath.Pi * i / 5;
            float r = i % 2 == 0 ? height * 0.06f : height * 0.025f;
            float px = x + (float)DetMath.Cos(a) * r, py = top + (float)DetMath.Sin(a) * r;
            if (i == 0) star.MoveTo(px, py); else star.LineTo(px, py);
        }
        star.Close();
        ctx.Glow(x, top, height * 0.12f, ColorMath.Alpha(new SKColor(0xFF, 0xE0, 0x70), 0.6f));
        ctx.Path(star, new SKColor(0xFF, 0xD8, 0x40));
        for (int i = 0; i < 3; i++)
        {
            float gx = x + (i - 1) * height * 0.12f;
            ctx.Rect(gx - height * 0.04f, groundY - height * 0.07f, height * 0.08f, height * 0.07f, baubles[i]);
            // The ribbon takes the next colour along so it differs from its box, which means
            // baubles needs at least four entries.
            ctx.Line(gx, groundY - height * 0.07f, gx, groundY, ColorMath.Lighten(baubles[i + 1], 0.3f), height * 0.012f);
        }
    }
}
