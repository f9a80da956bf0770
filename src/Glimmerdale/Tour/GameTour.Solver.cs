using System.Collections;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Tour;

public sealed partial class GameTour
{
    /// <summary>
    /// Puts pieces together with the pointer as a player does: the top-left piece turned upright and dragged to its
    /// place, then each piece next to one already placed turned by taps and dragged beside it until it snaps.
    /// </summary>
    private sealed class BoardSolver(GameTour tour, GameManager board)
    {
        /// <summary>A hand joins at most one piece in this many seconds; the server refuses a board solved faster than its floor.</summary>
        private const double SecondsPerPiece = 0.6;

        private int _moves;
        private double _lastJoin = double.MinValue;

        private PuzzlePiece Anchor => board.puzzlePieces.FirstOrDefault(p => p.Name == "1-1")
            ?? throw new TourStepFailed("the board has no top-left piece");

        /// <summary>A piece is placed when it stands where the picture around the top-left piece needs it.</summary>
        private bool Placed(PuzzlePiece p)
        {
            var anchor = Anchor;
            if (p == anchor) return Upright(p);
            var d = new Vector2(p.StartPos.X - anchor.StartPos.X, p.StartPos.Y - anchor.StartPos.Y);
            var expected = new Vector2(anchor.BoardPosition.X, anchor.BoardPosition.Y) + Angles.Rotate(d, anchor.BoardRotation);
            return p.MyGroupNumber != 0 && p.MyGroupNumber == anchor.MyGroupNumber && p.BoardRotation == anchor.BoardRotation &&
                   Vector2.Distance(expected, new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) < 3f;
        }

        private static bool Upright(PuzzlePiece p) =>
            Vector2.Distance(new Vector2(p.BoardPosition.X, p.BoardPosition.Y), new Vector2(p.StartPos.X, p.StartPos.Y)) < 3f &&
            p.BoardRotation == 0;

        /// <summary>Places up to <paramref name="count"/> more pieces (or all of them), stopping early once the picture is whole.</summary>
        public IEnumerator Place(int count)
        {
            var anchor = Anchor;
            if (!Placed(anchor))
            {
                yield return ClearPicturePlace();
                yield return Turn(anchor, 0);
                yield return DragTo(anchor, () => new Vector2(anchor.StartPos.X, anchor.StartPos.Y));
            }
            var placed = 0;
            while (placed < count && !board.puzzleIsComplete)
            {
                var next = board.puzzlePieces.OrderBy(Order).FirstOrDefault(p => !Placed(p) && board.puzzlePieces.Any(q => Placed(q) && Adjacent(p, q)));
                if (next is null) break;
                var neighbour = board.puzzlePieces.First(q => Placed(q) && Adjacent(next, q));
                if (tour.Now < _lastJoin + SecondsPerPiece) yield return tour.Pause(_lastJoin + SecondsPerPiece - tour.Now);
                for (var attempt = 0; attempt < 3 && !Placed(next); attempt++)
                {
                    yield return Turn(next, anchor.BoardRotation);
                    yield return DragTo(next, () => next.TargetNextTo(neighbour) + new Vector2(3, -2));
                    yield return tour.AtMost(0.3, () => Placed(next));
                }
                if (!Placed(next))
                {
                    var miss = Vector2.Distance(next.TargetNextTo(neighbour), new Vector2(next.BoardPosition.X, next.BoardPosition.Y));
                    throw new TourStepFailed($"piece {next.Name} did not join its neighbour {neighbour.Name} ({miss:0} board units from its place, " +
                                             $"turned {next.BoardRotation:0} against {anchor.BoardRotation:0})");
                }
                placed++;
                _lastJoin = tour.Now;
            }
        }

        /// <summary>Moves every loose piece lying where the picture will grow out to the margins beside it, as a player clears a table.</summary>
        private IEnumerator ClearPicturePlace()
        {
            var pieces = board.puzzlePieces;
            var (minX, maxX) = (pieces.Min(p => p.StartPos.X) - 60, pieces.Max(p => p.StartPos.X) + 60);
            var (minY, maxY) = (pieces.Min(p => p.StartPos.Y) - 60, pieces.Max(p => p.StartPos.Y) + 60);
            var k = 0;
            foreach (var p in pieces.OrderBy(Order).ToList())
            {
                var at = p.Root.BoardPosition;
                if (at.X < minX || at.X > maxX || at.Y < minY || at.Y > maxY) continue;
                var side = k % 2 == 0 ? -1 : 1;
                var spot = new Vector2(side * (590 + k / 2 % 2 * 90), -280 + k / 4 % 6 * 110);
                k++;
                if (TryGrip(p) is not { } grip) continue;
                yield return tour.Drag(grip, (spot - new Vector2(at.X, at.Y)) * GameSceneBuilder.BoardScale, 4);
            }
        }

        private static int[] Cell(PuzzlePiece p) => p.Name.Split('-').Select(int.Parse).ToArray();
        private static int Order(PuzzlePiece p) => Cell(p)[0] * 1000 + Cell(p)[1];

        private static bool Adjacent(PuzzlePiece a, PuzzlePiece b)
        {
            var (x, y) = (Cell(a), Cell(b));
            return Math.Abs(x[0] - y[0]) + Math.Abs(x[1] - y[1]) == 1;
        }

        /// <summary>Taps the piece until it faces <paramref name="rotation"/>, each turn given time to end.</summary>
        private IEnumerator Turn(PuzzlePiece p, float rotation)
        {
            for (var i = 0; i < 4 && p.BoardRotation != rotation; i++)
            {
                Vector2? grip = null;
                yield return Grip(p, g => grip = g);
                var before = p.BoardRotation;
                yield return tour.Tap(grip!.Value);
                yield return tour.AtMost(0.4, () => p.BoardRotation != before);
                yield return tour.Pause(0.05);
            }
            if (p.BoardRotation != rotation) throw new TourStepFailed($"piece {p.Name} does not turn");
        }

        /// <summary>The piece's group moves rigidly, so the piece's own offset to its target is the drag.</summary>
        private IEnumerator DragTo(PuzzlePiece p, Func<Vector2> boardTarget)
        {
            Vector2? grip = null;
            yield return Grip(p, g => grip = g);
            var offset = (boardTarget() - new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) * GameSceneBuilder.BoardScale;
            yield return tour.Drag(grip!.Value, offset, 4);
            yield return null;
        }

        /// <summary>A canvas point where the piece itself takes the pointer, moving a piece that covers it aside first.</summary>
        private IEnumerator Grip(PuzzlePiece p, Action<Vector2> found)
        {
            for (var attempt = 0; attempt < 8; attempt++)
            {
                if (TryGrip(p) is { } grip)
                {
                    found(grip);
                    yield break;
                }
                var centre = p.GameObject.GetChild(0).TransformPoint(Vector2.Zero);
                var cover = tour.World.Pointer.Raycast(centre)?.GetComponentInParent<PuzzlePiece>();
                if (cover is null || cover == p || Placed(cover))
                {
                    // Nothing to move aside: the piece may be settling from a snap or a turn, so look again shortly,
                    // as a player whose press missed would.
                    yield return tour.Pause(0.25);
                    continue;
                }
                var side = _moves++ % 4;
                var spot = new Vector2(side % 2 == 0 ? -640 : 640, side < 2 ? 230 : -230);
                var coverGrip = TryGrip(cover) ?? centre;
                yield return tour.Drag(coverGrip, (spot - new Vector2(cover.Root.BoardPosition.X, cover.Root.BoardPosition.Y)) * GameSceneBuilder.BoardScale);
            }
            throw new TourStepFailed($"piece {p.Name} cannot be grabbed anywhere");
        }

        private Vector2? TryGrip(PuzzlePiece p)
        {
            var hit = p.GameObject.GetChild(0);
            var (min, max) = hit.GetComponent<Image>()!.LocalRect;
            for (var fy = 0.5f; fy > 0.05f; fy -= 0.1f)
            for (var sy = -1; sy <= 1; sy += 2)
            for (var fx = 0.5f; fx > 0.05f; fx -= 0.1f)
            for (var sx = -1; sx <= 1; sx += 2)
            {
                var local = (min + max) / 2 + new Vector2(sx * (0.5f - fx) * (max.X - min.X), sy * (0.5f - fy) * (max.Y - min.Y));
                var canvas = hit.TransformPoint(local);
                if (tour.World.Pointer.Raycast(canvas) == hit) return canvas;
            }
            return null;
        }
    }
}
