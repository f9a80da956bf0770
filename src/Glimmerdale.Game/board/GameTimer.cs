/*
 * Counts a puzzle's seconds upward and launches the power piece at one random second of the play.
 * Awake draws that second; each updateTimer call then advances the time, tests for the launch and
 * refreshes the board's clock through GameManager.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Board;

/// <summary>The count-up timer of daily and bonus puzzles; its time is the player's score.</summary>
public sealed class GameTimer : TickingTimer
{
    public const int PowerPieceEarliest = 60, PowerPieceLatest = 90;

    public int randomSpawnTime;
    public bool powerPieceDone;

    /// <summary>
    /// The upper bound of Next is exclusive, so the + 1 lets 90 itself be drawn.
    /// </summary>
    protected override void Awake() => randomSpawnTime = World.Random.Next(PowerPieceEarliest, PowerPieceLatest + 1);

    public override void updateTimer()
    {
        currentTime += 1;
        if ((int)currentTime == randomSpawnTime && !powerPieceDone && !AssetBundleLoader.isBonus && !GameManager.IsFree)
        {
            // The times match on a single tick, so a launch withheld here isn't retried later in
            // the count.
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
        var today = GameClock.Now;
        // The day is unpadded: on the 7th the key ends in "-7".
        var isToday = $"{map.map}-{level.id}" == $"{LoginManager.playFabDate}-{today.Day}";
        var culture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        // Short date text drops the time of day, so only the calendar date counts.
        var coinToday = PlayerData.DailyCoin.ToString("d", culture) == today.ToString("d", culture);
        var noStars = PlayerData.getStarCount(today.Day.ToString(System.Globalization.CultureInfo.InvariantCulture)) == 0;
        // All three must hold; with a star for today the piece launches even after today's coin.
        return isToday && coinToday && noStars;
    }
}
