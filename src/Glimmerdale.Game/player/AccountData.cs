using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Player;

/// <summary>The persisted account record, user data "AccountInfo", written indented.</summary>
public sealed class AccountData : IJsonOnDeserialized
{
    /// <summary>Carried as stored.</summary>
    [JsonPropertyOrder(0)] public string id = "";
    /// <summary>The server date of the last account load, "{0}-{1}-{2}" without leading zeros.</summary>
    [JsonPropertyOrder(1)] public string lastLoginDate = "";
    /// <summary>Coins of the era before the backend currency; moved into it at load.</summary>
    [JsonPropertyOrder(2)] public int coins;
    [JsonPropertyOrder(3)] public int puzzles;
    [JsonPropertyOrder(4)] public bool musicActive = true;
    [JsonPropertyOrder(5)] public bool soundActive = true;
    [JsonPropertyOrder(6)] public string lastMap = "";
    /// <summary>One-time notices already shown ("tutorial", "play", "LBUpdate" ...). Never null.</summary>
    [JsonPropertyOrder(7)] public List<string> prompts = new();
    [JsonPropertyOrder(8)] public int sunBesTime;
    [JsonPropertyOrder(9)] public int monBesTime;
    [JsonPropertyOrder(10)] public int tueBesTime;
    [JsonPropertyOrder(11)] public int wedBesTime;
    [JsonPropertyOrder(12)] public int thuBesTime;
    [JsonPropertyOrder(13)] public int friBesTime;
    [JsonPropertyOrder(14)] public int satBesTime;
    /// <summary>Carried as stored.</summary>
    [JsonPropertyOrder(15)] public DateTime puzzPow;

    void IJsonOnDeserialized.OnDeserialized() => prompts ??= new List<string>();

    /// <summary>The weekday's best time in seconds (0: none yet).</summary>
    public int GetWeekdayBestTime(DayOfWeek day) => day switch
    {
        DayOfWeek.Sunday => sunBesTime,
        DayOfWeek.Monday => monBesTime,
        DayOfWeek.Tuesday => tueBesTime,
        DayOfWeek.Wednesday => wedBesTime,
        DayOfWeek.Thursday => thuBesTime,
        DayOfWeek.Friday => friBesTime,
        _ => satBesTime,
    };

    public void SetWeekdayBestTime(DayOfWeek day, int seconds)
    {
        switch (day)
        {
            case DayOfWeek.Sunday: sunBesTime = seconds; break;
            case DayOfWeek.Monday: monBesTime = seconds; break;
            case DayOfWeek.Tuesday: tueBesTime = seconds; break;
            case DayOfWeek.Wednesday: wedBesTime = seconds; break;
            case DayOfWeek.Thursday: thuBesTime = seconds; break;
            case DayOfWeek.Friday: friBesTime = seconds; break;
            default: satBesTime = seconds; break;
        }
    }
}
