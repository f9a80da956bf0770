/*
 * Checks the configuration holder reached through GameData.instance: its answers with nothing
 * loaded, then how a backend session, app settings, flex settings and the player's account change
 * them. xUnit builds a new instance of the class for each test case, so FreshGame.Start runs
 * before the test body and Dispose closes that host after it. Within a test, the settings go in
 * before the getter that depends on them is called.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Tests.Player;

/// <summary>The configuration holder before and after its records arrive.</summary>
public class GameDataTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost _host = FreshGame.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Before_loading_sound_and_music_are_on_and_nothing_is_promoted()
    {
        var data = GameData.instance;
        Assert.True(data.MusicActive);
        Assert.True(data.SFXActive);
        Assert.False(data.checkPromotion("rotateFree"));
        Assert.False(data.CheckForEvent("puzAdventure"));
        Assert.Equal("", data.getVersion());
        Assert.Equal(0, data.getAdCountAllowed());
    }

    [Fact]
    public void Addresses_follow_the_server_until_the_app_record_gives_its_own()
    {
        PlayFabDataCalls.Install(new BackendSession("http://127.0.0.1:5080/"));
        // With only a session installed, both addresses are its base address with a path appended.
        Assert.Equal("http://127.0.0.1:5080/cdn/V2Bundles56/", GameData.instance.getBundleLocation());
        Assert.Equal("http://127.0.0.1:5080/share/", GameData.instance.getShareLocation());
        GameData.instance.SetAppSettings(new AppData { BundleLocation = "http://127.0.0.1:5081/cdn/V2Bundles56/", ShareLocation = "x/" });
        Assert.Equal("http://127.0.0.1:5081/cdn/V2Bundles56/", GameData.instance.getBundleLocation());
        // The app record's value is returned as it stands, so "x/" is not joined to the server
        // address.
        Assert.Equal("x/", GameData.instance.getShareLocation());
    }

    [Fact]
    public void The_first_holder_stays_the_instance()
    {
        var first = new GameData();
        // Constructing a second holder must not take over the static instance.
        _ = new GameData();
        Assert.Same(first, GameData.instance);
    }

    [Fact]
    public void Promotions_are_matched_exactly()
    {
        GameData.instance.setFlexSettings(RecordJson.Parse<FlexData>("""{"promotions":["rotateFree","SortFree"],"events":["puzHunt"]}"""));
        Assert.True(GameData.instance.checkPromotion("rotateFree"));
        // Case counts in both directions: "RotateFree" misses "rotateFree", and "sortFree" misses
        // "SortFree".
        Assert.False(GameData.instance.checkPromotion("RotateFree"));
        Assert.False(GameData.instance.checkPromotion("sortFree"));
        Assert.True(GameData.instance.CheckForEvent("puzHunt"));
        Assert.False(GameData.instance.CheckForEvent("puzAdventure"));
    }

    [Theory]
    [InlineData(9, 9)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(13, 1)]
    public void The_earliest_map_month_is_a_month_of_2016(int minDate, int month)
    {
        var startup = new RecordingStartup(new DateTime(2018, 3, 7));
        _host.World.Services.Install<IStartupArea>(startup);
        // A minDate outside 1 to 12, here 0 and 13, gives January; 9 gives 2016-09-01. The result
        // is read from the installed start-up area, not from a return value.
        GameData.instance.setFlexSettings(new FlexData { minDate = minDate });
        GameData.instance.getLastOpenDate();
        Assert.Equal(new DateTime(2016, month, 1), startup.minDate);
        Assert.Equal($"2016-{month:00}", MapData.NameOf(startup.minDate));
    }

    [Fact]
    public void The_switches_come_from_the_account_when_the_load_starts()
    {
        // The two switches differ, so a load that mixed up music and sound would fail.
        PlayerData.myAccountData = new AccountData { musicActive = false, soundActive = true };
        GameData.instance.loadAppData();
        Assert.False(GameData.instance.MusicActive);
        Assert.True(GameData.instance.SFXActive);
    }
}
