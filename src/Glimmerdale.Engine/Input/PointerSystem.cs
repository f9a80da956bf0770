using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Input;

/// <summary>
/// Turns the host's pointer state into events. The topmost hit area under the pointer takes it, even without a
/// handler of its own; each event goes to the nearest object, itself or an ancestor, that handles it. A drag
/// begins once the pointer has moved past <see cref="DragThresholdPixels"/>. On release: up, click (only if
/// the pointer is still over the pressed object and no handler cancelled the click), then end drag. Wheel
/// notches go to the nearest scroll handler under the pointer. Button changes the host queued since the last
/// frame are handled one by one in their order before the pointer's state at the frame, so a press and release
/// that both came between two frames still make a click.
/// </summary>
public sealed class PointerSystem
{
    private readonly GameWorld _world;
    private Vector2 _position, _lastProcessed;
    private bool _present;
    private readonly bool[] _held = new bool[3];
    // What the last handled step saw pressed; queued changes apply to it one at a time.
    private readonly bool[] _state = new bool[3];
    private readonly List<PointerTransition> _queued = new();
    private PointerButton? _activeButton;
    private GameObject? _hovered;
    private object? _downHandler, _clickHandler, _dragHandler;
    private GameObject? _pressedHit;
    private bool _dragging;
    private PointerEventData _data = new();
    private float _wheel;

    internal PointerSystem(GameWorld world) => _world = world;

    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Canvas units per screen pixel (set by the window as it scales the canvas).</summary>
    public float CanvasUnitsPerPixel { get; set; } = 1f;

    public Vector2 Position => _position;
    public bool IsPressed => _activeButton is not null;
    public bool IsDragging => _dragging;

    /// <summary>The host's report of the pointer for the coming frame.</summary>
    public void Feed(Vector2 canvasPosition, bool primaryDown, bool secondaryDown = false, bool middleDown = false)
    {
        _position = canvasPosition;
        _present = true;
        _held[0] = primaryDown;
        _held[1] = secondaryDown;
        _held[2] = middleDown;
    }

    /// <summary>
    /// A button went down or up at a canvas point since the last frame. Queue every change in the order it
    /// happened; the frame handles each at its own point, then the state given to <see cref="Feed"/>.
    /// </summary>
    public void Queue(in PointerTransition transition) => _queued.Add(transition);

    /// <summary>Changes queued for the coming frame.</summary>
    public int QueuedTransitions => _queued.Count;

    /// <summary>
    /// Wheel notches since the last frame (positive rolled away from the player); they add up until the frame
    /// hands them to the nearest scroll handler under the pointer.
    /// </summary>
    public void FeedWheel(float notches)
    {
        if (float.IsFinite(notches)) _wheel += notches;
    }

    /// <summary>A press began, before any handler hears of it; tells what it hit (nothing when null).</summary>
    public event Action<GameObject?>? Pressed;

    /// <summary>The pointer left the window.</summary>
    public void Leave()
    {
        _present = false;
        _held[0] = _held[1] = _held[2] = false;
        _wheel = 0;
    }

    internal void Process()
    {
        if (_queued.Count > 0)
        {
            var (end, present) = (_position, _present);
            // A handler may queue more (a scripted click); those wait for the next frame.
            var count = _queued.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _queued[i];
                if ((uint)t.Button >= (uint)_state.Length) continue;
                _position = t.Position;
                _present = true;
                _state[(int)t.Button] = t.Down;
                Handle(wheel: false);
            }
            _queued.RemoveRange(0, count);
            (_position, _present) = (end, present);
        }
        Array.Copy(_held, _state, _state.Length);
        Handle(wheel: true);
    }

    private void Handle(bool wheel)
    {
        var hit = _present ? Raycast(_position) : null;
        var moved = _position != _lastProcessed;
        var delta = _position - _lastProcessed;
        _lastProcessed = _position;

        UpdateHover(hit);
        if (wheel && _wheel != 0) Wheel(hit);

        if (_activeButton is { } button)
        {
            if (moved)
            {
                _data.Position = _position;
                _data.Delta = delta;
                if (!_dragging && _dragHandler is not null &&
                    Vector2.Distance(_position, _data.PressPosition) >= DragThresholdPixels * CanvasUnitsPerPixel)
                {
                    _dragging = true;
                    _data.Dragging = true;
                    Send<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(_data));
                }
                if (_dragging) Send<IDragHandler>(_dragHandler, h => h.OnDrag(_data));
            }
            if (!_state[(int)button]) Release(hit);
        }
        else
        {
            for (var b = 0; b < 3; b++)
                if (_state[b]) { Press((PointerButton)b, hit); break; }
        }
    }

    private void Wheel(GameObject? hit)
    {
        var notches = _wheel;
        _wheel = 0;
        var e = new PointerEventData { Position = _position, Hit = hit, ScrollDelta = notches };
        Send<IScrollHandler>(HandlerFor<IScrollHandler>(hit), h => h.OnScroll(e));
    }

    private void Press(PointerButton button, GameObject? hit)
    {
        if (Pressed is { } pressed)
        {
            try { pressed(hit); }
            catch (Exception ex) { _world.ReportError("pointer press listener", ex); }
        }
        _activeButton = button;
        _data = new PointerEventData { Position = _position, PressPosition = _position, Button = button, Hit = hit };
        _pressedHit = hit;
        _downHandler = HandlerFor<IPointerDownHandler>(hit);
        _clickHandler = HandlerFor<IPointerClickHandler>(hit);
        _dragHandler = (object?)HandlerFor<IDragHandler>(hit) ?? HandlerFor<IBeginDragHandler>(hit);
        _dragging = false;
        Send<IPointerDownHandler>(_downHandler, h => h.OnPointerDown(_data));
    }

    private void Release(GameObject? hit)
    {
        _data.Position = _position;
        Send<IPointerUpHandler>(HandlerFor<IPointerUpHandler>(_pressedHit), h => h.OnPointerUp(_data));
        if (_clickHandler is not null && _data.EligibleForClick && HandlerFor<IPointerClickHandler>(hit) == _clickHandler)
            Send<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(_data));
        if (_dragging) Send<IEndDragHandler>(HandlerFor<IEndDragHandler>(_pressedHit) ?? _dragHandler, h => h.OnEndDrag(_data));
        _activeButton = null;
        _dragging = false;
        _downHandler = _clickHandler = _dragHandler = null;
        _pressedHit = null;
    }

    private void UpdateHover(GameObject? hit)
    {
        if (hit == _hovered) return;
        var old = _hovered;
        _hovered = hit;
        var e = new PointerEventData { Position = _position, Hit = hit };
        var oldEnter = (object?)HandlerFor<IPointerExitHandler>(old);
        var newEnter = (object?)HandlerFor<IPointerEnterHandler>(hit);
        if (oldEnter is not null && oldEnter != (object?)HandlerFor<IPointerExitHandler>(hit))
            Send<IPointerExitHandler>(oldEnter, h => h.OnPointerExit(e));
        if (newEnter is not null && newEnter != (object?)HandlerFor<IPointerEnterHandler>(old))
            Send<IPointerEnterHandler>(newEnter, h => h.OnPointerEnter(e));
    }

    private void Send<T>(object? handler, Action<T> call) where T : class
    {
        if (handler is not T h) return;
        if (h is Component { IsActiveAndEnabled: false }) return;
        try { call(h); }
        catch (Exception ex) { _world.ReportError($"pointer handler {typeof(T).Name}", ex); }
    }

    private static T? HandlerFor<T>(GameObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>The topmost object whose graphic takes the pointer at a canvas point.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        var roots = _world.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var found = RaycastNode(roots[i], canvasPoint);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? RaycastNode(GameObject o, Vector2 point)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return null;
        if (o.GetComponent<RectMask>() is not null && o.GetComponent<Graphic>() is { } mask &&
            !mask.HitTestRectOnly(o.InverseTransformPoint(point)))
            return null;
        if (o.GetComponent<HitGrid>() is { Enabled: true } grid)
        {
            foreach (var child in grid.At(o.InverseTransformPoint(point)))
                if (RaycastNode(child, point) is { } found) return found;
        }
        else
        {
            for (var i = o.ChildCount - 1; i >= 0; i--)
            {
                var found = RaycastNode(o.GetChild(i), point);
                if (found is not null) return found;
            }
        }
        foreach (var c in o.Components)
            if (c is Graphic { RaycastTarget: true, Enabled: true } g && g.HitTest(o.InverseTransformPoint(point)))
                return o;
        return null;
    }
}

internal static class GraphicHitExtensions
{
    public static bool HitTestRectOnly(this Graphic g, Vector2 local)
    {
        var (min, max) = g.LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
