/*
 * Checks how pieces join into groups, turn and follow the pointer. Most tests start from `Settled`
 * and then either set `BoardPosition` and call the connection checks directly, or drag and drop
 * through the fixture's pointer. The results are read from `MyGroupNumber`, where 0 means no
 * group, from the `neighbors` still to be joined, and from the object tree, in which a group's
 * pieces hang under one root. Differences of `StartPos`, the places in the whole picture, say how
 * joined pieces must lie.
 */
using System.Numerics;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Game.Tests.Board;

public class SnappingTests
{
    /// <summary>
    /// The order matters: flights still running would move the pieces again after they were laid
    /// out. Lying apart, they join only where a test brings them together.
    /// </summary>
    private static BoardFixture Settled(int rows = 3, int cols = 3)
    {
        var f = new BoardFixture(rows, cols);
        f.SettleScatter();
        f.LayOutApart();
        return f;
    }

    /// <summary>
    /// Two rules decide. Each axis may be off by at most 20, inclusive, and the centres may not be
    /// too far apart. The target lies 100 to the right of the neighbour, so (20, 20) puts them at
    /// (120, 20), about 121.7 apart, and is refused, while (-20, 20) gives (80, 20), about 82.5,
    /// and connects. (20, 0) gives exactly 120 and still connects.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, true)]
    [InlineData(0f, -20f, true)]
    [InlineData(20.5f, 0f, false)]
    [InlineData(0f, 21f, false)]
    [InlineData(14f, 14f, true)]
    [InlineData(-20f, 20f, true)]
    [InlineData(20f, 20f, false)] // each axis within the tolerance, but the centres 121.7 apart instead of 100
    [InlineData(20f, -20f, false)]
    public void A_drop_within_the_tolerance_snaps_onto_its_target(float ex, float ey, bool connects)
    {
        using var f = Settled();
        var s = f.Piece("1-2");
        var n = f.Piece("1-1");
        var target = s.TargetNextTo(n);
        s.BoardPosition = new Vector3(target + new Vector2(ex, ey), 0);
        n.BoardPosition = n.BoardPosition; // unchanged
        var ok = s.checkIfPieceConnects(n, null);
        Assert.Equal(connects, ok);
        if (connects)
        {
            // The moved piece jumps the rest of the way, so the error of the drop does not stay in
            // the group.
            Assert.Equal(new Vector3(target, 0), s.BoardPosition);
            Assert.Equal(1, s.MyGroupNumber);
            Assert.Equal(1, n.MyGroupNumber);
        }
    }

    [Fact]
    public void A_piece_joined_while_a_tool_flies_it_stays_with_its_group()
    {
        using var f = Settled();
        var s = f.Piece("1-2");
        var n = f.Piece("1-1");
        // A sweep or edge-sort flight in progress...
        f.World.Tweens.MoveLocal(s.GameObject, new System.Numerics.Vector3(600, -300, 0), 0.25f);
        f.Host.Frame();
        // ...when a neighbour is dropped onto it.
        n.BoardPosition = new Vector3(n.TargetNextTo(s), 0);
        // The join has to end the flight of the piece it joins. The flight lasts 0.25 seconds, so
        // the half second below would carry that piece away if it went on.
        n.checkForCloseNeighbors(true, null);
        f.Host.Advance(0.5f);
        var expected = s.StartPos - n.StartPos;
        Assert.True(Vector3.Distance(s.BoardPosition - n.BoardPosition, expected) < 0.01f, "the flight tore the group apart");
    }

    /// <summary>
    /// The last row is a quarter turn across the wrap from 270 to 0, which must count as different
    /// just like the others.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(90f, 180f)]
    [InlineData(0f, 180f)]
    [InlineData(270f, 0f)]
    public void Pieces_at_different_turns_never_connect(float neighbourTurn, float pieceTurn)
    {
        using var f = Settled();
        var s = f.Piece("1-2");
        var n = f.Piece("1-1");
        n.GameObject.LocalRotation = neighbourTurn;
        s.GameObject.LocalRotation = pieceTurn;
        // Exactly on the place that fits the neighbour as it lies: only the turn keeps them apart.
        s.BoardPosition = new Vector3(s.TargetNextTo(n), 0);
        Assert.False(s.checkIfPieceConnects(n, null));
        Assert.Equal(0, s.MyGroupNumber);
        // A refused piece stays in the list of neighbours, so it can still join once the turns
        // agree.
        Assert.Contains(n, s.neighbors);
    }

    [Fact]
    public void At_a_quarter_turn_the_left_piece_must_lie_below()
    {
        using var f = Settled();
        var s = f.Piece("1-1"); // left of 1-2 in the picture: dx = -w
        var n = f.Piece("1-2");
        n.GameObject.LocalRotation = 90;
        s.GameObject.LocalRotation = 90;
        var np = n.BoardPosition;
        // Turning the offset (-w, 0) by 90 degrees counterclockwise gives (0, -w), hence one cell
        // straight below the neighbour.
        Assert.Equal(new Vector2(np.X, np.Y - BoardFixture.Cell), s.TargetNextTo(n));
        // Lies (-3, +5) from the target, inside the tolerance.
        s.BoardPosition = np - new Vector3(3, BoardFixture.Cell - 5, 0);
        Assert.True(s.checkIfPieceConnects(n, null));
    }

    [Fact]
    public void Drops_through_the_pointer_form_groups_numbered_from_one()
    {
        using var f = Settled();
        f.DropNextTo(f.Piece("1-2"), f.Piece("1-1"), new Vector2(6, -4));
        Assert.Equal(1, f.Piece("1-1").MyGroupNumber);
        Assert.Equal(1, f.World.Audio.CountPlayed("puzzleSnap"));

        // These two touch neither 1-1 nor 1-2, so they form a group of their own and get the next
        // number.
        f.DropNextTo(f.Piece("3-2"), f.Piece("3-3"), new Vector2(-5, 5));
        Assert.Equal(2, f.Piece("3-3").MyGroupNumber);
        Assert.Equal(2, f.Piece("3-2").MyGroupNumber);

        // Joining the two groups: group 2, dragged by 3-2, dropped onto 2-2 of group 1 renumbers group 1 to 2.
        f.DropNextTo(f.Piece("2-2"), f.Piece("1-2"));
        Assert.Equal(1, f.Piece("2-2").MyGroupNumber);
        f.DropNextTo(f.Piece("3-2"), f.Piece("2-2"), new Vector2(3, 3));
        Assert.All(new[] { "1-1", "1-2", "2-2", "3-2", "3-3" }, n => Assert.Equal(2, f.Piece(n).MyGroupNumber));
        // The group is rigid and rooted at the piece that snapped.
        var root = f.Piece("3-2");
        Assert.Same(f.Board.puzzleMaster, root.GameObject.Parent);
        // The tree stays flat: after a merge each other piece is a direct child of the new root,
        // not nested under the old one, so moving the root moves them all.
        Assert.All(new[] { "1-1", "1-2", "2-2", "3-3" }, n => Assert.Same(root.GameObject, f.Piece(n).GameObject.Parent));
        AssertSolvedRelative(f, "1-1", "3-3");
        // Pieces in the same group drop out of the neighbour list, which leaves there what can
        // still be joined.
        Assert.DoesNotContain(f.Piece("2-2").neighbors, n => n.MyGroupNumber == 2);
    }

    [Fact]
    public void A_tap_turns_a_piece_clockwise_and_a_locked_piece_only_comes_to_the_front()
    {
        using var f = Settled();
        var p = f.Piece("2-2");
        // Each tap subtracts 90 degrees, and the angle is kept from 0 up to 360, so the first tap
        // goes from 0 to 270.
        foreach (var expected in new[] { 270f, 180f, 90f, 0f })
        {
            f.Host.Click(f.CanvasOf(p));
            Assert.Equal(expected, p.GameObject.LocalRotation);
        }
        var locked = f.Piece("1-1");
        locked.RotationLocked = true;
        f.Host.Click(f.CanvasOf(locked));
        Assert.Equal(0f, locked.GameObject.LocalRotation);
        // The last sibling is drawn on top; the tap still raises a locked piece.
        Assert.Equal(f.Board.puzzleMaster.ChildCount - 1, locked.GameObject.GetSiblingIndex());
        // Four turns, four sounds: the tap on the locked piece adds none.
        Assert.Equal(4, f.World.Audio.CountPlayed("puzzleRotate"));
    }

    /// <summary>
    /// What counts is where the piece ends relative to its start, not the way it travelled. Below 2
    /// units the release turns it; from exactly 2 on it is a drag.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.0f, false)]
    public void A_short_drag_counts_as_a_tap(float distance, bool turns)
    {
        using var f = Settled();
        var p = f.Piece("2-2");
        var start = p.BoardPosition;
        // Past the drag threshold on screen, then back so that the piece ends this far from its start.
        var from = f.CanvasOf(p);
        f.Host.Press(from);
        f.Host.MoveTo(from + new Vector2(40, 0));
        // The distance is in board units and the pointer moves in canvas units, so it is
        // multiplied by the board's scale.
        f.Host.MoveTo(from + new Vector2(distance * GameSceneBuilderScale, 0));
        f.Host.Release();
        Assert.Equal(distance, (p.BoardPosition - start).Length(), 2);
        Assert.Equal(turns ? 270f : 0f, p.GameObject.LocalRotation);
    }

    [Theory]
    [InlineData(120f, 0f)]
    [InlineData(-35f, 90f)]
    [InlineData(300f, -200f)]
    public void A_quick_drag_keeps_the_piece_under_the_pointer_where_it_was_grabbed(float dx, float dy)
    {
        using var f = Settled();
        var p = f.Piece("2-2");
        p.BoardPosition = new Vector3(-100, -50, 0); // clear of the play area's edges
        // Grabbed off its centre; the first frame of movement already jumps well past the drag threshold.
        var grip = f.CanvasOf(p) + new Vector2(18, -12);
        // The offset from pointer to centre at the moment of the grab; it has to stay the same
        // throughout the drag and after release.
        var gripOffset = f.CanvasOf(p) - grip;
        f.Host.Press(grip);
        var jump = grip + new Vector2(dx, dy);
        f.Host.MoveTo(jump);
        AssertUnderPointer(jump);
        f.Host.MoveTo(jump + new Vector2(-60, 40));
        AssertUnderPointer(jump + new Vector2(-60, 40));
        f.Host.Release();
        AssertUnderPointer(jump + new Vector2(-60, 40));

        void AssertUnderPointer(Vector2 pointer)
        {
            var off = f.CanvasOf(p) - pointer;
            Assert.True(Vector2.Distance(off, gripOffset) < 0.01f, $"the piece slipped: {off} from the pointer, grabbed at {gripOffset}");
            // Besides its position, what the pointer hits must have moved along, so a ray at the
            // pointer still finds this piece.
            Assert.Same(p, f.World.Pointer.Raycast(pointer)?.GetComponentInParent<PuzzlePiece>());
        }
    }

    private static float GameSceneBuilderScale => Scenes.GameSceneBuilder.BoardScale;

    /// <summary>
    /// The vertical limits are not symmetrical: asking for 500 stops at 300, and asking for -1000
    /// stops at -400.
    /// </summary>
    [Theory]
    [InlineData(-600, 500, 300)]
    [InlineData(-600, -1000, -400)]
    public void A_dragged_piece_stays_in_the_play_area(float x, float y, float expectedY)
    {
        using var f = Settled();
        var p = f.Piece("2-2");
        f.DragTo(p, new Vector2(x, y));
        Assert.Equal(expectedY, p.BoardPosition.Y, 3);
        f.DragTo(p, new Vector2(5000, 0));
        Assert.Equal(Scenes.GameSceneBuilder.LimiterX, p.BoardPosition.X, 3);
    }

    [Fact]
    public void A_neighbour_hidden_by_the_edge_sort_never_connects()
    {
        using var f = Settled();
        var n = f.Piece("2-2");
        n.GameObject.SetActive(false);
        var s = f.Piece("1-2");
        // Exactly on its target, so the hidden neighbour is the sole reason not to connect. It
        // stays in the list and can join after it comes back.
        s.BoardPosition = new Vector3(s.TargetNextTo(n), 0);
        s.checkForCloseNeighbors(true, null);
        Assert.Equal(0, n.MyGroupNumber);
        Assert.Contains(n, s.neighbors);
    }

    [Fact]
    public void A_group_whose_member_fits_moves_onto_it_and_the_member_becomes_root()
    {
        using var f = Settled();
        f.DropNextTo(f.Piece("2-2"), f.Piece("2-1"));
        // Group {2-1, 2-2} rooted at 2-2. Drag it by 2-1 so that only 2-2 lies near 2-3.
        var dragged = f.Piece("2-1");
        var member = f.Piece("2-2");
        var target = member.TargetNextTo(f.Piece("2-3"));
        // Worked out from 2-2, not from the dragged 2-1, so that 2-2 ends (7, -6) from its place
        // beside 2-3. The dragged piece has no place next to 2-3, so the drop must check the other
        // members of its group too.
        var shift = target - new Vector2(member.BoardPosition.X, member.BoardPosition.Y) + new Vector2(7, -6);
        f.DragTo(dragged, new Vector2(dragged.BoardPosition.X, dragged.BoardPosition.Y) + shift);
        Assert.Equal(member.MyGroupNumber, f.Piece("2-3").MyGroupNumber);
        Assert.Same(f.Board.puzzleMaster, member.GameObject.Parent);
        Assert.Same(member.GameObject, dragged.GameObject.Parent);
        Assert.Same(member.GameObject, f.Piece("2-3").GameObject.Parent);
        AssertSolvedRelative(f, "2-1", "2-3");
    }

    [Fact]
    public void Pieces_joined_before_the_fly_out_stay_joined()
    {
        using var f = new BoardFixture(3, 3);
        // Still on the whole picture, before the pieces fly out: two neighbours stand upright at their places.
        var s = f.Piece("2-2");
        var n = f.Piece("2-3");
        // Both must have the same turn, since pieces at different turns do not connect. `Settled`
        // is not used because it would run the fly-out first.
        s.GameObject.LocalRotation = 0;
        n.GameObject.LocalRotation = 0;
        f.DragTo(s, new Vector2(s.StartPos.X - 6, s.StartPos.Y + 5));
        Assert.NotEqual(0, s.MyGroupNumber);
        Assert.Equal(s.MyGroupNumber, n.MyGroupNumber);

        // Separate flights for the two pieces would tear them apart here; the group must survive
        // the scatter, and the timer must still start.
        f.SettleScatter();
        AssertSolvedRelative(f, "2-2", "2-3");
        Assert.True(f.Board.gameTimer.IsRunning);
    }

    /// <summary>
    /// Compares the first named piece with each of the others. The expected offsets are not
    /// rotated, so this fits only groups standing upright at turn 0.
    /// </summary>
    private static void AssertSolvedRelative(BoardFixture f, params string[] names)
    {
        var a = f.Piece(names[0]);
        foreach (var n in names.Skip(1))
        {
            var b = f.Piece(n);
            var actual = b.BoardPosition - a.BoardPosition;
            var expected = b.StartPos - a.StartPos;
            Assert.True(Vector3.Distance(actual, expected) < 0.01f, $"{n} is at {actual} from {names[0]}, expected {expected}");
        }
    }
}
