/*
 * Checks which event buttons the map shows, with what countdown text and reward label, by driving
 * the game against a test backend started at 09:00 on 12 April 2019. Most tests sign in, put event
 * definitions and progress in force with Define, open the map with OpenMap and let its start-up
 * chain end before they read a button. That order matters: the definitions and progress live in
 * the static GameData and PlayerData, which the map reads as it opens. The last test takes its
 * definitions from the server's seed instead, and the countdown's formatting is also tested alone,
 * without a backend.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;
using static Glimmerdale.Game.Tests.Events.EventFixture;

namespace Glimmerdale.Game.Tests.Events;

public class EventActivationTests
{
    /// <summary>
    /// Hours count from 09:00 on 12 April, so an end of -15 is 18:00 the day before and 51 is two
    /// days and three hours ahead. The spare hours keep the whole-day count steady while the map
    /// starts up. A null text on a shown row means a running grace countdown, which is compared by
    /// prefix; on hidden rows text and label are not checked.
    /// </summary>
    public static TheoryData<string, double, double, bool, bool, bool, string?, bool> Cases => new()
    {
        // case, start and end in hours from now, complete, claimed, shown, countdown text, reward label
        { "running, two days left", -48, 51, false, false, true, "2 Days Left", false },
        { "running, one day left", -48, 25, false, false, true, "1 Day Left", false },
        { "ended yesterday 18:00, complete, unclaimed: a day of grace", -100, -15, true, false, true, null, true },
        { "ended yesterday 18:00, incomplete", -100, -15, false, false, false, null, false },
        { "ended yesterday, claimed", -100, -15, true, true, true, EventTimerCountdown.CompleteText, false },
        { "ended two days ago, complete, unclaimed", -100, -40, true, false, false, null, false },
        { "not begun yet", 5, 50, false, false, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_event_shows_within_its_dates_and_a_finished_one_for_a_day_after(string name, double startHours, double endHours,
        bool complete, bool claimed, bool shown, string? text, bool label)
    {
        // The name only labels the row in the test report; the discard marks the parameter as
        // used.
        _ = name;
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var start = Today.AddHours(startHours);
        // Five minutes after the start, so the record counts as belonging to this run; one begun
        // before the start would be replaced by a fresh one.
        var progress = Begun(start.AddMinutes(5), complete, "4");
        if (claimed) (progress.RewardClaimDate, progress.RewardType) = (EventDates.General(Today.AddHours(-20)), "");
        Define((EventCollection.PuzAdventure, Adventure(start, Today.AddHours(endHours)), progress));

        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);

        var button = events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!;
        Assert.Equal(shown, button.eventPanel.ActiveSelf);
        // The hunt was not defined, so its button must stay hidden whatever the adventure does.
        Assert.False(events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel.ActiveSelf);
        if (!shown) return;
        Assert.Equal(label, button.rewardLabel!.ActiveSelf);
        // The grace counts down to 24 hours after the end: today 18:00, nine hours from the start-up.
        Assert.Equal(text ?? "08:59:5", text is null ? button.timer.timerText.Content[..7] : button.timer.timerText.Content);
    }

    [Fact]
    public async Task The_countdown_ticks_every_second_under_a_day_and_the_button_goes_one_tick_after_the_end()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        Define((EventCollection.PuzHunt, Hunt(Today.AddDays(-1), Today.AddDays(3), 6), Begun(Today.AddDays(-1))));
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        var button = events.Panel.TryGetEventButton(EventCollection.PuzHunt)!;

        // Starts the timer again with an end of its own. The extra half second keeps readings away
        // from a second's edge: 23:04:05.5 reads 23:04:05, and one second later 23:04:04.5 reads
        // 23:04:04.
        button.timer.StartTimer(EventCollection.PuzHunt, GameClock.Now + new TimeSpan(23, 4, 5) + TimeSpan.FromSeconds(0.5));
        f.Host.Frame();
        Assert.Equal("23:04:05", button.timer.timerText.Content);
        f.Host.Advance(1f);
        Assert.Equal("23:04:04", button.timer.timerText.Content);

        // With a day or more left the text is read every 30 seconds, not every second.
        button.timer.StartTimer(EventCollection.PuzHunt, GameClock.Now + TimeSpan.FromDays(1) + TimeSpan.FromSeconds(10));
        f.Host.Frame();
        Assert.Equal("1 Day Left", button.timer.timerText.Content);
        // After 15 seconds only 23:59:55 remains, yet the text still stands from the last reading.
        // At 31 seconds the next reading has happened and the hours form appears.
        f.Host.Advance(15f);
        Assert.Equal("1 Day Left", button.timer.timerText.Content);
        f.Host.Advance(16f);
        Assert.StartsWith("23:59:", button.timer.timerText.Content);

        // At 2.1 seconds the end is 0.6 seconds past: the text stands at zero and the button is
        // still up. The following tick, within the next 1.1 seconds, hides it.
        button.timer.StartTimer(EventCollection.PuzHunt, GameClock.Now + TimeSpan.FromSeconds(1.5));
        f.Host.Advance(2.1f);
        Assert.Equal("00:00:00", button.timer.timerText.Content);
        Assert.True(button.eventPanel.ActiveSelf);
        f.Host.Advance(1.1f);
        Assert.False(button.eventPanel.ActiveSelf);
    }

    /// <summary>
    /// Negative time reads as zero, 86,399 seconds still reads as hours, and 86,400 switches to
    /// days. Days are whole ones rounded down, so two days and three hours gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(23 * 3600 + 4 * 60 + 5, "23:04:05")]
    [InlineData(23 * 3600 + 59 * 60 + 59, "23:59:59")]
    [InlineData(24 * 3600, "1 Day Left")]
    [InlineData(2 * 86400 + 3 * 3600, "2 Days Left")]
    public void The_countdown_reads_days_or_hours(int seconds, string text) =>
        Assert.Equal(text, EventTimerCountdown.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public async Task Last_months_progress_is_replaced_by_this_run_and_counts_as_begun_in_it_even_in_its_first_minute()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // The event starts a second after the start-up; the map reaches it a little later in the same minute.
        var start = Today.AddSeconds(1);
        // Every field differs from a fresh record (March date, complete, level 11, claimed), so
        // anything carried over into the new run would show below.
        var old = Begun(new DateTime(2019, 3, 3, 10, 0, 0), complete: true, lastLevel: "11");
        old.RewardClaimDate = "3/20/2019 10:00:00 AM";
        Define((EventCollection.PuzAdventure, Adventure(start, Today.AddDays(20)), old));

        var (map, _) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        var progress = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!;
        Assert.Equal("4/12/2019", progress.EventDate);
        // A begin time cut to the minute would read 09:00:00, before the start at 09:00:01, and
        // the record would look like an earlier run's.
        Assert.True(progress.TryGetBegun(out var begun) && begun >= start, progress.EventTime);
        Assert.Equal("1", progress.OptionalArgs["LastLevel"]);
        Assert.False(progress.EventComplete);
        Assert.Null(progress.RewardClaimDate);
        // The save reaches the server some frames after the local record changes, so the test
        // waits for it before reading the stored copy.
        f.RunUntil(() => f.GetUserData(EventCollection.PuzAdventure) is not null, "the new run's progress saved");
        Assert.Equal("1", Stored(f, EventCollection.PuzAdventure)?.OptionalArgs["LastLevel"]);

        // Back from a level of this run, the adventure's map opens by itself: the progress is of this run.
        AssetBundleLoader.SelectAdventure();
        (map, var events) = OpenMap(f);
        f.RunUntil(() => map.Progress.openedDialog == events.Adventure.deredisMap, "the adventure map as a popup");
        Assert.Equal("4/12/2019", PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.EventDate);
    }

    [Fact]
    public async Task An_event_whose_dates_do_not_read_stays_hidden_and_the_map_goes_on()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var broken = Adventure(Today.AddDays(-1), Today.AddDays(1));
        broken.EventDateEnd = "the 31st of Smarch";
        // Null progress stands for a server that answered without a record. The hunt is sound and
        // listed second, so its button shows that the unreadable date does not stop the events
        // after it.
        Define((EventCollection.PuzAdventure, broken, null), (EventCollection.PuzHunt, Hunt(Today.AddDays(-1), Today.AddDays(1), 6), null));

        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        Assert.False(events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel.ActiveSelf);
        Assert.True(events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel.ActiveSelf);
        // Without stored progress each event got a fresh record with its defaults.
        Assert.Equal(EventProgress.FreshDate, PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.EventDate);
        Assert.Equal("1", PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"]);
    }

    [Fact]
    public async Task A_fresh_install_shows_both_seeded_events()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // The seed's dates are relative to the day the server was installed: the adventure began two days before.
        var seeded = RecordJson.Parse<EventData>(f.OperatorTitleData(EventCollection.PuzAdventure));
        Assert.True(EventDates.TryParse(seeded.EventDate, out var adventureStart));
        // Moves the game's date to two and a half days into the seeded adventure, so the result
        // does not depend on the day the test runs.
        f.Startup.todaysDate = adventureStart.AddDays(2).AddHours(12);

        f.Run(() => PlayFabDataCalls.loadFlexData(0));
        f.RunUntil(() => PlayerData.eventCollection.GetEventData(EventCollection.PuzAdventure) is not null &&
                         PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt) is not null, "both event definitions");

        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        foreach (var name in EventCollection.potentialEventNames)
        {
            var button = events.Panel.TryGetEventButton(name)!;
            Assert.True(button.eventPanel.ActiveSelf, name);
            // The plural form needs at least two full days left on both events.
            Assert.EndsWith("Days Left", button.timer.timerText.Content);
        }
    }
}
