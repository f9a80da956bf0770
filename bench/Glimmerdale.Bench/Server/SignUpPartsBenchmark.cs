using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Bench.Server;

/// <summary>
/// Where a device sign-up's time goes: the same players sending (1) the whole request over loopback, (2) only
/// its write (the account, device, ticket and sign-in rows) straight to the database, and (3) an empty write,
/// which is the grouped commit alone. Run it pinned (taskset) to see one server's share of cores.
/// </summary>
public sealed class SignUpPartsBenchmark : IBenchmark
{
    public string Name => "server-signup-parts";
    public string Description => "a device sign-up taken apart: the request, its write alone, an empty write [--seconds N --players a,b; BENCH_POSTGRES=connection]";

    public async Task RunAsync(string[] args)
    {
        var (duration, playerCounts) = LoadRunner.Options(args);
        var postgres = Environment.GetEnvironmentVariable("BENCH_POSTGRES");
        LoadRunner.Header();
        foreach (var players in playerCounts)
        {
            await using var run = await LoadRunner.StartAsync(players, Environment.GetEnvironmentVariable("BENCH_SYNC") ?? "FULL", postgres: postgres);
            var db = run.Server.Services.GetRequiredService<IDatabase>();
            var accounts = run.Server.Services.GetRequiredService<AccountStore>();
            var store = postgres is null ? "SQLite" : "PostgreSQL";
            await run.NewPlayerAsync("warm-up");

            var whole = await LoadRunner.RunAsync(players, duration, (p, i) =>
                run.CallAsync("LoginWithAndroidDeviceID", new { TitleId = "GLMD", AndroidDeviceId = $"http-{p}-{i}", CreateAccount = true }));
            LoadRunner.Row($"sign-up, whole request ({store})", players, whole, "");

            var write = await LoadRunner.RunAsync(players, duration, (p, i) =>
                db.WriteAsync(tx => accounts.SignInWithDevice(tx, Secrets.StoredForm($"db-{p}-{i}"), true, "bench"), WriteIsolation.RowLocked));
            LoadRunner.Row($"sign-up, its write alone ({store})", players, write, "");

            var empty = await LoadRunner.RunAsync(players, duration, (_, _) => db.WriteAsync(_ => 0));
            LoadRunner.Row($"empty write: the grouped commit alone ({store})", players, empty, "");
        }
    }
}
