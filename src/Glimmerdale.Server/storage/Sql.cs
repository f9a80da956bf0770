using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Glimmerdale.Server.Storage;

/// <summary>Small helpers over ADO.NET: every value goes in as a parameter, never into the SQL text.</summary>
public static class Sql
{
    /// <summary>
    /// Connections that keep their commands, one per SQL text, so a statement is compiled once rather than at
    /// every use. Only for a connection one thread uses at a time, and for statements whose readers are read to
    /// the end before the same text runs again (as every helper here does). No provider turns it on today: on
    /// the SQLite writer it made no measurable difference to a sign-up (docs/benchmarks.md).
    /// </summary>
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Kept = new();

    public static void KeepCommands(DbConnection connection) => Kept.AddOrUpdate(connection, new Dictionary<string, DbCommand>(StringComparer.Ordinal));

    public static int Execute(this DbTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(tx.Connection!, tx, sql, args);
        try
        {
            return cmd.ExecuteNonQuery();
        }
        finally
        {
            Done(cmd);
        }
    }

    public static T? Scalar<T>(this DbTransaction tx, string sql, params (string Name, object? Value)[] args)
        => Scalar<T>(tx.Connection!, tx, sql, args);

    public static T? Scalar<T>(this DbConnection connection, string sql, params (string Name, object? Value)[] args)
        => Scalar<T>(connection, null, sql, args);

    public static List<T> Query<T>(this DbTransaction tx, string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        => Query(tx.Connection!, tx, sql, map, args);

    public static List<T> Query<T>(this DbConnection connection, string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        => Query(connection, null, sql, map, args);

    /// <summary>
    /// Takes the first row and does not object to more, though the whole result is read first. With
    /// no row it gives default(T), which for a value type is not null.
    /// </summary>
    public static T? Single<T>(this DbTransaction tx, string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        => Query(tx.Connection!, tx, sql, map, args).FirstOrDefault();

    public static T? Single<T>(this DbConnection connection, string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        => Query(connection, null, sql, map, args).FirstOrDefault();

    /// <summary>"@p0, @p1, ..." for an IN list, with the values as parameters.</summary>
    public static (string Placeholders, (string, object?)[] Args) InList(string prefix, IReadOnlyList<string> values)
    {
        var args = new (string, object?)[values.Count];
        for (var i = 0; i < values.Count; i++) args[i] = ($"@{prefix}{i}", values[i]);
        return (string.Join(", ", args.Select(a => a.Item1)), args);
    }

    public static string? NullableString(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static long? NullableInt64(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);

    private static T? Scalar<T>(DbConnection connection, DbTransaction? tx, string sql, (string, object?)[] args)
    {
        var cmd = Command(connection, tx, sql, args);
        object? value;
        try
        {
            value = cmd.ExecuteScalar();
        }
        finally
        {
            Done(cmd);
        }
        if (value is null || value is DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static List<T> Query<T>(DbConnection connection, DbTransaction? tx, string sql, Func<DbDataReader, T> map, (string, object?)[] args)
    {
        var cmd = Command(connection, tx, sql, args);
        try
        {
            using var reader = cmd.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(map(reader));
            return rows;
        }
        finally
        {
            Done(cmd);
        }
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        DbCommand cmd;
        if (Kept.TryGetValue(connection, out var kept))
        {
            if (!kept.TryGetValue(sql, out cmd!))
            {
                cmd = connection.CreateCommand();
                cmd.CommandText = sql;
                kept[sql] = cmd;
            }
            cmd.Parameters.Clear();
        }
        else
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
        }
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static void Done(DbCommand cmd)
    {
        if (cmd.Connection is { } c && Kept.TryGetValue(c, out var kept) && kept.TryGetValue(cmd.CommandText, out var same) && same == cmd)
        {
            cmd.Parameters.Clear();
            return;
        }
        cmd.Dispose();
    }
}
