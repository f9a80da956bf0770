/*
 * Checks the board's two clocks: the countdown of an adventure level and the count-up timer of an
 * ordinary board. Both tests advance the host's time and compare the timer's value with the text
 * on the board.
 */
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Tests.Board;

public class TimerTests
{
    [Fact]
    public void An_adventure_level_counts_down_from_its_own_time_limit()
    {
        using var f = new BoardFixture(3, 3, beforeLoad: () =>
        {
            AssetBundleLoader.SelectAdventure();
            PuzzAdStart.puzzAdLevelSelected = 4;
            PlayerData.eventCollection.SetEventData(EventCollection.PuzAdventure, new EventData
            {
                EventLevels =
                [
                    new EventLevel { id = 3, PuzzleName = "puzzAd3", time = 45 },
                    new EventLevel { id = 4, PuzzleName = "puzzAd4", time = 90 },
                ],
            });
        });
        // Level 4 is selected, so its 90 seconds must be taken and not the 45 of level 3.
        Assert.Equal(90f, f.Board.gameTimerDec.getCurrentTime());
        // Of these 3.05 seconds only one comes off the countdown, 90 to 89, because the first two
        // or so pass before it starts.
        f.Host.Advance(2.05f + 1f);
        Assert.Equal("01:29", f.Board.timerText.Content);
        Assert.False(f.Board.timeOut);
        Assert.False(f.Board.addTimeDialog!.ActiveSelf);
    }

    /// <summary>
    /// Minutes are not carried into hours: 5999 plus one tick is 6000 seconds, shown as 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:01")]
    [InlineData(58f, "00:59")]
    [InlineData(59f, "01:00")]
    [InlineData(5999f, "100:00")]
    public void The_count_up_timer_writes_minutes_and_seconds_at_each_tick(float before, string shown)
    {
        using var f = new BoardFixture(3, 3);
        var timer = f.Board.gameTimer;
        // Just past a tick, so that the next second brings exactly one more.
        f.Host.RunUntil(() => timer.IsRunning, maxFrames: 600, realMillisPerFrame: 0);
        timer.currentTime = before;
        f.Host.Advance(1.02f);
        Assert.Equal(before + 1, timer.currentTime);
        Assert.Equal(shown, f.Board.timerText.Content);
    }
}
