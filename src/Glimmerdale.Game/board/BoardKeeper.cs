using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// Keeps the unfinished board on the device until it is finished: a snapshot taken at most once a second while
/// anything on it changed, and at once on leaving or quitting, written off the frame thread whole through a
/// rename; so closing the window, a signal or a crash leaves the board as it last stood. Opening the same puzzle
/// again offers "Continue" or "Start over" before anything is charged or scattered. Lives on the board
/// controller's object.
/// </summary>
public sealed class BoardKeeper : Component
{
    /// <summary>Seconds between two looks at whether the board changed.</summary>
    public const float KeepEverySeconds = 1f;

    /// <summary>The offer's dialog, made by the scene's builder.</summary>
    public GameObject? continueDialog;

    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    private string? _puzzle, _folder;
    private bool _playing, _dropped;
    private double _lastLook;
    private int _lastShape;
    private long _sequence;

    // One writer at a time, and never an older board over a newer one or over a dropped one.
    private readonly object _writeLock = new();
    private long _written;
    private Task _writing = Task.CompletedTask;

    /// <summary>The board found kept for this puzzle, offered until the player chooses.</summary>
    public KeptBoard? Offered { get; private set; }

    /// <summary>True when this board continues a kept one (its play, its charge and its power-piece coin are the kept board's).</summary>
    public bool Continued { get; private set; }

    /// <summary>Bytes of the last board written (for the log and the benchmarks).</summary>
    public int LastBytes { get; private set; }

    /// <summary>Which puzzle the process-wide selection names: its kind and its name, or null when none is selected.</summary>
    public static string? PuzzleKey()
    {
        if (AssetBundleLoader.freePuzzle is { } free) return free.Key;
        if (!AssetBundleLoader.TryNames(out _, out var puzzle, out _, out _, out _)) return null;
        if (AssetBundleLoader.isBonus) return "bonus:" + puzzle;
        if (AssetBundleLoader.isPuzzAd) return "adventure:" + PuzzAdStart.puzzAdLevelSelected.ToString(CultureInfo.InvariantCulture) + ":" + puzzle;
        return "daily:" + puzzle;
    }

    /// <summary>The signed-in player's folder of kept boards.</summary>
    public static string PlayerFolder(GameWorld world) => KeptBoards.Folder(world.Platform, PlayFabDataCalls.Session?.PlayFabId);

    /// <summary>Whether a board is kept for the daily puzzle of that month and day (the map marks the day).</summary>
    public static bool IsKept(GameWorld world, string month, string day) =>
        KeptBoards.Exists(PlayerFolder(world), "daily:" + month + "-" + day);

    /// <summary>On activation, before the entry cost: finds the board kept for this puzzle, if any reads and fits.</summary>
    internal void Look()
    {
        _puzzle = PuzzleKey();
        if (_puzzle is null) return;
        _folder = PlayerFolder(World);
        var holder = Board.puzzleMaster;
        if (holder.ChildCount == 0) return;
        var names = holder.GetChild(0).Children.Select(c => c.Name).ToList();
        Offered = KeptBoards.Read(_folder, _puzzle, names);
    }

    /// <summary>Shows the choice between the kept board and a new one.</summary>
    internal void Offer()
    {
        if (continueDialog is null)
        {
            ChooseContinue();
            return;
        }
        continueDialog.SetActive(true);
        continueDialog.SetAsLastSibling();
        DialogPop.Punch(continueDialog);
    }

    /// <summary>"Continue": the board as it was kept, with nothing charged again.</summary>
    public void ChooseContinue()
    {
        if (Offered is not { } kept) return;
        Offered = null;
        Continued = true;
        // Paid when the board was first opened.
        GameManager.coinsToSubtract = 0;
        continueDialog?.SetActive(false);
        Board.PlaySound("JellyButtonClick");
        // The play goes on: whatever starts plays on the server finds the kept one here.
        GameState.Current.PlayId = kept.PlayId;
        Board.BeginBoard(kept);
    }

    /// <summary>"Start over": the kept board goes, and the puzzle starts as a new one (with its entry cost).</summary>
    public void ChooseStartOver()
    {
        if (Offered is null) return;
        Offered = null;
        continueDialog?.SetActive(false);
        Board.PlaySound("JellyButtonClick");
        if (_folder is not null && _puzzle is not null) KeptBoards.Drop(_folder, _puzzle);
        Board.ChargeEntry();
        Board.BeginBoard(null);
    }

    /// <summary>The pieces are on the board: from now on it is kept.</summary>
    internal void Playing()
    {
        _playing = _puzzle is not null;
        _lastLook = World.Time.UnscaledTime;
    }

    protected override void Update()
    {
        if (!_playing || _dropped || Board.puzzleIsComplete) return;
        var now = World.Time.UnscaledTime;
        if (now - _lastLook < KeepEverySeconds) return;
        _lastLook = now;
        var board = Snapshot(out var shape);
        if (shape == _lastShape) return;
        _lastShape = shape;
        Write(board, inBackground: true);
    }

    /// <summary>Keeps the board now, on the frame thread (leaving, quitting); nothing once it is finished.</summary>
    public void KeepNow()
    {
        if (!_playing || _dropped || Board.puzzleIsComplete) return;
        var board = Snapshot(out var shape);
        _lastShape = shape;
        Write(board, inBackground: false);
    }

    /// <summary>The puzzle is finished: its kept board goes, and nothing is kept again.</summary>
    public void Drop()
    {
        _playing = false;
        if (_dropped || _folder is null || _puzzle is null) return;
        lock (_writeLock)
        {
            _dropped = true;
            KeptBoards.Drop(_folder, _puzzle);
        }
    }

    /// <summary>How many boards have landed on disk (written whole) from this board.</summary>
    public long KeptCount => Interlocked.Read(ref _landed);
    private long _landed;

    /// <summary>Ends when every write handed off has landed (tests and quitting).</summary>
    public Task Written => _writing;

    private void Write(KeptBoard board, bool inBackground)
    {
        var folder = _folder!;
        var puzzle = _puzzle!;
        var sequence = ++_sequence;
        // The snapshot is the frame's part; nothing changes it after, so it is written out off the frame thread.
        if (inBackground) _writing = _writing.ContinueWith(_ => Land(folder, puzzle, board, sequence), TaskScheduler.Default);
        else Land(folder, puzzle, board, sequence);
    }

    private void Land(string folder, string puzzle, KeptBoard board, long sequence)
    {
        var bytes = KeptBoards.Serialize(board);
        LastBytes = bytes.Length;
        lock (_writeLock)
        {
            if (_dropped || sequence <= _written) return;
            try
            {
                KeptBoards.Write(folder, puzzle, bytes);
                _written = sequence;
                Interlocked.Increment(ref _landed);
            }
            catch (IOException e) { Log.Warning($"the board could not be kept: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Warning($"the board could not be kept: {e.Message}"); }
        }
    }

    // ---- what is kept ----

    /// <summary>
    /// The board as it stands, and a number that changes whenever anything kept but the timer changes (the timer
    /// alone ticking is not worth a write; it is kept with the next change and on leaving).
    /// </summary>
    public KeptBoard Snapshot(out int shape)
    {
        var board = Board;
        var container = board.puzzleMaster;
        var tools = board.Tools;
        var hash = new HashCode();
        var pieces = new List<KeptPiece>(board.puzzlePieces.Count);
        // A set: with the edge sort on, a big board hides thousands of pieces, and asking the list for each was quadratic.
        var sorted = tools.sortOn ? new HashSet<PuzzlePiece>(tools.sortedPieces) : null;

        void Add(PuzzlePiece p)
        {
            var at = p.BoardPosition;
            var hidden = sorted is not null && sorted.Contains(p);
            var back = hidden ? p.PrevPosition : Vector3.Zero;
            var kept = new KeptPiece(p.Name, Round(at.X), Round(at.Y), p.BoardRotation, p.MyGroupNumber, hidden, Round(back.X), Round(back.Y));
            hash.Add(kept);
            pieces.Add(kept);
        }

        // Draw order: each top-level piece (a single or a group's root), then the members hanging on it.
        foreach (var child in container.Children)
        {
            if (child.GetComponent<PuzzlePiece>() is not { } top) continue;
            Add(top);
            foreach (var m in child.Children)
                if (m.GetComponent<PuzzlePiece>() is { } member) Add(member);
        }

        var launcher = board.PowerPieceLauncher;
        var power = board.Pieces.LivePowerPiece;
        var timer = board.gameTimer;
        var kept = new KeptBoard
        {
            Puzzle = _puzzle ?? "",
            PlayId = GameState.Current.PlayId,
            Time = AssetBundleLoader.isPuzzAd ? board.gameTimerDec.currentTime : timer.currentTime,
            Retries = board.retries,
            TimeOut = board.timeOut,
            NextGroup = board.Pieces.groupNumberCount,
            RotateUsed = board.puzzlePieces.Count > 0 && board.puzzlePieces[0].RotationLocked,
            GuideBought = tools.guideBought,
            SortBought = tools.sortBought,
            SortOn = tools.sortOn,
            PowerPieceAt = timer.randomSpawnTime,
            PowerPieceDone = timer.powerPieceDone,
            PowerPiecePaid = launcher.CoinPaid,
            PowerPiece = power?.Name,
            PowerPieceLeft = power is null ? 0 : launcher.CountdownLeft,
            Pieces = pieces,
        };
        hash.Add(kept.Retries);
        hash.Add(kept.NextGroup);
        hash.Add(HashCode.Combine(kept.RotateUsed, kept.GuideBought, kept.SortBought, kept.SortOn, kept.PowerPieceDone, kept.PowerPiecePaid, kept.PowerPiece));
        shape = hash.ToHashCode();
        return kept;
    }

    // Hundredths of a board unit are far below what a player can see, and keep the file short.
    private static float Round(float v) => MathF.Round(v, 2);

    /// <summary>Puts the pieces, the groups, the tools, the timer and the power piece back as kept.</summary>
    internal void Restore(KeptBoard kept)
    {
        var board = Board;
        var container = board.puzzleMaster;
        var tools = board.Tools;
        var byName = board.puzzlePieces.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var roots = new Dictionary<int, PuzzlePiece>();

        foreach (var k in kept.Pieces)
        {
            var p = byName[k.Name];
            var o = p.GameObject;
            World.Tweens.CancelAll(o);
            o.SetParent(container);
            o.LocalScale = Vector3.One;
            o.LocalRotation = k.Turn;
            p.BoardPosition = new Vector3(k.X, k.Y, 0);
            // A single piece joins its group's events (a piece already numbered would be taken as joined).
            if (k.Group != 0) p.JoinPieceGroups();
            p.MyGroupNumber = k.Group;
            if (k.Group == 0) o.SetAsLastSibling();
            else if (roots.TryGetValue(k.Group, out var root)) o.SetParent(root.GameObject);
            else { roots[k.Group] = p; o.SetAsLastSibling(); }
            if (k.Hidden)
            {
                p.PrevPosition = new Vector3(k.ReturnX, k.ReturnY, 0);
                tools.sortedPieces.Add(p);
                o.SetActive(false);
            }
        }

        // Pieces of one group are joined: none of them waits for another of its group any longer.
        foreach (var p in board.puzzlePieces)
        {
            if (p.IsSingle) continue;
            p.neighbors.RemoveAll(n => n.MyGroupNumber == p.MyGroupNumber);
        }
        board.Pieces.groupNumberCount = Math.Max(kept.NextGroup, roots.Count == 0 ? 1 : roots.Keys.Max() + 1);

        if (kept.RotateUsed) foreach (var p in board.puzzlePieces) p.RotationLocked = true;
        tools.RestoreBought(kept.GuideBought, kept.SortBought, kept.SortOn);

        var timer = board.gameTimer;
        timer.randomSpawnTime = kept.PowerPieceAt > 0 ? kept.PowerPieceAt : timer.randomSpawnTime;
        timer.powerPieceDone = kept.PowerPieceDone;
        board.retries = kept.Retries;
        if (AssetBundleLoader.isPuzzAd) board.gameTimerDec.currentTime = kept.Time;
        else timer.currentTime = kept.Time;
        board.setTimeDisplay(GameManager.FormatTime(kept.Time));

        board.activeList = board.puzzlePieces.Where(p => p.NeighborCount > 0).ToList();
        board.checkAllEdgeConnected();
        if (!tools.sortOn && board.interiorPieces.All(p => p.NeighborCount < 4)) tools.SpendSort();

        board.PowerPieceLauncher.RestorePaid(kept.PowerPiecePaid);
        Snapshot(out _lastShape);
    }

    /// <summary>After the timer restarted: the power piece that was on the board comes back with the countdown it had left.</summary>
    internal void RestorePowerPiece(KeptBoard kept)
    {
        if (kept.PowerPiece is not { } name || kept.PowerPiecePaid || Board.returnNeighbor(name) is not { IsSingle: true } piece) return;
        Board.PowerPieceLauncher.Relaunch(piece, kept.PowerPieceLeft);
    }
}
