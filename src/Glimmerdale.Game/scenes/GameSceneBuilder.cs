using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>The objects of the board scene that the loader fills and the tests reach.</summary>
public sealed class GameSceneRefs
{
    public required GameObject Root { get; init; }
    public required GameObject Board { get; init; }
    public required GameObject PuzzleTarget { get; init; }
    public required Image SolutionTarget { get; init; }
    public required Image SolutionText { get; init; }
    public required GameObject GameManagerObject { get; init; }
    public required GameManager GameManager { get; init; }
    public required GameObject LoaderObject { get; init; }
}

/// <summary>What the parts of the board scene's builder share while they build.</summary>
public sealed class GameSceneContext
{
    public required GameWorld World { get; init; }
    public required GameObject Root { get; init; }
    /// <summary>The board camera: children are in board units.</summary>
    public required GameObject Board { get; init; }
    /// <summary>The interface layer above the board, in canvas units; dialogs go here.</summary>
    public required GameObject Hud { get; init; }
    /// <summary>The header's anchor at the top edge, and the header's bar with the coins, the timer and the buttons.</summary>
    public required GameObject HeaderAnchor { get; init; }
    public required GameObject HeaderBar { get; init; }
    public required GameManager GameManager { get; init; }
}

/// <summary>
/// Builds the board scene: the table, the board camera with the puzzle holder and limiters, the header and the
/// tool bar (both start out of view and bounce in), the finished-picture layer, the prompt, the dimmer and the
/// fade; its parts add the tools' dialogs, the result screens and the settings. The board controller's object
/// starts inactive; the loader activates it.
/// </summary>
public static partial class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>Board units in view: the scatter, the limiters, the header and the tool bar all fit.</summary>
    public const float BoardViewWidth = 1600f, BoardViewHeight = 900f;
    public static float BoardScale => GameWorld.CanvasWidth / BoardViewWidth;

    public const float LimiterX = 720f;
    public const float HeaderHiddenY = 160f, ToolBarHiddenY = -170f;

    /// <summary>Where the tap-to-continue prompt sits: between the header and the finished picture, clear of the day's text.</summary>
    public const float PromptY = 274f;

    /// <summary>Makes the loader for a freshly built scene (the puzzle source differs by how the game was opened).</summary>
    public static Action<GameSceneRefs> AttachLoader { get => Glimmerdale.Game.Player.GameState.Current.Scenes.AttachLoader; set => Glimmerdale.Game.Player.GameState.Current.Scenes.AttachLoader = value; }

    public static void Register(GameWorld world) => world.Scenes.Register(SceneName, w => Build(w));

    public static GameSceneRefs Build(GameWorld world)
    {
        var root = new GameObject(world, SceneName);

        UiFactory.TableBackground(root);
        root.AddComponent<Glimmerdale.Game.Rewards.AchievementCounter>();
        Rewards.ResetTimer.Ensure(world);

        // The board controller and its parts, first, so that every button below is wired as it is made. The
        // object starts inactive and holds nothing that draws; the loader activates it.
        var gmObject = UiFactory.Node(root, "GameManager", active: false);
        var gm = gmObject.AddComponent<GameManager>();
        var tools = gmObject.AddComponent<BoardTools>();
        gmObject.AddComponent<Magnet>();
        gmObject.AddComponent<PowerPieceLauncher>();
        var pauses = gmObject.AddComponent<BoardPause>();
        gmObject.AddComponent<BoardTips>();
        gmObject.AddComponent<ResultSequence>();
        gmObject.AddComponent<BoardKeeper>();
        gmObject.AddComponent<PieceOutlines>();

        // The bare table of a big board: dragging it pans (under everything else that takes the pointer).
        var grip = UiFactory.Node(root, "tableGrip", active: false);
        grip.AddComponent<HitArea>().Size = new Vector2(GameWorld.CanvasWidth + 4, GameWorld.CanvasHeight + 4);
        var tableGrip = grip.AddComponent<TableGrip>();

        // The board camera: board units map onto the canvas with one uniform scale; big boards zoom and pan it.
        var board = UiFactory.Node(root, "Board");
        board.LocalScale = new Vector3(BoardScale, BoardScale, 1);
        var camera = board.AddComponent<BoardCamera>();
        camera.board = gm;
        gm.camera = camera;
        camera.tableGrip = grip;
        tableGrip.camera = camera;
        gm.leftLimiter = UiFactory.Node(board, "leftLimiter", new Vector2(-LimiterX, 0));
        gm.rightLimiter = UiFactory.Node(board, "rightLimiter", new Vector2(LimiterX, 0));

        // The guide panel stays shown (pausing hides and shows it); a peek shows its close button (child 0) and
        // the finished picture (child 1), so both start hidden and the close button ends the peek.
        var guide = UiFactory.Node(board, "guide");
        DialogParts.Close(guide, new Vector2(470, 330), tools.closeGuideBoost).GameObject.SetActive(false);
        var solution = UiFactory.Picture(guide, "Solution", Vector2.Zero, null, new Vector2(840, 560));
        solution.Color = Color.White.WithAlpha(0);
        solution.GameObject.SetActive(false);
        gm.guide = guide;

        var holder = UiFactory.Node(board, "PuzzleHolder");
        gm.puzzleMaster = holder;
        holder.AddComponent<PieceHolder>().Board = gm;

        var ring = UiFactory.Picture(board, "rotationAnimation", Vector2.Zero, ProceduralTextures.TurnRing(), new Vector2(150, 150));
        ring.Color = Color.White.WithAlpha(0.85f);
        ring.GameObject.SetActive(false);
        gm.rotationAnimation = ring.GameObject;

        var hud = UiFactory.Node(root, "HUD");
        gm.blockerImage = UiFactory.Blocker(hud, "blockerImage", Color.Clear);

        // Below the finished picture, clear of its bottom edge.
        var textPlaque = UiFactory.Picture(hud, "guideText", new Vector2(0, -318), null, new Vector2(640, 120));
        textPlaque.GameObject.LocalScale = new Vector3(0.88f, 0.88f, 1);
        textPlaque.Color = Color.White.WithAlpha(0);
        textPlaque.GameObject.SetActive(false);
        gm.guideText = textPlaque.GameObject;

        // Header: coins on the left, the timer in the middle, pause and the settings gear on the right.
        var headerAnchor = UiFactory.Node(hud, "headerAnchor", new Vector2(0, GameWorld.CanvasHeight / 2));
        // The bars grow with the interface size about their edge of the canvas, as far as they fit on it (the
        // box is the bar where it comes to rest, not where it waits off the canvas).
        headerAnchor.AddComponent<ScalesWithInterface>().Box = (new Vector2(-362, -84), new Vector2(362, 0));
        var header = UiFactory.Node(headerAnchor, "header", new Vector2(0, HeaderHiddenY));
        gm.header = header;
        UiFactory.Panel(header, "shadow", new Vector2(0, -46), new Vector2(724, 70), DialogParts.Shadow, 35);
        var bar = UiFactory.Panel(header, "bar", new Vector2(0, -40), new Vector2(720, 68), Palette.HeaderBar, 34, takesPointer: true);
        bar.OutlineWidth = 2;
        bar.OutlineColor = Color.Hex("#E9D8BF");
        var coinWell = UiFactory.Panel(bar.GameObject, "coinWell", new Vector2(-268, 0), new Vector2(160, 50), DialogParts.WellColor, 25);
        coinWell.GameObject.SetAsFirstSibling();
        UiFactory.Picture(bar.GameObject, "coinIcon", new Vector2(-318, 0), BoardIcons.Coin, new Vector2(50, 50));
        gm.CoinCount = UiFactory.Label(bar.GameObject, "CoinCount", "0", new Vector2(-236, 0), new Vector2(110, 44), 30, Palette.Ink,
            align: TextAlign.Left);
        DialogParts.Icon(bar.GameObject, "clockIcon", InterfaceIcons.Clock, new Vector2(-74, 0), 34, Palette.Sky);
        gm.timerText = UiFactory.Label(bar.GameObject, "timerText", "00:00", new Vector2(16, 0), new Vector2(150, 50), 36, Palette.Ink);
        var pause = UiFactory.Button(bar.GameObject, "btnPause", new Vector2(252, 0), new Vector2(54, 54), Palette.Lilac, "");
        pause.GetComponent<Image>()!.CornerRadius = 27;
        // The pause icon is the button's first child; the resume icon, its first child, shows while paused.
        var pauseIcon = DialogParts.Icon(pause.GameObject, "pauseIcon", InterfaceIcons.Pause, Vector2.Zero, 30, Color.White);
        var resumeIcon = DialogParts.Icon(pauseIcon.GameObject, "resumeIcon", InterfaceIcons.Play, new Vector2(2, 0), 30, Color.White);
        resumeIcon.GameObject.SetActive(false);
        pause.Clicked += () => pauses.OnSelectPause(pause);
        gm.btnPause = pause;

        // Tool bar: a compact pill at the bottom so pieces at the sides stay in reach.
        var toolAnchor = UiFactory.Node(hud, "toolAnchor", new Vector2(0, -GameWorld.CanvasHeight / 2));
        toolAnchor.AddComponent<ScalesWithInterface>().Box = (new Vector2(-300, 0), new Vector2(300, 101));
        var toolBarRoot = UiFactory.Node(toolAnchor, "boostButtons", new Vector2(0, ToolBarHiddenY));
        gm.boostButtons = toolBarRoot;
        UiFactory.Panel(toolBarRoot, "shadow", new Vector2(0, 43), new Vector2(604, 100), DialogParts.Shadow, 48);
        var toolBar = UiFactory.Panel(toolBarRoot, "bar", new Vector2(0, 52), new Vector2(600, 98), Palette.ToolBar, 46, takesPointer: true);
        toolBar.OutlineWidth = 2;
        toolBar.OutlineColor = Color.Hex("#E9D8BF");
        BuildToolButtons(toolBar.GameObject, tools);

        // Fits a big board's pieces into view; shown only while the camera is on.
        var fit = UiFactory.Button(hud, "btnFitBoard", new Vector2(GameWorld.CanvasWidth / 2f - 70, -GameWorld.CanvasHeight / 2f + 56),
            new Vector2(100, 52), Palette.Lilac, "Fit", 26, Color.White, camera.FitAll);
        fit.GameObject.SetActive(false);
        camera.fitButton = fit.GameObject;

        // Lays a very big board's loose pieces out: edges round the frame, the rest in piles by colour.
        var tableSort = gmObject.AddComponent<TableSort>();
        tableSort.board = gm;
        var sort = UiFactory.Button(hud, "btnSortTable", new Vector2(GameWorld.CanvasWidth / 2f - 180, -GameWorld.CanvasHeight / 2f + 56),
            new Vector2(100, 52), Palette.Lilac, "Sort", 26, Color.White, tableSort.OnSelectSort);
        sort.GameObject.SetActive(false);
        tableSort.sortButton = sort.GameObject;

        var prompt = UiFactory.Blocker(hud, "clickToContinue", Color.Clear);
        // The cannons go off as the prompt appears.
        UiFactory.Node(prompt, "confetti").AddComponent<Confetti>().Make(64);
        var pill = UiFactory.Panel(prompt, "pill", new Vector2(0, PromptY), new Vector2(300, 54), Palette.Accent, 27);
        pill.OutlineWidth = 3;
        pill.OutlineColor = Color.White;
        UiFactory.Label(pill.GameObject, "label", "Tap to continue", Vector2.Zero, new Vector2(300, 54), 27, Color.White, shadow: true);
        pill.GameObject.AddComponent<UIPulse>().scale = new Vector2(1.07f, 1.07f);
        var promptButton = prompt.AddComponent<Button>();
        promptButton.HoverTint = promptButton.PressedTint = Color.White;
        promptButton.Clicked += () =>
        {
            gm.onClickToContinue();
            gm.puzzleCompleteContinue();
        };
        gm.clickToContinue = prompt;

        var dimmer = UiFactory.Blocker(hud, "greyBack", Palette.Dimmer);
        dimmer.AddComponent<CanvasGroup>().Alpha = 0;
        gm.greyBack = dimmer;

        var timers = UiFactory.Node(root, "Timers");
        gm.gameTimer = UiFactory.Node(timers, "GameTimer").AddComponent<GameTimer>();
        gm.gameTimerDec = UiFactory.Node(timers, "GameTimerDec").AddComponent<GameTimerDecrement>();
        UiFactory.Node(root, "Music").AddComponent<PlayMusic>();

        var context = new GameSceneContext
        {
            World = world, Root = root, Board = board, Hud = hud, HeaderAnchor = headerAnchor, HeaderBar = bar.GameObject, GameManager = gm,
        };
        BuildBoardExtras(context);
        BuildResultScreens(context);
        BuildSettings(context);
        FreeCoins = RewardWidgets.FreeCoinsButton(bar.GameObject, new Vector2(-140, 0), Player.CoinDisplays.Game, RewardWidgets.SponsorClipPanel(hud),
            width: 88);
        gm.Tools.freeCoins = FreeCoins;
        if (bar.GameObject.Find("coinIcon") is { } counterCoin) FreeCoins.coinFlight = RewardWidgets.CoinFlightLayer(hud, counterCoin);

        var fade = UiFactory.Panel(root, "fadeWindow", Vector2.Zero, new Vector2(GameWorld.CanvasWidth + 8, GameWorld.CanvasHeight + 8), Color.Black);
        fade.RaycastTarget = false;
        gm.fadeWindow = fade.GameObject;

        var loader = UiFactory.Node(root, "Loader");
        var refs = new GameSceneRefs
        {
            Root = root, Board = board, PuzzleTarget = holder, SolutionTarget = solution, SolutionText = textPlaque,
            GameManagerObject = gmObject, GameManager = gm, LoaderObject = loader,
        };
        // A player's own picture is already in memory, whichever way the board was opened.
        if (Content.AssetBundleLoader.freePuzzle is { } free)
        {
            var local = loader.AddComponent<LocalPuzzleLoader>();
            local.Refs = refs;
            local.Source = () => free.Puzzle;
        }
        else AttachLoader(refs);
        return refs;
    }

    /// <summary>The board's free-coins button of the last board built (for the tests).</summary>
    public static Rewards.AdManager? FreeCoins { get => Glimmerdale.Game.Player.GameState.Current.Scenes.FreeCoins; private set => Glimmerdale.Game.Player.GameState.Current.Scenes.FreeCoins = value; }

    /// <summary>
    /// The five tool buttons from the tool table, each sending its tool's key and showing its price; the edge sort's
    /// also has the mark that shows while it is on.
    /// </summary>
    private static void BuildToolButtons(GameObject toolBar, BoardTools tools)
    {
        for (var i = 0; i < BoardTools.PuzzleTools.Length; i++)
        {
            var tool = BoardTools.PuzzleTools[i];
            var b = UiFactory.Button(toolBar, tool.ButtonName, new Vector2(-228 + i * 114, 0), new Vector2(100, 80), tool.Color, "");
            // First child: the price badge (hidden once the puzzle is done); then the name and the free-promotion mark.
            DialogParts.Price(b.GameObject, tool.Cost, new Vector2(38, 30), 36, "cost");
            var named = UiFactory.Node(b.GameObject, "name");
            DialogParts.Icon(named, "icon", tool.IconTexture, new Vector2(0, 9), 42, Color.White);
            UiFactory.Label(named, "label", tool.Label, new Vector2(0, -26), new Vector2(96, 24), 16, Color.White);
            var promo = UiFactory.Node(b.GameObject, "freePromo");
            DialogParts.Icon(promo, "icon", tool.IconTexture, new Vector2(0, 9), 42, Color.White);
            var tag = UiFactory.Panel(promo, "tag", new Vector2(0, -26), new Vector2(64, 24), Palette.Gold, 12);
            UiFactory.Label(tag.GameObject, "label", "FREE", Vector2.Zero, new Vector2(64, 24), 16, Color.Hex("#7A4A00"));
            promo.SetActive(false);
            if (tool == BoardTools.SortTool)
            {
                // Where the price stood: the sort is paid once, and then the button says whether it is on.
                var on = UiFactory.Panel(b.GameObject, BoardTools.OnStateName, new Vector2(30, 31), new Vector2(44, 24), Color.White, 12);
                on.OutlineWidth = 2;
                on.OutlineColor = Palette.Ink;
                UiFactory.Label(on.GameObject, "label", "ON", Vector2.Zero, new Vector2(44, 24), 16, Palette.Ink);
                on.GameObject.SetActive(false);
            }
            b.Clicked += () => tools.OnSelectPuzzlePower(tool.Key);
            tools.SetButton(tool, b);
        }
    }

    /// <summary>The tools' dialogs, the power piece, pause, help, tips and the tutorial.</summary>
    static partial void BuildBoardExtras(GameSceneContext context);

    /// <summary>The score, share and puzzle-hunt windows.</summary>
    static partial void BuildResultScreens(GameSceneContext context);

    /// <summary>The board's settings fan-out.</summary>
    static partial void BuildSettings(GameSceneContext context);
}
