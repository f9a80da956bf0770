/*
 * Turns UI colours into premultiplied bytes; conversion and scaling both work on 0 to 1 floats and
 * finish in ToByte.
 */
using Glimmerdale.Engine.UI;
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

    /// <summary>
    /// Alpha shrinks with the colour channels, so the result stays premultiplied.
    /// </summary>
    public Rgba8 Scale(float f) => new(ToByte(R * f / 255f), ToByte(G * f / 255f), ToByte(B * f / 255f), ToByte(A * f / 255f));

    public bool IsInvisible => A == 0;

    /// <summary>
    /// Adding a half makes the truncating cast round to nearest: 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
