/*
 * Checks that command listings escape stored control characters, that addresses containing them
 * are refused, and that the server's files are open to their owner alone. Each test starts a
 * server through the shared fixture, sends it requests, then looks at the data folder, the
 * database or the text of a command run in this process against the same store through StoreArgs.
 * The nested classes repeat the tests on SQLite and on PostgreSQL. Capturing a command's output
 * swaps the process-wide Console.Out, so both classes belong to a collection that does not run in
 * parallel with others.
 */
using System.Text.RegularExpressions;
using Glimmerdale.Server.Cli;
using Glimmerdale.Server.Storage;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class OperatorSafetyTests(Store store) : StoreTests(store)
{
    [Collection(ConsoleCollection.Name)]
    public sealed class OnSqlite() : OperatorSafetyTests(Store.Sqlite);
    [Collection(ConsoleCollection.Name)]
    public sealed class OnPostgres() : OperatorSafetyTests(Store.Postgres);

    /// <summary>
    /// Runs a command in this process and returns what it printed, failing the test on a non-zero
    /// exit code. The finally block puts the earlier writer back even then; otherwise later output
    /// would go to a disposed writer.
    /// </summary>
    private static async Task<string> RunCommandAsync(params string[] args)
    {
        var before = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, await ServerCommandLine.RunAsync(args));
        }
        finally
        {
            Console.SetOut(before);
        }
        return captured.ToString();
    }

    [SkippableFact]
    public async Task Listings_show_stored_control_characters_escaped()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        await s.OkAsync("UpdateUserTitleDisplayName", new { DisplayName = "Ann\u202eB" }, ticket);
        // The control characters travel percent-encoded, %1B for U+001B, so that they reach the
        // report through a valid URL.
        var report = "/support/test.php?Email=a%40example.com&Subject=Hi%1B%5B2J&Msg=" + Uri.EscapeDataString("line one\nline two\u001b]0;owned\u0007\r");
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(report)).StatusCode);

        var support = await RunCommandAsync(["support", "list", .. s.StoreArgs]);
        Assert.DoesNotContain('\u001b', support);
        Assert.DoesNotContain('\u0007', support);
        Assert.DoesNotContain('\r', support);
        Assert.Contains("Hi\\u001B[2J", support);
        Assert.Contains("line one\nline two\\u001B]0;owned\\u0007\\u000D", support);

        var players = await RunCommandAsync(["players", "list", .. s.StoreArgs]);
        Assert.DoesNotContain('\u202e', players);
        Assert.Contains("Ann\\u202EB", players);
    }

    [SkippableTheory]
    [InlineData("ann\u001b[2J@example.com")]
    [InlineData("ann\u0000@example.com")]
    [InlineData("ann@exa\u0085mple.com")]
    public async Task Addresses_with_control_characters_are_refused_at_registration(string email)
    {
        await using var s = await StartAsync();
        AssertError(await s.CallAsync("RegisterPlayFabUser", new { Email = email, Password = "long-enough" }), 400, 1000, "InvalidParams");
        // An address can also be added to an existing player, so the same rule is checked on that
        // second way in.
        var (ticket, _) = await s.NewPlayerAsync();
        AssertError(await s.CallAsync("AddUsernamePassword", new { Email = email, Password = "long-enough", Username = "annb" }, ticket), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task The_data_folder_and_database_files_are_the_servers_users_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["a"] = "1" } }, ticket);
        const UnixFileMode ownerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode ownerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnlyFolder, File.GetUnixFileMode(s.Folder));
        // On PostgreSQL the records are the database server's to guard; no copy of them lands in the folder.
        if (Store == Store.Postgres)
        {
            Assert.False(File.Exists(Path.Combine(s.Folder, "db", "glimmerdale.db")));
            return;
        }
        // The server is still running, so the write-ahead log and shared-memory files lie beside
        // the database. The name in each tuple tells which file failed.
        foreach (var name in new[] { "glimmerdale.db", "glimmerdale.db-wal", "glimmerdale.db-shm" })
            Assert.Equal((name, ownerOnlyFile), (name, File.GetUnixFileMode(Path.Combine(s.Folder, "db", name))));
    }

    [SkippableFact]
    public async Task No_live_reset_link_stays_in_the_database_and_the_delivered_mail_is_the_users_alone()
    {
        await using var s = await StartAsync();
        await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "old-password" }, null);
        await s.OkAsync("SendAccountRecoveryEmail", new { Email = "ann@example.com" }, null);

        var db = s.Services.GetRequiredService<IDatabase>();
        // By now the mail is a file in the outbox folder, so its row, and the reset link with it,
        // must be gone.
        Assert.Equal(0, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM outbox")));
        var mail = Assert.Single(Directory.GetFiles(Path.Combine(s.Folder, "outbox")));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(mail));
        var link = Regex.Match(await File.ReadAllTextAsync(mail), @"http://\S+/account/reset\?token=\S+").Value;
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(link)).StatusCode);

        // The outbox table is empty here, so the listing has to get the link from somewhere other
        // than that table.
        var listed = await RunCommandAsync(["outbox", "list", .. s.StoreArgs]);
        Assert.Contains(link, listed);
        Assert.Contains("To: ann@example.com", listed);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}
