using System.Text.Json;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// GetUserData and UpdateUserData with a game-sized record and at the limits (10 keys of 300,000 bytes).
/// Afterwards every player's data is read back: each key must hold the player's last acknowledged write, whole.
/// </summary>
public sealed class UserDataBenchmark : IBenchmark
{
    private const int LimitKeys = 10;
    private const int LimitBytes = 300_000;
    private const int GameRecordBytes = 2_000;
    private const int PaceSeconds = 2;
    private const int LargePaceSeconds = 20;

    public string Name => "server-userdata";
    public string Description => "GetUserData / UpdateUserData, game-sized and at the limits, at 50 and 500 players [--seconds N --players a,b]";

    public async Task RunAsync(string[] args)
    {
        var (duration, playerCounts) = LoadRunner.Options(args);
        LoadRunner.Header();
        foreach (var players in playerCounts)
            foreach (var (label, keys, bytes) in new[] { ("game record (1 key, 2,000 B)", 1, GameRecordBytes), ("at the limits (10 keys x 300,000 B)", LimitKeys, LimitBytes) })
            {
                await using var run = await LoadRunner.StartAsync(players, Environment.GetEnvironmentVariable("BENCH_SYNC") ?? "FULL");
                var tickets = await Task.WhenAll(Enumerable.Range(0, players).Select(p => run.NewPlayerAsync($"device-{p}")));
                var acked = new int[players];
                Array.Fill(acked, -1);

                // First as players of a game: each sends one write and one read per period, spread out.
                // Flooding the same data with 3 MB records from hundreds of players at once only measures the
                // memory of this machine (it ran out at 500), so at that scale large records are only paced.
                var flood = keys == 1 || players <= 100;
                var period = flood ? PaceSeconds : LargePaceSeconds;
                var paced = await LoadRunner.RunAsync(players, duration * 4, async (p, i) =>
                {
                    var seq = acked[p] + 1;
                    if (i % 2 == 0)
                    {
                        await run.CallAsync("UpdateUserData", Body(p, seq, keys, bytes), tickets[p]);
                        acked[p] = seq;
                    }
                    else await ReadAsync(run, tickets[p], keys);
                }, TimeSpan.FromSeconds(period / 2.0));
                LoadRunner.Row($"paced: a write and a read every {period} s, {label}", players, paced, await VerifyAsync(run, tickets, acked, keys, bytes));

                // Then as fast as the server answers.
                if (flood)
                {
                    var writes = await LoadRunner.RunAsync(players, duration, async (p, _) =>
                    {
                        var seq = acked[p] + 1;
                        await run.CallAsync("UpdateUserData", Body(p, seq, keys, bytes), tickets[p]);
                        acked[p] = seq;
                    });
                    LoadRunner.Row($"UpdateUserData, {label}", players, writes, await VerifyAsync(run, tickets, acked, keys, bytes));
                    var reads = await LoadRunner.RunAsync(players, duration, (p, _) => ReadAsync(run, tickets[p], keys));
                    LoadRunner.Row($"GetUserData, {label}", players, reads, "-");
                }
            }
    }

    private static async Task ReadAsync(LoadRunner run, string ticket, int keys)
    {
        var data = (await run.CallAsync("GetUserData", new { }, ticket))["Data"]!.AsObject();
        if (data.Count != keys) throw new InvalidOperationException($"read {data.Count} keys of {keys}");
    }

    /// <summary>One update: every key carries the same player and sequence number, padded to exactly <paramref name="bytes"/>.</summary>
    private static string Body(int player, int seq, int keys, int bytes)
    {
        var data = new Dictionary<string, string>();
        for (var k = 0; k < keys; k++) data["k" + k] = Value(player, seq, k, bytes);
        return JsonSerializer.Serialize(new { Data = data });
    }

    private static string Value(int player, int seq, int key, int bytes)
    {
        var head = $"p{player}-s{seq}-k{key}-";
        return head + new string((char)('a' + key), bytes - head.Length);
    }

    private static async Task<string> VerifyAsync(LoadRunner run, string[] tickets, int[] acked, int keys, int bytes)
    {
        var lost = 0;
        var torn = 0;
        var writes = 0;
        for (var p = 0; p < tickets.Length; p++)
        {
            var answer = await run.CallAsync("GetUserData", new { }, tickets[p]);
            var data = answer["Data"]!.AsObject();
            writes += acked[p] + 1;
            if (answer["DataVersion"]!.GetValue<long>() != acked[p] + 1) lost++;
            for (var k = 0; k < keys; k++)
                if (data["k" + k]?["Value"]?.GetValue<string>() != Value(p, acked[p], k, bytes)) torn++;
        }
        return lost == 0 && torn == 0 ? $"{writes} writes verified" : $"FAILED: {lost} players lost writes, {torn} keys torn";
    }
}
