using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A person's picture for a round frame: the middle square of the picture, scaled to the frame and cut to a
/// circle with a soft edge, drawn in its own colours (not the stand-in icon's tint).
/// </summary>
public static class RoundPicture
{
    /// <summary>Puts <paramref name="source"/> into <paramref name="image"/> as a disc of <paramref name="diameter"/> units.</summary>
    public static void Show(Image image, Texture source, float diameter)
    {
        image.SetPicture(Disc(source, (int)MathF.Ceiling(diameter * 2)));
        image.Size = new System.Numerics.Vector2(diameter, diameter);
        image.Color = Color.White;
    }

    /// <summary>The stand-in icon back in the frame, in its quiet tint.</summary>
    public static void ShowStandIn(Image image, Texture standIn, float diameter, Color tint)
    {
        image.SetPicture(standIn);
        image.Size = new System.Numerics.Vector2(diameter, diameter);
        image.Color = tint;
    }

    public static Texture Disc(Texture source, int size)
    {
        var side = Math.Min(source.Width, source.Height);
        var (x0, y0) = ((source.Width - side) / 2, (source.Height - side) / 2);
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            if (coverage <= 0) continue;
            var sx = x0 + Math.Min(side - 1, (int)((x + 0.5f) * side / size));
            var sy = y0 + Math.Min(side - 1, (int)((y + 0.5f) * side / size));
            var s = (sy * source.Width + sx) * 4;
            var o = (y * size + x) * 4;
            px[o] = source.Rgba[s];
            px[o + 1] = source.Rgba[s + 1];
            px[o + 2] = source.Rgba[s + 2];
            px[o + 3] = (byte)(source.Rgba[s + 3] * coverage);
        }
        return new Texture(source.Name + "-round", size, size, px);
    }
}
