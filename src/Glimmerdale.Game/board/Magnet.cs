using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The magnet: the board chooses a piece that still has open neighbours, the piece chooses a partner among them,
/// and both groups move upright into their solved relative place near where they belong. While the edge sort
/// is on it works on the edge only. The power piece is avoided as a partner wherever there is a choice, and a
/// magnet join never pays its coin. Lives on the board controller's object; the tools pay for it.
/// </summary>
public sealed class Magnet : Component
{
    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    public void activateAutoFitBoost()
    {
        var board = Board;
        var tools = board.Tools;
        tools.SendPuzzlePower(BoardTools.MagnetTool);

        var power = board.Pieces.LivePowerPiece;
        bool Candidate(PuzzlePiece p) => p.NeighborCount > 0 && p != power;

        if (tools.sortOn)
        {
            TryJoin(board.edgePieces, Candidate, p => p.autoFitEdgeOnly(), power);
            board.checkAllEdgeConnected();
        }
        else
        {
            TryJoin(board.activeList, Candidate, p => p.autoFitAll(), power);
            if (!board.edgeConnected) board.checkAllEdgeConnected();
            board.checkAllInteriorConnected();
        }

        // Joined to the end while the guide showed the picture: the finished picture needs its pieces in view.
        if (board.puzzleIsComplete) tools.EndPeek();
    }

    /// <summary>A random piece first, then every suitable one in list order, and the power piece as the last resort.</summary>
    private void TryJoin(List<PuzzlePiece> pieces, Func<PuzzlePiece, bool> candidate, Func<PuzzlePiece, bool> join, PuzzlePiece? power)
    {
        if (pieces.Count == 0) return;
        // A copy: a join that finishes pieces prunes the active list while it is being walked.
        var order = pieces.ToArray();
        var first = order[World.Random.Next(order.Length)];
        if (candidate(first) && join(first)) return;
        foreach (var p in order)
            if (candidate(p) && join(p)) return;
        power?.autoFitEdgeOnly();
    }

    /// <summary>A uniformly random real number in [min, max].</summary>
    internal float RandomRange(float min, float max) => min + (float)World.Random.NextDouble() * (max - min);
}

/// <summary>The piece's side of the magnet: choosing a partner among its open neighbours and joining it.</summary>
public static class PuzzlePieceMagnet
{
    /// <summary>The largest shift, on each axis, of a magnet join from the pieces' solved place.</summary>
    public const float MaxOffset = 125f;

    public const float JoinSeconds = 0.25f;


    public static bool autoFitEdgeOnly(this PuzzlePiece piece) => piece.autoFitBoostActivated(true);

    public static bool autoFitAll(this PuzzlePiece piece) => piece.autoFitBoostActivated(false);

    /// <summary>Shown: not hidden by the edge sort (also while the guide hides the whole board).</summary>
    private static bool Visible(PuzzlePiece p) => p.GameObject.ActiveSelf;

    /// <summary>An interior piece not yet joined to anything.</summary>
    private static bool Fresh(PuzzlePiece p) => p.NeighborCount == 4;

    public static bool autoFitBoostActivated(this PuzzlePiece s, bool edgeOnly)
    {
        var neighbors = s.neighbors;
        if (neighbors.Count == 0) return false;
        var power = s.Board.Pieces.LivePowerPiece;
        var n = neighbors[s.Board.World.Random.Next(neighbors.Count)];

        PuzzlePiece? partner;
        if (!Visible(n)) partner = Search(s, q => Visible(q) && q != power);
        else if (edgeOnly && Fresh(n)) partner = Search(s, q => Visible(q) && !Fresh(q) && q != power);
        else if (n != power) partner = n;
        else partner = Search(s, q => Visible(q) && !Fresh(q) && q != power);

        if (partner is null) return false;
        Join(s, partner);
        return true;
    }

    /// <summary>The first open neighbour that meets the condition; a piece with a single open neighbour has no choice.</summary>
    private static PuzzlePiece? Search(PuzzlePiece s, Func<PuzzlePiece, bool> condition)
    {
        if (s.neighbors.Count < 2) return null;
        foreach (var q in s.neighbors)
            if (condition(q)) return q;
        return null;
    }

    private static void Join(PuzzlePiece s, PuzzlePiece n)
    {
        var board = s.Board;
        var tweens = board.World.Tweens;
        tweens.CancelAll(s.GameObject);
        tweens.CancelAll(n.GameObject);

        board.RerootAt(s);
        s.GameObject.LocalRotation = 0;
        n.autoFitConnection(s);

        if (!n.IsSingle)
        {
            if (s.IsSingle)
            {
                s.JoinPieceGroups();
                s.MyGroupNumber = n.MyGroupNumber;
            }
        }
        else if (s.IsSingle)
        {
            s.JoinPieceGroups();
            s.MyGroupNumber = board.Pieces.groupNumberCount++;
        }
        var g = s.MyGroupNumber;

        var magnet = board.Magnet;
        var m = new Vector3(magnet.RandomRange(-MaxOffset, MaxOffset), magnet.RandomRange(-MaxOffset, MaxOffset), 0);
        n.autoFitSetupPieceGroups(g, m);
        n.autoFitCleanup(g);
        foreach (var member in Members(s)) member.autoFitCleanup(g);

        tweens.MoveLocal(s.GameObject, s.StartPos + m, JoinSeconds).SetEase(Ease.InQuad).SetOnComplete(() =>
        {
            s.GameObject.LocalPosition = s.GameObject.LocalPosition with { Z = 0 };
            board.PlaySound("puzzleSnap");
        });
        s.GameObject.SetAsLastSibling();
        s.neighbors.Remove(n);
        s.autoFitCleanup(g);
        board.checkIfPuzzleComplete();
    }

    /// <summary>Re-roots the piece's group at it, leaving the piece it is being joined to where it hangs.</summary>
    public static void autoFitConnection(this PuzzlePiece piece, PuzzlePiece connectingNeighbor)
    {
        if (piece.IsSingle) return;
        piece.Board.RerootAt(piece, leaveAlone: connectingNeighbor);
    }

    /// <summary>Brings the partner's group into group <paramref name="newGroupNumber"/> and moves it upright into place.</summary>
    public static void autoFitSetupPieceGroups(this PuzzlePiece n, int newGroupNumber, Vector3 randomMovement)
    {
        if (n.IsSingle) n.JoinPieceGroups();
        foreach (var member in Members(n)) member.autoFitCleanup(newGroupNumber);
        n.MyGroupNumber = newGroupNumber;
        n.GameObject.LocalRotation = 0;
        n.Board.World.Tweens.MoveLocal(n.GameObject, n.StartPos + randomMovement, JoinSeconds).SetEase(Ease.InQuad);
        n.GameObject.SetAsLastSibling();
    }

    /// <summary>Takes the group number and drops every open neighbour already in that group.</summary>
    public static void autoFitCleanup(this PuzzlePiece piece, int newGroupNumber)
    {
        piece.MyGroupNumber = newGroupNumber;
        foreach (var q in piece.neighbors)
            if (q.MyGroupNumber == newGroupNumber) piece.neighborToRemove.Add(q);
        piece.cleanUpNeighbors();
    }

    /// <summary>The pieces attached to a root (its hit area and the countdown bar are not members).</summary>
    private static List<PuzzlePiece> Members(PuzzlePiece root)
    {
        var members = new List<PuzzlePiece>();
        foreach (var child in root.GameObject.Children)
        {
            if (child.Name is "hitBox" or "powerPieceCD") continue;
            if (child.GetComponent<PuzzlePiece>() is { } p) members.Add(p);
        }
        return members;
    }
}
