/*
 * Checks the effects of the paid tools on a laid-out board: rotate, guide, edge sort and sweep,
 * plus the magnet when it finishes a puzzle during a peek. Most tests start with 20 coins, use a
 * tool through its button, advance past its animation and compare positions, visibility and the
 * button's state. Several tools change the same pieces, so some tests combine them: a sweep while
 * the sort hides pieces, or a pause while the guide is open. A pause, a sort or a finished puzzle
 * must each leave the pieces in the right state for the others.
 */
using System.Numerics;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board.Tools;

public class ToolEffectTests
{
    private static BoardFixture Board(int rows = 3, int cols = 3, int balance = 20)
    {
        var f = new BoardFixture(rows, cols, balance: balance, prompts: BoardPlayer.SeenEverything);
        f.SettleScatter();
        f.LayOutApart();
        return f;
    }

    private static void Place(BoardFixture f, string name, float x, float y) => f.Piece(name).BoardPosition = new Vector3(x, y, 0);

    [Fact]
    public void Rotate_turns_every_piece_and_group_upright_and_locks_them_for_the_puzzle()
    {
        using var f = Board();
        f.LayOutApart(rotation: 90);
        Place(f, "1-1", 0, 0);
        // Joined while both stand at 90 degrees, so that the tool has a turned group to deal with
        // as well as single pieces.
        f.DropNextTo(f.Piece("1-2"), f.Piece("1-1"));
        Assert.Equal(1, f.Piece("1-2").MyGroupNumber);

        f.ClickTool("rotate");
        Assert.All(f.Board.puzzlePieces, p =>
        {
            Assert.Equal(0f, p.BoardRotation);
            Assert.True(p.RotationLocked);
        });
        // The group turned as one: still at its solved relative place.
        var a = f.Piece("1-1");
        var b = f.Piece("1-2");
        // At 90 degrees the offset between the two was turned as well. It equals the solved offset
        // again only if the group turned about a common point and not each piece about itself.
        Assert.True(Vector3.Distance(b.BoardPosition - a.BoardPosition, b.StartPos - a.StartPos) < 0.01f);
        Assert.False(f.Board.btnRotate.Interactable.Value);
        // No cool-down brings this button back, because the pieces stay upright and locked for the
        // rest of the puzzle.
        f.Host.Advance(5f);
        Assert.False(f.Board.btnRotate.Interactable.Value);

        // A tap now only brings the piece to the front.
        var c = f.Piece("3-3");
        f.Click(c.GameObject);
        Assert.Equal(0f, c.BoardRotation);
        Assert.Equal(c.GameObject, f.Board.puzzleMaster.Children[^1]);
        // The tool cost two coins, 20 - 2 = 18, and the tap cost nothing.
        Assert.Equal(18, PlayerData.getCoinCount());
    }

    [Fact]
    public void The_guide_is_paid_once_per_puzzle_and_shows_the_picture_in_place_of_the_pieces()
    {
        using var f = Board();
        var picture = f.Board.guide.GetChild(1);
        var close = f.Board.guide.GetChild(0);
        // The first round pays two coins and the second none, so the balance ends at 18 and not
        // 16, with a single analytics event.
        for (var peek = 0; peek < 2; peek++)
        {
            f.ClickTool("guide");
            Assert.False(f.Board.btnGuide.Interactable.Value);
            Assert.False(f.Board.puzzleMaster.ActiveSelf);
            Assert.True(picture.ActiveSelf && close.ActiveSelf);
            f.Host.Advance(0.3f);
            Assert.Equal(1f, picture.GetComponent<Engine.UI.Graphic>()!.Color.A, 3);
            f.Click(close);
            f.Host.Advance(0.3f);
            Assert.False(picture.ActiveSelf || close.ActiveSelf);
            Assert.True(f.Board.puzzleMaster.ActiveSelf);
            Assert.True(f.Board.btnGuide.Interactable.Value);
        }
        Assert.Equal(18, PlayerData.getCoinCount());
        // Unlike a pause, a peek lets the timer run on.
        Assert.True(f.Board.gameTimer.IsRunning);
        Assert.Single(f.Analytics.Custom, e => e.Name == "Puzzle Power");
    }

    [Fact]
    public void The_edge_sort_hides_the_fresh_interior_pieces_and_brings_them_back()
    {
        using var f = Board(4, 4);
        // 2-2 and 2-3 are joined: they stay; 3-2 and 3-3 are fresh.
        f.DropNextTo(f.Piece("2-3"), f.Piece("2-2"));
        // In the order in which the sort is expected to list them, because the comparison below is
        // by sequence.
        var fresh = new[] { f.Piece("3-2"), f.Piece("3-3") };
        var before = fresh.Select(p => p.BoardPosition).ToArray();

        f.ClickTool("sort");
        Assert.True(f.Board.sortOn);
        Assert.Equal(fresh, f.Board.sortedPieces);
        Assert.False(f.Board.btnSort.Interactable.Value);
        f.Host.Advance(0.32f);
        Assert.All(fresh, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(f.Piece("2-2").GameObject.ActiveSelf && f.Piece("2-3").GameObject.ActiveSelf);
        var button = f.Board.btnSort.GameObject.Position;
        // The button's position is in world space and the pieces' in board space, so it is
        // converted first. The hidden pieces must have ended up at the button itself.
        var at = f.Board.puzzleMaster.InverseTransformPoint(new Vector2(button.X, button.Y));
        Assert.True(Vector2.Distance(at, new Vector2(fresh[0].BoardPosition.X, fresh[0].BoardPosition.Y)) < 0.01f);
        Assert.True(f.Board.btnSort.Interactable.Value);

        f.ClickTool("sort");
        Assert.False(f.Board.sortOn);
        Assert.Empty(f.Board.sortedPieces);
        Assert.All(fresh, p => Assert.True(p.GameObject.ActiveSelf));
        f.Host.Advance(0.5f);
        // Coming back takes longer than hiding: here the button stays off past 0.5 s, while it was
        // on again 0.32 s after the first click.
        Assert.False(f.Board.btnSort.Interactable.Value);
        f.Host.Advance(0.1f);
        Assert.True(f.Board.btnSort.Interactable.Value);
        for (var i = 0; i < fresh.Length; i++) Assert.True(Vector3.Distance(before[i], fresh[i].BoardPosition) < 0.01f);
        Assert.Equal(18, PlayerData.getCoinCount()); // switching back and forth is paid once
    }

    [Fact]
    public void Completing_the_edge_with_the_sort_on_brings_the_interior_back_and_ends_the_sort_for_good()
    {
        using var f = Board();
        f.ClickTool("sort");
        f.Host.Advance(0.4f);
        var inner = f.Piece("2-2");
        Assert.False(inner.GameObject.ActiveSelf);

        var anchor = f.Piece("1-1");
        anchor.BoardPosition = new Vector3(-100, 30, 0);
        // In this order each piece finds a neighbour already in place: 1-3 next to 1-2, 2-3 next
        // to 1-3, 3-1 next to 2-1. The last drop, 3-3, closes the ring of eight edge pieces.
        foreach (var name in new[] { "1-2", "1-3", "2-1", "2-3", "3-1", "3-2", "3-3" })
            f.DragTo(f.Piece(name), f.Piece(name).TargetNextTo(anchor));

        Assert.True(f.Board.edgeConnected);
        Assert.False(f.Board.sortOn);
        Assert.True(inner.GameObject.ActiveSelf);
        Assert.False(f.Board.btnSort.GameObject.GetChild(0).ActiveSelf);
        f.Host.Advance(1f);
        // A second is well past the usual cool-down, so the button is off for good and not merely
        // waiting.
        Assert.False(f.Board.btnSort.Interactable.Value);
        // The middle piece is still missing, so a complete edge must not be taken for a complete
        // puzzle.
        Assert.False(f.Board.puzzleIsComplete);
    }

    [Fact]
    public void The_sweep_lines_single_pieces_up_in_alternating_columns_and_keeps_the_outer_right_one_out_of_the_corner()
    {
        using var f = Board();
        // Makes a group, which the sweep must leave where it is; just the seven remaining singles
        // are moved.
        f.DropNextTo(f.Piece("3-2"), f.Piece("3-1"));
        var grouped = (f.Piece("3-1").BoardPosition, f.Piece("3-2").BoardPosition);
        // Each side counts its own pieces in board order and alternates between an outer column,
        // 15 from the border, and an inner one, 100 from it. On the left 1-1, 1-3, 2-2 and 3-3 get
        // 15, 100, 15 and 100.
        Place(f, "1-1", -300, 200); // left: left + 15
        Place(f, "1-2", 300, -400); // right, first: below the corner line, so (right - 15, -325)
        Place(f, "1-3", -200, 100); // left: left + 100
        Place(f, "2-1", 250, -380); // right, second: right - 100, keeps its y
        Place(f, "2-2", -100, 0); // left: left + 15 again
        Place(f, "2-3", 400, 50); // right: right - 15
        Place(f, "3-3", 0, -200); // as far from both: goes left, left + 100

        f.ClickTool("sweep");
        f.Host.Advance(0.3f);
        var (left, right) = f.Board.PlayAreaX;
        var expected = new Dictionary<string, Vector2>
        {
            ["1-1"] = new(left + 15, 200), ["1-2"] = new(right - 15, -325), ["1-3"] = new(left + 100, 100),
            ["2-1"] = new(right - 100, -380), ["2-2"] = new(left + 15, 0), ["2-3"] = new(right - 15, 50), ["3-3"] = new(left + 100, -200),
        };
        foreach (var (name, at) in expected)
        {
            var p = f.Piece(name).BoardPosition;
            Assert.True(Vector2.Distance(at, new Vector2(p.X, p.Y)) < 0.01f, $"{name} at {p}, expected {at}");
        }
        Assert.Equal(grouped, (f.Piece("3-1").BoardPosition, f.Piece("3-2").BoardPosition));
        Assert.False(f.Board.btnSweep.Interactable.Value);
        f.Host.Advance(0.25f);
        Assert.True(f.Board.btnSweep.Interactable.Value);
    }

    [Fact]
    public void A_sweep_under_the_edge_sort_moves_the_edge_and_sends_the_hidden_pieces_to_the_borders_when_they_return()
    {
        using var f = Board();
        // Left of the middle, so the sweep must choose the left border for it even while it is
        // hidden.
        Place(f, "2-2", -200, 120);
        f.ClickTool("sort");
        f.Host.Advance(0.4f);
        var hidden = f.Piece("2-2");
        var whileHidden = hidden.BoardPosition;

        f.ClickTool("sweep");
        f.Host.Advance(0.3f);
        var (left, right) = f.Board.PlayAreaX;
        Assert.Equal(whileHidden, hidden.BoardPosition); // it stays in the button
        // The sweep changes the position the piece will return to and not the one it has now.
        // Moving the piece itself would pull it out of the button, and its return would undo the
        // sweep.
        Assert.Equal(new Vector3(left + 15, 120, 0), hidden.PrevPosition);
        // Both columns lie within 100 of a border; the extra 0.01 allows for rounding.
        Assert.All(f.Board.edgePieces, p => Assert.True(MathF.Abs(p.BoardPosition.X - left) <= 100.01f || MathF.Abs(p.BoardPosition.X - right) <= 100.01f));

        f.ClickTool("sort");
        f.Host.Advance(0.55f);
        Assert.True(Vector3.Distance(new Vector3(left + 15, 120, 0), hidden.BoardPosition) < 0.01f);
    }

    [Fact]
    public void A_pause_during_a_peek_keeps_the_pieces_out_of_sight_until_the_guide_closes()
    {
        using var f = Board();
        f.ClickTool("guide");
        f.Host.Advance(0.3f);
        f.Click(f.Board.btnPause);
        f.Click(f.Board.pauseScreen!, "resume");
        // Resuming shows the board again, but the pieces belong to the guide as long as it is
        // open, so they must stay hidden.
        Assert.False(f.Board.puzzleMaster.ActiveSelf);
        Assert.True(f.Board.guide.GetChild(1).ActiveSelf);
        // The dimmer is still fading after the resume and has to be gone before the guide's close
        // button is clicked.
        f.LetDimmerFade();
        f.Click(f.Board.guide.GetChild(0));
        f.Host.Advance(0.3f);
        Assert.True(f.Board.puzzleMaster.ActiveSelf);
    }

    [Fact]
    public void A_magnet_join_that_finishes_the_puzzle_during_a_peek_brings_the_pieces_back_for_the_finished_picture()
    {
        using var f = Board(2, 2);
        var anchor = f.Piece("1-1");
        anchor.BoardPosition = Vector3.Zero;
        // These two drags leave 2-2 as the last single piece, so the magnet's next join must
        // finish the puzzle.
        f.DragTo(f.Piece("1-2"), f.Piece("1-2").TargetNextTo(anchor));
        f.DragTo(f.Piece("2-1"), f.Piece("2-1").TargetNextTo(anchor));
        f.Piece("2-2").GameObject.LocalRotation = 0;
        f.ClickTool("guide");
        f.Host.Advance(0.3f);

        f.ClickTool("magnet");
        // Completion happens in the click itself, and it must end the peek at the same moment: the
        // pieces come back and the close button goes, without the player closing the guide.
        Assert.True(f.Board.puzzleIsComplete);
        Assert.True(f.Board.puzzleMaster.ActiveSelf);
        Assert.False(f.Board.guide.GetChild(0).ActiveSelf);
        f.Host.Advance(1.5f);
        Assert.True(f.Board.finalSolutionImage!.ActiveInHierarchy);
    }
}
