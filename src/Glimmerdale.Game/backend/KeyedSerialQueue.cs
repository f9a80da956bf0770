namespace Glimmerdale.Game.Backend;

/// <summary>
/// Work of one key runs one at a time, in the order it was asked for; other keys do not wait. Each piece of work
/// gets a <c>done</c> to call once it has its answer, which starts the next one of its key. Main thread only.
/// </summary>
public sealed class KeyedSerialQueue
{
    private readonly Dictionary<string, Queue<Action<Action>>> _waiting = new(StringComparer.Ordinal);

    /// <summary>Runs <paramref name="work"/> now when nothing of its key is in flight, else after what is.</summary>
    public void Run(string key, Action<Action> work)
    {
        if (_waiting.TryGetValue(key, out var queue))
        {
            queue.Enqueue(work);
            return;
        }
        _waiting[key] = new Queue<Action<Action>>();
        Start(key, work);
    }

    /// <summary>Work in flight, with the work of the same keys queued behind it.</summary>
    public int Outstanding
    {
        get
        {
            var count = 0;
            foreach (var queue in _waiting.Values) count += 1 + queue.Count;
            return count;
        }
    }

    /// <summary>Whether work of this key is in flight.</summary>
    public bool IsBusy(string key) => _waiting.ContainsKey(key);

    private void Start(string key, Action<Action> work)
    {
        var finished = false;
        work(() =>
        {
            // An answer that arrives twice must not start two of the next.
            if (finished) return;
            finished = true;
            Next(key);
        });
    }

    private void Next(string key)
    {
        if (!_waiting.TryGetValue(key, out var queue)) return;
        if (queue.Count == 0) _waiting.Remove(key);
        else Start(key, queue.Dequeue());
    }
}
