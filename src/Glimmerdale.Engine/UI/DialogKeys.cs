using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>Which keys act as a press of a dialog's button.</summary>
[Flags]
public enum KeyRole
{
    None = 0,
    /// <summary>Enter presses it (the dialog's default answer).</summary>
    Enter = 1,
    /// <summary>Escape presses it (the dialog's close, or the answer that only dismisses it).</summary>
    Escape = 2,
}

/// <summary>
/// Marks an object as a dialog for the keyboard. Escape presses the top dialog's usable button with the Escape
/// role, Enter its one usable button with the Enter role; the top dialog is the shown one drawn last. A dialog
/// with no such button takes the key and does nothing, so a key never reaches what lies under it. Buttons of a
/// dialog nested inside another belong to the inner one. A dialog grows with the interface size
/// (<see cref="ScalesWithInterface"/>).
/// </summary>
public sealed class DialogKeys : Component
{
    // Every dialog grows with the interface size.
    protected internal override void Awake()
    {
        if (GetComponent<ScalesWithInterface>() is null) GameObject.AddComponent<ScalesWithInterface>();
    }

    /// <summary>The dialog's close when it is not among its buttons (one made elsewhere).</summary>
    public Button? Close { get; set; }

    /// <summary>The dialog's default answer when it is not among its buttons.</summary>
    public Button? Default { get; set; }

    /// <summary>The usable buttons in reading order (rows from the top, then left to right), for Tab.</summary>
    internal List<Button> FocusOrder() =>
        Buttons(GameObject).Where(b => b.IsUsable)
            .Select(b => (Button: b, At: b.GameObject.TransformPoint(Vector2.Zero)))
            // Buttons of one row sit within a few units of each other.
            .OrderByDescending(e => MathF.Round(e.At.Y / 12f)).ThenBy(e => e.At.X)
            .Select(e => e.Button).ToList();

    internal Button? ButtonFor(KeyRole role)
    {
        var own = role == KeyRole.Escape ? Close : Default;
        if (own is { IsUsable: true }) return own;
        Button? found = null;
        foreach (var b in Buttons(GameObject))
        {
            if ((b.Keys & role) == 0 || !b.IsUsable) continue;
            // Two default answers shown at once: Enter cannot tell which one the player means.
            if (found is not null) return role == KeyRole.Escape ? found : null;
            found = b;
        }
        return found;
    }

    private IEnumerable<Button> Buttons(GameObject o)
    {
        foreach (var child in o.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<DialogKeys>() is not null) continue;
            if (child.GetComponent<Button>() is { } b) yield return b;
            foreach (var inner in Buttons(child)) yield return inner;
        }
    }
}

/// <summary>
/// Routes Escape, Enter and Tab to the top dialog (<see cref="DialogKeys"/>). Escape with no dialog shown goes to
/// <see cref="EscapeUnclaimed"/> (the board opens its pause there). Tab and Shift+Tab move a focus ring between
/// the top dialog's usable buttons, starting at its default answer; Enter presses the focused button, else the
/// default answer. Enter and Tab are left to a focused input field that answers them itself.
/// </summary>
public sealed class DialogKeyboard
{
    private readonly GameWorld _world;
    private Button? _focused;
    private DialogKeys? _focusDialog;
    private GameObject? _ring;

    internal DialogKeyboard(GameWorld world)
    {
        _world = world;
        world.Keyboard.KeyPressed += OnKey;
    }

    /// <summary>Escape was pressed while no dialog is shown.</summary>
    public event Action? EscapeUnclaimed;

    /// <summary>The dialog the keys go to now: the shown one drawn last.</summary>
    public DialogKeys? Top => _world.FindComponents<DialogKeys>().LastOrDefault(d => d.IsActiveAndEnabled);

    /// <summary>The button Tab moved to, while it is usable in the top dialog.</summary>
    public Button? Focused
    {
        get
        {
            if (_focused is null) return null;
            if (_focused.IsUsable && _focusDialog is { IsActiveAndEnabled: true } && Top == _focusDialog) return _focused;
            ClearFocus();
            return null;
        }
    }

    private void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Escape:
                if (Top is { } top) top.ButtonFor(KeyRole.Escape)?.Click();
                else EscapeUnclaimed?.Invoke();
                break;
            case Key.Enter:
                if (_world.TextFocus.Focused is { AnswersEnter: true }) return;
                (Focused ?? Top?.ButtonFor(KeyRole.Enter))?.Click();
                break;
            case Key.Tab or Key.BackTab:
                // A text box moves between its own fields.
                if (_world.TextFocus.Focused is not null) return;
                MoveFocus(key == Key.Tab ? 1 : -1);
                break;
        }
    }

    private void MoveFocus(int step)
    {
        if (Top is not { } top) { ClearFocus(); return; }
        var order = top.FocusOrder();
        if (order.Count == 0) { ClearFocus(); return; }
        var current = Focused is { } f ? order.IndexOf(f) : -1;
        Button next;
        if (current < 0)
        {
            // The first Tab lands on the answer Enter would give; with none, on the first (or last) button.
            var answer = top.ButtonFor(KeyRole.Enter);
            next = answer is not null && order.Contains(answer) ? answer : step > 0 ? order[0] : order[^1];
        }
        else next = order[(current + step + order.Count) % order.Count];
        Focus(top, next);
    }

    private void Focus(DialogKeys dialog, Button button)
    {
        ClearFocus();
        _focused = button;
        _focusDialog = dialog;
        _ring = FocusRing.Around(button, this);
    }

    /// <summary>Takes the focus ring away (it comes back with the next Tab).</summary>
    public void ClearFocus()
    {
        _focused = null;
        _focusDialog = null;
        if (_ring is { IsDestroyed: false } ring) ring.Destroy();
        _ring = null;
    }
}

/// <summary>
/// The ring around the focused button: a dark line inside a light one, so it shows on every colour, drawn above
/// the button and taking no pointer. It goes as soon as its button is no longer the focused one.
/// </summary>
internal sealed class FocusRing : Component
{
    public const float Gap = 5, Inner = 3, Outer = 3;
    public static readonly Color Dark = new(0.09f, 0.06f, 0.16f, 1), Light = new(1, 1, 1, 1);

    private DialogKeyboard _keyboard = null!;
    private Button _button = null!;

    internal static GameObject Around(Button button, DialogKeyboard keyboard)
    {
        var size = button.TargetGraphic?.Size ?? button.GetComponent<Graphic>()?.Size ?? new Vector2(60, 60);
        var pivot = button.TargetGraphic?.Pivot ?? new Vector2(0.5f, 0.5f);
        var center = (new Vector2(0.5f, 0.5f) - pivot) * size;
        var radius = (button.TargetGraphic as Image)?.CornerRadius ?? 0;
        var ring = new GameObject(button.World, "focusRing");
        ring.SetParent(button.GameObject, keepWorldPosition: false);
        ring.LocalPosition = new Vector3(center, 0);
        Line(ring, size + new Vector2(2 * (Gap + Inner + Outer)), radius + Gap + Inner + Outer, Light, Outer);
        var inner = new GameObject(button.World, "inner");
        inner.SetParent(ring, keepWorldPosition: false);
        Line(inner, size + new Vector2(2 * (Gap + Inner)), radius + Gap + Inner, Dark, Inner);
        var c = ring.AddComponent<FocusRing>();
        c._keyboard = keyboard;
        c._button = button;
        return ring;
    }

    private static void Line(GameObject o, Vector2 size, float radius, Color color, float width)
    {
        var image = o.AddComponent<Image>();
        image.Size = size;
        image.Color = Color.Clear;
        image.CornerRadius = radius;
        image.OutlineWidth = width;
        image.OutlineColor = color;
        image.RaycastTarget = false;
    }

    protected internal override void Update()
    {
        if (_keyboard.Focused != _button) _keyboard.ClearFocus();
    }
}
