using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// Arcs and rotations built from our own trigonometry: the native library's arc and rotate calls use the
/// platform's maths library, whose last bits differ between operating systems.
/// </summary>
internal static class Arcs
{
    /// <summary>
    /// Adds an elliptical arc inside the oval, from a start angle through a sweep (degrees, clockwise from +x), as
    /// cubic curves. Starts a new contour, or draws a line from the current point when <paramref name="connect"/>.
    /// </summary>
    public static void Add(SKPath path, SKRect oval, float startDegrees, float sweepDegrees, bool connect = false)
    {
        float cx = oval.MidX, cy = oval.MidY, rx = oval.Width / 2, ry = oval.Height / 2;
        int segments = Math.Max(1, (int)Math.Ceiling(Math.Abs(sweepDegrees) / 90f));
        double step = sweepDegrees / segments * DetMath.Pi / 180;
        double a0 = startDegrees * DetMath.Pi / 180;
        SKPoint At(double a) => new(cx + rx * (float)DetMath.Cos(a), cy + ry * (float)DetMath.Sin(a));
        var start = At(a0);
        if (connect && path.PointCount > 0) path.LineTo(start);
        else path.MoveTo(start);
        double k = 4.0 / 3.0 * DetMath.Sin(step / 4) / DetMath.Cos(step / 4);
        for (int i = 0; i < segments; i++)
        {
            double t0 = a0 + step * i, t1 = t0 + step;
            float c0 = (float)DetMath.Cos(t0), s0 = (float)DetMath.Sin(t0), c1 = (float)DetMath.Cos(t1), s1 = (float)DetMath.Sin(t1);
            path.CubicTo(
                cx + rx * (c0 - (float)k * s0), cy + ry * (s0 + (float)k * c0),
                cx + rx * (c1 + (float)k * s1), cy + ry * (s1 - (float)k * c1),
                cx + rx * c1, cy + ry * s1);
        }
    }

    /// <summary>Rotates the canvas about the origin by an angle in radians.</summary>
    public static void Rotate(SKCanvas canvas, double radians)
    {
        float c = (float)DetMath.Cos(radians), s = (float)DetMath.Sin(radians);
        var m = new SKMatrix(c, -s, 0, s, c, 0, 0, 0, 1);
        canvas.Concat(in m);
    }
}
