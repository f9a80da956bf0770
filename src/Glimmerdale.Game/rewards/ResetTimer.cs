using System.Collections;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Rewards;

/// <summary>
/// The weekly tournament's reset countdown, to Sunday 23:59:59 universal time on the game clock, and the app activation reported to
/// the social platform when the window regains focus. It lives for the whole run on a kept object, as the
/// run's rewards area.
/// </summary>
public sealed class ResetTimer : Component, IRewardsArea
{
    public static ResetTimer? instance { get => GameState.Current.Instance<ResetTimer>(); set => GameState.Current.SetInstance(value); }

    public int days, hours, mins, secs, totalSecs;

    /// <summary>The end of the week in universal time; none before the countdown started.</summary>
    public DateTime? WeekEnd { get; private set; }

    /// <summary>App activations reported (for the tests).</summary>
    public int Activations { get; private set; }

    /// <summary>Whether the social platform's client runs; activations are reported only then.</summary>
    public Func<bool> socialClientRunning = () => ErrorManager.SocialSdkInitialized();

    private Coroutine? _tick;

    /// <summary>Makes the run's countdown object, or answers the one already kept.</summary>
    public static ResetTimer Ensure(GameWorld world)
    {
        var kept = world.FindComponents<ResetTimer>().FirstOrDefault(r => !r.IsDestroyed);
        if (kept is not null) return kept;
        var o = new GameObject(world, "ResetTimer");
        // Kept from the start, so no scene of the run is left without its rewards area.
        o.KeepAcross();
        return o.AddComponent<ResetTimer>();
    }

    protected override void Awake()
    {
        instance = this;
        World.Services.Install<IRewardsArea>(this, GameObject);
        World.Platform.FocusRegained += OnFocusRegained;
    }

    protected override void OnDestroy()
    {
        World.Platform.FocusRegained -= OnFocusRegained;
        if (instance == this) instance = null;
    }

    public void emailLoginChosen() => instance = this;

    /// <summary>
    /// Starts (or restarts) the count. It counts from the game clock, not from the start-up's date: a link made
    /// hours into the run would otherwise start hours long. The clock is the server's local time; read through the
    /// server's offset it is universal time, the time the tournament week turns in, whatever the device's zone.
    /// </summary>
    public void initCountdown()
    {
        instance = this;
        WeekEnd = EndOfWeek(GameClock.UtcNow);
        Count();
        StopCoroutine(_tick);
        _tick = StartCoroutine(Tick());
    }

    /// <summary>The coming Sunday (a week on, on a Sunday) at 23:59:59, both in universal time.</summary>
    public static DateTime EndOfWeek(DateTime utcNow) =>
        DateTime.SpecifyKind(utcNow.Date.AddDays(7 - (int)utcNow.DayOfWeek).Add(new TimeSpan(23, 59, 59)), DateTimeKind.Utc);

    public const int WeekSeconds = 7 * 24 * 3600;

    /// <summary>Whether the week turned (Monday 00:00 universal time) between two readings of the count.</summary>
    public static bool WeekTurned(int before, int left) => before > 0 && left > 0 && (before - 1) / WeekSeconds != (left - 1) / WeekSeconds;

    public int getTotalSecs() => totalSecs;
    public (int days, int hours, int mins, int secs) ResetLeft => (days, hours, mins, secs);

    private IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            if (totalSecs < 0) yield break;
            Count();
        }
    }

    private void Count()
    {
        if (WeekEnd is not { } end) return;
        totalSecs = (int)Math.Ceiling((end - GameClock.UtcNow).TotalSeconds);
        var left = TimeSpan.FromSeconds(Math.Max(totalSecs, 0));
        days = left.Days % 7;
        (hours, mins, secs) = (left.Hours, left.Minutes, left.Seconds);
    }

    private void OnFocusRegained()
    {
        if (!socialClientRunning()) return;
        Activations++;
        _ = SocialPlatform.ActivateAppAsync();
    }
}
