using System.Data.Common;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Auth;

/// <summary>
/// Slows password guessing. Every try is written down before its password is checked, in the same write that
/// checks the delays, so a crowd of tries sent at once is counted exactly; a right password drops its own try
/// again. While a delay runs every try is refused without a look at the password, the right one too, so the
/// refusal says nothing about the guess. Counted over the last hour: per account from one address (a growing
/// delay after a few failures), per address over every account (a shared address gets more before it waits), and
/// per account over all addresses (a cap). The owner's reset through the recovery link clears the account.
/// </summary>
public sealed class SignInGuard(IDatabase db, TimeProvider clock, IOptions<ServerSettings> options)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    /// <summary>One try in progress: pass it to <see cref="Succeeded"/> or <see cref="ReleaseAsync"/>.</summary>
    public sealed record Attempt(long Id, string Account, string Address);

    /// <summary>The e-mail sign-in's account key; the same for an address no account has, so refusals tell nothing.</summary>
    public static string EmailAccount(string normalizedEmail) => "email:" + normalizedEmail;

    public static string PlatformAccount(string normalizedName) => "platform:" + normalizedName;

    /// <summary>Writes the try down, or refuses it with the wait when a delay runs.</summary>
    public Task<Attempt> BeginAsync(string account, HttpContext http, CancellationToken ct)
    {
        var address = DailyQuota.AddressKey(http.Connection.RemoteIpAddress);
        var s = options.Value.SignIn;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync(tx =>
        {
            var since = now - (long)Window.TotalMilliseconds;
            var spared = tx.Scalar<long?>("SELECT until FROM signin_passes WHERE account = @a", ("@a", account)) is { } until && until > now;
            var wait = TimeSpan.Zero;
            var (pairCount, pairLast) = Count(tx, "account = @a AND address = @ip", account, address, since);
            wait = Max(wait, Delay(pairCount, pairLast, s.FreeFailures, s.MaxDelay, s, now));
            if (!spared)
            {
                var (addressCount, addressLast) = Count(tx, "address = @ip", account, address, since);
                wait = Max(wait, Delay(addressCount, addressLast, s.FreeFailuresPerAddress, s.MaxAddressDelay, s, now));
                var accountCount = tx.Scalar<long>("SELECT COUNT(*) FROM signin_failures WHERE account = @a AND at > @since", ("@a", account), ("@since", since));
                if (accountCount >= s.FailuresPerAccountPerHour)
                {
                    // The try that frees a place is the oldest one still inside the hour.
                    var oldest = tx.Scalar<long>("SELECT MIN(at) FROM signin_failures WHERE account = @a AND at > @since", ("@a", account), ("@since", since));
                    wait = Max(wait, TimeSpan.FromMilliseconds(oldest + (long)Window.TotalMilliseconds - now));
                }
            }
            if (wait > TimeSpan.Zero)
                throw new ClientException(ClientErrorCode.TooManySignInAttempts,
                    $"Too many wrong passwords; try again in {Seconds(wait)} s", wait);
            tx.Execute("DELETE FROM signin_failures WHERE at <= @since", ("@since", since));
            var id = tx.Scalar<long>("INSERT INTO signin_failures (account, address, at) VALUES (@a, @ip, @now) RETURNING id",
                ("@a", account), ("@ip", address), ("@now", now));
            return new Attempt(id, account, address);
        }, ct);
    }

    /// <summary>Inside the sign-in's own write: the password was right, so this account's tries from this address are forgotten.</summary>
    public static void Succeeded(DbTransaction tx, Attempt attempt) =>
        tx.Execute("DELETE FROM signin_failures WHERE account = @a AND address = @ip", ("@a", attempt.Account), ("@ip", attempt.Address));

    /// <summary>The try never reached its password check (the server was busy): it does not count.</summary>
    public Task ReleaseAsync(Attempt attempt) =>
        db.WriteAsync(tx => tx.Execute("DELETE FROM signin_failures WHERE id = @id", ("@id", attempt.Id)), CancellationToken.None);

    /// <summary>Inside the recovery reset's write: the owner proved the mailbox, so the account's delays end.</summary>
    public static void ResetByOwner(DbTransaction tx, string account, long now, TimeSpan spared)
    {
        tx.Execute("DELETE FROM signin_failures WHERE account = @a", ("@a", account));
        tx.Execute("""
            INSERT INTO signin_passes (account, until) VALUES (@a, @u) ON CONFLICT (account) DO UPDATE SET until = excluded.until
            """, ("@a", account), ("@u", now + (long)spared.TotalMilliseconds));
        tx.Execute("DELETE FROM signin_passes WHERE until <= @now", ("@now", now));
    }

    /// <summary>Runs the password check of a try, letting it go uncounted when the check never ran.</summary>
    public async Task<T> CheckAsync<T>(Attempt attempt, Func<Task<T>> check)
    {
        try
        {
            return await check();
        }
        catch (Exception e) when (e is ClientException { Code.HttpStatus: 429 } or OperationCanceledException)
        {
            await ReleaseAsync(attempt);
            throw;
        }
    }

    private static (long Count, long Last) Count(DbTransaction tx, string where, string account, string address, long since) =>
        tx.Single($"SELECT COUNT(*), COALESCE(MAX(at), 0) FROM signin_failures WHERE {where} AND at > @since",
            r => (r.GetInt64(0), r.GetInt64(1)), ("@a", account), ("@ip", address), ("@since", since));

    /// <summary>After <paramref name="free"/> failures the next try waits the first delay after the last one, doubling with each failure more.</summary>
    private static TimeSpan Delay(long failures, long last, int free, TimeSpan max, SignInSettings s, long now)
    {
        if (failures < Math.Max(0, free)) return TimeSpan.Zero;
        var doublings = (int)Math.Min(failures - free, 40);
        var delay = TimeSpan.FromTicks((long)Math.Min(s.FirstDelay.Ticks * Math.Pow(2, doublings), max.Ticks));
        return TimeSpan.FromMilliseconds(last + (long)delay.TotalMilliseconds - now);
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static long Seconds(TimeSpan wait) => Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
}
