using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Quotas;

/// <summary>
/// Daily allowances of what a player or an address may make the server store. Counted in the same write as the
/// stored rows, so a refusal rolls its own count back and a restart forgets nothing.
/// </summary>
public static class DailyQuota
{
    public const string Analytics = "analytics";
    public const string Support = "support";
    public const string Subscribe = "subscribe";

    /// <summary>Counts <paramref name="amount"/> against today's allowance; throws the rate-limit refusal past <paramref name="cap"/>.</summary>
    public static void Take(DbTransaction tx, string subject, string kind, long amount, long cap, DateTimeOffset now, string what)
    {
        var day = Day(now);
        var used = tx.Scalar<long>("""
            INSERT INTO daily_quota (subject, kind, day, used) VALUES (@s, @k, @d, @a)
            ON CONFLICT (subject, kind, day) DO UPDATE SET used = daily_quota.used + excluded.used
            RETURNING used
            """, ("@s", subject), ("@k", kind), ("@d", day), ("@a", amount));
        if (used > cap)
        {
            var tomorrow = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);
            throw new ClientException(ClientErrorCode.RateLimitExceeded, $"{what} has reached today's limit of {cap}; try again tomorrow (UTC)", tomorrow - now);
        }
        // The first use of a day is a good moment to drop the days before it.
        if (used == amount) tx.Execute("DELETE FROM daily_quota WHERE day < @d", ("@d", day));
    }

    public static long Day(DateTimeOffset now) => now.ToUnixTimeSeconds() / 86_400;

    /// <summary>
    /// The subject an address's allowance is kept under. An IPv6 host usually holds a whole /64, so the prefix counts
    /// as one address; otherwise a single machine could take a fresh allowance for every address it owns.
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "address:unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return "address:" + address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return "address:" + new IPAddress(bytes) + "/64";
    }
}
