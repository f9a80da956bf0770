using System.Numerics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// How large the interface is drawn, 1 (as designed) to 2. What scales with it carries
/// <see cref="ScalesWithInterface"/>; the rest (the board, the table) keeps its size.
/// </summary>
public sealed class InterfaceSize
{
    public const float Smallest = 1f, Largest = 2f;

    private float _scale = Smallest;

    public float Scale
    {
        get => _scale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, Smallest, Largest) : Smallest;
            if (v == _scale) return;
            _scale = v;
            Changed?.Invoke(v);
        }
    }

    public event Action<float>? Changed;
}

/// <summary>
/// Grows its object with the interface size about the object's own origin, as far as its content still fits on
/// the canvas: a dialog at 200 % that would not fit stops at the largest size that does, and never shrinks
/// below its designed size. Its content is measured from its shown graphics each time it is shown, leaving out
/// those that cover the whole canvas (dimmers, blockers).
/// </summary>
public sealed class ScalesWithInterface : Component
{
    /// <summary>Room kept free at the canvas's edges, in canvas units.</summary>
    public const float Margin = 8;

    private Action<float>? _listener;

    /// <summary>The scale chosen last (1 while it is hidden or at 100 %).</summary>
    public float Applied => GameObject.DisplayScale;

    protected internal override void OnEnable()
    {
        _listener ??= _ => Apply();
        World.InterfaceSize.Changed += _listener;
        Apply();
    }

    // Content made after the component was added (a dialog built in code) is measured before the first frame.
    protected internal override void Start() => Apply();

    protected internal override void OnDisable()
    {
        if (_listener is not null) World.InterfaceSize.Changed -= _listener;
    }

    /// <summary>Measures the content again and scales to fit (call after its content changed while shown).</summary>
    public void Apply()
    {
        var wanted = World.InterfaceSize.Scale;
        GameObject.DisplayScale = 1;
        if (wanted <= 1) return;
        if (Bounds() is not { } box) { GameObject.DisplayScale = wanted; return; }
        var origin = GameObject.TransformPoint(Vector2.Zero);
        var fit = wanted;
        fit = Math.Min(fit, Room(origin.X, box.Min.X, box.Max.X, GameWorld.CanvasWidth / 2));
        fit = Math.Min(fit, Room(origin.Y, box.Min.Y, box.Max.Y, GameWorld.CanvasHeight / 2));
        GameObject.DisplayScale = Math.Max(1, fit);
    }

    // The largest factor that keeps [min, max], scaled about origin, inside +-half less the margin.
    private static float Room(float origin, float min, float max, float half)
    {
        var limit = half - Margin;
        var fit = float.MaxValue;
        if (max > origin) fit = Math.Min(fit, (limit - origin) / (max - origin));
        if (min < origin) fit = Math.Min(fit, (limit + origin) / (origin - min));
        return fit;
    }

    // The box of the shown content in canvas units at the designed size.
    private (Vector2 Min, Vector2 Max)? Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        Walk(GameObject);
        return any ? (min, max) : null;

        void Walk(GameObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components)
            {
                if (c is not Graphic g || !g.Enabled) continue;
                var (lo, hi) = g.LocalRect;
                var m = o.WorldMatrix;
                Span<Vector2> corners = [m.TransformPoint(lo), m.TransformPoint(hi), m.TransformPoint(new Vector2(lo.X, hi.Y)),
                    m.TransformPoint(new Vector2(hi.X, lo.Y))];
                var bmin = new Vector2(float.MaxValue);
                var bmax = new Vector2(float.MinValue);
                foreach (var p in corners) { bmin = Vector2.Min(bmin, p); bmax = Vector2.Max(bmax, p); }
                if (bmax.X - bmin.X >= GameWorld.CanvasWidth && bmax.Y - bmin.Y >= GameWorld.CanvasHeight) continue;
                min = Vector2.Min(min, bmin);
                max = Vector2.Max(max, bmax);
                any = true;
            }
            foreach (var child in o.Children) Walk(child);
        }
    }
}
