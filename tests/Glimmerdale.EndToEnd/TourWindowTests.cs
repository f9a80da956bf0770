using System.Diagnostics;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Raylib;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>The scripted visit of the whole game in a real window, from a first start to its contact sheet.</summary>
public sealed class TourWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public async Task The_tour_saves_a_picture_of_every_stop_and_a_contact_sheet_and_quits_cleanly()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-tour-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerdale.dll"), "--tour", folder }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // Each stop bounds its own waits by the game's clock and fails the tour when one runs out, so a slow
            // machine only makes it longer; what the test bounds is progress: a window that stops making pictures
            // (a stalled frame loop) fails here.
            var exited = game.WaitForExitAsync();
            var (progress, pictures) = (Stopwatch.StartNew(), 0);
            while (await Task.WhenAny(exited, Task.Delay(1000)) != exited)
            {
                var now = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
                if (now != pictures) (pictures, progress) = (now, Stopwatch.StartNew());
                Assert.True(progress.Elapsed < TimeSpan.FromMinutes(10), $"the tour made no picture for ten minutes after {pictures}");
            }
            await exited;
            var log = await stdout;
            output.WriteLine(log);
            output.WriteLine(await stderr);
            Assert.Equal(0, game.ExitCode);

            // Every stop of the visit went as planned, each picture a whole window with something drawn in it.
            Assert.DoesNotContain("Tour: failed", log);
            var shots = Directory.GetFiles(folder, "??-*.png").Order(StringComparer.Ordinal).ToList();
            Assert.Contains($"Tour: {shots.Count} screenshots in {folder}, contact sheet {Path.Combine(folder, "contact-sheet.png")}", log);
            Assert.True(shots.Count >= 30, $"only {shots.Count} screenshots");
            foreach (var name in new[] { "01-startup-welcome", "board-scattered", "result-stars", "award-dialog", "tournament", "share-grid",
                         "adventure-map", "hunt-board", "settings", "no-network" })
                Assert.Contains(shots, s => Path.GetFileNameWithoutExtension(s).EndsWith(name, StringComparison.Ordinal));
            foreach (var shot in shots)
            {
                var picture = Texture.FromEncoded(shot, File.ReadAllBytes(shot));
                Assert.True(picture is { Width: 1366, Height: 768 }, $"{shot} is {picture.Width} x {picture.Height}");
                Assert.True(Colours(picture) > 40, $"{Path.GetFileName(shot)} looks blank");
            }
            var sheet = Texture.FromEncoded("sheet", File.ReadAllBytes(Path.Combine(folder, "contact-sheet.png")));
            Assert.True(sheet.Width > 1000 && sheet.Height > 200 * (shots.Count / 5), $"the contact sheet is {sheet.Width} x {sheet.Height}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static int Colours(Texture picture)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 997) colours.Add(picture.Rgba[i] << 16 | picture.Rgba[i + 1] << 8 | picture.Rgba[i + 2]);
        return colours.Count;
    }
}
