using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Board;

// The timers' side of the board (starting, the time text, running out of time on adventure levels) and the
// entries to the result screens.
public sealed partial class GameManager
{
    /// <summary>Seconds one purchase of extra time adds, and what it costs.</summary>
    public const int AddedSeconds = 120, AddTimeCost = 2;

    private bool _timerStarted;

    public void displayScoreWindow() => RunResultSequence();
    public void displayPuzzHuntWindow() => OpenPuzzHuntWindow();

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
                World.Area<IPushTags>().SendTag("pa_event_start", Startup.LoginManager.todaysDate.ToString(World.Platform.Culture));
            World.Area<IAnalytics>().LogAppEvent("Level Started", new Dictionary<string, object> { ["LevelName"] = LevelName });
        }
        // A dialog that opened before the timer's start (help from the settings) keeps it standing until it closes.
        if (!TimerSwitch) PauseRunningTimer();
    }

    private static string LevelName => "Event " + PuzzAdStart.puzzAdLevelSelected.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pause of the timer that runs for this puzzle; a timer not started yet or already stopped stays as it is.</summary>
    private void PauseRunningTimer()
    {
        if (!_timerStarted || puzzleIsComplete) return;
        if (AssetBundleLoader.isPuzzAd) { if (!gameTimerDec.isPause) gameTimerDec.pauseGame(); }
        else if (!gameTimer.isPause) gameTimer.pauseGame();
    }

    private void ResumeRunningTimer()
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
        togglePause(btnPause, true);
    }

    public void AddTime()
    {
        retries += 1;
        timeOut = false;
        gameTimerDec.AddAdditionalTime(AddedSeconds);
        PlayerData.minusCoins(AddTimeCost, "game");
        togglePause(btnPause, true);
        addTimeDialog?.SetActive(false);
    }

    /// <summary>Gives up on the adventure level and leaves for the map.</summary>
    public void closeAddTime()
    {
        World.Area<IAnalytics>().LogAppEvent("Level Quit", new Dictionary<string, object>
        {
            ["LevelName"] = LevelName,
            ["Retry"] = retries,
        });
        PuzzlePiece.timeOutResetValue();
        World.Area<IMapArea>().ReturnToMap();
    }
}
