namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>Nested clipping boxes in screen pixels; each one is cut to the one around it.</summary>
internal sealed class ClipStack
{
    private readonly List<PixelBox> _boxes = new();

    public PixelBox Current => _boxes.Count > 0 ? _boxes[^1] : default;
    public int Depth => _boxes.Count;

    /// <summary>The box quads are clipped to now, or null for none.</summary>
    public PixelBox? Active => _boxes.Count > 0 ? _boxes[^1] : null;

    public void Push(PixelBox box)
    {
        if (_boxes.Count > 0) box = box.Intersect(_boxes[^1]);
        _boxes.Add(box);
    }

    public void Pop() => _boxes.RemoveAt(_boxes.Count - 1);

    public void Clear() => _boxes.Clear();
}
