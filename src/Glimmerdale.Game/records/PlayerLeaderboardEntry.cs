namespace Glimmerdale.Game.Records;

/// <summary>One row of a backend statistic leaderboard (the weekly tournament).</summary>
public sealed record PlayerLeaderboardEntry(string PlayFabId, string? DisplayName, int StatValue, int Position);
