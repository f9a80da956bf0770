using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Numerics;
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

/// <summary>Each way in, played in the window from a fresh folder with clicks and typing, reaches the map.</summary>
public sealed class WaysInWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("Anon")]
    [InlineData("Email")]
    [InlineData("FB")]
    public async Task Each_way_in_reaches_the_map(string way)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        Skip.IfNot(WindowClicks.Available, "xdotool is not installed");
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-ways-" + Guid.NewGuid().ToString("N"));
        var lines = new System.Text.StringBuilder();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerdale.dll"), "--data", folder, "--verbose" }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Log() { lock (lines) return lines.ToString(); }
        bool OnMap() => Log().Contains("Successful Upload map data");
        try
        {
            var window = await WindowClicks.FindAsync("Glimmerdale", game.Id);
            // The choice shows once the splash and the network check are done; until it does, a click lands on nothing.
            var up = Stopwatch.StartNew();
            while (!Log().Contains("Internet found") && !game.HasExited && up.Elapsed < TimeSpan.FromSeconds(120)) await Task.Delay(100);
            for (var attempt = 0; attempt < 5 && !OnMap() && !game.HasExited; attempt++)
            {
                await Task.Delay(2500);
                await WayIn(window, way, Log);
                // A loaded machine signs in and fetches the month slowly: only a way in that went nowhere waits this long.
                var waited = Stopwatch.StartNew();
                while (!OnMap() && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(45)) await Task.Delay(100);
            }
            output.WriteLine(Log());
            Assert.True(OnMap(), $"{way}: the map did not load its month");
            // The start-up notes the way that completed it, only once it is through.
            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "preferences", "preferences.json")))!.AsObject();
            Assert.Equal(way, prefs["FbLogin"]!.GetValue<string>());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The clicks and typing of one way in, at the canvas points of the start-up's cards.</summary>
    private static async Task WayIn(string window, string way, Func<string> log)
    {
        async Task Click(float x, float y, int pause = 600)
        {
            await WindowClicks.ClickAsync(window, new Vector2(x, y));
            await Task.Delay(pause);
        }
        // Clicks a field until the game says it has the keyboard: on a loaded machine the dialog may still be
        // opening when a fixed pause has passed, and keys typed then go nowhere.
        async Task Focus(float x, float y, string field)
        {
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                await WindowClicks.ClickAsync(window, new Vector2(x, y));
                var clicked = Stopwatch.StartNew();
                while (clicked.Elapsed < TimeSpan.FromSeconds(3))
                {
                    var last = log().Split('\n').LastOrDefault(l => l.StartsWith("keyboard: ", StringComparison.Ordinal));
                    if (last?.TrimEnd() == "keyboard: " + field) return;
                    await Task.Delay(100);
                }
            }
        }
        switch (way)
        {
            case "Anon":
                await Click(0, -173); // "Play as a guest"
                await Click(-126, -152); // "Continue"
                break;
            case "Email":
                await Click(0, -93); // "Sign in with e-mail"
                await Focus(0, 58, "emailField");
                await WindowClicks.TypeAsync(window, "ann@example.com");
                await Focus(0, -28, "passwordField");
                await WindowClicks.TypeAsync(window, "puzzles123");
                await Click(0, -210); // "Let's go!", with "I'm new here" ticked
                break;
            default:
                await Click(0, -13); // "Connect with friends"
                await Click(0, -202, 1000); // "New here? Create an account"
                await Click(0, 212); // the sign-in name
                await WindowClicks.TypeAsync(window, "robin");
                await Click(0, 126); // the password
                await WindowClicks.TypeAsync(window, "puzzles123");
                await Click(-118, 40); // first name
                await WindowClicks.TypeAsync(window, "Robin");
                await Click(117, 40); // last name
                await WindowClicks.TypeAsync(window, "Reed");
                await Click(114, -180); // "Create account"
                break;
        }
    }
}
