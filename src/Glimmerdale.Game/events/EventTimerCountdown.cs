using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Events;

/// <summary>
/// The countdown on an event button: days left while a day or more remains (refreshed every 30 s), then
/// hours, minutes and seconds every second; the button goes one tick after the time is over.
/// </summary>
public sealed class EventTimerCountdown : Component
{
    public const string CompleteText = "Complete!";
    public const float DaySeconds = 30f, SecondSeconds = 1f;

    public bool doTick;
    public double eventTimer;
    public Text timerText = null!;

    /// <summary>The event's button, hidden when the time is over.</summary>
    public GameObject? eventPanel;

    public string eventName = "";
    public DateTime endTime;

    private Coroutine? _ticking;

    public void StartTimer(string name, DateTime end)
    {
        StopTicking();
        eventName = name;
        endTime = end;
        eventTimer = 0;
        doTick = true;
        _ticking = StartCoroutine(Tick());
    }

    public void SetToComplete()
    {
        StopTicking();
        timerText.Content = CompleteText;
    }

    private void StopTicking()
    {
        doTick = false;
        StopCoroutine(_ticking);
        _ticking = null;
    }

    private IEnumerator Tick()
    {
        while (doTick)
        {
            if (eventTimer < 0)
            {
                doTick = false;
                eventPanel?.SetActive(false);
                yield break;
            }
            var left = endTime - GameClock.Now;
            eventTimer = left.TotalSeconds;
            timerText.Content = Format(left);
            yield return new WaitForSecondsRealtime(left.Days <= 0 ? SecondSeconds : DaySeconds);
        }
    }

    /// <summary>"2 Days Left", "1 Day Left", or "23:04:05" when less than a whole day is left (never below zero).</summary>
    public static string Format(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var days = left.Days;
        if (days * 24 <= 23)
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", days * 24 + left.Hours, left.Minutes, left.Seconds);
        return days.ToString(CultureInfo.InvariantCulture) + (days >= 2 ? " Days Left" : " Day Left");
    }
}
