/*
 * Plays sign-ins through the start-up screen against a test server and checks which account, error
 * code or request count comes out. Each test first puts the server settings, the remembered keys
 * or a social client in place, and only then opens the start-up, whose route depends on them. From
 * there clicks drive the screen and RunUntil waits for a visible result. Where a failure is
 * wanted, the fixture's gate answers in the server's place for one named operation, and the other
 * requests still reach the real server.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>The sign-in's retries, fallbacks, error codes and moves, each held by what the player or the server ends up with.</summary>
public class SignInRulesTests
{
    /// <summary>Signs in as "fb:ID:First:Last", which the test server's token check takes as that identity.</summary>
    private sealed class SignedInPlatform(string id, string first, string last) : ISocialSignIn
    {
        /// <summary>
        /// Built from the same values that SignIn hands over, so a test can present the identity to
        /// the server itself and learn which account holds it.
        /// </summary>
        public string Token => $"fb:{id}:{first}:{last}";
        /// <summary>
        /// Calls back at once, so the start-up never has to wait for the client to become ready.
        /// </summary>
        public void StartClient(Action ready) => ready();

        public void SignIn(Action<SocialSignInResult> done)
        {
            // The profile is static state shared with the game. It is filled before done runs, so
            // that whatever the callback starts finds it in place.
            PlayerData.myFBPlayerData = new FBPlayerData { id = id, first_name = first, last_name = last, email = id + "@example.com" };
            done(new SocialSignInResult(true, id, Token));
        }
    }

    /// <summary>
    /// Builds an error answer with a JSON body, unlike the gate's Fail, which gives a bare 500.
    /// "code" repeats the HTTP status and "errorCode" carries the service's own number: BadRequest
    /// with 1009 gives code 400, status "BadRequest" and errorCode 1009.
    /// </summary>
    private static HttpResponseMessage Refusal(HttpStatusCode status, string error, int code) =>
        new(status)
        {
            Content = new StringContent(
                new JsonObject { ["code"] = (int)status, ["status"] = status.ToString(), ["error"] = error, ["errorCode"] = code, ["errorMessage"] = error }
                    .ToJsonString(), Encoding.UTF8, "application/json"),
        };

    /// <summary>
    /// The added slash makes the whole last path segment match, so a longer operation name that
    /// merely ends in the same letters is not caught. The query is not part of AbsolutePath and
    /// plays no role.
    /// </summary>
    private static bool Is(Uri u, string operation) => u.AbsolutePath.EndsWith("/" + operation, StringComparison.Ordinal);

    /// <summary>An e-mail player remembered on this device, whose account is on the server.</summary>
    private static void RememberEmailPlayer(BackendFixture f, string email, string password)
    {
        f.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync(email, password, email.Replace("@", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal)), "registration");
        var platform = f.Host.World.Platform;
        // Both keys must say e-mail along with a stored pair, so that the next start-up opens the
        // e-mail dialog already filled in and btnSubmit can be pressed without typing.
        platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.FbLoginKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.EmailKey, email);
        platform.Credentials.Set(LoginManager.PasswordKey, password);
    }

    /// <summary>
    /// Asks the server directly which account an identity belongs to. CreateAccount is true, so an
    /// identity nobody holds gets a new account instead of an error; a test must therefore compare
    /// the returned id with one it already knows.
    /// </summary>
    private static string SignInWithToken(BackendFixture f, string token) =>
        f.Post("/Client/LoginWithFacebook", new JsonObject { ["AccessToken"] = token, ["CreateAccount"] = true })["data"]!["PlayFabId"]!.GetValue<string>();

    [Fact]
    public async Task A_guest_choosing_the_social_platform_moves_the_same_account_to_it()
    {
        await using var f = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        var platform = new SignedInPlatform("5151", "Hal", "Ode");
        f.Host.World.Services.Install<ISocialSignIn>(platform);
        var prefs = f.Host.World.Platform.Preferences;
        // The account is made under the same device id that is then stored as the guest's, so the
        // start-up treats this player as the returning guest.
        var guest = f.SignInNewPlayer("guest-device");
        prefs.SetString(LoginManager.AnonIdKey, "guest-device");
        prefs.SetString(LoginManager.LoginVersionKey, LoginManager.Anon);
        prefs.SetString(LoginManager.FbLoginKey, LoginManager.Anon);

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.anonWarning.ActiveInHierarchy, "the guest warning");
        // Going back from the warning leads to the sign-in choice while the guest is still the
        // remembered player. That is what makes the social button a move of the account and not a
        // fresh start.
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnBack")!);
        f.ClickOn("btnFacebook");
        f.RunToMap();

        // An unchanged id shows that no second account was made on the way.
        Assert.Equal(guest, login.playFabID);
        Assert.Equal(LoginManager.Facebook, prefs.GetString(LoginManager.LoginVersionKey));
        // The platform identity now signs in to the guest's own account, with its coins and months.
        Assert.Equal(guest, SignInWithToken(f, platform.Token));
    }

    [Fact]
    public async Task An_e_mail_players_link_is_tried_seven_times_then_reports_116()
    {
        await using var f = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        f.Host.World.Services.Install<ISocialSignIn>(new SignedInPlatform("7171", "Jo", "Lee"));
        RememberEmailPlayer(f, "jo@example.com", "jo-password");
        var gate = f.Gate();
        // The gate answers 500 before the request reaches the server, so the link is never made
        // and each retry meets the same failure.
        gate.Fail = u => Is(u, "LinkFacebookAccount");

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        f.ClickOn("btnLinkFacebook");
        f.RunUntil(() => ErrorManager.RaisedErrors.Any(e => e.Code == "116"), "the link's error");
        // The first attempt is not a retry, hence the one added to the limit.
        Assert.Equal(PlayFabDataCalls.MaxRetryAttempt + 1, f.Count("LinkFacebookAccount"));
    }

    [Fact]
    public async Task A_link_to_an_identity_another_account_holds_signs_in_to_that_account()
    {
        await using var f = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        var platform = new SignedInPlatform("8181", "Kim", "Moe");
        f.Host.World.Services.Install<ISocialSignIn>(platform);
        // Signing in with the token first gives the identity an account of its own, so the later
        // link from the e-mail account must collide with it.
        var holder = SignInWithToken(f, platform.Token);
        RememberEmailPlayer(f, "kim@example.com", "kim-password");

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        f.ClickOn("btnLinkFacebook");
        f.RunToMap();
        // A link refused because the identity is taken is not retried, unlike the server failures
        // in the test above.
        Assert.Equal(1, f.Count("LinkFacebookAccount"));
        // The player ends up in the identity's account, not in the e-mail account the dialog was
        // opened for.
        Assert.Equal(holder, login.playFabID);
        Assert.DoesNotContain(ErrorManager.RaisedErrors, e => e.Code == "116");
    }

    [Fact]
    public async Task A_registration_the_server_refuses_reports_112()
    {
        await using var f = await BackendFixture.StartAsync();
        var gate = f.Gate();
        // Null lets a request through, so only the registration is refused.
        gate.Replace = u => Is(u, "RegisterPlayFabUser") ? Refusal(HttpStatusCode.BadRequest, "UsernameNotAvailable", 1009) : null;
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnEmail");
        // With nothing remembered, the e-mail button opens the dialog for a new player, so
        // submitting registers instead of signing in.
        Assert.True(login.registerNewUser);
        f.TypeInto("emailField", "lu@example.com");
        f.TypeInto("passwordField", "lu-password");
        f.ClickOn("btnSubmit");
        f.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the registration's error");
        // Single checks the code and also that the refusal raised just one error.
        Assert.Equal("112", ErrorManager.RaisedErrors.Single().Code);
    }

    [Fact]
    public async Task An_e_mail_sign_in_that_keeps_failing_is_sent_seven_times_then_reports_113()
    {
        await using var f = await BackendFixture.StartAsync();
        RememberEmailPlayer(f, "mo@example.com", "mo-password");
        var gate = f.Gate();
        gate.Fail = u => Is(u, "LoginWithEmailAddress");
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        f.ClickOn("btnSubmit");
        f.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the sign-in's error");
        Assert.Equal("113", ErrorManager.RaisedErrors.Single().Code);
        Assert.Equal(PlayFabDataCalls.MaxRetryAttempt + 1, f.Count("LoginWithEmailAddress"));
    }

    [Fact]
    public async Task The_start_ups_remote_values_follow_each_notice_of_the_service_for_the_whole_run()
    {
        // The lambda below captures these variables, not their values, so assigning them later
        // changes what its next run puts into the settings.
        var (android, ios, ad) = ("1.0.0", "1.0.0", false);
        await using var f = await BackendFixture.StartAsync(configure: s => s.PostConfigure<ServerSettings>(o =>
            (o.RemoteSettings.AndroidVer, o.RemoteSettings.iOSVer, o.RemoteSettings.DisplayAd) = (android, ios, ad)));
        var login = f.OpenStartup();
        f.RunUntil(() => login.AndroidVer == "1.0.0", "the first report");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();

        (android, ios, ad) = ("1.1.0", "1.2.0", true);
        var frame = f.Host.FrameSeconds;
        // Longer frames let the wait for the notice pass in fewer steps. The old length is put
        // back before the test goes on.
        f.Host.FrameSeconds = 0.5f;
        // One second beyond the interval, so the notice falls inside the advance and not on its
        // edge.
        f.Host.Advance(Glimmerdale.Game.Platform.RemoteSettingsClient.NoticeSeconds + 1);
        f.Host.FrameSeconds = frame;
        f.RunUntil(() => login.AndroidVer == "1.1.0", "the values of the service's notice");
        // Only the Android version was waited for. The other two are read straight away, so they
        // have to arrive with the same notice.
        Assert.Equal(("1.2.0", true), (login.iOSVer, login.DisplayAd));
    }

    [Fact]
    public async Task An_app_older_than_the_app_settings_stops_at_the_update_notice_when_the_remote_settings_said_nothing()
    {
        await using var f = await BackendFixture.StartAsync(configure: s => s.PostConfigure<ServerSettings>(o => o.RemoteSettings.AndroidVer = ""));
        f.Host.World.Platform.AppVersion = "0.9.0";
        var login = f.OpenStartup();
        // Reaching the choice shows that the remote settings did not stop this app. The notice can
        // only come later, once the guest has signed in.
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunUntil(() => login.screen.updateNotice.ActiveInHierarchy, "the update notice");
        f.Settle();
        // The settling before this gives a wrongly requested map time to show. The state is "done"
        // even so: the start-up has ended at the notice.
        Assert.False(login.MapRequested);
        Assert.Equal("done", login.currentState);
    }
}
