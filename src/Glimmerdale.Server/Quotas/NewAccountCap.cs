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

    /// <remarks>
    /// The count goes up first and is checked after: the upsert locks this hour's row, so sign-ups that race from
    /// one address, on any instance, count one after another, each seeing the others' sign-ups. A refusal throws,
    /// and the write's rollback takes its count back.
    /// </remarks>
    public static void Take(DbTransaction tx, string addressKey, int cap, long now)
    {
        var hour = now / Hour;
        var current = tx.Scalar<long>("""
            INSERT INTO account_creations (address, hour, made) VALUES (@a, @h, 1)
            ON CONFLICT (address, hour) DO UPDATE SET made = account_creations.made + 1
            RETURNING made
            """, ("@a", addressKey), ("@h", hour)) - 1;
        var previous = tx.Scalar<long?>("SELECT made FROM account_creations WHERE address = @a AND hour = @h - 1", ("@a", addressKey), ("@h", hour)) ?? 0;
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
    }
}
