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
}
