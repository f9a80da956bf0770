using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// What the social platform's own dialogs drawn in the game share: while open they hold the game's time scale at
/// 0 (they run on unscaled time), and they answer exactly once, "cancelled" when closed or destroyed unanswered.
/// </summary>
public abstract class PlatformDialog : Component
{
    public const string Cancelled = "cancelled", Failed = "failed";

    private Action<string>? _done;
    private float _savedTimeScale = 1;

    public Button cancelBtn = null!;

    /// <summary>Whether the dialog is still waiting for the player.</summary>
    protected bool Waiting => _done is not null;

    /// <summary>Takes the answer's receiver and stops the game's time until the answer.</summary>
    protected void Begin(Action<string> done)
    {
        _done = done;
        _savedTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0;
    }

    public void cancel()
    {
        if (!cancelBtn.Interactable.Value) return;
        Finish(Cancelled);
    }

    protected void Finish(string answer)
    {
        if (_done is not { } done) return;
        _done = null;
        World.Time.TimeScale = _savedTimeScale;
        if (!IsDestroyed) GameObject.Destroy();
        done(answer);
    }

    protected override void OnDestroy() => Finish(Cancelled);
}
