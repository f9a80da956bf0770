using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The map's small "not yet saved" mark, shown while saves wait in the outbox, and the outbox's notices (full, a
/// save given up) shown for a while beside it.
/// </summary>
public sealed class SavePendingMark : Component
{
    public const string MarkText = "not yet saved";
    public const float NoticeSeconds = 10f;

    public GameObject? mark;
    public Text? notice;

    private Outbox? _outbox;
    private ScheduledCall? _hide;

    protected override void Start()
    {
        if (PlayFabDataCalls.Session is null) return;
        _outbox = PlayFabDataCalls.Client.Saves;
        _outbox.Changed += Refresh;
        _outbox.Notice += Show;
        Refresh();
        if (_outbox.LastNotice is { } last) Show(last);
    }

    protected override void OnDestroy()
    {
        if (_outbox is null) return;
        _outbox.Changed -= Refresh;
        _outbox.Notice -= Show;
    }

    private void Refresh() => mark?.SetActive(PlayFabDataCalls.SavesOutstanding > 0);

    private void Show(string text)
    {
        if (notice is null) return;
        notice.Content = text;
        notice.GameObject.SetActive(true);
        _hide?.Cancel();
        _hide = World.Scheduler.Delay(() => notice.GameObject.SetActive(false), NoticeSeconds, unscaled: true, owner: this);
    }
}
