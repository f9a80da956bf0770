/*
 * Runs the map screen as a resumable state machine: startUp reads currentState, stores the name of
 * the step to follow, then calls itself or hands control to the settings, markers or puzzle
 * manager, whose continueStartUp delegate Awake points back at startUp. Missing art interrupts the
 * chain until setupMapAB resumes it. A month change goes from ChangeMonth through BeginMonthLoad
 * to checkForMap and reloadScene, which rewinds the same chain without loading the scene again.
 * The shown date, display mode and visit flags live in GameState's MapState, and the month's name
 * in PlayerData ties the record to its art objects.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The map scene's controller: brings the open month onto the screen through its start-up chain, plays the
/// visual chain once per visit, moves between months and keeps one dialog open at a time. It is the map area
/// while its scene lives.
/// </summary>
public sealed partial class ProgressManager : Component, IMapArea
{
    public const string SceneName = GameAreas.MapSceneName;
    public const string ClickSound = "HardButtonClick", BounceSound = "dialogBounceIn";
    public const float GreyAlpha = 0.85f, PlayGreyAlpha = 0.75f;

    public static ProgressManager? instance { get => GameState.Current.Instance<ProgressManager>(); set => GameState.Current.SetInstance(value); }

    private static MapState S => GameState.Current.Map;

    /// <summary>
    /// Names the step the next startUp call will run, so a step that waits on a callback must store
    /// its successor before it hands over control.
    /// </summary>
    public string currentState = "loadMapAsset";
    public string currentVisualState = "startup";
    /// <summary>
    /// The child of calendarHolder shown at the moment. It stays the old month's object until the
    /// "startup" step hides it and looks up the new one.
    /// </summary>
    public GameObject? activatedMap;
    public GameObject? puzzle;
    public GameObject? openedDialog;

    // The scene's objects, set by the builder.
    public GameObject calendarHolder = null!, calendarBack = null!;
    /// <summary>
    /// The children of this manager's GameObject are the day cells: child index i is cell i, and a
    /// cell's name equals CalendarGrid.Blank when it holds no day.
    /// </summary>
    public MarkerManager markers = null!;
    public PuzzleManager puzzleManager = null!;
    public GetMapBundle mapBundle = null!;
    public SettingsManager settings = null!;
    public ErrorManager errors = null!;
    public Text frameHeader = null!, coinCountText = null!, playerId = null!;
    public Text? playerName;
    public GameObject fade = null!, greyBack = null!, clickBlocker = null!, mapLoading = null!, flyingDeredi = null!;
    public GameObject avatar = null!;
    public GameObject treasureChest = null!;
    public Button rewardBoxClose = null!;
    public Button nextMonthBtn = null!, prevMonthBtn = null!, puzzleToggle = null!, calendarToggle = null!;
    public GameObject? extraAd;
    public PlayBoxManager playBox = null!;
    public DailyPuzzleManager daily = null!;
    public GameObject playDialog = null!, dailyPuzzle = null!, openSoonDialog = null!, rewardDialog = null!, outOfCoins = null!,
        noNetDialog = null!;
    public GameObject? bonusDialog, awardDialog, calendarDialog, fbLinkDialog, derediWin, deredisMap, puzzHuntPanel;

    /// <summary>The start-up chain reached its end for the shown month.</summary>
    public bool StartUpDone { get; private set; }

    /// <summary>A month change is waiting for its record or its art.</summary>
    public bool ChangingMonth { get; private set; }

    /// <summary>
    /// What to run again after the no-network dialog; FetchArt stores itself here before it opens
    /// that dialog.
    /// </summary>
    private Action? _retryAfterNoNet;
    /// <summary>
    /// Id of the running rotation tween, kept so that Spin and closeMapLoading can cancel it; reset
    /// to 0 when the overlay closes.
    /// </summary>
    private int _loadingSpin;

    // ---- the map area ----

    public bool firstLoad { get => S.firstLoad; set => S.firstLoad = value; }
    public void MonthIsNew() { }

    public void OpenActivity(string activity)
    {
        // Both values go into the game state rather than this component. An empty activity clears
        // the request, because the flag follows the text's length.
        GameState.Current.deeplinkActivity = activity;
        S.displayDeepLink = activity.Length > 0;
    }

    public const string Guest = "Guest";

    /// <summary>Who is signed in: the social profile's name, the remembered e-mail, or "Guest".</summary>
    public static string PlayerName(GameWorld world)
    {
        var prefs = world.Platform.Preferences;
        var kind = prefs.GetString(LoginManager.LoginVersionKey);
        // The trim covers an empty last name: "Ann" and "" give "Ann", not "Ann ". A Facebook
        // login without a first name ends as Guest, since the e-mail is read only for the e-mail
        // login kind.
        if (kind == LoginManager.Facebook && PlayerData.myFBPlayerData.first_name is { Length: > 0 } first)
            return (first + " " + PlayerData.myFBPlayerData.last_name).Trim();
        if (kind == LoginManager.Email && prefs.GetString(LoginManager.EmailKey) is { Length: > 0 } email) return email;
        return Guest;
    }

    protected override void Awake()
    {
        instance = this;
        World.Services.Install<IMapArea>(this, GameObject);
        // The event is static and would hold on to this component after its scene is gone, so
        // OnDestroy must remove the handler.
        ErrorManager.ErrorRaised += OnErrorRaised;
        playerId.Content = "Account ID: " + (PlayFabDataCalls.Session?.PlayFabId ?? "");
        if (playerName is not null) playerName.Content = PlayerName(World);
        // A notification that opened the game asks for its dialog at the deep-link step.
        if (GameState.Current.deeplinkActivity.Length > 0) S.displayDeepLink = true;
        // All three delegates must be set before startUp runs below, because the chain stops at
        // each of these managers and goes on only when the manager calls back.
        settings.continueStartUp = startUp;
        markers.continueStartUp = startUp;
        puzzleManager.continueStartUp = startUp;
        WatchTheDay();
        startUp();
    }

    protected override void Start()
    {
        MusicPlayer.Ensure(World).PlayScene(MusicChoice.MapScene, GameClock.Now);
        // The chain needs the month picture, so it waits for the start-up too, however long the art takes.
        Invoke(() => StartCoroutine(VisualChainWhenReady()), 1f);
    }

    /// <summary>
    /// Checks once a frame, so the visual chain begins in the first frame in which it finds
    /// StartUpDone true, even when a fetch or a retry has delayed the start-up.
    /// </summary>
    private System.Collections.IEnumerator VisualChainWhenReady()
    {
        while (!StartUpDone) yield return null;
        setup();
    }

    protected override void OnDestroy()
    {
        StopWatchingTheDay();
        StopFollowingRemoteSettings();
        ErrorManager.ErrorRaised -= OnErrorRaised;
        // Clears the reference only if it still points here, so a newer map that has already
        // registered itself is not wiped out by the old one's destruction.
        if (instance == this) instance = null;
    }

    public void ReturnToMap() => World.Scenes.Load(SceneName);

    /// <summary>
    /// The lookup key for art: the front and back objects of a month are both named after it under
    /// their holders.
    /// </summary>
    private static string OpenMonth => PlayerData.myMapData?.map ?? "";

    // ---- the start-up chain ----

    public void startUp()
    {
        switch (currentState)
        {
            case "loadMapAsset":
                // Stored before the lookup, so that when art has to be fetched, the startUp call
                // at the end of setupMapAB enters the "startup" step.
                currentState = "startup";
                if (calendarHolder.Find(OpenMonth) is not null) startUp();
                else FetchArt();
                break;
            case "startup":
                // Lowered again on each rewind, since the chain also runs after a month change; it
                // goes up only in the last step.
                StartUpDone = false;
                if (StillDefaultPicture && World.Platform.Preferences.GetString(LoginManager.LoginVersionKey) == LoginManager.Facebook)
                    FetchPlayerPicture();
                errors.initErrorTracker();
                if (activatedMap is not null)
                {
                    // The old month is switched off before the new one is looked up; its back half
                    // is a separate object of the same name under calendarBack.
                    activatedMap.SetActive(false);
                    calendarBack.Find(activatedMap.Name)?.SetActive(false);
                }
                activatedMap = calendarHolder.Find(OpenMonth);
                if (activatedMap is null)
                {
                    // The art of this month is not here: fetch it and come back.
                    currentState = "loadMapAsset";
                    startUp();
                    return;
                }
                activatedMap.SetActive(true);
                calendarBack.Find(OpenMonth)?.SetActive(true);
                // A name that gives no month falls back to the current time. The header, the month
                // buttons and PuzzleManager work from this date, so it must be set before those
                // steps.
                S.mapDateTime = CalendarGrid.MonthOf(OpenMonth) ?? GameClock.Now;
                frameHeader.Content = CalendarGrid.Header(S.mapDateTime);
                currentState = "settings";
                startUp();
                break;
            case "settings":
                currentState = "setupMarkers";
                settings.initSettings();
                break;
            case "setupMarkers":
                currentState = "setupPuzzlePieces";
                // Noted before the cells are built, so that a midnight passing during the rest of
                // the chain shows up as a difference in the last step.
                BuiltFor = GameClock.Today;
                markers.setupMarkers();
                break;
            case "setupPuzzlePieces":
                currentState = "updateCalendarButtons";
                puzzle = activatedMap?.Find("puzzle");
                // Must follow the marker step, because each piece takes its name from the day cell
                // with the same index. A null puzzle is allowed: the manager skips the arranging
                // and still continues the chain.
                puzzleManager.activateCollectedPieces(puzzle);
                break;
            case "updateCalendarButtons":
                currentState = "updateTrophies";
                startUp();
                break;
            case "updateTrophies":
                currentState = "updateShareImages";
                startUp();
                break;
            case "updateShareImages":
                World.Area<ISocialArea>().initInstance();
                ABLoaderThumbnails.Ensure(World).loadMapBundles();
                currentState = "placePlayer";
                startUp();
                break;
            case "placePlayer":
                PlacePlayer();
                currentState = "pickCalendarStyle";
                startUp();
                break;
            case "pickCalendarStyle":
                // False applies the stored mode to the new cells and art without flipping it or
                // playing the click.
                toggleModes(false);
                UpdateMonthButtons();
                currentState = "getStats";
                startUp();
                break;
            case "getStats":
                PlayerData.addCoins(0, CoinDisplays.Map);
                ShowExtraAd();
                if (S.firstVisit) PlayFabDataCalls.LoadPlayerStats(0);
                else S.newMap = false;
                // No case matches "end", so a late callback into startUp does nothing until
                // reloadScene rewinds the state.
                currentState = "end";
                StartUpDone = true;
                // Midnight came while the chain ran after its cells were set up: build them for today now.
                if (BuiltFor != GameClock.Today) OnDayChanged(BuiltFor, GameClock.Today);
                break;
        }
    }

    private void UpdateMonthButtons()
    {
        var month = S.mapDateTime;
        var earliest = World.Area<IStartupArea>().minDate;
        var today = GameClock.Now;
        // Comparing first days of months leaves the day out: with an earliest date of 15 March,
        // March gives 1 March against 1 March and the button is off, while April turns it on.
        prevMonthBtn.Interactable.Value = !(month.Year == earliest.Year && month.Month == earliest.Month) &&
                                          new DateTime(month.Year, month.Month, 1) > new DateTime(earliest.Year, earliest.Month, 1);
        nextMonthBtn.Interactable.Value = new DateTime(month.Year, month.Month, 1) < new DateTime(today.Year, today.Month, 1);
    }

    /// <summary>Fetches the open month's art; if none arrives, the no-network dialog offers to try again.</summary>
    private void FetchArt()
    {
        // Captured now because the open month may change while the download runs; the check
        // afterwards must ask for the month this fetch began with.
        var month = OpenMonth;
        StartCoroutine(Fetch());

        System.Collections.IEnumerator Fetch()
        {
            yield return mapBundle.GetMap();
            // Success is judged by whether the art now hangs in the holder, where setupMapAB puts
            // it, not by a result from GetMap.
            if (calendarHolder.Find(month) is not null) yield break;
            Log.Error($"the calendar art of {month} could not be obtained");
            _retryAfterNoNet = FetchArt;
            displayNoNet();
        }
    }

    // ---- the art of a month ----

    public void setupMapAB(GameObject mapBg, GameObject mapFg)
    {
        var name = OpenMonth;
        Place(mapBg, calendarBack, name);
        Place(mapFg, calendarHolder, name);
        flyingDeredi.SetAsLastSibling();
        // With the loading overlay up, reloadScene also lifts the overlay and the click blocker.
        // Otherwise the chain simply resumes at the step it stored before the fetch.
        if (mapLoading.ActiveSelf) reloadScene();
        else startUp();
    }

    private static void Place(GameObject art, GameObject holder, string name)
    {
        // Removes an earlier copy first, so that a lookup by month name does not meet two objects
        // of the same name.
        calendarChild(holder, name)?.Destroy();
        art.SetParentKeepLocal(holder);
        art.Name = name;
        art.LocalPosition = Vector3.Zero;
        art.LocalScale = Vector3.One;
        // Stays hidden until the "startup" step switches on both halves of the month.
        art.SetActive(false);
    }

    private static GameObject? calendarChild(GameObject holder, string name) => holder.Children.FirstOrDefault(c => c.Name == name);

    public void checkForMap()
    {
        // When the art is missing, the reload is only put off: FetchArt leads to setupMapAB, which
        // calls reloadScene while the overlay is up.
        if (calendarHolder.Find(OpenMonth) is not null) reloadScene();
        else FetchArt();
    }

    // ---- changing month ----

    public void ChangeMonth(int direction)
    {
        Click();
        var target = S.mapDateTime.AddMonths(direction);
        var earliest = World.Area<IStartupArea>().minDate;
        if (target < new DateTime(earliest.Year, earliest.Month, 1)) return;
        var today = GameClock.Now;
        // Example: the shown date is 1 June and today is 20 July. One step on gives 1 July, which
        // is not later than 1 July and loads; the next gives 1 August and stops here.
        if (target > new DateTime(today.Year, today.Month, 1)) return;
        BeginMonthLoad(MapData.NameOf(target), target.Year);
    }

    /// <summary>Asks for a month's record; its arrival (<see cref="checkForMap"/>) reloads the month view.</summary>
    public void BeginMonthLoad(string month, int year)
    {
        // Input stays blocked until reloadScene or OnErrorRaised lifts it, so each way out of a
        // month change has to pass through one of them.
        clickBlocker.SetActive(true);
        nextMonthBtn.Interactable.Value = false;
        prevMonthBtn.Interactable.Value = false;
        S.newMap = true;
        World.Area<ISocialArea>().resetThumbnails();
        // Set before the request goes out, because OnErrorRaised ignores a failure while this is
        // false and would leave the blocker up.
        ChangingMonth = true;
        PlayFabDataCalls.loadMapData(month, 0);
        runMapLoading();
        MapManager.updateYear(year);
    }

    public void reloadScene()
    {
        ChangingMonth = false;
        clickBlocker.SetActive(false);
        closeMapLoading();
        // Skips "loadMapAsset", as the "startup" step goes back to it by itself if the art is
        // missing. The month buttons turned off by BeginMonthLoad are worked out again later in
        // the chain.
        currentState = "startup";
        currentVisualState = "startup";
        startUp();
    }

    /// <summary>A month that could not be loaded leaves the open month usable, with the error panel.</summary>
    private void OnErrorRaised(RaisedError error)
    {
        if (error.Code != "101" || !ChangingMonth) return;
        ChangingMonth = false;
        S.newMap = false;
        closeMapLoading();
        clickBlocker.SetActive(false);
        // mapDateTime changes only once the new art is shown, so this restores the buttons that
        // fit the month still on screen.
        UpdateMonthButtons();
    }

    public void runMapLoading()
    {
        mapLoading.SetActive(true);
        Spin();
    }

    private void Spin()
    {
        var icon = mapLoading.ChildCount > 0 ? mapLoading.GetChild(0) : mapLoading;
        // Cancels the previous rotation so that two tweens never turn the icon at once.
        World.Tweens.Cancel(_loadingSpin);
        icon.LocalRotation = 0;
        // Each turn starts the next from its completion handler, so the spinning ends by itself
        // after the current turn once the overlay is hidden or the error panel shows. Unscaled
        // time keeps it independent of the game's time scale.
        _loadingSpin = World.Tweens.Rotate(icon, loadingTween.Turns, loadingTween.Seconds).SetUnscaled().SetOnComplete(() =>
        {
            if (!ErrorShowing && mapLoading.ActiveSelf) Spin();
        }).Id;
    }

    private bool ErrorShowing => errors.panel.ActiveInHierarchy;

    public void closeMapLoading()
    {
        World.Tweens.Cancel(_loadingSpin);
        _loadingSpin = 0;
        mapLoading.SetActive(false);
    }

    // ---- modes, coins, the player's picture ----

    public void toggleModes(bool toggleButton)
    {
        if (toggleButton)
        {
            Click();
            S.calendarMode = S.calendarMode == MapState.CalendarMode ? MapState.PuzzleMode : MapState.CalendarMode;
        }
        var calendar = S.calendarMode == MapState.CalendarMode;
        foreach (var cell in markers.GameObject.Children)
            if (cell.ChildCount > 0) cell.GetChild(0).SetActive(calendar);
        // The first two children of the art, the number grid among them, belong to puzzle mode and
        // are shown exactly when the cells' contents are hidden. The minimum allows for art with
        // fewer children.
        if (activatedMap is not null)
            for (var i = 0; i < Math.Min(2, activatedMap.ChildCount); i++) activatedMap.GetChild(i).SetActive(!calendar);
        // The button of the active mode is disabled, so a press can only switch to the other mode.
        calendarToggle.Interactable.Value = !calendar;
        puzzleToggle.Interactable.Value = calendar;
    }

    public void updateCoinVisual() => RefreshCoins(PlayerData.currentBalance);

    /// <summary>The counter shows the balance it is handed; the label is written only when its text changes.</summary>
    public void RefreshCoins(int balance)
    {
        // The format groups thousands by the device's culture and keeps a lone zero: 1234567 reads
        // "1,234,567" in US English, and 0 reads "0".
        var text = balance.ToString("#,##0", GameClock.DeviceCulture);
        if (coinCountText.Content != text) coinCountText.Content = text;
    }

    public static Texture? getPlayerSprite() => PlayerData.playerFBPic;

    public bool getMarkerStatus(int i) => markers.GameObject.GetChild(i).Name == CalendarGrid.Blank;

    /// <summary>
    /// Only a missing label gives an empty text. The cell must exist and have a first child, so
    /// callers should rule out blank cells with getMarkerStatus.
    /// </summary>
    public string getMarkerText(int i) => markers.GameObject.GetChild(i).GetChild(0).Find("number")?.GetComponent<Text>()?.Content ?? "";

    private void Click()
    {
        if (GameData.instance.SFXActive) World.Audio.Play(ClickSound);
    }

    private void Sound(string name)
    {
        if (GameData.instance.SFXActive) World.Audio.Play(name);
    }
}
