namespace Glimmerdale.Engine.Input;

/// <summary>
/// Files the player dropped onto the window. The host queues the paths as the window reports them; the frame
/// hands each drop to the listeners on the main thread, after the keyboard.
/// </summary>
public sealed class FileDropInput
{
    /// <summary>Paths beyond this in one drop are left out: nobody means to drop a whole folder's worth.</summary>
    public const int MaxFilesPerDrop = 16;

    private readonly List<string[]> _queued = new();

    public event Action<IReadOnlyList<string>>? Dropped;

    public void Feed(IEnumerable<string> paths)
    {
        var drop = paths.Where(p => !string.IsNullOrEmpty(p)).Take(MaxFilesPerDrop).ToArray();
        if (drop.Length > 0) _queued.Add(drop);
    }

    internal bool HasQueued => _queued.Count > 0;

    internal void Process(Core.GameWorld world)
    {
        if (_queued.Count == 0) return;
        var batch = _queued.ToArray();
        _queued.Clear();
        foreach (var drop in batch)
        {
            try { Dropped?.Invoke(drop); }
            catch (Exception e) { world.ReportError("file drop handler", e); }
        }
    }
}
