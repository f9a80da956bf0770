using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>The remote list of bonus puzzles, title data "bonusMaps", in display order.</summary>
public sealed class BonusPuzzleList : IJsonOnDeserialized
{
    [JsonPropertyOrder(0)] public List<BonusPuzzleData> bonusPuzzles = new();

    void IJsonOnDeserialized.OnDeserialized() => bonusPuzzles ??= new List<BonusPuzzleData>();
}

public sealed class BonusPuzzleData
{
    /// <summary>Names its pictures and, lower-cased without spaces, its bundle.</summary>
    [JsonPropertyOrder(0)] public string key = "";
    /// <summary>Coins charged to start it; 0 is free.</summary>
    [JsonPropertyOrder(1)] public int cost;
    /// <summary>Coins paid the first time it is solved; 0 or less is none.</summary>
    [JsonPropertyOrder(2)] public int award;
    [JsonPropertyOrder(3)] public string link = "";
    [JsonPropertyOrder(4)] public string puzTalk = "";
}
