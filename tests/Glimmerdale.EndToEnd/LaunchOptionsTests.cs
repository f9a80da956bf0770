/*
 * Checks LaunchOptions.Parse on its own, one command line per case, without starting a game. A
 * null error means the line must parse without throwing; otherwise the text is how the exception's
 * message must begin.
 */
namespace Glimmerdale.EndToEnd;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData("--puzzle 6x8", null)]
    [InlineData("--puzzle 1x8", "--puzzle takes")]
    [InlineData("--puzzle 60x60", "--puzzle takes")]
    [InlineData("--month 2026-12 --day 23", null)]
    [InlineData("--month 2026-11 --day 31", "2026-11 has no day 31.")]
    [InlineData("--day 3", "--day goes with --month.")]
    [InlineData("--month 2026-13 --day 1", "--month takes")]
    [InlineData("--server http://10.0.0.5:5080", "--server must use https")]
    [InlineData("--server https://puzzles.example.org", null)]
    [InlineData("--server http://127.0.0.1:5080", null)]
    [InlineData("--quit-after -1", "--quit-after takes")]
    [InlineData("--frobnicate", "Unknown option")]
    [InlineData("--notification bonusPuzzle", null)]
    [InlineData("--notification derediAdventure", null)]
    [InlineData("--notification coins", "--notification takes")]
    [InlineData("--tour /tmp/t --data /tmp/d --seed 3", null)]
    [InlineData("--tour /tmp/t --puzzle 6x8", "--tour makes its own way")]
    [InlineData("--tour /tmp/t --quit-after 5", "--tour makes its own way")]
    public void The_command_line_is_checked_before_anything_starts(string line, string? error)
    {
        // Splitting on single spaces means no case can hold an option value that contains a space.
        var args = line.Split(' ');
        if (error is null)
        {
            LaunchOptions.Parse(args);
            return;
        }
        // Assert.Throws accepts exactly ArgumentException, so a derived type such as
        // ArgumentNullException would fail the case.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
        Assert.StartsWith(error, e.Message);
    }
}
