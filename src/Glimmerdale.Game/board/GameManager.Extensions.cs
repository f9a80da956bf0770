namespace Glimmerdale.Game.Board;

// The board's operations that belong to its later behaviour, routed through BoardHooks.Extensions.
public sealed partial class GameManager
{
    public void runTutorial() => BoardHooks.Extensions.runTutorial(this);
    public void displayDerediTip() => BoardHooks.Extensions.displayDerediTip(this);
    public void executePowerPiece() => BoardHooks.Extensions.executePowerPiece(this);
    public void playCoinPopup() => BoardHooks.Extensions.playCoinPopup(this);
    public void killPuzzlePieceText() => BoardHooks.Extensions.killPuzzlePieceText(this);
    public void returnSortPieces() => BoardHooks.Extensions.returnSortPieces(this);
    public void displayScoreWindow() => BoardHooks.Extensions.displayScoreWindow(this);
    public void displayPuzzHuntWindow() => BoardHooks.Extensions.displayPuzzHuntWindow(this);
    public void DisplayAdditionalTime() => BoardHooks.Extensions.DisplayAdditionalTime(this);

    public void setTimeDisplay(string time) => timerText.Content = time;

    /// <summary>Starts the timer that matches the puzzle: count-down for adventure levels, count-up otherwise.</summary>
    public void initTimer()
    {
        if (!Content.AssetBundleLoader.isPuzzAd)
        {
            gameTimer.startTimer();
            return;
        }
        gameTimerDec.startTimer();
        if (Events.PuzzAdStart.puzzAdLevelSelected == 1)
            Seams.GameSeams.PushTags.SendTag("pa_event_start", Startup.LoginManager.todaysDate.ToString(World.Platform.Culture));
        BoardHooks.AppEvents.LogAppEvent("Level Started", new Dictionary<string, object>
        {
            ["LevelName"] = "Event " + Events.PuzzAdStart.puzzAdLevelSelected.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }
}
