/*
 * Drives a Button with simulated pointer input and checks how often it clicks and which colour its
 * Image shows. MakeButton puts both on one object at the centre of the canvas, records the clicks
 * in a list and leaves the pointer away, so a test starts from the idle look. Tests then act
 * through _game.Host or on the button itself and compare image.Color with Base. xUnit creates a
 * new instance of the class for each test, so _game is not shared between them, and Dispose ends
 * it.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class ButtonTests : IDisposable
{
    private static readonly Color Base = new(0.2f, 0.4f, 0.8f, 1);
    /// <summary>
    /// The button is 200 x 80 about the centre, so it ends at x = 100 and y = 40, and this point is
    /// well outside it.
    /// </summary>
    private static readonly Vector2 Away = new(600, 300);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With built false, Make runs straight in the running game instead of inside World.Build. A
    /// parent lets a test hide or disable the button through the object above it.
    /// </summary>
    private (Button Button, Image Image, List<string> Clicks) MakeButton(GameObject? parent = null, bool built = true)
    {
        Button button = null!;
        Image image = null!;
        void Make()
        {
            var o = _game.Object("button", parent);
            image = o.AddComponent<Image>();
            image.Size = new Vector2(200, 80);
            button = o.AddComponent<Button>();
            // Set after the button is added, so the button has to pick up a colour it could not
            // have seen at that moment.
            image.Color = Base;
        }
        if (built) _game.World.Build(Make); else Make();
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add("clicked");
        _game.Host.MoveTo(Away); // the pointer starts at the centre of the canvas, over the button

        return (button, image, clicks);
    }

    [Fact]
    public void A_button_hidden_under_the_pointer_comes_back_without_its_hover_tint()
    {
        var holder = _game.Object("dialog");
        var (_, image, _) = MakeButton(holder);
        _game.Host.MoveTo(Vector2.Zero);
        Assert.NotEqual(Base, image.Color); // hovered

        // Its dialog is swapped for another while the pointer rests on it, then comes back with the pointer away.
        _game.Host.Click(Vector2.Zero);
        // The pointer leaves while the button is inactive, so the hover tint has to go without the
        // usual move off an active button.
        holder.SetActive(false);
        _game.Host.MoveTo(Away);
        holder.SetActive(true);
        _game.Host.Frame();
        Assert.Equal(Base, image.Color);
    }

    [Fact]
    public void A_usable_button_clicks_once_per_primary_click()
    {
        var (_, _, clicks) = MakeButton();

        _game.Host.Click(Vector2.Zero);
        // Inside, as 90 < 100 and 30 < 40; the next click, at x = 120, is 20 past the edge, hence
        // two in all.
        _game.Host.Click(new Vector2(90, 30));
        _game.Host.Click(new Vector2(120, 0)); // beside it

        Assert.Equal(2, clicks.Count);
    }

    [Theory]
    [InlineData(PointerButton.Secondary)]
    [InlineData(PointerButton.Middle)]
    public void Only_the_primary_button_clicks(PointerButton other)
    {
        var (_, _, clicks) = MakeButton();

        _game.Host.Click(Vector2.Zero, other);

        Assert.Empty(clicks);
    }

    [Fact]
    public void An_unusable_button_ignores_clicks_and_looks_unusable_at_once()
    {
        var (button, image, clicks) = MakeButton();
        var changes = new List<bool>();
        button.Interactable.Changed += changes.Add;
        Assert.Equal(Base, image.Color);

        button.Interactable.Value = false;
        Assert.NotEqual(Base, image.Color); // without waiting for a frame
        Assert.True(image.Color.A < 1);
        _game.Host.Click(Vector2.Zero);
        // A direct call has to respect Interactable just as a pointer click does.
        button.Click();
        Assert.Empty(clicks);
        Assert.False(button.IsUsable);

        _game.Host.MoveTo(Away); // away, so no hover tint
        button.Interactable.Value = true;
        Assert.Equal(Base, image.Color);
        _game.Host.Click(Vector2.Zero);
        Assert.Single(clicks);
        button.Interactable.Value = true; // no change, no announcement
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void The_look_follows_hover_and_press_and_comes_back_to_the_base_colour()
    {
        var (_, image, _) = MakeButton();

        _game.Host.MoveTo(Vector2.Zero);
        var hovered = image.Color;
        _game.Host.Press(Vector2.Zero);
        var pressed = image.Color;
        _game.Host.Release();
        _game.Host.MoveTo(Away);

        Assert.NotEqual(Base, hovered);
        Assert.NotEqual(hovered, pressed);
        Assert.Equal(Base, image.Color);
    }

    [Fact]
    public void A_button_made_while_the_game_runs_keeps_the_colour_given_after_it()
    {
        var (button, image, clicks) = MakeButton(built: false);

        // Going unusable and back puts a tint on and takes it off, which would bring back the
        // wrong colour if the button had kept the one from before Base was set.
        button.Interactable.Value = false;
        button.Interactable.Value = true;
        _game.Host.Click(Vector2.Zero);
        _game.Host.MoveTo(Away);

        Assert.Equal(Base, image.Color);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_colour_the_game_gives_an_idle_button_is_what_the_tints_start_from_and_come_back_to()
    {
        var (button, image, _) = MakeButton();
        var selected = new Color(0.9f, 0.5f, 0.1f, 1);

        image.Color = selected;
        _game.Host.MoveTo(Vector2.Zero);
        Assert.NotEqual(selected, image.Color);
        _game.Host.MoveTo(Away);
        Assert.Equal(selected, image.Color);

        button.Interactable.Value = false;
        button.SetBaseColor(Base); // while tinted, the game names the new base
        button.Interactable.Value = true;
        Assert.Equal(Base, image.Color);
    }

    [Fact]
    public void A_button_in_a_group_that_is_not_interactable_does_not_click()
    {
        var dialog = _game.Object("dialog");
        var group = dialog.AddComponent<CanvasGroup>();
        var (button, _, clicks) = MakeButton(dialog);

        // The button's own Interactable stays true throughout; IsUsable also takes in the group
        // above it.
        group.Interactable = false;
        _game.Host.Click(Vector2.Zero);
        Assert.False(button.IsUsable);
        group.Interactable = true;
        _game.Host.Click(Vector2.Zero);

        Assert.Single(clicks);
    }

    [Fact]
    public void A_hidden_button_does_not_click()
    {
        var (button, _, clicks) = MakeButton();

        button.GameObject.SetActive(false);
        _game.Host.Click(Vector2.Zero);
        button.Click();

        Assert.Empty(clicks);
    }
}
