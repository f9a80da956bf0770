using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>One achievement of the master list, with the player's progress attached after loading.</summary>
public sealed class AchievementData
{
    [JsonPropertyOrder(0)] public string description = "";
    [JsonPropertyOrder(1)] public int coin;
    [JsonPropertyOrder(2)] public string category = "";
    [JsonPropertyOrder(3)] public string title = "";
    /// <summary>Target count; for the category "time", the largest qualifying time in whole seconds.</summary>
    [JsonPropertyOrder(4)] public int required;
    [JsonPropertyOrder(5)] public string code = "";

    /// <summary>Absent in the master list as stored.</summary>
    [JsonPropertyOrder(6), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public PlayerAchievementData? playerAchieveData;
}

/// <summary>The player's progress on one achievement; the "playerAchieve" key holds a list of these.</summary>
public sealed class PlayerAchievementData
{
    [JsonPropertyOrder(0)] public string code = "";
    [JsonPropertyOrder(1)] public int currentCount;
    [JsonPropertyOrder(2)] public bool completed;
}

/// <summary>The master list's outer record, title data "Achievements".</summary>
public sealed class PlayerAchievements : IJsonOnDeserialized
{
    [JsonPropertyOrder(0)] public List<AchievementData> achievements = new();

    void IJsonOnDeserialized.OnDeserialized() => achievements ??= new List<AchievementData>();
}
