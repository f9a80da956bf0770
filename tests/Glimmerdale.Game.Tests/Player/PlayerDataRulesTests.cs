/*
 * Checks the player-state rules against an in-memory month and account, and the ad allowance
 * against a game clock the test controls. PlayerData is static, so both classes start a host in a
 * field initializer, which runs before their constructor fills in records or settings. The test
 * framework builds a new instance for each test and each theory row, then disposes the host, so
 * values set in one row are set up again for the next. Tests act through PlayerData's static
 * methods and read the records back.
 */
using System.Globalization;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Tests.Player;

/// <summary>The player-state rules that work on memory alone.</summary>
public class PlayerDataRulesTests : IDisposable
{
    private readonly HeadlessHost _host = FreshGame.Start();

    public PlayerDataRulesTests()
    {
        // Both records must be in place before setCurrentLevel, which looks the day up in
        // myMapData. The five days mix status, stars and time so that rules keyed on different
        // fields give different answers: day 1 is completed with no stars, day 2 has stars but is
        // not completed.
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myMapData = FreshGame.Month("2017-03",
            ("completed", 0, 0), ("play", 2, 0), ("lock", 0, 0), ("completed", 3, 80), ("play", 0, 0));
        PlayerData.setCurrentLevel("1");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Day 1 starts at time 0, so 80 is accepted although it is larger; 95 is then refused, 70
    /// replaces 80, and a second 70 changes nothing. Seventy seconds reads as 1:10.
    /// </summary>
    [Fact]
    public void A_best_time_only_ever_improves_and_zero_means_none()
    {
        Assert.Equal("No best time recorded", PlayerData.getBestTime());
        var kept = new List<int>();
        foreach (var time in new[] { 80, 95, 70, 70 })
        {
            PlayerData.setBestTime(time);
            kept.Add(PlayerData.getTimeInSecs());
        }
        Assert.Equal([80, 80, 70, 70], kept);
        Assert.Equal("1:10", PlayerData.getBestTime());

        // The overload that takes a day id obeys the same rule on a day that isn't selected: day 4
        // holds 80, so 90 is refused.
        PlayerData.setBestTime("4", 90);
        Assert.Equal(80, PlayerData.getTimeInSecs("4"));
    }

    /// <summary>
    /// Zero is the only row where the two methods differ in wording. Minutes do not roll over into
    /// hours, so 3600 gives 60:00, and seconds are padded, so 61 gives 1:01.
    /// </summary>
    [Theory]
    [InlineData(0, "No best time recorded", "No best time")]
    [InlineData(61, "1:01", "1:01")]
    [InlineData(75, "1:15", "1:15")]
    [InlineData(59, "0:59", "0:59")]
    [InlineData(3600, "60:00", "60:00")]
    public void Times_read_as_minutes_and_two_digit_seconds(int seconds, string best, string converted)
    {
        PlayerData.currentLevel!.time = seconds;
        Assert.Equal(best, PlayerData.getBestTime("1"));
        Assert.Equal(converted, PlayerData.convertTime(seconds));
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 0, 0)]
    public void A_star_rating_never_goes_down(int stored, int offered, int kept)
    {
        // Written straight to the record, past the rule, so that setStarCount meets a known stored
        // value; offering 2 over 3 leaves 3.
        PlayerData.currentLevel!.stars = stored;
        PlayerData.setStarCount(offered);
        Assert.Equal(kept, PlayerData.getStarCount());
    }

    [Fact]
    public void A_day_that_is_not_in_the_month_answers_empty_and_changes_nothing()
    {
        // The whole month is compared as JSON text, so a stray write to any serialized field of
        // any day would show up, not just one to the day asked for.
        var before = RecordJson.ToCompact(PlayerData.myMapData!);
        Assert.Null(PlayerData.getMarkerStatus("31"));
        Assert.False(PlayerData.checkUnlockedPiece("01"));
        Assert.Equal("No best time recorded", PlayerData.getBestTime("6"));
        Assert.Equal(0, PlayerData.getStarCount("x"));
        PlayerData.setBestTime("6", 10);
        PlayerData.setStarCount("6", 3);
        Assert.Equal(before, RecordJson.ToCompact(PlayerData.myMapData!));

        // Selecting an unknown day clears the selection instead of keeping day 1, so the calls
        // that work on the selected day must cope with a null currentLevel.
        PlayerData.setCurrentLevel("6");
        Assert.Null(PlayerData.currentLevel);
        Assert.Equal(0, PlayerData.getTimeInSecs());
        PlayerData.updateLevelStatus();
        Assert.Equal(before, RecordJson.ToCompact(PlayerData.myMapData!));
    }

    /// <summary>
    /// The selection is a reference into myMapData.levels, not a copy. That is how a change made
    /// through currentLevel reaches the month record; a copy would leave day 2 at "play".
    /// </summary>
    [Fact]
    public void The_selected_day_is_the_months_own_record()
    {
        PlayerData.setCurrentLevel("2");
        PlayerData.updateLevelStatus();
        Assert.Equal("completed", PlayerData.getMarkerStatus("2"));
        Assert.Same(PlayerData.myMapData!.levels[1], PlayerData.currentLevel);
    }

    [Fact]
    public void Pieces_are_earned_by_completion_or_by_stars()
    {
        // The first pass goes by status, which earns days 1 and 4.
        PlayerData.updateFinishedLevels();
        Assert.Equal(["yes", "no", "no", "yes", "no"], PlayerData.myMapData!.levels.Select(l => l.piece));
        // Cleared so the second pass is judged alone. It goes by stars and earns days 2 and 4;
        // without the clearing, a "yes" left on day 1 could hide that difference.
        PlayerData.myMapData.levels.ForEach(l => l.piece = "no");
        PlayerData.updateEarnedPieces();
        Assert.Equal(["no", "yes", "no", "yes", "no"], PlayerData.myMapData.levels.Select(l => l.piece));
        Assert.True(PlayerData.checkUnlockedPiece("2"));
    }

    /// <summary>
    /// A stored 0 means no time yet, so 200 replaces it; otherwise the smaller value stays, as 90
    /// does against 200.
    /// </summary>
    [Theory]
    // 2017-03-05 is a Sunday, 2017-03-01 a Wednesday.
    [InlineData("5", 0, 200, 200)]
    [InlineData("5", 90, 200, 90)]
    [InlineData("5", 200, 200, 200)]
    [InlineData("5", 250, 200, 200)]
    public void A_weekday_keeps_the_best_day_of_that_weekday(string day, int storedSunday, int dayBest, int kept)
    {
        PlayerData.myAccountData!.sunBesTime = storedSunday;
        PlayerData.setCurrentLevel(day);
        PlayerData.currentLevel!.time = dayBest;
        PlayerData.setWeekdayBestTime();
        Assert.Equal(kept, PlayerData.myAccountData.sunBesTime);
        // Day 5 is a Sunday, so Wednesday's field must stay untouched.
        Assert.Equal(0, PlayerData.myAccountData.wedBesTime);
    }

    [Fact]
    public void The_header_names_the_month_in_the_device_culture()
    {
        PlayerData.setCurrentLevel("5");
        Assert.Equal("Mar. 5, 2017", PlayerData.getDateHeader());
        // Only the platform's culture changes and the day isn't selected again, so the header has
        // to read that culture on each call.
        _host.World.Platform.Culture = CultureInfo.GetCultureInfo("fr-FR");
        Assert.Equal("mar. 5, 2017", PlayerData.getDateHeader());
    }

    [Fact]
    public void The_day_coin_date_is_written_in_the_record_culture_whatever_the_device()
    {
        // German formatting would put the day first with dots, so 3/7/2018 shows that the thread's
        // culture is ignored. The 15:00 is dropped: parsing gives midnight.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("3/7/2018", PlayerData.FormatDailyCoin(new DateTime(2018, 3, 7, 15, 0, 0)));
        Assert.True(PlayerData.TryParseDailyCoin("3/7/2018", out var day));
        Assert.Equal(new DateTime(2018, 3, 7), day);
    }

    [Fact]
    public void A_new_balance_reaches_every_counter_once_and_a_refresh_only_the_named_one()
    {
        var map = new RecordingCoinDisplay();
        var board = new RecordingCoinDisplay();
        CoinDisplays.Register("map", map);
        CoinDisplays.Register("game", board);
        PlayerData.currentBalance = 1234;
        Assert.Equal([1234], map.Shown);
        Assert.Equal([1234], board.Shown);
        // Setting the same balance again notifies nobody. The second 1234 on the map counter comes
        // from tempUpdate("map"); "none" and "Map" reach no counter, as names are matched by case.
        PlayerData.currentBalance = 1234;
        PlayerData.tempUpdate("map");
        PlayerData.tempUpdate("none");
        PlayerData.tempUpdate("Map");
        Assert.Equal([1234, 1234], map.Shown);
        Assert.Equal([1234], board.Shown);

        // A board that is gone no longer hears; a newer one replaced by an older one's leaving stays.
        var newerBoard = new RecordingCoinDisplay();
        CoinDisplays.Register("game", newerBoard);
        // Unregistering takes the display as well as the name, so the old board's late departure
        // can't remove the newer one registered under "game".
        CoinDisplays.Unregister("game", board);
        PlayerData.currentBalance = 1000;
        Assert.Equal([1000], newerBoard.Shown);
        Assert.Equal([1234], board.Shown);
        PlayerData.currentBalance = 1234;
        // The check is inclusive: a balance of 1234 covers a price of 1234 but not 1235.
        Assert.True(PlayerData.checkCoinCount(1234));
        Assert.False(PlayerData.checkCoinCount(1235));
    }

    [Fact]
    public void Friend_ids_are_built_once()
    {
        PlayerData.populateFriendIds();
        Assert.Empty(PlayerData.myFriendIds!);

        // Null makes the next call build the array again. Once it holds f1 and f2, adding f3 to
        // the friends list and calling again still leaves two ids.
        PlayerData.myFriendIds = null;
        PlayerData.myFBPlayerData.friends = new FBPlayerData.Friends
        {
            data = [new FBPlayerData.FriendData { id = "f1" }, new FBPlayerData.FriendData { id = "f2" }],
        };
        PlayerData.populateFriendIds();
        Assert.Equal(["f1", "f2"], PlayerData.myFriendIds!);
        PlayerData.myFBPlayerData.friends.data.Add(new FBPlayerData.FriendData { id = "f3" });
        PlayerData.populateFriendIds();
        Assert.Equal(2, PlayerData.myFriendIds!.Length);
    }
}

/// <summary>The rewarded-video allowance, measured on the game clock.</summary>
public class AdViewTimeTests : IDisposable
{
    private static readonly DateTime Today = new(2018, 3, 7, 12, 0, 0);
    private readonly HeadlessHost _host = FreshGame.Start(today: Today);

    public AdViewTimeTests()
    {
        // AdCD is the window in seconds that the countdowns below are measured against: 3600.
        GameData.instance.setFlexSettings(new FlexData { AdCD = 3600, AdCount = 3 });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 99999 is the answer when there is nothing to wait for, here with an empty record assigned
    /// too.
    /// </summary>
    [Fact]
    public void No_view_waiting_answers_99999()
    {
        Assert.Equal(99999, PlayerData.checkAdViewTime());
        PlayerData.myAdViews = new AdData();
        Assert.Equal(99999, PlayerData.checkAdViewTime());
    }

    [Fact]
    public void Views_inside_the_window_count_down_to_the_oldest_leaving()
    {
        // The first entry is the oldest and sets the wait: 3600 - 600.4 = 2999.6, cut to 2999.
        // Nothing has expired, so the count stays at 2.
        PlayerData.myAdViews = new AdData { adViews = 2, adTimes = [Today.AddSeconds(-600.4), Today.AddSeconds(-100)] };
        // 600.4 s elapsed: the whole seconds of 3600 - 600.4, not 3600 - 600 (a second long).
        Assert.Equal(2999, PlayerData.checkAdViewTime());
        Assert.Equal(2, PlayerData.myAdViews.adViews);
    }

    [Fact]
    public void One_call_expires_only_the_first_view_past_the_window()
    {
        // Two views are past 3600 seconds, yet each call removes one and answers 99999. Only the
        // third call finds the 10-second-old view at the front and answers 3600 - 10 = 3590.
        PlayerData.myAdViews = new AdData { adViews = 3, adTimes = [Today.AddSeconds(-4000), Today.AddSeconds(-3700), Today.AddSeconds(-10)] };
        Assert.Equal(99999, PlayerData.checkAdViewTime());
        Assert.Equal(2, PlayerData.myAdViews.adViews);
        Assert.Equal([Today.AddSeconds(-3700), Today.AddSeconds(-10)], PlayerData.myAdViews.adTimes);
        Assert.Equal(99999, PlayerData.checkAdViewTime());
        Assert.Equal(3590, PlayerData.checkAdViewTime());
        Assert.Equal(1, PlayerData.myAdViews.adViews);
    }

    [Fact]
    public void A_view_is_stamped_with_the_game_clock()
    {
        // Moving the host's clock by 90 seconds moves the stamp equally. No game time passes
        // before the check, so the full 3600 remains.
        _host.Advance(90);
        PlayerData.addAdViewTime();
        Assert.Equal(1, PlayerData.myAdViews!.adViews);
        Assert.Equal(Today.AddSeconds(90), PlayerData.myAdViews.adTimes[0], TimeSpan.FromSeconds(0.05));
        Assert.Equal(3600, PlayerData.checkAdViewTime());
    }
}
