namespace Glimmerdale.Server.Statistics;

/// <summary>
/// Which period a statistic counts in. The weekly tournament starts again every Monday 00:00 UTC: its version is
/// the number of whole weeks since Monday 1970-01-05, so a new week simply counts under a new version.
/// </summary>
public static class StatisticVersions
{
    public static readonly IReadOnlySet<string> Weekly = new HashSet<string>(StringComparer.Ordinal) { "puzzleTourny" };
    private static readonly DateTimeOffset FirstMonday = new(1970, 1, 5, 0, 0, 0, TimeSpan.Zero);

    public static long Current(string statistic, DateTimeOffset now) =>
        Weekly.Contains(statistic) ? (long)Math.Floor((now - FirstMonday).TotalDays / 7) : 0;
}
