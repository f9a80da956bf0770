using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The board controller: takes the puzzle the loader placed, reads the grid from the piece names, turns and
/// scatters the pieces, brings in the bars, charges the entry cost and starts the timer; then watches assembly
/// until the finished picture. The tools, the magnet, the power piece, the pause with its dialogs, the tips and
/// the result sequence are components of their own on the same object, each owning its state; the names the
/// game's rules give them stay reachable here. Its scene references are wired by the board scene's builder.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance { get => GameState.Current.Instance<GameManager>(); set => GameState.Current.SetInstance(value); }

    /// <summary>Coins the puzzle costs; set by whoever opens the board, charged once on activation.</summary>
    public static int coinsToSubtract { get => GameState.Current.coinsToSubtract; set => GameState.Current.coinsToSubtract = value; }

    public const float ScatterMinX = -500, ScatterMaxX = 499, ScatterMinY = -320, ScatterMaxY = 319;
    public const float CornerX = 450, CornerY = -250;
    public const float ScatterFlightSeconds = 1.0f, ScatterDelaySeconds = 1.75f, ScaleUpDelaySeconds = 1.9f;
    public const float TimerStartDelaySeconds = 2f, ContinueTimerDelaySeconds = 1f;

    // ---- scene references ----
    public GameObject puzzleMaster = null!;

    /// <summary>The pieces' shared state of this board; it goes with the scene.</summary>
    public BoardPieces Pieces { get; } = new();
    public GameObject fadeWindow = null!;
    public GameObject header = null!;
    public GameObject boostButtons = null!;
    public Button btnPause = null!;
    public Text CoinCount = null!;
    public Text timerText = null!;
    public GameObject leftLimiter = null!, rightLimiter = null!;
    public GameObject greyBack = null!;
    public GameObject guide = null!;
    public GameObject guideText = null!;
    public GameObject blockerImage = null!;
    public GameObject clickToContinue = null!;
    public GameObject rotationAnimation = null!;
    public GameTimer gameTimer = null!;
    public GameTimerDecrement gameTimerDec = null!;
    public ISettingsPanel? settingsManager;
    /// <summary>The camera of big boards (zoom, pan, fit); off on boards of the daily sizes.</summary>
    public BoardCamera camera = null!;

    // ---- play state ----
    /// <summary>
    /// The play the server keeps of this board, started by the content loader as it activates the board; none for
    /// a board without services (a generated puzzle).
    /// </summary>
    public Backend.Play? play;

    public readonly List<PuzzlePiece> puzzlePieces = new();
    public List<PuzzlePiece> activeList = new();
    public readonly List<PuzzlePiece> interiorPieces = new();
    public readonly List<PuzzlePiece> edgePieces = new();
    public int maxRow, maxCol;
    public bool puzzleIsComplete, edgeConnected, interiorConnected;
    public int rotationId;
    public GameObject? finalSolutionImage;

    // ---- the parts on the same object ----
    private BoardTools? _tools;
    private Magnet? _magnet;
    private PowerPieceLauncher? _launcher;
    private BoardPause? _pause;
    private BoardTips? _tips;
    private ResultSequence? _results;
    private BoardKeeper? _keeper;

    public BoardTools Tools => _tools ??= Part<BoardTools>();
    public Magnet Magnet => _magnet ??= Part<Magnet>();
    public PowerPieceLauncher PowerPieceLauncher => _launcher ??= Part<PowerPieceLauncher>();
    public BoardPause Pause => _pause ??= Part<BoardPause>();
    public BoardTips Tips => _tips ??= Part<BoardTips>();
    public ResultSequence Results => _results ??= Part<ResultSequence>();
    public BoardKeeper Keeper => _keeper ??= Part<BoardKeeper>();

    private T Part<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException($"The board has no {typeof(T).Name}; the scene builder adds it.");

    /// <summary>Set when the puzzle object could not be read; nothing is scattered and no timer runs.</summary>
    public string? SetupError { get; private set; }

    public int MaxRow => maxRow;
    public int MaxCol => maxCol;

    public static bool IsDaily => !AssetBundleLoader.isBonus && !AssetBundleLoader.isPuzzAd && !IsFree;

    /// <summary>A free puzzle of the player's own picture: no coins, records, leaderboards or server plays.</summary>
    public static bool IsFree => AssetBundleLoader.freePuzzle is not null;

    /// <summary>Board x range from the two limiters.</summary>
    public (float Min, float Max) PlayAreaX
    {
        get
        {
            float Board(GameObject o) => puzzleMaster.InverseTransformPoint(new Vector2(o.Position.X, o.Position.Y)).X;
            var a = Board(leftLimiter);
            var b = Board(rightLimiter);
            return (Math.Min(a, b), Math.Max(a, b));
        }
    }

    /// <summary>A canvas point in board coordinates, through the board's camera.</summary>
    public Vector2 ScreenToBoard(Vector2 canvasPoint) => puzzleMaster.InverseTransformPoint(canvasPoint);

    // ---- activation ----

    protected override void Awake()
    {
        instance = this;
        settingsManager?.initSettings();
        // A board kept for this puzzle is offered first; the entry cost waits for the player's choice.
        Keeper.Look();
        if (Keeper.Offered is null) ChargeEntry();
        initValues();
        Tools.initBoost();
        updateCoinDisplay();
    }

    protected override void Start()
    {
        fadeCameraIn();
        if (Keeper.Offered is not null) Keeper.Offer();
        else BeginBoard(null);
    }

    /// <summary>Brings in the bars and lays out the pieces: scattered afresh, or as <paramref name="kept"/> left them.</summary>
    internal void BeginBoard(KeptBoard? kept)
    {
        startBoostBar();
        initPuzzle(kept);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The entry cost, once, or the day's coin record for a free daily puzzle.</summary>
    internal void ChargeEntry()
    {
        if (IsFree) coinsToSubtract = 0;
        if (coinsToSubtract > 0)
        {
            PlayerData.minusCoins(coinsToSubtract, "game");
            coinsToSubtract = 0;
            updateCoinDisplay();
        }
        else if (IsDaily)
        {
            PlayerData.LoadDailyCoin();
        }
    }

    private void initValues()
    {
        puzzleIsComplete = edgeConnected = interiorConnected = false;
        puzzlePieces.Clear();
        sortedPieces.Clear();
        interiorPieces.Clear();
        edgePieces.Clear();
        maxRow = maxCol = 0;
    }

    public void updateCoinDisplay() => ShowCoins(PlayerData.getCoinCount());

    /// <summary>The counter shows the balance it is handed; the label is written only when its text changes.</summary>
    public void ShowCoins(int balance)
    {
        var text = string.Format(World.Platform.Culture, "{0:#,##0}", balance);
        if (CoinCount.Content != text) CoinCount.Content = text;
    }

    public void fadeCameraIn() => World.Tweens.Alpha(fadeWindow, 0f, 0.5f);

    private void startBoostBar()
    {
        Tools.SetToolsUsable(false);
        PlaySound("dialogBounceIn", delay: 0.3f);
        World.Tweens.MoveLocalY(header, 0f, 1f).SetDelay(0.3f).SetEase(Ease.OutBounce);
        PlaySound("dialogBounceIn", delay: 1f);
        World.Tweens.MoveLocalY(boostButtons, 0f, 1f).SetDelay(1f).SetEase(Ease.OutBounce)
            .SetOnComplete(() => { if (!puzzleIsComplete) Tools.SetToolsUsable(true); });
    }

    // ---- reading the puzzle ----

    public void initPuzzle() => initPuzzle(null);

    private void initPuzzle(KeptBoard? kept)
    {
        var holder = puzzleMaster;
        if (holder.ChildCount == 0)
        {
            SetupError = "The board has no puzzle to read.";
            Log.Error(SetupError);
            return;
        }
        puzzleMaster = holder.GetChild(0);
        puzzleMaster.SetActive(true);
        // Thousands of pieces: the pointer asks a grid which pieces lie under it instead of trying each.
        if (puzzleMaster.GetComponent<HitGrid>() is null) puzzleMaster.AddComponent<HitGrid>();

        foreach (var child in puzzleMaster.Children.ToArray())
        {
            if (!PuzzlePiece.TryParseName(child.Name, out var row, out var col) || child.GetComponent<PuzzlePiece>() is not { } piece)
            {
                SetupError = $"Puzzle piece '{child.Name}' is not named row-column; the board cannot start.";
                Log.Error(SetupError);
                return;
            }
            maxRow = Math.Max(maxRow, row);
            maxCol = Math.Max(maxCol, col);
            puzzlePieces.Add(piece);
        }

        foreach (var piece in puzzlePieces)
        {
            piece.startPosSet();
            piece.setNeighbors();
            (piece.MaxNeighbors == 4 ? interiorPieces : edgePieces).Add(piece);
        }
        activeList = new List<PuzzlePiece>(puzzlePieces);
        if (kept is not null)
        {
            Keeper.Restore(kept);
            Keeper.Playing();
            Invoke(() => continueTimer(kept), ContinueTimerDelaySeconds);
            return;
        }
        randomRotatePieces();
        shufflePieces();
        Keeper.Playing();
    }

    /// <summary>A continued board's timer goes on once the bars are in; no tutorial or tip comes again.</summary>
    private void continueTimer(KeptBoard kept)
    {
        if (puzzleIsComplete) return;
        initTimer();
        Keeper.RestorePowerPiece(kept);
    }

    public PuzzlePiece? returnNeighbor(string name)
    {
        // Looked up by name: every piece asks for its four neighbours, which on 10,000 pieces made a walk of the
        // list each time cost seconds. The index is checked against the list, so a list changed behind it is
        // read again.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (_byNameCount != puzzlePieces.Count || attempt == 1) IndexNames();
            if (_byName.TryGetValue(name, out var i) && i < puzzlePieces.Count && puzzlePieces[i].Name == name) return puzzlePieces[i];
        }
        return null;
    }

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private int _byNameCount = -1;

    private void IndexNames()
    {
        _byName.Clear();
        for (var i = 0; i < puzzlePieces.Count; i++) _byName.TryAdd(puzzlePieces[i].Name, i);
        _byNameCount = puzzlePieces.Count;
    }

    private void randomRotatePieces()
    {
        foreach (var piece in puzzlePieces)
            piece.GameObject.LocalRotation = World.Random.Next(0, 4) * 90f;
    }

    /// <summary>
    /// Keeps scattered pieces out of the lower-right corner, where the tool bar sits: corner points are pushed
    /// alternately up to the line y = -250 and left to the line x = 450.
    /// </summary>
    public static (float X, float Y) ScatterPoint(float x, float y, ref bool cornerFlag)
    {
        var inCorner = x > CornerX && y < CornerY;
        if (inCorner && !cornerFlag) { y = CornerY; cornerFlag = true; }
        else if (inCorner) { x = CornerX; cornerFlag = false; }
        return (x, y);
    }

    private void shufflePieces()
    {
        PlaySound("levelstart");
        var cornerFlag = false;
        foreach (var piece in puzzlePieces)
        {
            float x = World.Random.Next((int)ScatterMinX, (int)ScatterMaxX + 1);
            float y = World.Random.Next((int)ScatterMinY, (int)ScatterMaxY + 1);
            (x, y) = ScatterPoint(x, y, ref cornerFlag);
            activatePuzzlePiece(piece, x, y, ScatterFlightSeconds, ScatterDelaySeconds);
        }
        Invoke(playShuffleAudio, TimerStartDelaySeconds);
    }

    public void activatePuzzlePiece(PuzzlePiece piece, float randX, float randY, float animationTime, float delayTime)
    {
        piece.flightId = PieceMotion.Move(piece, new Vector3(randX, randY, 0), animationTime)
            .SetDelay(delayTime).SetEase(Ease.InOutQuad).Id;
        World.Tweens.Scale(piece.GameObject, Vector3.One, 0.75f).SetDelay(ScaleUpDelaySeconds).SetEase(Ease.OutBack);
    }

    private void playShuffleAudio()
    {
        // A puzzle finished before its timer was due keeps the time it has: the timer must not start after the end.
        if (!puzzleIsComplete) initTimer();
        PlaySound("puzzleWhoosh");
        var prompts = PlayerData.myAccountData!.prompts;
        if (!prompts.Contains("tutorial"))
        {
            World.Area<IAnalytics>().LogAppEvent("fb_mobile_tutorial_completion", new Dictionary<string, object>
            {
                ["fb_content_id"] = "started_tutorial",
                ["fb_description"] = "User started tutorial",
                ["fb_success"] = "1",
            });
            Pause.runTutorial();
        }
        else if (!prompts.Contains(BoardTips.TipsOffNotice))
        {
            Tips.displayDerediTip();
        }
    }

    /// <summary>
    /// Makes <paramref name="piece"/> its group's root: it hangs on the container and every other member of its
    /// group on it, each keeping its board place; <paramref name="leaveAlone"/> stays where it hangs.
    /// </summary>
    public void RerootAt(PuzzlePiece piece, PuzzlePiece? leaveAlone = null)
    {
        piece.GameObject.SetParent(puzzleMaster);
        if (piece.IsSingle) return;
        var group = piece.MyGroupNumber;
        foreach (var q in puzzlePieces)
        {
            if (q == piece || q == leaveAlone || q.MyGroupNumber != group) continue;
            q.GameObject.SetParent(puzzleMaster);
            q.GameObject.SetParent(piece.GameObject);
        }
    }

    // ---- turn indicator ----

    public void playRotationAnimation(PuzzlePiece targetPiece)
    {
        World.Tweens.Cancel(rotationId);
        rotationAnimation.LocalRotation = 0;
        rotationAnimation.Position = targetPiece.GameObject.Position;
        rotationAnimation.SetActive(true);
        rotationId = World.Tweens.Value(0f, -359f, 0.42f, v => rotationAnimation.LocalRotation = v, rotationAnimation)
            .SetOnComplete(() => rotationAnimation.SetActive(false)).Id;
    }

    // ---- sound ----

    /// <summary>Plays a cue only while sound effects are on.</summary>
    public void PlaySound(string name, float volume = 1f, float delay = 0f)
    {
        if (GameData.instance.SFXActive) World.Audio.Play(name, volume, delay);
    }

    public static string FormatTime(float seconds)
    {
        var t = Math.Max(0, seconds);
        var m = (int)Math.Floor(t / 60);
        var s = (int)Math.Floor(t - 60 * m);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }
}
