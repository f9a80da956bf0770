namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// Where this frame differs from the last, as a few boxes of whole screen pixels: nearby boxes merge, and past a
/// handful they merge into one. A frame that changes too much of the canvas is simply drawn whole.
/// </summary>
internal sealed class Damage
{
    private const int MaxBoxes = 8;

    /// <summary>Boxes closer than this (pixels) are drawn as one: a box costs a pass over the frame's quads.</summary>
    private const float MergeGap = 24;

    /// <summary>Past this share of the canvas, drawing the whole frame costs about the same.</summary>
    private const float WholeShare = 0.4f;

    private readonly List<RectF> _boxes = new();
    private RectF _canvas;

    public bool Whole { get; private set; }
    public List<RectF> Boxes => _boxes;

    public void Reset(PixelBox canvas)
    {
        _boxes.Clear();
        _canvas = RectF.Of(canvas);
        Whole = false;
    }

    public void All()
    {
        Whole = true;
        _boxes.Clear();
    }

    /// <summary>Adds the pixels a quad with these bounds touches, with one pixel to spare.</summary>
    public void Add(RectF bounds)
    {
        if (Whole) return;
        var box = new RectF(MathF.Floor(bounds.X0) - 1, MathF.Floor(bounds.Y0) - 1, MathF.Ceiling(bounds.X1) + 1, MathF.Ceiling(bounds.Y1) + 1)
            .Intersect(_canvas);
        if (box.IsEmpty) return;
        for (var i = _boxes.Count - 1; i >= 0; i--)
        {
            var other = _boxes[i];
            if (other.X0 - MergeGap > box.X1 || box.X0 - MergeGap > other.X1 || other.Y0 - MergeGap > box.Y1 || box.Y0 - MergeGap > other.Y1)
                continue;
            box = Union(box, other);
            _boxes.RemoveAt(i);
            i = _boxes.Count; // the grown box may now reach boxes already passed
        }
        _boxes.Add(box);
        if (_boxes.Count > MaxBoxes)
        {
            var all = _boxes[0];
            foreach (var b in _boxes) all = Union(all, b);
            _boxes.Clear();
            _boxes.Add(all);
        }
        var area = 0f;
        foreach (var b in _boxes) area += b.Area;
        if (area > WholeShare * _canvas.Area) All();
    }

    private static RectF Union(RectF a, RectF b) =>
        new(MathF.Min(a.X0, b.X0), MathF.Min(a.Y0, b.Y0), MathF.Max(a.X1, b.X1), MathF.Max(a.Y1, b.Y1));
}
