using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>The player's progress in one event, user data under the event's name.</summary>
public sealed class EventProgress : IJsonOnDeserialized
{
    /// <summary>The placeholder start of a progress record that belongs to no run of the event yet.</summary>
    public const string FreshDate = "04/08/1979", FreshTime = "1:00:00 AM";

    [JsonPropertyOrder(0)] public string EventDate = "";
    [JsonPropertyOrder(1)] public string EventTime = "";
    [JsonPropertyOrder(2)] public bool EventComplete;

    [JsonPropertyOrder(3), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? RewardClaimDate;

    [JsonPropertyOrder(4), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? RewardType;

    [JsonPropertyOrder(5)] public Dictionary<string, string> OptionalArgs = new();

    void IJsonOnDeserialized.OnDeserialized() => OptionalArgs ??= new Dictionary<string, string>();

    /// <summary>A record with the placeholder dates and nothing claimed; the event's defaults are applied separately.</summary>
    public static EventProgress Fresh() => new()
    {
        EventDate = FreshDate,
        EventTime = FreshTime,
        EventComplete = false,
        RewardClaimDate = "",
        RewardType = "",
    };

    /// <summary>When this progress was started: its date and time read as one date-time.</summary>
    public bool TryGetBegun(out DateTime begun) => EventDates.TryParse(EventDate, EventTime, out begun);

    [JsonIgnore] public bool IsClaimed => !string.IsNullOrEmpty(RewardClaimDate);

    /// <summary>
    /// The server's record and what this run did before the server's answer came, as one: the later run of the
    /// event wins whole; within one run nothing done on either side is lost (completion, the claim, every found
    /// hunt piece, the furthest adventure level).
    /// </summary>
    public static EventProgress Merge(EventProgress server, EventProgress local)
    {
        var serverRun = server.TryGetBegun(out var s) ? s : DateTime.MinValue;
        var localRun = local.TryGetBegun(out var l) ? l : DateTime.MinValue;
        // A placeholder made while the read was out belongs to no run: what it gathered goes into the server's.
        var placeholder = local.EventDate == FreshDate;
        if (!placeholder && serverRun.Date != localRun.Date) return localRun > serverRun ? local : server;
        var merged = new EventProgress
        {
            EventDate = server.EventDate,
            EventTime = server.EventTime,
            EventComplete = server.EventComplete || local.EventComplete,
            RewardClaimDate = string.IsNullOrEmpty(server.RewardClaimDate) ? local.RewardClaimDate : server.RewardClaimDate,
            RewardType = string.IsNullOrEmpty(server.RewardClaimDate) ? local.RewardType : server.RewardType,
            OptionalArgs = new Dictionary<string, string>(server.OptionalArgs),
        };
        foreach (var (key, value) in local.OptionalArgs)
        {
            if (!merged.OptionalArgs.TryGetValue(key, out var kept)) merged.OptionalArgs[key] = value;
            else if (int.TryParse(kept, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var a)
                     && int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var b))
                merged.OptionalArgs[key] = Math.Max(a, b).ToString(System.Globalization.CultureInfo.InvariantCulture);
            else if (value == "True") merged.OptionalArgs[key] = value;
        }
        return merged;
    }
}
