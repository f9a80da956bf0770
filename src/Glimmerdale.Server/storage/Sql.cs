/*
 * Runs parameterised SQL on a connection or inside a transaction and converts what comes back. The
 * public overloads only choose the connection and transaction; the private Scalar and Query do the
 * work, and each command is built by Command. Rows are read into a list before a call returns, so
 * no reader stays open on the connection afterwards.
 */
using System.Data.Common;

namespace Glimmerdale.Server.Storage;

/// <summary>Small helpers over ADO.NET: every value goes in as a parameter, never into the SQL text.</summary>
public static class Sql
{
    /// <summary>
    /// The transaction must still be open: a completed one has no Connection, which the
    /// null-forgiving operator here would hide from the compiler.
    /// </summary>
    public static int Execute(this DbTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(tx.Connection!, tx, sql, args);
        return cmd.ExecuteNonQuery();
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
        using var cmd = Command(connection, tx, sql, args);
        var value = cmd.ExecuteScalar();
        // No row and an SQL NULL look the same to the caller: null for long?, but 0 for long.
        if (value is null || value is DBNull) return default;
        // Convert.ChangeType can not convert to a Nullable type, so long? is converted as long and
        // the cast wraps it again.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static List<T> Query<T>(DbConnection connection, DbTransaction? tx, string sql, Func<DbDataReader, T> map, (string, object?)[] args)
    {
        using var cmd = Command(connection, tx, sql, args);
        using var reader = cmd.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(map(reader));
        return rows;
    }

    /// <summary>
    /// The caller owns the returned command and must dispose it.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        // Null when the caller gave only a connection, which runs the command outside any explicit
        // transaction.
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL; a plain null can count as a value not
            // supplied.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
