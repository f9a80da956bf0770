using System.Numerics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Input;

public enum PointerButton { Primary, Secondary, Middle }

/// <summary>One button going down or up, at the canvas point where the pointer was at that moment.</summary>
public readonly record struct PointerTransition(Vector2 Position, PointerButton Button, bool Down);

/// <summary>What a pointer handler is told. Positions are canvas points (origin at the centre, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>The object under the pointer that took it (the hit area itself, not the handler).</summary>
    public GameObject? Hit { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>Wheel notches this frame (positive rolled away from the player); only for scroll handlers.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>False once a handler has said this press is not a click (a scroll list that took it as a drag).</summary>
    public bool EligibleForClick { get; private set; } = true;

    /// <summary>The release of this press will not click, even over the pressed object.</summary>
    public void CancelClick() => EligibleForClick = false;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
