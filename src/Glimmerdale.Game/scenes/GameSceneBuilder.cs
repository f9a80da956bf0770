using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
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
    public required GameManager GameManager { get; init; }
}

/// <summary>
/// Builds the board scene: the table, the board camera with the puzzle holder and limiters, the header and the
/// tool bar (both start out of view and bounce in), the finished-picture layer, the prompt, the dimmer, the
/// score window and the fade. The board controller's object starts inactive; the loader activates it.
/// </summary>
public static partial class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>Board units in view: the scatter, the limiters, the header and the tool bar all fit.</summary>
    public const float BoardViewWidth = 1600f, BoardViewHeight = 900f;
    public static float BoardScale => GameWorld.CanvasWidth / BoardViewWidth;

    public const float LimiterX = 720f;
    public const float HeaderHiddenY = 160f, ToolBarHiddenY = -170f;

    /// <summary>Makes the loader for a freshly built scene (the puzzle source differs by how the game was opened).</summary>
    public static Action<GameSceneRefs> AttachLoader { get; set; } = refs => AttachContentLoader(refs);

    /// <summary>What the score window's button does (set by whoever opened the board).</summary>
    public static Action<GameWorld> OnContinueFromScore { get; set; } = w =>
    {
        PuzzlePiece.timeOutResetValue();
        w.Scenes.Load(SceneName);
    };

    public static void Register(GameWorld world) => world.Scenes.Register(SceneName, w => Build(w));

    public static GameSceneRefs Build(GameWorld world)
    {
        var root = new GameObject(world, SceneName);

        var table = UiFactory.Picture(root, "Background", Vector2.Zero,
            ProceduralTextures.Table(Color.Hex("#3E7A7A"), Color.Hex("#1C3C47")), new Vector2(GameWorld.CanvasWidth + 8, GameWorld.CanvasHeight + 8));
        table.RaycastTarget = false;

        // The board camera: board units map onto the canvas with one uniform scale.
        var board = UiFactory.Node(root, "Board");
        board.LocalScale = new Vector3(BoardScale, BoardScale, 1);
        var left = UiFactory.Node(board, "leftLimiter", new Vector2(-LimiterX, 0));
        var right = UiFactory.Node(board, "rightLimiter", new Vector2(LimiterX, 0));

        var guide = UiFactory.Node(board, "guide", active: false);
        var guideClose = UiFactory.Button(guide, "close", new Vector2(470, 330), new Vector2(64, 64), Palette.Rose, "x", 30);
        guideClose.Clicked += () => guide.SetActive(false);
        var solution = UiFactory.Picture(guide, "Solution", Vector2.Zero, null, new Vector2(840, 560));

        var holder = UiFactory.Node(board, "PuzzleHolder");

        var ring = UiFactory.Picture(board, "rotationAnimation", Vector2.Zero, ProceduralTextures.TurnRing(), new Vector2(150, 150));
        ring.Color = Color.White.WithAlpha(0.85f);
        ring.GameObject.SetActive(false);

        var hud = UiFactory.Node(root, "HUD");
        var blocker = UiFactory.Blocker(hud, "blockerImage", Color.Clear);

        var textPlaque = UiFactory.Picture(hud, "guideText", new Vector2(0, -292), null, new Vector2(640, 120));
        textPlaque.Color = Color.White.WithAlpha(0);
        textPlaque.GameObject.SetActive(false);

        // Header: coins on the left, the timer in the middle, pause on the right.
        var headerAnchor = UiFactory.Node(hud, "headerAnchor", new Vector2(0, GameWorld.CanvasHeight / 2));
        var header = UiFactory.Node(headerAnchor, "header", new Vector2(0, HeaderHiddenY));
        var bar = UiFactory.Panel(header, "bar", new Vector2(0, -40), new Vector2(620, 64), Palette.HeaderBar, 32, takesPointer: true);
        bar.OutlineWidth = 2;
        var coinBadge = UiFactory.Panel(bar.GameObject, "coinIcon", new Vector2(-262, 0), new Vector2(40, 40), Palette.Gold, 20);
        coinBadge.OutlineWidth = 3;
        coinBadge.OutlineColor = Color.Hex("#E0A21C");
        var coinCount = UiFactory.Label(bar.GameObject, "CoinCount", "0", new Vector2(-170, 0), new Vector2(140, 50), 30, Palette.Ink,
            align: TextAlign.Left);
        var timer = UiFactory.Label(bar.GameObject, "timerText", "00:00", new Vector2(0, 0), new Vector2(180, 50), 34, Palette.Ink);
        var pause = UiFactory.Button(bar.GameObject, "btnPause", new Vector2(262, 0), new Vector2(52, 52), Palette.Lilac, "");
        var pauseIcon = UiFactory.Label(pause.GameObject, "pauseIcon", "II", Vector2.Zero, new Vector2(52, 52), 26, Color.White);
        var resumeIcon = UiFactory.Label(pauseIcon.GameObject, "resumeIcon", ">", Vector2.Zero, new Vector2(52, 52), 28, Color.White);
        resumeIcon.GameObject.SetActive(false);

        // Tool bar: a compact pill at the bottom so pieces at the sides stay in reach.
        var toolAnchor = UiFactory.Node(hud, "toolAnchor", new Vector2(0, -GameWorld.CanvasHeight / 2));
        var tools = UiFactory.Node(toolAnchor, "boostButtons", new Vector2(0, ToolBarHiddenY));
        var toolBar = UiFactory.Panel(tools, "bar", new Vector2(0, 50), new Vector2(560, 88), Palette.ToolBar, 40, takesPointer: true);
        toolBar.OutlineWidth = 2;
        (string Name, string Label, Color Color)[] toolSpecs =
        [
            ("btnRotate", "Rotate", Palette.Sky), ("btnGuide", "Guide", Palette.Mint), ("btnSort", "Edges", Palette.Lilac),
            ("btnAutoFit", "Magnet", Palette.Rose), ("btnSweep", "Sweep", Palette.Accent),
        ];
        var toolButtons = new Button[toolSpecs.Length];
        for (var i = 0; i < toolSpecs.Length; i++)
        {
            var (name, label, color) = toolSpecs[i];
            var b = UiFactory.Button(toolBar.GameObject, name, new Vector2(-216 + i * 108, 0), new Vector2(96, 68), color, "");
            // First child: the cost badge (hidden once the puzzle is done); then the name and the free-promotion mark.
            var badge = UiFactory.Panel(b.GameObject, "cost", new Vector2(34, 28), new Vector2(34, 24), Palette.Gold, 12);
            UiFactory.Label(badge.GameObject, "amount", "1", Vector2.Zero, new Vector2(34, 24), 17, Palette.Ink);
            UiFactory.Label(b.GameObject, "name", label, new Vector2(0, -2), new Vector2(96, 40), 21, Color.White);
            var promo = UiFactory.Label(b.GameObject, "freePromo", "FREE", new Vector2(0, -2), new Vector2(96, 40), 22, Palette.Gold);
            promo.GameObject.SetActive(false);
            toolButtons[i] = b;
        }

        var prompt = UiFactory.Blocker(hud, "clickToContinue", Color.Clear);
        var pill = UiFactory.Panel(prompt, "pill", new Vector2(0, -352), new Vector2(300, 52), Palette.Accent, 26);
        pill.OutlineWidth = 2;
        UiFactory.Label(pill.GameObject, "label", "Tap to continue", Vector2.Zero, new Vector2(300, 52), 26, Color.White);
        var promptButton = prompt.AddComponent<Button>();
        promptButton.HoverTint = promptButton.PressedTint = Color.White;

        var dimmer = UiFactory.Blocker(hud, "greyBack", Palette.Dimmer);
        dimmer.AddComponent<CanvasGroup>().Alpha = 0;

        var score = BuildScoreWindow(hud, world);

        var gmObject = UiFactory.Node(root, "GameManager", active: false);
        var gm = gmObject.AddComponent<GameManager>();
        var context = new GameSceneContext { World = world, Root = root, Board = board, Hud = hud, GameManager = gm };
        BuildBoardExtras(context);
        BuildResultScreens(context);
        BuildSettings(context);

        var fade = UiFactory.Panel(root, "fadeWindow", Vector2.Zero, new Vector2(GameWorld.CanvasWidth + 8, GameWorld.CanvasHeight + 8), Color.Black);
        fade.RaycastTarget = false;

        var timers = UiFactory.Node(root, "Timers");
        var gameTimer = UiFactory.Node(timers, "GameTimer").AddComponent<GameTimer>();
        var gameTimerDec = UiFactory.Node(timers, "GameTimerDec").AddComponent<GameTimerDecrement>();
        UiFactory.Node(root, "Music").AddComponent<PlayMusic>();

        gm.puzzleMaster = holder;
        gm.fadeWindow = fade.GameObject;
        gm.header = header;
        gm.boostButtons = tools;
        gm.btnRotate = toolButtons[0];
        gm.btnGuide = toolButtons[1];
        gm.btnSort = toolButtons[2];
        gm.btnAutoFit = toolButtons[3];
        gm.btnSweep = toolButtons[4];
        gm.btnPause = pause;
        gm.CoinCount = coinCount;
        gm.timerText = timer;
        gm.leftLimiter = left;
        gm.rightLimiter = right;
        gm.greyBack = dimmer;
        gm.guide = guide;
        gm.guideText = textPlaque.GameObject;
        gm.blockerImage = blocker;
        gm.clickToContinue = prompt;
        gm.rotationAnimation = ring.GameObject;
        gm.scoreScreen = score.Window;
        gm.replayButton = score.Replay.GameObject;
        gm.gameTimer = gameTimer;
        gm.gameTimerDec = gameTimerDec;
        promptButton.Clicked += () =>
        {
            gm.onClickToContinue();
            gm.puzzleCompleteContinue();
        };
        score.Replay.Clicked += () => OnContinueFromScore(world);
        score.Timer = () => gm.gameTimer.lastRoundTime;

        var loader = UiFactory.Node(root, "Loader");
        var refs = new GameSceneRefs
        {
            Root = root, Board = board, PuzzleTarget = holder, SolutionTarget = solution, SolutionText = textPlaque,
            GameManagerObject = gmObject, GameManager = gm, LoaderObject = loader,
        };
        AttachLoader(refs);
        return refs;
    }

    /// <summary>The tools' dialogs, the power piece, pause, help, tips and the tutorial.</summary>
    static partial void BuildBoardExtras(GameSceneContext context);

    /// <summary>The result screens that replace the basic score window.</summary>
    static partial void BuildResultScreens(GameSceneContext context);

    /// <summary>The board's settings fan-out.</summary>
    static partial void BuildSettings(GameSceneContext context);

    private sealed class ScoreWindow
    {
        public required GameObject Window { get; init; }
        public required Button Replay { get; init; }
        public Func<int> Timer { get; set; } = () => 0;
    }

    private static ScoreWindow BuildScoreWindow(GameObject hud, GameWorld world)
    {
        var window = UiFactory.Panel(hud, "scoreScreen", new Vector2(0, 10), new Vector2(520, 360), Palette.Cream, 36, takesPointer: true);
        window.OutlineWidth = 3;
        window.OutlineColor = Color.Hex("#00000030");
        var ribbon = UiFactory.Panel(window.GameObject, "ribbon", new Vector2(0, 150), new Vector2(400, 76), Palette.Accent, 38);
        UiFactory.Label(ribbon.GameObject, "title", "Puzzle complete!", Vector2.Zero, new Vector2(400, 76), 36, Color.White, shadow: true);
        var time = UiFactory.Label(window.GameObject, "time", "", new Vector2(0, 40), new Vector2(460, 90), 30, Palette.Ink);
        var replay = UiFactory.Button(window.GameObject, "continue", new Vector2(0, -110), new Vector2(260, 72), Palette.Mint, "New puzzle", 30);
        window.GameObject.SetActive(false);
        var result = new ScoreWindow { Window = window.GameObject, Replay = replay };
        window.GameObject.AddComponent<ScoreTimeLabel>().Bind(time, () => result.Timer());
        return result;
    }

    /// <summary>Writes the finished time into the score window when it opens.</summary>
    private sealed class ScoreTimeLabel : Component
    {
        private Text? _label;
        private Func<int>? _seconds;

        public void Bind(Text label, Func<int> seconds) { _label = label; _seconds = seconds; }

        protected override void OnEnable()
        {
            if (_label is not null && _seconds is not null)
                _label.Content = $"Your time\n<b>{GameManager.FormatTime(_seconds())}</b>";
        }
    }
}
