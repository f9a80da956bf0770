using System.Collections;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Game.Player;

/// <summary>
/// Watches the game clock's date and tells when it moves on, so that what was built for yesterday (the map's cells,
/// the daily dialog, the month, the music) is built again for today. It lives for the whole run on a kept object and
/// checks once a second of interface time, so a paused board still sees midnight.
/// </summary>
public sealed class CalendarDay : Component
{
    /// <summary>The date last seen; <see cref="DayChanged"/> fires when the clock's date differs from it.</summary>
    public DateTime Today { get; private set; }

    /// <summary>The game clock's date moved on: the date before and today's.</summary>
    public event Action<DateTime, DateTime>? DayChanged;

    /// <summary>The run's watcher, made on first use.</summary>
    public static CalendarDay Ensure(GameWorld world)
    {
        var kept = world.FindComponents<CalendarDay>().FirstOrDefault(c => !c.IsDestroyed);
        if (kept is not null) return kept;
        var o = new GameObject(world, "CalendarDay");
        o.KeepAcross();
        return o.AddComponent<CalendarDay>();
    }

    protected override void Awake()
    {
        Today = GameClock.Today;
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            Check();
        }
    }

    /// <summary>Compares the clock's date with the one last seen and tells the listeners when it moved.</summary>
    public void Check()
    {
        var today = GameClock.Today;
        if (today == Today) return;
        var before = Today;
        Today = today;
        DayChanged?.Invoke(before, today);
    }
}
