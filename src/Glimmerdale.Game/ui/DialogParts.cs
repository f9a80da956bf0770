using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>The parts the board's dialogs are made of, in one look: a cream card on a soft shadow, a ribbon title, round buttons.</summary>
public static class DialogParts
{
    public static readonly Color Shadow = Color.Hex("#1E163040");
    public static readonly Color WellColor = Color.Hex("#F3E4CF");
    public static readonly Color Quiet = Color.Hex("#B4A9C6");

    /// <summary>A node for a dialog, hidden until it is opened; Escape presses its close and Enter its default answer.</summary>
    public static GameObject Dialog(GameObject parent, string name, Vector2 position = default)
    {
        var dialog = UiFactory.Node(parent, name, position, active: false);
        dialog.AddComponent<DialogKeys>();
        return dialog;
    }

    /// <summary>Makes a button the one Escape presses too (the answer that only dismisses the dialog).</summary>
    public static Button Dismisses(this Button button)
    {
        button.Keys |= KeyRole.Escape;
        return button;
    }

    /// <summary>Makes a button one Enter presses (for a dialog whose default answer is not its primary button).</summary>
    public static Button Answers(this Button button)
    {
        button.Keys |= KeyRole.Enter;
        return button;
    }

    /// <summary>Takes Enter away from a button (a primary one that spends, or one of several).</summary>
    public static Button NotDefault(this Button button)
    {
        button.Keys &= ~KeyRole.Enter;
        return button;
    }

    /// <summary>The card with its shadow under it; it takes the pointer, so clicks on the card stay on it.</summary>
    public static Image Card(GameObject parent, Vector2 size, string name = "frame")
    {
        var frame = UiFactory.Node(parent, name);
        UiFactory.Panel(frame, "shadow", new Vector2(0, -9), size + new Vector2(10, 10), Shadow, 42);
        var card = UiFactory.Panel(frame, "card", Vector2.Zero, size, Palette.Cream, 36, takesPointer: true);
        card.OutlineWidth = 3;
        card.OutlineColor = Color.Hex("#E9D8BF");
        return card;
    }

    /// <summary>A ribbon over the card's top edge; its first child is the title text.</summary>
    public static Image Ribbon(GameObject parent, string title, float cardHeight, float width = 360, Color? color = null)
    {
        var ribbon = UiFactory.Panel(parent, "ribbon", new Vector2(0, cardHeight / 2 - 4), new Vector2(width, 66), color ?? Palette.Accent, 33);
        ribbon.OutlineWidth = 3;
        ribbon.OutlineColor = Color.White;
        UiFactory.Label(ribbon.GameObject, "title", title, Vector2.Zero, new Vector2(width - 20, 60), 32, Color.White, shadow: true);
        return ribbon;
    }

    /// <summary>A round well with a tinted icon in it.</summary>
    public static Image Icon(GameObject parent, string name, Texture texture, Vector2 position, float size, Color tint)
    {
        var icon = UiFactory.Picture(parent, name, position, texture, new Vector2(size, size));
        icon.Color = tint;
        return icon;
    }

    public static Image Well(GameObject parent, Vector2 position, float diameter, Color? color = null) =>
        UiFactory.Panel(parent, "well", position, new Vector2(diameter, diameter), color ?? WellColor, diameter / 2);

    /// <summary>The dialog's main answer; Enter presses it while it is the only one shown.</summary>
    public static Button Primary(GameObject parent, string name, string label, Vector2 position, Action onClick, float width = 210)
    {
        var b = UiFactory.Button(parent, name, position, new Vector2(width, 66), Palette.Mint, label, 28, onClick: onClick);
        b.Keys = KeyRole.Enter;
        return b;
    }

    public static Button Secondary(GameObject parent, string name, string label, Vector2 position, Action onClick, float width = 210) =>
        UiFactory.Button(parent, name, position, new Vector2(width, 66), Quiet, label, 26, onClick: onClick);

    /// <summary>A small round close button with a cross.</summary>
    public static Button Close(GameObject parent, Vector2 position, Action onClick)
    {
        var b = UiFactory.Button(parent, "close", position, new Vector2(58, 58), Palette.Rose, "", onClick: onClick);
        b.Keys = KeyRole.Escape;
        b.GetComponent<Image>()!.CornerRadius = 29;
        UiFactory.Label(b.GameObject, "x", "×", new Vector2(0, 3), new Vector2(58, 58), 40, Color.White);
        return b;
    }

    /// <summary>A coin with a number on it (its child "amount"), for prices on buttons.</summary>
    public static GameObject Price(GameObject parent, int amount, Vector2 position, float size = 40, string name = "price")
    {
        var coin = UiFactory.Picture(parent, name, position, BoardIcons.Coin, new Vector2(size, size));
        UiFactory.Label(coin.GameObject, "amount", amount.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1),
            new Vector2(size, size), size / 2, Color.Hex("#7A4A00"));
        return coin.GameObject;
    }
}
