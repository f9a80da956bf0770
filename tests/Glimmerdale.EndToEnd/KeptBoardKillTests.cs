using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Glimmerdale.BoardChild;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Board;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>A board in a process of its own, killed with SIGKILL in the middle of a drag; the game started again over the same folder.</summary>
public sealed class KeptBoardKillTests(ITestOutputHelper output)
{
    [SkippableFact]
    public async Task A_board_killed_mid_drag_continues_as_it_was_last_kept()
    {
        Skip.If(OperatingSystem.IsWindows(), "the kill is SIGKILL");
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-kill-" + Guid.NewGuid().ToString("N"));
        var lines = new StringBuilder();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerdale.BoardChild.dll"), folder }) psi.ArgumentList.Add(a);
        string Log() { lock (lines) return lines.ToString(); }
        try
        {
            using (var child = Process.Start(psi)!)
            {
                child.OutputDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
                child.ErrorDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                // Two boards landed after the drag began: at least one was written while the piece was held.
                var waited = Stopwatch.StartNew();
                while (!(Log().Contains("DRAGGING", StringComparison.Ordinal) && KeptSinceDrag(Log()) >= 2) && !child.HasExited
                       && waited.Elapsed < TimeSpan.FromSeconds(90))
                    await Task.Delay(20);
                Assert.False(child.HasExited, "the board's process ended by itself:\n" + Log());
                Assert.True(KeptSinceDrag(Log()) >= 2, "no board was kept during the drag:\n" + Log());
                child.Kill(); // SIGKILL: nothing of the game runs after it
                await child.WaitForExitAsync();
            }
            output.WriteLine(Log());

            var drag = Log().Split('\n').First(l => l.StartsWith("DRAGGING", StringComparison.Ordinal)).Trim().Split(' ');
            var (held, heldFrom) = (drag[1], new Vector2(float.Parse(drag[2], CultureInfo.InvariantCulture), float.Parse(drag[3], CultureInfo.InvariantCulture)));

            // The file the kill left is whole, and it holds the piece where the drag had it.
            var file = KeptBoards.FileOf(KeptBoards.Folder(new Engine.Platform.PlatformServices(Engine.Platform.GameFolders.Under(folder)), null),
                KeptBoardGame.Puzzle);
            var kept = JsonSerializer.Deserialize<KeptBoard>(File.ReadAllBytes(file))!;
            var keptHeld = kept.Pieces.Single(p => p.Name == held);
            Assert.True(Vector2.Distance(heldFrom, new Vector2(keptHeld.X, keptHeld.Y)) > 50, $"{held} kept at {keptHeld.X},{keptHeld.Y}, the drag began at {heldFrom}");
            Assert.True(kept.Time >= 4);
            Assert.Equal(2, kept.Pieces.Where(p => p.Group != 0).Select(p => p.Group).Distinct().Count());

            // Started again: the puzzle offers to continue, and continuing lays out exactly the kept board.
            var game = new KeptBoardGame(folder);
            game.Host.Advance(0.5f);
            var dialog = game.Board.Keeper.continueDialog!;
            Assert.True(dialog.ActiveInHierarchy, "no offer to continue");
            dialog.Find("continue")!.GetComponent<Engine.UI.Button>()!.Click();
            game.Host.Advance(0.2f);
            Assert.Equal(kept.Time, game.Board.gameTimer.currentTime);
            foreach (var k in kept.Pieces)
            {
                var p = game.Piece(k.Name);
                Assert.True(Vector2.Distance(new Vector2(k.X, k.Y), new Vector2(p.BoardPosition.X, p.BoardPosition.Y)) < 0.01f, $"{k.Name} at {p.BoardPosition}, kept at {k.X},{k.Y}");
                Assert.Equal((k.Turn, k.Group), (p.BoardRotation, p.MyGroupNumber));
            }
            // The groups are whole again: their members hang on one root each.
            foreach (var group in game.Board.puzzlePieces.Where(p => !p.IsSingle).GroupBy(p => p.MyGroupNumber))
                Assert.Single(group.Select(p => p.Root).Distinct());
            Assert.Equal(GameManager.FormatTime(kept.Time), game.Board.timerText.Content);
            PuzzlePiece.timeOutResetValue();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static int KeptSinceDrag(string log)
    {
        var at = log.IndexOf("DRAGGING", StringComparison.Ordinal);
        return at < 0 ? 0 : log[at..].Split('\n').Count(l => l.StartsWith("KEPT", StringComparison.Ordinal));
    }
}
