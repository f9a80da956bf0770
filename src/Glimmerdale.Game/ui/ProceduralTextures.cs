/*
 * Computes small textures pixel by pixel in code. Each method fills a row-major RGBA buffer, four
 * bytes to a pixel with the top row first, and wraps it in a new texture on every call, so a
 * caller that needs one repeatedly should keep it. Sizes are fractions of the picture's side,
 * while edges are softened over about one pixel by adding 0.5 to a distance in pixels and
 * clamping. The ring and the network sign are white with their shape in alpha; the table and the
 * coin carry their own colours.
 */
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>Small pictures the interface draws itself (gradients, rings), so no picture files ship.</summary>
public static class ProceduralTextures
{
    /// <summary>A vertical gradient with a soft vignette: the table the pieces lie on.</summary>
    public static Texture Table(Color centre, Color edge, int width = 320, int height = 180)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var dx = (x + 0.5f) / width - 0.5f;
            // Measured from 0.45 of the height, so the light spot sits a little above the middle.
            var dy = (y + 0.5f) / height - 0.45f;
            var d = MathF.Min(1f, MathF.Sqrt(dx * dx * 1.1f + dy * dy * 1.6f) * 1.55f);
            // Smoothstep: the blend starts and ends with no slope, so no ring shows where d
            // reaches 1.
            var t = d * d * (3 - 2 * d);
            // A faint weave so the table is not a flat colour.
            var weave = ((x + y) % 4 == 0 ? 0.012f : 0f) - ((x - y + 1000) % 6 == 0 ? 0.01f : 0f);
            var c = Color.Lerp(centre, edge, t);
            var i = (y * width + x) * 4;
            // The weave shifts a channel by at most about 3 of 255, and ToByte clamps it at both
            // ends.
            px[i] = ToByte(c.R + weave);
            px[i + 1] = ToByte(c.G + weave);
            px[i + 2] = ToByte(c.B + weave);
            px[i + 3] = 255;
        }
        return new Texture("table", width, height, px);
    }

    /// <summary>An open ring with an arrow head: the turn indicator.</summary>
    public static Texture TurnRing(int size = 128)
    {
        var px = new byte[size * size * 4];
        var c = size / 2f;
        // Radii in pixels: at size 128 the band runs from 46.08 to 58.88.
        var outer = size * 0.46f;
        var inner = size * 0.36f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - c;
            // Flipped so y points up and angles run counter-clockwise, though rows run downwards.
            var dy = c - (y + 0.5f);
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var angle = MathF.Atan2(dy, dx) * 180f / MathF.PI; // -180..180, counter-clockwise from +x
            // The nearer of the two borders decides: 0.5 on a border, full half a pixel inside.
            var a = Math.Clamp(Math.Min(outer - r, r - inner) + 0.5f, 0f, 1f);
            if (angle > 60 && angle < 110) a = 0; // the gap where the head sits
            // Arrow head at the gap's start, pointing clockwise.
            var hx = c + MathF.Cos(60 * MathF.PI / 180) * (inner + outer) / 2;
            // Subtracts the sine because this is a row position, which grows downwards. The point
            // lies midway between the radii at 60 degrees.
            var hy = c - MathF.Sin(60 * MathF.PI / 180) * (inner + outer) / 2;
            var head = TriangleCoverage(x + 0.5f, y + 0.5f, hx - size * 0.13f, hy - size * 0.02f, hx + size * 0.11f, hy - size * 0.09f,
                hx + size * 0.04f, hy + size * 0.16f);
            // Joined after the gap is cleared, otherwise the gap would erase part of the head.
            a = Math.Max(a, head);
            var i = (y * size + x) * 4;
            px[i] = 255; px[i + 1] = 255; px[i + 2] = 255;
            px[i + 3] = ToByte(a);
        }
        return new Texture("turn-ring", size, size, px);
    }

    private static float TriangleCoverage(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // Signed distance in pixels to the line through two corners; the corners must differ, as
        // their distance is the divisor.
        float Edge(float x0, float y0, float x1, float y1) => ((px - x0) * (y1 - y0) - (py - y0) * (x1 - x0)) /
                                                            MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        var e0 = Edge(ax, ay, bx, by);
        var e1 = Edge(bx, by, cx, cy);
        var e2 = Edge(cx, cy, ax, ay);
        // Equal signs mean the point is on the same side of all three edges, which works for
        // either winding.
        var inside = Math.Sign(e0) == Math.Sign(e1) && Math.Sign(e1) == Math.Sign(e2);
        var d = Math.Min(Math.Abs(e0), Math.Min(Math.Abs(e1), Math.Abs(e2)));
        return inside ? Math.Clamp(d + 0.5f, 0, 1) : Math.Clamp(0.5f - d, 0, 1) * 0;
    }

    /// <summary>
    /// Clamps before the cast, which would otherwise wrap: 1.01 rounds to 258 and gives 255, not 2.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// Both pictures cast to byte without rounding, so an alpha of 0.5 becomes 127, where
/// ProceduralTextures.ToByte gives 128.
/// </summary>
public static class IconTextures
{
    /// <summary>A round gold coin with a rim and a star-like glint.</summary>
    public static Engine.Graphics.Texture Coin(int size = 96)
    {
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - c; var dy = y + 0.5f - c;
            var r = MathF.Sqrt(dx * dx + dy * dy) / c;
            // r is a fraction of the half side, so multiplying by c returns to pixels for the soft
            // edge.
            var a = Math.Clamp((0.96f - r) * c + 0.5f, 0f, 1f);
            var rim = r > 0.78f;
            // dy grows downwards here, so the upper left is lit. Shade runs from about 0.6 to 1.1
            // between opposite corners, hence the clamps below.
            var shade = 0.85f + 0.25f * (-dx - dy) / size;
            var (cr, cg, cb) = rim ? (0.93f, 0.64f, 0.12f) : (1f, 0.80f, 0.24f);
            var inner = Math.Abs(dx) < size * 0.07f && Math.Abs(dy) < size * 0.22f; // the coin's mark
            if (inner && !rim) (cr, cg, cb) = (0.96f, 0.68f, 0.16f);
            var i = (y * size + x) * 4;
            px[i] = (byte)Math.Clamp(cr * shade * 255, 0, 255);
            px[i + 1] = (byte)Math.Clamp(cg * shade * 255, 0, 255);
            px[i + 2] = (byte)Math.Clamp(cb * shade * 255, 0, 255);
            px[i + 3] = (byte)(a * 255);
        }
        return new Engine.Graphics.Texture("coin", size, size, px);
    }

    /// <summary>Three arcs and a dot: the network.</summary>
    public static Engine.Graphics.Texture Signal(int size = 96)
    {
        var px = new byte[size * size * 4];
        // The shared centre of dot and arcs lies low, leaving room for the outermost arc, which
        // reaches 0.775 of the size above it.
        var cx = size / 2f; var cy = size * 0.8f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - cx; var dy = cy - (y + 0.5f);
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
            var a = 0f;
            if (angle is > 45 and < 135)
                foreach (var ring in new[] { 0.28f, 0.5f, 0.72f })
                    a = Math.Max(a, Math.Clamp(size * 0.055f - Math.Abs(r - ring * size) + 0.5f, 0, 1));
            // Outside the angle test, so the dot is a full disc and not a quarter wedge.
            a = Math.Max(a, Math.Clamp(size * 0.08f - r + 0.5f, 0, 1));
            var i = (y * size + x) * 4;
            px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = (byte)(a * 255);
        }
        return new Engine.Graphics.Texture("signal", size, size, px);
    }
}
