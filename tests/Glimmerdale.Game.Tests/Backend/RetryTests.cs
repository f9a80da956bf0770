/*
 * Drives backend calls against a server that cannot be reached, and pins how many requests go out
 * and whether an error is raised. Gating loads repeat up to a limit and then raise a numbered
 * error, single-shot calls log and stop, and saves stay in the outbox and are sent again without
 * an error. The theories pass a short key that a switch turns into the real call. Where a test
 * claims that nothing more happens, it calls Settle before counting, so that a late request or
 * error has time to show.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>
/// What a call does when the backend never answers: loads that gate progress send exactly 7 requests and then
/// raise their numbered error; every other call sends once and only logs.
/// </summary>
public class RetryTests
{
    /// <summary>
    /// The columns are the key for Start, the error code, the error message and the log line
    /// expected once. A null log line means that the log is not checked for that load.
    /// </summary>
    public static TheoryData<string, string, string, string?> GatingLoads => new()
    {
        { "account", "100", "Error while trying to get users account info", "Error finding account data" },
        { "month", "101", "Error while trying to get users map data for: 2017-03", "Error finding map data" },
        { "app", "102", "Error while trying to get Application Data", "Error finding app data" },
        { "stats", "104", "Error while trying to retrieve player stats.", "No player stats found due to error." },
        { "master", "107", "Error while trying to get Master Achievement list from Playfab", "Error finding achievement data" },
        { "achievements", "108", "Error while trying to retrieve users completed achievements", null },
        { "bonusPlayed", "105", "Error while trying to get the bonus puzzles you have played", "Failed to get bonus puzzle data" },
    };

    /// <summary>
    /// A key without a case here starts nothing, so a new row in GatingLoads needs its own case or
    /// the wait for its error is never met.
    /// </summary>
    private static void Start(string load)
    {
        switch (load)
        {
            case "account": PlayFabDataCalls.loadAccountData(0); break;
            case "month": PlayFabDataCalls.loadMapData("2017-03", 0); break;
            case "app": PlayFabDataCalls.loadAppData(0); break;
            case "stats": PlayFabDataCalls.LoadPlayerStats(0); break;
            case "master": PlayFabDataCalls.getMasterAchievements(); break;
            case "achievements": PlayFabDataCalls.getPlayerAchievements(0); break;
            case "bonusPlayed": PlayFabDataCalls.getBonusPuzzlesPlayed(0); break;
        }
    }

    [Theory]
    [MemberData(nameof(GatingLoads))]
    public async Task A_load_that_keeps_failing_sends_seven_requests_then_raises_its_error(string load, string code, string message, string? logLine)
    {
        await using var game = BackendFixture.Unreachable();
        using var log = Log.Capture();
        // Holds the request count at the moment the error is raised; -1 means that none was.
        // Comparing it with the final count shows both that the error waits for the seventh
        // request and that no eighth follows.
        var requestsAtError = -1;
        ErrorManager.ErrorRaised += _ => requestsAtError = game.Requests.Count;

        game.Run(() => Start(load));
        game.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the numbered error");
        game.Settle();

        Assert.Equal(7, requestsAtError);
        Assert.Equal(7, game.Requests.Count);
        Assert.Equal([new RaisedError(code, message)], ErrorManager.RaisedErrors);
        if (logLine is not null) Assert.Single(log.Texts, logLine);
    }

    /// <summary>
    /// The second column is only the beginning of the log line, since the text after it may vary.
    /// </summary>
    public static TheoryData<string, string> SingleShots => new()
    {
        { "monthsDone", "Failed to get months done data" },
        { "flex", "Error finding app data" },
        { "bonusList", "Error finding bonus puzzle list" },
        { "dailyCoin", "Error getting daily coin earned" },
        { "fbId", "Unable to retrieve FacebookID for ABC" },
    };

    [Theory]
    [MemberData(nameof(SingleShots))]
    public async Task Other_calls_send_once_and_only_log(string call, string logStart)
    {
        await using var game = BackendFixture.Unreachable();
        using var log = Log.Capture();
        PlayerData.myMapData = MapData.NewMonth("2017-03");

        game.Run(() =>
        {
            switch (call)
            {
                case "monthsDone": PlayFabDataCalls.getMonthsDone(0); break;
                case "flex": PlayFabDataCalls.loadFlexData(0); break;
                case "bonusList": PlayFabDataCalls.loadBonus(); break;
                case "dailyCoin": PlayFabDataCalls.getDailyCoin(); break;
                case "fbId": PlayFabDataCalls.getUserFbId("ABC"); break;
            }
        });
        // Waiting for the log line as well as the request matters: the request is counted before
        // its failure has been handled.
        game.RunUntil(() => game.Requests.Count == 1 && (logStart == "" || log.Texts.Any(t => t.StartsWith(logStart, StringComparison.Ordinal))),
            "the failure's log line");
        game.Settle();

        Assert.Single(game.Requests);
        Assert.Empty(ErrorManager.RaisedErrors);
    }

    /// <summary>
    /// Unlike the gating loads, a save has no last attempt here that ends in an error: it remains
    /// outstanding while it is repeated.
    /// </summary>
    [Theory]
    [InlineData("saveAccount")]
    [InlineData("saveMap")]
    [InlineData("stat")]
    [InlineData("weekly")]
    [InlineData("coins")]
    public async Task Saves_that_get_no_answer_wait_and_are_sent_again_without_an_error(string call)
    {
        await using var game = BackendFixture.Unreachable();
        using var log = Log.Capture();
        PlayerData.myMapData = MapData.NewMonth("2017-03");

        game.Run(() =>
        {
            switch (call)
            {
                case "saveAccount": PlayFabDataCalls.saveAccountData("{}"); break;
                case "saveMap": PlayFabDataCalls.saveMapData("{}"); break;
                case "stat": PlayFabDataCalls.SavePlayerStats("shares"); break;
                case "weekly": PlayFabDataCalls.saveWeeklyLeaderboard(); break;
                case "coins": PlayFabDataCalls.addCoins(5, "none"); break;
            }
        });
        // Three requests are the first send and two repeats. It is a lower bound because repeats
        // go on for as long as no answer comes.
        game.RunUntil(() => game.Requests.Count >= 3, "the save sent again");

        // The repeats are the same save, so three or more requests still leave one outstanding.
        Assert.Equal(1, PlayFabDataCalls.SavesOutstanding);
        // The notice is logged once for the save, not once per attempt.
        Assert.Single(log.Texts, t => t.StartsWith("outbox: ", StringComparison.Ordinal) && t.Contains("it is sent again", StringComparison.Ordinal));
        Assert.Empty(ErrorManager.RaisedErrors);
    }

    [Fact]
    public async Task Publishing_the_social_identity_repeats_silently()
    {
        // A save like any other: it waits in the outbox and is sent again, with no error shown.
        await using var game = BackendFixture.Unreachable();
        game.Run(() => PlayFabDataCalls.RegisterFbInfo(0));
        // Seven is the count at which a gating load raises its error, so reaching it with none
        // raised shows that this call is not held to that limit.
        game.RunUntil(() => game.Requests.Count >= 7, "seven requests");
        Assert.Equal(1, PlayFabDataCalls.SavesOutstanding);
        Assert.Empty(ErrorManager.RaisedErrors);
    }

    [Fact]
    public async Task The_network_check_answers_once_from_the_content_probe()
    {
        await using var game = BackendFixture.Unreachable();
        using var log = Log.Capture();
        var answers = new List<bool>();
        game.Run(() => PlayFabDataCalls.checkForNet(answers.Add));
        game.RunUntil(() => answers.Count > 0, "the network check");
        // Gives a repeated probe or a second callback time to appear before both are counted.
        game.Settle();

        Assert.Equal([false], answers);
        // Assert.Single returns the one request it found, so this line checks the count and the
        // address together. The base address has to end in a slash for the joined text to match.
        Assert.Equal(game.BaseAddress + "cdn/V2Bundles/ICimage.png", Assert.Single(game.Requests).ToString());
        Assert.Contains(log.Texts, t => t.StartsWith("No internet: ", StringComparison.Ordinal));
    }
}
