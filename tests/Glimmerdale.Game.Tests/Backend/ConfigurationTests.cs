/*
 * Checks how GameData and PlayFabDataCalls turn the server's title data into settings, events and
 * the bonus list. The tests sign in, change title data through the fixture's operator calls where
 * the seeded values do not fit, start a load and wait for the state it should leave behind. Title
 * data is shared by all players, whereas event progress is user data stored under the same key as
 * its event. The main load also reports to the start-up, and a load that keeps failing ends in
 * ErrorManager instead.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>The remote configuration and the events in force, from the server's seeded title data.</summary>
public class ConfigurationTests
{
    /// <summary>
    /// Puts a template account in place by hand, because these tests skip the account load. It only
    /// starts the load; callers wait for their own end condition, since success and failure end
    /// differently.
    /// </summary>
    private static void LoadConfiguration(BackendFixture game)
    {
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        game.Run(GameData.instance.loadAppData);
    }

    [Fact]
    public async Task A_fresh_install_configures_the_game_and_fetches_both_events()
    {
        // Uses the real date and not the fixture's day in 2017, because the seeded events are
        // compared with the present time below.
        await using var game = await BackendFixture.StartAsync(DateTime.Today.AddHours(9));
        game.SignInNewPlayer();

        LoadConfiguration(game);
        // The start-up message and the two event definitions are separate results, so the wait
        // names all three.
        game.RunUntil(() => game.Startup.Messages.Count > 0
                            && PlayerData.eventCollection.GetEventData("puzHunt") is not null
                            && PlayerData.eventCollection.GetEventData("puzAdventure") is not null, "the configuration and events");

        var data = GameData.instance;
        // The base address ends in a slash; trimming it avoids a double slash in the expected
        // addresses.
        var server = game.BaseAddress.ToString().TrimEnd('/');
        Assert.Equal(server + "/cdn/V2Bundles56/", data.getBundleLocation());
        Assert.Equal(server + "/share/", data.getShareLocation());
        Assert.Equal("1.0.0", data.getVersion());
        Assert.Empty(data.myFlexData!.promotions!);
        Assert.True(data.CheckForEvent("puzAdventure") && data.CheckForEvent("puzHunt"));
        Assert.Equal(["success"], game.Startup.Messages);
        Assert.False(PlayerData.getFreshProgress);

        // The seeded events run now and read as dates in the record culture.
        var hunt = PlayerData.eventCollection.GetEventData("puzHunt")!;
        Assert.True(hunt.TryGetStart(out var start));
        Assert.True(hunt.TryGetEnd(out var end));
        Assert.InRange(DateTime.Now, start, end);
        Assert.NotEmpty(hunt.EventPuzzHunt!.EventHiddingSpots);

        // Once a definition has arrived, asking again sends nothing.
        var sent = game.Requests.Count;
        // Settle gives an unwanted request time to go out, so an unchanged count shows that the
        // definition already held was used.
        game.Run(() => PlayFabDataCalls.GetEvent("puzHunt"));
        game.Settle();
        Assert.Equal(sent, game.Requests.Count);
    }

    /// <summary>
    /// The progress is kept in both cases; only the definition depends on the tester flag.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task An_event_for_testers_shows_only_to_testers(bool tester, bool kept)
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // Starts from the seeded definition and changes only Testing, so nothing else about the
        // event can decide the outcome.
        var hunt = JsonNode.Parse(game.OperatorTitleData("puzHunt"))!.AsObject();
        hunt["Testing"] = 1;
        game.OperatorSetTitleData("puzHunt", hunt.ToJsonString());
        // Only puzHunt is listed, which is why puzAdventure must have no definition at the end.
        game.OperatorSetTitleData("FlexSettings", """{"AdCoin":5,"AdCD":3600,"AdCount":3,"minDate":9,"events":["puzHunt"]}""");
        PlayerData.isTester = tester;
        // This is the player's progress in user data, not the event's definition, which sits in
        // title data under the same key.
        game.PutUserData("puzHunt", """{"EventDate":"04/08/1979","EventTime":"1:00:00 AM","EventComplete":true,"OptionalArgs":{"2017-03-01":"True"}}""");

        LoadConfiguration(game);
        // Waits for the progress and not the definition, because for a player who is no tester the
        // definition never shows up and the wait would fail.
        game.RunUntil(() => game.Startup.Messages.Count > 0 && !PlayerData.getFreshProgress
                            && PlayerData.eventCollection.GetEventProgress("puzHunt") is not null, "the event");

        Assert.Equal(kept, PlayerData.eventCollection.GetEventData("puzHunt") is not null);
        Assert.True(PlayerData.eventCollection.GetEventProgress("puzHunt")!.EventComplete);
        Assert.Null(PlayerData.eventCollection.GetEventData("puzAdventure"));
    }

    /// <summary>
    /// Either record is enough to fail the load when missing, and the message tells which one it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("AppSettings", "Failed to find key for AppData on PlayFab")]
    [InlineData("FlexSettings", "Failed to find key for FlexData on PlayFab")]
    public async Task A_missing_record_repeats_the_load_and_then_reports_it(string key, string message)
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // A null value deletes the row, so the key is absent from the answer rather than empty.
        game.OperatorSetTitleData(key, null);

        LoadConfiguration(game);
        game.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the missing-key error");
        game.Settle();

        // Comparing the whole list shows that the seven attempts end in a single error, not one
        // for each attempt.
        Assert.Equal([new RaisedError("118", message)], ErrorManager.RaisedErrors);
        Assert.Equal(7, game.Requests.Count(r => r.AbsolutePath == "/Client/GetTitleData"));
        Assert.Empty(game.Startup.Messages);
    }

    [Fact]
    public async Task The_tuning_record_can_be_read_again_on_its_own()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // The events list is left out on purpose: it must read as empty and not as null. AdCoin is
        // set to 9 so that the reward below can be traced to this record.
        game.OperatorSetTitleData("FlexSettings", """{"AdCoin":9,"AdCD":60,"AdCount":1,"minDate":3,"promotions":["magnetFree"]}""");
        game.Run(() => PlayFabDataCalls.loadFlexData(0));
        game.RunUntil(() => GameData.instance.myFlexData is not null, "the tuning record");
        Assert.True(GameData.instance.checkPromotion("magnetFree"));
        Assert.Equal(9, GameData.instance.getReward());
        Assert.Empty(GameData.instance.myFlexData!.events!);
    }

    [Fact]
    public async Task The_bonus_list_is_handed_on_untouched()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var bonus = new RecordingBonus();
        game.Host.World.Services.Install<IBonusArea>(bonus);
        game.Run(PlayFabDataCalls.loadBonus);
        game.RunUntil(() => bonus.LastList is not null, "the bonus list");
        // The area receives the server's text as it is, so the test has to parse it to look
        // inside.
        var list = RecordJson.Parse<BonusPuzzleList>(bonus.LastList!);
        Assert.NotEmpty(list.bonusPuzzles);
        Assert.All(list.bonusPuzzles, b => Assert.False(string.IsNullOrEmpty(b.key)));
    }

    /// <summary>
    /// Keeps the text handed to setupBonus. LastList stays null until then, which is what the wait
    /// above relies on.
    /// </summary>
    private sealed class RecordingBonus : IBonusArea
    {
        public string? LastList { get; private set; }
        public void setupBonus(string bonuses) => LastList = bonuses;
        public BonusPuzzleData? selectedBonusPuzzle => null;
    }
}
