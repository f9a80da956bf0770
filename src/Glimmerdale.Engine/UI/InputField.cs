using System.Globalization;
using System.Text;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// A one-line text box. A click gives it the keyboard (one focused field per world, <see cref="TextFocus"/>);
/// typed characters are added at the end, Backspace takes the last one away, Enter submits, Escape lets go and
/// Tab moves to the next field. Its label shows the text, or the placeholder while empty and unfocused, and a
/// blinking caret while focused. In password mode the label shows one dot per character: the text itself is
/// only ever read through <see cref="Text"/>. The label never reads markup, so what was typed shows as typed.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    public const char DefaultPasswordChar = '\u2022';

    private string _text = "";
    private Text? _label;
    private Color? _textColor;
    private string _placeholder = "";
    private bool _password;
    private double _caretSince;
    private bool _caretShown;

    public InputField()
    {
        Interactable.Changed += usable =>
        {
            if (!usable) Unfocus();
        };
    }

    /// <summary>What shows the text; by default the first text below this object.</summary>
    public Text? Label
    {
        get => _label;
        set { _label = value; Refresh(); }
    }

    /// <summary>The text as typed. Set from code it is cut to <see cref="MaxLength"/> like typing.</summary>
    public string Text
    {
        get => _text;
        set => Replace(Clean(value ?? "", MaxLength));
    }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the field is empty and not focused.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set { _placeholder = value ?? ""; Refresh(); }
    }

    /// <summary>The typed text's colour; by default the label's own colour when the field wakes.</summary>
    public Color TextColor
    {
        get => _textColor ?? Color.Black;
        set { _textColor = value; Refresh(); }
    }

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f, 0.8f);

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Shows one <see cref="PasswordChar"/> per character instead of the text.</summary>
    public bool Password
    {
        get => _password;
        set { _password = value; Refresh(); }
    }

    public char PasswordChar { get; set; } = DefaultPasswordChar;

    public char Caret { get; set; } = '|';

    /// <summary>How long the caret stays shown, then hidden; 0 keeps it shown. Interface time.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.5f;

    public Observable<bool> Interactable { get; } = new(true);

    /// <summary>The text after every change (typing, Backspace or code).</summary>
    public event Action<string>? Changed;

    /// <summary>Enter was pressed while focused; carries the text.</summary>
    public event Action<string>? Submitted;

    /// <summary>Whether Enter in this field does something of its own (otherwise the dialog's default answers it).</summary>
    internal bool AnswersEnter => Submitted is not null;

    public bool IsFocused => GameObject is not null && World.TextFocus.Focused == this;

    public bool IsUsable => Interactivity.Allows(this, Interactable.Value);

    /// <summary>Whether the label shows the caret now (it blinks while focused).</summary>
    public bool CaretVisible => _caretShown;

    protected internal override void Awake()
    {
        _label ??= GameObject.GetComponentsInChildren<Text>().FirstOrDefault();
        if (_label is not null) _label.Wrap = false;
        _textColor ??= _label?.Color;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        Unfocus();
        Refresh();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var shown = CaretOn();
        if (shown != _caretShown) Refresh();
        if (CaretBlinkSeconds > 0)
        {
            // The blink changes the screen with no input, so the frame loop must not rest past it.
            var phase = (World.Time.UnscaledTime - _caretSince) % CaretBlinkSeconds;
            World.WakeIn((float)(CaretBlinkSeconds - phase));
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Primary) Focus();
    }

    /// <summary>Takes the keyboard (when usable).</summary>
    public void Focus()
    {
        if (IsUsable) World.TextFocus.Set(this);
    }

    public void Unfocus()
    {
        if (IsFocused) World.TextFocus.Clear();
    }

    internal void FocusChanged()
    {
        _caretSince = World.Time.UnscaledTime;
        Refresh();
    }

    internal void Receive(string typed)
    {
        if (!IsUsable) return;
        var room = MaxLength > 0 ? MaxLength - Length(_text) : int.MaxValue;
        if (room <= 0) return;
        Replace(_text + Clean(typed, room));
    }

    internal void Receive(Key key)
    {
        if (!IsUsable) return;
        switch (key)
        {
            case Key.Backspace:
                if (_text.Length > 0)
                {
                    // Whole characters go, never half of a surrogate pair or a letter without its accent.
                    var starts = StringInfo.ParseCombiningCharacters(_text);
                    Replace(_text[..starts[^1]]);
                }
                break;
            case Key.Enter:
                Submitted?.Invoke(_text);
                break;
            case Key.Escape:
                Unfocus();
                break;
            case Key.Tab:
                World.TextFocus.FocusNext(this);
                break;
            case Key.BackTab:
                World.TextFocus.FocusNext(this, -1);
                break;
        }
    }

    private void Replace(string text)
    {
        _caretSince = GameObject is null ? 0 : World.Time.UnscaledTime; // typing shows the caret at once
        if (text == _text) { Refresh(); return; }
        _text = text;
        Refresh();
        Changed?.Invoke(text);
    }

    /// <summary>Control characters dropped (the field is one line), then at most <paramref name="room"/> characters.</summary>
    private static string Clean(string text, int room)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) sb.Append(c);
        var clean = sb.ToString();
        if (room <= 0 || room == int.MaxValue) return clean;
        var starts = StringInfo.ParseCombiningCharacters(clean);
        return starts.Length <= room ? clean : clean[..starts[room]];
    }

    private static int Length(string text) => text.Length == 0 ? 0 : StringInfo.ParseCombiningCharacters(text).Length;

    private bool CaretOn()
    {
        if (!IsFocused) return false;
        if (!(CaretBlinkSeconds > 0)) return true;
        var phase = (World.Time.UnscaledTime - _caretSince) % (2.0 * CaretBlinkSeconds);
        return phase < CaretBlinkSeconds;
    }

    private string ShownText()
    {
        var body = _password ? new string(PasswordChar, Length(_text)) : _text;
        return _caretShown ? body + Caret : body;
    }

    private void Refresh()
    {
        _caretShown = GameObject is not null && CaretOn();
        if (_label is null) return;
        // Typed text, the placeholder and the dots all show as written: a typed "<b>" is not bold. A text longer
        // than the box shows its end, where the caret is.
        _label.Markup = false;
        _label.KeepEndInView = true;
        var placeholder = _text.Length == 0 && !IsFocused;
        _label.Content = placeholder ? _placeholder : ShownText();
        _label.Color = placeholder ? PlaceholderColor : TextColor;
    }
}
