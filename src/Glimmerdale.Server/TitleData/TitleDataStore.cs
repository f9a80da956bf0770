/*
 * Reads, validates and writes title-data records. Check and Put are separate steps: Put stores
 * what it is given, so a caller has to run Check first, as the seeder does while preparing its
 * files.
 */
using System.Data.Common;
using System.Text;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.TitleData;

/// <summary>The operators' records. Values are kept as written, with "{PublicBase}" left in place.</summary>
public static class TitleDataStore
{
    public const int MaxValueBytes = 1_000_000;
    public const int MaxKeyLength = 128;

    public static Dictionary<string, string> Read(DbConnection c, IReadOnlyList<string>? keys)
    {
        const string select = "SELECT key, value FROM title_data";
        List<(string, string)> rows;
        // Null reads the whole table, whereas an empty list returns nothing without running a
        // query that would have an empty IN list.
        if (keys is null) rows = c.Query(select + " ORDER BY key", r => (r.GetString(0), r.GetString(1)));
        else if (keys.Count == 0) rows = [];
        else
        {
            var (list, args) = Sql.InList("k", keys);
            rows = c.Query($"{select} WHERE key IN ({list}) ORDER BY key", r => (r.GetString(0), r.GetString(1)), args);
        }
        // Keys are unique in the table and IN yields a row once even if its key was requested
        // twice, so building the dictionary meets no duplicates.
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>Null when the key and value are acceptable, else the reason.</summary>
    public static string? Check(string key, string value)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength || key.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return $"a title-data key is 1 to {MaxKeyLength} characters without white space";
        // The limit is on UTF-8 bytes, not characters: 400,000 characters of three bytes each make
        // 1,200,000 bytes and are refused.
        if (Encoding.UTF8.GetByteCount(value) > MaxValueBytes)
            return $"a title-data value is at most {MaxValueBytes} bytes";
        return null;
    }

    public static void Put(DbTransaction tx, string key, string value, long now) =>
        tx.Execute("""
            INSERT INTO title_data (key, value, updated_at) VALUES (@k, @v, @now)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            """, ("@k", key), ("@v", value), ("@now", now));
}
