using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Game.Board;

/// <summary>The count-down timer of adventure levels; at zero it opens the out-of-time dialog.</summary>
public sealed class GameTimerDecrement : Component
{
    public float currentTime;
    public bool isPause;
    public int lastRoundTime;
    private ScheduledCall? _ticks;

    /// <summary>The level's limit in seconds; set by the board scene for adventure levels.</summary>
    public void SetLimit(float seconds) => currentTime = seconds;

    public float getCurrentTime() => currentTime;

    public void startTimer()
    {
        _ticks?.Cancel();
        _ticks = InvokeRepeating(updateTimer, 1f, 1f);
    }

    public void stopTimer()
    {
        _ticks?.Cancel();
        _ticks = null;
        lastRoundTime = (int)currentTime;
    }

    public void pauseGame()
    {
        isPause = !isPause;
        if (isPause) { _ticks?.Cancel(); _ticks = null; }
        else startTimer();
    }

    public void AddAdditionalTime(float addTime) => currentTime += addTime;

    public void updateTimer()
    {
        if (currentTime <= 0)
        {
            GameManager.instance?.DisplayAdditionalTime();
            return;
        }
        currentTime -= 1;
        GameManager.instance?.setTimeDisplay(GameManager.FormatTime(currentTime));
    }
}
