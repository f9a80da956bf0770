using System.Numerics;

namespace Glimmerdale.Engine.Raylib.Rendering;

[Flags]
internal enum QuadKind : byte
{
    Plain = 0,

    /// <summary>One colour, untextured: a full-canvas one is a dimmer.</summary>
    Flat = 1,

    /// <summary>Every pixel it covers comes out its own colour, whatever was under it.</summary>
    Opaque = 2,

    /// <summary>Copied one to one from the picture cache: no blending, already dimmed.</summary>
    Copied = 4,
}

/// <summary>
/// One quad of the draw list in screen pixels: corners top-left, bottom-left, bottom-right, top-right (or a fan
/// with a repeated corner), texture coordinates at each corner, a premultiplied colour, its texture and clip box.
/// </summary>
internal struct Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td,
    Rgba8 color, uint texture, int clip, QuadKind kind)
{
    public Vector2 A = a, B = b, C = c, D = d;
    public Vector2 Ta = ta, Tb = tb, Tc = tc, Td = td;
    public Rgba8 Color = color;
    public uint Texture = texture;
    public readonly int Clip = clip;
    public QuadKind Kind = kind;
    public bool Dropped;

    public readonly RectF Bounds => new(
        MathF.Min(MathF.Min(A.X, B.X), MathF.Min(C.X, D.X)), MathF.Min(MathF.Min(A.Y, B.Y), MathF.Min(C.Y, D.Y)),
        MathF.Max(MathF.Max(A.X, B.X), MathF.Max(C.X, D.X)), MathF.Max(MathF.Max(A.Y, B.Y), MathF.Max(C.Y, D.Y)));

    /// <summary>Its corners make an axis-aligned rectangle, in either winding and any quarter turn.</summary>
    public readonly bool IsAxisAlignedRect =>
        (A.X == B.X && C.X == D.X && A.Y == D.Y && B.Y == C.Y) || (A.Y == B.Y && C.Y == D.Y && A.X == D.X && B.X == C.X);

    /// <summary>Texture coordinates vary linearly across it, so any part can be drawn on its own alike.</summary>
    public readonly bool HasAffineUv => Vector2.DistanceSquared(Ta + Tc, Tb + Td) < 1e-10f;

    public readonly bool Covers(PixelBox box)
    {
        if (!IsAxisAlignedRect) return false;
        var r = Bounds;
        return r.X0 <= box.X && r.Y0 <= box.Y && r.X1 >= box.X + box.Width && r.Y1 >= box.Y + box.Height;
    }

    /// <summary>The texture coordinate at a screen point, for a quad whose coordinates are affine.</summary>
    public readonly Vector2 UvAt(Vector2 p)
    {
        // uv = Ta + s * (Td - Ta) + t * (Tb - Ta), with p = A + s * (D - A) + t * (B - A).
        var along = D - A;
        var down = B - A;
        var det = along.X * down.Y - along.Y * down.X;
        var rel = p - A;
        var s = (rel.X * down.Y - rel.Y * down.X) / det;
        var t = (along.X * rel.Y - along.Y * rel.X) / det;
        return Ta + s * (Td - Ta) + t * (Tb - Ta);
    }

    /// <summary>The part of this rectangle inside the box, with its texture coordinates carried along.</summary>
    public readonly Quad Part(float x0, float y0, float x1, float y1)
    {
        var tl = new Vector2(x0, y0);
        var bl = new Vector2(x0, y1);
        var br = new Vector2(x1, y1);
        var tr = new Vector2(x1, y0);
        return new Quad(tl, bl, br, tr, UvAt(tl), UvAt(bl), UvAt(br), UvAt(tr), Color, Texture, Clip, Kind & ~QuadKind.Flat);
    }
}

/// <summary>An axis-aligned box in screen pixels with fractional edges.</summary>
internal readonly record struct RectF(float X0, float Y0, float X1, float Y1)
{
    public static RectF Of(PixelBox b) => new(b.X, b.Y, b.X + b.Width, b.Y + b.Height);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public RectF Intersect(RectF o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public bool Contains(RectF o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
}
