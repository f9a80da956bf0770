using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Board;

/// <summary>The count-down timer of adventure levels; at zero it opens the out-of-time dialog.</summary>
public sealed class GameTimerDecrement : TickingTimer
{
    /// <summary>The level's limit in seconds; set by the board scene for adventure levels.</summary>
    public void SetLimit(float seconds) => currentTime = seconds;

    public void AddAdditionalTime(float addTime) => currentTime += addTime;

    public override void updateTimer()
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
