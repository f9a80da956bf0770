/*
 * Plays the sign-in screen through clicks and typed text against a started backend fixture,
 * covering moves between account kinds, failures and the return from the board. A test first
 * writes the preferences and credentials an earlier visit would have left, because these decide
 * which dialog the start-up shows, and then opens the start-up. From there it waits for a dialog,
 * notice or error, acts on it, and either runs on to the map or checks where currentState stopped.
 * Request counts show which steps reached the server, and how often they were tried. Errors are
 * read from the static ErrorManager.RaisedErrors.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>The sign-in screen's other ways: a guest moving to e-mail, a changed password, recovery, and back from the board.</summary>
public class AccountPathTests
{
    /// <summary>
    /// Parts of the e-mail dialog that belong to an ordinary sign-in. They are expected to be
    /// hidden while a guest account is being moved and visible otherwise.
    /// </summary>
    private static readonly string[] SignInOnly = ["newPlayerLine", "newPlayerToggle", "btnForgot", "btnLinkFacebook"];

    [Fact]
    public async Task A_guest_moves_to_e_mail_and_keeps_the_same_account()
    {
        await using var f = await BackendFixture.StartAsync();
        var prefs = f.Host.World.Platform.Preferences;
        // Keeps the account's id, which the checks below compare with the id after the guest
        // sign-in and after the move.
        var guest = f.SignInNewPlayer("guest-device");
        // The stored id has to equal the device id registered above, or the start-up would sign in
        // to a different account and the comparison with guest would fail.
        prefs.SetString(LoginManager.AnonIdKey, "guest-device");
        prefs.SetString(LoginManager.LoginVersionKey, LoginManager.Anon);
        prefs.SetString(LoginManager.FbLoginKey, LoginManager.Anon);

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.anonWarning.ActiveInHierarchy, "the guest warning");
        // Going back from the warning returns to the sign-in choice, where the guest can pick
        // e-mail instead of carrying on as a guest.
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnBack")!);
        f.ClickOn("btnEmail");
        // Signed in as the guest first, the e-mail dialog opens for the move.
        f.RunUntil(() => login.screen.emailDialog.ActiveInHierarchy, "the dialog for the move");
        Assert.Equal((true, LoginManager.Email), (login.linkAnonAccount, login.switchAnonTo));
        // The guest is already signed in at this point, before any address is typed, so the
        // address can be added to that account.
        Assert.Equal(guest, login.playFabID);
        // A move keeps the account: making one, recovering one and linking do not apply.
        foreach (var part in SignInOnly) Assert.False(login.screen.emailDialog.FindDeep(part)!.ActiveInHierarchy, part);

        // Closed (Escape is its cross) and chosen again: the same move dialog, the start-up still waiting for it.
        var waitingAt = login.currentState;
        f.Host.PressKey(Engine.Input.Key.Escape);
        Assert.False(login.screen.emailDialog.ActiveInHierarchy);
        Assert.True(login.screen.choice.ActiveInHierarchy);
        f.ClickOn("btnEmail");
        Assert.True(login.screen.emailDialog.ActiveInHierarchy);
        f.Host.Advance(1f);
        Assert.Equal(waitingAt, login.currentState);
        Assert.Equal(LoginManager.Email, login.switchAnonTo);

        f.TypeInto("emailField", "dee@example.com");
        f.TypeInto("passwordField", "short");
        f.ClickOn("btnSubmit");
        // The five-letter password is refused on the screen itself: the message appears and no
        // request is sent.
        Assert.Equal(LoginManager.PasswordLengthMessage, login.screen.errorText.Content);
        Assert.Equal(0, f.Count("AddUsernamePassword"));

        // The refused password is cleared first, so it cannot become part of the new one.
        login.screen.passwordField.Text = "";
        f.TypeInto("passwordField", "dee-password");
        f.ClickOn("btnSubmit");
        f.RunToMap();
        Assert.Equal(1, f.Count("AddUsernamePassword"));
        // Both keys now say e-mail, so the next start no longer treats the player as a guest. The
        // password goes to the credentials store, not to the preferences.
        Assert.Equal((LoginManager.Email, LoginManager.Email), (prefs.GetString(LoginManager.LoginVersionKey), prefs.GetString(LoginManager.FbLoginKey)));
        Assert.Equal("dee-password", f.Host.World.Platform.Credentials.Get(LoginManager.PasswordKey));
        // A separate sign-in with the new pair must return the guest's id, which shows that the
        // address was added to the old account and no second one was made.
        var byEmail = f.Await(() => PlayFabDataCalls.LoginWithEmailAddressAsync("dee@example.com", "dee-password"), "e-mail sign-in");
        Assert.Equal(guest, byEmail.PlayFabId);
        // The move's username is the address without "@" and ".".
        Assert.Equal("deeexamplecom", f.OperatorPlayerColumn(guest, "username"));
    }

    [Fact]
    public async Task A_wrong_password_reports_113_at_once_and_the_corrected_pair_signs_in_and_is_remembered()
    {
        await using var f = await BackendFixture.StartAsync();
        f.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("eve@example.com", "new-password", "EmailUserA9"), "registration");
        var platform = f.Host.World.Platform;
        platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.FbLoginKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.EmailKey, "eve@example.com");
        // The account was registered with "new-password", so the remembered pair is out of date,
        // as after a password change made elsewhere.
        platform.Credentials.Set(LoginManager.PasswordKey, "old-password");

        var tags = new RecordingPushTags();
        // Installed before the start-up opens, so the tag set during sign-in is recorded.
        f.Host.World.Services.Install<Glimmerdale.Game.Areas.IPushTags>(tags);
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        // No guest account is being moved here, so the parts for a new player, recovery and
        // linking are all offered.
        foreach (var part in SignInOnly) Assert.True(login.screen!.emailDialog.FindDeep(part)!.ActiveInHierarchy, part);
        // Nothing is typed before this click: the dialog submits the remembered address and
        // password.
        f.ClickOn("btnSubmit");
        f.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the sign-in error");
        Assert.Equal("113", ErrorManager.RaisedErrors.Single().Code);
        Assert.StartsWith("Error with email login on PlayFab InvalidEmailOrPassword---", ErrorManager.RaisedErrors.Single().Message);
        // A refused pair is final and is tried once, unlike an unavailable service, which is tried
        // seven times in the next test.
        Assert.Equal(1, f.Count("LoginWithEmailAddress"));
        Assert.True(login.screen!.emailDialog.ActiveInHierarchy);

        f.Run(() => ErrorManager.instance!.closePanel());
        login.screen.passwordField.Text = "";
        f.TypeInto("passwordField", "new-password");
        f.ClickOn("btnSubmit");
        f.RunToMap();
        // Typing the password again was enough, since the address was still filled in, and the
        // working password has replaced the old one in the store.
        Assert.Equal("new-password", platform.Credentials.Get(LoginManager.PasswordKey));
        Assert.Equal(LoginManager.Email, tags.Tags["user_type"]);
        Assert.Equal(1, f.Count("RegisterPlayFabUser")); // the test's own, above
    }

    [Fact]
    public async Task Seven_failed_sign_ins_with_the_services_down_say_so_not_that_the_pair_was_wrong()
    {
        await using var f = await BackendFixture.StartAsync();
        f.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("gus@example.com", "gus-password", "EmailUserB2"), "registration");
        var platform = f.Host.World.Platform;
        platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.FbLoginKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.EmailKey, "gus@example.com");
        platform.Credentials.Set(LoginManager.PasswordKey, "gus-password");
        // Answers the e-mail sign-in with 503 and returns null for other requests, which then go
        // through as usual, so the start-up can still reach the dialog.
        f.Gate().Replace = u => u.AbsolutePath.EndsWith("LoginWithEmailAddress", StringComparison.Ordinal)
            ? new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable)
            : null;

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        f.ClickOn("btnSubmit");
        f.RunUntil(() => login.screen!.errorText.GameObject.ActiveSelf, "the sign-in error");
        // All seven attempts met the 503. The pair itself is correct, so the message has to speak
        // of the services, and the dialog stays open for another try.
        Assert.Equal(7, f.Count("LoginWithEmailAddress"));
        Assert.Equal(LoginManager.ServicesDownMessage, login.screen!.errorText.Content);
        Assert.True(login.screen.emailDialog.ActiveInHierarchy);
    }

    [Fact]
    public async Task Password_recovery_tells_the_player_what_happened()
    {
        await using var f = await BackendFixture.StartAsync();
        f.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("fay@example.com", "fay-password", "EmailUserA5"), "registration");
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnEmail");
        (string Email, string Message)[] cases =
        [
            ("", LoginManager.RecoveryEmptyMessage),
            ("nobody@example.com", LoginManager.RecoveryFailedMessage),
            ("fay@example.com", LoginManager.RecoverySentMessage),
        ];
        foreach (var (email, message) in cases)
        {
            login.screen!.emailField.Text = "";
            // Cleared before each case, because the wait below ends on any text and would
            // otherwise accept the previous case's message.
            login.screen.errorText.Content = "";
            if (email.Length > 0) f.TypeInto("emailField", email);
            f.ClickOn("btnForgot");
            f.RunUntil(() => login.screen.errorText.Content.Length > 0, "the recovery answer");
            Assert.Equal(message, login.screen.errorText.Content);
        }
        // Three cases but two requests: the empty address is answered on the screen without asking
        // the server.
        Assert.Equal(2, f.Count("SendAccountRecoveryEmail"));
        // Recovery signs nobody in, so the start-up is still in its first state.
        Assert.Equal("start", login.currentState);
    }

    [Fact]
    public async Task The_map_opens_todays_board_and_the_board_comes_back_to_the_map()
    {
        await using var f = await BackendFixture.StartAsync();
        // Under the fixture's recording map lies the world's own default, which the board reaches once the map is gone.
        f.Map.OnReturn = () => new Glimmerdale.Game.Areas.NoMap(f.Host.World).ReturnToMap();
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        // Nothing is stored from an earlier visit, so the player picks guest play and has to
        // confirm the warning before the sign-in goes on.
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();
        // The first visit after sign-in greets with today's puzzle.
        var map = f.Host.World.FindComponents<ProgressManager>().Single();
        f.RunUntil(() => map.openedDialog is { } d && d == map.dailyPuzzle, "the daily dialog");
        f.Host.Advance(1f);
        f.ClickOn(map.dailyPuzzle.Find("playBtn")!);
        // The board is ready once its bundle loader has finished; the current level is checked
        // after that.
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "today's board");
        // The level's id is the day of the month without a leading zero: on the 7th it is "7".
        Assert.Equal(LoginManager.todaysDate.Day.ToString(System.Globalization.CultureInfo.InvariantCulture), Glimmerdale.Game.Player.PlayerData.currentLevel!.id);

        f.Run(() => f.Host.World.FindComponents<GameManager>().Single().returnToProgress());
        f.RunToMap();
        // Exactly one progress manager shows that the return built a map and left no second one
        // beside it.
        Assert.Single(f.Host.World.FindComponents<ProgressManager>());
        Assert.Equal(MapSceneBuilder.SceneName, f.Host.World.Scenes.ActiveScene);
    }

    [Fact]
    public async Task A_refused_guest_sign_in_reports_130()
    {
        await using var f = await BackendFixture.StartAsync();
        // Longer than any device id the server takes.
        f.Host.World.Platform.Preferences.SetString(LoginManager.AnonIdKey, new string('d', 200));
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the error");
        // Single also checks that the refusal was raised once, not once per attempt.
        var error = ErrorManager.RaisedErrors.Single();
        Assert.Equal("130", error.Code);
        // The code 130 is the game's own, while the message carries the service's answer,
        // InvalidParams, ahead of the dashes.
        Assert.StartsWith("Error with Android anon login InvalidParams---", error.Message);
        Assert.True(ErrorManager.instance!.panel.ActiveInHierarchy);
        // The start-up stops at this state and does not go on without an account.
        Assert.Equal("linkAccounts", login.currentState);
    }

    [Fact]
    public async Task A_server_date_that_never_comes_offers_to_try_again_and_trying_again_goes_on()
    {
        await using var f = await BackendFixture.StartAsync();
        var gate = f.Gate();
        // The gate's function reads this variable at each request, so setting it to false later
        // ends the failures without installing another gate.
        var failDate = true;
        gate.Fail = u => failDate && u.AbsolutePath == "/Client/ExecuteCloudScript";
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunUntil(() => login.screen.retryNotice.ActiveInHierarchy, "the notice");
        Assert.Equal(LoginManager.DateTroubleText, login.screen.retryText.Content);
        // Seven tries are made before the player is shown the notice.
        Assert.Equal(7, f.Count("ExecuteCloudScript"));

        // Has to change before the click, or the new attempt would fail like the earlier ones.
        failDate = false;
        f.ClickOn(login.screen.retryNotice.FindDeep("btnRetry")!);
        f.RunToMap();
        // Seven failed calls and one that worked make 8. The single device sign-in shows that
        // trying again resumes at the date and keeps the session.
        Assert.Equal((8, 1), (f.Count("ExecuteCloudScript"), f.Count("LoginWithAndroidDeviceID")));
    }
}
