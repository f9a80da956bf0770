/*
 * Starts the built game as a separate process with a fixed puzzle, seed and data folder, lets it
 * save a screenshot and quit by itself, then judges the picture by how many different colours it
 * holds. The steps depend on each other: a clean exit is checked first, then the file, then its
 * pixels.
 */
using System.Diagnostics;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Raylib;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>The real game in a real window: started as a player starts it, it plays a few seconds and shows a board.</summary>
public sealed class GameWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public async Task The_game_opens_a_board_whose_screenshot_is_not_blank()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "board.png");
        var game = Path.Combine(AppContext.BaseDirectory, "Glimmerdale.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--puzzle", "4x6", "--seed", "5", "--data", folder, "--screenshot", shot, "--quit-after", "4" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; a full pipe that nobody empties would block
        // the game and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "the game did not close by itself");
        output.WriteLine(await stdout);
        output.WriteLine(await stderr);
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var picture = Texture.FromEncoded("board", File.ReadAllBytes(shot));
        var colours = new HashSet<int>();
        // Looks at every seventh pixel, four bytes each, and keeps five bits per channel so that
        // tiny shade differences do not count. (200, 100, 50) becomes 25, 12 and 6, packed as
        // 25600 + 384 + 6 = 25990.
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 7)
            colours.Add(picture.Rgba[i] >> 3 << 10 | picture.Rgba[i + 1] >> 3 << 5 | picture.Rgba[i + 2] >> 3);
        output.WriteLine($"{picture.Width} x {picture.Height}, {colours.Count} colours");
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the board looks blank");
        // Left-over files that are still held open must not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
