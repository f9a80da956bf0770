using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen along the box of this object's
/// graphic (the track). A press on the track jumps there; dragging moves the handle with the pointer (a press on
/// the handle keeps where it was held). The handle, and the optional fill, are direct children of the track.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _min, _max = 1, _value;
    private bool _wholeNumbers;
    private GameObject? _handle;
    private Image? _fill;
    private float _grabOffset;

    public Observable<bool> Interactable { get; } = new(true);

    /// <summary>Along y (bottom to top) instead of x (left to right).</summary>
    public bool Vertical { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; Value = _value; Place(); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; Value = _value; Place(); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Value = _value; }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change is announced.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            Place();
            Changed?.Invoke(v);
        }
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public GameObject? Handle
    {
        get => _handle;
        set { _handle = value; Place(); }
    }

    /// <summary>Stretched from the track's start to the value.</summary>
    public Image? Fill
    {
        get => _fill;
        set { _fill = value; Place(); }
    }

    /// <summary>The new value, after every change (the pointer or code).</summary>
    public event Action<float>? Changed;

    public bool IsUsable => Interactivity.Allows(this, Interactable.Value);

    protected internal override void Awake() => Place();

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsUsable) return;
        _grabOffset = 0;
        if (_handle is not null && IsWithin(e.Hit, _handle))
            _grabOffset = Along(new Vector2(_handle.LocalPosition.X, _handle.LocalPosition.Y)) - Along(GameObject.InverseTransformPoint(e.Position));
        else
            SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsUsable) return;
        SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (Track() is not var (lo, hi) || hi <= lo) return;
        var along = Along(GameObject.InverseTransformPoint(canvasPoint)) + _grabOffset;
        NormalizedValue = (along - lo) / (hi - lo);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        v = Math.Clamp(v, _min, _max);
        return _wholeNumbers ? Math.Clamp(MathF.Round(v), MathF.Ceiling(_min), MathF.Floor(_max)) : v;
    }

    private float Along(Vector2 local) => Vertical ? local.Y : local.X;

    /// <summary>The track's extent along its axis, in its own local units.</summary>
    private (float Lo, float Hi)? Track()
    {
        if (GameObject?.GetComponent<Graphic>() is not { } g) return null;
        var (min, max) = g.LocalRect;
        return (Along(min), Along(max));
    }

    private void Place()
    {
        if (Track() is not var (lo, hi)) return;
        var at = lo + NormalizedValue * (hi - lo);
        if (_handle is { IsDestroyed: false } h)
        {
            var p = h.LocalPosition;
            h.LocalPosition = Vertical ? p with { Y = at } : p with { X = at };
        }
        if (_fill is { IsDestroyed: false } f)
        {
            var length = at - lo;
            var p = f.GameObject.LocalPosition;
            if (Vertical)
            {
                f.Size = f.Size with { Y = length };
                f.GameObject.LocalPosition = p with { Y = lo + f.Pivot.Y * length };
            }
            else
            {
                f.Size = f.Size with { X = length };
                f.GameObject.LocalPosition = p with { X = lo + f.Pivot.X * length };
            }
        }
    }

    private static bool IsWithin(GameObject? o, GameObject ancestor)
    {
        for (; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
