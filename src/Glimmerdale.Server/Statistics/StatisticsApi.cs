/*
 * Serves four POST endpoints under /Client, all behind a session ticket, that read and count a
 * player's statistics and page through their leaderboards. Each handler checks its request first,
 * then takes the statistic's current version from StatisticVersions, and only then goes to
 * StatisticsStore. Because rows are kept per version, a weekly statistic starts afresh when its
 * version moves on, without anything being deleted here. Updates to statistics the server counts
 * itself are accepted but not applied.
 */
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.Statistics;

/// <summary>Player statistics (each update counts one event) and their leaderboards.</summary>
public static class StatisticsApi
{
    public const int MaxUpdates = 25;
    public const int MaxNameLength = 128;
    public const int MaxResults = 100;
    public const int MaxNames = 100;
    /// <summary>
    /// Both names go into ServerCounted, so a client update for either is answered with success and
    /// adds nothing.
    /// </summary>
    public const string Shares = "shares", Achieve = "achieve";

    /// <summary>The statistics only the server counts: a finished play's, the platform's posted shares, the claims it paid.</summary>
    public static readonly IReadOnlySet<string> ServerCounted =
        new HashSet<string>(Plays.PlaysApi.Counted.Append(Shares).Append(Achieve), StringComparer.Ordinal);

    public static IEndpointRouteBuilder MapStatistics(this IEndpointRouteBuilder routes)
    {
        // The ticket requirement sits on the group, so a route added to it is covered too; the
        // handlers rely on it when they call PlayerId.
        var group = routes.MapGroup("/Client").RequireSessionTicket();
        group.MapPost("/GetPlayerStatistics", GetPlayerStatistics);
        group.MapPost("/UpdatePlayerStatistics", UpdatePlayerStatistics);
        group.MapPost("/GetLeaderboard", GetLeaderboard);
        group.MapPost("/GetLeaderboardAroundPlayer", GetLeaderboardAroundPlayer);
        return routes;
    }

    private static async Task<Results<ClientOk<GetPlayerStatisticsResult>, ClientError>> GetPlayerStatistics(
        GetPlayerStatisticsRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        // A missing list passes this check and means all statistics, while an empty list matches
        // none.
        if (req.StatisticNames is { Count: > MaxNames }) return Client.Invalid($"StatisticNames holds at most {MaxNames} names");
        var player = http.PlayerId();
        var now = clock.GetUtcNow();
        var rows = await db.ReadAsync(c => StatisticsStore.ForPlayer(c, player), ct);
        var wanted = req.StatisticNames?.ToHashSet(StringComparer.Ordinal);
        // Rows of an earlier period are dropped. For a weekly statistic on 1970-01-19, 14 days
        // after the first Monday, the current version is 2, so a row with version 1 is left out;
        // other statistics stay at version 0.
        var current = rows.Where(r => r.Version == StatisticVersions.Current(r.Name, now) && (wanted is null || wanted.Contains(r.Name)))
            .Select(r => new StatisticValue(r.Name, r.Value, r.Version)).ToList();
        return Client.Ok(new GetPlayerStatisticsResult(current));
    }

    private static async Task<Results<ClientOk<EmptyData>, ClientError>> UpdatePlayerStatistics(
        UpdatePlayerStatisticsRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        // The pattern also refuses a missing list, not just an empty or overlong one.
        if (req.Statistics is not { Count: > 0 and <= MaxUpdates })
            return Client.Invalid($"Statistics must hold 1 to {MaxUpdates} entries");
        // Names are compared exactly, so two spellings that differ in case count as different
        // statistics. The loop checks every entry before anything is written, so one bad entry
        // means none of the call is counted.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in req.Statistics)
        {
            if (s is null || CheckName(s.StatisticName) is not null) return Client.Invalid($"StatisticName must be 1 to {MaxNameLength} characters");
            // Statistics count events: a client may only ever add one.
            if (s.Value != 1) return Client.Invalid("Each statistic update adds exactly 1 (Value must be 1)");
            if (!named.Add(s.StatisticName!)) return Client.Invalid($"\"{Client.Echo(s.StatisticName)}\" is named twice; a call counts each statistic once");
        }
        // What the server counts itself (a finished play, a share the platform posted, a claim it paid) is answered
        // and not counted again.
        var left = req.Statistics.Where(s => !ServerCounted.Contains(s.StatisticName!)).ToList();
        // When only server-counted names were sent, the call succeeds without opening a write.
        if (left.Count == 0) return Client.Ok(Client.Empty);
        var player = http.PlayerId();
        // Read once for the whole batch, so a call made around Monday midnight puts all its weekly
        // counts in the same week.
        var now = clock.GetUtcNow();
        // All increments share one transaction.
        await db.WriteAsync(tx =>
        {
            foreach (var s in left)
                StatisticsStore.Increment(tx, player, s.StatisticName!, StatisticVersions.Current(s.StatisticName!, now), now.ToUnixTimeMilliseconds());
            return 0;
        }, ct);
        return Client.Ok(Client.Empty);
    }

    private static async Task<Results<ClientOk<LeaderboardResult>, ClientError>> GetLeaderboard(
        GetLeaderboardRequest req, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        // CheckName returns the finished error answer, or null when the name will do, so a match
        // can be returned directly.
        if (CheckName(req.StatisticName) is { } problem) return problem;
        if (req.MaxResultsCount is < 1 or > MaxResults) return Client.Invalid($"MaxResultsCount must be 1 to {MaxResults}");
        if (req.StartPosition < 0) return Client.Invalid("StartPosition can not be negative");
        var version = StatisticVersions.Current(req.StatisticName!, clock.GetUtcNow());
        var page = await db.ReadAsync(c => StatisticsStore.Page(c, req.StatisticName!, version, req.StartPosition, req.MaxResultsCount), ct);
        return Client.Ok(new LeaderboardResult(page, version));
    }

    private static async Task<Results<ClientOk<LeaderboardResult>, ClientError>> GetLeaderboardAroundPlayer(
        GetLeaderboardAroundPlayerRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        if (CheckName(req.StatisticName) is { } problem) return problem;
        if (req.MaxResultsCount is < 1 or > MaxResults) return Client.Invalid($"MaxResultsCount must be 1 to {MaxResults}");
        // Without a PlayFabId the page is centred on the caller.
        var player = req.PlayFabId ?? http.PlayerId();
        var name = req.StatisticName!;
        var version = StatisticVersions.Current(name, clock.GetUtcNow());
        var page = await db.ReadAsync(c =>
        {
            // A player with no position in the current period gets an empty page, not an error.
            if (StatisticsStore.Position(c, name, version, player) is not { } position) return [];
            var total = StatisticsStore.Count(c, name, version);
            // Puts the player near the middle: position 10 with 5 results starts at 10 - 2 = 8.
            // With an even count the division rounds down, so 4 results start at 9.
            var start = Math.Max(0, position - (req.MaxResultsCount - 1) / 2);
            // Near the end the window slides back to stay full: with a total of 12, the start of 8
            // becomes 12 - 5 = 7. When the total is below the page size the difference is
            // negative, and the outer Max brings it back to 0.
            start = Math.Max(0, Math.Min(start, total - req.MaxResultsCount));
            return StatisticsStore.Page(c, name, version, start, req.MaxResultsCount);
        }, ct);
        return Client.Ok(new LeaderboardResult(page, version));
    }

    /// <summary>
    /// Checks length only; any characters are accepted, and an unknown name is not refused here.
    /// </summary>
    private static ClientError? CheckName(string? name) =>
        string.IsNullOrEmpty(name) || name.Length > MaxNameLength ? Client.Invalid($"StatisticName must be 1 to {MaxNameLength} characters") : null;
}
