using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The count-up timer of daily and bonus puzzles, in whole seconds. Pausing drops the second in progress:
/// ticks restart afresh on resume, the first one a full second later.
/// </summary>
public sealed class GameTimer : Component
{
    public const int PowerPieceEarliest = 60, PowerPieceLatest = 90;

    public float currentTime;
    public bool isPause;
    public int randomSpawnTime;
    public bool powerPieceDone;
    public int lastRoundTime;
    private ScheduledCall? _ticks;

    protected override void Awake() => randomSpawnTime = World.Random.Next(PowerPieceEarliest, PowerPieceLatest + 1);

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

    public void updateTimer()
    {
        currentTime += 1;
        if ((int)currentTime == randomSpawnTime && !powerPieceDone && !AssetBundleLoader.isBonus)
        {
            if (!PowerPieceWithheld()) { powerPieceDone = true; GameManager.instance?.executePowerPiece(); }
        }
        GameManager.instance?.setTimeDisplay(GameManager.FormatTime(currentTime));
    }

    /// <summary>Today's puzzle pays its power-piece coin once: no second launch after the coin was earned today.</summary>
    private static bool PowerPieceWithheld()
    {
        var map = PlayerData.myMapData;
        var level = PlayerData.currentLevel;
        if (map is null || level is null) return false;
        var today = LoginManager.todaysDate;
        var isToday = $"{map.map}-{level.id}" == $"{LoginManager.playFabDate}-{today.Day}";
        var culture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        var coinToday = PlayerData.DailyCoin.ToString("d", culture) == today.ToString("d", culture);
        var noStars = PlayerData.getStarCount(today.Day.ToString(System.Globalization.CultureInfo.InvariantCulture)) == 0;
        return isToday && coinToday && noStars;
    }
}
