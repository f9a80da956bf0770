/*
 * Checks player statistics and leaderboards through the server's API calls. The tests live in an
 * abstract class, and two nested classes inherit them so that they run once against SQLite and
 * once against Postgres. Each test starts its own server, signs players in for session tickets,
 * raises their counts by direct updates or by playing days, then reads back totals or boards. The
 * server's clock moves only when a test or a fixture helper moves it, so the order of calls
 * decides when a week turns and who reached a score first.
 */
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class StatisticsTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : StatisticsTests(Store.Sqlite);
    public sealed class OnPostgres() : StatisticsTests(Store.Postgres);

    /// <summary>
    /// Builds the body of the one update these tests expect to succeed: a single statistic raised
    /// by 1. A total of 3 therefore takes three calls.
    /// </summary>
    private static object One(string name) => new { Statistics = new[] { new { StatisticName = name, Value = 1 } } };

    /// <summary>
    /// Asks for five statistics by name and maps those the answer holds. A statistic left out of
    /// the answer has no key here, so a test can tell an absent one from one of zero.
    /// </summary>
    private static async Task<Dictionary<string, long>> StatsAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("GetPlayerStatistics", new { StatisticNames = new[] { "puzzles", "bonus", "achieve", "shares", "puzzleTourny" } }, ticket))
            .Data["Statistics"]!.AsArray().ToDictionary(e => e!["StatisticName"]!.GetValue<string>(), e => e!["Value"]!.GetValue<long>());

    [SkippableFact]
    public async Task Updates_are_summed_and_only_ever_add_one()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // Value is an amount to add, not a new total: three updates of 1 must read back as 3.
        for (var i = 0; i < 3; i++) await s.OkAsync("UpdatePlayerStatistics", One("EventCleared"), ticket);
        await s.OkAsync("UpdatePlayerStatistics", One("levelsTried"), ticket);
        AssertError(await s.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "EventCleared", Value = 50 } } }, ticket), 400, 1000, "InvalidParams");
        // The first entry is valid by itself. EventCleared still being 3 below shows that one bad
        // entry refuses the whole batch, and levelsTried staying at 1 shows that nothing was
        // subtracted.
        AssertError(await s.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "EventCleared", Value = 1 }, new { StatisticName = "levelsTried", Value = -1 } } }, ticket), 400, 1000, "InvalidParams");

        // A request without names answers all of the player's statistics, so the exact comparison
        // also proves that the refused calls added none.
        var stats = (await s.OkAsync("GetPlayerStatistics", new { }, ticket)).Data["Statistics"]!.AsArray()
            .ToDictionary(e => e!["StatisticName"]!.GetValue<string>(), e => e!["Value"]!.GetValue<long>());
        Assert.Equal(new Dictionary<string, long> { ["EventCleared"] = 3, ["levelsTried"] = 1 }, stats);
    }

    [SkippableFact]
    public async Task The_weekly_tournament_counts_a_social_players_finished_plays_and_starts_again_at_Monday_midnight_UTC()
    {
        // Sunday 2026-12-27 23:50 UTC; the three plays take five minutes, and the week turns five minutes later.
        await using var s = await StartAsync(now: new DateTimeOffset(2026, 12, 27, 23, 50, 0, TimeSpan.Zero));
        // Signing in with a Facebook token makes this player a social one, while the guest below
        // comes from the fixture's plain sign-in.
        var social = await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = true }, null);
        var (ticket, id) = (social.Data["SessionTicket"]!.GetValue<string>(), social.Data["PlayFabId"]!.GetValue<string>());
        var (guest, _) = await s.NewPlayerAsync();
        await s.PlayDayAsync(ticket, "2026-12-27", 100);
        await s.PlayDayAsync(ticket, "2026-12-26", 100);
        await s.PlayDayAsync(guest, "2026-12-27", 100);
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 2, ["puzzleTourny"] = 2 }, await StatsAsync(s, ticket));
        // The tournament is the social players': a guest's plays count as puzzles only.
        Assert.Equal(new Dictionary<string, long> { ["puzzles"] = 1 }, await StatsAsync(s, guest));

        // The three plays of 100 seconds brought the clock to 23:55, so 300 more seconds land
        // exactly on Monday 00:00:00. That instant must already belong to the new week.
        s.Clock.Advance(TimeSpan.FromSeconds(300));
        var stats = await StatsAsync(s, ticket);
        // With no play in the new week the tournament count is absent rather than 0, and both
        // boards are empty, even the one centred on the player. The puzzles count has no week and
        // stays at 2.
        Assert.False(stats.ContainsKey("puzzleTourny"));
        Assert.Equal(2, stats["puzzles"]);
        Assert.Empty((await s.OkAsync("GetLeaderboard", new { StatisticName = "puzzleTourny", StartPosition = 0, MaxResultsCount = 25 }, ticket)).Data["Leaderboard"]!.AsArray());
        Assert.Empty((await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "puzzleTourny", MaxResultsCount = 1 }, ticket)).Data["Leaderboard"]!.AsArray());

        // One play in the new week must give 1. A 3 would mean that last week's two plays were
        // carried over.
        await s.PlayDayAsync(ticket, "2026-12-28", 100);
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
            // The points come out as 1, 2, 3, 4, 4 and 6 for players 0 to 5.
            var points = i == 4 ? 4 : i + 1;
            for (var k = 0; k < points; k++)
            {
                // Without this second between updates the tie would have no earlier player. Player
                // 3 reaches 4 points after 1+2+3+4 = 10 seconds and player 4 after 14.
                s.Clock.Advance(TimeSpan.FromSeconds(1));
                await s.OkAsync("UpdatePlayerStatistics", One("EventCleared"), p.Ticket);
            }
        }
        // Indexes into players, best first: 6 points, the two with 4 in the order they got there,
        // then 3, 2 and 1.
        var expected = new[] { 5, 3, 4, 2, 1, 0 };
        var board = (await s.OkAsync("GetLeaderboard", new { StatisticName = "EventCleared", StartPosition = 0, MaxResultsCount = 25 }, players[0].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(expected.Select(i => players[i].Id), board.Select(e => e!["PlayFabId"]!.GetValue<string>()));
        // Positions count from 0, and tied players do not share one: players 3 and 4 stand at 1
        // and 2.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (long)i), board.Select(e => e!["Position"]!.GetValue<long>()));
        Assert.Equal("Player 5", board[0]!["DisplayName"]!.GetValue<string>());

        // Skipping positions 0 and 1 starts the page between the tied players, so their order must
        // hold across pages too.
        var page = (await s.OkAsync("GetLeaderboard", new { StatisticName = "EventCleared", StartPosition = 2, MaxResultsCount = 2 }, players[0].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(new[] { players[4].Id, players[2].Id }, page.Select(e => e!["PlayFabId"]!.GetValue<string>()));

        // A window of one row is the player's own row: player 4 with 4 points at position 2.
        var own = (await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "EventCleared", MaxResultsCount = 1 }, players[4].Ticket)).Data["Leaderboard"]!.AsArray().Single()!;
        Assert.Equal((4L, 2L), (own["StatValue"]!.GetValue<long>(), own["Position"]!.GetValue<long>()));

        // Player 2 stands at position 3, so three rows centred there are positions 2 to 4.
        var around = (await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "EventCleared", MaxResultsCount = 3 }, players[2].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(new[] { players[4].Id, players[2].Id, players[1].Id }, around.Select(e => e!["PlayFabId"]!.GetValue<string>()));
        // Player 0 is last, at position 5, with nobody below. The window slides up to 3, 4 and 5
        // and keeps its three rows instead of being cut to two.
        var atEnd = (await s.OkAsync("GetLeaderboardAroundPlayer", new { StatisticName = "EventCleared", MaxResultsCount = 3 }, players[0].Ticket)).Data["Leaderboard"]!.AsArray();
        Assert.Equal(new long[] { 3, 4, 5 }, atEnd.Select(e => e!["Position"]!.GetValue<long>()));

        AssertError(await s.CallAsync("GetLeaderboard", new { StatisticName = "EventCleared", MaxResultsCount = 101 }, players[0].Ticket), 400, 1000, "InvalidParams");
    }
}
