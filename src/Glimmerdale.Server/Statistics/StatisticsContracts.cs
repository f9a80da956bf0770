/*
 * Shapes of the statistics requests and results, whose list limits are declared as attributes and
 * checked again in the StatisticsApi handlers.
 */
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Statistics;

/// <summary>
/// The message spells out the limit, so it has to change together with StatisticsApi.MaxNames; the
/// same goes for MaxUpdates below.
/// </summary>
public sealed record GetPlayerStatisticsRequest(
    [property: MaxEntries(StatisticsApi.MaxNames, "StatisticNames holds at most 100 names")] List<string>? StatisticNames = null);
public sealed record StatisticUpdate(string? StatisticName, int Value);
public sealed record UpdatePlayerStatisticsRequest(
    [property: MaxEntries(StatisticsApi.MaxUpdates, "Statistics must hold 1 to 25 entries")] List<StatisticUpdate>? Statistics);
public sealed record GetLeaderboardRequest(string? StatisticName, int StartPosition = 0, int MaxResultsCount = 10);
public sealed record GetLeaderboardAroundPlayerRequest(string? StatisticName, int MaxResultsCount = 10, string? PlayFabId = null);

public sealed record StatisticValue(string StatisticName, long Value, long Version);
public sealed record GetPlayerStatisticsResult(List<StatisticValue> Statistics);
/// <summary>
/// Position counts from 0 over the whole leaderboard, not within the returned page.
/// </summary>
public sealed record LeaderboardEntry(string PlayFabId, string? DisplayName, long StatValue, long Position);
public sealed record LeaderboardResult(List<LeaderboardEntry> Leaderboard, long Version);
