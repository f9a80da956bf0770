/*
 * Builds craggy mountains out of filled polygons. Range scatters summits across the picture and
 * calls Peak for each; Peak can also be called alone. Peak gets its two flanks and the dividing
 * ridge from Jagged as three lines sharing one summit, then paints in layers whose order matters:
 * lit body, shaded right side, then facets, gullies and snow clipped to the body. y grows
 * downward, so top is expected to be less than baseY.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Craggy mountain peaks with a lit and a shaded face and snow on their tops.</summary>
internal static class Peaks
{
    /// <summary>
    /// Lit colours the whole body and Shade the part to the right of the ridge. Haze is mixed into
    /// both towards the foot, so the base fades.
    /// </summary>
    public sealed record Look(SKColor Lit, SKColor Shade, SKColor Snow, SKColor SnowShade, SKColor Haze);

    /// <summary>A row of peaks standing on a base line, drawn from the lowest up so high peaks stay in front.</summary>
    public static void Range(PaintContext ctx, float baseY, float minTop, float maxTop, int count, Look look, float snowLine)
    {
        ctx.Mark(Prop.Mountain);
        var peaks = new List<(float X, float Top, float Left, float Right)>();
        for (int i = 0; i < count; i++)
        {
            // Gives each summit an equal slot and keeps it to the middle 60 percent, so neighbours
            // are at least 0.4 of a slot apart. For 4 peaks on a width of 800 that is 80.
            float x = (i + ctx.Range(0.2f, 0.8f)) / count * ctx.W;
            float top = ctx.Range(minTop, maxTop);
            float h = baseY - top;
            peaks.Add((x, top, h * ctx.Range(0.9f, 1.6f), h * ctx.Range(0.9f, 1.6f)));
        }
        // A larger Top is a lower summit, hence the descending order: a peak with Top 300 is
        // painted before one with Top 100.
        foreach (var p in peaks.OrderByDescending(p => p.Top))
            Peak(ctx, p.X, p.Top, baseY, p.Left, p.Right, look, snowLine);
    }

    public static void Peak(PaintContext ctx, float x, float top, float baseY, float halfLeft, float halfRight, Look look,
        float snowLine)
    {
        ctx.Mark(Prop.Mountain);
        float h = baseY - top;
        var left = Jagged(ctx, new SKPoint(x, top), new SKPoint(x - halfLeft, baseY + 5), h * 0.07f, 5);
        var right = Jagged(ctx, new SKPoint(x, top), new SKPoint(x + halfRight, baseY + 5), h * 0.07f, 5);
        var ridge = Jagged(ctx, new SKPoint(x, top), new SKPoint(x + halfRight * ctx.Range(0.05f, 0.35f), baseY + 5), h * 0.05f, 5);
        using var body = new SKPath();
        body.MoveTo(left[0]);
        foreach (var p in left.Skip(1)) body.LineTo(p);
        // Both flanks are listed from summit to foot, so the right one is walked backwards; taken
        // forwards, the outline would cross itself.
        for (int i = right.Count - 1; i >= 0; i--) body.LineTo(right[i]);
        body.Close();
        using var shade = new SKPath();
        shade.MoveTo(ridge[0]);
        foreach (var p in ridge.Skip(1)) shade.LineTo(p);
        for (int i = right.Count - 1; i >= 0; i--) shade.LineTo(right[i]);
        shade.Close();

        ctx.Path(body, PaintContext.Vertical(top, baseY, look.Lit, ColorMath.Mix(look.Lit, look.Haze, 0.55f)));
        ctx.Path(shade, PaintContext.Vertical(top, baseY, look.Shade, ColorMath.Mix(look.Shade, look.Haze, 0.5f)));

        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(body, antialias: true);
        // rock facets: planes of the mountain catching more or less light
        int facets = (int)(h / 6);
        for (int i = 0; i < facets; i++)
        {
            float t = ctx.Range(0.08f, 1f);
            float fx = x + ctx.Range(-halfLeft, halfRight) * t, fy = top + h * t;
            float fs = h * ctx.Range(0.05f, 0.14f);
            using var facet = new SKPath();
            facet.MoveTo(fx, fy - fs);
            facet.LineTo(fx + fs * ctx.Range(0.3f, 0.9f), fy + fs * ctx.Range(0.2f, 0.8f));
            facet.LineTo(fx - fs * ctx.Range(0.3f, 0.9f), fy + fs * ctx.Range(0.2f, 0.8f));
            facet.Close();
            bool inShade = fx > x + (fx - x) * 0 && shade.Contains(fx, fy);
            var baseColor = inShade ? look.Shade : look.Lit;
            var c = ctx.Chance(0.5) ? ColorMath.Lighten(baseColor, ctx.Range(0.05f, 0.18f)) : ColorMath.Darken(baseColor, ctx.Range(0.05f, 0.2f));
            ctx.Path(facet, ColorMath.Alpha(ColorMath.Mix(c, look.Haze, t * 0.4f), 0.6f));
        }
        // gullies running down the faces
        for (int i = 0; i < 12; i++)
        {
            float t = ctx.Range(0.1f, 0.6f);
            var start = new SKPoint(x + ctx.Range(-halfLeft, halfRight) * t * 0.6f, top + h * t * 0.6f);
            var gully = Jagged(ctx, start, new SKPoint(start.X + ctx.Range(-0.3f, 0.3f) * h, start.Y + h * ctx.Range(0.2f, 0.45f)), h * 0.03f, 3);
            using var g = new SKPath();
            g.MoveTo(gully[0]);
            foreach (var p in gully.Skip(1)) g.LineTo(p);
            ctx.Canvas.DrawPath(g, ctx.Stroke(ColorMath.Alpha(ColorMath.Darken(look.Shade, 0.25f), 0.45f), Math.Max(1f, h * 0.012f)));
        }
        // snowLine is a fraction of the height: 0.4 on a peak 300 high puts snowY 120 below the
        // summit. Zero or less means no snow.
        if (snowLine > 0)
        {
            // snow reaches further down in the gullies: a ragged lower edge with tongues
            float snowY = top + h * snowLine;
            using var snow = new SKPath();
            snow.MoveTo(x - halfLeft - 10, top - 10);
            snow.LineTo(x + halfRight + 10, top - 10);
            float span = halfLeft + halfRight;
            int teeth = 9;
            for (int i = teeth; i >= 0; i--)
            {
                float tx = x - halfLeft + span * i / teeth;
                // Before the ragged offset, the snow hangs lowest beneath the summit and thins to
                // 0.4 of that depth at the foot of the wider side, so 120 becomes 48.
                float edgeY = top + (snowY - top) * (0.4f + 0.6f * (1 - Math.Abs(tx - x) / Math.Max(halfLeft, halfRight)));
                snow.LineTo(tx, edgeY + (i % 2 == 0 ? ctx.Range(10, 35) : -ctx.Range(0, 15)) * h / 400);
            }
            snow.Close();
            ctx.Path(snow, PaintContext.Vertical(top, snowY, ColorMath.Lighten(look.Snow, 0.3f), look.Snow));
            // This clip intersects with the body's, so the second pass over the same snow
            // recolours only the shaded face. The single Restore below undoes both clips.
            ctx.Canvas.ClipPath(shade, antialias: true);
            ctx.Path(snow, PaintContext.Vertical(top, snowY, look.SnowShade, ColorMath.Darken(look.SnowShade, 0.08f)));
        }
        ctx.Canvas.Restore();
    }

    /// <summary>Midpoint displacement between two points: a craggy line.</summary>
    public static List<SKPoint> Jagged(PaintContext ctx, SKPoint a, SKPoint b, float roughness, int depth)
    {
        var points = new List<SKPoint> { a, b };
        float r = roughness;
        // Each pass puts a shifted midpoint into every segment, so 2 points become 3, 5, 9 and
        // finally 2^depth + 1. The ends a and b are never moved, which lets Peak join its lines at
        // one summit.
        for (int d = 0; d < depth; d++)
        {
            var next = new List<SKPoint>(points.Count * 2);
            for (int i = 0; i < points.Count - 1; i++)
            {
                var p = points[i];
                var q = points[i + 1];
                float dx = q.X - p.X, dy = q.Y - p.Y;
                float len = (float)Math.Sqrt(dx * dx + dy * dy);
                // Coinciding points have no direction; a zero normal keeps the midpoint in place
                // instead of producing NaN coordinates.
                float nx = len > 0 ? -dy / len : 0, ny = len > 0 ? dx / len : 0;
                float off = ctx.Range(-r, r);
                next.Add(p);
                next.Add(new SKPoint((p.X + q.X) / 2 + nx * off, (p.Y + q.Y) / 2 + ny * off));
            }
            next.Add(points[^1]);
            points = next;
            // Shifts shrink along with the segments: a roughness of 20 allows 20, then 11, then
            // about 6, so later passes add only finer detail.
            r *= 0.55f;
        }
        return points;
    }
}
