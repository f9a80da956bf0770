/*
 * Loads boards of several sizes through BoardFixture and checks what loading and the scatter leave
 * behind: the grid, the piece lists, the places of the pieces, the timer, the buttons and the
 * coins. Game time passes where a test calls Host.Advance, so asserts placed before the first
 * Advance see the board as it was loaded. The player's data and the coins still owed are static,
 * so a test that needs other values hands them to the fixture as a balance or a beforeLoad action.
 */
using System.Numerics;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board;

public class BoardSetupTests
{
    /// <summary>
    /// Interior pieces number (rows - 2) * (cols - 2) and the edge takes the rest: 3 x 4 gives 1 *
    /// 2 = 2 and 12 - 2 = 10. A 2 x 2 board has no interior at all.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, 4)]
    [InlineData(3, 4, 2, 10)]
    [InlineData(6, 8, 24, 24)]
    public void The_grid_is_read_from_the_names(int rows, int cols, int interior, int edge)
    {
        using var f = new BoardFixture(rows, cols);
        Assert.Equal(rows, f.Board.MaxRow);
        Assert.Equal(cols, f.Board.MaxCol);
        Assert.Equal(rows * cols, f.Board.puzzlePieces.Count);
        Assert.Equal(interior, f.Board.interiorPieces.Count);
        Assert.Equal(edge, f.Board.edgePieces.Count);
        // Holds the flag to the neighbour count in both directions: four neighbours mean interior,
        // fewer mean edge.
        Assert.All(f.Board.puzzlePieces, p => Assert.Equal(p.MaxNeighbors == 4, p.interiorPiece));
    }

    [Fact]
    public void Neighbour_lists_follow_the_grid_whatever_the_child_order()
    {
        // Yields the cells from the last to the first, so the children are created in the opposite
        // order to the default board.
        static IEnumerable<(int, int)> Reversed(int rows, int cols) =>
            (from r in Enumerable.Range(1, rows) from c in Enumerable.Range(1, cols) select (r, c)).Reverse();
        using var inOrder = new BoardFixture(3, 4);
        var expected = inOrder.Board.puzzlePieces.ToDictionary(p => p.Name, p => p.neighbors.Select(n => n.Name).ToArray());
        using var reversed = new BoardFixture(3, 4, order: Reversed);
        foreach (var p in reversed.Board.puzzlePieces)
            Assert.Equal(expected[p.Name], p.neighbors.Select(n => n.Name).ToArray());
        // Names are row-column, and the lists run above, below, right, left, leaving out sides
        // that fall off the grid: 1-2 has nothing above it, 3-4 nothing below or to the right.
        Assert.Equal(["2-2", "1-3", "1-1"], expected["1-2"]);
        Assert.Equal(["1-3", "3-3", "2-4", "2-2"], expected["2-3"]);
        Assert.Equal(["2-4", "3-3"], expected["3-4"]);
        // Sorted before comparing, so this checks which pieces are interior and not their order.
        Assert.Equal(["2-2", "2-3"], reversed.Board.interiorPieces.Select(p => p.Name).OrderBy(n => n).ToArray());
    }

    /// <summary>
    /// A point is moved when x is over 450 and y is under -250, both strictly, so (450, -300)
    /// stays. The flag picks the axis: false lifts y to -250, true pulls x back to 450.
    /// </summary>
    [Theory]
    [InlineData(480, -300, false, 480, -250, true)]
    [InlineData(470, -260, true, 450, -260, false)]
    [InlineData(490, -310, false, 490, -250, true)]
    [InlineData(450, -300, false, 450, -300, false)]
    [InlineData(100, 100, true, 100, 100, true)]
    public void Scattered_points_keep_out_of_the_lower_right_corner(float x, float y, bool flag, float ex, float ey, bool eflag)
    {
        var f = flag;
        // The flag flips on each corrected point and is left alone otherwise, so successive corner
        // points go alternately to the two sides of the corner.
        var (rx, ry) = GameManager.ScatterPoint(x, y, ref f);
        Assert.Equal((ex, ey, eflag), (rx, ry, f));
    }

    [Fact]
    public void Pieces_turn_and_fly_out_and_the_timer_starts_two_seconds_after_the_scatter()
    {
        using var f = new BoardFixture(6, 8);
        // At load every piece stands at its solved place; turns are set at once.
        Assert.All(f.Board.puzzlePieces, p => Assert.Contains(p.GameObject.LocalRotation, new[] { 0f, 90f, 180f, 270f }));
        Assert.All(f.Board.puzzlePieces, p => Assert.Equal(p.StartPos, p.BoardPosition));
        Assert.False(f.Board.gameTimer.IsRunning);
        Assert.False(f.Board.btnRotate.Interactable.Value);

        // The two steps bracket the two-second mark: 1.9 s is still too early, 2.1 s is past it.
        f.Host.Advance(1.9f);
        Assert.False(f.Board.gameTimer.IsRunning);
        f.Host.Advance(0.2f);
        Assert.True(f.Board.gameTimer.IsRunning);
        // One more second lets the flights land, so the places read below are final ones.
        f.Host.Advance(1.0f);

        Assert.True(f.Board.btnRotate.Interactable.Value);
        Assert.True(f.Board.btnPause.Interactable.Value);
        foreach (var p in f.Board.puzzlePieces)
        {
            var pos = p.BoardPosition;
            Assert.InRange(pos.X, -500, 499);
            Assert.InRange(pos.Y, -320, 319);
            Assert.False(pos.X > 450 && pos.Y < -250, $"{p.Name} landed in the corner at {pos}");
            Assert.Equal(Vector3.One, p.GameObject.LocalScale);
        }
        Assert.Equal(1, f.World.Audio.CountPlayed("levelstart"));
        Assert.Equal(1, f.World.Audio.CountPlayed("puzzleWhoosh"));
        Assert.Equal(2, f.World.Audio.CountPlayed("dialogBounceIn"));
    }

    [Fact]
    public void The_entry_cost_is_charged_once_before_the_first_frame()
    {
        // The debt is set before the load because loading is what charges it: 10 - 3 = 7.
        using (var f = new BoardFixture(2, 2, balance: 10, beforeLoad: () => GameManager.coinsToSubtract = 3))
        {
            Assert.Equal(7, PlayerData.getCoinCount());
            Assert.Equal(0, GameManager.coinsToSubtract);
            Assert.Equal("7", f.Board.CoinCount.Content);
        }
        // A debt of 3 left standing in the static field would bring this second board down to 4.
        using (new BoardFixture(2, 2, balance: 7))
            Assert.Equal(7, PlayerData.getCoinCount());
    }

    [Fact]
    public void The_coin_counter_uses_thousands_separators()
    {
        using var f = new BoardFixture(2, 2, balance: 1234);
        // The culture changes after the counter was first written, so the display has to be
        // updated again to show it.
        f.World.Platform.Culture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        f.Board.updateCoinDisplay();
        Assert.Equal("1,234", f.Board.CoinCount.Content);
    }

    [Fact]
    public void A_badly_named_piece_stops_the_setup()
    {
        // Cell (0, 1) takes the place of (2, 1). Rows count from 1, so this name fits no cell.
        using var f = new BoardFixture(2, 2, order: (_, _) => [(1, 1), (1, 2), (0, 1), (2, 2)]);
        Assert.NotNull(f.Board.SetupError);
        // Three seconds is well past the usual start of the timer, so a stopped timer here was not
        // merely early.
        f.Host.Advance(3f);
        Assert.False(f.Board.gameTimer.IsRunning);
        Assert.Equal(0, f.World.Audio.CountPlayed("levelstart"));
    }
}
