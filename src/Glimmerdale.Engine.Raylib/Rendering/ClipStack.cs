using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>Nested clipping boxes in screen pixels; each one is cut to the one around it.</summary>
internal sealed class ClipStack
{
    private readonly List<PixelBox> _boxes = new();

    public PixelBox Current => _boxes.Count > 0 ? _boxes[^1] : default;
    public int Depth => _boxes.Count;

    public void Push(PixelBox box)
    {
        if (_boxes.Count > 0) box = box.Intersect(_boxes[^1]);
        _boxes.Add(box);
        Apply(box);
    }

    public void Pop()
    {
        _boxes.RemoveAt(_boxes.Count - 1);
        if (_boxes.Count > 0) Apply(_boxes[^1]);
        else Rl.EndScissorMode();
    }

    public void Clear()
    {
        if (_boxes.Count > 0) Rl.EndScissorMode();
        _boxes.Clear();
    }

    private static void Apply(PixelBox b) => Rl.BeginScissorMode(b.X, b.Y, Math.Max(0, b.Width), Math.Max(0, b.Height));
}
