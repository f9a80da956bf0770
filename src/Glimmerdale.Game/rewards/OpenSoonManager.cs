using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Rewards;

/// <summary>
/// The dialog of a puzzle not open yet: the time until the next daily puzzle, and shortcuts to what can be played
/// meanwhile. It counts to the end of the game clock's day, so a map left open for hours still counts right.
/// </summary>
public sealed class OpenSoonManager : Component
{
    public Text timerText = null!;
    public ProgressManager? progress;
    public int hours, mins, secs, timeTillNewPuz;

    private Coroutine? _count;

    protected override void OnEnable()
    {
        var now = GameClock.Now;
        timeTillNewPuz = (int)(now.Date.Add(new TimeSpan(23, 59, 59)) - now).TotalSeconds;
        StopCoroutine(_count);
        _count = StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        while (timeTillNewPuz > 0)
        {
            timeTillNewPuz -= 1;
            (hours, mins, secs) = (timeTillNewPuz / 3600, timeTillNewPuz / 60 % 60, timeTillNewPuz % 60);
            timerText.Content = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, mins, secs);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    public void shortcutArchive() => Shortcut(progress?.calendarDialog);
    public void shortcutBonus() => Shortcut(progress?.bonusDialog);

    /// <summary>The tournament's dialog, where the map has one (a player without a social account gets the link dialog instead).</summary>
    public void shortcutTourney() => Shortcut(World.Area<ITournamentArea>().Dialog);

    private void Shortcut(GameObject? dialog)
    {
        if (progress is null) return;
        progress.closeDialogBox(true);
        if (dialog is not null) progress.openDialogBox(dialog);
    }
}
