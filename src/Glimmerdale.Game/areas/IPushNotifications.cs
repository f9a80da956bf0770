namespace Glimmerdale.Game.Areas;

/// <summary>
/// The push-notification service: the start-up starts it with the build's ids, a notification the player opens
/// reaches the start-up's handler, and the notifications already shown can be cleared.
/// </summary>
public interface IPushNotifications
{
    bool Started { get; }

    /// <summary>Notifications shown and not yet cleared.</summary>
    int ShownCount { get; }

    /// <summary>Starts the service (once; a second start only takes the newer handler). Opened notifications go to <paramref name="opened"/>.</summary>
    void Start(string appId, string senderId, Action<string> opened);

    /// <summary>Clears the notifications already shown.</summary>
    void ClearShown();

    /// <summary>The player opened a notification with this data; kept until the service has started.</summary>
    void NotificationOpened(string additionalData);

    /// <summary>A notification arrived while the game is in front: it is shown as a notification.</summary>
    void NotificationArrived(string additionalData);
}

/// <summary>
/// Our stand-in for the platform's service on the desktop. An opened notification reaches the game as the launch's
/// option and waits here for the start; notifications that arrive while the game runs are kept as shown until
/// cleared. No channel sends this game notifications yet (<see cref="NotificationArrived"/> is its entry point).
/// </summary>
public sealed class PushNotificationsStandIn : IPushNotifications
{
    private readonly Queue<string> _opened = new();
    private readonly List<string> _shown = new();
    private Action<string>? _handler;

    public bool Started { get; private set; }
    public string AppId { get; private set; } = "";
    public string SenderId { get; private set; } = "";
    public int ShownCount => _shown.Count;

    public void Start(string appId, string senderId, Action<string> opened)
    {
        _handler = opened;
        if (!Started)
        {
            Started = true;
            (AppId, SenderId) = (appId, senderId);
        }
        while (_opened.Count > 0) opened(_opened.Dequeue());
    }

    public void ClearShown() => _shown.Clear();

    public void NotificationOpened(string additionalData)
    {
        if (_handler is { } handler && Started) handler(additionalData);
        else _opened.Enqueue(additionalData);
    }

    public void NotificationArrived(string additionalData) => _shown.Add(additionalData);
}
