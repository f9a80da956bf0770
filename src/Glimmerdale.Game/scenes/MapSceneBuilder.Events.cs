/*
 * Builds the map's two events, a timed level trail and a piece hunt, with their buttons, dialogs
 * and help boxes, and connects them to their managers. BuildEventPanel comes first, because the
 * buttons belong under the backdrop; BuildEvents then takes that panel, creates the managers,
 * builds the dialogs around them and publishes the result in LastEvents. WireEvents must follow
 * once the progress controller exists, since it passes the controller to the managers and reads
 * dialogs that BuildEvents stored. The dialog builders share one pattern: make nodes, bind clicks
 * to manager methods, and write the parts into manager fields.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>The map's event parts that the tests reach.</summary>
public sealed class MapEventRefs
{
    public required EventManager Events { get; init; }
    public required EventPanel Panel { get; init; }
    public required DerediAdventure Adventure { get; init; }
    public required PuzzHuntManager Hunt { get; init; }
    public required GameObject AdventureHelp { get; init; }
    public required GameObject HuntHelp { get; init; }
}

// The events on the map: their buttons beside the calendar, the adventure's map with its level and win dialogs,
// the hunt's board with its clue and reward dialogs, and the two help boxes.
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Stored in the current game state rather than in this static class, so it follows whichever
    /// state is current. It can be null before BuildEvents has filled it.
    /// </summary>
    public static MapEventRefs? LastEvents { get => Glimmerdale.Game.Player.GameState.Current.Scenes.LastEvents; private set => Glimmerdale.Game.Player.GameState.Current.Scenes.LastEvents = value; }

    /// <summary>
    /// Measured in the same space as EventPanelAt, which BuildEventPanel subtracts to place the
    /// buttons inside the panel. The centres are 230 apart, so buttons 196 high leave 34 between
    /// them.
    /// </summary>
    public static readonly Vector2 AdventureButtonAt = new(575, 120), HuntButtonAt = new(575, -110);
    /// <summary>
    /// Nine tenths of the 1000 x 600 space in which AdventureStop computes the trail, so both axes
    /// shrink alike and the trail keeps its shape.
    /// </summary>
    public const float MapPictureWidth = 900, MapPictureHeight = 540;

    private static readonly Color LockedLevel = Color.Hex("#9C93AD"), OpenLevel = Palette.Accent;

    /// <summary>
    /// The order matters: BuildEventHelp gives each page an icon by position, so the clock page
    /// must stay second to keep the clock. The ten levels named here match the loop in
    /// BuildAdventureMap.
    /// </summary>
    private static readonly (string Tool, string Description)[] AdventureHelpPages =
    [
        ("Deredi's\nAdventure", "Play the levels <b>ONE AFTER ANOTHER</b>. Every level is a puzzle against the clock!"),
        ("Beat the\nClock", "Out of time? Add <b>MORE TIME</b> with coins, or try the level again."),
        ("The Reward\nBox", "Finish all ten levels, then open the <b>REWARD BOX</b> for an hour-long reward!"),
    ];

    private static readonly (string Tool, string Description)[] HuntHelpPages =
    [
        ("Golden\nPieces", "Golden pieces are hidden in the <b>CALENDAR</b> puzzles."),
        ("Follow the\nClues", "Tap a piece on the board to read its <b>CLUE</b>, then solve that day's puzzle."),
        ("Fill the\nBoard", "Find <b>EVERY</b> golden piece to claim your reward!"),
    ];

    /// <summary>The row of event buttons; made under the backdrop so that dialogs cover it.</summary>
    private static EventPanel BuildEventPanel(GameObject hud)
    {
        var node = Slot(hud, "eventPanel", EventPanelRoom, EventPanelAt);
        var panel = node.AddComponent<EventPanel>();
        panel.eventButtons =
        [
            EventButton(node, EventCollection.PuzAdventure, "Adventure", AdventureButtonAt - EventPanelAt, Palette.Sky, InterfaceIcons.Mascot),
            EventButton(node, EventCollection.PuzHunt, "Treasure Hunt", HuntButtonAt - EventPanelAt, Palette.Gold, InterfaceIcons.GoldenPiece),
        ];
        return panel;
    }

    private static EventPanel.EventButton EventButton(GameObject parent, string eventName, string title, Vector2 at, Color color,
        Engine.Graphics.Texture icon)
    {
        var button = UiFactory.Button(parent, eventName, at, new Vector2(196, 196), color, "");
        var look = button.GetComponent<Image>()!;
        look.CornerRadius = 40;
        look.OutlineWidth = 4;
        look.OutlineColor = Color.White;
        UiFactory.Picture(button.GameObject, "icon", new Vector2(0, 30), icon, new Vector2(96, 96));
        UiFactory.Label(button.GameObject, "title", title, new Vector2(0, -40), new Vector2(186, 34), 24, Color.White, shadow: true);
        var pill = UiFactory.Panel(button.GameObject, "timerPill", new Vector2(0, -76), new Vector2(170, 36), Color.Hex("#1E163080"), 18);
        var text = UiFactory.Label(pill.GameObject, "timerText", "", Vector2.Zero, new Vector2(166, 34), 22, Palette.Cream);
        var timer = button.GameObject.AddComponent<EventTimerCountdown>();
        timer.timerText = text;
        timer.eventPanel = button.GameObject;
        // Inside the button's top-right corner: hung past its edge, it ran off the canvas and, as the buttons
        // grow, under the header.
        var label = UiFactory.Panel(button.GameObject, "rewardLabel", new Vector2(36, 74), new Vector2(120, 40), Palette.Rose, 20);
        label.OutlineWidth = 3;
        label.OutlineColor = Color.White;
        UiFactory.Label(label.GameObject, "text", "Reward!", Vector2.Zero, new Vector2(116, 36), 22, Color.White, shadow: true);
        label.GameObject.SetActive(false);
        return new EventPanel.EventButton { eventName = eventName, eventPanel = button.GameObject, timer = timer, rewardLabel = label.GameObject };
    }

    /// <summary>
    /// The managers are created before the dialogs, since the dialogs bind clicks to methods of
    /// these very instances. The progress controller is not needed yet: clicks look it up when they
    /// happen, and the managers receive it in WireEvents.
    /// </summary>
    private static MapEventRefs BuildEvents(MapContext c, GameObject root, EventPanel panel)
    {
        var controller = UiFactory.Node(root, "EventManager");
        var events = controller.AddComponent<EventManager>();
        var adventure = controller.AddComponent<DerediAdventure>();
        var hunt = controller.AddComponent<PuzzHuntManager>();
        events.panel = panel;
        events.adventure = adventure;
        events.hunt = hunt;
        adventure.events = events;
        hunt.events = events;
        // Relies on BuildEventPanel having registered both events; a missing one would give null
        // here and fail while the scene is being built.
        panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel.GetComponent<Button>()!.Clicked += () =>
        {
            // A click is ignored while a dialog is open, so the event buttons do not stack one
            // dialog on another.
            if (c.Progress().openedDialog is null) adventure.OpenDerediAdventure();
        };
        panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel.GetComponent<Button>()!.Clicked += () =>
        {
            if (c.Progress().openedDialog is null) hunt.Init();
        };

        // The map is made first, so the level, win and help dialogs become later siblings in the
        // same holder and draw above it.
        BuildAdventureMap(c, adventure);
        BuildLevelDialog(c, adventure);
        BuildWinDialog(c, adventure);
        var adventureHelp = BuildEventHelp(c, "derediAdHelp", "Adventure Help", Palette.Sky, AdventureHelpPages, adventure.CloseDerediAdHlep);
        adventure.helpDialog = adventureHelp;

        BuildHuntPanel(c, hunt);
        BuildClueDialog(c, hunt);
        BuildHuntReward(c, hunt);
        var huntHelp = BuildEventHelp(c, "puzzHuntHelp", "Treasure Hunt Help", Palette.Gold, HuntHelpPages, hunt.ClosePuzzleHuntHelp);
        hunt.helpDialog = huntHelp;

        LastEvents = new MapEventRefs
        {
            Events = events, Panel = panel, Adventure = adventure, Hunt = hunt, AdventureHelp = adventureHelp, HuntHelp = huntHelp,
        };
        return LastEvents;
    }

    /// <summary>The controller is made after the events, so they learn it here.</summary>
    private static void WireEvents(MapEventRefs refs, ProgressManager pm)
    {
        refs.Events.progress = pm;
        refs.Adventure.progress = pm;
        refs.Hunt.progress = pm;
        // These dialogs come from fields that BuildAdventureMap, BuildWinDialog and BuildHuntPanel
        // fill, so wiring has to wait until BuildEvents is done.
        pm.deredisMap = refs.Adventure.deredisMap;
        pm.derediWin = refs.Adventure.derediWin;
        pm.puzzHuntPanel = refs.Hunt.huntDialog;
    }

    /// <summary>Where stop <paramref name="i"/> of the trail painted on the adventure's map picture lies, on the dialog.</summary>
    public static Vector2 AdventureStop(int i)
    {
        // The picture is 1000 x 600 with its trail from lower left to upper right (Glimmerdale.Content's adventure map).
        var t = i / 9f;
        var x = 90 + t * 820;
        // Picture y runs downwards: the straight part climbs from 432 to 180, and the sine adds
        // three half waves of up to 70 that vanish at both ends, so the first and last stops lie
        // on the line.
        var y = 600 * (0.72f - 0.42f * t) + 70 * MathF.Sin(t * MathF.PI * 3);
        // Scales to the shown picture, moves the origin to its centre and flips y. The added (0,
        // -14) is the picture's own place on the dialog and must change with it. Stop 0: (90, 432)
        // gives (-0.41 * 900, -0.22 * 540 - 14), about (-369, -133). Stop 9: (910, 180) gives
        // (369, 94).
        return new Vector2((x / 1000f - 0.5f) * MapPictureWidth, (0.5f - y / 600f) * MapPictureHeight) + new Vector2(0, -14);
    }

    /// <summary>
    /// Fills adventureLevels in order: indexes 0 to 9 hold levels 1 to 10, and the reward box
    /// follows at index 10.
    /// </summary>
    private static void BuildAdventureMap(MapContext c, DerediAdventure adventure)
    {
        var size = new Vector2(960, 620);
        var dialog = DialogParts.Dialog(c.Dialogs, "deredisMap", new Vector2(0, -20));
        DialogParts.Card(dialog, size);
        var picture = UiFactory.Picture(dialog, "puzzMapImage", new Vector2(0, -14), ProceduralTextures.Table(Color.Hex("#8CCB7A"), Color.Hex("#4E8F5A")),
            new Vector2(MapPictureWidth, MapPictureHeight));
        picture.CornerRadius = 24;
        DialogParts.Ribbon(dialog, "Deredi's Adventure", size.Y, 420, Palette.Sky);

        // Ten turns, because AdventureStop divides by 9 to end the trail on its tenth stop;
        // another count would need that divisor changed too.
        for (var i = 0; i < 10; i++)
        {
            var level = i + 1;
            var button = UiFactory.Button(dialog, "level" + level.ToString(CultureInfo.InvariantCulture), AdventureStop(i), new Vector2(64, 64),
                LockedLevel, "");
            var look = button.GetComponent<Image>()!;
            look.CornerRadius = 32;
            look.OutlineWidth = 4;
            look.OutlineColor = Color.White;
            var number = UiFactory.Label(button.GameObject, "number", DerediAdventure.LockedText, new Vector2(0, 1), new Vector2(60, 60), 30,
                Color.White, shadow: true);
            number.ShadowOffset = new Vector2(1, -2);
            var start = button.GameObject.AddComponent<PuzzAdStart>();
            start.level = level;
            start.adventure = adventure;
            button.Clicked += start.startBonusLevel;
            adventure.adventureLevels.Add(button.GameObject);
        }

        var last = AdventureStop(9);
        // The box floats above the tenth stop: (369, 94) + (-20, 100) = (349, 194), which keeps it
        // inside the card's half size of 480 by 310.
        var boxAt = last + new Vector2(-20, 100);
        var sparkle = UiFactory.Picture(dialog, "giftBoxSparkle", boxAt, InterfaceIcons.Twinkle, new Vector2(170, 170));
        sparkle.Color = Palette.Gold;
        sparkle.GameObject.SetActive(false);
        var gift = UiFactory.Button(dialog, "rewardBox", boxAt, new Vector2(86, 72), Palette.Rose, "");
        gift.GetComponent<Image>()!.CornerRadius = 12;
        UiFactory.Panel(gift.GameObject, "ribbonV", Vector2.Zero, new Vector2(18, 72), Palette.Gold, 3);
        UiFactory.Panel(gift.GameObject, "lid", new Vector2(0, 30), new Vector2(98, 22), Color.Hex("#E05A86"), 8);
        UiFactory.Panel(gift.GameObject, "ribbonH", new Vector2(0, 30), new Vector2(98, 10), Palette.Gold, 3);
        // The box uses the same component and click handler as the levels; the RewardLevel value
        // is what tells it apart.
        var box = gift.GameObject.AddComponent<PuzzAdStart>();
        box.level = DerediAdventure.RewardLevel;
        box.adventure = adventure;
        gift.Clicked += box.startBonusLevel;
        adventure.adventureLevels.Add(gift.GameObject);

        var mini = UiFactory.Picture(dialog, "miniDeredi", AdventureStop(0) + DerediAdventure.MiniDerediOffset, InterfaceIcons.Mascot,
            DerediAdventure.MiniDerediSize);

        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), adventure.CloseDerediAdventure);
        HelpButton(dialog, new Vector2(-size.X / 2 + 34, size.Y / 2 - 34), adventure.OpenDerediAdHelp);

        adventure.deredisMap = dialog;
        adventure.puzzMapImage = picture;
        adventure.miniDeredi = mini.GameObject;
        adventure.giftBoxSparkle = sparkle.GameObject;
        adventure.openedLevel = OpenLevel;
    }

    /// <summary>
    /// Adds exactly one child to the dialog and returns nothing. BuildHuntPanel depends on that
    /// when it picks the button up as the last child.
    /// </summary>
    private static void HelpButton(GameObject dialog, Vector2 at, Action onClick)
    {
        var help = UiFactory.Button(dialog, "help", at, new Vector2(58, 58), Palette.Lilac, "", onClick: onClick);
        help.GetComponent<Image>()!.CornerRadius = 29;
        UiFactory.Picture(help.GameObject, "icon", Vector2.Zero, InterfaceIcons.Help, new Vector2(34, 34));
    }

    private static void BuildLevelDialog(MapContext c, DerediAdventure adventure)
    {
        var size = new Vector2(560, 340);
        var dialog = DialogParts.Dialog(c.Dialogs, "puzzAdStartDialog");
        DialogParts.Card(dialog, size);
        var ribbon = DialogParts.Ribbon(dialog, "Level", size.Y, 320, Palette.Sky);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), adventure.ClosePuzzAdPlayDialog);
        UiFactory.Picture(dialog, "clock", new Vector2(-170, 24), InterfaceIcons.Clock, new Vector2(96, 96)).Color = Palette.Sky;
        var text = UiFactory.Label(dialog, "message", "Solve this puzzle before the clock runs out to open the next level!",
            new Vector2(70, 24), new Vector2(340, 130), 23, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        DialogParts.Primary(dialog, "playBtn", "Play", new Vector2(0, -110), adventure.StartPuzzAdLevel, 230);
        adventure.puzzAdStartDialog = dialog;
        // The header is the ribbon's caption, taken as its first child, so that the adventure can
        // change it. A child put before it in the ribbon would break this lookup.
        adventure.puzzAdStartHeader = ribbon.GameObject.GetChild(0).GetComponent<Text>()!;
    }

    private static void BuildWinDialog(MapContext c, DerediAdventure adventure)
    {
        var (dialog, text, claim) = ClaimDialog(c, "derediWin", "Adventure complete!", 400, "derediWinText", adventure.CloseWin,
            adventure.ClaimAdventure);
        adventure.derediWin = dialog;
        adventure.derediWinText = text;
        adventure.claimBtn = claim;
    }

    /// <summary>An event's reward card: the mascot beside the words the event fills in, and its Claim button.</summary>
    private static (GameObject Dialog, Text Text, GameObject Claim) ClaimDialog(MapContext c, string name, string title, float ribbonWidth,
        string textName, Action close, Action claim)
    {
        var size = new Vector2(640, 400);
        var dialog = DialogParts.Dialog(c.Dialogs, name);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, title, size.Y, ribbonWidth, Palette.Gold);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), close);
        UiFactory.Picture(dialog, "mascot", new Vector2(-200, 30), InterfaceIcons.Mascot, new Vector2(130, 130));
        var text = UiFactory.Label(dialog, textName, "", new Vector2(70, 30), new Vector2(400, 190), 23, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        var button = DialogParts.Primary(dialog, "claimBtn", "Claim", new Vector2(0, -130), claim, 230);
        return (dialog, text, button.GameObject);
    }

    private static void BuildHuntPanel(MapContext c, PuzzHuntManager hunt)
    {
        var size = new Vector2(820, 560);
        var dialog = DialogParts.Dialog(c.Dialogs, "puzzHuntPanel", new Vector2(0, -16));
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Treasure Hunt", size.Y, 380, Palette.Gold);
        var boardAt = new Vector2(-150, -14);
        var well = UiFactory.Panel(dialog, "boardWell", boardAt, new Vector2(480, 400), DialogParts.WellColor, 26);
        well.OutlineWidth = 3;
        well.OutlineColor = Color.Hex("#E9D8BF");
        // The three boards are made inactive on the same spot, so no more than one should be shown
        // at a time. The numbers in their names are columns times rows.
        hunt.puzzle_6 = HuntBoard(dialog, hunt, "puzzle_6", boardAt, 3, 2);
        hunt.puzzle_9 = HuntBoard(dialog, hunt, "puzzle_9", boardAt, 3, 3);
        hunt.puzzle_12 = HuntBoard(dialog, hunt, "puzzle_12", boardAt, 4, 3);

        // As large as the well and made after the boards, so once active it lies over all the
        // pieces and a tap anywhere on the board leads to ShowReward.
        var reward = UiFactory.Button(dialog, "rewardClickable", boardAt, new Vector2(480, 400), Color.Hex("#FFC83D22"), "");
        reward.GetComponent<Image>()!.CornerRadius = 26;
        reward.Clicked += hunt.ShowReward;
        reward.GameObject.SetActive(false);

        UiFactory.Picture(dialog, "mascot", new Vector2(265, -150), InterfaceIcons.Mascot, new Vector2(150, 150));
        // Both bubbles take the same place, so one must be hidden whenever the other is shown; the
        // clue bubble is the one that starts visible.
        hunt.tapForCluesBubble = Bubble(dialog, "tapForCluesBubble", "Tap a piece for a clue to where it is hidden!");
        hunt.tapForRewardBubble = Bubble(dialog, "tapForRewardBubble", "You found them all! Tap the board for your reward!");
        hunt.tapForRewardBubble.SetActive(false);

        hunt.closeButton = DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), hunt.ClosePuzzleHunt).GameObject;
        HelpButton(dialog, new Vector2(-size.X / 2 + 34, size.Y / 2 - 34), hunt.OpenPuzzleHuntHelp);
        // HelpButton returns nothing, so its button is fetched as the newest child. This must stay
        // directly after that call: a part added between them would be taken for the help button.
        hunt.helpButton = dialog.GetChild(dialog.Children.Count - 1);
        hunt.rewardClickable = reward.GameObject;
        hunt.huntDialog = dialog;
    }

    private static GameObject Bubble(GameObject dialog, string name, string message)
    {
        var bubble = UiFactory.Panel(dialog, name, new Vector2(260, 60), new Vector2(250, 170), Color.White, 30);
        bubble.OutlineWidth = 3;
        bubble.OutlineColor = Palette.Gold;
        // A square turned by 45 degrees makes the pointed tail. Half its diagonal is about 18, so
        // from -92 the tip reaches -110, some 25 below the bubble's edge at -85 and towards the
        // mascot.
        UiFactory.Panel(bubble.GameObject, "tail", new Vector2(0, -92), new Vector2(26, 26), Color.White, 6).GameObject.LocalRotation = 45;
        var text = UiFactory.Label(bubble.GameObject, "text", message, Vector2.Zero, new Vector2(220, 150), 22, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        return bubble.GameObject;
    }

    /// <summary>A board of pieces, hidden until the hunt's size chooses it; each piece turns golden when found.</summary>
    private static GameObject HuntBoard(GameObject dialog, PuzzHuntManager hunt, string name, Vector2 at, int columns, int rows)
    {
        var board = UiFactory.Node(dialog, name, at, active: false);
        // The tighter axis decides, so cells stay square and the board fits 440 x 360 within the
        // 480 x 400 well. For 3 x 2: min(146.7, 180) = 146.7; for 3 x 3: min(146.7, 120) = 120;
        // for 4 x 3: min(110, 120) = 110.
        var cell = Math.Min(440f / columns, 360f / rows);
        var piece = cell - 12;
        for (var r = 0; r < rows; r++)
            for (var col = 0; col < columns; col++)
            {
                // Centres the grid on the board, with row 0 on top. On the 4 x 3 board the first
                // piece lies at (-1.5 * 110, 1 * 110) = (-165, 110).
                var p = new Vector2((col - (columns - 1) / 2f) * cell, ((rows - 1) / 2f - r) * cell);
                // Numbered along the rows from 0: row 1, column 2 of the 4 x 3 board is 1 * 4 + 2
                // = 6. The children are created in that same order.
                var button = UiFactory.Button(board, "piece" + (r * columns + col).ToString(CultureInfo.InvariantCulture), p,
                    new Vector2(piece, piece), Color.Hex("#D9CBB5"), "");
                button.GetComponent<Image>()!.CornerRadius = 14;
                // A found piece is not clickable but is the player's prize: it keeps its full colour.
                button.DisabledTint = Color.White;
                UiFactory.Label(button.GameObject, "hint", "?", Vector2.Zero, new Vector2(piece, piece), piece * 0.45f, Color.White.WithAlpha(0.9f),
                    shadow: true);
                // A later sibling of the question mark, so it covers it once activated and the
                // hint needs no hiding.
                var golden = UiFactory.Picture(button.GameObject, "goldenPiece", Vector2.Zero, InterfaceIcons.GoldenPiece,
                    new Vector2(piece - 6, piece - 6));
                golden.GameObject.SetActive(false);
                var menuPiece = button.GameObject.AddComponent<PuzzHuntMenuPiece>();
                menuPiece.goldenPiece = golden.GameObject;
                menuPiece.button = button;
                menuPiece.manager = hunt;
                button.Clicked += menuPiece.ShowHint;
            }
        return board;
    }

    private static void BuildClueDialog(MapContext c, PuzzHuntManager hunt)
    {
        var size = new Vector2(600, 340);
        var dialog = DialogParts.Dialog(c.Dialogs, "clueDialog");
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Clue", size.Y, 260, Palette.Gold);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), hunt.CloseClue);
        UiFactory.Picture(dialog, "piece", new Vector2(-200, 24), InterfaceIcons.GoldenPiece, new Vector2(110, 110));
        var text = UiFactory.Label(dialog, "clueText", "", new Vector2(70, 24), new Vector2(380, 150), 24, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        DialogParts.Primary(dialog, "ok", "OK", new Vector2(0, -110), hunt.CloseClue, 200);
        hunt.clueDialog = dialog;
        hunt.clueText = text;
    }

    private static void BuildHuntReward(MapContext c, PuzzHuntManager hunt)
    {
        var (dialog, text, claim) = ClaimDialog(c, "puzzHuntReward", "Hunt complete!", 380, "rewardText", hunt.CloseReward, hunt.ClaimHunt);
        hunt.rewardDialog = dialog;
        hunt.rewardText = text;
        hunt.rewardClaimButton = claim;
    }

    /// <summary>
    /// Builds the frame once and lets the EventHelpManager switch the contents: each page supplies
    /// texts and an icon, while the two labels are shared by the pages.
    /// </summary>
    private static GameObject BuildEventHelp(MapContext c, string name, string title, Color color, (string Tool, string Description)[] pages,
        Action close)
    {
        var size = new Vector2(700, 440);
        var dialog = DialogParts.Dialog(c.Dialogs, name, new Vector2(0, 5));
        var card = DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, title, size.Y, 420, color);
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), close);
        // Placed beside the card, outside the pages node, so the well behind the icons is
        // untouched by what happens to the page group.
        DialogParts.Well(card.GameObject.Parent!, new Vector2(-180, 20), 210);
        var content = UiFactory.Node(dialog, "pages");
        // The group covers the icons and both texts but not the card or the arrows, so the manager
        // can fade a page as a whole.
        var group = content.AddComponent<CanvasGroup>();
        Engine.Graphics.Texture[] icons = [InterfaceIcons.Mascot, InterfaceIcons.Clock, InterfaceIcons.GoldenPiece];
        var help = dialog.AddComponent<EventHelpManager>();
        // Select runs lazily, so ToArray is what creates the icons, once and in page order. The
        // index wraps round, so a fourth page would show the mascot again.
        help.pageData = pages.Select((p, i) =>
        {
            // The icons share one spot and none is hidden here; choosing which one shows is left
            // to the manager.
            var image = DialogParts.Icon(content, "page" + i.ToString(CultureInfo.InvariantCulture), icons[i % icons.Length], new Vector2(-180, 20),
                140, i == 1 ? color : Color.White);
            return new EventHelpManager.Page { toolText = p.Tool, description = p.Description, toolImage = image.GameObject };
        }).ToArray();
        help.toolText = UiFactory.Label(content, "toolText", "", new Vector2(120, 90), new Vector2(380, 110), 40, Palette.Ink);
        help.description = UiFactory.Label(content, "description", "", new Vector2(120, -30), new Vector2(380, 130), 24, Palette.InkSoft,
            FontWeight.Medium);
        help.description.Wrap = true;
        help.helpGroup = group;
        // The arrows pass a step of -1 or +1 and check no bounds; what happens at the first or
        // last page is decided in ChangePage.
        help.pageLeft = UiFactory.Button(dialog, "pageLeft", new Vector2(-120, -162), new Vector2(76, 60), Palette.Sky, "‹", 44,
            onClick: () => help.ChangePage(-1));
        help.pageRight = UiFactory.Button(dialog, "pageRight", new Vector2(120, -162), new Vector2(76, 60), Palette.Sky, "›", 44,
            onClick: () => help.ChangePage(+1));
        return dialog;
    }
}
