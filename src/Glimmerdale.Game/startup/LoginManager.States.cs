using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Startup;

// The network check, the version gate, the routing by the remembered sign-in kind, and the named states.
public sealed partial class LoginManager
{
    public const string UpdateMessage = "We've made some important changes. Grab the <b>UPDATE</b> on Google Play Now!";

    /// <summary>The states in order; each runs when the controller is told of the one before.</summary>
    public static readonly string[] States =
    [
        "start", "PlayFabSetup", "linkAccounts", "playFabDate", "heroicLabsSetup", "playerData", "mapData", "gameData",
        "getLeaderboards", "loadingComplete", "done",
    ];

    /// <summary>
    /// The keys matter as much as the texts: updateLoginState ignores a state that has no entry
    /// here, apart from "loadingComplete". A new state without a line would stall the chain.
    /// </summary>
    private static readonly Dictionary<string, string> StatusLines = new(StringComparer.Ordinal)
    {
        ["start"] = "Generating beautiful images",
        ["PlayFabSetup"] = "Cutting up puzzle pieces",
        ["linkAccounts"] = "Making Cupcakes",
        ["playFabDate"] = "Building Calendar",
        ["heroicLabsSetup"] = "Polishing Trophies",
        ["playerData"] = "Wrapping Gifts",
        ["mapData"] = "Adding Sparkles",
        ["gameData"] = "Charging up Puzzle Powers",
        ["getLeaderboards"] = "Loading your game",
    };

    /// <summary>
    /// "start", "linkAccounts", "getLeaderboards" and "loadingComplete" are left out, so any
    /// message moves them on; Route relies on this when it starts the chain with an empty string.
    /// </summary>
    private static readonly HashSet<string> NeedsSuccess = new(StringComparer.Ordinal)
    {
        "PlayFabSetup", "playFabDate", "heroicLabsSetup", "playerData", "mapData", "gameData",
    };

    /// <summary>
    /// Facebook is the kind left when neither flag is set, so the flags must be right before
    /// "start" runs; with both still false the player is taken for a Facebook player.
    /// </summary>
    private bool IsFacebookPlayer => !emailLogin && !anonLogin;

    // ---- network check and routing ----

    public void handleNetCheck(bool status)
    {
        if (IsDestroyed) return;
        if (!status)
        {
            ShowNoInternet(calendar: false);
            return;
        }

        if (AndroidVer.Length > 0 && !versionChecked)
        {
            if (AppIsTooOld(AndroidVer))
            {
                ShowUpdateNotice(() => handleNetCheck(true));
                return;
            }
            versionChecked = true;
        }

        if (!Prefs.HasKey(LoginVersionKey))
        {
            // A first start: nothing is sent until the player has chosen how to sign in.
            ClearDownloadedContent();
            ShowSignInGroup();
            return;
        }
        Route(Prefs.GetString(LoginVersionKey), Prefs.GetString(FbLoginKey));
    }

    /// <summary>
    /// loginVersion is the kind chosen last and fbLogin the kind noted when a start-up completed.
    /// Where Facebook was chosen but the completed kind was another, the completed one wins and is
    /// written back.
    /// </summary>
    private void Route(string loginVersion, string fbLogin)
    {
        switch (loginVersion)
        {
            case Facebook when fbLogin == Email:
                Prefs.SetString(LoginVersionKey, Email);
                // Goes one level deep: the Email case below does not route again.
                Route(Email, fbLogin);
                break;
            case Facebook when fbLogin == Anon:
                emailLogin = false;
                anonLogin = true;
                Prefs.SetString(LoginVersionKey, Anon);
                ShowSignInGroup();
                displayAnonWarning();
                break;
            case Facebook:
                emailLogin = false;
                anonLogin = false;
                // Starts the chain without player input. The empty message is accepted because
                // currentState is "start", which does not need Success.
                updateLoginState("");
                break;
            case Email:
                ShowSignInGroup();
                emailLogin = true;
                anonLogin = false;
                // The stored address and password are filled in, but the dialog still waits for
                // the player; nothing is sent from here.
                if (Alive(screen?.emailField) is { } e) e.Text = Prefs.GetString(EmailKey);
                if (Alive(screen?.passwordField) is { } p) p.Text = Credentials.Get(PasswordKey) ?? "";
                DisplayEmailLoginDialog();
                break;
            case Anon:
                ShowSignInGroup();
                anonLogin = true;
                displayAnonWarning();
                break;
            default:
                // A value this build does not know: the player chooses again.
                Log.Warning($"unknown sign-in kind '{loginVersion}'; showing the choice");
                ShowSignInGroup();
                break;
        }
    }

    /// <summary>The no-internet notice's button: runs again what failed, the calendar check or the network check.</summary>
    public void tryAgain()
    {
        // The flag is cleared at once, so a second press before the next failure does not start a
        // second check.
        if (!_noInternetShown) return;
        _noInternetShown = false;
        Show(screen?.noInternet, false);
        Show(screen?.signInGroup, false);
        // The calendar check runs beside the states, which may be far along by now. Repeating just
        // that check leaves the sign-in chain untouched.
        if (_calendarFailed)
        {
            _calendarFailed = false;
            StartCoroutine(CalendarCheck(0));
        }
        else PlayFabDataCalls.checkForNet(handleNetCheck);
    }

    private void ShowNoInternet(bool calendar)
    {
        _calendarFailed = calendar;
        _noInternetShown = true;
        stopIndicator();
        Show(screen?.noInternet, true);
    }

    /// <summary>A step that failed for good: the notice with a way to run that step again.</summary>
    private void ShowRetry(string text, Action retry)
    {
        stopIndicator();
        _retry = retry;
        if (Alive(screen?.retryText) is { } t) t.Content = text;
        Show(screen?.retryNotice, true);
    }

    public void retryStep()
    {
        if (_retry is not { } retry) return;
        // Cleared before the call, since the step may fail at once and store a new retry through
        // ShowRetry; clearing afterwards would lose it. The indicator is started first for the
        // same reason, so that a quick failure can stop it again.
        _retry = null;
        Show(screen?.retryNotice, false);
        startIndicator();
        retry();
    }

    // ---- version gate ----

    private bool AppIsTooOld(string required)
    {
        var app = World.Platform.AppVersion;
        // The answer has three values: true, false, and null when either version does not read as
        // major.minor.patch. Null counts as not too old, so an unreadable version lets the
        // start-up go on.
        switch (AppVersionGate.IsTooOld(app, required))
        {
            case true: return true;
            case false: return false;
            default:
                Log.Warning($"version gate skipped: '{app}' or '{required}' is not major.minor.patch");
                return false;
        }
    }

    // What "Not now" goes on with when the notice came before sign-in; null at the gate after the loads.
    private Action? _beforeSignInGoOn;

    private bool HasStorePage => settings.StorePageUrl.Length > 0;

    /// <summary>
    /// The update-required notice. With a store page set, going on without the update is offered only once the
    /// account is there to note it; a build with no store page has nothing to update from, so it offers only
    /// "Not now", which goes on with the start-up from where the gate stopped it.
    /// </summary>
    private void ShowUpdateNotice(Action? beforeSignInGoOn = null)
    {
        stopIndicator();
        _beforeSignInGoOn = beforeSignInGoOn;
        if (Alive(screen?.updateText) is { } t) t.Content = UpdateMessage;
        var store = HasStorePage;
        var goOn = !store || PlayerData.myAccountData is not null;
        Show(screen?.updateStore, store);
        Show(screen?.updateContinue, goOn);
        // One button alone stands in the middle.
        if (Alive(screen?.updateStore) is { } s) s.LocalPosition = new System.Numerics.Vector3(goOn ? -125 : 0, -100, 0);
        if (Alive(screen?.updateContinue) is { } c) c.LocalPosition = new System.Numerics.Vector3(store ? 125 : 0, -100, 0);
        Show(screen?.updateNotice, true);
    }

    /// <summary>
    /// The update notice's continue control: notes the notice in the account and goes to the map; before sign-in
    /// (only offered without a store page) it goes on with the start-up.
    /// </summary>
    public void continueMapLoad()
    {
        if (MapRequested) return;
        if (_beforeSignInGoOn is { } goOn)
        {
            if (HasStorePage && PlayerData.myAccountData is null) return;
            _beforeSignInGoOn = null;
            versionChecked = true;
            if (PlayerData.myAccountData is { } known && !known.prompts.Contains("version")) known.prompts.Add("version");
            Show(screen?.updateNotice, false);
            goOn();
            return;
        }
        if (PlayerData.myAccountData is not { } account) return;
        if (!account.prompts.Contains("version")) account.prompts.Add("version");
        PlayerData.saveAccountInfo();
        versionChecked = true;
        Show(screen?.updateNotice, false);
        // The switch still waits for the calendar check, as after a passed gate.
        canLoadMap = true;
        if (calendarLoaded) LoadMap();
    }

    public void goToPlayStore()
    {
        if (settings.StorePageUrl.Length == 0)
        {
            Log.Info("no store page is set for this build");
            return;
        }
        World.Platform.OpenUrl(settings.StorePageUrl);
    }

    // ---- the state controller ----

    /// <summary>Each state as its action runs, in order.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Runs the current state's action. States that need "success" ignore any other message.</summary>
    public void updateLoginState(string myMessage)
    {
        if (IsDestroyed || !StatusLines.ContainsKey(currentState) && currentState != "loadingComplete") return;
        if (NeedsSuccess.Contains(currentState) && myMessage != Success) return;
        var state = currentState;
        StateEntered?.Invoke(state);
        if (StatusLines.TryGetValue(state, out var line)) SetStatus(line);
        currentState = States[Array.IndexOf(States, state) + 1];
        switch (state)
        {
            case "start": StepStart(); break;
            case "PlayFabSetup": StepSignIn(); break;
            case "linkAccounts": StepLinkAccounts(); break;
            case "playFabDate": getServerDate(0); break;
            case "heroicLabsSetup": StepSocialLeaderboard(); break;
            case "playerData": PlayerData.loadAccountData(); break;
            case "mapData":
                World.Area<IMapArea>().firstLoad = true;
                PlayerData.loadMapData(GameClock.TodaysMonth);
                break;
            case "gameData": GameData.instance.loadAppData(); break;
            case "getLeaderboards":
                GameData.instance.getLastOpenDate();
                updateLoginState(Success);
                break;
            case "loadingComplete": LoadingComplete(); break;
        }
    }

    private void StepStart()
    {
        var push = World.Area<IPushNotifications>();
        if (settings.OpenedNotification is { } data)
        {
            // Handed over once: a later pass through "start" (a cancelled social sign-in) does not open it again.
            settings = settings with { OpenedNotification = null };
            push.NotificationOpened(data);
        }
        push.Start(settings.PushAppId, settings.PushSenderId, HandleNotificationOpened);
        push.ClearShown();
        Show(screen?.signInGroup, false);
        startIndicator();
        var social = World.Area<ISocialSignIn>();
        if (!IsFacebookPlayer)
        {
            social.StartClient(() => updateLoginState(Success));
            return;
        }
        social.SignIn(result =>
        {
            if (result.Ok)
            {
                SocialIdentity = result;
                updateLoginState(Success);
                return;
            }
            // Back to the choice; the next one runs "start" again.
            currentState = "start";
            stopIndicator();
            ShowSignInGroup(result.Message);
        });
    }

    private void StepSignIn()
    {
        // Registration is tested first, since emailLogin is set in both email cases. The answer
        // meets currentState "linkAccounts", which accepts any message.
        if (emailLogin && registerNewUser) registerWithEmail();
        else if (emailLogin) loginWithEmail(0);
        else if (anonLogin) loginWithAnon();
        else
        {
            PlayerData.populateFriendIds();
            createOrLoginWithFB();
            addEmailToExternalDataBase();
        }
    }

    private void StepLinkAccounts()
    {
        if (linkAnonAccount)
        {
            if (switchAnonTo == Email)
            {
                // The start-up waits here for the guest's e-mail; closing the dialog and choosing again answers this wait.
                _moveAwaitingEmail = true;
                stopIndicator();
                ShowSignInGroup();
                DisplayEmailLoginDialog();
            }
            else SocialLink();
            return;
        }
        if (linkAccounts)
        {
            SocialLink();
            return;
        }
        updateLoginState(Success);
    }

    /// <summary>
    /// Also serves as its own retry. currentState is already "playerData" by then, so a repeat runs
    /// this step alone and its Success carries on with the player data.
    /// </summary>
    private void StepSocialLeaderboard()
    {
        if (!IsFacebookPlayer)
        {
            updateLoginState(Success);
            return;
        }
        World.Area<IRewardsArea>().initCountdown();
        var identity = SocialIdentity;
        var login = PlayFabDataCalls.AuthenticateSocialLeaderboardAsync(identity?.UserId ?? "", identity?.AccessToken ?? "");
        StartCoroutine(AwaitSocialLeaderboard(login));
    }

    private System.Collections.IEnumerator AwaitSocialLeaderboard(Task<SocialResult> login)
    {
        yield return login;
        var result = login.CompletedResult();
        if (result.Ok)
        {
            // A missing profile id becomes an empty string and does not stop the start-up.
            brainCloudId = result.Data?["profileId"]?.GetValue<string>() ?? "";
            updateLoginState(Success);
            yield break;
        }
        var e = result.Error!;
        Log.Error("Error: " + e.Status);
        Log.Error("Reason: " + e.ReasonCode);
        Log.Error("Message: " + e.Message);
        ShowRetry("We couldn't reach your friends' scores.", StepSocialLeaderboard);
    }

    // ---- loading complete ----

    private void LoadingComplete()
    {
        var tags = World.Area<IPushTags>();
        tags.SendTag("user_id_playfab", playFabID);
        tags.SendTag("user_type", Prefs.GetString(LoginVersionKey));
        if (IsFacebookPlayer)
        {
            tags.SendTag("first_name", PlayerData.myFBPlayerData.first_name ?? "");
            tags.SendTag("last_name", PlayerData.myFBPlayerData.last_name ?? "");
            World.Area<IAchievementsArea>().FlagFacebookLinkAward();
        }
        // Linking takes over here: the sign-in kind is not noted, the upload is not started and
        // canLoadMap is not set by this pass.
        if (linkAccounts)
        {
            Log.Info("Linking accounts");
            currentState = "done";
            SocialLink();
            return;
        }
        // Notes the kind as completed. SceneStart keeps the remembered sign-in once this is no
        // longer "none", and Route compares the two values.
        Prefs.SetString(FbLoginKey, Prefs.GetString(LoginVersionKey));

        var account = PlayerData.myAccountData;
        // Accounts with no old times to send are marked without an upload: an email player gets
        // "LBUpdate" here and falls through to the version gate. A returning Facebook player
        // without the mark skips this block and enters the upload below. With no account, both
        // blocks are skipped.
        if (account is not null && (!IsFacebookPlayer || newUser) && !account.prompts.Contains("LBUpdate"))
        {
            account.prompts.Add("LBUpdate");
            PlayerData.saveAccountInfo();
        }
        if (account is not null && !account.prompts.Contains("LBUpdate"))
        {
            StartCoroutine(UploadBestTimes());
            return;
        }
        currentState = "done";
        FinishVersionGate();
    }

    private void FinishVersionGate()
    {
        if (!versionChecked)
        {
            // If the app is too old, canLoadMap stays false, so a calendar check that finishes
            // later cannot switch the scene behind the notice.
            if (AppIsTooOld(GameData.instance.getVersion()))
            {
                ShowUpdateNotice();
                return;
            }
            versionChecked = true;
        }
        canLoadMap = true;
        // The calendar check and this chain finish in either order. Each sets its own flag and
        // then tests the other's, so whichever comes last loads the map.
        if (calendarLoaded) LoadMap();
    }

    /// <summary>The one scene switch of the start-up: to the map, or to the day the launch asked for.</summary>
    private void LoadMap()
    {
        // Several paths lead here, among them the calendar check, the version gate and the
        // developer box; the first one wins.
        if (MapRequested) return;
        MapRequested = true;
        stopIndicator();
        // The map's first load is over; later month loads answer the map, not this controller.
        World.Area<IMapArea>().firstLoad = false;
        if (settings.OpenDay is { } day) StartCoroutine(OpenDay(day.Month, day.Day));
        else World.Scenes.Load(GameAreas.MapSceneName);
    }

    /// <summary>
    /// Drops the bundles held in memory and then the calendar files. The pattern just narrows the
    /// search and IsCalendarName decides; a file that cannot be deleted is logged and the rest
    /// still go.
    /// </summary>
    private void ClearDownloadedContent()
    {
        AssetManager.Ensure(World).loadedAssetBundles.Clear();
        foreach (var file in Directory.EnumerateFiles(World.Platform.PersistentDataPath, "cal*"))
            if (CalendarFiles.IsCalendarName(Path.GetFileName(file)))
                try { File.Delete(file); }
                catch (IOException e) { Log.Warning($"could not clear '{file}': {e.Message}"); }
    }

    // ---- the developer box ----

    public const string WrongPasswordMessage = "Wrong password, please try again";
    public const int PressesToOpenDeveloperBox = 10;

    public void bypassClicked()
    {
        // The count is not reset here, so the tenth press opens the box and later presses open it
        // again.
        clickCount++;
        // With no password set for this build, the box never opens.
        if (clickCount >= PressesToOpenDeveloperBox && settings.DeveloperPassword is { Length: > 0 }) Show(screen?.developerBox, true);
    }

    public void submitPassword()
    {
        Show(screen?.developerError?.GameObject, false);
        if (settings.DeveloperPassword is not { Length: > 0 } password || Alive(screen?.developerPassword) is not { } field) return;
        // An exact, case-sensitive match goes straight to LoadMap, whatever the version and
        // calendar flags say.
        if (string.Equals(field.Text, password, StringComparison.Ordinal)) LoadMap();
        else if (Alive(screen?.developerError) is { } error)
        {
            error.Content = WrongPasswordMessage;
            error.GameObject.SetActive(true);
        }
    }

    // ---- deep links ----

    public void HandleNotificationOpened(string additionalData)
    {
        Log.Info("Notification opened");
        Log.Info(additionalData);
        // Searches the raw text and does not parse it. If both words occur, the bonus puzzles win;
        // with neither, no activity opens.
        if (additionalData.Contains("bonusPuzzle", StringComparison.Ordinal)) World.Area<IMapArea>().OpenActivity("bonusPuzzles");
        else if (additionalData.Contains("derediAdventure", StringComparison.Ordinal)) World.Area<IMapArea>().OpenActivity("derediAdventure");
    }
}
