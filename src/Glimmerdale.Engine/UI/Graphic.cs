using System.Numerics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// Something drawn in a box of <see cref="Size"/> local units placed by <see cref="Pivot"/> (0..1 from the
/// lower-left) at the object's position. A graphic with <see cref="RaycastTarget"/> takes the pointer inside its box.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    private Vector2 _size = new(100, 100), _pivot = new(0.5f, 0.5f);

    public Vector2 Size { get => _size; set { _size = value; GameObject?.Touch(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; GameObject?.Touch(); } }
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The box in local units: lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var min = -Pivot * Size;
            return (min, min + Size);
        }
    }

    /// <summary>Whether a local point (relative to the object's origin) takes the pointer.</summary>
    public virtual bool HitTest(Vector2 local)
    {
        var (min, max) = LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>The colour with every enclosing canvas group's alpha applied.</summary>
    public Color EffectiveColor
    {
        get
        {
            var a = Color.A;
            for (var o = GameObject; o is not null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return Color with { A = a };
        }
    }
}

/// <summary>A plain box that takes the pointer and draws nothing (a piece's hit area carries a picture instead).</summary>
public sealed class HitArea : Graphic
{
}
