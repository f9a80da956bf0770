using System.Data.Common;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Quotas;

/// <summary>
/// Accounts one address may make in an hour, of every kind (device, e-mail, social, the social platform's own).
/// Counted in the write that makes the account, so a crowd of sign-ups sent at once is counted exactly. The hour
/// slides: the count of this clock hour plus the last hour's, weighed by how much of it is still inside the
/// window, so one row per address and hour answers at any size, and no burst fits across an hour's turn.
/// </summary>
public static class NewAccountCap
{
    private const long Hour = 3_600_000;

    public static void Take(DbTransaction tx, string addressKey, int cap, long now)
    {
        var hour = now / Hour;
        var rows = tx.Query("SELECT hour, made FROM account_creations WHERE address = @a AND hour >= @h - 1",
            r => (Hour: r.GetInt64(0), Made: r.GetInt64(1)), ("@a", addressKey), ("@h", hour));
        long current = 0, previous = 0;
        foreach (var (h, made) in rows)
            if (h == hour) current = made;
            else previous = made;
        var inside = 1.0 - (double)(now % Hour) / Hour;
        if (current + previous * inside >= cap)
        {
            // When this hour alone is full the next one starts afresh; otherwise the last hour's share must shrink enough.
            var freeAt = current >= cap || previous == 0
                ? (hour + 1) * Hour
                : hour * Hour + (long)Math.Ceiling((1.0 - (cap - current) / (double)previous) * Hour);
            var wait = TimeSpan.FromMilliseconds(Math.Max(1000, freeAt - now));
            throw new ClientException(ClientErrorCode.TooManyNewAccounts,
                $"Too many new accounts from this network; try again in {Math.Ceiling(wait.TotalMinutes):0} min", wait);
        }
        if (current == 0) tx.Execute("DELETE FROM account_creations WHERE hour < @h - 1", ("@h", hour));
        tx.Execute("""
            INSERT INTO account_creations (address, hour, made) VALUES (@a, @h, 1)
            ON CONFLICT (address, hour) DO UPDATE SET made = account_creations.made + 1
            """, ("@a", addressKey), ("@h", hour));
    }
}
