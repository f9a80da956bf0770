using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class StatisticsTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : StatisticsTests(Store.Sqlite);
    public sealed class OnPostgres() : StatisticsTests(Store.Postgres);

    private static object One(string name) => new { Statistics = new[] { new { StatisticName = name, Value = 1 } } };

    private static async Task<Dictionary<string, long>> StatsAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("GetPlayerStatistics", new { StatisticNames = new[] { "puzzles", "bonus", "achieve", "shares", "puzzleTourny" } }, ticket))
            .Data["Statistics"]!.AsArray().ToDictionary(e => e!["StatisticName"]!.GetValue<string>(), e => e!["Value"]!.GetValue<long>());

    [SkippableFact]
    public async Task Updates_are_summed_and_only_ever_add_one()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        for (var i = 0; i < 3; i++) await s.OkAsync("UpdatePlayerStatistics", One("puzzles"), ticket);
        await s.OkAsync("UpdatePlayerStatistics", One("bonus"), ticket);
        AssertError(await s.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "puzzles", Value = 50 } } }, ticket), 400, 1000, "InvalidParams");
        AssertError(await s.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "puzzles", Value = 1 }, new { StatisticName = "bonus", Value = -1 } } }, ticket), 400, 1000, "InvalidParams");

        var stats = await StatsAsync(s, ticket);
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 3, ["bonus"] = 1 }, stats);
    }

    [SkippableFact]
    public async Task The_weekly_tournament_starts_again_at_Monday_midnight_UTC()
    {
        // Sunday 2026-12-27 23:59:59 UTC, one second before the week turns.
        await using var s = await StartAsync(now: new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero));
        var (ticket, id) = await s.NewPlayerAsync();
        await s.OkAsync("UpdatePlayerStatistics", One("puzzleTourny"), ticket);
        await s.OkAsync("UpdatePlayerStatistics", One("puzzleTourny"), ticket);
        await s.OkAsync("UpdatePlayerStatistics", One("puzzles"), ticket);
        Assert.Equal(2, (await StatsAsync(s, ticket))["puzzleTourny"]);

        s.Clock.Advance(TimeSpan.FromSeconds(1));
        var stats = await StatsAsync(s, ticket);
        Assert.False(stats.ContainsKey("puzzleTourny"));
        Assert.Equal(1, stats["puzzles"]);
        Assert.Empty((await s.OkAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", StartPosition = 0, MaxResultsCount = 25 }, ticket)).Data["Leaderboard"]!.AsArray());
        Assert.Empty((await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "puzzleTourny", MaxResultsCount = 1 }, ticket)).Data["Leaderboard"]!.AsArray());

        await s.OkAsync("UpdatePlayerStatistics", One("puzzleTourny"), ticket);
        var board = (await s.OkAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", MaxResultsCount = 25 }, ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(id, board.Single()!["PlayFabId"]!.GetValue<string>());
        Assert.Equal(1, board.Single()!["StatValue"]!.GetValue<long>());
    }

    [SkippableFact]
    public async Task Leaderboards_order_players_and_centre_on_the_player()
    {
        await using var s = await StartAsync();
        var players = new List<(string Ticket, string Id)>();
        // Player i gets i + 1 points; players 3 and 4 both get 4 points, 3 first.
        for (var i = 0; i < 6; i++)
        {
            var p = await s.NewPlayerAsync();
            players.Add(p);
            await s.OkAsync("UpdateUserTitleDisplayName", new { DisplayName = "Player " + i }, p.Ticket);
            var points = i == 4 ? 4 : i + 1;
            for (var k = 0; k < points; k++)
            {
                s.Clock.Advance(TimeSpan.FromSeconds(1));
                await s.OkAsync("UpdatePlayerStatistics", One("puzzleTourny"), p.Ticket);
            }
        }
        var expected = new[] { 5, 3, 4, 2, 1, 0 };
        var board = (await s.OkAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", StartPosition = 0, MaxResultsCount = 25 }, players[0].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(expected.Select(i => players[i].Id), board.Select(e => e!["PlayFabId"]!.GetValue<string>()));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (long)i), board.Select(e => e!["Position"]!.GetValue<long>()));
        Assert.Equal("Player 5", board[0]!["DisplayName"]!.GetValue<string>());

        var page = (await s.OkAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", StartPosition = 2, MaxResultsCount = 2 }, players[0].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(new[] { players[4].Id, players[2].Id }, page.Select(e => e!["PlayFabId"]!.GetValue<string>()));

        var own = (await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "puzzleTourny", MaxResultsCount = 1 }, players[4].Ticket)).Data["Leaderboard"]!.AsArray().Single()!;
        Assert.Equal((4L, 2L), (own["StatValue"]!.GetValue<long>(), own["Position"]!.GetValue<long>()));

        var around = (await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "puzzleTourny", MaxResultsCount = 3 }, players[2].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(new[] { players[4].Id, players[2].Id, players[1].Id }, around.Select(e => e!["PlayFabId"]!.GetValue<string>()));
        var atEnd = (await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "puzzleTourny", MaxResultsCount = 3 }, players[0].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(new long[] { 3, 4, 5 }, atEnd.Select(e => e!["Position"]!.GetValue<long>()));

        AssertError(await s.CallAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", MaxResultsCount = 101 }, players[0].Ticket), 400, 1000, "InvalidParams");
    }
}
