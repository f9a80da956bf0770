using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Raylib.Typography;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>Draws laid-out text as glyph quads through the object's transform, so it turns and scales with it.</summary>
internal sealed class TextPainter(FontLibrary fonts, DrawList list)
{
    private readonly FontTier?[] _tiers = new FontTier?[3];

    /// <param name="toScreen">Local units to screen pixels.</param>
    /// <param name="density">Framebuffer pixels per screen pixel (above 1 on high-density displays).</param>
    /// <param name="offset">Shift in local units (the shadow's offset).</param>
    public void Draw(TextLayout layout, in Affine2 toScreen, float density, Rgba8 color, Vector2 offset)
    {
        if (layout.Count == 0 || color.IsInvisible) return;
        var pixelsPerUnit = MathF.Sqrt(MathF.Abs(toScreen.Determinant)) * density;
        if (!(pixelsPerUnit > 0)) return;
        var size = layout.FontSize;
        Array.Clear(_tiers);

        foreach (ref readonly var g in layout.Glyphs)
        {
            var w = (int)g.Weight;
            var tier = _tiers[w];
            if (tier is null)
            {
                var face = fonts[g.Weight];
                tier = _tiers[w] = face.TierFor(size * (face.AscentEm + face.DescentEm) * pixelsPerUnit);
            }
            var q = tier.Glyphs[g.Glyph];
            var k = size / tier.PixelsPerEm;
            var x0 = g.X + offset.X + q.Left * k;
            var x1 = x0 + q.Width * k;
            var y0 = g.Baseline + offset.Y - q.Top * k;
            var y1 = y0 - q.Height * k;
            list.Textured(tier.TextureId,
                toScreen.TransformPoint(new Vector2(x0, y0)), toScreen.TransformPoint(new Vector2(x0, y1)),
                toScreen.TransformPoint(new Vector2(x1, y1)), toScreen.TransformPoint(new Vector2(x1, y0)),
                q.U0, q.V0, q.U1, q.V1, color);
        }
    }
}
