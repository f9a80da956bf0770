/*
 * Lets several text boxes share one keyboard through a single static reference, Focused. Each box
 * subscribes to the world's keyboard events in Awake and stays subscribed until OnDestroy, but
 * passes an event on only while it holds the focus. Type and Backspace then edit whichever box is
 * focused through the text setter, which applies the length limit and redraws the label.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// A one-line text box: a tap gives it the keyboard, typed characters go to the focused box. It shows its
/// placeholder while empty. The window host feeds <see cref="Type"/> and <see cref="Backspace"/>.
/// </summary>
public sealed class TextField : Component, IPointerClickHandler
{
    public const int DefaultMaxLength = 254;

    public static TextField? Focused { get; private set; }

    private string _text = "";

    public Text? label;
    public string placeholder = "";
    public Color textColor = Palette.Ink;
    public Color placeholderColor = Palette.InkSoft.WithAlpha(0.7f);
    public int maxLength = DefaultMaxLength;

    public string text
    {
        get => _text;
        set
        {
            // Overlong text is cut, not refused: with maxLength 5, "abcdefg" is kept as "abcde".
            _text = value.Length > maxLength ? value[..maxLength] : value;
            Refresh();
        }
    }

    protected override void Awake()
    {
        World.Keyboard.TextTyped += OnTyped;
        World.Keyboard.KeyPressed += OnKey;
        Refresh();
    }

    private void OnTyped(string characters)
    {
        // Each subscribed box gets this event, and Type writes to the focused box whoever calls
        // it, so without the test one keystroke would be added once per box.
        if (Focused == this) Type(characters);
    }

    private void OnKey(Engine.Input.Key key)
    {
        if (Focused == this && key == Engine.Input.Key.Backspace) Backspace();
    }

    protected override void OnDisable()
    {
        if (Focused == this) Focused = null;
        Refresh();
    }

    protected override void OnDestroy()
    {
        World.Keyboard.TextTyped -= OnTyped;
        World.Keyboard.KeyPressed -= OnKey;
        if (Focused == this) Focused = null;
    }

    public void OnPointerClick(PointerEventData e) => Focus();

    public void Focus()
    {
        Focused = this;
        Refresh();
    }

    /// <summary>Characters typed on the keyboard, for the focused box; control characters are left out.</summary>
    public static void Type(string characters)
    {
        if (Focused is not { IsActiveAndEnabled: true } box) return;
        var printable = new string(characters.Where(c => !char.IsControl(c)).ToArray());
        box.text += printable;
    }

    public static void Backspace()
    {
        if (Focused is not { IsActiveAndEnabled: true } box || box._text.Length == 0) return;
        box.text = box._text[..^1];
    }

    private void Refresh()
    {
        if (label is null) return;
        var empty = _text.Length == 0;
        var caret = Focused == this ? "|" : "";
        // The caret lives only in the label, not in _text: "Ann" shows as "Ann|" when focused, and
        // an empty focused box shows "|" instead of its placeholder.
        label.Content = empty ? (caret.Length > 0 ? caret : placeholder) : _text + caret;
        label.Color = empty && caret.Length == 0 ? placeholderColor : textColor;
    }
}
