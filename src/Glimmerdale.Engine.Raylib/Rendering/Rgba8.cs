using System.Numerics;
using Glimmerdale.Engine.UI;
using Raylib_cs;
using Color = Glimmerdale.Engine.UI.Color;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>A colour as the blender wants it: premultiplied by its alpha, 8 bits a channel.</summary>
internal readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba8 Transparent = default;

    public static Rgba8 Premultiplied(Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Rgba8(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    public Rgba8 Scale(float f) => new(ToByte(R * f / 255f), ToByte(G * f / 255f), ToByte(B * f / 255f), ToByte(A * f / 255f));

    public bool IsInvisible => A == 0;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// Quads straight into the renderer's vertex batch. Everything the scene draws is a quad (triangles are quads
/// with a repeated corner), so consecutive pictures from one texture stay in a single draw call.
/// </summary>
internal static class Quads
{
    /// <summary>Corners in screen pixels: top-left, bottom-left, bottom-right, top-right; UVs from the texture's top-left.</summary>
    public static void Textured(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Rgba8 c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>An untextured quad of one colour.</summary>
    public static void Solid(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba8 color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
    }

    /// <summary>
    /// A quad of one colour whose coverage comes from a horizontal ramp texture, sampled at each corner's
    /// <c>u</c>. The texture clamps what multisampling extrapolates past an edge, where vertex colours would overshoot.
    /// </summary>
    public static void Ramp(uint ramp, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float ua, float ub, float uc, float ud, Rgba8 color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(ramp);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ua, 0.5f); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub, 0.5f); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(ud, 0.5f); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
    }
}
