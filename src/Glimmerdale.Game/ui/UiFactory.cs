/*
 * Assembles interface objects in code: each helper creates a child under the given parent, adds a
 * component and fills in its fields, then returns the piece so the caller can adjust it further.
 * The helpers are layered: Button and Blocker start from Panel, TableBackground from Picture, and
 * Panel, Picture and Label from Node, so a change low down reaches everything above it. Palette
 * holds the shared colours that these helpers and other interface classes draw on.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>Builds the common interface pieces of the scenes in one consistent look.</summary>
public static class UiFactory
{
    public static GameObject Node(GameObject parent, string name, Vector2 position = default, bool active = true)
    {
        // The position is two-dimensional; depth is set to 0.
        var o = new GameObject(parent.World, name, parent) { LocalPosition = new Vector3(position, 0) };
        if (!active) o.SetActive(false);
        return o;
    }

    public static Image Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float radius = 0,
        bool takesPointer = false)
    {
        var o = Node(parent, name, position);
        var image = o.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        image.CornerRadius = radius;
        // Off unless the caller asks, so a decorative panel does not take pointer input meant for
        // something else. Button and Blocker both switch it on.
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static Image Picture(GameObject parent, string name, Vector2 position, Engine.Graphics.Texture? texture, Vector2 size)
    {
        var o = Node(parent, name, position);
        var image = o.AddComponent<Image>();
        image.Texture = texture;
        image.Size = size;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, string content, Vector2 position, Vector2 size, float fontSize,
        Color color, FontWeight weight = FontWeight.Bold, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        // Unlike Panel and Picture, nothing here sets a pointer flag, so the Text component's own
        // default holds.
        var o = Node(parent, name, position);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.Size = size;
        text.FontSize = fontSize;
        text.Color = color;
        text.Weight = weight;
        text.Align = align;
        text.Shadow = shadow;
        return text;
    }

    /// <summary>A rounded button with a label; the returned button's object holds the panel.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2 size, Color color, string label,
        float fontSize = 26, Color? labelColor = null, Action? onClick = null)
    {
        // The corner radius is half the height, capped at 22: a button 30 high gets 15 and so
        // fully round ends, while one 80 high gets 22.
        var panel = Panel(parent, name, position, size, color, radius: Math.Min(size.Y / 2, 22), takesPointer: true);
        panel.OutlineWidth = 2;
        panel.OutlineColor = Palette.Outline;
        // An empty label creates no "label" child at all, so code that later changes a button's
        // text needs one that was built with some.
        if (label.Length > 0)
            Label(panel.GameObject, "label", label, Vector2.Zero, size, fontSize, labelColor ?? Palette.ButtonText, shadow: false);
        // The Button component goes on the panel's own object, the one whose image takes the
        // pointer.
        var button = panel.GameObject.AddComponent<Button>();
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    /// <summary>The table the board and the start screen lie on, a little larger than the canvas so no edge shows.</summary>
    public static Image TableBackground(GameObject parent) =>
        Picture(parent, "Background", Vector2.Zero, ProceduralTextures.Table(Color.Hex("#3E7A7A"), Color.Hex("#1C3C47")),
            new Vector2(GameWorld.CanvasWidth + 8, GameWorld.CanvasHeight + 8));

    /// <summary>A full-canvas area that takes the pointer (blockers and dimmers swallow it).</summary>
    public static GameObject Blocker(GameObject parent, string name, Color color, bool active = false)
    {
        var image = Panel(parent, name, Vector2.Zero, new Vector2(GameWorld.CanvasWidth + 4, GameWorld.CanvasHeight + 4), color,
            takesPointer: true);
        // Blockers start hidden by default, so the caller has to activate the returned object
        // before it covers anything.
        if (!active) image.GameObject.SetActive(false);
        return image.GameObject;
    }
}

/// <summary>The game's colours: soft, warm and readable.</summary>
public static class Palette
{
    /// <summary>
    /// These are static and read-only, so each string is parsed once and the result is shared by
    /// all users of the colour.
    /// </summary>
    public static readonly Color Cream = Color.Hex("#FFF8EC");
    public static readonly Color Ink = Color.Hex("#3E3350");
    public static readonly Color InkSoft = Color.Hex("#6D6280");
    public static readonly Color HeaderBar = Color.Hex("#FFFFFFE6");
    public static readonly Color ToolBar = Color.Hex("#FFFFFFD9");
    public static readonly Color Accent = Color.Hex("#FF8A5B");
    public static readonly Color AccentDark = Color.Hex("#E0673A");
    public static readonly Color Mint = Color.Hex("#5CC8A8");
    public static readonly Color Sky = Color.Hex("#6AA9F0");
    public static readonly Color Lilac = Color.Hex("#A58BE8");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Rose = Color.Hex("#F4729A");
    public static readonly Color ButtonText = Color.Hex("#FFFFFF");
    public static readonly Color Outline = Color.Hex("#00000022");
    public static readonly Color Dimmer = Color.Hex("#1E1630B3");
}
