using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Maps a flat drawing onto a quadrilateral, for facades seen at an angle.</summary>
internal static class Perspective
{
    /// <summary>
    /// The transform taking the rectangle to the four corners (top-left, top-right, bottom-right, bottom-left).
    /// </summary>
    public static SKMatrix RectToQuad(SKRect rect, SKPoint tl, SKPoint tr, SKPoint br, SKPoint bl)
    {
        var toUnit = new SKMatrix(1 / rect.Width, 0, -rect.Left / rect.Width, 0, 1 / rect.Height, -rect.Top / rect.Height, 0, 0, 1);
        return SKMatrix.Concat(SquareToQuad(tl, tr, br, bl), toUnit);
    }

    private static SKMatrix SquareToQuad(SKPoint p0, SKPoint p1, SKPoint p2, SKPoint p3)
    {
        float dx1 = p1.X - p2.X, dx2 = p3.X - p2.X, dx3 = p0.X - p1.X + p2.X - p3.X;
        float dy1 = p1.Y - p2.Y, dy2 = p3.Y - p2.Y, dy3 = p0.Y - p1.Y + p2.Y - p3.Y;
        float g = 0, h = 0;
        if (Math.Abs(dx3) > 1e-6f || Math.Abs(dy3) > 1e-6f)
        {
            float det = dx1 * dy2 - dx2 * dy1;
            g = (dx3 * dy2 - dx2 * dy3) / det;
            h = (dx1 * dy3 - dx3 * dy1) / det;
        }
        float a = p1.X - p0.X + g * p1.X, b = p3.X - p0.X + h * p3.X;
        float d = p1.Y - p0.Y + g * p1.Y, e = p3.Y - p0.Y + h * p3.Y;
        return new SKMatrix(a, b, p0.X, d, e, p0.Y, g, h, 1);
    }
}
