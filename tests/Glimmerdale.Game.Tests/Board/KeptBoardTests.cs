/*
 * Runs a game twice over one folder: the first plays a little and leaves through the pause screen,
 * which writes the board to a file, and the second opens the same puzzle and finds it. The first
 * fixture is disposed of before the second opens, so the board passes between them through that
 * file. The tests cover both answers of the continue dialog, to restore the board or to start
 * over, and files that do not read. Open must name the same day each time, since KeptFile builds
 * the file's key from it.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>An unfinished board left through the pause screen, and the same puzzle opened again in a new run.</summary>
public sealed class KeptBoardTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, shared by
    /// the two games within it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "glimmerdale-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Puts back a value the pieces hold statically, so that it does not reach the next test.
        PuzzlePiece.timeOutResetValue();
        // A folder that was never made or is still in use does not fail the test;
        // DirectoryNotFoundException is an IOException too.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The second day of December 2026 on a board of 3 x 4 pieces. The month, the level and the
    /// price are static state, so they are set in beforeLoad, after the fixture's reset and before
    /// the scene reads them.
    /// </summary>
    private BoardFixture Open(int balance = 10, int cost = 0) =>
        new(3, 4, seed: 11, balance: balance, platform: new PlatformServices(GameFolders.Under(_root), FreshGame.EnUs), beforeLoad: () =>
        {
            PlayerData.myMapData = FreshGame.Month("2026-12", ("play", 0, 0), ("play", 0, 0));
            PlayerData.setCurrentLevel("2");
            GameManager.coinsToSubtract = cost;
        });

    /// <summary>Each piece's place, turn and group, the timer and the group count, as the board holds them.</summary>
    private static (Dictionary<string, (Vector3 At, float Turn, int Group, bool Shown)> Pieces, float Time) Board(GameManager board) =>
        (board.puzzlePieces.ToDictionary(p => p.Name, p => (p.BoardPosition, p.BoardRotation, p.MyGroupNumber, p.GameObject.ActiveSelf)),
            board.gameTimer.currentTime);

    private static Button ButtonIn(GameObject dialog, string name) => dialog.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The key names the month and level that Open sets; change them together.
    /// </summary>
    private static string KeptFile(BoardFixture game) => KeptBoards.FileOf(BoardKeeper.PlayerFolder(game.World), "daily:2026-12-2");

    /// <summary>Plays a little: two groups made, one piece turned, six seconds on the clock; then the pause screen's way out.</summary>
    private static (Dictionary<string, (Vector3 At, float Turn, int Group, bool Shown)> Pieces, float Time) PlayAndLeave(BoardFixture game)
    {
        game.SettleScatter();
        game.LayOutApart();
        // Two drops onto 1-1 make one group of three pieces, and 3-4 onto 3-3 makes the second
        // group.
        game.DropNextTo(game.Piece("1-2"), game.Piece("1-1"));
        game.DropNextTo(game.Piece("2-1"), game.Piece("1-1"));
        game.DropNextTo(game.Piece("3-4"), game.Piece("3-3"));
        // A tap without a drag turns the piece, which gives the kept board a turn other than zero.
        game.Host.Tap(game.CanvasOf(game.Piece("2-3")));
        game.Host.Advance(6f);
        // Taken before the pause screen opens, so it is the state that the kept board has to
        // match.
        var before = Board(game.Board);
        Assert.Contains(before.Pieces.Values, p => p.Turn != 0);
        // Group 0 means that a piece is in no group, so it is left out of the count.
        Assert.Equal(2, before.Pieces.Values.Where(p => p.Group != 0).Select(p => p.Group).Distinct().Count());

        // The pause screen has to be open before its button can be clicked; the frame after the
        // click carries out the exit.
        game.Board.Pause.OnSelectPause(game.Board.btnPause);
        ButtonIn(game.Board.Pause.pauseScreen!, "backToCalendar").Click();
        game.Host.Frame();
        return before;
    }

    [Fact]
    public void Continue_restores_the_board_exactly_charges_nothing_and_the_timer_goes_on_from_its_count()
    {
        (Dictionary<string, (Vector3 At, float Turn, int Group, bool Shown)> Pieces, float Time) left;
        string file;
        using (var first = Open())
        {
            left = PlayAndLeave(first);
            file = KeptFile(first);
            Assert.True(File.Exists(file));
            if (!OperatingSystem.IsWindows())
            {
                // The file is readable and writable by its owner alone, and its folder is closed
                // to others. Windows has no such modes, so the check is skipped there.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(file)!));
            }
        }

        // A replay's price stands for the new board; the kept one was paid for when it was opened.
        using var again = Open(balance: 10, cost: 3);
        var dialog = again.Board.Keeper.continueDialog!;
        again.Host.Advance(0.5f);
        Assert.True(dialog.ActiveInHierarchy);
        // No piece is placed until the player has chosen.
        Assert.Empty(again.Board.puzzlePieces);
        ButtonIn(dialog, "continue").Click();
        again.Host.Advance(0.2f);

        var now = Board(again.Board);
        // Compared for exact equality: the clock must not have moved while the dialog was open or
        // the board was being restored.
        Assert.Equal(left.Time, now.Time);
        foreach (var (name, was) in left.Pieces)
        {
            var (at, turn, group, shown) = now.Pieces[name];
            Assert.True(Vector3.Distance(was.At, at) < 0.01f, $"{name} at {at}, kept at {was.At}");
            Assert.Equal((was.Turn, was.Group, was.Shown), (turn, group, shown));
        }
        // Still 10 and not 7: the price of 3 was not taken, and the next check shows that it was
        // cleared as well, so it cannot be charged later.
        Assert.Equal(10, PlayerData.getCoinCount());
        Assert.Equal(0, GameManager.coinsToSubtract);

        // The timer goes on from the kept count once the bars are in, and the groups hold together when dragged.
        again.Host.Advance(2.05f);
        Assert.Equal(left.Time + 1, again.Board.gameTimer.currentTime);
        var root = again.Piece("1-1");
        again.DragTo(root, new Vector2(0, 0));
        // The target is worked out from where 1-1 lies after the drag, so 1-2 matches it only if
        // it moved along with its group.
        Assert.True(Vector2.Distance(again.Piece("1-2").TargetNextTo(root), new Vector2(again.Piece("1-2").BoardPosition.X, again.Piece("1-2").BoardPosition.Y)) < 0.01f);
        Assert.Equal(root.BoardRotation, again.Piece("2-1").BoardRotation);
    }

    [Fact]
    public async Task Start_over_drops_the_kept_board_scatters_afresh_and_charges_the_entry()
    {
        string file;
        using (var first = Open())
        {
            PlayAndLeave(first);
            file = KeptFile(first);
        }
        using var again = Open(balance: 10, cost: 3);
        again.Host.Advance(0.5f);
        ButtonIn(again.Board.Keeper.continueDialog!, "startOver").Click();
        // Checked with no frame in between: the click itself removes the file.
        Assert.False(File.Exists(file));
        again.SettleScatter();
        // The balance of 10 less the entry price of 3.
        Assert.Equal(7, PlayerData.getCoinCount());
        Assert.All(again.Board.puzzlePieces, p => Assert.Equal(0, p.MyGroupNumber));
        Assert.True(again.Board.gameTimer.IsRunning);

        // Played on, the new board is kept within the second; finished, it is kept no longer.
        again.LayOutApart();
        again.Host.Advance(1.1f);
        await again.Board.Keeper.Written; // written off the frame thread
        Assert.True(File.Exists(file));
        // Finishing the puzzle is what removes the new file, so the file has to be seen to exist
        // first.
        again.SolveByDragging();
        Assert.True(again.Board.puzzleIsComplete);
        again.Host.Advance(1.5f);
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("another version")]
    [InlineData("another puzzle's pieces")]
    public void A_kept_board_that_does_not_read_is_ignored_with_one_log_line_and_the_puzzle_starts_afresh(string fault)
    {
        string file;
        using (var first = Open())
        {
            PlayAndLeave(first);
            file = KeptFile(first);
        }
        var text = File.ReadAllText(file);
        // Each fault breaks a different condition: half the text is not complete JSON, version 99
        // is not the one written, and a piece 9-9 does not exist on a board of 3 x 4. The last arm
        // serves the third case.
        File.WriteAllText(file, fault switch
        {
            "damaged" => text[..(text.Length / 2)],
            "another version" => text.Replace("\"Version\":1", "\"Version\":99", StringComparison.Ordinal),
            _ => text.Replace("\"1-1\"", "\"9-9\"", StringComparison.Ordinal),
        });

        // Has to start before the game opens, since the kept board is read while the scene starts.
        using var log = Log.Capture();
        using var again = Open();
        again.SettleScatter();
        var lines = log.Lines.Where(l => l.Text.Contains("kept board", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("does not read", lines[0].Text, StringComparison.Ordinal);
        // With nothing to continue, the dialog stays closed and the puzzle starts without an
        // answer from the player.
        Assert.False(again.Board.Keeper.continueDialog!.ActiveSelf);
        // All 3 x 4 pieces are there, so nothing of the rejected file was used in part.
        Assert.Equal(12, again.Board.puzzlePieces.Count);
        Assert.True(again.Board.gameTimer.IsRunning);
    }
}
