/*
 * Follows social times from the post to the month's boards: how a month is split into two lists of
 * board ids, who may post, and what the monthly query brings back or logs when it is refused. The
 * LoginVersion preference decides whether SaveToLeaderboard sends anything, and the social sign-in
 * gives the session its id. RunMonthlyCloudScript reads the month from PlayerData.myMapData,
 * answers through a callback and leaves the boards in PlayerData.mapLeaderboards, so the month
 * must be set before the call.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>The friends' best times on the social leaderboard service.</summary>
public class SocialLeaderboardTests
{
    [Theory]
    [InlineData("2018-03", 31, 11)]
    [InlineData("2017-02", 28, 8)]
    [InlineData("2016-02", 29, 9)]
    public void A_month_asks_for_twenty_days_then_the_rest(string map, int days, int second)
    {
        var (lbIds1, lbIds2) = PlayFabDataCalls.MonthlyBoardIds(map, days);
        // The day is appended without padding: 2018-03 gives HS2018031 for the first and
        // HS20180331 for the last.
        var prefix = "HS" + map.Replace("-", "");
        Assert.Equal(Enumerable.Range(1, 20).Select(d => prefix + d), lbIds1);
        // The second list starts at day 21, so its length is the month's days less twenty: 11 for
        // 31 days, 8 for 28.
        Assert.Equal(Enumerable.Range(21, second).Select(d => prefix + d), lbIds2);
    }

    [Fact]
    public async Task Only_players_signed_in_socially_post_their_times()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        foreach (var kind in new[] { "Email", "Anon" })
        {
            game.Host.World.Platform.Preferences.SetString("LoginVersion", kind);
            game.Run(() => PlayFabDataCalls.SaveToLeaderboard("2018035", 75));
        }
        // Lets whatever was started go out first; a request still on its way would make the check
        // below pass too early.
        game.Settle();
        Assert.DoesNotContain(game.Requests, r => r.AbsolutePath.StartsWith("/social-lb", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_posted_best_time_comes_back_in_the_months_friends_times()
    {
        await using var game = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        game.Host.World.Platform.Preferences.SetString("LoginVersion", "FB");
        // The game account of that identity finished both days in those times: the posts are as good as its plays.
        game.SignInSocialPlayer("fb-7");
        game.PlayDayElsewhere("2018-03-5", 95);
        game.PlayDayElsewhere("2018-03-31", 75);
        // The session id checked below comes from this sign-in, so it has to precede the posts and
        // the query.
        var auth = game.Await(() => PlayFabDataCalls.AuthenticateSocialLeaderboardAsync("fb-7", "fb:fb-7:Ann:Baker"), "the social sign-in");
        Assert.True(auth.Ok, auth.Error?.ToString());
        Assert.False(string.IsNullOrEmpty(game.Session.SocialSessionId));

        // Capturing starts before the posts, so an error from them is caught as well as one from
        // the query.
        using var log = Log.Capture();
        game.Run(() =>
        {
            // The same days as played above, written without dashes: 2018-03-5 becomes 2018035.
            PlayFabDataCalls.SaveToLeaderboard("2018035", 95);
            PlayFabDataCalls.SaveToLeaderboard("20180331", 75);
        });
        // The posts answer nothing the game keeps: the service having stored both is their outcome, and the
        // monthly query must not overtake them.
        var db = game.Services.GetRequiredService<IDatabase>();
        // Reads the service's database each time the condition is checked, blocking until the
        // count is known. Two rows mean that both posts are in.
        game.RunUntil(() => db.ReadAsync(c => c.Scalar<long>(
            "SELECT COUNT(*) FROM social_scores s JOIN social_profiles p ON p.profile_id = s.profile_id WHERE p.external_id = 'fb-7'"))
            .GetAwaiter().GetResult() == 2, "the posts stored");

        PlayerData.myMapData = MapData.NewMonth("2018-03");
        // A list rather than a flag, so a second answer would show as well as a wrong one.
        var answers = new List<bool>();
        game.Run(() => PlayFabDataCalls.RunMonthlyCloudScript(answers.Add));
        game.RunUntil(() => answers.Count > 0, "the monthly scores");

        Assert.Equal([true], answers);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("LB error", StringComparison.Ordinal));
        var boards = PlayerData.mapLeaderboards!.data.leaderboards;
        // The boards of both id lists come back as one run in day order, so a board's index is its
        // day less one.
        Assert.Equal(Enumerable.Range(1, 31).Select(d => "HS201803" + d), boards.Select(b => b.leaderboardId));
        var day5 = boards[4].leaderboard.Single();
        Assert.Equal(("fb-7", 95), (day5.externalId, day5.score));
        // The player is the only entry on this board, so the own place is index 0.
        Assert.Equal(0, boards[4].selfIndex);
        Assert.Equal(75, boards[30].leaderboard.Single().score);
        // Day 6 was not played: its board is still present, with no entries and no own place.
        Assert.Empty(boards[5].leaderboard);
        Assert.Null(boards[5].selfIndex);
    }

    [Fact]
    public async Task A_failed_monthly_script_answers_false_and_logs()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        PlayerData.myMapData = MapData.NewMonth("2018-03");
        using var log = Log.Capture();
        var answers = new List<bool>();
        // Without a social sign-in the service refuses the script.
        game.Run(() => PlayFabDataCalls.RunMonthlyCloudScript(answers.Add));
        game.RunUntil(() => answers.Count > 0, "the answer");
        Assert.Equal([false], answers);
        // The one refusal is logged as two separate texts, and both are expected.
        Assert.Contains("LB error: 401", log.Texts);
        Assert.Contains("LB error: 40303", log.Texts);
        // A refused query leaves no boards behind.
        Assert.Null(PlayerData.mapLeaderboards);
    }
}
