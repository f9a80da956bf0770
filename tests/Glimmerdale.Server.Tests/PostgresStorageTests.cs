/*
 * Runs the PostgreSQL store against a real server, with several database objects open on one
 * schema to stand for several server instances. xUnit builds a new object of the class for each
 * test, so InitializeAsync gives each test an empty schema and DisposeAsync drops it afterwards.
 * The database tests start many writes at once, then compare both the result of each call and the
 * rows left in the meta table with what the index arithmetic predicts. One test needs no server:
 * it inspects the test assembly itself.
 */
using Glimmerdale.Server.Storage;
using Npgsql;

namespace Glimmerdale.Server.Tests;

/// <summary>The PostgreSQL provider itself, as several instances of the server use it at once.</summary>
public sealed class PostgresStorageTests : IAsyncLifetime
{
    /// <summary>
    /// Stays null when no server is configured; the tests reach it through Schema, after NeedServer
    /// has had its chance to skip.
    /// </summary>
    private PostgresSchema? _schema;

    private PostgresSchema Schema => _schema ?? throw new InvalidOperationException("no schema");

    public async Task InitializeAsync()
    {
        // CreateAsync would skip by throwing, but the plain fact below must also run without a
        // server, so the check here leaves the field null and each database test skips for itself.
        if (PostgresSchema.Server is not null) _schema = await PostgresSchema.CreateAsync();
    }

    public async Task DisposeAsync()
    {
        if (_schema is not null) await _schema.DisposeAsync();
    }

    /// <summary>A plain [Fact] in a class on both stores would fail, not skip, where no PostgreSQL is configured.</summary>
    [Fact]
    public void Every_test_of_a_class_on_both_stores_can_skip()
    {
        // The exact type comparison matters because SkippableFactAttribute derives from
        // FactAttribute, so an "is" test would report the allowed attribute too. DeclaredOnly
        // keeps a method inherited from another abstract class from being listed twice.
        var plain = typeof(StoreTests).Assembly.GetTypes()
            .Where(t => t.IsAbstract && typeof(StoreTests).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes(inherit: false).Any(a => a.GetType() == typeof(FactAttribute) || a.GetType() == typeof(TheoryAttribute)))
            .Select(m => m.DeclaringType!.Name + "." + m.Name)
            .ToList();
        Assert.Empty(plain);
    }

    /// <summary>
    /// Has to come before the first use of Schema, which would throw and fail the test instead of
    /// skipping it.
    /// </summary>
    private static void NeedServer() => Skip.If(PostgresSchema.Server is null, $"no PostgreSQL server: set {PostgresSchema.Variable}");

    [SkippableFact]
    public async Task Instances_starting_together_run_each_migration_once()
    {
        NeedServer();
        // Open is synchronous, so without Task.Run the six calls would run one after another and
        // never meet in the migrations.
        var opened = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => PostgresDatabase.Open(Schema.ConnectionString))));
        try
        {
            // A step recorded twice would appear twice in this list and a missed one would leave a
            // gap, so comparing it with 1 to Latest catches both.
            var steps = await opened[0].ReadAsync(c => c.Query("SELECT step FROM schema_steps ORDER BY step", r => r.GetInt32(0)));
            Assert.Equal(Enumerable.Range(1, PostgresMigrations.Latest), steps);
        }
        finally
        {
            foreach (var db in opened) await db.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Work_committed_together_still_fails_alone()
    {
        NeedServer();
        await using var db = PostgresDatabase.Open(Schema.ConnectionString);
        // ToList starts all 400 writes before the first is awaited, which lets them share commits.
        // The insert comes before the throw, so a refused write has a row to undo: i = 7 inserts
        // k7, throws, and k7 must be gone at the end.
        var writes = Enumerable.Range(0, 400).Select(i => db.WriteAsync(tx =>
        {
            tx.Execute("INSERT INTO meta (key, value) VALUES (@k, 'x')", ("@k", "k" + i));
            if (i % 7 == 0) throw new InvalidOperationException("refused " + i);
            return i;
        })).ToList();
        foreach (var (w, i) in writes.Select((w, i) => (w, i)))
        {
            if (i % 7 == 0) Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => w)).Message);
            else Assert.Equal(i, await w);
        }
        // The multiples of 7 from 0 to 399 are 58 numbers, so 342 keys must remain. The sets must
        // match exactly, so a lost neighbour of a refused write fails the test just as a surviving
        // refused row does.
        var keys = await db.ReadAsync(c => c.Query("SELECT key FROM meta", r => r.GetString(0)).ToHashSet());
        Assert.Equal(Enumerable.Range(0, 400).Where(i => i % 7 != 0).Select(i => "k" + i).ToHashSet(), keys);
    }

    [SkippableFact]
    public async Task A_read_then_write_on_one_row_from_two_instances_counts_every_write()
    {
        NeedServer();
        await using var a = PostgresDatabase.Open(Schema.ConnectionString);
        await using var b = PostgresDatabase.Open(Schema.ConnectionString);
        await a.WriteAsync(tx => tx.Execute("INSERT INTO meta (key, value) VALUES ('n', '0')"));
        // Read, then write what was read plus one: without serializable groups two instances would lose increments.
        var writes = Enumerable.Range(0, 600).Select(i => (i % 2 == 0 ? a : b).WriteAsync(tx =>
        {
            var n = long.Parse(tx.Scalar<string>("SELECT value FROM meta WHERE key = 'n'")!, System.Globalization.CultureInfo.InvariantCulture);
            return tx.Execute("UPDATE meta SET value = @v WHERE key = 'n'", ("@v", (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }));
        // The Select is lazy; WhenAll enumerates it and so starts the 600 writes together, 300 on
        // each instance. One lost increment would leave 599.
        await Task.WhenAll(writes);
        Assert.Equal("600", await a.ReadAsync(c => c.Scalar<string>("SELECT value FROM meta WHERE key = 'n'")));
    }

    [SkippableFact]
    public async Task Row_locked_work_that_loses_a_unique_key_race_runs_again_and_finds_the_winner()
    {
        NeedServer();
        await using var a = PostgresDatabase.Open(Schema.ConnectionString);
        // With i = 9, instance b gets serial work that inserts side9 and throws before it looks
        // for an owner. With i = 4, instance a gets row-locked work that returns the stored owner
        // or inserts w4. The multiples of 9 are multiples of 3 as well, so the refused works are
        // all serial.
        await using var b = PostgresDatabase.Open(Schema.ConnectionString);
        // Look up, insert when absent: the device sign-up's shape. Serial and row-locked works arrive mixed, and
        // some fail on their own, so groups run without savepoints first and then again with them.
        var claims = Enumerable.Range(0, 200).Select(i => (i % 2 == 0 ? a : b).WriteAsync(tx =>
        {
            // The delegate starts from the top when it is run again, so this insert must have been
            // rolled back by then, or it would collide with its own key.
            tx.Execute("INSERT INTO meta (key, value) VALUES (@k, 'x')", ("@k", "side" + i));
            if (i % 9 == 0) throw new InvalidOperationException("refused " + i);
            var owner = tx.Scalar<string>("SELECT value FROM meta WHERE key = 'owner'");
            if (owner is not null) return owner;
            tx.Execute("INSERT INTO meta (key, value) VALUES ('owner', @v)", ("@v", "w" + i));
            return "w" + i;
        }, i % 3 == 0 ? WriteIsolation.Serial : WriteIsolation.RowLocked)).ToList();
        var owners = new HashSet<string>();
        foreach (var (claim, i) in claims.Select((c, i) => (c, i)))
        {
            if (i % 9 == 0) Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => claim)).Message);
            else owners.Add(await claim);
        }
        var stored = await a.ReadAsync(c => c.Scalar<string>("SELECT value FROM meta WHERE key = 'owner'"));
        // Every successful claim must have returned the same name, the stored one. A loser that
        // reported its own "w" value would add a second element to the set.
        Assert.Equal([stored!], owners);
        var sides = await a.ReadAsync(c => c.Query("SELECT key FROM meta WHERE key LIKE 'side%'", r => r.GetString(0)).ToHashSet());
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 9 != 0).Select(i => "side" + i).ToHashSet(), sides);
    }

    [SkippableFact]
    public async Task Both_stores_have_the_same_tables_and_columns()
    {
        NeedServer();
        // Opening is enough to run the migrations; the tables stay in the schema after the
        // database is disposed.
        await using (var pg = PostgresDatabase.Open(Schema.ConnectionString)) { }
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            SortedSet<string> sqliteColumns;
            await using (var lite = SqliteDatabase.Open(Path.Combine(folder, "db", "t.db"), "NORMAL"))
                sqliteColumns = await lite.ReadAsync(c => new SortedSet<string>(
                    c.Query("SELECT m.name || '.' || p.name FROM sqlite_master m JOIN pragma_table_info(m.name) p WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite_%'",
                        r => r.GetString(0)), StringComparer.Ordinal));
            // Reads the catalogue over a connection of its own. The schema filter keeps out tables
            // that tests running alongside have in the same database, and schema_steps is left out
            // because the SQLite side has no such table to match.
            await using var connection = new NpgsqlConnection(Schema.ConnectionString);
            await connection.OpenAsync();
            await using var cmd = new NpgsqlCommand(
                "SELECT table_name || '.' || column_name FROM information_schema.columns WHERE table_schema = @s AND table_name <> 'schema_steps'", connection);
            cmd.Parameters.AddWithValue("s", Schema.Name);
            var pgColumns = new SortedSet<string>(StringComparer.Ordinal);
            await using (var reader = await cmd.ExecuteReaderAsync())
                while (await reader.ReadAsync()) pgColumns.Add(reader.GetString(0));
            // Both sets hold "table.column" names, so a column added to one store's migrations
            // only fails here. Types and constraints are not compared.
            Assert.Equal(sqliteColumns, pgColumns);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
