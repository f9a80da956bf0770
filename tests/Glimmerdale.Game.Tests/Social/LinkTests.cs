using System.Net;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;
using static Glimmerdale.Game.Tests.Social.SocialKit;

namespace Glimmerdale.Game.Tests.Social;

/// <summary>The map's link of a signed-in player to the social platform, step by step against the real services.</summary>
public sealed class LinkTests
{
    /// <summary>
    /// Puts the world in the state of an email player on the map. It must run before StartLink,
    /// since the link reaches the rewards and the map through the installed services and the scene
    /// recorder hears only later loads.
    /// </summary>
    private static (CountingRewards Rewards, LinkWatchingMap Map, List<string> Loaded) OnTheMap(BackendFixture f)
    {
        var world = f.Host.World;
        var rewards = new CountingRewards();
        var map = new LinkWatchingMap();
        world.Services.Install<IRewardsArea>(rewards);
        world.Services.Install<IMapArea>(map);
        var loaded = new List<string>();
        // Both scenes a link can end in are registered as a single empty object, so a test sees
        // which one was loaded without building the real scene.
        foreach (var scene in new[] { GameAreas.MapSceneName, LinkToFacebook.StartupSceneName })
            world.Scenes.Register(scene, w => new GameObject(w, scene));
        world.Scenes.SceneLoaded += loaded.Add;
        // Both preferences start as Email, so a finished link shows as FB and a stopped one as
        // Email again.
        world.Platform.Preferences.SetString("FbLogin", "Email");
        world.Platform.Preferences.SetString("LoginVersion", "Email");
        return (rewards, map, loaded);
    }

    /// <summary>
    /// The area is looked up on each call because a scene change replaces the link, and a kept
    /// reference could point at the old one.
    /// </summary>
    private static void StartLink(BackendFixture f) => f.Run(() => f.Host.World.Area<ISocialLink>().stepThroughLink());

    [Fact]
    public async Task A_fresh_player_links_from_the_map_and_comes_back_as_a_social_player_with_the_demo_friends()
    {
        await using var f = await BackendFixture.StartAsync();
        var playerId = f.SignInNewPlayer();
        var (rewards, map, loaded) = OnTheMap(f);
        // Capturing starts before the link does, so the later check that neither the token nor the
        // password was logged covers the whole run.
        using var log = Log.Capture();
        var (name, socialId, _) = MakeAccount(f, "Iris", "Vale");

        StartLink(f);
        SignInWith(f, name, Password);
        f.RunUntil(() => loaded.Count > 0, "the map afresh");

        Assert.Equal([GameAreas.MapSceneName], loaded);
        // The scene change took the link with it: the fresh map starts a fresh one.
        Assert.Equal("Facebook", f.Host.World.Area<ISocialLink>().currentStep);
        var prefs = f.Host.World.Platform.Preferences;
        Assert.Equal(("FB", "FB"), (prefs.GetString("LoginVersion"), prefs.GetString("FbLogin")));
        // A finished link starts the rewards countdown once and never tells the map that it
        // stopped.
        Assert.Equal(1, rewards.Countdowns);
        Assert.Equal(0, map.Stops);
        Assert.Contains("Facebook linked to playfab correctly", log.Texts);

        // The demo friends' ids, in the platform's order.
        Assert.Equal(6, PlayerData.myFriendIds!.Length);
        Assert.Equal(PlayerData.myFBPlayerData.friends!.data!.Select(d => d.id), PlayerData.myFriendIds);
        Assert.Equal(socialId, PlayerData.myFBPlayerData.id);

        // The same game account now answers to the social token, the leaderboard has a session, and the public
        // identity is stored.
        var token = SocialPlatform.Credentials.Current!.AccessToken;
        // With CreateAccount false the login cannot make a new account, so getting the player's
        // own id back proves that the link was stored on the server.
        var login = f.Post("/Client/LoginWithFacebook", new JsonObject { ["AccessToken"] = token, ["CreateAccount"] = false });
        Assert.Equal(playerId, login["data"]!["PlayFabId"]!.GetValue<string>());
        Assert.NotNull(f.Session.SocialSessionId);
        // The identity is written separately from the scene change, so it may still be on its way
        // when the map loads.
        f.RunUntil(() => f.GetUserData("fbinfo") is not null, "the public identity");
        Assert.Equal("**" + socialId + "--Iris--Vale**", f.GetUserData("fbinfo"));

        Assert.DoesNotContain(log.Texts, t => t.Contains(token, StringComparison.Ordinal) || t.Contains(Password, StringComparison.Ordinal));
        var prefsFile = await File.ReadAllTextAsync(Path.Combine(f.Host.World.Platform.Folders!.Preferences, "preferences.json"));
        Assert.DoesNotContain(token, prefsFile, StringComparison.Ordinal);
        Assert.DoesNotContain(Password, prefsFile, StringComparison.Ordinal);

        // The token is kept in protected storage, encrypted, and the next run finds it there.
        var folder = f.Host.World.Platform.Folders!.Preferences;
        var stored = await File.ReadAllBytesAsync(Path.Combine(folder, CredentialStore.StoreFileName));
        Assert.DoesNotContain(token, System.Text.Encoding.UTF8.GetString(stored), StringComparison.Ordinal);
        // A new store on the same folder has nothing in memory, so the token it returns must have
        // come from the file, as it would on the next run.
        Assert.Equal(new SocialToken(token, socialId), new SocialCredentials(new CredentialStore(folder)).Current);
    }

    [Fact]
    public async Task A_backend_link_that_keeps_failing_is_tried_seven_times_then_reports_116()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        var (_, map, loaded) = OnTheMap(f);
        // The handler counts requests by path and lets its Rule answer them. A null from the rule
        // sends the request on to the real server, so the sign-in still works while the link call
        // is refused.
        var handler = Intercept(f);
        // The backend refuses every link, as it would a token it cannot check.
        handler.Rule = r => r.RequestUri!.AbsolutePath == "/Client/LinkFacebookAccount"
            ? Envelope(HttpStatusCode.BadRequest, "InvalidFacebookToken", 1013)
            : null;
        var (name, _, _) = MakeAccount(f);
        StartLink(f);
        SignInWith(f, name, Password);
        f.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the link's error");
        var link = LinkToFacebook.For(f.Host.World);

        Assert.Equal(7, handler.Count("/Client/LinkFacebookAccount"));
        var error = Assert.Single(ErrorManager.RaisedErrors);
        Assert.Equal("116", error.Code);
        // Only the start is compared. The backend's error name follows the fixed text directly,
        // without a space.
        Assert.StartsWith("Failed to link PlayFab and Facebook accountInvalidFacebookToken---", error.Message, StringComparison.Ordinal);
        Assert.Equal("Playfab", link.currentStep);
        Assert.Equal(1, map.Stops);
        Assert.Equal("Email", f.Host.World.Platform.Preferences.GetString("LoginVersion"));
        // The game runs on for a while before counting again, to show that no eighth try follows
        // and that the leaderboard step is never reached.
        f.Settle();
        Assert.Empty(loaded);
        Assert.Equal(7, handler.Count("/Client/LinkFacebookAccount"));
        Assert.Equal(0, handler.Count("/social-lb/authenticate"));
    }

    [Fact]
    public async Task A_social_identity_that_already_has_an_account_signs_in_to_that_account_and_loads_it_through_the_start_up()
    {
        await using var f = await BackendFixture.StartAsync();
        var owner = f.SignInNewPlayer();
        var (_, socialId, token) = MakeAccount(f);
        // The first player takes the social identity, and the second sign-in then makes a
        // different account current. The link below therefore meets an identity that belongs to
        // someone else.
        Assert.Equal(200, f.Wire("LinkFacebookAccount", new JsonObject { ["AccessToken"] = token })["code"]!.GetValue<int>());
        var newcomer = f.SignInNewPlayer();
        Assert.NotEqual(owner, newcomer);
        var (_, map, loaded) = OnTheMap(f);
        var handler = Intercept(f);
        // With a token already kept, the link needs no sign-in dialog, so none is answered in this
        // test.
        f.Run(() => SocialPlatform.Credentials.Keep(new SocialToken(token, socialId)));

        StartLink(f);
        f.RunUntil(() => loaded.Count > 0, "the next scene");

        Assert.Equal(1, handler.Count("/Client/LinkFacebookAccount"));
        Assert.Equal(1, handler.Count("/Client/LoginWithFacebook"));
        // The session has moved from the newcomer to the owner. That is why the start-up scene is
        // loaded and not the map: another account's data has to be read.
        Assert.Equal(owner, f.Session.PlayFabId);
        Assert.True(LinkToFacebook.instance is null || LinkToFacebook.instance.IsDestroyed);
        Assert.Equal([LinkToFacebook.StartupSceneName], loaded);
        Assert.Equal("FB", f.Host.World.Platform.Preferences.GetString("FbLogin"));
        Assert.Empty(ErrorManager.RaisedErrors);
        Assert.Equal(0, map.Stops);
    }

    [Fact]
    public async Task A_social_leaderboard_that_refuses_shows_a_way_to_try_again_and_the_link_goes_on_from_that_step()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        var (rewards, map, loaded) = OnTheMap(f);
        var handler = Intercept(f);
        var refusals = 2;
        // The path is tested first, so only leaderboard calls use up a refusal. With 2 to start,
        // the first two calls get a 503 and the third goes through.
        handler.Rule = r => r.RequestUri!.AbsolutePath == "/social-lb/authenticate" && refusals-- > 0
            ? new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("{\"status\":503,\"reason_code\":0,\"status_message\":\"down\"}") }
            : null;
        var (name, _, _) = MakeAccount(f);
        StartLink(f);
        SignInWith(f, name, Password);

        // Leaving it for now lets the map go on; the link waits at the same step.
        var notice = WaitFor(f, () => RetryNotice.Find(f.Host.World), "the retry notice");
        ClickOn(f, notice.laterBtn.GameObject);
        Assert.Equal(1, map.Stops);
        // HL is the leaderboard step. Staying there lets the next StartLink carry on without
        // signing in or linking again.
        Assert.Equal("HL", f.Host.World.Area<ISocialLink>().currentStep);

        StartLink(f);
        notice = WaitFor(f, () => RetryNotice.Find(f.Host.World), "the retry notice again");
        ClickOn(f, notice.retryBtn.GameObject);
        f.RunUntil(() => loaded.Count > 0, "the map afresh");

        // One call before leaving, one on coming back and one from the retry button make three,
        // while the account link was needed once.
        Assert.Equal(3, handler.Count("/social-lb/authenticate"));
        Assert.Equal(1, handler.Count("/Client/LinkFacebookAccount"));
        Assert.Equal(1, rewards.Countdowns);
        Assert.Equal([GameAreas.MapSceneName], loaded);
        Assert.Empty(ErrorManager.RaisedErrors);
    }

    [Fact]
    public async Task A_cancelled_sign_in_stops_the_link_and_the_player_stays_an_email_player()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        var (_, map, loaded) = OnTheMap(f);
        StartLink(f);
        var dialog = WaitForDialog(f);
        // The preference already says FB while the dialog is open, so cancelling has to put Email
        // back and not merely leave it alone.
        Assert.Equal("FB", f.Host.World.Platform.Preferences.GetString("LoginVersion"));
        ClickOn(f, dialog.signInCard.Find("cancelBtn")!);
        f.RunUntil(() => map.Stops == 1, "the map told");

        Assert.Equal("Facebook", f.Host.World.Area<ISocialLink>().currentStep);
        Assert.Equal("Email", f.Host.World.Platform.Preferences.GetString("LoginVersion"));
        Assert.Empty(loaded);
        Assert.Equal(1, f.Host.World.Time.TimeScale);
    }
}
