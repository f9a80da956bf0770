using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Server.Hosting;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>The real game with its embedded services, asked to quit from outside as a logout or `kill` asks it.</summary>
public sealed class QuitTests(ITestOutputHelper output)
{
    private const int SigInt = 2, SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [SkippableTheory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_signal_saves_the_players_record_stops_the_services_and_exits(int signal)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill(2)");
        Skip.IfNot(WindowClicks.Available, "xdotool is not installed");
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-quit-" + Guid.NewGuid().ToString("N"));
        var lines = new StringBuilder();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerdale.dll"), "--data", folder, "--seed", "5", "--verbose" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Log() { lock (lines) return lines.ToString(); }
        try
        {
            // A fresh folder starts at the sign-in choice; the player takes the guest's way in, as a player would.
            var up = Stopwatch.StartNew();
            while (!Log().Contains("services on ") && !game.HasExited && up.Elapsed < TimeSpan.FromSeconds(90))
                await Task.Delay(50);
            Assert.False(game.HasExited, "the game ended by itself:\n" + Log());
            var window = await WindowClicks.FindAsync("Glimmerdale", game.Id);
            // The choice shows once the splash and the network check are done; a click before it lands on nothing,
            // so the pair of clicks is tried again until the guest is in.
            for (var attempt = 0; attempt < 5 && !Log().Contains("Successful Upload account data") && !game.HasExited; attempt++)
            {
                await Task.Delay(2000);
                await WindowClicks.ClickAsync(window, new Vector2(0, -173)); // "Play as a guest"
                await Task.Delay(1000);
                await WindowClicks.ClickAsync(window, new Vector2(-126, -152)); // "Continue" under the guest's warning
                var waited = Stopwatch.StartNew();
                while (!Log().Contains("Successful Upload account data") && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(8))
                    await Task.Delay(50);
            }
            Assert.True(Log().Contains("Successful Upload account data"), "the guest did not get signed in:\n" + Log());
            // A background job of a script starts with SIGINT ignored, and so does everything it starts.
            Skip.If(signal == SigInt && Ignores(game.Id, SigInt), "this test runs with SIGINT ignored, which the game inherits");

            var device = new PlatformServices(GameFolders.Under(folder)).DeviceUniqueId;

            Assert.Equal(0, Kill(game.Id, signal));
            var clock = Stopwatch.StartNew();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
                await game.WaitForExitAsync(limit.Token);
            output.WriteLine($"signal {signal}: exited {clock.Elapsed.TotalMilliseconds:0} ms after it");
            output.WriteLine(Log());
            Assert.Equal(0, game.ExitCode);
            Assert.DoesNotContain("saves had no answer", Log());

            // Closed cleanly: the last connection folded the write-ahead log back into the database.
            Assert.False(File.Exists(Path.Combine(folder, "server", "db", "glimmerdale.db-wal")), "the database was left with its write-ahead log");
            await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "server"), CancellationToken.None);
            var record = await AccountRecordAsync(server.BaseAddress, device);
            Assert.NotNull(record);
            // What the start-up wrote is whole after the stop (that the quit waits for saves in line is the game tests').
            Assert.Matches(@"^\d{4}-\d{1,2}-\d{1,2}$", JsonNode.Parse(record)!["lastLoginDate"]!.GetValue<string>());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Signs in as the device (without making an account) and reads its account record, if any.</summary>
    private static async Task<string?> AccountRecordAsync(Uri server, string device)
    {
        using var http = new HttpClient { BaseAddress = server };
        var login = await PostAsync(http, "LoginWithAndroidDeviceID",
            new JsonObject { ["TitleId"] = "GLIMMERDALE", ["AndroidDeviceId"] = device, ["CreateAccount"] = false }, null);
        var ticket = login["data"]!["SessionTicket"]!.GetValue<string>();
        var data = await PostAsync(http, "GetUserData", new JsonObject { ["Keys"] = new JsonArray("AccountInfo") }, ticket);
        return data["data"]?["Data"]?["AccountInfo"]?["Value"]?.GetValue<string>();
    }

    private static async Task<JsonNode> PostAsync(HttpClient http, string operation, JsonObject body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/" + operation)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await http.SendAsync(request);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.True(response.IsSuccessStatusCode, $"{operation}: {answer}");
        return answer;
    }

    private static bool Ignores(int pid, int signal)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber) & 1UL << (signal - 1)) != 0;
    }
}
