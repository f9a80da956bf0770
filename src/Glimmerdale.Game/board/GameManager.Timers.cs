using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

// The timers' side of the board (starting, the time text, running out of time on adventure levels) and the
// ways off the board.
public sealed partial class GameManager
{
    /// <summary>Seconds one purchase of extra time adds, and what it costs.</summary>
    public const int AddedSeconds = 120, AddTimeCost = 2;

    /// <summary>The error panel's report when a way off the board leads nowhere.</summary>
    public const string LeaveErrorCode = "140", LeaveErrorMessage = "Could not leave the puzzle for the calendar.";

    // ---- scene references and state of the out-of-time dialog ----
    public GameObject? addTimeDialog;
    public Button? addTimeBtn;
    public bool timeOut;
    public int retries;

    private bool _timerStarted;

    public void setTimeDisplay(string time) => timerText.Content = time;

    /// <summary>Starts the timer that matches the puzzle: count-down for adventure levels, count-up otherwise.</summary>
    public void initTimer()
    {
        _timerStarted = true;
        if (!AssetBundleLoader.isPuzzAd)
        {
            gameTimer.startTimer();
        }
        else
        {
            gameTimerDec.startTimer();
            if (PuzzAdStart.puzzAdLevelSelected == 1)
                World.Area<IPushTags>().SendTag("pa_event_start", Player.GameClock.Now.ToString(World.Platform.Culture));
            World.Area<IAnalytics>().LogAppEvent("Level Started", new Dictionary<string, object> { ["LevelName"] = LevelName });
        }
        // A dialog that opened before the timer's start (help from the settings) keeps it standing until it closes.
        if (!TimerSwitch) PauseRunningTimer();
    }

    private static string LevelName => "Event " + PuzzAdStart.puzzAdLevelSelected.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pause of the timer that runs for this puzzle; a timer not started yet or already stopped stays as it is.</summary>
    internal void PauseRunningTimer()
    {
        if (!_timerStarted || puzzleIsComplete) return;
        if (AssetBundleLoader.isPuzzAd) { if (!gameTimerDec.isPause) gameTimerDec.pauseGame(); }
        else if (!gameTimer.isPause) gameTimer.pauseGame();
    }

    internal void ResumeRunningTimer()
    {
        if (!_timerStarted || puzzleIsComplete) return;
        if (AssetBundleLoader.isPuzzAd) { if (gameTimerDec.isPause) gameTimerDec.pauseGame(); }
        else if (gameTimer.isPause) gameTimer.pauseGame();
    }

    // ---- out of time (adventure levels) ----

    /// <summary>The count-down reached zero: offer more time, and stand the board still with its music.</summary>
    public void DisplayAdditionalTime()
    {
        timeOut = true;
        if (addTimeDialog is not null)
        {
            addTimeDialog.SetActive(true);
            addTimeDialog.SetAsLastSibling();
            DialogPop.Punch(addTimeDialog);
        }
        if (addTimeBtn is not null) addTimeBtn.Interactable.Value = PlayerData.getCoinCount() > 1;
        Pause.Hold(PauseReason.OutOfTime, pauseMusic: true);
    }

    public void AddTime()
    {
        retries += 1;
        timeOut = false;
        gameTimerDec.AddAdditionalTime(AddedSeconds);
        PlayerData.minusCoins(AddTimeCost, "game");
        Pause.Release(PauseReason.OutOfTime);
        addTimeDialog?.SetActive(false);
    }

    /// <summary>Gives up on the adventure level and leaves for the map, with the music the dialog stopped playing again.</summary>
    public void closeAddTime()
    {
        World.Area<IAnalytics>().LogAppEvent("Level Quit", new Dictionary<string, object>
        {
            ["LevelName"] = LevelName,
            ["Retry"] = retries,
        });
        Keeper.KeepNow();
        Pause.ReleaseMusic(PauseReason.OutOfTime);
        // Should the way back fail, the dialog stays under the error panel, so time can still be bought.
        LeaveBoard(() => World.Area<IMapArea>().ReturnToMap());
    }

    /// <summary>The pause screen's way off an unfinished board: it is kept, to be continued when the puzzle is opened again.</summary>
    public void BackToCalendar()
    {
        PlaySound("JellyButtonClick");
        Keeper.KeepNow();
        Pause.ReleaseMusic(PauseReason.PauseButton);
        LeaveBoard(() => World.Area<IMapArea>().ReturnToMap());
    }

    /// <summary>
    /// Leaves the board by <paramref name="way"/>. A way that throws or leads to no scene opens the error panel,
    /// so the player is never left waiting on a board for a scene that does not come.
    /// </summary>
    public bool LeaveBoard(Action way)
    {
        try
        {
            way();
        }
        catch (Exception e)
        {
            Log.Error($"leaving the board failed: {e.Message}");
        }
        if (World.Scenes.HasPendingLoad) return true;
        ErrorManager.setError(LeaveErrorCode, LeaveErrorMessage);
        return false;
    }
}
