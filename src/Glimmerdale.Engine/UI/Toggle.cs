using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// An on/off switch clicked like a button. <see cref="IsOn"/> is observable; the checkmark object is shown
/// exactly while it is on. An unusable toggle ignores clicks and dims its graphic.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private GameObject? _checkmark;
    private Color? _baseColor;

    public Toggle()
    {
        IsOn.Changed += on =>
        {
            ShowCheckmark();
            Changed?.Invoke(on);
        };
        Interactable.Changed += _ => RefreshLook();
    }

    /// <summary>On or off; setting it from code announces the change too.</summary>
    public Observable<bool> IsOn { get; } = new(false);

    public Observable<bool> Interactable { get; } = new(true);

    /// <summary>Shown while on, hidden while off.</summary>
    public GameObject? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    /// <summary>The graphic dimmed while unusable; by default the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);

    /// <summary>The new state, after every change (a click or code).</summary>
    public event Action<bool>? Changed;

    /// <summary>Whether a click would act now: usable and not inside a non-interactable group.</summary>
    public bool IsUsable => Interactivity.Allows(this, Interactable.Value);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ShowCheckmark();
        RefreshLook();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Primary) Flip();
    }

    /// <summary>Turns it over as a click would (when usable).</summary>
    public void Flip()
    {
        if (IsUsable) IsOn.Value = !IsOn.Value;
    }

    private void ShowCheckmark()
    {
        if (_checkmark is { IsDestroyed: false } mark && mark.ActiveSelf != IsOn.Value) mark.SetActive(IsOn.Value);
    }

    private void RefreshLook()
    {
        if (TargetGraphic is null) return;
        if (Interactable.Value)
        {
            if (_baseColor is { } kept) TargetGraphic.Color = kept;
            _baseColor = null;
            return;
        }
        _baseColor ??= TargetGraphic.Color;
        TargetGraphic.Color = _baseColor.Value.Multiply(DisabledTint);
    }
}
