using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A button that invites a tap with a little bounce: the first after <see cref="bounceStart"/> seconds, then every
/// <see cref="bounceSpeed"/>, only while it is clickable. Hovering it stops its own bouncing and that of its group
/// (<see cref="buttons"/>) and lifts it a little; leaving starts them again.
/// </summary>
/// <remarks>
/// The pointer system hands enter and exit to the first handler of an object, so this must be added before the
/// button's own <see cref="Button"/>; it passes both on to the other handlers of the object.
/// </remarks>
public sealed class ButtonBounce : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float PunchX = 0.15f, PunchY = 0.1f, PunchSeconds = 0.75f;
    public const float HoverScale = 1.1f, HoverSeconds = 0.1f;

    public float bounceStart = 1f;
    public float bounceSpeed = 3f;
    public List<GameObject> buttons = new();

    private ScheduledCall? _bounces;

    /// <summary>Whether the bouncing runs (for the group and the tests).</summary>
    public bool IsBouncing => _bounces is { Cancelled: false };

    private bool Clickable => GetComponent<Button>() is not { } b || b.IsUsable;

    protected override void OnEnable()
    {
        // A button that cannot be tapped when it appears waits for the pointer before it bounces.
        if (Clickable) StartBouncing();
    }

    protected override void OnDisable() => StopBouncing();

    public void StartBouncing()
    {
        StopBouncing();
        _bounces = World.Scheduler.Repeat(Bounce, bounceStart, Math.Max(0.05f, bounceSpeed), unscaled: true, owner: this);
    }

    public void StopBouncing()
    {
        _bounces?.Cancel();
        _bounces = null;
    }

    private void Bounce()
    {
        if (!Clickable || Settings.AccessSettings.ReduceMotion(World)) return;
        var s = GameObject.LocalScale;
        World.Tweens.Scale(GameObject, s + new Vector3(PunchX, PunchY, 0), PunchSeconds).SetEase(Ease.Punch).SetUnscaled();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (Clickable)
        {
            StopBouncing();
            World.Tweens.Scale(GameObject, new Vector3(HoverScale, HoverScale, 1), HoverSeconds).SetUnscaled();
        }
        foreach (var other in Group()) other.StopBouncing();
        foreach (var h in GameObject.Components.OfType<IPointerEnterHandler>())
            if (h != this) h.OnPointerEnter(e);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (Clickable)
        {
            StartBouncing();
            World.Tweens.Scale(GameObject, Vector3.One, HoverSeconds).SetUnscaled();
        }
        foreach (var other in Group())
            if (other.IsActiveAndEnabled) other.StartBouncing();
        foreach (var h in GameObject.Components.OfType<IPointerExitHandler>())
            if (h != this) h.OnPointerExit(e);
    }

    private IEnumerable<ButtonBounce> Group() =>
        buttons.Select(b => b.GetComponent<ButtonBounce>()).OfType<ButtonBounce>().Where(b => b != this);
}
