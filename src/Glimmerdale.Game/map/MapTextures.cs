using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Map;

/// <summary>The map's own small pictures, drawn at start so no picture ships.</summary>
public static class MapTextures
{
    private static readonly Lazy<Texture> Cell = new(() => MakeCell(104, 82, 14));

    /// <summary>A day cell's tile: a rounded, softly lit plum-blue square with a bright rim, tinted by the cell's colour.</summary>
    public static Texture CellTile => Cell.Value;

    private static Texture MakeCell(int w, int h, float radius)
    {
        var px = new byte[w * h * 4];
        var top = Color.Hex("#6C74D8");
        var bottom = Color.Hex("#4A4AA8");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            var rim = Math.Clamp(1.5f - Math.Abs(d + 1.5f), 0f, 1f);
            var c = Color.Lerp(top, bottom, (float)y / h);
            c = Color.Lerp(c, Color.White, rim * 0.8f);
            var i = (y * w + x) * 4;
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = ToByte(coverage * (0.82f + 0.18f * rim));
        }
        return new Texture("map-cell", w, h, px);
    }

    /// <summary>Signed distance to a rounded rectangle's edge (negative inside).</summary>
    private static float RoundedDistance(float x, float y, int w, int h, float r)
    {
        var qx = Math.Abs(x - w / 2f) - (w / 2f - r);
        var qy = Math.Abs(y - h / 2f) - (h / 2f - r);
        var ox = Math.Max(qx, 0);
        var oy = Math.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
