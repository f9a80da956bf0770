using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// A clickable element. Its usable flag is observable: the look follows it at once, and a click on an unusable
/// button does nothing. Tints its graphic while hovered, pressed or unusable.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered, _pressed;
    private Color? _baseColor;

    public Button()
    {
        Interactable.Changed += _ => RefreshLook();
    }

    public Observable<bool> Interactable { get; } = new(true);

    /// <summary>The graphic that shows the state; by default the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color HoverTint { get; set; } = new(1.08f, 1.08f, 1.08f, 1);
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1);
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);

    public event Action? Clicked;

    /// <summary>The keys that press it while its dialog is the top one (<see cref="DialogKeys"/>).</summary>
    public KeyRole Keys { get; set; }

    /// <summary>Whether a click would act now: usable and not inside a non-interactable group.</summary>
    public bool IsUsable
    {
        get
        {
            if (!Interactable.Value || !IsActiveAndEnabled) return false;
            for (var o = GameObject; o is not null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        RefreshLook();
    }

    // Hidden under the pointer (its dialog swapped for another), it hears no exit: it comes back untinted.
    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        RefreshLook();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsUsable) return;
        Clicked?.Invoke();
    }

    /// <summary>Acts as if the player clicked (when usable).</summary>
    public void Click()
    {
        if (IsUsable) Clicked?.Invoke();
    }

    public void OnPointerDown(PointerEventData e) { _pressed = true; RefreshLook(); }
    public void OnPointerUp(PointerEventData e) { _pressed = false; RefreshLook(); }
    public void OnPointerEnter(PointerEventData e) { _hovered = true; RefreshLook(); }
    public void OnPointerExit(PointerEventData e) { _hovered = false; _pressed = false; RefreshLook(); }

    /// <summary>Call after changing the target graphic's own colour so that tints apply to the new colour.</summary>
    public void SetBaseColor(Color color) { _baseColor = color; RefreshLook(); }

    private void RefreshLook()
    {
        if (TargetGraphic is null) return;
        var tint = !Interactable.Value ? DisabledTint : _pressed ? PressedTint : _hovered ? HoverTint : Color.White;
        if (tint == Color.White)
        {
            // Untinted, the graphic shows its own colour, so whatever the game sets meanwhile (a button made while
            // the game runs, its colour given after the button) is the base the next tint starts from.
            if (_baseColor is { } kept) TargetGraphic.Color = kept;
            _baseColor = null;
            return;
        }
        _baseColor ??= TargetGraphic.Color;
        var b = _baseColor.Value;
        TargetGraphic.Color = new Color(Math.Min(1, b.R * tint.R), Math.Min(1, b.G * tint.G), Math.Min(1, b.B * tint.B), b.A * tint.A);
    }
}
