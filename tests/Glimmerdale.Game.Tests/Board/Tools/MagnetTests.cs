/*
 * Drives the magnet through its button and through the piece methods autoFitAll and
 * autoFitEdgeOnly, and checks which partner is taken, where the joined pieces end up and what is
 * paid. A test builds a fixture, sets up a few joins or a power piece by hand, triggers the magnet
 * and advances the host's clock past the move or the cool-down. The power piece and the group
 * counter are static on PuzzlePiece and the coins static on PlayerData, so a payment is often
 * checked against a balance read just before the step under test.
 */
using System.Numerics;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board.Tools;

public class MagnetTests
{
    /// <summary>
    /// Settling comes before the layout, so the tests start from the laid-out positions and not
    /// from a scatter still in motion. The half turn matters: a piece found upright afterwards must
    /// have been turned by the magnet.
    /// </summary>
    private static BoardFixture Board(int rows, int cols, int seed = 7, int balance = 20)
    {
        var f = new BoardFixture(rows, cols, seed: seed, balance: balance, prompts: BoardPlayer.SeenEverything);
        f.SettleScatter();
        f.LayOutApart(rotation: 180);
        return f;
    }

    /// <summary>Joins every piece but the ones named to the group of 1-1, by drags.</summary>
    private static void JoinAllBut(BoardFixture f, params string[] left)
    {
        var anchor = f.Piece("1-1");
        anchor.BoardPosition = new Vector3(-100, 30, 0);
        // Each target is the piece's solved place relative to 1-1, even for pieces that do not
        // touch 1-1, so the group grows around one fixed point.
        foreach (var p in f.Board.puzzlePieces)
            if (p != anchor && !left.Contains(p.Name)) f.DragTo(p, p.TargetNextTo(anchor));
    }

    /// <summary>
    /// The pair is picked by chance, so three seeds run and the assertions hold for whichever two
    /// pieces were joined.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_single_pieces_end_upright_in_the_first_group_at_their_solved_place_plus_one_offset(int seed)
    {
        using var f = Board(2, 2, seed);
        f.ClickTool("magnet");
        f.Host.Advance(0.3f);

        var joined = f.Board.puzzlePieces.Where(p => !p.IsSingle).ToList();
        Assert.Equal(2, joined.Count);
        Assert.All(joined, p => Assert.Equal(1, p.MyGroupNumber));
        Assert.All(joined, p => Assert.Equal(0f, p.BoardRotation));
        // The neighbors list holds open partners, so a join must take each piece out of the
        // other's list.
        Assert.DoesNotContain(joined[1], joined[0].neighbors);
        Assert.DoesNotContain(joined[0], joined[1].neighbors);
        // Subtracting the solved position leaves the shift from the solved place. Equal shifts
        // mean the two fit each other, wherever on the board the pair lies.
        var m0 = joined[0].BoardPosition - joined[0].StartPos;
        var m1 = joined[1].BoardPosition - joined[1].StartPos;
        Assert.True(Vector3.Distance(m0, m1) < 0.01f);
        Assert.InRange(m0.X, -125, 125);
        Assert.InRange(m0.Y, -125, 125);
        Assert.Equal(0f, m0.Z);
        Assert.Equal(1, f.World.Audio.CountPlayed("puzzleSnap"));
        // The counter is the number the next group will get: the first group took 1, so it now
        // reads 2.
        Assert.Equal(2, PuzzlePiece.groupNumberCount);
        Assert.Equal(19, PlayerData.getCoinCount());
        Assert.Single(f.Analytics.Custom, e => e.Name == "Puzzle Power" && e.Parameters!.ContainsKey("Magnet"));

        // The cool-down outlasts the move: the button is still off 0.3 s after the click and back
        // on by 0.55 s.
        Assert.False(f.Board.btnAutoFit.Interactable.Value);
        f.Host.Advance(0.25f);
        Assert.True(f.Board.btnAutoFit.Interactable.Value);
    }

    [Fact]
    public void A_piece_whose_only_open_neighbour_is_the_power_piece_has_no_partner()
    {
        using var f = Board(3, 3);
        var s = f.Piece("1-1");
        s.BoardPosition = Vector3.Zero;
        // This join uses up 1-2 and leaves 2-1 as the one open neighbour of 1-1, which the next
        // line makes the power piece.
        f.DropNextTo(f.Piece("1-2"), s);
        PuzzlePiece.PowerPiece = f.Piece("2-1");
        var before = s.BoardPosition;
        Assert.False(s.autoFitAll());
        Assert.False(s.autoFitEdgeOnly());
        Assert.Equal(before, s.BoardPosition);
        Assert.True(f.Piece("2-1").IsSingle);
    }

    [Fact]
    public void When_every_other_piece_fails_the_power_piece_is_joined_and_the_join_that_finishes_the_puzzle_pays_nothing()
    {
        // The ring is done; its side pieces each have only the power piece in the middle left to join.
        using var f = Board(3, 3);
        JoinAllBut(f, "2-2");
        var power = f.Piece("2-2");
        PuzzlePiece.PowerPiece = power;
        var events = BoardPlayer.RecordAppEvents();
        // Read after the drags, so the difference checked below comes from the magnet alone.
        var balance = PlayerData.getCoinCount();

        f.ClickTool("magnet");
        // The puzzle counts as complete as soon as the click is handled, before the 0.3 s in which
        // the piece travels.
        Assert.True(f.Board.puzzleIsComplete);
        Assert.Equal(1, f.World.Audio.CountPlayed("crowdcheer"));
        // One coin goes for the magnet and none comes back for the power piece, which also stays
        // registered as such.
        Assert.Equal(balance - 1, PlayerData.getCoinCount());
        Assert.Empty(events.Named("EarnedCoins"));
        Assert.Equal(0, f.World.Audio.CountPlayed("powerPieceConnected"));
        Assert.Same(power, PuzzlePiece.PowerPiece);

        f.Host.Advance(0.3f);
        Assert.Equal(f.Piece("1-1").MyGroupNumber, power.MyGroupNumber);
        Assert.False(f.Board.btnAutoFit.Interactable.Value); // the cool-down does not bring a finished puzzle's tool back
        f.Host.Advance(3f);
        Assert.True(f.Board.clickToContinue.ActiveSelf);
        Assert.Equal(1, f.World.Audio.CountPlayed("crowdcheer"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void An_edge_only_join_never_takes_a_fresh_interior_partner(int seed)
    {
        using var f = Board(4, 4, seed);
        var s = f.Piece("1-2"); // open: 2-2 (fresh interior), 1-3, 1-1
        Assert.True(s.autoFitEdgeOnly());
        Assert.True(f.Piece("2-2").IsSingle);
        // Which edge neighbour is taken depends on the seed, so it is enough that one of the two
        // is no longer single.
        Assert.False(f.Piece("1-3").IsSingle && f.Piece("1-1").IsSingle);
    }

    /// <summary>
    /// The two drops use up both edge neighbours of 2-2, leaving the interior pieces 3-2 and 2-3.
    /// Both are still single, so the edge-only join has nothing it may take.
    /// </summary>
    [Fact]
    public void A_piece_left_with_only_fresh_interior_neighbours_fails_an_edge_only_join()
    {
        using var f = Board(4, 4);
        var s = f.Piece("2-2");
        s.BoardPosition = Vector3.Zero;
        f.DropNextTo(f.Piece("1-2"), s);
        f.DropNextTo(f.Piece("2-1"), s);
        Assert.Equal(["3-2", "2-3"], s.neighbors.Select(n => n.Name).Order().Reverse());
        Assert.False(s.autoFitEdgeOnly());
        Assert.True(f.Piece("3-2").IsSingle && f.Piece("2-3").IsSingle);
    }

    [Fact]
    public void Under_the_edge_sort_the_magnet_joins_edge_pieces_only()
    {
        using var f = Board(3, 3);
        f.ClickTool("sort");
        f.Host.Advance(0.4f);
        var inner = f.Piece("2-2");
        for (var use = 0; use < 4; use++)
        {
            f.ClickTool("magnet");
            // Waits out the cool-down, since the next round's click needs an enabled button.
            f.Host.Advance(0.55f);
            Assert.True(inner.IsSingle);
            Assert.False(inner.GameObject.ActiveSelf);
        }
        Assert.True(f.Board.edgePieces.Count(p => !p.IsSingle) >= 4);
    }

    [Fact]
    public void A_power_piece_joined_by_the_magnet_stays_and_still_pays_when_joined_by_hand()
    {
        using var f = Board(3, 3);
        var power = f.Piece("1-1");
        PuzzlePiece.PowerPiece = power;
        var balance = PlayerData.getCoinCount();
        // Called on the piece and not through the button, so no coin is spent and an unchanged
        // balance proves that the join paid nothing.
        Assert.True(power.autoFitEdgeOnly());
        f.Host.Advance(0.3f);
        Assert.Same(power, PuzzlePiece.PowerPiece);
        Assert.Equal(balance, PlayerData.getCoinCount());

        // A corner piece has two neighbours and the magnet used one, so exactly one is left.
        var other = power.neighbors.Single();
        // The magnet turned the power piece upright while this one still has its half turn; the
        // rotations must match for the drop to join them.
        other.GameObject.LocalRotation = 0;
        f.DropNextTo(other, power);
        Assert.Equal(balance + 1, PlayerData.getCoinCount());
        Assert.Null(PuzzlePiece.PowerPiece);
    }
}
