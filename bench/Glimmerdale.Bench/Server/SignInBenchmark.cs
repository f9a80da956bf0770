/*
 * Measures device and e-mail sign-in against a running server and checks the accounts that result.
 * For each player count RunAsync signs in new devices under load, then signs one device per player
 * in again, comparing the answers with the row count of the players table. The second phase needs
 * the first, because it reuses the device names that phase registered. EmailAsync then runs once,
 * on a run of its own. A failed account check shows up as FAILED text in the printed row.
 */
using System.Collections.Concurrent;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Bench.Server;

/// <summary>Device sign-in, new and returning players, with durable writes; checks every account landed once.</summary>
public sealed class SignInBenchmark : IBenchmark
{
    public string Name => "server-signin";
    public string Description => "device sign-in (new and returning) over loopback at 50 and 500 players [--seconds N --players a,b]";

    public async Task RunAsync(string[] args)
    {
        var (duration, playerCounts) = LoadRunner.Options(args);
        LoadRunner.Header();
        foreach (var players in playerCounts)
        {
            await using var run = await LoadRunner.StartAsync(players);
            var db = run.Server.Services.GetRequiredService<IDatabase>();
            await run.NewPlayerAsync("warm-up");
            // The warm-up and the seeded demo friends' accounts are there before the run.
            var before = await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM players"));

            // Calls of different players overlap, so the answered ids go into a concurrent
            // collection.
            var created = new ConcurrentBag<string>();
            var fresh = await LoadRunner.RunAsync(players, duration, async (p, i) =>
            {
                // Player and call number together make each device new: player 3's call 7 sends
                // new-3-7.
                var answer = await run.CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = $"new-{p}-{i}", CreateAccount = true });
                if (!answer["NewlyCreated"]!.GetValue<bool>()) throw new InvalidOperationException("a new device signed in to an old account");
                created.Add(answer["PlayFabId"]!.GetValue<string>());
            });
            var stored = await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM players"));
            // Both halves are needed: with 5 rows before and 100 answers there must be 105 rows,
            // and a repeated id among the answers fails even when that sum fits.
            var ok = stored == created.Count + before && created.Distinct().Count() == created.Count;
            LoadRunner.Row("sign-in, new player", players, fresh, ok ? $"{stored - before} accounts, all distinct" : $"FAILED: {stored - before} stored, {created.Count} answered");

            var ids = new string[players];
            // Fetches each player's expected id outside the timed run. An account created here
            // would come after stored was counted, so it would show as an extra one below.
            for (var p = 0; p < players; p++)
                ids[p] = (await run.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = $"new-{p}-0", CreateAccount = true }))["PlayFabId"]!.GetValue<string>();
            var wrong = 0;
            var returning = await LoadRunner.RunAsync(players, duration, async (p, _) =>
            {
                var answer = await run.CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = $"new-{p}-0", CreateAccount = true });
                if (answer["PlayFabId"]!.GetValue<string>() != ids[p] || answer["NewlyCreated"]!.GetValue<bool>()) Interlocked.Increment(ref wrong);
            });
            var after = await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM players"));
            LoadRunner.Row("sign-in, returning player", players, returning, wrong == 0 && after == stored ? "same account every time" : $"FAILED: {wrong} wrong, {after - stored} extra accounts");
        }
        await EmailAsync(duration);
    }

    /// <summary>
    /// E-mail sign-in with the right password: a password hash each, so as many players as the hashing queue admits
    /// at once (half the cores hash, four wait per hasher), not a crowd the queue would refuse.
    /// </summary>
    private static async Task EmailAsync(TimeSpan duration)
    {
        // With 8 processors this gives 4 * 3 = 12 players; a single processor still gives 3.
        var players = Math.Max(1, Environment.ProcessorCount / 2) * 3;
        await using var run = await LoadRunner.StartAsync(players);
        // Registers one after another before the timed run, so these calls stay out of the
        // measurement.
        for (var p = 0; p < players; p++)
            await run.CallAsync("RegisterPlayFabUser", new { Email = $"p{p}@example.com", Password = "right-password" });
        var ids = new HashSet<string>();
        var email = await LoadRunner.RunAsync(players, duration, async (p, _) =>
        {
            var answer = await run.CallAsync("LoginWithEmailAddress", new { Email = $"p{p}@example.com", Password = "right-password" });
            lock (ids) ids.Add(answer["PlayFabId"]!.GetValue<string>());
        });
        // Repeated sign-ins add nothing to the set, so 12 players must leave 12 ids; two sharing
        // an account would leave 11.
        LoadRunner.Row("sign-in, e-mail and right password", players, email, ids.Count == players ? "each player its own account" : $"FAILED: {ids.Count} accounts");
    }
}
