/*
 * Blends, fades and nudges colours without keeping any state. Mixing works channel by channel in
 * RGB, and lightening or darkening is a mix towards white or black. Hue changes go through HSL
 * instead: ToHsl splits the colour, the caller shifts the parts, and Hsl brings them back into
 * range and rebuilds the bytes.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Colour mixing in plain arithmetic (no platform colour code), for palettes and shading.</summary>
internal static class ColorMath
{
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Keeps each channel between a's and b's, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes c's alpha because Mix blends alpha too; opacity therefore stays put.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the colour's alpha rather than scaling it.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0f, 1f) * 255));

    /// <summary>A colour from hue (degrees), saturation and lightness (0..1).</summary>
    public static SKColor Hsl(float hue, float sat, float light, float alpha = 1f)
    {
        // The second remainder handles negatives: -30 becomes 330, so the sector below stays
        // within 0 to 5.
        hue = ((hue % 360f) + 360f) % 360f;
        sat = Math.Clamp(sat, 0f, 1f);
        light = Math.Clamp(light, 0f, 1f);
        float c = (1 - Math.Abs(2 * light - 1)) * sat;
        float hp = hue / 60f;
        float x = c * (1 - Math.Abs(hp % 2 - 1));
        float r = 0, g = 0, b = 0;
        switch ((int)hp)
        {
            case 0: r = c; g = x; break;
            case 1: r = x; g = c; break;
            case 2: g = c; b = x; break;
            case 3: g = x; b = c; break;
            case 4: r = x; b = c; break;
            default: r = c; b = x; break;
        }
        // Lifts all channels so that their highest and lowest average to light: 0.75 at full
        // saturation gives c 0.5, m 0.5.
        float m = light - c / 2;
        return new SKColor(ToByte(r + m), ToByte(g + m), ToByte(b + m), ToByte(alpha));
    }

    /// <summary>Nudges hue, saturation and lightness by small random amounts, so repeated objects are not clones.</summary>
    public static SKColor Jitter(SKColor c, Random rng, float hue, float sat, float light)
    {
        ToHsl(c, out float h, out float s, out float l);
        // Three draws, always in this order; adding or reordering one changes every later result
        // from a seeded rng.
        h += (float)(rng.NextDouble() * 2 - 1) * hue;
        s += (float)(rng.NextDouble() * 2 - 1) * sat;
        l += (float)(rng.NextDouble() * 2 - 1) * light;
        return Hsl(h, s, l, c.Alpha / 255f);
    }

    public static SKColor ShiftHue(SKColor c, float degrees)
    {
        ToHsl(c, out float h, out float s, out float l);
        return Hsl(h + degrees, s, l, c.Alpha / 255f);
    }

    public static void ToHsl(SKColor c, out float hue, out float sat, out float light)
    {
        float r = c.Red / 255f, g = c.Green / 255f, b = c.Blue / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        light = (max + min) / 2;
        float d = max - min;
        // Greys have no hue, and black or white would divide by zero below.
        if (d < 1e-6f)
        {
            hue = 0;
            sat = 0;
            return;
        }
        sat = d / (1 - Math.Abs(2 * light - 1));
        if (max == r) hue = 60 * (((g - b) / d) % 6);
        else if (max == g) hue = 60 * ((b - r) / d + 2);
        else hue = 60 * ((r - g) / d + 4);
        // Red with more blue than green comes out negative: r 1, g 0, b 0.5 gives -30, hence 330.
        if (hue < 0) hue += 360;
    }

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255);
}
