using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Player;

/// <summary>One day of a month.</summary>
public sealed class Level
{
    public const string Lock = "lock", Play = "play", Completed = "completed";
    public const string PieceEarned = "yes", PieceNotEarned = "no";

    /// <summary>Day of the month without leading zeros, "1" to "31".</summary>
    [JsonPropertyOrder(0)] public string id = "";
    /// <summary>"lock", "play" or "completed".</summary>
    [JsonPropertyOrder(1)] public string status = Lock;
    /// <summary>Best star rating, 0 to 3.</summary>
    [JsonPropertyOrder(2)] public int stars;
    /// <summary>Best time in seconds; 0 is none yet.</summary>
    [JsonPropertyOrder(3)] public int time;
    /// <summary>"yes" once the day's piece of the month picture is earned.</summary>
    [JsonPropertyOrder(4)] public string piece = PieceNotEarned;
}
