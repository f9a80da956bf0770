/*
 * Drives the whole start-up as a player would, from the first screen to the map or a day's board,
 * and checks what was shown, stored and sent. A test prepares preferences, server data or the gate
 * first, opens the start-up, waits for a screen and then clicks on. The map needs two things that
 * run side by side, the loading (canLoadMap) and the month's calendar (calendarLoaded), and
 * several tests delay or break one of them. Request counts show that nothing was sent twice or too
 * early.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>From a fresh data folder to the map, against the real services, through the screen as a player uses it.</summary>
public class StartupJourneyTests
{
    /// <summary>
    /// The state list without its last entry. The guest's journey is compared with it in order, so
    /// adding or moving a state in LoginManager changes what that test expects.
    /// </summary>
    private static readonly string[] StatesToMap = LoginManager.States[..^1];

    [Fact]
    public async Task A_guest_goes_from_nothing_to_the_map_with_one_map_load_and_the_opened_notification()
    {
        await using var f = await BackendFixture.StartAsync();
        var prefs = f.Host.World.Platform.Preferences;
        var mapLoads = 0;
        // Attached before the start-up opens, so a map load at any moment of the run is counted.
        // Other scenes add nothing.
        f.Host.World.Scenes.SceneLoaded += name => mapLoads += name == MapSceneBuilder.SceneName ? 1 : 0;

        var push = Assert.IsType<PushNotificationsStandIn>(f.Host.World.Area<IPushNotifications>());
        // Leaves one shown notification behind, so the later count of zero proves that it was
        // cleared.
        push.NotificationArrived("a reminder shown while the game ran");
        var login = f.OpenStartup(new StartupSettings { OpenedNotification = "bonusPuzzle", PushAppId = "app-7", PushSenderId = "sender-9" });
        var entered = new List<string>();
        // Subscribed before RunUntil drives the start-up, so the first state is recorded as well.
        login.StateEntered += entered.Add;
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.Settle();
        // While the choice is open the push service has not been started and the old notification
        // still stands.
        Assert.Equal((false, 1), (push.Started, push.ShownCount));
        // Nothing is sent to the backend before the player chooses.
        Assert.DoesNotContain(f.Requests, u => u.AbsolutePath.StartsWith("/Client/", StringComparison.Ordinal));
        // Opening the screen alone must not remember a sign-in kind, or the next start would skip
        // the choice.
        Assert.False(prefs.HasKey(LoginManager.LoginVersionKey));

        f.ClickOn("btnAnon");
        Assert.True(login.screen!.anonWarning.ActiveInHierarchy);
        f.ClickOn(login.screen.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();
        f.Settle();

        // Compares order and number, so a state that is skipped, repeated or out of turn fails
        // here.
        Assert.Equal(StatesToMap, entered);
        // The "start" state started the push service with the build's ids and cleared what it had shown.
        Assert.Equal((true, "app-7", "sender-9", 0), (push.Started, push.AppId, push.SenderId, push.ShownCount));
        Assert.Equal(1, mapLoads);
        Assert.Equal(1, f.Count("LoginWithAndroidDeviceID"));
        Assert.Equal((LoginManager.Anon, LoginManager.Anon), (prefs.GetString(LoginManager.LoginVersionKey), prefs.GetString(LoginManager.FbLoginKey)));
        // The id is stored so that a later start can find this guest again even if the device
        // reports another one.
        Assert.Equal(f.Host.World.Platform.DeviceUniqueId, prefs.GetString(LoginManager.AnonIdKey));
        // The calendar is kept under the server's month, which is also the month the map opens on.
        Assert.True(CalendarFiles.Exists(f.Host.World.Platform, CalendarFiles.FileName(LoginManager.playFabDate)));
        Assert.Equal(LoginManager.playFabDate, PlayerData.myMapData!.map);
        Assert.Contains(f.Requests, u => u.AbsolutePath.Contains("/loadingScreens/loading", StringComparison.Ordinal));

        var map = f.Host.World.FindComponents<ProgressManager>().Single();
        Assert.Equal(ProgressManager.Guest, map.playerName!.Content);
        // The map may have no dialog open yet, so the pattern tests for that before comparing.
        f.RunUntil(() => map.openedDialog is { } d && d == map.bonusDialog, "the notification's bonus puzzles");
        f.RunUntil(() => f.GetUserData("AccountInfo") is { } a && a.Contains("LBUpdate", StringComparison.Ordinal), "the new account's first save");

        // A late "success" after the start-up is done moves nothing.
        f.Run(() => login.updateLoginState(LoginManager.Success));
        // Gives a second map load time to happen before the count is read again.
        f.Settle();
        Assert.Equal(("done", 1), (login.currentState, mapLoads));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_opened_adventure_notification_opens_the_adventure_map_while_the_adventure_runs(bool running)
    {
        await using var f = await BackendFixture.StartAsync();
        // Removing the event's title data is what makes the adventure not running. It has to be
        // gone before the start-up loads it.
        if (!running) f.OperatorSetTitleData(Records.EventCollection.PuzAdventure, null);
        var login = f.OpenStartup(new StartupSettings { OpenedNotification = "derediAdventure" });
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();

        var map = f.Host.World.FindComponents<ProgressManager>().Single();
        // Waits for whichever dialog comes first, so the check below can tell the adventure map
        // from the daily puzzle.
        f.RunUntil(() => map.openedDialog is not null, "the map's first dialog");
        if (running)
        {
            Assert.Same(map.deredisMap, map.openedDialog);
            Assert.Equal("1", Glimmerdale.Game.Events.DerediAdventure.NumberText(MapSceneBuilder.LastEvents!.Adventure.adventureLevels[0])!.Content);
            // Closing it goes on with the chain, which greets the player with the day's puzzle.
            f.Host.Advance(0.8f);
            map.closeDialogBox(true);
            f.RunUntil(() => map.openedDialog == map.dailyPuzzle, "the daily dialog after the adventure");
            Assert.True(map.dailyPuzzle.ActiveSelf);
            f.Host.Advance(1f);
            Assert.True(map.greyBack.ActiveSelf);
        }
        else Assert.Same(map.dailyPuzzle, map.openedDialog);
        // The request is used up in both cases, even when there was no adventure to open, so it
        // cannot act again on a later visit to the map.
        Assert.Equal("", GameState.Current.deeplinkActivity);
    }

    [Fact]
    public async Task A_day_asked_for_at_launch_opens_its_board_instead_of_the_map()
    {
        await using var f = await BackendFixture.StartAsync();
        // The month and the day number go in as a pair. The day comes out below as the level id
        // "5".
        var login = f.OpenStartup(new StartupSettings { OpenDay = ("2026-11", 5) });
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        // RunToMap would not fit here, as the start-up goes to the board. The finished bundle
        // loader is the sign that the board is ready.
        f.RunUntil(() => f.Host.World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the day's board");
        Assert.Equal(GameSceneBuilder.SceneName, f.Host.World.Scenes.ActiveScene);
        Assert.Equal(("2026-11", "5"), (PlayerData.myMapData!.map, PlayerData.currentLevel!.id));
    }

    [Fact]
    public async Task A_second_guest_start_uses_the_stored_device_id_even_when_the_device_id_changed()
    {
        await using var f = await BackendFixture.StartAsync();
        // Creates the account under the old id only. The platform's own device id is left as it is
        // and differs from it.
        var earlier = f.SignInNewPlayer("the-old-device-id");
        f.Host.World.Platform.Preferences.SetString(LoginManager.AnonIdKey, "the-old-device-id");
        f.Host.World.Platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Anon);
        f.Host.World.Platform.Preferences.SetString(LoginManager.FbLoginKey, LoginManager.Anon);

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.anonWarning.ActiveInHierarchy, "the guest warning");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();
        // The old account comes back only if the stored id was sent. The current device id would
        // have led to another account.
        Assert.Equal(earlier, login.playFabID);
    }

    [Fact]
    public async Task A_new_e_mail_player_registers_then_a_returning_one_signs_in_from_the_remembered_pair()
    {
        await using var f = await BackendFixture.StartAsync();
        var platform = f.Host.World.Platform;
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnEmail");
        Assert.True(login.screen!.emailDialog.ActiveInHierarchy);
        // Nothing is remembered on this device, so the dialog starts with the new-player mark set
        // and submit registers.
        Assert.True(login.registerNewUser);
        Assert.True(login.screen.newPlayerCheckMark.ActiveSelf);

        f.TypeInto("emailField", "ann@example.com");
        f.TypeInto("passwordField", "a-long-secret");
        f.ClickOn("btnSubmit");
        // A second press of submit in the same moment sends nothing more.
        f.Run(login.linkAnonAccountMethod);
        f.RunToMap();
        f.Settle();

        Assert.Equal(1, f.Count("RegisterPlayFabUser"));
        // A registration is followed by a separate sign-in, so each is sent once, whatever the
        // second press did.
        Assert.Equal(1, f.Count("LoginWithEmailAddress"));
        // The "@" has to be escaped in the query, hence "%40".
        Assert.Contains(f.Requests, u => u.AbsolutePath == LoginManager.SubscribePath && u.Query == "?email=ann%40example.com");
        Assert.Equal("ann@example.com", platform.Preferences.GetString(LoginManager.EmailKey));
        Assert.Equal("a-long-secret", platform.Credentials.Get(LoginManager.PasswordKey));
        // Reads the file on disk and not the preferences object, to show that the password went
        // only to the credential store.
        var prefsFile = Path.Combine(platform.Folders!.Preferences, "preferences.json");
        Assert.DoesNotContain("a-long-secret", File.ReadAllText(prefsFile));
        Assert.Equal("ann@example.com", f.Host.World.FindComponents<ProgressManager>().Single().playerName!.Content);

        // The next start opens the dialog with the remembered pair; submitting signs in without registering.
        login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        Assert.Equal(("ann@example.com", "a-long-secret"), (login.screen!.emailField.Text, login.screen.passwordField.Text));
        // A remembered pair marks a returning player, so the same button now signs in.
        Assert.False(login.registerNewUser);
        f.ClickOn("btnSubmit");
        f.RunToMap();
        // The counts run over both starts: the one registration is from the first, and each start
        // added a sign-in.
        Assert.Equal((1, 2), (f.Count("RegisterPlayFabUser"), f.Count("LoginWithEmailAddress")));
    }

    [Fact]
    public async Task The_dialog_shows_each_check_in_turn_and_sends_nothing_until_they_pass()
    {
        await using var f = await BackendFixture.StartAsync();
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnEmail");
        (string Email, string Password, string Message)[] cases =
        [
            ("ann@example", "long-password", LoginManager.EmailFormatMessage),
            ("", "short", LoginManager.PasswordLengthMessage),
            ("ann@example.com", "long pass word", LoginManager.PasswordSpacesMessage),
        ];
        // Each case breaks one rule. The second leaves the address empty and still expects the
        // password's message, so an empty address must not be reported ahead of a short password.
        foreach (var (email, password, message) in cases)
        {
            // The fields keep their text between rounds, so both are emptied before the next case
            // is typed.
            login.screen!.emailField.Text = "";
            login.screen.passwordField.Text = "";
            if (email.Length > 0) f.TypeInto("emailField", email);
            f.TypeInto("passwordField", password);
            f.ClickOn("btnSubmit");
            f.Settle(5);
            Assert.True(login.screen.errorText.GameObject.ActiveInHierarchy, message);
            Assert.Equal(message, login.screen.errorText.Content);
            // The start-up stays in the state that waits for the dialog, so the player can correct
            // the entry and submit again.
            Assert.Equal("PlayFabSetup", login.currentState);
        }
        // Checked once after the loop, so it covers all three cases.
        Assert.Equal(0, f.Count("RegisterPlayFabUser"));
    }

    [Fact]
    public async Task A_taken_e_mail_is_told_in_the_dialog_and_the_player_can_sign_in_instead()
    {
        await using var f = await BackendFixture.StartAsync();
        // Takes the address beforehand through the data calls, without the screen, so this device
        // remembers nothing and the dialog opens for a new player.
        var registered = f.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("bo@example.com", "bo-password", "EmailUserA7"), "registration");
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnEmail");
        f.TypeInto("emailField", "bo@example.com");
        f.TypeInto("passwordField", "bo-password");
        f.ClickOn("btnSubmit");
        f.RunUntil(() => login.screen!.errorText.GameObject.ActiveInHierarchy, "the taken message");
        Assert.Equal(LoginManager.EmailTakenMessage, login.screen!.errorText.Content);
        // The taken address is an answer to the player and not a failure: the state does not move,
        // no error is raised and the dialog can be used again.
        Assert.Equal("PlayFabSetup", login.currentState);
        Assert.Empty(Glimmerdale.Game.Settings.ErrorManager.RaisedErrors);

        // Only the toggle changes. The typed address and password stay and are sent as a sign-in.
        f.ClickOn(login.screen.newPlayerToggle.GameObject);
        Assert.False(login.registerNewUser);
        f.ClickOn("btnSubmit");
        f.RunToMap();
        Assert.Equal(registered.PlayFabId, login.playFabID);
    }

    [Fact]
    public async Task Choosing_a_guest_twice_at_once_signs_in_once()
    {
        await using var f = await BackendFixture.StartAsync();
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        // This only opens the guest warning. The sign-in starts with continueWithAnon.
        f.ClickOn("btnAnon");
        // All three choices are made within one call, before the first has been answered. The
        // first one has to win, even over the different choice made last.
        f.Run(() =>
        {
            login.continueWithAnon();
            login.continueWithAnon();
            login.continueWithFb();
        });
        f.RunToMap();
        f.Settle();
        Assert.Equal(1, f.Count("LoginWithAndroidDeviceID"));
        // The social choice that came too late must not have changed the remembered kind either.
        Assert.Equal(LoginManager.Anon, f.Host.World.Platform.Preferences.GetString(LoginManager.LoginVersionKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_map_loads_once_whichever_of_the_calendar_and_the_loading_ends_last(bool calendarLast)
    {
        await using var f = await BackendFixture.StartAsync();
        var gate = f.Gate();
        // A held request waits on this task until the test completes it, which fixes which of the
        // two sides ends last.
        var release = new TaskCompletionSource();
        // Holds the calendar download in one case and the player's data in the other. Null lets
        // the rest pass.
        gate.Hold = u => (calendarLast ? GateHandler.IsCalendar(u) : u.AbsolutePath == "/Client/GetUserData") ? release.Task : null;
        var mapLoads = 0;
        f.Host.World.Scenes.SceneLoaded += name => mapLoads += name == MapSceneBuilder.SceneName ? 1 : 0;

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        // Waits for the side that is not held. After that only the held request stands between the
        // start-up and the map.
        if (calendarLast) f.RunUntil(() => login.canLoadMap, "the loading to complete");
        else f.RunUntil(() => login.calendarLoaded, "the calendar");
        f.Settle();
        Assert.Equal(0, mapLoads);
        // Confirms that the held side is really still open, so the missing map load is not just
        // slowness.
        Assert.False(calendarLast ? login.calendarLoaded : login.canLoadMap);

        release.SetResult();
        f.RunToMap();
        f.Settle();
        // Whichever side ends last starts the map, and the settling before this would show a
        // second load.
        Assert.Equal(1, mapLoads);
    }

    [Fact]
    public async Task After_a_failed_calendar_check_trying_again_repeats_only_the_calendar_check()
    {
        await using var f = await BackendFixture.StartAsync();
        var gate = f.Gate();
        var failCalendar = true;
        // Reads the variable on each request, so clearing it later repairs the calendar without
        // touching the gate.
        gate.Fail = u => failCalendar && GateHandler.IsCalendar(u);

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        // Waits for the loading too, not just the notice. Otherwise trying again could overlap
        // with work still under way and the counts below would prove less.
        f.RunUntil(() => login.screen.noInternet.ActiveInHierarchy && login.canLoadMap, "the no-connection notice");
        // A failed download must leave no file, or the next check could take it for a stored
        // calendar.
        Assert.False(CalendarFiles.Exists(f.Host.World.Platform, CalendarFiles.FileName(LoginManager.playFabDate)));

        failCalendar = false;
        f.ClickOn(login.screen.noInternet.FindDeep("btnTryAgain")!);
        f.RunToMap();
        // One failed request and one repeated.
        Assert.Equal(2, f.Requests.Count(GateHandler.IsCalendar));
        // The sign-in and the cloud script ran once in all, so trying again did not restart the
        // start-up.
        Assert.Equal((1, 1), (f.Count("LoginWithAndroidDeviceID"), f.Count("ExecuteCloudScript")));
    }

    [Fact]
    public async Task A_calendar_that_is_not_a_bundle_never_replaces_the_stored_one()
    {
        await using var f = await BackendFixture.StartAsync();
        var platform = f.Host.World.Platform;
        // Uses UTC to name the month. The check near the end confirms that the start-up settled on
        // the same one.
        var month = LoginManager.MonthName(DateTime.UtcNow);
        // A good calendar from an earlier start, then a CDN that answers with something else.
        using (var http = new HttpClient())
            CalendarFiles.Write(platform, month, await http.GetByteArrayAsync(LoginManager.CalendarUrl(f.Session.CdnBase, month)));
        // Keeps the bytes as stored, to compare them after the bad download.
        var good = CalendarFiles.Read(platform, month);
        // The answer has the default status 200, so only its content gives it away. A check of the
        // status alone would let it replace the good file.
        f.Gate().Replace = u => GateHandler.IsCalendar(u) ? new HttpResponseMessage { Content = new ByteArrayContent("not a zip"u8.ToArray()) } : null;

        // A returning guest: a first start would clear the downloaded content, the stored calendar with it.
        platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Anon);
        platform.Preferences.SetString(LoginManager.FbLoginKey, LoginManager.Anon);

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.anonWarning.ActiveInHierarchy, "the guest warning");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();
        // If the months differed, the comparison below would look at a file the start-up never
        // tried to write, and would pass for the wrong reason.
        Assert.Equal(month, LoginManager.playFabDate);
        Assert.Equal(good, CalendarFiles.Read(platform, month));
    }

    [Theory]
    [InlineData("1.9.0", "1.10.0", true, true)]
    [InlineData("1.9.0", "1.10.0", true, false)]
    [InlineData("1.10.0", "1.9.0", false, true)]
    public async Task An_app_older_than_the_remote_version_shows_the_update_notice_before_any_sign_in(string app, string required, bool notice,
        bool storePage)
    {
        // The required version has to be in the server's settings from the start, because the
        // start-up asks for it before any sign-in.
        await using var f = await BackendFixture.StartAsync(configure: s =>
            s.PostConfigure<Server.Hosting.ServerSettings>(o => o.RemoteSettings.AndroidVer = required));
        f.Host.World.Platform.AppVersion = app;
        var gate = f.Gate();
        // The network check answers after the remote settings, so the gate runs at the start.
        var remote = new TaskCompletionSource();
        // TrySetResult and not SetResult, because a second answer from the same path would
        // otherwise throw.
        gate.Answered = u => { if (u.AbsolutePath == "/remote-settings") remote.TrySetResult(); };
        // The gate reports an answer before the game has received it, so the probe is held a
        // further 100 ms. Unwrap makes the held task include that delay; without it the wait would
        // end as soon as the delay began.
        gate.Hold = u => u.AbsolutePath.EndsWith(PlayFabDataCalls.NetProbePath, StringComparison.Ordinal)
            ? remote.Task.ContinueWith(_ => Task.Delay(100)).Unwrap()
            : null;

        var login = f.OpenStartup(new StartupSettings { StorePageUrl = storePage ? "https://store.example/glimmerdale" : "" });
        // Accepts either outcome, so a wrong one fails at the checks below and not by running out
        // of time.
        f.RunUntil(() => login.screen!.updateNotice.ActiveInHierarchy || login.screen.choice.ActiveInHierarchy, "the gate");
        Assert.Equal(required, login.AndroidVer);
        // Versions are compared number by number: 1.9.0 is older than 1.10.0 because 9 is less
        // than 10, although as text it would sort after it.
        Assert.Equal(notice, login.screen!.updateNotice.ActiveInHierarchy);
        // The check counts as passed only when no notice holds the player back.
        Assert.Equal(!notice, login.versionChecked);
        if (notice)
        {
            Assert.Equal(LoginManager.UpdateMessage, login.screen.updateText.Content);
            // With a store page, going on without the update waits for an account to note it; without one there is
            // nothing to update from, so "Not now" is the only way, and it goes on to the sign-in choice.
            Assert.Equal(storePage, login.screen.updateStore.ActiveSelf);
            Assert.Equal(!storePage, login.screen.updateContinue.ActiveSelf);
            if (!storePage)
            {
                // Escape takes the "Not now" way out, which here is the only one on offer.
                f.Host.PressKey(Engine.Input.Key.Escape);
                f.RunUntil(() => login.screen.choice.ActiveInHierarchy, "the sign-in choice after \"Not now\"");
                Assert.False(login.screen.updateNotice.ActiveSelf);
                // Going on without the update marks the check as passed, so the notice does not
                // come up again in front of the choice.
                Assert.True(login.versionChecked);
            }
        }
        // Holds for all three cases: neither the notice nor the way past it signs anyone in.
        Assert.DoesNotContain(f.Requests, u => u.AbsolutePath.StartsWith("/Client/", StringComparison.Ordinal));
    }
}
