using System.Numerics;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// What the icon sets paint with: a -1..1 canvas (y up) shaded pixel by pixel, signed distance primitives
/// (negative inside) and one cache, so each picture is made once per process.
/// </summary>
internal static class IconPainter
{
    private static readonly Dictionary<string, Texture> Made = new(StringComparer.Ordinal);

    public static Texture Get(string name, Func<Texture> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var t)) Made[name] = t = make();
            return t;
        }
    }

    /// <summary>A white shape to tint, made once.</summary>
    public static Texture White(string name, int size, Func<Vector2, float> distance) =>
        Get(name, () => Paint(name, size, p => (Color.White, Cover(distance(p), size))));

    /// <summary>A coloured picture, made once.</summary>
    public static Texture Shaded(string name, int size, Func<Vector2, (Color Color, float Alpha)> shader) =>
        Get(name, () => Paint(name, size, shader));

    /// <summary>Coverage of a pixel for a signed distance in the -1..1 frame: about one pixel of soft edge.</summary>
    public static float Cover(float d, int size) => Math.Clamp(0.5f - d * size / 2f, 0f, 1f);

    public static Texture Paint(string name, int size, Func<Vector2, (Color Color, float Alpha)> shader)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // -1..1 with y up; pictures count rows from the top.
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var (c, a) = shader(p);
            var i = (y * size + x) * 4;
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = ToByte(a * c.A);
        }
        return new Texture(name, size, size, px);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- distance functions (negative inside) ----

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A rounded box around <paramref name="centre"/> with half extents <paramref name="half"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A convex polygon, corners counter-clockwise (exact near its edges, which is all the soft edge needs).</summary>
    public static float Convex(Vector2 p, params Vector2[] corners)
    {
        var d = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var e = corners[(i + 1) % corners.Length] - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            d = MathF.Max(d, Vector2.Dot(p - a, n));
        }
        return d;
    }

    /// <summary>A four-pointed star with curved sides: sqrt|x| + sqrt|y| = sqrt(r), over its gradient for an even edge.</summary>
    public static float FourPoint(Vector2 p, float r)
    {
        var ax = MathF.Max(MathF.Abs(p.X), 1e-4f);
        var ay = MathF.Max(MathF.Abs(p.Y), 1e-4f);
        var f = MathF.Sqrt(ax) + MathF.Sqrt(ay) - MathF.Sqrt(r);
        var g = new Vector2(0.5f / MathF.Sqrt(ax), 0.5f / MathF.Sqrt(ay)).Length();
        return f / g;
    }

    /// <summary>The angle of a point, degrees counter-clockwise from +x (-180..180).</summary>
    public static float Degrees(Vector2 p) => MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
}
