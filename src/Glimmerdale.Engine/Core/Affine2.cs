using System.Numerics;

namespace Glimmerdale.Engine.Core;

/// <summary>A 2D affine transform: (x, y) maps to (A x + C y + Tx, B x + D y + Ty).</summary>
public readonly record struct Affine2(float A, float B, float C, float D, float Tx, float Ty)
{
    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>Translation, then rotation (degrees, counter-clockwise), then scale, as a parent applies to a child.</summary>
    public static Affine2 FromTrs(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        var (sin, cos) = Angles.SinCos(rotationDegrees);
        return new Affine2(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, position.X, position.Y);
    }

    public Vector2 TransformPoint(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    public Vector2 TransformVector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    /// <summary>this applied after <paramref name="inner"/>.</summary>
    public Affine2 Multiply(Affine2 inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx,
        B * inner.Tx + D * inner.Ty + Ty);

    public float Determinant => A * D - B * C;

    public Affine2 Inverse()
    {
        var det = Determinant;
        if (det == 0) return Identity;
        var inv = 1f / det;
        var a = D * inv; var b = -B * inv; var c = -C * inv; var d = A * inv;
        return new Affine2(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
    }
}

public static class Angles
{
    /// <summary>Degrees into 0 (inclusive) .. 360 (exclusive).</summary>
    public static float Normalize(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>Exact values for quarter turns so that positions do not drift through re-parenting.</summary>
    public static (float Sin, float Cos) SinCos(float degrees)
    {
        var n = Normalize(degrees);
        if (n == 0f) return (0f, 1f);
        if (n == 90f) return (1f, 0f);
        if (n == 180f) return (0f, -1f);
        if (n == 270f) return (-1f, 0f);
        var rad = n * (MathF.PI / 180f);
        return (MathF.Sin(rad), MathF.Cos(rad));
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = SinCos(degrees);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
