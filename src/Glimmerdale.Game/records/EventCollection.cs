using System.Globalization;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Records;

/// <summary>
/// The events the game knows by name, each holding its definition and the player's progress (either may be
/// absent). Made once at start from <see cref="potentialEventNames"/>.
/// </summary>
public sealed class EventCollection
{
    public const string PuzAdventure = "puzAdventure", PuzHunt = "puzHunt";

    /// <summary>Every event the game can run, in the order they are checked.</summary>
    public static readonly IReadOnlyList<string> potentialEventNames = [PuzAdventure, PuzHunt];

    /// <summary>The definition and progress of one event.</summary>
    public sealed class EventContainer
    {
        public EventData? data;
        public EventProgress? progress;

        /// <summary>The server answered the progress read (with a record or with none): only then may it be saved.</summary>
        public bool progressRead;

        /// <summary>A save was asked for before the read answered; it goes out, merged, when the read arrives.</summary>
        public bool progressSaveWaiting;
    }

    private readonly Dictionary<string, EventContainer> _events = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public EventCollection() : this(potentialEventNames) { }

    public EventCollection(IEnumerable<string> eventNames)
    {
        foreach (var name in eventNames)
        {
            if (_events.ContainsKey(name))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Event name \"{0}\" appears twice. Ensure that every event name is only used once.", name));
                continue;
            }
            _events[name] = new EventContainer();
            _names.Add(name);
        }
    }

    public bool Contains(string eventName) => _events.ContainsKey(eventName);

    public EventData? GetEventData(string eventName) => Container(eventName).data;
    public void SetEventData(string eventName, EventData? data) => Container(eventName).data = data;
    public EventProgress? GetEventProgress(string eventName) => Container(eventName).progress;
    public void SetEventProgress(string eventName, EventProgress? progress) => Container(eventName).progress = progress;

    /// <summary>Whether the server's progress record was read in this run; until then nothing may be saved over it.</summary>
    public bool IsProgressRead(string eventName) => _events.TryGetValue(eventName, out var c) && c.progressRead;

    /// <summary>
    /// The read answered: the server's record (or none) merged with what this run did before the answer came. True
    /// when the merged record holds something the server's does not, so it must be saved.
    /// </summary>
    public bool ProgressArrived(string eventName, EventProgress? server)
    {
        var c = Container(eventName);
        var local = c.progress;
        var waiting = c.progressSaveWaiting;
        c.progressRead = true;
        c.progressSaveWaiting = false;
        if (server is null) return waiting && local is not null;
        if (local is null || !waiting)
        {
            c.progress = server;
            return false;
        }
        c.progress = EventProgress.Merge(server, local);
        return true;
    }

    /// <summary>A save asked for before the read: kept waiting for it.</summary>
    public void ProgressSaveWaits(string eventName) => Container(eventName).progressSaveWaiting = true;

    /// <summary>A new list of the names, in creation order.</summary>
    public List<string> GetAllEventNames() => new(_names);

    /// <summary>
    /// Whether any event's progress holds this reward in force ("AdFree", "PlayFree"): its claim must also be less
    /// than an hour old by the game clock, so a reward ends when its hour is over, not only while its countdown is shown.
    /// </summary>
    public bool CheckIfHasReward(string rewardName) =>
        _names.Any(n => _events[n].progress is { } p && p.RewardType == rewardName && RewardInForce(p, Player.GameClock.Now));

    public const double RewardSeconds = 3600;

    /// <summary>The reward was claimed less than an hour before <paramref name="now"/>.</summary>
    public static bool RewardInForce(EventProgress progress, DateTime now) =>
        EventDates.TryParse(progress.RewardClaimDate, out var claimed) && claimed.AddSeconds(RewardSeconds) > now;

    /// <summary>Gives the name's progress the event's own starting values.</summary>
    public void SetOptionalArgsToDefault(string eventName)
    {
        var progress = Container(eventName).progress;
        if (progress is null) return;
        progress.OptionalArgs ??= new Dictionary<string, string>();
        switch (eventName)
        {
            case PuzAdventure:
                progress.OptionalArgs["LastLevel"] = "1";
                break;
            case PuzHunt:
                break;
            default:
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "No case defined for eventName \"{0}\". Add a case for each event that has unique optional arguments.", eventName));
                break;
        }
    }

    /// <summary>A fresh progress record for the name with its defaults, stored in the collection.</summary>
    public EventProgress GiveFreshProgress(string eventName)
    {
        var progress = EventProgress.Fresh();
        SetEventProgress(eventName, progress);
        SetOptionalArgsToDefault(eventName);
        return progress;
    }

    public void DebugEventData(string eventName)
    {
        var d = GetEventData(eventName);
        if (d is null)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "EventData for \"{0}\" is null.", eventName));
            return;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "Debugging EventData \"{0}\":\nTesting: {1}\nEventDate: {2}\nEventDateTime: {3}\nEventDateEnd: {4}\nEventDateEndTime: {5}\nReward: {6}\nEventLevels: {7}",
            eventName, d.Testing, d.EventDate, d.EventDateTime, d.EventDateEnd, d.EventDateEndTime, d.Reward,
            d.EventLevels?.Count ?? 0));
    }

    public void DebugEventProgress(string eventName)
    {
        var p = GetEventProgress(eventName);
        if (p is null)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "EventProgress for \"{0}\" is null.", eventName));
            return;
        }
        var args = string.Join(", ", p.OptionalArgs.Select(kv => kv.Key + "=" + kv.Value));
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "Debugging EventProgress \"{0}\":\nEventDate: {1}\nEventTime: {2}\nEventComplete: {3}\nRewardClaimDate: {4}\nRewardType: {5}\nOptionalArgs: {6}",
            eventName, p.EventDate, p.EventTime, p.EventComplete, p.RewardClaimDate, p.RewardType, args));
    }

    private EventContainer Container(string eventName) =>
        _events.TryGetValue(eventName, out var c)
            ? c
            : throw new ArgumentException($"'{eventName}' is not an event of this collection.", nameof(eventName));
}
