using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Board;

/// <summary>The count-down timer of adventure levels; at zero it opens the out-of-time dialog.</summary>
public sealed class GameTimerDecrement : TickingTimer
{
    private float _limit, _added;

    /// <summary>The level's limit in seconds.</summary>
    public void SetLimit(float seconds) => currentTime = _limit = seconds;

    /// <summary>The whole seconds the count-down has run: the limit and the time bought, less what is left.</summary>
    public int SecondsRun => Math.Max(0, (int)(_limit + _added - currentTime));

    /// <summary>An adventure level starts from its own limit; a level missing from the event's list keeps 0.</summary>
    protected override void Awake()
    {
        if (!AssetBundleLoader.isPuzzAd) return;
        var level = PlayerData.eventCollection.GetEventData(EventCollection.PuzAdventure)?.EventLevels?
            .FirstOrDefault(l => l.id == PuzzAdStart.puzzAdLevelSelected);
        if (level is not null) SetLimit(level.time);
    }

    public void AddAdditionalTime(float addTime)
    {
        currentTime += addTime;
        _added += addTime;
    }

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
