/*
 * Builds three small additions to the map: the dialog for a day that is not open yet, the account
 * help button and a hidden advertisement panel. BuildOpenSoonDialog returns its manager, which
 * holds the countdown label and answers the shortcut buttons. BuildExtras needs the progress
 * controller to exist already, and hands it the button, the panel and the link for the
 * advertisement.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The day-to-come dialog with its countdown and shortcuts, the help request beside the account's id, and the
// advertisement of the maker's word game.
public static partial class MapSceneBuilder
{
    public const string OpenSoonName = "openSoonDialog", HelpRequestName = "helpRequest", ExtraAdName = "extraAd";

    /// <summary>
    /// Forwards to the current game state, so a value set here belongs to that state and not to
    /// this static class.
    /// </summary>
    public static MapSettings Settings { get => Glimmerdale.Game.Player.GameState.Current.Scenes.Map; set => Glimmerdale.Game.Player.GameState.Current.Scenes.Map = value; }

    private static OpenSoonManager BuildOpenSoonDialog(MapContext c)
    {
        var size = new Vector2(640, 420);
        var dialog = DialogParts.Dialog(c.Dialogs, OpenSoonName);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Coming soon", size.Y, 360, Palette.Lilac);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        UiFactory.Picture(dialog, "mascot", new Vector2(-210, 70), InterfaceIcons.Mascot, new Vector2(110, 110));
        // The sentence is completed by the countdown label, centred 70 below it.
        var text = UiFactory.Label(dialog, "message", "This day's puzzle is not open yet.\nThe next puzzle opens in", new Vector2(60, 100),
            new Vector2(420, 90), 22, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        var timer = UiFactory.Label(dialog, "timerText", "", new Vector2(60, 30), new Vector2(300, 56), 44, Palette.Accent);
        UiFactory.Label(dialog, "meanwhile", "Meanwhile, play", new Vector2(0, -40), new Vector2(420, 30), 20, Palette.InkSoft, FontWeight.Medium);
        // Added before the buttons, because their clicks bind to this instance's shortcut methods.
        // The buttons are 180 wide at a spacing of 195, which leaves 15 between them.
        var manager = dialog.AddComponent<OpenSoonManager>();
        manager.timerText = timer;
        DialogParts.Secondary(dialog, "archiveBtn", "Past months", new Vector2(-195, -120), manager.shortcutArchive, 180);
        DialogParts.Secondary(dialog, "bonusBtn", "Bonus puzzles", new Vector2(0, -120), manager.shortcutBonus, 180);
        DialogParts.Secondary(dialog, "tourneyBtn", "Tournament", new Vector2(195, -120), manager.shortcutTourney, 180);
        return manager;
    }

    /// <summary>The help request under the account's id, and the word game's advertisement, hidden until the remote settings ask for it.</summary>
    private static void BuildExtras(GameObject hud, GameObject beforeBackdrop, ProgressManager pm)
    {
        // The account corner must already be in the hud, or the lookup finds nothing to attach the
        // button to.
        var help = UiFactory.Button(hud.Find(AccountCorner)!, HelpRequestName, Vector2.Zero, AccountCornerLayout.HelpSize,
            Palette.Sky, "Account help", 18, onClick: pm.SendAccountEmail);
        var ad = UiFactory.Panel(hud, ExtraAdName, new Vector2(565, -300), new Vector2(210, 110), Palette.Cream, 20, takesPointer: true);
        ad.OutlineWidth = 3;
        ad.OutlineColor = Palette.Lilac;
        UiFactory.Label(ad.GameObject, "title", "Wordmere", new Vector2(0, 22), new Vector2(190, 40), 28, Palette.Lilac);
        UiFactory.Label(ad.GameObject, "tagline", "Try our word search!", new Vector2(0, -20), new Vector2(190, 30), 17, Palette.InkSoft,
            FontWeight.Medium);
        // The Button goes on the panel itself, so a click anywhere on it opens the link.
        ad.GameObject.AddComponent<Button>().Clicked += pm.OpenWordmereLink;
        ad.GameObject.SetActive(false);
        // Under the backdrop and the dialogs, like the rest of the map's buttons.
        ad.GameObject.SetSiblingIndex(beforeBackdrop.GetSiblingIndex());
        pm.helpRequest = help;
        pm.extraAd = ad.GameObject;
        // Copied once, so Settings must be set before this runs; later changes do not reach the
        // controller from here.
        pm.wordmereUrl = Settings.WordmereUrl;
    }
}
