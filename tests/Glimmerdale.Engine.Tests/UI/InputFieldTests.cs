/*
 * Checks text entry from the player's side: focus by click or Tab, typed characters, Enter and
 * Escape, and what the label on screen then shows. MakeField builds a field with a child label and
 * a steady caret, and tests drive it through the Host of the same game. They compare field.Text,
 * which is the value, with label.Content, which may add a caret, show dots or fall back to the
 * placeholder. A field must be focused before it takes typing, so most tests click it first.
 * World.TextFocus holds the one focused field of each world.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class InputFieldTests : IDisposable
{
    /// <summary>
    /// A field at the centre reaches x = 150 and y = 30, so a click here is outside it and takes
    /// the focus away.
    /// </summary>
    private static readonly Vector2 Away = new(600, 300);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A 300 x 60 box at <paramref name="at"/> with a text label below it, as a form would build one.</summary>
    private static (InputField Field, Text Label) MakeField(TestGame game, Vector2 at, string name = "field", GameObject? parent = null)
    {
        // Assigned inside the lambda, which the compiler does not count as assignment, hence the
        // null! start values.
        InputField field = null!;
        Text label = null!;
        game.World.Build(() =>
        {
            var o = game.Object(name, parent);
            o.Position = new Vector3(at, 0);
            o.AddComponent<Image>().Size = new Vector2(300, 60);
            var l = game.Object("label", o);
            label = l.AddComponent<Text>();
            label.Size = new Vector2(280, 50);
            label.Color = new Color(0.1f, 0.1f, 0.2f, 1);
            // The label is not handed over here: the field writes to the Text on its child object,
            // so that child has to be built along with it.
            field = o.AddComponent<InputField>();
            field.Placeholder = "Your name";
            field.CaretBlinkSeconds = 0; // a steady caret, so what the label shows does not depend on the frame
        });
        game.Host.MoveTo(Away);
        return (field, label);
    }

    [Fact]
    public void Typing_goes_to_the_clicked_field_with_control_characters_dropped_and_backspace_taking_the_last()
    {
        var (field, label) = MakeField(_game, Vector2.Zero);
        var changes = new List<string>();
        field.Changed += changes.Add;

        _game.Host.Type("lost"); // not focused yet
        Assert.Equal("", field.Text);
        Assert.Equal("Your name", label.Content);

        _game.Host.Click(Vector2.Zero);
        Assert.True(field.IsFocused);
        // The tab, newline and bell are dropped and the rest arrives as one change, "abcd". Adding
        // "é" and taking two characters back gives the other three changes.
        _game.Host.Type("a\tb\nc\u0007d");
        _game.Host.Type("é");
        _game.Host.PressKey(Key.Backspace);
        _game.Host.PressKey(Key.Backspace);

        Assert.Equal("abc", field.Text);
        Assert.Equal("abc|", label.Content);
        // The label is back in the colour it was built with once it shows real text.
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f, 1), label.Color);
        Assert.Equal(["abcd", "abcdé", "abcd", "abc"], changes);
    }

    [Fact]
    public void Backspace_on_an_empty_field_and_typing_past_the_limit_change_nothing()
    {
        var (field, _) = MakeField(_game, Vector2.Zero);
        field.MaxLength = 5;
        var changes = new List<string>();
        field.Changed += changes.Add;
        _game.Host.Click(Vector2.Zero);

        // Nothing to remove, so Changed must stay silent; the first entry in changes is "abc".
        _game.Host.PressKey(Key.Backspace);
        _game.Host.Type("abc");
        // Only two places are left of five, so "de" goes in and "fgh" is cut. The "i" after it
        // finds no room and raises no change.
        _game.Host.Type("defgh");
        _game.Host.Type("i");
        // Text set from code is held to MaxLength as well.
        field.Text = "123456789";

        Assert.Equal("12345", field.Text);
        Assert.Equal(["abc", "abcde", "12345"], changes);
    }

    [Fact]
    public void A_surrogate_pair_counts_and_goes_as_one_character()
    {
        var (field, label) = MakeField(_game, Vector2.Zero);
        field.MaxLength = 3;
        field.Password = true;
        _game.Host.Click(Vector2.Zero);

        // Each emoji is two chars in a .NET string but counts as one here: a, emoji and b fill the
        // limit of 3 and the last emoji is dropped, although Text.Length is then 4. A password
        // shows one dot for each, so three.
        _game.Host.Type("a\U0001F600b\U0001F600");
        Assert.Equal("a\U0001F600b", field.Text);
        Assert.Equal("•••|", label.Content);
        _game.Host.PressKey(Key.Backspace);
        // Takes the whole pair. Removing a single char would leave half a surrogate behind.
        _game.Host.PressKey(Key.Backspace);

        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void A_password_is_shown_as_dots_and_never_reaches_any_text_on_screen()
    {
        var (field, label) = MakeField(_game, Vector2.Zero);
        field.Password = true;
        // MakeField stops the blinking; it is turned on again so the label is also rewritten
        // between key presses.
        field.CaretBlinkSeconds = 0.5f;
        var shown = new List<string>();
        // Collects the content of the Texts found in the world, not just this field's label, so a
        // password leaking into another one would show up too.
        void Look() => shown.AddRange(_game.World.FindComponents<Text>().Select(t => t.Content));

        _game.Host.Click(Vector2.Zero);
        foreach (var c in "s3cret!")
        {
            _game.Host.Type(c.ToString());
            Look();
            _game.Host.Advance(0.3f);
            Look();
        }
        _game.Host.PressKey(Key.Backspace);
        Look();
        field.Text = "other-secret";
        Look();
        _game.Host.PressKey(Key.Escape);
        Look();

        Assert.Equal("other-secret", field.Text);
        Assert.Equal(new string('•', 12), label.Content);
        // Allows only dots and carets, or the placeholder. The Contains check after it makes sure
        // that dots were really seen, since All also passes on an empty list.
        Assert.All(shown, s => Assert.Matches("^[•|]*$|^Your name$", s));
        Assert.Contains("•••|", shown);
    }

    /// <summary>What a text shows, line by line, with its bold runs in brackets.</summary>
    private static string Shown(Text t) =>
        string.Join(" | ", t.Lines.Select(line => string.Concat(line.Select(r => r.Bold ? $"[{r.Text}]" : r.Text))));

    [Fact]
    public void Typed_markup_shows_as_typed_in_the_text_the_placeholder_and_a_label_given_later()
    {
        var (field, label) = MakeField(_game, Vector2.Zero);
        field.Placeholder = "<b>Your</b> name";
        Text caption = null!, later = null!;
        _game.World.Build(() =>
        {
            caption = _game.Object("caption").AddComponent<Text>();
            caption.Content = "<b>Name</b>:";
            // A second label under the same field, which stays unused until it is assigned as
            // field.Label.
            later = _game.Object("later", field.GameObject).AddComponent<Text>();
        });

        // Shown puts bold runs in brackets, so tags that come out as plain text prove the markup
        // was not read.
        Assert.Equal("<b>Your</b> name", Shown(label));
        _game.Host.Click(Vector2.Zero);
        _game.Host.Type("<b>Robin</b>");
        Assert.Equal("<b>Robin</b>", field.Text);
        Assert.Equal("<b>Robin</b>|", Shown(label));

        // The new label has to treat markup as plain text too, though it was built as an ordinary
        // Text. Backspace takes only the final ">", which breaks the tag but is shown as it
        // stands.
        field.Label = later;
        _game.Host.PressKey(Key.Backspace);
        Assert.Equal("<b>Robin</b|", Shown(later));

        Assert.Equal("[Name]:", Shown(caption)); // authored text still reads its markup
    }

    [Fact]
    public void Enter_submits_the_text_and_escape_lets_the_keyboard_go()
    {
        var (field, label) = MakeField(_game, Vector2.Zero);
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        _game.Host.Click(Vector2.Zero);

        _game.Host.Type("ok");
        _game.Host.PressKey(Key.Enter);
        Assert.True(field.IsFocused);
        // Enter keeps the focus but Escape drops it, so "more" goes nowhere and the second Enter
        // submits nothing.
        _game.Host.PressKey(Key.Escape);
        _game.Host.Type("more");
        _game.Host.PressKey(Key.Enter);

        Assert.Equal(["ok"], submitted);
        Assert.False(field.IsFocused);
        Assert.Null(_game.World.TextFocus.Focused);
        Assert.Equal("ok", label.Content); // no caret once unfocused
    }

    [Fact]
    public void The_caret_blinks_in_interface_time_and_shows_at_once_when_typing()
    {
        var (field, label) = MakeField(_game, Vector2.Zero);
        field.CaretBlinkSeconds = 0.5f;
        _game.World.Time.TimeScale = 0; // a paused game does not stop the caret

        _game.Host.Click(Vector2.Zero);
        Assert.Equal("|", label.Content); // focused and empty: the caret, not the placeholder
        // Past one blink of 0.5 s, so the caret is off. The label is then empty, because the
        // placeholder stays away while the field is focused.
        _game.Host.Advance(0.6f);
        Assert.Equal("", label.Content);
        Assert.False(field.CaretVisible);
        // Typing restarts the blink: 0.6 s later the caret is off, and at 1.1 s it is on again.
        // Without the restart, 1.2 s would have passed at the first of these checks and the caret
        // would be showing.
        _game.Host.Type("x");
        Assert.Equal("x|", label.Content);
        _game.Host.Advance(0.6f);
        Assert.Equal("x", label.Content);
        _game.Host.Advance(0.5f);
        Assert.Equal("x|", label.Content);
    }

    [Fact]
    public void Focus_moves_by_click_and_by_tab_in_hierarchy_order_skipping_unusable_fields()
    {
        var form = _game.Object("form");
        // The fields are 60 high and 100 apart, so each click can only hit one of them.
        var (first, _) = MakeField(_game, new Vector2(0, 100), "first", form);
        var (second, _) = MakeField(_game, new Vector2(0, 0), "second", form);
        var (third, _) = MakeField(_game, new Vector2(0, -100), "third", form);

        _game.Host.Click(new Vector2(0, 100));
        _game.Host.Type("a");
        _game.Host.Click(new Vector2(0, 0));
        _game.Host.Type("b");
        // From the second to the third. With the later steps, the first field gets "a" and "d",
        // the second "b", and the third "c" and "e".
        _game.Host.PressKey(Key.Tab);
        _game.Host.Type("c");
        _game.Host.PressKey(Key.Tab); // wraps round to the first
        _game.Host.Type("d");
        second.Interactable.Value = false;
        _game.Host.PressKey(Key.Tab); // the second is skipped
        _game.Host.Type("e");

        Assert.Equal(("ad", "b", "ce"), (first.Text, second.Text, third.Text));
        Assert.Same(third, _game.World.TextFocus.Focused);
        Assert.False(first.IsFocused);

        // Shift+Tab goes back, skipping the unusable one too.
        _game.Host.PressKey(Key.BackTab);
        Assert.Same(first, _game.World.TextFocus.Focused);
        // Back from the first wraps round to the last.
        _game.Host.PressKey(Key.BackTab);
        Assert.Same(third, _game.World.TextFocus.Focused);
    }

    [Fact]
    public void A_press_outside_the_field_or_hiding_it_takes_the_focus_away()
    {
        var (field, _) = MakeField(_game, Vector2.Zero);
        var changes = new List<InputField?>();
        // Gets the newly focused field, or null when the focus is let go. The second click inside
        // adds no entry, as the focus does not change.
        _game.World.TextFocus.Changed += changes.Add;

        _game.Host.Click(Vector2.Zero);
        _game.Host.Click(new Vector2(100, 10)); // inside again: kept
        Assert.True(field.IsFocused);
        _game.Host.Click(Away);
        Assert.False(field.IsFocused);

        _game.Host.Click(Vector2.Zero);
        // Hiding the object drops the focus as a press outside does, so the "x" is lost and a
        // second null is reported.
        field.GameObject.SetActive(false);
        _game.Host.Type("x");
        Assert.Null(_game.World.TextFocus.Focused);
        Assert.Equal("", field.Text);
        Assert.Equal([field, null, field, null], changes);
    }

    [Fact]
    public void An_unusable_field_or_one_in_a_group_that_is_not_interactable_takes_no_focus()
    {
        var dialog = _game.Object("dialog");
        var group = dialog.AddComponent<CanvasGroup>();
        var (field, _) = MakeField(_game, Vector2.Zero, parent: dialog);

        field.Interactable.Value = false;
        _game.Host.Click(Vector2.Zero);
        Assert.False(field.IsFocused);

        field.Interactable.Value = true;
        // The field's own Interactable is true again, so only the group can be what refuses the
        // focus here.
        group.Interactable = false;
        _game.Host.Click(Vector2.Zero);
        Assert.False(field.IsFocused);

        group.Interactable = true;
        _game.Host.Click(Vector2.Zero);
        _game.Host.Type("z");
        field.Interactable.Value = false; // made unusable while typing: lets go at once
        _game.Host.Type("z");
        Assert.Equal("z", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Each_world_has_its_own_focused_field()
    {
        using var other = new TestGame();
        var (here, _) = MakeField(_game, Vector2.Zero);
        var (there, _) = MakeField(other, Vector2.Zero);

        _game.Host.Click(Vector2.Zero);
        // The same spot is clicked in both games. If the focus were shared, this click would take
        // it from the first field and "here" would not arrive there.
        other.Host.Click(Vector2.Zero);
        _game.Host.Type("here");
        other.Host.Type("there");

        Assert.True(here.IsFocused);
        Assert.True(there.IsFocused);
        Assert.Equal(("here", "there"), (here.Text, there.Text));
    }
}
