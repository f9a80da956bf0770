/*
 * Holds the SQL behind player statistics, with one row per player, name and version. Increment is
 * the write; the other methods read, and the caller supplies the connection or transaction as well
 * as the version. Page and Position must agree on one ordering, since a position found by one is
 * used as an offset into the other.
 */
using System.Data.Common;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.Statistics;

/// <summary>Statistics are sums; leaderboards order higher values first, ties by who got there first.</summary>
public static class StatisticsStore
{
    /// <summary>
    /// The first event inserts the value 1 and later ones add 1. Moving updated_at each time is
    /// what settles ties: if one player reaches 5 at time 100 and another at 200, the first ranks
    /// higher.
    /// </summary>
    public static void Increment(DbTransaction tx, string playerId, string name, long version, long now) =>
        tx.Execute("""
            INSERT INTO statistics (player_id, name, version, value, updated_at) VALUES (@p, @n, @v, 1, @now)
            ON CONFLICT (player_id, name, version) DO UPDATE SET value = statistics.value + 1, updated_at = excluded.updated_at
            """, ("@p", playerId), ("@n", name), ("@v", version), ("@now", now));

    public static List<(string Name, long Value, long Version)> ForPlayer(DbConnection c, string playerId) =>
        c.Query("SELECT name, value, version FROM statistics WHERE player_id = @p ORDER BY name, version",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("@p", playerId));

    public static List<LeaderboardEntry> Page(DbConnection c, string name, long version, long start, int count)
    {
        var rows = c.Query("""
            SELECT s.player_id, p.display_name, s.value FROM statistics s JOIN players p ON p.id = s.player_id
            WHERE s.name = @n AND s.version = @v
            ORDER BY s.value DESC, s.updated_at ASC, s.player_id ASC LIMIT @count OFFSET @start
            """, r => (Id: r.GetString(0), Name: r.NullableString(1), Value: r.GetInt64(2)),
            ("@n", name), ("@v", version), ("@count", count), ("@start", start));
        // Positions continue from the offset: with start 20, the third row (i = 2) gets 22.
        return rows.Select((r, i) => new LeaderboardEntry(r.Id, r.Name, r.Value, start + i)).ToList();
    }

    /// <summary>The player's position counted from 0, or null when they have no value in this version.</summary>
    public static long? Position(DbConnection c, string name, long version, string playerId)
    {
        var mine = c.Single("SELECT value, updated_at FROM statistics WHERE player_id = @p AND name = @n AND version = @v",
            r => (Value: r.GetInt64(0), At: r.GetInt64(1)), ("@p", playerId), ("@n", name), ("@v", version));
        // A missing row shows up as the default pair (0, 0). Rows made by Increment start at 1, so
        // they are not mistaken for it.
        if (mine == default) return null;
        // Counts the rows that sort ahead of the player, mirroring the ORDER BY in Page. With
        // values 9, 7 and 7, the player who reached 7 later has two rows ahead and gets position
        // 2.
        return c.Scalar<long>("""
            SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v AND
              (value > @val OR (value = @val AND (updated_at < @at OR (updated_at = @at AND player_id < @p))))
            """, ("@n", name), ("@v", version), ("@val", mine.Value), ("@at", mine.At), ("@p", playerId));
    }

    public static long Count(DbConnection c, string name, long version) =>
        c.Scalar<long>("SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v", ("@n", name), ("@v", version));
}
