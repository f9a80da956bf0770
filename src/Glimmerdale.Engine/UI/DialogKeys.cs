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
/// dialog nested inside another belong to the inner one.
/// </summary>
public sealed class DialogKeys : Component
{
    /// <summary>The dialog's close when it is not among its buttons (one made elsewhere).</summary>
    public Button? Close { get; set; }

    /// <summary>The dialog's default answer when it is not among its buttons.</summary>
    public Button? Default { get; set; }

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
/// Routes Escape and Enter to the top dialog (<see cref="DialogKeys"/>). Escape with no dialog shown goes to
/// <see cref="EscapeUnclaimed"/> (the board opens its pause there). Enter is left to a focused input field that
/// answers it itself.
/// </summary>
public sealed class DialogKeyboard
{
    private readonly GameWorld _world;

    internal DialogKeyboard(GameWorld world)
    {
        _world = world;
        world.Keyboard.KeyPressed += OnKey;
    }

    /// <summary>Escape was pressed while no dialog is shown.</summary>
    public event Action? EscapeUnclaimed;

    /// <summary>The dialog the keys go to now: the shown one drawn last.</summary>
    public DialogKeys? Top => _world.FindComponents<DialogKeys>().LastOrDefault(d => d.IsActiveAndEnabled);

    private void OnKey(Key key)
    {
        if (key == Key.Escape)
        {
            if (Top is { } top) top.ButtonFor(KeyRole.Escape)?.Click();
            else EscapeUnclaimed?.Invoke();
        }
        else if (key == Key.Enter)
        {
            if (_world.TextFocus.Focused is { AnswersEnter: true }) return;
            Top?.ButtonFor(KeyRole.Enter)?.Click();
        }
    }
}
