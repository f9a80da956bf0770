using System.Numerics;
using Glimmerdale.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// Plain panels: rectangles with optional rounded corners and an inner outline. Curved or rotated edges get a
/// one-pixel fade instead of a hard step, so they look smooth with or without multisampling. The fade is read
/// from a small ramp texture rather than from vertex colours, so multisampling cannot push it past its ends; and
/// since coordinates past the ramp's ends clamp, one quad can carry a panel's opaque inside and its fade together.
/// Opaque axis-aligned panels tell the draw list what they hide.
/// </summary>
internal sealed unsafe class PanelPainter : IDisposable
{
    private const int RampWidth = 64;

    /// <summary>Ramp coordinates of fully transparent and fully opaque (the centres of its end texels).</summary>
    private const float Clear = 0.5f / RampWidth, Opaque = (RampWidth - 0.5f) / RampWidth;

    private readonly Texture2D _ramp;
    private const int MaxSegments = 32;
    private const float MaxSagittaPixels = 0.2f;

    private readonly Vector2[] _centres = new Vector2[4];

    private readonly Vector2[][] _rings =
        [new Vector2[4 * (MaxSegments + 1)], new Vector2[4 * (MaxSegments + 1)], new Vector2[4 * (MaxSegments + 1)], new Vector2[4 * (MaxSegments + 1)]];

    private readonly DrawList _list;

    /// <summary>Makes the ramp texture; needs the window's graphics context.</summary>
    public PanelPainter(DrawList list)
    {
        _list = list;
        var pixels = new byte[RampWidth * 4];
        for (var i = 0; i < RampWidth; i++)
        {
            var v = (byte)Math.Round(255.0 * i / (RampWidth - 1));
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = pixels[i * 4 + 3] = v; // premultiplied white
        }
        fixed (byte* p = pixels)
            _ramp = Rl.LoadTextureFromImage(new Image
            {
                Data = p, Width = RampWidth, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        Rl.SetTextureFilter(_ramp, TextureFilter.Bilinear);
        Rl.SetTextureWrap(_ramp, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (_ramp.Id != 0) Rl.UnloadTexture(_ramp);
    }

    /// <param name="toScreen">Local units to screen pixels.</param>
    public void Draw(in Affine2 toScreen, Vector2 min, Vector2 max, float cornerRadius, Rgba8 fill, float outlineWidth, Rgba8 outline)
    {
        var width = max.X - min.X;
        var height = max.Y - min.Y;
        if (width <= 0 || height <= 0) return;
        var pixelsPerUnit = MathF.Sqrt(MathF.Abs(toScreen.Determinant));
        if (!(pixelsPerUnit > 0)) return;
        var halfPixel = 0.5f / pixelsPerUnit;
        var radius = Math.Clamp(cornerRadius, 0, Math.Min(width, height) / 2f);
        var hasOutline = outlineWidth > 0 && !outline.IsInvisible;

        if (radius * pixelsPerUnit < 0.5f && toScreen.B == 0 && toScreen.C == 0 && !hasOutline)
        {
            // Axis-aligned and square: exact pixel coverage, and tiles laid edge to edge show no seam.
            var a = toScreen.TransformPoint(min);
            var b = toScreen.TransformPoint(max);
            if (fill.A == 255) _list.Occlude(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            _list.Solid(toScreen.TransformPoint(new Vector2(min.X, max.Y)), a, toScreen.TransformPoint(new Vector2(max.X, min.Y)), b, fill);
            return;
        }

        var segments = Segments((radius + halfPixel) * pixelsPerUnit);
        var n = 4 * (segments + 1);
        var axisAligned = toScreen.B == 0 && toScreen.C == 0;

        if (!fill.IsInvisible && radius * pixelsPerUnit >= 1f)
        {
            // Inside and edge in one: the ramp's coordinate falls to clear at the outer ring and climbs a whole
            // ramp per pixel inwards, so past the first pixel it clamps to opaque.
            Ring(_rings[1], toScreen, min, max, halfPixel, radius, segments, _centres);
            if (fill.A == 255 && axisAligned) OccludeInside(_rings[1], n, 1f);
            FadedFill(_rings[1], segments, _centres, Clear + (Opaque - Clear) * (radius + halfPixel) * pixelsPerUnit, fill);
        }
        else if (!fill.IsInvisible)
        {
            // Corners too tight for that: an opaque inside and a separate pixel-wide fade around it.
            Ring(_rings[0], toScreen, min, max, -halfPixel, radius, segments, _centres);
            Ring(_rings[1], toScreen, min, max, halfPixel, radius, segments);
            if (fill.A == 255 && axisAligned) OccludeInside(_rings[0], n, 0f);
            Fill(_rings[0], segments, _centres, fill);
            Band(_rings[0], _rings[1], n, fill, Opaque, Clear);
        }

        if (hasOutline)
        {
            // Thinner than a pixel: draw a pixel-wide line, fainter.
            var stroke = Math.Max(outlineWidth, 2 * halfPixel);
            if (outlineWidth < stroke) outline = outline.Scale(outlineWidth / stroke);
            stroke = Math.Min(stroke, Math.Min(width, height) / 2f);
            // Two bands meeting at the stroke's middle, each fading over the pixel at its far side and clamping
            // to opaque in between.
            var middle = Clear + (Opaque - Clear) * (stroke / 2f + halfPixel) * pixelsPerUnit;
            Ring(_rings[0], toScreen, min, max, -(stroke + halfPixel), radius, segments);
            Ring(_rings[1], toScreen, min, max, -stroke / 2f, radius, segments);
            Ring(_rings[2], toScreen, min, max, halfPixel, radius, segments);
            Band(_rings[0], _rings[1], n, outline, Clear, middle);
            Band(_rings[1], _rings[2], n, outline, middle, Clear);
        }
    }

    private static int Segments(float radiusPixels)
    {
        if (radiusPixels <= 1f) return 1;
        var step = 2f * MathF.Acos(1f - MaxSagittaPixels / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, MaxSegments);
    }

    /// <summary>The outline of the box grown by <paramref name="grow"/> (negative: shrunk), corners keeping their centres.</summary>
    private static void Ring(Vector2[] dst, in Affine2 toScreen, Vector2 min, Vector2 max, float grow, float radius, int segments,
        Vector2[]? centres = null)
    {
        var centre = (min + max) / 2f;
        var x0 = Math.Min(min.X - grow, centre.X);
        var y0 = Math.Min(min.Y - grow, centre.Y);
        var x1 = Math.Max(max.X + grow, centre.X);
        var y1 = Math.Max(max.Y + grow, centre.Y);
        var r = Math.Max(radius + grow, 0f);
        r = Math.Min(r, Math.Min(x1 - x0, y1 - y0) / 2f);
        var k = 0;
        ReadOnlySpan<Vector2> c = [new(x1 - r, y0 + r), new(x1 - r, y1 - r), new(x0 + r, y1 - r), new(x0 + r, y0 + r)];
        for (var q = 0; q < 4; q++)
        {
            Corner(dst, ref k, toScreen, c[q], r, (q + 3) % 4, segments);
            if (centres is not null) centres[q] = toScreen.TransformPoint(c[q]);
        }
    }

    /// <summary>Cosine and sine around a quarter circle, per segment count, made once.</summary>
    private static readonly Vector2[]?[] QuarterArcs = new Vector2[]?[MaxSegments + 1];

    private static Vector2[] QuarterArc(int segments)
    {
        if (QuarterArcs[segments] is { } arc) return arc;
        arc = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 2f * i / segments);
            arc[i] = new Vector2(cos, sin);
        }
        return QuarterArcs[segments] = arc;
    }

    private static void Corner(Vector2[] dst, ref int k, in Affine2 toScreen, Vector2 centre, float r, int quarter, int segments)
    {
        var arc = QuarterArc(segments);
        for (var i = 0; i <= segments; i++)
        {
            var (c, s) = (arc[i].X, arc[i].Y);
            var d = quarter switch { 0 => new Vector2(c, s), 1 => new Vector2(-s, c), 2 => new Vector2(-c, -s), _ => new Vector2(s, -c) };
            dst[k++] = toScreen.TransformPoint(centre + r * d);
        }
    }

    /// <summary>
    /// The inside of a ring: a small fan in each corner around its centre, a strip along each side and the box
    /// between the four centres. Unlike one fan from the middle, that leaves the large parts as rectangles, which the
    /// draw list can cut around opaque panels above them, and no long slivers for the rasteriser.
    /// </summary>
    private void Fill(Vector2[] ring, int segments, Vector2[] centres, Rgba8 color) =>
        CornerFans(ring, segments, centres, Opaque, Opaque, color);

    /// <summary>
    /// The inside of the outer ring with its edge fade: the same fans and strips with the ramp coordinate
    /// <paramref name="inside"/> at the corners' centres and clear on the ring, and an opaque box between the centres.
    /// </summary>
    private void FadedFill(Vector2[] ring, int segments, Vector2[] centres, float inside, Rgba8 color) =>
        CornerFans(ring, segments, centres, inside, Clear, color);

    /// <summary>Corner fans, side strips and the middle box, with one ramp value at the centres and one on the ring.</summary>
    private void CornerFans(Vector2[] ring, int segments, Vector2[] centres, float atCentre, float onRing, Rgba8 color)
    {
        var perCorner = segments + 1;
        for (var q = 0; q < 4; q++)
        {
            var c = centres[q];
            var first = q * perCorner;
            // Two fan triangles to a quad: (c, a, b) and (c, b, d).
            for (var i = 0; i < segments; i += 2)
            {
                var a = ring[first + i];
                var b = ring[first + i + 1];
                var d = ring[first + Math.Min(i + 2, segments)];
                _list.Ramp(_ramp.Id, c, a, b, d, atCentre, onRing, onRing, onRing, color);
            }
            var next = (q + 1) % 4;
            _list.Ramp(_ramp.Id, c, ring[first + segments], ring[next * perCorner], centres[next], atCentre, onRing, onRing, atCentre, color);
        }
        _list.Ramp(_ramp.Id, centres[0], centres[1], centres[2], centres[3], Opaque, Opaque, Opaque, Opaque, color);
    }

    /// <summary>
    /// Tells the draw list where an axis-aligned opaque panel hides what is under it: the cross of the ring's full
    /// width between its corners' centres and its full height between them, less <paramref name="fadePixels"/> of
    /// edge fade inside the ring.
    /// </summary>
    private void OccludeInside(Vector2[] ring, int n, float fadePixels)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            x0 = MathF.Min(x0, ring[i].X); y0 = MathF.Min(y0, ring[i].Y);
            x1 = MathF.Max(x1, ring[i].X); y1 = MathF.Max(y1, ring[i].Y);
        }
        float cx0 = float.MaxValue, cy0 = float.MaxValue, cx1 = float.MinValue, cy1 = float.MinValue;
        foreach (var c in _centres)
        {
            cx0 = MathF.Min(cx0, c.X); cy0 = MathF.Min(cy0, c.Y);
            cx1 = MathF.Max(cx1, c.X); cy1 = MathF.Max(cy1, c.Y);
        }
        _list.Occlude(x0 + fadePixels, cy0, x1 - fadePixels, cy1);
        _list.Occlude(cx0, y0 + fadePixels, cx1, y1 - fadePixels);
    }

    private void Band(Vector2[] inner, Vector2[] outer, int n, Rgba8 color, float innerU, float outerU)
    {
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            _list.Ramp(_ramp.Id, inner[i], outer[i], outer[j], inner[j], innerU, outerU, outerU, innerU, color);
        }
    }
}
