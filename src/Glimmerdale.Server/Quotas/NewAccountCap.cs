using System.Data.Common;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Quotas;

/// <summary>
/// Accounts one address may make in an hour, of every kind (device, e-mail, social, the social platform's own).
/// Counted in the write that makes the account, so a crowd of sign-ups sent at once is counted exactly.
/// </summary>
public static class NewAccountCap
{
    private static readonly long Hour = (long)TimeSpan.FromHours(1).TotalMilliseconds;

    public static void Take(DbTransaction tx, string addressKey, int cap, long now)
    {
        var since = now - Hour;
        var made = tx.Scalar<long>("SELECT COUNT(*) FROM account_creations WHERE address = @a AND at > @since", ("@a", addressKey), ("@since", since));
        if (made >= cap)
        {
            var oldest = tx.Scalar<long>("SELECT MIN(at) FROM account_creations WHERE address = @a AND at > @since", ("@a", addressKey), ("@since", since));
            var wait = TimeSpan.FromMilliseconds(Math.Max(1000, oldest + Hour - now));
            throw new ClientException(ClientErrorCode.TooManyNewAccounts,
                $"Too many new accounts from this network; try again in {Math.Ceiling(wait.TotalMinutes):0} min", wait);
        }
        tx.Execute("DELETE FROM account_creations WHERE at <= @since", ("@since", since));
        tx.Execute("INSERT INTO account_creations (address, at) VALUES (@a, @now)", ("@a", addressKey), ("@now", now));
    }
}
