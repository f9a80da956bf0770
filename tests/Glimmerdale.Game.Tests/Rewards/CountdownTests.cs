/*
 * Checks the countdowns that depend on the game clock: the weekly reset, an hour-long Play Free
 * reward and the wait for the next puzzle. Plain theories call ResetTimer's arithmetic directly,
 * while the other tests start a BackendFixture, put a timer or the map into its world and drive it
 * by advancing virtual time. ResetTimer.Ensure comes before initCountdown, and frames must run
 * before a count or label is read. Expected values are mostly ranges or text prefixes, because
 * starting up and opening the map use up some virtual time themselves.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Rewards;

public class CountdownTests
{
    /// <summary>
    /// Noon on this day is 35:59:59 before Sunday 23:59:59, the figure the countdown tests start
    /// from.
    /// </summary>
    private static readonly DateTime Saturday = new(2019, 4, 13, 12, 0, 0);

    /// <summary>A long stretch of virtual time in quarter-second frames.</summary>
    private static void Long(BackendFixture f, float seconds)
    {
        // The previous frame length is put back at the end, so that later short advances run at
        // the fixture's own step and not at a quarter of a second.
        var frame = f.Host.FrameSeconds;
        f.Host.FrameSeconds = 0.25f;
        f.Host.Advance(seconds);
        f.Host.FrameSeconds = frame;
    }

    /// <summary>
    /// A moment on a Sunday gets the following Sunday, so a count can exceed a week: from 14 April
    /// 08:00 to 21 April 23:59:59 is 7 days 15:59:59.
    /// </summary>
    [Theory]
    [InlineData("2019-04-13 12:00:00", "2019-04-14 23:59:59")] // a Saturday: the next day
    [InlineData("2019-04-14 08:00:00", "2019-04-21 23:59:59")] // a Sunday: a week on
    [InlineData("2019-04-15 00:00:00", "2019-04-21 23:59:59")] // the week's first second
    public void The_week_ends_on_the_coming_sunday_at_23_59_59_universal_time(string utcNow, string end) =>
        Assert.Equal(DateTime.Parse(end, System.Globalization.CultureInfo.InvariantCulture),
            ResetTimer.EndOfWeek(DateTime.Parse(utcNow, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The one case that turns starts above a week and ends below it. Starting at exactly
    /// WeekSeconds and losing a second does not count, so the earlier value has to be strictly
    /// greater.
    /// </summary>
    [Theory]
    [InlineData(3 * 86400, 2 * 86400, false)] // within one week
    [InlineData(ResetTimer.WeekSeconds + 3600, ResetTimer.WeekSeconds - 10, true)] // read on a Sunday: Monday 00:00 passed
    [InlineData(ResetTimer.WeekSeconds + 3600, ResetTimer.WeekSeconds + 10, false)]
    [InlineData(ResetTimer.WeekSeconds, ResetTimer.WeekSeconds - 1, false)] // a whole week left is still this week
    public void The_tournament_sees_the_week_turn_also_in_a_count_of_more_than_a_week(int before, int left, bool turned) =>
        Assert.Equal(turned, ResetTimer.WeekTurned(before, left));

    /// <summary>A device clock at the real time in a zone of the test's choosing.</summary>
    private sealed class DeviceZone(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    /// <summary>A server clock that stands still at one moment.</summary>
    private sealed class StoppedClock(DateTimeOffset at) : TimeProvider
    {
        /// <summary>
        /// Standing still, the server gives the same answer however late the request reaches it,
        /// which lets the test compare the game clock with it to the millisecond.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => at;
    }

    /// <summary>
    /// Pairs four server zones with four device offsets, 16 cases in all. Etc/GMT+10 has its sign
    /// reversed by convention and lies at UTC-10, so both lists hold the same offsets: -600, 0, 345
    /// and 840 minutes. The pairs therefore range from equal zones to zones 24 hours apart.
    /// </summary>
    public static TheoryData<string, int> ServerAndDeviceZones()
    {
        var data = new TheoryData<string, int>();
        foreach (var server in new[] { "Etc/GMT+10", "UTC", "Asia/Kathmandu", "Pacific/Kiritimati" })
            foreach (var device in new[] { -600, 0, 345, 840 })
                data.Add(server, device);
        return data;
    }

    [Theory]
    [MemberData(nameof(ServerAndDeviceZones))]
    public async Task The_weekly_countdown_runs_to_the_servers_week_end_whatever_the_two_zones(string serverZone, int deviceMinutes)
    {
        // A custom zone made this way has no daylight saving rules, so its offset is the same on
        // both dates.
        var device = TimeZoneInfo.CreateCustomTimeZone("device", TimeSpan.FromMinutes(deviceMinutes), "device", "device");
        // Saturday 20:00 universal time is already Sunday in UTC+14; Sunday 20:00 is Monday there and counts to the next Sunday.
        foreach (var (utc, left, shownDays, shownHours) in new[]
                 {
                     (new DateTimeOffset(2019, 4, 13, 20, 0, 0, TimeSpan.Zero), 27 * 3600 + 59 * 60 + 59, 1, 3),
                     (new DateTimeOffset(2019, 4, 14, 20, 0, 0, TimeSpan.Zero), 7 * 86400 + 3 * 3600 + 59 * 60 + 59, 0, 3),
                 })
        {
            // The fixture's own start date is Saturday noon in both rounds. The date that matters
            // comes from the stopped server clock and is put in place below.
            await using var f = await BackendFixture.StartAsync(Saturday, serverZone: serverZone, serverClock: new StoppedClock(utc),
                deviceClock: new DeviceZone(device));
            f.SignInNewPlayer();
            var (text, offset, error) = f.Await(PlayFabDataCalls.GetServerDateAndZoneAsync, "the server date");
            Assert.Null(error);
            // The date and the offset belong together: the text is the server's local time, and
            // only with the offset can the game clock work back to universal time.
            f.Startup.todaysDate = DateTime.Parse(text!, System.Globalization.CultureInfo.InvariantCulture);
            f.Startup.ServerUtcOffset = offset;
            var elapsed = f.Host.World.Time.UnscaledTime;
            // The game clock has run on by the unscaled time since the start, so taking that off
            // must give the server's moment again.
            Assert.Equal(utc.UtcDateTime, GameClock.UtcNow.AddSeconds(-elapsed), TimeSpan.FromMilliseconds(1));

            var timer = ResetTimer.Ensure(f.Host.World);
            f.Run(() => f.Host.World.Area<IRewardsArea>().initCountdown());
            f.Host.Frame();
            // The window allows for the fraction cut from elapsed and for the frame that has just
            // run.
            Assert.InRange(timer.getTotalSecs(), left - (int)elapsed - 2, left - (int)elapsed + 1);
            // In the Sunday round the total holds more than seven days, yet days is expected to be
            // 0: the full week shows only in getTotalSecs.
            Assert.Equal((shownDays, shownHours), (timer.days, timer.hours));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7200)]
    public async Task The_weekly_countdown_counts_from_the_game_clock_when_it_starts(int secondsIntoTheRun)
    {
        await using var f = await BackendFixture.StartAsync(Saturday);
        // Saturday is read as local time while the week ends in universal time, so the zone's
        // offset lengthens the count. At UTC+2 noon is 10:00 universal time, which leaves 37:59:59
        // instead of 35:59:59.
        var offset = (int)f.Host.World.Platform.Clock.LocalTimeZone.GetUtcOffset(Saturday).TotalSeconds;
        var timer = ResetTimer.Ensure(f.Host.World);
        f.Host.Frame();
        // Time passes before initCountdown, so a count taken from the start-up date would come out
        // two hours too long.
        if (secondsIntoTheRun > 0) Long(f, secondsIntoTheRun);
        f.Run(() => f.Host.World.Area<IRewardsArea>().initCountdown());
        // Just over a second, enough for one tick, which is the final 1 subtracted from left.
        f.Host.Advance(1.02f);
        var left = 35 * 3600 + 59 * 60 + 59 + offset - secondsIntoTheRun - 1;
        Assert.InRange(f.Host.World.Area<IRewardsArea>().getTotalSecs(), left - 1, left);
        // Only with no offset and no earlier run is the split exact: 129599 - 1 = 129598 seconds,
        // or 1 day 11:59:58.
        if (offset == 0 && secondsIntoTheRun == 0) Assert.Equal((1, 11, 59, 58), timer.ResetLeft);
        Assert.True(timer.GameObject.KeepAcrossScenes);
    }

    [Fact]
    public async Task Regaining_focus_reports_an_app_activation_once_the_social_client_runs()
    {
        await using var f = await BackendFixture.StartAsync(Saturday);
        var timer = ResetTimer.Ensure(f.Host.World);
        f.Host.Frame();
        var running = false;
        // The lambda captures the variable and not its value, so setting running later changes
        // what the timer sees at the next focus event.
        timer.socialClientRunning = () => running;
        f.Host.World.Platform.RaiseFocusRegained();
        Assert.Equal(0, timer.Activations);
        running = true;
        f.Host.World.Platform.RaiseFocusRegained();
        Assert.Equal(1, timer.Activations);
    }

    [Fact]
    public async Task A_play_free_reward_claimed_59_minutes_30_seconds_ago_counts_its_last_30_seconds_then_ends()
    {
        await using var f = await BackendFixture.StartAsync(Saturday);
        MapFixture.SignIn(f);
        var progress = EventProgress.Fresh();
        progress.RewardType = "PlayFree";
        // 59 minutes 30 seconds are 3570 seconds, which leaves 30 of the reward's hour.
        progress.RewardClaimDate = EventDates.General(Saturday.AddSeconds(-3570));
        PlayerData.eventCollection.ProgressArrived(EventCollection.PuzHunt, progress);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);

        f.Run(() => view.Progress.ShowPlay("12"));
        var label = view.PlayBox.rewardTimer.GetComponent<Engine.UI.Text>()!;
        f.Host.Advance(0.1f);
        Assert.True(view.PlayBox.rewardTimer.ActiveInHierarchy);
        Assert.StartsWith("Play Free\n00:00:", label.Content);
        // 31 seconds outlast the 30 that are left, and the further 1.1 give a once-a-second update
        // room to clear the label.
        Long(f, 31f);
        Long(f, 1.1f);
        Assert.Equal("", label.Content);
        // The reward is cleared on the very object that was handed in, so the local variable shows
        // it.
        Assert.Equal("", progress.RewardType);
        Assert.False(PlayerData.eventCollection.CheckIfHasReward("PlayFree"));
        // The save reaches the server some time after the local change, and the stored text may
        // still be missing, hence the wait and the null pattern.
        f.RunUntil(() => f.GetUserData(EventCollection.PuzHunt) is { } s && RecordJson.Parse<EventProgress>(s).RewardType == "", "the saved progress");
    }

    [Fact]
    public async Task The_next_puzzle_countdown_runs_to_the_end_of_the_game_clocks_day()
    {
        await using var f = await BackendFixture.StartAsync(Saturday);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        // From noon this brings the game clock to a little past 13:00, so just under 11 hours of
        // the day remain.
        Long(f, 3600);
        f.Run(() => view.Progress.ShowNotOpen());
        f.Host.Frame();
        var soon = view.Progress.openSoonDialog.GetComponent<OpenSoonManager>()!;
        // An hour into the run: counted from the game clock, not from the start-up's time.
        Assert.StartsWith("10:59:", soon.timerText.Content);
    }
}
