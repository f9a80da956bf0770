/*
 * Checks that a toggle flips on primary clicks, shows its checkmark only while on, and ignores
 * input while unusable. MakeToggle builds a box with a smaller checkmark object inside it and logs
 * the announced states, so a test compares one list covering clicks and assignments from code.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class ToggleTests : IDisposable
{
    private static readonly Color Base = new(0.3f, 0.6f, 0.3f, 1);
    private static readonly Vector2 Away = new(600, 300);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private (Toggle Toggle, Image Box, GameObject Check, List<bool> Changes) MakeToggle(GameObject? parent = null)
    {
        Toggle toggle = null!;
        Image box = null!;
        GameObject check = null!;
        _game.World.Build(() =>
        {
            var o = _game.Object("toggle", parent);
            box = o.AddComponent<Image>();
            box.Size = new Vector2(60, 60);
            box.Color = Base;
            check = _game.Object("check", o);
            check.AddComponent<Image>().Size = new Vector2(40, 40);
            toggle = o.AddComponent<Toggle>();
            // The toggle starts off, so handing it the checkmark has to leave that object inactive
            // once the build is done.
            toggle.Checkmark = check;
        });
        var changes = new List<bool>();
        toggle.Changed += changes.Add;
        _game.Host.MoveTo(Away);
        return (toggle, box, check, changes);
    }

    [Fact]
    public void A_click_flips_it_and_the_checkmark_shows_exactly_while_on()
    {
        var (toggle, _, check, changes) = MakeToggle();
        Assert.False(check.ActiveSelf);

        _game.Host.Click(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        _game.Host.Click(new Vector2(15, 15)); // on the checkmark itself: still the toggle's click
        Assert.False(check.ActiveSelf);
        // The secondary button must not flip it. The assignment after this announces true, so the
        // log would differ if this click had counted.
        _game.Host.Click(Vector2.Zero, PointerButton.Secondary);
        toggle.IsOn.Value = true; // from code
        Assert.True(check.ActiveSelf);

        Assert.Equal([true, false, true], changes);
    }

    [Fact]
    public void An_unusable_toggle_ignores_clicks_and_looks_it_until_usable_again()
    {
        var dialog = _game.Object("dialog");
        var group = dialog.AddComponent<CanvasGroup>();
        var (toggle, box, _, changes) = MakeToggle(dialog);

        toggle.Interactable.Value = false;
        Assert.NotEqual(Base, box.Color);
        _game.Host.Click(Vector2.Zero);
        // Flip called from code is refused too while the toggle is unusable, so it adds nothing to
        // the log.
        toggle.Flip();
        toggle.Interactable.Value = true;
        Assert.Equal(Base, box.Color);

        group.Interactable = false;
        _game.Host.Click(Vector2.Zero);
        Assert.False(toggle.IsUsable);
        group.Interactable = true;
        _game.Host.Click(Vector2.Zero);

        // Of the three clicks and one Flip, just the last click came with both the toggle and its
        // group interactable.
        Assert.Equal([true], changes);
    }
}
