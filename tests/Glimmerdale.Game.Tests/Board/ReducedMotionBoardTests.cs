/*
 * Checks that with reduced motion the fly-out, the edge sort and the sweep fade pieces instead of
 * flying them, and still leave them where a flight would. `Open` builds a board with the setting
 * on or off, and the tests step its clock to a point inside a move, then past its end, reading
 * position and alpha at both. The first test runs a flying and a fading board side by side, so the
 * flight itself supplies the expected places and timer values.
 */
using System.Numerics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Board.Tools;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>With reduced motion the board's own moves fade out and in at the new place, on the same timings.</summary>
public sealed class ReducedMotionBoardTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("reduced-motion-board-").FullName;
    /// <summary>
    /// Numbers a subfolder for each board, so that two boards open in one test do not share
    /// preferences.
    /// </summary>
    private int _runs;

    public void Dispose()
    {
        PuzzlePiece.timeOutResetValue();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private BoardFixture Open(bool reduced, int rows = 3, int cols = 3)
    {
        var platform = new PlatformServices(GameFolders.Under(Path.Combine(_root, (_runs++).ToString(System.Globalization.CultureInfo.InvariantCulture))),
            FreshGame.EnUs);
        // Must be set before the fixture is built, because the board's fly-out runs from its
        // opening without further prompting.
        platform.Preferences.SetInt(AccessSettings.MotionKey, reduced ? 1 : 0);
        return new BoardFixture(rows, cols, balance: 20, prompts: BoardPlayer.SeenEverything, platform: platform);
    }

    private static float Alpha(PuzzlePiece p) => p.GameObject.GetComponent<Graphic>()!.Color.A;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

    [Fact]
    public void The_fly_out_fades_the_pieces_out_and_in_at_the_places_a_flight_takes_them_to_with_the_timer_on_time()
    {
        using var flown = Open(reduced: false);
        using var faded = Open(reduced: true);
        var starts = faded.Board.puzzlePieces.ToDictionary(p => p.Name, p => p.BoardPosition);
        // A quarter into the move (after its delay): a flight is under way, a fade has not moved anything yet.
        foreach (var f in new[] { flown, faded }) f.Host.Advance(GameManager.ScatterDelaySeconds + GameManager.ScatterFlightSeconds / 4 + 0.02f);
        Assert.All(faded.Board.puzzlePieces, p =>
        {
            Assert.True(Near(starts[p.Name], p.BoardPosition), $"{p.Name} moved during its fade");
            // A loose range is enough: the piece must be visibly fading, neither untouched nor
            // gone, whatever the exact curve.
            Assert.InRange(Alpha(p), 0.2f, 0.95f);
        });
        // One displaced piece proves that the flights are under way; not every piece needs to have
        // left its start by now.
        Assert.Contains(flown.Board.puzzlePieces, p => !Near(starts[p.Name], p.BoardPosition));
        Assert.All(flown.Board.puzzlePieces, p => Assert.Equal(1f, Alpha(p)));

        foreach (var f in new[] { flown, faded }) f.SettleScatter();
        // Landing places are compared by name across two separate boards, which works only while
        // both scatter their pieces to the same places. A scatter that differed from board to
        // board would break this test.
        var landed = flown.Board.puzzlePieces.ToDictionary(p => p.Name, p => p.BoardPosition);
        Assert.All(faded.Board.puzzlePieces, p =>
        {
            Assert.True(Near(landed[p.Name], p.BoardPosition), $"{p.Name} at {p.BoardPosition}, a flight lands at {landed[p.Name]}");
            Assert.Equal(1f, Alpha(p));
        });
        Assert.Equal(flown.Board.gameTimer.IsRunning, faded.Board.gameTimer.IsRunning);
        Assert.Equal(flown.Board.gameTimer.currentTime, faded.Board.gameTimer.currentTime, 3);
    }

    [Fact]
    public void The_edge_sort_fades_its_pieces_away_and_back_and_the_sweep_fades_them_into_their_columns()
    {
        // A 4 x 4 board has inner pieces such as 2-2 and 3-3, which touch no border and are
        // therefore the ones the edge sort puts away.
        using var f = Open(reduced: true, 4, 4);
        f.SettleScatter();
        f.LayOutApart();
        var fresh = new[] { f.Piece("2-2"), f.Piece("3-3") };
        var before = fresh.Select(p => p.BoardPosition).ToArray();

        f.ClickTool("sort");
        f.Host.Advance(BoardTools.SortFlightSeconds / 4);
        Assert.All(fresh, p => Assert.InRange(Alpha(p), 0.05f, 0.95f));
        Assert.True(Near(before[0], fresh[0].BoardPosition));
        f.Host.Advance(0.32f);
        // Put away as a flight leaves them, and whole again for when they come back.
        Assert.All(fresh, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(fresh, p => Assert.Equal(1f, Alpha(p)));

        // The same button brings the pieces back to the positions they had before the sort.
        f.ClickTool("sort");
        f.Host.Advance(BoardTools.SortReturnSeconds + 0.05f);
        for (var i = 0; i < fresh.Length; i++)
        {
            Assert.True(Near(before[i], fresh[i].BoardPosition), $"{fresh[i].Name} did not come back");
            Assert.Equal(1f, Alpha(fresh[i]));
        }

        var swept = f.Piece("1-2");
        var from = swept.BoardPosition;
        f.ClickTool("sweep");
        f.Host.Advance(BoardTools.SweepFlightSeconds / 4);
        Assert.True(Near(from, swept.BoardPosition));
        Assert.True(Alpha(swept) < 1);
        // With the quarter above this makes 1.25 times the sweep's duration, so the fade has
        // ended.
        f.Host.Advance(BoardTools.SweepFlightSeconds);
        var (left, right) = f.Board.PlayAreaX;
        // Either side will do, as long as the piece lies within 100 units of an edge of the play
        // area; the extra 0.01 absorbs rounding.
        Assert.True(MathF.Abs(swept.BoardPosition.X - left) <= 100.01f || MathF.Abs(swept.BoardPosition.X - right) <= 100.01f,
            $"swept to {swept.BoardPosition}");
        Assert.Equal(1f, Alpha(swept));
    }

    [Fact]
    public void A_piece_joined_during_its_fade_is_shown_whole_at_once()
    {
        using var f = Open(reduced: true);
        f.Host.Advance(GameManager.ScatterDelaySeconds + GameManager.ScatterFlightSeconds / 4);
        var piece = f.Piece("1-1");
        Assert.True(Alpha(piece) < 1);
        // Called directly on a lone piece in mid-fade: joining has to end the fade and restore
        // full alpha in the same call, without waiting for a frame.
        piece.JoinPieceGroups();
        Assert.Equal(1f, Alpha(piece));
        // Runs out the rest of the fly-out, to show that no leftover of the fade dims the piece
        // again.
        f.SettleScatter();
        Assert.Equal(1f, Alpha(piece));
    }
}
