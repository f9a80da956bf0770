/*
 * Follows a puzzle from its last join to the score screen and checks the conditions that lead
 * there. Most tests settle the scatter first, then either solve the board by dragging or edit the
 * open neighbour lists and call the board's checks directly. A piece's neighbors list holds those
 * it has yet to join, so emptying it stands for joining. After completion the effects play out
 * over time, and each Host.Advance stops at a stage whose objects should or should not be visible.
 */
using System.Numerics;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board;

public class CompletionTests
{
    [Fact]
    public void Solving_a_daily_puzzle_runs_the_completion_once_and_shows_the_finished_picture_then_the_prompt()
    {
        using var f = new BoardFixture(3, 3);
        f.SettleScatter();
        // The count is static, so the test measures the change and not an absolute number.
        var before = PlayerData.puzzleCount;
        f.SolveByDragging();

        Assert.True(f.Board.puzzleIsComplete);
        Assert.True(f.Board.edgeConnected);
        Assert.Empty(f.Board.activeList);
        Assert.Equal(before + 1, PlayerData.puzzleCount);
        Assert.Equal(1, f.World.Audio.CountPlayed("crowdcheer"));
        Assert.True(f.Board.blockerImage.ActiveSelf);
        Assert.False(f.Board.gameTimer.IsRunning);
        Assert.All(f.Board.boostBtns, b => Assert.False(b.Interactable.Value));
        Assert.Contains("tutorial", PlayerData.myAccountData!.prompts);

        // 0.5 s: the picture glides upright into place; the finished picture fades in over it.
        f.Host.Advance(1.4f);
        var first = f.Board.puzzlePieces[0];
        Assert.Equal(0f, first.GameObject.Rotation);
        foreach (var p in f.Board.puzzlePieces)
            Assert.True(Vector3.Distance(p.StartPos, p.BoardPosition) < 0.01f, $"{p.Name} at {p.BoardPosition}, solved {p.StartPos}");
        var solution = f.Board.finalSolutionImage!;
        Assert.Same(f.Board.puzzleMaster, solution.Parent);
        // The zero point in the puzzle master's own space means the finished picture is centred on
        // it, wherever the master stands.
        Assert.Equal(Vector2.Zero, f.Board.puzzleMaster.InverseTransformPoint(new Vector2(solution.Position.X, solution.Position.Y)));
        Assert.Equal(1f, solution.GetComponent<Engine.UI.Graphic>()!.Color.A, 3);
        // A daily puzzle still has its text to show at this moment, so the prompt has to wait.
        Assert.False(f.Board.clickToContinue.ActiveSelf);

        // Daily: the day's text fades in first, then the prompt.
        f.Host.Advance(1.6f);
        Assert.True(f.Board.guideText.ActiveSelf);
        Assert.True(f.Board.clickToContinue.ActiveSelf);
        Assert.Equal(1, f.World.Audio.CountPlayed("ConfettiCannon"));

        // The prompt takes a click at the middle of the canvas, away from any particular button,
        // and gives way to the score screen.
        f.Host.Click(Vector2.Zero);
        Assert.False(f.Board.clickToContinue.ActiveSelf);
        Assert.True(f.Board.scoreScreen!.ActiveSelf);
        Assert.True(f.Board.greyBack.ActiveSelf);

        // Later clean-ups find the flag set: nothing runs twice.
        foreach (var p in f.Board.puzzlePieces) p.cleanUpNeighbors();
        f.Board.checkIfPuzzleComplete();
        Assert.Equal(1, f.World.Audio.CountPlayed("crowdcheer"));
        Assert.Equal(before + 1, PlayerData.puzzleCount);
    }

    [Fact]
    public void A_bonus_puzzle_counts_nothing_but_still_grants_the_first_tutorial_and_skips_the_text()
    {
        using var f = new BoardFixture(2, 2, bonus: true);
        f.SettleScatter();
        // Read after the scatter and before the solving, so only completion could change it.
        var before = PlayerData.puzzleCount;
        f.SolveByDragging();
        Assert.True(f.Board.puzzleIsComplete);
        Assert.Equal(before, PlayerData.puzzleCount);
        Assert.Contains("tutorial", PlayerData.myAccountData!.prompts);
        // The same 1.4 s that leaves a daily puzzle without its prompt is enough here, because no
        // text comes first.
        f.Host.Advance(1.4f);
        Assert.True(f.Board.clickToContinue.ActiveSelf);
        Assert.False(f.Board.guideText.ActiveSelf);
    }

    [Fact]
    public void The_edge_is_complete_when_every_side_piece_has_two_of_its_three_neighbours()
    {
        using var f = new BoardFixture(3, 3);
        f.SettleScatter();
        // Everything but the link between 1-2 and 1-1 is made: 1-2 still has 1-1 open, yet counts as done,
        // while 1-1 (a corner) stays open.
        foreach (var p in f.Board.edgePieces) p.neighbors.RemoveAll(n => !(p.Name == "1-1" && n.Name == "1-2") && !(p.Name == "1-2" && n.Name == "1-1"));
        // On a 3 x 3 board 1-2 touches 1-1, 1-3 and the interior 2-2. A side piece may keep one
        // neighbour open, which lets the edge count as closed before the interior is joined; a
        // corner may keep none.
        f.Board.checkAllEdgeConnected();
        Assert.False(f.Board.edgeConnected);
        // Only the corner's list is cleared. 1-2 still lists 1-1, which shows that one open
        // neighbour is accepted on a side piece.
        f.Piece("1-1").neighbors.Clear();
        f.Board.checkAllEdgeConnected();
        Assert.True(f.Board.edgeConnected);
        // With the edge finished there is nothing left to sort, so the tool is switched off.
        Assert.False(f.Board.btnSort.Interactable.Value);
    }

    [Fact]
    public void A_two_by_two_puzzle_disables_the_edge_sort_at_the_first_interior_test()
    {
        using var f = new BoardFixture(2, 2);
        f.SettleScatter();
        Assert.True(f.Board.btnSort.Interactable.Value);
        // With no interior pieces the test has nothing open to find, so it passes on its first
        // call, though no piece has been joined.
        f.Board.checkAllInteriorConnected();
        Assert.False(f.Board.btnSort.Interactable.Value);
    }

    [Fact]
    public void A_puzzle_finished_before_its_timer_was_due_never_starts_the_timer()
    {
        using var f = new BoardFixture(2, 2);
        // Half a second is before the timer's start at two seconds, and the pieces are still close
        // enough to join where they stand.
        f.Host.Advance(0.5f);
        // Pieces join only at equal turns, so the turns given at load have to be undone first.
        foreach (var p in f.Board.puzzlePieces) p.GameObject.LocalRotation = 0;
        foreach (var p in f.Board.puzzlePieces) p.checkForCloseNeighbors(true, null);
        Assert.True(f.Board.puzzleIsComplete);
        // Carries the clock to 3.5 s, past the moment when the start was due; a start left pending
        // would show here.
        f.Host.Advance(3f);
        Assert.False(f.Board.gameTimer.IsRunning);
        Assert.Equal(0, f.Board.gameTimer.lastRoundTime);
    }

    [Fact]
    public void A_player_below_three_coins_sees_no_replay_button()
    {
        // Two coins is the highest balance below the limit of three.
        using var f = new BoardFixture(2, 2, balance: 2);
        f.SettleScatter();
        f.SolveByDragging();
        f.Host.Advance(0.6f);
        Assert.False(f.Board.replayButton!.ActiveSelf);
    }
}
