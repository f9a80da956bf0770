using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Glimmerdale.EndToEnd;

/// <summary>A player's clicks on the real game's window, through xdotool, at points of the design canvas.</summary>
internal static class WindowClicks
{
    private const float CanvasWidth = 1366f, CanvasHeight = 768f;

    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>
    /// The shown window of that title belonging to that process, looked for until it has been mapped: another
    /// test's window of the same title may be open, or closing, on the same display.
    /// </summary>
    public static async Task<string> FindAsync(string title, int pid)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var (code, text) = await RunAsync($"search --all --onlyvisible --pid {pid} --name \"^{title}$\"");
            var ids = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (code == 0 && ids.Length > 0) return ids[0];
            if (waited.Elapsed > TimeSpan.FromSeconds(90)) throw new InvalidOperationException($"no shown window named '{title}' of process {pid}");
            await Task.Delay(100);
        }
    }

    /// <summary>A press and release at a canvas point (origin at the centre, y up), letterboxed as the window draws it.</summary>
    public static async Task ClickAsync(string window, Vector2 canvas)
    {
        var (_, geometry) = await RunAsync($"getwindowgeometry --shell {window}");
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('='))
            .Where(p => p.Length == 2).ToDictionary(p => p[0], p => float.Parse(p[1], CultureInfo.InvariantCulture));
        if (!values.ContainsKey("WIDTH") || !values.ContainsKey("HEIGHT")) throw new InvalidOperationException($"xdotool has no size of window {window}: {geometry}");
        var (w, h) = (values["WIDTH"], values["HEIGHT"]);
        var scale = Math.Min(w / CanvasWidth, h / CanvasHeight);
        var x = w / 2 + canvas.X * scale;
        var y = h / 2 - canvas.Y * scale;
        var (code, text) = await RunAsync(string.Create(CultureInfo.InvariantCulture,
            $"mousemove --window {window} {x:0} {y:0} mousedown 1 mouseup 1"));
        if (code != 0) throw new InvalidOperationException("xdotool: " + text);
    }

    /// <summary>Types text into the field that has the keyboard, a key at a time, as a player does.</summary>
    public static async Task TypeAsync(string window, string text)
    {
        var (code, output) = await RunAsync($"type --window {window} --delay 30 \"{text}\"");
        if (code != 0) throw new InvalidOperationException("xdotool: " + output);
    }

    private static async Task<(int Code, string Output)> RunAsync(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = await process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, output + error);
    }
}
