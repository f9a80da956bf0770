using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Game.Board;

/// <summary>
/// A puzzle timer in whole seconds: a tick one second after starting and every second after. Pausing drops
/// the second in progress: ticks restart afresh on resume, the first one a full second later.
/// </summary>
public abstract class TickingTimer : Component
{
    public float currentTime;
    public bool isPause;
    public int lastRoundTime;
    private ScheduledCall? _ticks;

    public float getCurrentTime() => currentTime;
    public bool IsRunning => _ticks is { Cancelled: false };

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

    public abstract void updateTimer();
}
