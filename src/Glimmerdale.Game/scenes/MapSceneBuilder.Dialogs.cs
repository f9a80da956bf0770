/*
 * Builds the map scene's dialogs in code: the puzzle start card with its two notices, the daily
 * puzzle, plain messages, the month reward, the help window, the archive of months and the bonus
 * puzzles. A builder hangs a dialog node under MapContext.Dialogs, lays a card, ribbon and close
 * cross on it, adds its own contents and, where the dialog has a manager component, stores the
 * finished widgets in that manager's fields. Clicks are bound to methods of the managers or of
 * ProgressManager, so the rules of play stay there. BuildPlayDialog has to run before
 * BuildDailyDialog, which takes the PlayBoxManager it returns.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The map's dialogs: cream cards with a coloured ribbon, as on the board.
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Dialogs is the parent node for the dialogs. Call Progress from inside a click handler and
    /// not from a builder's body: the controller it returns is made later than the event parts that
    /// share this context, so an early call could come before it exists.
    /// </summary>
    private sealed record MapContext(GameWorld World, GameObject Dialogs, Func<ProgressManager> Progress);

    /// <summary>
    /// Sunday comes first, as in System.DayOfWeek, so a DayOfWeek cast to int gives the index here.
    /// </summary>
    private static readonly string[] WeekdayNames = ["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"];
    /// <summary>
    /// Read with the same index as WeekdayNames, so the two arrays must keep the same length and
    /// order.
    /// </summary>
    private static readonly Color[] WeekdayColors =
        [Palette.Rose, Palette.Sky, Palette.Mint, Palette.Lilac, Palette.Gold, Palette.Accent, Color.Hex("#7FC4E8")];

    /// <summary>
    /// Makes the start card and returns its manager with the widget fields filled. Header, best
    /// score and best time start as empty strings, because the manager has to write them for the
    /// chosen day.
    /// </summary>
    private static PlayBoxManager BuildPlayDialog(MapContext c)
    {
        var size = new Vector2(840, 520);
        var dialog = DialogParts.Dialog(c.Dialogs, "playDialog", new Vector2(0, -14));
        var box = dialog.AddComponent<PlayBoxManager>();
        DialogParts.Card(dialog, size);
        var ribbon = DialogParts.Ribbon(dialog, "", size.Y, 380);
        // The ribbon's words are taken as its first child. If the ribbon ever gets another child
        // before its label, GetComponent would look on the wrong object and the header would be
        // lost.
        box.header = ribbon.GameObject.GetChild(0).GetComponent<Text>()!;
        // The cross sits 34 units in from the card's top right corner: for 840 x 520 that is (386,
        // 226). The click tells both sides in turn, first the ProgressManager to close its box,
        // then this dialog's own manager.
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () =>
        {
            c.Progress().closeDialogBox(true);
            box.DialogClosed();
        });

        // Left: the day's picture once solved, its stars and the best time.
        var well = UiFactory.Panel(dialog, "thumbnailWell", new Vector2(-200, 92), new Vector2(320, 200), DialogParts.WellColor, 22);
        // The cover and the solved picture share the well. The picture starts without a texture
        // and hidden, so a day opens on the cover until the manager swaps them; at 308 x 188 it
        // leaves a 6 unit rim inside the 320 x 200 well.
        var cover = UiFactory.Node(well.GameObject, "thumbnailBack");
        DialogParts.Icon(cover, "icon", InterfaceIcons.GoldenPiece, new Vector2(0, 22), 86, Color.White);
        UiFactory.Label(cover, "caption", "Solve it to see its picture", new Vector2(0, -62), new Vector2(300, 36), 19, Palette.InkSoft,
            FontWeight.Medium);
        var thumb = UiFactory.Picture(well.GameObject, "thumbnailBox", Vector2.Zero, null, new Vector2(308, 188));
        thumb.CornerRadius = 16;
        thumb.GameObject.SetActive(false);
        box.thumbnailBack = cover;
        box.thumbnailBox = thumb;

        // The empty slots hang from the dialog itself and stay visible, while the earned stars are
        // children of starBox and start hidden. Both rows must land on the same spots: slots at x
        // -262, -200 and -138, stars at -200 plus -62, 0 and 62. Move one row and the other has to
        // follow.
        for (var s = 0; s < 3; s++)
            UiFactory.Picture(dialog, "slot" + s.ToString(CultureInfo.InvariantCulture), new Vector2(-262 + 62 * s, -42), InterfaceIcons.StarSlot,
                new Vector2(54, 54));
        var stars = UiFactory.Node(dialog, "starBox", new Vector2(-200, -42));
        for (var s = 0; s < 3; s++)
            UiFactory.Picture(stars, "star" + s.ToString(CultureInfo.InvariantCulture), new Vector2(-62 + 62 * s, 0), InterfaceIcons.Star,
                new Vector2(54, 54)).GameObject.SetActive(false);
        box.starBox = stars;
        box.bestScoreText = UiFactory.Label(dialog, "bestScoreText", "", new Vector2(-200, -100), new Vector2(360, 30), 19, Palette.InkSoft,
            FontWeight.Medium);
        box.bestTime = UiFactory.Label(dialog, "bestTime", "", new Vector2(-200, -138), new Vector2(360, 44), 34, Palette.Ink);

        // Right: the friends' best times, or why to link the social account.
        box.friendBoxHeader = UiFactory.Label(dialog, "friendBoxHeader", "Friends' best times", new Vector2(190, 176), new Vector2(340, 36), 24,
            Palette.Ink);
        var friends = UiFactory.Node(dialog, "friendBox", new Vector2(190, 40));
        // The row count comes from the manager's constant, so the rows built and the rows it fills
        // cannot drift apart.
        for (var r = 0; r < PlayBoxManager.Rows; r++) FriendRow(friends, r, box);
        box.friendBox = friends;
        // Lies over the same right half as friendBox, so it starts hidden; showing both would
        // cover the list.
        var link = UiFactory.Panel(dialog, "linkFacebook", new Vector2(190, 30), new Vector2(340, 250), DialogParts.WellColor, 22).GameObject;
        DialogParts.Icon(link, "mascot", InterfaceIcons.Mascot, new Vector2(0, 58), 96, Color.White);
        var why = UiFactory.Label(link, "text", "Sign in with Facebook to see your friends' best times for every day, and race them!",
            new Vector2(0, -50), new Vector2(300, 110), 19, Palette.Ink, FontWeight.Medium);
        why.Wrap = true;
        link.SetActive(false);
        box.linkFacebook = link;
        box.inviteAllButton = DialogParts.Secondary(dialog, "inviteAllButton", "Invite friends", new Vector2(190, -150), () => { }, 230).GameObject;
        box.inviteAllButton.SetActive(false);

        var play = DialogParts.Primary(dialog, "playBtn", "Play", new Vector2(0, -214), box.playGame, 260);
        // Moves the button's label, its first child, 24 units left to leave room for the price at
        // x 70.
        play.GameObject.GetChild(0).LocalPosition = new Vector3(-24, 0, 0);
        box.costText = DialogParts.Price(play.GameObject, box.puzzleCost, new Vector2(70, 0), 44, "costText");
        // Takes nearly the same place as the price (x 76 against 70), so the two would overlap if
        // shown together. It starts hidden, leaving the price visible.
        var free = UiFactory.Label(play.GameObject, "rewardTimer", "Free!", new Vector2(76, 0), new Vector2(90, 40), 20, Palette.Cream);
        free.GameObject.SetActive(false);
        box.rewardTimer = free.GameObject;
        RewardTimerOn(free, "PlayFree");
        box.defaultFriendPicture = InterfaceIcons.Person;

        // The notices hang from the shared dialogs node and not from the play dialog, so they are
        // opened and closed apart from it. The cost is written into the text once, here: a later
        // change of puzzleCost would not reach the message.
        box.noticeOfCost = SmallNotice(c, "noticeOfCost", "Opening a puzzle",
            $"Today's puzzle is free the first time.\nEvery other puzzle, and a replay, costs {box.puzzleCost.ToString(CultureInfo.InvariantCulture)} coins.",
            "Play", box.payToPlayPrompt, n => box.closePrompt(n));
        box.notEnoughCoinspopup = SmallNotice(c, "notEnoughCoinspopup", "Not enough coins",
            "You do not have enough coins to open this puzzle yet.", "OK", box.notEnoughCoinsPrompt, n => box.closePrompt(n));
        return box;
    }

    /// <summary>
    /// Builds friend row r, counted from 0 at the top. Rows are 44 high and 48 apart, so row 0 lies
    /// at y 104, row 1 at 56 and row 2 at 8, with 4 units between them.
    /// </summary>
    private static void FriendRow(GameObject parent, int r, PlayBoxManager box)
    {
        var row = UiFactory.Panel(parent, "row" + r.ToString(CultureInfo.InvariantCulture), new Vector2(0, 104 - 48 * r), new Vector2(340, 44),
            Color.White.WithAlpha(0.7f), 22).GameObject;
        var picture = DialogParts.Well(row, new Vector2(-146, 0), 38).GameObject;
        UiFactory.Picture(picture, "picture", Vector2.Zero, InterfaceIcons.Person, new Vector2(30, 30)).Color = Palette.InkSoft;
        UiFactory.Label(row, "name", "", new Vector2(-40, 0), new Vector2(170, 36), 19, Palette.Ink, FontWeight.Medium, TextAlign.Left);
        // The invite button and the time box share one place at the row's right end. The button
        // starts hidden, so a row shows a time unless the manager switches it. Its name begins
        // with the row number, as in "2invite".
        var invite = UiFactory.Button(row, r.ToString(CultureInfo.InvariantCulture) + "invite", new Vector2(110, 0), new Vector2(100, 34),
            Palette.Sky, "Invite", 17);
        // The handler passes the button itself, which is how the manager can tell which row was
        // pressed.
        invite.Clicked += () => box.inviteSingleFriend(invite);
        invite.GameObject.SetActive(false);
        var time = UiFactory.Panel(row, "timeBox", new Vector2(110, 0), new Vector2(100, 34), DialogParts.WellColor, 17).GameObject;
        UiFactory.Label(time, "time", "", Vector2.Zero, new Vector2(96, 30), 18, Palette.Ink);
        DialogParts.Icon(row, "me", InterfaceIcons.Star, new Vector2(-176, 12), 22, Color.White).GameObject.SetActive(false);
    }

    /// <summary>A small card shown over another dialog, with one button and a close cross.</summary>
    private static GameObject SmallNotice(MapContext c, string name, string title, string message, string button, Action onButton,
        Action<GameObject> onClose)
    {
        var size = new Vector2(560, 300);
        var notice = DialogParts.Dialog(c.Dialogs, name);
        // The dimming blocker is added before the card, so the card lies above it while the dialog
        // underneath is covered.
        UiFactory.Blocker(notice, "dim", Color.Hex("#1E163055"), active: true);
        DialogParts.Card(notice, size);
        DialogParts.Ribbon(notice, title, size.Y, 340, Palette.Lilac);
        // Closing hands the notice to the caller's action, so one closing method can serve several
        // notices.
        DialogParts.Close(notice, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => onClose(notice));
        var text = UiFactory.Label(notice, "message", message, new Vector2(0, 24), new Vector2(480, 120), 22, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        DialogParts.Primary(notice, "confirm", button, new Vector2(0, -94), onButton, 220);
        return notice;
    }

    private static DailyPuzzleManager BuildDailyDialog(MapContext c, PlayBoxManager playBox)
    {
        var size = new Vector2(640, 470);
        var dialog = DialogParts.Dialog(c.Dialogs, "dailyPuzzle");
        var daily = dialog.AddComponent<DailyPuzzleManager>();
        // The daily dialog keeps the play dialog's manager, so that one must already be built.
        daily.pbMan = playBox;
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Today's Puzzle", size.Y, 380, Palette.Mint);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        daily.dateText = UiFactory.Label(dialog, "dateText", "", new Vector2(0, 150), new Vector2(500, 50), 34, Palette.Ink);
        // Seven panels are stacked on one spot, one per weekday, and start hidden. The manager
        // gets them in weekday order, index 0 being Sunday, and has to show the one it wants.
        var images = new GameObject[7];
        for (var w = 0; w < 7; w++)
        {
            var picture = UiFactory.Panel(dialog, "daily" + w.ToString(CultureInfo.InvariantCulture), new Vector2(0, 10), new Vector2(420, 190),
                WeekdayColors[w], 28);
            picture.OutlineWidth = 3;
            picture.OutlineColor = Color.White;
            UiFactory.Picture(picture.GameObject, "mascot", new Vector2(-120, 0), InterfaceIcons.Mascot, new Vector2(140, 140));
            UiFactory.Label(picture.GameObject, "day", "Happy\n" + WeekdayNames[w] + "!", new Vector2(70, 0), new Vector2(240, 150), 34, Color.White,
                shadow: true);
            picture.GameObject.SetActive(false);
            images[w] = picture.GameObject;
        }
        daily.dailyImages = images;
        UiFactory.Label(dialog, "free", "Today's puzzle is free to play.", new Vector2(0, -118), new Vector2(500, 30), 20, Palette.InkSoft,
            FontWeight.Medium);
        DialogParts.Primary(dialog, "playBtn", "Play", new Vector2(0, -180), daily.playDailyPuzzle, 240);
        return daily;
    }

    /// <summary>
    /// A general message card. The cross runs onClose, or closes through the ProgressManager when
    /// onClose is null. The button runs onButton alone, so a caller that wants the button to close
    /// the dialog must do that in onButton.
    /// </summary>
    private static GameObject BuildMessageDialog(MapContext c, string name, string title, Color ribbon, string message, string button,
        Action onButton, Action? onClose = null)
    {
        var size = new Vector2(600, 340);
        var dialog = DialogParts.Dialog(c.Dialogs, name);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, title, size.Y, 360, ribbon);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), onClose ?? (() => c.Progress().closeDialogBox(true)));
        UiFactory.Picture(dialog, "mascot", new Vector2(-200, 30), InterfaceIcons.Mascot, new Vector2(110, 110));
        var text = UiFactory.Label(dialog, "message", message, new Vector2(60, 30), new Vector2(400, 150), 22, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        DialogParts.Primary(dialog, "button", button, new Vector2(0, -110), onButton, 230);
        return dialog;
    }

    /// <summary>
    /// Returns the dialog together with the node that holds the coins and the Collect button, so
    /// the caller can reach them without searching by name. The coins start hidden, to be revealed
    /// by whoever owns the chest.
    /// </summary>
    private static (GameObject Dialog, GameObject Chest, Button Collect) BuildRewardDialog(MapContext c)
    {
        var size = new Vector2(640, 470);
        var dialog = DialogParts.Dialog(c.Dialogs, "rewardDialog");
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Month complete!", size.Y, 380, Palette.Gold);
        var text = UiFactory.Label(dialog, "message",
            $"You solved every puzzle of the month!\n{ProgressManager.MonthReward.ToString(CultureInfo.InvariantCulture)} coins are yours.",
            new Vector2(0, 142), new Vector2(540, 80), 24, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        var chestBody = UiFactory.Panel(dialog, "chest", new Vector2(0, -40), new Vector2(200, 120), Color.Hex("#A0653A"), 18);
        chestBody.OutlineWidth = 4;
        chestBody.OutlineColor = Color.Hex("#6E3F1F");
        UiFactory.Panel(chestBody.GameObject, "band", Vector2.Zero, new Vector2(200, 22), Palette.Gold, 4);
        UiFactory.Panel(chestBody.GameObject, "lock", new Vector2(0, 0), new Vector2(34, 40), Color.Hex("#FFE08A"), 8);
        var chest = UiFactory.Node(dialog, "treasureChest", new Vector2(0, -40));
        // One coin picture is made per coin of the reward, so the number seen matches the number
        // in the message.
        for (var i = 0; i < ProgressManager.MonthReward; i++)
        {
            // Spreads the coins over an arc from 0.12 pi to 0.88 pi. The factor -170 makes the
            // first coin the leftmost, at about (-158, 66); halfway the angle is pi / 2, giving
            // (0, 110) at the top. The division by MonthReward - 1 puts the last coin exactly on
            // the far end and needs a reward of at least 2.
            var angle = MathF.PI * (0.12f + 0.76f * i / (ProgressManager.MonthReward - 1));
            var at = new Vector2(MathF.Cos(angle) * -170, 40 + MathF.Sin(angle) * 70);
            UiFactory.Picture(chest, "coin" + i.ToString(CultureInfo.InvariantCulture), at, BoardIcons.Coin, new Vector2(46, 46)).GameObject.SetActive(false);
        }
        var collect = DialogParts.Primary(dialog, "rewardBoxClose", "Collect", new Vector2(0, -180), () => c.Progress().closeDialogBox(true), 240);
        return (dialog, chest, collect);
    }

    /// <summary>
    /// One entry per help page, in page order. The trophy serves two pages, told apart by its tint.
    /// </summary>
    private static readonly (Engine.Graphics.Texture Icon, Color Tint)[] HelpPictures =
    [
        (InterfaceIcons.Trophy, Palette.Gold), (InterfaceIcons.Share, Palette.Sky), (InterfaceIcons.Trophy, Palette.Rose),
        (InterfaceIcons.GoldenPiece, Color.White), (InterfaceIcons.Calendar, Palette.Mint),
    ];

    /// <summary>The map's help window: one page per feature of the map, turned with the arrows.</summary>
    private static GameObject BuildHelpDialog(MapContext c)
    {
        var size = new Vector2(700, 440);
        var dialog = DialogParts.Dialog(c.Dialogs, "helpWindow", new Vector2(0, 5));
        var card = DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Map Help", size.Y, color: Palette.Lilac);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        DialogParts.Well(card.GameObject.Parent!, new Vector2(-180, 20), 210);
        var pages = UiFactory.Node(dialog, "pages");
        // The icons, title and description hang from this group's node, so the viewer can treat
        // them as one, for example to fade them. The arrows are children of the dialog and stay
        // outside it.
        var group = pages.AddComponent<CanvasGroup>();
        // The page icons lie on one spot in the well and only the first starts visible. ToArray
        // runs the projection once, here; a lazy sequence would build new icons each time it was
        // read.
        var images = HelpPictures.Select((p, i) =>
        {
            var image = DialogParts.Icon(pages, "page" + i.ToString(CultureInfo.InvariantCulture), p.Icon, new Vector2(-180, 20), 140, p.Tint);
            image.GameObject.SetActive(i == 0);
            return image;
        }).ToArray();
        var title = UiFactory.Label(pages, "toolText", "", new Vector2(120, 90), new Vector2(380, 110), 42, Palette.Ink);
        var description = UiFactory.Label(pages, "description", "", new Vector2(120, -25), new Vector2(380, 120), 26, Palette.InkSoft,
            FontWeight.Medium);
        description.Wrap = true;
        // The viewer is made before the arrows because their handlers call it, and it in turn
        // keeps both buttons.
        var viewer = dialog.AddComponent<Board.HelpManager>();
        viewer.sceneName = "map";
        viewer.toolText = title;
        viewer.description = description;
        viewer.toolImages = images;
        viewer.helpGroup = group;
        viewer.pageLeft = UiFactory.Button(dialog, "pageLeft", new Vector2(-120, -162), new Vector2(76, 60), Palette.Sky, "‹", 44,
            onClick: () => viewer.decrementPage());
        viewer.pageRight = UiFactory.Button(dialog, "pageRight", new Vector2(120, -162), new Vector2(76, 60), Palette.Sky, "›", 44,
            onClick: () => viewer.incrementPage());
        return dialog;
    }

    /// <summary>
    /// The two colours a month button can take; a new button starts blue.
    /// </summary>
    private static readonly Color ArchiveGold = Palette.Gold, ArchiveBlue = Color.Hex("#7C9BE0");

    /// <summary>The archive: a year between its arrows, and its twelve months.</summary>
    private static MapManager BuildArchiveDialog(MapContext c)
    {
        var size = new Vector2(640, 500);
        var dialog = DialogParts.Dialog(c.Dialogs, "calendarDialog");
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "All months", size.Y, 340, Palette.Sky);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        var archive = dialog.AddComponent<MapManager>();
        archive.headerText = UiFactory.Label(dialog, "headerText", "", new Vector2(0, 150), new Vector2(200, 56), 40, Palette.Ink);
        archive.leftBtn = ArrowButton(dialog, "leftBtn", new Vector2(-150, 150), 180, archive.reverseYear);
        archive.rightBtn = ArrowButton(dialog, "rightBtn", new Vector2(150, 150), 0, archive.advanceYear);
        // The culture is fixed to en-US, so the names do not change with the player's system. The
        // array has 13 entries, the last one empty for calendars with a thirteenth month, and the
        // loop reads the first 12.
        var names = CultureInfo.GetCultureInfo("en-US").DateTimeFormat.AbbreviatedMonthNames;
        var buttons = new Button[12];
        for (var m = 0; m < 12; m++)
        {
            // Four months to a row, three rows. July has m = 6, so column 2 and row 1, which gives
            // (70, -22).
            var at = new Vector2(-210 + 140 * (m % 4), 60 - 82 * (m / 4));
            // The button's name is the month number in two digits, "07" for July, while its
            // caption is the short month name.
            var button = UiFactory.Button(dialog, (m + 1).ToString("D2", CultureInfo.InvariantCulture), at, new Vector2(124, 66), ArchiveBlue, names[m], 26);
            // The variable button is declared inside the loop, so each handler keeps its own
            // month's button.
            button.Clicked += () => archive.selectShortcut(button);
            buttons[m] = button;
        }
        archive.buttonList = buttons;
        // One colour per month button, in step with buttonList, though the twelve entries are
        // equal.
        archive.goldImages = Enumerable.Repeat(ArchiveGold, 12).ToArray();
        archive.blueImages = Enumerable.Repeat(ArchiveBlue, 12).ToArray();
        return archive;
    }

    private static BonusPuzzleManager BuildBonusDialog(MapContext c)
    {
        var size = new Vector2(900, 560);
        var dialog = DialogParts.Dialog(c.Dialogs, "bonusDialog", new Vector2(0, -14));
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Bonus Puzzles", size.Y, 380, Palette.Rose);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        var holder = UiFactory.Node(dialog, "bonusPuzzleHolder");
        var manager = dialog.AddComponent<BonusPuzzleManager>();
        manager.bonusPuzzleHolder = holder;
        // Shrinks the picture along with its children. The badge and price positions are therefore
        // in full tile units: x 110 on the picture shows at 88 on the tile.
        const float scale = 0.8f;
        for (var i = 0; i < 6; i++)
        {
            // Three tiles to a row, two rows. Tile 4 is column 1 and row 1, so it lies at (0,
            // -130).
            var at = new Vector2(-280 + 280 * (i % 3), 100 - 230 * (i / 3));
            var tile = UiFactory.Node(holder, "tile" + i.ToString(CultureInfo.InvariantCulture), at);
            var picture = UiFactory.Panel(tile, "picture", new Vector2(0, 16), new Vector2(BonusPuzzleManager.TileWidth, BonusPuzzleManager.TileHeight),
                Color.White, 18, takesPointer: true);
            picture.GameObject.LocalScale = new Vector3(scale, scale, 1);
            var badge = UiFactory.Panel(picture.GameObject, "free", new Vector2(110, 60), new Vector2(90, 40), Palette.Mint, 20);
            UiFactory.Label(badge.GameObject, "text", "FREE", Vector2.Zero, new Vector2(90, 40), 22, Color.White);
            DialogParts.Price(picture.GameObject, 0, new Vector2(124, 56), 54, "cost");
            // The award text hangs from the tile and not from the picture, so it keeps its full
            // size.
            var award = UiFactory.Node(tile, "award", new Vector2(0, -88));
            var awardText = UiFactory.Label(award, "text", "", Vector2.Zero, new Vector2(260, 44), 17, Palette.Ink, FontWeight.Medium);
            awardText.Wrap = true;
            var start = tile.AddComponent<BonusStart>();
            start.manager = manager;
            // The picture panel is turned into a button by adding the component, which is why it
            // was made with takesPointer. The click goes to the BonusStart on the parent tile.
            var button = picture.GameObject.AddComponent<Button>();
            button.Clicked += start.startBonusLevel;
            // Tiles start hidden, so an unused place stays empty when there are fewer than six
            // puzzles to show.
            tile.SetActive(false);
        }
        return manager;
    }
}
