namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>Quads, or the parts of them, that a later opaque panel hides, left out.</summary>
internal sealed partial class DrawList
{
    /// <summary>Opaque boxes smaller than this (in pixels) hide too little to be worth testing against.</summary>
    private const float MinOccluderArea = 4096;

    /// <summary>A quad is cut around an opaque box only when that saves at least this many pixels.</summary>
    private const float MinCutArea = 1024;

    private readonly List<Occluder> _occluders = new();
    private readonly Stack<Quad> _pieces = new();

    /// <summary>
    /// Declares that from now on every pixel whose centre lies in the box (screen pixels, axis-aligned) is painted
    /// over fully opaque, so quads already in the list need not draw there.
    /// </summary>
    public void Occlude(float x0, float y0, float x1, float y1)
    {
        if (_aside is { } aside)
        {
            aside.Occlude(x0, y0, x1, y1);
            return;
        }
        // Whole pixels only, so a cut never lands on a pixel centre.
        var box = new RectF(MathF.Ceiling(x0), MathF.Ceiling(y0), MathF.Floor(x1), MathF.Floor(y1));
        if (_clip >= 0) box = box.Intersect(RectF.Of(_clips[_clip]));
        if (box.Area < MinOccluderArea) return;
        _occluders.Add(new Occluder(box, _count));
    }

    /// <summary>Draws what of the quad no later opaque box covers: nothing, all of it, or the parts around a box.</summary>
    private void EmitVisible(in Quad quad, int firstOccluder)
    {
        var b = quad.Bounds;
        var k0 = firstOccluder;
        for (; k0 < _occluders.Count; k0++)
        {
            var o = _occluders[k0].Box;
            if (o.X0 < b.X1 && b.X0 < o.X1 && o.Y0 < b.Y1 && b.Y0 < o.Y1) break;
        }
        if (k0 == _occluders.Count)
        {
            Emit(quad); // the usual case: nothing opaque above it
            return;
        }
        _pieces.Clear();
        _pieces.Push(quad);
        var depth = 0;
        while (_pieces.TryPop(out var q))
        {
            var bounds = q.Bounds;
            var cut = false;
            for (var k = k0; k < _occluders.Count && !cut; k++)
            {
                var box = _occluders[k].Box;
                var overlap = bounds.Intersect(box);
                if (overlap.IsEmpty) continue;
                if (box.Contains(bounds))
                {
                    Skipped++;
                    cut = true;
                }
                else if (overlap.Area >= MinCutArea && depth < 16 && q.IsAxisAlignedRect && q.HasAffineUv)
                {
                    // The parts above, below, left and right of the box; they may still meet other boxes.
                    Push(q, bounds.X0, bounds.Y0, bounds.X1, overlap.Y0);
                    Push(q, bounds.X0, overlap.Y1, bounds.X1, bounds.Y1);
                    Push(q, bounds.X0, overlap.Y0, overlap.X0, overlap.Y1);
                    Push(q, overlap.X1, overlap.Y0, bounds.X1, overlap.Y1);
                    depth++;
                    cut = true;
                }
            }
            if (!cut) Emit(q);
        }
    }

    private void Push(in Quad q, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        _pieces.Push(q.Part(x0, y0, x1, y1));
    }

    private readonly record struct Occluder(RectF Box, int From);
}
