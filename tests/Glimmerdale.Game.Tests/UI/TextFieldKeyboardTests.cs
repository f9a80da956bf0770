/*
 * Checks that keyboard input goes to the clicked text field alone, and that editing and control
 * characters are handled. Box builds a field from a panel that takes the pointer and a label.
 */
using System.Numerics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.UI;

public class TextFieldKeyboardTests
{
    [Fact]
    public void A_clicked_box_takes_what_the_keyboard_types_and_another_box_does_not()
    {
        using var host = new HeadlessHost();
        TextField first = null!, second = null!;
        host.World.Build(() =>
        {
            var root = new Engine.Core.GameObject(host.World, "root");
            first = Box(root, "first", new Vector2(0, 100));
            second = Box(root, "second", new Vector2(0, -100));
        });
        host.Frame();

        // The click lands on the centre of the first box, which gives it the keyboard.
        host.Click(new Vector2(0, 100));
        host.Type("me@example.org");
        host.PressKey(Key.Backspace);
        // Backspace removed the final "g" and this types it again; the bell character after it
        // must be dropped, so the text ends as it began.
        host.Type("g\u0007");

        Assert.Equal("me@example.org", first.text);
        Assert.Equal("", second.text);
    }

    private static TextField Box(Engine.Core.GameObject parent, string name, Vector2 at)
    {
        var panel = UiFactory.Panel(parent, name, at, new Vector2(300, 60), Color.White, takesPointer: true);
        var label = UiFactory.Label(panel.GameObject, "label", "", Vector2.Zero, new Vector2(300, 60), 24, Palette.Ink);
        var field = panel.GameObject.AddComponent<TextField>();
        field.label = label;
        return field;
    }
}
