using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Player;

/// <summary>The tuning record, title data "FlexSettings". Members not declared here are ignored.</summary>
public sealed class FlexData
{
    /// <summary>Coins paid for one rewarded video.</summary>
    [JsonPropertyOrder(0)] public int AdCoin;
    /// <summary>Cooldown window of a rewarded-video view, in seconds.</summary>
    [JsonPropertyOrder(1)] public int AdCD;
    /// <summary>Views allowed inside the cooldown window.</summary>
    [JsonPropertyOrder(2)] public int AdCount;
    /// <summary>Month (1-12) of 2016 of the earliest month the map may show.</summary>
    [JsonPropertyOrder(3)] public int minDate;
    /// <summary>Promotions in force ("rotateFree", "guideFree", "sortFree", "magnetFree", "sweepFree").</summary>
    [JsonPropertyOrder(4)] public List<string>? promotions;
    /// <summary>Events in force, out of "puzAdventure" and "puzHunt".</summary>
    [JsonPropertyOrder(5)] public List<string>? events;
}
