using System.Data.Common;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.UserData;

/// <summary>A player's key-value records, within a total per player so that reading them all stays bounded too.</summary>
public sealed class UserDataStore(TimeProvider clock, IOptions<ServerSettings> settings)
{
    public sealed record Row(string Key, string Value, string Permission, long UpdatedAt);

    public static List<Row> Read(DbConnection c, DbTransaction? tx, string playerId, IReadOnlyList<string>? keys)
    {
        static Row Map(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3));
        const string select = "SELECT key, value, permission, updated_at FROM user_data WHERE player_id = @p";
        if (keys is null)
            return tx is null ? c.Query(select + " ORDER BY key", Map, ("@p", playerId)) : tx.Query(select + " ORDER BY key", Map, ("@p", playerId));
        if (keys.Count == 0) return [];
        var (list, args) = Sql.InList("k", keys);
        var all = args.Append(("@p", (object?)playerId)).ToArray();
        var sql = $"{select} AND key IN ({list}) ORDER BY key";
        return tx is null ? c.Query(sql, Map, all) : tx.Query(sql, Map, all);
    }

    /// <summary>
    /// The records and the data version in one statement: one round trip, and the version is the one of the
    /// records it came with.
    /// </summary>
    public static (List<Row> Rows, long Version) ReadWithVersion(DbConnection c, string playerId, IReadOnlyList<string>? keys)
    {
        if (keys is { Count: 0 }) return ([], DataVersion(c, playerId));
        var (list, args) = keys is null ? ("", []) : Sql.InList("k", keys);
        var filter = keys is null ? "" : $" AND u.key IN ({list})";
        var rows = new List<Row>();
        long version = 0;
        foreach (var (v, row) in c.Query($"""
            SELECT p.data_version, u.key, u.value, u.permission, u.updated_at
            FROM players p LEFT JOIN user_data u ON u.player_id = p.id{filter}
            WHERE p.id = @p ORDER BY u.key
            """, r => (r.GetInt64(0), r.IsDBNull(1) ? null : new Row(r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4))),
            args.Append(("@p", (object?)playerId)).ToArray()))
        {
            version = v;
            if (row is not null) rows.Add(row);
        }
        return (rows, version);
    }

    public static long DataVersion(DbConnection c, string playerId) =>
        c.Scalar<long?>("SELECT data_version FROM players WHERE id = @p", ("@p", playerId)) ?? 0;

    /// <summary>Applies a checked update as one unit; answers the new data version.</summary>
    public long Update(DbTransaction tx, string playerId, UpdateUserDataRequest req)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var permission = req.Permission ?? UserDataRules.Private;
        // First, so that the player's row is locked before the sizes are read: updates racing on several instances
        // then check the cap one after another.
        var version = BumpVersion(tx, playerId);
        var before = TotalBytes(tx, playerId);
        foreach (var (key, value) in req.Data ?? [])
        {
            if (value is null) Remove(tx, playerId, key);
            else Put(tx, playerId, key, value, permission, now);
        }
        foreach (var key in req.KeysToRemove ?? []) Remove(tx, playerId, key);
        // An update that does not grow the records always lands, so a player over a lowered cap can still save.
        var cap = settings.Value.Quotas.UserDataBytesPerPlayer;
        var after = TotalBytes(tx, playerId);
        if (after > cap && after > before)
            throw new ClientException(ClientErrorCode.DataLengthExceeded,
                $"The player's records would take {after} bytes; a player keeps at most {cap} bytes of keys and values");
        return version;
    }

    /// <summary>UTF-8 bytes of the player's keys and values; octet_length reads the record header, not the values.</summary>
    public static long TotalBytes(DbTransaction tx, string playerId) =>
        tx.Scalar<long>("SELECT COALESCE(SUM(octet_length(key) + octet_length(value)), 0) FROM user_data WHERE player_id = @p", ("@p", playerId));

    public static void Put(DbTransaction tx, string playerId, string key, string value, string permission, long now) =>
        tx.Execute("""
            INSERT INTO user_data (player_id, key, value, permission, updated_at) VALUES (@p, @k, @v, @perm, @now)
            ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, updated_at = excluded.updated_at
            """, ("@p", playerId), ("@k", key), ("@v", value), ("@perm", permission), ("@now", now));

    public static long BumpVersion(DbTransaction tx, string playerId) =>
        tx.Scalar<long>("UPDATE players SET data_version = data_version + 1 WHERE id = @p RETURNING data_version", ("@p", playerId));

    private static void Remove(DbTransaction tx, string playerId, string key) =>
        tx.Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
}
