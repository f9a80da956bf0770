using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>
/// The player's rewarded-video allowance: views still inside the cooldown window and their game-clock times,
/// oldest first. The two move in step.
/// </summary>
public sealed class AdData : IJsonOnDeserialized
{
    [JsonPropertyOrder(0)] public int adViews;
    [JsonPropertyOrder(1)] public List<DateTime> adTimes = new();

    void IJsonOnDeserialized.OnDeserialized() => adTimes ??= new List<DateTime>();
}
