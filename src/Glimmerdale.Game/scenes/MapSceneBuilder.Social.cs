/*
 * Builds the map's weekly tournament, picture sharing and friend invitations, with the round
 * buttons that open them. The scene's Build calls BuildSocial once the left column and the play
 * dialog exist, but before it makes the ProgressManager. One builder per dialog lays out the
 * widgets, adds the dialog's manager component and fills its fields; from then on the manager
 * fills the labels, rows and slots. Until the controller is made, c.Progress() gives null, so it
 * is called only inside click handlers and delegates, and new code here must keep to that.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>The map's social parts the tests reach.</summary>
public sealed class MapSocialRefs
{
    public required TournyManager Tourny { get; init; }
    public required SocialManager Social { get; init; }
    public required InviteManager Invite { get; init; }
    public required Button TournyButton { get; init; }
    public required Button ShareButton { get; init; }
    public required Button InviteButton { get; init; }
}

// The tournament, the share grid with its single-picture dialog, and the invitations; the scene's social and
// tournament areas from the moment it is built, so the start-up's answers find them.
public static partial class MapSceneBuilder
{
    /// <summary>
    /// With seven columns the 31 slots take five rows, the last holding three; that leaves one slot
    /// for each day of the longest month.
    /// </summary>
    public const int ShareSlots = 31, ShareColumns = 7;
    public static readonly Vector2 ThumbnailSize = new(96, 72);

    /// <summary>
    /// Kept in the current GameState and not in a static field, so the value read is that of
    /// whichever state is current at the time.
    /// </summary>
    public static MapSocialRefs? LastSocial { get => Glimmerdale.Game.Player.GameState.Current.Scenes.LastSocial; private set => Glimmerdale.Game.Player.GameState.Current.Scenes.LastSocial = value; }

    /// <summary>
    /// Needs the left column's slot under the HUD, which it looks up by name, and a play box whose
    /// invite button already exists. The dialogs are built ahead of the buttons because the click
    /// handlers capture them.
    /// </summary>
    private static void BuildSocial(MapContext c, GameObject hud, GameObject root, PlayBoxManager playBox)
    {
        var tourny = BuildTournament(c);
        var (shareDialog, social) = BuildShareDialogs(c);
        var invite = BuildInviteDialog(c);
        c.World.Services.Install<ITournamentArea>(tourny, root);
        c.World.Services.Install<ISocialArea>(social, root);

        // Down the map's left side: the week's tournament, sharing, invitations.
        var bar = UiFactory.Node(hud.Find(LeftColumn)!, "socialButtons", new Vector2(-620, 110) - LeftColumnAt);
        // The bar's place is written in HUD coordinates and turned into the column's own by taking
        // away LeftColumnAt: (-620, 110) less (-602, 215) gives (-18, -105). The buttons then step
        // down by 70, which leaves 16 between circles 54 across.
        var t = RoundButton(bar, "tournyBtn", new Vector2(0, 0), Palette.Gold, InterfaceIcons.Trophy, () => OpenOnMap(c, tourny.GameObject));
        var s = RoundButton(bar, "shareBtn", new Vector2(0, -70), Palette.Sky, InterfaceIcons.Share, () => OpenOnMap(c, shareDialog));
        var i = RoundButton(bar, "inviteBtn", new Vector2(0, -140), Palette.Mint, InterfaceIcons.Person, () => OpenOnMap(c, invite.GameObject));
        // A puzzle of the player's own picture, where the game takes pictures at all.
        if (c.World.Services.TryGet<PictureDrops>() is not null)
            RoundButton(bar, "picturesBtn", new Vector2(0, -210), Palette.Lilac, InterfaceIcons.GoldenPiece, () =>
            {
                // Whether the button exists was settled at build time; the service is looked up
                // again on each click, so the handler uses the one installed then and does nothing
                // if there is none. As with the other buttons, an open dialog makes the click do
                // nothing.
                if (c.Progress().openedDialog is null && c.World.Services.TryGet<PictureDrops>() is { } drops) PictureBrowser.Open(c.World, drops);
            });
        // Siblings are drawn in order, so this puts the bar behind what the column already holds,
        // such as the free coins built before it.
        bar.SetAsFirstSibling();
        // The puzzle-start dialog's "Invite friends" gives way to the invitation dialog over the same backdrop.
        playBox.inviteAllButton.GetComponent<Button>()!.Clicked += () =>
        {
            // OpenOnMap would not do here: the play dialog is itself the open one when its button
            // is pressed, and the guard would swallow the click. So it is closed first and the
            // invitation opened straight after.
            c.Progress().closeDialogBox(false);
            c.Progress().openDialogBox(invite.GameObject);
        };
        // Published last, when all the managers and buttons it must carry exist.
        LastSocial = new MapSocialRefs { Tourny = tourny, Social = social, Invite = invite, TournyButton = t, ShareButton = s, InviteButton = i };
    }

    /// <summary>
    /// Opens a map dialog only when no other is open, so a second click cannot stack one dialog on
    /// another. The check runs at the click, not when the button is built.
    /// </summary>
    private static void OpenOnMap(MapContext c, GameObject dialog)
    {
        if (c.Progress().openedDialog is null) c.Progress().openDialogBox(dialog);
    }

    private static TournyManager BuildTournament(MapContext c)
    {
        var size = new Vector2(760, 600);
        var dialog = DialogParts.Dialog(c.Dialogs, ProgressManager.TournamentDialogName);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Weekly Tournament", size.Y, 420, Palette.Gold);
        // The cross sits 34 in from the card's top right corner: for 760 by 600 that is (346,
        // 266). It follows the size if the card is changed.
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        var tourny = dialog.AddComponent<TournyManager>();
        tourny.defaultPicture = InterfaceIcons.Person;

        // The countdown to the week's end.
        var clock = UiFactory.Node(dialog, "countdown", new Vector2(0, 222));
        UiFactory.Label(clock, "caption", "Ends in", new Vector2(-190, 0), new Vector2(120, 30), 20, Palette.InkSoft, FontWeight.Medium);
        // Makes one number with its unit letter and returns only the number, the part that
        // changes. The number covers x - 22 to x + 22 and the letter x + 20 to x + 40, so units
        // set 70 apart leave 8 before the next number.
        Text Unit(string name, string unit, float x)
        {
            var value = UiFactory.Label(clock, name, "0", new Vector2(x, 0), new Vector2(44, 30), 22, Palette.Ink);
            UiFactory.Label(clock, name + "Unit", unit, new Vector2(x + 30, 0), new Vector2(20, 30), 18, Palette.InkSoft, FontWeight.Medium);
            return value;
        }
        tourny.days = Unit("days", "d", -100);
        tourny.hours = Unit("hours", "h", -30);
        tourny.mins = Unit("mins", "m", 40);
        tourny.secs = Unit("secs", "s", 110);

        // 25 rows in a scroll list.
        var view = UiFactory.Panel(dialog, "listView", new Vector2(0, 10), new Vector2(680, 370), Color.Hex("#F7EFE2"), 18, takesPointer: true);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Padding = 10;
        // Half the view's height of 370, so the list's origin lies on the view's top edge and the
        // rows hang below it.
        var list = UiFactory.Node(view.GameObject, "tournyList", new Vector2(0, 185));
        scroll.Content = list;
        tourny.listHolder = view.GameObject;
        // Sized by the same constant as the tournament data calls, so the number of rows follows
        // the length of the list.
        var rows = new GameObject[Backend.PlayFabDataCalls.TournamentListSize];
        for (var r = 0; r < rows.Length; r++)
        {
            // A row is 60 high and the step 64, leaving gaps of 4. The first centre at -40 puts
            // its top 10 under the view's edge, and the 25th lies at -40 - 64 * 24 = -1576. The
            // rank is fixed here from the index, so the rows must be filled in rank order.
            rows[r] = TournamentRow(list, "row" + r.ToString(CultureInfo.InvariantCulture), new Vector2(0, -40 - 64 * r),
                (r + 1).ToString(CultureInfo.InvariantCulture), r % 2 == 0 ? Color.White : Color.Hex("#FFF9F0"));
            // Rows start hidden, so none shows an empty name and count before it is filled.
            rows[r].SetActive(false);
        }
        tourny.tournyList = rows;

        // Shares its centre with the list view and starts hidden; the two are meant to be seen in
        // turn, not together.
        var fresh = UiFactory.Node(dialog, "freshWeek", new Vector2(0, 10), active: false);
        UiFactory.Picture(fresh, "mascot", new Vector2(-200, 0), InterfaceIcons.Mascot, new Vector2(120, 120));
        var freshText = UiFactory.Label(fresh, "text", "A new week has begun!\nFinish a puzzle to take the lead.", new Vector2(60, 0),
            new Vector2(420, 120), 24, Palette.Ink, FontWeight.Medium);
        freshText.Wrap = true;
        tourny.freshWeek = fresh;

        // The player's own row under the list.
        var mine = UiFactory.Panel(dialog, "playerRow", new Vector2(0, -222), new Vector2(680, 62), Color.Hex("#FFEFC2"), 20);
        mine.OutlineWidth = 2;
        mine.OutlineColor = Palette.Gold;
        // This row uses the same x positions as the list's rows, so the columns line up: rank at
        // -290, picture at -220, count at 270. The piece at 214 matches the row's, which is -56
        // from its count node at 270. Move them together.
        tourny.playerPosition = UiFactory.Label(mine.GameObject, "playerPosition", "1K+", new Vector2(-290, 0), new Vector2(80, 40), 24, Palette.Ink);
        var myWell = DialogParts.Well(mine.GameObject, new Vector2(-220, 0), 54);
        tourny.playerPicture = UiFactory.Picture(myWell.GameObject, "image", Vector2.Zero, InterfaceIcons.Person, new Vector2(50, 50));
        UiFactory.Label(mine.GameObject, "you", "You", new Vector2(-5, 0), new Vector2(340, 40), 24, Palette.Ink, align: TextAlign.Left);
        UiFactory.Picture(mine.GameObject, "piece", new Vector2(214, 0), InterfaceIcons.GoldenPiece, new Vector2(30, 30));
        tourny.playerPuzzleCount = UiFactory.Label(mine.GameObject, "playerPuzzleCount", "0", new Vector2(270, 0), new Vector2(100, 40), 26, Palette.Ink);
        return tourny;
    }

    /// <summary>A row: its rank, then (1) the picture, (2) the name, (3) the count.</summary>
    private static GameObject TournamentRow(GameObject list, string name, Vector2 at, string rank, Color color)
    {
        var row = UiFactory.Panel(list, name, at, new Vector2(660, 60), color, 16).GameObject;
        // The order in which the children are made gives the indexes named in the summary, with
        // the rank as child 0. A new part belongs after the count, or the indexes shift.
        UiFactory.Label(row, "rank", rank, new Vector2(-290, 0), new Vector2(60, 40), 24, Palette.InkSoft);
        var picture = DialogParts.Well(row, new Vector2(-220, 0), 54);
        picture.GameObject.Name = "picture";
        // Has no texture yet, so it stays hidden and the bare well shows until a picture is set.
        UiFactory.Picture(picture.GameObject, "image", Vector2.Zero, null, new Vector2(50, 50)).GameObject.SetActive(false);
        UiFactory.Label(row, "name", "", new Vector2(-5, 0), new Vector2(340, 40), 22, Palette.Ink, FontWeight.Medium, TextAlign.Left);
        var count = UiFactory.Node(row, "count", new Vector2(270, 0));
        UiFactory.Label(count, "text", "", Vector2.Zero, new Vector2(100, 40), 26, Palette.Ink);
        UiFactory.Picture(count, "piece", new Vector2(-56, 0), InterfaceIcons.GoldenPiece, new Vector2(30, 30));
        return row;
    }

    /// <summary>
    /// Builds the grid and, inside the same dialog, the box for a single picture, so that closing
    /// the share dialog takes both away. One SocialManager serves the two.
    /// </summary>
    private static (GameObject Dialog, SocialManager Social) BuildShareDialogs(MapContext c)
    {
        var size = new Vector2(840, 560);
        var dialog = DialogParts.Dialog(c.Dialogs, ProgressManager.ShareDialogName);
        DialogParts.Card(dialog, size);
        var ribbon = DialogParts.Ribbon(dialog, SocialManager.Loading, size.Y, 360, Palette.Sky);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));
        var social = dialog.AddComponent<SocialManager>();
        social.sceneName = SocialManager.MapSceneValue;
        // The ribbon's first child is its title text. It starts with the loading words, and the
        // manager holds it so that it can change the heading later.
        social.shareHeader = ribbon.GameObject.GetChild(0).GetComponent<Text>();
        UiFactory.Label(dialog, "hint", "Tap a finished puzzle to share it with your friends.", new Vector2(0, 206), new Vector2(700, 30), 20,
            Palette.InkSoft, FontWeight.Medium);
        var grid = UiFactory.Node(dialog, "shareContentHolder", new Vector2(0, -10));
        for (var i = 0; i < ShareSlots; i++)
        {
            // The remainder gives the column and the whole-number division the row. Slot 0 is at
            // (-333, 150); slot 30 is column 2 of row 4, at (-111, -186). Steps of 111 and 84
            // leave gaps of 15 and 12 round a 96 by 72 thumbnail, and seven columns run from -333
            // to 333, centred.
            var at = new Vector2(-333 + 111 * (i % ShareColumns), 150 - 84 * (i / ShareColumns));
            var slot = UiFactory.Panel(grid, "slot" + i.ToString(CultureInfo.InvariantCulture), at, ThumbnailSize, Color.White, 10, takesPointer: true);
            var image = UiFactory.Picture(slot.GameObject, "picture", Vector2.Zero, null, ThumbnailSize - new Vector2(8, 8));
            // The picture, the badge and its number let the pointer through, so a tap anywhere on
            // the slot reaches the panel below them, which carries the button.
            image.RaycastTarget = false;
            // For a 96 by 72 slot the centre falls at (-32, 22), which keeps the badge 2 from the
            // left edge and 3 from the top.
            var badge = UiFactory.Panel(slot.GameObject, "dayBadge", new Vector2(-ThumbnailSize.X / 2 + 16, ThumbnailSize.Y / 2 - 14), new Vector2(28, 22),
                Color.White.WithAlpha(0.92f), 8);
            badge.RaycastTarget = false;
            UiFactory.Label(badge.GameObject, "day", "", Vector2.Zero, new Vector2(28, 22), 14, Palette.Ink).RaycastTarget = false;
            // Each slot has its own ShareImage, and the click is bound to that instance, which is
            // how the manager can tell which picture was tapped.
            var share = slot.GameObject.AddComponent<ShareImage>();
            share.manager = social;
            share.picture = image;
            slot.GameObject.AddComponent<Button>().Clicked += share.shareThisImage;
            slot.GameObject.SetActive(false);
        }
        social.shareContentHolder = grid;
        var empty = UiFactory.Label(dialog, "emptyNotice", "Finish a puzzle of this month to share its picture here.", new Vector2(0, 0),
            new Vector2(600, 60), 22, Palette.InkSoft, FontWeight.Medium);
        empty.Wrap = true;
        empty.GameObject.SetActive(false);
        social.emptyNotice = empty.GameObject;

        // One picture, over the grid.
        var single = UiFactory.Node(dialog, "shareSingleDialog", active: false);
        single.AddComponent<DialogKeys>();
        UiFactory.Blocker(single, "dim", Palette.Dimmer, active: true);
        var card = new Vector2(640, 500);
        DialogParts.Card(single, card);
        var banner = UiFactory.Panel(single, "banner", new Vector2(0, card.Y / 2 - 4), new Vector2(360, 66), Palette.Sky, 33);
        banner.OutlineWidth = 3;
        banner.OutlineColor = Color.White;
        UiFactory.Label(banner.GameObject, "date", "", Vector2.Zero, new Vector2(340, 60), 30, Color.White, shadow: true);
        // Closes through the manager and not through closeDialogBox: to the ProgressManager the
        // open dialog is the share dialog round this box, which should stay.
        DialogParts.Close(single, new Vector2(card.X / 2 - 34, card.Y / 2 - 34), social.closeSmallBox);
        // The frame is made before the picture so that it lies behind it, and at 354 by 244 it
        // shows 12 on each side of the 330 by 220 image.
        var frame = UiFactory.Panel(single, "photo", new Vector2(0, 70), new Vector2(354, 244), Color.White, 20);
        frame.OutlineWidth = 3;
        frame.OutlineColor = Color.Hex("#E9D8BF");
        UiFactory.Picture(single, "shareImage", new Vector2(0, 70), null, new Vector2(330, 220));
        UiFactory.Picture(single, "mascot", new Vector2(-230, -118), InterfaceIcons.Mascot, new Vector2(100, 100));
        // What the mascot says, in a bubble beside it.
        var bubble = UiFactory.Panel(single, "bubble", new Vector2(40, -112), new Vector2(400, 84), Color.White, 20);
        bubble.OutlineWidth = 2;
        bubble.OutlineColor = Color.Hex("#E9D8BF");
        var talk = UiFactory.Label(bubble.GameObject, "derediText", SocialManager.ShareNow, Vector2.Zero, new Vector2(370, 76), 21, Palette.Ink,
            FontWeight.Medium);
        talk.Wrap = true;
        social.derediText = talk;
        social.shareBtn = DialogParts.Primary(single, "shareBtn", "Share", new Vector2(0, -198), social.shareOnFB, 220);
        social.shareSingleDialog = single;
        return (dialog, social);
    }

    private static InviteManager BuildInviteDialog(MapContext c)
    {
        var size = new Vector2(700, 600);
        var dialog = DialogParts.Dialog(c.Dialogs, "InviteDialog");
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Invite Friends", size.Y, 360, Palette.Mint);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));

        // The search field.
        var box = UiFactory.Panel(dialog, "searchBox", new Vector2(-90, 210), new Vector2(420, 48), Color.White, 16, takesPointer: true);
        box.OutlineWidth = 2;
        box.OutlineColor = Color.Hex("#D9CBB5");
        var clip = UiFactory.Node(box.GameObject, "clip");
        // The clip node has no graphic of its own, so the hit area only gives it a size, 14
        // narrower than the box at each side; the mask cuts longer text there. With its raycasts
        // off, a tap goes through to the box, which holds the input field.
        var area = clip.AddComponent<HitArea>();
        area.Size = new Vector2(392, 42);
        area.RaycastTarget = false;
        clip.AddComponent<RectMask>();
        var label = UiFactory.Label(clip, "text", "", Vector2.Zero, new Vector2(392, 42), 21, Palette.Ink, FontWeight.Medium, TextAlign.Left);
        var field = box.GameObject.AddComponent<InputField>();
        field.Label = label;
        field.Placeholder = "Search friends";
        field.TextColor = Palette.Ink;
        field.PlaceholderColor = Palette.InkSoft.WithAlpha(0.6f);
        field.MaxLength = 40;

        // Select all.
        var all = UiFactory.Button(dialog, "selectAll", new Vector2(220, 210), new Vector2(180, 48), Palette.Sky, "", 18);
        var allBox = UiFactory.Panel(all.GameObject, "box", new Vector2(-62, 0), new Vector2(30, 30), Color.White, 6);
        var allCheck = UiFactory.Panel(allBox.GameObject, "check", Vector2.Zero, new Vector2(20, 20), Palette.Mint, 5).GameObject;
        allCheck.SetActive(false);
        UiFactory.Label(all.GameObject, "label", "Select all", new Vector2(20, 0), new Vector2(120, 40), 20, Color.White);

        var (friendView, friendList) = InviteList(dialog, "friendView", "friendContent");
        var (searchView, searchList) = InviteList(dialog, "searchView", "searchContent");
        // Both views fill the same place, so only one may be active at a time; the friends' list
        // is the one shown first.
        searchView.SetActive(false);

        var invite = dialog.AddComponent<InviteManager>();
        invite.friendContent = friendList;
        invite.searchContent = searchList;
        invite.friendView = friendView;
        invite.searchView = searchView;
        invite.selectAllCheck = allCheck;
        invite.searchBoxObject = field;
        // The manager is given a way to make entries instead of a fixed set, since the number of
        // friends is not known while the scene is built.
        invite.friendBox = parent => FriendEntry(parent);
        invite.onClose = () => c.Progress().closeDialogBox(true);
        invite.playSound = name =>
        {
            // The setting is read at each sound, so switching effects off or on counts from the
            // next one.
            if (Player.GameData.instance.SFXActive) c.World.Audio.Play(name);
        };
        all.Clicked += invite.selectAllFriends;
        var empty = UiFactory.Label(dialog, "emptyNotice", InviteManager.NoFriends, new Vector2(0, -10), new Vector2(520, 120), 22, Palette.InkSoft,
            FontWeight.Medium);
        empty.Wrap = true;
        // Hidden at first. The manager gets the label itself here, not just its object as in the
        // share dialog, so it can change the words too.
        empty.GameObject.SetActive(false);
        invite.emptyNotice = empty;
        invite.inviteBtn = DialogParts.Primary(dialog, "inviteBtn", "Invite", new Vector2(130, -240), invite.inviteAllFriends, 220);
        DialogParts.Secondary(dialog, "moreBtn", "More friends", new Vector2(-130, -240), invite.openInviteBox, 220);
        return invite;
    }

    /// <summary>
    /// Makes a scrolling panel and the empty node its entries go into, and returns both: the view
    /// to show or hide, the list to fill.
    /// </summary>
    private static (GameObject View, GameObject List) InviteList(GameObject dialog, string viewName, string listName)
    {
        var view = UiFactory.Panel(dialog, viewName, new Vector2(0, -10), new Vector2(620, 380), Color.Hex("#F7EFE2"), 18, takesPointer: true);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Padding = 10;
        // The view reaches 190 above its centre, so this origin is 40 below its top edge. An entry
        // 58 high centred on it ends at 179, leaving 11 free above.
        var list = UiFactory.Node(view.GameObject, listName, new Vector2(0, 150));
        scroll.Content = list;
        return (view.GameObject, list);
    }

    /// <summary>One friend: (0) the picture, (1) the tick box with its mark, and the name.</summary>
    private static GameObject FriendEntry(GameObject parent)
    {
        // Every entry is made at the list's origin, so whoever asks for one must move it to its
        // place, or the entries lie on top of each other.
        var entry = UiFactory.Panel(parent, "friend", Vector2.Zero, new Vector2(600, 58), Color.White, 16, takesPointer: true).GameObject;
        var well = DialogParts.Well(entry, new Vector2(-260, 0), 52);
        well.GameObject.Name = "picture";
        UiFactory.Picture(well.GameObject, "image", Vector2.Zero, InterfaceIcons.Person, new Vector2(46, 46));
        // Must stay the second child, after the picture. The mark sits two levels down, inside the
        // box, and starts hidden: a new entry is not ticked.
        var tick = UiFactory.Node(entry, "tick", new Vector2(250, 0));
        var tickBox = UiFactory.Panel(tick, "box", Vector2.Zero, new Vector2(36, 36), Color.White, 8);
        tickBox.OutlineWidth = 3;
        tickBox.OutlineColor = Palette.Mint;
        UiFactory.Panel(tickBox.GameObject, "mark", Vector2.Zero, new Vector2(24, 24), Palette.Mint, 6).GameObject.SetActive(false);
        UiFactory.Label(entry, "name", "", new Vector2(-40, 0), new Vector2(340, 40), 22, Palette.Ink, FontWeight.Medium, TextAlign.Left);
        var box = entry.AddComponent<FriendBox>();
        // The button is on the whole entry, so a tap anywhere on the row counts, not just one on
        // the tick box.
        entry.AddComponent<Button>().Clicked += box.selectBox;
        return entry;
    }
}
