using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// A scroll list: this object's graphic is the viewport (clipped by a <see cref="RectMask"/>, added if missing)
/// and <see cref="Content"/>, a direct child, is moved by dragging and by the wheel. The content can never leave
/// the viewport: it is clamped at both ends, and content shorter than the viewport rests at its top (or left).
/// A press that turns into a drag scrolls and does not click what it began on; a tap still clicks.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler
{
    private const float StopSpeed = 1f; // units per second below which the glide ends
    private Vector2 _dragStartContent, _dragStartPointer, _lastContent;

    /// <summary>What scrolls. Its extent is its own graphic's box, or else the boxes of the graphics below it.</summary>
    public GameObject? Content { get; set; }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Space kept between the viewport's edges and the content's ends when scrolled to an end.</summary>
    public float Padding { get; set; }

    /// <summary>Viewport units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>After a drag the content glides on and slows down (it stops dead at the ends).</summary>
    public bool Inertia { get; set; }

    /// <summary>The share of its speed the glide keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public Vector2 Velocity { get; private set; }
    public bool IsDragging { get; private set; }

    /// <summary>The content's new local position, after every move.</summary>
    public event Action<Vector2>? Scrolled;

    /// <summary>
    /// Where the view is along the content, 0..1 on each axis: x 0 shows the left end, y 1 shows the top.
    /// An axis whose content fits the viewport reads 0 (x) or 1 (y).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Bounds() is not var ((cMin, cMax), (vMin, vMax))) return new Vector2(0, 1);
            var spareX = (cMax.X - cMin.X) - (vMax.X - vMin.X);
            var spareY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            return new Vector2(spareX > 0 ? Math.Clamp((vMin.X - cMin.X) / spareX, 0, 1) : 0,
                spareY > 0 ? Math.Clamp(1 - (cMax.Y - vMax.Y) / spareY, 0, 1) : 1);
        }
        set
        {
            if (Bounds() is not var ((cMin, cMax), (vMin, vMax))) return;
            var spareX = (cMax.X - cMin.X) - (vMax.X - vMin.X);
            var spareY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            var wantMinX = vMin.X - Math.Clamp(value.X, 0, 1) * Math.Max(spareX, 0);
            var wantMaxY = vMax.Y + (1 - Math.Clamp(value.Y, 0, 1)) * Math.Max(spareY, 0);
            Velocity = Vector2.Zero;
            Move(new Vector2(Horizontal ? wantMinX - cMin.X : 0, Vertical ? wantMaxY - cMax.Y : 0));
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectMask>() is null) GameObject.AddComponent<RectMask>();
    }

    protected internal override void Start() => Move(Vector2.Zero);

    protected internal override void Update()
    {
        if (Content is not { IsDestroyed: false } content) return;
        var dt = World.Time.UnscaledDeltaTime;
        var at = Local(content);
        if (IsDragging)
        {
            if (dt > 0) Velocity = Vector2.Lerp(Velocity, (at - _lastContent) / dt, Math.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0)
        {
            var step = Velocity * dt;
            var moved = Move(step);
            var v = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            // Stopped by an end: no bounce, the glide is over on that axis.
            if (MathF.Abs(moved.X - step.X) > 1e-4f) v.X = 0;
            if (MathF.Abs(moved.Y - step.Y) > 1e-4f) v.Y = 0;
            Velocity = v.Length() < StopSpeed ? Vector2.Zero : v;
            if (Velocity != Vector2.Zero) World.StayAwake(); // the glide goes on without input
        }
        else
        {
            Move(Vector2.Zero); // the content may have grown or shrunk since
        }
        _lastContent = Local(content);
    }

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || Content is not { IsDestroyed: false } content) return;
        e.CancelClick();
        IsDragging = true;
        Velocity = Vector2.Zero;
        _dragStartContent = _lastContent = Local(content);
        _dragStartPointer = GameObject.InverseTransformPoint(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is not { IsDestroyed: false } content) return;
        // Measured from the press, so what was under the pointer stays under it (until an end stops it).
        var want = _dragStartContent + (GameObject.InverseTransformPoint(e.Position) - _dragStartPointer);
        Move(want - Local(content));
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        Velocity = Vector2.Zero;
        var step = e.ScrollDelta * WheelStep;
        // Rolling away from the player shows what is above (or, sideways only, what is to the left).
        Move(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    /// <summary>Moves the content by as much of <paramref name="delta"/> as the ends allow; returns what it moved.</summary>
    public Vector2 Move(Vector2 delta)
    {
        if (Content is not { IsDestroyed: false } content || Bounds() is not var ((cMin, cMax), (vMin, vMax)))
            return Vector2.Zero;
        var d = new Vector2(
            Horizontal ? ClampAxis(delta.X, cMin.X, cMax.X, vMin.X, vMax.X, restAtMax: false) : 0,
            Vertical ? ClampAxis(delta.Y, cMin.Y, cMax.Y, vMin.Y, vMax.Y, restAtMax: true) : 0);
        if (d == Vector2.Zero) return d;
        content.LocalPosition += new Vector3(d, 0);
        Scrolled?.Invoke(Local(content));
        return d;
    }

    private static float ClampAxis(float d, float cMin, float cMax, float vMin, float vMax, bool restAtMax)
    {
        if (cMax - cMin <= vMax - vMin) return restAtMax ? vMax - cMax : vMin - cMin;
        return Math.Clamp(d, vMax - cMax, vMin - cMin);
    }

    private static Vector2 Local(GameObject o) => new(o.LocalPosition.X, o.LocalPosition.Y);

    /// <summary>The content's and the viewport's boxes in the viewport's local units.</summary>
    private ((Vector2 Min, Vector2 Max) Content, (Vector2 Min, Vector2 Max) View)? Bounds()
    {
        if (Content is not { IsDestroyed: false } content || content.Parent != GameObject) return null;
        if (GetComponent<Graphic>() is not { } view) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (content.GetComponent<Graphic>() is { } own) Grow(content, own, ref min, ref max);
        else
            foreach (var o in content.SelfAndDescendants())
                if (o.ActiveInHierarchy)
                    foreach (var c in o.Components)
                        if (c is Graphic g) Grow(o, g, ref min, ref max);
        if (min.X > max.X) return null;
        var (vMin, vMax) = view.LocalRect;
        return ((min, max), (vMin + new Vector2(Padding), vMax - new Vector2(Padding)));
    }

    private void Grow(GameObject o, Graphic g, ref Vector2 min, ref Vector2 max)
    {
        var (lo, hi) = g.LocalRect;
        foreach (var corner in (ReadOnlySpan<Vector2>)[lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y)])
        {
            var p = o.PointIn(GameObject, corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }
}
