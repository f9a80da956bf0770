using System.Numerics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Scenes;
using Xunit;

namespace Glimmerdale.Tests.Shared;

/// <summary>
/// Solves a real board through the pointer alone, for the test projects that play one. The picture's place is
/// cleared first; the first piece goes upright to its own place; every other piece, next to a neighbour already
/// placed, is turned by taps to the picture's rotation and dragged to where it fits that neighbour. A piece hidden
/// under others is uncovered first by pushing the covering piece aside.
/// </summary>
internal sealed class PointerSolver(HeadlessHost host, GameManager board)
{
    /// <summary>A hand joins at most one piece in this many seconds: a board solved faster is not a human's.</summary>
    public const float SecondsPerPiece = 0.6f;

    private int _pushes;

    public void Solve()
    {
        // The server stamps the play's start when it arrives; the board's time is counted from then.
        host.RunUntil(() => board.play is not { State: PlayState.Starting }, what: "the play's start");
        var started = host.World.Time.UnscaledTime;
        var pieces = board.puzzlePieces;
        // The picture's place is cleared first: every piece to the margins left and right of it.
        var k = 0;
        foreach (var p in pieces.ToList())
        {
            var spot = new Vector2((k % 2 == 0 ? -1 : 1) * (570 + k / 2 % 2 * 100), -290 + k / 4 % 6 * 112);
            DragTo(p, () => spot);
            k++;
        }
        var anchor = pieces.OrderBy(Order).First();
        TurnByTapping(anchor, 0);
        DragTo(anchor, () => new Vector2(anchor.StartPos.X, anchor.StartPos.Y));
        var placed = new HashSet<PuzzlePiece> { anchor };
        while (placed.Count < pieces.Count && !board.puzzleIsComplete)
        {
            var before = placed.Count;
            foreach (var p in pieces.OrderBy(Order))
            {
                if (placed.Contains(p) || placed.FirstOrDefault(q => Adjacent(p, q)) is not { } neighbour) continue;
                if (p.MyGroupNumber == 0 || p.MyGroupNumber != anchor.MyGroupNumber)
                {
                    var due = started + SecondsPerPiece * placed.Count;
                    if (host.World.Time.UnscaledTime < due) host.Advance((float)(due - host.World.Time.UnscaledTime));
                    TurnByTapping(p, anchor.BoardRotation);
                    // A little off the exact spot, as a hand drops it: the snap has to do the rest.
                    DragTo(p, () => p.TargetNextTo(neighbour) + new Vector2(3, -2));
                }
                Assert.True(p.MyGroupNumber != 0 && p.MyGroupNumber == anchor.MyGroupNumber, $"piece {p.Name} did not join the picture");
                placed.Add(p);
            }
            Assert.True(placed.Count > before, "no piece could be placed");
        }
    }

    private static int[] Cell(PuzzlePiece p) => p.Name.Split('-').Select(int.Parse).ToArray();
    private static int Order(PuzzlePiece p) => Cell(p)[0] * 1000 + Cell(p)[1];

    private static bool Adjacent(PuzzlePiece a, PuzzlePiece b)
    {
        var (x, y) = (Cell(a), Cell(b));
        return Math.Abs(x[0] - y[0]) + Math.Abs(x[1] - y[1]) == 1;
    }

    private void TurnByTapping(PuzzlePiece p, float rotation)
    {
        for (var i = 0; i < 4 && p.BoardRotation != rotation; i++)
        {
            host.Click(Grip(p));
            host.Advance(0.05f);
        }
        Assert.Equal(rotation, p.BoardRotation);
    }

    /// <summary>A group moves rigidly, so the piece's own offset to its target is the whole drag.</summary>
    private void DragTo(PuzzlePiece p, Func<Vector2> boardTarget)
    {
        var grip = Grip(p);
        Drag(grip, (boardTarget() - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale);
    }

    private void Drag(Vector2 grip, Vector2 offset)
    {
        // The first few units tell a drag from a tap, which would turn the piece; the piece keeps its grip from the press.
        var lead = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) * 14f : new Vector2(14f, 0);
        host.Press(grip);
        host.MoveTo(grip + lead);
        for (var i = 1; i <= 8; i++) host.MoveTo(Vector2.Lerp(grip + lead, grip + offset, i / 8f));
        host.Release();
    }

    private Vector2 Grip(PuzzlePiece p)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            if (TryGrip(p) is { } grip) return grip;
            var centre = p.GameObject.GetChild(0).TransformPoint(Vector2.Zero);
            var cover = host.World.Pointer.Raycast(centre)?.GetComponentInParent<PuzzlePiece>();
            if (cover is null || cover == p) break;
            // A corner away from the piece wanted, so the cover does not land on it again.
            var wanted = new Vector2(p.Root.BoardPosition.X, p.Root.BoardPosition.Y);
            Vector2 spot;
            var tries = 0;
            do
            {
                var side = _pushes++ % 4;
                spot = new Vector2(side % 2 == 0 ? -640 : 640, side < 2 ? 230 : -230);
            } while (Vector2.Distance(spot, wanted) < 250 && ++tries < 4);
            Drag(TryGrip(cover) ?? centre, (spot - new Vector2(cover.Root.BoardPosition.X, cover.Root.BoardPosition.Y)) * GameSceneBuilder.BoardScale);
        }
        var middle = p.GameObject.GetChild(0).TransformPoint(Vector2.Zero);
        throw new InvalidOperationException(
            $"piece {p.Name} at {middle} cannot be grabbed anywhere: {host.World.Pointer.Raycast(middle)?.Name ?? "nothing"} of {host.World.Pointer.Raycast(middle)?.Parent?.Name} takes the pointer there; children {string.Join(",", p.GameObject.Children.Select(c => c.Name))}, single {p.IsSingle}");
    }

    /// <summary>A canvas point where the piece itself takes the pointer, searched from its middle outwards.</summary>
    private Vector2? TryGrip(PuzzlePiece p)
    {
        var hit = p.GameObject.GetChild(0);
        var origin = hit.TransformPoint(Vector2.Zero);
        if (host.World.Pointer.Raycast(origin) == hit) return origin;
        var (min, max) = hit.GetComponent<Engine.UI.Image>()!.LocalRect;
        for (var fy = 0.5f; fy > 0.05f; fy -= 0.1f)
        for (var sy = -1; sy <= 1; sy += 2)
        for (var fx = 0.5f; fx > 0.05f; fx -= 0.1f)
        for (var sx = -1; sx <= 1; sx += 2)
        {
            var local = (min + max) / 2 + new Vector2(sx * (0.5f - fx) * (max.X - min.X), sy * (0.5f - fy) * (max.Y - min.Y));
            var canvas = hit.TransformPoint(local);
            if (host.World.Pointer.Raycast(canvas) == hit) return canvas;
        }
        return null;
    }
}
