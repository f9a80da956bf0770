using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class DialogKeysTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _pressed = new();
    private int _unclaimed;

    public DialogKeysTests() => _game.World.Dialogs.EscapeUnclaimed += () => _unclaimed++;

    public void Dispose() => _game.Dispose();

    private GameObject Dialog(string name, GameObject? parent = null, bool active = true)
    {
        var o = _game.Object(name, parent);
        o.AddComponent<DialogKeys>();
        o.SetActive(active);
        return o;
    }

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
        Button(top, "topOk", KeyRole.Enter | KeyRole.Escape);

        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["topOk"], _pressed);

        // The first usable Escape button in the dialog's order; an unusable one is passed over.
        _game.Host.PressKey(Key.Escape);
        close.Interactable.Value = false;
        _game.Host.PressKey(Key.Escape);
        Assert.Equal(["topOk", "topClose", "topOk"], _pressed);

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
            var o = _game.Box("field", new System.Numerics.Vector2(200, 0), 60, form);
            o.AddComponent<Image>().Size = new System.Numerics.Vector2(60, 60);
            field = o.AddComponent<InputField>();
        });
        field.Focus();
        _game.Host.PressKey(Key.Enter); // a field with no Enter of its own: the dialog's default answers
        var submitted = 0;
        field.Submitted += _ => submitted++;
        field.Focus();
        _game.Host.PressKey(Key.Enter);
        Assert.Equal(["submit"], _pressed);
        Assert.Equal(1, submitted);
    }
}
