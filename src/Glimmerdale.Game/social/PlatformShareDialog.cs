/*
 * Shows a link, posts it when the player agrees and tells the opener how that ended. Open builds
 * the objects, arms the callback through Begin, and only then stores the texts and shows the link.
 * The Post button runs post, which locks both buttons, awaits SocialPlatform and turns the reply
 * into Shared or Failed for Finish; Cancel goes through the inherited cancel.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// The social platform's own share dialog, drawn in the game: the link about to be posted, "Post" and "Cancel". Like
/// the platform's sign-in it covers the scene and holds the time scale at 0 until it answers, once: shared, cancelled
/// or failed.
/// </summary>
public sealed class PlatformShareDialog : PlatformDialog
{
    public const string ObjectName = "PlatformShare";
    public const string Shared = "shared";
    public const string Working = "Posting...";

    /// <summary>
    /// Kept from Open until post sends them. The player sees the link alone; the title and
    /// description go to the platform without being drawn.
    /// </summary>
    private string _link = "", _title = "", _description = "";

    public Button postBtn = null!;
    public Text linkText = null!, statusText = null!;

    public static PlatformShareDialog Open(GameWorld world, string link, string title, string description, Action<string> done)
    {
        // Assigned inside the Build callback, which has to have run by the time Begin is called on
        // the next line.
        PlatformShareDialog dialog = null!;
        world.Build(() => dialog = Build(world));
        dialog.Begin(done);
        dialog._link = link;
        dialog._title = title;
        dialog._description = description;
        dialog.linkText.Content = link;
        return dialog;
    }

    public static PlatformShareDialog? Find(GameWorld world) => world.Find(ObjectName)?.GetComponent<PlatformShareDialog>();

    public async void post()
    {
        // post is public, so it repeats the button's own test: a call after the answer, or while a
        // request is running, does nothing.
        if (!Waiting || !postBtn.Interactable.Value) return;
        postBtn.Interactable.Value = false;
        cancelBtn.Interactable.Value = false;
        statusText.Content = Working;
        var answer = await SocialPlatform.ShareLinkAsync(_link, _title, _description);
        // The reason for a refusal goes to the log alone; the opener hears just Failed.
        if (!answer.Ok) Log.Info("share refused: " + answer.Error);
        Finish(answer.Ok ? Shared : Failed);
    }




    private static PlatformShareDialog Build(GameWorld world)
    {
        var root = new GameObject(world, ObjectName);
        root.KeepAcross();
        root.AddComponent<DialogKeys>();
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        var card = UiFactory.Node(root, "dialog");
        // The component has to exist before the labels and buttons, which are stored in its fields
        // or bound to its methods.
        var dialog = root.AddComponent<PlatformShareDialog>();
        var size = new Vector2(560, 330);
        DialogParts.Card(card, size);
        DialogParts.Ribbon(card, "Share a post", size.Y, 320, Palette.Sky);
        var intro = UiFactory.Label(card, "intro", "Post this link to your friends?", new Vector2(0, 90), new Vector2(480, 36), 22, Palette.Ink,
            FontWeight.Medium);
        intro.Wrap = true;
        var well = UiFactory.Panel(card, "linkBox", new Vector2(0, 24), new Vector2(480, 64), Color.Hex("#EEF5FF"), 14);
        well.OutlineWidth = 2;
        well.OutlineColor = Color.Hex("#CFE0F7");
        // The label is 456 wide in a box of 480, which leaves 12 on each side; wrapping lets a
        // long link run onto further lines.
        dialog.linkText = UiFactory.Label(well.GameObject, "link", "", Vector2.Zero, new Vector2(456, 58), 16, Palette.Sky, FontWeight.Medium);
        dialog.linkText.Wrap = true;
        dialog.statusText = UiFactory.Label(card, "status", "", new Vector2(0, -38), new Vector2(480, 30), 18, Palette.InkSoft, FontWeight.Medium);
        dialog.postBtn = DialogParts.Primary(card, "postBtn", "Post", new Vector2(120, -106), dialog.post);
        dialog.cancelBtn = DialogParts.Secondary(card, "cancelBtn", "Cancel", new Vector2(-120, -106), dialog.cancel).Dismisses();
        return dialog;
    }
}
