/*
 * Checks how the open game follows its clock across dates. The calendar tests start a backend at a
 * chosen moment, sign a player in, open a month through MapFixture, and then read the map's cells,
 * the shared PlayerData and, in some cases, the record on the server. The midnight tests take a
 * reading before the date changes, run the clock over it in long frames, and read the same things
 * again. The board test does without the backend and drives a BoardFixture instead. The helpers
 * turn cells into yes-or-no answers, and because PlayerData is static, each test sets the month
 * and level it relies on.
 */
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Board;

namespace Glimmerdale.Game.Tests.Map;

/// <summary>The game clock's date is today everywhere: the calendar's edges, and midnight passing with the game open.</summary>
public class MidnightTests
{
    /// <summary>
    /// Runs long frames to the server's next midnight and then <paramref name="after"/> seconds past it: the
    /// set-up's waits for the services run as many frames as real time takes, so the time left before midnight is
    /// read from the game's clock, not assumed.
    /// </summary>
    private static void PastMidnight(BackendFixture f, double after)
    {
        // The clock is read once, so the date and the time of day come from the same instant. At
        // 23:55:00 with 62 seconds after, this runs 300 + 62 = 362 seconds; any set-up time that
        // has already passed shortens the first part.
        var now = GameClock.Now;
        Long(f, (float)((now.Date.AddDays(1) - now).TotalSeconds + after));
    }

    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>A long stretch of virtual time in quarter-second frames.</summary>
    private static void Long(BackendFixture f, float seconds)
    {
        // The caller's frame length is put back afterwards, because later waits and presses run on
        // the same host. Quarter-second frames keep a six-minute stretch to about 1,450 frames.
        var frame = f.Host.FrameSeconds;
        f.Host.FrameSeconds = 0.25f;
        f.Host.Advance(seconds);
        f.Host.FrameSeconds = frame;
    }

    /// <summary>
    /// Day cells are found by name, the day number without padding, so the blank cells ahead of the
    /// 1st do not shift the lookup. The result is null when the month shown has no such day.
    /// </summary>
    private static GameObject? DayCell(MapSceneRefs view, int day) =>
        view.Progress.markers.GameObject.Children.FirstOrDefault(c => c.Name == day.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A missing cell or marker gives null, which compares unequal to true and so counts as not
    /// playable.
    /// </summary>
    private static bool Playable(MapSceneRefs view, int day) => DayCell(view, day)?.GetComponent<Marker>()?.playable == true;

    /// <summary>
    /// The ring is looked up under the cell's first child. A missing cell or mark reads as not
    /// ringed, so a false answer alone does not prove that the cell exists.
    /// </summary>
    private static bool Ringed(MapSceneRefs view, int day) => DayCell(view, day)?.GetChild(0).Find(MarkerManager.TodayMark)?.ActiveSelf == true;

    private static int PlayableDays(MapSceneRefs view) =>
        view.Progress.markers.GameObject.Children.Count(c => c.GetComponent<Marker>()?.playable == true);

    /// <summary>
    /// Asking changes state: the day becomes the player's current level, because IsTodaysFirstPlay
    /// takes no day and answers for the current one. Code after a call must not count on the
    /// earlier selection.
    /// </summary>
    private static bool FreeToday(int day)
    {
        PlayerData.setCurrentLevel(day.ToString(CultureInfo.InvariantCulture));
        return PlayBoxManager.IsTodaysFirstPlay();
    }

    /// <summary>
    /// Each row gives the clock's date, the month opened, the number of day cells and how many of
    /// them are playable. The last row puts the clock in a later month than the map, which
    /// separates a day that is open from a day that is today.
    /// </summary>
    [Theory]
    [InlineData("2019-03-01 09:00:00", "2019-03", 31, 1)] // the 1st: one day open, and it is today
    [InlineData("2019-03-31 09:00:00", "2019-03", 31, 31)] // the last day: the whole month
    [InlineData("2020-02-29 09:00:00", "2020-02", 29, 29)] // February of a leap year has its 29th
    [InlineData("2019-02-28 09:00:00", "2019-02", 28, 28)] // and of a common year ends on the 28th
    [InlineData("2020-01-05 09:00:00", "2019-12", 31, 31)] // December opened in January: every day open and unlocked
    public async Task The_calendar_opens_the_days_up_to_today_at_the_months_edges(string today, string map, int days, int open)
    {
        var now = At(today);
        await using var f = await BackendFixture.StartAsync(now);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month(map, Level.Lock));
        MapFixture.UntilChainEnds(f, view);

        Assert.Equal(days, view.Progress.markers.GameObject.Children.Count(c => c.Name != CalendarGrid.Blank));
        Assert.Equal(open, PlayableDays(view));
        // The month was handed over with every day locked, so this count shows that opening the
        // map changed the player's record too, not just the cells.
        Assert.Equal(open, PlayerData.myMapData!.levels.Count(l => l.status == Level.Play));
        // For December opened on 5 January this is false. December has a 5th as well, so the loop
        // and the last check prove that a matching day number in another month gets neither the
        // ring nor the free play.
        var showsToday = map == MapDataName(now);
        for (var d = 1; d <= days; d++) Assert.Equal(showsToday && d == now.Day, Ringed(view, d));
        Assert.Equal(showsToday, FreeToday(now.Day));
    }

    private static string MapDataName(DateTime d) => Glimmerdale.Game.Player.MapData.NameOf(d);

    [Theory]
    [InlineData("2019-04-15 23:55:00", 16)]
    [InlineData("2020-02-28 23:55:00", 29)] // a leap day opens too
    public async Task Midnight_with_the_map_open_opens_the_new_day_and_yesterday_stops_being_free(string start, int newDay)
    {
        var now = At(start);
        await using var f = await BackendFixture.StartAsync(now);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month(MapDataName(now), Level.Lock));
        MapFixture.UntilChainEnds(f, view);
        // The state before midnight is pinned first; without it, the checks below could pass on a
        // map that had the new day open from the start.
        Assert.False(Playable(view, newDay));
        Assert.True(Ringed(view, newDay - 1));
        Assert.True(FreeToday(newDay - 1));

        PastMidnight(f, 62);

        // The clock runs for about a minute past midnight, so a count of one shows that the
        // rebuild happens at the change of date and is not repeated in the frames that follow.
        Assert.Equal(1, view.Progress.DayRebuilds);
        Assert.True(Playable(view, newDay));
        Assert.True(Ringed(view, newDay));
        Assert.False(Ringed(view, newDay - 1));
        Assert.Equal(Level.Play, PlayerData.FindLevel(newDay.ToString(CultureInfo.InvariantCulture))!.status);
        Assert.False(FreeToday(newDay - 1));
        Assert.True(FreeToday(newDay));
        Assert.Equal(MapDataName(now), LoginManager.playFabDate);
        // Levels are indexed from zero, so day 16 is levels[15]. The save reaches the server some
        // frames after the map has changed, which is why it is polled and not asserted at once.
        f.RunUntil(() => MapFixture.StoredMonth(f, MapDataName(now)).levels[newDay - 1].status == Level.Play, "the month saved with the new day open");
    }

    [Fact]
    public async Task Midnight_with_the_daily_dialog_open_greets_with_the_new_day_and_its_weekday()
    {
        var monday = At("2019-04-15 23:55:00");
        await using var f = await BackendFixture.StartAsync(monday);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Lock), firstLoad: true);
        f.RunUntil(() => view.Progress.openedDialog == view.Progress.dailyPuzzle, "the daily dialog");
        // The pictures are indexed by DayOfWeek, where Sunday is 0, so Monday's is number 1 and
        // Tuesday's is number 2.
        var pictures = view.Daily.dailyImages;
        Assert.True(pictures[(int)DayOfWeek.Monday].ActiveSelf);
        Assert.Equal("Apr. 15, 2019", view.Daily.dateText.Content);

        PastMidnight(f, 5);

        Assert.Equal(view.Progress.dailyPuzzle, view.Progress.openedDialog);
        Assert.Equal("16", PlayerData.currentLevel!.id);
        Assert.Equal("Apr. 16, 2019", view.Daily.dateText.Content);
        Assert.True(pictures[(int)DayOfWeek.Tuesday].ActiveSelf);
        // Together with the line above, this proves that Monday's picture was switched off when
        // Tuesday's came on.
        Assert.Single(pictures, p => p.ActiveSelf);
        Assert.True(PlayBoxManager.IsTodaysFirstPlay());
    }

    [Fact]
    public async Task Midnight_at_the_end_of_a_month_brings_the_new_months_record_and_art()
    {
        var last = At("2019-04-30 23:55:00");
        await using var f = await BackendFixture.StartAsync(last);
        MapFixture.SignIn(f);
        // Open writes calendar art only for the month it is given, so May's has to be on disk
        // before midnight brings that month up.
        CalendarFiles.Write(f.Host.World.Platform, "2019-05", MapFixture.CalendarOf(2019, 5));
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        Assert.False(view.Progress.nextMonthBtn.Interactable.Value);

        PastMidnight(f, 5);
        // Both conditions are needed: the header names the new month, and ChangingMonth tells when
        // the switch is over and the cells can be read.
        f.RunUntil(() => view.Progress.frameHeader.Content == "May 2019" && !view.Progress.ChangingMonth, "the new month on the map");

        Assert.Equal("2019-05", LoginManager.playFabDate);
        Assert.Equal("2019-05", PlayerData.myMapData!.map);
        Assert.Equal(1, PlayableDays(view));
        Assert.True(Ringed(view, 1));
        Assert.True(FreeToday(1));
        f.RunUntil(() => f.GetUserData("2019-05") is not null, "the new month's record on the server");
    }

    [Fact]
    public void Midnight_with_a_board_open_ends_todays_puzzle_and_brings_december_music()
    {
        RecordingStartup? startup = null;
        using var f = new BoardFixture(2, 2, beforeLoad: () =>
        {
            // The clock starts ten seconds before midnight. The 0.5 seconds before the first
            // checks stay inside 30 November, and the 15 after them end about five seconds into
            // December.
            startup = new RecordingStartup(At("2019-11-30 23:59:50"));
            GameState.Current.World!.Services.Install<IStartupArea>(startup);
            GameData.instance.MusicActive = true;
            PlayerData.myMapData = MapFixture.Month("2019-11", Level.Play);
            PlayerData.setCurrentLevel("30");
        });
        f.Host.Advance(0.5f);
        Assert.True(PowerPieceLauncher.IsTodaysPuzzle());
        Assert.Equal("GameBgMusic", f.World.Audio.CurrentMusic);

        // The same long-frame stretch as in Long, written out because that helper takes a
        // BackendFixture and this test has a BoardFixture.
        var frame = f.Host.FrameSeconds;
        f.Host.FrameSeconds = 0.25f;
        f.Host.Advance(15);
        f.Host.FrameSeconds = frame;

        Assert.False(PowerPieceLauncher.IsTodaysPuzzle());
        Assert.Equal("2019-12", LoginManager.playFabDate);
        Assert.Equal("holiday_game_bg", f.World.Audio.CurrentMusic);
    }
}
