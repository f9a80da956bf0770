using System.Globalization;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Map;

// Midnight with the map open: what was built for yesterday is built again for the game clock's new day.
public sealed partial class ProgressManager
{
    private CalendarDay? _calendarDay;

    /// <summary>The day the cells were last set up for.</summary>
    public DateTime BuiltFor { get; private set; }

    /// <summary>Times the map rebuilt itself for a new day (for the tests).</summary>
    public int DayRebuilds { get; private set; }

    private void WatchTheDay()
    {
        _calendarDay = CalendarDay.Ensure(World);
        _calendarDay.DayChanged += OnDayChanged;
    }

    private void StopWatchingTheDay()
    {
        if (_calendarDay is not null) _calendarDay.DayChanged -= OnDayChanged;
        _calendarDay = null;
    }

    private void OnDayChanged(DateTime previous, DateTime today)
    {
        if (IsDestroyed) return;
        if (MusicChoice.For(MusicChoice.MapScene, previous) != MusicChoice.For(MusicChoice.MapScene, today) &&
            World.Audio.CurrentMusic == MusicChoice.For(MusicChoice.MapScene, previous))
            MusicPlayer.Ensure(World).PlayScene(MusicChoice.MapScene, today);
        // A chain still running, or a month on its way, sets the cells up from the clock itself when it gets there.
        if (!StartUpDone || ChangingMonth || BuiltFor == today) return;
        var built = BuiltFor;
        DayRebuilds++;
        var showsTodaysMonth = S.mapDateTime.Year == built.Year && S.mapDateTime.Month == built.Month;
        var newMonth = today.Year != built.Year || today.Month != built.Month;
        World.Area<IEventsArea>().DayChanged();

        if (newMonth && showsTodaysMonth)
        {
            // Today is in a month the map has not loaded: its record and its art come as for a month change,
            // and yesterday's dialogs about days go.
            if (openedDialog is { } open && (open == dailyPuzzle || open == playDialog || open == openSoonDialog)) closeDialogBox(true);
            BeginMonthLoad(MapData.NameOf(today), today.Year);
            return;
        }

        markers.setupMarkers();
        puzzleManager.activateCollectedPieces(puzzle);
        toggleModes(false);
        UpdateMonthButtons();
        if (calendarDialog is { ActiveSelf: true } archive) archive.GetComponent<MapManager>()?.activateButtons();

        if (openedDialog == dailyPuzzle && IsTodaysMonth())
        {
            // The greeting is for today: today's day, date and weekday picture, or nothing to greet with.
            PlayerData.setCurrentLevel(today.Day.ToString(CultureInfo.InvariantCulture));
            if (PlayerData.currentLevel is not null && PlayerData.getStarCount() == 0)
            {
                playBox.setupHighScores();
                daily.setupDate();
            }
            else closeDialogBox(true);
        }
        else if (openedDialog == dailyPuzzle) closeDialogBox(true);
        // The puzzle-start dialog's price follows the day: yesterday's puzzle is not today's free one any more.
        else if (openedDialog == playDialog) playBox.setupHighScores();
        // The day it counted to has come.
        else if (openedDialog == openSoonDialog) closeDialogBox(true);
    }
}
