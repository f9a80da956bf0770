using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The dialog of a day still to come: the time left until the next day's puzzle, and shortcuts to what can be
/// played meanwhile (the archive, the bonus puzzles, the tournament).
/// </summary>
public sealed class OpenSoonManager : Component
{
    public const string TimeFormat = "{0:00}:{1:00}:{2:00}";

    public Text timerText = null!;
    public ProgressManager progress = null!;
    public int hours, mins, secs;
    public int timeTillNewPuz;

    private bool _counting;

    protected override void OnEnable()
    {
        if (_counting) return;
        _counting = true;
        timeTillNewPuz = SecondsToMidnight(GameClock.Now, World.Area<IStartupArea>().todaysDate);
        StartCoroutine(Countdown());
    }

    /// <summary>
    /// Whole seconds from <paramref name="now"/> to 23:59:59 of the start-up's day. Counted from the game clock
    /// rather than the start-up moment, so a dialog first opened hours into a session shows the time really left.
    /// </summary>
    public static int SecondsToMidnight(DateTime now, DateTime startupDay) =>
        Math.Max(0, (int)(startupDay.Date.AddDays(1).AddSeconds(-1) - now).TotalSeconds);

    private IEnumerator Countdown()
    {
        while (timeTillNewPuz > 0)
        {
            timeTillNewPuz--;
            hours = timeTillNewPuz / 3600;
            mins = timeTillNewPuz / 60 % 60;
            secs = timeTillNewPuz % 60;
            timerText.Content = string.Format(CultureInfo.InvariantCulture, TimeFormat, hours, mins, secs);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    public void shortcutArchive()
    {
        progress.closeDialogBox(false);
        if (progress.calendarDialog is { } archive) progress.openDialogBox(archive);
    }

    public void shortcutBonus()
    {
        progress.closeDialogBox(false);
        if (progress.bonusDialog is { } bonus) progress.openDialogBox(bonus);
    }

    /// <summary>The tournament box's "Tournament" child; e-mail and guest players get the link dialog in its place.</summary>
    public void shortcutTourney()
    {
        var box = World.Area<ITournamentArea>().tournyDialog;
        var tournament = box is null ? null : box.Name == ProgressManager.TournamentDialogName ? box : box.Find(ProgressManager.TournamentDialogName);
        if (tournament is null)
        {
            // No tournament screen in this build: the shortcut only closes the dialog.
            progress.closeDialogBox(true);
            return;
        }
        progress.closeDialogBox(false);
        progress.openDialogBox(tournament);
    }
}
