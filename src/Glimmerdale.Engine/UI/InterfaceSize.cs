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

    /// <summary>
    /// The part that must stay on the canvas, in the object's own units, when it is not what is shown now (a bar
    /// that slides in from off the canvas, a shadow meant to run past the edge); measured when not given.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Box { get; set; }

    /// <summary>
    /// The part of the canvas, in canvas units, the object must stay inside as it grows: a slot of its own beside
    /// the content it must not cover, so that neighbours given slots apart can never overlap. The whole canvas
    /// less <see cref="Margin"/> when not given.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Room { get; set; }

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

    /// <summary>
    /// Measures the content and scales to fit. It runs as the object is shown, before its first frame and when
    /// the size changes; content that grows while shown calls it again.
    /// </summary>
    public void Apply()
    {
        var wanted = World.InterfaceSize.Scale;
        // Inside a dialog that grows already, growing again would count twice.
        for (var p = GameObject.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScalesWithInterface>() is { IsActiveAndEnabled: true }) wanted = 1;
        if (wanted <= 1 || (Box ?? Bounds()) is not { } box) { GameObject.DisplayScale = 1; return; }
        // In canvas units about the object's origin, at the designed size and without its own (tweened) scale.
        var origin = GameObject.TransformPoint(Vector2.Zero);
        var parent = GameObject.Parent?.LossyScale ?? Vector3.One;
        var half = new Vector2(GameWorld.CanvasWidth / 2 - Margin, GameWorld.CanvasHeight / 2 - Margin);
        var (lo, hi) = Room ?? (-half, half);
        var fit = wanted;
        fit = Math.Min(fit, Fit(origin.X, origin.X + box.Min.X * parent.X, origin.X + box.Max.X * parent.X, lo.X, hi.X));
        fit = Math.Min(fit, Fit(origin.Y, origin.Y + box.Min.Y * parent.Y, origin.Y + box.Max.Y * parent.Y, lo.Y, hi.Y));
        GameObject.DisplayScale = Math.Max(1, fit);
    }

    // The largest factor that keeps [min, max], scaled about origin, inside [lo, hi].
    private static float Fit(float origin, float min, float max, float lo, float hi)
    {
        var fit = float.MaxValue;
        if (max > origin) fit = Math.Min(fit, (hi - origin) / (max - origin));
        if (min < origin) fit = Math.Min(fit, (origin - lo) / (origin - min));
        return fit;
    }

    // A part whose scale a tween is swinging (a pop) is measured at its designed size.
    private Affine2 AtRest(GameObject o)
    {
        if (!World.Tweens.TweensOf(o).Any(t => t.Property == Tweens.TweenProperty.Scale)) return o.LocalMatrix;
        return Affine2.FromTrs(new Vector2(o.LocalPosition.X, o.LocalPosition.Y), o.LocalRotation, new Vector2(o.DisplayScale));
    }

    // The box of the shown content in the object's own frame, leaving out what covers the whole canvas.
    private (Vector2 Min, Vector2 Max)? Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var child in GameObject.Children) Walk(child, AtRest(child));
        foreach (var c in GameObject.Components) Add(c, Affine2.Identity);
        return any ? (min, max) : null;

        void Walk(GameObject o, Affine2 m)
        {
            if (!o.ActiveSelf) return; // its own flag: as it is being shown, the chain above is not yet marked active
            foreach (var c in o.Components) Add(c, m);
            foreach (var child in o.Children) Walk(child, m.Multiply(AtRest(child)));
        }

        void Add(Component c, Affine2 m)
        {
            if (c is not Graphic g || !g.Enabled) return;
            var (lo, hi) = g.LocalRect;
            Span<Vector2> corners = [m.TransformPoint(lo), m.TransformPoint(hi), m.TransformPoint(new Vector2(lo.X, hi.Y)),
                m.TransformPoint(new Vector2(hi.X, lo.Y))];
            var bmin = new Vector2(float.MaxValue);
            var bmax = new Vector2(float.MinValue);
            foreach (var p in corners) { bmin = Vector2.Min(bmin, p); bmax = Vector2.Max(bmax, p); }
            if (bmax.X - bmin.X >= GameWorld.CanvasWidth && bmax.Y - bmin.Y >= GameWorld.CanvasHeight) return;
            min = Vector2.Min(min, bmin);
            max = Vector2.Max(max, bmax);
            any = true;
        }
    }
}
