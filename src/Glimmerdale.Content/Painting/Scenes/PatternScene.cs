/*
 * Fills the canvas with one of four ornamental patterns, all painted from a six-colour palette
 * made once per picture. Paint builds the palette, picks the pattern and runs Finish.Apply last,
 * over the completed painting. Mandala, Mosaic and StainedGlass share Rosette for their round
 * ornaments, while Quilt builds its blocks from small helpers that each draw inside one square.
 * Nothing is kept between calls: everything goes through the PaintContext and the palette array,
 * and later shapes cover earlier ones, so the order of drawing is part of each design.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Ornamental pictures: a mandala, a tile mosaic, a patchwork quilt or stained glass, in one seeded palette.</summary>
internal static class PatternScene
{
    /// <summary>
    /// Paint indexes these values by number, so their order decides which choice gives which
    /// pattern. Adding one also means raising the 4 passed to Choose and adding a case to the
    /// switch, where StainedGlass is the default.
    /// </summary>
    private enum Kind { Mandala, Mosaic, Quilt, StainedGlass }

    public static void Paint(PaintContext ctx)
    {
        var palette = Palette(ctx);
        switch (Enum.GetValues<Kind>()[ctx.Choose(4)])
        {
            case Kind.Mandala: Mandala(ctx, palette); break;
            case Kind.Mosaic: Mosaic(ctx, palette); break;
            case Kind.Quilt: Quilt(ctx, palette); break;
            default: StainedGlass(ctx, palette); break;
        }
        Finish.Apply(ctx, 0.22f, 0.15f);
    }

    /// <summary>Six colours around a seeded hue: neighbours on the colour wheel plus one opposite accent, light to dark.</summary>
    private static SKColor[] Palette(PaintContext ctx)
    {
        // the layout's second choice puts the hue in one half of the wheel or the other; the season leans it
        float lean = ctx.SeasonOrHint switch { Season.Winter => 200, Season.Spring => 90, Season.Summer => 20, _ => 30 };
        // With a layout set, the hue stays near one of two anchors 150 degrees apart: in winter a
        // choice of 0 or 1 gives 200 or 350, each moved by up to 30 either way. Without one, the
        // whole wheel is open and the season's lean is not used.
        float hue = ctx.Layout is int ? lean + ctx.Choose(2, 4) * 150 + ctx.Range(-30, 30) : ctx.Range(0, 360);
        float spread = ctx.Range(25, 50);
        // Slots have fixed roles elsewhere: 0 is the darkest and is darkened further for
        // backgrounds, 5 is the palest and feeds glow, grout and quilt cloth. Hues are passed
        // unwrapped, so a hue of 300 with a spread of 40 asks Hsl for 480 and 520.
        return new[]
        {
            ColorMath.Hsl(hue, 0.65f, 0.35f),
            ColorMath.Hsl(hue + spread, 0.7f, 0.5f),
            ColorMath.Hsl(hue - spread, 0.6f, 0.62f),
            ColorMath.Hsl(hue + 180, 0.7f, 0.55f),
            ColorMath.Hsl(hue + spread * 2, 0.75f, 0.72f),
            ColorMath.Hsl(hue + 180 + spread, 0.5f, 0.86f),
        };
    }

    private static void Mandala(PaintContext ctx, SKColor[] pal)
    {
        // Must stay the same mix as the one Rosette fades towards when dim is above zero, or the
        // dimmed lattice would no longer sink into this background.
        var bg = ColorMath.Darken(pal[0], 0.45f);
        // Reaches 5 units past each side, so rounding or edge smoothing leaves no bare rim.
        ctx.Rect(SKRect.Create(-5, -5, ctx.W + 10, ctx.H + 10), PaintContext.Radial(ctx.W / 2, ctx.H / 2, ctx.W * 0.7f,
            ColorMath.Lighten(bg, 0.15f), bg, ColorMath.Darken(bg, 0.3f)));
        // a lattice of small rosettes behind, so the corners are as busy as the centre
        float cell = ctx.Range(80, 120);
        // Both loops run past the far edges so that rosettes cut by the border are still drawn.
        // Alternate rows start half a cell to the right, which staggers the lattice.
        for (float y = 0; y < ctx.H + cell; y += cell)
        for (float x = (y / cell) % 2 * cell / 2; x < ctx.W + cell; x += cell)
            Rosette(ctx, x, y, cell * 0.38f, pal, 1, ctx.Int(5, 9), dim: 0.55f);
        // Sized from the height alone, so the main rosette spans 94% of it whatever the width. It
        // is painted after the lattice and the glow and covers both.
        float r = ctx.H * 0.47f;
        ctx.Glow(ctx.W / 2, ctx.H / 2, r * 1.25f, ColorMath.Alpha(pal[5], 0.35f));
        Rosette(ctx, ctx.W / 2, ctx.H / 2, r, pal, ctx.Int(7, 10), ctx.Pick(new[] { 8, 10, 12, 16 }), dim: 0f);
        // quarter rosettes in the corners
        foreach (var (cx, cy) in new[] { (0f, 0f), (ctx.W, 0f), (0f, ctx.H), (ctx.W, ctx.H) })
            Rosette(ctx, cx, cy, r * 0.55f, pal, 4, 12, dim: 0.1f);
    }

    /// <summary>Concentric rings of petals, dots and bands around a point.</summary>
    private static void Rosette(PaintContext ctx, float cx, float cy, float radius, SKColor[] pal, int layers, int symmetry, float dim)
    {
        // Colours wrap around the palette, so callers may pass any index from zero up. A positive
        // dim blends each one towards the dark background shade.
        SKColor C(int i) => dim > 0 ? ColorMath.Mix(pal[i % pal.Length], ColorMath.Darken(pal[0], 0.45f), dim) : pal[i % pal.Length];
        int start = ctx.Int(0, pal.Length);
        for (int layer = 0; layer < layers; layer++)
        {
            // Rings run from the rim inwards and split the radius evenly: with 4 layers and radius
            // 100 they span 100 to 75, 75 to 50, 50 to 25 and 25 to 0. Each ring's inner edge is
            // the next one's outer edge, and inner rings are painted over outer ones.
            float outer = radius * (1 - (float)layer / layers);
            float inner = radius * (1 - (float)(layer + 1) / layers);
            // In rosettes of more than three layers, the first ring and each third one after it
            // carry twice as many petals. The angles below use n rather than symmetry, so petals
            // narrow to fit.
            int n = symmetry * (layer % 3 == 0 && layers > 3 ? 2 : 1);
            var col = C(start + layer);
            var edge = ColorMath.Darken(col, 0.35f);
            // Drawn once per ring, outside the petal loop, so that a ring repeats a single shape.
            int shape = ctx.Int(0, 5);
            // Odd rings turn by half a petal's slot, which keeps the petals of successive rings
            // from lining up on the same spokes.
            float rot = (layer % 2) * (float)(DetMath.Pi / n);
            for (int i = 0; i < n; i++)
            {
                double a = rot + DetMath.Tau * i / n;
                float ca = (float)DetMath.Cos(a), sa = (float)DetMath.Sin(a);
                float half = (float)(DetMath.Pi / n);
                using var p = new SKPath();
                switch (shape)
                {
                    // Shapes 0 and 1 differ only in width, which comes from half the slot's chord
                    // at the outer edge. The control points sit 1.3 w to either side of the spoke,
                    // but a quadratic curve reaches only half that far: with outer 100 and 8
                    // petals, w is about 36 and the petal bulges about 24 each way.
                    case 0:
                    case 1:
                    {
                        // pointed petal from the inner ring to the outer
                        float w = outer * (float)DetMath.Sin(half) * (shape == 0 ? 0.95f : 0.6f);
                        var tip = new SKPoint(cx + ca * outer, cy + sa * outer);
                        var root = new SKPoint(cx + ca * inner, cy + sa * inner);
                        var mid = new SKPoint(cx + ca * (inner + outer) / 2, cy + sa * (inner + outer) / 2);
                        p.MoveTo(root);
                        p.QuadTo(mid.X - sa * w * 1.3f, mid.Y + ca * w * 1.3f, tip.X, tip.Y);
                        p.QuadTo(mid.X + sa * w * 1.3f, mid.Y - ca * w * 1.3f, root.X, root.Y);
                        p.Close();
                        break;
                    }
                    // The circle's radius is the smaller of half the ring's depth and slightly
                    // more than half the slot's width at that distance, so crowded inner rings get
                    // smaller scallops instead of heavily overlapping ones.
                    case 2:
                    {
                        // round scallop
                        float rr = (outer - inner) * 0.5f;
                        float d = inner + rr;
                        p.AddCircle(cx + ca * d, cy + sa * d, Math.Min(rr, d * (float)DetMath.Sin(half) * 1.05f));
                        break;
                    }
                    case 3:
                    {
                        // arch segment of a band
                        float a0 = (float)(a - half * 0.9), a1 = (float)(a + half * 0.9);
                        // The sides stop at 92% of the outer radius and the control point lies at
                        // 108%, so for a narrow segment the top of the arch lands at about 100%.
                        // Using 0.9 of the half angle leaves a gap between segments.
                        p.MoveTo(cx + (float)DetMath.Cos(a0) * inner, cy + (float)DetMath.Sin(a0) * inner);
                        p.LineTo(cx + (float)DetMath.Cos(a0) * outer * 0.92f, cy + (float)DetMath.Sin(a0) * outer * 0.92f);
                        p.QuadTo(cx + ca * outer * 1.08f, cy + sa * outer * 1.08f, cx + (float)DetMath.Cos(a1) * outer * 0.92f, cy + (float)DetMath.Sin(a1) * outer * 0.92f);
                        p.LineTo(cx + (float)DetMath.Cos(a1) * inner, cy + (float)DetMath.Sin(a1) * inner);
                        p.Close();
                        break;
                    }
                    default:
                    {
                        // teardrop pointing inwards
                        float d = (inner + outer) / 2, rr = (outer - inner) * 0.42f;
                        // The round end reaches d + rr, which is 92% of the way across the ring,
                        // so it stays inside the outer edge.
                        p.AddCircle(cx + ca * (d + rr * 0.2f), cy + sa * (d + rr * 0.2f), rr * 0.8f);
                        p.MoveTo(cx + ca * inner, cy + sa * inner);
                        p.LineTo(cx + ca * d - sa * rr * 0.7f, cy + sa * d + ca * rr * 0.7f);
                        p.LineTo(cx + ca * d + sa * rr * 0.7f, cy + sa * d - ca * rr * 0.7f);
                        p.Close();
                        break;
                    }
                }
                // The gradient is centred on the rosette, not on the petal, so all petals of a
                // ring shade alike from the centre outwards.
                ctx.Path(p, PaintContext.Radial(cx, cy, outer, ColorMath.Lighten(col, 0.25f), col, ColorMath.Darken(col, 0.15f)));
                ctx.Canvas.DrawPath(p, ctx.Stroke(edge, Math.Max(0.8f, radius * 0.006f)));
                if (outer - inner > radius * 0.06f)
                {
                    // Places the dot at 60% of the ring's depth, nearer the rim, where a petal has
                    // more room.
                    float dd = (inner * 0.4f + outer * 0.6f);
                    ctx.Circle(cx + ca * dd, cy + sa * dd, (outer - inner) * 0.08f, C(start + layer + 2));
                }
            }
            // a ring of little beads between layers
            if (layer % 2 == 1 && inner > radius * 0.1f)
            {
                // Beads sit on the inner edge of odd rings and are drawn before the next ring,
                // which can cover part of them. With 4 layers only the second ring gets beads, at
                // half the radius; the last ring's inner radius is zero and fails the test above.
                int beads = n * 2;
                for (int i = 0; i < beads; i++)
                {
                    double a = DetMath.Tau * i / beads;
                    ctx.Circle(cx + (float)DetMath.Cos(a) * inner, cy + (float)DetMath.Sin(a) * inner, radius * 0.012f + 0.8f, C(start + layer + 4));
                }
            }
        }
        // The two discs hide the point where the innermost petals meet, so they have to come after
        // the ring loop.
        ctx.Circle(cx, cy, radius * 0.08f, C(start + 3));
        ctx.Circle(cx, cy, radius * 0.045f, C(start + 5));
    }

    private static void Mosaic(PaintContext ctx, SKColor[] pal)
    {
        var grout = ColorMath.Mix(new SKColor(0xF2, 0xEC, 0xE0), pal[5], 0.3f);
        ctx.Rect(-5, -5, ctx.W + 10, ctx.H + 10, grout);
        // a few centres whose ripples overlap decide each tile's colour
        var centres = Enumerable.Range(0, ctx.Int(2, 5)).Select(_ => (X: ctx.Range(0, ctx.W), Y: ctx.Range(0, ctx.H), F: ctx.Range(0.012f, 0.03f))).ToArray();
        float angle = ctx.Range(0, 3.14f);
        float tile = ctx.Range(22, 32);
        bool hex = ctx.Chance(0.5);
        // Hexagon rows sit 0.866 tile apart (half the square root of 3), because staggered rows
        // interlock. Square rows are a full tile apart.
        float rowH = hex ? tile * 0.866f : tile;
        int row = 0;
        for (float y = -tile; y < ctx.H + tile; y += rowH, row++)
        for (float x = -tile + (hex && row % 2 == 1 ? tile / 2 : 0); x < ctx.W + tile; x += tile)
        {
            double v = 0;
            foreach (var c in centres)
            {
                float dx = x - c.X, dy = y - c.Y;
                // Each centre adds a sine wave of the tile's distance from it, with F setting how
                // tight the ripples are. The tilted wave added after the loop counts as one more
                // term, hence the division by centres.Length + 1 below.
                v += DetMath.Sin(Math.Sqrt(dx * dx + dy * dy) * c.F);
            }
            v += DetMath.Sin((x * DetMath.Cos(angle) + y * DetMath.Sin(angle)) * 0.01);
            // The averaged wave from -1 to 1 becomes 0 to 9, then wraps round the six colours: a
            // value of 0 gives 4.5 and slot 4, while 0.5 gives 6.75 and wraps to slot 0. The low
            // slots therefore turn up in two separate bands.
            int idx = (int)Math.Floor((v / (centres.Length + 1) + 1) / 2 * pal.Length * 1.5) % pal.Length;
            if (idx < 0) idx += pal.Length;
            var col = ctx.Jitter(pal[idx], 5, 0.06f, 0.06f);
            float g = tile * 0.07f;
            using var p = new SKPath();
            if (hex)
            {
                // 0.577 tile is the centre-to-corner distance of a hexagon one tile wide. Starting
                // at 30 degrees puts a point at top and bottom and upright sides left and right,
                // matching the row spacing. Taking g off the radius leaves the grout showing.
                for (int k = 0; k < 6; k++)
                {
                    double a = DetMath.Pi / 6 + DetMath.Tau * k / 6;
                    float px = x + (float)DetMath.Cos(a) * (tile * 0.577f - g), py = y + (float)DetMath.Sin(a) * (tile * 0.577f - g);
                    if (k == 0) p.MoveTo(px, py); else p.LineTo(px, py);
                }
                p.Close();
            }
            else
            {
                // The wobble stays below the inset g (0.06 against 0.07 of a tile), so a corner
                // cannot leave its own cell and neighbours never touch.
                float j = tile * 0.06f;
                p.MoveTo(x - tile / 2 + g + ctx.Range(-j, j), y - tile / 2 + g + ctx.Range(-j, j));
                p.LineTo(x + tile / 2 - g + ctx.Range(-j, j), y - tile / 2 + g + ctx.Range(-j, j));
                p.LineTo(x + tile / 2 - g + ctx.Range(-j, j), y + tile / 2 - g + ctx.Range(-j, j));
                p.LineTo(x - tile / 2 + g + ctx.Range(-j, j), y + tile / 2 - g + ctx.Range(-j, j));
                p.Close();
            }
            ctx.Path(p, PaintContext.Linear(new SKPoint(x - tile / 2, y - tile / 2), new SKPoint(x + tile / 2, y + tile / 2),
                ColorMath.Lighten(col, 0.18f), ColorMath.Darken(col, 0.12f)));
        }
        // a central medallion
        float r = ctx.H * ctx.Range(0.22f, 0.3f);
        // Pulls the first ripple centre towards the middle: any position across the canvas maps to
        // between 35% and 65% of its width, and likewise for the height.
        float mx = centres[0].X * 0.3f + ctx.W * 0.35f, my = centres[0].Y * 0.3f + ctx.H * 0.35f;
        ctx.Circle(mx, my, r * 1.06f, grout);
        Rosette(ctx, mx, my, r, pal, 5, 12, dim: 0f);
    }

    private static void Quilt(PaintContext ctx, SKColor[] pal)
    {
        int rows = ctx.Int(4, 6);
        // Blocks are square and fill the height exactly, so the columns usually overrun the width
        // and x0 splits the excess. For a canvas of 800 by 480 with 4 rows, a block is 120, there
        // are 7 columns and x0 is -20.
        float block = ctx.H / rows;
        int cols = (int)Math.Ceiling(ctx.W / block);
        float x0 = (ctx.W - cols * block) / 2;
        var thread = new SKColor(0xFF, 0xFA, 0xEE);
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            float x = x0 + c * block, y = r * block;
            int kind = (r * 3 + c * 5 + ctx.Int(0, 2)) % 5;
            var a = pal[ctx.Int(0, pal.Length)];
            // Steps 2 to 4 slots on from a, modulo six, so b is taken from a different slot.
            var b = pal[(Array.IndexOf(pal, a) + ctx.Int(2, 5)) % pal.Length];
            var bg = ColorMath.Lighten(pal[5], 0.3f);
            // The cloth goes down first because stars and hearts leave much of it visible. The log
            // cabin and nine-patch blocks cover it completely.
            Fabric(ctx, SKRect.Create(x, y, block, block), bg, ctx.Int(0, 3));
            switch (kind)
            {
                case 0: HalfSquares(ctx, x, y, block, a, b); break;
                case 1: Star(ctx, x, y, block, a, b); break;
                case 2: LogCabin(ctx, x, y, block, pal); break;
                case 3: NinePatch(ctx, x, y, block, a, b); break;
                // hearts only around Valentine's Day; a star block the rest of the year
                default:
                    if (ctx.Hearts) Heart(ctx, x, y, block, a, b);
                    else Star(ctx, x, y, block, b, a);
                    break;
            }
            // stitches along the seams
            var stitch = ctx.Stroke(ColorMath.Alpha(thread, 0.85f), block * 0.012f, SKStrokeCap.Butt);
            using var dash = SKPathEffect.CreateDash(new[] { block * 0.03f, block * 0.02f }, 0);
            stitch.PathEffect = dash;
            ctx.Canvas.DrawRect(x + block * 0.04f, y + block * 0.04f, block * 0.92f, block * 0.92f, stitch);
            // The dash is disposed at the end of this pass, but the paint is not disposed here, so
            // the effect is detached to keep the paint from holding a dead one.
            stitch.PathEffect = null;
            ctx.Canvas.DrawRect(x, y, block, block, ctx.Stroke(ColorMath.Alpha(ColorMath.Darken(pal[0], 0.3f), 0.5f), block * 0.012f));
        }
    }

    /// <summary>A square of cloth: plain, dotted or striped.</summary>
    private static void Fabric(PaintContext ctx, SKRect r, SKColor color, int print)
    {
        ctx.Rect(r.Left, r.Top, r.Width, r.Height, color);
        ctx.Canvas.Save();
        // Stripes start a full height left of the square and slant up across it, so without the
        // clip they would spill onto neighbouring patches. Save and Restore must stay paired, or
        // the clip would affect later drawing.
        ctx.Canvas.ClipRect(r);
        var ink = ColorMath.Alpha(ColorMath.Darken(color, 0.15f), 0.8f);
        float s = r.Width / 10;
        if (print == 1)
            for (float y = r.Top + s / 2; y < r.Bottom; y += s)
            for (float x = r.Left + s / 2 + ((int)((y - r.Top) / s) % 2) * s / 2; x < r.Right; x += s)
                ctx.Circle(x, y, s * 0.15f, ink);
        else if (print == 2)
            for (float x = r.Left - r.Height; x < r.Right; x += s * 0.8f)
                ctx.Line(x, r.Bottom, x + r.Height, r.Top, ink, s * 0.15f);
        ctx.Canvas.Restore();
    }

    private static void HalfSquares(PaintContext ctx, float x, float y, float s, SKColor a, SKColor b)
    {
        float h = s / 2;
        for (int i = 0; i < 4; i++)
        {
            float qx = x + (i % 2) * h, qy = y + (i / 2) * h;
            using var t = new SKPath();
            bool flip = (i == 1 || i == 2);
            t.MoveTo(qx, qy);
            t.LineTo(qx + h, flip ? qy : qy + h);
            t.LineTo(flip ? qx : qx + h, qy + h);
            t.Close();
            if (flip) { t.Reset(); t.MoveTo(qx + h, qy); t.LineTo(qx + h, qy + h); t.LineTo(qx, qy + h); t.Close(); }
            ctx.Path(t, i % 2 == 0 ? a : b);
        }
        ctx.Circle(x + h, y + h, s * 0.08f, ColorMath.Lighten(b, 0.4f));
    }

    private static void Star(PaintContext ctx, float x, float y, float s, SKColor a, SKColor b)
    {
        float cx = x + s / 2, cy = y + s / 2;
        using var p = new SKPath();
        // Sixteen points at 22.5 degree steps from the top alternate between the long and short
        // radius, giving eight tips. At 0.44 of the block the tips stay inside its edges.
        for (int i = 0; i < 16; i++)
        {
            double ang = -DetMath.Pi / 2 + DetMath.Pi * i / 8;
            float r = i % 2 == 0 ? s * 0.44f : s * 0.2f;
            float px = cx + (float)DetMath.Cos(ang) * r, py = cy + (float)DetMath.Sin(ang) * r;
            if (i == 0) p.MoveTo(px, py); else p.LineTo(px, py);
        }
        p.Close();
        ctx.Path(p, a);
        ctx.Circle(cx, cy, s * 0.16f, b);
        ctx.Circle(cx, cy, s * 0.07f, ColorMath.Lighten(a, 0.4f));
    }

    private static void LogCabin(PaintContext ctx, float x, float y, float s, SKColor[] pal)
    {
        int rings = 4;
        // Each pass paints a smaller square over the last, with sides of 1, 0.75, 0.5 and 0.25 of
        // the block, then darkens its left half. The palette slots used are 1, 3, 5 and 1 again.
        // The centre square, 0.2 wide, fits inside the smallest.
        for (int i = 0; i < rings; i++)
        {
            float inset = s * 0.5f * i / rings;
            ctx.Rect(x + inset, y + inset, s - inset * 2, s - inset * 2, pal[(i * 2 + 1) % pal.Length]);
            ctx.Rect(x + inset, y + inset, (s - inset * 2) / 2, s - inset * 2, ColorMath.Darken(pal[(i * 2 + 1) % pal.Length], 0.12f));
        }
        ctx.Rect(x + s * 0.4f, y + s * 0.4f, s * 0.2f, s * 0.2f, new SKColor(0xE8, 0x4F, 0x4F));
    }

    private static void NinePatch(PaintContext ctx, float x, float y, float s, SKColor a, SKColor b)
    {
        float t = s / 3;
        for (int i = 0; i < 9; i++)
        {
            // Even positions are the four corners and the centre, so a gets five patches and b
            // four. The print follows the column: plain, dotted, striped.
            var col = i % 2 == 0 ? a : b;
            Fabric(ctx, SKRect.Create(x + (i % 3) * t, y + (i / 3) * t, t, t), col, i % 3);
        }
    }

    private static void Heart(PaintContext ctx, float x, float y, float s, SKColor a, SKColor b)
    {
        ctx.Mark(Prop.Heart);
        ctx.Circle(x + s / 2, y + s / 2, s * 0.42f, ColorMath.Lighten(b, 0.2f));
        float cx = x + s / 2, cy = y + s * 0.55f, r = s * 0.3f;
        using var p = new SKPath();
        // Runs from the bottom tip up the left lobe to the notch, then back down a mirrored right
        // lobe. In a block of 100 at y = 0 the tip is at 85 and the notch at 38.5.
        p.MoveTo(cx, cy + r);
        p.CubicTo(cx - r * 1.6f, cy - r * 0.1f, cx - r * 0.9f, cy - r * 1.3f, cx, cy - r * 0.55f);
        p.CubicTo(cx + r * 0.9f, cy - r * 1.3f, cx + r * 1.6f, cy - r * 0.1f, cx, cy + r);
        p.Close();
        ctx.Path(p, PaintContext.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, ColorMath.Lighten(a, 0.3f), a));
    }

    private static void StainedGlass(PaintContext ctx, SKColor[] pal)
    {
        var lead = new SKColor(0x2A, 0x24, 0x30);
        ctx.Rect(-5, -5, ctx.W + 10, ctx.H + 10, lead);
        float cell = ctx.Range(70, 100);
        // The extra three columns and rows, with the -1 shift below, put sites beyond each edge so
        // that panes reach the border.
        int cols = (int)(ctx.W / cell) + 3, rows = (int)(ctx.H / cell) + 3;
        var sites = new SKPoint[cols, rows];
        // All sites must exist before any pane is cut, since a pane depends on neighbours on every
        // side. Keeping each site 0.15 to 0.85 across its grid square holds neighbours at least
        // 0.3 of a cell apart.
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
            sites[i, j] = new SKPoint((i - 1 + ctx.Range(0.15f, 0.85f)) * cell, (j - 1 + ctx.Range(0.15f, 0.85f)) * cell);
        float cx = ctx.W / 2, cy = ctx.H / 2;
        float ringF = ctx.Range(0.008f, 0.014f);
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
        {
            var site = sites[i, j];
            // A pane starts as a square four cells wide and is cut down to the area nearer to its
            // site than to any site within two grid steps. Where the grid ends and a neighbour is
            // missing, the square itself is the limit.
            var poly = new List<SKPoint>
            {
                new(site.X - cell * 2, site.Y - cell * 2), new(site.X + cell * 2, site.Y - cell * 2),
                new(site.X + cell * 2, site.Y + cell * 2), new(site.X - cell * 2, site.Y + cell * 2),
            };
            for (int dj = -2; dj <= 2; dj++)
            for (int di = -2; di <= 2; di++)
            {
                int ni = i + di, nj = j + dj;
                if ((di == 0 && dj == 0) || ni < 0 || nj < 0 || ni >= cols || nj >= rows) continue;
                poly = ClipHalfPlane(poly, site, sites[ni, nj]);
            }
            // Fewer than three corners enclose no area, and poly[0] below would throw on an empty
            // list.
            if (poly.Count < 3) continue;
            float dx = site.X - cx, dy = site.Y - cy;
            double ring = DetMath.Sin(Math.Sqrt(dx * dx + dy * dy) * ringF * DetMath.Pi);
            // The ring wave alone gives slots 0 to 4, since (ring + 1) * 2.4 never exceeds 4.8.
            // One pane in five or so adds a random offset, which breaks up the rings and is the
            // only way to reach slot 5.
            int idx = ((int)Math.Floor((ring + 1) * 2.4) + (ctx.Chance(0.2) ? ctx.Int(0, pal.Length) : 0)) % pal.Length;
            var col = ctx.Jitter(pal[idx], 6, 0.05f, 0.05f);
            using var p = new SKPath();
            // Pulling each corner 3.5 units towards the site uncovers the dark base between panes
            // as lead lines.
            p.MoveTo(Shrink(poly[0], site, 3.5f));
            for (int k = 1; k < poly.Count; k++) p.LineTo(Shrink(poly[k], site, 3.5f));
            p.Close();
            ctx.Path(p, PaintContext.Radial(site.X - cell * 0.2f, site.Y - cell * 0.25f, cell * 0.8f,
                ColorMath.Lighten(col, 0.45f), col, ColorMath.Darken(col, 0.2f)));
        }
        // light pouring through from above
        ctx.Glow(ctx.W * ctx.Range(0.3f, 0.7f), ctx.H * 0.3f, ctx.W * 0.5f, ColorMath.Alpha(new SKColor(0xFF, 0xF8, 0xE0), 0.25f));
        float r = ctx.H * 0.2f;
        ctx.Circle(cx, cy, r * 1.08f, lead);
        Rosette(ctx, cx, cy, r, pal, 4, 10, dim: 0f);
    }

    private static SKPoint Shrink(SKPoint p, SKPoint towards, float by)
    {
        float dx = towards.X - p.X, dy = towards.Y - p.Y;
        float len = (float)Math.Sqrt(dx * dx + dy * dy);
        // A point already within reach lands on the target itself, which prevents overshooting and
        // a division by zero when the two coincide.
        return len <= by ? towards : new SKPoint(p.X + dx / len * by, p.Y + dy / len * by);
    }

    /// <summary>Keeps the part of a convex polygon nearer to <paramref name="site"/> than to <paramref name="other"/>.</summary>
    private static List<SKPoint> ClipHalfPlane(List<SKPoint> poly, SKPoint site, SKPoint other)
    {
        float mx = (site.X + other.X) / 2, my = (site.Y + other.Y) / 2;
        float nx = other.X - site.X, ny = other.Y - site.Y;
        // Negative on the site's side of the line midway between the two points, zero on it and
        // positive beyond. If both points were equal it would be zero everywhere and nothing would
        // be cut.
        float Side(SKPoint p) => (p.X - mx) * nx + (p.Y - my) * ny;
        var result = new List<SKPoint>(poly.Count + 1);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float sa = Side(a), sb = Side(b);
            if (sa <= 0) result.Add(a);
            // An edge that crosses the line adds the crossing point, which keeps the corners in
            // order for the next cut. The signs differ here, so sa - sb cannot be zero: with sa =
            // -3 and sb = 1, t is 0.75. An empty polygon skips the loop and stays empty.
            if ((sa <= 0) != (sb <= 0))
            {
                float t = sa / (sa - sb);
                result.Add(new SKPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
            }
        }
        return result;
    }
}
