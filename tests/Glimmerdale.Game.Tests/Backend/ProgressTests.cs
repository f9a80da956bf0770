/*
 * Runs statistics, the weekly tournament, achievements and event progress from the game's calls to
 * a started test server and back. The tests share a pattern: sign in a player, start a call inside
 * Run, then step with RunUntil until a log line or a changed game object shows that the answer has
 * landed. Calls return before their answers, so an assertion made without that wait would read old
 * state. For the tournament and achievements a recording object is installed as the game area
 * first, and the test reads what the load put into it.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>Statistics, the weekly tournament, achievements and event progress through the wire.</summary>
public class ProgressTests
{
    [Fact]
    public async Task Statistics_count_events_and_a_statistic_not_returned_keeps_its_counter()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // Two puzzles the server saw finished, each followed by the completion's own update.
        game.PlayDayElsewhere("2017-03-14");
        game.PlayDayElsewhere("2017-03-15");
        // The capture has to be open before the updates go out, because their log lines are what
        // the wait below counts.
        using var log = Log.Capture();
        game.Run(() =>
        {
            PlayFabDataCalls.SavePlayerStats("puzzles");
            PlayFabDataCalls.SavePlayerStats("puzzles");
            PlayFabDataCalls.SavePlayerStats("achieve");
        });
        // Loading before the three answers are in could read statistics that are still changing.
        game.RunUntil(() => log.Texts.Count(t => t.EndsWith(" updated successfully.", StringComparison.Ordinal)) == 3, "three updates");

        // These local counters get distinct values that the server has no statistic for. A load
        // that reset missing statistics to zero, or mixed up the counters, would change one of
        // them.
        PlayerData.achieveCount = 3;
        PlayerData.shareCount = 4;
        PlayerData.bonusCount = 9;
        game.Run(() => PlayFabDataCalls.LoadPlayerStats(0));
        // puzzleCount was not set above, so its leaving zero marks the arrival of the answer.
        game.RunUntil(() => PlayerData.puzzleCount != 0, "the statistics");
        // The server counted the two finishes, and the updates answered OK without counting again.
        Assert.Equal(2, PlayerData.puzzleCount);
        Assert.Equal(3, PlayerData.achieveCount);
        Assert.Equal(4, PlayerData.shareCount);
        Assert.Equal(9, PlayerData.bonusCount);
    }

    [Fact]
    public async Task The_tournament_fills_its_list_and_the_players_own_row()
    {
        await using var game = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        var tournament = new RecordingTournament();
        // The recorder must be in place before the load starts, since the answers are delivered to
        // the installed area.
        game.Host.World.Services.Install<ITournamentArea>(tournament);
        var first = game.SignInSocialPlayer("fb-1");
        game.Run(PlayFabDataCalls.loadWeeklyLeaderboard);
        game.RunUntil(() => tournament.PlayerRow is not null && tournament.Entries is not null, "both answers");
        // Nobody has finished a puzzle yet, so the empty board is shown as such and the player
        // still gets a row of zeros instead of none.
        Assert.True(tournament.ShowsEmptyList);
        Assert.Equal((0, 0), tournament.PlayerRow);

        // The week's puzzles are the ones the server saw finished; each completion's update is answered, not counted.
        using var log = Log.Capture();
        game.PlayDayElsewhere("2017-03-14");
        game.PlayDayElsewhere("2017-03-15");
        game.Run(() =>
        {
            PlayFabDataCalls.saveWeeklyLeaderboard();
            PlayFabDataCalls.saveWeeklyLeaderboard();
        });
        game.RunUntil(() => log.Texts.Count(t => t == "puzzleTourny updated successfully.") == 2, "two updates");
        var second = game.SignInSocialPlayer("fb-2", "Bo");
        game.PlayDayElsewhere("2017-03-15");
        game.Run(PlayFabDataCalls.saveWeeklyLeaderboard);
        // The same capture is still running, so the count goes on from the first player's two
        // lines to three.
        game.RunUntil(() => log.Texts.Count(t => t == "puzzleTourny updated successfully.") == 3, "the second player's update");

        game.Run(PlayFabDataCalls.loadWeeklyLeaderboard);
        // The first load already left both properties non-null, so this wait asks for the new
        // values. Testing for null again would pass at once on the old answers.
        game.RunUntil(() => tournament.Entries is { Count: 2 } && tournament.PlayerRow == (1, 1), "both answers");
        // Two finished days give the first player 2 at position 0, and one day gives the second
        // player 1 at position 1: positions count from zero, highest value first.
        Assert.Equal([(first, 2, 0), (second, 1, 1)], tournament.Entries!.Select(e => (e.PlayFabId, e.StatValue, e.Position)));
    }

    [Fact]
    public async Task Achievements_load_the_master_list_then_attach_the_players_records()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var manager = new RecordingAchievements();
        game.Host.World.Services.Install<IAchievementsArea>(manager);

        game.Run(PlayFabDataCalls.getMasterAchievements);
        game.RunUntil(() => manager.achievementsLoaded, "the achievements");
        Assert.NotEmpty(manager.myAchievements);
        // A new player has no stored records, yet every achievement must come out with a record
        // carrying its own code, a zero count and no completion.
        Assert.All(manager.myAchievements, a => Assert.Equal((a.code, 0, false),
            (a.playerAchieveData!.code, a.playerAchieveData.currentCount, a.playerAchieveData.completed)));

        var first = manager.myAchievements[0];
        first.playerAchieveData!.currentCount = 3;
        first.playerAchieveData.completed = true;
        // The upload carries the records of the whole list, with only the first one changed.
        var records = manager.myAchievements.Select(a => a.playerAchieveData!).ToList();
        using var log = Log.Capture();
        game.Run(() => PlayFabDataCalls.updatePlayerAchievement(RecordJson.ToCompact(records)));
        game.RunUntil(() => log.Contains("Successful Upload"), "the upload");

        // A new recorder starts with nothing loaded. The earlier one has achievementsLoaded set
        // and holds the record edited by hand, so it would pass without the server having stored
        // anything.
        var again = new RecordingAchievements();
        game.Host.World.Services.Install<IAchievementsArea>(again);
        game.Run(PlayFabDataCalls.getMasterAchievements);
        game.RunUntil(() => again.achievementsLoaded, "the second load");
        Assert.Equal((3, true), (again.myAchievements[0].playerAchieveData!.currentCount, again.myAchievements[0].playerAchieveData!.completed));
    }

    [Fact]
    public async Task Event_progress_is_saved_compact_and_read_back()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // Read first: the server has none yet, so a fresh record may go over nothing.
        game.Run(() => PlayFabDataCalls.GetEventProgress("puzAdventure"));
        game.RunUntil(() => PlayerData.eventCollection.IsProgressRead("puzAdventure"), "the first read");
        var progress = PlayerData.eventCollection.GiveFreshProgress("puzAdventure");
        progress.OptionalArgs["LastLevel"] = "4";
        game.Run(() => PlayFabDataCalls.SaveEventProgress("puzAdventure"));
        game.RunUntil(() => game.GetUserData("puzAdventure") is not null, "the save");
        // The text is compared whole, so field order, the absence of spaces and the fresh record's
        // defaults are all pinned. Only LastLevel comes from this test.
        Assert.Equal("""{"EventDate":"04/08/1979","EventTime":"1:00:00 AM","EventComplete":false,"RewardClaimDate":"","RewardType":"","OptionalArgs":{"LastLevel":"4"}}""",
            game.GetUserData("puzAdventure"));

        // With the local copy cleared, progress that is non-null again must have come from the
        // read.
        PlayerData.eventCollection.SetEventProgress("puzAdventure", null);
        game.Run(() => PlayFabDataCalls.GetEventProgress("puzAdventure"));
        game.RunUntil(() => PlayerData.eventCollection.GetEventProgress("puzAdventure") is not null, "the read");
        Assert.Equal("4", PlayerData.eventCollection.GetEventProgress("puzAdventure")!.OptionalArgs["LastLevel"]);
    }
}
