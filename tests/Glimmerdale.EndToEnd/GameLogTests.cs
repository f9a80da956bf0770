/*
 * Runs GameLog against real files in a temporary folder and reads back what it left there. The
 * tests cover which levels reach the console, the move of a large old log to ".1" with a cap on
 * one run, and the file modes on Unix. Each log is disposed before its file is read. Where a test
 * swaps the console writers, which belong to the whole process, a finally block puts them back.
 */
using Glimmerdale.Engine.Core;

namespace Glimmerdale.EndToEnd;

public class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own. The path is only
    /// chosen here; where a test does not create the folder, GameLog has to.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glimmerdale-log-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTimeOffset Start = new(2026, 12, 25, 9, 30, 0, TimeSpan.Zero);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_running_account_goes_to_the_file_and_only_warnings_reach_the_terminal()
    {
        var path = Path.Combine(_folder, "game.log");
        var terminal = new StringWriter();
        var errors = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(terminal);
        Console.SetError(errors);
        try
        {
            using var log = new GameLog(path, verbose: false, Start);
            log.Write(LogLevel.Info, "Successful Upload account data");
            log.Write(LogLevel.Warning, "quit: 1 saves had no answer");
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        var lines = File.ReadAllLines(path);
        Assert.StartsWith("--- Glimmerdale started 2026-12-25 09:30:00", lines[0]);
        Assert.EndsWith(" Successful Upload account data", lines[1]);
        Assert.EndsWith(" [Warning] quit: 1 saves had no answer", lines[2]);
        Assert.Equal("", terminal.ToString());
        Assert.Equal("[Warning] quit: 1 saves had no answer", errors.ToString().Trim());
    }

    [Fact]
    public void A_big_old_log_is_kept_once_and_one_run_cannot_grow_the_file_without_end()
    {
        var path = Path.Combine(_folder, "game.log");
        Directory.CreateDirectory(_folder);
        // One byte past the limit, as each x takes one byte in UTF-8; the same length is looked
        // for in the ".1" file afterwards.
        File.WriteAllText(path, new string('x', (int)GameLog.RotateAbove + 1));
        var line = new string('y', 1000);
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            using var log = new GameLog(path, verbose: false, Start);
            // At 1000 characters a line this offers twice the run's allowance, before anything
            // GameLog adds to a line, so the cap must be reached.
            for (var i = 0; i < 2 * GameLog.MaxBytesPerRun / line.Length; i++) log.Write(LogLevel.Info, line);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.Equal(GameLog.RotateAbove + 1, new FileInfo(path + ".1").Length);
        // The size need not meet the cap exactly: with 1000-character lines it may end up to 2000
        // bytes short, or up to 200 over, which leaves room for the notice checked next.
        Assert.InRange(new FileInfo(path).Length, GameLog.MaxBytesPerRun - 2000, GameLog.MaxBytesPerRun + 200);
        Assert.StartsWith("--- log limit reached", File.ReadLines(path).Last());
    }

    [SkippableFact]
    public void The_log_is_the_players_alone_new_or_left_wider_by_an_older_version()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var path = Path.Combine(_folder, "game.log");
        using (new GameLog(path, verbose: false, Start)) { }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        const UnixFileMode wide = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // Both files exist with wide modes before the log opens, so creating new files with the
        // right mode is not enough: these two must be narrowed as well.
        File.WriteAllText(path + ".1", "an older run");
        File.SetUnixFileMode(path, wide);
        File.SetUnixFileMode(path + ".1", wide);
        using (var log = new GameLog(path, verbose: false, Start)) log.Write(LogLevel.Info, "signed in as ann@example.com");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path + ".1"));
    }
}
