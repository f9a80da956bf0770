/*
 * Checks which button, if any, answers Enter, Escape and Tab when dialogs are stacked, nested or
 * hidden. The helpers build objects with DialogKeys and buttons with a KeyRole, and each click
 * adds the button's name to _pressed, so one list shows both what was pressed and in what order.
 * Escape presses that no dialog takes are counted in _unclaimed. The Tab tests also follow
 * World.Dialogs.Focused and the ring drawn on the focused button.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class DialogKeysTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _pressed = new();
    private int _unclaimed;

    /// <summary>
    /// Subscribed before a test makes its first dialog, so the count covers the whole test.
    /// </summary>
    public DialogKeysTests() => _game.World.Dialogs.EscapeUnclaimed += () => _unclaimed++;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Dialogs made later under the same parent are drawn later, so the order of these calls
    /// decides which one gets the keys.
    /// </summary>
    private GameObject Dialog(string name, GameObject? parent = null, bool active = true)
    {
        var o = _game.Object(name, parent);
        o.AddComponent<DialogKeys>();
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Buttons made here share the default position and may overlap, which does no harm because the
    /// tests press them by key and not by pointer.
    /// </summary>
    private Button Button(GameObject parent, string name, KeyRole keys)
    {
        var b = _game.Box(name, default, 10, parent).AddComponent<Button>();
        b.Keys = keys;
        b.Clicked += () => _pressed.Add(name);
        return b;
    }

    [Fact]
    public void Escape_and_Enter_press_the_buttons_of_the_dialog_drawn_last_only()
    {
        var under = Dialog("under");
        Button(under, "underClose", KeyRole.Escape);
        Button(under, "underOk", KeyRole.Enter);
        var top = Dialog("top");
        var close = Button(top, "topClose", KeyRole.Escape);
        // KeyRole values combine as flags. This button is the only Enter answer here, and second
        // in line for Escape behind topClose.
        Button(top, "topOk", KeyRole.Enter | KeyRole.Escape);

        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["topOk"], _pressed);

        // The first usable Escape button in the dialog's order; an unusable one is passed over.
        _game.Host.PressKey(Key.Escape);
        close.Interactable.Value = false;
        _game.Host.PressKey(Key.Escape);
        Assert.Equal(["topOk", "topClose", "topOk"], _pressed);

        // With the top dialog hidden, the one beneath it gets both keys, in the order they are
        // pressed.
        top.SetActive(false);
        _game.Host.PressKey(Key.Escape);
        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["topOk", "topClose", "topOk", "underClose", "underOk"], _pressed);
        Assert.Equal(0, _unclaimed);
    }

    [Fact]
    public void A_dialog_inside_another_takes_the_keys_and_its_buttons_are_its_own()
    {
        var outer = Dialog("outer");
        Button(outer, "outerClose", KeyRole.Escape);
        var inner = Dialog("inner", outer);
        Button(inner, "innerClose", KeyRole.Escape);

        _game.Host.PressKey(Key.Escape);
        Assert.Equal(["innerClose"], _pressed);

        // A dialog with no close takes Escape and does nothing: the key never reaches the one under it.
        inner.SetActive(false);
        // Made after outer, so it is drawn last and takes the keys although outer, still shown,
        // has an Escape button.
        var gate = Dialog("gate");
        Button(gate, "update", KeyRole.Enter);
        _game.Host.PressKey(Key.Escape);
        Assert.Equal(["innerClose"], _pressed);
        Assert.Equal(0, _unclaimed);
    }

    [Fact]
    public void Enter_with_two_default_answers_shown_presses_neither()
    {
        var d = Dialog("choice");
        Button(d, "left", KeyRole.Enter);
        var right = Button(d, "right", KeyRole.Enter);
        _game.Host.PressKey(Key.Enter);
        Assert.Empty(_pressed);
        // Hiding one of the two leaves a single Enter answer, so the key works again.
        right.GameObject.SetActive(false);
        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["left"], _pressed);
    }

    [Fact]
    public void Escape_with_no_dialog_shown_is_unclaimed_and_a_field_that_answers_Enter_keeps_it()
    {
        var hidden = Dialog("hidden", active: false);
        Button(hidden, "hiddenClose", KeyRole.Escape);
        _game.Host.PressKey(Key.Escape);
        Assert.Equal(1, _unclaimed);
        Assert.Empty(_pressed);

        var form = Dialog("form");
        Button(form, "submit", KeyRole.Enter);
        InputField field = null!;
        _game.World.Build(() =>
        {
            // Placed 200 to the side, clear of the submit button at the default position.
            var o = _game.Box("field", new System.Numerics.Vector2(200, 0), 60, form);
            o.AddComponent<Image>().Size = new System.Numerics.Vector2(60, 60);
            field = o.AddComponent<InputField>();
        });
        field.Focus();
        _game.Host.PressKey(Key.Enter); // a field with no Enter of its own: the dialog's default answers
        var submitted = 0;
        // Having a Submitted handler is what makes the field answer Enter itself. The dialog's
        // button is then not pressed, so _pressed keeps its single "submit" from the Enter before.
        field.Submitted += _ => submitted++;
        field.Focus();
        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["submit"], _pressed);
        Assert.Equal(1, submitted);
    }

    private Button ButtonAt(GameObject parent, string name, float x, float y, KeyRole keys = KeyRole.None)
    {
        var b = Button(parent, name, keys);
        b.GameObject.Position = new System.Numerics.Vector3(x, y, 0);
        return b;
    }

    /// <summary>
    /// Gives null both when the button has no ring and when its ring is hidden, so tests need not
    /// care which of the two happened.
    /// </summary>
    private GameObject? Ring(Button b) => b.GameObject.Children.FirstOrDefault(c => c.Name == "focusRing" && c.ActiveInHierarchy);

    [Fact]
    public void Tab_walks_the_top_dialogs_usable_buttons_in_reading_order_from_the_default_and_Enter_presses_the_focused()
    {
        var under = Dialog("under");
        ButtonAt(under, "underOk", 0, 0, KeyRole.Enter);
        var top = Dialog("top");
        // Made out of reading order; the cross sits top right, the answers in a row below.
        ButtonAt(top, "no", 100, -50, KeyRole.Escape);
        // Two units lower than "no", yet still counted as the same row, so x decides and "yes"
        // comes first. Reading order is therefore close, yes, no, with "off" left out as unusable.
        var yes = ButtonAt(top, "yes", -100, -52, KeyRole.Enter);
        var close = ButtonAt(top, "close", 200, 100, KeyRole.Escape);
        var off = ButtonAt(top, "off", 0, -150);
        off.Interactable.Value = false;

        // The first Tab lands on the Enter button, not on the first in reading order. The next
        // three go to "no", wrap to "close" and return to "yes".
        _game.Host.PressKey(Key.Tab);
        Assert.Same(yes, _game.World.Dialogs.Focused);
        Assert.NotNull(Ring(yes));
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _game.Host.PressKey(Key.Tab);
            seen.Add(_game.World.Dialogs.Focused!.GameObject.Name);
        }
        Assert.Equal(["no", "close", "yes"], seen); // wraps round, the unusable one passed over
        _game.Host.PressKey(Key.BackTab);
        Assert.Same(close, _game.World.Dialogs.Focused);
        Assert.NotNull(Ring(close));
        Assert.Null(Ring(yes)); // one ring only

        // Back from "close", the first in order, wraps to "no". Enter then presses "no" although
        // "yes" holds the Enter role, because the focused button goes before the default.
        _game.Host.PressKey(Key.BackTab);
        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["no"], _pressed);
        Assert.DoesNotContain("underOk", _pressed);
    }

    [Fact]
    public void The_focus_goes_when_its_button_or_dialog_does_and_Enter_then_gives_the_default()
    {
        var top = Dialog("top");
        var ok = ButtonAt(top, "ok", -100, 0, KeyRole.Enter);
        var other = ButtonAt(top, "other", 100, 0);
        _game.Host.PressKey(Key.Tab);
        // The first Tab takes the default, "ok"; this one moves on to "other".
        _game.Host.PressKey(Key.Tab);
        Assert.Same(other, _game.World.Dialogs.Focused);

        other.Interactable.Value = false;
        // The lost focus is looked at after a frame has run, here and again when another dialog
        // opens on top.
        _game.Host.Frame();
        Assert.Null(_game.World.Dialogs.Focused);
        Assert.Null(Ring(other));
        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["ok"], _pressed);

        // A dialog opened over it takes the keys; the focus does not stay behind on the one underneath.
        other.Interactable.Value = true;
        // Nothing is focused now, so Tab starts from the default again and not from where the
        // focus was lost.
        _game.Host.PressKey(Key.Tab);
        Assert.Same(ok, _game.World.Dialogs.Focused);
        var over = Dialog("over");
        var close = ButtonAt(over, "close", 0, 0, KeyRole.Escape);
        _game.Host.Frame();
        Assert.Null(_game.World.Dialogs.Focused);
        _game.Host.PressKey(Key.Tab);
        Assert.Same(close, _game.World.Dialogs.Focused); // no default: the first button

        // With no dialog, Tab does nothing; in a focused text box it moves between fields, not buttons.
        over.SetActive(false);
        top.SetActive(false);
        _game.Host.PressKey(Key.Tab);
        Assert.Null(_game.World.Dialogs.Focused);
    }
}
