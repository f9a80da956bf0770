using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Events;

/// <summary>
/// The events on the map: which of them show within their dates (and a day of grace for a finished one
/// not yet claimed), their buttons' countdowns, the popups after a puzzle, and the reward claim. It is the
/// map's events area while the map lives.
/// </summary>
public sealed class EventManager : Component, IEventsArea
{
    public const double GraceHours = 24, RewardHours = 1;

    public const string AdFreeText =
        "<b>WOW!</b> You've helped me through my wild adventure! I'm awarding you with 1 hour of ad free button clicks!";
    public const string PlayFreeText =
        "<b>WOW!</b> You've helped me through my wild adventure! I'm awarding you with 1 hour of free deredi play!";

    public ProgressManager progress = null!;
    public EventPanel panel = null!;
    public DerediAdventure adventure = null!;
    public PuzzHuntManager hunt = null!;

    private bool _popupOpened;

    private static EventCollection Events => PlayerData.eventCollection;
    private static MapState S => GameState.Current.Map;

    protected override void Awake()
    {
        World.Services.Install<IEventsArea>(this, GameObject);
        foreach (var b in panel.eventButtons) b.eventPanel.SetActive(false);
        // A reward runs out on the hour even while the player stays on the map.
        InvokeRepeating(ExpireRewards, 1f, 1f);
    }

    public void EventDefined(string eventName) => Events.DebugEventData(eventName);

    /// <summary>The progress read answered: an event held back for it shows now, from the merged record.</summary>
    public void EventProgressLoaded(string eventName)
    {
        Events.DebugEventProgress(eventName);
        if (GameData.instance.CheckForEvent(eventName)) CheckIfEventShouldBeActive(eventName);
    }

    /// <summary>The dialog text of a reward, by the definition's <c>Reward</c>.</summary>
    public static string RewardText(string? reward) => reward == "AdFree" ? AdFreeText : PlayFreeText;

    public bool IsEventShowing(string eventName) => panel.TryGetEventButton(eventName)?.eventPanel.ActiveSelf == true;

    public bool checkForEvents()
    {
        ExpireRewards();
        _popupOpened = false;
        var activated = false;
        foreach (var name in Events.GetAllEventNames())
        {
            // An event whose progress the server has not answered yet waits for it (EventProgressLoaded).
            if (!Events.IsProgressRead(name)) { panel.SetEventPanelActive(name, false); continue; }
            if (Events.GetEventProgress(name) is null) Events.GiveFreshProgress(name);
            if (GameData.instance.CheckForEvent(name)) activated |= CheckIfEventShouldBeActive(name);
            else panel.SetEventPanelActive(name, false);
        }
        return activated && _popupOpened;
    }

    public void DayChanged()
    {
        var opened = _popupOpened;
        _popupOpened = true;
        foreach (var name in Events.GetAllEventNames())
        {
            if (!Events.IsProgressRead(name)) continue;
            if (Events.GetEventProgress(name) is null) Events.GiveFreshProgress(name);
            if (GameData.instance.CheckForEvent(name)) CheckIfEventShouldBeActive(name);
            else panel.SetEventPanelActive(name, false);
        }
        _popupOpened = opened;
    }

    /// <summary>Shows the event's button when it is in force, activates it and starts its countdown; true when shown.</summary>
    public bool CheckIfEventShouldBeActive(string eventName)
    {
        var data = Events.GetEventData(eventName);
        if (data is null)
        {
            panel.SetEventPanelActive(eventName, false);
            return false;
        }
        if (!data.TryGetStart(out var start) || !data.TryGetEnd(out var end))
        {
            Log.Warning($"event {eventName} stays hidden: its dates \"{data.EventDate} {data.EventDateTime}\" to " +
                        $"\"{data.EventDateEnd} {data.EventDateEndTime}\" do not read");
            panel.SetEventPanelActive(eventName, false);
            return false;
        }
        if (!Events.IsProgressRead(eventName))
        {
            panel.SetEventPanelActive(eventName, false);
            return false;
        }
        var progress = Events.GetEventProgress(eventName) ?? Events.GiveFreshProgress(eventName);
        var now = GameClock.Now;
        var inGrace = progress.EventComplete && end.AddHours(GraceHours) > now;
        if (!(start <= now && now <= end) && !inGrace)
        {
            panel.SetEventPanelActive(eventName, false);
            return false;
        }

        panel.SetEventPanelActive(eventName, true);
        EventSpecificInitialization(eventName);
        progress = Events.GetEventProgress(eventName)!;
        // The popups only for an event that shows, and only for progress of this run of it.
        if (progress.TryGetBegun(out var begun) && start <= begun && begun <= end && !progress.IsClaimed) OpenPopup(eventName);
        InitEventTimer(eventName, end);
        return true;
    }

    private void OpenPopup(string eventName)
    {
        if (_popupOpened) return;
        if (eventName == EventCollection.PuzAdventure && AssetBundleLoader.isPuzzAd)
        {
            progress.clickBlocker.SetActive(false);
            adventure.OpenDerediAdventure();
            _popupOpened = true;
        }
        else if (eventName == EventCollection.PuzHunt && PuzzHuntManager.showNewPiecePopup)
        {
            progress.clickBlocker.SetActive(false);
            hunt.Init();
            PuzzHuntManager.showNewPiecePopup = false;
            _popupOpened = true;
        }
    }

    /// <summary>Starts a new run's progress when the definition is of a later run, then the event's own set-up.</summary>
    public void EventSpecificInitialization(string eventName)
    {
        var data = Events.GetEventData(eventName);
        var progress = Events.GetEventProgress(eventName);
        if (data is not null && EventDates.TryParse(data.EventDate, out var runDate) &&
            (progress is null || !EventDates.TryParse(progress.EventDate, out var begunDate) || runDate.Date > begunDate.Date))
        {
            var now = GameClock.Now;
            Events.SetEventProgress(eventName, new EventProgress
            {
                EventDate = EventDates.ShortDate(now),
                EventTime = EventDates.BegunTime(now),
                EventComplete = false,
            });
            Events.SetOptionalArgsToDefault(eventName);
            PlayFabDataCalls.SaveEventProgress(eventName);
        }

        switch (eventName)
        {
            case EventCollection.PuzAdventure:
                adventure.InitDerediAdventureMap();
                break;
            case EventCollection.PuzHunt:
                // The hunt's board is made when its panel opens; nothing to set up here.
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "No case defined for eventName \"{0}\". Add a case for each event to handle event-specific initialization.", eventName));
                break;
        }
    }

    public void InitEventTimer(string eventName, DateTime end)
    {
        var timer = panel.GetEventTimer(eventName);
        var progress = Events.GetEventProgress(eventName)!;
        if (progress.EventComplete && (!string.IsNullOrEmpty(progress.RewardType) || progress.IsClaimed))
        {
            panel.SetRewardLabelActive(eventName, false);
            timer?.SetToComplete();
        }
        else if (progress.EventComplete)
        {
            panel.SetRewardLabelActive(eventName, true);
            timer?.StartTimer(eventName, end.AddHours(GraceHours));
        }
        else
        {
            panel.SetRewardLabelActive(eventName, false);
            timer?.StartTimer(eventName, end);
        }
    }

    /// <summary>The claim button of an event's reward dialog: pays once, then only closes.</summary>
    public void ClaimReward(string eventName, bool endsChain = false)
    {
        var progress = Events.GetEventProgress(eventName);
        if (progress is { EventComplete: true } && string.IsNullOrEmpty(progress.RewardClaimDate))
        {
            var reward = Events.GetEventData(eventName)?.Reward ?? "";
            Log.Info("Reward: " + reward);
            progress.RewardType = reward;
            progress.RewardClaimDate = EventDates.General(GameClock.Now);
            Events.SetEventProgress(eventName, progress);
            PlayFabDataCalls.SaveEventProgress(eventName);
            PlayFabDataCalls.SavePlayerStats(PlayFabDataCalls.EventClearedStat);
            S.awardCompletedDeredi = false;
            panel.SetRewardLabelActive(eventName, false);
            panel.GetEventTimer(eventName)?.SetToComplete();
        }
        CloseToMap(endsChain);
    }

    /// <summary>
    /// Ends a claimed reward's hour: the reward is no longer in force, and the claim date stays so the event
    /// cannot be claimed again in this run.
    /// </summary>
    public void ExpireRewards()
    {
        var now = GameClock.Now;
        foreach (var name in Events.GetAllEventNames())
        {
            if (Events.GetEventProgress(name) is not { RewardType.Length: > 0 } progress) continue;
            if (!EventDates.TryParse(progress.RewardClaimDate, out var claimed) || claimed.AddHours(RewardHours) > now) continue;
            progress.RewardType = "";
            PlayFabDataCalls.SaveEventProgress(name);
        }
    }

    /// <summary>Hides the open dialog and opens <paramref name="next"/> in its place, keeping any popup the chain waits for.</summary>
    public void Swap(GameObject next)
    {
        progress.openedDialog?.SetActive(false);
        progress.openedDialog = null;
        progress.openDialogBox(next);
    }

    /// <summary>
    /// Closes an event dialog back to the map. When it stands in for the popup the map's chain waits on (a
    /// reward or clue opened from the popup), the chain goes on as the popup's own closing would.
    /// </summary>
    public void CloseToMap(bool endsChain = false)
    {
        var box = progress.openedDialog;
        if (!S.showingEventPopup || box is null || box == progress.deredisMap || box == progress.puzzHuntPanel)
        {
            progress.closeDialogBox(true);
            return;
        }
        if (GameData.instance.SFXActive) World.Audio.Play(ProgressManager.ClickSound);
        box.SetActive(false);
        progress.openedDialog = null;
        S.showingEventPopup = false;
        progress.clickBlocker.SetActive(true);
        // A finished hunt ends the chain here, as closing its popup does.
        if (endsChain) progress.currentVisualState = "removeClickBlocker";
        progress.setup();
    }
}
