using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>The map scene's objects that the tests reach.</summary>
public sealed class MapSceneRefs
{
    public required ProgressManager Progress { get; init; }
    public required PlayBoxManager PlayBox { get; init; }
    public required DailyPuzzleManager Daily { get; init; }
    public required BonusPuzzleManager Bonus { get; init; }
    /// <summary>
    /// Optional, unlike the required members above, which an object initializer must set; Build
    /// fills it too.
    /// </summary>
    public Rewards.AdManager? FreeCoins { get; init; }
}

/// <summary>
/// Builds the map: the month's art filling the window, the calendar of day cells over it, the header with the
/// coins, the month and its arrows and the two modes, the flying piece, and above them the backdrop, the click
/// blocker, the dialogs, the month-loading ring and the fade. The controller comes last, so every part is awake
/// before its start-up chain runs.
/// </summary>
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Taken from ProgressManager so that the registered name, the root object's name and the
    /// controller's own constant cannot drift apart.
    /// </summary>
    public const string SceneName = ProgressManager.SceneName;
    public const float HeaderY = 318f;
    public static readonly Vector2 FlyingHome = new(0, 250);

    public static MapSceneRefs? Last { get => Glimmerdale.Game.Player.GameState.Current.Scenes.LastMap; private set => Glimmerdale.Game.Player.GameState.Current.Scenes.LastMap = value; }

    public static void Register(GameWorld world) => world.Scenes.Register(SceneName, w => Build(w));

    public static MapSceneRefs Build(GameWorld world)
    {
        var root = new GameObject(world, SceneName);
        UiFactory.TableBackground(root);
        Rewards.ResetTimer.Ensure(world);
        ProgressManager pm = null!;

        var map = UiFactory.Node(root, "map");
        var calendarBack = UiFactory.Node(map, "calendarBack");
        var calendarHolder = UiFactory.Node(map, "calendarHolder");
        var mapBundle = map.AddComponent<GetMapBundle>();
        mapBundle.holder = calendarHolder;

        var markersObject = UiFactory.Node(map, "markers");
        var markers = markersObject.AddComponent<MarkerManager>();
        for (var i = 0; i < CalendarGrid.Cells; i++) DayCell(markersObject, i);
        var puzzleManager = map.AddComponent<PuzzleManager>();
        puzzleManager.markers = markersObject;

        var flying = UiFactory.Picture(map, "flyingDeredi", FlyingHome, InterfaceIcons.GoldenPiece, new Vector2(110, 110)).GameObject;
        var glow = UiFactory.Picture(flying, "glow", Vector2.Zero, BoardIcons.Glow, new Vector2(190, 190));
        glow.Color = Palette.Gold.WithAlpha(0.7f);
        glow.GameObject.SetAsFirstSibling();
        flying.SetActive(false);

        var hud = UiFactory.Node(root, "HUD");
        var header = Header(hud, () => pm);

        // The player's name and account id on a dark pill, readable over any month's picture; the corner's layout
        // places them for the interface size.
        var corner = Slot(hud, AccountCorner, AccountCornerRoom, AccountCornerAt);
        var idPill = UiFactory.Panel(corner, "playerPill", Vector2.Zero, AccountCornerLayout.WidePill, AccountPillColor, 18);
        idPill.RaycastTarget = false;
        var nameText = UiFactory.Label(corner, "playerName", "", Vector2.Zero, Vector2.One, 17, Palette.Cream, FontWeight.Bold, TextAlign.Left);
        var idText = UiFactory.Label(corner, "playerId", "", Vector2.Zero, Vector2.One, AccountIdFontSize, Palette.Cream.WithAlpha(0.92f),
            FontWeight.Medium, TextAlign.Left);

        var column = Slot(hud, LeftColumn, LeftColumnRoom, LeftColumnAt);
        var freeCoins = BuildFreeCoins(column);
        var eventPanel = BuildEventPanel(hud);
        var grey = UiFactory.Blocker(hud, "greyBack", Color.Hex("#1E1630").WithAlpha(0));
        var blocker = UiFactory.Blocker(hud, "clickBlocker", Color.Clear, active: true);
        var dialogs = UiFactory.Node(hud, "dialogs");
        var context = new MapContext(world, dialogs, () => pm);
        var playBox = BuildPlayDialog(context);
        var daily = BuildDailyDialog(context, playBox);
        var bonus = BuildBonusDialog(context);
        var openSoon = BuildOpenSoonDialog(context);
        var outOfCoins = BuildMessageDialog(context, "outOfCoins", "Out of coins", Palette.Gold,
            "You need more coins to open this puzzle.\nSolve today's puzzle and catch the power piece to earn more!", "OK",
            () => pm.closeDialogBox(true));
        var noNet = BuildMessageDialog(context, "noNetDialog", "No connection", Palette.Rose,
            "The calendar could not be loaded.\nPlease check your internet connection and try again.", "Try again", () => pm.closeNoNet(),
            // It is no dialog of the chain's: its cross closes it as its button does, and whatever failed is tried again.
            onClose: () => pm.closeNoNet());
        var (linkDialog, linkButton) = BuildLinkDialog(context);
        var (award, awards) = BuildAwardDialog(context);
        var (reward, chest, collect) = BuildRewardDialog(context);
        var archive = BuildArchiveDialog(context);
        var help = BuildHelpDialog(context);
        var events = BuildEvents(context, root, eventPanel);
        BuildSocial(context, hud, root, playBox);
        // The gear's help button folds the fan away and opens the map's help.
        header.Settings.showHelp = () =>
        {
            if (!header.Settings.poppingOut && !header.Settings.IsMoving) header.Settings.toggleSettings();
            if (pm.openedDialog is null) pm.openDialogBox(help);
        };

        var loading = UiFactory.Node(hud, "mapLoading");
        var pill = UiFactory.Panel(loading, "pill", new Vector2(0, -4), new Vector2(150, 150), Palette.Cream.WithAlpha(0.92f), 75);
        pill.OutlineWidth = 3;
        pill.OutlineColor = Color.Hex("#E9D8BF");
        var ring = UiFactory.Picture(loading, "icon", Vector2.Zero, ProceduralTextures.TurnRing(), new Vector2(90, 90));
        ring.Color = Palette.Accent;
        ring.GameObject.SetAsFirstSibling();
        pill.GameObject.SetAsFirstSibling();
        loading.SetActive(false);

        var errors = GameSceneBuilder.BuildErrorPanel(hud);
        // The sponsor's clip plays over everything but the fade.
        freeCoins.clip = RewardWidgets.SponsorClipPanel(hud);
        if (header.Avatar.Parent?.Find("coin") is { } counterCoin) freeCoins.coinFlight = RewardWidgets.CoinFlightLayer(hud, counterCoin);
        var fade = UiFactory.Blocker(hud, "fade", Color.Hex("#1E1630"), active: true);
        // While the month is fetched (and painted, the first time) the dark cover says so.
        var waiting = UiFactory.Node(fade, "waiting");
        var waitRing = UiFactory.Picture(waiting, "ring", new Vector2(0, 30), ProceduralTextures.TurnRing(), new Vector2(84, 84));
        waitRing.Color = Palette.Gold;
        waitRing.GameObject.AddComponent<loadingTween>();
        UiFactory.Label(waiting, "text", MapWaitText, new Vector2(0, -50), new Vector2(700, 44), 26, Palette.Cream, FontWeight.Medium);
        var wait = fade.AddComponent<WaitIndicator>();
        wait.Indicator = waiting;

        var coins = hud.AddComponent<CoinCounter>();
        coins.Target = CoinDisplays.Map;
        coins.OnRefresh = b => pm.RefreshCoins(b);

        var controller = UiFactory.Node(root, "ProgressManager");
        pm = controller.AddComponent<ProgressManager>();
        pm.calendarHolder = calendarHolder;
        pm.calendarBack = calendarBack;
        pm.markers = markers;
        pm.puzzleManager = puzzleManager;
        pm.mapBundle = mapBundle;
        pm.settings = header.Settings;
        pm.errors = errors;
        pm.frameHeader = header.Month;
        pm.coinCountText = header.Coins;
        pm.playerId = idText;
        pm.playerName = nameText;
        pm.fade = fade;
        pm.greyBack = grey;
        pm.clickBlocker = blocker;
        pm.mapLoading = loading;
        pm.flyingDeredi = flying;
        pm.avatar = header.Avatar;
        pm.treasureChest = chest;
        pm.rewardBoxClose = collect;
        pm.nextMonthBtn = header.Next;
        pm.prevMonthBtn = header.Prev;
        pm.puzzleToggle = header.PuzzleMode;
        pm.calendarToggle = header.CalendarMode;
        pm.playBox = playBox;
        pm.daily = daily;
        pm.playDialog = playBox.GameObject;
        pm.dailyPuzzle = daily.GameObject;
        pm.bonusDialog = bonus.GameObject;
        pm.openSoonDialog = openSoon.GameObject;
        openSoon.progress = pm;
        BuildExtras(hud, grey, pm);
        var cornerLayout = corner.AddComponent<AccountCornerLayout>();
        (cornerLayout.pill, cornerLayout.playerName, cornerLayout.playerId, cornerLayout.helpRequest) =
            (idPill, nameText, idText, pm.helpRequest?.GameObject);
        cornerLayout.Arrange();
        pm.rewardDialog = reward;
        pm.outOfCoins = outOfCoins;
        pm.noNetDialog = noNet;
        pm.awardDialog = award;
        awards.progress = pm;
        pm.calendarDialog = archive.GameObject;
        pm.fbLinkDialog = linkDialog;
        pm.btnLink = linkButton;
        archive.progress = pm;
        playBox.progress = pm;
        bonus.progress = pm;
        header.Bonus.Clicked += () => pm.openDialogBox(bonus.GameObject);
        WireEvents(events, pm);

        Last = new MapSceneRefs { FreeCoins = freeCoins, Progress = pm, PlayBox = playBox, Daily = daily, Bonus = bonus };
        return Last;
    }

    /// <summary>One day cell: its body (child 0) holds the tile, the number, three stars, the best time and today's ring.</summary>
    // The groups round the calendar grow with the interface size each inside a slot of its own: between the
    // canvas's edge and the calendar, under the header at its largest, and apart from one another, so that
    // nothing they hold can cover a day or a neighbour. Each origin is the point of its group that stays put,
    // chosen so the group fills its slot as it grows.
    public const string LeftColumn = "leftColumn", AccountCorner = "accountCorner";
    public const float SlotTop = 240, CalendarGap = 4; // the header at its full width reaches down to 240
    // Clear of the glass panel the art draws round the cells, not just of the cells.
    private static float CalendarLeft =>
        CalendarGrid.Centre.X - CalendarGrid.Columns * CalendarGrid.CellWidth / 2 - CalendarGrid.PanelMargin - CalendarGap;
    private static float CanvasLeft => -GameWorld.CanvasWidth / 2 + ScalesWithInterface.Margin;
    private static float CanvasBottom => -GameWorld.CanvasHeight / 2 + ScalesWithInterface.Margin;
    public static readonly Vector2 LeftColumnAt = new(-602, 215), AccountCornerAt = new(-677, -377), EventPanelAt = new(668, 163);
    // The left column stops growing at its width well above y -190, which leaves the corner below the height
    // it needs to grow as far as its narrow pill allows.
    public const float CornerTop = -198;
    public static (Vector2 Min, Vector2 Max) LeftColumnRoom => (new Vector2(CanvasLeft, CornerTop + CalendarGap), new Vector2(CalendarLeft, SlotTop));
    public static (Vector2 Min, Vector2 Max) AccountCornerRoom => (new Vector2(CanvasLeft, CanvasBottom), new Vector2(CalendarLeft, CornerTop));
    public static (Vector2 Min, Vector2 Max) EventPanelRoom =>
        (new Vector2(-CalendarLeft, CanvasBottom), new Vector2(GameWorld.CanvasWidth / 2 - ScalesWithInterface.Margin, SlotTop));

    private static GameObject Slot(GameObject hud, string name, (Vector2 Min, Vector2 Max) room, Vector2 at)
    {
        var node = UiFactory.Node(hud, name, at);
        node.AddComponent<ScalesWithInterface>().Room = room;
        return node;
    }
    public static readonly Color AccountPillColor = Color.Hex("#1E1630C8");
    public const float AccountIdFontSize = 15;

    public const string MapWaitText = "Setting out this month's calendar...";

    private static void DayCell(GameObject parent, int index)
    {
        var cell = UiFactory.Node(parent, "cell" + index.ToString(CultureInfo.InvariantCulture), CalendarGrid.CellCentre(index));
        var hit = cell.AddComponent<HitArea>();
        hit.Size = new Vector2(CalendarGrid.CellWidth - 4, CalendarGrid.CellHeight - 4);
        cell.AddComponent<Marker>();
        var body = UiFactory.Node(cell, "body");
        UiFactory.Picture(body, "back", Vector2.Zero, MapTextures.CellTile, new Vector2(104, 82));
        // A day still to come shows its number on a pale plate, legible over any month's picture.
        var plate = UiFactory.Panel(body, MarkerManager.FuturePlate, new Vector2(-24, 14), new Vector2(54, 40), MarkerManager.FuturePlateColor, 14);
        plate.RaycastTarget = false;
        plate.GameObject.SetActive(false);
        var number = UiFactory.Label(body, "number", "", new Vector2(-24, 14), new Vector2(60, 44), 32, Color.White, shadow: true);
        number.ShadowOffset = new Vector2(2, -2);
        for (var s = 0; s < 3; s++)
        {
            var star = UiFactory.Picture(body, "star" + (s + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-26 + 26 * s, -22),
                InterfaceIcons.Star, new Vector2(26, 26));
            star.GameObject.SetActive(false);
        }
        UiFactory.Label(body, "time", "", new Vector2(26, 18), new Vector2(56, 24), 16, Color.White, shadow: true);
        var today = UiFactory.Panel(body, MarkerManager.TodayMark, Vector2.Zero, new Vector2(108, 86), Color.Clear, 16);
        today.OutlineWidth = 4;
        today.OutlineColor = Palette.Gold;
        today.GameObject.SetActive(false);
        var kept = UiFactory.Panel(body, MarkerManager.KeptMark, new Vector2(40, -28), new Vector2(18, 18), Palette.Sky, 9);
        kept.OutlineWidth = 2;
        kept.OutlineColor = Color.White;
        kept.GameObject.SetActive(false);
    }

    /// <summary>
    /// Carries out of Header what Build must pass on later, since the controller that needs these
    /// parts is not there while the header is being made.
    /// </summary>
    private sealed record HeaderParts(SettingsManager Settings, Text Month, Text Coins, GameObject Avatar, Button Prev, Button Next,
        Button PuzzleMode, Button CalendarMode, Button Bonus);

    /// <summary>The header: the player and coins on the left, the month between its arrows, the modes and the gear on the right.</summary>
    private static HeaderParts Header(GameObject hud, Func<ProgressManager> pm)
    {
        var header = UiFactory.Node(hud, "frameHeader", new Vector2(0, HeaderY));
        // The header grows with the interface size as far as it fits the canvas's width, above the slots below it.
        header.AddComponent<ScalesWithInterface>().Room = (new Vector2(CanvasLeft, SlotTop), -new Vector2(CanvasLeft, CanvasBottom));
        UiFactory.Panel(header, "shadow", new Vector2(0, -6), new Vector2(1004, 82), DialogParts.Shadow, 41);
        var bar = UiFactory.Panel(header, "bar", Vector2.Zero, new Vector2(1000, 78), Palette.HeaderBar, 39, takesPointer: true);
        bar.OutlineWidth = 2;
        bar.OutlineColor = Color.Hex("#E9D8BF");

        var avatar = DialogParts.Well(header, new Vector2(-452, 0), 58).GameObject;
        avatar.Name = "avatar";
        var picture = UiFactory.Picture(avatar, "picture", Vector2.Zero, InterfaceIcons.Person, new Vector2(40, 40));
        picture.Color = Palette.InkSoft;
        // The player's picture opens their achievements to look through; a trophy on its corner says so.
        var achievements = UiFactory.Panel(header, "achievementsBtn", new Vector2(-452, 0), new Vector2(62, 62), Color.Clear, 31, takesPointer: true)
            .GameObject.AddComponent<Button>();
        achievements.HoverTint = achievements.PressedTint = Color.White;
        achievements.Clicked += () => pm().browseAchievements();
        var badge = UiFactory.Panel(achievements.GameObject, "badge", new Vector2(22, -20), new Vector2(28, 28), Palette.Gold, 14);
        badge.OutlineWidth = 2;
        badge.OutlineColor = Color.White;
        DialogParts.Icon(badge.GameObject, "trophy", InterfaceIcons.Trophy, Vector2.Zero, 18, Color.White);
        UiFactory.Picture(header, "coin", new Vector2(-384, 0), BoardIcons.Coin, new Vector2(48, 48));
        var coins = UiFactory.Label(header, "coinCountText", "0", new Vector2(-300, 0), new Vector2(120, 50), 32, Palette.Ink,
            align: TextAlign.Left);
        coins.Size = new Vector2(110, 50);

        // While saves wait for the services: a small mark under the coins, and the outbox's notices below the header.
        var pending = UiFactory.Label(header, "savePending", SavePendingMark.MarkText, new Vector2(-330, -50), new Vector2(170, 20), 14,
            Color.White, shadow: true);
        var notice = UiFactory.Label(header, "saveNotice", "", new Vector2(0, -78), new Vector2(760, 44), 16, Color.White, shadow: true);
        var saves = header.AddComponent<SavePendingMark>();
        saves.mark = pending.GameObject;
        saves.notice = notice;
        pending.GameObject.SetActive(false);
        notice.GameObject.SetActive(false);

        // The month's name opens the archive of months.
        var archive = UiFactory.Panel(header, "archiveBtn", Vector2.Zero, new Vector2(340, 64), Color.Clear, 32, takesPointer: true);
        archive.GameObject.AddComponent<Button>().Clicked += () =>
        {
            if (pm().calendarDialog is { } d && pm().openedDialog is null) pm().openDialogBox(d);
        };
        var month = UiFactory.Label(header, "month", "", new Vector2(0, 0), new Vector2(380, 60), 40, Palette.Ink);
        var prev = ArrowButton(header, "prevMonthBtn", new Vector2(-210, 0), 180, () => pm().ChangeMonth(-1));
        var next = ArrowButton(header, "nextMonthBtn", new Vector2(210, 0), 0, () => pm().ChangeMonth(1));

        var bonus = RoundButton(header, "bonusBtn", new Vector2(286, 0), Palette.Rose, InterfaceIcons.Trophy, null);
        var puzzleMode = RoundButton(header, "puzzleToggle", new Vector2(350, 0), Palette.Mint, InterfaceIcons.GoldenPiece, () => pm().toggleModes(true));
        var calendarMode = RoundButton(header, "calendarToggle", new Vector2(410, 0), Palette.Sky, InterfaceIcons.Calendar, () => pm().toggleModes(true));

        var holder = UiFactory.Node(header, "settings", new Vector2(464, 0));
        var settings = holder.AddComponent<SettingsManager>();
        settings.loadedScene = MusicChoice.MapScene;
        // Made first, so it passes behind the others as it fans out past them.
        var options = GameSceneBuilder.OptionsFanButton(holder);
        var (music, musicMarks) = GameSceneBuilder.FanButton(holder, "musicBtn", Palette.Mint, InterfaceIcons.MusicOn, InterfaceIcons.MusicOff);
        var (sfx, sfxMarks) = GameSceneBuilder.FanButton(holder, "sfxBtn", Palette.Sky, InterfaceIcons.SoundOn, InterfaceIcons.SoundOff);
        var (help, _) = GameSceneBuilder.FanButton(holder, "helpBtn", Palette.Lilac, InterfaceIcons.Help, null);
        var gear = UiFactory.Button(holder, "settingsBtn", Vector2.Zero, new Vector2(54, 54), Palette.InkSoft, "");
        gear.GetComponent<Image>()!.CornerRadius = 27;
        DialogParts.Icon(gear.GameObject, "icon", InterfaceIcons.Gear, Vector2.Zero, 34, Color.White);
        settings.settingsBtn = gear;
        settings.musicBtn = music;
        settings.sfxBtn = sfx;
        settings.helpBtn = help;
        settings.musicMarks = musicMarks;
        settings.sfxMarks = sfxMarks;
        settings.musicPos = GameSceneBuilder.MusicFanPos;
        settings.sfxPos = GameSceneBuilder.SfxFanPos;
        settings.helpPos = GameSceneBuilder.HelpFanPos;
        settings.optionsBtn = options;
        settings.optionsPos = GameSceneBuilder.OptionsFanPos;
        options.Clicked += settings.openOptions;
        gear.Clicked += settings.toggleSettings;
        music.Clicked += settings.toggleMusic;
        sfx.Clicked += settings.toggleSfx;
        help.Clicked += settings.openHelp;
        return new HeaderParts(settings, month, coins, avatar, prev, next, puzzleMode, calendarMode, bonus);
    }

    private static Button ArrowButton(GameObject parent, string name, Vector2 position, float rotation, Action onClick)
    {
        var b = UiFactory.Button(parent, name, position, new Vector2(58, 58), Palette.Accent, "", onClick: onClick);
        b.GetComponent<Image>()!.CornerRadius = 29;
        // Shifts the icon 2 units towards the side it points to, which balances the triangle in
        // the circle. The exact comparison with 0 holds because the callers pass the literals 0
        // and 180.
        var icon = DialogParts.Icon(b.GameObject, "icon", InterfaceIcons.Play, new Vector2(rotation == 0 ? 2 : -2, 0), 30, Color.White);
        icon.GameObject.LocalRotation = rotation;
        return b;
    }

    /// <summary>
    /// A null onClick leaves the button without an action, for a caller that subscribes to Clicked
    /// later. The radius of 27 is half of 54, which makes it a circle.
    /// </summary>
    private static Button RoundButton(GameObject parent, string name, Vector2 position, Color color, Engine.Graphics.Texture icon, Action? onClick)
    {
        var b = UiFactory.Button(parent, name, position, new Vector2(54, 54), color, "", onClick: onClick);
        b.GetComponent<Image>()!.CornerRadius = 27;
        DialogParts.Icon(b.GameObject, "icon", icon, Vector2.Zero, 34, Color.White);
        return b;
    }
}
