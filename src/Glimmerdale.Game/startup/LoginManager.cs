using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// The start-up scene's controller: splash, network check, version gate, sign-in, the server date, the loads in
/// their fixed order and the calendar check, driven by the named-state controller <see cref="updateLoginState"/>.
/// It lives on a kept object and stays the world's start-up area for the whole run, so the server date, today's
/// month and the sign-in flags outlive the scene.
/// </summary>
public sealed partial class LoginManager : Component, IStartupArea
{
    public const string Success = PlayFabDataCalls.Success;

    // ---- what the rest of the game reads ----

    /// <summary>The server date-time of the start-up: the game clock's base. Today is <see cref="GameClock.Today"/>.</summary>
    public static DateTime todaysDate => GameState.Area<IStartupArea>().todaysDate;

    /// <summary>Today's month name, "yyyy-MM", by the game clock: it moves on with the month.</summary>
    public static string playFabDate => GameClock.TodaysMonth;

    /// <summary>The earliest month the map may show.</summary>
    public static DateTime minDate => GameState.Area<IStartupArea>().minDate;

    /// <summary>The game clock: the server date plus the running time.</summary>
    public static DateTime GameNow => GameClock.Now;

    /// <summary>A month's name: the year, a hyphen and the two-digit month.</summary>
    public static string MonthName(DateTime date) =>
        date.Month > 9 ? $"{date.Year}-{date.Month}" : $"{date.Year}-0{date.Month}";

    /// <summary>The run's start-up controller, if one ran.</summary>
    public static LoginManager? instance =>
        GameState.Current.World?.FindComponents<LoginManager>().FirstOrDefault(c => !c.IsDestroyed);

    // ---- preferences and credentials ----

    public const string LoginVersionKey = "LoginVersion", FbLoginKey = "FbLogin", EmailKey = "email", PasswordKey = "pword",
        AnonIdKey = "AnonId";

    public const string Facebook = "FB", Email = "Email", Anon = "Anon", NoLogin = "none";

    // ---- controller fields ----

    public StartupScreen? screen;
    public StartupSettings settings = new();

    public string currentState = "start";
    public string currentDate = "";
    public bool emailLogin, anonLogin, registerNewUser, linkAccounts, linkAnonAccount;

    public void fbLinkStarted() => linkAccounts = true;

    public void fbLinkDone()
    {
        emailLogin = false;
        anonLogin = false;
        linkAccounts = false;
        linkAnonAccount = false;
    }
    public string switchAnonTo = "";
    public bool versionChecked, calendarLoaded, canLoadMap;
    public string AndroidVer = "", iOSVer = "";
    public bool DisplayAd;
    public int currentIndex, clickCount;
    public bool newUser;
    public string playFabID = "", playFabSessionTicket = "", brainCloudId = "";
    public string playFabGameID = BackendSession.DefaultTitleId;

    private DateTime _todaysDate;
    private TimeSpan? _serverUtcOffset;
    private DateTime _minDate = new(2016, 1, 1);
    private ScheduledCall? _splashTimer;
    private int _splashDots;
    private bool _awaitingChoice;
    private bool _calendarFailed;
    private bool _noInternetShown;
    private Action? _retry;

    /// <summary>The scene switch has been asked for (it happens once).</summary>
    public bool MapRequested { get; private set; }

    private Preferences Prefs => World.Platform.Preferences;
    private CredentialStore Credentials => World.Platform.Credentials;

    // ---- the start-up area ----

    DateTime IStartupArea.todaysDate => _todaysDate;
    string IStartupArea.playFabDate => MonthName(_todaysDate);
    TimeSpan? IStartupArea.ServerUtcOffset => _serverUtcOffset;
    DateTime IStartupArea.minDate { get => _minDate; set => _minDate = value; }
    public string returnCurrentDate() => currentDate;
    public string LoginKind => emailLogin ? Email : anonLogin ? Anon : Facebook;
    public void SetNewUser() => newUser = true;

    /// <summary>
    /// Makes the run's controller for a freshly built start-up scene and runs the scene-start steps; the network
    /// check follows in the first frame. An earlier run's controller is done with and goes.
    /// </summary>
    public static LoginManager Begin(GameWorld world, StartupScreen screen, StartupSettings settings)
    {
        foreach (var previous in world.FindComponents<LoginManager>().ToList()) previous.GameObject.Destroy();
        var o = new GameObject(world, "LoginManager");
        o.KeepAcross();
        // Counts for the achievements (a social link flags "login") until a scene installs its own.
        o.AddComponent<Glimmerdale.Game.Rewards.AchievementCounter>();
        Glimmerdale.Game.Rewards.ResetTimer.Ensure(world);
        var c = o.AddComponent<LoginManager>();
        c.screen = screen;
        c.settings = settings;
        c._todaysDate = world.Platform.LocalNow();
        world.Services.Install<IStartupArea>(c, o);
        c.SceneStart();
        return c;
    }

    private void SceneStart()
    {
        _splashTimer = InvokeRepeating(CycleSplashText, 0.5f, 0.5f);
        StartCoroutine(LoadingPicture());

        if (!Prefs.HasKey(FbLoginKey)) Prefs.SetString(FbLoginKey, NoLogin);
        if (Prefs.GetString(FbLoginKey) == NoLogin) Prefs.DeleteKey(LoginVersionKey);

        currentState = "start";
        PlayerData.puzzleCount = 0;
        PlayerData.bonusCount = 0;
        PlayerData.achieveCount = 0;
        if (PlayFabDataCalls.Session is { } session) session.TitleId = playFabGameID;
    }

    protected override void Start()
    {
        AndroidVer = "";
        iOSVer = "";
        ReadRemoteSettings();
        PlayFabDataCalls.checkForNet(handleNetCheck);
    }

    // ---- splash and loading picture ----

    private void CycleSplashText()
    {
        _splashDots = _splashDots % 3 + 1;
        if (Alive(screen?.splashText) is { } t) t.Content = "Presents" + new string('.', _splashDots);
    }

    private System.Collections.IEnumerator LoadingPicture()
    {
        if (PlayFabDataCalls.Session is { } session)
        {
            var month = World.Platform.LocalNow().Month;
            var download = World.Web.GetAsync($"{session.CdnBase}/loadingScreens/loading{month}.png");
            yield return download;
            if (download.Status == TaskStatus.RanToCompletion && download.CompletedResult() is { Ok: true } response &&
                Alive(screen?.background) is { } background)
            {
                try
                {
                    background.Texture = Texture.FromEncoded("loading" + month, response.Body);
                    background.Color = Engine.UI.Color.White;
                }
                catch (Exception e) when (e is ArgumentException or InvalidDataException or FormatException)
                {
                    Log.Warning($"the loading picture did not decode: {e.Message}");
                }
            }
        }
        yield return new WaitForSeconds(0.3f);
        _splashTimer?.Cancel();
        if (Alive(screen?.splash) is { } splash)
            World.Tweens.Alpha(splash, 0f, 0.7f).SetUnscaled().SetOnComplete(() =>
            {
                if (!splash.IsDestroyed) splash.SetActive(false);
            });
    }

    /// <summary>Frame routine: the picture's colour goes to black, by twice the frame time each frame.</summary>
    public System.Collections.IEnumerator fadeToBlack(Engine.UI.Image myImage)
    {
        var fade = 0f;
        while (fade <= 1f)
        {
            fade += 2f * World.Time.UnscaledDeltaTime;
            var c = myImage.Color;
            var keep = 1f - Math.Clamp(fade, 0f, 1f);
            myImage.Color = new Engine.UI.Color(c.R * keep, c.G * keep, c.B * keep, c.A);
            yield return null;
        }
    }

    // ---- remote settings ----

    private RemoteSettingsClient? _remote;

    // Subscribed for the run, as the controller is: the values follow every report of the service.
    private void ReadRemoteSettings()
    {
        _remote = RemoteSettingsClient.Ensure(World);
        _remote.Reported -= TakeRemoteSettings;
        _remote.Reported += TakeRemoteSettings;
        _remote.Refresh();
    }

    protected override void OnDestroy()
    {
        if (_remote is not null) _remote.Reported -= TakeRemoteSettings;
        _remote = null;
    }

    private void TakeRemoteSettings(RemoteSettingsClient remote)
    {
        if (IsDestroyed) return;
        AndroidVer = remote.AndroidVer;
        iOSVer = remote.iOSVer;
        DisplayAd = remote.DisplayAd;
    }

    // ---- the loading indicator ----

    public const float IndicatorTurn = -3600f, IndicatorSeconds = 10f;

    public void startIndicator()
    {
        if (Alive(screen?.loadingIndicator) is not { } ring) return;
        World.Tweens.CancelAll(ring);
        ring.LocalRotation = 0;
        Show(screen?.status, true);
        ring.SetActive(true);
        World.Tweens.Rotate(ring, IndicatorTurn, IndicatorSeconds).SetLoop(Engine.Tweens.LoopType.Restart).SetUnscaled();
    }

    public void stopIndicator()
    {
        if (Alive(screen?.loadingIndicator) is not { } ring) return;
        World.Tweens.CancelAll(ring);
        ring.SetActive(false);
        Show(screen?.status, false);
    }

    // ---- helpers for the screen, which may already be gone ----

    private static T? Alive<T>(T? component) where T : Component => component is { IsDestroyed: false, GameObject.IsDestroyed: false } ? component : null;

    private static GameObject? Alive(GameObject? o) => o is { IsDestroyed: false } ? o : null;

    private static void Show(GameObject? o, bool shown)
    {
        if (Alive(o) is { } live) live.SetActive(shown);
    }

    private void SetStatus(string text)
    {
        if (Alive(screen?.message) is { } m) m.Content = text;
    }
}
