using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Rewards;

/// <summary>
/// The free-coins video button, one on the map and one on the board: a watched clip pays the configured coins, at
/// most the configured number of times inside the allowance window; with the "AdFree" reward in force a press pays
/// at once. Everything here runs on interface time.
/// </summary>
public sealed class AdManager : Component, IVideoListener
{
    public const string GameId = "glimmerdale-sponsor";
    public const string CountdownFormat = "Earn free puzzle coins in \n{0:00}:{1:00}:{2:00}.", LoadingText = "Loading next video...";
    public const string AdFreeReward = "AdFree";

    public Text timerText = null!;
    public string placementId = "rewardedVideo";
    public string sceneName = CoinDisplays.Map;
    public Button _button = null!;
    public SponsorClip clip = null!;
    /// <summary>The coins that fly into the counter when a view pays.</summary>
    public UI.CoinFlight? coinFlight;
    public bool calculateTimers;
    /// <summary>The "AdFree" reward's countdown, shown while the reward is in force instead of the allowance text.</summary>
    public RewardTimer? adFreeTimer;

    /// <summary>Views paid by this button (for the tests).</summary>
    public int Paid { get; private set; }

    private Coroutine? _timer;

    protected override void Start()
    {
        clip.AddListener(this);
        clip.Initialize(GameId, testMode: false);
        _button.Interactable.Value = false;
        _button.Clicked += ShowAd;
    }

    protected override void OnEnable() => startTimer();

    protected override void OnDisable()
    {
        calculateTimers = false;
        StopCoroutine(_timer);
        _timer = null;
    }

    protected override void OnDestroy() => clip?.RemoveListener(this);

    public void startTimer()
    {
        calculateTimers = true;
        StopCoroutine(_timer);
        _timer = StartCoroutine(Tick());
    }

    private static bool AdFree => PlayerData.eventCollection.CheckIfHasReward(AdFreeReward);
    private static int ViewsInWindow => PlayerData.myAdViews?.adViews ?? 0;

    protected override void Update()
    {
        var adFree = AdFree;
        _button.Interactable.Value = (adFree || clip.IsReady(placementId)) && ViewsInWindow < GameData.instance.getAdCountAllowed();
        if (adFreeTimer is not null && adFreeTimer.GameObject.ActiveSelf != adFree) adFreeTimer.GameObject.SetActive(adFree);
    }

    /// <summary>The clip on screen as the server knows it; its coins are claimed for it once it has played.</summary>
    private SponsorClipPlay? _playing;

    /// <summary>Whether a press would play a clip (or pay at once while ad-free) now.</summary>
    public bool Available => _button is not null && _button.Interactable.Value;

    public void ShowAd()
    {
        if (AdFree)
        {
            Pay(CoinEarning.AdFree());
            return;
        }
        if (!clip.IsShowing) clip.Show(placementId);
    }

    public void OnVideoReady(string placementId) { }
    public void OnVideoError(string message) => Log.Info(message);

    public void OnVideoStarted(string placementId)
    {
        Log.Info("Ad was started");
        _playing = PlayFabDataCalls.StartClip();
        // A player watching the sponsor is not playing: the board's clock and the power piece's countdown wait.
        if (sceneName == CoinDisplays.Game) GameManager.instance?.Pause.Hold(PauseReason.Clip, pauseMusic: false);
    }

    public void OnVideoFinished(string placementId, ShowResult result)
    {
        if (sceneName == CoinDisplays.Game) GameManager.instance?.Pause.Release(PauseReason.Clip);
        switch (result)
        {
            case ShowResult.Failed:
                Log.Info("Ad failed to play");
                _playing = null;
                break;
            case ShowResult.Skipped:
                Log.Info("Ad was skipped");
                _playing = null;
                break;
            case ShowResult.Finished:
                StartCoroutine(PayNextFrame());
                break;
        }
    }

    public const float CoinsSoundVolume = 100f;

    private IEnumerator PayNextFrame()
    {
        var watched = _playing;
        _playing = null;
        yield return null;
        Pay(CoinEarning.Clip(watched));
    }

    private void Pay(CoinEarning earning)
    {
        // A press with the allowance used up (a second press in the same frame) pays nothing.
        if (ViewsInWindow >= GameData.instance.getAdCountAllowed()) return;
        Paid++;
        PlayerData.addCoins(GameData.instance.getReward(), sceneName, earning);
        PlayerData.addAdViewTime();
        // The rules' volume argument; the audio layer takes full volume as its ceiling.
        if (GameData.instance.SFXActive) World.Audio.Play("coinsSound", CoinsSoundVolume);
        World.Area<IAnalytics>().LogAppEvent("EarnedCoins", new Dictionary<string, object>
        {
            ["fb_content_id"] = "Videos",
            ["fb_description"] = "User watched a video",
        });
        // The coins come out of the clip that paid them (or the button, for an ad-free press) into the counter.
        coinFlight?.Play(!AdFree && clip?.panel is { } panel ? panel : _button.GameObject);
        if (sceneName == CoinDisplays.Map) ProgressManager.instance?.updateCoinVisual();
        else GameManager.instance?.updateCoinDisplay();
        if ((PlayerData.myAdViews?.adTimes.Count ?? 0) >= GameData.instance.getAdCountAllowed()) PlayFabDataCalls.loadFlexData(0);
    }

    private IEnumerator Tick()
    {
        while (calculateTimers)
        {
            Refresh();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The once-a-second check: lets an expired view go, then says when the next one frees or that a clip is loading.</summary>
    public void Refresh()
    {
        var left = PlayerData.checkAdViewTime();
        var text = timerText.GameObject;
        if (adFreeTimer is { GameObject.ActiveSelf: true }) text.SetActive(false);
        else if ((PlayerData.myAdViews?.adTimes.Count ?? 0) >= GameData.instance.getAdCountAllowed())
        {
            var span = TimeSpan.FromSeconds(left);
            timerText.Content = string.Format(CultureInfo.InvariantCulture, CountdownFormat, (int)span.TotalHours, span.Minutes, span.Seconds);
            text.SetActive(true);
        }
        else if (!_button.Interactable.Value)
        {
            timerText.Content = LoadingText;
            text.SetActive(true);
        }
        else text.SetActive(false);
    }
}
