using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>
/// Saves wait in the outbox while the services cannot be reached, land when they answer, after a restart too, and
/// count once even when the server had one already and only its answer was lost.
/// </summary>
public class OutboxTests
{
    private enum Reach { Up, Down, AnswersLost }

    /// <summary>
    /// Stands in front of the real server for the game's saves (the requests with an idempotency key): cuts their
    /// connections, or runs them and cuts their answers. Sign-in, reads and the test's own calls go through.
    /// </summary>
    private sealed class Network : IStartupFilter
    {
        public volatile int Mode;
        public Reach State { get => (Reach)Mode; set => Mode = (int)value; }

        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (HttpContext http, RequestDelegate rest) =>
            {
                if (!http.Request.Headers.ContainsKey(BackendClient.IdempotencyHeader))
                {
                    await rest(http);
                    return;
                }
                if (State == Reach.Down)
                {
                    http.Abort();
                    return;
                }
                if (State == Reach.AnswersLost)
                {
                    http.Response.Body = new MemoryStream();
                    await rest(http);
                    http.Abort();
                    return;
                }
                await rest(http);
            });
            next(app);
        };
    }

    /// <summary>The device's clock, moved by the test.</summary>
    private sealed class DeviceClock : TimeProvider
    {
        private DateTimeOffset _now = new(2017, 3, 15, 9, 30, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }

    private static readonly Dictionary<string, string?> TwentyCoins = new() { ["Glimmerdale:Economy:InitialCoins"] = "20" };

    private static async Task<(BackendFixture Game, Network Net)> StartAsync(DeviceClock? clock = null)
    {
        var net = new Network();
        var game = await BackendFixture.StartAsync(configure: s => s.AddSingleton<IStartupFilter>(net), settings: TwentyCoins, deviceClock: clock);
        return (game, net);
    }

    private static void ReadBalance(BackendFixture game)
    {
        game.Run(() => PlayFabDataCalls.addCoins(0, CoinDisplays.None));
        game.RunUntil(() => GameState.Area<Areas.IWallet>().InFlight == 0, "the balance");
    }

    private static string[] KeptFiles(BackendFixture game) =>
        PlayFabDataCalls.Client.Saves.Folder is { } folder && Directory.Exists(folder) ? Directory.GetFiles(folder) : [];

    [Fact]
    public async Task Saves_made_while_the_services_are_down_wait_on_disk_and_land_once_when_they_answer()
    {
        var (game, net) = await StartAsync();
        await using var _ = game;
        game.SignInNewPlayer();
        ReadBalance(game);
        Assert.Equal(20, PlayerData.currentBalance);

        // The server takes the first spend, but its answer never arrives; then nothing gets through at all.
        net.State = Reach.AnswersLost;
        game.Run(() => PlayerData.minusCoins(3, CoinDisplays.None));
        game.RunUntil(() => game.ServerBalance() == 17, "the first spend on the server");
        net.State = Reach.Down;
        game.Run(() =>
        {
            PlayerData.minusCoins(2, CoinDisplays.None);
            // The first day coin goes at once; the third replaces the second, which waits behind it (a whole
            // record: only the newest matters).
            PlayFabDataCalls.saveDailyCoin("12/1/2026");
            PlayFabDataCalls.saveDailyCoin("12/9/2026");
            PlayFabDataCalls.saveDailyCoin("12/2/2026");
        });
        game.Settle(60);

        // The tools go on with the local balance.
        Assert.Equal(15, PlayerData.currentBalance);
        Assert.Equal(4, PlayFabDataCalls.SavesOutstanding);
        var files = KeptFiles(game);
        Assert.Equal(4, files.Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(PlayFabDataCalls.Client.Saves.Folder!));
        }

        net.State = Reach.Up;
        game.RunUntil(() => PlayFabDataCalls.SavesOutstanding == 0, "the outbox to empty");
        // The lost answer's spend was sent again with its key and counted once: 20 - 3 - 2.
        Assert.Equal(15, game.ServerBalance());
        Assert.Equal((15, 15), (PlayerData.currentBalance, GameState.Area<Areas.IWallet>().Confirmed));
        Assert.Equal("12/2/2026", game.GetUserData("DailyCoin"));
        Assert.Empty(KeptFiles(game));
    }

    [Fact]
    public async Task Saves_left_by_a_run_that_quit_are_sent_again_after_the_restart_and_count_once()
    {
        var (game, net) = await StartAsync();
        await using var _ = game;
        var device = Guid.NewGuid().ToString("N");
        game.SignInNewPlayer(device);
        ReadBalance(game);

        net.State = Reach.AnswersLost;
        game.Run(() =>
        {
            PlayerData.minusCoins(4, CoinDisplays.None);
            PlayFabDataCalls.SavePlayerStats(PlayFabDataCalls.SharesStat);
            PlayFabDataCalls.saveAdData("{\"views\":1}");
        });
        game.RunUntil(() => game.ServerBalance() == 16 && game.GetUserData("AdInfo") is not null, "the saves on the server, unanswered");
        net.State = Reach.Down;
        game.Run(() => PlayerData.minusCoins(1, CoinDisplays.None));
        game.Settle(30);
        Assert.Equal(15, PlayerData.currentBalance);
        Assert.Equal(4, PlayFabDataCalls.SavesOutstanding);
        var shares = game.Wire("GetPlayerStatistics", new System.Text.Json.Nodes.JsonObject
        {
            ["StatisticNames"] = new System.Text.Json.Nodes.JsonArray(PlayFabDataCalls.SharesStat),
        })["data"]!["Statistics"]!.ToJsonString();

        // The game quits with the saves unanswered and starts again over the same folder with the services back.
        game.RestartGame();
        net.State = Reach.Up;
        game.SignInNewPlayer(device);
        // Before any answer the balance shows the waiting changes again.
        game.RunUntil(() => PlayFabDataCalls.SavesOutstanding == 0, "the earlier run's saves");
        ReadBalance(game);
        Assert.Equal(15, game.ServerBalance());
        Assert.Equal(15, PlayerData.currentBalance);
        Assert.Equal("{\"views\":1}", game.GetUserData("AdInfo"));
        Assert.Equal(shares, game.Wire("GetPlayerStatistics", new System.Text.Json.Nodes.JsonObject
        {
            ["StatisticNames"] = new System.Text.Json.Nodes.JsonArray(PlayFabDataCalls.SharesStat),
        })["data"]!["Statistics"]!.ToJsonString());
        Assert.Empty(KeptFiles(game));
    }

    [Fact]
    public async Task A_refused_spend_corrects_the_balance_shown_and_a_save_is_given_up_only_after_thirty_days()
    {
        var clock = new DeviceClock();
        var (game, net) = await StartAsync(clock);
        await using var _ = game;
        game.SignInNewPlayer();
        ReadBalance(game);

        // Two spends made while down; meanwhile coins went elsewhere (another device), so the server, back, refuses
        // the first: the balance shown becomes the server's, and the second still counts.
        net.State = Reach.Down;
        game.Run(() =>
        {
            PlayerData.minusCoins(15, CoinDisplays.None);
            PlayerData.minusCoins(1, CoinDisplays.None);
        });
        game.Settle(20);
        Assert.Equal(4, PlayerData.currentBalance);
        game.Wire("SubtractUserVirtualCurrency", new System.Text.Json.Nodes.JsonObject { ["VirtualCurrency"] = "PC", ["Amount"] = 10 });
        net.State = Reach.Up;
        game.RunUntil(() => PlayFabDataCalls.SavesOutstanding == 0, "the spends");
        Assert.Equal((9, 9), (game.ServerBalance(), PlayerData.currentBalance));
        game.Run(() => GameState.Current.Backend.Client.Saves.MaxEntries = 2);

        // A full outbox keeps nothing more and says so.
        net.State = Reach.Down;
        using var log = Log.Capture();
        game.Run(() =>
        {
            for (var i = 0; i < 3; i++) PlayFabDataCalls.SavePlayerStats(PlayFabDataCalls.SharesStat);
        });
        Assert.Equal(2, PlayFabDataCalls.SavesOutstanding);
        Assert.Equal(Outbox.FullNotice, PlayFabDataCalls.Client.Saves.LastNotice);

        // 29 days on they are still sent; past 30 they are given up, with a log line and a notice.
        clock.Advance(TimeSpan.FromDays(29));
        game.Settle(60);
        Assert.Equal(2, PlayFabDataCalls.SavesOutstanding);
        clock.Advance(TimeSpan.FromDays(2));
        game.RunUntil(() => PlayFabDataCalls.SavesOutstanding == 0, "the saves given up");
        Assert.StartsWith("A save from 15 March 2017 could not reach", PlayFabDataCalls.Client.Saves.LastNotice);
        Assert.Equal(2, log.Texts.Count(t => t.Contains("had no answer in 30 days and is given up", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_players_waiting_saves_stay_theirs_when_another_player_signs_in_and_go_when_they_are_back()
    {
        var (game, net) = await StartAsync();
        await using var _ = game;
        var first = Guid.NewGuid().ToString("N");
        game.SignInNewPlayer(first);
        net.State = Reach.Down;
        game.Run(() => PlayFabDataCalls.saveAdData("{\"views\":2}"));
        game.Settle(10);
        var firstFolder = PlayFabDataCalls.Client.Saves.Folder!;

        // Another player on this device: the first one's save is neither sent with their ticket nor dropped.
        game.SignInNewPlayer();
        Assert.Equal(0, PlayFabDataCalls.SavesOutstanding);
        Assert.NotEqual(firstFolder, PlayFabDataCalls.Client.Saves.Folder);
        Assert.Single(Directory.GetFiles(firstFolder));
        net.State = Reach.Up;
        game.Settle(30);
        Assert.Null(game.GetUserData("AdInfo"));

        game.SignInNewPlayer(first);
        game.RunUntil(() => PlayFabDataCalls.SavesOutstanding == 0, "the first player's save");
        Assert.Equal("{\"views\":2}", game.GetUserData("AdInfo"));
        Assert.Empty(Directory.GetFiles(firstFolder));
    }
}
