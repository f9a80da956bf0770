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
        try
        {
            Assert.Equal(90f, f.Board.gameTimerDec.getCurrentTime());
            f.Host.Advance(2.05f + 1f);
            Assert.Equal("01:29", f.Board.timerText.Content);
            Assert.False(f.Board.timeOut);
            Assert.False(f.Board.addTimeDialog!.ActiveSelf);
        }
        finally
        {
            AssetBundleLoader.SelectDaily();
        }
    }
}
