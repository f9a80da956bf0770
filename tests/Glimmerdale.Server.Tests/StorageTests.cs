/*
 * Exercises the SQLite layer directly, without a server: grouped writes, schema migration and
 * reopening. Each test opens a database file in a temporary folder of its own, works through
 * ReadAsync and WriteAsync, and closes it by leaving the await using scope. The folder is deleted
 * after that.
 */
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.Tests;

public sealed class StorageTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh GUID keeps tests from sharing a
    /// file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glimmerdale-server-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The db subfolder does not exist at first; the tests that go straight to Open rely on it to
    /// create the folder.
    /// </summary>
    private string DbPath => Path.Combine(_folder, "db", "test.db");

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        // A file that is still held, or a folder that was never made, must not turn a passed test
        // into a failed one.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Work_committed_together_still_fails_alone()
    {
        await using var db = SqliteDatabase.Open(DbPath, "NORMAL");
        // 400 writes arrive at once, so the writer commits them in groups; every seventh throws after writing.
        var writes = Enumerable.Range(0, 400).Select(i => db.WriteAsync(tx =>
        {
            // The insert runs before the throw, so a refused write leaves a row that has to be
            // rolled back without losing its neighbours in the group.
            tx.Execute("INSERT INTO meta (key, value) VALUES (@k, 'x')", ("@k", "k" + i));
            if (i % 7 == 0) throw new InvalidOperationException("refused " + i);
            return i;
        })).ToList();
        // ToList has already started all 400 writes. Awaiting a lazy sequence would start them one
        // by one, and no groups would form.
        foreach (var (w, i) in writes.Select((w, i) => (w, i)))
        {
            if (i % 7 == 0) Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => w)).Message);
            else Assert.Equal(i, await w);
        }
        var keys = await db.ReadAsync(c => c.Query("SELECT key FROM meta", r => r.GetString(0)).ToHashSet());
        // The 58 multiples of 7, from 0 to 399, are missing and the other 342 remain. The exact
        // comparison also requires that a new database has no rows of its own in meta.
        Assert.Equal(Enumerable.Range(0, 400).Where(i => i % 7 != 0).Select(i => "k" + i).ToHashSet(), keys);
    }

    [Fact]
    public async Task A_file_of_the_first_schema_is_brought_up_to_date_with_its_records()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // Pooling is off so that disposing really closes the file before Open uses it below.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            old.Open();
            SqliteMigrations.Apply(old, upTo: 1);
            using var cmd = old.CreateCommand();
            // The user_data row is inserted without column names, so its values must follow the
            // column order of the first schema.
            cmd.CommandText = "INSERT INTO players (id, created_at) VALUES ('P1', 0); INSERT INTO user_data VALUES ('P1', 'AccountInfo', 'old', 'Private', 5);";
            cmd.ExecuteNonQuery();
        }
        await using var db = SqliteDatabase.Open(DbPath);
        // Open runs the remaining migrations itself; the test never calls them for the later
        // versions.
        Assert.Equal(SqliteMigrations.Latest, await db.ReadAsync(c => c.Scalar<long>("PRAGMA user_version")));
        Assert.Equal("old", await db.ReadAsync(c => c.Scalar<string>("SELECT value FROM user_data WHERE player_id = 'P1' AND key = 'AccountInfo'")));
        // Writing the same player and key must replace the migrated row, which the count of 1
        // below confirms.
        await db.WriteAsync(tx => { Glimmerdale.Server.UserData.UserDataStore.Put(tx, "P1", "AccountInfo", "new", "Private", 6); return 0; });
        Assert.Equal(("new", 1L), await db.ReadAsync(c => (c.Scalar<string>("SELECT value FROM user_data")!, c.Scalar<long>("SELECT COUNT(*) FROM user_data"))));
    }

    [Fact]
    public async Task The_schema_is_versioned_and_reopening_keeps_the_data()
    {
        // The first database is closed at the end of this statement, so the value read below comes
        // from the file.
        await using (var db = SqliteDatabase.Open(DbPath))
            await db.WriteAsync(tx => tx.Execute("INSERT INTO meta (key, value) VALUES ('a', 'b')"));
        await using (var db = SqliteDatabase.Open(DbPath))
        {
            Assert.Equal("b", await db.ReadAsync(c => c.Scalar<string>("SELECT value FROM meta WHERE key = 'a'")));
            Assert.Equal("wal", await db.ReadAsync(c => c.Scalar<string>("PRAGMA journal_mode")));
            Assert.True(await db.ReadAsync(c => c.Scalar<long>("PRAGMA user_version")) >= 1);
        }
    }
}
