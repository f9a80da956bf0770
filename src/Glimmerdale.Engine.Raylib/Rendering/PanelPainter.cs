using System.Numerics;
using Glimmerdale.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// Plain panels: rectangles with optional rounded corners and an inner outline. Curved or rotated edges get a
/// one-pixel fade instead of a hard step, so they look smooth with or without multisampling. The fade is read
/// from a small ramp texture rather than from vertex colours, so multisampling cannot push it past its ends.
/// </summary>
internal sealed unsafe class PanelPainter : IDisposable
{
    private const int RampWidth = 64;

    /// <summary>Ramp coordinates of fully transparent and fully opaque (the centres of its end texels).</summary>
    private const float Clear = 0.5f / RampWidth, Opaque = (RampWidth - 0.5f) / RampWidth;

    private readonly Texture2D _ramp;
    private const int MaxSegments = 32;
    private const float MaxSagittaPixels = 0.2f;

    private readonly Vector2[][] _rings =
        [new Vector2[4 * (MaxSegments + 1)], new Vector2[4 * (MaxSegments + 1)], new Vector2[4 * (MaxSegments + 1)], new Vector2[4 * (MaxSegments + 1)]];

    /// <summary>Makes the ramp texture; needs the window's graphics context.</summary>
    public PanelPainter()
    {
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
            Quads.Solid(toScreen.TransformPoint(new Vector2(min.X, max.Y)), toScreen.TransformPoint(min),
                toScreen.TransformPoint(new Vector2(max.X, min.Y)), toScreen.TransformPoint(max), fill);
            return;
        }

        var segments = Segments((radius + halfPixel) * pixelsPerUnit);
        var n = 4 * (segments + 1);
        var centre = toScreen.TransformPoint((min + max) / 2f);

        if (!fill.IsInvisible)
        {
            Ring(_rings[0], toScreen, min, max, -halfPixel, radius, segments);
            Ring(_rings[1], toScreen, min, max, halfPixel, radius, segments);
            Fan(_rings[0], n, centre, fill);
            Band(_rings[0], _rings[1], n, fill, Opaque, Clear);
        }

        if (hasOutline)
        {
            // Thinner than a pixel: draw a pixel-wide line, fainter.
            var stroke = Math.Max(outlineWidth, 2 * halfPixel);
            if (outlineWidth < stroke) outline = outline.Scale(outlineWidth / stroke);
            stroke = Math.Min(stroke, Math.Min(width, height) / 2f);
            Ring(_rings[0], toScreen, min, max, -(stroke + halfPixel), radius, segments);
            Ring(_rings[1], toScreen, min, max, -(stroke - halfPixel), radius, segments);
            Ring(_rings[2], toScreen, min, max, -halfPixel, radius, segments);
            Ring(_rings[3], toScreen, min, max, halfPixel, radius, segments);
            Band(_rings[0], _rings[1], n, outline, Clear, Opaque);
            Band(_rings[1], _rings[2], n, outline, Opaque, Opaque);
            Band(_rings[2], _rings[3], n, outline, Opaque, Clear);
        }
    }

    private static int Segments(float radiusPixels)
    {
        if (radiusPixels <= 1f) return 1;
        var step = 2f * MathF.Acos(1f - MaxSagittaPixels / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, MaxSegments);
    }

    /// <summary>The outline of the box grown by <paramref name="grow"/> (negative: shrunk), corners keeping their centres.</summary>
    private static void Ring(Vector2[] dst, in Affine2 toScreen, Vector2 min, Vector2 max, float grow, float radius, int segments)
    {
        var centre = (min + max) / 2f;
        var x0 = Math.Min(min.X - grow, centre.X);
        var y0 = Math.Min(min.Y - grow, centre.Y);
        var x1 = Math.Max(max.X + grow, centre.X);
        var y1 = Math.Max(max.Y + grow, centre.Y);
        var r = Math.Max(radius + grow, 0f);
        r = Math.Min(r, Math.Min(x1 - x0, y1 - y0) / 2f);
        var k = 0;
        Corner(dst, ref k, toScreen, new Vector2(x1 - r, y0 + r), r, 3, segments);
        Corner(dst, ref k, toScreen, new Vector2(x1 - r, y1 - r), r, 0, segments);
        Corner(dst, ref k, toScreen, new Vector2(x0 + r, y1 - r), r, 1, segments);
        Corner(dst, ref k, toScreen, new Vector2(x0 + r, y0 + r), r, 2, segments);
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

    private void Fan(Vector2[] ring, int n, Vector2 centre, Rgba8 color)
    {
        for (var i = 0; i < n; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % n];
            Quads.Ramp(_ramp.Id, centre, a, b, b, Opaque, Opaque, Opaque, Opaque, color);
        }
    }

    private void Band(Vector2[] inner, Vector2[] outer, int n, Rgba8 color, float innerU, float outerU)
    {
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quads.Ramp(_ramp.Id, inner[i], outer[i], outer[j], inner[j], innerU, outerU, outerU, innerU, color);
        }
    }
}
