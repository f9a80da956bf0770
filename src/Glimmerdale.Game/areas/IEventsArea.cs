namespace Glimmerdale.Game.Areas;

/// <summary>The events' buttons and countdowns, told when an event's definition or progress arrives.</summary>
public interface IEventsArea
{
    /// <summary>The definition of <paramref name="eventName"/> arrived (or was dropped as inactive).</summary>
    void EventDefined(string eventName);

    /// <summary>The player's progress in <paramref name="eventName"/> arrived.</summary>
    void EventProgressLoaded(string eventName);

    /// <summary>
    /// The map's event step: activates what is in force; true when that opened an event popup, whose closing
    /// continues the map's chain. Without an events area nothing opens.
    /// </summary>
    bool checkForEvents() => false;

    /// <summary>Whether the map shows <paramref name="eventName"/>'s button: the event is in force and can be opened.</summary>
    bool IsEventShowing(string eventName) => false;

    /// <summary>
    /// The game clock's date moved on with the map open: the buttons of events that began or ended since are shown
    /// or hidden, with their countdowns; no popup opens.
    /// </summary>
    void DayChanged() { }
}

/// <summary>No event display.</summary>
public sealed class NoEvents : IEventsArea
{
    public void EventDefined(string eventName) { }
    public void EventProgressLoaded(string eventName) { }
}
