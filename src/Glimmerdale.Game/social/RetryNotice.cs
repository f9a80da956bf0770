/*
 * Puts a message with two choices over the scene and runs the callback that belongs to the pressed
 * button. Show replaces any notice already up, builds a new one and stores the two callbacks;
 * tryAgain and notNow both end in Close, which removes the notice before it calls back.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// A step of the social link that keeps failing: says so over everything, with a way to run the step again or to
/// leave it for now. Either button closes it.
/// </summary>
public sealed class RetryNotice : Component
{
    public const string ObjectName = "SocialRetry";

    public Text message = null!;
    public Button retryBtn = null!, laterBtn = null!;
    private Action? _retry, _later;

    public static RetryNotice Show(GameWorld world, string text, Action retry, Action later)
    {
        // An earlier notice is destroyed without going through Close, so neither of its callbacks
        // runs.
        world.Find(ObjectName)?.Destroy();
        RetryNotice notice = null!;
        world.Build(() => notice = Build(world));
        notice.message.Content = text;
        notice._retry = retry;
        notice._later = later;
        DialogPop.Punch(notice.GameObject.Find("dialog")!);
        return notice;
    }

    public static RetryNotice? Find(GameWorld world) => world.Find(ObjectName)?.GetComponent<RetryNotice>();

    public void tryAgain() => Close(_retry);

    public void notNow() => Close(_later);

    private void Close(Action? then)
    {
        // Forgetting both callbacks first means a second press passes null and runs nothing; the
        // chosen one lives on in the parameter.
        _retry = _later = null;
        GameObject.Destroy();
        // Called last, so a retry that fails at once can Show a fresh notice without this method
        // destroying it.
        then?.Invoke();
    }

    private static RetryNotice Build(GameWorld world)
    {
        // Not marked KeepAcross, unlike the platform dialogs, and the time scale is left alone.
        var root = new GameObject(world, ObjectName);
        root.AddComponent<DialogKeys>();
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        // Show looks this node up by the name "dialog" for its opening animation, so the two must
        // agree.
        var dialog = UiFactory.Node(root, "dialog");
        var size = new Vector2(560, 330);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Oops!", size.Y, 300, Palette.Rose);
        var notice = root.AddComponent<RetryNotice>();
        notice.message = UiFactory.Label(dialog, "message", "", new Vector2(0, 40), new Vector2(470, 110), 23, Palette.Ink, FontWeight.Medium);
        notice.message.Wrap = true;
        notice.retryBtn = DialogParts.Primary(dialog, "retryBtn", "Try again", new Vector2(115, -95), notice.tryAgain);
        notice.laterBtn = DialogParts.Secondary(dialog, "laterBtn", "Not now", new Vector2(-115, -95), notice.notNow).Dismisses();
        return notice;
    }
}
