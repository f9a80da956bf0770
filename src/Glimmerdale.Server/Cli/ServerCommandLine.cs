/*
 * Turns the process arguments into either a running server or one operator command, and the
 * outcome into an exit code: 0 for success, 2 for a usage error, a CommandException or a failed
 * server start. RunAsync first takes out --data and --postgres, keeps the latter in the
 * async-local Commands.Postgres, and chooses by the words that remain. Commands that need records
 * get their database from OpenAsync, which reads that value, so it must be set before any command
 * runs. Stored text goes through Shown on its way to the terminal.
 */
using System.Globalization;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;

namespace Glimmerdale.Server.Cli;

/// <summary>
/// The server's command line: with no command it serves; the commands work on the data folder of --data
/// (the database in DATA/db, the content cache in DATA/content-cache).
/// </summary>
public static class ServerCommandLine
{
    private const string Usage = """
        usage: Glimmerdale.Server [--urls URL] [--data DIR]           serve (default http://127.0.0.1:5080)
        Every form takes --postgres CONNECTION to keep the records in PostgreSQL rather than in DIR/db
        (the same as the setting Glimmerdale:Storage:Postgres, or Glimmerdale__Storage__Postgres in the environment).

               Glimmerdale.Server titledata show [KEY] [--data DIR]   list title data, or print one record
               Glimmerdale.Server titledata set KEY FILE [--data DIR] store FILE's text as title data KEY
               Glimmerdale.Server players list [--data DIR]           list players
               Glimmerdale.Server players tester ID on|off [--data DIR]  set or clear a player's "Tester" mark
               Glimmerdale.Server outbox list [--data DIR]            show the mails the server has sent
               Glimmerdale.Server support list [--data DIR]           show the support reports received
               Glimmerdale.Server pregenerate FIRST LAST [--data DIR] make the content of months FIRST..LAST (yyyy-MM)
        """;

    /// <summary>
    /// The first remaining word is looked up here to tell a command from server arguments. A new
    /// command needs its word here as well as an arm in RunAsync's switch; without the entry the
    /// server would start instead.
    /// </summary>
    private static readonly HashSet<string> CommandWords = ["titledata", "players", "outbox", "support", "pregenerate"];

    public static async Task<int> RunAsync(string[] args)
    {
        // The two options are removed before matching, so they may stand anywhere: "players --data
        // D list" still matches as players, list.
        var (data, postgres, rest) = TakeData(args);
        Commands.Postgres.Value = postgres;
        // Looks at the full arguments and not at the remaining words, so help is shown even where
        // TakeData took the flag as a value, as in "--data --help".
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Whatever does not begin with a command word is passed to the host as its own arguments,
        // which is how --urls gets there.
        if (rest.Count == 0 || !CommandWords.Contains(rest[0])) return await ServeAsync(data, postgres, rest.ToArray());

        var words = rest.ToArray();
        try
        {
            // The patterns fix both the words and their number, case included. "players tester ID
            // maybe" matches no arm and ends in the usage text, so comparing words[3] with "on" is
            // enough to tell the two states apart.
            return words switch
            {
                ["titledata", "show"] => await Commands.TitleDataShow(data, null),
                ["titledata", "show", var key] => await Commands.TitleDataShow(data, key),
                ["titledata", "set", var key, var file] => await Commands.TitleDataSet(data, key, file),
                ["players", "list"] => await Commands.PlayersList(data),
                ["players", "tester", var id, "on" or "off"] => await Commands.PlayersTester(data, id, words[3] == "on"),
                ["outbox", "list"] => await Commands.OutboxList(data),
                ["support", "list"] => await Commands.SupportList(data),
                ["pregenerate", var first, var last] => await Commands.Pregenerate(data, first, last),
                _ => Fail(),
            };
        }
        catch (CommandException e)
        {
            // An expected failure prints its message alone. Other exceptions are not caught here
            // and leave RunAsync.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static async Task<int> ServeAsync(string data, string? postgres, string[] args)
    {
        WebApplication app;
        try
        {
            // Only the building is inside the try, so an exception while the server runs is not
            // reported as a failed start. Settings stays null without --postgres, so this method
            // then overrides no setting.
            app = await ServerHost.BuildAsync(new ServerStartOptions
            {
                DataDirectory = data,
                Args = args,
                Settings = postgres is null ? null : new Dictionary<string, string?> { ["Glimmerdale:Storage:Postgres"] = postgres },
            });
        }
        catch (ServerStartException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        // RunAsync returns when the host shuts down, and the app is disposed before the exit code
        // is given.
        await using (app) await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// Splits the arguments in one pass. Both "--data D" and "--data=D" are taken, and a repeated
    /// option keeps its last value. An option at the very end with no value stays among the others,
    /// so "players list --data" leaves three words and gets the usage text.
    /// </summary>
    private static (string Data, string? Postgres, List<string> Others) TakeData(string[] args)
    {
        var rest = new List<string>();
        string? data = null, postgres = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data" && i + 1 < args.Length) data = args[++i];
            else if (args[i].StartsWith("--data=", StringComparison.Ordinal)) data = args[i]["--data=".Length..];
            else if (args[i] == "--postgres" && i + 1 < args.Length) postgres = args[++i];
            else if (args[i].StartsWith("--postgres=", StringComparison.Ordinal)) postgres = args[i]["--postgres=".Length..];
            else rest.Add(args[i]);
        }
        return (data ?? DataFolders.DefaultRoot, postgres, rest);
    }

    /// <summary>
    /// Returns the exit code so that it can stand as an arm of the switch.
    /// </summary>
    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

/// <summary>
/// Thrown by a command to stop with a message for the operator; RunAsync prints it and exits with
/// 2.
/// </summary>
public sealed class CommandException(string message) : Exception(message);

/// <summary>The operator's commands; each opens the database itself, so they work beside a running server.</summary>
internal static class Commands
{
#pragma warning disable RS0030 // the operator's commands run without the host, so they choose the clock themselves
    internal static readonly TimeProvider Clock = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>The command's --postgres, when given; else the environment's setting, else the data folder's file.</summary>
    internal static readonly AsyncLocal<string?> Postgres = new();

    public static async Task<int> TitleDataShow(string data, string? key)
    {
        await using var db = await OpenAsync(data);
        var records = await db.ReadAsync(c => TitleDataStore.Read(c, key is null ? null : [key]));
        if (key is null)
        {
            // Sizes are UTF-8 bytes and not characters, so "é" counts as 2.
            foreach (var (k, v) in records) Console.WriteLine($"{Shown(k),-20} {System.Text.Encoding.UTF8.GetByteCount(v),9} bytes");
            return 0;
        }
        if (!records.TryGetValue(key, out var value)) throw new CommandException($"no title data \"{key}\"");
        Console.WriteLine(Shown(value, multiLine: true));
        return 0;
    }

    public static async Task<int> TitleDataSet(string data, string key, string file)
    {
        if (!File.Exists(file)) throw new CommandException($"no file {file}");
        var value = await File.ReadAllTextAsync(file);
        // File and value are checked before OpenAsync, which creates folders and seeds title data,
        // so refused input does not get that far.
        if (TitleDataStore.Check(key, value) is { } problem) throw new CommandException(problem);
        await using var db = await OpenAsync(data);
        var now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await db.WriteAsync(tx => { TitleDataStore.Put(tx, key, value, now); return 0; });
        Console.WriteLine($"title data \"{key}\" set ({System.Text.Encoding.UTF8.GetByteCount(value)} bytes)");
        return 0;
    }

    public static async Task<int> PlayersList(string data)
    {
        await using var db = await OpenAsync(data);
        // The subqueries keep one row per player however many devices are linked, and a player
        // without a 'PC' currency row shows 0. The reader takes columns by position, so the select
        // list and the mapping below must change together.
        var rows = await db.ReadAsync(c => c.Query("""
            SELECT p.id, p.created_at, p.last_login_at, p.display_name, p.email, p.facebook_id IS NOT NULL,
                   CASE WHEN EXISTS (SELECT 1 FROM device_logins d WHERE d.player_id = p.id) THEN 1 ELSE 0 END,
                   COALESCE((SELECT balance FROM currency c WHERE c.player_id = p.id AND c.code = 'PC'), 0)
            FROM players p ORDER BY p.created_at
            """, r => (Id: r.GetString(0), Created: r.GetInt64(1), Last: r.NullableInt64(2), Name: r.NullableString(3), Email: r.NullableString(4),
                Facebook: r.GetBoolean(5), Device: r.GetInt64(6) != 0, Balance: r.GetInt64(7))));
        // These widths repeat those of the rows below and must match them. Sixteen fits both a
        // player id and a "yyyy-MM-dd HH:mm" time.
        Console.WriteLine($"{"PlayFabId",-16}  {"created (UTC)",-16}  {"last sign-in",-16}  {"coins",7}  {"kinds",-14}  {"display name / e-mail"}");
        foreach (var r in rows)
        {
            // OfType drops the nulls, so a player with an e-mail and a device shows
            // "email,device", and one with no sign-in kind shows nothing.
            var kinds = string.Join(",", new[] { r.Email is not null ? "email" : null, r.Facebook ? "facebook" : null, r.Device ? "device" : null }.OfType<string>());
            Console.WriteLine($"{r.Id,-16}  {Time(r.Created),-16}  {(r.Last is { } l ? Time(l) : "-"),-16}  {r.Balance,7}  {kinds,-14}  {Shown(r.Name ?? "-")} / {Shown(r.Email ?? "-")}");
        }
        Console.WriteLine($"{rows.Count} players");
        return 0;
    }

    public static async Task<int> PlayersTester(string data, string id, bool on)
    {
        await using var db = await OpenAsync(data);
        var now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The existence check, the mark and the version bump share one transaction, so an unknown
        // id changes nothing and the version moves together with the mark. Turning the mark off
        // deletes the record instead of storing "false".
        var found = await db.WriteAsync(tx =>
        {
            if (tx.Scalar<string>("SELECT id FROM players WHERE id = @p", ("@p", id)) is null) return false;
            if (on) UserData.UserDataStore.Put(tx, id, "Tester", "true", UserData.UserDataRules.Private, now);
            else tx.Execute("DELETE FROM user_data WHERE player_id = @p AND key = 'Tester'", ("@p", id));
            UserData.UserDataStore.BumpVersion(tx, id);
            return true;
        });
        if (!found) throw new CommandException($"no player {id}");
        Console.WriteLine($"{id}: Tester {(on ? "on" : "off")}");
        return 0;
    }

    /// <summary>
    /// Reads the mail files from the outbox folder without opening the database, so --postgres has
    /// no bearing on this command.
    /// </summary>
    public static async Task<int> OutboxList(string data)
    {
        // Opening delivers nothing itself; a running or next-started server moves waiting mail to the folder.
        var folders = new DataFolders(Path.GetFullPath(data));
        var files = Recovery.Outbox.Files(folders);
        foreach (var file in files) Console.WriteLine($"--- {Path.GetFileName(file)}\n{Shown(await File.ReadAllTextAsync(file), multiLine: true)}");
        Console.WriteLine($"{files.Count} mails in {folders.Outbox}");
        return 0;
    }

    public static async Task<int> SupportList(string data)
    {
        await using var db = await OpenAsync(data);
        var reports = await db.ReadAsync(c => c.Query("SELECT created_at, email, subject, message FROM support_reports ORDER BY id",
            r => (At: r.GetInt64(0), Email: r.GetString(1), Subject: r.GetString(2), Message: r.GetString(3))));
        foreach (var m in reports) Console.WriteLine($"--- {Time(m.At)}  From: {Shown(m.Email)}\nSubject: {Shown(m.Subject)}\n\n{Shown(m.Message, multiLine: true)}");
        Console.WriteLine($"{reports.Count} reports");
        return 0;
    }

    /// <summary>
    /// The months are passed on as text, unchecked here, and the returned number becomes the exit
    /// code.
    /// </summary>
    public static Task<int> Pregenerate(string data, string first, string last) => PregenerateCommand.RunAsync(new DataFolders(data), first, last);

    /// <summary>Opens the data folder's database, seeding title data first when the folder is new, as a first start would.</summary>
    public static async Task<IDatabase> OpenAsync(string data)
    {
        var folders = new DataFolders(Path.GetFullPath(data));
        folders.Create();
        var db = Databases.Open(new StorageSettings { Postgres = Postgres.Value ?? Environment.GetEnvironmentVariable("Glimmerdale__Storage__Postgres") ?? "" }, folders);
        // Awaited before the database is handed out, so a command finds the seeded records. The
        // seeder gets default settings, and the null logger keeps its messages out of the
        // command's output. The caller owns the returned database and has to dispose it.
        await new TitleDataSeeder(db, Clock, Microsoft.Extensions.Options.Options.Create(new ServerSettings()),
            Microsoft.Extensions.Logging.Abstractions.NullLogger<TitleDataSeeder>.Instance).SeedAsync(CancellationToken.None);
        return db;
    }

    /// <summary>
    /// Stored text as it may reach an operator's terminal: control and format characters (escape sequences,
    /// carriage returns, direction overrides) and lone surrogates written as \uXXXX, line breaks kept only in bodies.
    /// </summary>
    internal static string Shown(string text, bool multiLine = false)
    {
        var shown = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pairedSurrogate = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pairedSurrogate)
            {
                shown.Append(c).Append(text[++i]);
                continue;
            }
            var harmful = (char.IsControl(c) && !(multiLine && c == '\n')) || char.IsSurrogate(c) ||
                          CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
            if (harmful) shown.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else shown.Append(c);
        }
        return shown.ToString();
    }

    /// <summary>
    /// UTC, with seconds cut off and not rounded: 59,999 ms gives 1970-01-01 00:00.
    /// </summary>
    private static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
