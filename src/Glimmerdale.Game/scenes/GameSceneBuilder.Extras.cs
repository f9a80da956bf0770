/*
 * Builds the board scene's extra interface in code, as trees of nodes with their labels, pictures
 * and buttons. BuildBoardExtras is the way in: it runs one builder after another and stores the
 * root that each returns in a field of the game manager or one of its parts. The builders keep no
 * state between calls; what happens later comes from the delegates they bind to buttons and the
 * references they leave on components. Names and child order are part of the result, because some
 * pieces are documented as being found by position and others are looked up by name.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The board's tool dialogs, the power piece's bar, sparkle, caption and coin burst, the out-of-time dialog, the
// pause screen, the help window, the tutorial and the tip box, each handed to the part of the board that owns it.
public static partial class GameSceneBuilder
{
    /// <summary>Seconds the power piece's countdown lasts.</summary>
    public const float PowerPieceSeconds = 20f;


    /// <summary>
    /// Needs a context whose GameManager already has its Tools, PowerPieceLauncher, Pause, Keeper
    /// and Tips, since they are dereferenced here without a check. The manager's btnPause has to be
    /// set by then as well, because the pause screen reads it while it is being built.
    /// </summary>
    static partial void BuildBoardExtras(GameSceneContext context)
    {
        var gm = context.GameManager;
        var hud = context.Hud;
        gm.GameObject.AddComponent<CoinCounter>().OnRefresh = gm.ShowCoins;

        var tools = gm.Tools;
        // Besides returning the dialog, this builder sets tools.promptNote, so the prompt's note
        // needs no assignment here.
        tools.puzzlePowerUse = BuildToolPrompt(hud, tools);
        tools.outOfCoins = BuildOutOfCoins(hud, tools);

        var launcher = gm.PowerPieceLauncher;
        // The parents differ on purpose of placement: the bar hangs from the header anchor, the
        // sparkle from the game manager's object, and the caption and burst from the board, so the
        // sizes and offsets of the last two are in board units.
        launcher.powerPieceCD = BuildPowerBar(context.HeaderAnchor);
        launcher.powerPieceSparkle = BuildSparkle(gm.GameObject);
        launcher.powerPieceText = BuildCaption(context.Board);
        launcher.coinBurst = BuildCoinBurst(context.Board);

        (gm.addTimeDialog, gm.addTimeBtn) = BuildAddTime(hud, gm);

        var pause = gm.Pause;
        pause.pauseScreen = BuildPauseScreen(hud, pause, gm);
        gm.Keeper.continueDialog = BuildContinueDialog(hud, gm.Keeper);
        pause.helpWindow = BuildHelpWindow(hud, pause);
        pause.tutorial = BuildTutorial(hud);
        gm.Tips.hotTipBox = BuildTipBox(hud, gm.Tips);
    }

    // ---- tools ----

    /// <summary>
    /// The first-use prompt: child 1's first child holds the text and the five tool icons (children 1 to 5),
    /// child 2's first child is the title.
    /// </summary>
    private static GameObject BuildToolPrompt(GameObject hud, BoardTools tools)
    {
        var size = new Vector2(580, 360);
        var dialog = DialogParts.Dialog(hud, "puzzlePowerUse", new Vector2(0, 10));
        var card = DialogParts.Card(dialog, size);
        // The well goes into the card's parent rather than straight into the dialog, so it takes
        // no place among the dialog's own children and "body" stays child 1.
        DialogParts.Well(card.GameObject.Parent!, new Vector2(-170, 25), 170);

        var body = UiFactory.Node(dialog, "body");
        // Build order fixes the positions here: "content" has to be the first child of "body", and
        // "text" the first child of "content". A node added ahead of either would shift what is
        // found by index.
        var content = UiFactory.Node(body, "content");
        var text = UiFactory.Label(content, "text", "", new Vector2(85, 45), new Vector2(300, 130), 30, Palette.Ink);
        text.Wrap = true;
        // Sorting by Icon makes the child order follow that number, whatever order PuzzleTools
        // lists the tools in. The icons share one spot over the well, so each starts hidden and
        // one can be switched on for the tool in question.
        foreach (var tool in BoardTools.PuzzleTools.OrderBy(t => t.Icon))
            DialogParts.Icon(content, "icon" + tool.Icon, tool.IconTexture, new Vector2(-170, 25), 112, tool.Color).GameObject.SetActive(false);
        // Under the question, for what it does not say (rotate locks turning for the puzzle).
        var note = UiFactory.Label(body, "note", "", new Vector2(85, -50), new Vector2(300, 48), 19, Palette.InkSoft, FontWeight.Medium);
        note.Wrap = true;
        // The note starts both empty and inactive, so setting its text is not enough: its object
        // must be activated too. It sits in "body" beside "content", where it cannot disturb the
        // icons' indices.
        note.GameObject.SetActive(false);
        tools.promptNote = note;

        // The title is left empty because the dialog serves several tools. The ribbon must follow
        // "body" to become child 2, where the title is looked for.
        DialogParts.Ribbon(dialog, "", size.Y);
        DialogParts.Primary(dialog, "btnYes", "Yes", new Vector2(120, -118), tools.continuePuzzlePower);
        DialogParts.Secondary(dialog, "btnNo", "No thanks", new Vector2(-120, -118), tools.closePuzzlePower).Dismisses();
        return dialog;
    }

    /// <summary>
    /// Has two layouts: OK alone in the middle, or OK on the left with the clip button on the
    /// right. OfferWhile is given the clip button, the condition as a delegate instead of a value
    /// read once, and a callback that rearranges the row.
    /// </summary>
    private static GameObject BuildOutOfCoins(GameObject hud, BoardTools tools)
    {
        var size = new Vector2(540, 350);
        var dialog = DialogParts.Dialog(hud, "outOfCoins", new Vector2(0, 10));
        var card = DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Out of coins", size.Y);
        DialogParts.Well(card.GameObject.Parent!, new Vector2(0, 62), 120);
        UiFactory.Picture(dialog, "coin", new Vector2(0, 62), BoardIcons.Coin, new Vector2(92, 92));
        var text = UiFactory.Label(dialog, "text", "You need more coins for this tool.\nConnect a <b>POWER PIECE</b> to earn one!",
            new Vector2(0, -32), new Vector2(480, 80), 25, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        var ok = DialogParts.Primary(dialog, "btnOk", "OK", new Vector2(0, -124), tools.closeOutOfCoins).Dismisses();

        // The coin clip beside it, while one can be watched: the way to the coins that needs no puzzle.
        var clip = UiFactory.Button(dialog, "btnClip", new Vector2(120, -124), new Vector2(210, 66), Palette.Accent, "", onClick: tools.watchClipForCoins);
        DialogParts.Icon(clip.GameObject, "play", InterfaceIcons.Play, new Vector2(-62, 0), 28, Color.White);
        UiFactory.Label(clip.GameObject, "label", "Free coins", new Vector2(16, 0), new Vector2(150, 50), 26, Color.White);
        // The clip button holds the Enter role for good, so OK has to give its own up while both
        // are on view, or two buttons would claim the same key. When OK gets it back it is added
        // with |=, which keeps the other roles OK has.
        clip.Keys = KeyRole.Enter;
        var offer = dialog.AddComponent<OfferWhile>();
        offer.Offer = clip.GameObject;
        offer.Available = () => tools.ClipAvailable;
        offer.Changed = shown =>
        {
            // The clip button is 210 wide and centred at 120, so it reaches from 15 to 225. OK
            // left at 0 would lie partly under it; at -120 the two stand evenly about the middle.
            ok.GameObject.LocalPosition = new Vector3(shown ? -120 : 0, -124, 0);
            // With the clip offered, Enter takes the clip and OK only dismisses.
            if (shown) ok.NotDefault(); else ok.Keys |= KeyRole.Enter;
        };
        return dialog;
    }

    // ---- power piece ----

    /// <summary>
    /// The countdown bar, with its pill and labels, so that all of it goes when the finished puzzle takes the bar away;
    /// its parent is the panel that rests out of view above the header and slides down.
    /// </summary>
    private static GameObject BuildPowerBar(GameObject headerAnchor)
    {
        // The panel starts inactive and out of view while the bar inside it is active, so
        // activating the panel is enough to show the bar. The method returns the bar, and whoever
        // slides the panel reaches it as the bar's parent.
        var panel = UiFactory.Node(headerAnchor, "powerPieceBar", new Vector2(0, PowerPieceLauncher.PowerBarHiddenY), active: false);
        // Behind the header, so it slides out from under it.
        panel.SetAsFirstSibling();
        var bar = UiFactory.Node(panel, "powerPieceCD", new Vector2(0, 70));
        // The corner radius is half the height (25 of 50), which gives fully rounded ends. The
        // track and fill below do the same with 9 of 18, so a changed height needs a changed
        // radius.
        var pill = UiFactory.Panel(bar, "pill", Vector2.Zero, new Vector2(470, 50), Palette.HeaderBar, 25);
        pill.OutlineWidth = 2;
        pill.OutlineColor = Palette.Gold;
        DialogParts.Icon(bar, "star", BoardIcons.PowerStar, new Vector2(-208, 0), 34, Palette.Gold);
        UiFactory.Label(bar, "label", "POWER PIECE", new Vector2(-122, 0), new Vector2(140, 40), 19, Palette.AccentDark);

        // One width serves the track, the fill and the countdown's FullWidth; if they differed, a
        // full bar would not match its track. Starting at -45, the bar ends at 185, just short of
        // the coin, whose left edge is at 212 - 17 = 195.
        const float width = 230f;
        var track = UiFactory.Panel(bar, "track", new Vector2(-45, 0), new Vector2(width, 18), Color.Hex("#3E335022"), 9);
        track.Pivot = new Vector2(0, 0.5f);
        var fill = UiFactory.Panel(bar, "fill", new Vector2(-45, 0), new Vector2(width, 18), Palette.Gold, 9);
        // With the pivot on the left edge, a narrower fill keeps its left end at -45 and draws
        // back from the right. A centred pivot would make it shrink from both ends.
        fill.Pivot = new Vector2(0, 0.5f);
        fill.OutlineWidth = 2;
        fill.OutlineColor = Color.Hex("#E0A21C");
        UiFactory.Picture(bar, "reward", new Vector2(212, 0), BoardIcons.Coin, new Vector2(34, 34));

        var countdown = bar.AddComponent<CountdownBar>();
        countdown.Fill = fill;
        countdown.FullWidth = width;
        // Maximum and value start equal, so the bar begins full.
        countdown.MaxValue = PowerPieceSeconds;
        countdown.Value = PowerPieceSeconds;
        return bar;
    }

    /// <summary>
    /// The halo and the orbit node are siblings, and the stars hang under the orbit. Turning or
    /// scaling the orbit therefore carries the stars along together and leaves the halo as it is.
    /// </summary>
    private static GameObject BuildSparkle(GameObject owner)
    {
        var root = UiFactory.Node(owner, "powerPieceSparkle", active: false);
        var halo = UiFactory.Picture(root, "halo", Vector2.Zero, BoardIcons.Glow, new Vector2(190, 190));
        halo.Color = Color.Hex("#FFE27A").WithAlpha(0.55f);
        var orbit = UiFactory.Node(root, "orbit");
        var sparkle = root.AddComponent<Sparkle>();
        sparkle.Halo = halo;
        sparkle.Orbit = orbit;
        (float X, float Y, float Size)[] stars = [(-58, 52, 34), (60, 40, 24), (52, -58, 32), (-48, -50, 22), (0, 68, 18)];
        // The offsets lie between about 68 and 78 units from the centre, inside the halo's radius
        // of 95, at uneven angles and sizes. Sparkle.Stars receives the stars in this same order.
        foreach (var (x, y, s) in stars)
        {
            var star = DialogParts.Icon(orbit, "star", BoardIcons.PowerStar, new Vector2(x, y), s, Color.Hex("#FFF6C8"));
            sparkle.Stars.Add(star.GameObject);
        }
        return root;
    }

    /// <summary>The caption over the power piece, in board units; the whole of it fades through its group.</summary>
    private static GameObject BuildCaption(GameObject board)
    {
        var caption = UiFactory.Node(board, "powerPieceText", active: false);
        var group = caption.AddComponent<CanvasGroup>();
        // The caption lies over the board, so it must let the pointer through; otherwise it would
        // block the pieces beneath it while it is shown.
        group.BlocksRaycasts = false;
        // The contents are lifted by this much while the root stays at its own origin, so the root
        // can be put right on the piece and the caption still appears above it.
        const float y = 175f;
        var pill = UiFactory.Panel(caption, "pill", new Vector2(0, y), new Vector2(560, 150), Palette.Accent, 75);
        pill.OutlineWidth = 6;
        pill.OutlineColor = Color.White;
        // A square turned by 45 degrees forms the pointer under the pill. Its centre is at 175 -
        // 80 = 95 and the pill's lower edge at 175 - 75 = 100, so the upper half vanishes into the
        // same colour and a point of a little under 30 units shows below.
        UiFactory.Panel(caption, "tip", new Vector2(0, y - 80), new Vector2(36, 36), Palette.Accent, 8).GameObject.LocalRotation = 45;
        DialogParts.Icon(caption, "star", BoardIcons.PowerStar, new Vector2(-200, y), 104, Palette.Gold);
        UiFactory.Label(caption, "title", "POWER PIECE!", new Vector2(45, y + 24), new Vector2(420, 70), 56, Color.White, shadow: true);
        UiFactory.Label(caption, "hint", "Connect it to earn a coin", new Vector2(45, y - 32), new Vector2(420, 50), 32, Palette.Cream);
        return caption;
    }

    /// <summary>
    /// Children are created from back to front: flash, then coins, then the amount, so the number
    /// is not covered by the coins. Everything starts at the centre, and the burst gets its parts
    /// and the radius of 210 through its fields.
    /// </summary>
    private static GameObject BuildCoinBurst(GameObject board)
    {
        var root = UiFactory.Node(board, "coinBurst", active: false);
        var burst = root.AddComponent<CoinBurst>();
        var flash = UiFactory.Picture(root, "flash", Vector2.Zero, BoardIcons.Glow, new Vector2(300, 300));
        flash.Color = Color.Hex("#FFF1A8");
        burst.Flash = flash;
        for (var i = 0; i < 8; i++) burst.Coins.Add(UiFactory.Picture(root, "coin" + i, Vector2.Zero, BoardIcons.Coin, new Vector2(56, 56)));
        // The amount is fixed text, not taken from the coins really paid, so a different reward
        // needs a change here too.
        burst.Amount = UiFactory.Label(root, "amount", "+1", Vector2.Zero, new Vector2(220, 110), 92, Color.White, shadow: true);
        burst.Amount.ShadowColor = Color.Hex("#C97E08");
        burst.Amount.ShadowOffset = new Vector2(4, -5);
        burst.Radius = 210f;
        return root;
    }

    // ---- out of time ----

    private static (GameObject Dialog, Button AddTime) BuildAddTime(GameObject hud, GameManager gm)
    {
        // The button is returned along with the dialog because the game manager keeps a reference
        // to each.
        var size = new Vector2(560, 350);
        var dialog = DialogParts.Dialog(hud, "addTimeDialog", new Vector2(0, 10));
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Out of time!", size.Y, color: Palette.Rose);
        UiFactory.Label(dialog, "clock", "00:00", new Vector2(0, 68), new Vector2(300, 80), 66, Palette.Rose);
        // This sentence is fixed text, while the price on the button comes from
        // GameManager.AddTimeCost. A new cost or a new length of time has to be carried into the
        // wording by hand.
        UiFactory.Label(dialog, "text", "Add 2 more minutes for 2 coins?", new Vector2(0, -10), new Vector2(500, 50), 27, Palette.Ink,
            FontWeight.Medium);
        var add = DialogParts.Primary(dialog, "addTimeBtn", "Add time", new Vector2(125, -115), gm.AddTime, 230);
        // Moves the label left to make room for the price at x = 80 on a button whose right edge
        // is at 115. It relies on the button's caption being a child named "label"; under another
        // name the build would fail here with a null reference.
        add.GameObject.Find("label")!.LocalPosition = new Vector3(-16, 0, 0);
        DialogParts.Price(add.GameObject, GameManager.AddTimeCost, new Vector2(80, 0));
        DialogParts.Secondary(dialog, "giveUp", "Give up", new Vector2(-125, -115), gm.closeAddTime, 200);
        return (dialog, add);
    }

    // ---- pause ----

    private static GameObject BuildPauseScreen(GameObject hud, BoardPause pause, GameManager gm)
    {
        // Read once, at build time, and captured by the Resume handler. A pause button assigned to
        // the manager afterwards would not reach that handler.
        var pauseButton = gm.btnPause;
        // Taller than the question alone: the way back to the calendar sits under "Resume".
        var size = new Vector2(480, 400);
        var dialog = DialogParts.Dialog(hud, "pauseScreen", new Vector2(0, 10));
        var card = DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Paused", size.Y, color: Palette.Lilac);
        DialogParts.Well(card.GameObject.Parent!, new Vector2(0, 80), 100, Color.Hex("#EDE6FA"));
        UiFactory.Label(dialog, "icon", "II", new Vector2(0, 80), new Vector2(100, 100), 48, Palette.Lilac);
        UiFactory.Label(dialog, "text", "The clock has stopped.\nTake your time!", new Vector2(0, 2), new Vector2(420, 64), 24, Palette.InkSoft,
            FontWeight.Medium);
        // Resume goes through OnSelectPause with the pause button as its argument, so leaving the
        // pause runs through that handler and not through a separate one.
        DialogParts.Primary(dialog, "resume", "Resume", new Vector2(0, -80), () => pause.OnSelectPause(pauseButton), 300).Dismisses();
        DialogParts.Secondary(dialog, "backToCalendar", "Back to the calendar", new Vector2(0, -155), gm.BackToCalendar, 300);
        return dialog;
    }

    /// <summary>Opening a puzzle whose board was kept: go on with it, or start it anew.</summary>
    private static GameObject BuildContinueDialog(GameObject hud, BoardKeeper keeper)
    {
        var size = new Vector2(520, 330);
        var dialog = DialogParts.Dialog(hud, "continueDialog", new Vector2(0, 10));
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Welcome back!", size.Y, color: Palette.Sky);
        UiFactory.Label(dialog, "text", "You left this puzzle unfinished.\nPick up where you left off?", new Vector2(0, 30), new Vector2(460, 90), 25,
            Palette.InkSoft, FontWeight.Medium);
        // Neither answer is marked with Dismisses(), unlike Resume or OK elsewhere, because each
        // is a real choice: both go to the keeper, which decides what becomes of the kept board.
        DialogParts.Primary(dialog, "continue", "Continue", new Vector2(120, -90), keeper.ChooseContinue, 210);
        DialogParts.Secondary(dialog, "startOver", "Start over", new Vector2(-120, -90), keeper.ChooseStartOver, 210);
        return dialog;
    }

    // ---- help ----

    /// <summary>
    /// The pictures of the help pages and of the tips: both go through the same topics in the same order (rotate,
    /// peek, sweep, magnet, edges, power piece): tip "h0" is page 0, and so on.
    /// </summary>
    private static (Texture Icon, Color Tint)[] TopicPictures =>
    [
        .. new[] { BoardTools.RotateTool, BoardTools.GuideTool, BoardTools.SweepTool, BoardTools.MagnetTool, BoardTools.SortTool }
            .Select(t => (t.IconTexture, t.Color)),
        (BoardIcons.PowerStar, Palette.Gold),
    ];

    /// <summary>
    /// The viewer component sits on the dialog and refers to the pictures, labels and arrows made
    /// here. Page numbers are indices into TopicPictures, so the pictures, the dots and the
    /// viewer's pages have to keep the same order.
    /// </summary>
    private static GameObject BuildHelpWindow(GameObject hud, BoardPause pause)
    {
        var size = new Vector2(700, 440);
        var dialog = DialogParts.Dialog(hud, "helpWindow", new Vector2(0, 5));
        var card = DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Puzzle Help", size.Y, color: Palette.Sky);
        // The cross sits 34 units in from the upper right corner on both axes: 350 - 34 = 316 and
        // 220 - 34 = 186.
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), pause.closeHelp);
        DialogParts.Well(card.GameObject.Parent!, new Vector2(-180, 20), 210);

        var pages = UiFactory.Node(dialog, "pages");
        // The group covers the pictures and the two texts alone. Arrows, dots and ribbon hang from
        // the dialog itself, so fading the group during a page change leaves them visible.
        var group = pages.AddComponent<CanvasGroup>();
        // ToArray makes the icons exactly once. Left as a lazy sequence, the query would build
        // another set of icons each time something enumerated it.
        var images = TopicPictures.Select((p, i) =>
        {
            var image = DialogParts.Icon(pages, "page" + i, p.Icon, new Vector2(-180, 20), 140, p.Tint);
            image.GameObject.SetActive(i == 0);
            return image;
        }).ToArray();
        var title = UiFactory.Label(pages, "toolText", "", new Vector2(120, 90), new Vector2(380, 110), 42, Palette.Ink);
        var description = UiFactory.Label(pages, "description", "", new Vector2(120, -25), new Vector2(380, 120), 26, Palette.InkSoft,
            FontWeight.Medium);
        description.Wrap = true;

        // Created before the arrows because their click handlers capture it; its fields are filled
        // once the arrows exist.
        var viewer = dialog.AddComponent<HelpManager>();
        var left = UiFactory.Button(dialog, "pageLeft", new Vector2(-120, -162), new Vector2(76, 60), Palette.Sky, "‹", 44,
            onClick: () => viewer.decrementPage());
        var right = UiFactory.Button(dialog, "pageRight", new Vector2(120, -162), new Vector2(76, 60), Palette.Sky, "›", 44,
            onClick: () => viewer.incrementPage());
        viewer.toolText = title;
        viewer.description = description;
        viewer.toolImages = images;
        viewer.pageLeft = left;
        viewer.pageRight = right;
        viewer.helpGroup = group;
        viewer.sceneName = HelpManager.BoardScene;

        // Page dots between the arrows.
        var dots = new Image[images.Length];
        // Centres the row whatever its length: with six dots, x runs from (0 - 2.5) * 22 = -55 to
        // 55, clear of the arrows, whose inner edges are at -82 and 82. The 2f matters, since
        // whole-number division would give 2 and push an even row half a step to the right.
        for (var i = 0; i < dots.Length; i++)
            dots[i] = UiFactory.Panel(dialog, "dot" + i, new Vector2((i - (dots.Length - 1) / 2f) * 22, -162), new Vector2(12, 12),
                DialogParts.Quiet, 6);
        // The dots start out quiet, and none is lit until PageShown is first raised. Each call
        // recolours the full row, so the handler need not remember the previous page.
        viewer.PageShown += page =>
        {
            for (var i = 0; i < dots.Length; i++) dots[i].Color = i == page ? Palette.Sky : DialogParts.Quiet;
        };
        return dialog;
    }

    // ---- tutorial ----

    private static GameObject BuildTutorial(GameObject hud)
    {
        var tutorial = DialogParts.Dialog(hud, "tutorial");
        // The manager is added before the pages so that their buttons can call it: page one leads
        // to page2, page two to page3, and page three to end. The pages are built inactive, so
        // nothing shows until one of them is activated.
        var manager = tutorial.AddComponent<TutorialManager>();

        var (tut1, art1) = TutorialPage(tutorial, "tut1", "Welcome!", "Drag pieces next to each other. Pieces that belong together <b>SNAP</b> into place.",
            "Next", () => manager.page2());
        DialogParts.Icon(art1, "left", BoardIcons.Tile, new Vector2(-62, 0), 118, Palette.Sky);
        DialogParts.Icon(art1, "right", BoardIcons.Tile, new Vector2(70, -4), 118, Palette.Mint).GameObject.LocalRotation = 0;
        UiFactory.Label(art1, "arrow", "»", new Vector2(4, -78), new Vector2(80, 60), 52, Palette.Accent);

        var (tut2, art2) = TutorialPage(tutorial, "tut2", "Turn pieces", "<b>TAP</b> a piece to turn it. Pieces only connect when they face the same way.",
            "Next", () => manager.page3());
        var ring = UiFactory.Picture(art2, "ring", Vector2.Zero, ProceduralTextures.TurnRing(), new Vector2(200, 200));
        ring.Color = Palette.Accent;
        DialogParts.Icon(art2, "tile", BoardIcons.Tile, Vector2.Zero, 112, Palette.Lilac).GameObject.LocalRotation = 90;

        var (tut3, art3) = TutorialPage(tutorial, "tut3", "Tools & coins",
            "Stuck? The <b>TOOLS</b> cost a few coins. Connect the sparkling <b>POWER PIECE</b> quickly to earn one!", "Let's play!",
            () => manager.end());
        for (var i = 0; i < BoardTools.PuzzleTools.Length; i++)
        {
            var tool = BoardTools.PuzzleTools[i];
            // Lays the tools out in two columns 86 apart and rows 80 apart: 0 and 1 land at (-43,
            // 80) and (43, 80), 2 and 3 at y = 0. The extra 43 centres the fifth at (0, -80). A
            // sixth would fall at (43, -80) and overlap it, so the layout must change if
            // PuzzleTools grows.
            var at = new Vector2(i % 2 * 86 - 43 + (i == 4 ? 43 : 0), 80 - i / 2 * 80);
            DialogParts.Well(art3, at, 72, tool.Color);
            DialogParts.Icon(art3, "tool" + i, tool.IconTexture, at, 46, Color.White);
        }

        manager.tut1 = tut1;
        manager.tut2 = tut2;
        manager.tut3 = tut3;
        return tutorial;
    }

    /// <summary>A tutorial page and the place on it for its picture.</summary>
    private static (GameObject Page, GameObject Art) TutorialPage(GameObject tutorial, string name, string title, string text, string button,
        Action next)
    {
        var size = new Vector2(660, 420);
        var page = UiFactory.Node(tutorial, name, new Vector2(0, 5), active: false);
        var card = DialogParts.Card(page, size);
        DialogParts.Ribbon(page, title, size.Y, color: Palette.Mint);
        DialogParts.Well(card.GameObject.Parent!, new Vector2(-165, 25), 250);
        // Placed at the same point as the well, so callers position their pictures relative to the
        // well's centre. It is made after the card, which puts the pictures in front.
        var art = UiFactory.Node(page, "art", new Vector2(-165, 25));
        var body = UiFactory.Label(page, "text", text, new Vector2(135, 25), new Vector2(320, 220), 27, Palette.Ink, FontWeight.Medium);
        body.Wrap = true;
        DialogParts.Primary(page, "next", button, new Vector2(0, -150), next, 240);
        return (page, art);
    }

    // ---- tool tip ----

    /// <summary>The tip box: its fourth child holds the tips' icons ("h0".."h5"), "description" and "tooltext".</summary>
    private static GameObject BuildTipBox(GameObject hud, BoardTips tips)
    {
        var size = new Vector2(620, 340);
        var box = DialogParts.Dialog(hud, "hotTipBox", new Vector2(0, 10));
        var card = DialogParts.Card(box, size);
        // Put into the card's parent, as in the tool prompt, so the box's own children stay card,
        // badge, ribbon and content, with content as the fourth.
        DialogParts.Well(card.GameObject.Parent!, new Vector2(-185, 20), 170);

        // Hangs over the upper left corner: its centre is at (-280, 146) with a radius of 38, so
        // it reaches 8 units past the card's left edge and 14 above its top.
        var badge = UiFactory.Panel(box, "badge", new Vector2(-size.X / 2 + 30, size.Y / 2 - 24), new Vector2(76, 76), Palette.Gold, 38);
        badge.OutlineWidth = 4;
        badge.OutlineColor = Color.White;
        UiFactory.Label(badge.GameObject, "mark", "!", new Vector2(0, 2), new Vector2(76, 76), 46, Color.White, shadow: true);

        DialogParts.Ribbon(box, "Hot tip!", size.Y, color: Palette.Gold);

        var content = UiFactory.Node(box, "content");
        // Notices and pictures are paired by index, so a seventh notice without a seventh picture
        // would throw during the build. Each notice also becomes its icon's name, by which it can
        // be found. The icons share one place and start hidden.
        for (var i = 0; i < BoardTips.TipNotices.Length; i++)
            DialogParts.Icon(content, BoardTips.TipNotices[i], TopicPictures[i].Icon, new Vector2(-185, 20), 110, TopicPictures[i].Tint)
                .GameObject.SetActive(false);
        UiFactory.Label(content, "tooltext", "", new Vector2(95, 78), new Vector2(360, 90), 32, Palette.AccentDark);
        var description = UiFactory.Label(content, "description", "", new Vector2(95, -10), new Vector2(360, 110), 23, Palette.Ink,
            FontWeight.Medium);
        description.Wrap = true;

        // The panel is invisible but takes the pointer, so the whole 210 by 50 row, label
        // included, can be clicked and not just the small square.
        var check = UiFactory.Panel(box, "checkBox", new Vector2(-165, -120), new Vector2(210, 50), Color.Clear, takesPointer: true);
        var square = UiFactory.Panel(check.GameObject, "box", new Vector2(-78, 0), new Vector2(40, 40), Color.White, 10);
        square.OutlineWidth = 3;
        square.OutlineColor = Palette.Mint;
        // The tick starts visible. This one object is captured by both handlers below, so toggling
        // and closing work on the same mark.
        var mark = DialogParts.Icon(check.GameObject, "checkmark", BoardIcons.Check, new Vector2(-78, 2), 34, Palette.Mint).GameObject;
        UiFactory.Label(check.GameObject, "label", "Show tips", new Vector2(22, 0), new Vector2(150, 44), 24, Palette.InkSoft,
            align: TextAlign.Left);
        var toggle = check.GameObject.AddComponent<Button>();
        // White is the neutral tint, so hovering or pressing does not shade the row.
        toggle.HoverTint = toggle.PressedTint = Color.White;
        toggle.Clicked += () => tips.toggleTips(mark);

        DialogParts.Primary(box, "close", "Got it!", new Vector2(150, -120), () => tips.closeTips(mark)).Dismisses();
        return box;
    }
}
