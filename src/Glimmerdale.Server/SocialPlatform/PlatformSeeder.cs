using System.Globalization;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.SocialLeaderboard;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// On the first start, a handful of demo friends so the social features show something: platform accounts
/// that are friends of each other (and of every account made later), each with a game account linked and
/// best times on some days of this month and the last. Demo accounts have no password and can not sign in.
/// </summary>
public sealed class PlatformSeeder(IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, ILogger<PlatformSeeder> log)
{
    public const string SeededMark = "social_platform_seeded";

    public static readonly (string Name, string First, string Last)[] Demo =
    [
        ("demo.ada", "Ada", "Finch"),
        ("demo.bruno", "Bruno", "Okafor"),
        ("demo.clara", "Clara", "Lind"),
        ("demo.devi", "Devi", "Raman"),
        ("demo.elif", "Elif", "Demir"),
        ("demo.fern", "Fern", "Walsh"),
    ];

    public async Task SeedAsync(CancellationToken ct)
    {
        if (!settings.Value.SocialPlatform.SeedDemoAccounts) return;
        var zone = settings.Value.CloudScript.Zone();
        var now = clock.GetUtcNow();
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(now, zone).DateTime);
        var ms = now.ToUnixTimeMilliseconds();
        var seeded = await db.WriteAsync(tx =>
        {
            if (tx.Scalar<string>("SELECT value FROM meta WHERE key = @k", ("@k", SeededMark)) is not null) return false;
            for (var i = 0; i < Demo.Length; i++)
            {
                var (name, first, last) = Demo[i];
                // A millisecond apart, so friend lists show them in this order.
                var socialId = PlatformStore.Create(tx, name, first, last, null, passwordHash: null, demo: true, ms + i);
                var player = Secrets.NewPlayerId();
                var displayName = $"{first} {last}-{today:yy}{today.Month}{today.Day}";
                tx.Execute("INSERT INTO players (id, created_at, display_name, facebook_id) VALUES (@id, @now, @n, @f)",
                    ("@id", player), ("@now", ms), ("@n", displayName), ("@f", socialId));
                tx.Execute("INSERT INTO user_data (player_id, key, value, permission, updated_at) VALUES (@p, 'fbinfo', @v, 'Public', @now)",
                    ("@p", player), ("@v", $"**{socialId}--{first}--{last}**"), ("@now", ms));
                var profile = Secrets.NewProfileId();
                tx.Execute("INSERT INTO social_profiles (profile_id, external_id, name, created_at, updated_at) VALUES (@p, @e, @n, @now, @now)",
                    ("@p", profile), ("@e", socialId), ("@n", $"{first} {last}"), ("@now", ms));
                foreach (var (board, time) in BestTimes(i, today))
                    SocialStore.Post(tx, board, profile, time, ms);
            }
            tx.Execute("INSERT INTO meta (key, value) VALUES (@k, @v)", ("@k", SeededMark), ("@v", ms.ToString(CultureInfo.InvariantCulture)));
            return true;
        }, ct);
        if (seeded) log.LogInformation("Seeded {Count} demo friends on the social platform", Demo.Length);
    }

    /// <summary>
    /// About two days in three of the last month and of this month up to today, with times from a little over
    /// a minute to ten minutes; fixed per demo friend so the seed reads the same on every machine.
    /// </summary>
    public static IEnumerable<(string Board, long Time)> BestTimes(int friend, DateOnly today)
    {
        var random = new Random(7919 * (friend + 1));
        var last = today.AddMonths(-1);
        var days = Enumerable.Range(1, DateTime.DaysInMonth(last.Year, last.Month)).Select(d => new DateOnly(last.Year, last.Month, d))
            .Concat(Enumerable.Range(1, today.Day).Select(d => new DateOnly(today.Year, today.Month, d)));
        foreach (var day in days)
        {
            if (random.Next(3) == 0) continue;
            yield return (BoardId(day), 70 + random.Next(530));
        }
    }

    public static string BoardId(DateOnly day) =>
        "HS" + day.ToString("yyyyMM", CultureInfo.InvariantCulture) + day.Day.ToString(CultureInfo.InvariantCulture);
}
