/*
 * Assembles the account-linking dialog under the context's dialog holder and returns it together
 * with its main button, so the caller can open the one and reach the other. No account state is
 * read here. Both buttons ask the context for the progress manager at the press: the close button
 * calls closeDialogBox and the main one linkFb.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The dialog that links a guest or e-mail account to the social platform; it stands in for the tournament and
// share dialogs, which need the social identity.
public static partial class MapSceneBuilder
{
    public const string LinkDialogName = "fbLinkDialog", LinkButtonName = "btnLink";

    private static (GameObject Dialog, Button Link) BuildLinkDialog(MapContext c)
    {
        var size = new Vector2(640, 420);
        var dialog = DialogParts.Dialog(c.Dialogs, LinkDialogName);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Play with friends", size.Y, 380, Palette.Sky);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        // The well comes before the mascot at the same point, as its backing; 150 against 120
        // leaves a rim of (150 - 120) / 2 = 15 on each side.
        DialogParts.Well(dialog, new Vector2(-200, 40), 150);
        UiFactory.Picture(dialog, "mascot", new Vector2(-200, 40), InterfaceIcons.Mascot, new Vector2(120, 120));
        var text = UiFactory.Label(dialog, "message",
            "Link your account to the social platform to race your friends in the weekly tournament, share your finished pictures and see your friends' best times.\nYour coins and puzzles stay with you.",
            new Vector2(80, 40), new Vector2(380, 200), 21, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        var link = DialogParts.Primary(dialog, LinkButtonName, "Link with friends", new Vector2(0, -136), () => c.Progress().linkFb(), 320);
        return (dialog, link);
    }
}
