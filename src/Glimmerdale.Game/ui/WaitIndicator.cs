using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Says what is happening over a cover that may stay up a while (the map's dark fade while its month is painted
/// and fetched): once the cover has been shown for <see cref="After"/> seconds its indicator (a turning ring and
/// a line) appears, and it goes again with <see cref="Hide"/> or the cover. A short wait shows nothing.
/// </summary>
public sealed class WaitIndicator : Component
{
    /// <summary>Waits shorter than this need no word.</summary>
    public const float ShowAfterSeconds = 0.3f;

    public float After = ShowAfterSeconds;
    public GameObject Indicator = null!;

    private ScheduledCall? _show;

    public bool Showing => Indicator is { ActiveSelf: true };

    protected override void OnEnable()
    {
        Indicator.SetActive(false);
        _show?.Cancel();
        _show = World.Scheduler.Delay(() => { if (IsActiveAndEnabled) Indicator.SetActive(true); }, After, unscaled: true, owner: this);
    }

    protected override void OnDisable() => Hide();

    public void Hide()
    {
        _show?.Cancel();
        _show = null;
        Indicator?.SetActive(false);
    }
}
