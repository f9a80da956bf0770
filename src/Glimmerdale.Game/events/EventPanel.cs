/*
 * Looks up an event's button by name and passes visibility changes on to it; a name without a
 * button is ignored, so callers need not check first.
 */
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Events;

/// <summary>The map's row of event buttons, one per event, each with its countdown and its waiting-reward label.</summary>
public sealed class EventPanel : Component
{
    public sealed class EventButton
    {
        public string eventName = "";
        public GameObject eventPanel = null!;
        public EventTimerCountdown timer = null!;
        public GameObject? rewardLabel;
    }

    public EventButton[] eventButtons = [];

    /// <summary>
    /// The match is exact and case-sensitive; the first button wins if two share a name.
    /// </summary>
    public EventButton? TryGetEventButton(string eventName) => eventButtons.FirstOrDefault(b => b.eventName == eventName);

    public void SetEventPanelActive(string eventName, bool shown) => TryGetEventButton(eventName)?.eventPanel.SetActive(shown);

    public EventTimerCountdown? GetEventTimer(string eventName) => TryGetEventButton(eventName)?.timer;

    /// <summary>
    /// Does nothing when the button exists but has no label.
    /// </summary>
    public void SetRewardLabelActive(string eventName, bool shown) => TryGetEventButton(eventName)?.rewardLabel?.SetActive(shown);
}
