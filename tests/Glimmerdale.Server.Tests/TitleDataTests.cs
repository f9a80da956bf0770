/*
 * Checks the title data, the named JSON settings that the server gives to players, and the tools
 * around it. The tests read it as a signed-in player would: from a fresh install, after a restart
 * on another port, with a configured public address, and after the command line has changed a
 * value in the same store. One more test covers the cloud script that tells the server's date.
 * Expected dates follow from the fixture's clock, which starts at 10:00 UTC on 2026-12-23. The
 * nested classes repeat everything on both databases.
 */
using System.Globalization;
using Glimmerdale.Server.Cli;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class TitleDataTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : TitleDataTests(Store.Sqlite);
    public sealed class OnPostgres() : TitleDataTests(Store.Postgres);

    /// <summary>
    /// The event dates are text in the American form. Parsing them with a fixed culture keeps the
    /// result the same on a machine with other regional settings.
    /// </summary>
    private static readonly CultureInfo UsEnglish = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Each value is a string that itself holds JSON, so it is parsed a second time here. Without
    /// keys the request is empty and the server answers with all the title data.
    /// </summary>
    private static async Task<Dictionary<string, JsonNode>> TitleDataAsync(ServerFixture s, string ticket, params string[] keys) =>
        (await s.OkAsync("GetTitleData", keys.Length == 0 ? new { } : new { Keys = keys }, ticket)).Data["Data"]!.AsObject()
            .ToDictionary(kv => kv.Key, kv => JsonNode.Parse(kv.Value!.GetValue<string>())!);

    [SkippableFact]
    public async Task A_fresh_install_is_a_full_game()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var data = await TitleDataAsync(s, ticket);
        // Ordinal order puts capitals before small letters, which is why bonusMaps follows
        // FlexSettings.
        Assert.Equal(["Achievements", "AppSettings", "FlexSettings", "bonusMaps", "puzAdventure", "puzHunt"], data.Keys.Order(StringComparer.Ordinal));

        var flex = data["FlexSettings"];
        Assert.Empty(flex["promotions"]!.AsArray());
        // These names are also keys of the title data: the loop below reads each event under its
        // name.
        Assert.Equal(["puzAdventure", "puzHunt"], flex["events"]!.AsArray().Select(e => e!.GetValue<string>()));
        var bonus = data["bonusMaps"]["bonusPuzzles"]!.AsArray();
        Assert.Equal(8, bonus.Count);
        Assert.Contains(bonus, b => b!["key"]!.GetValue<string>() == "Noah Ark");
        Assert.NotEmpty(data["Achievements"]["achievements"]!.AsArray());
        Assert.Equal(10, data["puzAdventure"]["EventLevels"]!.AsArray().Count);

        var today = s.Clock.GetUtcNow().UtcDateTime; // the test server's zone is UTC
        foreach (var name in new[] { "puzAdventure", "puzHunt" })
        {
            var e = data[name];
            // Date and time of day are separate fields and have to be joined before parsing. The
            // window includes both of its ends.
            var start = DateTime.Parse(e["EventDate"]!.GetValue<string>() + " " + e["EventDateTime"]!.GetValue<string>(), UsEnglish);
            var end = DateTime.Parse(e["EventDateEnd"]!.GetValue<string>() + " " + e["EventDateEndTime"]!.GetValue<string>(), UsEnglish);
            Assert.True(start <= today && today <= end, $"{name}: {start} .. {end} does not hold {today}");
            Assert.NotEqual(1, e["Testing"]!.GetValue<int>());
        }
        // The spots go back one day at a time from the clock's date: the first is December 23 and
        // the sixth, five days earlier, December 18.
        var spots = data["puzHunt"]["EventPuzzHunt"]!["EventHiddingSpots"]!.AsArray();
        Assert.Equal(6, spots.Count);
        Assert.Equal("2026-12-23", spots[0]!["LevelId"]!.GetValue<string>());
        Assert.Equal("2026-12-18", spots[5]!["LevelId"]!.GetValue<string>());
        Assert.Contains("Wednesday, December 23", spots[0]!["Hint"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task Addresses_follow_the_server_address_across_restarts_and_the_setting()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        var app = (await TitleDataAsync(s, ticket, "AppSettings"))["AppSettings"];
        // The base address ends in a slash. It is trimmed so that the paths appended below do not
        // start with a second one.
        var bases = s.BaseAddress.ToString().TrimEnd('/');
        Assert.Equal(bases + "/cdn/V2Bundles56/", app["BundleLocation"]!.GetValue<string>());
        Assert.Equal(bases + "/share/", app["ShareLocation"]!.GetValue<string>());
        Assert.Equal(bases + "/", app["PageLocation"]!.GetValue<string>());

        // An address written to the store at first start would now name the old port, so this
        // passes only if the server works out addresses from where it is listening.
        await s.RestartAsync(); // a new free port
        app = (await TitleDataAsync(s, ticket, "AppSettings"))["AppSettings"];
        Assert.Equal(s.BaseAddress.ToString().TrimEnd('/') + "/cdn/V2Bundles56/", app["BundleLocation"]!.GetValue<string>());

        // The setting ends in a slash, and the expected address shows that it must not be doubled.
        await using var configured = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:PublicBase"] = "https://games.example.com/" });
        var (t2, _) = await configured.NewPlayerAsync();
        Assert.Equal("https://games.example.com/cdn/V2Bundles56/", (await TitleDataAsync(configured, t2, "AppSettings"))["AppSettings"]["BundleLocation"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task The_command_line_shows_and_sets_title_data_and_lists_players()
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        // The commands reach the server's data through StoreArgs, and the file they read lies in
        // the fixture's own folder.
        var file = Path.Combine(s.Folder, "flex.json");
        await File.WriteAllTextAsync(file, "{\"AdCoin\":9,\"promotions\":[\"rotateFree\"],\"events\":[]}");

        var output = new StringWriter();
        var original = Console.Out;
        // The console's output belongs to the whole process, so the finally block has to put it
        // back even when an assertion fails. Otherwise later output would end up in this writer.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, await ServerCommandLine.RunAsync(["titledata", "set", "FlexSettings", file, .. s.StoreArgs]));
            Assert.Equal(0, await ServerCommandLine.RunAsync(["titledata", "show", "FlexSettings", .. s.StoreArgs]));
            Assert.Equal(0, await ServerCommandLine.RunAsync(["players", "list", .. s.StoreArgs]));
            // A key with a space is refused with exit code 2, where the successful commands return
            // 0.
            Assert.Equal(2, await ServerCommandLine.RunAsync(["titledata", "set", "Flex Settings", file, .. s.StoreArgs]));
        }
        finally
        {
            Console.SetOut(original);
        }
        Assert.Contains("\"AdCoin\":9", output.ToString());
        Assert.Contains(id, output.ToString());
        // The server has been running throughout and was not restarted, so it must notice a value
        // that the command line wrote to the store.
        var flex = (await TitleDataAsync(s, ticket, "FlexSettings"))["FlexSettings"];
        Assert.Equal("rotateFree", flex["promotions"]![0]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task The_server_date_script_answers_the_clock_in_the_server_zone()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:CloudScript:TimeZone"] = "America/New_York" });
        var (ticket, _) = await s.NewPlayerAsync();
        var answer = await s.OkAsync("ExecuteCloudScript", new { FunctionName = "getDateLocaleTime", FunctionParameter = new { data = new { Null = "Null" } } }, ticket);
        // New York is five hours behind UTC in December, so 10:00 becomes 05:00. The text carries
        // no offset.
        Assert.Equal("2026-12-23T05:00:00", answer.Data["FunctionResult"]!.GetValue<string>());
        Assert.Equal("getDateLocaleTime", answer.Data["FunctionName"]!.GetValue<string>());
        // Only script names the server knows are answered; another one is an invalid parameter.
        AssertError(await s.CallAsync("ExecuteCloudScript", new { FunctionName = "deleteAll" }, ticket), 400, 1000, "InvalidParams");
    }
}
