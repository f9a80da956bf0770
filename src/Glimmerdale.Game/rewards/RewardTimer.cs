using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Rewards;

/// <summary>One event reward's hour: when it was claimed and what is left of it.</summary>
public sealed class RewardCountdown
{
    public DateTime startTime, currentTime;
    public TimeSpan difference;
    public double timeDifference;
}

/// <summary>
/// The countdown of an event reward in force ("AdFree" or "PlayFree"), shown where the reward matters. The rewards
/// are read the first time it is shown; it ticks while shown, and a reward whose hour is over ends for the whole game.
/// </summary>
public sealed class RewardTimer : Component
{
    public const string AdFreeCaption = "Ad Free Bonus\n", PlayFreeCaption = "Play Free\n";

    public string rewardType = "PlayFree";
    public Text rewardTimer = null!;
    public Dictionary<string, RewardCountdown> countdowns = new(StringComparer.Ordinal);
    public string countdownToShow = "";
    public bool isInit;
    public Coroutine? timer;

    protected override void OnEnable()
    {
        if (!isInit)
        {
            isInit = true;
            ReadRewards();
        }
        if (countdowns.Count > 0) timer = StartCoroutine(Tick());
    }

    protected override void OnDisable()
    {
        StopCoroutine(timer);
        timer = null;
    }

    private void ReadRewards()
    {
        var events = PlayerData.eventCollection;
        DateTime? latest = null;
        foreach (var name in events.GetAllEventNames())
        {
            var progress = events.GetEventProgress(name);
            if (progress is null || progress.RewardType != rewardType || string.IsNullOrEmpty(progress.RewardClaimDate)) continue;
            if (!EventDates.TryParse(progress.RewardClaimDate, out var start)) continue;
            countdowns[name] = new RewardCountdown { startTime = start };
            if (latest is null || start > latest)
            {
                latest = start;
                countdownToShow = name;
            }
        }
    }

    private IEnumerator Tick()
    {
        while (countdowns.Count > 0)
        {
            var now = GameClock.Now;
            foreach (var c in countdowns.Values)
            {
                c.currentTime = now;
                c.difference = now - c.startTime;
                c.timeDifference = EventCollection.RewardSeconds - c.difference.TotalSeconds;
            }
            if (countdowns.TryGetValue(countdownToShow, out var shown) && shown.timeDifference >= 0)
            {
                var s = (int)shown.timeDifference;
                rewardTimer.Content = (rewardType == "AdFree" ? AdFreeCaption : PlayFreeCaption) +
                    string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
            }
            foreach (var (name, c) in countdowns.ToList())
            {
                if (c.timeDifference >= 0) continue;
                if (PlayerData.eventCollection.GetEventProgress(name) is { } progress)
                {
                    progress.RewardType = "";
                    PlayFabDataCalls.SaveEventProgress(name);
                }
                countdowns.Remove(name);
            }
            yield return new WaitForSecondsRealtime(1f);
        }
        // The tick after the last reward ran out hides the text.
        rewardTimer.Content = "";
        timer = null;
    }
}
