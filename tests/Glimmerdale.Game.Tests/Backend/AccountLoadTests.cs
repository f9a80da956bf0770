/*
 * Exercises the loading and saving of player records by running the game's static PlayerData and
 * PlayFabDataCalls against a real loopback server. Each test starts its own fixture and signs a
 * player in first, because both the game's calls and the fixture's wire helpers use that session's
 * ticket. Game calls are started with game.Run and finish only while frames run, so a wait on a
 * visible result comes before the assertions. Stored values are then checked from both ends: the
 * game's player state and the server's user data.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Player;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>The account load against the real server: new players, returning players and the coin migration.</summary>
public class AccountLoadTests
{
    private static void LoadAccount(BackendFixture game)
    {
        // The count is taken before the call so that a second load in the same test waits for its
        // own message, not the first one's. A load that fails sends no message, so this helper
        // suits only loads expected to succeed.
        var before = game.Startup.Messages.Count;
        game.Run(PlayerData.loadAccountData);
        game.RunUntil(() => game.Startup.Messages.Count > before, "the account load");
    }

    [Fact]
    public async Task A_new_player_starts_from_the_template_without_a_save()
    {
        await using var game = await BackendFixture.StartAsync();
        var analytics = new RecordingAnalytics();
        // The recorder goes in before sign-in and load, so the single-event check below covers
        // both.
        game.Host.World.Services.Install<IAnalytics>(analytics);
        game.SignInNewPlayer();

        LoadAccount(game);
        // The extra frames give a duplicate message or event time to arrive before the exact
        // counts are checked.
        game.Settle();

        Assert.Equal(["success"], game.Startup.Messages);
        Assert.True(game.Startup.newUser);
        var account = PlayerData.myAccountData!;
        // The fixture's day is 15 March 2017: the map name pads the month to two digits, the login
        // date does not.
        Assert.Equal("2017-03", account.lastMap);
        Assert.Equal("2017-3-15", account.lastLoginDate);
        Assert.Empty(account.prompts);
        Assert.Equal(0, PlayerData.myAdViews!.adViews);
        Assert.Empty(PlayerData.myAdViews.adTimes);
        Assert.False(PlayerData.isTester);
        var (name, _, parameters) = Assert.Single(analytics.AppEvents);
        Assert.Equal("fb_mobile_complete_registration", name);
        Assert.Equal("Anonymous", parameters!["fb_registration_method"]);
        // The start-up saves the new record later, with its first prompt.
        Assert.Null(game.GetUserData("AccountInfo"));
    }

    [Fact]
    public async Task A_returning_player_gets_every_stored_value_and_old_coins_move_into_the_currency_once()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var stored = AccountTemplate.NewAccount();
        // These 25 coins are what the migration has to move: they must end up in the server's
        // balance, with 0 left in the record.
        stored.coins = 25;
        stored.prompts.Add("tutorial");
        stored.sunBesTime = 75;
        game.PutUserData("AccountInfo", RecordJson.ToIndented(stored));
        // The ad times are left out on purpose: the load must still give an empty list, not null.
        game.PutUserData("AdInfo", """{"adViews":1}""");
        // The text is month first, so it must read as 7 March, not 3 July.
        game.PutUserData("DailyCoin", "3/7/2018");
        game.PutUserData("MonthsDone", """["2016-10","2017-01"]""");
        var display = new RecordingCoinDisplay();
        CoinDisplays.Register("map", display);

        LoadAccount(game);
        // The load's message does not show that the coins have moved, so the balance gets a wait
        // of its own.
        game.RunUntil(() => PlayerData.currentBalance == 25, "the migrated balance");
        game.Settle();

        Assert.False(game.Startup.newUser);
        Assert.Equal(["tutorial"], PlayerData.myAccountData!.prompts);
        Assert.Equal(75, PlayerData.myAccountData.sunBesTime);
        Assert.Equal(0, PlayerData.myAccountData.coins);
        Assert.Equal(1, PlayerData.myAdViews!.adViews);
        Assert.Empty(PlayerData.myAdViews.adTimes);
        Assert.Equal(new DateTime(2018, 3, 7), PlayerData.DailyCoin);
        Assert.Equal(["2016-10", "2017-01"], PlayerData.monthsCompleted);
        Assert.Equal(25, game.ServerBalance());
        Assert.Equal(0, RecordJson.Parse<AccountData>(game.GetUserData("AccountInfo")!).coins);
        // The moved coins reach the counter once, as the server's balance.
        Assert.Equal([25], display.Shown);
        Assert.Single(game.Requests, r => r.AbsolutePath == "/Client/MigrateAccountCoins");

        // The next run finds no coins in the record and only reads the balance; a record written back with its
        // old coins is zeroed without paying again.
        game.PutUserData("AccountInfo", RecordJson.ToIndented(stored));
        // Record and balance are cleared so that the wait below cannot be met by what the first
        // load left behind.
        GameState.Current.Player.myAccountData = null;
        PlayerData.currentBalance = 0;
        LoadAccount(game);
        // The stored record again holds 25 coins, so zero here shows the migration ran again,
        // while a balance of 25 rather than 50 shows it paid nothing.
        game.RunUntil(() => PlayerData.currentBalance == 25 && PlayerData.myAccountData!.coins == 0, "the second load");
        Assert.Equal(25, game.ServerBalance());
        Assert.Equal(0, RecordJson.Parse<AccountData>(game.GetUserData("AccountInfo")!).coins);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("yes", false)]
    public async Task Only_the_exact_text_true_makes_a_tester(string value, bool tester)
    {
        await using var game = await BackendFixture.StartAsync();
        var id = game.SignInNewPlayer();
        // The flag is written straight into the server's database under the player's id, not
        // through the client's call.
        game.OperatorPutUserData(id, "Tester", value);

        LoadAccount(game);

        Assert.Equal(tester, PlayerData.isTester);
    }

    [Fact]
    public async Task A_stored_account_that_does_not_read_fails_the_load()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        // Coins are a number in the record, so this text makes the whole account unreadable.
        game.PutUserData("AccountInfo", """{"coins":"lots"}""");

        // Started directly, since LoadAccount would wait for a start-up message that this load
        // never sends.
        game.Run(PlayerData.loadAccountData);
        game.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the account error");

        Assert.Equal("100", ErrorManager.errorCode);
        // Only the game's own requests are counted; the fixture's reads and writes use a separate
        // HTTP client.
        Assert.Equal(7, game.Requests.Count(r => r.AbsolutePath == "/Client/GetUserData"));
        Assert.Empty(game.Startup.Messages);
        Assert.Null(PlayerData.myAccountData);
    }

    [Fact]
    public async Task Saves_land_whole_and_log_their_line()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        using var log = Log.Capture();
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.myAccountData.prompts.Add("LBUpdate");
        // The half second shows that fractions survive: 500 ms is stored as "00.5".
        PlayerData.myAdViews = new AdData { adViews = 1, adTimes = [new DateTime(2017, 3, 15, 9, 0, 0, 500)] };
        PlayerData.monthsCompleted = ["2017-02"];
        PlayerData.bonusPlayed = ["Noah Ark"];
        PlayerData.DailyCoin = new DateTime(2017, 3, 15);

        // All five saves start in one main-thread action with no wait between them, so none may
        // disturb another's key.
        game.Run(() =>
        {
            PlayerData.saveAccountInfo();
            PlayerData.saveAdData();
            PlayerData.SaveDailyCoin();
            PlayFabDataCalls.setMonthsDone();
            PlayFabDataCalls.setBonusPuzzlesPlayed();
        });
        string[] lines = ["Successful Upload account data", "Successful Upload", "Successful Upload of daily coin earned",
            "Successful months Upload", "Successful bonus Upload"];
        // The server's data is read only after every save has logged its success; earlier, a key
        // could still be missing.
        game.RunUntil(() => lines.All(log.Contains), "five saves");

        Assert.Equal(RecordJson.ToIndented(PlayerData.myAccountData), game.GetUserData("AccountInfo"));
        Assert.Equal("{\n  \"adViews\": 1,\n  \"adTimes\": [\n    \"2017-03-15T09:00:00.5\"\n  ]\n}", game.GetUserData("AdInfo"));
        Assert.Equal("3/15/2017", game.GetUserData("DailyCoin"));
        Assert.Equal("""["2017-02"]""", game.GetUserData("MonthsDone"));
        Assert.Equal("""["Noah Ark"]""", game.GetUserData("bonusPuz"));

        // What was saved reads back into the player state.
        PlayerData.monthsCompleted = [];
        // With the state emptied, the values waited for below can only come from the server.
        PlayerData.bonusPlayed = [];
        PlayerData.DailyCoin = default;
        game.Run(() =>
        {
            PlayFabDataCalls.getMonthsDone(0);
            PlayFabDataCalls.getBonusPuzzlesPlayed(0);
            PlayerData.LoadDailyCoin();
        });
        game.RunUntil(() => PlayerData.monthsCompleted.Count == 1 && PlayerData.bonusPlayed.Count == 1 && PlayerData.DailyCoin != default,
            "the reads");
        Assert.Equal(new DateTime(2017, 3, 15), PlayerData.DailyCoin);
    }

    [Fact]
    public async Task The_social_identity_is_public_for_other_players_scripts()
    {
        await using var game = await BackendFixture.StartAsync();
        var id = game.SignInNewPlayer();
        // The server answers only an identity its platform linked to the player.
        var (_, socialId, token) = Glimmerdale.Game.Tests.Social.SocialKit.MakeAccount(game, "Ann", "Baker");
        Assert.True(game.Await(() => PlayFabDataCalls.LinkFacebookAccountAsync(token), "the link").Ok);
        PlayerData.myFBPlayerData = new FBPlayerData { id = socialId, first_name = "Ann", last_name = "Baker" };
        game.Run(() => PlayFabDataCalls.RegisterFbInfo(0));
        game.RunUntil(() => game.GetUserData("fbinfo") is not null, "the identity");
        Assert.Equal($"**{socialId}--Ann--Baker**", game.GetUserData("fbinfo"));

        // Another player resolves it through the cloud script, as the tournament screen does.
        var tournament = new RecordingTournament();
        game.Host.World.Services.Install<ITournamentArea>(tournament);
        // An empty scene is enough, because the answer goes to the tournament recorder installed
        // above.
        game.Host.World.Scenes.Register("MapScene", _ => { });
        game.Host.LoadScene("MapScene");
        // This replaces the session, so the lookup runs with the second player's ticket while id
        // still names the first.
        game.SignInNewPlayer();
        game.Run(() => PlayFabDataCalls.getUserFbId(id));
        game.RunUntil(() => tournament.FriendPictures.Count > 0, "the friend's identity");
        // The identity arrives without the asterisks that surround it in storage.
        Assert.Equal([$"{socialId}--Ann--Baker"], tournament.FriendPictures);
    }
}
