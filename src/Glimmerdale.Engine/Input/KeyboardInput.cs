namespace Glimmerdale.Engine.Input;

/// <summary>Keys with a meaning for text entry, dialogs and the board's camera (<see cref="Key.BackTab"/>: Shift+Tab).</summary>
public enum Key { Backspace, Enter, Escape, Tab, ZoomIn, ZoomOut, Left, Right, Up, Down, Space, BackTab }

/// <summary>
/// Typed text and a few keys. The host queues what the keyboard did before a frame; the frame hands it to the
/// listeners (a focused text box) after pointer input, on the main thread.
/// </summary>
public sealed class KeyboardInput
{
    private readonly List<object> _queued = new();

    public event Action<string>? TextTyped;
    public event Action<Key>? KeyPressed;

    public void FeedText(string text)
    {
        if (text.Length > 0) _queued.Add(text);
    }

    public void FeedKey(Key key) => _queued.Add(key);

    internal bool HasQueued => _queued.Count > 0;

    internal void Process(Core.GameWorld world)
    {
        if (_queued.Count == 0) return;
        var batch = _queued.ToArray();
        _queued.Clear();
        foreach (var item in batch)
        {
            try
            {
                if (item is string s) TextTyped?.Invoke(s);
                else if (item is Key k) KeyPressed?.Invoke(k);
            }
            catch (Exception e) { world.ReportError("keyboard handler", e); }
        }
    }
}
