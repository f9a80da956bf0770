using System.Diagnostics;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Raylib;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>A test that needs a window: skipped, and said so, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibHost.DisplayAvailable) Skip = "no display to open a window on (DISPLAY is not set); run under `xvfb-run -a dotnet test`";
    }
}

/// <summary>The executable's way in: with no option it starts at the start-up scene.</summary>
public sealed class StartupWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task A_fresh_data_folder_starts_at_the_sign_in_choice()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-startup-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "startup.png");
        var game = Path.Combine(AppContext.BaseDirectory, "Glimmerdale.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--data", folder, "--screenshot", shot, "--quit-after", "6" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not close by itself");
        output.WriteLine(await stdout);
        output.WriteLine(await stderr);
        Assert.Equal(0, p.ExitCode);

        // The choice is waiting: nothing is chosen yet, and its cream card is in the middle of the window.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "preferences", "preferences.json")))!.AsObject();
        Assert.Equal("none", prefs["FbLogin"]!.GetValue<string>());
        Assert.False(prefs.ContainsKey("LoginVersion"));
        var picture = Texture.FromEncoded("startup", File.ReadAllBytes(shot));
        // A point of the card beside its buttons, left of the middle.
        var i = (picture.Height * 55 / 100 * picture.Width + picture.Width * 32 / 100) * 4;
        var (r, g, b) = (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2]);
        output.WriteLine($"{picture.Width} x {picture.Height}, card {r},{g},{b}");
        Assert.True(r > 235 && g > 230 && b > 215, $"the card's margin is {r},{g},{b}, not the choice's cream");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
