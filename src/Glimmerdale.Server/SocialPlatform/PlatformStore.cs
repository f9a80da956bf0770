/*
 * Keeps accounts in platform_accounts, friendships in platform_friends and one-sided requests in
 * platform_friend_requests. A friendship is two rows, one per direction, and Befriend writes both,
 * whether it is reached from Create for the demo accounts or from RequestFriend once both sides
 * have asked. Names are matched on their normalized form, so every lookup by name goes through
 * PlatformRules.Normalize first. Daily limits count rows created since UTC midnight, and a refusal
 * carries the time left until the next one.
 */
using System.Data.Common;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>The platform's accounts and friend graph. Writes run inside the caller's transaction.</summary>
public static class PlatformStore
{
    private const long DayMs = 24 * 60 * 60 * 1000;

    public sealed record Account(string SocialId, string Name, string FirstName, string LastName, string? Email, bool Demo);

    /// <summary>A friend, and whether the friend has a game account linked (plays) or could be invited.</summary>
    public sealed record Friend(string SocialId, string FirstName, string LastName, bool Plays);

    /// <summary>
    /// MapAccount reads these columns by position, so a change in their order or number must be
    /// made there too.
    /// </summary>
    private const string AccountColumns = "social_id, name, first_name, last_name, email, demo";

    /// <summary>
    /// Rounds Unix milliseconds down to UTC midnight: 90,000,000 is 3,600,000 past the start of its
    /// day, which gives 86,400,000.
    /// </summary>
    public static long DayStart(long nowMs) => nowMs - (nowMs % DayMs);

    public static Account? Find(DbConnection c, string socialId) =>
        c.Single($"SELECT {AccountColumns} FROM platform_accounts WHERE social_id = @s", MapAccount, ("@s", socialId));

    /// <summary>
    /// The same lookup inside a transaction, so it also sees rows that transaction has already
    /// written.
    /// </summary>
    public static Account? Find(DbTransaction tx, string socialId) =>
        tx.Single($"SELECT {AccountColumns} FROM platform_accounts WHERE social_id = @s", MapAccount, ("@s", socialId));

    /// <summary>The account of a sign-in name with its password hash; demo accounts have none and never sign in.</summary>
    public static (string? SocialId, string? Hash) Credentials(DbConnection c, string name) =>
        c.Single("SELECT social_id, password_hash FROM platform_accounts WHERE name_norm = @n",
            r => ((string?)r.GetString(0), r.NullableString(1)), ("@n", PlatformRules.Normalize(name)));

    /// <summary>Creates the account and makes it a friend of every demo account.</summary>
    public static string Create(DbTransaction tx, string name, string firstName, string lastName, string? email, string? passwordHash, bool demo, long now)
    {
        // Compares normalized names, so "Ada" is refused when "ada" exists, while the name column
        // keeps the spelling as typed.
        if (tx.Scalar<string>("SELECT social_id FROM platform_accounts WHERE name_norm = @n", ("@n", PlatformRules.Normalize(name))) is not null)
            throw new ClientException(ClientErrorCode.UsernameNotAvailable, "That name is taken");
        string id;
        // Ids are random, so a drawn one may already belong to an account; the loop draws again
        // until the id is free.
        do id = PlatformRules.NewSocialId();
        while (tx.Scalar<string>("SELECT social_id FROM platform_accounts WHERE social_id = @s", ("@s", id)) is not null);
        tx.Execute("""
            INSERT INTO platform_accounts (social_id, name, name_norm, first_name, last_name, email, password_hash, demo, created_at)
            VALUES (@s, @n, @nn, @f, @l, @e, @p, @d, @now)
            """, ("@s", id), ("@n", name), ("@nn", PlatformRules.Normalize(name)), ("@f", firstName), ("@l", lastName), ("@e", email),
            ("@p", passwordHash), ("@d", demo ? 1 : 0), ("@now", now));
        // The new row is already in the table, so the <> test keeps a demo account from
        // befriending itself. While seeding, each demo account finds the ones made before it,
        // which ends with all of them being mutual friends. These friendships share one
        // created_at, so Friends falls back on the accounts' own created_at to order them.
        foreach (var friend in tx.Query("SELECT social_id FROM platform_accounts WHERE demo = 1 AND social_id <> @s", r => r.GetString(0), ("@s", id)))
            Befriend(tx, id, friend, now);
        return id;
    }

    /// <summary>
    /// Checks no friend limit; RequestFriend does that before calling. An existing friendship keeps
    /// its first created_at, and with it its place in the friend list. Requests are removed in both
    /// directions, so none stays pending between two friends.
    /// </summary>
    public static void Befriend(DbTransaction tx, string a, string b, long now)
    {
        foreach (var (x, y) in new[] { (a, b), (b, a) })
        {
            tx.Execute("INSERT INTO platform_friends (social_id, friend_id, created_at) VALUES (@a, @b, @now) ON CONFLICT DO NOTHING",
                ("@a", x), ("@b", y), ("@now", now));
            tx.Execute("DELETE FROM platform_friend_requests WHERE from_id = @a AND to_id = @b", ("@a", x), ("@b", y));
        }
    }

    /// <summary>
    /// Looking in one direction is enough because Befriend writes both rows.
    /// </summary>
    public static bool AreFriends(DbConnection c, string a, string b) =>
        c.Scalar<string>("SELECT friend_id FROM platform_friends WHERE social_id = @a AND friend_id = @b", ("@a", a), ("@b", b)) is not null;

    public static int FriendCount(DbConnection c, string socialId) =>
        (int)(c.Scalar<long>("SELECT COUNT(*) FROM platform_friends WHERE social_id = @s", ("@s", socialId)));

    /// <summary>The account's friends in the order they became friends, at most <paramref name="limit"/>.</summary>
    public static List<Friend> Friends(DbConnection c, string socialId, int limit) =>
        c.Query("""
            SELECT a.social_id, a.first_name, a.last_name, CASE WHEN EXISTS (SELECT 1 FROM players p WHERE p.facebook_id = a.social_id) THEN 1 ELSE 0 END
            FROM platform_friends f JOIN platform_accounts a ON a.social_id = f.friend_id
            WHERE f.social_id = @s ORDER BY f.created_at, a.created_at, a.social_id LIMIT @n
            """, r => new Friend(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0), ("@s", socialId), ("@n", limit));

    /// <summary>
    /// Asks the account named <paramref name="friendName"/> to be a friend. Friendship needs both sides to ask,
    /// so no one gets onto a friend list (and so into invitations) without agreeing.
    /// </summary>
    public static (string SocialId, bool Friends) RequestFriend(DbTransaction tx, string from, string friendName, SocialPlatformSettings limits, long now)
    {
        // Demo accounts are left out, so asking for one by name is answered as if no account had
        // it.
        var to = tx.Scalar<string>("SELECT social_id FROM platform_accounts WHERE name_norm = @n AND demo = 0", ("@n", PlatformRules.Normalize(friendName)))
            ?? throw new ClientException(ClientErrorCode.AccountNotFound, "No account has that name");
        if (to == from) throw new ClientException(ClientErrorCode.InvalidParams, "An account can not befriend itself");
        // Asking an existing friend succeeds without writing a request or using up the daily
        // allowance.
        if (tx.Scalar<string>("SELECT friend_id FROM platform_friends WHERE social_id = @a AND friend_id = @b", ("@a", from), ("@b", to)) is not null)
            return (to, true);
        // A request waiting in the other direction means both sides have now asked. This comes
        // before the daily limit, so accepting is possible even when the sender has no requests
        // left today.
        if (tx.Scalar<string>("SELECT from_id FROM platform_friend_requests WHERE from_id = @b AND to_id = @a", ("@a", from), ("@b", to)) is not null)
        {
            // Both lists grow by one, so both need room. With a limit of 1000, an account with 999
            // friends passes and one with 1000 is refused.
            foreach (var side in new[] { from, to })
                if (tx.Scalar<long>("SELECT COUNT(*) FROM platform_friends WHERE social_id = @s", ("@s", side)) >= limits.MaxFriends)
                    throw new ClientException(ClientErrorCode.InvalidParams, $"An account has at most {limits.MaxFriends} friends");
            Befriend(tx, from, to, now);
            return (to, true);
        }
        // Counts only requests still pending, since Befriend deletes those that were accepted.
        var today = tx.Scalar<long>("SELECT COUNT(*) FROM platform_friend_requests WHERE from_id = @a AND created_at >= @day",
            ("@a", from), ("@day", DayStart(now)));
        // The new request is not in the count yet, hence >=: with a limit of 50, the 50th passes
        // and the 51st is refused.
        if (today >= limits.MaxFriendRequestsPerDay)
            throw new ClientException(ClientErrorCode.RateLimitExceeded, $"At most {limits.MaxFriendRequestsPerDay} friend requests a day", UntilTomorrow(now));
        // Repeating a pending request changes nothing: the first row stays with its created_at,
        // and the answer is again false, meaning not friends yet.
        tx.Execute("INSERT INTO platform_friend_requests (from_id, to_id, created_at) VALUES (@a, @b, @now) ON CONFLICT DO NOTHING",
            ("@a", from), ("@b", to), ("@now", now));
        return (to, false);
    }

    /// <summary>Refuses the work when the account's rows of today in <paramref name="table"/> plus <paramref name="adding"/> pass the cap.</summary>
    public static void CheckDailyCap(DbTransaction tx, string table, string accountColumn, string socialId, int adding, int cap, long now, string what)
    {
        // The table and column come from this class's callers, never from a request.
        var today = tx.Scalar<long>($"SELECT COUNT(*) FROM {table} WHERE {accountColumn} = @s AND created_at >= @day", ("@s", socialId), ("@day", DayStart(now)));
        // The whole batch is accepted or refused. With a cap of 100 and 95 rows today, adding 5
        // passes and adding 6 is refused.
        if (today + adding > cap)
            throw new ClientException(ClientErrorCode.RateLimitExceeded, $"At most {cap} {what} per account a day", UntilTomorrow(now));
    }

    /// <summary>
    /// Lies between 1 ms and a full day: at 90,000,000 it is 172,800,000 - 90,000,000 = 82,800,000
    /// ms, or 23 hours; exactly at midnight it is 24 hours.
    /// </summary>
    private static TimeSpan UntilTomorrow(long now) => TimeSpan.FromMilliseconds(DayStart(now) + DayMs - now);

    /// <summary>
    /// Ordinals follow AccountColumns. Only email may be NULL, and demo is stored as 0 or 1.
    /// </summary>
    private static Account MapAccount(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.NullableString(4), r.GetInt64(5) != 0);
}
