using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>An event's definition, title data under the event's name.</summary>
public sealed class EventData
{
    /// <summary>1: testers only; any other value: everyone.</summary>
    [JsonPropertyOrder(0)] public int Testing;
    [JsonPropertyOrder(1)] public string EventDate = "";
    [JsonPropertyOrder(2)] public string EventDateTime = "";
    [JsonPropertyOrder(3)] public string EventDateEnd = "";
    [JsonPropertyOrder(4)] public string EventDateEndTime = "";
    /// <summary>"AdFree" or "PlayFree".</summary>
    [JsonPropertyOrder(5)] public string Reward = "";

    [JsonPropertyOrder(6), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<EventLevel>? EventLevels;

    [JsonPropertyOrder(7), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public EventPuzzHunt? EventPuzzHunt;

    [JsonIgnore] public bool IsForTestersOnly => Testing == 1;

    /// <summary>When the event starts: its date and start time read as one date-time.</summary>
    public bool TryGetStart(out DateTime start) => EventDates.TryParse(EventDate, EventDateTime, out start);
    public bool TryGetEnd(out DateTime end) => EventDates.TryParse(EventDateEnd, EventDateEndTime, out end);
}

/// <summary>One level of the puzzle adventure.</summary>
public sealed class EventLevel
{
    [JsonPropertyOrder(0)] public int id;
    [JsonPropertyOrder(1)] public string PuzzleName = "";
    /// <summary>The level's count-down time in seconds.</summary>
    [JsonPropertyOrder(2)] public int time;
}

/// <summary>The puzzle hunt's hiding spots.</summary>
public sealed class EventPuzzHunt : IJsonOnDeserialized
{
    [JsonPropertyOrder(0)] public List<EventHiddingSpot> EventHiddingSpots = new();

    void IJsonOnDeserialized.OnDeserialized() => EventHiddingSpots ??= new List<EventHiddingSpot>();
}

public sealed class EventHiddingSpot
{
    /// <summary>The calendar puzzle that hides a golden piece.</summary>
    [JsonPropertyOrder(0)] public string LevelId = "";
    [JsonPropertyOrder(1)] public string Hint = "";
}
