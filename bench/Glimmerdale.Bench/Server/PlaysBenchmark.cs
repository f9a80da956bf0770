/*
 * Measures each player count against a fresh embedded server, so no accounts or records carry over
 * between counts. Within a count the order matters: sign-ins run first, then the writer accounts
 * are created, and their tickets serve the writes, reads and plays that follow.
 * LoadRunner.RunAsync does the looping and timing, and passes each callback a player index and an
 * iteration number. The play rows are skipped when HasPlaysAsync returns false.
 */
using System.Text;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// What the play checks cost: device sign-in, a small write and a read at 50 players (the rows to compare with a
/// server without plays), then StartPlay and FinishPlay at 50 players. Run the same file against another build
/// to compare; a server without plays answers StartPlay 404 and its row is left out.
/// </summary>
public sealed class PlaysBenchmark : IBenchmark
{
    public string Name => "server-plays";
    public string Description => "sign-in, UpdateUserData and GetUserData at 50 players, then StartPlay + FinishPlay at 50 players [--seconds N --players a,b]";

    public async Task RunAsync(string[] args)
    {
        var (duration, playerCounts) = LoadRunner.Options(args);
        // Options falls back to 50 and 500 players; without the switch this benchmark keeps to 50.
        if (!args.Contains("--players")) playerCounts = [50];
        LoadRunner.Header();
        foreach (var players in playerCounts)
        {
            // The benchmark's plays finish at once, so no floor; each player starts thousands of them.
            await using var run = await LoadRunner.StartAsync(players, extra: new Dictionary<string, string?>
            {
                ["Glimmerdale:Plays:FloorSecondsPerPiece"] = "0",
                ["Glimmerdale:Plays:StartsPerPlayerPerDay"] = "100000000",
            });
            // Takes the one-time cost of a first request before anything is timed.
            await run.NewPlayerAsync("warm-up");
            // Each player cycles through four device ids, so its first four calls create accounts
            // and later ones return to them: 50 players make at most 200 accounts.
            var signIns = await LoadRunner.RunAsync(players, duration, (p, i) =>
                run.CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = $"d-{p}-{i % 4}", CreateAccount = true }));
            LoadRunner.Row("device sign-in (new, then returning)", players, signIns, "-");

            var tickets = await Task.WhenAll(Enumerable.Range(0, players).Select(p => run.NewPlayerAsync($"writer-{p}")));
            var record = new string('r', 500);
            // Appending the iteration number gives each of a player's writes in the run a
            // different value. It also leaves a stored record for the read scenario to fetch.
            var writes = await LoadRunner.RunAsync(players, duration, (p, i) =>
                run.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["MonthData"] = record + i } }, tickets[p]));
            LoadRunner.Row("UpdateUserData, 1 key of 500 B", players, writes, "-");
            var reads = await LoadRunner.RunAsync(players, duration, (p, _) => run.CallAsync("GetUserData", new { Keys = new[] { "MonthData" } }, tickets[p]));
            LoadRunner.Row("GetUserData, 1 key of 500 B", players, reads, "-");

            // Leaving the iteration here still disposes the server, through the await using above.
            if (!await HasPlaysAsync(run, tickets[0])) continue;
            var day = DateTime.UtcNow.ToString("yyyy-MM-d", System.Globalization.CultureInfo.InvariantCulture);
            // One slot per player, touched only by that player's loop, so no lock is needed. A
            // slot stays null if its player never completes a StartPlay.
            var starts = new List<double>[players];
            // RunAsync times the whole callback, so one counted request in this row is two HTTP
            // calls. StartPlay's share is timed separately inside, before FinishPlay uses the id
            // it returned.
            var plays = await LoadRunner.RunAsync(players, duration, async (p, _) =>
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                var id = (await run.CallAsync("StartPlay", new { Puzzle = new { Kind = "Daily", Day = day } }, tickets[p]))["PlayId"]!.GetValue<string>();
                (starts[p] ??= []).Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                await run.CallAsync("FinishPlay", new { PlayId = id, Time = 0 }, tickets[p]);
            });
            // Reads back player 0's statistic as a check that finished plays reached the server's
            // count; an empty list is shown as 0.
            var stats = (await run.CallAsync("GetPlayerStatistics", new { StatisticNames = new[] { "puzzles" } }, tickets[0]))["Statistics"]!.AsArray();
            var counted = stats.Count == 0 ? 0 : stats[0]!["Value"]!.GetValue<long>();
            LoadRunner.Row("StartPlay + FinishPlay (one play)", players, plays, $"player 0: {counted} puzzles counted");
            var sorted = starts.Where(s => s is not null).SelectMany(s => s).Order().ToArray();
            // With 250 samples, p50 is index 125 and p99 is index 247, since 247.5 rounds up to
            // 248 and indexes start at 0.
            Console.WriteLine($"StartPlay alone: p50 {sorted[sorted.Length / 2]:0.0} ms, p99 {sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1]:0.0} ms");
        }
    }

    private static async Task<bool> HasPlaysAsync(LoadRunner run, string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/StartClip") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", ticket);
        using var response = await run.Http.SendAsync(request);
        return response.IsSuccessStatusCode;
    }
}
