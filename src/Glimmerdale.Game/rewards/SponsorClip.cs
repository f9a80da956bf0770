using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Rewards;

/// <summary>How a rewarded video ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a rewarded video reports to the one who asked for it.</summary>
public interface IVideoListener
{
    void OnVideoReady(string placementId);
    void OnVideoError(string message);
    void OnVideoStarted(string placementId);
    void OnVideoFinished(string placementId, ShowResult result);
}

/// <summary>
/// The rewarded video: our sponsor's short clip, a panel over the scene that plays for <see cref="ClipSeconds"/>
/// with its countdown and a skip button. It loads a clip after it is initialised and after every showing, and it
/// runs on interface time, so it plays the same over a paused board.
/// </summary>
public sealed class SponsorClip : Component
{
    public const float ClipSeconds = 5f, LoadSeconds = 1f;
    public const string CountdownFormat = "Your coins in {0}";

    /// <summary>The clip's panel over the scene; this component stays on a holder that is always awake.</summary>
    public GameObject panel = null!;
    public Text countdownText = null!;
    public Button skipButton = null!;
    /// <summary>The animated sponsor's mark; it turns and breathes while the clip plays.</summary>
    public GameObject mark = null!;

    public bool IsInitialized { get; private set; }
    public bool IsShowing { get; private set; }
    public string GameId { get; private set; } = "";

    private readonly List<IVideoListener> _listeners = new();
    private float _loadLeft = -1, _playLeft;
    private bool _ready;
    private string _placement = "";
    private readonly List<int> _tweens = new();

    public void AddListener(IVideoListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IVideoListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        if (testMode) Log.Info("sponsor clip in test mode");
        Load();
    }

    public bool IsReady(string placementId) => IsInitialized && _ready && !IsShowing && placementId.Length > 0;

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            foreach (var l in _listeners.ToList()) l.OnVideoError("No video is ready for " + placementId);
            foreach (var l in _listeners.ToList()) l.OnVideoFinished(placementId, ShowResult.Failed);
            return;
        }
        _ready = false;
        IsShowing = true;
        _placement = placementId;
        _playLeft = ClipSeconds;
        panel.SetActive(true);
        panel.SetAsLastSibling();
        ShowCountdown();
        Animate();
        foreach (var l in _listeners.ToList()) l.OnVideoStarted(placementId);
    }

    /// <summary>The skip button: the clip ends without its reward.</summary>
    public void Skip()
    {
        if (IsShowing) End(ShowResult.Skipped);
    }

    protected override void Awake()
    {
        skipButton.Clicked += Skip;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (_loadLeft >= 0)
        {
            _loadLeft -= dt;
            if (_loadLeft < 0)
            {
                _ready = true;
                foreach (var l in _listeners.ToList()) l.OnVideoReady("rewardedVideo");
            }
        }
        if (!IsShowing) return;
        _playLeft -= dt;
        if (_playLeft <= 0) End(ShowResult.Finished);
        else ShowCountdown();
    }

    private void ShowCountdown() =>
        countdownText.Content = string.Format(CultureInfo.InvariantCulture, CountdownFormat, (int)MathF.Ceiling(_playLeft));

    private void End(ShowResult result)
    {
        IsShowing = false;
        foreach (var id in _tweens) World.Tweens.Cancel(id);
        _tweens.Clear();
        panel.SetActive(false);
        Load();
        foreach (var l in _listeners.ToList()) l.OnVideoFinished(_placement, result);
    }

    private void Load() => _loadLeft = LoadSeconds;

    private void Animate()
    {
        mark.LocalRotation = 0;
        mark.LocalScale = Vector3.One;
        _tweens.Add(World.Tweens.Rotate(mark, 360, 2.5f).SetLoop(LoopType.Restart).SetUnscaled().Id);
        _tweens.Add(World.Tweens.Scale(mark, new Vector3(1.15f, 1.15f, 1), 0.6f).SetEase(Ease.InOutSine)
            .SetLoop(LoopType.PingPong).SetUnscaled().Id);
    }
}
