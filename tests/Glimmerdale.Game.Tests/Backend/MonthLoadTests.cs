/*
 * Checks PlayerData.loadMapData on its two paths: a month without a stored record is built from
 * the calendar, and a stored one is read back, both ending with a selected day in
 * PlayerData.currentLevel. The recording map's MonthsReady shows that a load has finished, except
 * during the map's first load, when the start-up is told instead. The fixture's date decides which
 * day is selected, so it is set where that matters.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>Loading a month: made from the calendar when it has no record, read back when it has one.</summary>
public class MonthLoadTests
{
    /// <summary>
    /// The day count follows the Gregorian leap rule: 2000 divides by 400 and gets 29 days in
    /// February, 1900 does not and gets 28. The selected day is today's day number, whichever month
    /// is loaded, and falls back to 1 when the month is too short: on the 31st, April selects "1".
    /// </summary>
    [Theory]
    [InlineData("2017-03-15", "2016-02", 29, "15")]
    [InlineData("2017-03-15", "2017-02", 28, "15")]
    [InlineData("2017-03-15", "2017-04", 30, "15")]
    [InlineData("2017-03-15", "2000-02", 29, "15")]
    [InlineData("2017-03-15", "1900-02", 28, "15")]
    [InlineData("2017-03-31", "2017-04", 30, "1")]
    [InlineData("2017-03-31", "2017-03", 31, "31")]
    [InlineData("2017-03-30", "2017-02", 28, "1")]
    public async Task A_month_without_a_record_follows_the_calendar(string today, string map, int days, string selected)
    {
        await using var game = await BackendFixture.StartAsync(DateTime.Parse(today + "T08:00:00"));
        game.SignInNewPlayer();
        using var log = Log.Capture();

        game.Run(() => PlayerData.loadMapData(map));
        game.RunUntil(() => game.Map.MonthsReady > 0, "the month");

        var month = PlayerData.myMapData!;
        Assert.Equal(map, month.map);
        Assert.Equal("open", month.status);
        Assert.Equal(0, month.done);
        Assert.Equal(Enumerable.Range(1, days).Select(d => d.ToString()), month.levels.Select(l => l.id));
        Assert.All(month.levels, l => Assert.Equal(("lock", 0, 0, "no"), (l.status, l.stars, l.time, l.piece)));
        Assert.Equal(selected, PlayerData.currentLevel!.id);
        // The selected day must be the very object in the month's list, not a copy, so that
        // changes to it are part of the month when it is saved.
        Assert.Same(month.levels.Single(l => l.id == selected), PlayerData.currentLevel);
        Assert.True(game.Map.newMap);
        Assert.Contains("Loading template", log.Texts);
        // The map saves a new month only once it has placed its markers.
        Assert.Null(game.GetUserData(map));
    }

    /// <summary>
    /// An impossible month still completes: the map is told it is ready, the list of days is empty
    /// and nothing is selected.
    /// </summary>
    [Fact]
    public async Task A_month_name_that_is_no_month_has_no_days()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        game.Run(() => PlayerData.loadMapData("2017-13"));
        game.RunUntil(() => game.Map.MonthsReady > 0, "the month");
        Assert.Empty(PlayerData.myMapData!.levels);
        Assert.Null(PlayerData.currentLevel);
    }

    [Fact]
    public async Task During_the_first_map_load_the_start_up_hears_of_the_month()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // With firstLoad set, the finished load goes to the start-up as "success" and the map's
        // own ready call is left out.
        game.Map.firstLoad = true;
        game.Run(() => PlayerData.loadMapData("2017-03"));
        game.RunUntil(() => game.Startup.Messages.Count > 0, "the start-up's success");
        Assert.Equal(["success"], game.Startup.Messages);
        Assert.Equal(0, game.Map.MonthsReady);
    }

    [Fact]
    public async Task A_stored_month_reads_back_with_its_pieces_and_today_selected()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var stored = MapData.NewMonth("2017-03");
        // Days are stored from index 0, so these are days 1, 2 and 15, the last being the
        // fixture's today.
        stored.levels[0].status = "completed";
        stored.levels[1].stars = 2;
        stored.levels[14].status = "play";
        game.PutUserData("2017-03", RecordJson.ToIndented(stored));

        game.Run(() => PlayerData.loadMapData("2017-03"));
        game.RunUntil(() => game.Map.MonthsReady > 0, "the month");

        Assert.False(game.Map.newMap);
        // The test sets no piece itself: day 1 has one for being completed, day 2 for its two
        // stars, and day 3 has neither and stays at "no".
        Assert.Equal(["yes", "yes", "no"], PlayerData.myMapData!.levels.Take(3).Select(l => l.piece));
        Assert.Equal("15", PlayerData.currentLevel!.id);
        Assert.Equal("play", PlayerData.getMarkerStatus("15"));

        // Changes go back whole, under the month's own name.
        PlayerData.setBestTime(140);
        PlayerData.setStarCount(3);
        PlayerData.updateLevelStatus();
        using var log = Log.Capture();
        game.Run(PlayerData.saveMapData);
        // The trailing space belongs to the logged text.
        game.RunUntil(() => log.Contains("Successful Upload map data "), "the month save");
        Assert.Equal(RecordJson.ToIndented(PlayerData.myMapData), game.GetUserData("2017-03"));
    }

    [Fact]
    public async Task A_stored_month_that_does_not_read_ends_in_its_error()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // A number where the list of days belongs makes the record unreadable, which is treated as
        // a failed read and not as a missing month.
        game.PutUserData("2017-03", "{\"levels\":7}");
        game.Run(() => PlayerData.loadMapData("2017-03"));
        game.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the month error");
        Assert.Equal("Error while trying to get users map data for: 2017-03", ErrorManager.errorMessage);
        // The read is tried seven times before the error, the same count as for an unreadable
        // account.
        Assert.Equal(7, game.Requests.Count(r => r.AbsolutePath == "/Client/GetUserData"));
    }
}
