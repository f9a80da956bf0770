using System.Numerics;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>Full-canvas dimmers folded into how what lies beneath them is drawn.</summary>
internal sealed partial class DrawList
{
    /// <summary>
    /// Takes out each dimmer (a quad of one colour over the whole canvas, unclipped by anything smaller) and notes
    /// how everything before it is to be drawn instead: the dimmer over a premultiplied colour c of coverage a gives
    /// (1 - dimmer's alpha) * c + dimmer's colour * a, which blending carries through unchanged. Drawn that way the
    /// pixels come out the same, without a layer over the whole canvas. Under a dimmer that lets nothing through
    /// nothing is drawn at all.
    /// </summary>
    private void FoldDimmers()
    {
        var keep = 1f;
        var tint = Vector3.Zero;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var q = ref _quads[i];
            if ((q.Kind & QuadKind.Flat) == 0 || q.Clip < 0 || _clips[q.Clip] != _canvas || !q.Covers(_canvas)) continue;
            // This dimmer goes under the ones found already: theirs applies to what it leaves.
            var a = q.Color.A / 255f;
            tint = keep * new Vector3(q.Color.R, q.Color.G, q.Color.B) / 255f + tint;
            keep *= 1f - a;
            q.Dropped = true;
            _dimmings.Insert(0, (i, new Dimming(keep, tint)));
            if (keep <= 0f)
            {
                for (var j = 0; j < i; j++) _quads[j].Dropped = true;
                break;
            }
        }
    }

    private static byte Dim(byte v, float keep, float tint) => (byte)Math.Clamp((int)((v / 255f * keep + tint) * 255f + 0.5f), 0, 255);
}
