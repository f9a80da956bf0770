/*
 * Paints a holiday's decorations, with Apply as the entry point that picks a case from ctx.Holiday
 * and draws nothing for a value without one. Positions, sizes and some colours come from one
 * generator seeded from ctx.Seed, so the same seed repeats the same draws. Apply hands the
 * generator to the helpers that need more random values and gives the others finished numbers.
 * Because the draws form one sequence, adding or moving one shifts those that follow in that case.
 * Things on the ground are sorted by y before painting, so nearer ones overlap farther ones.
 */
using Glimmerdale.Content.Generation;
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>What makes a holiday's picture say its day: fireworks, lanterns, eggs, hearts, presents, a banner.</summary>
internal static class Festivities
{
    /// <summary>
    /// Callers wrap their index with Bright.Length, so colours can be added freely. The presents
    /// rely on entries two places apart being different.
    /// </summary>
    private static readonly SKColor[] Bright =
    {
        new(0xFF, 0xD8, 0x40), new(0xFF, 0x5A, 0x6A), new(0x6A, 0xE0, 0xFF), new(0xB8, 0x8A, 0xFF), new(0x8A, 0xF2, 0x7A), new(0xFF, 0xA8, 0x40),
    };

    /// <summary>The holiday's touches over a finished scene; the foreground band is the bottom fifth of every scene.</summary>
    public static void Apply(PaintContext ctx)
    {
        // its own generator, so the touches do not move anything the scene drew
        var rng = new Random(ctx.Seed ^ 0x5EA5);
        // Scales one draw to the span from a to b; a draw of 0.5 makes R(90, 380) return 235. It
        // shares rng with the helpers, so its calls and theirs advance the same sequence.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        switch (ctx.Holiday)
        {
            case Holiday.NewYearsEve:
                // Each burst's x, y and radius are drawn before Firework takes its own values from
                // rng. Six bursts over six colours give each a different one.
                for (int i = 0; i < 6; i++) Firework(ctx, R(0.08f, 0.92f) * ctx.W, R(90, 380), R(70, 150), Bright[i % Bright.Length], rng);
                break;
            case Holiday.NewYearsDay:
                Bunting(ctx, 40, rng);
                // A year of zero or less counts as unknown and gives the greeting without a
                // number.
                Banner(ctx, ctx.Year > 0 ? $"Happy {ctx.Year}!" : "Happy New Year!");
                break;
            case Holiday.ValentinesDay:
                // Indexes divisible by 3 are pink, which makes 9 of the 26 hearts pink and 17 red.
                for (int i = 0; i < 26; i++)
                    Heart(ctx, R(0, ctx.W), R(0, ctx.H), R(24, 60), i % 3 == 0 ? new SKColor(0xF2, 0x8A, 0xB0) : new SKColor(0xE0, 0x2A, 0x4A));
                // The glow must follow the scattered hearts, as it fades those in the middle and
                // sets off the large heart painted next.
                ctx.Glow(ctx.W / 2, ctx.H / 2, 380, ColorMath.Alpha(new SKColor(0xFF, 0xF0, 0xF4), 0.7f));
                Heart(ctx, ctx.W / 2, ctx.H / 2, 300, new SKColor(0xD8, 0x1E, 0x40));
                // A translucent highlight on the upper left of the large heart. Its offsets are
                // fixed numbers that suit the size of 300 and must change with it.
                Heart(ctx, ctx.W / 2 - 60, ctx.H / 2 - 50, 70, ColorMath.Alpha(SKColors.White, 0.35f));
                break;
            case Holiday.EasterSunday:
            {
                // eggs hidden about the ground at every depth, the near ones larger, drawn far first
                var eggs = Enumerable.Range(0, 12).Select(i => (X: R(0.04f, 0.96f) * ctx.W, Y: ctx.H - R(15, 320), I: i)).OrderBy(e => e.Y).ToList();
                // Depth grows from 34 at 340 above the bottom edge to 86 at the edge itself. An
                // egg 170 above it is halfway, so 60 high. Anything higher up than 340 stays at
                // the far size.
                foreach (var (x, y, i) in eggs) Egg(ctx, x, y, Depth(ctx, y, 34, 86), Bright[i % Bright.Length], i);
                break;
            }
            // The lantern positions need no ToList: OrderBy reads its whole source before giving
            // out the first item, so all ten draws are done before any lantern is painted.
            case Holiday.Halloween:
                NightSkyElements.Moon(ctx, R(0.2f, 0.8f) * ctx.W, R(120, 200), 70, crescent: false);
                for (int i = 0; i < 9; i++) Bat(ctx, R(0.05f, 0.95f) * ctx.W, R(60, 380), R(18, 34));
                // carved lanterns among the pumpkins and along the path, at different depths
                foreach (var (x, y) in Enumerable.Range(0, 5).Select(_ => (X: R(0.06f, 0.94f) * ctx.W, Y: ctx.H - R(20, 260))).OrderBy(l => l.Y))
                    Lantern(ctx, x, y, Depth(ctx, y, 50, 125));
                break;
            case Holiday.ChristmasEve:
                Garland(ctx, 30, rng);
                break;
            // When the scene has set FestiveTree, its x, ground y and height are used. Otherwise a
            // spot is drawn from rng with a height of 300, and those two extra draws also change
            // the pile that follows.
            case Holiday.ChristmasDay:
            {
                // the presents are piled under the tree, or in a heap on the snow where there is none
                var (tx, ty, th) = ctx.FestiveTree ?? (R(0.25f, 0.75f) * ctx.W, ctx.H - R(40, 90), 300f);
                // The sideways spread follows the tree's height, 180 to each side for a height of
                // 300, while the depth spread is a fixed 50.
                var pile = Enumerable.Range(0, 9).Select(i => (X: tx + R(-0.6f, 0.6f) * th, Y: ty + R(-5, 45), I: i)).OrderBy(p => p.Y).ToList();
                // Sizes are drawn in painting order, after all positions. A height of 300 gives
                // presents of 96 to 135; the floor of 80 starts to matter for trees under 250.
                // Paper and ribbon are two palette places apart, so they never share a colour.
                foreach (var (x, y, i) in pile)
                    Present(ctx, x, y, Math.Max(80, th * R(0.32f, 0.45f)), Bright[(i + 1) % Bright.Length], Bright[(i + 3) % Bright.Length]);
                break;
            }
        }
    }

    /// <summary>A size that grows towards the bottom edge, so things on the ground sit at their depth.</summary>
    private static float Depth(PaintContext ctx, float y, float far, float near) =>
        DetMath.Lerp(far, near, Math.Clamp((y - (ctx.H - 340)) / 340, 0, 1));

    private static void Firework(PaintContext ctx, float x, float y, float r, SKColor color, Random rng)
    {
        ctx.Mark(Prop.Fireworks);
        ctx.Glow(x, y, r * 1.3f, ColorMath.Alpha(color, 0.25f));
        // Next(10) stops at 9, which gives 18 to 27 rays.
        int rays = 18 + rng.Next(10);
        for (int i = 0; i < rays; i++)
        {
            double a = DetMath.Tau * i / rays;
            // Rays vary between three quarters of r and the full r, so the rim looks ragged.
            float len = r * (0.75f + 0.25f * (float)rng.NextDouble());
            // The added 0.08 of the length pulls each tip down, as if the sparks were falling: a
            // ray of 100 drops by 8. The inner end, at 0.2 of r, is not lowered.
            float ex = x + (float)DetMath.Cos(a) * len, ey = y + (float)DetMath.Sin(a) * len + len * 0.08f;
            ctx.Line(x + (float)DetMath.Cos(a) * r * 0.2f, y + (float)DetMath.Sin(a) * r * 0.2f, ex, ey, ColorMath.Alpha(color, 0.8f), 3);
            ctx.Circle(ex, ey, 4.5f, ColorMath.Lighten(color, 0.5f));
        }
        ctx.Circle(x, y, r * 0.12f, ColorMath.Alpha(SKColors.White, 0.8f));
    }

    private static void Bunting(PaintContext ctx, float top, Random rng)
    {
        ctx.Mark(Prop.Bunting);
        float sag = 60;
        using var cord = new SKPath();
        cord.MoveTo(-10, top);
        // A quadratic curve comes only halfway to its control point, so the control is set at
        // twice the sag to make the middle hang 60 below top. The ends lie 10 outside the picture
        // and are not seen.
        cord.QuadTo(ctx.W / 2, top + sag * 2, ctx.W + 10, top);
        ctx.Canvas.DrawPath(cord, ctx.Stroke(new SKColor(0x6A, 0x5A, 0x5A), 2.5f));
        // The first flag's colour is random, and the loop then steps through the palette so that
        // neighbours differ.
        int i = rng.Next(Bright.Length);
        for (float x = 20; x < ctx.W; x += 56, i++)
        {
            // The same parabola as the cord: at t = 0.5 the factor 4 * t * (1 - t) is 1, which
            // gives top + 60. Changing the cord's curve means changing this too, or the flags
            // leave it.
            float t = x / ctx.W, y = top + sag * 4 * t * (1 - t);
            using var flag = new SKPath();
            flag.MoveTo(x - 20, y);
            flag.LineTo(x + 20, y + 1);
            flag.LineTo(x, y + 44);
            flag.Close();
            ctx.Path(flag, Bright[i % Bright.Length]);
        }
    }

    private static void Garland(PaintContext ctx, float top, Random rng)
    {
        ctx.Mark(Prop.Garland);
        using var cord = new SKPath();
        cord.MoveTo(-10, top);
        // Each swag is 200 wide and hangs 35, half of its control point's 70. The loop runs on
        // past the right edge so that the last swag is not cut short.
        for (float x = 0; x < ctx.W + 200; x += 200) cord.QuadTo(x + 100, top + 70, x + 200, top);
        ctx.Canvas.DrawPath(cord, ctx.Stroke(new SKColor(0x2E, 0x5A, 0x3A), 9));
        for (float x = 10; x < ctx.W; x += 34)
        {
            // Repeats the swag's curve so the bulbs follow the cord. At x = 100, u is 0.5 and the
            // curve term is 35; the extra 6 hangs the bulb below the middle of the cord.
            float u = x % 200 / 200, y = top + 70 * 4 * u * (1 - u) * 0.5f + 6;
            var c = Bright[rng.Next(Bright.Length)];
            ctx.Glow(x, y, 22, ColorMath.Alpha(c, 0.5f));
            ctx.Circle(x, y, 6, ColorMath.Lighten(c, 0.3f));
        }
    }

    /// <summary>A ribbon with lettering across the sky; letters stay readable in a mirrored picture.</summary>
    private static void Banner(PaintContext ctx, string text)
    {
        ctx.Mark(Prop.Banner);
        using var font = new SKFont(Fonts.Bold, 92) { Edging = SKFontEdging.Antialias };
        // The 120 added to the measured text leaves 60 of ribbon on each side of it, so the banner
        // fits any year.
        float width = font.MeasureText(text) + 120, cx = ctx.W / 2, cy = 200;
        var ribbon = new SKColor(0xC8, 0x2A, 0x3A);
        // The two tails are painted before the ribbon, which covers their joint. The middle point
        // at 60, between corners at 90, cuts the notch, and side mirrors the shape.
        foreach (float side in new[] { -1f, 1f })
        {
            using var tail = new SKPath();
            float x0 = cx + side * width / 2;
            tail.MoveTo(x0, cy - 40);
            tail.LineTo(x0 + side * 90, cy - 30);
            tail.LineTo(x0 + side * 60, cy + 25);
            tail.LineTo(x0 + side * 90, cy + 80);
            tail.LineTo(x0, cy + 70);
            tail.Close();
            ctx.Path(tail, ColorMath.Darken(ribbon, 0.25f));
        }
        ctx.Canvas.DrawRoundRect(SKRect.Create(cx - width / 2, cy - 70, width, 130), 14, 14, ctx.Fill(ribbon));
        ctx.Canvas.DrawRoundRect(SKRect.Create(cx - width / 2 + 8, cy - 62, width - 16, 114), 10, 10, ctx.Stroke(new SKColor(0xFF, 0xD8, 0x60), 4));
        ctx.Canvas.Save();
        // A negative ScaleX means the canvas is mirrored. The three calls flip it again about x =
        // cx, so the text reads forwards and stays centred on the ribbon. Save and Restore limit
        // the flip to the text; the ribbon is symmetrical and does not need it.
        if (ctx.Canvas.TotalMatrix.ScaleX < 0)
        {
            ctx.Canvas.Translate(cx, 0);
            ctx.Canvas.Scale(-1, 1);
            ctx.Canvas.Translate(-cx, 0);
        }
        // The y given here is the text's baseline, not its middle, hence the 30 below cy.
        ctx.Canvas.DrawText(text, cx, cy + 30, SKTextAlign.Center, font, ctx.Fill(new SKColor(0xFF, 0xF4, 0xD8)));
        ctx.Canvas.Restore();
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the notch and down the right. The second curve
    /// uses the first one's control points mirrored and in reverse order, so a change to one side
    /// must be made to both.
    /// </summary>
    public static void Heart(PaintContext ctx, float x, float y, float size, SKColor color)
    {
        ctx.Mark(Prop.Heart);
        float s = size / 2;
        using var heart = new SKPath();
        heart.MoveTo(x, y + s * 0.95f);
        heart.CubicTo(x - s * 1.3f, y + s * 0.1f, x - s * 0.9f, y - s * 1.0f, x, y - s * 0.4f);
        heart.CubicTo(x + s * 0.9f, y - s * 1.0f, x + s * 1.3f, y + s * 0.1f, x, y + s * 0.95f);
        heart.Close();
        ctx.Path(heart, color);
    }

    /// <summary>
    /// Here size is the egg's height and groundY its lowest point. An even pattern number gives
    /// stripes, an odd one dots.
    /// </summary>
    private static void Egg(PaintContext ctx, float x, float groundY, float size, SKColor color, int pattern)
    {
        ctx.Mark(Prop.Eggs);
        var body = SKRect.Create(x - size * 0.38f, groundY - size, size * 0.76f, size);
        ctx.Oval(x, groundY, size * 0.45f, size * 0.08f, ColorMath.Alpha(SKColors.Black, 0.2f));
        using var egg = new SKPath();
        egg.AddOval(body);
        ctx.Path(egg, PaintContext.Vertical(body.Top, body.Bottom, ColorMath.Lighten(color, 0.35f), color));
        ctx.Canvas.Save();
        // The stripes run the full width of the bounding box, so without the clip they would stick
        // out past the shell.
        ctx.Canvas.ClipPath(egg, antialias: true);
        var band = ColorMath.Lighten(color, 0.7f);
        // Stripes lie at a quarter, a half and three quarters of the height, rising by 6 to the
        // right. Dots fill rows of three: k % 3 is the column and the whole-number division k / 3
        // the row, so dot 4 sits in the middle column of the second row and dot 6 alone in the
        // third.
        if (pattern % 2 == 0)
            for (int k = 1; k < 4; k++) ctx.Line(body.Left, body.Top + body.Height * k / 4, body.Right, body.Top + body.Height * k / 4 - 6, band, size * 0.07f);
        else
            for (int k = 0; k < 7; k++) ctx.Circle(body.Left + body.Width * (k % 3 + 0.5f) / 3, body.Top + body.Height * (k / 3 + 0.6f) / 3, size * 0.06f, band);
        ctx.Canvas.Restore();
    }

    /// <summary>
    /// The wing tips reach 1.4 * size to each side, so the bat is 2.8 times as wide as size. The
    /// right half repeats the left half's points with x mirrored, in reverse order.
    /// </summary>
    private static void Bat(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Bats);
        var ink = new SKColor(0x1E, 0x14, 0x24);
        using var bat = new SKPath();
        bat.MoveTo(x, y);
        bat.QuadTo(x - size * 0.5f, y - size * 0.6f, x - size * 1.4f, y - size * 0.3f);
        bat.QuadTo(x - size * 1.0f, y - size * 0.05f, x - size * 1.05f, y + size * 0.25f);
        bat.QuadTo(x - size * 0.6f, y, x - size * 0.45f, y + size * 0.3f);
        bat.QuadTo(x - size * 0.2f, y + size * 0.05f, x, y + size * 0.3f);
        bat.QuadTo(x + size * 0.2f, y + size * 0.05f, x + size * 0.45f, y + size * 0.3f);
        bat.QuadTo(x + size * 0.6f, y, x + size * 1.05f, y + size * 0.25f);
        bat.QuadTo(x + size * 1.0f, y - size * 0.05f, x + size * 1.4f, y - size * 0.3f);
        bat.QuadTo(x + size * 0.5f, y - size * 0.6f, x, y);
        bat.Close();
        ctx.Path(bat, ink);
        // Fills the dip where the wings meet at (x, y) and gives the bat its head and body.
        ctx.Circle(x, y - size * 0.05f, size * 0.22f, ink);
    }

    /// <summary>A carved pumpkin with a candle glowing through its face.</summary>
    private static void Lantern(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Lantern);
        ctx.Mark(Prop.Pumpkin);
        // The glow goes under the pumpkin, and the face is painted last in plain flame colour, so
        // the light seems to come from inside.
        ctx.Glow(x, groundY - size * 0.4f, size * 1.3f, ColorMath.Alpha(new SKColor(0xFF, 0xB0, 0x40), 0.45f));
        Props.Pumpkin(ctx, x, groundY, size);
        var flame = new SKColor(0xFF, 0xE0, 0x60);
        float cy = groundY - size * 0.45f;
        foreach (float side in new[] { -1f, 1f })
        {
            using var eye = new SKPath();
            eye.MoveTo(x + side * size * 0.28f, cy - size * 0.05f);
            eye.LineTo(x + side * size * 0.1f, cy - size * 0.05f);
            eye.LineTo(x + side * size * 0.19f, cy - size * 0.2f);
            eye.Close();
            ctx.Path(eye, flame);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(x - size * 0.3f, cy + size * 0.05f);
        // Draws the toothed upper lip from left to right, 0.1 of the size per step, with odd
        // points lower than even ones. The curve after it returns below them: its middle is about
        // 0.19 under cy and the teeth reach 0.12, so the mouth stays open.
        for (int k = 1; k <= 6; k++) mouth.LineTo(x - size * 0.3f + size * 0.1f * k, cy + size * (k % 2 == 1 ? 0.12f : 0.06f));
        mouth.QuadTo(x, cy + size * 0.32f, x - size * 0.3f, cy + size * 0.05f);
        mouth.Close();
        ctx.Path(mouth, flame);
    }

    private static void Present(PaintContext ctx, float x, float groundY, float size, SKColor paper, SKColor ribbon)
    {
        ctx.Mark(Prop.Presents);
        float w = size, h = size * 0.75f;
        ctx.Oval(x, groundY, w * 0.6f, w * 0.08f, ColorMath.Alpha(SKColors.Black, 0.2f));
        ctx.Rect(SKRect.Create(x - w / 2, groundY - h, w, h), PaintContext.Vertical(groundY - h, groundY, ColorMath.Lighten(paper, 0.15f), ColorMath.Darken(paper, 0.15f)));
        // The lid is a tenth wider than the box and sits on top of it. The ribbon follows both
        // because it runs over box and lid in one strip.
        ctx.Rect(x - w * 0.55f, groundY - h - size * 0.15f, w * 1.1f, size * 0.15f, ColorMath.Darken(paper, 0.1f));
        ctx.Rect(x - w * 0.07f, groundY - h - size * 0.15f, w * 0.14f, h + size * 0.15f, ribbon);
        ctx.Oval(x - size * 0.16f, groundY - h - size * 0.22f, size * 0.16f, size * 0.09f, ribbon);
        ctx.Oval(x + size * 0.16f, groundY - h - size * 0.22f, size * 0.16f, size * 0.09f, ribbon);
    }
}
