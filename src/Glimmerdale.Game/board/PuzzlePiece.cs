using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Board;

public delegate void makeParent(int piecegroup, PuzzlePiece newParent, PuzzlePiece? autoFitNeighbor);
public delegate void makeNewPieceGroup(int oldGroup, int newGroup);
public delegate void groupCheckNeighbors(string triggeringName, int piecegroup);

/// <summary>
/// One jigsaw piece: answers the pointer, turns on a tap, snaps to its grid neighbours on a drop and merges
/// into rigid groups. A group is its root piece with every other member attached directly to it; the root
/// moves to whichever piece was last touched or snapped.
/// </summary>
public sealed class PuzzlePiece : Component, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Release closer than this to the drag's start counts as a tap.</summary>
    public const float TapDistance = 2.0f;
    public const float DragMinY = -400f, DragMaxY = 300f;

    public Vector3 startPos;
    public readonly List<PuzzlePiece> neighbors = new();
    public readonly List<PuzzlePiece> neighborToRemove = new();
    public bool interiorPiece;
    public int myGroupNumber;
    public float flexAmount = 20f;
    public bool rotatePiece = true;
    public Vector3 rotateDistanceCheck;
    public Vector3 dragOffset;
    private bool _joined;

    /// <summary>The tween of the fly-out at the start of the puzzle (0 when none).</summary>
    public int flightId;

    /// <summary>A move shown as a fade (reduced motion): its tween, and the alpha the piece is shown at again.</summary>
    public int fadeId;
    public float fadeAlpha = 1;

    // The names every piece shares, over the board on screen; a piece itself reaches its own board (Shared).
    private static BoardPieces? OnScreen => GameManager.instance?.Pieces;
    public static int groupNumberCount { get => OnScreen?.groupNumberCount ?? 1; set { if (OnScreen is { } s) s.groupNumberCount = value; } }
    public static PuzzlePiece? draggingPiece { get => OnScreen?.draggingPiece; set { if (OnScreen is { } s) s.draggingPiece = value; } }
    public static event makeParent? onMakeParent { add { if (OnScreen is { } s) s.onMakeParent += value; } remove { if (OnScreen is { } s) s.onMakeParent -= value; } }
    public static event makeNewPieceGroup? changePieceGroup { add { if (OnScreen is { } s) s.changePieceGroup += value; } remove { if (OnScreen is { } s) s.changePieceGroup -= value; } }
    public static event groupCheckNeighbors? pieceGroupCheck { add { if (OnScreen is { } s) s.pieceGroupCheck += value; } remove { if (OnScreen is { } s) s.pieceGroupCheck -= value; } }

    private GameManager? _board;
    private BoardPieces Shared => Board.Pieces;

    public Vector3 StartPos => startPos;
    public int MyGroupNumber { get => myGroupNumber; set => myGroupNumber = value; }
    public int NeighborCount => neighbors.Count;
    public int MaxNeighbors { get; private set; }
    public bool RotationLocked { get; set; }
    public Vector3 PrevPosition { get; set; }

    /// <summary>The power piece of the board on screen; none once that board is left.</summary>
    public static PuzzlePiece? PowerPiece
    {
        get => OnScreen?.LivePowerPiece;
        set { if (OnScreen is { } s) s.powerPiece = value; }
    }

    /// <summary>The board this piece lies on: the one whose pieces' holder is among the piece's parents.</summary>
    public GameManager Board => _board ??= FindBoard() ?? throw new InvalidOperationException($"Piece {Name} lies on no board.");

    private GameManager? FindBoard()
    {
        for (var o = GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<PieceHolder>() is { } holder) return holder.Board;
        return null;
    }
    private GameObject Container => Board.puzzleMaster;

    /// <summary>Position in board units (the pieces' container frame), z always 0; exact along the group chain.</summary>
    public Vector3 BoardPosition
    {
        get
        {
            if (GameObject.PositionIn(Container) is { } p) return new Vector3(p, 0);
            var w = Container.InverseTransformPoint(new Vector2(GameObject.Position.X, GameObject.Position.Y));
            return new Vector3(w, 0);
        }
        set
        {
            if (GameObject.PositionIn(Container) is not null) GameObject.SetPositionIn(Container, new Vector2(value.X, value.Y));
            else GameObject.Position = new Vector3(Container.TransformPoint(new Vector2(value.X, value.Y)), GameObject.Position.Z);
        }
    }

    /// <summary>Rotation relative to the board, one of 0, 90, 180, 270.</summary>
    public float BoardRotation => GameObject.RotationIn(Container);

    public bool IsSingle => myGroupNumber == 0;

    /// <summary>The piece this one hangs on when it is a group member, else itself.</summary>
    public PuzzlePiece Root => GameObject.Parent?.GetComponent<PuzzlePiece>() ?? this;

    /// <summary>Starts the shared piece state of the board on screen over.</summary>
    public static void timeOutResetValue() => OnScreen?.Reset();

    public void startPosSet()
    {
        rotatePiece = true;
        interiorPiece = false;
        var p = BoardPosition;
        startPos = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Row and column from a name "r-c" of two decimal integers of at least 1.</summary>
    public static bool TryParseName(string name, out int row, out int col)
    {
        row = col = 0;
        var parts = name.Split('-');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out row)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out col)
            && row >= 1 && col >= 1;
    }

    public void setNeighbors()
    {
        neighbors.Clear();
        TryParseName(Name, out var r, out var c);
        int maxRow = Board.MaxRow, maxCol = Board.MaxCol;
        if (r == 1) Add(2, c);
        else if (r != maxRow) { Add(r - 1, c); Add(r + 1, c); }
        else Add(r - 1, c);
        if (c == 1) Add(r, 2);
        else if (c != maxCol) { Add(r, c + 1); Add(r, c - 1); }
        else Add(r, c - 1);
        MaxNeighbors = neighbors.Count;
        interiorPiece = MaxNeighbors == 4;

        void Add(int row, int col)
        {
            // A grid with a gap names pieces that do not exist; those are simply not neighbours.
            if (Board.returnNeighbor($"{row}-{col}") is { } n) neighbors.Add(n);
        }
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary) return;
        Board.PlaySound("puzzlePickup");
        if (Shared.powerPiece == this) Board.killPuzzlePieceText();
        rotatePiece = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary) return;
        rotateDistanceCheck = BoardPosition;
        GameObject.SetParent(Container);
        GameObject.SetAsLastSibling();
        rotatePiece = false;
        // Measured from the press, not from where the pointer crossed the drag threshold, so the piece keeps the
        // grip the player took however fast the first movement was.
        dragOffset = BoardPosition - new Vector3(Board.ScreenToBoard(e.PressPosition), 0);
        Shared.draggingPiece = this;
        if (!IsSingle) Shared.onMakeParent?.Invoke(myGroupNumber, this, null);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || Shared.draggingPiece != this) return;
        var wanted = new Vector3(Board.ScreenToBoard(e.Position), 0) + dragOffset;
        var (minX, maxX) = Board.PlayAreaX;
        BoardPosition = new Vector3(Math.Clamp(wanted.X, minX, maxX), Math.Clamp(wanted.Y, DragMinY, DragMaxY), 0);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary) return;
        if (Vector3.Distance(BoardPosition, rotateDistanceCheck) < TapDistance)
        {
            Shared.draggingPiece = null;
            rotatePiece = true;
            OnPointerClick(e);
            return;
        }
        Shared.draggingPiece = null;
        checkForCloseNeighbors(true, null);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary) return;
        GameObject.SetParent(Container);
        if (!IsSingle) Shared.onMakeParent?.Invoke(myGroupNumber, this, null);
        GameObject.SetAsLastSibling();
        if (RotationLocked || !rotatePiece) return;
        Board.PlaySound("puzzleRotate");
        Board.playRotationAnimation(this);
        GameObject.LocalRotation -= 90f;
    }

    /// <summary>The space bar's turn of the piece under the pointer: what a tap does, without the pointer.</summary>
    public void TurnFromKeyboard()
    {
        if (draggingPiece is not null) return;
        GameObject.SetParent(Container);
        if (!IsSingle) Shared.onMakeParent?.Invoke(myGroupNumber, this, null);
        GameObject.SetAsLastSibling();
        if (RotationLocked) return;
        Board.PlaySound("puzzleRotate");
        Board.playRotationAnimation(this);
        GameObject.LocalRotation -= 90f;
    }

    // ---- snapping ----

    public void checkForCloseNeighbors(bool continueCheck, PuzzlePiece? parent)
    {
        foreach (var n in neighbors.ToArray())
        {
            if (n.GameObject.ActiveSelf && checkIfPieceConnects(n, parent))
            {
                Board.PlaySound("puzzleSnap");
                neighborToRemove.Add(n);
            }
        }
        GameObject.SetAsLastSibling();
        cleanUpNeighbors();
        if (!continueCheck) return;

        // Members from the most recently attached to the earliest; a member that connects takes the whole group
        // with it and becomes the new root, which leaves nothing attached here and ends the examination.
        for (var i = GameObject.ChildCount - 1; i >= 0; i--)
        {
            if (OnlyHitBoxLeft()) break;
            if (i >= GameObject.ChildCount) continue;
            var child = GameObject.GetChild(i);
            if (child.Name is "hitBox" or "powerPieceCD") continue;
            child.GetComponent<PuzzlePiece>()?.childCheckForCloseNeighbors();
        }
    }

    private bool OnlyHitBoxLeft()
    {
        foreach (var c in GameObject.Children)
            if (c.Name != "hitBox" && c.GetComponent<PuzzlePiece>() is not null) return false;
        return true;
    }

    public void childCheckForCloseNeighbors()
    {
        if (neighbors.Count > 0) checkForCloseNeighbors(false, Root);
    }

    /// <summary>Where this piece must stand to fit <paramref name="neighbor"/> as it lies now.</summary>
    public Vector2 TargetNextTo(PuzzlePiece neighbor)
    {
        var d = new Vector2(startPos.X - neighbor.startPos.X, startPos.Y - neighbor.startPos.Y);
        var offset = Angles.Rotate(d, neighbor.BoardRotation);
        var np = neighbor.BoardPosition;
        return new Vector2(np.X, np.Y) + offset;
    }

    public bool checkIfPieceConnects(PuzzlePiece neighbor, PuzzlePiece? parent)
    {
        var f = flexAmount;
        var d0 = Vector2.Distance(new Vector2(neighbor.startPos.X, neighbor.startPos.Y), new Vector2(startPos.X, startPos.Y));
        var np = neighbor.BoardPosition;
        var sp = BoardPosition;
        var d1 = Vector2.Distance(new Vector2(np.X, np.Y), new Vector2(sp.X, sp.Y));
        if (d1 > d0 + f || d1 < d0 - f) return false;
        if (neighbor.BoardRotation != BoardRotation) return false;
        var target = TargetNextTo(neighbor);
        if (MathF.Abs(sp.X - target.X) > f || MathF.Abs(sp.Y - target.Y) > f) return false;
        ConnectTo(neighbor, parent, target);
        return true;
    }

    private void ConnectTo(PuzzlePiece n, PuzzlePiece? parent, Vector2 target)
    {
        if (Shared.LivePowerPiece is { } power && (power == this || power == n))
        {
            Board.PlaySound("powerPieceConnected");
            Board.playCoinPopup();
        }

        if (!n.IsSingle)
        {
            if (IsSingle) { JoinPieceGroups(); myGroupNumber = n.myGroupNumber; }
        }
        else if (IsSingle)
        {
            JoinPieceGroups();
            myGroupNumber = Shared.groupNumberCount++;
        }
        var g = myGroupNumber;
        n.ConnectToNeighbor(g);

        if (parent is null) BoardPosition = new Vector3(target, 0);
        else
        {
            var delta = new Vector3(target, 0) - BoardPosition;
            parent.BoardPosition += delta;
        }

        GameObject.SetParent(Container);
        Shared.onMakeParent?.Invoke(g, this, null);
        Shared.pieceGroupCheck?.Invoke(Name, g);
    }

    public void JoinPieceGroups()
    {
        if (_joined || !IsSingle) return;
        _joined = true;
        // Joined while a flight (the fly-out, the edge sort, the sweep) still carries it: the flight would take it
        // away from its group, and a sorting flight's end would hide a piece that now belongs to one.
        World.Tweens.Cancel(flightId);
        PieceMotion.Settle(this);
        foreach (var t in World.Tweens.TweensOf(GameObject).ToList())
            if (t.Property is Engine.Tweens.TweenProperty.LocalPosition or Engine.Tweens.TweenProperty.Position)
                World.Tweens.Cancel(t.Id);
        Shared.pieceGroupCheck += PieceGroupCheckNeighbors;
        Shared.onMakeParent += onMakeParentEvent;
        Shared.changePieceGroup += newPieceGroupEvent;
    }

    public void ConnectToNeighbor(int pieceGroup)
    {
        if (!IsSingle) Shared.changePieceGroup?.Invoke(myGroupNumber, pieceGroup);
        else
        {
            JoinPieceGroups();
            myGroupNumber = pieceGroup;
        }
    }

    public void onMakeParentEvent(int piecegroup, PuzzlePiece newParent, PuzzlePiece? autoFitNeighbor)
    {
        if (IsDestroyed || myGroupNumber != piecegroup || Name == newParent.Name || this == autoFitNeighbor) return;
        GameObject.SetParent(Container);
        GameObject.SetParent(newParent.GameObject);
    }

    public void newPieceGroupEvent(int oldNumber, int piecegroup)
    {
        if (myGroupNumber == oldNumber) myGroupNumber = piecegroup;
    }

    public void PieceGroupCheckNeighbors(string triggeringName, int piecegroup)
    {
        if (IsDestroyed || Name == triggeringName || myGroupNumber != piecegroup) return;
        foreach (var n in neighbors)
            if (n.GameObject.ActiveSelf && n.myGroupNumber == piecegroup) neighborToRemove.Add(n);
        cleanUpNeighbors();
    }

    public void cleanUpNeighbors()
    {
        if (neighborToRemove.Count == 0) return;
        foreach (var n in neighborToRemove) neighbors.Remove(n);
        if (interiorPiece) Board.checkAllInteriorConnected();
        else Board.checkAllEdgeConnected();
        Board.checkIfPuzzleComplete();
        neighborToRemove.Clear();
    }
}
